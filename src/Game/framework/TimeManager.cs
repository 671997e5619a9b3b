#nullable enable

using System.Collections;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Host;
using Game.Framework.Utils;

namespace Game.Framework;

// The game's clock: network time carried forward, in the device's time zone; the device's local time
// until the network clock has synchronised. Also runs the periodic observers (the views' 500 ms
// count-downs) and the midnight observer on the routine host.
public class TimeManager
{
    public const int DefaultTimerMilSec = 500;
    private const float MidnightCheckInterval = 0.5f;

    private static Func<DateTime>? s_installedNowSource;

    static TimeManager()
    {
        // Stamps must not keep reading the clock of a run that has ended.
        EngineHost.Resetting += () =>
        {
            if (s_installedNowSource != null && Util.DateTimeTick.NowSource == s_installedNowSource)
                Util.DateTimeTick.NowSource = () => DateTime.Now;
            s_installedNowSource = null;
        };
    }

    private readonly TimeObserverAction _midnightObserver = new();
    private readonly Dictionary<int, TimeObserverAction<DateTime>> _timerObserverDict = new();
    private bool _initialized;

    // The device's own clock and time zone; tests replace them.
    public Func<DateTime> DeviceLocalNow { get; set; } = () => DateTime.Now;
    public Func<TimeSpan> DeviceUtcOffset { get; set; } = () => TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);

    // The host of the observer routines.
    public Func<CoroutineManager> RoutineHost { get; set; } = () => Managers.Coroutine;

    public DateTime Now
    {
        get
        {
            if (EngineHost.Current == null)
                return DateTime.SpecifyKind(DeviceLocalNow(), DateTimeKind.Unspecified);
            var clock = UnbiasedTime.Instance;
            if (clock == null || !clock.IsConnected_Func)
                return DateTime.SpecifyKind(DeviceLocalNow(), DateTimeKind.Unspecified);
            return DateTime.SpecifyKind(clock.dateTime + DeviceUtcOffset(), DateTimeKind.Unspecified);
        }
    }

    public void Init()
    {
        if (_initialized) return;
        _initialized = true;

        UnbiasedTime.DeviceUtcNow = () => DeviceLocalNow() - DeviceUtcOffset();
        UnbiasedTime.Init();
        var nowSource = (Func<DateTime>)(() => Now);
        s_installedNowSource = nowSource;
        Util.DateTimeTick.NowSource = nowSource;

        var host = RoutineHost();
        if (host == null)
        {
            Log.Error("TimeManager: no routine host; the time observers do not run.");
            return;
        }
        host.StartRoutine(OnMidnightCor(host));
        // A subscription made before Init has already started this period's routine.
        if (!_timerObserverDict.ContainsKey(DefaultTimerMilSec))
            host.StartRoutine(OnTimerCor(host, DefaultTimerMilSec));
    }

    // Adds del to the observer of period milSec (starting that period's routine on first use); with
    // isCallback it is also called at once with Now.
    public void SubscribeOnTimer(Action<DateTime> del, bool isCallback, int milSec = DefaultTimerMilSec)
    {
        if (!_timerObserverDict.TryGetValue(milSec, out var observer))
        {
            observer = new TimeObserverAction<DateTime>();
            _timerObserverDict.Add(milSec, observer);
            var host = RoutineHost();
            if (host != null)
                host.StartRoutine(OnTimerCor(host, milSec));
            else
                Log.Error("TimeManager: no routine host; the " + milSec + " ms observer does not run.");
        }
        observer.AddSubscriber(del, -1);
        if (isCallback && del != null)
        {
            try { del(Now); }
            catch (Exception ex) { Log.Exception(ex, "Time observer subscriber"); }
        }
    }

    public void RemoveSubscribeOnTimer(Action<DateTime> del, int milSec = DefaultTimerMilSec)
    {
        if (_timerObserverDict.TryGetValue(milSec, out var observer))
            observer.RemoveSubscriber(del);
    }

    public void SubscribeMidnight(Action del) => _midnightObserver.AddSubscriber(del, -1);

    public void UnSubscribeMidnight(Action del) => _midnightObserver.RemoveSubscriber(del);

    // The coming local midnight.
    public DateTime GetMidNight() => Util.GetMidNight(Now);

    // How far ahead of the clock a daily stamp may be and still be kept: a clock set back an hour
    // (the autumn change, a time zone) keeps the claim's date, so that date is never paid twice.
    public static readonly TimeSpan DailyStampKeepLimit = TimeSpan.FromDays(1);

    // True when a saved stamp ahead of the clock (a clock set back, a time zone or clock change) is to
    // count as now, so that nothing waits for a future that may be a month away; the caller stores
    // now. A stamp less than keepWithin ahead is kept. Logged.
    public static bool CountsAsNow(DateTime stamp, DateTime now, string what, TimeSpan keepWithin = default)
    {
        if (stamp <= now || stamp - now < keepWithin) return false;
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"{what} is stamped {stamp:yyyy-MM-dd HH:mm:ss}, ahead of the clock ({now:yyyy-MM-dd HH:mm:ss}); it counts as now."));
        return true;
    }

    // How far the clock may read behind the latest time seen before it counts as set back.
    public static readonly TimeSpan RewindTolerance = TimeSpan.FromMinutes(1);

    // Takes a clock reading into the latest time seen and the rewind mark (default: none). A reading
    // more than RewindTolerance behind the latest time marks that time, once. Returns the mark when the
    // clock has been put right up to it again, and clears it: the stamps earlier than it were written on
    // the clock set back, and are to be moved up to it, so the time in the past is not counted as time
    // passed. A clock that ran on up to the mark (ranOn: it moved no faster than real time since the
    // last reading, as after the autumn change) counted true time: the mark is cleared, nothing moves.
    public static DateTime? ReadClock(DateTime now, bool ranOn, ref DateTime latest, ref DateTime mark)
    {
        if (mark == default && latest != default && now < latest - RewindTolerance)
        {
            mark = latest;
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"The clock reads {now:yyyy-MM-dd HH:mm:ss}, behind the latest time seen ({latest:yyyy-MM-dd HH:mm:ss}); time until then is not counted twice."));
        }
        if (now > latest) latest = now;
        if (mark == default || now < mark) return null;
        DateTime reached = mark;
        mark = default;
        return ranOn ? null : reached;
    }

    // Notifies the period's observer at once, then every time at least the period of unscaled time has
    // passed since the previous wait began; ticks do not catch up.
    private IEnumerator OnTimerCor(CoroutineManager host, int milSec)
    {
        float interval = milSec * 0.001f;
        if (!_timerObserverDict.TryGetValue(milSec, out var observer))
        {
            observer = new TimeObserverAction<DateTime>();
            _timerObserverDict.Add(milSec, observer);
        }
        while (true)
        {
            observer.Notify(Now);
            // A period of 0 or less ticks once a frame rather than locking the frame.
            if (interval > 0)
                yield return host.GetWaitForSecondsCor(interval, true);
            else
                yield return null;
        }
    }

    // One notice on the first check after local midnight has passed; a jump across several midnights
    // gives one notice, a jump back waits for the stored midnight.
    private IEnumerator OnMidnightCor(CoroutineManager host)
    {
        DateTime midnight = GetMidNight();
        while (true)
        {
            DateTime now = Now;
            if (midnight < now)
            {
                midnight = Util.GetMidNight(now);
                _midnightObserver.Notify();
            }
            yield return host.GetWaitForSecondsCor(MidnightCheckInterval, true);
        }
    }
}
