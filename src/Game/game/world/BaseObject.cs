#nullable enable

using System.Collections;
using System.Numerics;
using Engine.Assets;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Engine.SceneGraph;
using Engine.Skeletons;
using Game.Framework;
using Game.Framework.Data;
using Game.Vocabulary;

namespace Game.World;

// Everything that stands in the world. Rigs are not wired yet: the look is a "Visual" child of
// sprites that the facing flip mirrors, and the state animation is a small procedural bob.
public class BaseObject : InitBase
{
    public int ExtraCells { get; set; }
    public Define.EObjectType ObjectType { get; protected set; }
    public CircleCollider2D CircleCollider { get; protected set; } = null!;
    public RigidBody2D RigidBody { get; protected set; } = null!;
    public int DataTemplateID { get; protected set; }
    public SortingGroup BaseSotringGroup { get; protected set; } = null!;
    // The rig, when the object has one and its data loaded; else the sprites of Visual stand in.
    public SkeletonAnimation? SkeletonAnim { get; protected set; }
    public bool HasRig => SkeletonAnim != null && SkeletonAnim.Skeleton != null;

    // The sprites' root; mirrored by Flip.
    public Transform? Visual { get; protected set; }

    private bool _lookLeft = true;
    public bool LookLeft
    {
        get => _lookLeft;
        set { _lookLeft = value; Flip(!value); }
    }

    public override bool Init()
    {
        if (!base.Init()) return false;
        Visual = SceneObject.Transform.Find("Visual");
        SkeletonAnim = SceneObject.GetComponentInChildren<SkeletonAnimation>(true);
        return true;
    }

    public override void OnDisable()
    {
        if (SkeletonAnim?.AnimationState != null) SkeletonAnim.AnimationState.Event -= OnAnimEventHandler;
    }

    public virtual void OnAnimEventHandler(TrackEntry entry, SkeletonEvent e) { }

    // A rig's animation on a track, blended in over 0.2 s ("dead" at once); none without a rig or
    // when the rig lacks the animation.
    public TrackEntry? PlayAnimation(int trackIndex, string animName, bool loop)
    {
        if (!HasRig) return null;
        if (SkeletonAnim!.SkeletonData.FindAnimation(animName) == null) return null;
        return SkeletonAnim.SetAnimation(trackIndex, animName, loop, animName == AnimName.DEAD ? 0f : 0.2f);
    }

    // The art faces left unflipped.
    public void Flip(bool flag)
    {
        if (HasRig)
        {
            SkeletonAnim!.ScaleX = flag ? -1f : 1f;
            return;
        }
        if (Visual == null) return;
        var s = Visual.LocalScale;
        float x = MathF.Abs(s.X) * (flag ? -1f : 1f);
        if (s.X != x) Visual.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    // Without a rig: the draw order only.
    public virtual void SetSpineAnimation(string dataLabel, int sortingOrder)
    {
        var asset = dataLabel == null ? null : Managers.Resource.Load<SkeletonAssetText>(dataLabel);
        if (SkeletonAnim != null && asset != null && SkeletonAnim.Initialize(asset))
        {
            SkeletonAnim.SpriteResolver = key => Managers.Resource.Load<Sprite>(key);
            SkeletonAnim.SceneObject.SetActive(true);
            Visual?.SceneObject.SetActive(false);
            SkeletonAnim.AnimationState!.Event -= OnAnimEventHandler;
            SkeletonAnim.AnimationState.Event += OnAnimEventHandler;
        }
        else
        {
            SkeletonAnim?.SceneObject.SetActive(false);
            Visual?.SceneObject.SetActive(true);
            ApplyLook(dataLabel!);
        }
        BaseSotringGroup = SceneObject.GetOrAddComponent<SortingGroup>();
        BaseSotringGroup.SortingOrder = sortingOrder;
    }

    public virtual void UpdateAnimation() { }

    // The sprites of the rig's character: "CustomerFrog_SkeletonData" wears Customer_Frog_*,
    // "WorkerBear01_SkeletonData" Bear1_*.
    private void ApplyLook(string dataLabel)
    {
        if (Visual == null || string.IsNullOrEmpty(dataLabel)) return;
        string? prefix = null;
        if (dataLabel.StartsWith("Customer", StringComparison.Ordinal))
            prefix = "Customer_" + dataLabel["Customer".Length..].Split('_')[0] + "_";
        else if (dataLabel.StartsWith("WorkerBear", StringComparison.Ordinal))
            prefix = "Bear" + int.Parse(dataLabel.AsSpan(10, 2), System.Globalization.CultureInfo.InvariantCulture) + "_";
        if (prefix == null) return;
        foreach (var part in new[] { "Body", "Head", "Arm", "Foot" })
            foreach (var sr in Visual.SceneObject.GetComponentsInChildren<SpriteRenderer>(true))
                if (sr.SceneObject.Name.StartsWith(part, StringComparison.Ordinal))
                {
                    var sprite = Managers.Resource.Load<Sprite>(prefix + part);
                    if (sprite != null) sr.Sprite = sprite;
                }
    }
}

// Marker components of the map; they only mark a place.
public class CustomerSpawnPoint : Behaviour { }
public class CustomerSpawnInStagePoint : Behaviour { }
public class NpcWaitPoint : Behaviour { }
public class StageLimitPoint : Behaviour { }

public class WorkerWaitPoint : Behaviour
{
    private bool _isExistWorker;
    public bool IsExistWorker { get => _isExistWorker; set => _isExistWorker = value; }
}

// The shop door: counts customers in and out.
public class DoorNoti : BaseObject, ITriggerEnterHandler
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        var customer = other?.SceneObject?.GetComponent<Customer>();
        if (!customer!.IsValid() || !customer!.IsSpawned) return;
        string layer = Layers.LayerToName(other!.SceneObject.Layer);
        if (layer != LayerNames.LAYER_NAME_CUSTOMER && layer != LayerNames.LAYER_NAME_GROUP_CUSTOMER) return;
        customer.CrossDoor(layer == LayerNames.LAYER_NAME_CUSTOMER);
    }
}

// The street's exit: leaving customers are taken off the map here.
public class CustomerExitNoti : BaseObject, ITriggerEnterHandler
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        var go = other?.SceneObject;
        if (go == null || Layers.LayerToName(go.Layer) != LayerNames.LAYER_NAME_CUSTOMER) return;
        var customer = go.GetComponent<Customer>();
        if (customer!.IsValid() && customer!.MoveTarget == Define.ECreatureMoveTarget.CustomerSpawnZonePosition)
            customer.DespawnSelf();
    }
}

// A walking character: data row, path agent with avoidance, state and the decision routine.
public abstract class Creature : BaseObject
{
    public BaseObject Target = null!;
    public CreatureData? CreatureData { get; protected set; }
    public float MoveSpeed;
    protected Npc? _targetNpc;
    public int PurchasedNpcTempateId;
    protected PathAgent? _aiPath;
    protected AvoidanceAgent? _avoidance;
    protected Define.ECreatureState _creatureState;
    public float UpdateAITick { get; protected set; }
    private float _animClock;

    public PathAgent? PathAgent => _aiPath;
    public AvoidanceAgent? Avoidance => _avoidance;

    public override bool Init()
    {
        if (!base.Init()) return false;
        CircleCollider = SceneObject.GetOrAddComponent<CircleCollider2D>();
        RigidBody = SceneObject.GetOrAddComponent<RigidBody2D>();
        _aiPath = SceneObject.GetComponent<PathAgent>();
        _avoidance = SceneObject.GetComponent<AvoidanceAgent>();
        return true;
    }

    public virtual Define.ECreatureState CreatureState
    {
        get => _creatureState;
        set
        {
            if (_creatureState == value) return;
            _creatureState = value;
            UpdateAnimation();
        }
    }

    public virtual void SetInfo(int templateID)
    {
        DataTemplateID = templateID;
        if (CreatureData != null)
        {
            CircleCollider.Offset = new Vector2(CreatureData.ColliderOffsetX, CreatureData.ColliderOffsetY);
            CircleCollider.Radius = CreatureData.ColliderRadius;
            CircleCollider.IsTrigger = true;
            RigidBody.Mass = 0;
            SetSpineAnimation(CreatureData.SkeletonDataID, SortingOrderLayers.CREATURE);
            MoveSpeed = CreatureData.MoveSpeed;
        }
        CreatureState = Define.ECreatureState.Idle;
    }

    // The state's look: a hop while walking, a bounce when happy, still otherwise.
    public override void UpdateAnimation()
    {
        _animClock = 0f;
        string? anim = _creatureState switch
        {
            Define.ECreatureState.Idle or Define.ECreatureState.Wait or Define.ECreatureState.PayWait => AnimName.IDLE,
            Define.ECreatureState.Move => AnimName.MOVE,
            Define.ECreatureState.Work => AnimName.WORK,
            Define.ECreatureState.Happy => AnimName.HAPPY,
            _ => null,
        };
        if (anim != null) PlayAnimation(0, anim, true);
    }

    public override void OnLateUpdate()
    {
        if (Visual == null || HasRig) return;
        _animClock += Engine.Timing.Time.DeltaTime;
        float y = _creatureState switch
        {
            Define.ECreatureState.Move => MathF.Abs(MathF.Sin(_animClock * 10f)) * 0.12f,
            Define.ECreatureState.Happy => MathF.Abs(MathF.Sin(_animClock * 7f)) * 0.3f,
            Define.ECreatureState.Work => MathF.Abs(MathF.Sin(_animClock * 12f)) * 0.06f,
            _ => 0f,
        };
        var p = Visual.LocalPosition;
        if (p.Y != y) Visual.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    public virtual void UpdateIdle() { }
    public virtual void UpdateMove() { }
    public virtual void UpdateWait() { }
    public virtual void UpdatePay() { }
    public virtual void UpdateCalculate() { }

    protected IEnumerator CoUpdateAI()
    {
        while (true)
        {
            switch (CreatureState)
            {
                case Define.ECreatureState.Idle: UpdateIdle(); break;
                case Define.ECreatureState.Move: UpdateMove(); break;
                case Define.ECreatureState.Wait: UpdateWait(); break;
                case Define.ECreatureState.PayWait: UpdatePay(); break;
                case Define.ECreatureState.Work: UpdateCalculate(); break;
            }
            if (UpdateAITick > 0) yield return new WaitSeconds(UpdateAITick);
            else yield return null;
        }
    }
}

public static class BaseObjectExtension
{
    // The object exists, is active in the hierarchy and the component is enabled: a creature or staff
    // member that is still in play (a pooled customer is inactive, a staff member not yet opened hidden).
    public static bool IsValid(this BaseObject bo) =>
        Component.IsAlive(bo) && SceneObject.IsAlive(bo.SceneObject) && bo.SceneObject.ActiveInHierarchy && bo.Enabled;
}
