/*
 * Guards the rule that staff and creature ids are written out only in the vocabulary. One test
 * works on source text: it climbs from the test output folder to src/Game, lists the .cs files
 * there and runs a regex over their lines, first on Define.cs to show that the scan finds ids,
 * then on the rest, where a hit fails the test. The other tests check the arithmetic that links a
 * staff id to its move target, shop and cook zone, and the lookup from a shop's child name to an
 * id.
 */
using System.Text.RegularExpressions;
using Game.Vocabulary;
using Game.World;

namespace Game.Tests;

// Staff and creature template ids have one home, Define; the game's code names them from there.
public partial class VocabularyLiteralTests
{
    // Staff 300000-300039, workers 201000-201009, customers 202000-202003.
    [GeneratedRegex(@"\b3000[0-3][0-9]\b|\b20100[0-9]\b|\b20200[0-3]\b")]
    private static partial Regex TemplateIdLiteral();

    private static readonly string[] VocabularyFiles = { "Define.cs" };

    private static string GameSourceFolder()
    {
        // The build output depth varies, so the climb stops at the first ancestor that holds
        // src/Game/Game.csproj. Running out of parents throws, which keeps the scan from passing
        // on zero files.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Game");
            if (File.Exists(Path.Combine(candidate, "Game.csproj"))) return candidate;
        }
        throw new DirectoryNotFoundException("src/Game not found above the test folder");
    }

    private static IEnumerable<string> GameSources()
    {
        string root = GameSourceFolder();
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f =>
            {
                // Separators become '/' so that the prefix tests also work with Windows paths.
                // Generated sources under the root's bin and obj are left out.
                string rel = Path.GetRelativePath(root, f).Replace('\\', '/');
                return !rel.StartsWith("bin/", StringComparison.Ordinal) && !rel.StartsWith("obj/", StringComparison.Ordinal);
            });
    }

    private static List<string> LiteralsIn(string path)
    {
        var found = new List<string>();
        string[] lines = File.ReadAllLines(path);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // Text from the first // onward is dropped, so an id mentioned in a comment is no hit.
            // The line number reported is i + 1.
            int comment = line.IndexOf("//", StringComparison.Ordinal);
            if (comment >= 0) line = line[..comment];
            foreach (Match m in TemplateIdLiteral().Matches(line)) found.Add($"{Path.GetRelativePath(GameSourceFolder(), path)}:{i + 1}: {m.Value}");
        }
        return found;
    }

    [Fact]
    public void No_staff_or_creature_template_id_is_retyped_outside_the_vocabulary()
    {
        var sources = GameSources().ToList();
        var vocabulary = sources.Where(f => VocabularyFiles.Contains(Path.GetFileName(f))).ToList();

        // The scan sees the ids where they live, so an empty result below means something.
        Assert.NotEmpty(vocabulary);
        // Hits have the form path:line: id, so the ending picks out the id whatever the line it
        // stands on.
        Assert.Contains(vocabulary.SelectMany(LiteralsIn), hit => hit.EndsWith(": 300035", StringComparison.Ordinal));
        Assert.Contains(vocabulary.SelectMany(LiteralsIn), hit => hit.EndsWith(": 202003", StringComparison.Ordinal));

        var retyped = sources.Except(vocabulary).SelectMany(LiteralsIn).ToList();
        Assert.True(retyped.Count == 0, "Template ids retyped outside Define:\n" + string.Join("\n", retyped));
    }

    // Staff move targets and shop indices are derived from the vocabulary; every staff id keeps its
    // target (4 + id - 300000), its shop (nine ids each) and its cook-zone flag.
    [Fact]
    public void Staff_ids_map_onto_move_targets_shops_and_cook_zones()
    {
        int[] cookZones = { 300002, 300011, 300020, 300028 };
        for (int id = 300000; id <= 300035; id++)
        {
            // Id 300011 gives target 15, and 11 / 9 = 1 in integer division, the second shop; it
            // is also a cook zone.
            int target = 4 + (id - 300000);
            Assert.Equal(id, Customer.NpcIdOf(target));
            Assert.Equal((id - 300000) / 9, Customer.StageIndexOf(target));
            Assert.Equal(cookZones.Contains(id), Customer.IsCookZoneId(id));
            Assert.Equal(cookZones.Contains(id), Customer.IsCookZoneTarget(target));
        }
        Assert.Equal(300009, Define.CONVENIENCE_COUNTER_ID + Define.NPC_COUNT_PER_STAGE * (int)Define.EStageType.Bakery);
        Assert.Equal(300027, Define.CONVENIENCE_COUNTER_ID + Define.NPC_COUNT_PER_STAGE * (int)Define.EStageType.Candy);
    }

    /// <summary>
    /// A name counts only within its own shop: CandyLollipop gives 300035 in shop 3 but 0 in shop
    /// 4. An unknown name gives 0 as well, without an exception.
    /// </summary>
    [Theory]
    [InlineData(0, "ConvenienceCounter", 300000)]
    [InlineData(0, "Npc_CenterZone", 300001)]
    [InlineData(0, "LaunchBoxZone", 300008)]
    [InlineData(1, "BakeryCookZone", 300011)]
    [InlineData(2, "WellbeingSandwich", 300026)]
    [InlineData(3, "CandyCookZoneObj", 300028)]
    [InlineData(3, "CandyLollipop", 300035)]
    [InlineData(3, "Nothing", 0)]
    [InlineData(4, "CandyLollipop", 0)]
    public void Shop_child_names_give_the_staff_ids(int stage, string name, int expected) =>
        Assert.Equal(expected, Stage.TemplateIdByName(stage, name));
}
