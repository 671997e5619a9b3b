/*
 * Builds the scene objects for the effect overlays and for the small pieces shown in them. Each
 * method starts a root named after its view class, adds whatever parts the view needs, attaches
 * the view component last and returns the bare scene object. Child names come from nameof on the
 * view's own members, so renaming a member there renames the node here too. GameTemplates lists
 * these methods as factories, and they share no state.
 */
#nullable enable

using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework.Ui;
using Game.Ui.Hud;
using static Game.Templates.UiNode;

namespace Game.Templates;

// The overlay layers above the HUD: the reward flight, the alert toasts and the touch bursts.
public static class EffectTemplates
{
    public static SceneObject RewardParticleLayer()
    {
        var root = Root(nameof(UI_RewardParticleLayer));
        root.OwnCanvas();
        // Alpha 0 makes this fill invisible, and unlike the icons in this class it does not turn
        // raycast off.
        root.Child(nameof(UI_RewardParticleLayer.GameObjects.BlockBGObj)).Fill(new Color(0, 0, 0, 0));
        root.With<UI_RewardParticleLayer>();
        return root.Object;
    }

    public static SceneObject RewardCurrencyObj()
    {
        var root = Root(nameof(UI_RewardCurrencyObj));
        root.Centre(0, 0, 96, 96);
        // Gem and coin are both built in the same 96 by 96 root; neither is hidden or chosen here.
        root.Child(nameof(UI_RewardCurrencyObj.GameObjects.GemModelObj))
            .Image("UI_Icon_Gem", Hex("7FD3FF"), raycast: false, preserveAspect: true);
        root.Child(nameof(UI_RewardCurrencyObj.GameObjects.CoinModelObj))
            .Image("UI_Icon_Coin", Hex("FFC83D"), raycast: false, preserveAspect: true);
        root.With<UI_RewardCurrencyObj>();
        return root.Object;
    }

    public static SceneObject AlertNotificationLayer()
    {
        var root = Root(nameof(UI_AlertNotificationLayer));
        root.OwnCanvas();
        root.Child(nameof(UI_AlertNotificationLayer.GameObjects.SafeArea)).With<SafeArea>();
        root.With<UI_AlertNotificationLayer>();
        return root.Object;
    }

    public static SceneObject AlertNotiPanel()
    {
        var root = Root(nameof(UI_AlertNotiPanel));
        // Offset 380 from the centre; the 30 and 10 insets leave the text 820 by 100 of the 880 by
        // 120 panel.
        root.At(new Vector2(0.5f, 0.5f), 0, 380, 880, 120);
        root.Image("UI_ToastBg", new Color(0, 0, 0, 0.7f), ImageType.Sliced, raycast: false);
        root.Child(nameof(UI_AlertNotiPanel.Texts.NotiPanelText)).Inset(30, 30, 10, 10).Text("", 40, Color.White, bold: true);
        root.With<UI_AlertNotiPanel>();
        return root.Object;
    }

    // A congratulation burst on its own, for views that play one.
    public static SceneObject CongraParticle()
    {
        var root = Root(nameof(UI_CongraParticle));
        root.Centre(0, 0, 40, 40);
        root.With<UI_CongraParticle>();
        return root.Object;
    }

    public static SceneObject TouchParticleLayer()
    {
        var root = Root(nameof(UI_TouchParticleLayer));
        root.OwnCanvas();
        root.Child(nameof(UI_TouchParticleLayer.GameObjects.UI_TouchParticle), p =>
        {
            p.At(Vector2.Zero, 0, 0, 20, 20);
            p.With<UI_TouchParticle>();
        });
        root.With<UI_TouchParticleLayer>();
        return root.Object;
    }
}
