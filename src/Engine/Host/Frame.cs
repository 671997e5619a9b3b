using Engine.Diagnostics;

namespace Engine.Host;

/// <summary>The phases of a frame that systems hook into, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Input and pointer events.</summary>
    Input,
    /// <summary>Tweens, after routines.</summary>
    Tweens,
    /// <summary>Physics queries and contact callbacks, before update.</summary>
    Physics,
    /// <summary>After deferred destroys: the coalesced save lives here.</summary>
    EndOfFrame,
}

/// <summary>Per-phase hooks. Each hook is wrapped: an exception is logged and the frame goes on.</summary>
public static class Frame
{
    private static readonly Dictionary<FramePhase, List<(int order, Action action)>> Hooks = new();

    public static void Add(FramePhase phase, Action action, int order = 0)
    {
        if (!Hooks.TryGetValue(phase, out var list)) Hooks[phase] = list = new();
        list.Add((order, action));
        list.Sort((a, b) => a.order.CompareTo(b.order));
    }

    public static void Remove(FramePhase phase, Action action)
    {
        if (Hooks.TryGetValue(phase, out var list)) list.RemoveAll(h => h.action == action);
    }

    internal static void Run(FramePhase phase)
    {
        if (!Hooks.TryGetValue(phase, out var list) || list.Count == 0) return;
        foreach (var (_, action) in list.ToArray()) Guard.Run(action, phase + " hook");
    }

    internal static void Clear() => Hooks.Clear();
}
