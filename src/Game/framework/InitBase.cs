#nullable enable

using Engine.SceneGraph;

namespace Game.Framework;

// The base of every scene component and view: a one-time Init that runs when the engine creates
// the object. Per-use data comes later through each class's own SetInfo.
public abstract class InitBase : Behaviour
{
    protected bool _init;

    public bool IsInitialized => _init;

    public override void OnCreate() => Init();

    // True the first time only. An override runs its base first and stops when that is false.
    public virtual bool Init()
    {
        if (_init) return false;
        _init = true;
        return true;
    }
}
