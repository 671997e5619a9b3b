/*
 * Tracks which root objects belong to which scene, swaps the active scene on request, and numbers
 * layers by name. Reset creates both scenes and empties the builders, so it has to run before
 * anything is registered or loaded. Load only records a name; ProcessPendingLoad later destroys
 * the old roots, installs a new active scene, runs its builder and raises SceneLoaded. The
 * persistent scene is left out of that swap, so its roots survive it.
 */
using Engine.Diagnostics;

namespace Engine.SceneGraph;

public sealed class Scene
{
    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    internal readonly List<SceneObject> Roots = new();
    public IReadOnlyList<SceneObject> RootObjects => Roots;

    /// <summary>
    /// The check keeps a root listed once even if it is added again.
    /// </summary>
    internal void AddRoot(SceneObject o) { if (!Roots.Contains(o)) Roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => Roots.Remove(o);
}

/// <summary>Scenes registered by name with a builder; a load happens at the end of the frame.</summary>
public static class Scenes
{
    private static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);
    private static string? _pending;

    public static Scene ActiveScene { get; private set; } = null!;
    public static Scene PersistentScene { get; private set; } = null!;

    /// <summary>Raised after a scene was built, with the scene.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static IEnumerable<Scene> LoadedScenes
    {
        get
        {
            if (PersistentScene != null) yield return PersistentScene;
            if (ActiveScene != null) yield return ActiveScene;
        }
    }

    public static void Register(string name, Action build) => Builders[name] = build;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    public static string? PendingLoad => _pending;

    /// <summary>Asks for a scene load at the end of this frame.</summary>
    public static void Load(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            Log.Error($"Scene \"{name}\" is not registered.");
            return;
        }
        // A later call in the same frame overwrites this one, so the last name wins.
        _pending = name;
    }

    internal static void Reset()
    {
        Builders.Clear();
        _pending = null;
        SceneLoaded = null;
        PersistentScene = new Scene("KeepAcrossScenes");
        ActiveScene = new Scene("Empty");
    }

    /// <summary>
    /// Moves the whole tree: given a child, it climbs to the root, since scenes list only roots.
    /// </summary>
    internal static void MoveToPersistent(SceneObject o)
    {
        if (o == null) return;
        var root = o.Transform.Root.SceneObject;
        root.Scene?.RemoveRoot(root);
        PersistentScene.AddRoot(root);
        SetScene(root, PersistentScene);
    }

    private static void SetScene(SceneObject o, Scene s)
    {
        o.Scene = s;
        foreach (var c in o.Transform.Children) SetScene(c.SceneObject, s);
    }

    internal static void ProcessPendingLoad()
    {
        if (_pending == null) return;
        var name = _pending;
        // Cleared before the builder runs, so a Load made by the builder or a handler stays
        // pending for the next call.
        _pending = null;
        var old = ActiveScene;
        // Iterates over a copy, so Roots may change during destruction.
        foreach (var root in old.Roots.ToArray()) root.DestroyNow();
        old.IsLoaded = false;
        ActiveScene = new Scene(name);
        Lifecycle.Construct(() => { Guard.Run(Builders[name], "Scene builder " + name); return 0; });
        var loaded = SceneLoaded;
        if (loaded != null) Guard.Run(loaded, ActiveScene, "SceneLoaded");
    }
}

/// <summary>Named layers, registered by the game.</summary>
public static class Layers
{
    private static readonly List<string> Names = new() { "Default" };

    /// <summary>
    /// Looking up an unknown name registers it; with 32 names taken it returns -1, since a mask has
    /// 32 bits.
    /// </summary>
    public static int NameToLayer(string name)
    {
        int i = Names.IndexOf(name);
        if (i >= 0) return i;
        if (Names.Count >= 32) return -1;
        Names.Add(name);
        return Names.Count - 1;
    }

    public static string LayerToName(int layer) => layer >= 0 && layer < Names.Count ? Names[layer] : "";

    /// <summary>
    /// With only "Default" registered, Mask("Default", "A") adds "A" as layer 1 and returns 1 | 2 =
    /// 3.
    /// </summary>
    public static int Mask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }
}
