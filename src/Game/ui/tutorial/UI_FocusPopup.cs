#nullable enable

using System.Numerics;
using Engine.Routines;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;

namespace Game.Ui.Tutorial;

// The tutorial's frame over one control of another view. The dimmed pieces around the frame take the
// taps that miss the control; the control itself is pressed through the hole.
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

    public RectTransform? FocusRectTransform => _focusRectTransform;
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
    public void SetInfoTargetUI(RectTransform targetRectTransform)
    {
        Init();
        if (targetRectTransform == null || _focusRectTransform == null || _groupObj == null) return;
        targetRectTransform.Canvas?.RootCanvas.Refresh();

        // The frame takes the target's corners under the group, where it stays put.
        var group = (RectTransform)_groupObj.Transform;
        var corners = new Vector2[4];
        targetRectTransform.GetWorldCorners(corners);
        PlaceAt(_focusRectTransform, group, corners[0], corners[2]);
        PlaceHand(group);

        HideUI();
        if (_showRoutine != null) Managers.Coroutine?.StopRoutine(_showRoutine);
        _showRoutine = Managers.Coroutine?.InvokeFunc(() =>
        {
            _showRoutine = null;
            if (Component.IsAlive(this) && SceneObject.ActiveSelf) _groupObj.SetActive(true);
        }, ShowDelay);
    }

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
    }

    public override void OnDisable()
    {
        _groupObj?.SetActive(false);
    }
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
