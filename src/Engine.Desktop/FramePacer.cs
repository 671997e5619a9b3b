namespace Engine.Desktop;

/// <summary>How the player can see the window.</summary>
public enum WindowView
{
    /// <summary>Shown and holding the keyboard focus.</summary>
    Focused,
    /// <summary>Shown, another window has the focus.</summary>
    Unfocused,
    /// <summary>Minimised or unmapped: nothing of it is on the screen.</summary>
    Hidden,
}

/// <summary>When the next frame runs and whether it is drawn.</summary>
public readonly record struct FramePlan(double IntervalSeconds, bool Draw);

/// <summary>
/// The desktop host's frame rate. A focused window runs at the full rate while something is lively
/// (input, a camera move, a tween) and for a moment after, and at a calm rate while the street only
/// walks; an unfocused one at a lower rate; a hidden one keeps the shops running at a low tick and
/// draws nothing, drawing again as soon as it is shown. Pure: the host gives it the clock.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Frames per second while calm (focused, nothing lively).</summary>
    public const int CalmRate = 24;
    /// <summary>Frames per second of an unfocused window.</summary>
    public const int UnfocusedRate = 12;
    /// <summary>Ticks per second of a hidden window: under the engine's largest frame step, so no time is lost.</summary>
    public const int HiddenRate = 12;
    /// <summary>Seconds the full rate holds after the last lively frame.</summary>
    public const double LivelyHoldSeconds = 1.0;

    private double _lastLively = double.NegativeInfinity;
    private WindowView _lastView = WindowView.Focused;

    /// <summary>
    /// The plan for the frame about to run. <paramref name="fullRate"/> is the engine's own target (60,
    /// or 30 in low quality); <paramref name="lively"/> says the frame before had input, a camera move
    /// or a running tween; <paramref name="loading"/> that it uploaded an asset, so the next one runs at
    /// once (a shown window loads as fast as it can; the uploads are few and one a frame).
    /// </summary>
    public FramePlan Next(double now, WindowView view, bool lively, int fullRate, bool loading = false)
    {
        fullRate = Math.Max(1, fullRate);
        bool shownAgain = _lastView == WindowView.Hidden && view != WindowView.Hidden;
        _lastView = view;
        if (lively || shownAgain) _lastLively = now;
        switch (view)
        {
            case WindowView.Hidden:
                return new FramePlan(1.0 / HiddenRate, false);
            case not WindowView.Hidden when loading:
                return new FramePlan(0, true);
            case WindowView.Unfocused:
                return new FramePlan(1.0 / Math.Min(fullRate, UnfocusedRate), true);
            default:
                bool full = now - _lastLively <= LivelyHoldSeconds;
                return new FramePlan(1.0 / (full ? fullRate : Math.Min(fullRate, CalmRate)), true);
        }
    }
}
