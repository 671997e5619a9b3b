#nullable enable

using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Platform;

namespace Game.Vocabulary;

// Deployment settings: web addresses, the time server and the adverts. Every address defaults to
// empty; a deployment fills them from a JSON file whose members have the property names below.
public sealed class GameSettings
{
    public static GameSettings Current { get; set; } = new GameSettings();

    // Plain-text files that hold the latest released version, one per platform.
    public string GoogleMarketVersionUrl { get; set; } = "";
    public string IosMarketVersionUrl { get; set; } = "";

    public string PlayStoreUrl { get; set; } = "";
    public string PlayStoreReviewUrl { get; set; } = "";
    public string PrivacyUrl { get; set; } = "";

    // The maker's video and photo pages, and the store pages of two other games of the maker.
    public string VideoPageUrl { get; set; } = "";
    public string PhotoPageUrl { get; set; } = "";
    public string FirstRecommendedGameUrl { get; set; } = "";
    public string SecondRecommendedGameUrl { get; set; } = "";

    // Host name of the SNTP server.
    public string NtpServer { get; set; } = "";

    // Rewarded-advert unit ids, one per Define.EAdType member; an empty one gets a local unit.
    public string NormalBoxGachaAdUnitId { get; set; } = "";
    public string DevelopTimeReduceAdUnitId { get; set; } = "";
    public string OfflineAdUnitId { get; set; } = "";
    public string MarketingBoostAdUnitId { get; set; } = "";
    public string ConvenienceCounterBoostAdUnitId { get; set; } = "";
    public string BakeryCounterBoostAdUnitId { get; set; } = "";
    public string WellbeingCounterBoostAdUnitId { get; set; } = "";
    public string GroupCustomerAdUnitId { get; set; } = "";

    // The cloud folder for the cloud copies and the desktop profile's account id; empty means cloud/
    // in the data folder. Point it at a folder a sync service keeps to share one account.
    public string CloudFolder { get; set; } = "";

    // Make the sign-ins fail, for tests: the game service "Canceled" or "InternalError", the
    // hosted sign-in "Canceled" or "Faulted"; empty signs in.
    public string SimulatedGameServiceSignIn { get; set; } = "";
    public string SimulatedCloudSignIn { get; set; } = "";

    // Shows the developer button in the settings popup.
    public bool DeveloperMode { get; set; }

    // The local advert stand-in: the seconds a load takes and the card counts down, and switches that
    // make every load or every show fail, to try those paths by hand.
    public double AdLoadSeconds { get; set; } = 1;
    public double AdCountdownSeconds { get; set; } = 5;
    public bool AdFailLoad { get; set; }
    public bool AdFailShow { get; set; }

    public string GetAdUnitId(Define.EAdType adType) => adType switch
    {
        Define.EAdType.NormalBoxGacha => NormalBoxGachaAdUnitId,
        Define.EAdType.DevelopTiimeReduce => DevelopTimeReduceAdUnitId,
        Define.EAdType.Offline => OfflineAdUnitId,
        Define.EAdType.MarketingBoost => MarketingBoostAdUnitId,
        Define.EAdType.ConveniecneCounterBoost => ConvenienceCounterBoostAdUnitId,
        Define.EAdType.BakeryCounterBoost => BakeryCounterBoostAdUnitId,
        Define.EAdType.WellbeingCounterBoost => WellbeingCounterBoostAdUnitId,
        Define.EAdType.GroupCustomer => GroupCustomerAdUnitId,
        _ => "",
    };

    private static readonly JsonSerializerOptions s_jsonOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    // Members missing from the text keep their defaults; a null value reads as empty.
    public static GameSettings FromJson(string json)
    {
        var settings = JsonSerializer.Deserialize<GameSettings>(json, s_jsonOptions)
            ?? throw new JsonException("Settings text holds no object");
        settings.ReplaceNullsWithEmpty();
        return settings;
    }

    // The largest settings file read; anything bigger is not a settings file.
    public const int MaxFileBytes = 1024 * 1024;

    // A missing file gives the defaults unless it was asked for by name; a folder or anything else that
    // is not a regular file (a named pipe, a device), a file that cannot be read, one larger than
    // MaxFileBytes or one that is not valid is an error.
    public static GameSettings LoadFile(string path, bool required = false)
    {
        var kind = SafeFile.KindOf(path);
        if (kind == FileKind.Folder)
            throw new InvalidDataException($"Settings file \"{path}\" is a folder, not a file.");
        if (kind == FileKind.Missing)
        {
            if (required) throw new InvalidDataException($"Settings file \"{path}\" does not exist.");
            return new GameSettings();
        }
        string? text;
        try
        {
            text = SafeFile.ReadAllText(path, MaxFileBytes);
        }
        catch (RefusedFileException e) when (e.Kind == FileKind.Regular)
        {
            throw new InvalidDataException($"Settings file \"{path}\" is larger than {MaxFileBytes / 1024} KiB.", e);
        }
        catch (RefusedFileException e)
        {
            throw new InvalidDataException($"Settings file \"{path}\" is {SafeFile.Describe(e.Kind)}, not a file.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Settings file \"{path}\" cannot be read: {e.Message}", e);
        }
        try
        {
            return FromJson(text);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Settings file \"{path}\" is not valid: {e.Message}", e);
        }
    }

    private void ReplaceNullsWithEmpty()
    {
        foreach (var property in typeof(GameSettings).GetProperties())
        {
            if (property.PropertyType == typeof(string) && property.CanWrite && property.GetValue(this) == null)
                property.SetValue(this, "");
        }
    }
}
