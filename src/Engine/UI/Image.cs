using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: horizontal Left 0 / Right 1, vertical Bottom 0 / Top 1, radial Bottom 0, Right 1, Top 2, Left 3.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>
/// A sprite (or a plain coloured rectangle without one) drawn into its rectangle: stretched,
/// nine-sliced from the sprite's border, or filled by an amount horizontally, vertically or radially.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private float _fillAmount = 1f;

    public Sprite Sprite { get; set; } = null!;
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => _fillAmount; set => _fillAmount = MathUtil.Clamp01(value); }
    /// <summary>Sliced images: draw the middle cell.</summary>
    public bool FillCenter { get; set; } = true;
    /// <summary>Simple and filled images keep the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    protected override Texture? MainTexture => Sprite?.Texture;

    /// <summary>Canvas units per sprite pixel.</summary>
    private float UnitsPerPixel
    {
        get
        {
            if (Sprite == null || Sprite.PixelsPerUnit <= 0) return 1f;
            float refPpu = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return refPpu / Sprite.PixelsPerUnit;
        }
    }

    public Vector2 NativeSize => Sprite == null ? Vector2.Zero : Sprite.Rect.Size * UnitsPerPixel;

    /// <summary>Sizes the rectangle to the sprite's size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null || RectTransform == null) return;
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = NativeSize;
    }

    public float PreferredWidth => NativeSize.X;
    public float PreferredHeight => NativeSize.Y;

    private Rect SourceRect => Sprite?.Rect ?? new Rect(0, 0, 1, 1);

    /// <summary>The drawing rectangle, shrunk to the sprite's aspect when asked to.</summary>
    private Rect DrawRect
    {
        get
        {
            var r = RectTransform!.Rect;
            if (!PreserveAspect || Sprite == null || Type == ImageType.Sliced || Sprite.Rect.Height <= 0 || r.Height <= 0) return r;
            float spriteAspect = Sprite.Rect.Width / Sprite.Rect.Height;
            float rectAspect = r.Width / r.Height;
            if (rectAspect > spriteAspect)
            {
                float w = r.Height * spriteAspect;
                return new Rect(r.X + (r.Width - w) * RectTransform.Pivot.X, r.Y, w, r.Height);
            }
            float h = r.Width / spriteAspect;
            return new Rect(r.X, r.Y + (r.Height - h) * RectTransform.Pivot.Y, r.Width, h);
        }
    }

    /// <summary>Maps a local point inside the drawing rectangle onto the sprite's texture pixels.</summary>
    private static Vector2 ToSource(Rect draw, Rect src, Vector2 p) => new(
        src.X + (draw.Width <= 0 ? 0 : (p.X - draw.XMin) / draw.Width) * src.Width,
        src.Y + (draw.Height <= 0 ? 0 : (draw.YMax - p.Y) / draw.Height) * src.Height);

    private static Rect SourceOf(Rect draw, Rect src, Rect part)
    {
        var a = ToSource(draw, src, new Vector2(part.XMin, part.YMax));
        var b = ToSource(draw, src, new Vector2(part.XMax, part.YMin));
        return Rect.FromMinMax(a, b);
    }

    protected override void Populate(List<UiQuad> quads)
    {
        var draw = DrawRect;
        var src = SourceRect;
        switch (Type)
        {
            case ImageType.Sliced when Sprite != null && Sprite.HasBorder:
                PopulateSliced(quads, RectTransform!.Rect, src);
                break;
            case ImageType.Filled:
                PopulateFilled(quads, draw, src);
                break;
            default:
                quads.Add(UiQuad.FromRect(draw, src));
                break;
        }
    }

    private void PopulateSliced(List<UiQuad> quads, Rect r, Rect src)
    {
        var b = Sprite.Border; // left, top, right, bottom in pixels
        float k = UnitsPerPixel;
        float l = b.X * k, t = b.Y * k, rt = b.Z * k, bt = b.W * k;
        // A rectangle smaller than its borders shrinks them in proportion.
        if (l + rt > r.Width && l + rt > 0) { float s = r.Width / (l + rt); l *= s; rt *= s; }
        if (t + bt > r.Height && t + bt > 0) { float s = r.Height / (t + bt); t *= s; bt *= s; }
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l, r.XMax - rt, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bt, r.YMax - t, r.YMax };
        Span<float> sx = stackalloc float[] { src.XMin, src.XMin + b.X, src.XMax - b.Z, src.XMax };
        Span<float> sy = stackalloc float[] { src.YMin, src.YMin + b.Y, src.YMax - b.W, src.YMax }; // top down
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !FillCenter) continue;
                float w = xs[i + 1] - xs[i], h = ys[j + 1] - ys[j];
                if (w <= 0 || h <= 0) continue;
                var local = new Rect(xs[i], ys[j], w, h);
                int row = 2 - j;
                var source = new Rect(sx[i], sy[row], sx[i + 1] - sx[i], sy[row + 1] - sy[row]);
                quads.Add(UiQuad.FromRect(local, source));
            }
        }
    }

    private void PopulateFilled(List<UiQuad> quads, Rect r, Rect src)
    {
        float a = FillAmount;
        if (a <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * a;
                var part = FillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                quads.Add(UiQuad.FromRect(part, SourceOf(r, src, part)));
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * a;
                var part = FillOrigin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
                quads.Add(UiQuad.FromRect(part, SourceOf(r, src, part)));
                break;
            }
            default:
                PopulateRadial(quads, r, src, a);
                break;
        }
    }

    /// <summary>
    /// Radial fill, quadrant by quadrant from the origin's edge midpoint. A full quadrant is one
    /// rectangle; a partial one is a right triangle, or a rectangle and a right triangle. Angles are
    /// taken in the rectangle squashed to a square, so a quarter fill covers a quarter of any rectangle.
    /// Every piece has axis-aligned sides, so its texture mapping stays exact.
    /// </summary>
    private void PopulateRadial(List<UiQuad> quads, Rect r, Rect src, float amount)
    {
        var s = (FillOrigin & 3) switch { 1 => new Vector2(1, 0), 2 => new Vector2(0, 1), 3 => new Vector2(-1, 0), _ => new Vector2(0, -1) };
        Vector2 Next(Vector2 m) => FillClockwise ? new Vector2(m.Y, -m.X) : new Vector2(-m.Y, m.X);
        var center = r.Center;
        Vector2 L(Vector2 q) => new(center.X + q.X * r.Width / 2f, center.Y + q.Y * r.Height / 2f);
        for (int q = 0; q < 4; q++, s = Next(s))
        {
            float f = MathUtil.Clamp01(amount * 4f - q);
            if (f <= 0f) break;
            var e = Next(s);
            if (f >= 1f)
            {
                AddRect(quads, r, src, L(Vector2.Zero), L(s + e));
                continue;
            }
            float angle = f * MathF.PI / 2f;
            if (angle <= MathF.PI / 4f)
            {
                float t = MathF.Tan(angle);
                AddRightTriangle(quads, r, src, L(s), L(Vector2.Zero), L(s + e * t));
            }
            else
            {
                float t = MathF.Tan(MathF.PI / 2f - angle);
                AddRect(quads, r, src, L(s * t), L(s + e));
                AddRightTriangle(quads, r, src, L(s * t), L(Vector2.Zero), L(e + s * t));
            }
        }
    }

    private static void AddRect(List<UiQuad> quads, Rect draw, Rect src, Vector2 a, Vector2 b)
    {
        var part = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        if (part.Width <= 0 || part.Height <= 0) return;
        quads.Add(UiQuad.FromRect(part, SourceOf(draw, src, part)));
    }

    /// <summary>
    /// A right triangle with its right angle at <paramref name="corner"/> and sides along the axes,
    /// drawn as a quad with one corner repeated. Hosts draw a quad as the triangles TL-TR-BR and
    /// TL-BR-BL, so the right angle is put at TR or BL (mirroring the source when it lies on the left
    /// or right of the other pair), which keeps every vertex on its own texture point.
    /// </summary>
    private static void AddRightTriangle(List<UiQuad> quads, Rect draw, Rect src, Vector2 corner, Vector2 a, Vector2 b)
    {
        var part = Rect.FromMinMax(Vector2.Min(corner, Vector2.Min(a, b)), Vector2.Max(corner, Vector2.Max(a, b)));
        if (part.Width <= 0 || part.Height <= 0) return;
        var source = SourceOf(draw, src, part);
        var tl = new Vector2(part.XMin, part.YMax);
        var tr = new Vector2(part.XMax, part.YMax);
        var br = new Vector2(part.XMax, part.YMin);
        var bl = new Vector2(part.XMin, part.YMin);
        bool right = corner.X >= part.XMax - 1e-4f, top = corner.Y >= part.YMax - 1e-4f;
        UiQuad quad;
        if (right == top)
        {
            // Right angle at the top-right or the bottom-left: drop the opposite half.
            quad = UiQuad.FromRect(part, source);
            if (top) quad.BottomLeft = quad.TopLeft; else quad.TopRight = quad.TopLeft;
        }
        else
        {
            // Mirrored: quad corners swap sides, the source runs right to left.
            var mirrored = new Rect(source.X + source.Width, source.Y, -source.Width, source.Height);
            quad = new UiQuad { TopLeft = tr, TopRight = tl, BottomRight = bl, BottomLeft = br, Source = mirrored };
            if (top) quad.BottomLeft = quad.TopLeft; // right angle at the top-left, now the quad's TR
            else quad.TopRight = quad.TopLeft;       // right angle at the bottom-right, now the quad's BL
        }
        quads.Add(quad);
    }
}
