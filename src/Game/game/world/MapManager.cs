/*
 * Puts the map prefab into the scene and keeps its StageTransition, which then supplies walking
 * destinations and opens stages; as long as no map is loaded, the position queries return null.
 */
#nullable enable

using System.Numerics;
using Engine.SceneGraph;
using Game.Framework;
using Game.Vocabulary;

namespace Game.World;

// Loads the map and answers the world queries through its root.
public class MapManager
{
    public StageTransition? StageTransition;

    public void Init() { }

    public void SetInfo(string mapName)
    {
        var go = Managers.Resource.Instantiate(mapName);
        // A failed instantiate leaves StageTransition as it was.
        if (go == null) return;
        go.Transform.Position = Vector3.Zero;
        go.Name = "@Map_" + mapName;
        StageTransition = go.GetComponent<StageTransition>();
        StageTransition?.SetInfo();
    }

    public Transform? GetMoveTargetObjTransform(int stageIndex, Define.ECreatureMoveTarget targetNpc) =>
        StageTransition?.GetStageWaitObjTransformByNpc(stageIndex, targetNpc);

    public Transform? GetRandomSpwaningPoint() => StageTransition?.GetRandomSpwaningPoint();

    public Transform? GetRandomSpawningInStagePoint() => StageTransition?.GetRandomSpawningInStagePoint();

    // Without a map there is nothing to show: the shop's first staff member is created at once.
    public void OpenStage(Define.EStageType stageType)
    {
        if (StageTransition != null)
        {
            StageTransition.OpenStage(stageType);
            return;
        }
        // Adds the stage's number times NPC_COUNT_PER_STAGE to the convenience counter's id, so a
        // stage numbered 2 starts two full stages above it. Other stage types do nothing here.
        if (stageType is Define.EStageType.Bakery or Define.EStageType.Wellbing or Define.EStageType.Candy)
            Managers.Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, Define.CONVENIENCE_COUNTER_ID + Define.NPC_COUNT_PER_STAGE * (int)stageType);
    }
}
