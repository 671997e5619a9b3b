/*
 * Plays the tutorial step by step through the real screen: StartGame begins at step 100, and taps,
 * game events or elapsed time move Step on. Talk steps show a popup with a typed line, focus steps
 * frame a control or point a hand at a staff member, and blocking steps hold off clicks for a
 * while. Many tests jump ahead with Tutorial.StartTutorial and then set up by hand what the
 * skipped steps would have done. Delays are checked with Host.RunFor, often just before and just
 * after the limit.
 */
using System.Numerics;
using Engine.Core;
using Engine.Inputs;
using Engine.UI;
using Game.Framework;
using Game.Progression;
using Game.Ui.Popups;
using Game.Ui.Tutorial;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>The first-time tutorial on the shipped table, played through the real HUD, menus and popups.</summary>
public class TutorialTests : HudTest
{
    public TutorialTests()
    {
        // The global:: prefix is needed because Game is also an inherited member of this class and
        // would hide the namespace. The world templates must be in the catalogue before a test
        // starts the game.
        foreach (var key in global::Game.Templates.WorldTemplates.All.Keys) Assets.Template(key);
    }

    private TutorialManager Tutorial => Managers.Tutorial;
    /// <summary>
    /// Taken from the save data, so it shows the step a restart would begin from, not merely what
    /// is on screen.
    /// </summary>
    private int Step => Game.CurrentTutorialSaveData.TemplateId;

    /// <summary>
    /// Reading this property is itself a check: it fails when the talk popup is missing or hidden.
    /// </summary>
    private UI_TutorialPopup TalkPopup
    {
        get
        {
            var p = Tutorial.TutorialPopup;
            Assert.NotNull(p);
            Assert.True(p.SceneObject.ActiveSelf, "the guide's line is not shown");
            return p;
        }
    }

    // Presses Next until the talk steps are over.
    private void TalkThrough()
    {
        // A missing current step compares unequal to Talk, so the loop also ends when there is no
        // step data.
        while (Tutorial.CurrentTutorialData?.AcitonType == Define.ETutorialActioinType.Talk)
        {
            int step = Step;
            ClickOn(TalkPopup, "NextBtn");
            // The first press only completes a line that is still being typed, so a second is
            // needed then. If the line was already complete, the first press moved on and a second
            // would skip a step.
            if (Step == step) ClickOn(TalkPopup, "NextBtn");
            // Without progress the loop would never end, so a press that changes nothing fails
            // here.
            Assert.NotEqual(step, Step);
        }
    }

    private static Rect Bounds(RectTransform rect)
    {
        // Layout is brought up to date first, otherwise the bounds could date from before the last
        // change. A rect without a canvas is read as it stands.
        rect.Canvas?.RootCanvas.Refresh();
        return rect.WorldBounds;
    }

    private static void AssertCovers(RectTransform target, RectTransform frame)
    {
        var a = Bounds(target);
        var b = Bounds(frame);
        // The differences of all four edges together may be half a unit at most, so the frame has
        // to match the target in size as well as position.
        Assert.InRange(Math.Abs(a.XMin - b.XMin) + Math.Abs(a.YMin - b.YMin) + Math.Abs(a.XMax - b.XMax) + Math.Abs(a.YMax - b.YMax), 0, 0.5f);
    }

    [Fact]
    public void A_new_game_starts_at_step_100_and_Next_first_completes_the_typed_line_then_advances()
    {
        StartGame(tutorial: true);
        Assert.Equal(100, Step);
        var popup = TalkPopup;
        Assert.Equal(SortingOrderLayers.UI_TUTORIAL_POPUP, popup.UICanvas.SortingOrder);
        Assert.Equal(Managers.Locale.GetLocaleString("UI_TUTORIAL_NEXT_BTN"), TextOf(popup, "NextText"));
        string line = Managers.Locale.GetLocaleString("TUTORIAL_TEXT_100");
        // At least one character is typed and at least one is still to come, so the test really
        // catches the line halfway.
        Assert.InRange(popup.ShownLength, 1, line.Length - 1);
        // The untyped rest is laid out in a clear colour, so the typed words already sit on their final lines.
        Assert.Equal(line[..popup.ShownLength] + "<color=#00000000>" + line[popup.ShownLength..] + "</color>", TextOf(popup, "DescriptionText"));

        // While typing, Next shows the whole line and stays on the step; pressed again it moves on.
        ClickOn(popup, "NextBtn");
        Assert.Equal(line, TextOf(popup, "DescriptionText"));
        Assert.Equal(100, Step);
        ClickOn(popup, "NextBtn");
        Assert.Equal(101, Step);
        Assert.Same(popup, TalkPopup);
        Assert.True(popup.ShownLength < 5, "the next line types from its start");

        // A line typed to its end is held; Next during the hold moves on at once.
        string second = Managers.Locale.GetLocaleString("TUTORIAL_TEXT_101");
        // Typing time for the full line plus half a second, which lands inside the hold that
        // follows.
        Host.RunFor(second.Length * UI_TutorialPopup.START_SECOND_PER_CHAR + 0.5f);
        Assert.Equal(second, TextOf(popup, "DescriptionText"));
        // One press is enough here, because the line is already complete.
        ClickOn(popup, "NextBtn");
        Assert.Equal(102, Step);
    }

    [Fact]
    public void The_line_blocks_the_screen_and_the_back_key_cannot_take_it_away()
    {
        StartGame(tutorial: true);
        var popup = TalkPopup;
        // The settings button lies under the guide's dimmed screen.
        ClickOn(Hud, "SettingBtn");
        Assert.Same(popup, Managers.UI.TopPopup);

        // Escape must neither hide the line nor advance the tutorial.
        Pointer.PressKey(Key.Escape);
        Host.Step(2);
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Equal(100, Step);
    }

    [Fact]
    public void First_stretch_unlocks_the_upgrade_menu_frames_its_button_and_the_hire_row_and_waits_for_the_first_sale()
    {
        StartGame(tutorial: true);
        TalkThrough();

        // 102 unlocks the menu behind a full block, and 0.1 s later 103 frames its button.
        Assert.Equal(102, Step);
        Assert.True(Game.IsUpgradeBtnOpened);
        Assert.True(Managers.UI.IsBlockAllClick);
        // Just past the 0.1 s delay, so the block is gone and the next step has started.
        Host.RunFor(0.15f);
        Assert.Equal(103, Step);
        Assert.False(Managers.UI.IsBlockAllClick);
        var focus = Tutorial.FocusPopup;
        Assert.NotNull(focus);
        Assert.Equal(SortingOrderLayers.UI_FOCUS_POPUP, focus.UICanvas.SortingOrder);
        Assert.False(focus.IsFrameShown, "the frame shows after a short delay");
        Host.RunFor(0.15f);
        Assert.True(focus.IsFrameShown);
        var upgradeBtn = Hud.GetNoneSelectBtnRectTransform(Define.EGameMenu.UpgradeMenu);
        AssertCovers(upgradeBtn, focus.FocusRectTransform);

        // A tap on the dimmed screen does nothing; the framed button takes its tap through the hole.
        ClickOn(Hud, "SettingBtn");
        Assert.Same(focus, Managers.UI.TopPopup);
        var p = upgradeBtn.ScreenCenter;
        // The tap is made at the button's screen position, so it has to pass through the focus
        // popup like a player's would.
        Click(p.X, p.Y);
        var menu = Managers.UI.GetPopupUI(nameof(UI_UpgradeMenuPopup)) as UI_UpgradeMenuPopup;
        Assert.NotNull(menu);
        Assert.True(menu.SceneObject.ActiveSelf);
        Assert.False(focus.SceneObject.ActiveSelf);
        // The tap hides the frame and opens the menu at once, but the step changes only after a
        // delay that is over by 0.6 s.
        Assert.Equal(103, Step);
        Host.RunFor(0.6f);

        // 104 frames the first row's hire button; hiring moves on a second later.
        Assert.Equal(104, Step);
        Host.RunFor(0.15f);
        var hire = menu.GetCenterNpcPurchaseBtnTransform();
        // Step and frame have changed since, so the popup is read again instead of trusting the
        // earlier reference.
        focus = Tutorial.FocusPopup;
        Assert.True(focus.IsFrameShown);
        AssertCovers(hire, focus.FocusRectTransform);
        p = hire.ScreenCenter;
        Click(p.X, p.Y);
        // The hire counts immediately, although the step waits about a second longer.
        Assert.True(Managers.Npc.IsNpcPurchased(Define.CONVENIENCE_CENTER_ZONE_ID));
        // The hire sends the HUD home for the new staff member's opening.
        Assert.False(menu.SceneObject.ActiveSelf);
        Host.RunFor(1.1f);
        Assert.Equal(105, Step);
        Assert.Same(Tutorial.TutorialPopup, Managers.UI.TopPopup);

        TalkThrough();
        Assert.Equal(107, Step);
        // Step 107 shows no guide, which leaves the menus free for the player while the first sale
        // is awaited.
        Assert.False(Tutorial.IsShowTutorialPopup);
        ClickOn(Hud.MenuBtns[(int)Define.EGameMenu.UpgradeMenu], "BgBtn");
        // The menu is opened on purpose, so that step 108 has something to close.
        Assert.True(menu.SceneObject.ActiveSelf);

        // The first paid customer moves on; step 108 closes every popup before it talks.
        Game.AddPaidCustomerCount();
        Assert.Equal(108, Step);
        Assert.False(menu.SceneObject.ActiveSelf);
        Assert.Same(Tutorial.TutorialPopup, Managers.UI.TopPopup);
        // Only the guide's popup is left, so the menu is really closed and not just covered.
        Assert.Equal(1, Managers.UI.PopupCount);
    }

    [Fact]
    public void Consecutive_blocking_steps_chain_and_the_block_lifts_after_the_last()
    {
        StartGame(tutorial: true);
        // 109 talks, 110 unlocks the marketing button (2 s), 111 frames it.
        Tutorial.StartTutorial(110);
        Assert.True(Game.IsMarketingBtnOpened);
        Assert.True(Managers.UI.IsBlockAllClick);
        // 1.9 s is just inside the two-second block; the further 0.2 s goes past it.
        Host.RunFor(1.9f);
        Assert.Equal(110, Step);
        Host.RunFor(0.2f);
        Assert.Equal(111, Step);
        Assert.False(Managers.UI.IsBlockAllClick);

        // The marketing tap starts the quest step (1 s block) and the customer count restarts from zero.
        Game.CustomerBoostFullChargeCount = 3;
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedMarketingBtn);
        Assert.Equal(112, Step);
        Assert.Equal(0, Game.CustomerBoostFullChargeCount);
        Assert.Equal(1001, Game.ProgressingQuestTempateId);
        Assert.True(Managers.UI.IsBlockAllClick);
        // Just beyond the one-second block of step 112.
        Host.RunFor(1.05f);
        Assert.Equal(113, Step);
        Assert.False(Managers.UI.IsBlockAllClick);
        Assert.False(Tutorial.IsShowFocusPopup);
    }

    [Fact]
    public void Quest_steps_complete_their_quest_and_a_cleared_card_moves_on_half_a_second_later()
    {
        StartGame(tutorial: true);
        Tutorial.StartTutorial(113);
        // Step 112 normally starts quest 1001; the jump to 113 skipped it, so the quest is put in
        // progress by hand.
        Managers.Quest.ShowTutorialQuestProgressing(1001);
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.CompletedCustomerCreateQuest);
        Assert.Equal(114, Step);
        Assert.Equal(Define.EQuestProgressState.Completed, Managers.Quest.AllQuestSaveDatas[1001].ProgressState);

        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedQuestInfoCleared);
        // Checked at 0.4 s and 0.6 s, on either side of the half-second delay.
        Host.RunFor(0.4f);
        Assert.Equal(114, Step);
        Host.RunFor(0.2f);
        Assert.Equal(115, Step);
    }

    [Fact]
    public void World_focus_glides_to_the_staff_member_and_shows_its_hand_until_it_is_tapped()
    {
        StartGame(tutorial: true);
        // The jump skips the hire, so the staff member is created here and given two seconds
        // before the focus step needs it.
        Managers.Npc.CreateNpc(Define.CONVENIENCE_CENTER_ZONE_ID);
        Host.RunFor(2f);
        Tutorial.StartTutorial(121);
        Assert.True(Game.CanClickedNpcCenterZone);
        Assert.True(Game.IsActiveCenterNpcNoti);
        // A target in the world is marked by the hand over the staff member, not by the framing
        // popup.
        Assert.False(Tutorial.IsShowFocusPopup);
        var center = Managers.Npc.GetTargetNpc(Define.CONVENIENCE_CENTER_ZONE_ID);
        // Leaves time for the glide to finish before the hand is expected.
        Host.RunFor(3f);
        Assert.True(center.HandIndicator.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 1.86f, 0), center.HandIndicator.SceneObject.Transform.LocalPosition);

        // Tapping the staff member moves on; the panel step shows the hand over its level-up button.
        center.SelectedByUser();
        Assert.Equal(122, Step);
        Host.RunFor(0.3f);
        Assert.True(center.HandIndicator.SceneObject.ActiveSelf);
        // Its fingertip (the hand's origin) lies on the level-up button, and the hand hangs below it.
        Engine.UI.Canvas.ForceUpdateCanvases();
        var button = (Engine.UI.RectTransform)Child(center.InteractionUI, "PurchaseActiveBtn").Transform;
        var corners = new Vector2[4];
        button.GetWorldCorners(corners);
        var tip = center.HandIndicator.SceneObject.Transform.Position;
        // Smallest and largest corner values are used, so the check does not depend on the order
        // of the corners.
        Assert.InRange(tip.X, corners.Min(c => c.X), corners.Max(c => c.X));
        Assert.InRange(tip.Y, corners.Min(c => c.Y), corners.Max(c => c.Y));
        Assert.True(center.HandIndicator.SceneObject.Transform.GetChild(0).Position.Y < tip.Y);
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.FirstClickCenterUpgradeBtn);
        Assert.False(center.HandIndicator.SceneObject.ActiveSelf);

        // Quest 1003 is also put in progress by hand before the event that completes the upgrade
        // is sent.
        Managers.Quest.ShowTutorialQuestProgressing(1003);
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.CompleteUpgradeCenterNpc);
        Assert.Equal(123, Step);
        Assert.True(Game.IsShowCookZoneSlot);
    }

    [Fact]
    public void A_restart_on_a_step_inside_a_menu_resumes_at_the_step_that_opens_the_menu()
    {
        StartGame(tutorial: true);
        Tutorial.StartTutorial(102);
        // Enough time for step 102 to pass its 0.1 s block and for 103 to show its frame.
        Host.RunFor(0.4f);
        ClickOn(Hud.MenuBtns[(int)Define.EGameMenu.UpgradeMenu], "BgBtn");
        Host.RunFor(0.6f);
        Assert.Equal(104, Step);

        ReloadGameScene();
        // Step 104 frames a button inside the upgrade menu, which is closed after a reload.
        // Resuming there would frame a control that is not on screen, so the tutorial goes back to
        // 103, which has the menu opened again.
        Assert.Equal(103, Step);
        Host.RunFor(0.2f);
        Assert.True(Tutorial.FocusPopup.IsFrameShown);
    }

    [Fact]
    public void The_first_part_ends_after_the_kitchen_hire_and_the_next_part_waits_for_level_7()
    {
        StartGame(tutorial: true);
        Tutorial.StartTutorial(127);
        TalkThrough();
        Assert.Equal(128, Step);
        Assert.True(Game.IsTutorialFirstStepFinished);
        // Time alone must not move step 128 on; it waits for the level event sent below.
        Host.RunFor(2f);
        Assert.Equal(128, Step);

        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ComplateTargetPlayerLevel);
        Assert.Equal(129, Step);
        // Step 129 uses text 127, so a text key cannot be derived from the step number. FullText
        // is the whole line, however much of it has been typed.
        Assert.Equal(Managers.Locale.GetLocaleString("TUTORIAL_TEXT_127"), TalkPopup.FullText);
    }

    [Fact]
    public void A_framed_control_that_is_not_on_screen_leaves_no_popup_holding_the_taps()
    {
        StartGame(tutorial: true);
        // Step 132 frames a button of the recipe menu, which has not been opened. A popup left
        // open here would swallow taps with nothing to tap, so the step shows none and logs the
        // name of the control.
        Tutorial.StartTutorial(132);
        Assert.Equal(132, Step);
        Assert.False(Tutorial.IsShowFocusPopup);
        Assert.False(Managers.UI.IsPopupOn);
        Assert.True(LogLines.Contains("frames UI_CookDevelopMenuPopup_RecipetBtn"));
    }

    [Fact]
    public void Finish_ends_the_tutorial_and_later_events_do_nothing()
    {
        StartGame(tutorial: true);
        // Step 158 is the finishing step: it closes the popups and returns the HUD to the home
        // menu.
        Tutorial.StartTutorial(158);
        Assert.True(Game.IsTutorialFinished);
        Assert.Equal(0, Managers.UI.PopupCount);
        Assert.Equal(Define.EGameMenu.HomeMenu, Hud.CurrentActiveMenu);

        // Events that moved earlier steps on, followed by a second of running time, must leave
        // both the step and the screen unchanged.
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ComplateTargetPlayerLevel);
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedUpgradeMenuBtn);
        Host.RunFor(1f);
        Assert.Equal(158, Step);
        Assert.False(Tutorial.IsFocus(Define.EFocusType.None));
        Assert.Equal(0, Managers.UI.PopupCount);
    }

    [Fact]
    public void Every_step_with_a_step_name_is_logged_once_when_it_runs()
    {
        StartGame(tutorial: true);
        Assert.Single(LogLines.Entries, l => l.Message.Contains("STEP_NAME=tutorial_100_welcome"));
        // The first press completes the welcome line, the second starts step 101; the two presses
        // together must log that step only once.
        ClickOn(TalkPopup, "NextBtn");
        ClickOn(TalkPopup, "NextBtn");
        Assert.Single(LogLines.Entries, l => l.Message.Contains("STEP_NAME=tutorial_101_hire_intro"));
    }
}
