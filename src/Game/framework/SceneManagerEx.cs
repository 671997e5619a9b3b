#nullable enable

using Game.Vocabulary;

namespace Game.Framework;

// Turns a scene kind into its scene name and loads that scene in place of the current one.
public class SceneManagerEx
{
    public void Init() { }

    public string GetSceneName(Define.EScene type) =>
        Enum.IsDefined(type) ? type.ToString() : string.Empty;

    public void LoadScene(Define.EScene type) => Engine.SceneGraph.Scenes.Load(GetSceneName(type));
}
