#nullable enable

using System.Text.Json;
using System.Text.Json.Serialization;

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

    // A missing file gives the defaults unless it was asked for by name; a folder, a file that cannot
    // be read, one larger than MaxFileBytes or one that is not valid is an error.
    public static GameSettings LoadFile(string path, bool required = false)
    {
        if (Directory.Exists(path))
            throw new InvalidDataException($"Settings file \"{path}\" is a folder, not a file.");
        if (!File.Exists(path))
        {
            if (required) throw new InvalidDataException($"Settings file \"{path}\" does not exist.");
            return new GameSettings();
        }
        string? text;
        try
        {
            text = ReadCapped(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Settings file \"{path}\" cannot be read: {e.Message}", e);
        }
        if (text == null)
            throw new InvalidDataException($"Settings file \"{path}\" is larger than {MaxFileBytes / 1024} KiB.");
        try
        {
            return FromJson(text);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Settings file \"{path}\" is not valid: {e.Message}", e);
        }
    }

    // The file's text, read no further than the cap (a device such as /dev/zero never ends); null when larger.
    private static string? ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        var buffer = new byte[MaxFileBytes + 1];
        int length = 0, read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
        if (length > MaxFileBytes) return null;
        return new System.Text.UTF8Encoding(false, false).GetString(buffer, 0, length);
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
