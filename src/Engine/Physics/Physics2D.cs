using System.Numerics;
using Engine.Diagnostics;
using Engine.Host;
using Engine.SceneGraph;

namespace Engine.Physics;

/// <summary>Receives the start of a trigger contact; called on every enabled behaviour of either object.</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter2D(Collider2D other);
}

/// <summary>Receives the end of a trigger contact (the other collider left, was disabled or destroyed).</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit2D(Collider2D other);
}

/// <summary>
/// The 2D trigger world. Once per frame, in the physics phase, it finds the touching pairs of
/// colliders where at least one is a trigger and the layers see each other, and reports each new
/// pair once (enter) and each ended pair once (exit). A collider that is enabled inside another
/// starts a contact; one that is disabled or destroyed ends its contacts: the other side gets
/// one exit in the next step, the disabled side gets none. Queries read the shapes as they are
/// at the moment of the call.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;

    private static readonly List<Collider2D> Colliders = new();
    private static readonly int[] CollisionMasks = new int[32];
    private static int _nextId;
    private static EngineHost _installedFor = null!;

    // Sort-and-sweep along x; kept between steps so the insertion sort runs on nearly sorted data.
    private static Collider2D[] _sweep = Array.Empty<Collider2D>();
    private static int _sweepCount;
    private static bool _sweepDirty;

    // What the sweep reads of each collider, in the sweep's order, so passing over a pair touches no collider.
    private struct SweepBox
    {
        public float XMin, XMax, YMin, YMax;
        public int Layer;
        public bool Trigger;
    }
    private static SweepBox[] _boxes = Array.Empty<SweepBox>();

    private static Dictionary<long, Contact> _contacts = new();
    private static Dictionary<long, Contact> _next = new();
    private static readonly List<Contact> Entered = new();
    private static readonly List<Contact> Exited = new();
    private static readonly List<Behaviour> HandlerScratch = new();

    private readonly struct Contact
    {
        public readonly Collider2D A, B;
        public readonly int IdA, IdB;
        public Contact(Collider2D a, Collider2D b) { A = a; B = b; IdA = a.Id; IdB = b.Id; }
        public long Key => PairKey(IdA, IdB);
    }

    static Physics2D()
    {
        EngineHost.Resetting += Install;
        Install();
    }

    private static void Install()
    {
        var host = EngineHost.Current;
        if (host == null || host == _installedFor) return;
        _installedFor = host;
        foreach (var c in Colliders) { c.Id = 0; c.Slot = -1; }
        Colliders.Clear();
        Array.Fill(CollisionMasks, AllLayers);
        _sweep = Array.Empty<Collider2D>();
        _boxes = Array.Empty<SweepBox>();
        _sweepCount = 0;
        _contacts.Clear();
        _next.Clear();
        BroadPhaseTests = 0;
        Frame.Add(FramePhase.Physics, Step);
    }

    /// <summary>Colliders in the world (enabled, on active objects).</summary>
    public static int ColliderCount => Colliders.Count;

    /// <summary>Touching trigger pairs after the last step.</summary>
    public static int ContactCount => _contacts.Count;

    /// <summary>Bounding-box tests of the last step's broad phase (diagnostics).</summary>
    public static int BroadPhaseTests { get; private set; }

    // ---- layer matrix ----

    /// <summary>Sets whether contacts between two layers are ignored (both directions).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (!ValidLayer(layerA) || !ValidLayer(layerB)) return;
        if (ignore)
        {
            CollisionMasks[layerA] &= ~(1 << layerB);
            CollisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            CollisionMasks[layerA] |= 1 << layerB;
            CollisionMasks[layerB] |= 1 << layerA;
        }
    }

    public static void IgnoreLayerCollision(string layerA, string layerB, bool ignore = true) =>
        IgnoreLayerCollision(Layers.NameToLayer(layerA), Layers.NameToLayer(layerB), ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        ValidLayer(layerA) && ValidLayer(layerB) && (CollisionMasks[layerA] & (1 << layerB)) == 0;

    /// <summary>The layers that a layer sees, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer) => ValidLayer(layer) ? CollisionMasks[layer] : 0;

    /// <summary>Sets the layers a layer sees; the matrix stays symmetric.</summary>
    public static void SetLayerCollisionMask(int layer, int mask)
    {
        if (!ValidLayer(layer)) return;
        for (int other = 0; other < 32; other++)
            IgnoreLayerCollision(layer, other, (mask & (1 << other)) == 0);
    }

    private static bool ValidLayer(int layer) => layer >= 0 && layer < 32;

    private static bool LayersSee(int a, int b) =>
        ValidLayer(a) && ValidLayer(b) && (CollisionMasks[a] & (1 << b)) != 0;

    private static bool InMask(Collider2D c, int mask)
    {
        int layer = c.SceneObject.Layer;
        return ValidLayer(layer) && (mask & (1 << layer)) != 0;
    }

    // ---- registration ----

    internal static void Register(Collider2D c)
    {
        if (c.Id != 0) return;
        c.Id = ++_nextId;
        c.Slot = Colliders.Count;
        Colliders.Add(c);
        _sweepDirty = true;
    }

    internal static void Unregister(Collider2D c)
    {
        if (c.Id == 0) return;
        int slot = c.Slot;
        if (slot >= 0 && slot < Colliders.Count && Colliders[slot] == c)
        {
            // Keeps enable order: queries answer in that order.
            Colliders.RemoveAt(slot);
            for (int i = slot; i < Colliders.Count; i++) Colliders[i].Slot = i;
        }
        c.Id = 0;
        c.Slot = -1;
        _sweepDirty = true;
    }

    /// <summary>Colliders in the world whose layer is in the mask (for the path grid's obstacles).</summary>
    internal static void Collect(int layerMask, List<Collider2D> into)
    {
        foreach (var c in Colliders)
            if (InMask(c, layerMask)) into.Add(c);
    }

    // ---- stepping ----

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static bool Live(Collider2D c, int id) => c.Id == id && id != 0;

    /// <summary>Runs one contact step now (the frame's physics phase calls it).</summary>
    public static void Step()
    {
        FindPairs();

        Exited.Clear();
        foreach (var (key, contact) in _contacts)
            if (!_next.ContainsKey(key)) Exited.Add(contact);
        Entered.Clear();
        foreach (var (key, contact) in _next)
            if (!_contacts.ContainsKey(key)) Entered.Add(contact);
        (_contacts, _next) = (_next, _contacts);
        _next.Clear();
        // A crowd in one spot grows the table and clearing it costs its whole capacity every step
        // after; an empty table gives it back (it fills in insertion order either way).
        if (_next.Capacity > 256 && _next.Capacity > 4 * _contacts.Count) _next.TrimExcess(2 * _contacts.Count);

        foreach (var c in Exited)
        {
            if (Live(c.A, c.IdA)) Notify(c.A, c.B, enter: false);
            if (Live(c.B, c.IdB)) Notify(c.B, c.A, enter: false);
        }
        foreach (var c in Entered)
        {
            // A handler may have switched off one side: then the contact never started.
            if (!Live(c.A, c.IdA) || !Live(c.B, c.IdB)) { _contacts.Remove(c.Key); continue; }
            Notify(c.A, c.B, enter: true);
            if (!Live(c.A, c.IdA) || !Live(c.B, c.IdB))
            {
                // The first side's handler switched a side off: the second side never saw the contact start.
                _contacts.Remove(c.Key);
                continue;
            }
            Notify(c.B, c.A, enter: true);
        }
        Exited.Clear();
        Entered.Clear();
    }

    private static void FindPairs()
    {
        if (_sweepDirty)
        {
            if (_sweep.Length < Colliders.Count) _sweep = new Collider2D[Math.Max(16, Colliders.Count * 2)];
            Array.Clear(_sweep);
            Colliders.CopyTo(_sweep);
            _sweepCount = Colliders.Count;
            _sweepDirty = false;
        }
        if (_boxes.Length < _sweep.Length) _boxes = new SweepBox[_sweep.Length];
        for (int i = 0; i < _sweepCount; i++)
        {
            var c = _sweep[i];
            c.Refresh();
            var r = c.CachedBounds;
            _boxes[i] = new SweepBox { XMin = r.XMin, XMax = r.XMax, YMin = r.YMin, YMax = r.YMax, Layer = c.SceneObject.Layer, Trigger = c.IsTrigger };
        }

        // Insertion sort by the left edge.
        for (int i = 1; i < _sweepCount; i++)
        {
            var item = _sweep[i];
            var box = _boxes[i];
            int j = i - 1;
            while (j >= 0 && _boxes[j].XMin > box.XMin)
            {
                _sweep[j + 1] = _sweep[j];
                _boxes[j + 1] = _boxes[j];
                j--;
            }
            _sweep[j + 1] = item;
            _boxes[j + 1] = box;
        }

        int tests = 0;
        for (int i = 0; i < _sweepCount; i++)
        {
            ref readonly var ba = ref _boxes[i];
            for (int j = i + 1; j < _sweepCount; j++)
            {
                ref readonly var bb = ref _boxes[j];
                if (bb.XMin > ba.XMax) break;
                tests++;
                if (!ba.Trigger && !bb.Trigger) continue;
                if (bb.YMin > ba.YMax || ba.YMin > bb.YMax) continue;
                if (!LayersSee(ba.Layer, bb.Layer)) continue;
                Collider2D a = _sweep[i], b = _sweep[j];
                if (a.SceneObject == b.SceneObject) continue; // parts of one object never touch each other
                if (!Collider2D.ShapesOverlap(a, b)) continue;
                // Keep the older registration first, so callbacks come in a stable order.
                var contact = a.Id < b.Id ? new Contact(a, b) : new Contact(b, a);
                _next[contact.Key] = contact;
            }
        }
        BroadPhaseTests = tests;
    }

    private static void Notify(Collider2D self, Collider2D other, bool enter)
    {
        var obj = self.SceneObject;
        if (obj == null || obj.IsDestroyed) return;
        HandlerScratch.Clear();
        foreach (var comp in obj.Components)
            if (comp is Behaviour b && (enter ? b is ITriggerEnterHandler : b is ITriggerExitHandler))
                HandlerScratch.Add(b);
        if (HandlerScratch.Count == 0) return;
        var handlers = HandlerScratch.ToArray();
        foreach (var b in handlers)
        {
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                if (enter) ((ITriggerEnterHandler)b).OnTriggerEnter2D(other);
                else ((ITriggerExitHandler)b).OnTriggerExit2D(other);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, b.GetType().Name + (enter ? ".OnTriggerEnter2D" : ".OnTriggerExit2D"));
            }
        }
    }

    /// <summary>True while the two colliders are in a reported contact.</summary>
    public static bool IsTouching(Collider2D a, Collider2D b) =>
        a != null && b != null && a.Id != 0 && b.Id != 0 && _contacts.ContainsKey(PairKey(a.Id, b.Id));

    // ---- point queries ----

    /// <summary>The first collider (in enable order) under the point whose layer is in the mask, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        foreach (var c in Colliders)
            if (InMask(c, layerMask) && c.OverlapPoint(point)) return c;
        return null;
    }

    /// <summary>Every collider under the point whose layer is in the mask, in enable order.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        var list = new List<Collider2D>();
        OverlapPointAll(point, list, layerMask);
        return list.ToArray();
    }

    /// <summary>Adds the hits to <paramref name="results"/> (not cleared) and answers how many were added.</summary>
    public static int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = AllLayers)
    {
        int n = 0;
        foreach (var c in Colliders)
            if (InMask(c, layerMask) && c.OverlapPoint(point)) { results.Add(c); n++; }
        return n;
    }

    /// <summary>
    /// Tries the masks in the given order and answers the hit of the first mask that has one
    /// (e.g. creatures before staff). Null when no mask hits.
    /// </summary>
    public static Collider2D? OverlapPointByPriority(Vector2 point, params int[] layerMasksInOrder)
    {
        if (layerMasksInOrder == null) return null;
        foreach (var mask in layerMasksInOrder)
        {
            var hit = OverlapPoint(point, mask);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Priority query by layer names, one name per priority step.</summary>
    public static Collider2D? OverlapPointByPriority(Vector2 point, params string[] layerNamesInOrder)
    {
        if (layerNamesInOrder == null) return null;
        foreach (var name in layerNamesInOrder)
        {
            var hit = OverlapPoint(point, Layers.Mask(name));
            if (hit != null) return hit;
        }
        return null;
    }
}
