using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using Engine.Platform;

namespace Engine.Desktop;

/// <summary>
/// Writes the engine's log to standard error and to log.txt in the data folder. Only the copy of the
/// game that holds the data folder's lock rotates the logs, and only at start (log.txt to log.1.txt
/// and so on); a second copy writes its own log.copy-&lt;pid&gt;.txt. A log that reaches the size limit
/// stops growing rather than pushing out earlier runs. A line repeated at once is counted, not
/// repeated, and every line is escaped so that outside text cannot drive the terminal.
/// </summary>
public sealed class DesktopLog : IDisposable
{
    public const string FileName = "log.txt";
    public const int KeptLogs = 3;
    public const long MaxBytes = 4 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly bool _toStandardError;
    private StreamWriter? _writer;
    private long _written;
    private LogEntry? _last;
    private int _repeats;

    public string FilePath { get; }

    private DesktopLog(string folder, string fileName, bool toStandardError)
    {
        _toStandardError = toStandardError;
        FilePath = Path.Combine(folder, fileName);
    }

    /// <summary>Starts logging into the folder; a folder that cannot be written leaves standard error only.</summary>
    public static DesktopLog Start(string folder, bool toStandardError = true, bool holdsLock = true)
    {
        var log = new DesktopLog(folder, holdsLock ? FileName : OtherCopyFileName(Environment.ProcessId), toStandardError);
        try
        {
            Directory.CreateDirectory(folder);
            if (holdsLock) Rotate(folder);
            else PruneOtherCopyLogs(folder);
            log.Open();
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("Cannot write the log file in " + folder + ": " + TextSafety.Escape(ex.Message));
        }
        Log.AddSink(log.Write);
        return log;
    }

    public static string OtherCopyFileName(int pid) => "log.copy-" + pid.ToString(CultureInfo.InvariantCulture) + ".txt";

    private void Open()
    {
        // The log is made afresh: a named pipe in its place would hold the start for good until
        // something reads it, and a link would write the log somewhere else.
        if (File.Exists(FilePath) || new FileInfo(FilePath).LinkTarget != null) File.Delete(FilePath);
        var stream = new FileStream(FilePath, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        _written = 0;
    }

    /// <summary>Moves log.txt to log.1.txt, log.1.txt to log.2.txt and so on, dropping the oldest.</summary>
    public static void Rotate(string folder)
    {
        string Name(int i) => Path.Combine(folder, i == 0 ? FileName : $"log.{i.ToString(CultureInfo.InvariantCulture)}.txt");
        var oldest = Name(KeptLogs);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int i = KeptLogs - 1; i >= 0; i--)
            if (File.Exists(Name(i))) File.Move(Name(i), Name(i + 1), overwrite: true);
    }

    // Second copies' logs: the newest few are kept.
    private static void PruneOtherCopyLogs(string folder)
    {
        var old = new DirectoryInfo(folder).GetFiles("log.copy-*.txt").OrderByDescending(f => f.LastWriteTimeUtc).Skip(KeptLogs - 1);
        foreach (var f in old)
        {
            try { f.Delete(); }
            catch (IOException) { }
        }
    }

    // Lines after the first (stack traces) are indented, so that no text can pass for a line of its own.
    public static string Format(LogEntry e)
    {
        string message = TextSafety.EscapeKeepingLines(e.Message);
        if (message.Contains('\n'))
            message = string.Join("\n", message.Split('\n').Select((l, i) => i == 0 || l.StartsWith(' ') ? l : "  " + l));
        return e.Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + e.Level + "] " + message;
    }

    private void Write(LogEntry entry)
    {
        lock (_gate)
        {
            if (_last is { } last && last.Level == entry.Level && last.Message == entry.Message)
            {
                _repeats++;
                return;
            }
            FlushRepeats();
            _last = entry;
            WriteLine(Format(entry));
        }
    }

    private void FlushRepeats()
    {
        if (_repeats == 0 || _last is not { } last) return;
        WriteLine(Format(new LogEntry(last.Level, $"(the line above was repeated {_repeats} more times)", DateTime.Now)));
        _repeats = 0;
    }

    private void WriteLine(string line)
    {
        if (_toStandardError) Console.Error.WriteLine(line);
        if (_writer == null) return;
        try
        {
            if (_written + line.Length + 1 > MaxBytes)
            {
                _writer.WriteLine(Format(new LogEntry(LogLevel.Warning,
                    $"The log file reached {MaxBytes / (1024 * 1024)} MiB; later lines go to standard error only.", DateTime.Now)));
                _writer.Dispose();
                _writer = null;
                return;
            }
            _writer.WriteLine(line);
            _written += line.Length + 1;
        }
        catch (Exception ex)
        {
            _writer = null;
            Console.Error.WriteLine("The log file stopped: " + TextSafety.Escape(ex.Message));
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(Write);
        lock (_gate)
        {
            FlushRepeats();
            _last = null;
            try { _writer?.Dispose(); }
            catch (IOException) { }
            _writer = null;
        }
    }
}

/// <summary>Writes a crash file for an exception that escaped the game loop.</summary>
public static class CrashFile
{
    /// <summary>Returns the path written, or null when even that failed.</summary>
    public static string? Write(string folder, Exception ex)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, "crash-" + stamp + ".txt");
            var text = new StringBuilder()
                .Append("Tiny Shop Street crashed at ")
                .AppendLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture))
                .Append("Version: ").AppendLine(Device.Current.AppVersion)
                .Append("OS: ").AppendLine(Environment.OSVersion.ToString())
                .Append(".NET: ").AppendLine(Environment.Version.ToString())
                .AppendLine()
                .AppendLine(ex.ToString())
                .ToString();
            File.WriteAllText(path, text);
            return path;
        }
        catch
        {
            return null;
        }
    }
}
