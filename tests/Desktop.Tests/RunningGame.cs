/*
 * Starts the game as a child process and lets a test wait for its output, send it signals and read
 * its exit code. Reader threads collect standard error in a buffer guarded by a lock, and WaitFor
 * polls that buffer. Dispose kills a game that is still running, so a failed test leaves no
 * process behind.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Desktop.Tests;

/// <summary>The game executable running in the background: its standard error is followed line by line.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stderr = new();

    public RunningGame(string display, IDictionary<string, string> environment, params string[] args)
    {
        var psi = new ProcessStartInfo(GameProcess.DotnetPath())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(GameProcess.GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A null display leaves the inherited DISPLAY as it is.
        if (display != null) psi.Environment["DISPLAY"] = display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (environment != null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        _process = Process.Start(psi)!;
        // The game sees the end of its input at once and cannot block on reading it.
        _process.StandardInput.Close();
        // The output is thrown away but must still be read, or a full pipe would block the game.
        _process.OutputDataReceived += (_, _) => { };
        // Runs on a reader thread, hence the lock. Null data marks the end of the stream.
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_stderr) _stderr.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public string StandardError { get { lock (_stderr) return _stderr.ToString(); } }

    /// <summary>Waits until standard error holds the text. The bound only stops a hung test.</summary>
    public void WaitFor(string text, int seconds = 120)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        // Searches all output since the start, so a text that was already printed returns at once.
        while (!StandardError.Contains(text, StringComparison.Ordinal))
        {
            // Looks a second time, because the text may have arrived between the loop's test and
            // the exit.
            if (_process.HasExited && !StandardError.Contains(text, StringComparison.Ordinal))
                throw new InvalidOperationException($"The game ended before \"{text}\":\n" + StandardError);
            if (DateTime.UtcNow > end) throw new TimeoutException($"No \"{text}\" from the game:\n" + StandardError);
            Thread.Sleep(50);
        }
    }

    public void Signal(int signal)
    {
        // kill returns 0 on success; otherwise the error number was kept by SetLastError.
        if (kill(_process.Id, signal) != 0) throw new InvalidOperationException("kill failed: " + Marshal.GetLastPInvokeError());
    }

    public const int SIGINT = 2, SIGKILL = 9, SIGTERM = 15;

    /// <summary>The exit code; fails when the game has not ended within the (generous) bound.</summary>
    public int WaitForExit(int seconds = 120)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds)))
            throw new TimeoutException("The game did not exit:\n" + StandardError);
        // The overload with a time limit does not wait for the redirected output to be drained;
        // this one does, so StandardError is complete afterwards.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        // The process may end between the check and the kill, which throws; it is gone then
        // anyway.
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); } catch { }
        _process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
