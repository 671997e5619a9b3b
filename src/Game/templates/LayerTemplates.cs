#nullable enable

using Engine.Core;
using Engine.SceneGraph;
using Game.Framework.Ui;
using static Game.Templates.UiNode;

namespace Game.Templates;

// The overlay layers of the game scene that the framework owns.
public static class LayerTemplates
{
    // A full-screen, invisible block that takes every touch while it is shown.
    public static SceneObject TouchBlockLayer()
    {
        var root = Root(nameof(UI_TouchBlockLayer));
        root.OwnCanvas();
        root.Child("Blocker").Fill(new Color(0, 0, 0, 0));
        root.With<UI_TouchBlockLayer>();
        return root.Object;
    }
}
