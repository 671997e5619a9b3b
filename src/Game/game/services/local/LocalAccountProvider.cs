#nullable enable

using System.Security.Cryptography;
using System.Text.Json;
using Engine.Platform;
using Game.Vocabulary;

namespace Game.Services.Local;

// The game service and the hosted sign-in on the desktop. The game-service account is the desktop
// profile: one stable id kept in the cloud folder, so machines that share that folder are one
// account. A guest gets a new random id. The signed-in account is remembered in the data folder
// across runs. The settings SimulatedGameServiceSignIn ("Canceled", "InternalError") and
// SimulatedCloudSignIn ("Canceled", "Faulted") make the sign-ins fail, for tests.
public sealed class LocalAccountProvider : IGameService, ISignInService
{
    public const string ProfileFileName = "profile-account.json";
    public const string SessionFileName = "cloud-session.json";
    public const string ProfilePrefix = "p";
    public const string GuestPrefix = "g";

    private readonly string _dataFolder;
    private readonly GameSettings _settings;
    private readonly object _gate = new();
    private readonly HashSet<string> _issuedCodes = new(StringComparer.Ordinal);
    private string? _currentUserId;

    public LocalAccountProvider(string dataFolder, string cloudFolder, GameSettings settings)
    {
        _dataFolder = dataFolder;
        CloudFolder = cloudFolder;
        _settings = settings ?? new GameSettings();
        _currentUserId = ReadId(Path.Combine(_dataFolder, SessionFileName), "userId");
    }

    public string CloudFolder { get; }

    public string? CurrentUserId
    {
        get { lock (_gate) return _currentUserId; }
    }

    // A fresh id: a prefix and 32 hexadecimal digits.
    private static string NewId(string prefix) => prefix + Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    public Task<bool> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        try
        {
            Directory.CreateDirectory(CloudFolder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Engine.Diagnostics.Log.Warning($"The cloud folder \"{CloudFolder}\" cannot be used: {e.Message}");
            return false;
        }
    });

    #region Game service

    public void Activate() { }

    public void Authenticate(Action<EGameServiceSignInStatus> callback)
    {
        var status = (_settings.SimulatedGameServiceSignIn ?? "").Trim().ToLowerInvariant() switch
        {
            "canceled" or "cancelled" => EGameServiceSignInStatus.Canceled,
            "internalerror" => EGameServiceSignInStatus.InternalError,
            _ => EGameServiceSignInStatus.Success,
        };
        Task.Run(() => callback?.Invoke(status));
    }

    public void RequestServerSideAccess(bool forceRefreshToken, Action<string> callback)
    {
        string code = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        lock (_gate) _issuedCodes.Add(code);
        Task.Run(() => callback?.Invoke(code));
    }

    #endregion

    #region Hosted sign-in

    private Task<string>? SimulatedFailure()
    {
        switch ((_settings.SimulatedCloudSignIn ?? "").Trim().ToLowerInvariant())
        {
            case "canceled":
            case "cancelled":
                var cancelled = new TaskCompletionSource<string>();
                cancelled.SetCanceled();
                return cancelled.Task;
            case "faulted":
                return Task.FromException<string>(new IOException("The sign-in service refused the sign-in (simulated)."));
            default:
                return null;
        }
    }

    public Task<string> SignInWithServerCodeAsync(string serverAuthCode)
    {
        var failure = SimulatedFailure();
        if (failure != null) return failure;
        return Task.Run(() =>
        {
            lock (_gate)
            {
                // A code is good once, and only if this game service issued it.
                if (serverAuthCode == null || !_issuedCodes.Remove(serverAuthCode))
                    throw new UnauthorizedAccessException("The server code was not issued by the game service.");
            }
            string? id = ProfileAccountId();
            SignedIn(id);
            return id;
        });
    }

    public Task<string> SignInAnonymouslyAsync()
    {
        var failure = SimulatedFailure();
        if (failure != null) return failure;
        return Task.Run(() =>
        {
            string? id = NewId(GuestPrefix);
            SignedIn(id);
            return id;
        });
    }

    // The profile's id from the cloud folder, made there on first use.
    private string ProfileAccountId()
    {
        string path = Path.Combine(CloudFolder, ProfileFileName);
        lock (_gate)
        {
            string? id = ReadId(path, "accountId");
            if (id != null) return id;
            if (SafeFile.KindOf(path) != FileKind.Missing)
                throw new InvalidDataException($"The profile account file \"{path}\" is not valid; it is left as it is.");
            id = NewId(ProfilePrefix);
            Directory.CreateDirectory(CloudFolder);
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(new Dictionary<string, string> { ["accountId"] = id }));
            return id;
        }
    }

    private void SignedIn(string id)
    {
        lock (_gate) _currentUserId = id;
        try
        {
            Directory.CreateDirectory(_dataFolder);
            AtomicFile.WriteAllText(Path.Combine(_dataFolder, SessionFileName),
                JsonSerializer.Serialize(new Dictionary<string, string> { ["userId"] = id }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The account is still signed in for this run.
            Engine.Diagnostics.Log.Warning("The sign-in could not be remembered: " + e.Message);
        }
    }

    // The largest session or profile file read; both hold one id.
    public const int MaxIdFileBytes = 4096;

    // The id member of a small JSON file; null when the file is missing or not valid. A file that is
    // not a regular file or is too large is not read, and the log says so.
    private static string? ReadId(string path, string member)
    {
        try
        {
            if (SafeFile.KindOf(path) == FileKind.Missing) return null;
            using var doc = JsonDocument.Parse(SafeFile.ReadAllText(path, MaxIdFileBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty(member, out var value) || value.ValueKind != JsonValueKind.String) return null;
            string? id = value.GetString();
            return LocalDocumentStore.IsValidId(id!) ? id : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Diagnostics.Log.Warning("An account file is not used: " + e.Message);
            return null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    #endregion
}
