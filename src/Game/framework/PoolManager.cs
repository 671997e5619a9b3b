using Engine;

namespace Game;

// Filled in with its own feature; start-up already creates and initialises it. Until then a pool
// keeps returned objects inactive and hands them out again.
public class PoolManager
{
    private readonly Dictionary<string, Stack<SceneObject>> _pools = new();

    public void Init() { }

    public SceneObject Pop(Template original)
    {
        if (original == null) return null;
        CreatePool(original);
        var kept = _pools[original.Name];
        while (kept.Count > 0)
        {
            var go = kept.Pop();
            if (go.IsDestroyed) continue;
            go.SetActive(true);
            return go;
        }
        var made = original.Create();
        made.Name = original.Name;
        return made;
    }

    public bool Push(SceneObject go)
    {
        if (go == null || !_pools.TryGetValue(go.Name, out var kept)) return false;
        if (go.ActiveSelf)
        {
            go.SetActive(false);
            kept.Push(go);
        }
        return true;
    }

    public void CreatePool(Template original)
    {
        if (original != null && !_pools.ContainsKey(original.Name)) _pools.Add(original.Name, new Stack<SceneObject>());
    }
}
