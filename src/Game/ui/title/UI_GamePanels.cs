/*
 * Holds the two panels that the title screen can lay over itself, one for signing in and one for
 * updating the app. UI_TitleScene calls Init on both and hides them, then activates one and calls
 * its SetInfo when it is needed. The sign-in buttons only start a login; the outcome comes back
 * through UI_TitleScene, which passes failures to RefreshLoginAlert and hides the panel on
 * success. Both SetInfo methods read localised texts, so they run after the locale manager has
 * been initialised.
 */
#nullable enable

using System.Collections;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Routines;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Vocabulary;

namespace Game.Ui.Title;

// The sign-in panel of the title screen, shown when the save holds no user id.
public class UI_GameLoginPanel : UI_Base
{
    public enum Texts { LoginTitleText, LoginAlertText, GuestLoginCautionText }
    public enum Buttons { GoogleCloudLoginBtn, AppleCloudLoginBtn, GuestLoginBtn }
    public enum GameObjects { InfoArea, LoginAlertObj }

    /// <summary>
    /// Decides which of the two cloud buttons Refresh shows; SetInfo sets it to Android each time.
    /// </summary>
    private Define.EPlatformState _platformState = Define.EPlatformState.AndroidPlatform;
    /// <summary>
    /// Set in Init only when the alert object exists. RefreshLoginAlert returns early without that
    /// object, so it never starts a fade with no group.
    /// </summary>
    private CanvasGroup _loginAlertCanvasGroup = null!;
    /// <summary>
    /// Not null while a fade is waiting or running; CoFadeOut clears it at its end,
    /// RefreshLoginAlert when it cuts a fade short.
    /// </summary>
    private Routine? _fadeOut;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        var alert = GetObject((int)GameObjects.LoginAlertObj);
        if (alert != null)
        {
            _loginAlertCanvasGroup = Util.GetOrAddComponent<CanvasGroup>(alert);
            // Hidden until the first RefreshLoginAlert, which activates it again.
            alert.SetActive(false);
        }
        BindEvent(GetButton((int)Buttons.GoogleCloudLoginBtn)?.SceneObject, OnClickGoogleCloudLoginBtn);
        BindEvent(GetButton((int)Buttons.AppleCloudLoginBtn)?.SceneObject, OnClickAppleCloudLoginBtn);
        BindEvent(GetButton((int)Buttons.GuestLoginBtn)?.SceneObject, OnClickGuestLoginBtn);
        return true;
    }

    public void OnClickGoogleCloudLoginBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        // The waiting text goes up before the login call, so a failure reported during that call
        // replaces it and is not overwritten.
        RefreshLoginAlert(Define.ECloudLoginState.TryLogin);
        Managers.FirebaseManager.GPGSLogin();
    }

    public void OnClickGuestLoginBtn()
    {
        RefreshLoginAlert(Define.ECloudLoginState.TryLogin);
        Managers.FirebaseManager.AnonymousLogin();
    }

    // The other phone system's sign-in is not offered here: its button is hidden and sends nothing.
    public void OnClickAppleCloudLoginBtn() { }

    public void SetInfo()
    {
        _platformState = Define.EPlatformState.AndroidPlatform;
        Util.PlayOpenScaleAnimation(GetObject((int)GameObjects.InfoArea)?.Transform);
        Refresh();
    }

    public void Refresh()
    {
        SetLocalised(Texts.GuestLoginCautionText, TextTempateIds.UI_GAME_LOGIN_GUEST_CAUTION);
        SetLocalised(Texts.LoginTitleText, TextTempateIds.UI_GAME_LOGIN_TITLE);
        // One flag drives both buttons in opposite ways, so exactly one of them is meant to be
        // visible.
        bool android = _platformState == Define.EPlatformState.AndroidPlatform;
        GetButton((int)Buttons.GoogleCloudLoginBtn)?.SceneObject.SetActive(android);
        GetButton((int)Buttons.AppleCloudLoginBtn)?.SceneObject.SetActive(!android);
    }

    private void SetLocalised(Texts which, string id)
    {
        var text = GetText((int)which);
        if (text != null) text.Value = Managers.Locale.GetLocaleString(id);
    }

    // Shows the alert for a sign-in state; the failures of the game service fade out after 2 s. A new
    // alert stops the fade of the one before, so that it does not hide the new text.
    public void RefreshLoginAlert(Define.ECloudLoginState state)
    {
        var alert = GetObject((int)GameObjects.LoginAlertObj);
        if (alert == null) return;
        if (_fadeOut != null)
        {
            StopRoutine(_fadeOut);
            _fadeOut = null;
        }
        alert.SetActive(true);
        // A fade that was cut short may have left the alpha at, say, 0.4, so it is put back to
        // full.
        if (_loginAlertCanvasGroup != null) _loginAlertCanvasGroup.Alpha = 1f;
        RefreshLoginAlertTitle(state);
        // TryLogin and AnonymousLoginFailed are not in this list, so their text stays until
        // another alert replaces it or the panel is hidden.
        if (state is Define.ECloudLoginState.GPGSLoginFailed or Define.ECloudLoginState.FirebaseLoginFailed
            or Define.ECloudLoginState.FirebaseNotConnected or Define.ECloudLoginState.AppleLoginFailed)
            _fadeOut = StartRoutine(CoFadeOut(2f, 1f));
    }

    /// <summary>
    /// Only the waiting text is localised; the failures are fixed strings. A state without a case
    /// gives null and leaves the old text in place.
    /// </summary>
    public void RefreshLoginAlertTitle(Define.ECloudLoginState state)
    {
        var text = GetText((int)Texts.LoginAlertText);
        if (text == null) return;
        string? value = state switch
        {
            Define.ECloudLoginState.TryLogin => Managers.Locale.GetLocaleString(TextTempateIds.UI_GAME_LOGIN_ALERT_TITLE),
            Define.ECloudLoginState.GPGSLoginFailed => "GPGS Login Failed",
            Define.ECloudLoginState.FirebaseLoginFailed => "Firebase Login Failed",
            Define.ECloudLoginState.FirebaseNotConnected => "Firebase Not Connected",
            Define.ECloudLoginState.AppleLoginFailed => "Apple Login Failed",
            Define.ECloudLoginState.AnonymousLoginFailed => "Annoymous Login Failed",
            _ => null,
        };
        if (value != null) text.Value = value;
    }

    /// <summary>
    /// Called with 2 and 1, it keeps the alert at full strength for 2 s, fades it over 1 s and then
    /// deactivates it, 3 s in all. _fadeOut is cleared last, so the next alert does not try to stop
    /// a finished routine.
    /// </summary>
    public IEnumerator CoFadeOut(float toastDuration, float fadeDuration)
    {
        yield return new WaitSeconds(toastDuration);
        yield return Util.CoFade(_loginAlertCanvasGroup, 1f, 0f, fadeDuration);
        GetObject((int)GameObjects.LoginAlertObj)?.SetActive(false);
        _fadeOut = null;
    }
}

// The update panel of the title screen, shown when the app is older than the published version.
public class UI_GameUpdatePanel : UI_Base
{
    public enum Texts { TitleText, DescText, UpdateBtnText }
    public enum Buttons { UpdateBtn }
    public enum GameObjects { UpdateInfoArea }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        var update = GetButton((int)Buttons.UpdateBtn);
        if (update != null) BindEvent(update.SceneObject, OnClickUpdateBtn);
        return true;
    }

    /// <summary>
    /// UI_TitleScene calls this after activating the panel, once the version comparison finds the
    /// app older.
    /// </summary>
    public void SetInfo()
    {
        Util.PlayOpenScaleAnimation(GetObject((int)GameObjects.UpdateInfoArea)?.Transform);
        SetLocalised(Texts.TitleText, TextTempateIds.UI_GAME_UPDATE_TITLE);
        SetLocalised(Texts.DescText, TextTempateIds.UI_GAME_UPDATE_DESC);
        SetLocalised(Texts.UpdateBtnText, TextTempateIds.UI_GAME_UPDATE_UPDATE_BTN);
    }

    private void SetLocalised(Texts which, string id)
    {
        var text = GetText((int)which);
        if (text != null) text.Value = Managers.Locale.GetLocaleString(id);
    }

    // Opens the store page and quits. Without a store page to go to, the panel goes away and the
    // game stays playable instead of quitting with no way to update.
    public void OnClickUpdateBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        string url = Define.PLAY_STORE_URL;
        // The blank check comes first, so OpenUrl is not called without an address. A false from
        // OpenUrl takes the same way out, and Quit is reached only after the page was opened.
        if (string.IsNullOrWhiteSpace(url) || !Device.Current.OpenUrl(url.Trim()))
        {
            Log.Warning("The store page could not be opened (no valid address is set); the game goes on.");
            SceneObject.SetActive(false);
            return;
        }
        Device.Current.Quit();
    }
}
