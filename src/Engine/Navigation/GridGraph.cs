using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Host;
using Engine.Physics;
using Engine.SceneGraph;

namespace Engine.Navigation;

/// <summary>How a path search ended.</summary>
public enum PathStatus
{
    /// <summary>No search yet, or no walkable node at all.</summary>
    None,
    /// <summary>The path ends at the destination.</summary>
    Complete,
    /// <summary>The destination is blocked or cut off: the path ends at the reachable node nearest to it.</summary>
    Partial,
}

/// <summary>
/// A walkable grid over a rectangle of the map: <see cref="Width"/> × <see cref="Depth"/> square nodes
/// of <see cref="NodeSize"/> around <see cref="Center"/>. A node is blocked when its centre lies
/// within <see cref="AgentRadius"/> of an obstacle: an active collider on one of the
/// <see cref="ObstacleLayers"/> or a wall given by the game. Nothing changes until <see cref="Scan"/>.
/// Paths use 8 neighbours, never cut a blocked corner, and are pulled straight where the line is clear.
/// </summary>
public sealed class GridGraph : Behaviour
{
    private static GridGraph? _active;
    private static EngineHost _activeHost = null!;

    private static readonly (int dx, int dy)[] Directions =
    {
        (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1),
    };
    private const float Diagonal = 1.41421356f;

    private readonly List<Vector2[]> _walls = new();
    private readonly List<Collider2D> _obstacleScratch = new();
    private readonly List<int> _cellPath = new();
    private readonly List<Vector2> _rawPoints = new();
    private readonly PriorityQueue<int, float> _open = new();
    private bool[] _walkable = Array.Empty<bool>();
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int[] _crowd = Array.Empty<int>();
    private int _crowdStamp;
    private bool _crowdActive;
    private int _generation;
    private int _scanWidth, _scanDepth;
    private float _scanNodeSize = 1f;
    private Vector2 _scanOrigin;

    /// <summary>The grid agents use unless given one: the one enabled last.</summary>
    public static GridGraph? Active => _activeHost == EngineHost.Current && Component.IsAlive(_active!) ? _active : null;

    public float NodeSize { get; set; } = 0.5f;
    public int Width { get; set; } = 60;
    public int Depth { get; set; } = 40;
    public Vector2 Center { get; set; }

    /// <summary>Layers whose active colliders block nodes (triggers included).</summary>
    public int ObstacleLayers { get; set; }

    /// <summary>Clearance kept from every obstacle; erodes the walkable area.</summary>
    public float AgentRadius { get; set; }

    /// <summary>Raised by every scan; agents re-plan when it changes.</summary>
    public int Version { get; private set; }
    public bool IsScanned => Version > 0;
    public int WalkableCount { get; private set; }

    /// <summary>Nodes expanded by the last search (diagnostics).</summary>
    public int LastSearchExpanded { get; private set; }

    public override void OnEnable()
    {
        _active = this;
        _activeHost = EngineHost.Current;
    }

    public override void OnDisable()
    {
        if (_active == this) _active = null;
    }

    // ---- walls ----

    /// <summary>A blocked world rectangle; takes effect at the next scan.</summary>
    public void AddWall(Rect worldRect) => _walls.Add(new[]
    {
        worldRect.Min, new Vector2(worldRect.XMax, worldRect.YMin), worldRect.Max, new Vector2(worldRect.XMin, worldRect.YMax),
    });

    /// <summary>A blocked world polygon (three or more points); takes effect at the next scan.</summary>
    public void AddWall(params Vector2[] worldPolygon)
    {
        if (worldPolygon == null || worldPolygon.Length < 3)
        {
            Log.Warning("A wall polygon needs at least three points; ignored.");
            return;
        }
        _walls.Add((Vector2[])worldPolygon.Clone());
    }

    public void ClearWalls() => _walls.Clear();

    public int WallCount => _walls.Count;

    // ---- coordinates ----

    public bool InGrid(int x, int y) => x >= 0 && y >= 0 && x < _scanWidth && y < _scanDepth;

    /// <summary>The node under a world point (may be outside the grid), in the last scan's layout.</summary>
    public (int x, int y) WorldToNode(Vector2 world)
    {
        var g = (world - _scanOrigin) / _scanNodeSize;
        return ((int)MathF.Floor(g.X), (int)MathF.Floor(g.Y));
    }

    public Vector2 NodeCenter(int x, int y) => _scanOrigin + new Vector2(x + 0.5f, y + 0.5f) * _scanNodeSize;

    public bool IsWalkable(int x, int y) => InGrid(x, y) && _walkable[x + y * _scanWidth];

    /// <summary>True when the node under the point is walkable; false outside the grid or before a scan.</summary>
    public bool IsWalkable(Vector2 world)
    {
        if (!IsScanned) return false;
        var (x, y) = WorldToNode(world);
        return IsWalkable(x, y);
    }

    // ---- scan ----

    /// <summary>Rebuilds every node from the obstacles and walls as they are now.</summary>
    public void Scan()
    {
        float size = float.IsFinite(NodeSize) && NodeSize > 0 ? NodeSize : 0.5f;
        int w = Math.Clamp(Width, 1, 4096), d = Math.Clamp(Depth, 1, 4096);
        if (size != NodeSize || w != Width || d != Depth)
            Log.Warning($"Grid \"{Name}\" has a bad size ({Width}×{Depth}, node {NodeSize}); scanning {w}×{d}, node {size}.");
        _scanWidth = w;
        _scanDepth = d;
        _scanNodeSize = size;
        _scanOrigin = Center - new Vector2(w, d) * size / 2f;
        int n = w * d;
        if (_walkable.Length != n)
        {
            _walkable = new bool[n];
            _g = new float[n];
            _parent = new int[n];
            _seen = new int[n];
            _closed = new int[n];
            _crowd = new int[n];
            _generation = 0;
            _crowdStamp = 0;
        }
        Array.Fill(_walkable, true);
        float margin = MathF.Max(0f, float.IsFinite(AgentRadius) ? AgentRadius : 0f);

        _obstacleScratch.Clear();
        if (ObstacleLayers != 0) Physics2D.Collect(ObstacleLayers, _obstacleScratch);
        foreach (var c in _obstacleScratch)
        {
            c.Refresh();
            Block(c.CachedBounds, margin, c.DistanceTo);
        }
        _obstacleScratch.Clear();
        foreach (var wall in _walls)
            Block(Geometry2D.Bounds(wall), margin, p => Geometry2D.PolygonDistance(wall, p));

        int count = 0;
        foreach (var b in _walkable) if (b) count++;
        WalkableCount = count;
        Version++;
    }

    private void Block(Rect bounds, float margin, Func<Vector2, float> distance)
    {
        var (x0, y0) = WorldToNode(bounds.Min - new Vector2(margin));
        var (x1, y1) = WorldToNode(bounds.Max + new Vector2(margin));
        x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, _scanWidth - 1); y1 = Math.Min(y1, _scanDepth - 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int i = x + y * _scanWidth;
                if (_walkable[i] && distance(NodeCenter(x, y)) <= margin) _walkable[i] = false;
            }
    }

    // ---- queries ----

    /// <summary>The walkable node nearest to a world point (by distance to its centre).</summary>
    public bool TryGetNearestWalkable(Vector2 world, out int nodeX, out int nodeY)
    {
        nodeX = nodeY = -1;
        if (!IsScanned || WalkableCount == 0) return false;
        var (cx, cy) = WorldToNode(world);
        if (IsWalkable(cx, cy)) { nodeX = cx; nodeY = cy; return true; }
        cx = Math.Clamp(cx, 0, _scanWidth - 1);
        cy = Math.Clamp(cy, 0, _scanDepth - 1);
        float best = float.PositiveInfinity;
        int maxRing = Math.Max(_scanWidth, _scanDepth);
        for (int r = 0; r <= maxRing; r++)
        {
            for (int y = cy - r; y <= cy + r; y++)
            {
                if (y < 0 || y >= _scanDepth) continue;
                bool edgeRow = y == cy - r || y == cy + r;
                for (int x = cx - r; x <= cx + r; x += edgeRow ? 1 : 2 * r)
                {
                    if (IsWalkable(x, y))
                    {
                        float dist = Vector2.DistanceSquared(NodeCenter(x, y), world);
                        if (dist < best) { best = dist; nodeX = x; nodeY = y; }
                    }
                    if (r == 0) break;
                }
            }
            // A node of a later ring lies at least (r) nodes away from the start node.
            if (best < float.PositiveInfinity && MathF.Sqrt(best) <= (r - 0.5f) * _scanNodeSize) break;
        }
        return nodeX >= 0;
    }

    /// <summary>
    /// True when a point can move in a straight line from a to b through walkable nodes only
    /// (a line through the exact corner of two nodes needs both side nodes walkable).
    /// </summary>
    public bool LineOfSight(Vector2 a, Vector2 b) => Clear(a, b, avoidCrowd: false);

    private bool Open(int x, int y, bool avoidCrowd) =>
        IsWalkable(x, y) && (!avoidCrowd || _crowd[x + y * _scanWidth] != _crowdStamp);

    private bool Clear(Vector2 a, Vector2 b, bool avoidCrowd)
    {
        if (!IsScanned) return false;
        var ga = (a - _scanOrigin) / _scanNodeSize;
        var gb = (b - _scanOrigin) / _scanNodeSize;
        int x = (int)MathF.Floor(ga.X), y = (int)MathF.Floor(ga.Y);
        int ex = (int)MathF.Floor(gb.X), ey = (int)MathF.Floor(gb.Y);
        if (!Open(x, y, avoidCrowd) || !Open(ex, ey, avoidCrowd)) return false;
        float dx = gb.X - ga.X, dy = gb.Y - ga.Y;
        int sx = Math.Sign(dx), sy = Math.Sign(dy);
        float tdx = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tdy = sy != 0 ? 1f / MathF.Abs(dy) : float.PositiveInfinity;
        float tmx = sx > 0 ? (x + 1 - ga.X) * tdx : sx < 0 ? (ga.X - x) * tdx : float.PositiveInfinity;
        float tmy = sy > 0 ? (y + 1 - ga.Y) * tdy : sy < 0 ? (ga.Y - y) * tdy : float.PositiveInfinity;
        int steps = Math.Abs(ex - x) + Math.Abs(ey - y);
        while (steps > 0)
        {
            if (MathF.Abs(tmx - tmy) < 1e-5f)
            {
                if (!Open(x + sx, y, avoidCrowd) || !Open(x, y + sy, avoidCrowd)) return false;
                x += sx; y += sy;
                tmx += tdx; tmy += tdy;
                steps -= 2;
            }
            else if (tmx < tmy) { x += sx; tmx += tdx; steps--; }
            else { y += sy; tmy += tdy; steps--; }
            if (!Open(x, y, avoidCrowd)) return false;
        }
        return true;
    }

    /// <summary>
    /// Finds a path from a world point to another and writes its corners (start point first) into
    /// <paramref name="path"/>. A blocked or cut-off destination gives a partial path to the reachable
    /// node nearest to it. A start in a blocked node begins at the nearest walkable node.
    /// </summary>
    public PathStatus FindPath(Vector2 from, Vector2 to, List<Vector2> path) => FindPath(from, to, path, null, 0f);

    /// <summary>
    /// As <see cref="FindPath(Vector2, Vector2, List{Vector2})"/>, with the nodes within
    /// <paramref name="crowdRadius"/> of the crowd points made costly (each costs
    /// <see cref="CrowdPenalty"/> extra steps), so a jammed agent can look for another way. That
    /// search favours reaching the goal soon over the shortest way, so it expands far fewer nodes.
    /// </summary>
    public PathStatus FindPath(Vector2 from, Vector2 to, List<Vector2> path, IReadOnlyList<Vector2>? crowd, float crowdRadius)
    {
        _crowdActive = false;
        if (crowd != null && crowd.Count > 0 && IsScanned) MarkCrowd(crowd, crowdRadius);
        try { return Search(from, to, path); }
        finally { _crowdActive = false; }
    }

    /// <summary>Extra cost of stepping onto a crowded node in a crowd-aware search.</summary>
    public float CrowdPenalty { get; set; } = 6f;

    private void MarkCrowd(IReadOnlyList<Vector2> crowd, float radius)
    {
        if (++_crowdStamp == int.MaxValue)
        {
            Array.Clear(_crowd);
            _crowdStamp = 1;
        }
        float r2 = radius * radius;
        int reach = (int)MathF.Ceiling(radius / _scanNodeSize);
        foreach (var p in crowd)
        {
            var (cx, cy) = WorldToNode(p);
            for (int y = cy - reach; y <= cy + reach; y++)
                for (int x = cx - reach; x <= cx + reach; x++)
                    if (InGrid(x, y) && Vector2.DistanceSquared(NodeCenter(x, y), p) <= r2)
                        _crowd[x + y * _scanWidth] = _crowdStamp;
        }
        _crowdActive = true;
    }

    private PathStatus Search(Vector2 from, Vector2 to, List<Vector2> path)
    {
        path.Clear();
        LastSearchExpanded = 0;
        if (!IsScanned || !TryGetNearestWalkable(from, out int sx, out int sy)) return PathStatus.None;
        int w = _scanWidth;
        int start = sx + sy * w;

        var (tx, ty) = WorldToNode(to);
        bool goalExact = IsWalkable(tx, ty);
        if (!goalExact && !TryGetNearestWalkable(to, out tx, out ty)) return PathStatus.None;
        int goal = tx + ty * w;

        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }
        int gen = _generation;
        _open.Clear();
        _g[start] = 0;
        _parent[start] = -1;
        _seen[start] = gen;
        _open.Enqueue(start, Heuristic(sx, sy, tx, ty));

        // The fallback end: the reached node whose centre is nearest to the destination point.
        int best = start;
        float bestDist = Vector2.DistanceSquared(NodeCenter(sx, sy), to);
        bool found = false;
        int expanded = 0;
        // Around a crowd the distance left weighs half as much again: the search heads for the goal and
        // takes a fair way round instead of weighing every detour against the penalties.
        float weight = _crowdActive ? 1.5f : 1f;
        while (_open.TryDequeue(out int node, out _))
        {
            if (_closed[node] == gen) continue;
            _closed[node] = gen;
            expanded++;
            if (node == goal) { found = true; break; }
            int x = node % w, y = node / w;
            float dist = Vector2.DistanceSquared(NodeCenter(x, y), to);
            if (dist < bestDist) { bestDist = dist; best = node; }
            for (int k = 0; k < Directions.Length; k++)
            {
                var (dx, dy) = Directions[k];
                int nx = x + dx, ny = y + dy;
                if (!IsWalkable(nx, ny)) continue;
                if (dx != 0 && dy != 0 && (!IsWalkable(x + dx, y) || !IsWalkable(x, y + dy))) continue;
                int next = nx + ny * w;
                if (_closed[next] == gen) continue;
                float g = _g[node] + (dx != 0 && dy != 0 ? Diagonal : 1f);
                if (_crowdActive && _crowd[next] == _crowdStamp) g += CrowdPenalty;
                if (_seen[next] == gen && g >= _g[next]) continue;
                _seen[next] = gen;
                _g[next] = g;
                _parent[next] = node;
                _open.Enqueue(next, g + weight * Heuristic(nx, ny, tx, ty));
            }
        }
        LastSearchExpanded = expanded;

        int end = found ? goal : best;
        _cellPath.Clear();
        for (int n = end; n != -1; n = _parent[n]) _cellPath.Add(n);
        _cellPath.Reverse();

        _rawPoints.Clear();
        _rawPoints.Add(from);
        foreach (int n in _cellPath) _rawPoints.Add(NodeCenter(n % w, n / w));
        bool complete = found && goalExact;
        if (complete) _rawPoints.Add(to);
        Smooth(_rawPoints, path);
        return complete ? PathStatus.Complete : PathStatus.Partial;
    }

    private static float Heuristic(int x, int y, int tx, int ty)
    {
        int dx = Math.Abs(x - tx), dy = Math.Abs(y - ty);
        return Math.Max(dx, dy) + (Diagonal - 1f) * Math.Min(dx, dy);
    }

    /// <summary>String pulling: from each kept corner, skip ahead as far as the line stays clear.</summary>
    private void Smooth(List<Vector2> raw, List<Vector2> into)
    {
        into.Add(raw[0]);
        int anchor = 0;
        while (anchor < raw.Count - 1)
        {
            int next = anchor + 1;
            while (next + 1 < raw.Count && Clear(raw[anchor], raw[next + 1], _crowdActive)) next++;
            if (Vector2.DistanceSquared(raw[next], into[^1]) > 1e-10f) into.Add(raw[next]);
            anchor = next;
        }
    }
}
