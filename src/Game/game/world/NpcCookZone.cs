/*
 * Runs a kitchen whose slots, posters and save records are matched by array position. Init
 * collects the slots and posters and has to run before anything else; SetInfo then restores the
 * saved recipes through SetEquipRecipeResultObject, which has the slot build the machine for its
 * recipe. GetReservationCookerRandomSlot hands out a free slot, and StartWork and FinishWork take
 * its index to set the state and release it. A state set on a slot passes on to its machine, which
 * plays a rig animation or, without rigs, shakes a plain picture. The machine subclasses differ
 * only in the rig data they name.
 */
#nullable enable

using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Skeletons;
using Engine.UI;
using Game.Framework;
using Game.Framework.Data;
using Game.Ui.Hud;
using Game.Vocabulary;

namespace Game.World;

// A shop's cook zone: sells the recipes equipped in its three slots, one customer per slot.
public class NpcCookZone : Npc
{
    private NpcRecipeResultSlot[] _recipeResultSlot = Array.Empty<NpcRecipeResultSlot>();
    // The poster above each slot, in child order: the picture of the recipe on sale there.
    public UI_PosterRecipeResult[] NpcRecipeResultPosters = Array.Empty<UI_PosterRecipeResult>();

    public NpcRecipeResultSlot[] Slots => _recipeResultSlot;

    public override void Init(int templateId)
    {
        base.Init(templateId);
        // The position in this array is the slot index used by the save records, the posters and
        // the reservations, so reordering the children moves saved recipes to other slots.
        _recipeResultSlot = SceneObject.GetComponentsInChildren<NpcRecipeResultSlot>(true);
        foreach (var s in _recipeResultSlot) s.Init();
        InteractionUI = MakeInteraction("UI_NpcCookZoneInteraction");
        NpcRecipeResultPosters = SceneObject.GetComponentsInChildren<UI_PosterRecipeResult>(true);
        foreach (var p in NpcRecipeResultPosters)
        {
            var canvas = p.SceneObject.GetComponent<Canvas>();
            if (canvas != null) canvas.SortingOrder = SortingOrderLayers.UI_RECIPE_POSTER;
        }
    }

    /// <summary>
    /// Records are matched to slots by index. A missing array, a short one, a null record or any
    /// state but Equip only hides the poster: with 3 slots and 2 records, slot 2 finds no record
    /// and shows none.
    /// </summary>
    public override void SetInfo()
    {
        var saved = Managers.Npc.GetCookZoneSlotSaveDatasByNpcTemplateId(TemplateId);
        for (int i = 0; i < _recipeResultSlot.Length; i++)
        {
            var record = saved != null && i < saved.Length ? saved[i] : null;
            if (record != null && record.SlotState == Define.ECookZoneSlotState.Equip)
                SetEquipRecipeResultObject(i, record.EquipTemplateId);
            else
                ShowPoster(i, false);
        }
    }

    /// <summary>
    /// There may be fewer posters than slots; a slot without one is skipped. A negative index is
    /// not checked here, so callers pass one they have already tested.
    /// </summary>
    private void ShowPoster(int i, bool show)
    {
        if (i < NpcRecipeResultPosters.Length && NpcRecipeResultPosters[i] != null) NpcRecipeResultPosters[i].SceneObject.SetActive(show);
    }

    /// <summary>
    /// Null means either an index out of range or a slot that holds no recipe.
    /// </summary>
    public NpcRecipeData? GetEquipRecipeDataByIndex(int slotIndex) =>
        slotIndex >= 0 && slotIndex < _recipeResultSlot.Length ? _recipeResultSlot[slotIndex].GetEquipRecipeData() : null;

    // An id the recipe table does not know (an old save) leaves the slot as it was.
    public void SetEquipRecipeResultObject(int slotIndex, int recipeResultTemplateId)
    {
        if (slotIndex < 0 || slotIndex >= _recipeResultSlot.Length) return;
        if (!Managers.Data.NpcRecipeDic.TryGetValue(recipeResultTemplateId, out var recipe))
        {
            Log.Warning($"Cook zone {TemplateId}: recipe {recipeResultTemplateId} of slot {slotIndex} is not in the recipe table; skipped.");
            ShowPoster(slotIndex, false);
            return;
        }
        // The slot's SetInfo replaces its machine and marks the slot equipped even for an unknown
        // recipe, so the table check above has to come first.
        _recipeResultSlot[slotIndex].SetInfo(this, recipeResultTemplateId);
        ShowPoster(slotIndex, true);
        if (slotIndex < NpcRecipeResultPosters.Length) NpcRecipeResultPosters[slotIndex]?.SetInfo(recipeResultTemplateId);
    }

    /// <summary>
    /// Reserves a free equipped slot and returns its index, or -1 when there is none. It walks once
    /// round the slots from a random start: with 3 slots and start 2 it tries 2, 0, 1. If slot 0 is
    /// taken, starts 0 and 1 both give slot 1 and start 2 gives slot 2.
    /// </summary>
    public int GetReservationCookerRandomSlot()
    {
        int n = _recipeResultSlot.Length;
        if (n == 0) return -1;
        int start = Rng.Range(0, n);
        for (int k = 0; k < n; k++)
        {
            int i = (start + k) % n;
            var s = _recipeResultSlot[i];
            if (s.IsEquipItem && !s.IsReservation)
            {
                // Marked before returning, so the next call cannot hand out the same slot. It
                // stays taken until FinishWork or a new recipe in the slot clears the mark.
                s.IsReservation = true;
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// An index out of range is ignored, which includes the -1 of a failed reservation. Whether the
    /// slot was reserved is not checked.
    /// </summary>
    public void StartWork(int slotIndex)
    {
        if (slotIndex >= 0 && slotIndex < _recipeResultSlot.Length)
            _recipeResultSlot[slotIndex].SlotCookerState = Define.ENpcCookerState.Work;
    }

    /// <summary>
    /// The recipe stays equipped, so the slot can be reserved again as soon as the mark is cleared.
    /// </summary>
    public void FinishWork(int slotIndex)
    {
        if (slotIndex < 0 || slotIndex >= _recipeResultSlot.Length) return;
        _recipeResultSlot[slotIndex].SlotCookerState = Define.ENpcCookerState.Idle;
        _recipeResultSlot[slotIndex].IsReservation = false;
    }

    public override void SelectedByUser()
    {
        // Kitchens stay tappable in free play, whichever step set the flag.
        if (!Managers.Game.CanClickedNpcCookZone && !Managers.Game.IsTutorialFinished) return;
        // The event is raised only while the tutorial is focused on the cook zone, and before the
        // base class handles the tap.
        if (Managers.Tutorial.IsFocus(Define.EFocusType.InGame_CookZone))
            Managers.Game.RaiseTutorialBroadcastEvent(Define.ETutorialBroadcastEventType.FirstClickCookZoneNpc);
        base.SelectedByUser();
    }

    // A cook zone ignores staff events.
    public override void HandleNpcBroadcastEvent(Define.ENpcBroadcastEventType eventType, int npcTemplateId, int npcLevelIndex) { }
}

// One recipe slot of a cook zone with its cooking machine.
public class NpcRecipeResultSlot : BaseObject
{
    private Npc _owner = null!;
    private NpcCooker? cooker;
    /// <summary>
    /// Null until SetInfo finds the recipe in the table.
    /// </summary>
    private NpcRecipeData? _recipeData;
    private int _equipTempateId;
#pragma warning disable CS0067 // kept for listeners of a slot's work; nothing raises it yet
    public event Action? SlotWorkEvent;
#pragma warning restore CS0067
    /// <summary>
    /// Kept here as well as in the machine, because the machine can be missing or replaced while
    /// the state has to last.
    /// </summary>
    private Define.ENpcCookerState _slotCookerState;
    /// <summary>
    /// Set by SetInfo even when no recipe or machine was found, so true does not promise that
    /// Cooker or the recipe is non-null.
    /// </summary>
    private bool _isEquipItem;
    private bool _isUsing;

    public NpcCooker? Cooker => cooker;
    public bool IsEquipItem => _isEquipItem;
    public bool IsReservation { get => _isUsing; set => _isUsing = value; }

    public Define.ENpcCookerState SlotCookerState
    {
        get => _slotCookerState;
        // Without a machine the state is only stored; SetInfo gives it to the next machine built.
        set
        {
            _slotCookerState = value;
            if (cooker != null) cooker.CookerState = value;
        }
    }

    public NpcRecipeData? GetEquipRecipeData() => _recipeData;

    /// <summary>
    /// The result is the resource key of the machine's template; null, for any other type, leaves
    /// the slot without a machine.
    /// </summary>
    public static string? CookerTemplate(Define.ECookMachineType type) => type switch
    {
        Define.ECookMachineType.Microwave => "NpcCookerMicrowave",
        Define.ECookMachineType.FryingPan => "NpcCookerFryingpan",
        Define.ECookMachineType.Pot => "NpcCookerPot",
        Define.ECookMachineType.Hand => "NpcCookerHand",
        Define.ECookMachineType.CoffeeMachine => "NpcCookerCoffeeMachine",
        _ => null,
    };

    public void SetInfo(Npc owner, int equipTempateId)
    {
        _owner = owner;
        _equipTempateId = equipTempateId;
        // A miss sets the recipe to null, so the previous one does not linger under the new id.
        Managers.Data.NpcRecipeDic.TryGetValue(equipTempateId, out _recipeData);
        if (cooker != null)
        {
            // The old machine goes first, whatever follows, so a slot never shows two machines or
            // one that belongs to the previous recipe.
            SceneObject.Destroy(cooker.SceneObject);
            cooker = null;
        }
        string? key = _recipeData == null ? null : CookerTemplate(_recipeData.CookMachineType);
        if (key == null)
            Log.Warning($"Recipe {equipTempateId} has no cooking machine; the slot shows none.");
        else if (Managers.Resource.Load<Template>(key) != null)
        {
            // The load test above is what allows the null-forgiving use of the new object; a
            // template that does not load leaves the slot without a machine.
            var go = Managers.Resource.Instantiate(key, SceneObject.Transform);
            go!.Transform.LocalPosition = Vector3.Zero;
            cooker = go.GetComponent<NpcCooker>();
            cooker?.SetInfo(owner);
        }
        _isEquipItem = true;
        // A newly set recipe drops any reservation held on the slot.
        _isUsing = false;
        // NpcCooker.SetInfo ends in Idle, so the slot's own state is applied after it. A slot in
        // Work that gets a new recipe has its new machine working at once.
        if (cooker != null) cooker.CookerState = _slotCookerState;
    }
}

// A cooking machine: idle, or working while a customer waits for its recipe.
public class NpcCooker : BaseObject
{
    private Npc _owner = null!;
    private Define.ENpcCookerState _cookerState;
    /// <summary>
    /// Time since the state was last set; it drives the shake, and UpdateAnimation resets it.
    /// </summary>
    private float _clock;
    public SkeletonAnimation[] SkeletonAnims = Array.Empty<SkeletonAnimation>();

    // Rig data of child 0 and of the other children (null: unchanged).
    protected virtual string? FirstRig => null;
    protected virtual string? OtherRigs => null;

    /// <summary>
    /// One missing rig makes this false for the whole machine. The length test is needed because
    /// All is true for an empty array.
    /// </summary>
    public bool HasRigs => SkeletonAnims.Length > 0 && SkeletonAnims.All(a => a.Skeleton != null);

    public void SetSpineAnimation(int index, string dataLabel)
    {
        // A null label is what a machine without its own rig name passes; that part then keeps
        // what it has.
        if (index < 0 || index >= SkeletonAnims.Length || dataLabel == null) return;
        var asset = Managers.Resource.Load<SkeletonAssetText>(dataLabel);
        var anim = SkeletonAnims[index];
        if (asset == null || !anim.Initialize(asset)) return;
        anim.SpriteResolver = key => Managers.Resource.Load<Sprite>(key);
        // Removing the handler before adding it keeps it attached once, even if the rig is set
        // again.
        anim.AnimationState!.Event -= OnAnimEventHandler;
        anim.AnimationState.Event += OnAnimEventHandler;
    }

    /// <summary>
    /// Returns null, and plays nothing, for a bad index, a rig without data or an animation the rig
    /// lacks. UpdateAnimation can therefore ask for any state without checking first.
    /// </summary>
    public TrackEntry? PlayAnimation(int animIndex, int trackIndex, string animName, bool loop)
    {
        if (animIndex < 0 || animIndex >= SkeletonAnims.Length) return null;
        var anim = SkeletonAnims[animIndex];
        if (anim.SkeletonData?.FindAnimation(animName) == null) return null;
        return anim.SetAnimation(trackIndex, animName, loop, 0.2f);
    }

    public override void OnDisable()
    {
        foreach (var a in SkeletonAnims)
            if (a.AnimationState != null) a.AnimationState.Event -= OnAnimEventHandler;
    }

    public Define.ENpcCookerState CookerState
    {
        get => _cookerState;
        // Setting the same state again is not skipped: it restarts the animation and the shake
        // clock.
        set { _cookerState = value; UpdateAnimation(); }
    }

    /// <summary>
    /// The order matters: rigs are loaded first, then HasRigs chooses between rigs and picture, and
    /// the state comes last because UpdateAnimation needs both the rigs and that choice.
    /// </summary>
    public virtual void SetInfo(Npc owner)
    {
        _owner = owner;
        SkeletonAnims = SceneObject.GetComponentsInChildren<SkeletonAnimation>(true);
        var group = SceneObject.GetOrAddComponent<SortingGroup>();
        group.SortingOrder = SortingOrderLayers.NPC_COOKER;
        BaseSotringGroup = group;
        for (int i = 0; i < SkeletonAnims.Length; i++) SetSpineAnimation(i, (i == 0 ? FirstRig : OtherRigs)!);
        // Rigs and the plain picture exclude each other: either all rig objects are shown or the
        // picture is, so a half-loaded machine falls back to the picture.
        bool rigs = HasRigs;
        foreach (var a in SkeletonAnims) a.SceneObject.SetActive(rigs);
        Visual?.SceneObject.SetActive(!rigs);
        CookerState = Define.ENpcCookerState.Idle;
    }

    /// <summary>
    /// Only Work loops; the other states play once.
    /// </summary>
    public override void UpdateAnimation()
    {
        _clock = 0f;
        for (int i = 0; i < SkeletonAnims.Length; i++)
        {
            switch (_cookerState)
            {
                case Define.ENpcCookerState.Idle: PlayAnimation(i, 0, AnimName.IDLE, false); break;
                case Define.ENpcCookerState.Start: PlayAnimation(i, 0, AnimName.START, false); break;
                case Define.ENpcCookerState.Work: PlayAnimation(i, 0, AnimName.WORK, true); break;
                case Define.ENpcCookerState.Finish: PlayAnimation(i, 0, AnimName.FINISH, false); break;
            }
        }
        // The child named "Working" stands in for the work animation, so it shows only in Work and
        // only on a machine without rigs.
        var fx = SceneObject.Transform.Find("Working");
        fx?.SceneObject.SetActive(_cookerState == Define.ENpcCookerState.Work && !HasRigs);
    }

    // Working machines shake a little.
    public override void OnLateUpdate()
    {
        if (Visual == null || HasRigs) return;
        _clock += Engine.Timing.Time.DeltaTime;
        // In Work the width swings between 0.95 and 1.05, and the height is its mirror around 1:
        // width 1.05 goes with height 0.95. In any other state both are 1, which also undoes the
        // last shake.
        float s = _cookerState == Define.ENpcCookerState.Work ? 1f + 0.05f * MathF.Sin(_clock * 18f) : 1f;
        Visual.LocalScale = new Vector3(s, 2f - s, 1f);
    }
}

public class NpcCookerMicrowave : NpcCooker { protected override string FirstRig => "microwave_SkeletonData"; }
/// <summary>
/// Child 0 takes the highlight rig and the remaining children share the pan rig, so the child order
/// of the template matters.
/// </summary>
public class NpcCookerFryingpan : NpcCooker
{
    protected override string FirstRig => "Highlight_SkeletonData";
    protected override string OtherRigs => "Fryingpan_SkeletonData";
}
public class NpcCookerPot : NpcCooker
{
    protected override string FirstRig => "Highlight_SkeletonData";
    protected override string OtherRigs => "Pot_SkeletonData";
}
public class NpcCookerHand : NpcCooker { protected override string FirstRig => "Hands_SkeletonData"; }
public class NpcCookerCoffeeMachine : NpcCooker { protected override string FirstRig => "Coffeemachine_SkeletonData"; }
