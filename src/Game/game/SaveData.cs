/*
 * Holds the game's progress as one object tree: a GameSaveData with the smaller records nested in
 * its fields, lists and arrays. GameManager keeps the current tree and passes many of its fields
 * by ref to SetAndSave, which works on fields but not on properties. System.Text.Json skips public
 * fields unless told to include them. DateTimeAsTicksJsonConverter serves the plain DateTime
 * field, and a bad tick count there ends the read with a JsonException.
 */
#nullable enable

using System.Text.Json;
using System.Text.Json.Serialization;
using Game.Framework.Utils;
using Game.Vocabulary;

namespace Game.Logic;

// The saved records. Field order is the key order of SaveFile.json; names are written letter for
// letter as the file has them. Never reorder or rename a field.

public class GameSaveData
{
    public int GameVersionInt;
    public string UserId = "";
    public bool IsCloudLogin;
    public string? LoadData = "";
    /// <summary>
    /// An initializer also decides what an older file yields: a key missing from the JSON leaves
    /// the value set here, so a missing PlayerLevel reads as 1, not 0.
    /// </summary>
    public int PlayerLevel = 1;
    public int PlayerExp;
    public float CameraZoom = 12.0f;
    /// <summary>
    /// GameManager's Coin and Gem setters refuse NaN and infinity before storing; a direct write to
    /// these fields skips that check and the save.
    /// </summary>
    public double Coin;
    public double Gem;
    public double PaidCustomerCount;
    public int CreateUnitCount;
    public int DisplayUnitCount;
    public int MaxUnitCount;
    public int CounterBoostFullChargeCount;
    public int CustomerBoostFullChargeCount;
    public int Attractive;
    public int OpenNpcCount = 1;
    public int LastOpenNpcTemplateId = Define.CONVENIENCE_COUNTER_ID;
    public int GachaAdClickCount;
    public int GachaAdLevel = 1;
    public int GachaAdWatchCount;
    public int IncreaseIncomePer;
    public int ClickMarketingBoostSpeedUp;
    public int MarketingBoostCoolTimeUpPer;
    public int PayBoostCoolTimeUpPer;
    public int ClickCounterBoostSpeedUp;
    public int DecreaseDevelopTimePer;
    public int DecreaseNpcUpgradeCostPer;
    public int DecreaseWaitNpcTimePer;
    public int IncreaseRecipeIncomePer;
    public int LastestOpendStageIndex;
    public bool IsActiveCenterNpcNoti;
    public bool IsTutorialFirstStepFinished;
    public bool IsShowCookZoneSlot;
    public bool IsMarketingBtnOpend;
    public bool IsStoreBtnOpened;
    public bool IsCostumeBtnOpened;
    public bool IsUpgradeBtnOpened;
    public bool IsDevelopBtnOpened;
    public bool IsShowQuestUI;
    public bool IsFirstDevelopUseGem;
    public bool IsTutorialFinished;
    public bool CanClickedCounter;
    public bool CanClickedNpcCenterZone;
    public bool CanClickedNpcCookZone;
    public Define.EUpgradeMenuType SelectedCategorymenu = Define.EUpgradeMenuType.Convenience;
    public bool IsOpenedBakery;
    public bool IsOpenedWellbeing;
    public bool IsOpenedCandy;
    public bool IsShowUpgradeMenuNoti;
    public bool IsShowDevelopMenuNoti;
    public bool IsShowDailyRewardNoti = true;
    /// <summary>
    /// GameManager's setter stores a multiple of 7 as 0, so 6 stays 6 and 7 becomes 0; writing here
    /// directly skips that wrap.
    /// </summary>
    public int DailyRewardDayNumber;
    public Define.EDailyRewardState DailyRewardState = Define.EDailyRewardState.Ready;
    public Util.DateTimeTick DailyRewarGetTime;
    public Util.DateTimeTick DailyQuestResetTime;
    public Define.EOfflineRewardState OfflineRewardState = Define.EOfflineRewardState.None;
    /// <summary>
    /// Without the converter System.Text.Json would write this DateTime as an ISO 8601 string and
    /// refuse a number when reading.
    /// </summary>
    [JsonConverter(typeof(DateTimeAsTicksJsonConverter))]
    public DateTime OfflineRewardStartTime;
    // The latest local time the game has seen, and that time when the clock was then found set back
    // (default: none); see TimeManager.ReadClock.
    public Util.DateTimeTick LatestClockTime;
    public Util.DateTimeTick ClockRewindMark;
    /// <summary>
    /// The null! only quiets the compiler: in a new record this and the other null! fields really
    /// are null until something is assigned.
    /// </summary>
    public TutorialSaveData CurrentTutorialData = null!;
    public int ProgressingQuestTempateId;
    public RecipeDevelopSaveData CurrentDevelopRecipeData = null!;
    public AdSaveData GachaNormalBoxAdData = null!;
    public AdSaveData DevleopTimeReduceAdData = null!;
    public List<WorkerSaveData> WorkerDatas = new();
    public List<NpcSaveData> OpenedNpcDatas = new();
    /// <summary>
    /// The array has three places but no slot objects: each element is null until one is put there.
    /// </summary>
    public NpcCookZoneSlotSaveData[] ConvenienceCookZoneSlotDatas = new NpcCookZoneSlotSaveData[3];
    public NpcCookZoneSlotSaveData[] BakeryCookZoneSlotDatas = new NpcCookZoneSlotSaveData[3];
    public NpcCookZoneSlotSaveData[] WellbeingCookZoneSlotDatas = new NpcCookZoneSlotSaveData[3];
    public NpcCookZoneSlotSaveData[] CandyCookZoneSlotDatas = new NpcCookZoneSlotSaveData[3];
    public List<QuestSaveData> QuestDatas = new();
    public List<DailyQuestSaveData> DailyQuestDatas = new();
    public List<RecipeDevelopSaveData> DevelopedRecipeDatas = new();
    public CostumeSaveData[] EquipCostumeSaveData = new CostumeSaveData[Define.EQUIP_COSTUME_COUNT];
    public List<CostumeSaveData> InventoryCostumeDatas = new();
    public Define.ELocale Language = Define.ELocale.En;
    public bool IsBgmOn = true;
    public bool IsSfxOn = true;
    public bool IsLowQualityOn;
    public float CameraOrthoSize;
}

public class WorkerSaveData
{
    public int TemplateId;
    public float MoveSpeed;
    public float CalculateTime;
    public int HeadAccessoryTemplateId = -1;
    public int BodyAccessoryTemplateId = -1;
    public int HandAccessoryTemplateId = -1;
}

public class NpcSaveData
{
    public int TemplateId;
    public bool IsPurchasedFirstPromotion;
    public bool IsPurchasedSecondPromotion;
    public int CurrentLevelIndex;
    public int DevideLevel = 5;
    public double CoinPerSec;
}

public class NpcCookZoneSlotSaveData
{
    public Define.ECookZoneSlotState SlotState = Define.ECookZoneSlotState.Lock;
    public int EquipTemplateId;
    public double CoinPerSec;
}

/// <summary>
/// Serves both as the recipe in development and as an entry of DevelopedRecipeDatas. Changing a
/// field inside it does not pass through GameManager's setter, so it saves nothing by itself;
/// assigning the record again, even the same object, does call SaveGame.
/// </summary>
public class RecipeDevelopSaveData
{
    public int TemplateId;
    public bool IsEquipedToNpc;
    public Define.ERecipeDevelopState DevelopState;
    public Define.ERecipeItemState ItemState;
    public Util.DateTimeTick DevelopStartTime;
    public int DevelopDurationSec;
    /// <summary>
    /// The shared empty array cannot grow; store ingredients by assigning a new array.
    /// </summary>
    public int[] IngredientTemplateIds = Array.Empty<int>();
}

public class AdSaveData
{
    public int TemplateId;
    public Define.EAdState AdState;
    public Util.DateTimeTick AdWatchedStartTime;
    public int AdDurationSec;
}

public class TutorialSaveData
{
    public int TemplateId;
    public bool IsTutorialFinihsed;
}

public class QuestSaveData
{
    public int TemplateId;
    public Define.EQuestConditionType ConditionType;
    public Define.EQuestProgressState ProgressState;
    public int TotalValue;
    public int ProgressValue;
}

/// <summary>
/// Unlike QuestSaveData it stores no TotalValue, so ProgressValue has to be compared with a target
/// held outside the record.
/// </summary>
public class DailyQuestSaveData
{
    public int TemplateId;
    public int ProgressValue;
    public Define.EDailyQuestType QuestType;
    public Define.EQuestProgressState ProgressState;
}

public class CostumeSaveData
{
    public int Index;
    public int TemplateId;
    public int CostumeLevel;
    public Define.ECostumeRareType RareType;
    public Define.ECostumeItemState OriginalItemState;
    public Define.ECostumeItemState CurrentItemState;
    public Define.ECostumePartType PartType;

    /// <summary>
    /// The copy is shallow, which is enough while the fields are numbers and enums: changing
    /// CostumeLevel on the copy leaves the source alone. A list or array added here would be shared
    /// by both.
    /// </summary>
    public CostumeSaveData Clone() => (CostumeSaveData)MemberwiseClone();
}

// Kept with the other records for the box draws; no saved field holds one.
public class GachaSaveData
{
}

// A date and time written as its plain tick count (local wall-clock time).
public sealed class DateTimeAsTicksJsonConverter : JsonConverter<DateTime>
{
    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // The token type is tested first because TryGetInt64 throws on a token that is not a
        // number; it returns false for 1.5 or a value beyond 64 bits.
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out long ticks))
            throw new JsonException("A date and time must be a 64-bit tick count");
        // Both ends are allowed. Checking here turns what would be the DateTime constructor's
        // ArgumentOutOfRangeException into a JsonException like the one above.
        if (ticks < 0 || ticks > DateTime.MaxValue.Ticks)
            throw new JsonException($"Tick count {ticks} is outside the valid dates");
        // The result has Kind Unspecified, and no time zone is applied.
        return new DateTime(ticks);
    }

    /// <summary>
    /// Only the ticks are written, so Kind is lost: 09:00 UTC reads back as a plain 09:00.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value.Ticks);
}
