#nullable enable

using System.Collections;
using Engine.Routines;
using Engine.SceneGraph;
using Engine.Timing;

namespace Game.Framework;

// Hosts timed routines on the persistent "@Managers" object, for plain managers and for views whose
// delayed steps must run even when the view is hidden. Routines end only when they finish.
public class CoroutineManager : Behaviour
{
    private WaitFixedStep _waitForFixedUpdate = null!;
    private WaitEndOfFrame _waitForEndOfFrame = null!;
    private readonly Dictionary<string, Routine> _coroutineDic = new();

    public WaitFixedStep WaitForFixedUpdate => _waitForFixedUpdate ??= new WaitFixedStep();
    public WaitEndOfFrame WaitForEndOfFrame => _waitForEndOfFrame ??= new WaitEndOfFrame();

    public void Init() { }

    // Runs del once after delay seconds; 0 or less means the next frame, never the current one.
    public Routine? InvokeFunc(Action del, float delay, bool isUnscaledTime = false) =>
        StartRoutine(InvokeCor(del, delay, isUnscaledTime));

    public IEnumerator InvokeCor(Action del, float delay, bool isUnscaledTime = false)
    {
        if (delay <= 0)
            yield return null;
        else
            yield return GetWaitForSecondsCor(delay, isUnscaledTime);
        del?.Invoke();
    }

    // A wait meant to be yielded from another routine. It ends on the first step whose clock reads at
    // least the starting reading plus time; a time of 0 or less ends at once without costing a frame.
    public IEnumerator GetWaitForSecondsCor(float time, bool isUnscaledTime = false)
    {
        double begin = ReadClock(isUnscaledTime);
        while (ReadClock(isUnscaledTime) < begin + time)
            yield return null;
    }

    // Waits time seconds of scaled time and reports the seconds passed so far at every frame.
    public IEnumerator GetWaitForSecondsCor(Action<float> progressTimeDel, float time)
    {
        double begin = ReadClock(false);
        double elapsed;
        while ((elapsed = ReadClock(false) - begin) < time)
        {
            progressTimeDel?.Invoke((float)elapsed);
            yield return null;
        }
    }

    public Routine? StartCoroutineFunc(IEnumerator routine) => StartRoutine(routine);

    // Starts a routine kept under key. A key whose routine still runs is taken; one whose routine has
    // ended is free again.
    public Routine? StartCoroutineFunc(IEnumerator routine, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_coroutineDic.TryGetValue(key, out var running))
        {
            if (!running.IsDone)
                throw new ArgumentException($"A routine is already running under the key \"{key}\".", nameof(key));
            _coroutineDic.Remove(key);
        }
        var started = StartRoutine(routine);
        if (started != null && !started.IsDone)
            _coroutineDic.Add(key, started);
        return started;
    }

    public void StopCoroutineFunc(string key)
    {
        if (key == null || !_coroutineDic.Remove(key, out var routine)) return;
        StopRoutine(routine);
    }

    // Calls del(0) .. del(n - 1), repeatInterval apart, after delay, then doneDel; n is
    // duration / repeatInterval rounded half to even. A duration of 0 or less repeats for ever.
    public Routine? InvokeRepeatFunc(Action<int> del, float duration, float repeatInterval, float delay,
        bool isUnscaledTime = false, Action? doneDel = null)
    {
        int count = 0;
        if (duration > 0)
        {
            double n = Math.Round((double)duration / repeatInterval, MidpointRounding.ToEven);
            count = double.IsNaN(n) || n >= int.MaxValue ? int.MaxValue : (int)Math.Max(0, n);
        }
        return StartRoutine(RepeatCor(del, count, repeatInterval, delay, isUnscaledTime, doneDel!));
    }

    // The same with the number of calls given; a count of 0 or less repeats for ever.
    public Routine? InvokeRepeatFunc(Action<int> del, int repeatCnt, float repeatInterval, float delay,
        bool isUnscaledTime = false, Action? doneDel = null) =>
        StartRoutine(RepeatCor(del, repeatCnt, repeatInterval, delay, isUnscaledTime, doneDel!));

    // Calls del for ever, repeatInterval apart, after delay.
    public Routine? InvokeRepeat_Func(Action del, float repeatInterval, float delay,
        bool isUnscaledTime = false, Action? doneDel = null) =>
        StartRoutine(RepeatCor((del == null ? null : _ => del())!, 0, repeatInterval, delay, isUnscaledTime, doneDel!));

    private IEnumerator RepeatCor(Action<int> del, int count, float repeatInterval, float delay,
        bool isUnscaledTime, Action doneDel)
    {
        if (delay > 0)
            yield return GetWaitForSecondsCor(delay, isUnscaledTime);
        for (int i = 0; count <= 0 || i < count; i++)
        {
            del?.Invoke(i);
            // A repeat always costs at least a frame, so an interval of 0 cannot lock the frame.
            if (repeatInterval > 0)
                yield return GetWaitForSecondsCor(repeatInterval, isUnscaledTime);
            else
                yield return null;
            if (count <= 0 && i == int.MaxValue - 1)
                i = -1;
        }
        doneDel?.Invoke();
    }

    private static double ReadClock(bool unscaled) => unscaled ? Time.UnscaledSeconds : Time.ScaledSeconds;
}
