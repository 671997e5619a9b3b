using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The X display the game windows open on: $DISPLAY when set, else an Xvfb of our own on a free
/// display number, stopped when the test run ends.
/// </summary>
public static class VirtualDisplay
{
    private static readonly Lazy<(string display, string problem)> Shared = new(Resolve);
    private static Process _xvfb;

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why no display can be had, or null when one is there.</summary>
    public static string Problem => Shared.Value.problem;

    /// <summary>The DISPLAY value for child processes; fails the test when there is none.</summary>
    public static string Require()
    {
        var (display, problem) = Shared.Value;
        if (display == null) throw new InvalidOperationException("No display for the desktop smoke test: " + problem);
        return display;
    }

    private static (string, string) Resolve()
    {
        var env = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(env)) return (env, null);
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) return (null, "DISPLAY is not set and Xvfb is not on PATH (install the xvfb package).");
        try
        {
            var psi = new ProcessStartInfo(xvfb)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = false,
                UseShellExecute = false,
            };
            // -displayfd picks a free display number and prints it once the server accepts clients.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            var stderr = new System.Text.StringBuilder();
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
            {
                try { p.Kill(); } catch { }
                lock (stderr) return (null, "Xvfb did not start: " + stderr);
            }
            _xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return (":" + line.Result.Trim(), null);
        }
        catch (Exception ex)
        {
            return (null, "Xvfb could not be started: " + ex.Message);
        }
    }

    public static void Stop()
    {
        var p = _xvfb;
        _xvfb = null;
        if (p == null) return;
        try
        {
            if (!p.HasExited) { p.Kill(); p.WaitForExit(5000); }
        }
        catch { /* already gone */ }
        p.Dispose();
    }

    public static string FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

/// <summary>
/// A test that needs a window. Skipped when no display can be had, except under CI, where a
/// missing display is a failure.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!VirtualDisplay.IsCi && VirtualDisplay.Problem is { } problem) Skip = "No display: " + problem;
    }
}

/// <summary>Stops our own Xvfb after the display tests.</summary>
public sealed class DisplayFixture : IDisposable
{
    public void Dispose() => VirtualDisplay.Stop();
}

[CollectionDefinition("display")]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture> { }

/// <summary>A theory that needs a window; skipped like <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!VirtualDisplay.IsCi && VirtualDisplay.Problem is { } problem) Skip = "No display: " + problem;
    }
}
