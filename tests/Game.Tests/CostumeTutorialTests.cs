/*
 * Plays the costume part of the tutorial from step 146 to its end at 158, and once more with a
 * restart in the middle. LoadSaveAtCostumePart prepares the save and reloads the scene. After
 * that, TalkThrough clicks through the guide's lines and TapFramed taps the framed controls, and
 * both fail if the step does not move. The calls must follow the order of the tutorial's own
 * steps, because TapFramed first checks which control is in focus.
 */
using Game.Framework;
using Game.Logic;
using Game.Progression;
using Game.Ui.Costume;
using Game.Ui.Hud;
using Game.Ui.Store;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>The tutorial's last part (store, first box, costume menu, equipping), played by taps on what it frames.</summary>
public class CostumeTutorialTests : CostumeTest
{
    private TutorialManager Tutorial => Managers.Tutorial;
    private int Step => Game.CurrentTutorialSaveData.TemplateId;

    // A save at the start of the costume part: level 7, the kitchen hired, the earlier menus open.
    private void LoadSaveAtCostumePart()
    {
        StartShipped(tutorial: true);
        Game.PlayerLevel = 7;
        Game.IsTutorialFirstStepFinished = true;
        Game.IsUpgradeBtnOpened = true;
        Game.IsDevelopBtnOpened = true;
        Game.IsMarketingBtnOpened = true;
        foreach (int id in new[] { Define.CONVENIENCE_CENTER_ZONE_ID, Define.CONVENIENCE_COOK_ZONE_ID })
            if (!Managers.Npc.IsNpcPurchased(id)) Managers.Npc.CreateNpc(id);
        Game.OpenNpcCount = 3;
        Game.CurrentTutorialSaveData = new TutorialSaveData { TemplateId = 146 };
        Managers.UI.CloseAllPopupUI();
        // The tutorial picks up its step from the save when the scene loads, so everything above
        // must be set first.
        ReloadGameScene();
        Assert.Equal(146, Step);
    }

    private void TalkThrough()
    {
        // Ends at the first step that is not talk, or when there is no current step at all.
        while (Tutorial.CurrentTutorialData?.AcitonType == Define.ETutorialActioinType.Talk)
        {
            int step = Step;
            var popup = Tutorial.TutorialPopup;
            Assert.True(Shown(popup), "the guide's line is not shown");
            ClickOn(popup, "NextBtn");
            // One click may leave the step where it was, but a second must move it. The assert
            // below also keeps this loop from running forever.
            if (Step == step) ClickOn(popup, "NextBtn");
            Assert.NotEqual(step, Step);
        }
    }

    // Taps the middle of the framed control, through the frame's hole, and lets the step move on.
    private void TapFramed(Define.EFocusType focus, float settle = 0.7f)
    {
        Assert.Equal(focus, Tutorial.CurrentTutorialData.FocusType);
        Assert.True(StepUntil(() => Tutorial.FocusPopup != null && Tutorial.FocusPopup.IsFrameShown), $"{focus} is not framed");
        var frame = Tutorial.FocusPopup.FocusRectTransform;
        // The canvas is refreshed before the centre is read, so the tap uses the frame's current
        // place.
        frame.Canvas?.RootCanvas.Refresh();
        var p = frame.ScreenCenter;
        int step = Step;
        // Clicks a screen point and not a named button, so anything lying over the control would
        // take the tap and the step would stay.
        Click(p.X, p.Y);
        Host.RunFor(settle);
        Assert.NotEqual(step, Step);
    }

    [Fact]
    public void From_the_costume_part_taps_on_the_framed_controls_reach_the_finish_and_unlock_every_menu()
    {
        LoadSaveAtCostumePart();
        TalkThrough();
        Host.RunFor(0.3f);
        Assert.Equal(148, Step);
        Assert.True(Game.IsStoreBtnOpened);
        TapFramed(Define.EFocusType.UI_GameScene_StoreBtn);

        Assert.Equal(149, Step);
        // The settle time is short so that the box is still opening, at step 150, when the checks
        // below run.
        TapFramed(Define.EFocusType.UI_StoreCostumeMenuSlot_First, 0.3f);
        // The box opens while every tap is blocked; its end moves the tutorial on.
        Assert.Equal(150, Step);
        Assert.True(Managers.UI.IsBlockAllClick);
        Assert.True(StepUntil(() => Step == 151));
        Assert.False(Managers.UI.IsBlockAllClick);
        // Read from the popup so that the later checks hold for whichever costume was drawn.
        var drawn = Popup<UI_GachaPopup>().DrawnSaveData;
        Assert.Contains(drawn, Managers.Costume.InventoryCostumeSaveData);
        TapFramed(Define.EFocusType.UI_GachaPopup_ConfirmBtn);

        Assert.Equal(152, Step);
        TalkThrough();
        Host.RunFor(0.3f);
        Assert.True(Game.IsCostumeBtnOpened);
        TapFramed(Define.EFocusType.UI_GameScene_CostumeBtn);
        TapFramed(Define.EFocusType.UI_CostumeInventoryItem_First, 1f);
        Assert.True(Shown(Popup<UI_CostumeItemDetailPopup>()));
        TapFramed(Define.EFocusType.UI_CostumeItemDetailPopup_EquipBtn);

        // Talk ends at 154, and the three taps on menu button, first cell and equip button lead to
        // 157.
        Assert.Equal(157, Step);
        Assert.Same(drawn, Managers.Costume.EquipCostumeSaveData[(int)drawn.PartType]);
        // The guide's own popup may be open for the next line, so it is left out of the count.
        Assert.Equal(0, Managers.UI.PopupCount - (Shown(Tutorial.TutorialPopup) ? 1 : 0));
        TalkThrough();

        Assert.Equal(158, Step);
        Assert.True(Game.IsTutorialFinished);
        Assert.Equal(0, Managers.UI.PopupCount);
        Assert.Equal(Define.EGameMenu.HomeMenu, Hud.CurrentActiveMenu);
        Assert.All(Hud.MenuBtns, b => Assert.NotEqual(UI_GameSceneMenuBtn.EMenuState.Lock, b.BtnState));
        var worker = Managers.Object.Workers.First(w => w.HasRig);
        Assert.Equal(drawn.TemplateId, worker.WornCostumes[(int)drawn.PartType]);
    }

    [Fact]
    public void A_restart_after_the_first_box_was_drawn_goes_on_after_the_box_steps()
    {
        LoadSaveAtCostumePart();
        TalkThrough();
        Host.RunFor(0.3f);
        TapFramed(Define.EFocusType.UI_GameScene_StoreBtn);
        TapFramed(Define.EFocusType.UI_StoreCostumeMenuSlot_First, 0.3f);
        Assert.Equal(150, Step);

        // Reloads while the box is still opening, after the costume was drawn.
        ReloadGameScene();
        // Steps 150 and 151, the opening and its confirm button, are skipped because their popup
        // is gone after the reload. The click block must be gone too, or no later tap would land.
        Assert.Equal(152, Step);
        Assert.False(Managers.UI.IsBlockAllClick);
        TalkThrough();
        Host.RunFor(0.3f);
        Assert.Equal(154, Step);
    }
}
