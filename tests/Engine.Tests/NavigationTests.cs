/*
 * Tests walking on a grid: how GridGraph turns obstacles and walls into blocked nodes, how
 * FindPath and PathAgent plan and follow paths over them, and how AvoidanceAgent keeps agents
 * apart. The small helpers build scene objects, and a test then steps a host and looks at
 * positions, paths and search counts. Order matters: obstacles and walls count only from the next
 * Scan, so tests add them first and scan before planning. Most tests step the inherited Host,
 * while the two crowd tests create a HeadlessHost of their own.
 */
using System.Numerics;
using Engine.Core;
using Engine.Host;
using Engine.Navigation;
using Engine.Physics;
using Engine.SceneGraph;

namespace Engine.Tests;

public class NavigationTests : EngineTest
{
    /// <summary>
    /// One frame at 60 frames a second. Speed limits and expected frame counts are worked out from
    /// it.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>A grid of width × depth nodes around the origin.</summary>
    private static GridGraph Grid(int width, int depth, float nodeSize, float agentRadius = 0f, bool scan = true)
    {
        var g = new SceneObject("Grid").AddComponent<GridGraph>();
        g.Width = width;
        g.Depth = depth;
        g.NodeSize = nodeSize;
        g.AgentRadius = agentRadius;
        g.ObstacleLayers = Layers.Mask("Obstacle");
        // Pass scan: false when walls or obstacles are still to be added; until a scan has run
        // they have no effect on walkability.
        if (scan) g.Scan();
        return g;
    }

    private static SceneObject Obstacle(Vector2 at, Vector2 size, string layer = "Obstacle", bool active = true)
    {
        var o = new SceneObject("Obstacle") { Layer = Layers.NameToLayer(layer) };
        o.Transform.Position = new Vector3(at, 0);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        // Switched off last, when the collider is complete. An inactive obstacle is ignored by a
        // scan until it is activated and the grid scanned again.
        o.SetActive(active);
        return o;
    }

    private static PathAgent Agent(string name, Vector2 at, float speed, float avoidRadius = 0f, bool locked = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0);
        var a = o.AddComponent<PathAgent>();
        a.MaxSpeed = speed;
        // With a radius of 0 the agent gets no AvoidanceAgent at all, so it neither pushes nor is
        // pushed, and the locked argument has no effect.
        if (avoidRadius > 0)
        {
            var av = o.AddComponent<AvoidanceAgent>();
            av.Radius = avoidRadius;
            av.Locked = locked;
        }
        return a;
    }

    private static Vector2 Pos(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    private static float Length(IReadOnlyList<Vector2> path)
    {
        float sum = 0;
        for (int i = 1; i < path.Count; i++) sum += Vector2.Distance(path[i - 1], path[i]);
        return sum;
    }

    /// <summary>
    /// Checks each leg between neighbouring points. A path of fewer than two points has no legs and
    /// passes, so callers check its status or ends separately.
    /// </summary>
    private static void AssertClear(GridGraph g, IReadOnlyList<Vector2> path)
    {
        for (int i = 1; i < path.Count; i++)
            Assert.True(g.LineOfSight(path[i - 1], path[i]), $"segment {path[i - 1]} → {path[i]} crosses a blocked node");
    }

    [Fact]
    public void A_scan_blocks_nodes_under_active_obstacles_and_walls_eroded_by_the_agent_radius()
    {
        // 10 × 6 nodes of 1: node (x, y) has its centre at (x − 4.5, y − 2.5).
        var g = Grid(10, 6, 1f, scan: false);
        // The box spans x −2.9 to −2.1 and y −0.9 to −0.1, inside its node, so with a radius of 0
        // it covers that one centre and no other.
        Obstacle(new Vector2(-2.5f, -0.5f), new Vector2(0.8f, 0.8f));                      // node (2, 2)
        Obstacle(new Vector2(0.5f, -0.5f), new Vector2(0.8f, 0.8f), layer: "Default");     // node (5, 2): not an obstacle layer
        var late = Obstacle(new Vector2(2.5f, -0.5f), new Vector2(0.8f, 0.8f), active: false); // node (7, 2)
        g.AddWall(new Rect(-5f, 2f, 2f, 1f));                                                // nodes (0, 5), (1, 5)
        // The centre (4.5, −2.5) lies exactly on the slanted edge from (4, −3) to (5, −2), so this
        // also pins down that a point on a wall's edge counts as blocked.
        g.AddWall(new Vector2(4f, -3f), new Vector2(5f, -3f), new Vector2(5f, -2f));         // a triangle over node (9, 0)'s centre
        g.Scan();

        var blocked = new[] { (2, 2), (0, 5), (1, 5), (9, 0) };
        for (int x = 0; x < 10; x++)
            for (int y = 0; y < 6; y++)
                Assert.True(g.IsWalkable(x, y) != blocked.Contains((x, y)), $"node ({x}, {y})");
        Assert.Equal(60 - blocked.Length, g.WalkableCount);
        Assert.False(g.IsWalkable(new Vector2(-2.5f, -0.5f)));
        Assert.False(g.IsWalkable(new Vector2(6f, 0f))); // outside the grid

        // Nothing changes until the next scan.
        late.SetActive(true);
        // Walkability is read from the last scan, not from the live colliders, so the newly active
        // obstacle is not seen yet.
        Assert.True(g.IsWalkable(7, 2));
        int version = g.Version;
        g.Scan();
        Assert.False(g.IsWalkable(7, 2));
        Assert.Equal(version + 1, g.Version);

        // A clearance of 0.6 also takes the four side neighbours (0.6 from the box), not the diagonal ones (0.85).
        g.AgentRadius = 0.6f;
        g.Scan();
        // Node (4, 2) has its centre 0.6 from the box in node (5, 2). It would be blocked as well
        // if that box's layer counted, so its staying walkable tests the layer mask a second time.
        foreach (var (x, y, walkable) in new[] { (1, 2, false), (3, 2, false), (2, 1, false), (2, 3, false), (1, 1, true), (3, 3, true), (4, 2, true) })
            Assert.True(g.IsWalkable(x, y) == walkable, $"node ({x}, {y}) with clearance");
    }

    [Fact]
    public void A_path_goes_around_a_wall_through_its_gap_and_is_pulled_straight()
    {
        // 10 × 5 world units in nodes of 0.5; a wall across the middle, open above y = 1.5.
        var g = Grid(20, 10, 0.5f);
        // Covers the node columns at x = −0.25 and 0.25 up to the row at y = 1.25; the rows at
        // 1.75 and 2.25 stay open.
        g.AddWall(new Rect(-0.25f, -2.5f, 0.5f, 4f));
        g.Scan();
        var path = new List<Vector2>();
        var from = new Vector2(-4, -2);
        var to = new Vector2(4, -2);

        Assert.Equal(PathStatus.Complete, g.FindPath(from, to, path));
        // The path keeps the exact points asked for and does not snap them to nodes: centres lie
        // at −4.25 and −3.75, not at −4.
        Assert.Equal(from, path[0]);
        Assert.Equal(to, path[^1]);
        AssertClear(g, path);
        Assert.Contains(path, p => p.Y > 1.5f);
        // Straight lines to and from the gap: about 11 units, and a handful of corners, not a node per step.
        Assert.InRange(Length(path), 10.9f, 11.8f);
        // By way of the free centres (−0.25, 1.75) and (0.25, 1.75) the length is 5.3 + 0.5 + 5.3
        // = 11.1. A path with a point per node would have far more than six.
        Assert.InRange(path.Count, 3, 6);
    }

    [Fact]
    public void A_path_never_cuts_between_two_blocked_nodes_that_touch_at_a_corner()
    {
        // 4 × 4 nodes of 1 around the origin; nodes (1, 2) and (2, 1) blocked, so (1, 1) and (2, 2)
        // touch only through the corner at the origin.
        var g = Grid(4, 4, 1f, scan: false);
        g.AddWall(new Rect(-0.9f, 0.1f, 0.8f, 0.8f));
        g.AddWall(new Rect(0.1f, -0.9f, 0.8f, 0.8f));
        g.Scan();
        var from = new Vector2(-0.5f, -0.5f);
        var to = new Vector2(0.5f, 0.5f);

        // The straight line runs through the shared corner, which must count as blocked; the next
        // check shows that a line between free neighbours is still clear.
        Assert.False(g.LineOfSight(from, to));
        Assert.True(g.LineOfSight(new Vector2(-0.5f, -0.5f), new Vector2(-0.5f, -1.5f)));
        var path = new List<Vector2>();
        Assert.Equal(PathStatus.Complete, g.FindPath(from, to, path));
        AssertClear(g, path);
        // Slipping through the corner would measure just 1.41, so this length proves a way round
        // one of the blocked nodes.
        Assert.True(Length(path) > 3.9f, $"path of {Length(path)} slips through the corner");
    }

    [Theory]
    [InlineData(false)] // the destination lies inside a solid block
    [InlineData(true)]  // the destination is walkable but walled in
    public void An_unreachable_destination_gives_a_path_to_the_nearest_reachable_node_and_the_agent_arrives_there(bool room)
    {
        var g = Grid(20, 10, 0.5f, scan: false);
        var dest = new Vector2(3f, 0f);
        if (room)
        {
            // Four walls half a unit thick leave a free room from x 2 to 4 and y −1 to 1 with the
            // destination in its middle and no door.
            g.AddWall(new Rect(1.5f, -1.5f, 3f, 0.5f));
            g.AddWall(new Rect(1.5f, 1f, 3f, 0.5f));
            g.AddWall(new Rect(1.5f, -1.5f, 0.5f, 3f));
            g.AddWall(new Rect(4f, -1.5f, 0.5f, 3f));
        }
        else g.AddWall(new Rect(2f, -1f, 2f, 2f));
        g.Scan();
        Assert.Equal(room, g.IsWalkable(dest));

        var agent = Agent("Customer", new Vector2(-4, 0), 3f);
        agent.Destination = dest;
        agent.SearchPath();
        // Partial tells that a path was found, but not as far as the destination itself.
        Assert.Equal(PathStatus.Partial, agent.PathStatus);
        var end = agent.Path[^1];
        Assert.True(g.IsWalkable(end));
        AssertClear(g, agent.Path);
        // The end is the reachable node nearest to the destination: on the outside, next to the block or the room.
        float outside = room ? 1.8f : 1.3f;
        // Nearest free centres: beside the block, such as (2.75, 1.25), 1.27 from the destination;
        // outside the room, such as (2.75, 1.75), 1.77 away. The limits of 1.3 and 1.8 leave no
        // space for the next node out.
        Assert.True(Vector2.Distance(end, dest) <= outside, $"ends at {end}");
        // Nodes inside the room are nearer and walkable but cannot be reached, so choosing by
        // distance alone would end there.
        Assert.False(room && MathF.Abs(end.X - 3f) < 1f && MathF.Abs(end.Y) < 1f, "ends inside the walled room");

        Assert.True(Host.RunUntil(() => agent.ReachedDestination, 600));
        // Arrival is measured to the end of the path, not to the destination, which the agent
        // cannot get to.
        Assert.True(Vector2.Distance(Pos(agent), end) <= agent.EndReachedDistance);
        Host.Step(30);
        Assert.True(agent.ReachedDestination);
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(3f, false)]
    [InlineData(1.5f, true)]
    public void An_agent_walks_at_its_max_speed_and_arrives_on_time(float speed, bool byTransform)
    {
        var g = Grid(20, 10, 0.5f);
        var agent = Agent("Walker", new Vector2(-4, 0.1f), speed);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(2, 0.1f, 0);
        // Target follows a transform and Destination is a fixed point; both must give the same
        // walk when the target stands still.
        if (byTransform) agent.Target = target.Transform;
        else agent.Destination = new Vector2(2, 0.1f);
        agent.SearchPath();
        Assert.False(agent.ReachedDestination);

        // Six units; arrival counts 0.2 short of the end.
        int expected = (int)MathF.Ceiling((6f - agent.EndReachedDistance) / speed / Dt);
        var last = Pos(agent);
        int frames = 0;
        while (!agent.ReachedDestination && frames < 2000)
        {
            Host.Step(Dt);
            frames++;
            var now = Pos(agent);
            // No frame may cover more than speed × Dt, so the agent cannot jump or catch up; the
            // 1e-4 only allows for float rounding.
            Assert.True(Vector2.Distance(last, now) <= speed * Dt + 1e-4f, $"frame {frames} moved {Vector2.Distance(last, now)}");
            last = now;
        }
        // For example, 5.8 units at speed 1.5 take about 3.87 seconds, or 232 frames; at speed 3
        // it is 116.
        Assert.InRange(frames, expected - 1, expected + 2);
        Host.Step(60);
        // Being counted as arrived does not halt the agent: it covers the last 0.2 to the exact
        // point.
        Assert.True(Vector2.Distance(Pos(agent), new Vector2(2, 0.1f)) < 1e-3f);
        // The one search is the explicit SearchPath above. A goal that stays put must not cause
        // another.
        Assert.Equal(1, agent.SearchCount);
    }

    [Fact]
    public void A_stopped_agent_stays_put_and_a_moving_target_is_followed()
    {
        Grid(20, 10, 0.5f);
        var agent = Agent("Walker", new Vector2(-4, 0), 2f);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 0, 0);
        agent.Target = target.Transform;
        agent.IsStopped = true;
        Host.Step(60);
        Assert.Equal(new Vector2(-4, 0), Pos(agent));
        Assert.False(agent.ReachedDestination);

        agent.IsStopped = false;
        Assert.True(Host.RunUntil(() => agent.ReachedDestination, 200));

        // The target walks off: the agent plans again on its own and follows.
        target.Transform.Position = new Vector3(3, 2, 0);
        // No frame has run since the target moved, so the property has to compare with the
        // target's present place and not return a stored result.
        Assert.False(agent.ReachedDestination);
        // The distance check ties arrival to the target's new place, so arriving at the end of an
        // older path would not satisfy the wait.
        Assert.True(Host.RunUntil(() => agent.ReachedDestination && Vector2.Distance(Pos(agent), new Vector2(3, 2)) <= agent.EndReachedDistance, 300));
        Assert.True(agent.SearchCount >= 2);

        // Back to the pool and out again somewhere else: no walk until it is given one.
        agent.SceneObject.SetActive(false);
        // Target is not cleared here, so standing still without a path after reactivation shows
        // that being switched off makes the agent drop its walk.
        agent.Transform.Position = new Vector3(-4, -2, 0);
        agent.SceneObject.SetActive(true);
        Host.Step(30);
        Assert.Equal(new Vector2(-4, -2), Pos(agent));
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void Avoidance_keeps_two_agents_apart_at_one_destination_and_both_arrive()
    {
        Grid(20, 10, 0.5f);
        var a = Agent("A", new Vector2(-3, 0), 1.5f, avoidRadius: 0.3f);
        var b = Agent("B", new Vector2(3, 0), 1.5f, avoidRadius: 0.3f);
        a.Destination = b.Destination = Vector2.Zero;
        a.SearchPath();
        b.SearchPath();

        Assert.True(Host.RunUntil(() => a.ReachedDestination && b.ReachedDestination, 600));
        Host.Step(120);
        Assert.True(a.ReachedDestination && b.ReachedDestination);
        // Two agents within 0.2 of the origin could be at most 0.4 apart. With 0.5 required, at
        // least one is counted as arrived while held off the point. The radii add up to 0.6, so a
        // slight overlap is tolerated.
        Assert.True(Vector2.Distance(Pos(a), Pos(b)) >= 0.5f, $"{Pos(a)} and {Pos(b)} overlap");
        Assert.True(Pos(a).Length() < 1f && Pos(b).Length() < 1f);

        // Without avoidance they end on the same spot.
        a.GetComponent<AvoidanceAgent>().Enabled = false;
        b.GetComponent<AvoidanceAgent>().Enabled = false;
        Host.Step(240);
        // Each may stop within 0.2 of the point, so at most 0.4 lies between them, plus a little
        // for rounding.
        Assert.True(Vector2.Distance(Pos(a), Pos(b)) < 0.41f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_locked_agent_is_not_pushed_while_others_walk_around_it(bool locked)
    {
        var g = Grid(20, 10, 0.5f);
        var waiting = Agent("Waiting", new Vector2(0, 0), 1.5f, avoidRadius: 0.3f, locked: locked);
        var walker = Agent("Walker", new Vector2(-3, 0), 1.5f, avoidRadius: 0.3f);
        walker.Destination = new Vector2(3, 0);
        walker.SearchPath();

        float closest = float.MaxValue;
        bool moved = false;
        for (int f = 0; f < 600 && !walker.ReachedDestination; f++)
        {
            Host.Step(Dt);
            // Remembers a shift in any frame, since a pushed agent could be back at its place by
            // the end. It has no destination, so only avoidance can move it.
            moved |= Pos(waiting) != Vector2.Zero;
            closest = MathF.Min(closest, Vector2.Distance(Pos(waiting), Pos(walker)));
            // Steering around another agent must not carry the walker into a blocked node either.
            Assert.True(g.IsWalkable(Pos(walker)));
        }
        Assert.True(walker.ReachedDestination);
        Assert.Equal(!locked, moved);
        Assert.True(closest >= 0.45f, $"came within {closest}");
    }

    /// <summary>
    /// A crowd crossing a square, some agents carried by a moving parent, with radii changed, agents
    /// switched off and on, one teleported, one locked and two pairs put far off the grid the index
    /// was built on (they meet in its border cells); answers every agent's path.
    /// </summary>
    private List<Vector2>[] Crowd(bool neighbourIndex)
    {
        // A static switch that outlives the call, which is why the finally turns it on again for
        // other tests.
        AvoidanceAgent.NeighbourIndex.Enabled = neighbourIndex;
        try
        {
            var host = new HeadlessHost();
            Grid(40, 40, 0.5f);
            // The fixed seed gives both runs the same crowd. Each agent's values are drawn in a
            // set order, so an extra draw in between would change the agents after it.
            var rng = new Random(3);
            var carrier = new SceneObject("Carrier");
            var agents = new List<PathAgent>();
            for (int i = 0; i < 60; i++)
            {
                var start = new Vector2(rng.Next(-16, 16) * 0.5f + 0.1f, rng.Next(-16, 16) * 0.5f + 0.1f);
                var a = Agent("A" + i, start, 2f + (float)rng.NextDouble(), avoidRadius: 0.2f + (float)rng.NextDouble() * 0.3f);
                // Agents 0, 10, 20 and so on keep their world position when attached. From then on
                // the carrier's sway moves them without a step of their own, which the index has
                // to notice.
                if (i % 10 == 0) a.Transform.SetParent(carrier.Transform, true);
                a.Destination = new Vector2(rng.Next(-4, 4), rng.Next(-4, 4));
                agents.Add(a);
            }
            var paths = agents.Select(_ => new List<Vector2>()).ToArray();
            for (int f = 0; f < 240; f++)
            {
                carrier.Transform.LocalPosition = new Vector3(MathF.Sin(f * 0.05f), 0, 0);
                // Three times the largest starting radius of 0.5, so neighbours from much farther
                // away now matter and a reach worked out earlier is too short.
                if (f == 40) agents[5].GetComponent<AvoidanceAgent>().Radius = 1.5f;
                if (f == 60) agents[7].SceneObject.SetActive(false);
                if (f == 90) agents[7].SceneObject.SetActive(true);
                if (f == 100) agents[9].Transform.Position = new Vector3(3, 3, 0);
                if (f == 120) agents[11].GetComponent<AvoidanceAgent>().Locked = true;
                if (f == 150)
                {
                    agents[13].Transform.Position = new Vector3(30f, 30f, 0);
                    agents[14].Transform.Position = new Vector3(30.2f, 29.9f, 0);
                    agents[15].Transform.Position = new Vector3(-1e6f, 2f, 0);
                    // A million units out, floats are 0.0625 apart, so the offset of 0.1 becomes
                    // 0.125. The two still overlap, as each radius is at least 0.2.
                    agents[16].Transform.Position = new Vector3(-1e6f + 0.1f, 2.1f, 0);
                }
                host.Step(Dt);
                // Recorded in each frame for each agent, even the one switched off, so that the
                // lists of both runs line up frame by frame.
                for (int i = 0; i < agents.Count; i++) paths[i].Add(Pos(agents[i]));
            }
            return paths;
        }
        finally { AvoidanceAgent.NeighbourIndex.Enabled = true; }
    }

    [Fact]
    public void The_neighbour_index_moves_a_crowd_exactly_as_looking_at_every_agent()
    {
        var everyone = Crowd(neighbourIndex: false);
        var indexed = Crowd(neighbourIndex: true);
        // Compared without any tolerance, so even a rounding difference between the two runs
        // fails.
        for (int i = 0; i < everyone.Length; i++)
            Assert.Equal(everyone[i], indexed[i]);
        // The crowd did push: the paths are not those of agents walking alone.
        Assert.Contains(everyone, p => p.Distinct().Count() > 10);
    }

    [Fact]
    public void Neighbour_queries_of_a_moving_crowd_allocate_nothing_and_find_every_agent_within_reach()
    {
        var host = new HeadlessHost();
        var rng = new Random(5);
        var agents = new List<AvoidanceAgent>();
        for (int i = 0; i < 400; i++)
        {
            var o = new SceneObject("A" + i);
            o.Transform.Position = new Vector3((float)rng.NextDouble() * 20f - 10f, (float)rng.NextDouble() * 12f - 6f, 0);
            var a = o.AddComponent<AvoidanceAgent>();
            a.Radius = 0.2f + (float)rng.NextDouble() * 0.2f;
            agents.Add(a);
        }
        host.Step(Dt);
        // One query that finds everybody lets the index's own buffers grow to the crowd's size.
        Assert.Equal(agents.Count, AvoidanceAgent.Around(Vector2.Zero, 100f).Count);
        long allocated = 0;
        int found = 0;
        // A round shifts x by −0.15 to 0.35, on average 0.1, so the crowd drifts about two units
        // to the right over the 20 rounds, while y stays even on average.
        for (int round = 0; round < 20; round++)
        {
            // Everyone steps, the moves staling the index; some walk off the area it was built on.
            foreach (var a in agents)
                a.Transform.Position += new Vector3((float)rng.NextDouble() - 0.3f, (float)rng.NextDouble() - 0.5f, 0) * 0.5f;
            // Only the queries lie between the two readings, so whatever the moves allocate is not
            // counted, while bringing the stale index up to date is.
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var a in agents) found += AvoidanceAgent.Around(a.Position, a.Radius).Count;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);

        // Each query holds, in Live order, every agent whose circle touches the query's.
        foreach (var a in agents)
        {
            var near = AvoidanceAgent.Around(a.Position, a.Radius).Select(n => n).ToList();
            // The plain scan over Live serves as the reference. Circles that exactly touch do not
            // count, as the comparison is strict.
            var expected = AvoidanceAgent.Live.Where(o => Vector2.Distance(o.Position, a.Position) < a.Radius + o.Radius).ToList();
            // A query may return extra agents that are out of reach; they are filtered out here.
            // What it must not do is miss one or change the order.
            Assert.Equal(expected, near.Where(expected.Contains).ToList());
            Assert.Equal(near.OrderBy(n => AvoidanceAgent.Live.IndexOf(n)).ToList(), near);
        }
        // There were 20 × 400 = 8000 queries, and each finds at least the asking agent itself. A
        // larger total shows that others were found too.
        Assert.True(found > agents.Count * 20, "the crowd was not dense enough to show anything");
        GC.KeepAlive(host);
    }

    [Fact]
    public void A_rescan_after_an_obstacle_appears_reroutes_a_walking_agent()
    {
        var g = Grid(20, 10, 0.5f, agentRadius: 0.2f);
        // Inactive, so the first plan runs straight through its place and has just two points.
        var block = Obstacle(new Vector2(0, -0.75f), new Vector2(1f, 3.5f), active: false); // y from −2.5 to 1
        var agent = Agent("Walker", new Vector2(-4, -1), 2f);
        agent.Destination = new Vector2(4, -1);
        agent.SearchPath();
        Assert.Equal(2, agent.Path.Count);
        // Half a second at speed 2 is one unit: the agent is near x = −3, still well clear of the
        // block when it appears.
        Host.Step(30, Dt);

        block.SetActive(true);
        g.Scan();
        Host.Step(Dt);
        // A single step after the scan is enough for the agent to plan again, and it does so once.
        Assert.Equal(2, agent.SearchCount);
        AssertClear(g, agent.Path);
        Assert.Contains(agent.Path, p => p.Y > 1f);

        for (int f = 0; f < 900 && !agent.ReachedDestination; f++)
        {
            Host.Step(Dt);
            Assert.True(g.IsWalkable(Pos(agent)), $"frame {f}: walked into {Pos(agent)}");
        }
        Assert.True(agent.ReachedDestination);
        Assert.Equal(PathStatus.Complete, agent.PathStatus);
    }

    [Fact]
    public void An_agent_blocked_in_a_corridor_keeps_planning_less_often_and_goes_on_once_the_way_is_free()
    {
        // A corridor one node high: only the nodes with their centres at y = 0.25 are free.
        var g = Grid(20, 10, 0.5f, scan: false);
        g.AddWall(new Rect(-5f, 0.6f, 10f, 1.9f));
        g.AddWall(new Rect(-5f, -2.5f, 10f, 2.4f));
        g.Scan();
        // One free row of 20 nodes proves the corridor has no way round, which the rest of the
        // test depends on.
        Assert.Equal(20, g.WalkableCount);
        var blocker = Agent("Blocker", new Vector2(0, 0.25f), 1.5f, avoidRadius: 0.3f, locked: true);
        var walker = Agent("Walker", new Vector2(-3, 0.25f), 1.5f, avoidRadius: 0.3f);
        walker.Destination = new Vector2(3, 0.25f);
        walker.SearchPath();

        // It keeps planning, each time waiting longer, as the only way stays blocked.
        Host.RunFor(12f);
        Assert.False(walker.ReachedDestination);
        // The explicit SearchPath is the first; the others come from the agent itself. More than
        // six in 12 seconds would mean the waits do not grow, fewer than four that it nearly gave
        // up.
        Assert.InRange(walker.SearchCount, 4, 6);
        Assert.Equal(new Vector2(0, 0.25f), Pos(blocker));
        // Still on the near side: the walker has neither passed through the blocker nor pushed it
        // aside.
        Assert.True(Pos(walker).X < -0.3f);

        blocker.SceneObject.SetActive(false);
        Assert.True(Host.RunUntil(() => walker.ReachedDestination, 600));
    }

    [Fact]
    public void A_jammed_agent_plans_around_the_crowd_when_there_is_another_way()
    {
        // The short way is a corridor one node high (y = 0.25); a long way round runs above it.
        var g = Grid(20, 10, 0.5f, scan: false);
        // Blocks the rows at y = 0.75 and 1.25 between x = −4 and 4. The rows at 1.75 and 2.25
        // stay free and join the corridor at both ends.
        g.AddWall(new Rect(-4f, 0.6f, 8f, 1f));
        g.AddWall(new Rect(-5f, -2.5f, 10f, 2.4f));
        g.Scan();
        // Spaced 0.6 apart with radii of 0.3, their circles just touch, so there is no gap to
        // squeeze through.
        var waiting = new[] { -0.6f, 0f, 0.6f }.Select(x => Agent("Waiting", new Vector2(x, 0.25f), 1.5f, avoidRadius: 0.3f, locked: true)).ToList();
        var walker = Agent("Walker", new Vector2(-3, 0.25f), 1.5f, avoidRadius: 0.3f);
        walker.Destination = new Vector2(3, 0.25f);
        walker.SearchPath();
        // The first plan takes no account of the agents standing there; only getting stuck makes
        // the walker look for the long way.
        Assert.DoesNotContain(walker.Path, p => p.Y > 1f); // first through the corridor

        Assert.True(Host.RunUntil(() => walker.ReachedDestination, 1200));
        Assert.True(walker.SearchCount >= 2);
        Assert.All(waiting, w => Assert.Equal(0.25f, Pos(w).Y));
        // Exact equality: locked agents must not shift at all, even while the walker presses
        // against them.
        Assert.Equal(new[] { -0.6f, 0f, 0.6f }, waiting.Select(w => Pos(w).X));
    }

    [Fact]
    public void An_agent_that_stands_in_a_blocked_node_walks_out_and_on()
    {
        var g = Grid(20, 10, 0.5f, agentRadius: 0.3f);
        Obstacle(new Vector2(0, 0), new Vector2(1f, 1f));
        g.Scan();
        var agent = Agent("Walker", new Vector2(0.1f, 0.1f), 2f);
        // The node around (0.1, 0.1) lies under the box itself, so the search has to begin from a
        // start that is not walkable.
        Assert.False(g.IsWalkable(Pos(agent)));
        agent.Destination = new Vector2(3, 2);
        // SearchPath is not called here; setting the destination is enough for the agent to plan
        // while the host steps.
        Assert.True(Host.RunUntil(() => agent.ReachedDestination, 600));
        Assert.Equal(PathStatus.Complete, agent.PathStatus);
        // Leaving the blocked area may cost one more search, but the agent must not plan anew on
        // each frame it spends inside.
        Assert.True(agent.SearchCount <= 2);
    }
}
