namespace Game;

// Filled in with its own feature; start-up already creates and initialises it.
public class GameManager
{
    public void Init() { }

    public string UserId { get; set; } = "";

    public Define.ELocale Language { get; set; } = Define.ELocale.En;

    public event Action<Define.ECloudLoginState> OnCloudLoginEvent;

    public void CloudBroadcastEvent(Define.ECloudLoginState state) => OnCloudLoginEvent?.Invoke(state);
}
