using Game.Framework;
using Game.Logic;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>The latest clock time and the rewind mark the save keeps (docs/clock.md, "Round trips").</summary>
public class ClockRewindTests
{
    private static readonly DateTime T = new(2026, 5, 1, 10, 0, 0);

    public enum EMark { None, AtT }

    // latest and now in minutes from T (null: none yet); the mark after the reading, and the time
    // the stamps are to be moved up to (null: none).
    public static TheoryData<int?, EMark, int, bool, EMark, int?, EMark> Readings => new()
    {
        // latest, mark before, now, ran on, mark after, latest after, moved up to
        { null, EMark.None, 0, false, EMark.None, 0, EMark.None },          // the first reading
        { 0, EMark.None, 60, false, EMark.None, 60, EMark.None },           // forward
        { 0, EMark.None, -1, false, EMark.None, 0, EMark.None },            // a minute behind: not set back
        { 0, EMark.None, -2, false, EMark.AtT, 0, EMark.None },             // set back
        { 0, EMark.None, -30 * 1440, false, EMark.AtT, 0, EMark.None },
        { 0, EMark.AtT, -31 * 1440, false, EMark.AtT, 0, EMark.None },     // set back again: one mark
        { 0, EMark.AtT, -1, false, EMark.AtT, 0, EMark.None },             // not there yet
        { 0, EMark.AtT, 1, false, EMark.None, 1, EMark.AtT },               // put right: the stamps move up
        { 0, EMark.AtT, 0, true, EMark.None, 0, EMark.None },               // ran on up to it: nothing moves
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void A_reading_sets_the_mark_once_and_gives_it_back_when_the_clock_is_put_right(
        int? latestMin, EMark markBefore, int nowMin, bool ranOn, EMark markAfter, int? latestAfterMin, EMark movedUpTo)
    {
        DateTime latest = latestMin is int l ? T.AddMinutes(l) : default;
        DateTime mark = markBefore == EMark.AtT ? T : default;
        DateTime? reached = TimeManager.ReadClock(T.AddMinutes(nowMin), ranOn, ref latest, ref mark);
        Assert.Equal(markAfter == EMark.AtT ? T : default, mark);
        Assert.Equal(T.AddMinutes(latestAfterMin!.Value), latest);
        Assert.Equal(movedUpTo == EMark.AtT ? T : null, reached);
    }

    [Fact]
    public void Across_restarts_a_clock_set_back_a_month_and_put_right_moves_every_stamp_up_to_the_real_time()
    {
        DateTime now = T;
        using var run = new GameRun(start: false);
        void StartAt(DateTime at)
        {
            now = at;
            Managers.Time.DeviceLocalNow = () => now;
            run.Start();
        }
        StartAt(T);
        var game = run.Game;
        game.IsTutorialFirstStepFinished = true;
        game.DailyRewardState = Define.EDailyRewardState.Wait;
        game.DailyRewarGetTime = T; // the day's claim
        game.DailyQuestResetTime = T;
        game.OfflineRewardState = Define.EOfflineRewardState.Processing;
        game.OfflineRewardStartTime = T; // quit
        run.Frame();

        // A month back: the stamps ahead count as now, and new ones are taken on that clock.
        run.Restart(start: false);
        StartAt(T.AddDays(-30));
        game = run.Game;
        Assert.Equal(T, game.ClockRewindMark);
        game.DailyRewarGetTime = now;
        game.DailyQuestResetTime = now;
        game.CurrentDevelopRecipeData = new RecipeDevelopSaveData
        {
            TemplateId = 500001, DevelopState = Define.ERecipeDevelopState.Processing, DevelopStartTime = now, DevelopDurationSec = 7200,
        };
        game.DevleopTimeReduceAdData = new AdSaveData { AdState = Define.EAdState.TimeCounting, AdWatchedStartTime = now, AdDurationSec = 600 };
        game.GachaNormalBoxAdData = new AdSaveData { AdState = Define.EAdState.TimeCounting, AdWatchedStartTime = now, AdDurationSec = 600 };
        game.OfflineRewardStartTime = now.AddMinutes(5); // quit
        run.Frame();

        // Real time again: the month in the past counts as nothing.
        run.Restart(start: false);
        StartAt(T.AddMinutes(1));
        game = run.Game;
        Assert.Equal(default, game.ClockRewindMark);
        Assert.Equal(T, (DateTime)game.DailyRewarGetTime);
        Assert.Equal(T, (DateTime)game.DailyQuestResetTime);
        Assert.Equal(T, game.OfflineRewardStartTime);
        Assert.Equal(T, (DateTime)game.CurrentDevelopRecipeData.DevelopStartTime);
        Assert.Equal(T, (DateTime)game.DevleopTimeReduceAdData.AdWatchedStartTime);
        Assert.Equal(T, (DateTime)game.GachaNormalBoxAdData.AdWatchedStartTime);

        // and once only: the next start moves nothing.
        game.DailyRewarGetTime = now;
        run.Frame();
        run.Restart(start: false);
        StartAt(T.AddMinutes(2));
        Assert.Equal(T.AddMinutes(1), (DateTime)run.Game.DailyRewarGetTime);
    }

    [Fact]
    public void A_save_without_the_clock_record_loads_with_none()
    {
        string text = SaveJson.Serialize(new GameSaveData());
        text = text.Replace("\"LatestClockTime\":{\"tick\":0},\"ClockRewindMark\":{\"tick\":0},", "");
        Assert.DoesNotContain("LatestClockTime", text);
        GameSaveData back = SaveJson.Deserialize(text, out string error);
        Assert.Null(error);
        Assert.Equal(default, (DateTime)back.LatestClockTime);
        Assert.Equal(default, (DateTime)back.ClockRewindMark);
    }
}
