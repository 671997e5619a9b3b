/*
 * Checks how ClipPlayer applies a clip over time: curve values on an object and its child, wrap
 * modes, events called by method name, and starting and stopping. Most tests build a small tree
 * with Make, add a clip, call Play and then move time, either directly with Advance or through the
 * whole engine with Host.Step. Expected values are worked out from clip time, so changing a key in
 * a clip means recalculating the rows that use it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Tests;

public class ClipPlayerTests : EngineTest
{
    /// <summary>
    /// Offers one method per argument shape (none, string, int, float), plus one that throws. Clips
    /// find them by name, and each call that succeeds leaves one entry in Calls.
    /// </summary>
    public class GachaView : Behaviour
    {
        public readonly List<string> Calls = new();
        public void AnimationStart() => Calls.Add("start");
        public void Named(string s) => Calls.Add("s:" + s);
        public void Counted(int i) => Calls.Add("i:" + i);
        /// <summary>
        /// The invariant culture keeps the entry at "f:1.5" on machines that write decimals with a
        /// comma.
        /// </summary>
        public void Weighed(float f) => Calls.Add("f:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void Tick() => Calls.Add("tick");
        /// <summary>
        /// Adds nothing to Calls, so the call can be seen only through the log.
        /// </summary>
        public void Explode() => throw new InvalidOperationException("kaboom");
    }

    /// <summary>
    /// Puts the player on the parent and the sprite renderer on a child named "Icon", the path that
    /// the curves in Pop use.
    /// </summary>
    private static ClipPlayer Make(out SceneObject obj, out SpriteRenderer icon)
    {
        obj = new SceneObject("Npc");
        var child = new SceneObject("Icon");
        child.Transform.SetParent(obj.Transform);
        icon = child.AddComponent<SpriteRenderer>();
        var player = obj.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        return player;
    }

    /// <summary>
    /// Lasts 1 second, but scale ends at 0.5 and alpha starts at 0.5, so samples also fall after a
    /// curve's last key and before another's first. The color keys keep alpha at 1, which means any
    /// fading seen comes from the alpha curve. The clip is shared by the theory's rows, so a test
    /// must not alter it.
    /// </summary>
    private static readonly AnimationClip Pop = AnimationClip.Create("Pop")
        .Scale("", (0f, Vector3.One), (0.5f, new Vector3(2, 3, 1)))
        .Position("Icon", (0f, Vector3.Zero), (1f, new Vector3(4, 0, 0)))
        .Rotation("Icon", (0f, 0f), (1f, 90f))
        .Color("Icon", (0f, Color.White), (1f, new Color(0, 0, 1, 1)))
        .Alpha("Icon", (0.5f, 1f), (1f, 0f))
        .Build();

    [Theory]
    [InlineData(0.0, 1.0, 0.0, 1.0)]
    [InlineData(0.25, 1.5, 1.0, 1.0)]
    [InlineData(0.5, 2.0, 2.0, 1.0)]
    [InlineData(0.75, 2.0, 3.0, 0.5)]   // scale held after its last key; alpha half way
    [InlineData(5.0, 2.0, 4.0, 0.0)]    // a one-shot keeps its last values
    public void Curves_set_the_object_and_its_child(double time, double scaleX, double x, double alpha)
    {
        var player = Make(out var obj, out var icon);
        player.AddClip(Pop);
        Assert.True(player.Play("Pop"));
        player.Advance((float)time);
        Assert.Equal((float)scaleX, obj.Transform.LocalScale.X, 4);
        // Y runs from 1 to 3 while X runs from 1 to 2, so Y moves twice as far from 1: at 0.25 s X
        // is 1.5 and Y is 2.
        Assert.Equal((float)(1 + (scaleX - 1) * 2), obj.Transform.LocalScale.Y, 4);
        var iconT = icon.Transform;
        Assert.Equal((float)x, iconT.LocalPosition.X, 4);
        // Time is capped at the clip's end, so the row at 5 s expects 90 degrees and not 450.
        Assert.Equal((float)(Math.Min(time, 1) * 90), iconT.LocalRotation, 3);
        Assert.Equal((float)alpha, icon.Color.A, 4);
        Assert.Equal((float)(1 - Math.Min(time, 1)), icon.Color.R, 4);   // colour and alpha both apply
        Assert.Equal(time < 1, player.IsPlaying("Pop"));
    }

    /// <summary>
    /// The position equals the clip time, because the curve runs from 0 to 1 in one second. Loop
    /// keeps the fraction, so 3.5 gives 0.5. PingPong repeats every 2 seconds: 1.25 gives 2 - 1.25
    /// = 0.75, and 2.25 is 0.25 into the next forward pass.
    /// </summary>
    [Theory]
    [InlineData(ClipWrapMode.Loop, 1.25, 0.25)]
    [InlineData(ClipWrapMode.Loop, 3.5, 0.5)]
    [InlineData(ClipWrapMode.PingPong, 1.25, 0.75)]   // on the way back
    [InlineData(ClipWrapMode.PingPong, 2.25, 0.25)]
    [InlineData(ClipWrapMode.Once, 1.25, 1.0)]
    public void Wrap_modes_place_the_time(ClipWrapMode mode, double time, double position)
    {
        var player = Make(out var obj, out _);
        player.AddClip(AnimationClip.Create("Slide").Position("", (0f, Vector3.Zero), (1f, new Vector3(1, 0, 0))).Build());
        // Set on the player after the clip was added, so the setting has to reach clips it already
        // holds.
        player.WrapMode = mode;
        player.Play("Slide");
        player.Advance((float)time);
        Assert.Equal((float)position, obj.Transform.LocalPosition.X, 4);
        Assert.Equal(mode != ClipWrapMode.Once, player.IsPlaying());
    }

    [Fact]
    public void Events_call_methods_by_name_with_their_argument()
    {
        var player = Make(out var obj, out _);
        var view = obj.AddComponent<GachaView>();
        // Length keeps the clip running past its last event at 0.5. "Missing" names no method on
        // the view and appears twice, to show that the log does not repeat itself.
        player.AddClip(AnimationClip.Create("Open")
            .Event(0f, "AnimationStart")
            .Event(0.1f, "Named", "box")
            .Event(0.2f, "Counted", 3)
            .Event(0.3f, "Weighed", 1.5f)
            .Event(0.4f, "Missing")
            .Event(0.45f, "Explode")
            .Event(0.5f, "Missing")
            .Length(1f)
            .Build());
        // Has to come before stepping, since the exception from Explode is logged as an error
        // while the clip runs.
        Allowed.Add("kaboom");
        player.Play("Open");
        Host.Step(20, 0.0625f);   // 1.25 s: past the end of the one-shot
        // "start" belongs to an event at time 0, so the very beginning of the clip counts as
        // reached.
        Assert.Equal(new[] { "start", "s:box", "i:3", "f:1.5" }, view.Calls);
        Assert.Single(LogLines.Entries, e => e.Message.Contains("\"Missing\""));   // one line however often it is called
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("kaboom"));       // a throwing method is logged, the clip goes on
        Assert.False(player.IsPlaying("Open"));
    }

    /// <summary>
    /// The first two rows cover the same 1.5 s in six steps and in one, and must count the same.
    /// Event calls therefore depend on the time covered, not on the frame rate.
    /// </summary>
    [Theory]
    [InlineData(ClipWrapMode.Loop, new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f }, 3)]   // 1.5 s: ticks at 0.5, 1.0 (the end) and 1.5
    [InlineData(ClipWrapMode.Loop, new[] { 1.5f }, 3)]         // one long step skips past them: 0.5, 1.0 (the end), 1.5
    [InlineData(ClipWrapMode.PingPong, new[] { 2.5f }, 4)]     // forward 0.5, 1.0; back 1.5 (the key at the turn fires once); forward 2.5
    public void Looping_events_fire_once_per_pass(ClipWrapMode mode, float[] steps, int ticks)
    {
        var player = Make(out var obj, out _);
        var view = obj.AddComponent<GachaView>();
        // The second event sits exactly at the clip's end, which is where Loop restarts and
        // PingPong turns, the place where an event is easily lost or called twice.
        player.AddClip(AnimationClip.Create("Glow").Event(0.5f, "Tick").Event(1f, "Tick").Length(1f).Wrap(mode).Build());
        player.Play("Glow");
        foreach (var s in steps) player.Advance(s);
        Assert.Equal(ticks, view.Calls.Count);
    }

    [Fact]
    public void The_default_clip_plays_on_enable_unless_told_not_to()
    {
        var obj = new SceneObject("Card");
        // Inactive while it is set up, so that the player is first enabled when its clip is
        // already assigned.
        obj.SetActive(false);
        var auto = obj.AddComponent<ClipPlayer>();
        auto.Clip = AnimationClip.Create("Glow").Scale("", (0f, Vector3.One), (1f, new Vector3(2, 2, 2))).Wrap(ClipWrapMode.Loop).Build();
        obj.SetActive(true);
        Assert.True(auto.IsPlaying("Glow"));

        var quiet = new SceneObject("Npc").AddComponent<ClipPlayer>();
        quiet.PlayAutomatically = false;
        quiet.Clip = auto.Clip;
        // Registers the same clip under a second name, and Play has to find it by that name.
        quiet.AddClip(quiet.Clip, "NpcSelectAni");
        Assert.False(quiet.IsPlaying());
        Assert.True(quiet.Play("NpcSelectAni"));
        Host.Step(0.0625f);
        quiet.Stop();
        var held = quiet.Transform.LocalScale;
        // The clip loops, so if it were still running, these four steps would change the scale.
        Host.Step(4, 0.0625f);
        Assert.Equal(held, quiet.Transform.LocalScale);   // stopping keeps the values
        // Shows that the clip had moved the scale before Stop. Without this, the comparison above
        // would also pass for a clip that never played.
        Assert.True(held.X > 1f);
        // An unknown name is reported through the return value, not by an exception.
        Assert.False(quiet.Play("Nothing"));
    }
}
