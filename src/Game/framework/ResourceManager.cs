#nullable enable

using Engine.Assets;
using Engine.Diagnostics;
using Engine.Host;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.Framework;

// Loads the catalogue's assets once into a cache at start-up and afterwards serves them
// synchronously by key; makes objects from templates and gets rid of them (to a pool when one
// takes them).
public class ResourceManager
{
    private const string SpriteSuffix = ".sprite";

    private readonly Dictionary<string, object> _resources = new(StringComparer.Ordinal);
    private readonly List<string> _failedKeys = new();

    // The catalogue the loads go to; the start-up code sets it.
    public AssetCatalogue Catalogue { get; set; } = null!;

    // Keys whose load failed (logged by the catalogue); they are not cached.
    public IReadOnlyList<string> FailedKeys => _failedKeys;

    // Set once a label load has delivered its last asset.
    public bool IsPreloadFinished { get; private set; }

    public void Init() { }

    // The cached asset under key if it is a T. A sprite not cached under key is looked for under
    // key + ".sprite". Never loads anything.
    public T? Load<T>(string key) where T : class
    {
        if (key == null) return null;
        if (_resources.TryGetValue(key, out var asset)) return asset as T;
        if (typeof(T) == typeof(Sprite) && _resources.TryGetValue(key + SpriteSuffix, out asset)) return asset as T;
        return null;
    }

    public bool IsCached(string key) => key != null && _resources.ContainsKey(key);

    // Loads one asset; the first successful result stays cached, every callback gets its own result.
    // A key with ".sprite" asks for the sprite named like the key without it inside that asset.
    public void LoadAsync<T>(string key, Action<T>? callback = null) where T : class
    {
        if (Catalogue == null)
        {
            Log.Error($"Failed to load asset \"{key}\": no asset catalogue is set.");
            _failedKeys.Add(key);
            Guard.Run(callback!, null, "Asset load completion");
            return;
        }
        string request = key;
        if (key.Contains(SpriteSuffix, StringComparison.Ordinal))
            request = key + "[" + key.Replace(SpriteSuffix, "", StringComparison.Ordinal) + "]";
        Catalogue.LoadAsync(request, result =>
        {
            if (result.Failed) _failedKeys.Add(key);
            else _resources.TryAdd(key, result.Asset);
            callback?.Invoke((result.Asset as T)!);
        });
    }

    // Loads every asset with the label (and of T's kind; every kind for object), all at once, each in
    // catalogue order. After each completion the callback gets the key, the count so far (failures
    // included) and the total. Completed runs once after the last one, also for a label without assets.
    public void LoadAllAsync<T>(string label, Action<string, int, int> callback, Action<int>? completed = null) where T : class
    {
        if (Catalogue == null)
        {
            Log.Error($"Failed to load the assets labelled \"{label}\": no asset catalogue is set.");
            MainThread.Post(() => FinishLabel(0, completed!));
            return;
        }
        var keys = Catalogue.KeysWithLabel(label, AssetCatalogue.KindFor(typeof(T)));
        int totalCount = keys.Count;
        if (totalCount == 0)
        {
            MainThread.Post(() => FinishLabel(0, completed!));
            return;
        }
        // Templates whose factory is not registered (views still being built) are counted as failed
        // with one warning instead of one error each.
        var unbuilt = keys.Where(IsUnbuiltTemplate).ToList();
        if (unbuilt.Count > 0)
            Log.Warning($"{unbuilt.Count} template(s) of the catalogue have no factory yet: {string.Join(", ", unbuilt)}");
        int loadCount = 0;
        foreach (var key in keys)
        {
            void Done(object? _)
            {
                loadCount++;
                Guard.Run(() => callback?.Invoke(key, loadCount, totalCount), "Asset load progress");
                if (loadCount == totalCount) FinishLabel(totalCount, completed!);
            }
            if (unbuilt.Contains(key))
            {
                _failedKeys.Add(key);
                MainThread.Post(() => Done(null));
            }
            else if (key.Contains(SpriteSuffix, StringComparison.Ordinal)) LoadAsync<Sprite>(key, Done);
            else LoadAsync<T>(key, Done);
        }
    }

    private bool IsUnbuiltTemplate(string key) =>
        Catalogue.Manifest.TryGetAsset(key, out var entry) && entry.Kind == AssetKind.Template &&
        !Engine.SceneGraph.Templates.TryGet(key, out _);

    private void FinishLabel(int total, Action<int> completed)
    {
        IsPreloadFinished = true;
        if (_failedKeys.Count > 0)
            Log.Warning($"{_failedKeys.Count} asset(s) failed to load: {string.Join(", ", _failedKeys.Take(20))}");
        Guard.Run(completed, total, "Asset label load");
    }

    // A copy of the template under key (its name is the key), or from its pool. A template that is
    // not cached logs "Failed to load prefab : " + key and gives null.
    public SceneObject? Instantiate(string key, Transform? parent = null, bool pooling = false)
    {
        var template = Load<Template>(key);
        if (template == null)
        {
            Log.Error("Failed to load prefab : " + key);
            return null;
        }
        if (pooling) return Managers.Pool.Pop(template);
        var go = template.Create(parent);
        go.Name = template.Name;
        return go;
    }

    // Back to the pool registered under the object's name if there is one, else destroyed.
    public void Destroy(SceneObject go)
    {
        if (go == null) return;
        if (Managers.Pool != null && Managers.Pool.Push(go)) return;
        SceneObject.Destroy(go);
    }
}
