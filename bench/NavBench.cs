/*
 * Builds a walled grid with 60 obstacles, times 20 rescans and 200 path searches while nothing
 * moves, then adds 100 agents and times 1800 steps of a headless host. The order matters: the
 * obstacles must stand before the first Scan, and the searches and agents need a scanned grid. One
 * stopwatch serves the three phases in turn, and Program.Report sums up their lists. During the
 * last phase a Commuter on each agent gives it a new goal across the map whenever it arrives, so
 * the load does not die down. Fixed random seeds make the draws repeat from run to run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Host;
using Engine.Navigation;
using Engine.Physics;
using Engine.SceneGraph;

namespace Bench;

/// <summary>
/// Path finding under load: 100 agents with avoidance and trigger circles walk back and forth
/// across a 60 × 40 grid around 60 polygon obstacles. Prints the frame time (physics, agents and
/// all), the time of a full rescan and of one path search from one side to the other.
/// Run it with <c>NavBench.Run()</c> from the bench's entry point (e.g. a "nav" mode).
/// </summary>
public static class NavBench
{
    private const int AgentCount = 100;
    private const int ObstacleCount = 60;
    private const int WarmUpFrames = 60;
    /// <summary>
    /// At the top speed of 1.5 units a second an agent covers at most 45 units in these 30 s; a
    /// straight crossing from -13 to 13 is 26.
    /// </summary>
    private const int MeasuredFrames = 1800; // 30 s: long enough for every agent to cross at least once

    private sealed class Commuter : Behaviour
    {
        public PathAgent Agent = null!;
        public Random Rng = null!;
        public int Trips;

        public override void OnUpdate()
        {
            // Until the agent arrives nothing is asked of it here, so this class causes one search
            // per arrival, not one per frame.
            if (!Agent.ReachedDestination) return;
            Trips++;
            // Across to the other side of the map.
            float x = Transform.Position.X < 0 ? 12f + (float)Rng.NextDouble() * 2f : -14f + (float)Rng.NextDouble() * 2f;
            // The height is drawn from -9 to 9, inside the walls at -9.5 and 9.5. A new
            // destination alone is not enough: SearchPath has to follow it.
            Agent.Destination = new Vector2(x, (float)Rng.NextDouble() * 18f - 9f);
            Agent.SearchPath();
        }
    }

    public static int Run()
    {
        var host = new HeadlessHost();
        var rng = new Random(5);
        int obstacleLayer = Layers.NameToLayer("Obstacle");
        int customerLayer = Layers.NameToLayer("Customer");
        // Customers are exempt from colliding with one another; 100 of them would make up to 4950
        // pairs.
        Physics2D.IgnoreLayerCollision(customerLayer, customerLayer);

        var grid = new SceneObject("Grid").AddComponent<GridGraph>();
        grid.Width = 60;
        grid.Depth = 40;
        grid.NodeSize = 0.5f;
        grid.AgentRadius = 0.25f;
        // A bit mask, not a layer number: layer 8, say, would be 256.
        grid.ObstacleLayers = 1 << obstacleLayer;
        grid.AddWall(new Rect(-15f, 9.5f, 30f, 0.5f));
        grid.AddWall(new Rect(-15f, -10f, 30f, 0.5f));

        for (int i = 0; i < ObstacleCount; i++)
        {
            var o = new SceneObject("Npc" + i.ToString(CultureInfo.InvariantCulture)) { Layer = obstacleLayer };
            // Rows of staff counters with aisles between them, like the shops.
            float x = -10.8f + i % 10 * 2.4f + (float)rng.NextDouble() * 0.6f - 0.3f;
            // Ten obstacles to a row, six rows. For i = 37 the column is 7 and the row 3
            // (whole-number division), so the centre is (6.0, 1.4), shifted by up to 0.3 each way.
            float y = -7f + i / 10 * 2.8f + (float)rng.NextDouble() * 0.6f - 0.3f;
            o.Transform.Position = new Vector3(x, y, 0);
            o.Transform.LocalRotation = (float)rng.NextDouble() * 90f;
            var poly = o.AddComponent<PolygonCollider2D>();
            poly.IsTrigger = true;
            poly.Points = new[] { new Vector2(-0.6f, -0.4f), new Vector2(0.6f, -0.4f), new Vector2(0.7f, 0.3f), new Vector2(0f, 0.6f), new Vector2(-0.7f, 0.3f) };
        }

        var scans = new List<double>();
        var watch = new Stopwatch();
        grid.Scan(); // warm-up
        for (int i = 0; i < 20; i++)
        {
            watch.Restart();
            grid.Scan();
            scans.Add(watch.Elapsed.TotalSeconds);
        }

        var searchTimes = new List<double>();
        var scratch = new List<Vector2>();
        for (int i = 0; i < 220; i++)
        {
            var from = new Vector2(-14f + (float)rng.NextDouble() * 2f, (float)rng.NextDouble() * 18f - 9f);
            var to = new Vector2(12f + (float)rng.NextDouble() * 2f, (float)rng.NextDouble() * 18f - 9f);
            watch.Restart();
            grid.FindPath(from, to, scratch);
            // The first 20 searches are a warm-up, which leaves 200 samples.
            if (i >= 20) searchTimes.Add(watch.Elapsed.TotalSeconds);
        }

        var commuters = new List<Commuter>();
        for (int i = 0; i < AgentCount; i++)
        {
            var o = new SceneObject("Customer" + i.ToString(CultureInfo.InvariantCulture)) { Layer = customerLayer };
            float side = i % 2 == 0 ? -13f : 13f;
            o.Transform.Position = new Vector3(side + (float)rng.NextDouble(), (float)rng.NextDouble() * 18f - 9f, 0);
            var circle = o.AddComponent<CircleCollider2D>();
            circle.Radius = 0.3f;
            circle.IsTrigger = true;
            o.AddComponent<RigidBody2D>().Mass = 0;
            var agent = o.AddComponent<PathAgent>();
            agent.MaxSpeed = 1.5f;
            o.AddComponent<AvoidanceAgent>().Radius = 0.3f;
            var c = o.AddComponent<Commuter>();
            c.Agent = agent;
            // With a generator of its own, an agent's goals do not depend on the order in which
            // the others arrive.
            c.Rng = new Random(100 + i);
            agent.Destination = new Vector2(-side, (float)rng.NextDouble() * 18f - 9f);
            agent.SearchPath();
            commuters.Add(c);
        }

        var frames = new List<double>();
        for (int f = 1; f <= WarmUpFrames + MeasuredFrames; f++)
        {
            watch.Restart();
            host.Step(1f / 60f);
            // Frames count from 1, so frame 61 is the first one kept.
            if (f > WarmUpFrames) frames.Add(watch.Elapsed.TotalSeconds);
        }

        int searches = commuters.Sum(c => c.Agent.SearchCount);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"nav: {AgentCount} agents, {ObstacleCount} obstacles, grid {grid.Width}x{grid.Depth} ({grid.WalkableCount} walkable), " +
            $"{searches} path searches, {commuters.Sum(c => c.Trips)} arrivals, {commuters.Count(c => c.Trips == 0)} agents still on their first crossing, " +
            $"{Physics2D.ContactCount} trigger contacts"));
        Program.Report("frame (physics + 100 agents)", frames);
        Program.Report("full rescan", scans);
        Program.Report("path search across the map", searchTimes);
        host.Shutdown();
        return 0;
    }
}
