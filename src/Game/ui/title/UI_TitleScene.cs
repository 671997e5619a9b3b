#nullable enable

using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Host;
using Engine.Platform;
using Engine.Rendering;
using Engine.Routines;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Progression;
using Game.Vocabulary;

namespace Game.Ui.Title;

// The title screen: preloads every asset with a progress bar, fetches the published version,
// initialises the managers in a fixed order, offers the sign-in and update panels and finally the
// start prompt, whose tap loads the game scene.
public class UI_TitleScene : UI_Scene
{
    public enum GameObjects { UI_StartImageGroup, TitleLogoKo, TitleLogoEn }
    public enum Texts { TouchToStartText, ProgressValueText }
    public enum Sliders { LoadingProgressSlider }
    public enum Buttons { StartBtn }

    public const string PreLoadLabel = "PreLoad";
    public const string VersionTextName = "VersionText";

    private UI_GameUpdatePanel? _gameUpdatePanel;
    private UI_GameLoginPanel? _gameLoginPanel;
    private string _marketVersion = null!;
    private bool _versionCheckStarted;
    private Tween _blink = null!;

    public string MarketVersion => _marketVersion;
    public UI_GameLoginPanel? LoginPanel => _gameLoginPanel;
    public UI_GameUpdatePanel? UpdatePanel => _gameUpdatePanel;

    // Ready: the start prompt takes taps.
    public bool IsReady { get; private set; }
    // Start-up stopped on an error, shown on the screen.
    public string FailureMessage { get; private set; } = null!;

    public override bool Init()
    {
        if (!base.Init()) return false;

        BindObject(typeof(GameObjects));
        BindText(typeof(Texts));
        BindSlider(typeof(Sliders));
        BindButton(typeof(Buttons));

        // The search includes inactive objects, because a panel may already be switched off in the
        // scene. Each panel is initialised here and then hidden, so that ShowPanel and SetInfo
        // later find its controls bound.
        _gameUpdatePanel = SceneObject.GetComponentInChildren<UI_GameUpdatePanel>(includeInactive: true);
        if (_gameUpdatePanel != null)
        {
            _gameUpdatePanel.Init();
            _gameUpdatePanel.SceneObject.SetActive(false);
        }
        _gameLoginPanel = SceneObject.GetComponentInChildren<UI_GameLoginPanel>(includeInactive: true);
        if (_gameLoginPanel != null)
        {
            _gameLoginPanel.Init();
            _gameLoginPanel.SceneObject.SetActive(false);
        }

        GetObject((int)GameObjects.UI_StartImageGroup)?.SetActive(true);
        SetText(Texts.TouchToStartText, "Loading...");
        SetText(Texts.ProgressValueText, "0%");
        var version = Util.FindChild<Text>(SceneObject, VersionTextName, true);
        if (version != null) version.Value = "v" + AppVersion.Text;

        InitTitleAdjustScale();
        InitTitleLogo();
        StartLoadAssets();

        var game = Managers.Game;
        if (game != null)
        {
            // Paired with the removal in OnDestroy; without that, Managers.Game would keep calling
            // a destroyed title screen.
            game.OnCloudLoginEvent += HandlerCloudLoginEvent;
        }
        return true;
    }

    public override void OnDestroy()
    {
        var game = Managers.Game;
        if (game != null) game.OnCloudLoginEvent -= HandlerCloudLoginEvent;
        // The blink loops without end, so it has to be killed here or it would go on writing to
        // the prompt's text.
        _blink?.Kill();
    }

    private void SetText(Texts which, string value)
    {
        var text = GetText((int)which);
        if (text != null) text.Value = value;
    }

    // Scales the start image group by 0.5 / (width / height): it is drawn for a 1:2 screen. The shape
    // is the game area's (the window is letterboxed to it), so a wide window does not shrink the art.
    public void InitTitleAdjustScale()
    {
        var group = GetObject((int)GameObjects.UI_StartImageGroup);
        var area = Screen.GameArea;
        // The size test also keeps the division below from working with a zero width or height.
        if (group == null || area.Width <= 0 || area.Height <= 0) return;
        // An area of 500 by 1000 has the ratio 0.5 and gives a scale of 1; one of 600 by 1000 has
        // the ratio 0.6 and gives about 0.83, so the group gets smaller as the area gets wider.
        float s = 0.5f / (area.Width / area.Height);
        group.Transform.LocalScale = new Vector3(s, s, 1f);
        if (group.Transform is RectTransform rt) rt.AnchoredPosition = Vector2.Zero;
    }

    public void InitTitleLogo()
    {
        // Follows the device's language, not Managers.Game.Language, as the managers are not
        // initialised yet. Any language other than "ko" gets the English logo.
        bool korean = Device.Current.SystemLanguage == "ko";
        GetObject((int)GameObjects.TitleLogoKo)?.SetActive(korean);
        GetObject((int)GameObjects.TitleLogoEn)?.SetActive(!korean);
    }

    public void StartLoadAssets()
    {
        // The title's own pictures first, so that the loading screen is drawn with them; only their
        // atlases have to be on the GPU before the start prompt.
        var resources = Managers.Resource;
        if (resources.Catalogue != null)
        {
            foreach (var image in SceneObject.GetComponentsInChildren<CatalogueImage>(includeInactive: true))
            {
                var key = image.Key + ".sprite";
                if (resources.Catalogue.Contains(key) && !resources.IsCached(key))
                    resources.LoadAsync<Sprite>(key, sprite =>
                    {
                        if (sprite?.Texture != null) GameApp.UploadNow?.Invoke(sprite.Texture);
                    });
            }
        }
        // After a start-up failure nothing more is loaded; the title goes straight to showing it.
        if (GameApp.StartupFailure != null)
        {
            StartVersionCheck();
            return;
        }
        resources.LoadAllAsync<object>(PreLoadLabel, OnPreloadProgress, OnPreloadFinished);
    }

    private void OnPreloadProgress(string key, int count, int totalCount)
    {
        var slider = GetSlider((int)Sliders.LoadingProgressSlider);
        // The cast to float comes before the division, which would otherwise give 0 for every
        // count below the total. With 7 of 8 assets the ratio is 0.875, and the cast to int cuts
        // 87.5 down to "87%".
        float ratio = (float)count / totalCount;
        if (slider != null) slider.Value = ratio;
        SetText(Texts.ProgressValueText, string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(ratio * 100f)));
        // The last asset starts the next stage, so the label's finish callback has nothing to do
        // when there were assets.
        if (count == totalCount) StartVersionCheck();
    }

    // A label without assets never reports progress; the preload is still complete.
    private void OnPreloadFinished(int totalCount)
    {
        if (totalCount > 0) return;
        var slider = GetSlider((int)Sliders.LoadingProgressSlider);
        if (slider != null) slider.Value = 1f;
        SetText(Texts.ProgressValueText, "100%");
        StartVersionCheck();
    }

    private void StartVersionCheck()
    {
        // Both preload callbacks and the start-up failure path lead here; only the first call goes
        // on.
        if (_versionCheckStarted) return;
        _versionCheckStarted = true;
        StartRoutine(CheckUpdateVersionAndInit());
    }

    // Fetches the published version, then initialises the managers. An empty address skips the
    // request; a failed, empty or malformed answer is logged and start-up goes on without it.
    public IEnumerator CheckUpdateVersionAndInit()
    {
        if (GameApp.StartupFailure is { } failure)
        {
            ShowFailure(failure.step, failure.reason, null);
            yield break;
        }
        string url = Define.GOOGLE_MARKET_VERSION_URL;
        bool compare = false;
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Info("Version check skipped: no version file address is set.");
        }
        else
        {
            var request = VersionFileRequest.Get(url.Trim());
            yield return new WaitUntil(() => request.IsDone);
            // The server's words are outside text: escaped before they reach the log.
            if (request.Error != null)
                Log.Error("Version check failed: " + TextSafety.Escape(request.Error));
            else if (!VersionFileRequest.TryParse(request.Text!, out var version))
                Log.Error("Version check failed: the version file does not hold \"major.minor.patch\": \"" + Shorten(request.Text!) + "\"");
            else
            {
                _marketVersion = version!;
                compare = true;
            }
        }
        if (!InitDefaultManagers()) yield break;
        if (compare) ComapreVersion();
        if (GameApp.AutoStart) OnClickStartBtn();
    }

    private static string Shorten(string text) => TextSafety.Shorten(text, 40);

    // Initialises the managers in their fixed order, then makes the start prompt ready. An error in
    // any of them stops start-up with a message on the screen; false then.
    public bool InitDefaultManagers()
    {
        Managers.Data.LoadText ??= key => Managers.Resource.Load<string>(key);
        Managers.Locale.DataSource ??= () => Managers.Data;
        Managers.Locale.LanguageSource ??= () => Managers.Game.Language;
        Fonts.LanguageSource ??= () => LocaleManager.LanguageCode(Managers.Game?.Language ?? Define.ELocale.En);

        var steps = new (string name, Action init)[]
        {
            ("SoundManager", () => Managers.Sound.Init()),
            ("CoroutineManager", () => Managers.Coroutine.Init()),
            ("DataManager", () => Managers.Data.Init()),
            ("TimeManager", () => Managers.Time.Init()),
            ("TutorialManager", () => Managers.Tutorial.Init()),
            ("QuestManager", () => Managers.Quest.Init()),
            ("CostumeManager", () => Managers.Costume.Init()),
            ("NpcManager", () => Managers.Npc.Init()),
            ("GameManager", () => Managers.Game.Init()),
            ("LocaleManager", () => Managers.Locale.Init()),
            ("GachaManager", () => Managers.Gacha.Init()),
            ("AdManager", () => Managers.AD.Init()),
            ("FirebaseManager", () => Managers.FirebaseManager.Init()),
            ("sign-in check", CheckLogin),
        };
        foreach (var (name, init) in steps)
        {
            try
            {
                init();
            }
            catch (Exception e)
            {
                ShowFailure(name, e);
                return false;
            }
        }

        var slider = GetSlider((int)Sliders.LoadingProgressSlider);
        if (slider != null) slider.Value = 1f;
        string prompt;
        try
        {
            prompt = Managers.Locale.GetLocaleString(TextTempateIds.UI_TOUCH_TO_START);
        }
        catch (Exception e)
        {
            ShowFailure("LocaleManager", e);
            return false;
        }
        SetText(Texts.TouchToStartText, prompt);
        SetText(Texts.ProgressValueText, "Complete");
        var start = GetButton((int)Buttons.StartBtn);
        if (start != null) BindEvent(start.SceneObject, OnClickStartBtn);
        IsReady = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Start prompt ready {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:0.000} s after the process started."));
        Blink();
        // Loading left the decoded atlases and the start-up's scratch behind: one full collection (from
        // the next frame, once the put-off uploads are done) gives that memory back. It runs on the kept
        // managers: a tap before the uploads end leaves the title, and the street's frames finish them.
        Managers.Coroutine.StartCoroutineFunc(ReleaseLoadingMemory());
        return true;
    }

    private static IEnumerator ReleaseLoadingMemory()
    {
        yield return null;
        // Pictures whose upload was put off still hold their pixels until the host uploads them.
        yield return new WaitUntil(() => (GameApp.PicturesWaitingForUpload?.Invoke() ?? 0) == 0);
        // Aggressive also hands the emptied heap back to the system; a forced one kept it committed (~70 MB).
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var heap = GC.GetGCMemoryInfo();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Loading memory released: managed heap {heap.HeapSizeBytes / 1048576.0:0.0} MB, {heap.TotalCommittedBytes / 1048576.0:0.0} MB committed."));
    }

    /// <summary>
    /// A DataTableException is shown with its message alone; any other exception gets its type name
    /// in front, because its message may say little by itself.
    /// </summary>
    private void ShowFailure(string what, Exception e) =>
        ShowFailure(what, e is DataTableException ? e.Message : e.GetType().Name + ": " + e.Message, e);

    private void ShowFailure(string what, string reason, Exception? e)
    {
        FailureMessage = $"Start-up failed in {what}: {reason}";
        Log.Error(e != null ? FailureMessage + Environment.NewLine + e : FailureMessage);
        SetText(Texts.TouchToStartText, FailureMessage);
        SetText(Texts.ProgressValueText, "Failed");
    }

    private void Blink()
    {
        var text = GetText((int)Texts.TouchToStartText);
        if (text == null) return;
        // An earlier blink is killed first, so that two tweens do not write the same alpha.
        _blink?.Kill();
        // Moves only the alpha, from its present value to 0.25 in 0.8 s and back again, and leaves
        // the rest of the colour as it is.
        _blink = Tweens.To(() => text.Color.A, a => text.Color = text.Color.WithAlpha(a), 0.25f, 0.8f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(text);
    }

    public void OnClickStartBtn()
    {
        // Also guards the automatic start, which calls this method without a tap.
        if (!IsReady) return;
        Managers.Scene.LoadScene(Define.EScene.GameScene);
    }

    public void CheckLogin()
    {
        // A stored user id means that no sign-in is needed. Without a panel in the scene the check
        // is passed over and start-up goes on.
        if (!string.IsNullOrEmpty(Managers.Game.UserId) || _gameLoginPanel == null) return;
        ShowPanel(_gameLoginPanel, SortingOrderLayers.UI_GAME_LOGIN_POPUP);
        _gameLoginPanel.SetInfo();
    }

    // Shows the update panel when the app is older than the published version.
    public void ComapreVersion()
    {
        int app, market;
        // A missing version is read as empty text. If either text cannot be converted to a number,
        // the comparison is dropped with a warning and the player can still start the game.
        try
        {
            app = Util.GetVersionStrToInt(Device.Current.AppVersion ?? "");
            market = Util.GetVersionStrToInt(_marketVersion ?? "");
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Warning($"Version comparison skipped: \"{Device.Current.AppVersion}\" or \"{_marketVersion}\" is not a version: {e.Message}");
            return;
        }
        // Equal versions, or an app newer than the published one, show nothing.
        if (app >= market || _gameUpdatePanel == null) return;
        ShowPanel(_gameUpdatePanel, SortingOrderLayers.UI_GAME_UPDATE_POPUP);
        _gameUpdatePanel.SetInfo();
    }

    private static void ShowPanel(UI_Base panel, int order)
    {
        panel.SceneObject.SetActive(true);
        // Uses the panel's own Canvas if it has one and otherwise has Managers.UI set one up.
        // OverrideSorting lets the panel use the order given here instead of its parent canvas's
        // order.
        var canvas = panel.SceneObject.GetComponent<Canvas>() ?? Managers.UI.SetCanvas(panel.SceneObject, false);
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
    }

    public void HandlerCloudLoginEvent(Define.ECloudLoginState state)
    {
        if (_gameLoginPanel == null) return;
        // Failures keep the panel open with an alert, so the player can try again, and a completed
        // sign-in closes it. Other states are ignored here; the waiting alert for TryLogin is put
        // up by the panel's own buttons.
        switch (state)
        {
            case Define.ECloudLoginState.GPGSLoginFailed:
            case Define.ECloudLoginState.FirebaseLoginFailed:
            case Define.ECloudLoginState.FirebaseNotConnected:
            case Define.ECloudLoginState.AppleLoginFailed:
            case Define.ECloudLoginState.AnonymousLoginFailed:
                _gameLoginPanel.RefreshLoginAlert(state);
                break;
            case Define.ECloudLoginState.FirebaseLoggedIn:
            case Define.ECloudLoginState.AnonymousLoggedIn:
                _gameLoginPanel.SceneObject.SetActive(false);
                break;
        }
    }
}
