/*
 * Builds the sprites of the workers, the customers and the worker's costume pieces and adds them
 * to a SpriteSet. Build goes through the Bears, Customers and Costumes tables in turn: heads come
 * from emoji sources, while bodies, arms and feet are drawn by Torso, Arm and Foot in colours
 * taken from the row or its picture. DrawPiece supplies the costume pictures marked "draw:". Names
 * from the tables become part of the sprite keys, so renaming an entry changes the keys it is
 * stored under.
 */
using SkiaSharp;

namespace AssetBuilder;

/// <summary>Body parts of the worker and the customers, and the worker's costume pieces.</summary>
public static class ArtCharacters
{
    /// <summary>Pixels per skeleton unit of the character art (drawn at twice the world density for zooming in).</summary>
    public const float ArtPpu = 200f;

    /// <summary>
    /// Shirt colours the torso and sleeves, Skin the paws and, darkened, the feet; Emoji is the
    /// source for the head.
    /// </summary>
    public sealed record Customer(string Name, string Emoji, SKColor Shirt, SKColor Skin);

    public static readonly Customer[] Customers =
    {
        new("Frog", "1f438", Pal.C("FFD98A"), Pal.C("8FDB8A")),
        new("Puppy", "1f436", Pal.C("9FD3F5"), Pal.C("F1C58E")),
        new("Rabbit", "1f430", Pal.C("FFB8CF"), Pal.C("F4EDE8")),
        new("Cat", "1f431", Pal.C("C9B6F2"), Pal.C("F7CF8C")),
    };

    /// <summary>
    /// Bear and BearLight have to stay above Bears: static fields are initialised in textual order,
    /// so a later declaration would put an empty colour into that table.
    /// </summary>
    public static readonly SKColor Bear = Pal.C("B98262");
    public static readonly SKColor BearLight = Pal.C("E8BE98");

    public enum Part { Head, Body, Hand }

    /// <summary>The three worker bears: sprite prefix, head emoji, fur and paw colours.</summary>
    public static readonly (string Name, string Head, SKColor Fur, SKColor Paw)[] Bears =
    {
        ("Bear1", "1f43b", Bear, BearLight),
        ("Bear2", "1f43b~h=14,s=0.75,v=0.24", Pal.C("E2AE72"), Pal.C("F8DDB2")),
        ("Bear3", "1f43c", Pal.C("5C5560"), Pal.C("F4F0EC")),
    };

    /// <summary>
    /// Costume designs in the costume table's type order: the table's name for the design (keys
    /// "CostumeIcon_{Name}_{Part}" and attachments "Costume_{Name}_{Part}"), the part and the picture
    /// (an emoji source, or "draw:" for a piece drawn here).
    /// </summary>
    public static readonly (string Name, Part Part, string Emoji)[] Costumes =
    {
        ("Cap", Part.Head, "1f9e2"),
        ("Beanie", Part.Head, "draw:Beanie"),
        ("Farmer", Part.Head, "1f452"),
        ("Glass", Part.Head, "1f453"),
        ("RabbitHat", Part.Head, "draw:BunnyEars"),
        ("JeanHat", Part.Head, "draw:BucketHat"),
        ("Sunglass", Part.Head, "1f576"),
        ("Cashier", Part.Body, "1f454"),
        ("Farmer", Part.Body, "1f456"),
        ("Jacket", Part.Body, "1f9e5~h=75,s=0.9"),
        ("Jean", Part.Body, "1f9e5~h=180,s=0.8,v=0.05"),
        ("PenTee", Part.Body, "1f455~s=0,v=0.2+270f"),
        ("Rabbit", Part.Body, "1f97c+1f430"),
        ("WhiteTee", Part.Body, "1f455~s=0,v=0.25"),
        ("Flower", Part.Hand, "1f490"),
        ("EnergyDrink", Part.Hand, "1f96b~h=-150,s=1.2"),
        ("Note", Part.Hand, "1f5d2"),
        ("Pencil", Part.Hand, "270f"),
        ("Phone", Part.Hand, "1f4f1"),
        ("Rabbit", Part.Hand, "1f407"),
        ("Wallet", Part.Hand, "1f45b~h=-160,s=0.6,v=-0.05"),
    };

    /// <summary>
    /// The part belongs in the key because designs share names: Rabbit gives both
    /// CostumeIcon_Rabbit_Body and CostumeIcon_Rabbit_Hand.
    /// </summary>
    public static string Icon(string name, Part part) => $"CostumeIcon_{name}_{part}";
    public static string Attachment(string name, Part part) => $"Costume_{name}_{part}";

    public static void Build(SpriteSet s)
    {
        // Workers: three bears in aprons.
        foreach (var (name, head, fur, paw) in Bears)
        {
            s.AddEmoji($"{name}_Head", head, 192);
            s.Add($"{name}_Body", Torso(fur, apron: true));
            s.Add($"{name}_Arm", Arm(fur, paw));
            s.Add($"{name}_Foot", Foot(Pal.Dark(fur, 0.15f)));
        }

        foreach (var cu in Customers)
        {
            s.AddEmoji($"Customer_{cu.Name}_Head", cu.Emoji, 192);
            s.Add($"Customer_{cu.Name}_Body", Torso(cu.Shirt, apron: false));
            s.Add($"Customer_{cu.Name}_Arm", Arm(cu.Shirt, cu.Skin));
            s.Add($"Customer_{cu.Name}_Foot", Foot(Pal.Dark(cu.Skin, 0.2f)));
        }
        // Centred on the canvas; radii of 64 and 16 leave 16 pixels at the sides and 12 above and
        // below for the soft edge.
        s.Add("Creature_Shadow", P.Draw(160, 56, c => P.SoftEllipse(c, 80, 28, 64, 16, new SKColor(90, 50, 30, 85), 5)));

        // Costume pieces: the icon (also the head and hand attachment) and, for clothes, a torso and two sleeves.
        foreach (var (name, part, emoji) in Costumes)
        {
            var icon = Icon(name, part);
            SKBitmap picture;
            if (emoji.StartsWith("draw:", StringComparison.Ordinal))
            {
                // Cuts off the five characters of the prefix, so "draw:Beanie" asks for Beanie.
                // The 256-pixel picture is kept for the steps below, while the icon is scaled to
                // 128 like the emoji ones.
                picture = DrawPiece(emoji[5..]);
                s.Add(icon, P.Resize(picture, 128, 128));
            }
            else
            {
                s.AddEmoji(icon, emoji, 128);
                picture = s.EmojiPicture(emoji);
            }
            if (part == Part.Body)
            {
                // The garment takes its colour from its own picture: the average, lightened, which
                // also dyes both sleeves.
                var color = Pal.Light(P.AverageColor(picture), 0.2f);
                s.Add($"Worker_Body_{name}", Torso(color, apron: false, badge: picture));
                s.Add($"Worker_LArm_{name}", Arm(color, BearLight));
                s.Add($"Worker_RArm_{name}", Arm(color, BearLight));
            }
            // Disposed last, since AverageColor reads the picture and Torso draws it as the badge.
            picture.Dispose();
        }
    }

    /// <summary>Head pieces that no emoji shows.</summary>
    private static SKBitmap DrawPiece(string name) => P.Draw(256, 256, c =>
    {
        switch (name)
        {
            case "Beanie":
            {
                var wool = Pal.C("FF9E8E");
                // SKRect takes left, top, right, bottom but P.Rect takes left, top, width, height,
                // so both span x 30 to 226. The arc sweeps 180 degrees from the left, which gives
                // the upper half of the oval, from y 60 to 155.
                using (var dome = P.Vertical(P.Rect(30, 60, 196, 150), Pal.Light(wool, 0.25f), wool))
                    c.DrawArc(new SKRect(30, 60, 226, 250), 180, 180, true, dome);
                // Seven ribs, 23 pixels apart, run from x 60 to 198. The first and last start at y
                // 130 rather than 110, where the dome falls away.
                using (var rib = P.Stroke(Pal.Dark(wool, 0.12f), 6))
                    for (int i = 0; i < 7; i++) c.DrawLine(60 + i * 23, 110 - (i == 0 || i == 6 ? -20 : 0), 60 + i * 23, 150, rib);
                // Drawn after the dome and ribs to cover their lower ends, at y 155 and 150.
                P.Block(c, P.Rect(22, 140, 212, 56), 26, Pal.C("FFE08A"), rim: 6);
                P.Block(c, P.Rect(96, 14, 64, 64), 32, SKColors.White, rim: 5);
                break;
            }
            case "BucketHat":
            {
                var denim = Pal.C("7FA8D8");
                // The brim comes first, so the crown overlaps it from y 150 to 180.
                P.Block(c, P.Rect(10, 150, 236, 60), 30, Pal.Dark(denim, 0.08f), rim: 6);
                P.Block(c, P.Rect(50, 60, 156, 120), 50, denim, rim: 6);
                using var stitch = P.Stroke(Pal.C("FFE9B0"), 4);
                stitch.PathEffect = SKPathEffect.CreateDash(new[] { 10f, 8f }, 0);
                c.DrawLine(60, 150, 196, 150, stitch);
                c.DrawRoundRect(P.Rect(30, 168, 196, 28), 14, 14, stitch);
                break;
            }
            case "BunnyEars":
            {
                foreach (var (x, rot) in new[] { (84f, -12f), (172f, 12f) })
                {
                    // Each ear leans outwards about a point near its foot, (x, 190). Without Save
                    // and Restore the second ear and the band would also carry the earlier turns.
                    c.Save();
                    c.RotateDegrees(rot, x, 190);
                    P.Block(c, P.Rect(x - 34, 20, 68, 190), 34, SKColors.White, rim: 5);
                    using var inner = P.Fill(Pal.Pink);
                    c.DrawRoundRect(P.Rect(x - 18, 44, 36, 140), 18, 18, inner);
                    c.Restore();
                }
                P.Block(c, P.Rect(30, 180, 196, 40), 20, Pal.PinkDark, rim: 5);
                break;
            }
            // A "draw:" name without a case here stops the build instead of giving a blank icon.
            default: throw new BuildException("unknown piece " + name);
        }
    });

    /// <summary>A rounded torso, 0.8 × 0.7 units.</summary>
    private static SKBitmap Torso(SKColor color, bool apron, SKBitmap? badge = null) => P.Draw(168, 148, c =>
    {
        // At ArtPpu the 168 × 148 canvas is 0.84 × 0.74 units, and this block 0.76 × 0.68.
        var r = P.Rect(8, 6, 152, 136);
        using var path = new SKPath();
        path.AddRoundRect(new SKRoundRect(r, 56, 56));
        P.Block(c, r, 60, color, rim: 6);
        if (apron)
        {
            using var ap = P.Vertical(P.Rect(40, 30, 88, 110), Pal.Cream, Pal.CreamDark);
            c.DrawRoundRect(P.Rect(40, 34, 88, 104), 26, 26, ap);
            using var pocket = P.Stroke(Pal.Light(Pal.Coral, 0.1f), 5);
            c.DrawRoundRect(P.Rect(60, 82, 48, 30), 10, 10, pocket);
            using var strap = P.Stroke(Pal.Cream, 8);
            c.DrawLine(48, 36, 36, 14, strap); c.DrawLine(120, 36, 132, 14, strap);
        }
        if (badge != null) P.ImageCentered(c, badge, 84, 80, 92);
    });

    /// <summary>An arm hanging down from its shoulder: sleeve on top, a round paw below. 0.24 × 0.46 units.</summary>
    private static SKBitmap Arm(SKColor sleeve, SKColor paw) => P.Draw(52, 96, c =>
    {
        // The sleeve reaches y 74 and the paw starts at 52, so the paw, drawn second, covers the
        // cuff and no gap shows at the wrist.
        P.Block(c, P.Rect(6, 4, 40, 70), 20, sleeve, rim: 4, gloss: false);
        P.Block(c, P.Rect(4, 52, 44, 40), 20, paw, rim: 4);
    });

    /// <summary>
    /// The block measures 56 × 30 pixels, which is 0.28 × 0.15 units at ArtPpu.
    /// </summary>
    private static SKBitmap Foot(SKColor color) => P.Draw(64, 40, c => P.Block(c, P.Rect(4, 4, 56, 30), 15, color, rim: 3));
}
