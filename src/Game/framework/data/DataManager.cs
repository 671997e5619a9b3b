/*
 * Loads the tables through one generic path and publishes them as dictionaries. Init calls Load
 * for each table; Load gets a filled loader from LoadJson, which fetches the text through LoadText
 * and deserializes it, and then asks the loader for its dictionary. Failures to read, parse or
 * index a table are rethrown as DataTableException with the table's name. Once the tables are in,
 * Init groups the staff level rows by staff member. LoadText has to be set before Init runs,
 * either directly or through the overload that takes it.
 */
#nullable enable

using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Framework.Data;

// The game's data tables, read once at start-up and read-only after that. Every dictionary keeps
// the rows in file order.
public class DataManager
{
    // Returns the text of the named table, or null when there is no such asset.
    // Wired to the asset cache by the start-up code.
    public Func<string, string?>? LoadText { get; set; }

    /// <summary>
    /// The dictionaries start empty, so a read before Init finds no rows rather than null. Init
    /// assigns new objects, so a reference taken earlier does not see the loaded rows.
    /// </summary>
    public OrderedDictionary<int, TutorialData> TutorialDic { get; private set; } = new();
    public OrderedDictionary<int, QuestData> QuestDic { get; private set; } = new();
    public OrderedDictionary<int, CostumeData> CostumeDic { get; private set; } = new();
    public OrderedDictionary<int, CostumeEffectData> CostumeEffectDic { get; private set; } = new();
    public OrderedDictionary<int, GachaData> GachaDic { get; private set; } = new();
    public OrderedDictionary<int, AdData> AdDic { get; private set; } = new();
    public OrderedDictionary<int, DailyQuestData> DailyQuestDic { get; private set; } = new();
    public OrderedDictionary<string, LocaleData> LocaleDic { get; private set; } = new();
    public OrderedDictionary<int, PlayerLevelData> PlayerLevelDic { get; private set; } = new();
    public OrderedDictionary<int, WorkerData> WorkerDic { get; private set; } = new();
    public OrderedDictionary<int, CustomerData> CustomerDic { get; private set; } = new();
    public OrderedDictionary<int, NpcData> NpcDic { get; private set; } = new();
    public OrderedDictionary<int, NpcUpgradeData> NpcUpgradeDic { get; private set; } = new();
    public OrderedDictionary<int, NpcRecipeData> NpcRecipeDic { get; private set; } = new();
    public OrderedDictionary<int, NpcIngredientData> NpcIngredientDic { get; private set; } = new();

    // Staff id -> that staff member's level rows in table order; the position is the level index.
    public OrderedDictionary<int, List<NpcUpgradeData>> NpcUpgradeLists = new();

    /// <summary>
    /// IncludeFields is essential: loaders and rows consist of public fields, which
    /// System.Text.Json skips by default, and without it the tables would come out empty. The
    /// converter lets enum values be written as names or as numbers.
    /// </summary>
    private static readonly JsonSerializerOptions s_jsonOptions = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: true) },
    };

    public void Init(Func<string, string?> loadText)
    {
        // The source is kept, so a later Init without arguments reads from it again.
        LoadText = loadText;
        Init();
    }

    // Loads the tables in order. The first table that fails stops the loading with a
    // DataTableException; the tables before it stay loaded.
    public void Init()
    {
        TutorialDic = Load<TutorialDataLoader, int, TutorialData>("TutorialData");
        QuestDic = Load<QuestDataLoader, int, QuestData>("QuestData");
        CostumeDic = Load<CostumeDataLoader, int, CostumeData>("CostumeData");
        CostumeEffectDic = Load<CostumeEffectDataLoader, int, CostumeEffectData>("CostumeEffectData");
        GachaDic = Load<GachaDataLoader, int, GachaData>("GachaData");
        AdDic = Load<AdDataLoader, int, AdData>("AdData");
        DailyQuestDic = Load<DailyQuestDataLoader, int, DailyQuestData>("DailyQuestData");
        LocaleDic = Load<LocaleDataLoader, string, LocaleData>("LocaleData");
        PlayerLevelDic = Load<PlayerLevelDataLoader, int, PlayerLevelData>("PlayerLevelData");
        WorkerDic = Load<WorkerDataLoader, int, WorkerData>("WorkerData");
        CustomerDic = Load<CustomerDataLoader, int, CustomerData>("CustomerData");
        NpcDic = Load<NpcDataLoader, int, NpcData>("NpcData");
        NpcUpgradeDic = Load<NpcUpgradeDataLoader, int, NpcUpgradeData>("NpcUpgradeData");
        NpcRecipeDic = Load<NpcRecipeDataLoader, int, NpcRecipeData>("NpcRecipeData");
        NpcIngredientDic = Load<NpcIngredientDataLoader, int, NpcIngredientData>("NpcIngredientData");

        // Has to follow the loading of both NpcDic and NpcUpgradeDic, since it joins them. When a
        // table fails, this line is not reached and the lists keep their former content.
        NpcUpgradeLists = BuildNpcUpgradeLists(NpcDic, NpcUpgradeDic);
    }

    // Reads the named table's text as JSON into a new loader.
    public Loader LoadJson<Loader, Key, Value>(string path) where Loader : ILoader<Key, Value> where Key : notnull
    {
        // A missing source is a wiring mistake, not a bad table, hence a different exception type
        // from the ones below.
        if (LoadText == null)
            throw new InvalidOperationException("DataManager has no text source to load tables from");

        string? text;
        try
        {
            text = LoadText(path);
        }
        catch (Exception e)
        {
            // Whatever the source throws is wrapped, with the cause kept as the inner exception,
            // so the report says which table was being read.
            throw new DataTableException(path, "could not be read: " + e.Message, e);
        }
        if (text == null)
            throw new DataTableException(path, "is missing from the loaded assets");

        Loader? loader;
        try
        {
            loader = JsonSerializer.Deserialize<Loader>(text, s_jsonOptions);
        }
        catch (JsonException e)
        {
            // Covers malformed text as well as values that don't fit a field, such as a word in an
            // int field.
            throw new DataTableException(path, "is not valid JSON for its rows: " + e.Message, e);
        }
        // The JSON text "null" is valid and deserializes to null without an exception, so it needs
        // its own check.
        if (loader == null)
            throw new DataTableException(path, "holds no table object");
        return loader;
    }

    private OrderedDictionary<Key, Value> Load<Loader, Key, Value>(string table) where Loader : ILoader<Key, Value> where Key : notnull
    {
        Loader loader = LoadJson<Loader, Key, Value>(table);
        try
        {
            return loader.MakeDict();
        }
        catch (InvalidDataException e)
        {
            // The row checks know only the row or the DataId; the table name is added here, as in
            // table "QuestData" with "row 3 is null".
            throw new DataTableException(table, e.Message, e);
        }
    }

    /// <summary>
    /// Groups level rows by staff id in one pass. With staff 1 and 2 and level rows a, b, c, d for
    /// ids 1, 2, 1, 9, the result is 1: a, c and 2: b, while d is dropped.
    /// </summary>
    private static OrderedDictionary<int, List<NpcUpgradeData>> BuildNpcUpgradeLists(
        OrderedDictionary<int, NpcData> npcs, OrderedDictionary<int, NpcUpgradeData> levels)
    {
        var lists = new OrderedDictionary<int, List<NpcUpgradeData>>();
        // The lists are created first, so a staff member without level rows has an empty list
        // instead of a missing key, and the staff order follows the NPC table.
        foreach (int npcId in npcs.Keys)
            lists.Add(npcId, new List<NpcUpgradeData>());
        // Level rows of an unknown staff id stay out of every list.
        foreach (NpcUpgradeData level in levels.Values)
        {
            // Appending keeps table order and ignores the row's Level field, so rows out of order
            // in the file give wrong level indexes. The row objects are shared with NpcUpgradeDic.
            if (lists.TryGetValue(level.NpcDataId, out List<NpcUpgradeData>? list))
                list.Add(level);
        }
        return lists;
    }
}
