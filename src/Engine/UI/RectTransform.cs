using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle: anchors (0..1 of the parent
/// rectangle), a pivot (0..1 of its own rectangle), the pivot's offset from the anchors and the size
/// beyond the anchors' span. <see cref="Transform.LocalPosition"/> x and y are the anchored position.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);

    // A screen canvas drives its root: a rectangle of this size centred on the matrix's origin, in
    // screen points whatever the parent and the stored values are (they come back in world space).
    private bool _screenRoot;
    private Vector2 _screenRootSize;
    private Matrix3x2 _screenRootMatrix;

    internal bool IsScreenRoot => _screenRoot;

    /// <summary>Drives (or releases) the root; true when anything changed.</summary>
    internal bool SetScreenRoot(bool on, Vector2 size, Matrix3x2 matrix)
    {
        if (on == _screenRoot && (!on || (size == _screenRootSize && matrix == _screenRootMatrix))) return false;
        _screenRoot = on;
        _screenRootSize = size;
        _screenRootMatrix = matrix;
        RectChanged();
        return true;
    }

    // Rectangles depend on the parents' rectangles; any change of a rectangle anywhere moves this
    // version on, and a cached rectangle of an older version is computed again.
    private static int _version;
    internal static int Version => _version;
    private int _cachedVersion = -1;
    private Rect _cachedRect;

    private void RectChanged()
    {
        _version++;
        MarkDirty();
    }

    protected override void OnParentChanged() => _version++;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; RectChanged(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; RectChanged(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; RectChanged(); } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; RectChanged(); } } }

    public Vector2 AnchoredPosition
    {
        get => new(LocalPosition.X, LocalPosition.Y);
        set
        {
            var lp = LocalPosition;
            if (lp.X != value.X || lp.Y != value.Y) LocalPosition = new Vector3(value.X, value.Y, lp.Z);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            SizeDelta = _sizeDelta - d;
            AnchoredPosition += d * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            SizeDelta = _sizeDelta + d;
            AnchoredPosition += d * _pivot;
        }
    }

    /// <summary>Anchors to the parent's corners with no offsets: the rectangle fills its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    private Rect ParentRect =>
        !_screenRoot && Parent is RectTransform p ? p.Rect : default;

    /// <summary>The rectangle in local coordinates: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            if (_cachedVersion == _version) return _cachedRect;
            Rect r;
            if (_screenRoot) r = new Rect(-_screenRootSize.X / 2, -_screenRootSize.Y / 2, _screenRootSize.X, _screenRootSize.Y);
            else
            {
                var size = (_anchorMax - _anchorMin) * ParentRect.Size + _sizeDelta;
                r = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            }
            _cachedRect = r;
            _cachedVersion = _version;
            return r;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>Sets the width or height keeping the anchors (axis 0 is horizontal).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var ps = ParentRect.Size;
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size - ps.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - ps.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = sd;
    }

    protected override bool TryGetAbsoluteMatrix(out Matrix3x2 world)
    {
        world = _screenRootMatrix;
        return _screenRoot;
    }

    protected override Matrix3x2 ExtraLocalMatrix()
    {
        if (_screenRoot) return Matrix3x2.Identity;
        var pr = ParentRect;
        var anchor = new Vector2(
            MathUtil.LerpUnclamped(_anchorMin.X, _anchorMax.X, _pivot.X),
            MathUtil.LerpUnclamped(_anchorMin.Y, _anchorMax.Y, _pivot.Y));
        var reference = pr.Min + pr.Size * anchor;
        return Matrix3x2.CreateTranslation(reference);
    }

    /// <summary>Corners in world space (screen points for a screen canvas): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector2[] corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The axis-aligned bounds of the world corners.</summary>
    public Rect WorldBounds
    {
        get
        {
            var c = new Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The canvas this rectangle is drawn by (the nearest one up the tree), or null.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>
    /// Converts a screen point (y up) into this rectangle's local coordinates: directly for screen
    /// canvases, through the canvas's camera for world canvases. False when the point cannot be mapped.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        var canvas = Canvas;
        Vector2 world = screenPoint;
        if (canvas != null && canvas.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            var cam = canvas.RootCanvas.WorldCamera ?? Camera.Main;
            if (cam == null) return false;
            var w = cam.ScreenToWorld(screenPoint);
            world = new Vector2(w.X, w.Y);
        }
        else canvas?.RootCanvas.Refresh();
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return false;
        local = Vector2.Transform(world, inv);
        return true;
    }

    /// <summary>The screen point (y up) of the rectangle's centre: where a test taps a control.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var canvas = Canvas;
            canvas?.RootCanvas.Refresh();
            var world = TransformPoint(Rect.Center);
            if (canvas != null && canvas.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace)
            {
                var cam = canvas.RootCanvas.WorldCamera ?? Camera.Main;
                if (cam != null) return cam.WorldToScreen(new Vector3(world, 0));
            }
            return world;
        }
    }

    /// <summary>True when the screen point falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>Makes a new UI object under a parent (its transform is a rectangle).</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, new RectTransform());
        if (parent != null) o.Transform.SetParent(parent, false);
        return (RectTransform)o.Transform;
    }
}
