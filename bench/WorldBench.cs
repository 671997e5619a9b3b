using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// "world": the game scene headless with the shipped tables and the real map, all four shops and
/// their 36 staff open, 100 customers walking; prints the frame time. "world-render": the same street
/// through the real renderer, with draw calls.
/// </summary>
public static class WorldBench
{
    private const int Customers = 100;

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
            Console.WriteLine($"world: 4 shops, 36 staff, {Managers.Object.Customers.Count} customers, {Managers.Object.Workers.Count} workers");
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

    public static int RunRendered()
    {
        bool filled = false;
        return RenderBench.Measure("world-render", "world-render: 4 shops, 36 staff, 100 customers",
            host => StartGame(host),
            _ =>
            {
                if (!GameSceneUp) return false;
                if (!filled) { FillStreet(); filled = true; }
                return true;
            },
            _ => KeepFull());
    }

    private static bool GameSceneUp => Scenes.ActiveScene?.Name == "GameScene" && Managers.Map?.StageTransition != null;

    private static void StartGame(Engine.Desktop.DesktopHost host)
    {
        GameSettings.Current = new GameSettings();
        GameApp.AutoStart = true;
        var assets = Engine.Desktop.DesktopPaths.FindAssetsFolder();
        GameApp.Start(host == null ? AssetCatalogue.Open(assets) : AssetCatalogue.Open(assets, host.Assets));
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
        for (int id = 300000; id < 300036; id++)
        {
            if (!Managers.Npc.IsNpcPurchased(id)) Managers.Npc.CreateNpc(id);
            var npc = Managers.Npc.GetTargetNpc(id);
            npc.SceneObject.SetActive(true);
            npc.Refresh();
        }
        foreach (var zone in new[] { 300002, 300011, 300020, 300028 })
            for (int s = 0; s < 3; s++)
                ((NpcCookZone)Managers.Npc.GetTargetNpc(zone)).SetEquipRecipeResultObject(s, 500001 + s);
        game.OpenNpcCount = 36;
        game.IsOpenedBakery = game.IsOpenedWellbeing = game.IsOpenedCandy = true;
        game.MaxUnitCount = Customers;
        game.CreateUnitCount = 0;
        Managers.Map.StageTransition.RefreshStage();
        var pool = Managers.Object.SpawningPool;
        pool.SpawnWorker(Define.EStageType.Bakery);
        pool.SpawnWorker(Define.EStageType.Wellbing);
        Managers.AStar.MapScan();
        for (int i = 0; i < Customers; i++)
            pool.CreateCustomer(Managers.Map.GetRandomSpwaningPoint().Position + new Vector3(Rng.Range(-1f, 1f), 0, 0), 0);
    }

    // Keep the street full: the spawn timer refills what leaves.
    private static void KeepFull()
    {
        var pool = Managers.Object.SpawningPool;
        while (Managers.Game.CreateUnitCount < Customers) pool.CreateCustomer(Managers.Map.GetRandomSpwaningPoint().Position, 0);
    }
}
