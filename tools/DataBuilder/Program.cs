using DataBuilder;

var root = Paths.FindRepoRoot();
File.WriteAllText(Path.Combine(root, "tools/DataBuilder/sprite-keys.tsv"), SpriteKeys.Tsv());
Console.WriteLine("ok");

static class Paths
{
    public static string FindRepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TinyShopStreet.sln"))) dir = dir.Parent;
        if (dir == null)
        {
            dir = new DirectoryInfo(Directory.GetCurrentDirectory());
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TinyShopStreet.sln"))) dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
