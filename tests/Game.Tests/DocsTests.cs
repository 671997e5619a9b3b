#nullable enable

using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Game.Tests;

/// <summary>
/// The documents name only what is there: every path written in backticks in docs/ (and the
/// README) is a file or folder of the tree, and every backticked type, namespace or qualified name
/// is declared in its sources.
/// </summary>
public class DocsTests
{
    private static readonly string Root = GameCompilation.Root;

    // Folders a document's path may be written relative to: the repository, the game's and the
    // engine's sources, the game's logic folder (its documents write `progression/X.cs`).
    private static readonly string[] PathBases = { "", "src", "src/Game", "src/Game/game", "src/Engine", "tests", "docs" };

    private static IEnumerable<string> Documents() =>
        Directory.EnumerateFiles(Path.Combine(Root, "docs"), "*.md").Append(Path.Combine(Root, "README.md")).Order(StringComparer.Ordinal);

    private static IEnumerable<(string Doc, int Line, string Token)> Backticked()
    {
        foreach (var doc in Documents())
        {
            var lines = File.ReadAllLines(doc);
            bool fenced = false;
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].TrimStart().StartsWith("```", StringComparison.Ordinal)) { fenced = !fenced; continue; }
                if (fenced) continue;
                foreach (Match m in Regex.Matches(lines[i], "`([^`]+)`"))
                    yield return (Path.GetRelativePath(Root, doc).Replace('\\', '/'), i + 1, m.Groups[1].Value.Trim());
            }
        }
    }

    [Fact]
    public void Every_path_in_the_documents_exists()
    {
        var tree = TreeFiles();
        var missing = Backticked().Where(t => IsPath(t.Token) && !PathExists(t.Token, tree))
            .Select(t => $"{t.Doc}:{t.Line}: {t.Token}").ToList();
        Assert.True(missing.Count == 0, "paths the tree does not have:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_type_and_namespace_in_the_documents_is_declared()
    {
        var index = Declarations.Value;
        var missing = Backticked().Select(t => (t.Doc, t.Line, t.Token, Name: CodeName(t.Token)))
            .Where(t => t.Name != null && !index.Resolves(t.Name))
            .Select(t => $"{t.Doc}:{t.Line}: {t.Token}").ToList();
        Assert.True(missing.Count == 0, "names the sources do not declare:\n" + string.Join("\n", missing));
    }

    // The checker itself: what it takes for a path or a code name, and what it finds.
    [Theory]
    [InlineData("src/Game/framework/Managers.cs", true)]
    [InlineData("game/world/", true)]
    [InlineData("game/GameManager*.cs", true)]
    [InlineData("Npc.cs", true)]
    [InlineData("framework/GameSettings.cs", false)]
    [InlineData("game/Define.cs", false)]
    public void A_path_is_found_relative_to_the_tree_or_the_sources(string path, bool exists)
    {
        Assert.True(IsPath(path));
        Assert.Equal(exists, PathExists(path, TreeFiles()));
    }

    [Theory]
    [InlineData("Game.World", true)]
    [InlineData("Game.World.StreetLayout.ShopX", true)]
    [InlineData("StreetLayout.MapBounds", true)]
    [InlineData("Managers.Game", true)]
    [InlineData("Engine.Timing.Time", true)]
    [InlineData("Time.MaxDeltaTime", true)]
    [InlineData("PriorityQueue<T>", true)]
    [InlineData("Util.GetOrAddComponent<T>(go)", true)]
    [InlineData("Game.Data.NpcData", false)]
    [InlineData("Templates.WorldTemplates.ShopX", false)]
    [InlineData("NoSuchType", false)]
    public void A_code_name_resolves_only_through_what_is_declared(string token, bool declared)
    {
        string? name = CodeName(token);
        Assert.NotNull(name);
        Assert.Equal(declared, Declarations.Value.Resolves(name));
    }

    // A path: no spaces, a file name with one of the tree's source extensions, or a slashed name
    // whose first folder is one of the tree's (at one of the bases). Places outside the tree (the
    // data folder's cloud/, the build's out/) have no such folder and are not paths here.
    private static bool IsPath(string token)
    {
        if (token.Contains(' ') || token.Contains("://", StringComparison.Ordinal) || token.Contains('=') || token.Contains('"')) return false;
        if (Regex.IsMatch(token, @"^[\w.*-]+\.(cs|csproj|md|props|sln|sh)$")) return true;
        if (!token.Contains('/') || token.StartsWith('/') || token.StartsWith('~')) return false;
        string first = token.TrimStart('.', '/').Split('/')[0];
        return first.Length > 0 && PathBases.Any(b => Directory.Exists(Path.Combine(Root, b, first)));
    }

    private static List<string> TreeFiles() =>
        Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith(".git/", StringComparison.Ordinal) && !Regex.IsMatch(f, @"(^|/)(bin|obj)/")).ToList();

    private static bool PathExists(string token, List<string> tree)
    {
        string path = token.TrimStart('.', '/');
        // a bare file name is found anywhere in the tree
        if (!path.Contains('/')) return tree.Any(f => Regex.IsMatch(Path.GetFileName(f), "^" + Glob(path) + "$"));
        foreach (var b in PathBases)
        {
            string full = b.Length == 0 ? path : b + "/" + path;
            var pattern = new Regex("^" + Glob(full.TrimEnd('/')) + "(/.*)?$");
            if (tree.Any(f => pattern.IsMatch(f))) return true;
        }
        return false;
    }

    private static string Glob(string path) => Regex.Escape(path).Replace(@"\*", "[^/]*");

    // The code name in a token, with any type arguments and call parentheses taken off: a dotted
    // name that starts at a namespace or a type of the tree, or a single name in the tree's type
    // style (PascalCase of two words or more, `UI_` views). Other words, file names, commands,
    // values and the names of asset parts are not checked; nor are the framework's own types.
    private static string? CodeName(string token)
    {
        if (IsPath(token)) return null;
        string t = Regex.Replace(token, @"<[^<>]*>", "");
        t = Regex.Replace(t, @"\([^()]*\)$", "");
        if (!Regex.IsMatch(t, @"^[A-Z]\w*(\.[A-Za-z_]\w*)*$") || NotCode.Contains(t)) return null;
        if (t.Contains('.')) return Declarations.Value.IsTreeRoot(t.Split('.')[0]) ? t : null;
        bool typeStyle = Regex.IsMatch(t, @"^(UI_)?[A-Z][a-z0-9]+[A-Z][A-Za-z0-9]*$");
        return typeStyle && !Declarations.Value.IsFrameworkType(t) ? t : null;
    }

    // Backticked names that are not the tree's: the example of a name the engine avoids, the
    // graphics library's batcher, a build property, a number's value.
    private static readonly HashSet<string> NotCode = new(StringComparer.Ordinal)
    {
        "Engine.Time.Time", "Engine.Time", "SpriteBatch", "AnalysisLevel", "NaN",
    };

    private static readonly Lazy<DeclarationIndex> Declarations = new(() => new DeclarationIndex(
        new[] { "src", "tests", "bench", "tools" }.SelectMany(d => Directory.EnumerateFiles(Path.Combine(Root, d), "*.cs", SearchOption.AllDirectories))
            .Where(f => !Regex.IsMatch(f.Replace('\\', '/'), @"/(bin|obj)/"))
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f)))));

    /// <summary>The namespaces, types and members the sources declare, read from their syntax.</summary>
    private sealed class DeclarationIndex
    {
        private readonly HashSet<string> _namespaces = new(StringComparer.Ordinal);
        private readonly Dictionary<string, List<string>> _typesBySimpleName = new(StringComparer.Ordinal);
        private readonly Dictionary<string, HashSet<string>> _members = new(StringComparer.Ordinal);
        private readonly HashSet<string> _allNames = new(StringComparer.Ordinal);

        public DeclarationIndex(IEnumerable<SyntaxTree> trees)
        {
            foreach (var tree in trees)
                foreach (var type in tree.GetRoot().DescendantNodes().OfType<BaseTypeDeclarationSyntax>())
                    Add(type);
            foreach (var ns in _namespaces.ToList())
                foreach (var part in ns.Split('.')) _allNames.Add(part);
        }

        private void Add(BaseTypeDeclarationSyntax type)
        {
            string ns = string.Join(".", type.Ancestors().OfType<BaseNamespaceDeclarationSyntax>().Reverse().Select(n => n.Name.ToString()));
            var outer = type.Ancestors().OfType<BaseTypeDeclarationSyntax>().Reverse().Select(t => t.Identifier.Text);
            string full = string.Join(".", new[] { ns }.Concat(outer).Append(type.Identifier.Text).Where(p => p.Length > 0));
            for (int i = ns.IndexOf('.'); ; i = ns.IndexOf('.', i + 1))
            {
                _namespaces.Add(i < 0 ? ns : ns[..i]);
                if (i < 0) break;
            }
            if (!_typesBySimpleName.TryGetValue(type.Identifier.Text, out var list)) _typesBySimpleName[type.Identifier.Text] = list = new();
            if (!list.Contains(full)) list.Add(full);
            if (!_members.TryGetValue(full, out var members)) _members[full] = members = new(StringComparer.Ordinal);
            _allNames.Add(type.Identifier.Text);
            IEnumerable<string> names = type switch
            {
                EnumDeclarationSyntax e => e.Members.Select(m => m.Identifier.Text),
                TypeDeclarationSyntax t => t.Members.SelectMany(MemberNames)
                    .Concat(t.ParameterList?.Parameters.Select(p => p.Identifier.Text) ?? []),
                _ => [],
            };
            foreach (var name in names) { members.Add(name); _allNames.Add(name); }
        }

        private static IEnumerable<string> MemberNames(MemberDeclarationSyntax m) => m switch
        {
            MethodDeclarationSyntax x => [x.Identifier.Text],
            PropertyDeclarationSyntax x => [x.Identifier.Text],
            EventDeclarationSyntax x => [x.Identifier.Text],
            BaseFieldDeclarationSyntax x => x.Declaration.Variables.Select(v => v.Identifier.Text),
            BaseTypeDeclarationSyntax x => [x.Identifier.Text],
            DelegateDeclarationSyntax x => [x.Identifier.Text],
            _ => [],
        };

        // The first part of a dotted name that belongs to the tree: a namespace root or a declared type.
        public bool IsTreeRoot(string part) => _namespaces.Contains(part) || _typesBySimpleName.ContainsKey(part);

        // A type the framework declares (System and its kin), under its simple name.
        public bool IsFrameworkType(string name) => !_typesBySimpleName.ContainsKey(name) && FrameworkTypes.Value.Contains(name);

        private static readonly Lazy<HashSet<string>> FrameworkTypes = new(() =>
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var assembly in GameCompilation.Compilation.Value.References
                         .Select(r => GameCompilation.Compilation.Value.GetAssemblyOrModuleSymbol(r)).OfType<IAssemblySymbol>())
                Collect(assembly.GlobalNamespace, names);
            return names;
        });

        private static void Collect(INamespaceSymbol ns, HashSet<string> names)
        {
            foreach (var t in ns.GetTypeMembers()) if (t.DeclaredAccessibility == Accessibility.Public) names.Add(t.Name);
            foreach (var n in ns.GetNamespaceMembers()) Collect(n, names);
        }

        // A single name is any declared name; a dotted one is walked from a namespace or a type,
        // each further part a namespace, a type or a member of the part before (after a member,
        // any declared name: the member's own type is not followed).
        public bool Resolves(string name)
        {
            var parts = name.Split('.');
            if (parts.Length == 1) return _allNames.Contains(name) || _namespaces.Contains(name);
            var current = new List<string>();
            if (_namespaces.Contains(parts[0])) current.Add(parts[0]);
            if (_typesBySimpleName.TryGetValue(parts[0], out var types)) current.AddRange(types);
            for (int i = 1; i < parts.Length && current.Count > 0; i++)
            {
                var next = new List<string>();
                foreach (var c in current)
                {
                    string candidate = c + "." + parts[i];
                    if (_namespaces.Contains(candidate) || _members.ContainsKey(candidate)) next.Add(candidate);
                    else if (_members.TryGetValue(c, out var members) && members.Contains(parts[i]))
                        return parts[(i + 1)..].All(_allNames.Contains);
                }
                current = next;
            }
            return current.Count > 0;
        }
    }
}
