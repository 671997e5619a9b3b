/*
 * Drives the coroutine manager's delayed calls, waits, repeats and keyed routines by stepping a
 * headless host, then compares the frame numbers or scaled seconds at which callbacks ran.
 * HostedManagerTest sets up the host and settings in its constructor, and its Dispose checks the
 * captured log, so a test whose asserts all passed can still fail there. Tests start work through
 * Coroutines and move time on only with Host.Step. Many use a frame of 0.0625 s, a power of two,
 * so that sums of frames are exact and due times fall on a known frame.
 */
using System.Collections;
using Engine.Diagnostics;
using Engine.Host;
using Engine.SceneGraph;
using Engine.Timing;
using Game.Framework;
using Game.Vocabulary;

namespace Game.Tests;

// A fresh headless host with the managers root; fails on error lines nobody expected. Settings that
// the clock reads go back to their defaults afterwards.
public abstract class HostedManagerTest : IDisposable
{
    protected readonly LogCapture LogLines;
    protected readonly HeadlessHost Host;
    protected readonly List<string> AllowedErrors = new();
    private readonly GameSettings _settings;

    protected HostedManagerTest()
    {
        // The capture is made before the host, so lines logged while the host is being built are
        // held to the same check.
        LogLines = new LogCapture();
        Host = new HeadlessHost();
        _settings = GameSettings.Current;
        GameSettings.Current = new GameSettings();
        NetworkClockSettings.Current = new NetworkClockSettings();
    }

    protected static CoroutineManager Coroutines => Managers.Coroutine;

    public virtual void Dispose()
    {
        // The statics go back before the log check, so a failing check cannot leave this test's
        // settings behind. A subclass that overrides Dispose must call this one.
        GameSettings.Current = _settings;
        NetworkClockSettings.Current = new NetworkClockSettings();
        // AllowedErrors is read only here, so a test may add to it at any point before it ends.
        try { LogLines.AssertNoUnexpectedErrors(AllowedErrors.ToArray()); }
        finally { LogLines.Dispose(); }
    }
}

public class CoroutineManagerTests : HostedManagerTest
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_call_without_delay_runs_on_the_next_frame_not_at_once(float delay)
    {
        Host.Step();
        // A frame of -1 means the call has not run.
        int frame = -1;
        int startFrame = Time.FrameCount;
        Coroutines.InvokeFunc(() => frame = Time.FrameCount, delay, false);
        Assert.Equal(-1, frame);
        Host.Step();
        Assert.Equal(startFrame + 1, frame);
        // A second run would overwrite the frame number, so these extra steps show that the call
        // ran once.
        Host.Step(3);
        Assert.Equal(startFrame + 1, frame);
    }

    /// <summary>
    /// The delay need not be a whole number of frames. With 1 s and frames of 0.09 s, eleven frames
    /// reach only 0.99 s, so the call runs on the twelfth, at 1.08 s.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.0625f)]
    [InlineData(2f, 1f / 60f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(1f, 0.09f)]
    public void A_delayed_call_runs_on_the_first_frame_at_least_the_delay_later(float delay, float dt)
    {
        Host.Step(3, dt);
        double start = Time.ScaledSeconds;
        var runs = new List<double>();
        Coroutines.InvokeFunc(() => runs.Add(Time.ScaledSeconds), delay, false);
        // Holds the time before the step that ran the call, which proves that no earlier frame was
        // already due.
        double previous = start;
        while (runs.Count == 0)
        {
            previous = Time.ScaledSeconds;
            Host.Step(dt);
        }
        Assert.Single(runs);
        Assert.True(runs[0] >= start + delay, $"ran at {runs[0]}, started {start}");
        Assert.True(previous < start + delay, $"the frame before ({previous}) had already reached the delay");
        Host.Step(10, dt);
        Assert.Single(runs);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Only_an_unscaled_wait_counts_while_the_time_scale_is_zero(bool unscaled, bool expectRun)
    {
        Time.TimeScale = 0f;
        bool ran = false;
        Coroutines.InvokeFunc(() => ran = true, 1f, unscaled);
        // Twenty frames of 0.1 s are 2 s unscaled, twice the delay, while scaled time stands
        // still.
        Host.Step(20, 0.1f);
        Assert.Equal(expectRun, ran);
    }

    [Fact]
    public void A_wait_of_zero_or_less_costs_no_frame()
    {
        var marks = new List<int>();
        IEnumerator Body()
        {
            yield return Coroutines.GetWaitForSecondsCor(0f, false);
            marks.Add(Time.FrameCount);
            yield return Coroutines.GetWaitForSecondsCor(-3f, true);
            marks.Add(Time.FrameCount);
            yield return Coroutines.GetWaitForSecondsCor(0.5f, true);
            marks.Add(Time.FrameCount);
        }
        Host.Step();
        int frame = Time.FrameCount;
        Coroutines.StartRoutine(Body());
        // StartRoutine runs the body at once up to its first real wait, so both marks exist before
        // the host steps.
        Assert.Equal(new[] { frame, frame }, marks);
        Host.Step(30, 0.0625f);
        // The wait of 0.5 s takes 0.5 / 0.0625 = 8 frames.
        Assert.Equal(new[] { frame, frame, frame + 8 }, marks);
    }

    [Fact]
    public void Calls_with_one_delay_started_in_one_frame_run_together_in_start_order()
    {
        var order = new List<string>();
        Coroutines.InvokeFunc(() => order.Add("a:" + Time.FrameCount), 0.5f, false);
        Coroutines.InvokeFunc(() => order.Add("b:" + Time.FrameCount), 0.5f, false);
        Host.Step(10, 0.0625f);
        Assert.Equal(new[] { "a:8", "b:8" }, order);
    }

    [Fact]
    public void A_call_outlives_its_hidden_view_and_a_scene_load_and_a_throwing_call_stops_nothing_else()
    {
        // The throw is logged as an error, which would fail the test in Dispose unless allowed.
        AllowedErrors.Add("tap failed");
        var view = new SceneObject("UI_SomePopup");
        bool ran = false;
        Coroutines.InvokeFunc(() => throw new InvalidOperationException("tap failed"), 0.1f, false);
        Coroutines.InvokeFunc(() => ran = true, 1f, false);
        view.SetActive(false);
        Scenes.Register("Game", () => { });
        Scenes.Load("Game");
        Host.Step(12, 0.1f);
        Assert.True(ran);
        Assert.True(LogLines.Contains("tap failed"));
    }

    [Fact]
    public void A_keyed_routine_holds_its_key_until_it_ends_or_is_stopped()
    {
        IEnumerator Forever() { while (true) yield return null; }
        IEnumerator OneFrame() { yield return null; }

        var first = Coroutines.StartCoroutineFunc(Forever(), "k");
        Assert.Throws<ArgumentException>(() => Coroutines.StartCoroutineFunc(Forever(), "k"));
        // Stopping ends the routine and frees the key at once, with no step between. A key that
        // was never used is ignored.
        Coroutines.StopCoroutineFunc("k");
        Assert.True(first.IsDone);
        Coroutines.StopCoroutineFunc("never used");

        var short1 = Coroutines.StartCoroutineFunc(OneFrame(), "k");
        Host.Step(2);
        Assert.True(short1.IsDone);
        // No throw here shows that a routine that ended by itself gave its key back.
        var again = Coroutines.StartCoroutineFunc(Forever(), "k");
        Assert.False(again.IsDone);
    }

    [Theory]
    [InlineData(3f, 1f, 3)]
    [InlineData(2.5f, 1f, 2)] // 2.5 rounds to the even 2
    [InlineData(3.5f, 1f, 4)]
    public void A_repeat_over_a_duration_makes_the_rounded_number_of_calls_then_reports_done(
        float duration, float interval, int expected)
    {
        var calls = new List<(int i, double t)>();
        double doneAt = -1;
        Coroutines.InvokeRepeatFunc(i => calls.Add((i, Time.ScaledSeconds)), duration, interval, 0.5f, false,
            () => doneAt = Time.ScaledSeconds);
        Host.Step(100, 0.0625f);
        Assert.Equal(Enumerable.Range(0, expected), calls.Select(c => c.i));
        for (int k = 0; k < calls.Count; k++)
            Assert.Equal(0.5 + k * interval, calls[k].t, 6);
        // Done comes a full interval after the last call. For 3 calls at 0.5, 1.5 and 2.5 s it is
        // reported at 3.5 s.
        Assert.Equal(0.5 + expected * interval, doneAt, 6);
    }

    [Fact]
    public void Endless_repeats_keep_counting_and_an_interval_of_zero_repeats_once_a_frame()
    {
        var counted = new List<int>();
        int plain = 0;
        bool done = false;
        // A duration of 0 means no end. One call at the start and one in each of 32 frames give
        // the numbers 0 to 32.
        Coroutines.InvokeRepeatFunc(i => counted.Add(i), 0f, 0f, 0f, false, () => done = true);
        Coroutines.InvokeRepeat_Func(() => plain++, 1f, 0f, false, () => done = true);
        Host.Step(32, 0.0625f);
        Assert.Equal(Enumerable.Range(0, 33), counted);
        Assert.Equal(3, plain); // at 0, 1 and 2 s
        Assert.False(done);
    }

    [Fact]
    public void A_progress_wait_reports_the_seconds_passed_every_frame()
    {
        var reports = new List<float>();
        bool ended = false;
        IEnumerator Body()
        {
            yield return Coroutines.GetWaitForSecondsCor(t => reports.Add(t), 0.25f);
            ended = true;
        }
        Coroutines.StartRoutine(Body());
        Host.Step(6, 0.0625f);
        // The last report is 0.1875, because the wait ends on reaching 0.25 and does not report
        // that value.
        Assert.Equal(new[] { 0f, 0.0625f, 0.125f, 0.1875f }, reports);
        Assert.True(ended);
    }
}
