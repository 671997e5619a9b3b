/*
 * Runs three countdowns around customers: the wave timer on the HUD and two gauges shown above a
 * customer. The wave timer spawns from a routine and changes its interval when the customer boost
 * broadcasts its start or finish. The other two count in OnUpdate, hide themselves when full and
 * call a finish handler once. On those two, FinishGauge completes the wait, while Hide cancels it
 * without calling the handler. Init has to run first on each, as it binds the images and hides the
 * two customer gauges.
 */
#nullable enable

using System.Collections;
using System.Numerics;
using Engine.Rendering;
using Engine.Routines;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Vocabulary;
using Game.World;

namespace Game.Ui.Hud;

// The customer spawn timer: a wave every 10 s, every 2 s while the customer boost runs.
public class UI_CustomerGauge : UI_Base
{
    public enum Images { FullGaugeImage }

#pragma warning disable CS0169, CS0414 // kept in the gauge's record; the spawn gauge runs on its routine
    /// <summary>
    /// Seconds since the current wait began. CoSpawn zeroes it and OnUpdate advances it for the
    /// bar; the wave itself is timed by WaitSeconds.
    /// </summary>
    private float _currentTime;
    private float _defaultIntervalTime;
    /// <summary>
    /// The interval in force: the default, or a fifth of it while the customer boost runs. CoSpawn
    /// reads it at the start of each wait.
    /// </summary>
    private float _finalTotalIntervalTime;
    private float _increaseTime;
    private bool _isStartGauge;
#pragma warning restore CS0169, CS0414
    private Image? _fullImg;
    private Routine? _spawnRoutine;

    public float IntervalInForce => _finalTotalIntervalTime;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindImage(typeof(Images));
        _fullImg = GetImage((int)Images.FullGaugeImage);
        _defaultIntervalTime = Define.DEFAULT_CUSTOMER_INTERVAL;
        _increaseTime = Define.DEFAULT_CUSTOMER_GAUGE_INCREASE_TIME;
        Managers.Game.OnBoostGaugeBroadcastEvent += HandleBoostGaugeBroadcastEvent;
        return true;
    }

    public override void OnDestroy()
    {
        // The game's event would otherwise keep calling a destroyed timer, which would go on
        // spawning a wave at each boost start.
        if (Managers.Game != null) Managers.Game.OnBoostGaugeBroadcastEvent -= HandleBoostGaugeBroadcastEvent;
    }

    public void SetInfo()
    {
        _finalTotalIntervalTime = _defaultIntervalTime;
        // A repeated SetInfo replaces the running loop; two loops side by side would double the
        // waves.
        _spawnRoutine?.Stop();
        _spawnRoutine = StartRoutine(CoSpawn());
    }

    private IEnumerator CoSpawn()
    {
        while (true)
        {
            _currentTime = 0;
            // The wait keeps the length it began with. A new interval therefore counts from the
            // next wait on, not for the one under way.
            yield return new WaitSeconds(_finalTotalIntervalTime);
            CreateCustomerAllStage();
        }
    }

    // The bar shows how far the wait for the next wave has come.
    public override void OnUpdate()
    {
        if (_fullImg == null || _spawnRoutine == null) return;
        _currentTime += Engine.Timing.Time.DeltaTime;
        // The clamp matters when the interval shrinks during a wait: 3 s into a 10 s wait, a boost
        // makes the ratio 3 / 2, shown as a full bar. An interval of zero also shows full and
        // avoids the division.
        _fullImg.FillAmount = _finalTotalIntervalTime > 0 ? Math.Clamp(_currentTime / _finalTotalIntervalTime, 0f, 1f) : 1f;
    }

    public void CreateCustomerAllStage()
    {
        var pool = Managers.Object.SpawningPool;
        // With no spawning pool the wave is skipped, and the loop goes on to the next wait.
        if (pool == null) return;
        pool.SpawnConvenienceCustomer();
        pool.SpawnBakeryCustomer();
        pool.SpawnWellbeingCustomer();
        pool.SpawnCandyCustomer();
    }

    public void HandleBoostGaugeBroadcastEvent(Define.EBoostGaugeType type, Define.EBoostGaugeState state)
    {
        if (type != Define.EBoostGaugeType.CustomerBoostGauge) return;
        if (state == Define.EBoostGaugeState.BoostStart)
        {
            // This wave comes at once, outside the routine, because the wait already running still
            // ends at its old time; the 2 s waits follow after it.
            CreateCustomerAllStage();
            _finalTotalIntervalTime = _defaultIntervalTime / 5f;
        }
        else if (state == Define.EBoostGaugeState.BoostFinish)
            _finalTotalIntervalTime = _defaultIntervalTime;
    }
}

// The round gauge above a customer waiting at a staff member.
public class UI_CircleGauge : UI_Base
{
    public enum GameObjects { CircleBG, CircleGauge, CircleLine, Coin }

    private Creature? _owner;
    private Image? _circleImg;
    private SceneObject? _coinObj;
    private bool _isStartCountdown;
    private float _currentFillAmount;
    private float _currentTime;
    private float _totalTime;
    private Action? _finishHandlerl;

    public Creature? Owner { get => _owner; set => _owner = value; }
    public bool IsCounting => _isStartCountdown;
    public float TotalTime => _totalTime;
    public float Fill => _circleImg?.FillAmount ?? 0f;

    public override bool Init()
    {
        if (!base.Init()) return false;
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas != null) canvas.WorldCamera = Camera.Main!;
        BindObject(typeof(GameObjects));
        _circleImg = GetObject((int)GameObjects.CircleGauge)?.GetComponent<Image>();
        _coinObj = GetObject((int)GameObjects.Coin);
        _coinObj?.SetActive(false);
        // The gauge stays hidden until StartWaitingGauge switches it on, so Init must not come
        // after that call.
        SceneObject.SetActive(false);
        return true;
    }

    // A wait of zero or less is over at once.
    public void StartWaitingGauge(float time, Action finishHandler)
    {
        SceneObject.SetActive(true);
        _totalTime = time;
        _currentTime = 0;
        if (_circleImg != null) _circleImg.FillAmount = 0;
        // The handler has to be stored before the zero check below, since FinishGauge may then
        // call it before this method returns.
        _finishHandlerl = finishHandler;
        _isStartCountdown = true;
        // Written as a negation so that NaN also ends at once. OnUpdate therefore divides by a
        // positive time.
        if (!(time > 0)) FinishGauge();
    }

    public override void OnUpdate()
    {
        if (!_isStartCountdown) return;
        _currentTime += Engine.Timing.Time.DeltaTime;
        // Fill is elapsed over total, so 1.5 s of a 6 s wait shows a quarter. The clamp makes the
        // last frame exactly 1.
        _currentFillAmount = Math.Clamp(_currentTime / _totalTime, 0f, 1f);
        if (_circleImg != null) _circleImg.FillAmount = _currentFillAmount;
        if (_currentFillAmount >= 1f) FinishGauge();
    }

    public void FinishGauge()
    {
        _isStartCountdown = false;
        SceneObject.SetActive(false);
        _coinObj?.SetActive(false);
        var handler = _finishHandlerl;
        // The handler is cleared before it is called, so it may start a new wait on this same
        // gauge without that new handler being wiped, and a second FinishGauge calls nothing.
        _finishHandlerl = null;
        handler?.Invoke();
    }

    public void Hide()
    {
        _isStartCountdown = false;
        // Dropping the handler makes this a cancel: a later FinishGauge can't complete the
        // abandoned wait.
        _finishHandlerl = null;
        SceneObject.SetActive(false);
    }
}

// The gauge above a customer at a counter: the product's picture, filling over the pay time,
// five times faster while that counter's boost runs.
public class UI_PaidGauge : UI_Base
{
    public enum GameObjects { BG, Gauge, Line }
    public enum Images { PurchaseProductImg }

    private Customer? _owner;
    private Image? _circleImg;
    private bool _isStartCountdown;
    private float _currentFillAmount;
    private float _currentTime;
    private float _totalTime;
    private float _defaultPayWaitTotalTime;
    private float _boostWaitTotalTime;
    private RectTransform? _rectTransform;
    private Vector3 _originalScale;
    private Vector3 _halfScale;
    private Action? _finishHandler;

    public bool IsCounting => _isStartCountdown;
    /// <summary>
    /// Chosen in OnUpdate, so until the first counted frame it still holds the value of the wait
    /// before, or 0.
    /// </summary>
    public float TotalTime => _totalTime;
    public float Fill => _circleImg?.FillAmount ?? 0f;
    public Image? ProductImage => GetImage((int)Images.PurchaseProductImg);

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindObject(typeof(GameObjects));
        BindImage(typeof(Images));
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas != null) canvas.WorldCamera = Camera.Main!;
        _circleImg = GetObject((int)GameObjects.Gauge)?.GetComponent<Image>();
        _rectTransform = SceneObject.Transform as RectTransform;
        SceneObject.SetActive(false);
        return true;
    }

    /// <summary>
    /// Must run before ShowPayGauge and StartPayGauge: they take their scale, product and counter
    /// from what is stored here.
    /// </summary>
    public void SetInfo(Customer owner)
    {
        _owner = owner;
        _originalScale = new Vector3(0.008f, 0.008f, 1);
        _halfScale = new Vector3(0.004f, 0.004f, 1);
    }

    /// <summary>
    /// Shows the empty gauge at half size with the product's picture. StartPayGauge later enlarges
    /// it and begins the count. The elapsed time is zeroed here and not there, so each payment
    /// needs this call first.
    /// </summary>
    public void ShowPayGauge()
    {
        SceneObject.SetActive(true);
        SceneObject.Transform.LocalScale = _halfScale;
        _currentTime = 0;
        if (_circleImg != null) _circleImg.FillAmount = 0;
        string? key = null;
        // Cook-zone purchases are looked up as recipes and the others as ingredients, since the
        // two kinds keep their picture names in separate tables.
        if (_owner != null && Customer.IsCookZoneId(_owner.PurchasedNpcTempateId))
        {
            if (Managers.Data.NpcRecipeDic.TryGetValue(_owner.PurhcasedProductTemplateId, out var r)) key = r.SlotImageName;
        }
        else if (_owner != null && Managers.Data.NpcIngredientDic.TryGetValue(_owner.PurhcasedProductTemplateId, out var ing))
            key = ing.IconImageName;
        var img = ProductImage;
        // Without a name the sprite is set to null, so the picture of an earlier product doesn't
        // stay.
        if (img != null) img.Sprite = (key == null ? null : Managers.Resource.Load<Sprite>(key))!;
    }

    // A pay time of zero or less is over at once.
    public void StartPayGauge(float time, Action finishHandler)
    {
        SceneObject.SetActive(true);
        SceneObject.Transform.LocalScale = _originalScale;
        _defaultPayWaitTotalTime = time;
        _boostWaitTotalTime = time / 5f;
        _finishHandler = finishHandler;
        _isStartCountdown = true;
        if (!(time > 0)) FinishGauge();
    }

    public override void OnUpdate()
    {
        if (!_isStartCountdown) return;
        int counter = _owner?.GetTargetNpcTempateId() ?? -1;
        // The total is chosen again each frame, while the elapsed seconds stay. With a 10 s pay
        // time, 1 s shows 0.1; when the boost starts the total is 2 s and the same second shows
        // 0.5. With no owner the counter id is -1.
        _totalTime = Managers.Npc.GetConvenienceCounterBoostGaugeState(counter) == Define.EBoostGaugeState.Boosting
            ? _boostWaitTotalTime : _defaultPayWaitTotalTime;
        _currentTime += Engine.Timing.Time.DeltaTime;
        _currentFillAmount = Math.Clamp(_currentTime / _totalTime, 0f, 1f);
        if (_circleImg != null) _circleImg.FillAmount = _currentFillAmount;
        if (_currentFillAmount >= 1f) FinishGauge();
    }

    public void FinishGauge()
    {
        _isStartCountdown = false;
        SceneObject.SetActive(false);
        var handler = _finishHandler;
        // Cleared before the call, so a handler that starts the next payment on this gauge keeps
        // its own handler.
        _finishHandler = null;
        handler?.Invoke();
    }

    public void Hide()
    {
        _isStartCountdown = false;
        // Cancels the payment: the count stops and the finish handler is dropped without being
        // called.
        _finishHandler = null;
        SceneObject.SetActive(false);
    }
}
