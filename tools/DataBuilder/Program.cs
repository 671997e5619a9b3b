/*
 * Builds the tables in memory, then writes them, checks them or simulates a player on them,
 * depending on the first argument. Writing and checking both go through Json.Write and
 * SpriteKeys.Tsv, so the check is an exact text comparison with what a regeneration would produce.
 * The exit code is 0 on success, 1 when the check finds errors and 2 for an unknown argument.
 */
using System.Text;
using DataBuilder;

// dotnet run --project tools/DataBuilder            regenerate assets/data/*.json and sprite-keys.tsv
// dotnet run --project tools/DataBuilder -- --check  validate the tables (and that the files are current)
// dotnet run --project tools/DataBuilder -- --report print the economy report
var mode = args.Length > 0 ? args[0] : "";
var tables = new Tables();
// The first use of Paths runs the search for the root, so the tool stops here, in any mode, when
// the solution file is not found.
var outDir = Path.Combine(Paths.Root, "assets/data");
var keysPath = Path.Combine(Paths.Root, "tools/DataBuilder/sprite-keys.tsv");

switch (mode)
{
    case "":
        Directory.CreateDirectory(outDir);
        foreach (var t in tables.All)
            File.WriteAllText(Path.Combine(outDir, t.Name + ".json"), Json.Write(t), new UTF8Encoding(false));
        File.WriteAllText(keysPath, SpriteKeys.Tsv(), new UTF8Encoding(false));
        Console.WriteLine($"wrote {tables.All.Count} tables to {outDir}");
        return 0;

    case "--check":
    {
        var checker = new Checker(tables);
        bool ok = checker.Run();
        // Stale files are added to the same error list that Run fills, so the verdict and exit
        // code are taken from the list only after both comparisons.
        foreach (var t in tables.All)
        {
            var path = Path.Combine(outDir, t.Name + ".json");
            if (!File.Exists(path) || File.ReadAllText(path) != Json.Write(t))
                checker.Errors.Add($"{t.Name}.json is missing or out of date: regenerate");
        }
        if (!File.Exists(keysPath) || File.ReadAllText(keysPath) != SpriteKeys.Tsv())
            checker.Errors.Add("sprite-keys.tsv is out of date: regenerate");
        foreach (var n in checker.Notes) Console.WriteLine("note: " + n);
        foreach (var e in checker.Errors) Console.WriteLine("error: " + e);
        Console.WriteLine(checker.Errors.Count == 0 ? "check passed" : $"check failed: {checker.Errors.Count} error(s)");
        return checker.Errors.Count == 0 ? 0 : 1;
    }

    case "--report":
    {
        var sim = new Simulator(tables);
        sim.Run();
        Console.Write(sim.Report());
        return 0;
    }

    default:
        Console.Error.WriteLine("usage: DataBuilder [--check | --report]");
        return 2;
}

static class Paths
{
    public static readonly string Root = FindRoot();

    static string FindRoot()
    {
        // Walks up from the working directory first, then from the program's own folder, so the
        // tool also works when started outside the repository.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "TinyShopStreet.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("repository root (TinyShopStreet.sln) not found");
    }
}
