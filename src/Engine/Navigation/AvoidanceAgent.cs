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
    public bool Locked
    {
        get => _locked;
        set
        {
            _locked = value;
            NeighbourIndex.LockChanged(this);
        }
    }
    private bool _locked;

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
                {
                    if (a.SceneObject?.Transform is { } t && t.Watcher == a) t.Watcher = null;
                    a._liveIndex = -1;
                }
                All.Clear();
                NeighbourIndex.Reset();
                _host = EngineHost.Current;
            }
            return All;
        }
    }

    // Position in Live, which is also the agent's place in the neighbour index's arrays.
    private int _liveIndex = -1;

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
    /// which every query reaching past the border looks at. What a query reads of an agent (filed
    /// place, radius, lock, cell links) sits in flat arrays by its place in Live, so a query does
    /// not touch the agents it passes over. Queries allocate nothing.
    /// </summary>
    internal static class NeighbourIndex
    {
        /// <summary>Off: every query looks at every agent (the reference the tests compare with).</summary>
        internal static bool Enabled = true;
        /// <summary>Two agents on one object: the index cannot tell them apart, so it stays off.</summary>
        internal static bool Shared;

        // Cells per side at most: agents spread far apart get larger cells, not a huge grid.
        private const int MaxCellsPerSide = 256;

        // Each cell's first agent, and per agent its cell and the next and previous agent in it (-1: none).
        private static int[] _heads = Array.Empty<int>();
        private static int[] _cellOf = new int[64], _nextInCell = new int[64], _prevInCell = new int[64];
        private static Vector2[] _places = new Vector2[64];
        private static float[] _radii = new float[64];
        private static bool[] _locks = new bool[64];
        private static readonly List<AvoidanceAgent> Stale = new();
        private static readonly List<AvoidanceAgent> Found = new();
        private static int[] _order = new int[64];
        private static bool _valid;
        private static float _cellSize = 1f, _maxRadius, _originX, _originY;
        private static int _columns, _rows;

        internal static bool InUse => Enabled && !Shared;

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

        internal static void LockChanged(AvoidanceAgent a)
        {
            if (_valid && a._liveIndex >= 0) _locks[a._liveIndex] = a._locked;
        }

        private static int Column(float x) => (int)Math.Clamp(MathF.Floor((x - _originX) / _cellSize), 0f, _columns - 1);
        private static int Row(float y) => (int)Math.Clamp(MathF.Floor((y - _originY) / _cellSize), 0f, _rows - 1);

        private static bool Placeable(Vector2 p) => MathF.Abs(p.X) < 1e9f && MathF.Abs(p.Y) < 1e9f;

        /// <summary>Files the agent where its transform is now; false for a place no cell holds.</summary>
        private static bool File(AvoidanceAgent a)
        {
            int i = a._liveIndex;
            if (i < 0) return true;
            var p = a.Position;
            if (!Placeable(p)) return false;
            _places[i] = p;
            int cell = Row(p.Y) * _columns + Column(p.X);
            int was = _cellOf[i];
            if (cell == was) return true;
            if (was >= 0)
            {
                int prev = _prevInCell[i], next = _nextInCell[i];
                if (prev >= 0) _nextInCell[prev] = next;
                else _heads[was] = next;
                if (next >= 0) _prevInCell[next] = prev;
            }
            int head = _heads[cell];
            _nextInCell[i] = head;
            _prevInCell[i] = -1;
            if (head >= 0) _prevInCell[head] = i;
            _heads[cell] = i;
            _cellOf[i] = cell;
            return true;
        }

        private static void Grow<T>(ref T[] array, int count)
        {
            if (array.Length < count) Array.Resize(ref array, Math.Max(count, 2 * array.Length));
        }

        private static void Build()
        {
            Stale.Clear();
            int n = All.Count;
            Grow(ref _cellOf, n); Grow(ref _nextInCell, n); Grow(ref _prevInCell, n);
            Grow(ref _places, n); Grow(ref _radii, n); Grow(ref _locks, n);
            _maxRadius = 0f;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int i = 0; i < n; i++)
            {
                var a = All[i];
                _maxRadius = MathF.Max(_maxRadius, a._radius);
                _radii[i] = a._radius;
                _locks[i] = a._locked;
                _cellOf[i] = -1;
                var p = a.Position;
                // An agent far off or at no place at all (infinite, NaN): no index this time.
                if (!Placeable(p)) return;
                minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
            }
            _cellSize = MathF.Max(0.25f, 2f * _maxRadius);
            if (!float.IsFinite(_cellSize)) return;
            if (n == 0) minX = minY = maxX = maxY = 0f;
            float width = maxX - minX, height = maxY - minY;
            _cellSize = MathF.Max(_cellSize, MathF.Max(width, height) / (MaxCellsPerSide - 1));
            _originX = minX;
            _originY = minY;
            _columns = Math.Clamp((int)(width / _cellSize) + 1, 1, MaxCellsPerSide);
            _rows = Math.Clamp((int)(height / _cellSize) + 1, 1, MaxCellsPerSide);
            int cells = _columns * _rows;
            Grow(ref _heads, cells);
            Array.Fill(_heads, -1, 0, cells);
            foreach (var a in All)
                File(a);
            _valid = true;
        }

        /// <summary>Builds the grid if needed and files the stale agents again; false when the grid cannot hold every agent.</summary>
        private static bool Ready()
        {
            if (!_valid) Build();
            // Stale ones are read again; one that is stale again later is filed again then.
            for (int i = 0; _valid && i < Stale.Count; i++)
                if (!File(Stale[i])) Invalidate();
            Stale.Clear();
            return _valid;
        }

        /// <summary>
        /// The agents that may lie within reach of the point, in Live order: every agent whose circle
        /// comes within <paramref name="radius"/> of it, and perhaps a few just beyond. The list is
        /// the index's own, good until the next query.
        /// </summary>
        internal static List<AvoidanceAgent> Near(Vector2 point, float radius)
        {
            Found.Clear();
            if (!Ready()) { Found.AddRange(All); return Found; }
            // A little more than the reach, so rounding never leaves out an agent at its edge.
            float reach = (radius + _maxRadius) * 1.01f + 1e-3f;
            if (!float.IsFinite(reach)) { Found.AddRange(All); return Found; }
            int x0 = Column(point.X - reach), x1 = Column(point.X + reach);
            int y0 = Row(point.Y - reach), y1 = Row(point.Y + reach);
            int count = 0;
            for (int cy = y0; cy <= y1; cy++)
                for (int cx = x0; cx <= x1; cx++)
                    for (int i = _heads[cy * _columns + cx]; i >= 0; i = _nextInCell[i])
                    {
                        float r = (radius + _radii[i]) * 1.01f + 1e-3f;
                        if (Vector2.DistanceSquared(_places[i], point) > r * r) continue;
                        if (count == _order.Length) Array.Resize(ref _order, 2 * count);
                        _order[count++] = i;
                    }
            // Live order, as the contributions add up in it.
            var order = _order.AsSpan(0, count);
            order.Sort();
            foreach (int i in order) Found.Add(All[i]);
            return Found;
        }

        /// <summary>
        /// The agents other than <paramref name="self"/> whose circles overlap the circle at the point,
        /// as places in Live, in Live order, in <see cref="Overlaps"/>; their count, or -1 when the grid
        /// cannot answer (look at every agent then). The test is the push's own, so no agent is missed
        /// or taken in by rounding.
        /// </summary>
        internal static int Overlapping(int self, Vector2 point, float radius)
        {
            if (!Ready()) return -1;
            float reach = (radius + _maxRadius) * 1.01f + 1e-3f;
            if (!float.IsFinite(reach)) return -1;
            int x0 = Column(point.X - reach), x1 = Column(point.X + reach);
            int y0 = Row(point.Y - reach), y1 = Row(point.Y + reach);
            int count = 0;
            for (int cy = y0; cy <= y1; cy++)
                for (int cx = x0; cx <= x1; cx++)
                    for (int i = _heads[cy * _columns + cx]; i >= 0; i = _nextInCell[i])
                    {
                        float r = radius + _radii[i];
                        if ((point - _places[i]).LengthSquared() >= r * r || i == self) continue;
                        if (count == _order.Length) Array.Resize(ref _order, 2 * count);
                        // Kept sorted as they come: a handful at a time.
                        int k = count++;
                        while (k > 0 && _order[k - 1] > i)
                        {
                            _order[k] = _order[k - 1];
                            k--;
                        }
                        _order[k] = i;
                    }
            return count;
        }

        internal static ReadOnlySpan<int> Overlaps => _order;
        internal static ReadOnlySpan<Vector2> Places => _places;
        internal static ReadOnlySpan<float> Radii => _radii;
        internal static ReadOnlySpan<bool> Locks => _locks;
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
        int count = NeighbourIndex.InUse && float.IsFinite(self.X) && float.IsFinite(self.Y)
            ? NeighbourIndex.Overlapping(_liveIndex, self, _radius) : -1;
        if (count >= 0)
        {
            var overlaps = NeighbourIndex.Overlaps;
            var places = NeighbourIndex.Places;
            var radii = NeighbourIndex.Radii;
            var locks = NeighbourIndex.Locks;
            for (int k = 0; k < count; k++)
            {
                int i = overlaps[k];
                var away = self - places[i];
                Push(ref push, away, away.LengthSquared(), _radius + radii[i], locks[i], i, heading);
            }
        }
        else
        {
            var live = Live;
            for (int i = 0; i < live.Count; i++)
            {
                var other = live[i];
                float reach = _radius + other._radius;
                var away = self - other.Position;
                float d2 = away.LengthSquared();
                if (d2 >= reach * reach) continue;
                if (other == this || other.SceneObject == SceneObject) continue;
                Push(ref push, away, d2, reach, other._locked, i, heading);
            }
        }
        float len = push.Length();
        return len > maxStep ? push * (maxStep / len) : push;
    }

    /// <summary>The push away from the live agent <paramref name="other"/>, whose circle overlaps this one's.</summary>
    private void Push(ref Vector2 push, Vector2 away, float d2, float reach, bool locked, int other, Vector2 heading)
    {
        float d = MathF.Sqrt(d2);
        Vector2 dir = d > 1e-5f ? away / d : new Vector2(Serial > All[other].Serial ? 1f : -1f, 0f);
        // Two free agents each take half of the overlap; against a locked one, all of it.
        float share = locked ? 1f : 0.5f;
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
}
