using System.Collections.Concurrent;
using Engine.Diagnostics;

namespace Engine.Host;

/// <summary>A queue that other threads and async work use to hand results to the main thread.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public static void Post(Action action)
    {
        if (action != null) Queue.Enqueue(action);
    }

    public static int PendingCount => Queue.Count;

    internal static void Bind() => _mainThreadId = Environment.CurrentManagedThreadId;

    internal static void Drain()
    {
        // Only what was queued before this frame began runs now; the rest waits a frame.
        int n = Queue.Count;
        for (int i = 0; i < n && Queue.TryDequeue(out var a); i++)
            Guard.Run(a, "Main-thread work");
    }

    internal static void Clear()
    {
        while (Queue.TryDequeue(out _)) { }
    }
}
