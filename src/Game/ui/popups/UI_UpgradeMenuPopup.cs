/*
 * Builds the four staff tabs and their rows once in Init, then redraws them from the game state
 * when the menu is shown or a tab is chosen. The tab number 0 to 3 ties the parts together: it is
 * the cast value of EUpgradeMenuType, the index of both lists, and one more than the index in
 * Shops. A tap on a tab arrives through the game's broadcast, and HandleNpcBroadcastEvent then
 * rereads the selection and calls RefreshMenus. SetInfo has to follow Init, as it works on the
 * rows made there. TryOpenShop checks the conditions, takes the gems, sets the open flag and hands
 * over to the map.
 */
#nullable enable

using System.Globalization;
using Engine.Diagnostics;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Ui.Hud;
using Game.Vocabulary;

namespace Game.Ui.Popups;

// The upgrade menu: one tab per shop with a row per staff member (hire and promotions), the
// locked-shop panel with the shop opening, and the notice dots of the tabs and the HUD button.
public class UI_UpgradeMenuPopup : UI_Popup
{
    public enum GameObjects
    {
        ConvenienceContentScrollObj, ConvenienceItemContentObj, BakeryContentScrollObj, BakeryItemContentObj,
        WellbeingContentScrollObj, WellbeingItemContentObj, CandyContentScrollObj, CandyItemContentObj, MenuContent,
        BakeryViewportObj, BakeryOpenPanelObj, WellbeingViewportObj, WellbeingOpenPanelObj, CandyViewportObj, CandyOpenPanelObj,
    }
    public enum Buttons
    {
        BackgroundImageBtn, BakeryOpenBtn, BakeryNotOpenBtn, WellbeingOpenBtn, WellbeingNotOpenBtn, CandyOpenBtn, CandyNotOpenBtn,
    }
    /// <summary>
    /// The order matters: RefreshStageOpenTexts reaches these by number, six in a row per shop and
    /// the shops in the order of Shops. An entry added or moved inside a block sends the later
    /// texts to the wrong labels.
    /// </summary>
    public enum Texts
    {
        BakeryOpenTitleText, BakeryOpenDescFirstText, BakeryOpenDescSecondText, BakeryOpenGemCountText, BakeryOpenBtnText, BakeryNotOpenBtnText,
        WellbeingOpenTitleText, WellbeingOpenDescFirstText, WellbeingOpenDescSecondText, WellbeingOpenGemCountText, WellbeingOpenBtnText, WellbeingNotOpenBtnText,
        CandyOpenTitleText, CandyOpenDescFirstText, CandyOpenDescSecondText, CandyOpenGemCountText, CandyOpenBtnText, CandyNotOpenBtnText,
    }

    // Per shop that must be bought (tabs 1 to 3): its opening conditions and first staff member.
    private readonly record struct Shop(Define.EStageType Stage, int Level, int NpcCount, int Gem, int FirstNpc, string SecondDescId);

    /// <summary>
    /// Index 0 belongs to tab 1, because the convenience tab has nothing to buy. TryOpenShop adds
    /// one to get the tab, and RefreshStageOpenTexts multiplies the index by six to find the texts,
    /// so a reordering must be matched in both.
    /// </summary>
    private static readonly Shop[] Shops =
    {
        new(Define.EStageType.Bakery, Define.STAGE_BAKERY_OPEN_PLAYER_LEVEL, Define.STAGE_BAKERY_OPEN_NPC_OPEN_NUM, Define.STAGE_BAKERY_OPEN_GEM, Define.BAKERY_COUNTER_ID, "UI_STAGE_BAKERY_OPEN_SECOND_DESC"),
        new(Define.EStageType.Wellbing, Define.STAGE_WELLBEING_OPEN_PLAYER_LEVEL, Define.STAGE_WELLBEING_OPEN_NPC_OPEN_NUM, Define.STAGE_WELLBEING_OPEN_GEM, Define.WELLBEING_COUNTER_ID, "UI_STAGE_WELLBEING_OPEN_SECOND_DESC"),
        new(Define.EStageType.Candy, Define.STAGE_CANDY_OPEN_PLAYER_LEVEL, Define.STAGE_CANDY_OPEN_NPC_OPEN_NUM, Define.STAGE_CANDY_OPEN_GEM, Define.CANDY_JELLY_ID, "UI_STAGE_CANDY_OPEN_SECOND_DESC"),
    };

    private Define.EUpgradeMenuType _currentMenuState = Define.EUpgradeMenuType.Convenience;
    /// <summary>
    /// Filled in tab order by InitCategoryItems; the refresh methods read the position in the list
    /// as the tab number.
    /// </summary>
    private readonly List<UI_UpgradeSlotMenu> _categoryMenus = new();
    private readonly List<UI_UpgradeItemSlot>[] _itemsInCategory = { new(), new(), new(), new() };
    /// <summary>
    /// Null until SetInfo. Until then a background tap does nothing, and a Create event looks for
    /// the scene's HUD instead.
    /// </summary>
    private UI_GameScene? _owner;

    public IReadOnlyList<UI_UpgradeSlotMenu> CategoryMenus => _categoryMenus;
    public IReadOnlyList<UI_UpgradeItemSlot> ItemsOf(Define.EUpgradeMenuType tab) => _itemsInCategory[(int)tab];

    /// <summary>
    /// Setting it redraws the pages at once but leaves Managers.Game.SelectedCategorymenu alone, so
    /// the next SetInfo or ChangeCategoryMenu event replaces the value with the game's own.
    /// </summary>
    public Define.EUpgradeMenuType CurrentMenuState
    {
        get => _currentMenuState;
        set { _currentMenuState = value; RefreshMenus(); }
    }

    public override bool Init()
    {
        // When the base declines, nothing below runs, so that call adds no second set of tabs and
        // rows and no second event subscription.
        if (!base.Init()) return false;
        BindObject(typeof(GameObjects));
        BindButton(typeof(Buttons));
        BindText(typeof(Texts));
        BindEvent(GetButton((int)Buttons.BackgroundImageBtn)?.SceneObject, OnClickBackgroundImage);
        BindEvent(GetButton((int)Buttons.BakeryOpenBtn)?.SceneObject, OnClickBakeryOpenBtn);
        BindEvent(GetButton((int)Buttons.WellbeingOpenBtn)?.SceneObject, OnClickWellbeingOpenBtn);
        BindEvent(GetButton((int)Buttons.CandyOpenBtn)?.SceneObject, OnClickCandyOpenBtn);
        InitCategoryItems();
        var game = Managers.Game;
        // Held from Init to OnDestroy and not tied to the popup being visible, which is why the
        // handler must cope with an _owner that is not set yet.
        game.OnNpcBroadcastEvent += HandleNpcBroadcastEvent;
        return true;
    }

    public void InitCategoryItems()
    {
        // Both templates are checked before anything is made, so a missing one leaves both lists
        // empty rather than half a menu. The refresh methods bound their loops by the list counts
        // and therefore still run.
        if (Managers.Resource.Load<Template>(ResourceName.UI_UPGRADE_SLOT_MENU) == null ||
            Managers.Resource.Load<Template>(ResourceName.UI_UPGRADE_ITEM_SLOT) == null)
        {
            Log.Warning("Upgrade menu: the tab or row template is missing; the menu stays empty.");
            return;
        }
        var menuParent = GetObject((int)GameObjects.MenuContent)?.Transform;
        for (int t = 0; t < 4; t++)
        {
            var tab = (Define.EUpgradeMenuType)t;
            var menu = Managers.UI.MakeSubItem<UI_UpgradeSlotMenu>(menuParent, ResourceName.UI_UPGRADE_SLOT_MENU);
            if (menu != null)
            {
                menu.Init();
                menu.SetInfo(this, tab);
                _categoryMenus.Add(menu);
            }
            var rowParent = GetObject((int)RowParentOf(tab))?.Transform;
            foreach (var row in Managers.Data.NpcDic.Values)
            {
                // The whole staff table is scanned once per tab, so rows keep the table's order
                // within their tab, and a staff member whose MenuType is outside the four tabs
                // gets no row.
                if (row.MenuType != tab) continue;
                var slot = Managers.UI.MakeSubItem<UI_UpgradeItemSlot>(rowParent, ResourceName.UI_UPGRADE_ITEM_SLOT);
                if (slot == null) continue;
                slot.Init();
                slot.SetInfo(this, row.DataId);
                _itemsInCategory[t].Add(slot);
                // Rows start hidden. This class does not switch them on itself; it only calls
                // their Refresh from SetInfo.
                slot.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// A value outside the named tabs falls back to the convenience page, so callers that must tell
    /// the two apart have to check the range first, as RefreshMenus does for the row container.
    /// </summary>
    private static GameObjects PageOf(Define.EUpgradeMenuType tab) => tab switch
    {
        Define.EUpgradeMenuType.Bakery => GameObjects.BakeryContentScrollObj,
        Define.EUpgradeMenuType.Wellbeing => GameObjects.WellbeingContentScrollObj,
        Define.EUpgradeMenuType.Candy => GameObjects.CandyContentScrollObj,
        _ => GameObjects.ConvenienceContentScrollObj,
    };

    private static GameObjects RowParentOf(Define.EUpgradeMenuType tab) => tab switch
    {
        Define.EUpgradeMenuType.Bakery => GameObjects.BakeryItemContentObj,
        Define.EUpgradeMenuType.Wellbeing => GameObjects.WellbeingItemContentObj,
        Define.EUpgradeMenuType.Candy => GameObjects.CandyItemContentObj,
        _ => GameObjects.ConvenienceItemContentObj,
    };

    /// <summary>
    /// The convenience shop, and any value without a case, counts as open. The other three follow
    /// the flags that TryOpenShop sets after payment.
    /// </summary>
    private static bool IsShopOpen(Define.EUpgradeMenuType tab)
    {
        var game = Managers.Game;
        return tab switch
        {
            Define.EUpgradeMenuType.Bakery => game.IsOpenedBakery,
            Define.EUpgradeMenuType.Wellbeing => game.IsOpenedWellbeing,
            Define.EUpgradeMenuType.Candy => game.IsOpenedCandy,
            _ => true,
        };
    }

    public void SetInfo(UI_GameScene owner)
    {
        _owner = owner;
        RefreshCategoryMenus();
        // The rows are refreshed before the two notice calls because the dots are worked out from
        // the rows' purchase states.
        foreach (var list in _itemsInCategory)
            foreach (var slot in list) slot.Refresh();
        RefreshUpgradeBtnNoti();
        RefreshSlotMenuNoti();
        RefreshStageOpenTexts();
        // The field is written instead of the property, so the pages are redrawn once by the call
        // below and not twice.
        _currentMenuState = Managers.Game.SelectedCategorymenu;
        RefreshMenus();
    }

    /// <summary>
    /// A tab appears when the number of opened staff reaches its shop's count: one short keeps it
    /// hidden, an equal number shows it. The player level plays no part here, so a visible tab can
    /// still lead to a shop that TryOpenShop refuses.
    /// </summary>
    public void RefreshCategoryMenus()
    {
        int open = Managers.Game.OpenNpcCount;
        for (int t = 0; t < _categoryMenus.Count; t++)
        {
            bool show = t switch
            {
                1 => open >= Define.STAGE_BAKERY_OPEN_NPC_OPEN_NUM,
                2 => open >= Define.STAGE_WELLBEING_OPEN_NPC_OPEN_NUM,
                3 => open >= Define.STAGE_CANDY_OPEN_NPC_OPEN_NUM,
                _ => true,
            };
            _categoryMenus[t].SceneObject.SetActive(show);
        }
    }

    public void RefreshMenus()
    {
        var current = _currentMenuState;
        for (int t = 0; t < 4; t++)
        {
            var tab = (Define.EUpgradeMenuType)t;
            bool selected = tab == current;
            GetObject((int)PageOf(tab))?.SetActive(selected);
            if (t < _categoryMenus.Count)
                _categoryMenus[t].MenuState = selected ? UI_UpgradeSlotMenu.EUpgradeSlotMenuState.Selected : UI_UpgradeSlotMenu.EUpgradeSlotMenuState.None;
            // Only the page on display needs the choice between rows and opening panel, and tab 0
            // has no such panel. The other pages are settled when they are selected in turn.
            if (!selected || t == 0) continue;
            bool open = IsShopOpen(tab);
            var (viewport, panel, openBtn, notOpenBtn) = t switch
            {
                1 => (GameObjects.BakeryViewportObj, GameObjects.BakeryOpenPanelObj, Buttons.BakeryOpenBtn, Buttons.BakeryNotOpenBtn),
                2 => (GameObjects.WellbeingViewportObj, GameObjects.WellbeingOpenPanelObj, Buttons.WellbeingOpenBtn, Buttons.WellbeingNotOpenBtn),
                _ => (GameObjects.CandyViewportObj, GameObjects.CandyOpenPanelObj, Buttons.CandyOpenBtn, Buttons.CandyNotOpenBtn),
            };
            // Viewport and panel get opposite values, so a shop shows either its staff rows or its
            // opening offer, not both.
            GetObject((int)viewport)?.SetActive(open);
            GetObject((int)panel)?.SetActive(!open);
            if (!open)
            {
                // The open button is offered whatever the player's level, staff or gems; an unmet
                // condition is answered by a toast in TryOpenShop, not by a different button.
                GetButton((int)notOpenBtn)?.SceneObject.SetActive(false);
                GetButton((int)openBtn)?.SceneObject.SetActive(true);
            }
        }
        // The range test comes first because RowParentOf would answer an unknown tab with the
        // convenience container and move that one. The rows are set to minus their own width on X
        // and keep their Y: a width of 800 gives X = -800.
        if ((int)current is >= 0 and < 4 && GetObject((int)RowParentOf(current))?.Transform is RectTransform rows)
            rows.AnchoredPosition = new System.Numerics.Vector2(-rows.Rect.Width, rows.AnchoredPosition.Y);
        foreach (var menu in _categoryMenus) menu.Refresh();
    }

    /// <summary>
    /// A row calls for attention if any one of the hire, the first promotion or the second
    /// promotion can be bought now.
    /// </summary>
    private static bool HasCanPurchase(UI_UpgradeItemSlot slot) =>
        slot.SlotState == Define.EUpgradeItemState.CanPurchase
        || slot.FirstPromotionState == Define.EUpgradeItemState.CanPurchase
        || slot.SecondPromotionState == Define.EUpgradeItemState.CanPurchase;

    // Only the rows of open shops light the HUD's dot: a closed shop's free first hire would keep it
    // lit with nothing the player can do about it.
    public void RefreshUpgradeBtnNoti()
    {
        // IsShopOpen is asked first, so the rows of a closed shop are not looked at, and the
        // search ends at the first tab with something to buy.
        bool any = Enumerable.Range(0, 4).Any(t => IsShopOpen((Define.EUpgradeMenuType)t) && _itemsInCategory[t].Any(HasCanPurchase));
        // The hide state is sent as well, so this same call also puts the dot out after the last
        // affordable purchase.
        Managers.Game.GameMenuNotiEvent(any ? Define.EGameMenuNotiState.ShowUpgradeMenuNoti : Define.EGameMenuNotiState.HdieUpgradeMenuNoti);
    }

    public void RefreshSlotMenuNoti()
    {
        // The count covers a menu without tabs, and the limit of 4 keeps the index inside
        // _itemsInCategory.
        for (int t = 0; t < _categoryMenus.Count && t < 4; t++)
        {
            var tab = (Define.EUpgradeMenuType)t;
            bool show = _itemsInCategory[t].Any(HasCanPurchase) && IsShopOpen(tab);
            _categoryMenus[t].NoticeState = show ? UI_UpgradeSlotMenu.EUpgradeNoticeState.Show : UI_UpgradeSlotMenu.EUpgradeNoticeState.None;
        }
    }

    /// <summary>
    /// A text that the popup did not find is skipped, so one missing label does not stop the others
    /// from being filled.
    /// </summary>
    private void SetText(Texts which, string value)
    {
        var t = GetText((int)which);
        if (t != null) t.Value = value;
    }

    public void RefreshStageOpenTexts()
    {
        var locale = Managers.Locale;
        string title = locale.GetLocaleString("UI_STAGE_OPEN_TITLE");
        string first = locale.GetLocaleString("UI_STAGE_OPEN_FIRST_DESC");
        string open = locale.GetLocaleString("UI_STAGE_OPEN_BTN");
        string notOpen = locale.GetLocaleString("UI_STAGE_NOT_OPEN_BTN");
        for (int i = 0; i < Shops.Length; i++)
        {
            // For i = 1 the block starts at 6, WellbeingOpenTitleText, and b + 3 = 9 is
            // WellbeingOpenGemCountText; for i = 2 it starts at 12, CandyOpenTitleText.
            int b = i * 6; // six texts per shop, in the enumeration's order
            var shop = Shops[i];
            SetText((Texts)b, title);
            SetText((Texts)(b + 1), FormatOrText(first, shop.Level));
            // Unlike the first description, this text is not run through the formatter, so a
            // placeholder in it would appear literally. Each shop has its own text id for it.
            SetText((Texts)(b + 2), locale.GetLocaleString(shop.SecondDescId));
            SetText((Texts)(b + 3), shop.Gem.ToString(CultureInfo.InvariantCulture));
            SetText((Texts)(b + 4), open);
            SetText((Texts)(b + 5), notOpen);
        }
    }

    // A table text that is not a valid format is shown as it stands.
    private static string FormatOrText(string format, int value)
    {
        // A text asking for "{1}" or with an unclosed brace throws here, as one value is supplied;
        // a text without a placeholder passes and leaves the value out.
        try { return string.Format(CultureInfo.InvariantCulture, format, value); }
        catch (FormatException) { return format; }
    }

    /// <summary>
    /// The argument is the position in Shops, not the tab number.
    /// </summary>
    public void OnClickBakeryOpenBtn() => TryOpenShop(0);
    public void OnClickWellbeingOpenBtn() => TryOpenShop(1);
    public void OnClickCandyOpenBtn() => TryOpenShop(2);

    // The gems are taken once: an open shop, or a spend the balance no longer covers, changes
    // nothing. Once paid, the shop is marked open and its opening always runs to the creation of its
    // first staff member, also when the map cannot play the opening.
    private void TryOpenShop(int index)
    {
        var shop = Shops[index];
        var game = Managers.Game;
        var ui = Managers.UI;
        // Index 2 becomes tab 3, the candy shop. The test also stops a repeated tap from paying
        // again, because the flag is set right after the payment.
        if (IsShopOpen((Define.EUpgradeMenuType)(index + 1))) return;
        // Level, staff count and gems are checked in this order and the first failure returns, so
        // a tap shows one toast and the gems are touched last.
        if (game.PlayerLevel < shop.Level)
        {
            ui.ShowAlertToastNoti(Define.EGameAlertNotiType.PlayerLevelUpPlz);
            return;
        }
        if (game.OpenNpcCount < shop.NpcCount)
        {
            ui.ShowAlertToastNoti(Define.EGameAlertNotiType.NpcCountNotEnough);
            return;
        }
        // A failed TryConsumeGem ends the condition early, so no currency change is broadcast for
        // gems that were not taken.
        if (!game.TryConsumeGem(shop.Gem) ||
            !game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusGem, shop.Gem))
        {
            ui.ShowAlertToastNoti(Define.EGameAlertNotiType.NeedMoreGem);
            return;
        }
        // The flag is set before the popups close and the map reacts, so code running during
        // either step already finds the shop open.
        switch (shop.Stage)
        {
            case Define.EStageType.Bakery: game.IsOpenedBakery = true; break;
            case Define.EStageType.Wellbing: game.IsOpenedWellbeing = true; break;
            case Define.EStageType.Candy: game.IsOpenedCandy = true; break;
        }
        // The finally block carries on with the opening even if closing the popups throws; the
        // exception still travels on afterwards.
        try { ui.CloseAllPopupAndToHome(); }
        finally
        {
            // Stays false when there is no map or when OpenStage throws, and the inner finally
            // block then creates the staff member itself.
            bool opened = false;
            try
            {
                var map = Managers.Map;
                if (map != null)
                {
                    map.OpenStage(shop.Stage);
                    opened = true;
                }
            }
            finally
            {
                // The purchase check prevents a second creation when OpenStage got as far as the
                // hire before it failed.
                if (!opened && !Managers.Npc.IsNpcPurchased(shop.FirstNpc))
                    game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, shop.FirstNpc);
            }
        }
    }

    public void OnClickBackgroundImage() => _owner?.OnClickHomeBtn();

    /// <summary>
    /// Picked by position among the convenience rows, not by staff id, so the order of the staff
    /// table decides which button is returned. The result is null when the row does not exist.
    /// </summary>
    public RectTransform? GetCenterNpcPurchaseBtnTransform() =>
        _itemsInCategory[0].Count > 0 ? _itemsInCategory[0][0].GetPurcahseBtnTransform() : null;

    public RectTransform? GetCookNpcPurchaseBtnTransform() =>
        _itemsInCategory[0].Count > 1 ? _itemsInCategory[0][1].GetPurcahseBtnTransform() : null;

    // Views of an ended scene stop listening to the game's events.
    public override void OnDestroy()
    {
        var game = Managers.Game;
        // The game manager may already be gone when the scene is torn down; then there is no event
        // left to leave.
        if (game == null) return;
        game.OnNpcBroadcastEvent -= HandleNpcBroadcastEvent;
    }

    /// <summary>
    /// ChangeCategoryMenu carries the tab number in npcTemplateId, but the handler ignores it and
    /// reads the stored selection, so a sender must store the selection before it broadcasts.
    /// </summary>
    private void HandleNpcBroadcastEvent(Define.ENpcBroadcastEventType type, int npcTemplateId, int levelIndex)
    {
        switch (type)
        {
            case Define.ENpcBroadcastEventType.Create:
                var hud = _owner ?? Managers.UI.SceneUI as UI_GameScene;
                // A destroyed HUD can still be referenced, so the null test alone is not enough;
                // without a live HUD the creation event is dropped here.
                if (hud == null || !Component.IsAlive(hud)) return;
                hud.OpenNpcWithTemplateId(npcTemplateId);
                hud.OnClickHomeBtn();
                break;
            case Define.ENpcBroadcastEventType.RefreshUpgradeMenuNoti:
                RefreshUpgradeBtnNoti();
                RefreshSlotMenuNoti();
                break;
            case Define.ENpcBroadcastEventType.ChangeCategoryMenu:
                _currentMenuState = Managers.Game.SelectedCategorymenu;
                RefreshMenus();
                break;
        }
    }
}
