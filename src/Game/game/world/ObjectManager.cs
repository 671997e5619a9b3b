using Engine;

namespace Game;

// The world-object registry is filled in with its own feature; the worker save records live here.
public class ObjectManager
{
    public const int MANAGER_WORKER_ID = Define.WORKER_BEAR_1_ID;

    // Worker template id -> its save record, in the order added.
    public OrderedDictionary<int, WorkerSaveData> AllWokerSaveDatas { get; } = new();

    public void Init() { }

    public void AddWorkerSaveData(WorkerSaveData saveData)
    {
        if (saveData == null) return;
        if (!AllWokerSaveDatas.TryAdd(saveData.TemplateId, saveData))
            Log.Warning($"Worker {saveData.TemplateId} is listed twice; the first record is kept.");
    }

    public void WorkerSaveDataClear() => AllWokerSaveDatas.Clear();

    // The record of the manager worker, whose pay time every counter uses.
    public WorkerSaveData GetManagerWorkerSaveData() => AllWokerSaveDatas[MANAGER_WORKER_ID];
}
