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
    /// The game's own fonts from the assets folder, on every platform: NanumSquareRound for Korean
    /// and Latin, then M PLUS 1 for kana and kanji. A file that is not there is left out.
    /// </summary>
    public static FontSet Default(string? assetsFontsFolder = null)
    {
        var set = new FontSet();
        if (assetsFontsFolder == null) return set;
        string A(string file) => Path.Combine(assetsFontsFolder, file);

        AddFirst(set.Regular, A("NanumSquareRoundR.ttf"));
        AddFirst(set.Regular, A("Mplus1-Regular.otf"));

        AddFirst(set.Bold, A("NanumSquareRoundB.ttf"));
        AddFirst(set.Bold, A("Mplus1-Bold.otf"));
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
