#nullable enable

using Engine.SceneGraph;
using Game.Framework;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Vocabulary;

namespace Game.Ui.Popups;

// The coins earned while away: half an average staff member's income per second for every full
// 25 s away, for at most three hours; taken once, or twice after an advert.
public class UI_OfflineRewardPopup : UI_Popup
{
    public enum Texts
    {
        TitleText, DessFirstText, DescSecondText, RewardCoinAmountText, ProgressValueText, TotalProgressValueText,
        AdBtnText, ConfirmBtnText,
    }
    public enum Sliders { ProgressSlider }
    public enum Buttons { AdBtn, ConfirmBtn }
    public enum GameObjects { DescriptionArea }

    public const int TotalLimitSecTime = 10800;
    /// <summary>
    /// The cap of 10800 s holds 432 of these periods, so the largest offer is 432 times the
    /// truncated average income.
    /// </summary>
    public const int PeriodSeconds = 25;

    private double _rewardValue;
    private int _totalLimitSecTime = TotalLimitSecTime;
    private int _offlineMaintainSecTime;
    private bool _paid;
    private bool _offered;

    public double RewardValue => _rewardValue;
    public int OfflineMaintainSecTime => _offlineMaintainSecTime;
    public bool IsOpen => Component.IsAlive(this) && SceneObject.ActiveSelf;

    // This period was offered and is not paid yet, whether the popup is still up or something else
    // (the level-up rule, closing every popup) took it down: its advert still pays, and a pause keeps
    // the period so that it is offered again.
    public bool HoldsUnpaidOffer => Component.IsAlive(this) && _offered && !_paid &&
        Managers.Game.OfflineRewardState == Define.EOfflineRewardState.Processing;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindSlider(typeof(Sliders));
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        BindEvent(GetButton((int)Buttons.AdBtn)?.SceneObject, OnClickAdBtn);
        BindEvent(GetButton((int)Buttons.ConfirmBtn)?.SceneObject, OnClickConfirmBtn);
        var game = Managers.Game;
        // Reached when base.Init returns true, and paired with the removal in OnDestroy, so a
        // destroyed popup is not called back with an advert result.
        game.OnAdResultBroadcastEvent += HandleAdResultBroadcastEvent;
        return true;
    }

    public void SetInfo()
    {
        var area = GetObject((int)GameObjects.DescriptionArea);
        if (area != null) Util.PlayOpenScaleAnimation(area.Transform);
        var game = Managers.Game;
        var npc = Managers.Npc;
        (_rewardValue, _offlineMaintainSecTime) = ComputeReward(game.OfflineRewardStartTime, Managers.Time.Now,
            npc.GetAllNpcCoinPerSec(), npc.OpenedNpcDataDict.Count);
        _totalLimitSecTime = TotalLimitSecTime;
        _paid = false;
        _offered = true;
        RefreshUIs();
    }

    // The offer for an absence. Counted in 64 bits so a long absence of a rich street cannot wrap into
    // a negative amount; no staff, or a clock set backwards, offers nothing.
    public static (double reward, int countedSeconds) ComputeReward(DateTime start, DateTime now, double allCoinPerSec, int staffCount)
    {
        double away = (now - start).TotalSeconds;
        // A start time in the future gives a negative absence, which becomes 0; four hours, 14400
        // s, count as 10800.
        double counted = Math.Clamp(double.IsNaN(away) ? 0 : away, 0, TotalLimitSecTime);
        // The negated test also catches a NaN income, which a plain "<= 0" would let through. The
        // counted seconds are still returned, so the bar shows the time away even when there is no
        // reward.
        if (staffCount <= 0 || !(allCoinPerSec > 0)) return (0, (int)counted);
        // Fractions are dropped before multiplying: an income of 90 over 4 staff is 22.5 and
        // counts as 22, so 100 s away, 4 periods, give 88 and not 90. An average below 1 gives
        // nothing.
        double perSecond = Math.Truncate(allCoinPerSec / staffCount);
        // The cast drops an unfinished period: 49 s is one period, 24 s is none.
        long periods = (long)(counted / PeriodSeconds);
        return (perSecond * periods, (int)counted);
    }

    public void RefreshUIs()
    {
        var locale = Managers.Locale;
        SetText(Texts.TitleText, locale.GetLocaleString("UI_OFFLINE_TITLE"));
        SetText(Texts.DessFirstText, locale.GetLocaleString("UI_OFFLINE_DESC_FIRST"));
        SetText(Texts.DescSecondText, locale.GetLocaleString("UI_OFFLINE_DESC_SECOND"));
        SetText(Texts.AdBtnText, locale.GetLocaleString("UI_OFFLINE_AD_BTN"));
        SetText(Texts.ConfirmBtnText, locale.GetLocaleString("UI_RECEIVE_BTN_TITLE"));
        SetText(Texts.RewardCoinAmountText, Util.ToCurrencyStringFromDouble(_rewardValue));
        SetText(Texts.ProgressValueText, Util.GetTimeString_HM(_offlineMaintainSecTime));
        SetText(Texts.TotalProgressValueText, Util.GetTimeString_HM(_totalLimitSecTime));
        var slider = GetSlider((int)Sliders.ProgressSlider);
        // The cast to float comes before the division; in whole numbers each absence below the
        // limit would show as 0. 5400 of 10800 s sets the slider to 0.5.
        if (slider != null) slider.Value = _totalLimitSecTime > 0 ? (float)_offlineMaintainSecTime / _totalLimitSecTime : 0f;
    }

    private void SetText(Texts which, string value)
    {
        var t = GetText((int)which);
        if (t != null) t.Value = value;
    }

    // The buttons take only an offer that is up.
    private bool IsClaimable => IsOpen && HoldsUnpaidOffer;

    public void OnClickConfirmBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        BlockContinuousInputKey();
        if (!IsClaimable) return;
        // From here IsClaimable is false, so a second tap or a late advert result finds nothing to
        // claim.
        Managers.Game.OfflineRewardState = Define.EOfflineRewardState.Rewarded;
        SuccessWatchedRewardAd(false);
    }

    public void OnClickAdBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        BlockContinuousInputKey();
        if (!IsClaimable) return;
        Managers.AD.ShowAd(Define.EAdType.Offline);
    }

    // Pays twice only for an offline advert that closed while this period is still unpaid, even when
    // the popup was taken down while the advert played.
    public void HandleAdResultBroadcastEvent(Define.EAdResultState resultState, Define.EAdType adType)
    {
        if (resultState != Define.EAdResultState.AdFullScreenContentClosed || adType != Define.EAdType.Offline) return;
        if (!HoldsUnpaidOffer) return;
        Managers.Game.OfflineRewardState = Define.EOfflineRewardState.Rewarded;
        SuccessWatchedRewardAd(true);
    }

    public void SuccessWatchedRewardAd(bool isWatchAd)
    {
        if (_paid) return;
        _paid = true;
        if (IsOpen) Managers.UI.ClosePopupUI(this);
        double amount = isWatchAd ? 2 * _rewardValue : _rewardValue;
        Managers.UI.CreateRewardCurrencyParticle(Define.ECurrencyType.PlusCoin, amount);
    }

    public override void OnDestroy()
    {
        if (Managers.Game != null) Managers.Game.OnAdResultBroadcastEvent -= HandleAdResultBroadcastEvent;
    }
}
