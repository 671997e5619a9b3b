/*
 * Builds the whole title screen as one object tree and returns its root. TitleScene lays the
 * children from back to front: artwork, the full-screen tap button, texts and progress bar, then
 * the two panels. LoginPanel and UpdatePanel each fill in a child that TitleScene has already
 * made, and give it a canvas of its own. Everything is built active and most texts start empty, so
 * what is shown is left to the view components added at the end of each tree.
 */
#nullable enable

using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.Ui.Popups;
using Game.Ui.Title;
using Game.Vocabulary;
using static Game.Templates.UiNode;

namespace Game.Templates;

// The title view with its sign-in and update panels, laid out on the 1080×1920 reference.
public static class TitleTemplates
{

    public static SceneObject TitleScene()
    {
        var root = Root(nameof(UI_TitleScene));

        // Drawn for a 1:2 screen and scaled by the view to the screen's shape: 1215×2160 at 0.8889
        // fills the 1080×1920 reference.
        root.Child(nameof(UI_TitleScene.GameObjects.UI_StartImageGroup), group =>
        {
            group.Centre(0, 0, 1215, 2160);
            group.Child("TitleBackground").Image("UI_TitleBackground", Hex("FFE2B8"), raycast: false);
            // Both logos take the same rectangle and both start active, so one has to be switched
            // off for the other to be seen alone.
            group.Child(nameof(UI_TitleScene.GameObjects.TitleLogoKo))
                .Centre(0, 560, 920, 420).Image("UI_TitleLogo_Ko", Hex("FF9E6B", 0.85f), raycast: false, preserveAspect: true);
            group.Child(nameof(UI_TitleScene.GameObjects.TitleLogoEn))
                .Centre(0, 560, 920, 420).Image("UI_TitleLogo_En", Hex("FF9E6B", 0.85f), raycast: false, preserveAspect: true);
        });

        // Tap anywhere: a transparent button over the whole screen, below the panels.
        root.Child(nameof(UI_TitleScene.Buttons.StartBtn))
            .Fill(new Color(1, 1, 1, 0)).Button()
            .With<Button>(b => b.Transition = SelectionTransition.None);

        // In the sky between the logo and the shops: lower down it would lie across the characters.
        root.Child(nameof(UI_TitleScene.Texts.TouchToStartText))
            .At(Bottom, 0, 1220, 960, 150)
            .Text("Loading...", 60, Ink, bold: true)
            .With<Text>(t => t.OutlineColor = Cream)
            .With<Text>(t => t.OutlineWidth = 3);
        // Starts at 0% to agree with the slider, which is built with value 0. The bar spans 270 to
        // 322 units from the bottom and this text starts at 340, so 18 units stay free between
        // them.
        root.Child(nameof(UI_TitleScene.Texts.ProgressValueText))
            .At(Bottom, 0, 340, 400, 60)
            .Text("0%", 44, Ink, bold: true);
        // The padding of 7 leaves a fill area of 746×38 inside the 760×52 track. The slider is not
        // interactable, so the bar moves only when code sets its value.
        root.Child(nameof(UI_TitleScene.Sliders.LoadingProgressSlider))
            .At(Bottom, 0, 270, 760, 52)
            .Slider("UI_SliderBg", Hex("8A6A52", 0.7f), "UI_SliderFill", Hex("FFB347"), 7);
        // Anchor and pivot are both the bottom right corner, so a longer version text grows to the
        // left, away from the screen's edge.
        root.Child(UI_TitleScene.VersionTextName)
            .At(new Vector2(1, 0), -28, 24, 320, 40, new Vector2(1, 0))
            .Text("", 28, Ink.WithAlpha(0.8f), TextAnchor.LowerRight);

        // Added after the start button, so that the panels lie above it.
        LoginPanel(root.Child(nameof(UI_GameLoginPanel)));
        UpdatePanel(root.Child(nameof(UI_GameUpdatePanel)));
        root.With<UI_TitleScene>();
        return root.Object;
    }

    /// <summary>
    /// Fills the node it is given, which already stretches over the whole screen, so the dim covers
    /// everything behind the box.
    /// </summary>
    private static void LoginPanel(UiNode panel)
    {
        panel.OwnCanvas();
        panel.Child("Dim").Image("UI_Dim", new Color(0, 0, 0, 0.45f), raycast: false);
        panel.Child(nameof(UI_GameLoginPanel.GameObjects.InfoArea), area =>
        {
            area.Centre(0, 0, 880, 940).Image("UI_Panel", Cream, ImageType.Sliced);
            area.Child(nameof(UI_GameLoginPanel.Texts.LoginTitleText))
                .At(Top, 0, -70, 780, 110, Top).Text("", 56, Ink, bold: true);
            // This button and the next one use the same rectangle, so they are alternatives. While
            // both are active the later one lies on top.
            Button(area.Child(nameof(UI_GameLoginPanel.Buttons.GoogleCloudLoginBtn)).Centre(0, 170, 660, 136),
                "UI_Button_Green", Hex("6CC46A"), "Sign in", TextTempateIds.UI_SETTING_GOOGLE_LOGIN);
            Button(area.Child(nameof(UI_GameLoginPanel.Buttons.AppleCloudLoginBtn)).Centre(0, 170, 660, 136),
                "UI_Button_Blue", Hex("6AA7E0"), "Sign in", TextTempateIds.UI_SETTING_GOOGLE_LOGIN);
            Button(area.Child(nameof(UI_GameLoginPanel.Buttons.GuestLoginBtn)).Centre(0, 0, 660, 136),
                "UI_Button_Yellow", Hex("F5C74E"), "Guest", TextTempateIds.UI_GAME_LOGIN_GUEST_TITLE);
            area.Child(nameof(UI_GameLoginPanel.Texts.GuestLoginCautionText))
                .Centre(0, -160, 780, 130).Text("", 32, Ink);
            area.Child(nameof(UI_GameLoginPanel.GameObjects.LoginAlertObj), alert =>
            {
                // Measured from the box's bottom edge, 40 to 150 units up. The caution text ends
                // 245 units up, so the alert can appear without covering it.
                alert.At(Bottom, 0, 40, 800, 110, Bottom).Image("UI_ToastBg", new Color(0, 0, 0, 0.65f), ImageType.Sliced);
                alert.Child(nameof(UI_GameLoginPanel.Texts.LoginAlertText))
                    .Inset(20, 20, 10, 10).Text("", 36, Color.White, bold: true);
            });
        });
        panel.With<UI_GameLoginPanel>();
    }

    /// <summary>
    /// Has the same build as the sign-in panel with a lower box. In its 760 units the description
    /// ends 280 units above the bottom edge and the button reaches up to 200, which leaves 80
    /// between them.
    /// </summary>
    private static void UpdatePanel(UiNode panel)
    {
        panel.OwnCanvas();
        panel.Child("Dim").Image("UI_Dim", new Color(0, 0, 0, 0.45f), raycast: false);
        panel.Child(nameof(UI_GameUpdatePanel.GameObjects.UpdateInfoArea), area =>
        {
            area.Centre(0, 0, 880, 760).Image("UI_Panel", Cream, ImageType.Sliced);
            area.Child(nameof(UI_GameUpdatePanel.Texts.TitleText))
                .At(Top, 0, -70, 780, 110, Top).Text("", 56, Ink, bold: true);
            area.Child(nameof(UI_GameUpdatePanel.Texts.DescText))
                .Centre(0, 40, 780, 280).Text("", 38, Ink);
            area.Child(nameof(UI_GameUpdatePanel.Buttons.UpdateBtn), button =>
            {
                button.At(Bottom, 0, 60, 580, 140, Bottom).Image("UI_Button_Green", Hex("6CC46A"), ImageType.Sliced).Button();
                button.Child(nameof(UI_GameUpdatePanel.Texts.UpdateBtnText))
                    .Inset(16, 16, 10, 10).Text("", 46, Color.White, bold: true);
            });
        });
        panel.With<UI_GameUpdatePanel>();
    }

    // The label is filled from the text id once the texts are loaded (the panel shows after that).
    private static void Button(UiNode node, string sprite, Color fallback, string label, string textId)
    {
        // The image must come before Button(), which takes the node's graphic as its tint target.
        node.Image(sprite, fallback, ImageType.Sliced).Button();
        // The text goes on a child because the node already carries the image as its graphic.
        // With<Text> then finds the component that Text() has just added and sets the outline on
        // it.
        node.Child("Label").Inset(16, 16, 10, 10).Text(label, 44, Color.White, bold: true)
            .With<Text>(t => { t.OutlineColor = Ink; t.OutlineWidth = 2; })
            .With<LocalisedLabel>(l => l.TextId = textId);
    }
}
