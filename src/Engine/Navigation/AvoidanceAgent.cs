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

    // Position in Live; the neighbour index's cell, the place it was filed at and the cell's next and previous agents.
    private int _liveIndex = -1;
    private int _cell = -1;
    private Vector2 _filed;
    private AvoidanceAgent? _nextInCell, _prevInCell;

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
    /// The agents on a uniform grid of cells, so a query looks only at the cells within reach. It
    /// answers the same as looking at every agent: an agent is filed where its transform was when
    /// last read, and a transform that changes since goes stale, which files the agent again before
    /// the next query. The grid covers the agents' places when it is built (after any agent is
    /// enabled, disabled or resized); one that walks off it is filed in the nearest border cell,
    /// which every query reaching past the border looks at. Queries allocate nothing.
    /// </summary>
    internal static class NeighbourIndex
    {
        /// <summary>Off: every query looks at every agent (the reference the tests compare with).</summary>
        internal static bool Enabled = true;
        /// <summary>Two agents on one object: the index cannot tell them apart, so it stays off.</summary>
        internal static bool Shared;

        // Cells per side at most: agents spread far apart get larger cells, not a huge grid.
        private const int MaxCellsPerSide = 256;

        private static AvoidanceAgent?[] _heads = Array.Empty<AvoidanceAgent?>();
        private static readonly List<AvoidanceAgent> Stale = new();
        private static readonly List<AvoidanceAgent> Found = new();
        private static int[] _order = new int[64];
        private static bool _valid;
        private static float _cellSize = 1f, _maxRadius, _originX, _originY;
        private static int _columns, _rows;

        internal static bool InUse => Enabled && !Shared;

        /// <summary>The last query came from the grid: every agent's filed place is where its transform is.</summary>
        internal static bool FiledPlaces { get; private set; }

        internal static void Reset()
        {
            Shared = false;
            Invalidate();
        }

        /// <summary>The grid is built again at the next query.</summary>
        internal static void Invalidate()
        {
            _valid = false;
            Stale.Clear();
        }

        internal static void Moved(AvoidanceAgent a)
        {
            if (!_valid) return;
            if (Stale.Count > 4 * All.Count + 64) { Invalidate(); return; }
            Stale.Add(a);
        }

        private static int Column(float x) => (int)Math.Clamp(MathF.Floor((x - _originX) / _cellSize), 0f, _columns - 1);
        private static int Row(float y) => (int)Math.Clamp(MathF.Floor((y - _originY) / _cellSize), 0f, _rows - 1);

        private static bool Placeable(Vector2 p) => MathF.Abs(p.X) < 1e9f && MathF.Abs(p.Y) < 1e9f;

        /// <summary>Files the agent where its transform is now; false for a place no cell holds.</summary>
        private static bool File(AvoidanceAgent a)
        {
            var p = a.Position;
            if (!Placeable(p)) return false;
            a._filed = p;
            int cell = Row(p.Y) * _columns + Column(p.X);
            if (cell == a._cell) return true;
            if (a._cell >= 0) Unfile(a);
            var head = _heads[cell];
            a._nextInCell = head;
            a._prevInCell = null;
            if (head != null) head._prevInCell = a;
            _heads[cell] = a;
            a._cell = cell;
            return true;
        }

        private static void Unfile(AvoidanceAgent a)
        {
            if (a._prevInCell != null) a._prevInCell._nextInCell = a._nextInCell;
            else _heads[a._cell] = a._nextInCell;
            if (a._nextInCell != null) a._nextInCell._prevInCell = a._prevInCell;
            a._nextInCell = a._prevInCell = null;
            a._cell = -1;
        }

        private static void Build()
        {
            Stale.Clear();
            _maxRadius = 0f;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var a in All)
            {
                _maxRadius = MathF.Max(_maxRadius, a._radius);
                a._cell = -1;
                a._nextInCell = a._prevInCell = null;
                var p = a.Position;
                // An agent far off or at no place at all (infinite, NaN): no index this time.
                if (!Placeable(p)) return;
                minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
            }
            _cellSize = MathF.Max(0.25f, 2f * _maxRadius);
            if (!float.IsFinite(_cellSize)) return;
            if (All.Count == 0) minX = minY = maxX = maxY = 0f;
            float width = maxX - minX, height = maxY - minY;
            _cellSize = MathF.Max(_cellSize, MathF.Max(width, height) / (MaxCellsPerSide - 1));
            _originX = minX;
            _originY = minY;
            _columns = Math.Clamp((int)(width / _cellSize) + 1, 1, MaxCellsPerSide);
            _rows = Math.Clamp((int)(height / _cellSize) + 1, 1, MaxCellsPerSide);
            int cells = _columns * _rows;
            if (_heads.Length < cells) _heads = new AvoidanceAgent[Math.Max(cells, 2 * _heads.Length)];
            else Array.Clear(_heads, 0, cells);
            foreach (var a in All)
                File(a);
            _valid = true;
        }

        /// <summary>
        /// The agents that may lie within reach of the point, in Live order: every agent whose circle
        /// comes within <paramref name="radius"/> of it, and perhaps a few just beyond. The list is
        /// the index's own, good until the next query.
        /// </summary>
        internal static List<AvoidanceAgent> Near(Vector2 point, float radius)
        {
            if (!_valid) Build();
            Found.Clear();
            // Stale ones are read again; one that is stale again later is filed again then.
            for (int i = 0; _valid && i < Stale.Count; i++)
                if (!File(Stale[i])) Invalidate();
            Stale.Clear();
            FiledPlaces = _valid;
            if (!_valid) { Found.AddRange(All); return Found; }
            // A little more than the reach, so rounding never leaves out an agent at its edge.
            float reach = (radius + _maxRadius) * 1.01f + 1e-3f;
            if (!float.IsFinite(reach)) { Found.AddRange(All); return Found; }
            int x0 = Column(point.X - reach), x1 = Column(point.X + reach);
            int y0 = Row(point.Y - reach), y1 = Row(point.Y + reach);
            int count = 0;
            for (int cy = y0; cy <= y1; cy++)
                for (int cx = x0; cx <= x1; cx++)
                    for (var a = _heads[cy * _columns + cx]; a != null; a = a._nextInCell)
                    {
                        float r = (radius + a._radius) * 1.01f + 1e-3f;
                        if (Vector2.DistanceSquared(a._filed, point) > r * r) continue;
                        if (count == _order.Length) Array.Resize(ref _order, 2 * count);
                        _order[count++] = a._liveIndex;
                    }
            // Live order, as the contributions add up in it.
            var order = _order.AsSpan(0, count);
            order.Sort();
            foreach (int i in order) Found.Add(All[i]);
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
        bool indexed = NeighbourIndex.InUse && float.IsFinite(self.X) && float.IsFinite(self.Y);
        var live = indexed ? NeighbourIndex.Near(self, _radius) : Live;
        indexed = indexed && NeighbourIndex.FiledPlaces;
        for (int i = 0; i < live.Count; i++)
        {
            var other = live[i];
            float reach = _radius + other._radius;
            var away = self - (indexed ? other._filed : other.Position);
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
