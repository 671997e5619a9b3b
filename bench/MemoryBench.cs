using System.Globalization;
using Microsoft.Xna.Framework.Graphics;

namespace Bench;

/// <summary>
/// Resident memory of the game's executable at the start prompt against an empty MonoGame window that
/// decodes and holds the same atlases, each a fresh process on the same screen, in turns.
/// </summary>
public static class MemoryBench
{
    /// <summary>Medians in MB: the game as the prompt shows and 2 s later, and the baseline window.</summary>
    public sealed record Figures(double GameAtPromptMB, double GameSettledMB, double AtlasWindowMB,
        Mappings? GameSettled = null, Mappings? AtlasWindow = null, double? ManagedHeapMB = null)
    {
        public double Ratio => GameSettledMB / AtlasWindowMB;
        public double RatioAtPrompt => GameAtPromptMB / AtlasWindowMB;
    }

    public const double Target = 1.15;

    public static int Run() => BenchProcesses.RunOnDisplay("memory", (display, note) => Measure(display, note), Print);

    public static void Print(Figures f)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  empty window holding the five atlases   {f.AtlasWindowMB:0} MB"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  game at the start prompt, as it shows   {f.GameAtPromptMB:0} MB   {f.RatioAtPrompt:0.00}x"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  game at the start prompt, 2 s later     {f.GameSettledMB:0} MB   {f.Ratio:0.00}x   (target {Target:0.00}x or less; the budget 300 MB)"));
        if (f.AtlasWindow != null) Console.WriteLine("    the atlas window by mapping: " + f.AtlasWindow);
        if (f.GameSettled != null) Console.WriteLine("    the game 2 s later by mapping: " + f.GameSettled + ManagedHeap(f.ManagedHeapMB));
    }

    /// <summary>", of it the managed heap N MB" from the game's log line, or nothing.</summary>
    internal static string ManagedHeap(double? mb) =>
        mb is double v ? string.Create(CultureInfo.InvariantCulture, $"; of the anonymous, the managed heap {v:0} MB") : "";

    /// <summary>The managed heap the game logged after its loading collection, in MB; null when it did not.</summary>
    internal static double? ManagedHeapFromLog(string log)
    {
        const string marker = "Loading memory released: managed heap ";
        int at = log.LastIndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return null;
        var rest = log[(at + marker.Length)..];
        int space = rest.IndexOf(' ', StringComparison.Ordinal);
        return space > 0 && double.TryParse(rest[..space], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    public static Figures? Measure(string display, Action<string> note, int repeats = 3)
    {
        var exe = BenchProcesses.FindGameDll("Release");
        if (exe == null) { note("memory: the built TinyShopStreet.dll was not found"); return null; }
        var baseline = new List<double>();
        var atPrompt = new List<double>();
        var settled = new List<double>();
        var settledMaps = new List<Mappings>();
        Mappings? baselineMaps = null;
        double? managed = null;
        for (int i = 0; i < repeats; i++)
        {
            using (var empty = BenchProcesses.StartSelf("memory-atlases", display))
            {
                empty.Process.WaitForExit(60000);
                foreach (var line in empty.StandardOutput.Split('\n'))
                {
                    if (line.StartsWith("rss ", StringComparison.Ordinal)) baseline.Add(double.Parse(line[4..], CultureInfo.InvariantCulture));
                    if (line.StartsWith("mappings ", StringComparison.Ordinal)) baselineMaps = Mappings.Parse(line[9..]);
                }
            }
            var data = Directory.CreateTempSubdirectory("tss-bench-memory-").FullName;
            using (var game = BenchProcesses.Start("dotnet", new[] { exe, "--data-dir", data }, display))
            {
                if (game.WaitForError("Start prompt ready", 60))
                {
                    atPrompt.Add(ResidentMB(game.Process.Id));
                    Thread.Sleep(2000);
                    settled.Add(ResidentMB(game.Process.Id));
                    settledMaps.Add(Mappings.Of(game.Process.Id.ToString(CultureInfo.InvariantCulture)));
                    managed = ManagedHeapFromLog(game.StandardError) ?? managed;
                }
                else note("memory: the start prompt never showed");
            }
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        note(string.Create(CultureInfo.InvariantCulture,
            $"    baseline {string.Join(", ", baseline.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))} MB; game at the prompt {string.Join(", ", atPrompt.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))}; 2 s later {string.Join(", ", settled.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))}"));
        if (baseline.Count == 0 || settled.Count == 0) return null;
        return new Figures(IdleBench.Median(atPrompt), IdleBench.Median(settled), IdleBench.Median(baseline),
            MedianRun(settled, settledMaps), baselineMaps, managed);
    }

    /// <summary>The mappings of the run whose figure is the median of <paramref name="figures"/>.</summary>
    internal static Mappings? MedianRun(List<double> figures, List<Mappings> mappings)
    {
        if (mappings.Count == 0 || mappings.Count != figures.Count) return null;
        var order = Enumerable.Range(0, figures.Count).OrderBy(i => figures[i]).ToList();
        return mappings[order[order.Count / 2]];
    }

    /// <summary>
    /// A process's resident memory by kind of mapping, in MB: the C library's main allocation area, the
    /// other anonymous memory (the managed heap, large native blocks such as the software GL driver's
    /// textures, the per-thread allocation areas, stacks), the GL driver's code, code the runtime maps twice
    /// (written and run through two views), shared memory, and the other mapped files (the runtime, the
    /// libraries and assemblies).
    /// </summary>
    public sealed record Mappings(double MainAreaMB, double AnonymousMB, double GlDriverMB, double CodeTwiceMB, double SharedMB, double FilesMB)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"malloc's main area {MainAreaMB:0}, other anonymous {AnonymousMB:0}, GL driver code {GlDriverMB:0}, code mapped twice {CodeTwiceMB:0}, shared {SharedMB:0}, other files {FilesMB:0} MB");

        /// <summary>The six figures on one line, as a child process prints them.</summary>
        public string ToLine() => string.Join(' ', new[] { MainAreaMB, AnonymousMB, GlDriverMB, CodeTwiceMB, SharedMB, FilesMB }
            .Select(v => v.ToString("0.0", CultureInfo.InvariantCulture)));

        public static Mappings? Parse(string line)
        {
            var v = line.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(p => double.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : double.NaN).ToArray();
            return v.Length == 6 ? new Mappings(v[0], v[1], v[2], v[3], v[4], v[5]) : null;
        }

        /// <summary>Reads /proc/PID/smaps ("self" for this process).</summary>
        public static Mappings Of(string pid)
        {
            var kb = new long[6];
            int kind = 5;
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                if (line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    kb[kind] += long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                    continue;
                }
                // Other fields are "Name: value"; a mapping's header is its range, permissions, offset,
                // device, inode and the path if any.
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length < 5 || fields[0].EndsWith(':')) continue;
                kind = KindOf(fields.Length == 6 ? fields[5].Trim() : "");
            }
            return new Mappings(kb[0] / 1024.0, kb[1] / 1024.0, kb[2] / 1024.0, kb[3] / 1024.0, kb[4] / 1024.0, kb[5] / 1024.0);
        }

        private static int KindOf(string path)
        {
            if (path == "[heap]") return 0;
            if (path.Length == 0 || path.StartsWith('[')) return 1;
            if (path.Contains("doublemapper", StringComparison.Ordinal)) return 3;
            if (path.Contains("/dri/", StringComparison.Ordinal) || path.Contains("libLLVM", StringComparison.Ordinal) ||
                path.Contains("libgallium", StringComparison.Ordinal) || path.Contains("libglapi", StringComparison.Ordinal)) return 2;
            if (path.Contains("SYSV", StringComparison.Ordinal) || path.StartsWith("/dev/shm/", StringComparison.Ordinal) ||
                path.StartsWith("/memfd:", StringComparison.Ordinal)) return 4;
            return 5;
        }
    }

    /// <summary>Resident memory of a process in MB (VmRSS).</summary>
    internal static double ResidentMB(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    /// <summary>The baseline: an empty window that decodes the atlases, holds them and draws; prints its memory.</summary>
    public static int AtlasWindowChild()
    {
        using var game = new AtlasWindow();
        game.Run();
        return 0;
    }

    private sealed class AtlasWindow : Microsoft.Xna.Framework.Game
    {
        private readonly List<Texture2D> _atlases = new();
        private SpriteBatch _batch = null!;
        private int _frames;

        public AtlasWindow()
        {
            _ = BenchProcesses.WindowDevice(this);
        }

        protected override void LoadContent()
        {
            _batch = new SpriteBatch(GraphicsDevice);
            var folder = Path.Combine(Engine.Desktop.DesktopPaths.FindAssetsFolder()!, "atlases");
            foreach (var file in Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal))
            {
                using var stream = File.OpenRead(file);
                _atlases.Add(Texture2D.FromStream(GraphicsDevice, stream, DefaultColorProcessors.PremultiplyAlpha));
            }
        }

        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
        {
            GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.CornflowerBlue);
            _batch.Begin();
            foreach (var atlas in _atlases) _batch.Draw(atlas, new Microsoft.Xna.Framework.Rectangle(0, 0, 64, 64), Microsoft.Xna.Framework.Color.White);
            _batch.End();
            base.Draw(gameTime);
            if (++_frames == 30)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rss {Environment.WorkingSet / (1024.0 * 1024.0):0.0}"));
                Console.WriteLine("mappings " + Mappings.Of("self").ToLine());
                Exit();
            }
        }
    }
}
