/*
 * Checks how routines advance with frames and how the frame clock limits its delta. Each routine
 * test starts an iterator on a host behaviour, moves time by hand through Host.Step or
 * Host.RunFor, and compares what the iterator recorded. StartRoutine runs a body at once up to its
 * first wait, so the expected counts begin before any further step.
 */
using System.Collections;
using Engine.Host;
using Engine.Routines;
using Engine.SceneGraph;
using Engine.Timing;

namespace Engine.Tests;

public class RoutineTests : EngineTest
{
    private sealed class Host_ : Behaviour { }

    private Host_ MakeHost() => new SceneObject("host").AddComponent<Host_>();

    [Fact]
    public void First_step_runs_at_start_and_null_waits_one_frame()
    {
        var h = MakeHost();
        var steps = new List<int>();
        IEnumerator Body() { steps.Add(Time.FrameCount); yield return null; steps.Add(Time.FrameCount); }
        Host.Step();
        h.StartRoutine(Body());
        // The 1 is recorded inside StartRoutine, after the first Step; the code behind the null
        // yield then sees frame 2.
        Assert.Equal(new[] { 1 }, steps);
        Host.Step();
        Assert.Equal(new[] { 1, 2 }, steps);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(0.5f, true)]
    public void Waits_end_on_the_first_frame_past_their_time(float seconds, bool unscaled)
    {
        var h = MakeHost();
        // Stays at -1 if the wait never ends, which fails the lower bound below.
        double doneAt = -1;
        IEnumerator Body() { yield return new WaitSeconds(seconds, unscaled); doneAt = unscaled ? Time.UnscaledSeconds : Time.ScaledSeconds; }
        h.StartRoutine(Body());
        Host.RunFor(seconds + 0.2f, 0.1f);
        // The window is one 0.1 s frame wide, plus slack for rounding: a 2 s wait must end between
        // 2.0 and 2.1.
        Assert.True(doneAt >= seconds - 1e-6 && doneAt < seconds + 0.1 + 1e-6, $"ended at {doneAt}");
    }

    [Fact]
    public void Nested_routines_that_do_not_wait_cost_no_frame()
    {
        var h = MakeHost();
        bool done = false;
        IEnumerator Zero() { yield break; }
        IEnumerator Body() { yield return Zero(); yield return Zero(); done = true; }
        h.StartRoutine(Body());
        // No Step comes before this, so both inner routines must finish inside StartRoutine
        // itself.
        Assert.True(done);
    }

    [Fact]
    public void A_routine_can_wait_for_another()
    {
        var h = MakeHost();
        var order = new List<string>();
        IEnumerator Inner() { yield return null; yield return null; order.Add("inner"); }
        IEnumerator Outer() { yield return h.StartRoutine(Inner()); order.Add("outer"); }
        h.StartRoutine(Outer());
        Host.Step(4);
        Assert.Equal(new[] { "inner", "outer" }, order);
    }

    [Fact]
    public void Routines_stop_when_their_host_is_destroyed_or_deactivated()
    {
        var h = MakeHost();
        int ticks = 0;
        IEnumerator Body() { while (true) { ticks++; yield return null; } }
        h.StartRoutine(Body());
        Host.Step(2);
        Assert.Equal(3, ticks);
        h.SceneObject.SetActive(false);
        Host.Step(2);
        Assert.Equal(3, ticks);
        h.SceneObject.SetActive(true);
        h.StartRoutine(Body());
        SceneObject.Destroy(h.SceneObject);
        Host.Step(3);
        // From 3, the new routine's first tick inside StartRoutine makes 4; the total leaves room
        // for just one more over the three frames after Destroy.
        Assert.Equal(5, ticks);
    }

    [Fact]
    public void Main_thread_queue_runs_posted_work_at_the_next_frame()
    {
        int ran = 0;
        var t = new Thread(() => MainThread.Post(() => ran = Environment.CurrentManagedThreadId));
        t.Start(); t.Join();
        // Join ensures the post has been made, so 0 shows that posting alone does not run the
        // work.
        Assert.Equal(0, ran);
        Host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }

    [Fact]
    public void Frame_delta_is_clamped()
    {
        Host.Step(5f);
        Assert.Equal(Time.MaxDeltaTime, Time.DeltaTime, 5);
        Assert.Equal(5.0, Time.RawDeltaTime, 5);
    }

    // The clamp written out as the frame's 0.1 s, so a changed constant fails here; scaled time
    // scales the clamped delta.
    [Theory]
    [InlineData(0.05f, 0.05f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.15f, 0.1f)]
    [InlineData(0.25f, 0.1f)]
    public void Frame_delta_is_at_most_a_tenth_of_a_second(float gap, float expected)
    {
        Host.Step(gap);
        Assert.Equal(expected, Time.UnscaledDeltaTime, 5);
        Time.TimeScale = 2f;
        Host.Step(gap);
        // With a gap of 0.25 the clamped 0.1 doubles to 0.2, while the raw delta stays 0.25.
        Assert.Equal(2 * expected, Time.DeltaTime, 5);
        Assert.Equal(gap, Time.RawDeltaTime, 5);
    }
}
