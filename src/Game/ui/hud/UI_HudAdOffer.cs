#nullable enable

using Game.Framework;
using Game.Framework.Ui;
using Game.Vocabulary;

namespace Game.Ui.Hud;

// An advert offer that slides in on the HUD once the tutorial's first part is over: a button over one
// panel and its title. The kinds differ in their advert, their title and what the watched advert gives.
public abstract class UI_HudAdOffer : UI_Base
{
    private AdOffer _offer = null!;

    public AdOffer Offer => _offer;

    protected abstract Define.EAdType AdType { get; }

    // The views' own binding enumerations; each holds one member.
    protected abstract Type ButtonsEnum { get; }
    protected abstract Type TextsEnum { get; }
    protected abstract Type GameObjectsEnum { get; }

    protected abstract string TitleText();

    // Runs when the offer appears, before it shows.
    protected virtual void OnOffered() { }

    // Runs when this offer's advert has been watched.
    protected virtual void OnRewarded() { }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(TextsEnum);
        BindButton(ButtonsEnum);
        BindObject(GameObjectsEnum);
        BindEvent(GetButton(0)?.SceneObject, OnClickBgBtn);
        _offer = new AdOffer(this, GetObject(0), slideIn: true);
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
        StartOffer();
    }

    protected void StartOffer()
    {
        if (Managers.Game.IsTutorialFirstStepFinished) _offer.Start(AdOffer.FirstInterval, OnOffered);
    }

    protected void RefreshTexts()
    {
        var t = GetText(0);
        if (t != null) t.Value = TitleText();
    }

    public void OnClickBgBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        BlockContinuousInputKey();
        Managers.AD.ShowAd(AdType);
    }

    private void HandleAdResult(Define.EAdResultState result, Define.EAdType adType)
    {
        if (result != Define.EAdResultState.AdFullScreenContentClosed || adType != AdType) return;
        _offer.Start(AdOffer.WatchedInterval);
        OnRewarded();
    }

    private void HandleSetting(Define.ESettingType type)
    {
        if (type == Define.ESettingType.ChangeLanguage) RefreshTexts();
    }

    private void HandleTutorial(Define.ETutorialBroadcastEventType type)
    {
        if (type == Define.ETutorialBroadcastEventType.TutorialFirstStepFinished) StartOffer();
    }
}
