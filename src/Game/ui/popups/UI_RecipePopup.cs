/*
 * Builds one cell per recipe row once, in Init, and keeps the cells up to date through game
 * events. Each ingredient place works out whether it is available and calls CheckNoti on its cell,
 * which combines the places with the recipe's own state into a dot. A cell announces a changed dot
 * as RefreshReceipMenuNoti, and on receiving that event the popup looks at the cells again and
 * passes a single result on to the menu. SetInfo, called at an opening, only redraws the cells and
 * scrolls to the top; it neither creates cells nor recomputes dots.
 */
#nullable enable

using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Vocabulary;

namespace Game.Ui.Popups;

// The recipe book: every recipe with its ingredients, "?" for the undeveloped, a mark for the ones
// on sale, and a dot on each recipe that can be developed now.
public class UI_RecipePopup : UI_Popup
{
    public enum Buttons { CloseBtn }
    public enum GameObjects { RecipeContents, ScrollViewObj }
    public enum Texts { TitleText }

    private readonly List<UI_RecipeItem> _recipeItems = new();

    public IReadOnlyList<UI_RecipeItem> RecipeItems => _recipeItems;

    public override bool Init()
    {
        if (!base.Init()) return false;
        var game = Managers.Game;
        // Handlers are attached before the cells are made, so dot changes announced during the
        // build can already reach the popup. Removing each one first prevents a double
        // subscription.
        game.OnNpcBroadcastEvent -= HandleNpcBroadcastEvent;
        game.OnNpcBroadcastEvent += HandleNpcBroadcastEvent;
        game.OnTutorialBroadcastEvent -= HandleTutorialBroadcastEvent;
        game.OnTutorialBroadcastEvent += HandleTutorialBroadcastEvent;
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        BindText(typeof(Texts));
        BindEvent(GetButton((int)Buttons.CloseBtn)?.SceneObject, OnClickCloseBtn);
        if (Managers.Resource.Load<Template>(ResourceName.UI_RECIPE_ITEM) == null)
        {
            Log.Warning("Recipe book: the recipe cell template is missing; the book stays empty.");
            return true;
        }
        // Table order: the dictionary keeps the rows as the table lists them.
        foreach (var row in Managers.Data.NpcRecipeDic.Values)
            AddRecipeItem(row.DataId, Managers.Npc.GetRecipeDevelopedState(row.DataId));
        // Needed even though cells announce changes: a cell that starts without a dot matches its
        // initial state and announces nothing, so a book with no dots would otherwise never report
        // that.
        RefreshRecipeNoti();
        return true;
    }

    public override void OnDestroy()
    {
        if (Managers.Game == null) return;
        Managers.Game.OnNpcBroadcastEvent -= HandleNpcBroadcastEvent;
        Managers.Game.OnTutorialBroadcastEvent -= HandleTutorialBroadcastEvent;
    }

    // The Develop button shows the dot the book worked out while the button was locked.
    private void HandleTutorialBroadcastEvent(Define.ETutorialBroadcastEventType type)
    {
        // RefreshRecipeNoti does not save the flag while the button is locked, so the result is
        // worked out again once the menu opens.
        if (type == Define.ETutorialBroadcastEventType.DevelopMenuOpen) RefreshRecipeNoti();
    }

    public void AddRecipeItem(int recipeTemplateId, Define.ERecipeItemState itemState)
    {
        var go = Managers.Resource.Instantiate(ResourceName.UI_RECIPE_ITEM, GetObject((int)GameObjects.RecipeContents)?.Transform);
        var item = go?.GetComponent<UI_RecipeItem>();
        if (item == null) return;
        // Listed before SetInfo, because SetInfo may announce a dot and a RefreshRecipeNoti run at
        // that moment must count this cell.
        _recipeItems.Add(item);
        item.SetInfo(recipeTemplateId, itemState);
    }

    public void SetInfo()
    {
        var title = GetText((int)Texts.TitleText);
        if (title != null) title.Value = Managers.Locale.GetLocaleString("UI_DEVELOP_INVENTORY_RECIPE_BTN");
        // Draws the names again in the current language; the states have been kept current by the
        // events.
        foreach (var item in _recipeItems) item.Refresh();
        var scroll = GetObject((int)GameObjects.ScrollViewObj)?.GetComponent<ScrollRect>();
        if (scroll != null)
        {
            // The layout is brought up to date first, since the normalized position depends on the
            // content's height. The value 1 is the top and 0 the bottom.
            Canvas.ForceUpdateCanvases();
            scroll.VerticalNormalizedPosition = 1f;
        }
    }

    public void OnClickCloseBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        Managers.Tutorial.Hook(Define.EFocusType.UI_RecipePopup_CloseBtn, 0.1f,
            () => Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedRecipePopupCloseBtn));
        Managers.UI.ClosePopupUI(this);
    }

    public RectTransform? GetCloseBtnTransform() => GetButton((int)Buttons.CloseBtn)?.SceneObject.Transform as RectTransform;

    public void HandleNpcBroadcastEvent(Define.ENpcBroadcastEventType type, int npcTemplateId, int levelIndex)
    {
        // Only the type matters here. For this event the id argument carries a recipe's DataId,
        // not a staff id, so it must not be used to look up staff.
        if (type == Define.ENpcBroadcastEventType.RefreshReceipMenuNoti) RefreshRecipeNoti();
    }

    // The HUD's Develop button carries a dot while any recipe can be developed now.
    public void RefreshRecipeNoti()
    {
        bool any = _recipeItems.Any(i => i.NotiState == UI_RecipeItem.ENotiState.Show);
        // The book is made before the HUD, which reads the saved flag when it starts.
        var game = Managers.Game;
        // The saved flag is written only when the button is open and the value differs, while the
        // event below goes out on each call, with either the show or the hide state.
        if (game.IsDevelopBtnOpened && game.IsShowDevelopMenuNoti != any) game.IsShowDevelopMenuNoti = any;
        game.GameMenuNotiEvent(any ? Define.EGameMenuNotiState.ShowDevleipMenuNoti : Define.EGameMenuNotiState.HdieDevleipMenuNoti);
    }
}

// One recipe of the book with its five ingredient places.
public class UI_RecipeItem : UI_Base
{
    public enum Texts { RecipeResultNameText, RecipeResultPriceText, SellingTitleText }
    public enum Images { RecipeResultImage }
    public enum GameObjects { SellingObj, UI_UpgradeNotice, RecipeItemObj }
    public enum ENotiState { None = 0, Show = 1 }

    private Define.ERecipeItemState _itemState;
    /// <summary>
    /// The dot state last announced. CheckNoti compares against it so that an unchanged dot sends
    /// no event.
    /// </summary>
    private ENotiState _prevNotiState;
    private ENotiState _notiState;
    private NpcRecipeData? _recipeData;
    /// <summary>
    /// True while SetInfo fills the ingredient places. Each filled place calls back into CheckNoti,
    /// which returns early meanwhile; otherwise a dot could be announced with later places still
    /// unset.
    /// </summary>
    private bool _settingUp;
    public UI_IngredientItem[] IngredientItems = Array.Empty<UI_IngredientItem>();

    public Define.ERecipeItemState ItemState => _itemState;
    public ENotiState NotiState => _notiState;
    public NpcRecipeData? RecipeData => _recipeData;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindImage(typeof(Images));
        BindObject(typeof(GameObjects));
        // The argument true includes inactive children, so places that are switched off are found
        // too.
        IngredientItems = SceneObject.GetComponentsInChildren<UI_IngredientItem>(true);
        var game = Managers.Game;
        game.OnRecipeResultBroadcastEvent -= HandleRecipeResultBroadcastEvent;
        game.OnRecipeResultBroadcastEvent += HandleRecipeResultBroadcastEvent;
        return true;
    }

    public override void OnDestroy()
    {
        if (Managers.Game != null) Managers.Game.OnRecipeResultBroadcastEvent -= HandleRecipeResultBroadcastEvent;
    }

    public void SetInfo(int recipeTemplateId, Define.ERecipeItemState itemState)
    {
        // The places and bound texts used below come from Init, and AddRecipeItem does not call it
        // itself.
        Init();
        if (!Managers.Data.NpcRecipeDic.TryGetValue(recipeTemplateId, out _recipeData)) return;
        int[] ids =
        {
            _recipeData.RecipeTempateId_01, _recipeData.RecipeTempateId_02, _recipeData.RecipeTempateId_03,
            _recipeData.RecipeTempateId_04, _recipeData.RecipeTempateId_05,
        };
        // The dot is decided once every ingredient and the state are known.
        _settingUp = true;
        for (int i = 0; i < IngredientItems.Length; i++)
        {
            IngredientItems[i].Init();
            // Places and ids are paired by position. A place beyond the fifth is initialised but
            // gets no ingredient.
            if (i < ids.Length) IngredientItems[i].SetInfo(this, ids[i]);
        }
        _settingUp = false;
        _itemState = itemState;
        Refresh();
        // The first real decision for this cell, as the calls made during the loop were held back.
        CheckNoti();
    }

    public void Refresh()
    {
        if (_recipeData == null) return;
        var name = GetText((int)Texts.RecipeResultNameText);
        var price = GetText((int)Texts.RecipeResultPriceText);
        var image = GetImage((int)Images.RecipeResultImage);
        var selling = GetObject((int)GameObjects.SellingObj);
        // An undeveloped recipe hides its name and price, and the picture is left as it is; the
        // picture is loaded only in the other branch.
        if (_itemState == Define.ERecipeItemState.None)
        {
            if (name != null) name.Value = "?";
            if (price != null) price.Value = "?";
            selling?.SetActive(false);
        }
        else
        {
            if (name != null) name.Value = Managers.Locale.GetLocaleString(_recipeData.RecipeNameId);
            if (price != null) price.Value = Util.ToCurrencyStringFromString(_recipeData.Price);
            if (image != null)
            {
                image.Sprite = Managers.Resource.Load<Sprite>(_recipeData.SlotImageName)!;
                image.Color = Color.White;
            }
            selling?.SetActive(_itemState == Define.ERecipeItemState.Equiped);
        }
        var sellingTitle = GetText((int)Texts.SellingTitleText);
        if (sellingTitle != null) sellingTitle.Value = Managers.Locale.GetLocaleString("UI_RECIPE_ON_SALE");
    }

    public void HandleRecipeResultBroadcastEvent(Define.ERecipeItemState itemState, int recipeTempateId)
    {
        if (_recipeData == null || recipeTempateId != _recipeData.DataId) return;
        // Leaving a slot makes a recipe Developed again, not unknown. Other states are ignored, so
        // a Selected sent from the equip list does not change the book.
        switch (itemState)
        {
            case Define.ERecipeItemState.Developed:
            case Define.ERecipeItemState.Equiped:
                _itemState = itemState;
                break;
            case Define.ERecipeItemState.UnEquiped:
                _itemState = Define.ERecipeItemState.Developed;
                break;
            default:
                return;
        }
        Refresh();
        CheckNoti();
    }

    // The dot: every real ingredient is available and the recipe is not developed yet.
    public void CheckNoti()
    {
        if (_recipeData == null || _settingUp) return;
        // Places with no ingredient are left out. A recipe with two real ingredients needs just
        // those two open, and one with none passes, since All is true for an empty sequence.
        bool allOpen = IngredientItems.Where(i => i.IngredientTemplateId > Define.RECIPE_NONE_ID).All(i => i.IsItemOpened);
        _notiState = allOpen && _itemState == Define.ERecipeItemState.None ? ENotiState.Show : ENotiState.None;
        // The cell's own mark is set on each check, before the test that limits announcements to
        // changes.
        GetObject((int)GameObjects.UI_UpgradeNotice)?.SetActive(_notiState == ENotiState.Show);
        if (_notiState == _prevNotiState) return;
        // Stored before the event goes out, so a check triggered by a listener finds the state
        // already announced and does not send it again.
        _prevNotiState = _notiState;
        Managers.Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.RefreshReceipMenuNoti, _recipeData.DataId);
    }
}

// One ingredient of a book entry: lit when its owner is hired at the level it needs, dark otherwise.
public class UI_IngredientItem : UI_Base
{
    public enum Images { BgImage, LineImage, IngredientImage }
    public enum Texts { NpcText, LevelText }

    private NpcIngredientData? _ingredientData;
    private UI_RecipeItem? _owner;
    /// <summary>
    /// The staff member who owns the ingredient; events about other staff are ignored by comparing
    /// with this id.
    /// </summary>
    private int _npcTemplateId;

    public bool IsItemOpened { get; private set; }
    public int IngredientTemplateId { get; private set; }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindImage(typeof(Images));
        BindText(typeof(Texts));
        var game = Managers.Game;
        game.OnNpcBroadcastEvent -= HandleNpcBroadcastEvent;
        game.OnNpcBroadcastEvent += HandleNpcBroadcastEvent;
        return true;
    }

    public override void OnDestroy()
    {
        if (Managers.Game != null) Managers.Game.OnNpcBroadcastEvent -= HandleNpcBroadcastEvent;
    }

    public void SetInfo(UI_RecipeItem owner, int ingredientTempateId)
    {
        _owner = owner;
        // Set before the checks below, so an ingredient missing from the table still counts as a
        // real one. Its IsItemOpened is not set to true, which holds back the recipe's dot.
        IngredientTemplateId = ingredientTempateId;
        // An id at or below RECIPE_NONE_ID means that the recipe does not use this place, so it is
        // hidden.
        if (ingredientTempateId <= Define.RECIPE_NONE_ID)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (!Managers.Data.NpcIngredientDic.TryGetValue(ingredientTempateId, out _ingredientData))
        {
            Log.Warning($"Recipe book: ingredient {ingredientTempateId} is not in the ingredient table.");
            SceneObject.SetActive(false);
            return;
        }
        _npcTemplateId = _ingredientData.OwnerTamplateId;
        if (Managers.Data.NpcDic.TryGetValue(_npcTemplateId, out var npc))
        {
            Tint(Images.LineImage, npc.CookerLineHex);
            Tint(Images.BgImage, npc.CookerBgHex);
        }
        var icon = GetImage((int)Images.IngredientImage);
        if (icon != null) icon.Sprite = Managers.Resource.Load<Sprite>(_ingredientData.IconImageName)!;
        // Runs after the ingredient data is set, because Refresh does nothing without it. It also
        // reports to the owning cell.
        Refresh();
        GetText((int)Texts.NpcText)?.SceneObject.SetActive(false);
        GetText((int)Texts.LevelText)?.SceneObject.SetActive(false);
    }

    private void Tint(Images which, string hex)
    {
        var image = GetImage((int)which);
        // An empty colour text leaves the image's present colour in place.
        if (image == null || string.IsNullOrEmpty(hex)) return;
        var c = Util.HexToColor(hex);
        image.Color = new Color(c.R, c.G, c.B, c.A);
    }

    public void Refresh()
    {
        if (_ingredientData == null) return;
        // The rule is shared with the develop menu popup, so a change there also changes which
        // ingredients are lit here and which recipes get a dot.
        bool open = UI_CookDevelopMenuPopup.IsIngredientAvailable(_ingredientData);
        var icon = GetImage((int)Images.IngredientImage);
        // Opaque black turns the icon into a silhouette, and white shows the sprite in its own
        // colours.
        if (icon != null) icon.Color = open ? Color.White : new Color(0, 0, 0, 1);
        // Must be stored before CheckNoti, which reads it from each place to decide the dot.
        IsItemOpened = open;
        _owner?.CheckNoti();
    }

    public void HandleNpcBroadcastEvent(Define.ENpcBroadcastEventType type, int npcTempateId, int levelIndex)
    {
        if (_ingredientData == null || npcTempateId != _npcTemplateId) return;
        // Hiring and levelling up are the events that lead to a new check. Testing the type also
        // keeps out RefreshReceipMenuNoti, whose id is a recipe's and could equal a staff id by
        // chance.
        if (type is Define.ENpcBroadcastEventType.Create or Define.ENpcBroadcastEventType.LevelUpgrade) Refresh();
    }
}
