/*
 * Moves behaviours through creation, start, updates and destruction by way of static lists.
 * Activate runs OnCreate and then Enable, which files the behaviour for updates and queues its
 * start; RunStarts must come before it gets an update, because Run skips what has not started.
 * Disable and Forget take a behaviour out again. Construct holds activation back while objects are
 * built, and destroys wait in a queue until FlushDestroys.
 */
using Engine.Diagnostics;
using Engine.Routines;

namespace Engine.SceneGraph;

/// <summary>
/// Keeps the lifecycle bookkeeping: creation callbacks, pending starts, the update lists, routines
/// and the destroy queue.
/// </summary>
internal static class Lifecycle
{
    /// <summary>
    /// A depth and not a flag, so a nested Construct does not release callbacks: the depth goes 1,
    /// 2, 1, and only the return to 0 activates what was made.
    /// </summary>
    private static int _constructionDepth;
    private static readonly List<SceneObject> Constructed = new();

    private static readonly List<Behaviour> PendingStart = new();
    private static readonly List<Behaviour> Updaters = new();
    private static readonly List<Behaviour> LateUpdaters = new();
    private static readonly HashSet<Behaviour> Enabled = new();
    private static readonly List<object> DestroyQueue = new();
    private static Behaviour?[] _snapshot = Array.Empty<Behaviour>();

    public static RoutineScheduler Scheduler { get; private set; } = new();

    public static bool InConstruction => _constructionDepth > 0;

    public static int EnabledCount => Enabled.Count;

    public static void Reset()
    {
        _constructionDepth = 0;
        Constructed.Clear();
        PendingStart.Clear();
        Updaters.Clear();
        LateUpdaters.Clear();
        Enabled.Clear();
        DestroyQueue.Clear();
        Scheduler = new RoutineScheduler();
    }

    public static void NoteCreated(SceneObject o)
    {
        if (_constructionDepth > 0) Constructed.Add(o);
    }

    /// <summary>Builds objects with creation callbacks held back until the whole build is done.</summary>
    public static T Construct<T>(Func<T> build)
    {
        _constructionDepth++;
        int mark = Constructed.Count;
        T result;
        try { result = build(); }
        finally { _constructionDepth--; }
        if (_constructionDepth == 0)
        {
            // Copied and cleared first, because an OnCreate run below may call Construct itself
            // and use the same list.
            var made = Constructed.ToArray();
            Constructed.Clear();
            foreach (var o in made) ActivateObject(o);
        }
        return result;
    }

    private static void ActivateObject(SceneObject o)
    {
        // Inactive objects are skipped; their behaviours get OnCreate when PropagateActive first
        // switches them on.
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        foreach (var c in o.Components.ToArray())
            if (c is Behaviour b && !b.IsDestroyed) Activate(b);
    }

    public static void Activate(Behaviour b)
    {
        if (b.IsDestroyed || InConstruction) return;
        if (!b.Created)
        {
            // Set before the callback so that a nested Activate cannot run OnCreate twice.
            b.Created = true;
            Guard.Run(b.OnCreate, b.GetType().Name + ".OnCreate");
        }
        // OnCreate may have destroyed the behaviour or deactivated its object, so both are checked
        // again.
        if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy) return;
        if (b.Enabled && !b.IsEnabledCalled) Enable(b);
    }

    public static void Enable(Behaviour b)
    {
        if (b.IsEnabledCalled) return;
        b.IsEnabledCalled = true;
        Enabled.Add(b);
        if (b.Traits.Updates) Updaters.Add(b);
        if (b.Traits.LateUpdates) LateUpdaters.Add(b);
        // A start can still be pending from an earlier enable, since Disable leaves it in the
        // list.
        if (!b.Started && !PendingStart.Contains(b)) PendingStart.Add(b);
        Guard.Run(b.OnEnable, b.GetType().Name + ".OnEnable");
    }

    public static void Disable(Behaviour b)
    {
        if (!b.IsEnabledCalled) return;
        b.IsEnabledCalled = false;
        Enabled.Remove(b);
        if (b.Traits.Updates) Updaters.Remove(b);
        if (b.Traits.LateUpdates) LateUpdaters.Remove(b);
        Guard.Run(b.OnDisable, b.GetType().Name + ".OnDisable");
    }

    public static void Forget(Behaviour b)
    {
        PendingStart.Remove(b);
        // Catches a behaviour that was enabled again inside its own OnDestroy, after Disable had
        // already removed it; OnDisable is not called this time.
        if (Enabled.Remove(b))
        {
            Updaters.Remove(b);
            LateUpdaters.Remove(b);
        }
    }

    public static void RunStarts()
    {
        // An OnStart may enable further behaviours; the loop starts those in the same call.
        while (PendingStart.Count > 0)
        {
            var batch = PendingStart.ToArray();
            PendingStart.Clear();
            foreach (var b in batch)
            {
                // One disabled meanwhile is dropped here, and Enable queues it again later because
                // Started is still false.
                if (b.Started || !b.IsActiveAndEnabled) continue;
                b.Started = true;
                Guard.Run(b.OnStart, b.GetType().Name + ".OnStart");
            }
        }
    }

    public static void RunUpdates() => Run(Updaters, static b => b.OnUpdate(), ".OnUpdate");

    public static void RunLateUpdates() => Run(LateUpdaters, static b => b.OnLateUpdate(), ".OnLateUpdate");

    private static void Run(List<Behaviour> list, Action<Behaviour> call, string what)
    {
        int n = list.Count;
        if (_snapshot.Length < n) _snapshot = new Behaviour[Math.Max(n, _snapshot.Length * 2)];
        list.CopyTo(_snapshot!);
        for (int i = 0; i < n; i++)
        {
            var b = _snapshot[i]!;
            _snapshot[i] = null;
            // Callbacks earlier in this pass may have disabled this one; one enabled after
            // RunStarts waits for its OnStart.
            if (!b.IsEnabledCalled || !b.Started || b.IsDestroyed) continue;
            try { call(b); }
            catch (Exception ex) { Log.Exception(ex, b.GetType().Name + what); }
        }
    }

    public static void Broadcast(Action<Behaviour> call, string what)
    {
        // Reaches enabled behaviours even before their OnStart, in no set order, as the source is
        // a hash set.
        foreach (var b in Enabled.ToArray())
        {
            if (!b.IsEnabledCalled) continue;
            try { call(b); }
            catch (Exception ex) { Log.Exception(ex, b.GetType().Name + what); }
        }
    }

    public static void QueueDestroy(SceneObject o)
    {
        if (o == null || o.IsDestroyed || o.DestroyPending) return;
        o.DestroyPending = true;
        DestroyQueue.Add(o);
    }

    public static void QueueDestroy(Component c)
    {
        if (c == null || c.IsDestroyed || c.DestroyPending) return;
        c.DestroyPending = true;
        DestroyQueue.Add(c);
    }

    public static void FlushDestroys()
    {
        // OnDisable and OnDestroy may queue more destroys, which further rounds carry out before
        // this returns.
        while (DestroyQueue.Count > 0)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is SceneObject o) o.DestroyNow();
                else if (item is Component c && !c.IsDestroyed)
                {
                    c.DestroyNow();
                    c.SceneObject?.RemoveComponent(c);
                }
            }
        }
    }
}
