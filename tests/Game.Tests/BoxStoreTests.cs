/*
 * Tests the costume boxes from the weighted draw up to the store screen. The first two tests call
 * GachaManager directly, one on the loaded tables and one on a hand-built manager. The others
 * start the game, open the store, tap its slots and read back texts, popups, toasts and save data.
 * A tap or an advert result draws and saves the costume and opens UI_GachaPopup, and ConfirmBox
 * then sees that popup through. The normal slot's state lives in the save: GachaAdClickCount is
 * the place in the cycle, GachaAdWatchCount and GachaAdLevel the level progress,
 * GachaNormalBoxAdData the cool-down.
 */
using System.Globalization;
using Engine.Diagnostics;
using Engine.UI;
using Game.Framework;
using Game.Framework.Data;
using Game.Logic;
using Game.Progression;
using Game.Ui.Costume;
using Game.Ui.Store;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>Box draws on the shipped tables, the store's three boxes and the normal box's cycle, the box opening and the odds.</summary>
public class BoxStoreTests : CostumeTest
{
    // The store's advert results are sent by the tests themselves; the advert service loads nothing, so a
    // tap on the advert button only asks for one.
    public BoxStoreTests() => GameSettings.Current.AdFailLoad = true;

    /// <summary>
    /// Slots are found by position: 0 is the normal box, 1 the rare box and 2 the legend box.
    /// </summary>
    private UI_StoreCostumeMenuSlot NormalSlot(UI_StoreMenuPopup store) => store.CostumeMenu.Slots[0];

    /// <summary>
    /// 0 to 5 are row indexes of the normal box's level table; -1 stands for the rare box and -2
    /// for the legend box, which have one row each.
    /// </summary>
    public static TheoryData<int> Boxes => new() { 0, 1, 2, 3, 4, 5, -1, -2 };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Each_grade_is_drawn_at_its_weight_and_every_draw_is_a_costume_of_the_drawn_grade(int box)
    {
        StartGame();
        var gacha = Managers.Gacha;
        // A fixed seed for each box keeps the sampled shares the same from run to run, so the
        // tolerance below cannot fail by chance now and then.
        gacha.ReSeed(1234 + box);
        GachaData row = box switch { -1 => gacha.RareGachaData, -2 => gacha.LegendGachaData, _ => gacha.NormalGachaDataList[box] };
        const int draws = 20000;
        var counts = new int[6];
        for (int i = 0; i < draws; i++)
        {
            // A draw has two steps, first the grade key by weight, then a costume id out of that
            // grade's list.
            string grade = box switch { -1 => gacha.GetRandomRareGachaGrade(), -2 => gacha.GetRandomLegendGachaGrade(), _ => gacha.GetRandomNormalGachaGrade(box) };
            int id = gacha.GetRandomItemByGrade(grade);
            var costume = Managers.Data.CostumeDic[id];
            // The costume's RareType is used as an index into Grades, so this also relies on
            // Grades standing in the order of the enum values.
            Assert.Equal(grade, GachaManager.Grades[(int)costume.RareType].key);
            counts[(int)costume.RareType]++;
        }
        // Negative weights are taken as zero here, as the draw is expected to do; otherwise they
        // would shrink the sum and raise the other expected shares.
        float sum = GachaManager.Grades.Sum(g => Math.Max(0f, GachaManager.WeightOf(row, g.grade)));
        foreach (var (grade, _) in GachaManager.Grades)
        {
            double expected = Math.Max(0f, GachaManager.WeightOf(row, grade)) / sum;
            double share = counts[(int)grade] / (double)draws;
            // A grade without weight must not turn up even once. For the rest, the standard
            // deviation of a share over 20000 draws is at most about 0.0035, so 0.015 leaves a
            // margin of over four deviations.
            if (expected == 0) Assert.Equal(0, counts[(int)grade]);
            else Assert.InRange(share, expected - 0.015, expected + 0.015);
        }
    }

    [Fact]
    public void A_row_counts_relative_to_its_sum_skips_grades_of_no_weight_and_a_box_past_the_top_level_draws_from_the_last_row()
    {
        // One costume for each grade, with id 100 plus the grade's number, so a drawn id tells its
        // grade: 101 is High, 102 Rare, 105 Mythic.
        var costumes = Enumerable.Range(0, 6).Select(g => new CostumeData { DataId = 100 + g, RareType = (Define.ECostumeRareType)g }).ToList();
        var gacha = new GachaManager
        {
            NormalGachaDataList =
            {
                new GachaData { DataId = 1, NormalGradePer = 10, HighGradePer = 30, RareGradePer = -5 },
                new GachaData { DataId = 2, MythicGradePer = 1 },
            },
            NormalCostumeDataList = { costumes[0] }, HighCostumeDataList = { costumes[1] }, RareCostumeDataList = { costumes[2] },
            HeroCostumeDataList = { costumes[3] }, LegendCostumeDataList = { costumes[4] }, MythicCostumeDataList = { costumes[5] },
        };
        // Called once the rows and costume lists are filled and before the first draw; no game is
        // started here to do it.
        gacha.InitNormalPickerList();
        gacha.ReSeed(7);
        int high = 0;
        for (int i = 0; i < 8000; i++)
        {
            int id = gacha.GetNormalBoxRandomItemId(0);
            // 102 is the only Rare costume, and Rare has the weight -5 in this row.
            Assert.NotEqual(102, id);
            if (id == 101) high++;
        }
        // High has 30 of 10 + 30, which is 0.75. If the -5 were added into the sum the share would
        // be 30 / 35, about 0.86, and fall outside the range.
        Assert.InRange(high / 8000.0, 0.73, 0.77);

        // Levels count from 1 and rows from 0. With two rows, level 2 gives index 1, and level 3
        // is held at index 1 as well.
        Assert.Equal(0, gacha.NormalLevelIndex(1));
        Assert.Equal(1, gacha.NormalLevelIndex(2));
        Assert.Equal(1, gacha.NormalLevelIndex(3));
        // Level 9 also lands on the last row, where Mythic holds the only weight, so the result is
        // certain whatever the seed.
        Assert.Equal(105, gacha.GetNormalBoxRandomItemId(gacha.NormalLevelIndex(9)));
    }

    [Fact]
    public void A_new_game_offers_the_free_box_which_draws_saves_and_then_offers_the_advert_box()
    {
        StartShipped();
        var store = OpenStore();
        var slot = NormalSlot(store);
        Assert.Equal(Define.ECostumeBoxSlotType.FreeBoxSlot, slot.SlotType);
        Assert.True(Child(slot, "FreeBtnObj").ActiveSelf);
        Assert.False(Child(slot, "AdBtnObj").ActiveSelf);
        Assert.Equal("3/3", TextOf(slot, "AdCountText"));
        Assert.Equal("Lv.1", TextOf(slot, "LevelText"));
        Assert.Equal($"(0/{Managers.Gacha.NormalGachaDataList[0].LimitCount})", TextOf(slot, "ProgressValueText"));
        Assert.Equal(Define.ECostumeBoxSlotType.RareBoxSlot, store.CostumeMenu.Slots[1].SlotType);
        Assert.Equal("80", TextOf(store.CostumeMenu.Slots[1], "GemPriceText"));
        Assert.Equal("300", TextOf(store.CostumeMenu.Slots[2], "GemPriceText"));

        ClickOn(slot, "FreePurchaseBtn");
        var popup = Popup<UI_GachaPopup>();
        Assert.True(Shown(popup));
        // Over the tutorial's dimming (and its frame), which the first box is opened under.
        Assert.Equal(SortingOrderLayers.UI_REVEAL_POPUP, popup.UICanvas.SortingOrder);
        Assert.True(popup.UICanvas.SortingOrder > SortingOrderLayers.UI_FOCUS_POPUP);
        // Drawn, owned and saved before the box is even seen opening.
        Assert.True(Managers.UI.IsBlockAllClick);
        var drawn = popup.DrawnSaveData;
        Assert.Contains(drawn, Managers.Costume.InventoryCostumeSaveData);
        Assert.Contains(Game.SaveData.InventoryCostumeDatas, c => c.TemplateId == drawn.TemplateId);
        // The free box moves the cycle from 0 to 1; places 1 to 3 are the advert boxes.
        Assert.Equal(1, Game.GachaAdClickCount);

        // The drawn cell takes no taps, even if one reaches it.
        popup.ResultItem.OnClickItemBtn();
        // Passes both when the detail popup was never created and when it exists but is hidden.
        Assert.Null(Popup<UI_CostumeItemDetailPopup>() is { } d && Shown(d) ? d : null);

        // The counter is attached after the box was drawn, so it shows that the quest try is
        // broadcast from here on, while the box is being seen through, and just once.
        int quests = 0;
        Game.OnDailyQuestBroadcastEvent += q => { if (q == Define.EDailyQuestType.GachaTry) quests++; };
        ConfirmBox();
        Assert.Equal(1, quests);
        Assert.Equal(Define.ECostumeBoxSlotType.NormalBoxSlot, slot.SlotType);
        Assert.True(Child(slot, "AdBtnObj").ActiveSelf);
        // The free box uses up none of the three adverts.
        Assert.Equal("3/3", TextOf(slot, "AdCountText"));
    }

    // Asks for the advert box's advert and answers it as the advert service would.
    private void WatchAdvert(UI_StoreCostumeMenuSlot slot)
    {
        // The tap alone draws nothing, because no advert loads; the closed result sent next is
        // what grants the box.
        ClickOn(slot, "AdPurchaseBtn");
        Game.AdResultBroadcastEvent(Define.EAdResultState.AdFullScreenContentClosed, Define.EAdType.NormalBoxGacha);
        ConfirmBox();
    }

    // The cool-down of the last advert ends now.
    private void EndCoolDown()
    {
        var ad = Game.GachaNormalBoxAdData;
        // One second more than the duration has passed, so the cool-down is over at the next
        // check, and the run of 0.6 s gives that check time to happen.
        ad.AdWatchedStartTime = Managers.Time.Now.AddSeconds(-ad.AdDurationSec - 1);
        Host.RunFor(0.6f);
    }

    // A clock set back after the advert: the cool-down starts now, it does not wait for the clock to
    // come back to the advert's time.
    [Theory]
    [InlineData(1)]
    [InlineData(24)]
    [InlineData(30 * 24)]
    public void A_cool_down_started_ahead_of_the_clock_runs_its_length_from_now(int hoursAhead)
    {
        var now = new DateTime(2026, 5, 1, 10, 0, 0);
        StartShipped();
        // The lambda reads the local variable on each call, so assigning now later in the test
        // moves the game's clock.
        Managers.Time.DeviceLocalNow = () => now;
        var slot = NormalSlot(OpenStore());
        ClickOn(slot, "FreePurchaseBtn");
        ConfirmBox();
        WatchAdvert(slot);
        var ad = Game.GachaNormalBoxAdData;
        // Moving the stamp ahead of the clock gives the same state as setting the clock back after
        // the advert.
        ad.AdWatchedStartTime = now.AddHours(hoursAhead);
        Host.RunFor(0.6f);
        // The stamp itself is rewritten to the present time. With 24 hours ahead, 10:00 on 2 May
        // becomes 10:00 on 1 May, and the slot still counts down.
        Assert.Equal(now, (DateTime)Game.GachaNormalBoxAdData.AdWatchedStartTime);
        Assert.Equal(Define.ECostumeBoxSlotType.TimeCountDownSlot, slot.SlotType);

        // Exactly the duration is added, so a cool-down with zero seconds left must count as
        // ended.
        now = now.AddSeconds(ad.AdDurationSec);
        Host.RunFor(0.6f);
        Assert.Equal(Define.EAdState.Ready, Game.GachaNormalBoxAdData.AdState);
        Assert.Equal(Define.ECostumeBoxSlotType.NormalBoxSlot, slot.SlotType);
    }

    [Fact]
    public void The_normal_box_cycles_one_free_box_and_three_advert_boxes_with_a_cool_down_after_each_advert()
    {
        StartShipped();
        var slot = NormalSlot(OpenStore());
        ClickOn(slot, "FreePurchaseBtn");
        ConfirmBox();
        // Taken after the free box, so that the counts below grow by the advert boxes alone.
        int owned = Managers.Costume.InventoryCostumeSaveData.Count;

        // No advert is loaded: the toast says so and nothing is drawn or counted.
        ClickOn(slot, "AdPurchaseBtn");
        Assert.Single(Toasts(), t => t.AlertNotiType == Define.EGameAlertNotiType.TryReloadAd);
        Assert.Equal(owned, Managers.Costume.InventoryCostumeSaveData.Count);
        // Other results and other kinds grant nothing.
        Game.AdResultBroadcastEvent(Define.EAdResultState.AdFullScreenContentFailed, Define.EAdType.NormalBoxGacha);
        Game.AdResultBroadcastEvent(Define.EAdResultState.AdFullScreenContentClosed, Define.EAdType.GroupCustomer);
        Assert.Equal(owned, Managers.Costume.InventoryCostumeSaveData.Count);
        Assert.Equal(0, Game.GachaAdWatchCount);

        // The third advert closes the cycle, so the count is back at 3/3 while its cool-down still
        // runs.
        string[] left = { "2/3", "1/3", "3/3" };
        for (int advert = 0; advert < 3; advert++)
        {
            WatchAdvert(slot);
            Assert.Equal(owned + advert + 1, Managers.Costume.InventoryCostumeSaveData.Count);
            Assert.Equal(Define.ECostumeBoxSlotType.TimeCountDownSlot, slot.SlotType);
            Assert.True(Child(slot, "TimeCountDownObj").ActiveSelf);
            Assert.Equal(left[advert], TextOf(slot, "AdCountText"));
            Assert.Matches(@"^\d\dm \d\ds$", TextOf(slot, "CountDownText"));

            // While the cool-down runs the advert button takes no taps.
            int toasts = Toasts().Count;
            // The handler is called directly, past the button, so it has to refuse by itself. An
            // accepted tap would fail to load an advert and add a toast, which is why the toast
            // count is compared.
            slot.OnClickAdPurchaseBtn();
            Assert.Equal(toasts, Toasts().Count);

            EndCoolDown();
            Assert.Equal(Define.EAdState.Ready, Game.GachaNormalBoxAdData.AdState);
            // After the first two cool-downs another advert box is offered; after the third the
            // free box returns.
            Assert.Equal(advert < 2 ? Define.ECostumeBoxSlotType.NormalBoxSlot : Define.ECostumeBoxSlotType.FreeBoxSlot, slot.SlotType);
        }
        Assert.Equal(0, Game.GachaAdClickCount);
        // The first level's three adverts raised the box level.
        Host.RunFor(1.2f);
        // The level rises here only because the first row's limit equals the three adverts of one
        // cycle; a changed table fails on this line first.
        Assert.Equal(3, Managers.Gacha.NormalGachaDataList[0].LimitCount);
        Assert.Equal(2, Game.GachaAdLevel);
        Assert.Equal(0, Game.GachaAdWatchCount);
    }

    [Fact]
    public void A_full_count_raises_the_level_once_a_second_later_however_often_the_slider_is_redrawn()
    {
        StartShipped();
        var store = OpenStore();
        var slot = NormalSlot(store);
        var gacha = Managers.Gacha;
        // Skips the free box and leaves the level one advert short of full; SetInfo then redraws
        // the slot from these values.
        Game.GachaAdClickCount = 1;
        Game.GachaAdWatchCount = gacha.NormalGachaDataList[0].LimitCount - 1;
        store.SetInfo();

        ClickOn(slot, "AdPurchaseBtn");
        Game.AdResultBroadcastEvent(Define.EAdResultState.AdFullScreenContentClosed, Define.EAdType.NormalBoxGacha);
        int limit = gacha.NormalGachaDataList[0].LimitCount;
        Assert.Equal($"({limit}/{limit})", TextOf(slot, "ProgressValueText"));
        // Each redraw finds the count full again, and none of them may start a second level-up.
        for (int i = 0; i < 5; i++) store.SetInfo();
        slot.RefreshNormalSlider();
        // The level waits about a second: at 0.8 s it is still 1, at 1.2 s it is 2. The 2 s that
        // follow would bring out any further level-up still pending.
        Host.RunFor(0.8f);
        Assert.Equal(1, Game.GachaAdLevel);
        Host.RunFor(0.4f);
        Assert.Equal(2, Game.GachaAdLevel);
        Assert.Equal(0, Game.GachaAdWatchCount);
        Host.RunFor(2f);
        Assert.Equal(2, Game.GachaAdLevel);
        Assert.Equal("Lv.2", TextOf(slot, "LevelText"));
        Assert.Equal($"(0/{gacha.NormalGachaDataList[1].LimitCount})", TextOf(slot, "ProgressValueText"));
        ConfirmBox();

        // Past the last level the slot shows the top state for good and its box draws from the last row.
        Game.GachaAdLevel = gacha.NormalGachaDataList.Count + 1;
        // Place 0 of the cycle offers the free box, and the new advert record replaces the
        // cool-down left by the advert above, so the free button can be tapped.
        Game.GachaAdClickCount = 0;
        Game.GachaNormalBoxAdData = new AdSaveData();
        store.SetInfo();
        Assert.Equal("Lv", TextOf(slot, "LevelText"));
        Assert.Equal("(MAX)", TextOf(slot, "ProgressValueText"));
        Assert.Equal(1f, Child(slot, "CostumeProgressSlider").GetComponent<Slider>().Value);
        ClickOn(slot, "FreePurchaseBtn");
        Assert.NotNull(ConfirmBox());
        // The draw must also work without logging an error, which a row index past the end of the
        // table could cause.
        Assert.DoesNotContain(LogLines.Entries, e => e.Level >= LogLevel.Error);
    }

    [Theory]
    [InlineData(1, 80)]
    [InlineData(2, 300)]
    public void A_gem_box_costs_its_price_and_is_refused_one_gem_short(int slotIndex, int price)
    {
        StartShipped();
        var slot = OpenStore().CostumeMenu.Slots[slotIndex];
        int owned = Managers.Costume.InventoryCostumeSaveData.Count;
        // One gem short, 79 or 299, must leave gems and costumes as they were; exactly the price
        // is enough further down and leaves 0.
        SetGems(price - 1);
        ClickOn(slot, "GemPurchaseBtn");
        Assert.Equal(price - 1, Game.Gem);
        Assert.Equal(owned, Managers.Costume.InventoryCostumeSaveData.Count);
        Assert.Single(Toasts(), t => t.AlertNotiType == Define.EGameAlertNotiType.NeedMoreGem);
        Assert.False(Shown(Popup<UI_GachaPopup>()));

        SetGems(price);
        ClickOn(slot, "GemPurchaseBtn");
        Assert.Equal(0, Game.Gem);
        var drawn = ConfirmBox();
        Assert.Contains(drawn, Managers.Costume.InventoryCostumeSaveData);
    }

    [Fact]
    public void A_box_that_cannot_be_drawn_costs_nothing_and_says_why()
    {
        StartShipped();
        var slot = OpenStore().CostumeMenu.Slots[1];
        // A table whose rare box weighs a grade without costumes.
        Managers.Gacha.MythicCostumeDataList.Clear();
        // The weight has to be above zero, since a grade of no weight is skipped and its empty
        // list would not matter. No seed is set, so the box is expected to be refused whatever the
        // draw would give.
        Managers.Gacha.RareGachaData.MythicGradePer = 5;
        SetGems(500);
        ClickOn(slot, "GemPurchaseBtn");
        // The gems are untouched, so the box is checked before it is paid for.
        Assert.Equal(500, Game.Gem);
        Assert.False(Shown(Popup<UI_GachaPopup>()));
        Assert.Single(Toasts(), t => t.AlertNotiType == Define.EGameAlertNotiType.BoxUnavailable);
        Assert.Contains(LogLines.Entries, e => e.Message.Contains("Mythic grade, which has no costume"));
    }

    [Fact]
    public void The_odds_list_every_weighed_grade_of_each_box_as_the_table_holds_it_in_any_culture()
    {
        // German writes 2.5 as 2,5, so a text formatted in the current culture would differ from
        // the expected one.
        using var culture = new CultureScope("de-DE");
        StartShipped();
        var store = OpenStore();
        var gacha = Managers.Gacha;
        // The fraction is what makes the culture show. The table is changed before the odds popup
        // opens, which must read it as it then stands.
        gacha.NormalGachaDataList[0].RareGradePer = 2.5f;
        // One level fewer than the template has panels: the extra panel hides.
        gacha.NormalGachaDataList.RemoveAt(gacha.NormalGachaDataList.Count - 1);

        ClickOn(NormalSlot(store), "PercentBtn");
        var odds = Popup<UI_GachaPercentPopup>();
        Assert.Equal(SortingOrderLayers.UI_GACHA_PRECENT_POPUP, odds.UICanvas.SortingOrder);
        Assert.True(Shown(odds.NormalPanel));
        Assert.False(Shown(odds.RarePanel));
        var panels = odds.NormalPanel.PercentPanels;
        for (int i = 0; i < panels.Count; i++)
        {
            if (i >= gacha.NormalGachaDataList.Count) { Assert.False(Shown(panels[i])); continue; }
            var row = gacha.NormalGachaDataList[i];
            // The odds show the row's raw weights in grade order, not shares of their sum: 70, 25
            // and 2.5 add up to 97.5 and still appear unchanged.
            var expected = GachaManager.Grades.Select(g => GachaManager.WeightOf(row, g.grade)).Where(w => w > 0)
                .Select(w => w.ToString(CultureInfo.InvariantCulture) + "%").ToList();
            var shown = panels[i].Items.Where(Shown).Select(it => TextOf(it, "PercentText")).ToList();
            Assert.Equal(expected, shown);
            Assert.Equal($"Lv.{i + 1}", TextOf(panels[i], "LevelText"));
        }
        // Fixed texts for the first level, so the check does not rest only on the list worked out
        // above from the same table.
        Assert.Equal(new[] { "70%", "25%", "2.5%" }, panels[0].Items.Where(Shown).Select(it => TextOf(it, "PercentText")));
        // Each cell names its grade beside its colour.
        Assert.All(panels[0].Items.Where(Shown), it =>
            Assert.Equal(Managers.Locale.GetLocaleString(gacha.ListOf(it.RareType)[0].RareNameId), TextOf(it, "GradeText")));
        // Three different names, so the cells do not all repeat one grade's label.
        Assert.Equal(3, panels[0].Items.Where(Shown).Select(it => TextOf(it, "GradeText")).Distinct().Count());
        Host.RunFor(0.3f);
        ClickOn(odds.NormalPanel, "CloseBtn");
        Assert.False(Shown(odds));

        // The popup opened from another slot is the same object, so its normal panel has to be
        // hidden again when the legend panel is shown.
        ClickOn(store.CostumeMenu.Slots[2], "PercentBtn");
        Assert.True(Shown(odds.LegendPanel));
        Assert.False(Shown(odds.NormalPanel));
        var legend = gacha.LegendGachaData;
        // Only the number of visible cells is compared here, one for each grade with a weight
        // above zero.
        Assert.Equal(GachaManager.Grades.Count(g => GachaManager.WeightOf(legend, g.grade) > 0),
            odds.LegendPanel.PercentPanel.Items.Count(Shown));
    }
}
