using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Host;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Framework;
using Game.Vocabulary;
using Game.World;

namespace Bench;

/// <summary>
/// "world": the game scene headless with the shipped tables and the real map, all four shops and
/// their 36 staff open, 100 customers walking; prints the frame time. "world-render": the same street
/// through the real renderer, with draw calls.
/// </summary>
public static class WorldBench
{
    // Knobs: TSS_BENCH_CUSTOMERS (100) customers kept on the street, TSS_BENCH_SHOPS (4) shops open.
    private static readonly int Customers = Knob("TSS_BENCH_CUSTOMERS", 100, 1, 5000);
    /// <summary>
    /// Read once, when the type is initialised, so one process has one size; this is why RunScaling
    /// needs a process for each row.
    /// </summary>
    private static readonly int Shops = Knob("TSS_BENCH_SHOPS", 4, 1, 4);

    /// <summary>
    /// For the customers "250" gives 250, "9000" is clamped to 5000, and an unset or unreadable
    /// value gives the fallback of 100.
    /// </summary>
    private static int Knob(string name, int fallback, int min, int max) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? Math.Clamp(v, min, max) : fallback;

    public static int Run() => RunHeadless(collect: false);

    /// <summary>The headless street, timing the draw list the renderer would build each frame.</summary>
    public static int RunCollect() => RunHeadless(collect: true);

    private static int RunHeadless(bool collect)
    {
        var folder = Directory.CreateTempSubdirectory("tss-bench-world-").FullName;
        try
        {
            var host = new HeadlessHost();
            Device.Current.DataFolder = folder;
            Device.Current.ScreenSize = new Vector2(540, 960);
            StartGame(null);
            for (int i = 0; i < 3000 && !GameSceneUp; i++)
            {
                host.Step();
                Thread.Sleep(1);
            }
            if (!GameSceneUp)
            {
                Console.WriteLine("world: the game scene did not start");
                return 1;
            }
            host.Step();
            var fresh = FreshStreetAllocation(host);
            FillStreet();

            var times = new List<double>();
            var collectTimes = new List<double>();
            var collector = new RenderCollector();
            int items = 0;
            long collectAllocated = 0;
            var sw = new Stopwatch();
            long allocatedBefore = 0;
            int gcBefore = 0;
            int writesBefore = Managers.Game.SaveWriteCount, measuredWritesBefore = 0;
            // The frames run faster than the clock they step: each waits for its write, or a text
            // handed over while the last still waits would replace it and hide a write.
            Game.Logic.GameManager.WaitForEachWrite = true;
            EngineHost.MeasurePhases = true;
            var phases = EngineHost.PhaseNames.Select(_ => new List<double>()).ToArray();
            for (int f = 0; f < Program.Frames; f++)
            {
                KeepFull();
                sw.Restart();
                host.Step(1f / 60f);
                sw.Stop();
                if (collect)
                {
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    long c0 = Stopwatch.GetTimestamp();
                    items = collector.Collect().Count;
                    collectTimes.Add(Stopwatch.GetElapsedTime(c0).TotalSeconds);
                    if (Program.Measured(f)) collectAllocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                }
                if (f == Program.Frames - Program.MeasuredFrameCount)
                {
                    allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                    gcBefore = GC.CollectionCount(0);
                    measuredWritesBefore = Managers.Game.SaveWriteCount;
                }
                if (!Program.Measured(f)) continue;
                times.Add(sw.Elapsed.TotalSeconds);
                for (int p = 0; p < phases.Length; p++) phases[p].Add(EngineHost.PhaseSeconds[p]);
            }
            EngineHost.MeasurePhases = false;
            Managers.Game.WaitForWrites();
            Game.Logic.GameManager.WaitForEachWrite = false;
            int measuredWrites = Managers.Game.SaveWriteCount - measuredWritesBefore;
            Console.WriteLine($"world: {Shops} shops, {Shops * 9} staff, {Managers.Object.Customers.Count} customers, {Managers.Object.Workers.Count} workers");
            Program.Report("headless frame", times);
            if (collect)
            {
                Program.Report($"draw list ({items} items)", collectTimes.Skip(Program.Frames - times.Count).ToList());
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"  the draw list allocated {collectAllocated / 1024.0 / times.Count:0.00} KB per frame"));
            }
            for (int p = 0; p < phases.Length - 1; p++) Program.Report("  " + EngineHost.PhaseNames[p], phases[p]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  allocated {(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)times.Count:0} bytes per frame, {GC.CollectionCount(0) - gcBefore} collections"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  the fresh save's street ({fresh.frames} frames after {Program.WarmUpFrameCount} settling, draw list included) allocated {fresh.bytesPerFrame:0} bytes per frame"));
            Console.WriteLine($"  save files written {Managers.Game.SaveWriteCount - writesBefore} in {Program.Frames} frames; " +
                $"{Physics2D.ColliderCount} colliders, {Physics2D.ContactCount} contacts, {Physics2D.BroadPhaseTests} pair tests");
            // Steady play: the measured frames only, after the street filled during the warm-up.
            double minutes = Program.MeasuredFrameCount / 60.0 / 60.0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  save writes a minute (measured frames, {minutes * 60:0} s of play)   {measuredWrites / minutes:0.0}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Bytes the main thread allocates per frame on the street a fresh save starts on (its first
    /// customers, the tutorial's first popup), the draw list included, after the warm-up frames.
    /// </summary>
    internal static (int frames, double bytesPerFrame) FreshStreetAllocation(HeadlessHost host)
    {
        var collector = new RenderCollector();
        for (int f = 0; f < Program.WarmUpFrameCount; f++)
        {
            host.Step(1f / 60f);
            collector.Collect();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = Program.MeasuredFrameCount;
        for (int f = 0; f < frames; f++)
        {
            host.Step(1f / 60f);
            collector.Collect();
        }
        return (frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }

    /// <summary>The customer counts of the scaling table, and how far per-customer cost may grow along it.</summary>
    public static readonly int[] ScaleCounts = { 100, 200, 400, 800, 1600 };
    public const double ScaleTarget = 1.3;

    // Knob: TSS_BENCH_REPEATS (3) fresh processes per row of the scaling table; each row is their median.
    private static readonly int Repeats = Knob("TSS_BENCH_REPEATS", 3, 1, 20);

    public sealed record ScaleRow(int Customers, double MedianMs, double P95Ms, double PerCustomerUs);

    /// <summary>The headless street at 100 to 1600 customers (each a fresh process, repeated), as a table.</summary>
    public static int RunScaling()
    {
        Console.WriteLine($"world-scale: the headless street, {Shops} shops, by customers on it ({Repeats} runs a row, their medians)");
        PrintScaling(MeasureScaling(Repeats));
        return 0;
    }

    public static List<ScaleRow> MeasureScaling(int repeats)
    {
        var rows = new List<ScaleRow>();
        foreach (int n in ScaleCounts)
        {
            var medians = new List<double>();
            var p95s = new List<double>();
            for (int r = 0; r < repeats; r++)
            {
                var output = RunSelf("world", ("TSS_BENCH_CUSTOMERS", n.ToString(CultureInfo.InvariantCulture)));
                var m = System.Text.RegularExpressions.Regex.Match(output, @"headless frame\s+median\s+([0-9.]+) ms\s+p95\s+([0-9.]+) ms");
                if (!m.Success) continue;
                medians.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                p95s.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            }
            if (medians.Count == 0) { rows.Add(new ScaleRow(n, double.NaN, double.NaN, double.NaN)); continue; }
            double median = Median(medians);
            rows.Add(new ScaleRow(n, median, Median(p95s), median * 1000 / n));
        }
        return rows;
    }

    public static void PrintScaling(List<ScaleRow> rows)
    {
        Console.WriteLine("  customers   median ms   p95 ms   median per customer (us)");
        double first = rows.Count > 0 ? rows[0].PerCustomerUs : double.NaN;
        foreach (var r in rows)
        {
            if (double.IsNaN(r.MedianMs)) { Console.WriteLine($"  {r.Customers,9}   (no figure)"); continue; }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {r.Customers,9}   {r.MedianMs,9:0.000}   {r.P95Ms,6:0.000}   {r.PerCustomerUs,8:0.00}  ({r.PerCustomerUs / first:0.00}x the first row's)"));
        }
        if (rows.Count > 1)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  per customer at {rows[^1].Customers} / at {rows[0].Customers}   {rows[^1].PerCustomerUs / first:0.00}x   (target {ScaleTarget:0.0}x or less)"));
            // The target holds for every row, not only the last.
            var worst = rows.Skip(1).Where(r => !double.IsNaN(r.PerCustomerUs)).OrderByDescending(r => r.PerCustomerUs).FirstOrDefault();
            if (worst != null)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  most per customer, at {worst.Customers} / at {rows[0].Customers}   {worst.PerCustomerUs / first:0.00}x   (target {ScaleTarget:0.0}x or less)"));
        }
    }

    /// <summary>Runs a mode of this bench in a fresh process with the given environment; its standard output.</summary>
    internal static string RunSelf(string mode, params (string name, string value)[] environment) =>
        BenchProcesses.RunMode(mode, [("TSS_BENCH_SHOPS", Shops.ToString(CultureInfo.InvariantCulture)), .. environment]).output;

    internal static double Median(List<double> v) => v.OrderBy(x => x).ElementAt(v.Count / 2);

    // Knob: TSS_BENCH_FRESH=1 renders the fresh save's street as it is (the idle bench's street) instead of filling it.
    private static readonly bool Fresh = Environment.GetEnvironmentVariable("TSS_BENCH_FRESH") == "1";

    public static int RunRendered()
    {
        bool filled = Fresh;
        return RenderBench.Measure("world-render",
            Fresh ? "world-render: the fresh save's street" : $"world-render: {Shops} shops, {Shops * 9} staff, {Customers} customers",
            host => StartGame(host),
            _ =>
            {
                if (!GameSceneUp) return false;
                if (!filled) { FillStreet(); filled = true; }
                return true;
            },
            _ => { if (!Fresh) KeepFull(); }, replayBaseline: true);
    }

    /// <summary>
    /// The scene's name alone is not enough, since FillStreet goes on to use the map's
    /// StageTransition.
    /// </summary>
    private static bool GameSceneUp => Scenes.ActiveScene?.Name == "GameScene" && Managers.Map?.StageTransition != null;

    private static void StartGame(Engine.Desktop.DesktopHost? host)
    {
        GameSettings.Current = new GameSettings();
        GameApp.AutoStart = true;
        var assets = Engine.Desktop.DesktopPaths.FindAssetsFolder();
        GameApp.Start(host == null ? AssetCatalogue.Open(assets!) : AssetCatalogue.Open(assets!, host.Assets));
    }

    /// <summary>Opens every shop and staff member, equips recipes and puts 100 customers on the street.</summary>
    private static void FillStreet()
    {
        var game = Managers.Game;
        // A street this full has the tutorial behind it.
        Managers.Tutorial.IsShowTutorialPopup = false;
        Managers.Tutorial.IsShowFocusPopup = false;
        game.IsTutorialFirstStepFinished = true;
        game.IsTutorialFinished = true;
        // ...and its player well past the short first levels, whose level-ups (claims, written at once)
        // would come every few payments.
        game.PlayerLevel = 30;
        Managers.UI.CloseAllPopupUI();
        for (int id = Define.CONVENIENCE_COUNTER_ID; id < Define.CONVENIENCE_COUNTER_ID + Shops * Define.NPC_COUNT_PER_STAGE; id++)
        {
            if (!Managers.Npc.IsNpcPurchased(id)) Managers.Npc.CreateNpc(id);
            var npc = Managers.Npc.GetTargetNpc(id);
            npc!.SceneObject.SetActive(true);
            npc.Refresh();
        }
        foreach (var zone in new[] { Define.CONVENIENCE_COOK_ZONE_ID, Define.BAKERY_COOK_ZONE_ID, Define.WELLBEING_COOK_ZONE_ID, Define.CANDY_COOK_ZONE_ID }.Take(Shops))
            for (int s = 0; s < 3; s++)
                ((NpcCookZone?)Managers.Npc.GetTargetNpc(zone)!).SetEquipRecipeResultObject(s, 500001 + s);
        game.OpenNpcCount = Shops * 9;
        game.IsOpenedBakery = Shops > 1;
        game.IsOpenedWellbeing = Shops > 2;
        game.IsOpenedCandy = Shops > 3;
        game.MaxUnitCount = Customers;
        game.CreateUnitCount = 0;
        Managers.Map.StageTransition!.RefreshStage();
        var pool = Managers.Object.SpawningPool;
        if (Shops > 1) pool.SpawnWorker(Define.EStageType.Bakery);
        if (Shops > 2) pool.SpawnWorker(Define.EStageType.Wellbing);
        Managers.AStar.MapScan();
        for (int i = 0; i < Customers; i++)
            pool.CreateCustomer(Managers.Map.GetRandomSpwaningPoint()!.Position + new Vector3(Rng.Range(-1f, 1f), 0, 0), 0);
    }

    // Keep the street full: the spawn timer refills what leaves.
    private static void KeepFull()
    {
        var pool = Managers.Object.SpawningPool;
        while (Managers.Game.CreateUnitCount < Customers) pool.CreateCustomer(Managers.Map.GetRandomSpwaningPoint()!.Position, 0);
    }
}
