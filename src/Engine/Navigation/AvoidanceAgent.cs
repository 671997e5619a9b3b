using System.Numerics;

namespace Engine;

/// <summary>
/// Keeps walking agents apart: a path agent on the same object steps out of the circles of the
/// other enabled avoidance agents. A locked agent is never pushed, but the others still keep
/// away from it. Disabling the component takes the object out of avoidance altogether.
/// </summary>
public sealed class AvoidanceAgent : Behaviour
{
    private static readonly List<AvoidanceAgent> All = new();
    private static EngineHost _host;
    private static int _nextSerial;

    internal int Serial;
    private float _radius = 0.3f;

    /// <summary>Personal space; two agents keep the sum of their radii between their centres.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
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
                All.Clear();
                _host = EngineHost.Current;
            }
            return All;
        }
    }

    public override void OnEnable()
    {
        Serial = ++_nextSerial;
        Live.Add(this);
    }

    public override void OnDisable() => Live.Remove(this);

    /// <summary>
    /// The step that takes this agent out of the others' circles this frame, at most maxStep long.
    /// A neighbour straight ahead (along <paramref name="heading"/>) also adds a step to the side,
    /// so the agent slides around it instead of stopping behind it.
    /// </summary>
    internal Vector2 Separation(Vector2 self, float maxStep, Vector2 heading)
    {
        if (Locked || maxStep <= 0f) return Vector2.Zero;
        var push = Vector2.Zero;
        foreach (var other in Live)
        {
            if (other == this || other.SceneObject == SceneObject) continue;
            float reach = _radius + other._radius;
            var away = self - other.Position;
            float d2 = away.LengthSquared();
            if (d2 >= reach * reach) continue;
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
