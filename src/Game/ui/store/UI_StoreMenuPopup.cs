/*
 * Runs the costume box part of the store, from showing the menu to drawing a box.
 * UI_StoreMenuPopup passes Init and SetInfo down to UI_StoreCostumeMenu, which gives its first
 * three slots their box types. A UI_StoreCostumeMenuSlot keeps its type in _slotType, and Refresh
 * redraws it from that and from the advert counters in Managers.Game. Taps, advert results and
 * timer ticks change the type or the counters, then redraw. Init has to come before SetInfo, since
 * it makes the bindings and the slot list.
 */
#nullable enable

using System.Globalization;
using Engine.Diagnostics;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Logic;
using Game.Ui.Costume;
using Game.Vocabulary;

namespace Game.Ui.Store;

// The store: the costume box menu with the normal, rare and legend boxes.
public class UI_StoreMenuPopup : UI_Popup
{
    /// <summary>
    /// Null until Init has run, and afterwards too when no menu is found below the popup; SetInfo
    /// then does nothing.
    /// </summary>
    private UI_StoreCostumeMenu? _costumeMenu;

    public UI_StoreCostumeMenu? CostumeMenu => _costumeMenu;

    public override bool Init()
    {
        if (!base.Init()) return false;
        _costumeMenu = SceneObject.GetComponentInChildren<UI_StoreCostumeMenu>(includeInactive: true);
        _costumeMenu?.Init();
        return true;
    }

    public void SetInfo() => _costumeMenu?.SetInfo();

    public RectTransform? GetCostumeFirstSlotBtnTransform() => _costumeMenu?.GetFirstSlotPurchaseBtnTransform();
}

public class UI_StoreCostumeMenu : UI_Base
{
    public enum Texts { MenuTitleText }

    /// <summary>
    /// Init fills this in the order the search returns, and that order decides which slot becomes
    /// which box.
    /// </summary>
    private UI_StoreCostumeMenuSlot[] _costumeMenuSlots = Array.Empty<UI_StoreCostumeMenuSlot>();

    public IReadOnlyList<UI_StoreCostumeMenuSlot> Slots => _costumeMenuSlots;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        _costumeMenuSlots = SceneObject.GetComponentsInChildren<UI_StoreCostumeMenuSlot>(includeInactive: true).ToArray();
        foreach (var slot in _costumeMenuSlots) slot.Init();
        return true;
    }

    public void SetInfo()
    {
        CostumeUi.SetText(GetText((int)Texts.MenuTitleText)!, CostumeUi.L("UI_STORE_COSTUME_BOX_TITLE"));
        CostumeMenuSlotSetInfo();
    }

    /// <summary>
    /// The slot at index 0 goes through SetInfo because that path can resume a saved advert
    /// cool-down. The other two have none, so setting SlotType, which redraws, is enough. With only
    /// two slots found, the legend line is skipped.
    /// </summary>
    private void CostumeMenuSlotSetInfo()
    {
        if (_costumeMenuSlots.Length > 0) _costumeMenuSlots[0].SetInfo(Define.ECostumeBoxSlotType.NormalBoxSlot);
        if (_costumeMenuSlots.Length > 1) _costumeMenuSlots[1].SlotType = Define.ECostumeBoxSlotType.RareBoxSlot;
        if (_costumeMenuSlots.Length > 2) _costumeMenuSlots[2].SlotType = Define.ECostumeBoxSlotType.LegendBoxSlot;
    }

    public RectTransform? GetFirstSlotPurchaseBtnTransform() =>
        _costumeMenuSlots.Length > 0 ? _costumeMenuSlots[0].GetPurchaseBtnTransform() : null;
}

// One box of the store. The normal box runs a cycle of one free box and three advert boxes, with a
// cool-down after each advert; its watched adverts raise the box level. Rare and legend cost gems.
public class UI_StoreCostumeMenuSlot : UI_Base
{
    public enum GameObjects
    {
        PurchaseBtnObj, AdBtnObj, LevelSliderObj, FreeBtnObj, TimeCountDownObj, NormalBoxImageObj, RareBoxImageObj, EpicBoxImageObj,
    }
    public enum Images { LineImage }
    public enum Texts { MenuTitleText, GemPriceText, AdCountText, LevelText, ProgressValueText, FreeCountText, CountDownText }
    public enum Buttons { GemPurchaseBtn, AdPurchaseBtn, FreePurchaseBtn, PercentBtn }
    public enum Sliders { CostumeProgressSlider }

    public const int RareBoxGemPrice = 80;
    public const int LegendBoxGemPrice = 300;

    private Define.ECostumeBoxSlotType _slotType;
    private UI_GachaPopup? _gachaPopup;
    /// <summary>
    /// Null until SetInfo gets a normal type or an advert has been watched. A slot set to rare or
    /// legend through SlotType keeps it null, so OnTimer returns at once there.
    /// </summary>
    private AdSaveData _adSaveData = null!;
    /// <summary>
    /// Written by RefreshTexts together with the price shown, so it fits the current type only
    /// after a Refresh; 0 for the normal types.
    /// </summary>
    private int _purchaseGemCount;
    // The level rise waiting to run, so that redrawing the slider again does not schedule another.
    private bool _levelUpScheduled;

    /// <summary>
    /// The setter redraws at once, and Refresh may replace the value: NormalBoxSlot set while the
    /// click count is 0 ends up as FreeBoxSlot.
    /// </summary>
    public Define.ECostumeBoxSlotType SlotType
    {
        get => _slotType;
        set { _slotType = value; Refresh(); }
    }

    public int PurchaseGemCount => _purchaseGemCount;
    public UI_GachaPopup? GachaPopup => _gachaPopup;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindObject(typeof(GameObjects));
        BindImage(typeof(Images));
        BindText(typeof(Texts));
        BindButton(typeof(Buttons));
        BindSlider(typeof(Sliders));
        BindEvent(GetButton((int)Buttons.AdPurchaseBtn)?.SceneObject, OnClickAdPurchaseBtn);
        BindEvent(GetButton((int)Buttons.GemPurchaseBtn)?.SceneObject, OnClickGemPurchaseBtn);
        BindEvent(GetButton((int)Buttons.FreePurchaseBtn)?.SceneObject, OnClickFreePurchaseBtn);
        BindEvent(GetButton((int)Buttons.PercentBtn)?.SceneObject, OnClickPercentBtn);
        // OnDestroy unsubscribes with the same handler and the same 500, so change both together.
        if (Managers.Initialized && Managers.Time != null) Managers.Time.SubscribeOnTimer(OnTimer, true, 500);
        if (Managers.Game != null)
        {
            Managers.Game.OnAdResultBroadcastEvent += HandleAdResultBroadcastEvent;
        }
        return true;
    }

    public override void OnDestroy()
    {
        Managers.Time?.RemoveSubscribeOnTimer(OnTimer, 500);
        if (Managers.Game != null) Managers.Game.OnAdResultBroadcastEvent -= HandleAdResultBroadcastEvent;
    }

    /// <summary>
    /// Compares by number and so depends on the enum's order: the free, normal and cool-down types
    /// must not lie above TimeCountDownSlot, and the rare and legend types must.
    /// </summary>
    private static bool IsNormal(Define.ECostumeBoxSlotType t) => t <= Define.ECostumeBoxSlotType.TimeCountDownSlot;

    /// <summary>
    /// While a saved cool-down is counting, the argument is not stored: OnTimer picks
    /// TimeCountDownSlot if time is left, or NormalBoxSlot if it has run out. Otherwise the given
    /// type is stored and drawn.
    /// </summary>
    public void SetInfo(Define.ECostumeBoxSlotType slotType)
    {
        if (IsNormal(slotType))
        {
            _adSaveData = Managers.Game.GachaNormalBoxAdData;
            if (_adSaveData != null && _adSaveData.AdState == Define.EAdState.TimeCounting)
            {
                OnTimer(Managers.Time.Now);
                return;
            }
        }
        _slotType = slotType;
        Refresh();
    }

    /// <summary>
    /// Makes _slotType agree with the click count before drawing: 0 means the free box is due, any
    /// other count an advert box. A correction calls Refresh once more, which cannot switch back
    /// because the count is unchanged. TimeCountDownSlot is left alone, so a cool-down still shows
    /// when the count is already back at 0.
    /// </summary>
    public void Refresh()
    {
        RefreshTexts();
        int c = Managers.Game.GachaAdClickCount;
        switch (_slotType)
        {
            case Define.ECostumeBoxSlotType.FreeBoxSlot when c != 0:
                _slotType = Define.ECostumeBoxSlotType.NormalBoxSlot;
                Refresh();
                return;
            case Define.ECostumeBoxSlotType.NormalBoxSlot when c == 0:
                _slotType = Define.ECostumeBoxSlotType.FreeBoxSlot;
                Refresh();
                return;
        }
        ShowObjects();
        if (IsNormal(_slotType))
        {
            RefreshNormalSlider();
            // Shows the advert boxes left. With a reset count of 4, a click count of 1 gives 3/3
            // and 3 gives 1/3; the cap keeps a count of 0 from giving 4/3.
            CostumeUi.SetText(GetText((int)Texts.AdCountText)!,
                string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(Define.GACHA_NORMAL_AD_RESET_COUNT - c, 3), 3));
        }
    }

    private void RefreshTexts()
    {
        var title = GetText((int)Texts.MenuTitleText);
        switch (_slotType)
        {
            case Define.ECostumeBoxSlotType.RareBoxSlot:
                CostumeUi.SetText(title!, CostumeUi.L("UI_STORE_COSTUME_RARE_BOX_TITLE"));
                _purchaseGemCount = RareBoxGemPrice;
                CostumeUi.SetText(GetText((int)Texts.GemPriceText)!, CostumeUi.Number(RareBoxGemPrice));
                break;
            case Define.ECostumeBoxSlotType.LegendBoxSlot:
                CostumeUi.SetText(title!, CostumeUi.L("UI_STORE_COSTUME_LEGEND_BOX_TITLE"));
                _purchaseGemCount = LegendBoxGemPrice;
                CostumeUi.SetText(GetText((int)Texts.GemPriceText)!, CostumeUi.Number(LegendBoxGemPrice));
                break;
            default:
                CostumeUi.SetText(title!, CostumeUi.L("UI_STORE_COSTUME_NORMAL_BOX_TITLE"));
                _purchaseGemCount = 0;
                break;
        }
        CostumeUi.SetText(GetText((int)Texts.FreeCountText)!, CostumeUi.L("UI_STORE_BOX_FREE"));
    }

    /// <summary>
    /// The free, advert and gem buttons take turns according to the type. The legend box uses the
    /// object named EpicBoxImageObj.
    /// </summary>
    private void ShowObjects()
    {
        var t = _slotType;
        bool normal = IsNormal(t);
        Show(GameObjects.NormalBoxImageObj, normal);
        Show(GameObjects.RareBoxImageObj, t == Define.ECostumeBoxSlotType.RareBoxSlot);
        Show(GameObjects.EpicBoxImageObj, t == Define.ECostumeBoxSlotType.LegendBoxSlot);
        Show(GameObjects.LevelSliderObj, normal);
        Show(GameObjects.FreeBtnObj, t == Define.ECostumeBoxSlotType.FreeBoxSlot);
        Show(GameObjects.AdBtnObj, t is Define.ECostumeBoxSlotType.NormalBoxSlot or Define.ECostumeBoxSlotType.TimeCountDownSlot);
        Show(GameObjects.PurchaseBtnObj, !normal);
        Show(GameObjects.TimeCountDownObj, t == Define.ECostumeBoxSlotType.TimeCountDownSlot);
        // The advert button stays in view during the cool-down but takes no taps.
        var ad = GetButton((int)Buttons.AdPurchaseBtn);
        if (ad != null) ad.Interactable = t != Define.ECostumeBoxSlotType.TimeCountDownSlot;
    }

    private void Show(GameObjects which, bool on) => CostumeUi.SetActive(GetObject((int)which)!, on);

    /// <summary>
    /// Levels count from 1 and the limits from 0, hence level - 1. With five entries, levels 1 to 5
    /// read indexes 0 to 4, and level 6 shows the maximum without a lookup.
    /// </summary>
    public void RefreshNormalSlider()
    {
        var game = Managers.Game;
        var gacha = Managers.Gacha;
        int level = game.GachaAdLevel;
        if (level > gacha.NormalGachaDataList.Count)
        {
            MaxNormalGachaLevel();
            return;
        }
        int limit = gacha.GetNormalGacheLimitCountByIndex(level - 1);
        int watched = game.GachaAdWatchCount;
        // The cast avoids whole-number division: 7 watched of 10 gives 0.7, not 0. A limit of 0
        // counts as full, which avoids dividing by zero and schedules a rise.
        float value = limit > 0 ? watched / (float)limit : 1f;
        GetSlider((int)Sliders.CostumeProgressSlider)?.SetValueWithoutNotify(Math.Clamp(value, 0f, 1f));
        CostumeUi.SetText(GetText((int)Texts.ProgressValueText)!, string.Format(CultureInfo.InvariantCulture, "({0}/{1})", watched, limit));
        CostumeUi.SetText(GetText((int)Texts.LevelText)!, string.Format(CultureInfo.InvariantCulture, "Lv.{0}", level));
        if (value >= 1f && !_levelUpScheduled)
        {
            _levelUpScheduled = true;
            Managers.Coroutine.InvokeFunc(UpgradeNormalGachaLevel, 1f);
        }
    }

    public void MaxNormalGachaLevel()
    {
        GetSlider((int)Sliders.CostumeProgressSlider)?.SetValueWithoutNotify(1f);
        CostumeUi.SetText(GetText((int)Texts.ProgressValueText)!, "(MAX)");
        CostumeUi.SetText(GetText((int)Texts.LevelText)!, "Lv");
    }

    /// <summary>
    /// Runs as a delayed call from RefreshNormalSlider, so the slot or the counters may have
    /// changed meanwhile. The flag is cleared first, so that the redraws below can schedule the
    /// next rise.
    /// </summary>
    public void UpgradeNormalGachaLevel()
    {
        _levelUpScheduled = false;
        if (IsDestroyed) return;
        var game = Managers.Game;
        // Only a full count raises the level: a rise that was already made leaves the next level alone.
        int level = game.GachaAdLevel;
        var gacha = Managers.Gacha;
        if (level > gacha.NormalGachaDataList.Count || game.GachaAdWatchCount < gacha.GetNormalGacheLimitCountByIndex(level - 1))
        {
            if (IsNormal(_slotType)) RefreshNormalSlider();
            return;
        }
        game.GachaAdLevel = level + 1;
        // Adverts watched beyond the limit are not carried over: 11 of 10 also becomes 0.
        game.GachaAdWatchCount = 0;
        if (IsNormal(_slotType)) RefreshNormalSlider();
    }

    public void OnTimer(DateTime timeNow)
    {
        if (IsDestroyed || _adSaveData == null || _adSaveData.AdState != Define.EAdState.TimeCounting) return;
        // A cool-down started ahead of the clock starts now rather than when the clock gets there.
        Managers.Game.ReadClock(timeNow);
        // A start of 12:10 against a clock of 12:00 gives -600 s elapsed, which is below the
        // duration, so without this reset the wait would last ten minutes longer.
        if (TimeManager.CountsAsNow(_adSaveData.AdWatchedStartTime, timeNow, "The box advert's cool-down"))
        {
            _adSaveData.AdWatchedStartTime = timeNow;
            Managers.Game.GachaNormalBoxAdData = _adSaveData;
        }
        double elapsed = (timeNow - (DateTime)_adSaveData.AdWatchedStartTime).TotalSeconds;
        // With a duration of 60 s, 59.5 s still counts down and 60 s ends it. The type is switched
        // on the first tick only; later ticks just rewrite the text.
        if (elapsed < _adSaveData.AdDurationSec)
        {
            CostumeUi.SetText(GetText((int)Texts.CountDownText)!,
                Util.GetRemainTimeString_MS(_adSaveData.AdWatchedStartTime, _adSaveData.AdDurationSec, timeNow));
            if (_slotType != Define.ECostumeBoxSlotType.TimeCountDownSlot)
            {
                _slotType = Define.ECostumeBoxSlotType.TimeCountDownSlot;
                Refresh();
            }
            return;
        }
        // NormalBoxSlot may not last: if the cycle's last advert has set the click count to 0,
        // Refresh turns it into FreeBoxSlot.
        _adSaveData.AdState = Define.EAdState.Ready;
        Managers.Game.GachaNormalBoxAdData = _adSaveData;
        _slotType = Define.ECostumeBoxSlotType.NormalBoxSlot;
        Refresh();
    }

    // Null when the box can be drawn; otherwise the player is told and nothing is spent.
    private bool CanDraw()
    {
        // The reason goes to the log only; the player sees a general toast.
        string? why = Managers.Gacha.WhyCannotDraw(_slotType);
        if (why == null) return true;
        Log.Warning("Store: the box cannot be drawn: " + why + ".");
        Managers.UI.ShowAlertToastNoti(Define.EGameAlertNotiType.BoxUnavailable);
        return false;
    }

    /// <summary>
    /// The popup is given the current _slotType, so callers open it before they change the type. On
    /// null, the free and advert paths return without touching the counters.
    /// </summary>
    private UI_GachaPopup? OpenGachaPopup()
    {
        _gachaPopup = Managers.UI.ShowPopupUI<UI_GachaPopup>();
        if (_gachaPopup == null) return null;
        if (_gachaPopup.UICanvas != null) _gachaPopup.UICanvas.SortingOrder = SortingOrderLayers.UI_REVEAL_POPUP;
        _gachaPopup.SetInfo(_slotType);
        return _gachaPopup;
    }

    public void OnClickFreePurchaseBtn()
    {
        if (_slotType != Define.ECostumeBoxSlotType.FreeBoxSlot) return;
        CostumeUi.Sfx(Define.ESoundType.SfxBtnClick);
        if (!CanDraw()) return;
        if (Managers.Tutorial?.IsFocus(Define.EFocusType.UI_StoreCostumeMenuSlot_First) == true)
        {
            Managers.Tutorial.PerformCloseFocusPopup();
            Managers.Coroutine.InvokeFunc(() => Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedCostumeFreeBtn), 0.1f);
        }
        if (OpenGachaPopup() == null) return;
        // Counted only once the popup is open. The count goes from 0 to 1, so Refresh turns the
        // slot into NormalBoxSlot.
        Managers.Game.GachaAdClickCount = Managers.Game.GachaAdClickCount + 1;
        Refresh();
    }

    /// <summary>
    /// Only asks for the advert; the box opens later, when HandleAdResultBroadcastEvent hears that
    /// the advert was closed. During a cool-down the type is TimeCountDownSlot, so the call ends at
    /// the first check.
    /// </summary>
    public void OnClickAdPurchaseBtn()
    {
        if (_slotType != Define.ECostumeBoxSlotType.NormalBoxSlot) return;
        CostumeUi.Sfx(Define.ESoundType.SfxBtnClick);
        if (!CanDraw()) return;
        Managers.AD.ShowAd(Define.EAdType.NormalBoxGacha);
    }

    /// <summary>
    /// Each slot subscribes in Init, so one result reaches all of them. Without the check for rare
    /// and legend, those slots would open a popup for the same advert.
    /// </summary>
    public void HandleAdResultBroadcastEvent(Define.EAdResultState resultState, Define.EAdType adType)
    {
        if (IsDestroyed) return;
        if (_slotType is Define.ECostumeBoxSlotType.RareBoxSlot or Define.ECostumeBoxSlotType.LegendBoxSlot) return;
        if (resultState != Define.EAdResultState.AdFullScreenContentClosed || adType != Define.EAdType.NormalBoxGacha) return;
        SuccessWatchedRewardAd();
    }

    public void SuccessWatchedRewardAd()
    {
        var game = Managers.Game;
        if (OpenGachaPopup() == null) return;
        int c = game.GachaAdClickCount + 1;
        // With a reset count of 4 the count goes 1, 2, 3 and then 0, which brings the free box
        // back after the cool-down.
        game.GachaAdClickCount = c % Define.GACHA_NORMAL_AD_RESET_COUNT == 0 ? 0 : c;
        game.GachaAdWatchCount = game.GachaAdWatchCount + 1;
        // An advert missing from the table gets 0 s, and the OnTimer call at the end then finishes
        // the cool-down at once.
        int duration = Managers.Data.AdDic.TryGetValue(Define.AD_NORMAL_BOX_TEMPLATE_ID, out var ad) ? ad.DurationSec : 0;
        _adSaveData = new AdSaveData
        {
            TemplateId = Define.AD_NORMAL_BOX_TEMPLATE_ID,
            AdState = Define.EAdState.TimeCounting,
            AdWatchedStartTime = Managers.Time.Now,
            AdDurationSec = duration,
        };
        game.GachaNormalBoxAdData = _adSaveData;
        _slotType = Define.ECostumeBoxSlotType.TimeCountDownSlot;
        Refresh();
        // Refresh does not write the countdown text, so this fills it in now instead of leaving
        // old text until the next tick.
        OnTimer(Managers.Time.Now);
    }

    public void OnClickGemPurchaseBtn()
    {
        // The normal types have a price of 0, so they are turned away before any gems are touched.
        if (IsNormal(_slotType)) return;
        var game = Managers.Game;
        if (!game.TryConsumeGem(_purchaseGemCount))
        {
            CostumeUi.Sfx(Define.ESoundType.SfxBtnClick);
            Managers.UI.ShowAlertToastNoti(Define.EGameAlertNotiType.NeedMoreGem);
            return;
        }
        if (!CanDraw()) return;
        CostumeUi.Sfx(Define.ESoundType.SfxUseGem);
        game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusGem, _purchaseGemCount);
        OpenGachaPopup();
    }

    public void OnClickPercentBtn()
    {
        CostumeUi.Sfx(Define.ESoundType.SfxBtnClick);
        var popup = Managers.UI.ShowPopupUI<UI_GachaPercentPopup>();
        if (popup == null) return;
        if (popup.UICanvas != null) popup.UICanvas.SortingOrder = SortingOrderLayers.UI_GACHA_PRECENT_POPUP;
        popup.SetInfo(_slotType);
    }

    /// <summary>
    /// Gives the free button's transform, not the gem button's, whatever the slot type; null when
    /// that object is not bound.
    /// </summary>
    public RectTransform? GetPurchaseBtnTransform() => GetObject((int)GameObjects.FreeBtnObj)?.Transform as RectTransform;
}

// The events of the box-opening animation: every tap is blocked from its start to its end.
public class UI_StoreGachaAnimation : Behaviour
{
    /// <summary>
    /// The flag lives on Managers.UI, so it reaches beyond this animation and stays set until
    /// GachaAnimationFinish clears it.
    /// </summary>
    public void GachaAnimationStart() => Managers.UI.IsBlockAllClick = true;

    public void GachaBoxOpened() => CostumeUi.Sfx(Define.ESoundType.SfxGachaBoxOpened);

    public void GachaItemShown() => CostumeUi.Sfx(Define.ESoundType.SfxGachaItemShown);

    /// <summary>
    /// The tutorial hears of the end while taps are still blocked; the block is lifted after that.
    /// </summary>
    public void GachaAnimationFinish()
    {
        if (Managers.Tutorial?.IsFocus(Define.EFocusType.UI_StoreCostumeAnimationWait) == true)
            Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.FinishGachaAnimation);
        if (Managers.UI.IsBlockAllClick) Managers.UI.IsBlockAllClick = false;
    }
}
