using System.Numerics;
using Engine.Diagnostics;
using Engine.SceneGraph;

namespace Engine.UI.Events;

/// <summary>What a pointer handler is told: positions in screen points (y up) and the objects involved.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that received the press (a down or click handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object that receives the drag, or null.</summary>
    public SceneObject PointerDrag { get; internal set; } = null!;
    /// <summary>What the pointer is over now (the hit object, UI or world), or null.</summary>
    public SceneObject PointerCurrentRaycast { get; internal set; } = null!;
    /// <summary>What the pointer was over when pressed.</summary>
    public SceneObject PointerPressRaycast { get; internal set; } = null!;
    public bool Dragging { get; internal set; }
    /// <summary>Still a click candidate: not moved past the drag threshold.</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>Wheel steps this frame (for scroll handlers).</summary>
    public float ScrollDelta { get; internal set; }
    /// <summary>The unscaled time of the press.</summary>
    public double PressTime { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }
public interface IScrollHandler { void OnScroll(PointerEventData data); }

/// <summary>
/// A drag handler that takes drags only when it has a use for them; otherwise the drag goes on up to
/// its parents (a cell in a scroll view lets the view scroll).
/// </summary>
public interface IOptionalDragHandler
{
    bool AcceptsDrag { get; }
}

/// <summary>
/// A drag handler that can move on its own (a list gliding on): a press on it stops it, and a press
/// that stopped it presses nothing beneath.
/// </summary>
public interface IStopsOnPress
{
    /// <summary>Stops any movement; true when it was moving.</summary>
    bool StopOnPress();
}

/// <summary>A tap on the screen: press and release without a drag. OverUI: the press or the release hit a UI graphic.</summary>
public readonly record struct TapEventData(Vector2 Position, bool OverUI, SceneObject Target);

/// <summary>Lets a pointer reach its hit or not (a tutorial that holds the screen); see <see cref="EventSystem.Gate"/>.</summary>
public interface IPointerGate
{
    /// <summary>False keeps the pointer from the hit (null when it hit nothing).</summary>
    bool Allows(Vector2 screenPoint, RaycastResult? hit);
}

/// <summary>
/// Finds world objects under a screen point (colliders, tappable sprites). The game registers one
/// with <see cref="EventSystem.AddWorldHitTester"/>; world hits come after every UI canvas.
/// </summary>
public interface IWorldHitTester
{
    /// <summary>The front-most object under the point, or null.</summary>
    SceneObject HitTest(Vector2 screenPoint);
}

/// <summary>A small UI event list: listeners run in order, each guarded.</summary>
public class UiEvent
{
    private readonly List<Action> _listeners = new();
    public void AddListener(Action listener) { if (listener != null) _listeners.Add(listener); }
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;
    public void Invoke()
    {
        foreach (var l in _listeners.ToArray()) Guard.Run(l, "UI event listener");
    }
}

/// <summary>A UI event list with a value.</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> listener) { if (listener != null) _listeners.Add(listener); }
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;
    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray()) Guard.Run(l, value, "UI event listener");
    }
}
