/*
 * Runs the hide, wait and show cycle of an offer panel on behalf of the behaviour that owns it.
 * Start drops a pending wait, hides the panel and runs Wait as a routine of the owner; Wait then
 * calls the optional callback and Show. Hide ends the animation but not a pending wait, so the
 * panel can still appear afterwards.
 */
#nullable enable

using System.Collections;
using System.Numerics;
using Engine.Routines;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;

namespace Game.Ui.Hud;

// The timer and the look of one advert offer: the panel hides, waits on scaled time, then slides in
// from the side (or pops up, in the world) and pulses gently until it is hidden again. A new start
// stops the wait already running, so a cool-down is never cut short by an older routine.
public sealed class AdOffer
{
    public const float FirstInterval = 60f;
    public const float WatchedInterval = 180f;

    private readonly Behaviour _owner;
    private readonly SceneObject? _panel;
    private readonly bool _slideIn;
    private Routine? _routine;
    private Sequence? _pulse;
    private Vector2 _restPosition;
    private bool _restKnown;

    public AdOffer(Behaviour owner, SceneObject? panel, bool slideIn)
    {
        _owner = owner;
        _panel = panel;
        _slideIn = slideIn;
    }

    public bool IsOffering => _panel != null && _panel.ActiveSelf;
    public bool IsWaiting => _routine != null && !_routine.IsDone;

    public void Start(float interval, Action? beforeShow = null)
    {
        if (_routine != null) _owner.StopRoutine(_routine);
        Hide();
        _routine = _owner.StartRoutine(Wait(interval, beforeShow));
    }

    private IEnumerator Wait(float interval, Action? beforeShow)
    {
        var host = Managers.Coroutine;
        if (host != null) yield return host.GetWaitForSecondsCor(interval);
        // Cleared before the callback, so IsWaiting is already false there and a Start from it
        // does not stop the routine it runs in.
        _routine = null;
        beforeShow?.Invoke();
        Show();
    }

    public void Hide()
    {
        StopAnimation();
        _panel?.SetActive(false);
    }

    private void Show()
    {
        if (_panel == null) return;
        StopAnimation();
        _panel.SetActive(true);
        var t = _panel.Transform;
        t.LocalScale = Vector3.One;
        if (_slideIn && t is RectTransform rt)
        {
            // Read once, before the first slide moves the panel; a later reading could take a
            // shifted position for the resting one.
            if (!_restKnown)
            {
                _restPosition = rt.AnchoredPosition;
                _restKnown = true;
            }
            // A width of 300 starts the slide 360 to the left; a width of zero counts as 240 and
            // gives 300.
            float width = rt.Rect.Width > 0 ? rt.Rect.Width : 240f;
            rt.AnchoredPosition = _restPosition - new Vector2(width + 60f, 0);
            Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, _restPosition, 0.45f).SetEase(Ease.OutBack).SetTarget(t);
        }
        else
        {
            t.LocalScale = new Vector3(0.2f, 0.2f, 1f);
            t.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack);
        }
        // The half-second pause outlasts both entrances (0.45 and 0.35), so the scale tweens do
        // not overlap. It repeats in each 2.1-second loop.
        _pulse = Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(t.TweenScale(new Vector3(1.06f, 1.06f, 1f), 0.8f).SetEase(Ease.InOutSine))
            .Append(t.TweenScale(Vector3.One, 0.8f).SetEase(Ease.InOutSine))
            .SetLoops(-1);
    }

    /// <summary>
    /// Scale and position are restored because a killed tween leaves the panel where it stopped.
    /// </summary>
    private void StopAnimation()
    {
        _pulse?.Kill();
        _pulse = null;
        if (_panel == null) return;
        Tweens.Kill(_panel.Transform);
        _panel.Transform.LocalScale = Vector3.One;
        if (_restKnown && _panel.Transform is RectTransform rt) rt.AnchoredPosition = _restPosition;
    }
}
