/*
 * Keeps the sets of live workers, customers and group customers in step with the object pool.
 * Spawn takes an object out, places it, sets it up by template id and lists it; Despawn takes it
 * off its list and gives it back. The workers' save records are a separate store, filled by
 * AddWorkerSaveData and read by the counters for their pay time.
 */
#nullable enable

using System.Numerics;
using Engine.Diagnostics;
using Engine.SceneGraph;
using Game.Framework;
using Game.Logic;
using Game.Vocabulary;

namespace Game.World;

// The live world objects: takes them from the pools, sets them up and returns them; also the
// workers' save records and the floating coin text.
public class ObjectManager
{
    public const int MANAGER_WORKER_ID = Define.WORKER_BEAR_1_ID;

    public HashSet<Worker> Workers { get; } = new();
    public HashSet<Customer> Customers { get; } = new();
    public HashSet<GroupCustomer> GroupCustomers { get; } = new();

    // Worker template id -> its save record, in the order added.
    public OrderedDictionary<int, WorkerSaveData> AllWokerSaveDatas { get; } = new();

    public SpawningPool SpawningPool { get; set; } = null!;

    public void Init() { }

    /// <summary>
    /// The type's name is the resource key, so a class and its template must share a name. Returns
    /// null when nothing could be instantiated.
    /// </summary>
    public T? Spawn<T>(Vector3 position, int templateID) where T : BaseObject
    {
        string key = typeof(T).Name;
        var go = Managers.Resource.Instantiate(key, pooling: true);
        if (go == null) return null;
        go.Transform.Position = position;
        go.Name = key;
        var bo = go.GetComponent<BaseObject>();
        // An object of any other type, or without a BaseObject, is still returned but gets no
        // SetInfo and joins no set.
        switch (bo?.ObjectType ?? Define.EObjectType.None)
        {
            case Define.EObjectType.Customer:
                var customer = go.GetComponent<Customer>();
                customer!.SetInfo(templateID);
                // A group customer is a Customer too, so it is tested first; each one lands in
                // exactly one set.
                if (customer is GroupCustomer g) GroupCustomers.Add(g);
                else Customers.Add(customer);
                break;
            case Define.EObjectType.Worker:
                var worker = go.GetComponent<Worker>();
                worker!.SetInfo(templateID);
                Workers.Add(worker);
                break;
        }
        return go.GetComponent<T>();
    }

    public void Despawn<T>(T obj) where T : BaseObject
    {
        if (obj == null) return;
        switch (obj)
        {
            // The group case must stand before the customer case, or a group customer would be
            // looked for in the wrong set.
            case GroupCustomer g: GroupCustomers.Remove(g); break;
            case Customer c: Customers.Remove(c); break;
            case Worker w: Workers.Remove(w); break;
        }
        Managers.Resource.Destroy(obj.SceneObject);
    }

    // Forgets the objects of an ended scene.
    public void Clear()
    {
        // Only the sets are emptied: the objects are not destroyed here, and the save records have
        // their own clear.
        Workers.Clear();
        Customers.Clear();
        GroupCustomers.Clear();
    }

    public void ShowCurrencyFont(Vector2 position, double amount, Transform parent)
    {
        var go = Managers.Resource.Instantiate("PayCurrencyText", pooling: true);
        go?.GetComponent<PayCurrencyText>()?.SetInfo(position, amount, parent);
    }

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
