/*
 * Builds the whole set of output tables in memory while a Tables object is constructed. The
 * constructor loads the texts first; then each builder method turns source files or values from
 * Content, Catalog and Economy into rows and returns them as a Table. En supplies the readable
 * English columns and gives an empty string for an unknown id, so a missing text doesn't stop the
 * build. Afterwards callers can walk All, pick a table by name, or take the referenced text ids
 * from TextIdsUsed.
 */
namespace DataBuilder;

// Builds the fifteen tables from Content, Economy and the hand-written sources.
public sealed class Tables
{
    public readonly Dictionary<string, Text> Texts;
    /// <summary>
    /// Kept beside the dictionary because Locale writes its rows in source order, which a
    /// Dictionary doesn't guarantee.
    /// </summary>
    readonly List<Text> _textOrder;
    public readonly List<Table> All = new();

    /// <summary>
    /// Texts must be filled before the first builder runs, because builders read it through En.
    /// ToDictionary would throw on a repeated id, but Sources.Texts has already rejected those. The
    /// order of the Add calls becomes the order of All.
    /// </summary>
    public Tables()
    {
        _textOrder = Sources.Texts();
        Texts = _textOrder.ToDictionary(t => t.Id);
        All.Add(Tutorial());
        All.Add(Quests());
        All.Add(Costumes());
        All.Add(CostumeEffects());
        All.Add(Gacha());
        All.Add(Ads());
        All.Add(DailyQuests());
        All.Add(Locale());
        All.Add(PlayerLevels());
        All.Add(Workers());
        All.Add(Customers());
        All.Add(Npcs());
        All.Add(NpcUpgrades());
        All.Add(Recipes());
        All.Add(Ingredients());
    }

    /// <summary>
    /// First throws for a name that no table has, so a misspelt name fails here instead of
    /// returning null.
    /// </summary>
    public Table this[string name] => All.First(t => t.Name == name);

    // The authors' language of the not-read name columns is English.
    string En(string id) => Texts.TryGetValue(id, out var t) ? t.En : "";

    /// <summary>
    /// The source file holds names for the action and focus types, and Defines maps them to the
    /// stored values. Column names are matched exactly against the file's header, so a key such as
    /// AcitonType must be spelled the same way there.
    /// </summary>
    Table Tutorial()
    {
        var rows = new List<Row>();
        foreach (var r in Sources.ReadTsv(Path.Combine(Sources.Dir, "TutorialData.tsv")))
        {
            rows.Add(new Row()
                .Set("DataId", Sources.ParseInt(r["DataId"]))
                .Set("EventLog", r["EventLog"])
                .Set("AcitonType", Defines.TutorialAction[r["AcitonType"]])
                .Set("QuestDataId", Sources.ParseInt(r["QuestDataId"]))
                .Set("FocusType", Defines.FocusType[r["FocusType"]])
                .Set("DescriptionTextId", r["DescriptionTextId"])
                .Set("DescriptionText", En(r["DescriptionTextId"])));
        }
        return new Table("TutorialData", "tutorialInfos", rows);
    }

    /// <summary>
    /// Rewards are fixed to the PlusGem currency; the source file only sets the amount. The three
    /// state flags start as false, while the starting ProgressValue does come from the file.
    /// </summary>
    Table Quests()
    {
        var rows = new List<Row>();
        foreach (var r in Sources.ReadTsv(Path.Combine(Sources.Dir, "QuestData.tsv")))
        {
            rows.Add(new Row()
                .Set("DataId", Sources.ParseInt(r["DataId"]))
                .Set("QuestTextId", r["QuestTextId"])
                .Set("QuestText", En(r["QuestTextId"]))
                .Set("QuestConditionType", Defines.QuestCondition[r["QuestConditionType"]])
                .Set("QuestTotalValue", Sources.ParseInt(r["QuestTotalValue"]))
                .Set("RewardType", Defines.Currency["PlusGem"])
                .Set("RewardAmount", Sources.ParseInt(r["RewardAmount"]))
                .Set("PeriodType", Defines.QuestPeriod[r["PeriodType"]])
                .Set("IsProgressing", false)
                .Set("IsCompleted", false)
                .Set("IsRewarded", false)
                .Set("ProgressValue", Sources.ParseInt(r["ProgressValue"])));
        }
        return new Table("QuestData", "questInfos", rows);
    }

    /// <summary>
    /// As in Quests, the currency is fixed to PlusGem and the file gives only the amount. The text
    /// id column is called DescriptionId here, a name that TextIdsUsed also has to list.
    /// </summary>
    Table DailyQuests()
    {
        var rows = new List<Row>();
        foreach (var r in Sources.ReadTsv(Path.Combine(Sources.Dir, "DailyQuestData.tsv")))
        {
            rows.Add(new Row()
                .Set("DataId", Sources.ParseInt(r["DataId"]))
                .Set("DescriptionId", r["DescriptionId"])
                .Set("DescriptionText", En(r["DescriptionId"]))
                .Set("TotalValue", Sources.ParseInt(r["TotalValue"]))
                .Set("QuestType", Defines.DailyQuestType[r["QuestType"]])
                .Set("RewardType", Defines.Currency["PlusGem"])
                .Set("RewardValue", Sources.ParseInt(r["RewardValue"])));
        }
        return new Table("DailyQuestData", "DailyInfos", rows);
    }

    Table Costumes()
    {
        var rows = new List<Row>();
        foreach (var d in Content.CostumeDesigns)
        {
            // These numbers are the stored PartType; any part other than Head or Body becomes 2.
            int part = d.Part switch { "Head" => 0, "Body" => 1, _ => 2 };
            // Effect 0 comes first and effect 9 last, with the design's own extras between them.
            // Extras of 2, 4, 5 and 7 give the types 0, 2, 4, 5, 7, 9, each then raised by
            // CostumeEffectFirstId to match the ids in CostumeEffects. The loop below reads
            // exactly six entries, so a design needs four extras: fewer would throw, and more
            // would push effect 9 out.
            int[] effects = new[] { 0 }.Concat(d.ExtraEffects).Append(9).Select(e => Defines.CostumeEffectFirstId + e).ToArray();
            // One row per rarity, so each design gives six. Only the id, the rarity columns and
            // the colours depend on r; effects, icon and attachments are the same in all six.
            for (int r = 0; r < 6; r++)
            {
                var c = Content.RarityColors[r];
                var row = new Row()
                    .Set("DataId", Catalog.CostumeId(d.Type, r))
                    .Set("CostumeType", d.Type)
                    .Set("CostumeNameId", d.TextId)
                    .Set("CostumeName", En(d.TextId))
                    .Set("RareType", r)
                    .Set("RareNameId", Content.RarityTextIds[r])
                    .Set("RareName", En(Content.RarityTextIds[r]))
                    .Set("PartType", part);
                string[] names = { "First", "Second", "Third", "Fourth", "Fifth", "Sixth" };
                for (int e = 0; e < 6; e++)
                {
                    // Takes the id offset off again, because the text and economy arrays are
                    // indexed by the plain effect type.
                    int type = effects[e] - Defines.CostumeEffectFirstId;
                    row.Set(names[e] + "EffectId", effects[e]);
                    row.Set(names[e] + "EffectText", $"{En(Content.EffectTextIds[type])} +{Economy.CostumeEffects[type].Default}%");
                }
                row.Set("LineColorHex", c[0]).Set("BgColorHex", c[1]).Set("RibonLineColorHex", c[2]).Set("RibonBgColorHex", c[3])
                   .Set("SpriteName", Catalog.CostumeIcon(d))
                   .Set("SpineName", Catalog.CostumeAttachment(d))
                   .Set("LArmSpineName", d.Part == "Body" ? Catalog.CostumeLArm(d) : "")
                   .Set("RArmSpineName", d.Part == "Body" ? Catalog.CostumeRArm(d) : "");
                rows.Add(row);
            }
        }
        return new Table("CostumeData", "costumeInfos", rows);
    }

    Table CostumeEffects()
    {
        var rows = new List<Row>();
        // The index t serves as effect type, id offset and position in both EffectTextIds and
        // Economy.CostumeEffects, so those two must stay in the same order and hold at least ten
        // entries. Reordering them also changes which effects the costumes refer to.
        for (int t = 0; t < 10; t++)
        {
            rows.Add(new Row()
                .Set("DataId", Defines.CostumeEffectFirstId + t)
                .Set("CostumeEffectNameId", Content.EffectTextIds[t])
                .Set("CostumeEffectName", En(Content.EffectTextIds[t]))
                .Set("CostumeEffectType", t)
                .Set("DefaultPerValue", Economy.CostumeEffects[t].Default)
                .Set("IncreaseValue", Economy.CostumeEffects[t].Increase));
        }
        return new Table("CostumeEffectData", "costumeEffectInfos", rows);
    }

    /// <summary>
    /// The weights are read by position, from Normal at 0 up to Mythic at 5, so w needs at least
    /// six values in that order.
    /// </summary>
    static Row GachaRow(int id, int type, int level, int limit, float[] w) => new Row()
        .Set("DataId", id).Set("GachaBoxType", type).Set("GachaLevel", level).Set("LimitCount", limit)
        .Set("NormalGradePer", w[0]).Set("HighGradePer", w[1]).Set("RareGradePer", w[2])
        .Set("HeroGradePer", w[3]).Set("LegendGradePer", w[4]).Set("MythicGradePer", w[5]);

    Table Gacha()
    {
        var rows = new List<Row>();
        // The normal box has one row per level: index 2 becomes id 6003 and level 3. Added levels
        // extend the ids upwards, so they must not reach GachaRareId or GachaLegendId. The rare
        // and legend boxes have a single row each, at level 1 with a limit of 0.
        for (int i = 0; i < Economy.NormalBoxLevels.Length; i++)
        {
            var (limit, w) = Economy.NormalBoxLevels[i];
            rows.Add(GachaRow(6001 + i, Defines.GachaNormal, i + 1, limit, w));
        }
        rows.Add(GachaRow(Defines.GachaRareId, Defines.GachaRare, 1, 0, Economy.RareBoxWeights));
        rows.Add(GachaRow(Defines.GachaLegendId, Defines.GachaLegend, 1, 0, Economy.LegendBoxWeights));
        return new Table("GachaData", "gachaInfos", rows);
    }

    /// <summary>
    /// LocationText is a plain label written here, not a text id, so it has no entry in the locale
    /// table.
    /// </summary>
    Table Ads() => new("AdData", "adInfos", new List<Row>
    {
        new Row().Set("DataId", Defines.AdNormalBoxId).Set("LocationText", "Store: normal costume box cool-down").Set("DurationSec", Economy.NormalBoxAdCooldownSec),
        new Row().Set("DataId", Defines.AdDevelopReduceId).Set("LocationText", "Recipe development: time cut cool-down").Set("DurationSec", Economy.DevelopAdCooldownSec),
    });

    Table Locale()
    {
        string[] unused = { "zhCn", "zhTw", "Fr", "De", "Ru", "It", "Id", "Th", "Vi", "Ar", "Nl" };
        var rows = new List<Row>();
        foreach (var t in _textOrder)
        {
            // Column order of the record: Ko, Jp, En, Pt, zhCn, zhTw, Es, Fr, De, Ru, It, Id, Th, Vi, Ar, Nl.
            var row = new Row().Set("DataId", t.Id).Set("Ko", t.Ko).Set("Jp", t.Jp).Set("En", t.En).Set("Pt", t.Pt)
                .Set("zhCn", "").Set("zhTw", "").Set("Es", t.Es);
            // The first two names were set above, ahead of Es, to keep the record's column order,
            // so only the remaining nine are filled here.
            foreach (var c in unused.Skip(2)) row.Set(c, "");
            rows.Add(row);
        }
        return new Table("LocaleData", "LocaleInfos", rows);
    }

    Table PlayerLevels()
    {
        var rows = new List<Row>();
        // Levels start at 1 and include PlayerMaxLevel. The same l goes to MaxExp and LevelGem, so
        // both are asked for one-based levels.
        for (int l = 1; l <= Economy.PlayerMaxLevel; l++)
            rows.Add(new Row().Set("DataId", l + Defines.PlayerLevelIdOffset).Set("Level", l)
                .Set("MaxExp", Economy.MaxExp(l)).Set("RewardGem", Economy.LevelGem(l)));
        return new Table("PlayerLevelData", "playerLevelInfos", rows);
    }

    /// <summary>
    /// Holds the columns that workers and customers share; the collider radius is the only value
    /// the caller chooses. The row is returned so that Workers can chain its extra column onto it.
    /// </summary>
    static Row Creature(Content.CreatureDef c, float radius) => new Row()
        .Set("DataId", c.Id).Set("DescriptionTextID", c.DescId).Set("Label", c.Label)
        .Set("ColliderOffsetX", 0f).Set("ColliderOffsetY", Economy.ColliderOffsetY).Set("ColliderRadius", radius)
        .Set("MoveSpeed", Economy.CreatureMoveSpeed).Set("IconImage", "").Set("SkeletonDataID", c.Skeleton);

    Table Workers()
    {
        var rows = new List<Row>();
        // Position in Content.Workers sets the pay time: the first worker gets WorkerPayTime, the
        // third gets WorkerPayTime minus two steps. Reordering the array therefore changes the
        // balance, and adding workers lowers the last value further.
        for (int i = 0; i < Content.Workers.Length; i++)
            rows.Add(Creature(Content.Workers[i], Economy.WorkerColliderRadius).Set("CalcualteTime", Economy.WorkerPayTime - Economy.WorkerPayTimeStep * i));
        return new Table("WorkerData", "workers", rows);
    }

    Table Customers() =>
        new("CustomerData", "customers", Content.Customers.Select(c => Creature(c, Economy.CustomerColliderRadius)).ToList());

    Table Npcs()
    {
        var rows = new List<Row>();
        foreach (var s in Content.Staffs)
        {
            // Counter staff belong to no upgrade menu; for the others the numeric value of the
            // Shop enum is stored, so renumbering that enum changes the data.
            int menu = s.Kind == StaffKind.Counter ? Defines.UpgradeMenuNone : (int)s.Shop;
            // Counter and Cook have their own UI types, and every other kind gets the upgrade UI.
            int ui = s.Kind switch { StaffKind.Counter => Defines.NpcUiNone, StaffKind.Cook => Defines.NpcUiCook, _ => Defines.NpcUiUpgrade };
            var (line, bg, nameBg) = CookerColors(s);
            rows.Add(new Row()
                .Set("DataId", s.Id)
                .Set("NpcNameId", s.NameId)
                .Set("NpcName", En(s.NameId))
                .Set("MenuType", menu)
                .Set("DefaultWaitTime", Economy.Wait(s))
                .Set("OpenCost", Json.Money(Economy.OpenCost(s)))
                .Set("FirstPromotionGemCost", Json.Money(Economy.FirstPromotionGem(s)))
                .Set("SecondPromotionGemCost", Json.Money(Economy.SecondPromotionGem(s)))
                .Set("SelectUiType", ui)
                .Set("SpriteName", s.Kind == StaffKind.Counter ? "" : s.SpriteName)
                .Set("CookerLineHex", line)
                .Set("CookerBgHex", bg)
                .Set("CookerNameBgHex", nameBg)
                .Set("UnitAddPoint", Economy.UnitAdd(s)));
        }
        return new Table("NpcData", "npcs", rows);
    }

    // The colours of the ingredient cells: one hue per shop, a shade per staff member.
    static (string, string, string) CookerColors(StaffDef s)
    {
        // Indexed by the numeric Shop value, so the four entries must follow the enum's order, and
        // a fifth shop needs a new entry. Each entry lists line, background and name background,
        // the order in which Npcs unpacks them. Only the shop decides the result, so staff of one
        // shop share the same colours.
        string[][] shop =
        {
            new[] { "3F7F4F", "E3F2E6", "9CCBA8" },
            new[] { "9A5B2E", "F7E8DA", "D9AE8A" },
            new[] { "4C8A3C", "EEF6DC", "B6D68F" },
            new[] { "B0407A", "FBE3F0", "E79CC5" },
        };
        var c = shop[(int)s.Shop];
        return (c[0], c[1], c[2]);
    }

    Table NpcUpgrades()
    {
        var rows = new List<Row>();
        // Only General staff get level rows; Counter and Cook staff appear in Npcs alone.
        foreach (var s in Content.Staffs.Where(s => s.Kind == StaffKind.General))
        {
            for (int i = 0; i < Economy.MaxLevel; i++)
            {
                // The id joins staff id and level: staff 12 at index 2 gets 1203. With consecutive
                // staff ids this stays unique up to 100 levels, as level 101 of staff 12 would
                // equal level 1 of staff 13. The Economy methods take the zero-based index, while
                // the Level column is one-based. MaxLevel is nonzero only in a staff member's last
                // row, which marks the end of the levels.
                rows.Add(new Row()
                    .Set("DataId", s.Id * 100 + i + 1)
                    .Set("NpcNameId", s.NameId)
                    .Set("NpcName", En(s.NameId))
                    .Set("NpcDataId", s.Id)
                    .Set("Level", i + 1)
                    .Set("Income", Json.Money(Economy.Income(s, i)))
                    .Set("LevelUpCost", Json.Money(Economy.LevelUpCost(s, i)))
                    .Set("Reward", Economy.LevelReward(s, i))
                    .Set("MaxLevel", i == Economy.MaxLevel - 1 ? Economy.MaxLevel : 0)
                    .Set("PlayerExpPoint", 0));
            }
        }
        return new Table("NpcUpgradeData", "npcInfos", rows);
    }

    Table Recipes()
    {
        var rows = new List<Row>();
        foreach (var r in Catalog.Recipes)
        {
            var row = new Row()
                .Set("DataId", r.Id)
                .Set("RecipeNameId", r.NameId)
                .Set("RecipeName", En(r.NameId))
                .Set("CookMachineType", (int)r.Def.Machine)
                .Set("DefaultWaitTime", Economy.RecipeWait(r))
                .Set("Price", Json.Money(Economy.RecipePrice(r)));
            // The record has five fixed ingredient slots, numbered from 01. A recipe with three
            // ingredients fills 01 to 03, and 04 and 05 get an empty name and EmptyIngredientId.
            // IngredientCount below stores the real length, so recipes must keep to five
            // ingredients or fewer for it to agree with the slots.
            for (int k = 0; k < 5; k++)
            {
                var ing = k < r.Ingredients.Length ? r.Ingredients[k] : null;
                row.Set($"RecipeName_0{k + 1}", ing == null ? "" : En(ing.NameId));
                row.Set($"RecipeTempateId_0{k + 1}", ing?.Id ?? Content.EmptyIngredientId);
            }
            row.Set("IngredientCount", r.Ingredients.Length)
               .Set("DevelopDurationSec", Economy.DevelopSec(r))
               .Set("ResultImageName", r.ResultImage)
               .Set("SlotImageName", r.SlotImage)
               .Set("Desc", r.Def.Art);
            rows.Add(row);
        }
        return new Table("NpcRecipeData", "recipeInfos", rows);
    }

    Table Ingredients()
    {
        var rows = new List<Row>();
        foreach (var i in Catalog.Ingredients)
        {
            // The owner's name and id are copied from the staff member that owns the ingredient,
            // so OwnerTamplateId matches a DataId in NpcData when that owner is listed in
            // Content.Staffs.
            rows.Add(new Row()
                .Set("DataId", i.Id)
                .Set("IngredientNameId", i.NameId)
                .Set("IngredientName", En(i.NameId))
                .Set("OwnerNpcNameId", i.Owner.NameId)
                .Set("OwnerNpcName", En(i.Owner.NameId))
                .Set("OwnerTamplateId", i.Owner.Id)
                .Set("RequireNpcLevel", i.Def.RequireLevel)
                .Set("IconImageName", i.Icon));
        }
        return new Table("NpcIngredientData", "ingredientInfos", rows);
    }

    // Every text id that the tables name.
    public IEnumerable<(string Table, string Id)> TextIdsUsed()
    {
        // Columns are recognised by exact, case-sensitive name, so a new text id column is
        // reported only once its name is added here.
        string[] fields =
        {
            "DescriptionTextId", "QuestTextId", "CostumeNameId", "RareNameId", "CostumeEffectNameId", "DescriptionId",
            "NpcNameId", "RecipeNameId", "IngredientNameId", "OwnerNpcNameId",
        };
        // Runs lazily, walking the rows again on each enumeration. Empty ids are skipped but
        // repeats are kept: a costume's name id comes out six times, once per rarity. Ids absent
        // from Texts are returned too, so a caller can compare the two.
        foreach (var t in All)
            foreach (var row in t.Rows)
                foreach (var (k, v) in row)
                    if (fields.Contains(k) && v is string s && s.Length > 0)
                        yield return (t.Name, s);
    }
}
