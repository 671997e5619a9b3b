using System.Collections;
using System.Reflection;
using Engine.Diagnostics;
using Engine.Routines;

namespace Engine.SceneGraph;

/// <summary>A part attached to a scene object.</summary>
public abstract class Component
{
    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject?.Transform!;
    public string Name { get => SceneObject?.Name!; set => SceneObject.Name = value; }

    /// <summary>True once destroyed at the end of a frame (or when its object was).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    internal virtual void OnAttached() { }
    internal virtual void OnActiveInHierarchyChanged(bool active) { }
    internal virtual void DestroyNow() { IsDestroyed = true; }

    /// <summary>True for a live component; false for null or a destroyed one.</summary>
    public static bool IsAlive(Component c) => c != null && !c.IsDestroyed;
}

/// <summary>
/// A component with a lifecycle. <see cref="OnCreate"/> runs once, synchronously inside instantiate or
/// add-component when the object is active, otherwise at its first activation; <see cref="OnStart"/>
/// before its first update; enable and disable follow the object's activation.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool IsEnabledCalled;
    internal readonly List<Routine> Routines = new();
    internal BehaviourTraits Traits;

    protected Behaviour() => Traits = BehaviourTraits.Of(GetType());

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Created || IsDestroyed) return;
            if (value && SceneObject.ActiveInHierarchy) Lifecycle.Enable(this);
            else if (!value && IsEnabledCalled) Lifecycle.Disable(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject != null && SceneObject.ActiveInHierarchy;

    public virtual void OnCreate() { }
    public virtual void OnStart() { }
    public virtual void OnUpdate() { }
    public virtual void OnLateUpdate() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationFocus(bool focused) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    internal override void OnAttached()
    {
        if (SceneObject.ActiveInHierarchy && !Lifecycle.InConstruction) Lifecycle.Activate(this);
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (active) Lifecycle.Activate(this);
        else
        {
            if (IsEnabledCalled) Lifecycle.Disable(this);
            StopAllRoutines();
        }
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        if (IsEnabledCalled) Lifecycle.Disable(this);
        StopAllRoutines();
        if (Created) Guard.Run(OnDestroy, GetType().Name + ".OnDestroy");
        IsDestroyed = true;
        Lifecycle.Forget(this);
    }

    /// <summary>Starts a routine on this object. Its first step runs now, up to its first wait.</summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        if (routine == null) return null;
        if (IsDestroyed || SceneObject == null || !SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine cannot start: \"{SceneObject?.Name}\" is inactive or destroyed.");
            return null;
        }
        var r = new Routine(routine, this);
        Routines.Add(r);
        Lifecycle.Scheduler.Add(r);
        r.Step();
        return r;
    }

    public void StopRoutine(Routine routine)
    {
        if (routine == null) return;
        routine.Stop();
        Routines.Remove(routine);
    }

    public void StopAllRoutines()
    {
        if (Routines.Count == 0) return;
        foreach (var r in Routines.ToArray()) r.Stop();
        Routines.Clear();
    }
}

/// <summary>Which lifecycle methods a behaviour type overrides, so that idle ones are not called every frame.</summary>
internal sealed class BehaviourTraits
{
    private static readonly Dictionary<Type, BehaviourTraits> Cache = new();
    public bool Updates, LateUpdates;

    public static BehaviourTraits Of(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var traits)) return traits;
            traits = new BehaviourTraits
            {
                Updates = Overrides(t, nameof(Behaviour.OnUpdate)),
                LateUpdates = Overrides(t, nameof(Behaviour.OnLateUpdate)),
            };
            Cache[t] = traits;
            return traits;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
