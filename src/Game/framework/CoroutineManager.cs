using Engine;

namespace Game;

// Hosts timed routines on the persistent "@Managers" object.
public class CoroutineManager : Behaviour
{
    public void Init() { }
}
