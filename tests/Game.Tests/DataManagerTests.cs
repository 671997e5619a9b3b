/*
 * Checks how DataManager.Init turns named JSON texts into keyed tables and into the per-staff
 * level lists. A test starts from Fixture, replaces or removes single entries where needed, and
 * passes Init a function that returns the text for a table name. It then reads the filled
 * dictionaries or inspects the DataTableException. Fixture builds a new dictionary on each call,
 * so a change made by one test cannot reach another.
 */
using Game.Framework.Data;
using Game.Vocabulary;

namespace Game.Tests;

public class DataManagerTests
{
    /// <summary>
    /// The exact sequence in which Init must ask for its tables. The order test compares it whole,
    /// and the broken-table test uses a table's index to tell whether TutorialData was read before
    /// the failure. A table added to Init needs an entry both here and in Fixture.
    /// </summary>
    private static readonly string[] LoadOrder =
    {
        "TutorialData", "QuestData", "CostumeData", "CostumeEffectData", "GachaData", "AdData", "DailyQuestData",
        "LocaleData", "PlayerLevelData", "WorkerData", "CustomerData", "NpcData", "NpcUpgradeData", "NpcRecipeData",
        "NpcIngredientData",
    };

    // One row per table; tests replace single tables.
    private static Dictionary<string, string> Fixture() => new()
    {
        ["TutorialData"] = """{"tutorialInfos":[{"DataId":100,"EventLog":"STEP_1","AcitonType":"Talk","FocusType":4}]}""",
        ["QuestData"] = """{"questInfos":[{"DataId":1,"QuestConditionType":5,"QuestTotalValue":10,"RewardAmount":3}]}""",
        ["CostumeData"] = """{"costumeInfos":[{"DataId":5000,"CostumeType":"Body_Rabbit","RareType":4,"PartType":"Body","RibonLineColorHex":"FF000A"}]}""",
        ["CostumeEffectData"] = """{"costumeEffectInfos":[{"DataId":100,"CostumeEffectType":0,"DefaultPerValue":5,"IncreaseValue":1}]}""",
        ["GachaData"] = """{"gachaInfos":[{"DataId":7000,"GachaBoxType":"Rare","NormalGradePer":0.5,"MythicGradePer":0}]}""",
        ["AdData"] = """{"adInfos":[{"DataId":20000,"LocationText":"box","DurationSec":600}]}""",
        ["DailyQuestData"] = """{"DailyInfos":[{"DataId":120001,"QuestType":"WatchAd","TotalValue":3,"RewardValue":10}]}""",
        ["LocaleData"] = """{"LocaleInfos":[{"DataId":"UI_TOUCH_TO_START","Ko":"터치","En":"Touch","Jp":"","Es":"Toca"}]}""",
        ["PlayerLevelData"] = """{"playerLevelInfos":[{"DataId":100,"Level":1,"MaxExp":20,"RewardGem":5}]}""",
        ["WorkerData"] = """{"workers":[{"DataId":201000,"MoveSpeed":2.5,"ColliderRadius":0.4,"SkeletonDataID":"Bear","CalcualteTime":1.5}]}""",
        ["CustomerData"] = """{"customers":[{"DataId":202000,"MoveSpeed":1.5}]}""",
        ["NpcData"] = """
            {"npcs":[
              {"DataId":300005,"MenuType":"Bakery","OpenCost":"1500","DefaultWaitTime":2.5,"UnitAddPoint":2},
              {"DataId":300001,"MenuType":1,"SelectUiType":"Upgrade","Unknown":"ignored"},
              {"DataId":300003}
            ]}
            """,
        ["NpcUpgradeData"] = """
            {"npcInfos":[
              {"DataId":2,"NpcDataId":300001,"Income":"10","LevelUpCost":"100"},
              {"DataId":1,"NpcDataId":300005,"Income":"1.5"},
              {"DataId":3,"NpcDataId":300001,"MaxLevel":1},
              {"DataId":4,"NpcDataId":399999}
            ]}
            """,
        ["NpcRecipeData"] = """{"recipeInfos":[{"DataId":400002,"CookMachineType":"CoffeeMachine","Price":"2500.5","RecipeTempateId_01":500001,"IngredientCount":2}]}""",
        ["NpcIngredientData"] = """{"ingredientInfos":[{"DataId":500001,"OwnerTamplateId":300003,"RequireNpcLevel":5}]}""",
    };

    /// <summary>
    /// A name that is not in the dictionary is answered with null instead of an exception, which is
    /// how a text source tells Init that a table is missing.
    /// </summary>
    private static DataManager Load(Dictionary<string, string> tables)
    {
        var data = new DataManager();
        data.Init(name => tables.TryGetValue(name, out string text) ? text : null);
        return data;
    }

    [Fact]
    public void Rows_load_with_their_fields_and_keep_file_order()
    {
        DataManager data = Load(Fixture());

        // The fixture lists staff 300005 before 300001 and level row 2 before row 1, so a loader
        // that sorts by id would fail here.
        Assert.Equal(new[] { 300005, 300001, 300003 }, data.NpcDic.Keys);
        Assert.Equal(new[] { 2, 1, 3, 4 }, data.NpcUpgradeDic.Keys);

        NpcData first = data.NpcDic[300005];
        Assert.Equal("1500", first.OpenCost);
        Assert.Equal(2.5f, first.DefaultWaitTime);
        Assert.Equal(2, first.UnitAddPoint);

        // A missing member keeps its default.
        NpcData bare = data.NpcDic[300003];
        // Row 300003 holds nothing but its DataId. Text members must then be empty strings rather
        // than null, so callers can use them without a null check.
        Assert.Equal(0f, bare.DefaultWaitTime);
        Assert.Equal("", bare.OpenCost);
        Assert.Equal("", bare.NpcNameId);
        Assert.Equal(Define.EUpgradeMenuType.Convenience, bare.MenuType);

        // The tutorial row gives AcitonType as a name and FocusType as the number 4, so both
        // spellings are covered within one row.
        Assert.Equal(Define.ETutorialActioinType.Talk, data.TutorialDic[100].AcitonType);
        Assert.Equal(Define.EFocusType.InGame_ConvenienceCounter, data.TutorialDic[100].FocusType);
        Assert.Equal("FF000A", data.CostumeDic[5000].RibonLineColorHex);
        Assert.Equal(Define.ECostumeRareType.Legend, data.CostumeDic[5000].RareType);
        Assert.Equal(0.5f, data.GachaDic[7000].NormalGradePer);
        Assert.Equal("Touch", data.LocaleDic["UI_TOUCH_TO_START"].En);
        Assert.Equal(1.5f, data.WorkerDic[201000].CalcualteTime);
        Assert.Equal(2.5f, data.WorkerDic[201000].MoveSpeed);
        Assert.Equal("Bear", data.WorkerDic[201000].SkeletonDataID);
        Assert.Equal(Define.ECookMachineType.CoffeeMachine, data.NpcRecipeDic[400002].CookMachineType);
        Assert.Equal(500001, data.NpcRecipeDic[400002].RecipeTempateId_01);
        Assert.Equal(300003, data.NpcIngredientDic[500001].OwnerTamplateId);
        // Id 300002 lies between existing ids but has no row. The lookup must throw, not return
        // null or a default row.
        Assert.Throws<KeyNotFoundException>(() => data.NpcDic[300002]);
    }

    [Fact]
    public void Enumeration_as_name_or_number_loads_the_same_value()
    {
        // Row 300005 spells the menu type "Bakery" and row 300001 gives the number 1. The second
        // row also carries a member called "Unknown", which must be skipped for the table to load
        // at all.
        DataManager data = Load(Fixture());
        Assert.Equal(Define.EUpgradeMenuType.Bakery, data.NpcDic[300005].MenuType);
        Assert.Equal(Define.EUpgradeMenuType.Bakery, data.NpcDic[300001].MenuType);
    }

    [Fact]
    public void Level_lists_follow_staff_order_and_table_order()
    {
        DataManager data = Load(Fixture());

        // The keys come from the staff table and follow its order, not that of the level table.
        // Staff 300003 has no level rows but still gets an empty list, so a lookup by a known
        // staff id does not throw.
        Assert.Equal(new[] { 300005, 300001, 300003 }, data.NpcUpgradeLists.Keys);
        // Level rows 2 and 3 belong to 300001 although row 1, of 300005, stands between them.
        // Grouping must keep the table order inside each list.
        Assert.Equal(new[] { 2, 3 }, data.NpcUpgradeLists[300001].Select(r => r.DataId));
        Assert.Equal(new[] { 1 }, data.NpcUpgradeLists[300005].Select(r => r.DataId));
        Assert.Empty(data.NpcUpgradeLists[300003]);
        // A level row of an unknown staff id is in the table but in no list.
        Assert.True(data.NpcUpgradeDic.ContainsKey(4));
        Assert.DoesNotContain(data.NpcUpgradeLists.Values, list => list.Any(r => r.DataId == 4));
        // The list holds the same object as the dictionary, so both views of a level row stay
        // equal.
        Assert.Same(data.NpcUpgradeDic[2], data.NpcUpgradeLists[300001][0]);
    }

    /// <summary>
    /// An empty array, an absent member, a null member and a member under another table's name all
    /// count as a table without rows, not as an error.
    /// </summary>
    [Theory]
    [InlineData("""{"npcs":[]}""")]
    [InlineData("""{}""")]
    [InlineData("""{"npcs":null}""")]
    [InlineData("""{"npcInfos":[{"DataId":1}]}""")]
    public void Table_without_rows_gives_an_empty_dictionary(string text)
    {
        var tables = Fixture();
        tables["NpcData"] = text;
        DataManager data = Load(tables);

        Assert.Empty(data.NpcDic);
        // The lists are made from staff rows. With no staff there are no lists, while the four
        // level rows still load into their own dictionary.
        Assert.Empty(data.NpcUpgradeLists);
        Assert.Equal(4, data.NpcUpgradeDic.Count);
    }

    /// <summary>
    /// Each row holds the table, its text and a fragment of the expected message; null text means
    /// that the table is removed. The row index in messages counts from 0. LocaleData has text ids,
    /// so a null id passes JSON reading and has to be caught by the check on the row. OpenCost is a
    /// text member, so the bare number 1500 is refused.
    /// </summary>
    public static TheoryData<string, string, string> BrokenTables => new()
    {
        { "CostumeData", null, "missing" },
        { "CostumeData", """{"costumeInfos":[{"DataId":1},""", "not valid JSON" },
        { "CostumeData", """{"costumeInfos":[{"DataId":"abc"}]}""", "not valid JSON" },
        { "CostumeData", """{"costumeInfos":[{"DataId":1,"RareType":"Shiny"}]}""", "not valid JSON" },
        { "CostumeData", """{"costumeInfos":[{"DataId":1.5}]}""", "not valid JSON" },
        { "CostumeData", """{"costumeInfos":[{"DataId":7},{"DataId":7}]}""", "DataId 7 appears more than once" },
        { "CostumeData", """{"costumeInfos":[null]}""", "row 0 is null" },
        { "CostumeData", "null", "holds no table object" },
        { "LocaleData", """{"LocaleInfos":[{"DataId":null,"En":"no id"}]}""", "row 0 has no DataId" },
        { "NpcData", """{"npcs":[{"DataId":1,"OpenCost":1500}]}""", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void Broken_table_stops_loading_and_names_itself(string table, string text, string problem)
    {
        var tables = Fixture();
        if (text == null)
            tables.Remove(table);
        else
            tables[table] = text;
        var data = new DataManager();

        // GetValueOrDefault gives null for a removed table, so that case reaches Init as a missing
        // text and not as an exception from the source.
        var error = Assert.Throws<DataTableException>(() => data.Init(name => tables.GetValueOrDefault(name)));

        Assert.Equal(table, error.TableName);
        Assert.Contains($"\"{table}\"", error.Message);
        Assert.Contains(problem, error.Message);

        // Tables before the broken one are in place, the rest stay empty.
        int index = Array.IndexOf(LoadOrder, table);
        // CostumeData, LocaleData and NpcData stand at index 2, 7 and 11, so the tutorial table
        // must already be filled. NpcIngredientData is last in the order and therefore empty after
        // any earlier failure.
        Assert.Equal(index > 0, data.TutorialDic.Count > 0);
        Assert.Empty(data.NpcIngredientDic);
        Assert.Empty(data.NpcUpgradeLists);
    }

    [Fact]
    public void Tables_load_in_their_fixed_order()
    {
        var asked = new List<string>();
        var tables = Fixture();
        // The source records each name before the lookup. Comparing the whole list also catches a
        // table that is asked for twice or left out.
        new DataManager().Init(name =>
        {
            asked.Add(name);
            return tables[name];
        });
        Assert.Equal(LoadOrder, asked);
    }

    [Fact]
    public void Loading_without_a_text_source_is_an_error()
    {
        // Assert.Throws wants the exact type, so a DataTableException would not pass here.
        Assert.Throws<InvalidOperationException>(() => new DataManager().Init());
    }

    [Fact]
    public void Text_source_that_throws_is_reported_with_the_table_name()
    {
        // The source fails on its first call, so the error must name the first table of the load
        // order. The text of the inner IOException has to survive in the message.
        var error = Assert.Throws<DataTableException>(() =>
            new DataManager().Init(name => throw new IOException("disk gone")));
        Assert.Equal("TutorialData", error.TableName);
        Assert.Contains("disk gone", error.Message);
    }
}
