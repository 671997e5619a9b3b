using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

public enum CurveInterpolation
{
    Linear,
    /// <summary>Holds each key's value until the next key.</summary>
    Stepped,
    /// <summary>Eases in and out between each pair of keys (smoothstep).</summary>
    Smooth,
}

/// <summary>
/// Keys of a value over time, kept in time order. Before the first key the first value holds, after
/// the last key the last value.
/// </summary>
public abstract class KeyCurve<T> where T : struct
{
    private float[] _times = Array.Empty<float>();
    private T[] _values = Array.Empty<T>();

    public CurveInterpolation Interpolation { get; set; } = CurveInterpolation.Linear;

    public int KeyCount => _times.Length;
    public bool IsEmpty => _times.Length == 0;
    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float Duration => _times.Length == 0 ? 0f : _times[^1];

    public float TimeAt(int key) => _times[key];
    public T ValueAt(int key) => _values[key];

    /// <summary>Adds a key; a key at the time of an existing one goes after it.</summary>
    public void AddKey(float time, T value)
    {
        if (!float.IsFinite(time)) throw new ArgumentOutOfRangeException(nameof(time));
        int n = _times.Length, at = n;
        while (at > 0 && _times[at - 1] > time) at--;
        var times = new float[n + 1];
        var values = new T[n + 1];
        Array.Copy(_times, times, at);
        Array.Copy(_values, values, at);
        times[at] = time; values[at] = value;
        Array.Copy(_times, at, times, at + 1, n - at);
        Array.Copy(_values, at, values, at + 1, n - at);
        _times = times; _values = values;
    }

    /// <summary>The value at time t; the fallback for a curve without keys.</summary>
    public T Evaluate(float t, T fallback = default)
    {
        var times = _times;
        int n = times.Length;
        if (n == 0) return fallback;
        if (!(t > times[0])) return _values[0];
        if (t >= times[n - 1]) return _values[n - 1];
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        float f = span <= 0 ? 1f : (t - times[lo]) / span;
        switch (Interpolation)
        {
            case CurveInterpolation.Stepped: return _values[lo];
            case CurveInterpolation.Smooth: f = f * f * (3f - 2f * f); break;
        }
        return Lerp(_values[lo], _values[hi], f);
    }

    protected abstract T Lerp(T a, T b, float f);
}

public sealed class FloatCurve : KeyCurve<float>
{
    public FloatCurve() { }
    public FloatCurve(params (float time, float value)[] keys) { foreach (var (t, v) in keys) AddKey(t, v); }
    protected override float Lerp(float a, float b, float f) => a + (b - a) * f;

    /// <summary>A curve that is the value at every time.</summary>
    public static FloatCurve Constant(float value) => new((0f, value));
}

public sealed class Vector3Curve : KeyCurve<Vector3>
{
    public Vector3Curve() { }
    public Vector3Curve(params (float time, Vector3 value)[] keys) { foreach (var (t, v) in keys) AddKey(t, v); }
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float f) => a + (b - a) * f;
}

/// <summary>Colour keys; also a gradient over a normalised 0..1 time.</summary>
public sealed class ColorCurve : KeyCurve<Color>
{
    public ColorCurve() { }
    public ColorCurve(params (float time, Color value)[] keys) { foreach (var (t, v) in keys) AddKey(t, v); }
    protected override Color Lerp(Color a, Color b, float f) =>
        new(a.R + (b.R - a.R) * f, a.G + (b.G - a.G) * f, a.B + (b.B - a.B) * f, a.A + (b.A - a.A) * f);
}
