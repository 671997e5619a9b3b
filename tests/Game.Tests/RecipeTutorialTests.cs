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
public class RecipeTutorialTests : HudTest
{
    public RecipeTutorialTests()
    {
        foreach (var key in global::Game.Templates.WorldTemplates.All.Keys) Assets.Template(key);
    }

    private TutorialManager Tutorial => Managers.Tutorial;
    private int Step => Game.CurrentTutorialSaveData.TemplateId;
    private Define.EFocusType Focus => Tutorial.CurrentTutorialData.FocusType;

    private void TapWorld(Vector3 world)
    {
        var p = Camera.Main.WorldToScreen(world);
        Click(p.X, p.Y);
    }

    private void TapScreen(RectTransform rect)
    {
        Canvas.ForceUpdateCanvases();
        var p = rect.ScreenCenter;
        Click(p.X, p.Y);
    }

    // Taps what the running step frames, as a player following the hand would; other steps get time.
    private void PlayStep()
    {
        var row = Tutorial.CurrentTutorialData;
        if (row.AcitonType == Define.ETutorialActioinType.Talk)
        {
            var talk = Tutorial.TutorialPopup;
            Assert.True(talk != null && talk.SceneObject.ActiveSelf, $"step {row.DataId} shows no line");
            int step = Step;
            ClickOn(talk, "NextBtn");
            if (Step == step) ClickOn(talk, "NextBtn");
            return;
        }
        if (row.AcitonType != Define.ETutorialActioinType.Focus)
        {
            switch (row.AcitonType)
            {
                // The quest asks for the customer gauge to be filled: the player keeps tapping it.
                case Define.ETutorialActioinType.WaitCreateCustomer:
                    var marketing = Hud.GetMarketingBtnRectTransform();
                    if (marketing.SceneObject.ActiveInHierarchy) TapScreen(marketing);
                    Host.RunFor(0.1f);
                    return;
                // A cleared quest card is tapped for its reward.
                case Define.ETutorialActioinType.QuestClear:
                    Host.RunFor(0.5f);
                    var card = SceneObject.FindObjectOfType<UI_QuestInfo>();
                    if (card != null && card.SceneObject.ActiveInHierarchy) ClickOn(card, "QuestProgressInfoBtn");
                    Host.RunFor(0.7f);
                    return;
            }
            Host.RunFor(0.3f);
            return;
        }
        switch (row.FocusType)
        {
            case Define.EFocusType.InGame_CookZone:
            case Define.EFocusType.InGame_CenterZone:
            case Define.EFocusType.InGame_ConvenienceCounter:
            {
                int id = row.FocusType switch
                {
                    Define.EFocusType.InGame_CookZone => Define.CONVENIENCE_COOK_ZONE_ID,
                    Define.EFocusType.InGame_CenterZone => Define.CONVENIENCE_CENTER_ZONE_ID,
                    _ => Define.CONVENIENCE_COUNTER_ID,
                };
                var npc = Managers.Npc.GetTargetNpc(id);
                // The hand shows once the camera is there; the counter's boost quest takes more taps.
                Host.RunUntil(() => npc.HandIndicator.SceneObject.ActiveSelf, 180);
                TapWorld(npc.OriginalPosition);
                Host.RunFor(0.3f);
                return;
            }
            case Define.EFocusType.UI_NpcUpgradeInteraction_PurchaseActiveBtn:
            {
                // Level-ups until the quest's level; coins come from the customers meanwhile.
                var centre = Managers.Npc.GetTargetNpc(Define.CONVENIENCE_CENTER_ZONE_ID);
                var panel = centre.InteractionUI;
                var buy = Child(panel, "PurchaseActiveBtn");
                if (panel.SceneObject.ActiveInHierarchy && buy.ActiveInHierarchy) ClickOn(panel, "PurchaseActiveBtn");
                else Host.RunFor(1f);
                Host.RunFor(0.2f);
                return;
            }
            case Define.EFocusType.UI_NpcCookZoneSlotInteraction_BackgroundOpenBtn:
            {
                var zone = (NpcCookZone)Managers.Npc.GetTargetNpc(Define.CONVENIENCE_COOK_ZONE_ID);
                Assert.True(Host.RunUntil(() => zone.HandIndicator.SceneObject.ActiveSelf, 60), $"step {row.DataId}: no hand");
                var panel = (UI_NpcCookZoneInteraction)zone.InteractionUI;
                Assert.True(panel.SceneObject.ActiveInHierarchy, "the kitchen's panel is not open");
                ClickOn(panel.Slots[0], "BackgroundOpenBtn");
                Host.RunFor(0.7f);
                return;
            }
        }
        Assert.True(Host.RunUntil(() => Tutorial.FocusPopup != null && Tutorial.FocusPopup.IsFrameShown, 120),
            $"step {row.DataId} ({row.FocusType}) shows no frame");
        var focus = Tutorial.FocusPopup;
        // A frame over a popup that is still opening waits for it to settle.
        Host.RunFor(0.3f);
        int before = Step;
        TapScreen(focus.FocusRectTransform);
        // Some taps move on after a delay of their own.
        Host.RunUntil(() => Step != before, 180);
        Host.RunFor(0.2f);
    }

    // The state the first part leaves: the snack corner at level 5 and the kitchen hired.
    private void FirstPartDone()
    {
        StartGame(tutorial: true);
        var npc = Managers.Npc;
        foreach (int id in new[] { Define.CONVENIENCE_CENTER_ZONE_ID, Define.CONVENIENCE_COOK_ZONE_ID })
        {
            Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, id);
            npc.GetTargetNpc(id).SceneObject.SetActive(true);
        }
        for (int i = 0; i < 4; i++) Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.LevelUpgrade, Define.CONVENIENCE_CENTER_ZONE_ID);
        Game.CanClickedNpcCenterZone = true;
        Game.IsShowCookZoneSlot = true;
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.UpgradeMenuOpen);
        Managers.UI.CloseAllPopupUI();
        Host.RunFor(1f);
    }

    private void RaiseLevelTo(int level)
    {
        while (Game.PlayerLevel < level) Hud.PlayerLevelUp();
        // The level-up gems fly to the counter first; the screen takes no taps meanwhile.
        Host.RunFor(3f);
    }

    [Fact]
    public void The_recipe_part_runs_from_level_7_to_its_last_step_on_taps_alone()
    {
        FirstPartDone();
        Tutorial.StartTutorial(127);
        PlayStep();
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
        Assert.True(Game.IsFirstDevelopUseGem);
        Assert.False(Managers.UI.GetPopupUI(nameof(UI_EquipRecipeResultPopup)).SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_new_game_plays_from_the_welcome_to_the_finish_on_taps_alone()
    {
        StartGame(tutorial: true);
        Assert.Equal(100, Step);
        for (int guard = 0; Step < 128 && guard < 4000; guard++) PlayStep();
        Assert.Equal(128, Step);
        Assert.True(Game.IsTutorialFirstStepFinished);
        Assert.True(Managers.Npc.IsNpcPurchased(Define.CONVENIENCE_COOK_ZONE_ID));

        // The recipe part waits for level 7, raised through the game's own level-up.
        Host.RunFor(2f);
        Assert.Equal(128, Step);
        RaiseLevelTo(7);
        for (int guard = 0; Step < 146 && guard < 200; guard++) PlayStep();
        Assert.Equal(146, Step);
        Assert.Equal(Define.ERecipeItemState.Equiped, Managers.Npc.GetRecipeDevelopedState(500001));

        // The costume part: the store, the free box, the costume menu and equipping.
        for (int guard = 0; !Game.IsTutorialFinished && guard < 200; guard++) PlayStep();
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
        Game.IsTutorialFirstStepFinished = true;
        Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusGem, Game.Gem);
        Tutorial.StartTutorial(130);
        for (int guard = 0; Step < 138 && guard < 30; guard++) PlayStep();
        Assert.Equal(138, Step);
        Assert.Equal(0, Game.Gem);
        var develop = (UI_CookDevelopMenuPopup)Managers.UI.GetPopupUI(nameof(UI_CookDevelopMenuPopup));
        Assert.Equal(Define.ERecipeDevelopState.Complete, develop.DevelopState);

        // Outside the framed step a short player is refused.
        Assert.False(Managers.Tutorial?.IsFocus(Define.EFocusType.UI_CookDevelopMenuPopup_ProcessingGemBtn) == true);
    }

    [Fact]
    public void Level_7_reached_at_another_step_is_kept_until_the_first_part_ends()
    {
        FirstPartDone();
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

        // The first part's end then moves straight on to the recipe part (the kitchen is hired already
        // here, so the hire's tap is stood in for).
        Tutorial.PerformCloseFocusPopup();
        Managers.UI.CloseAllPopupUI();
        Tutorial.StartTutorial(127);
        PlayStep();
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
        Assert.Equal(131, Step);
        for (int guard = 0; Step < 137 && guard < 30; guard++) PlayStep();
        Assert.Equal(137, Step);
        var develop = (UI_CookDevelopMenuPopup)Managers.UI.GetPopupUI(nameof(UI_CookDevelopMenuPopup));
        Assert.Equal(Define.ERecipeDevelopState.Processing, develop.DevelopState);
        for (int guard = 0; Step < 140 && guard < 30; guard++) PlayStep();
        Assert.True(Managers.Npc.IsRecipeDeveloped(500001));
    }
}
