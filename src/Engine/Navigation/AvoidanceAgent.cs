using System.Numerics;
using Engine.Host;
using Engine.SceneGraph;

namespace Engine.Navigation;

/// <summary>
/// Keeps walking agents apart: a path agent on the same object steps out of the circles of the
/// other enabled avoidance agents. A locked agent is never pushed, but the others still keep
/// away from it. Disabling the component takes the object out of avoidance altogether.
/// </summary>
public sealed class AvoidanceAgent : Behaviour, ITransformWatcher
{
    private static readonly List<AvoidanceAgent> All = new();
    private static EngineHost _host = null!;
    private static int _nextSerial;

    internal int Serial;
    private float _radius = 0.3f;

    /// <summary>Personal space; two agents keep the sum of their radii between their centres.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            NeighbourIndex.Invalidate();
        }
    }

    /// <summary>Locked agents hold their place: others avoid them, they do not move aside.</summary>
    public bool Locked { get; set; }

    internal Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Enabled avoidance agents of the current host.</summary>
    internal static List<AvoidanceAgent> Live
    {
        get
        {
            if (_host != EngineHost.Current)
            {
                foreach (var a in All)
                    if (a.SceneObject?.Transform is { } t && t.Watcher == a) t.Watcher = null;
                All.Clear();
                NeighbourIndex.Reset();
                _host = EngineHost.Current;
            }
            return All;
        }
    }

    // Position in Live, and the neighbour index's cell.
    private int _liveIndex = -1;
    private long _cell;
    private int _slotInCell = -1;

    public override void OnEnable()
    {
        Serial = ++_nextSerial;
        var live = Live;
        _liveIndex = live.Count;
        live.Add(this);
        var t = Transform;
        if (t!.Watcher != null && t.Watcher != this) NeighbourIndex.Shared = true;
        t.Watcher = this;
        NeighbourIndex.Invalidate();
    }

    public override void OnDisable()
    {
        var live = Live;
        if (live.Remove(this))
            for (int i = 0; i < live.Count; i++) live[i]._liveIndex = i;
        _liveIndex = -1;
        if (Transform is { } t && t.Watcher == this) t.Watcher = null;
        NeighbourIndex.Invalidate();
    }

    /// <summary>The transform of an enabled agent went stale: its place in the index is checked before the next query.</summary>
    void ITransformWatcher.TransformMoved() => NeighbourIndex.Moved(this);

    /// <summary>
    /// The agents by grid cell, so a query looks only at the cells within reach. It answers the same
    /// as looking at every agent: an agent is filed where its transform was when last read, and a
    /// transform that changes since goes stale, which files the agent again before the next query.
    /// </summary>
    internal static class NeighbourIndex
    {
        /// <summary>Off: every query looks at every agent (the reference the tests compare with).</summary>
        internal static bool Enabled = true;
        /// <summary>Two agents on one object: the index cannot tell them apart, so it stays off.</summary>
        internal static bool Shared;

        private static readonly Dictionary<long, List<AvoidanceAgent>> Cells = new();
        private static readonly Stack<List<AvoidanceAgent>> SpareCells = new();
        private static readonly List<AvoidanceAgent> Stale = new();
        private static readonly List<AvoidanceAgent> Found = new();
        private static bool _valid;
        private static float _cellSize = 1f, _maxRadius;

        internal static bool InUse => Enabled && !Shared;

        internal static void Reset()
        {
            Shared = false;
            Invalidate();
        }

        internal static void Invalidate()
        {
            if (!_valid && Cells.Count == 0) { Stale.Clear(); return; }
            _valid = false;
            foreach (var list in Cells.Values)
            {
                foreach (var a in list) a._slotInCell = -1;
                list.Clear();
                SpareCells.Push(list);
            }
            Cells.Clear();
            Stale.Clear();
        }

        internal static void Moved(AvoidanceAgent a)
        {
            if (!_valid) return;
            if (Stale.Count > 4 * All.Count + 64) { Invalidate(); return; }
            Stale.Add(a);
        }

        private static long Key(int cx, int cy) => ((long)cx << 32) | (uint)cy;

        /// <summary>Files the agent where its transform is now; false for a place no cell holds.</summary>
        private static bool File(AvoidanceAgent a)
        {
            var p = a.Position;
            float gx = p.X / _cellSize, gy = p.Y / _cellSize;
            if (!(MathF.Abs(gx) < 1e9f) || !(MathF.Abs(gy) < 1e9f)) return false;
            var key = Key((int)MathF.Floor(p.X / _cellSize), (int)MathF.Floor(p.Y / _cellSize));
            if (a._slotInCell >= 0)
            {
                if (a._cell == key) return true;
                Unfile(a);
            }
            if (!Cells.TryGetValue(key, out var list))
            {
                list = SpareCells.Count > 0 ? SpareCells.Pop() : new List<AvoidanceAgent>();
                Cells.Add(key, list);
            }
            a._cell = key;
            a._slotInCell = list.Count;
            list.Add(a);
            return true;
        }

        private static void Unfile(AvoidanceAgent a)
        {
            var list = Cells[a._cell];
            int slot = a._slotInCell;
            var last = list[^1];
            list[slot] = last;
            last._slotInCell = slot;
            list.RemoveAt(list.Count - 1);
            a._slotInCell = -1;
            if (list.Count == 0)
            {
                Cells.Remove(a._cell);
                SpareCells.Push(list);
            }
        }

        private static void Build()
        {
            Invalidate();
            _maxRadius = 0f;
            foreach (var a in All) _maxRadius = MathF.Max(_maxRadius, a._radius);
            _cellSize = MathF.Max(0.25f, 2f * _maxRadius);
            if (!float.IsFinite(_cellSize)) return;
            foreach (var a in All)
                if (!File(a)) { Invalidate(); return; }
            _valid = true;
        }

        private static readonly Comparison<AvoidanceAgent> ByLiveIndex = static (a, b) => a._liveIndex.CompareTo(b._liveIndex);

        /// <summary>The agents that may lie within reach of the point, in Live order.</summary>
        internal static List<AvoidanceAgent> Near(Vector2 point, float radius)
        {
            if (!_valid) Build();
            Found.Clear();
            // Stale ones are read again; one that is stale again later is filed again then.
            for (int i = 0; _valid && i < Stale.Count; i++)
                if (!File(Stale[i])) Invalidate();
            Stale.Clear();
            // An agent far off or at no place at all (infinite, NaN) is looked at like every other.
            if (!_valid) { Found.AddRange(All); return Found; }
            // A little more than the reach, so rounding never leaves out an agent at its edge.
            float reach = (radius + _maxRadius) * 1.01f + 1e-3f;
            int x0 = (int)MathF.Floor((point.X - reach) / _cellSize), x1 = (int)MathF.Floor((point.X + reach) / _cellSize);
            int y0 = (int)MathF.Floor((point.Y - reach) / _cellSize), y1 = (int)MathF.Floor((point.Y + reach) / _cellSize);
            if (!float.IsFinite(reach) || (long)(x1 - x0 + 1) * (y1 - y0 + 1) > Cells.Count)
            {
                foreach (var list in Cells.Values) Found.AddRange(list);
            }
            else
            {
                for (int cx = x0; cx <= x1; cx++)
                    for (int cy = y0; cy <= y1; cy++)
                        if (Cells.TryGetValue(Key(cx, cy), out var list)) Found.AddRange(list);
            }
            // Live order, as the contributions add up in it. A crowd gathers many: sorted, not inserted.
            if (Found.Count > 16)
            {
                Found.Sort(ByLiveIndex);
                return Found;
            }
            for (int i = 1; i < Found.Count; i++)
            {
                var item = Found[i];
                int j = i - 1;
                while (j >= 0 && Found[j]._liveIndex > item._liveIndex)
                {
                    Found[j + 1] = Found[j];
                    j--;
                }
                Found[j + 1] = item;
            }
            return Found;
        }
    }

    /// <summary>The live agents that may lie within reach of the point (all of them without the index), in Live order.</summary>
    internal static List<AvoidanceAgent> Around(Vector2 point, float reach) =>
        NeighbourIndex.InUse && float.IsFinite(point.X) && float.IsFinite(point.Y) ? NeighbourIndex.Near(point, reach) : Live;

    /// <summary>
    /// The step that takes this agent out of the others' circles this frame, at most maxStep long.
    /// A neighbour straight ahead (along <paramref name="heading"/>) also adds a step to the side,
    /// so the agent slides around it instead of stopping behind it.
    /// </summary>
    internal Vector2 Separation(Vector2 self, float maxStep, Vector2 heading)
    {
        if (Locked || maxStep <= 0f) return Vector2.Zero;
        var push = Vector2.Zero;
        var live = NeighbourIndex.InUse && float.IsFinite(self.X) && float.IsFinite(self.Y)
            ? NeighbourIndex.Near(self, _radius) : Live;
        for (int i = 0; i < live.Count; i++)
        {
            var other = live[i];
            float reach = _radius + other._radius;
            var away = self - other.Position;
            float d2 = away.LengthSquared();
            if (d2 >= reach * reach) continue;
            if (other == this || other.SceneObject == SceneObject) continue;
            float d = MathF.Sqrt(d2);
            Vector2 dir = d > 1e-5f ? away / d : new Vector2(Serial > other.Serial ? 1f : -1f, 0f);
            // Two free agents each take half of the overlap; against a locked one, all of it.
            float share = other.Locked ? 1f : 0.5f;
            push += dir * (reach - d) * share;
            if (heading != Vector2.Zero && Vector2.Dot(heading, -dir) > 0.5f)
            {
                // Step to the side away from it; nearly head on, keep right (so both pass, each on its own right).
                var right = new Vector2(heading.Y, -heading.X);
                float across = Vector2.Dot(right, dir);
                var side = across < -0.2f ? -right : right;
                push += side * (reach - d) * share;
            }
        }
        float len = push.Length();
        return len > maxStep ? push * (maxStep / len) : push;
    }
}
