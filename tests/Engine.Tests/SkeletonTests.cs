using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Skeletons;

namespace Engine.Tests;

public class SkeletonTests : EngineTest
{
    private static readonly string HighlightJson =
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Highlight_SkeletonData.json"));

    // A two-bone arm: "arm" swings from 0 to 90 degrees over 1 s, "hand" sits 1 unit along it;
    // "step" holds its first key until the next one; "tick" fires at 0, 0.25 and at the end.
    private const string ArmJson = """
    {
      "format": "tiny-shop-street-rig", "version": 1, "name": "Arm",
      "bones": [
        { "name": "root", "parent": null, "x": 0, "y": 0, "rotation": 0, "scaleX": 1, "scaleY": 1 },
        { "name": "arm", "parent": "root", "x": 0, "y": 1, "rotation": 0, "scaleX": 1, "scaleY": 1 },
        { "name": "hand", "parent": "arm", "x": 1, "y": 0, "rotation": 0, "scaleX": 1, "scaleY": 1 }
      ],
      "slots": [ { "name": "Hand", "bone": "hand", "attachment": "hand" } ],
      "skins": [ { "name": "default", "attachments": { "Hand": {
        "hand": { "type": "region", "sprite": "Hand", "x": 0, "y": 0, "rotation": 0, "scaleX": 1, "scaleY": 1, "width": 1, "height": 1 } } } } ],
      "events": [ { "name": "tick", "int": 7, "string": "d" } ],
      "animations": {
        "swing": { "duration": 1, "bones": { "arm": { "rotate": [
            { "time": 0, "angle": 0, "curve": "linear" }, { "time": 1, "angle": 90, "curve": "linear" } ] } },
          "slots": {}, "events": [
            { "time": 0, "name": "tick", "int": 0, "string": "" },
            { "time": 0.25, "name": "tick", "int": 1 },
            { "time": 1, "name": "tick", "int": 2, "string": "end" } ] },
        "up": { "duration": 1, "bones": { "arm": { "rotate": [ { "time": 0, "angle": 90, "curve": "linear" } ] } }, "slots": {}, "events": [] },
        "step": { "duration": 1, "bones": { "arm": { "translate": [
            { "time": 0, "x": 0, "y": 0, "curve": "stepped" }, { "time": 0.5, "x": 2, "y": 0, "curve": "linear" }, { "time": 1, "x": 4, "y": 0, "curve": "linear" } ] } },
          "slots": {}, "events": [] }
      }
    }
    """;

    private static SkeletonAnimation Make(string json, out SceneObject obj)
    {
        obj = new SceneObject("Rig");
        var sa = obj.AddComponent<SkeletonAnimation>();
        sa.Initialize(SkeletonData.Parse(json));
        return sa;
    }

    [Fact]
    public void Reads_the_real_rig()
    {
        var data = SkeletonData.FromAsset(new SkeletonAssetText("Highlight_SkeletonData", HighlightJson));
        Assert.Equal("Highlight_SkeletonData", data.Name);
        Assert.Equal(new[] { "root", "glow" }, data.Bones.Select(b => b.Name));
        Assert.Same(data.Bones[0], data.FindBone("glow").Parent);
        Assert.Equal(0.08f, data.FindBone("glow").Y, 5);
        var slot = Assert.Single(data.Slots);
        Assert.Equal(("Glow", "glow"), (slot.Name, slot.AttachmentName));
        var att = data.DefaultSkin.GetAttachment(slot.Index, "glow");
        Assert.Equal(("Cook_Highlight", 1.152f, 0.576f), (att.SpriteKey, att.Width, att.Height));
        Assert.Equal(new[] { "idle", "start", "work", "finish" }, data.Animations.Select(a => a.Name));
        Assert.Equal(0.4f, data.FindAnimation("finish").Duration, 5);
        var done = Assert.Single(data.FindAnimation("finish").Events);
        Assert.Equal(("cook_done", 0.4f), (done.Name, done.Time));
    }

    [Theory]
    [InlineData(0.0, 0.2)]     // first key
    [InlineData(0.15, 0.6)]    // halfway between 0.2 and 1
    [InlineData(0.3, 1.0)]     // last key
    [InlineData(0.9, 1.0)]     // held after the end of a one-shot
    public void Bone_pose_is_sampled_linearly_and_held_at_the_end(double time, double scale)
    {
        var sa = Make(HighlightJson, out _);
        sa.SetAnimation(0, "start", false);
        sa.Update((float)time);
        sa.LateUpdate();
        var glow = sa.FindBone("glow");
        Assert.Equal((float)scale, glow.ScaleX, 4);
        Assert.Equal((float)scale, glow.ScaleY, 4);
        Assert.Equal(0.08f, glow.Y, 5);
    }

    [Theory]
    [InlineData(0.25, 0.0)]   // stepped key holds
    [InlineData(0.49, 0.0)]
    [InlineData(0.5, 2.0)]
    [InlineData(0.75, 3.0)]   // linear key after it
    public void Stepped_keys_hold_until_the_next_key(double time, double x)
    {
        var sa = Make(ArmJson, out _);
        sa.SetAnimation(0, "step", false);
        sa.Update((float)time);
        sa.LateUpdate();
        Assert.Equal((float)x, sa.FindBone("arm").X, 4);
    }

    [Fact]
    public void Children_follow_the_parent_bone_and_the_object()
    {
        var sa = Make(ArmJson, out var obj);
        obj.Transform.LocalPosition = new Vector3(10, 0, 0);
        sa.SetAnimation(0, "swing", false);
        Host.Step(0.05f);               // the frame advances it; drawing or LateUpdate poses it
        sa.Update(0.45f);
        sa.LateUpdate();                // 0.5 s: the arm is at 45 degrees
        Assert.Equal(45f, sa.FindBone("arm").Rotation, 3);
        var hand = sa.FindBone("hand").SkeletonPosition;
        float c = MathF.Sqrt(0.5f);
        Assert.Equal(c, hand.X, 4);
        Assert.Equal(1 + c, hand.Y, 4);

        sa.FlipX = true;
        sa.LateUpdate();
        Assert.Equal(-c, sa.FindBone("hand").SkeletonPosition.X, 4);
        var world = Vector2.Transform(sa.FindBone("hand").SkeletonPosition, obj.Transform.WorldMatrix);
        Assert.Equal(10 - c, world.X, 4);
    }

    [Fact]
    public void A_new_animation_crossfades_over_the_mix_time()
    {
        var sa = Make(ArmJson, out _);
        sa.SetAnimation(0, "step", true);   // does not key the rotation: the arm rests at 0
        sa.Update(0.6f);
        var e = sa.SetAnimation(0, "up", true, 0.2f);
        Assert.Same(sa.AnimationState.GetCurrent(0), e);
        Assert.Equal("step", e.MixingFrom.Name);

        sa.Update(0.1f);
        sa.LateUpdate();
        Assert.Equal(45f, sa.FindBone("arm").Rotation, 3);   // half way into the fade
        Assert.Equal(1.4f, sa.FindBone("arm").X, 3);         // the faded-out one, still moving (2.8 at 0.7 s), at half weight

        sa.Update(0.1f);
        sa.LateUpdate();
        Assert.Null(e.MixingFrom);
        Assert.Equal(90f, sa.FindBone("arm").Rotation, 3);
        Assert.Equal(0f, sa.FindBone("arm").X, 3);           // bones no longer keyed go back to their setup value

        var cut = sa.SetAnimation(0, "step", true, 0f);
        sa.Update(0.01f);
        sa.LateUpdate();
        Assert.Null(cut.MixingFrom);
        Assert.Equal(0f, sa.FindBone("arm").Rotation, 3);
    }

    public static IEnumerable<object[]> LoopSteps() => new[]
    {
        new object[] { new[] { 0.016f }, 150 },     // small frames over 2.4 s
        new object[] { new[] { 0.1f }, 24 },
        new object[] { new[] { 0.3f }, 8 },          // each frame skips the 0.25 key's neighbours
        new object[] { new[] { 2.4f }, 1 },          // one update skips over two whole loops
        new object[] { new[] { 0.25f, 0.75f, 1.4f }, 1 },   // landing exactly on keys
    };

    [Theory]
    [MemberData(nameof(LoopSteps))]
    public void Looping_events_fire_once_per_pass(float[] steps, int repeat)
    {
        var sa = Make(ArmJson, out _);
        var fired = new List<(int value, string text)>();
        int completes = 0;
        sa.SetAnimation(0, "swing", true);
        sa.AnimationState.Event += (_, ev) => fired.Add((ev.Int, ev.String));
        sa.AnimationState.Complete += _ => completes++;
        double total = 0;
        for (int r = 0; r < repeat; r++)
            foreach (var s in steps) { sa.Update(s); total += s; }
        Assert.Equal(2.4, total, 3);
        // Passes 0 and 1 complete, pass 2 has reached 0.4: keys at 0, 0.25, 1 | 1(=0), 1.25, 2 | 2(=0), 2.25.
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2, 0, 1 }, fired.Select(f => f.value));
        Assert.Equal("end", fired[2].text);
        Assert.Equal("d", fired[1].text);   // a key without a string takes the event's default
        Assert.Equal(2, completes);
    }

    [Fact]
    public void One_shot_events_and_completion_fire_once_and_the_queue_follows()
    {
        var sa = Make(HighlightJson, out _);
        var log = new List<string>();
        sa.AnimationState.Event += (e, ev) => log.Add(e.Name + ":" + ev.Name);
        var finish = sa.SetAnimation(0, "finish", false);
        finish.Complete += e => log.Add(e.Name + ":complete");
        var idle = sa.AddAnimation(0, "idle", true, 0);
        sa.Update(0.39f);
        Assert.Empty(log);
        sa.Update(0.5f);     // past the end: the event at the end, the completion, then the queued idle
        sa.Update(1f);
        sa.Update(1f);
        Assert.Equal(new[] { "finish:cook_done", "finish:complete" }, log);
        Assert.Same(idle, sa.AnimationState.GetCurrent(0));
        Assert.True(finish.IsComplete);
    }

    [Fact]
    public void Time_scale_speeds_every_track_and_higher_tracks_override_only_what_they_key()
    {
        var sa = Make(ArmJson, out _);
        int ticks = 0;
        sa.SetAnimation(0, "swing", true);
        sa.SetAnimation(1, "step", false);
        sa.AnimationState.Event += (_, _) => ticks++;
        sa.TimeScale = 2f;
        sa.Update(0.375f);   // 0.75 s of animation: the ticks at 0 and 0.25
        sa.LateUpdate();
        Assert.Equal(2, ticks);
        Assert.Equal(67.5f, sa.FindBone("arm").Rotation, 3);   // track 0 still rotates the arm
        Assert.Equal(3f, sa.FindBone("arm").X, 3);             // track 1 moves it

        // Queued after a loop: starts at the end of the current pass, with the overshoot.
        var up = sa.AddAnimation(0, "up", false, 0);
        Assert.Equal(1f, up.Delay, 4);
        sa.Update(0.25f);    // 1.25 s
        Assert.Same(up, sa.AnimationState.GetCurrent(0));
        Assert.Equal(0.25, up.TrackTime, 4);
        Assert.Equal(3, ticks);   // the tick at the end of the swing, not the one of its next pass
    }

    [Fact]
    public void Callbacks_may_set_animations_and_a_throwing_handler_is_logged()
    {
        Allowed.Add("boom");
        var sa = Make(HighlightJson, out _);
        sa.AnimationState.Event += (_, _) => throw new InvalidOperationException("boom");
        sa.AnimationState.Complete += e => { if (e.Name == "start") sa.SetAnimation(0, "work", true); };
        sa.SetAnimation(0, "start", false);
        sa.Update(0.5f);
        Assert.Equal("work", sa.AnimationState.GetCurrent(0).Name);
        Assert.Contains(LogLines.Errors, l => l.Message.Contains("boom"));
    }

    [Fact]
    public void Attachments_set_clear_and_follow_attachment_keys()
    {
        var sa = Make(HighlightJson, out _);
        Assert.Equal("glow", sa.FindSlot("Glow").Attachment.Name);
        Assert.Same(sa.GetAttachment("Glow", "glow"), sa.FindSlot("Glow").Attachment);
        Assert.Null(sa.GetAttachment("Glow", "nope"));
        Assert.Null(sa.GetAttachment("Nope", "glow"));

        Assert.True(sa.SetAttachment("Glow", null));
        Assert.Null(sa.FindSlot("Glow").Attachment);
        Assert.True(sa.SetAttachment("Glow", "glow"));
        Assert.False(sa.SetAttachment("Glow", "Costume_Missing"));   // unknown: the slot keeps what it shows
        Assert.NotNull(sa.FindSlot("Glow").Attachment);
        Assert.False(sa.SetAttachment("Missing_Slot", "glow"));

        sa.SetAnimation(0, "idle", true);      // idle hides the glow with a key at 0
        sa.Update(0); sa.LateUpdate();
        Assert.Null(sa.FindSlot("Glow").Attachment);
        sa.SetAttachment("Glow", "glow");      // set by code: stays until a key changes it
        sa.Update(0.5f); sa.LateUpdate();
        Assert.NotNull(sa.FindSlot("Glow").Attachment);

        sa.SetAnimation(0, "finish", false);   // shows the glow at 0, hides it at the end
        sa.Update(0.2f); sa.LateUpdate();
        Assert.NotNull(sa.FindSlot("Glow").Attachment);
        sa.Update(0.2f); sa.LateUpdate();
        Assert.Null(sa.FindSlot("Glow").Attachment);
    }

    [Fact]
    public void Draws_each_attachment_as_a_quad_and_skips_missing_sprites_with_one_log_line()
    {
        new SceneObject("Camera").AddComponent<Camera>();   // 540×960, 96 px per unit, origin at (270, 480)
        var sa = Make(ArmJson, out var obj);
        var tex = new Texture("atlas", 256, 256);
        var sprite = new Sprite("Hand", tex, new Rect(10, 20, 30, 40), new Vector2(0.5f, 0.5f));
        int asked = 0;
        SkeletonAnimation.DefaultSpriteResolver = key => { asked++; return key == "Hand" ? sprite : null; };
        sa.SortingOrder = 3;
        Host.Step();
        var list = new RenderCollector().Collect();
        var q = Assert.Single(list.Items);
        Assert.Same(tex, q.Texture);
        Assert.Equal(new Rect(10, 20, 30, 40), q.Source);
        // The hand sits at (1, 1); its 1×1 quad spans x 0.5..1.5, y 0.5..1.5 (y up).
        Assert.Equal(new Vector2(270 + 0.5f * 96, 480 - 1.5f * 96), q.TopLeft);
        Assert.Equal(new Vector2(270 + 1.5f * 96, 480 - 0.5f * 96), q.BottomRight);

        sa.FlipX = true;
        Host.Step();
        q = new RenderCollector().Collect().Items.Single();
        Assert.Equal(270 - 0.5f * 96, q.TopLeft.X, 3);   // mirrored about the object
        Assert.Equal(270 - 1.5f * 96, q.TopRight.X, 3);

        // Another rig whose sprite is missing: nothing drawn, one line for the key however often it draws.
        var other = new SceneObject("Glow").AddComponent<SkeletonAnimation>();
        other.Initialize(SkeletonData.Parse(HighlightJson));
        var collector = new RenderCollector();
        for (int i = 0; i < 3; i++) { Host.Step(); collector.Collect(); }
        Assert.Equal(1, collector.List.Count);
        Assert.Single(LogLines.Entries, e => e.Message.Contains("\"Cook_Highlight\""));
        Assert.True(asked <= 5);   // a found sprite is looked up once
    }

    [Fact]
    public void A_rig_is_posed_when_drawn_so_one_outside_the_view_keeps_its_time_without_a_pose()
    {
        new SceneObject("Camera").AddComponent<Camera>();
        var sa = Make(ArmJson, out var obj);
        obj.AddComponent<CullGroup>().Bounds = new Rect(-2, -2, 4, 4);
        obj.Transform.LocalPosition = new Vector3(40, 0, 0);   // along the street, out of view
        SkeletonAnimation.DefaultSpriteResolver = _ => new Sprite("Hand", new Texture("t", 8, 8), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
        sa.SetAnimation(0, "swing", false);
        var collector = new RenderCollector();
        for (int i = 0; i < 5; i++) { Host.Step(0.1f); collector.Collect(); }
        Assert.Equal(0, collector.List.Count);
        Assert.Equal(0f, sa.FindBone("arm").Rotation, 3);     // never posed

        obj.Transform.LocalPosition = Vector3.Zero;
        Host.Step(0.1f);
        collector.Collect();
        Assert.Equal(1, collector.List.Count);
        Assert.Equal(54f, sa.FindBone("arm").Rotation, 3);    // 0.6 s of the swing, as if posed all along
    }

    [Fact]
    public void The_canvas_variant_scales_rig_units_to_canvas_units()
    {
        // Inside a canvas the context carries the canvas's matrix; here it is the camera's (96 px per unit).
        new SceneObject("Camera").AddComponent<Camera>();
        var g = new SceneObject("Ui").AddComponent<SkeletonGraphic>();
        g.Initialize(SkeletonData.Parse(ArmJson));
        g.SpriteResolver = _ => new Sprite("Hand", new Texture("t", 8, 8), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
        Assert.Equal(RenderSpace.Screen, g.Space);
        Host.Step();
        var q = new RenderCollector().Collect().Items.Single();
        Assert.Equal(new Vector2(270 + 50 * 96, 480 - 150 * 96), q.TopLeft);   // 100 canvas units per rig unit
        Assert.Equal(new Vector2(270 + 150 * 96, 480 - 50 * 96), q.BottomRight);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "bones": [] }""")]
    [InlineData("""{ "version": 2, "bones": [ { "name": "root" } ], "slots": [] }""")]
    [InlineData("""{ "bones": [ { "name": "root" }, { "name": "a", "parent": "b" } ], "slots": [] }""")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "S", "bone": "nope" } ] }""")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [], "animations": { "a": { "duration": 1, "bones": { "root": { "rotate": [ { "time": 1, "angle": 0 }, { "time": 0, "angle": 1 } ] } } } } }""")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [], "animations": { "a": { "duration": 1, "events": [ { "time": 0, "name": "nope" } ] } } }""")]
    public void A_broken_rig_is_refused_with_its_name(string json)
    {
        var ex = Assert.Throws<SkeletonFormatException>(() => SkeletonData.Parse(json, "Broken_SkeletonData"));
        Assert.Contains("Broken_SkeletonData", ex.Message);

        Allowed.Add("Broken_SkeletonData");
        var sa = new SceneObject("X").AddComponent<SkeletonAnimation>();
        Assert.False(sa.Initialize(new SkeletonAssetText("Broken_SkeletonData", json)));
        Assert.Null(sa.Skeleton);
        Assert.Null(sa.SetAnimation(0, "idle", true));   // no skeleton: calls do nothing
        Host.Step();
    }

    [Fact]
    public void An_unknown_animation_name_is_refused_without_touching_the_track()
    {
        var sa = Make(HighlightJson, out _);
        var work = sa.SetAnimation(0, "work", true);
        Assert.Null(sa.SetAnimation(0, "dead", false));
        Assert.Same(work, sa.AnimationState.GetCurrent(0));
        sa.ClearTrack(0);
        Assert.Null(sa.AnimationState.GetCurrent(0));
        sa.Update(0.1f); sa.LateUpdate();
        Assert.Equal(1f, sa.FindBone("glow").ScaleX);   // an empty track leaves the setup pose
    }
}
