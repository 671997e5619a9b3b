/*
 * Checks trigger contacts and shape queries of the physics engine by building small scenes and
 * stepping a host. Circle creates objects whose TriggerLog writes to one shared list; a test moves
 * or switches objects, calls Host.Step so that contacts are worked out, and then calls Take to
 * read and empty that list. Each assertion therefore covers just the events since the last Take.
 * The expected lists also fix the order of events, with the object created first notified first.
 * Containment and point queries are asked directly, without a step.
 */
using System.Numerics;
using Engine.Host;
using Engine.Physics;
using Engine.SceneGraph;

namespace Engine.Tests;

public class PhysicsTests : EngineTest
{
    /// <summary>
    /// Shared by the logs that Circle creates, so the order of events between two objects can be
    /// asserted. xUnit builds a new instance for each test, so it starts empty.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>Writes "self+other" on enter and "self-other" on exit.</summary>
    private sealed class TriggerLog : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
    {
        /// <summary>
        /// Must be set before the first contact is reported, or the handlers fail on null; Circle
        /// sets it right after adding the component.
        /// </summary>
        public List<string> Events;
        /// <summary>
        /// Optional reaction to an entry. It runs after the line is written, so the entry stays on
        /// record even if the reaction switches the other object off.
        /// </summary>
        public Action<Collider2D> OnEnter;
        public void OnTriggerEnter2D(Collider2D other)
        {
            Events.Add(Name + "+" + other.Name);
            OnEnter?.Invoke(other);
        }
        public void OnTriggerExit2D(Collider2D other) => Events.Add(Name + "-" + other.Name);
    }

    /// <summary>
    /// A null layer leaves the object on the layer it was created with. The defaults give a trigger
    /// circle of diameter 1, so two of them overlap when their centres are less than 1 apart.
    /// </summary>
    private SceneObject Circle(string name, float x, float y, float radius = 0.5f, string layer = null, bool trigger = true)
    {
        var o = new SceneObject(name);
        if (layer != null) o.Layer = Layers.NameToLayer(layer);
        o.Transform.Position = new Vector3(x, y, 0);
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        o.AddComponent<TriggerLog>().Events = _events;
        return o;
    }

    private static void MoveTo(SceneObject o, float x, float y) => o.Transform.Position = new Vector3(x, y, 0);

    /// <summary>
    /// Copies before clearing, because the logs keep writing to the same list instance and a
    /// returned reference would be emptied too.
    /// </summary>
    private List<string> Take()
    {
        var copy = _events.ToList();
        _events.Clear();
        return copy;
    }

    [Fact]
    public void A_contact_reports_one_enter_while_it_lasts_and_one_exit_when_it_ends()
    {
        var door = Circle("Door", 0, 0, 1f);
        var walker = Circle("Walker", 5, 0, 0.3f);
        walker.AddComponent<RigidBody2D>().Mass = 0;
        Host.Step();
        Assert.Empty(Take());

        MoveTo(walker, 1.2f, 0); // touching: 1.2 < 1 + 0.3
        Host.Step();
        Assert.Equal(new[] { "Door+Walker", "Walker+Door" }, Take());

        // The walker goes from x = 0 to 0.4, well within the touching distance of 1.3, so the pair
        // stays in contact and no step may report it again.
        for (int i = 0; i < 5; i++)
        {
            MoveTo(walker, 0.1f * i, 0); // staying inside
            Host.Step();
        }
        Assert.Empty(Take());
        Assert.True(Physics2D.IsTouching(door.GetComponent<Collider2D>(), walker.GetComponent<Collider2D>()));

        // At distance 4 the contact is over. The second step shows that the exit isn't repeated.
        MoveTo(walker, 4, 0);
        Host.Step();
        Host.Step();
        Assert.Equal(new[] { "Door-Walker", "Walker-Door" }, Take());

        MoveTo(walker, -0.5f, 0);
        Host.Step();
        Assert.Equal(new[] { "Door+Walker", "Walker+Door" }, Take());
    }

    [Fact]
    public void Activation_inside_is_an_entry_and_deactivation_or_destroy_ends_the_contact_once()
    {
        Circle("Door", 0, 0, 1f);
        var walker = Circle("Walker", 0, 0, 0.3f);
        // Switched off before the first step, so although both circles share a centre no contact
        // comes about.
        walker.SetActive(false);
        Host.Step();
        Assert.Empty(Take());

        walker.SetActive(true);
        Host.Step();
        Assert.Equal(new[] { "Door+Walker", "Walker+Door" }, Take());

        // Switched off inside: the door hears one exit, the inactive walker nothing.
        walker.SetActive(false);
        // Several steps, so an exit raised again on a later step would show up as an extra line.
        Host.Step(5);
        Assert.Equal(new[] { "Door-Walker" }, Take());

        // Back to the pool and out again within one frame, at the same place: a new entry.
        walker.SetActive(true);
        Host.Step();
        // Drops the entry just made, leaving the list empty for the off-and-on sequence below.
        Take();
        walker.SetActive(false);
        walker.SetActive(true);
        Host.Step();
        // The old contact is closed before the new one opens. The walker has no exit line although
        // it is active again when the step runs.
        Assert.Equal(new[] { "Door-Walker", "Door+Walker", "Walker+Door" }, Take());

        // Only the collider switched off.
        walker.GetComponent<CircleCollider2D>().Enabled = false;
        Host.Step();
        // The walker object is still active here, yet with its collider off it hears no exit, just
        // as when the whole object was switched off.
        Assert.Equal(new[] { "Door-Walker" }, Take());
        walker.GetComponent<CircleCollider2D>().Enabled = true;
        Host.Step();
        Assert.Equal(new[] { "Door+Walker", "Walker+Door" }, Take());

        SceneObject.Destroy(walker);
        Host.Step(3);
        // Destroying ends the contact like switching off does: one line for the door, no contact
        // left, and the door's collider as the last one registered.
        Assert.Equal(new[] { "Door-Walker" }, Take());
        Assert.Equal(0, Physics2D.ContactCount);
        Assert.Equal(1, Physics2D.ColliderCount);
    }

    [Fact]
    public void A_handler_that_switches_off_the_other_object_leaves_no_half_contact()
    {
        var exit = Circle("Exit", 0, 0, 1f);
        var walker = Circle("Walker", 3, 0, 0.3f);
        // Runs in the middle of reporting the pair: Exit is told first and deactivates the walker
        // before the walker's own turn comes.
        exit.GetComponent<TriggerLog>().OnEnter = other => other.SceneObject.SetActive(false);
        Host.Step();
        MoveTo(walker, 0, 0);
        Host.Step();
        Host.Step(3);
        // The walker was despawned inside the exit's callback: it never hears the entry, nobody hears an exit.
        Assert.Equal(new[] { "Exit+Walker" }, Take());
        Assert.Equal(0, Physics2D.ContactCount);

        // The walker is still at (0, 0) and the reaction is still attached, so the entry is
        // reported to Exit once more and the walker is switched off again.
        walker.SetActive(true);
        Host.Step();
        Assert.Equal(new[] { "Exit+Walker" }, Take());
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)] // solid pairs are not simulated and report nothing
    public void A_pair_reports_when_either_side_is_a_trigger(bool triggerA, bool triggerB, bool reports)
    {
        // The centres are 0.5 apart with radii adding up to 1, so the shapes overlap in each row
        // and the trigger flags alone decide.
        Circle("A", 0, 0, trigger: triggerA);
        Circle("B", 0.5f, 0, trigger: triggerB);
        Host.Step();
        // A reported pair gives two lines, one from each side.
        Assert.Equal(reports ? 2 : 0, Take().Count);
    }

    [Theory]
    [InlineData("Customer", "Obstacle", "Customer", "Obstacle", false)]
    [InlineData("Customer", "Obstacle", "Obstacle", "Customer", false)] // symmetric
    [InlineData("Customer", "Obstacle", "Customer", "Customer", true)]
    [InlineData("Customer", "Obstacle", "Default", "Obstacle", true)]
    [InlineData(null, null, "Customer", "Obstacle", true)]              // default: every layer sees every layer
    public void The_layer_matrix_decides_which_layers_see_each_other(string ignoreA, string ignoreB, string layerA, string layerB, bool reports)
    {
        // Set before the first step, so an ignored pair never comes into contact. Rows with null
        // leave the matrix untouched.
        if (ignoreA != null) Physics2D.IgnoreLayerCollision(ignoreA, ignoreB);
        Circle("A", 0, 0, layer: layerA);
        Circle("B", 0.2f, 0, layer: layerB);
        Host.Step();
        Assert.Equal(reports ? 2 : 0, Take().Count);
        // Asks with the layers swapped, so the answer must not depend on the order in which they
        // were ignored.
        Assert.Equal(!reports, Physics2D.GetIgnoreLayerCollision(Layers.NameToLayer(layerB), Layers.NameToLayer(layerA)));
    }

    [Fact]
    public void Ignoring_two_layers_mid_contact_ends_it_and_a_new_host_restores_the_full_matrix()
    {
        Circle("A", 0, 0, layer: "Customer");
        Circle("B", 0.2f, 0, layer: "GroupCustomer");
        Host.Step();
        Take();
        // The circles don't move in this test. Changing the matrix alone has to end the contact,
        // with an exit for both sides since both are still active.
        Physics2D.IgnoreLayerCollision("Customer", "GroupCustomer");
        Host.Step();
        Assert.Equal(new[] { "A-B", "B-A" }, Take());
        // Passing false lets the layers see each other again, and the resting overlap counts as a
        // new entry.
        Physics2D.IgnoreLayerCollision("Customer", "GroupCustomer", false);
        Host.Step();
        Assert.Equal(2, Take().Count);

        Physics2D.IgnoreLayerCollision("Customer", "GroupCustomer");
        // Constructing a host is enough to reset the static physics state: the ignored pair is
        // forgotten and the two colliders, never destroyed here, are no longer counted.
        new HeadlessHost();
        Assert.False(Physics2D.GetIgnoreLayerCollision(Layers.NameToLayer("Customer"), Layers.NameToLayer("GroupCustomer")));
        Assert.Equal(0, Physics2D.ColliderCount);
    }

    /// <summary>
    /// Builds a 2 × 2 square trigger centred on its object, on the Obstacle layer. It has no
    /// TriggerLog, so its contacts leave nothing in the shared list.
    /// </summary>
    private static SceneObject Npc(string name, float x, float y)
    {
        var o = new SceneObject(name) { Layer = Layers.NameToLayer("Obstacle") };
        o.Transform.Position = new Vector3(x, y, 0);
        var poly = o.AddComponent<PolygonCollider2D>();
        poly.IsTrigger = true;
        poly.Points = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) };
        return o;
    }

    [Fact]
    public void The_point_query_takes_the_layers_in_the_callers_order()
    {
        var npc = Npc("Npc", 0, 0);
        var customer = Circle("Customer", 0.8f, 0, 0.4f, layer: "Customer");
        int customers = Layers.Mask("Customer", "GroupCustomer"), staff = Layers.Mask("Obstacle");

        // Over both: the customer wins though the staff member was enabled first.
        Assert.Same(customer.GetComponent<Collider2D>(), Physics2D.OverlapPointByPriority(new Vector2(0.9f, 0), customers, staff));
        // The point x = 0.9 lies in both shapes: the square reaches 1 and the circle covers 0.4 to
        // 1.2. Swapping the masks alone changes the winner.
        Assert.Same(npc.GetComponent<Collider2D>(), Physics2D.OverlapPointByPriority(new Vector2(0.9f, 0), staff, customers));
        // At x = -0.5 only the square is hit, so the search falls through to the second mask.
        Assert.Same(npc.GetComponent<Collider2D>(), Physics2D.OverlapPointByPriority(new Vector2(-0.5f, 0), customers, staff));
        Assert.Null(Physics2D.OverlapPointByPriority(new Vector2(5, 5), customers, staff));
        Assert.Same(customer.GetComponent<Collider2D>(), Physics2D.OverlapPointByPriority(new Vector2(0.9f, 0), "Customer", "Obstacle"));

        // Without priorities the hits come in creation order, which is why the plain OverlapPoint
        // below returns the Npc.
        Assert.Equal(new[] { "Npc", "Customer" }, Physics2D.OverlapPointAll(new Vector2(0.9f, 0)).Select(c => c.Name));
        Assert.Same(npc.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(0.9f, 0)));
        Assert.Same(customer.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(0.9f, 0), customers));

        // Queries see the shapes as they are now, without waiting for a physics step; inactive ones not at all.
        MoveTo(customer, 10, 0);
        Assert.Same(npc.GetComponent<Collider2D>(), Physics2D.OverlapPointByPriority(new Vector2(0.9f, 0), customers, staff));
        Assert.Same(customer.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(10.3f, 0)));
        npc.SetActive(false);
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(0, 0)));
    }

    // An L-shaped (concave) outline: the square 0..2 × 0..2 without its upper right quarter.
    private static readonly Vector2[] LShape =
    {
        new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2),
    };

    [Theory]
    // rotation, scale x, scale y, parent rotation, parent scale, point x, point y, inside
    [InlineData(0f, 1f, 1f, 0f, 1f, 0.5f, 1.5f, true)]
    [InlineData(0f, 1f, 1f, 0f, 1f, 1.5f, 1.5f, false)]  // the notch of the L
    [InlineData(0f, 1f, 1f, 0f, 1f, 1.5f, 0.5f, true)]
    [InlineData(90f, 1f, 1f, 0f, 1f, -0.5f, 0.5f, true)]  // (0.5, 0.5) turned a quarter to the left
    [InlineData(90f, 1f, 1f, 0f, 1f, 0.5f, 0.5f, false)]
    [InlineData(90f, 1f, 1f, 0f, 1f, -1.5f, 1.5f, false)] // the turned notch
    [InlineData(0f, 2f, 1f, 0f, 1f, 3.5f, 0.5f, true)]    // stretched along x
    [InlineData(0f, 2f, 1f, 0f, 1f, 3.5f, 1.5f, false)]
    [InlineData(0f, -1f, 1f, 0f, 1f, -0.5f, 1.5f, true)]  // mirrored (a facing flip)
    [InlineData(0f, -1f, 1f, 0f, 1f, 0.5f, 1.5f, false)]
    [InlineData(0f, 1f, 1f, 180f, 0.5f, -0.25f, -0.75f, true)] // the parent's turn and scale apply
    [InlineData(0f, 1f, 1f, 180f, 0.5f, -0.75f, -0.75f, false)]
    public void Polygon_containment_follows_the_world_rotation_and_scale(
        float rotation, float sx, float sy, float parentRotation, float parentScale, float px, float py, bool inside)
    {
        // Worked row, parent turned 180 and scaled 0.5: the local point (0.5, 1.5) shrinks to
        // (0.25, 0.75) and turns to (-0.25, -0.75), inside. The point (-0.75, -0.75) comes from
        // (1.5, 1.5), which is the notch.
        var parent = new SceneObject("Parent");
        parent.Transform.LocalRotation = parentRotation;
        parent.Transform.LocalScale = new Vector3(parentScale, parentScale, 1);
        var o = new SceneObject("Shape");
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalRotation = rotation;
        o.Transform.LocalScale = new Vector3(sx, sy, 1);
        var poly = o.AddComponent<PolygonCollider2D>();
        poly.Points = LShape;

        Assert.Equal(inside, poly.OverlapPoint(new Vector2(px, py)));
        // The world query must agree with the collider itself. A miss returns null, which compares
        // unequal to the polygon and so gives false.
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(px, py)) == poly);
    }

    [Theory]
    // offset x, rotation, scale x, scale y, point x, point y, inside
    [InlineData(1f, 0f, 1f, 1f, 1.4f, 0f, true)]
    [InlineData(1f, 0f, 1f, 1f, -0.2f, 0f, false)]
    [InlineData(1f, 90f, 1f, 1f, 0f, 1.4f, true)]     // the offset turns with the object
    [InlineData(1f, 0f, 2f, 0.5f, 2f, 0.9f, true)]    // offset scaled, radius by the larger axis
    [InlineData(1f, 0f, 2f, 0.5f, 2f, 1.1f, false)]
    public void A_circle_offset_and_radius_follow_the_world_transform(float offsetX, float rotation, float sx, float sy, float px, float py, bool inside)
    {
        // Worked row, scale (2, 0.5): the offset 1 becomes 2 and the radius 0.5 × 2 = 1, so above
        // the centre 0.9 is inside and 1.1 is outside.
        var o = new SceneObject("Circle");
        o.Transform.LocalRotation = rotation;
        o.Transform.LocalScale = new Vector3(sx, sy, 1);
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = 0.5f;
        c.Offset = new Vector2(offsetX, 0);
        Assert.Equal(inside, c.OverlapPoint(new Vector2(px, py)));
    }

    [Theory]
    // a 2 × 1 box offset by (1, 0): rotation, point x, point y, inside
    [InlineData(0f, 1.9f, 0.4f, true)]
    [InlineData(0f, 1f, 0.6f, false)]
    [InlineData(90f, 0f, 1.9f, true)]
    [InlineData(90f, 0.6f, 1f, false)]
    [InlineData(45f, 0.7071f, 0.7071f, true)]
    [InlineData(45f, 1.5f, 0f, false)]
    public void A_box_turns_with_its_object(float rotation, float px, float py, bool inside)
    {
        // Unturned, the box covers x 0 to 2 and y -0.5 to 0.5. At 45 degrees the point (1.5, 0)
        // turns back to about (1.06, -1.06), below the lower edge.
        var o = new SceneObject("Box");
        o.Transform.LocalRotation = rotation;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 1);
        box.Offset = new Vector2(1, 0);
        Assert.Equal(inside, box.OverlapPoint(new Vector2(px, py)));
    }

    [Fact]
    public void The_broad_phase_finds_the_same_contacts_as_testing_every_pair()
    {
        // The fixed seed gives the same layout on each run with the same generator, so a failing
        // pair can be reproduced.
        var rng = new Random(3);
        var colliders = new List<Collider2D>();
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("C" + i);
            var c = o.AddComponent<CircleCollider2D>();
            c.Radius = 0.2f + (float)rng.NextDouble() * 0.3f;
            c.IsTrigger = true;
            colliders.Add(c);
        }
        for (int i = 0; i < 60; i++)
        {
            var o = Npc("P" + i, 0, 0);
            o.Transform.LocalRotation = (float)rng.NextDouble() * 360;
            colliders.Add(o.GetComponent<Collider2D>());
        }
        for (int round = 0; round < 4; round++)
        {
            // Scatters all 260 shapes over a 30 × 12 area each round, so contacts from the
            // previous round must end as well as new ones begin.
            foreach (var c in colliders)
                c.Transform.Position = new Vector3((float)rng.NextDouble() * 30 - 15, (float)rng.NextDouble() * 12 - 6, 0);
            Host.Step();
            int expected = 0;
            for (int i = 0; i < colliders.Count; i++)
                for (int j = i + 1; j < colliders.Count; j++)
                {
                    // The direct shape test serves as the reference. Starting j at i + 1 visits
                    // each pair once: 260 × 259 / 2 = 33670 pairs.
                    bool touch = colliders[i].Overlaps(colliders[j]);
                    if (touch) expected++;
                    Assert.True(touch == Physics2D.IsTouching(colliders[i], colliders[j]), $"pair {colliders[i].Name}/{colliders[j].Name} in round {round}");
                }
            // The per-pair check can't see a contact held twice or left over from a shape outside
            // the list; the total can.
            Assert.Equal(expected, Physics2D.ContactCount);
            // Keeps the comparison meaningful: with hardly any overlaps it would pass without
            // proving much.
            Assert.True(expected > 50);
        }
    }
}
