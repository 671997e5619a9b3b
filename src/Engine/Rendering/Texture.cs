using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>An image the renderer can draw from. The desktop host attaches its GPU texture.</summary>
public class Texture
{
    public Texture(string name, int width, int height) { Name = name; Width = width; Height = height; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The host's own texture object.</summary>
    public object Native { get; set; } = null!;
}

/// <summary>A region of a texture with a pivot, a nine-slice border and a pixels-per-unit scale.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect rect, Vector2 pivot, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        Name = name; Texture = texture; Rect = rect; Pivot = pivot; Border = border; PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Region in texture pixels, origin top-left.</summary>
    public Rect Rect { get; }
    /// <summary>Pivot in 0..1 of the region, origin bottom-left.</summary>
    public Vector2 Pivot { get; }
    /// <summary>Nine-slice border in pixels: left, top, right, bottom.</summary>
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }
    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
}
