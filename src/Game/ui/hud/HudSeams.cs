using Engine;

namespace Game;

// The views' tutorial hooks, and their calls into popups that are built with their own features; a
// popup that is not there yet logs one warning and is skipped.
public static class HudSeams
{
    private static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);

    static HudSeams()
    {
        EngineHost.Resetting += () => s_warned.Clear();
    }

    private static void Missing(string what)
    {
        if (s_warned.Add(what)) Log.Warning($"HUD: {what} skipped (not built yet).");
    }

    // Calls target.method with arguments matched by count and kind (a null fits any reference).
    private static bool Call(object target, string method, params object[] args)
    {
        if (target == null || target is Component { IsDestroyed: true }) return false;
        foreach (var m in target.GetType().GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static))
        {
            if (m.Name != method) continue;
            var ps = m.GetParameters();
            if (ps.Length != args.Length) continue;
            bool fits = true;
            for (int i = 0; i < ps.Length && fits; i++)
                fits = args[i] == null ? !ps[i].ParameterType.IsValueType : ps[i].ParameterType.IsInstanceOfType(args[i]);
            if (!fits) continue;
            try { m.Invoke(m.IsStatic ? null : target, args); }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
            return true;
        }
        return false;
    }

    // True while the tutorial runs and its current row frames the given control.
    public static bool IsTutorialFocus(Define.EFocusType focus) => Managers.Tutorial?.IsFocus(focus) == true;

    // The tutorial hook of a control: closes the focus frame and sends the event after the delay.
    public static bool TutorialHook(Define.EFocusType focus, float delay, Action action)
    {
        if (!IsTutorialFocus(focus)) return false;
        Managers.Tutorial.PerformCloseFocusPopup();
        Managers.Coroutine?.InvokeFunc(action, delay);
        return true;
    }

    // Opens a popup by its class name through the popup stack and calls its SetInfo with the
    // arguments; a popup that is not built yet is skipped with a warning.
    public static UI_Popup ShowPopup(string name, int? sortingOrder = null, params object[] setInfoArgs)
    {
        var popup = Managers.UI.ShowPopupUI(name);
        if (popup == null)
        {
            Missing("popup " + name);
            return null;
        }
        if (sortingOrder is int order && popup.UICanvas != null) popup.UICanvas.SortingOrder = order;
        Call(popup, "SetInfo", setInfoArgs);
        return popup;
    }
}
