using System.Collections;
using Engine.Diagnostics;
using Engine.SceneGraph;
using Engine.Timing;

namespace Engine.Routines;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class WaitInstruction
{
    /// <summary>Called once when the routine yields this.</summary>
    internal virtual void Begin() { }
    /// <summary>True while the routine must keep waiting.</summary>
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits until the frame clock reads at least the start time plus the duration.</summary>
public sealed class WaitSeconds : WaitInstruction
{
    private readonly float _seconds;
    private readonly bool _unscaled;
    private double _until;

    public WaitSeconds(float seconds, bool unscaled = false) { _seconds = seconds; _unscaled = unscaled; }

    internal override void Begin() => _until = Now + _seconds;
    private double Now => _unscaled ? Time.UnscaledSeconds : Time.ScaledSeconds;
    public override bool KeepWaiting => Now < _until;
}

public sealed class WaitUntil : WaitInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    public override bool KeepWaiting => !_condition();
}

public sealed class WaitWhile : WaitInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    public override bool KeepWaiting => _condition();
}

/// <summary>Resumes at the next frame's routine step (routines do not run in the end-of-frame phase).</summary>
public sealed class WaitEndOfFrame : WaitInstruction
{
    public override bool KeepWaiting => false;
}

/// <summary>Ends at the next frame (there is no separate physics step).</summary>
public sealed class WaitFixedStep : WaitInstruction
{
    public override bool KeepWaiting => false;
}

/// <summary>
/// A resumable routine hosted by a behaviour. Yield null to wait a frame, a <see cref="WaitInstruction"/>,
/// another <see cref="Routine"/> to wait for it, or an <see cref="IEnumerator"/> to run it inline.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private WaitInstruction? _wait;
    private Routine? _waitFor;
    private int _resumeFrame;

    public Behaviour Host { get; }
    public bool IsDone { get; private set; }

    internal Routine(IEnumerator body, Behaviour host)
    {
        _stack.Push(body);
        Host = host;
    }

    public void Stop() => IsDone = true;

    internal bool ReadyToStep()
    {
        if (IsDone) return false;
        if (Time.FrameCount < _resumeFrame) return false;
        if (_waitFor != null)
        {
            if (!_waitFor.IsDone) return false;
            _waitFor = null;
        }
        if (_wait != null)
        {
            if (_wait.KeepWaiting) return false;
            _wait = null;
        }
        return true;
    }

    internal void Step()
    {
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, "Routine on \"" + Host?.SceneObject?.Name + "\"");
                IsDone = true;
                return;
            }
            if (IsDone) return;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    _resumeFrame = Time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    if (other.IsDone) continue;
                    _waitFor = other;
                    _resumeFrame = Time.FrameCount + 1;
                    return;
                case WaitInstruction w:
                    w.Begin();
                    _wait = w;
                    _resumeFrame = Time.FrameCount + 1;
                    return;
                default:
                    _resumeFrame = Time.FrameCount + 1;
                    return;
            }
        }
        IsDone = true;
    }
}

/// <summary>Steps every running routine once per frame, after update.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _snapshot = new();

    public int Count => _running.Count;

    public void Add(Routine r) => _running.Add(r);

    public void StepAll()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        foreach (var r in _snapshot)
        {
            if (r.ReadyToStep()) r.Step();
        }
        _running.RemoveAll(r => r.IsDone);
        foreach (var r in _snapshot)
            if (r.IsDone) r.Host?.Routines.Remove(r);
    }

    public void Clear() => _running.Clear();
}
