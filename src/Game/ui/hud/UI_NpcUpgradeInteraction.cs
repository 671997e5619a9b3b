/*
 * Holds the base for panels tied to a staff member and the panel that sells level-ups for coins.
 * RefreshUIs reads the current level from Managers.Npc, finds its table row, then draws and
 * reports the income; RefreshUpgradeState and RefreshBtnUIs go on to choose and announce the
 * button state. A purchase checks the level again, pays by broadcast, announces the level-up and
 * refreshes from the managers. Staff and costume events repeat the full refresh, while currency
 * changes only recheck the buttons.
 */
#nullable enable

using System.Globalization;
using Engine.SceneGraph;
using Game.Framework;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Logic;
using Game.Vocabulary;
using Game.World;

namespace Game.Ui.Hud;

// The base of the panels that float above a staff member.
public class UI_NpcInteraction : UI_Base
{
    /// <summary>
    /// May be null: a panel can be set up by staff id alone, before the staff member's object
    /// exists.
    /// </summary>
    protected Npc? _owner;

    public Npc? Owner => _owner;

    public virtual void SetInfo(Npc owner) => _owner = owner;

    public virtual void ShowHideView(bool isShow) => SceneObject.SetActive(isShow);
}

// The level-up panel of a staff member: name, level, income, wait time and the price of the next
// level, bought for coins; some levels grant gems.
public class UI_NpcUpgradeInteraction : UI_NpcInteraction
{
    public enum Buttons { PurchaseActiveBtn, PurchaseUnActiveBtn, MaxBtn }
    public enum Texts { LevelText, NameText, TimeText, PriceText, GoldText }
    public enum Sliders { ProgressSlider }
    public enum EPurchaseState { None = 0, CanUpgrade = 1, Max = 2 }

    private EPurchaseState _purchaseState;
#pragma warning disable CS0169 // kept for the progress info the panel does not show yet
    private SceneObject? _objProgressInfo;
#pragma warning restore CS0169
    private int _templateId;
    private int _levelIndex;
    /// <summary>
    /// Number of levels in one round of the progress bar. SetInfo must set it before RefreshUIs
    /// divides by it.
    /// </summary>
    private float _totalProgress;
    private float _waitTime;
    private double _incomeAmount;
    private double _levelUpCost;
    /// <summary>
    /// Row of the level last read by RefreshUIs, or null if the table has none; the price and the
    /// button state are taken from it.
    /// </summary>
    private NpcUpgradeData? _upgradeData;

    public int TemplateId => _templateId;
    public int LevelIndex => _levelIndex;
    public double LevelUpCost => _levelUpCost;
    public double IncomeAmount => _incomeAmount;

    public EPurchaseState PurchaseState
    {
        get => _purchaseState;
        // Assigning the state redraws the buttons and sends the matching staff event; it does not
        // check the coins, which RefreshUpgradeState does.
        set { _purchaseState = value; RefreshBtnUIs(); }
    }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindButton(typeof(Buttons));
        BindText(typeof(Texts));
        BindSlider(typeof(Sliders));
        BindEvent(GetButton((int)Buttons.PurchaseActiveBtn)?.SceneObject, OnClickPurchaseActiveBtn);
        BindEvent(GetButton((int)Buttons.PurchaseUnActiveBtn)?.SceneObject, OnClickPurchaseUnActiveBtn);
        BindEvent(GetButton((int)Buttons.MaxBtn)?.SceneObject, OnClickMaxBtn);
        var game = Managers.Game;
        game.OnNpcBroadcastEvent += HandleNpcBroadcastEvent;
        game.OnBroadcastEvent += HandleBroadcastEvent;
        game.OnCostumeBroadcastEvent += HandleCostumeBroadcastEvent;
        return true;
    }

    /// <summary>
    /// A null owner gives staff id 0.
    /// </summary>
    public override void SetInfo(Npc? owner) => SetInfo(owner, owner?.TemplateId ?? 0);

    // The staff id given apart from the owner (a panel made before its staff member's object).
    public void SetInfo(Npc? owner, int templateId)
    {
        _owner = owner;
        _templateId = templateId;
        _totalProgress = 5f;
        RefreshUIs();
    }

    public override void ShowHideView(bool isShow)
    {
        base.ShowHideView(isShow);
        if (isShow) RefreshUIs();
    }

    private void SetText(Texts which, string value)
    {
        var t = GetText((int)which);
        if (t != null) t.Value = value;
    }

    /// <summary>
    /// Rereads the level each time instead of counting it here, so the panel follows the manager.
    /// With no row for the level it stops before changing any text, button or reported income.
    /// </summary>
    public void RefreshUIs()
    {
        var npc = Managers.Npc;
        _levelIndex = npc.GetNpcCurrentLevelIndex(_templateId);
        _upgradeData = LevelRow(_templateId, _levelIndex);
        if (_upgradeData == null) return;
        var game = Managers.Game;

        // A staff id missing from the table gets a base wait time of 0.
        float defaultWait = Managers.Data.NpcDic.TryGetValue(_templateId, out var row) ? row.DefaultWaitTime : 0f;
        float w = npc.TryGetFirstPromotionWaitTime(_templateId, defaultWait);
        _waitTime = w;
        // A reduction of 20 turns a promoted time of 10 into 10 + 10 * -0.2 = 8. _waitTime keeps
        // the 10.
        float shown = w + w * (game.DecreaseWaitNpcTimePer / -100f);
        SetText(Texts.TimeText, Util.ToShortDecimalString(shown));

        double baseIncome = double.Parse(_upgradeData.Income, NumberStyles.Float, CultureInfo.InvariantCulture);
        double i = npc.TryGetSecondPromotionPrice(_templateId, baseIncome);
        _incomeAmount = i;
        // The bonus is a percentage of the promoted income, rounded with halves going to the even
        // number: an income of 30 with 25 percent gives 7.5, rounded to 8, so 38 is shown and
        // reported.
        float product = game.IncreaseIncomePer / 100f * (float)i;
        double bonus = Math.Round(product, MidpointRounding.ToEven);
        double income = i + bonus;
        npc.SetNpcCoinPerSec(_templateId, income);
        SetText(Texts.GoldText, Util.ToCurrencyStringFromDouble(income));

        SetText(Texts.NameText, Managers.Locale.GetLocaleString(_upgradeData.NpcNameId));
        SetText(Texts.LevelText, string.Format(CultureInfo.InvariantCulture, "Level {0}", _levelIndex + 1));
        var slider = GetSlider((int)Sliders.ProgressSlider);
        // The bar starts over every five levels: level 7 gives 7 % 5 / 5 = 0.4, and level 5 or 10
        // gives 0, not a full bar.
        if (slider != null) slider.Value = (_levelIndex + 1) % _totalProgress / _totalProgress;
        RefreshUpgradeState();
    }

    /// <summary>
    /// Table numbers are text with a decimal point, so they are parsed with the invariant culture;
    /// a player's regional settings could otherwise change the value. With no row the cost is 0.
    /// </summary>
    private double RowCost() =>
        _upgradeData == null ? 0 : double.Parse(_upgradeData.LevelUpCost, NumberStyles.Float, CultureInfo.InvariantCulture);

    public void RefreshUpgradeState()
    {
        if (_upgradeData == null) return;
        // A MaxLevel above zero marks the row as the last level, and this is tested first so that
        // plenty of coins cannot bring the purchase button back.
        if (_upgradeData.MaxLevel > 0) _purchaseState = EPurchaseState.Max;
        else _purchaseState = Managers.Game.TryConsumeCoin(RowCost()) ? EPurchaseState.CanUpgrade : EPurchaseState.None;
        RefreshBtnUIs();
    }

    /// <summary>
    /// Shows one of the three buttons and tells the game which one it is. This panel hears that
    /// event too, but its own handler ignores UpgardeMax, UpgradeReady and UpgradeNone; reacting to
    /// them with a refresh would loop without end.
    /// </summary>
    public void RefreshBtnUIs()
    {
        var active = GetButton((int)Buttons.PurchaseActiveBtn)?.SceneObject;
        var unactive = GetButton((int)Buttons.PurchaseUnActiveBtn)?.SceneObject;
        var max = GetButton((int)Buttons.MaxBtn)?.SceneObject;
        var price = GetText((int)Texts.PriceText);
        var slider = GetSlider((int)Sliders.ProgressSlider);
        Define.ENpcBroadcastEventType evt;
        if (_purchaseState == EPurchaseState.Max)
        {
            active?.SetActive(false);
            unactive?.SetActive(false);
            max?.SetActive(true);
            price?.SceneObject.SetActive(false);
            slider?.SceneObject.SetActive(false);
            evt = Define.ENpcBroadcastEventType.UpgardeMax;
        }
        else
        {
            bool can = _purchaseState == EPurchaseState.CanUpgrade;
            // Updated only while a next level is on sale; at the maximum, LevelUpCost keeps its
            // last value.
            _levelUpCost = RowCost();
            active?.SetActive(can);
            unactive?.SetActive(!can);
            max?.SetActive(false);
            if (price != null)
            {
                price.SceneObject.SetActive(true);
                price.Value = Util.ToCurrencyStringFromDouble(_levelUpCost);
            }
            evt = can ? Define.ENpcBroadcastEventType.UpgradeReady : Define.ENpcBroadcastEventType.UpgradeNone;
        }
        Managers.Game.NpcBroadcastEvent(evt, _templateId);
    }

    // The tap checks again, at the moment of the tap, that a next level exists and the coins cover
    // it: the shown state may be a frame old, and a refused spend must not raise the level.
    public void OnClickPurchaseActiveBtn()
    {
        var game = Managers.Game;
        var npc = Managers.Npc;
        BlockContinuousInputKey();
        int index = npc.GetNpcCurrentLevelIndex(_templateId);
        var current = LevelRow(_templateId, index);
        // Four things stop the purchase before any coins move: no row for the current level, a row
        // marked as the last, a staff member not yet purchased, or no row for the next level. The
        // refresh then corrects the buttons.
        if (current == null || current.MaxLevel > 0 || !npc.IsNpcPurchased(_templateId) || LevelRow(_templateId, index + 1) == null)
        {
            RefreshUIs();
            return;
        }
        double cost = double.Parse(current.LevelUpCost, NumberStyles.Float, CultureInfo.InvariantCulture);
        // Payment comes before the level-up event, and a false result ends the method, so an
        // unpaid tap announces nothing.
        if (!game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusCoin, cost))
        {
            RefreshUIs();
            return;
        }
        game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.LevelUpgrade, _templateId);
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxUpgradeNpc);
        // This refresh has to come before the reward check: it loads the row of the level just
        // reached, and the gems come from that row. Going from index 3 to 4 pays the Reward of row
        // 4.
        RefreshUIs();
        if (_upgradeData != null && _upgradeData.Reward > 0)
            Managers.UI.CreateRewardCurrencyParticle(Define.ECurrencyType.PlusGem, _upgradeData.Reward);
        // The panel can have no owner, or one already destroyed, and the purchase still counts;
        // only the animation is skipped.
        if (_owner != null && !_owner.IsDestroyed) _owner.StartClickedAni(null);

        // The tutorial moves on only if the tap was on the centre zone's panel while the tutorial
        // was focusing this button; ordinary upgrades send neither event.
        if (_templateId == Define.CONVENIENCE_CENTER_ZONE_ID &&
            Managers.Tutorial?.IsFocus(Define.EFocusType.UI_NpcUpgradeInteraction_PurchaseActiveBtn) == true)
        {
            game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.FirstClickCenterUpgradeBtn);
            game.QuestBroadcastEvent(Define.EQuestConditionType.TutorialCenterNpcUpgrade, Define.EQuestProgressState.None);
        }
    }

    /// <summary>
    /// Returns null for a negative index, an unknown staff id or an index past the end.
    /// OnClickPurchaseActiveBtn uses the last case to learn that no next level exists: with 10
    /// rows, index 9 is valid and 10 gives null.
    /// </summary>
    private static NpcUpgradeData? LevelRow(int templateId, int levelIndex) =>
        levelIndex >= 0 && Managers.Data.NpcUpgradeLists.TryGetValue(templateId, out var levels) && levelIndex < levels.Count
            ? levels[levelIndex] : null;

    public void OnClickPurchaseUnActiveBtn() => BlockContinuousInputKey();

    public void OnClickMaxBtn() => BlockContinuousInputKey();

    // Views of an ended scene stop listening to the game's events.
    public override void OnDestroy()
    {
        var game = Managers.Game;
        if (game == null) return;
        game.OnNpcBroadcastEvent -= HandleNpcBroadcastEvent;
        game.OnBroadcastEvent -= HandleBroadcastEvent;
        game.OnCostumeBroadcastEvent -= HandleCostumeBroadcastEvent;
    }

    private void HandleNpcBroadcastEvent(Define.ENpcBroadcastEventType type, int npcTemplateId, int levelIndex)
    {
        if (npcTemplateId != _templateId) return;
        if (type is Define.ENpcBroadcastEventType.Create or Define.ENpcBroadcastEventType.LevelUpgrade
            or Define.ENpcBroadcastEventType.PromotionPurchased) RefreshUIs();
    }

    /// <summary>
    /// A currency change can alter only what is affordable, so the texts and income are not
    /// recomputed. Gem changes pass as well, since the currency is not tested.
    /// </summary>
    private void HandleBroadcastEvent(Define.EBroadcastEventType type, Define.ECurrencyType currency, double value)
    {
        if (type == Define.EBroadcastEventType.ChangeCurrency) RefreshUpgradeState();
    }

    /// <summary>
    /// Refreshes whichever staff member the panel belongs to, because the income and wait-time
    /// bonuses are read from the game as a whole.
    /// </summary>
    private void HandleCostumeBroadcastEvent(Define.ECostumeEventType type, CostumeSaveData? data)
    {
        if (type is Define.ECostumeEventType.Equip or Define.ECostumeEventType.UnEquip
            or Define.ECostumeEventType.PerformCombine or Define.ECostumeEventType.CloseCombinePopup) RefreshUIs();
    }
}
