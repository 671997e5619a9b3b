/*
 * Draws the shop and street art with SkiaSharp and registers each bitmap in a SpriteSet under a
 * string key. Build is the entry point: it walks the Shops table for the floor, wall, awning, sign
 * and sale panel of each shop, then the Zones table for one stand picture per zone, and draws the
 * shared scenery in between and after. Zones points into Shops by index, and shop and zone names
 * become part of the sprite keys, so the two tables have to change together. The drawing methods
 * keep no state between calls, and within each picture the statements run from back to front, so
 * their order decides what covers what.
 */
using SkiaSharp;

namespace AssetBuilder;

/// <summary>Floors, walls, awnings, counters, staff stands and sale panels of the four shops.</summary>
public static class ArtWorld
{
    /// <summary>
    /// Name does double duty: it ends the five sprite keys of the shop, and Floor switches on it to
    /// pick a pattern. Renaming a shop therefore changes its keys and can drop its floor to the
    /// default checker. Sign is the emoji code handed to EmojiBitmap.
    /// </summary>
    public sealed record Shop(string Name, SKColor Main, SKColor Accent, SKColor FloorA, SKColor FloorB, string Sign);

    /// <summary>
    /// Order matters here, because Zones names a shop by its position: 0 is Convenience, 1 Bakery,
    /// 2 Wellbeing and 3 Candy. Adding a shop at the end leaves those numbers valid, while
    /// inserting one earlier would give existing zones the wrong colours.
    /// </summary>
    public static readonly Shop[] Shops =
    {
        new("Convenience", Pal.Sky, Pal.MintDark, Pal.C("F4F1EA"), Pal.C("DDEFE6"), "1f3ea"),
        new("Bakery", Pal.Peach, Pal.WoodDark, Pal.C("EFC9A0"), Pal.C("E4B88C"), "1f950"),
        new("Wellbeing", Pal.Mint, Pal.C("9BCB7A"), Pal.C("F3F6E4"), Pal.C("DCEBC6"), "1f957"),
        new("Candy", Pal.Pink, Pal.PinkDark, Pal.C("FFF0F5"), Pal.C("FFD7E6"), "1f36d"),
    };

    /// <summary>
    /// Each value has its own case in DrawStand. That switch has no default, so a value added here
    /// without a case would yield just the ground shadow.
    /// </summary>
    public enum Stand { Counter, Island, Kitchen, Basket, Fridge, Shelf, Case, Table, Jars, Gumball }

    /// <summary>Every staff zone by its map name: shop, stand kind and the goods it shows.</summary>
    public static readonly (string Zone, int Shop, Stand Kind, string[] Goods)[] Zones =
    {
        ("ConvenienceCounter", 0, Stand.Counter, new[] { "1f9fe" }),
        ("CenterZone", 0, Stand.Island, new[] { "1f35c", "1f95a", "1f37f" }),
        ("CookZone", 0, Stand.Kitchen, Array.Empty<string>()),
        ("FreshZone", 0, Stand.Basket, new[] { "1f96c", "1f955", "1f345" }),
        ("DrinkZone", 0, Stand.Fridge, new[] { "1f964", "1f9c3", "1f95b" }),
        ("RefrigeratorZone", 0, Stand.Fridge, new[] { "1f9c0", "1f95b", "1f969" }),
        ("FuritZone", 0, Stand.Basket, new[] { "1f34e", "1f34c", "1f353" }),
        ("FriedZone", 0, Stand.Case, new[] { "1f357", "1f364", "1f35f" }),
        ("LaunchBoxZone", 0, Stand.Shelf, new[] { "1f371", "1f359", "1f371" }),
        ("BakeryCounter", 1, Stand.Counter, new[] { "1f9fe" }),
        ("BakeryCenterZone", 1, Stand.Shelf, new[] { "1f35e", "1f950", "1f956" }),
        ("BakeryCookZone", 1, Stand.Kitchen, Array.Empty<string>()),
        ("BakeryRefrigeratorZone", 1, Stand.Fridge, new[] { "1f36e", "1f37c", "1f366" }),
        ("BakeryBagelZone", 1, Stand.Shelf, new[] { "1f96f", "1f96f", "1f96f" }),
        ("BakeryDonutZone", 1, Stand.Case, new[] { "1f369", "1f369", "1f369" }),
        ("BakeryCakeZone", 1, Stand.Case, new[] { "1f370", "1f382", "1f370" }),
        ("BakeryMacaroonZone", 1, Stand.Table, new[] { "1f36a~h=-55,s=0.55,v=0.16", "1f36a~h=110,s=0.5,v=0.16", "1f36a~h=-130,s=0.5,v=0.16" }),
        ("BakeryWineZone", 1, Stand.Shelf, new[] { "1f347", "1f37e", "1f347" }),
        ("WellbeingCounter", 2, Stand.Counter, new[] { "1f9fe" }),
        ("WellbeingSalad", 2, Stand.Table, new[] { "1f957", "1f96c", "1f966" }),
        ("WellbeingCookZone", 2, Stand.Kitchen, Array.Empty<string>()),
        ("WellbeingFruit", 2, Stand.Basket, new[] { "1fad0", "1f34d", "1f95d" }),
        ("WellbeingCookie", 2, Stand.Jars, new[] { "1f36a", "1f36a", "1f36a" }),
        ("WellbeingJuice", 2, Stand.Fridge, new[] { "1f9c3", "1f964", "1f965" }),
        ("WellbeingYogurt", 2, Stand.Fridge, new[] { "1f366", "1fad0", "1f353" }),
        ("WellbeingCereal", 2, Stand.Shelf, new[] { "1f963", "1f33e", "1f963" }),
        ("WellbeingSandwich", 2, Stand.Case, new[] { "1f96a", "1f96a", "1f96a" }),
        ("CandyJelly", 3, Stand.Shelf, new[] { "1f9f8", "1f36e~h=-35,s=1.3", "1f9f8" }),
        ("CandyCookZoneObj", 3, Stand.Kitchen, Array.Empty<string>()),
        ("CandyCandy", 3, Stand.Jars, new[] { "1f36c", "1f36c", "1f36c" }),
        ("CandyChocolate", 3, Stand.Case, new[] { "1f36b", "1f36b", "1f36b" }),
        ("CandyBeans", 3, Stand.Jars, new[] { "1fad8~h=-70,s=1.5,v=0.08", "1fad8", "1fad8~h=-70,s=1.5,v=0.08" }),
        ("CandyMarshmallow", 3, Stand.Jars, new[] { "1f361", "1f361", "1f361" }),
        ("CandyPack", 3, Stand.Shelf, new[] { "1f381", "1f6cd", "1f381" }),
        ("CandyBubblegum", 3, Stand.Gumball, Array.Empty<string>()),
        ("CandyLollipop", 3, Stand.Basket, new[] { "1f36d", "1f36d", "1f36d" }),
    };

    /// <summary>
    /// Fills s with the sprites one after another. The emoji art is fetched from the same s through
    /// EmojiBitmap and EmojiPicture, so it must be able to serve those before this runs.
    /// </summary>
    public static void Build(SpriteSet s)
    {
        // Five sprites per shop, so the four shops give twenty, with keys such as
        // World_Floor_Candy.
        foreach (var shop in Shops)
        {
            s.Add("World_Floor_" + shop.Name, Floor(shop));
            s.Add("World_Wall_" + shop.Name, Wall(shop));
            s.Add("World_Awning_" + shop.Name, Awning(shop));
            s.Add("World_Sign_" + shop.Name, Sign(s, shop));
            s.Add("World_SalePanel_" + shop.Name, SalePanel(s, shop));
        }
        // Gives the key without a shop name the Bakery board. The target is spelled out as a
        // literal, so it has to follow any rename of that shop, and it is added by the loop above
        // first.
        s.Alias("World_SalePanel", "World_SalePanel_Bakery");
        // Each row turns into one sprite, for example CookZone becomes Zone_CookZone in the
        // colours of shop 0. A shop index outside the Shops array throws here.
        foreach (var (zone, shopIndex, kind, goods) in Zones)
            s.Add("Zone_" + zone, DrawStand(s, Shops[shopIndex], kind, goods));
        s.Add("World_Street", Street());
        s.Add("World_Door", P.Draw(256, 192, c =>
        {
            P.Block(c, P.Rect(8, 8, 240, 176), 24, Pal.C("BFE3F2"), rim: 8);
            using var line = P.Stroke(Pal.Light(Pal.SkyDark, 0.2f), 6);
            // Splits the pane at its middle, x 128, into two leaves. The highlights below start 22
            // pixels into each leaf: 8 + 22 = 30 and 128 + 22 = 150.
            c.DrawLine(128, 16, 128, 176, line);
            using var hi = P.Fill(SKColors.White.WithAlpha(120));
            c.DrawRoundRect(P.Rect(30, 26, 20, 120), 8, 8, hi);
            c.DrawRoundRect(P.Rect(150, 26, 20, 120), 8, 8, hi);
        }));
        s.Add("World_Mat", P.Draw(256, 112, c =>
        {
            P.Block(c, P.Rect(8, 8, 240, 92), 30, Pal.Coral, rim: 6, gloss: false);
            // The stitching runs 16 to 18 pixels inside the mat's edge, with dashes of 14 and gaps
            // of 10.
            using var st = P.Stroke(Pal.Light(Pal.Coral, 0.45f), 5);
            st.PathEffect = SKPathEffect.CreateDash(new[] { 14f, 10f }, 0);
            c.DrawRoundRect(P.Rect(26, 24, 204, 58), 20, 20, st);
        }));
        s.Add("World_Plant", P.Draw(160, 200, c =>
        {
            P.ImageCentered(c, s.EmojiBitmap("1fab4"), 80, 98, 180);
        }));
        s.Add("Food_Gumballs", P.Draw(128, 128, c =>
        {
            var cols = new[] { Pal.BtnRed, Pal.BtnYellow, Pal.BtnBlue, Pal.BtnGreen, Pal.PinkDark };
            // Runs parallel to cols: the loop counts over spots and reads cols with the same
            // index, so a sixth spot needs a sixth colour. Later balls lie over earlier ones where
            // they overlap.
            var spots = new[] { (40f, 82f), (86f, 84f), (63f, 46f), (30f, 44f), (96f, 42f) };
            for (int i = 0; i < spots.Length; i++)
                P.Block(c, P.Rect(spots[i].Item1 - 24, spots[i].Item2 - 24, 48, 48), 24, cols[i], rim: 4);
        }));
        s.Add("Food_CandyCane", P.Draw(128, 128, c =>
        {
            using var path = new SKPath();
            // The stem rises at x 46, then the arc starts at 180 degrees, the left end of its box,
            // and sweeps clockwise over the top to x 102. Passing false joins the arc to the stem
            // in one contour, so the dashes run on unbroken round the bend.
            path.MoveTo(46, 118); path.LineTo(46, 46); path.ArcTo(new SKRect(46, 14, 102, 70), 180, 180, false); path.LineTo(102, 58);
            P.Shadowed(c, 3, 3, _ => { using var w = P.Stroke(SKColors.White, 22); c.DrawPath(path, w); });
            // Same path and width as the white stroke, laid over it, so the white shows through
            // the 12 pixel gaps as the second stripe colour.
            using var red = P.Stroke(Pal.C("F26D6D"), 22);
            // Flat ends are needed for the stripes: round or square caps on a 22 wide stroke add
            // 11 pixels at each end of a dash, which would close the 12 pixel gaps.
            red.StrokeCap = SKStrokeCap.Butt;
            red.PathEffect = SKPathEffect.CreateDash(new[] { 12f, 12f }, 0);
            c.DrawPath(path, red);
        }));
        s.Add("World_Grass", P.Draw(256, 256, c =>
        {
            using (var p = P.Fill(Pal.C("CDE8B4"))) c.DrawRect(P.Rect(0, 0, 256, 256), p);
            // A constant seed drives the scatter. Each blade pair takes two draws, x first and
            // then y, so adding or reordering draws moves the grass that follows.
            var rnd = new Rng(11);
            using var blade = P.Stroke(Pal.C("A9D68E"), 4);
            for (int i = 0; i < 40; i++)
            {
                // For draws from 0 to 1 this gives 10 to 246, which leaves room for the lean of 3
                // to the left and 6 to the right before the side edges of the tile.
                float x = (float)(rnd.Next() * 236 + 10), y = (float)(rnd.Next() * 236 + 10);
                c.DrawLine(x, y, x - 3, y - 10, blade); c.DrawLine(x + 4, y, x + 6, y - 9, blade);
            }
        }));
        s.Add("World_Tree", P.Draw(256, 288, c =>
        {
            P.SoftEllipse(c, 128, 270, 90, 14, new SKColor(90, 50, 30, 70), 6);
            P.ImageCentered(c, s.EmojiBitmap("1f333"), 128, 140, 270);
        }));
        s.Add("World_Flowers", P.Draw(192, 128, c =>
        {
            P.SoftEllipse(c, 96, 112, 80, 12, new SKColor(90, 50, 30, 60), 5);
            P.ImageCentered(c, s.EmojiBitmap("1f337"), 50, 66, 90, -10);
            P.ImageCentered(c, s.EmojiBitmap("1f33c"), 142, 70, 84, 8);
            // Comes last so that it lies over the two outer flowers where they meet.
            P.ImageCentered(c, s.EmojiBitmap("1f338"), 96, 56, 80);
        }));
        s.Add("World_Bench", P.Draw(256, 160, c =>
        {
            P.SoftEllipse(c, 128, 146, 110, 10, new SKColor(90, 50, 30, 60), 5);
            // The legs go first because the seat, from y 70 to 104, has to cover their tops. They
            // start at 80 and end at 144, so 40 pixels stay visible.
            using (var leg = P.Fill(Pal.SteelDark)) { c.DrawRoundRect(P.Rect(40, 80, 16, 64), 6, 6, leg); c.DrawRoundRect(P.Rect(200, 80, 16, 64), 6, 6, leg); }
            P.Block(c, P.Rect(14, 14, 228, 40), 16, Pal.Wood, rim: 5);
            P.Block(c, P.Rect(8, 70, 240, 34), 14, Pal.Wood, rim: 5);
        }));
        // The radii of 66 and 20 leave 14 pixels at the sides and 12 above and below, room for the
        // soft edge to fade before the bitmap ends.
        s.Add("World_Shadow", P.Draw(160, 64, c => P.SoftEllipse(c, 80, 32, 66, 20, new SKColor(90, 50, 30, 80), 6)));
    }

    /// <summary>
    /// Chooses the pattern by shop name; Convenience has no case of its own and takes the default.
    /// The patterns are built on 64 pixel cells, four to a side.
    /// </summary>
    private static SKBitmap Floor(Shop shop) => P.Draw(256, 256, c =>
    {
        switch (shop.Name)
        {
            case "Bakery":
                // Warm wooden planks.
                for (int i = 0; i < 4; i++)
                {
                    var r = P.Rect(0, i * 64, 256, 64);
                    using var p = P.Fill(i % 2 == 0 ? shop.FloorA : shop.FloorB);
                    c.DrawRect(r, p);
                    using var line = P.Stroke(Pal.Dark(shop.FloorB, 0.15f), 3);
                    // A 3 pixel line centred 1.5 below the plank's top stays wholly inside that
                    // plank, so the next one, painted later, cannot cut into it.
                    c.DrawLine(0, i * 64 + 1.5f, 256, i * 64 + 1.5f, line);
                    // Staggers the end joints so that they do not line up between planks: rows 0
                    // to 3 get x 40, 137, 234 and 75, the last from 331 modulo 256.
                    float seam = (i * 97 + 40) % 256;
                    c.DrawLine(seam, i * 64, seam, i * 64 + 64, line);
                    using var grain = P.Stroke(Pal.Dark(shop.FloorA, 0.06f), 2);
                    c.DrawLine(20 + i * 13, i * 64 + 24, 110 + i * 13, i * 64 + 24, grain);
                    c.DrawLine(150 - i * 9, i * 64 + 44, 230 - i * 9, i * 64 + 44, grain);
                }
                break;
            case "Candy":
                // Pink checker with little dots.
                Checker(c, shop.FloorA, shop.FloorB, 64);
                // Dots go where x + y is odd, which are the squares Checker filled with FloorB;
                // adding 32 centres them in the 64 pixel cell.
                for (int y = 0; y < 4; y++)
                for (int x = 0; x < 4; x++)
                    if ((x + y) % 2 == 1) P.Ellipse(c, x * 64 + 32, y * 64 + 32, 6, 6, Pal.Light(Pal.PinkDark, 0.45f));
                break;
            case "Wellbeing":
                // Soft green tiles with white grout.
                using (var bg = P.Fill(Pal.C("FFFFFF"))) c.DrawRect(P.Rect(0, 0, 256, 256), bg);
                // The darker tile falls where x + y is 0, 3 or 6, which makes diagonals and covers
                // 6 of the 16 tiles. Each tile is 60 wide and set in by 2, so 4 pixels of the
                // white ground show between neighbours and 2 at the borders.
                for (int y = 0; y < 4; y++)
                for (int x = 0; x < 4; x++)
                {
                    using var p = P.Fill((x + y) % 3 == 0 ? shop.FloorB : shop.FloorA);
                    c.DrawRoundRect(P.Rect(x * 64 + 2, y * 64 + 2, 60, 60), 8, 8, p);
                }
                break;
            default:
                Checker(c, shop.FloorA, shop.FloorB, 64);
                // Counts to 4 inclusive to draw both outer edges. Those lines are half outside the
                // bitmap, so 1 of their 2 pixels shows, and two tiles set side by side make up one
                // full line.
                using (var line = P.Stroke(SKColors.White.WithAlpha(140), 2))
                    for (int i = 0; i <= 4; i++) { c.DrawLine(i * 64, 0, i * 64, 256, line); c.DrawLine(0, i * 64, 256, i * 64, line); }
                break;
        }
    });

    /// <summary>
    /// The cell size must be above zero and divide 256, because the count is an integer division:
    /// 60 would give four cells and leave 16 pixels unpainted. Colour a takes the top left square,
    /// and with an even number of cells the pattern carries on across repeated tiles.
    /// </summary>
    private static void Checker(SKCanvas c, SKColor a, SKColor b, int cell)
    {
        for (int y = 0; y < 256 / cell; y++)
        for (int x = 0; x < 256 / cell; x++)
        {
            using var p = P.Fill((x + y) % 2 == 0 ? a : b);
            c.DrawRect(P.Rect(x * cell, y * cell, cell, cell), p);
        }
    }

    /// <summary>
    /// Stacks the wall from the top: striped paper down to 200, wood from 200 to 300, then skirting
    /// to 320.
    /// </summary>
    private static SKBitmap Wall(Shop shop) => P.Draw(256, 320, c =>
    {
        var paper = Pal.Light(shop.Main, 0.45f);
        using (var p = P.Fill(paper)) c.DrawRect(P.Rect(0, 0, 256, 320), p);
        using (var stripe = P.Fill(Pal.Light(shop.Main, 0.2f)))
            for (int i = 0; i < 4; i++) c.DrawRect(P.Rect(i * 64 + 8, 0, 24, 200), stripe);
        // Wainscot and skirting.
        using (var w = P.Vertical(P.Rect(0, 200, 256, 100), Pal.Wood, Pal.Mix(Pal.Wood, Pal.WoodDark, 0.4f))) c.DrawRect(P.Rect(0, 200, 256, 100), w);
        // Painted after paper and wood so that the rail, from 194 to 206, hides the seam between
        // them at 200.
        using (var rail = P.Fill(Pal.WoodDark)) { c.DrawRect(P.Rect(0, 194, 256, 12), rail); c.DrawRect(P.Rect(0, 300, 256, 20), rail); }
        // Two panels, at x 14 and 142, leave 28 pixels between them and 14 at each edge, so the
        // spacing stays even when the wall is repeated sideways.
        using (var panel = P.Stroke(Pal.Dark(Pal.Wood, 0.12f), 4))
            for (int i = 0; i < 2; i++) c.DrawRoundRect(P.Rect(i * 128 + 14, 218, 100, 66), 10, 10, panel);
    });

    private static SKBitmap Awning(Shop shop) => P.Draw(512, 176, c =>
    {
        // The strips and the top bar share one Shadowed call, which treats the awning as one shape
        // instead of eight. Its lowest point is y 152, leaving 24 pixels below for the shadow.
        P.Shadowed(c, 6, 6, _ =>
        {
            var colors = new[] { shop.Accent, SKColors.White };
            for (int i = 0; i < 8; i++)
            {
                // Even strips take the accent colour, lightened a little; odd ones are white and
                // get an amount of 0.
                var col = Pal.Light(colors[i % 2], i % 2 == 0 ? 0.15f : 0);
                using var p = P.Vertical(P.Rect(0, 0, 64, 150), Pal.Light(col, 0.2f), col);
                using var path = new SKPath();
                path.MoveTo(i * 64, 0); path.LineTo(i * 64 + 64, 0); path.LineTo(i * 64 + 64, 120);
                // The box is centred on y 120, where the straight side ends. Starting at 0
                // degrees, the right end, a sweep of 180 runs clockwise through the bottom to the
                // left end and forms the scallop; Close then draws the left side up.
                path.ArcTo(new SKRect(i * 64, 88, i * 64 + 64, 152), 0, 180, false);
                path.Close();
                c.DrawPath(path, p);
            }
            using var top = P.Fill(Pal.Dark(shop.Accent, 0.2f));
            c.DrawRoundRect(P.Rect(0, 0, 512, 18), 6, 6, top);
        });
    });

    private static SKBitmap Sign(SpriteSet s, Shop shop) => P.Draw(384, 176, c =>
    {
        // The plate goes first, then the dashed line about 20 pixels inside it, then the shop
        // emoji at the centre and two smaller ones drawn last, over anything they touch.
        P.Block(c, P.Rect(10, 8, 364, 156), 40, Pal.Cream, rim: 8);
        using var inner = P.Stroke(Pal.Light(shop.Accent, 0.3f), 5);
        inner.PathEffect = SKPathEffect.CreateDash(new[] { 12f, 9f }, 0);
        c.DrawRoundRect(P.Rect(30, 26, 324, 118), 28, 28, inner);
        P.ImageCentered(c, s.EmojiBitmap(shop.Sign), 192, 86, 120);
        P.ImageCentered(c, s.EmojiBitmap("2728"), 86, 70, 52);
        P.ImageCentered(c, s.EmojiBitmap("2728"), 300, 100, 44);
    });

    /// <summary>The board over a shop that is not open yet: the shop's sign, a lock and a gem price tag.</summary>
    private static SKBitmap SalePanel(SpriteSet s, Shop shop) => P.Draw(640, 440, c =>
    {
        // Posts.
        using (var post = P.Vertical(P.Rect(0, 200, 40, 240), Pal.Wood, Pal.WoodDark))
        { c.DrawRoundRect(P.Rect(110, 230, 40, 200), 14, 14, post); c.DrawRoundRect(P.Rect(490, 230, 40, 200), 14, 14, post); }
        // Drawn over the posts, whose tops at 230 lie behind the board. The board ends at 310 and
        // the posts at 430, so 120 pixels of post show.
        P.Block(c, P.Rect(20, 20, 600, 290), 48, Pal.Light(shop.Main, 0.1f), rim: 10);
        using var paper = P.Fill(Pal.Cream);
        c.DrawRoundRect(P.Rect(50, 48, 540, 234), 32, 32, paper);
        using var dash = P.Stroke(Pal.Light(shop.Accent, 0.2f), 6);
        dash.PathEffect = SKPathEffect.CreateDash(new[] { 16f, 12f }, 0);
        c.DrawRoundRect(P.Rect(66, 64, 508, 202), 24, 24, dash);
        P.ImageCentered(c, s.EmojiBitmap(shop.Sign), 220, 166, 170);
        P.ImageCentered(c, s.EmojiBitmap("1f512"), 410, 150, 130);
        // Follows the lock so that it lies on top of the lock's lower right corner.
        P.ImageCentered(c, s.EmojiBitmap("1f48e"), 470, 222, 64);
        // Hanging tag.
        P.Block(c, P.Rect(250, 318, 140, 80), 24, Pal.BtnYellow, rim: 6);
        // Centred on the tag: 250 + 140 / 2 = 320 and 318 + 80 / 2 = 358. Moving the tag means
        // moving this too.
        P.ImageCentered(c, s.EmojiBitmap("1f3f7"), 320, 358, 58);
    });

    private static SKBitmap Street() => P.Draw(256, 256, c =>
    {
        using (var p = P.Fill(Pal.C("E7DCCF"))) c.DrawRect(P.Rect(0, 0, 256, 256), p);
        for (int y = 0; y < 4; y++)
        for (int x = 0; x < 4; x++)
        {
            // Odd rows shift by half a 64 pixel step, which gives the running bond of paving.
            float off = y % 2 == 0 ? 0 : 32;
            // Works out to one darker stone per row, where x equals y: for instance x 2, y 2 gives
            // 14 + 6 = 20, divisible by 5.
            using var p = P.Fill((x * 7 + y * 3) % 5 == 0 ? Pal.C("DCCFBF") : Pal.C("EFE6DA"));
            c.DrawRoundRect(P.Rect(x * 64 + off - 30, y * 64 + 4, 58, 56), 12, 12, p);
            // The same stone 256 pixels further right, since -30 + 256 = 226. In even rows the
            // first stone spans -30 to 28 and is cut by the left edge; the copy puts the missing
            // part at the right edge in the same colour, so the tile repeats without a seam.
            // Copies of the other stones land outside the bitmap.
            c.DrawRoundRect(P.Rect(x * 64 + off + 226, y * 64 + 4, 58, 56), 12, 12, p);
        }
    });

    /// <summary>
    /// Paints one stand on a 320 by 288 canvas centred on x 160. The goods array must not be null.
    /// It may be empty for each kind but Jars, and Kitchen and Gumball do not read it.
    /// </summary>
    public static SKBitmap DrawStand(SpriteSet s, Shop shop, Stand kind, string[] goods) => P.Draw(320, 288, c =>
    {
        // First, so that the stand covers its middle. Its centre at y 268 is where the bodies
        // below end, apart from the table legs, which end at 264; a new kind should stand on the
        // same line.
        P.SoftEllipse(c, 160, 268, 140, 16, new SKColor(90, 50, 30, 60), 6);
        switch (kind)
        {
            case Stand.Counter:
            {
                P.Block(c, P.Rect(14, 118, 292, 150), 26, Pal.Wood, rim: 7);
                // The top overlaps the body, which begins at 118, and hides its upper edge.
                P.Block(c, P.Rect(6, 100, 308, 40), 18, Pal.Light(shop.Main, 0.1f), rim: 6);
                using (var stripe = P.Fill(Pal.Light(shop.Accent, 0.15f))) c.DrawRect(P.Rect(22, 176, 276, 18), stripe);
                // Cash register.
                P.Block(c, P.Rect(150, 40, 130, 72), 16, Pal.Steel, rim: 6);
                P.Block(c, P.Rect(166, 14, 70, 40), 10, Pal.C("7FCBA4"), rim: 5);
                using (var key = P.Fill(Pal.Light(Pal.Steel, 0.5f)))
                    for (int i = 0; i < 3; i++) for (int j = 0; j < 2; j++) c.DrawRoundRect(P.Rect(168 + i * 34, 66 + j * 18, 26, 12), 4, 4, key);
                // A counter shows the first entry and ignores the rest; the length check lets an
                // empty array through.
                if (goods.Length > 0) P.ImageCentered(c, s.EmojiBitmap(goods[0]), 80, 74, 76, -8);
                break;
            }
            case Stand.Island:
            {
                P.Block(c, P.Rect(18, 140, 284, 128), 40, Pal.Light(shop.Main, 0.05f), rim: 7);
                P.Block(c, P.Rect(8, 118, 304, 44), 22, Pal.Wood, rim: 6);
                // Placed after the slab so that the goods overlap its upper edge and seem to stand
                // on it.
                Goods(s, c, goods, 160, 82, 92, 96);
                break;
            }
            case Stand.Kitchen:
            {
                // Backsplash with tiles and a hood rail.
                P.Block(c, P.Rect(18, 14, 284, 76), 16, Pal.Light(shop.Main, 0.4f), rim: 5, shadow: false, gloss: false);
                // Tiles are 37 wide at steps of 45, so 8 pixels separate them and the sixth ends
                // at 292, inside the backsplash that ends at 302.
                using (var tile = P.Fill(SKColors.White.WithAlpha(200)))
                    for (int i = 0; i < 6; i++) c.DrawRoundRect(P.Rect(30 + i * 45, 26, 37, 37), 8, 8, tile);
                using (var hook = P.Fill(Pal.SteelDark)) c.DrawRoundRect(P.Rect(40, 64, 240, 8), 4, 4, hook);
                P.Block(c, P.Rect(10, 96, 300, 172), 26, Pal.Light(shop.Main, 0.15f), rim: 7);
                // The steel top spans 80 to 122 and is painted late to cover both the foot of the
                // backsplash at 90 and the top of the cabinet at 96.
                P.Block(c, P.Rect(4, 80, 312, 42), 16, Pal.Steel, rim: 6);
                using (var door = P.Stroke(Pal.Dark(shop.Main, 0.18f), 5))
                { c.DrawRoundRect(P.Rect(32, 140, 120, 108), 16, 16, door); c.DrawRoundRect(P.Rect(168, 140, 120, 108), 16, 16, door); }
                // The knobs sit 22 pixels either side of the centre, x 160, and so 14 inside the
                // meeting edges of the two doors.
                using (var knob = P.Fill(Pal.SteelDark)) { c.DrawCircle(138, 192, 7, knob); c.DrawCircle(182, 192, 7, knob); }
                break;
            }
            case Stand.Basket:
            {
                // Wooden crate stand with tilted baskets.
                P.Block(c, P.Rect(24, 150, 272, 118), 22, Pal.Wood, rim: 7);
                using (var slat = P.Stroke(Pal.Dark(Pal.Wood, 0.12f), 5)) { c.DrawLine(36, 190, 284, 190, slat); c.DrawLine(36, 226, 284, 226, slat); }
                for (int i = 0; i < 3; i++)
                {
                    // Baskets start at 20, 116 and 212, which puts their centres at 64, 160 and
                    // 256. Goods below uses the same step of 96 round 160, so three goods land one
                    // per basket; change both steps together.
                    float x = 20 + i * 96;
                    P.Block(c, P.Rect(x, 110, 88, 56), 20, Pal.Light(shop.Main, 0.1f), rim: 5);
                }
                Goods(s, c, goods, 160, 96, 96, 96);
                break;
            }
            case Stand.Fridge:
            {
                P.Block(c, P.Rect(24, 10, 272, 258), 30, Pal.Light(shop.Main, 0.25f), rim: 8);
                var glass = P.Rect(44, 30, 232, 190);
                using (var g = P.Vertical(glass, Pal.C("E9F7FD"), Pal.C("CBEAF6"))) c.DrawRoundRect(glass, 18, 18, g);
                using (var shelf = P.Stroke(Pal.Light(Pal.SkyDark, 0.3f), 4)) { c.DrawLine(52, 118, 268, 118, shelf); c.DrawLine(52, 206, 268, 206, shelf); }
                Goods(s, c, goods, 160, 76, 70, 72);
                // The lower row shows the goods in reverse so that the two rows differ. The
                // reversal works on a new array, which leaves the shared one in Zones in its
                // order. Centres at 76 and 166 with size 72 end at 112 and 202, just above the
                // shelf lines at 118 and 206.
                Goods(s, c, goods.Reverse().ToArray(), 160, 166, 70, 72);
                // A translucent streak over the goods makes them look as if they were behind
                // glass.
                using (var hi = P.Fill(SKColors.White.WithAlpha(110))) c.DrawRoundRect(P.Rect(58, 38, 16, 160), 8, 8, hi);
                P.Block(c, P.Rect(70, 232, 180, 24), 12, Pal.Dark(shop.Main, 0.12f), rim: 4, shadow: false);
                break;
            }
            case Stand.Shelf:
            {
                P.Block(c, P.Rect(20, 16, 280, 252), 24, Pal.Wood, rim: 8);
                using (var back = P.Fill(Pal.Light(shop.Main, 0.35f))) c.DrawRoundRect(P.Rect(38, 32, 244, 220), 14, 14, back);
                using (var board = P.Fill(Pal.WoodDark))
                { c.DrawRoundRect(P.Rect(32, 124, 256, 12), 6, 6, board); c.DrawRoundRect(P.Rect(32, 238, 256, 14), 6, 6, board); }
                // Centre 84 plus half of 78 is 123, one pixel above the board at 124; the second
                // row ends at 237, above the board at 238. A change of size needs new centres.
                Goods(s, c, goods, 160, 84, 72, 78);
                Goods(s, c, goods.Reverse().ToArray(), 160, 198, 72, 78);
                break;
            }
            case Stand.Case:
            {
                P.Block(c, P.Rect(16, 150, 288, 118), 24, Pal.Light(shop.Main, 0.05f), rim: 7);
                var glass = P.Rect(24, 56, 272, 110);
                // The glass fill lies behind the goods, while the highlight comes after them;
                // together they place the goods inside the case.
                using (var g = P.Fill(Pal.C("E3F4FB").WithAlpha(210))) c.DrawRoundRect(glass, 28, 28, g);
                using (var rim = P.Stroke(Pal.SteelDark, 5)) c.DrawRoundRect(glass, 28, 28, rim);
                Goods(s, c, goods, 160, 120, 84, 84);
                using (var hi = P.Fill(SKColors.White.WithAlpha(130))) c.DrawRoundRect(P.Rect(44, 66, 120, 12), 6, 6, hi);
                using (var stripe = P.Fill(Pal.Light(shop.Accent, 0.2f))) c.DrawRect(P.Rect(30, 200, 260, 16), stripe);
                break;
            }
            case Stand.Table:
            {
                using (var leg = P.Fill(Pal.WoodDark)) { c.DrawRoundRect(P.Rect(44, 160, 20, 104), 8, 8, leg); c.DrawRoundRect(P.Rect(256, 160, 20, 104), 8, 8, leg); }
                P.Block(c, P.Rect(14, 134, 292, 48), 22, Pal.Wood, rim: 6);
                // Scalloped cloth.
                using (var cloth = P.Fill(Pal.Light(shop.Main, 0.1f)))
                {
                    c.DrawRect(P.Rect(20, 150, 280, 30), cloth);
                    // Seven circles of radius 20 at steps of 40 just touch and span 20 to 300, the
                    // width of the cloth. Their centres lie on its lower edge, y 180, so the lower
                    // halves hang out as scallops.
                    for (int i = 0; i < 7; i++) c.DrawCircle(40 + i * 40, 180, 20, cloth);
                }
                Goods(s, c, goods, 160, 96, 92, 96);
                break;
            }
            case Stand.Jars:
            {
                P.Block(c, P.Rect(20, 170, 280, 98), 22, Pal.Light(shop.Main, 0.0f), rim: 7);
                for (int i = 0; i < 3; i++)
                {
                    float x = 32 + i * 88;
                    var jar = P.Rect(x, 56, 80, 116);
                    using (var g = P.Fill(Pal.C("F4FBFF").WithAlpha(200))) c.DrawRoundRect(jar, 26, 26, g);
                    // Each jar shows its own entry low down and the next one above it, wrapping at
                    // the end: goods a, b, c give a with b, b with c, c with a. The modulo needs
                    // at least one entry, since a length of zero would throw.
                    using (var g1 = s.EmojiPicture(goods[i % goods.Length])) P.ImageCentered(c, g1, x + 40, 122, 62);
                    using (var g2 = s.EmojiPicture(goods[(i + 1) % goods.Length])) P.ImageCentered(c, g2, x + 40, 92, 48, 20);
                    using (var rim = P.Stroke(Pal.C("C9DCE6"), 4)) c.DrawRoundRect(jar, 26, 26, rim);
                    // The lid, from y 42 to 64, is drawn after the jar's outline to cover its top
                    // edge at 56.
                    P.Block(c, P.Rect(x + 8, 42, 64, 22), 10, shop.Accent, rim: 4, shadow: false);
                }
                break;
            }
            case Stand.Gumball:
            {
                P.Block(c, P.Rect(110, 180, 100, 88), 20, Pal.BtnRed, rim: 7);
                P.Block(c, P.Rect(136, 204, 48, 28), 10, Pal.Steel, rim: 4, shadow: false);
                using (var globe = P.Radial(new SKPoint(140, 80), 110, SKColors.White.WithAlpha(230), Pal.C("E5F5FC").WithAlpha(220)))
                    c.DrawCircle(160, 104, 86, globe);
                var rnd = new Rng(7);
                var cols = new[] { Pal.BtnRed, Pal.BtnYellow, Pal.BtnBlue, Pal.BtnGreen, Pal.PinkDark, Pal.Lavender };
                for (int i = 0; i < 26; i++)
                {
                    // The square root spreads the balls evenly over the area instead of crowding
                    // the middle: a draw of 0.25 gives radius 32, half of 64, and that inner
                    // circle holds a quarter of the area.
                    double a = rnd.Next() * Math.PI * 2, r = Math.Sqrt(rnd.Next()) * 64;
                    // The pile is flattened to 0.7 and centred 14 below the globe's centre, so it
                    // looks settled. The lowest ball reaches about 177 and the widest 78 from the
                    // middle, inside the globe's radius of 86.
                    float x = 160 + (float)(Math.Cos(a) * r), y = 118 + (float)(Math.Sin(a) * r * 0.7);
                    P.Block(c, P.Rect(x - 14, y - 14, 28, 28), 14, cols[i % cols.Length], rim: 2, shadow: false);
                }
                using (var rim = P.Stroke(Pal.C("C9DCE6"), 5)) c.DrawCircle(160, 104, 86, rim);
                P.Block(c, P.Rect(140, 8, 40, 22), 10, Pal.BtnRed, rim: 4);
                break;
            }
        }
    });

    /// <summary>
    /// Sets the goods in a row centred on cx, all at height cy; an empty array draws nothing.
    /// </summary>
    private static void Goods(SpriteSet s, SKCanvas c, string[] goods, float cx, float cy, float spacing, float size)
    {
        if (goods.Length == 0) return;
        for (int i = 0; i < goods.Length; i++)
        {
            // Counts steps from the middle of the row. With cx 160 and spacing 96, three goods
            // land on 64, 160 and 256, and two on 112 and 208; dividing by 2f keeps the half step
            // that integer division would lose.
            float x = cx + (i - (goods.Length - 1) / 2f) * spacing;
            // Entries may carry a suffix after the code, as in 1f36e~h=-35,s=1.3, and go to
            // EmojiPicture whole. The picture is disposed after each round, so it must be drawn
            // before the round ends.
            using var pic = s.EmojiPicture(goods[i]);
            // The tilt turns on index 1: three goods get -6, 0 and 6 degrees, while a single one
            // leans by -6.
            P.ImageCentered(c, pic, x, cy, size, (i - 1) * 6);
        }
    }
}
