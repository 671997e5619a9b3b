/*
 * Draws one staff member with three separate states, the hire and two promotions, each None,
 * CanPurchase or Purchased. SetInfo reads the prices for a template id, and Refresh derives the
 * states from ownership and funds; the state setters redraw their part and announce a change. Init
 * subscribes to the game's events, so a currency change or a new hire runs Refresh again, and
 * OnDestroy unsubscribes. A purchase rechecks ownership and funds, pays through a ChangeCurrency
 * broadcast, and only then creates the staff member or records the promotion.
 */
#nullable enable

using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Logic;
using Game.Vocabulary;

namespace Game.Ui.Popups;

// One staff row of the upgrade menu: hiring for coins and the two promotions for gems.
public class UI_UpgradeItemSlot : UI_Base
{
    public enum Texts
    {
        ItemNameText, ItemPromotionTitleText, FirstPurchaseDescriptionText, FirstPurchaseActiveCostText, FirstPurchaseUnActiveCostText,
        FirstPromotionApplyTitleText, SecondPurchaseDescriptionText, SecondPurchaseActiveCostText, SecondPurchaseUnActiveCostText,
        SecondPromotionApplyTitleText, LockPromotionTitleText, LockItemActiveCostText, LockItemUnActiveCostText,
    }
    public enum Images { ItemImage, LockCurrencyImage, FirstCurrencyImage, SecondCurrencyImage }
    public enum Buttons
    {
        LockActivePurchaseBtn, LockUnActivePurchaseBtn, FirstPurchaseActiveBtn, FirstPurchaseUnActiveBtn, SecondPurchaseActiveBtn, SecondPurchaseUnActiveBtn,
    }
    public enum GameObjects
    {
        PromotionObject, LockObject, FirstPurchasedBackgroundObj, SecondPurchasedBackgroundObj, UI_FirstUpgradeNotice, UI_SecondUpgradeNotice, UI_UnLockUpgradeNotice,
    }

    /// <summary>
    /// Each _prev field holds the state last announced, not the one last drawn. It starts at the
    /// enum's default, so a first state equal to that default is not announced.
    /// </summary>
    private Define.EUpgradeItemState _prevSlotState, _slotState;
    private Define.EUpgradeItemState _prevFirstPromotionState, _firstPromotionState;
    private Define.EUpgradeItemState _prevSecondPromotionState, _secondPromotionState;
    private float _unactiveAlpha = 0.5f;
    private float _activeAlpha = 1f;
    private int _templateId;
    private UI_UpgradeMenuPopup? _owner;
    /// <summary>
    /// The hire price after the discount. The affordability check, the payment and both price
    /// labels use this one field, so they agree with each other.
    /// </summary>
    private double _finalOpenCost;
    private double _firstPromotionGemCost;
    private double _secondPromotionGemCost;

    public int TemplateId => _templateId;
    public double FinalOpenCost => _finalOpenCost;

    public Define.EUpgradeItemState SlotState
    {
        get => _slotState;
        // The field is set first because RedrawSlot reads it, and the announcement comes last so
        // that listeners find the row already updated. The redraw runs on each set, the
        // announcement only on a change.
        set { _slotState = value; RedrawSlot(); Announce(ref _prevSlotState, value); }
    }

    public Define.EUpgradeItemState FirstPromotionState
    {
        get => _firstPromotionState;
        set
        {
            _firstPromotionState = value;
            RedrawPromotion(value, Buttons.FirstPurchaseActiveBtn, Buttons.FirstPurchaseUnActiveBtn,
                GameObjects.FirstPurchasedBackgroundObj, GameObjects.UI_FirstUpgradeNotice, Images.FirstCurrencyImage);
            Announce(ref _prevFirstPromotionState, value);
        }
    }

    public Define.EUpgradeItemState SecondPromotionState
    {
        get => _secondPromotionState;
        set
        {
            _secondPromotionState = value;
            RedrawPromotion(value, Buttons.SecondPurchaseActiveBtn, Buttons.SecondPurchaseUnActiveBtn,
                GameObjects.SecondPurchasedBackgroundObj, GameObjects.UI_SecondUpgradeNotice, Images.SecondCurrencyImage);
            Announce(ref _prevSecondPromotionState, value);
        }
    }

    public override bool Init()
    {
        // Leaving here also skips the subscriptions below; adding them a second time would run
        // each handler twice per event.
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindImage(typeof(Images));
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        var game = Managers.Game;
        // Each subscription has its removal in OnDestroy, and a new one needs the same, or the
        // game would keep calling a destroyed row.
        game.OnBroadcastEvent += HandleBroadcastEvent;
        game.OnNpcBroadcastEvent += HandleNpcBroadcastEvent;
        game.OnCostumeBroadcastEvent += HandleCostumeBroadcastEvent;
        return true;
    }

    /// <summary>
    /// Parses with the invariant culture, so "1.5" means the same whatever the device's language.
    /// "1.5e3" gives 1500, while null, unreadable text and "1,500" give 0, because this number
    /// style accepts no thousands separator.
    /// </summary>
    private static double Money(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// Looked up afresh on each use from the current _templateId. An unknown id gives null, which
    /// callers turn into a price of 0.
    /// </summary>
    private NpcData? Row => Managers.Data.NpcDic.TryGetValue(_templateId, out var row) ? row : null;

    public void SetInfo(UI_UpgradeMenuPopup owner, int templateId)
    {
        _owner = owner;
        // Stored before any price is read, because Row looks the data up by this id. The prices in
        // turn must be ready before Refresh compares them with the coins and gems.
        _templateId = templateId;
        RefreshNpcOpenCost();
        var row = Row;
        _firstPromotionGemCost = Money(row?.FirstPromotionGemCost);
        _secondPromotionGemCost = Money(row?.SecondPromotionGemCost);
        // Without a sprite name or a loadable sprite, the image keeps the picture it has.
        if (!string.IsNullOrEmpty(row?.SpriteName))
        {
            var sprite = Managers.Resource.Load<Sprite>(row.SpriteName);
            var image = GetImage((int)Images.ItemImage);
            if (sprite != null && image != null) image.Sprite = sprite;
        }
        WriteOpenCostTexts();
        SetCost(Texts.FirstPurchaseActiveCostText, _firstPromotionGemCost, false);
        SetCost(Texts.FirstPurchaseUnActiveCostText, _firstPromotionGemCost, true);
        SetCost(Texts.SecondPurchaseActiveCostText, _secondPromotionGemCost, false);
        SetCost(Texts.SecondPurchaseUnActiveCostText, _secondPromotionGemCost, true);
        Refresh();
    }

    private void SetCost(Texts which, double value, bool unactive)
    {
        var t = GetText((int)which);
        if (t == null) return;
        t.Value = Util.ToCurrencyStringFromDouble(value);
        // Sets a fixed alpha instead of multiplying the present one, so repeated calls do not fade
        // the text further.
        if (unactive) t.Color = t.Color.WithAlpha(_unactiveAlpha);
    }

    private void WriteOpenCostTexts()
    {
        SetCost(Texts.LockItemActiveCostText, _finalOpenCost, false);
        SetCost(Texts.LockItemUnActiveCostText, _finalOpenCost, true);
    }

    /// <summary>
    /// Takes the discount percentage off the base price: 1000 with d = 20 gives 1000 + 1000 * -0.2,
    /// about 800. The float divisor matters, since 20 / -100 in integers would be 0. A d of zero or
    /// less leaves the base price. Only the number changes here; WriteOpenCostTexts has to follow
    /// for the labels to show it.
    /// </summary>
    public void RefreshNpcOpenCost()
    {
        double o = Money(Row?.OpenCost);
        int d = Managers.Game.DecreaseNpcUpgradeCostPer;
        _finalOpenCost = d > 0 ? o + o * (double)(d / -100f) : o;
    }

    private void SetText(Texts which, string value)
    {
        var t = GetText((int)which);
        if (t != null) t.Value = value;
    }

    public void Refresh()
    {
        var game = Managers.Game;
        var npc = Managers.Npc;
        // Shows rows up to one id past the last opened one: if that is 7, row 8 is visible and row
        // 9 is hidden.
        bool visible = _templateId <= game.LastOpenNpcTemplateId + 1;
        // The extra flag can only hide the cook zone row; it does not show it ahead of its turn.
        if (_templateId == Define.CONVENIENCE_COOK_ZONE_ID && !game.IsShowCookZoneSlot) visible = false;
        // A hidden row keeps its event subscriptions, so a later Refresh can bring it back.
        SceneObject.SetActive(visible);

        // Ownership is tested first, so a bought promotion stays Purchased however many gems are
        // left. TryConsumeGem and TryConsumeCoin serve here as affordability checks; the payment
        // itself is the ChangeCurrency broadcast in the purchase methods.
        FirstPromotionState = npc.IsNpcFirstPromotionPurchased(_templateId) ? Define.EUpgradeItemState.Purchased
            : game.TryConsumeGem(_firstPromotionGemCost) ? Define.EUpgradeItemState.CanPurchase : Define.EUpgradeItemState.None;
        SecondPromotionState = npc.IsNpcSecondPromotionPurchased(_templateId) ? Define.EUpgradeItemState.Purchased
            : game.TryConsumeGem(_secondPromotionGemCost) ? Define.EUpgradeItemState.CanPurchase : Define.EUpgradeItemState.None;
        SlotState = npc.IsNpcPurchased(_templateId) ? Define.EUpgradeItemState.Purchased
            : game.TryConsumeCoin(_finalOpenCost) ? Define.EUpgradeItemState.CanPurchase : Define.EUpgradeItemState.None;

        var locale = Managers.Locale;
        SetText(Texts.LockPromotionTitleText, locale.GetLocaleString("UI_UPGRADE_PURCHASE"));
        SetText(Texts.ItemPromotionTitleText, locale.GetLocaleString("UI_UPGRADE_PROMOTION_TITLE"));
        SetText(Texts.FirstPurchaseDescriptionText, locale.GetLocaleString("UI_UPGRADE_FIRST_PROMOTION"));
        SetText(Texts.SecondPurchaseDescriptionText, locale.GetLocaleString("UI_UPGRADE_SECOND_PROMOTION"));
        SetText(Texts.FirstPromotionApplyTitleText, locale.GetLocaleString("UI_PURCASE_COMPLETE"));
        SetText(Texts.SecondPromotionApplyTitleText, locale.GetLocaleString("UI_PURCASE_COMPLETE"));
    }

    private void Announce(ref Define.EUpgradeItemState prev, Define.EUpgradeItemState value)
    {
        // Refresh runs on each currency change and sets all three states, so without this test
        // each change would broadcast three times per row.
        if (value == prev) return;
        // Updated before the broadcast, so a listener that causes the same state to be set again
        // stops at the test above.
        prev = value;
        Managers.Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.RefreshUpgradeMenuNoti, _templateId);
    }

    private void SetAlpha(Images which, float alpha)
    {
        var image = GetImage((int)which);
        if (image != null) image.Color = image.Color.WithAlpha(alpha);
    }

    private void RedrawSlot()
    {
        var name = GetText((int)Texts.ItemNameText);
        var image = GetImage((int)Images.ItemImage);
        var lockObj = GetObject((int)GameObjects.LockObject);
        var promo = GetObject((int)GameObjects.PromotionObject);
        var notice = GetObject((int)GameObjects.UI_UnLockUpgradeNotice);
        var active = GetButton((int)Buttons.LockActivePurchaseBtn)?.SceneObject;
        var unactive = GetButton((int)Buttons.LockUnActivePurchaseBtn)?.SceneObject;
        // A hired row shows its name, its picture and the promotions, and returns early because
        // the lock buttons and lock currency matter only before the hire.
        if (_slotState == Define.EUpgradeItemState.Purchased)
        {
            if (name != null) name.Value = Managers.Locale.GetLocaleString(Row?.NpcNameId ?? "");
            lockObj?.SetActive(false);
            promo?.SetActive(true);
            notice?.SetActive(false);
            if (image != null) image.Color = Color.White;
            return;
        }
        bool can = _slotState == Define.EUpgradeItemState.CanPurchase;
        if (name != null) name.Value = "?";
        lockObj?.SetActive(true);
        promo?.SetActive(false);
        notice?.SetActive(can);
        // Opaque black turns the picture into a silhouette to go with the "?" name; the white in
        // the hired branch undoes it.
        if (image != null) image.Color = new Color(0, 0, 0, 1);
        active?.SetActive(can);
        unactive?.SetActive(!can);
        SetAlpha(Images.LockCurrencyImage, can ? _activeAlpha : _unactiveAlpha);
    }

    private void RedrawPromotion(Define.EUpgradeItemState state, Buttons activeBtn, Buttons unactiveBtn, GameObjects background,
        GameObjects notice, Images currency)
    {
        var active = GetButton((int)activeBtn)?.SceneObject;
        var unactive = GetButton((int)unactiveBtn)?.SceneObject;
        var bg = GetObject((int)background);
        var dot = GetObject((int)notice);
        var image = GetImage((int)currency);
        switch (state)
        {
            case Define.EUpgradeItemState.Purchased:
                active?.SetActive(false);
                unactive?.SetActive(false);
                bg?.SetActive(true);
                dot?.SetActive(false);
                image?.SceneObject.SetActive(false);
                break;
            // Covers None and CanPurchase, which differ only in which button shows, the notice and
            // the currency icon's alpha. The icon is switched on again here because the Purchased
            // case hides it.
            default:
                bool can = state == Define.EUpgradeItemState.CanPurchase;
                active?.SetActive(can);
                unactive?.SetActive(!can);
                bg?.SetActive(false);
                dot?.SetActive(can);
                image?.SceneObject.SetActive(true);
                SetAlpha(currency, can ? _activeAlpha : _unactiveAlpha);
                break;
        }
    }

    // The hire checks, at the tap, that the staff member is not hired yet and that the coins cover
    // the price; the spend and the creation happen once.
    public void OnClickPurchaseBtn()
    {
        var game = Managers.Game;
        if (Managers.Npc.IsNpcPurchased(_templateId) || !game.TryConsumeCoin(_finalOpenCost)) return;
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxNpcPurchase);
        // A false result means no payment was made, so the method stops before Create and nobody
        // is hired for free.
        if (!game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusCoin, _finalOpenCost)) return;
        game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, _templateId);
        // Comes after Create, so ownership and the remaining coins are read anew and the row turns
        // to Purchased.
        Refresh();

        Managers.Tutorial.Hook(Define.EFocusType.UI_UpgradeItemSlot_Center_LockActivePurchaseBtn, 1f, () =>
        {
            // The pattern rejects both a null and a destroyed pool, so a callback that arrives
            // late spawns nothing but still sends the tutorial event.
            if (Managers.Object?.SpawningPool is { IsDestroyed: false } pool) pool.SpawnConvenienceCustomer();
            Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedCenterNpcPurchaseBtn);
        });
        // The cook row sends the same tutorial event as the center row, but without spawning a
        // customer.
        Managers.Tutorial.Hook(Define.EFocusType.UI_UpgradeItemSlot_Cook_LockActivePurchaseBtn, 1f,
            () => Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedCenterNpcPurchaseBtn));
    }

    public void OnClickFirstPurchaseBtn() => BuyPromotion(first: true);

    public void OnClickSecondPurcahseBtn() => BuyPromotion(first: false);

    public void OnClickNotPurchaseBtn() { }

    // A promotion checks the gems at the tap and is bought once.
    private void BuyPromotion(bool first)
    {
        var game = Managers.Game;
        var npc = Managers.Npc;
        double cost = first ? _firstPromotionGemCost : _secondPromotionGemCost;
        bool bought = first ? npc.IsNpcFirstPromotionPurchased(_templateId) : npc.IsNpcSecondPromotionPurchased(_templateId);
        // A promotion also requires the staff member to be hired. On refusal the row is refreshed,
        // so a button left over from an older state is corrected.
        if (bought || !npc.IsNpcPurchased(_templateId) || !game.TryConsumeGem(cost))
        {
            Refresh();
            return;
        }
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxNpcGemUpgrade);
        if (!game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusGem, cost)) return;
        // Recorded after the payment and before the broadcast, so listeners that ask about
        // ownership already find the promotion bought.
        if (first) npc.PurchasedFirstPromotionNpc(_templateId);
        else npc.PurchasedSecondPromotionNpc(_templateId);
        game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.PromotionPurchased, _templateId);
        // HandleNpcBroadcastEvent ignores PromotionPurchased, so the row sets its own state here;
        // the setter redraws the promotion and announces the change.
        if (first) FirstPromotionState = Define.EUpgradeItemState.Purchased;
        else SecondPromotionState = Define.EUpgradeItemState.Purchased;
    }

    /// <summary>
    /// Gives null when the button is missing or its transform is not a RectTransform, so callers
    /// must check.
    /// </summary>
    public RectTransform? GetPurcahseBtnTransform() => GetButton((int)Buttons.LockActivePurchaseBtn)?.Transform as RectTransform;

    // Views of an ended scene stop listening to the game's events.
    public override void OnDestroy()
    {
        var game = Managers.Game;
        if (game == null) return;
        // Removing a handler that was never added does nothing in C#, so this also works for a row
        // that was never initialised.
        game.OnNpcBroadcastEvent -= HandleNpcBroadcastEvent;
        game.OnBroadcastEvent -= HandleBroadcastEvent;
        game.OnCostumeBroadcastEvent -= HandleCostumeBroadcastEvent;
    }

    private void HandleBroadcastEvent(Define.EBroadcastEventType type, Define.ECurrencyType currency, double value)
    {
        // Currency and amount are ignored, because coins decide the hire and gems the promotions,
        // and Refresh recomputes both.
        if (type == Define.EBroadcastEventType.ChangeCurrency) Refresh();
    }

    private void HandleNpcBroadcastEvent(Define.ENpcBroadcastEventType type, int npcTemplateId, int levelIndex)
    {
        // The id is not compared with this row's own, because hiring someone else can raise
        // LastOpenNpcTemplateId and reveal this row.
        if (type == Define.ENpcBroadcastEventType.Create) Refresh();
    }

    private void HandleCostumeBroadcastEvent(Define.ECostumeEventType type, CostumeSaveData? data)
    {
        // After these costume events the discount percentage is read again, and the price and its
        // two labels follow it.
        if (type is Define.ECostumeEventType.Equip or Define.ECostumeEventType.UnEquip
            or Define.ECostumeEventType.PerformCombine or Define.ECostumeEventType.CloseCombinePopup)
        {
            RefreshNpcOpenCost();
            WriteOpenCostTexts();
        }
    }
}
