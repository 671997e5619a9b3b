/*
 * Runs the worker behind a counter: its work state, its boost speed and the costumes it wears.
 * Init subscribes to three game events and OnDestroy removes them; SetInfo loads the data row and
 * outfit, and SetTargetNpc names the counter whose events the worker answers. Work events move it
 * between Work and Idle, gauge events change its animation speed, and costume events change
 * WornCostumes and then the look. Looks go to the skeleton when HasRig is true and to a plain body
 * sprite otherwise.
 */
#nullable enable

using System.Globalization;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Framework;
using Game.Logic;
using Game.Vocabulary;

namespace Game.World;

/// <summary>
/// Parsing uses the invariant culture, so "1.5" reads as 1.5 on a device whose language writes
/// decimals with a comma. Group separators are not accepted: "1,000" gives 0.
/// </summary>
internal static class WorldMath
{
    // Table prices are decimal strings; a malformed one counts as 0.
    public static double ParseDecimal(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : 0d;
}

// Stands behind an opened counter and works while its counter serves customers.
public class Worker : Creature
{
#pragma warning disable CS0169 // kept in the worker's record; workers do not walk between targets yet
    private Define.ECreatureMoveTarget _moveTarget;
#pragma warning restore CS0169
    /// <summary>
    /// Services started at the counter and not yet finished. The worker goes idle when this is back
    /// at 0.
    /// </summary>
    private int _calculateCustomerCount;
    public float CalculateTime;
#pragma warning disable CS0414 // kept in the worker's record; a tap does not shorten the work yet
    private float _clickCounterDecreaseTime;
#pragma warning restore CS0414
    /// <summary>
    /// The normal speed, read at the end of SetInfo. Boosts are computed from it and not from the
    /// current speed, so two starts in a row do not multiply.
    /// </summary>
    private float _defaultAnimTimeScale = 1f;
    /// <summary>
    /// Events about other counters are dropped by comparing with this id.
    /// </summary>
    private int _targetNpcTempateId;
    private Vector3 _counterPos;

    /// <summary>
    /// Holds the speed while there is no rig, so AnimTimeScale works the same either way.
    /// </summary>
    private float _spriteTimeScale = 1f;
    // The skeleton's animation speed.
    public float AnimTimeScale
    {
        get => HasRig ? SkeletonAnim!.TimeScale : _spriteTimeScale;
        private set
        {
            _spriteTimeScale = value;
            if (HasRig) SkeletonAnim!.TimeScale = value;
        }
    }
    // Worn costume rows by part (head, body, hand); 0 when none.
    public int[] WornCostumes { get; } = new int[Define.EQUIP_COSTUME_COUNT];
    public int CalculateCustomerCount => _calculateCustomerCount;
    public int TargetNpcTemplateId => _targetNpcTempateId;

    public override bool Init()
    {
        // When the base refuses, the method stops before the routine and the subscriptions, so
        // neither is started by that call.
        if (!base.Init()) return false;
        ObjectType = Define.EObjectType.Worker;
        _clickCounterDecreaseTime = 0.8f;
        StartRoutine(CoUpdateAI());
        var game = Managers.Game;
        // Each handler added here is removed in OnDestroy. Add new ones in both places, or the
        // game keeps a destroyed worker alive and goes on calling it.
        game.OnNpcBroadcastEvent += HandleNpcBrodcastEvent;
        game.OnCostumeBroadcastEvent += HandleCostumeBroadcastEvent;
        game.OnBoostGaugeBroadcastEvent += HandleBoostGaugeBroadcastEvent;
        return true;
    }

    public override void OnDestroy()
    {
        var game = Managers.Game;
        // At shutdown the game may already be gone, and there is then nothing to unsubscribe from.
        if (game == null) return;
        game.OnNpcBroadcastEvent -= HandleNpcBrodcastEvent;
        game.OnCostumeBroadcastEvent -= HandleCostumeBroadcastEvent;
        game.OnBoostGaugeBroadcastEvent -= HandleBoostGaugeBroadcastEvent;
    }

    public override Define.ECreatureState CreatureState
    {
        get => _creatureState;
        set
        {
            // Setting the current state again does nothing, so repeated Work events from
            // overlapping customers do not run the base setter again.
            if (_creatureState == value) return;
            base.CreatureState = value;
            // Move and Idle set their own tick. Other states, Work among them, keep the tick of
            // the state before.
            if (value == Define.ECreatureState.Move) UpdateAITick = 0f;
            else if (value == Define.ECreatureState.Idle) UpdateAITick = 0.5f;
        }
    }

    /// <summary>
    /// A missing data row is logged and set-up goes on with null data.
    /// </summary>
    public override void SetInfo(int templateId)
    {
        if (!Managers.Data.WorkerDic.TryGetValue(templateId, out var row))
            Log.Warning($"Worker {templateId} has no data row.");
        CreatureData = row;
        base.SetInfo(templateId);
        // A worker stays at its post: path movement is switched off and avoidance is locked so
        // that the crowd does not push it away.
        if (_aiPath != null) _aiPath.Enabled = false;
        if (_avoidance != null) _avoidance.Locked = true;
        _counterPos = SceneObject.Transform.Position;
        var equipped = Managers.Costume.EquipCostumeSaveData;
        // Dresses the worker in the saved outfit. Empty entries and entries with id 0 mean nothing
        // is worn there.
        for (int i = 0; i < equipped.Length; i++)
            if (equipped[i] != null && equipped[i]!.TemplateId != 0) Wear(equipped[i]!);
        // Read last, after the base set-up, so that it holds the speed the worker really starts
        // with.
        _defaultAnimTimeScale = AnimTimeScale;
    }

    /// <summary>
    /// The id is stored even if no staff member is found for it; event filtering then still works,
    /// while Counter is null.
    /// </summary>
    public void SetTargetNpc(int npcTemplateId)
    {
        _targetNpcTempateId = npcTemplateId;
        _targetNpc = Managers.Npc.GetTargetNpc(npcTemplateId);
        if (npcTemplateId == Define.BAKERY_COUNTER_ID) LookLeft = false;
    }

    /// <summary>
    /// Ends a move on arrival, or at once when there is no path component, so the worker cannot
    /// stay stuck in Move.
    /// </summary>
    public override void UpdateMove()
    {
        if (_aiPath == null || _aiPath.ReachedDestination) CreatureState = Define.ECreatureState.Idle;
    }

    /// <summary>
    /// Null when the target is missing or is no counter, which is why the boost calls use ?.
    /// </summary>
    private NpcCounter? Counter => _targetNpc as NpcCounter;

    public void HandleNpcBrodcastEvent(Define.ENpcBroadcastEventType eventType, int npcTemplateId, int levelIndex)
    {
        if (npcTemplateId != _targetNpcTempateId || !this.IsValid()) return;
        if (eventType == Define.ENpcBroadcastEventType.ConvenienceCounterWorkStart)
        {
            // Counts overlapping customers: two starts and one finish leave 1, so the worker keeps
            // working until the second finish.
            _calculateCustomerCount++;
            CreatureState = Define.ECreatureState.Work;
            Managers.Game.RaiseWorkerBroadcastEvent(Define.ECreatureState.Work, _targetNpcTempateId);
            // Covers work that begins during a boost. A boost that begins during work is handled
            // in HandleBoostGaugeBroadcastEvent.
            if (Managers.Npc.GetConvenienceCounterBoostGaugeState(_targetNpcTempateId) == Define.EBoostGaugeState.Boosting)
                Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBoostTyping, true);
        }
        else if (eventType == Define.ENpcBroadcastEventType.ConvenienceCounterWorkFinish)
        {
            _calculateCustomerCount--;
            // A finish without a start would take the count to -1. Resetting it to 0 keeps the
            // next start at 1.
            if (_calculateCustomerCount <= 0)
            {
                _calculateCustomerCount = 0;
                CreatureState = Define.ECreatureState.Idle;
                Managers.Game.RaiseWorkerBroadcastEvent(Define.ECreatureState.Idle, _targetNpcTempateId);
                Managers.Sound.StopSfxWithType(Define.ESoundType.SfxBoostTyping);
            }
        }
    }

    /// <summary>
    /// Any id other than the bakery's and the wellbeing shop's counters falls to the convenience
    /// gauge.
    /// </summary>
    private Define.EBoostGaugeType MyGaugeType => _targetNpcTempateId switch
    {
        Define.BAKERY_COUNTER_ID => Define.EBoostGaugeType.BakeryBoostGauge,
        Define.WELLBEING_COUNTER_ID => Define.EBoostGaugeType.WellbeingBoostGauge,
        _ => Define.EBoostGaugeType.ConvenienceBoostGauge,
    };

    public void HandleBoostGaugeBroadcastEvent(Define.EBoostGaugeType type, Define.EBoostGaugeState state)
    {
        if (type != MyGaugeType || !this.IsValid()) return;
        if (state == Define.EBoostGaugeState.BoostStart)
        {
            // Doubles the normal speed: 1 becomes 2, and a second BoostStart leaves it at 2.
            AnimTimeScale = 2 * _defaultAnimTimeScale;
            // An idle worker gets the speed but not the counter animation or the typing sound. If
            // a customer comes later, the work event starts the sound.
            if (CreatureState == Define.ECreatureState.Work)
            {
                Counter?.StartBoostAni();
                Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBoostTyping, true);
            }
        }
        else if (state == Define.EBoostGaugeState.BoostFinish)
        {
            AnimTimeScale = _defaultAnimTimeScale;
            // Stopped whatever the worker's state, since it may have gone idle after the boost
            // animation began.
            Counter?.StopBoostAni();
            if (CreatureState == Define.ECreatureState.Work)
                Managers.Sound.StopSfxWithType(Define.ESoundType.SfxBoostTyping);
        }
    }

    public void HandleCostumeBroadcastEvent(Define.ECostumeEventType eventType, CostumeSaveData? saveData)
    {
        if (saveData == null) return;
        if (eventType == Define.ECostumeEventType.Equip) Wear(saveData);
        else if (eventType == Define.ECostumeEventType.UnEquip) TakeOff(saveData);
    }

    // A costume id the tables do not know (an old save) is skipped.
    private void Wear(CostumeSaveData saveData)
    {
        if (!Managers.Data.CostumeDic.TryGetValue(saveData.TemplateId, out var row))
        {
            Log.Warning($"Worker: costume {saveData.TemplateId} is not in the costume table; not worn.");
            return;
        }
        int part = (int)row.PartType;
        if (part < 0 || part >= WornCostumes.Length)
        {
            Log.Warning($"Worker: costume {saveData.TemplateId} has an unknown part {row.PartType}; not worn.");
            return;
        }
        // Recorded before the look changes, because ApplyLook reads the body costume from this
        // array.
        WornCostumes[part] = row.DataId;
        if (!HasRig) { ApplyLook(); return; }
        switch (row.PartType)
        {
            case Define.ECostumePartType.Head:
                Attach(Define.SPINE_HEAD_ITEM_SLOT, row.SpineName);
                break;
            // A body costume covers three slots, so the sleeves change along with the torso.
            case Define.ECostumePartType.Body:
                Attach(Define.SPINE_BODY_SLOT, row.SpineName);
                Attach(Define.SPINE_LARM_SLOT, row.LArmSpineName);
                Attach(Define.SPINE_RARM_SLOT, row.RArmSpineName);
                break;
            case Define.ECostumePartType.Hand:
                Attach(Define.SPINE_RARM_ITEM_SLOT, row.SpineName);
                break;
        }
        RedrawRig();
    }

    private void TakeOff(CostumeSaveData saveData)
    {
        // The part comes from the save data and not from the costume table, so a costume the table
        // no longer knows can still be taken off.
        int part = (int)saveData.PartType;
        if (part >= 0 && part < WornCostumes.Length) WornCostumes[part] = 0;
        if (!HasRig) { ApplyLook(); return; }
        switch (saveData.PartType)
        {
            case Define.ECostumePartType.Head: Attach(Define.SPINE_HEAD_ITEM_SLOT, null); break;
            // The body and arms go back to their normal attachments, because emptying those slots
            // would leave parts of the figure missing. Head and hand items are simply cleared with
            // null.
            case Define.ECostumePartType.Body:
                Attach(Define.SPINE_BODY_SLOT, Define.SPINE_BODY_NORMAL);
                Attach(Define.SPINE_LARM_SLOT, Define.SPINE_LARM_NORMAL);
                Attach(Define.SPINE_RARM_SLOT, Define.SPINE_RARM_NORMAL);
                break;
            case Define.ECostumePartType.Hand: Attach(Define.SPINE_RARM_ITEM_SLOT, null); break;
        }
        RedrawRig();
    }

    // A slot or attachment the rig lacks (an old save, a costume without art) is skipped.
    private void Attach(string slot, string? attachment)
    {
        // The checks run in order and stop at the first failure, with SetAttachment, the one that
        // changes the rig, last. A null attachment skips the existence check and clears the slot.
        if (SkeletonAnim!.FindSlot(slot) == null || (attachment != null && SkeletonAnim.GetAttachment(slot, attachment) == null)
            || !SkeletonAnim.SetAttachment(slot, attachment!))
            Log.Warning($"Worker: the rig has no attachment \"{attachment}\" in slot \"{slot}\"; skipped.");
    }

    /// <summary>
    /// Null when there is no rig, no such slot or nothing in the slot.
    /// </summary>
    public string? AttachmentOf(string slot) => SkeletonAnim?.FindSlot(slot)?.Attachment?.Name;

    private void RedrawRig()
    {
        // An update by zero seconds moves no animation forward. With the late update after it, the
        // new clothes show at once, without waiting for the next frame.
        SkeletonAnim!.Update(0);
        SkeletonAnim.LateUpdate();
    }

    // The worn clothes show on the body sprite while the rig is not wired.
    private void ApplyLook()
    {
        var body = Visual?.Find("Body")?.SceneObject.GetComponent<SpriteRenderer>();
        if (body == null) return;
        // Stays in use when no body costume is worn, its row is unknown or its name holds none of
        // the words below.
        string key = "Bear1_Body";
        if (WornCostumes[1] != 0 && Managers.Data.CostumeDic.TryGetValue(WornCostumes[1], out var row))
        {
            string name = row.CostumeNameId ?? "";
            // The first word found in the costume's name wins, whatever its case: a name
            // containing "farmer" gives "Worker_Body_Farmer".
            foreach (var cloth in new[] { "Cashier", "Farmer", "Jacket", "Jean", "PenTee", "Rabbit", "WhiteTee" })
                if (name.Contains(cloth, StringComparison.OrdinalIgnoreCase)) { key = "Worker_Body_" + cloth; break; }
        }
        var sprite = Managers.Resource.Load<Sprite>(key);
        // If the picture cannot be loaded, the body keeps the one it has.
        if (sprite != null) body.Sprite = sprite;
    }

    public override void OnLateUpdate()
    {
        base.OnLateUpdate();
    }
}
