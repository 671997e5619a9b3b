using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// A textured quad in a graphic's local coordinates (y up); the source is in texture pixels and its
/// corners map onto the quad's corners (a negative width mirrors it). A quad with one corner on top of
/// another is a triangle: hosts draw a quad as the triangles TL-TR-BR and TL-BR-BL.
/// </summary>
public struct UiQuad
{
    public Vector2 BottomLeft, TopLeft, TopRight, BottomRight;
    public Rect Source;

    public static UiQuad FromRect(Rect local, Rect source) => new()
    {
        BottomLeft = new Vector2(local.XMin, local.YMin),
        TopLeft = new Vector2(local.XMin, local.YMax),
        TopRight = new Vector2(local.XMax, local.YMax),
        BottomRight = new Vector2(local.XMax, local.YMin),
        Source = source,
    };

    /// <summary>Signed area of the quad's outline (positive when counter-clockwise, y up).</summary>
    public readonly float Area
    {
        get
        {
            Span<Vector2> p = stackalloc Vector2[] { BottomLeft, BottomRight, TopRight, TopLeft };
            float a = 0;
            for (int i = 0; i < 4; i++)
            {
                var u = p[i]; var v = p[(i + 1) % 4];
                a += u.X * v.Y - v.X * u.Y;
            }
            return a / 2f;
        }
    }
}

/// <summary>What a canvas hands its graphics while it draws: the context, the matrix to the window and the group alpha.</summary>
public sealed class UiBatch
{
    internal UiBatch() { }

    /// <summary>Starts another draw of the canvas that keeps this batch.</summary>
    internal void Begin(RenderContext context, Matrix3x2 toWindow)
    {
        Context = context;
        ToWindow = toWindow;
        Alpha = 1f;
    }

    public RenderContext Context { get; private set; } = null!;
    /// <summary>Canvas world space (screen points or world units) to window pixels.</summary>
    public Matrix3x2 ToWindow { get; private set; }
    public float Alpha { get; internal set; } = 1f;

    public void AddQuad(Graphic graphic, Texture texture, in UiQuad q, Color color)
    {
        if (color.A <= 0f) return;
        var m = graphic.Transform!.WorldMatrix * ToWindow;
        var item = new DrawItem
        {
            Kind = DrawKind.Quad,
            Texture = texture,
            Source = q.Source,
            Color = color,
            TopLeft = Vector2.Transform(q.TopLeft, m),
            TopRight = Vector2.Transform(q.TopRight, m),
            BottomRight = Vector2.Transform(q.BottomRight, m),
            BottomLeft = Vector2.Transform(q.BottomLeft, m),
        };
        if (Context.HasClip) { item.HasClip = true; item.Clip = Context.CurrentClip; }
        Context.List.Add(item);
    }
}

/// <summary>
/// Something a canvas draws: a colour, a tint from its selectable, and whether the pointer hits it.
/// </summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    private readonly List<UiQuad> _quads = new();

    public Color Color { get; set; } = Color.White;

    /// <summary>Set by a selectable that targets another object's graphic.</summary>
    internal Selectable? TintOwner;

    /// <summary>
    /// Multiplied into the colour: the colour transition of the control that targets this graphic
    /// (its own object's control unless another one took it), read when drawing.
    /// </summary>
    public Color Tint
    {
        get
        {
            var owner = TintOwner;
            if (owner == null || owner.IsDestroyed || owner.TargetGraphic != this)
            {
                owner = null;
                var comps = SceneObject.ComponentList;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Selectable s && !s.IsDestroyed && s.TargetGraphic == this) { owner = s; break; }
            }
            return owner != null && owner.IsActiveAndEnabled ? owner.CurrentTint : Color.White;
        }
    }

    /// <summary>Whether pointer hit tests find this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => Transform as RectTransform;

    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    public override void OnCreate()
    {
        if (RectTransform == null)
            Log.Error($"{GetType().Name} on \"{Name}\" needs a RectTransform.");
    }

    /// <summary>The graphic's quads in local coordinates.</summary>
    public IReadOnlyList<UiQuad> BuildGeometry()
    {
        _quads.Clear();
        if (RectTransform != null) Populate(_quads);
        return _quads;
    }

    protected virtual void Populate(List<UiQuad> quads) => quads.Add(UiQuad.FromRect(RectTransform!.Rect, default));

    protected virtual Texture? MainTexture => null;

    public virtual void Emit(UiBatch batch)
    {
        var color = Color * Tint;
        color.A *= batch.Alpha;
        if (color.A <= 0f) return;
        var quads = BuildGeometry();
        var tex = MainTexture;
        for (int i = 0; i < quads.Count; i++) batch.AddQuad(this, tex!, quads[i], color);
    }

    /// <summary>True when the screen point lies in the graphic's rectangle (masks are checked by the event system).</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform != null && RectTransform.ContainsScreenPoint(screenPoint);
}

/// <summary>Clips the graphics below it to its rectangle, for drawing and for pointer hits.</summary>
public sealed class RectMask : Behaviour
{
    public RectTransform? RectTransform => Transform as RectTransform;

    internal Rect WindowClipRect(Matrix3x2 toWindow)
    {
        var rt = RectTransform;
        if (rt == null) return default;
        var r = rt.Rect;
        var m = rt.WorldMatrix * toWindow;
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    public bool Contains(Vector2 screenPoint) => RectTransform != null && RectTransform.ContainsScreenPoint(screenPoint);
}
