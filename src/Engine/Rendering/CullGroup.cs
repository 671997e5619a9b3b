using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Rendering;

/// <summary>
/// Bounds around everything drawn below an object (in its local units): while they lie outside the
/// camera's view, the collector skips the whole subtree before transforming any of it.
/// </summary>
public sealed class CullGroup : Behaviour
{
    /// <summary>The subtree's drawing, in the object's local units, generously.</summary>
    public Rect Bounds { get; set; }

    public bool Overlaps(Rect view)
    {
        var m = Transform.WorldMatrix;
        var b = Bounds;
        var p0 = Vector2.Transform(new Vector2(b.XMin, b.YMin), m);
        var p1 = Vector2.Transform(new Vector2(b.XMax, b.YMin), m);
        var p2 = Vector2.Transform(new Vector2(b.XMax, b.YMax), m);
        var p3 = Vector2.Transform(new Vector2(b.XMin, b.YMax), m);
        float minX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X));
        float maxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        float minY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y));
        float maxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        return !(maxX < view.XMin || minX > view.XMax || maxY < view.YMin || minY > view.YMax);
    }
}
