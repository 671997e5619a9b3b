/*
 * Ties the shops together at the map's root and answers questions that span them: spawn points,
 * cook slots, worker places and the selected staff member. SetInfo collects the shops and spawn
 * points, sets the shops up in order and registers their staff with Managers.Npc, which the later
 * lookups by template id depend on. RefreshStage then derives each shop's purchase state from the
 * game's opened flags. The camera methods share one path that moves to a staff member, makes it
 * hop and then calls back.
 */
#nullable enable

using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.SceneGraph;
using Engine.Tweening;
using Game.Framework;
using Game.Vocabulary;

namespace Game.World;

// The map's root: the four shops, the spawn points and the tap selection.
public class StageTransition : InitBase
{
    public Stage[] Stages = Array.Empty<Stage>();
    public CustomerSpawnPoint[] CustomerSpawnPoints = Array.Empty<CustomerSpawnPoint>();
    public CustomerSpawnInStagePoint[] CustomerSpawnInStagePoints = Array.Empty<CustomerSpawnInStagePoint>();
    /// <summary>
    /// Stays set after DeclickedNpc, so SelectedNpc means the last one picked and not necessarily
    /// one still highlighted.
    /// </summary>
    private Npc? _selectedNpc;

    public Npc? SelectedNpc => _selectedNpc;

    public void SetInfo()
    {
        Stages = SceneObject.GetComponentsInChildren<Stage>(true);
        CustomerSpawnPoints = SceneObject.GetComponentsInChildren<CustomerSpawnPoint>(true);
        foreach (var p in CustomerSpawnPoints) p.SceneObject.SetActive(false);
        CustomerSpawnInStagePoints = SceneObject.GetComponentsInChildren<CustomerSpawnInStagePoint>(true);
        foreach (var p in CustomerSpawnInStagePoints) p.SceneObject.SetActive(false);
        // The place in Stages becomes the shop index, so the shops' order in the scene tree
        // decides which is which. Init must precede SetInfo, which uses the ad widget Init finds,
        // and the staff can be registered only after SetInfo has filled Npcs.
        for (int i = 0; i < Stages.Length; i++)
        {
            Stages[i].Init();
            Stages[i].SetInfo(i);
            foreach (var npc in Stages[i].Npcs) Managers.Npc.AddStageNpc(npc);
        }
        // Runs after the loop so that the staff of all shops are already registered.
        Managers.Npc.SetFirstLoadMapNpcs();
        RefreshStage();
    }

    /// <summary>
    /// Run this again after an opened flag changes. It assigns the state to each shop even if
    /// unchanged, and the setter redraws it.
    /// </summary>
    public void RefreshStage()
    {
        var game = Managers.Game;
        for (int i = 0; i < Stages.Length; i++)
        {
            bool open = i switch
            {
                0 => true,
                1 => game.IsOpenedBakery,
                2 => game.IsOpenedWellbeing,
                _ => game.IsOpenedCandy,
            };
            Stages[i].PurchaseState = open ? Stage.EPurchaseState.Purchased : Stage.EPurchaseState.NotPurchase;
        }
    }

    public Transform? GetStageWaitObjTransformByNpc(int stageIndex, Define.ECreatureMoveTarget targetNpc) =>
        stageIndex >= 0 && stageIndex < Stages.Length ? Stages[stageIndex].GetRandomWaitObjTransform(targetNpc) : null;

    /// <summary>
    /// stageIndex must lie within Stages. The call also marks the worker place as taken.
    /// </summary>
    public Vector3 GetWorkerWorldPosition(int stageIndex, int workerIndex) => Stages[stageIndex].GetConterWorkerPos(workerIndex);

    /// <summary>
    /// Three points at first and three more each for the bakery and the wellbeing shop: 6 with the
    /// bakery open, 9 with both. The candy shop adds none outside.
    /// </summary>
    public int OutsideSpawnCount()
    {
        var game = Managers.Game;
        return 3 + (game.IsOpenedBakery ? 3 : 0) + (game.IsOpenedWellbeing ? 3 : 0);
    }

    /// <summary>
    /// Here the candy shop counts too, so the number goes up to 12.
    /// </summary>
    public int InStageSpawnCount()
    {
        var game = Managers.Game;
        return 3 + (game.IsOpenedBakery ? 3 : 0) + (game.IsOpenedWellbeing ? 3 : 0) + (game.IsOpenedCandy ? 3 : 0);
    }

    public Transform? GetRandomSpwaningPoint()
    {
        // The count limits the choice to the first points of the array, so their order in the
        // scene decides which come into use first. With 6 allowed but 4 placed, n is 4.
        int n = Math.Min(OutsideSpawnCount(), CustomerSpawnPoints.Length);
        return n == 0 ? null : CustomerSpawnPoints[Rng.Range(0, n)].Transform;
    }

    public Transform? GetRandomSpawningInStagePoint()
    {
        int n = Math.Min(InStageSpawnCount(), CustomerSpawnInStagePoints.Length);
        return n == 0 ? null : CustomerSpawnInStagePoints[Rng.Range(0, n)].Transform;
    }

    /// <summary>
    /// Gives -1 when the id does not belong to a cook zone. GetReservationCookerSlotTransform turns
    /// that -1 into null, so the result can be passed straight on.
    /// </summary>
    public int GetReservationCookerRandomSlot(int cookZoneTemplateId) =>
        (Managers.Npc.GetTargetNpc(cookZoneTemplateId) as NpcCookZone)?.GetReservationCookerRandomSlot() ?? -1;

    public Transform? GetReservationCookerSlotTransform(int cookZoneTemplateId, int slotIndex)
    {
        var zone = Managers.Npc.GetTargetNpc(cookZoneTemplateId) as NpcCookZone;
        if (zone == null || slotIndex < 0 || slotIndex >= zone.NpcWaitPoints.Length) return null;
        return zone.NpcWaitPoints[slotIndex].Transform;
    }

    /// <summary>
    /// Picking another member first deselects the old one. Picking the same one again skips that
    /// and calls SelectedByUser once more.
    /// </summary>
    public void ClickedNpc(int templateId)
    {
        if (_selectedNpc != null && _selectedNpc.TemplateId != templateId)
        {
            _selectedNpc.DeselectedByUser();
            _selectedNpc = null;
        }
        _selectedNpc = Managers.Npc.GetTargetNpc(templateId);
        if (_selectedNpc!.IsValid()) _selectedNpc!.SelectedByUser();
    }

    public void DeclickedNpc() => _selectedNpc?.DeselectedByUser();

    /// <summary>
    /// Shows a member that already exists: the hop plays, but the unit limit and the path map stay
    /// as they are.
    /// </summary>
    public void CameraMoveToNpc(int templateId, Action completeAction) => CameraMoveToOpenNpc(templateId, completeAction, false);

    public void CameraMoveToOpenNpc(int templateId, Action completeAction, bool isCreateNpc)
    {
        var npc = Managers.Npc.GetTargetNpc(templateId);
        if (npc == null)
        {
            // The callback still runs when the member is missing, so a sequence waiting for it is
            // not left hanging.
            Log.Warning($"No staff member {templateId} to show.");
            completeAction?.Invoke();
            return;
        }
        void Arrive()
        {
            npc.SceneObject.SetActive(true);
            Managers.Sound.Play(Define.ESound.Sfx, SoundName.OPEN_NPC_SFX);
            var t = npc.SceneObject.Transform;
            // Puts the member back at its own place before the hop, so an earlier hop cut short
            // cannot shift it.
            t.Position = npc.OriginalPosition;
            t.TweenJump(npc.OriginalPosition, 1f, 1, 0.5f).SetEase(Ease.InOutSine).OnComplete(() =>
            {
                // A new member raises the unit limit by its row's UnitAddPoint, or by 0 without a
                // row. The limit changes before the event goes out, so listeners read the new
                // value, and the path map is scanned once the member is active and has landed.
                if (isCreateNpc)
                {
                    Managers.Game.MaxUnitCount += npc.NpcData?.UnitAddPoint ?? 0;
                    Managers.Game.RaiseBroadcastEvent(Define.EBroadcastEventType.ChangeUnitCount, Define.ECurrencyType.None, 0);
                    npc.StartClickedAni(null);
                    Managers.AStar.MapScan();
                }
                completeAction?.Invoke();
            });
        }
        var cam = Managers.Game.Cam;
        if (cam != null) cam.MoveCameraToTarget(npc.SceneObject, Arrive);
        else Arrive();
    }

    public void OpenStage(Define.EStageType stageType)
    {
        int i = stageType switch
        {
            Define.EStageType.Bakery => 1,
            Define.EStageType.Wellbing => 2,
            Define.EStageType.Candy => 3,
            _ => -1,
        };
        // Types without a case give -1 and are ignored, as is a shop the map does not have.
        if (i > 0 && i < Stages.Length) Stages[i].OpenStage(null);
    }
}
