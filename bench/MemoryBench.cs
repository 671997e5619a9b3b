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
    public sealed record Figures(double GameAtPromptMB, double GameSettledMB, double AtlasWindowMB)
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
    }

    public static Figures? Measure(string display, Action<string> note, int repeats = 3)
    {
        var exe = BenchProcesses.FindGameDll("Release");
        if (exe == null) { note("memory: the built TinyShopStreet.dll was not found"); return null; }
        var baseline = new List<double>();
        var atPrompt = new List<double>();
        var settled = new List<double>();
        for (int i = 0; i < repeats; i++)
        {
            using (var empty = BenchProcesses.StartSelf("memory-atlases", display))
            {
                empty.Process.WaitForExit(60000);
                foreach (var line in empty.StandardOutput.Split('\n'))
                    if (line.StartsWith("rss ", StringComparison.Ordinal)) baseline.Add(double.Parse(line[4..], CultureInfo.InvariantCulture));
            }
            var data = Directory.CreateTempSubdirectory("tss-bench-memory-").FullName;
            using (var game = BenchProcesses.Start("dotnet", new[] { exe, "--data-dir", data }, display))
            {
                if (game.WaitForError("Start prompt ready", 60))
                {
                    atPrompt.Add(ResidentMB(game.Process.Id));
                    Thread.Sleep(2000);
                    settled.Add(ResidentMB(game.Process.Id));
                }
                else note("memory: the start prompt never showed");
            }
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        note(string.Create(CultureInfo.InvariantCulture,
            $"    baseline {string.Join(", ", baseline.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))} MB; game at the prompt {string.Join(", ", atPrompt.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))}; 2 s later {string.Join(", ", settled.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))}"));
        if (baseline.Count == 0 || settled.Count == 0) return null;
        return new Figures(IdleBench.Median(atPrompt), IdleBench.Median(settled), IdleBench.Median(baseline));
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
                Exit();
            }
        }
    }
}
