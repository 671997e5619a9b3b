/*
 * Holds one node of the scene tree and answers lookups through it. The node's own switch and its
 * parent's state combine into a cached activation flag; SetActive and hierarchy changes go through
 * RefreshActive, and PropagateActive carries the result to the components and down the children.
 * AddComponent can run a behaviour's OnCreate before it returns. Destroy only queues the object
 * with Lifecycle, whose flush calls DestroyNow to take down the subtree and unlink it from its
 * parent or scene.
 */
namespace Engine.SceneGraph;

/// <summary>
/// An object of the scene: a name, a layer, an activation state, a transform with ordered children
/// and a list of components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// The combined state of this object and its ancestors, cached so that reads need no walk up
    /// the tree.
    /// </summary>
    private bool _activeInHierarchy;
    private string _name;

    public SceneObject(string name = "Object", Transform? transform = null)
    {
        _name = name ?? "Object";
        Transform = transform ?? new Transform();
        Transform.SceneObject = this;
        Scene = Scenes.ActiveScene;
        // A new object starts as a root of the active scene, or in no scene when there is none.
        Scene?.AddRoot(this);
        // Set directly, as there are no components yet to notify.
        _activeInHierarchy = true;
        Lifecycle.NoteCreated(this);
    }

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>The layer index (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }
    public string Tag { get; set; } = "";

    public Transform Transform { get; }
    public Scene Scene { get; internal set; } = null!;

    /// <summary>The template this object was made from, if any.</summary>
    public Template? SourceTemplate { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components as a list, for loops that run every frame (no enumerator, no interface calls).</summary>
    internal List<Component> ComponentList => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        bool was = _activeInHierarchy;
        RefreshActive(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive) => RefreshActive(wasActive);

    private void RefreshActive(bool wasActive)
    {
        var parent = Transform.Parent;
        // The parent's cached flag stands for all its ancestors, so it must be current first.
        // Switching on a child under an inactive parent gives false, equal to the old value, and
        // no callback runs until the parent is switched on.
        bool now = _activeSelf && (parent == null || parent.SceneObject._activeInHierarchy);
        if (now == wasActive && now == _activeInHierarchy) return;
        PropagateActive(now);
    }

    private void PropagateActive(bool active)
    {
        // Ends the walk where nothing changes: when a parent goes off, a child that was already
        // off is skipped with its whole subtree.
        if (_activeInHierarchy == active) return;
        // Set before the callbacks, because Lifecycle.Activate reads it and returns when it is
        // false.
        _activeInHierarchy = active;
        // During a build only the flags change; Lifecycle.Construct activates the objects
        // afterwards.
        if (!Lifecycle.InConstruction)
        {
            foreach (var c in _components.ToArray())
                if (!c.IsDestroyed) c.OnActiveInHierarchyChanged(active);
        }
        foreach (var child in Transform.ChildList.ToArray())
        {
            var co = child.SceneObject;
            // A child switched off by itself stays off when its parent comes back on.
            bool childActive = active && co._activeSelf;
            co.PropagateActive(childActive);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed \"{Name}\".");
        // RemoveComponent does not clear the owner, so a component that was removed cannot be
        // attached again.
        if (component.SceneObject != null) throw new InvalidOperationException("Component already attached.");
        component.SceneObject = this;
        _components.Add(component);
        // Comes after the owner and the list entry are set: on an active object it can run
        // OnCreate, which may look up components here, including this one.
        component.OnAttached();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        // The constructor does not put the transform in _components, so it is matched here, also
        // when T is one of its base types or interfaces.
        if (typeof(T) == typeof(Transform) || typeof(Transform).IsAssignableFrom(typeof(T)))
            return Transform as T;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class => (component = GetComponent<T>()) != null;

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Depth first, own object first; only active objects unless asked otherwise.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tested at each level, so an inactive child hides everything below it.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.ChildList) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and ignores activation, so components on inactive objects count
        // too.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>Destroys the subtree now; used at the end of a frame and by scene loads.</summary>
    internal void DestroyNow()
    {
        // An object queued along with its parent may already be gone by its own turn.
        if (IsDestroyed) return;
        // Own behaviours are disabled while the children still exist. For a parent P with a child
        // C the order is P.OnDisable, C.OnDisable, C.OnDestroy, P.OnDestroy.
        if (_activeInHierarchy) PropagateActiveForDestroy();
        // Loops over a copy, since each child removes itself from ChildList.
        foreach (var child in Transform.ChildList.ToArray()) child.SceneObject.DestroyNow();
        foreach (var c in _components.ToArray()) c.DestroyNow();
        IsDestroyed = true;
        if (Transform.Parent != null) Transform.Parent.ChildList.Remove(Transform);
        else Scene?.RemoveRoot(this);
    }

    private void PropagateActiveForDestroy()
    {
        foreach (var c in _components.ToArray())
            if (c is Behaviour b && b.IsEnabledCalled) Lifecycle.Disable(b);
    }

    public override string ToString() => Name;

    // ---- static helpers ----

    /// <summary>Marks the object for destruction at the end of the frame.</summary>
    public static void Destroy(SceneObject obj) => Lifecycle.QueueDestroy(obj);

    public static void Destroy(Component component) => Lifecycle.QueueDestroy(component);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void KeepAcrossScenes(SceneObject obj) => Scenes.MoveToPersistent(obj);

    /// <summary>True for a live object; false for null or a destroyed one.</summary>
    public static bool IsAlive(SceneObject obj) => obj != null && !obj.IsDestroyed;

    /// <summary>Finds an active object by name (or by a path "root/child") in every loaded scene.</summary>
    public static SceneObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // Cut at the first slash: "a/b/c" gives the root "a" and the rest "b/c", which
        // Transform.Find looks up.
        var parts = name.Split('/', 2);
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                if (parts.Length == 2)
                {
                    if (root.Name != parts[0] || !root.ActiveInHierarchy) continue;
                    var t = root.Transform.Find(parts[1]);
                    if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                    // Another root may have the same name, so a failed path goes on with the next
                    // one.
                    continue;
                }
                var found = FindActive(root, name);
                if (found != null) return found;
            }
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        // An inactive object hides its subtree, even a child whose name matches.
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.ChildList)
        {
            var f = FindActive(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // The first match wins, by scene, then root, then depth first; null when there is none.
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list.ToArray();
    }

    /// <summary>Makes a new object from a template under the parent (or as a root).</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null, bool worldPositionStays = false)
        => template.Create(parent, worldPositionStays);
}

