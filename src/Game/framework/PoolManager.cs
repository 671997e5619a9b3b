#nullable enable

using Engine.Pooling;
using Engine.SceneGraph;

namespace Game.Framework;

// One pool per template for the objects that come and go all the time. An object goes back to the
// pool whose key equals its name.
public class PoolManager
{
    private readonly Dictionary<string, Pool> _pools = new();

    public void Init() { }

    public SceneObject? Pop(Template original)
    {
        if (original == null) return null;
        if (!_pools.ContainsKey(original.Name))
            CreatePool(original);
        return _pools[original.Name].Pop();
    }

    // False (and nothing done) when no pool is registered under the object's name.
    public bool Push(SceneObject go)
    {
        if (go == null || !_pools.TryGetValue(go.Name, out var pool))
            return false;
        pool.Push(go);
        return true;
    }

    public void CreatePool(Template original)
    {
        if (original == null || _pools.ContainsKey(original.Name)) return;
        _pools.Add(original.Name, new Pool(original));
    }
}

public class Pool
{
    private readonly Template _prefab;
    private readonly ObjectPool<SceneObject> _pool;
    private SceneObject _root = null!;

    public Pool(Template original)
    {
        _prefab = original ?? throw new ArgumentNullException(nameof(original));
        _pool = new ObjectPool<SceneObject>(OnCreate, OnGet, OnRelease, OnDestroy,
            collectionCheck: true, defaultCapacity: 10, maxSize: 10000);
    }

    // The container of the pool's objects, made again when it was destroyed with its scene.
    public Transform Root
    {
        get
        {
            if (!SceneObject.IsAlive(_root))
                _root = new SceneObject("@" + _prefab.Name + "Pool");
            return _root.Transform;
        }
    }

    public int CountInactive => _pool.CountInactive;

    // A kept object if any, else a new one; active, under the root unless a caller moved it.
    public SceneObject Pop()
    {
        // Kept objects die with the scene they were left in; those are dropped.
        var go = _pool.Get();
        while (go.IsDestroyed)
            go = _pool.Get();
        return go;
    }

    // An inactive object is ignored, so pushing twice is harmless.
    public void Push(SceneObject go)
    {
        if (go == null || go.IsDestroyed || !go.ActiveSelf) return;
        _pool.Release(go);
    }

    private SceneObject OnCreate()
    {
        var go = _prefab.Create(Root, true);
        go.Name = _prefab.Name;
        return go;
    }

    private static void OnGet(SceneObject go) => go.SetActive(true);

    private static void OnRelease(SceneObject go) => go.SetActive(false);

    private static void OnDestroy(SceneObject go) => SceneObject.Destroy(go);
}
