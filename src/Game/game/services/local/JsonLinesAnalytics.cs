#nullable enable

using System.Globalization;
using System.Text.Json;

namespace Game.Services.Local;

// Analytics on the desktop: one JSON object per line in a file of the data folder.
public sealed class JsonLinesAnalytics : IAnalyticsLogger
{
    private static readonly object s_gate = new();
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
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.AppendAllText(_path, line + "\n");
        }
    }
}
