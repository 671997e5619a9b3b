using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.SceneGraph;

namespace Engine.Physics;

/// <summary>
/// A 2D shape on an object. Enabled colliders on active objects take part in trigger contacts and
/// point queries. The shape follows the object's world position, rotation and scale, moved by
/// <see cref="Offset"/> in the object's local space.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private Vector2 _offset;
    private Matrix3x2 _shapeMatrix;
    private bool _shapeValid;
    private Rect _bounds;

    internal int Id;          // a fresh id per registration, 0 when not registered
    internal int Slot = -1;   // index in the physics world's list

    /// <summary>Shape offset in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    /// <summary>Contacts are reported for pairs where at least one side is a trigger; two solid colliders never report.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The rigid body on this object or the nearest parent that has one.</summary>
    public RigidBody2D? AttachedRigidBody => SceneObject?.GetComponentInParent<RigidBody2D>();

    /// <summary>True while the collider is in the physics world (enabled on an active object).</summary>
    public bool IsRegistered => Id != 0;

    /// <summary>World-space bounding box of the current shape.</summary>
    public Rect Bounds
    {
        get
        {
            Refresh();
            return _bounds;
        }
    }

    public override void OnEnable() => Physics2D.Register(this);

    public override void OnDisable() => Physics2D.Unregister(this);

    /// <summary>True when the world point lies in the shape (edges included).</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        Refresh();
        if (!_bounds.Contains(worldPoint)) return false;
        return DistanceTo(worldPoint) <= 0f;
    }

    /// <summary>True when the two shapes touch, as they are now.</summary>
    public bool Overlaps(Collider2D other)
    {
        if (other == null || other == this) return false;
        Refresh();
        other.Refresh();
        return TouchingBounds(_bounds, other._bounds) && ShapesOverlap(this, other);
    }

    internal static bool TouchingBounds(Rect a, Rect b) =>
        a.XMin <= b.XMax && b.XMin <= a.XMax && a.YMin <= b.YMax && b.YMin <= a.YMax;

    /// <summary>Call after changing shape data so the cached world shape is rebuilt.</summary>
    protected void ShapeChanged() => _shapeValid = false;

    /// <summary>Rebuilds the world shape when the transform or the shape changed.</summary>
    internal void Refresh()
    {
        var m = Transform.WorldMatrix;
        if (_shapeValid && m == _shapeMatrix) return;
        _shapeMatrix = m;
        _shapeValid = true;
        _bounds = Rebuild(m);
    }

    internal Rect CachedBounds => _bounds;

    /// <summary>Builds the world shape for the matrix and answers its bounds.</summary>
    private protected abstract Rect Rebuild(Matrix3x2 world);

    /// <summary>Distance from a world point to the shape's area (zero inside).</summary>
    internal abstract float DistanceTo(Vector2 worldPoint);

    /// <summary>Narrow phase on shapes already refreshed.</summary>
    internal static bool ShapesOverlap(Collider2D a, Collider2D b)
    {
        if (a is CircleCollider2D ca)
        {
            if (b is CircleCollider2D cb)
            {
                float r = ca.WorldRadius + cb.WorldRadius;
                return Vector2.DistanceSquared(ca.WorldCenter, cb.WorldCenter) <= r * r;
            }
            return b.DistanceTo(ca.WorldCenter) <= ca.WorldRadius;
        }
        if (b is CircleCollider2D) return ShapesOverlap(b, a);
        return Geometry2D.PolygonsOverlap(((PolygonShape)a).WorldPoints, ((PolygonShape)b).WorldPoints);
    }

    internal static float Scale(Matrix3x2 m, out float sx, out float sy)
    {
        sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return MathF.Max(sx, sy);
    }
}

/// <summary>A circle; its world radius is the radius times the larger axis of the world scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; ShapeChanged(); }
    }

    internal Vector2 WorldCenter;
    internal float WorldRadius;

    private protected override Rect Rebuild(Matrix3x2 world)
    {
        WorldCenter = Vector2.Transform(Offset, world);
        WorldRadius = _radius * Scale(world, out _, out _);
        var r = new Vector2(WorldRadius);
        return Rect.FromMinMax(WorldCenter - r, WorldCenter + r);
    }

    internal override float DistanceTo(Vector2 p) => MathF.Max(0f, Vector2.Distance(p, WorldCenter) - WorldRadius);
}

/// <summary>Shapes with a world outline (boxes and polygons).</summary>
public abstract class PolygonShape : Collider2D
{
    private Vector2[] _world = Array.Empty<Vector2>();
    private int _count;

    internal ReadOnlySpan<Vector2> WorldPoints => _world.AsSpan(0, _count);

    /// <summary>The outline in the object's local space, before the offset.</summary>
    private protected abstract ReadOnlySpan<Vector2> LocalOutline { get; }

    private protected override Rect Rebuild(Matrix3x2 world)
    {
        var local = LocalOutline;
        if (_world.Length < local.Length) _world = new Vector2[local.Length];
        _count = local.Length;
        for (int i = 0; i < local.Length; i++) _world[i] = Vector2.Transform(local[i] + Offset, world);
        return Geometry2D.Bounds(WorldPoints);
    }

    internal override float DistanceTo(Vector2 p) => Geometry2D.PolygonDistance(WorldPoints, p);

    /// <summary>The outline in world space, as it is now.</summary>
    public Vector2[] GetWorldPoints()
    {
        Refresh();
        return WorldPoints.ToArray();
    }
}

/// <summary>An axis-aligned box in the object's local space (so it turns with the object).</summary>
public sealed class BoxCollider2D : PolygonShape
{
    private Vector2 _size = Vector2.One;
    private readonly Vector2[] _corners = new Vector2[4];

    public BoxCollider2D() => SetCorners();

    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y));
            SetCorners();
            ShapeChanged();
        }
    }

    private void SetCorners()
    {
        var h = _size / 2;
        _corners[0] = new Vector2(-h.X, -h.Y);
        _corners[1] = new Vector2(h.X, -h.Y);
        _corners[2] = new Vector2(h.X, h.Y);
        _corners[3] = new Vector2(-h.X, h.Y);
    }

    private protected override ReadOnlySpan<Vector2> LocalOutline => _corners;
}

/// <summary>
/// A closed outline of three or more points in the object's local space; convex or concave.
/// A new one is a unit square until points are given.
/// </summary>
public sealed class PolygonCollider2D : PolygonShape
{
    private Vector2[] _points =
    {
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    };

    /// <summary>A copy of the outline; setting it copies the given points.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            var pts = value ?? Array.Empty<Vector2>();
            if (pts.Length is > 0 and < 3)
            {
                Log.Warning($"Polygon collider on \"{Name}\" needs at least three points; it now hits nothing.");
                pts = Array.Empty<Vector2>();
            }
            _points = (Vector2[])pts.Clone();
            ShapeChanged();
        }
    }

    public int PointCount => _points.Length;

    private protected override ReadOnlySpan<Vector2> LocalOutline => _points;
}
