/*
 * Checks the HUD's list of covered screen rectangles from both sides: it must contain what the HUD
 * draws, and it must stay clear of the counter and its gauges. Each test starts the game through
 * StartShipped, then calls HomeWithEveryWidget to bring the home widgets out and read the list.
 * ScreenRectOf turns UI elements into screen rectangles, and Inside and Overlap compare them with
 * one unit of tolerance.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Templates;
using Game.Ui.Hud;
using Game.Ui.Popups;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>What the HUD covers, and that it covers nothing the player looks at.</summary>
public class HudCoverTests : CostumeTest
{
    /// <summary>
    /// Boxes the four corners of the element. Corners of a world-space element go through the main
    /// camera first; those of a screen element are used as they are.
    /// </summary>
    private static Rect ScreenRectOf(RectTransform rt, bool world)
    {
        var corners = new Vector2[4];
        rt.GetWorldCorners(corners);
        // The extremes are swapped at the start so that the first corner replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = world ? Camera.Main.WorldToScreen(new Vector3(c, 0)) : c;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// An edge may stick out by one unit: 99 to 201 still counts as inside 100 to 200.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin - 1 && inner.XMax <= outer.XMax + 1 && inner.YMin >= outer.YMin - 1 && inner.YMax <= outer.YMax + 1;

    /// <summary>
    /// Rectangles must share more than one unit on both axes: 0 to 10 and 9 to 20 only touch, 0 to
    /// 10 and 8 to 20 overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.XMin + 1 < b.XMax && b.XMin + 1 < a.XMax && a.YMin + 1 < b.YMax && b.YMin + 1 < a.YMax;

    // The home state of a player past the tutorial, every home widget out; the rectangles the HUD covers.
    private List<Rect> HomeWithEveryWidget()
    {
        Game.IsTutorialFirstStepFinished = true;
        Game.IsMarketingBtnOpened = true;
        Game.IsShowQuestUI = true;
        Hud.CurrentActiveMenu = Define.EGameMenu.HomeMenu;
        // The step and the forced layout come after the flags, so the rectangles describe the new
        // state.
        Host.Step();
        Canvas.ForceUpdateCanvases();
        return Hud.CoveredScreenRects();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Every_graphic_the_hud_draws_is_inside_a_covered_rectangle(int width, int height)
    {
        StartShipped();
        Engine.Platform.Device.Current.ScreenSize = new Vector2(width, height);
        var covered = HomeWithEveryWidget();
        var area = Screen.GameArea;
        int seen = 0;
        foreach (var g in Hud.SceneObject.GetComponentsInChildren<Graphic>())
        {
            if (!g.SceneObject.ActiveInHierarchy || !g.Enabled || g.Color.A <= 0f || g.RectTransform == null) continue;
            if (g.SceneObject.GetComponentInParent<UI_Popup>() != null) continue;
            var r = ScreenRectOf(g.RectTransform, world: false);
            if (!Overlap(r, area)) continue;
            seen++;
            Assert.True(covered.Any(c => Inside(r, c)), $"{g.SceneObject.Name} at {r} is in no covered rectangle");
        }
        // Guards against a pass in which the filters above skipped nearly everything.
        Assert.True(seen > 20, "the HUD drew only " + seen + " graphics");
        Assert.Contains(covered, c => Inside(ScreenRectOf((RectTransform)SceneObject.FindObjectOfType<UI_DailyRewardIcon>().Transform, false), c));
    }

    [Fact]
    public void At_the_default_camera_no_hud_widget_covers_a_counter()
    {
        StartShipped();
        var covered = HomeWithEveryWidget();
        // Proves the list holds a real widget, since an empty list would pass the checks below.
        Assert.Contains(covered, c => Overlap(c, ScreenRectOf((RectTransform)SceneObject.FindObjectOfType<UI_CustomerBoostGauge>().Transform, false)));
        var counter = Managers.Npc.GetTargetNpc(Define.CONVENIENCE_COUNTER_ID);
        var at = Camera.Main.WorldToScreen(counter.Transform.Position);
        // For a counter at (300, 500) this spans 240 to 360 across and 470 to 560 up.
        var around = new Rect(at.X - 60, at.Y - 30, 120, 90);
        foreach (var c in covered) Assert.False(Overlap(around, c), $"the counter around {around} is under {c}");
        var gauges = SceneObject.FindObjectsOfType<UI_CounterBoostGauge>().Where(g => g.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(gauges);
        foreach (var gauge in gauges)
        {
            foreach (var g in gauge.SceneObject.GetComponentsInChildren<Graphic>())
            {
                if (!g.SceneObject.ActiveInHierarchy || g.RectTransform == null) continue;
                var r = ScreenRectOf(g.RectTransform, world: true);
                if (!Overlap(r, Screen.GameArea)) continue;
                foreach (var c in covered) Assert.False(Overlap(r, c), $"{gauge.SceneObject.Transform.Parent?.SceneObject.Name}/{g.SceneObject.Name} at {r} is under {c}");
            }
        }
    }
}
