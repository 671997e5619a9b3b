/*
 * Checks the content of a healthy save, the moment it is written, and that loading and saving
 * again gives the same text. PlayAWhile fills a run with many kinds of records, Restart reloads
 * it, and the texts before and after are compared, through WithoutRecipeStamps where recipes exist
 * because their start times change at load. A change just marks the save dirty; the end of the
 * frame or a shutdown writes it. SaveWriteCount begins at 0 again with a restart, so its value
 * after one counts the writes of that start.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Engine.Host;
using Engine.Platform;
using Game.Framework;
using Game.Framework.Utils;
using Game.Logic;
using Game.Progression;
using Game.Vocabulary;

namespace Game.Tests;

public class SaveFileTests
{
    /// <summary>
    /// The comparison is by text, so field order, number format and spacing all count. The fixture
    /// must contain the version field exactly as searched for, or Replace leaves it unchanged.
    /// </summary>
    private static string Golden()
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "NewGame.json"));
        // The fixture was written by version 0.1.0; a later build writes its own number.
        return text.Replace("\"GameVersionInt\":1000,", $"\"GameVersionInt\":{AppVersion.Number},");
    }

    /// <summary>
    /// German number format uses a decimal comma, so text formatted with the current culture could
    /// differ from the fixture.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void New_game_file_is_the_golden_file_and_survives_a_restart_unchanged(string culture)
    {
        using var run = new GameRun(culture: culture);
        byte[] bytes = File.ReadAllBytes(run.SavePath);
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
        Assert.Equal(Golden(), run.SaveText);
        Assert.Equal(Golden(), run.Game.SaveDataStr);

        run.Restart();
        Assert.Equal(Golden(), run.SaveText);
        Assert.Equal(Golden(), run.Game.SaveDataStr);
        // Loading the same text back writes nothing.
        Assert.Equal(0, run.Game.SaveWriteCount);
        // An explicit request ends without a write too, because the text equals what is already on
        // disk.
        run.Game.SaveGame();
        run.Frame();
        Assert.Equal(0, run.Game.SaveWriteCount);
        Assert.Equal(Golden(), run.SaveText);
    }

    [Fact]
    public void Version_number_comes_from_the_build_and_is_never_zero()
    {
        string props = FindUp("Directory.Build.props");
        // Single throws unless the file has exactly one Version element, so a second one would
        // make this test fail.
        string version = XDocument.Load(props).Descendants("Version").Single().Value;
        Assert.Equal(version, AppVersion.Text);
        Assert.True(AppVersion.Number > 0);
        Assert.Equal(Util.GetVersionStrToInt(version), AppVersion.Number);

        using var run = new GameRun();
        Assert.Equal(AppVersion.Text, Device.Current.AppVersion);
        Assert.Equal(AppVersion.Number, JsonDocument.Parse(run.SaveText).RootElement.GetProperty("GameVersionInt").GetInt32());
    }

    /// <summary>
    /// A suffix from "+" or "-" onward is cut: "2.0.7-beta" gives "2.0.7". Text with fewer than
    /// three numbers, and 0.0.0, give null, which fits the rule that the version number is above
    /// zero.
    /// </summary>
    [Theory]
    [InlineData("1.2.3+abc123", "1.2.3")]
    [InlineData("0.1.0", "0.1.0")]
    [InlineData("2.0.7-beta", "2.0.7")]
    [InlineData("0.0.0", null)]
    [InlineData("1.2", null)]
    [InlineData("", null)]
    public void Version_text_is_normalised_to_three_numbers(string info, string expected) =>
        Assert.Equal(expected, AppVersion.Normalize(info));

    /// <summary>
    /// Climbs from the test output folder to the drive root and returns the nearest match. Parent
    /// is null at the root, which ends the loop and leads to the exception.
    /// </summary>
    private static string FindUp(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException(name);
    }

    // A game in progress: staff, recipes, slots, costumes, quests, stamps and settings.
    internal static void PlayAWhile(GameRun run)
    {
        GameManager game = run.Game;
        game.IsTutorialFirstStepFinished = true;
        // The quotes inside the id make the save escape them, which the round trip then checks.
        game.UserId = "player-\"7\"";
        game.IsCloudLogin = true;
        // The currency comes before the purchases that spend it: 100 and 300 coins for staff, 10
        // gems for a recipe.
        game.AddCoin(1e20);
        game.AddGem(500);
        game.TryOpenNpc(300001, 100);
        game.TryOpenNpc(300002, 300);
        game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.LevelUpgrade, 300001);
        game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.LevelUpgrade, 300001);
        run.Npc.PurchasedSecondPromotionNpc(300001);
        run.Npc.SetNpcCoinPerSec(300001, 12.75);
        game.TryCompleteRecipeDevelop(400002, 0);
        game.TryCompleteRecipeDevelop(400003, 10);
        game.RecipeDevelopBroadcastEvent(Define.ERecipeItemState.Equiped, 400002);
        run.Npc.SaveEquipCookZoneSlot(Define.EStageType.Convenience, 0, 400002);
        run.Npc.ChangeCookZoneSlotState(Define.EStageType.Convenience, 1, Define.ECookZoneSlotState.NotEquip);
        // This tick count is far above 2^53, about 9.007e15, so its last digits would be lost if
        // it passed through a double.
        game.DailyRewarGetTime = new Util.DateTimeTick(638712345678901234L);
        game.OfflineRewardStartTime = new DateTime(638712345000000000L);
        game.CurrentDevelopRecipeData = new RecipeDevelopSaveData
        {
            TemplateId = 400001, DevelopState = Define.ERecipeDevelopState.Processing,
            DevelopStartTime = new Util.DateTimeTick(638712340000000000L), DevelopDurationSec = 90,
            IngredientTemplateIds = new[] { 500001, 500001 },
        };
        game.CameraZoom = 7.25f;
        game.IsLowQualityOn = true;
        game.Language = Define.ELocale.Jp;

        CostumeManager costume = run.Costume;
        // Creates five costumes, id 1000 twice. Equipping 1002 and 1020 below takes those two out
        // of the inventory and leaves three.
        foreach (int id in new[] { 1002, 1010, 1020, 1000, 1000 })
            costume.CreateToAddInventoryCostumeSaveData(NewCostume(id, level: 2));
        // Sorting must come before the equip call, which takes index 0 and relies on 1002 being
        // there.
        costume.SortInventoryCostumeSaveDataDESC();
        game.CostumeBroadcastEvent(Define.ECostumeEventType.Equip, costume.InventoryCostumeSaveData[0]);
        game.CostumeBroadcastEvent(Define.ECostumeEventType.Equip,
            costume.InventoryCostumeSaveData.First(c => c.PartType == Define.ECostumePartType.Hand));

        game.CustomerBoostFullChargeCount = 2;
        run.Quest.ShowTutorialQuestProgressing(1);
        game.QuestBroadcastEvent(Define.EQuestConditionType.TutorialCreateCustomer, Define.EQuestProgressState.None);
        run.Quest.AllQuestSaveDatas[1].ProgressState = Define.EQuestProgressState.Processing;
        run.Quest.AllDailyQuestSaveDatas[120002].ProgressValue = 2;
        // The two quest records above were changed through their fields, so a save is asked for
        // explicitly before the frame writes it.
        game.SaveGame();
        run.Frame();
    }

    /// <summary>
    /// Derives the record from the id: the last digit is the rarity, and the range gives the part.
    /// So 1002 is rarity 2 and Head, 1010 is rarity 0 and Body, and 1020 is rarity 0 and Hand.
    /// </summary>
    internal static CostumeSaveData NewCostume(int id, int level = 1)
    {
        int kind = id % 10;
        return new CostumeSaveData
        {
            TemplateId = id,
            CostumeLevel = level,
            RareType = (Define.ECostumeRareType)kind,
            PartType = id >= 1020 ? Define.ECostumePartType.Hand : id >= 1010 ? Define.ECostumePartType.Body : Define.ECostumePartType.Head,
        };
    }

    // Developed recipes get a fresh start time at every load; everything else must come back as it was.
    private static string WithoutRecipeStamps(string text)
    {
        using JsonDocument doc = JsonDocument.Parse(text);
        // Takes the raw text of this array alone, so the start time of the recipe still in
        // development stays in the comparison. GetRawText returns the characters as they stand in
        // the source, which lets the Replace below find them again.
        string recipes = doc.RootElement.GetProperty("DevelopedRecipeDatas").GetRawText();
        string stripped = Regex.Replace(recipes, "\"DevelopStartTime\":\\{\"tick\":\\d+\\}", "\"DevelopStartTime\":{\"tick\":0}");
        return text.Replace(recipes, stripped);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("fr-FR")]
    public void A_game_in_progress_loads_into_the_managers_and_saves_back_identically(string culture)
    {
        using var run = new GameRun(culture: culture);
        PlayAWhile(run);
        string before = run.SaveText;
        Assert.Contains("\"Coin\":1E+20", before);
        Assert.Contains("\"UserId\":\"player-\\\"7\\\"\"", before);

        // Loading stamps the recipes with the current time, so the clock is read on both sides of
        // the restart and the stamps must lie between.
        DateTime loadStart = DateTime.Now;
        run.Restart();
        DateTime loadEnd = DateTime.Now;

        Assert.Equal(WithoutRecipeStamps(before), WithoutRecipeStamps(run.SaveText));
        Assert.Equal(run.SaveText, run.Game.SaveDataStr);

        // The managers hold the loaded records.
        Assert.Equal(new[] { 300001, 300002 }, run.Npc.OpenedNpcDataDict.Keys);
        Assert.Equal(2, run.Npc.GetNpcCurrentLevelIndex(300001));
        Assert.True(run.Npc.IsNpcSecondPromotionPurchased(300001));
        Assert.Equal(Define.ERecipeItemState.Equiped, run.Npc.GetRecipeDevelopedState(400002));
        Assert.Equal(400002, run.Npc.ConvenienceCookZoneSlotSaveDatas[0].EquipTemplateId);
        // Doubles near 1e20 lie 16384 apart, so 1e20 - 400 rounds back to 1e20. That is why the
        // file shows 1E+20 although 400 coins were spent.
        Assert.Equal(1e20 - 400, run.Game.Coin);
        Assert.Equal(490, run.Game.Gem);
        Assert.Equal(2, run.Quest.AllQuestSaveDatas[1].ProgressValue);
        Assert.Equal(1002, run.Costume.EquipCostumeSaveData[0].TemplateId);
        Assert.Equal(1020, run.Costume.EquipCostumeSaveData[2].TemplateId);
        Assert.Equal(3, run.Costume.InventoryCostumeSaveData.Count);
        // The manager and the save data share one record object, so a change made through the
        // manager is in the next save without copying.
        Assert.Same(run.Npc.OpenedNpcDataDict[300001], run.Game.SaveData.OpenedNpcDatas[0]);
        Assert.Equal(638712345678901234L, run.Game.DailyRewarGetTime.tick);
        Assert.Equal(30, Device.Current.TargetFrameRate);

        foreach (RecipeDevelopSaveData r in run.Npc.RecipeDevelopDataDict.Values)
        {
            Assert.Equal(Define.ERecipeDevelopState.Complete, r.DevelopState);
            Assert.Equal(0, r.DevelopDurationSec);
            Assert.InRange(r.DevelopStartTime.tick, loadStart.Ticks, loadEnd.Ticks);
        }

        string second = run.SaveText;
        // A second round trip shows that the first load left a stable state and does not go on
        // changing the file.
        run.Restart();
        Assert.Equal(WithoutRecipeStamps(second), WithoutRecipeStamps(run.SaveText));
        run.Logs.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Costumes_parked_by_the_combine_view_go_back_to_their_slots_at_the_next_start()
    {
        using var run = new GameRun();
        PlayAWhile(run);
        int income = run.Game.IncreaseIncomePer;
        run.Costume.MoveTempEquipItemsToInventory();
        run.Frame();
        // The file keeps where a costume came from, 3, apart from where it is now, 2. The next
        // start uses this to put it back in its slot.
        Assert.Contains("\"OriginalItemState\":3,\"CurrentItemState\":2", run.SaveText);

        run.Restart();
        Assert.Equal(1002, run.Costume.EquipCostumeSaveData[0].TemplateId);
        Assert.Equal(1020, run.Costume.EquipCostumeSaveData[2].TemplateId);
        Assert.Equal(3, run.Costume.InventoryCostumeSaveData.Count);
        Assert.DoesNotContain(run.Costume.InventoryCostumeSaveData, c => c.OriginalItemState == Define.ECostumeItemState.CostumeEquipSlot);
        // Taken before parking, this figure must come out the same, so moving the costumes out and
        // back neither loses nor doubles their effect.
        Assert.Equal(income, run.Game.IncreaseIncomePer);

        string settled = run.SaveText;
        run.Restart();
        Assert.Equal(WithoutRecipeStamps(settled), WithoutRecipeStamps(run.SaveText));
    }

    [Fact]
    public void Record_values_read_back_exactly()
    {
        // The values strain the format: a large exponent, the largest double, a float with no
        // exact binary form, the last possible tick, and a text with nested quotes and
        // backslashes.
        var data = new GameSaveData
        {
            Coin = 1e20, Gem = 123456789.125, PaidCustomerCount = double.MaxValue, CameraZoom = 0.1f,
            DailyQuestResetTime = new Util.DateTimeTick(DateTime.MaxValue.Ticks),
            OfflineRewardStartTime = new DateTime(638712345000000001L),
            LoadData = "{\"UserId\":\"a\\\\b\"}",
        };
        // Few fields are set above, so the rest are filled in before the record is serialised.
        SaveValidator.FillMissing(data);
        string text = SaveJson.Serialize(data);
        Assert.DoesNotContain(" ", text);
        Assert.DoesNotContain("\n", text);
        // A DateTime is written as a bare tick number, while a DateTimeTick becomes an object with
        // a "tick" field. The final 1 shows that the number was not rounded.
        Assert.Contains("\"OfflineRewardStartTime\":638712345000000001,", text);

        GameSaveData back = SaveJson.Deserialize(text, out string error);
        Assert.Null(error);
        Assert.Equal(data.Coin, back.Coin);
        Assert.Equal(data.Gem, back.Gem);
        Assert.Equal(data.PaidCustomerCount, back.PaidCustomerCount);
        Assert.Equal(data.CameraZoom, back.CameraZoom);
        Assert.Equal(data.DailyQuestResetTime.tick, back.DailyQuestResetTime.tick);
        Assert.Equal(data.OfflineRewardStartTime, back.OfflineRewardStartTime);
        Assert.Equal(data.LoadData, back.LoadData);
        Assert.Equal(text, SaveJson.Serialize(back));
    }

    [Fact]
    public void Writes_are_coalesced_to_one_per_frame_and_equal_text_is_not_written_again()
    {
        using var run = new GameRun();
        // Starting the run already wrote the new game, so later counts are measured from here and
        // not from zero.
        int start = run.Game.SaveWriteCount;
        for (int i = 0; i < 50; i++) run.Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.PlusCoin, 1);
        run.Game.AddPaidCustomerCount();
        Assert.True(run.Game.IsSaveDirty);
        // The fifty coins are in memory while the file still has the old total, which shows that
        // no event wrote by itself.
        Assert.DoesNotContain("\"Coin\":50", run.SaveText);

        run.Frame();
        Assert.Equal(start + 1, run.Game.SaveWriteCount);
        Assert.Contains("\"Coin\":50", run.SaveText);
        Assert.True(File.Exists(run.SavePath + ".bak"));

        // Saving without a change writes nothing.
        run.Game.SaveGame();
        run.Frame();
        Assert.Equal(start + 1, run.Game.SaveWriteCount);

        // Quitting writes what is pending at once.
        run.Game.AddGem(3);
        run.Host.Shutdown();
        Assert.Contains("\"Gem\":3", run.SaveText);
    }

    [Fact]
    public void Nothing_is_written_before_the_save_has_been_read()
    {
        using var run = new GameRun(start: false);
        // This text is not a save at all, so finding it intact shows that the file was neither
        // overwritten nor set aside as damaged.
        File.WriteAllText(run.SavePath, "keep me");
        run.Game.Coin = 5;
        run.Frame();
        Assert.Equal("keep me", run.SaveText);
    }

    [Fact]
    public void Loading_writes_the_save_once_at_its_end()
    {
        using var run = new GameRun();
        PlayAWhile(run);
        run.Costume.MoveTempEquipItemsToInventory();
        run.Frame();
        run.Restart();
        // Parked costumes go back to their slots (several saving steps); one file write follows.
        Assert.Equal(1, run.Game.SaveWriteCount);
        // A save left dirty here would cause a second write in the next frame.
        Assert.False(run.Game.IsSaveDirty);
    }

    [Fact]
    public void The_save_runs_after_the_other_end_of_frame_hooks()
    {
        using var run = new GameRun();
        bool credited = false;
        // The hook is added once the run has started and changes the game during the same phase
        // that saves. The save has to come after it, or the gems would miss this frame's file.
        Engine.Host.Frame.Add(FramePhase.EndOfFrame, () =>
        {
            // Limits the gift to one frame, so the total stays at 4 however many frames run.
            if (credited) return;
            credited = true;
            run.Game.AddGem(4);
        });
        run.Frame();
        Assert.Contains("\"Gem\":4", run.SaveText);
    }
}
