#nullable enable

using System.Numerics;
using System.Reflection;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework.Utils;
using Game.Ui.Hud;
using Game.Vocabulary;

namespace Game.Framework.Ui;

// Owns the screen-space views of the game scene: the scene view, the popups on a stack with rising
// drawing orders and the overlay layers.
public class UIManager
{
    private int _pupupOrder = SortingOrderLayers.UI_NORMAL_POPUPS;
    private readonly Stack<UI_Popup> _popupStack = new();
    private UI_Scene _sceneUI = null!;
    private bool _isUIClick;
    private bool _isBlockAllClick;
    private UI_RewardParticleLayer _rewardParticleLayer = null!;
    private UI_AlertNotificationLayer _alertNotiLayer = null!;
    // Reward pictures and alerts asked for before their layers exist (a level-up during the scene's
    // set-up); the rewards themselves are already credited.
    private readonly List<(Define.ECurrencyType kind, double value)> _pendingRewards = new();
    private readonly List<Define.EGameAlertNotiType> _pendingAlerts = new();
    private UI_TouchBlockLayer _touchBlockLayer = null!;
    private readonly Dictionary<string, UI_Popup> _popups = new(StringComparer.Ordinal);

    public void Init() { }

    public bool IsPopupOn => _popupStack.Count > 0;
    public int PopupCount => _popupStack.Count;
    public int PopupOrder => _pupupOrder;
    public UI_Popup? TopPopup => _popupStack.Count > 0 ? _popupStack.Peek() : null;

    /// <summary>
    /// UI_Base.BlockContinuousInputKey raises this flag and lowers it again 0.1 s later.
    /// </summary>
    public bool IsUIClick { get => _isUIClick; set => _isUIClick = value; }

    public bool IsBlockAllClick
    {
        get => _isBlockAllClick;
        set
        {
            _isBlockAllClick = value;
            // The flag is stored even when no live layer exists; only the visible block depends on
            // the layer.
            if (Component.IsAlive(_touchBlockLayer)) _touchBlockLayer.SceneObject.SetActive(value);
        }
    }

    public UI_Scene SceneUI { get => _sceneUI; set => _sceneUI = value; }
    public UI_RewardParticleLayer RewardParticleLayer
    {
        get => _rewardParticleLayer;
        set
        {
            _rewardParticleLayer = value;
            // Assigning null or a dead layer leaves the queue untouched, so the rewards wait for
            // the next live one.
            if (!Component.IsAlive(value) || _pendingRewards.Count == 0) return;
            // Copied and emptied before the calls, so a call that leads back here cannot change a
            // list being enumerated or deliver a reward twice.
            var pending = _pendingRewards.ToArray();
            _pendingRewards.Clear();
            foreach (var (kind, amount) in pending) value.SetInfo(kind, amount);
        }
    }

    public UI_AlertNotificationLayer AlertNotiLayer
    {
        get => _alertNotiLayer;
        set
        {
            _alertNotiLayer = value;
            if (!Component.IsAlive(value) || _pendingAlerts.Count == 0) return;
            var pending = _pendingAlerts.ToArray();
            _pendingAlerts.Clear();
            foreach (var type in pending) value.ShowToast(type);
        }
    }

    public int PendingRewardCount => _pendingRewards.Count;
    public UI_TouchBlockLayer TouchBlockLayer { get => _touchBlockLayer; set => _touchBlockLayer = value; }

    // The container of the game scene's views, made when the scene has none.
    public SceneObject Root => SceneObject.Find("@UI_Root") ?? new SceneObject("@UI_Root");

    // A screen canvas with override sorting, a 1080×1920 scaler and pointer hits; with sort it takes
    // the popup counter's value and the counter goes up by one.
    public Canvas SetCanvas(SceneObject go, bool sort)
    {
        // Components already on the object are reused, so a template may bring its own canvas; a
        // repeated call with sort still takes another order.
        var canvas = Util.GetOrAddComponent<Canvas>(go);
        canvas.RenderMode = CanvasRenderMode.ScreenSpace;
        canvas.OverrideSorting = true;
        var scaler = Util.GetOrAddComponent<CanvasScaler>(go);
        scaler.ReferenceResolution = new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight);
        Util.GetOrAddComponent<CanvasHitTester>(go);
        if (sort)
        {
            canvas.SortingOrder = _pupupOrder;
            _pupupOrder++;
        }
        return canvas;
    }

    #region Views

    public T? ShowSceneUI<T>(string? name = null) where T : UI_Scene, new()
    {
        if (string.IsNullOrEmpty(name)) name = typeof(T).Name;
        var go = Managers.Resource.Instantiate(name);
        if (go == null) return null;
        var sceneUI = Util.GetOrAddComponent<T>(go);
        _sceneUI = sceneUI;
        go.Transform.SetParent(Root.Transform, false);
        return sceneUI;
    }

    public T? MakeSubItem<T>(Transform? parent = null, string? name = null, bool pooling = false) where T : Component, new()
    {
        if (string.IsNullOrEmpty(name)) name = typeof(T).Name;
        var go = Managers.Resource.Instantiate(name, parent, pooling);
        if (go == null) return null;
        go.Transform.SetParent(parent!, false);
        return Util.GetOrAddComponent<T>(go);
    }

    #endregion

    #region Popups

    // Every popup class of the loaded assemblies.
    public static IEnumerable<Type> PopupTypes()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
                if (t.IsClass && !t.IsAbstract && t.IsSubclassOf(typeof(UI_Popup))) yield return t;
        }
    }

    // Makes every popup once and hides them all again; the counter ends where it started.
    public void CacheAllPopups()
    {
        // Must come first: a dead entry left in _popups would pass for a cached popup and keep a
        // new one from being made.
        ForgetDeadPopups();
        foreach (var type in PopupTypes().OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            // A popup already in the dictionary needs no template lookup; for the others a missing
            // template skips that one class and the loop goes on.
            if (!_popups.ContainsKey(type.Name) && Managers.Resource.Load<Template>(type.Name) == null)
            {
                Log.Warning($"Popup \"{type.Name}\" has no template yet; it is not made.");
                continue;
            }
            CachePopupUI(type);
        }
        CloseAllPopupUI();
    }

    // Popups of a scene that has ended are gone with it; the next scene makes its own.
    private void ForgetDeadPopups()
    {
        // The keys are copied to an array first, because the loop removes from the dictionary that
        // the query reads.
        foreach (var key in _popups.Where(p => !Component.IsAlive(p.Value)).Select(p => p.Key).ToArray())
            _popups.Remove(key);
        if (_popupStack.Any(p => !Component.IsAlive(p)))
        {
            // A stack enumerates from the top down, so it is reversed to push the survivors bottom
            // first and keep their order. With three entries of which one is alive, the counter
            // drops by 3 - 1 = 2.
            var alive = _popupStack.Reverse().Where(Component.IsAlive).ToArray();
            _pupupOrder -= _popupStack.Count - alive.Length;
            _popupStack.Clear();
            foreach (var p in alive) _popupStack.Push(p);
        }
    }

    public void CachePopupUI(Type type)
    {
        if (!_popups.TryGetValue(type.Name, out var popup))
        {
            var go = Managers.Resource.Instantiate(type.Name, Root.Transform);
            if (go == null) return;
            popup = GetOrAddPopup(go, type);
            _popups[type.Name] = popup;
        }
        _popupStack.Push(popup);
    }

    private static UI_Popup GetOrAddPopup(SceneObject go, Type type)
    {
        foreach (var c in go.Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return (UI_Popup)c;
        return (UI_Popup)go.AddComponent((Component?)Activator.CreateInstance(type)!);
    }

    // Opens a popup under the root. An open popup shown again is pushed a second time.
    public T? ShowPopupUI<T>(string? name = null) where T : UI_Popup
    {
        if (string.IsNullOrEmpty(name)) name = typeof(T).Name;
        if (!_popups.TryGetValue(name, out var popup))
        {
            var go = Managers.Resource.Instantiate(name);
            if (go == null) return null;
            popup = GetOrAddPopup(go, typeof(T));
            _popups[name] = popup;
        }
        _popupStack.Push(popup);
        popup.SceneObject.Transform.SetParent(Root.Transform, false);
        popup.SceneObject.SetActive(true);
        _pupupOrder++;
        if (popup.UICanvas != null) popup.UICanvas.SortingOrder = _pupupOrder;
        return popup as T;
    }

    public UI_Popup? GetPopupUI(string key) => key != null && _popups.TryGetValue(key, out var p) ? p : null;

    public void ClosePopupUI(UI_Popup popup)
    {
        if (_popupStack.Count == 0) return;
        // Closing out of order is refused with a warning and changes nothing, because the counter
        // and the stack can only be unwound from the top.
        if (_popupStack.Peek() != popup)
        {
            Log.Warning("Close Popup Failed!");
            return;
        }
        ClosePopupUI();
    }

    public void ClosePopupUI()
    {
        if (_popupStack.Count == 0) return;
        var popup = _popupStack.Pop();
        // The object is hidden, not destroyed, and stays in _popups for the next showing. An entry
        // whose popup has died is still popped and counted down.
        if (Component.IsAlive(popup)) popup.SceneObject.SetActive(false);
        _pupupOrder--;
    }

    public void CloseAllPopupUI()
    {
        while (_popupStack.Count > 0) ClosePopupUI();
        // Goes through the property rather than the field, so the touch block layer is hidden
        // along with the flag.
        if (IsBlockAllClick) IsBlockAllClick = false;
    }

    public void CloseAllPopupAndToHome()
    {
        CloseAllPopupUI();
        // The menu switch happens only while the scene view is a live UI_GameScene; in other
        // scenes just the popups close.
        if (_sceneUI is UI_GameScene hud && Component.IsAlive(hud)) hud.OnClickMenuBtn(Define.EGameMenu.HomeMenu);
    }

    #endregion

    #region Overlay layers

    // Grants a coin or gem reward: the balance changes now and is saved at the end of this frame;
    // the flying icons that follow are only its picture. A reward below 1 credits nothing. A picture
    // asked for before the layer exists flies once the layer is made.
    public void CreateRewardCurrencyParticle(Define.ECurrencyType currencyType, double rewardCount)
    {
        if (rewardCount >= 1) Managers.Game?.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, currencyType, rewardCount);
        if (Component.IsAlive(_rewardParticleLayer)) _rewardParticleLayer.SetInfo(currencyType, rewardCount);
        else _pendingRewards.Add((currencyType, rewardCount));
    }

    // Pictures still waiting for a layer that will not come; their rewards were credited already.
    public void ForgetPendingRewardPictures() => _pendingRewards.Clear();

    public void ShowAlertToastNoti(Define.EGameAlertNotiType notiType)
    {
        // Alerts without a live layer wait until AlertNotiLayer is assigned, then show in the
        // order they were asked for.
        if (Component.IsAlive(_alertNotiLayer)) _alertNotiLayer.ShowToast(notiType);
        else _pendingAlerts.Add(notiType);
    }

    #endregion
}
