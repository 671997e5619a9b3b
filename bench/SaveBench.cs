using System.Diagnostics;
using System.Globalization;
using Engine.Host;
using Engine.Platform;
using Game.Framework;
using Game.Logic;
using Game.Progression;
using Game.Vocabulary;

namespace Bench;

// The save of a late game (four shops, every staff member, 100 costumes): time to serialise and
// write it, and how many file writes customer payments cause.
public static class SaveBench
{
    private const int Rounds = 400;

    public static void Run()
    {
        string folder = Directory.CreateTempSubdirectory("tss-bench-save-").FullName;
        try
        {
            var host = new HeadlessHost();
            Device.Current.DataFolder = folder;
            Managers.Data.Init(LateGameTables().GetValueOrDefault);
            Managers.Tutorial.Init();
            Managers.Quest.Init();
            Managers.Costume.Init();
            Managers.Npc.Init();
            Managers.Game.Init();
            BuildLateGame();
            host.Step();

            GameManager game = Managers.Game;
            Console.WriteLine($"save: late game, {game.SaveDataStr.Length} characters, " +
                              $"{Managers.Npc.OpenedNpcDataDict.Count} staff, " +
                              $"{Managers.Costume.InventoryCostumeSaveData.Count + 3} costumes");

            // Each round changes the text (the balance of 3.5e21 coins does not move by a coin), so
            // every round really serialises a new text and, in the second loop, really writes it.
            var serialise = new List<double>();
            var write = new List<double>();
            var sw = new Stopwatch();
            for (int i = 0; i < Rounds; i++)
            {
                game.SaveData.PaidCustomerCount += 1;
                sw.Restart();
                string text = SaveJson.Serialize(game.SaveData);
                sw.Stop();
                serialise.Add(sw.Elapsed.TotalMilliseconds);
                if (text.Length == 0) throw new InvalidOperationException();
            }
            int writesBefore = game.SaveWriteCount;
            for (int i = 0; i < Rounds; i++)
            {
                game.SaveData.PaidCustomerCount += 1;
                sw.Restart();
                bool written = game.SaveNow();
                sw.Stop();
                if (!written) throw new InvalidOperationException("the save could not be written");
                write.Add(sw.Elapsed.TotalMilliseconds);
            }
            int writes = game.SaveWriteCount - writesBefore;
            Report("serialise", serialise);
            Report("serialise+write", write);
            Console.WriteLine($"save: {writes} of {Rounds} serialise+write rounds reached the disk");
            SerialiseWriteMedianMs = Median(write);
            SerialiseWriteRounds = (writes, Rounds);

            // What the main thread pays for the save in a frame that changed a value: the whole
            // headless frame (no scene, so little else) and its end-of-frame step. The disk work
            // runs on the save writer's thread.
            var frame = new List<double>();
            var endOfFrame = new List<double>();
            EngineHost.MeasurePhases = true;
            for (int i = 0; i < Rounds; i++)
            {
                game.SaveData.PaidCustomerCount += 1;
                game.SaveGame();
                sw.Restart();
                host.Step();
                sw.Stop();
                frame.Add(sw.Elapsed.TotalMilliseconds);
                endOfFrame.Add(EngineHost.PhaseSeconds[7] * 1000);
            }
            EngineHost.MeasurePhases = false;
            Report("main thread, frame with a change", frame);
            Report("main thread, its end-of-frame step", endOfFrame);

            // Payments over 20 s of 60 frames a second: the income waits up to INCOME_SAVE_SECONDS.
            // The frames run much faster than the clock they step, so each waits for its write (a
            // text handed over while the last still waits would replace it and hide a write).
            GameManager.WaitForEachWrite = true;
            foreach (int perFrame in new[] { 1, 4, 20 })
            {
                game.WaitForWrites();
                int before = game.SaveWriteCount;
                const int frames = 1200;
                for (int f = 0; f < frames; f++)
                {
                    for (int p = 0; p < perFrame; p++) Payment(game, f * perFrame + p);
                    host.Step(1f / 60f);
                }
                game.WaitForWrites();
                int paymentWrites = game.SaveWriteCount - before;
                double payments = frames * perFrame;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "save: {0} payment(s) per frame: {1} writes for {2} payments in {3:0} s = {4:0.0} writes a minute",
                    perFrame, paymentWrites, payments, frames / 60.0, paymentWrites * 60.0 / (frames / 60.0)));
            }
            GameManager.WaitForEachWrite = false;
            host.Shutdown();
        }
        finally
        {
            new HeadlessHost(); // lets go of the save lock
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    // What one customer's payment saves: the coins, the paid count, the experience point and the
    // refreshes of the staff panels (which find their coins per second unchanged).
    private static void Payment(GameManager game, int n)
    {
        game.CreditPayment(125);
        game.AddPaidCustomerCount();
        game.PlayerExp += 1;
        int staff = 300000 + n % 36;
        Managers.Npc.SetNpcCoinPerSec(staff, 1.5e12 + staff);
    }

    /// <summary>The median of the last run's serialise+write rounds, in ms (NaN before a run).</summary>
    public static double SerialiseWriteMedianMs { get; private set; } = double.NaN;

    /// <summary>How many of the last run's serialise+write rounds reached the disk, of how many.</summary>
    public static (int written, int rounds) SerialiseWriteRounds { get; private set; }

    private static double Median(List<double> ms) => ms.OrderBy(v => v).ElementAt(ms.Count / 2);

    private static void Report(string what, List<double> ms)
    {
        // Sorts the caller's list in place, which the last entry as maximum relies on. Needs at
        // least one sample; 400 give index 200 for the median and 379 for p95.
        ms.Sort();
        double median = ms[ms.Count / 2];
        double p95 = ms[(int)Math.Ceiling(ms.Count * 0.95) - 1];
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "save: {0}: median {1:0.000} ms, p95 {2:0.000} ms, max {3:0.000} ms over {4} rounds",
            what, median, p95, ms[^1], ms.Count));
    }

    private static void BuildLateGame()
    {
        // Needs the managers to be initialised, and its ids must exist in LateGameTables.
        GameManager game = Managers.Game;
        NpcManager npc = Managers.Npc;
        game.IsTutorialFirstStepFinished = true;
        game.IsTutorialFinished = true;
        game.IsOpenedBakery = game.IsOpenedWellbeing = game.IsOpenedCandy = true;
        game.AddCoin(3.5e21);
        game.AddGem(12345);
        for (int id = 300000; id <= 300035; id++)
        {
            game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, id);
            // Twenty level-ups from level 0; the upgrade table has 25 levels for each staff
            // member, so the rows suffice.
            for (int l = 0; l < 20; l++) npc.LevelUpNpc(id, l);
            npc.PurchasedFirstPromotionNpc(id);
            npc.SetNpcCoinPerSec(id, 1.5e12 + id);
        }
        for (int r = 400001; r <= 400030; r++) game.RecipeDevelopBroadcastEvent(Define.ERecipeItemState.Developed, r);
        // Gives each slot its own recipe: a shop with value 1 and slot 2 gets 400001 + 3 + 2 =
        // 400006.
        foreach (Define.EStageType shop in Enum.GetValues<Define.EStageType>())
            for (int slot = 0; slot < 3; slot++)
                npc.SaveEquipCookZoneSlot(shop, slot, 400001 + (int)shop * 3 + slot);

        CostumeManager costume = Managers.Costume;
        var rng = new Random(7);
        for (int i = 0; i < 103; i++)
        {
            // The id is 1000 + kind × 10 + grade, as in the costume table. 1145 is kind 14, grade
            // 5, so its rare type is 5 and its part type 14 % 3 = 2. Ids may repeat.
            int id = 1000 + rng.Next(21) * 10 + rng.Next(6);
            costume.CreateToAddInventoryCostumeSaveData(new CostumeSaveData
            {
                TemplateId = id,
                CostumeLevel = 1 + rng.Next(10),
                RareType = (Define.ECostumeRareType)(id % 10),
                PartType = (Define.ECostumePartType)((id - 1000) / 10 % 3),
            });
        }
        // Sorted before equipping, so First below picks each part's costume in that order. First
        // throws if a part has no costume in the inventory.
        costume.SortInventoryCostumeSaveDataDESC();
        foreach (Define.ECostumePartType part in Enum.GetValues<Define.ECostumePartType>())
            costume.MoveConfirmInventoryToEquip(costume.InventoryCostumeSaveData.First(c => c.PartType == part));
    }

    // Synthetic tables of a finished game's size (the shipped tables come from assets/data).
    private static Dictionary<string, string> LateGameTables()
    {
        var t = new Dictionary<string, string>();
        // Wraps finished JSON rows in an object with one named array; the rows are joined as they
        // are, without escaping.
        string Rows(string member, IEnumerable<string> rows) => "{\"" + member + "\":[" + string.Join(",", rows) + "]}";
        // The same 36 ids that BuildLateGame creates and Payment cycles through; change the three
        // together.
        var ids = Enumerable.Range(0, 36).Select(i => 300000 + i).ToList();
        t["TutorialData"] = Rows("tutorialInfos", Enumerable.Range(100, 60).Select(i => $"{{\"DataId\":{i},\"AcitonType\":1}}"));
        t["QuestData"] = Rows("questInfos", Enumerable.Range(1, 12).Select(i => $"{{\"DataId\":{i},\"QuestConditionType\":{2 + i % 3},\"QuestTotalValue\":{i * 3}}}"));
        var costumes = new List<string>();
        // 21 kinds in 6 grades make 126 costumes. The second to fifth effects are four neighbours
        // that wrap within 101 to 108: kind 6 gets 107, 108, 101 and 102. With the fixed 100 and
        // 109, each id has a row in the effect table below.
        for (int kind = 0; kind < 21; kind++)
            for (int grade = 0; grade < 6; grade++)
                costumes.Add($"{{\"DataId\":{1000 + kind * 10 + grade},\"RareType\":{grade},\"PartType\":{kind % 3},\"FirstEffectId\":100," +
                             $"\"SecondEffectId\":{101 + kind % 8},\"ThirdEffectId\":{101 + (kind + 1) % 8},\"FourthEffectId\":{101 + (kind + 2) % 8}," +
                             $"\"FifthEffectId\":{101 + (kind + 3) % 8},\"SixthEffectId\":109}}");
        t["CostumeData"] = Rows("costumeInfos", costumes);
        t["CostumeEffectData"] = Rows("costumeEffectInfos", Enumerable.Range(0, 10).Select(i => $"{{\"DataId\":{100 + i},\"CostumeEffectType\":{i},\"DefaultPerValue\":{5 + i},\"IncreaseValue\":1}}"));
        t["GachaData"] = Rows("gachaInfos", new[] { "{\"DataId\":7000}" });
        t["AdData"] = Rows("adInfos", new[] { "{\"DataId\":20000,\"DurationSec\":600}", "{\"DataId\":20001,\"DurationSec\":300}" });
        t["DailyQuestData"] = Rows("DailyInfos", Enumerable.Range(1, 5).Select(i => $"{{\"DataId\":{120000 + i},\"QuestType\":{i},\"TotalValue\":5}}"));
        t["LocaleData"] = Rows("LocaleInfos", new[] { "{\"DataId\":\"UI_TOUCH_TO_START\",\"En\":\"Touch\"}" });
        t["PlayerLevelData"] = Rows("playerLevelInfos", Enumerable.Range(1, 100).Select(i => $"{{\"DataId\":{99 + i},\"Level\":{i},\"MaxExp\":{i * 20}}}"));
        t["WorkerData"] = Rows("workers", Enumerable.Range(0, 3).Select(i => $"{{\"DataId\":{201000 + i},\"MoveSpeed\":2.5,\"CalcualteTime\":1.5}}"));
        t["CustomerData"] = Rows("customers", Enumerable.Range(0, 4).Select(i => $"{{\"DataId\":{202000 + i},\"MoveSpeed\":1.5}}"));
        t["NpcData"] = Rows("npcs", ids.Select(id => $"{{\"DataId\":{id},\"OpenCost\":\"100\",\"UnitAddPoint\":2}}"));
        // Runs on across the staff, so each of the 900 rows has its own id: staff 300002 at level
        // 3 is row 2 × 25 + 3 = 53.
        int row = 1;
        var levelRows = new List<string>();
        foreach (int id in ids)
            for (int l = 1; l <= 25; l++)
                levelRows.Add($"{{\"DataId\":{row++},\"NpcDataId\":{id},\"Level\":{l},\"Income\":\"{l * 10}\",\"LevelUpCost\":\"{l * 100}\"}}");
        t["NpcUpgradeData"] = Rows("npcInfos", levelRows);
        t["NpcRecipeData"] = Rows("recipeInfos", Enumerable.Range(400001, 40).Select(i => $"{{\"DataId\":{i},\"Price\":\"50\"}}"));
        t["NpcIngredientData"] = Rows("ingredientInfos", Enumerable.Range(500001, 20).Select(i => $"{{\"DataId\":{i},\"OwnerTamplateId\":300001}}"));
        return t;
    }
}
