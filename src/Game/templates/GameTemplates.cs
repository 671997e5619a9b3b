/*
 * Maps view class names to the methods that build their scene objects, and hands that map to the
 * engine's template registry. The table holds method references only, so creating it builds no
 * view. RegisterAll copies this table and then the separate one in WorldTemplates into the
 * registry, and has to run before a view can be looked up there by its key.
 */
#nullable enable

using Engine.SceneGraph;
using Game.Framework.Ui;
using Game.Ui.Costume;
using Game.Ui.Hud;
using Game.Ui.Popups;
using Game.Ui.Store;
using Game.Ui.Title;
using Game.Ui.Tutorial;

namespace Game.Templates;

// Every view template of the game, registered by key (the key is the view's class name).
public static class GameTemplates
{
    /// <summary>
    /// To add a view, write a parameterless method that returns its root SceneObject and list it
    /// here under nameof of the view class. The entries use indexer syntax, so a key listed twice
    /// would not throw: the later line would silently replace the earlier one. Widgets that the HUD
    /// builds straight onto its own nodes, such as RewardTemplates.DailyRewardIcon, take a node
    /// instead of returning an object, so they do not fit this table.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<SceneObject>> All = new Dictionary<string, Func<SceneObject>>
    {
        [nameof(UI_TitleScene)] = TitleTemplates.TitleScene,
        [nameof(UI_TouchBlockLayer)] = LayerTemplates.TouchBlockLayer,
        [nameof(UI_GameScene)] = HudTemplates.GameScene,
        [nameof(UI_RewardParticleLayer)] = EffectTemplates.RewardParticleLayer,
        [nameof(UI_RewardCurrencyObj)] = EffectTemplates.RewardCurrencyObj,
        [nameof(UI_AlertNotificationLayer)] = EffectTemplates.AlertNotificationLayer,
        [nameof(UI_AlertNotiPanel)] = EffectTemplates.AlertNotiPanel,
        [nameof(UI_TouchParticleLayer)] = EffectTemplates.TouchParticleLayer,
        [nameof(UI_CongraParticle)] = EffectTemplates.CongraParticle,
        [nameof(UI_NpcUpgradeInteraction)] = NpcPanelTemplates.NpcUpgradeInteraction,
        [nameof(UI_NpcCookZoneInteraction)] = NpcPanelTemplates.NpcCookZoneInteraction,
        [nameof(UI_NpcCookZoneSlotInteraction)] = NpcPanelTemplates.NpcCookZoneSlotInteraction,
        [nameof(UI_UpgradeMenuPopup)] = UpgradeMenuTemplates.UpgradeMenuPopup,
        [nameof(UI_UpgradeSlotMenu)] = UpgradeMenuTemplates.UpgradeSlotMenu,
        [nameof(UI_UpgradeItemSlot)] = UpgradeMenuTemplates.UpgradeItemSlot,
        [nameof(UI_TutorialPopup)] = TutorialTemplates.TutorialPopup,
        [nameof(UI_FocusPopup)] = TutorialTemplates.FocusPopup,
        [nameof(UI_SettingPopup)] = AccountTemplates.SettingPopup,
        [nameof(UI_CloudSaveLoadPopup)] = AccountTemplates.CloudSaveLoadPopup,
        [nameof(UI_GameQuitPopup)] = AccountTemplates.GameQuitPopup,
        [nameof(UI_ReviewPopup)] = AccountTemplates.ReviewPopup,
        [nameof(UI_CheatPopup)] = AccountTemplates.CheatPopup,
        [nameof(UI_SubInfoPopup)] = AccountTemplates.SubInfoPopup,
        [nameof(UI_CostumeInventoryItem)] = CostumeTemplates.CostumeInventoryItem,
        [nameof(UI_StoreMenuPopup)] = CostumeTemplates.StoreMenuPopup,
        [nameof(UI_GachaPopup)] = CostumeTemplates.GachaPopup,
        [nameof(UI_GachaPercentPopup)] = CostumeTemplates.GachaPercentPopup,
        [nameof(UI_CostumeMenuPopup)] = CostumeTemplates.CostumeMenuPopup,
        [nameof(UI_CostumeItemDetailPopup)] = CostumeTemplates.CostumeItemDetailPopup,
        [nameof(UI_CostumeCombineResultPopup)] = CostumeTemplates.CostumeCombineResultPopup,
        [nameof(UI_AdBreakCard)] = RewardTemplates.AdBreakCard,
        [nameof(UI_OfflineRewardPopup)] = RewardTemplates.OfflineRewardPopup,
        [nameof(UI_DailyRewardPopup)] = RewardTemplates.DailyRewardPopup,
        [nameof(UI_DailyQuestPopup)] = RewardTemplates.DailyQuestPopup,
        [nameof(UI_DailyQuestProgressInfo)] = RewardTemplates.DailyQuestProgressInfo,
        [nameof(UI_SaveNotice)] = SaveNoticeTemplates.SaveNotice,
        [nameof(UI_CookDevelopMenuPopup)] = RecipeTemplates.CookDevelopMenuPopup,
        [nameof(UI_CookInventoryItem)] = RecipeTemplates.CookInventoryItem,
        [nameof(UI_CookDevelopResultPopup)] = RecipeTemplates.CookDevelopResultPopup,
        [nameof(UI_RecipePopup)] = RecipeTemplates.RecipePopup,
        [nameof(UI_RecipeItem)] = RecipeTemplates.RecipeItem,
        [nameof(UI_EquipRecipeResultPopup)] = RecipeTemplates.EquipRecipeResultPopup,
        [nameof(UI_EquipRecipeResultItem)] = RecipeTemplates.EquipRecipeResultItem,
    };

    /// <summary>
    /// Passes on the factories without calling them, so it costs no scene building.
    /// </summary>
    public static void RegisterAll()
    {
        // The full name is needed: inside this namespace a plain Templates would resolve to the
        // namespace Game.Templates and not to the engine's class.
        foreach (var (key, build) in All) Engine.SceneGraph.Templates.Register(key, build);
        // World templates share the same registry, so their keys must not clash with those in All.
        foreach (var (key, build) in WorldTemplates.All) Engine.SceneGraph.Templates.Register(key, build);
    }
}
