#nullable enable

namespace Game.Framework;

// Where the game's warnings and errors go. The host replaces the sinks with its own log.
public static class GameLog
{
    public static Action<string> InfoSink { get; set; } = message => Console.Error.WriteLine(message);
    public static Action<string> WarningSink { get; set; } = message => Console.Error.WriteLine("Warning: " + message);
    public static Action<string> ErrorSink { get; set; } = message => Console.Error.WriteLine("Error: " + message);

    public static void Info(string message) => InfoSink?.Invoke(message);
    public static void Warning(string message) => WarningSink?.Invoke(message);
    public static void Error(string message) => ErrorSink?.Invoke(message);
}
