using Engine.Core;
using Engine.Diagnostics;
using Engine.Inputs;
using Engine.Platform;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Sound;
using Engine.Timing;

namespace Engine.Host;

/// <summary>What draws a frame. The desktop host draws with the GPU; headless runs draw nothing.</summary>
public interface IRenderer
{
    void Render();
}

/// <summary>
/// Runs frames in a fixed order: main-thread queue, input, physics, starts and update, routines,
/// tweens, late update, deferred destroys, scene loads, end of frame (the save), render.
/// One host is current per process; creating one resets the engine's global state.
/// </summary>
public class EngineHost
{
    public static EngineHost Current { get; private set; } = null!;

    public IClock Clock { get; }
    public IRenderer Renderer { get; set; } = null!;
    public bool QuitRequested { get; private set; }
    public bool IsQuitting { get; private set; }

    /// <summary>Frames per second the host aims for (60, or 30 in low quality).</summary>
    public int TargetFrameRate { get; set; } = 60;

    public EngineHost(IClock clock)
    {
        Clock = clock ?? new SystemClock();
        Current = this;
        MainThread.Bind();
        MainThread.Clear();
        Lifecycle.Reset();
        Frame.Clear();
        Scenes.Reset();
        Time.Reset(Clock);
        Device.Reset();
        Audio.Reset();
        Camera.ResetMain();
        Input.Reset();
        Device.Current.QuitHandler = RequestQuit;
        OnReset();
    }

    /// <summary>Extra per-host set-up of systems layered on the engine (tweens, events).</summary>
    public static event Action? Resetting;

    private static void OnReset() => Resetting?.Invoke();

    /// <summary>Runs one frame; <paramref name="render"/> false runs it undrawn (a hidden window).</summary>
    public void RunFrame(bool render = true)
    {
        if (MeasurePhases)
        {
            RunFrameMeasured(render);
            return;
        }
        Time.BeginFrame();
        MainThread.Drain();
        Input.Poll();
        Frame.Run(FramePhase.Input);
        Frame.Run(FramePhase.Physics);
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Lifecycle.Scheduler.StepAll();
        Frame.Run(FramePhase.Tweens);
        Lifecycle.RunLateUpdates();
        Lifecycle.FlushDestroys();
        Scenes.ProcessPendingLoad();
        Lifecycle.RunStarts();
        Frame.Run(FramePhase.EndOfFrame);
        if (render && Renderer != null) Guard.Run(Renderer.Render, "Render");
    }

    /// <summary>When set, every frame records the seconds of its steps in <see cref="PhaseSeconds"/> (benchmarks).</summary>
    public static bool MeasurePhases { get; set; }

    /// <summary>The steps <see cref="PhaseSeconds"/> counts, in frame order.</summary>
    public static IReadOnlyList<string> PhaseNames { get; } = new[]
    {
        "main-thread queue and input", "physics", "starts and update", "routines", "tweens", "late update",
        "destroys, scene load, starts", "end of frame", "render",
    };

    /// <summary>Seconds of each step of the last frame while <see cref="MeasurePhases"/> is set.</summary>
    public static double[] PhaseSeconds { get; } = new double[9];

    private void RunFrameMeasured(bool render)
    {
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        void Lap(int phase)
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            PhaseSeconds[phase] = (now - t) / (double)System.Diagnostics.Stopwatch.Frequency;
            t = now;
        }
        Time.BeginFrame();
        MainThread.Drain();
        Input.Poll();
        Frame.Run(FramePhase.Input);
        Lap(0);
        Frame.Run(FramePhase.Physics);
        Lap(1);
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Lap(2);
        Lifecycle.Scheduler.StepAll();
        Lap(3);
        Frame.Run(FramePhase.Tweens);
        Lap(4);
        Lifecycle.RunLateUpdates();
        Lap(5);
        Lifecycle.FlushDestroys();
        Scenes.ProcessPendingLoad();
        Lifecycle.RunStarts();
        Lap(6);
        Frame.Run(FramePhase.EndOfFrame);
        Lap(7);
        if (render && Renderer != null) Guard.Run(Renderer.Render, "Render");
        Lap(8);
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every live behaviour the app gained or lost focus.</summary>
    public void NotifyFocus(bool focused) =>
        Lifecycle.Broadcast(b => b.OnApplicationFocus(focused), ".OnApplicationFocus");

    public void NotifyPause(bool paused) =>
        Lifecycle.Broadcast(b => b.OnApplicationPause(paused), ".OnApplicationPause");

    /// <summary>Runs the quit notices, then the end-of-frame hooks once more so a last save is written.</summary>
    public void Shutdown()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Lifecycle.Broadcast(b => b.OnApplicationQuit(), ".OnApplicationQuit");
        Frame.Run(FramePhase.EndOfFrame);
    }

    /// <summary>Number of running routines (for diagnostics).</summary>
    public static int RoutineCount => Lifecycle.Scheduler.Count;
    public static int EnabledBehaviourCount => Lifecycle.EnabledCount;
}

/// <summary>
/// A host without a window, driven by a manual clock. Every game test runs on it. A run is repeatable:
/// the random source starts from the same seed each time a host is made.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public const int Seed = 1;

    public ManualClock ManualClock { get; }

    public HeadlessHost() : this(new ManualClock()) { }

    private HeadlessHost(ManualClock clock) : base(clock)
    {
        ManualClock = clock;
        Rng.Seed(Seed);
    }

    /// <summary>Runs one frame after advancing the clock by dt seconds.</summary>
    public void Step(float dt = 1f / 60f)
    {
        ManualClock.Advance(dt);
        RunFrame();
    }

    public void Step(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs frames until the given number of seconds of game time have passed.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        var end = Time.ScaledSeconds + seconds - 1e-6;
        while (Time.ScaledSeconds < end) Step(dt);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the frame limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10000, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }
}
