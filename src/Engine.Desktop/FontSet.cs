namespace Engine.Desktop;

/// <summary>
/// The font files the renderer loads, per style, in fallback order: the first file that has a
/// glyph draws it. Regular is style 0, bold style 1.
/// </summary>
public sealed class FontSet
{
    public List<string> Regular { get; } = new();
    public List<string> Bold { get; } = new();

    public IReadOnlyList<string> ForStyle(int style) => style == 1 && Bold.Count > 0 ? Bold : Regular;

    /// <summary>
    /// The game's own fonts from the assets folder when they are there, else the machine's
    /// (Debian's fonts-nanum and fonts-mplus), with DejaVu as the last resort.
    /// </summary>
    public static FontSet Default(string? assetsFontsFolder = null)
    {
        var set = new FontSet();
        string? A(string file) => assetsFontsFolder == null ? null : Path.Combine(assetsFontsFolder, file);
        const string nanum = "/usr/share/fonts/truetype/nanum/";
        const string mplus = "/usr/share/fonts/opentype/mplus/";
        const string dejavu = "/usr/share/fonts/truetype/dejavu/";

        AddFirst(set.Regular, A("NanumSquareRoundR.ttf"), nanum + "NanumSquareRoundR.ttf");
        AddFirst(set.Regular, A("MPLUS1-Regular.ttf"), A("Mplus1-Regular.otf"), mplus + "Mplus1-Regular.otf");
        AddFirst(set.Regular, dejavu + "DejaVuSans.ttf");

        AddFirst(set.Bold, A("NanumSquareRoundB.ttf"), nanum + "NanumSquareRoundB.ttf");
        AddFirst(set.Bold, A("MPLUS1-Bold.ttf"), A("Mplus1-Bold.otf"), mplus + "Mplus1-Bold.otf");
        AddFirst(set.Bold, dejavu + "DejaVuSans-Bold.ttf");
        return set;
    }

    private static void AddFirst(List<string> list, params string?[] candidates)
    {
        foreach (var c in candidates)
        {
            if (c != null && File.Exists(c))
            {
                list.Add(c);
                return;
            }
        }
    }

    public override string ToString() =>
        "regular: " + string.Join(", ", Regular.Select(Path.GetFileName)) +
        "; bold: " + string.Join(", ", Bold.Select(Path.GetFileName));
}
