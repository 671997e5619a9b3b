/*
 * Checks how long the frame loop may wait before its next frame and whether it draws that frame.
 * `FramePacer` remembers earlier calls, so each case feeds it a short history on one clock and
 * looks only at the plan returned last. The final test carries the hidden rate over to the
 * engine's clock and the suspension detector, which must both accept such long steps as normal
 * play.
 */
using Engine.Desktop;
using Engine.Host;
using Engine.Timing;

namespace Desktop.Tests;

public sealed class FramePacerTests
{
    // Each case: the frames before (time, view, lively), then the frame planned, at 60 Hz full rate
    // unless given; the expected rate (frames per second) and whether it is drawn.
    public static TheoryData<string, (double t, WindowView view, bool lively)[], int, int, bool> Cases => new()
    {
        { "input now: full rate", new[] { (0.0, WindowView.Focused, true) }, 60, 60, true },
        { "input half a second ago", new[] { (0.0, WindowView.Focused, true), (0.5, WindowView.Focused, false) }, 60, 60, true },
        { "nothing lively for over a second: calm", new[] { (0.0, WindowView.Focused, true), (1.2, WindowView.Focused, false) }, 60, FramePacer.CalmRate, true },
        { "never lively: calm from the start", new[] { (0.0, WindowView.Focused, false) }, 60, FramePacer.CalmRate, true },
        { "unfocused, even with a tween", new[] { (0.0, WindowView.Unfocused, true) }, 60, FramePacer.UnfocusedRate, true },
        { "hidden: a low tick, undrawn", new[] { (0.0, WindowView.Hidden, true) }, 60, FramePacer.HiddenRate, false },
        { "shown again: full rate at once", new[] { (0.0, WindowView.Hidden, false), (9.0, WindowView.Hidden, false), (9.1, WindowView.Focused, false) }, 60, 60, true },
        { "shown again, held for a moment", new[] { (0.0, WindowView.Hidden, false), (9.1, WindowView.Focused, false), (9.9, WindowView.Focused, false) }, 60, 60, true },
        { "low quality: lively at its own 30", new[] { (0.0, WindowView.Focused, true) }, 30, 30, true },
        { "low quality: calm never above the full rate", new[] { (0.0, WindowView.Focused, false) }, 20, 20, true },
    };

    /// <summary>
    /// In the case held for a moment, the window is hidden until it is focused at 9.1 s. At 9.9 s
    /// nothing is lively, yet the rate is still 60, because being shown again counts for a while as
    /// activity. In the calm case 1.2 s have passed since the last lively frame, and the rate
    /// drops.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_rate_follows_the_window_and_what_moves(string name, (double t, WindowView view, bool lively)[] frames, int fullRate, int rate, bool drawn)
    {
        var pacer = new FramePacer();
        FramePlan plan = default;
        foreach (var (t, view, lively) in frames) plan = pacer.Next(t, view, lively, fullRate);
        // Rates are compared as intervals, 1/60 s for 60 frames a second, with a tolerance for
        // floating-point division.
        Assert.True(Math.Abs(plan.IntervalSeconds - 1.0 / rate) < 1e-9, $"{name}: {1 / plan.IntervalSeconds:0.0} fps");
        Assert.Equal(drawn, plan.Draw);
    }

    [Theory]
    [InlineData(WindowView.Focused, 0.0, true)]
    [InlineData(WindowView.Unfocused, 0.0, true)]
    [InlineData(WindowView.Hidden, 1.0 / FramePacer.HiddenRate, false)]
    public void After_an_upload_a_shown_window_runs_the_next_frame_at_once(WindowView view, double interval, bool drawn)
    {
        var pacer = new FramePacer();
        pacer.Next(0, view, false, 60);
        // Five seconds without activity would make a focused window calm, so an interval of zero
        // can only come from the loading flag. A hidden window ignores the flag and keeps its slow
        // tick.
        var plan = pacer.Next(5, view, false, 60, loading: true);
        Assert.Equal(interval, plan.IntervalSeconds, 9);
        Assert.Equal(drawn, plan.Draw);
    }

    [Fact]
    public void A_hidden_window_keeps_the_shops_running_in_real_time_and_is_no_pause()
    {
        // The hidden tick with the sleep's overshoot stays under the engine's largest step, so no time
        // is clamped away, and far under the gap taken as a suspension (the pause with offline income).
        double tick = 1.0 / FramePacer.HiddenRate;
        Assert.False(new SuspensionDetector(DesktopHost.SuspensionGapSeconds).IsSuspension(tick + 0.01));

        var host = new HeadlessHost();
        // The fixed seed gives the same overshoots on every run.
        var random = new Random(7);
        double real = 0;
        while (real < 600)
        {
            // The step is cut to a float before it is added, so the sum here and the engine's
            // clock grow by the same values over the simulated ten minutes.
            float dt = (float)(tick + random.NextDouble() * 0.01);
            real += dt;
            host.Step(dt);
        }
        Assert.InRange(Time.ScaledSeconds, real - 0.01, real + 0.01);
    }
}
