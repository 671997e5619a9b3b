/*
 * Turns the rows of a deserialized table into a dictionary keyed by DataId. Each loader is the
 * JSON root object of one table: the deserializer fills its public list field, then MakeDict
 * passes that list and a key selector to LoaderDict.Make, which does the checking for all of them.
 * DataManager runs these two steps and turns an InvalidDataException from here into an error that
 * names the table. A new table needs a row type, a loader whose field name matches the JSON
 * member, and a Load call in DataManager.
 */
#nullable enable

namespace Game.Framework.Data;

// A table's text is one JSON object whose single member, named after the loader's list field,
// holds the rows. A text without that member gives an empty list.

public interface ILoader<Key, Value> where Key : notnull
{
    /// <summary>
    /// Builds a new dictionary on each call, holding the same row objects as the list. Call it
    /// after deserialization; before that the list is empty.
    /// </summary>
    OrderedDictionary<Key, Value> MakeDict();
}

internal static class LoaderDict
{
    // Rows keep their file order; a repeated DataId is an error.
    public static OrderedDictionary<Key, Value> Make<Key, Value>(List<Value> rows, Func<Value, Key> keyOf) where Key : notnull
    {
        var dict = new OrderedDictionary<Key, Value>();
        // The list is null when the JSON holds the member with an explicit null; that counts as a
        // table without rows.
        if (rows == null)
            return dict;
        // Counted from 0, so "row 2" in a message is the third row of the file.
        for (int i = 0; i < rows.Count; i++)
        {
            Value row = rows[i];
            if (row == null)
                throw new InvalidDataException($"row {i} is null");
            Key key = keyOf(row);
            // Matters for text keys such as LocaleData's, which JSON can set to null. An int key
            // is never null: a row without DataId keeps 0, and a second such row fails as a
            // duplicate.
            if (key == null)
                throw new InvalidDataException($"row {i} has no DataId");
            // TryAdd refuses a known key instead of overwriting the first row. DataIds 5, 6, 5
            // fail at the third row.
            if (!dict.TryAdd(key, row))
                throw new InvalidDataException($"DataId {key} appears more than once");
        }
        return dict;
    }
}

public class TutorialDataLoader : ILoader<int, TutorialData>
{
    /// <summary>
    /// The field name is part of the file format: renaming it makes the deserializer skip the rows
    /// and the table loads empty without an error.
    /// </summary>
    public List<TutorialData> tutorialInfos = new List<TutorialData>();

    public OrderedDictionary<int, TutorialData> MakeDict() => LoaderDict.Make(tutorialInfos, row => row.DataId);
}

public class QuestDataLoader : ILoader<int, QuestData>
{
    public List<QuestData> questInfos = new List<QuestData>();

    public OrderedDictionary<int, QuestData> MakeDict() => LoaderDict.Make(questInfos, row => row.DataId);
}

public class CostumeDataLoader : ILoader<int, CostumeData>
{
    public List<CostumeData> costumeInfos = new List<CostumeData>();

    public OrderedDictionary<int, CostumeData> MakeDict() => LoaderDict.Make(costumeInfos, row => row.DataId);
}

public class CostumeEffectDataLoader : ILoader<int, CostumeEffectData>
{
    public List<CostumeEffectData> costumeEffectInfos = new List<CostumeEffectData>();

    public OrderedDictionary<int, CostumeEffectData> MakeDict() => LoaderDict.Make(costumeEffectInfos, row => row.DataId);
}

public class GachaDataLoader : ILoader<int, GachaData>
{
    public List<GachaData> gachaInfos = new List<GachaData>();

    public OrderedDictionary<int, GachaData> MakeDict() => LoaderDict.Make(gachaInfos, row => row.DataId);
}

public class AdDataLoader : ILoader<int, AdData>
{
    public List<AdData> adInfos = new List<AdData>();

    public OrderedDictionary<int, AdData> MakeDict() => LoaderDict.Make(adInfos, row => row.DataId);
}

public class DailyQuestDataLoader : ILoader<int, DailyQuestData>
{
    /// <summary>
    /// Starts with a capital, unlike most of the list fields here. JSON names are matched by exact
    /// case, so "dailyInfos" would be ignored.
    /// </summary>
    public List<DailyQuestData> DailyInfos = new List<DailyQuestData>();

    public OrderedDictionary<int, DailyQuestData> MakeDict() => LoaderDict.Make(DailyInfos, row => row.DataId);
}

public class LocaleDataLoader : ILoader<string, LocaleData>
{
    /// <summary>
    /// Capitalized in the JSON as well. Its keys are text and compare by exact case, so two ids
    /// that differ only in case are two rows.
    /// </summary>
    public List<LocaleData> LocaleInfos = new List<LocaleData>();

    public OrderedDictionary<string, LocaleData> MakeDict() => LoaderDict.Make(LocaleInfos, row => row.DataId);
}

public class PlayerLevelDataLoader : ILoader<int, PlayerLevelData>
{
    public List<PlayerLevelData> playerLevelInfos = new List<PlayerLevelData>();

    public OrderedDictionary<int, PlayerLevelData> MakeDict() => LoaderDict.Make(playerLevelInfos, row => row.DataId);
}

public class WorkerDataLoader : ILoader<int, WorkerData>
{
    /// <summary>
    /// The worker, customer and NPC tables name their member without the "Infos" ending.
    /// </summary>
    public List<WorkerData> workers = new List<WorkerData>();

    public OrderedDictionary<int, WorkerData> MakeDict() => LoaderDict.Make(workers, row => row.DataId);
}

public class CustomerDataLoader : ILoader<int, CustomerData>
{
    public List<CustomerData> customers = new List<CustomerData>();

    public OrderedDictionary<int, CustomerData> MakeDict() => LoaderDict.Make(customers, row => row.DataId);
}

public class NpcDataLoader : ILoader<int, NpcData>
{
    public List<NpcData> npcs = new List<NpcData>();

    public OrderedDictionary<int, NpcData> MakeDict() => LoaderDict.Make(npcs, row => row.DataId);
}

public class NpcUpgradeDataLoader : ILoader<int, NpcUpgradeData>
{
    /// <summary>
    /// Holds the level rows, not the staff themselves, which are under "npcs" in NpcDataLoader.
    /// </summary>
    public List<NpcUpgradeData> npcInfos = new List<NpcUpgradeData>();

    public OrderedDictionary<int, NpcUpgradeData> MakeDict() => LoaderDict.Make(npcInfos, row => row.DataId);
}

public class NpcRecipeDataLoader : ILoader<int, NpcRecipeData>
{
    public List<NpcRecipeData> recipeInfos = new List<NpcRecipeData>();

    public OrderedDictionary<int, NpcRecipeData> MakeDict() => LoaderDict.Make(recipeInfos, row => row.DataId);
}

public class NpcIngredientDataLoader : ILoader<int, NpcIngredientData>
{
    public List<NpcIngredientData> ingredientInfos = new List<NpcIngredientData>();

    public OrderedDictionary<int, NpcIngredientData> MakeDict() => LoaderDict.Make(ingredientInfos, row => row.DataId);
}
