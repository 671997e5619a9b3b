/*
 * Shows what a cook zone sells and lets the player unlock its slots and give them recipes. The
 * panel instantiates the slot views once in Init, then SetInfo hands each of them the owner, stage
 * type and matching save record. A slot keeps its own state and redraws from it, and drawing an
 * equipped slot also computes its income and reports it to Managers.Npc. Taps, the equip popup and
 * the staff and costume events all lead back to the slot's Refresh. The poster class stands apart
 * and only swaps a picture for a given recipe id.
 */
#nullable enable

using System.Globalization;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Logic;
using Game.Ui.Popups;
using Game.Vocabulary;
using Game.World;

namespace Game.Ui.Hud;

// The panel above a cook zone: its name and three recipe slots (locked, empty or selling a recipe).
public class UI_NpcCookZoneInteraction : UI_NpcInteraction
{
    public enum Texts { NameText }
    public enum GameObjects { ContentsGroupObj }

    private HorizontalLayoutGroup? _contentGroup;
    /// <summary>
    /// An entry stays null when the slot template is missing or carries no slot component, so code
    /// that walks this array has to allow for null.
    /// </summary>
    private readonly UI_NpcCookZoneSlotInteraction?[] _slots = new UI_NpcCookZoneSlotInteraction?[Define.PANEL_COOKZONE_SLOT_COUNT];
    private Define.EStageType _stageType;

    public IReadOnlyList<UI_NpcCookZoneSlotInteraction?> Slots => _slots;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindObject(typeof(GameObjects));
        var content = GetObject((int)GameObjects.ContentsGroupObj);
        _contentGroup = content?.GetComponent<HorizontalLayoutGroup>();
        // Without the template the panel still counts as initialised: the name can be shown, and
        // the null slots are skipped by SetInfo and Refresh.
        if (Managers.Resource.Load<Template>(ResourceName.UI_NPC_COOKZONE_SLOT) == null)
        {
            Log.Warning("Cook-zone panel: the slot template is missing; the panel stays empty.");
            return true;
        }
        for (int i = 0; i < _slots.Length; i++)
        {
            var go = Managers.Resource.Instantiate(ResourceName.UI_NPC_COOKZONE_SLOT, content?.Transform);
            _slots[i] = go?.GetComponent<UI_NpcCookZoneSlotInteraction>();
            _slots[i]?.Init();
        }
        return true;
    }

    /// <summary>
    /// Slots and save records are paired by index. A slot with no record, because the array is null
    /// or too short, gets no SetInfo and keeps the state it had. The closing Refresh is still
    /// needed for the name, which the slots do not draw.
    /// </summary>
    public override void SetInfo(Npc owner)
    {
        base.SetInfo(owner);
        _stageType = Managers.Npc.GetCookZoneStageTypeByNpcTemplateId(owner.TemplateId);
        var records = Managers.Npc.GetCookZoneSlotSaveDatasByNpcTemplateId(owner.TemplateId);
        for (int i = 0; i < _slots.Length; i++)
            if (_slots[i] is { } slot && records != null && i < records.Length)
                slot.SetInfo(owner, _stageType, i, records[i]);
        Refresh();
    }

    public void Refresh()
    {
        var name = GetText((int)Texts.NameText);
        if (name != null && _owner?.NpcData != null) name.Value = Managers.Locale.GetLocaleString(_owner.NpcData.NpcNameId);
        foreach (var s in _slots) s?.Refresh();
    }

    /// <summary>
    /// Values are redrawn on showing, after the object is active, so the panel reopens with current
    /// bonuses and prices.
    /// </summary>
    public override void ShowHideView(bool isShow)
    {
        base.ShowHideView(isShow);
        if (isShow) Refresh();
    }
}

// One recipe slot of the cook-zone panel.
public class UI_NpcCookZoneSlotInteraction : UI_NpcInteraction
{
    public enum Buttons { BackgroundOpenBtn, BackgroundLockBtn }
    public enum Texts { CoinText, TimeText, LockCurrencyText }
    public enum GameObjects { LockObj, NotEquipObj }
    public enum Images { EquipResultImage }

    private Define.EStageType _stageType;
    public int SlotIndex { get; private set; }
    /// <summary>
    /// Id of the recipe in the slot. It is looked up only in the Equip state; UnEquipResultItem
    /// leaves the old id here until EquipRecipeResult replaces it.
    /// </summary>
    public int TemplateId { get; private set; }
    /// <summary>
    /// Wait time after the staff promotion but before the game-wide reduction, so it can be longer
    /// than the time shown in TimeText.
    /// </summary>
    private float _waitTime;
    /// <summary>
    /// Income after the staff promotion but before the two percentage bonuses, so it can be lower
    /// than the amount shown in CoinText.
    /// </summary>
    private double _incomeAmount;
    private int _ownerTemplateId;
    private int _unlockGem;
    private Define.ECookZoneSlotState _slotstate;

    public Define.ECookZoneSlotState SlotState
    {
        get => _slotstate;
        // Assigning the state redraws the slot but does not store it; OnClickLockBtn and
        // EquipRecipeResult pass it to Managers.Npc and save it themselves.
        set { _slotstate = value; Refresh(); }
    }

    public int UnlockGem => _unlockGem;
    public float WaitTime => _waitTime;
    public double IncomeAmount => _incomeAmount;

    public override bool Init()
    {
        // The early return keeps a repeated call from binding the buttons and subscribing to the
        // game events a second time, which would make one event refresh the slot twice.
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindImage(typeof(Images));
        BindObject(typeof(GameObjects));
        BindButton(typeof(Buttons));
        BindEvent(GetButton((int)Buttons.BackgroundOpenBtn)?.SceneObject, OnClickOpenBtn);
        BindEvent(GetButton((int)Buttons.BackgroundLockBtn)?.SceneObject, OnClickLockBtn);
        var game = Managers.Game;
        game.OnNpcBroadcastEvent += HandleNpcBroadcastEvent;
        game.OnCostumeBroadcastEvent += HandleCostumeBroadcastEvent;
        return true;
    }

    /// <summary>
    /// Init comes first because the Refresh at the end needs the bound controls, and calling it
    /// here lets SetInfo work whether or not the panel has already done so. The state is written to
    /// the field, not the property, so that the slot is drawn once, after the unlock price is
    /// known.
    /// </summary>
    public void SetInfo(Npc owner, Define.EStageType stageType, int slotIndex, NpcCookZoneSlotSaveData saveData)
    {
        Init();
        base.SetInfo(owner);
        _stageType = stageType;
        SlotIndex = slotIndex;
        _ownerTemplateId = owner.TemplateId;
        TemplateId = saveData.EquipTemplateId;
        _slotstate = saveData.SlotState;
        // The price depends on the position alone: index 1 and index 2 have their own constants,
        // and index 0 or any other index costs 0 gems.
        _unlockGem = slotIndex switch
        {
            1 => Define.CONVENIENCE_COOK_ZONE_SECOND_SLOT_GEM,
            2 => Define.CONVENIENCE_COOK_ZONE_THIRD_SLOT_GEM,
            _ => 0,
        };
        Refresh();
    }

    /// <summary>
    /// A state outside these three cases changes nothing on screen.
    /// </summary>
    public void Refresh()
    {
        switch (_slotstate)
        {
            case Define.ECookZoneSlotState.Lock: RefreshLock(); break;
            case Define.ECookZoneSlotState.NotEquip: RefreshNotEquip(); break;
            case Define.ECookZoneSlotState.Equip: RefreshEquip(); break;
        }
    }

    /// <summary>
    /// Each call sets all five elements, so nothing from the previous state stays visible. A new
    /// slot state should go through here as well.
    /// </summary>
    private void Show(bool lockBtn, bool lockObj, bool openBtn, bool notEquip, bool image)
    {
        GetButton((int)Buttons.BackgroundLockBtn)?.SceneObject.SetActive(lockBtn);
        GetObject((int)GameObjects.LockObj)?.SetActive(lockObj);
        GetButton((int)Buttons.BackgroundOpenBtn)?.SceneObject.SetActive(openBtn);
        GetObject((int)GameObjects.NotEquipObj)?.SetActive(notEquip);
        GetImage((int)Images.EquipResultImage)?.SceneObject.SetActive(image);
    }

    private void SetText(Texts which, string value)
    {
        var t = GetText((int)which);
        if (t != null) t.Value = value;
    }

    private void RefreshLock()
    {
        Show(lockBtn: true, lockObj: true, openBtn: false, notEquip: false, image: false);
        SetText(Texts.LockCurrencyText, _unlockGem.ToString(CultureInfo.InvariantCulture));
    }

    private void RefreshNotEquip()
    {
        Show(lockBtn: false, lockObj: false, openBtn: true, notEquip: true, image: false);
        SetText(Texts.CoinText, "-");
        SetText(Texts.TimeText, "-");
    }

    /// <summary>
    /// Draws the recipe on sale and works out its wait time and income. It has an effect beyond the
    /// screen: the income is reported to Managers.Npc, so skipping this refresh after a bonus
    /// changes would leave the reported rate stale as well as the text.
    /// </summary>
    private void RefreshEquip()
    {
        Show(lockBtn: false, lockObj: false, openBtn: true, notEquip: false, image: true);
        // For an unknown recipe the equipped layout is already showing, but the picture, texts,
        // stored amounts and reported income keep their earlier values.
        if (!Managers.Data.NpcRecipeDic.TryGetValue(TemplateId, out var r))
        {
            Log.Warning($"Cook-zone slot {SlotIndex} of {_ownerTemplateId}: recipe {TemplateId} is not in the recipe table.");
            return;
        }
        var image = GetImage((int)Images.EquipResultImage);
        if (image != null) image.Sprite = Managers.Resource.Load<Sprite>(r.SlotImageName)!;

        var game = Managers.Game;
        var npc = Managers.Npc;
        float w = npc.TryGetFirstPromotionWaitTime(_ownerTemplateId, r.DefaultWaitTime);
        _waitTime = w;
        // The reduction is a percentage taken off the promoted time: with w = 10 and a reduction
        // of 20, the result is 10 + 10 * -0.2 = 8.
        float shown = w + w * (game.DecreaseWaitNpcTimePer / -100f);
        SetText(Texts.TimeText, Util.ToShortDecimalString(shown));

        double price = WorldMath.ParseDecimal(r.Price);
        double i = npc.TryGetSecondPromotionPrice(_ownerTemplateId, price);
        _incomeAmount = i;
        // Both bonuses are taken from the promoted price i, so they add up and do not compound.
        // Each is rounded on its own, halves going to the even number: with i = 50 and bonuses of
        // 25 and 10 percent, 12.5 becomes 12 and 5 stays 5, giving 67.
        double b1 = Math.Round(game.IncreaseIncomePer / 100f * (float)i, MidpointRounding.ToEven);
        double b2 = Math.Round(game.IncreaseRecipeIncomePer / 100f * (float)i, MidpointRounding.ToEven);
        double income = i + b1 + b2;
        npc.SetNpcCookZoneCoinPerSec(_stageType, SlotIndex, income);
        SetText(Texts.CoinText, Util.ToCurrencyStringFromDouble(income));
    }

    public void OnClickOpenBtn()
    {
        _owner?.StartClickedAni(null);
        BlockContinuousInputKey();
        // Open popups are closed before the new one is shown; in the other order this call would
        // close the recipe popup too.
        Managers.UI.CloseAllPopupUI();
        var popup = Managers.UI.ShowPopupUI<UI_EquipRecipeResultPopup>();
        popup?.SetInfo(this);
        // Through the hook, so the taps wait for the step: a second tap in its half second would send
        // a second event and skip the recipe's choice.
        Managers.Tutorial.Hook(Define.EFocusType.UI_NpcCookZoneSlotInteraction_BackgroundOpenBtn, 0.5f,
            () => Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.FirstClickedCookZoneSlotOpenBtn));
    }

    public void OnClickLockBtn()
    {
        _owner?.StartClickedAni(null);
        BlockContinuousInputKey();
        var game = Managers.Game;
        // The broadcast is sent only if TryConsumeGem accepts the price, and the slot opens only
        // if the broadcast also returns true. If either refuses, the slot stays locked and the
        // player gets the "need more gems" notice.
        if (game.TryConsumeGem(_unlockGem) &&
            game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusGem, _unlockGem))
        {
            Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxUseGem);
            // The manager receives the new state before SaveGame, so the save is made with the
            // slot already unlocked.
            Managers.Npc.ChangeCookZoneSlotState(_stageType, SlotIndex, Define.ECookZoneSlotState.NotEquip);
            game.SaveGame();
            _slotstate = Define.ECookZoneSlotState.NotEquip;
            Refresh();
            return;
        }
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        Managers.UI.ShowAlertToastNoti(Define.EGameAlertNotiType.NeedMoreGem);
    }

    // The equip popup puts a recipe into the slot.
    public void EquipRecipeResult(int templateId)
    {
        // The id and state are set before Refresh, because RefreshEquip finds the recipe by
        // TemplateId and reports its income for this slot. The game is saved last, after the
        // manager has the new recipe.
        TemplateId = templateId;
        _slotstate = Define.ECookZoneSlotState.Equip;
        Refresh();
        Managers.Npc.SaveEquipCookZoneSlot(_stageType, SlotIndex, TemplateId);
        (_owner as NpcCookZone)?.SetEquipRecipeResultObject(SlotIndex, TemplateId);
        Managers.Game.SaveGame();
    }

    // The equip popup frees the slot's recipe just before it equips another.
    public void UnEquipResultItem()
    {
        // Only an equipped slot has a recipe to give back; for the other states no event is sent.
        // Nothing is saved here, as the equip that follows saves the slot.
        if (_slotstate != Define.ECookZoneSlotState.Equip) return;
        Managers.Game.RecipeDevelopBroadcastEvent(Define.ERecipeItemState.UnEquiped, TemplateId);
        _slotstate = Define.ECookZoneSlotState.NotEquip;
        Refresh();
    }

    /// <summary>
    /// Staff events reach the slots of other cook zones too, hence the id check. Level-ups and
    /// promotions are the two kinds that trigger a redraw here.
    /// </summary>
    public void HandleNpcBroadcastEvent(Define.ENpcBroadcastEventType type, int npcTemplateId, int levelIndex)
    {
        if (npcTemplateId != _ownerTemplateId) return;
        if (type is Define.ENpcBroadcastEventType.LevelUpgrade or Define.ENpcBroadcastEventType.PromotionPurchased) Refresh();
    }

    /// <summary>
    /// There is no owner check because the costume bonuses are read from the game as a whole.
    /// Locked and empty slots show no figure that depends on them.
    /// </summary>
    public void HandleCostumeBroadcastEvent(Define.ECostumeEventType type, CostumeSaveData? data)
    {
        if (_slotstate != Define.ECookZoneSlotState.Equip) return;
        if (type is Define.ECostumeEventType.Equip or Define.ECostumeEventType.UnEquip
            or Define.ECostumeEventType.PerformCombine or Define.ECostumeEventType.CloseCombinePopup)
            RefreshEquip();
    }

    /// <summary>
    /// Removes the two subscriptions made in Init, so the game's events no longer hold or call a
    /// destroyed slot. Without a game object there is nothing to unsubscribe from.
    /// </summary>
    public override void OnDestroy()
    {
        if (Managers.Game == null) return;
        Managers.Game.OnNpcBroadcastEvent -= HandleNpcBroadcastEvent;
        Managers.Game.OnCostumeBroadcastEvent -= HandleCostumeBroadcastEvent;
    }
}

// The poster above a cook-zone slot: the picture of the recipe on sale there.
public class UI_PosterRecipeResult : UI_Base
{
    public enum Images { RecipeImage }

    private Image? _recipeImage;

    // Found among hidden children too: the poster stays hidden until its slot sells a recipe.
    public override bool Init()
    {
        if (!base.Init()) return false;
        string name = nameof(Images.RecipeImage);
        _recipeImage = SceneObject.GetComponentsInChildren<Image>(true).FirstOrDefault(i => i.SceneObject.Name == name);
        if (_recipeImage == null) Log.Error("Failed to bind(" + name + ")");
        return true;
    }

    /// <summary>
    /// If the picture was not found or the recipe id is unknown, the poster keeps the sprite it
    /// has.
    /// </summary>
    public void SetInfo(int tempalateId)
    {
        Init();
        if (_recipeImage == null || !Managers.Data.NpcRecipeDic.TryGetValue(tempalateId, out var r)) return;
        _recipeImage.Sprite = Managers.Resource.Load<Sprite>(r.ResultImageName)!;
    }
}
