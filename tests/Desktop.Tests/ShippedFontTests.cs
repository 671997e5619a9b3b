/*
 * Checks the font files that come with the game. One test pins down which files FontSet.Default
 * picks and that it picks none without a usable folder; the other loads those files and looks up a
 * glyph for each character the game's data can show. Both start from the shared Assets path, and
 * Collect walks the parsed JSON to fill the character set for the second.
 */
using System.Text;
using System.Text.Json;
using Engine.Desktop;

namespace Desktop.Tests;

public sealed class ShippedFontTests
{
    private static readonly string Assets = DesktopPaths.FindAssetsFolder(AppContext.BaseDirectory);

    [Fact]
    public void The_default_fonts_come_from_the_assets_folder_alone()
    {
        Assert.NotNull(Assets);
        var folder = Path.GetFullPath(Path.Combine(Assets, "fonts"));
        var set = FontSet.Default(folder);
        // Sequence equality also fixes the order of the faces, not just which ones are there.
        Assert.Equal(new[] { "NanumSquareRoundR.ttf", "Mplus1-Regular.otf" }, set.Regular.Select(Path.GetFileName));
        Assert.Equal(new[] { "NanumSquareRoundB.ttf", "Mplus1-Bold.otf" }, set.Bold.Select(Path.GetFileName));
        Assert.All(set.Regular.Concat(set.Bold), f => Assert.Equal(folder, Path.GetDirectoryName(Path.GetFullPath(f))));

        // No assets, or a fonts folder without the files: nothing from anywhere else stands in.
        var empty = Directory.CreateTempSubdirectory("tss-fonts-");
        try
        {
            foreach (var none in new[] { FontSet.Default(), FontSet.Default(empty.FullName) })
                Assert.Empty(none.Regular.Concat(none.Bold));
        }
        finally
        {
            // In the finally, so the temporary folder goes even when an assertion fails.
            empty.Delete(true);
        }
    }

    [Fact]
    public void Every_character_of_the_game_s_texts_has_a_glyph_in_both_styles()
    {
        Assert.NotNull(Assets);
        // Printable ASCII, and every character of every string in the data tables (all languages' texts).
        var chars = new SortedSet<int>(Enumerable.Range(0x20, 0x7f - 0x20));
        foreach (var file in Directory.GetFiles(Path.Combine(Assets, "data"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Collect(doc.RootElement, chars);
        }
        // One Korean and one Japanese character must turn up, or the glyph check could pass on
        // little more than ASCII.
        Assert.Contains(0xAC00, chars); // 가
        Assert.Contains(0x3042, chars); // あ

        var set = FontSet.Default(Path.Combine(Assets, "fonts"));
        var loader = new EmFontLoader();
        foreach (var (style, files) in new[] { ("regular", set.Regular), ("bold", set.Bold) })
        {
            var faces = files.Select(f => loader.Load(File.ReadAllBytes(f))).ToList();
            // One face with the glyph is enough. The pattern turns down null as well as 0, the
            // font's missing-glyph index.
            bool Has(int c) => faces.Any(face => face.GetGlyphId(c) is > 0);
            Assert.False(Has(0x10FFFD), "a private-use code point should have no glyph");
            var missing = chars.Where(c => !Has(c)).Select(c => "U+" + c.ToString("X4", System.Globalization.CultureInfo.InvariantCulture)).ToList();
            Assert.True(missing.Count == 0, style + " fonts have no glyph for " + string.Join(" ", missing));
        }
    }

    private static void Collect(JsonElement e, SortedSet<int> chars)
    {
        switch (e.ValueKind)
        {
            // Property names are left out; just the values are followed.
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) Collect(p.Value, chars);
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) Collect(item, chars);
                break;
            case JsonValueKind.String:
                // Runes join surrogate pairs into one code point; control characters such as line
                // breaks need no glyph.
                foreach (var rune in e.GetString().EnumerateRunes())
                    if (!Rune.IsControl(rune)) chars.Add(rune.Value);
                break;
        }
    }
}
