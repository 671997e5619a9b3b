using System.Numerics;
using Engine;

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
