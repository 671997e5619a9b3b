#nullable enable

using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Game.Tests;

/// <summary>
/// The game's sources compiled the way the build compiles them (the engine and the framework as
/// references, the implicit usings), so every name a file writes can be resolved by the compiler
/// to the namespace of the type it means, however the file spells it.
/// </summary>
public static class GameCompilation
{
    public static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TinyShopStreet.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("TinyShopStreet.sln not found above the test folder");
    }

    // What <ImplicitUsings> adds to a library project.
    private const string ImplicitUsings =
        "global using System;\nglobal using System.Collections.Generic;\nglobal using System.IO;\nglobal using System.Linq;\n" +
        "global using System.Net.Http;\nglobal using System.Threading;\nglobal using System.Threading.Tasks;\n";

    private static readonly CSharpParseOptions Parse =
        new(LanguageVersion.Latest, DocumentationMode.None);

    public static readonly Lazy<CSharpCompilation> Compilation = new(() =>
    {
        string sources = Path.Combine(Root, "src", "Game");
        var trees = Directory.EnumerateFiles(sources, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")
                        && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), Parse, Path.GetRelativePath(Root, f).Replace('\\', '/')))
            .Append(CSharpSyntaxTree.ParseText(ImplicitUsings, Parse, "implicit-usings.cs"));
        // the framework as the test runs on it, and the engine; not the game's own built assembly
        var own = new[] { typeof(Game.Framework.Managers).Assembly.Location, typeof(GameCompilation).Assembly.Location };
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => !own.Contains(p))
            .Append(typeof(Engine.SceneGraph.SceneObject).Assembly.Location)
            .Distinct()
            .Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("Game", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Disable));
        // the framework's source generators (JSON contexts, regular expressions) fill in partial members
        CSharpGeneratorDriver.Create(Generators().ToArray()).WithUpdatedParseOptions(Parse)
            .RunGeneratorsAndUpdateCompilation(compilation, out var generated, out _);
        var errors = generated.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(10).ToList();
        Assert.True(errors.Count == 0, "the game's sources do not compile in the test's view:\n" + string.Join("\n", errors));
        return (CSharpCompilation)generated;
    });

    // The generators shipped with the framework's reference pack of the runtime the tests run on.
    private static IEnumerable<ISourceGenerator> Generators()
    {
        var runtime = new DirectoryInfo(Path.GetDirectoryName(typeof(object).Assembly.Location)!);
        string packs = Path.Combine(runtime.Parent!.Parent!.Parent!.FullName, "packs", "Microsoft.NETCore.App.Ref");
        string pack = Directory.Exists(Path.Combine(packs, runtime.Name)) ? Path.Combine(packs, runtime.Name)
            : Directory.GetDirectories(packs).OrderBy(d => Version.Parse(Path.GetFileName(d).Split('-')[0])).Last();
        return Directory.GetFiles(Path.Combine(pack, "analyzers", "dotnet", "cs"), "*.dll")
            .SelectMany(f => new AnalyzerFileReference(f, Loader.Instance).GetGeneratorsForAllLanguages());
    }

    private sealed class Loader : IAnalyzerAssemblyLoader
    {
        public static readonly Loader Instance = new();
        public void AddDependencyLocation(string fullPath) { }
        public System.Reflection.Assembly LoadFromPath(string fullPath) => System.Reflection.Assembly.LoadFrom(fullPath);
    }

    public sealed record FileUses(string File, string Namespace, IReadOnlySet<string> Used);

    /// <summary>Every game file with its namespace and the other game namespaces whose types it names.</summary>
    public static readonly Lazy<List<FileUses>> Uses = new(() =>
    {
        var compilation = Compilation.Value;
        var gameNamespaces = GameNamespaces(compilation);
        return compilation.SyntaxTrees.Where(t => t.FilePath.StartsWith("src/", StringComparison.Ordinal))
            .Select(t => UsesOf(compilation, t, gameNamespaces)).ToList();
    });

    /// <summary>The game namespaces a fixture file names, compiled together with the game's sources
    /// and any further fixture files.</summary>
    public static IReadOnlySet<string> UsedNamespacesOf(string code, IEnumerable<string> otherFiles)
    {
        var tree = CSharpSyntaxTree.ParseText(code, Parse, "src/Game/fixture.cs");
        var compilation = Compilation.Value.AddSyntaxTrees(
            otherFiles.Select((c, i) => CSharpSyntaxTree.ParseText(c, Parse, $"fixture-{i}.cs")).Append(tree));
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, "the fixture does not compile:\n" + string.Join("\n", errors));
        return UsesOf(compilation, tree, GameNamespaces(compilation)).Used;
    }

    private static HashSet<string> GameNamespaces(Compilation compilation) =>
        compilation.SyntaxTrees.SelectMany(t => t.GetRoot().DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>())
            .Select(n => n.Name.ToString()).Where(n => n == "Game" || n.StartsWith("Game.", StringComparison.Ordinal)).ToHashSet();

    private static FileUses UsesOf(Compilation compilation, SyntaxTree tree, HashSet<string> gameNamespaces)
    {
        var model = compilation.GetSemanticModel(tree);
        var root = tree.GetRoot();
        string own = root.DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>().FirstOrDefault()?.Name.ToString() ?? "";
        var used = new HashSet<string>(StringComparer.Ordinal);

        void Add(ISymbol? symbol)
        {
            string? ns = NamespaceOf(symbol);
            if (ns != null && ns != own && gameNamespaces.Contains(ns)) used.Add(ns);
        }

        foreach (var node in root.DescendantNodes())
        {
            switch (node)
            {
                // every written name: types, members (also extension methods and static imports),
                // aliases resolved to what they stand for
                case SimpleNameSyntax name:
                    var info = model.GetSymbolInfo(name);
                    Add(info.Symbol);
                    foreach (var candidate in info.CandidateSymbols) Add(candidate);
                    break;
                // a type that is used without being written
                case ImplicitObjectCreationExpressionSyntax or ImplicitArrayCreationExpressionSyntax:
                    Add(model.GetTypeInfo(node).Type);
                    break;
            }
        }
        return new FileUses(tree.FilePath, own, used);
    }

    private static string? NamespaceOf(ISymbol? symbol)
    {
        switch (symbol)
        {
            case null:
            case ILocalSymbol or IParameterSymbol or IRangeVariableSymbol or ILabelSymbol or ITypeParameterSymbol or IDiscardSymbol:
                return null;
            // a namespace name alone uses nothing: an unused using is no crossing
            case INamespaceSymbol:
                return null;
            case IAliasSymbol alias:
                return NamespaceOf(alias.Target);
            case IArrayTypeSymbol array:
                return NamespaceOf(array.ElementType);
            case IMethodSymbol { ReducedFrom: { } extension }:
                return NamespaceOf(extension.ContainingType);
        }
        var type = symbol as INamedTypeSymbol ?? symbol.ContainingType;
        while (type?.ContainingType != null) type = type.ContainingType;
        return type?.ContainingNamespace is { IsGlobalNamespace: false } ns2 ? ns2.ToDisplayString() : null;
    }
}
