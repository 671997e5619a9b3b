/*
 * Measures how long the game takes from process start to its start prompt, and prints the timings
 * to the console. Run drives it all: it times the table load in this process, then starts fresh
 * child processes for the headless, empty-window and game-window runs, and last the game's built
 * dll. Child, EmptyWindowChild and WindowChild are what those child processes execute. Results
 * travel back only as text on the child's output, so the printed lines and the parsing in RunChild
 * and RunAndRead must change together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Host;
using Engine.Platform;
using Engine.SceneGraph;
using Game.Framework;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Vocabulary;

namespace Bench;

/// <summary>
/// Process start to the start prompt with the real assets: headless (a child process of this
/// benchmark) and through the real executable under the virtual screen; and the table load time.
/// </summary>
internal static class StartupBench
{
    /// <summary>
    /// The name is fixed because two processes must agree on it: Run deletes the folder before the
    /// window runs, and each WindowChild process then uses it.
    /// </summary>
    private static readonly string ProfileFolder = Path.Combine(Path.GetTempPath(), "tss-bench-startup-profile");

    /// <summary>
    /// Matches the log message that Child echoes; group 1 holds the seconds. "Start prompt ready
    /// 1.84 s" yields 1.84. If the wording of that message changes, RunAndRead returns null for the
    /// run.
    /// </summary>
    private static readonly Regex Ready = new(@"Start prompt ready ([0-9.]+) s", RegexOptions.CultureInvariant);

    /// <summary>
    /// Returns 1 only when the assets folder is missing. A missing display or game dll skips the
    /// remaining runs and still returns 0, after the earlier results have been printed.
    /// </summary>
    public static int Run()
    {
        var assets = Engine.Desktop.DesktopPaths.FindAssetsFolder();
        if (assets == null) { Console.WriteLine("startup: assets folder not found"); return 1; }

        var load = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            // Each round builds a new DataManager and reads the files again, so the time covers
            // file reading as well as parsing. A table without a file is passed on as null.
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
            // Under the dotnet host the process path is dotnet itself, so the benchmark's dll has
            // to come first in the arguments. Started from its own executable, the mode alone is
            // enough.
            bool viaDotnet = Path.GetFileNameWithoutExtension(self) == "dotnet";
            var t = RunAndRead(self!, viaDotnet ? new[] { dll, "startup-child" } : new[] { "startup-child" }, null);
            // A run that never printed the prompt message gives null and is left out, so the
            // report may cover fewer than five runs.
            if (t != null) headless.Add(t.Value);
        }
        Program.Report("headless: process start to prompt", headless);

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            Console.WriteLine("startup: windowed runs skipped (needs DISPLAY)");
            return 0;
        }

        // Side by side, alternating: an empty MonoGame window and the game's window, each a fresh process.
        var empty = new List<double>();
        var first = new List<double>();
        var art = new List<double>();
        var prompt = new List<double>();
        var barFrames = new List<double>();
        var rss = new List<double>();
        string? timeline = null;
        // The first game run starts without a start-up profile, as a first start on a machine does.
        try { Directory.Delete(ProfileFolder, true); } catch (DirectoryNotFoundException) { }
        for (int i = 0; i < 5; i++)
        {
            var e = RunChild(self!, dll, "startup-empty", display);
            if (e.TryGetValue("first", out var ef)) empty.Add(ef);
            // The callback sees each output line and keeps the latest one starting with "bar ". A
            // run whose bar never moved prints "bar" without the space and leaves the earlier
            // timeline in place.
            var g = RunChild(self!, dll, "startup-window", display, line => timeline = line.StartsWith("bar ", StringComparison.Ordinal) ? line : timeline);
            if (g.TryGetValue("first", out var gf)) first.Add(gf);
            if (g.TryGetValue("art", out var ga)) art.Add(ga);
            if (g.TryGetValue("prompt", out var gp)) prompt.Add(gp);
            if (g.TryGetValue("barframes", out var gb)) barFrames.Add(gb);
            if (g.TryGetValue("rss", out var gr)) rss.Add(gr);
        }
        Program.Report("empty MonoGame window: first frame", empty);
        Program.Report("game window: first frame", first);
        Program.Report("game window: title art shown", art);
        Program.Report("game window: start prompt", prompt);
        if (prompt.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    of it the first run (no start-up profile yet) {prompt[0] * 1000:0} ms; the others start with the profile of the run before"));
        if (rss.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  game window: resident memory at the prompt   median {Median(rss):0} MB   (the street's budget: 300 MB)"));
        if (timeline != null) Console.WriteLine("  loading bar (progress@seconds, last run): " + timeline[4..]);
        // For an even count this takes the upper of the two middle values: four entries give index
        // 2, the third smallest. An empty list gives NaN, which carries through the ratio and
        // difference below instead of throwing.
        double Median(List<double> v) => v.Count == 0 ? double.NaN : v.OrderBy(x => x).ElementAt(v.Count / 2);
        double baseline = Median(empty);
        // Dividing by the empty window's time relates the result to the machine's own cost of
        // opening a window: a prompt at 1.2 s against a baseline of 0.5 s prints 2.40x.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  start prompt / empty window's first frame   {Median(prompt) / baseline:0.00}x   (target 3.00x or less)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  title art after the empty window's first frame   {Median(art) - baseline:0.000} s   (target 0.500 s or less)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  frames in which the loading bar moved   {Median(barFrames):0}   (the bar moves while assets load: more than 1)"));

        var exe = Path.Combine(Path.GetDirectoryName(dll)!, "TinyShopStreet.dll");
        // The dll beside the benchmark is preferred; only without it is the source tree searched
        // for a build.
        if (!File.Exists(exe)) exe = FindGameDll();
        if (exe == null)
        {
            Console.WriteLine("startup: the executable's run skipped (needs the built TinyShopStreet.dll)");
            return 0;
        }
        var windowed = new List<double>();
        var data = Path.Combine(Path.GetTempPath(), "tss-bench-startup");
        for (int i = 0; i < 5; i++)
        {
            // The five runs share one data folder, which is not cleared here between them.
            var t = RunAndRead("dotnet", new[] { exe, "--data-dir", data, "--screenshot", Path.Combine(data, "shot.png"), "--frames", "240" }, display);
            if (t != null) windowed.Add(t.Value);
        }
        Program.Report("executable: process start to prompt", windowed);
        return 0;
    }

    /// <summary>Runs a child mode of this benchmark and reads its "name value" lines.</summary>
    private static Dictionary<string, double> RunChild(string self, string dll, string mode, string display, Action<string>? eachLine = null)
    {
        bool viaDotnet = Path.GetFileNameWithoutExtension(self) == "dotnet";
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (viaDotnet) psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(mode);
        psi.Environment["DISPLAY"] = display;
        // Makes Mesa render in software, so the graphics card does not influence the timings.
        // RunAndRead sets the same variable for its windowed runs.
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while this thread reads standard output;
        // otherwise a child filling the error pipe would block and both processes would wait for
        // each other.
        var stderr = p.StandardError.ReadToEndAsync();
        var values = new Dictionary<string, double>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            eachLine?.Invoke(line);
            var parts = line.Split(' ');
            if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) values[parts[0]] = v;
        }
        p.WaitForExit(60000);
        _ = stderr.Result;
        return values;
    }

    /// <summary>The baseline: an empty MonoGame window of the game's size; prints when its first frame is on the screen.</summary>
    public static int EmptyWindowChild()
    {
        using var game = new EmptyWindow();
        game.Run();
        return 0;
    }

    private sealed class EmptyWindow : Microsoft.Xna.Framework.Game
    {
        private readonly Microsoft.Xna.Framework.GraphicsDeviceManager _graphics;
        private bool _shown;

        public EmptyWindow()
        {
            _graphics = BenchProcesses.WindowDevice(this);
            // Lets frames follow one another without waiting for a fixed update interval, which
            // would otherwise add to the measured time.
            IsFixedTimeStep = false;
        }

        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
        {
            GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.CornflowerBlue);
            base.Draw(gameTime);
        }

        /// <summary>
        /// The frame is presented inside base.EndDraw, so the time is taken after that call. Exit
        /// does not end the loop on the spot, and _shown keeps a further frame from printing a
        /// second "first" line.
        /// </summary>
        protected override void EndDraw()
        {
            base.EndDraw();
            if (_shown) return;
            _shown = true;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first {Engine.Desktop.DesktopHost.SecondsSinceProcessStart():0.000}"));
            Exit();
        }
    }

    /// <summary>
    /// The game's own window with the real start-up, as the executable starts it: prints when the first
    /// frame, the title art and the start prompt were on the screen, and how the loading bar moved.
    /// </summary>
    public static int WindowChild()
    {
        var assets = Engine.Desktop.DesktopPaths.FindAssetsFolder();
        // As the game does with its data folder: one folder for the runs, so each run after the first
        // starts with the profile of the run before.
        StartupWarmUp.UseProfile(ProfileFolder);
        GameSettings.Current = new GameSettings();
        StartupWarmUp.Begin(assets, Engine.Desktop.DesktopHost.CodeToWarmUp);
        Engine.Desktop.DesktopAssetDecoder.DecodeAhead(assets!, Game.Ui.Title.UI_TitleScene.PreLoadLabel);
        // -1 means not seen yet. Each time is written once, at the first frame that meets its
        // condition, and the tests for values below 0 rely on this.
        double art = -1, prompt = -1, rss = -1;
        // Starting below 0 makes a bar first seen at 0 count as a movement and get its own
        // timeline entry.
        float lastBar = -1;
        int barFrames = 0;
        var bar = new System.Text.StringBuilder();
        var options = new Engine.Desktop.DesktopOptions
        {
            DataFolder = Directory.CreateTempSubdirectory("tss-bench-window-").FullName,
            OnStart = h => GameApp.Start(AssetCatalogue.Open(assets!, h.Assets)),
            AfterFrame = h =>
            {
                // This frame is drawn; it is on the screen once presented, right after.
                double now = Engine.Desktop.DesktopHost.SecondsSinceProcessStart();
                var title = SceneObject.FindObjectOfType<Game.Ui.Title.UI_TitleScene>();
                if (title == null) return;
                var slider = Util.FindChild<Engine.UI.Slider>(title.SceneObject, nameof(Game.Ui.Title.UI_TitleScene.Sliders.LoadingProgressSlider), true);
                // Movement is recorded until the prompt is ready. As prompt is set further down, a
                // change in the very frame that brings the prompt still counts.
                if (slider != null && slider.Value != lastBar && prompt < 0)
                {
                    lastBar = slider.Value;
                    barFrames++;
                    bar.Append(CultureInfo.InvariantCulture, $" {slider.Value:0.00}@{now:0.000}");
                }
                if (art < 0)
                {
                    var group = Util.FindChild(title.SceneObject, nameof(Game.Ui.Title.UI_TitleScene.GameObjects.UI_StartImageGroup), true);
                    var images = group?.GetComponentsInChildren<CatalogueImage>() ?? Array.Empty<CatalogueImage>();
                    // The length test is needed because All is true for an empty array, which
                    // would report the art as shown before any image exists.
                    if (images.Length > 0 && images.All(i => i.Resolved)) art = now;
                }
                if (prompt < 0 && title.IsReady)
                {
                    prompt = now;
                    rss = Environment.WorkingSet / (1024.0 * 1024.0);
                }
                // Art and prompt may arrive in either order, so the window closes only once both
                // times are known.
                if (prompt >= 0 && art >= 0) Device.Current.Quit();
            },
        };
        double first;
        using (var host = new Engine.Desktop.DesktopHost(options))
        {
            host.Run();
            first = host.FirstFrameShownSeconds;
        }
        Console.WriteLine("bar" + bar);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first {first:0.000}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"art {art:0.000}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"prompt {prompt:0.000}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"barframes {barFrames}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rss {rss:0.0}"));
        return 0;
    }

    /// <summary>The child: a headless host running the real start-up until the prompt shows.</summary>
    public static int Child()
    {
        var assets = Engine.Desktop.DesktopPaths.FindAssetsFolder();
        Device.Current.DataFolder = Path.Combine(Path.GetTempPath(), "tss-bench-headless");
        var host = new HeadlessHost();
        // The sink is added before the game starts so that the message cannot be missed. Printing
        // it hands the time to RunAndRead in the parent process.
        Log.AddSink(e => { if (e.Message.StartsWith("Start prompt ready", StringComparison.Ordinal)) Console.WriteLine(e.Message); });
        GameApp.Start(AssetCatalogue.Open(assets!));
        // Gives up after 3000 steps; with the sleep of at least 1 ms in each, that is no sooner
        // than about 3 seconds.
        for (int i = 0; i < 3000; i++)
        {
            host.Step();
            if (SceneObject.FindObjectOfType<Game.Ui.Title.UI_TitleScene>() is { IsReady: true }) return 0;
            Thread.Sleep(1);
        }
        Console.WriteLine("start prompt never showed");
        return 1;
    }

    /// <summary>
    /// Runs a process to its end and returns the seconds from its prompt message, or null when
    /// neither output stream contains it. The exit code is not looked at. A null display leaves the
    /// inherited environment unchanged.
    /// </summary>
    private static double? RunAndRead(string file, string[] args, string? display)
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

    /// <summary>
    /// Walks up from the benchmark's folder to the first ancestor containing src/Game.Desktop/bin
    /// and returns the most recently written dll below it. The search ends at that folder even when
    /// it holds no such dll, and the result is then null.
    /// </summary>
    private static string? FindGameDll()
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
