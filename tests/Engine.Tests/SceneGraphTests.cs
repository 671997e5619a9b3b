/*
 * Builds small trees of SceneObjects and checks what the Transform parent links decide: activity,
 * search order, world position and sibling order. Objects are linked with SetParent, whose second
 * argument chooses whether the world position (true) or the local one (false) survives the move.
 * Results are then read back through the transforms or the component and name searches, and
 * positions are compared with sums worked out by hand.
 */
using System.Numerics;
using Engine.SceneGraph;

namespace Engine.Tests;

public class SceneGraphTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so clearing the static journal here stops
    /// lines carrying over between tests.
    /// </summary>
    public SceneGraphTests() => ProbeJournal.Lines.Clear();

    [Fact]
    public void Activation_propagates_and_finds_skip_inactive()
    {
        var root = new SceneObject("Root");
        var a = new SceneObject("A"); a.Transform.SetParent(root.Transform);
        var b = new SceneObject("B"); b.Transform.SetParent(a.Transform);
        b.AddComponent<Probe>();

        Assert.NotNull(root.GetComponentInChildren<Probe>());
        // Switching off the parent changes only B's effective state. B keeps its own flag, which
        // is why reactivating A alone is enough to make B findable again.
        a.SetActive(false);
        Assert.False(b.ActiveInHierarchy);
        Assert.True(b.ActiveSelf);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.NotNull(root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Null(SceneObject.Find("B"));
        a.SetActive(true);
        Assert.Same(b, SceneObject.Find("B"));
        // SceneObject.Find takes a path that starts with the root's name, while Transform.Find
        // takes one that starts below the calling transform.
        Assert.Same(b, SceneObject.Find("Root/A/B"));
        Assert.Same(b.Transform, root.Transform.FindRecursive("B"));
        Assert.Same(b.Transform, root.Transform.Find("A/B"));
    }

    [Fact]
    public void Component_search_is_depth_first_with_own_object_first()
    {
        var root = new SceneObject("Root");
        var c1 = new SceneObject("C1"); c1.Transform.SetParent(root.Transform);
        var c1a = new SceneObject("C1a"); c1a.Transform.SetParent(c1.Transform);
        var c2 = new SceneObject("C2"); c2.Transform.SetParent(root.Transform);
        // This probe lies deeper than the one on C2 but in an earlier branch, so returning it
        // first rules out a breadth-first search.
        var deep = c1a.AddComponent<Probe>();
        c2.AddComponent<Probe>();
        Assert.Same(deep, root.GetComponentInChildren<Probe>());
        var own = root.AddComponent<Probe>();
        Assert.Same(own, root.GetComponentInChildren<Probe>());
        Assert.Equal(3, root.GetComponentsInChildren<Probe>().Length);
        // Passes only if the upward search from C1a returns that object's own probe, since the
        // conditional turns a different result into null.
        Assert.Same(own, c1a.GetComponentInParent<Probe>() == deep ? own : null);
        Assert.Same(root.GetOrAddComponent<Probe>(), own);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_position_or_local(bool stays)
    {
        var parent = new SceneObject("P");
        parent.Transform.LocalPosition = new Vector3(10, 5, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("C");
        child.Transform.LocalPosition = new Vector3(4, 1, 0);
        child.Transform.SetParent(parent.Transform, stays);
        if (stays)
        {
            Assert.Equal(4, child.Transform.Position.X, 4);
            Assert.Equal(1, child.Transform.Position.Y, 4);
            // The parent's offset and scale are undone to hold the world position: (4 - 10) / 2 =
            // -3.
            Assert.Equal(-3, child.Transform.LocalPosition.X, 4);
        }
        else
        {
            Assert.Equal(new Vector3(4, 1, 0), child.Transform.LocalPosition);
            // The local position now goes through the parent: 10 + 4 * 2 = 18, and 5 + 1 * 2 = 7
            // for Y.
            Assert.Equal(18, child.Transform.Position.X, 4);
            Assert.Equal(7, child.Transform.Position.Y, 4);
        }
    }

    // r/m move the root/middle one unit, L/M read the leaf/middle, p hangs the leaf under the root
    // keeping its local position: reads between moves leave parents computed and children stale.
    [Theory]
    [InlineData("rL")]
    [InlineData("rMrL")]
    [InlineData("rrLmmL")]
    [InlineData("MrmMLrL")]
    [InlineData("LrMmrLpL")]
    [InlineData("rpmLrL")]
    public void World_positions_follow_every_parent_move_whatever_was_read_between(string script)
    {
        var root = new SceneObject("Root");
        var mid = new SceneObject("Mid");
        mid.Transform.SetParent(root.Transform, false);
        mid.Transform.LocalPosition = new Vector3(0, 10, 0);
        var leaf = new SceneObject("Leaf");
        leaf.Transform.SetParent(mid.Transform, false);
        leaf.Transform.LocalPosition = new Vector3(100, 0, 0);
        // The test keeps its own running sums and compares each read with them. In "rrLmmL" the
        // leaf must read (102, 10) and then (102, 12).
        float rootX = 0, midY = 10;
        bool underRoot = false;
        foreach (char op in script)
        {
            switch (op)
            {
                case 'r': rootX += 1; root.Transform.LocalPosition = new Vector3(rootX, 0, 0); break;
                case 'm': midY += 1; mid.Transform.LocalPosition = new Vector3(0, midY, 0); break;
                case 'p': leaf.Transform.SetParent(root.Transform, false); underRoot = true; break;
                case 'M': Assert.Equal(new Vector3(rootX, midY, 0), mid.Transform.Position); break;
                case 'L':
                    // Once under the root, the leaf no longer gets the middle's height. In
                    // "LrMmrLpL" it reads (102, 11) before the move and (102, 0) after it.
                    Assert.Equal(new Vector3(rootX + 100, underRoot ? 0 : midY, 0), leaf.Transform.Position);
                    break;
            }
        }
    }

    [Fact]
    public void Rotation_and_scale_compose_through_parents()
    {
        var p = new SceneObject("P");
        p.Transform.LocalRotation = 90;
        var c = new SceneObject("C");
        c.Transform.SetParent(p.Transform, false);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // A quarter turn of the parent is counterclockwise, so local (1, 0) lands at world (0, 1).
        Assert.Equal(0, c.Transform.Position.X, 4);
        Assert.Equal(1, c.Transform.Position.Y, 4);
        // Setting the world position must apply the inverse turn: world (-2, 0) becomes local (0,
        // 2).
        c.Transform.Position = new Vector3(-2, 0, 0);
        Assert.Equal(0, c.Transform.LocalPosition.X, 4);
        Assert.Equal(2, c.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Sibling_order_is_kept_and_settable()
    {
        var p = new SceneObject("P");
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new SceneObject(n).Transform.SetParent(p.Transform);
        p.Transform.GetChild(2).SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, p.Transform.Children.Select(t => t.Name));
        // Indexes follow the current order, so child 0 is now "c", and sending it last restores
        // the starting order.
        p.Transform.GetChild(0).SetAsLastSibling();
        Assert.Equal(new[] { "a", "b", "c" }, p.Transform.Children.Select(t => t.Name));
    }
}
