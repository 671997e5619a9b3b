using Engine;

namespace Game;

// Analytics. There is no analytics service on the desktop: events are written to the log.
public class FirebaseManager
{
    public void Init() { }

    public void RecordTutorialStep(string stepName)
    {
        if (string.IsNullOrEmpty(stepName)) return;
        Log.Info($"Analytics: TUTORIAL_STEP STEP_NAME={stepName}");
    }
}
