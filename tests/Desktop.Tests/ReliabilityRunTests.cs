/*
 * Runs the built game as a separate process, disturbs it, and judges the outcome by its exit code,
 * its log and its save file. The tests in `ReliabilityRunTests` follow one pattern: prepare the
 * data folder, start the game, wait for a log line or a fixed time, then signal or click, and read
 * the files only after the process has ended. `LogFileTests` needs no game process and drives
 * `DesktopLog` directly inside a temporary folder. Each test has a folder of its own, so no run
 * sees another test's files.
 */
using System.Text.Json.Nodes;
using Engine.Desktop;
using Engine.Diagnostics;
using Engine.Platform;
using Tests.Shared;

namespace Desktop.Tests;

/// <summary>The real executable against signals, a hung driver shut-down, broken settings and a second copy.</summary>
[Collection("display")]
public sealed class ReliabilityRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets a fresh random folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tss-rel-" + Guid.NewGuid().ToString("N"));

    public ReliabilityRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted must not turn a passed test into a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch { }
    }

    /// <summary>
    /// Only the path is given here. A test that writes into the folder before the game starts has
    /// to create it first.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");

    /// <summary>
    /// Both signals must lead to an orderly quit: exit code 0, the closing line in the log, and a
    /// save written on the way out.
    /// </summary>
    [DisplayTheory]
    [InlineData(RunningGame.SIGTERM, "SIGTERM")]
    [InlineData(RunningGame.SIGINT, "SIGINT")]
    public void A_terminate_or_interrupt_signal_quits_as_the_window_does_and_exits_0(int signal, string name)
    {
        using var game = new RunningGame(VirtualDisplay.Require(), null, "--data-dir", Data, "--autostart");
        game.WaitFor("Start prompt ready");
        game.WaitFor("Game scene ready.");
        Thread.Sleep(1500);
        game.Signal(signal);

        // The exit comes before the reads, so the log and the save are in their final state.
        Assert.Equal(0, game.WaitForExit());
        string log = File.ReadAllText(Path.Combine(Data, "log.txt"));
        Assert.Contains(name + " received; the game quits.", log);
        Assert.Contains("Tiny Shop Street closed.", log);
        // The quit notices ran: the offline start is in the last save.
        var save = JsonNode.Parse(File.ReadAllText(Path.Combine(Data, "SaveFile.json")))!;
        // A start time of zero would mean the save was written without the quit notices.
        Assert.NotEqual(0L, (long)save["OfflineRewardStartTime"]!);
    }

    [DisplayFact]
    public void A_kill_at_any_moment_of_play_leaves_a_save_the_next_run_loads_as_it_is()
    {
        // Each run is killed at a different moment of the first second of the street, while the
        // tutorial's set-up writes saves behind the frames; a kill in the middle of a write must
        // leave the last whole file.
        foreach (int ms in new[] { 100, 500, 900 })
        {
            // The data folder is kept between the rounds, so each run also has to load what the
            // killed one before it left behind.
            using var game = new RunningGame(VirtualDisplay.Require(), null, "--data-dir", Data, "--autostart");
            game.WaitFor("Game scene ready.");
            Thread.Sleep(ms);
            game.Signal(RunningGame.SIGKILL);
            game.WaitForExit();
            // Parsing throws on a half-written file, and the read throws if there is none, so this
            // line is the real check of the round.
            Assert.NotNull(JsonNode.Parse(File.ReadAllText(Path.Combine(Data, "SaveFile.json"))));
        }

        // The closing run loads the save left by the last kill and ends normally. Its block
        // disposes of the game before the log is read.
        using (var last = new RunningGame(VirtualDisplay.Require(), null, "--data-dir", Data, "--autostart"))
        {
            last.WaitFor("Game scene ready.");
            last.Signal(RunningGame.SIGTERM);
            Assert.Equal(0, last.WaitForExit());
        }
        // A start moves the earlier log aside, so log.txt speaks for the final run. The search for
        // corrupt copies below covers all the runs, since such files would stay in the folder.
        string log = File.ReadAllText(Path.Combine(Data, "log.txt"));
        Assert.DoesNotContain("could not be read", log);
        Assert.DoesNotContain("The save was restored from", log);
        Assert.Empty(Directory.GetFiles(Data, "SaveFile.json.corrupt-*"));
    }

    // A save of a finished tutorial with one staff member earning 10 coins a second offline: the daily
    // reward's day 1 (5 gems) is ready, or the offline period began four hours ago (three are counted:
    // 432 periods of 25 s, 4320 coins), or the store is open with 100 gems for a rare box (80).
    private void WriteClaimableSave(bool offline, bool store = false)
    {
        Directory.CreateDirectory(Data);
        var save = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "ClaimableSave.json")))!;
        save["OfflineRewardState"] = offline ? 1 : 0;
        // The start time is in ticks of local time. Without the offline offer both fields are
        // zero, so no popup covers the controls the other claims click.
        save["OfflineRewardStartTime"] = offline ? DateTime.Now.AddHours(-4).Ticks : 0;
        if (store)
        {
            // 100 gems against a price of 80 leave 20, the balance the rare box claim is checked
            // for.
            save["IsStoreBtnOpened"] = true;
            save["Gem"] = 100;
        }
        File.WriteAllText(Path.Combine(Data, "SaveFile.json"), save.ToJsonString());
    }

    // Window points (540 x 960) of the controls, from their places in the view templates.
    private static readonly (int x, int y) DailyRewardButton = (50, 285), DayOneCell = (114, 319), OfflineClaimButton = (162, 702),
        OfflineAdButton = (378, 700), AdCardClose = (268, 778), StoreButton = (54, 900), RareBoxButton = (396, 574);

    // Each claim or spend, and how the save tells whether it happened; a run with it must also hold
    // its reward or its goods, a run without it the balance as it was.
    public static TheoryData<string> Claims => new()
    {
        "daily reward day 1", "offline earnings", "offline earnings twice after the advert", "rare box for gems",
    };

    /// <summary>
    /// For each claim the game is killed at four delays after the last click. Whichever side of the
    /// write the kill falls on, the mark of the claim and its reward must agree in the save; one
    /// without the other fails.
    /// </summary>
    [ClickTheory]
    [MemberData(nameof(Claims))]
    public void A_kill_right_after_a_claim_leaves_the_claim_with_its_reward_or_neither(string claim)
    {
        // The case's name selects the steps. `offline` is whatever is neither the daily reward nor
        // the box, and `twice` is a variant of it, so it has to be tested before the plain offline
        // click.
        bool daily = claim.StartsWith("daily", StringComparison.Ordinal), box = claim.StartsWith("rare", StringComparison.Ordinal);
        bool offline = !daily && !box, twice = claim.Contains("twice", StringComparison.Ordinal);
        int claimedRuns = 0;
        foreach (int ms in new[] { 0, 20, 60, 400 })
        {
            // Every round starts from the same save, otherwise a claim that got through would
            // already be spent in the next. On the first round there is no folder yet.
            try { Directory.Delete(Data, recursive: true); } catch (DirectoryNotFoundException) { }
            WriteClaimableSave(offline, store: box);
            string display = VirtualDisplay.Require();
            using (var game = new RunningGame(display, null, "--data-dir", Data, "--autostart"))
            {
                game.WaitFor("Game scene ready.");
                Thread.Sleep(1500); // the offline popup's opening
                if (daily)
                {
                    WindowClicks.Click(display, DailyRewardButton.x, DailyRewardButton.y);
                    // The second click only lands if the view opened by the first one is up by
                    // then.
                    Thread.Sleep(800);
                    WindowClicks.Click(display, DayOneCell.x, DayOneCell.y);
                }
                else if (box)
                {
                    WindowClicks.Click(display, StoreButton.x, StoreButton.y);
                    Thread.Sleep(1000);
                    WindowClicks.Click(display, RareBoxButton.x, RareBoxButton.y);
                }
                else if (twice)
                {
                    Thread.Sleep(3500); // the advert units load after the street is up
                    WindowClicks.Click(display, OfflineAdButton.x, OfflineAdButton.y);
                    Thread.Sleep(7500); // the sponsor card loads (1 s) and counts down (5 s)
                    WindowClicks.Click(display, AdCardClose.x, AdCardClose.y);
                }
                else WindowClicks.Click(display, OfflineClaimButton.x, OfflineClaimButton.y);
                // The delay counts from the last click. At 0 ms the claim may not have been
                // handled yet, while 400 ms gives it time to reach the file, so the rounds can
                // fall on both sides of the save.
                Thread.Sleep(ms);
                game.Signal(RunningGame.SIGKILL);
                game.WaitForExit();
            }

            // The game has been killed and waited for, so nothing writes to the file any more.
            var save = JsonNode.Parse(File.ReadAllText(Path.Combine(Data, "SaveFile.json")))!;
            bool claimed;
            if (daily)
            {
                claimed = (int)save["DailyRewardDayNumber"]! == 1;
                // The state and the gems must both agree with the day number. A save with the day
                // moved on but still 0 gems fails on the next line.
                Assert.Equal(claimed, (int)save["DailyRewardState"]! == 1); // waiting for the next day
                Assert.Equal(claimed ? 5.0 : 0.0, (double)save["Gem"]!);
            }
            else if (box)
            {
                // The box's goods are one costume in the inventory. With it the balance must be
                // 20, without it the full 100.
                claimed = save["InventoryCostumeDatas"]!.AsArray().Count == 1;
                Assert.Equal(claimed ? 20.0 : 100.0, (double)save["Gem"]!);
            }
            else
            {
                // The save was written with state 1, an open offer; state 2 marks it as claimed.
                claimed = (int)save["OfflineRewardState"]! == 2;
                // Coins from customers paying meanwhile are far below the 4320 of the claim.
                double coins = (double)save["Coin"]!;
                // The ranges do not overlap. A single claim lies between 4320 and 8639, a doubled
                // one between 8640 and 12959, so a doubled claim paid only once fails, and so does
                // a single one paid twice.
                if (claimed) Assert.InRange(coins, twice ? 8640 : 4320, twice ? 8640 + 4319 : 8639);
                else Assert.True(coins < 4320, $"{coins} coins with the offer still open");
            }
            if (claimed) claimedRuns++;
        }
        // Rounds without a claim pass too, so if every click missed, the test would prove nothing.
        // At least one round must have claimed.
        Assert.True(claimedRuns > 0, "no run got as far as the claim: do the window points above still match the views?");
    }

    /// <summary>
    /// The environment variable asks the game for a hang while it exits. The exit code must still
    /// be 0 and the closing line must already be in the log, so neither may depend on the driver
    /// finishing.
    /// </summary>
    [DisplayFact]
    public void A_driver_that_hangs_in_its_shut_down_cannot_keep_the_process_alive()
    {
        var png = Path.Combine(_dir, "x.png");
        using var game = new RunningGame(VirtualDisplay.Require(),
            new Dictionary<string, string> { ["TINY_SHOP_STREET_TEST_HANG_AT_EXIT"] = "1" },
            "--data-dir", Data, "--screenshot", png, "--frames", "20");
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("Tiny Shop Street closed.", File.ReadAllText(Path.Combine(Data, "log.txt")));
    }

    /// <summary>
    /// The first text selects how the settings are broken, the second is the reason expected in the
    /// log. After "default:" comes the content of the file itself, here JSON that stops in the
    /// middle.
    /// </summary>
    public static TheoryData<string, string> BrokenSettings => new()
    {
        { "/dev/zero", "is a device, not a file" },
        { "pipe", "is a named pipe, not a file" },
        { "large", "is larger than 1024 KiB" },
        { "missing", "does not exist" },
        { "folder", "is a folder, not a file" },
        { "default:{ \"NtpServer\": ", "is not valid" },
    };

    [DisplayTheory]
    [MemberData(nameof(BrokenSettings))]
    public void Broken_settings_stop_start_up_in_the_window_with_the_reason_and_in_the_log(string which, string reason)
    {
        Directory.CreateDirectory(Data);
        // The frame count ends the run by itself, so the test needs no signal even though the game
        // never gets past the failure.
        var args = new List<string> { "--data-dir", Data, "--screenshot", Path.Combine(_dir, "x.png"), "--frames", "40" };
        switch (which)
        {
            case "missing": args.AddRange(new[] { "--settings", Path.Combine(_dir, "nope.json") }); break;
            case "folder": Directory.CreateDirectory(Path.Combine(_dir, "cfg")); args.AddRange(new[] { "--settings", Path.Combine(_dir, "cfg") }); break;
            case "/dev/zero": args.AddRange(new[] { "--settings", "/dev/zero" }); break;
            case "pipe" or "large":
                string odd = Path.Combine(_dir, which + ".json");
                // The large file is made from the game's own limit, so it stays too large if that
                // limit changes, although the expected message names 1024 KiB.
                OddFiles.Make(which == "pipe" ? OddFiles.Kind.NamedPipe : OddFiles.Kind.TooLarge,
                    odd, Game.Vocabulary.GameSettings.MaxFileBytes);
                args.AddRange(new[] { "--settings", odd });
                break;
            // No --settings argument is passed here. The file lies in the data folder under its
            // default name, which tests the settings the game finds for itself.
            default: File.WriteAllText(Path.Combine(Data, "settings.json"), which["default:".Length..]); break;
        }
        var r = GameProcess.Run(VirtualDisplay.Require(), args.ToArray());

        // The failure is shown in the window and the run goes on to its last frame, so the exit
        // code is 0 and only the log tells that start-up stopped.
        Assert.True(r.ExitCode == 0, r.StandardError);
        string log = File.ReadAllText(Path.Combine(Data, "log.txt"));
        Assert.Contains("Start-up failed in settings: Settings file", log);
        Assert.Contains(reason, log);
        Assert.DoesNotContain("Start prompt ready", log);
    }

    [DisplayFact]
    public void A_second_copy_logs_to_its_own_file_and_leaves_the_first_copys_logs_alone()
    {
        Directory.CreateDirectory(Data);
        // The old log makes rotation visible: the first start must move it to log.1.txt, and the
        // second copy must not move it again.
        File.WriteAllText(Path.Combine(Data, "log.txt"), "an earlier run\n");
        using var first = new RunningGame(VirtualDisplay.Require(), null, "--data-dir", Data, "--autostart");
        first.WaitFor("Game scene ready.");
        // Taken while the first copy is still running, so more lines may follow.
        string firstLog = File.ReadAllText(Path.Combine(Data, "log.txt"));
        Assert.Equal("an earlier run\n", File.ReadAllText(Path.Combine(Data, "log.1.txt")));

        var second = GameProcess.Run(VirtualDisplay.Require(), "--data-dir", Data, "--autostart",
            "--screenshot", Path.Combine(_dir, "x.png"), "--frames", "90");
        Assert.True(second.ExitCode == 0, second.StandardError);

        // Only the beginning is compared, since the first copy goes on writing to this file. A
        // second copy that rotated or truncated it would change that beginning.
        Assert.StartsWith(firstLog, File.ReadAllText(Path.Combine(Data, "log.txt")));
        Assert.Equal("an earlier run\n", File.ReadAllText(Path.Combine(Data, "log.1.txt")));
        // A second rotation would have pushed the earlier run from log.1.txt to this name.
        Assert.False(File.Exists(Path.Combine(Data, "log.2.txt")));
        string own = Assert.Single(Directory.GetFiles(Data, "log.copy-*.txt"));
        Assert.Contains("Another copy of the game is using the save", File.ReadAllText(own));

        // The first copy must still react and quit cleanly after the other has come and gone.
        first.Signal(RunningGame.SIGTERM);
        Assert.Equal(0, first.WaitForExit());
    }
}

/// <summary>The log file's own rules.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tss-log-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch { }
    }

    /// <summary>
    /// Gives the path of a file in this test's folder.
    /// </summary>
    private string P(string name) => Path.Combine(_dir, name);

    [Fact]
    public void A_log_that_reaches_its_cap_stops_growing_instead_of_pushing_out_earlier_runs()
    {
        File.WriteAllText(P("log.txt"), "run 1");
        // Disposing closes the log before the files are read.
        using (DesktopLog.Start(_dir, toStandardError: false))
        {
            string line = new('x', 1000);
            // Each line is over 1000 characters, so the 500 extra ones go at least half a million
            // characters past the cap. The number in front makes the lines differ, otherwise they
            // would be folded into a repeat count and the file would stay small.
            for (int i = 0; i < DesktopLog.MaxBytes / 1000 + 500; i++) Log.Info(i + " " + line);
        }
        Assert.Equal("run 1", File.ReadAllText(P("log.1.txt")));
        Assert.False(File.Exists(P("log.2.txt")));
        // The slack of 4096 bytes leaves room for the line that crosses the cap and for the
        // closing notice.
        Assert.True(new FileInfo(P("log.txt")).Length <= DesktopLog.MaxBytes + 4096);
        Assert.Contains("later lines go to standard error only", File.ReadAllText(P("log.txt")));
    }

    /// <summary>
    /// Without the lock the log goes to a file named after the process, and the log of the copy
    /// that holds the lock is neither moved nor written to.
    /// </summary>
    [Fact]
    public void A_copy_without_the_lock_writes_its_own_log_and_rotates_nothing()
    {
        File.WriteAllText(P("log.txt"), "the first copy's log");
        using (DesktopLog.Start(_dir, toStandardError: false, holdsLock: false)) Log.Info("second copy here");
        Assert.Equal("the first copy's log", File.ReadAllText(P("log.txt")));
        Assert.False(File.Exists(P("log.1.txt")));
        Assert.Contains("second copy here", File.ReadAllText(P(DesktopLog.OtherCopyFileName(Environment.ProcessId))));
    }

    // What may stand in the place of the log a run writes: a named pipe (its open waited for a reader
    // and the game never started), a link to a device, or a link to a file the log must not touch.
    [Theory]
    [InlineData(true, "named pipe")]
    [InlineData(false, "named pipe")]
    [InlineData(false, "link to /dev/zero")]
    [InlineData(false, "link to another file")]
    [InlineData(false, "dangling link")]
    public void A_log_file_that_is_not_the_runs_own_is_replaced_and_written(bool holdsLock, string what)
    {
        // The obstacle has to stand exactly where this run will open its log, and that name
        // depends on the lock.
        string path = P(holdsLock ? "log.txt" : DesktopLog.OtherCopyFileName(Environment.ProcessId));
        string other = P("someone-elses.txt");
        // A log that followed the link would change this text, so it is compared again at the end.
        File.WriteAllText(other, "keep me");
        switch (what)
        {
            case "named pipe": OddFiles.Make(OddFiles.Kind.NamedPipe, path); break;
            case "link to /dev/zero": OddFiles.Make(OddFiles.Kind.LinkToZero, path); break;
            case "link to another file": File.CreateSymbolicLink(path, other); break;
            // Opening a dangling link for writing would create its target, which is why
            // nowhere.txt must still be missing afterwards.
            default: File.CreateSymbolicLink(path, P("nowhere.txt")); break;
        }

        // A named pipe can block the open for good; the time limit turns that into a failure and
        // keeps the test run from hanging.
        OddFiles.Within(() =>
        {
            using (DesktopLog.Start(_dir, toStandardError: false, holdsLock: holdsLock)) Log.Info("this run");
        }, "starting the log");

        Assert.Equal(FileKind.Regular, SafeFile.KindOf(path));
        // The obstacle must be gone, not written through, so the path may no longer be a link.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Contains("this run", File.ReadAllText(path));
        Assert.Equal("keep me", File.ReadAllText(other));
        Assert.False(File.Exists(P("nowhere.txt")));
    }

    [Fact]
    public void Repeated_lines_are_counted_and_non_printing_characters_are_escaped()
    {
        // The log is closed before it is read, so the repeat count and the last lines are in the
        // file.
        using (DesktopLog.Start(_dir, toStandardError: false))
        {
            // Of the 1000 equal lines one is written in full and the other 999 appear only as a
            // count.
            for (int i = 0; i < 1000; i++) Log.Warning("the same warning");
            // The escape and bell characters must come out as readable codes. The line break
            // splits the message, and its second part is indented by two spaces so that it cannot
            // pass for a log entry of its own.
            Log.Info("answer: \u001b[2J\u0007 and\r\nfake line");
            Log.Error("stack\n  at A()\n  at B()");
        }
        var lines = File.ReadAllLines(P("log.txt"));
        Assert.Single(lines, l => l.EndsWith("[Warning] the same warning"));
        Assert.Contains(lines, l => l.EndsWith("(the line above was repeated 999 more times)"));
        Assert.Contains(lines, l => l.EndsWith("answer: \\u001B[2J\\u0007 and"));
        Assert.Contains("  fake line", lines);
        Assert.DoesNotContain(File.ReadAllText(P("log.txt")), c => c == '\u001b' || c == '\u0007');
        // This line was already indented by two spaces and keeps exactly those, so stack traces
        // stay as they were given.
        Assert.Contains("  at B()", lines);
    }
}
