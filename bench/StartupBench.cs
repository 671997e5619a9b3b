using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// Process start to the start prompt with the real assets: headless (a child process of this
/// benchmark) and through the real executable under the virtual screen; and the table load time.
/// </summary>
internal static class StartupBench
{
    private static readonly Regex Ready = new(@"Start prompt ready ([0-9.]+) s", RegexOptions.CultureInvariant);

    public static int Run()
    {
        var assets = Engine.Desktop.DesktopPaths.FindAssetsFolder();
        if (assets == null) { Console.WriteLine("startup: assets folder not found"); return 1; }

        var load = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            var watch = Stopwatch.StartNew();
            new DataManager().Init(name =>
            {
                var path = Path.Combine(assets, "data", name + ".json");
                return File.Exists(path) ? File.ReadAllText(path) : null;
            });
            load.Add(watch.Elapsed.TotalSeconds);
        }
        Program.Report("data tables (15) load", load);

        var self = Environment.ProcessPath;
        var dll = typeof(StartupBench).Assembly.Location;
        var headless = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            bool viaDotnet = Path.GetFileNameWithoutExtension(self) == "dotnet";
            var t = RunAndRead(self, viaDotnet ? new[] { dll, "startup-child" } : new[] { "startup-child" }, null);
            if (t != null) headless.Add(t.Value);
        }
        Program.Report("headless: process start to prompt", headless);

        var exe = Path.Combine(Path.GetDirectoryName(dll)!, "TinyShopStreet.dll");
        if (!File.Exists(exe)) exe = FindGameDll();
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (exe == null || string.IsNullOrEmpty(display))
        {
            Console.WriteLine("startup: windowed run skipped (needs DISPLAY and the built TinyShopStreet.dll)");
            return 0;
        }
        var windowed = new List<double>();
        var data = Path.Combine(Path.GetTempPath(), "tss-bench-startup");
        for (int i = 0; i < 5; i++)
        {
            var t = RunAndRead("dotnet", new[] { exe, "--data-dir", data, "--screenshot", Path.Combine(data, "shot.png"), "--frames", "240" }, display);
            if (t != null) windowed.Add(t.Value);
        }
        Program.Report("virtual screen: process start to prompt", windowed);
        return 0;
    }

    /// <summary>The child: a headless host running the real start-up until the prompt shows.</summary>
    public static int Child()
    {
        var assets = Engine.Desktop.DesktopPaths.FindAssetsFolder();
        Device.Current.DataFolder = Path.Combine(Path.GetTempPath(), "tss-bench-headless");
        var host = new HeadlessHost();
        Log.AddSink(e => { if (e.Message.StartsWith("Start prompt ready", StringComparison.Ordinal)) Console.WriteLine(e.Message); });
        GameApp.Start(AssetCatalogue.Open(assets));
        for (int i = 0; i < 3000; i++)
        {
            host.Step();
            if (SceneObject.FindObjectOfType<Game.UI_TitleScene>() is { IsReady: true }) return 0;
            Thread.Sleep(1);
        }
        Console.WriteLine("start prompt never showed");
        return 1;
    }

    private static double? RunAndRead(string file, string[] args, string display)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) { psi.Environment["DISPLAY"] = display; psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1"; }
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit(60000);
        var m = Ready.Match(stdout + stderr.Result);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    private static string FindGameDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var bin = Path.Combine(dir.FullName, "src", "Game.Desktop", "bin");
            if (!Directory.Exists(bin)) continue;
            return Directory.EnumerateFiles(bin, "TinyShopStreet.dll", SearchOption.AllDirectories)
                .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
        }
        return null;
    }
}
