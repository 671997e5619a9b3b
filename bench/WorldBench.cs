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
    private static readonly int Shops = Knob("TSS_BENCH_SHOPS", 4, 1, 4);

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
            FillStreet();

            var times = new List<double>();
            var collectTimes = new List<double>();
            var collector = new RenderCollector();
            int items = 0;
            long collectAllocated = 0;
            var sw = new Stopwatch();
            long allocatedBefore = 0;
            int gcBefore = 0;
            int writesBefore = Managers.Game.SaveWriteCount;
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
                }
                if (!Program.Measured(f)) continue;
                times.Add(sw.Elapsed.TotalSeconds);
                for (int p = 0; p < phases.Length; p++) phases[p].Add(EngineHost.PhaseSeconds[p]);
            }
            EngineHost.MeasurePhases = false;
            Managers.Game.WaitForWrites();
            Console.WriteLine($"world: {Shops} shops, {Shops * 9} staff, {Managers.Object.Customers.Count} customers, {Managers.Object.Workers.Count} workers");
            Program.Report("headless frame", times);
            if (collect)
            {
                Program.Report($"draw list ({items} items)", collectTimes.Skip(Program.Frames - times.Count).ToList());
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"  the draw list allocated {collectAllocated / 1024.0 / times.Count:0.00} KB per frame"));
            }
            for (int p = 0; p < phases.Length - 1; p++) Program.Report("  " + EngineHost.PhaseNames[p], phases[p]);
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"  allocated {(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / 1024.0 / times.Count:0.0} KB per frame, {GC.CollectionCount(0) - gcBefore} collections"));
            Console.WriteLine($"  save files written {Managers.Game.SaveWriteCount - writesBefore} in {Program.Frames} frames; " +
                $"{Physics2D.ColliderCount} colliders, {Physics2D.ContactCount} contacts, {Physics2D.BroadPhaseTests} pair tests");
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>The headless street at 100 to 800 customers (each a fresh process), as a table.</summary>
    public static int RunScaling()
    {
        var self = Environment.ProcessPath!;
        Console.WriteLine($"world-scale: the headless street, {Shops} shops, by customers on it");
        Console.WriteLine("  customers   median ms   p95 ms   median per customer (us)");
        double firstPer = double.NaN;
        foreach (int n in new[] { 100, 200, 400, 800 })
        {
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(WorldBench).Assembly.Location);
            psi.ArgumentList.Add("world");
            psi.Environment["TSS_BENCH_CUSTOMERS"] = n.ToString(CultureInfo.InvariantCulture);
            psi.Environment["TSS_BENCH_SHOPS"] = Shops.ToString(CultureInfo.InvariantCulture);
            using var child = Process.Start(psi)!;
            var output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            var m = System.Text.RegularExpressions.Regex.Match(output, @"headless frame\s+median\s+([0-9.]+) ms\s+p95\s+([0-9.]+) ms");
            if (!m.Success) { Console.WriteLine($"  {n,9}   (no figure)"); continue; }
            double median = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), p95 = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            double per = median * 1000 / n;
            if (double.IsNaN(firstPer)) firstPer = per;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {n,9}   {median,9:0.000}   {p95,6:0.000}   {per,8:0.00}  ({per / firstPer:0.00}x the first row's)"));
        }
        return 0;
    }

    public static int RunRendered()
    {
        bool filled = false;
        return RenderBench.Measure("world-render", $"world-render: {Shops} shops, {Shops * 9} staff, {Customers} customers",
            host => StartGame(host),
            _ =>
            {
                if (!GameSceneUp) return false;
                if (!filled) { FillStreet(); filled = true; }
                return true;
            },
            _ => KeepFull(), replayBaseline: true);
    }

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
