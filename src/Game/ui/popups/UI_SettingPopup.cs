/*
 * Mirrors the saved options on groups of four buttons, an active and an unactive one for On and
 * the same for Off. SetInfo copies the values from Managers.Game into the state properties, whose
 * setters redraw the groups; a click writes the game value first and then the matching property.
 * Choosing a language stores it, rewrites this popup, broadcasts the change and lets
 * LanguageRedraw refresh LocalisedLabel components and the other open views. Init has to come
 * before SetInfo, which can show the current language only once the dropdown has been found.
 */
#nullable enable

using System.Diagnostics.CodeAnalysis;
using Engine.Platform;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Ui.Hud;
using Game.Vocabulary;

namespace Game.Ui.Popups;

// The settings: music, effects and low quality on or off, the language, the cloud save, the web
// pages and the version. Every change is saved at once through GameManager's setters.
public class UI_SettingPopup : UI_Popup
{
    public enum Buttons
    {
        CloseBtn, ServerLoginBtn, BgmOnActiveBtn, BgmOnUnActiveBtn, BgmOffActiveBtn, BgmOffUnActiveBtn,
        SfxOnActiveBtn, SfxOnUnActiveBtn, SfxOffActiveBtn, SfxOffUnActiveBtn,
        LowQualityOnActiveBtn, LowQualityOnUnActiveBtn, LowQualityOffActiveBtn, LowQualityOffUnActiveBtn,
        PrivacyBtn, YoutubeBgBtn, InstagramBgBtn, FirstRecommandBtn, SecondRecommandBtn,
        // Opens the developer popup; shown only with the developer setting.
        DeveloperBtn,
    }
    public enum Texts { LowQualityTitleText, SettingTitleText, LocaleTitleText, ServerLoginBtnText, PrivacyBtnText, VersionText }
    public enum GameObjects { SettingArea }

    public enum EBgmState { On = 0, Off = 1 }
    public enum ESfxState { On = 0, Off = 1 }
    public enum ELowQualityState { On = 0, Off = 1 }

    // The dropdown's options, in Define.ELocale order, each in its own script.
    public static readonly string[] LanguageOptions = { "한국어", "English", "日本語", "Português", "Español" };

    private EBgmState _bgmState;
    private ESfxState _sfxState;
    private ELowQualityState _lowQualityState;
    /// <summary>
    /// Stays null when the template holds no Dropdown; filling it and selecting the language are
    /// then skipped.
    /// </summary>
    private Dropdown? _dropdown;

    public Dropdown? LanguageDropdown => _dropdown;

    /// <summary>
    /// The setter only redraws; saving and sound belong to the click handlers. It redraws even for
    /// an equal value, which SetInfo needs: the field starts as On before the buttons have been
    /// drawn to match.
    /// </summary>
    public EBgmState BgmState
    {
        get => _bgmState;
        set { _bgmState = value; RefreshPair(Buttons.BgmOnActiveBtn, Buttons.BgmOnUnActiveBtn, Buttons.BgmOffActiveBtn, Buttons.BgmOffUnActiveBtn, value == EBgmState.On); }
    }

    public ESfxState SfxState
    {
        get => _sfxState;
        set { _sfxState = value; RefreshPair(Buttons.SfxOnActiveBtn, Buttons.SfxOnUnActiveBtn, Buttons.SfxOffActiveBtn, Buttons.SfxOffUnActiveBtn, value == ESfxState.On); }
    }

    public ELowQualityState LowQualityState
    {
        get => _lowQualityState;
        set
        {
            _lowQualityState = value;
            RefreshPair(Buttons.LowQualityOnActiveBtn, Buttons.LowQualityOnUnActiveBtn, Buttons.LowQualityOffActiveBtn,
                Buttons.LowQualityOffUnActiveBtn, value == ELowQualityState.On);
        }
    }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindButton(typeof(Buttons));
        BindText(typeof(Texts));
        BindObject(typeof(GameObjects));
        Bind(Buttons.CloseBtn, OnClickCloseBtn);
        Bind(Buttons.ServerLoginBtn, OnClickServerLoginBtn);
        // In each On/Off group only the UnActive buttons get a handler, because the active one
        // shows the choice already in force.
        Bind(Buttons.BgmOnUnActiveBtn, OnClickBgmOnUnActiveBtn);
        Bind(Buttons.BgmOffUnActiveBtn, OnClickBgmOffUnActiveBtn);
        Bind(Buttons.SfxOnUnActiveBtn, OnClickSfxOnUnActiveBtn);
        Bind(Buttons.SfxOffUnActiveBtn, OnClickSfxOffUnActiveBtn);
        Bind(Buttons.LowQualityOnUnActiveBtn, OnClickLowQualityOnUnActiveBtn);
        Bind(Buttons.LowQualityOffUnActiveBtn, OnClickLowQualityOffUnActiveBtn);
        Bind(Buttons.PrivacyBtn, OnClickPrivacyBtn);
        Bind(Buttons.YoutubeBgBtn, OnClickYoutubeBgBtn);
        Bind(Buttons.InstagramBgBtn, OnClickInstagramBgBtn);
        Bind(Buttons.FirstRecommandBtn, OnClickFirstRecommandBtn);
        Bind(Buttons.SecondRecommandBtn, OnClickSecondRecommandBtn);
        Bind(Buttons.DeveloperBtn, OnClickDeveloperBtn);
        _dropdown = SceneObject.GetComponentInChildren<Dropdown>(includeInactive: true);
        if (_dropdown != null)
        {
            // The template's own options must go first, because the index is cast straight to
            // Define.ELocale. One leftover entry would shift each language by one.
            _dropdown.ClearOptions();
            _dropdown.AddOptions(LanguageOptions);
            _dropdown.OnValueChanged.AddListener(OnDropDownValueChanged);
        }
        return true;
    }

    private void Bind(Buttons which, Action action) => BindEvent(GetButton((int)which)?.SceneObject, action);

    private void Show(Buttons which, bool shown) => GetButton((int)which)?.SceneObject.SetActive(shown);

    /// <summary>
    /// Shows two of the four buttons. With on true these are onActive and offUnActive; with on
    /// false, onUnActive and offActive. The visible unactive button is therefore the one that leads
    /// to the other state.
    /// </summary>
    private void RefreshPair(Buttons onActive, Buttons onUnActive, Buttons offActive, Buttons offUnActive, bool on)
    {
        Show(onActive, on);
        Show(onUnActive, !on);
        Show(offActive, !on);
        Show(offUnActive, on);
    }

    public void SetInfo()
    {
        Util.PlayOpenScaleAnimation(GetObject((int)GameObjects.SettingArea)?.Transform);
        var game = Managers.Game;
        // Assigning the properties, not the fields, is what brings the buttons in line with the
        // saved values.
        BgmState = game.IsBgmOn ? EBgmState.On : EBgmState.Off;
        SfxState = game.IsSfxOn ? ESfxState.On : ESfxState.Off;
        LowQualityState = game.IsLowQualityOn ? ELowQualityState.On : ELowQualityState.Off;
        // A notifying set would run OnDropDownValueChanged, so merely opening the popup could save
        // the language again, broadcast a change and redraw the open views.
        _dropdown?.SetValueWithoutNotify((int)game.Language);
        RefreshWebButtons();
        // Missing settings compare as not true, so the button is hidden then too.
        Show(Buttons.DeveloperBtn, GameSettings.Current?.DeveloperMode == true);
        RefreshUIs();
    }

    // A page button without an address has nowhere to go: it is hidden.
    private void RefreshWebButtons()
    {
        var settings = GameSettings.Current ?? new GameSettings();
        Show(Buttons.PrivacyBtn, HasAddress(settings.PrivacyUrl));
        Show(Buttons.YoutubeBgBtn, HasAddress(settings.VideoPageUrl));
        Show(Buttons.InstagramBgBtn, HasAddress(settings.PhotoPageUrl));
        Show(Buttons.FirstRecommandBtn, HasAddress(settings.FirstRecommendedGameUrl));
        Show(Buttons.SecondRecommandBtn, HasAddress(settings.SecondRecommendedGameUrl));
    }

    /// <summary>
    /// The attribute tells the compiler that url is not null after a true result, which lets
    /// OpenPage call Trim on it. An address made only of spaces counts as none.
    /// </summary>
    private static bool HasAddress([NotNullWhen(true)] string? url) => !string.IsNullOrWhiteSpace(url);

    public void RefreshUIs()
    {
        SetLocalised(Texts.SettingTitleText, TextTempateIds.UI_SETTING_TITLE);
        SetLocalised(Texts.LocaleTitleText, TextTempateIds.UI_SETTING_LANGUAGE_TITLE);
        SetLocalised(Texts.PrivacyBtnText, TextTempateIds.UI_SETTING_PRIVACY);
        SetLocalised(Texts.LowQualityTitleText, TextTempateIds.UI_SETTING_LOW_QUALITY);
        SetLocalised(Texts.ServerLoginBtnText, TextTempateIds.UI_SETTING_GOOGLE_LOGIN);
        var version = GetText((int)Texts.VersionText);
        if (version != null) version.Value = "Ver " + Device.Current.AppVersion;
        // Hidden labels are included, so their text is already in the current language when they
        // are shown.
        foreach (var label in SceneObject.GetComponentsInChildren<LocalisedLabel>(includeInactive: true)) label.Refresh();
    }

    private void SetLocalised(Texts which, string id)
    {
        var text = GetText((int)which);
        if (text != null) text.Value = Managers.Locale.GetLocaleString(id);
    }

    private static void Click() => Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);

    #region Buttons

    public void OnClickBgmOnUnActiveBtn()
    {
        // The setting is on before PlayBgm is called, so code that reads it while the music starts
        // sees the new value.
        Managers.Game.IsBgmOn = true;
        BgmState = EBgmState.On;
        Click();
        Managers.Sound.PlayBgm();
    }

    public void OnClickBgmOffUnActiveBtn()
    {
        Managers.Game.IsBgmOn = false;
        BgmState = EBgmState.Off;
        Click();
        Managers.Sound.StopBgm();
    }

    public void OnClickSfxOnUnActiveBtn()
    {
        // Switched on before Click, so the click sound is requested with effects already enabled.
        Managers.Game.IsSfxOn = true;
        SfxState = ESfxState.On;
        Click();
    }

    public void OnClickSfxOffUnActiveBtn()
    {
        // Effects have just been switched off, so this handler requests no click sound, unlike its
        // On counterpart.
        Managers.Game.IsSfxOn = false;
        SfxState = ESfxState.Off;
    }

    public void OnClickLowQualityOnUnActiveBtn()
    {
        Managers.Game.IsLowQualityOn = true;
        LowQualityState = ELowQualityState.On;
        Click();
    }

    public void OnClickLowQualityOffUnActiveBtn()
    {
        Managers.Game.IsLowQualityOn = false;
        LowQualityState = ELowQualityState.Off;
    }

    public void OnClickServerLoginBtn()
    {
        Click();
        var popup = Managers.UI.ShowPopupUI<UI_CloudSaveLoadPopup>(ResourceName.UI_CLOUD_SAVE_LOAD_POPUP);
        // Without a popup there is nothing to order or fill, and the click ends with its sound.
        if (popup == null) return;
        if (popup.UICanvas != null) popup.UICanvas.SortingOrder = SortingOrderLayers.UI_CLOUD_SAVE_LOAD_POPUP;
        popup.SetInfo();
    }

    /// <summary>
    /// Does nothing for a null or blank address, which also covers callers whose
    /// GameSettings.Current is null.
    /// </summary>
    private static void OpenPage(string? url)
    {
        if (HasAddress(url)) Device.Current.OpenUrl(url.Trim());
    }

    public void OnClickPrivacyBtn()
    {
        OpenPage(Define.PRIVACY_URL);
        Click();
    }

    public void OnClickCloseBtn()
    {
        Click();
        Managers.UI.ClosePopupUI(this);
    }

    public void OnClickYoutubeBgBtn()
    {
        OpenPage(GameSettings.Current?.VideoPageUrl);
        Click();
    }

    public void OnClickInstagramBgBtn()
    {
        OpenPage(GameSettings.Current?.PhotoPageUrl);
        Click();
    }

    public void OnClickFirstRecommandBtn()
    {
        Click();
        OpenPage(GameSettings.Current?.FirstRecommendedGameUrl);
    }

    public void OnClickSecondRecommandBtn()
    {
        Click();
        OpenPage(GameSettings.Current?.SecondRecommendedGameUrl);
    }

    public void OnClickDeveloperBtn()
    {
        // Checked again at the click, because SetInfo decided the button's visibility only when
        // the popup was filled.
        if (GameSettings.Current?.DeveloperMode != true) return;
        Click();
        var popup = Managers.UI.ShowPopupUI<UI_CheatPopup>(ResourceName.UI_CHEAT_POPUP);
        if (popup?.UICanvas != null) popup.UICanvas.SortingOrder = SortingOrderLayers.UI_CLOUD_SAVE_LOAD_POPUP;
        popup?.SetInfo();
    }

    #endregion

    // An index outside the languages changes nothing; the language shown again is still saved and sent.
    public void OnDropDownValueChanged(int selectIdex)
    {
        // The choice is stored before the steps below, so the redraws and the listeners run with
        // it in place. With five options, index 2 becomes (Define.ELocale)2, while -1 and 5 leave
        // the language as it was.
        if (selectIdex >= 0 && selectIdex < LanguageOptions.Length)
            Managers.Game.Language = (Define.ELocale)selectIdex;
        // From here on the steps run for an out-of-range index too, redrawing and broadcasting
        // with the language unchanged.
        RefreshUIs();
        Managers.Game.SettingBroadcastEvent(Define.ESettingType.ChangeLanguage);
        LanguageRedraw.RedrawOpenViews();
    }
}

// A fixed label of a template, filled from a text id and redrawn when the language changes.
public class LocalisedLabel : Behaviour
{
    /// <summary>
    /// Setting the id does not redraw. If it is assigned after the label was enabled, the text
    /// appears only at the next Refresh.
    /// </summary>
    public string? TextId { get; set; }

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        var text = SceneObject.GetComponent<Text>();
        // Without a Text component, an id or a locale manager, the label keeps what it shows.
        if (text == null || string.IsNullOrEmpty(TextId) || Managers.Locale == null) return;
        // A failed lookup must not escape: this runs from OnEnable and inside loops over many
        // labels, where an exception would leave the remaining ones in the old language.
        try { text.Value = Managers.Locale.GetLocaleString(TextId); }
        catch (Exception)
        { // Before the texts are loaded the template's own label stays.
        }
    }
}

// Redraws the texts of the views on screen in the language just chosen.
public static class LanguageRedraw
{
    /// <summary>
    /// Views that have not been initialised are skipped, because their redraw works on texts bound
    /// in Init. A new view that writes its own texts has to be added here to follow a language
    /// change while open, unless it uses LocalisedLabel. UI_SettingPopup is absent because
    /// OnDropDownValueChanged has refreshed it already.
    /// </summary>
    public static void RedrawOpenViews()
    {
        foreach (var label in SceneObject.FindObjectsOfType<LocalisedLabel>()) label.Refresh();
        foreach (var v in SceneObject.FindObjectsOfType<UI_QuestInfo>()) if (v.IsInitialized) v.Refresh();
        foreach (var v in SceneObject.FindObjectsOfType<UI_NpcUpgradeInteraction>()) if (v.IsInitialized) v.RefreshUIs();
        foreach (var v in SceneObject.FindObjectsOfType<UI_NpcCookZoneInteraction>()) if (v.IsInitialized) v.Refresh();
        foreach (var v in SceneObject.FindObjectsOfType<UI_CloudSaveLoadPopup>()) if (v.IsInitialized) v.RefreshUIs();
        foreach (var v in SceneObject.FindObjectsOfType<UI_GameQuitPopup>()) if (v.IsInitialized) v.RefreshUIs();
        foreach (var v in SceneObject.FindObjectsOfType<UI_ReviewPopup>()) if (v.IsInitialized) v.RefreshUIs();
    }
}
