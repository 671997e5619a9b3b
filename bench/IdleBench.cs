using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// What an idle game costs: the game's executable on the street beside an empty MonoGame window
/// stepping at 60 Hz, both sampled over the same seconds, with the game's window focused, unfocused
/// (the empty window has the focus) and unmapped (what minimising does to an X11 window).
/// </summary>
public static class IdleBench
{
    /// <summary>The game's CPU over the empty window's, same seconds, as medians of the repeats.</summary>
    public sealed record Figures(double Focused, double Unfocused, double Minimised, double EmptyWindowCores, double StreetResidentMB,
        MemoryBench.Mappings? Street = null, double? ManagedHeapMB = null);

    public const double FocusedTarget = 2.0, UnfocusedTarget = 1.0, MinimisedTarget = 0.2;
    public const double StreetBudgetMB = 300;

    public static int Run() => BenchProcesses.RunOnDisplay("idle", (display, note) => Measure(display, note), Print);

    public static void Print(Figures f)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  empty MonoGame window at 60 Hz   {f.EmptyWindowCores:0.000} cores"));
        Line("idle on the street, focused", f.Focused, FocusedTarget);
        Line("idle on the street, unfocused", f.Unfocused, UnfocusedTarget);
        Line("idle on the street, minimised", f.Minimised, MinimisedTarget);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  resident memory on the street (fresh save)   {f.StreetResidentMB:0} MB   (the budget: {StreetBudgetMB:0} MB)"));
        if (f.Street != null) Console.WriteLine("    on the street by mapping: " + f.Street + MemoryBench.ManagedHeap(f.ManagedHeapMB));
    }

    private static void Line(string what, double ratio, double target) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-34} {ratio,5:0.00}x the empty window   (target {target:0.00}x or less)"));

    /// <summary>
    /// Runs the game (a fresh data folder, tapping the start prompt) and the empty window side by side;
    /// null when either did not come up. <paramref name="note"/> gets the raw samples.
    /// </summary>
    public static Figures? Measure(string display, Action<string> note, int repeats = 3, double sampleSeconds = 6)
    {
        var exe = BenchProcesses.FindGameDll("Release");
        if (exe == null) { note("idle: the built TinyShopStreet.dll was not found"); return null; }
        var data = Directory.CreateTempSubdirectory("tss-bench-idle-").FullName;
        using var game = BenchProcesses.Start("dotnet", new[] { exe, "--data-dir", data, "--autostart" }, display);
        using var empty = BenchProcesses.StartSelf("idle-empty", display);
        try
        {
            if (!game.WaitForError("Game scene ready.", 90)) { note("idle: the game's street never showed"); return null; }
            var gameWindow = BenchProcesses.WaitForWindow(game.Process.Id, display);
            var emptyWindow = BenchProcesses.WaitForWindow(empty.Process.Id, display);
            if (gameWindow == null || emptyWindow == null) { note("idle: a window was not found"); return null; }
            // The street settles (the first frames compile code, the title's pictures are let go).
            Thread.Sleep(5000);

            var states = new (string name, Action enter)[]
            {
                ("focused", () => BenchProcesses.Xdotool(display, "windowfocus", "--sync", gameWindow)),
                ("unfocused", () => BenchProcesses.Xdotool(display, "windowfocus", "--sync", emptyWindow)),
                ("minimised", () => BenchProcesses.Xdotool(display, "windowunmap", "--sync", gameWindow)),
            };
            // Resident memory at each repeat's start: the first after the settling, then every ~25 s.
            var streetMB = new List<double>();
            var streetMaps = new List<MemoryBench.Mappings>();
            var ratios = new Dictionary<string, List<double>>();
            var emptyCores = new List<double>();
            for (int r = 0; r < repeats; r++)
            {
                streetMB.Add(MemoryBench.ResidentMB(game.Process.Id));
                streetMaps.Add(MemoryBench.Mappings.Of(game.Process.Id.ToString(CultureInfo.InvariantCulture)));
                foreach (var (name, enter) in states)
                {
                    enter();
                    Thread.Sleep(1500);
                    var (g, e) = SampleCores(game.Process.Id, empty.Process.Id, sampleSeconds);
                    note(string.Create(CultureInfo.InvariantCulture, $"    {name,-10} game {g:0.000} cores, empty window {e:0.000} cores"));
                    if (!ratios.TryGetValue(name, out var list)) ratios[name] = list = new List<double>();
                    list.Add(e > 0 ? g / e : double.NaN);
                    emptyCores.Add(e);
                    if (name == "minimised") BenchProcesses.Xdotool(display, "windowmap", "--sync", gameWindow);
                }
            }
            note(string.Create(CultureInfo.InvariantCulture,
                $"    on the street {string.Join(", ", streetMB.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))} MB"));
            return new Figures(Median(ratios["focused"]), Median(ratios["unfocused"]), Median(ratios["minimised"]), Median(emptyCores),
                Median(streetMB), MemoryBench.MedianRun(streetMB, streetMaps), MemoryBench.ManagedHeapFromLog(game.StandardError));
        }
        finally
        {
            game.Stop();
            empty.Stop();
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>CPU of two processes over the same seconds, in cores.</summary>
    private static (double a, double b) SampleCores(int a, int b, double seconds)
    {
        var watch = Stopwatch.StartNew();
        double a0 = CpuSeconds(a), b0 = CpuSeconds(b);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        double a1 = CpuSeconds(a), b1 = CpuSeconds(b);
        double wall = watch.Elapsed.TotalSeconds;
        return ((a1 - a0) / wall, (b1 - b0) / wall);
    }

    /// <summary>User and system seconds of a process so far (its threads included).</summary>
    internal static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The command name is in brackets and may hold spaces: count the fields after it.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    internal static double Median(List<double> v) => v.Count == 0 ? double.NaN : v.OrderBy(x => x).ElementAt(v.Count / 2);

    /// <summary>The baseline: an empty MonoGame window that clears and presents at 60 Hz, focused or not.</summary>
    public static int EmptyWindowChild()
    {
        using var game = new SteppingWindow();
        game.Run();
        return 0;
    }

    private sealed class SteppingWindow : Microsoft.Xna.Framework.Game
    {
        public SteppingWindow()
        {
            _ = BenchProcesses.WindowDevice(this);
            IsFixedTimeStep = true;
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
            // Without it the library steps an inactive window slower, and the baseline would move.
            InactiveSleepTime = TimeSpan.Zero;
            Window.Title = "empty window";
        }

        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
        {
            GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.CornflowerBlue);
            base.Draw(gameTime);
        }
    }
}
