using System.Diagnostics;

namespace Engine.Timing;

/// <summary>A source of real elapsed seconds. The host uses the system clock, tests a manual one.</summary>
public interface IClock
{
    double ElapsedSeconds { get; }
}

public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double ElapsedSeconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IClock
{
    public double ElapsedSeconds { get; private set; }
    public void Advance(double seconds) => ElapsedSeconds += Math.Max(0, seconds);
}
