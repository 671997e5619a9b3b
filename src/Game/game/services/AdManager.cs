namespace Game;

// Rewarded adverts. Until the advert service is in, no advert is ever loaded: asking for one shows the
// "try again" toast and grants nothing.
public class AdManager
{
    public void Init() { }

    // Shows the advert of that kind; its reward arrives through GameManager.OnAdResultBroadcastEvent.
    public void ShowAd(Define.EAdType adType)
    {
        Managers.UI?.ShowAlertToastNoti(Define.EGameAlertNotiType.TryReloadAd);
    }
}
