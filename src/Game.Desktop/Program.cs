using Engine.Assets;
using Engine.Desktop;
using Engine.Diagnostics;
using Engine.Platform;
using Game.Framework;
using Game.Logic;
using Game.Ui.Title;
using Game.Vocabulary;

namespace Game.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args);
        if (cl.ShowHelp)
        {
            Console.Out.Write(CommandLine.Usage);
            return 0;
        }
        if (cl.Error != null)
        {
            Console.Error.WriteLine(cl.Error);
            Console.Error.Write(CommandLine.Usage);
            return 2;
        }

        if (cl.ContactSheet != null && CheckContactSheetPage(cl.ContactSheet) is int done) return done;

        if (NoDisplay() is string noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        var options = cl.Options;
        // The lock comes first: only the copy that holds it rotates the logs.
        bool holdsLock = SaveLock.TryTake(Path.Combine(options.DataFolder, SaveStore.LOCK_FILE_NAME), out _, out _);
        var log = DesktopLog.Start(options.DataFolder, holdsLock: holdsLock);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Crash(options.DataFolder, ex);
        };
        Log.Info($"Tiny Shop Street {Device.Current.AppVersion} starting; data folder {options.DataFolder}");
        string? settingsError = null;
        try
        {
            GameSettings.Current = cl.SettingsPath != null
                ? GameSettings.LoadFile(cl.SettingsPath, required: true)
                : GameSettings.LoadFile(Path.Combine(options.DataFolder, "settings.json"));
        }
        catch (InvalidDataException ex)
        {
            // Shown on the title screen (and logged there), as a broken table is.
            settingsError = ex.Message;
            GameSettings.Current = new GameSettings();
        }
        GameApp.AutoStart = cl.AutoStart;
        options.OnStart = host => StartGame(host, settingsError);
        if (cl.ContactSheet != null) options.OnStart = host => ContactSheet.Start(host, cl.ContactSheet);

        // Before the atlases decode: their native scratch goes back to the system once freed.
        NativeHeap.MapLargeBlocksApart();
        if (holdsLock) StartupWarmUp.UseProfile(options.DataFolder);
        StartupWarmUp.Begin(DesktopPaths.FindAssetsFolder(), DesktopHost.CodeToWarmUp);
        DesktopAssetDecoder.DecodeAhead(DesktopPaths.FindAssetsFolder()!, UI_TitleScene.PreLoadLabel);
        int code;
        try
        {
            using var host = new DesktopHost(options);
            using var signals = QuitSignals.Listen(host);
            host.Run();
            host.ShutDownEngine();
            code = host.ScreenshotFailed ? 1 : 0;
            if (code == 0) Log.Info("Tiny Shop Street closed.");
            Finish(log, code);
        }
        catch (Exception ex)
        {
            Crash(options.DataFolder, ex);
            code = 1;
            Finish(log, code);
        }
        return code;
    }

    // The save is written and the log closed: whatever the window and driver do while they shut
    // down, the process ends soon.
    private static void Finish(DesktopLog log, int code)
    {
        log.Dispose();
        SaveLock.Release();
        ExitGuard.Arm(code);
        if (Environment.GetEnvironmentVariable(HangAtExitVariable) == "1") Thread.Sleep(Timeout.Infinite);
    }

    // Tests set it to stand for a driver that never returns from its shut-down.
    public const string HangAtExitVariable = "TINY_SHOP_STREET_TEST_HANG_AT_EXIT";

    private static void StartGame(DesktopHost host, string? settingsError)
    {
        // The title draws its own pictures only: the other atlases go to the GPU once the prompt is up.
        host.Assets.DeferUploads = true;
        GameApp.UploadNow = texture => DesktopAssetDecoder.Realise(texture);
        GameApp.PicturesWaitingForUpload = () => host.Assets.DeferredCount;
        GameApp.Start(DesktopPaths.FindAssetsFolder(), host.Assets, settingsError);
    }

    /// <summary>Prints the pages for "list" (0) or refuses an unknown page (2); null lets the sheet open.</summary>
    private static int? CheckContactSheetPage(string page)
    {
        var assets = DesktopPaths.FindAssetsFolder();
        if (assets == null)
        {
            Console.Error.WriteLine("The game's assets folder was not found next to the program or above it.");
            return 1;
        }
        IReadOnlyList<string> pages;
        try { pages = ContactSheet.PageNames(CatalogueManifest.Load(Path.Combine(assets, AssetCatalogue.ManifestFileName))); }
        catch (Exception ex) when (ex is CatalogueFormatException or IOException)
        {
            Console.Error.WriteLine("The asset catalogue could not be read: " + ex.Message);
            return 1;
        }
        if (page == ContactSheet.ListPage)
        {
            foreach (var p in pages) Console.Out.WriteLine(p);
            return 0;
        }
        if (pages.Contains(page)) return null;
        Console.Error.WriteLine("No contact sheet page \"" + page + "\"; the pages are: " + string.Join(", ", pages) + ".");
        return 2;
    }

    // On Linux the window needs an X or Wayland display; without one the video layer would fall back
    // to a window nobody can see. An explicit SDL video driver is left to whoever chose it.
    private static string? NoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        static bool Set(string name) => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name));
        if (Set("DISPLAY") || Set("WAYLAND_DISPLAY") || Set("SDL_VIDEODRIVER")) return null;
        return "No display to open the game's window on: DISPLAY and WAYLAND_DISPLAY are not set. " +
               "Run it from a desktop session, or under a virtual screen (for example: xvfb-run -a TinyShopStreet).";
    }

    private static void Crash(string folder, Exception ex)
    {
        var path = CrashFile.Write(folder, ex);
        Log.Error("Crashed: " + ex + (path != null ? "\nCrash file: " + path : ""));
    }
}
