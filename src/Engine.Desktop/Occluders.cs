namespace Engine.Desktop;

/// <summary>
/// Opaque rectangles met while walking a frame's quads from the last one drawn back to the first.
/// A quad whose pixels all lie inside one of them is painted over later whatever it shows, so it
/// need not be drawn: the picture stays the same and the rasteriser has less to fill.
/// </summary>
public sealed class Occluders
{
    public const int Max = 64;
    private readonly float[] _rects = new float[Max * 4];
    private int _count;

    public int Count => _count;

    public void Clear() => _count = 0;

    /// <summary>True when one opaque rectangle holds the whole of [x0, x1] × [y0, y1].</summary>
    public bool Cover(float x0, float y0, float x1, float y1)
    {
        if (!(x0 <= x1 && y0 <= y1)) return false;
        for (int i = 0, k = 0; i < _count; i++, k += 4)
            if (_rects[k] <= x0 && _rects[k + 1] <= y0 && x1 <= _rects[k + 2] && y1 <= _rects[k + 3]) return true;
        return false;
    }

    /// <summary>Adds the pixels an opaque quad paints (its rectangle within its scissor); the first ones found are kept.</summary>
    public void Add(float x0, float y0, float x1, float y1)
    {
        if (_count == Max || !(x0 < x1 && y0 < y1)) return;
        int k = _count++ * 4;
        _rects[k] = x0; _rects[k + 1] = y0; _rects[k + 2] = x1; _rects[k + 3] = y1;
    }
}
