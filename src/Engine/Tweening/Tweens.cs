using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Host;
using Engine.SceneGraph;
using Engine.Timing;

namespace Engine.Tweening;

/// <summary>
/// Makes and runs tweens. Tweens step in the tweens phase of the frame, after routines: first those
/// already running (by the frame's scaled or unscaled delta), then those made since the last phase,
/// which begin at position zero. A tween made inside the tweens phase begins in the next frame.
/// A tween whose target object was destroyed ends quietly (no OnComplete).
/// </summary>
public static class Tweens
{
    private static readonly List<Tween> Running = new();
    private static readonly List<Tween> Pending = new();
    // Reused each frame so stepping does not allocate.
    private static readonly List<Tween> Stepping = new();
    private static readonly List<Tween> Fresh = new();
    private static EngineHost _installedFor = null!;

    static Tweens()
    {
        EngineHost.Resetting += Install;
        if (EngineHost.Current != null) Install();
    }

    /// <summary>The easing of new tweens unless they set one.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens that are running or waiting to begin (nested ones not counted).</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in Running) if (t.IsActive) n++;
            foreach (var t in Pending) if (t.IsActive) n++;
            return n;
        }
    }

    private static void Install()
    {
        var host = EngineHost.Current;
        if (host == null || host == _installedFor) return;
        _installedFor = host;
        Running.Clear();
        Pending.Clear();
        DefaultEase = Ease.OutQuad;
        Frame.Add(FramePhase.Tweens, StepAll);
    }

    internal static void Register(Tween tween) => Pending.Add(tween);

    internal static void Unregister(Tween tween)
    {
        Pending.Remove(tween);
        Running.Remove(tween);
    }

    private static void StepAll()
    {
        float dt = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        // Tweens made while this phase runs (in completions) wait for the next frame.
        Fresh.Clear();
        Fresh.AddRange(Pending);
        if (Running.Count > 0)
        {
            Stepping.Clear();
            Stepping.AddRange(Running);
            foreach (var t in Stepping)
                if (t.IsActive && t.Parent == null) Run(t, t.IsUnscaled ? unscaled : dt);
            Stepping.Clear();
        }
        if (Fresh.Count > 0)
        {
            foreach (var t in Fresh)
            {
                // Still listed as pending until now, so a kill by target during the phase finds it.
                Pending.Remove(t);
                if (!t.IsActive || t.Parent != null) continue;
                Running.Add(t);
                Run(t, 0f);
            }
            Fresh.Clear();
        }
        Running.RemoveAll(static t => !t.IsActive || t.Parent != null);
    }

    private static void Run(Tween t, float dt)
    {
        try { t.Step(dt); }
        catch (Exception ex)
        {
            Log.Exception(ex, "Tween");
            t.Abort();
        }
    }

    /// <summary>True when the target is a scene object, transform or component that has been destroyed.</summary>
    internal static bool IsGone(object target) => target switch
    {
        null => false,
        SceneObject o => o.IsDestroyed,
        Transform tr => tr.SceneObject == null || tr.SceneObject.IsDestroyed,
        Component c => c.IsDestroyed || (c.SceneObject?.IsDestroyed ?? false),
        _ => false,
    };

    /// <summary>
    /// Ends every tween whose target is <paramref name="target"/> (tweens inside sequences are left to
    /// their sequence). With <paramref name="complete"/> each jumps to its end first. Returns the count.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        int n = 0;
        foreach (var t in Running.ToArray().Concat(Pending.ToArray()))
        {
            if (!t.IsActive || t.Parent != null || !Equals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>True when a tween on the target is running or waiting to begin.</summary>
    public static bool IsTweening(object target)
    {
        if (target == null) return false;
        foreach (var t in Running) if (t.IsActive && t.Parent == null && Equals(t.Target, target)) return true;
        foreach (var t in Pending) if (t.IsActive && t.Parent == null && Equals(t.Target, target)) return true;
        return false;
    }

    public static Sequence Sequence() => new();

    // ---- value tweens ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(getter, setter, end, duration, LerpFloat);

    public static Tweener<double> To(Func<double> getter, Action<double> setter, double end, float duration) =>
        new(getter, setter, end, duration, static (a, b, t) => t == 1f ? b : a + (b - a) * t);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(getter, setter, end, duration, static (a, b, t) => t == 1f ? b : a + (b - a) * t);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(getter, setter, end, duration, LerpVector3);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(getter, setter, end, duration, LerpColor);

    /// <summary>A tween of any value with its own shape (start, end, eased progress) to value.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Tweener<T>.Shape shape) =>
        new(getter, setter, end, duration, shape);

    // At the end the end value itself is shown, not a rounded a + (b - a).
    internal static float LerpFloat(float a, float b, float t) => t == 1f ? b : a + (b - a) * t;

    internal static Vector3 LerpVector3(Vector3 a, Vector3 b, float t) => t == 1f ? b : a + (b - a) * t;

    internal static Color LerpColor(Color a, Color b, float t) => t == 1f ? b :
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
