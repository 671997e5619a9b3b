#nullable enable

using Engine.SceneGraph;
using Game.Framework;
using Game.Ui.Popups;
using Game.Vocabulary;

namespace Game.Services.Local;

// The desktop's advert service: no network, a short in-house sponsor card instead. A load completes
// after AdLoadSeconds; a show opens the full-screen card, which counts down and then offers its close
// button. Closing it reports closed; a card that goes away any other way (a quit, a scene change)
// reports failed. The settings AdFailLoad and AdFailShow force the failure paths.
public sealed class LocalAdService : IRewardedAdService
{
    private LocalRewardedAd? _showing;

    public bool IsShowing => _showing != null && _showing.IsOnScreen;

    public void Initialize(Action onInitialized) => Managers.Coroutine?.InvokeFunc(onInitialized, 0f, true);

    public void Load(string unitId, Action<IRewardedAd?, string?> onLoaded)
    {
        var settings = GameSettings.Current;
        float delay = (float)Math.Max(0, settings.AdLoadSeconds);
        Action complete = () =>
        {
            if (GameSettings.Current.AdFailLoad) onLoaded?.Invoke(null, "No fill (AdFailLoad is set).");
            else onLoaded?.Invoke(new LocalRewardedAd(this, unitId), null);
        };
        var host = Managers.Coroutine;
        if (host == null) complete();
        else host.InvokeFunc(complete, delay, true);
    }

    internal void Began(LocalRewardedAd ad) => _showing = ad;

    internal void Ended(LocalRewardedAd ad)
    {
        if (_showing == ad) _showing = null;
    }
}

public sealed class LocalRewardedAd : IRewardedAd
{
    private readonly LocalAdService _service;
    private bool _used;
    private bool _destroyed;
    private UI_AdBreakCard? _card;

    public event Action? OnAdFullScreenContentClosed;
    public event Action<string>? OnAdFullScreenContentFailed;

    internal LocalRewardedAd(LocalAdService service, string unitId)
    {
        _service = service;
        UnitId = unitId;
    }

    public string UnitId { get; }
    internal bool IsOnScreen => Component.IsAlive(_card!);

    // Each loaded advert is shown at most once.
    public bool CanShowAd() => !_used && !_destroyed;

    public void Show(Action onUserEarnedReward)
    {
        if (!CanShowAd()) return;
        _used = true;
        if (GameSettings.Current.AdFailShow)
        {
            Managers.Coroutine?.InvokeFunc(() => OnAdFullScreenContentFailed?.Invoke("Show failed (AdFailShow is set)."), 0f, true);
            return;
        }
        _card = UI_AdBreakCard.Open((float)Math.Max(0, GameSettings.Current.AdCountdownSeconds), watched =>
        {
            _card = null;
            _service.Ended(this);
            if (watched)
            {
                onUserEarnedReward?.Invoke();
                OnAdFullScreenContentClosed?.Invoke();
            }
            else OnAdFullScreenContentFailed?.Invoke("The advert was closed before it ended.");
        });
        if (_card == null)
        {
            Managers.Coroutine?.InvokeFunc(() => OnAdFullScreenContentFailed?.Invoke("The advert card could not be made."), 0f, true);
            return;
        }
        _service.Began(this);
    }

    public void Destroy() => _destroyed = true;
}
