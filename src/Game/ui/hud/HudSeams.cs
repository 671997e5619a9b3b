using Engine;

namespace Game;

// The HUD's calls into the world (camera, spawner, shop opening, staff members) and into the
// tutorial. Those parts are built alongside the HUD; a call whose target is not there yet logs one
// warning per member and is skipped.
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

    private static object StageTransition()
    {
        var map = Managers.Map;
        return LateBound.TryGet(map, "StageTransition", out var st) ? st : null;
    }

    private static object SpawningPool() =>
        LateBound.TryGet(Managers.Object, "SpawningPool", out var pool) ? pool : null;

    // Moves the camera to a newly opened staff member; the action runs when the move ends. Without
    // the map the action runs at once, so whatever follows the move still happens.
    public static void CameraMoveToOpenNpc(int templateId, Action completeAction)
    {
        if (!Call(StageTransition(), "CameraMoveToOpenNpc", templateId, completeAction, true))
        {
            Missing("StageTransition.CameraMoveToOpenNpc");
            completeAction?.Invoke();
        }
    }

    // False when the map cannot play the opening.
    public static bool OpenStage(Define.EStageType stageType)
    {
        if (Call(Managers.Map, "OpenStage", stageType)) return true;
        Missing("MapManager.OpenStage");
        return false;
    }

    public static void SpawnWorker(Define.EStageType stageType)
    {
        if (!Call(SpawningPool(), "SpawnWorker", stageType)) Missing("SpawningPool.SpawnWorker");
    }

    // False when there is no spawner to put the customer in.
    public static bool SpawnCustomerInRandomStage()
    {
        if (Call(SpawningPool(), "SpawnCustomerInRandomStage")) return true;
        Missing("SpawningPool.SpawnCustomerInRandomStage");
        return false;
    }

    public static void SpawnConvenienceCustomer()
    {
        if (!Call(SpawningPool(), "SpawnConvenienceCustomer")) Missing("SpawningPool.SpawnConvenienceCustomer");
    }

    public static void SetPinchCamera(float zoom)
    {
        LateBound.TryGet(Managers.Game, "Cam", out var cam);
        if (!Call(cam, "SetPinchCamera", zoom)) Missing("CameraController.SetPinchCamera");
    }

    // The touch controller on the HUD's object (selects staff members by tapping the map).
    public static void SetUpTouchController(SceneObject hud)
    {
        var type = LateBound.GameType("TouchController");
        if (type == null || !typeof(Component).IsAssignableFrom(type))
        {
            Missing("TouchController");
            return;
        }
        var c = hud.Components.FirstOrDefault(type.IsInstanceOfType) ?? hud.AddComponent((Component)Activator.CreateInstance(type));
        Call(c, "SetInfo");
    }

    public static int NpcTemplateId(Npc owner) =>
        LateBound.TryGet(owner, "TemplateId", out var id) && id is int i ? i : 0;

    public static void StartClickedAni(Npc owner)
    {
        if (owner == null) return;
        if (!Call(owner, "StartClickedAni", (object)null)) Missing("Npc.StartClickedAni");
    }

    public static void PerformCloseFocusPopup()
    {
        if (!Call(Managers.Tutorial, "PerformCloseFocusPopup")) Missing("TutorialManager.PerformCloseFocusPopup");
    }

    // True while the tutorial runs and its current row frames the given control.
    public static bool IsTutorialFocus(Define.EFocusType focus)
    {
        var game = Managers.Game;
        if (game == null || game.IsTutorialFinished) return false;
        var row = Managers.Tutorial?.CurrentTutorialData;
        return row != null && row.FocusType == focus;
    }

    // The tutorial hook of a control: closes the focus frame and sends the event after the delay.
    public static bool TutorialHook(Define.EFocusType focus, float delay, Action action)
    {
        if (!IsTutorialFocus(focus)) return false;
        PerformCloseFocusPopup();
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
