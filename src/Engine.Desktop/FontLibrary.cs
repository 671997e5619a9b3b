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
/// The Han characters are in both the Korean and the Japanese face; Japanese texts
/// (<see cref="Fonts.Language"/> "ja") take a second chain with the kana face first, so a word's kanji
/// and kana share one face.
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IDisposable
{
    private const int AtlasSize = 1024;
    private static readonly EmFontLoader EmLoader = new();
    private readonly FontSystem[] _systems = new FontSystem[2];
    // The Japanese chains, made at the first Japanese text; null entries while unused or when the
    // kana face is first already.
    private readonly FontSystem[] _japanese = new FontSystem[2];
    private readonly List<Face>[] _faces = { new(), new() };
    private FontAtlas? _atlas;
    private bool _japaneseMade;
    private readonly Dictionary<(int style, int size, bool japanese), DynamicSpriteFont> _fonts = new();

    // A loaded file's bytes (the font systems share the array) and which scripts it covers.
    private readonly record struct Face(byte[] Bytes, bool Kana, bool Hangul);

    public FontSet Set { get; }
    public bool HasFonts => _systems[0] != null;

    public FontLibrary(FontSet set)
    {
        Set = set ?? FontSet.Default();
        _systems[0] = Load(Set.Regular, "regular", _faces[0])!;
        _systems[1] = Load(Set.Bold, "bold", _faces[1]) ?? _systems[0];
        if (_systems[0] == null) _systems[0] = _systems[1];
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
                faces.Add(new Face(bytes, probe.GetGlyphId('\u3042') != null, probe.GetGlyphId('\uAC00') != null));
            }
            catch (Exception ex)
            {
                Log.Warning($"Could not load the {what} font {file}: {ex.Message}");
            }
        }
        return system;
    }

    /// <summary>
    /// The fallback order of faces for a language: Japanese puts the first face with kana and no
    /// Hangul first, Korean the first with Hangul; the rest keep the set's order. Gives indexes into the faces.
    /// </summary>
    public static int[] Order(string language, IReadOnlyList<(bool kana, bool hangul)> faces)
    {
        // A Korean face often carries kana too; the Japanese one is the face with kana and no Hangul.
        int first = -1;
        for (int i = 0; i < faces.Count && first < 0; i++)
        {
            if (language == "ja" && faces[i].kana && !faces[i].hangul) first = i;
            else if (language == "ko" && faces[i].hangul) first = i;
        }
        var order = new List<int>(faces.Count);
        if (first >= 0) order.Add(first);
        for (int i = 0; i < faces.Count; i++) if (i != first) order.Add(i);
        return order.ToArray();
    }

    // The Japanese chains: null for a style whose kana face already leads.
    private void MakeJapanese()
    {
        _japaneseMade = true;
        for (int style = 0; style < 2; style++)
        {
            var faces = _faces[style];
            var order = Order("ja", faces.Select(f => (f.Kana, f.Hangul)).ToList());
            if (order.Length == 0 || order[0] == 0) continue;
            // Lines keep the usual chain's metrics, so a text sits and wraps in its box as in any language.
            var system = NewSystem(new EmFontLoader(faces[0].Bytes));
            foreach (int i in order) system.AddFont(faces[i].Bytes);
            if (_atlas != null) system.SetFontAtlas(_atlas);
            _japanese[style] = system;
        }
        if (_faces[1].Count == 0) _japanese[1] = _japanese[0];
    }

    /// <summary>True while texts are drawn with the Japanese chain (a text's picture depends on it).</summary>
    public bool JapaneseOrder
    {
        get
        {
            if (Fonts.Language != "ja" || _systems[0] == null) return false;
            if (!_japaneseMade) MakeJapanese();
            return _japanese[0] != null || _japanese[1] != null;
        }
    }

    public static int RoundSize(float size) => Math.Max(1, (int)MathF.Round(size));

    /// <summary>The font for a style at a pixel size, or null when no font is loaded.</summary>
    public DynamicSpriteFont? Get(int style, float size)
    {
        int s = style == 1 ? 1 : 0;
        var system = _systems[s];
        if (system == null) return null;
        bool japanese = JapaneseOrder;
        if (japanese) system = _japanese[s] ?? system;
        var key = (s, RoundSize(size), japanese);
        if (!_fonts.TryGetValue(key, out var font)) _fonts[key] = font = system.GetFont(key.Item2);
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
        _japanese[0]?.Dispose();
        if (_japanese[1] != _japanese[0]) _japanese[1]?.Dispose();
        _fonts.Clear();
    }
}
