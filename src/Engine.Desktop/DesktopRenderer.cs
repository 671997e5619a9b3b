using System.Diagnostics;
using System.Globalization;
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
    /// <summary>Quads not drawn because an opaque quad drawn later covers them.</summary>
    public int Occluded;
    /// <summary>Seconds spent building the draw list, and turning it into draw calls.</summary>
    public double CollectSeconds, SubmitSeconds;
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

    public QuadBatcher Batcher { get; }
    public FontLibrary Fonts { get; }
    public bool ShowOverlay { get; set; }
    /// <summary>Leaves out quads that an opaque quad drawn later covers (on by default; off to compare).</summary>
    public bool SkipCovered { get; set; } = true;
    public RenderStats LastFrame { get; private set; }
    public DrawList LastList => _collector.List;

    public DesktopRenderer(GraphicsDevice device, FontLibrary fonts)
    {
        _device = device;
        Fonts = fonts;
        Batcher = new QuadBatcher(device);
    }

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

        _device.SetRenderTarget(null);
        _device.Viewport = new Viewport(0, 0, w, h);
        var area = GameAreaPixels(h);
        var clear = Premultiplied(_collector.ClearColor.WithAlpha(1f));
        // A game area that fills the window takes the camera's colour as the clear itself; with bars
        // (a clear always fills the whole window) it is an opaque quad over the black.
        bool whole = area == new XnaRectangle(0, 0, w, h);
        _device.Clear(whole ? clear : XnaColor.Black);
        var b = Batcher;
        b.Begin(w, h);
        b.Scissor = area;
        if (!whole) AddRect(area, clear);

        int occluded = MarkOccluded(list, area);
        for (int i = 0; i < list.Count; i++)
        {
            if (_hidden[i]) continue;
            ref var item = ref list[i];
            b.Scissor = item.HasClip ? Clip(area, item.Clip) : area;
            if (item.Kind == DrawKind.Quad) AddQuad(ref item);
            else AddText(ref item);
        }
        b.Flush();
        long t2 = Stopwatch.GetTimestamp();

        UpdateFps();
        LastFrame = new RenderStats
        {
            DrawCalls = b.DrawCalls, Quads = list.QuadCount, Texts = list.TextCount, Fps = LastFrame.Fps, Occluded = occluded,
            CollectSeconds = (t1 - t0) / (double)Stopwatch.Frequency,
            SubmitSeconds = (t2 - t1) / (double)Stopwatch.Frequency,
        };
        if (ShowOverlay) DrawOverlay(w, h);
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

    // Quads smaller than this (pixels on a side) are neither tested nor kept as occluders: they fill little.
    private const float OccluderSide = 48f, OccludedSide = 16f;
    private readonly Occluders _occluders = new();
    private bool[] _hidden = new bool[1024];
    private readonly Dictionary<(Texture2D texture, XnaRectangle region), bool> _opaqueRegions = new();
    private readonly Dictionary<Texture2D, ulong[]> _opaqueMasks = new();

    /// <summary>Marks in _hidden the quads that an opaque, axis-aligned quad drawn after them covers wholly.</summary>
    private int MarkOccluded(DrawList list, XnaRectangle area)
    {
        if (_hidden.Length < list.Count) _hidden = new bool[Math.Max(list.Count, _hidden.Length * 2)];
        Array.Clear(_hidden, 0, list.Count);
        _occluders.Clear();
        if (!SkipCovered) return 0;
        int hidden = 0;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            ref var item = ref list[i];
            if (item.Kind != DrawKind.Quad) continue;
            var s = item.HasClip ? Clip(area, item.Clip) : area;
            if (s.Width <= 0 || s.Height <= 0) continue;
            float x0 = MathF.Max(MathF.Min(MathF.Min(item.TopLeft.X, item.TopRight.X), MathF.Min(item.BottomRight.X, item.BottomLeft.X)), s.Left);
            float x1 = MathF.Min(MathF.Max(MathF.Max(item.TopLeft.X, item.TopRight.X), MathF.Max(item.BottomRight.X, item.BottomLeft.X)), s.Right);
            float y0 = MathF.Max(MathF.Min(MathF.Min(item.TopLeft.Y, item.TopRight.Y), MathF.Min(item.BottomRight.Y, item.BottomLeft.Y)), s.Top);
            float y1 = MathF.Min(MathF.Max(MathF.Max(item.TopLeft.Y, item.TopRight.Y), MathF.Max(item.BottomRight.Y, item.BottomLeft.Y)), s.Bottom);
            if (x1 - x0 < OccludedSide || y1 - y0 < OccludedSide) continue;
            if (_occluders.Cover(x0, y0, x1, y1))
            {
                _hidden[i] = true;
                hidden++;
                continue;
            }
            if (x1 - x0 >= OccluderSide && y1 - y0 >= OccluderSide && _occluders.Count < Occluders.Max && Paints(ref item))
                _occluders.Add(x0, y0, x1, y1);
        }
        return hidden;
    }

    /// <summary>An axis-aligned quad without transparency: every pixel it covers gets its colour whatever was below.</summary>
    private bool Paints(ref DrawItem item)
    {
        if (item.Color.A < 1f) return false;
        if (item.TopLeft.Y != item.TopRight.Y || item.BottomLeft.Y != item.BottomRight.Y ||
            item.TopLeft.X != item.BottomLeft.X || item.TopRight.X != item.BottomRight.X) return false;
        if (item.Texture == null) return true;
        if (item.Texture.Native is not Texture2D tex || tex.IsDisposed || tex.Format != SurfaceFormat.Color) return false;
        // The region and a texel around it: filtering reads half a texel past the edge.
        var src = item.Source.Width != 0 && item.Source.Height != 0 ? item.Source : new Rect(0, 0, tex.Width, tex.Height);
        int rx0 = Math.Max(0, (int)MathF.Floor(src.XMin) - 1), ry0 = Math.Max(0, (int)MathF.Floor(src.YMin) - 1);
        int rx1 = Math.Min(tex.Width, (int)MathF.Ceiling(src.XMax) + 1), ry1 = Math.Min(tex.Height, (int)MathF.Ceiling(src.YMax) + 1);
        if (rx1 <= rx0 || ry1 <= ry0) return false;
        var region = new XnaRectangle(rx0, ry0, rx1 - rx0, ry1 - ry0);
        if (_opaqueRegions.TryGetValue((tex, region), out bool opaque)) return opaque;
        opaque = RegionOpaque(tex, region);
        _opaqueRegions[(tex, region)] = opaque;
        return opaque;
    }

    /// <summary>
    /// Whether every texel of the region has full alpha. A texture's alpha is read back once into a bit
    /// mask: textures (atlases, pictures made at start) do not change after they are first drawn.
    /// </summary>
    private bool RegionOpaque(Texture2D tex, XnaRectangle r)
    {
        if (!_opaqueMasks.TryGetValue(tex, out var mask))
        {
            var pixels = new XnaColor[tex.Width * tex.Height];
            tex.GetData(pixels);
            mask = new ulong[(pixels.Length + 63) / 64];
            for (int i = 0; i < pixels.Length; i++)
                if (pixels[i].A == 255) mask[i >> 6] |= 1UL << (i & 63);
            _opaqueMasks[tex] = mask;
        }
        for (int y = r.Top; y < r.Bottom; y++)
        {
            int row = y * tex.Width;
            for (int x = r.Left; x < r.Right; x++)
            {
                int i = row + x;
                if ((i & 63) == 0 && x + 64 <= r.Right)
                {
                    if (mask[i >> 6] != ulong.MaxValue) return false;
                    x += 63;
                    continue;
                }
                if ((mask[i >> 6] & (1UL << (i & 63))) == 0) return false;
            }
        }
        return true;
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
        Texture2D tex = null;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (item.Texture != null)
        {
            tex = item.Texture.Native as Texture2D;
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

    /// <summary>Reads the back buffer (after a frame was drawn, before it is shown).</summary>
    public XnaColor[] ReadBackBuffer(out int width, out int height)
    {
        var pp = _device.PresentationParameters;
        width = pp.BackBufferWidth;
        height = pp.BackBufferHeight;
        var data = new XnaColor[width * height];
        _device.GetBackBufferData(data);
        for (int i = 0; i < data.Length; i++) data[i].A = 255;
        return data;
    }

    /// <summary>Writes the back buffer to a PNG file.</summary>
    public void SaveScreenshot(string path)
    {
        var data = ReadBackBuffer(out int w, out int h);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var tex = new Texture2D(_device, w, h, false, SurfaceFormat.Color);
        tex.SetData(data);
        var tmp = path + ".tmp";
        using (var stream = File.Create(tmp)) tex.SaveAsPng(stream, w, h);
        File.Move(tmp, path, overwrite: true);
    }

    public void Dispose() => Batcher.Dispose();
}
