using System.Runtime.InteropServices;
using Engine.Desktop;
using Engine.Diagnostics;

namespace Game.Desktop;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) quit the game as closing the window does: the quit notices run,
/// rewards in flight are credited, the offline start is recorded and the last save is written.
/// A second signal while that runs ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly DesktopHost _host;
    private int _received;

    private QuitSignals(DesktopHost host) => _host = host;

    public static QuitSignals Listen(DesktopHost host)
    {
        var signals = new QuitSignals(host);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
        }
        return signals;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return; // the default: the process ends
        context.Cancel = true;
        Log.Info($"{context.Signal} received; the game quits.");
        _host.RequestQuitFromAnyThread();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
