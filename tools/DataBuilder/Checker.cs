/*
 * Validates the generated tables and collects failures as text instead of stopping at the first
 * one. Run calls the checks in a fixed order; they read rows from the shared Tables object and
 * report through Expect or Fail into Errors. The first two checks cover unique ids and column
 * layout, which later checks lean on when they build dictionaries by id and read columns by name
 * and type. The later checks compare tables with one another, with the content catalogue and with
 * the tutorial's needs. The last one plays the tables through a Simulator to judge pacing. Notes
 * gathers figures for the reader and has no effect on the result.
 */
using System.Text.RegularExpressions;

namespace DataBuilder;

// Cross-references and gameplay constraints of the generated tables.
public sealed class Checker
{
    readonly Tables _t;
    /// <summary>
    /// Run appends here and does not clear the list first, so a second Run on the same instance
    /// would still count the earlier failures. Use a new Checker for each validation.
    /// </summary>
    public readonly List<string> Errors = new();
    /// <summary>
    /// Figures worth printing even when the tables pass, such as the largest wait cut. Run ignores
    /// this list when it decides its result.
    /// </summary>
    public readonly List<string> Notes = new();

    public Checker(Tables t) { _t = t; }

    void Fail(string msg) => Errors.Add(msg);
    /// <summary>
    /// The message is built before the call, even when ok is true. An interpolated value must
    /// therefore be readable in both cases, which is why callers write dup?.Key or bakery?.Play for
    /// objects that may be null. A failed expectation does not end the calling check.
    /// </summary>
    void Expect(bool ok, string msg) { if (!ok) Fail(msg); }

    List<Row> Rows(string table) => _t[table].Rows;

    /// <summary>
    /// Returns true when no check has added an error. UniqueIds and Schema go first because the
    /// other checks assume their results: ToDictionary throws on a repeated DataId, and typed reads
    /// need the right columns. Economy goes last because it simulates play on the same data.
    /// </summary>
    public bool Run()
    {
        UniqueIds();
        Schema();
        Staff();
        Levels();
        Waits();
        Ingredients();
        Recipes();
        TutorialRecipe();
        Costumes();
        Boxes();
        Adverts();
        PlayerLevels();
        Creatures();
        Quests();
        Tutorial();
        DailyQuests();
        Texts();
        NamesMatchCatalogue();
        Economy();
        return Errors.Count == 0;
    }

    void UniqueIds()
    {
        foreach (var t in _t.All)
        {
            // Ids are compared as text because LocaleData has string ids while the other tables
            // have int ids. Only the first repeated id of a table is reported, so a table with
            // several duplicates shows them one run at a time.
            var dup = t.Rows.GroupBy(r => r["DataId"].ToString()).FirstOrDefault(g => g.Count() > 1);
            Expect(dup == null, $"{t.Name}: DataId {dup?.Key} appears more than once");
        }
    }

    // Field names, order and JSON kinds of every row kind: i int, f float, s string, m money (decimal
    // text), b bool.
    static readonly Dictionary<string, string> Schemas = new()
    {
        ["TutorialData"] = "DataId:i EventLog:s AcitonType:i QuestDataId:i FocusType:i DescriptionTextId:s DescriptionText:s",
        ["QuestData"] = "DataId:i QuestTextId:s QuestText:s QuestConditionType:i QuestTotalValue:i RewardType:i RewardAmount:i PeriodType:i IsProgressing:b IsCompleted:b IsRewarded:b ProgressValue:i",
        ["CostumeData"] = "DataId:i CostumeType:i CostumeNameId:s CostumeName:s RareType:i RareNameId:s RareName:s PartType:i " +
            "FirstEffectId:i FirstEffectText:s SecondEffectId:i SecondEffectText:s ThirdEffectId:i ThirdEffectText:s FourthEffectId:i FourthEffectText:s " +
            "FifthEffectId:i FifthEffectText:s SixthEffectId:i SixthEffectText:s LineColorHex:s BgColorHex:s RibonLineColorHex:s RibonBgColorHex:s " +
            "SpriteName:s SpineName:s LArmSpineName:s RArmSpineName:s",
        ["CostumeEffectData"] = "DataId:i CostumeEffectNameId:s CostumeEffectName:s CostumeEffectType:i DefaultPerValue:i IncreaseValue:i",
        ["GachaData"] = "DataId:i GachaBoxType:i GachaLevel:i LimitCount:i NormalGradePer:f HighGradePer:f RareGradePer:f HeroGradePer:f LegendGradePer:f MythicGradePer:f",
        ["AdData"] = "DataId:i LocationText:s DurationSec:i",
        ["DailyQuestData"] = "DataId:i DescriptionId:s DescriptionText:s TotalValue:i QuestType:i RewardType:i RewardValue:i",
        ["LocaleData"] = "DataId:s Ko:s Jp:s En:s Pt:s zhCn:s zhTw:s Es:s Fr:s De:s Ru:s It:s Id:s Th:s Vi:s Ar:s Nl:s",
        ["PlayerLevelData"] = "DataId:i Level:i MaxExp:i RewardGem:i",
        ["WorkerData"] = "DataId:i DescriptionTextID:s Label:s ColliderOffsetX:f ColliderOffsetY:f ColliderRadius:f MoveSpeed:f IconImage:s SkeletonDataID:s CalcualteTime:f",
        ["CustomerData"] = "DataId:i DescriptionTextID:s Label:s ColliderOffsetX:f ColliderOffsetY:f ColliderRadius:f MoveSpeed:f IconImage:s SkeletonDataID:s",
        ["NpcData"] = "DataId:i NpcNameId:s NpcName:s MenuType:i DefaultWaitTime:f OpenCost:m FirstPromotionGemCost:m SecondPromotionGemCost:m SelectUiType:i SpriteName:s CookerLineHex:s CookerBgHex:s CookerNameBgHex:s UnitAddPoint:i",
        ["NpcUpgradeData"] = "DataId:i NpcNameId:s NpcName:s NpcDataId:i Level:i Income:m LevelUpCost:m Reward:i MaxLevel:i PlayerExpPoint:i",
        ["NpcRecipeData"] = "DataId:i RecipeNameId:s RecipeName:s CookMachineType:i DefaultWaitTime:f Price:m RecipeName_01:s RecipeTempateId_01:i RecipeName_02:s RecipeTempateId_02:i " +
            "RecipeName_03:s RecipeTempateId_03:i RecipeName_04:s RecipeTempateId_04:i RecipeName_05:s RecipeTempateId_05:i IngredientCount:i DevelopDurationSec:i ResultImageName:s SlotImageName:s Desc:s",
        ["NpcIngredientData"] = "DataId:i IngredientNameId:s IngredientName:s OwnerNpcNameId:s OwnerNpcName:s OwnerTamplateId:i RequireNpcLevel:i IconImageName:s",
    };

    /// <summary>
    /// The list name expected for each table. Schema looks a table up here right after finding it
    /// in Schemas, without a second guard, so both dictionaries must hold the same table names. A
    /// new table needs an entry in each.
    /// </summary>
    static readonly Dictionary<string, string> ListKeys = new()
    {
        ["TutorialData"] = "tutorialInfos", ["QuestData"] = "questInfos", ["CostumeData"] = "costumeInfos",
        ["CostumeEffectData"] = "costumeEffectInfos", ["GachaData"] = "gachaInfos", ["AdData"] = "adInfos",
        ["DailyQuestData"] = "DailyInfos", ["LocaleData"] = "LocaleInfos", ["PlayerLevelData"] = "playerLevelInfos",
        ["WorkerData"] = "workers", ["CustomerData"] = "customers", ["NpcData"] = "npcs", ["NpcUpgradeData"] = "npcInfos",
        ["NpcRecipeData"] = "recipeInfos", ["NpcIngredientData"] = "ingredientInfos",
    };

    void Schema()
    {
        // Both name lists are sorted before the comparison, so table order does not matter, but a
        // missing, extra or repeated table name fails.
        Expect(_t.All.Select(t => t.Name).OrderBy(n => n).SequenceEqual(Schemas.Keys.OrderBy(n => n)), "the fifteen tables are not all there");
        foreach (var t in _t.All)
        {
            // A table without a schema has already failed the name comparison above, so there is
            // nothing further to compare it with.
            if (!Schemas.TryGetValue(t.Name, out var schema)) continue;
            Expect(t.ListKey == ListKeys[t.Name], $"{t.Name}: list key {t.ListKey}, expected {ListKeys[t.Name]}");
            var fields = schema.Split(' ').Select(f => f.Split(':')).ToList();
            foreach (var row in t.Rows)
            {
                // Compares the column names in order, not just as a set. Values are read by
                // position below, so a row with shifted columns must not reach that loop. The
                // break also limits the output to one message per table, since a layout mistake
                // tends to repeat in all its rows.
                if (!row.Select(kv => kv.Key).SequenceEqual(fields.Select(f => f[0])))
                {
                    Fail($"{t.Name} {row["DataId"]}: fields differ from the row kind");
                    break;
                }
                for (int i = 0; i < fields.Count; i++)
                {
                    var v = row[i].Value;
                    // Tests the runtime type with no conversion: an int 2 in an f column fails,
                    // because a boxed int is not a float. Money must be a non-empty run of ASCII
                    // digits, so "1200" passes while "", "-5", "1.5" and "1e6" fail. A null value
                    // matches no kind.
                    bool ok = fields[i][1] switch
                    {
                        "i" => v is int,
                        "f" => v is float,
                        "s" => v is string,
                        "b" => v is bool,
                        "m" => v is string m && m.Length > 0 && m.All(char.IsAsciiDigit),
                        _ => false,
                    };
                    Expect(ok, $"{t.Name} {row["DataId"]}.{fields[i][0]}: '{v}' is not of kind {fields[i][1]}");
                }
            }
        }
    }

    void Staff()
    {
        // Row position, id and shop are tied together: row i has id 300000 + i, and each shop owns
        // a block of nine ids. Adding or removing a staff member shifts this arithmetic and the
        // fixed ids listed further down.
        var npcs = Rows("NpcData");
        Expect(npcs.Count == 36, $"NpcData: {npcs.Count} rows, expected 36");
        for (int i = 0; i < npcs.Count; i++)
        {
            var r = npcs[i];
            int id = r.Int("DataId");
            Expect(id == 300000 + i, $"NpcData row {i}: id {id}, expected {300000 + i} (staff in id order)");
            var def = Content.StaffById(id);
            // Integer division turns the id into a shop number: 300008 gives 8 / 9 = 0, 300009
            // gives 1 and 300035 gives 35 / 9 = 3.
            int shop = (id - 300000) / 9;
            Expect((int)def.Shop == shop, $"NpcData {id}: shop {def.Shop}, expected {(Shop)shop}");
            int menu = r.Int("MenuType");
            if (def.Kind == StaffKind.Counter)
                Expect(menu == Defines.UpgradeMenuNone, $"NpcData {id}: a counter is listed in no upgrade tab (MenuType 100)");
            else
                Expect(menu == shop, $"NpcData {id}: MenuType {menu}, expected {shop}");
            int ui = r.Int("SelectUiType");
            // The UI kind follows from the staff kind: 0 for a counter, 1 for a cook zone and 2
            // for the remaining kind. Ingredients relies on this column to recognise general
            // staff.
            int wantUi = def.Kind switch { StaffKind.Counter => 0, StaffKind.Cook => 1, _ => 2 };
            Expect(ui == wantUi, $"NpcData {id}: SelectUiType {ui}, expected {wantUi}");
            Expect(r.Int("UnitAddPoint") >= 1, $"NpcData {id}: UnitAddPoint below 1");
            Expect(r.Money("OpenCost") >= 0 && r.Money("FirstPromotionGemCost") >= 0 && r.Money("SecondPromotionGemCost") >= 0,
                $"NpcData {id}: negative price");
            foreach (var f in new[] { "CookerLineHex", "CookerBgHex", "CookerNameBgHex" })
                Expect(IsHex(r.Str(f)), $"NpcData {id}: {f} '{r.Str(f)}' is not a hex colour");
            if (def.Kind != StaffKind.Counter)
                Expect(r.Str("SpriteName").Length > 0, $"NpcData {id}: no SpriteName");
        }
        // Fixed ids of the game: counters and cook zones.
        foreach (int c in new[] { 300000, 300009, 300018 })
            Expect(Content.StaffById(c).Kind == StaffKind.Counter, $"{c} must be a counter");
        foreach (int c in new[] { 300002, 300011, 300020, 300028 })
            Expect(Content.StaffById(c).Kind == StaffKind.Cook, $"{c} must be a cook zone");
        var first = npcs.First(r => r.Int("DataId") == 300001);
        Expect(first.Money("OpenCost") == 0, "NpcData 300001 must open for 0 coins (the tutorial hires it with none)");
        Expect(first.Int("UnitAddPoint") >= 1, "NpcData 300001 must add customer capacity");
        // Staff are offered in id order: hire prices of a shop never fall.
        foreach (var shop in Enum.GetValues<Shop>())
        {
            // The highest hire price seen so far in this shop. It starts again at 0 for each shop,
            // so prices are not compared across shops.
            double prev = 0;
            foreach (var r in npcs.Where(r => Content.StaffById(r.Int("DataId")).Shop == shop && Content.StaffById(r.Int("DataId")).Kind != StaffKind.Counter))
            {
                double c = r.Money("OpenCost");
                // Free staff are left out of the comparison, so a zero price after a paid one is
                // not reported as a fall.
                if (c == 0) continue;
                // A cook zone may cost less than the staff before it, but its price still raises
                // the floor. After a price of 100, a cook at 80 passes and the floor stays 100.
                // After a cook at 500, a general staff member at 300 fails.
                Expect(Content.StaffById(r.Int("DataId")).Kind == StaffKind.Cook || c >= prev, $"NpcData {r.Int("DataId")}: hire price falls below the previous staff member's");
                prev = Math.Max(prev, c);
            }
        }
    }

    /// <summary>
    /// Checks that each general staff member has a full ladder of level rows and that counters and
    /// cook zones have none. Recipes and Economy depend on this ladder being in level order, since
    /// they pick rows by position.
    /// </summary>
    void Levels()
    {
        var levels = Rows("NpcUpgradeData");
        var npcIds = Rows("NpcData").Select(r => r.Int("DataId")).ToHashSet();
        foreach (var r in levels)
            Expect(npcIds.Contains(r.Int("NpcDataId")), $"NpcUpgradeData {r.Int("DataId")}: staff {r.Int("NpcDataId")} does not exist");
        foreach (var s in Content.Staffs)
        {
            // The filter keeps table order, so index i stands for level i + 1. The Level check
            // below therefore also proves that the rows are sorted and have no gaps.
            var list = levels.Where(l => l.Int("NpcDataId") == s.Id).ToList();
            if (s.Kind != StaffKind.General)
            {
                // A counter with level rows would take the staff row's wait as its pay time after a
                // level event; cook zones sell recipes, not levels.
                Expect(list.Count == 0, $"NpcUpgradeData: {s.Kind} {s.Id} must have no level rows");
                continue;
            }
            // The constant is written with its namespace because plain Economy would bind to this
            // class's own method of that name. The 25 in the message is literal text, so change it
            // together with MaxLevel.
            Expect(list.Count == DataBuilder.Economy.MaxLevel, $"NpcUpgradeData: staff {s.Id} has {list.Count} level rows, expected 25");
            for (int i = 0; i < list.Count; i++)
            {
                var l = list[i];
                Expect(l.Int("Level") == i + 1, $"NpcUpgradeData {l.Int("DataId")}: Level {l.Int("Level")}, expected {i + 1}");
                bool last = i == list.Count - 1;
                // MaxLevel acts as an end marker: it must be positive on the final row and zero on
                // the rows before it. The final row's LevelUpCost is not checked, as no level
                // follows it.
                Expect(last ? l.Int("MaxLevel") > 0 : l.Int("MaxLevel") == 0, $"NpcUpgradeData {l.Int("DataId")}: MaxLevel must be set on the last level only");
                Expect(l.Money("Income") > 0, $"NpcUpgradeData {l.Int("DataId")}: no income");
                if (!last) Expect(l.Money("LevelUpCost") > 0, $"NpcUpgradeData {l.Int("DataId")}: no level-up cost");
                if (i > 0)
                {
                    // Growth must be strict, so two neighbouring levels with equal income fail.
                    // The cost comparison stops one row earlier than the income comparison because
                    // the last row's cost is left out.
                    Expect(l.Money("Income") > list[i - 1].Money("Income"), $"NpcUpgradeData {l.Int("DataId")}: income does not grow");
                    if (!last) Expect(l.Money("LevelUpCost") > list[i - 1].Money("LevelUpCost"), $"NpcUpgradeData {l.Int("DataId")}: cost does not grow");
                }
            }
        }
    }

    // The largest DecreaseWaitNpcTime total three worn costumes (one per part) can reach.
    int MaxCostumeTotal(int effectType)
    {
        // The result is a sum of three independent maxima: the best single costume of each part
        // for the given effect type. If the parts' best costumes give 10, 0 and 15, the result is
        // 25. Waits passes in more than one effect type.
        var effects = Rows("CostumeEffectData").ToDictionary(r => r.Int("DataId"));
        int best = 0;
        foreach (int part in new[] { 0, 1, 2 })
        {
            int partBest = 0;
            foreach (var c in Rows("CostumeData").Where(c => PartOf(c.Int("CostumeType")) == part))
            {
                int sum = 0;
                string[] ids = { "SecondEffectId", "ThirdEffectId", "FourthEffectId", "FifthEffectId", "SixthEffectId" };
                // Rarity decides how many extra effects count. Rarity 0 counts none, rarity 2
                // counts the second and third effect, and rarity 5 counts all five. The first
                // effect is left out altogether.
                for (int j = 1; j <= 5 && j <= c.Int("RareType"); j++)
                {
                    int e = c.Int(ids[j - 1]);
                    // Effect ids are 100 plus the effect type, so type 7 is looked up as 107.
                    // Costumes checks that numbering. An effect listed in two counted slots is
                    // added twice.
                    if (e == 100 + effectType) sum += effects[e].Int("DefaultPerValue");
                }
                partBest = Math.Max(partBest, sum);
            }
            best += partBest;
        }
        return best;
    }

    /// <summary>
    /// Splits the 21 costume types into three runs of seven: 0 to 6 give part 0, 7 to 13 give part
    /// 1, and 14 to 20 give part 2. Numbers outside that span fall into the first or last part
    /// instead of failing; Costumes checks the range separately.
    /// </summary>
    static int PartOf(int costumeType) => costumeType <= 6 ? 0 : costumeType <= 13 ? 1 : 2;

    /// <summary>
    /// Makes sure that the strongest reductions a player can stack still leave a positive waiting
    /// time. The costume total comes from the tables themselves, so a change to costume effects can
    /// make an untouched staff or recipe row fail here.
    /// </summary>
    void Waits()
    {
        int cut = MaxCostumeTotal(7);
        Notes.Add($"largest costume wait cut: {cut}%");
        Expect(cut < 100, $"costume wait cut can reach {cut}%");
        // Takes off the two seconds first and the percentage second. With w = 10 and cut = 30 this
        // gives 8 + 8 * -0.3 = 5.6. As long as cut stays below 100, the result is positive exactly
        // when w is above 2. The divisor is a float, so the percentage is not truncated to a whole
        // number.
        float Eff(float w) { float x = w - 2f; return x + x * (cut / -100f); }
        foreach (var r in Rows("NpcData"))
            Expect(Eff(r.Float("DefaultWaitTime")) > 0, $"NpcData {r.Int("DataId")}: wait {r.Float("DefaultWaitTime")} s is not positive after the first promotion and a {cut}% costume cut");
        foreach (var r in Rows("NpcRecipeData"))
            Expect(Eff(r.Float("DefaultWaitTime")) > 0, $"NpcRecipeData {r.Int("DataId")}: wait is not positive after the cuts");
        // The pay time is tested against the two-second reduction alone; the costume cut is not
        // applied to it.
        foreach (var r in Rows("WorkerData"))
            Expect(r.Float("CalcualteTime") - 2f > 0, $"WorkerData {r.Int("DataId")}: pay time must stay positive after a counter promotion");
        // Effect type 6 goes through the same best-per-part total. A total of 100 percent or more
        // would bring a hire price down to nothing or below.
        int hireCut = MaxCostumeTotal(6);
        Expect(hireCut < 100, $"costume hire discount can reach {hireCut}%");
    }

    /// <summary>
    /// Ties each ingredient to an existing general staff member and to a level that this member can
    /// reach. Recipes then uses the same owner and level to work out what an ingredient is worth.
    /// </summary>
    void Ingredients()
    {
        var npcs = Rows("NpcData").ToDictionary(r => r.Int("DataId"));
        var ings = Rows("NpcIngredientData");
        foreach (var i in ings)
        {
            int id = i.Int("DataId");
            Expect(id >= 400002, $"NpcIngredientData {id}: ids start at 400002 (400001 and below mark an empty slot)");
            Expect(npcs.ContainsKey(i.Int("OwnerTamplateId")), $"NpcIngredientData {id}: owner {i.Int("OwnerTamplateId")} does not exist");
            // A missing owner was reported just above, so the owner's own columns are compared
            // only when the row exists.
            if (npcs.TryGetValue(i.Int("OwnerTamplateId"), out var owner))
            {
                Expect(owner.Int("SelectUiType") == Defines.NpcUiUpgrade, $"NpcIngredientData {id}: owner {owner.Int("DataId")} is not a general staff member");
                Expect(i.Str("OwnerNpcNameId") == owner.Str("NpcNameId"), $"NpcIngredientData {id}: OwnerNpcNameId differs from the owner's name id");
            }
            int lv = i.Int("RequireNpcLevel");
            Expect(lv >= 1 && lv <= DataBuilder.Economy.MaxLevel, $"NpcIngredientData {id}: RequireNpcLevel {lv} outside 1..25");
            Expect(i.Str("IconImageName").Length > 0, $"NpcIngredientData {id}: no icon (it would not be offered)");
        }
        // Looks from the staff side: a general staff member without a level 1 ingredient would
        // have nothing on offer when hired. The loop above cannot notice this, because it visits
        // only ingredients that exist.
        foreach (var s in Content.Staffs.Where(s => s.Kind == StaffKind.General))
            Expect(ings.Any(i => i.Int("OwnerTamplateId") == s.Id && i.Int("RequireNpcLevel") == 1),
                $"staff {s.Id} sells nothing at level 1");
        // Counts different level values, not ingredients. Thirty ingredients placed on levels 1, 5
        // and 10 give a spread of 3 and fail.
        var spread = ings.Select(i => i.Int("RequireNpcLevel")).Distinct().Count();
        Expect(spread >= 10, $"ingredient levels are not spread over the staff levels ({spread} distinct)");
    }

    void Recipes()
    {
        var ings = Rows("NpcIngredientData").ToDictionary(r => r.Int("DataId"));
        var levels = Rows("NpcUpgradeData");
        // Collects the machine types in use. Together with the 0 to 4 range check, a count of five
        // at the end means that each type has at least one recipe.
        var machines = new HashSet<int>();
        foreach (var r in Rows("NpcRecipeData"))
        {
            int id = r.Int("DataId");
            int m = r.Int("CookMachineType");
            Expect(m >= 0 && m <= 4, $"NpcRecipeData {id}: machine type {m} outside 0..4");
            machines.Add(m);
            var real = new List<int>();
            // Set at the first empty slot, after which a filled slot is an error. Slots of 400002,
            // 400001, 400005 fail at the third one, because 400001 marks an empty slot. The late
            // ingredient is still added to the list, so the count and duplicate checks see it too.
            bool gap = false;
            for (int k = 1; k <= 5; k++)
            {
                int ing = r.Int($"RecipeTempateId_0{k}");
                if (ing <= Content.EmptyIngredientId) { gap = true; continue; }
                Expect(!gap, $"NpcRecipeData {id}: ingredient after an empty slot");
                Expect(ings.ContainsKey(ing), $"NpcRecipeData {id}: ingredient {ing} does not exist");
                real.Add(ing);
            }
            Expect(real.Distinct().Count() == real.Count, $"NpcRecipeData {id}: repeated ingredient");
            Expect(real.Count >= 2 && real.Count <= 5, $"NpcRecipeData {id}: {real.Count} ingredients, expected 2..5");
            Expect(r.Int("IngredientCount") == real.Count, $"NpcRecipeData {id}: IngredientCount {r.Int("IngredientCount")} but {real.Count} ingredients");
            Expect(r.Int("DevelopDurationSec") > 0, $"NpcRecipeData {id}: no development time");
            Expect(r.Str("ResultImageName").Length > 0 && r.Str("SlotImageName").Length > 0, $"NpcRecipeData {id}: missing sprite keys");
            // Worth it: the recipe pays more than what its best ingredient owner sells at the level
            // the last ingredient opens.
            if (real.All(ings.ContainsKey))
            {
                // Each ingredient is valued at its owner's income on the level that unlocks it,
                // and the highest value sets the bar. Owners earning 40 and 100 at those levels
                // require a price of at least 150. The index is level minus one, which relies on
                // the ladder order that Levels checks. An owner without level rows counts as 0.
                double best = real.Select(i =>
                {
                    var ing = ings[i];
                    var lv = levels.Where(l => l.Int("NpcDataId") == ing.Int("OwnerTamplateId")).ToList();
                    return lv.Count == 0 ? 0 : lv[ing.Int("RequireNpcLevel") - 1].Money("Income");
                }).Max();
                Expect(r.Money("Price") >= 1.5 * best, $"NpcRecipeData {id}: price {r.Str("Price")} is not worth it next to {best} per sale of its ingredients' staff");
            }
            // Another recipe with the same ingredient set would never be found by the develop popup.
            var same = Rows("NpcRecipeData").Where(o => o.Int("DataId") != id && o.Int("IngredientCount") == r.Int("IngredientCount")
                && Enumerable.Range(1, 5).Select(k => o.Int($"RecipeTempateId_0{k}")).Where(x => x > Content.EmptyIngredientId).OrderBy(x => x)
                    .SequenceEqual(real.OrderBy(x => x))).ToList();
            // Both ingredient lists were sorted before the comparison, so slot order makes no
            // difference: A, B and B, A are the same recipe. A clashing pair is reported twice,
            // once from each side.
            Expect(same.Count == 0, $"NpcRecipeData {id}: same ingredients as {same.FirstOrDefault()?.Int("DataId")}");
        }
        Expect(machines.Count == 5, $"recipes cover machine types {string.Join(",", machines)}; all five are needed");
    }

    // The tutorial frames ingredient cells 0 and 1 and the first recipe of the equip list.
    void TutorialRecipe()
    {
        // Table order stands for cell order here, and rows without an icon take up no cell. Moving
        // rows in NpcIngredientData can therefore break the tutorial even when each row is valid
        // by itself.
        var ings = Rows("NpcIngredientData").Where(i => i.Str("IconImageName").Length > 0).ToList();
        // Returns early because the code below reads the first two entries by index.
        if (ings.Count < 2) { Fail("fewer than two ingredient cells"); return; }
        foreach (var i in ings.Take(2))
        {
            Expect(i.Int("OwnerTamplateId") == 300001, $"tutorial ingredient {i.Int("DataId")} must belong to 300001");
            // Level 5 is also the target that Tutorial demands of the centre zone quest, so both
            // ingredients are open once that quest is done. Change the two numbers together.
            Expect(i.Int("RequireNpcLevel") <= 5, $"tutorial ingredient {i.Int("DataId")} must be open at level 5 of 300001");
        }
        var recipes = Rows("NpcRecipeData");
        bool Lists(Row r, int ing) => Enumerable.Range(1, 5).Any(k => r.Int($"RecipeTempateId_0{k}") == ing);
        int a = ings[0].Int("DataId"), b = ings[1].Int("DataId");
        // The develop popup's matching: first slot narrows to recipes with a, second to those with b.
        var c1 = recipes.Where(r => Lists(r, a)).ToList();
        Expect(c1.All(r => r.Int("IngredientCount") != 1), "a one-ingredient recipe would match the tutorial's first ingredient");
        var c2 = c1.Where(r => Lists(r, b)).ToList();
        // Takes the first recipe in table order that lists both ingredients and has no third one.
        // If the first two cells are 400002 and 400003, a recipe of 400002, 400003 and 400004 is
        // passed over.
        var made = c2.FirstOrDefault(r => r.Int("IngredientCount") == 2);
        Expect(made != null, "no two-ingredient recipe from the first two ingredient cells");
        // The tutorial points at a fixed place in the list, so it is not enough for the recipe to
        // exist: it must also be row 0 of NpcRecipeData.
        if (made != null)
            Expect(recipes[0].Int("DataId") == made.Int("DataId"), "the tutorial recipe must be the first recipe (first cell of the equip list)");
    }

    void Costumes()
    {
        var effects = Rows("CostumeEffectData");
        Expect(effects.Count == 10, $"CostumeEffectData: {effects.Count} rows, expected 10");
        // Effect rows must sit in id order with the type equal to the id minus 100.
        // MaxCostumeTotal builds effect ids from types by the same rule.
        for (int t = 0; t < effects.Count; t++)
        {
            Expect(effects[t].Int("DataId") == 100 + t, $"CostumeEffectData row {t}: id {effects[t].Int("DataId")}, expected {100 + t}");
            Expect(effects[t].Int("CostumeEffectType") == effects[t].Int("DataId") - 100, $"CostumeEffectData {effects[t].Int("DataId")}: type must be id - 100");
            Expect(effects[t].Int("DefaultPerValue") > 0, $"CostumeEffectData {effects[t].Int("DataId")}: no value");
        }
        var effectIds = effects.Select(e => e.Int("DataId")).ToHashSet();
        var costumes = Rows("CostumeData");
        // 21 designs at six rarities each make 126 rows.
        Expect(costumes.Count == 21 * 6, $"CostumeData: {costumes.Count} rows, expected 126");
        var byId = costumes.ToDictionary(c => c.Int("DataId"));
        foreach (var c in costumes)
        {
            int id = c.Int("DataId");
            int type = c.Int("CostumeType"), rare = c.Int("RareType");
            Expect(type >= 0 && type <= 20, $"CostumeData {id}: type {type}");
            Expect(c.Int("PartType") == PartOf(type), $"CostumeData {id}: part {c.Int("PartType")} does not match type {type}");
            Expect(rare >= 0 && rare <= 5, $"CostumeData {id}: rarity {rare}");
            // Combining moves a costume from one id to the next, so rarities 0 to 4 need a
            // successor: the same type, one rarity higher, at id + 1. Rarity 5 is the top and
            // needs none.
            if (rare < 5)
            {
                Expect(byId.TryGetValue(id + 1, out var next) && next.Int("CostumeType") == type && next.Int("RareType") == rare + 1,
                    $"CostumeData {id}: the next id must be the same design at the next rarity (combining)");
            }
            foreach (var f in new[] { "FirstEffectId", "SecondEffectId", "ThirdEffectId", "FourthEffectId", "FifthEffectId", "SixthEffectId" })
                Expect(effectIds.Contains(c.Int(f)), $"CostumeData {id}: {f} {c.Int(f)} has no effect row");
            Expect(c.Int("FirstEffectId") == 100, $"CostumeData {id}: the first effect counts as income; it must be IncreaseIncome");
            var extra = new[] { "SecondEffectId", "ThirdEffectId", "FourthEffectId", "FifthEffectId" }.Select(c.Int).ToList();
            // Effects two to five must be four different ids, with 100 and 109 ruled out. The
            // sixth effect is not part of this rule; it only has to have an effect row.
            Expect(extra.Distinct().Count() == 4 && !extra.Contains(100) && !extra.Contains(109), $"CostumeData {id}: effects two to five must be four different non-income effects");
            foreach (var f in new[] { "LineColorHex", "BgColorHex", "RibonLineColorHex", "RibonBgColorHex" })
                Expect(IsHex(c.Str(f)), $"CostumeData {id}: {f} is not a hex colour");
            Expect(c.Str("SpriteName").Length > 0 && c.Str("SpineName").Length > 0, $"CostumeData {id}: missing sprite or attachment");
            if (c.Int("PartType") == 1)
                Expect(c.Str("LArmSpineName").Length > 0 && c.Str("RArmSpineName").Length > 0, $"CostumeData {id}: body costume without arm attachments");
        }
        foreach (int type in Enumerable.Range(0, 21))
        {
            var list = costumes.Where(c => c.Int("CostumeType") == type).ToList();
            // The combining check above works on ids, while this one works on row order. Rows with
            // correct ids that are shuffled in the table pass the first and fail here.
            Expect(list.Select(c => c.Int("RareType")).SequenceEqual(Enumerable.Range(0, 6)), $"costume type {type}: the six rarities must follow in order");
        }
    }

    void Boxes()
    {
        var rows = Rows("GachaData");
        var costumes = Rows("CostumeData");
        // The column order matters: index g is also the RareType that the weight belongs to, so
        // the first column goes with rarity 0 and the last with rarity 5.
        string[] cols = { "NormalGradePer", "HighGradePer", "RareGradePer", "HeroGradePer", "LegendGradePer", "MythicGradePer" };
        Expect(rows.Any(r => r.Int("DataId") == Defines.GachaRareId), "GachaData: rare box 7000 missing");
        Expect(rows.Any(r => r.Int("DataId") == Defines.GachaLegendId), "GachaData: legend box 7001 missing");
        var normal = rows.Where(r => r.Int("GachaBoxType") == Defines.GachaNormal).ToList();
        Expect(normal.Count > 0, "GachaData: no normal box level");
        foreach (var r in rows)
        {
            float sum = 0;
            for (int g = 0; g < 6; g++)
            {
                float w = r.Float(cols[g]);
                sum += w;
                // A grade that can be drawn must have at least one costume to give. A grade with
                // zero weight may have none.
                if (w > 0) Expect(costumes.Any(c => c.Int("RareType") == g), $"GachaData {r.Int("DataId")}: grade {g} has weight but no costume");
            }
            // The weights are floats whose sum can miss 100 by a rounding error, so a small
            // tolerance is used instead of an exact comparison.
            Expect(Math.Abs(sum - 100f) < 0.001f, $"GachaData {r.Int("DataId")}: weights sum to {sum}, not 100");
            if (r.Int("GachaBoxType") == Defines.GachaNormal)
                Expect(r.Int("LimitCount") > 0, $"GachaData {r.Int("DataId")}: normal level without a limit");
        }
        Expect(rows.First(r => r.Int("DataId") == Defines.GachaRareId).Int("GachaBoxType") == Defines.GachaRare, "GachaData 7000 must be the rare box");
        Expect(rows.First(r => r.Int("DataId") == Defines.GachaLegendId).Int("GachaBoxType") == Defines.GachaLegend, "GachaData 7001 must be the legend box");
        // The last normal row in table order is taken as the final box level. Its limit has to be
        // 999 or more so that play does not run past the end of the table.
        if (normal.Count > 0)
            Expect(normal[^1].Int("LimitCount") >= 999, "the last normal box level must be out of reach (the box has no level past the table)");
    }

    void Adverts()
    {
        foreach (int id in new[] { Defines.AdNormalBoxId, Defines.AdDevelopReduceId })
        {
            // A missing row gives null, so the null test must come before the duration is read.
            // Both problems share one message.
            var r = Rows("AdData").FirstOrDefault(a => a.Int("DataId") == id);
            Expect(r != null && r.Int("DurationSec") > 0, $"AdData {id} missing or without a duration");
        }
    }

    void PlayerLevels()
    {
        var rows = Rows("PlayerLevelData");
        Expect(rows.Count == 100, $"PlayerLevelData: {rows.Count} rows, expected 100");
        for (int i = 0; i < rows.Count; i++)
        {
            // Id and level both follow from the row position: row 5 has id 105 and level 6.
            // Economy relies on this order when it adds up the first rows.
            Expect(rows[i].Int("DataId") == 100 + i && rows[i].Int("Level") == i + 1, $"PlayerLevelData row {i}: id {rows[i].Int("DataId")}");
            Expect(rows[i].Int("MaxExp") > 0, $"PlayerLevelData {rows[i].Int("DataId")}: no experience");
            // The last of the 100 rows is exempt from the reward check, since no further level
            // follows it.
            if (i < 99) Expect(rows[i].Int("RewardGem") > 0, $"PlayerLevelData {rows[i].Int("DataId")}: no gem reward");
        }
    }

    void Creatures()
    {
        var workers = Rows("WorkerData").Select(r => r.Int("DataId")).ToList();
        // The comparison is exact: a missing, extra or reordered id fails. Adding a worker or
        // customer kind means extending these lists as well.
        Expect(workers.SequenceEqual(new[] { 201000, 201001, 201002 }), "WorkerData must hold 201000-201002 in order");
        var customers = Rows("CustomerData").Select(r => r.Int("DataId")).ToList();
        Expect(customers.SequenceEqual(new[] { 202000, 202001, 202002, 202003 }), "CustomerData must hold 202000-202003 in order");
        foreach (var r in Rows("WorkerData").Concat(Rows("CustomerData")))
        {
            Expect(r.Float("ColliderRadius") > 0 && r.Float("MoveSpeed") > 0, $"creature {r.Int("DataId")}: collider or speed missing");
            Expect(r.Str("SkeletonDataID").Length > 0, $"creature {r.Int("DataId")}: no skeleton");
        }
    }

    void Quests()
    {
        foreach (var q in Rows("QuestData"))
        {
            Expect(q.Int("DataId") != 0, "QuestData: id 0 means no quest in progress");
            Expect(q.Int("QuestTotalValue") > 0, $"QuestData {q.Int("DataId")}: no target");
            Expect(q.Int("RewardAmount") > 0, $"QuestData {q.Int("DataId")}: no reward");
            // The starting progress must be below the target, otherwise the quest would be
            // complete before the player does anything.
            Expect(q.Int("ProgressValue") < q.Int("QuestTotalValue"), $"QuestData {q.Int("DataId")}: starts complete");
        }
    }

    void Tutorial()
    {
        var rows = Rows("TutorialData");
        var quests = Rows("QuestData").ToDictionary(q => q.Int("DataId"));
        for (int i = 0; i < rows.Count; i++)
            Expect(rows[i].Int("DataId") == Defines.TutorialFirstId + i, $"TutorialData row {i}: id {rows[i].Int("DataId")}, steps must run from 100 without gaps");
        // Steps are numbered from 100 without gaps, so step 108 sits at index 8 and the table
        // needs at least nine rows.
        Expect(rows.Count > 8, "TutorialData must reach step 108 (the first sale)");
        Expect(rows.Count > 0 && rows[^1].Int("AcitonType") == Defines.TutorialAction["Finish"], "TutorialData must end with a Finish step");
        Expect(rows.Count(r => r.Int("AcitonType") == Defines.TutorialAction["Finish"]) == 1, "TutorialData: one Finish step");
        Expect(rows.Count(r => r.Int("AcitonType") == Defines.TutorialAction["FirstTutorialClear"]) == 1, "TutorialData: one FirstTutorialClear step");
        // Gives the quest condition that each quest-starting action has to be paired with. Its
        // keys also serve below to find the quest steps, so a new quest action added here is
        // covered by both checks.
        var condByAction = new Dictionary<int, int>
        {
            [Defines.TutorialAction["QuestFirst"]] = Defines.QuestCondition["TutorialCreateCustomer"],
            [Defines.TutorialAction["QuestSecond"]] = Defines.QuestCondition["TutorialCustomerPaid"],
            [Defines.TutorialAction["QuestThrid"]] = Defines.QuestCondition["TutorialCenterNpcUpgrade"],
        };
        var focusNeeded = new HashSet<int> { Defines.TutorialAction["Focus"] };
        foreach (var r in rows)
        {
            int id = r.Int("DataId"), act = r.Int("AcitonType");
            Expect(Defines.TutorialAction.ContainsValue(act), $"TutorialData {id}: action {act}");
            Expect(Defines.FocusType.ContainsValue(r.Int("FocusType")), $"TutorialData {id}: focus {r.Int("FocusType")}");
            if (act == Defines.TutorialAction["Talk"])
                Expect(r.Str("DescriptionTextId").Length > 0, $"TutorialData {id}: talk step without text");
            if (focusNeeded.Contains(act))
                Expect(r.Int("FocusType") != 0, $"TutorialData {id}: focus step without a focus type");
            if (condByAction.TryGetValue(act, out int cond))
            {
                // A quest step must name an existing quest, whereas the other steps may use 0 for
                // none. The condition is compared only when the quest was found, so a missing one
                // gives a single message.
                Expect(quests.TryGetValue(r.Int("QuestDataId"), out var q), $"TutorialData {id}: quest {r.Int("QuestDataId")} does not exist");
                if (q != null) Expect(q.Int("QuestConditionType") == cond, $"TutorialData {id}: quest {q.Int("DataId")} has condition {q.Int("QuestConditionType")}, expected {cond}");
                if (q != null && cond == Defines.QuestCondition["TutorialCenterNpcUpgrade"])
                    Expect(q.Int("QuestTotalValue") == 5, "the centre zone quest targets level 5");
            }
            else
                Expect(r.Int("QuestDataId") == 0 || quests.ContainsKey(r.Int("QuestDataId")), $"TutorialData {id}: quest {r.Int("QuestDataId")} does not exist");
        }
        // Each quest step is followed by the step that waits for its completion, then by the claim.
        foreach (var r in rows.Where(r => condByAction.ContainsKey(r.Int("AcitonType"))))
        {
            // The quest ends with its completion event; the step after that waits for the card's claim.
            int i = rows.IndexOf(r);
            // Only the steps up to the next quest step are searched, so that a QuestClear
            // belonging to a later quest cannot satisfy this one.
            var after = rows.Skip(i + 1).TakeWhile(x => !condByAction.ContainsKey(x.Int("AcitonType"))).ToList();
            int clear = after.FindIndex(x => x.Int("AcitonType") == Defines.TutorialAction["QuestClear"]);
            // The index counts from the step right after the quest step. With the quest at row 4,
            // row 5 is index 0, which is too early, and rows 6 to 8 are indexes 1 to 3, which
            // pass. When no QuestClear is found the index is -1, which fails as well.
            Expect(clear >= 1 && clear <= 3, $"TutorialData {r.Int("DataId")}: a QuestClear step must wait for the quest card's claim one to three steps later");
        }
        // Steps with an empty EventLog are left out, so any number of them may go without a name.
        var names = rows.Select(r => r.Str("EventLog")).Where(s => s.Length > 0).ToList();
        Expect(names.Distinct().Count() == names.Count, "TutorialData: analytics step names must be unique");
    }

    void DailyQuests()
    {
        var rows = Rows("DailyQuestData");
        // An empty table would slip through the loop below without a single error, so it is tested
        // on its own.
        Expect(rows.Count > 0, "DailyQuestData is empty");
        for (int i = 0; i < rows.Count; i++)
        {
            Expect(rows[i].Int("DataId") == Defines.DailyQuestFirstId + i, $"DailyQuestData row {i}: ids run from 120001 without gaps");
            Expect(rows[i].Int("TotalValue") > 0 && rows[i].Int("RewardValue") > 0, $"DailyQuestData {rows[i].Int("DataId")}: target or reward missing");
            Expect(rows[i].Int("QuestType") >= 1 && rows[i].Int("QuestType") <= 5, $"DailyQuestData {rows[i].Int("DataId")}: quest type");
        }
    }

    // The text tables are keyed by catalogue ids; their English names must match the catalogue.
    void NamesMatchCatalogue()
    {
        // The comparison is exact, including case and spaces. A missing text row and a different
        // name give the same message. Renaming an entry in the catalogue therefore requires the
        // English text to change with it.
        foreach (var i in Catalog.Ingredients)
            Expect(_t.Texts.TryGetValue(i.NameId, out var t) && t.En == i.Def.Name, $"{i.NameId}: English text is not '{i.Def.Name}' (catalogue order changed?)");
        foreach (var r in Catalog.Recipes)
            Expect(_t.Texts.TryGetValue(r.NameId, out var t) && t.En == r.Def.Name, $"{r.NameId}: English text is not '{r.Def.Name}'");
        foreach (var s in Content.Staffs)
            Expect(_t.Texts.TryGetValue(s.NameId, out var t) && t.En == s.Name, $"{s.NameId}: English text is not '{s.Name}'");
        foreach (var d in Content.CostumeDesigns)
            Expect(_t.Texts.TryGetValue(d.TextId, out var t) && t.En == d.Name, $"{d.TextId}: English text is not '{d.Name}'");
    }

    /// <summary>
    /// Matches numbered slots such as {0} or {12}. Braces around a name or a format, such as
    /// {0:N0}, are not matched and so are not compared between languages.
    /// </summary>
    static readonly Regex Placeholder = new(@"\{\d+\}");

    void Texts()
    {
        var texts = _t.Texts;
        // Adds ids that the tables themselves may not mention. The list holds one id per line;
        // blank lines and lines starting with # are skipped. ReadAllLines throws if the file is
        // missing, which ends the run instead of adding an error.
        var required = File.ReadAllLines(Path.Combine(Sources.Dir, "required-text-ids.txt"))
            .Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => ("game code", l));
        // Distinct works on the pair of table and id, so an id missing from LocaleData is reported
        // once for each table that uses it, not once per row.
        foreach (var (table, id) in _t.TextIdsUsed().Concat(required).Distinct())
            Expect(texts.ContainsKey(id), $"{table}: text id {id} has no LocaleData row");
        foreach (var t in texts.Values)
        {
            // These five languages must be filled in and must agree on placeholders. The other
            // language columns are checked for type in Schema but not for content here.
            var cols = new[] { ("Ko", t.Ko), ("Jp", t.Jp), ("En", t.En), ("Pt", t.Pt), ("Es", t.Es) };
            foreach (var (name, v) in cols)
                Expect(!string.IsNullOrWhiteSpace(v), $"LocaleData {t.Id}: {name} is empty");
            // Sorting lets a translation put the slots in a different order: "{0} of {1}" and
            // "{1}: {0}" agree. The number of uses still counts, so "{0} {0}" against "{0}" fails.
            var want = Placeholder.Matches(t.En).Select(m => m.Value).OrderBy(x => x).ToList();
            foreach (var (name, v) in cols)
            {
                var got = Placeholder.Matches(v ?? "").Select(m => m.Value).OrderBy(x => x).ToList();
                Expect(got.SequenceEqual(want), $"LocaleData {t.Id}: {name} placeholders {string.Join("", got)} differ from En {string.Join("", want)}");
            }
        }
    }

    void Economy()
    {
        // The first part of the tutorial must end before level 6 (the review popup closes every popup)
        // and well before level 7 (whose level-up starts the tutorial's costume part).
        var lv = Rows("PlayerLevelData");
        // The experience of the first five rows is what leads from level 1 to level 6.
        int toSix = lv.Take(5).Sum(r => r.Int("MaxExp"));
        double income = Rows("NpcUpgradeData").First(r => r.Int("NpcDataId") == 300001).Money("Income");
        // The first four level-up costs take staff member 300001 from level 1 to level 5, the
        // target of the centre zone quest. The price of cook zone 300002 is added as the other
        // purchase.
        double tutorialCoins = Rows("NpcUpgradeData").Where(r => r.Int("NpcDataId") == 300001).Take(4).Sum(r => r.Money("LevelUpCost"))
            + Rows("NpcData").First(r => r.Int("DataId") == 300002).Money("OpenCost");
        // Customers paid during the first part: the first sale, about five per customer boost and per
        // counter boost of the quests, and the sales that pay for the tutorial's purchases.
        int boosts = Rows("QuestData").Where(q => q.Int("QuestConditionType") is 2 or 3).Sum(q => q.Int("QuestTotalValue"));
        // With boosts = 4, 200 coins to earn and an income of 10 per sale, this gives 1 + 20 + 20
        // = 41 customers. The check below then asks for at least 61.5 experience before level 6.
        double customers = 1 + 5 * boosts + tutorialCoins / income;
        Notes.Add($"experience to level 6: {toSix}; customers expected in the tutorial's first part: about {customers:0}");
        // The estimate runs high (the bench's patient player has about 16 paid when the part ends), so
        // half as much again keeps level 6 well out of the first part's reach.
        Expect(toSix >= 1.5 * customers, $"experience to level 6 ({toSix}) is too small next to the tutorial's {customers:0} customers");

        // Plays the tables through once; the lines below ask for the moment at which a named event
        // happened. When gives null for an event that was not reached, so each test looks for null
        // before reading a time. The event names are plain strings and must match what the
        // simulator records.
        var sim = new Simulator(_t);
        sim.Run();
        var bakery = sim.When("Bakery opened");
        // Play is in seconds: the limit of 90 * 60 is 5400, which leaves some room above the hour
        // named in the message.
        Expect(bakery != null && bakery.Value.Play <= 90 * 60, $"the bakery should open within about the first hour of play (at {bakery?.Play / 60:0} min)");
        var candy = sim.When("Candy opened");
        // Uses Time instead of Play, and sets a lower limit instead of an upper one: 3 * 86400 is
        // 259200 seconds. The message counts days from 1, so an opening at exactly that moment is
        // shown as day 4.
        Expect(candy != null && candy.Value.Time >= 3 * 86400, $"the candy shop should open after several days (day {(candy?.Time ?? 0) / 86400 + 1:0})");
        // Goes through the enum, so a shop added to Shop is covered here without further changes,
        // provided the simulator records a matching event.
        foreach (var shop in Enum.GetValues<Shop>())
            Expect(sim.When($"{shop} maxed") != null, $"the simulated player never maxes the {shop} shop");
    }

    /// <summary>
    /// Exactly six hex digits in either case, with no leading #: "FFA07A" passes, while "#FFA07A"
    /// and an eight-digit value with alpha fail.
    /// </summary>
    static bool IsHex(string s) => s.Length == 6 && s.All(Uri.IsHexDigit);
}
