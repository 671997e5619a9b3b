#nullable enable

using Engine.Diagnostics;
using Engine.SceneGraph;
using Engine.UI;
using Engine.UI.Events;
using Game.Framework.Utils;
using Game.Vocabulary;

namespace Game.Framework.Ui;

// The base of every view. A view names its children by nested enumerations (GameObjects, Texts,
// Buttons, Images, Sliders); binding finds them once by name and Get fetches them by position.
public abstract class UI_Base : InitBase
{
    protected readonly Dictionary<Type, object?[]> _objects = new();

    // Binds one enumeration per element kind; a second enumeration of the same kind throws.
    protected void Bind<T>(Type type) where T : class
    {
        string[] names = Enum.GetNames(type);
        var objects = new object?[names.Length];
        _objects.Add(typeof(T), objects);

        for (int i = 0; i < names.Length; i++)
        {
            objects[i] = typeof(T) == typeof(SceneObject)
                ? Util.FindChild(SceneObject, names[i], true)
                : Util.FindChild<T>(SceneObject, names[i], true);
            if (objects[i] == null)
                Log.Error("Failed to bind(" + names[i] + ")");
        }
    }

    protected void BindObject(Type type) => Bind<SceneObject>(type);
    protected void BindText(Type type) => Bind<Text>(type);
    protected void BindButton(Type type) => Bind<Button>(type);
    protected void BindImage(Type type) => Bind<Image>(type);
    protected void BindSlider(Type type) => Bind<Slider>(type);

    protected T? Get<T>(int idx) where T : class
    {
        if (!_objects.TryGetValue(typeof(T), out var objects)) return null;
        return objects[idx] as T;
    }

    protected SceneObject? GetObject(int idx) => Get<SceneObject>(idx);
    protected Text? GetText(int idx) => Get<Text>(idx);
    protected Button? GetButton(int idx) => Get<Button>(idx);
    protected Image? GetImage(int idx) => Get<Image>(idx);
    protected Slider? GetSlider(int idx) => Get<Slider>(idx);

    // Attaches a callback for one pointer event; binding the same callback twice leaves it attached once.
    public static void BindEvent(SceneObject? go, Action? action = null, Action<PointerEventData>? dragAction = null,
        Define.EUIEvent type = Define.EUIEvent.Click)
    {
        if (go == null) return;
        var evt = Util.GetOrAddComponent<UI_EventHandler>(go);
        switch (type)
        {
            case Define.EUIEvent.Click: AttachOnce(ref evt.OnClickHandler, action); break;
            case Define.EUIEvent.Preseed: AttachOnce(ref evt.OnPressedHandler, action); break;
            case Define.EUIEvent.PointerDown: AttachOnce(ref evt.OnPointerDownHandler, action); break;
            case Define.EUIEvent.PointerUp: AttachOnce(ref evt.OnPointerUpHandler, action); break;
            case Define.EUIEvent.BeginDrag: AttachOnce(ref evt.OnBeginDragHandler, dragAction); break;
            case Define.EUIEvent.Drag: AttachOnce(ref evt.OnDragHandler, dragAction); break;
            case Define.EUIEvent.EndDrag: AttachOnce(ref evt.OnEndDragHandler, dragAction); break;
        }
    }

    private static void AttachOnce<T>(ref T? handlers, T? handler) where T : Delegate
    {
        handlers = (T?)Delegate.Remove(handlers, handler);
        handlers = (T?)Delegate.Combine(handlers, handler);
    }

    // Keeps the tap that hit a view from also acting on the world behind it, for 0.1 s.
    // How long a tap is ignored after a press, so one press never acts twice. Nothing but a modal
    // reveal blocks taps for longer.
    public const float ClickGuardSeconds = 0.1f;

    public static void BlockContinuousInputKey()
    {
        var ui = Managers.UI;
        if (ui == null) return;
        ui.IsUIClick = true;
        Managers.Coroutine?.InvokeFunc(() => ui.IsUIClick = false, ClickGuardSeconds);
    }
}

// A scene view (the HUD, the title view): a canvas without an order of its own.
public abstract class UI_Scene : UI_Base
{
    public override bool Init()
    {
        if (!base.Init()) return false;
        Managers.UI.SetCanvas(SceneObject, false);
        return true;
    }
}

// A popup: its canvas takes the next order of the popup counter when it is made.
public abstract class UI_Popup : UI_Base
{
    public Canvas UICanvas { get; protected set; } = null!;

    public override bool Init()
    {
        if (!base.Init()) return false;
        UICanvas = Managers.UI.SetCanvas(SceneObject, true);
        return true;
    }

    public virtual void ClosePopupUI() => Managers.UI.ClosePopupUI(this);
}

// The full-screen touch block; it starts hidden and UIManager.IsBlockAllClick shows it.
public class UI_TouchBlockLayer : UI_Base
{
    public override bool Init()
    {
        if (!base.Init()) return false;
        SceneObject.SetActive(false);
        return true;
    }
}
