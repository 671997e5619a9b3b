using System.Numerics;
using Engine.Inputs;
using Engine.UI;
using Engine.UI.Events;
using Game.Framework;
using Game.Ui.Hud;
using Game.Ui.Popups;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>Taps, double taps, the back key and restarts that once left the tutorial with no way on.</summary>
public class TutorialLockTests : TutorialTest
{
    private UI_CookDevelopMenuPopup Develop => (UI_CookDevelopMenuPopup)Managers.UI.GetPopupUI(nameof(UI_CookDevelopMenuPopup));
    private UI_RecipePopup Book => (UI_RecipePopup)Managers.UI.GetPopupUI(nameof(UI_RecipePopup));

    // The recipe part played on taps up to the given step.
    private void PlayRecipePartTo(int step)
    {
        FirstPartDone();
        Game.IsTutorialFirstStepFinished = true;
        Tutorial.StartTutorial(130);
        for (int guard = 0; Step < step && guard < 30; guard++) PlayStep();
        Assert.Equal(step, Step);
        if (Tutorial.CurrentTutorialData.AcitonType == Define.ETutorialActioinType.Focus)
            Assert.True(Host.RunUntil(() => Tutorial.FocusPopup != null && Tutorial.FocusPopup.IsFrameShown, 60));
    }

    // Taps at one point several times, a couple of frames apart: a double or triple tap.
    private void TapRepeatedly(Vector2 p, int taps, int gapFrames = 2)
    {
        for (int i = 0; i < taps; i++)
        {
            Pointer.Click(p);
            for (int f = 0; f < gapFrames; f++) Pointer.Idle();
        }
        while (Pointer.PendingSteps > 0) Host.Step();
        Host.Step();
    }

    private Vector2 FrameCentre()
    {
        Canvas.ForceUpdateCanvases();
        return Tutorial.FocusPopup.FocusRectTransform.ScreenCenter;
    }

    private static bool Shown(Engine.SceneGraph.Component c) => c != null && c.SceneObject.ActiveInHierarchy;

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Tapping_the_books_close_button_twice_or_three_times_leaves_the_ingredient_framed_and_open(int taps)
    {
        PlayRecipePartTo(133);
        TapRepeatedly(FrameCentre(), taps);
        Host.RunFor(0.5f);

        // The rest of the taps fell on nothing: the book stays shut and the ingredient is framed.
        Assert.Equal(134, Step);
        Assert.False(Shown(Book));
        Assert.True(Shown(Develop));
        Assert.True(Tutorial.FocusPopup.IsFrameShown);
        Assert.Same(Develop.GetIngredientFirstItemTransform(), Tutorial.FocusPopup.Target);
        for (int guard = 0; Step < 146 && guard < 40; guard++) PlayStep();
        Assert.Equal(146, Step);
    }

    [Fact]
    public void A_tap_in_the_hole_reaches_only_the_framed_control_and_a_view_over_it_is_closed()
    {
        PlayRecipePartTo(134);
        // The book comes up over the framed ingredient (the double tap of old did this).
        Managers.UI.ShowPopupUI<UI_RecipePopup>()?.SetInfo();
        Assert.True(Shown(Book));
        var p = FrameCentre();
        var beneath = EventSystem.Current.Raycast(p);
        Assert.True(beneath?.Canvas == Book.UICanvas, "the book lies under the hole");
        Assert.False(Tutorial.Allows(p, beneath));

        // The book does not take the tap; the step recovers by closing it, and the ingredient's tap goes on.
        TapRepeatedly(p, 1);
        Assert.Equal(134, Step);
        Host.RunFor(1f);
        Assert.False(Shown(Book));
        Assert.True(Shown(Develop));
        Assert.True(Tutorial.FocusPopup.IsFrameShown);
        PlayStep();
        Assert.Equal(135, Step);
    }

    [Fact]
    public void The_back_key_closes_a_view_over_the_framed_control_and_otherwise_does_nothing()
    {
        PlayRecipePartTo(134);
        Pointer.PressKey(Key.Escape);
        Host.Step(2);
        Assert.True(Shown(Develop));
        Assert.True(Tutorial.FocusPopup.IsFrameShown);
        Assert.Equal(134, Step);

        Managers.UI.ShowPopupUI<UI_RecipePopup>()?.SetInfo();
        Pointer.PressKey(Key.Escape);
        Host.Step(2);
        Assert.False(Shown(Book));
        Assert.True(Shown(Develop));
        Assert.Equal(134, Step);
        Host.RunFor(0.2f);
        Assert.True(Tutorial.FocusPopup.IsFrameShown);
        PlayStep();
        Assert.Equal(135, Step);
    }

    [Fact]
    public void A_step_whose_view_was_closed_goes_back_to_the_step_that_opens_it()
    {
        PlayRecipePartTo(135);
        // Something else closes every popup (a level-up, a reward): the ingredient is gone from the screen.
        Managers.UI.CloseAllPopupUI();
        Host.RunFor(1f);
        Assert.Equal(131, Step);
        Assert.True(Tutorial.FocusPopup.IsFrameShown);
        for (int guard = 0; Step < 146 && guard < 40; guard++) PlayStep();
        Assert.Equal(146, Step);
    }

    [Fact]
    public void A_framed_control_that_moves_takes_the_frame_along()
    {
        PlayRecipePartTo(134);
        var target = Develop.GetIngredientFirstItemTransform();
        target.AnchoredPosition += new Vector2(0, 120);
        Host.Step(2);
        Canvas.ForceUpdateCanvases();
        var a = target.WorldBounds;
        var b = Tutorial.FocusPopup.FocusRectTransform.WorldBounds;
        Assert.InRange(Math.Abs(a.XMin - b.XMin) + Math.Abs(a.YMin - b.YMin) + Math.Abs(a.XMax - b.XMax) + Math.Abs(a.YMax - b.YMax), 0, 0.5f);
        PlayStep();
        Assert.Equal(135, Step);
    }

    [Fact]
    public void Quick_taps_on_the_kitchens_slot_and_the_choices_close_button_move_one_step_and_wait_for_the_choice()
    {
        PlayRecipePartTo(140);
        for (int guard = 0; Step < 143 && guard < 10; guard++) PlayStep();
        Assert.Equal(143, Step);
        var zone = (global::Game.World.NpcCookZone)Managers.Npc.GetTargetNpc(Define.CONVENIENCE_COOK_ZONE_ID);
        Assert.True(Host.RunUntil(() => zone.HandIndicator.SceneObject.ActiveSelf, 60));
        var slot = (RectTransform)Child(((UI_NpcCookZoneInteraction)zone.InteractionUI).Slots[0], "BackgroundOpenBtn").Transform;
        // Open, shut at once and open again within the slot's half second.
        TapRepeatedly(slot.ScreenCenter, 1);
        var choice = Managers.UI.GetPopupUI(nameof(UI_EquipRecipeResultPopup));
        Assert.True(Shown(choice));
        Host.RunFor(0.25f);
        TapRepeatedly(((RectTransform)Child(choice, "CloseBtn").Transform).ScreenCenter, 1);
        TapRepeatedly(slot.ScreenCenter, 1);
        Host.RunFor(1f);

        // One event: the step waits at the recipe's choice, and the choice is still to make.
        Assert.Equal(144, Step);
        PlayStep();
        PlayStep();
        Assert.Equal(146, Step);
        Assert.Equal(Define.ERecipeItemState.Equiped, Managers.Npc.GetRecipeDevelopedState(500001));
    }

    [Fact]
    public void The_back_key_leaves_the_box_opening_alone_and_a_box_popup_closed_anyway_moves_on()
    {
        LoadRichSave();
        PlayToStep(150);
        var gacha = Managers.UI.GetPopupUI(nameof(global::Game.Ui.Store.UI_GachaPopup));
        Pointer.PressKey(Key.Escape);
        Host.Step(2);
        Assert.True(Shown(gacha));
        Assert.Equal(150, Step);

        // Closed by something else before its end, the box can never report it: the free box was
        // drawn, so the steps after the box go on.
        Managers.UI.CloseAllPopupUI();
        Host.RunFor(1f);
        Assert.Equal(152, Step);
        PlayToFinish();
        Assert.True(Game.IsTutorialFinished);
    }

    [Fact]
    public void A_restart_at_the_home_step_moves_on_since_the_street_is_home_already()
    {
        PlayRecipePartTo(140);
        PlayStep();
        Assert.Equal(141, Step);
        Restart();
        Assert.Equal(Define.EGameMenu.HomeMenu, Hud.CurrentActiveMenu);
        Host.RunFor(0.5f);
        Assert.Equal(142, Step);
        PlayToFinish();
        Assert.True(Game.IsTutorialFinished);
    }

    [Fact]
    public void A_quit_question_asked_before_a_frame_still_closes_and_the_frame_follows()
    {
        StartGame(tutorial: true);
        PlayStep();
        Assert.Equal(101, Step);
        var talk = Tutorial.TutorialPopup;
        ClickOn(talk, "NextBtn");
        if (Step == 101) ClickOn(talk, "NextBtn");
        Assert.Equal(102, Step);
        // The back key in the unlock's moment, with nothing open, asks to quit; the frame waits for the answer.
        Pointer.PressKey(Key.Escape);
        Host.Step(2);
        var quit = Managers.UI.GetPopupUI(nameof(UI_GameQuitPopup));
        Host.RunFor(0.3f);
        Assert.Equal(103, Step);
        Assert.True(Shown(quit));
        ClickOn(quit, "CloseBtn");
        Assert.False(Shown(quit));
        Host.RunFor(0.5f);
        Assert.True(Tutorial.FocusPopup.IsFrameShown);
        PlayStep();
        Assert.Equal(104, Step);
    }

    [Fact]
    public void Another_staff_members_panel_over_the_one_to_tap_is_put_away()
    {
        LoadRichSave();
        PlayToStep(142);
        var kitchen = Managers.Npc.GetTargetNpc(Define.CONVENIENCE_COOK_ZONE_ID);
        // The fridge's panel opens over the kitchen.
        Managers.Npc.ClickedNpcObj(Define.CONVENIENCE_REFRIGERATOR_ZONE_ID);
        var fridge = Managers.Npc.GetTargetNpc(Define.CONVENIENCE_REFRIGERATOR_ZONE_ID);
        Assert.True(Host.RunUntil(() => fridge.IsInteractionShown, 30));
        Canvas.ForceUpdateCanvases();
        var p = Engine.Rendering.Camera.Main.WorldToScreen(kitchen.OriginalPosition);
        Assert.True(EventSystem.RaycastUI(new Vector2(p.X, p.Y))?.Object?.Transform.IsChildOf(fridge.InteractionUI.SceneObject.Transform) == true,
            "the panel lies over the kitchen");

        Host.RunFor(1f);
        Assert.False(fridge.IsInteractionShown);
        PlayStep();
        Assert.Equal(143, Step);
    }

    [Fact]
    public void A_restart_right_after_the_costume_was_put_on_goes_on_after_the_equipping_steps()
    {
        LoadRichSave();
        PlayToStep(156);
        Assert.True(Host.RunUntil(() => Tutorial.FocusPopup.IsFrameShown, 60));
        TapRepeatedly(FrameCentre(), 1);
        Assert.Contains(Managers.Costume.EquipCostumeSaveData, c => c != null);
        Assert.Equal(156, Step);

        // Quit before the equip's event: the steps that would put a costume on are not asked again.
        Restart();
        PlayToFinish(200);
        Assert.True(Game.IsTutorialFinished);
    }

    [Fact]
    public void A_restart_right_after_the_recipe_was_put_on_sale_goes_on_after_the_choosing_steps()
    {
        LoadRichSave();
        PlayToStep(145);
        Assert.True(Host.RunUntil(() => Tutorial.FocusPopup.IsFrameShown, 60));
        TapRepeatedly(FrameCentre(), 1);
        Assert.Equal(Define.ERecipeItemState.Equiped, Managers.Npc.GetRecipeDevelopedState(500001));
        Assert.Equal(145, Step);

        // Quit before the sale's event: the recipe the choice would frame is on sale and takes no tap.
        Restart();
        Assert.Equal(146, Step);
        PlayToFinish(200);
        Assert.True(Game.IsTutorialFinished);
    }

    [Fact]
    public void A_line_closed_by_a_close_all_shows_again()
    {
        StartGame(tutorial: true);
        Assert.Equal(100, Step);
        // A close-all from elsewhere (a reward, a level-up) takes the guide's line with it.
        Managers.UI.CloseAllPopupUI();
        Assert.False(Shown(Tutorial.TutorialPopup));
        Host.RunFor(0.5f);
        Assert.True(Shown(Tutorial.TutorialPopup));
        PlayStep();
        Assert.Equal(101, Step);
    }

    private void PlayToStep(int step)
    {
        for (int guard = 0; Step < step && guard < 200; guard++)
        {
            if (Tutorial.IsWaitingForTargetLevel && Game.PlayerLevel < Define.TUTORIAL_COSTUME_START_PLAYER_LEVEL)
                RaiseLevelTo(Define.TUTORIAL_COSTUME_START_PLAYER_LEVEL);
            PlayStep();
        }
        Assert.Equal(step, Step);
    }
}
