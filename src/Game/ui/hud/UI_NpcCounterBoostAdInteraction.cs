/*
 * Offers the advert on one shop's counter and decides when that offer may start. SetInfo gives the
 * panel its advert type, which also tells it which shop must be open. StartLoadCounterBoostAd is
 * the common entry for set-up, the end of the tutorial's first step and the shop's opening; a
 * request made while the panel is hidden is remembered and carried out by OnEnable. Closing the
 * watched advert starts the offer again with a different interval.
 */
#nullable enable

using Engine.SceneGraph;
using Game.Framework;
using Game.Vocabulary;

namespace Game.Ui.Hud;

// The advert offer on a shop's counter: a 60 s counter boost for watching an advert. The boost
// itself is started by the counter's boost gauge when the result arrives; this panel offers and waits.
public class UI_NpcCounterBoostAdInteraction : UI_NpcInteraction
{
    public enum Buttons { AdBtn }
    public enum Texts { TitleText, AdBtnText }
    public enum GameObjects { BoostPanelObj }

    private Define.EAdType _adType;
    private AdOffer _offer = null!;
    /// <summary>
    /// Set when a start was allowed but the panel was hidden; OnEnable acts on it, and a start that
    /// goes through clears it.
    /// </summary>
    private bool _startWhenShown;

    public Define.EAdType AdType => _adType;
    public AdOffer Offer => _offer;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        BindEvent(GetButton((int)Buttons.AdBtn)?.SceneObject, OnClickAdBtn);
        // The offer needs the bound panel object, so it is made after BindObject. Until Init has
        // run it is null.
        _offer = new AdOffer(this, GetObject((int)GameObjects.BoostPanelObj), slideIn: false);
        var game = Managers.Game;
        game.OnSettingBroadcastEvent += HandleSettingBroadcastEvent;
        game.OnAdResultBroadcastEvent += HandleAdResult;
        game.OnTutorialBroadcastEvent += HandleTutorial;
        _offer.Hide();
        RefreshTexts();
        return true;
    }

    // A closed shop's counter is hidden: its panel binds and words itself when the shop opens.
    public void SetInfo(Define.EAdType adType)
    {
        // The type is stored even for a hidden panel, since IsShopOpen needs it when the offer is
        // started later.
        _adType = adType;
        if (!SceneObject.ActiveInHierarchy) return;
        Init();
        RefreshTexts();
        _offer.Hide();
        StartLoadCounterBoostAd();
    }

    private bool IsShopOpen()
    {
        var game = Managers.Game;
        // An advert type that is not one of the counters counts as a closed shop, so its offer
        // does not start.
        return _adType switch
        {
            Define.EAdType.ConveniecneCounterBoost => true,
            Define.EAdType.BakeryCounterBoost => game.IsOpenedBakery,
            Define.EAdType.WellbeingCounterBoost => game.IsOpenedWellbeing,
            _ => false,
        };
    }

    // Also called by the shop's opening when its camera move ends.
    // A counter not hired yet is hidden: its offer starts when the counter appears.
    public void StartLoadCounterBoostAd()
    {
        // A refusal here is not remembered: the tutorial event or the shop's opening has to call
        // again.
        if (!Managers.Game.IsTutorialFirstStepFinished || !IsShopOpen()) return;
        if (!SceneObject.ActiveInHierarchy)
        {
            _startWhenShown = true;
            return;
        }
        // A panel that was hidden during SetInfo may not be initialised yet, and Init creates the
        // _offer used below.
        if (Init()) RefreshTexts();
        _startWhenShown = false;
        _offer.Start(AdOffer.FirstInterval);
    }

    public override void OnEnable()
    {
        if (_startWhenShown) StartLoadCounterBoostAd();
    }

    public void OnClickAdBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        BlockContinuousInputKey();
        Managers.AD.ShowAd(_adType);
    }

    private void HandleAdResult(Define.EAdResultState result, Define.EAdType adType)
    {
        // Results of other adverts, and states before the advert is closed, leave this offer
        // alone.
        if (result != Define.EAdResultState.AdFullScreenContentClosed || adType != _adType) return;
        // The range test relies on the counter types standing next to each other in EAdType, with
        // these two at the ends; reordering the enum would change which adverts pass.
        if (adType is < Define.EAdType.ConveniecneCounterBoost or > Define.EAdType.WellbeingCounterBoost) return;
        _offer?.Start(AdOffer.WatchedInterval);
    }

    private void HandleTutorial(Define.ETutorialBroadcastEventType type)
    {
        if (type == Define.ETutorialBroadcastEventType.TutorialFirstStepFinished) StartLoadCounterBoostAd();
    }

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
        var game = Managers.Game;
        if (game == null) return;
        game.OnSettingBroadcastEvent -= HandleSettingBroadcastEvent;
        game.OnAdResultBroadcastEvent -= HandleAdResult;
        game.OnTutorialBroadcastEvent -= HandleTutorial;
    }
}
