using Engine.Host;
using Engine.SceneGraph;
using Game.Framework;

namespace Game.Tests;

public class ManagersRootTests
{
    [Fact]
    public void First_accessor_makes_one_root_that_survives_scene_loads()
    {
        var host = new HeadlessHost();
        var data = Managers.Data;
        Assert.NotNull(data);
        Assert.Same(data, Managers.Data);
        var root = SceneObject.Find("@Managers");
        Assert.Single(root.GetComponents<Managers>());
        Assert.Single(root.GetComponents<CoroutineManager>());
        Assert.Same(root.GetComponent<CoroutineManager>(), Managers.Coroutine);

        // The new scene is empty, so a root found after the load must be the old object carried
        // over.
        Scenes.Register("Other", () => { });
        Scenes.Load("Other");
        host.Step();
        Assert.Same(data, Managers.Data);
        Assert.Same(root, SceneObject.Find("@Managers"));
    }

    [Fact]
    public void An_existing_root_object_is_adopted()
    {
        new HeadlessHost();
        var existing = new SceneObject("@Managers");
        var mine = existing.AddComponent<Managers>();
        Assert.Same(mine, Managers.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<Managers>());
    }

    [Fact]
    public void A_destroyed_root_is_not_made_again()
    {
        var host = new HeadlessHost();
        var root = Managers.Instance;
        SceneObject.Destroy(root.SceneObject);
        host.Step();
        // Reading Instance after the destruction must give null instead of building a second root,
        // and the static accessors must give null too, without throwing.
        Assert.Null(Managers.Instance);
        Assert.Null(Managers.Game);
    }
}
