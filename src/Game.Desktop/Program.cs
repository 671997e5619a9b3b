using Engine;
using Engine.Desktop;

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

        var options = cl.Options;
        using var log = DesktopLog.Start(options.DataFolder);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Crash(options.DataFolder, ex);
        };
        Log.Info($"Tiny Shop Street {Device.Current.AppVersion} starting; data folder {options.DataFolder}");
        try
        {
            GameSettings.Current = GameSettings.LoadFile(cl.SettingsPath ?? Path.Combine(options.DataFolder, "settings.json"));
        }
        catch (InvalidDataException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
        GameApp.AutoStart = cl.AutoStart;
        options.OnStart = StartGame;
        if (cl.ContactSheet != null) options.OnStart = host => ContactSheet.Start(host, cl.ContactSheet);

        StartupWarmUp.Begin(DesktopPaths.FindAssetsFolder(), typeof(DesktopHost).Assembly);
        DesktopAssetDecoder.DecodeAhead(DesktopPaths.FindAssetsFolder(), UI_TitleScene.PreLoadLabel);
        try
        {
            using var host = new DesktopHost(options);
            host.Run();
            host.ShutDownEngine();
            if (host.ScreenshotFailed) return 1;
            Log.Info("Tiny Shop Street closed.");
            return 0;
        }
        catch (Exception ex)
        {
            Crash(options.DataFolder, ex);
            return 1;
        }
    }

    private static void StartGame(DesktopHost host)
    {
        var assets = DesktopPaths.FindAssetsFolder();
        if (assets == null)
        {
            Log.Error("The game's assets folder was not found next to the program or above it.");
            GameApp.Start(null);
            return;
        }
        AssetCatalogue catalogue = null;
        try { catalogue = AssetCatalogue.Open(assets, host.Assets); }
        catch (Exception ex) { Log.Error("The asset catalogue could not be read: " + ex.Message); }
        GameApp.Start(catalogue);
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

    private static void Crash(string folder, Exception ex)
    {
        var path = CrashFile.Write(folder, ex);
        Log.Error("Crashed: " + ex + (path != null ? "\nCrash file: " + path : ""));
    }
}
