using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI.Events;

namespace Engine.UI;

public enum SelectionTransition { None, ColorTint }

/// <summary>The tints a control gives its target graphic in each state.</summary>
public struct ColorBlock
{
    public Color Normal, Pressed, Disabled;
    public float Multiplier;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Pressed = new Color(0.78f, 0.78f, 0.78f, 1f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        Multiplier = 1f,
    };
}

/// <summary>
/// A control the pointer can press: interactable (also through the canvas groups above it) and a
/// colour tint on its target graphic for the normal, pressed and disabled states.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private Graphic _target = null!;
    private bool _targetSet;

    public bool Interactable { get; set; } = true;
    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by the transition; the graphic on the same object by default.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetSet ? _target : SceneObject?.GetComponent<Graphic>();
        set
        {
            if (_target != null && _target.TintOwner == this) _target.TintOwner = null;
            _target = value!;
            _targetSet = true;
            if (value != null) value.TintOwner = this;
        }
    }

    /// <summary>True between a press on the control and its release (or a drag that takes it over).</summary>
    public bool IsPressed { get; private set; }


    /// <summary>Interactable itself, enabled, and not switched off by a canvas group above it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform!);

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData data) => IsPressed = false;

    public override void OnDisable() => IsPressed = false;

    /// <summary>The tint of the current state (read by the target graphic when it draws).</summary>
    public Color CurrentTint
    {
        get
        {
            if (Transition != SelectionTransition.ColorTint) return Color.White;
            var c = !Interactable || !CanvasGroup.AllowsInteraction(Transform!) ? Colors.Disabled : IsPressed ? Colors.Pressed : Colors.Normal;
            float k = Colors.Multiplier <= 0 ? 1f : Colors.Multiplier;
            return new Color(MathUtil.Clamp01(c.R * k), MathUtil.Clamp01(c.G * k), MathUtil.Clamp01(c.B * k), MathUtil.Clamp01(c.A * k));
        }
    }
}

/// <summary>A control that runs its click listeners when tapped (a drag cancels the tap).</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    internal readonly List<Toggle> Toggles = new();
    public bool AllowSwitchOff { get; set; }

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in Toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
    }

    public bool AnyOn() => Toggles.Any(t => t.IsOn);
}

/// <summary>An on/off control; its graphic (a check mark) is drawn while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup _group = null!;

    public Graphic Graphic { get; set; } = null!;
    public UiEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup Group
    {
        get => _group;
        set
        {
            _group?.Toggles.Remove(this);
            _group = value;
            if (value != null)
            {
                value.Toggles.Add(this);
                if (_isOn) value.NotifyOn(this);
            }
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { UpdateGraphic(); return; }
        _isOn = value;
        UpdateGraphic();
        if (value) _group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateGraphic() { if (Graphic != null) Graphic.Enabled = _isOn; }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable()) return;
        if (_isOn && _group != null && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle and a handle and set by
/// pressing or dragging along it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _min, _max = 1f, _value;
    private bool _whole;

    public UiEvent<float> OnValueChanged { get; } = new();
    public RectTransform FillRect { get; set; } = null!;
    public RectTransform HandleRect { get; set; } = null!;
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float Value { get => _value; set => Set(value, true); }

    public float NormalizedValue
    {
        get => _max == _min ? 0f : MathUtil.InverseLerp(_min, _max, _value);
        set => Value = MathUtil.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _whole ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        float v = Clamp(value);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Moves the fill and the handle to the value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (FillRect != null)
        {
            if (FillRect.GetComponent<Image>() is { Type: ImageType.Filled } filled)
            {
                filled.FillAmount = n;
                FillRect.AnchorMin = Vector2.Zero;
                FillRect.AnchorMax = Vector2.One;
            }
            else
            {
                var amin = Vector2.Zero; var amax = Vector2.One;
                if (Reversed) amin = With(amin, axis, 1 - n); else amax = With(amax, axis, n);
                FillRect.AnchorMin = amin;
                FillRect.AnchorMax = amax;
            }
        }
        if (HandleRect != null)
        {
            float p = Reversed ? 1 - n : n;
            HandleRect.AnchorMin = With(axis == 0 ? new Vector2(0, 0) : new Vector2(0, 0), axis, p);
            HandleRect.AnchorMax = With(axis == 0 ? new Vector2(0, 1) : new Vector2(1, 0), axis, p);
        }
    }

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    /// <summary>The rectangle the pointer moves along: the handle's parent, else the fill's, else the slider's own.</summary>
    private RectTransform? Track =>
        HandleRect?.Parent as RectTransform ?? FillRect?.Parent as RectTransform ?? Transform as RectTransform;

    private void SetFromPointer(Vector2 screen)
    {
        var track = Track;
        if (track == null || !track.ScreenPointToLocal(screen, out var local)) return;
        var r = track.Rect;
        int axis = Axis;
        float size = r.Size[axis];
        if (size <= 0) return;
        float n = MathUtil.Clamp01((local[axis] - r.Min[axis]) / size);
        if (Reversed) n = 1 - n;
        NormalizedValue = n;
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable()) SetFromPointer(data.Position);
    }

    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable()) SetFromPointer(data.Position);
    }
}

/// <summary>
/// Shrinks a control a little while it is held, on top of its tint, so a press is seen under the
/// finger; the scale it had is given back at the release (a drag that takes the press over included).
/// </summary>
public sealed class PressFeedback : Behaviour
{
    private Selectable _control = null!;
    private Vector3 _restScale;
    private bool _shown;

    /// <summary>The scale while pressed, relative to the control's own.</summary>
    public float PressedScale { get; set; } = 0.94f;

    public override void OnLateUpdate()
    {
        _control ??= SceneObject.GetComponent<Selectable>()!;
        bool pressed = _control != null && _control.IsPressed && _control.IsInteractable();
        if (pressed == _shown) return;
        _shown = pressed;
        if (pressed)
        {
            _restScale = Transform.LocalScale;
            Transform.LocalScale = new Vector3(_restScale.X * PressedScale, _restScale.Y * PressedScale, _restScale.Z);
        }
        else Transform.LocalScale = _restScale;
    }

    public override void OnDisable()
    {
        if (_shown) Transform.LocalScale = _restScale;
        _shown = false;
    }
}
