using System.Runtime.InteropServices;

namespace Game.Desktop;

/// <summary>
/// Bounds the time the process may take to end once the last save is written and the log is
/// closed: window and GL driver shut-down can hang in native code, so a background thread ends the
/// process with the exit code already decided if it is still alive after the grace time.
/// </summary>
public static class ExitGuard
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(3);

    private static int s_armed;

    public static void Arm(int exitCode, TimeSpan? grace = null)
    {
        if (Interlocked.Exchange(ref s_armed, 1) == 1) return;
        var wait = grace ?? Grace;
        var thread = new Thread(() =>
        {
            Thread.Sleep(wait);
            End(exitCode);
        })
        {
            IsBackground = true,
            Name = "exit guard",
        };
        thread.Start();
    }

    // _exit skips the native exit handlers, where a hung driver would stop us again.
    private static void End(int exitCode)
    {
        if (!OperatingSystem.IsWindows())
        {
            try { _exit(exitCode); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        Environment.Exit(exitCode);
    }

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void _exit(int status);
}
