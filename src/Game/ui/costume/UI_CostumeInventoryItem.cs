/*
 * Draws a costume cell and a grade-effect panel from save records and costume table rows. Init
 * must run first, since it binds the widgets that the other methods look up by enum; SetInfo then
 * supplies the costume. In the cell, SetInfo stores the record and its row and then assigns
 * ItemState, whose setter redraws icons, overlays, level and colours through RefreshState,
 * ShowPart and ShowFilled. A tap changes nothing in the cell itself: OnClickItemBtn checks the
 * state and broadcasts the record through Managers.Game. The effect panel picks one row among
 * those of the costume's type and compares grades to show it locked or active.
 */
#nullable enable

using Engine.Core;
using Engine.Diagnostics;
using Engine.SceneGraph;
using Game.Framework;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Logic;
using Game.Vocabulary;

namespace Game.Ui.Costume;

// A costume cell: the inventory list, the equip and combine slots, the combine preview, the detail
// and the box popups all show one. Its item state says what it is and whether it takes taps.
public class UI_CostumeInventoryItem : UI_Base
{
    public enum Images { BgImage, LineImage, IconImage, SlotBodyEquipImage, SlotHandEquipImage, SlotHeadEquipImage }
    public enum Texts { LevelText, TempIndexText, TempOriginalStateText, TempCurrentStateText, EquipedText }
    public enum Buttons { BgButton }
    public enum GameObjects
    {
        SlotBodyIconObj, SlotHandIconObj, SlotHeadIconObj, EquipCheckObj, EmptyObj, PlusObj, DisableItemObj,
        EquipedItemObj, CostumeInventoryItemObj,
    }

    public enum EParentMode { None = 0, Equip = 1, Combine = 2 }
    public enum EEquipedState { None = 0, Equiped = 1 }

    private Define.ECostumeRareType _rareType;
    private Define.ECostumeItemState _itemState;
    private Define.ECostumePartType _partType;
    private EParentMode _parentMode;
    private EEquipedState _equipedState;
    private CostumeData? _costumeData;

    /// <summary>
    /// Null in an empty slot. Otherwise it is the very record passed to SetInfo, and a tap hands
    /// the same reference on to the event's listeners.
    /// </summary>
    public CostumeSaveData? CostumeSaveData;

    // Off for a cell that only shows (the box popup's result): it then ignores every tap.
    public bool AcceptsTaps { get; set; } = true;

    /// <summary>
    /// Setting the grade repaints the cell, but the colours come from the costume's row, so nothing
    /// is painted until SetInfo has stored one.
    /// </summary>
    public Define.ECostumeRareType RareType
    {
        get => _rareType;
        set { _rareType = value; RefreshColors(); }
    }

    /// <summary>
    /// An assignment redraws the cell from _costumeData even when the state is unchanged, so the
    /// row has to be stored first.
    /// </summary>
    public Define.ECostumeItemState ItemState
    {
        get => _itemState;
        set { _itemState = value; RefreshState(); }
    }

    public Define.ECostumePartType PartType { get => _partType; set => _partType = value; }

    /// <summary>
    /// Setting the mode can override the item state, so it belongs after SetInfo, which stores the
    /// grade tested here and assigns ItemState itself. In Combine a Mythic costume becomes
    /// DisableClick and stops taking taps, while another grade keeps its state; Equip puts the cell
    /// back to Inventory.
    /// </summary>
    public EParentMode ParentMode
    {
        get => _parentMode;
        set
        {
            _parentMode = value;
            if (value == EParentMode.Combine && _rareType == Define.ECostumeRareType.Mythic) ItemState = Define.ECostumeItemState.DisableClick;
            else if (value == EParentMode.Equip) ItemState = Define.ECostumeItemState.Inventory;
        }
    }

    public EEquipedState EquipedState
    {
        get => _equipedState;
        set { _equipedState = value; CostumeUi.SetActive(GetObject((int)GameObjects.EquipedItemObj)!, value == EEquipedState.Equiped); }
    }

    public CostumeData? CostumeData => _costumeData;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindImage(typeof(Images));
        BindText(typeof(Texts));
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        return true;
    }

    /// <summary>
    /// The other states, among them DetailInfoSlot, DisableClick, ClickedForCombine and the two
    /// empty slots, ignore taps.
    /// </summary>
    public static bool TakesTapsIn(Define.ECostumeItemState state) => state is Define.ECostumeItemState.Inventory
        or Define.ECostumeItemState.CostumeEquipSlot or Define.ECostumeItemState.CostumeEquiped;

    /// <summary>
    /// A record whose template is not in the costume table returns before any field changes, so the
    /// cell keeps what it showed. A null record empties the cell only for the two empty-slot
    /// states; with another state it just hides the Temp texts and sets the equipped label.
    /// </summary>
    public void SetInfo(CostumeSaveData? saveData, Define.ECostumeItemState itemState)
    {
        if (saveData != null)
        {
            CostumeData? row = CostumeUi.Row(saveData.TemplateId);
            if (row == null)
            {
                Log.Warning($"Costume cell: costume {saveData.TemplateId} is not in the costume table; not shown.");
                return;
            }
            Util.PlayRotateXAnimation(GetObject((int)GameObjects.CostumeInventoryItemObj)?.Transform, 0f);
            CostumeSaveData = saveData;
            // The row is stored before ItemState is assigned, because that setter draws the part
            // sprite from _costumeData and would otherwise show the previous costume.
            _costumeData = row;
            _rareType = saveData.RareType;
            CostumeUi.Tint(GetImage((int)Images.BgImage)!, row.BgColorHex);
            CostumeUi.Tint(GetImage((int)Images.LineImage)!, row.LineColorHex);
            _partType = saveData.PartType;
            ItemState = itemState;
            // The badge marks a worn costume inside the inventory list. A record whose original
            // state is CostumeEquipSlot gets it when shown as Inventory, but not when shown in the
            // equip slot itself or in the detail popup.
            EquipedState = saveData.OriginalItemState == Define.ECostumeItemState.CostumeEquipSlot && itemState == Define.ECostumeItemState.Inventory
                ? EEquipedState.Equiped : EEquipedState.None;
            CostumeUi.SetText(GetText((int)Texts.LevelText)!, CostumeUi.Number(saveData.CostumeLevel) + "/" + CostumeUi.Number(Define.COSTUME_MAX_LEVEL));
        }
        else if (itemState is Define.ECostumeItemState.EquipSlotEmpty or Define.ECostumeItemState.CombineSlotEmpty)
        {
            CostumeSaveData = null;
            _costumeData = null;
            ItemState = itemState;
            EquipedState = EEquipedState.None;
        }
        foreach (var t in new[] { Texts.TempIndexText, Texts.TempOriginalStateText, Texts.TempCurrentStateText })
            GetText((int)t)?.SceneObject.SetActive(false);
        CostumeUi.SetText(GetText((int)Texts.EquipedText)!, CostumeUi.L("UI_COSTUME_EQUIPPING"));
    }

    private void RefreshColors()
    {
        if (_costumeData == null) return;
        CostumeUi.Tint(GetImage((int)Images.BgImage)!, _costumeData.BgColorHex);
        CostumeUi.Tint(GetImage((int)Images.LineImage)!, _costumeData.LineColorHex);
    }

    /// <summary>
    /// Cells are redrawn in place, so each case sets the check and disable overlays explicitly; a
    /// mark left out would survive from the previous state. CostumeEquiped has no case, and
    /// assigning it leaves the picture as it was.
    /// </summary>
    private void RefreshState()
    {
        switch (_itemState)
        {
            case Define.ECostumeItemState.EquipSlotEmpty:
            case Define.ECostumeItemState.CombineSlotEmpty:
                ShowPart(null);
                Show(GameObjects.EquipCheckObj, false);
                Show(GameObjects.DisableItemObj, false);
                bool equipSlot = _itemState == Define.ECostumeItemState.EquipSlotEmpty;
                // ShowPart has just switched both markers off, so the right one must be turned on
                // after that call: EmptyObj for an equip slot, PlusObj for a combine slot.
                Show(GameObjects.EmptyObj, equipSlot);
                Show(GameObjects.PlusObj, !equipSlot);
                ShowFilled(false);
                break;
            case Define.ECostumeItemState.Inventory:
            case Define.ECostumeItemState.CostumeEquipSlot:
            case Define.ECostumeItemState.DetailInfoSlot:
            case Define.ECostumeItemState.CombineEquipSlot:
                ShowPart(_costumeData);
                Show(GameObjects.DisableItemObj, false);
                Show(GameObjects.EquipCheckObj, false);
                ShowFilled(true);
                break;
            case Define.ECostumeItemState.DisableClick:
                ShowPart(_costumeData);
                Show(GameObjects.DisableItemObj, true);
                Show(GameObjects.EquipCheckObj, false);
                ShowFilled(true);
                break;
            case Define.ECostumeItemState.ClickedForCombine:
                ShowPart(_costumeData);
                Show(GameObjects.DisableItemObj, false);
                Show(GameObjects.EquipCheckObj, true);
                ShowFilled(true);
                break;
        }
    }

    // The grade colours and the level belong to a filled cell; an empty slot shows its plain frame.
    private void ShowFilled(bool filled)
    {
        GetText((int)Texts.LevelText)?.SceneObject.SetActive(filled);
        var bg = GetImage((int)Images.BgImage);
        var line = GetImage((int)Images.LineImage);
        // The fixed colours replace the tint left by an earlier costume; filling the cell again
        // takes the tint from the row.
        if (!filled)
        {
            if (bg != null) bg.Color = new Color(0.93f, 0.89f, 0.82f, 1f);
            if (line != null) line.Color = new Color(0.78f, 0.7f, 0.6f, 1f);
        }
        else RefreshColors();
    }

    private void Show(GameObjects which, bool on) => CostumeUi.SetActive(GetObject((int)which)!, on);

    // Only the images and icons of the row's part are on; the part image shows the row's sprite.
    private void ShowPart(CostumeData? row)
    {
        // A null row gives a null part, which equals none of the three, so every part icon goes
        // off; the empty slots rely on this. It also guarantees that row is not null wherever on
        // is true.
        Define.ECostumePartType? part = row?.PartType;
        void One(Images image, GameObjects icon, Define.ECostumePartType p)
        {
            bool on = part == p;
            GetImage((int)image)?.SceneObject.SetActive(on);
            Show(icon, on);
            if (on) CostumeUi.SetSprite(GetImage((int)image)!, row!.SpriteName);
        }
        One(Images.SlotHeadEquipImage, GameObjects.SlotHeadIconObj, Define.ECostumePartType.Head);
        One(Images.SlotBodyEquipImage, GameObjects.SlotBodyIconObj, Define.ECostumePartType.Body);
        One(Images.SlotHandEquipImage, GameObjects.SlotHandIconObj, Define.ECostumePartType.Hand);
        Show(GameObjects.EmptyObj, false);
        Show(GameObjects.PlusObj, false);
    }

    /// <summary>
    /// The state check comes before the sound, so an ignored tap is silent. An accepted one only
    /// broadcasts; listeners decide what the tap means on their screen.
    /// </summary>
    public void OnClickItemBtn()
    {
        if (!AcceptsTaps || !TakesTapsIn(_itemState) || CostumeSaveData == null) return;
        CostumeUi.Sfx(Define.ESoundType.SfxBtnClick);
        if (Managers.Tutorial?.IsFocus(Define.EFocusType.UI_CostumeInventoryItem_First) == true)
        {
            // When the tutorial is pointing at this cell, its focus popup closes first and the
            // tutorial event is scheduled with a 0.5 delay, while the ordinary click event below
            // goes out at once.
            Managers.Tutorial.PerformCloseFocusPopup();
            Managers.Coroutine.InvokeFunc(() => Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedInventoryCostumeItemBtn), 0.5f);
        }
        Managers.Game.CostumeBroadcastEvent(Define.ECostumeEventType.InventoryItemClicked, CostumeSaveData);
    }

    public int ItemTemplateId() => CostumeSaveData?.TemplateId ?? 0;

    /// <summary>
    /// An empty cell also gives 0, so check CostumeSaveData to tell it from a record whose Index is
    /// 0.
    /// </summary>
    public int GetInvetoryIndex() => CostumeSaveData?.Index ?? 0;
}

// One effect a costume type unlocks at one grade, locked while the shown costume's grade is lower.
public class UI_CostumeEffectPanel : UI_Base
{
    public enum Texts { ItemEffectText }
    public enum Images { LineImage, BgColorImage }
    public enum GameObjects { LockObj, ActiveIconObj }

    private int _templateId;
    /// <summary>
    /// Position in the same-type list, one more than the index given to SetInfo.
    /// </summary>
    private int _panelIndex;
    private CostumeData? _selectCostumeData;
    private List<CostumeData> _sameTypeCostumeDataList = new();

    public int PanelIndex => _panelIndex;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindImage(typeof(Images));
        BindObject(typeof(GameObjects));
        return true;
    }

    public void SetInfo(int templateId, int panelIndex)
    {
        _templateId = templateId;
        // The shift skips the type's first row: panel 0 shows the list's second row, panel 1 the
        // third. A caller that wants position 3 must therefore pass 2.
        _panelIndex = panelIndex + 1;
        _selectCostumeData = CostumeUi.Row(templateId);
        // The rows stay in the order the table yields them, with no sorting here, so the position
        // matches the grade only while the table lists a type's rows from the lowest grade up
        // without gaps.
        _sameTypeCostumeDataList = _selectCostumeData == null
            ? new List<CostumeData>()
            : Managers.Data.CostumeDic.Values.Where(c => c.CostumeType == _selectCostumeData.CostumeType).ToList();
        Refresh();
    }

    public void Refresh()
    {
        int p = _panelIndex;
        // A type with fewer rows than panels shows nothing for the missing grades.
        bool has = _selectCostumeData != null && p >= 0 && p < _sameTypeCostumeDataList.Count;
        SceneObject.SetActive(has);
        if (!has) return;
        CostumeData row = _sameTypeCostumeDataList[p];
        CostumeUi.Tint(GetImage((int)Images.LineImage)!, row.LineColorHex);
        CostumeUi.Tint(GetImage((int)Images.BgColorImage)!, row.BgColorHex);
        // Positions 1 to 5 are cast to a grade to look up the effect. At position 0, or when no
        // effect is found, the text keeps its last value while the colours and the lock are still
        // updated.
        if (p >= 1 && p <= 5)
        {
            var effect = CostumeUi.Effect(CostumeUi.UnlockedEffectId(row, (Define.ECostumeRareType)p));
            if (effect != null)
                CostumeUi.SetText(GetText((int)Texts.ItemEffectText)!, CostumeUi.L(effect.CostumeEffectNameId) + " " + CostumeUi.Percent(effect.DefaultPerValue));
        }
        // Equal grades count as unlocked. With a shown costume of grade value 2, the rows of
        // grades 1 and 2 are active and the row of grade 3 is locked.
        bool locked = _selectCostumeData!.RareType < row.RareType;
        CostumeUi.SetActive(GetObject((int)GameObjects.LockObj)!, locked);
        CostumeUi.SetActive(GetObject((int)GameObjects.ActiveIconObj)!, !locked);
    }
}
