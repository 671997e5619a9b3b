/*
 * Checks the JSON tables in the nearest assets/data folder at or above the test binaries.
 * LoadShipped finds that folder through AssetsFolder and gives each test its own DataManager, so
 * the tests share no loaded data. FixtureCatalogue takes the tables it copies from the same
 * AssetsFolder.
 */
using Game.Framework.Data;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>The tables in assets/data load through the real loaders and hold together.</summary>
public class ShippedTablesTests
{
    public static string AssetsFolder
    {
        get
        {
            // Climbs one parent at a time from the test binaries; Parent is null past the root,
            // which ends the loop and leads to the exception.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "assets", "data"))) dir = dir.Parent;
            return dir == null ? throw new DirectoryNotFoundException("assets/data not found above the test folder") : Path.Combine(dir.FullName, "assets");
        }
    }

    public static DataManager LoadShipped()
    {
        var data = new DataManager();
        data.Init(name =>
        {
            var path = Path.Combine(AssetsFolder, "data", name + ".json");
            // A table without a file reaches the loader as null instead of throwing here.
            return File.Exists(path) ? File.ReadAllText(path) : null;
        });
        return data;
    }

    [Fact]
    public void Every_main_quest_counts_something_the_game_writes()
    {
        // Main quests count only the tutorial's events; a row counting paid customers or levels
        // would stand unearnable in the table.
        var counted = new[]
        {
            Define.EQuestConditionType.TutorialCreateCustomer, Define.EQuestConditionType.TutorialCustomerPaid,
            Define.EQuestConditionType.TutorialCenterNpcUpgrade,
        };
        var data = LoadShipped();
        Assert.NotEmpty(data.QuestDic);
        Assert.All(data.QuestDic.Values, q => Assert.Contains(q.QuestConditionType, counted));
    }

    [Fact]
    public void Every_table_loads_and_cross_references_resolve()
    {
        var data = LoadShipped();
        Assert.Equal(36, data.NpcDic.Count);
        Assert.Equal(100, data.PlayerLevelDic.Count);
        Assert.NotEmpty(data.TutorialDic);
        foreach (var up in data.NpcUpgradeDic.Values) Assert.True(data.NpcDic.ContainsKey(up.NpcDataId), $"level row {up.DataId} names staff {up.NpcDataId}");
        // Reflection picks up public constants and static fields, so a new text id is checked
        // without touching this test; values that are not strings turn null in the cast and drop
        // out.
        foreach (var id in typeof(TextTempateIds).GetFields().Where(f => f.IsLiteral || f.IsStatic).Select(f => f.GetValue(null) as string).Where(s => s != null))
            Assert.True(data.LocaleDic.ContainsKey(id), $"no text row for {id}");
        foreach (var row in data.LocaleDic.Values)
            foreach (var text in new[] { row.Ko, row.Jp, row.En, row.Pt, row.Es })
                Assert.False(string.IsNullOrWhiteSpace(text), $"text {row.DataId} has an empty language column");
    }
}
