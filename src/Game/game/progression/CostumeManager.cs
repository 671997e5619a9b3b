/*
 * Moves costume records between the inventory list and the equip slots, merges three of a kind
 * into the next grade, changes levels and applies percentages to amounts. EquipInSlot and
 * EmptySlot both end in UpdateAllCostumeEffectTotalValue, which recomputes the totals from the
 * slots, stores them on Managers.Game and saves. Combining worn costumes needs an order:
 * MoveTempEquipItemsToInventory parks them, AddTempSaveDataToCombineSlot collects the choices,
 * ApplyCombineResult merges them, and ExceptEquipedItemInInventoryList puts the parked ones back.
 * OriginalItemState carries a costume through this, since it still says "equipped" while
 * CurrentItemState says "inventory".
 */
#nullable enable

using Engine.Diagnostics;
using Game.Framework;
using Game.Framework.Data;
using Game.Logic;
using Game.Vocabulary;

namespace Game.Progression;

// The owned costumes: the inventory, the three equip slots (0 head, 1 body, 2 hand) and the combine
// selection, and the nine effect totals computed from what is worn. Records are found by reference,
// so a stale Index never picks the wrong costume.
public class CostumeManager
{
    /// <summary>
    /// List order is the position that Index refers to, but the two agree for the whole list only
    /// after SortInventoryCostumeSaveDataDESC; adding and removing do not renumber.
    /// </summary>
    public List<CostumeSaveData> InventoryCostumeSaveData = new();
    public CostumeSaveData?[] EquipCostumeSaveData = new CostumeSaveData[Define.EQUIP_COSTUME_COUNT];
    // Copies of the inventory records chosen for a combine, in the order chosen; never saved.
    public List<CostumeSaveData> CombineCostumeSaveData = new();
    // The inventory records the copies stand for.
    private readonly List<CostumeSaveData> _combineSources = new();

    public void Init() { }

    /// <summary>
    /// A slot can be empty in two ways: null, as EmptySlot leaves it, or a record with TemplateId
    /// 0. Code that reads a slot has to allow for both.
    /// </summary>
    private static bool IsOccupied(CostumeSaveData data) => data != null && data.TemplateId != 0;

    #region Equip slots

    // Equips an inventory costume. False when the costume is not in the inventory.
    public bool MoveConfirmInventoryToEquip(CostumeSaveData saveData)
    {
        // The caller may pass a copy; from here on only the list's own record is used, so the slot
        // gets the real costume.
        CostumeSaveData? owned = FindInInventory(saveData);
        if (owned == null)
        {
            Log.Warning($"Costume {saveData?.TemplateId} is not in the inventory; it is not equipped.");
            return false;
        }
        // Taken out before equipping, so the record is never in the list and in a slot together;
        // EquipInSlot may append the costume it displaces to this same list.
        InventoryCostumeSaveData.Remove(owned);
        EquipByPart(owned);
        Managers.Game.SaveGame();
        return true;
    }

    // Takes an equipped costume off into the inventory. False when it is not worn.
    public bool MoveConfirmEquipToInventory(CostumeSaveData saveData)
    {
        // Matched by reference only, so a copy of a worn costume counts as not worn.
        int slot = SlotOf(saveData);
        if (slot < 0)
        {
            Log.Warning($"Costume {saveData?.TemplateId} is not equipped; nothing to take off.");
            return false;
        }
        UnequipSlotToInventory(slot);
        Managers.Game.SaveGame();
        return true;
    }

    /// <summary>
    /// These three place the record as given: they neither compare its part with the slot nor take
    /// it out of the inventory. MoveConfirmInventoryToEquip has done both by the time it gets here.
    /// </summary>
    public void ApplyEquipHeadSaveData(CostumeSaveData saveData) => EquipInSlot(0, saveData);
    public void ApplyEquipBodySaveData(CostumeSaveData saveData) => EquipInSlot(1, saveData);
    public void ApplyEquipHandSaveData(CostumeSaveData saveData) => EquipInSlot(2, saveData);

    public void ApplyUnEquipCostumeSaveData(CostumeSaveData saveData)
    {
        if (saveData == null) return;
        switch (saveData.PartType)
        {
            case Define.ECostumePartType.Head: ApplyUnEquipHeadSaveData(saveData); break;
            case Define.ECostumePartType.Body: ApplyUnEquipBodySaveData(saveData); break;
            case Define.ECostumePartType.Hand: ApplyUnEquipHandSaveData(saveData); break;
        }
    }

    /// <summary>
    /// The slot is emptied whatever record is passed, and what was worn does not go to the
    /// inventory; MoveConfirmEquipToInventory is the way to keep it.
    /// </summary>
    public void ApplyUnEquipHeadSaveData(CostumeSaveData saveData) => EmptySlot(0);
    public void ApplyUnEquipBodySaveData(CostumeSaveData saveData) => EmptySlot(1);
    public void ApplyUnEquipHandSaveData(CostumeSaveData saveData) => EmptySlot(2);

    private void EquipByPart(CostumeSaveData saveData)
    {
        switch (saveData.PartType)
        {
            case Define.ECostumePartType.Head: ApplyEquipHeadSaveData(saveData); break;
            case Define.ECostumePartType.Body: ApplyEquipBodySaveData(saveData); break;
            case Define.ECostumePartType.Hand: ApplyEquipHandSaveData(saveData); break;
        }
    }

    private void EquipInSlot(int slot, CostumeSaveData saveData)
    {
        CostumeSaveData? current = EquipCostumeSaveData[slot];
        // Only a different, real costume marked as equipped is moved back to the inventory.
        // Equipping the record that already sits in the slot skips this, or it would end up in the
        // list as well.
        if (current != saveData && IsOccupied(current!) && current!.OriginalItemState == Define.ECostumeItemState.CostumeEquipSlot)
        {
            UnequipSlotToInventory(slot);
            Managers.Game.SaveGame();
        }
        // An empty-slot record stays as it is: it stands for no costume.
        if (IsOccupied(saveData))
        {
            // A worn costume has no inventory position, so the old one is wiped; it stays 0 after
            // the costume is taken off, until the next sort renumbers the list.
            saveData.Index = 0;
            saveData.OriginalItemState = Define.ECostumeItemState.CostumeEquipSlot;
            saveData.CurrentItemState = Define.ECostumeItemState.CostumeEquipSlot;
        }
        EquipCostumeSaveData[slot] = saveData;
        UpdateAllCostumeEffectTotalValue();
    }

    /// <summary>
    /// The slot must hold a costume, as the record is used without a null check; both callers make
    /// sure of it first.
    /// </summary>
    private void UnequipSlotToInventory(int slot)
    {
        CostumeSaveData? worn = EquipCostumeSaveData[slot];
        worn!.OriginalItemState = Define.ECostumeItemState.Inventory;
        worn.CurrentItemState = Define.ECostumeItemState.Inventory;
        // Added to the list before the slot is emptied, because EmptySlot saves: the costume is
        // then already in the inventory and not missing from both places.
        InventoryCostumeSaveData.Add(worn);
        EmptySlot(slot);
    }

    private void EmptySlot(int slot)
    {
        EquipCostumeSaveData[slot] = null;
        UpdateAllCostumeEffectTotalValue();
    }

    private int SlotOf(CostumeSaveData saveData)
    {
        if (!IsOccupied(saveData)) return -1;
        for (int i = 0; i < Define.EQUIP_COSTUME_COUNT; i++)
            if (ReferenceEquals(EquipCostumeSaveData[i], saveData)) return i;
        return -1;
    }

    // The inventory record itself, or the record a copy stands for (same position, id and level).
    private CostumeSaveData? FindInInventory(CostumeSaveData saveData)
    {
        if (saveData == null) return null;
        foreach (CostumeSaveData owned in InventoryCostumeSaveData)
            if (ReferenceEquals(owned, saveData)) return owned;
        // A copy is matched by its position, and id and level must agree too, because the list may
        // have shifted since it was made. A copy with Index 4 gives null if position 4 now holds
        // another id or level, even when its source has only moved to 3.
        int i = saveData.Index;
        if (i >= 0 && i < InventoryCostumeSaveData.Count)
        {
            CostumeSaveData at = InventoryCostumeSaveData[i];
            if (at.TemplateId == saveData.TemplateId && at.CostumeLevel == saveData.CostumeLevel) return at;
        }
        return null;
    }

    #endregion

    #region Inventory

    public void CreateToAddInventoryCostumeSaveData(CostumeSaveData saveData)
    {
        if (saveData == null) return;
        // Compares references, so two costumes with the same id and level may both be owned; only
        // the same record cannot be listed twice.
        if (InventoryCostumeSaveData.Any(c => ReferenceEquals(c, saveData)))
        {
            Log.Warning($"Costume {saveData.TemplateId} is already in the inventory.");
            return;
        }
        saveData.OriginalItemState = Define.ECostumeItemState.Inventory;
        saveData.CurrentItemState = Define.ECostumeItemState.Inventory;
        InventoryCostumeSaveData.Add(saveData);
    }

    // Grade descending, then part (head, body, hand), then id; positions renumbered from 0.
    public void SortInventoryCostumeSaveDataDESC()
    {
        if (InventoryCostumeSaveData.Count == 0) return;
        if (InventoryCostumeSaveData.Count > 1)
        {
            // ToList has to run before Clear, as the query reads the list lazily and would find it
            // empty. The sort is stable: costumes equal in grade, part and id keep their order,
            // whatever their levels.
            List<CostumeSaveData> sorted = InventoryCostumeSaveData
                .OrderByDescending(c => c.RareType)
                .ThenBy(c => c.PartType)
                .ThenBy(c => c.TemplateId)
                .ToList();
            InventoryCostumeSaveData.Clear();
            InventoryCostumeSaveData.AddRange(sorted);
        }
        // Runs for a single costume too, whose Index may be left over from an earlier position.
        for (int i = 0; i < InventoryCostumeSaveData.Count; i++)
            InventoryCostumeSaveData[i].Index = i;
    }

    public void ClearAllCostumeSaveData() => InventoryCostumeSaveData.Clear();

    // Empties the inventory and the slots (a new game or a load).
    public void ClearAll()
    {
        InventoryCostumeSaveData.Clear();
        EquipCostumeSaveData = new CostumeSaveData[Define.EQUIP_COSTUME_COUNT];
        ClearCombineSlotSaveData();
    }

    // Parks the worn costumes in the inventory while the combine view is open. The totals stay.
    public void MoveTempEquipItemsToInventory()
    {
        ClearCombineSlotSaveData();
        for (int slot = 0; slot < Define.EQUIP_COSTUME_COUNT; slot++)
        {
            CostumeSaveData? worn = EquipCostumeSaveData[slot];
            if (!IsOccupied(worn!) || worn!.OriginalItemState != Define.ECostumeItemState.CostumeEquipSlot) continue;
            // Set directly, not through EmptySlot, which would recompute the totals without this
            // costume.
            EquipCostumeSaveData[slot] = null;
            // The count before Add is the position it is about to get: with 12 costumes owned, the
            // first parked one gets 12 and the next 13.
            worn.Index = InventoryCostumeSaveData.Count;
            // OriginalItemState stays CostumeEquipSlot; that is the mark by which
            // ExceptEquipedItemInInventoryList finds the costume again, even after a sort has
            // renumbered it.
            worn.CurrentItemState = Define.ECostumeItemState.Inventory;
            InventoryCostumeSaveData.Add(worn);
        }
        Managers.Game.SaveGame();
    }

    // Puts the parked costumes back into their slots.
    public void ExceptEquipedItemInInventoryList()
    {
        // ToList makes a separate list, needed because each MoveConfirmInventoryToEquip below
        // removes from the inventory while the loop runs.
        List<CostumeSaveData> parked = InventoryCostumeSaveData
            .Where(c => c.OriginalItemState == Define.ECostumeItemState.CostumeEquipSlot)
            .OrderByDescending(c => c.Index)
            .ToList();
        foreach (CostumeSaveData costume in parked)
            MoveConfirmInventoryToEquip(costume);
    }

    #endregion

    #region Combining and levels

    public void AddTempSaveDataToCombineSlot(CostumeSaveData tempSaveData)
    {
        if (tempSaveData == null) return;
        if (CombineCostumeSaveData.Count >= 3)
        {
            Log.Warning("The combine slots are full.");
            return;
        }
        // Both lists grow and are cleared together, so entry i of one belongs to entry i of the
        // other. A choice not found in the inventory is stored as null, which CheckCombine refuses
        // later.
        CombineCostumeSaveData.Add(tempSaveData.Clone());
        _combineSources.Add(FindInInventory(tempSaveData)!);
    }

    public void ClearCombineSlotSaveData()
    {
        CombineCostumeSaveData.Clear();
        _combineSources.Clear();
    }

    // Merges the three chosen costumes. Every entry is checked before anything changes; false
    // (and nothing changed) when the selection is not a valid combine.
    public bool ApplyCombineResult()
    {
        string? problem = CheckCombine();
        if (problem != null)
        {
            Log.Warning("The costumes were not combined: " + problem + ".");
            return false;
        }
        // Both steps read _combineSources, so the selection is cleared only after them.
        UpgradeInvemtoryOrEquipItem();
        RemoveRemainCostumeItems();
        ClearCombineSlotSaveData();
        Managers.Game.SaveGame();
        return true;
    }

    /// <summary>
    /// Gives the reason a combine is refused, worded to fit into the caller's warning, or null when
    /// it may go ahead. It changes nothing. Levels are not compared, so costumes of one id at
    /// different levels can be merged.
    /// </summary>
    private string? CheckCombine()
    {
        if (_combineSources.Count != 3) return $"{_combineSources.Count} costumes are chosen instead of 3";
        for (int i = 0; i < 3; i++)
        {
            CostumeSaveData c = _combineSources[i];
            if (c == null || !InventoryCostumeSaveData.Any(o => ReferenceEquals(o, c)))
                return $"choice {i + 1} is no longer in the inventory";
            // Tested by reference: three records with one id are what a combine needs, but one
            // record chosen twice would be upgraded as the first choice and then deleted as a used
            // one.
            for (int j = 0; j < i; j++)
                if (ReferenceEquals(_combineSources[j], c)) return "the same costume is chosen twice";
        }
        CostumeSaveData first = _combineSources[0];
        if (_combineSources.Any(c => c.TemplateId != first.TemplateId)) return "the costumes are not of one kind";
        if (first.RareType == Define.ECostumeRareType.Mythic) return "a Mythic costume has no next grade";
        var table = Managers.Data.CostumeDic;
        if (!table.TryGetValue(first.TemplateId + 1, out CostumeData? next)) return $"costume {first.TemplateId + 1} has no table row";
        // The next grade is the id plus one, so this stops a merge from running into a
        // neighbouring costume: the row must have the same part and a grade exactly one higher.
        // Without a row for the current id the comparison is skipped.
        if (table.TryGetValue(first.TemplateId, out CostumeData? row) && (next.PartType != row.PartType || next.RareType != row.RareType + 1))
            return $"costume {next.DataId} is not the next grade of {row.DataId}";
        return null;
    }

    // The first chosen costume becomes the next grade at level 1; it keeps its part, states and place.
    public void UpgradeInvemtoryOrEquipItem()
    {
        CostumeSaveData? target = _combineSources.Count > 0 ? _combineSources[0] : null;
        if (target == null) return;
        // The id is raised first because the grade is then looked up under the new id, a row that
        // CheckCombine has confirmed.
        target.TemplateId += 1;
        target.RareType = Managers.Data.CostumeDic[target.TemplateId].RareType;
        target.CostumeLevel = 1;
    }

    public void RemoveRemainCostumeItems()
    {
        // Starts at 1, as entry 0 is the costume that was upgraded and stays.
        for (int i = 1; i < _combineSources.Count; i++)
        {
            CostumeSaveData used = _combineSources[i];
            if (used != null) InventoryCostumeSaveData.Remove(used);
        }
    }

    /// <summary>
    /// Changes the record and saves; it takes no gems and does not recompute the effect totals.
    /// </summary>
    public void UpgradeCostumeLevel(CostumeSaveData saveData)
    {
        if (saveData == null) return;
        if (saveData.CostumeLevel >= Define.COSTUME_MAX_LEVEL)
        {
            Log.Warning($"Costume {saveData.TemplateId} is at the top level.");
            return;
        }
        saveData.CostumeLevel += 1;
        Managers.Game.SaveGame();
    }

    /// <summary>
    /// Ask GetCostumeUpgradeRefundGemPrice before this call: at level 1 the refund is 0.
    /// </summary>
    public void ResetUpgradeCostume(CostumeSaveData saveData)
    {
        if (saveData == null) return;
        saveData.CostumeLevel = 1;
        Managers.Game.SaveGame();
    }

    /// <summary>
    /// Price of the step from the current level to the next. With a grade value of 2 the base is
    /// 15, so going from level 3 to 4 costs 45.
    /// </summary>
    public int GetCostumeUpgradeGemPrice(CostumeSaveData saveData) =>
        saveData.CostumeLevel * ((int)saveData.RareType * 5 + 5);

    /// <summary>
    /// Adds up the prices of the steps from level 1 to the current level at the present grade. With
    /// a grade value of 2 and level 4 that is 15 + 30 + 45 = 90.
    /// </summary>
    public int GetCostumeUpgradeRefundGemPrice(CostumeSaveData saveData)
    {
        int step = (int)saveData.RareType * 5 + 5;
        int total = 0;
        for (int i = 1; i <= saveData.CostumeLevel - 1; i++) total += step * i;
        return total;
    }

    #endregion

    #region Effect totals

    public void UpdateAllCostumeEffectTotalValue()
    {
        GameManager game = Managers.Game;
        game.IncreaseIncomePer = GetCostumeEffectTotalIncreaseIncome();
        game.ClickMarketingBoostSpeedUp = GetCostumeTotalValueByEffectType(Define.ECostumeEffectType.ClickMarketingBoostSpeedUp);
        game.MarketingBoostCoolTimeUpPer = GetCostumeTotalValueByEffectType(Define.ECostumeEffectType.MarketingBoostCoolTimeUpPer);
        game.PayBoostCoolTimeUpPer = GetCostumeTotalValueByEffectType(Define.ECostumeEffectType.PayBoostCoolTimeUpPer);
        game.ClickCounterBoostSpeedUp = GetCostumeTotalValueByEffectType(Define.ECostumeEffectType.ClickCounterBoostSpeedUp);
        game.DecreaseDevelopTimePer = GetCostumeTotalValueByEffectType(Define.ECostumeEffectType.DecreaseDevelopTime);
        game.DecreaseNpcUpgradeCostPer = GetCostumeTotalValueByEffectType(Define.ECostumeEffectType.DecreaseNpcUpgradeCost);
        game.DecreaseWaitNpcTimePer = GetCostumeTotalValueByEffectType(Define.ECostumeEffectType.DecreaseWaitNpcTime);
        game.IncreaseRecipeIncomePer = GetCostumeTotalValueByEffectType(Define.ECostumeEffectType.IncreaseRecipeIncome);
        game.SaveGame();
    }

    public int GetCostumeEffectTotalIncreaseIncome()
    {
        int total = 0;
        foreach (CostumeSaveData? worn in EquipCostumeSaveData)
            if (IsOccupied(worn!)) total += GetTotalIncomePer(worn!);
        return total;
    }

    /// <summary>
    /// Level 1 gives the bare default, and each further level adds IncreaseValue. A default of 10
    /// with an increase of 2 gives 16 at level 4; a Mythic costume adds its sixth effect's default
    /// on top.
    /// </summary>
    public int GetTotalIncomePer(CostumeSaveData saveData)
    {
        DataManager data = Managers.Data;
        CostumeData row = data.CostumeDic[saveData.TemplateId];
        CostumeEffectData first = data.CostumeEffectDic[row.FirstEffectId];
        int value = first.DefaultPerValue + first.IncreaseValue * (saveData.CostumeLevel - 1);
        if (saveData.RareType == Define.ECostumeRareType.Mythic)
            value += data.CostumeEffectDic[row.SixthEffectId].DefaultPerValue;
        return value;
    }

    /// <summary>
    /// Sums one effect over the worn costumes. Level plays no part here: a matching effect adds its
    /// default value, and adds it again if a costume lists it twice.
    /// </summary>
    public int GetCostumeTotalValueByEffectType(Define.ECostumeEffectType effectType)
    {
        DataManager data = Managers.Data;
        int key = Define.COSTUME_EFFECT_FIRST_ID + (int)effectType;
        int total = 0;
        foreach (CostumeSaveData? worn in EquipCostumeSaveData)
        {
            if (!IsOccupied(worn!)) continue;
            CostumeData row = data.CostumeDic[worn!.TemplateId];
            int[] further = { row.SecondEffectId, row.ThirdEffectId, row.FourthEffectId, row.FifthEffectId, row.SixthEffectId };
            // The grade in the table row decides how many further effects count: value 0 none,
            // value 2 the second and third, value 5 or more all five.
            for (int j = 1; j <= 5 && j <= (int)row.RareType; j++)
            {
                if (further[j - 1] == key) total += data.CostumeEffectDic[key].DefaultPerValue;
            }
        }
        return total;
    }

    /// <summary>
    /// Reads the totals stored at the last update instead of computing them, so while worn costumes
    /// are parked it still includes them. A type without a total gives 0.
    /// </summary>
    public int GetCustomeEffectTotalValue(Define.ECostumeEffectType effectType)
    {
        GameManager game = Managers.Game;
        return effectType switch
        {
            Define.ECostumeEffectType.IncreaseIncome => game.IncreaseIncomePer,
            Define.ECostumeEffectType.ClickMarketingBoostSpeedUp => game.ClickMarketingBoostSpeedUp,
            Define.ECostumeEffectType.MarketingBoostCoolTimeUpPer => game.MarketingBoostCoolTimeUpPer,
            Define.ECostumeEffectType.PayBoostCoolTimeUpPer => game.PayBoostCoolTimeUpPer,
            Define.ECostumeEffectType.ClickCounterBoostSpeedUp => game.ClickCounterBoostSpeedUp,
            Define.ECostumeEffectType.DecreaseDevelopTime => game.DecreaseDevelopTimePer,
            Define.ECostumeEffectType.DecreaseNpcUpgradeCost => game.DecreaseNpcUpgradeCostPer,
            Define.ECostumeEffectType.DecreaseWaitNpcTime => game.DecreaseWaitNpcTimePer,
            Define.ECostumeEffectType.IncreaseRecipeIncome => game.IncreaseRecipeIncomePer,
            _ => 0,
        };
    }

    #endregion

    #region Applying percentages

    // A decrease by a percentage in single precision: x + x * (p / -100).
    public static float ApplyDecreasePer(float value, int percent) => value + value * (percent / -100f);

    /// <summary>
    /// Narrowed to float first, so the result equals that of the float overload: 200 less 25
    /// percent is 150. Large values lose their last digits even at 0 percent: 16777217 comes back
    /// as 16777216.
    /// </summary>
    public static double ApplyDecreasePer(double value, int percent)
    {
        float x = (float)value;
        return x + x * (percent / -100f);
    }

    // A development time shortened by a percentage, truncated to whole seconds.
    public static int ApplyDevelopTimeDecreasePer(int seconds, int percent) =>
        (int)ApplyDecreasePer((float)seconds, percent);

    // An income raised by a percentage: p / 100 * x in single precision, rounded half to even.
    public static double ApplyIncreasePer(double amount, int percent)
    {
        // Only the bonus is narrowed and rounded; the amount keeps its full precision and any
        // fraction. 25 percent of 10 is 2.5, rounded to 2, giving 12; of 14 it is 3.5, rounded to
        // 4, giving 18.
        float bonus = percent / 100f * (float)amount;
        return amount + Math.Round((double)bonus, MidpointRounding.ToEven);
    }

    #endregion
}
