using System.Globalization;
using Game.Framework;
using Game.Framework.Ui;
using Game.Vocabulary;

namespace Game.Ui.Hud;

// The HUD's group customer offer: an advert for a group of 20 customers, 5 more for each further
// open shop, who walk in half a second apart.
public class UI_GroupCustomerAd : UI_Base
{
    public enum Buttons { BgBtn }
    public enum Texts { GroupCustomerBtnText }
    public enum GameObjects { GroupCustomerObj }

    private int _spawnCount;
    private AdOffer _offer;

    public int SpawnCount => _spawnCount;
    public AdOffer Offer => _offer;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        BindEvent(GetButton((int)Buttons.BgBtn)?.SceneObject, OnClickBgBtn);
        _offer = new AdOffer(this, GetObject((int)GameObjects.GroupCustomerObj), slideIn: true);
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
        StartLoadGroupCustomerAd();
    }

    public void StartLoadGroupCustomerAd()
    {
        if (Managers.Game.IsTutorialFirstStepFinished) _offer.Start(AdOffer.FirstInterval, CountGroup);
    }

    private void CountGroup()
    {
        var game = Managers.Game;
        _spawnCount = 20;
        if (game.IsOpenedBakery) _spawnCount += 5;
        if (game.IsOpenedWellbeing) _spawnCount += 5;
        if (game.IsOpenedCandy) _spawnCount += 5;
        RefreshTexts();
    }

    private void RefreshTexts()
    {
        var t = GetText((int)Texts.GroupCustomerBtnText);
        if (t != null)
            t.Value = string.Format(CultureInfo.InvariantCulture, Managers.Locale.GetLocaleString("UI_GROUP_CUSTOMER_AD_TITLE"), _spawnCount);
    }

    public void OnClickBgBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        BlockContinuousInputKey();
        Managers.AD.ShowAd(Define.EAdType.GroupCustomer);
    }

    private void HandleAdResult(Define.EAdResultState result, Define.EAdType adType)
    {
        if (result != Define.EAdResultState.AdFullScreenContentClosed || adType != Define.EAdType.GroupCustomer) return;
        _offer.Start(AdOffer.WatchedInterval);
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxGroupCustomer);
        var pool = Managers.Object?.SpawningPool;
        if (pool != null && !pool.IsDestroyed) pool.SpawnGroupCustomer(_spawnCount);
    }

    private void HandleSetting(Define.ESettingType type)
    {
        if (type == Define.ESettingType.ChangeLanguage) RefreshTexts();
    }

    private void HandleTutorial(Define.ETutorialBroadcastEventType type)
    {
        if (type == Define.ETutorialBroadcastEventType.TutorialFirstStepFinished) StartLoadGroupCustomerAd();
    }
}
