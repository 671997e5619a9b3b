/*
 * Checks that a world-space canvas sharing its object with a sorting group yields one quad for its
 * one image, whichever of the two components was added first.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests;

public class SortingGroupCanvasTests : UiTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_world_canvas_under_a_sorting_group_on_its_own_object_draws_once(bool groupAddedFirst)
    {
        new SceneObject("Main Camera").AddComponent<Camera>();
        var rt = RectTransform.Create("Widget");
        if (groupAddedFirst) rt.SceneObject.AddComponent<SortingGroup>().SortingOrder = 12;
        var canvas = rt.SceneObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        if (!groupAddedFirst) rt.SceneObject.AddComponent<SortingGroup>().SortingOrder = 12;
        rt.SizeDelta = new Vector2(2, 1);
        MakeRect("Fill", rt, 0, 0, 1, 1).SceneObject.AddComponent<Image>();

        var list = new RenderCollector().Collect();

        // Collecting the canvas both through its group and on its own would give 2.
        Assert.Equal(1, list.QuadCount);
    }
}
