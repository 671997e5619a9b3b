using System.Globalization;
using System.Text;

namespace Engine.Desktop;

/// <summary>
/// Writes the engine's log to standard error and to log.txt in the data folder. At start the
/// previous logs move down (log.1.txt, log.2.txt ...); a log that grows past the size limit is
/// rotated the same way while the game runs.
/// </summary>
public sealed class DesktopLog : IDisposable
{
    public const string FileName = "log.txt";
    public const int KeptLogs = 3;
    public const long MaxBytes = 4 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly string _folder;
    private readonly bool _toStandardError;
    private StreamWriter _writer;
    private long _written;

    public string FilePath { get; }

    private DesktopLog(string folder, bool toStandardError)
    {
        _folder = folder;
        _toStandardError = toStandardError;
        FilePath = Path.Combine(folder, FileName);
    }

    /// <summary>Starts logging into the folder; a folder that cannot be written leaves standard error only.</summary>
    public static DesktopLog Start(string folder, bool toStandardError = true)
    {
        var log = new DesktopLog(folder, toStandardError);
        try
        {
            Directory.CreateDirectory(folder);
            Rotate(folder);
            log.Open();
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("Cannot write the log file in " + folder + ": " + ex.Message);
        }
        Log.AddSink(log.Write);
        return log;
    }

    private void Open()
    {
        var stream = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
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

    public static string Format(LogEntry e) =>
        e.Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + e.Level + "] " + e.Message;

    private void Write(LogEntry entry)
    {
        var line = Format(entry);
        lock (_gate)
        {
            if (_toStandardError) Console.Error.WriteLine(line);
            if (_writer == null) return;
            try
            {
                _writer.WriteLine(line);
                _written += line.Length + 1;
                if (_written > MaxBytes)
                {
                    _writer.Dispose();
                    _writer = null;
                    Rotate(_folder);
                    Open();
                }
            }
            catch (Exception ex)
            {
                _writer = null;
                Console.Error.WriteLine("The log file stopped: " + ex.Message);
            }
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(Write);
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}

/// <summary>Writes a crash file for an exception that escaped the game loop.</summary>
public static class CrashFile
{
    /// <summary>Returns the path written, or null when even that failed.</summary>
    public static string Write(string folder, Exception ex)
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
