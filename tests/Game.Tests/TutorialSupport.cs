using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Progression;
using Game.Ui.Hud;
using Game.Vocabulary;
using Game.World;

namespace Game.Tests;

/// <summary>The game scene with the tutorial on, and a player who taps only what each step frames.</summary>
public abstract class TutorialTest : HudTest
{
    protected TutorialTest()
    {
        foreach (var key in global::Game.Templates.WorldTemplates.All.Keys) Assets.Template(key);
    }

    protected TutorialManager Tutorial => Managers.Tutorial;
    protected int Step => Game.CurrentTutorialSaveData.TemplateId;
    protected Define.EFocusType Focus => Tutorial.CurrentTutorialData.FocusType;

    protected void TapWorld(Vector3 world)
    {
        var p = Camera.Main.WorldToScreen(world);
        Click(p.X, p.Y);
    }

    protected void TapScreen(RectTransform rect)
    {
        Canvas.ForceUpdateCanvases();
        var p = rect.ScreenCenter;
        Click(p.X, p.Y);
    }

    // Taps what the running step frames, as a player following the hand would; other steps get time.
    protected void PlayStep()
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

    // The state the first part leaves: the snack corner at level 5 and the kitchen hired (or, short of
    // that, the kitchen's hire still to make).
    protected void FirstPartDone(bool kitchen = true)
    {
        StartGame(tutorial: true);
        var npc = Managers.Npc;
        foreach (int id in kitchen ? new[] { Define.CONVENIENCE_CENTER_ZONE_ID, Define.CONVENIENCE_COOK_ZONE_ID } : new[] { Define.CONVENIENCE_CENTER_ZONE_ID })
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

    protected void RaiseLevelTo(int level)
    {
        while (Game.PlayerLevel < level) Hud.PlayerLevelUp();
        // The level-up gems fly to the counter first; the screen takes no taps meanwhile.
        Host.RunFor(3f);
    }

    // Quits and starts the game again from its save, as a player closing the window would.
    protected void Restart()
    {
        RestartHost();
        StartGame(tutorial: true);
    }

    // The patient path: from wherever the tutorial stands, only what each step frames is tapped, and
    // the level the recipe part waits for is raised through the game's own level-up.
    protected void PlayToFinish(int maxSteps = 400)
    {
        for (int guard = 0; !Game.IsTutorialFinished && guard < maxSteps; guard++)
        {
            if (Tutorial.IsWaitingForTargetLevel && Game.PlayerLevel < Define.TUTORIAL_COSTUME_START_PLAYER_LEVEL)
                RaiseLevelTo(Define.TUTORIAL_COSTUME_START_PLAYER_LEVEL);
            PlayStep();
        }
    }
}
