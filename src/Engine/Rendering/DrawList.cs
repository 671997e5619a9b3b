using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

public enum DrawKind { Quad, Text }

/// <summary>
/// One thing to draw, already in window pixels (origin top-left, y down). Quads carry their four
/// corners; texts carry a position and size for the host's font renderer.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Texture Texture;          // null: a plain white quad
    public Rect Source;              // texture pixels
    public Vector2 TopLeft, TopRight, BottomRight, BottomLeft;
    public Color Color;
    public Rect Clip;                // window pixels; empty (0 size) means no clip
    public bool HasClip;
    /// <summary>From a renderer marked static: a host may keep a run of these at the start of the list as a picture.</summary>
    public bool Static;

    public string Text;
    public int FontStyle;            // 0 regular, 1 bold
    public float FontSize;           // pixels
    public Vector2 Position;         // top-left of the first line
    public float Rotation;           // radians
    public Color OutlineColor;
    public float OutlineWidth;
}

/// <summary>The items of one frame in draw order, with counters for the debug overlay.</summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[1024];

    public int Count { get; private set; }
    public ref DrawItem this[int i] => ref _items[i];

    public int QuadCount { get; private set; }
    public int TextCount { get; private set; }

    public void Clear() { Count = 0; QuadCount = 0; TextCount = 0; }

    public void Add(in DrawItem item)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
        if (item.Kind == DrawKind.Quad) QuadCount++; else TextCount++;
    }

    /// <summary>A cleared quad item at the end of the list, to be filled in place.</summary>
    internal ref DrawItem AddQuad()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[Count++];
        item = default;
        item.Kind = DrawKind.Quad;
        QuadCount++;
        return ref item;
    }

    public IEnumerable<DrawItem> Items
    {
        get { for (int i = 0; i < Count; i++) yield return _items[i]; }
    }
}
