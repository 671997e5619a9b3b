/*
 * Plain field holders that System.Text.Json fills by matching member names exactly, including
 * case. A JSON member without a matching field is ignored, and a field without a member keeps its
 * initial value, so a renamed field loses its data without an error. An explicit null does reach a
 * text field in spite of its non-nullable type, but fails the load for a number or an enum. Apart
 * from the row's DataId, which the loaders use as the key, the values are not checked against each
 * other or against other tables.
 */
#nullable enable

using Game.Vocabulary;

namespace Game.Framework.Data;

// One row of a data table each. Field names are the JSON member names of the tables, misspellings
// included. Money fields are decimal numbers written as text. Rows are shared and never modified.

public class TutorialData
{
    public int DataId;
    public string EventLog = "";
    /// <summary>
    /// Keep the spelling "AcitonType", which is the name the JSON uses. The value may be an enum
    /// name or a number; an unknown name fails the whole table.
    /// </summary>
    public Define.ETutorialActioinType AcitonType;
    public int QuestDataId;
    public Define.EFocusType FocusType;
    public string DescriptionTextId = "";
    public string DescriptionText = "";
}

public class QuestData
{
    public int DataId;
    public string QuestTextId = "";
    public string QuestText = "";
    public Define.EQuestConditionType QuestConditionType;
    public int QuestTotalValue;
    public Define.ECurrencyType RewardType;
    public int RewardAmount;
    public Define.EQuestPeriodType PeriodType;
    /// <summary>
    /// These flags and ProgressValue are table values like the rest. The row object is shared by
    /// its readers, so a player's progress written here would show up for all of them.
    /// </summary>
    public bool IsProgressing;
    public bool IsCompleted;
    public bool IsRewarded;
    public int ProgressValue;
}

public class CostumeData
{
    public int DataId;
    public Define.ECostumeType CostumeType;
    public string CostumeNameId = "";
    public string CostumeName = "";
    public Define.ECostumeRareType RareType;
    public string RareNameId = "";
    public string RareName = "";
    public Define.ECostumePartType PartType;
    /// <summary>
    /// The six effects are separate pairs of id and text, not a list, so code that goes through
    /// them has to name each pair. An id missing from the JSON stays 0.
    /// </summary>
    public int FirstEffectId;
    public string FirstEffectText = "";
    public int SecondEffectId;
    public string SecondEffectText = "";
    public int ThirdEffectId;
    public string ThirdEffectText = "";
    public int FourthEffectId;
    public string FourthEffectText = "";
    public int FifthEffectId;
    public string FifthEffectText = "";
    public int SixthEffectId;
    public string SixthEffectText = "";
    /// <summary>
    /// Colours are kept as text and their format is not checked on loading, so a malformed one is
    /// noticed only where it is converted.
    /// </summary>
    public string LineColorHex = "";
    public string BgColorHex = "";
    public string RibonLineColorHex = "";
    public string RibonBgColorHex = "";
    public string SpriteName = "";
    public string SpineName = "";
    public string LArmSpineName = "";
    public string RArmSpineName = "";
}

// Id = Define.COSTUME_EFFECT_FIRST_ID + the effect type's value.
public class CostumeEffectData
{
    public int DataId;
    public string CostumeEffectNameId = "";
    public string CostumeEffectName = "";
    public Define.ECostumeEffectType CostumeEffectType;
    /// <summary>
    /// Whole numbers only, as in the other int fields: 5 loads, but 1.5 raises a JsonException and
    /// the table is refused.
    /// </summary>
    public int DefaultPerValue;
    public int IncreaseValue;
}

// The six grade weights are relative; a weight of 0 or less leaves that grade out of a draw.
public class GachaData
{
    public int DataId;
    public Define.EGachaBoxType GachaBoxType;
    public int GachaLevel;
    public int LimitCount;
    /// <summary>
    /// The weights need not add up to 100: 6, 3 and 1 with the rest at 0 give chances of 0.6, 0.3
    /// and 0.1. WeightRandomPicker throws on a weight of 0 or less, so such a grade must be skipped
    /// before it is added to a picker.
    /// </summary>
    public float NormalGradePer;
    public float HighGradePer;
    public float RareGradePer;
    public float HeroGradePer;
    public float LegendGradePer;
    public float MythicGradePer;
}

public class AdData
{
    public int DataId;
    public string LocationText = "";
    public int DurationSec;
}

public class DailyQuestData
{
    public int DataId;
    public string DescriptionId = "";
    public string DescriptionText = "";
    public int TotalValue;
    public Define.EDailyQuestType QuestType;
    public Define.ECurrencyType RewardType;
    public int RewardValue;
}

// One text in every language column of the table; the game reads Ko, Jp, En, Pt and Es.
public class LocaleData
{
    /// <summary>
    /// The one text key among the tables; the other rows use an int.
    /// </summary>
    public string DataId = "";
    public string Ko = "";
    public string Jp = "";
    public string En = "";
    public string Pt = "";
    /// <summary>
    /// This column and zhTw begin in lower case, unlike the other languages, and have to stay so to
    /// match the JSON.
    /// </summary>
    public string zhCn = "";
    public string zhTw = "";
    public string Es = "";
    public string Fr = "";
    public string De = "";
    public string Ru = "";
    public string It = "";
    public string Id = "";
    public string Th = "";
    public string Vi = "";
    public string Ar = "";
    public string Nl = "";
}

// Id = level + Define.DEFAULT_PLAYER_LEVEL_ID.
public class PlayerLevelData
{
    public int DataId;
    /// <summary>
    /// Repeats what the DataId already encodes. Loading does not compare the two, so an edit to the
    /// table has to keep them in step.
    /// </summary>
    public int Level;
    public int MaxExp;
    public int RewardGem;
}

// The common part of workers and customers.
public class CreatureData
{
    /// <summary>
    /// Workers and customers are loaded into separate dictionaries, so the same id may occur once
    /// in each.
    /// </summary>
    public int DataId;
    /// <summary>
    /// Ends in "ID", as does SkeletonDataID, where other rows write "Id"; the difference in case
    /// counts for the JSON match.
    /// </summary>
    public string DescriptionTextID = "";
    public string Label = "";
    public float ColliderOffsetX;
    public float ColliderOffsetY;
    public float ColliderRadius;
    public float MoveSpeed;
    public string IconImage = "";
    public string SkeletonDataID = "";
}

/// <summary>
/// The inherited fields and its own are read from the same flat JSON object.
/// </summary>
public class WorkerData : CreatureData
{
    public float CalcualteTime;
}

/// <summary>
/// Adds no fields, but a type of its own keeps customer rows from being passed where worker rows
/// are expected.
/// </summary>
public class CustomerData : CreatureData
{
}

public class NpcData
{
    /// <summary>
    /// The id that NpcUpgradeData.NpcDataId refers to when the level lists are built.
    /// </summary>
    public int DataId;
    public string NpcNameId = "";
    public string NpcName = "";
    public Define.EUpgradeMenuType MenuType;
    public float DefaultWaitTime;
    /// <summary>
    /// Text, so the JSON value needs quotes: "1500" loads, while a bare 1500 fails the table.
    /// </summary>
    public string OpenCost = "";
    public string FirstPromotionGemCost = "";
    public string SecondPromotionGemCost = "";
    public Define.ENpcUIType SelectUiType;
    public string SpriteName = "";
    public string CookerLineHex = "";
    public string CookerBgHex = "";
    public string CookerNameBgHex = "";
    public int UnitAddPoint;
}

// One level of one staff member; the level is the row's position in its staff member's list.
public class NpcUpgradeData
{
    /// <summary>
    /// Unique across the levels of all staff members, not just within one; a repeated value stops
    /// the load.
    /// </summary>
    public int DataId;
    public string NpcNameId = "";
    public string NpcName = "";
    /// <summary>
    /// Decides which staff member's list the row joins. A value that matches no NpcData row keeps
    /// the row in NpcUpgradeDic but out of the lists.
    /// </summary>
    public int NpcDataId;
    /// <summary>
    /// Not used to place the row in its list: the third row of a staff member has index 2 whatever
    /// number stands here.
    /// </summary>
    public int Level;
    public string Income = "";
    public string LevelUpCost = "";
    public int Reward;
    public int MaxLevel;
    public int PlayerExpPoint;
}

public class NpcRecipeData
{
    public int DataId;
    public string RecipeNameId = "";
    public string RecipeName = "";
    public Define.ECookMachineType CookMachineType;
    public float DefaultWaitTime;
    public string Price = "";
    /// <summary>
    /// Five numbered pairs of name and id, spelled "Tempate" as in the JSON. Loading does not
    /// compare the number of filled pairs with IngredientCount.
    /// </summary>
    public string RecipeName_01 = "";
    public int RecipeTempateId_01;
    public string RecipeName_02 = "";
    public int RecipeTempateId_02;
    public string RecipeName_03 = "";
    public int RecipeTempateId_03;
    public string RecipeName_04 = "";
    public int RecipeTempateId_04;
    public string RecipeName_05 = "";
    public int RecipeTempateId_05;
    public int IngredientCount;
    public int DevelopDurationSec;
    public string ResultImageName = "";
    public string SlotImageName = "";
    public string Desc = "";
}

public class NpcIngredientData
{
    public int DataId;
    public string IngredientNameId = "";
    public string IngredientName = "";
    public string OwnerNpcNameId = "";
    public string OwnerNpcName = "";
    /// <summary>
    /// Spelled "Tamplate" here but "Tempate" in NpcRecipeData; each follows its own table, so
    /// correcting one in code alone would leave the field at 0.
    /// </summary>
    public int OwnerTamplateId;
    public int RequireNpcLevel;
    public string IconImageName = "";
}
