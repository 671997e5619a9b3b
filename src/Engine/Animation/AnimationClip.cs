using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

public enum ClipWrapMode
{
    /// <summary>On a player: use the clip's own mode.</summary>
    Default,
    /// <summary>Plays to the end, keeps the last values and stops.</summary>
    Once,
    Loop,
    /// <summary>Forwards, backwards, forwards… without end.</summary>
    PingPong,
}

public enum ClipProperty { LocalPosition, LocalScale, LocalRotation, Color, Alpha }

/// <summary>
/// A call by name at a time of a clip: the public method <see cref="Method"/> of the player's behaviours,
/// taking nothing or one string, int or float (given <see cref="String"/>, <see cref="Int"/> or <see cref="Float"/>).
/// </summary>
public sealed class ClipEvent
{
    internal ClipEvent(float time, string method, string? s, int i, float f) { Time = time; Method = method; String = s; Int = i; Float = f; }
    public float Time { get; }
    public string Method { get; }
    /// <summary>The string argument; null when the event takes none.</summary>
    public string? String { get; }
    public int Int { get; }
    public float Float { get; }
}

/// <summary>One animated property of the object (empty path) or of a child found by its path ("a/b").</summary>
public sealed class ClipBinding
{
    internal ClipBinding(string path, ClipProperty property, FloatCurve? f, Vector3Curve? v, ColorCurve? c)
    {
        Path = path ?? ""; Property = property; FloatCurve = f!; VectorCurve = v!; ColorCurve = c!;
    }
    public string Path { get; }
    public ClipProperty Property { get; }
    /// <summary>Rotation in degrees or alpha.</summary>
    public FloatCurve FloatCurve { get; } = null!;
    /// <summary>Position or scale.</summary>
    public Vector3Curve VectorCurve { get; } = null!;
    public ColorCurve ColorCurve { get; } = null!;

    internal float Duration => FloatCurve?.Duration ?? VectorCurve?.Duration ?? ColorCurve?.Duration ?? 0f;
}

/// <summary>A named clip of keyed properties and events, made with <see cref="Create"/>.</summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float length, ClipWrapMode wrap, ClipBinding[] bindings, ClipEvent[] events)
    {
        Name = name; Length = length; WrapMode = wrap; Bindings = bindings; Events = events;
    }

    public string Name { get; }
    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }
    public ClipWrapMode WrapMode { get; }
    public IReadOnlyList<ClipBinding> Bindings { get; }
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<ClipEvent> Events { get; }

    public static ClipBuilder Create(string name) => new(name);

    public override string ToString() => Name;
}

/// <summary>
/// Builds a clip: each call adds keys for one property of the object ("" or null) or of a named child.
/// <code>
/// AnimationClip.Create("NpcSelectAni")
///     .Scale("", (0f, Vector3.One), (0.1f, new Vector3(1.15f, 0.9f, 1)), (0.25f, Vector3.One))
///     .Event(0.25f, "OnSelectAniDone")
///     .Build();
/// </code>
/// </summary>
public sealed class ClipBuilder
{
    private readonly string _name;
    private readonly List<ClipBinding> _bindings = new();
    private readonly List<ClipEvent> _events = new();
    private float? _length;
    private ClipWrapMode _wrap = ClipWrapMode.Once;
    private CurveInterpolation _interpolation = CurveInterpolation.Linear;

    internal ClipBuilder(string name) => _name = name ?? throw new ArgumentNullException(nameof(name));

    /// <summary>The clip's length; by default the time of its last key or event.</summary>
    public ClipBuilder Length(float seconds) { _length = Math.Max(0f, seconds); return this; }
    public ClipBuilder Wrap(ClipWrapMode mode) { _wrap = mode == ClipWrapMode.Default ? ClipWrapMode.Once : mode; return this; }
    /// <summary>How the curves added after this call go from key to key (linear at first).</summary>
    public ClipBuilder Interpolate(CurveInterpolation interpolation) { _interpolation = interpolation; return this; }

    public ClipBuilder Scale(string path, params (float time, Vector3 value)[] keys) => Vector(path, ClipProperty.LocalScale, keys);
    public ClipBuilder Position(string path, params (float time, Vector3 value)[] keys) => Vector(path, ClipProperty.LocalPosition, keys);
    /// <summary>Local rotation in degrees.</summary>
    public ClipBuilder Rotation(string path, params (float time, float degrees)[] keys) => Float(path, ClipProperty.LocalRotation, keys);
    /// <summary>The colour of the target's coloured component (a sprite renderer, an image, a text…).</summary>
    public ClipBuilder Color(string path, params (float time, Color value)[] keys)
    {
        var c = new ColorCurve(keys) { Interpolation = _interpolation };
        _bindings.Add(new ClipBinding(path, ClipProperty.Color, null, null, c));
        return this;
    }
    /// <summary>Only the alpha of the target's colour.</summary>
    public ClipBuilder Alpha(string path, params (float time, float alpha)[] keys) => Float(path, ClipProperty.Alpha, keys);

    public ClipBuilder Event(float time, string method) => AddEvent(time, method, null, 0, 0f);
    public ClipBuilder Event(float time, string method, string argument) => AddEvent(time, method, argument, 0, 0f);
    public ClipBuilder Event(float time, string method, int argument) => AddEvent(time, method, null, argument, 0f);
    public ClipBuilder Event(float time, string method, float argument) => AddEvent(time, method, null, 0, argument);

    private ClipBuilder AddEvent(float time, string method, string? s, int i, float f)
    {
        if (string.IsNullOrEmpty(method)) throw new ArgumentException("An event needs a method name.", nameof(method));
        _events.Add(new ClipEvent(Math.Max(0f, time), method, s, i, f));
        return this;
    }

    private ClipBuilder Vector(string path, ClipProperty p, (float, Vector3)[] keys)
    {
        var c = new Vector3Curve(keys) { Interpolation = _interpolation };
        _bindings.Add(new ClipBinding(path, p, null, c, null));
        return this;
    }

    private ClipBuilder Float(string path, ClipProperty p, (float, float)[] keys)
    {
        var c = new FloatCurve(keys) { Interpolation = _interpolation };
        _bindings.Add(new ClipBinding(path, p, c, null, null));
        return this;
    }

    public AnimationClip Build()
    {
        float length = _length ?? Math.Max(_bindings.Count == 0 ? 0f : _bindings.Max(b => b.Duration),
            _events.Count == 0 ? 0f : _events.Max(e => e.Time));
        var events = _events.OrderBy(e => e.Time).ToArray();
        return new AnimationClip(_name, length, _wrap, _bindings.ToArray(), events);
    }
}
