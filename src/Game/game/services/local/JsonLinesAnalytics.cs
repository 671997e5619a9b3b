#nullable enable

using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Platform;

namespace Game.Services.Local;

// Analytics on the desktop: one JSON object per line in a file of the data folder. A file that
// cannot be written (a folder or a named pipe by that name, no rights, a full disk) costs the events
// and one warning per file and run; the game goes on.
public sealed class JsonLinesAnalytics : IAnalyticsLogger
{
    private static readonly object s_gate = new();
    private static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);
    private readonly string _path;

    public JsonLinesAnalytics(string path) => _path = path;

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        var line = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["time"] = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
            ["event"] = name,
            ["params"] = new Dictionary<string, string> { [parameterName] = parameterValue },
        });
        lock (s_gate)
        {
            try
            {
                // Opening a named pipe to append would wait for a reader for good.
                var kind = SafeFile.KindOf(_path);
                if (kind is not (FileKind.Missing or FileKind.Regular))
                    throw new RefusedFileException(_path, kind, $"\"{_path}\" is {SafeFile.Describe(kind)}, not a regular file");
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                File.AppendAllText(_path, line + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (s_warned.Add(Path.GetFullPath(_path)))
                    Log.Warning($"Analytics events cannot be written ({e.Message}); they are left out for this run.");
            }
        }
    }
}
