/*
 * Runs the daily gem reward: a HUD button with a notice dot, a popup with a count-down, and the
 * day cells. The progress is shared through Managers.Game: the current day number, whether its
 * claim is Ready or in Wait, the time of the last claim and the notice flag. A click on a Ready
 * cell advances the day, sets Wait and broadcasts Rewarded, on which the popup redraws the cells.
 * The popup's timer later turns Wait into Ready once a local midnight has passed, and broadcasts
 * that too. Cells derive their look from the shared day number and state, so those must be changed
 * before a refresh or broadcast.
 */
#nullable enable

using System.Globalization;
using Engine.Diagnostics;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Vocabulary;

namespace Game.Ui.Popups;

// The HUD's daily reward button and its notice dot.
public class UI_DailyRewardIcon : UI_Base
{
    public enum GameObjects { UI_UpgradeNotice }
    public enum Buttons { DailyRewardBtn }

    public bool IsNoticeShown => GetObject((int)GameObjects.UI_UpgradeNotice)?.ActiveSelf == true;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindObject(typeof(GameObjects));
        BindButton(typeof(Buttons));
        BindEvent(GetButton((int)Buttons.DailyRewardBtn)?.SceneObject, OnClickDailyRewardBtn);
        return true;
    }

    public void SetInfo()
    {
        Init();
        Refresh();
    }

    /// <summary>
    /// Reads a flag that the popup's timer raises and a claim lowers; the icon does not listen for
    /// changes, so Refresh has to be called after them.
    /// </summary>
    public void Refresh() => GetObject((int)GameObjects.UI_UpgradeNotice)?.SetActive(Managers.Game.IsShowDailyRewardNoti);

    public void OnClickDailyRewardBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        BlockContinuousInputKey();
        var popup = Managers.UI.ShowPopupUI<UI_DailyRewardPopup>(ResourceName.UI_DAILY_REWARD_POPUP);
        if (popup == null) return;
        if (popup.UICanvas != null) popup.UICanvas.SortingOrder = SortingOrderLayers.UI_DAILY_REWARD_POPUP;
        popup.SetInfo();
    }
}

// Seven days of gems, one claim per local calendar day; a missed day only delays the next claim and
// day 7 starts the cycle again. The popup exists from the scene's start, so its 500 ms check turns a
// waiting claim ready after midnight whether it is shown or not.
public class UI_DailyRewardPopup : UI_DailyPopup
{
    public enum Texts { TitleText, TimeText }
    public enum Buttons { CloseBtn }
    public enum GameObjects { RewardInfoArea }

    /// <summary>
    /// Cells in the order they are found under the popup. That order decides their day, so moving
    /// cells in the hierarchy changes which day they stand for.
    /// </summary>
    private UI_DailyRewardSmallItem[] _smallItems = Array.Empty<UI_DailyRewardSmallItem>();
    private UI_DailyRewardMiddleItem? _middleItem;

    public IReadOnlyList<UI_DailyRewardSmallItem> SmallItems => _smallItems;
    public UI_DailyRewardMiddleItem? MiddleItem => _middleItem;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        BindEvent(GetButton((int)Buttons.CloseBtn)?.SceneObject, OnClickCloseBtn);
        // Inactive children are included because the popup may be hidden when this runs; otherwise
        // its cells could be missed.
        _smallItems = SceneObject.GetComponentsInChildren<UI_DailyRewardSmallItem>(includeInactive: true).ToArray();
        _middleItem = SceneObject.GetComponentInChildren<UI_DailyRewardMiddleItem>(includeInactive: true);
        // The cells' children must be bound before RefreshItems writes days and states into them.
        foreach (var item in _smallItems) item.Init();
        _middleItem?.Init();
        var game = Managers.Game;
        game.OnDailyRewardBroadcastEvent += HandleDailyRewardBroadcastEvent;
        // The first check comes with the first tick, once the texts are loaded.
        Managers.Time.SubscribeOnTimer(OnTimer, false);
        return true;
    }

    public override void OnDestroy()
    {
        // Both subscriptions made in Init are undone here, or the timer and the game would keep
        // calling a destroyed popup.
        Managers.Time?.RemoveSubscribeOnTimer(OnTimer);
        if (Managers.Game != null) Managers.Game.OnDailyRewardBroadcastEvent -= HandleDailyRewardBroadcastEvent;
    }

    public void SetInfo()
    {
        var area = GetObject((int)GameObjects.RewardInfoArea);
        if (area != null) Util.PlayOpenScaleAnimation(area.Transform);
        // The day check runs first, so a claim that became ready since the last tick is already
        // Ready when the cells are drawn.
        CoundDownRemainTime(Managers.Time.Now);
        RefreshUIs();
    }

    public void RefreshUIs()
    {
        var title = GetText((int)Texts.TitleText);
        if (title != null) title.Value = Managers.Locale.GetLocaleString("UI_DAILY_REWARD_TITLE");
        RefreshItems();
    }

    public void RefreshItems()
    {
        // The index is the day counted from zero. With six small cells they get 0 to 5 and the
        // middle cell gets 6.
        for (int k = 0; k < _smallItems.Length; k++) _smallItems[k].SetInfo(k);
        _middleItem?.SetInfo(_smallItems.Length);
    }

    private void HandleDailyRewardBroadcastEvent(Define.EDailyRewardState state, Define.EDailyRewardType type)
    {
        // A Ready broadcast needs no work here, because the timer check refreshes the cells itself
        // before sending it. After a claim, all cells are redrawn since the day number has moved
        // on.
        if (state != Define.EDailyRewardState.Rewarded) return;
        foreach (var item in _smallItems) item.Refresh();
        _middleItem?.Refresh();
    }

    public void OnTimer(DateTime now) => CoundDownRemainTime(now);

    public void CoundDownRemainTime(DateTime now)
    {
        var next = ShowTimeToMidnight(GetText((int)Texts.TimeText), "UI_DAILY_RESET_REMAIN_TIME", now);
        var game = Managers.Game;
        // Only a claim in Wait can become ready. One that is already Ready stays so however many
        // days pass, so missed days neither pile up nor skip a reward.
        if (game.DailyRewardState != Define.EDailyRewardState.Wait) return;
        // What counts is the calendar date, not 24 hours: a claim at 23:50 makes the next one
        // ready just after 00:00, some ten minutes later.
        if (!IsNewDaySince(() => game.DailyRewarGetTime, now, next, "The daily reward's last claim", t => game.DailyRewarGetTime = t)) return;
        // Leaving Wait also ends the check at the top of this method, so the notice and the
        // broadcast go out once per claim. The day number stays as it is; only a claim advances
        // it.
        game.DailyRewardState = Define.EDailyRewardState.Ready;
        game.IsShowDailyRewardNoti = true;
        RefreshItems();
        // The HUD's dot follows a claim that became ready, not only a claim taken.
        game.DailyRewardBroadcastEvent(Define.EDailyRewardState.Ready, (Define.EDailyRewardType)Math.Clamp(game.DailyRewardDayNumber, 0, 6));
    }
}

// What a day cell shares: its day, its gems, the look of its state and the claim.
public abstract class UI_DailyRewardItemBase : UI_Base
{
    protected Define.EDailyRewardState _rewardState;
    protected Define.EDailyRewardType _rewardType;
    /// <summary>
    /// Set by WriteDay and paid out by the claim, so the amount shown and the amount given are the
    /// same number.
    /// </summary>
    protected int _rewardCount;

    public int RewardCount => _rewardCount;

    public Define.EDailyRewardState RewardState
    {
        get => _rewardState;
        // Changes this cell's look only; the game's own state is written by the claim and by the
        // popup's timer.
        set
        {
            _rewardState = value;
            RefreshState();
        }
    }

    public Define.EDailyRewardType RewardType
    {
        get => _rewardType;
        // RefreshDay, supplied by the concrete cell, picks the gems for the day and passes them to
        // WriteDay.
        set
        {
            _rewardType = value;
            RefreshDay();
        }
    }

    // Each cell's enumerations begin with these children, in this order; a cell adds its own after them.
    private enum SharedObjects { RecivedObj, LightObj, NoneStateObj, RewardedStateObj }
    private enum SharedTexts { TitleText, PriceText }
    private enum SharedButtons { RewardGetBtn }

    /// <summary>
    /// These look children up by number in the concrete cell's bindings, so a cell whose
    /// enumeration starts differently would hand back the wrong object.
    /// </summary>
    private SceneObject? RecivedObj => GetObject((int)SharedObjects.RecivedObj);
    private SceneObject? LightObj => GetObject((int)SharedObjects.LightObj);
    private SceneObject? NoneStateObj => GetObject((int)SharedObjects.NoneStateObj);
    private SceneObject? RewardedStateObj => GetObject((int)SharedObjects.RewardedStateObj);
    private Text? TitleText => GetText((int)SharedTexts.TitleText);
    private Text? PriceText => GetText((int)SharedTexts.PriceText);

    protected abstract bool IsDaySeven { get; }
    protected abstract void RefreshDay();

    // Binds the cell's enumerations and its claim button.
    protected bool InitCell(Type gameObjects, Type texts, Type buttons)
    {
        // Calls the base class's Init directly, not the cell's override, which is what called
        // InitCell; there is no loop. A false result stops a second binding.
        if (!base.Init()) return false;
        CheckSharedNames(gameObjects, typeof(SharedObjects));
        CheckSharedNames(texts, typeof(SharedTexts));
        CheckSharedNames(buttons, typeof(SharedButtons));
        BindObject(gameObjects);
        BindText(texts);
        BindButton(buttons);
        BindEvent(GetButton((int)SharedButtons.RewardGetBtn)?.SceneObject, OnClickRewardBtn);
        return true;
    }

    private static void CheckSharedNames(Type cell, Type shared)
    {
        // Compares just the leading names: the small cell has six objects, and its first four must
        // equal the shared four. A mismatch is logged and binding still goes on.
        string[] names = Enum.GetNames(cell), first = Enum.GetNames(shared);
        if (!names.Take(first.Length).SequenceEqual(first, StringComparer.Ordinal))
            Log.Error($"Daily reward cell: {cell.Name} must begin with {string.Join(", ", first)}.");
    }

    public void SetInfo(int index)
    {
        // The day comes first, because Refresh compares it with the game's day number to choose
        // the state.
        RewardType = (Define.EDailyRewardType)index;
        Refresh();
    }

    protected void WriteDay(int gems)
    {
        // Stored even when the text children are missing, since the claim depends on it.
        _rewardCount = gems;
        // The key counts days from one: index 0 reads UI_DAILY_TITLE_1 and index 6 reads
        // UI_DAILY_TITLE_7.
        if (TitleText != null) TitleText.Value = Managers.Locale.GetLocaleString("UI_DAILY_TITLE_" + ((int)_rewardType + 1).ToString(CultureInfo.InvariantCulture));
        if (PriceText != null) PriceText.Value = gems.ToString(CultureInfo.InvariantCulture);
    }

    public void Refresh()
    {
        var game = Managers.Game;
        int n = game.DailyRewardDayNumber;
        int d = (int)_rewardType;
        // With day number 3, cells 0 to 2 are Rewarded, cells 4 to 6 are None, and cell 3 is Ready
        // if the game says so. While the game is in Wait, cell 3 shows None like the days after
        // it.
        if (d < n) RewardState = Define.EDailyRewardState.Rewarded;
        else if (d > n) RewardState = Define.EDailyRewardState.None;
        else if (game.DailyRewardState == Define.EDailyRewardState.Ready) RewardState = Define.EDailyRewardState.Ready;
        else if (game.DailyRewardState is Define.EDailyRewardState.None or Define.EDailyRewardState.Wait) RewardState = Define.EDailyRewardState.None;
    }

    private void RefreshState()
    {
        switch (_rewardState)
        {
            // Wait has no look of its own here; Refresh shows it as None. Ready and Rewarded share
            // one object and differ by the light and the received mark.
            case Define.EDailyRewardState.None: Look(none: true, rewarded: false, light: false, received: false); break;
            case Define.EDailyRewardState.Ready: Look(none: false, rewarded: true, light: true, received: false); break;
            case Define.EDailyRewardState.Rewarded: Look(none: false, rewarded: true, light: false, received: true); break;
        }
    }

    private void Look(bool none, bool rewarded, bool light, bool received)
    {
        NoneStateObj?.SetActive(none);
        RewardedStateObj?.SetActive(rewarded);
        LightObj?.SetActive(light);
        RecivedObj?.SetActive(received);
    }

    public void OnClickRewardBtn()
    {
        // The state turns to Rewarded right below, so a quick second click on the same cell stops
        // here and doesn't advance the day twice.
        if (_rewardState != Define.EDailyRewardState.Ready) return;
        if (!IsDaySeven) Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        RewardState = Define.EDailyRewardState.Rewarded;
        var game = Managers.Game;
        game.DailyRewardDayNumber += 1;
        game.DailyRewardState = Define.EDailyRewardState.Wait;
        // The timer check measures the next day from this time, so it has to be stored along with
        // Wait.
        game.DailyRewarGetTime = Managers.Time.Now;
        // Nothing is claimable until the next local date, after day 7 too.
        game.IsShowDailyRewardNoti = false;
        Managers.UI.CreateRewardCurrencyParticle(Define.ECurrencyType.PlusGem, _rewardCount);
        // Sent last, because the popup's handler redraws the cells from the day number and state
        // written above.
        game.DailyRewardBroadcastEvent(Define.EDailyRewardState.Rewarded, _rewardType);
    }
}

// Days 1 to 6: 5 gems for the first three, 10 for the next three.
public class UI_DailyRewardSmallItem : UI_DailyRewardItemBase
{
    public enum GameObjects { RecivedObj, LightObj, NoneStateObj, RewardedStateObj, LowCurrencyObj, MiddleCurrencyObj }
    public enum Texts { TitleText, PriceText }
    public enum Buttons { RewardGetBtn }

    protected override bool IsDaySeven => false;

    public override bool Init() => InitCell(typeof(GameObjects), typeof(Texts), typeof(Buttons));

    protected override void RefreshDay()
    {
        int d = (int)_rewardType;
        // An index outside 0 to 5 leaves the title, price and gem count as they were.
        if (d < 0 || d > 5) return;
        // Index 2, the third day, is still low and gives 5 gems; index 3, the fourth, gives 10 and
        // swaps the currency picture.
        bool low = d <= 2;
        WriteDay(low ? Define.DAY_REWARD_GEM_FIVE : Define.DAY_REWARD_GEM_TEN);
        GetObject((int)GameObjects.LowCurrencyObj)?.SetActive(low);
        GetObject((int)GameObjects.MiddleCurrencyObj)?.SetActive(!low);
    }
}

// Day 7: the larger cell of 30 gems.
public class UI_DailyRewardMiddleItem : UI_DailyRewardItemBase
{
    public enum GameObjects { RecivedObj, LightObj, NoneStateObj, RewardedStateObj }
    public enum Texts { TitleText, PriceText }
    public enum Buttons { RewardGetBtn }

    protected override bool IsDaySeven => true;

    public override bool Init() => InitCell(typeof(GameObjects), typeof(Texts), typeof(Buttons));

    protected override void RefreshDay()
    {
        // The popup passes the number of small cells as this cell's index, so the title and gems
        // are written only when that number matches Day07.
        if (_rewardType != Define.EDailyRewardType.Day07) return;
        WriteDay(Define.DAY_REWARD_GEM_THIRTY);
    }
}
