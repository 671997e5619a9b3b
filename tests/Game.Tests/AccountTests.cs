/*
 * Tests sign-in, cloud save, settings and the quit, review and developer popups through the game's
 * real views, with a local folder acting as the cloud. AccountTest carries the shared machinery:
 * StartTitle or StartToGame brings a run up and begins recording login states, ClickIn sends
 * pointer clicks, and Until steps frames until an asynchronous result shows. Restart ends the run
 * and prepares a new host, after which a start helper must be called again before the views are
 * used. The cloud folder and the scripted pointer outlive a restart, while the recorded states are
 * cleared. CloudStoreTests stands apart and calls the document store directly, without an engine.
 */
using System.Text.Json;
using Engine.Host;
using Engine.Inputs;
using Engine.Platform;
using Engine.SceneGraph;
using Engine.Sound;
using Engine.UI;
using Game.Framework;
using Game.Services;
using Game.Services.Local;
using Game.Ui.Hud;
using Game.Ui.Popups;
using Game.Ui.Title;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>
/// The real start-up with the local account and cloud stand-ins. A test can restart the game on
/// another data folder; every run shares one cloud folder, as two machines with a synced folder do.
/// </summary>
public abstract class AccountTest : HudTest
{
    /// <summary>
    /// A new name for each test instance, so one test cannot find the cloud copies of another.
    /// </summary>
    protected readonly string CloudFolder = Path.Combine(Path.GetTempPath(), "tss-cloud-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Data folders handed to Restart, kept so that Dispose can remove them.
    /// </summary>
    private readonly List<string> _extraFolders = new();
    /// <summary>
    /// Login states in order of arrival since the last Restart. It stays empty until Listen has
    /// run.
    /// </summary>
    protected readonly List<Define.ECloudLoginState> States = new();
    /// <summary>
    /// The host being stepped now. It begins as the base class's Host and Restart replaces it, so
    /// the helpers here must step this field and not Host.
    /// </summary>
    private HeadlessHost _run;

    /// <summary>
    /// Installs new settings, so simulated failures and page addresses set by one test do not reach
    /// the next.
    /// </summary>
    protected AccountTest()
    {
        _run = Host;
        GameSettings.Current = new GameSettings { CloudFolder = CloudFolder };
    }

    /// <summary>
    /// A test that wrote nothing to the cloud has no folder to delete. That raises
    /// DirectoryNotFoundException, which is an IOException and is therefore swallowed here.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        foreach (var folder in _extraFolders.Append(CloudFolder))
            try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    protected HeadlessHost Run => _run;
    /// <summary>
    /// Looked up anew on every access, so after a restart it gives the new run's view. Until's
    /// condition in StartTitle copes with it being null.
    /// </summary>
    protected UI_TitleScene Title => SceneObject.FindObjectOfType<UI_TitleScene>();

    /// <summary>
    /// Steps frames until the condition holds. The condition is tested first, so no frame runs if
    /// it is already true. A timeout returns false instead of throwing, so callers wrap the call in
    /// Assert.True. The limit is wall-clock time, not game time.
    /// </summary>
    protected bool Until(Func<bool> condition, double realSeconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            _run.Step();
            // Leaves thread-pool work some real time to finish between frames, which would
            // otherwise spin by quickly.
            Thread.Sleep(1);
        }
        return true;
    }

    // Steps a few frames with pauses, so that thread-pool work ends and its results come back.
    protected void Settle(int frames = 20)
    {
        // The default of 20 frames pauses for at least about 40 ms in all.
        for (int i = 0; i < frames; i++)
        {
            _run.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Call it once per start: a second subscription to the same game object would record every
    /// state twice.
    /// </summary>
    private void Listen()
    {
        Managers.Game.OnCloudLoginEvent += States.Add;
    }

    /// <summary>
    /// With AutoStart off the title waits for TapStart, which leaves time to use the login panel.
    /// Listening begins after the start has settled, so States holds what the test itself causes.
    /// </summary>
    protected UI_TitleScene StartTitle()
    {
        GameApp.AutoStart = false;
        GameApp.Start(Assets.Open());
        Assert.True(Until(() => Title is { IsReady: true }), "the title never got ready");
        Settle();
        Listen();
        return Title;
    }

    /// <summary>
    /// Goes straight to the game scene, past the title. As in StartTitle, recording begins once the
    /// start has settled.
    /// </summary>
    protected UI_GameScene StartToGame()
    {
        StartGame();
        Settle();
        Listen();
        return Hud;
    }

    /// <summary>
    /// Needs a title that is ready. It waits for both the scene name and the Hud, because the steps
    /// after it work on the game scene's views.
    /// </summary>
    protected void TapStart()
    {
        Title.OnClickStartBtn();
        Assert.True(Until(() => Scenes.ActiveScene.Name == "GameScene" && Hud != null));
        _run.Step();
        SkipTutorial();
    }

    // Quits the run (the save is written) and starts the title again, on the same data folder or another.
    protected void Restart(string dataFolder = null)
    {
        _run.Shutdown();
        if (dataFolder != null)
        {
            Directory.CreateDirectory(dataFolder);
            _extraFolders.Add(dataFolder);
        }
        // Read before the new host is built, because the folder has to be set again on
        // Device.Current afterwards.
        string folder = dataFolder ?? Device.Current.DataFolder;
        _run = new HeadlessHost();
        Device.Current.DataFolder = folder;
        // Connects the same scripted pointer to the new run. Without it, clicks queued by ClickIn
        // would not be consumed and its loop would not end.
        Input.Source = Pointer;
        // Drops the states of the old run, so a later wait cannot be satisfied by them.
        States.Clear();
    }

    /// <summary>
    /// Clicks the centre of the named child through the pointer, so the click takes the same route
    /// as a player's and needs the button to be reachable. The visibility check comes first because
    /// a click on a hidden button would fail later with a less clear message.
    /// </summary>
    protected void ClickIn(Component view, string name)
    {
        var o = Child(view, name);
        Assert.True(o.ActiveInHierarchy, name + " is not shown");
        // Brings the layout up to date, so the centre is right for a view that was opened or
        // changed just before.
        Canvas.ForceUpdateCanvases();
        var p = ((RectTransform)o.Transform).ScreenCenter;
        Pointer.Click(p);
        while (Pointer.PendingSteps > 0) _run.Step();
        _run.Step();
    }

    /// <summary>
    /// False also when the child itself is switched on but one of its parents is hidden.
    /// </summary>
    protected static bool Shown(Component view, string name) => Child(view, name).ActiveInHierarchy;

    /// <summary>
    /// Needs the game scene, since it goes through the Hud.
    /// </summary>
    protected UI_SettingPopup OpenSettings()
    {
        Hud.OnClickSettingBtn();
        var popup = Assert.IsType<UI_SettingPopup>(Managers.UI.TopPopup);
        Assert.Equal(SortingOrderLayers.UI_SETTING_POPUP, popup.UICanvas.SortingOrder);
        _run.RunFor(0.3f); // the opening animation
        return popup;
    }

    /// <summary>
    /// Opens the settings popup first and the cloud popup from it, so both are open and the cloud
    /// popup is on top.
    /// </summary>
    protected UI_CloudSaveLoadPopup OpenCloud()
    {
        ClickIn(OpenSettings(), "ServerLoginBtn");
        var popup = Assert.IsType<UI_CloudSaveLoadPopup>(Managers.UI.TopPopup);
        Assert.Equal(SortingOrderLayers.UI_CLOUD_SAVE_LOAD_POPUP, popup.UICanvas.SortingOrder);
        return popup;
    }

    /// <summary>
    /// Calls the manager directly instead of clicking. StartToGame or StartTitle must have run
    /// first: without the listener States stays empty and the wait runs out.
    /// </summary>
    protected void SignInWithProfile()
    {
        Managers.FirebaseManager.GPGSLogin();
        Assert.True(Until(() => States.Contains(Define.ECloudLoginState.FirebaseLoggedIn)), "the profile sign-in did not end");
        Assert.True(Managers.Game.IsCloudLogin);
    }

    /// <summary>
    /// Reads the account id from the profile file, so a test can compare it with the id the game
    /// took over. It throws if no profile file exists yet.
    /// </summary>
    protected string ProfileId()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(CloudFolder, LocalAccountProvider.ProfileFileName)));
        return doc.RootElement.GetProperty("accountId").GetString();
    }

    /// <summary>
    /// One JSON file per account, inside a folder named after the collection.
    /// </summary>
    protected string DocumentPath(string id) => Path.Combine(CloudFolder, FirebaseManager.COLLECTION, id + ".json");

    /// <summary>
    /// The save is stored as a string inside the document's own JSON. GetString undoes that
    /// escaping, so the result can be compared directly with the local save text.
    /// </summary>
    protected string CloudSaveText(string id)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(DocumentPath(id)));
        return doc.RootElement.GetProperty(FirebaseManager.FIELD_PLAYER_SAVE_DATA).GetString();
    }
}

public class SignInTests : AccountTest
{
    [Fact]
    public void A_guest_sign_in_hides_the_panel_and_it_stays_away_after_a_restart()
    {
        var title = StartTitle();
        var panel = title.LoginPanel;
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(Managers.Locale.GetLocaleString("UI_GAME_LOGIN_GUEST_CAUTION"), TextOf(panel, "GuestLoginCautionText"));

        ClickIn(panel, "GuestLoginBtn");
        Assert.True(Until(() => !panel.SceneObject.ActiveSelf), "the panel stayed");
        // Compares the whole list, so an extra state would fail as well as a missing one.
        Assert.Equal(new[] { Define.ECloudLoginState.AnonymousLoggedIn }, States);
        string id = Managers.Game.UserId;
        Assert.StartsWith(LocalAccountProvider.GuestPrefix, id);
        // The guest id has to be one that the document store accepts too.
        Assert.True(LocalDocumentStore.IsValidId(id));
        // A guest has a user id but does not count as a cloud login.
        Assert.False(Managers.Game.IsCloudLogin);

        TapStart();
        // Without an argument the data folder stays the same, so the id checked next must come
        // from what the first run saved.
        Restart();
        var again = StartTitle();
        Assert.Equal(id, Managers.Game.UserId);
        Assert.False(again.LoginPanel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The second and third columns simulate the outcome of the game service and of the cloud; an
    /// empty one lets that step succeed. A profile sign-in passes both in turn: with the cloud
    /// "Faulted" it sends GPGSLoggedIn and then FirebaseLoginFailed. A guest sign-in skips the game
    /// service and so sends a single state.
    /// </summary>
    [Theory]
    [InlineData("GoogleCloudLoginBtn", "", "", "GPGSLoggedIn,FirebaseLoggedIn", false, null)]
    [InlineData("GoogleCloudLoginBtn", "Canceled", "", "GPGSLoginFailed", true, "GPGS Login Failed")]
    [InlineData("GoogleCloudLoginBtn", "InternalError", "", "GPGSLoginFailed", true, "GPGS Login Failed")]
    [InlineData("GoogleCloudLoginBtn", "", "Faulted", "GPGSLoggedIn,FirebaseLoginFailed", true, "Firebase Login Failed")]
    [InlineData("GoogleCloudLoginBtn", "", "Canceled", "GPGSLoggedIn,FirebaseLoginFailed", true, "Firebase Login Failed")]
    [InlineData("GuestLoginBtn", "", "Faulted", "AnonymousLoginFailed", true, "Annoymous Login Failed")]
    [InlineData("GuestLoginBtn", "", "Canceled", "AnonymousLoginFailed", true, "Annoymous Login Failed")]
    public void Each_sign_in_outcome_sends_its_states(string button, string gameService, string cloud, string expected,
        bool panelStays, string alert)
    {
        GameSettings.Current.SimulatedGameServiceSignIn = gameService;
        GameSettings.Current.SimulatedCloudSignIn = cloud;
        Allowed.Add("sign-in");
        var panel = StartTitle().LoginPanel;

        ClickIn(panel, button);
        var want = expected.Split(',').Select(Enum.Parse<Define.ECloudLoginState>).ToArray();
        Assert.True(Until(() => States.Count >= want.Length), "the sign-in did not end");
        // The wait ends as soon as enough states have arrived. These extra frames give a surplus
        // state time to show up and break the comparison below.
        Settle();
        Assert.Equal(want, States);
        Assert.Equal(panelStays, panel.SceneObject.ActiveSelf);
        // The user id is empty exactly when the panel stays. This covers the case where the game
        // service succeeded but the cloud did not.
        Assert.Equal(panelStays, string.IsNullOrEmpty(Managers.Game.UserId));
        if (alert != null) Assert.Equal(alert, TextOf(panel, "LoginAlertText"));
        if (!panelStays)
        {
            Assert.Equal(ProfileId(), Managers.Game.UserId);
            Assert.True(Managers.Game.IsCloudLogin);
        }
    }

    [Fact]
    public void A_new_alert_is_not_hidden_by_the_fade_of_the_one_before_and_the_hidden_button_sends_nothing()
    {
        GameSettings.Current.SimulatedGameServiceSignIn = "Canceled";
        Allowed.Add("sign-in");
        var panel = StartTitle().LoginPanel;
        var alert = Child(panel, "LoginAlertObj");

        // Called directly, because ClickIn refuses a button that is not shown.
        panel.OnClickAppleCloudLoginBtn();
        Settle();
        Assert.Empty(States);
        Assert.False(alert.ActiveSelf);

        ClickIn(panel, "GoogleCloudLoginBtn");
        Assert.True(Until(() => States.Contains(Define.ECloudLoginState.GPGSLoginFailed)));
        // The second alert comes 1.5 game seconds after the first and is checked 3 seconds later.
        // That is 4.5 seconds after the first, so a leftover fade has had time to hide it.
        Run.RunFor(1.5f);
        // Changed while the game runs, and still used by the next sign-in.
        GameSettings.Current.SimulatedCloudSignIn = "Faulted";
        ClickIn(panel, "GuestLoginBtn");
        Assert.True(Until(() => States.Contains(Define.ECloudLoginState.AnonymousLoginFailed)));
        Run.RunFor(3f);
        Assert.True(alert.ActiveSelf);
        Assert.Equal("Annoymous Login Failed", TextOf(panel, "LoginAlertText"));
    }

    /// <summary>
    /// Covers both branches of the update button. Without an address the panel hides and the game
    /// goes on; with one the page opens and a quit is requested.
    /// </summary>
    [Fact]
    public void Without_a_store_address_the_update_panel_steps_aside_instead_of_quitting()
    {
        var title = StartTitle();
        title.UpdatePanel.SceneObject.SetActive(true);
        Allowed.Add("store page");
        title.UpdatePanel.OnClickUpdateBtn();
        Assert.False(Run.QuitRequested);
        Assert.False(title.UpdatePanel.SceneObject.ActiveSelf);

        GameSettings.Current.PlayStoreUrl = "https://example.com/store";
        // The first click hid the panel, so it has to be shown again for the second case.
        title.UpdatePanel.SceneObject.SetActive(true);
        title.UpdatePanel.OnClickUpdateBtn();
        Assert.Equal("https://example.com/store", Device.Current.OpenedUrls.Last());
        Assert.True(Run.QuitRequested);
    }
}

public class CloudSaveTests : AccountTest
{
    /// <summary>
    /// Follows one account through several runs. The first uploads 4321 coins, changes the local
    /// value to 5 and downloads; a restart then applies the download. After that a new data folder
    /// plays the second machine and does the same download.
    /// </summary>
    [Fact]
    public void Upload_then_download_round_trips_the_save_and_applies_only_at_the_next_start_on_another_machine()
    {
        StartToGame();
        SignInWithProfile();
        string id = Managers.Game.UserId;
        // A value that is easy to recognise and marks the uploaded save from here on.
        Managers.Game.Coin = 4321;
        var popup = OpenCloud();
        Assert.True(Shown(popup, "CloudSaveLoadPanel"));
        Assert.False(Shown(popup, "CloudLoginPanel"));
        Assert.Equal("USER ID : " + id, TextOf(popup, "IdText"));

        // No copy yet: written at once, no question asked.
        ClickIn(popup, "CloudSaveBtn");
        Assert.True(Until(() => popup.PanelState == Define.ECloudSaveLoadPanelState.CloudSaveComplete));
        Assert.True(Shown(popup, "SaveCompleteInfoPanelObj"));
        string uploaded = CloudSaveText(id);
        // Local file, cloud copy and the save text in memory must all agree after an upload.
        Assert.Equal(File.ReadAllText(Path.Combine(Device.Current.DataFolder, Define.FILE_NAME)), uploaded);
        Assert.Equal(Managers.Game.SaveDataStr, uploaded);
        ClickIn(popup, "SaveCompleteInfoBtn");

        // A copy exists now: save asks first, with its date.
        ClickIn(popup, "CloudSaveBtn");
        Assert.True(Until(() => popup.PanelState == Define.ECloudSaveLoadPanelState.CloudSaveAlert));
        Assert.Contains(Device.Current.DefaultDateTimeText(popup.SaveDataCreateTime), TextOf(popup, "SaveDateInfoText"));
        // The local date shown is the last write time of the save file.
        Assert.Equal(string.Format(Managers.Locale.GetLocaleString(AccountTextIds.UI_CLOUD_LOCAL_DATE),
            Device.Current.DefaultDateTimeText(File.GetLastWriteTime(Managers.Game.Path))), TextOf(popup, "SaveLocalDateText"));
        ClickIn(popup, "SaveInfoPanelCloseBtn");
        // Closing the question without confirming must leave the cloud copy as it was.
        Assert.Equal(uploaded, CloudSaveText(id));

        // Makes the local state differ from the copy, so 5 or 4321 later tells which of the two is
        // in use.
        Managers.Game.Coin = 5;
        ClickIn(popup, "CloudLoadBtn");
        Assert.True(Until(() => popup.PanelState == Define.ECloudSaveLoadPanelState.CloudLoadAlert));
        ClickIn(popup, "LoadConfirmBtn");
        Assert.True(Until(() => States.Contains(Define.ECloudLoginState.FirebaseLoadSuccessed)));
        // The download signs in again; that late notice leaves the restart panel up.
        Assert.True(Until(() => States.Count(s => s == Define.ECloudLoginState.FirebaseLoggedIn) == 2));
        Settle();
        Assert.Equal(Define.ECloudSaveLoadPanelState.CloudLoadComplete, popup.PanelState);
        Assert.True(Shown(popup, "LoadCompleteInfoPanelObj"));
        // The download is parked in LoadData while the running game keeps its own 5 coins. It
        // takes effect at the next start.
        Assert.Equal(uploaded, Managers.Game.LoadData);
        Assert.Equal(5, Managers.Game.Coin);

        ClickIn(popup, "LoadCompleteInfoBtn");
        Assert.True(Run.QuitRequested);
        Restart();
        StartTitle();
        Assert.Equal(4321, Managers.Game.Coin);
        // Emptied once applied, so a later start does not apply the same download again. Null and
        // empty count as the same here.
        Assert.Equal("", Managers.Game.LoadData ?? "");

        // A second machine: its own data folder, the same cloud folder, the same account.
        Restart(Path.Combine(Path.GetTempPath(), "tss-second-" + Guid.NewGuid().ToString("N")));
        var second = StartTitle();
        // The new data folder holds no user id, so the login panel appears again.
        Assert.True(second.LoginPanel.SceneObject.ActiveSelf);
        ClickIn(second.LoginPanel, "GoogleCloudLoginBtn");
        Assert.True(Until(() => States.Contains(Define.ECloudLoginState.FirebaseLoggedIn)));
        Assert.Equal(id, Managers.Game.UserId);
        TapStart();
        // Signing in alone brings no save over; the download must be asked for.
        Assert.NotEqual(4321, Managers.Game.Coin);
        var cloud = OpenCloud();
        ClickIn(cloud, "CloudLoadBtn");
        Assert.True(Until(() => cloud.PanelState == Define.ECloudSaveLoadPanelState.CloudLoadAlert));
        ClickIn(cloud, "LoadConfirmBtn");
        Assert.True(Until(() => cloud.PanelState == Define.ECloudSaveLoadPanelState.CloudLoadComplete));
        // Keeps the current data folder, which by now is the second machine's.
        Restart();
        StartTitle();
        Assert.Equal(4321, Managers.Game.Coin);
        Assert.Equal(id, Managers.Game.UserId);
    }

    /// <summary>
    /// Separates a missing copy from an unreadable one. "none" must report that there is nothing to
    /// load, while the other cases must show an error and leave the file alone.
    /// </summary>
    [Theory]
    [InlineData("none")]
    [InlineData("not json")]
    [InlineData("array")]
    [InlineData("no date")]
    [InlineData("oversized")]
    public void A_missing_copy_says_nothing_to_load_and_a_bad_one_says_it_failed_without_uploading(string copy)
    {
        StartToGame();
        SignInWithProfile();
        string id = Managers.Game.UserId;
        string path = DocumentPath(id);
        // Made for "none" as well, so that case is a missing file inside an existing folder.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // In order: JSON cut off after the key, valid JSON whose root is not an object, a document
        // without its creation date, and one that is too large. The last holds MaxDocumentBytes
        // characters of text plus 24 for the JSON around it, so the file is 24 bytes over the
        // limit. The default, null, writes no file.
        string content = copy switch
        {
            "not json" => "{ \"playerSaveData\": ",
            "array" => "[1, 2]",
            "no date" => "{ \"playerSaveData\": \"{}\" }",
            "oversized" => "{ \"playerSaveData\": \"" + new string('x', (int)LocalDocumentStore.MaxDocumentBytes) + "\" }",
            _ => null,
        };
        if (content != null) File.WriteAllText(path, content);
        Allowed.Add("cloud");

        var popup = OpenCloud();
        ClickIn(popup, "CloudLoadBtn");
        if (copy == "none")
        {
            Assert.True(Until(() => popup.PanelState == Define.ECloudSaveLoadPanelState.CloudLoadFileNothing));
            Assert.True(Shown(popup, "LoadFileNothingPanelObj"));
            Assert.False(popup.IsErrorShown);
            return;
        }
        Assert.True(Until(() => popup.IsErrorShown), "no failure was told");
        Assert.NotEqual(Define.ECloudSaveLoadPanelState.CloudLoadFileNothing, popup.PanelState);
        Assert.False(Shown(popup, "LoadFileNothingPanelObj"));
        Assert.Equal(Managers.Locale.GetLocaleString(AccountTextIds.UI_CLOUD_READ_FAILED), TextOf(popup, "CloudErrorText"));
        // Dismisses the first error, so the one awaited after the save click must be new.
        ClickIn(popup, "CloudErrorBtn");

        ClickIn(popup, "CloudSaveBtn");
        Assert.True(Until(() => popup.IsErrorShown));
        Settle();
        // Saving over an unreadable copy must fail too, because it would destroy data that nobody
        // was asked about. The file is compared next to show it is untouched.
        Assert.DoesNotContain(Define.ECloudLoginState.FirebaseSaveSuccessed, States);
        Assert.Equal(content, File.ReadAllText(path));
        Assert.Equal("", Managers.Game.LoadData ?? "");
    }

    [Fact]
    public void A_guest_is_offered_the_sign_in_and_cannot_save_to_the_cloud()
    {
        StartToGame();
        Managers.FirebaseManager.AnonymousLogin();
        Assert.True(Until(() => States.Contains(Define.ECloudLoginState.AnonymousLoggedIn)));
        var popup = OpenCloud();
        Assert.Equal(Define.ECloudSaveLoadPanelState.GuestLoggedIn, popup.PanelState);
        Assert.True(Shown(popup, "CloudLoginPanel"));
        Assert.False(Shown(popup, "CloudSaveLoadPanel"));
        Assert.True(Shown(popup, "GoogleCloudLoginBtn"));
        Assert.False(Shown(popup, "AppleCloudLoginBtn"));

        // Calls the manager past the popup, which hides these actions from a guest. No frame runs
        // before the states are compared, so both calls must answer at once.
        Managers.FirebaseManager.SaveDataToCloud(Managers.Game.SaveDataStr);
        Managers.FirebaseManager.LoadDataFromCloud();
        Assert.Equal(new[] { Define.ECloudLoginState.AnonymousLoggedIn, Define.ECloudLoginState.FirebaseNotConnected,
            Define.ECloudLoginState.FirebaseNotConnected }, States);
        // Even the collection folder is missing, which shows that nothing was written.
        Assert.False(Directory.Exists(Path.Combine(CloudFolder, FirebaseManager.COLLECTION)));

        Assert.True(popup.IsErrorShown);
        ClickIn(popup, "CloudErrorBtn");

        // Signing in from the popup turns the guest into the profile's account.
        string guest = Managers.Game.UserId;
        // Afterwards the user id is the profile's and the guest id is no longer in use.
        ClickIn(popup, "GoogleCloudLoginBtn");
        Assert.True(Until(() => popup.PanelState == Define.ECloudSaveLoadPanelState.CloudLoggedIn));
        Assert.False(Shown(popup, "LoginAlertObj"));
        Assert.NotEqual(guest, Managers.Game.UserId);
        Assert.Equal(ProfileId(), Managers.Game.UserId);
    }

    /// <summary>
    /// The simulated failure leaves the game without a user id, and the second half relies on that
    /// to test the copy button with nothing to copy.
    /// </summary>
    [Fact]
    public void A_failed_sign_in_from_the_popup_takes_the_waiting_alert_down_and_the_copy_toast_needs_a_copy()
    {
        GameSettings.Current.SimulatedCloudSignIn = "Faulted";
        Allowed.Add("sign-in");
        StartToGame();
        var popup = OpenCloud();
        ClickIn(popup, "GoogleCloudLoginBtn");
        Assert.True(Until(() => States.Contains(Define.ECloudLoginState.FirebaseLoginFailed)));
        Settle();
        Assert.False(Shown(popup, "LoginAlertObj"));
        Assert.True(popup.IsErrorShown);
        ClickIn(popup, "CloudErrorBtn");
        Assert.False(popup.IsErrorShown);

        // No id, nothing copied, no toast.
        var toasts = SceneObject.FindObjectsOfType<UI_AlertNotiPanel>(true).Count(p => !p.IsDestroyed);
        ClickIn(popup, "IdCopyBtn");
        // Counts inactive panels but leaves out destroyed ones, and compares with the earlier
        // count because some panels may exist already.
        Assert.Equal(toasts, SceneObject.FindObjectsOfType<UI_AlertNotiPanel>(true).Count(p => !p.IsDestroyed));

        // Set by hand, so the copy button has an id without a successful sign-in.
        Managers.Game.UserId = "g0123456789abcdef0123456789abcdef";
        ClickIn(popup, "IdCopyBtn");
        Assert.Equal("g0123456789abcdef0123456789abcdef", Device.Current.Clipboard);
        Assert.True(SceneObject.FindObjectsOfType<UI_AlertNotiPanel>(true).Count(p => !p.IsDestroyed) > toasts);
    }
}

public class CloudStoreTests : IDisposable
{
    /// <summary>
    /// Not created here: the store makes it on the first write.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tss-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The account the store regards as signed in. Tests may change it before they use the store.
    /// </summary>
    private string _user = "p0123456789abcdef0123456789abcdef";

    /// <summary>
    /// The folder is missing when every write was refused, and the resulting
    /// DirectoryNotFoundException is an IOException.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Passes the user as a delegate, so the store asks for the current _user instead of keeping
    /// the value from its creation.
    /// </summary>
    private LocalDocumentStore Store() => new(_folder, () => _user);

    /// <summary>
    /// The time is fixed, so the value read back can be compared exactly.
    /// </summary>
    private static Dictionary<string, object> Fields(string text) => new()
    {
        [FirebaseManager.FIELD_CREATE_DATE] = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc),
        [FirebaseManager.FIELD_PLAYER_SAVE_DATA] = text,
    };

    [Theory]
    [InlineData("../p0123456789abcdef0123456789abcdef")]
    [InlineData("p0123456789abcdef/../../escape")]
    [InlineData("C:\\temp\\p0123456789abcdef")]
    [InlineData("short")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("p0123456789abcdef0123456789abcdef.json")]
    public void An_id_that_is_not_a_plain_account_id_never_becomes_a_path(string id)
    {
        // Makes the bad id the signed-in one as well. The refusal must then come from the shape of
        // the id and not from a mismatch between accounts.
        _user = id;
        var store = Store();
        // GetResult rethrows the original exception instead of an AggregateException, so the exact
        // type can be checked.
        Assert.IsType<ArgumentException>(Record.Exception(() => store.SetDocumentAsync("PlayerData", id, Fields("x")).GetAwaiter().GetResult()));
        Assert.IsType<ArgumentException>(Record.Exception(() => store.GetDocumentAsync("PlayerData", id).GetAwaiter().GetResult()));
        // Passes if the folder was not created at all or is empty.
        Assert.False(Directory.Exists(_folder) && Directory.EnumerateFileSystemEntries(_folder, "*", SearchOption.AllDirectories).Any());
    }

    [Fact]
    public async Task Only_the_signed_in_account_document_is_used_and_a_write_is_whole_or_nothing()
    {
        var store = Store();
        // Holds quotes, backslashes and a non-ASCII letter, which a faulty escape or encoding
        // would change.
        string text = "{\"Coin\":1,\"Name\":\"é \\\" \\n\"}";
        await store.SetDocumentAsync("PlayerData", _user, Fields(text));
        var doc = await store.GetDocumentAsync("PlayerData", _user);
        Assert.Equal(text, doc.GetString(FirebaseManager.FIELD_PLAYER_SAVE_DATA));
        Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc), doc.GetTimestamp(FirebaseManager.FIELD_CREATE_DATE));
        // A single file means that the write left no temporary file beside the document.
        Assert.Single(Directory.GetFiles(Path.Combine(_folder, "PlayerData")));

        // Well formed but not signed in, so it passes the shape check and must be refused with the
        // other exception type.
        string other = "g0123456789abcdef0123456789abcdef";
        Assert.IsType<UnauthorizedAccessException>(await Record.ExceptionAsync(() => store.GetDocumentAsync("PlayerData", other)));
        Assert.IsType<UnauthorizedAccessException>(await Record.ExceptionAsync(() => store.SetDocumentAsync("PlayerData", other, Fields("x"))));
        // Another account signed in on this machine has no copy of its own yet.
        Assert.Null(await new LocalDocumentStore(_folder, () => other).GetDocumentAsync("PlayerData", other));
    }
}

public class SettingPopupTests : AccountTest
{
    /// <summary>
    /// Records what is played, so tests can check sounds without an audio device.
    /// </summary>
    private readonly RecordingAudioBackend _audio = new();

    /// <summary>
    /// Sets up the sound before the start, so sounds from the start-up also go to the recorder.
    /// Each clip carries its key as its name, which lets Playing be compared with the SoundName
    /// values.
    /// </summary>
    private UI_SettingPopup Open()
    {
        Audio.Backend = _audio;
        Managers.Sound.ClipSource = key => new SoundClip(key, 1f);
        StartToGame();
        return OpenSettings();
    }

    /// <summary>
    /// A lazy query, so every check sees the voices as they are at that moment.
    /// </summary>
    private IEnumerable<string> Playing => _audio.Voices.Where(v => !v.Stopped).Select(v => v.Clip);

    /// <summary>
    /// Steps one frame first, to let a pending save reach the disk before the file is read.
    /// </summary>
    private string SavedText
    {
        get
        {
            Run.Step();
            return File.ReadAllText(Path.Combine(Device.Current.DataFolder, Define.FILE_NAME));
        }
    }

    /// <summary>
    /// Each setting has a pair of buttons for on and a pair for off. With music on, BgmOnActiveBtn
    /// and BgmOffUnActiveBtn are shown, and clicking the UnActive one switches the setting and
    /// swaps both.
    /// </summary>
    [Fact]
    public void Each_toggle_saves_and_takes_effect()
    {
        var popup = Open();
        Managers.Sound.PlayBgm();
        Assert.Contains(SoundName.MAIN_BGM, Playing);
        Assert.True(Shown(popup, "BgmOnActiveBtn"));
        Assert.True(Shown(popup, "BgmOffUnActiveBtn"));
        Assert.False(Shown(popup, "BgmOnUnActiveBtn"));

        ClickIn(popup, "BgmOffUnActiveBtn");
        Assert.False(Managers.Game.IsBgmOn);
        Assert.DoesNotContain(SoundName.MAIN_BGM, Playing);
        Assert.True(Shown(popup, "BgmOffActiveBtn"));
        Assert.True(Shown(popup, "BgmOnUnActiveBtn"));
        Assert.Contains("\"IsBgmOn\":false", SavedText);
        // A request to play while music is off must stay silent. Switching it on afterwards starts
        // the music with no further call.
        Managers.Sound.PlayBgm();
        Assert.DoesNotContain(SoundName.MAIN_BGM, Playing);
        ClickIn(popup, "BgmOnUnActiveBtn");
        Assert.Contains(SoundName.MAIN_BGM, Playing);

        ClickIn(popup, "SfxOffUnActiveBtn");
        Assert.False(Managers.Game.IsSfxOn);
        // With effects off, a request must not even reach the backend, so its log may not grow.
        int played = _audio.Log.Count;
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        Assert.Equal(played, _audio.Log.Count);
        Assert.Contains("\"IsSfxOn\":false", SavedText);
        ClickIn(popup, "SfxOnUnActiveBtn");
        Assert.True(Managers.Game.IsSfxOn);

        ClickIn(popup, "LowQualityOnUnActiveBtn");
        Assert.True(Managers.Game.IsLowQualityOn);
        // Low quality lowers the frame target from 60 to 30, and switching it off restores 60.
        Assert.Equal(30, Device.Current.TargetFrameRate);
        Assert.True(Shown(popup, "LowQualityOnActiveBtn"));
        Assert.Contains("\"IsLowQualityOn\":true", SavedText);
        ClickIn(popup, "LowQualityOffUnActiveBtn");
        Assert.Equal(60, Device.Current.TargetFrameRate);

        Assert.Equal("Ver " + Device.Current.AppVersion, TextOf(popup, "VersionText"));
        ClickIn(popup, "CloseBtn");
        Assert.False(Managers.UI.IsPopupOn);
    }

    [Fact]
    public void The_language_change_saves_sends_and_redraws_the_open_views_and_opening_sends_nothing()
    {
        var sent = new List<Define.ESettingType>();
        var popup = Open();
        Managers.Game.OnSettingBroadcastEvent += sent.Add;
        // Refilling the view sets the dropdown's value, which must not be taken for a choice by
        // the player.
        popup.SetInfo();
        Assert.Empty(sent);
        Assert.Equal((int)Managers.Game.Language, popup.LanguageDropdown.Value);
        Assert.Equal(UI_SettingPopup.LanguageOptions[(int)Managers.Game.Language], TextOf(popup, "Caption"));

        // Setting the property sends no notice either: the list checked after the click holds just
        // the dropdown's change.
        Managers.Game.Language = Define.ELocale.En;
        popup.SetInfo();
        Run.RunFor(0.3f);
        Assert.Equal("Settings", TextOf(popup, "SettingTitleText"));
        Assert.Equal("Music", TextOf(popup, "Title"));
        ClickIn(popup, "LanguageDropdown");
        Assert.True(popup.LanguageDropdown.IsExpanded);
        // The items follow the order of the enum, so the locale's number is also its index.
        var japanese = popup.LanguageDropdown.Items[(int)Define.ELocale.Jp];
        Assert.Equal("日本語", japanese.SceneObject.GetComponentInChildren<Text>().Value);
        // The list has just opened and needs its layout before the item's centre is read. The
        // click is sent by hand because the item comes from Items and not from a child name.
        Canvas.ForceUpdateCanvases();
        var p = ((RectTransform)japanese.Transform).ScreenCenter;
        Pointer.Click(p);
        while (Pointer.PendingSteps > 0) Run.Step();
        Run.Step();

        Assert.Equal(Define.ELocale.Jp, Managers.Game.Language);
        Assert.Equal(new[] { Define.ESettingType.ChangeLanguage }, sent);
        Assert.Equal("設定", TextOf(popup, "SettingTitleText"));
        Assert.Equal("BGM", TextOf(popup, "Title"));
        // The language is saved as its number, and Jp is 2.
        Assert.Contains("\"Language\":2", SavedText);
        // The quest text is compared only while that panel is shown.
        var quest = Hud.QuestInfo;
        if (quest.SceneObject.ActiveInHierarchy)
            Assert.Equal(Managers.Locale.GetLocaleString(Managers.Data.QuestDic[Managers.Game.ProgressingQuestTempateId].QuestTextId),
                TextOf(quest, "QuestDescriptionText"));

        // The language shown chosen again is still saved and sent; an index outside does not change it.
        popup.OnDropDownValueChanged((int)Define.ELocale.Jp);
        popup.OnDropDownValueChanged(9);
        Assert.Equal(Define.ELocale.Jp, Managers.Game.Language);
        // One notice from the click, one from choosing Jp again and one from index 9. An index
        // outside the options thus leaves the language alone but still sends.
        Assert.Equal(3, sent.Count);
    }

    [Fact]
    public void Page_buttons_show_only_with_an_address_and_open_only_web_pages()
    {
        GameSettings.Current.PrivacyUrl = "https://example.com/privacy";
        // An address makes the button appear whatever its scheme; the scheme is checked on the
        // click.
        GameSettings.Current.VideoPageUrl = "file:///etc/passwd";
        var popup = Open();
        Assert.True(Shown(popup, "PrivacyBtn"));
        Assert.True(Shown(popup, "YoutubeBgBtn"));
        Assert.False(Shown(popup, "InstagramBgBtn"));
        Assert.False(Shown(popup, "FirstRecommandBtn"));
        Assert.False(Shown(popup, "SecondRecommandBtn"));
        Assert.False(Shown(popup, "DeveloperBtn"));

        ClickIn(popup, "PrivacyBtn");
        Assert.Equal("https://example.com/privacy", Device.Current.OpenedUrls.Single());
        ClickIn(popup, "YoutubeBgBtn");
        // Still just the privacy page from before, so the file address was not opened.
        Assert.Single(Device.Current.OpenedUrls);
        Assert.True(LogLines.Contains("only http and https"));
    }
}

public class QuitAndDeveloperPopupTests : AccountTest
{
    [Fact]
    public void The_quit_popup_saves_before_quitting_and_its_close_keeps_playing()
    {
        var hud = StartToGame();
        hud.OnClickAndroidBackBtn();
        var quit = Assert.IsType<UI_GameQuitPopup>(Managers.UI.TopPopup);
        Assert.Equal(SortingOrderLayers.UI_QUIT_POPUP, quit.UICanvas.SortingOrder);
        Assert.Equal(Managers.Locale.GetLocaleString("UI_GAME_QUIT_DESC"), TextOf(quit, "DescText"));
        ClickIn(quit, "CloseBtn");
        Assert.False(Managers.UI.IsPopupOn);
        Assert.False(Run.QuitRequested);

        hud.OnClickAndroidBackBtn();
        // Changes the save after the popup is open, so there is something unsaved when the quit is
        // confirmed.
        Managers.Game.Coin = 98765;
        Assert.True(Managers.Game.IsSaveDirty);
        quit.OnClickConfirmBtn();
        Assert.True(Run.QuitRequested);
        Assert.False(Managers.Game.IsSaveDirty);
        // No frame has run since the confirm, so the save must have been written within that call
        // and not by a later step.
        Assert.Contains("\"Coin\":98765", File.ReadAllText(Path.Combine(Device.Current.DataFolder, Define.FILE_NAME)));
    }

    [Fact]
    public void The_review_popup_opens_the_review_page_and_both_buttons_close_it()
    {
        GameSettings.Current.PlayStoreReviewUrl = "https://example.com/review";
        var hud = StartToGame();
        hud.ShowGameReviewPopup();
        var review = Assert.IsType<UI_ReviewPopup>(Managers.UI.TopPopup);
        Assert.Equal(SortingOrderLayers.UI_GAME_REVIEW_POPUP, review.UICanvas.SortingOrder);
        ClickIn(review, "ReviewBtn");
        Assert.Equal("https://example.com/review", Device.Current.OpenedUrls.Single());
        Assert.False(Managers.UI.IsPopupOn);
        hud.ShowGameReviewPopup();
        // Uses the reference from the first opening, so this relies on the popup being shown again
        // as the same object.
        ClickIn(review, "NextBtn");
        Assert.False(Managers.UI.IsPopupOn);
        // The count is unchanged: NextBtn closes the popup without opening a page.
        Assert.Single(Device.Current.OpenedUrls);
    }

    [Fact]
    public void The_developer_popup_needs_the_setting_and_its_tutorial_clear_opens_every_menu()
    {
        GameSettings.Current.DeveloperMode = true;
        // Starts with the tutorial unfinished, so the menus are still locked and the clear has
        // something to open.
        StartGame(tutorial: true);
        Settle();
        // Switches off and closes the tutorial's popups, so the settings popup can be opened and
        // reached by clicks.
        Managers.Tutorial.IsShowTutorialPopup = false;
        Managers.Tutorial.IsShowFocusPopup = false;
        Managers.UI.CloseAllPopupUI();
        var settings = OpenSettings();
        Assert.True(Shown(settings, "DeveloperBtn"));
        ClickIn(settings, "DeveloperBtn");
        var cheat = Assert.IsType<UI_CheatPopup>(Managers.UI.TopPopup);
        // Checks the locked state first; otherwise the asserts after the clear could pass without
        // it doing anything.
        Assert.False(Managers.Game.IsStoreBtnOpened);
        ClickIn(cheat, "TutorialClearBtn");
        var game = Managers.Game;
        Assert.True(game.IsTutorialFinished);
        Assert.True(game.IsTutorialFirstStepFinished);
        Assert.True(game.IsStoreBtnOpened && game.IsCostumeBtnOpened && game.IsUpgradeBtnOpened && game.IsDevelopBtnOpened && game.IsMarketingBtnOpened);
        ClickIn(cheat, "CloseBtn");
        // Closing the developer popup uncovers the settings popup that was open beneath it.
        Assert.Same(settings, Managers.UI.TopPopup);

        GameSettings.Current.DeveloperMode = false;
        settings.SetInfo();
        Assert.False(Shown(settings, "DeveloperBtn"));
        // Calls the handler directly, since the button is hidden now. The handler must check the
        // setting itself and leave the settings popup on top.
        settings.OnClickDeveloperBtn();
        Assert.Same(settings, Managers.UI.TopPopup);
    }
}
