/*
 * Tests when component callbacks run as scene objects are created, switched on and off, copied,
 * destroyed or kept through a scene load. Most tests act on objects, advance frames with Host.Step
 * and read the lines that Probe components leave in ProbeJournal. That journal is static, so the
 * constructor empties it; xUnit builds a new instance of the class for every test. The private
 * behaviours at the end do what Probe lines don't cover: throw in an update, run code inside
 * OnCreate and record notices.
 */
using Engine.SceneGraph;

namespace Engine.Tests;

public class LifecycleTests : EngineTest
{
    private List<string> J => ProbeJournal.Lines;
    public LifecycleTests() => ProbeJournal.Lines.Clear();

    [Fact]
    public void Create_runs_inside_add_component_for_active_objects()
    {
        var o = new SceneObject("o");
        o.AddComponent<Probe>();
        Assert.Equal(new[] { "o:create", "o:enable" }, J);
        // Start waits for the first frame and comes just before that frame's update.
        Host.Step();
        Assert.Equal(new[] { "o:create", "o:enable", "o:start", "o:update" }, J);
    }

    [Fact]
    public void Inactive_objects_create_at_first_activation()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        o.AddComponent<Probe>();
        Assert.Empty(J);
        Host.Step();
        Assert.Empty(J);
        o.SetActive(true);
        Assert.Equal(new[] { "o:create", "o:enable" }, J);
        // Switching off and on again adds only disable and enable, so create runs once per
        // component.
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(new[] { "o:create", "o:enable", "o:disable", "o:enable" }, J);
    }

    [Fact]
    public void Template_copies_create_after_the_whole_copy_is_built_and_carry_the_key()
    {
        // −1 can't be a child count, so the test also fails if OnCreate never reaches the
        // callback.
        int childrenSeenAtCreate = -1;
        var t = new Template("Thing", () =>
        {
            var root = new SceneObject("whatever");
            var probe = root.AddComponent<CallbackProbe>();
            // The child is attached after this line, so a count of 1 shows that OnCreate waited
            // for the factory to finish.
            probe.OnCreated = self => childrenSeenAtCreate = self.Transform.ChildCount;
            new SceneObject("Child").Transform.SetParent(root.Transform);
            return root;
        });
        var copy = SceneObject.Instantiate(t);
        Assert.Equal("Thing", copy.Name);
        Assert.Equal(1, childrenSeenAtCreate);
        Assert.Same(t, copy.SourceTemplate);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var o = new SceneObject("o");
        var c = new SceneObject("c"); c.Transform.SetParent(o.Transform);
        o.AddComponent<Probe>();
        c.AddComponent<Probe>();
        Host.Step();
        J.Clear();
        SceneObject.Destroy(o);
        // Destroy only requests: until the next frame both objects stay alive and can be found by
        // name.
        Assert.False(o.IsDestroyed);
        Assert.Same(c, SceneObject.Find("c"));
        Host.Step();
        Assert.True(o.IsDestroyed);
        Assert.True(c.IsDestroyed);
        Assert.False(SceneObject.IsAlive(o));
        Assert.Contains("o:destroy", J);
        Assert.Contains("c:destroy", J);
        Assert.Null(SceneObject.Find("c"));
    }

    [Fact]
    public void Exceptions_in_callbacks_are_logged_and_the_frame_goes_on()
    {
        Allowed.Add("boom");
        var o = new SceneObject("o");
        o.AddComponent<Thrower>();
        o.AddComponent<Probe>();
        Host.Step();
        Host.Step();
        Assert.Equal(2, J.Count(l => l == "o:update"));
        Assert.True(LogLines.Contains("boom"));
    }

    [Fact]
    public void Scene_load_happens_at_the_frame_boundary_and_keeps_persistent_objects()
    {
        var keep = new SceneObject("Keep");
        SceneObject.KeepAcrossScenes(keep);
        var gone = new SceneObject("Gone");
        Scenes.Register("Next", () => new SceneObject("Fresh").AddComponent<Probe>());
        Scenes.Load("Next");
        // Load leaves the old scene in place; the swap, and the call of the registered factory,
        // come with the next step.
        Assert.False(gone.IsDestroyed);
        Host.Step();
        Assert.True(gone.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.Equal("Next", Scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("Fresh"));
        Assert.Contains("Fresh:create", J);
    }

    [Fact]
    public void Focus_and_quit_notices_reach_behaviours()
    {
        var o = new SceneObject("o");
        var n = o.AddComponent<NoticeProbe>();
        // No frame is stepped here, so both notices have to arrive within these two calls.
        Host.NotifyFocus(false);
        Host.Shutdown();
        Assert.Equal(new[] { "focus:False", "quit" }, n.Seen);
    }

    private sealed class Thrower : Behaviour
    {
        public override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    private sealed class CallbackProbe : Behaviour
    {
        /// <summary>
        /// Still null while AddComponent runs, as a caller can set it only afterwards; OnCreate
        /// then skips the call.
        /// </summary>
        public Action<CallbackProbe> OnCreated;
        public override void OnCreate() => OnCreated?.Invoke(this);
    }

    private sealed class NoticeProbe : Behaviour
    {
        public List<string> Seen = new();
        public override void OnApplicationFocus(bool f) => Seen.Add("focus:" + f);
        public override void OnApplicationQuit() => Seen.Add("quit");
    }
}
