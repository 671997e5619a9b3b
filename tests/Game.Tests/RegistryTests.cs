/*
 * Checks the records NpcManager keeps for staff, recipes and cook slots, and how they reach the
 * save. Each test works in a GameRun of its own, disposed at its end. Records are changed through
 * the manager or through the event relay on run.Game and then read back through the manager's
 * queries. The slot test also restarts the run and compares the save text with the live records.
 */
using Game.Logic;
using Game.Progression;
using static Game.Vocabulary.Define;

namespace Game.Tests;

public class RegistryTests
{
    [Fact]
    public void Staff_records_answer_for_members_not_yet_opened()
    {
        using var run = new GameRun();
        NpcManager npc = run.Npc;
        // Without a record the queries fall back to level 0, no promotion and the caller's own
        // wait time, here 5.
        Assert.Equal(0, npc.GetNpcCurrentLevelIndex(300003));
        Assert.False(npc.IsNpcFirstPromotionPurchased(300003));
        Assert.False(npc.IsNpcSecondPromotionPurchased(300003));
        Assert.Equal(5.0f, npc.TryGetFirstPromotionWaitTime(300003, 5.0f));

        npc.SetNpcCoinPerSec(300003, 10);
        // Setting an income for staff without a record changes nothing worth saving, so the save
        // stays clean.
        Assert.False(run.Game.IsSaveDirty);

        // The record has to exist before the promotions, which are stored on it.
        npc.CreateNpc(300003);
        npc.PurchasedFirstPromotionNpc(300003);
        npc.PurchasedSecondPromotionNpc(300003);
        Assert.True(run.Game.IsSaveDirty);
        // With both promotions bought, the same inputs now give 3 instead of 5 and 240 instead of
        // 120.
        Assert.Equal(3.0f, npc.TryGetFirstPromotionWaitTime(300003, 5.0f));
        Assert.Equal(240, npc.TryGetSecondPromotionPrice(300003, 120));
    }

    [Fact]
    public void Offline_income_is_half_the_staff_coins_per_second()
    {
        using var run = new GameRun();
        run.Npc.CreateNpc(300001);
        run.Npc.CreateNpc(300003);
        run.Npc.SetNpcCoinPerSec(300001, 10);
        run.Npc.SetNpcCoinPerSec(300003, 30);
        run.Npc.SetNpcCookZoneCoinPerSec(EStageType.Convenience, 0, 1000);
        // (10 + 30) / 2 = 20; the 1000 set on the cook slot is left out of the sum.
        Assert.Equal(20, run.Npc.GetAllNpcCoinPerSec());
    }

    /// <summary>
    /// The id 0 answers Candy just as 300028 does, so a caller cannot tell the two apart by the
    /// shop alone.
    /// </summary>
    [Theory]
    [InlineData(300002, EStageType.Convenience)]
    [InlineData(300011, EStageType.Bakery)]
    [InlineData(300020, EStageType.Wellbing)]
    [InlineData(300028, EStageType.Candy)]
    [InlineData(300001, EStageType.Candy)]
    [InlineData(0, EStageType.Candy)]
    public void Cook_zone_staff_map_to_their_shop(int npcId, EStageType shop)
    {
        using var run = new GameRun();
        Assert.Equal(shop, run.Npc.GetCookZoneStageTypeByNpcTemplateId(npcId));
        // Both lookups must hand out the same collection, so a change made through one is seen
        // through the other.
        Assert.Same(run.Npc.GetSlots(shop), run.Npc.GetCookZoneSlotSaveDatasByNpcTemplateId(npcId));
    }

    [Fact]
    public void Recipe_states_follow_the_relay()
    {
        using var run = new GameRun();
        Assert.Equal(ERecipeItemState.None, run.Npc.GetRecipeDevelopedState(400002));
        run.Game.RecipeDevelopBroadcastEvent(ERecipeItemState.Developed, 400002);
        Assert.Equal(ERecipeItemState.Developed, run.Npc.GetRecipeDevelopedState(400002));
        run.Game.RecipeDevelopBroadcastEvent(ERecipeItemState.Equiped, 400002);
        Assert.Equal(ERecipeItemState.Equiped, run.Npc.GetRecipeDevelopedState(400002));
        run.Game.RecipeDevelopBroadcastEvent(ERecipeItemState.UnEquiped, 400002);
        // Taking a recipe off is recorded as Developed, not as UnEquiped, so it can be told from
        // one never developed.
        Assert.Equal(ERecipeItemState.Developed, run.Npc.GetRecipeDevelopedState(400002));
        // A recipe never developed cannot be equipped; nothing throws.
        run.Game.RecipeDevelopBroadcastEvent(ERecipeItemState.Equiped, 400003);
        Assert.Equal(ERecipeItemState.None, run.Npc.GetRecipeDevelopedState(400003));
    }

    [Fact]
    public void Cook_slots_keep_state_and_recipe_over_a_restart_but_not_their_income()
    {
        using var run = new GameRun();
        run.Game.IsTutorialFirstStepFinished = true;
        Assert.Equal(ECookZoneSlotState.NotEquip, run.Npc.CandyCookZoneSlotSaveDatas[0].SlotState);
        Assert.Equal(ECookZoneSlotState.Lock, run.Npc.CandyCookZoneSlotSaveDatas[2].SlotState);
        run.Npc.SaveEquipCookZoneSlot(EStageType.Bakery, 1, 400003);
        run.Npc.SetNpcCookZoneCoinPerSec(EStageType.Bakery, 1, 55.5);
        run.Frame();
        // The state is saved as its number, 2 for Equip, and the income is written although it
        // will not survive the restart.
        Assert.Contains("{\"SlotState\":2,\"EquipTemplateId\":400003,\"CoinPerSec\":55.5}", run.SaveText);

        run.Restart();
        NpcCookZoneSlotSaveData slot = run.Npc.BakeryCookZoneSlotSaveDatas[1];
        // The restart keeps the state and the recipe, while the income falls from 55.5 to 0.
        Assert.Equal((ECookZoneSlotState.Equip, 400003, 0.0), (slot.SlotState, slot.EquipTemplateId, slot.CoinPerSec));
        Assert.Contains("{\"SlotState\":2,\"EquipTemplateId\":400003,\"CoinPerSec\":0}", run.SaveText);
        // The save holds the manager's very records.
        Assert.Same(slot, run.Game.SaveData.BakeryCookZoneSlotDatas[1]);
    }

    [Theory]
    [InlineData(300001, 0, 2)]
    [InlineData(300001, 4, 6)]
    [InlineData(300001, -1, -1)]
    [InlineData(300003, 0, -1)]
    public void Level_rows_by_level_index(int npcId, int levelIndex, int rowId)
    {
        using var run = new GameRun();
        // A missing row comes back as null and is turned into -1. For 300001 index 0 gives row 2
        // and index 4 gives row 6.
        Assert.Equal(rowId, run.Npc.GetNpcUpgradeDataByLevelIndex(npcId, levelIndex)?.DataId ?? -1);
    }
}
