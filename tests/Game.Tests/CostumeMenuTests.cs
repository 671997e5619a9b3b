/*
 * Taps through the costume screens and checks that the places holding costume state agree: the
 * manager's worn and inventory lists, the menu's cells and slots, the income total, the gems, and
 * the attachments on the menu model and the worker. A test starts the shipped game, grants
 * costumes with Own, opens the menu and then finds cells by their save record.
 * CostumeMenuClosedTests makes the same changes with the menu closed and counts bind errors in the
 * log. Expected prices, percentages and ids come from the shipped tables, so a change to those
 * tables can break these numbers.
 */
using Game.Framework;
using Game.Logic;
using Game.Progression;
using Game.Ui.Costume;
using Game.Vocabulary;
using Game.World;

namespace Game.Tests;

/// <summary>The costume menu, detail, upgrade, refund and combine, clicked through the real views on the shipped tables.</summary>
public class CostumeMenuTests : CostumeTest
{
    private static CostumeManager Costumes => Managers.Costume;

    /// <summary>
    /// Matches by reference, because several records may share one template id. Single throws when
    /// the record has no cell or more than one, so the lookup is itself a check. Tests look the
    /// cell up again after a change instead of keeping it.
    /// </summary>
    private static UI_CostumeInventoryItem CellOf(UI_CostumeMenuPopup menu, CostumeSaveData record) =>
        menu.CostumeInventoryItemList.Single(c => ReferenceEquals(c.CostumeSaveData, record));

    private void Tap(UI_CostumeInventoryItem cell) => ClickOn(cell, "BgButton");

    /// <summary>
    /// Takes equip slots as well as list cells, since both are the same item view. The 0.3 s pass
    /// before the popup is returned, so callers press its buttons only after that.
    /// </summary>
    private UI_CostumeItemDetailPopup OpenDetail(UI_CostumeInventoryItem cell)
    {
        Tap(cell);
        var detail = Popup<UI_CostumeItemDetailPopup>();
        Assert.True(Shown(detail), "the detail did not open");
        Host.RunFor(0.3f);
        return detail;
    }

    /// <summary>
    /// Looked up on every use, so it follows the workers present at that moment, and it throws if
    /// none has a rig.
    /// </summary>
    private static Worker TheWorker => Managers.Object.Workers.First(w => w.HasRig);

    /// <summary>
    /// Follows two body costumes and a cap through equip, replace and unequip. After each change
    /// the manager, the menu and the income are compared, since a change that reaches only some of
    /// them is the failure to catch.
    /// </summary>
    [Fact]
    public void Equipping_and_unequipping_move_the_costume_change_the_totals_and_dress_the_menu_model_and_the_worker()
    {
        StartShipped();
        var jacket = Own(10090);
        var cashier = Own(10070, level: 3);
        var cap = Own(10000);
        var menu = OpenCostumeMenu();
        Assert.Equal(3, menu.CostumeInventoryItemList.Count);
        // Head before body, then by id.
        Assert.Same(cap, menu.CostumeInventoryItemList[0].CostumeSaveData);
        Assert.Equal("3/10", TextOf(CellOf(menu, cashier), "LevelText"));
        Assert.All(menu.ApplySub.EquipSlots, s => Assert.Equal(Define.ECostumeItemState.EquipSlotEmpty, s.ItemState));
        Assert.All(menu.ApplySub.UpgradeBtns, b => Assert.False(b.SceneObject.ActiveSelf));
        // Nothing worn: the effects box says what would fill it.
        Assert.True(Child(menu.ApplySub.DetailInfo, "EffectsEmptyText").ActiveSelf);
        Assert.Equal(Managers.Locale.GetLocaleString("UI_COSTUME_EFFECTS_EMPTY"), TextOf(menu.ApplySub.DetailInfo, "EffectsEmptyText"));

        var detail = OpenDetail(CellOf(menu, jacket));
        Assert.True(Child(detail, "EquipBtn").ActiveSelf);
        Assert.False(Child(detail, "UnEquipBtn").ActiveSelf);
        Assert.Equal("+5%", TextOf(detail, "FirstEffectCurrentValueText"));
        Assert.Equal("+6%", TextOf(detail, "FirstEffectNextValueText"));
        ClickOn(detail, "EquipBtn");
        Assert.False(Shown(detail));
        // The worn array is indexed by part: 0 is the head and 1 the body.
        Assert.Same(jacket, Costumes.EquipCostumeSaveData[1]);
        Assert.Same(jacket, menu.ApplySub.EquipSlots[1].CostumeSaveData);
        // A worn costume leaves the list, so three cells become two.
        Assert.Equal(2, menu.CostumeInventoryItemList.Count);
        Assert.Equal(5, Game.IncreaseIncomePer);
        Assert.Equal("Costume_Jacket_Body", menu.ApplySub.DetailInfo.AttachmentOf(Define.SPINE_BODY_SLOT));
        Assert.Equal("Costume_Jacket_Body_LArm", menu.ApplySub.DetailInfo.AttachmentOf(Define.SPINE_LARM_SLOT));
        Assert.Equal("Costume_Jacket_Body", TheWorker.AttachmentOf(Define.SPINE_BODY_SLOT));
        Assert.Equal("+5%", TextOf(menu.ApplySub.DetailInfo, "TotalIncomeEffectValueText"));

        // A second body costume takes the slot; the first goes back to the list.
        ClickOn(OpenDetail(CellOf(menu, cashier)), "EquipBtn");
        Assert.Same(cashier, Costumes.EquipCostumeSaveData[1]);
        Assert.Contains(jacket, Costumes.InventoryCostumeSaveData);
        // The cashier at level 3 gives 5 + 2 = 7, one more per level. A total of 12 would mean the
        // jacket's 5 was still counted.
        Assert.Equal(7, Game.IncreaseIncomePer);
        Assert.Equal("Costume_Cashier_Body", TheWorker.AttachmentOf(Define.SPINE_BODY_SLOT));

        ClickOn(OpenDetail(CellOf(menu, cap)), "EquipBtn");
        Assert.Equal("Costume_Cap_Head", TheWorker.AttachmentOf(Define.SPINE_HEAD_ITEM_SLOT));
        Assert.Equal("Costume_Cap_Head", menu.ApplySub.DetailInfo.AttachmentOf(Define.SPINE_HEAD_ITEM_SLOT));

        // An equipped costume opened from its slot offers the unequip.
        var worn = OpenDetail(menu.ApplySub.EquipSlots[1]);
        Assert.False(Child(worn, "EquipBtn").ActiveSelf);
        ClickOn(worn, "UnEquipBtn");
        Assert.Null(Costumes.EquipCostumeSaveData[1]);
        Assert.Equal(Define.ECostumeItemState.EquipSlotEmpty, menu.ApplySub.EquipSlots[1].ItemState);
        // Taking a costume off must put the normal attachments back, on the worker and on the menu
        // model alike.
        Assert.Equal(Define.SPINE_BODY_NORMAL, TheWorker.AttachmentOf(Define.SPINE_BODY_SLOT));
        Assert.Equal(Define.SPINE_RARM_NORMAL, menu.ApplySub.DetailInfo.AttachmentOf(Define.SPINE_RARM_SLOT));
        // Only the level 1 cap still counts: 5 + 7 - 7 = 5.
        Assert.Equal(5, Game.IncreaseIncomePer);
        Assert.Equal(2, menu.CostumeInventoryItemList.Count(c => c.CostumeSaveData.PartType == Define.ECostumePartType.Body));
    }

    [Fact]
    public void Upgrading_to_the_last_level_spends_each_price_once_then_offers_nothing_and_the_refund_pays_it_all_back()
    {
        StartShipped();
        var cap = Own(10002); // a Rare cap: 15 gems a level
        var menu = OpenCostumeMenu();
        // The upgrade buttons on the menu belong to the equip slots and are hidden while a slot is
        // empty, so the cap has to be worn first.
        ClickOn(OpenDetail(CellOf(menu, cap)), "EquipBtn");
        var upgrade = menu.ApplySub.UpgradeBtns[0];
        Assert.Equal("15", TextOf(upgrade, "UpgradePriceText"));

        // One gem short: a toast, nothing spent.
        SetGems(14);
        ClickOn(upgrade, "UpgradeBtn");
        Assert.Equal(1, cap.CostumeLevel);
        Assert.Equal(14, Game.Gem);
        Assert.Single(Toasts(), t => t.AlertNotiType == Define.EGameAlertNotiType.NeedMoreGem);

        // The price is 15 times the current level, so levels 1 to 9 cost 15 * 45 = 675. Having
        // exactly that amount makes the zero at the end prove that no price was taken twice.
        int total = Enumerable.Range(1, 9).Sum(l => l * 15);
        SetGems(total);
        for (int level = 1; level < 10; level++)
        {
            Assert.Equal((level * 15).ToString(), TextOf(upgrade, "UpgradePriceText"));
            ClickOn(upgrade, "UpgradeBtn");
            Assert.Equal(level + 1, cap.CostumeLevel);
        }
        Assert.Equal(0, Game.Gem);
        Assert.False(upgrade.SceneObject.ActiveSelf);
        Assert.Equal(5 + 9, Game.IncreaseIncomePer);

        // With 1000 gems in hand, a refused upgrade can only be due to the level.
        SetGems(1000);
        var detail = OpenDetail(menu.ApplySub.EquipSlots[0]);
        Assert.Equal("Lv10/10", TextOf(detail, "IncomeLevelText"));
        Assert.Equal("+14%", TextOf(detail, "FirstEffectCurrentValueText"));
        Assert.False(Child(detail, "UpgradeBtnObj").ActiveSelf);
        Assert.False(Child(detail, "FirstEffectNextValueText").ActiveSelf);
        // The button is hidden at the last level, so the handler is called directly to show that
        // it refuses by itself.
        detail.OnClickUpgradeBtn();
        Assert.Equal(10, cap.CostumeLevel);
        Assert.Equal(1000, Game.Gem);

        ClickOn(detail, "RefundBtn");
        Assert.Equal(1, cap.CostumeLevel);
        Assert.Equal("15", TextOf(detail, "UpgradePriceText"));
        Assert.Equal(5, Game.IncreaseIncomePer);
        // The level and income drop at once but the gems arrive over time, so the balance, 1000 +
        // 675 = 1675, is read only after 2.5 s.
        Host.RunFor(2.5f);
        Assert.Equal(1000 + total, Game.Gem);
        // At level 1 there is nothing to refund.
        ClickOn(detail, "RefundBtn");
        Host.RunFor(2.5f);
        Assert.Equal(1000 + total, Game.Gem);
    }

    /// <summary>
    /// The three records differ in level so that the refund can be told apart, and the other
    /// costumes show how the list treats what cannot be chosen.
    /// </summary>
    [Fact]
    public void Three_of_one_kind_combine_into_the_next_grade_refund_their_levels_and_only_that_kind_stays_selectable()
    {
        StartShipped();
        var first = Own(10070, 1);
        var second = Own(10070, 2);
        var third = Own(10070, 3);
        var farmer = Own(10080);
        var cap = Own(10000);
        var mythic = Own(10035);
        var worn = Own(10140);
        var menu = OpenCostumeMenu();
        ClickOn(OpenDetail(CellOf(menu, worn)), "EquipBtn");
        // Starting from zero leaves the refund as the whole balance at the end.
        SetGems(0);

        ClickOn(menu, "MoveCombineBtn");
        Assert.Equal(Define.ECostumeMenuState.Combine, menu.CostumeState);
        Assert.False(CellOf(menu, mythic).SceneObject.ActiveSelf);
        // The worn costume joins the list with its badge.
        var parked = CellOf(menu, worn);
        Assert.True(Child(parked, "EquipedItemObj").ActiveSelf);

        Tap(CellOf(menu, first));
        // The first choice fixes the kind. Other kinds are then either greyed, like the farmer, or
        // hidden outright, like the cap.
        Assert.Equal(Define.ECostumeItemState.ClickedForCombine, CellOf(menu, first).ItemState);
        Assert.Equal(Define.ECostumeItemState.DisableClick, CellOf(menu, farmer).ItemState);
        Assert.False(CellOf(menu, cap).SceneObject.ActiveSelf);
        // The preview is the next grade of the chosen kind, 10070 to 10071, and shows after one
        // choice, while the combine button waits for three.
        Assert.Equal(10071, menu.CombineSub.PreviewSaveData.TemplateId);
        Assert.Equal(Managers.Locale.GetLocaleString("COSTUME_BODY_CASHIER"), TextOf(menu.CombineSub, "CombineResultItemNameText"));
        Assert.True(Child(menu.CombineSub, "CombineNewEffectObj").ActiveSelf);
        Assert.False(Child(menu.CombineSub, "CombineBtn").ActiveSelf);

        // Greyed and already chosen cells take no taps.
        Tap(CellOf(menu, farmer));
        Tap(CellOf(menu, first));
        Assert.Single(Costumes.CombineCostumeSaveData);

        Tap(CellOf(menu, second));
        Tap(CellOf(menu, third));
        Assert.Equal(3, Costumes.CombineCostumeSaveData.Count);
        Assert.True(Child(menu.CombineSub, "CombineBtn").ActiveSelf);

        ClickOn(menu.CombineSub, "CombineBtn");
        var result = Popup<UI_CostumeCombineResultPopup>();
        Assert.True(Shown(result));
        Assert.Equal(SortingOrderLayers.UI_COSTUME_COMBINE_RESULT_POPUP, result.UICanvas.SortingOrder);
        Assert.Equal(Managers.Locale.GetLocaleString("COSTUME_BODY_CASHIER"), TextOf(result, "NameText"));
        // The first chosen record is changed in place into the result and set to level 1, and the
        // other two leave the inventory. Code holding a reference to the first record therefore
        // now sees the new grade.
        Assert.Equal(10071, first.TemplateId);
        Assert.Equal(Define.ECostumeRareType.High, first.RareType);
        Assert.Equal(1, first.CostumeLevel);
        Assert.DoesNotContain(second, Costumes.InventoryCostumeSaveData);
        Assert.DoesNotContain(third, Costumes.InventoryCostumeSaveData);
        Host.RunFor(2.5f);
        // Upgrades of this grade cost 5 times the level: level 1 pays back 0, level 2 pays 5, and
        // level 3 pays 5 + 10 = 15, which makes 20.
        Assert.Equal(0 + 5 + 15, Game.Gem);

        ClickOn(result, "UI_ConfirmBtn");
        Assert.Equal(Define.ECostumeMenuState.Equip, menu.CostumeState);
        // Confirming leaves the combine view, which also returns the parked costume to its slot,
        // here index 2.
        Assert.Same(worn, Costumes.EquipCostumeSaveData[2]);
        Assert.Contains(menu.CostumeInventoryItemList, c => ReferenceEquals(c.CostumeSaveData, first));
    }

    /// <summary>
    /// A combine has to be all or nothing. If one of the three is gone, the others must keep their
    /// grade and stay owned, and no refund may be paid.
    /// </summary>
    [Fact]
    public void A_combine_that_cannot_be_made_pays_and_shows_nothing()
    {
        StartShipped();
        var costumes = new[] { Own(10070, 2), Own(10070, 2), Own(10070, 2) };
        var menu = OpenCostumeMenu();
        SetGems(0);
        ClickOn(menu, "MoveCombineBtn");
        foreach (var c in costumes) Tap(CellOf(menu, c));
        // One chosen costume leaves the inventory before the tap.
        Costumes.InventoryCostumeSaveData.Remove(costumes[2]);

        ClickOn(menu.CombineSub, "CombineBtn");
        Assert.False(Shown(Popup<UI_CostumeCombineResultPopup>()));
        Assert.Equal(10070, costumes[0].TemplateId);
        Assert.Contains(costumes[1], Costumes.InventoryCostumeSaveData);
        Host.RunFor(2.5f);
        // Three level 2 costumes would have paid back 5 each, so any part of those 15 gems would
        // show here.
        Assert.Equal(0, Game.Gem);
        Assert.Contains(LogLines.Entries, e => e.Message.Contains("were not combined"));
    }

    /// <summary>
    /// Entering the combine view moves worn costumes into the inventory. Leaving by way of the home
    /// button skips the normal way back, so closing must restore the slots, the income and the
    /// worker's look too.
    /// </summary>
    [Fact]
    public void Closing_the_menu_from_the_combine_view_puts_the_worn_costumes_back_on()
    {
        StartShipped();
        var cap = Own(10000, 4);
        var menu = OpenCostumeMenu();
        ClickOn(OpenDetail(CellOf(menu, cap)), "EquipBtn");
        // Taken while the cap is worn, to compare once the menu has closed.
        int income = Game.IncreaseIncomePer;
        ClickOn(menu, "MoveCombineBtn");
        Assert.Null(Costumes.EquipCostumeSaveData[0]);
        Assert.Contains(cap, Costumes.InventoryCostumeSaveData);

        ClickOn(Hud.MenuBtns[(int)Define.EGameMenu.HomeMenu], "BgBtn");
        Assert.False(Shown(menu));
        Assert.Same(cap, Costumes.EquipCostumeSaveData[0]);
        Assert.DoesNotContain(cap, Costumes.InventoryCostumeSaveData);
        Assert.Equal(income, Game.IncreaseIncomePer);
        Assert.Equal("Costume_Cap_Head", TheWorker.AttachmentOf(Define.SPINE_HEAD_ITEM_SLOT));

        // Opening again must start in the equip view, not in the combine view that was left.
        menu = OpenCostumeMenu();
        Assert.Equal(Define.ECostumeMenuState.Equip, menu.CostumeState);
        Assert.Same(cap, menu.ApplySub.EquipSlots[0].CostumeSaveData);
    }

    [Fact]
    public void A_kind_without_a_next_grade_shows_no_preview_and_does_not_combine()
    {
        StartShipped();
        var costumes = new[] { Own(10070), Own(10070), Own(10070) };
        // Without the 10071 row, 10070 has nothing to turn into. The row goes before the menu
        // opens, so the views meet the gap from the start.
        Managers.Data.CostumeDic.Remove(10071);
        var menu = OpenCostumeMenu();
        ClickOn(menu, "MoveCombineBtn");
        foreach (var c in costumes) Tap(CellOf(menu, c));
        Assert.Equal("?", TextOf(menu.CombineSub, "CombineResultItemNameText"));
        Assert.False(Child(menu.CombineSub, "CombineNewEffectObj").ActiveSelf);
        Assert.Equal(Define.ECostumeItemState.CombineSlotEmpty, menu.CombineSub.combineResultItem.ItemState);

        // Three costumes are chosen, so only the absent next grade can stop this combine.
        ClickOn(menu.CombineSub, "CombineBtn");
        Assert.False(Shown(Popup<UI_CostumeCombineResultPopup>()));
        Assert.All(costumes, c => Assert.Equal(10070, c.TemplateId));
        Assert.Equal(3, Costumes.InventoryCostumeSaveData.Count);
    }
}

/// <summary>Costume changes while the costume menu is closed, once it has been opened.</summary>
public class CostumeMenuClosedTests : CostumeTest
{
    /// <summary>
    /// Counts over the whole captured log, so one bind error keeps every later check in the same
    /// test failing.
    /// </summary>
    private int BindErrors => LogLines.Entries.Count(e => e.Message.Contains("Failed to bind(", StringComparison.Ordinal));

    // Opens the detail of a costume with the menu closed, as a box result does, and presses a button of it.
    private void PressInDetail(CostumeSaveData record, string button)
    {
        var detail = Managers.UI.ShowPopupUI<UI_CostumeItemDetailPopup>();
        detail.SetInfo(record);
        Host.RunFor(0.3f);
        ClickOn(detail, button);
        // The popups are closed and a frame passes before the caller checks, so work left for the
        // next frame is included.
        Managers.UI.CloseAllPopupUI();
        Host.Step();
    }

    [Fact]
    public void Equipping_while_the_menu_is_closed_logs_no_bind_error_and_the_menu_shows_the_change_when_opened()
    {
        StartShipped();
        var jacket = Own(10090);
        Own(10070);
        Own(10000);
        // The menu is opened once first, because the case under test is a menu that already has
        // cells when a change arrives while it is closed.
        Assert.Equal(3, OpenCostumeMenu().CostumeInventoryItemList.Count);
        Managers.UI.CloseAllPopupUI();
        Host.Step();

        PressInDetail(jacket, "EquipBtn");
        Assert.Same(jacket, Managers.Costume.EquipCostumeSaveData[1]);
        Assert.Equal(0, BindErrors);

        var menu = OpenCostumeMenu();
        Assert.Equal(2, menu.CostumeInventoryItemList.Count);
        Assert.DoesNotContain(menu.CostumeInventoryItemList, c => ReferenceEquals(c.CostumeSaveData, jacket));
        // A cell without a parent would be in the list but not attached to the menu.
        Assert.All(menu.CostumeInventoryItemList, c => Assert.NotNull(c.SceneObject.Transform.Parent));
        Managers.UI.CloseAllPopupUI();
        Host.Step();

        PressInDetail(jacket, "UnEquipBtn");
        Assert.Equal(0, BindErrors);
        Assert.Equal(3, OpenCostumeMenu().CostumeInventoryItemList.Count);
        Assert.Equal(0, BindErrors);
    }

    /// <summary>
    /// Plays 40 hours in frames of 0.1 s, 36,000 an hour, with one costume change after each hour.
    /// </summary>
    [SoakFact]
    public void Forty_hours_of_costume_changes_with_the_menu_closed_log_no_bind_error()
    {
        StartShipped();
        var costumes = new[] { Own(10090), Own(10070), Own(10000) };
        OpenCostumeMenu();
        Managers.UI.CloseAllPopupUI();
        for (int hour = 0; hour < 40; hour++)
        {
            Host.RunFor(3600f, 0.1f);
            var record = costumes[hour % costumes.Length];
            // The jacket and cashier share the body slot, so each turn equips one over the other.
            // Only the cap comes off again: on at hour 2, off at hour 5, on at hour 8.
            PressInDetail(record, Managers.Costume.EquipCostumeSaveData.Contains(record) ? "UnEquipBtn" : "EquipBtn");
            // Opens the menu after hours 9, 19, 29 and 39, so changes gathered while it was closed
            // are shown and then checked for bind errors.
            if (hour % 10 == 9)
            {
                OpenCostumeMenu();
                Managers.UI.CloseAllPopupUI();
            }
            Assert.Equal(0, BindErrors);
        }
    }
}
