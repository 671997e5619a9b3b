using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Engine.Desktop;

/// <summary>
/// Packs rectangles into a square picture in rows, left to right, a new row below the tallest of the
/// last one. Nothing is freed one by one: a full picture is cleared as a whole.
/// </summary>
public sealed class ShelfPacker
{
    private readonly int _size, _gap;
    private int _rowX, _rowY, _rowHeight;

    /// <param name="size">The picture's width and height in pixels.</param>
    /// <param name="gap">Pixels left between packed rectangles.</param>
    public ShelfPacker(int size, int gap = 1)
    {
        _size = size;
        _gap = Math.Max(0, gap);
    }

    public bool IsEmpty => _rowX == 0 && _rowY == 0;

    /// <summary>Room for a w×h rectangle; false when the picture has none left (or it is bigger than the picture).</summary>
    public bool TryAllocate(int w, int h, out XnaRectangle rect)
    {
        rect = default;
        if (w <= 0 || h <= 0 || w > _size || h > _size) return false;
        int x = _rowX, y = _rowY, rowHeight = _rowHeight;
        if (x + w > _size)
        {
            y += rowHeight + _gap;
            x = 0;
            rowHeight = 0;
        }
        if (y + h > _size) return false;
        rect = new XnaRectangle(x, y, w, h);
        _rowX = x + w + _gap;
        _rowY = y;
        _rowHeight = Math.Max(rowHeight, h);
        return true;
    }

    public void Clear() => _rowX = _rowY = _rowHeight = 0;
}
