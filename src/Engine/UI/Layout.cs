using System.Numerics;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>Something with a preferred size for layout groups and size fitters.</summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }
    float PreferredHeight { get; }
}

/// <summary>Overrides the preferred size of its object, or keeps it out of its parent's layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    public bool IgnoreLayout { get; set; }
    /// <summary>A negative value leaves the size to the object's other elements.</summary>
    public float PreferredWidthOverride { get; set; } = -1;
    public float PreferredHeightOverride { get; set; } = -1;

    public float PreferredWidth => PreferredWidthOverride >= 0 ? PreferredWidthOverride : Layout.PreferredOf(SceneObject, 0, this);
    public float PreferredHeight => PreferredHeightOverride >= 0 ? PreferredHeightOverride : Layout.PreferredOf(SceneObject, 1, this);
}

public struct Padding
{
    public float Left, Right, Top, Bottom;
    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public static Padding All(float v) => new(v, v, v, v);
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

internal static class Layout
{
    /// <summary>The preferred size of an object on an axis (0 horizontal) from its layout elements.</summary>
    public static float PreferredOf(SceneObject o, int axis, ILayoutElement? skip = null)
    {
        var overrideElement = o.GetComponent<LayoutElement>();
        if (overrideElement != null && overrideElement != skip && overrideElement.Enabled)
        {
            float v = axis == 0 ? overrideElement.PreferredWidthOverride : overrideElement.PreferredHeightOverride;
            if (v >= 0) return v;
        }
        // The largest of the object's elements (a background image does not shrink a group).
        float size = 0;
        foreach (var c in o.Components)
        {
            if (c is not ILayoutElement e || c is LayoutElement || c.IsDestroyed || c is Behaviour { Enabled: false }) continue;
            size = MathF.Max(size, axis == 0 ? e.PreferredWidth : e.PreferredHeight);
        }
        return size;
    }

    public static bool Ignored(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement { Enabled: true, IgnoreLayout: true, IsDestroyed: false }) return true;
        return false;
    }
}

/// <summary>
/// Places its active children one after another. Children keep their own size unless the group
/// controls it (then they take their preferred size, or the whole free breadth with force expand).
/// The layout pass at the end of every frame re-arranges a group whose children were activated,
/// added, reordered or resized.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    public Padding Padding { get; set; }
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public override void OnEnable() => UiSystem.LayoutComponents.Add(this);
    public override void OnDisable() => UiSystem.LayoutComponents.Remove(this);

    private readonly List<RectTransform> _children = new();

    /// <summary>The children that take part: active, with a rectangle, not ignored (a list the group reuses; do not keep it).</summary>
    public List<RectTransform> LayoutChildren()
    {
        var list = _children;
        list.Clear();
        var all = Transform.ChildList;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is RectTransform rt && c.SceneObject.ActiveSelf && !c.SceneObject.IsDestroyed && !Layout.Ignored(c.SceneObject))
                list.Add(rt);
        }
        return list;
    }

    protected float ChildSize(RectTransform child, int axis, bool controlled) =>
        controlled ? Layout.PreferredOf(child.SceneObject, axis) : child.Rect.Size[axis];

    protected static float AlignX(TextAnchor a) => ((int)a % 3) / 2f;
    protected static float AlignY(TextAnchor a) => ((int)a / 3) / 2f;

    /// <summary>Places a child by its top-left corner (in the group's rectangle, y down from the top).</summary>
    protected void Place(RectTransform child, float left, float top, float width, float height)
    {
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = new Vector2(width, height);
        // Anchored position is relative to the parent's top-left corner with these anchors.
        child.AnchoredPosition = new Vector2(left + width * child.Pivot.X, -(top + height * (1 - child.Pivot.Y)));
    }

    public abstract float PreferredWidth { get; }
    public abstract float PreferredHeight { get; }

    private int _signature;
    private bool _arranged;

    /// <summary>
    /// Places the children when something that placing depends on changed since the last time: the
    /// group's size or settings, the set of active children, their order, sizes or pivots. A child
    /// moved by other code keeps its place until then.
    /// </summary>
    internal void Arrange()
    {
        int signature = Signature();
        if (_arranged && signature == _signature) return;
        ArrangeNow();
        _signature = Signature();
        _arranged = true;
    }

    /// <summary>Places the children at the next layout pass even if nothing seems to have changed.</summary>
    public void SetDirty() => _arranged = false;

    /// <summary>Places the children now.</summary>
    public void ForceArrange() { ArrangeNow(); _signature = Signature(); _arranged = true; }

    protected abstract void ArrangeNow();

    protected virtual void AddSettings(ref HashCode h) { }

    private int Signature()
    {
        var h = new HashCode();
        var rt = RectTransform;
        if (rt != null) h.Add(rt.Rect.Size);
        h.Add(Padding.Left); h.Add(Padding.Right); h.Add(Padding.Top); h.Add(Padding.Bottom);
        h.Add(Spacing); h.Add(ChildAlignment);
        h.Add(ChildControlWidth); h.Add(ChildControlHeight); h.Add(ChildForceExpandWidth); h.Add(ChildForceExpandHeight);
        AddSettings(ref h);
        var kids = LayoutChildren();
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            h.Add(k);
            h.Add(k.Pivot);
            h.Add(k.SizeDelta);
            if (ChildControlWidth) h.Add(Layout.PreferredOf(k.SceneObject, 0));
            if (ChildControlHeight) h.Add(Layout.PreferredOf(k.SceneObject, 1));
        }
        return h.ToHashCode();
    }
}

/// <summary>Children in a row (horizontal) or a column (vertical).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    protected abstract int MainAxis { get; }

    private float Pref(int axis)
    {
        var kids = LayoutChildren();
        bool ctrl = axis == 0 ? ChildControlWidth : ChildControlHeight;
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float total = 0;
        if (axis == MainAxis)
        {
            for (int i = 0; i < kids.Count; i++) total += ChildSize(kids[i], axis, ctrl);
            total += Spacing * Math.Max(0, kids.Count - 1);
        }
        else for (int i = 0; i < kids.Count; i++) total = MathF.Max(total, ChildSize(kids[i], axis, ctrl));
        return total + pad;
    }

    public override float PreferredWidth => Pref(0);
    public override float PreferredHeight => Pref(1);

    protected override void ArrangeNow()
    {
        var rt = RectTransform;
        if (rt == null) return;
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        var r = rt.Rect;
        float availW = r.Width - Padding.Horizontal, availH = r.Height - Padding.Vertical;
        int main = MainAxis, cross = 1 - main;
        bool ctrlMain = main == 0 ? ChildControlWidth : ChildControlHeight;
        bool ctrlCross = cross == 0 ? ChildControlWidth : ChildControlHeight;
        bool expandMain = main == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool expandCross = cross == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float availMain = main == 0 ? availW : availH, availCross = main == 0 ? availH : availW;

        var sizes = new float[kids.Count];
        float sum = 0;
        for (int i = 0; i < kids.Count; i++) { sizes[i] = ChildSize(kids[i], main, ctrlMain); sum += sizes[i]; }
        float content = sum + Spacing * (kids.Count - 1);
        if (ctrlMain && expandMain && content < availMain)
        {
            float extra = (availMain - content) / kids.Count;
            for (int i = 0; i < sizes.Length; i++) sizes[i] += extra;
            content = availMain;
        }
        float alignMain = main == 0 ? AlignX(ChildAlignment) : AlignY(ChildAlignment);
        float alignCross = main == 0 ? AlignY(ChildAlignment) : AlignX(ChildAlignment);
        float pos = (availMain - content) * alignMain;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            float crossSize = ctrlCross
                ? (expandCross ? availCross : MathF.Min(availCross, Layout.PreferredOf(k.SceneObject, cross)))
                : k.Rect.Size[cross];
            float crossPos = (availCross - crossSize) * alignCross;
            if (main == 0) Place(k, Padding.Left + pos, Padding.Top + crossPos, sizes[i], crossSize);
            else Place(k, Padding.Left + crossPos, Padding.Top + pos, crossSize, sizes[i]);
            pos += sizes[i] + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 1;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filled row by row from the top-left corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 GridSpacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    protected override void AddSettings(ref HashCode h)
    {
        h.Add(CellSize); h.Add(GridSpacing); h.Add(Constraint); h.Add(ConstraintCount);
    }

    private int Columns(int n, float availW)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount: return Math.Max(1, (int)MathF.Ceiling(n / (float)Math.Max(1, ConstraintCount)));
            default:
                float step = CellSize.X + GridSpacing.X;
                return step <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((availW + GridSpacing.X + 0.001f) / step));
        }
    }

    public override float PreferredWidth
    {
        get
        {
            int n = LayoutChildren().Count;
            if (Constraint == GridConstraint.Flexible) return RectTransform?.Rect.Width ?? 0;
            int cols = Math.Min(Columns(n, 0), Math.Max(1, n));
            return Padding.Horizontal + cols * CellSize.X + (cols - 1) * GridSpacing.X;
        }
    }

    public override float PreferredHeight
    {
        get
        {
            int n = LayoutChildren().Count;
            int cols = Columns(n, (RectTransform?.Rect.Width ?? 0) - Padding.Horizontal);
            int rows = n == 0 ? 0 : (int)MathF.Ceiling(n / (float)cols);
            return Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * GridSpacing.Y;
        }
    }

    protected override void ArrangeNow()
    {
        var rt = RectTransform;
        if (rt == null) return;
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        var r = rt.Rect;
        float availW = r.Width - Padding.Horizontal, availH = r.Height - Padding.Vertical;
        int cols = Math.Min(Columns(kids.Count, availW), kids.Count);
        int rows = (int)MathF.Ceiling(kids.Count / (float)cols);
        float blockW = cols * CellSize.X + (cols - 1) * GridSpacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * GridSpacing.Y;
        float ox = Padding.Left + (availW - blockW) * AlignX(ChildAlignment);
        float oy = Padding.Top + (availH - blockH) * AlignY(ChildAlignment);
        for (int i = 0; i < kids.Count; i++)
        {
            int c = i % cols, row = i / cols;
            Place(kids[i], ox + c * (CellSize.X + GridSpacing.X), oy + row * (CellSize.Y + GridSpacing.Y), CellSize.X, CellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its rectangle to the preferred size of its object's layout element (a group or a text).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    public override void OnEnable() => UiSystem.LayoutComponents.Add(this);
    public override void OnDisable() => UiSystem.LayoutComponents.Remove(this);

    internal void Fit()
    {
        if (Transform is not RectTransform rt) return;
        if (HorizontalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(0, Layout.PreferredOf(SceneObject, 0));
        if (VerticalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(1, Layout.PreferredOf(SceneObject, 1));
    }
}
