/*
 * Moves a content rectangle behind a viewport in response to drags, wheel steps, a decaying
 * velocity and normalised-position setters. They all end in SetContentPosition, which drops
 * movement on disabled axes, clamps, writes the anchored position and raises OnValueChanged. A
 * drag records where the pointer and content began, then places the content relative to both.
 * OnLateUpdate measures velocity during the drag and spends it as a glide after the release. Edge
 * tests compare both rectangles in the viewport's local space, with y up.
 */
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.Timing;
using Engine.UI.Events;

namespace Engine.UI;

public enum ScrollMovement { Unrestricted, Clamped }

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging (and the wheel), with optional inertia.
/// Put a <see cref="RectMask"/> on the viewport to clip the content. Normalised positions run from 0
/// (bottom / left) to 1 (top / right).
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IStopsOnPress
{
    /// <summary>Below this speed (canvas units a second) a gliding list counts as still for a press.</summary>
    public const float MovingSpeed = 100f;

    private RectTransform _viewport = null!;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Refreshed at the end of each late update with content, dragging or not, so the first frame
    /// of a drag measures one frame's movement.
    /// </summary>
    private Vector2 _prevContentPos;
    private bool _dragging;

    public RectTransform Content { get; set; } = null!;
    /// <summary>
    /// Falls back to this object's own rectangle while no viewport is assigned.
    /// </summary>
    public RectTransform? Viewport { get => _viewport ?? Transform as RectTransform; set => _viewport = value!; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Clamped;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved per wheel step.</summary>
    public float WheelStep { get; set; } = 120f;
    /// <summary>
    /// Setting this from outside starts a glide, provided Inertia is on and no drag is running.
    /// </summary>
    public Vector2 Velocity { get; set; }

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging => _dragging;

    public void StopMovement() => Velocity = Vector2.Zero;

    public bool StopOnPress()
    {
        // Reports whether the press caught a gliding list. Speed is cleared either way: at 99
        // units a second the result is false, yet the list still stops.
        bool moving = !_dragging && Velocity.Length() >= MovingSpeed;
        StopMovement();
        return moving;
    }

    private Rect ViewBounds => Viewport!.Rect;

    /// <summary>The content's bounds in the viewport's local coordinates.</summary>
    private Rect ContentBounds
    {
        get
        {
            if (Content == null) return default;
            var corners = new Vector2[4];
            Content.GetWorldCorners(corners);
            Matrix3x2.Invert(Viewport!.WorldMatrix, out var inv);
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                // Taking the extremes of all four corners gives an upright box even when the
                // content is rotated relative to the viewport.
                var p = Vector2.Transform(c, inv);
                min = Vector2.Min(min, p); max = Vector2.Max(max, p);
            }
            return Rect.FromMinMax(min, max);
        }
    }

    private float GetNormalized(int axis)
    {
        // Layout must run first, or the sizes below could be stale.
        UiSystem.RunLayout(force: true);
        var v = ViewBounds; var c = ContentBounds;
        float hidden = c.Size[axis] - v.Size[axis];
        if (hidden <= 0.001f) return v.Min[axis] > c.Min[axis] + 0.001f ? 1 : 0;
        // With the viewport at 0..100 and content at -150..250, hidden is 300 and the result 150 /
        // 300 = 0.5. It is not clamped, so unrestricted content can read outside 0..1.
        return (v.Min[axis] - c.Min[axis]) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        UiSystem.RunLayout(force: true);
        var v = ViewBounds; var c = ContentBounds;
        float hidden = c.Size[axis] - v.Size[axis];
        // Inverse of GetNormalized: for the same 300 hidden units, 0.25 puts the content's minimum
        // edge at -75.
        float newMin = v.Min[axis] - MathUtil.Clamp01(value) * hidden;
        float delta = newMin - c.Min[axis];
        if (MathF.Abs(delta) < 0.0001f) return;
        var pos = Content.AnchoredPosition;
        pos = axis == 0 ? new Vector2(pos.X + delta, pos.Y) : new Vector2(pos.X, pos.Y + delta);
        SetContentPosition(pos);
        // Clears this axis so that a running glide does not carry the content off the position
        // just set.
        Velocity = axis == 0 ? new Vector2(0, Velocity.Y) : new Vector2(Velocity.X, 0);
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // The axes move one after the other, so listeners can be called twice, first with the old
        // vertical position.
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    /// <summary>The offset that brings the content back inside the viewport (zero when it is inside).</summary>
    private Vector2 ClampOffset(Vector2 contentDelta)
    {
        if (MovementType == ScrollMovement.Unrestricted) return Vector2.Zero;
        var v = ViewBounds; var c = ContentBounds;
        // Tests the bounds as they would be after the move. Content at -150..250 moved by 200
        // lands at 50..450, and a viewport starting at 0 then gives an offset of -50.
        c = new Rect(c.X + contentDelta.X, c.Y + contentDelta.Y, c.Width, c.Height);
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float off;
            if (c.Size[axis] <= v.Size[axis])
                off = axis == 1 ? v.Max[1] - c.Max[1] : v.Min[0] - c.Min[0]; // short content stays at the top / left
            else if (c.Min[axis] > v.Min[axis]) off = v.Min[axis] - c.Min[axis];
            else if (c.Max[axis] < v.Max[axis]) off = v.Max[axis] - c.Max[axis];
            else off = 0;
            offset = axis == 0 ? new Vector2(off, offset.Y) : new Vector2(offset.X, off);
        }
        return offset;
    }

    private void SetContentPosition(Vector2 pos)
    {
        if (Content == null) return;
        var cur = Content.AnchoredPosition;
        if (!Horizontal) pos.X = cur.X;
        if (!Vertical) pos.Y = cur.Y;
        var off = ClampOffset(pos - cur);
        // Clamping may also want to shift a disabled axis, for example to align short content, so
        // that part is discarded.
        if (!Horizontal) off.X = 0;
        if (!Vertical) off.Y = 0;
        pos += off;
        // A move fully cancelled by an edge raises no event.
        if (pos == cur) return;
        Content.AnchoredPosition = pos;
        OnValueChanged.Invoke(new Vector2(MathUtil.Clamp01(SafeNorm(0)), MathUtil.Clamp01(SafeNorm(1))));
    }

    private float SafeNorm(int axis)
    {
        var v = ViewBounds; var c = ContentBounds;
        float hidden = c.Size[axis] - v.Size[axis];
        // Unlike GetNormalized this forces no layout, and content that fits gives 0.
        return hidden <= 0.001f ? 0 : (v.Min[axis] - c.Min[axis]) / hidden;
    }

    /// <summary>True when a screen point lies over the viewport (the view takes hits there).</summary>
    public bool ViewportContains(Vector2 screen) =>
        Viewport != null && Viewport.ContainsScreenPoint(screen);

    private bool LocalPointer(Vector2 screen, out Vector2 local) => Viewport!.ScreenPointToLocal(screen, out local);

    public void OnBeginDrag(PointerEventData data)
    {
        // From the press point, so that the content stays under the finger past the drag threshold.
        if (Content == null || !LocalPointer(data.PressPosition, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!_dragging || Content == null || !LocalPointer(data.Position, out var local)) return;
        // Working from the start positions keeps clamped movement from accumulating: after pulling
        // 50 units past an edge, the pointer must come back 50 before the content moves.
        SetContentPosition(_contentStart + (local - _pointerStart));
    }

    public void OnEndDrag(PointerEventData data) => _dragging = false;

    public void OnScroll(PointerEventData data)
    {
        if (Content == null) return;
        var d = new Vector2(0, -data.ScrollDelta * WheelStep);
        // The wheel drives the horizontal axis only when vertical scrolling is off.
        if (!Vertical && Horizontal) d = new Vector2(data.ScrollDelta * WheelStep, 0);
        SetContentPosition(Content.AnchoredPosition + d);
    }

    public override void OnLateUpdate()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        var pos = Content.AnchoredPosition;
        if (_dragging)
        {
            if (Inertia && dt > 0)
            {
                // Speed comes from the content's real movement, so holding it against an edge lets
                // the velocity fade. The blend weight is dt * 10, so a 0.02 s frame takes in 20%
                // of the new reading.
                var v = (pos - _prevContentPos) / dt;
                Velocity = Vector2.Lerp(Velocity, v, MathUtil.Clamp01(dt * 10f));
            }
        }
        else if (Inertia && Velocity != Vector2.Zero && dt > 0)
        {
            // The power makes decay independent of frame rate: at 0.135, two half-second frames
            // keep about 0.367 each, 0.135 together.
            var v = Velocity * MathF.Pow(DecelerationRate, dt);
            // Exponential decay would not reach zero by itself, so slow glides are cut off.
            if (v.Length() < 1f) v = Vector2.Zero;
            Velocity = v;
            SetContentPosition(pos + v * dt);
            var now = Content.AnchoredPosition;
            // Stopped by an edge: no speed left on that axis.
            if (MathF.Abs(now.X - (pos.X + v.X * dt)) > 0.01f) Velocity = new Vector2(0, Velocity.Y);
            if (MathF.Abs(now.Y - (pos.Y + v.Y * dt)) > 0.01f) Velocity = new Vector2(Velocity.X, 0);
        }
        else if (!Inertia) Velocity = Vector2.Zero;
        _prevContentPos = Content.AnchoredPosition;
    }
}
