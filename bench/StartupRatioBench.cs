/*
 * Times how long the game takes to show its start prompt and sets it against the first frame of an
 * empty window, so the result is a ratio and not just seconds. Measure finds the Release build,
 * takes or makes a published one, primes the warm data folders, then loops over rounds of one
 * empty window and four game starts. Prompt does a single start and takes the figure from the line
 * the game itself writes to standard error. Measure returns null when a build or a kind of figure
 * is missing; otherwise the medians go into Figures, which Print shows.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// The executable's start prompt against an empty MonoGame window's first presented frame: the Release
/// build run with dotnet and the published build (compiled ahead), each started fresh (a new data
/// folder, so no start-up profile) and warm (the data folder, and so the profile, of the run before).
/// Fresh processes in turns on the same screen; medians.
/// </summary>
public static class StartupRatioBench
{
    /// <summary>
    /// Holds medians in seconds. Each ratio divides by the same empty-window figure, so a prompt at
    /// 1.0 s against a first frame at 0.5 s gives 2.00x.
    /// </summary>
    public sealed record Figures(double EmptyFirstFrame, double ReleaseFresh, double ReleaseWarm, double PublishedFresh, double PublishedWarm)
    {
        public double ReleaseRatio => ReleaseFresh / EmptyFirstFrame;
        public double PublishedRatio => PublishedFresh / EmptyFirstFrame;
        public double ReleaseWarmRatio => ReleaseWarm / EmptyFirstFrame;
        public double PublishedWarmRatio => PublishedWarm / EmptyFirstFrame;
    }

    /// <summary>
    /// Print sets these beside the first-start ratios only; the later starts are shown without a
    /// target.
    /// </summary>
    public const double PublishedTarget = 2.0, ReleaseTarget = 2.5;

    /// <summary>
    /// Group 1 is the number of seconds with a decimal point, parsed with the invariant culture in
    /// Prompt. Changing the game's wording breaks both this and the text Prompt waits for.
    /// </summary>
    private static readonly Regex Ready = new(@"Start prompt ready ([0-9.]+) s", RegexOptions.CultureInvariant);

    /// <summary>
    /// Measure needs the lambda: its optional third parameter keeps it from converting directly to
    /// a two-argument delegate.
    /// </summary>
    public static int Run() => BenchProcesses.RunOnDisplay("startup-ratio", (display, note) => Measure(display, note), Print);

    public static void Print(Figures f)
    {
        string S(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        string R(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"  empty MonoGame window: first frame          {S(f.EmptyFirstFrame)} s");
        Console.WriteLine($"  published: start prompt, first start        {S(f.PublishedFresh)} s   {R(f.PublishedRatio)}x   (target {R(PublishedTarget)}x or less)");
        Console.WriteLine($"  published: start prompt, later start        {S(f.PublishedWarm)} s   {R(f.PublishedWarmRatio)}x");
        Console.WriteLine($"  Release with dotnet: prompt, first start    {S(f.ReleaseFresh)} s   {R(f.ReleaseRatio)}x   (target {R(ReleaseTarget)}x or less)");
        Console.WriteLine($"  Release with dotnet: prompt, later start    {S(f.ReleaseWarm)} s   {R(f.ReleaseWarmRatio)}x");
    }

    /// <summary>
    /// TSS_BENCH_PUBLISHED names a published folder to use; without it the game is published into a
    /// temporary folder first. Null when a build is missing.
    /// </summary>
    public static Figures? Measure(string display, Action<string> note, int repeats = 5)
    {
        var release = BenchProcesses.FindGameDll("Release");
        if (release == null) { note("startup-ratio: build the game first (dotnet build -c Release src/Game.Desktop)"); return null; }
        var published = Environment.GetEnvironmentVariable("TSS_BENCH_PUBLISHED");
        if (string.IsNullOrEmpty(published)) published = Publish(note);
        var publishedExe = published == null ? null : Path.Combine(published, OperatingSystem.IsWindows() ? "TinyShopStreet.exe" : "TinyShopStreet");
        if (publishedExe == null || !File.Exists(publishedExe)) { note("startup-ratio: no published build"); return null; }

        var empty = new List<double>();
        var runs = new Dictionary<string, List<double>>();
        var warmFolders = new Dictionary<string, string>();
        // The names are keys: they index warmFolders and runs, and the medians at the end are
        // looked up by them. The Release build is a DLL handed to dotnet, while the published one
        // is started directly.
        var starts = new (string name, string file, string[] args, bool warm)[]
        {
            ("release-fresh", "dotnet", new[] { release }, false),
            ("release-warm", "dotnet", new[] { release }, true),
            ("published-fresh", publishedExe, Array.Empty<string>(), false),
            ("published-warm", publishedExe, Array.Empty<string>(), true),
        };
        // A run before the measured ones leaves each warm folder its profile.
        foreach (var s in starts.Where(s => s.warm))
        {
            // Release and published get a folder each, so neither warm start sees data left by the
            // other.
            warmFolders[s.name] = Directory.CreateTempSubdirectory("tss-bench-start-warm-").FullName;
            // The time is dropped on purpose, since this start finds an empty folder and is not a
            // warm one.
            Prompt(s.file, s.args, warmFolders[s.name], display);
        }
        // Taking one start of each kind per round spreads any drift in the machine's speed over
        // all of them. With 5 repeats that is 5 empty windows and 20 measured game starts, after
        // the 2 priming ones.
        for (int i = 0; i < repeats; i++)
        {
            using (var e = BenchProcesses.StartSelf("startup-empty", display))
            {
                e.Process.WaitForExit(60000);
                // The child prints a line such as "first 0.412"; skipping its six-character prefix
                // leaves the number.
                foreach (var line in e.StandardOutput.Split('\n'))
                    if (line.StartsWith("first ", StringComparison.Ordinal)) empty.Add(double.Parse(line[6..], CultureInfo.InvariantCulture));
            }
            foreach (var s in starts)
            {
                // A fresh start gets a new empty folder every time, deleted straight after; a warm
                // one returns to the folder its earlier runs used.
                var folder = s.warm ? warmFolders[s.name] : Directory.CreateTempSubdirectory("tss-bench-start-").FullName;
                var t = Prompt(s.file, s.args, folder, display);
                if (!s.warm) Delete(folder);
                // A start without a figure is skipped, not counted as zero, so a median may rest
                // on fewer than the asked repeats.
                if (t == null) continue;
                // A list appears only with its first figure, so the number of entries in runs
                // tells how many kinds of start succeeded at least once.
                if (!runs.TryGetValue(s.name, out var list)) runs[s.name] = list = new List<double>();
                list.Add(t.Value);
            }
        }
        foreach (var folder in warmFolders.Values) Delete(folder);
        foreach (var (name, list) in runs)
            note($"    {name,-16} {string.Join(" ", list.Select(v => v.ToString("0.000", CultureInfo.InvariantCulture)))} s");
        note($"    empty window     {string.Join(" ", empty.Select(v => v.ToString("0.000", CultureInfo.InvariantCulture)))} s");
        // Four entries in runs mean that every lookup by name below will succeed and that no list
        // is empty.
        if (empty.Count == 0 || runs.Count < starts.Length) return null;
        return new Figures(IdleBench.Median(empty), IdleBench.Median(runs["release-fresh"]), IdleBench.Median(runs["release-warm"]),
            IdleBench.Median(runs["published-fresh"]), IdleBench.Median(runs["published-warm"]));
    }

    /// <summary>Starts the game, reads when its prompt was ready, and quits it as closing the window does.</summary>
    private static double? Prompt(string file, string[] args, string data, string display)
    {
        // The data folder goes after the existing arguments, so for Release the DLL path stays
        // first, where dotnet expects it.
        using var game = BenchProcesses.Start(file, args.Concat(new[] { "--data-dir", data }), display);
        bool ready = game.WaitForError("Start prompt ready", 60);
        // A quit that goes through lets the runtime write the start-up profile.
        if (!game.Process.HasExited) BenchProcesses.Terminate(game.Process.Id);
        // The exit is awaited before the folder is used again or deleted, giving the game up to 20
        // seconds to finish writing there.
        game.Process.WaitForExit(20000);
        var m = Ready.Match(game.StandardError);
        // Both the wait and the match must succeed; otherwise the start counts as having no
        // figure.
        return ready && m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    private static string? Publish(Action<string> note)
    {
        string? repo = null;
        // Climbs from the bench's own output folder until a parent holds the solution file.
        // Started outside the repository, it reaches the root and returns null, which Measure
        // reports as no published build.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TinyShopStreet.sln"))) { repo = dir.FullName; break; }
        if (repo == null) return null;
        // The folder name is fixed, so later runs publish over the same place instead of adding a
        // new copy each time.
        var output = Path.Combine(Path.GetTempPath(), "tss-bench-published");
        note("    publishing the game (linux-x64, compiled ahead) into " + output);
        using var p = BenchProcesses.Start("dotnet", new[]
        {
            "publish", Path.Combine(repo, "src", "Game.Desktop"), "-c", "Release", "-r", "linux-x64", "--self-contained", "false", "-o", output,
        }, null);
        p.Process.WaitForExit(600000);
        // On a failed publish the tool's output is passed on as the note, since it holds the build
        // errors.
        if (p.Process.ExitCode != 0) { note(p.StandardOutput); return null; }
        return output;
    }

    private static void Delete(string folder)
    {
        // A folder that is locked or denied is left behind, so a failed clean-up does not cost the
        // measurements already taken.
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
