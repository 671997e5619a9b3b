using Engine;

namespace Game;

// The advert offer on a shop's counter: a 60 s counter boost for watching an advert. The panel is
// made, bound and worded here; its offer starts with the advert service, which the game does not
// have yet, so the panel stays hidden.
public class UI_NpcCounterBoostAdInteraction : UI_NpcInteraction
{
    public enum Buttons { AdBtn }
    public enum Texts { TitleText, AdBtnText }
    public enum GameObjects { BoostPanelObj }

    private Define.EAdType _adType;

    public Define.EAdType AdType => _adType;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        var game = Managers.Game;
        game.OnSettingBroadcastEvent -= HandleSettingBroadcastEvent;
        game.OnSettingBroadcastEvent += HandleSettingBroadcastEvent;
        GetObject((int)GameObjects.BoostPanelObj)?.SetActive(false);
        RefreshTexts();
        return true;
    }

    // A closed shop's counter is hidden: its panel binds and words itself when the shop opens.
    public void SetInfo(Define.EAdType adType)
    {
        _adType = adType;
        if (!SceneObject.ActiveInHierarchy) return;
        Init();
        RefreshTexts();
        GetObject((int)GameObjects.BoostPanelObj)?.SetActive(false);
        StartLoadCounterBoostAd();
    }

    // The offer waits for the advert service.
    public void StartLoadCounterBoostAd() { }

    private void RefreshTexts()
    {
        var title = GetText((int)Texts.TitleText);
        if (title != null) title.Value = Managers.Locale.GetLocaleString("UI_COUNT_BOOST_TITLE");
        var btn = GetText((int)Texts.AdBtnText);
        if (btn != null) btn.Value = Managers.Locale.GetLocaleString("UI_COUNT_BOOST_AD_BTN");
    }

    private void HandleSettingBroadcastEvent(Define.ESettingType type)
    {
        if (type == Define.ESettingType.ChangeLanguage) RefreshTexts();
    }

    public override void OnDestroy()
    {
        if (Managers.Game != null) Managers.Game.OnSettingBroadcastEvent -= HandleSettingBroadcastEvent;
    }
}
