using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.Tweening;

namespace Engine.Rendering;

/// <summary>Draws a sprite in the world at its object's transform.</summary>
public sealed class SpriteRenderer : Behaviour, IRenderUnit, IColorTarget
{
    public Sprite Sprite { get; set; } = null!;
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    /// <summary>When set, the sprite is stretched to this size in world units.</summary>
    public Vector2? Size { get; set; }
    /// <summary>
    /// Part of the scenery that rarely changes (floors, walls, the street): drawn below everything else,
    /// such sprites may be kept as one picture by the host and redrawn only when one of them changes.
    /// </summary>
    public bool Static { get; set; }

    public RenderSpace Space => RenderSpace.World;
    public bool ConsumesChildren => false;

    public void Emit(RenderContext context)
    {
        if (Sprite == null) return;
        context.Static = Static;
        if (Size is { } size)
        {
            var local = new Rect(-Sprite.Pivot.X * size.X, -Sprite.Pivot.Y * size.Y, size.X, size.Y);
            context.AddQuad(Sprite.Texture, Sprite.Rect, local, Transform.WorldMatrix * context.WorldToWindow, Color, FlipX, FlipY);
        }
        else context.AddSprite(Sprite, Transform.WorldMatrix, Color, FlipX, FlipY);
        context.Static = false;
    }
}

/// <summary>Makes the renderers below it sort as one unit at the group's layer and order.</summary>
public sealed class SortingGroup : Behaviour, IRenderUnit
{
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    public RenderSpace Space => RenderSpace.World;
    public bool ConsumesChildren => true;

    public void Emit(RenderContext context)
    {
        // Renderers on the group's own object draw first, then the subtree sorted by its own orders,
        // unless one of them (a canvas) draws the subtree itself.
        bool subtreeDrawn = false;
        var comps = SceneObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not IRenderUnit u || c == this || c is Behaviour { Enabled: false }) continue;
            u.Emit(context);
            if (u.ConsumesChildren) subtreeDrawn = true;
        }
        if (!subtreeDrawn) context.EmitChildren(Transform!, sortByOrder: true);
    }
}
