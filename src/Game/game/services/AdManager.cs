/*
 * Keeps one loaded rewarded advert per unit id and replaces it after use. The constructor fixes
 * the unit ids, and Init copies them into the working fields and starts the first loads, so it
 * must run before a kind can be loaded or shown. A load ends in a callback that stores the advert
 * in a dictionary; ShowAd takes it from there, hooks up its notices and shows it. Closing the
 * advert, or failing to show it, starts the next load for the same kind.
 */
#nullable enable

using Engine.Diagnostics;
using Engine.Host;
using Game.Framework;
using Game.Services.Local;
using Game.Vocabulary;

namespace Game.Services;

// Rewarded adverts: one advert unit per kind, loaded ahead and shown when a view asks. The closed
// notice of a shown advert reports AdFullScreenContentClosed for its kind through the event hub, once;
// a failed load or show reports nothing. The service behind it is the local stand-in on the desktop.
public class AdManager
{
    /// <summary>
    /// Read from the settings once, at construction; a later settings change does not reach these
    /// ids.
    /// </summary>
    private readonly string _liveNormalBoxGachaId;
    private readonly string _liveDevelopTimeReduceId;
    private readonly string _liveOfflineId;
    private readonly string _liveMarketingBoostId;
    private readonly string _liveConvenienceCounterBoosttId;
    private readonly string _liveBakeryCounterBoosttId;
    private readonly string _liveWellbeingCounterBoostId;
    private readonly string _liveGroupCustomerId;

    /// <summary>
    /// Null until Init despite the declared type. UnitId then returns null, which IsLoaded, LoadAd
    /// and ShowAd treat like an unknown kind: they answer false or do nothing.
    /// </summary>
    private string _normalBoxGachaUnitId = null!;
    private string _developTimeReduceUnitId = null!;
    private string _offlineUnitId = null!;
    private string _marketingBoostUnitId = null!;
    private string _convenienceCounterBoostUnitId = null!;
    private string _bakeryCounterBoostUnitId = null!;
    private string _wellbeingCounterBoostUnitId = null!;
    private string _groupCustomerUnitId = null!;

    /// <summary>
    /// Keyed by unit id, not by kind. Entries are replaced but never removed, so one may hold an
    /// advert already shown or destroyed; ask CanShowAd, not just whether the key exists.
    /// </summary>
    private readonly Dictionary<string, IRewardedAd> _rewardedAdDict = new(StringComparer.Ordinal);

    /// <summary>
    /// A replacement has to be set before Init, which calls Initialize only on the service it finds
    /// at that moment.
    /// </summary>
    public IRewardedAdService Service { get; set; } = new LocalAdService();

    public AdManager()
    {
        _liveNormalBoxGachaId = Setting(Define.EAdType.NormalBoxGacha);
        _liveDevelopTimeReduceId = Setting(Define.EAdType.DevelopTiimeReduce);
        _liveOfflineId = Setting(Define.EAdType.Offline);
        _liveMarketingBoostId = Setting(Define.EAdType.MarketingBoost);
        _liveConvenienceCounterBoosttId = Setting(Define.EAdType.ConveniecneCounterBoost);
        _liveBakeryCounterBoosttId = Setting(Define.EAdType.BakeryCounterBoost);
        _liveWellbeingCounterBoostId = Setting(Define.EAdType.WellbeingCounterBoost);
        _liveGroupCustomerId = Setting(Define.EAdType.GroupCustomer);
    }

    // An empty setting still gets a unit of its own, so two kinds never share one loaded advert.
    private static string Setting(Define.EAdType adType)
    {
        string id = GameSettings.Current.GetAdUnitId(adType);
        // A blank setting for a kind whose enum value is 3 gives "local-ads/3"; whitespace alone
        // counts as blank.
        return string.IsNullOrWhiteSpace(id) ? "local-ads/" + (int)adType : id;
    }

    // True while an advert covers the game.
    public bool IsShowingAd => Service?.IsShowing == true;

    public bool IsLoaded(Define.EAdType adType)
    {
        string? unit = UnitId(adType);
        return unit != null && _rewardedAdDict.TryGetValue(unit, out var ad) && ad.CanShowAd();
    }

    public void Init()
    {
        Service.Initialize(() => { });
        // Must come before the first loads, which read the fields filled here.
        InitLiveKeys();
        FirstAllLoadAds();
    }

    private void InitLiveKeys()
    {
        _normalBoxGachaUnitId = _liveNormalBoxGachaId;
        _developTimeReduceUnitId = _liveDevelopTimeReduceId;
        _offlineUnitId = _liveOfflineId;
        _marketingBoostUnitId = _liveMarketingBoostId;
        _convenienceCounterBoostUnitId = _liveConvenienceCounterBoosttId;
        _bakeryCounterBoostUnitId = _liveBakeryCounterBoosttId;
        _wellbeingCounterBoostUnitId = _liveWellbeingCounterBoostId;
        _groupCustomerUnitId = _liveGroupCustomerId;
    }

    // The first loads are spread one second apart; the counter boosts of closed shops are skipped.
    private void FirstAllLoadAds()
    {
        LoadAdWithRewaredAd(_normalBoxGachaUnitId, Define.EAdType.NormalBoxGacha);
        var host = Managers.Coroutine;
        // Without a coroutine host only the first kind is loaded ahead; the others load when
        // ShowAd finds nothing ready.
        if (host == null) return;
        host.InvokeFunc(() => LoadAdWithRewaredAd(_developTimeReduceUnitId, Define.EAdType.DevelopTiimeReduce), 1f);
        host.InvokeFunc(() => LoadAdWithRewaredAd(_offlineUnitId, Define.EAdType.Offline), 2f);
        host.InvokeFunc(() => LoadAdWithRewaredAd(_marketingBoostUnitId, Define.EAdType.MarketingBoost), 3f);
        host.InvokeFunc(() => LoadAdWithRewaredAd(_convenienceCounterBoostUnitId, Define.EAdType.ConveniecneCounterBoost), 4f);
        // Goes through LoadAd so that the shop check runs when the delay ends, not at Init: a
        // bakery opened within those five seconds still gets its advert.
        host.InvokeFunc(() => LoadAd(Define.EAdType.BakeryCounterBoost), 5f);
        host.InvokeFunc(() => LoadAd(Define.EAdType.WellbeingCounterBoost), 6f);
        host.InvokeFunc(() => LoadAdWithRewaredAd(_groupCustomerUnitId, Define.EAdType.GroupCustomer), 7f);
    }

    private string? UnitId(Define.EAdType adType) => adType switch
    {
        Define.EAdType.NormalBoxGacha => _normalBoxGachaUnitId,
        Define.EAdType.DevelopTiimeReduce => _developTimeReduceUnitId,
        Define.EAdType.Offline => _offlineUnitId,
        Define.EAdType.MarketingBoost => _marketingBoostUnitId,
        Define.EAdType.ConveniecneCounterBoost => _convenienceCounterBoostUnitId,
        Define.EAdType.BakeryCounterBoost => _bakeryCounterBoostUnitId,
        Define.EAdType.WellbeingCounterBoost => _wellbeingCounterBoostUnitId,
        Define.EAdType.GroupCustomer => _groupCustomerUnitId,
        _ => null,
    };

    public void LoadAd(Define.EAdType adType)
    {
        var game = Managers.Game;
        // A missing game counts as a closed shop. These checks also guard reloads and requests
        // from ShowAd, but a direct call to LoadAdWithRewaredAd passes them by.
        if (adType == Define.EAdType.BakeryCounterBoost && game?.IsOpenedBakery != true) return;
        if (adType == Define.EAdType.WellbeingCounterBoost && game?.IsOpenedWellbeing != true) return;
        string? unit = UnitId(adType);
        if (unit != null) LoadAdWithRewaredAd(unit, adType);
    }

    public void LoadAdWithRewaredAd(string unitId, Define.EAdType adType)
    {
        if (unitId == null || Service == null) return;
        // The old advert is destroyed before its successor arrives, yet stays in the dictionary
        // until a load succeeds.
        if (_rewardedAdDict.TryGetValue(unitId, out var old)) old.Destroy();
        Service.Load(unitId, (ad, error) => OnMainThread(() =>
        {
            if (ad == null || error != null)
            {
                Log.Warning($"Advert {adType} did not load: {error}");
                return;
            }
            // Loads of one unit can overlap: if A is stored and B then arrives, A is destroyed and
            // B kept. The comparison spares an advert delivered twice. An advert destroyed when
            // the load began is destroyed again here, so Destroy must bear repetition.
            if (_rewardedAdDict.TryGetValue(unitId, out var replaced) && replaced != ad) replaced.Destroy();
            _rewardedAdDict[unitId] = ad;
        }));
    }

    // Shows the advert of that kind; its reward arrives through GameManager.OnAdResultBroadcastEvent.
    public void ShowAd(Define.EAdType adType)
    {
        string? unit = UnitId(adType);
        if (unit != null) ShowAdWithRewardAd(unit, adType);
    }

    public void ShowAdWithRewardAd(string unitId, Define.EAdType adType)
    {
        if (_rewardedAdDict.TryGetValue(unitId, out var ad) && ad.CanShowAd())
        {
            Managers.Sound?.StopBgm(Define.ESound.Bgm);
            Managers.Sound?.StopSfxWithType(Define.ESoundType.SfxBoostTyping);
            // Handlers are attached before Show, because a notice raised during Show would
            // otherwise be missed.
            RegisterEventHandlers(ad, adType);
            RegisterReloadHandler(ad, adType);
            // The earned-reward callback is empty; the game learns the outcome from the closed
            // notice.
            ad.Show(() => { });
            return;
        }
        Managers.UI?.ShowAlertToastNoti(Define.EGameAlertNotiType.TryReloadAd);
        // Nothing was ready, so the player sees a notice and a load starts for a later try.
        LoadAd(adType);
    }

    // The result of one shown advert: its own kind, at most once whatever the service repeats.
    public void RegisterEventHandlers(IRewardedAd ad, Define.EAdType adType)
    {
        // Captured by the handler below, so each registration has its own flag. It is read and set
        // on the main thread only and needs no lock.
        bool reported = false;
        ad.OnAdFullScreenContentClosed += () => OnMainThread(() =>
        {
            if (reported) return;
            reported = true;
            if (Managers.Game?.IsBgmOn == true) Managers.Sound?.PlayBgm();
            LoadAd(adType);
            Managers.Game?.AdResultBroadcastEvent(Define.EAdResultState.AdFullScreenContentClosed, adType);
        });
    }

    public void RegisterReloadHandler(IRewardedAd ad, Define.EAdType adType)
    {
        ad.OnAdFullScreenContentClosed += () => OnMainThread(() => LoadAd(adType));
        // A failed show is logged and reloaded, but no result is broadcast, so a waiting view
        // hears nothing from here.
        ad.OnAdFullScreenContentFailed += error => OnMainThread(() =>
        {
            Log.Warning($"Advert {adType} failed to show: {error}");
            LoadAd(adType);
        });
    }

    // Service notices may come from any thread; game state is touched on the main thread only.
    private static void OnMainThread(Action action)
    {
        // On the main thread the action runs at once, so a load completing there is stored before
        // the service's callback returns; from other threads it is queued and runs later.
        if (MainThread.IsMainThread) action();
        else MainThread.Post(action);
    }
}
