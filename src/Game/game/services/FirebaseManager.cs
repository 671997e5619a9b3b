#nullable enable

using Engine.Diagnostics;
using Engine.Host;
using Game.Framework;
using Game.Logic;
using Game.Services.Local;
using Game.Vocabulary;

namespace Game.Services;

// What the platform's game service says about the player's authentication.
public enum EGameServiceSignInStatus { Success, Canceled, InternalError }

// The platform's game service: authenticates the player and hands out one-time server codes.
// Callbacks may come on any thread.
public interface IGameService
{
    void Activate();
    void Authenticate(Action<EGameServiceSignInStatus> callback);
    // The code is null when server-side access was refused.
    void RequestServerSideAccess(bool forceRefreshToken, Action<string> callback);
}

// The hosted sign-in service. Each sign-in is a task that completes with the account's user id,
// or ends cancelled or faulted.
public interface ISignInService
{
    Task<bool> CheckAndFixDependenciesAsync();
    // The signed-in account's id; null when nobody is signed in.
    string? CurrentUserId { get; }
    Task<string> SignInWithServerCodeAsync(string serverAuthCode);
    Task<string> SignInAnonymouslyAsync();
}

// A read document: its string and time-stamp fields.
public sealed class CloudDocument
{
    private readonly IReadOnlyDictionary<string, object> _fields;

    public CloudDocument(IReadOnlyDictionary<string, object> fields) => _fields = fields;

    public string GetString(string field) =>
        _fields.TryGetValue(field, out var v) && v is string s ? s : throw new InvalidDataException($"The document has no text field \"{field}\".");

    // A UTC instant.
    public DateTime GetTimestamp(string field) =>
        _fields.TryGetValue(field, out var v) && v is DateTime t ? DateTime.SpecifyKind(t, DateTimeKind.Utc)
            : throw new InvalidDataException($"The document has no time field \"{field}\".");
}

// The hosted document store. Field values are strings or UTC DateTimes. A read of a missing
// document completes with null; a failed read or write faults.
public interface IDocumentStore
{
    Task SetDocumentAsync(string collection, string documentId, IReadOnlyDictionary<string, object> fields);
    Task<CloudDocument?> GetDocumentAsync(string collection, string documentId);
}

public interface IAnalyticsLogger
{
    void LogEvent(string name, string parameterName, string parameterValue);
}

public interface ICrashReporter
{
    bool IsCollectionEnabled { get; set; }
}

// The set of services the game talks to.
public sealed record CloudServices(IGameService GameService, ISignInService SignIn, IDocumentStore Store,
    IAnalyticsLogger Analytics, ICrashReporter CrashReporter);

// The game's one gateway to its hosted services: sign-in (game service or guest), the cloud copy of
// the save, analytics and crash reports. Every outcome is sent as a Define.ECloudLoginState through
// GameManager.CloudBroadcastEvent; every continuation that touches game state runs on the main thread.
public class FirebaseManager
{
    public const string COLLECTION = "PlayerData";
    public const string FIELD_CREATE_DATE = "createDate";
    public const string FIELD_PLAYER_SAVE_DATA = "playerSaveData";

    // Makes the services at Init; the desktop's local stand-ins unless a test puts others.
    public static Func<CloudServices?> ServicesFactory { get; set; } = LocalCloudServices.Create;

    static FirebaseManager()
    {
        EngineHost.Resetting += () => ServicesFactory = LocalCloudServices.Create;
    }

    private CloudServices? _services;

    // Set once the services report themselves available; every cloud operation is skipped before.
    public ISignInService? FBAuth { get; private set; }
    public IDocumentStore? FBStore { get; private set; }

    public bool IsAvailable => FBAuth != null && FBStore != null;

    // The upload's time stamp (UTC); tests replace it.
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public void Init()
    {
        FBAuth = null;
        FBStore = null;
        _services = ServicesFactory?.Invoke();
        if (_services == null) return;
        Task<bool> check;
        try
        {
            check = _services.SignIn.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            Log.Warning("Cloud services are not available: " + e.Message);
            return;
        }
        OnMainThread(check, t =>
        {
            if (t.IsCompletedSuccessfully && t.Result)
            {
                FBAuth = _services.SignIn;
                FBStore = _services.Store;
                if (_services.CrashReporter != null) _services.CrashReporter.IsCollectionEnabled = true;
            }
            else
            {
                Log.Warning("Cloud services are not available" + (t.Exception != null ? ": " + t.Exception.GetBaseException().Message : "."));
            }
        });
    }

    private static void Send(Define.ECloudLoginState state) => Managers.Game?.CloudBroadcastEvent(state);

    // Runs the continuation on the main thread once the task has ended.
    private static void OnMainThread<T>(Task<T> task, Action<Task<T>> continuation) =>
        task.ContinueWith(t => MainThread.Post(() => continuation(t)), TaskScheduler.Default);

    private static void OnMainThread(Task task, Action<Task> continuation) =>
        task.ContinueWith(t => MainThread.Post(() => continuation(t)), TaskScheduler.Default);

    private static string Reason(Task t) => t.IsCanceled ? "cancelled" : t.Exception?.GetBaseException().Message ?? "unknown";

    #region Sign-in

    public void GPGSLogin()
    {
        var gameService = _services?.GameService;
        if (gameService == null) return;
        gameService.Activate();
        gameService.Authenticate(status => MainThread.Post(() => OnGameServiceAuthenticated(status)));
    }

    private void OnGameServiceAuthenticated(EGameServiceSignInStatus status)
    {
        if (status == EGameServiceSignInStatus.Canceled)
        {
            Send(Define.ECloudLoginState.GPGSLoginFailed);
            return;
        }
        if (status != EGameServiceSignInStatus.Success)
        {
            // An internal error is a failure too: the panel that asked must not wait for good.
            Log.Warning("Game-service sign-in ended with an internal error.");
            Send(Define.ECloudLoginState.GPGSLoginFailed);
            return;
        }
        Send(Define.ECloudLoginState.GPGSLoggedIn);
        if (FBAuth == null) return;
        _services!.GameService.RequestServerSideAccess(true, code => MainThread.Post(() => SignInWithServerCode(code)));
    }

    private void SignInWithServerCode(string code)
    {
        var auth = FBAuth;
        if (auth == null) return;
        Task<string> signIn;
        try { signIn = auth.SignInWithServerCodeAsync(code); }
        catch (Exception e) { signIn = Task.FromException<string>(e); }
        OnMainThread(signIn, t =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                Log.Warning("Cloud sign-in failed: " + Reason(t));
                Send(Define.ECloudLoginState.FirebaseLoginFailed);
                return;
            }
            string? userId = auth.CurrentUserId;
            if (string.IsNullOrEmpty(userId)) return;
            Managers.Game.UserId = userId;
            Managers.Game.IsCloudLogin = true;
            Send(Define.ECloudLoginState.FirebaseLoggedIn);
        });
    }

    public void AnonymousLogin()
    {
        var auth = FBAuth;
        if (auth == null) return;
        Task<string> signIn;
        try { signIn = auth.SignInAnonymouslyAsync(); }
        catch (Exception e) { signIn = Task.FromException<string>(e); }
        OnMainThread(signIn, t =>
        {
            if (!t.IsCompletedSuccessfully || string.IsNullOrEmpty(t.Result))
            {
                Log.Warning("Guest sign-in failed: " + (t.IsCompletedSuccessfully ? "no account" : Reason(t)));
                Send(Define.ECloudLoginState.AnonymousLoginFailed);
                return;
            }
            Managers.Game.UserId = t.Result;
            Send(Define.ECloudLoginState.AnonymousLoggedIn);
        });
    }

    // The other phone system's sign-in is not offered.
    public void AppleLogin() { }

    public void CheckGPGSLoginStatus()
    {
        if (!string.IsNullOrEmpty(FBAuth?.CurrentUserId)) GPGSLogin();
    }

    #endregion

    #region Cloud save

    public void SaveDataToCloud(string saveData)
    {
        var store = FBStore;
        if (store == null) return;
        var game = Managers.Game;
        if (!game.IsCloudLogin)
        {
            Send(Define.ECloudLoginState.FirebaseNotConnected);
            return;
        }
        var fields = new Dictionary<string, object>
        {
            [FIELD_CREATE_DATE] = DateTime.SpecifyKind(UtcNow(), DateTimeKind.Utc),
            [FIELD_PLAYER_SAVE_DATA] = saveData ?? "",
        };
        Task write;
        try { write = store.SetDocumentAsync(COLLECTION, game.UserId, fields); }
        catch (Exception e) { write = Task.FromException(e); }
        OnMainThread(write, t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                Send(Define.ECloudLoginState.FirebaseSaveSuccessed);
                return;
            }
            Log.Warning("The cloud save was not written: " + Reason(t));
            Send(Define.ECloudLoginState.FirebaseSaveFailed);
        });
    }

    // The date of the cloud copy in local time; DateTime.MinValue when there is no store, no cloud
    // sign-in or no copy. A read that fails faults the task, so that "no copy" and "could not tell"
    // stay apart. The task ends on the main thread.
    public Task<DateTime> GetSaveDataCreateTimeAsync()
    {
        var store = FBStore;
        var game = Managers.Game;
        if (store == null || game == null || !game.IsCloudLogin) return Task.FromResult(DateTime.MinValue);
        var result = new TaskCompletionSource<DateTime>();
        Task<CloudDocument?> read;
        try { read = store.GetDocumentAsync(COLLECTION, game.UserId); }
        catch (Exception e) { read = Task.FromException<CloudDocument?>(e); }
        OnMainThread(read, t =>
        {
            try
            {
                if (!t.IsCompletedSuccessfully)
                    throw new IOException("The cloud copy could not be read: " + Reason(t));
                result.SetResult(t.Result == null ? DateTime.MinValue : ToLocal(t.Result.GetTimestamp(FIELD_CREATE_DATE)));
            }
            catch (Exception e)
            {
                Log.Warning(e.Message);
                result.SetException(e);
            }
        });
        return result.Task;
    }

    private static DateTime ToLocal(DateTime utc)
    {
        var offset = Managers.Time?.DeviceUtcOffset?.Invoke() ?? TimeZoneInfo.Local.GetUtcOffset(utc);
        return DateTime.SpecifyKind(utc + offset, DateTimeKind.Local);
    }

    // Downloads the cloud copy into GameManager.LoadData; it is applied at the next start.
    public void LoadDataFromCloud()
    {
        var store = FBStore;
        if (store == null) return;
        var game = Managers.Game;
        if (!game.IsCloudLogin)
        {
            Send(Define.ECloudLoginState.FirebaseNotConnected);
            return;
        }
        CheckGPGSLoginStatus();
        Task<CloudDocument?> read;
        try { read = store.GetDocumentAsync(COLLECTION, game.UserId); }
        catch (Exception e) { read = Task.FromException<CloudDocument?>(e); }
        OnMainThread(read, t =>
        {
            string? text = null;
            string? problem = null;
            if (!t.IsCompletedSuccessfully) problem = Reason(t);
            else if (t.Result == null) problem = "there is no cloud copy";
            else
            {
                try
                {
                    text = t.Result.GetString(FIELD_PLAYER_SAVE_DATA);
                    // A copy the next start could not read would only be thrown away there.
                    if (SaveJson.Deserialize(text, out string? error) == null) problem = "the cloud copy is not a save: " + error;
                }
                catch (InvalidDataException e) { problem = e.Message; }
            }
            if (problem != null)
            {
                Log.Warning("The cloud save was not loaded: " + problem);
                Send(Define.ECloudLoginState.FirebaseLoadFailed);
                return;
            }
            Managers.Game.LoadData = text!;
            Send(Define.ECloudLoginState.FirebaseLoadSuccessed);
        });
    }

    #endregion

    #region Analytics

    public void RecordTutorialStep(string stepName)
    {
        if (string.IsNullOrEmpty(stepName)) return;
        Log.Info($"Analytics: TUTORIAL_STEP STEP_NAME={stepName}");
        try
        {
            (_services?.Analytics ?? LocalCloudServices.FallbackAnalytics()).LogEvent("TUTORIAL_STEP", "STEP_NAME", stepName);
        }
        catch (Exception e)
        {
            Log.Warning("Analytics event not written: " + e.Message);
        }
    }

    #endregion
}
