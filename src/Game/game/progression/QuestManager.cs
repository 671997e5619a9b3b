/*
 * Holds tutorial and daily quest records in two dictionaries keyed by template id, filled through
 * the Add methods. ShowTutorialQuestProgressing stores the chosen id in GameManager, and
 * CompletedQuest later reads it back, so a quest must be shown before it can be completed.
 * TutorialManager drives both calls from its steps and events.
 */
#nullable enable

using Engine.Diagnostics;
using Game.Framework;
using Game.Logic;
using Game.Vocabulary;

namespace Game.Progression;

// The saved records of the tutorial quests and the daily quests; starts and completes the tutorial
// quest and resets the daily quests.
public class QuestManager
{
    public OrderedDictionary<int, QuestSaveData> AllQuestSaveDatas { get; } = new();
    public OrderedDictionary<int, DailyQuestSaveData> AllDailyQuestSaveDatas { get; } = new();

    // Raised when the quest card should show (true) or hide; the HUD listens.
    private readonly GameEvent<Action<bool>> _onShowQuestInfo = new("QuestManager.OnShowQuestInfo");
    public event Action<bool> OnShowQuestInfo { add => _onShowQuestInfo.Add(value); remove => _onShowQuestInfo.Remove(value); }

    public void Init() { }

    // Starts or resumes a tutorial quest and shows the quest card.
    public void ShowTutorialQuestProgressing(int templateId)
    {
        if (!AllQuestSaveDatas.TryGetValue(templateId, out QuestSaveData? quest))
        {
            Log.Warning($"Quest {templateId} has no record; it cannot start.");
            return;
        }
        GameManager game = Managers.Game;
        game.ProgressingQuestTempateId = templateId;
        // Only a record still in state None gets its starting value, 1 for
        // TutorialCenterNpcUpgrade and 0 otherwise; in any other state the saved progress is kept
        // on resume.
        if (quest.ProgressState == Define.EQuestProgressState.None)
        {
            quest.ProgressValue = quest.ConditionType == Define.EQuestConditionType.TutorialCenterNpcUpgrade ? 1 : 0;
            game.SaveGame();
        }
        // Set before the event is raised, so a listener that reads the flag already sees true.
        game.IsShowQuestUI = true;
        _onShowQuestInfo.Raise(true);
    }

    /// <summary>
    /// Marks the record but leaves the progressing id in place, so a second call just completes the
    /// same quest again.
    /// </summary>
    public void CompletedQuest()
    {
        int id = Managers.Game.ProgressingQuestTempateId;
        if (!AllQuestSaveDatas.TryGetValue(id, out QuestSaveData? quest))
        {
            Log.Warning($"No quest in progress to complete (id {id}).");
            return;
        }
        quest.ProgressState = Define.EQuestProgressState.Completed;
        Managers.Game.SaveGame();
    }

    /// <summary>
    /// Touches the daily quests only, and saves once after the loop rather than once per quest.
    /// </summary>
    public void ResetAllQuestSaveData()
    {
        foreach (DailyQuestSaveData daily in AllDailyQuestSaveDatas.Values)
        {
            daily.ProgressState = Define.EQuestProgressState.Processing;
            daily.ProgressValue = 0;
        }
        Managers.Game.SaveGame();
    }

    /// <summary>
    /// Keyed by the record's own TemplateId; null is ignored and the given object itself is stored.
    /// </summary>
    public void AddQuestSaveData(QuestSaveData saveData)
    {
        if (saveData == null) return;
        if (!AllQuestSaveDatas.TryAdd(saveData.TemplateId, saveData))
            Log.Warning($"Quest {saveData.TemplateId} is listed twice; the first record is kept.");
    }

    public void ClearAllQuestSaveData() => AllQuestSaveDatas.Clear();

    public void AddDailyQuestSaveData(DailyQuestSaveData saveData)
    {
        if (saveData == null) return;
        if (!AllDailyQuestSaveDatas.TryAdd(saveData.TemplateId, saveData))
            Log.Warning($"Daily quest {saveData.TemplateId} is listed twice; the first record is kept.");
    }

    /// <summary>
    /// Empties the dictionary in memory without saving; tutorial records stay.
    /// </summary>
    public void ClearAllDailyQuestSaveData() => AllDailyQuestSaveDatas.Clear();
}
