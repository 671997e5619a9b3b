/*
 * Runs the daily quests on screen: a HUD button with a notice dot, a popup with the list and its
 * count-down, and a row for a single quest. The save records in Managers.Quest are the shared
 * state: rows count game events into them, the dot looks for a Completed one, and the popup's
 * timer resets them when a new day begins. A row goes from Processing to Completed when its goal
 * is reached and to Rewarded when its button is clicked; both steps are saved and then broadcast.
 * Rows must be initialised before SetInfo, which writes into their bound children.
 */
#nullable enable

using System.Globalization;
using Engine.UI;
using Game.Framework;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Logic;
using Game.Vocabulary;

namespace Game.Ui.Popups;

// The HUD's daily quest button; its dot shows while a quest waits to be claimed.
public class UI_DailyQuestIcon : UI_Base
{
    public enum GameObjects { UI_UpgradeNotice }
    public enum Buttons { DailyQuestBtn }

    /// <summary>
    /// A missing dot counts as not shown, since comparing null with true gives false.
    /// </summary>
    public bool IsNoticeShown => GetObject((int)GameObjects.UI_UpgradeNotice)?.ActiveSelf == true;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindObject(typeof(GameObjects));
        BindButton(typeof(Buttons));
        BindEvent(GetButton((int)Buttons.DailyQuestBtn)?.SceneObject, OnClickDailyQuestBtn);
        return true;
    }

    public void SetInfo()
    {
        // Calling SetInfo again is harmless to the bindings: Init stops when base.Init returns
        // false, so the click handler is not added twice.
        Init();
        Refresh();
    }

    public void Refresh()
    {
        // Processing and Rewarded quests don't light the dot. The icon subscribes to nothing
        // itself, so whoever hears of a quest change has to call Refresh.
        bool any = Managers.Quest.AllDailyQuestSaveDatas.Values.Any(q => q.ProgressState == Define.EQuestProgressState.Completed);
        GetObject((int)GameObjects.UI_UpgradeNotice)?.SetActive(any);
    }

    public void OnClickDailyQuestBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        BlockContinuousInputKey();
        var popup = Managers.UI.ShowPopupUI<UI_DailyQuestPopup>(ResourceName.UI_DAILY_QUEST_POPUP);
        if (popup == null) return;
        // The sorting order is set before SetInfo starts the opening animation and fills the rows.
        if (popup.UICanvas != null) popup.UICanvas.SortingOrder = SortingOrderLayers.UI_DAILY_QUEST_POPUP;
        popup.SetInfo();
    }
}

// The day's quests, one row per row of the daily quest table, and the reset at the first local
// midnight after the last one. The popup exists from the scene's start, so its rows count events and
// its 500 ms check runs whether it is shown or not.
public class UI_DailyQuestPopup : UI_DailyPopup
{
    public enum Texts { TitleText, TimeText }
    public enum Buttons { CloseBtn }
    public enum GameObjects { QuestInfoArea, QuestContentObj }

    /// <summary>
    /// Filled once in Init, in the order of the quest table; the reset and the refresh on opening
    /// go through this list.
    /// </summary>
    private readonly List<UI_DailyQuestProgressInfo> _dailyQuestInfos = new();

    public IReadOnlyList<UI_DailyQuestProgressInfo> Rows => _dailyQuestInfos;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        BindEvent(GetButton((int)Buttons.CloseBtn)?.SceneObject, OnClickCloseBtn);
        // Rows go under the content object, or straight under the popup when that child is
        // missing.
        var content = GetObject((int)GameObjects.QuestContentObj)?.Transform ?? Transform;
        foreach (DailyQuestData row in Managers.Data.DailyQuestDic.Values)
        {
            var info = Managers.UI.MakeSubItem<UI_DailyQuestProgressInfo>(content);
            if (info == null) break;
            // Init binds the row's children and subscribes it to quest events; SetInfo then writes
            // into those children, so the order matters. SetInfo also creates the save record if
            // there is none.
            info.Init();
            info.SetInfo(row.DataId);
            _dailyQuestInfos.Add(info);
        }
        // The first check comes with the first tick, once the texts are loaded.
        Managers.Time.SubscribeOnTimer(OnTimer, false);
        return true;
    }

    /// <summary>
    /// Without this the timer would go on calling a destroyed popup. The null check covers
    /// Managers.Time being gone already.
    /// </summary>
    public override void OnDestroy() => Managers.Time?.RemoveSubscribeOnTimer(OnTimer);

    public void SetInfo()
    {
        var area = GetObject((int)GameObjects.QuestInfoArea);
        if (area != null) Util.PlayOpenScaleAnimation(area.Transform);
        var title = GetText((int)Texts.TitleText);
        if (title != null) title.Value = Managers.Locale.GetLocaleString("UI_DAILY_QUEST_TITLE");
        // Runs before the rows are refreshed, so a day that ended since the last tick is reset
        // first and the rows show the new day.
        CoundDownRemainTime(Managers.Time.Now);
        foreach (var info in _dailyQuestInfos) info.RefreshUIs();
    }

    public void OnTimer(DateTime now) => CoundDownRemainTime(now);

    /// <summary>
    /// Compares the coming midnight with the one that followed the last reset. With a reset on
    /// Monday at 22:00 that one is Tuesday 00:00; on Monday at 23:00 the two are equal and nothing
    /// happens, while on Tuesday at 00:01 the coming one is Wednesday 00:00, which is later, so the
    /// quests reset.
    /// </summary>
    public void CoundDownRemainTime(DateTime now)
    {
        var next = ShowTimeToMidnight(GetText((int)Texts.TimeText), "UI_DAILY_QUEST_RESET_REMAIN_TIME", now);
        var game = Managers.Game;
        // The stamp goes in as a reader, not a value, because IsNewDaySince calls ReadClock first
        // and must see the stamp as it is after that.
        if (!IsNewDaySince(() => game.DailyQuestResetTime, now, next, "The daily quests' last reset", t => game.DailyQuestResetTime = t)) return;
        // Moving the stamp to now makes both midnights equal at the next tick, so the reset
        // happens once a day.
        game.DailyQuestResetTime = now;
        ResetQuestItems();
    }

    public void ResetQuestItems()
    {
        // The records are reset before the rows run SetInfo, since the rows redraw from them; the
        // broadcast comes last so that listeners find the new state.
        Managers.Quest.ResetAllQuestSaveData();
        foreach (var info in _dailyQuestInfos) info.SetInfo(info.TemplateId);
        // Template id 0: every quest went back to the start; the HUD's dot follows.
        Managers.Game.DailyQuestProgressBroadcastEvent(Define.EQuestProgressState.Processing, 0);
    }
}

// One daily quest: counts its kind of event, completes at its goal and pays its gems when claimed.
public class UI_DailyQuestProgressInfo : UI_Base
{
    public enum GameObjects { ProcessingStateObj, RewardedStateObj }
    public enum Texts { DailyQuestDescriptionText, DailyQuestProgressValueText, RewardAmountText, RewardText }
    public enum Sliders { DailyQuestProgressSlider }
    public enum Buttons { CompleteStateBtn }

    // The claim button's label, not bound: nothing but the language changes it.
    public const string ClaimTextName = "ClaimText";

    /// <summary>
    /// The row's own copy of the state, used for its look and its guards; the saved one is in the
    /// record. Assign through ProgressState, or the look will not follow.
    /// </summary>
    private Define.EQuestProgressState _progressState;
    private int _templateId;
    private DailyQuestData? _dailyQuestData;

    public int TemplateId => _templateId;
    public DailyQuestData? Data => _dailyQuestData;

    public Define.EQuestProgressState ProgressState
    {
        get => _progressState;
        // Changes the look only. ChangeQuestStateAndSaveData is the way to change the record, save
        // and broadcast as well.
        set
        {
            _progressState = value;
            RefreshState();
        }
    }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindObject(typeof(GameObjects));
        BindText(typeof(Texts));
        BindSlider(typeof(Sliders));
        BindButton(typeof(Buttons));
        BindEvent(GetButton((int)Buttons.CompleteStateBtn)?.SceneObject, OnClickCompleteStateBtn);
        var game = Managers.Game;
        game.OnDailyQuestBroadcastEvent += HandleDailyQuestBroadcastEvent;
        return true;
    }

    public override void OnDestroy()
    {
        // The event holds a reference to the row, so a destroyed row that stayed subscribed would
        // still count and save progress.
        if (Managers.Game != null) Managers.Game.OnDailyQuestBroadcastEvent -= HandleDailyQuestBroadcastEvent;
    }

    public void SetInfo(int templateId)
    {
        _templateId = templateId;
        // An unknown id sets the data to null; Record then returns null, RefreshUIs leaves the
        // texts alone and quest events are ignored.
        Managers.Data.DailyQuestDic.TryGetValue(templateId, out _dailyQuestData);
        RefreshUIs();
    }

    // The row's record; a table row that the save lacks starts counting from nothing.
    private DailyQuestSaveData? Record()
    {
        if (_dailyQuestData == null) return null;
        var quests = Managers.Quest.AllDailyQuestSaveDatas;
        if (!quests.TryGetValue(_templateId, out var record))
        {
            // The new record is added to the quest manager at once, so progress counted on it is
            // part of what the manager holds.
            record = GameManager.NewDailyQuestSaveData(_dailyQuestData);
            Managers.Quest.AddDailyQuestSaveData(record);
        }
        return record;
    }

    // Reached at or past the goal; a goal of zero or less is reached at once.
    public static bool IsGoalReached(int progress, int total) => total <= 0 || progress >= total;

    public void RefreshUIs()
    {
        var record = Record();
        if (record == null || _dailyQuestData == null) return;
        int p = record.ProgressValue;
        int t = _dailyQuestData.TotalValue;
        var locale = Managers.Locale;
        SetText(Texts.DailyQuestDescriptionText, locale.GetLocaleString(_dailyQuestData.DescriptionId));
        SetText(Texts.RewardAmountText, _dailyQuestData.RewardValue.ToString(CultureInfo.InvariantCulture));
        SetText(Texts.RewardText, locale.GetLocaleString("UI_DAILY_QUEST_REWARDED"));
        var claim = Util.FindChild<Text>(SceneObject, ClaimTextName, true);
        if (claim != null) claim.Value = locale.GetLocaleString("UI_RECEIVE_BTN_TITLE");
        SetText(Texts.DailyQuestProgressValueText, string.Format(CultureInfo.InvariantCulture, "({0}/{1})", p, t));
        var slider = GetSlider((int)Sliders.DailyQuestProgressSlider);
        // Progress 2 of 5 gives 0.4. Progress 7 of 5 is held at 1, though the text beside it still
        // reads (7/5). The test for zero or less avoids a division by zero and shows a full bar.
        if (slider != null) slider.Value = t <= 0 ? 1f : Math.Clamp((float)p / t, 0f, 1f);
        // The pattern covers both Processing and None, so a reached goal is completed once; a
        // Completed or Rewarded record falls through and is just shown. The early return is fine
        // because ChangeQuestStateAndSaveData sets ProgressState itself.
        if (IsGoalReached(p, t) && record.ProgressState is Define.EQuestProgressState.Processing or Define.EQuestProgressState.None)
        {
            ChangeQuestStateAndSaveData(Define.EQuestProgressState.Completed);
            return;
        }
        ProgressState = record.ProgressState;
    }

    private void SetText(Texts which, string value)
    {
        var t = GetText((int)which);
        if (t != null) t.Value = value;
    }

    private void RefreshState()
    {
        var btn = GetButton((int)Buttons.CompleteStateBtn)?.SceneObject;
        var processing = GetObject((int)GameObjects.ProcessingStateObj);
        var rewarded = GetObject((int)GameObjects.RewardedStateObj);
        switch (_progressState)
        {
            case Define.EQuestProgressState.Processing:
                btn?.SetActive(false); processing?.SetActive(true); rewarded?.SetActive(false);
                break;
            case Define.EQuestProgressState.Completed:
                btn?.SetActive(true); processing?.SetActive(false); rewarded?.SetActive(false);
                break;
            case Define.EQuestProgressState.Rewarded:
                // A claimed quest shows the processing object together with the rewarded one; only
                // the claim button is off.
                btn?.SetActive(false); processing?.SetActive(true); rewarded?.SetActive(true);
                break;
        }
    }

    public void ChangeQuestStateAndSaveData(Define.EQuestProgressState state)
    {
        // The record is updated before the save, so the file gets the new state, and before the
        // broadcast, so a listener that reads the records, as the HUD dot's Refresh does, sees it
        // too.
        ProgressState = state;
        var record = Record();
        if (record != null) record.ProgressState = state;
        Managers.Game.SaveGame();
        Managers.Game.DailyQuestProgressBroadcastEvent(state, _templateId);
    }

    public void OnClickCompleteStateBtn()
    {
        // A second click finds the state at Rewarded and stops here, so one completion pays once.
        if (_progressState != Define.EQuestProgressState.Completed) return;
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        ChangeQuestStateAndSaveData(Define.EQuestProgressState.Rewarded);
        Managers.UI.CreateRewardCurrencyParticle(Define.ECurrencyType.PlusGem, _dailyQuestData!.RewardValue);
    }

    /// <summary>
    /// Adds one per matching event and saves. With a goal of 3 and progress 2, the event makes it
    /// 3, and RefreshUIs then turns the quest to Completed, which saves again and broadcasts.
    /// Events after that are dropped until the daily reset.
    /// </summary>
    public void HandleDailyQuestBroadcastEvent(Define.EDailyQuestType questType)
    {
        if (_dailyQuestData == null || questType != _dailyQuestData.QuestType) return;
        if (_progressState is Define.EQuestProgressState.Completed or Define.EQuestProgressState.Rewarded) return;
        // Record returns null only without quest data, which the first check has ruled out.
        var record = Record()!;
        record.ProgressValue += 1;
        Managers.Game.SaveGame();
        RefreshUIs();
    }
}
