#nullable enable

using Engine.Diagnostics;
using Engine.SceneGraph;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Ui.Hud;
using Game.Vocabulary;
using Game.World;

namespace Game.Framework.Scenes;

// The game scene's set-up: the map, the spawner, every popup, the HUD, the overlay layers, the
// tutorial, the music and the path-finding scan, in that order. A step whose feature is not built
// yet logs a warning and the set-up goes on.
public class GameScene : BaseScene
{
    public override bool Init()
    {
        // A false result from the base ends the set-up before the first step, so nothing below is
        // built then.
        if (!base.Init()) return false;
        SceneType = Define.EScene.GameScene;

        Step("map", WorldScene.SetUpMap);
        Step("spawner", SetUpSpawningPool);
        Step("popups", () => Managers.UI.CacheAllPopups());
        Step("HUD", ShowHud);
        Step("world input", WorldScene.AfterHud);
        Step("overlay layers", MakeOverlayLayers);
        Step("save notice", ShowSaveNotice);
        Step("tutorial", StartTutorial);
        Step("music", () => Managers.Sound.PlayBgm());
        // Both calls share one step, so a failing Init also skips the scan.
        Step("path finding", () =>
        {
            Managers.AStar.Init();
            Managers.AStar.MapScan();
        });
        Log.Info("Game scene ready.");
        return true;
    }

    public override void Clear() { }

    private static void Step(string what, Action step)
    {
        // The guard is around the whole step: what a step did before it threw stays in place, and
        // the rest of that step is lost. Init still returns true.
        try { step(); }
        catch (Exception e) { Log.Exception(e, "Game scene set-up, " + what); }
    }

    private static void Skip(string what, string missing) =>
        Log.Warning($"Game scene: {what} skipped ({missing} not built yet).");

    private void SetUpSpawningPool()
    {
        var pool = SceneObject.AddComponent<SpawningPool>();
        // The pool is published before its Init, so code reached from Init or SetInfo can already
        // find it through Managers.Object.
        if (Managers.Object != null) Managers.Object.SpawningPool = pool;
        pool.Init();
        pool.SetInfo();
    }

    private static void ShowHud()
    {
        if (Managers.Resource.Load<Template>(nameof(UI_GameScene)) == null)
        {
            Skip("HUD", "the UI_GameScene template");
            return;
        }
        var go = Managers.Resource.Instantiate(nameof(UI_GameScene));
        if (go == null) return;
        var hud = Util.GetOrAddComponent<UI_GameScene>(go);
        go.Transform.SetParent(Managers.UI.Root.Transform, false);
        // Init comes before the canvas order is set, and SetInfo comes last, once SceneUI points
        // to the HUD.
        hud.Init();
        SetOrder(go, SortingOrderLayers.UI_GAME_SCENE);
        Managers.UI.SceneUI = hud;
        hud.SetInfo();
    }

    private static void MakeOverlayLayers()
    {
        var touch = MakeLayer<UI_TouchParticleLayer>(ResourceName.UI_TOUCH_PARTICLE_LAYER, SortingOrderLayers.UI_TOUCH_PARTICLE_LAYER);
        touch?.SetInfo();
        var reward = MakeLayer<UI_RewardParticleLayer>(ResourceName.UI_REWARD_PARTICLE_LAYER, SortingOrderLayers.UI_TOUCH_PARTICLE_LAYER);
        if (reward != null) Managers.UI.RewardParticleLayer = reward;
        // Without a layer the rewards granted during the set-up are not shown (they are credited).
        else Managers.UI.ForgetPendingRewardPictures();
        var alert = MakeLayer<UI_AlertNotificationLayer>(ResourceName.UI_ALERT_NOTI_LAYER, SortingOrderLayers.UI_ALERT_NOTI_LAYER);
        if (alert != null) Managers.UI.AlertNotiLayer = alert;
        var block = MakeLayer<UI_TouchBlockLayer>(ResourceName.UI_TOUCH_BLOCK_LAYER, SortingOrderLayers.UI_TOUCH_BLOCK_LAYER);
        if (block != null) Managers.UI.TouchBlockLayer = block;
    }

    // The layer's view with its canvas at the order; null (and a warning) without a template.
    private static T? MakeLayer<T>(string key, int order) where T : UI_Base, new()
    {
        if (Managers.Resource.Load<Template>(key) == null)
        {
            Skip("layer " + key, "its template");
            return null;
        }
        var go = Managers.Resource.Instantiate(key);
        if (go == null) return null;
        var layer = Util.GetOrAddComponent<T>(go);
        layer.Init();
        SetOrder(go, order);
        return layer;
    }

    private static void SetOrder(SceneObject go, int order)
    {
        var canvas = Managers.UI.SetCanvas(go, false);
        canvas.SortingOrder = order;
    }

    // Lasting while progress is not being saved; above the popups, taking no touches.
    private static void ShowSaveNotice()
    {
        // The template comes from the engine's registry and not from Managers.Resource; without
        // one the scene goes on with no notice and no warning.
        if (!Engine.SceneGraph.Templates.TryGet(nameof(UI_SaveNotice), out var template)) return;
        var go = template.Create();
        go.Transform.SetParent(Managers.UI.Root.Transform, false);
        Util.GetOrAddComponent<UI_SaveNotice>(go).Init();
        SetOrder(go, SortingOrderLayers.UI_SAVE_NOTICE);
    }

    private static void StartTutorial()
    {
        // Without saved tutorial data the tutorial starts at the first id; otherwise the saved id
        // is passed on as it stands.
        int templateId = Managers.Game.CurrentTutorialSaveData?.TemplateId ?? Define.TUTORIAL_FIRST_DATA_ID;
        Managers.Tutorial.ResumeTutorial(templateId);
    }
}
