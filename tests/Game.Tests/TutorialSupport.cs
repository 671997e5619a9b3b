using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Logic;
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
        // A control used a moment ago moves its step on first; a popup come up over the tutorial's
        // (a review request, the quit question) is closed.
        Host.RunUntil(() => !Tutorial.HoldsTaps, 180);
        CloseViewsAboveTheTutorial();
        var row = Tutorial.CurrentTutorialData;
        if (row.AcitonType == Define.ETutorialActioinType.Talk)
        {
            // A line held back by a popup above it shows a moment after that popup closes.
            Host.RunUntil(() => Tutorial.TutorialPopup is { } shown && shown.SceneObject.ActiveSelf, 30);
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
                    CloseStrayPopups();
                    var marketing = Hud.GetMarketingBtnRectTransform();
                    if (marketing.SceneObject.ActiveInHierarchy) TapScreen(marketing);
                    Host.RunFor(0.1f);
                    return;
                // A cleared quest card is tapped for its reward.
                case Define.ETutorialActioinType.QuestClear:
                    CloseStrayPopups();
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
                CloseStrayPopups();
                Host.RunUntil(() => npc.HandIndicator.SceneObject.ActiveSelf, 180);
                BringIntoView(npc.OriginalPosition);
                TapWorld(npc.OriginalPosition);
                Host.RunFor(0.3f);
                return;
            }
            case Define.EFocusType.UI_NpcUpgradeInteraction_PurchaseActiveBtn:
            {
                // Level-ups until the quest's level; coins come from the customers meanwhile.
                var centre = Managers.Npc.GetTargetNpc(Define.CONVENIENCE_CENTER_ZONE_ID);
                CloseStrayPopups();
                var panel = centre.InteractionUI;
                var buy = Child(panel, "PurchaseActiveBtn");
                if (panel.SceneObject.ActiveInHierarchy && buy.ActiveInHierarchy)
                {
                    // A drag (or its glide) may have left the button under the HUD: the street is dragged back.
                    var buyRect = (RectTransform)buy.Transform;
                    BringIntoView(() => buyRect.ScreenCenter, buy);
                    if (buy.ActiveInHierarchy) ClickOn(panel, "PurchaseActiveBtn");
                }
                else if (!panel.SceneObject.ActiveInHierarchy) ReopenPanel(centre);
                else Host.RunFor(1f);
                Host.RunFor(0.2f);
                return;
            }
            case Define.EFocusType.UI_NpcCookZoneSlotInteraction_BackgroundOpenBtn:
            {
                var zone = (NpcCookZone)Managers.Npc.GetTargetNpc(Define.CONVENIENCE_COOK_ZONE_ID);
                CloseStrayPopups();
                // A panel its kitchen holds for open while it is not on screen takes a second tap.
                for (int i = 0; i < 3 && !zone.InteractionUI.SceneObject.ActiveInHierarchy; i++) ReopenPanel(zone);
                Assert.True(Host.RunUntil(() => zone.HandIndicator.SceneObject.ActiveSelf, 60), $"step {row.DataId}: no hand");
                var panel = (UI_NpcCookZoneInteraction)zone.InteractionUI;
                Assert.True(panel.SceneObject.ActiveInHierarchy, "the kitchen's panel is not open");
                var slotBtn = (RectTransform)Child(panel.Slots[0], "BackgroundOpenBtn").Transform;
                BringIntoView(() => slotBtn.ScreenCenter, slotBtn.SceneObject);
                ClickOn(panel.Slots[0], "BackgroundOpenBtn");
                Host.RunFor(0.7f);
                return;
            }
        }
        int at = Step;
        bool framed = Host.RunUntil(() => Step != at || (Tutorial.FocusPopup != null && Tutorial.FocusPopup.IsFrameShown), 120);
        if (Step != at) return;
        Assert.True(framed, $"step {row.DataId} ({row.FocusType}) shows no frame");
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

    // A save well into the game, quit in the middle of the recipe part: level 12, a rich purse, the
    // first shop's staff hired and levelled, the development's book step saved.
    protected void LoadRichSave()
    {
        FirstPartDone();
        Game.IsTutorialFirstStepFinished = true;
        Game.IsDevelopBtnOpened = true;
        Game.IsMarketingBtnOpened = true;
        for (int id = Define.CONVENIENCE_COOK_ZONE_ID + 1; id < Define.CONVENIENCE_COUNTER_ID + 6; id++)
            if (!Managers.Npc.IsNpcPurchased(id)) Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, id);
        for (int i = 0; i < 6; i++) Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.LevelUpgrade, Define.CONVENIENCE_COUNTER_ID);
        Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.PlusCoin, 250000);
        Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.PlusGem, 900);
        RaiseLevelTo(12);
        Managers.UI.CloseAllPopupUI();
        Game.CurrentTutorialSaveData = new TutorialSaveData { TemplateId = 133 };
        Restart();
        Assert.Equal(131, Step);
    }

    // Quits and starts the game again from its save, as a player closing the window would.
    protected void Restart()
    {
        RestartHost();
        StartGame(tutorial: true);
    }

    // The patient path: from wherever the tutorial stands, only what each step frames is tapped, and
    // the level the recipe part waits for is raised through the game's own level-up.
    protected void PlayToFinish(int maxSteps = 5000)
    {
        for (int guard = 0; !Game.IsTutorialFinished && guard < maxSteps; guard++)
        {
            if (Tutorial.IsWaitingForTargetLevel && Game.PlayerLevel < Define.TUTORIAL_COSTUME_START_PLAYER_LEVEL)
                RaiseLevelTo(Define.TUTORIAL_COSTUME_START_PLAYER_LEVEL);
            PlayStep();
        }
    }

    protected void CloseViewsAboveTheTutorial()
    {
        for (int guard = 0; guard < 4 && Managers.UI.TopPopup is { } top && top.SceneObject.ActiveSelf &&
                            top.UICanvas != null && top.UICanvas.SortingOrder > SortingOrderLayers.UI_FOCUS_POPUP; guard++)
        {
            Pointer.PressKey(Engine.Inputs.Key.Escape);
            Host.Step(2);
        }
    }

    // Popups left open over the street are closed with the back key, as a player would.
    protected void CloseStrayPopups()
    {
        for (int guard = 0; guard < 4 && Managers.UI.IsPopupOn && !Tutorial.HoldsScreen; guard++)
        {
            Pointer.PressKey(Engine.Inputs.Key.Escape);
            Host.Step(2);
        }
    }

    // A staff member dragged off the screen, or under the HUD, is dragged back, as a player would.
    protected void BringIntoView(Vector3 world) =>
        BringIntoView(() => { var p = Camera.Main.WorldToScreen(world); return new Vector2(p.X, p.Y); }, null);

    // Drags the street until the point is near the middle and, when a control is named, that control
    // is what a tap there hits (no screen view lies over it).
    protected void BringIntoView(Func<Vector2> point, SceneObject control)
    {
        var area = Screen.GameArea;
        var centre = new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2);
        for (int guard = 0; guard < 4; guard++)
        {
            var at = point();
            bool clear = control != null
                ? Engine.UI.Events.EventSystem.RaycastUI(at)?.Object is { } hit && hit.Transform.IsChildOf(control.Transform)
                : Engine.UI.Events.EventSystem.RaycastUI(at, c => c.Space != RenderSpace.Screen) == null;
            bool middle = Math.Abs(at.X - centre.X) < area.Width * 0.3f && Math.Abs(at.Y - centre.Y) < area.Height * 0.3f;
            if (clear && (middle || control != null)) return;
            if (Vector2.Distance(at, centre) < 20) return;
            // The drag starts on the street, not on a panel or the HUD, which would take it.
            var from = centre;
            foreach (var d in new[] { Vector2.Zero, new(0.3f, 0), new(-0.3f, 0), new(0, 0.25f), new(0, -0.25f), new(0.3f, 0.25f), new(-0.3f, -0.25f), new(0.3f, -0.25f), new(-0.3f, 0.25f) })
            {
                var p = centre + d * new Vector2(area.Width, area.Height);
                if (Engine.UI.Events.EventSystem.RaycastUI(p) == null) { from = p; break; }
            }
            var to = from + (centre - at) * 0.8f;
            to = new Vector2(Math.Clamp(to.X, area.X + 1, area.XMax - 1), Math.Clamp(to.Y, area.Y + 1, area.YMax - 1));
            Pointer.Drag(from, to, 6);
            while (Pointer.PendingSteps > 0) Host.Step();
            Host.RunFor(0.5f);
        }
    }

    // A staff panel closed by a stray tap is opened again by tapping its staff member.
    protected void ReopenPanel(Npc npc)
    {
        CloseStrayPopups();
        // Another staff member's panel is put away first, as a tap on the empty street does.
        if (Managers.Map.StageTransition.SelectedNpc is { } other && other != npc) Managers.Npc.DeclickedNpc();
        BringIntoView(npc.OriginalPosition);
        TapWorld(npc.OriginalPosition);
        Host.RunFor(0.4f);
    }
}
