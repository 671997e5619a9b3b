using System.Numerics;

namespace Engine.Rendering;

/// <summary>Measures text for layout. The desktop measures with the real fonts; headless runs estimate.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, int style, float size);
    float LineHeight(int style, float size);
}

/// <summary>A fixed-advance estimate: wide glyphs (CJK) take a full em, the rest a little over half.</summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, int style, float size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, LineHeight(style, size));
        float w = 0;
        foreach (var ch in text) w += ch >= 0x1100 ? size : size * 0.55f;
        return new Vector2(w, LineHeight(style, size));
    }

    public float LineHeight(int style, float size) => size * 1.2f;
}

public static class Fonts
{
    public static ITextMeasurer Measurer { get; set; } = new EstimatingTextMeasurer();

    /// <summary>The texts' language as a two-letter code; the desktop picks its fallback order of faces by it.</summary>
    public static Func<string>? LanguageSource { get; set; }

    public static string Language => LanguageSource?.Invoke() ?? "";
}
