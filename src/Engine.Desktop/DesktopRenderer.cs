using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Host;
using Engine.Rendering;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine.Desktop;

/// <summary>Counters of the last frame, for the overlay and the benchmarks.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Quads;
    public int Texts;
    public float Fps;
    /// <summary>Seconds spent building the draw list, and turning it into draw calls.</summary>
    public double CollectSeconds, SubmitSeconds;
    /// <summary>Items drawn from the kept picture of the static scenery, and whether it was redrawn this frame.</summary>
    public int StaticItems;
    public bool StaticRedrawn;
}

/// <summary>
/// Draws the frame's draw list: the camera's clear colour inside the 9:16 game area, black bars
/// outside it, then quads and texts in draw order, clipped to the game area and to their own
/// clip rectangles.
/// </summary>
public sealed class DesktopRenderer : IRenderer, IDisposable
{
    // Directions of the copies that make an outline: 8 for thin outlines, 16 for wide ones.
    private static readonly XnaVector2[] Outline8 = Directions(8);
    private static readonly XnaVector2[] Outline16 = Directions(16);

    private static XnaVector2[] Directions(int n) =>
        Enumerable.Range(0, n).Select(i => new XnaVector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n))).ToArray();

    private readonly GraphicsDevice _device;
    private readonly RenderCollector _collector = new();
    private readonly HashSet<string> _warnedTextures = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _fpsWindowStart;
    private int _fpsFrames;

    // The static scenery at the start of the list (floors, walls, the street) is drawn into this
    // picture with the clear, and the picture is copied to the screen while those items stay the same.
    private const int MinStaticItems = 8;
    private RenderTarget2D? _staticPicture;
    private DrawItem[] _staticItems = new DrawItem[256];
    private int _staticCount = -1;
    private XnaColor _staticClear;
    private XnaRectangle _staticArea;

    /// <summary>Keeps the static scenery as a picture (on by default; off draws every item every frame).</summary>
    public bool CacheStaticScenery { get; set; } = true;

    /// <summary>Times the static picture was drawn (benchmarks).</summary>
    public int StaticRedraws { get; private set; }

    /// <summary>Keeps unturned opaque texts as pictures copied while they stay the same (on by default).</summary>
    public bool CacheTexts { get; set; } = true;

    /// <summary>Texts drawn into their pictures so far, and the last frame's texts copied from them (benchmarks).</summary>
    public int TextRedraws => _texts.Redraws;
    public int TextsCopied => CacheTexts ? _texts.Copied : 0;

    public QuadBatcher Batcher { get; }
    public FontLibrary Fonts { get; }
    public bool ShowOverlay { get; set; }
    public RenderStats LastFrame { get; private set; }
    public DrawList LastList => _collector.List;
    public Color LastClearColor => _collector.ClearColor;

    public DesktopRenderer(GraphicsDevice device, FontLibrary fonts)
    {
        _device = device;
        Fonts = fonts;
        Batcher = new QuadBatcher(device);
        _texts = new TextPictures(device);
        _drawPasses = DrawTextPasses;
    }

    private readonly TextPictures _texts;
    private readonly TextPictures.DrawPasses _drawPasses;

    /// <summary>The game area in window pixels (y down), rounded to whole pixels.</summary>
    public static XnaRectangle GameAreaPixels(int windowHeight)
    {
        var a = Screen.GameArea;
        int x0 = (int)MathF.Round(a.XMin), x1 = (int)MathF.Round(a.XMax);
        int top = (int)MathF.Round(windowHeight - a.YMax), bottom = (int)MathF.Round(windowHeight - a.YMin);
        return new XnaRectangle(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    public static XnaColor Premultiplied(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return new XnaColor(B(c.R * a), B(c.G * a), B(c.B * a), B(a));
    }

    public void Render()
    {
        var pp = _device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        long t0 = Stopwatch.GetTimestamp();
        var list = _collector.Collect();
        long t1 = Stopwatch.GetTimestamp();

        var area = GameAreaPixels(h);
        var clear = Premultiplied(_collector.ClearColor.WithAlpha(1f));
        int staticItems = CacheStaticScenery ? StaticPrefix(list) : 0;
        bool redrawn = false;
        if (staticItems > 0) redrawn = UpdateStaticPicture(list, staticItems, w, h, area, clear);
        else ReleaseStaticPicture();
        if (CacheTexts) _texts.Prepare(list, staticItems, Fonts, Batcher, _drawPasses);
        else _texts.Release();

        // The window, or the offscreen target a screenshot draws into.
        _device.SetRenderTarget(_target);
        _device.Viewport = new Viewport(0, 0, w, h);
        var b = Batcher;
        int first = 0;
        if (staticItems > 0)
        {
            b.Begin(w, h);
            b.Blit(_staticPicture!);
            first = staticItems;
        }
        else BeginFrame(w, h, area, clear);

        for (int i = first; i < list.Count; i++)
        {
            ref var item = ref list[i];
            b.Scissor = item.HasClip ? Clip(area, item.Clip) : area;
            if (item.Kind == DrawKind.Quad) AddQuad(ref item);
            else if (!CacheTexts || !_texts.TryAdd(i, ref item, b)) AddText(ref item);
        }
        b.Flush();
        long t2 = Stopwatch.GetTimestamp();

        UpdateFps();
        LastFrame = new RenderStats
        {
            DrawCalls = b.DrawCalls, Quads = list.QuadCount, Texts = list.TextCount, Fps = LastFrame.Fps,
            StaticItems = staticItems, StaticRedrawn = redrawn,
            CollectSeconds = (t1 - t0) / (double)Stopwatch.Frequency,
            SubmitSeconds = (t2 - t1) / (double)Stopwatch.Frequency,
        };
        if (ShowOverlay) DrawOverlay(w, h);
    }

    /// <summary>The clear: the camera's colour inside the game area, black bars around it.</summary>
    private void BeginFrame(int w, int h, XnaRectangle area, XnaColor clear)
    {
        // A game area that fills the window takes the camera's colour as the clear itself; with bars
        // (a clear always fills the whole window) it is an opaque quad over the black.
        bool whole = area == new XnaRectangle(0, 0, w, h);
        _device.Clear(whole ? clear : XnaColor.Black);
        Batcher.Begin(w, h);
        Batcher.Scissor = area;
        if (!whole) AddRect(area, clear);
    }

    /// <summary>The static quads the list starts with; 0 when there are too few to be worth a picture.</summary>
    private static int StaticPrefix(DrawList list)
    {
        int n = 0;
        while (n < list.Count && list[n].Static && list[n].Kind == DrawKind.Quad) n++;
        return n >= MinStaticItems ? n : 0;
    }

    /// <summary>Redraws the static picture when the window, the clear or any of its items changed; true when it did.</summary>
    private bool UpdateStaticPicture(DrawList list, int count, int w, int h, XnaRectangle area, XnaColor clear)
    {
        bool same = _staticPicture != null && !_staticPicture.IsDisposed && _staticPicture.Width == w && _staticPicture.Height == h &&
                    _staticCount == count && _staticClear == clear && _staticArea == area;
        for (int i = 0; same && i < count; i++) same = SameItem(ref list[i], ref _staticItems[i]);
        if (same) return false;

        if (_staticPicture == null || _staticPicture.IsDisposed || _staticPicture.Width != w || _staticPicture.Height != h)
        {
            _staticPicture?.Dispose();
            _staticPicture = new RenderTarget2D(_device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        _device.SetRenderTarget(_staticPicture);
        _device.Viewport = new Viewport(0, 0, w, h);
        BeginFrame(w, h, area, clear);
        for (int i = 0; i < count; i++)
        {
            ref var item = ref list[i];
            Batcher.Scissor = item.HasClip ? Clip(area, item.Clip) : area;
            AddQuad(ref item);
        }
        Batcher.Flush();
        if (_staticItems.Length < count) Array.Resize(ref _staticItems, Math.Max(count, _staticItems.Length * 2));
        for (int i = 0; i < count; i++) _staticItems[i] = list[i];
        _staticCount = count;
        _staticClear = clear;
        _staticArea = area;
        StaticRedraws++;
        return true;
    }

    private static bool SameItem(ref DrawItem a, ref DrawItem b) =>
        a.Texture == b.Texture && a.Source.Equals(b.Source) && a.Color == b.Color && a.HasClip == b.HasClip &&
        (!a.HasClip || a.Clip.Equals(b.Clip)) &&
        a.TopLeft == b.TopLeft && a.TopRight == b.TopRight && a.BottomRight == b.BottomRight && a.BottomLeft == b.BottomLeft;

    private void ReleaseStaticPicture()
    {
        if (_staticPicture == null) return;
        _staticPicture.Dispose();
        _staticPicture = null;
        _staticCount = -1;
    }

    private void UpdateFps()
    {
        _fpsFrames++;
        double now = _clock.Elapsed.TotalSeconds;
        if (now - _fpsWindowStart >= 0.5)
        {
            var stats = LastFrame;
            stats.Fps = (float)(_fpsFrames / (now - _fpsWindowStart));
            LastFrame = stats;
            _fpsWindowStart = now;
            _fpsFrames = 0;
        }
    }

    /// <summary>Intersects an item's clip (window pixels, X/Y its top-left corner) with the game area.</summary>
    public static XnaRectangle Clip(XnaRectangle area, Rect clip)
    {
        int x0 = (int)MathF.Floor(clip.XMin), y0 = (int)MathF.Floor(clip.YMin);
        int x1 = (int)MathF.Ceiling(clip.XMax), y1 = (int)MathF.Ceiling(clip.YMax);
        var r = XnaRectangle.Intersect(area, new XnaRectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
        return r.Width > 0 && r.Height > 0 ? r : XnaRectangle.Empty;
    }

    private void AddRect(XnaRectangle r, XnaColor color) =>
        Batcher.Add(null, new XnaVector2(r.Left, r.Top), new XnaVector2(r.Right, r.Top), new XnaVector2(r.Right, r.Bottom),
            new XnaVector2(r.Left, r.Bottom), 0, 0, 1, 1, color);

    private void AddQuad(ref DrawItem item)
    {
        Texture2D? tex = null;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (item.Texture != null)
        {
            tex = DesktopAssetDecoder.Realise(item.Texture);
            if (tex == null || tex.IsDisposed)
            {
                if (_warnedTextures.Add(item.Texture.Name ?? ""))
                    Log.Warning($"Texture \"{item.Texture.Name}\" has no GPU image; drawn as a plain quad.");
                tex = null;
            }
            else if (item.Source.Width != 0 && item.Source.Height != 0)
            {
                u0 = item.Source.XMin / tex.Width;
                v0 = item.Source.YMin / tex.Height;
                u1 = item.Source.XMax / tex.Width;
                v1 = item.Source.YMax / tex.Height;
            }
        }
        Batcher.Add(tex, X(item.TopLeft), X(item.TopRight), X(item.BottomRight), X(item.BottomLeft), u0, v0, u1, v1,
            Premultiplied(item.Color));
    }

    private static XnaVector2 X(System.Numerics.Vector2 v) => new(v.X, v.Y);

    private void AddText(ref DrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || item.Color.A <= 0f && item.OutlineColor.A <= 0f) return;
        var font = Fonts?.Get(item.FontStyle, item.FontSize);
        if (font == null) return;
        // Unrotated text sits on whole pixels so the glyphs map 1:1 onto the screen.
        var pos = new XnaVector2(item.Position.X, item.Position.Y);
        if (item.Rotation == 0f) pos = new XnaVector2(MathF.Round(pos.X), MathF.Round(pos.Y));
        DrawTextPasses(font, ref item, pos);
    }

    /// <summary>The outline's copies, then the fill, at a position in the current target's pixels.</summary>
    private void DrawTextPasses(DynamicSpriteFont font, ref DrawItem item, XnaVector2 pos)
    {
        // The engine turns counter-clockwise on screen; the font renderer turns with y pointing down.
        float rotation = -item.Rotation;
        if (item.OutlineWidth > 0f && item.OutlineColor.A > 0f)
        {
            var oc = Premultiplied(item.OutlineColor);
            float r = MathF.Max(1f, item.OutlineWidth);
            foreach (var d in r > 2f ? Outline16 : Outline8)
            {
                var o = new XnaVector2(MathF.Round(d.X * r), MathF.Round(d.Y * r));
                font.DrawText(Batcher, item.Text, pos + o, oc, rotation);
            }
        }
        if (item.Color.A > 0f) font.DrawText(Batcher, item.Text, pos, Premultiplied(item.Color), rotation);
    }

    private void DrawOverlay(int w, int h)
    {
        var s = LastFrame;
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{s.Fps:0.0} fps\ndraw calls {s.DrawCalls}\nquads {s.Quads}\ntexts {s.Texts}");
        var font = Fonts?.Get(0, 16);
        if (font == null) return;
        var size = font.MeasureString(text);
        var b = Batcher;
        b.Scissor = new XnaRectangle(0, 0, w, h);
        AddRect(new XnaRectangle(4, 4, (int)size.X + 12, (int)size.Y + 10), new XnaColor(0, 0, 0, 170));
        font.DrawText(b, text, new XnaVector2(10, 9), XnaColor.White);
        b.Flush();
    }

    private RenderTarget2D? _target;

    /// <summary>
    /// Draws the current frame again into an offscreen target of the window's size and returns its
    /// pixels (opaque). The window's own buffer is not read: pixels of a window that is not yet shown,
    /// or lies partly off the screen, are undefined there (black in places).
    /// </summary>
    public XnaColor[] RenderToPixels(out int width, out int height)
    {
        var pp = _device.PresentationParameters;
        int w = width = pp.BackBufferWidth, h = height = pp.BackBufferHeight;
        var data = new XnaColor[w * h];
        using (var target = new RenderTarget2D(_device, w, h, false, SurfaceFormat.Color, DepthFormat.None))
        {
            _target = target;
            try { Render(); }
            finally
            {
                _target = null;
                _device.SetRenderTarget(null);
            }
            target.GetData(data);
        }
        for (int i = 0; i < data.Length; i++) data[i].A = 255;
        return data;
    }

    /// <summary>Draws the current frame again offscreen (see <see cref="RenderToPixels"/>) and writes it to a PNG file.</summary>
    public void SaveScreenshot(string path)
    {
        var data = RenderToPixels(out int w, out int h);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var tex = new Texture2D(_device, w, h, false, SurfaceFormat.Color);
        tex.SetData(data);
        var tmp = path + ".tmp";
        using (var stream = File.Create(tmp)) tex.SaveAsPng(stream, w, h);
        File.Move(tmp, path, overwrite: true);
    }

    public void Dispose()
    {
        ReleaseStaticPicture();
        _texts.Dispose();
        Batcher.Dispose();
    }
}
