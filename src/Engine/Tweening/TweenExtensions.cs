using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Tweening;

/// <summary>Anything with a colour a fade can change (images, texts, sprite renderers).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>Anything with one shared opacity for a group of elements (a canvas group).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Fluent settings of a tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Seconds to wait before the tween begins (once, not per loop).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = MathF.Max(0f, seconds);
        return tween;
    }

    /// <summary>Number of loops (-1 for endless; 0 counts as 1) and how each loop replays.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Unscaled tweens ignore the time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Runs when the delay is over and the tween begins. Replaces an earlier action.</summary>
    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.StartAction = action;
        return tween;
    }

    /// <summary>Runs after every step that changed the value. Replaces an earlier action.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.UpdateAction = action;
        return tween;
    }

    /// <summary>Runs once when the tween reaches its end. Replaces an earlier action.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.CompleteAction = action;
        return tween;
    }

    /// <summary>Runs once when the tween ends in any way (after OnComplete). Replaces an earlier action.</summary>
    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.KillAction = action;
        return tween;
    }
}

/// <summary>Tweens of transforms, colours and group opacity. Each tween's target is the object given.</summary>
public static class TweenExtensions
{
    /// <summary>Moves to a world position.</summary>
    public static Tweener<Vector3> TweenMove(this Transform transform, Vector3 end, float duration) =>
        Tweens.To(() => transform.Position, v => transform.Position = v, end, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        transform.TweenScale(new Vector3(end, end, end), duration);

    /// <summary>Turns to a world rotation in degrees, through the plain difference of the angles.</summary>
    public static Tweener<float> TweenRotate(this Transform transform, float degrees, float duration) =>
        Tweens.To(() => transform.Rotation, v => transform.Rotation = v, degrees, duration).SetTarget(transform);

    public static Tweener<float> TweenLocalRotate(this Transform transform, float degrees, float duration) =>
        Tweens.To(() => transform.LocalRotation, v => transform.LocalRotation = v, degrees, duration).SetTarget(transform);

    /// <summary>
    /// Moves to a world position in <paramref name="jumps"/> hops of height <paramref name="power"/> (world
    /// units, upwards). The easing applies to the whole path; the tween ends exactly at the end point.
    /// </summary>
    public static Tweener<Vector3> TweenJump(this Transform transform, Vector3 end, float power, int jumps, float duration)
    {
        int hops = Math.Max(1, jumps);
        return Tweens.To(() => transform.Position, v => transform.Position = v, end, duration,
            (a, b, k) => Tweens.LerpVector3(a, b, k) + new Vector3(0f, power * JumpHeight(k, hops), 0f)).SetTarget(transform);
    }

    /// <summary>Height of the hop (0..1) at eased progress k: a parabola per hop, zero between hops.</summary>
    internal static float JumpHeight(float k, int hops)
    {
        if (k <= 0f || k >= 1f) return 0f;
        float phase = k * hops;
        float f = phase - MathF.Floor(phase);
        return 4f * f * (1f - f);
    }

    /// <summary>
    /// Shakes the scale by <paramref name="punch"/> and comes back to the starting scale: a wave of
    /// <paramref name="vibrato"/> oscillations that fades out over the duration. Elasticity 0..1 is how far
    /// the wave swings below the start (0: never below it, 1: as far as above).
    /// </summary>
    public static Tweener<Vector3> TweenPunchScale(this Transform transform, Vector3 punch, float duration,
        int vibrato = 10, float elasticity = 1f)
    {
        int waves = Math.Max(1, vibrato);
        float back = Math.Clamp(elasticity, 0f, 1f);
        return Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, punch, duration,
            (start, p, k) => start + p * PunchWave(k, waves, back)).SetTarget(transform);
    }

    internal static float PunchWave(float k, int waves, float elasticity)
    {
        if (k <= 0f || k >= 1f) return 0f;
        float w = MathF.Sin(k * waves * 2f * MathF.PI) * (1f - k);
        return w < 0f ? w * elasticity : w;
    }

    /// <summary>Fades the colour's alpha.</summary>
    public static Tweener<float> TweenFade(this IColorTarget target, float alpha, float duration) =>
        Tweens.To(() => target.Color.A, a => target.Color = target.Color.WithAlpha(a), alpha, duration).SetTarget(target);

    public static Tweener<Color> TweenColor(this IColorTarget target, Color end, float duration) =>
        Tweens.To(() => target.Color, c => target.Color = c, end, duration).SetTarget(target);

    /// <summary>Fades the group opacity.</summary>
    public static Tweener<float> TweenFade(this IAlphaTarget target, float alpha, float duration) =>
        Tweens.To(() => target.Alpha, a => target.Alpha = a, alpha, duration).SetTarget(target);
}
