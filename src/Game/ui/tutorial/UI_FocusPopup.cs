#nullable enable

using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Routines;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;

namespace Game.Ui.Tutorial;

// The tutorial's frame over one control of another view. The dimmed pieces around the frame take the
// taps that miss the control; the control itself is pressed through the hole. The frame follows the
// control when it moves and hides while the control is hidden.
public class UI_FocusPopup : UI_Popup
{
    public enum GameObjects
    {
        GroupObj, FocusGroupObj, SelectObj, BgTopObj, BgLeftObj, BgRightObj, BgBottomObj,
        BgTopLeftObj, BgTopRightObj, BgBottomRightObj, BgBottomLeftObj,
    }

    private const float ShowDelay = 0.1f;
    public const string HandName = "Hand";

    private SceneObject? _groupObj;
    private SceneObject? _selectObj;
    private RectTransform? _focusRectTransform;
    private Routine? _showRoutine;
    private RectTransform? _target;
    private ScrollRect? _heldList;
    private bool _frameReady;
    private Vector2 _placedMin, _placedMax;

    public RectTransform? FocusRectTransform => _focusRectTransform;
    // The control the frame stands over, or null.
    public RectTransform? Target => _target;
    public bool IsFrameShown => _groupObj != null && _groupObj.ActiveSelf;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindObject(typeof(GameObjects));
        _groupObj = GetObject((int)GameObjects.GroupObj);
        _selectObj = GetObject((int)GameObjects.SelectObj);
        _focusRectTransform = GetObject((int)GameObjects.FocusGroupObj)?.Transform as RectTransform;
        _groupObj?.SetActive(false);
        return true;
    }

    public void SetInfo() { }

    // Fits the frame over the target where it stands now, and shows it 0.1 s later.
    public void SetInfoTargetUI(RectTransform? targetRectTransform)
    {
        Init();
        if (targetRectTransform == null || _focusRectTransform == null || _groupObj == null) return;
        targetRectTransform.Canvas?.RootCanvas.Refresh();

        HideUI();
        _target = targetRectTransform;
        // A list holding the control stays put while it is framed: a drag through the hole would
        // otherwise scroll the control out from under the frame, where nothing can reach it.
        _heldList = ListOf(targetRectTransform);
        if (_heldList != null)
        {
            _heldList.StopMovement();
            _heldList.Enabled = false;
        }
        Place();
        _showRoutine = Managers.Coroutine?.InvokeFunc(() =>
        {
            _showRoutine = null;
            _frameReady = true;
            if (Component.IsAlive(this) && SceneObject.ActiveSelf) ShowFrame();
        }, ShowDelay);
    }

    // The frame takes the target's corners under the group. Runs only once SetInfoTargetUI has found
    // the group, the frame and the target.
    private void Place()
    {
        var group = (RectTransform)_groupObj!.Transform;
        var corners = new Vector2[4];
        _target!.GetWorldCorners(corners);
        _placedMin = corners[0];
        _placedMax = corners[2];
        PlaceAt(_focusRectTransform!, group, corners[0], corners[2]);
        PlaceHand(group);
    }

    private void ShowFrame() => _groupObj!.SetActive(IsViewShown(_target));

    // A target that scrolls, slides or is laid out again takes the frame along. A control hidden inside
    // its open view (a hire the coins do not cover yet) keeps the frame where it was; a closed view
    // hides it.
    public override void OnLateUpdate()
    {
        if (_target == null || !_frameReady || _groupObj == null) return;
        if (!IsViewShown(_target))
        {
            if (_groupObj.ActiveSelf) _groupObj.SetActive(false);
            return;
        }
        if (_target.SceneObject.ActiveInHierarchy)
        {
            _target.Canvas?.RootCanvas.Refresh();
            var corners = new Vector2[4];
            _target.GetWorldCorners(corners);
            if (Vector2.Distance(corners[0], _placedMin) + Vector2.Distance(corners[2], _placedMax) > 0.5f) Place();
        }
        if (!_groupObj.ActiveSelf) ShowFrame();
    }

    // The popup or scene view a control belongs to, or null.
    public static UI_Base? ViewOf(Transform? t)
    {
        for (; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is UI_Popup or UI_Scene && !c.IsDestroyed) return (UI_Base)c;
        return null;
    }

    // The control is alive and the view holding it is on screen.
    public static bool IsViewShown([NotNullWhen(true)] RectTransform? target) =>
        target != null && !target.SceneObject.IsDestroyed && ViewOf(target) is { } view && view.SceneObject.ActiveInHierarchy;

    public void ResetRectTransform(RectTransform rectTransform, bool isUI)
    {
        rectTransform.AnchorMin = Vector2.Zero;
        if (isUI)
        {
            rectTransform.AnchorMax = Vector2.One;
            rectTransform.AnchoredPosition = Vector2.Zero;
        }
        else rectTransform.AnchorMax = Vector2.Zero;
        rectTransform.SizeDelta = Vector2.Zero;
    }

    // Sets the rectangle so that its world corners are min and max (the group is not rotated).
    private static void PlaceAt(RectTransform rect, RectTransform parent, Vector2 worldMin, Vector2 worldMax)
    {
        if (!Matrix3x2.Invert(parent.WorldMatrix, out var inv)) return;
        var min = Vector2.Transform(worldMin, inv);
        var max = Vector2.Transform(worldMax, inv);
        var pr = parent.Rect;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = Vector2.Abs(max - min);
        rect.AnchoredPosition = (min + max) / 2 - pr.Min;
    }

    // The hand points up from under the frame, or down from above it when the frame sits low.
    private void PlaceHand(RectTransform group)
    {
        if (_selectObj == null) return;
        var hand = _selectObj.Transform.Find(HandName) as RectTransform;
        if (hand == null) return;
        bool low = _focusRectTransform!.AnchoredPosition.Y < group.Rect.Height / 2;
        hand.AnchorMin = hand.AnchorMax = new Vector2(0.5f, low ? 1 : 0);
        hand.Pivot = new Vector2(0.5f, 1);
        hand.AnchoredPosition = new Vector2(0, low ? -6 : 6);
        hand.LocalRotation = low ? 180f : 0f;
    }

    public void HideUI()
    {
        _groupObj?.SetActive(false);
        if (_showRoutine != null) Managers.Coroutine?.StopRoutine(_showRoutine);
        _showRoutine = null;
        _target = null;
        _frameReady = false;
        if (_heldList != null && !_heldList.IsDestroyed) _heldList.Enabled = true;
        _heldList = null;
    }

    private static ScrollRect? ListOf(Transform? t)
    {
        for (t = t?.Parent; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is ScrollRect { Enabled: true } list && !list.IsDestroyed) return list;
        return null;
    }

    public override void OnDisable() => HideUI();
}

// A pointing hand that taps in place while it is shown.
public class PointerPulse : Behaviour
{
    private Tween? _tween;
    private Vector3 _scale = Vector3.One;
    private bool _scaleKept;

    public override void OnEnable()
    {
        if (!_scaleKept) { _scale = SceneObject.Transform.LocalScale; _scaleKept = true; }
        SceneObject.Transform.LocalScale = _scale;
        _tween = SceneObject.Transform.TweenScale(_scale * 0.85f, 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    public override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
        SceneObject.Transform.LocalScale = _scale;
    }
}
