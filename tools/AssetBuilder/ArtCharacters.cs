using SkiaSharp;

namespace AssetBuilder;

/// <summary>Body parts of the worker and the customers, and the worker's costume pieces.</summary>
public static class ArtCharacters
{
    /// <summary>Pixels per skeleton unit of the character art (drawn at twice the world density for zooming in).</summary>
    public const float ArtPpu = 200f;

    public sealed record Customer(string Name, string Emoji, SKColor Shirt, SKColor Skin);

    public static readonly Customer[] Customers =
    {
        new("Frog", "1f438", Pal.C("FFD98A"), Pal.C("8FDB8A")),
        new("Puppy", "1f436", Pal.C("9FD3F5"), Pal.C("F1C58E")),
        new("Rabbit", "1f430", Pal.C("FFB8CF"), Pal.C("F4EDE8")),
        new("Cat", "1f431", Pal.C("C9B6F2"), Pal.C("F7CF8C")),
    };

    public static readonly SKColor Bear = Pal.C("B98262");
    public static readonly SKColor BearLight = Pal.C("E8BE98");

    public enum Part { Head, Body, Hand }

    /// <summary>Costume designs (the costume table's types): part, emoji and where a head piece sits.</summary>
    public static readonly (string Type, Part Part, string Emoji)[] Costumes =
    {
        ("Head_Cap", Part.Head, "1f9e2"),
        ("Head_Beanie", Part.Head, "1f393"),
        ("Head_Farmer", Part.Head, "1f452"),
        ("Head_Glass", Part.Head, "1f453"),
        ("Head_RabbitHat", Part.Head, "1f430"),
        ("Head_JeanHat", Part.Head, "1f3a9"),
        ("Head_Sunglass", Part.Head, "1f576"),
        ("Body_Cashier", Part.Body, "1f454"),
        ("Body_Farmer", Part.Body, "1f9ba"),
        ("Body_Jacket", Part.Body, "1f9e5"),
        ("Body_Jean", Part.Body, "1f456"),
        ("Body_Monami", Part.Body, "1f97c"),
        ("Body_Rabbit", Part.Body, "1f458"),
        ("Body_WTshirts", Part.Body, "1f455"),
        ("Hand_Flower", Part.Hand, "1f337"),
        ("Hand_Hotsix", Part.Hand, "1f96b"),
        ("Hand_Note", Part.Hand, "1f4d2"),
        ("Hand_Pencil", Part.Hand, "270f"),
        ("Hand_Phone", Part.Hand, "1f4f1"),
        ("Hand_Rabbit", Part.Hand, "1f407"),
        ("Hand_Wallet", Part.Hand, "1f45b"),
    };

    public static void Build(SpriteSet s)
    {
        // Worker: a bear in an apron.
        s.AddEmoji("Worker_Head", "1f43b", 192);
        s.Add("Worker_Body", Torso(Bear, apron: true));
        s.Add("Worker_LArm", Arm(Bear, BearLight));
        s.Add("Worker_RArm", Arm(Bear, BearLight));
        s.Add("Worker_Foot", Foot(Pal.Dark(Bear, 0.15f)));

        foreach (var cu in Customers)
        {
            s.AddEmoji($"Customer_{cu.Name}_Head", cu.Emoji, 192);
            s.Add($"Customer_{cu.Name}_Body", Torso(cu.Shirt, apron: false));
            s.Add($"Customer_{cu.Name}_Arm", Arm(cu.Shirt, cu.Skin));
            s.Add($"Customer_{cu.Name}_Foot", Foot(Pal.Dark(cu.Skin, 0.2f)));
        }
        s.Add("Creature_Shadow", P.Draw(160, 56, c => P.SoftEllipse(c, 80, 28, 64, 16, new SKColor(90, 50, 30, 85), 5)));

        // Costume pieces: the icon (also the head and hand attachment) and, for clothes, a torso and two sleeves.
        foreach (var (type, part, emoji) in Costumes)
        {
            s.AddEmoji("Costume_" + type, emoji, 128);
            if (part != Part.Body) continue;
            var src = s.EmojiBitmap(emoji);
            var color = Pal.Light(P.AverageColor(src), 0.2f);
            var name = Suffix(type);
            s.Add($"Worker_Body_{name}", Torso(color, apron: false, badge: src));
            s.Add($"Worker_LArm_{name}", Arm(color, BearLight));
            s.Add($"Worker_RArm_{name}", Arm(color, BearLight));
        }
    }

    /// <summary>"Body_Cashier" → "Cashier".</summary>
    public static string Suffix(string type) => type[(type.IndexOf('_') + 1)..];

    /// <summary>A rounded torso, 0.8 × 0.7 units.</summary>
    private static SKBitmap Torso(SKColor color, bool apron, SKBitmap? badge = null) => P.Draw(168, 148, c =>
    {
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
        P.Block(c, P.Rect(6, 4, 40, 70), 20, sleeve, rim: 4, gloss: false);
        P.Block(c, P.Rect(4, 52, 44, 40), 20, paw, rim: 4);
    });

    private static SKBitmap Foot(SKColor color) => P.Draw(64, 40, c => P.Block(c, P.Rect(4, 4, 56, 30), 15, color, rim: 3));
}
