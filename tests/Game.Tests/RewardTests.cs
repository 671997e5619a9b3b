/*
 * Runs the offline earnings, daily reward and daily quests through the real scene, with the device
 * time taken from _now. Begin starts the game, hires the three staff and finishes the first
 * tutorial part; most tests call it first. AwayFor and SetClock then move the time, and the popups
 * are tapped as a player would. Land lets the icons finish before a balance is compared, so a
 * payment made late or twice would show. The save tests read the file on disk instead of the live
 * game.
 */
using System.Globalization;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Logic;
using Game.Ui.Popups;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>The offline earnings, the seven-day reward and the daily quests, in the real game scene with a set clock.</summary>
public class RewardTests : HudTest
{
    /// <summary>
    /// Stays still until a test changes it; running the host does not move it.
    /// </summary>
    private DateTime _now = new(2026, 5, 1, 12, 0, 0);

    /// <summary>
    /// Runs before each test, since xUnit creates a new instance of the class for each one.
    /// </summary>
    public RewardTests()
    {
        foreach (var key in global::Game.Templates.WorldTemplates.All.Keys) Assets.Template(key);
    }

    private void Begin()
    {
        StartGame();
        // The lambda reads the field on each call, so a later change of _now reaches the game
        // without setting the clock again.
        Managers.Time.DeviceLocalNow = () => _now;
        foreach (int id in new[] { Define.CONVENIENCE_COUNTER_ID, Define.CONVENIENCE_CENTER_ZONE_ID, Define.CONVENIENCE_COOK_ZONE_ID })
        {
            var npc = Managers.Npc;
            // Staff already hired by the new game are kept, and the others get their record here
            // before their object is fetched.
            if (!npc.IsNpcPurchased(id)) npc.CreateNpc(id);
            var o = npc.GetTargetNpc(id);
            o.SceneObject.SetActive(true);
            o.Refresh();
        }
        // The flag is set before its event goes out, so listeners already find it true. Without it
        // no offline offer is made.
        Game.IsTutorialFirstStepFinished = true;
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.TutorialFirstStepFinished);
        Host.RunFor(0.6f); // the first daily check (a new game resets its quests once)
    }

    /// <summary>
    /// The run is a little longer than the interval between checks, so at least one check sees the
    /// new time.
    /// </summary>
    private void SetClock(DateTime now)
    {
        _now = now;
        Host.RunFor(0.6f); // one 500 ms check
    }

    /// <summary>
    /// Popups are looked up by their type name, so the class name and the registered name must
    /// agree.
    /// </summary>
    private static T Popup<T>() where T : UI_Popup => (T)Managers.UI.GetPopupUI(typeof(T).Name);
    /// <summary>
    /// Null counts as closed, so a popup that was never created can be asked about too.
    /// </summary>
    private static bool IsOpen(UI_Popup p) => p != null && p.SceneObject.ActiveSelf;

    /// <summary>
    /// Balances are compared after this wait, so a payment made by a landing icon would be caught.
    /// </summary>
    private void Land() => Host.RunFor(2.2f);

    #region Offline

    /// <summary>
    /// The income per staff member is cut to a whole number and paid once for each full 25 seconds.
    /// For 7200 seconds, 25 / 2 gives 12, and 12 * 288 periods is 3456. For 299.9 seconds just 11
    /// periods are full, so 110. From 50000 seconds 10800 are counted, which is 432 periods and
    /// 4320 coins.
    /// </summary>
    [Theory]
    [InlineData(300, 10.0, 1, 120, 300)]            // 12 full periods of 25 s
    [InlineData(299.9, 10.0, 1, 110, 299)]
    [InlineData(7200, 25.0, 2, 3456, 7200)]         // 12 per second for 288 periods
    [InlineData(50000, 10.0, 1, 4320, 10800)]       // counted up to three hours only
    [InlineData(-3600, 10.0, 1, 0, 0)]              // a clock set backwards offers nothing
    [InlineData(3600, 10.0, 0, 0, 3600)]            // no staff: nothing, and no division by zero
    [InlineData(10800, 1e12, 1, 432e12, 10800)]     // far beyond 32 bits, still positive
    public void Offline_offer_for_an_absence(double awaySeconds, double allCoinPerSec, int staff, double reward, int counted)
    {
        // The times are passed in, so this calculation needs neither a started game nor the set
        // clock.
        var start = new DateTime(2026, 5, 1, 12, 0, 0);
        var (value, seconds) = UI_OfflineRewardPopup.ComputeReward(start, start.AddSeconds(awaySeconds), allCoinPerSec, staff);
        Assert.Equal(reward, value);
        Assert.Equal(counted, seconds);
    }

    // Pauses now and comes back after the given time away.
    private void AwayFor(TimeSpan away)
    {
        // The time must move between the two calls: the pause fixes the start of the period and
        // the return measures from it.
        Host.NotifyPause(true);
        _now += away;
        Host.NotifyPause(false);
        Host.RunFor(0.5f); // the popup's opening scale
    }

    [Fact]
    public void Back_after_hours_the_popup_shows_the_time_and_pays_twice_once_after_an_advert()
    {
        Begin();
        Host.RunFor(9f); // the advert units are loaded
        // With 20 on each record the total is half the sum, so the average per staff member is 10
        // however many are hired.
        foreach (var record in Managers.Npc.OpenedNpcDataDict.Values) record.CoinPerSec = 20;
        double perSecond = Math.Truncate(Managers.Npc.GetAllNpcCoinPerSec() / Managers.Npc.OpenedNpcDataDict.Count);
        AwayFor(TimeSpan.FromHours(5));

        var popup = Popup<UI_OfflineRewardPopup>();
        Assert.True(IsOpen(popup));
        // Five hours are cut to 10800 seconds, which makes 432 periods of 25 seconds.
        Assert.Equal(perSecond * 432, popup.RewardValue);
        Assert.Equal(Util.GetTimeString_HM(10800), TextOf(popup, "ProgressValueText"));
        Assert.Equal(Util.GetTimeString_HM(10800), TextOf(popup, "TotalProgressValueText"));
        // The slider is full because the absence passed the three-hour limit.
        Assert.Equal(1f, Child(popup, "ProgressSlider").GetComponent<Slider>().Value);
        Assert.Equal(Util.ToCurrencyStringFromDouble(perSecond * 432), TextOf(popup, "RewardCoinAmountText"));

        double coins = Game.Coin;
        // The advert must be ready before its button is tapped, which is why the test ran 9
        // seconds first.
        Assert.True(Managers.AD.IsLoaded(Define.EAdType.Offline));
        ClickOn(popup, nameof(UI_OfflineRewardPopup.Buttons.AdBtn));
        var card = SceneObject.FindObjectOfType<UI_AdBreakCard>();
        Assert.NotNull(card);
        Host.RunFor(5.2f);
        ClickOn(card, nameof(UI_AdBreakCard.Buttons.CloseBtn));
        Host.Step();
        Assert.False(IsOpen(popup));
        Assert.Equal(Define.EOfflineRewardState.Rewarded, Game.OfflineRewardState);
        Land();
        // With an average of 10 this is 2 * 10 * 432 = 8640 coins on top of the old balance.
        Assert.Equal(coins + 2 * perSecond * 432, Game.Coin);

        // A later offline advert, or a check without a new pause, pays nothing more.
        Game.AdResultBroadcastEvent(Define.EAdResultState.AdFullScreenContentClosed, Define.EAdType.Offline);
        // The period is already marked as Rewarded, so checking again neither opens the popup nor
        // adds coins.
        Hud.CheckOfflineElapsedTime();
        Land();
        Assert.False(IsOpen(popup));
        Assert.Equal(coins + 2 * perSecond * 432, Game.Coin);
    }

    [Fact]
    public void Claiming_pays_the_single_amount_and_an_offline_advert_closing_afterwards_pays_nothing()
    {
        Begin();
        foreach (var record in Managers.Npc.OpenedNpcDataDict.Values) record.CoinPerSec = 20;
        AwayFor(TimeSpan.FromHours(2));
        var popup = Popup<UI_OfflineRewardPopup>();
        Assert.True(IsOpen(popup));
        double reward = popup.RewardValue;
        // Two hours are 7200 / 25 = 288 periods at 10 coins each, 2880 in all.
        Assert.Equal(10 * 288, reward);
        double coins = Game.Coin;

        ClickOn(popup, nameof(UI_OfflineRewardPopup.Buttons.ConfirmBtn));
        // The claim has already settled the period, so the advert result arriving after it finds
        // nothing left to pay.
        Game.AdResultBroadcastEvent(Define.EAdResultState.AdFullScreenContentClosed, Define.EAdType.Offline);
        Land();
        Assert.Equal(coins + reward, Game.Coin);
        Assert.Equal(Define.EOfflineRewardState.Rewarded, Game.OfflineRewardState);
    }

    [Fact]
    public void A_pause_or_quit_while_the_popup_is_up_keeps_the_unclaimed_period()
    {
        Begin();
        // Kept to compare with the stored start, which must remain the moment of the first pause.
        var start = _now;
        AwayFor(TimeSpan.FromMinutes(30));
        var popup = Popup<UI_OfflineRewardPopup>();
        Assert.True(IsOpen(popup));

        AwayFor(TimeSpan.FromMinutes(30)); // paused again with the popup up
        Assert.Equal(start, Game.OfflineRewardStartTime);
        Assert.True(IsOpen(popup));
        // The second return reuses the open popup and does not stack another on it.
        Assert.Equal(1, Managers.UI.PopupCount);
        // Both absences count from the same start: 1800 + 1800 = 3600 seconds.
        Assert.Equal(3600, popup.OfflineMaintainSecTime);

        Hud.OnApplicationQuit(); // the game quits with the popup up, and starts again later
        Assert.Equal(start, Game.OfflineRewardStartTime);
        _now += TimeSpan.FromMinutes(30);
        var hud = ReloadGameScene();
        popup = Popup<UI_OfflineRewardPopup>();
        Assert.True(IsOpen(popup));
        // The half hour between quit and reload is added to the same period: 3600 + 1800 = 5400
        // seconds.
        Assert.Equal(5400, popup.OfflineMaintainSecTime);
        _ = hud;
    }

    [Fact]
    public void No_offer_before_the_first_tutorial_part_whatever_the_time_away()
    {
        // Begin is not used here because it would finish the first tutorial part, the very
        // condition under test.
        StartGame();
        Managers.Time.DeviceLocalNow = () => _now;
        Game.IsTutorialFirstStepFinished = false;
        AwayFor(TimeSpan.FromHours(2));
        Assert.False(IsOpen(Popup<UI_OfflineRewardPopup>()));
    }

    [Fact]
    public void An_offline_advert_that_ends_after_the_level_up_rule_closed_the_popup_still_pays_twice()
    {
        Begin();
        Host.RunFor(9f); // the advert units are loaded
        foreach (var record in Managers.Npc.OpenedNpcDataDict.Values) record.CoinPerSec = 20;
        // One level below the rule's level and one point short of the next, so a single paying
        // customer brings the level-up.
        Game.PlayerLevel = Define.TUTORIAL_GAME_REVIEW_PLAYER_LEVEL - 1;
        Game.PlayerExp = Managers.Data.PlayerLevelDic[Game.PlayerLevel + Define.DEFAULT_PLAYER_LEVEL_ID].MaxExp - 1;
        AwayFor(TimeSpan.FromHours(2));
        var popup = Popup<UI_OfflineRewardPopup>();
        // Read while the popup is still open, as the level-up below closes it before the advert
        // ends.
        double reward = popup.RewardValue;
        Assert.True(reward > 0);
        double coins = Game.Coin;

        ClickOn(popup, nameof(UI_OfflineRewardPopup.Buttons.AdBtn));
        // The card is fetched before the level-up, and it can still be closed after the popup has
        // gone.
        var card = SceneObject.FindObjectOfType<UI_AdBreakCard>();
        PayCustomers(1); // a customer pays during the advert: level 6 closes every popup
        Assert.Equal(Define.TUTORIAL_GAME_REVIEW_PLAYER_LEVEL, Game.PlayerLevel);
        Assert.False(IsOpen(popup));
        Host.RunFor(5.2f);
        ClickOn(card, nameof(UI_AdBreakCard.Buttons.CloseBtn));
        Host.Step();

        // The doubled amount is paid although the popup that started the advert is closed.
        Assert.Equal(coins + 2 * reward, Game.Coin);
        Assert.Equal(Define.EOfflineRewardState.Rewarded, Game.OfflineRewardState);
        AwayFor(TimeSpan.FromMinutes(1)); // paid once: the next pause starts a new period
        Assert.Equal(coins + 2 * reward, Game.Coin);
    }

    [Fact]
    public void An_offer_closed_by_closing_every_popup_keeps_its_period_and_is_offered_again()
    {
        Begin();
        var start = _now;
        AwayFor(TimeSpan.FromHours(1));
        var popup = Popup<UI_OfflineRewardPopup>();
        // Closing this way is not a claim, so the period stays open and unpaid.
        Managers.UI.CloseAllPopupUI();
        Assert.False(IsOpen(popup));

        Hud.OnApplicationQuit(); // the quit does not replace the unpaid period
        Assert.Equal(start, Game.OfflineRewardStartTime);
        Assert.Equal(Define.EOfflineRewardState.Processing, Game.OfflineRewardState);
        ReloadGameScene();
        popup = Popup<UI_OfflineRewardPopup>();
        Assert.True(IsOpen(popup));
        // The clock has not moved since the return, so the new offer covers the same 3600 seconds.
        Assert.Equal(3600, popup.OfflineMaintainSecTime);
    }

    #endregion

    #region A claim and its reward are saved together

    /// <summary>
    /// Public because it is a parameter of a public test method, which C# does not allow with a
    /// less visible type.
    /// </summary>
    public enum EClaim { DailyRewardDayOne, OfflineEarnings, OfflineEarningsTwice, DailyQuest }

    /// <summary>
    /// Reads the file and not the live game, so it shows what a process killed at this moment would
    /// leave behind.
    /// </summary>
    private GameSaveData SavedGame()
    {
        var saved = SaveJson.Deserialize(File.ReadAllText(Path.Combine(DataFolder, Define.FILE_NAME)), out var error);
        Assert.Null(error);
        return saved;
    }

    // A kill -9 leaves the last file written; the file is written at the end of each frame that changed
    // something. Before the claim's frame the file holds neither the claim nor its reward, after it both,
    // while the icons are still flying.
    [Theory]
    [InlineData(EClaim.DailyRewardDayOne)]
    [InlineData(EClaim.OfflineEarnings)]
    [InlineData(EClaim.OfflineEarningsTwice)]
    [InlineData(EClaim.DailyQuest)]
    public void At_the_end_of_the_claim_frame_the_file_on_disk_holds_the_claim_with_its_reward(EClaim claim)
    {
        Begin();
        Host.RunFor(9f); // the advert units are loaded
        foreach (var record in Managers.Npc.OpenedNpcDataDict.Values) record.CoinPerSec = 20;
        // Picks the balance to compare: the daily reward and the quest pay gems, the offline
        // earnings pay coins.
        bool gems = claim is EClaim.DailyRewardDayOne or EClaim.DailyQuest;
        // Takes a save as its argument, so the same test can be put to the file before and after
        // the claim.
        Func<GameSaveData, bool> claimed;
        Action claimIt;
        double reward;
        // Each case prepares everything up to the claim and leaves the claim itself in claimIt, so
        // the file can be read between the two.
        switch (claim)
        {
            case EClaim.DailyRewardDayOne:
            {
                var popup = OpenDailyReward();
                reward = Day(popup, 1).RewardCount;
                // After day 1 is claimed the number is 1 and the state is Wait, until the date
                // changes.
                claimed = s => s.DailyRewardDayNumber == 1 && s.DailyRewardState == Define.EDailyRewardState.Wait;
                claimIt = () => ClickOn(Day(popup, 1), "RewardGetBtn");
                break;
            }
            case EClaim.OfflineEarnings or EClaim.OfflineEarningsTwice:
            {
                AwayFor(TimeSpan.FromHours(2));
                var popup = Popup<UI_OfflineRewardPopup>();
                bool twice = claim == EClaim.OfflineEarningsTwice;
                // The popup shows the single amount, so the expected reward is doubled here for
                // the advert case.
                reward = (twice ? 2 : 1) * popup.RewardValue;
                claimed = s => s.OfflineRewardState == Define.EOfflineRewardState.Rewarded;
                if (!twice) claimIt = () => ClickOn(popup, nameof(UI_OfflineRewardPopup.Buttons.ConfirmBtn));
                else claimIt = () =>
                {
                    // The tap on the advert button pays nothing yet; the claim is made when the
                    // card is closed.
                    ClickOn(popup, nameof(UI_OfflineRewardPopup.Buttons.AdBtn));
                    var card = SceneObject.FindObjectOfType<UI_AdBreakCard>();
                    Host.RunFor(5.2f);
                    ClickOn(card, nameof(UI_AdBreakCard.Buttons.CloseBtn));
                };
                break;
            }
            default:
            {
                var row = QuestPopup.Rows[0];
                // One event for each unit of the goal completes the quest, which can then be
                // claimed.
                for (int i = 0; i < row.Data.TotalValue; i++) Game.DailyQuestBoradcastEvent(row.Data.QuestType);
                // The popup has to be open before the button in its row can be tapped.
                ClickOn(Hud, nameof(UI_DailyQuestIcon.Buttons.DailyQuestBtn));
                Host.RunFor(0.5f);
                reward = row.Data.RewardValue;
                claimed = s => s.DailyQuestDatas.Single(q => q.TemplateId == row.TemplateId).ProgressState == Define.EQuestProgressState.Rewarded;
                claimIt = () => ClickOn(row, nameof(UI_DailyQuestProgressInfo.Buttons.CompleteStateBtn));
                break;
            }
        }
        // With a reward of 0 the balance checks below would pass without proving anything.
        Assert.True(reward > 0);
        // This frame writes the preparation to disk, so the file read next differs from the later
        // one by the claim.
        Host.Step();
        var before = SavedGame();
        Assert.False(claimed(before));
        double balance = gems ? before.Gem : before.Coin;

        claimIt();
        // No further frame is run here: the file must already be written when the claim's tap
        // returns.
        var after = SavedGame();
        Assert.True(claimed(after));
        Assert.Equal(balance + reward, gems ? after.Gem : after.Coin);
        // Icons still in the air prove that the file was read before the landing.
        Assert.Contains(SceneObject.FindObjectsOfType<global::Game.Ui.Hud.UI_RewardCurrencyObj>(true), i => !i.IsDestroyed);

        Land(); // the landing pays nothing more
        Assert.Equal(balance + reward, gems ? Game.Gem : Game.Coin);
    }

    #endregion

    #region Daily reward

    /// <summary>
    /// Opens the popup through its icon on the HUD and returns it once the opening animation is
    /// over.
    /// </summary>
    private UI_DailyRewardPopup OpenDailyReward()
    {
        ClickOn(Hud, nameof(UI_DailyRewardIcon.Buttons.DailyRewardBtn));
        Host.RunFor(0.5f); // the opening scale
        var popup = Popup<UI_DailyRewardPopup>();
        Assert.True(IsOpen(popup));
        return popup;
    }

    /// <summary>
    /// Days count from 1: day 4 is SmallItems[3], and day 7 has the separate middle item.
    /// </summary>
    private UI_DailyRewardItemBase Day(UI_DailyRewardPopup popup, int day) =>
        day < 7 ? popup.SmallItems[day - 1] : popup.MiddleItem;

    /// <summary>
    /// Searched again on each read, so no reference to an icon of an earlier scene is kept.
    /// </summary>
    private static UI_DailyRewardIcon RewardIcon => SceneObject.FindObjectOfType<UI_DailyRewardIcon>();

    [Fact]
    public void A_day_claimed_before_midnight_makes_the_next_day_ready_just_after_it()
    {
        // Set before Begin, so the first daily check already runs on this date.
        _now = new DateTime(2026, 5, 3, 23, 59, 0);
        Begin();
        Assert.True(RewardIcon.IsNoticeShown);
        var popup = OpenDailyReward();
        Assert.Equal(Define.EDailyRewardState.Ready, Day(popup, 1).RewardState);
        // Day 2 is not ready yet, because just one day is offered at a time.
        Assert.Equal(Define.EDailyRewardState.None, Day(popup, 2).RewardState);
        Assert.Equal("5", TextOf(Day(popup, 1), "PriceText"));
        Assert.Equal("10", TextOf(Day(popup, 4), "PriceText"));
        Assert.Equal("30", TextOf(Day(popup, 7), "PriceText"));

        double gems = Game.Gem;
        ClickOn(Day(popup, 1), "RewardGetBtn");
        ClickOn(Day(popup, 1), "RewardGetBtn"); // a claimed day does not react again
        Land();
        // Two taps have been made, yet the balance rises by 5 once.
        Assert.Equal(gems + 5, Game.Gem);
        Assert.Equal(Define.EDailyRewardState.Rewarded, Day(popup, 1).RewardState);
        Assert.Equal(Define.EDailyRewardState.Wait, Game.DailyRewardState);
        Assert.False(RewardIcon.IsNoticeShown);

        SetClock(new DateTime(2026, 5, 3, 23, 59, 59));
        // One second before midnight it is still the same date. Two seconds later the next day is
        // ready, so the date decides and not 24 hours of waiting.
        Assert.Equal(Define.EDailyRewardState.Wait, Game.DailyRewardState);
        SetClock(new DateTime(2026, 5, 4, 0, 0, 1));
        Assert.Equal(Define.EDailyRewardState.Ready, Game.DailyRewardState);
        // The popup was left open, and its item follows the check without being opened again.
        Assert.Equal(Define.EDailyRewardState.Ready, Day(popup, 2).RewardState);
        Assert.True(RewardIcon.IsNoticeShown); // the icon follows the midnight check too
        Assert.StartsWith(Managers.Locale.GetLocaleString("UI_DAILY_RESET_REMAIN_TIME") + " : ", TextOf(popup, "TimeText"));
    }

    [Fact]
    public void Day_seven_pays_thirty_and_the_cycle_starts_again_without_a_dot_until_the_next_date()
    {
        Begin();
        // The number holds the days already claimed, so 6 with the state Ready puts day 7 next.
        Game.DailyRewardDayNumber = 6;
        Game.DailyRewardState = Define.EDailyRewardState.Ready;
        var popup = OpenDailyReward();
        Assert.Equal(Define.EDailyRewardState.Rewarded, Day(popup, 6).RewardState);
        Assert.Equal(Define.EDailyRewardState.Ready, Day(popup, 7).RewardState);

        double gems = Game.Gem;
        ClickOn(Day(popup, 7), "RewardGetBtn");
        Land();
        Assert.Equal(gems + 30, Game.Gem);
        // The number goes back to 0 after day 7, but day 1 stays at None because the date has not
        // changed yet.
        Assert.Equal(0, Game.DailyRewardDayNumber);
        Assert.False(RewardIcon.IsNoticeShown);
        Assert.Equal(Define.EDailyRewardState.None, Day(popup, 1).RewardState);

        // A week away: only the next day in turn, day 1 of the new cycle.
        SetClock(_now.AddDays(7));
        Assert.Equal(Define.EDailyRewardState.Ready, Day(popup, 1).RewardState);
        Assert.Equal(Define.EDailyRewardState.None, Day(popup, 2).RewardState);
        Assert.True(RewardIcon.IsNoticeShown);
    }

    #endregion

    #region Daily quests

    /// <summary>
    /// The rows can be read and counted while the popup is closed, so tests use them without
    /// opening it.
    /// </summary>
    private UI_DailyQuestPopup QuestPopup => Popup<UI_DailyQuestPopup>();
    private static UI_DailyQuestIcon QuestIcon => SceneObject.FindObjectOfType<UI_DailyQuestIcon>();

    /// <summary>
    /// xUnit reads the cases through MemberData, which needs a public static member.
    /// </summary>
    public static TheoryData<Define.EDailyQuestType> QuestKinds => new()
    {
        Define.EDailyQuestType.WatchAd, Define.EDailyQuestType.NpcUpgrade, Define.EDailyQuestType.RecipeDeveloped,
        Define.EDailyQuestType.CombineCostume, Define.EDailyQuestType.GachaTry,
    };

    [Theory]
    [MemberData(nameof(QuestKinds))]
    public void Each_kind_of_event_counts_its_quest_to_the_goal_and_the_claim_pays_its_gems(Define.EDailyQuestType kind)
    {
        Begin();
        // Single also fails if the table holds no row or several rows of this kind.
        var row = QuestPopup.Rows.Single(r => r.Data.QuestType == kind);
        var others = QuestPopup.Rows.Where(r => r != row).ToList();
        // The same record is read through the whole test, so the manager has to update it in
        // place.
        var record = Managers.Quest.AllDailyQuestSaveDatas[row.TemplateId];
        int goal = row.Data.TotalValue;

        // The rows count while the popup is closed.
        for (int i = 0; i < goal - 1; i++) Game.DailyQuestBoradcastEvent(kind);
        // One event short of the goal. With a goal of 1 the loop sends nothing and the quest is
        // still Processing at 0.
        Assert.Equal(Define.EQuestProgressState.Processing, record.ProgressState);
        Assert.False(QuestIcon.IsNoticeShown);
        Game.DailyQuestBoradcastEvent(kind);
        Game.DailyQuestBoradcastEvent(kind); // past the goal nothing more is counted
        // One event more than the goal was sent, but the value stops at the goal.
        Assert.Equal(goal, record.ProgressValue);
        Assert.Equal(Define.EQuestProgressState.Completed, record.ProgressState);
        Assert.True(QuestIcon.IsNoticeShown);
        // An event counts for its own kind and leaves the other quests at 0.
        Assert.All(others, r => Assert.Equal(0, Managers.Quest.AllDailyQuestSaveDatas[r.TemplateId].ProgressValue));

        ClickOn(Hud, nameof(UI_DailyQuestIcon.Buttons.DailyQuestBtn));
        Host.RunFor(0.5f);
        Assert.True(IsOpen(QuestPopup));
        // The goal fills both places, so a goal of 3 reads "(3/3)".
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "({0}/{0})", goal), TextOf(row, "DailyQuestProgressValueText"));
        double gems = Game.Gem;
        ClickOn(row, nameof(UI_DailyQuestProgressInfo.Buttons.CompleteStateBtn));
        Land();
        Assert.Equal(gems + row.Data.RewardValue, Game.Gem);
        Assert.Equal(Define.EQuestProgressState.Rewarded, record.ProgressState);
        Assert.False(QuestIcon.IsNoticeShown);
        // With the button hidden after the claim, the row offers no second one.
        Assert.False(Child(row, nameof(UI_DailyQuestProgressInfo.Buttons.CompleteStateBtn)).ActiveSelf);
    }

    [Fact]
    public void The_rows_come_from_the_table_and_midnight_resets_them_losing_an_unclaimed_quest()
    {
        _now = new DateTime(2026, 5, 1, 23, 50, 0);
        Begin();
        Host.RunFor(0.6f);
        // Compares ids and order, so the rows must follow the table's own sequence.
        Assert.Equal(Managers.Data.DailyQuestDic.Keys, QuestPopup.Rows.Select(r => r.TemplateId));
        var row = QuestPopup.Rows[0];
        for (int i = 0; i < row.Data.TotalValue; i++) Game.DailyQuestBoradcastEvent(row.Data.QuestType);
        var record = Managers.Quest.AllDailyQuestSaveDatas[row.TemplateId];
        Assert.Equal(Define.EQuestProgressState.Completed, record.ProgressState);
        Assert.True(QuestIcon.IsNoticeShown);

        double gems = Game.Gem;
        SetClock(new DateTime(2026, 5, 2, 0, 0, 1));
        Assert.False(QuestIcon.IsNoticeShown);
        // The reset clears the existing record in place, which is why the reference taken before
        // midnight shows it.
        Assert.Equal(0, record.ProgressValue);
        Assert.Equal(Define.EQuestProgressState.Processing, record.ProgressState);
        Assert.Equal(Define.EQuestProgressState.Processing, row.ProgressState);
        // The reset stores the time of the check that made it, which is the value SetClock has
        // just put in _now.
        Assert.Equal(_now, (DateTime)Game.DailyQuestResetTime);
        Land();
        // The completed quest was never claimed, so its gems are lost and not paid out by the
        // reset.
        Assert.Equal(gems, Game.Gem);
        // The same day does not reset again.
        Game.DailyQuestBoradcastEvent(row.Data.QuestType);
        SetClock(new DateTime(2026, 5, 2, 18, 0, 0));
        // 18:00 is still the date of the last reset, so the single event counted since then
        // remains.
        Assert.Equal(1, record.ProgressValue);
    }

    /// <summary>
    /// The outcome is that of progress &gt;= total: 2 of 3 is not enough, 4 of 3 is, and a goal of
    /// 0 or -2 is met with no progress.
    /// </summary>
    [Theory]
    [InlineData(2, 3, false)]
    [InlineData(3, 3, true)]
    [InlineData(4, 3, true)]
    [InlineData(0, 0, true)]
    [InlineData(0, -2, true)]
    public void A_goal_is_reached_at_or_past_it_and_at_once_when_it_is_zero_or_less(int progress, int total, bool reached) =>
        Assert.Equal(reached, UI_DailyQuestProgressInfo.IsGoalReached(progress, total));

    #endregion
}
