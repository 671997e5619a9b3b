/*
 * Builds the object tree of the red banner from its root down and returns the root, with the
 * banner text still empty.
 */
#nullable enable

using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.Ui.Hud;
using static Game.Templates.UiNode;

namespace Game.Templates;

// The banner that says progress is not being saved; it takes no touches.
public static class SaveNoticeTemplates
{
    public static SceneObject SaveNotice()
    {
        var root = Root(nameof(UI_SaveNotice));
        root.OwnCanvas();
        root.Child(nameof(UI_SaveNotice.GameObjects.SaveNoticePanel), panel =>
        {
            // With the pivot at the anchor, the banner's top edge lies 152 units below the
            // screen's top.
            panel.At(new Vector2(0.5f, 1f), 0, -152, 1000, 56).Fill(new Color(0.72f, 0.16f, 0.14f, 0.94f), raycast: false);
            panel.Child(nameof(UI_SaveNotice.Texts.SaveNoticeText)).Inset(24, 24, 4, 4)
                .Text("", 30, Color.White, TextAnchor.MiddleCenter, bold: true);
        });
        root.With<UI_SaveNotice>();
        return root.Object;
    }
}
