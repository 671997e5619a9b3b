using System.Collections;
using Engine;

namespace Game;

// Hosts timed routines on the persistent "@Managers" object.
public class CoroutineManager : Behaviour
{
    public void Init() { }

    // Runs the action once after a delay (0: the next frame).
    public Routine InvokeFunc(Action del, float delay, bool isUnscaledTime = false) =>
        StartRoutine(InvokeCor(del, delay, isUnscaledTime));

    private static IEnumerator InvokeCor(Action del, float delay, bool isUnscaledTime)
    {
        if (delay > 0f) yield return new WaitSeconds(delay, isUnscaledTime);
        else yield return null;
        del?.Invoke();
    }
}
