#nullable enable

using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;

namespace Game.Framework.Utils;

// The members of Util that work on scene objects: child lookup, components, the standard short
// UI animations and fades.
public static partial class Util
{
    // An engine colour from six hexadecimal digits (HexToColor's forms), with the given alpha.
    public static Color HexColor(string hex, float alpha = 1f)
    {
        var c = HexToColor(hex);
        return new Color(c.R, c.G, c.B, alpha);
    }

    #region Objects and components

    // Recursive: the first active component T on go or its descendants, depth first with go first,
    // whose object is named name (any name when it is empty). Not recursive: the first direct child
    // named name that has a T.
    public static T? FindChild<T>(SceneObject go, string? name = null, bool recursive = false) where T : class
    {
        if (go == null) return null;
        if (!recursive)
        {
            foreach (var child in go.Transform.Children)
            {
                if (!string.IsNullOrEmpty(name) && child.SceneObject.Name != name) continue;
                var c = child.SceneObject.GetComponent<T>();
                if (c != null) return c;
            }
            return null;
        }
        return FindActive<T>(go, name!);
    }

    private static T? FindActive<T>(SceneObject o, string name) where T : class
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return null;
        if (string.IsNullOrEmpty(name) || o.Name == name)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        foreach (var child in o.Transform.Children)
        {
            var found = FindActive<T>(child.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    public static SceneObject? FindChild(SceneObject go, string? name = null, bool recursive = false) =>
        FindChild<Transform>(go, name, recursive)?.SceneObject;

    public static T GetOrAddComponent<T>(SceneObject go) where T : Component, new()
    {
        if (go == null) return null!;
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    #endregion

    #region UI animations

    // Up to originalScale × maxScale in 0.1 s, then back in 0.1 s.
    public static Tween? PlayPopAnimation(Transform? rectTransform, Vector3 originalScale, float maxScale)
    {
        if (rectTransform == null) return null;
        return Tweens.Sequence()
            .Append(rectTransform.TweenScale(originalScale * maxScale, 0.1f).SetEase(Ease.InSine))
            .Append(rectTransform.TweenScale(originalScale, 0.1f).SetEase(Ease.InOutSine))
            .SetTarget(rectTransform);
    }

    public static Tween? PlayPunchScaleAnimation(Transform? rectTransform, Vector3 punch, Action? finishAction = null)
    {
        if (rectTransform == null) return null;
        var tween = rectTransform.TweenPunchScale(punch, 1f, 5, 0f).SetEase(Ease.InOutSine);
        if (finishAction != null) tween.OnComplete(finishAction);
        return tween;
    }

    // A card turning in about the X axis. The 2D transform has no X rotation, so the turn is shown
    // as its projection: the height scaled by the cosine of the angle (90° flat, 0° upright).
    public static Tween? PlayRotateXAnimation(Transform? transform, float delay, Action? finishAction = null)
    {
        if (transform == null) return null;
        var upright = transform.LocalScale;
        float angle = 90f;
        void Apply() => transform.LocalScale = new Vector3(upright.X, upright.Y * MathF.Cos(angle * MathUtil.Deg2Rad), upright.Z);
        Apply();
        var tween = Tweens.To(() => angle, a => { angle = a; Apply(); }, 0f, 0.8f)
            .SetDelay(delay).SetEase(Ease.OutExpo).SetTarget(transform);
        if (finishAction != null) tween.OnComplete(finishAction);
        return tween;
    }

    public static Tween? PlayOpenScaleAnimation(Transform? transform, float delay = 0f, Action? finishAction = null)
    {
        if (transform == null) return null;
        transform.LocalScale = Vector3.Zero;
        var tween = transform.TweenScale(Vector3.One, 0.2f).SetDelay(delay).SetEase(Ease.OutCirc);
        if (finishAction != null) tween.OnComplete(finishAction);
        return tween;
    }

    public static Tween? PlayCloseScaleAnimation(Transform? transform, float delay = 0f, Action? finishAction = null)
    {
        if (transform == null) return null;
        transform.LocalScale = Vector3.One;
        var tween = transform.TweenScale(Vector3.Zero, 0.2f).SetDelay(delay).SetEase(Ease.OutCirc);
        if (finishAction != null) tween.OnComplete(finishAction);
        return tween;
    }

    #endregion

    #region Fades

    // Fades a group's opacity in scaled game time: the first frame shows startAlpha, the value reaches
    // endAlpha on the first frame after the duration, and the action runs one frame later.
    public static IEnumerator CoFade(CanvasGroup cGroup, float startAlpha, float endAlpha, float fadeDuration,
        Action? finishAction = null)
    {
        if (fadeDuration <= 0f)
        {
            if (cGroup != null) cGroup.Alpha = endAlpha;
            finishAction?.Invoke();
            yield break;
        }
        double start = Engine.Timing.Time.ScaledSeconds;
        float value = startAlpha;
        while (value != endAlpha)
        {
            float t = Math.Clamp((float)(Engine.Timing.Time.ScaledSeconds - start) / fadeDuration, 0f, 1f);
            value = startAlpha + (endAlpha - startAlpha) * t;
            if (cGroup != null) cGroup.Alpha = value;
            yield return null;
        }
        if (cGroup != null) cGroup.Alpha = endAlpha;
        finishAction?.Invoke();
    }

    #endregion
}
