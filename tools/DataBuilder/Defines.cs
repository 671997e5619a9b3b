/*
 * Turns compact lists of names and numbers into lookup dictionaries, and keeps fixed ids and small
 * codes beside them as constants. The Enum helper parses a list once, when the class is first
 * initialised, so a malformed list fails at that point rather than at a later lookup. The numbers
 * are written out by hand instead of being counted from position, so reordering a list changes
 * nothing, while changing a number changes the value a lookup returns.
 */
namespace DataBuilder;

// The game's enumeration values that the tables store as numbers.
public static class Defines
{
    /// <summary>
    /// Splits the text at commas, then splits an entry such as "Talk 1" at the space into the key
    /// "Talk" and the value 1. Keys are case-sensitive.
    /// </summary>
    static Dictionary<string, int> Enum(string members)
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        // Trimming and dropping empty entries lets a list span several string literals and
        // tolerates a trailing comma.
        foreach (var part in members.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = part.Split(' ');
            // Add throws on a repeated name, but two names may share a number. An entry without a
            // number fails on kv[1].
            d.Add(kv[0], int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        return d;
    }

    /// <summary>
    /// The literals are joined before parsing, so a fragment must end in a comma when another
    /// follows. Without it, "OpenUpgradeMenu 8 CreateCustomer 9" would parse as one entry and
    /// CreateCustomer would be lost without an error.
    /// </summary>
    public static readonly Dictionary<string, int> TutorialAction = Enum(
        "None 0, Talk 1, QuestFirst 2, QuestSecond 3, QuestThrid 4, Reward 5, Focus 6, Finish 7, OpenUpgradeMenu 8, " +
        "CreateCustomer 9, OpenMarketingBtn 10, OpenNpcUpgradePopup 11, OpenDevelopMenu 12, OpenStoreMenu 13, " +
        "OpenCostumeMenu 14, WaitFirstPaidCustomer 15, WaitCreateCustomer 16, WaitPaidCustomer 17, WaitCostumeAni 18, " +
        "FirstTutorialClear 19, QuestClear 20");

    public static readonly Dictionary<string, int> FocusType = Enum(
        "None 0, UI_GameScene_UpgradeBtn 1, UI_UpgradeItemSlot_Center_LockActivePurchaseBtn 2, " +
        "UI_CustomerGauge_BackgroundBtn 3, InGame_ConvenienceCounter 4, InGame_CenterZone 5, " +
        "UI_NpcUpgradeInteraction_PurchaseActiveBtn 6, UI_UpgradeItemSlot_Cook_LockActivePurchaseBtn 7, " +
        "UI_GameScene_DevelopBtn 8, UI_CookDevelopMenuPopup_RecipetBtn 9, UI_RecipePopup_CloseBtn 10, " +
        "UI_CookInventoryItem_First 11, UI_CookInventoryItem_Second 12, UI_CookDevelopMenuPopup_DevelopActiveBtn 13, " +
        "UI_CookDevelopMenuPopup_ProcessingGemBtn 14, UI_CookDevelopMenuPopup_CompleteBtn 15, " +
        "UI_CookDevelopResultPopup_OkBtn 16, UI_GameScene_HomeBtn 17, InGame_CookZone 18, " +
        "UI_NpcCookZoneSlotInteraction_BackgroundOpenBtn 19, UI_EquipRecipeResultItem_First 20, " +
        "UI_EquipRecipeResultPopup_EquipBtn 21, UI_GameScene_StoreBtn 22, UI_StoreCostumeMenuSlot_First 23, " +
        "UI_GachaPopup_ConfirmBtn 24, UI_GameScene_CostumeBtn 25, UI_CostumeInventoryItem_First 26, " +
        "UI_CostumeItemDetailPopup_EquipBtn 27, UI_StoreCostumeAnimationWait 28, UI_QuestInfo 29");

    /// <summary>
    /// The simulator picks out the tutorial quests by the literal numbers 2, 3 and 4, so
    /// renumbering here means changing its constructor too.
    /// </summary>
    public static readonly Dictionary<string, int> QuestCondition = Enum(
        "None 0, PlayerLevelUp 1, TutorialCreateCustomer 2, TutorialCustomerPaid 3, TutorialCenterNpcUpgrade 4, CustomerPaid 5");

    public static readonly Dictionary<string, int> QuestPeriod = Enum("Once 0, Daily 1, Weekly 2, Infinite 3");

    public static readonly Dictionary<string, int> DailyQuestType = Enum(
        "None 0, WatchAd 1, NpcUpgrade 2, RecipeDeveloped 3, CombineCostume 4, GachaTry 5");

    public static readonly Dictionary<string, int> Currency = Enum(
        "None 0, PlusCoin 1, MinusCoin 2, PlusGem 3, MinusGem 4, Heart 5");

    public const int UpgradeMenuNone = 100;     // Define.EUpgradeMenuType.None
    public const int NpcUiNone = 0, NpcUiCook = 1, NpcUiUpgrade = 2;
    public const int GachaNormal = 0, GachaRare = 1, GachaLegend = 2;
    public const int GachaRareId = 7000, GachaLegendId = 7001;
    public const int AdNormalBoxId = 20000, AdDevelopReduceId = 20001;
    public const int DailyQuestFirstId = 120001;
    public const int TutorialFirstId = 100;
    public const int PlayerLevelIdOffset = 99;
    public const int CostumeEffectFirstId = 100;
}
