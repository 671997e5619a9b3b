/*
 * Starts the game in a child process, waits for it and hands back its exit code and both output
 * streams. Run builds the command from DotnetPath and GameDll, sets the display, then gathers
 * output through events until the process ends or three minutes pass.
 */
using System.Diagnostics;
using System.Text;

namespace Desktop.Tests;

/// <summary>Runs the built game executable (TinyShopStreet.dll) with arguments and collects its output.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string StandardOutput, string StandardError);

    public static string GameDll()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "TinyShopStreet.dll");
        if (File.Exists(here)) return here;
        throw new FileNotFoundException("TinyShopStreet.dll is not next to the tests; build the solution first.", here);
    }

    public static string DotnetPath()
    {
        var self = Environment.ProcessPath;
        // When the tests themselves run under dotnet, the same host starts the game; otherwise the
        // environment variable is tried, then whatever PATH finds.
        if (self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        return "dotnet";
    }

    public static Result Run(string display, params string[] args)
    {
        var psi = new ProcessStartInfo(DotnetPath())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits this process's environment, so a null display must remove DISPLAY, or
        // the game would still find the one of the desktop.
        if (display != null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";

        using var p = Process.Start(psi)!;
        // Closing the input lets a read from it end at once instead of waiting.
        p.StandardInput.Close();
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        // Both streams are drained while the game runs; a full pipe that nobody reads would block
        // it. The handlers run on other threads, hence the lock.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // A guard against a hung window, not a speed check.
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            try { p.Kill(entireProcessTree: true); } catch { }
            throw new TimeoutException("The game did not exit. Standard error:\n" + stderr);
        }
        // The wait with a timeout can return before the last output events have arrived. This one
        // without a timeout waits for them too, so the text is complete.
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }
}
