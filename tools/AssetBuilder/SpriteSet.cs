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
    public SpriteDef AddEmoji(string name, string codepoint, int size)
    {
        var stem = _emoji.Resolve(codepoint);
        var id = $"emoji:{stem}@{size}";
        if (!_images.TryGetValue(id, out var img))
        {
            img = new SpriteImage { Id = id, Bitmap = P.Resize(_emoji.Get(stem), size, size), Group = "" };
            _images.Add(id, img);
        }
        if (_sprites.TryGetValue(name, out var existing))
        {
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
        if (_sprites.ContainsKey(name)) return;
        var t = _sprites[target];
        _sprites.Add(name, t with { Name = name });
    }

    public SKBitmap EmojiBitmap(string codepoint) => _emoji.Get(codepoint);
}
