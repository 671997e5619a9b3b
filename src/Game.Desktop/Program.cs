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

    private static void Crash(string folder, Exception ex)
    {
        var path = CrashFile.Write(folder, ex);
        Log.Error("Crashed: " + ex + (path != null ? "\nCrash file: " + path : ""));
    }
}
