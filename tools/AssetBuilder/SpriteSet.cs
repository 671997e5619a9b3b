/*
 * Keeps two tables for the build: pictures by image id, and named sprites that each point to one
 * picture with a pivot and border. Add stores a picture under the sprite's own name, AddEmoji lets
 * many names share one picture, and Alias adds a name without adding a picture. Emoji pictures are
 * made by EmojiPicture, which composes one or two results of Variant, and Variant recolours
 * through ColorMatrix. A sprite must be registered before an alias can point to it.
 */
using SkiaSharp;

namespace AssetBuilder;

/// <summary>Collects every named sprite of the build, drawn or taken from the emoji package.</summary>
public sealed class SpriteSet
{
    private readonly Dictionary<string, SpriteImage> _images = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteDef> _sprites = new(StringComparer.Ordinal);
    private readonly EmojiSource _emoji;

    /// <summary>Multi-sprite assets: key → sprite names in index order.</summary>
    public SortedDictionary<string, string[]> Groups { get; } = new(StringComparer.Ordinal);

    public SpriteSet(EmojiSource emoji) => _emoji = emoji;

    public EmojiSource Emoji => _emoji;
    public IEnumerable<SpriteImage> Images => _images.Values;
    public IReadOnlyDictionary<string, SpriteDef> Sprites => _sprites;
    public bool Has(string name) => _sprites.ContainsKey(name);

    public SpriteDef Add(string name, SKBitmap bmp, float pivotX = 0.5f, float pivotY = 0.5f, int[]? border = null,
        string group = "")
    {
        if (_sprites.ContainsKey(name)) throw new BuildException($"Sprite '{name}' is made twice.");
        var img = new SpriteImage { Id = name, Bitmap = bmp, Group = group };
        _images.Add(img.Id, img);
        var def = new SpriteDef(name, img, pivotX, pivotY, border);
        _sprites.Add(name, def);
        return def;
    }

    /// <summary>A nine-slice sprite with one border width on all sides.</summary>
    public SpriteDef AddNine(string name, SKBitmap bmp, int border) => Add(name, bmp, border: new[] { border, border, border, border });

    public SpriteDef AddNine(string name, SKBitmap bmp, int l, int t, int r, int b) => Add(name, bmp, border: new[] { l, t, r, b });

    /// <summary>An emoji sprite; pictures of the same code point and size are packed once.</summary>
    public SpriteDef AddEmoji(string name, string source, int size)
    {
        // The id uses the source text as written, so 1f36a at size 64 is emoji:1f36a@64 for each
        // name that asks for it. The same operations in another order, such as h=5,s=2 and
        // s=2,h=5, count as two pictures.
        var id = $"emoji:{source}@{size}";
        if (!_images.TryGetValue(id, out var img))
        {
            img = new SpriteImage { Id = id, Bitmap = P.Resize(EmojiPicture(source), size, size), Group = "" };
            _images.Add(id, img);
        }
        if (_sprites.TryGetValue(name, out var existing))
        {
            // Repeating a name with the same picture returns the first definition, whereas Add
            // throws on a repeated name.
            if (existing.Image == img) return existing;
            throw new BuildException($"Sprite '{name}' is mapped twice to different pictures.");
        }
        var def = new SpriteDef(name, img);
        _sprites.Add(name, def);
        return def;
    }

    /// <summary>Another name for a sprite that already exists (same region, same pivot and border).</summary>
    public void Alias(string name, string target)
    {
        // The first owner of a name keeps it, and the target is then not looked up. For a new
        // name, a missing target throws.
        if (_sprites.ContainsKey(name)) return;
        var t = _sprites[target];
        _sprites.Add(name, t with { Name = name });
    }

    public SKBitmap EmojiBitmap(string codepoint) => _emoji.Get(codepoint);

    /// <summary>
    /// A 256 px picture from an emoji source: "1f36a" (a code point), "1f36a~h=-60,s=0.8,v=0.1,tint=FFC0DA"
    /// (hue turn in degrees, saturation factor, brightness shift, multiply tint) or "A+B" (B in front of A,
    /// smaller, at the upper right).
    /// </summary>
    public SKBitmap EmojiPicture(string source)
    {
        // The split comes before operations are read, so each half may carry its own list, as in
        // 1f36a~h=40+1f353. A number in a list therefore cannot have a leading plus sign.
        var parts = source.Split('+');
        if (parts.Length == 1) return Variant(parts[0]);
        return P.Draw(256, 256, c =>
        {
            using var back = Variant(parts[0]);
            using var front = Variant(parts[1]);
            P.Image(c, back, new SKRect(0, 36, 210, 246));
            P.Shadowed(c, 4, 4, _ => P.Image(c, front, new SKRect(112, 6, 254, 148)));
        });
    }

    private SKBitmap Variant(string source)
    {
        var cut = source.IndexOf('~');
        var src = _emoji.Get(cut < 0 ? source : source[..cut]);
        // The caller owns the result: EmojiPicture disposes both halves, so the bitmap from _emoji
        // is copied instead of being passed on.
        if (cut < 0) return src.Copy();
        float hue = 0, sat = 1, val = 0;
        SKColor? tint = null;
        foreach (var op in source[(cut + 1)..].Split(','))
        {
            var kv = op.Split('=');
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            switch (kv[0])
            {
                case "h": hue = float.Parse(kv[1], inv); break;
                case "s": sat = float.Parse(kv[1], inv); break;
                case "v": val = float.Parse(kv[1], inv); break;
                case "tint": tint = SKColor.Parse(kv[1]); break;
                default: throw new BuildException($"unknown emoji operation '{op}' in {source}");
            }
        }
        using var filter = SKColorFilter.CreateColorMatrix(ColorMatrix(hue, sat, val, tint));
        return P.Draw(src.Width, src.Height, c =>
        {
            using var paint = new SKPaint { ColorFilter = filter };
            c.DrawBitmap(src, 0, 0, paint);
        });
    }

    /// <summary>Hue rotation, saturation and brightness as one 4×5 colour matrix (then an optional tint).</summary>
    private static float[] ColorMatrix(float hueDeg, float sat, float val, SKColor? tint)
    {
        double a = hueDeg * Math.PI / 180, cos = Math.Cos(a), sin = Math.Sin(a);
        const double lr = 0.213, lg = 0.715, lb = 0.072;
        // The weights sum to 1 and so does each row here, so greys keep their value at any angle.
        // At 0 degrees this is the identity.
        var h = new double[9]
        {
            lr + cos * (1 - lr) + sin * -lr, lg + cos * -lg + sin * -lg, lb + cos * -lb + sin * (1 - lb),
            lr + cos * -lr + sin * 0.143, lg + cos * (1 - lg) + sin * 0.140, lb + cos * -lb + sin * -0.283,
            lr + cos * -lr + sin * -(1 - lr), lg + cos * -lg + sin * lg, lb + cos * (1 - lb) + sin * lb,
        };
        // With sat 1 this is the identity; with sat 0 the rows are equal, which gives grey.
        var sm = new double[9]
        {
            lr * (1 - sat) + sat, lg * (1 - sat), lb * (1 - sat),
            lr * (1 - sat), lg * (1 - sat) + sat, lb * (1 - sat),
            lr * (1 - sat), lg * (1 - sat), lb * (1 - sat) + sat,
        };
        // The product is sm times h, so the hue is turned first and the saturation is applied to
        // the result.
        var m = new double[9];
        for (int r = 0; r < 3; r++)
        for (int col = 0; col < 3; col++)
            m[r * 3 + col] = sm[r * 3] * h[col] + sm[r * 3 + 1] * h[3 + col] + sm[r * 3 + 2] * h[6 + col];
        var t = tint ?? SKColors.White;
        double[] tm = { t.Red / 255.0, t.Green / 255.0, t.Blue / 255.0 };
        var result = new float[20];
        for (int r = 0; r < 3; r++)
        {
            // The tint scales whole output rows. FFC0DA multiplies the green row by 192 / 255 =
            // 0.753, so v=0.1 adds 0.0753 to green but the full 0.1 to red.
            for (int col = 0; col < 3; col++) result[r * 5 + col] = (float)(m[r * 3 + col] * tm[r]);
            result[r * 5 + 4] = (float)(val * tm[r]);
        }
        // Alpha passes through unchanged.
        result[18] = 1;
        return result;
    }
}
