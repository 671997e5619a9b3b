using System.Runtime.CompilerServices;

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
        _frame++;
        for (int i = 0; i < Canvases.Count; i++) Canvases[i].Refresh();
        RunLayout(force: true);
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
            for (var t = b.Transform.Parent; t != null; t = t.Parent) d++;
            Sorted.Add((d, b));
        }
        Sorted.Sort(static (x, y) => y.depth.CompareTo(x.depth));
        for (int i = 0; i < Sorted.Count; i++)
            if (Sorted[i].b is ContentSizeFitter f) Guard.Run(f.Fit, "ContentSizeFitter");
        for (int i = Sorted.Count - 1; i >= 0; i--)
            if (Sorted[i].b is LayoutGroup g) Guard.Run(g.Arrange, "LayoutGroup");
    }
}
