using System.Runtime.CompilerServices;
using Engine.Diagnostics;
using Engine.Host;
using Engine.SceneGraph;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// Per-host state of the UI layer: the enabled canvases and layout components, the layout pass
/// (run at the end of every frame and before drawing) and the event system's frame hook.
/// </summary>
internal static class UiSystem
{
    public static readonly List<Canvas> Canvases = new();
    public static readonly HashSet<Behaviour> LayoutComponents = new();
    private static readonly List<(int depth, Behaviour b)> Sorted = new();
    private static int _layoutFrame = -1;
    private static bool _inLayout;
    private static int _frame;

    /// <summary>Moves on when a canvas is switched on or off, so that cached canvas relations are looked up again.</summary>
    public static int CanvasVersion;

    public static int FrameNumber => _frame;

    /// <summary>The first live component of a type on an object (a plain loop, for the per-frame walks).</summary>
    public static T? Find<T>(SceneObject o) where T : Component
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !t.IsDestroyed) return t;
        return null;
    }

#pragma warning disable CA2255 // the engine wires its UI layer into every host it creates
    [ModuleInitializer]
    internal static void Install() => EngineHost.Resetting += OnHostReset;
#pragma warning restore CA2255

    private static void OnHostReset()
    {
        Canvases.Clear();
        LayoutComponents.Clear();
        _layoutFrame = -1;
        _frame = 0;
        _inLayout = false;
        Text.SpriteResolver = null;
        EventSystem.ResetStatics();
        Frame.Add(FramePhase.Input, BeforeInput, -100);
        Frame.Add(FramePhase.Input, EventSystem.Step, 0);
        Frame.Add(FramePhase.EndOfFrame, () => RunLayout(force: true), 1000);
    }

    private static void BeforeInput()
    {
        // Layouts were brought up to date at the end of the last frame; only a new window size
        // (or a canvas that became a root) needs another pass before the hit tests.
        _frame++;
        bool changed = false;
        for (int i = 0; i < Canvases.Count; i++) changed |= Canvases[i].Refresh();
        if (changed) RunLayout(force: true);
        else _layoutFrame = _frame;
    }

    /// <summary>
    /// Sizes content-size fitters (deepest first), then places the children of layout groups
    /// (outermost first). Without force it runs at most once per frame.
    /// </summary>
    public static void RunLayout(bool force = false)
    {
        if (_inLayout || (!force && _layoutFrame == _frame)) return;
        _layoutFrame = _frame;
        if (LayoutComponents.Count == 0) return;
        _inLayout = true;
        try { Layout(); }
        finally { _inLayout = false; }
    }

    private static void Layout()
    {
        Sorted.Clear();
        foreach (var b in LayoutComponents)
        {
            if (!b.IsActiveAndEnabled) continue;
            int d = 0;
            for (var t = b.Transform!.Parent; t != null; t = t.Parent) d++;
            Sorted.Add((d, b));
        }
        Sorted.Sort(static (x, y) => y.depth.CompareTo(x.depth));
        for (int i = 0; i < Sorted.Count; i++)
            if (Sorted[i].b is ContentSizeFitter f)
            {
                try { f.Fit(); }
                catch (Exception ex) { Log.Exception(ex, "ContentSizeFitter on " + f.Name); }
            }
        for (int i = Sorted.Count - 1; i >= 0; i--)
            if (Sorted[i].b is LayoutGroup g)
            {
                try { g.Arrange(); }
                catch (Exception ex) { Log.Exception(ex, g.GetType().Name + " on " + g.Name); }
            }
    }
}
