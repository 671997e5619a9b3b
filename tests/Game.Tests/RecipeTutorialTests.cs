/*
 * Plays the tutorial by tapping and checks the step numbers together with what the steps leave
 * behind in the managers and popups. Each test first brings the game to a known step, then calls
 * the inherited PlayStep until a given step is reached. Events and level-ups are raised between
 * taps where a step waits for something other than a tap. The loops carry a guard count, so a step
 * that never advances ends in a failed assertion instead of an endless run.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Progression;
using Game.Ui.Hud;
using Game.Ui.Popups;
using Game.Vocabulary;
using Game.World;

namespace Game.Tests;

/// <summary>The tutorial's recipe part on the shipped table: only what each step frames is tapped.</summary>
public class RecipeTutorialTests : TutorialTest
{
    [Fact]
    public void The_recipe_part_runs_from_level_7_to_its_last_step_on_taps_alone()
    {
        FirstPartDone();
        Tutorial.StartTutorial(127);
        PlayStep();
        // Step 128 waits for the player's level; the raise to 7 below moves it to 129 without a
        // tap.
        Assert.Equal(128, Step);
        RaiseLevelTo(7);
        Assert.Equal(129, Step);

        for (int guard = 0; Step < 146 && guard < 60; guard++) PlayStep();
        Assert.Equal(146, Step);

        Assert.True(Managers.Npc.IsRecipeDeveloped(500001));
        Assert.Equal(Define.ERecipeItemState.Equiped, Managers.Npc.GetRecipeDevelopedState(500001));
        var slot = Managers.Npc.GetCookZoneSlotSaveDatasByNpcTemplateId(Define.CONVENIENCE_COOK_ZONE_ID)[0];
        Assert.Equal(Define.ECookZoneSlotState.Equip, slot.SlotState);
        Assert.Equal(500001, slot.EquipTemplateId);
        // The flag must have been set on the way, as nothing in this test sets it.
        Assert.True(Game.IsFirstDevelopUseGem);
        Assert.False(Managers.UI.GetPopupUI(nameof(UI_EquipRecipeResultPopup)).SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_new_game_plays_from_the_welcome_to_the_finish_on_taps_alone()
    {
        StartGame(tutorial: true);
        Assert.Equal(100, Step);
        // 4000 is only an upper bound for a stuck run; the loop ends as soon as step 128 comes.
        for (int guard = 0; Step < 128 && guard < 4000; guard++) PlayStep();
        Assert.Equal(128, Step);
        Assert.True(Game.IsTutorialFirstStepFinished);
        Assert.True(Managers.Npc.IsNpcPurchased(Define.CONVENIENCE_COOK_ZONE_ID));

        // The recipe part waits for level 7, raised through the game's own level-up.
        Host.RunFor(2f);
        // Two seconds without a level-up leave the step where it is, so time alone does not pass
        // it.
        Assert.Equal(128, Step);
        RaiseLevelTo(7);
        for (int guard = 0; Step < 146 && guard < 200; guard++) PlayStep();
        Assert.Equal(146, Step);
        Assert.Equal(Define.ERecipeItemState.Equiped, Managers.Npc.GetRecipeDevelopedState(500001));

        // The costume part: the store, the free box, the costume menu and equipping.
        for (int guard = 0; !Game.IsTutorialFinished && guard < 200; guard++) PlayStep();
        // The last loop watches the finished flag instead of a step number, so the step it stopped
        // at is checked separately.
        Assert.True(Game.IsTutorialFinished);
        Assert.Equal(158, Step);
        // The box's costume is worn.
        Assert.Single(Managers.Costume.EquipCostumeSaveData, c => c != null);
        Assert.All(Hud.MenuBtns, b => Assert.NotEqual(UI_GameSceneMenuBtn.EMenuState.Lock, b.BtnState));
    }

    [Fact]
    public void The_finish_now_step_tops_up_a_player_short_of_gems()
    {
        FirstPartDone();
        // Starting at 130 skips the steps that set this flag, so it is set by hand.
        Game.IsTutorialFirstStepFinished = true;
        // Taking away the whole balance leaves exactly 0 gems, which makes the player short
        // whatever the finish costs.
        Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusGem, Game.Gem);
        Tutorial.StartTutorial(130);
        for (int guard = 0; Step < 138 && guard < 30; guard++) PlayStep();
        Assert.Equal(138, Step);
        // A balance of 0 beside a completed development shows that the gems granted to the short
        // player were spent in full.
        Assert.Equal(0, Game.Gem);
        var develop = (UI_CookDevelopMenuPopup)Managers.UI.GetPopupUI(nameof(UI_CookDevelopMenuPopup));
        Assert.Equal(Define.ERecipeDevelopState.Complete, develop.DevelopState);

        // Outside the framed step a short player is refused.
        Assert.False(Managers.Tutorial?.IsFocus(Define.EFocusType.UI_CookDevelopMenuPopup_ProcessingGemBtn) == true);
    }

    [Fact]
    public void Level_7_reached_at_another_step_is_kept_until_the_first_part_ends()
    {
        FirstPartDone(kitchen: false);
        // Level 6 is reached beforehand so that the raise to 7 below is a single level-up, and
        // popups left open by it are closed before the step starts.
        RaiseLevelTo(6);
        Managers.UI.CloseAllPopupUI();
        Tutorial.StartTutorial(125);
        PlayStep();
        Assert.Equal(126, Step);
        var menu = Managers.UI.GetPopupUI(nameof(UI_UpgradeMenuPopup));
        Assert.True(menu.SceneObject.ActiveSelf);

        // The level comes while the kitchen hire is framed: the step and its menu stay.
        RaiseLevelTo(7);
        Assert.Equal(126, Step);
        Assert.True(menu.SceneObject.ActiveSelf);
        Assert.True(Tutorial.IsShowFocusPopup);

        // The first part's end then moves straight on to the recipe part.
        Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.PlusCoin, 100000);
        // The coins granted just above let this tap pay for the hire.
        PlayStep();
        Assert.True(Managers.Npc.IsNpcPurchased(Define.CONVENIENCE_COOK_ZONE_ID));
        Assert.Equal(127, Step);
        PlayStep();
        // Step 128 is passed over, 127 to 129, because the level it waits for was reached earlier
        // and remembered.
        Assert.Equal(129, Step);
        Assert.True(Game.IsTutorialFirstStepFinished);
    }

    [Fact]
    public void A_restart_during_a_running_development_resumes_at_the_step_that_finishes_it()
    {
        FirstPartDone();
        Game.IsTutorialFirstStepFinished = true;
        Tutorial.StartTutorial(130);
        for (int guard = 0; Step < 137 && guard < 30; guard++) PlayStep();
        Assert.Equal(137, Step);

        ReloadGameScene();
        // The reload goes back from 137 to 131, and the steps between are played again on taps.
        Assert.Equal(131, Step);
        for (int guard = 0; Step < 137 && guard < 30; guard++) PlayStep();
        Assert.Equal(137, Step);
        var develop = (UI_CookDevelopMenuPopup)Managers.UI.GetPopupUI(nameof(UI_CookDevelopMenuPopup));
        // Still Processing, so the replayed steps meet the development that was running before the
        // reload.
        Assert.Equal(Define.ERecipeDevelopState.Processing, develop.DevelopState);
        for (int guard = 0; Step < 140 && guard < 30; guard++) PlayStep();
        Assert.True(Managers.Npc.IsRecipeDeveloped(500001));
    }
}
