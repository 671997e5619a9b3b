namespace Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>
/// The engine's log. Sinks receive every line; the host adds a file and standard error,
/// tests add a capturing sink.
/// </summary>
public static class Log
{
    private static readonly List<Action<LogEntry>> Sinks = new();
    private static readonly object Gate = new();

    public static void AddSink(Action<LogEntry> sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(Action<LogEntry> sink) { lock (Gate) Sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with its stack; where names the callback that threw.</summary>
    public static void Exception(Exception ex, string? where = null) =>
        Write(LogLevel.Error, (where == null ? "" : where + ": ") + ex);

    public static void Write(LogLevel level, string message)
    {
        Action<LogEntry>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        var entry = new LogEntry(level, message ?? "", DateTime.Now);
        foreach (var s in sinks)
        {
            try { s(entry); }
            catch { /* a broken sink must not break the game */ }
        }
    }
}

/// <summary>Runs callbacks so that an exception is logged and the frame goes on.</summary>
public static class Guard
{
    public static void Run(Action action, string where)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, where); }
    }

    public static void Run<T>(Action<T> action, T arg, string where)
    {
        if (action == null) return;
        try { action(arg); }
        catch (Exception ex) { Log.Exception(ex, where); }
    }
}
