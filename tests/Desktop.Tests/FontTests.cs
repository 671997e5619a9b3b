/*
 * Checks how text is measured when several font faces are chained: which face supplies a letter,
 * which one leads for a language, and how sizes and line heights behave. Tests that need real
 * faces use `MachineFontsFact` and compare libraries built by `Library` from different face lists,
 * so most expectations are relations between measurements, not fixed widths. The others work on
 * plain sets, raw bytes or a missing file and run without the fonts. `Fonts.LanguageSource` is
 * shared static state, so the test that changes it puts it back.
 */
using Engine.Rendering;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>Draws with the game's own fonts from assets/fonts; skipped without them, except under CI.</summary>
public sealed class MachineFontsFactAttribute : FactAttribute
{
    /// <summary>
    /// Static fields are set in the order they are written, so the folder has to stay above the
    /// paths built from it.
    /// </summary>
    public static readonly string Folder = Path.Combine(DesktopPaths.FindAssetsFolder(AppContext.BaseDirectory) ?? "assets", "fonts");
    public static readonly string Nanum = Path.Combine(Folder, "NanumSquareRoundR.ttf");
    public static readonly string NanumBold = Path.Combine(Folder, "NanumSquareRoundB.ttf");
    public static readonly string Mplus = Path.Combine(Folder, "Mplus1-Regular.otf");

    public MachineFontsFactAttribute()
    {
        // One missing file is enough to skip. Under CI nothing is skipped, so absent fonts show up
        // as failures.
        if (!VirtualDisplay.IsCi && !(File.Exists(Nanum) && File.Exists(NanumBold) && File.Exists(Mplus)))
            Skip = "The game's fonts are not in " + Folder + ".";
    }
}

public sealed class FontTests
{
    /// <summary>
    /// The order of the arguments is the fallback order of the regular faces. The bold face is the
    /// same in every library, so differences between two libraries come from the regular list.
    /// </summary>
    private static FontLibrary Library(params string[] regular)
    {
        var set = new FontSet();
        set.Regular.AddRange(regular);
        set.Bold.Add(MachineFontsFactAttribute.NanumBold);
        return new FontLibrary(set);
    }

    [MachineFontsFact]
    public void Kana_and_kanji_come_from_the_fallback_font()
    {
        const string japanese = "小さな商店街";
        using var koreanOnly = Library(MachineFontsFactAttribute.Nanum);
        using var chain = Library(MachineFontsFactAttribute.Nanum, MachineFontsFactAttribute.Mplus);

        float withFallback = chain.Measure(japanese, 0, 40).X;
        // Six full-width glyphs at 40 px are about 240 px wide.
        Assert.InRange(withFallback, 200f, 280f);
        // The margin of a tenth means some glyphs must really be absent; a small difference in
        // spacing between the faces would not pass.
        Assert.True(koreanOnly.Measure(japanese, 0, 40).X < withFallback * 0.9f,
            "Without the fallback the kana should be missing.");
        // Korean and Latin still come from the first font.
        Assert.Equal(koreanOnly.Measure("꼬마 상점가 Tiny", 0, 40), chain.Measure("꼬마 상점가 Tiny", 0, 40));
    }

    [MachineFontsFact]
    public void A_language_whose_letters_the_korean_face_lacks_draws_with_the_face_that_has_them()
    {
        using var nanum = Library(MachineFontsFactAttribute.Nanum);
        using var mplus = Library(MachineFontsFactAttribute.Mplus);
        using var chain = Library(MachineFontsFactAttribute.Nanum, MachineFontsFactAttribute.Mplus);
        // The language source is read by every library in the process, so the old one is kept and
        // restored even when an assertion fails.
        var before = Fonts.LanguageSource;
        try
        {
            // Japanese kanji and kana, Portuguese and Spanish accents: the whole text, Latin too, from one face.
            foreach (var (language, text) in new[] { ("ja", "商店街"), ("ja", "コスチューム開発"), ("ja", "Tiny 12"),
                         ("pt", "Conveniência à vista"), ("es", "¿Panadería?") })
            {
                Fonts.LanguageSource = () => language;
                // A non-zero order means the chain is no longer led as the set lists it; zero
                // below means the set's own order.
                Assert.NotEqual(0, chain.LanguageOrder);
                // Equal widths with the Japanese face alone show that no glyph of the text, Latin
                // included, came from the Korean one.
                Assert.Equal(mplus.Measure(text, 0, 40).X, chain.Measure(text, 0, 40).X);
                // The lines keep the Korean face's height, so boxes hold as many lines in every language.
                Assert.Equal(nanum.LineHeight(0, 40), chain.LineHeight(0, 40));
            }
            // Korean and English keep the Korean face first.
            foreach (var other in new[] { "ko", "en", "" })
            {
                Fonts.LanguageSource = () => other;
                Assert.Equal(0, chain.LanguageOrder);
                foreach (var text in new[] { "꼬마 상점가", "Tiny 12" })
                    Assert.Equal(nanum.Measure(text, 0, 40), chain.Measure(text, 0, 40));
            }
            // Guards the comparisons above: if both faces gave the same size for Latin text, those
            // equalities could not tell which face was used.
            Assert.NotEqual(mplus.Measure("Tiny 12", 0, 40), nanum.Measure("Tiny 12", 0, 40));
        }
        finally
        {
            Fonts.LanguageSource = before;
        }
    }

    /// <summary>
    /// The expected number is an index into the face string. For "ja" and "KML" the first set holds
    /// only "ko" and the second holds "ja", so the answer is 1. For "en" no set has an entry, so it
    /// stays 0, as it does for a null language.
    /// </summary>
    [Theory]
    // faces by the languages they cover: K = Korean (Hangul; kana too, as Korean faces often have),
    // M = Japanese with Latin accents, L = Latin only
    [InlineData("ja", "KML", 1)]
    [InlineData("pt", "KML", 1)]
    [InlineData("ko", "KML", 0)]
    [InlineData("ko", "MKL", 1)]
    [InlineData("en", "MKL", 0)]
    [InlineData("ja", "KL", 0)] // no face has the letters: the set's order
    [InlineData(null, "KML", 0)]
    public void The_chain_is_led_by_the_first_face_with_the_language_s_letters(string language, string faces, int lead)
    {
        var covers = faces.Select(f => (IReadOnlySet<string>)(f switch
        {
            'K' => new HashSet<string> { "ko" },
            'M' => new HashSet<string> { "ja", "pt", "es" },
            _ => new HashSet<string>(),
        })).ToList();
        Assert.Equal(lead, FontLibrary.Lead(language, covers));
    }

    [MachineFontsFact]
    public void Sizes_are_measured_at_whole_pixels_and_bold_is_its_own_face()
    {
        using var fonts = Library(MachineFontsFactAttribute.Nanum, MachineFontsFactAttribute.Mplus);
        // 17.6 rounds to 18, so both calls must give the very same size.
        Assert.Equal(fonts.Measure("Tiny Shop Street", 0, 18f), fonts.Measure("Tiny Shop Street", 0, 17.6f));
        // Twice the size should give about twice the width; 1.8 leaves room for rounding in the
        // glyph widths.
        Assert.True(fonts.Measure("Tiny Shop Street", 0, 36f).X > fonts.Measure("Tiny Shop Street", 0, 18f).X * 1.8f);
        Assert.True(fonts.LineHeight(0, 36f) > fonts.LineHeight(0, 18f));
        // The second argument picks the face: 0 is regular, 1 is bold.
        Assert.NotEqual(fonts.Measure("Tiny Shop Street", 0, 30f).X, fonts.Measure("Tiny Shop Street", 1, 30f).X);
        var twoLines = fonts.Measure("Tiny\nShop", 0, 30f);
        Assert.True(twoLines.Y >= fonts.LineHeight(0, 30f) * 1.9f);
    }

    /// <summary>
    /// Each face has its own ratio of height to em, compared to three decimals. One shared factor
    /// would draw the two faces at different apparent sizes.
    /// </summary>
    [MachineFontsFact]
    public void The_em_scale_comes_from_each_face_s_own_metrics()
    {
        Assert.Equal(1.105f, EmFontLoader.HeightPerEm(File.ReadAllBytes(MachineFontsFactAttribute.Nanum)), 3);
        Assert.Equal(1.448f, EmFontLoader.HeightPerEm(File.ReadAllBytes(MachineFontsFactAttribute.Mplus)), 3);
    }

    /// <summary>
    /// An empty file and a truncated header must both give a factor of 1 and no exception.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 })] // claims nine tables, has none
    public void Unreadable_font_headers_leave_the_scale_alone(byte[] data) =>
        Assert.Equal(1f, EmFontLoader.HeightPerEm(data));

    /// <summary>
    /// Text has no width without a font, but the line height stays above zero, so code that divides
    /// by it or stacks lines by it still works.
    /// </summary>
    [Fact]
    public void Missing_font_files_leave_a_library_that_draws_nothing_but_still_measures()
    {
        var set = new FontSet();
        set.Regular.Add("/nonexistent/font.ttf");
        using var fonts = new FontLibrary(set);
        Assert.False(fonts.HasFonts);
        Assert.Null(fonts.Get(0, 20));
        Assert.Equal(0f, fonts.Measure("abc", 0, 20).X);
        Assert.True(fonts.LineHeight(0, 20) > 0);
    }
}
