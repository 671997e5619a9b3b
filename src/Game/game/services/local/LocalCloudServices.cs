#nullable enable

using Engine.Platform;
using Game.Vocabulary;

namespace Game.Services.Local;

// The desktop's stand-ins for the hosted services: a local account provider, a folder of JSON
// documents, JSON-lines analytics and the crash files the desktop host already writes.
public static class LocalCloudServices
{
    public const string DefaultCloudFolderName = "cloud";
    public const string AnalyticsFileName = "analytics.jsonl";

    // The cloud folder: the setting CloudFolder (relative to the data folder when not rooted), else
    // cloud/ in the data folder.
    public static string CloudFolder(GameSettings settings, string dataFolder)
    {
        string setting = settings?.CloudFolder?.Trim() ?? "";
        if (setting.Length == 0) return Path.Combine(dataFolder, DefaultCloudFolderName);
        return Path.GetFullPath(Path.IsPathRooted(setting) ? setting : Path.Combine(dataFolder, setting));
    }

    public static CloudServices? Create()
    {
        var settings = GameSettings.Current ?? new GameSettings();
        string dataFolder = Device.Current.DataFolder;
        var accounts = new LocalAccountProvider(dataFolder, CloudFolder(settings, dataFolder), settings);
        var store = new LocalDocumentStore(accounts.CloudFolder, () => accounts.CurrentUserId);
        return new CloudServices(accounts, accounts, store, FallbackAnalytics(), new LocalCrashReporter());
    }

    public static IAnalyticsLogger FallbackAnalytics() =>
        new JsonLinesAnalytics(Path.Combine(Device.Current.DataFolder, AnalyticsFileName));
}

// Crash reports are the crash files the desktop host writes for an unhandled exception; collection
// is only a switch here.
public sealed class LocalCrashReporter : ICrashReporter
{
    public bool IsCollectionEnabled { get; set; }
}
