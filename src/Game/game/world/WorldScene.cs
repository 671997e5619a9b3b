#nullable enable

using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Framework;
using Game.Ui.Hud;
using Game.Vocabulary;

namespace Game.World;

// The world part of the game scene's set-up: camera, its box, the map; and, while no HUD is
// there to do it, the taps, the spawn timer and the restore of the customers inside.
public static class WorldScene
{
    public static void SetUpMap()
    {
        var camGo = new SceneObject("Main Camera");
        camGo.Transform.Position = new Vector3(StreetLayout.ShopX(0), 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = Math.Clamp(Managers.Game.CameraZoom, Define.PINCH_CAMERA_CLAMP_MIN, Define.PINCH_CAMERA_CLAMP_MAX);
        var controller = camGo.AddComponent<CameraController>();

        // The box is 25 × 10 in the constrain object's space; its scale stretches it over the street.
        var constrain = new SceneObject("CameraConstrain");
        // Past the outer shops' middles by enough to bring their outer staff's panels on screen.
        float span = StreetLayout.ShopX(3) - StreetLayout.ShopX(0) + 10f;
        // Up to six units over the back row, so a back-row panel clears the top bar at any zoom.
        constrain.Transform.Position = new Vector3(0, 11f, 0);
        constrain.Transform.LocalScale = new Vector3(span / Define.CAMERA_CONSTRAIN_SIZE_X, 1.2f, 1);

        if (Managers.Resource.Load<Template>("BaseMap") == null)
        {
            Log.Warning("Game scene: map \"BaseMap\" skipped (its template is not loaded).");
            return;
        }
        Managers.Map.SetInfo("BaseMap");
        controller.LookAt(new Vector2(StreetLayout.ShopX(0), 1f));
    }

    public static void AfterHud()
    {
        if (SceneObject.FindObjectOfType<TouchController>() == null)
        {
            var go = new SceneObject("@Touch");
            go.AddComponent<TouchController>().SetInfo();
        }
        if (Managers.UI.SceneUI != null)
        {
            // The HUD has put the saved customers back (at most the cap): the inside count follows them.
            Managers.Game.DisplayUnitCount = Managers.Object.Customers.Count(c => c.IsInside);
        }
        else
        {
            var game = Managers.Game;
            game.CreateUnitCount = 0;
            Managers.Object.SpawningPool?.RestoreCustomers(game.DisplayUnitCount);
            var timer = new SceneObject("@CustomerTimer", new Engine.UI.RectTransform());
            new SceneObject(nameof(UI_CustomerGauge.Images.FullGaugeImage), new Engine.UI.RectTransform())
                .Transform.SetParent(timer.Transform, false);
            timer.Transform.Find(nameof(UI_CustomerGauge.Images.FullGaugeImage))!.SceneObject.AddComponent<Engine.UI.Image>();
            timer.AddComponent<UI_CustomerGauge>().SetInfo();
        }
    }
}
