/*
 * Plants named pipes, links to a device, folders and oversized files where the game expects files
 * such as its save, lock, settings, session and cloud copy, then checks how the game's code
 * answers. The static using of OddFiles supplies the steps: Make or MakeIn creates the odd file,
 * Within runs the game call, and Words gives the text for that kind that the log line or the error
 * must contain. OddFileTests works directly on the stores in one folder, with one log capture,
 * both disposed after the test. CloudOddFileTests takes the same kinds through a started game and
 * its cloud popup.
 */
using Engine.Diagnostics;
using Engine.Platform;
using Game.Framework;
using Game.Logic;
using Game.Services.Local;
using Game.Ui.Popups;
using Game.Vocabulary;
using Tests.Shared;
using static Tests.Shared.OddFiles;

namespace Game.Tests;

// Every file the game reads may be a named pipe, a link to /dev/zero, a folder or a huge file in the
// data folder or the cloud folder: each reader refuses it, says so in the log, and goes on.
public class OddFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the folder and the log
    /// capture are not shared between cases and a count of warnings starts from nothing.
    /// </summary>
    private readonly OddFiles _files = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _files.Dispose();
    }

    public static IEnumerable<object[]> Kinds => Cases;

    /// <summary>
    /// Pairs each kind with the save itself, its ".bak" and its ".tmp", because the save read looks
    /// at these three names and has to survive an odd file under any one of them.
    /// </summary>
    public static IEnumerable<object[]> SaveFiles =>
        from kind in All
        from file in new[] { "", ".bak", ".tmp" }
        select new object[] { kind, file };

    /// <summary>
    /// A lazy query: each use goes through the log entries again, so a test can assert on it, act
    /// further, and assert on it once more with the new lines included.
    /// </summary>
    private IEnumerable<LogEntry> Warnings => _log.Entries.Where(e => e.Level == LogLevel.Warning);

    [Theory]
    [MemberData(nameof(SaveFiles))]
    public void A_save_that_is_not_a_file_is_set_aside_and_a_new_one_can_be_written(OddFiles.Kind kind, string file)
    {
        using var store = new SaveStore(_files.Folder);
        Assert.True(store.TryAcquireLock(out _));
        string path = Path.Combine(_files.Folder, Define.FILE_NAME + file);
        Make(kind, path, SaveStore.MaxFileBytes);

        // The callback stands in for the parser and returns no data. The assertions below
        // therefore rest on how the store treats the file, not on what any text in it would mean.
        var read = Within(() => store.Read(text => ((GameSaveData)null, "not parsed here")), "the save read");

        Assert.Null(read.Data);
        Assert.True(read.AnyFileFound);
        // Exactly one warning may name this file as unreadable, so a read that reports the same
        // file twice fails here as well.
        var line = Assert.Single(Warnings, w => w.Message.Contains(Path.GetFileName(path) + " could not be read", StringComparison.Ordinal));
        Assert.Contains(Words(kind), line.Message);
        // Kept aside, not lost; the save's own name is free for the new game.
        var kept = Assert.Single(Directory.GetFileSystemEntries(_files.Folder, Path.GetFileName(path) + ".corrupt-*"));
        // The kept entry still has its own kind, which shows that it was moved under the new name
        // rather than copied. A link to /dev/zero reports Device because KindOf looks through the
        // link, and the oversized file falls to the last arm as Regular.
        Assert.Equal(SafeFile.KindOf(kept), kind switch
        {
            OddFiles.Kind.NamedPipe => FileKind.NamedPipe,
            OddFiles.Kind.LinkToZero => FileKind.Device,
            OddFiles.Kind.Folder => FileKind.Folder,
            _ => FileKind.Regular,
        });
        // The write must succeed after the odd file was met, and reading the text back shows that
        // it reached the save's own path.
        Assert.Equal(SaveStore.WriteResult.Written, store.Write("{\"a\":1}"));
        Assert.Equal("{\"a\":1}", File.ReadAllText(store.FilePath));
    }

    [Theory]
    [InlineData(OddFiles.Kind.NamedPipe)]
    [InlineData(OddFiles.Kind.LinkToZero)]
    public void A_lock_file_that_is_not_a_file_is_not_taken_and_the_run_says_why(OddFiles.Kind kind)
    {
        using var store = new SaveStore(_files.Folder);
        Make(kind, store.LockPath);

        // Both out values are declared inside the lambda, so they are returned in a tuple with the
        // result to get them out of Within. Opening a pipe can wait for its other end, hence the
        // wrapper.
        var (taken, problem, reason) = Within(() => (store.TryAcquireLock(out ESaveProblem p, out string r), p, r), "the lock");

        Assert.False(taken);
        Assert.Equal(ESaveProblem.WriteFailed, problem);
        Assert.Contains(Words(kind), reason);
        // Without the lock the store is read-only: Write reports this as a result and does not
        // throw.
        Assert.Equal(SaveStore.WriteResult.ReadOnly, store.Write("{}"));
    }

    // Beside a good save, the write's temporary file is a pipe (whose open waited for a reader for
    // good: no save reached the disk for the whole run), a device link, a leftover, or a link to
    // a file of someone else's that the write must not touch.
    [Theory]
    [InlineData("named pipe")]
    [InlineData("link to /dev/zero")]
    [InlineData("leftover")]
    [InlineData("link to another file")]
    public void A_temporary_file_that_is_not_the_games_own_is_replaced_and_the_save_is_written(string what)
    {
        using var store = new SaveStore(_files.Folder);
        Assert.True(store.TryAcquireLock(out _));
        Assert.Equal(SaveStore.WriteResult.Written, store.Write("{\"a\":1}"));
        // MakeIn with a limit of 10 makes a file one byte over it, so 11 bytes is the length that
        // must still be there at the end.
        string other = _files.MakeIn(OddFiles.Kind.TooLarge, "someone-elses.txt", 10);
        switch (what)
        {
            case "named pipe": Make(OddFiles.Kind.NamedPipe, store.TempPath); break;
            case "link to /dev/zero": Make(OddFiles.Kind.LinkToZero, store.TempPath); break;
            case "leftover": Make(OddFiles.Kind.TooLarge, store.TempPath, SaveStore.MaxFileBytes); break;
            default: File.CreateSymbolicLink(store.TempPath, other); break;
        }

        // Two writes in a row, since the second must also work after the first has dealt with the
        // odd temporary file. Starting from 1, they leave 3 in the save and 2 in the backup.
        foreach (string text in new[] { "{\"a\":2}", "{\"a\":3}" })
        {
            Assert.Equal(SaveStore.WriteResult.Written, Within(() => store.Write(text), "the save write"));
            Assert.Equal(FileKind.Regular, SafeFile.KindOf(store.FilePath));
            // Had the planted link been moved into place as the save, the text could still read
            // back correctly, so the save is checked to be no link itself.
            Assert.Null(new FileInfo(store.FilePath).LinkTarget);
            Assert.Equal(text, File.ReadAllText(store.FilePath));
        }
        Assert.Equal("{\"a\":2}", File.ReadAllText(store.BackupPath));
        // Still 11 bytes: in the link case, writing through the temporary name would have changed
        // this file's length.
        Assert.Equal(11, new FileInfo(other).Length);
    }

    [Fact]
    public void A_lock_file_that_links_to_another_file_is_taken_without_emptying_that_file()
    {
        using var store = new SaveStore(_files.Folder);
        string other = _files.MakeIn(OddFiles.Kind.TooLarge, "someone-elses.txt", 10);
        File.CreateSymbolicLink(store.LockPath, other);

        Assert.True(Within(() => store.TryAcquireLock(out _), "the lock"));

        Assert.Equal(11, new FileInfo(other).Length);
        // The lock path is no longer a link once the lock is taken, so the lock is not held on the
        // other file.
        Assert.Null(new FileInfo(store.LockPath).LinkTarget);
        Assert.Equal(SaveStore.WriteResult.Written, store.Write("{\"a\":1}"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_settings_file_that_is_not_a_file_is_an_error_that_names_it(OddFiles.Kind kind)
    {
        string path = _files.MakeIn(kind, "settings.json", GameSettings.MaxFileBytes);
        // An optional settings file may be absent, but one that is present and odd is an error all
        // the same, so both values of the flag expect the same exception.
        foreach (bool required in new[] { false, true })
        {
            var error = Within(() => Record.Exception(() => GameSettings.LoadFile(path, required)), "the settings read");
            Assert.IsType<InvalidDataException>(error);
            Assert.Contains(Words(kind), error.Message);
            Assert.Contains(path, error.Message);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_session_or_profile_file_that_is_not_a_file_is_not_read_and_the_log_says_so(OddFiles.Kind kind)
    {
        string data = Path.Combine(_files.Folder, "data"), cloud = Path.Combine(_files.Folder, "cloud");
        Make(kind, Path.Combine(data, LocalAccountProvider.SessionFileName), LocalAccountProvider.MaxIdFileBytes);
        Make(kind, Path.Combine(cloud, LocalAccountProvider.ProfileFileName), LocalAccountProvider.MaxIdFileBytes);

        // The session file is read in the constructor, so the constructor call itself has to
        // return when that file is a pipe. A refused session leaves no current user.
        var accounts = Within(() => new LocalAccountProvider(data, cloud, new GameSettings()), "the session read");
        Assert.Null(accounts.CurrentUserId);
        Assert.Contains(Warnings, w => w.Message.Contains(LocalAccountProvider.SessionFileName, StringComparison.Ordinal) &&
                                       w.Message.Contains(Words(kind), StringComparison.Ordinal));

        // The profile sign-in fails instead of waiting, and leaves the file as it is.
        var code = new TaskCompletionSource<string>();
        // The code arrives through a callback. The task source turns it into a value that the
        // sign-in below can wait for.
        accounts.RequestServerSideAccess(true, code.SetResult);
        var signIn = Within(() => Record.Exception(() => accounts.SignInWithServerCodeAsync(code.Task.Result).GetAwaiter().GetResult()),
            "the profile sign-in");
        Assert.NotNull(signIn);
        Assert.Contains(Warnings, w => w.Message.Contains(LocalAccountProvider.ProfileFileName, StringComparison.Ordinal) &&
                                       w.Message.Contains(Words(kind), StringComparison.Ordinal));
        // Any kind but Missing will do: the refused profile must still be in the cloud folder.
        Assert.NotEqual(FileKind.Missing, SafeFile.KindOf(Path.Combine(cloud, LocalAccountProvider.ProfileFileName)));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_cloud_copy_that_is_not_a_file_fails_the_read(OddFiles.Kind kind)
    {
        // The same id is given to the store as the current user and used as the document's name,
        // so the planted file lies exactly where the read looks.
        const string id = "p0123456789abcdef0123456789abcdef";
        var store = new LocalDocumentStore(_files.Folder, () => id);
        Make(kind, Path.Combine(_files.Folder, "PlayerData", id + ".json"), LocalDocumentStore.MaxDocumentBytes);

        // GetAwaiter().GetResult() rethrows the exception itself, where Wait or Result would wrap
        // it in an AggregateException and the type check below would fail.
        var error = Within(() => Record.Exception(() => store.GetDocumentAsync("PlayerData", id).GetAwaiter().GetResult()), "the cloud read");
        Assert.IsAssignableFrom<IOException>(error);
        Assert.Contains(Words(kind), error.Message);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_start_up_profile_that_is_not_a_file_is_removed_before_the_runtime_sees_it(OddFiles.Kind kind)
    {
        string path = _files.MakeIn(kind, StartupWarmUp.ProfileFileName, StartupWarmUp.MaxProfileBytes);

        bool usable = Within(() => StartupWarmUp.PrepareProfile(path), "the profile check");

        var line = Assert.Single(Warnings);
        Assert.Contains(Words(kind), line.Message);
        // The folder is the one kind left in place, and the result is then false. The others are
        // removed and the path counts as usable.
        if (kind == OddFiles.Kind.Folder)
        {
            // Not ours to delete: this start runs without a profile.
            Assert.False(usable);
            Assert.True(Directory.Exists(path));
            return;
        }
        Assert.True(usable);
        Assert.Equal(FileKind.Missing, SafeFile.KindOf(path));
        // Removing the profile must take away the link and not the device it points to.
        Assert.True(File.Exists("/dev/zero"));
    }

    [Theory]
    [InlineData(OddFiles.Kind.Folder)]
    [InlineData(OddFiles.Kind.NamedPipe)]
    public void An_analytics_file_that_cannot_be_written_logs_one_warning_and_the_events_go_on(OddFiles.Kind kind)
    {
        string path = _files.MakeIn(kind, LocalCloudServices.AnalyticsFileName);
        // Each event gets a new JsonLinesAnalytics on the same path, so the single warning has to
        // hold across instances and not just within one.
        for (int i = 0; i < 3; i++)
            Within(() => new JsonLinesAnalytics(path).LogEvent("TUTORIAL_STEP", "STEP_NAME", "step " + i), "an analytics event");
        Assert.Contains(Words(kind), Assert.Single(Warnings).Message);

        string good = Path.Combine(_files.Folder, "good", LocalCloudServices.AnalyticsFileName);
        new JsonLinesAnalytics(good).LogEvent("TUTORIAL_STEP", "STEP_NAME", "one");
        Assert.Contains("\"STEP_NAME\":\"one\"", File.ReadAllText(good));
        // The good file adds no warning, so the count is still the one from the odd file.
        Assert.Single(Warnings);
    }
}

// The cloud load the player asks for tells them when the copy is refused, rather than waiting.
public class CloudOddFileTests : AccountTest
{
    public static IEnumerable<object[]> Kinds => Cases;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_cloud_copy_that_is_not_a_file_shows_the_read_failure_and_loads_nothing(OddFiles.Kind kind)
    {
        StartToGame();
        SignInWithProfile();
        string path = DocumentPath(Managers.Game.UserId);
        // Planted after the sign-in, because the path depends on the user id that the sign-in
        // sets.
        Make(kind, path, LocalDocumentStore.MaxDocumentBytes);
        Allowed.Add("cloud");

        var popup = OpenCloud();
        ClickIn(popup, "CloudLoadBtn");
        Assert.True(Until(() => popup.IsErrorShown), "no failure was told");
        Assert.Equal(Managers.Locale.GetLocaleString(AccountTextIds.UI_CLOUD_READ_FAILED), TextOf(popup, "CloudErrorText"));
        // A refused copy must not be presented as "there is no cloud save", which is a different
        // panel state from a failed read.
        Assert.NotEqual(Define.ECloudSaveLoadPanelState.CloudLoadFileNothing, popup.PanelState);
        Assert.Contains(LogLines.Entries, e => e.Message.Contains("cloud copy could not be read", StringComparison.Ordinal) &&
                                               e.Message.Contains(Words(kind), StringComparison.Ordinal));

        // The download itself, asked for directly, fails the same way.
        Managers.FirebaseManager.LoadDataFromCloud();
        Assert.True(Until(() => States.Contains(Define.ECloudLoginState.FirebaseLoadFailed)), "the download did not end");
        // Null and empty both count as nothing loaded.
        Assert.Equal("", Managers.Game.LoadData ?? "");
        Assert.IsType<UI_CloudSaveLoadPopup>(Managers.UI.TopPopup);
    }
}
