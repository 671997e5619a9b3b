namespace Engine.Diagnostics;

/// <summary>Collects log lines while alive; tests use it to fail on unexpected errors.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    public LogCapture() => Log.AddSink(OnEntry);

    private void OnEntry(LogEntry e) { lock (_gate) _entries.Add(e); }

    public IReadOnlyList<LogEntry> Entries { get { lock (_gate) return _entries.ToArray(); } }

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear() { lock (_gate) _entries.Clear(); }

    /// <summary>Throws when an error line was logged that matches none of the allowed fragments.</summary>
    public void AssertNoUnexpectedErrors(params string[] allowed)
    {
        var bad = Errors.Where(e => !allowed.Any(a => e.Message.Contains(a, StringComparison.Ordinal))).ToList();
        if (bad.Count > 0)
            throw new InvalidOperationException("Unexpected error lines:\n" + string.Join("\n", bad.Select(b => b.Message)));
    }

    public void Dispose() => Log.RemoveSink(OnEntry);
}
