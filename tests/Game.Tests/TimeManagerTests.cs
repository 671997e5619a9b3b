/*
 * Covers two layers of game time: TimeObserverAction, a list of subscribers notified from last to
 * first, and TimeManager, which calls such subscribers periodically and at midnight. The manager
 * tests replace the device clock with one driven by the host, so time moves only when Host.Step
 * runs frames or a test changes _deviceShift. MakeClock must come before Init and before
 * subscribing, so that the manager starts from the fixed date.
 */
using Engine.Diagnostics;
using Engine.Host;
using Engine.Timing;
using Game.Framework;
using Game.Framework.Utils;

namespace Game.Tests;

/// <summary>
/// Pins down calling order, duplicate handling and changes made to the list during a notice,
/// without a host or a clock.
/// </summary>
public class TimeObserverTests
{
    /// <summary>
    /// What subscriber B does to the list from inside its own call; None is the plain case to
    /// compare with.
    /// </summary>
    public enum Change { None, RemoveSelf, RemoveNotYetCalled, RemoveAlreadyCalled, AddNew, RemoveAll }

    // Subscribers A, B, C (called C, B, A); B makes the change while it is being called.
    [Theory]
    [InlineData(Change.None, "CBA", "CBA")]
    [InlineData(Change.RemoveSelf, "CBA", "CA")]
    [InlineData(Change.RemoveNotYetCalled, "CB", "CB")]
    [InlineData(Change.RemoveAlreadyCalled, "CBA", "BA")]
    [InlineData(Change.AddNew, "CBA", "DCBA")]
    [InlineData(Change.RemoveAll, "CB", "")]
    public void A_notice_calls_the_subscribers_present_at_its_start_last_first_whatever_they_change(
        Change change, string first, string second)
    {
        var observer = new TimeObserverAction<int>();
        var calls = new List<string>();
        Action<int> a = _ => calls.Add("A");
        Action<int> c = _ => calls.Add("C");
        Action<int> d = _ => calls.Add("D");
        // Declared before the lambda is assigned because the lambda passes b itself to
        // RemoveSubscriber.
        Action<int> b = null;
        bool changed = false;
        b = _ =>
        {
            calls.Add("B");
            // The change is made in the first notice only, so the second shows the list that
            // resulted from it.
            if (changed) return;
            changed = true;
            switch (change)
            {
                case Change.RemoveSelf: observer.RemoveSubscriber(b); break;
                case Change.RemoveNotYetCalled: observer.RemoveSubscriber(a); break;
                case Change.RemoveAlreadyCalled: observer.RemoveSubscriber(c); break;
                case Change.AddNew: observer.AddSubscriber(d, -1); break;
                case Change.RemoveAll: observer.AllRemoveSubscriber(); break;
            }
        };
        observer.AddSubscriber(a, -1);
        observer.AddSubscriber(b, -1);
        observer.AddSubscriber(c, -1);

        // With RemoveNotYetCalled, C and B run, B removes A, and A is skipped at once: "CB" in
        // both rounds. With AddNew, D joins too late for the running notice but, being last in the
        // list, leads the next: "CBA", then "DCBA".
        Assert.True(observer.Notify(1));
        Assert.Equal(first, string.Concat(calls));
        calls.Clear();
        // Notify returns false when there was nobody to call, as in the second round after
        // RemoveAll.
        Assert.Equal(second.Length > 0, observer.Notify(2));
        Assert.Equal(second, string.Concat(calls));
    }

    /// <summary>
    /// The thrower sits between the two others, so A is reached only if the exception is caught per
    /// subscriber. Two logged errors for two notices show that it also stays subscribed.
    /// </summary>
    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_others_still_run()
    {
        using var log = new LogCapture();
        var observer = new TimeObserverAction();
        var calls = new List<string>();
        observer.AddSubscriber(() => calls.Add("A"), -1);
        observer.AddSubscriber(() => throw new InvalidOperationException("broken view"), -1);
        observer.AddSubscriber(() => calls.Add("C"), -1);
        Assert.True(observer.Notify());
        Assert.True(observer.Notify());
        Assert.Equal(new[] { "C", "A", "C", "A" }, calls);
        Assert.Equal(2, log.Errors.Count(e => e.Message.Contains("broken view")));
    }

    /// <summary>
    /// Two instances give delegates with the same method but different targets, which must count as
    /// different subscribers.
    /// </summary>
    private sealed class View
    {
        public int Ticks;
        public void OnTimer(DateTime _) => Ticks++;
    }

    [Fact]
    public void Subscribers_are_kept_once_in_order_and_a_method_of_one_object_is_one_subscriber()
    {
        var observer = new TimeObserverAction<DateTime>();
        var first = new View();
        var second = new View();
        observer.AddSubscriber(first.OnTimer, -1);
        // Adding the same method of the same object again has no effect, even with another
        // position.
        observer.AddSubscriber(first.OnTimer, 0);
        observer.AddSubscriber(second.OnTimer, 0);
        // Each first.OnTimer creates a new delegate, but delegates are equal when target and
        // method match, so the search still finds it.
        Assert.True(observer.IsExistSubscriber(first.OnTimer));

        var order = new List<Action<DateTime>>();
        observer.AccessWholeSubscriber(order.Add);
        // second was added at position 0 and is listed ahead of first, which was added at -1.
        Assert.Equal(new Action<DateTime>[] { second.OnTimer, first.OnTimer }, order);

        observer.Notify(default);
        Assert.Equal((1, 1), (first.Ticks, second.Ticks));
        Assert.True(observer.RemoveSubscriber(first.OnTimer));
        // The second removal finds nothing and returns false, which also proves there was no
        // duplicate.
        Assert.False(observer.RemoveSubscriber(first.OnTimer));
        Assert.True(observer.AllRemoveSubscriber());
        Assert.False(observer.AllRemoveSubscriber());
        Assert.False(observer.Notify(default));
    }
}

/// <summary>
/// Runs the manager on the headless host with exact frame lengths, so tick counts can be computed
/// by hand.
/// </summary>
public class TimeManagerTests : HostedManagerTest
{
    /// <summary>
    /// One and a half seconds before midnight, so a test reaches the next day within a few frames.
    /// </summary>
    private static readonly DateTime DeviceStart = new(2026, 3, 14, 23, 59, 58, 500);
    /// <summary>
    /// Read on each clock call, so changing it in the middle of a test acts like a user resetting
    /// the device clock.
    /// </summary>
    private TimeSpan _deviceShift = TimeSpan.Zero;

    // The device clock runs with the host's clock from DeviceStart, plus whatever the owner sets.
    private TimeManager MakeClock()
    {
        var time = Managers.Time;
        time.DeviceLocalNow = () => DeviceStart + _deviceShift + TimeSpan.FromSeconds(Time.RealtimeSinceStartup);
        return time;
    }

    [Fact]
    public void Before_any_synchronisation_now_is_the_device_time_and_follows_the_device_clock()
    {
        var time = MakeClock();
        time.Init();
        Assert.Equal(DeviceStart, time.Now);
        // The kind stays Unspecified, as in DeviceStart: the device time is passed on without a
        // zone conversion.
        Assert.Equal(DateTimeKind.Unspecified, time.Now.Kind);
        _deviceShift = TimeSpan.FromDays(-3);
        Assert.Equal(DeviceStart.AddDays(-3), time.Now);
        Assert.Equal(time.Now, Util.DateTimeTick.NowSource());
        // GetMidNight gives the coming midnight: three days back it is the evening of 11 March, so
        // the result is the start of 12 March.
        Assert.Equal(new DateTime(2026, 3, 12), time.GetMidNight());
    }

    [Fact]
    public void A_timer_subscriber_is_called_at_once_then_every_tick_at_least_the_period_apart()
    {
        var time = MakeClock();
        time.Init();
        var seen = new List<(double at, DateTime now)>();
        Action<DateTime> del = now => seen.Add((Time.UnscaledSeconds, now));
        // The second argument asks for an immediate call in addition to the ticks, the third is
        // the period in milliseconds.
        time.SubscribeOnTimer(del, true, 500);
        time.SubscribeOnTimer(del, true, 500); // still once in the list, but called at once again
        Assert.Equal(2, seen.Count);
        Assert.Equal(DeviceStart, seen[0].now);

        seen.Clear();
        Time.TimeScale = 0f; // the ticks run on unscaled time
        // A frame of 0.09375 s does not divide 0.5 s: five frames give 0.46875, so the tick comes
        // on the sixth, at 0.5625, and the next wait counts from there. 24 frames make 2.25 s and
        // four ticks.
        Host.Step(24, 0.09375f);
        // Ticks come on the first frame at least 0.5 s after the previous wait began, never catching up.
        Assert.Equal(new[] { 0.5625, 1.125, 1.6875, 2.25 }, seen.Select(s => Math.Round(s.at, 4)));
        Assert.Equal(DeviceStart.AddSeconds(0.5625), seen[0].now, TimeSpan.FromMilliseconds(1));
    }

    /// <summary>
    /// Frames of 1/16 s divide the periods evenly, so 2 s give 4 ticks at 500 ms, 8 at 250 ms and
    /// 32 at period 0, which means every frame.
    /// </summary>
    [Fact]
    public void Init_and_later_subscriptions_share_one_routine_per_period()
    {
        var time = MakeClock();
        int earlyTicks = 0, ticks = 0, fastTicks = 0;
        time.SubscribeOnTimer(_ => earlyTicks++, false, 500); // before Init: starts the 500 ms routine
        time.Init();
        time.SubscribeOnTimer(_ => ticks++, false, 500);
        time.SubscribeOnTimer(_ => fastTicks++, false, 250);
        int everyFrame = 0;
        time.SubscribeOnTimer(_ => everyFrame++, false, 0);
        // Counted once all periods are in use; an equal count after the run shows that ticking
        // starts no further routines.
        int routines = EngineHost.RoutineCount;
        Host.Step(32, 0.0625f); // 2 s
        Assert.Equal(4, ticks);
        // A second 500 ms routine started by Init would have doubled this to 8.
        Assert.Equal(4, earlyTicks);
        Assert.Equal(8, fastTicks);
        Assert.Equal(32, everyFrame);
        Assert.Equal(routines, EngineHost.RoutineCount);
    }

    [Fact]
    public void Removing_unknown_subscribers_or_periods_changes_nothing_and_removal_stops_the_calls()
    {
        var time = MakeClock();
        time.Init();
        int ticks = 0;
        Action<DateTime> del = _ => ticks++;
        // First a period nobody has used, then a known period that does not hold this delegate;
        // both calls must simply return.
        time.RemoveSubscribeOnTimer(del, 1234);
        time.RemoveSubscribeOnTimer(del, 500);
        time.SubscribeOnTimer(del, false, 500);
        Host.Step(16, 0.0625f);
        Assert.Equal(2, ticks);
        time.RemoveSubscribeOnTimer(del, 500);
        Host.Step(16, 0.0625f);
        Assert.Equal(2, ticks);
    }

    [Fact]
    public void A_timer_subscriber_that_throws_neither_ends_the_ticks_nor_starves_the_others()
    {
        AllowedErrors.Add("count-down failed");
        var time = MakeClock();
        time.Init();
        int ticks = 0;
        time.SubscribeOnTimer(_ => ticks++, false, 500);
        // Added last, so it is called first and would keep the counter from running if its
        // exception got out. Because it also asks for the immediate call, the exception must not
        // escape from SubscribeOnTimer either.
        time.SubscribeOnTimer(_ => throw new InvalidOperationException("count-down failed"), true, 500);
        Host.Step(32, 0.0625f);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void Midnight_is_noticed_once_within_half_a_second_and_a_jump_gives_one_notice()
    {
        var time = MakeClock();
        time.Init();
        var notices = new List<DateTime>();
        time.SubscribeMidnight(() => notices.Add(time.Now));

        // 23:59:58.5 at the start; midnight is reached 1.5 s later and passed at the next check.
        Host.Step(24, 0.0625f);
        // 24 frames of 1/16 s bring the clock to exactly 00:00:00, and no notice has been given
        // yet.
        Assert.Empty(notices);
        Host.Step(8, 0.0625f);
        Assert.Single(notices);
        Assert.InRange(notices[0], new DateTime(2026, 3, 15), new DateTime(2026, 3, 15, 0, 0, 0, 500));
        // Five more seconds of the same day must not repeat the notice.
        Host.Step(80, 0.0625f);
        Assert.Single(notices);

        // The owner moves the clock three days ahead: one notice. Back two days: none.
        _deviceShift = TimeSpan.FromDays(3);
        Host.Step(16, 0.0625f);
        Assert.Equal(2, notices.Count);
        // From three days ahead to one day ahead: a midnight already passed is not announced
        // again.
        _deviceShift = TimeSpan.FromDays(1);
        Host.Step(80, 0.0625f);
        Assert.Equal(2, notices.Count);

        time.UnSubscribeMidnight(() => notices.Add(time.Now)); // another delegate: nothing removed
        _deviceShift = TimeSpan.FromDays(4);
        Host.Step(16, 0.0625f);
        // The third notice shows that the first subscription survived the attempt to remove a
        // different delegate.
        Assert.Equal(3, notices.Count);
    }

    /// <summary>
    /// NowSource is static and would otherwise keep pointing at the clock of a manager whose run is
    /// over.
    /// </summary>
    [Fact]
    public void A_stamp_source_left_by_a_finished_run_is_put_back()
    {
        var time = MakeClock();
        time.Init();
        Assert.Equal(DeviceStart, Util.DateTimeTick.NowSource());
        // Creating the host is enough to restore the source; the object itself is not needed. The
        // check allows a minute either way because it compares with the machine's real clock.
        new HeadlessHost();
        Assert.InRange(Util.DateTimeTick.NowSource(), DateTime.Now.AddMinutes(-1), DateTime.Now.AddMinutes(1));
    }
}
