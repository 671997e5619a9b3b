namespace AssetBuilder;

/// <summary>
/// The keys the data tables use (tools/DataBuilder/sprite-keys.tsv) and the aliases that serve table keys
/// with sprites drawn here (tools/AssetBuilder/key-map.tsv).
/// </summary>
public sealed class Keys
{
    /// <summary>Worker skeleton keys and the bear each one shows.</summary>
    public static readonly (string Key, string Bear)[] Workers =
    {
        ("WorkerBear01_SkeletonData", "Bear1"), ("WorkerBear02_SkeletonData", "Bear2"), ("WorkerBear03_SkeletonData", "Bear3"),
    };

    public static readonly Dictionary<string, string> CustomerSkeleton = new(StringComparer.Ordinal)
    {
        ["Frog"] = "CustomerFrog_SkeletonData", ["Puppy"] = "CustomerPuppy_SkeletonData",
        ["Rabbit"] = "CustomerRabbit_SkeletonData", ["Cat"] = "CustomerCat_SkeletonData",
    };

    /// <summary>Sprite aliases: the key a table uses → the sprite this builder draws.</summary>
    public SortedDictionary<string, string> SpriteAliases { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys the tables ask for, with their kind, as read from sprite-keys.tsv.</summary>
    public List<(string Key, string Kind, string Description)> TableKeys { get; } = new();

    public static Keys Load(string repo)
    {
        var k = new Keys();
        var map = Path.Combine(repo, "tools/AssetBuilder/key-map.tsv");
        if (File.Exists(map))
            foreach (var cols in ReadTsv(map))
            {
                if (cols.Length < 2) throw new BuildException($"key-map.tsv: bad line '{string.Join('\t', cols)}'");
                k.SpriteAliases[cols[0]] = cols[1];
            }
        var tableKeys = Path.Combine(repo, "tools/DataBuilder/sprite-keys.tsv");
        if (File.Exists(tableKeys))
            foreach (var cols in ReadTsv(tableKeys))
                if (cols.Length >= 2 && cols[0] != "key")
                    k.TableKeys.Add((cols[0], cols[1], cols.Length > 2 ? cols[2] : ""));
        return k;
    }

    public static IEnumerable<string[]> ReadTsv(string path)
    {
        foreach (var raw in File.ReadAllLines(path))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            yield return line.Split('\t').Select(c => c.Trim()).ToArray();
        }
    }
}
