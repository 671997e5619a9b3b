/*
 * Paints the sprites for a microwave, stove, pan, pot, mixing bowl, coffee machine and a glow, and
 * registers each in the SpriteSet under a fixed name. Build is one straight run: P.Draw makes a
 * canvas of the given pixel size, its callback paints on it, and the bitmap goes to s.Add, while
 * two sprites come from emoji instead. Within a callback, later calls cover earlier ones, so the
 * order of statements is the stacking order. Separate sprites that overlay each other, such as the
 * microwave window, glass and light, agree only through their numbers.
 */
using SkiaSharp;

namespace AssetBuilder;

/// <summary>Parts of the five cooking machines and the highlight under pans and pots.</summary>
public static class ArtCookers
{
    public static void Build(SpriteSet s)
    {
        var body = Pal.C("F7D9C4");
        s.Add("Cook_Microwave_Body", P.Draw(208, 156, c =>
        {
            P.Block(c, P.Rect(6, 6, 196, 140), 26, body, rim: 6);
            // The window is 120 x 100 with 16 px corners. Cook_Microwave_Glass and
            // Cook_Microwave_Light repeat that shape inset by 2 px on 124 x 104 canvases, so a
            // change of size here must be made in both.
            using (var win = P.Fill(Pal.C("6E5A5A"))) c.DrawRoundRect(P.Rect(22, 24, 120, 100), 16, 16, win);
            P.Block(c, P.Rect(152, 24, 38, 100), 12, Pal.Light(body, 0.3f), rim: 3, shadow: false);
            // Radius 11 is half of the 22 px side, which turns each block into a round knob. The
            // knobs span y 34 to 56 and 64 to 86, clear of the green display that starts at 100.
            foreach (var y in new[] { 44f, 74f }) P.Block(c, P.Rect(160, y - 10, 22, 22), 11, Pal.Coral, rim: 3, shadow: false);
            using (var dot = P.Fill(Pal.MintDark)) c.DrawRoundRect(P.Rect(160, 100, 22, 10), 4, 4, dot);
        }));
        s.Add("Cook_Microwave_Glass", P.Draw(124, 104, c =>
        {
            using var g = P.Fill(Pal.C("CBE7F5").WithAlpha(70));
            c.DrawRoundRect(P.Rect(2, 2, 120, 100), 16, 16, g);
            // The slanted glare goes over the tint but under the rim stroke, which keeps the frame
            // unbroken. It reuses the body colour darkened, so glass and casing change together.
            using var hi = P.Fill(SKColors.White.WithAlpha(120));
            using var path = new SKPath();
            path.MoveTo(20, 8); path.LineTo(50, 8); path.LineTo(22, 94); path.LineTo(8, 94); path.Close();
            c.DrawPath(path, hi);
            using var rim = P.Stroke(Pal.Dark(body, 0.2f), 5);
            c.DrawRoundRect(P.Rect(2, 2, 120, 100), 16, 16, rim);
        }));
        s.Add("Cook_Microwave_Light", P.Draw(124, 104, c =>
        {
            using var p = P.Radial(new SKPoint(62, 60), 70, Pal.C("FFE9A0").WithAlpha(200), Pal.C("FFC96B").WithAlpha(60));
            c.DrawRoundRect(P.Rect(2, 2, 120, 100), 16, 16, p);
        }));
        s.AddEmoji("Cook_Microwave_Food", "1f35b", 96);

        s.Add("Cook_Stove", P.Draw(216, 64, c =>
        {
            P.Block(c, P.Rect(8, 8, 200, 46), 20, Pal.SteelDark, rim: 5);
            using var ring = P.Stroke(Pal.Dark(Pal.SteelDark, 0.35f), 5);
            c.DrawOval(108, 22, 56, 8, ring);
        }));
        s.AddEmoji("Cook_Fire", "1f525", 96);
        s.Add("Cook_Pan", P.Draw(236, 96, c =>
        {
            // The handle comes first because the pan's rim oval reaches x 164 and hides the
            // handle's left end, which starts at 150.
            using (var handle = P.Fill(Pal.WoodDark)) c.DrawRoundRect(P.Rect(150, 34, 84, 22), 11, 11, handle);
            using (var rimP = P.Fill(Pal.C("5F5A66"))) c.DrawOval(84, 46, 80, 34, rimP);
            // The inner oval is centred 4 px higher than the rim oval. That leaves 4 px of rim at
            // the back (12 to 16) and 12 px at the front (68 to 80), which gives the pan its
            // depth.
            using (var inner = P.Radial(new SKPoint(84, 40), 80, Pal.C("8A8494"), Pal.C("5F5A66"))) c.DrawOval(84, 42, 70, 26, inner);
            using var hi = P.Stroke(SKColors.White.WithAlpha(90), 4);
            // Skia measures arc angles clockwise from three o'clock, so 200 plus a sweep of 60
            // lights only the upper left edge.
            c.DrawArc(new SKRect(20, 18, 148, 66), 200, 60, false, hi);
        }));
        s.Add("Cook_Pan_Food", P.Draw(112, 72, c =>
        {
            using var white = P.Fill(SKColors.White);
            using var path = new SKPath();
            path.MoveTo(14, 36); path.CubicTo(10, 6, 60, 2, 78, 12); path.CubicTo(108, 14, 108, 50, 86, 60);
            // The last curve ends on the starting point (14, 36), so the outline is closed without
            // a Close call. Move both points together.
            path.CubicTo(60, 72, 16, 66, 14, 36);
            P.Shadowed(c, 2, 2, _ => c.DrawPath(path, white));
            P.Block(c, P.Rect(40, 20, 34, 30), 15, Pal.C("FFC84A"), rim: 3, shadow: false);
        }));
        s.Add("Cook_Pot", P.Draw(196, 156, c =>
        {
            // Both handles run 6 px under the body, which covers x 24 to 172, so their inner ends
            // are hidden as long as the body is painted after them.
            using (var handle = P.Stroke(Pal.Dark(Pal.Coral, 0.2f), 12)) { c.DrawLine(8, 52, 30, 52, handle); c.DrawLine(166, 52, 188, 52, handle); }
            P.Block(c, P.Rect(24, 30, 148, 118), 34, Pal.Coral, rim: 6);
            // The band spans x 30 to 166, exactly the body less its 6 px rim on each side, so the
            // rim stays visible beside it.
            using (var band = P.Fill(Pal.Light(Pal.Coral, 0.35f))) c.DrawRect(P.Rect(30, 92, 136, 14), band);
            using (var rimP = P.Fill(Pal.Dark(Pal.Coral, 0.3f))) c.DrawOval(98, 34, 76, 12, rimP);
        }));
        s.Add("Cook_Pot_Lid", P.Draw(180, 72, c =>
        {
            P.Block(c, P.Rect(8, 30, 164, 32), 16, Pal.Light(Pal.Coral, 0.15f), rim: 5);
            P.Block(c, P.Rect(74, 10, 32, 26), 12, Pal.WoodDark, rim: 4);
        }));
        s.Add("Cook_Steam", P.Draw(112, 112, c =>
        {
            // The three puffs overlap, which makes the middle of the cloud denser than its edge.
            // Together they span 14 to 96 across and 10 to 96 down, leaving room in the canvas for
            // the soft edges.
            foreach (var (x, y, r) in new[] { (40f, 70f, 26f), (66f, 58f, 30f), (54f, 34f, 24f) })
                P.SoftEllipse(c, x, y, r, r, SKColors.White.WithAlpha(190), 6);
        }));
        s.Add("Cook_Hand", P.Draw(112, 112, c =>
        {
            // A cook's glove seen from above, fingers pointing down into the bowl.
            var glove = Pal.C("FFFFFF");
            P.Block(c, P.Rect(30, 4, 52, 34), 12, Pal.Coral, rim: 4);
            // Fingers start at y 62 and the palm, painted next, reaches down to 86, so it hides
            // their upper 24 px. Painted the other way round, they would lie on top of the hand.
            foreach (var x in new[] { 26f, 46f, 66f })
                P.Block(c, P.Rect(x, 62, 22, 44), 11, glove, rim: 3, shadow: false);
            P.Block(c, P.Rect(22, 26, 68, 60), 26, glove, rim: 4);
            P.Block(c, P.Rect(80, 40, 26, 36), 13, glove, rim: 3, shadow: false);
            using var line = P.Stroke(Pal.Light(Pal.Outline, 0.6f), 3);
            c.DrawLine(40, 70, 40, 82, line); c.DrawLine(60, 70, 60, 82, line);
        }));
        s.Add("Cook_Bowl", P.Draw(220, 132, c =>
        {
            // Both ellipses reach below y 40, where the bowl's front begins. The bowl is painted
            // over them, so only their upper parts show as contents heaped above the edge.
            P.SoftEllipse(c, 110, 40, 80, 28, Pal.C("FFF0D6"), 2);
            P.Ellipse(c, 110, 36, 70, 22, Pal.C("F5DEB3"));
            using var bowl = new SKPath();
            bowl.MoveTo(10, 40); bowl.LineTo(210, 40); bowl.CubicTo(206, 110, 160, 126, 110, 126); bowl.CubicTo(60, 126, 14, 110, 10, 40);
            P.Shadowed(c, 4, 4, _ =>
            {
                using var p = P.Vertical(P.Rect(0, 40, 220, 90), Pal.Light(Pal.Sky, 0.2f), Pal.SkyDark);
                c.DrawPath(bowl, p);
            });
            using var rim = P.Stroke(Pal.Light(Pal.Sky, 0.5f), 6);
            c.DrawLine(14, 42, 206, 42, rim);
        }));
        var coffee = Pal.C("A9D8C4");
        s.Add("Cook_Coffee_Body", P.Draw(196, 228, c =>
        {
            P.Block(c, P.Rect(10, 8, 176, 212), 28, coffee, rim: 6);
            using (var slot = P.Fill(Pal.Dark(coffee, 0.5f))) c.DrawRoundRect(P.Rect(40, 96, 116, 100), 18, 18, slot);
            // The spout straddles the top edge of the dark slot (y 96) and the tray its bottom
            // edge (y 196), so both have to follow the slot.
            P.Block(c, P.Rect(70, 86, 56, 26), 10, Pal.SteelDark, rim: 4, shadow: false);
            P.Block(c, P.Rect(30, 190, 136, 20), 8, Pal.Steel, rim: 3, shadow: false);
            using (var screen = P.Fill(Pal.Cream)) c.DrawRoundRect(P.Rect(36, 26, 80, 40), 10, 10, screen);
            P.Block(c, P.Rect(128, 30, 30, 30), 15, Pal.Coral, rim: 3, shadow: false);
        }));
        s.Add("Cook_Coffee_Cup", P.Draw(88, 76, c =>
        {
            using var handle = P.Stroke(Pal.Light(Pal.Coral, 0.2f), 8);
            // Starting at twelve o'clock and sweeping 180 degrees draws only the right half of the
            // circle, x 68 to 84, next to the cup's side at 66.
            c.DrawArc(new SKRect(52, 16, 84, 48), -90, 180, false, handle);
            P.Block(c, P.Rect(8, 8, 58, 62), 16, Pal.Light(Pal.Coral, 0.2f), rim: 4);
            using var brew = P.Fill(Pal.C("8A5A44"));
            c.DrawOval(37, 14, 22, 5, brew);
        }));
        // Drawn at the rig's 1:2 size of the stream (0.06 x 0.12 units) so it is not squashed.
        s.Add("Cook_Coffee_Drip", P.Draw(20, 40, c =>
        {
            // The stream is 8 px wide and centred, with 6 px left clear on either side, and it
            // fills the full height.
            using var p = P.Vertical(P.Rect(6, 0, 8, 40), Pal.C("9C6B52"), Pal.C("7A4E3A"));
            c.DrawRoundRect(P.Rect(6, 0, 8, 40), 4, 4, p);
        }));
        s.Add("Cook_Highlight", P.Draw(256, 128, c =>
        {
            using var p = P.Radial(new SKPoint(128, 64), 124, Pal.C("FFF3B0").WithAlpha(220), Pal.C("FFE07A").WithAlpha(0));
            // Halving y about the centre squashes the circle and its gradient together into a glow
            // 124 px wide and 62 px high from the centre, which fits the 128 px height. Restore
            // must come before the ring and stars, which are already given in unsquashed
            // coordinates.
            c.Save(); c.Scale(1, 0.5f, 128, 64);
            c.DrawCircle(128, 64, 124, p);
            c.Restore();
            using var ring = P.Stroke(Pal.C("FFE38A").WithAlpha(200), 5);
            c.DrawOval(128, 64, 100, 38, ring);
            foreach (var (x, y) in new[] { (40f, 50f), (216f, 56f), (128f, 24f) })
            {
                using var star = P.Star(x, y, 12, 4, 4);
                using var sp = P.Fill(SKColors.White.WithAlpha(230));
                c.DrawPath(star, sp);
            }
        }));
    }
}
