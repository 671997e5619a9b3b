/*
 * Runs a customer's visit as a state machine: setting MoveTarget picks a destination and starts
 * the walk, and CreatureState marks the phase. UpdateIdle chooses a staff member, UpdateMove
 * notices the arrival and calls an ArriveAt method, and WaitNpc times the wait, then sends the
 * customer to a counter. ArriveAtCounter hands it over with StartWork; WaitPayZone and
 * FinishPayGauge take the payment, and CoComplete sends it to the spawn zone, where DespawnSelf
 * returns it to the pool. Objects are reused, so SetInfo resets the visit's fields before the AI
 * loop starts.
 */
#nullable enable

using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Routines;
using Engine.SceneGraph;
using Game.Framework;
using Game.Framework.Ui;
using Game.Ui.Hud;
using Game.Vocabulary;

namespace Game.World;

// A customer: picks an opened staff member, waits there, pays at its shop's counter and leaves.
public class Customer : Creature
{
    private Define.ECreatureMoveTarget _moveTarget;
    private Routine? _AiCoroutine;
    private UI_CircleGauge? _uiCircle;
    private UI_PaidGauge? _uiPaidGauge;
    private UI_PaidGauge? _uiPaidFoodGauge;
    /// <summary>
    /// Price before bonuses, copied on arrival at the staff member, so a level-up during the wait
    /// does not change it.
    /// </summary>
    private double _priceCoin;
    public int PurhcasedProductTemplateId;
    /// <summary>
    /// Held from the choice in UpdateIdle until ReleaseCookSlot; -1 means none, since 0 is a usable
    /// slot.
    /// </summary>
    private int _reservationCookSlot = -1;
    private Vector2 prevPosition;

    // Live between a spawn and its return to the pool.
    public bool IsSpawned { get; private set; }
    // Inside a shop (crossed the door inwards, or restored inside).
    public bool IsInside { get; private set; }
    // Seconds since the state last changed (diagnostics for stuck customers).
    public float StateSeconds { get; private set; }

    /// <summary>
    /// Set from the hand-over to a counter until payment. If it is still set at despawn, the
    /// counter has to be told to forget this customer.
    /// </summary>
    private NpcCounter? _queuedCounter;
    private bool _beingServed;
    /// <summary>
    /// Staff id of the zone whose slot is reserved, 0 when none. Kept apart from _targetNpc, which
    /// is not set until arrival, so the slot can be given back on the way there too.
    /// </summary>
    private int _heldCookZoneId;

    public UI_CircleGauge? CircleGauge => _uiCircle;
    public UI_PaidGauge? PaidGauge => _uiPaidGauge;
    public UI_PaidGauge? PaidFoodGauge => _uiPaidFoodGauge;
    public double PriceCoin => _priceCoin;
    public int ReservationCookSlot => _reservationCookSlot;

    protected virtual bool IsCounted => true;

    public override bool Init()
    {
        if (!base.Init()) return false;
        ObjectType = Define.EObjectType.Customer;
        // A gauge is null when its template is missing; the waits then end at once, so the visit
        // still runs through.
        _uiCircle = MakeGauge<UI_CircleGauge>("UI_CircleGauge");
        if (_uiCircle != null) _uiCircle.Owner = this;
        _uiPaidGauge = MakeGauge<UI_PaidGauge>("UI_PaidGauge");
        _uiPaidGauge?.SetInfo(this);
        _uiPaidFoodGauge = MakeGauge<UI_PaidGauge>("UI_PaidFoodGauge");
        _uiPaidFoodGauge?.SetInfo(this);
        return true;
    }

    private T? MakeGauge<T>(string key) where T : UI_Base
    {
        if (Managers.Resource.Load<Template>(key) == null) return null;
        var go = Managers.Resource.Instantiate(key, SceneObject.Transform);
        if (go == null) return null;
        go.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var canvas = go.GetComponent<Engine.UI.Canvas>();
        if (canvas != null) canvas.SortingOrder = SortingOrderLayers.UI_CUSTOMER_GAUGE;
        var view = go.GetComponent<T>();
        view?.Init();
        return view;
    }

    public override Define.ECreatureState CreatureState
    {
        get => _creatureState;
        set
        {
            // Setting the same state again is ignored, so StateSeconds measures one unbroken stay.
            if (_creatureState == value) return;
            base.CreatureState = value;
            StateSeconds = 0f;
            // Only Move and Idle set the tick; other states keep the one in force before them.
            if (value == Define.ECreatureState.Move) UpdateAITick = 0f;
            else if (value == Define.ECreatureState.Idle) UpdateAITick = 0.5f;
        }
    }

    public override void OnUpdate() => StateSeconds += Engine.Timing.Time.DeltaTime;

    public override void SetInfo(int templateID)
    {
        if (!Managers.Data.CustomerDic.TryGetValue(templateID, out var row))
        {
            Log.Warning($"Customer {templateID} has no data row; the first row is used.");
            row = Managers.Data.CustomerDic.Values.FirstOrDefault();
        }
        CreatureData = row;
        // Written to the field, so the last visit's state is cleared without the setter's side
        // effects.
        _creatureState = Define.ECreatureState.None;
        _moveTarget = Define.ECreatureMoveTarget.None;
        _reservationCookSlot = -1;
        _heldCookZoneId = 0;
        _queuedCounter = null;
        _beingServed = false;
        _targetNpc = null;
        IsInside = false;
        IsSpawned = true;
        var p = SceneObject.Transform.Position;
        prevPosition = new Vector2(p.X, p.Y);
        // Payment leaves avoidance switched off, so a reused customer needs it put back.
        if (_avoidance != null) { _avoidance.Enabled = true; _avoidance.Locked = false; }
        base.SetInfo(templateID);
        if (_aiPath != null) _aiPath.MaxSpeed = Define.DEFAULT_CUSTOMER_MOVE_SPEED;
        if (_AiCoroutine == null || _AiCoroutine.IsDone) _AiCoroutine = StartRoutine(CoUpdateAI());
    }

    // Restored inside a shop at scene start.
    public void MarkInside()
    {
        // Does not touch DisplayUnitCount, yet walking out or despawning can take one off it, so
        // the count must already include this customer.
        IsInside = true;
        if (BaseSotringGroup != null) BaseSotringGroup.SortingOrder = SortingOrderLayers.CREATURE;
    }

    /// <summary>
    /// Setting this sends the customer off: it looks up the destination, searches the path again
    /// and enters Move, even when the value is unchanged. None only clears the state.
    /// </summary>
    public Define.ECreatureMoveTarget MoveTarget
    {
        get => _moveTarget;
        set
        {
            _moveTarget = value;
            int t = (int)value;
            Transform? dest = null;
            switch (value)
            {
                case Define.ECreatureMoveTarget.None:
                    CreatureState = Define.ECreatureState.None;
                    return;
                case Define.ECreatureMoveTarget.CustomerSpawnZonePosition:
                    dest = Managers.Map.GetRandomSpwaningPoint();
                    break;
                default:
                    // The destination is the reserved slot's own transform, so
                    // _reservationCookSlot must be set before the target is.
                    if (IsCookZoneTarget(t))
                        dest = Managers.Map.StageTransition?.GetReservationCookerSlotTransform(NpcIdOf(t), _reservationCookSlot);
                    else if (t >= 4 && t <= 39)
                        dest = Managers.Map.GetMoveTargetObjTransform(StageIndexOf(t), value);
                    else
                        dest = _aiPath?.Target;
                    break;
            }
            if (_aiPath != null)
            {
                // When no transform is found the path keeps its former target, and arrival is
                // judged against that.
                if (dest != null) _aiPath.Target = dest;
                _aiPath.SearchPath();
            }
            CreatureState = Define.ECreatureState.Move;
        }
    }

    // Staff move targets follow the staff ids one to one from the convenience counter's.
    private const int FirstStaffTarget = (int)Define.ECreatureMoveTarget.ConvenienceCounterPayZonePosition;

    /// <summary>
    /// Keeps the distance from the first staff target: the target two after it gives
    /// CONVENIENCE_COUNTER_ID + 2. UpdateIdle does the reverse.
    /// </summary>
    public static int NpcIdOf(int target) => Define.CONVENIENCE_COUNTER_ID + (target - FirstStaffTarget);
    /// <summary>
    /// Compares with each stage's last target in rising order, so anything beyond the wellbeing
    /// stage is index 3. There is no lower limit; the MoveTarget setter checks for 4 to 39 first.
    /// </summary>
    public static int StageIndexOf(int target) =>
        target <= (int)Define.ECreatureMoveTarget.ConvenienceLaunchBoxZonePosition ? 0
        : target <= (int)Define.ECreatureMoveTarget.BakeryWineZonePosition ? 1
        : target <= (int)Define.ECreatureMoveTarget.WellbeingSandwichZonePosition ? 2 : 3;
    public static bool IsCookZoneTarget(int target) => (Define.ECreatureMoveTarget)target is Define.ECreatureMoveTarget.ConvenienceCookZonePosition
        or Define.ECreatureMoveTarget.BakeryCookZonePosition or Define.ECreatureMoveTarget.WellbeingCookZonePosition or Define.ECreatureMoveTarget.CandyCookZonePosition;
    public static bool IsCookZoneId(int id) => id is Define.CONVENIENCE_COOK_ZONE_ID or Define.BAKERY_COOK_ZONE_ID or Define.WELLBEING_COOK_ZONE_ID or Define.CANDY_COOK_ZONE_ID;

    public override void UpdateIdle()
    {
        // Idle with this target means the walk out has ended, so the visit is over.
        if (_moveTarget == Define.ECreatureMoveTarget.CustomerSpawnZonePosition)
        {
            DespawnSelf();
            return;
        }
        if (_moveTarget != Define.ECreatureMoveTarget.None) return;
        int open = Managers.Game.OpenNpcCount;
        if (open <= 1) return;
        // The upper bound is exclusive: with 3 open the highest id is CONVENIENCE_COUNTER_ID + 2.
        // A draw that cannot be used just returns, and the next idle update draws again.
        int id = Rng.Range(Define.CONVENIENCE_CENTER_ZONE_ID, Define.CONVENIENCE_COUNTER_ID + open);
        if (id is Define.BAKERY_COUNTER_ID or Define.WELLBEING_COUNTER_ID) return;
        if (IsCookZoneId(id))
        {
            // The slot is taken before setting out; a negative result, also given without a map,
            // keeps the customer idle.
            _reservationCookSlot = Managers.Map.StageTransition?.GetReservationCookerRandomSlot(id) ?? -1;
            if (_reservationCookSlot < 0) return;
            _heldCookZoneId = id;
        }
        else
        {
            // A staff member with nothing to sell at its level is passed over.
            var npc = Managers.Npc.GetTargetNpc(id);
            if (!npc!.IsValid() || !npc!.HasProductForLevel()) return;
        }
        MoveTarget = (Define.ECreatureMoveTarget)(FirstStaffTarget + (id - Define.CONVENIENCE_COUNTER_ID));
    }

    public override void UpdateMove()
    {
        var p = SceneObject.Transform.Position;
        // Positive when moving left: from x 2.0 to 1.5 gives 0.5. Steps under 0.01 keep the
        // facing, so it does not flicker when nearly still.
        float dx = prevPosition.X - p.X;
        if (dx >= 0.01f) { LookLeft = true; }
        else if (dx <= -0.01f) { LookLeft = false; }
        prevPosition = new Vector2(p.X, p.Y);

        if (_aiPath != null && !_aiPath.ReachedDestination) return;
        // The order of tests matters: 13 and 22 also fall within 5 to 39, so counters must be
        // caught before the general staff case.
        int t = (int)_moveTarget;
        if (_moveTarget == Define.ECreatureMoveTarget.CustomerSpawnZonePosition)
            CreatureState = Define.ECreatureState.Idle;
        else if (t is 4 or 13 or 22)
            ArriveAtCounter(NpcIdOf(t));
        else if (IsCookZoneTarget(t))
        {
            if (_reservationCookSlot >= 0) ArriveAtCookZone(NpcIdOf(t));
        }
        else if (t >= 5 && t <= 39)
            ArriveAtNpc(NpcIdOf(t));
    }

    private void ArriveAtNpc(int id)
    {
        _targetNpc = Managers.Npc.GetTargetNpc(id);
        if (!_targetNpc!.IsValid()) { Leave(); return; }
        // Outlives _targetNpc, which later becomes the counter; it picks the gauge and decides
        // whether the recipe bonus applies.
        PurchasedNpcTempateId = _targetNpc!.TemplateId;
        PurhcasedProductTemplateId = _targetNpc.GetRandomProductTemplateId();
        _priceCoin = _targetNpc.IncomeAmount;
        WaitNpc(_targetNpc.WaitTime, null);
    }

    private void ArriveAtCookZone(int id)
    {
        var zone = Managers.Npc.GetTargetNpc(id) as NpcCookZone;
        var recipe = zone?.GetEquipRecipeDataByIndex(_reservationCookSlot);
        // Without a valid zone or a recipe in the slot, the reservation is given back before the
        // customer turns away.
        if (!zone!.IsValid() || recipe == null)
        {
            ReleaseCookSlot();
            Leave();
            return;
        }
        _targetNpc = zone;
        PurchasedNpcTempateId = zone!.TemplateId;
        PurhcasedProductTemplateId = recipe.DataId;
        int slot = _reservationCookSlot;
        zone.StartWork(slot);
        _priceCoin = Managers.Npc.TryGetSecondPromotionPrice(zone.TemplateId, WorldMath.ParseDecimal(recipe.Price));
        float wait = Managers.Npc.TryGetFirstPromotionWaitTime(zone.TemplateId, recipe.DefaultWaitTime);
        WaitNpc(wait, ReleaseCookSlot);
    }

    private void ReleaseCookSlot()
    {
        // Runs after the wait, on a failed arrival and at despawn. The slot becomes -1 the first
        // time, so FinishWork is not called twice for one reservation.
        if (_reservationCookSlot >= 0 && Managers.Npc.GetTargetNpc(_heldCookZoneId) is NpcCookZone zone)
            zone.FinishWork(_reservationCookSlot);
        _reservationCookSlot = -1;
        _heldCookZoneId = 0;
    }

    // Single precision, as the staff panels show it.
    public static float EffectiveWait(float w, int percent) => w + w * (percent / -100f);

    private void WaitNpc(float w, Action? followUp)
    {
        CreatureState = Define.ECreatureState.Wait;
        // A 10 second wait with a 20 percent decrease gives 10 + 10 * -0.2 = 8 seconds; 100
        // percent gives 0.
        float wait = EffectiveWait(w, Managers.Game.DecreaseWaitNpcTimePer);
        if (_avoidance != null) _avoidance.Locked = true;
        // Runs when the gauge ends, or at once without one. The counter is worked out from the
        // current target before MoveTarget replaces it.
        void Done()
        {
            int t = (int)_moveTarget;
            // Stages with a counter send customers to their own, so 15 goes to the bakery's.
            // Targets 31 to 39 have none, so a draw of 0 or 1 picks the bakery's or the wellbeing
            // one.
            var next = t switch
            {
                >= 5 and <= 12 => Define.ECreatureMoveTarget.ConvenienceCounterPayZonePosition,
                >= 14 and <= 21 => Define.ECreatureMoveTarget.BakeryCounterPayZonePosition,
                >= 23 and <= 30 => Define.ECreatureMoveTarget.WellbeingCounterPayZonePosition,
                >= 31 and <= 39 => Rng.Range(0, 2) != 0
                    ? Define.ECreatureMoveTarget.WellbeingCounterPayZonePosition
                    : Define.ECreatureMoveTarget.BakeryCounterPayZonePosition,
                _ => Define.ECreatureMoveTarget.ConvenienceCounterPayZonePosition,
            };
            if (_avoidance != null) _avoidance.Locked = false;
            followUp?.Invoke();
            MoveTarget = next;
        }
        if (_uiCircle != null) _uiCircle.StartWaitingGauge(wait, Done);
        else Done();
    }

    private void ArriveAtCounter(int counterId)
    {
        var counter = Managers.Npc.GetTargetNpc(counterId) as NpcCounter;
        if (!counter!.IsValid()) { Leave(); return; }
        (IsCookZoneId(PurchasedNpcTempateId) ? _uiPaidFoodGauge : _uiPaidGauge)?.ShowPayGauge();
        // From here _targetNpc is the counter, which FinishPayGauge needs for its FinishWork call.
        _targetNpc = counter;
        _queuedCounter = counter;
        CreatureState = Define.ECreatureState.PayWait;
        // Called last, so the state and _queuedCounter are in place if the counter serves the
        // customer straight away.
        counter!.StartWork(this);
    }

    public void WaitPayZone(float waitTime)
    {
        _beingServed = true;
        if (_avoidance != null) _avoidance.Locked = true;
        var gauge = IsCookZoneId(PurchasedNpcTempateId) ? _uiPaidFoodGauge : _uiPaidGauge;
        void Done()
        {
            // Avoidance stays off for the walk out; SetInfo turns it on again for the next visit.
            if (_avoidance != null) { _avoidance.Locked = false; _avoidance.Enabled = false; }
            FinishPayGauge();
        }
        if (gauge != null) gauge.StartPayGauge(waitTime, Done);
        else Done();
    }

    public int GetTargetNpcTempateId() => _targetNpc != null ? _targetNpc.TemplateId : -1;

    /// <summary>
    /// Halves round to the even number: 25 percent of 10 is 2.5 and gives 2, 25 percent of 30 is
    /// 7.5 and gives 8.
    /// </summary>
    private static double Bonus(double p, int percent) =>
        Math.Round(p * (double)(percent / 100f), MidpointRounding.ToEven);

    /// <summary>
    /// Both bonuses are taken from the base price and do not compound: 100 with 25 and 50 percent
    /// gives 175 for a cook zone, 125 elsewhere.
    /// </summary>
    public static double PriceWithBonus(double p, bool cookZone, int incomePer, int recipePer) =>
        cookZone ? p + Bonus(p, incomePer) + Bonus(p, recipePer) : p + Bonus(p, incomePer);

    public void FinishPayGauge()
    {
        // A gauge that ends after the customer went back to the pool must not pay.
        if (!IsSpawned) return;
        _beingServed = false;
        // Cleared here so that a later DespawnSelf does not ask the counter to forget a customer
        // it has finished with.
        _queuedCounter = null;
        (_targetNpc as NpcCounter)?.FinishWork();
        var game = Managers.Game;
        double amount = PriceWithBonus(_priceCoin, IsCookZoneId(PurchasedNpcTempateId), game.IncreaseIncomePer, game.IncreaseRecipeIncomePer);
        game.RaiseCustomerEvent(Define.ECustomerState.Paid);
        game.CreditPayment(amount);
        var p = SceneObject.Transform.Position;
        Managers.Object.ShowCurrencyFont(new Vector2(p.X, p.Y), amount, SceneObject.Transform);
        StartRoutine(CoComplete(1f));
    }

    /// <summary>
    /// Spreads the ending over two seconds: one before the paid count and coin sound, one in the
    /// Happy state before walking out.
    /// </summary>
    private IEnumerator CoComplete(float delay)
    {
        yield return new WaitSeconds(delay);
        Managers.Game.AddPaidCustomerCount();
        Managers.Game.RaiseBroadcastEvent(Define.EBroadcastEventType.PurchasedCustomer, Define.ECurrencyType.None, 0);
        Managers.Sound.Play(Define.ESound.Sfx, SoundName.COIN_SFX);
        CreatureState = Define.ECreatureState.Happy;
        yield return new WaitSeconds(1f);
        MoveTarget = Define.ECreatureMoveTarget.CustomerSpawnZonePosition;
    }

    private void Leave() => MoveTarget = Define.ECreatureMoveTarget.CustomerSpawnZonePosition;

    // The door: inwards when not leaving, outwards when leaving; counted once each way.
    public void CrossDoor(bool counted)
    {
        // The direction comes from the move target, and IsInside makes a second crossing the same
        // way do nothing.
        bool leaving = _moveTarget == Define.ECreatureMoveTarget.CustomerSpawnZonePosition;
        if (!leaving && !IsInside)
        {
            IsInside = true;
            if (BaseSotringGroup != null) BaseSotringGroup.SortingOrder = SortingOrderLayers.CREATURE;
            if (_avoidance != null) _avoidance.Enabled = true;
            if (counted && IsCounted) ChangeDisplayCount(+1);
        }
        else if (leaving && IsInside)
        {
            IsInside = false;
            if (BaseSotringGroup != null) BaseSotringGroup.SortingOrder = SortingOrderLayers.CUSTOMER_CREATE;
            if (counted && IsCounted) ChangeDisplayCount(-1);
        }
    }

    private static void ChangeDisplayCount(int delta)
    {
        var game = Managers.Game;
        game.DisplayUnitCount = Math.Max(0, game.DisplayUnitCount + delta);
        game.RaiseBroadcastEvent(Define.EBroadcastEventType.ChangeUnitCount, Define.ECurrencyType.None, 0);
    }

    public virtual void DespawnSelf()
    {
        if (!IsSpawned) return;
        // Cleared first, so a repeated call returns above and a late payment callback does
        // nothing.
        IsSpawned = false;
        ReleaseCookSlot();
        if (_queuedCounter != null)
        {
            _queuedCounter.Forget(this, _beingServed);
            _queuedCounter = null;
        }
        _beingServed = false;
        // One that walked out was already taken off at the door; this covers a customer removed
        // while still inside.
        if (IsInside && IsCounted) ChangeDisplayCount(-1);
        IsInside = false;
        if (IsCounted)
            Managers.Game.CreateUnitCount = Math.Max(0, Managers.Game.CreateUnitCount - 1);
        _uiCircle?.Hide();
        _uiPaidGauge?.Hide();
        _uiPaidFoodGauge?.Hide();
        _AiCoroutine?.Stop();
        _AiCoroutine = null;
        // Written to the fields, because the MoveTarget and CreatureState setters would act on an
        // object that is going back to the pool.
        _moveTarget = Define.ECreatureMoveTarget.None;
        _creatureState = Define.ECreatureState.None;
        Managers.Object.Despawn(this);
    }
}

// Brought by the group-customer advert: the same visit, not counted.
public class GroupCustomer : Customer
{
    /// <summary>
    /// Leaves out only the two unit counters; CoComplete still adds this customer to the paid
    /// count.
    /// </summary>
    protected override bool IsCounted => false;
}
