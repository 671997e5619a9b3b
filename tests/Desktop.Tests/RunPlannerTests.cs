/*
 * Checks that RunPlanner groups quads with the same key into runs without changing the order in
 * which overlapping quads are drawn. Plan feeds the quads in, DrawOrder walks the finished runs
 * back into a list of quad indexes, and AssertOverlappingOrderKept compares that list with the
 * input order. Hand-written scenes also fix the exact number of runs; random scenes check the
 * general rules under a run length cap.
 */
using Engine.Desktop;

namespace Desktop.Tests;

public sealed class RunPlannerTests
{
    /// <summary>
    /// Holds a corner and a size, while the planner takes two corners; Plan converts between them.
    /// </summary>
    private readonly record struct Quad(int Key, float X, float Y, float W, float H);

    private static RunPlanner<int> Plan(IEnumerable<Quad> quads, int maxPerRun = int.MaxValue)
    {
        var p = new RunPlanner<int>(maxPerRun);
        // The planner numbers quads in the order they are added, so an index it returns is also an
        // index into the input list.
        foreach (var q in quads) p.Add(q.Key, q.X, q.Y, q.X + q.W, q.Y + q.H);
        return p;
    }

    /// <summary>The quads in the order the runs draw them.</summary>
    private static List<int> DrawOrder(RunPlanner<int> p)
    {
        var order = new List<int>();
        // The quads of a run form a chain that ends with a negative index.
        for (int r = 0; r < p.RunCount; r++)
            for (int q = p.FirstQuad(r); q >= 0; q = p.NextQuad(q)) order.Add(q);
        return order;
    }

    /// <summary>
    /// Uses &lt;= so that a shared edge counts: 0 to 10 and 10 to 20 overlap.
    /// </summary>
    private static bool Overlap(Quad a, Quad b) =>
        a.X <= b.X + b.W && b.X <= a.X + a.W && a.Y <= b.Y + b.H && b.Y <= a.Y + a.H;

    public static TheoryData<string, int> Scenes => new()
    {
        // key@x,y,w,h; ...
        // Creatures side by side: body and arm alternate textures but never cover each other's neighbour.
        { "1@0,0,10,10; 2@2,2,4,4; 1@20,0,10,10; 2@22,2,4,4; 1@40,0,10,10; 2@42,2,4,4", 2 },
        // A label on a button over a button: the second button covers the first label.
        { "1@0,0,10,10; 2@1,1,8,8; 1@5,5,10,10; 2@6,6,8,8", 4 },
        // Touching edges count as overlapping.
        { "1@0,0,10,10; 2@10,0,10,10; 1@20,0,10,10", 3 },
        { "1@0,0,10,10; 2@10,0,10,10; 1@21,0,10,10", 2 },
        // Nothing to reorder: one key.
        { "3@0,0,100,100; 3@0,0,100,100; 3@5,5,1,1", 1 },
        // An empty quad (max below min) joins any run of its key.
        { "1@0,0,10,10; 2@0,0,10,10; 1@5,5,-1,-1", 2 },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Quads_merge_into_runs_only_past_quads_they_do_not_touch(string scene, int runs)
    {
        var quads = scene.Split(';', StringSplitOptions.TrimEntries).Select(Parse).ToList();
        var p = Plan(quads);
        // Example: after 1@0,0,10,10 and 2@10,0,10,10, a quad of key 1 at x 20 touches the second
        // quad's right edge and needs a third run. At x 21 it is clear of it and joins the first
        // run, which leaves two.
        Assert.Equal(runs, p.RunCount);
        AssertOverlappingOrderKept(quads, DrawOrder(p));
    }

    [Fact]
    public void Random_scenes_keep_the_order_of_every_overlapping_pair_and_every_quad()
    {
        // The fixed seed gives the same scenes on each run, so a failure can be repeated.
        var rng = new Random(5);
        for (int scene = 0; scene < 200; scene++)
        {
            var quads = Enumerable.Range(0, rng.Next(1, 120))
                .Select(_ => new Quad(rng.Next(4), rng.Next(0, 500), rng.Next(0, 900), rng.Next(1, 200), rng.Next(1, 200)))
                .ToList();
            var p = Plan(quads, maxPerRun: 7);
            var order = DrawOrder(p);
            // Sorted, the indexes must be exactly 0 to n-1: no quad is lost and none is drawn
            // twice.
            Assert.Equal(Enumerable.Range(0, quads.Count), order.Order());
            for (int r = 0; r < p.RunCount; r++)
            {
                Assert.InRange(p.RunLength(r), 1, 7);
                for (int q = p.FirstQuad(r); q >= 0; q = p.NextQuad(q)) Assert.Equal(p.RunKey(r), quads[q].Key);
            }
            AssertOverlappingOrderKept(quads, order);
        }
    }

    private static void AssertOverlappingOrderKept(List<Quad> quads, List<int> order)
    {
        // Turns the draw order round: position[q] is the place at which quad q is drawn.
        var position = new int[quads.Count];
        for (int i = 0; i < order.Count; i++) position[order[i]] = i;
        for (int a = 0; a < quads.Count; a++)
            for (int b = a + 1; b < quads.Count; b++)
                if (quads[a].W >= 0 && quads[b].W >= 0 && Overlap(quads[a], quads[b]))
                    Assert.True(position[a] < position[b], $"quad {b} is drawn before quad {a}, which it overlaps");
    }

    private static Quad Parse(string s)
    {
        var parts = s.Split('@');
        var n = parts[1].Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return new Quad(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), n[0], n[1], n[2], n[3]);
    }
}
