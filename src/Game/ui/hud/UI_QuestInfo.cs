/*
 * Presents the quest in progress and takes its claim. Refresh loads the quest's table row and save
 * record by the id held in Managers.Game and fills the card; when the progress reaches the total
 * it announces the completion and moves the state on. The ProgressState setter drives highlights
 * and glow and copies the state into the save record, so state changes should go through it and
 * not through the field. A tap on a completed card pays the gems, hides the card and resets the
 * state.
 */
#nullable enable

using System.Globalization;
using System.Numerics;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Logic;
using Game.Vocabulary;

namespace Game.Ui.Hud;

// The quest card of the tutorial quest chain: description, progress, gem reward; it glows when the
// quest is complete and a tap claims the reward.
public class UI_QuestInfo : UI_Base
{
    public enum Texts { QuestRewardText, QuestDescriptionText, QuestProgressValueText }
    public enum Images { QuestRewardImage }
    public enum Sliders { QuestProgressSlider }
    public enum Buttons { QuestProgressInfoBtn }
    public enum GameObjects { HandNotiObj, QuestLightFogObj, QuestLightObj }

    private Define.EQuestProgressState _progressState = Define.EQuestProgressState.None;
    /// <summary>
    /// Record of the quest last loaded, or null when the id has no table row or no record. State
    /// changes are written into this object.
    /// </summary>
    private QuestSaveData? _questSaveData;
    private QuestData? _questInfoData;
    /// <summary>
    /// The running glow, or null when there is none; PlayGlow uses this to avoid starting a second
    /// one.
    /// </summary>
    private Tween? _clearAnimation;
    private RectTransform? _QuestBtnRectTransform;

    public int ProgressTotal { get; private set; }
    public int ProgressCurrent { get; private set; }
    public double RewardAmount { get; private set; }

    public Define.EQuestProgressState ProgressState
    {
        get => _progressState;
        // The value read back can differ from the one assigned: None moves straight on to
        // Processing.
        set { _progressState = value; RefreshProgressState(); }
    }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindImage(typeof(Images));
        BindSlider(typeof(Sliders));
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        var btn = GetButton((int)Buttons.QuestProgressInfoBtn);
        BindEvent(btn?.SceneObject, OnClickQuestBtn);
        _QuestBtnRectTransform = btn?.Transform as RectTransform;
        var game = Managers.Game;
        game.OnQuestBroadcastEvent += HandleQuestEvent;
        return true;
    }

    public RectTransform? QuestBtnRectTransform => _QuestBtnRectTransform;

    /// <summary>
    /// Refresh comes first because it loads the record from which the state is then taken.
    /// </summary>
    public void SetInfo()
    {
        Refresh();
        if (_questSaveData != null) ProgressState = _questSaveData.ProgressState;
    }

    private void HandleQuestEvent(Define.EQuestConditionType conditionType, Define.EQuestProgressState progressState)
    {
        // Id 0 means that no quest is in progress, which is how the card is left after a claim.
        if (Managers.Game.ProgressingQuestTempateId != 0) Refresh();
    }

    public void Refresh()
    {
        // A hidden card is not updated and keeps its old values, so it needs a refresh after it is
        // shown.
        if (!SceneObject.ActiveInHierarchy) return;
        int id = Managers.Game.ProgressingQuestTempateId;
        if (!Managers.Data.QuestDic.TryGetValue(id, out _questInfoData) ||
            !Managers.Quest.AllQuestSaveDatas.TryGetValue(id, out _questSaveData))
        {
            // Both are cleared together: a failed lookup of one could otherwise leave it paired
            // with the other quest's data.
            _questInfoData = null;
            _questSaveData = null;
            return;
        }
        ProgressTotal = _questSaveData.TotalValue;
        ProgressCurrent = _questSaveData.ProgressValue;
        RewardAmount = _questInfoData.RewardAmount;

        SetText(Texts.QuestDescriptionText, Managers.Locale.GetLocaleString(_questInfoData.QuestTextId));
        SetText(Texts.QuestProgressValueText, string.Format(CultureInfo.InvariantCulture, "( {0} / {1} )", ProgressCurrent, ProgressTotal));
        SetText(Texts.QuestRewardText, RewardAmount.ToString(CultureInfo.InvariantCulture));
        // 3 of 10 gives 0.3. A total of 0 gives 0, which avoids the division and keeps such a
        // quest from completing here.
        float ratio = ProgressTotal > 0 ? (float)ProgressCurrent / ProgressTotal : 0f;
        var slider = GetSlider((int)Sliders.QuestProgressSlider);
        if (slider != null) slider.Value = ratio;

        // Requiring Processing keeps later refreshes of a finished quest from announcing the
        // completion again.
        if (ratio >= 1f && _progressState == Define.EQuestProgressState.Processing)
        {
            CompleteQuest();
            ProgressState = Define.EQuestProgressState.Completed;
        }
    }

    private void SetText(Texts which, string value)
    {
        var t = GetText((int)which);
        if (t != null) t.Value = value;
    }

    /// <summary>
    /// Only these three tutorial conditions have a completion event; for any other condition, or
    /// with no record, nothing is sent.
    /// </summary>
    public void CompleteQuest()
    {
        var game = Managers.Game;
        switch (_questSaveData?.ConditionType)
        {
            case Define.EQuestConditionType.TutorialCreateCustomer:
                game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.CompletedCustomerCreateQuest); break;
            case Define.EQuestConditionType.TutorialCustomerPaid:
                game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.CompletedCustomerPaid); break;
            case Define.EQuestConditionType.TutorialCenterNpcUpgrade:
                game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.CompleteUpgradeCenterNpc); break;
        }
    }

    private void ShowHighlights(bool show)
    {
        GetObject((int)GameObjects.HandNotiObj)?.SetActive(show);
        GetObject((int)GameObjects.QuestLightFogObj)?.SetActive(show);
        GetObject((int)GameObjects.QuestLightObj)?.SetActive(show);
    }

    private void RefreshProgressState()
    {
        // The loop lets None pass into Processing within one call. Assigning None hides the
        // highlights and plays the punch animation, then the second round takes the default
        // branch, stops any glow and leaves Processing in both the card and the record.
        while (true)
        {
            switch (_progressState)
            {
                case Define.EQuestProgressState.None:
                    ShowHighlights(false);
                    if (_questSaveData != null) _questSaveData.ProgressState = Define.EQuestProgressState.None;
                    if (_QuestBtnRectTransform != null) Util.PlayPunchScaleAnimation(_QuestBtnRectTransform, new Vector3(1, 1, 1));
                    _progressState = Define.EQuestProgressState.Processing;
                    continue;
                case Define.EQuestProgressState.Completed:
                    ShowHighlights(true);
                    PlayGlow();
                    if (_questSaveData != null) _questSaveData.ProgressState = Define.EQuestProgressState.Completed;
                    return;
                default:
                    ShowHighlights(false);
                    _clearAnimation?.Kill();
                    _clearAnimation = null;
                    if (_questSaveData != null) _questSaveData.ProgressState = _progressState;
                    return;
            }
        }
    }

    // The "complete" glow: the light pulses while the quest waits for its claim.
    private void PlayGlow()
    {
        var light = GetObject((int)GameObjects.QuestLightObj);
        // Completed can be assigned more than once, for example by Refresh and then SetInfo, and
        // the pulse already running is kept.
        if (light == null || _clearAnimation != null) return;
        light.Transform.LocalScale = Vector3.One;
        // The loop count of -1 repeats without end, growing and shrinking in 0.6 s each, so the
        // tween runs until the default branch or OnDestroy kills it.
        _clearAnimation = light.Transform.TweenScale(new Vector3(1.08f, 1.08f, 1f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    public void OnClickQuestBtn()
    {
        // A tap during progress does nothing. Once the state has been reset below, a further tap
        // stops here as well, so the reward is given once per completion.
        if (_progressState != Define.EQuestProgressState.Completed) return;
        var game = Managers.Game;
        game.IsShowQuestUI = false;
        game.ProgressingQuestTempateId = 0;
        Managers.UI.CreateRewardCurrencyParticle(Define.ECurrencyType.PlusGem, RewardAmount);
        game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedQuestInfoCleared);
        SceneObject.SetActive(false);
        // Reset through the property so that the highlights go off, the glow is stopped and the
        // card is left in Processing for the next quest.
        ProgressState = Define.EQuestProgressState.None;
    }

    public override void OnDestroy()
    {
        // The endless glow is stopped here so that it does not go on scaling an object that is
        // being destroyed.
        _clearAnimation?.Kill();
        if (Managers.Game != null) Managers.Game.OnQuestBroadcastEvent -= HandleQuestEvent;
    }
}
