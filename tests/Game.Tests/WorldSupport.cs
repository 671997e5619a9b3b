/*
 * Brings up a playable game scene for tests and gives them short ways to reach it. The constructor
 * names the templates the test catalogue must offer; StartWorld opens a catalogue, steps the host
 * until the scene is up and then puts staff, counters and shops into a known state. The properties
 * look up the live managers on each access, so they are of use only after StartWorld.
 */
using Engine.Assets;
using Engine.SceneGraph;
using Game.Framework;
using Game.Framework.Ui;
using Game.Logic;
using Game.Templates;
using Game.Ui.Hud;
using Game.Ui.Title;
using Game.Ui.Tutorial;
using Game.Vocabulary;
using Game.World;

namespace Game.Tests;

/// <summary>
/// The game scene on a headless host with the shipped tables and the real map and world templates:
/// auto-started through the title, then staff opened as a save would have them.
/// </summary>
public abstract class WorldTest : GameTest
{
    protected readonly FixtureCatalogue Assets = new();

    /// <summary>
    /// Derived constructors run after this one and may add templates too, since the catalogue is
    /// not opened until StartWorld.
    /// </summary>
    protected WorldTest()
    {
        Assets.Template(nameof(UI_TitleScene)).Template(nameof(UI_TouchBlockLayer))
            .Template(nameof(UI_TutorialPopup)).Template(nameof(UI_FocusPopup));
        foreach (var key in WorldTemplates.All.Keys) Assets.Template(key);
    }

    public override void Dispose()
    {
        base.Dispose();
        Assets.Dispose();
    }

    protected StageTransition Map => Managers.Map.StageTransition;
    protected SpawningPool Pool => Managers.Object.SpawningPool;
    protected GameManager Game => Managers.Game;
    protected UI_CustomerGauge Timer => SceneObject.FindObjectOfType<UI_CustomerGauge>();

    /// <summary>Starts the game scene; opens the first <paramref name="openCount"/> staff (ids from 300000) and shops.</summary>
    protected void StartWorld(int openCount = 2, int cap = 5, bool bakery = false, bool wellbeing = false, bool candy = false,
        bool shippedAssets = false)
    {
        GameApp.AutoStart = true;
        GameApp.Start(shippedAssets ? AssetCatalogue.Open(ShippedTablesTests.AssetsFolder) : Assets.Open());
        Assert.True(StepUntil(() => Scenes.ActiveScene.Name == "GameScene" && Managers.Map.StageTransition != null), "no game scene");
        Host.Step();
        SkipTutorial();
        var npc = Managers.Npc;
        for (int i = 0; i < openCount; i++)
        {
            // Ids run on from the counter's, so an openCount of 4 covers 300000 to 300003. Staff
            // already purchased are not created a second time, only activated and refreshed.
            int id = Define.CONVENIENCE_COUNTER_ID + i;
            if (!npc.IsNpcPurchased(id)) npc.CreateNpc(id);
            var o = npc.GetTargetNpc(id);
            o.SceneObject.SetActive(true);
            o.Refresh();
        }
        Game.OpenNpcCount = openCount;
        Game.MaxUnitCount = cap;
        Game.CreateUnitCount = 0;
        Game.DisplayUnitCount = 0;
        Game.IsOpenedBakery = bakery;
        Game.IsOpenedWellbeing = wellbeing;
        Game.IsOpenedCandy = candy;
        Map.RefreshStage();
        if (bakery) Pool.SpawnWorker(Define.EStageType.Bakery);
        if (wellbeing) Pool.SpawnWorker(Define.EStageType.Wellbing);
        // Scanned last, after staff have been activated and the stage refreshed, so that paths
        // take the final layout into account.
        Managers.AStar.MapScan();
    }

    protected void EquipRecipe(int cookZoneId, int slot, int recipeId)
    {
        var zone = (NpcCookZone)Managers.Npc.GetTargetNpc(cookZoneId);
        zone.SetEquipRecipeResultObject(slot, recipeId);
    }

    /// <summary>
    /// A lazy query: each enumeration searches the scene again, so a caller who needs a steady list
    /// copies it with ToList.
    /// </summary>
    protected IEnumerable<Customer> LiveCustomers =>
        SceneObject.FindObjectsOfType<Customer>().Where(c => c.SceneObject.ActiveInHierarchy && c.IsSpawned);
}
