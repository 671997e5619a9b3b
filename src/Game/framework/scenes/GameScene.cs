using Engine;
using Engine.UI;

namespace Game;

// The game scene's set-up: the map, the spawner, every popup, the HUD, the overlay layers, the
// tutorial, the music and the path-finding scan, in that order. A step whose feature is not built
// yet logs a warning and the set-up goes on.
public class GameScene : BaseScene
{
    public override bool Init()
    {
        if (!base.Init()) return false;
        SceneType = Define.EScene.GameScene;

        Step("map", WorldScene.SetUpMap);
        Step("spawner", SetUpSpawningPool);
        Step("popups", () => Managers.UI.CacheAllPopups());
        Step("HUD", ShowHud);
        Step("world input", WorldScene.AfterHud);
        Step("overlay layers", MakeOverlayLayers);
        Step("tutorial", StartTutorial);
        Step("music", () => Managers.Sound.PlayBgm());
        Step("path finding", () =>
        {
            Managers.AStar.Init();
            Managers.AStar.MapScan();
        });
        return true;
    }

    public override void Clear() { }

    private static void Step(string what, Action step)
    {
        try { step(); }
        catch (Exception e) { Log.Exception(e, "Game scene set-up, " + what); }
    }

    private static void Skip(string what, string missing) =>
        Log.Warning($"Game scene: {what} skipped ({missing} not built yet).");

    private void SetUpSpawningPool()
    {
        var type = LateBound.GameType("SpawningPool");
        if (type == null || !typeof(Component).IsAssignableFrom(type))
        {
            Skip("spawner", "SpawningPool");
            return;
        }
        var pool = SceneObject.AddComponent((Component)Activator.CreateInstance(type));
        LateBound.TrySet(Managers.Object, "SpawningPool", pool);
        if (pool is InitBase ib) ib.Init();
        else LateBound.Call(pool, "Init");
        LateBound.Call(pool, "SetInfo");
    }

    private static void ShowHud()
    {
        const string name = "UI_GameScene";
        var type = LateBound.GameType(name);
        if (type == null || !typeof(UI_Scene).IsAssignableFrom(type) || Managers.Resource.Load<Template>(name) == null)
        {
            Skip("HUD", "the UI_GameScene view and its template");
            return;
        }
        var go = Managers.Resource.Instantiate(name);
        if (go == null) return;
        var hud = (UI_Scene)(go.Components.FirstOrDefault(type.IsInstanceOfType)
                             ?? go.AddComponent((Component)Activator.CreateInstance(type)));
        go.Transform.SetParent(Managers.UI.Root.Transform, false);
        SetOrder(go, SortingOrderLayers.UI_GAME_SCENE);
        Managers.UI.SceneUI = hud;
        LateBound.Call(hud, "SetInfo");
    }

    private static void MakeOverlayLayers()
    {
        var touch = MakeLayer(ResourceName.UI_TOUCH_PARTICLE_LAYER, SortingOrderLayers.UI_TOUCH_PARTICLE_LAYER);
        if (touch != null) LateBound.Call(touch, "SetInfo");
        var reward = MakeLayer(ResourceName.UI_REWARD_PARTICLE_LAYER, SortingOrderLayers.UI_TOUCH_PARTICLE_LAYER);
        if (reward != null) Managers.UI.RewardParticleLayer = reward;
        var alert = MakeLayer(ResourceName.UI_ALERT_NOTI_LAYER, SortingOrderLayers.UI_ALERT_NOTI_LAYER);
        if (alert != null) Managers.UI.AlertNotiLayer = alert;
        var block = MakeLayer(ResourceName.UI_TOUCH_BLOCK_LAYER, SortingOrderLayers.UI_TOUCH_BLOCK_LAYER);
        if (block is UI_TouchBlockLayer blockLayer) Managers.UI.TouchBlockLayer = blockLayer;
    }

    // The layer's view component with its canvas at the order; null (and a warning) without a template.
    private static UI_Base MakeLayer(string key, int order)
    {
        if (Managers.Resource.Load<Template>(key) == null)
        {
            Skip("layer " + key, "its template");
            return null;
        }
        var go = Managers.Resource.Instantiate(key);
        if (go == null) return null;
        SetOrder(go, order);
        var layer = go.GetComponent<UI_Base>();
        if (layer == null) Log.Warning($"Game scene: layer {key} has no view component yet.");
        return layer;
    }

    private static void SetOrder(SceneObject go, int order)
    {
        var canvas = go.GetComponent<Canvas>() ?? Managers.UI.SetCanvas(go, false);
        canvas.SortingOrder = order;
    }

    private static void StartTutorial()
    {
        int templateId = Managers.Game.CurrentTutorialSaveData?.TemplateId ?? 0;
        if (!LateBound.Call(Managers.Tutorial, "StartTutorial", templateId))
            Skip("tutorial", "TutorialManager.StartTutorial(int)");
    }
}
