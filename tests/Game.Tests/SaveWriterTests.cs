/*
 * Checks how save texts pass from the game's thread to the thread that writes them, first with a
 * writer on its own and then inside a running game. Writers made here get a delegate in place of
 * the disk; in the game, a static hook records each text and can hold the thread back. Events
 * order the two threads, so a test knows when a write has begun before it goes on. The constructor
 * turns off waiting for each write and Dispose turns it on again, since both settings are static
 * and outlive the test.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Game.Logic;

namespace Game.Tests;

/// <summary>The save's disk work on the writer's thread: order, quit, failures.</summary>
public sealed class SaveWriterTests : IDisposable
{
    /// <summary>
    /// Starts open, so writes pass straight through until a test resets it to imitate a stuck disk.
    /// </summary>
    private readonly ManualResetEventSlim _release = new(true);
    private readonly ManualResetEventSlim _entered = new();
    /// <summary>
    /// Filled on the writer's thread and read by the test, hence the lock around each use.
    /// </summary>
    private readonly List<string> _written = new();

    public SaveWriterTests()
    {
        // These tests watch the writer run behind the frame.
        GameManager.WaitForEachWrite = false;
        // Runs on the writer's thread ahead of the write: it reports that a write has begun, waits
        // while the disk is stuck, then records the text. A held text is therefore not in the list
        // yet.
        SaveWriter.BeforeEachWrite = text =>
        {
            _entered.Set();
            _release.Wait();
            lock (_written) _written.Add(text);
        };
    }

    public void Dispose()
    {
        // Opened first so that a writer still held can finish; the hook is removed before the
        // events it uses are disposed.
        _release.Set();
        SaveWriter.BeforeEachWrite = null;
        GameManager.WaitForEachWrite = true;
        _release.Dispose();
        _entered.Dispose();
    }

    /// <summary>
    /// Reads the number with the invariant culture, as the save writes a dot whatever the machine's
    /// locale. A text without a coin entry throws and fails the test.
    /// </summary>
    private static double CoinIn(string text) =>
        double.Parse(Regex.Match(text, "\"Coin\":([0-9.eE+]+)").Groups[1].Value, CultureInfo.InvariantCulture);

    // Runs frames, giving the writer's thread time between them, until the condition holds.
    private static bool FramesUntil(GameRun run, Func<bool> condition) => run.Host.RunUntil(() =>
    {
        Thread.Sleep(1);
        return condition();
    }, 10000);

    // A writer whose first write waits for the test; records what it wrote.
    private static (SaveWriter writer, List<string> written, ManualResetEventSlim started, ManualResetEventSlim go) HeldWriter()
    {
        var written = new List<string>();
        var started = new ManualResetEventSlim();
        var go = new ManualResetEventSlim();
        // The event go stays set once opened, so a single Set lets the held write and the later
        // ones through.
        var writer = new SaveWriter(text =>
        {
            started.Set();
            go.Wait();
            lock (written) written.Add(text);
            return new SaveWriter.Outcome(SaveStore.WriteResult.Written, ESaveProblem.None, null);
        });
        return (writer, written, started, go);
    }

    [Fact]
    public void Texts_handed_over_while_the_disk_is_busy_collapse_into_the_newest_and_the_caller_never_waits()
    {
        var (writer, written, started, go) = HeldWriter();
        writer.Submit("1");
        // The writer must have taken "1" before more arrives; otherwise "2" could replace it while
        // it still waits, and the list would not begin with "1".
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        // Each text replaces the one waiting, so of 2 to 200 only "200" is left when the disk is
        // free, which makes two writes in total.
        for (int i = 2; i <= 200; i++) writer.Submit(i.ToString(CultureInfo.InvariantCulture));
        Assert.True(writer.IsBusy);
        Assert.Empty(written);

        go.Set();
        Assert.True(writer.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(new[] { "1", "200" }, written);
        Assert.Equal(2, writer.TakeOutcomes().Count);
        // Taking the outcomes also empties them, so a result is not reported twice.
        Assert.Empty(writer.TakeOutcomes());
    }

    [Fact]
    public void A_later_text_is_never_overtaken_by_an_earlier_one()
    {
        var written = new List<int>();
        var rng = new Random(3);
        var writer = new SaveWriter(text =>
        {
            // Varying delays here and between the submits let some texts through and make others
            // collapse, which tries the order under many timings.
            Thread.SpinWait(rng.Next(20000));
            written.Add(int.Parse(text, CultureInfo.InvariantCulture));
            return new SaveWriter.Outcome(SaveStore.WriteResult.Written, ESaveProblem.None, null);
        });
        for (int i = 1; i <= 3000; i++)
        {
            writer.Submit(i.ToString(CultureInfo.InvariantCulture));
            if (i % 7 == 0) Thread.SpinWait(rng.Next(20000));
        }
        Assert.True(writer.WaitIdle(TimeSpan.FromSeconds(30)));
        // How many texts are skipped depends on timing, but the last one submitted must always
        // reach the disk.
        Assert.Equal(3000, written[^1]);
        for (int i = 1; i < written.Count; i++) Assert.True(written[i - 1] < written[i], $"{written[i - 1]} written after {written[i]}");
        // There is one outcome per write, not per submitted text, so skipped texts leave none.
        Assert.Equal(written.Count, writer.TakeOutcomes().Count);
    }

    [Fact]
    public void A_write_that_throws_comes_back_as_a_failure_and_the_writer_goes_on()
    {
        // The exception must not end the writer's thread: it becomes a Failed outcome carrying the
        // exception's message and the general WriteFailed reason.
        var writer = new SaveWriter(text => text == "bad"
            ? throw new InvalidOperationException("broken disk driver")
            : new SaveWriter.Outcome(SaveStore.WriteResult.Written, ESaveProblem.None, null));
        writer.Submit("bad");
        // Waiting here keeps the two texts apart; submitted back to back, "good" could replace
        // "bad" before it was tried.
        Assert.True(writer.WaitIdle(TimeSpan.FromSeconds(10)));
        writer.Submit("good");
        Assert.True(writer.WaitIdle(TimeSpan.FromSeconds(10)));
        var outcomes = writer.TakeOutcomes();
        Assert.Equal(new[] { SaveStore.WriteResult.Failed, SaveStore.WriteResult.Written }, outcomes.Select(o => o.Result));
        Assert.Equal("broken disk driver", outcomes[0].Message);
        Assert.Equal(ESaveProblem.WriteFailed, outcomes[0].Problem);
    }

    [Fact]
    public void A_frame_hands_its_save_over_without_waiting_and_the_file_follows_in_order()
    {
        using var run = new GameRun();
        run.Game.IsTutorialFirstStepFinished = true;
        run.Frame();
        // Lets the start-up writes finish before the list is cleared, so what is recorded
        // afterwards belongs to the steps below.
        Assert.True(run.Game.WaitForWrites());
        lock (_written) _written.Clear();
        int before = run.Game.SaveWriteCount;

        // The disk is stuck: frames go on, one text waits.
        _release.Reset();
        // Still set from earlier writes; without this reset the wait below would return before the
        // 5-coin write is held.
        _entered.Reset();
        run.Game.AddCoin(5);
        run.Frame();
        Assert.True(_entered.Wait(TimeSpan.FromSeconds(10)));
        for (int i = 0; i < 20; i++)
        {
            run.Game.AddCoin(1);
            run.Frame();
        }
        // The balance is 5 + 20 = 25 in memory but not on disk. The save no longer counts as
        // dirty, because handing the text over is what clears that, not the finished write.
        Assert.DoesNotContain("\"Coin\":25", run.SaveText);
        Assert.False(run.Game.IsSaveDirty);
        Assert.Contains("\"Coin\":25,", run.Game.SaveDataStr);

        _release.Set();
        // These frames take the balance from 25 to 325 while the writer runs freely, so any number
        // of them may collapse.
        for (int i = 0; i < 300; i++)
        {
            run.Game.AddCoin(1);
            run.Frame();
        }
        Assert.True(run.Game.WaitForWrites());
        Assert.Equal(run.Game.SaveDataStr, run.SaveText);
        Assert.Contains("\"Coin\":325,", run.SaveText);

        double[] coins;
        lock (_written) coins = _written.Select(CoinIn).ToArray();
        // The stuck write plus whatever followed, oldest first, never more than one per frame.
        Assert.Equal(5, coins[0]);
        Assert.Equal(325, coins[^1]);
        for (int i = 1; i < coins.Length; i++) Assert.True(coins[i - 1] < coins[i], $"{coins[i - 1]} written after {coins[i]}");
        // At least the held write and the final one; at most one for each frame that added coins,
        // 1 + 20 + 300 = 321.
        Assert.InRange(run.Game.SaveWriteCount - before, 2, 321);
        run.Logs.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Quitting_waits_for_the_last_write_and_the_next_run_has_it()
    {
        using var run = new GameRun();
        run.Game.IsTutorialFirstStepFinished = true;
        run.Game.AddCoin(10);
        run.Frame();
        Assert.True(run.Game.WaitForWrites());

        _release.Reset();
        run.Game.AddCoin(90);
        run.Frame();
        // The 100-coin text is held at the hook, so the file still has the older balance when the
        // quit begins.
        Assert.DoesNotContain("\"Coin\":100,", run.SaveText);

        // The disk frees up only once the quit is under way.
        var freer = new Thread(() =>
        {
            Thread.Sleep(150);
            _release.Set();
        });
        freer.Start();
        // No frame follows this coin, so the shutdown itself must save it, after the held write:
        // 10 + 90 + 1 = 101.
        run.Game.AddCoin(1);
        run.Host.Shutdown();
        Assert.Contains("\"Coin\":101,", run.SaveText);
        Assert.False(run.Game.IsSaveDirty);
        // Joined before the test ends, so the thread cannot set an event that Dispose has already
        // released.
        freer.Join();

        run.Restart();
        Assert.Equal(101, run.Game.Coin);
        run.Logs.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_failing_disk_reaches_the_game_from_the_writer_and_is_retried_until_it_works()
    {
        using var run = new GameRun();
        run.Game.IsTutorialFirstStepFinished = true;
        run.Frame();
        Assert.True(run.Game.WaitForWrites());

        string tmp = run.SavePath + ".tmp";
        Directory.CreateDirectory(tmp);
        run.Game.AddCoin(7);
        run.Frame();
        // The failure happens on the writer's thread and reaches the game in some later frame, so
        // frames run until it shows.
        Assert.True(FramesUntil(run, () => run.Game.SaveProblem == ESaveProblem.PathBlocked));
        Assert.Single(run.Logs.Errors);
        Assert.Contains("Could not write the save file", run.Logs.Errors.Single().Message);
        // An explicit save also has to report failure while the folder is in the way, rather than
        // count the handover as success.
        Assert.False(run.Game.SaveNow());
        Assert.DoesNotContain("\"Coin\":7,", run.SaveText);

        Directory.Delete(tmp);
        // No coin is added after the folder is gone, so the 7 coins can only arrive through the
        // retry.
        run.Host.RunFor((float)GameManager.WRITE_RETRY_SECONDS + 0.5f);
        Assert.True(run.Game.WaitForWrites());
        Assert.Equal(ESaveProblem.None, run.Game.SaveProblem);
        Assert.Contains("\"Coin\":7,", run.SaveText);
        Assert.True(run.Logs.Contains("written again after"));
        run.Logs.AssertNoUnexpectedErrors("Could not write the save file");
    }

    [Fact]
    public void A_failed_write_is_tried_again_at_quit()
    {
        using var run = new GameRun();
        run.Game.IsTutorialFirstStepFinished = true;
        run.Frame();
        Assert.True(run.Game.WaitForWrites());
        string tmp = run.SavePath + ".tmp";
        Directory.CreateDirectory(tmp);
        run.Game.AddCoin(3);
        run.Frame();
        Assert.True(FramesUntil(run, () => run.Game.SaveProblem == ESaveProblem.PathBlocked));

        // The quit follows straight after the path is cleared, without running the clock through
        // the retry delay, so the shutdown has to make its own attempt.
        Directory.Delete(tmp);
        run.Host.Shutdown();
        Assert.Contains("\"Coin\":3,", run.SaveText);
        run.Logs.AssertNoUnexpectedErrors("Could not write the save file");
    }
}
