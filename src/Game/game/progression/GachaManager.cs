#nullable enable

using Game.Framework;
using Game.Framework.Data;
using Game.Vocabulary;

namespace Game.Progression;

// Decides which costume a box yields: a grade by the box row's six weights, then a costume of that
// grade, each equally likely. Built once from the tables; it creates and saves nothing.
public class GachaManager
{
    private List<WeightRandomPicker<string>> _normalPickerList = new();
    private WeightRandomPicker<string> _rarePicker = new();
    private WeightRandomPicker<string> _legendPicker = new();
    private Random _itemRandom = Random.Shared;

    public List<GachaData> NormalGachaDataList { get; set; } = new();
    public GachaData RareGachaData { get; set; } = null!;
    public GachaData LegendGachaData { get; set; } = null!;
    public List<CostumeData> NormalCostumeDataList { get; set; } = new();
    public List<CostumeData> HighCostumeDataList { get; set; } = new();
    public List<CostumeData> RareCostumeDataList { get; set; } = new();
    public List<CostumeData> HeroCostumeDataList { get; set; } = new();
    public List<CostumeData> LegendCostumeDataList { get; set; } = new();
    public List<CostumeData> MythicCostumeDataList { get; set; } = new();

    // The grades in the order they lie on a picker's scale, with their keys.
    public static readonly (Define.ECostumeRareType grade, string key)[] Grades =
    {
        (Define.ECostumeRareType.Normal, Define.NORMAL_GRADE_KEY),
        (Define.ECostumeRareType.High, Define.HIGH_GRADE_KEY),
        (Define.ECostumeRareType.Rare, Define.RARE_GRADE_KEY),
        (Define.ECostumeRareType.Hero, Define.HERO_GRADE_KEY),
        (Define.ECostumeRareType.Legend, Define.LEGEND_GRADE_KEY),
        (Define.ECostumeRareType.Mythic, Define.MYTHIC_GRADE_KEY),
    };

    public void Init()
    {
        InitDataList();
        InitNormalPickerList();
        InitRarePickerList();
        InitLegendPickerList();
    }

    // Makes every draw repeatable (tests and benches).
    public void ReSeed(int seed)
    {
        for (int i = 0; i < _normalPickerList.Count; i++) _normalPickerList[i].ReSeed(seed + 1 + i);
        _rarePicker.ReSeed(seed - 1);
        _legendPicker.ReSeed(seed - 2);
        _itemRandom = new Random(seed);
    }

    public void InitDataList()
    {
        var data = Managers.Data;
        NormalGachaDataList = data.GachaDic.Values.Where(r => r.GachaBoxType == Define.EGachaBoxType.Normal).ToList();
        // Start-up fails loudly on a table without the two gem boxes.
        RareGachaData = data.GachaDic[Define.GACHA_RARE_TEMPLATE_ID];
        LegendGachaData = data.GachaDic[Define.GACHA_LEGEND_TEMPLATE_ID];
        var costumes = data.CostumeDic.Values.ToList();
        NormalCostumeDataList = costumes.Where(c => c.RareType == Define.ECostumeRareType.Normal).ToList();
        HighCostumeDataList = costumes.Where(c => c.RareType == Define.ECostumeRareType.High).ToList();
        RareCostumeDataList = costumes.Where(c => c.RareType == Define.ECostumeRareType.Rare).ToList();
        HeroCostumeDataList = costumes.Where(c => c.RareType == Define.ECostumeRareType.Hero).ToList();
        LegendCostumeDataList = costumes.Where(c => c.RareType == Define.ECostumeRareType.Legend).ToList();
        MythicCostumeDataList = costumes.Where(c => c.RareType == Define.ECostumeRareType.Mythic).ToList();
    }

    public void InitNormalPickerList()
    {
        _normalPickerList = new List<WeightRandomPicker<string>>();
        foreach (GachaData row in NormalGachaDataList) _normalPickerList.Add(MakePicker(row));
    }

    public void InitRarePickerList() => _rarePicker = MakePicker(RareGachaData);

    public void InitLegendPickerList() => _legendPicker = MakePicker(LegendGachaData);

    // One grade key per positive weight, in grade order; a weight of 0 or below is left out.
    private static WeightRandomPicker<string> MakePicker(GachaData row)
    {
        var picker = new WeightRandomPicker<string>();
        if (row == null) return picker;
        foreach (var (grade, key) in Grades)
        {
            float weight = WeightOf(row, grade);
            if (weight > 0) picker.Add(key, weight);
        }
        return picker;
    }

    public static float WeightOf(GachaData row, Define.ECostumeRareType grade) => grade switch
    {
        Define.ECostumeRareType.Normal => row.NormalGradePer,
        Define.ECostumeRareType.High => row.HighGradePer,
        Define.ECostumeRareType.Rare => row.RareGradePer,
        Define.ECostumeRareType.Hero => row.HeroGradePer,
        Define.ECostumeRareType.Legend => row.LegendGradePer,
        Define.ECostumeRareType.Mythic => row.MythicGradePer,
        _ => 0f,
    };

    // Past the last normal level (the store's top state) the box keeps drawing from the last row.
    public int NormalLevelIndex(int gachaAdLevel) =>
        Math.Clamp(gachaAdLevel - 1, 0, Math.Max(0, NormalGachaDataList.Count - 1));

    public int GetNormalBoxRandomItemId(int gachaLevelIndex) =>
        GetRandomItemByGrade(GetRandomNormalGachaGrade(gachaLevelIndex));

    public int GetRareBoxRandomItemId() => GetRandomItemByGrade(GetRandomRareGachaGrade());

    public int GetLegendBoxRandomItemId() => GetRandomItemByGrade(GetRandomLegendGachaGrade());

    public int GetNormalGacheLimitCountByIndex(int index) => NormalGachaDataList[index].LimitCount;

    public string GetRandomNormalGachaGrade(int gachaLevelIndex) => _normalPickerList[gachaLevelIndex].GetRandomPick();

    public string GetRandomRareGachaGrade() => _rarePicker.GetRandomPick();

    public string GetRandomLegendGachaGrade() => _legendPicker.GetRandomPick();

    // The box row a store slot type draws from, or null when there is none.
    public GachaData? BoxRowOf(Define.ECostumeBoxSlotType slotType) => slotType switch
    {
        Define.ECostumeBoxSlotType.RareBoxSlot => RareGachaData,
        Define.ECostumeBoxSlotType.LegendBoxSlot => LegendGachaData,
        _ => NormalGachaDataList.Count == 0 ? null : NormalGachaDataList[NormalLevelIndex(Managers.Game.GachaAdLevel)],
    };

    // Null when a box of that slot can be drawn; otherwise why not. A box whose row weighs nothing,
    // or weighs a grade that has no costume, would fail halfway through its draw.
    public string? WhyCannotDraw(Define.ECostumeBoxSlotType slotType)
    {
        GachaData? row = BoxRowOf(slotType);
        if (row == null) return $"the {slotType} has no box row";
        bool any = false;
        foreach (var (grade, _) in Grades)
        {
            if (!(WeightOf(row, grade) > 0)) continue;
            any = true;
            if (ListOf(grade).Count == 0) return $"box {row.DataId} weighs the {grade} grade, which has no costume";
        }
        return any ? null : $"box {row.DataId} weighs no grade";
    }

    // A draw for a store slot type: the normal box at the saved level (the last row past the top).
    public int DrawForSlot(Define.ECostumeBoxSlotType slotType) => slotType switch
    {
        Define.ECostumeBoxSlotType.RareBoxSlot => GetRareBoxRandomItemId(),
        Define.ECostumeBoxSlotType.LegendBoxSlot => GetLegendBoxRandomItemId(),
        _ => GetNormalBoxRandomItemId(NormalLevelIndex(Managers.Game.GachaAdLevel)),
    };

    public List<CostumeData> ListOf(Define.ECostumeRareType grade) => grade switch
    {
        Define.ECostumeRareType.High => HighCostumeDataList,
        Define.ECostumeRareType.Rare => RareCostumeDataList,
        Define.ECostumeRareType.Hero => HeroCostumeDataList,
        Define.ECostumeRareType.Legend => LegendCostumeDataList,
        Define.ECostumeRareType.Mythic => MythicCostumeDataList,
        _ => NormalCostumeDataList,
    };

    public int GetRandomItemByGrade(string grade) => grade switch
    {
        Define.HIGH_GRADE_KEY => GetRandomHighCostumeItem(),
        Define.RARE_GRADE_KEY => GetRandomRareCostumeItem(),
        Define.HERO_GRADE_KEY => GetRandomHeroCostumeItem(),
        Define.LEGEND_GRADE_KEY => GetRandomLegendCostumeItem(),
        Define.MYTHIC_GRADE_KEY => GetRandomMythicCostumeItem(),
        _ => GetRandomNormalCostumeItem(),
    };

    public int GetRandomNormalCostumeItem() => Pick(NormalCostumeDataList);
    public int GetRandomHighCostumeItem() => Pick(HighCostumeDataList);
    public int GetRandomRareCostumeItem() => Pick(RareCostumeDataList);
    public int GetRandomHeroCostumeItem() => Pick(HeroCostumeDataList);
    public int GetRandomLegendCostumeItem() => Pick(LegendCostumeDataList);
    public int GetRandomMythicCostumeItem() => Pick(MythicCostumeDataList);

    private int Pick(List<CostumeData> list) => list[_itemRandom.Next(0, list.Count)].DataId;
}
