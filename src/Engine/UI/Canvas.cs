using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;

namespace Engine.UI;

public enum CanvasRenderMode { ScreenSpace, WorldSpace }

/// <summary>
/// Draws the UI graphics below it in hierarchy order as one render unit. A screen canvas is scaled
/// from its reference resolution into <see cref="Screen.GameArea"/>; a world canvas is placed in
/// world units by its transform and sorts among the world sprites. A nested canvas with override
/// sorting draws (and is hit-tested) as a unit of its own. Other renderers inside a canvas (sprites,
/// particles) draw in place, in the canvas's space.
/// </summary>
public sealed class Canvas : Behaviour, ISeparateRenderUnit
{
    private int _sortingOrder;
    private int _sortingLayer;

    private CanvasRenderMode _renderMode;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set { _renderMode = value; Refresh(); }
    }

    /// <summary>For a nested canvas: sort and draw on its own with its own order.</summary>
    public bool OverrideSorting { get; set; }

    public int SortingOrder
    {
        get => OverrideSorting || IsRootCanvas ? _sortingOrder : ParentCanvas!.SortingOrder;
        set => _sortingOrder = value;
    }

    public int SortingLayer
    {
        get => OverrideSorting || IsRootCanvas ? _sortingLayer : ParentCanvas!.SortingLayer;
        set => _sortingLayer = value;
    }

    /// <summary>The camera of a world canvas; the main camera when unset.</summary>
    public Camera WorldCamera { get; set; } = null!;

    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels-per-unit of 100.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Screen points per canvas unit of a screen canvas (1 for world canvases).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    private Canvas? _parentCanvas;
    private (int frame, int canvases, int rects) _parentStamp = (-1, -1, -1);

    /// <summary>The nearest canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            var stamp = (UiSystem.FrameNumber, UiSystem.CanvasVersion, RectTransform.Version);
            if (stamp == _parentStamp) return _parentCanvas;
            _parentStamp = stamp;
            _parentCanvas = null;
            for (var t = Transform?.Parent; t != null; t = t.Parent)
            {
                var c = UiSystem.Find<Canvas>(t.SceneObject);
                if (c != null) { _parentCanvas = c; break; }
            }
            return _parentCanvas;
        }
    }

    public bool IsRootCanvas => ParentCanvas == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas; p != null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    public RenderSpace Space => RootCanvas.RenderMode == CanvasRenderMode.WorldSpace ? RenderSpace.World : RenderSpace.Screen;
    public bool ConsumesChildren => true;
    public bool SortsSeparately => IsRootCanvas || OverrideSorting;

    public override void OnCreate()
    {
        if (RectTransform == null)
            Log.Error($"Canvas on \"{Name}\" needs a RectTransform; make the object with new SceneObject(name, new RectTransform()).");
    }

    public override void OnEnable() { UiSystem.Canvases.Add(this); UiSystem.CanvasVersion++; Refresh(); }
    public override void OnDisable() { UiSystem.Canvases.Remove(this); UiSystem.CanvasVersion++; }

    /// <summary>Fits a root screen canvas to the current game area; true when that changed it.</summary>
    public bool Refresh()
    {
        var rt = RectTransform;
        if (rt == null) return false;
        if (RenderMode == CanvasRenderMode.WorldSpace && !rt.IsScreenRoot) return false;
        bool screenRoot = RenderMode == CanvasRenderMode.ScreenSpace && IsRootCanvas;
        if (!screenRoot)
        {
            ScaleFactor = 1f;
            return rt.SetScreenRoot(false, default, default);
        }
        var area = Screen.GameArea;
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        var reference = scaler?.ReferenceResolution ?? new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight);
        var mode = scaler?.MatchMode ?? ScreenMatchMode.Expand;
        float match = scaler?.MatchWidthOrHeight ?? 0f;
        float scale = 1f;
        if (area.Width > 0 && area.Height > 0 && reference.X > 0 && reference.Y > 0)
        {
            float sx = area.Width / reference.X, sy = area.Height / reference.Y;
            scale = mode == ScreenMatchMode.Expand
                ? MathF.Min(sx, sy)
                : MathF.Pow(2f, MathUtil.Lerp(MathF.Log2(sx), MathF.Log2(sy), match));
        }
        ScaleFactor = scale;
        return rt.SetScreenRoot(true, area.Size / scale,
            Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(area.Center));
    }

    /// <summary>Maps this canvas's world space to window pixels.</summary>
    internal Matrix3x2 WorldToWindow(RenderContext context)
    {
        if (Space == RenderSpace.World)
        {
            var cam = RootCanvas.WorldCamera;
            return cam != null && cam != context.Camera ? cam.WorldToWindowMatrix : context.WorldToWindow;
        }
        return ScreenToWindow;
    }

    internal static Matrix3x2 ScreenToWindow => new(1, 0, 0, -1, 0, Screen.Height);

    /// <summary>False when a canvas above this one is switched off (which hides everything below it).</summary>
    internal bool AncestorsEnabled
    {
        get
        {
            for (var p = ParentCanvas; p != null; p = p.ParentCanvas)
                if (!p.Enabled) return false;
            return true;
        }
    }

    private UiBatch? _batch;

    public void Emit(RenderContext context)
    {
        // A nested canvas draws here only with its own order; otherwise its parent draws it.
        if (!SortsSeparately || !AncestorsEnabled) return;
        RootCanvas.Refresh();
        UiSystem.RunLayout();
        // One batch per canvas, begun anew each draw (a canvas never draws inside its own draw).
        var batch = _batch ??= new UiBatch();
        batch.Begin(context, WorldToWindow(context));
        float alpha = CanvasGroup.InheritedAlpha(Transform.Parent!);
        var saved = context.WorldToWindow;
        context.WorldToWindow = batch.ToWindow; // other renderers inside draw in the canvas's space
        try { EmitNode(Transform, batch, alpha, true, false); }
        finally { context.WorldToWindow = saved; }
    }

    /// <summary>
    /// Draws a node and its subtree in hierarchy order: its graphics, other render units in place
    /// (sprites, particles), then its children, clipped by a mask on the node.
    /// </summary>
    private void EmitNode(Transform t, UiBatch batch, float alpha, bool self, bool insideConsumer)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var comps = o.ComponentList;
        RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            // A nested canvas draws on its own, or not at all while it is switched off.
            if (!self && c is Canvas nested && (!nested.Enabled || nested.SortsSeparately)) return;
            if (c is CanvasGroup { Enabled: true } g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            if (c is RectMask { Enabled: true } m) mask = m;
        }
        if (alpha <= 0f) return;
        batch.Alpha = alpha;
        bool consumer = insideConsumer;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || c is Behaviour { Enabled: false }) continue;
            try
            {
                if (c is Graphic gr) gr.Emit(batch);
                else if (c is IRenderUnit unit && c is not Canvas && !(self && c is SortingGroup) && !insideConsumer)
                {
                    unit.Emit(batch.Context);
                    if (unit.ConsumesChildren) consumer = true;
                }
            }
            catch (Exception ex) { Log.Exception(ex, c.GetType().Name + ".Emit on " + o.Name); }
        }
        if (mask != null) batch.Context.PushClip(mask.WindowClipRect(batch.ToWindow));
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) EmitNode(children[i], batch, alpha, false, consumer);
        if (mask != null) batch.Context.PopClip();
    }

    /// <summary>Refits every screen canvas and runs the layout pass now.</summary>
    public static void ForceUpdateCanvases()
    {
        foreach (var c in UiSystem.Canvases.ToArray()) c.Refresh();
        UiSystem.RunLayout(force: true);
    }
}

public enum ScreenMatchMode
{
    /// <summary>The whole reference area stays visible (the smaller of the two scales).</summary>
    Expand,
    /// <summary>Blends the width scale (0) and the height scale (1) by MatchWidthOrHeight.</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// Lets pointer events hit the graphics of its canvas. A root canvas, or a nested canvas with
/// override sorting, without one is drawn but never hit (world gauges, particle layers).
/// </summary>
public sealed class CanvasHitTester : Behaviour
{
}

/// <summary>The reference resolution a screen canvas is designed at.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(Screen.ReferenceWidth, Screen.ReferenceHeight);
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.Expand;
    public float MatchWidthOrHeight { get; set; }
}

/// <summary>
/// Alpha, interactivity and raycast blocking for a subtree. The alpha multiplies down the tree
/// unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour, IAlphaTarget
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = MathUtil.Clamp01(value); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha that the groups at and above a transform give it.</summary>
    public static float InheritedAlpha(Transform? t)
    {
        float a = 1f;
        for (; t != null; t = t.Parent)
        {
            var g = UiSystem.Find<CanvasGroup>(t.SceneObject);
            if (g == null || !g.Enabled) continue;
            a *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when a group at or above the transform turns interaction off.</summary>
    public static bool AllowsInteraction(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var g = UiSystem.Find<CanvasGroup>(t.SceneObject);
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>False when a group at or above the transform lets raycasts through.</summary>
    public static bool AllowsRaycasts(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var g = UiSystem.Find<CanvasGroup>(t.SceneObject);
            if (g == null || !g.Enabled) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
