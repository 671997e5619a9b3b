/*
 * Keeps staff and recipe records in dictionaries keyed by template id, and the cook-zone slots in
 * one fixed array for each of four shops. A key's presence is itself the answer to "opened" or
 * "developed", so readers fall back to a default when the key is missing. Setters look up the
 * record and change it in place, and they warn or return when there is none. Promotions and income
 * changes call SaveGame themselves; opening, levelling, recipe and slot-state changes touch memory
 * only. The other half of the class asks IsNpcPurchased here to decide which staff objects are
 * visible.
 */
#nullable enable

using Engine.Diagnostics;
using Game.Framework;
using Game.Framework.Data;
using Game.Logic;
using Game.Vocabulary;

namespace Game.Progression;

// What the game knows about its staff: opened staff members, developed recipes and the recipe slots
// of each shop's cook zone. The record objects here are the ones the save file holds.
public partial class NpcManager
{
    public OrderedDictionary<int, NpcSaveData> OpenedNpcDataDict;
    public OrderedDictionary<int, RecipeDevelopSaveData> RecipeDevelopDataDict;

    /// <summary>
    /// The constructor fills the four arrays through CreateSlots, which the compiler does not
    /// follow, hence the null! initialisers.
    /// </summary>
    public NpcCookZoneSlotSaveData[] ConvenienceCookZoneSlotSaveDatas = null!;
    public NpcCookZoneSlotSaveData[] BakeryCookZoneSlotSaveDatas = null!;
    public NpcCookZoneSlotSaveData[] WellbeingCookZoneSlotSaveDatas = null!;
    public NpcCookZoneSlotSaveData[] CandyCookZoneSlotSaveDatas = null!;

    public NpcManager()
    {
        OpenedNpcDataDict = new OrderedDictionary<int, NpcSaveData>();
        RecipeDevelopDataDict = new OrderedDictionary<int, RecipeDevelopSaveData>();
        CreateSlots();
    }

    /// <summary>
    /// Replaces the slots with blank ones but leaves the staff and recipe dictionaries alone;
    /// ClearAll resets all three.
    /// </summary>
    public void Init() => CreateSlots();

    /// <summary>
    /// Builds new arrays instead of blanking the old ones, so an array fetched earlier through
    /// GetSlots is detached afterwards and must be fetched again.
    /// </summary>
    private void CreateSlots()
    {
        ConvenienceCookZoneSlotSaveDatas = NewSlots();
        BakeryCookZoneSlotSaveDatas = NewSlots();
        WellbeingCookZoneSlotSaveDatas = NewSlots();
        CandyCookZoneSlotSaveDatas = NewSlots();
    }

    /// <summary>
    /// Each shop gets three separate objects, valid at indexes 0 to 2. One shared object would make
    /// a change to one slot show up in all three.
    /// </summary>
    private static NpcCookZoneSlotSaveData[] NewSlots() =>
        new[] { new NpcCookZoneSlotSaveData(), new NpcCookZoneSlotSaveData(), new NpcCookZoneSlotSaveData() };

    // Forgets every record (a new game or a load fills them again).
    public void ClearAll()
    {
        OpenedNpcDataDict.Clear();
        RecipeDevelopDataDict.Clear();
        CreateSlots();
    }

    #region Staff records

    // Opens a staff member. False (and nothing changes) when it is already open.
    public bool CreateNpc(int templateId)
    {
        if (OpenedNpcDataDict.ContainsKey(templateId))
        {
            Log.Warning($"Staff member {templateId} is already open.");
            return false;
        }
        // A new member starts at level index 0 with no promotion and no income, so it adds nothing
        // to GetAllNpcCoinPerSec until SetNpcCoinPerSec is called.
        OpenedNpcDataDict.Add(templateId, new NpcSaveData
        {
            TemplateId = templateId,
            IsPurchasedFirstPromotion = false,
            IsPurchasedSecondPromotion = false,
            CurrentLevelIndex = 0,
            DevideLevel = 5,
            CoinPerSec = 0,
        });
        return true;
    }

    /// <summary>
    /// Stores the given object itself, so later setters change the caller's instance. TryAdd keeps
    /// the first record on a duplicate id instead of throwing.
    /// </summary>
    public void AddOpenedNpc(int templateId, NpcSaveData saveData)
    {
        if (!OpenedNpcDataDict.TryAdd(templateId, saveData))
            Log.Warning($"Staff member {templateId} is listed twice; the first record is kept.");
    }

    /// <summary>
    /// Sets the level index to targetLevel outright rather than adding to it: from 3, a target of 5
    /// gives 5. The value is not range-checked here.
    /// </summary>
    public void LevelUpNpc(int templateId, int targetLevel)
    {
        if (OpenedNpcDataDict.TryGetValue(templateId, out NpcSaveData? data))
            data.CurrentLevelIndex = targetLevel;
        else
            Log.Warning($"Staff member {templateId} is not open; its level stays.");
    }

    public bool IsNpcPurchased(int templateId) => OpenedNpcDataDict.ContainsKey(templateId);

    /// <summary>
    /// An unopened member also reads as 0, the same as one just opened; IsNpcPurchased tells the
    /// two apart.
    /// </summary>
    public int GetNpcCurrentLevelIndex(int templateId) =>
        OpenedNpcDataDict.TryGetValue(templateId, out NpcSaveData? data) ? data.CurrentLevelIndex : 0;

    /// <summary>
    /// Only records the promotion and saves; no price is checked or charged here. Repeating the
    /// call leaves the flag true and saves again.
    /// </summary>
    public void PurchasedFirstPromotionNpc(int templateId)
    {
        if (!OpenedNpcDataDict.TryGetValue(templateId, out NpcSaveData? data))
        {
            Log.Warning($"Staff member {templateId} is not open; no promotion.");
            return;
        }
        data.IsPurchasedFirstPromotion = true;
        Managers.Game.SaveGame();
    }

    public void PurchasedSecondPromotionNpc(int templateId)
    {
        if (!OpenedNpcDataDict.TryGetValue(templateId, out NpcSaveData? data))
        {
            Log.Warning($"Staff member {templateId} is not open; no promotion.");
            return;
        }
        data.IsPurchasedSecondPromotion = true;
        Managers.Game.SaveGame();
    }

    public bool IsNpcFirstPromotionPurchased(int templateId) =>
        OpenedNpcDataDict.TryGetValue(templateId, out NpcSaveData? data) && data.IsPurchasedFirstPromotion;

    public bool IsNpcSecondPromotionPurchased(int templateId) =>
        OpenedNpcDataDict.TryGetValue(templateId, out NpcSaveData? data) && data.IsPurchasedSecondPromotion;

    /// <summary>
    /// The first promotion takes 2 off the wait: a default of 5 becomes 3. The result has no lower
    /// bound, so it is positive only for defaults above 2.
    /// </summary>
    public float TryGetFirstPromotionWaitTime(int npcTempateId, float defaultWaitTime) =>
        IsNpcFirstPromotionPurchased(npcTempateId) ? defaultWaitTime - 2 : defaultWaitTime;

    /// <summary>
    /// The second promotion doubles the price: 100 becomes 200. Without it, or for an unopened
    /// member, the default comes back unchanged.
    /// </summary>
    public double TryGetSecondPromotionPrice(int npcTemplateId, double defaultPrice) =>
        IsNpcSecondPromotionPurchased(npcTemplateId) ? defaultPrice + defaultPrice : defaultPrice;

    /// <summary>
    /// An unopened member is skipped without a warning. Equals, unlike ==, also treats NaN as equal
    /// to NaN, so a repeated NaN would not save again.
    /// </summary>
    public void SetNpcCoinPerSec(int npcTempateId, double amount)
    {
        if (!OpenedNpcDataDict.TryGetValue(npcTempateId, out NpcSaveData? data)) return;
        // Panels refresh often; an unchanged value has nothing to save.
        if (data.CoinPerSec.Equals(amount)) return;
        data.CoinPerSec = amount;
        Managers.Game.SaveGame();
    }

    /// <summary>
    /// Each member counts for half its recorded income: records of 10 and 6 give 8. With nobody
    /// opened the total is 0. Cook-zone slot incomes are not part of it.
    /// </summary>
    public double GetAllNpcCoinPerSec()
    {
        double total = 0;
        foreach (NpcSaveData data in OpenedNpcDataDict.Values)
            total += data.CoinPerSec * 0.5;
        return total;
    }

    /// <summary>
    /// Null for a negative index or an empty level list. The upper end is not checked, so callers
    /// must keep levelIndex below the list's count.
    /// </summary>
    public NpcUpgradeData? GetNpcUpgradeDataByLevelIndex(int templateId, int levelIndex)
    {
        if (levelIndex < 0) return null;
        List<NpcUpgradeData> levels = Managers.Data.NpcUpgradeLists[templateId];
        if (levels.Count == 0) return null;
        return levels[levelIndex];
    }

    #endregion

    #region Recipes

    // Records a developed recipe. False (and nothing changes) when it already has a record.
    public bool AddRecipeDeveloped(int templateId, Define.ERecipeItemState itemState)
    {
        if (RecipeDevelopDataDict.ContainsKey(templateId))
        {
            Log.Warning($"Recipe {templateId} is already developed.");
            return false;
        }
        // The record is born finished: state Complete, duration 0 and no ingredients, with the
        // current time as its start.
        RecipeDevelopDataDict.Add(templateId, new RecipeDevelopSaveData
        {
            TemplateId = templateId,
            IsEquipedToNpc = false,
            DevelopState = Define.ERecipeDevelopState.Complete,
            ItemState = itemState,
            DevelopStartTime = Managers.Time.Now,
            DevelopDurationSec = 0,
            IngredientTemplateIds = Array.Empty<int>(),
        });
        return true;
    }

    public bool IsRecipeDeveloped(int templateId) => RecipeDevelopDataDict.ContainsKey(templateId);

    public void EquipRecipe(int templateId) => SetRecipeItemState(templateId, Define.ERecipeItemState.Equiped);

    public void UnEquipRecipe(int templateId) => SetRecipeItemState(templateId, Define.ERecipeItemState.Developed);

    /// <summary>
    /// Shared by equipping and unequipping, which differ only in the state passed. A recipe without
    /// a record is left out, so equipping cannot create one.
    /// </summary>
    private void SetRecipeItemState(int templateId, Define.ERecipeItemState state)
    {
        if (RecipeDevelopDataDict.TryGetValue(templateId, out RecipeDevelopSaveData? data))
            data.ItemState = state;
        else
            Log.Warning($"Recipe {templateId} is not developed; it cannot become {state}.");
    }

    /// <summary>
    /// None stands for a recipe without a record.
    /// </summary>
    public Define.ERecipeItemState GetRecipeDevelopedState(int templateId) =>
        RecipeDevelopDataDict.TryGetValue(templateId, out RecipeDevelopSaveData? data) ? data.ItemState : Define.ERecipeItemState.None;

    #endregion

    #region Cook-zone slots

    /// <summary>
    /// Any id other than the first three cook zones maps to Candy, so a wrong id yields the candy
    /// slots, not an error or null.
    /// </summary>
    public Define.EStageType GetCookZoneStageTypeByNpcTemplateId(int npcTemplateId) => npcTemplateId switch
    {
        Define.CONVENIENCE_COOK_ZONE_ID => Define.EStageType.Convenience,
        Define.BAKERY_COOK_ZONE_ID => Define.EStageType.Bakery,
        Define.WELLBEING_COOK_ZONE_ID => Define.EStageType.Wellbing,
        _ => Define.EStageType.Candy,
    };

    public NpcCookZoneSlotSaveData[]? GetCookZoneSlotSaveDatasByNpcTemplateId(int npcTemplateId) =>
        GetSlots(GetCookZoneStageTypeByNpcTemplateId(npcTemplateId));

    /// <summary>
    /// Returns the live array, so writes to its slots change the stored state. Null means the stage
    /// type has no cook-zone slots.
    /// </summary>
    public NpcCookZoneSlotSaveData[]? GetSlots(Define.EStageType stageType) => stageType switch
    {
        Define.EStageType.Convenience => ConvenienceCookZoneSlotSaveDatas,
        Define.EStageType.Bakery => BakeryCookZoneSlotSaveDatas,
        Define.EStageType.Wellbing => WellbeingCookZoneSlotSaveDatas,
        Define.EStageType.Candy => CandyCookZoneSlotSaveDatas,
        _ => null,
    };

    /// <summary>
    /// Common lookup for the slot setters. Null covers both a stage without slots, which is silent,
    /// and an index outside 0 to 2, which is logged.
    /// </summary>
    private NpcCookZoneSlotSaveData? GetSlot(Define.EStageType stageType, int slotIndex)
    {
        NpcCookZoneSlotSaveData[]? slots = GetSlots(stageType);
        if (slots == null) return null;
        if (slotIndex < 0 || slotIndex >= slots.Length)
        {
            Log.Warning($"Cook-zone slot {slotIndex} of {stageType} does not exist.");
            return null;
        }
        return slots[slotIndex];
    }

    /// <summary>
    /// Copies the state and recipe id into the existing slot rather than swapping the object, so
    /// references already held to the slot stay current.
    /// </summary>
    public void SetCookZoneSlot(Define.EStageType stageType, int slotIndex, NpcCookZoneSlotSaveData saveData)
    {
        NpcCookZoneSlotSaveData? slot = GetSlot(stageType, slotIndex);
        if (slot == null || saveData == null) return;
        slot.SlotState = saveData.SlotState;
        slot.EquipTemplateId = saveData.EquipTemplateId;
    }

    public void ChangeCookZoneSlotState(Define.EStageType stageType, int slotIndex, Define.ECookZoneSlotState slotState)
    {
        NpcCookZoneSlotSaveData? slot = GetSlot(stageType, slotIndex);
        if (slot != null) slot.SlotState = slotState;
    }

    /// <summary>
    /// Sets state and recipe id together so that an equipped slot names its recipe. The tutorial
    /// looks for the Equip state to tell that a recipe is already on sale.
    /// </summary>
    public void SaveEquipCookZoneSlot(Define.EStageType stageType, int slotIndex, int templateId)
    {
        NpcCookZoneSlotSaveData? slot = GetSlot(stageType, slotIndex);
        if (slot == null) return;
        slot.SlotState = Define.ECookZoneSlotState.Equip;
        slot.EquipTemplateId = templateId;
    }

    public void SetNpcCookZoneCoinPerSec(Define.EStageType stageType, int slotIndex, double amount)
    {
        NpcCookZoneSlotSaveData? slot = GetSlot(stageType, slotIndex);
        if (slot != null)
        {
            // An unchanged amount returns before SaveGame, so repeated refreshes do not write the
            // save again.
            if (slot.CoinPerSec.Equals(amount)) return;
            slot.CoinPerSec = amount;
        }
        Managers.Game.SaveGame();
    }

    #endregion
}
