/*
 * Gives the rest of the game one vocabulary of states, event kinds, ids, prices and limits, with
 * no logic beyond five web-address properties that forward to GameSettings.Current. Many values
 * are tied to each other by arithmetic rather than by code: EStageType, the staff ids,
 * ECreatureMoveTarget and the shop opening numbers all follow the same nine-per-shop layout, so a
 * change to one has to be carried to the others by hand. GameSettings depends on this class in
 * turn, choosing an advert unit by EAdType. The constants are compile-time values copied into the
 * assemblies that use them, so those must be rebuilt after a change.
 */
#nullable enable

namespace Game.Vocabulary;

// The game's shared enumerations and constants. Enumeration values are stored as integers in the
// save file, the data tables and event arguments: never renumber a member.
public static class Define
{
    #region Money, events and settings

    /// <summary>
    /// The direction of a change is part of the type: coins and gems have separate plus and minus
    /// members, while Heart has a single one.
    /// </summary>
    public enum ECurrencyType { None = 0, PlusCoin = 1, MinusCoin = 2, PlusGem = 3, MinusGem = 4, Heart = 5 }

    public enum EBroadcastEventType
    {
        /// <summary>
        /// The event enumerations number their members independently, so an integer means nothing
        /// without its enumeration: 1 is PlayerLevelUp here, Create in ENpcBroadcastEventType and
        /// Equip in ECostumeEventType.
        /// </summary>
        None = 0, PlayerLevelUp = 1, ChangeCurrency = 2, ChangeSetting = 3, PurchasedCustomer = 4, ChangeUnitCount = 5,
    }

    public enum ENpcBroadcastEventType
    {
        None = 0,
        Create = 1,
        LevelUpgrade = 2,
        PromotionPurchased = 3,
        UpgradeNone = 4,
        UpgradeReady = 5,
        UpgardeMax = 6,
        RefreshUpgradeMenuNoti = 7,
        RefreshReceipMenuNoti = 8,
        ChangeCategoryMenu = 9,
        ConvenienceCounterWorkStart = 10,
        ConvenienceCounterWorkFinish = 11,
    }

    public enum ECostumeEventType
    {
        None = 0,
        Equip = 1,
        UnEquip = 2,
        InventoryItemClicked = 3,
        CanCombine = 4,
        PerformCombine = 5,
        CostumeUpgrade = 6,
        CostumeUpgradeRefund = 7,
        CloseCombinePopup = 8,
    }

    public enum EGameMenuNotiState
    {
        /// <summary>
        /// Shows are even and the matching hide is the next odd number. There is no neutral member,
        /// so an unset value reads as ShowUpgradeMenuNoti.
        /// </summary>
        ShowUpgradeMenuNoti = 0, HdieUpgradeMenuNoti = 1, ShowDevleipMenuNoti = 2, HdieDevleipMenuNoti = 3,
    }

    public enum ESettingType { ChangeLanguage = 0, ChangeBgm = 1, ChangeSfx = 2 }

    // 3 and 4 are unused.
    public enum EGameAlertNotiType
    {
        NeedMoreGem = 0,
        NeedMoreCoin = 1,
        PlayerLevelUp = 2,
        CopySuccessUserId = 5,
        TryReloadAd = 6,
        PlayerLevelUpPlz = 7,
        NpcCountNotEnough = 8,
        BoxUnavailable = 9,
    }

    public enum EBoostGaugeType
    {
        /// <summary>
        /// The three counter gauges sit one above their EStageType value, for example Bakery 1
        /// gives 2. The sum must not be used for Candy: 3 + 1 = 4 has no member.
        /// </summary>
        CustomerBoostGauge = 0, ConvenienceBoostGauge = 1, BakeryBoostGauge = 2, WellbeingBoostGauge = 3,
    }

    public enum EBoostGaugeState { BoostReady = 0, BoostStart = 1, Boosting = 2, BoostFinish = 3 }

    public enum ELocale { Ko = 0, En = 1, Jp = 2, Pt = 3, Es = 4 }

    public enum EScene { Unknown = 0, TitleScene = 1, GameScene = 2 }

    public enum EUIEvent { Click = 0, Preseed = 1, PointerDown = 2, PointerUp = 3, BeginDrag = 4, Drag = 5, EndDrag = 6 }

    /// <summary>
    /// Not interchangeable with ESoundType, although both start with Bgm = 0: Sfx cast to
    /// ESoundType would become SfxBtnClick.
    /// </summary>
    public enum ESound { Bgm = 0, Sfx = 1 }

    public enum ESoundType
    {
        Bgm = 0,
        SfxBtnClick = 1,
        SfxNpcPurchase = 2,
        SfxNpcGemUpgrade = 3,
        SfxCompleteCookDevelop = 4,
        SfxUseGem = 5,
        SfxGachaBoxOpened = 6,
        SfxGachaItemShown = 7,
        SfxPlayerLevelUp = 8,
        SfxCustomerBoostStart = 9,
        SfxConvenienceCounterBoostStart = 10,
        SfxBoostTyping = 11,
        SfxUpgradeNpc = 12,
        SfxCombineSuccess = 13,
        SfxGroupCustomer = 14,
    }

    public enum ETimeStringFormatType
    {
        Time_HMSms = 0,
        Time_HMS = 1,
        Time_HM = 2,
        /// <summary>
        /// From here on the formats come in pairs, the odd value with the hour and the next even
        /// value without it.
        /// </summary>
        Time_With_Hour_MS = 3,
        Time_WithOut_Hour_MS = 4,
        Time_With_Hour_Sms = 5,
        Time_WithOut_Hour_Sms = 6,
        Time_With_Hour_S = 7,
        Time_WithOut_Hour_S = 8,
    }

    public enum EPlatformState { AndroidPlatform = 0, ApplePlatform = 1 }

    /// <summary>
    /// Shares member names with EUIEvent but not numbers: PointerDown is 0 here and 2 there, Drag
    /// is 2 here and 5 there. Convert by name, not by cast.
    /// </summary>
    public enum EJoystickState { PointerDown = 0, PointerUp = 1, Drag = 2 }

    public enum ECameraState { Normal = 0, Targeting = 1 }

    #endregion

    #region World and creatures

    /// <summary>
    /// These values are factors in the staff id formula, so they must stay consecutive from 0.
    /// Wellbing is 2, and 300000 + 9 * 2 = 300018 is WELLBEING_COUNTER_ID. EUpgradeMenuType repeats
    /// the same four numbers, and STAGE_TOTAL_COUNT must match the member count.
    /// </summary>
    public enum EStageType { Convenience = 0, Bakery = 1, Wellbing = 2, Candy = 3 }

    public enum EObjectType
    {
        None = 0, Player = 1, Worker = 2, Customer = 3, GroupCustomer = 4, Projectile = 5, Env = 6, Effect = 7,
    }

    public enum ECreatureState { None = 0, Idle = 1, Move = 2, Wait = 3, PayWait = 4, Work = 5, Happy = 6 }

    public enum ECustomerState { None = 0, PayStart = 1, Paid = 2 }

    // From 4 on, one member per staff member: value = 4 + (staff id - 300000).
    public enum ECreatureMoveTarget
    {
        /// <summary>
        /// Values 0 to 3 belong to no staff member. Check for 4 or more before turning a target
        /// back into a staff id, or 3 would give 299999.
        /// </summary>
        None = 0,
        JustAround = 1,
        WorkerPosition = 2,
        CustomerSpawnZonePosition = 3,
        /// <summary>
        /// First staff target: CONVENIENCE_COUNTER_ID is 300000, so 4 + 0 = 4.
        /// </summary>
        ConvenienceCounterPayZonePosition = 4,
        ConvenienceCenterPosition = 5,
        ConvenienceCookZonePosition = 6,
        ConvenienceFreshZonePosition = 7,
        ConvenienceDrinkZonePosition = 8,
        ConvenienceRefrigeratorZonePosition = 9,
        ConvenienceFruitZonePosition = 10,
        ConvenienceFriedZonePosition = 11,
        ConvenienceLaunchBoxZonePosition = 12,
        /// <summary>
        /// The bakery block starts nine later, as its ids do: 4 + (300009 - 300000) = 13.
        /// </summary>
        BakeryCounterPayZonePosition = 13,
        BakeryCenterPosition = 14,
        BakeryCookZonePosition = 15,
        BakeryRefrigeratorZonePosition = 16,
        BakeryBagelZonePosition = 17,
        BakeryDonutZonePosition = 18,
        BakeryCakeZonePosition = 19,
        BakeryMacaroonZonePosition = 20,
        BakeryWineZonePosition = 21,
        /// <summary>
        /// 4 + (300018 - 300000) = 22. A member inserted in an earlier shop would shift this block
        /// away from its ids.
        /// </summary>
        WellbeingCounterPayZonePosition = 22,
        WellbeingSaladZonePosition = 23,
        WellbeingCookZonePosition = 24,
        WellbeingFruitZonePosition = 25,
        WellbeingCookieZonePosition = 26,
        WellbeingJuiceZonePosition = 27,
        WellbeingYogurtZonePosition = 28,
        WellbeingCerealZonePosition = 29,
        WellbeingSandwichZonePosition = 30,
        /// <summary>
        /// The candy block starts with a product zone rather than a pay zone, because that shop has
        /// no counter: 4 + (300027 - 300000) = 31.
        /// </summary>
        CandyJellyZonePosition = 31,
        CandyCookZonePosition = 32,
        CandyCandyZonePosition = 33,
        CandyChocolateZonePosition = 34,
        CandyBeansZonePosition = 35,
        CandyMarshmallowZonePosition = 36,
        CandyPackZonePosition = 37,
        CandyBubblegumZonePosition = 38,
        /// <summary>
        /// The last staff member, 300035, gives 4 + 35 = 39. Further staff would continue from 40.
        /// </summary>
        CandyLollipopZonePosition = 39,
    }

    public enum ENpcUIType { None = 0, Cook = 1, Upgrade = 2 }

    public enum ENpcCookerState { Idle = 0, Start = 1, Work = 2, Finish = 3 }

    public enum ECookMachineType { Microwave = 0, FryingPan = 1, Pot = 2, Hand = 3, CoffeeMachine = 4 }

    /// <summary>
    /// Lock is 0, so a slot whose state was not set reads as locked.
    /// </summary>
    public enum ECookZoneSlotState { Lock = 0, NotEquip = 1, Equip = 2 }

    public enum ELayer
    {
        /// <summary>
        /// The values are consecutive indexes, not bit flags. Combining two with OR gives a wrong
        /// layer: Env | TransparentFX is 8 | 1 = 9, which is Obstacle. A mask needs a shift, such
        /// as 1 &lt;&lt; 10 for Projectile.
        /// </summary>
        Default = 0,
        TransparentFX = 1,
        IgnoreRaycast = 2,
        Dummy1 = 3,
        Water = 4,
        UI = 5,
        Hero = 6,
        Monster = 7,
        Env = 8,
        Obstacle = 9,
        Projectile = 10,
    }

    #endregion

    #region Menus, staff and recipes

    public enum EGameMenu { StoreMenu = 0, CostumeMenu = 1, HomeMenu = 2, UpgradeMenu = 3, DevelopMenu = 4 }

    // None is 100 so that a new save's 0 reads as Convenience.
    public enum EUpgradeMenuType { None = 100, Convenience = 0, Bakery = 1, Wellbeing = 2, Candy = 3 }

    public enum EUpgradeItemState { None = 0, CanPurchase = 1, Purchased = 2 }

    /// <summary>
    /// Tracks the development of a recipe, whereas ERecipeItemState describes its entry in a list.
    /// Developed is 4 here and 1 there, so a cast between them changes the meaning.
    /// </summary>
    public enum ERecipeDevelopState { None = 0, Ready = 1, Processing = 2, Complete = 3, Developed = 4 }

    public enum ERecipeItemState { None = 0, Developed = 1, Equiped = 2, UnEquiped = 3, Selected = 4 }

    public enum ECookInventoryItemState { None = 0, Equip = 1, Block = 2 }

    #endregion

    #region Costumes and boxes

    public enum ECostumePartType { Head = 0, Body = 1, Hand = 2 }

    /// <summary>
    /// Runs from the commonest grade to the rarest, in the same order as the six grade column keys
    /// further down, from NORMAL_GRADE_KEY to MYTHIC_GRADE_KEY. A new grade needs a key as well.
    /// </summary>
    public enum ECostumeRareType { Normal = 0, High = 1, Rare = 2, Hero = 3, Legend = 4, Mythic = 5 }

    public enum ECostumeEffectType
    {
        /// <summary>
        /// The value also picks the effect's table row: IncreaseIncome is row 100 + 0 and
        /// IncreaseDoubleIncome is row 100 + 9 = 109. Reordering members would attach effects to
        /// the wrong rows.
        /// </summary>
        IncreaseIncome = 0,
        ClickMarketingBoostSpeedUp = 1,
        MarketingBoostCoolTimeUpPer = 2,
        PayBoostCoolTimeUpPer = 3,
        ClickCounterBoostSpeedUp = 4,
        DecreaseDevelopTime = 5,
        DecreaseNpcUpgradeCost = 6,
        DecreaseWaitNpcTime = 7,
        IncreaseRecipeIncome = 8,
        IncreaseDoubleIncome = 9,
    }

    public enum ECostumeType
    {
        /// <summary>
        /// Seven costumes per part, in the order of ECostumePartType: heads 0 to 6, bodies 7 to 13,
        /// hands 14 to 20. A costume appended at 21 breaks these ranges, so don't derive the part
        /// from the number without checking that the layout still holds.
        /// </summary>
        Head_Cap = 0,
        Head_Beanie = 1,
        Head_Farmer = 2,
        Head_Glass = 3,
        Head_RabbitHat = 4,
        Head_JeanHat = 5,
        Head_Sunglass = 6,
        Body_Cashier = 7,
        Body_Farmer = 8,
        Body_Jacket = 9,
        Body_Jean = 10,
        Body_Monami = 11,
        Body_Rabbit = 12,
        Body_WTshirts = 13,
        Hand_Flower = 14,
        Hand_Hotsix = 15,
        Hand_Note = 16,
        Hand_Pencil = 17,
        Hand_Phone = 18,
        Hand_Rabbit = 19,
        Hand_Wallet = 20,
    }

    public enum ECostumeItemState
    {
        /// <summary>
        /// The two empty states are separate so that a vacant equipment slot and a vacant combining
        /// slot can be told apart. Test both when asking whether a slot is empty.
        /// </summary>
        EquipSlotEmpty = 0,
        CombineSlotEmpty = 1,
        Inventory = 2,
        CostumeEquipSlot = 3,
        DetailInfoSlot = 4,
        CombineEquipSlot = 5,
        DisableClick = 6,
        ClickedForCombine = 7,
        CostumeEquiped = 8,
    }

    public enum ECostumeMenuState { Equip = 0, Combine = 1, CombineResult = 2 }

    public enum ECostumeCombineState { DeactiveCombine = 0, FirstCostumeEquip = 1, ActiveCombine = 2 }

    public enum ECostumeBoxSlotType
    {
        /// <summary>
        /// Slots are not box types: NormalBoxSlot is 1 but EGachaBoxType.Normal is 0, and
        /// LegendBoxSlot is 4 but Legend is 2. Map them explicitly, since the free and countdown
        /// slots have no box type of the same name.
        /// </summary>
        FreeBoxSlot = 0, NormalBoxSlot = 1, TimeCountDownSlot = 2, RareBoxSlot = 3, LegendBoxSlot = 4,
    }

    public enum EGachaBoxType { Normal = 0, Rare = 1, Legend = 2 }

    #endregion

    #region Progression, adverts and cloud

    public enum EQuestConditionType
    {
        None = 0,
        PlayerLevelUp = 1,
        TutorialCreateCustomer = 2,
        TutorialCustomerPaid = 3,
        TutorialCenterNpcUpgrade = 4,
        CustomerPaid = 5,
    }

    /// <summary>
    /// Completed and Rewarded are separate states, so a finished quest can still be waiting for its
    /// reward. The reward enumerations number theirs differently: 2 is Completed here, Ready in
    /// EDailyRewardState and Rewarded in EOfflineRewardState.
    /// </summary>
    public enum EQuestProgressState { None = 0, Processing = 1, Completed = 2, Rewarded = 3 }

    /// <summary>
    /// There is no None, so a period that was not set reads as Once.
    /// </summary>
    public enum EQuestPeriodType { Once = 0, Daily = 1, Weekly = 2, Infinite = 3 }

    public enum EDailyQuestType { None = 0, WatchAd = 1, NpcUpgrade = 2, RecipeDeveloped = 3, CombineCostume = 4, GachaTry = 5 }

    /// <summary>
    /// The value is the day number minus one: Day01 is 0 and Day07 is 6.
    /// </summary>
    public enum EDailyRewardType { Day01 = 0, Day02 = 1, Day03 = 2, Day04 = 3, Day05 = 4, Day06 = 5, Day07 = 6 }

    public enum EDailyRewardState { None = 0, Wait = 1, Ready = 2, Rewarded = 3 }

    public enum EOfflineRewardState { None = 0, Processing = 1, Rewarded = 2 }

    public enum ETutorialActioinType
    {
        None = 0,
        Talk = 1,
        QuestFirst = 2,
        QuestSecond = 3,
        QuestThrid = 4,
        Reward = 5,
        Focus = 6,
        Finish = 7,
        OpenUpgradeMenu = 8,
        CreateCustomer = 9,
        OpenMarketingBtn = 10,
        OpenNpcUpgradePopup = 11,
        OpenDevelopMenu = 12,
        OpenStoreMenu = 13,
        OpenCostumeMenu = 14,
        WaitFirstPaidCustomer = 15,
        WaitCreateCustomer = 16,
        WaitPaidCustomer = 17,
        WaitCostumeAni = 18,
        FirstTutorialClear = 19,
        QuestClear = 20,
    }

    public enum ETutorialBroadcastEventType
    {
        None = 0,
        StoreMenuOpen = 1,
        CostumeMenuOpen = 2,
        UpgradeMenuOpen = 3,
        DevelopMenuOpen = 4,
        MarketingBtnOpen = 5,
        FirstClickCounterNpc = 6,
        FirstClickCenterUpgradeBtn = 7,
        ClickedUpgradeMenuBtn = 8,
        ClickedHomeMenuBtn = 9,
        ClickedStoreMenuBtn = 10,
        ClickedCostumeMenuBtn = 11,
        ClickedDevelopMenuBtn = 12,
        ClickedCenterNpcPurchaseBtn = 13,
        FirstPaidCustomer = 14,
        ClickedMarketingBtn = 15,
        CreateCustomerByBtn = 16,
        FasterPaidCustomerByNpcCounter = 17,
        FirstClickCenterNpc = 18,
        CompleteUpgradeCenterNpc = 19,
        ClickedCookZonePurchaseBtn = 20,
        ClickedDevelopPopupRecipeBtn = 21,
        ClickedRecipePopupCloseBtn = 22,
        ClickedFirstIngredientItemBtn = 23,
        ClickedSecondIngredientItemBtn = 24,
        ClickedDevelopPopupDevelopActiveBtn = 25,
        ClickedDevelopPopupProcessingGemBtn = 26,
        ClickedDevelopPopupCompleteBtn = 27,
        ClickedDevelopResultPopupOkBtn = 28,
        FirstClickCookZoneNpc = 29,
        FirstClickedCookZoneSlotOpenBtn = 30,
        ClickedRecipeResultBtn = 31,
        ClickedRecipeEquipBtn = 32,
        ClickedCostumeFreeBtn = 33,
        FinishGachaAnimation = 34,
        ClickedGachaConfirmBtn = 35,
        ClickedInventoryCostumeItemBtn = 36,
        ClickedCostumeEquipBtn = 37,
        CompletedCustomerCreateQuest = 38,
        CompletedCustomerPaid = 39,
        CompletedCenterNpcUpgrade = 40,
        ComplateTargetPlayerLevel = 41,
        TutorialFirstStepFinished = 42,
        ClickedQuestInfoCleared = 43,
    }

    // Each member names the view and control (or, for InGame_*, the world object) the tutorial frames.
    public enum EFocusType
    {
        /// <summary>
        /// World objects are mixed in among the controls, at 4, 5 and 18, so a range test on the
        /// value can't separate the InGame_* members from the UI_* ones.
        /// </summary>
        None = 0,
        UI_GameScene_UpgradeBtn = 1,
        UI_UpgradeItemSlot_Center_LockActivePurchaseBtn = 2,
        UI_CustomerGauge_BackgroundBtn = 3,
        InGame_ConvenienceCounter = 4,
        InGame_CenterZone = 5,
        UI_NpcUpgradeInteraction_PurchaseActiveBtn = 6,
        UI_UpgradeItemSlot_Cook_LockActivePurchaseBtn = 7,
        UI_GameScene_DevelopBtn = 8,
        UI_CookDevelopMenuPopup_RecipetBtn = 9,
        UI_RecipePopup_CloseBtn = 10,
        UI_CookInventoryItem_First = 11,
        UI_CookInventoryItem_Second = 12,
        UI_CookDevelopMenuPopup_DevelopActiveBtn = 13,
        UI_CookDevelopMenuPopup_ProcessingGemBtn = 14,
        UI_CookDevelopMenuPopup_CompleteBtn = 15,
        UI_CookDevelopResultPopup_OkBtn = 16,
        UI_GameScene_HomeBtn = 17,
        InGame_CookZone = 18,
        UI_NpcCookZoneSlotInteraction_BackgroundOpenBtn = 19,
        UI_EquipRecipeResultItem_First = 20,
        UI_EquipRecipeResultPopup_EquipBtn = 21,
        UI_GameScene_StoreBtn = 22,
        UI_StoreCostumeMenuSlot_First = 23,
        UI_GachaPopup_ConfirmBtn = 24,
        UI_GameScene_CostumeBtn = 25,
        UI_CostumeInventoryItem_First = 26,
        UI_CostumeItemDetailPopup_EquipBtn = 27,
        UI_StoreCostumeAnimationWait = 28,
        UI_QuestInfo = 29,
    }

    public enum EAdType
    {
        /// <summary>
        /// GameSettings.GetAdUnitId has one switch arm per member and returns an empty string for
        /// anything else, so a new advert needs a property and an arm there as well as a member
        /// here.
        /// </summary>
        NormalBoxGacha = 0,
        DevelopTiimeReduce = 1,
        Offline = 2,
        MarketingBoost = 3,
        /// <summary>
        /// The counter boosts equal 4 plus the EStageType value for the first three shops. The sum
        /// fails for Candy, where 3 + 4 = 7 is GroupCustomer.
        /// </summary>
        ConveniecneCounterBoost = 4,
        BakeryCounterBoost = 5,
        WellbeingCounterBoost = 6,
        GroupCustomer = 7,
    }

    public enum EAdState { None = 0, Ready = 1, TimeCounting = 2 }

    /// <summary>
    /// Closed is 0, so a result that was not set reads as closed, not as failed.
    /// </summary>
    public enum EAdResultState { AdFullScreenContentClosed = 0, AdFullScreenContentFailed = 1 }

    public enum ECloudLoginState
    {
        /// <summary>
        /// Mixes sign-in results of several services with the results of cloud saves and loads. The
        /// numbers show no progress, so compare for equality: FirebaseLoginFailed, 5, is greater
        /// than FirebaseLoggedIn, 4.
        /// </summary>
        None = 0,
        TryLogin = 1,
        GPGSLoggedIn = 2,
        GPGSLoginFailed = 3,
        FirebaseLoggedIn = 4,
        FirebaseLoginFailed = 5,
        FirebaseNotConnected = 6,
        FirebaseSaveSuccessed = 7,
        FirebaseSaveFailed = 8,
        FirebaseLoadSuccessed = 9,
        FirebaseLoadFailed = 10,
        AppleLoggedIn = 11,
        AppleLoginFailed = 12,
        AnonymousLoggedIn = 13,
        AnonymousLoginFailed = 14,
    }

    public enum ECloudSaveLoadPanelState
    {
        GuestLoggedIn = 0,
        CloudLoggedIn = 1,
        CloudSaveAlert = 2,
        CloudSaveComplete = 3,
        CloudLoadAlert = 4,
        /// <summary>
        /// The load branch has this extra outcome for a missing cloud copy; the save branch, 2 and
        /// 3, has no counterpart.
        /// </summary>
        CloudLoadFileNothing = 5,
        CloudLoadComplete = 6,
    }

    #endregion

    #region Save file and web addresses

    /// <summary>
    /// A bare name without a folder, so the code that opens it must add the path. Saves written
    /// under the old name would not be found after a change here.
    /// </summary>
    public const string FILE_NAME = "SaveFile.json";

    // Addresses are deployment settings, read from GameSettings.Current.
    public static string GOOGLE_MARKET_VERSION_URL => GameSettings.Current.GoogleMarketVersionUrl;
    /// <summary>
    /// Evaluated at each access, so assigning GameSettings.Current later takes effect at once; a
    /// static field would keep the address from class initialization. The result is empty when the
    /// deployment sets no address, which callers must handle before opening it.
    /// </summary>
    public static string IOS_MARKET_VERSION_URL => GameSettings.Current.IosMarketVersionUrl;
    public static string PLAY_STORE_URL => GameSettings.Current.PlayStoreUrl;
    public static string PLAY_STORE_REVIEW_URL => GameSettings.Current.PlayStoreReviewUrl;
    public static string PRIVACY_URL => GameSettings.Current.PrivacyUrl;

    #endregion

    #region Player

    /// <summary>
    /// With the id offset below, level 1 is row 100 and level 100 is row 199. Raising the maximum
    /// needs table rows beyond 199.
    /// </summary>
    public const int PLYAER_MAX_LEVEL = 100;
    // A level's row in the player-level table has the id level + 99.
    public const int DEFAULT_PLAYER_LEVEL_ID = 99;
    public const int TUTORIAL_GAME_REVIEW_PLAYER_LEVEL = 6;
    public const int TUTORIAL_COSTUME_START_PLAYER_LEVEL = 7;

    #endregion

    #region Staff

    /// <summary>
    /// The highest index itself, not a count: a list indexed from 0 needs 25 entries to reach it,
    /// and a bounds check must allow 24.
    /// </summary>
    public const int NPC_MAX_LEVEL_INDEX = 24;
    // Child object of a staff member under which its panel is created.
    public const string SUB_UI_POINT = "Point_UI";

    #endregion

    #region Camera

    public const float CAMERA_PROJECTION_SIZE = 12.0f;
    public const float CAMERA_CONSTRAIN_SIZE_X = 25.0f;
    public const float CAMERA_CONSTRAIN_SIZE_Y = 10.0f;
    /// <summary>
    /// Negative, unlike the X and Y sizes. A range built as minus size to plus size would run from
    /// 50 to -50, with its minimum above its maximum.
    /// </summary>
    public const float CAMERA_CONSTRAIN_SIZE_Z = -50.0f;
    public const float CONSTRAINT_CAMERA_CENTER_Y = -5.0f;
    /// <summary>
    /// Must stay below PINCH_CAMERA_CLAMP_MAX, since Math.Clamp throws when the minimum exceeds the
    /// maximum.
    /// </summary>
    public const float PINCH_CAMERA_CLAMP_MIN = 5.0f;
    public const float PINCH_CAMERA_CLAMP_MAX = 25.0f;
    public const float PINCH_CAMERA_DAMPING = 10.0f;
    public const float DRAG_CAMERA_DAMPING = 10.0f;
    /// <summary>
    /// Being a constant, this switch is settled at compile time: code under the opposite condition
    /// is unreachable, and the flag can't be changed while the game runs.
    /// </summary>
    public const bool CAMERA_TOUCH_DRAG_MOVE = true;
    public const bool CAMERA_PINCH_ZOOM = true;

    #endregion

    #region Tutorial

    /// <summary>
    /// Ids are unique within their own table, not across tables: 100 is also the row of player
    /// level 1 and of the first costume effect. Keep the table together with the id.
    /// </summary>
    public const int TUTORIAL_FIRST_DATA_ID = 100;
    public const int TUTORIAL_CENTER_NPC_UPGRADE_TARGET_LEVEL = 5;
    public const int TUTORIAL_FIRST_SELL_DONE = 108;

    #endregion

    #region Customers and counters

    public const float DEFAULT_CUSTOMER_INTERVAL = 10.0f;
    public const float DEFAULT_CUSTOMER_GAUGE_INCREASE_TIME = 0.8f;
    public const float DEFAULT_COUNTER_CLICK_INCREASE_TIME = 0.8f;
    public const float DEFAULT_COUNTER_DECREASE_TIME = 0.8f;
    public const float DEFAULT_CUSTOMER_MOVE_SPEED = 1.5f;
    public const float DEFAULT_PAID_GAUGE_SCALE = 0.008f;
    public const int TOTAL_CUSTOMER_COUNT = 3;

    #endregion

    #region Offline income and recipe development

    // Seconds per unit of offline reward.
    public const float DEFAULT_OFFLINE_WAIT_SEC = 25.0f;

    public const int DEFAULT_DEVELOP_MIN_GEM = 2;
    public const int DEFAULT_DEVELOP_AD_REDUCE_TIME = 5;

    #endregion

    #region Shops

    /// <summary>
    /// Must equal the number of EStageType members, because valid shop indexes run from 0 to this
    /// count minus one.
    /// </summary>
    public const int STAGE_TOTAL_COUNT = 4;
    /// <summary>
    /// These four starts are 1, 11, 20 and 28. The gaps are 10, 9 and 8, so they can't be computed
    /// from NPC_COUNT_PER_STAGE and have to be kept by hand.
    /// </summary>
    public const int STAGE_CONVENIENCE_FIRST_NPC_OPEN_NUM = 1;
    public const int STAGE_BAKERY_FIRST_NPC_OPEN_NUM = 11;
    public const int STAGE_WELLBEING_FIRST_NPC_OPEN_NUM = 20;
    public const int STAGE_CANDY_FIRST_NPC_OPEN_NUM = 28;

    /// <summary>
    /// From here on each later shop has three opening values: a player level, a staff number and a
    /// gem amount. The first shop has no such set.
    /// </summary>
    public const int STAGE_BAKERY_OPEN_PLAYER_LEVEL = 10;
    /// <summary>
    /// Equals the staff of the shops before this one: 9 * 1 here, then 9 * 2 = 18 for Wellbeing and
    /// 9 * 3 = 27 for Candy. These are literals, so a change to NPC_COUNT_PER_STAGE does not reach
    /// them.
    /// </summary>
    public const int STAGE_BAKERY_OPEN_NPC_OPEN_NUM = 9;
    public const int STAGE_BAKERY_OPEN_GEM = 100;
    public const int STAGE_WELLBEING_OPEN_PLAYER_LEVEL = 30;
    public const int STAGE_WELLBEING_OPEN_NPC_OPEN_NUM = 18;
    public const int STAGE_WELLBEING_OPEN_GEM = 200;
    public const int STAGE_CANDY_OPEN_PLAYER_LEVEL = 50;
    public const int STAGE_CANDY_OPEN_NPC_OPEN_NUM = 27;
    public const int STAGE_CANDY_OPEN_GEM = 300;

    #endregion

    #region Creatures

    /// <summary>
    /// The thousands separate the kinds: worker ids start at 201000 and customer ids at 202000, so
    /// dividing by 1000 gives 201 or 202.
    /// </summary>
    public const int WORKER_BEAR_1_ID = 201000;
    public const int WORKER_BEAR_2_ID = 201001;
    public const int WORKER_BEAR_3_ID = 201002;
    public const int CUSTOMER_FROG_ID = 202000;
    public const int CUSTOMER_PUPPY_ID = 202001;
    public const int CUSTOMER_RABBIT_ID = 202002;
    public const int CUSTOMER_CAT_ID = 202003;

    #endregion

    #region Cook zones

    /// <summary>
    /// One cook zone per shop, so this has to grow together with STAGE_TOTAL_COUNT.
    /// </summary>
    public const int TOTAL_COOKZONE_TYPE_COUNT = 4;
    public const int PANEL_COOKZONE_SLOT_COUNT = 3;
    /// <summary>
    /// Prices exist for the second and third of the three slots; the first has none here.
    /// </summary>
    public const int CONVENIENCE_COOK_ZONE_SECOND_SLOT_GEM = 10;
    public const int CONVENIENCE_COOK_ZONE_THIRD_SLOT_GEM = 20;
    /// <summary>
    /// The marker for no recipe is a nonzero id, so an empty slot must be tested against this
    /// constant rather than against 0.
    /// </summary>
    public const int RECIPE_NONE_ID = 400001;

    #endregion

    #region Skeleton slots

    /// <summary>
    /// These strings have to match the names in the skeleton data exactly, including case: the
    /// normal body is "body" in lower case while the arms are "LArm" and "RArm".
    /// </summary>
    public const string SPINE_BODY_SLOT = "Body_Slot";
    public const string SPINE_LARM_SLOT = "LArm_Slot";
    public const string SPINE_RARM_SLOT = "RArm_Slot";
    public const string SPINE_HEAD_ITEM_SLOT = "Head_Item_Slot";
    public const string SPINE_RARM_ITEM_SLOT = "RArm_Item_Slot";
    public const string SPINE_BODY_NORMAL = "body";
    public const string SPINE_LARM_NORMAL = "LArm";
    public const string SPINE_RARM_NORMAL = "RArm";

    #endregion

    #region Boxes

    public const int GACHA_NORMAL_AD_RESET_COUNT = 4;
    /// <summary>
    /// The rare and legend ids follow EGachaBoxType as 6999 plus the value: Rare 1 gives 7000,
    /// Legend 2 gives 7001. The normal box has no constant here.
    /// </summary>
    public const int GACHA_RARE_TEMPLATE_ID = 7000;
    public const int GACHA_LEGEND_TEMPLATE_ID = 7001;

    // Column names of the box table.
    public const string NORMAL_GRADE_KEY = "NormalGradePer";
    /// <summary>
    /// The constant may be renamed freely, but its text must change together with the table's
    /// column heading.
    /// </summary>
    public const string HIGH_GRADE_KEY = "HighGradePer";
    public const string RARE_GRADE_KEY = "RareGradePer";
    public const string HERO_GRADE_KEY = "HeroGradePer";
    public const string LEGEND_GRADE_KEY = "LegendGradePer";
    public const string MYTHIC_GRADE_KEY = "MythicGradePer";

    #endregion

    #region Adverts

    /// <summary>
    /// This id and the next equal 20000 plus the EAdType value: NormalBoxGacha 0 and
    /// DevelopTiimeReduce 1.
    /// </summary>
    public const int AD_NORMAL_BOX_TEMPLATE_ID = 20000;
    public const int AD_DEVELOP_REDUCE_TIME_TEMPLATE_ID = 20001;
    public const float AD_MARKETING_BOOST_TIME = 60.0f;
    /// <summary>
    /// The first interval is a third of the later ones, 60 against 180, so code that picks one must
    /// know whether the first has already passed.
    /// </summary>
    public const float AD_MARKETING_BOOST_INTERVAL_TIME_FIRST = 60.0f;
    public const float AD_MARKETING_BOOST_INTERVAL_TIME = 180.0f;

    #endregion

    #region Daily

    public const int DAY_REWARD_GEM_FIVE = 5;
    public const int DAY_REWARD_GEM_TEN = 10;
    public const int DAY_REWARD_GEM_THIRTY = 30;
    /// <summary>
    /// Counting starts at 1 in this table, so a quest's zero-based position is its id minus 120001,
    /// not minus 120000.
    /// </summary>
    public const int DAILY_QUEST_FIRST_ID = 120001;

    #endregion

    #region Costumes

    /// <summary>
    /// Equals the number of ECostumePartType members: head, body and hand.
    /// </summary>
    public const int EQUIP_COSTUME_COUNT = 3;
    public const int COSTUME_MAX_LEVEL = 10;
    public const int COSTUME_UPGRADE_GEM_COUNT = 5;
    // An effect's row id is 100 + its ECostumeEffectType value.
    public const int COSTUME_EFFECT_FIRST_ID = 100;

    #endregion

    #region Staff ids and zone names

    // Staff ids run nine per shop from the convenience counter: a shop's first id is
    // CONVENIENCE_COUNTER_ID + NPC_COUNT_PER_STAGE * its EStageType value.
    public const int NPC_COUNT_PER_STAGE = 9;

    // The shop finds its staff by these child object names.
    public const string CONVENIENCE_COUNTER = "ConvenienceCounter";
    /// <summary>
    /// The names of this shop carry no shop prefix and are contained in later ones: "CenterZone" is
    /// part of "BakeryCenterZone", and "CookZone" of "CandyCookZoneObj". Compare whole names, since
    /// a Contains or EndsWith test would match other shops' staff.
    /// </summary>
    public const string CONVENIENCE_CENTER_ZONE = "CenterZone";
    public const string CONVENIENCE_COOK_ZONE = "CookZone";
    public const string CONVENIENCE_FRESH_ZONE = "FreshZone";
    public const string CONVENIENCE_DRINK_ZONE = "DrinkZone";
    public const string CONVENIENCE_REFRIGERATOR_ZONE = "RefrigeratorZone";
    /// <summary>
    /// The spelling is the lookup key. Changing it here without renaming the child object would
    /// make the search miss it.
    /// </summary>
    public const string CONVENIENCE_FURIT_ZONE = "FuritZone";
    public const string CONVENIENCE_FRIED_ZONE = "FriedZone";
    public const string CONVENIENCE_LAUNCH_BOX_ZONE = "LaunchBoxZone";

    /// <summary>
    /// Base of the staff ids. For an id, (id - 300000) / 9 gives the shop and the remainder the
    /// place within it: 300013 gives 13, so shop 1 and place 4, the bakery's bagel zone.
    /// </summary>
    public const int CONVENIENCE_COUNTER_ID = 300000;
    public const int CONVENIENCE_CENTER_ZONE_ID = 300001;
    public const int CONVENIENCE_COOK_ZONE_ID = 300002;
    public const int CONVENIENCE_FRESH_ZONE_ID = 300003;
    public const int CONVENIENCE_DRINK_ZONE_ID = 300004;
    public const int CONVENIENCE_REFRIGERATOR_ZONE_ID = 300005;
    public const int CONVENIENCE_FURIT_ZONE_ID = 300006;
    public const int CONVENIENCE_FRIED_ZONE_ID = 300007;
    public const int CONVENIENCE_LAUNCH_BOX_ZONE_ID = 300008;

    public const string BAKERY_COUNTER = "BakeryCounter";
    public const string BAKERY_CENTER_ZONE = "BakeryCenterZone";
    public const string BAKERY_COOK_ZONE = "BakeryCookZone";
    public const string BAKERY_REFRIGERATOR_ZONE = "BakeryRefrigeratorZone";
    public const string BAKERY_BAGEL_ZONE = "BakeryBagelZone";
    public const string BAKERY_DONUT_ZONE = "BakeryDonutZone";
    public const string BAKERY_CAKE_ZONE = "BakeryCakeZone";
    public const string BAKERY_MACAROON_ZONE = "BakeryMacaroonZone";
    public const string BAKERY_WINE_ZONE = "BakeryWineZone";

    public const int BAKERY_COUNTER_ID = 300009;
    public const int BAKERY_CENTER_ZONE_ID = 300010;
    public const int BAKERY_COOK_ZONE_ID = 300011;
    /// <summary>
    /// The same kind of zone can have a different place in each shop: the refrigerator is third
    /// after the counter here and fifth in the convenience shop. Compare ids, not places, to
    /// recognize a zone.
    /// </summary>
    public const int BAKERY_REFRIGERATOR_ZONE_ID = 300012;
    public const int BAKERY_BAGEL_ZONE_ID = 300013;
    public const int BAKERY_DONUT_ZONE_ID = 300014;
    public const int BAKERY_CAKE_ZONE_ID = 300015;
    public const int BAKERY_MACAROON_ZONE_ID = 300016;
    public const int BAKERY_WINE_ZONE_ID = 300017;

    public const string WELLBEING_COUNTER = "WellbeingCounter";
    public const string WELLBEING_SALAD = "WellbeingSalad";
    public const string WELLBEING_COOK_ZONE = "WellbeingCookZone";
    public const string WELLBEING_FRUIT = "WellbeingFruit";
    public const string WELLBEING_COOKIE = "WellbeingCookie";
    public const string WELLBEING_JUICE = "WellbeingJuice";
    public const string WELLBEING_YOGURT = "WellbeingYogurt";
    public const string WELLBEING_CEREAL = "WellbeingCereal";
    public const string WELLBEING_SANDWICH = "WellbeingSandwich";

    public const int WELLBEING_COUNTER_ID = 300018;
    public const int WELLBEING_SALAD_ID = 300019;
    /// <summary>
    /// Place 2, like the cook zones of the two shops before it: 300018 + 2.
    /// </summary>
    public const int WELLBEING_COOK_ZONE_ID = 300020;
    public const int WELLBEING_FRUIT_ID = 300021;
    public const int WELLBEING_COOKIE_ID = 300022;
    public const int WELLBEING_JUICE_ID = 300023;
    public const int WELLBEING_YOGURT_ID = 300024;
    public const int WELLBEING_CEREAL_ID = 300025;
    public const int WELLBEING_SANDWICH_ID = 300026;

    // The candy shop has no counter.
    public const string CANDY_JELLY = "CandyJelly";
    /// <summary>
    /// Ends in "Obj", unlike the other cook zones, so this name can't be built from a shop prefix
    /// and "CookZone".
    /// </summary>
    public const string CANDY_COOK_ZONE = "CandyCookZoneObj";
    public const string CANDY_CANDY = "CandyCandy";
    public const string CANDY_CHOCOLATE = "CandyChocolate";
    public const string CANDY_BEANS = "CandyBeans";
    public const string CANDY_MARSHMALLOW = "CandyMarshmallow";
    public const string CANDY_PACK = "CandyPack";
    public const string CANDY_BUBBLE_GUM = "CandyBubblegum";
    public const string CANDY_LOLLIPOP = "CandyLollipop";

    /// <summary>
    /// Place 0 is a counter in the other three shops but a product zone here, so a remainder of 0
    /// does not prove that a staff id is a counter.
    /// </summary>
    public const int CANDY_JELLY_ID = 300027;
    /// <summary>
    /// Place 1 instead of 2, since no counter comes first. Code that finds a cook zone as first id
    /// plus 2 would get CANDY_CANDY_ID here.
    /// </summary>
    public const int CANDY_COOK_ZONE_ID = 300028;
    public const int CANDY_CANDY_ID = 300029;
    public const int CANDY_CHOCOLATE_ID = 300030;
    public const int CANDY_BEANS_ID = 300031;
    public const int CANDY_MARSHMALLOW_ID = 300032;
    public const int CANDY_PACK_ID = 300033;
    public const int CANDY_BUBBLE_GUM_ID = 300034;
    /// <summary>
    /// The last id of the layout: 300000 + 4 * 9 - 1 = 300035.
    /// </summary>
    public const int CANDY_LOLLIPOP_ID = 300035;

    #endregion
}
