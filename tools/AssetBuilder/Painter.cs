/*
 * Supplies the colours and drawing primitives for generated art. Pal holds the palette and derives
 * lighter or darker shades from it by mixing. P creates bitmaps in a single pixel format, builds
 * paints, and draws blocks, shapes, images and text with them. Methods that return a bitmap, paint
 * or path hand it to the caller to dispose, while drawing methods dispose the paints they make.
 * Drawing goes straight to the given canvas, so call order decides what lies on top.
 */
using SkiaSharp;

namespace AssetBuilder;

/// <summary>The house palette: warm pastels with one warm brown for outlines and text.</summary>
public static class Pal
{
    public static readonly SKColor Cream = C("FFF6EA");
    public static readonly SKColor CreamDark = C("F3E2CC");
    public static readonly SKColor Peach = C("FFD9C2");
    public static readonly SKColor Coral = C("FF9E8E");
    public static readonly SKColor Butter = C("FFE6A3");
    public static readonly SKColor Mint = C("BFEAD0");
    public static readonly SKColor MintDark = C("8FD1AB");
    public static readonly SKColor Sky = C("C3E3F7");
    public static readonly SKColor SkyDark = C("8EC4EA");
    public static readonly SKColor Lavender = C("DCCDF2");
    public static readonly SKColor Pink = C("FFCADD");
    public static readonly SKColor PinkDark = C("F79BBD");
    public static readonly SKColor Wood = C("E9BE93");
    public static readonly SKColor WoodDark = C("C98F62");
    public static readonly SKColor Outline = C("8A5A44");
    public static readonly SKColor Text = C("5B3A2E");
    /// <summary>
    /// Translucent, with alpha 70 of 255; Shadowed and Block both use it.
    /// </summary>
    public static readonly SKColor Shadow = new(90, 50, 30, 70);
    public static readonly SKColor White = C("FFFFFF");
    public static readonly SKColor Steel = C("D9D4CF");
    public static readonly SKColor SteelDark = C("A69C94");

    public static readonly SKColor BtnGreen = C("86D492");
    public static readonly SKColor BtnYellow = C("FFD66E");
    public static readonly SKColor BtnBlue = C("85C6F2");
    public static readonly SKColor BtnRed = C("FF8E86");
    public static readonly SKColor BtnGrey = C("C8C0B8");

    /// <summary>Rarity colours: Normal, High, Rare, Hero, Legend, Mythic.</summary>
    public static readonly (string Name, SKColor Bg, SKColor Line)[] Rarities =
    {
        ("Normal", C("EDE6DD"), C("B8ABA0")),
        ("High", C("D4F2D6"), C("7CC987")),
        ("Rare", C("D3E8FB"), C("72AEE8")),
        ("Hero", C("E6DAFA"), C("A688E6")),
        ("Legend", C("FFE8C4"), C("F2A93B")),
        ("Mythic", C("FFD6E4"), C("F06A97")),
    };

    /// <summary>
    /// Six digits give an opaque colour; text that is not a valid hex colour throws.
    /// </summary>
    public static SKColor C(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Linear per channel: t = 0 gives a and t = 1 gives b, so 200 and 100 at 0.25 give 175. Keep t
    /// within 0 to 1, or a channel can leave the byte range. Alpha is mixed too.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t), (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t), (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// White takes on the alpha of c, so lightening leaves transparency unchanged.
    /// </summary>
    public static SKColor Light(SKColor c, float t = 0.35f) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);
    /// <summary>
    /// Mixes towards a warm brown instead of black, again keeping the alpha of c.
    /// </summary>
    public static SKColor Dark(SKColor c, float t = 0.25f) => Mix(c, new SKColor(90, 50, 35, c.Alpha), t);
}

/// <summary>Small drawing helpers shared by all drawn art.</summary>
public static class P
{
    /// <summary>
    /// Rgba8888 is the only layout Packer.Blit accepts. The erase guarantees a transparent start
    /// for drawings that leave areas untouched.
    /// </summary>
    public static SKBitmap NewBitmap(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    /// <summary>
    /// The canvas lives only during the callback, so draw must not keep it; the bitmap outlives it.
    /// </summary>
    public static SKBitmap Draw(int w, int h, Action<SKCanvas> draw)
    {
        var bmp = NewBitmap(w, h);
        using var canvas = new SKCanvas(bmp);
        draw(canvas);
        canvas.Flush();
        return bmp;
    }

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// The width is centred on the path, so half of it falls outside the shape.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// The gradient is tied to the position of r, not to the shape drawn. Pass the same rectangle
    /// to both, or the shape shows only part of the blend.
    /// </summary>
    public static SKPaint Vertical(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom),
            new[] { top, bottom }, null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint c, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateRadialGradient(c, radius, new[] { inner, outer }, null, SKShaderTileMode.Clamp),
    };

    /// <summary>Soft drop shadow under whatever is drawn next.</summary>
    public static void Shadowed(SKCanvas c, float dy, float blur, Action<SKPaint?> draw)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            ImageFilter = SKImageFilter.CreateDropShadow(0, dy, blur, blur, Pal.Shadow),
        };
        // The layer gathers everything the callback draws, and the filter runs once on Restore.
        // Overlapping shapes thus cast one joint shadow.
        c.SaveLayer(paint);
        // The callback always receives null and draws with its own paints on the canvas it has
        // captured.
        draw(null);
        c.Restore();
    }

    /// <summary>A glossy rounded block: soft shadow, vertical gradient, darker rim, light top highlight.</summary>
    public static void Block(SKCanvas c, SKRect r, float radius, SKColor color, float rim = 4, bool shadow = true,
        bool gloss = true)
    {
        if (shadow)
        {
            // The blur follows the corner radius within limits: radius 10 gives 1.2, 20 gives 2.4
            // and 30 is capped at 2.6.
            using var sh = new SKPaint { IsAntialias = true, Color = Pal.Shadow,
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Clamp(radius * 0.12f, 1.2f, 2.6f)) };
            // SKRect is a struct, so offsetting this copy leaves r in place for the block.
            var sr = r; sr.Offset(0, Math.Clamp(r.Height * 0.04f, 1.5f, 4f));
            c.DrawRoundRect(sr, radius, radius, sh);
        }
        var rimColor = Pal.Dark(color, 0.28f);
        // The rim is not stroked: the full shape is filled dark and a smaller one is painted over
        // it.
        using (var p = Fill(rimColor)) c.DrawRoundRect(r, radius, radius, p);
        var inner = Inset(r, rim);
        // Lifts the face a little more at the bottom. With rim 4 the edge shows 4 pixels at the
        // top and sides but 6.4 below, which reads as thickness.
        inner.Bottom -= rim * 0.6f;
        using (var p = Vertical(inner, Pal.Light(color, 0.25f), color))
            c.DrawRoundRect(inner, Math.Max(0, radius - rim), Math.Max(0, radius - rim), p);
        // On a face 12 pixels high or less there is no highlight.
        if (gloss && inner.Height > 12)
        {
            // Covers the upper part of the face: with radius 20 and inner height 60 it ends
            // min(21, 28) = 21 below the top.
            var g = new SKRect(inner.Left + inner.Width * 0.08f, inner.Top + rim * 0.5f,
                inner.Right - inner.Width * 0.08f, inner.Top + Math.Min(inner.Height * 0.35f, radius * 1.2f + 4));
            using var p = Vertical(g, SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(0));
            c.DrawRoundRect(g, radius * 0.6f, radius * 0.6f, p);
        }
    }

    /// <summary>
    /// A negative d enlarges the rectangle.
    /// </summary>
    public static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);

    /// <summary>
    /// Takes a width and height, whereas the SKRect constructor takes right and bottom edges.
    /// </summary>
    public static SKRect Rect(float x, float y, float w, float h) => new(x, y, x + w, y + h);

    public static void Ellipse(SKCanvas c, float cx, float cy, float rx, float ry, SKColor color)
    {
        using var p = Fill(color);
        c.DrawOval(cx, cy, rx, ry, p);
    }

    /// <summary>
    /// The blur spreads past rx and ry, so leave room around the ellipse.
    /// </summary>
    public static void SoftEllipse(SKCanvas c, float cx, float cy, float rx, float ry, SKColor color, float blur)
    {
        using var p = new SKPaint { IsAntialias = true, Color = color,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) };
        c.DrawOval(cx, cy, rx, ry, p);
    }

    /// <summary>
    /// Outer and inner corners alternate, 180 / points degrees apart. Five points give steps of
    /// 36°, from -90° to -54° and so on; as Y grows downwards, -90° puts the first tip at the top.
    /// </summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotDeg = -90)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float rr = i % 2 == 0 ? outer : inner;
            double a = (rotDeg + i * 180.0 / points) * Math.PI / 180.0;
            var pt = new SKPoint(cx + (float)(Math.Cos(a) * rr), cy + (float)(Math.Sin(a) * rr));
            if (i == 0) path.MoveTo(pt); else path.LineTo(pt);
        }
        path.Close();
        return path;
    }

    /// <summary>Draws a bitmap scaled into a rectangle with high-quality sampling.</summary>
    public static void Image(SKCanvas c, SKBitmap bmp, SKRect dest, byte alpha = 255)
    {
        using var img = SKImage.FromBitmap(bmp);
        // The paint colour serves only to carry the opacity.
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(alpha) };
        c.DrawImage(img, dest, new SKSamplingOptions(SKCubicResampler.Mitchell), p);
    }

    public static void ImageCentered(SKCanvas c, SKBitmap bmp, float cx, float cy, float size, float rotDeg = 0)
    {
        c.Save();
        // With the origin moved to the centre, the rotation turns the image about its own middle.
        // Images that are not square are stretched to size × size.
        c.Translate(cx, cy);
        if (rotDeg != 0) c.RotateDegrees(rotDeg);
        Image(c, bmp, new SKRect(-size / 2, -size / 2, size / 2, size / 2));
        c.Restore();
    }

    /// <summary>High-quality downscale of a bitmap to a square size.</summary>
    public static SKBitmap Resize(SKBitmap src, int w, int h)
    {
        // Even an unchanged size yields a new bitmap, so the caller can dispose the result without
        // touching src.
        if (src.Width == w && src.Height == h) return src.Copy();
        // Halve first for a clean box-filtered result, then one cubic step.
        var cur = src;
        // False while cur is still the caller's src, which must not be disposed here.
        bool owned = false;
        // Halves while both sides are at least twice the target: 256 to 60 goes through 128 and
        // 64, then the last step makes 60. Enlarging skips the loop.
        while (cur.Width >= w * 2 && cur.Height >= h * 2)
        {
            var half = Draw(cur.Width / 2, cur.Height / 2, c => Image(c, cur, new SKRect(0, 0, cur.Width / 2, cur.Height / 2)));
            if (owned) cur.Dispose();
            cur = half; owned = true;
        }
        var result = Draw(w, h, c => Image(c, cur, new SKRect(0, 0, w, h)));
        if (owned) cur.Dispose();
        return result;
    }

    /// <summary>Average colour of the opaque pixels of a bitmap.</summary>
    public static SKColor AverageColor(SKBitmap bmp)
    {
        double r = 0, g = 0, b = 0, n = 0;
        // Steps of two in both directions read about a quarter of the pixels.
        for (int y = 0; y < bmp.Height; y += 2)
        for (int x = 0; x < bmp.Width; x += 2)
        {
            var px = bmp.GetPixel(x, y);
            // Leaves out soft edges and shadows, which would tint the average.
            if (px.Alpha < 200) continue;
            r += px.Red; g += px.Green; b += px.Blue; n++;
        }
        // With no pixel counted, a palette colour stands in and the division by zero is avoided.
        if (n == 0) return Pal.Peach;
        return new SKColor((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    public static void Text(SKCanvas c, string text, SKTypeface face, float size, float cx, float baseline,
        SKColor fill, SKColor? outline = null, float outlineWidth = 0)
    {
        using var font = new SKFont(face, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        // Measured so that cx can be the middle of the text; baseline is the Y the letters stand
        // on.
        float w = font.MeasureText(text);
        if (outline is { } o)
        {
            // Drawn before the fill, which covers the inner half of the stroke, so about half of
            // outlineWidth stays visible. A width of 0 draws a hairline.
            using var sp = Stroke(o, outlineWidth);
            c.DrawText(text, cx - w / 2, baseline, SKTextAlign.Left, font, sp);
        }
        using var fp = Fill(fill);
        c.DrawText(text, cx - w / 2, baseline, SKTextAlign.Left, font, fp);
    }
}
