/*
 * Checks the shipped assets folder against the manifest that describes it. Names are gathered by
 * reflection from constant classes and table rows and looked up through Serves, while other tests
 * compare costume attachments, files and atlas regions with what lies on disk. The tests share the
 * read-only Root and Manifest. Those that can find several misses collect them first and assert
 * once, so one run reports the whole list.
 */
using System.Reflection;
using Engine.Assets;
using Game.Framework.Data;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>Every key the code and the tables name is served by assets/catalogue.json.</summary>
public class CatalogueContentTests
{
    private static readonly string Root = ShippedTablesTests.AssetsFolder;
    /// <summary>
    /// Must stay below Root: static initializers run in textual order, and this one reads Root.
    /// </summary>
    private static readonly CatalogueManifest Manifest = CatalogueManifest.Load(Path.Combine(Root, AssetCatalogue.ManifestFileName));

    /// <summary>
    /// A bare name also counts when only its sprite entry exists: "Coin" passes if the manifest
    /// holds "Coin.sprite".
    /// </summary>
    private static bool Serves(string key) =>
        Manifest.TryGetAsset(key, out _) || Manifest.TryGetAsset(key + ".sprite", out _);

    /// <summary>
    /// IsLiteral keeps const fields only, so a name declared static readonly is not checked.
    /// </summary>
    private static IEnumerable<string> Constants(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Static)
         .Where(f => f.IsLiteral && f.FieldType == typeof(string))
         .Select(f => (string)f.GetRawConstantValue())
         .Where(v => !string.IsNullOrEmpty(v));

    [Fact]
    public void Resource_and_sound_names_are_served()
    {
        var missing = Constants(typeof(ResourceName)).Concat(Constants(typeof(SoundName))).Where(k => !Serves(k)).ToList();
        Assert.True(missing.Count == 0, "not in the catalogue: " + string.Join(", ", missing));
    }

    [Fact]
    public void Sprite_and_skeleton_keys_of_the_tables_are_served()
    {
        var data = ShippedTablesTests.LoadShipped();
        // Matched by exact field name, so a new image column is checked only once its name is
        // added here.
        string[] spriteFields = { "SpriteName", "IconImageName", "SlotImageName", "ResultImageName", "SkeletonDataID" };
        var missing = new SortedSet<string>();
        var tables = typeof(DataManager).GetProperties()
            .Where(p => p.Name.EndsWith("Dic", StringComparison.Ordinal))
            .Select(p => p.GetValue(data) as System.Collections.IDictionary)
            .Where(d => d != null);
        foreach (var table in tables)
            foreach (var row in table.Values)
                foreach (var f in row.GetType().GetFields().Where(f => spriteFields.Contains(f.Name) && f.FieldType == typeof(string)))
                {
                    var key = (string)f.GetValue(row);
                    if (!string.IsNullOrEmpty(key) && !Serves(key)) missing.Add($"{row.GetType().Name}.{f.Name}={key}");
                }
        Assert.True(missing.Count == 0, "not in the catalogue: " + string.Join(", ", missing));
    }

    [Fact]
    public void Costume_attachments_exist_in_the_worker_rigs()
    {
        var data = ShippedTablesTests.LoadShipped();
        var rigs = Manifest.Assets.Where(a => a.Key.StartsWith("WorkerBear", StringComparison.Ordinal))
            .Select(a => File.ReadAllText(Path.Combine(Root, a.File))).ToList();
        // Without a rig the All below would be true for any name, and the test would pass on
        // nothing.
        Assert.NotEmpty(rigs);
        // The quotes make the search match whole names, so Costume_Cap is not satisfied by
        // Costume_Cap_Head.
        var missing = data.CostumeDic.Values
            .SelectMany(c => new[] { c.SpineName, c.LArmSpineName, c.RArmSpineName })
            .Where(n => !string.IsNullOrEmpty(n))
            .Distinct()
            .Where(n => !rigs.All(r => r.Contains("\"" + n + "\"", StringComparison.Ordinal)))
            .ToList();
        Assert.True(missing.Count == 0, "attachments missing from a worker rig: " + string.Join(", ", missing));
    }

    [Fact]
    public void Files_exist_and_regions_lie_inside_their_atlases()
    {
        var problems = new List<string>();
        foreach (var atlas in Manifest.Atlases)
            if (!File.Exists(Path.Combine(Root, atlas.File))) problems.Add("missing atlas " + atlas.File);
        foreach (var a in Manifest.Assets)
        {
            if (a.File != null && !File.Exists(Path.Combine(Root, a.File))) problems.Add($"{a.Key}: missing {a.File}");
            foreach (var s in a.Sprites)
            {
                // Without an atlas there is no size to compare with, so the region is reported and
                // its bounds check skipped.
                if (!Manifest.TryGetAtlas(s.Atlas, out var atlas)) { problems.Add($"{a.Key}: no atlas {s.Atlas}"); continue; }
                // Touching the edge is allowed: in an atlas 1024 wide, X 1000 with W 24 fits and W
                // 25 does not.
                if (s.X < 0 || s.Y < 0 || s.W <= 0 || s.H <= 0 || s.X + s.W > atlas.Width || s.Y + s.H > atlas.Height)
                    problems.Add($"{a.Key}[{s.Name}] lies outside {s.Atlas}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Committed_assets_stay_under_forty_megabytes()
    {
        long bytes = new DirectoryInfo(Root).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);
        Assert.True(bytes < 40L * 1024 * 1024, $"assets take {bytes / 1048576.0:F1} MB");
    }
}
