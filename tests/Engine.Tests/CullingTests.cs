using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Tests;

public class CullingTests : EngineTest
{
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(2.9f, 0f, true)]     // partly inside the right edge
    [InlineData(40f, 0f, false)]     // another shop along the street
    [InlineData(0f, -30f, false)]
    public void World_sprites_outside_the_window_are_not_drawn(float x, float y, bool drawn)
    {
        new SceneObject("Main Camera").AddComponent<Camera>();
        var o = new SceneObject("Thing");
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        o.AddComponent<SpriteRenderer>().Sprite = new Sprite("s", new Texture("t", 100, 100), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f));
        Host.Step();
        Assert.Equal(drawn ? 1 : 0, new RenderCollector().Collect().QuadCount);
    }
}

public class GroupCullingTests : EngineTest
{
    private sealed class CountingUnit : Behaviour, IRenderUnit
    {
        public int Emits;
        public RenderSpace Space => RenderSpace.World;
        public int SortingLayer => 0;
        public int SortingOrder => 0;
        public bool ConsumesChildren => false;
        public void Emit(RenderContext context) => Emits++;
    }

    // The camera shows x -2.8..2.8, y -5..5 (540x960 at size 5).
    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(4f, 1.5f, true)]      // the bounds reach into the view though the object is outside it
    [InlineData(4f, 1f, false)]
    [InlineData(40f, 45f, true)]      // wide bounds: a whole street's width
    [InlineData(40f, 1f, false)]
    public void A_cull_group_outside_the_view_skips_its_whole_subtree(float x, float halfWidth, bool drawn)
    {
        new SceneObject("Main Camera").AddComponent<Camera>();
        var group = new SceneObject("Shop");
        group.Transform.LocalPosition = new Vector3(x, 0, 0);
        group.AddComponent<CullGroup>().Bounds = new Rect(-halfWidth, -1, halfWidth * 2, 2);
        var child = new SceneObject("Staff");
        child.Transform.SetParent(group.Transform, false);
        var unit = child.AddComponent<CountingUnit>();
        Host.Step();
        new RenderCollector().Collect();
        Assert.Equal(drawn ? 1 : 0, unit.Emits);
    }

    private sealed class TextUnit : Behaviour, IRenderUnit
    {
        public DrawItem Text;
        public RenderSpace Space => RenderSpace.World;
        public int SortingLayer => 0;
        public int SortingOrder => 0;
        public bool ConsumesChildren => false;
        public void Emit(RenderContext context) => context.AddText(Text);
    }

    [Theory]
    [InlineData(100f, 100f, 0f, true)]
    [InlineData(-150f, 100f, 0f, true)]   // starts left of the window, its last letters show
    [InlineData(-400f, 100f, 0f, false)]
    [InlineData(600f, 100f, 0f, false)]
    [InlineData(100f, 1000f, 0f, false)]
    [InlineData(100f, -40f, 0f, true)]    // its line reaches into the top
    [InlineData(560f, 100f, 1f, true)]    // turned: the circle around it reaches back in
    public void World_texts_outside_the_window_are_not_drawn(float x, float y, float rotation, bool drawn)
    {
        new SceneObject("Main Camera").AddComponent<Camera>();
        var unit = new SceneObject("Label").AddComponent<TextUnit>();
        unit.Text = new DrawItem { Text = "Coins 12345", FontSize = 20, Position = new Vector2(x, y), Rotation = rotation, Color = Color.White };
        Host.Step();
        Assert.Equal(drawn ? 1 : 0, new RenderCollector().Collect().TextCount);
    }

    [Fact]
    public void Static_sprites_mark_their_quads_and_only_theirs()
    {
        new SceneObject("Main Camera").AddComponent<Camera>();
        var sprite = new Sprite("s", new Texture("t", 100, 100), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f));
        var floor = new SceneObject("Floor").AddComponent<SpriteRenderer>();
        floor.Sprite = sprite;
        floor.SortingOrder = -9;
        floor.Static = true;
        var customer = new SceneObject("Customer").AddComponent<SpriteRenderer>();
        customer.Sprite = sprite;
        Host.Step();
        var list = new RenderCollector().Collect();
        Assert.Equal(2, list.Count);
        Assert.True(list[0].Static);
        Assert.False(list[1].Static);
    }
}

public class DrawOrderTests : EngineTest
{
    // Pairs "layer:order" in hierarchy order; the draw list must follow layer, then order, then the hierarchy.
    [Theory]
    [InlineData("0:0 0:0 0:1 1:-5")]                 // already in order
    [InlineData("0:2 0:0 0:2 0:1 0:0 -1:9 0:2")]     // a few pairs
    [InlineData("0:0 0:0 0:0 0:0")]
    [InlineData("many")]                              // more pairs than the buckets hold
    public void World_units_draw_by_layer_then_order_then_hierarchy(string pairs)
    {
        var keys = pairs == "many"
            ? Enumerable.Range(0, 90).Select(i => (layer: i % 3, order: (i * 37) % 41 - 20)).ToList()
            : pairs.Split(' ').Select(p => p.Split(':')).Select(p => (layer: int.Parse(p[0]), order: int.Parse(p[1]))).ToList();
        new SceneObject("Main Camera").AddComponent<Camera>();
        var tex = new Texture("t", 1000, 10);
        var parent = new SceneObject("Parent");
        for (int i = 0; i < keys.Count; i++)
        {
            // Each sprite shows its own column of the texture, so the draw list tells them apart.
            var o = new SceneObject("S" + i);
            if (i % 2 == 1) o.Transform.SetParent(parent.Transform, false);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite("s" + i, tex, new Rect(i, 0, 1, 1), new Vector2(0.5f, 0.5f));
            (r.SortingLayer, r.SortingOrder) = keys[i];
        }
        Host.Step();
        // Hierarchy order: the parent (a root made first) with the odd ones, then the even roots.
        var hierarchy = Enumerable.Range(0, keys.Count).Where(i => i % 2 == 1)
            .Concat(Enumerable.Range(0, keys.Count).Where(i => i % 2 == 0)).ToList();
        var expected = hierarchy.Select((sprite, found) => (sprite, found))
            .OrderBy(x => keys[x.sprite].layer).ThenBy(x => keys[x.sprite].order).ThenBy(x => x.found)
            .Select(x => x.sprite).ToList();
        var list = new RenderCollector().Collect();
        var drawn = Enumerable.Range(0, list.Count).Select(i => (int)list[i].Source.X).ToList();
        Assert.Equal(expected, drawn);
    }
}
