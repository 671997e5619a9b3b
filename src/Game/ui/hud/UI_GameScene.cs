/*
 * Drives the main game screen and the rules tied to it. Init binds the parts, notes where the side
 * widgets rest and subscribes to game events; SetInfo then fills the screen, checks the time away
 * and spawns the first customers. Later, events refresh single parts, and a paid customer adds
 * experience, which may raise the level. The CurrentActiveMenu setter decides what shows at home
 * and what over a menu, and the bottom menus open through OpenMenu. Pausing or quitting stores the
 * start of the time away, and resuming checks it.
 */
#nullable enable

using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Inputs;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Ui.Costume;
using Game.Ui.Popups;
using Game.Ui.Store;
using Game.Vocabulary;
using Game.World;

namespace Game.Ui.Hud;

// The in-game HUD: level, experience and the gems of the next level, the balances, the customer
// count, the bottom menu, the quest card and the home-state widgets. Owns the experience and
// level-up rule, the offline period's start and check, and the first customers of a scene.
public class UI_GameScene : UI_Scene
{
    public enum Texts { LevelText, HeartText, GemText, CoinText, GemRewardText, CurrentUnitText, MaxUnitText }
    public enum Buttons { SettingBtn, CoinPurchaseBtn, GemPurchaseBtn }
    public enum GameObjects
    {
        PlayerLevelObj, UI_QuestInfo, StoreActive, CostumeActive, HomeActive, UpgradeActive, DevelopActive,
        StoreRedDot, CostumeRedDot, HomeRedDot, UpgradeRedDot, DevelopRedDot, BottomPopups, MiddlePopups, TopPopups,
        HomeMenuBackgroundObj, EtcMenuBackgroundObj, UI_CustomerBoostGaugeObj, UI_CustomerGaugeObj,
        UI_MarketingBoostAdObj, UI_GroupCustomerAdObj, CostumeActiveObj, UpgradeActiveObj, DevelopActiveObj,
        UI_CongraParticle, TopRightSideObj, GemIconObj, CoinIconObj, UnitCount,
    }
    public enum Sliders { PlayerExpSlider }

    /// <summary>
    /// Shortest time away that brings an offer: 299 s gives none, 300 s does.
    /// </summary>
    public const double OfflineMinSeconds = 300;

    public UI_QuestInfo? QuestInfo { get; private set; }
    /// <summary>
    /// Indexed by the EGameMenu value, so the order of the buttons in the hierarchy must match the
    /// order of that enum.
    /// </summary>
    public UI_GameSceneMenuBtn[] MenuBtns = Array.Empty<UI_GameSceneMenuBtn>();

    private RectTransform? _gaugeRectTransform;
    /// <summary>
    /// Each side widget has a home place and a hidden place, both worked out once in Init;
    /// MoveHomeWidgets switches between them.
    /// </summary>
    private Vector2 _gaugeOriginalPosition;
    private Vector2 _gaugeHidePosition;
    private RectTransform? _boostAdRectTransform;
    private Vector2 _boostAdOriginalPosition;
    private Vector2 _boostAdHidePosition;
    private RectTransform? _groupCustomerAdRectTransform;
    private Vector2 _groupCustomerAdOriginalPosition;
    private Vector2 _groupCustomerAdHidePosition;
    private RectTransform? _questRectTransform;
    private UI_CongraParticle? _congraParticle;
    private UI_DailyRewardIcon? _dailyRewardIcon;
    private UI_DailyQuestIcon? _dailyQuestIcon;
    private UI_CameraZoomSlider? _cameraZoomSlider;
    /// <summary>
    /// The reward last shown on the HUD. PlayerLevelUp falls back on it when the level has no data
    /// row.
    /// </summary>
    private int _playerLevelRewardGem;
    private Define.EGameMenu _currentActiveMenu = Define.EGameMenu.HomeMenu;

    public int PlayerLevelRewardGem => _playerLevelRewardGem;

    public override bool Init()
    {
        if (!base.Init()) return false;

        BindText(typeof(Texts));
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        BindSlider(typeof(Sliders));

        var coinBtn = GetButton((int)Buttons.CoinPurchaseBtn);
        if (coinBtn != null)
        {
            BindEvent(coinBtn.SceneObject, OnClickCoinPurchaseBtn);
            coinBtn.SceneObject.SetActive(false);
        }
        BindEvent(GetButton((int)Buttons.GemPurchaseBtn)?.SceneObject, OnClickGemPurchaseBtn);
        BindEvent(GetButton((int)Buttons.SettingBtn)?.SceneObject, OnClickSettingBtn);

        // The search includes inactive objects because RefreshDailyIcons may have these icons
        // switched off, and they must still be found to be switched on again.
        _dailyRewardIcon = SceneObject.GetComponentInChildren<UI_DailyRewardIcon>(includeInactive: true);
        _dailyQuestIcon = SceneObject.GetComponentInChildren<UI_DailyQuestIcon>(includeInactive: true);
        _cameraZoomSlider = SceneObject.GetComponentInChildren<UI_CameraZoomSlider>(includeInactive: true);
        var questObj = GetObject((int)GameObjects.UI_QuestInfo);
        if (questObj != null)
        {
            QuestInfo = Util.GetOrAddComponent<UI_QuestInfo>(questObj);
            QuestInfo.Init();
            _questRectTransform = questObj.Transform as RectTransform;
        }

        MenuBtns = SceneObject.GetComponentsInChildren<UI_GameSceneMenuBtn>(includeInactive: true).ToArray();
        for (int i = 0; i < MenuBtns.Length; i++)
        {
            MenuBtns[i].Init();
            // Button i stands for menu i. The Min keeps the cast within the enum: a button past
            // DevelopMenu also acts as DevelopMenu.
            MenuBtns[i].SetInfo(this, (Define.EGameMenu)Math.Min(i, (int)Define.EGameMenu.DevelopMenu));
        }

        // Selects staff members by tapping the map.
        SceneObject.GetOrAddComponent<TouchController>().SetInfo();

        // Hidden places lie one canvas width (reference units) off the side of the home places.
        float width = CanvasWidth();
        _gaugeRectTransform = GetObject((int)GameObjects.UI_CustomerBoostGaugeObj)?.Transform as RectTransform;
        _boostAdRectTransform = GetObject((int)GameObjects.UI_MarketingBoostAdObj)?.Transform as RectTransform;
        _groupCustomerAdRectTransform = GetObject((int)GameObjects.UI_GroupCustomerAdObj)?.Transform as RectTransform;
        if (_gaugeRectTransform != null)
        {
            _gaugeOriginalPosition = _gaugeRectTransform.AnchoredPosition;
            // On a canvas 1080 units wide, a widget resting at x = 40 hides at x = -1040. This
            // must be read while the widget is still at home, before SetInfo first moves it.
            _gaugeHidePosition = _gaugeOriginalPosition - new Vector2(width, 0);
        }
        if (_boostAdRectTransform != null)
        {
            _boostAdOriginalPosition = _boostAdRectTransform.AnchoredPosition;
            _boostAdHidePosition = _boostAdOriginalPosition - new Vector2(width, 0);
        }
        if (_groupCustomerAdRectTransform != null)
        {
            _groupCustomerAdOriginalPosition = _groupCustomerAdRectTransform.AnchoredPosition;
            _groupCustomerAdHidePosition = _groupCustomerAdOriginalPosition - new Vector2(width, 0);
        }

        var congra = GetObject((int)GameObjects.UI_CongraParticle);
        if (congra != null)
        {
            _congraParticle = Util.GetOrAddComponent<UI_CongraParticle>(congra);
            _congraParticle.Init();
            var group = congra.GetComponent<SortingGroup>();
            if (group != null) group.SortingOrder = SortingOrderLayers.UI_PARTICLE;
        }

        var game = Managers.Game;
        // Each handler added here has its removal in OnDestroy; add and remove them in pairs.
        game.OnCustomerEvent += HandleCustomerEvent;
        game.OnBroadcastEvent += HandleBroadcastEvent;
        game.OnTutorialBroadcastEvent += HandleTutorialEvent;
        game.OnGameMenuNotiEvent += HandleGameMenuNotiEvent;
        game.OnDailyRewardBroadcastEvent += HandleDailyRewardEvent;
        game.OnDailyQuestProgressBroadcastEvent += HandleDailyQuestProgressEvent;
        // Removing first makes the subscription single even if this handler was already attached;
        // removing an absent handler does nothing.
        Managers.Quest.OnShowQuestInfo -= ShowHideQuestInfo;
        Managers.Quest.OnShowQuestInfo += ShowHideQuestInfo;
        return true;
    }

    // A HUD of an ended scene no longer counts customers or refreshes.
    public override void OnDestroy()
    {
        var game = Managers.Game;
        if (game != null)
        {
            // Without these removals the game would keep calling a destroyed HUD, and a paid
            // customer would then add experience once for each HUD still attached.
            game.OnCustomerEvent -= HandleCustomerEvent;
            game.OnBroadcastEvent -= HandleBroadcastEvent;
            game.OnTutorialBroadcastEvent -= HandleTutorialEvent;
            game.OnGameMenuNotiEvent -= HandleGameMenuNotiEvent;
            game.OnDailyRewardBroadcastEvent -= HandleDailyRewardEvent;
            game.OnDailyQuestProgressBroadcastEvent -= HandleDailyQuestProgressEvent;
        }
        if (Managers.Quest != null) Managers.Quest.OnShowQuestInfo -= ShowHideQuestInfo;
    }

    // The width of the canvas the HUD is laid out in, in reference units (1080 for the reference).
    private float CanvasWidth()
    {
        var rt = Transform as RectTransform;
        // The rectangle can be missing or still have no width, and a width of zero would make the
        // hidden places equal the home places, so the reference width stands in.
        float w = rt?.Rect.Width ?? 0f;
        return w > 0 ? w : Screen.ReferenceWidth;
    }

    /// <summary>
    /// Walks depth first, each child before its own children, and leaves out the root;
    /// FindOrMakeWidget puts the root in front itself.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject root)
    {
        foreach (var child in root.Transform.Children)
        {
            yield return child.SceneObject;
            foreach (var d in Descendants(child.SceneObject)) yield return d;
        }
    }

    /// <summary>
    /// Call after Init, which binds what is filled here. The menu state comes first because the
    /// daily icons depend on it. The offline check and the first customers come last, when the
    /// texts, buttons and widgets are in place.
    /// </summary>
    public void SetInfo()
    {
        _dailyQuestIcon?.SetInfo();
        _dailyRewardIcon?.SetInfo();
        _cameraZoomSlider?.SetInfo();

        CurrentActiveMenu = Define.EGameMenu.HomeMenu;
        _congraParticle?.HideParticle();

        FindOrMakeWidget<UI_CustomerBoostGauge>(GameObjects.UI_CustomerBoostGaugeObj)?.SetInfo();
        FindOrMakeWidget<UI_CustomerGauge>(GameObjects.UI_CustomerGaugeObj)?.SetInfo();
        FindOrMakeWidget<UI_MarketingBoostAd>(GameObjects.UI_MarketingBoostAdObj)?.SetInfo();
        FindOrMakeWidget<UI_GroupCustomerAd>(GameObjects.UI_GroupCustomerAdObj)?.SetInfo();

        RefreshDailyIcons();
        RefreshTopCurrency();
        RefreshTopUnit();
        RefreshBottomMenuBtns();
        // Saved experience may already reach the level's limit, so this can raise the level during
        // set-up.
        RefreshPlayerExp();

        var game = Managers.Game;
        // Puts the stored notices back on the buttons, which start without them in a new scene.
        ShowHideUpgradeMenuNoti(game.IsShowUpgradeMenuNoti);
        ShowHideDevleopMenuNoti(game.IsShowDevelopMenuNoti);

        CheckOfflineElapsedTime();
        SetFirstCreateCustomer();
    }

    // The world widget on a child: the component found under the child, else a copy of the widget's
    // own template made there; null when there is neither.
    private T? FindOrMakeWidget<T>(GameObjects child) where T : Component
    {
        var go = GetObject((int)child);
        if (go == null) return null;
        // The child itself is searched before its descendants, and the first match wins.
        var c = Descendants(go).Prepend(go).SelectMany(o => o.Components).OfType<T>().FirstOrDefault();
        // The template is named after the widget's type. It is looked up first, so a widget
        // without a template ends as null with no attempt to make one.
        if (c == null && Managers.Resource.Load<Template>(typeof(T).Name) != null)
            c = Managers.Resource.Instantiate(typeof(T).Name, go.Transform)?.Components.OfType<T>().FirstOrDefault();
        return c;
    }

    #region Refresh

    private void SetText(Texts which, string value)
    {
        var t = GetText((int)which);
        if (t != null) t.Value = value;
    }

    public void RefreshTopCurrency()
    {
        var game = Managers.Game;
        SetText(Texts.CoinText, Util.ToCurrencyStringFromDouble(game.Coin));
        SetText(Texts.GemText, Util.ToCurrencyStringFromDouble(game.Gem));
    }

    public void RefreshTopUnit()
    {
        var game = Managers.Game;
        // The shown count is capped, so 32 customers with room for 30 read as 30. The game's own
        // count is not changed.
        SetText(Texts.CurrentUnitText, Math.Min(game.DisplayUnitCount, game.MaxUnitCount).ToString(CultureInfo.InvariantCulture));
        SetText(Texts.MaxUnitText, game.MaxUnitCount.ToString(CultureInfo.InvariantCulture));
    }

    public void RefreshBottomMenuBtns()
    {
        for (int i = 0; i < MenuBtns.Length; i++)
        {
            // Home keeps its state here; the CurrentActiveMenu setter decides whether it is
            // selected.
            if (i == (int)Define.EGameMenu.HomeMenu) continue;
            MenuBtns[i].BtnState = UI_GameSceneMenuBtn.EMenuState.NoneSelect;
        }
    }

    /// <summary>
    /// Level rows are keyed by a base id plus the level, and a level without a row gives null
    /// instead of an exception.
    /// </summary>
    private static PlayerLevelData? LevelRow(int level) =>
        Managers.Data.PlayerLevelDic.TryGetValue(level + Define.DEFAULT_PLAYER_LEVEL_ID, out var row) ? row : null;

    /// <summary>
    /// Shows level, experience and next reward, and is also where a full bar turns into a level-up.
    /// Whoever changes PlayerExp has to call it for the level to follow.
    /// </summary>
    public void RefreshPlayerExp()
    {
        var game = Managers.Game;
        // The top level has no next reward, so it is handled before a row is looked up.
        if (game.PlayerLevel >= Define.PLYAER_MAX_LEVEL)
        {
            SetPlayerMaxLevelTexts();
            return;
        }
        var row = LevelRow(game.PlayerLevel);
        if (row == null)
        {
            Log.Warning($"HUD: no level row for level {game.PlayerLevel}.");
            return;
        }
        // One call raises at most one level, since PlayerLevelUp sets the experience to 0. With a
        // limit of 20, reaching 20 or 23 both lead to the next level at 0.
        if (game.PlayerExp >= row.MaxExp)
        {
            PlayerLevelUp();
            // Checked again because the level-up above may just have reached the top.
            if (game.PlayerLevel >= Define.PLYAER_MAX_LEVEL)
            {
                SetPlayerMaxLevelTexts();
                return;
            }
            // The earlier row belongs to the level just left; the bar and the reward need the row
            // of the new level.
            row = LevelRow(game.PlayerLevel);
            if (row == null) return;
        }
        SetText(Texts.LevelText, game.PlayerLevel.ToString(CultureInfo.InvariantCulture));
        var slider = GetSlider((int)Sliders.PlayerExpSlider);
        // The cast to float keeps the fraction: 5 of 20 gives 0.25, not 0. A limit of zero gives
        // an empty bar instead of a division by zero.
        if (slider != null) slider.Value = row.MaxExp > 0 ? (float)game.PlayerExp / row.MaxExp : 0f;
        _playerLevelRewardGem = row.RewardGem;
        SetText(Texts.GemRewardText, _playerLevelRewardGem.ToString(CultureInfo.InvariantCulture));
    }

    public void SetPlayerMaxLevelTexts()
    {
        SetText(Texts.LevelText, "MAX");
        var slider = GetSlider((int)Sliders.PlayerExpSlider);
        if (slider != null) slider.Value = 0f;
        SetText(Texts.GemRewardText, "0");
    }

    public void RefreshDailyIcons()
    {
        // Home only: over a menu panel they would cover its first row.
        bool show = Managers.Game.IsTutorialFirstStepFinished && _currentActiveMenu == Define.EGameMenu.HomeMenu;
        if (_dailyRewardIcon != null) _dailyRewardIcon.SceneObject.SetActive(show);
        if (_dailyQuestIcon != null) _dailyQuestIcon.SceneObject.SetActive(show);
    }

    public void ShowHideQuestInfo(bool isShow)
    {
        if (QuestInfo == null) return;
        QuestInfo.SceneObject.SetActive(isShow);
        // The card is filled after it is switched on, and a hidden card is left as it is.
        if (isShow) QuestInfo.SetInfo();
    }

    public void ShowHideUpgradeMenuNoti(bool isShow)
    {
        // The notice is kept in the game state as well as on the button, so SetInfo can restore it
        // on a new HUD.
        Managers.Game.IsShowUpgradeMenuNoti = isShow;
        if (MenuBtns.Length > (int)Define.EGameMenu.UpgradeMenu)
            MenuBtns[(int)Define.EGameMenu.UpgradeMenu].NotiState =
                isShow ? UI_GameSceneMenuBtn.ENotiState.ShowNoti : UI_GameSceneMenuBtn.ENotiState.None;
    }

    public void ShowHideDevleopMenuNoti(bool isShow)
    {
        var game = Managers.Game;
        // While the menu is still locked the call ends before the flag is stored, so neither the
        // button nor the game state changes.
        if (!game.IsDevelopBtnOpened) return;
        game.IsShowDevelopMenuNoti = isShow;
        if (MenuBtns.Length > (int)Define.EGameMenu.DevelopMenu)
            MenuBtns[(int)Define.EGameMenu.DevelopMenu].NotiState =
                isShow ? UI_GameSceneMenuBtn.ENotiState.ShowNoti : UI_GameSceneMenuBtn.ENotiState.None;
    }

    #endregion

    #region Menu

    /// <summary>
    /// The one place that switches the HUD between home and a menu. Setting it changes the look and
    /// the stored value; it neither opens nor closes popups, which the click methods do.
    /// </summary>
    public Define.EGameMenu CurrentActiveMenu
    {
        get => _currentActiveMenu;
        set
        {
            // Stored before anything else because RefreshDailyIcons, called below, reads it to
            // decide whether the icons show.
            _currentActiveMenu = value;
            for (int i = 0; i < MenuBtns.Length; i++)
                MenuBtns[i].BtnState = i == (int)value ? UI_GameSceneMenuBtn.EMenuState.Select : UI_GameSceneMenuBtn.EMenuState.NoneSelect;
            // A value past DevelopMenu changes the button states and the stored menu, and leaves
            // the rest of the screen alone.
            if ((int)value > (int)Define.EGameMenu.DevelopMenu) return;

            bool home = value == Define.EGameMenu.HomeMenu;
            GetSlider((int)Sliders.PlayerExpSlider)?.SceneObject.SetActive(home);
            GetObject((int)GameObjects.HomeMenuBackgroundObj)?.SetActive(home);
            GetObject((int)GameObjects.TopRightSideObj)?.SetActive(home);
            // The customer count and spawn timer belong to the street: over a menu they only cover its top edge.
            GetObject((int)GameObjects.UnitCount)?.SetActive(home);
            // The spawn timer keeps running its wave while hidden, so it shrinks away rather than switch off.
            var spawnTimer = GetObject((int)GameObjects.UI_CustomerGaugeObj);
            if (spawnTimer != null) spawnTimer.Transform.LocalScale = home ? Vector3.One : Vector3.Zero;
            RefreshDailyIcons();
            GetObject((int)GameObjects.EtcMenuBackgroundObj)?.SetActive(!home);
            if (home)
            {
                // Coming home restores the quest card and the side widgets just as far as the game
                // has unlocked or enabled them.
                ShowHideQuestInfo(Managers.Game.IsShowQuestUI);
                MoveHomeWidgets(Managers.Game.IsMarketingBtnOpened);
            }
            else
            {
                ShowHideQuestInfo(false);
                MoveHomeWidgets(false);
            }
        }
    }

    /// <summary>
    /// The widgets are moved aside and not switched off, so a running customer boost keeps draining
    /// while a menu covers the screen.
    /// </summary>
    private void MoveHomeWidgets(bool home)
    {
        if (_gaugeRectTransform != null) _gaugeRectTransform.AnchoredPosition = home ? _gaugeOriginalPosition : _gaugeHidePosition;
        if (_boostAdRectTransform != null) _boostAdRectTransform.AnchoredPosition = home ? _boostAdOriginalPosition : _boostAdHidePosition;
        if (_groupCustomerAdRectTransform != null)
            _groupCustomerAdRectTransform.AnchoredPosition = home ? _groupCustomerAdOriginalPosition : _groupCustomerAdHidePosition;
    }

    public void OnClickMenuBtn(Define.EGameMenu clickedBtn)
    {
        CurrentActiveMenu = clickedBtn;
        // The setter above changed the look; the matching method now closes old popups and opens
        // the menu's own. A value without a case ends with the look alone.
        switch (clickedBtn)
        {
            case Define.EGameMenu.StoreMenu: OnClickStoreBtn(); break;
            case Define.EGameMenu.CostumeMenu: OnClickCostumeBtn(); break;
            case Define.EGameMenu.HomeMenu: OnClickHomeBtn(); break;
            case Define.EGameMenu.UpgradeMenu: OnClickUpgradeBtn(); break;
            case Define.EGameMenu.DevelopMenu: OnClickDevelopBtn(); break;
        }
    }

    private static void Tutorial(Define.EFocusType focus, float delay, Define.ETutorialBroadcastEventType evt) =>
        Managers.Tutorial.Hook(focus, delay, () => Managers.Game.TutoriallBroadcastEvent(evt));

    /// <summary>
    /// The shared steps of the four bottom menus. A locked menu stops at the first check, before
    /// the tutorial, the popups or the sound are touched.
    /// </summary>
    private void OpenMenu(bool opened, Define.EFocusType focus, float delay, Define.ETutorialBroadcastEventType evt,
        Func<UI_Popup?> showPopup, Define.EGameMenu menu)
    {
        if (!opened) return;
        Tutorial(focus, delay, evt);
        // Old popups go before showPopup runs, because closing them afterwards would close the new
        // menu as well.
        Managers.UI.CloseAllPopupUI();
        // A menu whose popup is not built yet leaves the HUD at home instead of an empty menu state.
        CurrentActiveMenu = showPopup() != null ? menu : Define.EGameMenu.HomeMenu;
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        BlockContinuousInputKey();
    }

    public void OnClickStoreBtn() => OpenMenu(Managers.Game.IsStoreBtnOpened, Define.EFocusType.UI_GameScene_StoreBtn, 0.1f,
        Define.ETutorialBroadcastEventType.ClickedStoreMenuBtn,
        () =>
        {
            var popup = Managers.UI.ShowPopupUI<UI_StoreMenuPopup>();
            popup?.SetInfo();
            return popup;
        },
        Define.EGameMenu.StoreMenu);

    public void OnClickCostumeBtn() => OpenMenu(Managers.Game.IsCostumeBtnOpened, Define.EFocusType.UI_GameScene_CostumeBtn, 0.1f,
        Define.ETutorialBroadcastEventType.ClickedCostumeMenuBtn,
        () =>
        {
            var popup = Managers.UI.ShowPopupUI<UI_CostumeMenuPopup>();
            popup?.SetInfo();
            return popup;
        },
        Define.EGameMenu.CostumeMenu);

    /// <summary>
    /// Differs from the other menus in two ways: the popup is given this HUD, and the tutorial
    /// event waits 0.5 s instead of 0.1 s.
    /// </summary>
    public void OnClickUpgradeBtn() => OpenMenu(Managers.Game.IsUpgradeBtnOpened, Define.EFocusType.UI_GameScene_UpgradeBtn, 0.5f,
        Define.ETutorialBroadcastEventType.ClickedUpgradeMenuBtn,
        () =>
        {
            var popup = Managers.UI.ShowPopupUI<UI_UpgradeMenuPopup>(ResourceName.UI_UPGRADE_MENU_POPUP);
            popup?.SetInfo(this);
            return popup;
        },
        Define.EGameMenu.UpgradeMenu);

    public void OnClickDevelopBtn() => OpenMenu(Managers.Game.IsDevelopBtnOpened, Define.EFocusType.UI_GameScene_DevelopBtn, 0.1f,
        Define.ETutorialBroadcastEventType.ClickedDevelopMenuBtn,
        () =>
        {
            var popup = Managers.UI.ShowPopupUI<UI_CookDevelopMenuPopup>();
            popup?.SetInfo();
            return popup;
        },
        Define.EGameMenu.DevelopMenu);

    /// <summary>
    /// Home has no lock and no popup of its own; closing the open popups is what uncovers it.
    /// </summary>
    public void OnClickHomeBtn()
    {
        Tutorial(Define.EFocusType.UI_GameScene_HomeBtn, 0.1f, Define.ETutorialBroadcastEventType.ClickedHomeMenuBtn);
        Managers.UI.CloseAllPopupUI();
        CurrentActiveMenu = Define.EGameMenu.HomeMenu;
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        BlockContinuousInputKey();
    }

    public void OnClickSettingBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        var popup = Managers.UI.ShowPopupUI<UI_SettingPopup>(ResourceName.UI_SETTING_POPUP);
        if (popup == null) return;
        // The sorting order is set before the popup is filled, and a popup without a canvas keeps
        // its default place.
        if (popup.UICanvas != null) popup.UICanvas.SortingOrder = SortingOrderLayers.UI_SETTING_POPUP;
        popup.SetInfo();
    }

    public void OnClickGemPurchaseBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        // Takes the store button's own path, so the lock on the store also holds here.
        OnClickStoreBtn();
    }

    private void OnClickCoinPurchaseBtn() { }

    /// <summary>
    /// The first rule that applies takes the key: the tutorial, then an advert, then open popups,
    /// and last the quit question. One press does one thing, so leaving from an open menu takes a
    /// press to close it and another to ask.
    /// </summary>
    public void OnClickAndroidBackBtn()
    {
        if (Managers.Tutorial?.HoldsScreen == true)
        {
            Managers.Tutorial.HandleBackKey();
            return;
        }
        // An advert on screen is not skipped by the back key.
        if (Managers.AD?.IsShowingAd == true) return;
        if (Managers.UI.IsPopupOn)
        {
            Managers.UI.CloseAllPopupUI();
            // The bottom menus are popups: with them closed the HUD is back in its home state.
            if (CurrentActiveMenu != Define.EGameMenu.HomeMenu) CurrentActiveMenu = Define.EGameMenu.HomeMenu;
            return;
        }
        var popup = Managers.UI.ShowPopupUI<UI_GameQuitPopup>(ResourceName.UI_GAME_QUIT_POPUP);
        if (popup == null) return;
        if (popup.UICanvas != null) popup.UICanvas.SortingOrder = SortingOrderLayers.UI_QUIT_POPUP;
        popup.SetInfo();
    }

    // The HUD's own children that are no widget: the layers popups open on and the level-up burst.
    private static readonly HashSet<string> NotWidgets = new(StringComparer.Ordinal)
    {
        nameof(GameObjects.BottomPopups), nameof(GameObjects.MiddlePopups), nameof(GameObjects.TopPopups),
        nameof(GameObjects.UI_CongraParticle),
    };

    // The screen rectangles (points) the HUD covers in its current state: the top bar band, then one
    // rectangle per widget the HUD holds (every child of its root but the popup layers), the bounds of
    // what it draws. The camera keeps a staff member's panel clear of them.
    public List<Rect> CoveredScreenRects()
    {
        var list = new List<Rect>();
        var area = Engine.Rendering.Screen.GameArea;
        // Points per reference unit. If the game area is half the reference height, k is 0.5 and
        // the 290-unit top band takes 145 points, measured down from YMax.
        float k = area.Height / Engine.Rendering.Screen.ReferenceHeight;
        list.Add(new Rect(area.X, area.YMax - 290 * k, area.Width, 290 * k));
        var corners = new System.Numerics.Vector2[4];
        foreach (var child in SceneObject.Transform.Children)
        {
            var widget = child.SceneObject;
            if (!widget.ActiveInHierarchy || NotWidgets.Contains(widget.Name)) continue;
            // Starting with min at the largest and max at the smallest value lets the first corner
            // replace both.
            var min = new System.Numerics.Vector2(float.MaxValue);
            var max = new System.Numerics.Vector2(float.MinValue);
            foreach (var g in widget.GetComponentsInChildren<Graphic>())
            {
                // Counts just what can be seen: a switched-off, disabled or fully transparent
                // graphic would make the covered area larger than it looks.
                if (!g.SceneObject.ActiveInHierarchy || !g.Enabled || g.Color.A <= 0f || g.RectTransform is not { } rt) continue;
                rt.GetWorldCorners(corners);
                foreach (var c in corners)
                {
                    min = System.Numerics.Vector2.Min(min, c);
                    max = System.Numerics.Vector2.Max(max, c);
                }
            }
            // Still true when no visible graphic was found, so an empty widget adds no rectangle.
            if (min.X > max.X) continue;
            var r = Rect.FromMinMax(min, max);
            // Leaves out widgets outside the game area, such as the ones MoveHomeWidgets has
            // parked a canvas width to the left.
            if (r.Overlaps(area)) list.Add(r);
        }
        return list;
    }

    public void ShowGameReviewPopup()
    {
        var popup = Managers.UI.ShowPopupUI<UI_ReviewPopup>(ResourceName.UI_GAME_REVIEW_POPUP);
        if (popup == null) return;
        if (popup.UICanvas != null) popup.UICanvas.SortingOrder = SortingOrderLayers.UI_GAME_REVIEW_POPUP;
        popup.SetInfo();
    }

    /// <summary>
    /// Clock reading of the latest frame, null before the first one. OnApplicationPause uses it as
    /// the start of the time away.
    /// </summary>
    private DateTime? _lastFrameNow;

    public override void OnUpdate()
    {
        _lastFrameNow = Managers.Time.Now;
        if (Input.BackPressed) OnClickAndroidBackBtn();
    }

    #endregion

    #region Game rules

    // The gems come from the row of the level being left, read now: a level-up during the scene's
    // set-up, before anything was shown, still grants them.
    public void PlayerLevelUp()
    {
        var game = Managers.Game;
        // Read before PlayerLevel goes up; afterwards the lookup would give the next level's
        // reward.
        var row = LevelRow(game.PlayerLevel);
        int reward = row?.RewardGem ?? _playerLevelRewardGem;
        Managers.UI.CreateRewardCurrencyParticle(Define.ECurrencyType.PlusGem, reward);
        // Level and experience change before the toast and the tutorial event, so whatever reacts
        // to them reads the new level.
        game.PlayerLevel += 1;
        game.PlayerExp = 0;
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxPlayerLevelUp);
        Managers.UI.ShowAlertToastNoti(Define.EGameAlertNotiType.PlayerLevelUp);
        CelebrateLevelBadge();
        if (game.PlayerLevel == Define.TUTORIAL_COSTUME_START_PLAYER_LEVEL)
        {
            // Mid-tutorial the running step keeps its popups; the recipe part starts when it is reached.
            if (game.IsTutorialFinished || Managers.Tutorial.IsWaitingForTargetLevel) Managers.UI.CloseAllPopupUI();
            // Sent after any popups are closed, so a tutorial step that opens something in answer
            // is not closed again.
            game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ComplateTargetPlayerLevel);
        }
        else if (game.PlayerLevel == Define.TUTORIAL_GAME_REVIEW_PLAYER_LEVEL)
        {
            // Must come before the review popup is shown, or it would close that popup too.
            Managers.UI.CloseAllPopupUI();
            ShowGameReviewPopup();
        }
    }

    /// <summary>
    /// Starts the time away at the present moment; the overload below also takes an earlier start,
    /// which a pause needs.
    /// </summary>
    public void SaveOfflineStartTime() => SaveOfflineStartTime(Managers.Time.Now);

    private void SaveOfflineStartTime(DateTime start)
    {
        var game = Managers.Game;
        // An offer shown and not taken keeps its period, also when its popup was closed by something
        // else: the coins shown are not lost to the pause.
        if (Managers.UI.GetPopupUI(ResourceName.UI_OFFLINE_REWARD_POPUP) is UI_OfflineRewardPopup offered && offered.HoldsUnpaidOffer)
            return;
        // State and start time belong together: CheckOfflineElapsedTime offers a reward just for a
        // period marked Processing and counts it from this time.
        game.OfflineRewardState = Define.EOfflineRewardState.Processing;
        game.OfflineRewardStartTime = start;
    }

    public void CheckOfflineElapsedTime()
    {
        var game = Managers.Game;
        // Time away is not rewarded until the first part of the tutorial is done.
        if (!game.IsTutorialFirstStepFinished) return;
        // A period started on a clock set back counts from the time the clock was set back from.
        game.ReadClock(Managers.Time.Now);
        double elapsed = (Managers.Time.Now - game.OfflineRewardStartTime).TotalSeconds;
        // Away for 240 s ends here, and so does a longer period that is no longer in Processing,
        // so it is not offered again.
        if (elapsed < OfflineMinSeconds || game.OfflineRewardState != Define.EOfflineRewardState.Processing) return;
        // Back from a pause with the popup still up: the same period, counted again.
        if (Managers.UI.GetPopupUI(ResourceName.UI_OFFLINE_REWARD_POPUP) is UI_OfflineRewardPopup open && open.IsOpen)
        {
            open.SetInfo();
            return;
        }
        var popup = Managers.UI.ShowPopupUI<UI_OfflineRewardPopup>(ResourceName.UI_OFFLINE_REWARD_POPUP);
        if (popup == null) return;
        if (popup.UICanvas != null) popup.UICanvas.SortingOrder = SortingOrderLayers.UI_OFFLINE_REWARD_POPUP;
        popup.SetInfo();
    }

    /// <summary>
    /// Fills the street at the start of a scene. The created count goes back to 0 first, so
    /// customers of an earlier scene don't count in this one.
    /// </summary>
    public void SetFirstCreateCustomer()
    {
        var game = Managers.Game;
        game.CreateUnitCount = 0;
        int spawned = 0;
        while (spawned < game.DisplayUnitCount)
        {
            var pool = Managers.Object?.SpawningPool;
            // Leaves the loop when the pool is missing or already destroyed, as nothing could be
            // spawned on later passes either.
            if (pool == null || pool.IsDestroyed) break;
            pool.SpawnCustomerInRandomStage();
            // Counts calls, not customers, so the loop moves on even when a call brings nobody.
            spawned++;
        }
    }

    // Pause is a quit or a suspension of the machine. The desktop host reports a suspension only when
    // the machine is back (a pause and a resume after the gap), so the period starts at the last frame
    // seen before the pause.
    public override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            // A resume ends the period that the pause began, so this is where the offer for it can
            // appear.
            CheckOfflineElapsedTime();
            return;
        }
        var now = Managers.Time.Now;
        // If the last frame was at 12:00 and the pause is reported at 13:00, the period starts at
        // 12:00 and the hour counts. A last frame later than now means the clock went back, and
        // then now is used.
        SaveOfflineStartTime(_lastFrameNow is DateTime seen && seen <= now ? seen : now);
    }

    /// <summary>
    /// On a quit the present time is the right start, so the last frame is not consulted.
    /// </summary>
    public override void OnApplicationQuit() => SaveOfflineStartTime();

    /// <summary>
    /// Shows a newly opened counter and brings its worker. The worker is wrapped in an action, so
    /// the camera move can run it in its own time.
    /// </summary>
    public void OpenNpcWithTemplateId(int templateId)
    {
        Action spawnWorker = () =>
        {
            // Looked up when the action runs, not when it is made, because the scene may have
            // ended during the camera move.
            var pool = Managers.Object?.SpawningPool;
            if (pool == null || pool.IsDestroyed) return;
            // Just the bakery and wellbeing counters bring a worker here; for other ids the action
            // does nothing.
            if (templateId == Define.BAKERY_COUNTER_ID) pool.SpawnWorker(Define.EStageType.Bakery);
            else if (templateId == Define.WELLBEING_COUNTER_ID) pool.SpawnWorker(Define.EStageType.Wellbing);
        };
        // Without the map the worker comes at once, so whatever follows the camera move still happens.
        var transition = Managers.Map?.StageTransition;
        if (transition != null && !transition.IsDestroyed) transition.CameraMoveToOpenNpc(templateId, spawnWorker, true);
        else spawnWorker();
    }

    #endregion

    #region Events

    private void HandleCustomerEvent(Define.ECustomerState state)
    {
        // One paid customer is worth one point of experience, and the refresh that follows turns a
        // full bar into a level-up.
        if (state != Define.ECustomerState.Paid) return;
        Managers.Game.PlayerExp += 1;
        RefreshPlayerExp();
    }

    /// <summary>
    /// The event says what kind of thing changed; the numbers shown are read from the game, so
    /// currency and value are not needed.
    /// </summary>
    private void HandleBroadcastEvent(Define.EBroadcastEventType type, Define.ECurrencyType currency, double value)
    {
        if (type == Define.EBroadcastEventType.ChangeUnitCount) RefreshTopUnit();
        else if (type == Define.EBroadcastEventType.ChangeCurrency) RefreshTopCurrency();
    }

    private void HandleTutorialEvent(Define.ETutorialBroadcastEventType type)
    {
        if (type == Define.ETutorialBroadcastEventType.TutorialFirstStepFinished) RefreshDailyIcons();
        else if (type == Define.ETutorialBroadcastEventType.MarketingBtnOpen)
        {
            // The unlocked widgets slide into place first, so the punch and the burst play at the
            // visible spot.
            MoveHomeWidgets(true);
            if (_gaugeRectTransform != null) Util.PlayPunchScaleAnimation(_gaugeRectTransform, new Vector3(1, 1, 2));
            Managers.Coroutine?.InvokeFunc(() =>
            {
                // Half a second has passed since the event, and the HUD may be gone by now, so the
                // gauge is checked again before its position is read.
                if (_congraParticle != null && _gaugeRectTransform != null && SceneObject.IsAlive(_gaugeRectTransform.SceneObject))
                {
                    var p = _gaugeRectTransform.Position;
                    _congraParticle.ShowParticle(new Vector2(p.X, p.Y));
                }
            }, 0.5f);
        }
        // Runs after each tutorial event, whatever its type, and returns the menu buttons other
        // than Home to their unselected look.
        RefreshBottomMenuBtns();
    }

    // The level badge swells and bursts with stars, so the level-up is seen where the level shows and
    // not only in the toast.
    private void CelebrateLevelBadge()
    {
        var badge = GetObject((int)GameObjects.PlayerLevelObj)?.Transform;
        // A badge that is hidden gets neither punch nor stars; the level-up itself is already done
        // by then.
        if (badge == null || !badge.SceneObject.ActiveInHierarchy) return;
        Util.PlayPunchScaleAnimation(badge, new Vector3(0.25f, 0.25f, 0));
        if (_congraParticle == null) return;
        var p = badge.Position;
        _congraParticle.ShowParticle(new Vector2(p.X, p.Y));
    }

    /// <summary>
    /// Lets other code switch the two menu notices without holding the HUD; states without a case
    /// are ignored.
    /// </summary>
    private void HandleGameMenuNotiEvent(Define.EGameMenuNotiState state)
    {
        switch (state)
        {
            case Define.EGameMenuNotiState.ShowUpgradeMenuNoti: ShowHideUpgradeMenuNoti(true); break;
            case Define.EGameMenuNotiState.HdieUpgradeMenuNoti: ShowHideUpgradeMenuNoti(false); break;
            case Define.EGameMenuNotiState.ShowDevleipMenuNoti: ShowHideDevleopMenuNoti(true); break;
            case Define.EGameMenuNotiState.HdieDevleipMenuNoti: ShowHideDevleopMenuNoti(false); break;
        }
    }

    private void HandleDailyRewardEvent(Define.EDailyRewardState state, Define.EDailyRewardType type)
    {
        // A claim taken, or one that became ready at midnight.
        if (state is Define.EDailyRewardState.Rewarded or Define.EDailyRewardState.Ready) _dailyRewardIcon?.Refresh();
    }

    private void HandleDailyQuestProgressEvent(Define.EQuestProgressState state, int templateId)
    {
        // Processing comes from the daily reset, which may take away a quest waiting to be claimed.
        if (state is Define.EQuestProgressState.Completed or Define.EQuestProgressState.Rewarded or Define.EQuestProgressState.Processing)
            _dailyQuestIcon?.Refresh();
    }

    #endregion

    #region Positions for other views

    public RectTransform? GetMarketingBtnRectTransform() => _gaugeRectTransform;

    /// <summary>
    /// A menu value outside the button array gives null instead of an index error, for instance
    /// while fewer buttons exist than menus.
    /// </summary>
    public RectTransform? GetNoneSelectBtnRectTransform(Define.EGameMenu menuType) =>
        (int)menuType >= 0 && (int)menuType < MenuBtns.Length ? MenuBtns[(int)menuType].GetNoneSelectIconRectTrf() : null;

    /// <summary>
    /// The icon methods give the world origin when the icon is missing, so a caller can't tell that
    /// apart from an icon placed there.
    /// </summary>
    public Vector3 GetGemIconWorldPosition() => GetObject((int)GameObjects.GemIconObj)?.Transform.Position ?? Vector3.Zero;
    public Vector3 GetCoinIconWorldPosition() => GetObject((int)GameObjects.CoinIconObj)?.Transform.Position ?? Vector3.Zero;
    /// <summary>
    /// Returns the rectangle of the canvas that holds the icon, not of the icon itself; it is the
    /// frame for converting the icon's position.
    /// </summary>
    public RectTransform? GetGemIconRectTransform() => GetObject((int)GameObjects.GemIconObj)?.GetComponentInParent<Canvas>()?.RectTransform;
    public RectTransform? GetCoinIconRectTransform() => GetObject((int)GameObjects.CoinIconObj)?.GetComponentInParent<Canvas>()?.RectTransform;

    #endregion
}
