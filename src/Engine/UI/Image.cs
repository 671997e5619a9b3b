using System.Numerics;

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

    public Sprite Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => _fillAmount; set => _fillAmount = MathUtil.Clamp01(value); }
    /// <summary>Sliced images: draw the middle cell.</summary>
    public bool FillCenter { get; set; } = true;
    /// <summary>Simple and filled images keep the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    protected override Texture MainTexture => Sprite?.Texture;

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
            var r = RectTransform.Rect;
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
                PopulateSliced(quads, RectTransform.Rect, src);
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
    /// A fan of triangles from the centre, swept from the origin's edge midpoint by amount × 360°,
    /// split at every edge midpoint and corner. Angles are measured in the rectangle squashed to a
    /// square, so a quarter fill covers a quarter of any rectangle.
    /// </summary>
    private void PopulateRadial(List<UiQuad> quads, Rect r, Rect src, float amount)
    {
        float start = (FillOrigin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sweep = 360f * amount;
        float dir = FillClockwise ? -1f : 1f;
        var center = r.Center;
        Vector2 Point(float degrees)
        {
            float rad = degrees * MathUtil.Deg2Rad;
            var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            d /= m;
            return new Vector2(center.X + d.X * r.Width / 2f, center.Y + d.Y * r.Height / 2f);
        }
        float done = 0f;
        var prev = Point(start);
        while (done < sweep - 1e-4f)
        {
            float step = MathF.Min(45f, sweep - done);
            done += step;
            var next = Point(start + dir * done);
            var (p, q) = FillClockwise ? (next, prev) : (prev, next);
            var bounds = Rect.FromMinMax(Vector2.Min(center, Vector2.Min(p, q)), Vector2.Max(center, Vector2.Max(p, q)));
            quads.Add(UiQuad.Triangle(center, p, q, SourceOf(r, src, bounds)));
            prev = next;
        }
    }
}
