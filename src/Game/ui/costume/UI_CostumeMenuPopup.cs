/*
 * Runs the costume screen as a small state machine: the menu state picks the equip, combine or
 * combine-result view, and Refresh redraws everything from the records in Managers.Costume. Clicks
 * and sub views mostly report through a costume broadcast on Managers.Game, which
 * HandleOnCostumeBroadcastEvent turns into data changes and redraws. The views share one inventory
 * list, whose cells are thrown away and made again at each rebuild, so a cell reference must not
 * be kept across one. Order matters: entering the combine view moves the worn costumes into the
 * list, and leaving it has to undo that before totals and slots are drawn.
 */
#nullable enable

using Engine.Diagnostics;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Logic;
using Game.Vocabulary;

namespace Game.Ui.Costume;

// The costume menu: the equip view (three slots on the worker, the effect totals) and the combine
// view over one inventory list. It applies every costume event: equip display, level rises and
// refunds, the combine's choices and its result.
public class UI_CostumeMenuPopup : UI_Popup
{
    public enum Buttons { MoveCombineBtn, MoveEquipBtn }
    public enum GameObjects { UI_CostumeApplySub, UI_CostumeCombineSub, InventoryContentObj, ScrollViewObj }
    public enum Texts { CostumeTopBarTitleText, MoveCombineBtnText, MoveEquipBtnText }

    /// <summary>
    /// Handlers write this field directly and then call Refresh once; assigning the CostumeState
    /// property would already redraw.
    /// </summary>
    private Define.ECostumeMenuState _costumeState;
    /// <summary>
    /// Order counts here: ApplyCombineButton uses a record's Index as a position in this list, so
    /// cells are added in the order of the sorted records and hidden ones stay in.
    /// </summary>
    public List<UI_CostumeInventoryItem> CostumeInventoryItemList = new();
    private UI_CostumeApplySub? _costumeApplySub;
    private UI_CostumeCombineSub? _costumeCombineSub;

    public UI_CostumeApplySub? ApplySub => _costumeApplySub;
    public UI_CostumeCombineSub? CombineSub => _costumeCombineSub;

    /// <summary>
    /// Setting the state redraws the whole menu, even when the value is unchanged.
    /// </summary>
    public Define.ECostumeMenuState CostumeState
    {
        get => _costumeState;
        set { _costumeState = value; Refresh(); }
    }

    /// <summary>
    /// A false result from base.Init ends the method early, so buttons are not bound and the
    /// broadcast is not subscribed a second time.
    /// </summary>
    public override bool Init()
    {
        if (!base.Init()) return false;
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        BindText(typeof(Texts));
        BindEvent(GetButton((int)Buttons.MoveCombineBtn)?.SceneObject, OnClickMoveCombineBtn);
        BindEvent(GetButton((int)Buttons.MoveEquipBtn)?.SceneObject, OnClickMoveEquipBtn);
        // Inactive children are searched too, because one of the two views is normally hidden.
        _costumeApplySub = SceneObject.GetComponentInChildren<UI_CostumeApplySub>(includeInactive: true);
        _costumeCombineSub = SceneObject.GetComponentInChildren<UI_CostumeCombineSub>(includeInactive: true);
        _costumeApplySub?.Init();
        _costumeCombineSub?.Init();
        if (Managers.Game != null)
        {
            // The subscription lasts until OnDestroy, not just while the menu is shown, so a
            // costume event can arrive while it is closed; RefreshCostumeInventoryItems then only
            // marks the list.
            Managers.Game.OnCostumeBroadcastEvent += HandleOnCostumeBroadcastEvent;
        }
        return true;
    }

    /// <summary>
    /// Pairs with the subscription in Init; without it the event would go on holding and calling a
    /// destroyed menu.
    /// </summary>
    public override void OnDestroy()
    {
        if (Managers.Game != null) Managers.Game.OnCostumeBroadcastEvent -= HandleOnCostumeBroadcastEvent;
    }

    // Closed from the combine view: the worn costumes it parked in the list go back on at once.
    public override void OnDisable()
    {
        // The equip view has nothing parked, so there is nothing to undo; the null checks cover a
        // teardown in which the managers are already gone.
        if (_costumeState == Define.ECostumeMenuState.Equip || Managers.Costume == null || Managers.Game == null) return;
        // The field is set rather than the property, since the property would redraw a menu that
        // is being hidden. The data steps below are the same three, in the same order, as in
        // EquipState.
        _costumeState = Define.ECostumeMenuState.Equip;
        Managers.Costume.ClearCombineSlotSaveData();
        Managers.Costume.ExceptEquipedItemInInventoryList();
        Managers.Costume.UpdateAllCostumeEffectTotalValue();
    }

    // Cells bind their children when made, which only works while the menu is shown: a change while it
    // is closed marks the list, and the list is made again when the menu opens.
    private bool _cellsStale;

    public override void OnEnable()
    {
        // Opening through SetInfo makes the list at once; any other opening, at the next frame, when
        // the children are active.
        if (_cellsStale)
            Managers.Coroutine?.InvokeFunc(() =>
            {
                // Checked again because a frame has passed: SetInfo may have made the list and
                // cleared the mark, or the menu may have been destroyed or closed down with its
                // managers.
                if (_cellsStale && IsAlive(this) && Managers.Costume != null) RefreshCostumeInventoryItems();
            }, 0f);
    }

    /// <summary>
    /// Opening starts in the equip view, whatever view was shown last.
    /// </summary>
    public void SetInfo()
    {
        _costumeState = Define.ECostumeMenuState.Equip;
        Refresh();
    }

    /// <summary>
    /// The state method runs first because it rebuilds the list; the scroll position is set last,
    /// when the new cells exist.
    /// </summary>
    public void Refresh()
    {
        switch (_costumeState)
        {
            case Define.ECostumeMenuState.Equip: EquipState(); break;
            case Define.ECostumeMenuState.Combine: CombineState(); break;
            case Define.ECostumeMenuState.CombineResult: CombineResultState(); break;
        }
        CostumeUi.SetText(GetText((int)Texts.CostumeTopBarTitleText)!, CostumeUi.L("UI_COSTUME_TOP_BAR_TITLE"));
        CostumeUi.SetText(GetText((int)Texts.MoveCombineBtnText)!, CostumeUi.L("UI_COSTUME_MOVE_COMBINE_TITLE"));
        CostumeUi.SetText(GetText((int)Texts.MoveEquipBtnText)!, CostumeUi.L("UI_COSTUME_MOVE_EQUIP_TITLE"));
        var scroll = GetObject((int)GameObjects.ScrollViewObj)?.GetComponent<ScrollRect>();
        if (scroll != null)
        {
            // Layout is forced now so that the content has the height of the new cells; otherwise
            // the position would be applied to the old size. A normalized position of 1 is the
            // top.
            Canvas.ForceUpdateCanvases();
            scroll.VerticalNormalizedPosition = 1f;
        }
    }

    /// <summary>
    /// One flag drives both views and both move buttons, so exactly one side is asked to show.
    /// Combine and CombineResult both pass false.
    /// </summary>
    private void ShowViews(bool equip)
    {
        CostumeUi.SetActive(GetObject((int)GameObjects.UI_CostumeApplySub)!, equip);
        CostumeUi.SetActive(GetObject((int)GameObjects.UI_CostumeCombineSub)!, !equip);
        GetButton((int)Buttons.MoveEquipBtn)?.SceneObject.SetActive(!equip);
        GetButton((int)Buttons.MoveCombineBtn)?.SceneObject.SetActive(equip);
    }

    /// <summary>
    /// Data comes before display: the combine choices are dropped, the worn costumes leave the list
    /// and the totals are worked out again, and only then are the slots and the list drawn from the
    /// result.
    /// </summary>
    public void EquipState()
    {
        ShowViews(true);
        var costume = Managers.Costume;
        costume.ClearCombineSlotSaveData();
        costume.ExceptEquipedItemInInventoryList();
        costume.UpdateAllCostumeEffectTotalValue();
        _costumeApplySub?.SetInfo();
        RefreshCostumeInventoryItems();
    }

    /// <summary>
    /// Emptying the slots starts a new choice. The worn costumes must be moved before the list is
    /// rebuilt, or they would have no cell and could not be chosen.
    /// </summary>
    public void CombineState()
    {
        ShowViews(false);
        _costumeCombineSub?.SetInfo();
        Managers.Costume.MoveTempEquipItemsToInventory();
        RefreshCostumeInventoryItems();
    }

    /// <summary>
    /// Differs from CombineState in not moving the worn costumes: that was done when the combine
    /// view opened, and the list still holds them.
    /// </summary>
    public void CombineResultState()
    {
        ShowViews(false);
        _costumeCombineSub?.SetInfo();
        RefreshCostumeInventoryItems();
    }

    /// <summary>
    /// Rebuilds the list from the records instead of updating cells, so marks such as
    /// ClickedForCombine are lost. For that reason it is not called between two choices of the same
    /// combine.
    /// </summary>
    public void RefreshCostumeInventoryItems()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            _cellsStale = true;
            return;
        }
        _cellsStale = false;
        RemoveAllCostumeInventoryItems();
        var costume = Managers.Costume;
        // Sorting comes before the cells are made, because the list takes its order from the
        // records.
        costume.SortInventoryCostumeSaveDataDESC();
        foreach (CostumeSaveData record in costume.InventoryCostumeSaveData) AddInventoryItem(record);
        // Mythic costumes cannot be chosen for a combine. Their cells are hidden but kept in the
        // list, so the positions of the others do not shift.
        if (_costumeState != Define.ECostumeMenuState.Equip)
            foreach (var cell in CostumeInventoryItemList)
                if (cell.RareType == Define.ECostumeRareType.Mythic) cell.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Cells already destroyed elsewhere are skipped, and the list is cleared in the end so that it
    /// holds no dead references.
    /// </summary>
    public void RemoveAllCostumeInventoryItems()
    {
        foreach (var cell in CostumeInventoryItemList)
            if (Component.IsAlive(cell))
            {
                // Out of the layout at once; the object itself goes at the end of the frame.
                cell.SceneObject.SetActive(false);
                cell.SceneObject.Transform.SetParent(null, false);
                Managers.Resource.Destroy(cell.SceneObject);
            }
        CostumeInventoryItemList.Clear();
    }

    public void AddInventoryItem(CostumeSaveData saveData)
    {
        var parent = GetObject((int)GameObjects.InventoryContentObj)?.Transform;
        var cell = Managers.UI.MakeSubItem<UI_CostumeInventoryItem>(parent, nameof(UI_CostumeInventoryItem));
        if (cell == null) return;
        // Init binds the children of the cell, so it has to run before SetInfo fills them.
        cell.Init();
        cell.SetInfo(saveData, Define.ECostumeItemState.Inventory);
        CostumeInventoryItemList.Add(cell);
    }

    /// <summary>
    /// Called once the third slot is filled: the chosen cells keep their mark and the rest stop
    /// taking clicks, hidden ones included.
    /// </summary>
    public void DisableClickItemExceptInCombineSlotItem()
    {
        foreach (var cell in CostumeInventoryItemList)
            if (cell.ItemState != Define.ECostumeItemState.ClickedForCombine) cell.ItemState = Define.ECostumeItemState.DisableClick;
    }

    /// <summary>
    /// Takes one inventory cell as a combine choice and narrows the rest to matching ones. After a
    /// choice of template 12, other cells of template 12 stay open, a cell of template 15 for the
    /// same part is shown but disabled, and cells for another part are hidden. An Index outside the
    /// list is ignored.
    /// </summary>
    public void ApplyCombineButton(CostumeSaveData saveData)
    {
        if (saveData == null || saveData.Index < 0 || saveData.Index >= CostumeInventoryItemList.Count) return;
        // Full slots take no more choices.
        if (Managers.Costume.CombineCostumeSaveData.Count >= 3) return;
        // The chosen cell keeps this mark through the loop below, since its part and template
        // match the record's own.
        CostumeInventoryItemList[saveData.Index].ItemState = Define.ECostumeItemState.ClickedForCombine;
        foreach (var cell in CostumeInventoryItemList)
        {
            if (cell.PartType != saveData.PartType || cell.RareType == Define.ECostumeRareType.Mythic)
                cell.SceneObject.SetActive(false);
            else if (cell.ItemTemplateId() != saveData.TemplateId)
                cell.ItemState = Define.ECostumeItemState.DisableClick;
        }
        // Filling the third slot broadcasts CanCombine from inside this call, and its handler
        // disables each cell without the ClickedForCombine mark, so the marking above has to be
        // finished by now.
        _costumeCombineSub?.ApplyEquipCombineSlot(saveData);
    }

    /// <summary>
    /// Central switch for costume events. Equip and UnEquip only redraw here, while an upgrade or a
    /// refund changes the record first and redraws through CommonEnd.
    /// </summary>
    public void HandleOnCostumeBroadcastEvent(Define.ECostumeEventType eventType, CostumeSaveData? saveData)
    {
        if (IsDestroyed) return;
        var costume = Managers.Costume;
        switch (eventType)
        {
            case Define.ECostumeEventType.Equip:
                _costumeApplySub?.ApplyEquipCostumeItem(Define.ECostumeEventType.Equip, saveData!);
                RefreshCostumeInventoryItems();
                break;
            case Define.ECostumeEventType.UnEquip:
                _costumeApplySub?.ApplyUnEquipCostumeItem(Define.ECostumeEventType.UnEquip, saveData!);
                RefreshCostumeInventoryItems();
                break;
            case Define.ECostumeEventType.InventoryItemClicked:
                // The same click has two meanings: in the equip view it opens the detail popup, in
                // the combine views it offers the costume for a slot.
                if (_costumeState == Define.ECostumeMenuState.Equip)
                {
                    var detail = Managers.UI.ShowPopupUI<UI_CostumeItemDetailPopup>();
                    detail?.SetInfo(saveData);
                }
                else ApplyCombineButton(saveData!);
                break;
            case Define.ECostumeEventType.CanCombine:
                DisableClickItemExceptInCombineSlotItem();
                break;
            case Define.ECostumeEventType.PerformCombine:
                // The combine view merges before it announces; a choice still pending is merged here.
                if (costume.CombineCostumeSaveData.Count > 0) costume.ApplyCombineResult();
                // Refresh in this state resets the combine view through SetInfo, so the slots are
                // emptied and the list shows the records left after the merge.
                _costumeState = Define.ECostumeMenuState.CombineResult;
                Refresh();
                break;
            case Define.ECostumeEventType.CostumeUpgrade:
                costume.UpgradeCostumeLevel(saveData!);
                CommonEnd();
                break;
            case Define.ECostumeEventType.CostumeUpgradeRefund:
                // The refund is priced before ResetUpgradeCostume changes the record it is priced
                // from. A price of zero shows no gem effect, but the reset still runs.
                int gems = costume.GetCostumeUpgradeRefundGemPrice(saveData!);
                if (gems > 0) Managers.UI.CreateRewardCurrencyParticle(Define.ECurrencyType.PlusGem, gems);
                costume.ResetUpgradeCostume(saveData!);
                CommonEnd();
                break;
            case Define.ECostumeEventType.CloseCombinePopup:
                // Sent, among others, when a merge fails; going back through EquipState also drops
                // the choices and takes the worn costumes out of the list.
                _costumeState = Define.ECostumeMenuState.Equip;
                Refresh();
                break;
        }
    }

    /// <summary>
    /// Shared end of a level change. Totals are updated before the apply view is filled, so that it
    /// does not draw from old sums.
    /// </summary>
    private void CommonEnd()
    {
        Managers.Costume.UpdateAllCostumeEffectTotalValue();
        _costumeApplySub?.SetInfo();
        RefreshCostumeInventoryItems();
    }

    public void OnClickMoveCombineBtn()
    {
        CostumeUi.Sfx(Define.ESoundType.SfxBtnClick);
        _costumeState = Define.ECostumeMenuState.Combine;
        Refresh();
    }

    public void OnClickMoveEquipBtn()
    {
        CostumeUi.Sfx(Define.ESoundType.SfxBtnClick);
        _costumeState = Define.ECostumeMenuState.Equip;
        Refresh();
    }

    /// <summary>
    /// Null when the list is empty. The transform belongs to a cell that the next rebuild destroys,
    /// so ask for it again instead of storing it.
    /// </summary>
    public RectTransform? GetGacheFirstItemBtnTransform() =>
        CostumeInventoryItemList.Count > 0 ? CostumeInventoryItemList[0].SceneObject.Transform as RectTransform : null;
}

// The equip view: head, body and hand slots with their upgrade buttons, and the worker wearing them.
public class UI_CostumeApplySub : UI_Base
{
    private UI_CostumeApplyDetailInfo? _applyDetailInfo;
    /// <summary>
    /// Indexed by the number of the costume's part type, the same index that SetInfo uses for the
    /// equipped records.
    /// </summary>
    private UI_CostumeInventoryItem[] _equipSlotInventoryItems = Array.Empty<UI_CostumeInventoryItem>();
    private UI_CostumeSlotUpgradeBtn[] _slotUpgradeBtns = Array.Empty<UI_CostumeSlotUpgradeBtn>();

    public UI_CostumeApplyDetailInfo? DetailInfo => _applyDetailInfo;
    public IReadOnlyList<UI_CostumeInventoryItem> EquipSlots => _equipSlotInventoryItems;
    public IReadOnlyList<UI_CostumeSlotUpgradeBtn> UpgradeBtns => _slotUpgradeBtns;

    public override bool Init()
    {
        if (!base.Init()) return false;
        _applyDetailInfo = SceneObject.GetComponentInChildren<UI_CostumeApplyDetailInfo>(includeInactive: true);
        _applyDetailInfo?.Init();
        // Slots and upgrade buttons are collected in child order and later picked by part number,
        // so the order of the children in the template must follow the part types.
        _equipSlotInventoryItems = SceneObject.GetComponentsInChildren<UI_CostumeInventoryItem>(includeInactive: true).ToArray();
        foreach (var c in _equipSlotInventoryItems) c.Init();
        _slotUpgradeBtns = SceneObject.GetComponentsInChildren<UI_CostumeSlotUpgradeBtn>(includeInactive: true).ToArray();
        foreach (var b in _slotUpgradeBtns) b.Init();
        return true;
    }

    /// <summary>
    /// Draws all three parts from the equipped records. A null record or a template id of 0 counts
    /// as nothing worn and clears that slot, so no earlier costume is left showing.
    /// </summary>
    public void SetInfo()
    {
        _applyDetailInfo?.SetInfo();
        var equipped = Managers.Costume.EquipCostumeSaveData;
        for (int i = 0; i < 3; i++)
        {
            var record = equipped![i];
            if (record != null && record.TemplateId != 0) ApplyEquipCostumeItem(Define.ECostumeEventType.Equip, record);
            else SetEmptyCostumeItem(i);
        }
    }

    /// <summary>
    /// The slot comes from the part type in the costume table, not from the record. A template
    /// missing from the table leaves the slots as they are, and a part without a slot or button in
    /// the template is skipped.
    /// </summary>
    public void ApplyEquipCostumeItem(Define.ECostumeEventType eventType, CostumeSaveData saveData)
    {
        if (eventType != Define.ECostumeEventType.Equip || saveData == null) return;
        var row = CostumeUi.Row(saveData.TemplateId);
        if (row == null) return;
        int part = (int)row.PartType;
        if (part < _equipSlotInventoryItems.Length) _equipSlotInventoryItems[part].SetInfo(saveData, Define.ECostumeItemState.CostumeEquipSlot);
        if (part < _slotUpgradeBtns.Length)
        {
            _slotUpgradeBtns[part].SceneObject.SetActive(true);
            _slotUpgradeBtns[part].SetInfo(saveData);
        }
    }

    /// <summary>
    /// Uses the part stored in the record, so clearing a slot needs no table row.
    /// </summary>
    public void ApplyUnEquipCostumeItem(Define.ECostumeEventType eventType, CostumeSaveData saveData)
    {
        if (eventType != Define.ECostumeEventType.UnEquip || saveData == null) return;
        Empty((int)saveData.PartType);
    }

    public void SetEmptyCostumeItem(int index) => Empty(index);

    /// <summary>
    /// The upgrade button goes with the costume, as an empty slot has nothing to upgrade. Slots and
    /// buttons are checked separately because their counts may differ.
    /// </summary>
    private void Empty(int part)
    {
        if (part >= 0 && part < _equipSlotInventoryItems.Length) _equipSlotInventoryItems[part].SetInfo(null, Define.ECostumeItemState.EquipSlotEmpty);
        if (part >= 0 && part < _slotUpgradeBtns.Length) _slotUpgradeBtns[part].SceneObject.SetActive(false);
    }
}

// The combine view: three slots of one costume kind and the preview of the next grade.
public class UI_CostumeCombineSub : UI_Base
{
    public enum Buttons { CombineBtn }
    public enum GameObjects { DeactiveCombineObj, CombineNewEffectObj }
    public enum Texts { CombineResultItemNameText, CombineResultNewEffectText, CombineText, DeactiveCombineText, RareText }
    public enum Images { NewEffectBgImage, NewEffectLineImage, RareImage, RareLineImage }

    // The template names the preview cell and the three slot cells.
    public const string ResultItemName = "CombineResultItem";
    public const string SlotItemPrefix = "CombineSlotItem";

    /// <summary>
    /// Moves from DeactiveCombine to FirstCostumeEquip when slot 0 is filled, and to ActiveCombine
    /// when slot 2 is. Filling slot 1 changes no state.
    /// </summary>
    private Define.ECostumeCombineState _combineState;
    public UI_CostumeInventoryItem combineResultItem = null!;
    public UI_CostumeInventoryItem[] combineItems = Array.Empty<UI_CostumeInventoryItem>();
    /// <summary>
    /// Preview record of the merged costume, built from the first choice and null while the slots
    /// are empty. It serves display and the result id only.
    /// </summary>
    private CostumeSaveData? _upgradeTempSaveData;
    private int _effectId;
    private string _effectNameId = "";

    public Define.ECostumeCombineState CombineState
    {
        get => _combineState;
        set { _combineState = value; Refresh(); }
    }

    public CostumeSaveData? PreviewSaveData => _upgradeTempSaveData;

    /// <summary>
    /// Cells assigned beforehand are kept; otherwise they are found by name, from CombineSlotItem0
    /// to CombineSlotItem2. Missing ones are dropped, which can leave fewer than three, and
    /// OnClickCombineBtn then does nothing.
    /// </summary>
    public override bool Init()
    {
        if (!base.Init()) return false;
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        BindText(typeof(Texts));
        BindImage(typeof(Images));
        BindEvent(GetButton((int)Buttons.CombineBtn)?.SceneObject, OnClickCombineBtn);
        combineResultItem ??= (Util.FindChild<UI_CostumeInventoryItem>(SceneObject, ResultItemName, true))!;
        if (combineItems.Length == 0)
            combineItems = Enumerable.Range(0, 3)
                .Select(i => Util.FindChild<UI_CostumeInventoryItem>(SceneObject, SlotItemPrefix + i, true))
                .Where(c => c != null).ToArray()!;
        combineResultItem?.Init();
        foreach (var c in combineItems) c.Init();
        return true;
    }

    /// <summary>
    /// Starts a new choice: whatever was in the slots and the preview is cleared.
    /// </summary>
    public void SetInfo()
    {
        _combineState = Define.ECostumeCombineState.DeactiveCombine;
        Refresh();
    }

    public void Refresh()
    {
        switch (_combineState)
        {
            case Define.ECostumeCombineState.DeactiveCombine: SetDeactiveState(); break;
            case Define.ECostumeCombineState.FirstCostumeEquip: SetFirstCostumeEquipState(); break;
            case Define.ECostumeCombineState.ActiveCombine: SetActiveState(); break;
        }
        CostumeUi.SetText(GetText((int)Texts.CombineText)!, CostumeUi.L("UI_COSTUME_COMBINE_BTN"));
        CostumeUi.SetText(GetText((int)Texts.DeactiveCombineText)!, CostumeUi.L("UI_COSTUME_COMBINE_BTN"));
    }

    /// <summary>
    /// CombineSlotEmpty is more than a look: ApplyEquipCombineSlot searches for that state to find
    /// a free slot, so setting it here is what opens the slots again.
    /// </summary>
    public void SetDeactiveState()
    {
        GetButton((int)Buttons.CombineBtn)?.SceneObject.SetActive(false);
        CostumeUi.SetActive(GetObject((int)GameObjects.DeactiveCombineObj)!, true);
        foreach (var c in combineItems) c.SetInfo(null, Define.ECostumeItemState.CombineSlotEmpty);
        combineResultItem?.SetInfo(null, Define.ECostumeItemState.CombineSlotEmpty);
        _upgradeTempSaveData = null;
        CostumeUi.SetText(GetText((int)Texts.CombineResultItemNameText)!, "?");
        CostumeUi.SetActive(GetObject((int)GameObjects.CombineNewEffectObj)!, false);
        // No grade to name until a costume is chosen.
        GetImage((int)Images.RareImage)?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Draws the name, grade, colours and effect of the preview record, so _upgradeTempSaveData
    /// must be set before the state changes to FirstCostumeEquip.
    /// </summary>
    public void SetFirstCostumeEquipState()
    {
        var row = _upgradeTempSaveData == null ? null : CostumeUi.Row(_upgradeTempSaveData.TemplateId);
        if (row == null)
        {
            // A costume without a next grade has no preview.
            CostumeUi.SetText(GetText((int)Texts.CombineResultItemNameText)!, "?");
            CostumeUi.SetActive(GetObject((int)GameObjects.CombineNewEffectObj)!, false);
            return;
        }
        GetImage((int)Images.RareImage)?.SceneObject.SetActive(true);
        CostumeUi.SetText(GetText((int)Texts.CombineResultItemNameText)!, CostumeUi.L(row.CostumeNameId));
        CostumeUi.SetText(GetText((int)Texts.RareText)!, CostumeUi.L(row.RareNameId));
        CostumeUi.SetActive(GetObject((int)GameObjects.CombineNewEffectObj)!, true);
        CostumeUi.Tint(GetImage((int)Images.NewEffectBgImage)!, row.RibonBgColorHex);
        CostumeUi.Tint(GetImage((int)Images.RareImage)!, row.RibonBgColorHex);
        CostumeUi.Tint(GetImage((int)Images.NewEffectLineImage)!, row.RibonLineColorHex);
        CostumeUi.Tint(GetImage((int)Images.RareLineImage)!, row.RibonLineColorHex);
        int effectId = CostumeUi.UnlockedEffectId(row, row.RareType);
        if (effectId == 0) return;
        var effect = CostumeUi.Effect(effectId);
        if (effect == null) return;
        _effectId = effectId;
        _effectNameId = effect.CostumeEffectNameId;
        CostumeUi.SetText(GetText((int)Texts.CombineResultNewEffectText)!, CostumeUi.L(_effectNameId) + " " + CostumeUi.Percent(effect.DefaultPerValue));
    }

    /// <summary>
    /// Only swaps the inactive button for the working one; the preview drawn at the first choice
    /// stays as it is.
    /// </summary>
    public void SetActiveState()
    {
        GetButton((int)Buttons.CombineBtn)?.SceneObject.SetActive(true);
        CostumeUi.SetActive(GetObject((int)GameObjects.DeactiveCombineObj)!, false);
    }

    /// <summary>
    /// Puts a costume in the first free slot and hands the same copy to Managers.Costume. Working
    /// on a clone keeps the slot state out of the inventory record.
    /// </summary>
    public void ApplyEquipCombineSlot(CostumeSaveData saveData)
    {
        var copy = saveData.Clone();
        copy.CurrentItemState = Define.ECostumeItemState.CombineEquipSlot;
        int slot = Array.FindIndex(combineItems, c => c.ItemState == Define.ECostumeItemState.CombineSlotEmpty);
        // With no free slot the index is -1 and the method stops before Managers.Costume is told,
        // so slots and stored choices stay in step.
        if (slot < 0) return;
        combineItems[slot].SetInfo(copy, Define.ECostumeItemState.CombineEquipSlot);
        Managers.Costume.AddTempSaveDataToCombineSlot(copy);
        if (slot == 0)
        {
            // The next grade is found by adding one to both template id and rarity: template 12
            // previews as 13. The costume table therefore has to number the grades of a costume
            // consecutively.
            _upgradeTempSaveData = new CostumeSaveData
            {
                Index = 0,
                TemplateId = saveData.TemplateId + 1,
                CostumeLevel = 1,
                RareType = saveData.RareType + 1,
                PartType = saveData.PartType,
                OriginalItemState = saveData.OriginalItemState,
                CurrentItemState = Define.ECostumeItemState.CombineEquipSlot,
            };
            // The cell shows nothing for an id the table lacks (a kind without a next grade).
            if (CostumeUi.Row(_upgradeTempSaveData.TemplateId) != null)
                combineResultItem?.SetInfo(_upgradeTempSaveData, Define.ECostumeItemState.CombineEquipSlot);
            // The setter calls Refresh at once, which reads the preview record, hence its place
            // after the record is built.
            CombineState = Define.ECostumeCombineState.FirstCostumeEquip;
        }
        else if (slot == 2)
        {
            // The button is switched on first, then the broadcast lets the menu lock the cells
            // that were not chosen.
            CombineState = Define.ECostumeCombineState.ActiveCombine;
            Managers.Game.CostumeBroadcastEvent(Define.ECostumeEventType.CanCombine, null);
        }
    }

    /// <summary>
    /// Merges the three chosen costumes, then shows the refund and the result popup and tells the
    /// menu. All values needed afterwards are read first, because the merge and the broadcasts
    /// reset the slots.
    /// </summary>
    public void OnClickCombineBtn()
    {
        if (_combineState != Define.ECostumeCombineState.ActiveCombine || combineItems.Length < 3) return;
        var costume = Managers.Costume;
        // Adds up what was spent on the chosen costumes while their records are still there:
        // refunds of 30, 0 and 20 give 50.
        int gems = 0;
        foreach (var c in combineItems)
            if (c.CostumeSaveData != null) gems += costume.GetCostumeUpgradeRefundGemPrice(c.CostumeSaveData);
        int firstId = combineItems[0].ItemTemplateId();
        // The preview's id is the result; without a preview the same rule applies, so a first id
        // of 12 gives 13.
        int resultId = _upgradeTempSaveData?.TemplateId ?? firstId + 1;
        CostumeUi.Sfx(Define.ESoundType.SfxBtnClick);

        // The merge comes first: gems fly and the result shows only when it was made.
        if (!costume.ApplyCombineResult())
        {
            Log.Warning("Combine: the chosen costumes could not be combined; nothing changed.");
            // Returns the menu to the equip view, which clears the choices and redraws from the
            // unchanged records.
            Managers.Game.CostumeBroadcastEvent(Define.ECostumeEventType.CloseCombinePopup, null);
            return;
        }
        if (gems > 0) Managers.UI.CreateRewardCurrencyParticle(Define.ECurrencyType.PlusGem, gems);
        var popup = Managers.UI.ShowPopupUI<UI_CostumeCombineResultPopup>();
        if (popup != null)
        {
            // The popup gets its own sorting order before it is filled.
            if (popup.UICanvas != null) popup.UICanvas.SortingOrder = SortingOrderLayers.UI_COSTUME_COMBINE_RESULT_POPUP;
            popup.SetInfo(firstId, resultId);
        }
        // Sent after the merge, so the menu rebuilds its list from the new records and does not
        // merge again when no choices are pending.
        Managers.Game.CostumeBroadcastEvent(Define.ECostumeEventType.PerformCombine, null);
        // The menu's handler resets this view through SetInfo as well; setting the state here
        // empties the slots even when no menu is listening.
        CombineState = Define.ECostumeCombineState.DeactiveCombine;
    }
}
