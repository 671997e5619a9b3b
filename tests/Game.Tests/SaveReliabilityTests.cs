/*
 * Runs the game against blocked folders and damaged save files, then checks what is loaded, what
 * is reported and what stays on disk. Each test makes progress in a GameRun; most then shut it
 * down, obstruct the folder or edit the JSON, and restart to see how the save is read. Edits come
 * after the shutdown so that the running game does not write over them. Tests of mending also
 * delete the .bak file, because a sound backup is preferred to a main save that needs mending.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Game.Logic;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>The save against a full disk, a read-only file system, blocked paths, rejected and edited files.</summary>
public class SaveReliabilityTests
{
    /// <summary>
    /// Makes the changes and steps one frame to have them saved, then returns the file's text. The
    /// balance stays at the given coins, which later checks for 25 or 40 rely on.
    /// </summary>
    private static string MakeProgress(GameRun run, double coins)
    {
        run.Game.IsTutorialFirstStepFinished = true;
        run.Game.AddCoin(coins);
        run.Game.TryOpenNpc(300001, 0);
        run.Frame();
        return run.SaveText;
    }

    /// <summary>
    /// Returns bare file names, so callers join them with the run's folder before reading.
    /// </summary>
    private static string[] Leftovers(GameRun run, string pattern) =>
        Directory.GetFiles(run.Folder, pattern).Select(Path.GetFileName).ToArray();

    private static string LockPath(GameRun run) => Path.Combine(run.Folder, SaveStore.LOCK_FILE_NAME);

    /// <summary>
    /// Each case blocks saving in a different way between two runs. The old save must still load,
    /// the reported reason must match the obstacle, and the file must come out unchanged.
    /// </summary>
    [SmallDiskTheory]
    [InlineData("full disk", ESaveProblem.DiskFull)]
    [InlineData("full disk, no lock file yet", ESaveProblem.DiskFull)]
    [InlineData("read-only file system", ESaveProblem.ReadOnlyFolder)]
    [InlineData("lock path is a folder", ESaveProblem.PathBlocked)]
    [InlineData("temporary path is a folder", ESaveProblem.PathBlocked)]
    [InlineData("second copy", ESaveProblem.SecondCopy)]
    public void Whatever_stops_saving_the_save_is_still_loaded_and_the_reason_is_told_right(string how, ESaveProblem expected)
    {
        using var disk = new SmallDisk();
        using var run = new GameRun(disk.Folder);
        MakeProgress(run, 25);
        run.Host.Shutdown();
        // Taken after the shutdown, when the first run has finished writing, so any later
        // difference comes from the blocked run.
        string before = run.SaveText;

        FileStream otherCopy = null;
        switch (how)
        {
            case "full disk": disk.Fill(); break;
            // With the lock file gone, the next run has to create one on a disk without space; the
            // reason must still be the full disk and not a lock held by another copy.
            case "full disk, no lock file yet": File.Delete(LockPath(run)); disk.Fill(); break;
            case "read-only file system": disk.ReadOnly(true); break;
            // The file has to go first, since a folder cannot be created where a file of that name
            // exists.
            case "lock path is a folder": File.Delete(LockPath(run)); Directory.CreateDirectory(LockPath(run)); break;
            case "temporary path is a folder": Directory.CreateDirectory(run.SavePath + ".tmp"); break;
            case "second copy":
                // FileMode.Open needs an existing file, so this case relies on the lock file
                // staying behind after a shutdown.
                otherCopy = new FileStream(LockPath(run), FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                break;
        }
        try
        {
            run.Restart();
            Assert.Equal(25, run.Game.Coin);
            Assert.True(run.Npc.IsNpcPurchased(300001));
            // Told at once, before anything is saved; a folder where the temporary file goes shows at the first save.
            if (how != "temporary path is a folder") Assert.Equal(expected, run.Game.SaveProblem);

            // A changed balance gives the frame something to save, which brings out an obstacle
            // that only a write can meet.
            run.Game.AddCoin(1);
            run.Frame();
            Assert.Equal(expected, run.Game.SaveProblem);
            run.Host.Shutdown();
            Assert.Equal(before, run.SaveText);
            Assert.False(run.Logs.Contains("this run will not write it"));
            Assert.Equal(expected == ESaveProblem.SecondCopy, run.Logs.Contains("Another copy of the game"));
            run.Logs.AssertNoUnexpectedErrors("Could not write the save file");
        }
        finally
        {
            // Runs before the using declarations dispose the run and the disk, so both are cleaned
            // up with the lock released and the file system writable.
            otherCopy?.Dispose();
            if (how == "read-only file system") disk.ReadOnly(false);
        }
    }

    [SmallDiskFact]
    public void When_the_full_disk_gets_space_again_saving_resumes_without_a_restart()
    {
        using var disk = new SmallDisk();
        using var run = new GameRun(disk.Folder);
        MakeProgress(run, 25);
        disk.Fill();

        // Each round adds a coin and tries a frame, taking the balance in memory from 25 to 25 +
        // 120 = 145 while the file cannot follow.
        for (int i = 0; i < 120; i++)
        {
            run.Game.AddCoin(1);
            run.Frame();
        }
        Assert.Equal(ESaveProblem.DiskFull, run.Game.SaveProblem);
        // Two minutes of failing saves: one error line, not one per frame.
        Assert.Single(run.Logs.Errors);

        disk.Free();
        // Nothing changes after the space is freed, so the retry alone must write the waiting 145
        // coins.
        run.Host.RunFor((float)GameManager.WRITE_RETRY_SECONDS + 0.5f);
        Assert.Equal(ESaveProblem.None, run.Game.SaveProblem);
        Assert.Contains("\"Coin\":145", run.SaveText);
        Assert.True(run.Logs.Contains("written again after"));
        run.Logs.AssertNoUnexpectedErrors("Could not write the save file");
    }

    /// <summary>
    /// Two routes to the same rejection: the number set to 0, and the key taken out altogether.
    /// </summary>
    public static TheoryData<string> RejectedVersions => new() { "0", "missing" };

    [Theory]
    [MemberData(nameof(RejectedVersions))]
    public void A_save_with_version_0_is_replaced_but_kept_aside_and_the_backup_is_left_alone(string version)
    {
        using var run = new GameRun();
        MakeProgress(run, 40);
        // A second save makes the two files differ: the main file then has 42 coins and the backup
        // the earlier 40.
        run.Game.AddCoin(2);
        run.Frame();
        run.Host.Shutdown();
        string backup = File.ReadAllText(run.SavePath + ".bak");
        // The second pattern also takes the comma after the number, so the text remains valid JSON
        // and only the missing version can cause the rejection.
        string edited = version == "0"
            ? Regex.Replace(run.SaveText, "\"GameVersionInt\":[0-9]+", "\"GameVersionInt\":0")
            : Regex.Replace(run.SaveText, "\"GameVersionInt\":[0-9]+,", "");
        // Regex.Replace returns its input when nothing matches; without this check a changed save
        // format would leave the test editing nothing.
        Assert.NotEqual(run.SaveText, edited);
        File.WriteAllText(run.SavePath, edited);

        run.Restart();
        // A balance of 0 rather than 40 shows that a rejected version starts afresh and does not
        // fall back to the backup.
        Assert.Equal(0, run.Game.Coin);
        string kept = Assert.Single(Leftovers(run, "SaveFile.json.removed-*"));
        Assert.Equal(edited, File.ReadAllText(Path.Combine(run.Folder, kept)));
        Assert.True(run.Logs.Contains("its version number is 0 or missing"));

        // Several saves follow because an ordinary save turns the previous file into the backup.
        // Here neither the backup nor the file set aside may change, while the new save counts up
        // to 3.
        for (int i = 0; i < 3; i++)
        {
            run.Game.AddCoin(1);
            run.Frame();
        }
        run.Host.Shutdown();
        Assert.Equal(backup, File.ReadAllText(run.SavePath + ".bak"));
        Assert.Equal(edited, File.ReadAllText(Path.Combine(run.Folder, kept)));
        Assert.Contains("\"Coin\":3", run.SaveText);
        run.Logs.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Negative_balances_and_counts_are_set_to_0_with_a_log_line_so_the_player_can_buy_again()
    {
        using var run = new GameRun();
        MakeProgress(run, 40);
        run.Host.Shutdown();
        var node = JsonNode.Parse(run.SaveText)!;
        node["Coin"] = -500.0;
        node["Gem"] = -3.0;
        node["PaidCustomerCount"] = -1.0;
        node["PlayerExp"] = -7;
        node["MaxUnitCount"] = -2;
        node["QuestDatas"]![0]!["ProgressValue"] = -4;
        File.WriteAllText(run.SavePath, node.ToJsonString());
        // With the backup present, the game would load that instead and the negative values would
        // not be mended.
        File.Delete(run.SavePath + ".bak");

        run.Restart();
        Assert.Equal(0, run.Game.Coin);
        Assert.Equal(0, run.Game.Gem);
        Assert.Equal(0, run.Game.PaidCustomerCount);
        Assert.Equal(0, run.Game.PlayerExp);
        // Only the lower bound is checked, as the test does not fix which count the game settles
        // on after loading.
        Assert.True(run.Game.MaxUnitCount >= 0);
        Assert.All(run.Quest.AllQuestSaveDatas.Values, q => Assert.True(q.ProgressValue >= 0));
        foreach (string field in new[] { "Coin -500", "Gem -3", "PlayerExp -7", "QuestDatas.ProgressValue -4" })
            Assert.True(run.Logs.Contains(field + " is below 0; set to 0"), field);
        Assert.True(run.Npc.IsNpcPurchased(300001));

        // Spending exactly what was added proves the debt is gone: had -500 been kept, adding 10
        // would leave -490 and the purchase of 10 would be refused.
        run.Game.AddCoin(10);
        Assert.True(run.Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusCoin, 10));
        run.Logs.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// Each row holds a field, the raw JSON put in its place and the name expected in the log.
    /// 99999999999 is a valid JSON number but exceeds the largest 32-bit integer, 2147483647, so it
    /// counts as a wrong type as well.
    /// </summary>
    public static TheoryData<string, string, string> WrongTypes => new()
    {
        { "Gem", "\"lots\"", "Gem" },
        { "IsBgmOn", "5", "IsBgmOn" },
        { "PlayerLevel", "99999999999", "PlayerLevel" },
        { "OpenedNpcDatas", "{\"TemplateId\":1}", "OpenedNpcDatas" },
        { "DailyRewarGetTime", "[1,2]", "DailyRewarGetTime" },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void A_field_of_the_wrong_type_takes_its_default_and_the_rest_of_the_save_is_kept(string field, string value, string logged)
    {
        using var run = new GameRun();
        MakeProgress(run, 40);
        // A second non-default value, so that a damaged field can be told apart from a save that
        // was dropped as a whole.
        run.Game.Gem = 7;
        run.Frame();
        run.Host.Shutdown();
        var node = JsonNode.Parse(run.SaveText)!.AsObject();
        node[field] = JsonNode.Parse(value);
        File.WriteAllText(run.SavePath, node.ToJsonString());
        File.Delete(run.SavePath + ".bak");

        run.Restart();
        // One bad field must not condemn the file, so no copy marked as corrupt may appear.
        Assert.Empty(Leftovers(run, "SaveFile.json.corrupt-*"));
        Assert.Equal(40, run.Game.Coin);
        Assert.True(run.Game.IsTutorialFirstStepFinished);
        Assert.True(run.Logs.Contains(logged + " had a value of the wrong type"));
        // Supplies the default from the data class itself, so the check follows that default if it
        // changes.
        var fresh = new GameSaveData();
        switch (field)
        {
            case "Gem": Assert.Equal(0, run.Game.Gem); break;
            case "IsBgmOn": Assert.Equal(fresh.IsBgmOn, run.Game.IsBgmOn); break;
            case "PlayerLevel": Assert.Equal(1, run.Game.PlayerLevel); break;
            case "OpenedNpcDatas": Assert.False(run.Npc.IsNpcPurchased(300001)); break;
        }
        // The neighbouring values are checked except where the field itself was damaged, since
        // that one has just taken its default.
        if (field != "OpenedNpcDatas") Assert.True(run.Npc.IsNpcPurchased(300001));
        if (field != "Gem") Assert.Equal(7, run.Game.Gem);
        run.Logs.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// One value beyond the range of double, one equal to 2^32, which would wrap to 0 if cut to 32
    /// bits, and one below zero. Each could be mended, yet the untouched backup must win.
    /// </summary>
    [Theory]
    [InlineData("\"Coin\":1e400")]
    [InlineData("\"PlayerLevel\":4294967296")]
    [InlineData("\"Coin\":-5")]
    public void A_save_that_needs_mending_gives_way_to_a_backup_that_does_not(string damage)
    {
        using var run = new GameRun();
        MakeProgress(run, 40);
        run.Game.AddCoin(2);
        run.Frame();
        run.Host.Shutdown();
        // The pattern follows the damaged field: the main save holds 40 + 2 = 42 coins and level
        // 1, and the match is replaced by the damage text.
        string main = Regex.Replace(run.SaveText, damage.StartsWith("\"Coin\"") ? "\"Coin\":42" : "\"PlayerLevel\":1", damage);
        Assert.NotEqual(run.SaveText, main);
        File.WriteAllText(run.SavePath, main);

        run.Restart();
        // 40 identifies the backup as the source; a main save with only its level mended would
        // have given 42.
        Assert.Equal(40, run.Game.Coin);
        Assert.Equal(1, run.Game.PlayerLevel);
        Assert.True(run.Logs.Contains("the backup is used"));
        run.Logs.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Thousands_of_bad_records_are_summed_up_in_a_few_log_lines()
    {
        using var run = new GameRun();
        MakeProgress(run, 40);
        run.Host.Shutdown();
        var node = JsonNode.Parse(run.SaveText)!;
        var quests = node["QuestDatas"]!.AsArray();
        // The ids 900000 to 919999 are meant to match no quest row, so each added record is
        // dropped with the same kind of complaint.
        for (int i = 0; i < 20000; i++)
            quests.Add(new JsonObject { ["TemplateId"] = 900000 + i, ["ConditionType"] = 1, ["ProgressState"] = 0, ["TotalValue"] = 1, ["ProgressValue"] = 0 });
        File.WriteAllText(run.SavePath, node.ToJsonString());
        File.Delete(run.SavePath + ".bak");
        // Clears the first run's lines, so the counts below cover the restart alone.
        run.Logs.Clear();

        run.Restart();
        Assert.Equal(40, run.Game.Coin);
        var lines = run.Logs.Entries.Where(e => e.Message.Contains("has no table row")).ToList();
        // The first few records get a line each and one more line sums up the rest: 20000 - 19997
        // = 3 shown, plus the summary.
        Assert.Equal(SaveValidator.SHOWN_PER_KIND + 1, lines.Count);
        Assert.Contains(lines, l => l.Message.Contains("19997 more like") && l.Message.Contains("20000 in all"));
        Assert.True(run.Logs.Entries.Count < 40, run.Logs.Entries.Count + " lines");
        run.Logs.AssertNoUnexpectedErrors();
    }
}
