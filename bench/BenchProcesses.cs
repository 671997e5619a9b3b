/*
 * Starts and watches the processes that the windowed benchmarks measure. RunMode blocks until its
 * child exits and hands back the collected output, while Start and StartSelf return a running
 * Child that gathers both streams in the background and has to be disposed by the caller. A
 * windowed measurement goes from Start or StartSelf to WaitForError or WaitForWindow, and ends
 * with Terminate or Stop. The window search and the signal go through xdotool and libc, so those
 * parts need an X display and a Unix system.
 */
using System.Diagnostics;
using System.Text;

namespace Bench;

/// <summary>Child processes of the windowed benchmarks: the game's executable, this bench's own modes, xdotool.</summary>
internal static class BenchProcesses
{
    /// <summary>Runs a mode of this bench in a process of its own: its exit code and standard output.</summary>
    public static (int code, string output) RunMode(string mode, params (string name, string value)[] environment)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the process path is dotnet itself, so the assembly has to come
        // before the mode. A bench started from its own executable passes the mode alone.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(BenchProcesses).Assembly.Location);
        psi.ArgumentList.Add(mode);
        // These values go on top of the inherited environment and replace a variable of the same
        // name.
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var child = Process.Start(psi)!;
        // Standard error is read and thrown away. Left unread, a full pipe would block the child
        // while ReadToEnd below waits for its standard output to close.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return (child.ExitCode, output);
    }

    /// <summary>A baseline window's device at the game's default size, without waiting for the display's refresh.</summary>
    public static Microsoft.Xna.Framework.GraphicsDeviceManager WindowDevice(Microsoft.Xna.Framework.Game game) => new(game)
    {
        PreferredBackBufferWidth = Engine.Desktop.DesktopOptions.DefaultWidth,
        PreferredBackBufferHeight = Engine.Desktop.DesktopOptions.DefaultHeight,
        SynchronizeWithVerticalRetrace = false,
    };

    /// <summary>A window mode's run: its figures measured on this display and printed; 1 when they could not be had.</summary>
    public static int RunOnDisplay<T>(string mode, Func<string, Action<string>, T?> measure, Action<T> print) where T : class
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // A missing display counts as a skipped run, not a failed one, so the exit code is 0. The
        // value 1 is kept for a measure that returned null.
        if (string.IsNullOrEmpty(display)) { Console.WriteLine(mode + ": needs DISPLAY (a virtual screen will do)"); return 0; }
        var figures = measure(display, Console.WriteLine);
        if (figures == null) return 1;
        print(figures);
        return 0;
    }

    /// <summary>
    /// A running process whose output is collected line by line as it arrives, so its log can be
    /// searched before it exits. Disposing it also kills the process if it still runs.
    /// </summary>
    public sealed class Child : IDisposable
    {
        private readonly StringBuilder _stderr = new();
        private readonly StringBuilder _stdout = new();
        public Process Process { get; }

        public Child(ProcessStartInfo psi)
        {
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            psi.RedirectStandardInput = true;
            psi.UseShellExecute = false;
            Process = Process.Start(psi)!;
            // With its input closed at once, a child that reads standard input sees the end of the
            // stream instead of waiting.
            Process.StandardInput.Close();
            // The handlers run on other threads than the readers, hence a lock on each builder. A
            // null Data marks the end of the stream, not an empty line.
            Process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_stdout) _stdout.AppendLine(e.Data); };
            Process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_stderr) _stderr.AppendLine(e.Data); };
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public string StandardError { get { lock (_stderr) return _stderr.ToString(); } }
        public string StandardOutput { get { lock (_stdout) return _stdout.ToString(); } }

        /// <summary>Waits for the text on standard error (the game logs there); false on time-out or exit.</summary>
        public bool WaitForError(string text, int seconds)
        {
            var end = DateTime.UtcNow.AddSeconds(seconds);
            while (!StandardError.Contains(text, StringComparison.Ordinal))
            {
                // The text may arrive between the loop's test and this one, so the log is searched
                // once more before giving up.
                if (Process.HasExited || DateTime.UtcNow > end) return StandardError.Contains(text, StringComparison.Ordinal);
                Thread.Sleep(50);
            }
            return true;
        }

        public void Stop()
        {
            if (Process.HasExited) return;
            // The process can exit between the check above and the kill, which then throws
            // InvalidOperationException. That outcome is the wanted one, so it is swallowed.
            try { Process.Kill(); } catch (InvalidOperationException) { }
            Process.WaitForExit(10000);
        }

        public void Dispose()
        {
            Stop();
            Process.Dispose();
        }
    }

    /// <summary>
    /// Sends a signal to a process by its id; Terminate drops the result, so a process that is
    /// already gone raises no exception there.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>SIGTERM: the game quits as closing its window does.</summary>
    public static void Terminate(int pid) => kill(pid, 15);

    public static Child Start(string file, IEnumerable<string> args, string? display)
    {
        var psi = new ProcessStartInfo(file);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // With a display given, the child draws on that X screen, and Mesa is told to render in
        // software. With null, both variables stay as inherited.
        if (display != null)
        {
            psi.Environment["DISPLAY"] = display;
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        }
        return new Child(psi);
    }

    /// <summary>Runs one of this bench's modes in a process of its own.</summary>
    public static Child StartSelf(string mode, string display)
    {
        // When the process path is unknown the name falls back to dotnet, which also makes the
        // test below true, so the assembly path is put first.
        var self = Environment.ProcessPath ?? "dotnet";
        var dll = typeof(BenchProcesses).Assembly.Location;
        bool viaDotnet = Path.GetFileNameWithoutExtension(self) == "dotnet";
        return Start(self, viaDotnet ? new[] { dll, mode } : new[] { mode }, display);
    }

    /// <summary>The X window of a process, once it is mapped; null after the bound.</summary>
    public static string? WaitForWindow(int pid, string display, int seconds = 60)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        // The bound is tested before each search, so a bound of 0 seconds returns null without
        // running xdotool.
        while (DateTime.UtcNow < end)
        {
            var ids = Xdotool(display, "search", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The search prints one window id a line. The first is taken when there are several,
            // and blank output means another try after 200 ms.
            var first = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (first != null) return first;
            Thread.Sleep(200);
        }
        return null;
    }

    public static string Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both streams are drained at the same time, so neither pipe can fill and stall xdotool.
        // The exit code is not looked at: a search without a match just gives empty text.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        _ = err.Result;
        return output;
    }

    /// <summary>The game's built executable (the newest TinyShopStreet.dll under src/Game.Desktop/bin).</summary>
    public static string? FindGameDll(string? configuration = null)
    {
        // Climbs from the bench's own folder towards the root. The first ancestor that has the
        // game's bin folder settles the answer, even when no build in it passes the filters and
        // the result is null.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var bin = Path.Combine(dir.FullName, "src", "Game.Desktop", "bin");
            if (!Directory.Exists(bin)) continue;
            return Directory.EnumerateFiles(bin, "TinyShopStreet.dll", SearchOption.AllDirectories)
                .Where(p => configuration == null || p.Contains(Path.DirectorySeparatorChar + configuration + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                .Where(p => !p.Contains(Path.DirectorySeparatorChar + "publish" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                // A build for another platform (bin/Release/net10.0/win-x64) does not run here.
                .Where(p => Path.GetFileName(Path.GetDirectoryName(p)) is { } dir &&
                            (dir.StartsWith("net", StringComparison.Ordinal) || dir == System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier))
                .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
        }
        return null;
    }
}
