using Engine.Diagnostics;

namespace Engine.Tweening;

public enum LoopType
{
    /// <summary>Every loop plays from the start again.</summary>
    Restart,
    /// <summary>Every other loop plays backwards.</summary>
    Yoyo,
}

/// <summary>
/// A running animation and its handle. A tween begins at the first tweens phase after it was made
/// (never inline), waits its delay, reads its start value, plays its loops and then ends by itself.
/// Once it has ended (completed or killed) <see cref="IsActive"/> is false and the handle does nothing.
/// A tween inside a <see cref="Sequence"/> is driven by the sequence and ends with it.
/// </summary>
public abstract class Tween
{
    internal enum TweenState { Pending, Running, Done }

    internal TweenState State = TweenState.Pending;
    internal Sequence Parent = null!;

    internal Action? StartAction, UpdateAction, CompleteAction, KillAction;

    /// <summary>Frame deltas are rounded floats; ends within this many seconds count as reached.</summary>
    internal const float Epsilon = 1e-5f;

    private double _elapsed;
    private bool _begun;
    private bool _paused;
    private int _loop;
    private bool _nestedDone;

    private protected Tween() => Tweens.Register(this);

    /// <summary>What the tween animates; <see cref="Tweens.Kill(object, bool)"/> finds tweens by it.</summary>
    public object Target { get; internal set; } = null!;

    /// <summary>Length of one loop in seconds (a sequence: the length of its timeline).</summary>
    public float Duration { get; private protected set; }

    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 repeats without end.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; } = Tweens.DefaultEase;

    /// <summary>True when the tween runs on unscaled time.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>True until the tween has completed or been killed.</summary>
    public bool IsActive => State != TweenState.Done;

    public bool IsPlaying => IsActive && !_paused;

    /// <summary>True once the tween has reached its end (by playing or by <see cref="Complete"/>).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True while the delay is over and the tween has read its start value.</summary>
    public bool HasBegun => _begun;

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => IsComplete && Loops > 0 ? Loops : _loop;

    public bool IsInfinite => Loops < 0;

    public bool IsNested => Parent != null;

    /// <summary>Length with the delay and every loop; infinity for an endless tween.</summary>
    public float TotalDuration => IsInfinite ? float.PositiveInfinity : Delay + Duration * LoopCount;

    private int LoopCount => Loops <= 0 ? 1 : Loops;

    public void Pause() => _paused = true;

    public void Play() => _paused = false;

    /// <summary>Jumps to the end (end values, remaining sequence callbacks, OnComplete once), then ends.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>
    /// Ends the tween. Without <paramref name="complete"/> the target stays where it is and OnComplete does
    /// not run; with it the tween first jumps to its end. OnKill runs either way. An endless tween completes
    /// at the end of the loop it is in.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (State == TweenState.Done) return;
        if (Parent != null)
        {
            Log.Warning("A tween inside a sequence ends with its sequence; kill the sequence instead.");
            return;
        }
        if (complete && !IsComplete) CompleteNow();
        End();
    }

    // ---- driving ----

    /// <summary>Read the start values (when the delay is over).</summary>
    private protected virtual void CaptureStart() { }

    /// <summary>Show loop number <paramref name="loop"/> at fraction t (0..1) of the loop.</summary>
    private protected abstract void RenderLoop(int loop, float t, bool forward);

    /// <summary>A new loop begins (after the previous one was shown at its end).</summary>
    private protected virtual void OnLoopBegin(int loop) { }

    /// <summary>Called once when the tween ends for good.</summary>
    private protected virtual void OnEnded() { }

    /// <summary>True when the target (or a nested tween's target) was destroyed.</summary>
    internal virtual bool TargetGone() => Tweens.IsGone(Target);

    /// <summary>One frame of a top-level tween.</summary>
    internal void Step(float dt)
    {
        if (State == TweenState.Done || _paused) return;
        if (TargetGone())
        {
            End();
            return;
        }
        State = TweenState.Running;
        _elapsed += dt;
        if (_elapsed + Epsilon < Delay) return;
        if (!_begun)
        {
            Begin();
            if (State == TweenState.Done) return;
        }
        AdvanceTo((float)Math.Max(0.0, _elapsed - Delay), forward: true, nested: false);
    }

    /// <summary>Moves a nested tween to a position on its parent's timeline (delay included).</summary>
    internal void SeekNested(float position, bool forward)
    {
        if (!_begun)
        {
            if (!forward || position + Epsilon < Delay) return;
            Begin();
        }
        float p = MathF.Max(0f, position - Delay);
        if (forward && _nestedDone && p >= Duration * LoopCount - Epsilon) return;
        AdvanceTo(p, forward, nested: true);
    }

    /// <summary>Puts a nested tween back to its start for a new loop of its parent.</summary>
    internal void RewindNested()
    {
        if (!_begun) return;
        AdvanceTo(0f, forward: false, nested: true);
    }

    private void Begin()
    {
        _begun = true;
        CaptureStart();
        Guard.Run(StartAction!, "Tween.OnStart");
    }

    private void AdvanceTo(float pos, bool forward, bool nested)
    {
        bool finite = nested || !IsInfinite;
        int loops = LoopCount;
        float d = Duration;
        if (d <= 0f)
        {
            if (nested && !forward)
            {
                // Rewound by its sequence: back to the start, ready to end again on the next pass.
                RenderLoop(0, 0f, false);
                _nestedDone = false;
                return;
            }
            RenderLoop(finite ? loops - 1 : 0, 1f, forward);
            if (State == TweenState.Done) return;
            Guard.Run(UpdateAction!, "Tween.OnUpdate");
            ReachEnd(nested);
            return;
        }

        bool end = finite && pos >= d * loops - Epsilon;
        int loop;
        float t;
        if (end)
        {
            loop = loops - 1;
            t = 1f;
        }
        else
        {
            loop = (int)(pos / d);
            if (finite && loop > loops - 1) loop = loops - 1;
            t = Math.Clamp((pos - loop * d) / d, 0f, 1f);
        }

        if (forward)
        {
            // A long frame that skips whole loops shows only the last skipped one.
            if (loop - _loop > 2) _loop = loop - 1;
            while (_loop < loop)
            {
                RenderLoop(_loop, 1f, true);
                if (State == TweenState.Done) return;
                _loop++;
                OnLoopBegin(_loop);
            }
        }
        else _loop = loop;

        RenderLoop(_loop, t, forward);
        if (State == TweenState.Done) return;
        Guard.Run(UpdateAction!, "Tween.OnUpdate");
        if (State == TweenState.Done) return;
        if (end) ReachEnd(nested);
        else if (nested) _nestedDone = false;
    }

    private void ReachEnd(bool nested)
    {
        if (nested)
        {
            if (_nestedDone) return;
            _nestedDone = true;
            Guard.Run(CompleteAction!, "Tween.OnComplete");
            return;
        }
        if (IsComplete) return;
        IsComplete = true;
        Guard.Run(CompleteAction!, "Tween.OnComplete");
        End();
    }

    private void CompleteNow()
    {
        if (!_begun)
        {
            _begun = true;
            CaptureStart();
            Guard.Run(StartAction!, "Tween.OnStart");
            if (State == TweenState.Done) return;
        }
        if (IsInfinite)
        {
            RenderLoop(_loop, 1f, true);
            if (State == TweenState.Done) return;
            Guard.Run(UpdateAction!, "Tween.OnUpdate");
            if (State == TweenState.Done) return;
            IsComplete = true;
            Guard.Run(CompleteAction!, "Tween.OnComplete");
            return;
        }
        AdvanceTo(Duration * LoopCount, forward: true, nested: false);
    }

    /// <summary>Ends the tween: no more steps, OnKill once.</summary>
    internal void End()
    {
        if (State == TweenState.Done) return;
        State = TweenState.Done;
        OnEnded();
        Guard.Run(KillAction!, "Tween.OnKill");
    }

    /// <summary>Ends the tween after its own code threw; callbacks do not run again.</summary>
    internal void Abort()
    {
        if (State == TweenState.Done) return;
        State = TweenState.Done;
        OnEnded();
    }

    internal void CheckNotStarted(string what)
    {
        if (_begun || State != TweenState.Pending)
            throw new InvalidOperationException(what + " must be set before the tween starts.");
    }
}
