#nullable enable

using Engine.SceneGraph;
using Engine.UI.Events;

namespace Game.Framework.Ui;

// Receives the pointer events of the object it sits on and runs the callbacks that views attach.
public class UI_EventHandler : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler,
    IDragHandler, IBeginDragHandler, IEndDragHandler, IOptionalDragHandler
{
    public Action? OnClickHandler;
    public Action? OnPressedHandler;
    public Action? OnPointerDownHandler;
    public Action? OnPointerUpHandler;
    public Action<PointerEventData>? OnDragHandler;
    public Action<PointerEventData>? OnBeginDragHandler;
    public Action<PointerEventData>? OnEndDragHandler;

    private bool _pressed;

    // Held from pointer down or a drag until the pointer goes up or the drag ends.
    public bool IsPressed => _pressed;

    // A control that binds no drag lets the drag go on to its parents (a button in a scroll view):
    // the drag then cancels the click instead of being swallowed by the button.
    public bool AcceptsDrag => OnDragHandler != null || OnBeginDragHandler != null || OnEndDragHandler != null;

    public virtual void OnPointerClick(PointerEventData eventData) => OnClickHandler?.Invoke();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _pressed = true;
        OnPointerDownHandler?.Invoke();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        OnPointerUpHandler?.Invoke();
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        _pressed = true;
        OnDragHandler?.Invoke(eventData);
    }

    public virtual void OnBeginDrag(PointerEventData eventData) => OnBeginDragHandler?.Invoke(eventData);

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        _pressed = false;
        OnEndDragHandler?.Invoke(eventData);
    }

    public override void OnUpdate()
    {
        if (_pressed) OnPressedHandler?.Invoke();
    }

    public override void OnDisable() => _pressed = false;
}
