/*
 * Mends a GameSaveData in place, in passes whose order matters. Validate first fills missing parts
 * and clears non-finite numbers, because the enum, range and id passes after that use the lists,
 * slot arrays and their entries without null tests. The id pass comes last and compares the record
 * with the tables in DataManager. Findings gather in two lists shared by the instance passes:
 * damage, which sets IsDamaged, and repairs, which do not. Neither list is cleared, so findings of
 * two records checked by one instance would run together. Report turns both lists into log
 * warnings, shortened by Summarise.
 */
#nullable enable

using Engine.Diagnostics;
using Game.Framework.Data;
using Game.Vocabulary;

namespace Game.Logic;

// Checks a save record before the game uses it and repairs what it can. Damage (numbers that are
// not finite, enumerations out of range, slot arrays of the wrong length, missing records) is
// mended to defaults and reported as damage; records whose ids have no table row are dropped,
// and table rows without a record get a default one. A table with no rows is not used for checks.
public sealed class SaveValidator
{
    private readonly DataManager _data;
    /// <summary>
    /// Only entries here make IsDamaged true. Dropped records, added quest records and corrected
    /// level indexes go to _repairs instead, so a save that merely disagrees with the tables does
    /// not count as damaged.
    /// </summary>
    private readonly List<string> _damage = new();
    private readonly List<string> _repairs = new();

    /// <summary>
    /// With no manager given, a newly made one takes its place, so the checks can use _data without
    /// a null test.
    /// </summary>
    public SaveValidator(DataManager data) => _data = data ?? new DataManager();

    /// <summary>
    /// These are views of the live lists, not snapshots: they grow while Validate runs.
    /// </summary>
    public IReadOnlyList<string> Damage => _damage;
    public IReadOnlyList<string> Repairs => _repairs;
    public bool IsDamaged => _damage.Count > 0;

    // Makes a record fit to be written: fills missing parts and clears numbers that are not finite.
    public static void FillMissing(GameSaveData s, List<string>? damage = null)
    {
        // The two texts are filled without a finding: a null here does not make the save count as
        // damaged, unlike the missing records below.
        s.UserId ??= "";
        s.LoadData ??= "";
        // The right side of ??= runs only when the field is null, so Note adds its line just for a
        // part that really was missing.
        s.CurrentTutorialData ??= Note(damage, "CurrentTutorialData", new TutorialSaveData());
        s.CurrentDevelopRecipeData ??= Note(damage, "CurrentDevelopRecipeData", new RecipeDevelopSaveData());
        // Must follow the line above, which makes sure the record exists. A missing ingredient
        // array is filled without a finding.
        s.CurrentDevelopRecipeData.IngredientTemplateIds ??= Array.Empty<int>();
        s.GachaNormalBoxAdData ??= Note(damage, "GachaNormalBoxAdData", new AdSaveData());
        s.DevleopTimeReduceAdData ??= Note(damage, "DevleopTimeReduceAdData", new AdSaveData());
        s.WorkerDatas ??= Note(damage, "WorkerDatas", new List<WorkerSaveData>());
        s.OpenedNpcDatas ??= Note(damage, "OpenedNpcDatas", new List<NpcSaveData>());
        s.QuestDatas ??= Note(damage, "QuestDatas", new List<QuestSaveData>());
        s.DailyQuestDatas ??= Note(damage, "DailyQuestDatas", new List<DailyQuestSaveData>());
        s.DevelopedRecipeDatas ??= Note(damage, "DevelopedRecipeDatas", new List<RecipeDevelopSaveData>());
        s.InventoryCostumeDatas ??= Note(damage, "InventoryCostumeDatas", new List<CostumeSaveData>());
        // Assigned outright rather than with ??=, because an array that is present can still have
        // the wrong length, and Fit may return a new array.
        s.ConvenienceCookZoneSlotDatas = FitSlots(s.ConvenienceCookZoneSlotDatas, "ConvenienceCookZoneSlotDatas", damage);
        s.BakeryCookZoneSlotDatas = FitSlots(s.BakeryCookZoneSlotDatas, "BakeryCookZoneSlotDatas", damage);
        s.WellbeingCookZoneSlotDatas = FitSlots(s.WellbeingCookZoneSlotDatas, "WellbeingCookZoneSlotDatas", damage);
        s.CandyCookZoneSlotDatas = FitSlots(s.CandyCookZoneSlotDatas, "CandyCookZoneSlotDatas", damage);
        s.EquipCostumeSaveData = Fit(s.EquipCostumeSaveData, "EquipCostumeSaveData", damage, () => new CostumeSaveData());

        // Runs after the lists are known to exist. Later loops read every entry directly, so a
        // null entry left here would throw there, starting with the recipe loop below.
        RemoveNulls(s.WorkerDatas, "WorkerDatas", damage);
        RemoveNulls(s.OpenedNpcDatas, "OpenedNpcDatas", damage);
        RemoveNulls(s.QuestDatas, "QuestDatas", damage);
        RemoveNulls(s.DailyQuestDatas, "DailyQuestDatas", damage);
        RemoveNulls(s.DevelopedRecipeDatas, "DevelopedRecipeDatas", damage);
        RemoveNulls(s.InventoryCostumeDatas, "InventoryCostumeDatas", damage);
        foreach (RecipeDevelopSaveData r in s.DevelopedRecipeDatas) r.IngredientTemplateIds ??= Array.Empty<int>();
    }

    // Numbers that are not finite (NaN, infinities) become their defaults.
    public static void ClearNonFinite(GameSaveData s, List<string> damage)
    {
        // The zoom goes back to its configured size, while the other numbers in this method become
        // 0. The lists and slot arrays read below must already be filled, so FillMissing has to
        // run first.
        s.CameraZoom = Finite(s.CameraZoom, Define.CAMERA_PROJECTION_SIZE, "CameraZoom", damage);
        s.CameraOrthoSize = Finite(s.CameraOrthoSize, 0f, "CameraOrthoSize", damage);
        s.Coin = Finite(s.Coin, "Coin", damage);
        s.Gem = Finite(s.Gem, "Gem", damage);
        s.PaidCustomerCount = Finite(s.PaidCustomerCount, "PaidCustomerCount", damage);
        foreach (WorkerSaveData w in s.WorkerDatas)
        {
            w.MoveSpeed = Finite(w.MoveSpeed, 0f, "WorkerDatas.MoveSpeed", damage);
            w.CalculateTime = Finite(w.CalculateTime, 0f, "WorkerDatas.CalculateTime", damage);
        }
        foreach (NpcSaveData n in s.OpenedNpcDatas) n.CoinPerSec = Finite(n.CoinPerSec, "OpenedNpcDatas.CoinPerSec", damage);
        foreach (NpcCookZoneSlotSaveData[] slots in AllSlots(s))
            foreach (NpcCookZoneSlotSaveData slot in slots)
                slot.CoinPerSec = Finite(slot.CoinPerSec, "CookZoneSlotDatas.CoinPerSec", damage);
    }

    // Checks and mends the record; the findings are in Damage and Repairs (and in the log).
    public void Validate(GameSaveData s, string? what) => Validate(s, null, what);

    // Mends found while reading the text (fields of the wrong type) count as damage too. Without a
    // name nothing is logged yet: Report logs the findings once the record is chosen.
    public void Validate(GameSaveData s, IEnumerable<string>? readMends, string? what = null, bool report = true)
    {
        // Added before the checks, so these mends come first in Damage and in the log.
        if (readMends != null) _damage.AddRange(readMends);
        FillMissing(s, _damage);
        // Must come before CheckRanges. NaN fails the test "value >= 0" and would be reported as a
        // negative number, while positive infinity passes it and would stay in the save.
        ClearNonFinite(s, _damage);
        CheckEnums(s);
        CheckRanges(s);
        CheckIds(s);
        // Logging needs both the flag and a name. The findings are kept either way, so a caller
        // can validate several candidates with a validator each and report only the one it picks.
        if (report && what != null) Report(what);
    }

    // Logs the findings; findings of one kind beyond the first few are summed up in one line, so a
    // save with thousands of bad records does not flood the log.
    public void Report(string what)
    {
        // Damage lines come before repair lines, and both are logged as warnings.
        foreach (string line in Summarise(_damage.Concat(_repairs), SHOWN_PER_KIND)) Log.Warning($"{what}: {line}");
    }

    /// <summary>
    /// The limit holds for each kind of finding, not for the whole report: a kind gives at most
    /// three lines of its own plus one line with the count of the rest.
    /// </summary>
    public const int SHOWN_PER_KIND = 3;

    // Groups findings by their wording with the numbers taken out; keeps the first few of each group
    // and adds one line with the count of the rest.
    public static IEnumerable<string> Summarise(IEnumerable<string> findings, int shownPerKind)
    {
        // The list keeps the kinds in the order they first appear; the dictionary maps a kind to
        // its position in that list. As an iterator, the method does no work until its result is
        // enumerated.
        var groups = new List<(string kind, List<string> items)>();
        var index = new Dictionary<string, int>();
        foreach (string f in findings)
        {
            // "quest 12 had no record; a new one is made" and the same line for quest 40 both
            // become "quest # had no record; a new one is made", so they share a group. A sign
            // goes with its digits, but a decimal point stays: -1.5 turns into "#.#" and -2 into
            // "#", which makes two kinds.
            string kind = System.Text.RegularExpressions.Regex.Replace(f, "-?[0-9]+", "#");
            if (!index.TryGetValue(kind, out int i))
            {
                index[kind] = i = groups.Count;
                groups.Add((kind, new List<string>()));
            }
            groups[i].items.Add(f);
        }
        foreach (var (kind, items) in groups)
        {
            // Ten findings of one kind with a limit of 3 give three lines and then "7 more like
            // ... (10 in all)". Exactly three give no extra line.
            foreach (string item in items.Take(shownPerKind)) yield return item;
            if (items.Count > shownPerKind)
                yield return $"{items.Count - shownPerKind} more like \"{kind}\" ({items.Count} in all)";
        }
    }

    private void CheckEnums(GameSaveData s)
    {
        s.SelectedCategorymenu = InRange(s.SelectedCategorymenu, Define.EUpgradeMenuType.Convenience, "SelectedCategorymenu");
        s.DailyRewardState = InRange(s.DailyRewardState, Define.EDailyRewardState.Ready, "DailyRewardState");
        s.OfflineRewardState = InRange(s.OfflineRewardState, Define.EOfflineRewardState.None, "OfflineRewardState");
        s.Language = InRange(s.Language, Define.ELocale.En, "Language");
        foreach (NpcCookZoneSlotSaveData[] slots in AllSlots(s))
            foreach (NpcCookZoneSlotSaveData slot in slots)
                slot.SlotState = InRange(slot.SlotState, Define.ECookZoneSlotState.Lock, "SlotState");
        // The recipe now in development is kept outside the list, so it is joined on for this loop
        // only; Append leaves the saved list as it is.
        foreach (RecipeDevelopSaveData r in s.DevelopedRecipeDatas.Append(s.CurrentDevelopRecipeData))
        {
            r.DevelopState = InRange(r.DevelopState, Define.ERecipeDevelopState.None, "DevelopState");
            r.ItemState = InRange(r.ItemState, Define.ERecipeItemState.None, "ItemState");
        }
        foreach (AdSaveData a in new[] { s.GachaNormalBoxAdData, s.DevleopTimeReduceAdData })
            a.AdState = InRange(a.AdState, Define.EAdState.None, "AdState");
        foreach (QuestSaveData q in s.QuestDatas)
        {
            q.ConditionType = InRange(q.ConditionType, Define.EQuestConditionType.None, "ConditionType");
            q.ProgressState = InRange(q.ProgressState, Define.EQuestProgressState.None, "ProgressState");
        }
        foreach (DailyQuestSaveData q in s.DailyQuestDatas)
        {
            q.QuestType = InRange(q.QuestType, Define.EDailyQuestType.None, "QuestType");
            q.ProgressState = InRange(q.ProgressState, Define.EQuestProgressState.Processing, "ProgressState");
        }
        // Covers owned and worn costumes alike. The grade and part set here may still be replaced
        // by those of the table row in FitCostume, and the part then decides whether a worn
        // costume fits its slot.
        foreach (CostumeSaveData c in s.InventoryCostumeDatas.Concat(s.EquipCostumeSaveData))
        {
            c.RareType = InRange(c.RareType, Define.ECostumeRareType.Normal, "RareType");
            c.PartType = InRange(c.PartType, Define.ECostumePartType.Head, "PartType");
            c.OriginalItemState = InRange(c.OriginalItemState, Define.ECostumeItemState.Inventory, "OriginalItemState");
            c.CurrentItemState = InRange(c.CurrentItemState, Define.ECostumeItemState.Inventory, "CurrentItemState");
        }
    }

    private void CheckRanges(GameSaveData s)
    {
        if (s.PlayerLevel < 1 || s.PlayerLevel > Define.PLYAER_MAX_LEVEL)
        {
            // The finding is written before the value is changed, since it quotes the bad number.
            // A level of 0 becomes 1, and one above the maximum becomes the maximum.
            _damage.Add($"PlayerLevel {s.PlayerLevel} is outside 1..{Define.PLYAER_MAX_LEVEL}");
            s.PlayerLevel = Math.Clamp(s.PlayerLevel, 1, Define.PLYAER_MAX_LEVEL);
        }
        if (s.DailyRewardDayNumber < 0 || s.DailyRewardDayNumber > 6)
        {
            _damage.Add($"DailyRewardDayNumber {s.DailyRewardDayNumber} is outside 0..6");
            // Not clamped to the nearest end as the level is: a day number of 9 goes back to 0,
            // not to 6.
            s.DailyRewardDayNumber = 0;
        }
        if (s.OpenNpcCount < 1)
        {
            _damage.Add($"OpenNpcCount {s.OpenNpcCount} is below 1");
            s.OpenNpcCount = 1;
        }
        if (s.GachaAdLevel < 1)
        {
            _damage.Add($"GachaAdLevel {s.GachaAdLevel} is below 1");
            s.GachaAdLevel = 1;
        }

        // Balances and counts below zero: a negative balance could never buy anything again.
        s.Coin = NotNegative(s.Coin, "Coin");
        s.Gem = NotNegative(s.Gem, "Gem");
        s.PaidCustomerCount = NotNegative(s.PaidCustomerCount, "PaidCustomerCount");
        s.PlayerExp = NotNegative(s.PlayerExp, "PlayerExp");
        s.CreateUnitCount = NotNegative(s.CreateUnitCount, "CreateUnitCount");
        s.DisplayUnitCount = NotNegative(s.DisplayUnitCount, "DisplayUnitCount");
        s.MaxUnitCount = NotNegative(s.MaxUnitCount, "MaxUnitCount");
        s.CounterBoostFullChargeCount = NotNegative(s.CounterBoostFullChargeCount, "CounterBoostFullChargeCount");
        s.CustomerBoostFullChargeCount = NotNegative(s.CustomerBoostFullChargeCount, "CustomerBoostFullChargeCount");
        s.GachaAdClickCount = NotNegative(s.GachaAdClickCount, "GachaAdClickCount");
        s.GachaAdWatchCount = NotNegative(s.GachaAdWatchCount, "GachaAdWatchCount");
        foreach (NpcSaveData n in s.OpenedNpcDatas) n.CoinPerSec = NotNegative(n.CoinPerSec, "OpenedNpcDatas.CoinPerSec");
        foreach (QuestSaveData q in s.QuestDatas) q.ProgressValue = NotNegative(q.ProgressValue, "QuestDatas.ProgressValue");
        foreach (DailyQuestSaveData q in s.DailyQuestDatas) q.ProgressValue = NotNegative(q.ProgressValue, "DailyQuestDatas.ProgressValue");
    }

    /// <summary>
    /// Negative zero passes the comparison and is kept. The finding is formatted with the invariant
    /// culture, so the decimal point does not change with the player's locale.
    /// </summary>
    private double NotNegative(double value, string field)
    {
        if (value >= 0) return value;
        _damage.Add($"{field} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is below 0; set to 0");
        return 0;
    }

    private int NotNegative(int value, string field)
    {
        if (value >= 0) return value;
        _damage.Add($"{field} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is below 0; set to 0");
        return 0;
    }

    /// <summary>
    /// In each group, unknown and repeated records are dropped before the remaining ones are
    /// checked or missing ones are added.
    /// </summary>
    private void CheckIds(GameSaveData s)
    {
        // A null test stands for an empty table: DropUnknown then skips the table check and
        // removes only repeated ids. Without this, a table that has no rows would cause every
        // staff record to be dropped.
        DropUnknown(s.OpenedNpcDatas, r => r.TemplateId, (_data.NpcDic.Count > 0 ? _data.NpcDic.ContainsKey : null)!, "staff member");
        foreach (NpcSaveData n in s.OpenedNpcDatas)
        {
            // The index must lie in 0..Count-1: with five levels, 7 becomes 4 and -1 becomes 0. An
            // empty level list is passed over, because Math.Clamp would get a maximum of -1 below
            // its minimum of 0 and throw.
            if (_data.NpcUpgradeLists.TryGetValue(n.TemplateId, out List<NpcUpgradeData>? levels) && levels.Count > 0 &&
                (n.CurrentLevelIndex < 0 || n.CurrentLevelIndex >= levels.Count))
            {
                int fixedIndex = Math.Clamp(n.CurrentLevelIndex, 0, levels.Count - 1);
                _repairs.Add($"staff member {n.TemplateId}: level index {n.CurrentLevelIndex} set to {fixedIndex}");
                n.CurrentLevelIndex = fixedIndex;
            }
        }

        // One test serves both the developed recipes and the recipes set in the cook-zone slots.
        // It is null when the table is empty, and the slots are then left alone.
        Func<int, bool>? recipeKnown = _data.NpcRecipeDic.Count > 0 ? _data.NpcRecipeDic.ContainsKey : null;
        DropUnknown(s.DevelopedRecipeDatas, r => r.TemplateId, recipeKnown!, "recipe");
        if (recipeKnown != null)
        {
            foreach (NpcCookZoneSlotSaveData[] slots in AllSlots(s))
                foreach (NpcCookZoneSlotSaveData slot in slots)
                {
                    // An id of 0 means that no recipe is set, so it is not looked up.
                    if (slot.EquipTemplateId == 0 || recipeKnown(slot.EquipTemplateId)) continue;
                    _repairs.Add($"cook-zone slot with unknown recipe {slot.EquipTemplateId} emptied");
                    slot.EquipTemplateId = 0;
                    // Only a slot marked as equipped changes its state, since its recipe is gone.
                    // A slot in another state, such as Lock, keeps it.
                    if (slot.SlotState == Define.ECookZoneSlotState.Equip) slot.SlotState = Define.ECookZoneSlotState.NotEquip;
                }
        }

        DropUnknown(s.WorkerDatas, r => r.TemplateId, (_data.WorkerDic.Count > 0 ? _data.WorkerDic.ContainsKey : null)!, "worker");

        DropUnknown(s.QuestDatas, r => r.TemplateId, (_data.QuestDic.Count > 0 ? _data.QuestDic.ContainsKey : null)!, "quest");
        {
            // Taken after DropUnknown, so it holds only the ids that stay in the save.
            var have = s.QuestDatas.Select(q => q.TemplateId).ToHashSet();
            // Needs no test for an empty table: with no rows the loop makes nothing. The rows come
            // from the table, so adding to the save's list does not disturb the enumeration.
            foreach (QuestData row in _data.QuestDic.Values)
            {
                if (have.Contains(row.DataId)) continue;
                _repairs.Add($"quest {row.DataId} had no record; a new one is made");
                s.QuestDatas.Add(GameManager.NewQuestSaveData(row));
            }
        }
        // The quest in progress is stored by id apart from the quest list, so dropping a record
        // above does not clear it. The quest display is switched off with it.
        if (s.ProgressingQuestTempateId != 0 && _data.QuestDic.Count > 0 && !_data.QuestDic.ContainsKey(s.ProgressingQuestTempateId))
        {
            _repairs.Add($"quest in progress {s.ProgressingQuestTempateId} is unknown; no quest is in progress");
            s.ProgressingQuestTempateId = 0;
            s.IsShowQuestUI = false;
        }

        DropUnknown(s.DailyQuestDatas, r => r.TemplateId, (_data.DailyQuestDic.Count > 0 ? _data.DailyQuestDic.ContainsKey : null)!, "daily quest");
        {
            // Same steps as for quests: the set is built after the drop, then each table row
            // without a record gets one.
            var have = s.DailyQuestDatas.Select(q => q.TemplateId).ToHashSet();
            foreach (DailyQuestData row in _data.DailyQuestDic.Values)
            {
                if (have.Contains(row.DataId)) continue;
                _repairs.Add($"daily quest {row.DataId} had no record; a new one is made");
                s.DailyQuestDatas.Add(GameManager.NewDailyQuestSaveData(row));
            }
        }

        CheckCostumes(s);
    }

    private void CheckCostumes(GameSaveData s)
    {
        bool useTable = _data.CostumeDic.Count > 0;
        // Walked from the end, so RemoveAt shifts only entries already checked. Unlike
        // DropUnknown, this loop does not look for repeated ids: two costumes with the same
        // TemplateId both stay.
        for (int i = s.InventoryCostumeDatas.Count - 1; i >= 0; i--)
        {
            CostumeSaveData c = s.InventoryCostumeDatas[i];
            if (useTable && !_data.CostumeDic.ContainsKey(c.TemplateId))
            {
                _repairs.Add($"costume {c.TemplateId} has no table row and is dropped");
                s.InventoryCostumeDatas.RemoveAt(i);
                continue;
            }
            FitCostume(c);
        }

        // Fit has already given this array exactly three entries, none of them null. The loop runs
        // after the inventory pass, so a costume moved from here to the inventory is not visited
        // twice; FitCostume has dealt with it by then.
        for (int slot = 0; slot < 3; slot++)
        {
            CostumeSaveData c = s.EquipCostumeSaveData[slot];
            // An id of 0 marks a slot with nothing worn.
            if (c.TemplateId == 0) continue;
            if (useTable && !_data.CostumeDic.ContainsKey(c.TemplateId))
            {
                _repairs.Add($"equipped costume {c.TemplateId} has no table row and is dropped");
                s.EquipCostumeSaveData[slot] = new CostumeSaveData();
                continue;
            }
            // Must come before the slot test, because it may replace the saved part with the one
            // from the table row.
            FitCostume(c);
            // The slot number is the numeric value of the part: a costume whose part has the value
            // 1 belongs in slot 1 and is moved out if found in slot 0.
            if ((int)c.PartType != slot)
            {
                // Worn in the wrong slot: it goes back to the inventory.
                _repairs.Add($"costume {c.TemplateId} was equipped in slot {slot} of another part; moved to the inventory");
                // The slot gets a fresh record, so the same object is not both worn and in the
                // inventory.
                s.EquipCostumeSaveData[slot] = new CostumeSaveData();
                c.OriginalItemState = Define.ECostumeItemState.Inventory;
                c.CurrentItemState = Define.ECostumeItemState.Inventory;
                // Read before the Add, so it equals the position the costume is about to take:
                // with five costumes in the inventory it gets index 5.
                c.Index = s.InventoryCostumeDatas.Count;
                s.InventoryCostumeDatas.Add(c);
            }
        }
    }

    /// <summary>
    /// Both callers drop ids missing from a filled table first, so the lookup fails only when the
    /// table is empty; the saved grade and part then stand. A mismatch with the row counts as a
    /// repair, while a level out of range counts as damage.
    /// </summary>
    private void FitCostume(CostumeSaveData c)
    {
        if (_data.CostumeDic.TryGetValue(c.TemplateId, out CostumeData? row))
        {
            if (row.RareType != c.RareType || row.PartType != c.PartType)
            {
                _repairs.Add($"costume {c.TemplateId}: grade and part taken from its table row");
                c.RareType = row.RareType;
                c.PartType = row.PartType;
            }
        }
        if (c.CostumeLevel < 1 || c.CostumeLevel > Define.COSTUME_MAX_LEVEL)
        {
            _damage.Add($"costume {c.TemplateId}: level {c.CostumeLevel} is outside 1..{Define.COSTUME_MAX_LEVEL}");
            c.CostumeLevel = Math.Clamp(c.CostumeLevel, 1, Define.COSTUME_MAX_LEVEL);
        }
    }

    /// <summary>
    /// Removes records whose id fails the test, and later records that repeat an id; a null test
    /// turns the first check off. The list is changed in place.
    /// </summary>
    private void DropUnknown<T>(List<T> list, Func<T, int> id, Func<int, bool> known, string what)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < list.Count; i++)
        {
            int key = id(list[i]);
            // The table check comes first, so an unknown id is not added to the seen set and each
            // copy of it is reported as having no row. For the known ids 5, 7, 5 the first 5 stays
            // and the last is dropped.
            string? problem = known != null && !known(key) ? "has no table row" : !seen.Add(key) ? "is listed twice" : null;
            if (problem == null) continue;
            _repairs.Add($"{what} {key} {problem} and is dropped");
            // The step back makes the loop visit the entry that has just moved into this position.
            // The walk goes forward so that the first of two equal ids is the one kept.
            list.RemoveAt(i--);
        }
    }

    /// <summary>
    /// A value passes only if the enumeration declares it. The finding shows the bad value as a
    /// number, since it has no name, and the fallback by its name.
    /// </summary>
    private TEnum InRange<TEnum>(TEnum value, TEnum fallback, string field) where TEnum : struct, Enum
    {
        if (Enum.IsDefined(value)) return value;
        _damage.Add($"{field} {Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)} is not a known value; set to {fallback}");
        return fallback;
    }

    /// <summary>
    /// Yields the save's own arrays, so changes callers make to the slots land in the record. The
    /// arrays must have been through FitSlots, as callers loop over them without a null test.
    /// </summary>
    private static IEnumerable<NpcCookZoneSlotSaveData[]> AllSlots(GameSaveData s)
    {
        yield return s.ConvenienceCookZoneSlotDatas;
        yield return s.BakeryCookZoneSlotDatas;
        yield return s.WellbeingCookZoneSlotDatas;
        yield return s.CandyCookZoneSlotDatas;
    }

    /// <summary>
    /// Hands the value back unchanged, so that noting the finding and filling the field fit in one
    /// expression. With no list, nothing is noted.
    /// </summary>
    private static T Note<T>(List<string>? damage, string field, T value)
    {
        damage?.Add($"{field} was missing");
        return value;
    }

    private static NpcCookZoneSlotSaveData[] FitSlots(NpcCookZoneSlotSaveData[] slots, string field, List<string>? damage) =>
        Fit(slots, field, damage, () => new NpcCookZoneSlotSaveData());

    /// <summary>
    /// Returns the same array when its length is already 3 and a new one otherwise, so the caller
    /// must store the result.
    /// </summary>
    private static T[] Fit<T>(T[] array, string field, List<string>? damage, Func<T> make) where T : class
    {
        if (array == null || array.Length != 3)
        {
            damage?.Add($"{field} holds {(array == null ? "nothing" : array.Length + " entries")} instead of 3");
            var fitted = new T[3];
            // Keeps entries by position: of five the first three survive, and of two both survive
            // while the third is made below.
            if (array != null) Array.Copy(array, fitted, Math.Min(3, array.Length));
            array = fitted;
        }
        for (int i = 0; i < 3; i++)
        {
            // An empty entry in an array of the right length is filled here without a damage line.
            if (array[i] != null) continue;
            array[i] = make();
        }
        return array;
    }

    private static void RemoveNulls<T>(List<T> list, string field, List<string>? damage) where T : class
    {
        // One line is noted however many entries were removed.
        if (list.RemoveAll(x => x == null) > 0) damage?.Add($"{field} held empty entries");
    }

    /// <summary>
    /// Serves the double fields, whose default is 0; the float version below takes its fallback
    /// from the caller.
    /// </summary>
    private static double Finite(double value, string field, List<string> damage)
    {
        if (double.IsFinite(value)) return value;
        damage?.Add($"{field} is not a finite number; set to 0");
        return 0;
    }

    private static float Finite(float value, float fallback, string field, List<string> damage)
    {
        if (float.IsFinite(value)) return value;
        damage?.Add($"{field} is not a finite number; set to {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return fallback;
    }
}
