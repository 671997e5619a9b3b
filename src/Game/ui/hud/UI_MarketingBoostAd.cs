#nullable enable

using Game.Framework;
using Game.Vocabulary;

namespace Game.Ui.Hud;

// The HUD's customer boost offer: an advert for a 60 s customer boost. The boost itself is started
// by the customer boost gauge when the advert's result arrives; this button only offers and waits.
public class UI_MarketingBoostAd : UI_HudAdOffer
{
    public enum Buttons { BgBtn }
    public enum Texts { BoostBtnText }
    public enum GameObjects { BoostObj }

    protected override Define.EAdType AdType => Define.EAdType.MarketingBoost;
    protected override Type ButtonsEnum => typeof(Buttons);
    protected override Type TextsEnum => typeof(Texts);
    protected override Type GameObjectsEnum => typeof(GameObjects);

    public void StartLoadMarkeingBoostAd() => StartOffer();

    protected override string TitleText() => Managers.Locale.GetLocaleString("UI_MARKETING_BOOST_TITLE");
}
