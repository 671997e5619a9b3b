#nullable enable

using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Inputs;
using Engine.Physics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI.Events;
using Game.Framework;
using Game.Framework.Utils;
using Game.Vocabulary;

namespace Game.World;

// The main camera: drag to pan, wheel to zoom, kept inside the box around "CameraConstrain";
// glides to a target for the opening sequences. A glide asked for during another runs after it.
public class CameraController : InitBase
{
    public Define.ECameraState State { get; private set; }
#pragma warning disable CS0414 // kept in the camera's record; the follow does not ease yet
    private float smoothSpeed = 5f;
#pragma warning restore CS0414

    private Camera _camera = null!;
    private Transform? _constrain;
    private Vector3 _targetPos;
    private float _targetZoom = Define.CAMERA_PROJECTION_SIZE;
    private bool _dragging;
    private Vector2 _dragWorld;
    private readonly Queue<(SceneObject target, Action finish)> _pendingGlides = new();
    // A panel to bring into the clear once the glides under way have ended (the last one asked).
    private (Rect world, IReadOnlyList<Rect> covered)? _pendingClear;

    public Camera Camera => _camera;
    public float Zoom => _camera?.OrthographicSize ?? 0f;
    public float TargetZoom => _targetZoom;
    public int PendingGlides => _pendingGlides.Count;

    public override bool Init()
    {
        if (!base.Init()) return false;
        State = Define.ECameraState.Normal;
        _camera = SceneObject.GetOrAddComponent<Camera>();
        var c = Util.HexColor(HexColors.CAMERA_BACKGROUND_COLOR);
        _camera.BackgroundColor = c;
        _targetPos = SceneObject.Transform.Position;
        _targetZoom = _camera.OrthographicSize;
        return true;
    }

    private Transform? Constrain
    {
        get
        {
            if (_constrain == null || _constrain.SceneObject.IsDestroyed) _constrain = SceneObject.Find("CameraConstrain")?.Transform;
            return _constrain;
        }
    }

    // The box the camera's centre stays in.
    public Rect ConstrainBox
    {
        get
        {
            var t = Constrain;
            var origin = t?.Position ?? Vector3.Zero;
            var scale = t?.LossyScale ?? Vector3.One;
            var center = new Vector2(origin.X, origin.Y + Define.CONSTRAINT_CAMERA_CENTER_Y * scale.Y);
            var size = new Vector2(Define.CAMERA_CONSTRAIN_SIZE_X * scale.X, Define.CAMERA_CONSTRAIN_SIZE_Y * scale.Y);
            return new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
        }
    }

    // Inside the box, and as far as the box allows with the whole view on the street's art: the camera
    // never shows what lies past the shops at the ends or past the map's edge, whatever the zoom.
    private Vector3 Clamp(Vector3 p)
    {
        var box = ConstrainBox;
        var map = StreetLayout.StreetBounds;
        float hh = _camera != null ? MathF.Max(_camera.OrthographicSize, _targetZoom) : _targetZoom;
        float hw = _camera != null && _camera.OrthographicSize > 0 ? _camera.HalfWidth * hh / _camera.OrthographicSize : hh * Engine.Rendering.Screen.Aspect;
        return new Vector3(ClampAxis(p.X, box.X, box.X + box.Width, map.X + hw, map.X + map.Width - hw),
            ClampAxis(p.Y, box.Y, box.Y + box.Height, map.Y + hh, map.Y + map.Height - hh), p.Z);
    }

    private static float ClampAxis(float v, float boxMin, float boxMax, float mapMin, float mapMax)
    {
        float lo = MathF.Max(boxMin, mapMin), hi = MathF.Min(boxMax, mapMax);
        if (lo > hi) lo = hi = Math.Clamp((mapMin + mapMax) / 2, boxMin, boxMax); // a view wider than the map: its middle
        return Math.Clamp(v, lo, hi);
    }

    // The world rectangle the camera shows.
    public Rect VisibleRect => _camera?.VisibleWorldRect ?? default;

    public void SetPinchCamera(float zoomValue)
    {
        _targetZoom = Math.Clamp(zoomValue, Define.PINCH_CAMERA_CLAMP_MIN, Define.PINCH_CAMERA_CLAMP_MAX);
        if (_camera != null) _camera.OrthographicSize = _targetZoom;
    }

    // Jumps to a place (no glide).
    public void LookAt(Vector2 world)
    {
        _targetPos = Clamp(new Vector3(world.X, world.Y, -10));
        SceneObject.Transform.Position = _targetPos;
    }

    // Glides, if needed, so a world rectangle (a staff panel) lies inside the game area and clear of
    // the screen rectangles given (the HUD), moving as little as it can within the camera's limits.
    public void BringIntoClearView(Rect world, IReadOnlyList<Rect> covered)
    {
        if (_camera == null) return;
        if (State == Define.ECameraState.Targeting)
        {
            // A panel opened during a glide would be left where the glide ends, perhaps under the HUD.
            _pendingClear = (world, covered);
            return;
        }
        var area = Engine.Rendering.Screen.GameArea;
        float ppu = _camera.PixelsPerUnit;
        if (ppu <= 0 || area.Width <= 0) return;
        float margin = 12f * area.Height / Engine.Rendering.Screen.ReferenceHeight;
        var from = SceneObject.Transform.Position;
        float Cost(Vector3 c)
        {
            var s = new Rect(area.Center.X + (world.X - c.X) * ppu - margin, area.Center.Y + (world.Y - c.Y) * ppu - margin,
                world.Width * ppu + 2 * margin, world.Height * ppu + 2 * margin);
            float overlap = 0;
            var inside = Rect.Intersect(s, area);
            overlap += s.Width * s.Height - MathF.Max(0, inside.Width) * MathF.Max(0, inside.Height);
            foreach (var r in covered)
            {
                var i = Rect.Intersect(s, r);
                if (i.Width > 0 && i.Height > 0) overlap += i.Width * i.Height;
            }
            return overlap;
        }
        if (Cost(from) <= 0) return;
        // Nearest clear place first; with none, the place with the least covered.
        var best = from;
        float bestCost = Cost(from), bestDist = 0;
        float step = 0.25f, reachX = _camera.HalfWidth * 2, reachY = _camera.OrthographicSize * 2;
        for (float dx = -reachX; dx <= reachX; dx += step)
            for (float dy = -reachY; dy <= reachY; dy += step)
            {
                var c = Clamp(new Vector3(from.X + dx, from.Y + dy, -10));
                float cost = Cost(c), dist = Vector2.DistanceSquared(new Vector2(c.X, c.Y), new Vector2(from.X, from.Y));
                if (cost < bestCost - 0.01f || (MathF.Abs(cost - bestCost) <= 0.01f && dist < bestDist))
                {
                    best = c; bestCost = cost; bestDist = dist;
                }
            }
        if (Vector3.Distance(best, from) < 0.01f) return;
        State = Define.ECameraState.Targeting;
        _dragging = false;
        SceneObject.Transform.TweenMove(best, 0.3f).SetEase(Ease.OutSine).SetTarget(this).OnComplete(() =>
        {
            State = Define.ECameraState.Normal;
            _targetPos = SceneObject.Transform.Position;
            NextAfterGlide();
        });
    }

    public void MoveCameraToTarget(SceneObject targetObject, Action finishAction)
    {
        if (State == Define.ECameraState.Targeting)
        {
            _pendingGlides.Enqueue((targetObject, finishAction));
            return;
        }
        State = Define.ECameraState.Targeting;
        _dragging = false;
        var p = targetObject != null && !targetObject.IsDestroyed ? targetObject.Transform.Position : SceneObject.Transform.Position;
        // The glide ends where the camera may stand, and no further out than the outer shops' middles
        // and the rows of staff: an opening shows its shop, not the lawn beside it.
        var end = Clamp(new Vector3(Math.Clamp(p.X, StreetLayout.ShopX(0), StreetLayout.ShopX(3)),
            Math.Clamp(p.Y, -1f, 5f), -10));
        SceneObject.Transform.TweenMove(end, 0.3f).SetEase(Ease.OutSine).SetTarget(this).OnComplete(() =>
        {
            State = Define.ECameraState.Normal;
            _targetPos = SceneObject.Transform.Position;
            Guard.Run(finishAction, "Camera glide follow-up");
            NextAfterGlide();
        });
    }

    // The glide queued next, or else the panel left waiting for the clear.
    private void NextAfterGlide()
    {
        if (_pendingGlides.Count > 0)
        {
            var (t, f) = _pendingGlides.Dequeue();
            MoveCameraToTarget(t, f);
        }
        else if (_pendingClear is { } clear)
        {
            _pendingClear = null;
            BringIntoClearView(clear.world, clear.covered);
        }
    }

    public override void OnDestroy()
    {
        // Follow-ups change the game's state: they run even when the glide cannot.
        Tweens.Kill(this);
        while (_pendingGlides.Count > 0) Guard.Run(_pendingGlides.Dequeue().finish, "Camera glide follow-up");
    }

    private Action<float>? _wheelZoom;

    // The HUD's zoom slider takes the wheel, so its knob follows and the zoom is saved its way.
    public void SetWheelZoomHandler(Action<float> handler) => _wheelZoom = handler;

    // The wheel goes through the zoom slider when there is one; without a HUD it keeps the saved zoom
    // the same way.
    private void WheelZoom(float delta)
    {
        if (_wheelZoom != null && _wheelZoom.Target is not Component { IsDestroyed: true }) { _wheelZoom(delta); return; }
        var game = Managers.Game;
        float zoom = Math.Clamp((game?.CameraZoom ?? _targetZoom) + delta, Define.PINCH_CAMERA_CLAMP_MIN, Define.PINCH_CAMERA_CLAMP_MAX);
        if (game != null) game.CameraZoom = zoom;
        SetPinchCamera(zoom);
    }

    private bool PointerOverUI => EventSystem.Current != null && EventSystem.Current.IsPressOverUI;

    public override void OnLateUpdate()
    {
        if (_camera == null) return;
        float dt = Engine.Timing.Time.UnscaledDeltaTime;
        if (State == Define.ECameraState.Targeting) return;

        float wheel = Input.Wheel;
        bool popup = Managers.UI?.IsPopupOn == true;
        if (wheel != 0 && !popup) WheelZoom(-wheel);
        float k = 1f - MathF.Exp(-Define.PINCH_CAMERA_DAMPING * dt);
        _camera.OrthographicSize += (_targetZoom - _camera.OrthographicSize) * k;
        if (MathF.Abs(_camera.OrthographicSize - _targetZoom) < 0.001f) _camera.OrthographicSize = _targetZoom;

        var pos = SceneObject.Transform.Position;
        if (Input.PointerPressed && !PointerOverUI && !popup)
        {
            _dragging = true;
            _dragWorld = ToWorld(Input.PointerPosition, _targetPos);
        }
        if (_dragging && Input.PointerHeld && !PointerOverUI)
        {
            // The world point pressed stays under the pointer.
            var now = ToWorld(Input.PointerPosition, _targetPos);
            var delta = _dragWorld - now;
            _targetPos = Clamp(_targetPos + new Vector3(delta.X, delta.Y, 0));
        }
        if (!Input.PointerHeld) _dragging = false;
        _targetPos = Clamp(_targetPos);
        float kd = 1f - MathF.Exp(-Define.DRAG_CAMERA_DAMPING * dt);
        var next = pos + (_targetPos - pos) * kd;
        if (Vector3.Distance(next, _targetPos) < 0.001f) next = _targetPos;
        SceneObject.Transform.Position = Clamp(new Vector3(next.X, next.Y, -10));
    }

    // The world point under a screen point, with the camera centred at centre.
    private Vector2 ToWorld(Vector2 screen, Vector3 centre)
    {
        var area = Engine.Rendering.Screen.GameArea;
        float ppu = area.Height / (_targetZoom * 2f);
        if (ppu <= 0) return new Vector2(centre.X, centre.Y);
        var c = area.Center;
        return new Vector2(centre.X + (screen.X - c.X) / ppu, centre.Y + (screen.Y - c.Y) / ppu);
    }
}

// Turns a tap on the map into selecting a staff member, or deselecting on empty floor.
public class TouchController : InitBase
{
    public void SetInfo()
    {
        EventSystem.Tapped -= HandlerFingerTap;
        EventSystem.Tapped += HandlerFingerTap;
    }

    public override void OnDestroy() => EventSystem.Tapped -= HandlerFingerTap;

    public void HandlerFingerTap(TapEventData tap)
    {
        var ui = Managers.UI;
        if (ui == null || ui.IsUIClick || ui.IsPopupOn || tap.OverUI) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var w = cam.ScreenToWorld(tap.Position);
        var hit = Physics2D.OverlapPointByPriority(new Vector2(w.X, w.Y),
            Layers.Mask(LayerNames.LAYER_NAME_CUSTOMER, LayerNames.LAYER_NAME_GROUP_CUSTOMER, LayerNames.LAYER_NAME_PLAYER),
            Layers.Mask(LayerNames.LAYER_NAME_OBSTACLE));
        if (hit != null)
        {
            var npc = hit.SceneObject.GetComponent<Npc>();
            if (npc != null) Managers.Npc.ClickedNpcObj(npc.TemplateId);
            return;
        }
        Managers.Npc.DeclickedNpc();
    }
}
