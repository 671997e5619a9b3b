/*
 * Shows a costume's details, the equip slot's upgrade button, the worker preview with its active
 * effects, and the result of a combine. Each view binds its widgets in Init and is filled by
 * SetInfo, which must come after it. The views do not edit save records: buttons spend gems where
 * needed and broadcast costume events through Managers.Game, and listeners do the equipping,
 * upgrading and refunding. The worker preview listens to the same events to change the model's
 * attachments and its effect list. Totals and upgrade prices are read from the managers at each
 * refresh, so a refresh shows a change only once the managers hold it.
 */
#nullable enable

using System.Globalization;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Skeletons;
using Engine.UI;
using Game.Framework;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Logic;
using Game.Vocabulary;

namespace Game.Ui.Costume;

// One owned costume: name, grade, level, its first effect now and after the next level, the effects
// its kind unlocks at higher grades; equip or unequip, upgrade for gems, refund.
public class UI_CostumeItemDetailPopup : UI_Popup
{
    public enum Buttons { EquipBtn, UnEquipBtn, UpgradeBtn, RefundBtn, CloseBtn }
    public enum Texts
    {
        ItemNameText, RibonRareText, IncomeLevelText, FirstEffectTitleText, FirstEffectCurrentValueText, FirstEffectNextValueText,
        UnEquipBtnText, EquipBtnText, UpgradeBtnText, RefundText, UpgradePriceText,
    }
    public enum Images { RibonBgImage, RibonLineImage, ArrowImgae }
    public enum GameObjects { UpgradeBtnObj, CostumeItemArea }

    /// <summary>
    /// The record passed to SetInfo, not a copy. Button events send this reference, and a refresh
    /// re-reads its level, so changes made by listeners show up here.
    /// </summary>
    private CostumeSaveData _originalCostumeSaveData = null!;
    /// <summary>
    /// A copy for the cell in this popup, carrying the DetailInfoSlot state so that the real
    /// record's own states stay untouched.
    /// </summary>
    private CostumeSaveData _tempCostumeSaveData = null!;
    private CostumeData? _costumeData;
    private UI_CostumeInventoryItem? _costumeItem;
    private UI_CostumeEffectPanel[] _costumeEffectPanles = Array.Empty<UI_CostumeEffectPanel>();
    /// <summary>
    /// The price last worked out. It is not updated when the costume is at the top level, and a
    /// click on upgrade computes it afresh.
    /// </summary>
    private int _upgradePrice;

    public CostumeSaveData ShownSaveData => _originalCostumeSaveData;
    public int UpgradePrice => _upgradePrice;
    public IReadOnlyList<UI_CostumeEffectPanel> EffectPanels => _costumeEffectPanles;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindButton(typeof(Buttons));
        BindText(typeof(Texts));
        BindImage(typeof(Images));
        BindObject(typeof(GameObjects));
        BindEvent(GetButton((int)Buttons.EquipBtn)?.SceneObject, OnClickEquipBtn);
        BindEvent(GetButton((int)Buttons.UnEquipBtn)?.SceneObject, OnClickUnEquipBtn);
        BindEvent(GetButton((int)Buttons.UpgradeBtn)?.SceneObject, OnClickUpgradeBtn);
        BindEvent(GetButton((int)Buttons.RefundBtn)?.SceneObject, OnClickRefundBtn);
        BindEvent(GetButton((int)Buttons.CloseBtn)?.SceneObject, OnClickCloseBtn);
        // The cell and the effect panels are found even while inactive, because a panel may have
        // hidden itself for lack of a row. They are initialised here so that SetInfo can fill
        // them.
        _costumeItem = SceneObject.GetComponentInChildren<UI_CostumeInventoryItem>(includeInactive: true);
        _costumeItem?.Init();
        _costumeEffectPanles = SceneObject.GetComponentsInChildren<UI_CostumeEffectPanel>(includeInactive: true).ToArray();
        foreach (var p in _costumeEffectPanles) p.Init();
        return true;
    }

    /// <summary>
    /// A null record leaves the popup as it was. Which of the two equip buttons shows depends on
    /// the record's current state; a state other than CostumeEquipSlot or Inventory leaves both
    /// buttons unchanged.
    /// </summary>
    public void SetInfo(CostumeSaveData? saveData)
    {
        if (saveData == null) return;
        Util.PlayOpenScaleAnimation(GetObject((int)GameObjects.CostumeItemArea)?.Transform);
        _originalCostumeSaveData = saveData;
        if (saveData.CurrentItemState == Define.ECostumeItemState.CostumeEquipSlot)
        {
            GetButton((int)Buttons.EquipBtn)?.SceneObject.SetActive(false);
            GetButton((int)Buttons.UnEquipBtn)?.SceneObject.SetActive(true);
        }
        else if (saveData.CurrentItemState == Define.ECostumeItemState.Inventory)
        {
            GetButton((int)Buttons.EquipBtn)?.SceneObject.SetActive(true);
            GetButton((int)Buttons.UnEquipBtn)?.SceneObject.SetActive(false);
        }
        RefreshDetailUIs();
    }

    /// <summary>
    /// Redraws everything from the original record and is called again after an upgrade or refund.
    /// A template missing from the table stops it before any text or colour changes.
    /// </summary>
    public void RefreshDetailUIs()
    {
        var s = _originalCostumeSaveData;
        if (s == null) return;
        _tempCostumeSaveData = new CostumeSaveData
        {
            Index = 0,
            TemplateId = s.TemplateId,
            CostumeLevel = s.CostumeLevel,
            RareType = s.RareType,
            PartType = s.PartType,
            OriginalItemState = Define.ECostumeItemState.DetailInfoSlot,
            CurrentItemState = Define.ECostumeItemState.DetailInfoSlot,
        };
        // Stored before RefreshLevelUIs runs, since that method reads the row without a null
        // check.
        _costumeData = CostumeUi.Row(s.TemplateId);
        if (_costumeData == null) return;
        _costumeItem?.SetInfo(_tempCostumeSaveData, Define.ECostumeItemState.DetailInfoSlot);
        CostumeUi.SetText(GetText((int)Texts.EquipBtnText)!, CostumeUi.L("UI_EQUIP_BTN"));
        CostumeUi.SetText(GetText((int)Texts.UnEquipBtnText)!, CostumeUi.L("UI_UNEQUIP_BTN"));
        CostumeUi.SetText(GetText((int)Texts.RefundText)!, CostumeUi.L("UI_UPGRADE_REFUND_BTN"));
        CostumeUi.SetText(GetText((int)Texts.UpgradeBtnText)!, CostumeUi.L("UI_UPGRADE_COSTUME_BTN"));
        CostumeUi.SetText(GetText((int)Texts.ItemNameText)!, CostumeUi.L(_costumeData.CostumeNameId));
        CostumeUi.SetText(GetText((int)Texts.RibonRareText)!, CostumeUi.L(_costumeData.RareNameId));
        RefreshLevelUIs();
        CostumeUi.Tint(GetImage((int)Images.RibonBgImage)!, _costumeData.RibonBgColorHex);
        CostumeUi.Tint(GetImage((int)Images.RibonLineImage)!, _costumeData.RibonLineColorHex);
        // Panel k shows the row at position k + 1 of the costume's type, so the first panel starts
        // one grade above the type's first row.
        for (int k = 0; k < _costumeEffectPanles.Length; k++) _costumeEffectPanles[k].SetInfo(_costumeData.DataId, k);
    }

    /// <summary>
    /// Needs a shown record and its row, both set by RefreshDetailUIs. Without an effect row only
    /// the level text is updated.
    /// </summary>
    public void RefreshLevelUIs()
    {
        int level = _originalCostumeSaveData.CostumeLevel;
        CostumeUi.SetText(GetText((int)Texts.IncomeLevelText)!,
            string.Format(CultureInfo.InvariantCulture, "Lv{0}/{1}", level, Define.COSTUME_MAX_LEVEL));
        var effect = CostumeUi.Effect(_costumeData!.FirstEffectId);
        if (effect == null) return;
        CostumeUi.SetText(GetText((int)Texts.FirstEffectTitleText)!, CostumeUi.L(effect.CostumeEffectNameId));
        // Level 1 gives the plain default value, hence level - 1. With a default of 10 and an
        // increase of 2, level 3 shows 10 + 2 * 2 = 14 now and 10 + 2 * 3 = 16 as the next value.
        CostumeUi.SetText(GetText((int)Texts.FirstEffectCurrentValueText)!, CostumeUi.Percent(effect.DefaultPerValue + effect.IncreaseValue * (level - 1)));
        // At the top level there is no next value, so the arrow, the value and the upgrade button
        // go. They are switched by the flag rather than only hidden, so a refund brings them back.
        bool top = level >= Define.COSTUME_MAX_LEVEL;
        GetText((int)Texts.FirstEffectNextValueText)?.SceneObject.SetActive(!top);
        GetImage((int)Images.ArrowImgae)?.SceneObject.SetActive(!top);
        CostumeUi.SetActive(GetObject((int)GameObjects.UpgradeBtnObj)!, !top);
        if (top) return;
        CostumeUi.SetText(GetText((int)Texts.FirstEffectNextValueText)!, CostumeUi.Percent(effect.DefaultPerValue + effect.IncreaseValue * level));
        _upgradePrice = Managers.Costume.GetCostumeUpgradeGemPrice(_originalCostumeSaveData);
        CostumeUi.SetText(GetText((int)Texts.UpgradePriceText)!, CostumeUi.Number(_upgradePrice));
    }

    /// <summary>
    /// Sends the Equip event for the shown record and closes the popup. During the tutorial step it
    /// first ends the focus, schedules the tutorial event with a 0.1 delay and closes all popups.
    /// </summary>
    public void OnClickEquipBtn()
    {
        CostumeUi.Sfx(Define.ESoundType.SfxBtnClick);
        if (Managers.Tutorial?.IsFocus(Define.EFocusType.UI_CostumeItemDetailPopup_EquipBtn) == true)
        {
            Managers.Tutorial.PerformCloseFocusPopup();
            Managers.Coroutine.InvokeFunc(() => Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedCostumeEquipBtn), 0.1f);
            Managers.UI.CloseAllPopupUI();
        }
        Managers.Game.CostumeBroadcastEvent(Define.ECostumeEventType.Equip, _originalCostumeSaveData);
        // The tutorial branch has already closed every popup, and a listener may have closed this
        // one too, so it is closed only if it is still on top.
        if (Managers.UI.TopPopup == this) Managers.UI.ClosePopupUI(this);
    }

    public void OnClickUnEquipBtn()
    {
        CostumeUi.Sfx(Define.ESoundType.SfxBtnClick);
        Managers.Game.CostumeBroadcastEvent(Define.ECostumeEventType.UnEquip, _originalCostumeSaveData);
        Managers.UI.ClosePopupUI(this);
    }

    public void OnClickUpgradeBtn()
    {
        var s = _originalCostumeSaveData;
        // A costume at the top level has no next level to pay for.
        if (s == null || s.CostumeLevel >= Define.COSTUME_MAX_LEVEL) return;
        var game = Managers.Game;
        // Worked out again at the click, so the amount charged matches the costume's level now and
        // not the last price drawn.
        _upgradePrice = Managers.Costume.GetCostumeUpgradeGemPrice(s);
        // TryConsumeGem is both the check and the payment. When it returns false no event is sent,
        // so the level cannot rise without the gems being spent.
        if (!game.TryConsumeGem(_upgradePrice))
        {
            CostumeUi.Sfx(Define.ESoundType.SfxBtnClick);
            Managers.UI.ShowAlertToastNoti(Define.EGameAlertNotiType.NeedMoreGem);
            return;
        }
        CostumeUi.Sfx(Define.ESoundType.SfxUseGem);
        // The gems are already gone here; this event only reports the amount. The upgrade event
        // follows, and the refresh after it shows the new level if the listeners raised it before
        // the broadcast returned.
        game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusGem, _upgradePrice);
        game.CostumeBroadcastEvent(Define.ECostumeEventType.CostumeUpgrade, s);
        RefreshDetailUIs();
    }

    public void OnClickRefundBtn()
    {
        CostumeUi.Sfx(Define.ESoundType.SfxBtnClick);
        // Level 1 has no upgrades to give back, so the tap only makes its sound. The refund amount
        // is not computed here but left to the event's listeners.
        if (_originalCostumeSaveData == null || _originalCostumeSaveData.CostumeLevel <= 1) return;
        Managers.Game.CostumeBroadcastEvent(Define.ECostumeEventType.CostumeUpgradeRefund, _originalCostumeSaveData);
        RefreshDetailUIs();
    }

    public void OnClickCloseBtn()
    {
        CostumeUi.Sfx(Define.ESoundType.SfxBtnClick);
        Managers.UI.ClosePopupUI(this);
    }

    public RectTransform? GetCostumeEquipBtnTransform() => GetButton((int)Buttons.EquipBtn)?.SceneObject.Transform as RectTransform;
}

// The upgrade button under an equip slot, with the next level's gem price.
public class UI_CostumeSlotUpgradeBtn : UI_Base
{
    public enum Texts { UpgradePriceText }
    public enum Buttons { UpgradeBtn }

    /// <summary>
    /// Price last shown or charged; it keeps its old value once the costume reaches the top level.
    /// </summary>
    private int _upgradeGemPrice;
    public CostumeSaveData _cosutmeSaveData = null!;

    public int UpgradeGemPrice => _upgradeGemPrice;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindButton(typeof(Buttons));
        BindEvent(GetButton((int)Buttons.UpgradeBtn)?.SceneObject, OnClickUpgradeBtn);
        return true;
    }

    public void SetInfo(CostumeSaveData saveData)
    {
        _cosutmeSaveData = saveData;
        Refresh();
    }

    /// <summary>
    /// Call it again whenever the costume's level changes. It hides the whole button at the top
    /// level and shows it again below that, so the same object can serve another costume or a
    /// refunded one.
    /// </summary>
    public void Refresh()
    {
        if (_cosutmeSaveData == null) return;
        // The same test as level >= maximum: with a maximum of 10, level 9 still shows the button
        // and level 10 hides it.
        if (_cosutmeSaveData.CostumeLevel > Define.COSTUME_MAX_LEVEL - 1)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        _upgradeGemPrice = Managers.Costume.GetCostumeUpgradeGemPrice(_cosutmeSaveData);
        CostumeUi.SetText(GetText((int)Texts.UpgradePriceText)!, CostumeUi.Number(_upgradeGemPrice));
    }

    /// <summary>
    /// Pays and broadcasts in the same order as the detail popup, but does not redraw itself
    /// afterwards: the new price appears when Refresh or SetInfo is called next.
    /// </summary>
    public void OnClickUpgradeBtn()
    {
        if (_cosutmeSaveData == null || _cosutmeSaveData.CostumeLevel >= Define.COSTUME_MAX_LEVEL) return;
        var game = Managers.Game;
        _upgradeGemPrice = Managers.Costume.GetCostumeUpgradeGemPrice(_cosutmeSaveData);
        if (!game.TryConsumeGem(_upgradeGemPrice))
        {
            CostumeUi.Sfx(Define.ESoundType.SfxBtnClick);
            Managers.UI.ShowAlertToastNoti(Define.EGameAlertNotiType.NeedMoreGem);
            return;
        }
        CostumeUi.Sfx(Define.ESoundType.SfxUseGem);
        game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusGem, _upgradeGemPrice);
        game.CostumeBroadcastEvent(Define.ECostumeEventType.CostumeUpgrade, _cosutmeSaveData);
    }
}

// The worker wearing the equipped costumes, the total income bonus and the other active effects.
public class UI_CostumeApplyDetailInfo : UI_Base
{
    public enum Texts { TotalIncomeEffectTitleText, TotalIncomeEffectValueText, EffectsEmptyText }
    public enum GameObjects { CharacterModelObj }

    public const string ModelSkeletonKey = "WorkerBear01_SkeletonData";

    private SkeletonGraphic? _skeletonGraphic;
    private Skeleton? _skeleton;
    /// <summary>
    /// Looked up once in Init and null if the model has no skeleton or lacks the slot; Attach then
    /// does nothing, so the rest of the view works without a model.
    /// </summary>
    private Slot? _headSlot, _bodySlot, _lArmSlot, _rArmSlot, _handSlot;
    private UI_CostumeAdditionalEffectSlot[] _additionalEffectSlots = Array.Empty<UI_CostumeAdditionalEffectSlot>();

    public SkeletonGraphic? Model => _skeletonGraphic;
    public IReadOnlyList<UI_CostumeAdditionalEffectSlot>? EffectSlots => _additionalEffectSlots;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindObject(typeof(GameObjects));
        var model = GetObject((int)GameObjects.CharacterModelObj);
        _skeletonGraphic = model?.GetComponent<SkeletonGraphic>();
        // A graphic that already has a skeleton is kept as it is. Otherwise the asset is loaded,
        // and the sprite resolver and the looping idle animation are set only if Initialize
        // succeeds.
        if (_skeletonGraphic != null && _skeletonGraphic.Skeleton == null)
        {
            var asset = Managers.Resource?.Load<SkeletonAssetText>(ModelSkeletonKey);
            if (asset != null && _skeletonGraphic.Initialize(asset))
            {
                _skeletonGraphic.SpriteResolver = key => Managers.Resource!.Load<Sprite>(key);
                _skeletonGraphic.SetAnimation(0, AnimName.IDLE, true);
            }
        }
        // Read after the block above, since the skeleton may have been created just there; the
        // slot lookups below depend on it.
        _skeleton = _skeletonGraphic?.Skeleton;
        _headSlot = _skeleton?.FindSlot(Define.SPINE_HEAD_ITEM_SLOT);
        _bodySlot = _skeleton?.FindSlot(Define.SPINE_BODY_SLOT);
        _lArmSlot = _skeleton?.FindSlot(Define.SPINE_LARM_SLOT);
        _rArmSlot = _skeleton?.FindSlot(Define.SPINE_RARM_SLOT);
        _handSlot = _skeleton?.FindSlot(Define.SPINE_RARM_ITEM_SLOT);
        _additionalEffectSlots = SceneObject.GetComponentsInChildren<UI_CostumeAdditionalEffectSlot>(includeInactive: true).ToArray();
        foreach (var s in _additionalEffectSlots) s.Init();
        if (Managers.Game != null)
        {
            // Paired with the removal in OnDestroy. Without it the game object behind
            // Managers.Game would keep a reference to this view and go on calling it after its
            // destruction.
            Managers.Game.OnCostumeBroadcastEvent += HandleCostumeBroadcastEvent;
        }
        return true;
    }

    public override void OnDestroy()
    {
        if (Managers.Game != null) Managers.Game.OnCostumeBroadcastEvent -= HandleCostumeBroadcastEvent;
    }

    // The attachment a slot of the model shows, or null.
    public string? AttachmentOf(string slotName) => _skeleton?.FindSlot(slotName)?.Attachment?.Name;

    /// <summary>
    /// Dresses the model from the equipped records. A null record or template id 0 counts as
    /// nothing worn and leaves its slots alone. The Refresh at the end matters when no costume is
    /// worn, because the loop then never reaches one.
    /// </summary>
    public void SetInfo()
    {
        foreach (var record in Managers.Costume.EquipCostumeSaveData!)
            if (record != null && record.TemplateId != 0) RefreshEquipCostume(record);
        Refresh();
    }

    /// <summary>
    /// Chooses the slots by the row's part: head and hand costumes use one slot, a body costume
    /// also dresses both arms. With a null record or an unknown template the model stays as it is,
    /// but the effect texts are still refreshed.
    /// </summary>
    public void RefreshEquipCostume(CostumeSaveData saveData)
    {
        var row = saveData == null ? null : CostumeUi.Row(saveData.TemplateId);
        if (row != null)
        {
            switch (row.PartType)
            {
                case Define.ECostumePartType.Head: Attach(_headSlot!, row.SpineName); break;
                case Define.ECostumePartType.Body:
                    Attach(_bodySlot!, row.SpineName);
                    Attach(_lArmSlot!, row.LArmSpineName);
                    Attach(_rArmSlot!, row.RArmSpineName);
                    break;
                case Define.ECostumePartType.Hand: Attach(_handSlot!, row.SpineName); break;
            }
            Redraw();
        }
        Refresh();
    }

    /// <summary>
    /// Undoes what equipping did for the part. Head and hand slots are emptied, while the body and
    /// arms return to their normal attachments, because clearing them would leave the worker
    /// without a torso and arms.
    /// </summary>
    public void RefreshUnEquipCostume(CostumeSaveData saveData)
    {
        if (saveData != null)
        {
            switch (saveData.PartType)
            {
                case Define.ECostumePartType.Head: Attach(_headSlot!, null); break;
                case Define.ECostumePartType.Body:
                    Attach(_bodySlot!, Define.SPINE_BODY_NORMAL);
                    Attach(_lArmSlot!, Define.SPINE_LARM_NORMAL);
                    Attach(_rArmSlot!, Define.SPINE_RARM_NORMAL);
                    break;
                case Define.ECostumePartType.Hand: Attach(_handSlot!, null); break;
            }
            Redraw();
        }
        Refresh();
    }

    // A costume without art for this rig (an empty sleeve name) leaves the slot as it was.
    private void Attach(Slot slot, string? attachment)
    {
        // Null and empty names differ here: null clears the slot, an empty string keeps its
        // attachment. A name the skeleton does not know keeps it as well and logs a warning.
        if (slot == null || _skeleton == null) return;
        if (string.IsNullOrEmpty(attachment))
        {
            if (attachment == null) slot.Attachment = null;
            return;
        }
        var a = _skeleton.GetAttachment(slot.Data.Name, attachment);
        if (a != null) slot.Attachment = a;
        else Log.Warning($"Costume menu: the model has no attachment \"{attachment}\" in slot \"{slot.Data.Name}\".");
    }

    private void Redraw()
    {
        if (_skeletonGraphic?.Skeleton == null) return;
        // Zero elapsed time keeps the animation where it is. Running both update steps here
        // applies the changed attachments without waiting for the next frame.
        _skeletonGraphic.Update(0);
        _skeletonGraphic.LateUpdate();
    }

    public void Refresh()
    {
        CostumeUi.SetText(GetText((int)Texts.TotalIncomeEffectTitleText)!, CostumeUi.L("UI_TOTAL_INCOME_EFFECT_TITLE"));
        CostumeUi.SetText(GetText((int)Texts.TotalIncomeEffectValueText)!, CostumeUi.Percent(Managers.Game.IncreaseIncomePer));
        // Slot i takes the effect id after the first one, so slot 0 asks for first id + 1. The
        // first id is left out because this list is for effects other than income, whose total has
        // its own text above.
        for (int i = 0; i < _additionalEffectSlots.Length; i++)
            _additionalEffectSlots[i].SetInfo(Define.COSTUME_EFFECT_FIRST_ID + 1 + i);
        // With no effect to list, the box says what would fill it.
        var empty = GetText((int)Texts.EffectsEmptyText);
        if (empty != null)
        {
            // Must follow the loop, since each slot hides itself when its total is 0. ActiveSelf
            // ignores hidden parents, so the answer is right even while the whole panel is closed.
            bool none = !_additionalEffectSlots.Any(s => s.SceneObject.ActiveSelf);
            empty.SceneObject.SetActive(none);
            if (none) empty.Value = CostumeUi.L("UI_COSTUME_EFFECTS_EMPTY");
        }
    }

    /// <summary>
    /// Reacts to Equip and UnEquip only. The totals are read at this moment, so the costume manager
    /// has to be updated before this handler runs for the new values to show. A null record is
    /// tolerated by both methods.
    /// </summary>
    public void HandleCostumeBroadcastEvent(Define.ECostumeEventType eventType, CostumeSaveData? saveData)
    {
        if (IsDestroyed) return;
        if (eventType == Define.ECostumeEventType.Equip) RefreshEquipCostume(saveData!);
        else if (eventType == Define.ECostumeEventType.UnEquip) RefreshUnEquipCostume(saveData!);
    }
}

// One active effect of the equipped costumes other than income.
public class UI_CostumeAdditionalEffectSlot : UI_Base
{
    public enum Texts { AdditionalEffectText }

    private CostumeEffectData? _effectData;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        return true;
    }

    public void SetInfo(int templateId)
    {
        _effectData = CostumeUi.Effect(templateId);
        // An unknown effect id counts as a total of 0 and hides the slot, which is why _effectData
        // can be used without a check further down.
        int total = _effectData == null ? 0 : Managers.Costume.GetCustomeEffectTotalValue(_effectData.CostumeEffectType);
        if (total == 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        CostumeUi.SetText(GetText((int)Texts.AdditionalEffectText)!,
            CostumeUi.L(_effectData!.CostumeEffectNameId) + " " + CostumeUi.Percent(total));
    }
}

// A costume picture by template id (the combine result popup).
public class UI_CostumeCombineItem : UI_Base
{
    public enum Images { SlotBodyEquipImage, SlotHandEquipImage, SlotHeadEquipImage, BgImage, LineImage }
    public enum GameObjects { SlotBodyIconObj, SlotHandIconObj, SlotHeadIconObj }

    private int _templateId;
    private CostumeData _costumeData = null!;

    public int TemplateId => _templateId;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindImage(typeof(Images));
        BindObject(typeof(GameObjects));
        return true;
    }

    /// <summary>
    /// An id missing from the table is still stored in TemplateId, but Refresh then returns early
    /// and the previous picture stays.
    /// </summary>
    public void SetInfo(int templateId)
    {
        _templateId = templateId;
        _costumeData = CostumeUi.Row(templateId)!;
        Refresh();
    }

    public void Refresh()
    {
        if (_costumeData == null) return;
        RefreshPartTypeIcon();
        CostumeUi.Tint(GetImage((int)Images.BgImage)!, _costumeData.BgColorHex);
        CostumeUi.Tint(GetImage((int)Images.LineImage)!, _costumeData.LineColorHex);
    }

    /// <summary>
    /// Needs a row, so call it only after SetInfo has found one; Refresh checks that before coming
    /// here.
    /// </summary>
    public void RefreshPartTypeIcon()
    {
        var part = _costumeData.PartType;
        // The three parts handled below have the values 0 to 2. A part outside that range leaves
        // the icons as they are instead of switching all three off.
        if ((int)part is < 0 or > 2) return;
        void One(Images image, GameObjects icon, Define.ECostumePartType p)
        {
            bool on = part == p;
            GetImage((int)image)?.SceneObject.SetActive(on);
            CostumeUi.SetActive(GetObject((int)icon)!, on);
            if (on) CostumeUi.SetSprite(GetImage((int)image)!, _costumeData.SpriteName);
        }
        One(Images.SlotHeadEquipImage, GameObjects.SlotHeadIconObj, Define.ECostumePartType.Head);
        One(Images.SlotBodyEquipImage, GameObjects.SlotBodyIconObj, Define.ECostumePartType.Body);
        One(Images.SlotHandEquipImage, GameObjects.SlotHandIconObj, Define.ECostumePartType.Hand);
    }
}

// The result of a combine: the three consumed costumes and the new one with the effect it unlocks.
public class UI_CostumeCombineResultPopup : UI_Popup
{
    public enum Buttons { UI_ConfirmBtn }
    public enum Images { RareImage, RareLine }
    public enum Texts { CombineTitleText, RareText, NameText, AdditionalEffectTitleText, ConfirmText }

    /// <summary>
    /// These names must match the child objects in the popup, because Init finds the pictures by
    /// name; the consumed ones end in 0, 1 and 2.
    /// </summary>
    public const string ResultItemName = "CombineResultPicture";
    public const string ConsumedItemPrefix = "CombineConsumedPicture";

    public UI_CostumeCombineItem[] _combineItems = Array.Empty<UI_CostumeCombineItem>();
    public UI_CostumeCombineItem _combineResultItem = null!;
    private UI_CostumeEffectPanel? _costumeEffectPanel;

    public UI_CostumeEffectPanel? EffectPanel => _costumeEffectPanel;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindImage(typeof(Images));
        BindButton(typeof(Buttons));
        BindEvent(GetButton((int)Buttons.UI_ConfirmBtn)?.SceneObject, OnClickConfirmBtn);
        _costumeEffectPanel = SceneObject.GetComponentInChildren<UI_CostumeEffectPanel>(includeInactive: true);
        _costumeEffectPanel?.Init();
        // A picture assigned beforehand is kept, and the search by name runs only when there is
        // none. The consumed pictures below follow the same rule.
        _combineResultItem ??= (Util.FindChild<UI_CostumeCombineItem>(SceneObject, ResultItemName, true))!;
        // Children that are not found are dropped, so the array can hold fewer than three pictures
        // and code using it should loop rather than index.
        if (_combineItems.Length == 0)
            _combineItems = Enumerable.Range(0, 3)
                .Select(i => Util.FindChild<UI_CostumeCombineItem>(SceneObject, ConsumedItemPrefix + i, true))
                .Where(c => c != null).ToArray()!;
        foreach (var c in _combineItems) c.Init();
        _combineResultItem?.Init();
        return true;
    }

    /// <summary>
    /// The first argument is a template id, not an index, and all consumed pictures show that one
    /// costume.
    /// </summary>
    public void SetInfo(int combineTemplateInd, int resultTemplateId)
    {
        foreach (var c in _combineItems) c.SetInfo(combineTemplateInd);
        _combineResultItem?.SetInfo(resultTemplateId);
        Refresh(resultTemplateId);
        // The new costume pops in, and the success sound plays as it lands.
        var result = _combineResultItem?.SceneObject.Transform;
        // CombineEvent is passed as the animation's callback. Without a result picture there is no
        // animation to wait for, so it is called directly.
        if (result != null) Util.PlayOpenScaleAnimation(result, 0.25f, CombineEvent);
        else CombineEvent();
    }

    public void Refresh(int resultTemplateId)
    {
        CostumeUi.SetText(GetText((int)Texts.CombineTitleText)!, CostumeUi.L("UI_COSTUME_COMBINE_RESULT_TITLE"));
        CostumeUi.SetText(GetText((int)Texts.AdditionalEffectTitleText)!, CostumeUi.L("UI_COSTUME_NEW_EFFECT_TITLE"));
        CostumeUi.SetText(GetText((int)Texts.ConfirmText)!, CostumeUi.L("UI_CONFIRM_BTM"));
        var row = CostumeUi.Row(resultTemplateId);
        if (row == null) return;
        // The localised names, as everywhere else.
        CostumeUi.SetText(GetText((int)Texts.RareText)!, CostumeUi.L(row.RareNameId));
        CostumeUi.SetText(GetText((int)Texts.NameText)!, CostumeUi.L(row.CostumeNameId));
        CostumeUi.Tint(GetImage((int)Images.RareImage)!, row.RibonBgColorHex);
        CostumeUi.Tint(GetImage((int)Images.RareLine)!, row.RibonLineColorHex);
        // The panel adds 1 to the index it gets, so 1 is taken off here to land on the new
        // costume's own grade. For grade value 3 it receives 2 and shows position 3, which is not
        // locked when that row has the same grade.
        _costumeEffectPanel?.SetInfo(row.DataId, (int)row.RareType - 1);
    }

    public void CombineEvent() => CostumeUi.Sfx(Define.ESoundType.SfxCombineSuccess);

    /// <summary>
    /// The close event carries no record and goes out before the popup is closed, so listeners run
    /// while it is still open.
    /// </summary>
    public void OnClickConfirmBtn()
    {
        CostumeUi.Sfx(Define.ESoundType.SfxBtnClick);
        Managers.Game.CostumeBroadcastEvent(Define.ECostumeEventType.CloseCombinePopup, null);
        Managers.UI.ClosePopupUI(this);
    }
}
