/*
 * Plays pointer input on the street and checks what it selects and how the camera answers. The
 * constructor registers the templates for a test popup and, where the game has none, a staff
 * panel, before a test starts the world. TapWorld turns a place in the world into a click on the
 * screen, so the camera has to be showing that place first. After a tap the tests run the world
 * for a moment, since a panel opens with a delay.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Platform;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Vocabulary;
using Game.World;

namespace Game.Tests;

// A popup for the tap tests only.
public class WorldTapTestPopup : UI_Popup { }

// A stand-in staff panel that records what the staff member asks of it.
public class WorldTapTestPanel : UI_Base
{
    /// <summary>
    /// Keeps the latest request only, so a test sees whether the panel was last told to show or to
    /// hide.
    /// </summary>
    public bool Shown;
    public void SetInfo(Npc owner) { }
    public void ShowHideView(bool show) => Shown = show;
}

public class WorldTapTests : WorldTest
{
    public WorldTapTests()
    {
        Engine.SceneGraph.Templates.Register(nameof(WorldTapTestPopup), () =>
        {
            var go = new SceneObject(nameof(WorldTapTestPopup), new RectTransform());
            go.AddComponent<WorldTapTestPopup>();
            return go;
        });
        Assets.Template(nameof(WorldTapTestPopup));
        // Registers the recording panel only if the game has no template under this name, so that
        // a real one is not replaced.
        if (!global::Game.Templates.GameTemplates.All.ContainsKey("UI_NpcUpgradeInteraction"))
        {
            Engine.SceneGraph.Templates.Register("UI_NpcUpgradeInteraction", () =>
            {
                var go = new SceneObject("UI_NpcUpgradeInteraction", new RectTransform());
                go.AddComponent<WorldTapTestPanel>();
                return go;
            });
        }
        Assets.Template("UI_NpcUpgradeInteraction");
    }

    private void TapWorld(Vector3 world)
    {
        // The conversion uses the camera as it stands now, so a tap after a camera move needs a
        // step in between.
        var p = Camera.Main.WorldToScreen(world);
        Click(p.X, p.Y);
    }

    [Fact]
    public void Taps_select_staff_deselect_on_floor_and_are_swallowed_by_customers_buttons_and_popups()
    {
        StartWorld(openCount: 4, cap: 5);
        Game.CanClickedNpcCenterZone = true;
        var centre = Managers.Npc.GetTargetNpc(Define.CONVENIENCE_CENTER_ZONE_ID);
        var fresh = Managers.Npc.GetTargetNpc(Define.CONVENIENCE_FRESH_ZONE_ID);
        // Aims two units below the staff member, which leaves the staff member and the floor
        // tapped later both in view.
        Game.Cam.LookAt(new Vector2(centre.OriginalPosition.X, centre.OriginalPosition.Y - 2));
        Host.Step();

        TapWorld(centre.OriginalPosition);
        Host.RunFor(0.3f);
        Assert.Same(centre, Map.SelectedNpc);
        Assert.True(centre.IsInteractionShown);

        // Empty floor closes the panel.
        TapWorld(centre.OriginalPosition + new Vector3(2.1f, -2.6f, 0));
        Assert.False(centre.IsInteractionShown);

        // A customer standing over the staff member takes the tap.
        var c = Pool.CreateCustomer(centre.OriginalPosition - new Vector3(0, 0.45f, 0), 2);
        // Stops the customer so that it still covers the staff member when the tap lands.
        c.PathAgent.IsStopped = true;
        TapWorld(c.SceneObject.Transform.Position + new Vector3(0, 0.45f, 0));
        Host.RunFor(0.3f);
        Assert.False(centre.IsInteractionShown);
        c.DespawnSelf();
        Host.Step();

        // Right after a button press, or with a popup open, a tap does nothing.
        Managers.UI.IsUIClick = true;
        TapWorld(centre.OriginalPosition);
        Host.RunFor(0.3f);
        Assert.False(centre.IsInteractionShown);
        Managers.UI.IsUIClick = false;

        Managers.UI.ShowPopupUI<WorldTapTestPopup>();
        TapWorld(centre.OriginalPosition);
        Host.RunFor(0.3f);
        Assert.False(centre.IsInteractionShown);
        Managers.UI.CloseAllPopupUI();

        // Selecting another staff member closes the first one's panel.
        TapWorld(centre.OriginalPosition);
        Host.RunFor(0.3f);
        Assert.True(centre.IsInteractionShown);
        // One tap does both: it closes the centre's panel and makes the fresh zone's staff member
        // the selected one.
        TapWorld(fresh.OriginalPosition);
        Host.RunFor(0.3f);
        Assert.False(centre.IsInteractionShown);
        Assert.Same(fresh, Map.SelectedNpc);
    }

    /// <summary>
    /// Upright, wide and very tall windows: the shape decides whether the width or the height of
    /// the view meets the map's edge first.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(720, 1600)]
    public void The_camera_never_shows_past_the_maps_edge_at_any_zoom_or_window_shape(int width, int height)
    {
        StartWorld();
        Device.Current.ScreenSize = new Vector2(width, height);
        var cam = Game.Cam;
        var map = global::Game.World.StreetLayout.MapBounds;
        var street = global::Game.World.StreetLayout.StreetBounds;
        foreach (float zoom in new[] { 5f, 12f, 18.5f, 25f })
        {
            cam.SetPinchCamera(zoom);
            // The far points lie well outside the map, so each pushes the camera against two
            // limits at once; the zero point checks the middle.
            foreach (var corner in new[] { new Vector2(-500, -500), new Vector2(500, 500), new Vector2(-500, 500), new Vector2(500, -500), Vector2.Zero })
            {
                cam.LookAt(corner);
                Host.Step();
                var view = cam.VisibleRect;
                var box = cam.ConstrainBox;
                var p = cam.SceneObject.Transform.Position;
                string at = $"zoom {zoom} towards {corner}: view {view}";
                // The hundredth allows for rounding in the float sums.
                Assert.True(view.X >= map.X - 0.01f && view.Y >= map.Y - 0.01f, at);
                Assert.True(view.X + view.Width <= map.X + map.Width + 0.01f && view.Y + view.Height <= map.Y + map.Height + 0.01f, at);
                // Across, no further than the first and the last shop.
                Assert.True(view.X >= street.X - 0.01f && view.X + view.Width <= street.X + street.Width + 0.01f, at);
                Assert.True(p.X >= box.X - 0.01f && p.X <= box.X + box.Width + 0.01f && p.Y >= box.Y - 0.01f && p.Y <= box.Y + box.Height + 0.01f, at);
            }
        }
        // A glide to a far staff member ends inside the same limits.
        cam.SetPinchCamera(25f);
        // A glide moves the camera by another call than LookAt, so it is checked on its own, at
        // the widest zoom used here, where the view has the least room.
        cam.MoveCameraToTarget(Managers.Npc.GetTargetNpc(Define.CONVENIENCE_CENTER_ZONE_ID).SceneObject, null);
        Host.RunFor(0.5f);
        var v = cam.VisibleRect;
        Assert.True(v.Y >= map.Y - 0.01f && v.Y + v.Height <= map.Y + map.Height + 0.01f, v.ToString());
    }

    [Fact]
    public void Wheel_zoom_stays_within_its_limits_and_the_camera_inside_its_box()
    {
        StartWorld();
        var cam = Game.Cam;
        // A negative turn raises Zoom and a positive one lowers it. Both turns are far larger than
        // the range, so the zoom has to stop at its limits, and two seconds let it settle there.
        Pointer.Wheel(-100);
        Host.RunFor(2f);
        Assert.Equal(Define.PINCH_CAMERA_CLAMP_MAX, cam.Zoom, 2);
        Pointer.Wheel(100);
        Host.RunFor(2f);
        Assert.Equal(Define.PINCH_CAMERA_CLAMP_MIN, cam.Zoom, 2);

        cam.LookAt(new Vector2(-500, 500));
        var box = cam.ConstrainBox;
        var p = cam.SceneObject.Transform.Position;
        // Looking far to the upper left must leave the camera exactly in that corner of its box.
        Assert.Equal(box.XMin, p.X, 3);
        Assert.Equal(box.YMax, p.Y, 3);

        // A drag keeps the world point under the pointer (once the damping settles).
        cam.LookAt(new Vector2(0, 0));
        Host.Step();
        var start = new Vector2(270, 480);
        var world0 = Camera.Main.ScreenToWorld(start);
        // The ten moves are queued and end 100 pixels to the right of the start; stepping until
        // none is pending plays them all.
        Pointer.Press(start);
        for (int i = 1; i <= 10; i++) Pointer.MoveTo(start + new Vector2(10 * i, 0));
        while (Pointer.PendingSteps > 0) Host.Step();
        Host.RunFor(1f);
        // Compares what is now under the pointer at (370, 480) with what was under (270, 480)
        // before the drag; only the horizontal place is checked.
        var world1 = Camera.Main.ScreenToWorld(start + new Vector2(100, 0));
        Pointer.Release();
        Host.Step();
        Assert.Equal(world0.X, world1.X, 1);
    }

    [Fact]
    public void A_tap_plays_the_select_clip_a_squash_and_stretch_of_the_stand_that_keeps_its_base_and_settles_back()
    {
        StartWorld(openCount: 2, cap: 5, shippedAssets: true);
        Game.CanClickedNpcCenterZone = true;
        var centre = Managers.Npc.GetTargetNpc(Define.CONVENIENCE_CENTER_ZONE_ID);
        var stand = centre.SceneObject.Transform.Find("NpcSprite");
        var player = centre.SelectAni;
        Assert.Same(Managers.Resource.Load<AnimationClip>(ResourceName.NPC_SELECT_ANI), player.Clip);
        Assert.Same(player.Clip, player.GetClip(ResourceName.NPC_SELECT_ANI));
        Assert.False(player.PlayAutomatically);
        Assert.False(player.IsPlaying());
        Game.Cam.LookAt(new Vector2(centre.OriginalPosition.X, centre.OriginalPosition.Y - 2));
        Host.Step();

        TapWorld(centre.OriginalPosition);
        Assert.True(player.IsPlaying(ResourceName.NPC_SELECT_ANI));
        // Both start at the resting scale of 1, so they change only if the clip really squashes or
        // stretches the stand.
        float lowest = 1f, highest = 1f;
        for (int frame = 0; frame < 40; frame++)
        {
            Host.Step();
            var s = stand.LocalScale;
            lowest = Math.Min(lowest, s.Y);
            highest = Math.Max(highest, s.Y);
            // The stand's base (1.44 below its middle) stays where it was.
            Assert.Equal(-1.44f, stand.LocalPosition.Y - 1.44f * s.Y, 3);
        }
        Assert.True(lowest < 0.9f, $"no squash: {lowest}");
        Assert.True(highest > 1.05f, $"no stretch: {highest}");
        Assert.False(player.IsPlaying());
        // Exact values, since a small rest left by the clip would add up or show after repeated
        // taps.
        Assert.Equal(Vector3.One, stand.LocalScale);
        Assert.Equal(Vector3.Zero, stand.LocalPosition);
        Assert.True(centre.IsInteractionShown);
    }

    [Fact]
    public void A_hidden_staff_member_is_not_selected()
    {
        StartWorld(openCount: 4, cap: 5);
        Game.CanClickedNpcCenterZone = true;
        var fresh = Managers.Npc.GetTargetNpc(Define.CONVENIENCE_FRESH_ZONE_ID);
        fresh.SceneObject.SetActive(false);
        // Calls the manager directly instead of tapping, so it is the selection itself that must
        // refuse a hidden staff member, not the hit test.
        Managers.Npc.ClickedNpcObj(Define.CONVENIENCE_FRESH_ZONE_ID);
        Host.RunFor(0.3f);
        Assert.False(fresh.IsInteractionShown);
    }
}
