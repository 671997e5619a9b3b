namespace AssetBuilder;

/// <summary>
/// The keys the data tables use (tools/DataBuilder/sprite-keys.tsv) and how this builder serves them
/// (tools/AssetBuilder/key-map.tsv: table key → sprite made here, or a skeleton/attachment role).
/// </summary>
public sealed class Keys
{
    public string WorkerSkeleton { get; private set; } = "Bear_SkeletonData";

    public Dictionary<string, string> CustomerSkeleton { get; } = new(StringComparer.Ordinal)
    {
        ["Frog"] = "Frog_SkeletonData", ["Puppy"] = "Puppy_SkeletonData", ["Rabbit"] = "Rabbit_SkeletonData",
        ["Cat"] = "Cat_SkeletonData",
    };

    /// <summary>Sprite aliases: the key a table uses → the sprite this builder draws or maps.</summary>
    public SortedDictionary<string, string> SpriteAliases { get; } = new(StringComparer.Ordinal);

    /// <summary>Costume design → attachment names (SpineName, LArmSpineName, RArmSpineName).</summary>
    private readonly Dictionary<string, Rigs.CostumeNames> _costumes = new(StringComparer.Ordinal);

    /// <summary>Keys the tables ask for, with their kind, as read from sprite-keys.tsv.</summary>
    public List<(string Key, string Kind, string Description)> TableKeys { get; } = new();

    public Rigs.CostumeNames CostumeAttachment(string type) =>
        _costumes.TryGetValue(type, out var n) ? n : new Rigs.CostumeNames(type, type, type + "_LArm", type + "_RArm");

    public static Keys Load(string repo)
    {
        var k = new Keys();
        var map = Path.Combine(repo, "tools/AssetBuilder/key-map.tsv");
        if (File.Exists(map))
        {
            foreach (var cols in ReadTsv(map))
            {
                if (cols.Length < 3) throw new BuildException($"key-map.tsv: bad line '{string.Join('\t', cols)}'");
                var (role, key, target) = (cols[0], cols[1], cols[2]);
                switch (role)
                {
                    case "sprite": k.SpriteAliases[key] = target; break;
                    case "skeleton":
                        if (target == "Worker") k.WorkerSkeleton = key;
                        else if (k.CustomerSkeleton.ContainsKey(target)) k.CustomerSkeleton[target] = key;
                        else throw new BuildException($"key-map.tsv: unknown skeleton role {target}");
                        break;
                    case "costume":
                        // costume <type> <SpineName> [<LArmSpineName> <RArmSpineName>]
                        k._costumes[key] = new Rigs.CostumeNames(key, target, cols.Length > 3 ? cols[3] : null, cols.Length > 4 ? cols[4] : null);
                        break;
                    default: throw new BuildException($"key-map.tsv: unknown role {role}");
                }
            }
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
