#nullable enable

namespace Game.Logic;

// Writes save texts on a worker thread so the frame never waits for the disk. The main thread
// hands over finished texts; only the newest one waiting is written, so a later text is never
// overtaken by an earlier one. What each write did is kept for the main thread to collect.
public sealed class SaveWriter
{
    public readonly struct Outcome
    {
        public Outcome(SaveStore.WriteResult result, ESaveProblem problem, string message, Exception? error = null)
        {
            Result = result;
            Problem = problem;
            Message = message;
            Error = error;
        }

        public SaveStore.WriteResult Result { get; }
        public ESaveProblem Problem { get; }
        public string Message { get; }
        // An exception the store did not expect (its own failures come as Failed without one).
        public Exception? Error { get; }
    }

    private readonly Func<string, Outcome> _write;
    private readonly object _gate = new();
    private readonly Queue<Outcome> _outcomes = new();
    private string? _waiting;
    private bool _running;

    public SaveWriter(Func<string, Outcome> write) => _write = write;

    // Runs on the writer's thread before each write through a store; tests hold a write back with it.
    public static Action<string> BeforeEachWrite { get; set; } = null!;

    // Writes through the store: temporary file, flush, replace.
    public static SaveWriter For(SaveStore store) => new(text =>
    {
        BeforeEachWrite?.Invoke(text);
        SaveStore.WriteResult result = store.Write(text);
        return new Outcome(result, store.LastProblem, store.LastProblemMessage!);
    });

    // True while a text waits or is being written.
    public bool IsBusy
    {
        get { lock (_gate) return _running; }
    }

    // Hands a text over and returns at once. A text still waiting from before is dropped: this one
    // holds everything it held.
    public void Submit(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (_gate)
        {
            _waiting = text;
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => Run(), null);
    }

    // Blocks until nothing waits or is being written; false when the time ran out first.
    public bool WaitIdle(TimeSpan timeout)
    {
        long end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_running)
            {
                long left = end - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    // The outcomes of the writes finished since the last call, oldest first (asked every frame, so
    // nothing is made while there are none).
    public IReadOnlyList<Outcome> TakeOutcomes()
    {
        lock (_gate)
        {
            if (_outcomes.Count == 0) return Array.Empty<Outcome>();
            var taken = _outcomes.ToArray();
            _outcomes.Clear();
            return taken;
        }
    }

    private void Run()
    {
        while (true)
        {
            string? text;
            lock (_gate)
            {
                if (_waiting == null)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                text = _waiting;
                _waiting = null;
            }
            Outcome outcome;
            try
            {
                outcome = _write(text);
            }
            catch (Exception e)
            {
                // Reported on the main thread like any failed write; this thread must not die with it.
                outcome = new Outcome(SaveStore.WriteResult.Failed, ESaveProblem.WriteFailed, e.Message, e);
            }
            lock (_gate) _outcomes.Enqueue(outcome);
        }
    }
}
