/*
 * Runs the screen where ingredients are combined into a recipe and the recipe is developed over
 * real time. Init builds the ingredient cells and subscribes to game events and the timer;
 * SetInfo, run at each opening, restores a saved development or clears the slots. A tapped cell
 * calls back into the popup, which fills a slot, narrows the matching recipes and sets
 * DevelopState, whose setter redraws the screen. Starting stores a record in Managers.Game; ticks,
 * adverts and gems bring it from Processing to Complete, and FinalCompleateDeveloped closes it and
 * frees slots and cells.
 */
#nullable enable

using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Logic;
using Game.Vocabulary;

namespace Game.Ui.Popups;

// Recipe development: ingredients go into the combine slots, the popup finds the recipe they make,
// and a development runs in real time (finish now for gems, five minutes off with an advert).
public class UI_CookDevelopMenuPopup : UI_Popup
{
    /// <summary>
    /// The enum type is handed to BindButton in Init and a member's int value is the lookup key in
    /// Btn, so a member without a matching bind there cannot be shown or clicked through the
    /// helpers.
    /// </summary>
    public enum Buttons
    {
        DevelopActiveBtn, DevelopUnActiveBtn, ProcessingAdBtn, CountDownAdBtn, ProcessingGemBtn, CompleteBtn, RecipetBtn,
        CombineSlotEmptyAcitveBtn, CombineSlotEmptyUnAcitveBtn,
    }
    public enum Texts
    {
        CombineResultNameText, CombineResultPriceText, ProgressingTitleText, ProgressRemainTimeText, DevelopActiveBtnText,
        DevelopUnActiveBtnText, ProcessingAdBtnText, ProcessingGemBtnText, CountDownAdBtnText, ProcessingGemBtnCostText,
        CompleteBtnText, CombineSlotEmptyActiveBtnText, CombineSlotEmptyUnActiveBtnText, InventoryTopBarText, RecipetBtnText,
    }
    public enum Sliders { CombineResultProgressSlider }
    public enum GameObjects { ProgressingGroupObj, InventoryContentObj, IconTimeObj, UI_RecipeUpgradeNotice, ScrollViewObj }
    public enum Images { CombineResultImage, CombineQuestionImage }
    public enum ERecipeNotiState { None = 0, Show = 1 }

    /// <summary>
    /// Serves twice: as the seconds cut from the stored duration after an advert, and as the limit
    /// that decides which label the advert button carries.
    /// </summary>
    private const int AdReduceDevelopSec = 300;
    /// <summary>
    /// Seconds in one priced minute; GemPrice divides the remaining time by it.
    /// </summary>
    private const int GemReduceDevelopTime = 60;

    /// <summary>
    /// True from the first ingredient placed until the slots have been emptied. It does not say
    /// that the clear button is visible, because RefreshEmptyBtn also looks at the development
    /// state.
    /// </summary>
    private bool _isActiveEmptyBtn;
    /// <summary>
    /// What the screen shows. The saved record has a DevelopState of its own, and the countdown
    /// runs while both say Processing, so a change of phase has to update the two together.
    /// </summary>
    private Define.ERecipeDevelopState _developState;
    private ERecipeNotiState _recipeNotiState;
    public UI_CookCombineSlot[] CookCombineSlots = Array.Empty<UI_CookCombineSlot>();
    public readonly List<UI_CookInventoryItem> CookInventoryItemList = new();
    public readonly List<NpcRecipeData> AllRecipeDataList = new();
    /// <summary>
    /// Recipes that still take every ingredient placed so far. It is replaced by a narrower list at
    /// each placement and by an empty one when the slots are cleared.
    /// </summary>
    public List<NpcRecipeData> ResultRecipeDataList = new();
    /// <summary>
    /// The recipe the current ingredients make, or the one being developed. The redraw takes
    /// picture, name and price from it, so it must be set before DevelopState is assigned.
    /// </summary>
    private NpcRecipeData? _readyDevelopData;
    /// <summary>
    /// The popup's working record of the development. After changing it, the code assigns it to
    /// Managers.Game.CurrentDevelopRecipeData again, and new changes must do the same to reach the
    /// game data.
    /// </summary>
    private RecipeDevelopSaveData? _developRecipeData;
    private AdSaveData? _adSaveData;
    /// <summary>
    /// The gem price last worked out, by the countdown or by a tap on the gem button; it stays as
    /// it was when no development is running.
    /// </summary>
    private int _completeGemCount;
    /// <summary>
    /// Splits SetInfo in two: the first opening sets up the slots and restores a saved development,
    /// later ones keep or clear what is already there.
    /// </summary>
    public bool IsFirstSetInfo = true;
    // The recipe whose picture last popped in, so a redraw of the same one does not pop again.
    private int? _shownResult;

    public bool IsActiveEmptyBtn
    {
        get => _isActiveEmptyBtn;
        set { _isActiveEmptyBtn = value; RefreshEmptyBtn(); }
    }

    /// <summary>
    /// Assigning redraws the whole popup, even when the value is the same. Set the fields the
    /// redraw reads, such as the ready recipe and the advert record, before this.
    /// </summary>
    public Define.ERecipeDevelopState DevelopState
    {
        get => _developState;
        set { _developState = value; RefreshDevelopUI(); }
    }

    public ERecipeNotiState RecipeNotiState
    {
        get => _recipeNotiState;
        set { _recipeNotiState = value; RefreshNoti(); }
    }

    public NpcRecipeData? ReadyDevelopData => _readyDevelopData;
    public int CompleteGemCount => _completeGemCount;

    public override bool Init()
    {
        // A false from the base ends the call here, which keeps a repeated Init from building the
        // ingredient cells a second time.
        if (!base.Init()) return false;
        BindButton(typeof(Buttons));
        BindText(typeof(Texts));
        BindSlider(typeof(Sliders));
        BindObject(typeof(GameObjects));
        BindImage(typeof(Images));
        BindEvent(Btn(Buttons.ProcessingAdBtn), OnClickProcessingAdBtn);
        BindEvent(Btn(Buttons.ProcessingGemBtn), OnClickProcessingGemBtn);
        BindEvent(Btn(Buttons.CompleteBtn), OnClickCompleteBtn);
        BindEvent(Btn(Buttons.RecipetBtn), OnClickRecipeBtn);
        BindEvent(Btn(Buttons.DevelopActiveBtn), OnClickDevelopActiveBtn);
        BindEvent(Btn(Buttons.CombineSlotEmptyAcitveBtn), OnClickCombineSlotEmptyAcitveBtn);
        // Passing true also collects slots that are inactive at this moment. The array order
        // becomes the slot index and the order in which slots are filled.
        CookCombineSlots = SceneObject.GetComponentsInChildren<UI_CookCombineSlot>(true);
        AllRecipeDataList.Clear();
        AllRecipeDataList.AddRange(Managers.Data.NpcRecipeDic.Values);
        if (Managers.Resource.Load<Template>(ResourceName.UI_COOK_INVENTORY_ITEM) != null)
        {
            // An ingredient without an icon name gets no cell. It can therefore neither be picked
            // nor be put back by RestoreDevelopment, which looks ingredients up among the cells.
            foreach (var row in Managers.Data.NpcIngredientDic.Values)
                if (!string.IsNullOrEmpty(row.IconImageName)) AddInventoryItem(row.DataId);
        }
        else Log.Warning("Develop popup: the ingredient cell template is missing; the inventory stays empty.");
        _developRecipeData = Managers.Game.CurrentDevelopRecipeData;
        var game = Managers.Game;
        // Removing a handler that is not subscribed does nothing in C#, so taking it off before
        // adding it leaves exactly one subscription whichever way Init is reached.
        game.OnNpcBroadcastEvent -= HandleNpcBroadcastEvent;
        game.OnNpcBroadcastEvent += HandleNpcBroadcastEvent;
        game.OnGameMenuNotiEvent -= HandleGameMenuNotiEvent;
        game.OnGameMenuNotiEvent += HandleGameMenuNotiEvent;
        game.OnAdResultBroadcastEvent -= HandleAdResultBroadcastEvent;
        game.OnAdResultBroadcastEvent += HandleAdResultBroadcastEvent;
        // The tick drives both countdowns through OnTimer. OnDestroy passes the same handler and
        // interval when it unsubscribes, so change the interval in both places.
        Managers.Time.SubscribeOnTimer(OnTimer, true, 500);
        return true;
    }

    // The timer lives on the clock, which outlives the scene: a popup of an ended scene leaves it.
    public override void OnDestroy()
    {
        Managers.Time?.RemoveSubscribeOnTimer(OnTimer, 500);
        var game = Managers.Game;
        // During shutdown the game manager may already be gone; then there is nothing left to
        // unsubscribe from.
        if (game == null) return;
        game.OnNpcBroadcastEvent -= HandleNpcBroadcastEvent;
        game.OnGameMenuNotiEvent -= HandleGameMenuNotiEvent;
        game.OnAdResultBroadcastEvent -= HandleAdResultBroadcastEvent;
    }

    private SceneObject? Btn(Buttons b) => GetButton((int)b)?.SceneObject;

    private void Show(Buttons b, bool show) => Btn(b)?.SetActive(show);

    /// <summary>
    /// A text that is not found is skipped, so a layout without one of these labels still works.
    /// </summary>
    private void SetText(Texts which, string value)
    {
        var t = GetText((int)which);
        if (t != null) t.Value = value;
    }

    private void SetLocaleText(Texts which, string id) => SetText(which, Managers.Locale.GetLocaleString(id));

    /// <summary>
    /// Makes one cell under the inventory content and lists it. If the instance or its component is
    /// missing, nothing is added, so code that walks CookInventoryItemList needs no null checks.
    /// </summary>
    private void AddInventoryItem(int templateId)
    {
        var parent = GetObject((int)GameObjects.InventoryContentObj)?.Transform;
        var go = Managers.Resource.Instantiate(ResourceName.UI_COOK_INVENTORY_ITEM, parent);
        var item = go?.GetComponent<UI_CookInventoryItem>();
        if (item == null) return;
        item.SetInfo(this, templateId);
        CookInventoryItemList.Add(item);
    }

    #region Opening

    /// <summary>
    /// Must run after Init, which fills the slots and cells used here. A first opening goes through
    /// restore or reset; a later one leaves a running or completed development alone and discards a
    /// combination that was not started.
    /// </summary>
    public void SetInfo()
    {
        SetLocaleText(Texts.CombineSlotEmptyActiveBtnText, "UI_DEVELOP_COMBINE_EMPTY");
        SetLocaleText(Texts.CombineSlotEmptyUnActiveBtnText, "UI_DEVELOP_COMBINE_EMPTY");
        SetLocaleText(Texts.CompleteBtnText, "UI_DEVELOP_COMPLETE");
        SetLocaleText(Texts.InventoryTopBarText, "UI_DEVELOP_INVENTORY_TOP_BAR_TITLE");
        SetLocaleText(Texts.RecipetBtnText, "UI_DEVELOP_INVENTORY_RECIPE_BTN");
        SetLocaleText(Texts.DevelopUnActiveBtnText, "UI_DEVLEOP_UNACTIVE_BTN");
        SetLocaleText(Texts.DevelopActiveBtnText, "UI_DEVLEOP_UNACTIVE_BTN");

        var game = Managers.Game;
        if (IsFirstSetInfo)
        {
            // Gives each slot its owner and index and shows it empty. This has to come before the
            // restore, which would otherwise have its placed ingredients wiped.
            for (int i = 0; i < CookCombineSlots.Length; i++) CookCombineSlots[i].SetInfo(this, i);
            _developRecipeData = game.CurrentDevelopRecipeData;
            // The restore is tried for a running record alone. When there is none, or its recipe
            // is unknown, the popup falls to the empty state below.
            bool restored = IsRunning(_developRecipeData) && RestoreDevelopment(_developRecipeData);
            if (!restored)
            {
                DevelopState = Define.ERecipeDevelopState.None;
                AllSetInventoryItemToUnSelect();
            }
            IsFirstSetInfo = false;
            RecipeNotiState = game.IsShowDevelopMenuNoti ? ERecipeNotiState.Show : ERecipeNotiState.None;
            // The advert's cool-down is saved apart from the development, so it is loaded here
            // even when no development was restored.
            _adSaveData = game.DevleopTimeReduceAdData;
            if (_adSaveData != null && _adSaveData.AdState == Define.EAdState.TimeCounting)
            {
                var now = Managers.Time.Now;
                // The development is counted first. If its time ran out while the game was closed
                // it becomes Complete here, and the advert countdown after it then returns at
                // once.
                CountDownDevleopRecipeData(now);
                CoundDownDevelopAd(now);
            }
        }
        else if (!(_developRecipeData != null && _developState is Define.ERecipeDevelopState.Processing or Define.ERecipeDevelopState.Complete))
        {
            // Clearing the slots releases the cells whose ingredients were in them; blocked cells
            // are not reached that way, which is why the next call resets the whole inventory.
            AllSetCombineSlotToEmpty();
            AllSetInventoryItemToUnSelect();
        }
        // Runs at every opening because owners may have been hired or levelled up since the last
        // one, which changes the ingredients on offer.
        RefreshInventoryItems();
        // The price and the time shown at once, not half a second later.
        if (_developState == Define.ERecipeDevelopState.Processing) CountDownDevleopRecipeData(Managers.Time.Now);
    }

    /// <summary>
    /// Complete counts as running because its result has not been collected yet. The two states
    /// form one pattern, so the null check guards both of them.
    /// </summary>
    private static bool IsRunning(RecipeDevelopSaveData record) =>
        record != null && record.DevelopState is Define.ERecipeDevelopState.Processing or Define.ERecipeDevelopState.Complete;

    // A development saved before a restart: its recipe comes from the record, its ingredients go
    // back into the slots without sounds or tutorial hooks. A record whose recipe the table does not
    // know is dropped; an ingredient with no cell is left out.
    private bool RestoreDevelopment(RecipeDevelopSaveData record)
    {
        // The recipe is looked up before any slot is touched, so a dropped record leaves no
        // half-filled slots. The saved record is replaced by a blank one, and the warning does not
        // come back at the next start.
        if (!Managers.Data.NpcRecipeDic.TryGetValue(record.TemplateId, out var recipe))
        {
            Log.Warning($"Develop popup: the saved development of recipe {record.TemplateId} matches no recipe; it is dropped.");
            _developRecipeData = null;
            Managers.Game.CurrentDevelopRecipeData = new RecipeDevelopSaveData();
            return false;
        }
        RefreshInventoryItems();
        int slot = 0;
        // A record without an ingredient list restores with empty slots; the recipe itself comes
        // from TemplateId and does not depend on them.
        foreach (int id in record.IngredientTemplateIds ?? Array.Empty<int>())
        {
            // OnClickDevelopActiveBtn writes -1 for an empty slot. Skipping it closes gaps: a
            // saved 5, -1, 7 returns as 5 in slot 0 and 7 in slot 1.
            if (id < 0) continue;
            var cell = CookInventoryItemList.FirstOrDefault(c => c.IngredientData?.DataId == id);
            if (cell == null || !Managers.Data.NpcIngredientDic.ContainsKey(id))
            {
                Log.Warning($"Develop popup: the saved ingredient {id} has no cell; it is left out.");
                continue;
            }
            // A record may list more ingredients than there are slots now; the surplus is ignored.
            if (slot >= CookCombineSlots.Length) break;
            // The slot number advances on a real placement, so ingredients that were left out
            // above leave no hole.
            CookCombineSlots[slot++].EquipFoodItem(id);
            cell.ItemState = Define.ECookInventoryItemState.Equip;
        }
        // The field is written directly, without the property's redraw, because the DevelopState
        // assignment below refreshes the clear button as well.
        _isActiveEmptyBtn = slot > 0;
        _readyDevelopData = recipe;
        ResultRecipeDataList = new List<NpcRecipeData> { recipe };
        // Blocks cells that are still in state None. The placed ones had to be marked Equip in the
        // loop first, or they would be blocked too and lose their check mark.
        AllSetRemainInventoryItemToBlock();
        // Comes last because the setter redraws from the recipe and the flag set above.
        DevelopState = record.DevelopState;
        return true;
    }

    #endregion

    #region Ingredients

    // Availability: the owner is hired and has reached the ingredient's level.
    public static bool IsIngredientAvailable(NpcIngredientData? row)
    {
        // The stored level index starts at 0, hence the + 1: index 2 is level 3 and satisfies a
        // RequireNpcLevel of 3. A null row counts as not available, which keeps its cell hidden.
        var npc = Managers.Npc;
        return row != null && npc.IsNpcPurchased(row.OwnerTamplateId) &&
               npc.GetNpcCurrentLevelIndex(row.OwnerTamplateId) + 1 >= row.RequireNpcLevel;
    }

    public void RefreshInventoryItems()
    {
        foreach (var item in CookInventoryItemList)
        {
            bool shown = IsIngredientAvailable(item.IngredientData);
            // The old visibility is read before SetActive overwrites it, so the show animation
            // plays for cells that have just become available and not for those already on screen.
            bool was = item.SceneObject.ActiveSelf;
            item.SceneObject.SetActive(shown);
            if (shown && !was) item.PlayShowAnimation(0f);
            item.Refresh();
        }
        var scroll = GetObject((int)GameObjects.ScrollViewObj)?.GetComponent<ScrollRect>();
        if (scroll != null)
        {
            // Cells may just have been shown or hidden, so the layout is brought up to date before
            // the scroll position is set. Any refresh, including one caused by an NPC event,
            // therefore moves the list.
            Canvas.ForceUpdateCanvases();
            scroll.VerticalNormalizedPosition = 1f;
        }
    }

    /// <summary>
    /// Places one ingredient and works out what the slots now make. For example, with recipes 1+2
    /// and 1+3, placing 1 keeps both as candidates and completes neither; placing 2 then leaves the
    /// first, whose IngredientCount of 2 equals the filled slots, and it becomes Ready.
    /// </summary>
    public void EquipInventoryItemToCombineSlot(int itemTemplateId, Action complateAction)
    {
        if (!IsActiveEmptyBtn) IsActiveEmptyBtn = true;
        // Finds the first free slot; -1 means there is none, and then neither the slot nor the
        // caller's callback is touched.
        int i = -1;
        for (int k = 0; k < CookCombineSlots.Length; k++)
            if (!CookCombineSlots[k].IsEquipFoodItem) { i = k; break; }
        if (i >= 0)
        {
            CookCombineSlots[i].EquipFoodItem(itemTemplateId);
            // The callback marks the tapped cell as Equip. It has to run before the blocking at
            // the end of this method, which takes cells still in state None.
            complateAction?.Invoke();
        }

        // The first ingredient searches the full table and later ones search the previous result,
        // so each step has to test just the new ingredient.
        var source = i == 0 ? AllRecipeDataList : ResultRecipeDataList;
        ResultRecipeDataList = source.Where(r => Takes(r, itemTemplateId)).ToList();

        // Slots fill from 0 upwards, so i + 1 is the number of ingredients placed. A recipe that
        // needs more than that stays a candidate but is not complete yet.
        var found = ResultRecipeDataList.FirstOrDefault(r => r.IngredientCount == i + 1);
        if (found != null)
        {
            _readyDevelopData = found;
            // A recipe the player already has goes to Developed, which shows it without the start
            // button; a new one goes to Ready, which offers the start.
            DevelopState = Managers.Npc.IsRecipeDeveloped(found.DataId) ? Define.ERecipeDevelopState.Developed : Define.ERecipeDevelopState.Ready;
            return;
        }
        // No recipe takes this mix, so the picture returns to the question mark. The ingredients
        // stay in their slots until the player clears them.
        if (ResultRecipeDataList.Count == 0)
        {
            _readyDevelopData = null;
            DevelopState = Define.ERecipeDevelopState.None;
        }
        // With the last slot filled and no recipe completed, the remaining cells are blocked
        // because a further tap would have nowhere to go.
        if (i == CookCombineSlots.Length - 1) AllSetRemainInventoryItemToBlock();
    }

    /// <summary>
    /// Matches the ingredient against five columns without regard to position, so the order in
    /// which ingredients are placed does not matter.
    /// </summary>
    private static bool Takes(NpcRecipeData r, int id) =>
        r.RecipeTempateId_01 == id || r.RecipeTempateId_02 == id || r.RecipeTempateId_03 == id ||
        r.RecipeTempateId_04 == id || r.RecipeTempateId_05 == id;

    // Emptying one slot empties them all, each returning its ingredient's cell.
    public void UnEquipCombineSlotItem(int itemTemplateId)
    {
        CookInventoryItemList.FirstOrDefault(c => c.IngredientData?.DataId == itemTemplateId)?.UnSelectItem();
        // Works as a chain: UnEquipSlotItem marks its slot empty and calls back here with its
        // ingredient. With three filled slots this method runs three times, and the last run finds
        // no filled slot and switches the clear flag off.
        var next = CookCombineSlots.FirstOrDefault(s => s.IsEquipFoodItem);
        if (next != null)
        {
            next.UnEquipSlotItem();
            return;
        }
        IsActiveEmptyBtn = false;
    }

    public void AllSetCombineSlotToEmpty()
    {
        // Emptying the first filled slot sets off the chain through UnEquipCombineSlotItem, so no
        // loop is needed. With no filled slot the chain is skipped and just the recipe state is
        // reset.
        var first = CookCombineSlots.FirstOrDefault(s => s.IsEquipFoodItem);
        first?.UnEquipSlotItem();
        // The candidates and the ready recipe are dropped before DevelopState is set, because that
        // assignment redraws from them.
        ResultRecipeDataList = new List<NpcRecipeData>();
        _readyDevelopData = null;
        DevelopState = Define.ERecipeDevelopState.None;
    }

    public void AllSetInventoryItemToUnSelect()
    {
        foreach (var item in CookInventoryItemList) item.UnSelectItem();
    }

    public void AllSetRemainInventoryItemToBlock()
    {
        // Cells already in use keep their Equip state and check mark; just the untouched ones
        // become Block.
        foreach (var item in CookInventoryItemList)
            if (item.ItemState == Define.ECookInventoryItemState.None) item.BlockItem();
    }

    public void OnClickCombineSlotEmptyAcitveBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        // The chain frees the cells that were in slots, and the second call also frees those
        // blocked when the slots were full. This button is hidden while a development runs, so a
        // tap does not empty a running one.
        AllSetCombineSlotToEmpty();
        AllSetInventoryItemToUnSelect();
    }

    #endregion

    #region Redraw

    /// <summary>
    /// Draws the state alone: which objects show, and their fixed texts. The moving values of a
    /// running development, namely time left, slider position, gem price and advert label, come
    /// from CountDownDevleopRecipeData, so code that enters Processing calls that too.
    /// </summary>
    public void RefreshDevelopUI()
    {
        var slider = GetSlider((int)Sliders.CombineResultProgressSlider);
        var question = GetImage((int)Images.CombineQuestionImage);
        var result = GetImage((int)Images.CombineResultImage);
        var group = GetObject((int)GameObjects.ProgressingGroupObj);
        var iconTime = GetObject((int)GameObjects.IconTimeObj);
        var remain = GetText((int)Texts.ProgressRemainTimeText);
        // Read once per redraw, so a change of the advert's state shows on screen after the next
        // call of this method. Both advert methods call it for that reason.
        bool adCounting = _adSaveData != null && _adSaveData.AdState == Define.EAdState.TimeCounting;

        // Sets all six action buttons in one call, so none is left over from the previous state.
        // The local function hides the enum of the same name, which is why the enum is written
        // with its class name inside.
        void Buttons(bool active, bool unActive, bool ad, bool countDown, bool gem, bool complete)
        {
            Show(UI_CookDevelopMenuPopup.Buttons.DevelopActiveBtn, active);
            Show(UI_CookDevelopMenuPopup.Buttons.DevelopUnActiveBtn, unActive);
            Show(UI_CookDevelopMenuPopup.Buttons.ProcessingAdBtn, ad);
            Show(UI_CookDevelopMenuPopup.Buttons.CountDownAdBtn, countDown);
            Show(UI_CookDevelopMenuPopup.Buttons.ProcessingGemBtn, gem);
            Show(UI_CookDevelopMenuPopup.Buttons.CompleteBtn, complete);
        }

        void ShowResult()
        {
            question?.SceneObject.SetActive(false);
            result?.SceneObject.SetActive(true);
            if (result != null && _readyDevelopData != null)
                result.Sprite = Managers.Resource.Load<Sprite>(_readyDevelopData.SlotImageName)!;
            // Redraws happen often, so the pop plays when the recipe differs from the last one
            // shown. The None state resets _shownResult, and the same recipe pops again after the
            // slots were cleared.
            if (result != null && !Equals(_shownResult, _readyDevelopData?.DataId))
            {
                _shownResult = _readyDevelopData?.DataId;
                Util.PlayPopAnimation(result.Transform, System.Numerics.Vector3.One, 1.2f);
            }
        }

        void NameAndPrice()
        {
            if (_readyDevelopData == null) return;
            SetText(Texts.CombineResultNameText, Managers.Locale.GetLocaleString(_readyDevelopData.RecipeNameId));
            SetText(Texts.CombineResultPriceText, Util.ToCurrencyStringFromString(_readyDevelopData.Price));
        }

        switch (_developState)
        {
            case Define.ERecipeDevelopState.None:
                question?.SceneObject.SetActive(true);
                result?.SceneObject.SetActive(false);
                _shownResult = null;
                Buttons(false, true, false, false, false, false);
                SetText(Texts.CombineResultNameText, "?");
                SetText(Texts.CombineResultPriceText, "?");
                group?.SetActive(false);
                slider?.SceneObject.SetActive(false);
                iconTime?.SetActive(false);
                remain?.SceneObject.SetActive(false);
                // The Developed state puts another text on this same button, so None and Ready
                // write the usual label back.
                SetLocaleText(Texts.DevelopUnActiveBtnText, "UI_DEVLEOP_UNACTIVE_BTN");
                break;
            case Define.ERecipeDevelopState.Ready:
                ShowResult();
                Buttons(true, false, false, false, false, false);
                NameAndPrice();
                iconTime?.SetActive(true);
                remain?.SceneObject.SetActive(true);
                SetText(Texts.ProgressRemainTimeText, Util.GetTimeStringWithHour_MS(Math.Max(0, _readyDevelopData?.DevelopDurationSec ?? 0)));
                slider?.SceneObject.SetActive(true);
                slider?.SetValueWithoutNotify(0f);
                SetLocaleText(Texts.DevelopUnActiveBtnText, "UI_DEVLEOP_UNACTIVE_BTN");
                break;
            case Define.ERecipeDevelopState.Processing:
                // Without a ready recipe the picture, name and price keep what they showed, while
                // buttons and texts still change.
                if (_readyDevelopData != null) { ShowResult(); NameAndPrice(); }
                Buttons(false, false, true, adCounting, true, false);
                group?.SetActive(true);
                slider?.SceneObject.SetActive(true);
                iconTime?.SetActive(true);
                remain?.SceneObject.SetActive(true);
                SetLocaleText(Texts.ProgressingTitleText, "UI_DEVELOP_PROGRESSING_TITLE");
                SetLocaleText(Texts.ProcessingGemBtnText, "UI_DEVELOP_REDUCE_GEM_TITLE");
                break;
            case Define.ERecipeDevelopState.Complete:
                if (_readyDevelopData != null) { ShowResult(); NameAndPrice(); }
                Buttons(false, false, false, false, false, true);
                group?.SetActive(true);
                iconTime?.SetActive(false);
                remain?.SceneObject.SetActive(false);
                SetLocaleText(Texts.ProgressingTitleText, "UI_DEVELOP_COMPLETE_TITLE");
                slider?.SceneObject.SetActive(true);
                // The countdown no longer runs in this state, so the full bar is set here.
                slider?.SetValueWithoutNotify(1f);
                break;
            case Define.ERecipeDevelopState.Developed:
                ShowResult();
                // Uses the same inactive button as None; its label, set below, is what tells the
                // player the recipe is already known.
                Buttons(false, true, false, false, false, false);
                NameAndPrice();
                group?.SetActive(false);
                slider?.SceneObject.SetActive(false);
                iconTime?.SetActive(false);
                remain?.SceneObject.SetActive(false);
                SetLocaleText(Texts.DevelopUnActiveBtnText, "UI_DEVELOP_RECIPE_DEVLEOPED");
                break;
        }
        // Whether the slots may be cleared depends on the state just drawn, so every redraw ends
        // with this.
        RefreshEmptyBtn();
    }

    // The clear button is live once an ingredient is placed and no development runs, also before
    // the first development ever.
    public void RefreshEmptyBtn()
    {
        bool active = _isActiveEmptyBtn && _developState is Define.ERecipeDevelopState.None
            or Define.ERecipeDevelopState.Ready or Define.ERecipeDevelopState.Developed;
        Show(Buttons.CombineSlotEmptyAcitveBtn, active);
        Show(Buttons.CombineSlotEmptyUnAcitveBtn, !active);
    }

    public void RefreshNoti() =>
        GetObject((int)GameObjects.UI_RecipeUpgradeNotice)?.SetActive(_recipeNotiState == ERecipeNotiState.Show);

    #endregion

    #region Development

    // The duration less the costume's percentage, at least one second.
    public static int DevelopDuration(int tableSeconds, int decreasePer)
    {
        // The cast drops the fraction, which rounds the cut down: 25 percent of 90 seconds is
        // 22.5, cut to 22, leaving 68. A cut of 100 percent or more still leaves 1 second.
        int cut = (int)(decreasePer / 100f * tableSeconds);
        return Math.Max(1, tableSeconds - cut);
    }

    // Finish now: two gems per started minute left and two for the last one; four before the first
    // gem finish whatever the time.
    public static int GemPrice(double remainSeconds, bool usedGemBefore)
    {
        if (!usedGemBefore) return 4;
        // Fractions are dropped and the division below is a whole-number one: 150 seconds give 2
        // full minutes, so 4 gems plus the minimum, while 59 seconds cost just the minimum.
        int r = Math.Max(0, (int)remainSeconds);
        return r / GemReduceDevelopTime * 2 + Define.DEFAULT_DEVELOP_MIN_GEM;
    }

    public void OnClickDevelopActiveBtn()
    {
        // Requires a complete recipe that is not yet known. Once started, the state is Processing,
        // so a second tap cannot start over with a new start time.
        if (_developState != Define.ERecipeDevelopState.Ready || _readyDevelopData == null) return;
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        GetObject((int)GameObjects.ProgressingGroupObj)?.SetActive(true);
        // The costume's cut is applied here and stored, so a later change of costume does not
        // alter a running development. The ingredient list has one entry per slot, with -1 for a
        // slot that is empty or whose ingredient is unknown.
        var record = new RecipeDevelopSaveData
        {
            TemplateId = _readyDevelopData.DataId,
            IsEquipedToNpc = false,
            DevelopState = Define.ERecipeDevelopState.Processing,
            DevelopStartTime = Managers.Time.Now,
            DevelopDurationSec = DevelopDuration(_readyDevelopData.DevelopDurationSec, Managers.Game.DecreaseDevelopTimePer),
            IngredientTemplateIds = CookCombineSlots.Select(s => s.IsEquipFoodItem && s.IngredientData != null ? s.IngredientData.DataId : -1).ToArray(),
        };
        _developRecipeData = record;
        Managers.Game.CurrentDevelopRecipeData = record;
        AllSetRemainInventoryItemToBlock();
        // The record has to be in place by now, because the countdown on the next line reads it
        // and returns at once without one.
        DevelopState = Define.ERecipeDevelopState.Processing;
        CountDownDevleopRecipeData(Managers.Time.Now);
        // Runs after the start is complete, so whatever reacts to the tutorial event finds the
        // development already in Processing.
        if (Managers.Tutorial?.IsFocus(Define.EFocusType.UI_CookDevelopMenuPopup_DevelopActiveBtn) == true)
        {
            Managers.Tutorial.PerformCloseFocusPopup();
            Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedDevelopPopupDevelopActiveBtn);
        }
    }

    /// <summary>
    /// The development goes first: if this tick completes it, the advert countdown sees a state
    /// other than Processing and leaves the screen as it is.
    /// </summary>
    public void OnTimer(DateTime now)
    {
        CountDownDevleopRecipeData(now);
        CoundDownDevelopAd(now);
    }

    // Seconds left, from 0 to the whole duration: a start ahead of the clock counts as just started.
    public static double RemainSeconds(DateTime start, int durationSec, DateTime now) =>
        durationSec - Math.Clamp((now - start).TotalSeconds, 0, Math.Max(0, durationSec));

    // The seconds left of the running development. A start ahead of the clock (a clock set back, the
    // autumn change) is stored as now first, so the development neither waits for the clock to reach
    // it nor is priced for more than its duration. The view and the gem tap both read this.
    private double RemainSeconds(DateTime now)
    {
        var record = _developRecipeData;
        // Zero reads as time up. Both callers check for a record before they call, so this does
        // not complete anything by itself.
        if (record == null) return 0;
        Managers.Game.ReadClock(now);
        if (TimeManager.CountsAsNow(record.DevelopStartTime, now, "The recipe development"))
        {
            // The corrected start is stored as well as used, so the next tick counts on from it
            // and does not start again at the full duration.
            record.DevelopStartTime = now;
            Managers.Game.CurrentDevelopRecipeData = record;
        }
        return RemainSeconds(record.DevelopStartTime, record.DevelopDurationSec, now);
    }

    public void CountDownDevleopRecipeData(DateTime now)
    {
        // Both the screen and the record must be in Processing; this lets the timer call here at
        // any time, including before SetInfo has run.
        if (_developState != Define.ERecipeDevelopState.Processing || _developRecipeData == null ||
            _developRecipeData.DevelopState != Define.ERecipeDevelopState.Processing) return;
        int duration = _developRecipeData.DevelopDurationSec;
        double remain = RemainSeconds(now);
        // Covers time that passed while the popup was closed or the game was not running, since
        // the remainder comes from the stored start and not from counted ticks.
        if (remain <= 0)
        {
            CompleateDevelop();
            return;
        }
        // Rounded up, so the last fraction of a second reads as 1 and the display does not stand
        // at 0 while the development still runs.
        SetText(Texts.ProgressRemainTimeText, Util.GetTimeString_MS(TimeSpan.FromSeconds(Math.Ceiling(remain))));
        // The slider shows the part already done: with 200 seconds in total and 50 left it stands
        // at 0.75. The check for a zero duration avoids dividing by it.
        GetSlider((int)Sliders.CombineResultProgressSlider)?.SetValueWithoutNotify(duration <= 0 ? 1f : (float)((duration - remain) / duration));
        int r = (int)remain;
        _completeGemCount = GemPrice(remain, Managers.Game.IsFirstDevelopUseGem);
        SetText(Texts.ProcessingGemBtnCostText, _completeGemCount.ToString(CultureInfo.InvariantCulture));
        // With more than 300 seconds left the label names the time the advert takes off. At 300 or
        // less it uses the gem button's finish text instead, as one advert covers what remains.
        SetText(Texts.ProcessingAdBtnText, r > AdReduceDevelopSec
            ? string.Format(CultureInfo.InvariantCulture, "{0} {1}", Define.DEFAULT_DEVELOP_AD_REDUCE_TIME, Managers.Locale.GetLocaleString("UI_DEVELOP_REDUCE_AD_TITLE"))
            : Managers.Locale.GetLocaleString("UI_DEVELOP_REDUCE_GEM_TITLE") ?? "");
    }

    /// <summary>
    /// Reached from the countdown and from the gem tap. The record is stored as Complete, which
    /// IsRunning accepts, so after a restart the player still finds the result waiting.
    /// </summary>
    public void CompleateDevelop()
    {
        DevelopState = Define.ERecipeDevelopState.Complete;
        if (_developRecipeData == null) return;
        _developRecipeData.DevelopState = Define.ERecipeDevelopState.Complete;
        Managers.Game.CurrentDevelopRecipeData = _developRecipeData;
    }

    public void OnClickProcessingGemBtn()
    {
        if (_developState != Define.ERecipeDevelopState.Processing || _developRecipeData == null) return;
        var game = Managers.Game;
        // Kept as a delegate because the tutorial has to move on in both ways of finishing, with
        // the time already up and with gems spent.
        var finishHook = () => Managers.Tutorial.Hook(Define.EFocusType.UI_CookDevelopMenuPopup_ProcessingGemBtn, 0.1f,
            () => Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedDevelopPopupProcessingGemBtn));
        // The price of the moment of the tap; a development whose time is up (the tick has not seen it
        // yet) completes for nothing.
        double remain = RemainSeconds(Managers.Time.Now);
        if (remain <= 0)
        {
            CompleateDevelop();
            finishHook();
            return;
        }
        int n = GemPrice(remain, game.IsFirstDevelopUseGem);
        _completeGemCount = n;
        // The tutorial's development can always be finished.
        if (Managers.Tutorial?.IsFocus(Define.EFocusType.UI_CookDevelopMenuPopup_ProcessingGemBtn) == true && game.Gem < n) game.Gem = n;
        // The order of the && matters: listeners hear of the currency change after the gems have
        // really been taken.
        if (game.TryConsumeGem(n) && game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusGem, n))
        {
            // This flag is false until the first gem finish and true afterwards. It is set after
            // the price was paid, so the special first price still applied to this tap.
            if (!game.IsFirstDevelopUseGem) game.IsFirstDevelopUseGem = true;
            Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxUseGem);
            CompleateDevelop();
            finishHook();
            return;
        }
        // Reached when the purchase did not go through. The development stays in Processing and
        // keeps counting.
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        Managers.UI.ShowAlertToastNoti(Define.EGameAlertNotiType.NeedMoreGem);
    }

    public void OnClickProcessingAdBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        // This just asks for the advert; the time is cut in SuccessWatchedRewardAd, once the
        // result event arrives.
        Managers.AD.ShowAd(Define.EAdType.DevelopTiimeReduce);
    }

    public void HandleAdResultBroadcastEvent(Define.EAdResultState result, Define.EAdType adType)
    {
        // The event carries an advert type, so results for other adverts must be ignored here or
        // they would shorten the development.
        if (result == Define.EAdResultState.AdFullScreenContentClosed && adType == Define.EAdType.DevelopTiimeReduce)
            SuccessWatchedRewardAd();
    }

    /// <summary>
    /// Cuts the running development, if there is one, and starts the advert's cool-down in either
    /// case.
    /// </summary>
    public void SuccessWatchedRewardAd()
    {
        var game = Managers.Game;
        if (_developRecipeData != null && _developRecipeData.DevelopState == Define.ERecipeDevelopState.Processing)
        {
            // The duration shrinks and the start time stays. With 650 of 900 seconds gone, the new
            // duration is 600, the elapsed time is capped at it, nothing remains and the next
            // countdown completes the development. Math.Max keeps a duration under 300 from going
            // negative.
            _developRecipeData.DevelopDurationSec = Math.Max(0, _developRecipeData.DevelopDurationSec - AdReduceDevelopSec);
            game.CurrentDevelopRecipeData = _developRecipeData;
        }
        // Without a table row the cool-down is 0, and the countdown then makes the advert ready at
        // its first check.
        int cooldown = Managers.Data.AdDic.TryGetValue(Define.AD_DEVELOP_REDUCE_TIME_TEMPLATE_ID, out var row) ? row.DurationSec : 0;
        _adSaveData = new AdSaveData
        {
            TemplateId = Define.AD_DEVELOP_REDUCE_TIME_TEMPLATE_ID,
            AdState = Define.EAdState.TimeCounting,
            AdWatchedStartTime = Managers.Time.Now,
            AdDurationSec = cooldown,
        };
        game.DevleopTimeReduceAdData = _adSaveData;
        // The redraw brings up the countdown button for the new cool-down, and the next call fills
        // in its text without waiting for a tick.
        RefreshDevelopUI();
        CoundDownDevelopAd(Managers.Time.Now);
    }

    public void CoundDownDevelopAd(DateTime now)
    {
        // Outside Processing the cool-down is not checked, yet no time is lost: it is worked out
        // from the stored start, so the first tick of the next development catches up.
        if (_developState != Define.ERecipeDevelopState.Processing || _adSaveData == null ||
            _adSaveData.AdState != Define.EAdState.TimeCounting) return;
        // A cool-down started ahead of the clock starts now rather than when the clock gets there.
        Managers.Game.ReadClock(now);
        if (TimeManager.CountsAsNow(_adSaveData.AdWatchedStartTime, now, "The time-cut advert's cool-down"))
        {
            _adSaveData.AdWatchedStartTime = now;
            Managers.Game.DevleopTimeReduceAdData = _adSaveData;
        }
        var start = (DateTime)_adSaveData.AdWatchedStartTime;
        if ((now - start).TotalSeconds < _adSaveData.AdDurationSec)
        {
            double left = Math.Max(0, _adSaveData.AdDurationSec - Math.Max(0, (now - start).TotalSeconds));
            SetText(Texts.CountDownAdBtnText, Util.GetTimeString_MS(TimeSpan.FromSeconds(Math.Ceiling(left))));
            return;
        }
        // Saved as Ready first and redrawn after, because the redraw hides the countdown button
        // according to this state.
        _adSaveData.AdState = Define.EAdState.Ready;
        Managers.Game.DevleopTimeReduceAdData = _adSaveData;
        RefreshDevelopUI();
    }

    public void OnClickCompleteBtn()
    {
        // Opens the result popup and changes no state itself. The development stays Complete, so
        // it can still be collected if the result popup is left without confirming.
        if (_developState != Define.ERecipeDevelopState.Complete) return;
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxCompleteCookDevelop);
        Managers.Tutorial.Hook(Define.EFocusType.UI_CookDevelopMenuPopup_CompleteBtn, 0.5f,
            () => Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedDevelopPopupCompleteBtn));
        // After a restore or a normal run the ready recipe is set; the record's own id is the
        // fallback, and 0 stands in when neither exists.
        int id = _readyDevelopData?.DataId ?? _developRecipeData?.TemplateId ?? 0;
        var result = Managers.UI.ShowPopupUI<UI_CookDevelopResultPopup>();
        if (result?.UICanvas != null) result.UICanvas.SortingOrder = SortingOrderLayers.UI_REVEAL_POPUP;
        result?.SetInfo(this, id);
    }

    // The result popup's OK: the recipe is recorded once and the slots empty.
    public void FinalCompleateDeveloped()
    {
        // The id is taken before the ready recipe is cleared further down.
        int id = _readyDevelopData?.DataId ?? _developRecipeData?.TemplateId ?? 0;
        if (_developRecipeData == null || _developRecipeData.DevelopState != Define.ERecipeDevelopState.Complete) return;
        Managers.Game.RecipeDevelopBroadcastEvent(Define.ERecipeItemState.Developed, id);
        _readyDevelopData = null;
        // Leaving Complete is what makes a second call return at the check above. A Developed
        // record also fails IsRunning, so the next start opens with empty slots.
        _developRecipeData.DevelopState = Define.ERecipeDevelopState.Developed;
        Managers.Game.CurrentDevelopRecipeData = _developRecipeData;
        AllSetInventoryItemToUnSelect();
        // Also sets DevelopState to None, which redraws the popup ready for a new combination.
        AllSetCombineSlotToEmpty();
    }

    public void OnClickRecipeBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        Managers.Tutorial.Hook(Define.EFocusType.UI_CookDevelopMenuPopup_RecipetBtn, 0.1f,
            () => Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedDevelopPopupRecipeBtn));
        var book = Managers.UI.ShowPopupUI<UI_RecipePopup>();
        book?.SetInfo();
    }

    #endregion

    #region Events

    public void HandleNpcBroadcastEvent(Define.ENpcBroadcastEventType type, int npcTemplateId, int levelIndex)
    {
        // Hiring an owner or raising its level are the two things IsIngredientAvailable depends
        // on, so other NPC events need no refresh.
        if (type is Define.ENpcBroadcastEventType.Create or Define.ENpcBroadcastEventType.LevelUpgrade) RefreshInventoryItems();
    }

    public void HandleGameMenuNotiEvent(Define.EGameMenuNotiState state)
    {
        if (state == Define.EGameMenuNotiState.ShowDevleipMenuNoti) RecipeNotiState = ERecipeNotiState.Show;
        else if (state == Define.EGameMenuNotiState.HdieDevleipMenuNoti) RecipeNotiState = ERecipeNotiState.None;
    }

    #endregion

    #region Tutorial focus targets

    // The cells the tutorial frames: the first and second shown, in table order.
    private RectTransform? ShownCell(int n) =>
        CookInventoryItemList.Where(c => c.SceneObject.ActiveSelf).Skip(n).FirstOrDefault()?.GetItemTransform();

    /// <summary>
    /// These lookups give null when the button is missing or its transform is not a RectTransform,
    /// so the caller has to handle null.
    /// </summary>
    public RectTransform? GetRecipeBtnTransform() => Btn(Buttons.RecipetBtn)?.Transform as RectTransform;
    public RectTransform? GetIngredientFirstItemTransform() => ShownCell(0);
    public RectTransform? GetIngredientSecondItemTransform() => ShownCell(1);
    public RectTransform? GetDevelopActiveBtnTransform() => Btn(Buttons.DevelopActiveBtn)?.Transform as RectTransform;
    public RectTransform? GetProcessingGemBtnTransform() => Btn(Buttons.ProcessingGemBtn)?.Transform as RectTransform;
    public RectTransform? GetCompleteBtnTransform() => Btn(Buttons.CompleteBtn)?.Transform as RectTransform;

    #endregion
}

// One combine slot of the develop popup: empty, or holding an ingredient's picture.
public class UI_CookCombineSlot : UI_Base
{
    public enum GameObjects { NotEquipObj, EquipObj }
    public enum Images { FoodImage }

    private bool _isEquipFoodItem;
    private UI_CookDevelopMenuPopup? _owner;
    /// <summary>
    /// The slot's position in the popup's array, set once by SetInfo.
    /// </summary>
    public int SlotIndex { get; private set; }
    /// <summary>
    /// Null while the slot is empty, and also when the slot was filled with an id the ingredient
    /// table does not know.
    /// </summary>
    public NpcIngredientData? IngredientData { get; private set; }

    public bool IsEquipFoodItem
    {
        get => _isEquipFoodItem;
        set { _isEquipFoodItem = value; Refresh(); }
    }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindObject(typeof(GameObjects));
        BindImage(typeof(Images));
        return true;
    }

    /// <summary>
    /// Calls Init itself, since the objects it refreshes must be bound first. The slot is emptied
    /// through the property, which does not call back to the owner and so starts no chain.
    /// </summary>
    public void SetInfo(UI_CookDevelopMenuPopup owner, int slotIndex)
    {
        Init();
        _owner = owner;
        SlotIndex = slotIndex;
        IsEquipFoodItem = false;
    }

    public void EquipFoodItem(int itemTemplateId)
    {
        // TryGetValue leaves row null for an unknown id. The slot then still counts as filled but
        // keeps its former picture.
        Managers.Data.NpcIngredientDic.TryGetValue(itemTemplateId, out var row);
        IngredientData = row;
        var image = GetImage((int)Images.FoodImage);
        if (image != null && row != null) image.Sprite = Managers.Resource.Load<Sprite>(row.IconImageName)!;
        // The setter switches the filled view on, so this comes before the pop animation plays on
        // that object.
        IsEquipFoodItem = true;
        var equip = GetObject((int)GameObjects.EquipObj);
        if (equip != null) Util.PlayPopAnimation(equip.Transform, System.Numerics.Vector3.One, 1.25f);
    }

    public void UnEquipSlotItem()
    {
        // The flag must fall before the owner is called. The owner looks for the next filled slot,
        // and would otherwise find this one again without end.
        IsEquipFoodItem = false;
        // The id is kept before the data is cleared, because the owner needs it to release the
        // matching inventory cell.
        int id = IngredientData?.DataId ?? 0;
        IngredientData = null;
        _owner?.UnEquipCombineSlotItem(id);
    }

    private void Refresh()
    {
        GetObject((int)GameObjects.EquipObj)?.SetActive(_isEquipFoodItem);
        GetObject((int)GameObjects.NotEquipObj)?.SetActive(!_isEquipFoodItem);
    }
}

// One ingredient cell of the develop popup's inventory, in its owner's colours.
public class UI_CookInventoryItem : UI_Base
{
    public enum Images { FoodImage, LineImage, BgImage, BgSubBgImage, CheckImage }
    public enum Texts { NpcNameText, ItemNameText }
    public enum Buttons { SelectBtn }
    public enum GameObjects { ClickBlockObj, CookInventoryItemObj }

    /// <summary>
    /// None can be tapped, Equip is in a slot, and Block is out of reach while the slots are full
    /// or a development runs.
    /// </summary>
    private Define.ECookInventoryItemState _itemState;
    private UI_CookDevelopMenuPopup? _owner;
    public NpcIngredientData? IngredientData { get; private set; }

    public Define.ECookInventoryItemState ItemState
    {
        get => _itemState;
        set { _itemState = value; Refresh(); }
    }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindImage(typeof(Images));
        BindText(typeof(Texts));
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        // Writes the field and not the property, so no redraw happens before SetInfo has supplied
        // an ingredient.
        _itemState = Define.ECookInventoryItemState.None;
        return true;
    }

    public void SetInfo(UI_CookDevelopMenuPopup owner, int templateId)
    {
        Init();
        _owner = owner;
        // With an unknown ingredient the cell keeps null data: it ignores taps, and
        // RefreshInventoryItems hides it.
        if (!Managers.Data.NpcIngredientDic.TryGetValue(templateId, out var row)) return;
        IngredientData = row;
        var food = GetImage((int)Images.FoodImage);
        if (food != null) food.Sprite = Managers.Resource.Load<Sprite>(row.IconImageName)!;
        // When the owner is not in the table, the cell keeps the colours of its template.
        if (Managers.Data.NpcDic.TryGetValue(row.OwnerTamplateId, out var npc))
        {
            Tint(Images.LineImage, npc.CookerLineHex);
            Tint(Images.BgImage, npc.CookerBgHex);
            Tint(Images.BgSubBgImage, npc.CookerNameBgHex);
        }
        ItemState = Define.ECookInventoryItemState.None;
    }

    private void Tint(Images which, string hex)
    {
        var image = GetImage((int)which);
        // An empty colour string means no tint, so the image keeps its own colour and the
        // converter is not given an empty string.
        if (image == null || string.IsNullOrEmpty(hex)) return;
        var c = Util.HexToColor(hex);
        image.Color = new Color(c.R, c.G, c.B, c.A);
    }

    public void Refresh()
    {
        bool equip = _itemState == Define.ECookInventoryItemState.Equip;
        bool block = _itemState == Define.ECookInventoryItemState.Block;
        // The click blocker covers both used and blocked cells; the check mark below tells the two
        // apart.
        GetObject((int)GameObjects.ClickBlockObj)?.SetActive(equip || block);
        GetImage((int)Images.CheckImage)?.SceneObject.SetActive(equip);
        if (IngredientData == null) return;
        var name = GetText((int)Texts.NpcNameText);
        // Names are looked up at each refresh, so reopening the popup picks them up again from the
        // locale data.
        if (name != null) name.Value = Managers.Locale.GetLocaleString(IngredientData.OwnerNpcNameId);
        var item = GetText((int)Texts.ItemNameText);
        if (item != null) item.Value = Managers.Locale.GetLocaleString(IngredientData.IngredientNameId);
    }

    public void OnClickSelectBtn()
    {
        // Stops a cell that is already in a slot, or blocked, from being placed again, which would
        // put the same ingredient into two slots.
        if (_itemState != Define.ECookInventoryItemState.None || IngredientData == null || _owner == null) return;
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        // Placed before the hooks: the step after the second ingredient frames the develop button,
        // which the placement shows.
        _owner.EquipInventoryItemToCombineSlot(IngredientData.DataId, () => ItemState = Define.ECookInventoryItemState.Equip);
        Managers.Tutorial.Hook(Define.EFocusType.UI_CookInventoryItem_First, 0.1f,
            () => Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedFirstIngredientItemBtn));
        // The focus is checked before closing it, so tapping any cell outside this tutorial step
        // sends no event for the second ingredient.
        if (Managers.Tutorial?.IsFocus(Define.EFocusType.UI_CookInventoryItem_Second) == true)
        {
            Managers.Tutorial.PerformCloseFocusPopup();
            Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedSecondIngredientItemBtn);
        }
    }

    /// <summary>
    /// Also lifts Block, so the popup can use it to reset cells in any state.
    /// </summary>
    public void UnSelectItem() => ItemState = Define.ECookInventoryItemState.None;
    public void BlockItem() => ItemState = Define.ECookInventoryItemState.Block;
    public void OnClickSelectedStateBtn() { }

    /// <summary>
    /// Animates the inner object and not the cell's own root, whose visibility the popup controls.
    /// </summary>
    public void PlayShowAnimation(float delay)
    {
        var obj = GetObject((int)GameObjects.CookInventoryItemObj);
        if (obj != null) Util.PlayRotateXAnimation(obj.Transform, delay);
    }

    public RectTransform? GetItemTransform() => SceneObject.Transform as RectTransform;
}
