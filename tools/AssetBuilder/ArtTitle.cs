/*
 * Composes the title screen art: one 1080 x 1920 street scene and a logo for each of two
 * languages, all registered in the group "1-title". Build opens the bold typeface once and lends
 * it to both Logo calls, while Background and Logo fetch emoji bitmaps from the same SpriteSet.
 * Background paints from far to near, so its order of statements is the depth order. Shop and
 * character colours are read from ArtWorld and ArtCharacters, which ties the scene to those
 * tables.
 */
using SkiaSharp;

namespace AssetBuilder;

/// <summary>The title screen: a sunny shop street and the two logos.</summary>
public static class ArtTitle
{
    public static void Build(SpriteSet s)
    {
        s.Add("UI_TitleBackground", Background(s), group: "1-title");
        // The typeface is disposed when Build returns. That is late enough, because Logo hands
        // back a finished bitmap and keeps no reference to the face.
        using var face = SKTypeface.FromFile(Fonts.Path(Fonts.NanumBold));
        s.Add("UI_TitleLogo_Ko", Logo(s, face, "꼬마 상점가", 150), group: "1-title");
        s.Add("UI_TitleLogo_En", Logo(s, face, "Tiny Shop Street", 100), group: "1-title");
    }

    private static SKBitmap Background(SpriteSet s) => P.Draw(1080, 1920, c =>
    {
        // The sky runs down to 1200 and the ground starts at 1150, so the overlap leaves no gap at
        // the horizon.
        using (var sky = P.Vertical(P.Rect(0, 0, 1080, 1200), Pal.C("BFE4F8"), Pal.C("FFE9D6"))) c.DrawRect(P.Rect(0, 0, 1080, 1200), sky);
        using (var sun = P.Radial(new SKPoint(820, 260), 260, Pal.C("FFF3C4"), Pal.C("FFF3C4").WithAlpha(0))) c.DrawCircle(820, 260, 260, sun);
        foreach (var (x, y, k) in new[] { (180f, 200f, 1f), (560f, 360f, 0.8f), (930f, 520f, 0.7f), (300f, 600f, 0.6f) })
            Cloud(c, x, y, k);
        // Ground and street.
        using (var ground = P.Vertical(P.Rect(0, 1150, 1080, 770), Pal.C("F3E4D3"), Pal.C("E9D6C2"))) c.DrawRect(P.Rect(0, 1150, 1080, 770), ground);
        using (var road = P.Fill(Pal.C("E2CDB8"))) c.DrawRect(P.Rect(0, 1420, 1080, 260), road);
        // Dashes are 100 px long with 60 px gaps. The seventh starts at 20 + 6 * 160 = 980 and
        // ends exactly at the right edge, 1080.
        using (var stripe = P.Fill(SKColors.White.WithAlpha(170)))
            for (int i = 0; i < 7; i++) c.DrawRoundRect(P.Rect(20 + i * 160, 1538, 100, 22), 11, 11, stripe);
        // Four shop fronts in a row.
        for (int i = 0; i < 4; i++)
        {
            // Needs at least four entries in ArtWorld.Shops; with fewer, the index throws.
            var shop = ArtWorld.Shops[i];
            // Shops start at x 20, 282, 544 and 806, leaving 12 px between walls. The roof
            // overhangs 6 px on each side, so neighbouring roofs just meet, at 276 for the first
            // pair. Odd shops start 40 px lower but share the same bottom, so they are shorter.
            float x = 20 + i * 262, w = 250, top = 780 + (i % 2) * 40, bottom = 1180;
            P.Block(c, new SKRect(x, top, x + w, bottom), 24, Pal.Light(shop.Main, 0.1f), rim: 8);
            // Roof strip.
            P.Block(c, new SKRect(x - 6, top - 30, x + w + 6, top + 36), 18, shop.Accent, rim: 6);
            // Awning scallops.
            for (int k = 0; k < 5; k++)
            {
                var col = k % 2 == 0 ? shop.Accent : SKColors.White;
                using var p = P.Fill(Pal.Light(col, 0.1f));
                c.DrawRect(new SKRect(x + k * 50, top + 36, x + k * 50 + 50, top + 96), p);
                c.DrawCircle(x + k * 50 + 25, top + 96, 25, p);
            }
            // Window and door.
            using (var win = P.Vertical(new SKRect(x + 20, top + 150, x + 150, top + 300), Pal.C("EAF7FD"), Pal.C("C9E7F5")))
                c.DrawRoundRect(new SKRect(x + 20, top + 150, x + 150, top + 300), 16, 16, win);
            P.ImageCentered(c, s.EmojiBitmap(shop.Sign), x + 85, top + 228, 100);
            P.Block(c, new SKRect(x + 166, top + 170, x + 232, bottom - 6), 14, Pal.Wood, rim: 5);
        }
        // Characters on the pavement.
        var folk = new[]
        {
            ("1f438", 170f, 1300f, 170f, -6f, ArtCharacters.Customers[0].Shirt, ArtCharacters.Customers[0].Skin),
            ("1f436", 420f, 1315f, 165f, 4f, ArtCharacters.Customers[1].Shirt, ArtCharacters.Customers[1].Skin),
            ("1f43b", 650f, 1290f, 185f, -3f, ArtCharacters.Bear, ArtCharacters.BearLight),
            ("1f430", 880f, 1310f, 168f, 6f, ArtCharacters.Customers[2].Shirt, ArtCharacters.Customers[2].Skin),
            ("1f431", 290f, 1630f, 150f, 8f, ArtCharacters.Customers[3].Shirt, ArtCharacters.Customers[3].Skin),
        };
        foreach (var (e, x, y, size, rot, shirt, skin) in folk)
        {
            // Body offsets are written for a head of 170 px and scaled by k. A size of 185 gives k
            // of about 1.09, which puts the shadow about 218 px below the head centre instead of
            // 200. The torso later covers the tops of the feet, and the head covers the top of the
            // torso.
            float k = size / 170f;
            P.SoftEllipse(c, x, y + 200 * k, 80 * k, 16 * k, new SKColor(90, 50, 30, 70), 8);
            foreach (var dx in new[] { -34f, 34f })
                P.Block(c, P.Rect(x + dx * k - 26 * k, y + 178 * k, 52 * k, 28 * k), 14 * k, Pal.Dark(skin, 0.2f), rim: 3);
            foreach (var (dx, ang) in new[] { (-70f, 14f), (70f, -14f) })
            {
                c.Save();
                // Each arm turns about a point near its shoulder. Positive angles are clockwise on
                // screen, so +14 swings the left hand outwards and -14 does the same on the right.
                // Restore stops the tilt from reaching the next arm.
                c.RotateDegrees(ang, x + dx * k, y + 70 * k);
                P.Block(c, P.Rect(x + dx * k - 18 * k, y + 66 * k, 36 * k, 76 * k), 18 * k, shirt, rim: 3, gloss: false);
                P.Block(c, P.Rect(x + dx * k - 20 * k, y + 118 * k, 40 * k, 36 * k), 18 * k, skin, rim: 3);
                c.Restore();
            }
            P.Block(c, P.Rect(x - 68 * k, y + 50 * k, 136 * k, 136 * k), 56 * k, shirt, rim: 5);
            P.ImageCentered(c, s.EmojiBitmap(e), x, y, size, rot);
        }
        P.ImageCentered(c, s.EmojiBitmap("1f6cd"), 780, 1770, 140, -8);
        P.ImageCentered(c, s.EmojiBitmap("1fa99"), 560, 1800, 90, 0);
        // Here k is the emoji size in pixels, not a scale factor as in the cloud loop.
        foreach (var (x, y, k) in new[] { (120f, 1060f, 70f), (980f, 980f, 60f), (540f, 720f, 50f) })
            P.ImageCentered(c, s.EmojiBitmap("2728"), x, y, k);
    });

    /// <summary>
    /// Builds a cloud from four circles and a rounded base, with offsets scaled by k around (x, y).
    /// With k = 0.6 at x = 300 it spans about 230 to 378.
    /// </summary>
    private static void Cloud(SKCanvas c, float x, float y, float k)
    {
        using var p = P.Fill(SKColors.White.WithAlpha(235));
        foreach (var (dx, dy, r) in new[] { (-70f, 10f, 46f), (-20f, -20f, 62f), (40f, -6f, 54f), (90f, 14f, 40f) })
            c.DrawCircle(x + dx * k, y + dy * k, r * k, p);
        c.DrawRoundRect(new SKRect(x - 110 * k, y, x + 128 * k, y + 50 * k), 25 * k, 25 * k, p);
    }

    private static SKBitmap Logo(SpriteSet s, SKTypeface face, string text, float size)
    {
        using var font = new SKFont(face, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        // The text is measured before the canvas exists because its width sets the canvas width.
        // The extra 120 px leaves 60 on each side for outline, shadow and ornaments. A size of 150
        // gives a height of 280 and a baseline at 194.
        float textW = font.MeasureText(text);
        int w = (int)Math.Ceiling(textW + 120), h = (int)Math.Ceiling(size * 1.6f + 40);
        return P.Draw(w, h, c =>
        {
            float baseline = h * 0.5f + size * 0.36f;
            float cx = w / 2f;
            P.Shadowed(c, 8, 6, _ =>
            {
                // The layers shrink from back to front: a dark outline of 0.22 of the size, then a
                // white one of 0.1, then the gradient letters. At size 150 the strokes are 33 and
                // 15 px, so a dark band stays visible around the white.
                P.Text(c, text, face, size, cx, baseline, SKColors.White, Pal.Outline, size * 0.22f);
            });
            P.Text(c, text, face, size, cx, baseline, SKColors.White, Pal.C("FFFFFF"), size * 0.1f);
            // Warm two-tone fill.
            using var fillFont = new SKFont(face, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
            using var grad = P.Vertical(new SKRect(0, baseline - size, w, baseline), Pal.C("FFB48A"), Pal.C("FF8A8A"));
            c.DrawText(text, cx - textW / 2, baseline, SKTextAlign.Left, fillFont, grad);
            using var hi = P.Vertical(new SKRect(0, baseline - size * 0.95f, w, baseline - size * 0.45f), SKColors.White.WithAlpha(140), SKColors.White.WithAlpha(0));
            c.DrawText(text, cx - textW / 2, baseline, SKTextAlign.Left, fillFont, hi);
            P.ImageCentered(c, s.EmojiBitmap("2728"), w - 50, 46, 64);
            P.ImageCentered(c, s.EmojiBitmap("2b50"), 44, h - 50, 52, -12);
        });
    }
}
