#nullable enable

using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Diagnostics;
using Engine.SceneGraph;
using Engine.Timing;
using Engine.UI;
using Engine.UI.Events;
using Game.Framework;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Logic;
using Game.Ui.Costume;
using Game.Ui.Hud;
using Game.Ui.Popups;
using Game.Ui.Store;
using Game.Ui.Tutorial;
using Game.Vocabulary;
using Game.World;

namespace Game.Progression;

// Runs the scripted first-time tutorial: one table row per step, step n + 1 after step n. Only the
// running step's id is saved; a restarted game runs that step again. It also gates the pointer while
// it frames a control, and keeps every step finishable (see docs/tutorial.md).
public class TutorialManager : IPointerGate
{
    // The steps that unlock a HUD menu: the event they send and how long the taps stay blocked.
    private static readonly Dictionary<Define.ETutorialActioinType, (Define.ETutorialBroadcastEventType evt, float delay)> Unlocks = new()
    {
        [Define.ETutorialActioinType.OpenUpgradeMenu] = (Define.ETutorialBroadcastEventType.UpgradeMenuOpen, 0.1f),
        [Define.ETutorialActioinType.OpenDevelopMenu] = (Define.ETutorialBroadcastEventType.DevelopMenuOpen, 0.1f),
        [Define.ETutorialActioinType.OpenStoreMenu] = (Define.ETutorialBroadcastEventType.StoreMenuOpen, 0.11f),
        [Define.ETutorialActioinType.OpenCostumeMenu] = (Define.ETutorialBroadcastEventType.CostumeMenuOpen, 0.1f),
    };

    private bool _isShowTutorialPopup;
    private bool _isShowFocusPopup;
    private readonly List<TutorialData> _tutorialDataList = new();
    private UI_TutorialPopup? _tutorialPopup;
    private UI_FocusPopup? _focusPopup;

    // After a framed control is used, taps wait this long at most for its step to move on (the longest
    // hook delay is 1 s).
    private const float HoldSeconds = 1.5f;
    // How often the framed control is checked, and how long it may stay covered or hidden before the
    // step recovers (a popup opening or a list being laid out passes within it).
    private const float WatchSeconds = 0.2f;
    private const float SettleSeconds = 0.4f;

    private enum ETrouble { None, Hidden, Covered }

    private RectTransform? _focusTarget;
    private int _holdStep = -1;
    private double _holdUntil;
    private Engine.Routines.Routine? _watchRoutine;
    private int _troubleStep = -1;
    private ETrouble _trouble;
    private double _troubleSince;
    private int _warnedStep = -1;

    // The row of the running step.
    public TutorialData? CurrentTutorialData { get; set; }

    public TutorialSaveData CurrentTutorialSaveData
    {
        get => Managers.Game.CurrentTutorialSaveData;
        set => Managers.Game.CurrentTutorialSaveData = value;
    }

    public IReadOnlyList<TutorialData> TutorialDataList => _tutorialDataList;
    public UI_TutorialPopup? TutorialPopup => _tutorialPopup;
    public UI_FocusPopup? FocusPopup => _focusPopup;

    public void Init()
    {
        _tutorialDataList.Clear();
        _tutorialDataList.AddRange(Managers.Data.TutorialDic.Values);
        _tutorialPopup = null;
        _focusPopup = null;
        _isShowTutorialPopup = false;
        _isShowFocusPopup = false;
        CurrentTutorialData = null;
        _focusTarget = null;
        _holdStep = _troubleStep = _warnedStep = -1;
        _watchRoutine = null;
        var game = Managers.Game;
        game.OnTutorialBroadcastEvent -= HandleTutorialBroadcastEvent;
        game.OnTutorialBroadcastEvent += HandleTutorialBroadcastEvent;
    }

    // A new game starts at the step at that position of the tutorial table (saves).
    public void SetFirstTutorialData(int startTutoIndex)
    {
        var rows = Managers.Data.TutorialDic;
        int id = startTutoIndex >= 0 && startTutoIndex < rows.Count
            ? rows.GetAt(startTutoIndex).Value.DataId
            : Define.TUTORIAL_FIRST_DATA_ID + startTutoIndex;
        CurrentTutorialSaveData = new TutorialSaveData { TemplateId = id, IsTutorialFinihsed = false };
    }

    // The game scene's start: runs the saved step again. A step that frames a control inside a view
    // that a restart has closed (a menu row, a staff panel) goes back to the step that opens the view.
    public void ResumeTutorial(int savedTemplateId)
    {
        EventSystem.Gate = this;
        if (Managers.Game.IsTutorialFinished) return;
        StartTutorial(StepThatOpensTheView(savedTemplateId));
    }

    // The step itself, or the nearest earlier one that frames a HUD button or a world object, when the
    // step's control lives in a view that has to be opened first.
    private static int StepThatOpensTheView(int stepId)
    {
        int id = SkipSoldRecipe(SkipWornCostume(SkipTakenFreeBox(stepId)));
        while (Managers.Data.TutorialDic.TryGetValue(id, out var row) && NeedsOpenedView(row) &&
               Managers.Data.TutorialDic.ContainsKey(id - 1))
            id--;
        return id;
    }

    // The first box was drawn and saved before the restart: its free offer is gone, so the box steps
    // are over and the tutorial goes on after them.
    private static int SkipTakenFreeBox(int id) => SkipStepsDone(id,
        row => row.FocusType is Define.EFocusType.UI_StoreCostumeMenuSlot_First
            or Define.EFocusType.UI_StoreCostumeAnimationWait or Define.EFocusType.UI_GachaPopup_ConfirmBtn,
        () => Managers.Game.GachaAdClickCount != 0);

    // A recipe was put on sale in the kitchen before a restart (its step's event never came): the
    // choosing steps are over, and the recipe they would frame is on sale, so it takes no tap.
    private static int SkipSoldRecipe(int id) => SkipStepsDone(id,
        row => row.FocusType is Define.EFocusType.UI_EquipRecipeResultItem_First
            or Define.EFocusType.UI_EquipRecipeResultPopup_EquipBtn,
        () => Managers.Npc.GetCookZoneSlotSaveDatasByNpcTemplateId(Define.CONVENIENCE_COOK_ZONE_ID)?
            .Any(s => s?.SlotState == Define.ECookZoneSlotState.Equip) == true);

    // A costume was put on before a restart (its step's event never came): the equipping steps are
    // over, and their cells may no longer be there to frame.
    private static int SkipWornCostume(int id) => SkipStepsDone(id,
        row => row.FocusType is Define.EFocusType.UI_CostumeInventoryItem_First
            or Define.EFocusType.UI_CostumeItemDetailPopup_EquipBtn,
        () => Managers.Costume?.EquipCostumeSaveData.Any(c => c != null) == true);

    // A step in a run of steps that the save shows done already moves to the step after the run (the
    // run's last step when the table ends with it); any other step stays.
    private static int SkipStepsDone(int id, Func<TutorialData, bool> inRun, Func<bool> done)
    {
        var rows = Managers.Data.TutorialDic;
        if (!rows.TryGetValue(id, out var current) || !inRun(current) || !done()) return id;
        while (rows.TryGetValue(id, out var row) && inRun(row)) id++;
        return rows.ContainsKey(id) ? id : id - 1;
    }

    // A control of a menu row, a staff panel or a popup: shown only once the player has opened it.
    private static bool NeedsOpenedView(TutorialData row) =>
        row.AcitonType is Define.ETutorialActioinType.Focus or Define.ETutorialActioinType.WaitCostumeAni &&
        (row.FocusType is Define.EFocusType.UI_UpgradeItemSlot_Center_LockActivePurchaseBtn
             or Define.EFocusType.UI_UpgradeItemSlot_Cook_LockActivePurchaseBtn
             or Define.EFocusType.UI_NpcUpgradeInteraction_PurchaseActiveBtn
             or Define.EFocusType.UI_NpcCookZoneSlotInteraction_BackgroundOpenBtn
             or Define.EFocusType.UI_StoreCostumeAnimationWait
             or Define.EFocusType.UI_StoreCostumeMenuSlot_First
             or Define.EFocusType.UI_GachaPopup_ConfirmBtn
             or Define.EFocusType.UI_CostumeInventoryItem_First
             or Define.EFocusType.UI_CostumeItemDetailPopup_EquipBtn
         || PopupOf(row.FocusType) != null);

    public void StartTutorial(int tutorialTemplateId)
    {
        var game = Managers.Game;
        if (game.IsTutorialFinished) return;
        var record = CurrentTutorialSaveData ?? new TutorialSaveData();
        record.TemplateId = tutorialTemplateId;
        CurrentTutorialSaveData = record;
        Refresh(tutorialTemplateId);
        if (!game.IsTutorialFinished) Watch();
    }

    public void ShowNextTutorial() => StartTutorial((CurrentTutorialSaveData?.TemplateId ?? Define.TUTORIAL_FIRST_DATA_ID - 1) + 1);

    public void Refresh(int tutorialTemplateId)
    {
        if (!Managers.Data.TutorialDic.TryGetValue(tutorialTemplateId, out var row))
        {
            // A consistent table never leads here; the tutorial rests with its hooks off.
            CurrentTutorialData = null;
            IsShowTutorialPopup = false;
            IsShowFocusPopup = false;
            Log.Warning($"Tutorial: no step {tutorialTemplateId} in the table.");
            return;
        }
        CurrentTutorialData = row;
        if (!string.IsNullOrEmpty(row.EventLog)) Managers.FirebaseManager?.RecordTutorialStep(row.EventLog);
        if (tutorialTemplateId == Define.TUTORIAL_FIRST_SELL_DONE) Managers.UI.CloseAllPopupUI();

        var game = Managers.Game;
        switch (row.AcitonType)
        {
            case Define.ETutorialActioinType.None:
                IsShowTutorialPopup = false;
                break;
            case Define.ETutorialActioinType.Talk:
                IsShowTutorialPopup = true;
                break;
            case Define.ETutorialActioinType.QuestFirst:
            case Define.ETutorialActioinType.QuestSecond:
            case Define.ETutorialActioinType.QuestThrid:
                IsShowTutorialPopup = false;
                ShowQuestNoti();
                BlockAndContinue(1.0f);
                break;
            case Define.ETutorialActioinType.Focus:
                IsShowTutorialPopup = false;
                RefreshFocus();
                break;
            case Define.ETutorialActioinType.Finish:
                IsShowTutorialPopup = false;
                Managers.UI.CloseAllPopupAndToHome();
                game.IsTutorialFinished = true;
                break;
            case Define.ETutorialActioinType.OpenMarketingBtn:
                IsShowTutorialPopup = false;
                Managers.UI.CloseAllPopupUI();
                game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.MarketingBtnOpen);
                BlockAndContinue(2.0f);
                break;
            case var open when Unlocks.TryGetValue(open, out var unlock):
                IsShowTutorialPopup = false;
                game.TutoriallBroadcastEvent(unlock.evt);
                BlockAndContinue(unlock.delay);
                break;
            case Define.ETutorialActioinType.WaitFirstPaidCustomer:
            case Define.ETutorialActioinType.WaitCreateCustomer:
            case Define.ETutorialActioinType.WaitPaidCustomer:
                IsShowTutorialPopup = false;
                IsShowFocusPopup = false;
                break;
            case Define.ETutorialActioinType.FirstTutorialClear:
                IsShowTutorialPopup = false;
                game.IsTutorialFirstStepFinished = true;
                game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.TutorialFirstStepFinished);
                // A level reached earlier in the tutorial (or before a restart) was kept for this step.
                if (game.PlayerLevel >= Define.TUTORIAL_COSTUME_START_PLAYER_LEVEL) ShowNextTutorial();
                break;
        }
    }

    // Blocks every tap, and after the delay (scaled time) runs the next step, then lifts the block.
    private void BlockAndContinue(float delay)
    {
        Managers.UI.IsBlockAllClick = true;
        Managers.Coroutine.InvokeFunc(() =>
        {
            ShowNextTutorial();
            Managers.UI.IsBlockAllClick = false;
        }, delay);
    }

    public void ShowQuestNoti()
    {
        if (CurrentTutorialData != null) Managers.Quest.ShowTutorialQuestProgressing(CurrentTutorialData.QuestDataId);
    }

    public void RefreshFocus()
    {
        var row = CurrentTutorialData;
        if (row == null) return;
        if (SkipPassedDevelopSteps(row)) return;
        var game = Managers.Game;
        switch (row.FocusType)
        {
            case Define.EFocusType.InGame_ConvenienceCounter:
                game.CanClickedCounter = true;
                FocusWorld(Define.CONVENIENCE_COUNTER_ID, row.FocusType);
                return;
            case Define.EFocusType.InGame_CenterZone:
                game.IsActiveCenterNpcNoti = true;
                game.CanClickedNpcCenterZone = true;
                FocusWorld(Define.CONVENIENCE_CENTER_ZONE_ID, row.FocusType);
                return;
            case Define.EFocusType.InGame_CookZone:
                game.CanClickedNpcCookZone = true;
                FocusWorld(Define.CONVENIENCE_COOK_ZONE_ID, row.FocusType);
                return;
            case Define.EFocusType.UI_NpcUpgradeInteraction_PurchaseActiveBtn:
                FocusPanel(Define.CONVENIENCE_CENTER_ZONE_ID, row.FocusType);
                return;
            case Define.EFocusType.UI_NpcCookZoneSlotInteraction_BackgroundOpenBtn:
                FocusPanel(Define.CONVENIENCE_COOK_ZONE_ID, row.FocusType);
                return;
        }

        var target = TargetRect(row.FocusType);
        bool namesNoControl = row.FocusType is Define.EFocusType.None or Define.EFocusType.UI_StoreCostumeAnimationWait
            or Define.EFocusType.UI_QuestInfo;
        if (target == null && !namesNoControl)
        {
            // The control is not there (its view is not built): no frame, and nothing left on the
            // popup stack to hold back the player's taps.
            IsShowFocusPopup = false;
            Log.Warning($"Tutorial: step {row.DataId} frames {row.FocusType}, which is not on screen.");
            return;
        }
        IsShowFocusPopup = true;
        _focusTarget = target;
        if (Component.IsAlive(_focusPopup!))
        {
            if (target != null) _focusPopup!.SetInfoTargetUI(target);
            else _focusPopup!.HideUI();
        }
    }

    // A restart resumes the development steps at the develop button, but the saved development may
    // be further on: the steps it has passed are skipped, so the framed control is one that can act.
    private bool SkipPassedDevelopSteps(TutorialData row)
    {
        var f = row.FocusType;
        bool placing = f is Define.EFocusType.UI_CookInventoryItem_First or Define.EFocusType.UI_CookInventoryItem_Second
            or Define.EFocusType.UI_CookDevelopMenuPopup_DevelopActiveBtn;
        bool finishing = placing || f == Define.EFocusType.UI_CookDevelopMenuPopup_ProcessingGemBtn;
        bool developing = finishing || f is Define.EFocusType.UI_CookDevelopMenuPopup_CompleteBtn or Define.EFocusType.UI_CookDevelopResultPopup_OkBtn;
        if (!developing) return false;
        var state = Managers.Game.CurrentDevelopRecipeData?.DevelopState ?? Define.ERecipeDevelopState.None;
        int to;
        if (state == Define.ERecipeDevelopState.Processing && placing) to = RowAfter(row, Define.EFocusType.UI_CookDevelopMenuPopup_ProcessingGemBtn, 0);
        else if (state == Define.ERecipeDevelopState.Complete && finishing) to = RowAfter(row, Define.EFocusType.UI_CookDevelopMenuPopup_CompleteBtn, 0);
        else if (state is not (Define.ERecipeDevelopState.Processing or Define.ERecipeDevelopState.Complete) &&
                 Managers.Npc.RecipeDevelopDataDict.Count > 0)
            to = RowAfter(row, Define.EFocusType.UI_CookDevelopResultPopup_OkBtn, 1);
        else return false;
        if (to <= row.DataId) return false;
        StartTutorial(to);
        return true;
    }

    // The id of the first row from this one on that frames the focus type, plus the offset; 0 for none.
    private int RowAfter(TutorialData row, Define.EFocusType focus, int offset)
    {
        int start = _tutorialDataList.IndexOf(row);
        for (int i = Math.Max(0, start); i < _tutorialDataList.Count; i++)
            if (_tutorialDataList[i].FocusType == focus) return _tutorialDataList[i].DataId + offset;
        return 0;
    }

    // The camera glides to the staff member, whose hand shows on arrival; the frame is hidden at once.
    private void FocusWorld(int npcId, Define.EFocusType focus)
    {
        var transition = Managers.Map?.StageTransition;
        void ShowHand() => Managers.Npc.GetTargetNpc(npcId)?.ShowHideHandIndicator(true, focus);
        if (Component.IsAlive(transition!)) transition!.CameraMoveToNpc(npcId, ShowHand);
        else ShowHand();
        IsShowFocusPopup = false;
    }

    private void FocusPanel(int npcId, Define.EFocusType focus)
    {
        IsShowFocusPopup = false;
        Managers.Coroutine.InvokeFunc(() => Managers.Npc.GetTargetNpc(npcId)?.ShowHideHandIndicator(true, focus), 0.2f);
    }

    // The rectangle of the control a focus type names, or null when it names none or is not built.
    private static RectTransform? TargetRect(Define.EFocusType focus)
    {
        var hud = Managers.UI.SceneUI as UI_GameScene;
        bool hudUp = Component.IsAlive(hud!);
        switch (focus)
        {
            case Define.EFocusType.UI_GameScene_UpgradeBtn: return hudUp ? hud!.GetNoneSelectBtnRectTransform(Define.EGameMenu.UpgradeMenu) : null;
            case Define.EFocusType.UI_GameScene_DevelopBtn: return hudUp ? hud!.GetNoneSelectBtnRectTransform(Define.EGameMenu.DevelopMenu) : null;
            case Define.EFocusType.UI_GameScene_HomeBtn: return hudUp ? hud!.GetNoneSelectBtnRectTransform(Define.EGameMenu.HomeMenu) : null;
            case Define.EFocusType.UI_GameScene_StoreBtn: return hudUp ? hud!.GetNoneSelectBtnRectTransform(Define.EGameMenu.StoreMenu) : null;
            case Define.EFocusType.UI_GameScene_CostumeBtn: return hudUp ? hud!.GetNoneSelectBtnRectTransform(Define.EGameMenu.CostumeMenu) : null;
            case Define.EFocusType.UI_CustomerGauge_BackgroundBtn: return hudUp ? hud!.GetMarketingBtnRectTransform() : null;
            case Define.EFocusType.UI_UpgradeItemSlot_Center_LockActivePurchaseBtn:
                return (Managers.UI.GetPopupUI(nameof(UI_UpgradeMenuPopup)) as UI_UpgradeMenuPopup)?.GetCenterNpcPurchaseBtnTransform();
            case Define.EFocusType.UI_UpgradeItemSlot_Cook_LockActivePurchaseBtn:
                return (Managers.UI.GetPopupUI(nameof(UI_UpgradeMenuPopup)) as UI_UpgradeMenuPopup)?.GetCookNpcPurchaseBtnTransform();
            case Define.EFocusType.UI_StoreCostumeMenuSlot_First:
                return Popup<UI_StoreMenuPopup>()?.GetCostumeFirstSlotBtnTransform();
            case Define.EFocusType.UI_GachaPopup_ConfirmBtn:
                return Popup<UI_GachaPopup>()?.GetGachaConfirmBtn();
            case Define.EFocusType.UI_CostumeInventoryItem_First:
                return Popup<UI_CostumeMenuPopup>()?.GetGacheFirstItemBtnTransform();
            case Define.EFocusType.UI_CostumeItemDetailPopup_EquipBtn:
                return Popup<UI_CostumeItemDetailPopup>()?.GetCostumeEquipBtnTransform();
            case Define.EFocusType.None:
            case Define.EFocusType.UI_StoreCostumeAnimationWait:
            case Define.EFocusType.UI_QuestInfo:
                return null;
        }
        return RecipeTarget(focus, out var recipeTarget) ? recipeTarget : null;
    }

    private static T? Popup<T>() where T : UI_Popup => Managers.UI.GetPopupUI(typeof(T).Name) as T;

    // The recipe popups' controls, from the popup cache (the popups are made at the scene's start).
    private static bool RecipeControl(Define.EFocusType focus, out RectTransform? target)
    {
        var ui = Managers.UI;
        var develop = ui.GetPopupUI(nameof(UI_CookDevelopMenuPopup)) as UI_CookDevelopMenuPopup;
        target = null;
        switch (focus)
        {
            case Define.EFocusType.UI_CookDevelopMenuPopup_RecipetBtn: target = develop?.GetRecipeBtnTransform(); return true;
            case Define.EFocusType.UI_CookInventoryItem_First: target = develop?.GetIngredientFirstItemTransform(); return true;
            case Define.EFocusType.UI_CookInventoryItem_Second: target = develop?.GetIngredientSecondItemTransform(); return true;
            case Define.EFocusType.UI_CookDevelopMenuPopup_DevelopActiveBtn: target = develop?.GetDevelopActiveBtnTransform(); return true;
            case Define.EFocusType.UI_CookDevelopMenuPopup_ProcessingGemBtn: target = develop?.GetProcessingGemBtnTransform(); return true;
            case Define.EFocusType.UI_CookDevelopMenuPopup_CompleteBtn: target = develop?.GetCompleteBtnTransform(); return true;
            case Define.EFocusType.UI_RecipePopup_CloseBtn:
                target = (ui.GetPopupUI(nameof(UI_RecipePopup)) as UI_RecipePopup)?.GetCloseBtnTransform();
                return true;
            case Define.EFocusType.UI_CookDevelopResultPopup_OkBtn:
                target = (ui.GetPopupUI(nameof(UI_CookDevelopResultPopup)) as UI_CookDevelopResultPopup)?.GetOkBtnTransform();
                return true;
            case Define.EFocusType.UI_EquipRecipeResultItem_First:
                target = (ui.GetPopupUI(nameof(UI_EquipRecipeResultPopup)) as UI_EquipRecipeResultPopup)?.GetFirstRecipeTransform();
                return true;
            case Define.EFocusType.UI_EquipRecipeResultPopup_EquipBtn:
                target = (ui.GetPopupUI(nameof(UI_EquipRecipeResultPopup)) as UI_EquipRecipeResultPopup)?.GetEquipBtnTransform();
                return true;
        }
        return false;
    }

    private static bool RecipeTarget(Define.EFocusType focus, out RectTransform? target)
    {
        if (!RecipeControl(focus, out target)) return false;
        // A control of a closed popup is not on screen: no frame over nothing.
        if (target != null && !target.SceneObject.ActiveInHierarchy) target = null;
        return true;
    }

    // The popup a focus type's control lives in (a restart has closed it).
    private static string? PopupOf(Define.EFocusType focus) => focus switch
    {
        Define.EFocusType.UI_CookDevelopMenuPopup_RecipetBtn or Define.EFocusType.UI_CookInventoryItem_First
            or Define.EFocusType.UI_CookInventoryItem_Second or Define.EFocusType.UI_CookDevelopMenuPopup_DevelopActiveBtn
            or Define.EFocusType.UI_CookDevelopMenuPopup_ProcessingGemBtn or Define.EFocusType.UI_CookDevelopMenuPopup_CompleteBtn
            => nameof(UI_CookDevelopMenuPopup),
        Define.EFocusType.UI_RecipePopup_CloseBtn => nameof(UI_RecipePopup),
        Define.EFocusType.UI_CookDevelopResultPopup_OkBtn => nameof(UI_CookDevelopResultPopup),
        Define.EFocusType.UI_EquipRecipeResultItem_First or Define.EFocusType.UI_EquipRecipeResultPopup_EquipBtn
            => nameof(UI_EquipRecipeResultPopup),
        _ => null,
    };

    // A framed control was used: the frame closes and every tap is held until its step moves on, so the
    // rest of a double tap cannot reach what lies beneath.
    public void PerformCloseFocusPopup()
    {
        IsShowFocusPopup = false;
        _holdStep = CurrentTutorialSaveData?.TemplateId ?? -1;
        _holdUntil = Time.ScaledSeconds + HoldSeconds;
    }

    // True while taps wait for a used control's step to move on.
    public bool HoldsTaps =>
        _holdStep >= 0 && _holdStep == CurrentTutorialSaveData?.TemplateId && Time.ScaledSeconds < _holdUntil &&
        Managers.Game?.IsTutorialFinished == false;

    // The pointer gate: while a frame stands over a control, a tap reaches that control only (or a view
    // drawn above the frame, which the player can see and close); while taps are held, nothing.
    public bool Allows(Vector2 screenPoint, RaycastResult? hit)
    {
        var game = Managers.Game;
        if (game == null || game.IsTutorialFinished) return true;
        if (HoldsTaps) return false;
        if (_focusTarget == null || !IsShown(_focusPopup) || _focusPopup.Target == null) return true;
        if (hit is { IsUI: true, Canvas: { } canvas } && EventSystem.IsInFront(canvas, _focusPopup.UICanvas)) return true;
        return hit is { Object: { } o } && IsOnTarget(o, _focusTarget, screenPoint);
    }

    // The hit is the control or a part of it, or the button that the control (an icon, a label) is
    // drawn inside or beside, under the point.
    private static bool IsOnTarget(SceneObject hit, RectTransform target, Vector2 screenPoint)
    {
        if (target == null || target.SceneObject.IsDestroyed || !target.SceneObject.ActiveInHierarchy) return false;
        if (hit.Transform.IsChildOf(target)) return true;
        if (!target.ContainsScreenPoint(screenPoint)) return false;
        var handler = EventSystem.FindHandler<IPointerClickHandler>(hit);
        return handler != null && (target.IsChildOf(handler.Transform) || handler.Transform.IsChildOf(target.Parent ?? target));
    }

    // Checks the running step every 0.2 s while the tutorial runs; one chain of checks at a time.
    private void Watch()
    {
        if (_watchRoutine != null && !_watchRoutine.IsDone) return;
        _watchRoutine = Managers.Coroutine?.InvokeFunc(() =>
        {
            _watchRoutine = null;
            if (Managers.Game == null || Managers.Game.IsTutorialFinished) return;
            Watch();
            KeepFinishable();
        }, WatchSeconds);
    }

    // Keeps the running step finishable: a line held back shows again; a framed control covered by
    // another view has that view closed, one whose view was closed goes back to the step that opens it,
    // one that moved is framed anew; a menu button whose menu is open already moves on; a staff member
    // under another's panel has that panel put away; a box closed mid-opening goes on after the box.
    private void KeepFinishable()
    {
        var row = CurrentTutorialData;
        ETrouble trouble;
        UI_Popup? cover = null;
        RectTransform? target = null;
        if (row?.AcitonType == Define.ETutorialActioinType.Talk && _isShowTutorialPopup && !IsShown(_tutorialPopup))
        {
            // The line was held back by a popup above it, or closed by a close-all: it shows again.
            IsShowTutorialPopup = true;
            return;
        }
        if (row == null || HoldsTaps) trouble = ETrouble.None;
        // The box's opening is waited for while its popup shows it; a popup closed under it never ends.
        else if (row.AcitonType == Define.ETutorialActioinType.WaitCostumeAni)
            trouble = IsShown(Popup<UI_GachaPopup>()) ? ETrouble.None : ETrouble.Hidden;
        else if (row.AcitonType == Define.ETutorialActioinType.Focus && WorldTargetOf(row.FocusType) is { } staff)
            trouble = PanelOver(staff) != null ? ETrouble.Covered : ETrouble.None;
        else if (row.AcitonType != Define.ETutorialActioinType.Focus || !FramesAControl(row.FocusType)) trouble = ETrouble.None;
        else if (IsMenuOpenAlready(row.FocusType))
        {
            // The framed menu button is the selected one (home after a restart, a menu opened some
            // other way): it takes no tap, and what its tap would do is done.
            IsShowFocusPopup = false;
            ShowNextTutorial();
            return;
        }
        else
        {
            target = TargetRect(row.FocusType);
            trouble = TroubleOf(target, out cover);
        }
        if (trouble == ETrouble.None)
        {
            _troubleStep = -1;
            if (target == null) return;
            // The frame was closed by somebody else, or the control was made again: frame it anew.
            if (target.SceneObject.ActiveInHierarchy && (!IsShown(_focusPopup) || _focusTarget != target || _focusPopup.Target == null))
                RefreshFocus();
            return;
        }
        // Only a running step has a trouble.
        if (_troubleStep != row!.DataId || _trouble != trouble)
        {
            _troubleStep = row.DataId;
            _trouble = trouble;
            _troubleSince = Time.ScaledSeconds;
            return;
        }
        if (Time.ScaledSeconds - _troubleSince < SettleSeconds) return;
        _troubleStep = -1;
        Recover(row, trouble, cover);
    }

    private void Recover(TutorialData row, ETrouble trouble, UI_Popup? cover)
    {
        if (trouble == ETrouble.Covered && WorldTargetOf(row.FocusType) is { } staff)
        {
            // Another staff member's panel lies over the one to tap: it is put away.
            if (PanelOver(staff) != null) Managers.Npc.DeclickedNpc();
            return;
        }
        if (trouble == ETrouble.Covered)
        {
            if (!CloseUpTo(cover)) WarnOnce(row, "is covered by a view it cannot close");
            else RefreshFocus();
            return;
        }
        int back = StepThatOpensTheView(row.DataId);
        if (back == row.DataId)
        {
            IsShowFocusPopup = false;
            WarnOnce(row, "is not on screen");
            return;
        }
        IsShowFocusPopup = false;
        StartTutorial(back);
    }

    private void WarnOnce(TutorialData row, string what)
    {
        if (_warnedStep == row.DataId) return;
        _warnedStep = row.DataId;
        Log.Warning($"Tutorial: step {row.DataId} frames {row.FocusType}, which {what}.");
    }

    // Closes the popups from the top of the stack down to the covering one (the frame first, so the
    // stack can be unwound). False when the cover is not a popup the stack holds above the control.
    private bool CloseUpTo(UI_Popup? cover)
    {
        var ui = Managers.UI;
        if (!IsShown(cover) || cover == _tutorialPopup || cover == _focusPopup) return false;
        var owner = OwnerOf(_focusTarget);
        IsShowFocusPopup = false;
        for (int guard = 0; guard < 64 && IsShown(cover); guard++)
        {
            var top = ui.TopPopup;
            if (top == null || top == owner || top == _tutorialPopup) return false;
            ui.ClosePopupUI();
        }
        return !IsShown(cover);
    }

    private static UI_Popup? OwnerOf(Transform? t) => UI_FocusPopup.ViewOf(t) as UI_Popup;

    private ETrouble TroubleOf(RectTransform? target, out UI_Popup? cover)
    {
        cover = null;
        if (!UI_FocusPopup.IsViewShown(target)) return ETrouble.Hidden;
        // A control that its open view hides for now (a hire the coins do not cover yet) is waited for.
        if (!target.SceneObject.ActiveInHierarchy) return ETrouble.None;
        // Views drawn above the frame stay the player's to use; the tutorial's own popups never cover.
        var point = target.ScreenCenter;
        var hit = EventSystem.RaycastUI(point, c => c.SortingOrder > SortingOrderLayers.UI_FOCUS_POPUP ||
                                                  OwnerOf(c.Transform) is UI_FocusPopup or UI_TutorialPopup);
        if (hit is not { Object: { } o } || IsOnTarget(o, target, point)) return ETrouble.None;
        cover = OwnerOf(o.Transform);
        return cover != null && cover != OwnerOf(target) ? ETrouble.Covered : ETrouble.None;
    }

    // The staff member a world step points the hand at, or null.
    private static Npc? WorldTargetOf(Define.EFocusType focus) => focus switch
    {
        Define.EFocusType.InGame_ConvenienceCounter => Managers.Npc.GetTargetNpc(Define.CONVENIENCE_COUNTER_ID),
        Define.EFocusType.InGame_CenterZone => Managers.Npc.GetTargetNpc(Define.CONVENIENCE_CENTER_ZONE_ID),
        Define.EFocusType.InGame_CookZone => Managers.Npc.GetTargetNpc(Define.CONVENIENCE_COOK_ZONE_ID),
        _ => null,
    };

    // Another staff member whose open panel takes the taps on this one, or null.
    private static Npc? PanelOver(Npc staff)
    {
        if (!Component.IsAlive(staff) || Engine.Rendering.Camera.Main is not { } cam) return null;
        var p = cam.WorldToScreen(staff.OriginalPosition);
        var hit = EventSystem.RaycastUI(new Vector2(p.X, p.Y), c => c.Space == Engine.Rendering.RenderSpace.Screen);
        var owner = hit?.Object?.GetComponentInParent<Npc>();
        return owner != null && owner != staff && owner.IsInteractionShown ? owner : null;
    }

    private static bool IsMenuOpenAlready(Define.EFocusType focus)
    {
        var (menu, popup) = focus switch
        {
            Define.EFocusType.UI_GameScene_HomeBtn => (Define.EGameMenu.HomeMenu, null),
            Define.EFocusType.UI_GameScene_UpgradeBtn => (Define.EGameMenu.UpgradeMenu, (UI_Popup?)Popup<UI_UpgradeMenuPopup>()),
            Define.EFocusType.UI_GameScene_DevelopBtn => (Define.EGameMenu.DevelopMenu, Popup<UI_CookDevelopMenuPopup>()),
            Define.EFocusType.UI_GameScene_StoreBtn => (Define.EGameMenu.StoreMenu, Popup<UI_StoreMenuPopup>()),
            Define.EFocusType.UI_GameScene_CostumeBtn => (Define.EGameMenu.CostumeMenu, Popup<UI_CostumeMenuPopup>()),
            _ => ((Define.EGameMenu)(-1), null),
        };
        if ((int)menu < 0 || Managers.UI.SceneUI is not UI_GameScene hud || !Component.IsAlive(hud)) return false;
        if ((int)menu >= hud.MenuBtns.Length || hud.MenuBtns[(int)menu].BtnState != UI_GameSceneMenuBtn.EMenuState.Select) return false;
        return menu == Define.EGameMenu.HomeMenu || IsShown(popup);
    }

    // The focus types that frame a control of a view (not a staff member in the world or its panel).
    private static bool FramesAControl(Define.EFocusType focus) => focus is not (Define.EFocusType.None
        or Define.EFocusType.UI_StoreCostumeAnimationWait or Define.EFocusType.UI_QuestInfo
        or Define.EFocusType.InGame_ConvenienceCounter or Define.EFocusType.InGame_CenterZone or Define.EFocusType.InGame_CookZone
        or Define.EFocusType.UI_NpcUpgradeInteraction_PurchaseActiveBtn or Define.EFocusType.UI_NpcCookZoneSlotInteraction_BackgroundOpenBtn);

    // The back key while the tutorial holds the screen: a popup drawn above the tutorial's own (the
    // review, quit or offline-reward popup) is closed, as its own button would; so is a view that covers
    // the framed control. Otherwise the key does nothing.
    public void HandleBackKey()
    {
        var top = Managers.UI.TopPopup;
        var mine = IsShown(_focusPopup) ? (UI_Popup)_focusPopup : IsShown(_tutorialPopup) ? _tutorialPopup : null;
        if (mine != null && IsShown(top) && top != _focusPopup && top != _tutorialPopup && EventSystem.IsInFront(top.UICanvas, mine.UICanvas))
        {
            Managers.UI.ClosePopupUI(top);
            return;
        }
        var row = CurrentTutorialData;
        if (row == null || HoldsTaps || row.AcitonType != Define.ETutorialActioinType.Focus || !FramesAControl(row.FocusType)) return;
        if (TroubleOf(TargetRect(row.FocusType), out var cover) == ETrouble.Covered && CloseUpTo(cover)) RefreshFocus();
    }

    // True while the running step is the one that waits for the target player level.
    public bool IsWaitingForTargetLevel =>
        Managers.Game != null && !Managers.Game.IsTutorialFinished &&
        CurrentTutorialData?.AcitonType == Define.ETutorialActioinType.FirstTutorialClear;

    // True while the tutorial runs and its current row frames the given control.
    public bool IsFocus(Define.EFocusType focus)
    {
        var game = Managers.Game;
        return game != null && !game.IsTutorialFinished && CurrentTutorialData != null && CurrentTutorialData.FocusType == focus;
    }

    // The hook of a framed control: while the running step frames it, closes the frame and sends the
    // step's event after the delay. False (nothing done) at any other time.
    public bool Hook(Define.EFocusType focus, float delay, Action action)
    {
        if (!IsFocus(focus)) return false;
        PerformCloseFocusPopup();
        Managers.Coroutine?.InvokeFunc(() =>
        {
            // The hold ends with the delay: the event moves the step on, and the taps belong to it.
            _holdStep = -1;
            action();
        }, delay);
        return true;
    }

    // While the tutorial shows one of its popups the back key does nothing: closing them would leave
    // the running step with nothing on screen to move it on.
    public bool HoldsScreen =>
        Managers.Game != null && !Managers.Game.IsTutorialFinished &&
        (IsShown(_tutorialPopup) || IsShown(_focusPopup) || HoldsTaps ||
         CurrentTutorialData?.AcitonType == Define.ETutorialActioinType.WaitCostumeAni);

    public void HandleTutorialBroadcastEvent(Define.ETutorialBroadcastEventType type)
    {
        var game = Managers.Game;
        switch (type)
        {
            case Define.ETutorialBroadcastEventType.FirstClickCounterNpc:
                HideHand(Define.CONVENIENCE_COUNTER_ID);
                break;
            case Define.ETutorialBroadcastEventType.FirstClickCenterUpgradeBtn:
                HideHand(Define.CONVENIENCE_CENTER_ZONE_ID);
                break;
            case >= Define.ETutorialBroadcastEventType.ClickedUpgradeMenuBtn and <= Define.ETutorialBroadcastEventType.FirstPaidCustomer:
                ShowNextTutorial();
                break;
            case Define.ETutorialBroadcastEventType.ClickedMarketingBtn:
                ShowNextTutorial();
                game.CustomerBoostFullChargeCount = 0;
                break;
            case Define.ETutorialBroadcastEventType.FirstClickCenterNpc:
                HideHand(Define.CONVENIENCE_COUNTER_ID);
                ShowNextTutorial();
                break;
            case Define.ETutorialBroadcastEventType.CompleteUpgradeCenterNpc:
                game.IsShowCookZoneSlot = true;
                Managers.Npc.DeclickedNpc();
                Managers.Quest.CompletedQuest();
                ShowNextTutorial();
                break;
            case >= Define.ETutorialBroadcastEventType.ClickedCookZonePurchaseBtn and <= Define.ETutorialBroadcastEventType.ClickedDevelopResultPopupOkBtn:
                ShowNextTutorial();
                break;
            case Define.ETutorialBroadcastEventType.FirstClickCookZoneNpc:
            case Define.ETutorialBroadcastEventType.FirstClickedCookZoneSlotOpenBtn:
                HideHand(Define.CONVENIENCE_COOK_ZONE_ID);
                ShowNextTutorial();
                break;
            case >= Define.ETutorialBroadcastEventType.ClickedRecipeResultBtn and <= Define.ETutorialBroadcastEventType.ClickedCostumeEquipBtn:
                ShowNextTutorial();
                break;
            case Define.ETutorialBroadcastEventType.CompletedCustomerCreateQuest:
            case Define.ETutorialBroadcastEventType.CompletedCustomerPaid:
                Managers.Quest.CompletedQuest();
                ShowNextTutorial();
                break;
            case Define.ETutorialBroadcastEventType.ComplateTargetPlayerLevel:
                // Only the step waiting for it moves on; at any other step the level is read again
                // when that step is reached.
                if (IsWaitingForTargetLevel) ShowNextTutorial();
                break;
            case Define.ETutorialBroadcastEventType.ClickedQuestInfoCleared:
                Managers.Coroutine.InvokeFunc(ShowNextTutorial, 0.5f);
                break;
        }
    }

    private static void HideHand(int npcId) =>
        Managers.Npc.GetTargetNpc(npcId)?.ShowHideHandIndicator(false, Define.EFocusType.None);

    public bool IsShowTutorialPopup
    {
        get => _isShowTutorialPopup;
        set
        {
            _isShowTutorialPopup = value;
            if (value)
            {
                // A popup that the back key or a close-all took away is opened again; under a popup
                // drawn above it, which could then not close, it waits for that one to go.
                if (!IsShown(_tutorialPopup))
                {
                    if (OpenAbove(SortingOrderLayers.UI_TUTORIAL_POPUP)) return;
                    _tutorialPopup = Managers.UI.ShowPopupUI<UI_TutorialPopup>();
                    if (_tutorialPopup?.UICanvas != null) _tutorialPopup.UICanvas.SortingOrder = SortingOrderLayers.UI_TUTORIAL_POPUP;
                }
                _tutorialPopup?.ShowTutorialText(CurrentTutorialSaveData?.TemplateId ?? 0);
            }
            else if (_tutorialPopup != null)
            {
                if (IsShown(_tutorialPopup)) ClosePopup(_tutorialPopup);
                _tutorialPopup = null;
            }
        }
    }

    public bool IsShowFocusPopup
    {
        get => _isShowFocusPopup;
        set
        {
            _isShowFocusPopup = value;
            if (value)
            {
                if (IsShown(_focusPopup) || OpenAbove(SortingOrderLayers.UI_FOCUS_POPUP)) return;
                _focusPopup = Managers.UI.ShowPopupUI<UI_FocusPopup>();
                if (_focusPopup?.UICanvas != null) _focusPopup.UICanvas.SortingOrder = SortingOrderLayers.UI_FOCUS_POPUP;
            }
            else if (_focusPopup != null)
            {
                _focusTarget = null;
                if (IsShown(_focusPopup))
                {
                    _focusPopup.HideUI();
                    ClosePopup(_focusPopup);
                }
                _focusPopup = null;
            }
        }
    }

    // The popup on top of the stack is drawn above the given order: a tutorial popup pushed over it
    // would keep it from closing (only the top popup closes), so the tutorial waits for it.
    // A reveal (a new recipe, a costume out of its box) is drawn over the tutorial on purpose and takes
    // taps through it, so the tutorial's views open beneath it.
    private static bool OpenAbove(int order) =>
        Managers.UI.TopPopup is { } top && IsShown(top) && top is not (UI_FocusPopup or UI_TutorialPopup) &&
        top.UICanvas != null && top.UICanvas.SortingOrder > order && top.UICanvas.SortingOrder != SortingOrderLayers.UI_REVEAL_POPUP;

    private static bool IsShown([NotNullWhen(true)] UI_Popup? popup) => Component.IsAlive(popup!) && popup!.SceneObject.ActiveSelf;

    private static void ClosePopup(UI_Popup popup) => Managers.UI.ClosePopupUI(popup);
}
