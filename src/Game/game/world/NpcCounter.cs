/*
 * Queues customers and starts their payments while fewer are running than there were workers at
 * the wait points. StartWork adds a customer and recounts the workers, OnLateUpdate moves the
 * first in line to StartCalculate, and FinishWork frees the place again. Refresh loads the price
 * and the pay time. Apart from this, a tap feeds the boost gauge, and worker events, subscribed in
 * Init and dropped in OnDestroy, start and stop the counter's jumping.
 */
#nullable enable

using Engine.SceneGraph;
using Engine.Tweening;
using Game.Framework;
using Game.Ui.Hud;
using Game.Vocabulary;

namespace Game.World;

// A shop's pay counter: customers queue, the worker behind it serves at most one more per frame.
public class NpcCounter : Npc
{
    private readonly Queue<Customer> customers = new();
    /// <summary>
    /// How many payments may run at once: the wait points with a worker, as counted at the last
    /// StartWork. It is 0 before the first customer.
    /// </summary>
    private int _maxCalcuateCount;
    /// <summary>
    /// Payments running now: StartCalculate adds one, FinishWork takes one off.
    /// </summary>
    private int _calcualteCount;
    public WorkerWaitPoint[] WorkerWaitPoints = Array.Empty<WorkerWaitPoint>();
    private Customer _calculateCustomer = null!;
#pragma warning disable CS0414 // kept in the counter's record; a tap does not shorten the work yet
    private float _clickDecreaseTime;
#pragma warning restore CS0414
    private UI_CounterBoostGauge? _boostGauge;
    private Tween? _boostAniTween;

    public int QueueCount => customers.Count;
    public int CalculateCount => _calcualteCount;
    public UI_CounterBoostGauge? BoostGauge => _boostGauge;
    public bool IsBoostAnimating => _boostAniTween != null && _boostAniTween.IsActive;
    // Customers handed over so far (diagnostics).
    public int HandedOver { get; private set; }

    public override void Init(int templateId)
    {
        base.Init(templateId);
        _boostGauge = SceneObject.GetComponentInChildren<UI_CounterBoostGauge>(true);
        _boostGauge?.Init();
        WorkerWaitPoints = SceneObject.GetComponentsInChildren<WorkerWaitPoint>(true);
        foreach (var w in WorkerWaitPoints) w.SceneObject.SetActive(false);
        _clickDecreaseTime = 0.8f;
        Managers.Game.OnWorkerBroadcastEvent += HandleWorkerBroadcastEvent;
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        // The game manager may already be gone when the counter is destroyed.
        if (Managers.Game != null) Managers.Game.OnWorkerBroadcastEvent -= HandleWorkerBroadcastEvent;
    }

    public override void SetInfo()
    {
        _boostGauge?.SetInfo(this);
        Refresh();
    }

    // The pay time is the manager worker's, whatever refreshes it (also a counter's own opening).
    public override void Refresh()
    {
        _currentLevelIndex = Managers.Npc.GetNpcCurrentLevelIndex(TemplateId);
        _npcUpgradeData = SafeUpgradeRow();
        // Without an upgrade row the previous price stays.
        if (_npcUpgradeData != null) _priceCoin = WorldMath.ParseDecimal(_npcUpgradeData.Income);
        var objects = Managers.Object;
        // The saved record wins over the table row; with neither, the wait time stays as it was.
        if (objects.AllWokerSaveDatas.TryGetValue(ObjectManager.MANAGER_WORKER_ID, out var record))
            _waitTime = record.CalculateTime;
        else if (Managers.Data.WorkerDic.TryGetValue(ObjectManager.MANAGER_WORKER_ID, out var row))
            _waitTime = row.CalcualteTime;
    }

    /// <summary>
    /// Workers are recounted only here, so one who arrives or leaves later changes the limit with
    /// the next customer.
    /// </summary>
    public void StartWork(Customer customer)
    {
        _maxCalcuateCount = WorkerWaitPoints.Count(w => w.IsExistWorker);
        customers.Enqueue(customer);
    }

    public void FinishWork()
    {
        Managers.Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.ConvenienceCounterWorkFinish, TemplateId);
        // Held at 0 so that a surplus call opens no extra place: at -1, a counter with one worker
        // would start two payments.
        _calcualteCount = Math.Max(0, _calcualteCount - 1);
    }

    // A customer taken off the map while queued or served.
    public void Forget(Customer customer, bool served)
    {
        // A queue cannot drop an entry from its middle, so it is rebuilt in the same order. A
        // queued customer was not yet counted as a payment; only a served one has a place to give
        // back, through FinishWork.
        if (customers.Contains(customer))
        {
            var rest = customers.Where(c => c != customer).ToList();
            customers.Clear();
            foreach (var c in rest) customers.Enqueue(c);
        }
        else if (served) FinishWork();
    }

    public override void OnLateUpdate()
    {
        if (customers.Count > 0 && _calcualteCount < _maxCalcuateCount) StartCalculate();
    }

    private void StartCalculate()
    {
        var customer = customers.Dequeue();
        _calculateCustomer = customer;
        // A customer who is gone is dropped before being counted and takes no place; the next in
        // line gets its turn in a later frame.
        if (!customer.IsValid() || !customer.IsSpawned) return;
        // Counted before the calls below, so a FinishWork they lead to finds this payment already
        // counted.
        _calcualteCount++;
        HandedOver++;
        Managers.Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.ConvenienceCounterWorkStart, TemplateId);
        customer.WaitPayZone(WaitTime);
    }

    /// <summary>
    /// A counter without a gauge counts as ready, so it still reacts to taps.
    /// </summary>
    public Define.EBoostGaugeState GetBoostGaugeState() => _boostGauge?.GaugeState ?? Define.EBoostGaugeState.BoostReady;

    public override void SelectedByUser()
    {
        if (!Managers.Game.CanClickedCounter) return;
        if (GetBoostGaugeState() != Define.EBoostGaugeState.BoostReady) return;
        _boostGauge?.IncreaseCounterBoostGauge();
        TutorialOnClickedNpcCounter();
        StartClickedAni(() => { });
    }

    public void TutorialOnClickedNpcCounter()
    {
        if (Managers.Tutorial.IsFocus(Define.EFocusType.InGame_ConvenienceCounter))
            Managers.Game.RaiseTutorialBroadcastEvent(Define.ETutorialBroadcastEventType.FirstClickCounterNpc);
    }

    /// <summary>
    /// Only events for this counter matter. Idle ends the jumping; Work starts it only while the
    /// gauge is boosting.
    /// </summary>
    public void HandleWorkerBroadcastEvent(Define.ECreatureState state, int npcTemplateId)
    {
        if (npcTemplateId != TemplateId) return;
        if (state == Define.ECreatureState.Idle) StopBoostAni();
        else if (state == Define.ECreatureState.Work && GetBoostGaugeState() == Define.EBoostGaugeState.Boosting) StartBoostAni();
    }

    public void StartBoostAni()
    {
        if (_boostAniTween != null && _boostAniTween.IsActive) return;
        _boostAniTween = SceneObject.Transform.TweenJump(_originalPosition, 0.1f, 1, 0.15f).SetLoops(-1);
    }

    public void StopBoostAni()
    {
        if (_boostAniTween == null) return;
        Tweens.Kill(SceneObject.Transform);
        // The tween may be stopped in mid-jump, so the counter is put back at its resting place
        // after the kill.
        SceneObject.Transform.Position = _originalPosition;
        _boostAniTween = null;
    }
}
