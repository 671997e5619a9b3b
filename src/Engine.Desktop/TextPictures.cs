using Engine.Rendering;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine.Desktop;

/// <summary>
/// Unturned, opaque texts drawn once into one shared picture and copied from it while they stay the
/// same: an outlined text is 9 or 17 passes of its glyphs, and most texts on screen change seldom.
/// Texts are packed in rows; a full picture is cleared and refilled with the frame's texts. Texts sit
/// on whole pixels, so a copy lands on the same pixels its passes would.
/// </summary>
public sealed class TextPictures : IDisposable
{
    public const int Size = 1024;
    // Room around a text's bounds for glyph edges the bounds leave out.
    private const int Pad = 2;

    private readonly GraphicsDevice _device;
    private readonly Dictionary<Key, Entry> _entries = new();
    private RenderTarget2D? _picture;
    private readonly ShelfPacker _packer = new(Size);
    // Per draw-list item: the entry it copies this frame (Rect empty: drawn glyph by glyph).
    private Entry[] _frame = new Entry[64];
    private readonly List<(int item, Key key)> _missing = new();
    // Texts shown last frame and this one without a picture: a text gets one from its second frame on,
    // so one that changes every frame (typed out, counting up) is drawn glyph by glyph instead.
    private HashSet<Key> _seenBefore = new(), _seenNow = new();
    private int _languageOrder;

    public delegate void DrawPasses(DynamicSpriteFont font, ref DrawItem item, XnaVector2 position);

    /// <summary>Texts drawn into the picture so far.</summary>
    public int Redraws { get; private set; }
    /// <summary>Texts of the last frame copied from the picture.</summary>
    public int Copied { get; private set; }

    private readonly record struct Key(string Text, int Style, int FontSize, XnaColor Color, XnaColor Outline, float OutlineWidth);

    private struct Entry
    {
        public XnaRectangle Rect;
        // From the text's position to the rectangle's top-left on screen.
        public int OffsetX, OffsetY;
    }

    public TextPictures(GraphicsDevice device) => _device = device;

    /// <summary>
    /// Finds or draws the picture of every text item from <paramref name="first"/> on; call before the
    /// frame's own target is set, as this draws into the picture.
    /// </summary>
    public void Prepare(DrawList list, int first, FontLibrary fonts, QuadBatcher batcher, DrawPasses draw)
    {
        Copied = 0;
        if (_frame.Length < list.Count) Array.Resize(ref _frame, Math.Max(list.Count, _frame.Length * 2));
        Array.Clear(_frame, 0, list.Count);
        if (fonts == null || list.TextCount == 0) return;
        int order = fonts.LanguageOrder;
        if (order != _languageOrder)
        {
            // Another chain of faces draws the same texts differently: start the picture again.
            _languageOrder = order;
            _entries.Clear();
            _packer.Clear();
        }
        _missing.Clear();
        for (int i = first; i < list.Count; i++)
        {
            ref var item = ref list[i];
            if (item.Kind != DrawKind.Text || !Cacheable(ref item)) continue;
            var key = KeyOf(ref item);
            if (_entries.TryGetValue(key, out var e)) _frame[i] = e;
            else if (_seenBefore.Contains(key)) _missing.Add((i, key));
            else _seenNow.Add(key);
        }
        (_seenBefore, _seenNow) = (_seenNow, _seenBefore);
        _seenNow.Clear();
        if (_missing.Count == 0) { CountCopied(list.Count); return; }

        if (_picture == null || _picture.IsDisposed)
        {
            _picture = new RenderTarget2D(_device, Size, Size, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _entries.Clear();
            _packer.Clear();
        }
        _device.SetRenderTarget(_picture);
        _device.Viewport = new Viewport(0, 0, Size, Size);
        if (_packer.IsEmpty) _device.Clear(XnaColor.Transparent);
        batcher.Begin(Size, Size);
        bool reset = false;
        for (int m = 0; m < _missing.Count; m++)
        {
            var (i, key) = _missing[m];
            if (_entries.TryGetValue(key, out var drawn)) { _frame[i] = drawn; continue; }
            ref var item = ref list[i];
            var font = fonts.Get(item.FontStyle, item.FontSize);
            if (font == null || !Measure(font, ref item, out int w, out int h, out var entry)) continue;
            if (!_packer.TryAllocate(w, h, out entry.Rect))
            {
                if (reset) continue;
                // Full: start again with only this frame's texts.
                reset = true;
                batcher.Flush();
                var wanted = new HashSet<Key>(_missing.Select(x => x.key));
                _missing.Clear();
                for (int j = first; j < list.Count; j++)
                {
                    if (list[j].Kind != DrawKind.Text || !Cacheable(ref list[j])) continue;
                    var k = KeyOf(ref list[j]);
                    if (!_frame[j].Rect.IsEmpty || wanted.Contains(k)) _missing.Add((j, k));
                }
                Clear();
                Array.Clear(_frame, 0, list.Count);
                m = -1;
                continue;
            }
            batcher.Scissor = entry.Rect;
            draw(font, ref item, new XnaVector2(entry.Rect.X - entry.OffsetX, entry.Rect.Y - entry.OffsetY));
            _entries[key] = entry;
            _frame[i] = entry;
            Redraws++;
        }
        batcher.Flush();
        CountCopied(list.Count);
    }

    private void CountCopied(int count)
    {
        int n = 0;
        for (int i = 0; i < count; i++) if (!_frame[i].Rect.IsEmpty) n++;
        Copied = n;
    }

    /// <summary>Adds the copy of item <paramref name="index"/> to the batch; false when it is drawn glyph by glyph.</summary>
    public bool TryAdd(int index, ref DrawItem item, QuadBatcher batcher)
    {
        if (index >= _frame.Length || _picture == null) return false;
        var e = _frame[index];
        if (e.Rect.IsEmpty) return false;
        float x = MathF.Round(item.Position.X) + e.OffsetX, y = MathF.Round(item.Position.Y) + e.OffsetY;
        float x1 = x + e.Rect.Width, y1 = y + e.Rect.Height;
        float u0 = e.Rect.Left / (float)Size, v0 = e.Rect.Top / (float)Size, u1 = e.Rect.Right / (float)Size, v1 = e.Rect.Bottom / (float)Size;
        batcher.Add(_picture, new XnaVector2(x, y), new XnaVector2(x1, y), new XnaVector2(x1, y1), new XnaVector2(x, y1), u0, v0, u1, v1, XnaColor.White);
        return true;
    }

    /// <summary>Unturned, with a fill and an outline each fully opaque or absent: passes that overlap then compose the same in a picture.</summary>
    public static bool Cacheable(ref DrawItem item)
    {
        if (item.Rotation != 0f || string.IsNullOrEmpty(item.Text)) return false;
        float fill = item.Color.A, outline = item.OutlineWidth > 0f ? item.OutlineColor.A : 0f;
        return (fill <= 0f || fill >= 1f) && (outline <= 0f || outline >= 1f) && (fill > 0f || outline > 0f);
    }

    private static Key KeyOf(ref DrawItem item)
    {
        bool outlined = item.OutlineWidth > 0f && item.OutlineColor.A > 0f;
        return new Key(item.Text, item.FontStyle == 1 ? 1 : 0, FontLibrary.RoundSize(item.FontSize),
            item.Color.A > 0f ? DesktopRenderer.Premultiplied(item.Color) : default,
            outlined ? DesktopRenderer.Premultiplied(item.OutlineColor) : default,
            outlined ? item.OutlineWidth : 0f);
    }

    /// <summary>The text's picture size and its offset from the text's position; false for a text too big to keep.</summary>
    private static bool Measure(DynamicSpriteFont font, ref DrawItem item, out int w, out int h, out Entry entry)
    {
        var b = font.TextBounds(item.Text, XnaVector2.Zero);
        int reach = item.OutlineWidth > 0f && item.OutlineColor.A > 0f ? (int)MathF.Ceiling(MathF.Max(1f, item.OutlineWidth)) : 0;
        int left = (int)MathF.Floor(b.X) - reach - Pad, top = (int)MathF.Floor(b.Y) - reach - Pad;
        w = (int)MathF.Ceiling(b.X2) + reach + Pad - left;
        h = (int)MathF.Ceiling(b.Y2) + reach + Pad - top;
        entry = new Entry { OffsetX = left, OffsetY = top };
        return w > 0 && h > 0 && w <= Size && h <= Size / 4;
    }

    /// <summary>Empties the picture for new texts (the render target stays the picture).</summary>
    private void Clear()
    {
        _entries.Clear();
        _packer.Clear();
        _device.SetRenderTarget(_picture);
        _device.Viewport = new Viewport(0, 0, Size, Size);
        _device.Clear(XnaColor.Transparent);
    }

    /// <summary>Forgets every picture (the next frame draws its texts again).</summary>
    public void Release()
    {
        _picture?.Dispose();
        _picture = null;
        _entries.Clear();
        _packer.Clear();
    }

    public void Dispose() => Release();
}
