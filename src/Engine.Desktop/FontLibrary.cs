using Engine.Diagnostics;
using Engine.Rendering;
using FontStashSharp;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine.Desktop;

/// <summary>
/// The loaded fonts: one FontStashSharp font system per style with the fallback chain of a
/// <see cref="FontSet"/>. A size is the em in pixels (a CJK glyph is one em wide). Sizes are rounded to whole pixels so glyphs stay crisp and the atlas
/// holds few sizes. Also measures text for the engine's layout.
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IDisposable
{
    private const int AtlasSize = 1024;
    private static readonly EmFontLoader EmLoader = new();
    private readonly FontSystem[] _systems = new FontSystem[2];
    private readonly Dictionary<(int style, int size), DynamicSpriteFont> _fonts = new();

    public FontSet Set { get; }
    public bool HasFonts => _systems[0] != null;

    public FontLibrary(FontSet set)
    {
        Set = set ?? FontSet.Default();
        _systems[0] = (Load(Set.Regular, "regular"))!;
        _systems[1] = Load(Set.Bold, "bold") ?? _systems[0];
        if (_systems[0] == null) _systems[0] = _systems[1];
        if (_systems[0] == null) Log.Error("No font could be loaded; texts are not drawn.");
        else if (_systems[1] != _systems[0])
        {
            // Both styles pack glyphs into one texture, so regular and bold texts batch together.
            var shared = new FontAtlas(AtlasSize, AtlasSize, 256, null);
            _systems[0].SetFontAtlas(shared);
            _systems[1].SetFontAtlas(shared);
        }
    }

    private static FontSystem? Load(IReadOnlyList<string> files, string what)
    {
        FontSystem? system = null;
        foreach (var file in files)
        {
            try
            {
                var bytes = File.ReadAllBytes(file);
                system ??= new FontSystem(new FontSystemSettings
                {
                    TextureWidth = AtlasSize,
                    TextureHeight = AtlasSize,
                    PremultiplyAlpha = true,
                    FontResolutionFactor = 1f,
                    KernelWidth = 0,
                    KernelHeight = 0,
                    FontLoader = EmLoader,
                });
                system.AddFont(bytes);
            }
            catch (Exception ex)
            {
                Log.Warning($"Could not load the {what} font {file}: {ex.Message}");
            }
        }
        return system;
    }

    public static int RoundSize(float size) => Math.Max(1, (int)MathF.Round(size));

    /// <summary>The font for a style at a pixel size, or null when no font is loaded.</summary>
    public DynamicSpriteFont? Get(int style, float size)
    {
        var system = _systems[style == 1 ? 1 : 0];
        if (system == null) return null;
        var key = (style == 1 ? 1 : 0, RoundSize(size));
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
        _fonts.Clear();
    }
}
