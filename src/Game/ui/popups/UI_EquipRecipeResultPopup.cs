/*
 * Builds a fresh list of recipe rows at each opening, lets the player mark one, and hands its id
 * to the slot given to SetInfo. Init must come before SetInfo, which creates the rows; each row
 * then looks up its own state and hides itself when that state is None. A click changes the row
 * first, then passes its index to the popup, then sends out the recipe id. A selected row that
 * hears of a different id falls back to Developed. The popup finds the chosen recipe by index, so
 * a row's index has to match its place in the list.
 */
#nullable enable

using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Ui.Hud;
using Game.Vocabulary;

namespace Game.Ui.Popups;

// Chooses the developed recipe a cook-zone slot sells. A recipe is on sale in at most one slot.
public class UI_EquipRecipeResultPopup : UI_Popup
{
    public enum Texts { TitleText, EquipText, EmptyText }
    public enum Buttons { EquipBtn, CloseBtn }
    public enum GameObjects { EquipContent, CookInfoArea }

    // Opened from the world while the HUD shows its home widgets: drawn over the HUD and the guide's
    // line, under the tutorial's focus frame.
    public const int OverHudSortingOrder = SortingOrderLayers.UI_TUTORIAL_POPUP + 1;

    private readonly List<UI_EquipRecipeResultItem> _recipeResultItems = new();
    /// <summary>
    /// The slot that receives the chosen id. It is null until SetInfo runs, and then belongs to the
    /// latest opening.
    /// </summary>
    private UI_NpcCookZoneSlotInteraction? _owner;
    /// <summary>
    /// Position in _recipeResultItems, or -1 while nothing is chosen.
    /// </summary>
    private int _clickedRecipeResultItemIndex = -1;

    public IReadOnlyList<UI_EquipRecipeResultItem> RecipeResultItems => _recipeResultItems;
    public int ClickedIndex => _clickedRecipeResultItemIndex;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        BindEvent(GetButton((int)Buttons.EquipBtn)?.SceneObject, OnClickEquipBtn);
        BindEvent(GetButton((int)Buttons.CloseBtn)?.SceneObject, OnClickCloseBtn);
        return true;
    }

    public void SetInfo(UI_NpcCookZoneSlotInteraction owner)
    {
        // The texts are set at each opening, so a language change shows at once.
        var title = GetText((int)Texts.TitleText);
        if (title != null) title.Value = Managers.Locale.GetLocaleString("POPUP_RECIPE_TITLE");
        var equip = GetText((int)Texts.EquipText);
        if (equip != null) equip.Value = Managers.Locale.GetLocaleString("POPUP_RECIPE_EQUIP");
        if (UICanvas != null) UICanvas.SortingOrder = OverHudSortingOrder;
        _owner = owner;
        // Cleared before the rows are rebuilt; an index kept from the last opening could fall
        // inside the new list and enable the sell button with no row marked.
        _clickedRecipeResultItemIndex = -1;
        Util.PlayOpenScaleAnimation(GetObject((int)GameObjects.CookInfoArea)?.Transform);
        RemoveAllRecipeResultItems();
        int k = 0;
        // Undeveloped recipes get a row and an index too; such a row switches itself off in its
        // own Refresh.
        foreach (var row in Managers.Data.NpcRecipeDic.Values) AddRecipeResultItem(k++, row.DataId);
        // Nothing developed: a line saying how to get a recipe.
        var empty = GetText((int)Texts.EmptyText);
        if (empty != null)
        {
            // Old rows have left the list and new ones have set their visibility by now, so an
            // active row here means a recipe the player can see.
            bool none = !_recipeResultItems.Any(i => i.SceneObject.ActiveSelf);
            empty.SceneObject.SetActive(none);
            if (none) empty.Value = Managers.Locale.GetLocaleString("UI_RECIPE_EQUIP_EMPTY");
        }
        RefreshEquipBtn();
        // Back to the top. The panel is still at scale zero here, so the content is placed directly.
        var scroll = Util.FindChild<ScrollRect>(SceneObject, null, true);
        if (scroll?.Content != null)
        {
            scroll.StopMovement();
            scroll.Content.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
    }

    /// <summary>
    /// itemIndex must be the place the row takes in _recipeResultItems, because OnClickEquipBtn
    /// uses it to index that list. SetInfo counts it up from 0 on an emptied list.
    /// </summary>
    public void AddRecipeResultItem(int itemIndex, int recipeTemplateId)
    {
        var go = Managers.Resource.Instantiate(ResourceName.UI_EQUIP_RECIPE_RESULT_ITEM, GetObject((int)GameObjects.EquipContent)?.Transform);
        var item = go?.GetComponent<UI_EquipRecipeResultItem>();
        if (item == null) return;
        // Init binds the texts and images that the row's SetInfo fills, so it has to come first.
        item.Init();
        item.SetInfo(this, itemIndex, recipeTemplateId);
        _recipeResultItems.Add(item);
    }

    public void OnClickRecipeResultItem(int itemIndex)
    {
        _clickedRecipeResultItemIndex = itemIndex;
        RefreshEquipBtn();
    }

    // The sell button acts only once a recipe is chosen.
    private void RefreshEquipBtn()
    {
        var button = GetButton((int)Buttons.EquipBtn);
        // With five rows, index 2 enables the button, while -1 or 5 disables it.
        if (button != null) button.Interactable = _clickedRecipeResultItemIndex >= 0 && _clickedRecipeResultItemIndex < _recipeResultItems.Count;
    }

    public void OnClickEquipBtn()
    {
        // Checked again here because closing empties the list but keeps the index: a second click
        // after a sale finds Count 0 and does nothing.
        if (_clickedRecipeResultItemIndex < 0 || _clickedRecipeResultItemIndex >= _recipeResultItems.Count) return;
        var chosen = _recipeResultItems[_clickedRecipeResultItemIndex];
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        // The id is read before the rows are removed below, as the chosen row is destroyed with
        // them.
        int id = chosen.TemplateId;
        if (_owner != null)
        {
            // The slot gives up its present recipe before it takes the new one; the other order
            // would unequip the recipe just chosen.
            _owner.UnEquipResultItem();
            _owner.EquipRecipeResult(id);
        }
        Managers.Game.RecipeDevelopBroadcastEvent(Define.ERecipeItemState.Equiped, id);
        Managers.Tutorial.Hook(Define.EFocusType.UI_EquipRecipeResultPopup_EquipBtn, 0.1f,
            () => Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedRecipeEquipBtn));
        RemoveAllRecipeResultItems();
        Managers.UI.ClosePopupUI(this);
    }

    public void OnClickCloseBtn()
    {
        RemoveAllRecipeResultItems();
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        Managers.UI.ClosePopupUI(this);
    }

    /// <summary>
    /// Used before a rebuild and on both ways of closing through the buttons. Rows that are already
    /// destroyed are skipped, but the list is cleared in full, so no dead row stays reachable by
    /// index.
    /// </summary>
    public void RemoveAllRecipeResultItems()
    {
        for (int i = _recipeResultItems.Count - 1; i >= 0; i--)
        {
            var item = _recipeResultItems[i];
            if (!Component.IsAlive(item)) continue;
            // Out of the layout at once; the object goes at the end of the frame.
            item.SceneObject.SetActive(false);
            SceneObject.Destroy(item.SceneObject);
        }
        _recipeResultItems.Clear();
    }

    // The tutorial frames the first recipe the list shows.
    public RectTransform? GetFirstRecipeTransform() =>
        _recipeResultItems.FirstOrDefault(i => i.SceneObject.ActiveSelf && i.ItemState != Define.ERecipeItemState.None)?.GetItemTransform();

    public RectTransform? GetEquipBtnTransform() => GetButton((int)Buttons.EquipBtn)?.SceneObject.Transform as RectTransform;
}

// One recipe of the equip popup: free, on sale elsewhere, or chosen.
public class UI_EquipRecipeResultItem : UI_Base
{
    public enum Images { RecipeResultmage, LineImage }
    public enum Buttons { CookerBtn }
    public enum Texts { TitleText, PriceText, SellingTitleText }
    public enum GameObjects { UnActiveObj, SellingObj, CheckObj }

    /// <summary>
    /// Written through ItemState, whose setter redraws the row, so the marks and the visibility
    /// follow the state.
    /// </summary>
    private Define.ERecipeItemState _itemState;
    private UI_EquipRecipeResultPopup? _owner;
    private NpcRecipeData? _npcRecipeData;
    public int TemplateId { get; private set; }
    public int ItemIndex { get; private set; }

    public Define.ERecipeItemState ItemState
    {
        get => _itemState;
        set { _itemState = value; Refresh(); }
    }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindImage(typeof(Images));
        BindButton(typeof(Buttons));
        BindText(typeof(Texts));
        BindObject(typeof(GameObjects));
        return true;
    }

    public void SetInfo(UI_EquipRecipeResultPopup owner, int itemIndex, int recipeTemplateId)
    {
        _owner = owner;
        ItemIndex = itemIndex;
        // An id without a table row ends the setup here: no texts, no state lookup and no event
        // subscription.
        if (!Managers.Data.NpcRecipeDic.TryGetValue(recipeTemplateId, out _npcRecipeData)) return;
        TemplateId = _npcRecipeData.DataId;
        var locale = Managers.Locale;
        SetText(Texts.TitleText, locale.GetLocaleString(_npcRecipeData.RecipeNameId));
        SetText(Texts.PriceText, _npcRecipeData.Price);
        SetText(Texts.SellingTitleText, locale.GetLocaleString("UI_RECIPE_ON_SALE"));
        var image = GetImage((int)Images.RecipeResultmage);
        if (image != null) image.Sprite = Managers.Resource.Load<Sprite>(_npcRecipeData.ResultImageName)!;
        // Needs TemplateId from above. The setter runs Refresh, which decides at once whether the
        // row is shown.
        ItemState = Managers.Npc.GetRecipeDevelopedState(TemplateId);
        var game = Managers.Game;
        // Removing the handler first keeps it to one subscription if SetInfo runs again on the
        // same row.
        game.OnRecipeResultBroadcastEvent -= HandleRecipeResultBroadcastEvent;
        game.OnRecipeResultBroadcastEvent += HandleRecipeResultBroadcastEvent;
    }

    private void SetText(Texts which, string value)
    {
        var t = GetText((int)which);
        if (t != null) t.Value = value;
    }

    private void Refresh()
    {
        bool shown = _itemState != Define.ERecipeItemState.None;
        SceneObject.SetActive(shown);
        if (!shown) return;
        // Equiped shows the cover and the selling mark, Selected shows the cover and the check
        // mark, and Developed shows none of the three.
        GetObject((int)GameObjects.UnActiveObj)?.SetActive(_itemState is Define.ERecipeItemState.Equiped or Define.ERecipeItemState.Selected);
        GetObject((int)GameObjects.SellingObj)?.SetActive(_itemState == Define.ERecipeItemState.Equiped);
        GetObject((int)GameObjects.CheckObj)?.SetActive(_itemState == Define.ERecipeItemState.Selected);
    }

    public void OnClickRecipeResultBtn()
    {
        // A recipe already on sale or not developed cannot be chosen.
        if (_itemState is Define.ERecipeItemState.Equiped or Define.ERecipeItemState.None) return;
        ItemState = Define.ERecipeItemState.Selected;
        // The popup learns the index before the id is sent out below, so the sell button already
        // matches the new choice.
        _owner?.OnClickRecipeResultItem(ItemIndex);
        Managers.Tutorial.Hook(Define.EFocusType.UI_EquipRecipeResultItem_First, 0.1f,
            () => Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedRecipeResultBtn));
        Managers.Game.RecipeDevelopBroadcastEvent(Define.ERecipeItemState.Selected, TemplateId);
    }

    public void HandleRecipeResultBroadcastEvent(Define.ERecipeItemState state, int templateId)
    {
        // Only the id is compared, not the state received. If row 3 is Selected and an event names
        // another recipe, row 3 returns to Developed; its own id leaves it alone.
        if (templateId != TemplateId && _itemState == Define.ERecipeItemState.Selected) ItemState = Define.ERecipeItemState.Developed;
    }

    public RectTransform? GetItemTransform() => GetImage((int)Images.LineImage)?.SceneObject.Transform as RectTransform;

    public override void OnDestroy()
    {
        // The game manager may be gone during teardown, hence the null check.
        if (Managers.Game != null) Managers.Game.OnRecipeResultBroadcastEvent -= HandleRecipeResultBroadcastEvent;
    }
}
