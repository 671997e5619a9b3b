/*
 * Checks the pool behind Managers.Pool: a pop runs the template's factory when no pushed object is
 * waiting, and a push deactivates the object and files it by its name. The tests all start from
 * the Customer template, whose factory counts its runs in _built, so that count and reference
 * equality tell a reused object from a new one. A pooled object belongs to the scene, so the last
 * test loads another scene and pops again.
 */
using Engine.SceneGraph;
using Game.Framework;

namespace Game.Tests;

public class PoolManagerTests : HostedManagerTest
{
    private int _built;

    /// <summary>
    /// The factory's own object name differs from the template's, so the later check for "Customer"
    /// shows that Pop renames what it builds. Push needs that name to find the pool again.
    /// </summary>
    private Template Customer() => new("Customer", () =>
    {
        _built++;
        var go = new SceneObject("built by the factory");
        new SceneObject("Body").Transform.SetParent(go.Transform, false);
        return go;
    });

    [Fact]
    public void A_popped_pushed_and_popped_again_object_is_the_same_one_active_under_its_named_root()
    {
        var pools = Managers.Pool;
        var template = Customer();
        var first = pools.Pop(template);
        Assert.Equal("Customer", first.Name);
        Assert.True(first.ActiveSelf);
        Assert.Equal("@CustomerPool", first.Transform.Parent.SceneObject.Name);

        Assert.True(pools.Push(first));
        Assert.False(first.ActiveSelf);
        var again = pools.Pop(template);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);

        var second = pools.Pop(template);
        Assert.NotSame(first, second);
        Assert.Equal(2, _built);
        Assert.Same(first.Transform.Parent, second.Transform.Parent);
    }

    [Fact]
    public void Pushing_an_inactive_object_or_pushing_twice_changes_nothing()
    {
        var pools = Managers.Pool;
        var template = Customer();
        var a = pools.Pop(template);
        var b = pools.Pop(template);
        Assert.True(pools.Push(a));
        Assert.True(pools.Push(a));
        b.SetActive(false);
        Assert.True(pools.Push(b));

        // Though pushed twice, a waits in the pool once. b was already inactive when pushed, so it
        // was not stored, and the second pop has to build: _built goes from 2 to 3.
        Assert.Same(a, pools.Pop(template));
        var fresh = pools.Pop(template);
        Assert.NotSame(b, fresh);
        Assert.Equal(3, _built);
    }

    [Fact]
    public void Pushing_an_object_whose_name_has_no_pool_returns_false_and_leaves_it_alone()
    {
        var pools = Managers.Pool;
        pools.Pop(Customer());
        var stranger = new SceneObject("Worker");
        Assert.False(pools.Push(stranger));
        Assert.False(pools.Push(null));
        Assert.True(stranger.ActiveSelf);
        Host.Step();
        Assert.False(stranger.IsDestroyed);

        // Any object named like a pool's key goes into that pool.
        var lookalike = new SceneObject("Customer");
        Assert.True(pools.Push(lookalike));
        Assert.False(lookalike.ActiveSelf);
    }

    [Fact]
    public void After_a_scene_load_a_new_root_is_made_and_objects_lost_with_the_scene_are_not_handed_out()
    {
        var pools = Managers.Pool;
        var template = Customer();
        var kept = pools.Pop(template);
        pools.Push(kept);
        Scenes.Register("Game", () => { });
        Scenes.Load("Game");
        Host.Step();
        // The pushed object dies with its scene, so the next pop must not return it although it
        // was waiting.
        Assert.True(kept.IsDestroyed);

        var next = pools.Pop(template);
        Assert.False(next.IsDestroyed);
        Assert.True(next.ActiveInHierarchy);
        Assert.Equal("@CustomerPool", next.Transform.Parent.SceneObject.Name);
        Assert.Same(Scenes.ActiveScene, next.Transform.Parent.SceneObject.Scene);
    }
}
