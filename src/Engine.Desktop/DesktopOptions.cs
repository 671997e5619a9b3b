namespace Engine.Desktop;

/// <summary>How the desktop host starts: window, data folder, fonts and the screenshot run.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string Title { get; set; } = "Tiny Shop Street";
    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;

    /// <summary>When set, the back buffer is written here as a PNG after <see cref="Frames"/> frames.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Frames to run before quitting; 0 runs until the window closes.</summary>
    public int Frames { get; set; }

    public string DataFolder { get; set; } = DesktopPaths.DefaultDataFolder();

    public FontSet? Fonts { get; set; }

    /// <summary>Shows the draw-call and fps overlay from the start (F3 toggles it).</summary>
    public bool ShowOverlay { get; set; }

    /// <summary>Runs frames as fast as possible instead of sleeping to the target rate (benchmarks).</summary>
    public bool Uncapped { get; set; }

    /// <summary>Called once the graphics device exists: register and load the first scene here.</summary>
    public Action<DesktopHost>? OnStart { get; set; }

    /// <summary>Called after every frame (benchmarks read the renderer's counters here).</summary>
    public Action<DesktopHost>? AfterFrame { get; set; }

    /// <summary>
    /// Benchmarks: called before each frame; when it returns true it has drawn the frame itself and the
    /// engine frame is skipped (a baseline drawn in the same window, between the game's frames).
    /// </summary>
    public Func<DesktopHost, bool>? ReplaceFrame { get; set; }
}

public static class DesktopPaths
{
    public const string AppFolderName = "tiny-shop-street";

    /// <summary>
    /// The game's assets folder: next to the executable, or the repository's assets/ above it
    /// (a development build). Null when there is none.
    /// </summary>
    public static string? FindAssetsFolder(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        for (int depth = 0; dir != null && depth < 8; depth++, dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "catalogue.json")) || Directory.Exists(Path.Combine(candidate, "fonts")))
                return candidate;
        }
        return null;
    }

    /// <summary>
    /// Where each system keeps an application's own data: %LOCALAPPDATA%\tiny-shop-street on Windows,
    /// ~/Library/Application Support/tiny-shop-street on macOS, else $XDG_DATA_HOME/tiny-shop-street or
    /// ~/.local/share/tiny-shop-street.
    /// </summary>
    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (!string.IsNullOrEmpty(local)) return Path.Combine(local, AppFolderName);
        }
        if (OperatingSystem.IsMacOS())
        {
            var user = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(user)) return Path.Combine(user, "Library", "Application Support", AppFolderName);
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? Path.GetTempPath();
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
