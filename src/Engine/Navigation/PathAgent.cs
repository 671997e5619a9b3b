using System.Numerics;
using Engine.SceneGraph;
using Engine.Timing;

namespace Engine.Navigation;

/// <summary>
/// Walks its object along a grid path to a target transform or a target point at
/// <see cref="MaxSpeed"/>. <see cref="SearchPath"/> plans at once; a changed destination or a
/// rescanned grid is planned at the next tick, a moving target every <see cref="RepathInterval"/>.
/// A destination that cannot be reached gives a path to the reachable node nearest to it, and the
/// agent counts as arrived when it gets there. Moves never enter blocked nodes (an agent that
/// stands in one may walk out). An agent that makes no headway for <see cref="StuckTime"/> plans
/// again, around the agents in its way (a second plan for the same destination after twice that,
/// later ones after four times); one held back by its neighbours close to the end counts as arrived.
/// With an enabled <see cref="AvoidanceAgent"/> on the object it also steps out of the way of other
/// agents. Deactivation forgets the destination and the path.
/// </summary>
public sealed class PathAgent : Behaviour
{
    private readonly List<Vector2> _path = new();
    private GridGraph _grid = null!;
    private Transform? _target;
    private Vector2 _destination;
    private bool _hasDestination;
    private bool _stale;
    private int _next;
    private bool _arrived;
    private int _pathVersion = -1;
    private GridGraph _pathGrid = null!;
    private Vector2 _pathGoal;
    private float _sinceSearch;
    private float _stuckClock;
    private float _stuckBest;
    private int _jamPlans;
    private float _maxSpeed = 1f;

    public float MaxSpeed
    {
        get => _maxSpeed;
        set => _maxSpeed = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Arrival distance from the end of the path.</summary>
    public float EndReachedDistance { get; set; } = 0.2f;

    /// <summary>Seconds between re-plans while the target transform moves.</summary>
    public float RepathInterval { get; set; } = 0.5f;

    /// <summary>Seconds without headway before the agent plans again.</summary>
    public float StuckTime { get; set; } = 1f;

    /// <summary>The most a neighbour can push the agent per second, as a multiple of its speed.</summary>
    public float SeparationSpeedFactor { get; set; } = 2f;

    /// <summary>When set, the agent moves only through <see cref="Tick"/>, not in its update.</summary>
    public bool ManualTick { get; set; }

    /// <summary>Stops walking along the path (avoidance pushes still apply unless locked).</summary>
    public bool IsStopped { get; set; }

    /// <summary>The grid to plan on; the active grid unless one is set. Without a grid the agent walks straight.</summary>
    public GridGraph? Grid
    {
        get => Component.IsAlive(_grid) ? _grid : GridGraph.Active;
        set => _grid = value!;
    }

    /// <summary>The transform to walk to; overrides the destination point while set.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            if (_target == value) return;
            _target = value;
            if (value != null) _hasDestination = true;
            _stale = true;
        }
    }

    /// <summary>The point walked to: the target's position while there is a live target.</summary>
    public Vector2 Destination
    {
        get
        {
            if (_target != null && SceneObject.IsAlive(_target.SceneObject))
            {
                var p = _target.Position;
                _destination = new Vector2(p.X, p.Y);
            }
            return _destination;
        }
        set
        {
            _target = null;
            if (_hasDestination && value == _destination) return;
            _destination = value;
            _hasDestination = true;
            _stale = true;
        }
    }

    public bool HasPath => _path.Count > 0;

    /// <summary>The corners of the current path, the start point first.</summary>
    public IReadOnlyList<Vector2> Path => _path;

    /// <summary>Whether the last search reached the destination itself or only the nearest reachable node.</summary>
    public PathStatus PathStatus { get; private set; }

    /// <summary>The displacement of the last tick per second.</summary>
    public Vector2 Velocity { get; private set; }

    /// <summary>Searches made so far (diagnostics).</summary>
    public int SearchCount { get; private set; }

    /// <summary>
    /// True when the agent stands at the end of a path planned for its current destination: the
    /// destination itself, or the nearest reachable node when it cannot be reached.
    /// </summary>
    public bool ReachedDestination =>
        HasPath && !_stale && _arrived && (_target == null || Vector2.Distance(Destination, _pathGoal) <= Slack(_pathGrid));

    /// <summary>Distance left along the path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var pos = Position2;
            float sum = 0f;
            for (int i = _next; i < _path.Count; i++)
            {
                sum += Vector2.Distance(pos, _path[i]);
                pos = _path[i];
            }
            return sum;
        }
    }

    private Vector2 Position2
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    private Vector2 PathEnd => _path[^1];

    /// <summary>Plans a path from where the agent stands to its destination, now.</summary>
    public void SearchPath() => Search(crowdAware: false);

    /// <summary>Agents nearer than this count as the jam a stuck agent tries to go around.</summary>
    private const float JamReach = 2.5f;
    private static readonly List<Vector2> Jam = new();

    private void Search(bool crowdAware)
    {
        _stale = false;
        _sinceSearch = 0f;
        _jamPlans = crowdAware ? _jamPlans + 1 : 0;
        _path.Clear();
        _next = 0;
        _arrived = false;
        if (!_hasDestination || SceneObject == null) return;
        SearchCount++;
        var from = Position2;
        var to = Destination;
        _pathGoal = to;
        var grid = Grid;
        _pathGrid = grid!;
        _pathVersion = grid?.Version ?? -1;
        if (grid != null && grid.IsScanned)
        {
            var avoid = crowdAware ? Avoidance : null;
            Jam.Clear();
            if (avoid != null)
                foreach (var other in AvoidanceAgent.Around(from, JamReach))
                    if (other != avoid && Vector2.DistanceSquared(other.Position, from) <= JamReach * JamReach)
                        Jam.Add(other.Position);
            PathStatus = Jam.Count > 0
                ? grid.FindPath(from, to, _path, Jam, avoid!.Radius + 0.3f)
                : grid.FindPath(from, to, _path);
            Jam.Clear();
        }
        else
        {
            _path.Add(from);
            _path.Add(to);
            PathStatus = PathStatus.Complete;
        }
        _next = _path.Count > 1 ? 1 : 0;
        ResetStuck();
        if (HasPath) _arrived = Vector2.Distance(from, PathEnd) <= EndReachedDistance;
    }

    /// <summary>Forgets the path; the agent stands still until it gets a destination or a search.</summary>
    public void ClearPath()
    {
        _path.Clear();
        _next = 0;
        _arrived = false;
        PathStatus = PathStatus.None;
    }

    /// <summary>A deactivated agent (back in its pool) forgets its walk; it gets a new destination when it is used again.</summary>
    public override void OnDisable()
    {
        ClearPath();
        _target = null;
        _hasDestination = false;
        _stale = false;
        Velocity = Vector2.Zero;
    }

    public override void OnUpdate()
    {
        if (!ManualTick) Tick(Time.DeltaTime);
    }

    /// <summary>Moves the agent for dt seconds.</summary>
    public void Tick(float dt)
    {
        if (!(dt > 0f) || SceneObject == null) return;
        _sinceSearch += dt;
        var grid = Grid;
        if (_hasDestination && (_stale || !HasPath || grid != _pathGrid || (grid != null && grid.Version != _pathVersion)))
            SearchPath();
        else if (_target != null && _sinceSearch >= RepathInterval && Vector2.Distance(Destination, _pathGoal) > Slack(grid!))
            SearchPath();

        var pos = Position2;
        var start = pos;
        float step = _maxSpeed * dt;

        var heading = Vector2.Zero;
        if (HasPath && !IsStopped)
        {
            float end = Vector2.Distance(pos, PathEnd);
            float crowd = CrowdSlack();
            // Once there, a push from the neighbours does not undo the arrival; the agent still
            // closes in on the end point.
            if (_arrived && end > EndReachedDistance + crowd) _arrived = false;
            pos = Follow(pos, step, grid!);
            var moved = pos - start;
            if (moved.LengthSquared() > 1e-12f) heading = Vector2.Normalize(moved);
        }

        var avoid = Avoidance;
        if (avoid != null)
        {
            var push = avoid.Separation(pos, step * SeparationSpeedFactor, heading);
            if (push != Vector2.Zero) pos = Clamp(grid!, pos, push);
        }

        if (pos != start)
        {
            var z = Transform.Position.Z;
            Transform.Position = new Vector3(pos.X, pos.Y, z);
        }
        Velocity = (pos - start) / dt;

        if (HasPath && !IsStopped)
        {
            float end = Vector2.Distance(pos, PathEnd);
            if (!_arrived && end <= EndReachedDistance) _arrived = true;
            if (!_arrived) WatchProgress(dt, RemainingDistance, end);
        }
    }

    private Vector2 Follow(Vector2 pos, float step, GridGraph grid)
    {
        float left = step;
        int guard = _path.Count + 2;
        while (left > 1e-7f && _next < _path.Count && guard-- > 0)
        {
            var wp = _path[_next];
            var to = wp - pos;
            float d = to.Length();
            if (d <= left)
            {
                var moved = Clamp(grid!, pos, to);
                if (moved != wp) return moved; // blocked short of the corner
                pos = wp;
                left -= d;
                if (_next < _path.Count - 1) _next++;
                else break;
                continue;
            }
            // Pushed off the line: head for the next corner as soon as it is in sight.
            if (_next < _path.Count - 1 && d <= Slack(grid!) && grid != null && grid.IsScanned && grid.LineOfSight(pos, _path[_next + 1]))
            {
                _next++;
                continue;
            }
            pos = Clamp(grid!, pos, to / d * left);
            left = 0f;
        }
        return pos;
    }

    private void WatchProgress(float dt, float remaining, float toEnd)
    {
        if (remaining < _stuckBest - MathF.Max(0.05f, _maxSpeed * StuckTime * 0.1f))
        {
            _stuckBest = remaining;
            _stuckClock = 0f;
            return;
        }
        _stuckClock += dt;
        if (_stuckClock < StuckTime) return;
        if (toEnd <= EndReachedDistance + CrowdSlack() + 0.05f)
        {
            // Held back by agents already standing there.
            _arrived = true;
            ResetStuck();
            return;
        }
        // A jam that the last plan could not get around is usually the only way: each further plan
        // for the same destination waits twice as long as the one before, up to four times StuckTime.
        if (_stuckClock < StuckTime * (1 << Math.Min(_jamPlans, 2))) return;
        // Plan again, around the agents in the way if there is another way.
        Search(crowdAware: true);
    }

    private void ResetStuck()
    {
        _stuckClock = 0f;
        _stuckBest = float.PositiveInfinity;
    }

    private AvoidanceAgent _avoidance = null!;

    private AvoidanceAgent? Avoidance
    {
        get
        {
            // Components are only ever added behind the others: the first live one stays the first.
            var a = _avoidance;
            if (a == null || a.IsDestroyed) _avoidance = (a = SceneObject.GetComponent<AvoidanceAgent>())!;
            return a != null && a.IsActiveAndEnabled ? a : null;
        }
    }

    private float CrowdSlack()
    {
        var a = Avoidance;
        return a == null ? 0f : 2f * a.Radius;
    }

    private static float Slack(GridGraph grid) => grid != null && grid.IsScanned ? grid.NodeSize * 0.5f : 0.25f;

    /// <summary>A move that stays on walkable nodes: the whole move, else one axis of it, else none.</summary>
    private static Vector2 Clamp(GridGraph grid, Vector2 pos, Vector2 delta)
    {
        var target = pos + delta;
        if (grid == null || !grid.IsScanned) return target;
        var (x, y) = grid.WorldToNode(pos);
        if (!grid.IsWalkable(x, y)) return target; // already inside: let it walk out
        if (CanEnter(grid, x, y, target)) return target;
        var alongX = new Vector2(target.X, pos.Y);
        if (delta.X != 0 && CanEnter(grid, x, y, alongX)) return alongX;
        var alongY = new Vector2(pos.X, target.Y);
        if (delta.Y != 0 && CanEnter(grid, x, y, alongY)) return alongY;
        return pos;
    }

    private static bool CanEnter(GridGraph grid, int x, int y, Vector2 p)
    {
        var (nx, ny) = grid.WorldToNode(p);
        if (!grid.IsWalkable(nx, ny)) return false;
        if (nx != x && ny != y) return grid.IsWalkable(nx, y) && grid.IsWalkable(x, ny);
        return true;
    }
}
