using System.Reflection;
using Game.Framework;
using Game.Framework.Utils;
using Game.Logic;
using Game.Ui.Popups;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>The rows of docs/clock.md: each time the game keeps in local time, stamped at 10:00, then the clock moves.</summary>
public class ClockTableTests : HudTest
{
    private static readonly DateTime Stamp = new(2026, 5, 1, 10, 0, 0);
    private DateTime _now = Stamp;

    public ClockTableTests()
    {
        foreach (var key in global::Game.Templates.WorldTemplates.All.Keys) Assets.Template(key);
    }

    public enum ETime { DailyReward, DailyRewardAtHalfPastMidnight, DailyQuests, OfflineEarnings, Development, TimeCutAdvert }

    private const int H = 1, Day = 24, Month = 30 * 24;

    // What each row waits for after the move: hours of clock until the daily claim is ready or the
    // quests reset; seconds away offered (-1 for no offer); seconds left of a development or cool-down.
    public static TheoryData<ETime, int, int> Table => new()
    {
        { ETime.DailyReward, +H, 13 }, { ETime.DailyReward, -H, 15 },
        { ETime.DailyReward, +Day, 0 }, { ETime.DailyReward, -Day, 14 },
        { ETime.DailyReward, +Month, 0 }, { ETime.DailyReward, -Month, 14 },
        // Claimed at 00:30, the clock back to 23:30: not the same date again, the next one.
        { ETime.DailyRewardAtHalfPastMidnight, -H, 25 },
        { ETime.DailyQuests, +H, 13 }, { ETime.DailyQuests, -H, 15 },
        { ETime.DailyQuests, +Day, 0 }, { ETime.DailyQuests, -Day, 14 },
        { ETime.DailyQuests, +Month, 0 }, { ETime.DailyQuests, -Month, 14 },
        // Two hours away while the clock moves.
        { ETime.OfflineEarnings, +H, 10800 }, { ETime.OfflineEarnings, -H, 3600 },
        { ETime.OfflineEarnings, +Day, 10800 }, { ETime.OfflineEarnings, -Day, -1 },
        { ETime.OfflineEarnings, +Month, 10800 }, { ETime.OfflineEarnings, -Month, -1 },
        // Two hours long each.
        { ETime.Development, +H, 3600 }, { ETime.Development, -H, 7200 },
        { ETime.Development, +Day, 0 }, { ETime.Development, -Day, 7200 },
        { ETime.Development, +Month, 0 }, { ETime.Development, -Month, 7200 },
        { ETime.TimeCutAdvert, +H, 3600 }, { ETime.TimeCutAdvert, -H, 7200 },
        { ETime.TimeCutAdvert, +Day, 0 }, { ETime.TimeCutAdvert, -Day, 7200 },
        { ETime.TimeCutAdvert, +Month, 0 }, { ETime.TimeCutAdvert, -Month, 7200 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_time_kept_in_local_time_follows_its_row_when_the_clock_moves(ETime time, int moveHours, int expected)
    {
        StartGame();
        Managers.Time.DeviceLocalNow = () => _now;
        ForgetTheClock();
        Game.IsTutorialFirstStepFinished = true;
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.TutorialFirstStepFinished);
        Host.RunFor(0.6f); // the first daily check
        var move = TimeSpan.FromHours(moveHours);
        switch (time)
        {
            case ETime.DailyReward or ETime.DailyRewardAtHalfPastMidnight:
                Assert.Equal(expected, HoursUntilTheNextDailyClaim(time == ETime.DailyReward ? Stamp : Stamp.Date.AddMinutes(30), move));
                break;
            case ETime.DailyQuests:
                Assert.Equal(expected, HoursUntilTheQuestsReset(move));
                break;
            case ETime.OfflineEarnings:
                Assert.Equal(expected, SecondsOfferedForTwoHoursAway(move));
                break;
            default:
                Assert.Equal(expected, SecondsLeftOfTwoHours(time == ETime.TimeCutAdvert, move));
                break;
        }
    }

    public enum ETrip { BackMonthAfterTheClaim, BackMonth, BackHourAcrossMidnight, ForwardMonth }

    // The clock set back (or wrong forward) and put right again, a minute after the real time it left:
    // hours until the next daily claim or quest reset, seconds away offered after ten minutes really away.
    public static TheoryData<ETime, ETrip, int> RoundTrips => new()
    {
        { ETime.DailyReward, ETrip.BackMonthAfterTheClaim, 14 }, { ETime.DailyReward, ETrip.BackMonth, 14 },
        { ETime.DailyReward, ETrip.BackHourAcrossMidnight, 24 }, { ETime.DailyReward, ETrip.ForwardMonth, 14 },
        { ETime.DailyQuests, ETrip.BackMonthAfterTheClaim, 14 }, { ETime.DailyQuests, ETrip.BackMonth, 14 },
        { ETime.DailyQuests, ETrip.BackHourAcrossMidnight, 24 }, { ETime.DailyQuests, ETrip.ForwardMonth, 14 },
        { ETime.OfflineEarnings, ETrip.BackMonth, 600 }, { ETime.OfflineEarnings, ETrip.BackHourAcrossMidnight, 600 },
        { ETime.OfflineEarnings, ETrip.ForwardMonth, -1 },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void A_clock_put_right_again_pays_nothing_twice(ETime time, ETrip trip, int expected)
    {
        // The real time the trip leaves from: 10:00, or 00:30 for the hour back across midnight.
        DateTime real = trip == ETrip.BackHourAcrossMidnight ? Stamp.Date.AddDays(1).AddMinutes(30) : Stamp;
        _now = real;
        StartGame();
        Managers.Time.DeviceLocalNow = () => _now;
        ForgetTheClock();
        Game.IsTutorialFirstStepFinished = true;
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.TutorialFirstStepFinished);
        Host.RunFor(0.6f);
        var moved = trip switch
        {
            ETrip.BackHourAcrossMidnight => real.AddHours(-1),
            ETrip.ForwardMonth => real.AddDays(30),
            _ => real.AddDays(-30),
        };
        switch (time)
        {
            case ETime.DailyReward:
                // The day's claim, taken at the real time or on the moved clock.
                MoveClockTo(real);
                MoveClockTo(trip == ETrip.BackMonthAfterTheClaim ? real : moved);
                Game.DailyRewardDayNumber = 1;
                Game.DailyRewardState = Define.EDailyRewardState.Wait;
                Game.DailyRewarGetTime = _now;
                MoveClockTo(moved);
                Assert.Equal(Define.EDailyRewardState.Wait, Game.DailyRewardState);
                MoveClockTo(real.AddMinutes(1));
                Assert.Equal(expected, HoursUntil(() => Game.DailyRewardState == Define.EDailyRewardState.Ready));
                Assert.Equal(1, Game.DailyRewardDayNumber);
                break;
            case ETime.DailyQuests:
                // The day's reset, at the real time or on the moved clock.
                var popup = (UI_DailyQuestPopup)Managers.UI.GetPopupUI(nameof(UI_DailyQuestPopup));
                MoveClockTo(real);
                MoveClockTo(trip == ETrip.BackMonthAfterTheClaim ? real : moved);
                popup.ResetQuestItems();
                Game.DailyQuestResetTime = _now;
                MoveClockTo(moved);
                int resets = 0;
                Game.OnDailyQuestProgressBroadcastEvent += (state, id) => { if (id == 0) resets++; };
                MoveClockTo(real.AddMinutes(1));
                Assert.Equal(expected, HoursUntil(() => resets > 0));
                Assert.Equal(1, resets);
                break;
            default:
                var offline = (UI_OfflineRewardPopup)Managers.UI.GetPopupUI(nameof(UI_OfflineRewardPopup));
                MoveClockTo(real);
                MoveClockTo(moved);
                Host.NotifyPause(true);
                _now = real.AddMinutes(10);
                Host.NotifyPause(false);
                Host.RunFor(0.5f);
                bool offered = offline != null && offline.IsOpen;
                Assert.Equal(expected, offered ? offline.OfflineMaintainSecTime : -1);
                break;
        }
    }

    // The tests start on the machine's clock and then set their own: that is not a clock set back.
    private void ForgetTheClock()
    {
        Game.LatestClockTime = default;
        Game.ClockRewindMark = default;
    }

    private void MoveClockTo(DateTime now)
    {
        _now = now;
        Host.RunFor(0.6f); // one 500 ms check
    }

    // The clock runs on to now with real time, rather than being moved there.
    private void LetTimePassTo(DateTime now)
    {
        if (now > _now) Host.ManualClock.Advance((now - _now).TotalSeconds);
        MoveClockTo(now);
    }

    // Lets the clock run an hour at a time; a claim is ready at most two days after any move.
    private int HoursUntil(Func<bool> done)
    {
        var from = _now;
        for (int h = 0; h <= 48; h++)
        {
            LetTimePassTo(from.AddHours(h));
            if (done()) return h;
        }
        return int.MaxValue;
    }

    private int HoursUntilTheNextDailyClaim(DateTime claim, TimeSpan move)
    {
        Game.DailyRewardDayNumber = 1;
        Game.DailyRewardState = Define.EDailyRewardState.Wait;
        Game.DailyRewarGetTime = claim;
        MoveClockTo(claim);
        Assert.Equal(Define.EDailyRewardState.Wait, Game.DailyRewardState);
        _now = claim + move;
        int hours = HoursUntil(() => Game.DailyRewardState == Define.EDailyRewardState.Ready);
        Assert.Equal(1, Game.DailyRewardDayNumber); // whatever the move, only the next day of the cycle
        Assert.True((DateTime)Game.DailyRewarGetTime <= _now);
        return hours;
    }

    private int HoursUntilTheQuestsReset(TimeSpan move)
    {
        MoveClockTo(Stamp);
        var popup = (UI_DailyQuestPopup)Managers.UI.GetPopupUI(nameof(UI_DailyQuestPopup));
        popup.ResetQuestItems();
        Game.DailyQuestResetTime = Stamp;
        var record = Managers.Quest.AllDailyQuestSaveDatas[popup.Rows[0].TemplateId];
        int resets = 0;
        Game.OnDailyQuestProgressBroadcastEvent += (state, id) => { if (id == 0) resets++; };
        _now = Stamp + move;
        int hours = HoursUntil(() =>
        {
            bool reset = resets > 0;
            if (!reset) record.ProgressValue = 1; // progress the reset must clear
            return reset && record.ProgressValue == 0;
        });
        Assert.Equal(1, resets); // one reset, however far the clock went
        return hours;
    }

    private int SecondsOfferedForTwoHoursAway(TimeSpan move)
    {
        var popup = (UI_OfflineRewardPopup)Managers.UI.GetPopupUI(nameof(UI_OfflineRewardPopup));
        MoveClockTo(Stamp);
        int Away(TimeSpan away)
        {
            Host.NotifyPause(true);
            _now += away;
            Host.NotifyPause(false);
            Host.RunFor(0.5f);
            bool offered = popup != null && popup.IsOpen;
            int seconds = offered ? popup.OfflineMaintainSecTime : -1;
            if (offered) popup.OnClickConfirmBtn();
            return seconds;
        }
        int first = Away(TimeSpan.FromHours(2) + move);
        // The next absence is counted as it should be, whatever the first one did.
        Assert.Equal(600, Away(TimeSpan.FromMinutes(10)));
        return first;
    }

    private int SecondsLeftOfTwoHours(bool advert, TimeSpan move)
    {
        Hire(300001, 3);
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.DevelopMenuOpen);
        Game.CurrentDevelopRecipeData = new RecipeDevelopSaveData
        {
            TemplateId = 500001, DevelopState = Define.ERecipeDevelopState.Processing, DevelopStartTime = Stamp,
            // The advert's cool-down runs only during a development: this one outlasts every move.
            DevelopDurationSec = advert ? 100 * 86400 : 7200, IngredientTemplateIds = new[] { 400002, 400003, -1, -1, -1 },
        };
        if (advert)
            Game.DevleopTimeReduceAdData = new AdSaveData
            {
                TemplateId = Define.AD_DEVELOP_REDUCE_TIME_TEMPLATE_ID, AdState = Define.EAdState.TimeCounting,
                AdWatchedStartTime = Stamp, AdDurationSec = 7200,
            };
        _now = Stamp + move;
        ReloadGameScene();
        Managers.Time.DeviceLocalNow = () => _now;
        ClickOn(Hud.MenuBtns[(int)Define.EGameMenu.DevelopMenu], "BgBtn");
        MoveClockTo(_now);

        int left = advert ? AdvertSecondsLeft() : DevelopmentSecondsLeft();
        LetTimePassTo(_now.AddSeconds(7200)); // and it ends after the time it had left at most
        Assert.Equal(0, advert ? AdvertSecondsLeft() : DevelopmentSecondsLeft());
        return left;
    }

    private int DevelopmentSecondsLeft()
    {
        var record = Game.CurrentDevelopRecipeData;
        if (record.DevelopState != Define.ERecipeDevelopState.Processing) return 0;
        double elapsed = (_now - (DateTime)record.DevelopStartTime).TotalSeconds;
        return (int)(record.DevelopDurationSec - Math.Clamp(elapsed, 0, record.DevelopDurationSec));
    }

    private int AdvertSecondsLeft()
    {
        var ad = Game.DevleopTimeReduceAdData;
        if (ad.AdState != Define.EAdState.TimeCounting) return 0;
        return (int)(ad.AdDurationSec - (_now - (DateTime)ad.AdWatchedStartTime).TotalSeconds);
    }

    private static void Hire(int id, int level)
    {
        var game = Managers.Game;
        if (!Managers.Npc.IsNpcPurchased(id)) game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, id);
        while (Managers.Npc.GetNpcCurrentLevelIndex(id) + 1 < level) game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.LevelUpgrade, id);
    }

    [Fact]
    public void The_clock_table_names_every_time_the_save_keeps()
    {
        string doc = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "clock.md"));
        var records = new[] { typeof(GameSaveData), typeof(RecipeDevelopSaveData), typeof(AdSaveData) };
        var stamps = records.SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            .Where(f => f.FieldType == typeof(DateTime) || f.FieldType == typeof(Util.DateTimeTick))
            .Select(f => f.Name).ToList();
        Assert.NotEmpty(stamps);
        Assert.All(stamps, name => Assert.Contains(name, doc, StringComparison.Ordinal));
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TinyShopStreet.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root was not found");
    }
}
