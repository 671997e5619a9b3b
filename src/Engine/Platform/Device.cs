using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Host;

namespace Engine.Platform;

/// <summary>Facilities of the machine the game runs on.</summary>
public class DeviceServices
{
    /// <summary>Two-letter language code of the system ("ko", "ja", "en", "pt", "es" ...).</summary>
    public virtual string SystemLanguage => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    public string AppVersion { get; set; } = "0.1.0";

    /// <summary>Window (screen) size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>The area free of notches; on the desktop it is the whole window.</summary>
    public virtual Rect SafeArea => new(0, 0, ScreenSize.X, ScreenSize.Y);

    public string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "tiny-shop-street-headless");

    public virtual string Clipboard { get; set; } = "";

    public Action QuitHandler { get; set; } = null!;

    /// <summary>Addresses of the last pages asked for (kept for tests).</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>When false (headless), pages are only recorded, not opened.</summary>
    public bool OpensPages { get; set; }

    public int TargetFrameRate
    {
        get => EngineHost.Current?.TargetFrameRate ?? 60;
        set { if (EngineHost.Current != null) EngineHost.Current.TargetFrameRate = value; }
    }

    public virtual string DefaultDateTimeText(DateTime t) => t.ToString(CultureInfo.CurrentCulture);

    public void Quit() => QuitHandler?.Invoke();

    /// <summary>
    /// Opens an http or https address with the system's handler, without a shell.
    /// Returns false (and logs) for anything else.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        if (!OpensPages) return true;
        try
        {
            string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(psi);
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning("Could not open a web page: " + ex.Message);
            return false;
        }
    }
}

public static class Device
{
    public static DeviceServices Current { get; set; } = new();

    internal static void Reset()
    {
        var keep = Current;
        Current = new DeviceServices
        {
            AppVersion = keep.AppVersion,
            DataFolder = keep.DataFolder,
        };
    }
}
