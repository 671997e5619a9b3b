#nullable enable

using System.Collections;
using Engine.Diagnostics;
using Engine.Host;
using Engine.Timing;

namespace Game.Framework;

// A job run on a worker thread and waited for frame by frame: yield it from a routine. The wait ends
// when the job has finished (with its own result) or when abordTime seconds of unscaled time have
// passed (a failure). The job gets a token that is cancelled when the wait gives up, so it can close
// what it holds; its late result is ignored. Nothing is shared with the job but its own fields.
public class ThreatedJob<T> : IEnumerator
{
    private readonly Func<CancellationToken, (bool success, T result)> _job;
    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _finished;
    private bool _jobSuccess;
    private T? _jobResult;

    protected readonly Thread thread;
    public float abordTime;
    public double endTime;
    public bool started;
    public bool isSuccess;
    public T? result;

    public ThreatedJob(Func<CancellationToken, (bool success, T result)> job, float abortTime)
    {
        _job = job ?? throw new ArgumentNullException(nameof(job));
        abordTime = abortTime;
        thread = new Thread(Run) { IsBackground = true, Name = GetType().Name };
    }

    // True once the wait has ended, successfully or not.
    public bool IsDone { get; private set; }

    public bool keepWaiting
    {
        get
        {
            if (IsDone) return false;
            if (!started)
            {
                endTime = Time.UnscaledSeconds + abordTime;
                started = true;
                thread.Start();
            }
            bool cancelled = _cancel.IsCancellationRequested;
            if (_finished && !cancelled)
            {
                isSuccess = _jobSuccess;
                result = _jobResult;
                End();
                return false;
            }
            if (!cancelled && Time.UnscaledSeconds < endTime) return true;
            started = false;
            isSuccess = false;
            result = default;
            _cancel.Cancel();
            End();
            return false;
        }
    }

    // Gives up at once: the job is told to stop and the wait ends as a failure at its next poll.
    public void Cancel()
    {
        if (IsDone) return;
        _cancel.Cancel();
        if (!started)
        {
            isSuccess = false;
            End();
        }
    }

    protected virtual void OnEnded() { }

    private void End()
    {
        IsDone = true;
        OnEnded();
    }

    private void Run()
    {
        bool success = false;
        T? value = default;
        try
        {
            (success, value) = _job(_cancel.Token);
        }
        catch (OperationCanceledException) { }
        catch (Exception ex)
        {
            string text = ex.GetType().Name + ": " + ex.Message;
            MainThread.Post(() => Log.Info(GetType().Name + ") job failed: " + text));
        }
        _jobResult = value;
        _jobSuccess = success;
        _finished = true;
    }

    bool IEnumerator.MoveNext() => keepWaiting;
    object? IEnumerator.Current => null;
    void IEnumerator.Reset() { }
}

// A job with only a success flag.
public class ThreatedJob : ThreatedJob<bool>
{
    public ThreatedJob(Func<CancellationToken, bool> job, float abortTime)
        : base((job == null ? null : token => (job(token), true))!, abortTime) { }
}

// A job that also reports its end on the main thread, from the poll that ends the wait.
public class ThreatedEvent<T> : ThreatedJob<T>
{
    private readonly Action<bool, T> _onDone;

    public ThreatedEvent(Func<CancellationToken, (bool success, T result)> job, float abortTime, Action<bool, T> onDone)
        : base(job, abortTime) => _onDone = onDone;

    protected override void OnEnded() => Guard.Run(() => _onDone?.Invoke(isSuccess, result!), GetType().Name);
}

public class ThreatedEvent : ThreatedEvent<bool>
{
    public ThreatedEvent(Func<CancellationToken, bool> job, float abortTime, Action<bool> onDone)
        : base((job == null ? null : token => (job(token), true))!, abortTime,
            (onDone == null ? null : (success, _) => onDone(success))!)
    { }
}
