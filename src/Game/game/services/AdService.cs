#nullable enable

namespace Game.Services;

// The rewarded-advert service as the game uses it: one load per unit, a loaded advert that can be
// shown once, and its closed and failed-to-show notices. A network's SDK or the local stand-in
// serves it; either may call back on any thread, so AdManager hands every notice to the main thread.
public interface IRewardedAdService
{
    void Initialize(Action onInitialized);

    // Completes with a loaded advert, or with null and an error text.
    void Load(string unitId, Action<IRewardedAd?, string?> onLoaded);

    // True while an advert covers the game (the back key and every tap belong to it).
    bool IsShowing { get; }
}

public interface IRewardedAd
{
    string UnitId { get; }
    bool CanShowAd();
    void Show(Action onUserEarnedReward);
    event Action OnAdFullScreenContentClosed;
    event Action<string> OnAdFullScreenContentFailed;
    void Destroy();
}
