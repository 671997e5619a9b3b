/*
 * Drives the tween engine through a headless host, one fixed frame at a time, and checks values,
 * callbacks and lifetimes. A typical test builds tweens, calls Begin for the frame that puts them
 * at position zero, then calls Run for whole frames and compares the result. Begin has to come
 * first: without it, Run(1f) would leave a one-second tween a frame short of its end. Tweens and
 * Time are static, so tests depend on the new host that the base constructor makes, and the base
 * Dispose also fails a test on unexpected error lines.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Host;
using Engine.SceneGraph;
using Engine.Timing;
using Engine.Tweening;

namespace Engine.Tests;

public class TweenTests : EngineTest
{
    // Frames of 1/16 s add up exactly (and stay under the delta clamp), so "after 1 s" means exactly that.
    private const float Dt = 0.0625f;

    /// <summary>The first frame: new tweens begin at position zero.</summary>
    private void Begin() => Host.Step(Dt);

    /// <summary>
    /// Turns seconds into whole frames: 0.25 s is 4 frames and 1 s is 16. Rounding absorbs float
    /// error in the division; a time that is no multiple of 1/16 s would silently run for the
    /// nearest frame count.
    /// </summary>
    private void Run(float seconds) => Host.Step((int)MathF.Round(seconds / Dt), Dt);

    private static Transform NewTransform(string name = "T") => new SceneObject(name).Transform;

    private sealed class Group : IAlphaTarget { public float Alpha { get; set; } = 1f; }
    private sealed class Tint : IColorTarget { public Color Color { get; set; } = Color.White; }

    private sealed class Spawner : Behaviour
    {
        public Func<Tween> Make;
        public Tween Made;
        public override void OnUpdate()
        {
            if (Made == null) Made = Make();
        }
    }

    // ---- easing ----

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void Easing_curves_start_at_zero_end_at_one_and_pass_the_midpoint(Ease ease, float t, float expected)
    {
        // The ends are compared without tolerance, because a tween's last value must be exact. The
        // midpoint allows five decimals: OutBack at 0.5 gives 1 - 2.70158 * 0.125 + 1.70158 * 0.25
        // = 1.0876975, so values above 1 are legal on the way.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void The_default_easing_is_out_quad()
    {
        float v = 0;
        var t = Tweens.To(() => v, x => v = x, 1f, 1f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        Begin();
        Run(0.5f);
        Assert.Equal(0.75f, v, 5);
    }

    // ---- durations and end values ----

    public static IEnumerable<object[]> Kinds()
    {
        // name, make(seconds) -> (tween, read value, expected end)
        yield return Case("move", d =>
        {
            // The setup sits inside the lambda because the theory data is enumerated before a
            // test's host exists; the transform and tween are thus made in the running test.
            var tr = NewTransform();
            tr.Position = new Vector3(1, 2, 0);
            return (tr.TweenMove(new Vector3(5, -3, 0), d), () => tr.Position, new Vector3(5, -3, 0));
        });
        yield return Case("move under a parent", d =>
        {
            // World target 12 under a parent at 10 means a local x of 2; reading the world
            // position checks that the parent offset is taken out.
            var parent = NewTransform("P");
            parent.Position = new Vector3(10, 0, 0);
            var tr = NewTransform();
            tr.SetParent(parent, false);
            return (tr.TweenMove(new Vector3(12, 4, 0), d), () => tr.Position, new Vector3(12, 4, 0));
        });
        yield return Case("local move", d =>
        {
            var parent = NewTransform("P");
            parent.Position = new Vector3(10, 0, 0);
            var tr = NewTransform();
            tr.SetParent(parent, false);
            return (tr.TweenLocalMove(new Vector3(0, 3, 0), d), () => tr.LocalPosition, new Vector3(0, 3, 0));
        });
        yield return Case("scale", d =>
        {
            var tr = NewTransform();
            return (tr.TweenScale(0.3f, d), () => tr.LocalScale, new Vector3(0.3f, 0.3f, 0.3f));
        });
        yield return Case("rotate", d =>
        {
            var tr = NewTransform();
            // The turn runs from 90 down to -45 and the end is read back as -45, so the angle
            // isn't wrapped to 315.
            tr.LocalRotation = 90;
            return (tr.TweenRotate(-45f, d), () => tr.Rotation, -45f);
        });
        yield return Case("colour fade", d =>
        {
            var tint = new Tint();
            return (tint.TweenFade(0.2f, d), () => tint.Color, new Color(1, 1, 1, 0.2f));
        });
        yield return Case("group fade", d =>
        {
            var g = new Group();
            return (g.TweenFade(0f, d), () => g.Alpha, 0f);
        });
        yield return Case("colour", d =>
        {
            var tint = new Tint();
            var end = new Color(0.1f, 0.7f, 0.3f, 0.9f);
            return (tint.TweenColor(end, d), () => tint.Color, end);
        });
        yield return Case("float value", d =>
        {
            float v = 0.1f;
            return (Tweens.To(() => v, x => v = x, 0.7f, d), () => v, 0.7f);
        });
        yield return Case("double value", d =>
        {
            // Starting at 1e9 exposes rounding: doubles there are about 1.2e-7 apart, so computing
            // start + (end - start) would miss 3.3 slightly. The end value has to come out as
            // given.
            double v = 1e9;
            return (Tweens.To(() => v, x => v = x, 3.3, d), () => v, 3.3);
        });
        yield return Case("vector2 value", d =>
        {
            var v = new Vector2(1, 1);
            return (Tweens.To(() => v, x => v = x, new Vector2(-0.3f, 9.1f), d), () => v, new Vector2(-0.3f, 9.1f));
        });
    }

    private static object[] Case(string name, Func<float, (Tween, Func<object>, object)> make) =>
        new object[] { name, make };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_tween_reaches_its_exact_end_value_after_its_duration(string name, Func<float, (Tween, Func<object>, object)> make)
    {
        var (tween, read, end) = make(1f);
        int completes = 0;
        tween.OnComplete(() => completes++).SetEase(Ease.InOutSine);
        var before = read();
        Begin();
        Assert.Equal(before, read());
        // 15 of 16 frames: still active and not yet at the end. The next frame reaches 1 s, which
        // must finish the tween and write the end value in the same step.
        Run(1f - Dt);
        Assert.True(tween.IsActive, name);
        Assert.NotEqual(end, read());
        Run(Dt);
        Assert.False(tween.IsActive, name);
        Assert.True(tween.IsComplete);
        Assert.Equal(end, read());
        Assert.Equal(1, completes);
        Run(0.5f);
        Assert.Equal(1, completes);
    }

    [Theory]
    [InlineData(0.2f, 60, 12)]
    [InlineData(0.5f, 30, 15)]
    [InlineData(0.3f, 10, 3)]
    [InlineData(1f, 60, 60)]
    [InlineData(0.7f, 60, 42)]
    public void A_tween_ends_on_the_frame_its_duration_has_passed_at_common_frame_rates(float duration, int fps, int frames)
    {
        var tr = NewTransform();
        tr.LocalScale = Vector3.Zero;
        var open = tr.TweenScale(1f, duration).SetEase(Ease.OutCirc);
        // 1/60 has no exact float form, so twelve such steps may add up to slightly less or more
        // than 0.2. The tween must still end on frame 12, not 11 or 13.
        float dt = 1f / fps;
        // This step begins the tween and counts no time, so the frames in the data are counted
        // from here: 0.2 s at 60 fps gives 11 steps while active, then the closing one.
        Host.Step(dt);
        Host.Step(frames - 1, dt);
        Assert.True(open.IsActive);
        Host.Step(dt);
        Assert.False(open.IsActive);
        Assert.Equal(Vector3.One, tr.LocalScale);
    }

    [Fact]
    public void A_linear_tween_is_halfway_at_half_time_and_a_zero_duration_tween_ends_at_once()
    {
        float v = 0, w = 0;
        Tweens.To(() => v, x => v = x, 8f, 2f).SetEase(Ease.Linear);
        var instant = Tweens.To(() => w, x => w = x, 3f, 0f);
        Begin();
        Assert.Equal(3f, w);
        Assert.False(instant.IsActive);
        Run(1f);
        Assert.Equal(4f, v, 5);
    }

    // ---- start timing ----

    [Fact]
    public void A_tween_made_in_update_begins_in_the_tweens_phase_of_the_same_frame_not_inline()
    {
        var log = new List<string>();
        float v = 0;
        var spawner = new SceneObject("S").AddComponent<Spawner>();
        spawner.Make = () =>
        {
            // The log line would read "made@1 begun" if creating a tween also began it. The
            // matching frame number in start@1 shows that the tween phase runs after updates in
            // the same frame.
            var t = Tweens.To(() => v, x => v = x, 1f, 1f).OnStart(() => log.Add("start@" + Time.FrameCount));
            log.Add("made@" + Time.FrameCount + (t.HasBegun ? " begun" : ""));
            return t;
        };
        Host.Step(Dt);
        Assert.Equal(new[] { "made@1", "start@1" }, log);
        Assert.Equal(0f, v);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_made_in_a_completion_begins_in_the_next_frame()
    {
        var tr = NewTransform();
        Tween second = null;
        tr.TweenScale(2f, 0.25f).OnComplete(() => second = tr.TweenScale(1f, 0.25f).SetEase(Ease.Linear));
        Begin();
        Run(0.25f); // the first completes and makes the second
        Assert.NotNull(second);
        Assert.False(second.HasBegun);
        Assert.Equal(new Vector3(2), tr.LocalScale);
        // This is the begin frame of the second tween, at position zero, so the scale still reads
        // 2; four more frames bring it back to 1.
        Run(Dt);
        Assert.True(second.HasBegun);
        Assert.Equal(new Vector3(2), tr.LocalScale);
        Run(0.25f);
        Assert.Equal(Vector3.One, tr.LocalScale);
        Assert.False(second.IsActive);
    }

    // ---- delays and from values ----

    [Fact]
    public void A_delayed_tween_leaves_the_value_alone_and_reads_its_start_when_the_delay_ends()
    {
        float v = 0;
        bool started = false;
        var t = Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);
        Begin();
        Run(0.25f);
        Assert.False(started);
        v = 2; // changed during the delay: the tween starts from here
        // The eighth frame after Begin ends the 0.5 s delay, and the start is read there as 2.
        // Half of the remaining way then gives 2 + (10 - 2) * 0.5 = 6; a start taken at creation
        // would give 5.
        Run(0.25f); // delay over
        Assert.True(started);
        Assert.Equal(2f, v, 5);
        Run(0.5f);
        Assert.Equal(6f, v, 5);
        Run(0.5f);
        Assert.Equal(10f, v);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void From_shows_the_given_value_at_once_and_plays_back_to_the_current_value()
    {
        var tr = NewTransform();
        // From without a value swaps the roles: the argument 0 becomes the start and the current
        // scale of 1 becomes the end. The start is written at once, so no frame shows the old
        // scale.
        tr.TweenScale(0f, 0.5f).From();
        Assert.Equal(Vector3.Zero, tr.LocalScale); // in the frame of the call
        Begin();
        Assert.Equal(Vector3.Zero, tr.LocalScale);
        Run(0.5f);
        Assert.Equal(Vector3.One, tr.LocalScale);
    }

    [Fact]
    public void From_with_a_value_holds_it_through_the_delay()
    {
        float angle = 0;
        // Here 90 is the start and the argument 0 stays the end. The start holds for the 0.25 s
        // delay, then 0.25 of 0.5 s gives 45.
        var t = Tweens.To(() => angle, x => angle = x, 0f, 0.5f).From(90f).SetDelay(0.25f).SetEase(Ease.Linear);
        Assert.Equal(90f, angle);
        Begin();
        Run(0.25f); // the delay is over
        Assert.Equal(90f, angle);
        Run(0.25f);
        Assert.Equal(45f, angle, 4);
        Run(0.25f);
        Assert.Equal(0f, angle);
        Assert.Throws<InvalidOperationException>(() => t.From(3f));
    }

    // ---- loops ----

    [Theory]
    [InlineData(LoopType.Restart, 0.625f, 0.25f)]
    [InlineData(LoopType.Yoyo, 0.625f, 0.75f)]
    [InlineData(LoopType.Restart, 1.25f, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.5f)]
    public void Loops_restart_or_play_back(LoopType type, float at, float expected)
    {
        float v = 0;
        Tweens.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3, type);
        Begin();
        // At 0.625 s one 0.5 s loop is done and 0.125 s of the next has passed, a quarter: Restart
        // gives 0.25, Yoyo counts down to 0.75. At 1.25 s the third loop is half way and runs
        // forwards in both modes, giving 0.5.
        Run(at);
        Assert.Equal(expected, v, 5);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    public void Finite_loops_end_once_on_the_last_loops_end(LoopType type, int loops, float end)
    {
        float v = 0;
        int completes = 0;
        var t = Tweens.To(() => v, x => v = x, 1f, 0.5f).SetLoops(loops, type).OnComplete(() => completes++);
        Begin();
        // One frame before the last loop ends nothing has completed, so earlier loop ends must not
        // fire OnComplete. An even number of yoyo loops ends back at the start value 0, an odd
        // number at 1.
        Run(0.5f * loops - Dt);
        Assert.True(t.IsActive);
        Assert.Equal(0, completes);
        Run(Dt);
        Assert.False(t.IsActive);
        Assert.Equal(end, v);
        Assert.Equal(1, completes);
        Assert.Equal(loops, t.CompletedLoops);
    }

    [Fact]
    public void An_endless_jump_keeps_hopping_until_killed()
    {
        var tr = NewTransform();
        tr.Position = new Vector3(2, 1, 0);
        var hop = tr.TweenJump(tr.Position, 0.5f, 1, 0.25f).SetLoops(-1).SetEase(Ease.Linear);
        Begin();
        // 10 s at 0.25 s a hop is 40 loops. Half a hop later the height is the base 1 plus the
        // full 0.5.
        Run(10f);
        Assert.True(hop.IsActive);
        Assert.Equal(40, hop.CompletedLoops);
        Run(0.125f); // the middle of a hop
        Assert.Equal(1.5f, tr.Position.Y, 4);
        Tweens.Kill(tr, complete: false);
        Assert.False(hop.IsActive);
        Assert.Equal(1.5f, tr.Position.Y, 4); // stays where it stands
    }

    // ---- sequences ----

    [Fact]
    public void A_sequence_orders_append_join_interval_insert_and_callbacks()
    {
        var log = new List<string>();
        float a = 0, b = 0, c = 0, d = 0;
        // Times on the sequence's own clock: it begins in the first frame, at 1/16 s of game time.
        string Now() => (Time.ScaledSeconds - Dt).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        Tweener<float> Make(string name, Func<float> get, Action<float> set, float seconds) =>
            Tweens.To(get, set, 1f, seconds)
                .OnStart(() => log.Add($"{name}:start@{Now()}"))
                .OnComplete(() => log.Add($"{name}:end@{Now()}"));

        var seq = Tweens.Sequence()
            .AppendCallback(() => log.Add($"first@{Now()}"))
            .Append(Make("a", () => a, x => a = x, 0.5f))
            .Join(Make("b", () => b, x => b = x, 0.25f))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"cb@{Now()}"))
            .Append(Make("c", () => c, x => c = x, 0.5f))
            .Insert(0.25f, Make("d", () => d, x => d = x, 0.125f))
            .OnComplete(() => log.Add($"seq:end@{Now()}"));
        // Append fills 0 to 0.5, Join starts b at 0 alongside a, the interval runs to 1 and c to
        // 1.5. The insert at 0.25 ends at 0.375 and so doesn't lengthen the sequence.
        Assert.Equal(1.5f, seq.Duration);

        Begin();
        Run(1.5f);
        // Where times tie, order matters: at 0.25 the end of b comes before the start of d, and at
        // 1.5 the last child ends before the sequence does.
        Assert.Equal(new[]
        {
            "first@0", "a:start@0", "b:start@0",
            "b:end@0.25", "d:start@0.25", "d:end@0.375", "a:end@0.5",
            "cb@1", "c:start@1", "c:end@1.5", "seq:end@1.5",
        }, log);
        Assert.Equal(new[] { 1f, 1f, 1f, 1f }, new[] { a, b, c, d });
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Appended_moves_start_where_the_previous_one_ended()
    {
        var tr = NewTransform();
        // The second move names x = 1 and reads its start when its turn comes. Had it read x = 0
        // at creation, x would stand at 0.5 after 0.75 s instead of 1.
        Tweens.Sequence()
            .Append(tr.TweenMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(tr.TweenMove(new Vector3(1, 1, 0), 0.5f).SetEase(Ease.Linear));
        Begin();
        Run(0.75f);
        Assert.Equal(1f, tr.Position.X, 5);
        Assert.Equal(0.5f, tr.Position.Y, 5);
    }

    [Fact]
    public void An_endless_restart_sequence_pulses_and_runs_its_callbacks_every_loop()
    {
        var tr = NewTransform();
        int loops = 0;
        var pulse = Tweens.Sequence()
            .Append(tr.TweenScale(1.5f, 0.25f).SetEase(Ease.Linear))
            .Append(tr.TweenScale(1f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => loops++)
            .SetLoops(-1);
        Begin();
        var seen = new List<float>();
        // Samples every two frames over two loops of 0.5 s. The expected values are exact binary
        // fractions, so they compare without tolerance.
        for (int i = 0; i < 8; i++)
        {
            Run(0.125f);
            seen.Add(tr.LocalScale.X);
        }
        Assert.Equal(new[] { 1.25f, 1.5f, 1.25f, 1f, 1.25f, 1.5f, 1.25f, 1f }, seen);
        Assert.Equal(2, loops);
        pulse.Kill();
        Run(0.125f);
        Assert.Equal(1f, tr.LocalScale.X);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start_and_runs_callbacks_only_forwards()
    {
        var tr = NewTransform();
        int calls = 0;
        var seq = Tweens.Sequence()
            .AppendInterval(0.25f)
            .Append(tr.TweenLocalMove(new Vector3(2, 0, 0), 0.5f).SetEase(Ease.Linear).SetDelay(0.25f))
            .AppendCallback(() => calls++)
            .SetLoops(2, LoopType.Yoyo);
        // 0.25 interval + 0.25 delay + 0.5 move = 1 s; the child's delay counts towards the
        // sequence's length.
        Assert.Equal(1f, seq.Duration);
        Begin();
        var xs = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            Run(0.25f);
            xs.Add(tr.LocalPosition.X);
        }
        // The first four samples run forwards to 1 s, the last four play back: 1.25 s stands for
        // position 0.75, so x is 1 again. Delay and interval are crossed at x = 0 on the way back,
        // and the callback at the end of the first pass isn't repeated.
        Assert.Equal(new[] { 0f, 0f, 1f, 2f, 1f, 0f, 0f, 0f }, xs);
        Assert.Equal(1, calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Completing_a_sequence_sets_every_end_value_and_runs_the_remaining_callbacks_once()
    {
        var log = new List<string>();
        var tr = NewTransform();
        var seq = Tweens.Sequence()
            .Append(tr.TweenMove(new Vector3(3, 0, 0), 1f).OnComplete(() => log.Add("move")))
            .AppendCallback(() => log.Add("cb"))
            .Append(tr.TweenScale(2f, 1f))
            .OnComplete(() => log.Add("seq"))
            .OnKill(() => log.Add("kill"));
        Begin();
        Run(0.125f);
        // The first call jumps through the rest of the sequence in order, including the scale that
        // never began; OnKill also fires after a completion. The second call finds it ended and
        // must log nothing.
        seq.Complete();
        seq.Complete();
        Assert.Equal(new[] { "move", "cb", "seq", "kill" }, log);
        Assert.Equal(new Vector3(3, 0, 0), tr.Position);
        Assert.Equal(new Vector3(2), tr.LocalScale);
    }

    [Fact]
    public void A_sequence_cannot_change_after_it_started_and_its_tweens_cannot_be_killed_alone()
    {
        float v = 0;
        var inner = Tweens.To(() => v, x => v = x, 1f, 1f);
        var seq = Tweens.Sequence().Append(inner);
        // A tween belongs to one sequence; appending it to a second is refused.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(inner));
        Begin();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        // The sequence owns inner, so a direct kill has no effect, and killing the sequence ends
        // it.
        inner.Kill();
        Assert.True(inner.IsActive);
        seq.Kill();
        Assert.False(inner.IsActive);
    }

    // ---- kill and complete ----

    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_where_it_stands_or_completes_to_the_end(bool complete, float value, int completes)
    {
        float v = 0;
        int completed = 0, killed = 0;
        var t = Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => completed++).OnKill(() => killed++);
        Begin();
        Run(0.5f);
        // At 0.5 s the value is 5. Killing with false leaves it there without OnComplete, with
        // true it goes to 10 and completes. The repeated call must change nothing, and OnKill
        // fires once either way.
        t.Kill(complete);
        t.Kill(complete);
        Assert.False(t.IsActive);
        Assert.Equal(value, v, 5);
        Run(1f);
        Assert.Equal(value, v, 5);
        Assert.Equal(completes, completed);
        Assert.Equal(1, killed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_by_target_ends_only_that_targets_tweens(bool complete)
    {
        var a = NewTransform("A");
        var b = NewTransform("B");
        int completes = 0;
        a.TweenMove(new Vector3(4, 0, 0), 1f).OnComplete(() => completes++);
        a.TweenScale(3f, 1f);
        var other = b.TweenMove(new Vector3(4, 0, 0), 1f);
        Assert.True(Tweens.IsTweening(a));
        Begin();
        Run(0.125f);
        Assert.Equal(2, Tweens.Kill(a, complete));
        Assert.False(Tweens.IsTweening(a));
        Assert.True(other.IsActive);
        Assert.Equal(complete ? 1 : 0, completes);
        Assert.Equal(complete, a.Position == new Vector3(4, 0, 0) && a.LocalScale == new Vector3(3));
    }

    [Fact]
    public void Completing_a_tween_that_has_not_begun_reads_its_start_and_ends_at_the_end()
    {
        float v = 3;
        var log = new List<string>();
        var t = Tweens.To(() => v, x => v = x, 7f, 1f).SetDelay(5f)
            .OnStart(() => log.Add("start")).OnComplete(() => { log.Add("complete"); });
        t.Complete();
        Assert.Equal(7f, v);
        Assert.Equal(new[] { "start", "complete" }, log);
    }

    [Fact]
    public void Completing_from_inside_on_complete_runs_it_once()
    {
        float v = 0;
        int completes = 0;
        Tween t = null;
        // t is declared first so the lambda can capture it. The nested Complete comes while the
        // tween is already completing and mustn't call the callback again.
        t = Tweens.To(() => v, x => v = x, 1f, 0.25f).OnComplete(() => { completes++; t.Complete(); });
        Begin();
        Run(0.5f);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Completing_an_endless_tween_ends_the_loop_it_is_in()
    {
        float v = 0;
        int completes = 0;
        var t = Tweens.To(() => v, x => v = x, 1f, 0.5f).SetLoops(-1).OnComplete(() => completes++);
        Begin();
        Run(0.25f);
        t.Complete();
        Assert.Equal(1f, v);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
    }

    // ---- jump and punch ----

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_jump_arrives_at_the_end_point_after_the_given_number_of_hops(int jumps)
    {
        var tr = NewTransform();
        var end = new Vector3(4, 0, 0);
        tr.TweenJump(end, 1f, jumps, 1f).SetEase(Ease.Linear);
        // 64 frames divide evenly by 1, 2 and 4 hops, so peaks and landings fall on sampled
        // frames: with 4 hops, a peak comes 8 frames into each 16.
        const float dt = 1f / 64f;
        Host.Step(dt);
        var heights = new List<float>();
        for (int i = 0; i < 64; i++)
        {
            Host.Step(dt);
            heights.Add(tr.Position.Y);
        }
        int peaks = 0, landings = 0;
        for (int i = 1; i < heights.Count - 1; i++)
        {
            // Strictly above the previous sample and not below the next, so a flat top of two
            // equal samples counts once. The loop skips both ends, which leaves the final landing
            // out.
            if (heights[i] > heights[i - 1] && heights[i] >= heights[i + 1]) peaks++;
            if (heights[i] < 1e-4f && heights[i - 1] > 1e-4f) landings++;
        }
        Assert.Equal(jumps, peaks);
        Assert.Equal(jumps - 1, landings); // plus the landing at the end
        Assert.Equal(1f, heights.Max(), 2);
        Assert.Equal(end, tr.Position);
    }

    [Fact]
    public void A_jump_to_where_it_stands_lands_there_again()
    {
        var tr = NewTransform();
        tr.Position = new Vector3(-1, 2, 0);
        var seen = new List<float>();
        tr.TweenJump(tr.Position, 1f, 1, 0.5f).SetEase(Ease.InOutSine).OnUpdate(() => seen.Add(tr.Position.Y));
        Begin();
        Run(0.625f);
        Assert.True(seen.Max() > 2.9f);
        Assert.Equal(new Vector3(-1, 2, 0), tr.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_punch_swings_around_the_start_and_returns_to_it(float elasticity)
    {
        var tr = NewTransform();
        tr.LocalScale = new Vector3(2, 2, 1);
        var seen = new List<float>();
        tr.TweenPunchScale(new Vector3(1, 1, 1), 1f, 5, elasticity).SetEase(Ease.InOutSine)
            .OnUpdate(() => seen.Add(tr.LocalScale.X));
        const float dt = 1f / 64f;
        // One begin frame plus 64 for the full second. With elasticity 0 the swing stays on the
        // punch side of the start scale 2, with 1 it also goes below it; both return to the exact
        // start.
        Host.Step(65, dt);
        Assert.True(seen.Max() > 2.3f);
        if (elasticity == 0f) Assert.True(seen.Min() >= 2f);
        else Assert.True(seen.Min() < 1.9f);
        Assert.Equal(new Vector3(2, 2, 1), tr.LocalScale);
    }

    // ---- targets, time and errors ----

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_quietly()
    {
        var tr = NewTransform();
        int completes = 0;
        var t = tr.TweenMove(new Vector3(5, 0, 0), 1f).OnComplete(() => completes++);
        var seqTarget = NewTransform("S");
        var seq = Tweens.Sequence().Append(seqTarget.TweenScale(2f, 1f)).OnComplete(() => completes++);
        Begin();
        // Both tweens are running when their targets go, so they have to end without OnComplete
        // and without logging so much as a warning.
        Run(Dt);
        SceneObject.Destroy(tr.SceneObject);
        SceneObject.Destroy(seqTarget.SceneObject);
        Run(0.125f);
        Assert.False(t.IsActive);
        Assert.False(seq.IsActive);
        Assert.Equal(0, completes);
        Assert.DoesNotContain(LogLines.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale_and_paused_tweens_wait()
    {
        float scaled = 0, unscaled = 0, paused = 0;
        Tweens.To(() => scaled, x => scaled = x, 1f, 0.5f);
        Tweens.To(() => unscaled, x => unscaled = x, 1f, 0.5f).SetUpdate(true);
        var p = Tweens.To(() => paused, x => paused = x, 1f, 0.5f).SetUpdate(true);
        p.Pause();
        // At scale 0 game time stands still. SetUpdate(true) frees a tween from the scale, so it
        // finishes, while the paused one keeps its value and stays active until Play.
        Time.TimeScale = 0f;
        Begin();
        Run(0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        Assert.Equal(0f, paused);
        Assert.True(p.IsActive);
        p.Play();
        Run(0.5f);
        Assert.Equal(1f, paused);
    }

    [Fact]
    public void An_exception_in_a_completion_is_logged_and_the_frame_goes_on()
    {
        // The callback's exception is logged as an error line, which would fail the test at
        // disposal unless this text is allowed.
        Allowed.Add("Tween.OnComplete");
        float v = 0, w = 0;
        Tweens.To(() => v, x => v = x, 1f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        var other = Tweens.To(() => w, x => w = x, 1f, 0.5f);
        Begin();
        Run(0.5f);
        Assert.True(LogLines.Contains("boom"));
        Assert.Equal(1f, w);
        Assert.False(other.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_new_host_forgets_the_old_hosts_tweens()
    {
        float v = 0;
        Tweens.To(() => v, x => v = x, 1f, 1f);
        Assert.Equal(1, Tweens.ActiveCount);
        // Tweens keeps its state statically, and building a host empties it. 20 frames are 1.25 s,
        // longer than the tween's 1 s, so a surviving tween would have changed v.
        var next = new HeadlessHost();
        Assert.Equal(0, Tweens.ActiveCount);
        next.Step(20, Dt);
        Assert.Equal(0f, v);
    }
}
