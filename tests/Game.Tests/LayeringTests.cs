using System.Text.RegularExpressions;

namespace Game.Tests;

/// <summary>
/// Reads the game's sources: each folder of src/Game is one namespace, and a file uses a higher
/// layer only where "Layering in the code" in docs/architecture.md names the crossing. The layers
/// and the named crossings are read from that document, so the test and the document agree.
/// The engine's folders are one namespace each as well, none named after an engine type.
/// </summary>
public class LayeringTests
{
    private static readonly string Root = FindRoot();
    private static readonly string GameSources = Path.Combine(Root, "src", "Game");

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TinyShopStreet.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("TinyShopStreet.sln not found above the test folder");
    }

    private sealed record Source(string Path, string Namespace, string Code);

    private sealed record Crossing(string File, string Uses);

    private static IEnumerable<string> CsFiles(string dir) =>
        Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")
                        && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .OrderBy(f => f, StringComparer.Ordinal);

    private static string Rel(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');

    private static readonly Lazy<List<Source>> Sources = new(() => CsFiles(GameSources).Select(f =>
    {
        string code = StripCommentsAndStrings(File.ReadAllText(f));
        var ns = Regex.Match(code, @"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline);
        return new Source(Rel(f), ns.Success ? ns.Groups[1].Value : "", code);
    }).ToList());

    // The folder's namespace: PascalCase path under src/Game without the game/ level; the files
    // directly in game/ are Game.Logic, framework/util (it holds the class Util) is Game.Framework.Utils.
    private static string FolderNamespace(string relativeFile)
    {
        var parts = relativeFile.Split('/').Skip(2).SkipLast(1).ToList();
        string joined = string.Join("/", parts);
        if (joined == "game") return "Game.Logic";
        if (joined == "framework/util") return "Game.Framework.Utils";
        if (parts.Count > 0 && parts[0] == "game") parts.RemoveAt(0);
        return string.Join(".", new[] { "Game" }.Concat(parts.Select(p => p == "ui" ? "Ui" : char.ToUpperInvariant(p[0]) + p[1..])));
    }

    [Fact]
    public void EveryFileTakesItsFolderNamespace()
    {
        var wrong = Sources.Value.Where(s => s.Namespace != FolderNamespace(s.Path))
            .Select(s => $"{s.Path}: namespace {s.Namespace}, its folder's is {FolderNamespace(s.Path)}").ToList();
        Assert.True(wrong.Count == 0,
            "Run the namespace tool (see docs/architecture.md, \"Layering in the code\"):\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void NoGlobalUsingHidesTheLayers()
    {
        var found = Sources.Value.Concat(EngineSources.Value)
            .Where(s => Regex.IsMatch(s.Code, @"^\s*global\s+using\b", RegexOptions.Multiline)).Select(s => s.Path)
            .Concat(Directory.EnumerateFiles(Root, "*.*proj", SearchOption.AllDirectories).Append(Path.Combine(Root, "Directory.Build.props"))
                .Where(p => File.Exists(p) && Regex.IsMatch(File.ReadAllText(p), @"<Using\s+Include=""(Game|Engine)\b")).Select(Rel))
            .ToList();
        Assert.True(found.Count == 0, "global usings of the game or the engine: " + string.Join(", ", found));
    }

    private static readonly Lazy<List<Source>> EngineSources = new(() => CsFiles(Path.Combine(Root, "src", "Engine")).Select(f =>
    {
        string code = StripCommentsAndStrings(File.ReadAllText(f));
        var ns = Regex.Match(code, @"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline);
        return new Source(Rel(f), ns.Success ? ns.Groups[1].Value : "", code);
    }).ToList());

    // src/Engine/Rendering/Camera.cs is Engine.Rendering, src/Engine/UI/Events/X.cs is Engine.UI.Events.
    private static string EngineFolderNamespace(string relativeFile) =>
        string.Join(".", new[] { "Engine" }.Concat(relativeFile.Split('/').Skip(2).SkipLast(1)));

    [Fact]
    public void EveryEngineFileTakesItsFolderNamespaceAndNoFolderIsNamedAfterAType()
    {
        var wrong = EngineSources.Value.Where(s => s.Namespace != EngineFolderNamespace(s.Path))
            .Select(s => $"{s.Path}: namespace {s.Namespace}, its folder's is {EngineFolderNamespace(s.Path)}").ToList();
        Assert.True(wrong.Count == 0, "engine files outside their folder's namespace:\n" + string.Join("\n", wrong));

        // A folder named after a type of the engine makes `Engine.Timing.Time`-style names and turns
        // `Time.X` inside `Engine.*` into a namespace lookup; such a folder takes a plural or -ing name.
        var types = EngineSources.Value
            .SelectMany(s => Regex.Matches(s.Code, @"^(?:public|internal)[\w ]*?\b(?:class|struct|interface|enum|record)\s+(\w+)", RegexOptions.Multiline))
            .Select(m => m.Groups[1].Value).ToHashSet();
        Assert.Contains("Time", types);
        var clashes = EngineSources.Value.Select(s => s.Namespace).Distinct()
            .SelectMany(ns => ns.Split('.').Skip(1)).Distinct().Where(types.Contains).ToList();
        Assert.True(clashes.Count == 0, "engine folders named after an engine type: " + string.Join(", ", clashes));
    }

    [Fact]
    public void AFileUsesAHigherLayerOnlyWhereTheArchitectureNamesIt()
    {
        var (layers, named) = ReadArchitecture();
        var used = UpwardCrossings(layers);
        var unnamed = used.Where(c => !named.Contains(c)).Select(c => $"{c.File} uses {c.Uses}").ToList();
        Assert.True(unnamed.Count == 0,
            "crossings docs/architecture.md does not name (use the lower layer, or name the crossing there with its reason):\n"
            + string.Join("\n", unnamed));
        var stale = named.Where(c => !used.Contains(c)).Select(c => $"{c.File} -> {c.Uses}").ToList();
        Assert.True(stale.Count == 0, "docs/architecture.md names crossings the code no longer makes:\n" + string.Join("\n", stale));
    }

    [Fact]
    public void TheLayersCoverEveryNamespace()
    {
        var (layers, _) = ReadArchitecture();
        var orphans = Sources.Value.Select(s => s.Namespace).Distinct().Where(ns => LayerOf(layers, ns) < 0).ToList();
        Assert.True(orphans.Count == 0, "namespaces in no layer of docs/architecture.md: " + string.Join(", ", orphans));
    }

    // A crossing is found however the name is written. Each fixture is one file inside Game.World
    // compiled with the game's sources; the last one is what a reader of "Game." names never saw.
    public static TheoryData<string, string, string> Spellings => new()
    {
        { "using", "using Game.Templates;\nnamespace Game.World;\nclass F { object o = typeof(WorldTemplates); }", "Game.Templates" },
        { "alias", "using W = Game.Templates.WorldTemplates;\nnamespace Game.World;\nclass F { object o = typeof(W); }", "Game.Templates" },
        { "static using", "using static Game.Templates.UiNode;\nnamespace Game.World;\nclass F { object o = Root(\"x\"); }", "Game.Templates" },
        { "extension method", "namespace Game.World;\nclass F { System.Threading.Tasks.Task<int> t; object o() => t.OnMainThread(); }", "Game.Ui.Popups" },
        { "nested type", "namespace Game.World;\nclass F { object o = typeof(Game.Ui.Hud.UI_GameScene.GameObjects); }", "Game.Ui.Hud" },
        { "partly qualified", "namespace Game.World;\nclass F { object o = Templates.WorldTemplates.BaseMap(); }", "Game.Templates" },
    };

    [Theory]
    [MemberData(nameof(Spellings))]
    public void TheCheckResolvesEveryNameWhateverItsSpelling(string spelling, string code, string expected)
    {
        // the extension method's using sits in another file of the build, as a global using would
        var extensionUsing = spelling == "extension method" ? new[] { "global using Game.Ui.Popups;" } : [];
        var used = GameCompilation.UsedNamespacesOf(code, extensionUsing);
        Assert.True(used.Contains(expected), $"{spelling}: found {string.Join(", ", used)}");
        var (layers, named) = ReadArchitecture();
        Assert.DoesNotContain(new Crossing("src/Game/game/world/F.cs", expected), named);
        Assert.True(LayerOf(layers, expected) > LayerOf(layers, "Game.World"), $"{expected} is no higher layer than Game.World");
    }

    // Nullable reference types are turned on in src/Game folder by folder (docs/code-habits.md): a
    // folder where one file starts with #nullable enable has it in every file, so a new file there
    // does not quietly leave the checks.
    [Fact]
    public void AFolderWithNullableOnHasItInEveryFile()
    {
        var byFolder = CsFiles(GameSources).GroupBy(f => Path.GetDirectoryName(f)!);
        var missing = byFolder
            .Select(g => g.Select(f => (File: Rel(f), On: File.ReadLines(f).FirstOrDefault() == "#nullable enable")).ToList())
            .Where(files => files.Any(f => f.On))
            .SelectMany(files => files.Where(f => !f.On).Select(f => f.File)).ToList();
        Assert.True(missing.Count == 0, "files without #nullable enable in a folder that has it:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void TheEngineSceneGraphKnowsNothingOfPathFinding()
    {
        string engine = Path.Combine(Root, "src", "Engine");
        var navTypes = CsFiles(Path.Combine(engine, "Navigation"))
            .SelectMany(f => Regex.Matches(StripCommentsAndStrings(File.ReadAllText(f)),
                @"^(?:public|internal)[\w ]*?\b(?:class|struct|interface|enum|record)\s+(\w+)", RegexOptions.Multiline))
            .Select(m => m.Groups[1].Value).ToHashSet();
        Assert.Contains("AvoidanceAgent", navTypes);
        var found = new[] { "Core", "SceneGraph", "Host", "Timing" }
            .SelectMany(d => CsFiles(Path.Combine(engine, d)))
            .SelectMany(f =>
            {
                string code = StripCommentsAndStrings(File.ReadAllText(f));
                return navTypes.Where(t => Regex.IsMatch(code, $@"\b{t}\b")).Select(t => $"{Rel(f)} names {t}");
            }).ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    // Namespace prefixes in layer order, lowest first; a namespace is in the layer of its longest prefix.
    private static int LayerOf(List<string[]> layers, string ns)
    {
        int best = -1, bestLength = -1;
        for (int i = 0; i < layers.Count; i++)
            foreach (var prefix in layers[i])
                if ((ns == prefix || ns.StartsWith(prefix + ".", StringComparison.Ordinal)) && prefix.Length > bestLength)
                    (best, bestLength) = (i, prefix.Length);
        return best;
    }

    private static HashSet<Crossing> UpwardCrossings(List<string[]> layers)
    {
        var result = new HashSet<Crossing>();
        foreach (var (file, ns, used) in GameCompilation.Uses.Value)
        {
            int own = LayerOf(layers, ns);
            foreach (var u in used)
                if (LayerOf(layers, u) > own) result.Add(new Crossing(file, u));
        }
        return result;
    }

    // "Layering in the code" in docs/architecture.md: a table of layers (name | namespaces) and a
    // table of the named crossings (file | uses | why).
    private static (List<string[]> Layers, HashSet<Crossing> Named) ReadArchitecture()
    {
        var lines = File.ReadAllLines(Path.Combine(Root, "docs", "architecture.md"));
        int start = Array.FindIndex(lines, l => l.StartsWith("## Layering in the code", StringComparison.Ordinal));
        Assert.True(start >= 0, "docs/architecture.md has no section \"Layering in the code\"");
        var section = lines.Skip(start + 1).TakeWhile(l => !l.StartsWith("## ", StringComparison.Ordinal)).ToList();
        var layers = new List<string[]>();
        var named = new HashSet<Crossing>();
        foreach (var line in section)
        {
            if (!line.StartsWith('|') || line.StartsWith("|--", StringComparison.Ordinal) || line.StartsWith("| -", StringComparison.Ordinal)) continue;
            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            var ticks = cells.Select(c => Regex.Matches(c, "`([^`]+)`").Select(m => m.Groups[1].Value).ToArray()).ToArray();
            if (cells.Length == 2 && ticks[1].Length > 0) layers.Add(ticks[1]);
            else if (cells.Length == 3 && ticks[0].Length == 1 && ticks[1].Length > 0)
                foreach (var uses in ticks[1]) named.Add(new Crossing(ticks[0][0], uses));
        }
        Assert.True(layers.Count >= 3, "the layer table of docs/architecture.md was not found");
        return (layers, named);
    }

    // Comments and string texts blanked, so a name in a comment or a message is no crossing.
    private static string StripCommentsAndStrings(string text)
    {
        text = Regex.Replace(text, @"/\*.*?\*/", " ", RegexOptions.Singleline);
        text = Regex.Replace(text, @"@""(?:[^""]|"""")*""", "\"\"");
        text = Regex.Replace(text, @"""(?:\\.|[^""\\\n])*""", "\"\"");
        return Regex.Replace(text, @"//[^\n]*", "");
    }
}
