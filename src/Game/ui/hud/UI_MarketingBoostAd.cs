using Game.Framework;
using Game.Framework.Ui;
using Game.Vocabulary;

namespace Game.Ui.Hud;

// The HUD's customer boost offer: an advert for a 60 s customer boost. The boost itself is started
// by the customer boost gauge when the advert's result arrives; this button only offers and waits.
public class UI_MarketingBoostAd : UI_Base
{
    public enum Buttons { BgBtn }
    public enum Texts { BoostBtnText }
    public enum GameObjects { BoostObj }

    private AdOffer _offer;

    public AdOffer Offer => _offer;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        BindEvent(GetButton((int)Buttons.BgBtn)?.SceneObject, OnClickBgBtn);
        _offer = new AdOffer(this, GetObject((int)GameObjects.BoostObj), slideIn: true);
        var game = Managers.Game;
        game.OnAdResultBroadcastEvent += HandleAdResult;
        game.OnSettingBroadcastEvent += HandleSetting;
        game.OnTutorialBroadcastEvent += HandleTutorial;
        return true;
    }

    public override void OnDestroy()
    {
        var game = Managers.Game;
        if (game == null) return;
        game.OnAdResultBroadcastEvent -= HandleAdResult;
        game.OnSettingBroadcastEvent -= HandleSetting;
        game.OnTutorialBroadcastEvent -= HandleTutorial;
    }

    public void SetInfo()
    {
        Init();
        RefreshTexts();
        _offer.Hide();
        StartLoadMarkeingBoostAd();
    }

    public void StartLoadMarkeingBoostAd()
    {
        if (Managers.Game.IsTutorialFirstStepFinished) _offer.Start(AdOffer.FirstInterval);
    }

    private void RefreshTexts()
    {
        var t = GetText((int)Texts.BoostBtnText);
        if (t != null) t.Value = Managers.Locale.GetLocaleString("UI_MARKETING_BOOST_TITLE");
    }

    public void OnClickBgBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        BlockContinuousInputKey();
        Managers.AD.ShowAd(Define.EAdType.MarketingBoost);
    }

    private void HandleAdResult(Define.EAdResultState result, Define.EAdType adType)
    {
        if (result == Define.EAdResultState.AdFullScreenContentClosed && adType == Define.EAdType.MarketingBoost)
            _offer.Start(AdOffer.WatchedInterval);
    }

    private void HandleSetting(Define.ESettingType type)
    {
        if (type == Define.ESettingType.ChangeLanguage) RefreshTexts();
    }

    private void HandleTutorial(Define.ETutorialBroadcastEventType type)
    {
        if (type == Define.ETutorialBroadcastEventType.TutorialFirstStepFinished) StartLoadMarkeingBoostAd();
    }
}
