/*
 * Starts the game headlessly on a small fixture catalogue and checks what the title scene, the
 * managers and the log hold once start-up has succeeded or failed. Each test first sets up its
 * conditions, such as catalogue contents, version server, settings and upload hooks, and only then
 * calls GameApp.Start, so that start-up runs under them. An error a test expects is entered in
 * Allowed beforehand. RunToPrompt and AssertReady carry the successful path; tests of broken data
 * start the game themselves, because RunToPrompt asserts that there is no failure message. A
 * second class checks how StartupWarmUp tells precompiled assemblies from others.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.SceneGraph;
using Engine.UI;
using Engine.UI.Events;
using Game.Framework;
using Game.Framework.Scenes;
using Game.Framework.Ui;
using Game.Ui.Title;
using Game.Ui.Tutorial;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>A headless run from the title scene to the start prompt with a fixture catalogue.</summary>
public class StartupTests : GameTest
{
    // The log is English, like every line the game writes there.
    private const string VersionFailure = "Version check failed: ";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a table deleted or a sprite
    /// added here does not reach the next case.
    /// </summary>
    private readonly FixtureCatalogue _assets = new();

    public StartupTests()
    {
        // Only the background sprite is listed. The logo's is left out on purpose: the
        // empty-address test relies on the logo having no sprite.
        _assets.Template(nameof(UI_TitleScene)).Template(nameof(UI_TouchBlockLayer)).Sprite("UI_TitleBackground")
            .Template(nameof(UI_TutorialPopup)).Template(nameof(UI_FocusPopup));
    }

    public override void Dispose()
    {
        // The base class cleans up first, while the catalogue's assets still exist; the fixture
        // goes last.
        base.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// Looked up anew on each access, hidden objects included. It is null before the title exists
    /// and again once the game scene has replaced it, so waiting code matches it with a pattern
    /// before reading it.
    /// </summary>
    private UI_TitleScene Title => SceneObject.FindObjectOfType<UI_TitleScene>(true);

    /// <summary>
    /// The enum member's name doubles as the name of the scene object, so renaming one without the
    /// other makes First throw.
    /// </summary>
    private static string TextOf(UI_TitleScene title, UI_TitleScene.Texts which) =>
        Subtree(title.SceneObject).First(o => o.Name == which.ToString()).GetComponent<Text>().Value;

    /// <summary>
    /// Waits for readiness or failure, whichever comes first. A failed start-up then ends the wait
    /// early and Assert.Null prints its message, where waiting for IsReady alone would only report
    /// a time-out.
    /// </summary>
    private UI_TitleScene RunToPrompt()
    {
        GameApp.Start(_assets.Open());
        Assert.True(StepUntil(() => Title is { } t && (t.IsReady || t.FailureMessage != null)), "the title never got ready");
        var title = Title;
        Assert.Null(title.FailureMessage);
        return title;
    }

    /// <summary>
    /// The state every successful start must reach, whatever the version check did. The slider is
    /// the first one in the title's subtree, and 1 means a full bar. The NPC count is tied to the
    /// tables in use and is repeated in the game scene test, so a change of rows touches both.
    /// </summary>
    private static void AssertReady(UI_TitleScene title)
    {
        Assert.True(title.IsReady);
        Assert.Equal("Complete", TextOf(title, UI_TitleScene.Texts.ProgressValueText));
        Assert.Equal(Managers.Locale.GetLocaleString("UI_TOUCH_TO_START"), TextOf(title, UI_TitleScene.Texts.TouchToStartText));
        Assert.Equal(1f, Subtree(title.SceneObject).Select(o => o.GetComponent<Slider>()).First(s => s != null).Value);
        Assert.Equal(36, Managers.Data.NpcDic.Count);
    }

    /// <summary>
    /// Pairs a server mode with text the logged reason must contain. "1.2" has two version parts
    /// where three are wanted, an empty body has none, and 5000 nines exceed the 4096-byte limit by
    /// 904 bytes.
    /// </summary>
    public static TheoryData<string, string> FailingServers => new()
    {
        { "status:500", "HTTP/1.1 500" },
        { "hang", "Request timeout" },
        { "body:1.2", "major.minor.patch" },
        { "body:", "major.minor.patch" },
        { "body:" + new string('9', 5000), "larger than 4096 bytes" },
    };

    [Theory]
    [MemberData(nameof(FailingServers))]
    public void A_failed_version_request_is_logged_and_start_up_reaches_the_prompt(string mode, string reason)
    {
        using var server = new VersionServer(mode);
        // Only the hanging server waits for the time-out; a busy machine may answer the others slowly.
        if (mode == "hang") VersionFileRequest.Timeout = TimeSpan.FromMilliseconds(300);
        // Must be set before the game starts, since the address is needed for the request made
        // during start-up.
        GameSettings.Current = new GameSettings { GoogleMarketVersionUrl = server.Url };
        Allowed.Add(VersionFailure);

        var title = RunToPrompt();

        AssertReady(title);
        // Exactly one request: a failure is not followed by a second try.
        Assert.Equal(1, server.Requests);
        var failures = LogLines.Errors.Where(e => e.Message.StartsWith(VersionFailure, StringComparison.Ordinal)).ToList();
        Assert.Single(failures);
        Assert.Contains(reason, failures[0].Message);
        // Without a usable version there is nothing to compare, so the panel stays hidden and
        // MarketVersion stays null.
        Assert.False(title.UpdatePanel.SceneObject.ActiveSelf);
        Assert.Null(title.MarketVersion);
    }

    /// <summary>
    /// Escape sequences, a bell, a line break that would start a forged log line, and a
    /// right-to-left override. The last row carries its characters under "reason:" where the others
    /// use "body:".
    /// </summary>
    public static TheoryData<string> HostileServers => new()
    {
        "body:\u001b]0;owned\u0007\u001b[2J1.2.3",
        "body:1.2.3\r\n2026-01-01 00:00:00.000 [Error] forged line",
        "body:\u202e3.2.1",
        "reason:Bad\u001b[31mRed\u0007",
    };

    [Theory]
    [MemberData(nameof(HostileServers))]
    public void Control_characters_from_the_version_server_never_reach_the_log(string mode)
    {
        using var server = new VersionServer(mode);
        GameSettings.Current = new GameSettings { GoogleMarketVersionUrl = server.Url };
        Allowed.Add(VersionFailure);

        AssertReady(RunToPrompt());
        var failure = Assert.Single(LogLines.Errors, e => e.Message.StartsWith(VersionFailure, StringComparison.Ordinal));
        // char.IsControl covers escape, bell, CR and LF, but U+202E is a format character for
        // which it returns false, so it is compared separately.
        Assert.DoesNotContain(failure.Message, c => char.IsControl(c) || c == '\u202e');
        // Absence alone would also pass if the body were dropped from the message. For the body
        // modes one visible escape must therefore be present, for example a literal \n where
        // "1.2.3" was followed by a line break.
        if (mode.StartsWith("body:", StringComparison.Ordinal))
            Assert.True(failure.Message.Contains("\\u001B") || failure.Message.Contains("\\n") || failure.Message.Contains("\\u202E"), failure.Message);
    }

    [Theory]
    [InlineData("99.0.0", true)]
    [InlineData("0.0.1", false)]
    [InlineData(" 0.1.0\r\n", false)]
    public void A_newer_published_version_shows_the_update_panel_at_206(string published, bool shown)
    {
        // German uses the comma as decimal separator and the dot for grouping, so a version
        // comparison that depended on the culture would show up here.
        using var comma = new CultureScope("de-DE");
        using var server = new VersionServer("body:" + published);
        GameSettings.Current = new GameSettings { GoogleMarketVersionUrl = server.Url };
        // The installed version the rows are measured against: 99.0.0 is newer and shows the
        // panel, 0.0.1 is older, and " 0.1.0\r\n" is equal once trimmed, so both of these leave it
        // hidden.
        Device.Current.AppVersion = "0.1.0";

        var title = RunToPrompt();

        AssertReady(title);
        Assert.Equal(published.Trim(), title.MarketVersion);
        var panel = title.UpdatePanel.SceneObject;
        Assert.Equal(shown, panel.ActiveSelf);
        if (shown) Assert.Equal(SortingOrderLayers.UI_GAME_UPDATE_POPUP, panel.GetComponent<Canvas>().SortingOrder);
    }

    [Fact]
    public void An_empty_address_skips_the_request_and_a_missing_user_id_shows_the_sign_in_panel()
    {
        // The server offers a version that would open the update panel if it were asked, so the
        // hidden panel and the zero requests together prove the skip.
        using var server = new VersionServer("body:99.0.0");
        GameSettings.Current = new GameSettings { GoogleMarketVersionUrl = "" };

        var title = RunToPrompt();

        AssertReady(title);
        Assert.Equal(0, server.Requests);
        Assert.True(LogLines.Contains("Version check skipped"));
        Assert.False(title.UpdatePanel.SceneObject.ActiveSelf);
        // A sprite of the catalogue is drawn; a missing one leaves a plain coloured rectangle.
        var background = Subtree(title.SceneObject).First(o => o.Name == "TitleBackground").GetComponent<Image>();
        Assert.Equal("UI_TitleBackground", background.Sprite?.Name);
        var logo = Subtree(title.SceneObject).First(o => o.Name == "TitleLogoEn").GetComponent<Image>();
        Assert.Null(logo.Sprite);
        Assert.True(logo.Color.A > 0f);
        var login = title.LoginPanel.SceneObject;
        Assert.True(login.ActiveSelf);
        Assert.Equal(SortingOrderLayers.UI_GAME_LOGIN_POPUP, login.GetComponent<Canvas>().SortingOrder);
        Assert.Equal(Managers.Locale.GetLocaleString("UI_GAME_LOGIN_TITLE"),
            Subtree(login).First(o => o.Name == "LoginTitleText").GetComponent<Text>().Value);

        // The alert exists from the start but is inactive; the subtree search finds it all the
        // same.
        var alert = Subtree(login).First(o => o.Name == "LoginAlertObj");
        Assert.False(alert.ActiveSelf);
        Managers.Game.CloudBroadcastEvent(Define.ECloudLoginState.GPGSLoginFailed);
        Assert.True(alert.ActiveSelf);
        Assert.Equal("GPGS Login Failed", Subtree(alert).First(o => o.Name == "LoginAlertText").GetComponent<Text>().Value);
        // Just over three seconds, enough for the alert to hide itself while the sign-in panel
        // behind it stays open.
        Host.RunFor(3.1f);
        Assert.False(alert.ActiveSelf);
        Assert.True(login.ActiveSelf);

        Managers.Game.CloudBroadcastEvent(Define.ECloudLoginState.AnonymousLoggedIn);
        Assert.False(login.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_titles_own_pictures_are_uploaded_at_once_and_the_loading_memory_waits_for_the_rest(bool tapAtOnce)
    {
        // The street's picture lies in an atlas of its own that the title never draws.
        _assets.Sprite("Street_Shop", atlas: "atlas1");
        // A set, so repeated uploads of one texture count once. Comparing it with a single texture
        // below proves that the street's atlas was not among them.
        var uploaded = new HashSet<Engine.Rendering.Texture>();
        // Both locals are captured by the hook: the test changes waiting later to release the
        // game, and asked counts how often the game polls.
        int waiting = 1, asked = 0;
        GameApp.UploadNow = texture => uploaded.Add(texture);
        GameApp.PicturesWaitingForUpload = () =>
        {
            asked++;
            return waiting;
        };
        // Taken before start-up as the baseline for the generation 2 collection expected at the
        // end.
        int collections = GC.CollectionCount(2);

        var title = RunToPrompt();
        AssertReady(title);
        var background = Managers.Resource.Load<Engine.Rendering.Sprite>("UI_TitleBackground");
        var street = Managers.Resource.Load<Engine.Rendering.Sprite>("Street_Shop");
        Assert.NotNull(street);
        Assert.Equal(new[] { background.Texture }, uploaded);
        if (tapAtOnce)
        {
            // The prompt is tapped while pictures still wait: the title goes, the wait goes on.
            Click(270, 60);
            Assert.True(StepUntil(() => Scenes.ActiveScene.Name == "GameScene"));
            Assert.Null(SceneObject.FindObjectOfType<UI_TitleScene>(true));
        }

        // The full collection after the prompt waits while pictures still hold their pixels.
        int before = asked;
        Host.RunFor(0.5f);
        // More than one further poll in half a second shows that the wait is repeated and not a
        // single question.
        Assert.True(asked > before + 1);
        // From here the hook reports nothing left to upload. Two frames give the game time to ask
        // again and run the collection.
        waiting = 0;
        Host.Step();
        Host.Step();
        Assert.True(GC.CollectionCount(2) > collections);
        int after = asked;
        Host.RunFor(0.5f);
        // The polling must end with the wait, so the count stays the same over another half
        // second.
        Assert.Equal(after, asked);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_prompt_loads_the_game_scene_with_the_managers_kept(bool autostart)
    {
        GameApp.AutoStart = autostart;
        GameApp.Start(_assets.Open());
        // With autostart the title may be gone before a step sees it ready, so reaching the game
        // scene ends the wait as well.
        Assert.True(StepUntil(() => Title is { IsReady: true } || Scenes.ActiveScene.Name == "GameScene"));
        // These references are compared by identity after the scene change: managers that were
        // rebuilt with equal contents would fail the test.
        var data = Managers.Data;
        var root = SceneObject.Find("@Managers");
        if (!autostart)
        {
            Assert.Equal("TitleScene", Scenes.ActiveScene.Name);
            Click(270, 60); // below the sign-in panel, on the full-screen start button
        }
        Assert.True(StepUntil(() => Scenes.ActiveScene.Name == "GameScene"));
        Host.Step();

        Assert.Same(data, Managers.Data);
        Assert.Same(root, SceneObject.Find("@Managers"));
        Assert.Equal(36, Managers.Data.NpcDic.Count);
        Assert.Equal(Define.EScene.GameScene, SceneObject.FindObjectOfType<GameScene>().SceneType);
        Assert.Null(SceneObject.FindObjectOfType<UI_TitleScene>(true));
        Assert.Single(SceneObject.FindObjectsOfType<EventSystem>(true));

        var block = Managers.UI.TouchBlockLayer;
        Assert.NotNull(block);
        Assert.False(block.SceneObject.ActiveSelf);
        Assert.Equal(SortingOrderLayers.UI_TOUCH_BLOCK_LAYER, block.SceneObject.GetComponent<Canvas>().SortingOrder);
        // Steps whose features are not built yet leave warnings, not errors.
        Assert.Contains(LogLines.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Game scene: ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_catalogue_completes_the_preload_and_names_the_missing_table_on_screen()
    {
        // The templates named in the constructor belong to _assets, so this catalogue lacks them
        // along with the tables, and the title must still appear to show the message.
        using var empty = new FixtureCatalogue(withTables: false);
        Allowed.Add("Start-up failed in DataManager");
        GameApp.Start(empty.Open());
        Assert.True(StepUntil(() => Title is { } t && (t.IsReady || t.FailureMessage != null)));
        var title = Title;

        Assert.False(title.IsReady);
        Assert.Contains("Data table \"TutorialData\"", title.FailureMessage);
        Assert.Equal(title.FailureMessage, TextOf(title, UI_TitleScene.Texts.TouchToStartText));
        // The bar is full although start-up failed: the preload finishes, and the failure comes
        // from reading the data afterwards.
        Assert.Equal(1f, Subtree(title.SceneObject).Select(o => o.GetComponent<Slider>()).First(s => s != null).Value);
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("Start-up failed in DataManager"));
    }

    [Theory]
    [InlineData("QuestData", "{ not json")]
    [InlineData("NpcData", null)]
    public void A_broken_or_missing_table_stops_start_up_with_its_name(string table, string text)
    {
        // A null text stands for a missing file, any other text replaces the table's contents.
        // Either change must come before the catalogue is opened and the game started.
        if (text == null) _assets.Delete(table);
        else _assets.Overwrite(table, text);
        Allowed.Add("Start-up failed in DataManager");
        Allowed.Add("Failed to load asset \"" + table + "\"");

        GameApp.Start(_assets.Open());
        Assert.True(StepUntil(() => Title is { } t && (t.IsReady || t.FailureMessage != null)));

        Assert.Contains("\"" + table + "\"", Title.FailureMessage);
        Assert.Equal("Failed", TextOf(Title, UI_TitleScene.Texts.ProgressValueText));
        if (text == null) Assert.Contains(table, Managers.Resource.FailedKeys);
    }

    [Theory]
    [InlineData("{ \"version\": 1, \"assets\": [ {")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    public void A_damaged_catalogue_is_reported_as_itself_on_screen(string text)
    {
        // Open runs before the write, so the damaged text is what remains in the folder. The rows
        // are JSON cut short, an empty file, and valid JSON whose root is an array.
        _assets.Open();
        File.WriteAllText(Path.Combine(_assets.Folder, AssetCatalogue.ManifestFileName), text);
        Allowed.Add("Start-up failed in the asset catalogue");

        GameApp.Start(_assets.Folder, null);
        Assert.True(StepUntil(() => Title is { } t && (t.IsReady || t.FailureMessage != null)));

        Assert.StartsWith("Start-up failed in the asset catalogue: ", Title.FailureMessage);
        Assert.Contains("catalogue.json", Title.FailureMessage);
        // The message must name the cause. Blaming the first table would only describe a
        // consequence of the unreadable catalogue.
        Assert.DoesNotContain("TutorialData", Title.FailureMessage);
        Assert.Equal(Title.FailureMessage, TextOf(Title, UI_TitleScene.Texts.TouchToStartText));
        Assert.Single(LogLines.Errors);
    }

    [Fact]
    public void A_settings_error_is_shown_on_the_title_screen_and_logged_with_outside_text_escaped()
    {
        Allowed.Add("Start-up failed in settings");
        GameApp.Start(_assets.Open().RootFolder, null, "Settings file \"/tmp/\u001b[2Jx\" is not valid: oops");
        Assert.True(StepUntil(() => Title is { } t && (t.IsReady || t.FailureMessage != null)));

        Assert.Equal("Start-up failed in settings: Settings file \"/tmp/\\u001B[2Jx\" is not valid: oops", Title.FailureMessage);
        Assert.Equal(Title.FailureMessage, TextOf(Title, UI_TitleScene.Texts.TouchToStartText));
        Assert.False(Title.IsReady);
        Assert.Contains(LogLines.Errors, e => e.Message == Title.FailureMessage);
    }
}

public class StartupWarmUpTests
{
    [Fact]
    public void Code_compiled_ahead_is_told_from_code_the_runtime_compiles()
    {
        // The framework ships compiled ahead; the game's test build does not; no file at all is not.
        Assert.True(StartupWarmUp.IsCompiledAhead(typeof(object).Assembly));
        Assert.False(StartupWarmUp.IsCompiledAhead(typeof(StartupWarmUp).Assembly));
        // An assembly built in memory has no file to inspect, and the answer must be false and not
        // an exception.
        Assert.False(StartupWarmUp.IsCompiledAhead(System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(
            new System.Reflection.AssemblyName("in-memory"), System.Reflection.Emit.AssemblyBuilderAccess.Run)));
    }
}
