using Game.Data;

namespace Game;

// The tutorial's steps are filled in with their own feature; what a new game and the game state
// need of it is here.
public class TutorialManager
{
    // The row of the running step.
    public TutorialData CurrentTutorialData { get; set; }

    public TutorialSaveData CurrentTutorialSaveData
    {
        get => Managers.Game.CurrentTutorialSaveData;
        set => Managers.Game.CurrentTutorialSaveData = value;
    }

    public void Init() { }

    // A new game starts at the step at that position of the tutorial table (saves).
    public void SetFirstTutorialData(int startTutoIndex)
    {
        var rows = Managers.Data.TutorialDic;
        int id = startTutoIndex >= 0 && startTutoIndex < rows.Count
            ? rows.GetAt(startTutoIndex).Value.DataId
            : Define.TUTORIAL_FIRST_DATA_ID + startTutoIndex;
        CurrentTutorialSaveData = new TutorialSaveData { TemplateId = id, IsTutorialFinihsed = false };
    }
}
