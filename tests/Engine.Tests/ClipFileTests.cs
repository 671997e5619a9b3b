/*
 * Checks that ClipFile.Parse turns JSON text into an AnimationClip or refuses it with a useful
 * message. The first test plays a parsed clip and a builder-made clip side by side on two
 * identical object trees from Make, and compares transforms and event calls after each step. The
 * second inspects a parsed clip's bindings, curves and events without playing it. The theory feeds
 * in malformed text and looks at the exception, whose message has to lead with the name passed as
 * the second argument.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Tests;

public class ClipFileTests : EngineTest
{
    /// <summary>
    /// Receives the clip's events. The clips refer to these methods by name, so renaming one means
    /// changing the JSON text and the builder calls too.
    /// </summary>
    public class Listener : Behaviour
    {
        /// <summary>
        /// Holds one entry per call, in call order. The prefix carries the argument along, so the
        /// event with int 2 shows up as "i:2".
        /// </summary>
        public readonly List<string> Calls = new();
        public void Landed(int i) => Calls.Add("i:" + i);
        public void Done() => Calls.Add("done");
    }

    // The example of docs/clips.md.
    private const string Example = """
    {
      "format": "tiny-shop-street-clip",
      "version": 1,
      "name": "NpcSelectAni",
      "wrap": "once",
      "curves": [
        { "path": "NpcSprite", "property": "scale", "interpolation": "smooth",
          "keys": [ { "time": 0, "value": [1, 1, 1] }, { "time": 0.1, "value": [1.2, 0.8, 1] }, { "time": 0.3, "value": [1, 1, 1] } ] },
        { "path": "NpcSprite", "property": "position",
          "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.1, "value": [0, -0.3, 0] }, { "time": 0.3, "value": [0, 0, 0] } ] }
      ],
      "events": [ { "time": 0.1, "method": "Landed", "int": 2 }, { "time": 0.3, "method": "Done" } ]
    }
    """;

    /// <summary>
    /// Builds a fresh tree: a parent with the listener and the player, and a child that the curves
    /// move. The child's name has to equal the "path" in the curves, and it has to be parented,
    /// because paths are resolved from the player's object.
    /// </summary>
    private static ClipPlayer Make(out Transform sprite, out Listener listener)
    {
        var obj = new SceneObject("Npc");
        var child = new SceneObject("NpcSprite");
        child.Transform.SetParent(obj.Transform);
        sprite = child.Transform;
        listener = obj.AddComponent<Listener>();
        var player = obj.AddComponent<ClipPlayer>();
        // Leaves Play as the only way to start, so both players in a test begin at time zero
        // together.
        player.PlayAutomatically = false;
        return player;
    }

    [Fact]
    public void A_clip_file_plays_like_the_same_clip_built_in_code()
    {
        var read = ClipFile.Parse(Example, "NpcSelectAni.json");
        // Interpolate applies to the curves added after it. Smooth therefore covers the scale
        // curve, and Linear has to be set again before the position curve, whose JSON counterpart
        // names no interpolation and is expected to read as linear.
        var built = AnimationClip.Create("NpcSelectAni")
            .Interpolate(CurveInterpolation.Smooth)
            .Scale("NpcSprite", (0f, Vector3.One), (0.1f, new Vector3(1.2f, 0.8f, 1)), (0.3f, Vector3.One))
            .Interpolate(CurveInterpolation.Linear)
            .Position("NpcSprite", (0f, Vector3.Zero), (0.1f, new Vector3(0, -0.3f, 0)), (0.3f, Vector3.Zero))
            .Event(0.1f, "Landed", 2).Event(0.3f, "Done")
            .Build();
        Assert.Equal("NpcSelectAni", read.Name);
        Assert.Equal(ClipWrapMode.Once, read.WrapMode);
        // The text gives no "length", so it has to come from the content, whose last keys are at
        // 0.3.
        Assert.Equal(0.3f, read.Length, 5);

        // Each clip gets its own tree and listener. On a shared tree the two players would write
        // to the same sprite and the comparison would prove nothing.
        var a = Make(out var spriteA, out var listenerA);
        var b = Make(out var spriteB, out var listenerB);
        a.AddClip(read);
        b.AddClip(built);
        a.Play("NpcSelectAni");
        b.Play("NpcSelectAni");
        // The running times are 0.03, 0.07, 0.12, 0.19 and 0.39. That samples both sides of the
        // middle key at 0.1, makes the third step cross the "Landed" event, and carries the last
        // step past the end at 0.3.
        foreach (float dt in new[] { 0.03f, 0.04f, 0.05f, 0.07f, 0.2f })
        {
            a.Advance(dt);
            b.Advance(dt);
            // Compared without a tolerance: both clips are expected to hold the same keys and go
            // through the same arithmetic.
            Assert.Equal(spriteB.LocalScale, spriteA.LocalScale);
            Assert.Equal(spriteB.LocalPosition, spriteA.LocalPosition);
        }
        // Checked against literal values first. Comparing only the two listeners would also pass
        // if neither had been called.
        Assert.Equal(new[] { "i:2", "done" }, listenerA.Calls);
        Assert.Equal(listenerB.Calls, listenerA.Calls);
        Assert.Equal(Vector3.One, spriteA.LocalScale);
        Assert.False(a.IsPlaying());
    }

    /// <summary>
    /// Covers what the example text leaves out: rotation, color and alpha curves, stepped
    /// interpolation, pingpong, an explicit length, and float and string event arguments. Scale,
    /// position and the int argument are covered by the example.
    /// </summary>
    [Fact]
    public void Every_property_and_argument_kind_reads()
    {
        var clip = ClipFile.Parse("""
        { "format": "tiny-shop-street-clip", "version": 1, "name": "Glow", "wrap": "pingpong", "length": 2,
          "curves": [
            { "property": "rotation", "interpolation": "stepped", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 90 } ] },
            { "path": "a/b", "property": "color", "keys": [ { "time": 0, "value": [1, 0.5, 0, 1] } ] },
            { "path": "a", "property": "alpha", "keys": [ { "time": 0.5, "value": 0.25 } ] } ],
          "events": [ { "time": 1, "method": "F", "float": 1.5 }, { "time": 0.5, "method": "S", "string": "hi" } ] }
        """);
        Assert.Equal(ClipWrapMode.PingPong, clip.WrapMode);
        // The stated length wins over the content, whose last key and last event are both at 1.
        Assert.Equal(2f, clip.Length);
        // Bindings keep the order of the curves in the text, which the indexes used below rely on.
        Assert.Equal(new[] { ClipProperty.LocalRotation, ClipProperty.Color, ClipProperty.Alpha }, clip.Bindings.Select(x => x.Property));
        Assert.Equal(new[] { "", "a/b", "a" }, clip.Bindings.Select(x => x.Path));
        // The keys are 0 at time 0 and 90 at time 1. Linear interpolation would give 81 here,
        // while a stepped curve holds 0 until the next key is reached.
        Assert.Equal(0f, clip.Bindings[0].FloatCurve.Evaluate(0.9f));   // stepped
        Assert.Equal(new Color(1, 0.5f, 0, 1), clip.Bindings[1].ColorCurve.Evaluate(0f));
        Assert.Equal(new[] { "S", "F" }, clip.Events.Select(e => e.Method));   // in time order
        // The indexes follow the sorted order: "S" at 0.5 comes first although the text lists it
        // after "F" at 1.
        Assert.Equal("hi", clip.Events[0].String);
        Assert.Equal(1.5f, clip.Events[1].Float);
    }

    /// <summary>
    /// Each row has a single defect and is otherwise acceptable, so the expected fragment points to
    /// one particular check. The misspelt "lenght" is deliberate: an unknown member must be
    /// refused, not skipped. Positions in messages count from zero, as in "curve #0". Rewording a
    /// message in the parser means updating its row here.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "holds no clip object")]
    [InlineData("""{ "format": "rig", "version": 1, "name": "A" }""", "\"format\" must be \"tiny-shop-street-clip\"")]
    [InlineData("""{ "format": "tiny-shop-street-clip", "version": 2, "name": "A" }""", "version 2 is not supported")]
    [InlineData("""{ "format": "tiny-shop-street-clip", "version": 1 }""", "has no \"name\"")]
    [InlineData("""{ "format": "tiny-shop-street-clip", "version": 1, "name": "A", "wrap": "bounce" }""", "unknown wrap \"bounce\"")]
    [InlineData("""{ "format": "tiny-shop-street-clip", "version": 1, "name": "A", "lenght": 1 }""", "unknown member \"lenght\"")]
    [InlineData("""{ "format": "tiny-shop-street-clip", "version": 1, "name": "A", "curves": [ { "property": "size", "keys": [ { "time": 0, "value": 1 } ] } ] }""", "curve #0: has an unknown property \"size\"")]
    [InlineData("""{ "format": "tiny-shop-street-clip", "version": 1, "name": "A", "curves": [ { "property": "scale", "keys": [] } ] }""", "curve #0: has no keys")]
    [InlineData("""{ "format": "tiny-shop-street-clip", "version": 1, "name": "A", "curves": [ { "property": "scale", "keys": [ { "time": 0, "value": [1, 1] } ] } ] }""", "key #0: \"value\" must be an array of 3 numbers")]
    [InlineData("""{ "format": "tiny-shop-street-clip", "version": 1, "name": "A", "curves": [ { "property": "alpha", "interpolation": "cubic", "keys": [ { "time": 0, "value": 1 } ] } ] }""", "unknown interpolation \"cubic\"")]
    [InlineData("""{ "format": "tiny-shop-street-clip", "version": 1, "name": "A", "curves": [ { "property": "alpha", "keys": [ { "value": 1 } ] } ] }""", "key #0: has no \"time\"")]
    [InlineData("""{ "format": "tiny-shop-street-clip", "version": 1, "name": "A", "curves": [ { "property": "color", "keys": [ 5 ] } ] }""", "key #0: must be an object")]
    [InlineData("""{ "format": "tiny-shop-street-clip", "version": 1, "name": "A", "events": [ { "time": "soon", "method": "F" } ] }""", "event #0: time: must be a finite number")]
    [InlineData("""{ "format": "tiny-shop-street-clip", "version": 1, "name": "A", "events": [ { "time": 0, "method": "F", "int": 1, "string": "x" } ] }""", "at most one of")]
    [InlineData("""{ "format": "tiny-shop-street-clip", "version": 1, "name": "A", "events": [ { "time": 0, "method": "" } ] }""", "empty \"method\"")]
    public void A_bad_clip_file_names_the_problem(string json, string fragment)
    {
        // Throws accepts this exact exception type only, so a JSON library exception escaping from
        // the "{" row would fail the test.
        var ex = Assert.Throws<InvalidDataException>(() => ClipFile.Parse(json, "x.json"));
        Assert.StartsWith("x.json", ex.Message);
        Assert.Contains(fragment, ex.Message);
    }
}
