/*
 * Drives the interaction panels of staff members through a started game and reads back their
 * texts, active objects and slot states. The cook zone tests follow a slot from locked through
 * unlocked to equipped, including the gems paid, the save record and a scene reload. The last test
 * opens the bakery and checks the counters' advert panels. StartGame has to come first in each
 * test, since the panels and managers are read from the running game.
 */
using Engine.SceneGraph;
using Game.Framework;
using Game.Ui.Hud;
using Game.Vocabulary;
using Game.World;

namespace Game.Tests;

/// <summary>The staff members' world panels with the real map and templates: the cook zone's slots and the counters' advert offer.</summary>
public class WorldPanelTests : HudTest
{
    public WorldPanelTests()
    {
        // Requests every world template by key before a test starts. The global:: prefix is needed
        // because plain Game in this class means the inherited game object, not the namespace.
        foreach (var key in global::Game.Templates.WorldTemplates.All.Keys) Assets.Template(key);
    }

    /// <summary>
    /// Brings a cook zone to the point where its slots can be read: it is created only if not yet
    /// purchased, so the call also works after a reload, then it is activated and its panel shown.
    /// A different panel type fails at the NotNull check.
    /// </summary>
    private UI_NpcCookZoneInteraction Panel(int zoneId)
    {
        if (!Managers.Npc.IsNpcPurchased(zoneId)) Managers.Npc.CreateNpc(zoneId);
        var zone = Managers.Npc.GetTargetNpc(zoneId);
        zone.SceneObject.SetActive(true);
        var panel = zone.InteractionUI as UI_NpcCookZoneInteraction;
        Assert.NotNull(panel);
        panel.ShowHideView(true);
        return panel;
    }

    /// <summary>
    /// The event carries a change, not a total, so the current amount is subtracted: going from 9
    /// to 10 sends 1, and a lower target sends a negative amount.
    /// </summary>
    private void SetGems(double value) =>
        Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.PlusGem, value - Game.Gem);

    [Theory]
    [InlineData(Define.CONVENIENCE_COOK_ZONE_ID)]
    [InlineData(Define.BAKERY_COOK_ZONE_ID)]
    public void A_new_game_has_slot_0_empty_and_slots_1_and_2_locked_for_10_and_20_gems(int zoneId)
    {
        StartGame();
        var slots = Panel(zoneId).Slots;
        Assert.Equal(3, slots.Count);
        // Slot 0 starts open but without a recipe, so its texts show a dash, while slots 1 and 2
        // show their price instead.
        Assert.Equal(Define.ECookZoneSlotState.NotEquip, slots[0].SlotState);
        Assert.Equal("-", TextOf(slots[0], "CoinText"));
        Assert.Equal("-", TextOf(slots[0], "TimeText"));
        Assert.True(Child(slots[0], "NotEquipObj").ActiveSelf);
        Assert.False(Child(slots[0], "LockObj").ActiveSelf);
        Assert.Equal("10", TextOf(slots[1], "LockCurrencyText"));
        Assert.Equal("20", TextOf(slots[2], "LockCurrencyText"));
        Assert.True(Child(slots[2], "BackgroundLockBtn").ActiveSelf);
        Assert.False(Child(slots[2], "BackgroundOpenBtn").ActiveSelf);
    }

    [Fact]
    public void Unlocking_takes_the_gems_once_and_stays_unlocked_after_a_reload_and_too_few_gems_only_warn()
    {
        StartGame();
        var slot = Panel(Define.CONVENIENCE_COOK_ZONE_ID).Slots[1];
        // One gem short of the price of 10: the click must change neither the slot nor the gems.
        SetGems(9);
        slot.OnClickLockBtn();
        Assert.Equal(Define.ECookZoneSlotState.Lock, slot.SlotState);
        Assert.Equal(9, Game.Gem);

        // Exactly the price is enough, and the balance ends at 0.
        SetGems(10);
        slot.OnClickLockBtn();
        Assert.Equal(0, Game.Gem);
        Assert.Equal(Define.ECookZoneSlotState.NotEquip, slot.SlotState);
        Assert.Equal("-", TextOf(slot, "CoinText"));
        Assert.False(Child(slot, "LockObj").ActiveSelf);

        Game.SaveNow();
        // The reload builds the scene anew, so the slot is fetched again through Panel; the old
        // reference would only show the state before the reload.
        ReloadGameScene();
        Assert.Equal(Define.ECookZoneSlotState.NotEquip, Panel(Define.CONVENIENCE_COOK_ZONE_ID).Slots[1].SlotState);
    }

    [Fact]
    public void An_equipped_recipe_shows_its_income_with_both_bonuses_and_its_wait_after_the_promotions()
    {
        StartGame();
        var recipe = Managers.Data.NpcRecipeDic.Values.First();
        // Price and wait are overwritten on the loaded recipe, so the expected numbers do not
        // depend on the shipped table.
        recipe.Price = "40";
        recipe.DefaultWaitTime = 5;
        Game.IncreaseIncomePer = 10;
        Game.IncreaseRecipeIncomePer = 5;
        var zoneId = Define.CONVENIENCE_COOK_ZONE_ID;
        var slot = Panel(zoneId).Slots[0];

        slot.EquipRecipeResult(recipe.DataId);
        Assert.Equal(Define.ECookZoneSlotState.Equip, slot.SlotState);
        // 40 raised by 10 and 5 percent together gives 46.
        Assert.Equal("46", TextOf(slot, "CoinText"));
        Assert.Equal("5", TextOf(slot, "TimeText"));
        var record = Managers.Npc.GetCookZoneSlotSaveDatasByNpcTemplateId(zoneId)[0];
        // The record holds the same 46 as the panel although the wait is 5, so CoinPerSec is not
        // divided by the wait.
        Assert.Equal(46, record.CoinPerSec);
        Assert.Equal(recipe.DataId, record.EquipTemplateId);
        var poster = ((NpcCookZone)Managers.Npc.GetTargetNpc(zoneId)).NpcRecipeResultPosters[0];
        Assert.True(poster.SceneObject.ActiveSelf);

        // Promotions redraw an equipped slot at once.
        Managers.Npc.PurchasedSecondPromotionNpc(zoneId);
        // Buying alone is not what redraws the slot here; the event is sent by hand after each
        // purchase. The second promotion doubles 46 to 92, and the first cuts the wait from 5 to
        // 3.
        Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.PromotionPurchased, zoneId);
        Assert.Equal("92", TextOf(slot, "CoinText"));
        Managers.Npc.PurchasedFirstPromotionNpc(zoneId);
        Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.PromotionPurchased, zoneId);
        Assert.Equal("3", TextOf(slot, "TimeText"));
        // Changing this percentage sends no event, so Refresh is called directly: half of 3 is
        // 1.5.
        Game.DecreaseWaitNpcTimePer = 50;
        slot.Refresh();
        Assert.Equal("1.5", TextOf(slot, "TimeText"));
    }

    [Fact]
    public void The_first_three_counters_carry_a_worded_advert_panel_that_stays_hidden_without_adverts()
    {
        StartGame();
        Game.IsTutorialFirstStepFinished = true;
        Managers.Map.OpenStage(Define.EStageType.Bakery);
        Host.RunFor(3f);
        // The panels are hidden, so a search without inactive objects could miss them.
        var panels = SceneObject.FindObjectsOfType<UI_NpcCounterBoostAdInteraction>(includeInactive: true).ToList();
        Assert.Equal(3, panels.Count);
        var convenience = panels.Single(p => p.AdType == Define.EAdType.ConveniecneCounterBoost);
        // Compared with the locale lookup rather than fixed words, so the wording can change
        // without breaking the test.
        Assert.Equal(Managers.Locale.GetLocaleString("UI_COUNT_BOOST_TITLE"), TextOf(convenience, "TitleText"));
        Assert.Equal(Managers.Locale.GetLocaleString("UI_COUNT_BOOST_AD_BTN"), TextOf(convenience, "AdBtnText"));
        Host.RunFor(61f);
        Assert.All(panels, p => Assert.False(Child(p, "BoostPanelObj").ActiveSelf));
    }
}
