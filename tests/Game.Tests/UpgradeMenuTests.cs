/*
 * Drives the upgrade menu through a running game. OpenMenu taps the HUD button and returns the
 * popup, Slot finds a staff row in it, and SetCoins and SetGems move a balance through the
 * currency event so that rows already on screen react. The tests then click named child objects,
 * or call a click handler directly to stand for a late tap, and read the outcome from the rows,
 * the Game state and Managers.Npc. Values assigned straight to Game are mostly set before the menu
 * opens; later ones need a refresh call or a reopening to show.
 */
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Ui.Hud;
using Game.Ui.Popups;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>The upgrade menu opened from the HUD: tabs, hiring for coins, promotions for gems, the shop opening and its refusals.</summary>
public class UpgradeMenuTests : HudTest
{
    private UI_UpgradeMenuPopup OpenMenu()
    {
        // A game is started only when there is no HUD yet, so a test can call StartGame, prepare
        // its state and then open the menu several times in that same game.
        var hud = Hud ?? StartGame();
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.UpgradeMenuOpen);
        ClickOn(hud.MenuBtns[(int)Define.EGameMenu.UpgradeMenu], "BgBtn");
        var menu = Managers.UI.TopPopup as UI_UpgradeMenuPopup;
        Assert.NotNull(menu);
        Assert.True(menu.SceneObject.ActiveSelf);
        return menu;
    }

    /// <summary>
    /// Looks through tabs 0 to 3 and also finds rows that are hidden, which the tests use to check
    /// that a row is not shown yet. Single throws when the id has no row or has more than one.
    /// </summary>
    private static UI_UpgradeItemSlot Slot(UI_UpgradeMenuPopup menu, int id) =>
        Enumerable.Range(0, 4).SelectMany(t => menu.ItemsOf((Define.EUpgradeMenuType)t)).Single(s => s.TemplateId == id);

    /// <summary>
    /// The event carries a difference, not a balance: with 30 coins and a target of 100 it sends
    /// 70, and a lower target sends a negative amount. Going through the event is what lets open
    /// rows recompute their state.
    /// </summary>
    private void SetCoins(double value) =>
        Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.PlusCoin, value - Game.Coin);

    /// <summary>
    /// Works by difference like SetCoins. Assigning Game.Gem instead would change the balance
    /// without telling the rows, which the promotion test uses on purpose.
    /// </summary>
    private void SetGems(double value) =>
        Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.PlusGem, value - Game.Gem);

    [Fact]
    public void One_tab_per_shop_with_its_staff_rows_and_the_later_tabs_follow_the_opened_staff_count()
    {
        StartGame();
        // Eight is one short of the count that shows the second tab; at nine that tab appears
        // while the third stays hidden.
        Game.OpenNpcCount = 8;
        var menu = OpenMenu();
        Assert.Equal(4, menu.CategoryMenus.Count);
        // The tab index is the numeric value of the menu type, so each tab must hold as many rows
        // as the staff table has for that value.
        for (int t = 0; t < 4; t++)
            Assert.Equal(Managers.Data.NpcDic.Values.Count(r => (int)r.MenuType == t), menu.ItemsOf((Define.EUpgradeMenuType)t).Count);
        Assert.True(menu.CategoryMenus[0].SceneObject.ActiveSelf);
        Assert.False(menu.CategoryMenus[1].SceneObject.ActiveSelf);
        Assert.Equal(Managers.Locale.GetLocaleString("UPGRADE_MENU_CONVENIENCE"), TextOf(menu.CategoryMenus[0], "UpgradeSlotMenuText"));

        // Both values change while the popup is still open, so the menu is left through the home
        // button and opened again before the tabs are read.
        Game.OpenNpcCount = 9;
        Game.SelectedCategorymenu = Define.EUpgradeMenuType.Bakery;
        Hud.OnClickHomeBtn();
        menu = OpenMenu();
        Assert.True(menu.CategoryMenus[1].SceneObject.ActiveSelf);
        Assert.False(menu.CategoryMenus[2].SceneObject.ActiveSelf);
        // The saved tab reopens; a shop still for sale shows its opening panel instead of the rows.
        Assert.Equal(Define.EUpgradeMenuType.Bakery, menu.CurrentMenuState);
        Assert.True(Child(menu, "BakeryContentScrollObj").ActiveSelf);
        Assert.False(Child(menu, "ConvenienceContentScrollObj").ActiveSelf);
        Assert.True(Child(menu, "BakeryOpenPanelObj").ActiveSelf);
        Assert.False(Child(menu, "BakeryViewportObj").ActiveSelf);
        Assert.Equal("100", TextOf(menu, "BakeryOpenGemCountText"));

        // Only a tab that is not selected offers this button. The click also stores the tab in
        // Game, which is the value a later opening starts from.
        ClickOn(menu.CategoryMenus[0], "UnSelectBtn");
        Assert.Equal(Define.EUpgradeMenuType.Convenience, Game.SelectedCategorymenu);
        Assert.True(Child(menu, "ConvenienceContentScrollObj").ActiveSelf);
        Assert.True(Child(menu.CategoryMenus[0], "SelectBtn").ActiveSelf);
    }

    [Fact]
    public void Hiring_for_coins_reveals_the_next_row_charges_once_and_returns_home()
    {
        StartGame();
        // The flag alone does not reveal the cook row: it is still hidden below until the centre
        // row has been hired.
        Game.IsShowCookZoneSlot = true;
        var menu = OpenMenu();
        var cook = Slot(menu, Define.CONVENIENCE_COOK_ZONE_ID);
        var next = Slot(menu, Define.CONVENIENCE_FRESH_ZONE_ID);
        Assert.True(Slot(menu, Define.CONVENIENCE_CENTER_ZONE_ID).SceneObject.ActiveSelf);
        Assert.False(cook.SceneObject.ActiveSelf);

        ClickOn(Slot(menu, Define.CONVENIENCE_CENTER_ZONE_ID), "LockActivePurchaseBtn"); // costs nothing
        Assert.True(Managers.Npc.IsNpcPurchased(Define.CONVENIENCE_CENTER_ZONE_ID));
        Assert.Equal(Define.EGameMenu.HomeMenu, Hud.CurrentActiveMenu);
        Assert.False(menu.SceneObject.ActiveSelf);

        // The cook and next rows were fetched from the first popup and are read again after this
        // reopening, so the test relies on the popup keeping its row objects.
        menu = OpenMenu();
        Assert.True(cook.SceneObject.ActiveSelf);
        Assert.False(next.SceneObject.ActiveSelf);
        // None stands here for a row that is shown but cannot be paid for, so the inactive button
        // is visible and clicking it must hire nobody.
        Assert.Equal(Define.EUpgradeItemState.None, cook.SlotState);
        Assert.True(Child(cook, "LockUnActivePurchaseBtn").ActiveSelf);
        ClickOn(cook, "LockUnActivePurchaseBtn");
        Assert.False(Managers.Npc.IsNpcPurchased(Define.CONVENIENCE_COOK_ZONE_ID));

        SetCoins(cook.FinalOpenCost); // a balance equal to the price
        Assert.Equal(Define.EUpgradeItemState.CanPurchase, cook.SlotState);
        // Taken just before the hire, so that a rise of exactly one shows that two taps hired one
        // person.
        int count = Game.OpenNpcCount;
        ClickOn(cook, "LockActivePurchaseBtn");
        cook.OnClickPurchaseBtn(); // a second tap on the stale button

        // Price minus price leaves zero. The second handler call finds the row already purchased
        // and must change neither the coins nor the staff count.
        Assert.Equal(0, Game.Coin);
        Assert.Equal(count + 1, Game.OpenNpcCount);
        Assert.Equal(Define.CONVENIENCE_COOK_ZONE_ID, Game.LastOpenNpcTemplateId);
        Assert.Equal(Define.EUpgradeItemState.Purchased, cook.SlotState);
        Assert.True(next.SceneObject.ActiveSelf);
        Assert.Equal(Managers.Locale.GetLocaleString(Managers.Data.NpcDic[Define.CONVENIENCE_COOK_ZONE_ID].NpcNameId), TextOf(cook, "ItemNameText"));
    }

    [Fact]
    public void Promotions_are_bought_for_gems_once_and_the_tap_checks_the_gems_again()
    {
        StartGame();
        // Hires the centre staff member through the event rather than the row's button, because
        // the promotions are tested on a row that is already hired.
        Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, Define.CONVENIENCE_CENTER_ZONE_ID);
        var menu = OpenMenu();
        var slot = Slot(menu, Define.CONVENIENCE_CENTER_ZONE_ID);
        double first = double.Parse(Managers.Data.NpcDic[Define.CONVENIENCE_CENTER_ZONE_ID].FirstPromotionGemCost);
        double second = double.Parse(Managers.Data.NpcDic[Define.CONVENIENCE_CENTER_ZONE_ID].SecondPromotionGemCost);

        // A balance equal to the first cost must be enough. The second promotion is not on offer
        // at this point; it becomes purchasable below, once the first is owned and its own cost is
        // covered.
        SetGems(first);
        Assert.Equal(Define.EUpgradeItemState.CanPurchase, slot.FirstPromotionState);
        Assert.Equal(Define.EUpgradeItemState.None, slot.SecondPromotionState);
        ClickOn(slot, "FirstPurchaseActiveBtn");
        Assert.Equal(0, Game.Gem);
        Assert.True(Managers.Npc.IsNpcFirstPromotionPurchased(Define.CONVENIENCE_CENTER_ZONE_ID));
        Assert.Equal(Define.EUpgradeItemState.Purchased, slot.FirstPromotionState);
        Assert.True(Child(slot, "FirstPurchasedBackgroundObj").ActiveSelf);
        slot.OnClickFirstPurchaseBtn(); // bought already: nothing more is taken
        Assert.Equal(0, Game.Gem);

        SetGems(second);
        Assert.Equal(Define.EUpgradeItemState.CanPurchase, slot.SecondPromotionState);
        Game.Gem = second - 1; // spent elsewhere without an event: the button is still shown
        // The row still believes it has enough gems, so the click reaches the handler, which has
        // to compare the current balance, one gem short, with the cost.
        ClickOn(slot, "SecondPurchaseActiveBtn");
        Assert.False(Managers.Npc.IsNpcSecondPromotionPurchased(Define.CONVENIENCE_CENTER_ZONE_ID));
        Assert.Equal(second - 1, Game.Gem);
        // The refused tap also refreshes the row: its state drops from CanPurchase to None
        // although no currency event was sent.
        Assert.Equal(Define.EUpgradeItemState.None, slot.SecondPromotionState);
    }

    /// <summary>
    /// Each case misses one condition by one and meets the other two. The opening needs level 10, 9
    /// staff and 100 gems, so 9, 8 and 99 each bring up their own toast.
    /// </summary>
    [Theory]
    [InlineData(9, 9, 500, Define.EGameAlertNotiType.PlayerLevelUpPlz)]
    [InlineData(10, 8, 500, Define.EGameAlertNotiType.NpcCountNotEnough)]
    [InlineData(10, 9, 99, Define.EGameAlertNotiType.NeedMoreGem)]
    public void A_bakery_opening_short_of_a_condition_shows_its_toast_and_keeps_the_gems(int level, int staff, double gems,
        Define.EGameAlertNotiType alert)
    {
        StartGame();
        Game.PlayerLevel = level;
        Game.OpenNpcCount = staff;
        Game.SelectedCategorymenu = Define.EUpgradeMenuType.Bakery;
        SetGems(gems);
        var menu = OpenMenu();
        // With 8 staff the bakery tab is hidden, so the case for too few staff cannot count on the
        // saved tab. Assigning the state puts the opening panel up in all three cases.
        menu.CurrentMenuState = Define.EUpgradeMenuType.Bakery;

        ClickOn(menu, "BakeryOpenBtn");

        Assert.Equal(gems, Game.Gem);
        Assert.False(Game.IsOpenedBakery);
        // Toasts that are already destroyed are filtered out, and Single then demands that exactly
        // one is left, so a refusal may not raise two messages.
        var toast = Assert.Single(SceneObject.FindObjectsOfType<UI_AlertNotiPanel>(true), p => !p.IsDestroyed);
        Assert.Equal(alert, toast.AlertNotiType);
        Assert.Equal(Managers.Locale.GetLocaleString(UI_AlertNotiPanel.TextIdOf(alert)), TextOf(toast, "NotiPanelText"));
    }

    [Fact]
    public void Opening_the_bakery_takes_the_gems_once_and_always_creates_its_first_staff_member()
    {
        StartGame();
        Game.PlayerLevel = 10;
        Game.OpenNpcCount = 9;
        Game.SelectedCategorymenu = Define.EUpgradeMenuType.Bakery;
        // The opening costs 100, so one charge leaves 150 - 100 = 50.
        SetGems(150);
        var menu = OpenMenu();

        ClickOn(menu, "BakeryOpenBtn");
        menu.OnClickBakeryOpenBtn(); // a second tap

        Assert.Equal(50, Game.Gem);
        Assert.True(Game.IsOpenedBakery);
        Assert.True(Managers.Npc.IsNpcPurchased(Define.BAKERY_COUNTER_ID)); // without the map's opening the counter is still created
        // The counter counts as staff: the 9 set above become 10, and the second tap must not add
        // another.
        Assert.Equal(10, Game.OpenNpcCount);
        Assert.False(Managers.UI.IsPopupOn);
        Assert.Equal(Define.EGameMenu.HomeMenu, Hud.CurrentActiveMenu);

        // After the purchase the same tab shows its rows in place of the opening panel, the
        // reverse of what a shop still for sale shows.
        menu = OpenMenu();
        Assert.Equal(Define.EUpgradeMenuType.Bakery, menu.CurrentMenuState);
        Assert.True(Child(menu, "BakeryViewportObj").ActiveSelf);
        Assert.False(Child(menu, "BakeryOpenPanelObj").ActiveSelf);
    }

    [Fact]
    public void Notice_dots_leave_out_the_rows_of_closed_shops_and_light_an_open_shops_tab_after_the_first_step()
    {
        StartGame();
        Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, Define.CONVENIENCE_CENTER_ZONE_ID); // the free hire is done
        var menu = OpenMenu();
        // Empty balances leave only rows that cost nothing affordable, so a dot seen later can
        // come only from such a row.
        SetCoins(0);
        SetGems(0);
        // The candy shop's first staff row costs nothing, but the shop is closed: no dot anywhere.
        var candy = Slot(menu, Define.CANDY_JELLY_ID);
        Assert.False(candy.SceneObject.ActiveSelf);
        // The row's own state looks at the price and ignores whether the shop is open, so the
        // notice code has to leave out closed shops itself.
        Assert.Equal(Define.EUpgradeItemState.CanPurchase, candy.SlotState);
        Assert.False(Game.IsShowUpgradeMenuNoti);
        Assert.Equal(UI_UpgradeSlotMenu.EUpgradeNoticeState.None, menu.CategoryMenus[3].NoticeState);
        Assert.Equal(UI_UpgradeSlotMenu.EUpgradeNoticeState.None, menu.CategoryMenus[0].NoticeState);
        // Once the shop is open, the same row lights its tab and the HUD's dot.
        Game.IsOpenedCandy = true;
        // The flag was assigned directly, so both refreshes are called before the HUD flag and the
        // tab states are read.
        menu.RefreshUpgradeBtnNoti();
        menu.RefreshSlotMenuNoti();
        Assert.True(Game.IsShowUpgradeMenuNoti);
        Assert.Equal(UI_UpgradeSlotMenu.EUpgradeNoticeState.Show, menu.CategoryMenus[3].NoticeState);
        // Closing the shop again removes its dot, so the next part starts with no notice from the
        // candy row.
        Game.IsOpenedCandy = false;
        menu.RefreshUpgradeBtnNoti();
        menu.RefreshSlotMenuNoti();
        Assert.False(Game.IsShowUpgradeMenuNoti);

        // An affordable promotion lights its open shop's tab, but only after the first tutorial step.
        SetGems(double.Parse(Managers.Data.NpcDic[Define.CONVENIENCE_CENTER_ZONE_ID].FirstPromotionGemCost));
        // NoticeState and the visible dot are separate. The state turns to Show as soon as the
        // promotion is affordable, while the dot object stays off until the first tutorial step is
        // finished and the tabs are refreshed.
        Assert.Equal(UI_UpgradeSlotMenu.EUpgradeNoticeState.Show, menu.CategoryMenus[0].NoticeState);
        Assert.False(Child(menu.CategoryMenus[0], "UI_UpgradeNotice").ActiveSelf);
        Game.IsTutorialFirstStepFinished = true;
        menu.RefreshSlotMenuNoti();
        Assert.True(Child(menu.CategoryMenus[0], "UI_UpgradeNotice").ActiveSelf);
    }

    /// <summary>
    /// The texts double as switch labels below. The wheel case is handled by the default branch, so
    /// a misspelt drag label would quietly test the wheel instead.
    /// </summary>
    [Theory]
    [InlineData("drag from a promotion button")]
    [InlineData("drag from a row's picture")]
    [InlineData("wheel over a row's name")]
    public void The_staff_list_scrolls_from_anywhere_on_it_and_a_drag_from_a_button_buys_nothing(string gesture)
    {
        StartGame();
        // Hires the whole range of convenience staff so that the list is filled with visible rows.
        // This counts on the ids between the two constants being consecutive.
        for (int id = Define.CONVENIENCE_CENTER_ZONE_ID; id <= Define.CONVENIENCE_FURIT_ZONE_ID; id++) Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, id);
        var menu = OpenMenu();
        // The promotion must be affordable; otherwise a drag that wrongly ended as a click would
        // buy nothing either, and the test would prove nothing.
        SetGems(1_000_000);
        // Lays the rows out now, because the start position and the screen centres used by the
        // gestures are read before the next frame runs.
        Canvas.ForceUpdateCanvases();
        var rows = (RectTransform)Child(menu, "ConvenienceItemContentObj").Transform;
        float before = rows.AnchoredPosition.Y;
        var first = Slot(menu, Define.CONVENIENCE_CENTER_ZONE_ID);
        System.Numerics.Vector2 At(string name) => ((RectTransform)Child(first, name).Transform).ScreenCenter;
        var up = new System.Numerics.Vector2(0, 300);
        switch (gesture)
        {
            case "drag from a promotion button": Pointer.Drag(At("FirstPurchaseActiveBtn"), At("FirstPurchaseActiveBtn") + up, steps: 4); break;
            case "drag from a row's picture": Pointer.Drag(At("ItemImage"), At("ItemImage") + up, steps: 4); break;
            default: Pointer.MoveTo(At("ItemPromotionTitleText")); Pointer.Wheel(-2); break;
        }
        while (Pointer.PendingSteps > 0) Host.Step();
        Host.Step(3);
        // Scrolling further down the list raises the content's Y. The margin of 100 tells a real
        // scroll from a small shift.
        Assert.True(rows.AnchoredPosition.Y > before + 100, gesture + ": " + before + " -> " + rows.AnchoredPosition.Y);
        Assert.False(Managers.Npc.IsNpcFirstPromotionPurchased(Define.CONVENIENCE_CENTER_ZONE_ID));
        Assert.Equal(1_000_000, Game.Gem);
    }

    [Fact]
    public void Tutorial_hooks_answer_only_the_framed_control_after_their_delays()
    {
        StartGame();
        var events = new List<Define.ETutorialBroadcastEventType>();
        // Only the hooks are under test here, not the steps they would move the tutorial through.
        Game.OnTutorialBroadcastEvent -= Managers.Tutorial.HandleTutorialBroadcastEvent;
        Game.OnTutorialBroadcastEvent += events.Add;
        Game.IsTutorialFinished = false;
        // FocusType names the control the tutorial is framing. The hook on opening the menu
        // answers only while that is the HUD's upgrade button.
        Managers.Tutorial.CurrentTutorialData = new Game.Framework.Data.TutorialData { FocusType = Define.EFocusType.UI_GameScene_UpgradeBtn };

        var menu = OpenMenu();
        // The event must be absent after 0.4 seconds and present after 0.4 + 0.2 = 0.6, which
        // brackets the delay without depending on an exact frame.
        Host.RunFor(0.4f);
        Assert.DoesNotContain(Define.ETutorialBroadcastEventType.ClickedUpgradeMenuBtn, events);
        Host.RunFor(0.2f);
        Assert.Contains(Define.ETutorialBroadcastEventType.ClickedUpgradeMenuBtn, events);

        // A hire while the tutorial frames something else sends nothing.
        Managers.Tutorial.CurrentTutorialData = new Game.Framework.Data.TutorialData { FocusType = Define.EFocusType.UI_QuestInfo };
        ClickOn(Slot(menu, Define.CONVENIENCE_CENTER_ZONE_ID), "LockActivePurchaseBtn");
        // Waits as long as the cook hire below needs for its event (0.9 + 0.2 = 1.1 seconds), so
        // silence here means nothing was sent and not that it is still on its way.
        Host.RunFor(1.1f);
        Assert.DoesNotContain(Define.ETutorialBroadcastEventType.ClickedCenterNpcPurchaseBtn, events);

        Game.IsShowCookZoneSlot = true;
        menu = OpenMenu();
        // Hiring the cook while its button is framed raises the same event type that is named
        // after the centre purchase, so the list must still be without it when this step begins.
        Managers.Tutorial.CurrentTutorialData = new Game.Framework.Data.TutorialData { FocusType = Define.EFocusType.UI_UpgradeItemSlot_Cook_LockActivePurchaseBtn };
        SetCoins(Slot(menu, Define.CONVENIENCE_COOK_ZONE_ID).FinalOpenCost);
        ClickOn(Slot(menu, Define.CONVENIENCE_COOK_ZONE_ID), "LockActivePurchaseBtn");
        Host.RunFor(0.9f);
        Assert.DoesNotContain(Define.ETutorialBroadcastEventType.ClickedCenterNpcPurchaseBtn, events);
        Host.RunFor(0.2f);
        Assert.Contains(Define.ETutorialBroadcastEventType.ClickedCenterNpcPurchaseBtn, events);
    }
}
