#nullable enable

using Engine.SceneGraph;
using Engine.UI.Events;
using Game.Vocabulary;

namespace Game.Framework.Scenes;

// The scene component of a scene; its Init is the scene's set-up and makes the scene's pointer
// event system when it has none yet.
public abstract class BaseScene : InitBase
{
    public Define.EScene SceneType { get; protected set; } = Define.EScene.Unknown;

    public override bool Init()
    {
        if (!base.Init()) return false;
        if (SceneObject.FindObjectOfType<EventSystem>(includeInactive: true) == null)
            new SceneObject("@EventSystem").AddComponent<EventSystem>();
        return true;
    }

    public abstract void Clear();
}

public class TitleScene : BaseScene
{
    public override bool Init()
    {
        if (!base.Init()) return false;
        SceneType = Define.EScene.TitleScene;
        return true;
    }

    public override void Clear() { }
}
