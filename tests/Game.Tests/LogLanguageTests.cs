/*
 * Scans the C# sources under src for log calls whose arguments hold East Asian letters and fails
 * with a list of them. ForeignLogCalls does the work on one text: one pattern finds the calls, a
 * second tests their arguments. One test proves the scan on a fixed sample, and the other runs it
 * over the tree that SourceFolder finds by walking up from the test's output folder.
 */
using System.Text.RegularExpressions;

namespace Game.Tests;

// The log is read by whoever runs the game, in English: no log call in the code carries Korean,
// Japanese or Chinese text of its own (texts the player sees come from the locale table).
public partial class LogLanguageTests
{
    /// <summary>
    /// The arguments may span lines, since [^;] also matches a newline, and they end at the
    /// parenthesis right before the first semicolon.
    /// </summary>
    [GeneratedRegex(@"\bLog\.(Info|Warning|Error|Exception)\((?<args>[^;]*)\);", RegexOptions.Singleline)]
    private static partial Regex LogCall();

    /// <summary>
    /// Ranges of Hangul, kana and Han characters; one such letter is enough to report a call.
    /// </summary>
    [GeneratedRegex(@"[\u1100-\u11FF\u3040-\u30FF\u3130-\u318F\u3400-\u4DBF\u4E00-\u9FFF\uAC00-\uD7AF]")]
    private static partial Regex EastAsianLetter();

    private static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src");
            if (File.Exists(Path.Combine(candidate, "Game", "Game.csproj"))) return candidate;
        }
        throw new DirectoryNotFoundException("src not found above the test folder");
    }

    // The log calls of a text, with their line numbers, whose own words are not English.
    public static List<string> ForeignLogCalls(string source, string name)
    {
        var found = new List<string>();
        foreach (Match m in LogCall().Matches(source))
        {
            if (!EastAsianLetter().IsMatch(m.Groups["args"].Value)) continue;
            int line = source.Take(m.Index).Count(c => c == '\n') + 1;
            found.Add($"{name}:{line}: {m.Value.Split('\n')[0].Trim()}");
        }
        return found;
    }

    [Fact]
    public void The_scan_finds_a_foreign_log_line_and_passes_english_ones()
    {
        // The third call logs only a number, yet it is reported: the scan reads the source text of
        // the arguments, not the logged value.
        const string sample = """
            Log.Error("웹 요청 실패: " + reason);
            Log.Warning($"Could not load {name}");
            Log.Info("Loaded " + "편의점".Length + " letters");
            Log.Error("Version check failed: " + reason);
            """;
        var found = ForeignLogCalls(sample, "sample");
        Assert.Equal(new[] { "sample:1: Log.Error(\"웹 요청 실패: \" + reason);", "sample:3: Log.Info(\"Loaded \" + \"편의점\".Length + \" letters\");" }, found);
    }

    [Fact]
    public void No_log_line_in_the_code_is_written_in_another_language()
    {
        string root = SourceFolder();
        var sources = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal) &&
                        !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToList();
        // Requires a known file in the list, because an empty or wrong list would let the test
        // pass without checking anything.
        Assert.Contains(sources, f => f.EndsWith("UI_TitleScene.cs", StringComparison.Ordinal));
        var found = sources.SelectMany(f => ForeignLogCalls(File.ReadAllText(f), Path.GetRelativePath(root, f))).ToList();
        Assert.True(found.Count == 0, "Log lines not in English:\n" + string.Join("\n", found));
    }
}
