#nullable enable

using System.Globalization;
using Game.Framework;
using Game.Vocabulary;

namespace Game.Ui.Hud;

// The HUD's group customer offer: an advert for a group of 20 customers, 5 more for each further
// open shop, who walk in half a second apart.
public class UI_GroupCustomerAd : UI_HudAdOffer
{
    public enum Buttons { BgBtn }
    public enum Texts { GroupCustomerBtnText }
    public enum GameObjects { GroupCustomerObj }

    private int _spawnCount;

    public int SpawnCount => _spawnCount;

    protected override Define.EAdType AdType => Define.EAdType.GroupCustomer;
    protected override Type ButtonsEnum => typeof(Buttons);
    protected override Type TextsEnum => typeof(Texts);
    protected override Type GameObjectsEnum => typeof(GameObjects);

    public void StartLoadGroupCustomerAd() => StartOffer();

    // The group is counted when the offer appears, from the shops open then.
    protected override void OnOffered()
    {
        var game = Managers.Game;
        _spawnCount = 20;
        if (game.IsOpenedBakery) _spawnCount += 5;
        if (game.IsOpenedWellbeing) _spawnCount += 5;
        if (game.IsOpenedCandy) _spawnCount += 5;
        RefreshTexts();
    }

    protected override void OnRewarded()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxGroupCustomer);
        var pool = Managers.Object?.SpawningPool;
        if (pool != null && !pool.IsDestroyed) pool.SpawnGroupCustomer(_spawnCount);
    }

    protected override string TitleText() =>
        string.Format(CultureInfo.InvariantCulture, Managers.Locale.GetLocaleString("UI_GROUP_CUSTOMER_AD_TITLE"), _spawnCount);
}
