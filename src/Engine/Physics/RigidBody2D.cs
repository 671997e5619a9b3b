using Engine.SceneGraph;

namespace Engine.Physics;

/// <summary>
/// Marks an object as a moving body. Triggers report contacts with or without one; the body
/// only carries the settings (it is never simulated: there are no forces and no solid contacts).
/// </summary>
public sealed class RigidBody2D : Component
{
    private float _mass = 1f;

    /// <summary>Mass; zero or more (negative values are stored as zero).</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Moved by its transform only.</summary>
    public bool IsKinematic { get; set; }

    public float GravityScale { get; set; }
}
