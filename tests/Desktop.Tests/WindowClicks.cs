using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Mouse clicks into a running game's window, sent with xdotool on the test display.</summary>
public static class WindowClicks
{
    public static string Problem => VirtualDisplay.FindOnPath("xdotool") == null ? "xdotool is not on PATH (install the xdotool package)." : null;

    /// <summary>Presses and releases the left button at a point of the window (pixels from its top-left
    /// corner), held for longer than a frame so the game sees it.</summary>
    public static void Click(string display, int x, int y)
    {
        string window = Run(display, "search", "--sync", "--name", "Tiny Shop Street").Split('\n')[0].Trim();
        Run(display, "mousemove", "--window", window, x.ToString(), y.ToString());
        Run(display, "mousedown", "1");
        Thread.Sleep(100);
        Run(display, "mouseup", "1");
    }

    private static string Run(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000) || p.ExitCode != 0)
            throw new InvalidOperationException("xdotool " + string.Join(' ', args) + " failed: " + p.StandardError.ReadToEnd());
        return output;
    }
}

/// <summary>A display theory that also needs xdotool; skipped without it outside CI.</summary>
public sealed class ClickTheoryAttribute : TheoryAttribute
{
    public ClickTheoryAttribute()
    {
        if (VirtualDisplay.IsCi) return;
        if (VirtualDisplay.Problem is { } problem) Skip = "No display: " + problem;
        else if (WindowClicks.Problem is { } missing) Skip = missing;
    }
}
