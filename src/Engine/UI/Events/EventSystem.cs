using System.Numerics;
using Engine.Diagnostics;
using Engine.Inputs;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Timing;

namespace Engine.UI.Events;

/// <summary>What a hit test found: the object, and for UI the graphic and its canvas.</summary>
public readonly record struct RaycastResult(SceneObject? Object, Graphic? Graphic, Canvas? Canvas, bool IsUI);

/// <summary>
/// Turns the polled pointer into UI events, once per frame in the input phase. Hits are tested
/// front to back: screen canvases by sorting order (highest first), within a canvas the graphic drawn
/// last first, then world canvases, then the game's world hit testers. Only canvases with a
/// <see cref="CanvasHitTester"/> and graphics that are raycast targets take hits. A handler is looked up on the
/// hit object and then on its parents. Moving past the drag threshold starts a drag and cancels the
/// click; a press and release without a drag is a tap, raised after the click of the same frame.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static readonly List<IWorldHitTester> WorldHitTesters = new();

    public static EventSystem? Current { get; private set; }

    /// <summary>A tap anywhere on the screen, after the UI click it may have caused.</summary>
    public static event Action<TapEventData>? Tapped;

    /// <summary>The back key went down this frame.</summary>
    public static event Action? BackPressed;

    /// <summary>
    /// Decides, for every press, release and wheel step, whether the pointer may reach what it hit.
    /// A refused pointer lands on nothing and counts as over the UI, so the world does not take it either.
    /// </summary>
    public static IPointerGate? Gate { get; set; }

    /// <summary>Drag threshold in points of the 1080×1920 reference; scaled to the game area.</summary>
    public float DragThreshold { get; set; } = 10f;

    private PointerEventData? _data;
    private bool _pressOverUI;
    private Vector2 _lastPosition;
    private int _overUiFrame = -1;
    private bool _overUi;
    private int _frame;

    public static void AddWorldHitTester(IWorldHitTester tester)
    {
        if (tester != null && !WorldHitTesters.Contains(tester)) WorldHitTesters.Add(tester);
    }

    public static void RemoveWorldHitTester(IWorldHitTester tester) => WorldHitTesters.Remove(tester);

    internal static void ResetStatics()
    {
        Current = null;
        Tapped = null;
        BackPressed = null;
        Gate = null;
        WorldHitTesters.Clear();
    }

    public override void OnEnable() { if (Current == null || !Current.IsActiveAndEnabled) Current = this; }
    public override void OnDisable() { if (Current == this) Current = null; _data = null; }

    /// <summary>The threshold in screen points for the current game area.</summary>
    public float DragThresholdPoints
    {
        get
        {
            var h = Screen.GameArea.Height;
            return MathF.Max(1f, DragThreshold * (h > 0 ? h / Screen.ReferenceHeight : 1f));
        }
    }

    /// <summary>True while a press is held.</summary>
    public bool IsPointerDown => _data != null;

    /// <summary>True while a press that began over a UI graphic is held (world drags should ignore it).</summary>
    public bool IsPressOverUI => _data != null && _pressOverUI;

    /// <summary>The event data of the press in progress, or null.</summary>
    public PointerEventData? CurrentPointer => _data;

    /// <summary>True when the pointer is over a UI graphic that takes hits (screen or world canvas).</summary>
    public bool IsPointerOverUI
    {
        get
        {
            if (_overUiFrame != _frame)
            {
                _overUiFrame = _frame;
                _overUi = RaycastUI(Input.PointerPosition) is { } r && r.IsUI;
            }
            return _overUi;
        }
    }

    internal static void Step()
    {
        var es = Current;
        if (es == null || !es.IsActiveAndEnabled) return;
        es.Process();
    }

    private void Process()
    {
        _frame++;
        if (Input.BackPressed && BackPressed != null) Guard.Run(BackPressed, "EventSystem.BackPressed");

        var pos = Input.PointerPosition;
        if (Input.PointerPressed)
        {
            if (_data != null) Release(_lastPosition);
            Press(pos);
        }
        if (_data != null) Move(pos);
        if (_data != null && (Input.PointerReleased || !Input.PointerHeld)) Release(pos);

        float wheel = Input.Wheel;
        if (wheel != 0)
        {
            var hit = GatedRaycast(pos);
            if (hit?.Object is { } target)
            {
                var d = new PointerEventData { Position = pos, PointerCurrentRaycast = target, ScrollDelta = wheel };
                Execute<IScrollHandler>(target, h => h.OnScroll(d));
            }
        }
        _lastPosition = pos;
    }

    private void Press(Vector2 pos)
    {
        var hit = GatedRaycast(pos);
        var obj = hit?.Object;
        var d = new PointerEventData
        {
            Position = pos,
            PressPosition = pos,
            PointerPressRaycast = obj!,
            PointerCurrentRaycast = obj!,
            EligibleForClick = true,
            PressTime = Time.UnscaledSeconds,
        };
        _data = d;
        _pressOverUI = hit is { IsUI: true };
        _lastPosition = pos;
        d.PointerDrag = FindHandler<IDragHandler>(obj!)!;
        if (d.PointerDrag?.Components.OfType<IStopsOnPress>().FirstOrDefault() is { } glide && glide.StopOnPress())
        {
            // The press only caught the moving list.
            d.EligibleForClick = false;
            return;
        }
        var press = Execute<IPointerDownHandler>(obj!, h => h.OnPointerDown(d));
        d.PointerPress = (press ?? FindHandler<IPointerClickHandler>(obj!))!;
    }

    private void Move(Vector2 pos)
    {
        var d = _data;
        var delta = pos - _lastPosition;
        d!.Position = pos;
        d.Delta = delta;
        if (!d.Dragging && Vector2.Distance(pos, d.PressPosition) >= DragThresholdPoints)
        {
            d.Dragging = true;
            d.EligibleForClick = false;
            if (d.PointerPress != null && d.PointerPress != d.PointerDrag)
            {
                var press = d.PointerPress;
                Execute<IPointerUpHandler>(press, h => h.OnPointerUp(d), bubble: false);
                d.PointerPress = null;
            }
            if (d.PointerDrag != null) Execute<IBeginDragHandler>(d.PointerDrag, h => h.OnBeginDrag(d), bubble: false);
        }
        if (d.Dragging && d.PointerDrag != null && delta != Vector2.Zero && _data == d)
            Execute<IDragHandler>(d.PointerDrag, h => h.OnDrag(d), bubble: false);
    }

    private void Release(Vector2 pos)
    {
        var d = _data;
        _data = null;
        var hit = GatedRaycast(pos);
        var obj = hit?.Object;
        d!.Position = pos;
        d.PointerCurrentRaycast = obj!;
        if (d.PointerPress != null) Execute<IPointerUpHandler>(d.PointerPress, h => h.OnPointerUp(d), bubble: false);
        var clickTarget = FindHandler<IPointerClickHandler>(obj!);
        if (d.EligibleForClick && d.PointerPress != null && clickTarget == d.PointerPress)
            Execute<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(d), bubble: false);
        if (d.Dragging && d.PointerDrag != null)
            Execute<IEndDragHandler>(d.PointerDrag, h => h.OnEndDrag(d), bubble: false);
        if (!d.Dragging && Tapped != null)
        {
            var tap = new TapEventData(pos, _pressOverUI || hit is { IsUI: true }, obj!);
            Guard.Run(Tapped, tap, "EventSystem.Tapped");
        }
    }

    // ---- handlers ----

    private static bool Live(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>The first object, from this one up through its parents, with a live handler of T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (so.IsDestroyed || !so.ActiveInHierarchy) continue;
            foreach (var c in so.Components)
                if (c is T && Live(c) && !(typeof(T) == typeof(IDragHandler) && c is IOptionalDragHandler { AcceptsDrag: false }))
                    return so;
        }
        return null;
    }

    /// <summary>Runs the handlers of T on the first object that has one (from o up, or on o only); returns that object.</summary>
    public static SceneObject? Execute<T>(SceneObject? o, Action<T> call, bool bubble = true) where T : class
    {
        if (o == null || o.IsDestroyed) return null;
        var target = bubble ? FindHandler<T>(o) : o;
        if (target == null) return null;
        bool any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is T h && Live(c))
            {
                any = true;
                Guard.Run(call, h, typeof(T).Name + " on " + target.Name);
            }
        }
        return any ? target : null;
    }

    // ---- hit testing ----

    /// <summary>The front-most hit at a screen point: UI canvases, then world hit testers.</summary>
    public RaycastResult? Raycast(Vector2 screenPoint)
    {
        var ui = RaycastUI(screenPoint);
        if (ui != null) return ui;
        foreach (var tester in WorldHitTesters.ToArray())
        {
            SceneObject? hit = null;
            try { hit = tester.HitTest(screenPoint); }
            catch (Exception ex) { Log.Exception(ex, "World hit test"); }
            if (hit != null && !hit.IsDestroyed) return new RaycastResult(hit, null, null, false);
        }
        return null;
    }

    // The hit the pointer goes to: a hit the gate refuses becomes a UI hit on nothing.
    private RaycastResult? GatedRaycast(Vector2 screenPoint)
    {
        var hit = Raycast(screenPoint);
        var gate = Gate;
        if (gate == null) return hit;
        bool allows = true;
        try { allows = gate.Allows(screenPoint, hit); }
        catch (Exception ex) { Log.Exception(ex, "Pointer gate"); }
        return allows ? hit : new RaycastResult(null, null, null, true);
    }

    /// <summary>True when canvas a is hit (and drawn) in front of canvas b.</summary>
    public static bool IsInFront(Canvas a, Canvas b) => a != null && b != null && a != b && FrontFirst(a, b) < 0;

    /// <summary>The front-most UI graphic at a screen point, or null.</summary>
    public static RaycastResult? RaycastUI(Vector2 screenPoint) => RaycastUI(screenPoint, null);

    /// <summary>The front-most UI graphic at a screen point on the canvases that skip does not pass over.</summary>
    public static RaycastResult? RaycastUI(Vector2 screenPoint, Func<Canvas, bool>? skip)
    {
        var screen = new List<Canvas>();
        var world = new List<Canvas>();
        foreach (var c in UiSystem.Canvases)
        {
            if (!c.IsActiveAndEnabled || !c.SortsSeparately || c.RectTransform == null || !c.AncestorsEnabled) continue;
            if (c.SceneObject.GetComponent<CanvasHitTester>() is not { Enabled: true }) continue;
            if (skip != null && skip(c)) continue;
            (c.Space == RenderSpace.Screen ? screen : world).Add(c);
        }
        UiSystem.RunLayout();
        foreach (var list in new[] { screen, world })
        {
            list.Sort(FrontFirst);
            foreach (var canvas in list)
            {
                canvas.RootCanvas.Refresh();
                if (!CanvasGroup.AllowsRaycasts(canvas.Transform!.Parent!)) continue;
                Graphic? found = null;
                SceneObject? foundObject = null;
                Walk(canvas.Transform, screenPoint, true, true, ref found!, ref foundObject!);
                if (foundObject != null) return new RaycastResult(foundObject, found, canvas, true);
            }
        }
        return null;
    }

    private static int FrontFirst(Canvas a, Canvas b)
    {
        int c = b.SortingLayer.CompareTo(a.SortingLayer);
        if (c != 0) return c;
        c = b.SortingOrder.CompareTo(a.SortingOrder);
        return c != 0 ? c : -HierarchyOrder.Compare(a.Transform!, b.Transform!);
    }

    /// <summary>
    /// Visits the canvas subtree in drawing order; the last graphic hit is the front-most. A scroll
    /// view takes hits over its whole viewport, behind its content, so it can be dragged and wheeled
    /// between and through its cells without a backing image (found is then null).
    /// </summary>
    private static void Walk(Transform t, Vector2 p, bool self, bool blocks, ref Graphic? found, ref SceneObject? foundObject)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        RectMask? mask = null;
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            // A nested canvas draws on its own, or not at all while it is switched off.
            if (!self && c is Canvas nested && (!nested.Enabled || nested.SortsSeparately)) return;
            if (c is CanvasGroup { Enabled: true } g) blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
            if (c is RectMask { Enabled: true } m) mask = m;
        }
        if (blocks)
            foreach (var c in o.Components)
            {
                if (c is Graphic { Enabled: true, RaycastTarget: true, IsDestroyed: false } gr && gr.HitTest(p))
                {
                    found = gr;
                    foundObject = o;
                }
                else if (c is ScrollRect { IsActiveAndEnabled: true } sr && sr.ViewportContains(p))
                {
                    found = null;
                    foundObject = sr.SceneObject;
                }
            }
        if (mask != null && !mask.Contains(p)) return;
        foreach (var child in t.ChildList) Walk(child, p, false, blocks, ref found!, ref foundObject);
    }
}

/// <summary>Compares two transforms by the order the renderer visits them (scenes, roots, children).</summary>
internal static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b)
    {
        if (a == b) return 0;
        var pa = Path(a);
        var pb = Path(b);
        for (int i = 0; i < Math.Min(pa.Count, pb.Count); i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return pa.Count.CompareTo(pb.Count);
    }

    private static List<int> Path(Transform t)
    {
        var list = new List<int>();
        var scene = t.SceneObject.Scene;
        for (Transform? p = t; p != null; p = p.Parent) list.Add(p.GetSiblingIndex());
        int rank = 0, i = 0;
        foreach (var s in Scenes.LoadedScenes) { if (s == scene) rank = i; i++; }
        list.Add(rank);
        list.Reverse();
        return list;
    }
}
