/*
 * Puts the save code through damaged, missing, locked and half-written files and checks what the
 * game then holds in memory and on disk. The usual path is that a GameRun makes progress, Frame
 * writes it, Shutdown closes the game so its files can be altered, and Restart loads whatever is
 * left. MakeProgress, Damage, RestartWith and Leftovers serve those steps. The last two tests skip
 * the game and call SaveValidator on a GameSaveData directly. Different coin or gem amounts mark
 * the copies of a save, so the amount loaded tells which copy was used.
 */
using System.Text.Json.Nodes;
using Game.Framework;
using Game.Logic;
using Game.Vocabulary;

namespace Game.Tests;

public class SaveFaultTests
{
    /// <summary>
    /// Each name must have an arm in Damage, which throws ArgumentException for one it does not
    /// know. Both tests that take this data run once per name.
    /// </summary>
    public static TheoryData<string> Damages => new() { "truncated", "zeros", "not json", "not utf8", "empty", "array" };

    /// <summary>
    /// The same arguments give the same bytes, so a test can call this again to compare with a file
    /// it wrote earlier. "array" is valid JSON whose root is not an object, "not utf8" holds 0xFF,
    /// which cannot occur in UTF-8, and "zeros" keeps the length of the good text.
    /// </summary>
    private static byte[] Damage(string how, string goodText) => how switch
    {
        "truncated" => SaveJson.ToBytes(goodText[..(goodText.Length / 2)]),
        "zeros" => new byte[goodText.Length],
        "not json" => SaveJson.ToBytes("SaveFile: coins=12"),
        "not utf8" => new byte[] { 0x7B, 0xFF, 0xFE, 0x7D },
        "empty" => Array.Empty<byte>(),
        "array" => SaveJson.ToBytes("[1,2,3]"),
        _ => throw new ArgumentException(how),
    };

    // A finished first tutorial part and some progress, written and then closed.
    private static string MakeProgress(GameRun run, double coins)
    {
        // Without this flag a restart would treat the save as rejected and start a new game, so
        // the coins and the staff member would be gone.
        run.Game.IsTutorialFirstStepFinished = true;
        run.Game.AddCoin(coins);
        run.Game.TryOpenNpc(300001, 0);
        // The changes reach the disk in this frame, so SaveText must be read after it. The game is
        // still running on return, and callers call Shutdown before they touch the files.
        run.Frame();
        return run.SaveText;
    }

    /// <summary>
    /// Gives bare file names, to be joined with run.Folder before opening. A pattern starting
    /// "SaveFile.json.corrupt-" does not match the set-aside backup, whose name has ".bak" before
    /// ".corrupt-", so the two kinds can be counted apart.
    /// </summary>
    private static string[] Leftovers(GameRun run, string pattern) =>
        Directory.GetFiles(run.Folder, pattern).Select(Path.GetFileName).ToArray();

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_is_set_aside_and_the_backup_is_used(string how)
    {
        using var run = new GameRun();
        string older = MakeProgress(run, 10);
        // A second save is needed to tell the copies apart: the main file now holds 15 coins and
        // the one before it, with 10, has become the backup. Loading 10 below therefore proves
        // that the backup was read.
        run.Game.AddCoin(5);
        run.Frame();
        string newest = run.SaveText;
        Assert.Equal(older, File.ReadAllText(run.SavePath + ".bak"));
        // Closing comes before the damage, so that no later write by the running game can replace
        // the damaged bytes.
        run.Host.Shutdown();

        File.WriteAllBytes(run.SavePath, Damage(how, newest));
        run.Restart();

        Assert.Equal(10, run.Game.Coin);
        Assert.True(run.Npc.IsNpcPurchased(300001));
        string kept = Assert.Single(Leftovers(run, "SaveFile.json.corrupt-*"));
        // The file set aside must hold the damaged bytes unchanged, even when there are none, as
        // in the "empty" case.
        Assert.Equal(Damage(how, newest), File.ReadAllBytes(Path.Combine(run.Folder, kept)));
        Assert.True(run.Logs.Contains("could not be read"));
        run.Logs.AssertNoUnexpectedErrors();
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void With_no_readable_copy_a_new_game_starts_and_the_damaged_files_are_kept(string how)
    {
        using var run = new GameRun();
        string good = MakeProgress(run, 10);
        run.Host.Shutdown();
        File.WriteAllBytes(run.SavePath, Damage(how, good));
        // With the backup damaged too there is nothing to fall back on, so the 10 coins and staff
        // member 300001 must both be absent after the restart.
        File.WriteAllBytes(run.SavePath + ".bak", Damage(how, good));

        run.Restart();
        Assert.Equal(0, run.Game.Coin);
        Assert.False(run.Npc.IsNpcPurchased(300001));
        Assert.Single(Leftovers(run, "SaveFile.json.corrupt-*"));
        Assert.Single(Leftovers(run, "SaveFile.json.bak.corrupt-*"));
        // The new game has already written its own save during the restart, with no Frame called
        // here.
        Assert.Contains("\"Coin\":0", run.SaveText);
        // The argument names the one error this case expects, and the next check makes sure it was
        // logged a single time although two files were unreadable.
        run.Logs.AssertNoUnexpectedErrors("No save in");
        Assert.Single(run.Logs.Errors);

        // Later saves never touch the kept files.
        for (int i = 0; i < 3; i++)
        {
            run.Game.AddCoin(1);
            run.Frame();
        }
        Assert.Single(Leftovers(run, "SaveFile.json.corrupt-*"));
        Assert.Single(Leftovers(run, "SaveFile.json.bak.corrupt-*"));
    }

    [Fact]
    public void A_backup_alone_is_loaded()
    {
        using var run = new GameRun();
        MakeProgress(run, 42);
        run.Host.Shutdown();
        // The move leaves the backup as the sole copy. Overwriting is allowed because an earlier
        // save may already have left a file of that name.
        File.Move(run.SavePath, run.SavePath + ".bak", overwrite: true);

        run.Restart();
        Assert.Equal(42, run.Game.Coin);
        // Loading from the backup also puts a main save file back in place.
        Assert.True(File.Exists(run.SavePath));
        Assert.True(run.Logs.Contains("restored from SaveFile.json.bak"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crash_between_the_temporary_write_and_the_replace_loses_nothing(bool tempComplete)
    {
        using var run = new GameRun();
        string committed = MakeProgress(run, 7);
        run.Host.Shutdown();
        // What a crash leaves: the old save in place and the new text (whole or cut) beside it.
        string next = committed.Replace("\"Coin\":7", "\"Coin\":8");
        // The cut version keeps the first 100 characters, so the save text must be at least that
        // long or the range throws. The coins differ, 7 in the old save and 8 here, to show which
        // file gets loaded.
        File.WriteAllText(run.SavePath + ".tmp", tempComplete ? next : next[..100]);

        run.Restart();
        // Even a complete temporary file is passed over while the main save can be read.
        Assert.Equal(7, run.Game.Coin);
        // One more coin gives 7 + 1 = 8 through an ordinary save, which must get past the leftover
        // temporary file and leave none behind.
        run.Game.AddCoin(1);
        run.Frame();
        Assert.Contains("\"Coin\":8", run.SaveText);
        Assert.False(File.Exists(run.SavePath + ".tmp"));
        run.Logs.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_crash_during_the_very_first_write_recovers_the_finished_temporary_file()
    {
        using var run = new GameRun();
        string committed = MakeProgress(run, 9);
        run.Host.Shutdown();
        // After this move and the delete below, the temporary file is the last copy left. Deleting
        // a backup that does not exist does not throw.
        File.Move(run.SavePath, run.SavePath + ".tmp");
        File.Delete(run.SavePath + ".bak");

        run.Restart();
        Assert.Equal(9, run.Game.Coin);
        // Recovery must give back the same text character for character, not merely the same
        // coins.
        Assert.Equal(committed, run.SaveText);
    }

    // Edits a written save as JSON and restarts on it.
    private static void RestartWith(GameRun run, Action<JsonObject> edit)
    {
        // Shutdown must come first: closing can itself write the save, which would overwrite the
        // edit. The backup is left unedited, so a test that sees its edit take effect knows the
        // main file was used.
        run.Host.Shutdown();
        JsonObject json = JsonNode.Parse(run.SaveText)!.AsObject();
        edit(json);
        File.WriteAllText(run.SavePath, json.ToJsonString());
        run.Restart();
    }

    [Fact]
    public void Records_with_unknown_ids_are_dropped_and_missing_quest_records_made()
    {
        using var run = new GameRun();
        MakeProgress(run, 1);
        RestartWith(run, json =>
        {
            json["OpenedNpcDatas"]!.AsArray().Add(JsonNode.Parse("""{"TemplateId":399999,"CurrentLevelIndex":2,"DevideLevel":5,"CoinPerSec":1}"""));
            // A second record for a staff member already in the save, told apart by its level: 4
            // here against 0 in the first one.
            json["OpenedNpcDatas"]!.AsArray().Add(JsonNode.Parse("""{"TemplateId":300001,"CurrentLevelIndex":4}"""));
            json["DevelopedRecipeDatas"]!.AsArray().Add(JsonNode.Parse("""{"TemplateId":499999,"ItemState":1}"""));
            // The slot itself is a valid one, but its recipe id is unknown, so the slot is kept
            // and emptied: state NotEquip and id 0.
            json["ConvenienceCookZoneSlotDatas"]![0] = JsonNode.Parse("""{"SlotState":2,"EquipTemplateId":499999,"CoinPerSec":0}""");
            json["InventoryCostumeDatas"]!.AsArray().Add(JsonNode.Parse("""{"TemplateId":9999,"CostumeLevel":1}"""));
            json["InventoryCostumeDatas"]!.AsArray().Add(JsonNode.Parse("""{"TemplateId":1001,"CostumeLevel":3,"RareType":0,"PartType":2,"OriginalItemState":2}"""));
            json["EquipCostumeSaveData"]![1] = JsonNode.Parse("""{"TemplateId":8888,"CostumeLevel":1,"PartType":1,"OriginalItemState":3}""");
            var quests = json["QuestDatas"]!.AsArray();
            // Takes out quest 2, while the next line adds the unknown quest 77, which is also
            // named as the one in progress below. Quest 2 must be made again, 77 dropped and the
            // progress id set back to 0.
            quests.RemoveAt(1);
            quests.Add(JsonNode.Parse("""{"TemplateId":77,"ConditionType":2}"""));
            json["DailyQuestDatas"]!.AsArray().RemoveAt(0);
            json["WorkerDatas"]!.AsArray().Add(JsonNode.Parse("""{"TemplateId":209999}"""));
            json["ProgressingQuestTempateId"] = 77;
        });

        Assert.Equal(new[] { 300001 }, run.Npc.OpenedNpcDataDict.Keys);
        Assert.Equal(0, run.Npc.GetNpcCurrentLevelIndex(300001)); // the first record is kept
        Assert.False(run.Npc.IsRecipeDeveloped(499999));
        Assert.Equal(Define.ECookZoneSlotState.NotEquip, run.Npc.ConvenienceCookZoneSlotSaveDatas[0].SlotState);
        Assert.Equal(0, run.Npc.ConvenienceCookZoneSlotSaveDatas[0].EquipTemplateId);
        CostumeSaveData kept = Assert.Single(run.Costume.InventoryCostumeSaveData);
        Assert.Equal((1001, Define.ECostumeRareType.High, Define.ECostumePartType.Head), (kept.TemplateId, kept.RareType, kept.PartType));
        // The pattern fails for null as well as for id 0, so either form of an empty place passes.
        Assert.False(run.Costume.EquipCostumeSaveData[1] is { TemplateId: > 0 });
        // The order is part of the check: records from the save come first and one made again goes
        // to the end, hence 1, 3, 4, 2. The daily quests follow the same rule, with 120001 after
        // 120002.
        Assert.Equal(new[] { 1, 3, 4, 2 }, run.Quest.AllQuestSaveDatas.Keys);
        Assert.Equal(Define.EQuestProgressState.None, run.Quest.AllQuestSaveDatas[2].ProgressState);
        Assert.Equal(new[] { 120002, 120001 }, run.Quest.AllDailyQuestSaveDatas.Keys);
        Assert.Equal(Define.EQuestProgressState.Processing, run.Quest.AllDailyQuestSaveDatas[120001].ProgressState);
        Assert.Equal(new[] { 201000, 201001 }, Managers.Object.AllWokerSaveDatas.Keys);
        Assert.Equal(0, run.Game.ProgressingQuestTempateId);
        Assert.Equal(1, run.Game.Coin);
        Assert.True(run.Logs.Contains("staff member 399999 has no table row and is dropped"));
        // The dropped record must be gone from the file too, not just from memory.
        Assert.DoesNotContain("399999", run.SaveText);
        run.Logs.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Wrong_array_lengths_enumerations_out_of_range_and_NaN_are_mended_and_the_rest_kept()
    {
        using var run = new GameRun();
        MakeProgress(run, 25);
        run.Host.Shutdown();
        JsonObject json = JsonNode.Parse(run.SaveText)!.AsObject();
        // One array is made too short, one too long and one empty. The missing third bakery slot
        // must return as Lock, and the saved candy and costume arrays must have three entries
        // again.
        json["BakeryCookZoneSlotDatas"]!.AsArray().RemoveAt(2);
        json["CandyCookZoneSlotDatas"]!.AsArray().Add(JsonNode.Parse("""{"SlotState":2,"EquipTemplateId":400002}"""));
        json["EquipCostumeSaveData"] = new JsonArray();
        json["Language"] = 42;
        json["DailyRewardState"] = -3;
        json["ConvenienceCookZoneSlotDatas"]![1]!["SlotState"] = 9;
        // NaN and Infinity are not valid JSON numbers, so they are put in by replacing text after
        // serializing. Replace does nothing when its text is absent, so these cases depend on the
        // save containing exactly Gem 0 and CameraZoom 12.
        string text = json.ToJsonString()
            .Replace("\"Gem\":0", "\"Gem\":NaN")
            .Replace("\"CameraZoom\":12", "\"CameraZoom\":Infinity");
        File.WriteAllText(run.SavePath, text);
        // Without a backup to fall back on, the damaged save itself is mended.
        File.Delete(run.SavePath + ".bak");
        run.Restart();

        // The 25 coins show that the save was mended and not thrown away, while each bad value
        // falls back to a usable one.
        Assert.Equal(25, run.Game.Coin);
        Assert.Equal(0, run.Game.Gem);
        Assert.Equal(12f, run.Game.CameraZoom);
        Assert.Equal(Define.ELocale.En, run.Game.Language);
        Assert.Equal(Define.EDailyRewardState.Ready, run.Game.DailyRewardState);
        Assert.Equal(Define.ECookZoneSlotState.Lock, run.Npc.ConvenienceCookZoneSlotSaveDatas[1].SlotState);
        Assert.Equal(Define.ECookZoneSlotState.Lock, run.Npc.BakeryCookZoneSlotSaveDatas[2].SlotState);
        Assert.True(run.Npc.IsNpcPurchased(300001));
        string saved = run.SaveText;
        Assert.Equal(3, JsonNode.Parse(saved)!["CandyCookZoneSlotDatas"]!.AsArray().Count);
        Assert.Equal(3, JsonNode.Parse(saved)!["EquipCostumeSaveData"]!.AsArray().Count);
        Assert.DoesNotContain("NaN", saved);
        run.Logs.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_number_that_is_not_finite_in_memory_is_written_as_zero()
    {
        using var run = new GameRun();
        run.Npc.CreateNpc(300003);
        run.Npc.SetNpcCoinPerSec(300003, double.NaN);
        run.Frame();
        // The fragment starts at the id so that the zero is known to belong to staff member
        // 300003. It also fixes the order of the fields, so adding or moving one in this record
        // changes the expected text.
        Assert.Contains("\"TemplateId\":300003,\"IsPurchasedFirstPromotion\":false,\"IsPurchasedSecondPromotion\":false,\"CurrentLevelIndex\":0,\"DevideLevel\":5,\"CoinPerSec\":0", run.SaveText);
        run.Logs.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// The last three texts carry damage of the kinds that are mended in a local save, namely an
    /// enumeration out of range, an empty array and NaN. In a cloud save each leads to refusal of
    /// the whole text, so 33 coins remain, not 5.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"Coin":5,"Language":77}""")]
    [InlineData("""{"Coin":5,"EquipCostumeSaveData":[]}""")]
    [InlineData("""{"Coin":NaN}""")]
    public void A_malformed_pending_cloud_save_is_discarded_and_the_local_save_kept(string cloudText)
    {
        using var run = new GameRun();
        MakeProgress(run, 33);
        run.Game.LoadData = cloudText;
        run.Restart();

        Assert.Equal(33, run.Game.Coin);
        // The pending text is cleared in memory and on disk, so the next start does not meet it
        // again.
        Assert.Equal("", run.Game.LoadData);
        Assert.Contains("\"LoadData\":\"\"", run.SaveText);
        Assert.True(run.Logs.Contains("The downloaded cloud save cannot be used"));
        run.Logs.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_pending_cloud_save_replaces_the_local_one_even_with_its_tutorial_unfinished()
    {
        using var cloudRun = new GameRun();
        // The cloud save has 77 gems and no coins, the local one 33 coins and no gems, so a
        // mixture of the two would show up in the checks.
        cloudRun.Game.AddGem(77);
        cloudRun.Game.UserId = "cloud-user";
        cloudRun.Frame();
        string cloudText = cloudRun.SaveText;
        cloudRun.Host.Shutdown();

        using var run = new GameRun();
        MakeProgress(run, 33);
        run.Game.LoadData = cloudText;
        run.Frame();
        // The cloud save is stored as a string inside the local JSON, which is why its quotes
        // appear here with backslashes.
        Assert.Contains("\\\"UserId\\\":\\\"cloud-user\\\"", run.SaveText);
        run.Restart();

        Assert.Equal(77, run.Game.Gem);
        Assert.Equal(0, run.Game.Coin);
        Assert.Equal("cloud-user", run.Game.UserId);
        Assert.Contains("\"LoadData\":\"\"", run.SaveText);
        Assert.False(run.Game.IsTutorialFirstStepFinished);
    }

    /// <summary>
    /// Each row gives one ground for rejection: an unfinished first tutorial part, or version 0
    /// with that part finished.
    /// </summary>
    [Theory]
    [InlineData(false, 1000)]
    [InlineData(true, 0)]
    public void A_rejected_save_is_replaced_by_a_new_game_that_keeps_the_sign_in(bool tutorialDone, int version)
    {
        using var run = new GameRun();
        run.Game.AddCoin(50);
        run.Game.UserId = "u-123";
        run.Game.IsCloudLogin = true;
        run.Frame();
        RestartWith(run, json =>
        {
            json["IsTutorialFirstStepFinished"] = tutorialDone;
            json["GameVersionInt"] = version;
        });

        Assert.Equal(0, run.Game.Coin);
        Assert.Equal("u-123", run.Game.UserId);
        Assert.True(run.Game.IsCloudLogin);
        // The new game, with the sign-in already carried over, is written once during the start.
        Assert.Equal(1, run.Game.SaveWriteCount);
        Assert.Contains("\"UserId\":\"u-123\",\"IsCloudLogin\":true", run.SaveText);
        // The old file is kept aside, not lost.
        string kept = Assert.Single(Leftovers(run, "SaveFile.json.removed-*"));
        Assert.Contains("\"Coin\":50", File.ReadAllText(Path.Combine(run.Folder, kept)));
    }

    [Fact]
    public void A_failed_write_is_logged_does_not_break_the_spend_and_is_tried_again()
    {
        using var run = new GameRun();
        run.Game.AddCoin(100);
        run.Frame();
        // A directory where the temporary file goes makes every write fail.
        Directory.CreateDirectory(run.SavePath + ".tmp");

        // The spend must report success although the write in the next frame fails: memory goes
        // from 100 to 70 while the file stays at 100.
        Assert.True(run.Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusCoin, 30));
        run.Frame();
        Assert.Equal(70, run.Game.Coin);
        Assert.Contains("\"Coin\":100", run.SaveText);
        Assert.True(run.Logs.Contains("Could not write the save file"));

        // With the path free again, Shutdown alone must write the 70 coins. Nothing changes in
        // between, so the failed save has to have stayed pending.
        Directory.Delete(run.SavePath + ".tmp");
        run.Host.Shutdown();
        Assert.Contains("\"Coin\":70", run.SaveText);
        run.Logs.AssertNoUnexpectedErrors("Could not write the save file");
    }

    [Fact]
    public void A_second_copy_of_the_game_runs_without_writing_the_save()
    {
        using var run = new GameRun();
        MakeProgress(run, 12);
        // The game has to let go of its own lock first, or opening the lock file with
        // FileShare.None below would throw.
        run.Host.Shutdown();
        string before = run.SaveText;

        // The first copy still holds the lock.
        using (new FileStream(Path.Combine(run.Folder, SaveStore.LOCK_FILE_NAME), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            run.Restart();
            Assert.True(run.Game.IsSaveReadOnly);
            Assert.Equal(12, run.Game.Coin);
            // These coins exist in memory alone: neither the frame nor the shutdown may write
            // them, and the last restart finds 12 again.
            run.Game.AddCoin(1000);
            run.Frame();
            run.Host.Shutdown();
            Assert.Equal(before, run.SaveText);
            Assert.True(run.Logs.Contains("Another copy of the game is using the save"));
        }

        run.Restart();
        Assert.False(run.Game.IsSaveReadOnly);
        Assert.Equal(12, run.Game.Coin);
    }

    [Fact]
    public void The_lock_is_held_for_the_run_and_refuses_a_second_holder()
    {
        using var run = new GameRun();
        // A second store on the folder of a running game. Its write must return ReadOnly without
        // throwing, and it can take the lock once the game has shut down.
        using var other = new SaveStore(run.Folder);
        Assert.False(other.TryAcquireLock(out string reason));
        Assert.NotNull(reason);
        Assert.Equal(SaveStore.WriteResult.ReadOnly, other.Write("{}"));

        run.Host.Shutdown();
        Assert.True(other.TryAcquireLock(out _));
    }

    // Costume levels run from 1 to the cap, in the inventory and when worn; one outside is damage,
    // mended to the nearer end, and one inside is kept.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(Define.COSTUME_MAX_LEVEL, Define.COSTUME_MAX_LEVEL)]
    [InlineData(Define.COSTUME_MAX_LEVEL + 1, Define.COSTUME_MAX_LEVEL)]
    public void A_costume_level_outside_one_to_the_cap_is_mended(int level, int expected)
    {
        var s = new GameSaveData();
        // Must run before the lines below, which add to the inventory and index the worn costumes,
        // as it supplies the collections they use.
        SaveValidator.FillMissing(s);
        s.InventoryCostumeDatas.Add(new CostumeSaveData { TemplateId = 1001, CostumeLevel = level, PartType = Define.ECostumePartType.Head });
        s.EquipCostumeSaveData[0] = new CostumeSaveData { TemplateId = 1002, CostumeLevel = level, PartType = 0 };
        var validator = new SaveValidator(null);
        validator.Validate(s, null, report: false);

        Assert.Equal(expected, s.InventoryCostumeDatas[0].CostumeLevel);
        Assert.Equal(expected, s.EquipCostumeSaveData[0].CostumeLevel);
        // Each mended record adds one message with the original level, so level -4 gives two, one
        // for the inventory and one for the worn costume. A level in range gives none.
        Assert.Equal(level == expected ? 0 : 2, validator.Damage.Count(d => d.Contains($"level {level} is outside", StringComparison.Ordinal)));
    }

    // A cook zone has three recipe slots: an array of another length becomes three, keeping the
    // slots it held (in order) and adding empty ones.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    public void Cook_slot_arrays_of_another_length_become_three_keeping_the_first_slots(int length)
    {
        var s = new GameSaveData();
        // Ids counting up from 400001 mark where each slot stood, so lost or reordered slots show
        // in the comparison.
        s.BakeryCookZoneSlotDatas = Enumerable.Range(0, length)
            .Select(i => new NpcCookZoneSlotSaveData { EquipTemplateId = 400001 + i, SlotState = Define.ECookZoneSlotState.Equip }).ToArray();
        var damage = new List<string>();
        SaveValidator.FillMissing(s, damage);

        // Length 2 gives 400001, 400002, 0, and length 4 gives 400001, 400002, 400003 with the
        // fourth slot cut off. An added slot has id 0.
        var expected = Enumerable.Range(0, 3).Select(i => i < length ? 400001 + i : 0);
        Assert.Equal(expected, s.BakeryCookZoneSlotDatas.Select(slot => slot.EquipTemplateId));
        Assert.Contains($"BakeryCookZoneSlotDatas holds {length} entries instead of 3", damage);
    }
}
