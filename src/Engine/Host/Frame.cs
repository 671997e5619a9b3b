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
    private sealed class PhaseHooks
    {
        public readonly List<(int order, Action action)> List = new();
        public readonly string Where;
        // The copy a run walks, so a hook may add or remove hooks; kept from frame to frame.
        public (int order, Action action)[] Snapshot = Array.Empty<(int, Action)>();
        public bool Running;

        public PhaseHooks(FramePhase phase) => Where = phase + " hook";
    }

    private static readonly Dictionary<FramePhase, PhaseHooks> Hooks = new();

    public static void Add(FramePhase phase, Action action, int order = 0)
    {
        if (!Hooks.TryGetValue(phase, out var hooks)) Hooks[phase] = hooks = new PhaseHooks(phase);
        hooks.List.Add((order, action));
        hooks.List.Sort((a, b) => a.order.CompareTo(b.order));
    }

    public static void Remove(FramePhase phase, Action action)
    {
        if (Hooks.TryGetValue(phase, out var hooks)) hooks.List.RemoveAll(h => h.action == action);
    }

    internal static void Run(FramePhase phase)
    {
        if (!Hooks.TryGetValue(phase, out var hooks) || hooks.List.Count == 0) return;
        var list = hooks.List;
        int n = list.Count;
        // A hook that runs its own phase again gets a copy of its own.
        (int order, Action action)[] snapshot;
        if (hooks.Running) snapshot = new (int, Action)[n];
        else
        {
            if (hooks.Snapshot.Length < n) hooks.Snapshot = new (int, Action)[Math.Max(n, hooks.Snapshot.Length * 2)];
            snapshot = hooks.Snapshot;
        }
        list.CopyTo(snapshot);
        bool outer = !hooks.Running;
        hooks.Running = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var action = snapshot[i].action;
                snapshot[i] = default;
                Guard.Run(action, hooks.Where);
            }
        }
        finally
        {
            if (outer) hooks.Running = false;
        }
    }

    internal static void Clear() => Hooks.Clear();
}
