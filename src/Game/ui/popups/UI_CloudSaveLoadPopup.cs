#nullable enable

using System.Runtime.CompilerServices;
using Engine.Diagnostics;
using Engine.Host;
using Engine.Platform;
using Engine.SceneGraph;
using Game.Framework;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Vocabulary;

namespace Game.Ui.Popups;

// Copies the game to the cloud and back. A guest is offered the game-service sign-in first; a
// signed-in player gets save and load, each confirmed with the date of the cloud copy when there
// is one. A download is applied at the next start, so its panel's button quits.
public class UI_CloudSaveLoadPopup : UI_Popup
{
    public enum Buttons
    {
        CloseBtn, GoogleCloudLoginBtn, AppleCloudLoginBtn, CloudSaveBtn, CloudLoadBtn, SaveConfirmBtn, SaveInfoPanelCloseBtn,
        SaveCompleteInfoBtn, LoadConfirmBtn, LoadInfoPanelCloseBtn, LoadCompleteInfoBtn, LoadFileNothingBtn, IdCopyBtn,
        // Closes the panel that tells an operation failed.
        CloudErrorBtn,
    }
    public enum Texts
    {
        IdText, TitleText, LoginAlertText, SaveBtnText, LoadBtnText, SaveDateInfoText, SaveConfirmBtnText, SaveCompleteInfoText,
        SaveCompleteInfoBtnText, LoadDateInfoText, LoadConfirmBtnText, LoadCompleteInfoText, LoadCompleteInfoBtnText,
        LoadFileNothingText, LoadFileNothingBtnText, IdCopyBtnBtnText,
        CloudErrorText, CloudErrorBtnText,
        // The date of this device's copy, beside the cloud copy's in the confirmations.
        SaveLocalDateText, LoadLocalDateText,
    }
    public enum GameObjects
    {
        CloudLoginPanel, LoginAlertObj, CloudSaveLoadPanel, SaveInfoPanelObj, SaveCompleteInfoPanelObj, LoadInfoPanelObj,
        LoadCompleteInfoPanelObj, LoadFileNothingPanelObj,
        CloudErrorPanelObj,
    }

    private Define.ECloudSaveLoadPanelState _panelState;
    private DateTime _saveDataCreateTime;
    private string? _errorTextId;
    // A save or load flow waits for the date read; a second press meanwhile starts nothing.
    private bool _busy;

    public DateTime SaveDataCreateTime => _saveDataCreateTime;
    public bool IsErrorShown => GetObject((int)GameObjects.CloudErrorPanelObj)?.ActiveSelf == true;

    public Define.ECloudSaveLoadPanelState PanelState
    {
        get => _panelState;
        set { _panelState = value; RefreshUIs(); }
    }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindButton(typeof(Buttons));
        BindText(typeof(Texts));
        BindObject(typeof(GameObjects));
        Bind(Buttons.CloseBtn, OnClickCloseBtn);
        Bind(Buttons.GoogleCloudLoginBtn, OnClickGoogleCloudLoginBtn);
        Bind(Buttons.AppleCloudLoginBtn, OnClickAppleCloudLoginBtn);
        Bind(Buttons.CloudSaveBtn, OnClickCloudSaveBtnAsync);
        Bind(Buttons.CloudLoadBtn, OnClickCloudLoadBtnAsync);
        Bind(Buttons.SaveConfirmBtn, OnClickSaveConfirmBtn);
        Bind(Buttons.SaveInfoPanelCloseBtn, OnClickSaveInfoPanelCloseBtn);
        Bind(Buttons.SaveCompleteInfoBtn, OnClickSaveCompleteInfoBtn);
        Bind(Buttons.LoadConfirmBtn, OnClickLoadConfirmBtn);
        Bind(Buttons.LoadInfoPanelCloseBtn, OnClickLoadInfoPanelCloseBtn);
        Bind(Buttons.LoadCompleteInfoBtn, OnClickLoadCompleteInfoBtn);
        Bind(Buttons.LoadFileNothingBtn, OnClickLoadFileNothingBtn);
        Bind(Buttons.IdCopyBtn, OnClickIdCopyBtn);
        Bind(Buttons.CloudErrorBtn, OnClickCloudErrorBtn);
        var game = Managers.Game;
        game.OnCloudLoginEvent += HandlerCloudLoginEvent;
        return true;
    }

    private void Bind(Buttons which, Action action) => BindEvent(GetButton((int)which)?.SceneObject, action);

    public void SetInfo()
    {
        _busy = false;
        HideError();
        PanelState = Managers.Game.IsCloudLogin ? Define.ECloudSaveLoadPanelState.CloudLoggedIn : Define.ECloudSaveLoadPanelState.GuestLoggedIn;
    }

    #region Drawing

    private void SetText(Texts which, string value)
    {
        var text = GetText((int)which);
        if (text != null) text.Value = value;
    }

    private void SetLocalised(Texts which, string id) => SetText(which, Managers.Locale.GetLocaleString(id));

    private void Show(GameObjects which, bool shown) => GetObject((int)which)?.SetActive(shown);

    private static readonly GameObjects[] InfoPanels =
    {
        GameObjects.SaveInfoPanelObj, GameObjects.SaveCompleteInfoPanelObj, GameObjects.LoadInfoPanelObj,
        GameObjects.LoadCompleteInfoPanelObj, GameObjects.LoadFileNothingPanelObj,
    };

    // Shows the save-and-load panel with only the given info panel (none for null).
    private void ShowInfoPanel(GameObjects? shown)
    {
        Show(GameObjects.CloudLoginPanel, false);
        Show(GameObjects.CloudSaveLoadPanel, true);
        foreach (var panel in InfoPanels) Show(panel, panel == shown);
    }

    private string DateText() => Device.Current.DefaultDateTimeText(_saveDataCreateTime);

    // When this device's save was last written; empty when there is no file yet.
    private static string LocalDateText()
    {
        try
        {
            string path = Managers.Game.Path;
            if (!File.Exists(path)) return "";
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, Managers.Locale.GetLocaleString(AccountTextIds.UI_CLOUD_LOCAL_DATE),
                Device.Current.DefaultDateTimeText(File.GetLastWriteTime(path)));
        }
        catch (IOException)
        {
            return "";
        }
    }

    public void RefreshUIs()
    {
        SetLocalised(Texts.TitleText, TextTempateIds.UI_CLOUD_SAVE_TITLE);
        SetLocalised(Texts.LoadBtnText, TextTempateIds.UI_CLOUD_LOAD_BTN_TITLE);
        SetLocalised(Texts.SaveBtnText, TextTempateIds.UI_CLOUD_SAVE_BTN_TITLE);
        SetLocalised(Texts.LoginAlertText, TextTempateIds.UI_CLOUD_LOGIN_ALERT_TITLE);
        SetLocalised(Texts.IdCopyBtnBtnText, TextTempateIds.UI_CLOUD_COPY_USER_ID);
        if (_errorTextId != null)
        {
            SetLocalised(Texts.CloudErrorText, _errorTextId);
            SetLocalised(Texts.CloudErrorBtnText, TextTempateIds.UI_CLOUD_SAVE_CONFIRM_BTN);
        }
        string confirm = Managers.Locale.GetLocaleString(TextTempateIds.UI_CLOUD_SAVE_CONFIRM_BTN);
        switch (_panelState)
        {
            case Define.ECloudSaveLoadPanelState.GuestLoggedIn:
                Show(GameObjects.CloudLoginPanel, true);
                RefreshCloudLoginPanel();
                Show(GameObjects.LoginAlertObj, false);
                Show(GameObjects.CloudSaveLoadPanel, false);
                foreach (var panel in InfoPanels) Show(panel, false);
                SetText(Texts.IdText, "USER ID : " + Managers.Game.UserId);
                break;
            case Define.ECloudSaveLoadPanelState.CloudLoggedIn:
                Show(GameObjects.LoginAlertObj, false);
                ShowInfoPanel(null);
                SetText(Texts.IdText, "USER ID : " + Managers.Game.UserId);
                break;
            case Define.ECloudSaveLoadPanelState.CloudSaveAlert:
                ShowInfoPanel(GameObjects.SaveInfoPanelObj);
                SetText(Texts.SaveDateInfoText, string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", DateText(), Managers.Locale.GetLocaleString(TextTempateIds.UI_CLOUD_SAVE_DATE_INFO)));
                SetText(Texts.SaveConfirmBtnText, confirm);
                SetText(Texts.SaveLocalDateText, LocalDateText());
                break;
            case Define.ECloudSaveLoadPanelState.CloudSaveComplete:
                ShowInfoPanel(GameObjects.SaveCompleteInfoPanelObj);
                SetLocalised(Texts.SaveCompleteInfoText, TextTempateIds.UI_CLOUD_SAVE_COMPLETE_INFO);
                SetText(Texts.SaveCompleteInfoBtnText, confirm);
                break;
            case Define.ECloudSaveLoadPanelState.CloudLoadAlert:
                ShowInfoPanel(GameObjects.LoadInfoPanelObj);
                SetText(Texts.LoadDateInfoText, string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", DateText(), Managers.Locale.GetLocaleString(TextTempateIds.UI_CLOUD_LOAD_DATE_INFO)));
                SetText(Texts.LoadConfirmBtnText, confirm);
                SetText(Texts.LoadLocalDateText, LocalDateText());
                break;
            case Define.ECloudSaveLoadPanelState.CloudLoadFileNothing:
                ShowInfoPanel(GameObjects.LoadFileNothingPanelObj);
                SetLocalised(Texts.LoadFileNothingText, TextTempateIds.UI_CLOUD_LOAD_FILE_NOTHING);
                SetText(Texts.LoadFileNothingBtnText, confirm);
                break;
            case Define.ECloudSaveLoadPanelState.CloudLoadComplete:
                ShowInfoPanel(GameObjects.LoadCompleteInfoPanelObj);
                SetLocalised(Texts.LoadCompleteInfoText, TextTempateIds.UI_CLOUD_LOAD_COMPLETE_INFO);
                SetText(Texts.LoadCompleteInfoBtnText, confirm);
                break;
        }
    }

    public void RefreshCloudLoginPanel()
    {
        GetButton((int)Buttons.GoogleCloudLoginBtn)?.SceneObject.SetActive(true);
        GetButton((int)Buttons.AppleCloudLoginBtn)?.SceneObject.SetActive(false);
    }

    // Tells the player an operation did not happen; the state under it stays as it was.
    private void ShowError(string textId)
    {
        _errorTextId = textId;
        Show(GameObjects.CloudErrorPanelObj, true);
        SetLocalised(Texts.CloudErrorText, textId);
        SetLocalised(Texts.CloudErrorBtnText, TextTempateIds.UI_CLOUD_SAVE_CONFIRM_BTN);
    }

    private void HideError()
    {
        _errorTextId = null;
        Show(GameObjects.CloudErrorPanelObj, false);
    }

    #endregion

    // Failures are told here too: a sign-in failure takes the waiting alert down, a failed write or
    // read says so. A sign-in notice only moves a guest on, so the one a download sends again
    // cannot hide the restart panel.
    public void HandlerCloudLoginEvent(Define.ECloudLoginState state)
    {
        if (!IsAlive(this) || !SceneObject.ActiveInHierarchy) return;
        switch (state)
        {
            case Define.ECloudLoginState.FirebaseLoggedIn:
                if (_panelState == Define.ECloudSaveLoadPanelState.GuestLoggedIn) PanelState = Define.ECloudSaveLoadPanelState.CloudLoggedIn;
                break;
            case Define.ECloudLoginState.FirebaseSaveSuccessed:
                PanelState = Define.ECloudSaveLoadPanelState.CloudSaveComplete;
                break;
            case Define.ECloudLoginState.FirebaseLoadSuccessed:
                PanelState = Define.ECloudSaveLoadPanelState.CloudLoadComplete;
                break;
            case Define.ECloudLoginState.GPGSLoginFailed:
            case Define.ECloudLoginState.FirebaseLoginFailed:
                if (_panelState != Define.ECloudSaveLoadPanelState.GuestLoggedIn) break;
                Show(GameObjects.LoginAlertObj, false);
                ShowError(TextTempateIds.UI_GAME_LOGIN_ALERT_FAILED);
                break;
            case Define.ECloudLoginState.FirebaseSaveFailed:
                PanelState = Define.ECloudSaveLoadPanelState.CloudLoggedIn;
                ShowError(AccountTextIds.UI_CLOUD_SAVE_FAILED);
                break;
            case Define.ECloudLoginState.FirebaseLoadFailed:
                PanelState = Define.ECloudSaveLoadPanelState.CloudLoggedIn;
                ShowError(AccountTextIds.UI_CLOUD_LOAD_FAILED);
                break;
            case Define.ECloudLoginState.FirebaseNotConnected:
                ShowError(AccountTextIds.UI_CLOUD_NOT_CONNECTED);
                break;
        }
    }

    #region Buttons

    public void OnClickCloseBtn() => Managers.UI.ClosePopupUI(this);

    public void OnClickGoogleCloudLoginBtn()
    {
        HideError();
        Show(GameObjects.LoginAlertObj, true);
        Managers.FirebaseManager.GPGSLogin();
    }

    public void OnClickAppleCloudLoginBtn()
    {
        Show(GameObjects.LoginAlertObj, true);
        Managers.FirebaseManager.AppleLogin();
    }

    // Uploads at once when there is no cloud copy, else asks first with its date. A read that
    // fails uploads nothing: an existing copy is never overwritten without asking.
    public void OnClickCloudSaveBtnAsync() =>
        AfterCloudDate(Upload, Define.ECloudSaveLoadPanelState.CloudSaveAlert, "The cloud save");

    // A failed read is not "nothing to load": there may well be a copy that could not be read.
    public void OnClickCloudLoadBtnAsync() =>
        AfterCloudDate(() => PanelState = Define.ECloudSaveLoadPanelState.CloudLoadFileNothing,
            Define.ECloudSaveLoadPanelState.CloudLoadAlert, "The cloud load");

    // Reads the cloud copy's date once at a time: none runs noCopy, a date shows the confirmation
    // panel with it, and a failed read shows the error panel.
    private async void AfterCloudDate(Action noCopy, Define.ECloudSaveLoadPanelState confirm, string what)
    {
        if (_busy) return;
        _busy = true;
        HideError();
        try
        {
            DateTime date;
            try
            {
                date = await Managers.FirebaseManager.GetSaveDataCreateTimeAsync().OnMainThread();
            }
            catch (Exception)
            {
                if (IsAlive(this)) ShowError(AccountTextIds.UI_CLOUD_READ_FAILED);
                return;
            }
            if (!IsAlive(this)) return;
            if (Util.IsDateTimeNullOrEmpty(date))
            {
                noCopy();
                return;
            }
            _saveDataCreateTime = date;
            PanelState = confirm;
        }
        catch (Exception e)
        {
            Log.Exception(e, what);
        }
        finally
        {
            _busy = false;
        }
    }

    // The save text as it stands now, written to the file first so that the two are the same.
    private static void Upload()
    {
        var game = Managers.Game;
        game.SaveNow();
        Managers.FirebaseManager.SaveDataToCloud(game.SaveDataStr);
    }

    public void OnClickSaveConfirmBtn() => Upload();

    public void OnClickLoadConfirmBtn() => Managers.FirebaseManager.LoadDataFromCloud();

    public void OnClickSaveInfoPanelCloseBtn() => PanelState = Define.ECloudSaveLoadPanelState.CloudLoggedIn;
    public void OnClickSaveCompleteInfoBtn() => PanelState = Define.ECloudSaveLoadPanelState.CloudLoggedIn;
    public void OnClickLoadInfoPanelCloseBtn() => PanelState = Define.ECloudSaveLoadPanelState.CloudLoggedIn;
    public void OnClickLoadFileNothingBtn() => PanelState = Define.ECloudSaveLoadPanelState.CloudLoggedIn;
    public void OnClickCloudErrorBtn() => HideError();

    // The downloaded save waits in the save file; quitting writes it first.
    public void OnClickLoadCompleteInfoBtn()
    {
        Managers.Game.SaveNow();
        Device.Current.Quit();
    }

    // The toast tells the copy happened only when the clipboard holds the id afterwards.
    public void OnClickIdCopyBtn()
    {
        string id = Managers.Game.UserId;
        if (string.IsNullOrEmpty(id)) return;
        bool copied;
        try
        {
            Device.Current.Clipboard = id;
            copied = Device.Current.Clipboard == id;
        }
        catch (Exception e)
        {
            Log.Warning("The user id could not be copied: " + e.Message);
            copied = false;
        }
        if (copied) Managers.UI.ShowAlertToastNoti(Define.EGameAlertNotiType.CopySuccessUserId);
    }

    #endregion
}

// Awaits a task and goes on on the main thread (the engine has no synchronisation context).
public static class MainThreadAwait
{
    public static MainThreadAwaitable<T> OnMainThread<T>(this Task<T> task) => new(task);

    public readonly struct MainThreadAwaitable<T>
    {
        private readonly Task<T> _task;
        public MainThreadAwaitable(Task<T> task) => _task = task;
        public Awaiter GetAwaiter() => new(_task);

        public readonly struct Awaiter : INotifyCompletion
        {
            private readonly Task<T> _task;
            public Awaiter(Task<T> task) => _task = task;
            public bool IsCompleted => _task.IsCompleted && MainThread.IsMainThread;
            public void OnCompleted(Action continuation) =>
                _task.ContinueWith(_ => MainThread.Post(continuation), TaskScheduler.Default);
            public T GetResult() => _task.GetAwaiter().GetResult();
        }
    }
}
