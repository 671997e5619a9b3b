using Engine.Assets;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Rendering;
using FontStashSharp;
using FontStashSharp.Interfaces;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine.Desktop;

/// <summary>
/// The loaded fonts: one FontStashSharp font system per style with the fallback chain of a
/// <see cref="FontSet"/>. A size is the em in pixels (a CJK glyph is one em wide). Sizes are rounded to whole pixels so glyphs stay crisp and the atlas
/// holds few sizes. Also measures text for the engine's layout.
/// A language whose letters the first face lacks (<see cref="Fonts.Language"/>: Japanese kanji, the
/// accented letters of Portuguese and Spanish) takes a chain led by the first face that has them all,
/// so no word mixes two faces; its lines keep the usual chain's metrics.
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IDisposable
{
    private const int AtlasSize = 1024;
    private static readonly EmFontLoader EmLoader = new();

    /// <summary>Per language, letters its texts use that one face should draw together.</summary>
    public static readonly IReadOnlyDictionary<string, string> LanguageLetters = new Dictionary<string, string>
    {
        ["ja"] = "あア発開", // kana, and kanji in their Japanese forms
        ["ko"] = "가힣",
        ["pt"] = "ãáâàçéêíóôõú",
        ["es"] = "áéíñóúü¿¡",
    };

    private readonly FontSystem[] _systems = new FontSystem[2];
    // Chains led by another face, per style and lead face index, made at their first use.
    private readonly Dictionary<(int style, int lead), FontSystem> _led = new();
    private readonly List<Face>[] _faces = { new(), new() };
    // Per style, the languages each of its faces covers (asked every frame, so made once).
    private readonly IReadOnlyList<IReadOnlySet<string>>[] _covers;
    private FontAtlas? _atlas;
    private readonly Dictionary<(int style, int size, int lead), DynamicSpriteFont> _fonts = new();

    // A loaded file's bytes (the font systems share the array) and the languages it covers.
    private readonly record struct Face(byte[] Bytes, HashSet<string> Covers);

    public FontSet Set { get; }
    public bool HasFonts => _systems[0] != null;

    public FontLibrary(FontSet set)
    {
        Set = set ?? FontSet.Default();
        _systems[0] = Load(Set.Regular, "regular", _faces[0])!;
        _systems[1] = Load(Set.Bold, "bold", _faces[1]) ?? _systems[0];
        if (_systems[0] == null) _systems[0] = _systems[1];
        _covers = _faces.Select(faces => (IReadOnlyList<IReadOnlySet<string>>)faces.Select(f => (IReadOnlySet<string>)f.Covers).ToList()).ToArray();
        if (_systems[0] == null) Log.Error("No font could be loaded; texts are not drawn.");
        else if (_systems[1] != _systems[0])
        {
            // Both styles pack glyphs into one texture, so regular and bold texts batch together.
            _atlas = new FontAtlas(AtlasSize, AtlasSize, 256, null);
            _systems[0].SetFontAtlas(_atlas);
            _systems[1].SetFontAtlas(_atlas);
        }
    }

    private static FontSystem NewSystem(IFontLoader? loader = null) => new(new FontSystemSettings
    {
        TextureWidth = AtlasSize,
        TextureHeight = AtlasSize,
        PremultiplyAlpha = true,
        FontResolutionFactor = 1f,
        KernelWidth = 0,
        KernelHeight = 0,
        FontLoader = loader ?? EmLoader,
    });

    private static FontSystem? Load(IReadOnlyList<string> files, string what, List<Face> faces)
    {
        FontSystem? system = null;
        foreach (var file in files)
        {
            try
            {
                var bytes = SafeFile.ReadAllBytes(file, AssetCatalogue.MaxBinaryFileBytes);
                system ??= NewSystem();
                system.AddFont(bytes);
                using var probe = EmLoader.Load(bytes);
                var covers = new HashSet<string>(StringComparer.Ordinal);
                foreach (var (language, letters) in LanguageLetters)
                    if (letters.All(c => probe.GetGlyphId(c) != null)) covers.Add(language);
                faces.Add(new Face(bytes, covers));
            }
            catch (Exception ex)
            {
                Log.Warning($"Could not load the {what} font {file}: {ex.Message}");
            }
        }
        return system;
    }

    /// <summary>
    /// The face that leads the chain for a language: the first face that has all its letters, or the
    /// set's first when none does or the language has no letters of its own. The other faces follow
    /// in the set's order.
    /// </summary>
    public static int Lead(string language, IReadOnlyList<IReadOnlySet<string>> covers)
    {
        if (language == null || !LanguageLetters.ContainsKey(language)) return 0;
        for (int i = 0; i < covers.Count; i++)
            if (covers[i].Contains(language)) return i;
        return 0;
    }

    private int LeadOf(int style, string language) => Lead(language, _covers[style]);

    // The chain of a style led by the face at the index.
    private FontSystem Chain(int style, int lead)
    {
        if (lead == 0 || _faces[style].Count == 0) return _systems[style];
        if (_led.TryGetValue((style, lead), out var system)) return system;
        var faces = _faces[style];
        // Lines keep the usual chain's metrics, so a text sits and wraps in its box as in any language.
        system = NewSystem(new EmFontLoader(faces[0].Bytes));
        system.AddFont(faces[lead].Bytes);
        for (int i = 0; i < faces.Count; i++) if (i != lead) system.AddFont(faces[i].Bytes);
        if (_atlas != null) system.SetFontAtlas(_atlas);
        _led[(style, lead)] = system;
        return system;
    }

    /// <summary>
    /// Which chains the current language draws with: 0 for the set's own order. A text's picture
    /// depends on it.
    /// </summary>
    public int LanguageOrder
    {
        get
        {
            if (_systems[0] == null) return 0;
            string language = Fonts.Language;
            return LeadOf(0, language) + 64 * (_faces[1].Count > 0 ? LeadOf(1, language) : 0);
        }
    }

    public static int RoundSize(float size) => Math.Max(1, (int)MathF.Round(size));

    /// <summary>The font for a style at a pixel size, or null when no font is loaded.</summary>
    public DynamicSpriteFont? Get(int style, float size)
    {
        int s = style == 1 && _faces[1].Count > 0 ? 1 : 0;
        if (_systems[s] == null) return null;
        int lead = LeadOf(s, Fonts.Language);
        var key = (s, RoundSize(size), lead);
        if (!_fonts.TryGetValue(key, out var font)) _fonts[key] = font = Chain(s, lead).GetFont(key.Item2);
        return font;
    }

    public System.Numerics.Vector2 Measure(string text, int style, float size)
    {
        var font = Get(style, size);
        if (font == null || string.IsNullOrEmpty(text)) return new System.Numerics.Vector2(0, LineHeight(style, size));
        XnaVector2 m = font.MeasureString(text);
        return new System.Numerics.Vector2(m.X, Math.Max(m.Y, font.LineHeight));
    }

    public float LineHeight(int style, float size)
    {
        var font = Get(style, size);
        return font?.LineHeight ?? size * 1.2f;
    }

    public void Dispose()
    {
        _systems[0]?.Dispose();
        if (_systems[1] != _systems[0]) _systems[1]?.Dispose();
        foreach (var system in _led.Values) system.Dispose();
        _led.Clear();
        _fonts.Clear();
    }
}
