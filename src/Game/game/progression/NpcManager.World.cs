#nullable enable

using Game.Framework;
using Game.Vocabulary;
using Game.World;

namespace Game.Progression;

// The staff objects of the loaded map, in shop order and id order.
public partial class NpcManager
{
    private readonly List<Npc> _stageNpcs = new();
    private readonly Dictionary<int, Npc> _stageNpcById = new();

    public IReadOnlyList<Npc> StageNpcs => _stageNpcs;

    public void AddStageNpc(Npc npc)
    {
        if (npc == null) return;
        // A new map replaces the objects of the last one.
        if (_stageNpcById.TryGetValue(npc.TemplateId, out var old) && (old == null || old.IsDestroyed || old.SceneObject.IsDestroyed))
            _stageNpcs.Remove(old!);
        _stageNpcs.RemoveAll(n => n == null || n.IsDestroyed);
        _stageNpcs.Add(npc);
        _stageNpcById[npc.TemplateId] = npc;
    }

    public Npc? GetTargetNpc(int templateId) =>
        _stageNpcById.TryGetValue(templateId, out var npc) && npc != null && !npc.IsDestroyed ? npc : null;

    // The staff not yet opened are hidden until their opening; the first shop's counter always
    // stands, with its worker.
    public void SetFirstLoadMapNpcs()
    {
        foreach (var npc in _stageNpcs)
            if (npc != null && !npc.IsDestroyed)
                npc.SceneObject.SetActive(npc.TemplateId == Define.CONVENIENCE_COUNTER_ID || IsNpcPurchased(npc.TemplateId));
    }

    public void ClickedNpcObj(int templateId) => Managers.Map.StageTransition?.ClickedNpc(templateId);

    public void DeclickedNpc() => Managers.Map.StageTransition?.DeclickedNpc();

    public Define.EBoostGaugeState GetConvenienceCounterBoostGaugeState(int counterTemplateId) =>
        GetTargetNpc(counterTemplateId) is NpcCounter counter ? counter.GetBoostGaugeState() : Define.EBoostGaugeState.BoostReady;
}
