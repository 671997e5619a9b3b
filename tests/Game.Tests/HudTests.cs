/*
 * Plays the shipped game scene through simulated taps, keys, wheel steps and pauses, and checks
 * the HUD's texts and objects together with the game state behind them. Tests begin with
 * StartGame, which steps until the HUD stands and skips the tutorial. They then set state directly
 * on the shared game manager, trigger the behaviour with a payment, broadcast or input, and step
 * the host before reading anything that needs frames. ReloadGameScene replaces the HUD, so views
 * found before it must be looked up again afterwards.
 */
using System.Globalization;
using System.Numerics;
using Engine.Inputs;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Utils;
using Game.Ui.Hud;
using Game.Ui.Popups;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>The HUD in the real game scene: experience and level-up, the menu buttons, the quest card, the zoom slider, the offline check.</summary>
public class HudTests : HudTest
{
    /// <summary>
    /// Counts the flying reward icons by object name and leaves out destroyed ones, so zero means
    /// the flight is over.
    /// </summary>
    private int Icons() => AllObjects().Count(o => o.Name == nameof(UI_RewardCurrencyObj) && !o.IsDestroyed);
    /// <summary>
    /// The type pattern also turns a missing popup into false, so callers need no null check.
    /// </summary>
    private static bool OfflinePopupOpen() =>
        Managers.UI.GetPopupUI(nameof(UI_OfflineRewardPopup)) is UI_OfflineRewardPopup p && p.IsOpen;
    /// <summary>
    /// Passing true takes in inactive panels as well; destroyed ones are filtered out.
    /// </summary>
    private List<UI_AlertNotiPanel> Toasts() => SceneObject.FindObjectsOfType<UI_AlertNotiPanel>(true).Where(p => !p.IsDestroyed).ToList();

    [Fact]
    public void A_paid_customer_gives_one_point_and_a_full_bar_levels_up_with_the_rows_gems_credited_at_once()
    {
        var hud = StartGame();
        // Level rows are keyed by level plus 99, so level 1 reads row 100 and level 2 reads row
        // 101.
        var row = Managers.Data.PlayerLevelDic[100];
        Assert.Equal("1", TextOf(hud, "LevelText"));
        Assert.Equal(row.RewardGem.ToString(CultureInfo.InvariantCulture), TextOf(hud, "GemRewardText"));

        PayCustomers(1);
        Assert.Equal(1, Game.PlayerExp);
        var slider = Child(hud, "PlayerExpSlider").GetComponent<Slider>();
        // The bar shows the share of the row's maximum: with a maximum of 20, one point would give
        // 0.05.
        Assert.Equal(1f / row.MaxExp, slider.Value, 5);

        double gems = Game.Gem;
        // One point short of full, so the single payment that follows is the one that levels up.
        Game.PlayerExp = row.MaxExp - 1;
        PayCustomers(1);

        Assert.Equal(2, Game.PlayerLevel);
        Assert.Equal(0, Game.PlayerExp);
        Assert.Equal("2", TextOf(hud, "LevelText"));
        Assert.Equal(0f, slider.Value);
        Assert.Equal(gems + row.RewardGem, Game.Gem); // credited with the level, the icons are only its picture
        // One icon per gem up to ten: a reward of 4 shows 4 icons, a reward of 25 shows 10.
        Assert.Equal(Math.Min(10, row.RewardGem), Icons());
        var toast = Assert.Single(Toasts());
        Assert.Equal(Managers.Locale.GetLocaleString("UI_NOTI_PLAYER_LEVEL_UP"), TextOf(toast, "NotiPanelText"));
        // Stars burst from the level badge, which swells.
        var burst = Child(hud, "UI_CongraParticle");
        Assert.True(burst.ActiveSelf);
        var badge = Child(hud, "PlayerLevelObj").Transform;
        Assert.Equal(badge.Position.X, burst.Transform.Position.X, 1);
        // The swelling is temporary, so the largest scale over 30 frames is kept; reading only the
        // last frame could find the badge back at its normal size.
        float largest = 0;
        for (int f = 0; f < 30; f++)
        {
            Host.Step();
            largest = MathF.Max(largest, badge.LocalScale.X);
        }
        Assert.True(largest > 1.05f, "the badge did not swell: " + largest);

        // Long enough for the icons to land. The gem total must not move when they do, or the
        // reward would have been paid twice.
        Host.RunFor(1.8f);
        Assert.Equal(gems + row.RewardGem, Game.Gem);
        Assert.Equal(0, Icons());
        Host.RunFor(1f);
        Assert.Equal(gems + row.RewardGem, Game.Gem);
        Assert.Empty(Toasts()); // 0.5 s in, 1 s held, 0.5 s out
        Assert.Equal(Util.ToCurrencyStringFromDouble(Game.Gem), TextOf(hud, "GemText"));
    }

    [Fact]
    public void At_level_100_a_paid_customer_adds_experience_but_shows_max_and_never_levels_up()
    {
        var hud = StartGame();
        // Level and experience are written directly, so the labels and bar checked below get their
        // values from the payment's handling.
        Game.PlayerLevel = 100;
        Game.PlayerExp = 5000;
        PayCustomers(1);

        Assert.Equal(100, Game.PlayerLevel);
        // Experience still grows by one at the top level, while the bar stays empty and no gems
        // are offered.
        Assert.Equal(5001, Game.PlayerExp);
        Assert.Equal("MAX", TextOf(hud, "LevelText"));
        Assert.Equal("0", TextOf(hud, "GemRewardText"));
        Assert.Equal(0f, Child(hud, "PlayerExpSlider").GetComponent<Slider>().Value);
        Assert.Equal(0, Icons());
    }

    [Fact]
    public void A_level_up_due_at_scene_start_grants_the_rows_gems_once_the_layers_exist()
    {
        StartGame();
        var row = Managers.Data.PlayerLevelDic[101];
        Game.PlayerLevel = 2;
        // Experience equal to the maximum is already enough for a level-up; it need not be
        // exceeded.
        Game.PlayerExp = row.MaxExp;
        double gems = Game.Gem;

        // The new HUD finds the full bar while starting and performs the level-up itself, with no
        // payment involved.
        var hud = ReloadGameScene();

        Assert.Equal(3, Game.PlayerLevel);
        Assert.Equal("3", TextOf(hud, "LevelText"));
        Assert.Single(Toasts());
        Assert.True(Icons() > 0);
        Host.RunFor(2.1f);
        Assert.Equal(gems + row.RewardGem, Game.Gem);

        // The level-up left experience at zero, so one payment must give exactly 1. A handler
        // still subscribed from the old HUD would count the same payment again and give 2.
        PayCustomers(1); // the HUD of the ended scene no longer counts
        Assert.Equal(1, Game.PlayerExp);
    }

    [Fact]
    public void Menu_labels_follow_the_language_on_every_state_of_the_button()
    {
        var hud = StartGame();
        var store = hud.MenuBtns[(int)Define.EGameMenu.StoreMenu];
        var home = hud.MenuBtns[(int)Define.EGameMenu.HomeMenu];
        // Each button state has its own object with its own label, so the search starts at the
        // state's object and not at the button.
        static string Label(Component btn, string state) => Subtree(Child(btn, state)).First(o => o.Name == "Label").GetComponent<Text>().Value;

        Assert.Equal("Store", Label(store, "LockObj"));
        foreach (var lang in new[] { Define.ELocale.Ko, Define.ELocale.Jp, Define.ELocale.Es })
        {
            Game.Language = lang;
            // The redraw has to follow the language change, and the step lets it reach the labels
            // before they are read.
            LanguageRedraw.RedrawOpenViews();
            Host.Step();
            string want = Managers.Locale.GetLocaleString("UI_MENU_STORE");
            // Makes sure the expected text really is a translation; otherwise a label that stayed
            // English could pass.
            Assert.NotEqual("Store", want);
            Assert.Equal(want, Label(store, "LockObj"));
            Game.IsStoreBtnOpened = true;
            store.BtnState = UI_GameSceneMenuBtn.EMenuState.NoneSelect; // a state shown after the change
            Assert.Equal(want, Label(store, "NoneSelectObj"));
            // Puts the button back to locked so that the next language starts from the same state.
            Game.IsStoreBtnOpened = false;
            store.BtnState = UI_GameSceneMenuBtn.EMenuState.Lock;
            Assert.Equal(Managers.Locale.GetLocaleString("UI_MENU_HOME"), Label(home, "SelectObj"));
        }
    }

    [Fact]
    public void The_daily_icons_show_on_the_street_only()
    {
        var hud = StartGame();
        Game.IsTutorialFirstStepFinished = true;
        Game.IsUpgradeBtnOpened = true;
        // The flags were set directly, so the buttons and icons are refreshed by hand before the
        // first check.
        hud.RefreshBottomMenuBtns();
        hud.RefreshDailyIcons();
        // Single makes the test fail if there is no such icon or more than one; inactive icons are
        // found too, which the hidden case needs.
        bool Shown<TIcon>() where TIcon : Component => SceneObject.FindObjectsOfType<TIcon>(true).Single().SceneObject.ActiveSelf;
        Assert.True(Shown<UI_DailyRewardIcon>());
        Assert.True(Shown<UI_DailyQuestIcon>());

        // The icons must react to the menu change alone, as no refresh is called after this tap.
        ClickOn(hud.MenuBtns[(int)Define.EGameMenu.UpgradeMenu], "BgBtn");
        Assert.False(Shown<UI_DailyRewardIcon>());
        Assert.False(Shown<UI_DailyQuestIcon>());

        ClickOn(hud.MenuBtns[(int)Define.EGameMenu.HomeMenu], "BgBtn");
        Assert.True(Shown<UI_DailyRewardIcon>());
        Assert.True(Shown<UI_DailyQuestIcon>());
    }

    [Fact]
    public void Menu_buttons_follow_the_opened_flags_and_only_an_unselected_button_takes_taps()
    {
        var hud = StartGame();
        var upgrade = hud.MenuBtns[(int)Define.EGameMenu.UpgradeMenu];
        var home = hud.MenuBtns[(int)Define.EGameMenu.HomeMenu];
        Assert.Equal(5, hud.MenuBtns.Length);
        Assert.Equal(UI_GameSceneMenuBtn.EMenuState.Select, home.BtnState);
        Assert.Equal(UI_GameSceneMenuBtn.EMenuState.Lock, upgrade.BtnState);
        Assert.True(Child(upgrade, "LockObj").ActiveSelf);

        // The button is still locked, so the tap must leave Home active.
        ClickOn(upgrade, "BgBtn");
        Assert.Equal(Define.EGameMenu.HomeMenu, hud.CurrentActiveMenu);

        // The broadcast opens the upgrade menu without selecting it, which is why the button
        // becomes NoneSelect and Home stays active.
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.UpgradeMenuOpen); // refreshes the buttons
        Assert.Equal(UI_GameSceneMenuBtn.EMenuState.NoneSelect, upgrade.BtnState);
        Assert.True(Child(upgrade, "NoneSelectObj").ActiveSelf);
        Assert.False(Child(upgrade, "LockObj").ActiveSelf);

        ClickOn(upgrade, "BgBtn");
        Assert.Equal(Define.EGameMenu.UpgradeMenu, hud.CurrentActiveMenu);
        Assert.Equal(UI_GameSceneMenuBtn.EMenuState.Select, upgrade.BtnState);
        Assert.True(Child(hud, "EtcMenuBackgroundObj").ActiveSelf);
        Assert.False(Child(hud, "TopRightSideObj").ActiveSelf);
        Assert.False(Child(hud, "UnitCount").ActiveSelf); // nothing of the street over the menu's top edge
        // The gauge is scaled to zero and not deactivated, because an inactive object would stop
        // timing.
        Assert.Equal(Vector3.Zero, Child(hud, "UI_CustomerGaugeObj").Transform.LocalScale); // shrunk, still timing the wave
        ClickOn(upgrade, "BgBtn"); // the selected button ignores taps
        Assert.Equal(Define.EGameMenu.UpgradeMenu, hud.CurrentActiveMenu);

        ClickOn(home, "BgBtn");
        Assert.Equal(Define.EGameMenu.HomeMenu, hud.CurrentActiveMenu);
        Assert.True(Child(hud, "HomeMenuBackgroundObj").ActiveSelf);
        Assert.True(Child(hud, "UnitCount").ActiveSelf);
        Assert.Equal(Vector3.One, Child(hud, "UI_CustomerGaugeObj").Transform.LocalScale);

        // The notice dot waits for the first tutorial step.
        hud.ShowHideUpgradeMenuNoti(true);
        // The request to show the dot came before the first tutorial step was finished, so it has
        // no visible effect. The event sent after the flag is set does show it.
        Assert.False(Child(upgrade, "UI_UpgradeNotice").ActiveSelf);
        Game.IsTutorialFirstStepFinished = true;
        Game.GameMenuNotiEvent(Define.EGameMenuNotiState.ShowUpgradeMenuNoti);
        Assert.True(Child(upgrade, "UI_UpgradeNotice").ActiveSelf);
        // The develop dot cannot be set before the develop menu is opened.
        hud.ShowHideDevleopMenuNoti(true);
        // The flag itself must stay false, not just the dot, so that no notice is remembered for a
        // menu that is still closed.
        Assert.False(Game.IsShowDevelopMenuNoti);
    }

    [Fact]
    public void Hidden_places_of_the_gauge_and_adverts_lie_one_canvas_width_off_in_reference_units()
    {
        var hud = StartGame(); // a 540×960 window: the canvas is still 1080 units wide
        var gauge = (RectTransform)Child(hud, "UI_CustomerBoostGaugeObj").Transform;
        var ad = (RectTransform)Child(hud, "UI_MarketingBoostAdObj").Transform;
        // The width is read in canvas units. Shifting by the window's 540 pixels would put the
        // gauge at -500 instead of -1040.
        var width = ((RectTransform)hud.Transform).Rect.Width;
        Assert.Equal(1080f, width, 1);
        Assert.Equal(40f - 1080f, gauge.AnchoredPosition.X, 1); // hidden until the marketing button opens
        Assert.Equal(40f - width, ad.AnchoredPosition.X, 1);

        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.MarketingBtnOpen);
        // Both elements must be at their shown place right after the broadcast, with no frame
        // stepped in between.
        Assert.Equal(40f, gauge.AnchoredPosition.X, 1);
        Assert.Equal(40f, ad.AnchoredPosition.X, 1);
        Host.RunFor(1f);
    }

    [Fact]
    public void The_quest_card_tracks_its_quest_and_its_claim_pays_the_reward_through_the_flight()
    {
        var hud = StartGame();
        var quest = Managers.Data.QuestDic.Values.First(q => q.QuestConditionType == Define.EQuestConditionType.TutorialCreateCustomer);
        // The saved record carries its own total, which is set to the quest's value so that both
        // agree on when the quest is complete.
        var record = Managers.Quest.AllQuestSaveDatas[quest.DataId];
        record.TotalValue = quest.QuestTotalValue;
        var card = hud.QuestInfo;
        Assert.False(card.SceneObject.ActiveSelf);
        // The card is hidden until a quest is handed to it; this call shows it at zero progress.
        Managers.Quest.ShowTutorialQuestProgressing(quest.DataId);
        Assert.True(card.SceneObject.ActiveSelf);
        Assert.Equal(Define.EQuestProgressState.Processing, card.ProgressState);
        Assert.Equal($"( 0 / {quest.QuestTotalValue} )", TextOf(card, "QuestProgressValueText"));

        ClickOn(card, "QuestProgressInfoBtn"); // not complete yet: nothing
        Assert.True(card.SceneObject.ActiveSelf);

        // Progress for this quest comes from the game's counter. Raising it changes nothing on the
        // card until the broadcast below makes it look again.
        Game.CustomerBoostFullChargeCount = quest.QuestTotalValue;
        Game.QuestBroadcastEvent(Define.EQuestConditionType.TutorialCreateCustomer, Define.EQuestProgressState.None);
        Assert.Equal(Define.EQuestProgressState.Completed, card.ProgressState);
        Assert.True(Child(card, "QuestLightObj").ActiveSelf);

        double gems = Game.Gem;
        ClickOn(card, "QuestProgressInfoBtn");
        Assert.False(card.SceneObject.ActiveSelf);
        Assert.False(Game.IsShowQuestUI);
        Assert.Equal(0, Game.ProgressingQuestTempateId);
        // Claiming puts the record back to Processing, so it does not stay claimable.
        Assert.Equal(Define.EQuestProgressState.Processing, record.ProgressState);
        // The gems are compared only after the flight has had time to finish.
        Host.RunFor(2.1f);
        Assert.Equal(gems + quest.RewardAmount, Game.Gem);
    }

    [Theory]
    [InlineData(0.5f, 15f)]
    [InlineData(0.3f, 11f)]
    [InlineData(0.7f, 19f)]
    [InlineData(0.13f, 7.6f)]
    public void The_zoom_slider_sets_and_saves_the_zoom_without_re_entering_its_handler(float value, float zoom)
    {
        // The cases follow zoom = 5 + 20 × value: 0.5 gives 15, 0.3 gives 11 and 0.13 gives 7.6.
        var hud = StartGame();
        var slider = Child(hud, "ZoomSlider").GetComponent<Slider>();
        int calls = 0;
        // If the handler wrote the value back to the slider and raised the event again, this count
        // would be 2.
        slider.OnValueChanged.AddListener(_ => calls++);

        slider.Value = value;

        Assert.Equal(1, calls);
        Assert.Equal(zoom, Game.CameraZoom, 3);
        // Sets the zoom without the slider, so after the reload the slider must work its value out
        // backwards: (10 - 5) / 20 = 0.25.
        Game.CameraZoom = 10f;
        ReloadGameScene();
        Assert.Equal(0.25f, Child(Hud, "ZoomSlider").GetComponent<Slider>().Value, 5);
    }

    [Fact]
    public void The_wheel_moves_the_zoom_slider_and_the_slider_zooms_in_towards_its_plus_end()
    {
        var hud = StartGame();
        var slider = Child(hud, "ZoomSlider").GetComponent<Slider>();
        Assert.Equal(12f, Game.CameraZoom);
        // The pointer is placed over the game before the wheel turns.
        Pointer.MoveTo(new System.Numerics.Vector2(300, 900));
        Pointer.Wheel(2); // two steps towards the player: in
        while (Pointer.PendingSteps > 0) Host.Step();
        Host.Step();
        // Each wheel step is worth one unit of zoom, so two steps take 12 down to 10, and the
        // slider follows to 0.25.
        Assert.Equal(10f, Game.CameraZoom, 3);
        Assert.Equal(0.25f, slider.Value, 4);
        Assert.Equal(10f, Game.Cam.Zoom, 2);
        // Far more steps than the range holds: the zoom must stop at 25, which is slider value 1.
        Pointer.Wheel(-100);
        Host.Step(3);
        Assert.Equal(25f, Game.CameraZoom, 3);
        Assert.Equal(1f, slider.Value, 4);
        ReloadGameScene();
        // The camera of the new scene must start from the kept zoom and not from the default 12.
        Assert.Equal(25f, Game.Cam.Zoom, 2);

        // The "+" sits at the slider's top, and a press at the top zooms all the way in.
        Canvas.ForceUpdateCanvases();
        // The reload replaced the HUD, so the earlier slider reference belongs to the ended scene.
        slider = Child(Hud, "ZoomSlider").GetComponent<Slider>();
        var plus = ((RectTransform)Child(Hud, "Plus").Transform).ScreenCenter;
        var minus = ((RectTransform)Child(Hud, "Minus").Transform).ScreenCenter;
        var corners = new System.Numerics.Vector2[4];
        ((RectTransform)slider.Transform).GetWorldCorners(corners);
        // Screen Y grows upwards, so the largest corner Y is the top edge; the average X is the
        // middle of the slider.
        float top = corners.Max(c => c.Y), x = corners.Average(c => c.X);
        Assert.True(plus.Y > top && minus.Y < corners.Min(c => c.Y));
        // Two pixels below the top edge keeps the press on the slider. A zoom under 6 means a
        // value under 0.05, so the low end of the range lies at the top.
        Click(x, top - 2);
        Assert.True(Game.CameraZoom < 6f, "zoom " + Game.CameraZoom);
        Assert.True(Game.Cam.Zoom < 6f);
    }

    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void A_pause_offers_the_offline_reward_from_300_seconds(int seconds, bool offered)
    {
        var hud = StartGame();
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        // The clock reads the captured variable, so assigning to now moves the game's time without
        // waiting.
        Managers.Time.DeviceLocalNow = () => now;
        Game.IsTutorialFirstStepFinished = true;
        // A pause counts from the last frame, so one frame has to run on the replaced clock before
        // the pause is reported.
        Host.Step();

        Host.NotifyPause(true);
        Assert.Equal(Define.EOfflineRewardState.Processing, Game.OfflineRewardState);
        Assert.Equal(now, Game.OfflineRewardStartTime);
        // Both sides of the limit are tried: 299 seconds offer nothing, exactly 300 seconds offer
        // the reward.
        now = now.AddSeconds(seconds);
        Host.NotifyPause(false);

        Assert.Equal(offered, OfflinePopupOpen());
        _ = hud;
    }

    [Fact]
    public void A_suspension_reported_after_the_gap_counts_from_the_last_frame_before_it()
    {
        StartGame();
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        Managers.Time.DeviceLocalNow = () => now;
        Game.IsTutorialFirstStepFinished = true;
        Host.Step();
        // Keeps the time of the last frame, as now is moved on before the pause is reported.
        var lastFrame = now;

        now = now.AddMinutes(20); // the machine slept; the host sees the gap at its next frame
        // Pause and resume arrive at the same clock time, 12:20. Counting from the pause would
        // give a gap of zero and no popup; counting from the 12:00 frame gives 1200 seconds.
        Host.NotifyPause(true);
        Host.NotifyPause(false);

        Assert.Equal(lastFrame, Game.OfflineRewardStartTime);
        Assert.True(OfflinePopupOpen());
    }

    [Theory]
    [InlineData(5, true, false)]
    [InlineData(6, false, true)]
    [InlineData(7, false, false)]
    public void Reaching_level_6_offers_the_review_and_level_7_tells_the_tutorial(int from, bool review, bool tutorialEvent)
    {
        StartGame();
        var events = new List<Define.ETutorialBroadcastEventType>();
        // Subscribed before the payment, so that events raised during the level-up are recorded.
        Game.OnTutorialBroadcastEvent += events.Add;
        Game.PlayerLevel = from;
        // The row of the current level is from + 99, so level 5 uses row 104; one point is left
        // for the payment to add.
        Game.PlayerExp = Managers.Data.PlayerLevelDic[from + 99].MaxExp - 1;
        PayCustomers(1);
        Assert.Equal(from + 1, Game.PlayerLevel);
        // The pattern is false for no popup, another popup or a hidden review popup, so the cases
        // without a review need no separate check.
        Assert.Equal(review, Managers.UI.TopPopup is UI_ReviewPopup { SceneObject.ActiveSelf: true });
        Assert.Equal(tutorialEvent, events.Contains(Define.ETutorialBroadcastEventType.ComplateTargetPlayerLevel));
        Host.RunFor(2.1f);
    }

    [Fact]
    public void Two_alerts_show_two_panels_and_a_tap_restarts_the_touch_burst_where_it_lands()
    {
        StartGame();
        Managers.UI.ShowAlertToastNoti(Define.EGameAlertNotiType.NeedMoreGem);
        Managers.UI.ShowAlertToastNoti(Define.EGameAlertNotiType.TryReloadAd);
        Assert.Equal(2, SceneObject.FindObjectsOfType<UI_AlertNotiPanel>(true).Count(p => !p.IsDestroyed));
        // Brackets the life of a panel: both are still there after 1.9 seconds and gone after 2.2,
        // which fits the two seconds of fading and holding.
        Host.RunFor(1.9f);
        Assert.Equal(2, SceneObject.FindObjectsOfType<UI_AlertNotiPanel>(true).Count(p => !p.IsDestroyed));
        Host.RunFor(0.3f);
        Assert.Equal(0, SceneObject.FindObjectsOfType<UI_AlertNotiPanel>(true).Count(p => !p.IsDestroyed));

        // The burst starts inactive, so the search has to include inactive objects.
        var touch = SceneObject.FindObjectOfType<UI_TouchParticle>(true);
        Assert.False(touch.SceneObject.ActiveSelf);
        Click(100, 500);
        Assert.True(touch.SceneObject.ActiveSelf);
        Assert.Equal(100f, touch.Transform.Position.X, 1);
        Assert.True(touch.Particle.ParticleCount > 0);
        // The second tap comes without waiting for the first burst to end, and the same object
        // must jump to the new place.
        Click(300, 200);
        Assert.Equal(300f, touch.Transform.Position.X, 1);
        Assert.Equal(200f, touch.Transform.Position.Y, 1);
    }

    [Fact]
    public void The_back_key_closes_every_popup_and_with_none_asks_for_the_quit_popup()
    {
        var hud = StartGame();
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.UpgradeMenuOpen);
        ClickOn(hud.MenuBtns[(int)Define.EGameMenu.UpgradeMenu], "BgBtn");
        // An opened menu counts as a popup, which is why the back key can close it.
        Assert.True(Managers.UI.IsPopupOn);
        Assert.False(Child(hud, "TopRightSideObj").ActiveSelf);
        Pointer.PressKey(Key.Escape);
        Host.Step(2);
        Assert.False(Managers.UI.IsPopupOn);
        // The key press that closes the menu must not also ask to quit; that takes a second press
        // with nothing open.
        Assert.False(Managers.UI.TopPopup is UI_GameQuitPopup);
        // The HUD is back home: every home element shown, Home selected and the closed menu not.
        Assert.Equal(Define.EGameMenu.HomeMenu, hud.CurrentActiveMenu);
        Assert.Equal(UI_GameSceneMenuBtn.EMenuState.Select, hud.MenuBtns[(int)Define.EGameMenu.HomeMenu].BtnState);
        Assert.Equal(UI_GameSceneMenuBtn.EMenuState.NoneSelect, hud.MenuBtns[(int)Define.EGameMenu.UpgradeMenu].BtnState);
        foreach (var name in new[] { "HomeMenuBackgroundObj", "TopRightSideObj", "PlayerExpSlider" })
            Assert.True(Child(hud, name).ActiveSelf, name);
        Assert.False(Child(hud, "EtcMenuBackgroundObj").ActiveSelf);
        Pointer.PressKey(Key.Escape);
        Host.Step(2);
        Assert.True(Managers.UI.TopPopup is UI_GameQuitPopup { SceneObject.ActiveSelf: true });
    }

    [Fact]
    public void The_back_key_on_the_quit_popup_closes_it_and_the_next_opens_it_again()
    {
        StartGame();
        // Pressed again at once (during the popup's opening) and after it has settled.
        foreach (float wait in new[] { 0f, 1f })
        {
            // Each pass starts with no popup open, so the second pass also proves that the quit
            // popup can be opened again after being closed.
            Pointer.PressKey(Key.Escape);
            Host.Step(2);
            var quit = Assert.IsType<UI_GameQuitPopup>(Managers.UI.TopPopup);
            Assert.True(quit.SceneObject.ActiveSelf);
            Host.RunFor(wait);
            Pointer.PressKey(Key.Escape);
            Host.Step(2);
            // Gives the closing time to finish before the popup is expected to be hidden.
            Host.RunFor(0.5f);
            Assert.False(Managers.UI.IsPopupOn, $"after {wait} s");
            Assert.False(quit.SceneObject.ActiveSelf);
            // Back on the quit popup only dismisses it and must not count as a confirmation.
            Assert.False(Host.QuitRequested);
        }
    }
}
