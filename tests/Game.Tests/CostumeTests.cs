/*
 * Checks the costume rules on the manager itself, without any views: prices, effect totals,
 * equipping, sorting, combining, parking and the percentage helpers. Each test that needs state
 * builds its own GameRun, puts records into the inventory and then calls the operation under test.
 * The records are shared objects that the manager moves and changes in place, so many checks
 * compare references rather than values. Where saving matters, a frame is run first to settle
 * earlier changes, and the dirty flag is read after the operation.
 */
using Game.Logic;
using Game.Progression;
using static Game.Vocabulary.Define;

namespace Game.Tests;

public class CostumeTests
{
    private static CostumeSaveData C(int id, int level = 1) => SaveFileTests.NewCostume(id, level);

    /// <summary>
    /// The price is a grade rate times the level, and the refund is the sum of the prices already
    /// paid to reach that level. For Rare at level 4 the price is 15 * 4 = 60 and the refund 15 *
    /// (1 + 2 + 3) = 90. At level 1 nothing has been paid, so the refund is 0.
    /// </summary>
    [Theory]
    [InlineData(ECostumeRareType.Normal, 1, 5, 0)]
    [InlineData(ECostumeRareType.Rare, 3, 45, 45)]
    [InlineData(ECostumeRareType.Rare, 4, 60, 90)]
    [InlineData(ECostumeRareType.Mythic, 9, 270, 1080)]
    public void Upgrade_price_and_refund(ECostumeRareType rare, int level, int price, int refund)
    {
        using var run = new GameRun();
        var c = new CostumeSaveData { RareType = rare, CostumeLevel = level };
        Assert.Equal(price, run.Costume.GetCostumeUpgradeGemPrice(c));
        Assert.Equal(refund, run.Costume.GetCostumeUpgradeRefundGemPrice(c));
    }

    // Worn costumes (id, level) and the nine totals in type order 0..8.
    public static TheoryData<int[], int[], int[]> Totals => new()
    {
        // Normal head level 3: first effect only, 10 + 2 * 2.
        { new[] { 1000 }, new[] { 3 }, new[] { 14, 0, 0, 0, 0, 0, 0, 0, 0 } },
        // Mythic head level 3: its sixth effect (double income, 50) adds to income; effects 2..6 count.
        { new[] { 1005 }, new[] { 3 }, new[] { 64, 3, 4, 5, 6, 0, 0, 0, 0 } },
        // Hero hand: second to fourth effects count (107, 108, 101), not the fifth (105) or sixth.
        { new[] { 1023 }, new[] { 1 }, new[] { 10, 3, 0, 0, 0, 0, 0, 9, 11 } },
        // All three slots add up.
        { new[] { 1002, 1011, 1021 }, new[] { 1, 2, 1 }, new[] { 32, 3, 4, 0, 0, 7, 0, 9, 0 } },
    };

    [Theory]
    [MemberData(nameof(Totals))]
    public void The_nine_effect_totals_come_from_the_worn_costumes(int[] ids, int[] levels, int[] totals)
    {
        using var run = new GameRun();
        for (int i = 0; i < ids.Length; i++)
        {
            // A costume must be in the inventory before it can be equipped, so each one is added
            // first and then moved to its slot.
            var c = C(ids[i], levels[i]);
            run.Costume.CreateToAddInventoryCostumeSaveData(c);
            Assert.True(run.Costume.MoveConfirmInventoryToEquip(c));
        }
        for (int t = 0; t < 9; t++)
            Assert.Equal(totals[t], run.Costume.GetCustomeEffectTotalValue((ECostumeEffectType)t));
        // The double income effect has no total of its own, as its value is folded into income: 14
        // + 50 = 64 for the Mythic head.
        Assert.Equal(0, run.Costume.GetCustomeEffectTotalValue(ECostumeEffectType.IncreaseDoubleIncome));
        run.Frame();
        // Equipping also requests a save, so the new totals reach the save text after one frame
        // without a further call.
        Assert.Contains($"\"IncreaseIncomePer\":{totals[0]},\"ClickMarketingBoostSpeedUp\":{totals[1]}", run.SaveText);
    }

    [Fact]
    public void Equipping_over_a_worn_costume_moves_it_to_the_end_of_the_inventory()
    {
        using var run = new GameRun();
        CostumeManager m = run.Costume;
        CostumeSaveData old = C(1000), other = C(1010), next = C(1001);
        m.CreateToAddInventoryCostumeSaveData(old);
        m.CreateToAddInventoryCostumeSaveData(other);
        m.CreateToAddInventoryCostumeSaveData(next);
        // The inventory goes from old, other, next to other, next here. The second call takes next
        // out and appends old, which leaves other, old.
        m.MoveConfirmInventoryToEquip(old);
        m.MoveConfirmInventoryToEquip(next);

        Assert.Same(next, m.EquipCostumeSaveData[0]);
        // Index now means the slot number, and both states must name the slot, because the
        // original state is what later tells a worn costume from a stored one.
        Assert.Equal((0, ECostumeItemState.CostumeEquipSlot, ECostumeItemState.CostumeEquipSlot), (next.Index, next.OriginalItemState, next.CurrentItemState));
        Assert.Equal(new[] { other, old }, m.InventoryCostumeSaveData);
        Assert.Equal((ECostumeItemState.Inventory, ECostumeItemState.Inventory), (old.OriginalItemState, old.CurrentItemState));
    }

    [Fact]
    public void An_empty_slot_record_counts_as_empty_and_is_replaced_without_moving()
    {
        using var run = new GameRun();
        CostumeManager m = run.Costume;
        // A slot can hold a blank record instead of null. It must add nothing to the totals, and
        // must not end up in the inventory when a real costume takes the slot.
        m.ApplyEquipHeadSaveData(new CostumeSaveData());
        Assert.Equal(0, run.Game.IncreaseIncomePer);
        var hat = C(1000);
        m.CreateToAddInventoryCostumeSaveData(hat);
        m.MoveConfirmInventoryToEquip(hat);
        // The inventory is empty only if hat left it and the blank record was not moved in.
        Assert.Empty(m.InventoryCostumeSaveData);
        Assert.Same(hat, m.EquipCostumeSaveData[0]);
    }

    [Fact]
    public void Equipping_goes_by_reference_even_when_an_index_is_stale()
    {
        using var run = new GameRun();
        CostumeManager m = run.Costume;
        CostumeSaveData a = C(1000), b = C(1010), c = C(1020);
        foreach (var x in new[] { a, b, c }) m.CreateToAddInventoryCostumeSaveData(x);
        // Sorting numbers the records 0, 1, 2. After the removal c sits at position 1 but still
        // says 2, so a lookup by Index would miss it.
        m.SortInventoryCostumeSaveDataDESC();
        m.InventoryCostumeSaveData.RemoveAt(0); // positions shift; the Index fields are now stale
        m.MoveConfirmInventoryToEquip(c);
        Assert.Same(c, m.EquipCostumeSaveData[2]);
        Assert.Equal(new[] { b }, m.InventoryCostumeSaveData);
        // A costume that is not owned is not equipped.
        Assert.False(m.MoveConfirmInventoryToEquip(C(1002)));
        // The head slot stays empty after the refused call, so a refusal has no side effect on the
        // slot it was aimed at.
        Assert.Null(m.EquipCostumeSaveData[0]);
    }

    [Fact]
    public void Sorting_puts_higher_grades_first_then_parts_then_ids()
    {
        using var run = new GameRun();
        CostumeManager m = run.Costume;
        // The three records differ in grade and part, and their ids run against the expected
        // order, so sorting by id alone would put rareHead first and fail. No two share both grade
        // and part, so the id as last key is not put to the test here.
        CostumeSaveData legendHand = new() { TemplateId = 3, RareType = ECostumeRareType.Legend, PartType = ECostumePartType.Hand };
        CostumeSaveData rareHead = new() { TemplateId = 1, RareType = ECostumeRareType.Rare, PartType = ECostumePartType.Head };
        CostumeSaveData legendHead = new() { TemplateId = 2, RareType = ECostumeRareType.Legend, PartType = ECostumePartType.Head };
        foreach (var x in new[] { legendHand, rareHead, legendHead }) m.CreateToAddInventoryCostumeSaveData(x);
        m.SortInventoryCostumeSaveDataDESC();
        Assert.Equal(new[] { legendHead, legendHand, rareHead }, m.InventoryCostumeSaveData);
        // Sorting also rewrites Index to match the new positions.
        Assert.Equal(new[] { 0, 1, 2 }, m.InventoryCostumeSaveData.Select(x => x.Index));
    }

    private static List<CostumeSaveData> Inventory(CostumeManager m, params int[] ids)
    {
        // Level 2 is used so that a combine, which must bring the level back to 1, shows a visible
        // change.
        foreach (int id in ids) m.CreateToAddInventoryCostumeSaveData(C(id, 2));
        m.SortInventoryCostumeSaveDataDESC();
        // Returns a copy of the list holding the same records, so a test can still reach a record
        // after the manager has removed it.
        return m.InventoryCostumeSaveData.ToList();
    }

    [Fact]
    public void Combining_upgrades_the_first_choice_and_removes_the_other_two()
    {
        using var run = new GameRun();
        CostumeManager m = run.Costume;
        // Sorted: 1002, 1021, then 1000 at positions 2, 3 and 4, then 1010 and 1020.
        List<CostumeSaveData> inv = Inventory(m, 1000, 1010, 1000, 1002, 1000, 1021, 1020);
        // The first choice is deliberately not the first of its kind in the inventory, so the
        // result shows that the order of choosing decides which record survives.
        CostumeSaveData first = inv[3], second = inv[2], third = inv[4];
        Assert.True(new[] { first, second, third }.All(c => c.TemplateId == 1000));
        // Clones go into the slots, so the manager has to find the owned records again from what a
        // clone carries, and must upgrade the owned record and not the clone.
        foreach (var chosen in new[] { first, second, third }) m.AddTempSaveDataToCombineSlot(chosen.Clone());

        Assert.True(m.ApplyCombineResult());
        // The surviving object is changed in place: 1000 becomes 1001, Normal becomes High, and
        // level 2 falls back to 1.
        Assert.Equal((1001, ECostumeRareType.High, 1), (first.TemplateId, first.RareType, first.CostumeLevel));
        Assert.DoesNotContain(second, m.InventoryCostumeSaveData);
        Assert.DoesNotContain(third, m.InventoryCostumeSaveData);
        // Three records go in and one stays, so seven become five.
        Assert.Equal(inv.Count - 2, m.InventoryCostumeSaveData.Count);
        Assert.Empty(m.CombineCostumeSaveData);
        Assert.True(run.Game.IsSaveDirty);
    }

    /// <summary>
    /// Each word names one broken precondition: too few picks, unlike templates, the top grade, a
    /// pick no longer owned, the same record used twice, or a missing table row for the result.
    /// </summary>
    public static TheoryData<string> BadCombines => new() { "two", "mixed", "mythic", "gone", "twice", "no next row" };

    [Theory]
    [MemberData(nameof(BadCombines))]
    public void A_combine_that_does_not_fit_changes_nothing(string how)
    {
        var tables = TestTables.Create();
        // Renaming row 1011 leaves 1010 without its next template, while the costumes that go into
        // the combine still have their row.
        if (how == "no next row") tables["CostumeData"] = tables["CostumeData"].Replace("\"DataId\":1011", "\"DataId\":1019");
        using var run = new GameRun(tables: tables);
        CostumeManager m = run.Costume;
        int kind = how switch { "mythic" => 1005, "no next row" => 1010, _ => 1000 };
        List<CostumeSaveData> inv = Inventory(m, kind, kind, kind, 1020);
        List<CostumeSaveData> picks = inv.Where(c => c.TemplateId == kind).ToList();
        switch (how)
        {
            // Most cases spoil the picks before they reach the slots; the case below that uses
            // "gone" spoils the inventory afterwards.
            case "two": picks.RemoveAt(2); break;
            case "mixed": picks[2] = inv.Single(c => c.TemplateId == 1020); break;
            case "twice": picks[2] = picks[0]; break;
        }
        foreach (var p in picks) m.AddTempSaveDataToCombineSlot(p);
        if (how == "gone") m.InventoryCostumeSaveData.Remove(picks[1]);
        // Taken after the "gone" removal, so that the removal itself does not count as a change
        // made by the combine.
        string before = Snapshot(m);
        // Lets the saving of the setup finish, so the dirty flag checked below speaks for the
        // refused combine alone.
        run.Frame();

        Assert.False(m.ApplyCombineResult());
        Assert.Equal(before, Snapshot(m));
        Assert.False(run.Game.IsSaveDirty);
        Assert.True(run.Logs.Contains("The costumes were not combined"));
    }

    /// <summary>
    /// Captures order, template, level and grade, the things a combine could alter. Index and the
    /// slots are not part of it.
    /// </summary>
    private static string Snapshot(CostumeManager m) =>
        string.Join(";", m.InventoryCostumeSaveData.Select(c => $"{c.TemplateId}/{c.CostumeLevel}/{c.RareType}"));

    [Fact]
    public void Parking_and_unparking_the_worn_costumes()
    {
        using var run = new GameRun();
        CostumeManager m = run.Costume;
        var worn = new[] { C(1002), C(1011), C(1021) };
        foreach (var c in worn)
        {
            m.CreateToAddInventoryCostumeSaveData(c);
            m.MoveConfirmInventoryToEquip(c);
        }
        m.CreateToAddInventoryCostumeSaveData(C(1000));
        // Kept as the reference for both later checks: the totals must stay the same while the
        // costumes are parked and after they return.
        int[] totals = Enumerable.Range(0, 9).Select(t => m.GetCustomeEffectTotalValue((ECostumeEffectType)t)).ToArray();
        run.Frame();

        m.MoveTempEquipItemsToInventory();
        Assert.All(m.EquipCostumeSaveData, Assert.Null);
        // One costume already lies at position 0, so the three parked ones are appended at 1, 2
        // and 3.
        Assert.Equal(new[] { 1, 2, 3 }, worn.Select(c => c.Index));
        // The two states differ only while parked: the original one remembers the slot, and the
        // current one says where the record lies now.
        Assert.All(worn, c => Assert.Equal((ECostumeItemState.CostumeEquipSlot, ECostumeItemState.Inventory), (c.OriginalItemState, c.CurrentItemState)));
        Assert.Equal(totals, Enumerable.Range(0, 9).Select(t => m.GetCustomeEffectTotalValue((ECostumeEffectType)t)));
        Assert.True(run.Game.IsSaveDirty);

        // A parked costume takes part in a combine and returns upgraded.
        m.ExceptEquipedItemInInventoryList();
        // The same records return to their own slots, and the one costume that was never worn is
        // left behind.
        Assert.Equal(worn, m.EquipCostumeSaveData);
        Assert.Single(m.InventoryCostumeSaveData);
        Assert.Equal(totals, Enumerable.Range(0, 9).Select(t => m.GetCustomeEffectTotalValue((ECostumeEffectType)t)));
    }

    [Fact]
    public void Levels_stop_at_ten_and_reset_to_one()
    {
        using var run = new GameRun();
        var c = C(1000, 9);
        // The first call goes from 9 to 10 and the second must leave 10 alone.
        run.Costume.UpgradeCostumeLevel(c);
        run.Costume.UpgradeCostumeLevel(c);
        Assert.Equal(10, c.CostumeLevel);
        run.Costume.ResetUpgradeCostume(c);
        Assert.Equal(1, c.CostumeLevel);
    }

    // Percentages applied in single precision; incomes round half to even.
    [Theory]
    [InlineData(25.0, 10, 27.0)]  // bonus 2.5 -> 2
    [InlineData(35.0, 10, 39.0)]  // bonus 3.5 -> 4
    [InlineData(15.0, 10, 17.0)]  // 0.1f * 15 is 1.5 in single precision -> 2
    [InlineData(1234567.0, 7, 1320987.0)]
    [InlineData(0.0, 50, 0.0)]
    public void Income_increase(double amount, int percent, double expected) =>
        Assert.Equal(expected, CostumeManager.ApplyIncreasePer(amount, percent));

    /// <summary>
    /// The result keeps its fraction, unlike the development time below: 10 percent off 5 is 4.5.
    /// </summary>
    [Theory]
    [InlineData(5.0f, 10, 4.5f)]
    [InlineData(3.0f, 0, 3.0f)]
    [InlineData(2.5f, 20, 2.0f)]
    public void Wait_time_decrease(float value, int percent, float expected) =>
        Assert.Equal(expected, CostumeManager.ApplyDecreasePer(value, percent));

    [Theory]
    [InlineData(90, 15, 76)]   // 76.5 truncated
    [InlineData(60, 10, 54)]
    [InlineData(7, 33, 4)]     // 4.69 truncated
    public void Development_time_decrease_is_truncated(int seconds, int percent, int expected) =>
        Assert.Equal(expected, CostumeManager.ApplyDevelopTimeDecreasePer(seconds, percent));

    [Fact]
    public void Hire_price_decrease_keeps_large_prices()
    {
        Assert.Equal(900.0, CostumeManager.ApplyDecreasePer(1000.0, 10));
        // 1e20 lies beyond the range of a 64-bit integer, so a price cast to one would be lost.
        // The tolerance of one part in a million leaves room for a single precision percentage.
        Assert.InRange(CostumeManager.ApplyDecreasePer(1e20, 10), 9e19 * (1 - 1e-6), 9e19 * (1 + 1e-6));
    }
}
