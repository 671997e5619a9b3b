/*
 * Checks tutorial and daily quest progress through GameRun, without a user interface. Showing a
 * quest sets its first progress and marks the save dirty, while a broadcast for a condition copies
 * the matching game counter into the quests that have that condition. One test carries progress
 * over a restart by letting a frame pass first, and the last resets the daily quests.
 */
using Game.Logic;
using static Game.Vocabulary.Define;

namespace Game.Tests;

public class QuestTests
{
    [Theory]
    [InlineData(2, 1)] // TutorialCenterNpcUpgrade starts at the displayed level 1
    [InlineData(1, 0)]
    [InlineData(4, 0)]
    public void Starting_a_quest_never_shown_sets_its_first_progress(int questId, int progress)
    {
        using var run = new GameRun();
        // Nullable, so that an event that was not raised (null) differs from one raised with
        // false.
        bool? card = null;
        run.Quest.OnShowQuestInfo += show => card = show;
        run.Quest.ShowTutorialQuestProgressing(questId);
        Assert.Equal(progress, run.Quest.AllQuestSaveDatas[questId].ProgressValue);
        Assert.Equal(questId, run.Game.ProgressingQuestTempateId);
        Assert.True(run.Game.IsShowQuestUI);
        Assert.True(card);
        Assert.True(run.Game.IsSaveDirty);
    }

    [Fact]
    public void A_quest_in_progress_keeps_its_progress_over_a_restart_and_completes()
    {
        using var run = new GameRun();
        run.Game.IsTutorialFirstStepFinished = true;
        run.Quest.ShowTutorialQuestProgressing(1);
        run.Quest.AllQuestSaveDatas[1].ProgressState = EQuestProgressState.Processing;
        run.Game.CustomerBoostFullChargeCount = 2;
        // The broadcast carries no amount; the progress of 2 comes from the counter set on the
        // line before. The frame that follows comes before the restart so the change can reach the
        // save.
        run.Game.QuestBroadcastEvent(EQuestConditionType.TutorialCreateCustomer, EQuestProgressState.None);
        run.Frame();

        run.Restart();
        run.Quest.ShowTutorialQuestProgressing(1);
        Assert.Equal(2, run.Quest.AllQuestSaveDatas[1].ProgressValue);
        run.Quest.CompletedQuest();
        Assert.Equal(EQuestProgressState.Completed, run.Quest.AllQuestSaveDatas[1].ProgressState);
        run.Frame();
        Assert.Contains("{\"TemplateId\":1,\"ConditionType\":2,\"ProgressState\":2,\"TotalValue\":3,\"ProgressValue\":2}", run.SaveText);
    }

    [Theory]
    [InlineData(EQuestConditionType.TutorialCreateCustomer, new[] { 1, 4 }, 3)]
    [InlineData(EQuestConditionType.TutorialCustomerPaid, new[] { 3 }, 5)]
    [InlineData(EQuestConditionType.TutorialCenterNpcUpgrade, new[] { 2 }, 4)]
    public void Quest_progress_follows_its_counter_on_every_quest_of_the_condition(EQuestConditionType condition, int[] quests, int expected)
    {
        using var run = new GameRun();
        // The counters go straight into SaveData. Anything here that marked the save dirty would
        // fail the last assertion, which is about the relay alone.
        run.Game.SaveData.CustomerBoostFullChargeCount = 3;
        run.Game.SaveData.CounterBoostFullChargeCount = 5;
        run.Npc.CreateNpc(CONVENIENCE_CENTER_ZONE_ID);
        // After this the displayed level is 4, the progress expected for TutorialCenterNpcUpgrade.
        run.Npc.LevelUpNpc(CONVENIENCE_CENTER_ZONE_ID, 3);
        var seen = new List<(EQuestConditionType, EQuestProgressState)>();
        run.Game.OnQuestBroadcastEvent += (c, s) => seen.Add((c, s));

        run.Game.QuestBroadcastEvent(condition, EQuestProgressState.None);

        // A quest outside the condition must keep its value, which is 0 here except for quest 4,
        // which stands at 1.
        foreach (QuestSaveData q in run.Quest.AllQuestSaveDatas.Values)
            Assert.Equal(quests.Contains(q.TemplateId) ? expected : (q.TemplateId == 4 ? 1 : 0), q.ProgressValue);
        Assert.Equal(new[] { (condition, EQuestProgressState.None) }, seen);
        // The relay writes nothing by itself.
        Assert.False(run.Game.IsSaveDirty);
    }

    [Fact]
    public void Daily_reset_puts_every_daily_quest_back_to_the_start()
    {
        using var run = new GameRun();
        DailyQuestSaveData daily = run.Quest.AllDailyQuestSaveDatas[120001];
        daily.ProgressState = EQuestProgressState.Rewarded;
        daily.ProgressValue = 3;
        // Quest 1 is the control: despite its name, ResetAllQuestSaveData leaves this tutorial
        // quest completed and puts only the daily one back to Processing with 0.
        run.Quest.AllQuestSaveDatas[1].ProgressState = EQuestProgressState.Completed;
        run.Quest.ResetAllQuestSaveData();
        Assert.Equal((EQuestProgressState.Processing, 0), (daily.ProgressState, daily.ProgressValue));
        Assert.Equal(EQuestProgressState.Completed, run.Quest.AllQuestSaveDatas[1].ProgressState);
        Assert.True(run.Game.IsSaveDirty);
    }
}
