/*
 * Collects the fixed strings and numbers that the game's code shares: asset and audio keys,
 * drawing orders, layer and animation names, and colours. There is no logic here, and the classes
 * do not use one another, but a view may appear in two of them under one name: UI_FOCUS_POPUP is
 * the key "UI_FocusPopup" in ResourceName and the order 203 in SortingOrderLayers. The compiler
 * cannot check a string against the asset it names, so a mistyped key shows up only at run time.
 * Constants are copied into the code that uses them, so an assembly that refers to them must be
 * rebuilt to see a changed value.
 */
#nullable enable

namespace Game.Vocabulary;

// Asset keys of the catalogue. A view's or object template's key is its class name.
public static class ResourceName
{
    /// <summary>
    /// The two button backgrounds differ only in the last digit: 01 is the active look, 02 the
    /// inactive one.
    /// </summary>
    public const string UPGRADE_ACTIVE_BTN_BG = "Upgrade_Btn_Bg01";
    public const string UPGRADE_DEACTIVE_BTN_BG = "Upgrade_Btn_Bg02";

    public const string NPC_COOKER_POT = "NpcCookerPot";
    public const string NPC_COOKER_FRYINGPAN = "NpcCookerFryingpan";
    public const string NPC_COOKER_MICROWAVE = "NpcCookerMicrowave";
    public const string NPC_COOKER_HAND = "NpcCookerHand";
    public const string NPC_COOKER_COFFEE_MACHINE = "NpcCookerCoffeeMachine";
    public const string PAY_CURRENCY_TEXT = "PayCurrencyText";
    // The staff member's tap clip (a squash and stretch of its stand).
    public const string NPC_SELECT_ANI = "NpcSelectAni";

    /// <summary>
    /// These values do not follow one pattern, so copy them exactly: the microwave key starts with
    /// a small letter, and the hand key is the plural "Hands_SkeletonData".
    /// </summary>
    public const string SPINE_COOK_FLYINGPAN = "Fryingpan_SkeletonData";
    public const string SPINE_COOK_HIGHLIGHT = "Highlight_SkeletonData";
    public const string SPINE_COOK_MICROWAVE = "microwave_SkeletonData";
    public const string SPINE_COOK_POT = "Pot_SkeletonData";
    public const string SPINE_COOK_HAND = "Hands_SkeletonData";
    public const string SPINE_COOK_COFFEE_MACHINE = "Coffeemachine_SkeletonData";

    public const string UI_CIRCLE_GAUGE = "UI_CircleGauge";
    public const string UI_PAID_GAUGE = "UI_PaidGauge";
    public const string UI_PAID_FOOD_GAUGE = "UI_PaidFoodGauge";
    /// <summary>
    /// The value carries the suffix "Interaction", which the constant's name leaves out, so the key
    /// cannot be worked out from the name.
    /// </summary>
    public const string UI_NPC_COOKZONE_SLOT = "UI_NpcCookZoneSlotInteraction";
    public const string UI_NPC_UPGRADE_INTERACTION = "UI_NpcUpgradeInteraction";
    public const string UI_NPC_COOKZONE_INTERACTION = "UI_NpcCookZoneInteraction";
    public const string UI_NPC_COOKER_POSTER = "UI_NpcCookerPoster";
    public const string UI_COOK_INVENTORY_ITEM = "UI_CookInventoryItem";
    public const string UI_RECIPE_ITEM = "UI_RecipeItem";
    public const string UI_COSTUME_INVENTORY_ITEM = "UI_CostumeInventoryItem";
    public const string UI_CONGRA_PARTICLE = "UI_CongraParticle";
    public const string UI_NOTI_SMALL_TEXT = "UI_NotiSmallText";
    public const string UI_REDUCE_TIME_TEXT = "UI_ReduceTimeText";

    // Box sprites: body, left and right lid, left and right lid open.
    public const string UI_GACHA_NORMAL_BOX_BODY = "Gacha_Box01_01";
    public const string UI_GACHA_NORMAL_BOX_LEFT = "Gacha_Box01_02";
    public const string UI_GACHA_NORMAL_BOX_RIGHT = "Gacha_Box01_03";
    public const string UI_GACHA_NORMAL_BOX_LEFT_OPEN = "Gacha_Box01_04";
    public const string UI_GACHA_NORMAL_BOX_RIGHT_OPEN = "Gacha_Box01_05";
    /// <summary>
    /// The number after "Box" picks the box and the last number the part, in the same order as for
    /// the normal box. The open left lid of the rare box is therefore box 02, part 04:
    /// "Gacha_Box02_04".
    /// </summary>
    public const string UI_GACHA_RARE_BOX_BODY = "Gacha_Box02_01";
    public const string UI_GACHA_RARE_BOX_LEFT = "Gacha_Box02_02";
    public const string UI_GACHA_RARE_BOX_RIGHT = "Gacha_Box02_03";
    public const string UI_GACHA_RARE_BOX_LEFT_OPEN = "Gacha_Box02_04";
    public const string UI_GACHA_RARE_BOX_RIGHT_OPEN = "Gacha_Box02_05";
    public const string UI_GACHA_EPIC_BOX_BODY = "Gacha_Box03_01";
    public const string UI_GACHA_EPIC_BOX_LEFT = "Gacha_Box03_02";
    public const string UI_GACHA_EPIC_BOX_RIGHT = "Gacha_Box03_03";
    public const string UI_GACHA_EPIC_BOX_LEFT_OPEN = "Gacha_Box03_04";
    public const string UI_GACHA_EPIC_BOX_RIGHT_OPEN = "Gacha_Box03_05";

    public const string UI_TOUCH_PARTICLE_LAYER = "UI_TouchParticleLayer";
    public const string UI_REWARD_PARTICLE_LAYER = "UI_RewardParticleLayer";
    public const string UI_REWARD_CURRENCY_OBJ = "UI_RewardCurrencyObj";
    public const string UI_ALERT_NOTI_LAYER = "UI_AlertNotificationLayer";
    public const string UI_ALERT_NOTI_PANEL = "UI_AlertNotiPanel";
    public const string UI_TOUCH_BLOCK_LAYER = "UI_TouchBlockLayer";
    public const string UI_UPGRADE_SLOT_MENU = "UI_UpgradeSlotMenu";
    public const string UI_UPGRADE_ITEM_SLOT = "UI_UpgradeItemSlot";
    public const string UI_EQUIP_RECIPE_RESULT_ITEM = "UI_EquipRecipeResultItem";
    public const string UI_UPGRADE_MENU_POPUP = "UI_UpgradeMenuPopup";
    public const string UI_COSTUME_MENU_POPUP = "UI_CostumeMenuPopup";
    public const string UI_STORE_MENU_POPUP = "UI_StoreMenuPopup";
    public const string UI_COOK_DEVELOP_MENU_POPUP = "UI_CookDevelopMenuPopup";
    public const string UI_EQUIP_RECIPE_RESULT_POPUP = "UI_EquipRecipeResultPopup";
    public const string UI_RECIPE_POPUP = "UI_RecipePopup";
    /// <summary>
    /// The name says recipe but the key says cook: the value is "UI_CookDevelopResultPopup". Search
    /// for both spellings when tracing this view.
    /// </summary>
    public const string UI_RECIPE_DEVELOP_RESULT_POPUP = "UI_CookDevelopResultPopup";
    /// <summary>
    /// This key and the next equal the class names UI_TutorialPopup and UI_FocusPopup. Renaming
    /// either class means changing its string here as well, since a rename in code does not touch
    /// string values.
    /// </summary>
    public const string UI_TUTORIAL_POPUP = "UI_TutorialPopup";
    public const string UI_FOCUS_POPUP = "UI_FocusPopup";
    public const string UI_GACHA_POPUP = "UI_GachaPopup";
    public const string UI_SETTING_POPUP = "UI_SettingPopup";
    public const string UI_DAILY_REWARD_POPUP = "UI_DailyRewardPopup";
    public const string UI_DAILY_QUEST_POPUP = "UI_DailyQuestPopup";
    public const string UI_COSTUME_ITEM_DETAIL_POPUP = "UI_CostumeItemDetailPopup";
    public const string UI_CHEAT_POPUP = "UI_CheatPopup";
    public const string UI_GACHA_PERCENT_POPUP = "UI_GachaPercentPopup";
    public const string UI_COSTUME_COMBINE_RESULT_POPUP = "UI_CostumeCombineResultPopup";
    public const string UI_OFFLINE_REWARD_POPUP = "UI_OfflineRewardPopup";
    public const string UI_GAME_UPDATE_POPUP = "UI_GameUpdatePopup";
    public const string UI_CLOUD_SAVE_LOAD_POPUP = "UI_CloudSaveLoadPopup";
    public const string UI_GAME_QUIT_POPUP = "UI_GameQuitPopup";
    /// <summary>
    /// The key is the shorter "UI_ReviewPopup", without the "Game" that the constant's name has.
    /// </summary>
    public const string UI_GAME_REVIEW_POPUP = "UI_ReviewPopup";
}

// Audio clip keys.
public static class SoundName
{
    /// <summary>
    /// The one key here that ends in _BGM; the others end in _SFX.
    /// </summary>
    public const string MAIN_BGM = "ConvenienceStore_BGM";
    public const string COIN_SFX = "Coin_SFX";
    public const string NPC_SELECT_SFX = "NpcSelect_SFX";
    public const string MENUS_ELECT_SFX = "MenuSelect_SFX";
    public const string OPEN_NPC_SFX = "OpenNpc_SFX";
    public const string GACHA_RESULT_SFX = "GachaResult_SFX";
    public const string LEVEL_UP_SFX = "LevelUp_SFX";
    public const string SUCCESS_SFX = "Success_SFX";
    public const string BOX_OPEN_SFX = "BoxOpen_SFX";
    public const string REWARD_CREATE_SFX = "RewardCreate_SFX";
    public const string REWARD_DESTROY_SFX = "RewardDestroy_SFX";
    /// <summary>
    /// The customer boost uses the plain key "BoostStart_SFX", while the counter boost below has a
    /// key of its own, so the two starts can sound different.
    /// </summary>
    public const string CUSTOMER_BOOST_START_SFX = "BoostStart_SFX";
    public const string COUNTER_BOOST_START_SFX = "CounterBoostStart_SFX";
    public const string KEYBOARD_TYPING_SFX = "KeyboardTyping_SFX";
    public const string UPGARDE_NPC_SFX = "UpgradeNpc_SFX";
    public const string COMBINE_SUCCESS_SFX = "CombineSuccess_SFX";
    public const string GROUP_CUSTOMER_SFX = "GroupCustomer_SFX";
}

// Drawing orders; higher draws on top.
public static class SortingOrderLayers
{
    /// <summary>
    /// Orders 0 to 13 sit below the popups and the game scene's own view. Equal numbers, such as
    /// CREATURE and NPC at 2, set no order between the two, so code must not rely on one covering
    /// the other.
    /// </summary>
    public const int CUSTOMER_CREATE = 0;
    public const int CREATURE = 2;
    public const int NPC = 2;
    public const int UI_RECIPE_POSTER = 3;
    public const int NPC_COOKER = 4;
    public const int UI_CUSTOMER_GAUGE = 10;
    public const int UI_NPC_UPGRADE_NOTI = 10;
    public const int UI_COUNTER_BOOST_NOTI = 11;
    public const int PAY_CURRENCY_TEXT = 12;
    public const int UI_NPC_INTERACTION = 12;
    /// <summary>
    /// One above the pay text and the NPC interaction, both 12, so the hand is drawn over them.
    /// </summary>
    public const int UI_HAND_INDECATOR = 13;
    /// <summary>
    /// Lower than UI_GAME_SCENE at 200, so a popup given this order is drawn under the scene view.
    /// One that has to cover the scene needs a number above 200, as the popups from 201 up have.
    /// </summary>
    public const int UI_NORMAL_POPUPS = 100;
    public const int UI_GAME_SCENE = 200;
    /// <summary>
    /// The tutorial's text lies under its focus frame: 201 against 203 for UI_FOCUS_POPUP. The
    /// gacha popup at 202 falls between them, covering the text but not the frame.
    /// </summary>
    public const int UI_TUTORIAL_POPUP = 201;
    public const int UI_GACHA_POPUP = 202;
    // A reveal (a new recipe, a costume out of its box) is drawn over the tutorial's dimming and frame.
    public const int UI_REVEAL_POPUP = 204;
    /// <summary>
    /// Five popups share 203, the focus frame among them, so these numbers alone do not decide
    /// which of them is on top.
    /// </summary>
    public const int UI_GACHA_PRECENT_POPUP = 203;
    public const int UI_SETTING_POPUP = 203;
    public const int UI_DAILY_REWARD_POPUP = 203;
    public const int UI_DAILY_QUEST_POPUP = 203;
    public const int UI_FOCUS_POPUP = 203;
    public const int UI_COSTUME_COMBINE_RESULT_POPUP = 204;
    public const int UI_OFFLINE_REWARD_POPUP = 205;
    public const int UI_GAME_UPDATE_POPUP = 206;
    public const int UI_GAME_LOGIN_POPUP = 206;
    /// <summary>
    /// The list is not sorted by value: this 450 stands among the 206 entries, yet is drawn over
    /// the alerts at 400 and under the touch block at 500. Compare the numbers, not the positions,
    /// when adding an entry.
    /// </summary>
    public const int UI_SAVE_NOTICE = 450;
    public const int UI_CLOUD_SAVE_LOAD_POPUP = 206;
    public const int UI_GAME_REVIEW_POPUP = 207;
    public const int UI_PARTICLE_POPUP = 299;
    /// <summary>
    /// Ties with UI_PARTICLE_POPUP at 299 and stays one below the toast at 300, so a toast is still
    /// drawn over the quit popup.
    /// </summary>
    public const int UI_QUIT_POPUP = 299;
    public const int UI_TOAST = 300;
    public const int UI_TOUCH_PARTICLE_LAYER = 398;
    public const int UI_PARTICLE = 399;
    public const int UI_ALERT_NOTI_LAYER = 400;
    /// <summary>
    /// The highest of the UI orders here; only PROJECTILE has a larger number.
    /// </summary>
    public const int UI_TOUCH_BLOCK_LAYER = 500;
    public const int PROJECTILE = 1003;
}

// Collision layer names.
public static class LayerNames
{
    public const string LAYER_NAME_PLAYER = "Player";
    public const string LAYER_NAME_CUSTOMER = "Customer";
    /// <summary>
    /// A separate layer from "Customer": a mask or comparison made for one name does not include
    /// the other, so code meant for both has to name both.
    /// </summary>
    public const string LAYER_NAME_GROUP_CUSTOMER = "GroupCustomer";
    public const string LAYER_NAME_NPC = "Npc";
    public const string LAYER_NAME_OBSTACLE = "Obstacle";
}

// Skeletal animation names.
public static class AnimName
{
    public const string IDLE = "idle";
    public const string MOVE = "move";
    public const string HAPPY = "happy";
    public const string WORK = "work";
    public const string DEAD = "dead";
    public const string START = "start";
    public const string FINISH = "finish";
    /// <summary>
    /// The A and B names of a pair hold the same string, so choosing B plays the same animation as
    /// A. A switch cannot list both as cases, because the compiler rejects duplicate labels.
    /// </summary>
    public const string ATTACK_A = "attack";
    public const string ATTACK_B = "attack";
    public const string SKILL_A = "skill";
    public const string SKILL_B = "skill";
    public const string EVENT_ATTACK_A = "event_attack";
    public const string EVENT_ATTACK_B = "event_attack";
    /// <summary>
    /// All four event names hold "event_attack", so a handler that receives only this string cannot
    /// tell a skill event from an attack event.
    /// </summary>
    public const string EVENT_SKILL_A = "event_attack";
    public const string EVENT_SKILL_B = "event_attack";
}

// Colours as six hexadecimal digits, red-green-blue; read with Util.HexToColor.
public static class HexColors
{
    /// <summary>
    /// Written without a leading # and without alpha. Each pair of digits is one channel from 0 to
    /// 255: d5, c6, ba gives red 213, green 198, blue 186.
    /// </summary>
    public const string CAMERA_BACKGROUND_COLOR = "d5c6ba";
    public const string UI_UPGRADE_SLOT_MENU_SELECTED = "724e41";
    public const string UI_UPGRADE_SLOT_MENU_UNSELECTED = "ffffff";
    /// <summary>
    /// These two use capital digits where the ones above use small letters, so whatever reads the
    /// strings has to accept both. FF000A is red 255, green 0, blue 10.
    /// </summary>
    public const string UI_BOOST_GAUGE_NORMAL = "FF000A";
    public const string UI_BOOST_GAUGE_BOOSTING = "00FF4D";
}
