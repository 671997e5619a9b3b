/*
 * Builds the node trees of the account popups in code: settings, cloud save, quit, review, cheat
 * and an empty one. Each public method makes a root with a dim, fills a centred panel through the
 * shared helpers, adds the popup's view component last and returns the finished object. Children
 * the view binds are named after its enums, so a renamed child breaks that link, while fixed texts
 * get a LocalisedLabel instead. Positions are offsets from an anchor with y growing upwards, so a
 * row further down has a more negative y.
 */
#nullable enable

using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.Ui.Popups;
using Game.Vocabulary;
using static Game.Templates.UiNode;
using CB = Game.Ui.Popups.UI_CloudSaveLoadPopup.Buttons;
using CG = Game.Ui.Popups.UI_CloudSaveLoadPopup.GameObjects;
using CT = Game.Ui.Popups.UI_CloudSaveLoadPopup.Texts;
using SB = Game.Ui.Popups.UI_SettingPopup.Buttons;
using ST = Game.Ui.Popups.UI_SettingPopup.Texts;

namespace Game.Templates;

// The settings popup, the cloud save popup and the quit, review and developer popups, laid out on
// the 1080×1920 reference.
public static class AccountTemplates
{
    /// <summary>
    /// Button and icon colours shared by the popups below, so a change here shows in several of
    /// them.
    /// </summary>
    private static readonly Color Green = Hex("6CC46A");
    private static readonly Color Blue = Hex("6AA7E0");
    private static readonly Color Yellow = Hex("F5C74E");
    private static readonly Color Red = Hex("E8756A");
    private static readonly Color Grey = Hex("B9ADA2");

    /// <summary>
    /// Returns the node it was given, so calls can be chained.
    /// </summary>
    private static UiNode Outlined(UiNode node, string value, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        node.Text(value, size, color, align, bold: true).With<Text>(t => { t.OutlineColor = Ink; t.OutlineWidth = 2; });
        return node;
    }

    /// <summary>
    /// Labels handled this way are created with empty text; the component supplies the words from
    /// the id.
    /// </summary>
    private static void Localised(UiNode node, string textId) => node.With<LocalisedLabel>(l => l.TextId = textId);

    // A popup root: a dim over the whole screen that takes the taps behind the popup.
    private static UiNode PopupRoot(string name)
    {
        // The dim is the root's first child, so the panel added after it is drawn on top and gets
        // its own taps.
        var root = Root(name);
        root.Child("Dim").Image("UI_Dim", new Color(0, 0, 0, 0.5f));
        return root;
    }

    // A button with a label child; the label is named when the view binds it, else localised by id.
    private static UiNode LabelButton(UiNode button, string sprite, Color colour, string? labelName, string? textId = null,
        float size = 44, string? icon = null, bool oneLine = false)
    {
        button.Image(sprite, colour, ImageType.Sliced).Button();
        // The label's left margin. With an icon it becomes 108, the icon's offset of 24 plus its
        // width of 84, so the text starts where the icon ends.
        float left = 16;
        if (icon != null)
        {
            button.Child("Icon").At(Left, 24, 0, 84, 84, Left).Image(icon, Cream, raycast: false, preserveAspect: true);
            left = 108;
        }
        // A label the view does not bind is just called "Label", so several buttons can use that
        // name under their own nodes.
        var label = button.Child(labelName ?? "Label").Inset(left, 16, 8, 8);
        Outlined(label, "", size, Color.White);
        if (textId != null) Localised(label, textId);
        // Keeps long translations on one line by shrinking the font to fit, down to size 20.
        if (oneLine) label.With<Text>(t => { t.Wrapping = false; t.Overflow = TextOverflow.BestFit; t.MinFontSize = 20; });
        return button;
    }

    private static void CloseButton(UiNode area, string name)
    {
        // The positive offsets push the button 24 units past the panel's top right corner.
        area.Child(name).At(TopRight, 24, 24, 120, 120, TopRight).Image("UI_CloseButton", Red, preserveAspect: true).Button();
    }

    /// <summary>
    /// Pass a name the view binds and leave textId null, or pass textId for a title that is filled
    /// in without the view.
    /// </summary>
    private static void TitleBar(UiNode area, string textName, string? textId = null)
    {
        area.Child("TitleBar", bar =>
        {
            // The bar rises 40 units above the panel and reaches 100 below its edge, which is why
            // content in the panels starts lower than that.
            bar.At(Top, 0, 40, 700, 140, Top).Image("UI_TitleBar", Yellow, ImageType.Sliced, raycast: false);
            var title = bar.Child(textName).Inset(30, 30, 10, 18);
            Outlined(title, "", 58, Color.White);
            if (textId != null) Localised(title, textId);
        });
    }

    #region Settings

    /// <summary>
    /// The rows are placed by hand. The first four are 120 high and 140 apart, leaving gaps of 20,
    /// and the bottom line takes y 1290 to 1380 of the 1440, so a new row means moving those below
    /// it.
    /// </summary>
    public static SceneObject SettingPopup()
    {
        var root = PopupRoot(nameof(UI_SettingPopup));
        root.Child(nameof(UI_SettingPopup.GameObjects.SettingArea), area =>
        {
            area.Centre(0, 0, 960, 1440).Image("UI_Panel", Cream, ImageType.Sliced);
            TitleBar(area, nameof(ST.SettingTitleText));
            CloseButton(area, nameof(SB.CloseBtn));

            // The last argument is a prefix that ToggleRow turns into button names, here
            // "BgmOnActiveBtn" and so on. These are plain strings, so the compiler does not notice
            // if they stop matching the view's enum.
            ToggleRow(area, "BgmRow", -200, "UI_Icon_Music", null, AccountTextIds.UI_SETTING_BGM, "Bgm");
            ToggleRow(area, "SfxRow", -340, "UI_Icon_Sound", null, AccountTextIds.UI_SETTING_SFX, "Sfx");
            // The one toggle title bound by name, so the view writes its text; the two above are
            // localised by id.
            ToggleRow(area, "LowQualityRow", -480, "UI_Icon_Rocket", nameof(ST.LowQualityTitleText), null, "LowQuality");

            area.Child("LocaleRow", row =>
            {
                row.At(Top, 0, -620, 860, 120, Top).Image("UI_PanelInner", Inner, ImageType.Sliced, raycast: false);
                row.Child("Icon").At(Left, 20, 0, 80, 80, Left).Image("UI_Icon_Language", Blue, raycast: false, preserveAspect: true);
                row.Child(nameof(ST.LocaleTitleText)).At(Left, 120, 0, 300, 100, Left).Text("", 42, Ink, TextAnchor.MiddleLeft, bold: true);
                row.Child("LanguageDropdown", dd =>
                {
                    dd.At(Right, -20, 0, 380, 96, Right).Image("UI_PanelWhite", Color.White, ImageType.Sliced);
                    // Must remain the first child, because the dropdown set-up below picks it up
                    // as Children[0]. The right margin of 80 keeps the text clear of the arrow,
                    // which takes up 20 to 68 from that edge.
                    dd.Child("Caption").Inset(24, 80, 6, 6).Text("", 40, Ink, TextAnchor.MiddleLeft, bold: true);
                    dd.Child("Arrow").At(Right, -20, 0, 48, 48, Right).Image("UI_Arrow_Down", Ink, raycast: false, preserveAspect: true);
                    // Comes after the image and the caption because it looks both of them up on
                    // the finished node.
                    dd.With<Dropdown>(d =>
                    {
                        d.CaptionText = dd.Object.Transform.Children[0].SceneObject.GetComponent<Text>()!;
                        d.TargetGraphic = dd.Object.GetComponent<Graphic>();
                        d.ItemHeight = 92;
                        d.ItemFontSize = 40;
                        d.ItemTextColor = Ink;
                        d.ItemColor = Cream;
                        d.SelectedItemColor = Hex("FFE2A8");
                        d.ListColor = Ink;
                    });
                });
            });

            LabelButton(area.Child(nameof(SB.ServerLoginBtn)).At(Top, 0, -790, 760, 136, Top), "UI_Button_Blue", Blue,
                nameof(ST.ServerLoginBtnText), icon: "UI_Icon_Cloud", oneLine: true);
            LabelButton(area.Child(nameof(SB.PrivacyBtn)).At(Top, 0, -950, 760, 120, Top), "UI_Button_Grey", Grey,
                nameof(ST.PrivacyBtnText), size: 40, icon: "UI_Icon_Privacy");

            area.Child("PagesRow", row =>
            {
                row.At(Top, 0, -1100, 860, 130, Top);
                // Four buttons of 200 and three gaps of 16 make 848 of the row's 860, so a fifth
                // would not fit at this size.
                row.With<HorizontalLayoutGroup>(h => { h.Spacing = 16; h.ChildAlignment = TextAnchor.MiddleCenter; });
                PageButton(row, nameof(SB.YoutubeBgBtn), "UI_Icon_Party", AccountTextIds.UI_SETTING_VIDEO_PAGE, Red);
                PageButton(row, nameof(SB.InstagramBgBtn), "UI_Icon_Heart", AccountTextIds.UI_SETTING_PHOTO_PAGE, Hex("D98BD0"));
                // This button and the next share a text id and differ by name and colour, so the
                // view must tell them apart by name.
                PageButton(row, nameof(SB.FirstRecommandBtn), "UI_Icon_Star", AccountTextIds.UI_SETTING_RECOMMENDED_GAMES, Green);
                PageButton(row, nameof(SB.SecondRecommandBtn), "UI_Icon_Star", AccountTextIds.UI_SETTING_RECOMMENDED_GAMES, Yellow);
            });

            // Spans -410 to -90 from the centre while the version text spans -10 to 410, so both
            // fit on one line at the same height.
            LabelButton(area.Child(nameof(SB.DeveloperBtn)).At(Bottom, -250, 60, 320, 90, Bottom), "UI_Button_Red", Red,
                null, AccountTextIds.UI_SETTING_DEVELOPER, 32);
            area.Child(nameof(ST.VersionText)).At(Bottom, 200, 60, 420, 90, Bottom).Text("", 36, Ink.WithAlpha(0.75f), TextAnchor.MiddleRight);
        });
        // Added once the whole tree stands, so the children are there by the time the view looks
        // for them.
        root.With<UI_SettingPopup>();
        return root.Object;
    }

    // A setting row: its icon and title, then ON and OFF, each a lit picture and a pressable one.
    private static void ToggleRow(UiNode area, string rowName, float y, string icon, string? titleName, string? titleId, string prefix)
    {
        area.Child(rowName, row =>
        {
            row.At(Top, 0, y, 860, 120, Top).Image("UI_PanelInner", Inner, ImageType.Sliced, raycast: false);
            row.Child("Icon").At(Left, 20, 0, 80, 80, Left).Image(icon, Blue, raycast: false, preserveAspect: true);
            // The title ends at 120 + 330 = 450 from the left. The ON toggle begins at 860 - 220 -
            // 190 = 450, so neither can grow without an overlap.
            var title = row.Child(titleName ?? "Title").At(Left, 120, 0, 330, 100, Left).Text("", 42, Ink, TextAnchor.MiddleLeft, bold: true);
            if (titleId != null) Localised(title, titleId);
            // Both are measured from the right edge: OFF covers 20 to 210 and ON 220 to 410, with
            // a gap of 10 between them.
            Toggle(row, prefix + "OnActiveBtn", prefix + "OnUnActiveBtn", -220, AccountTextIds.UI_SETTING_ON, Green);
            Toggle(row, prefix + "OffActiveBtn", prefix + "OffUnActiveBtn", -20, AccountTextIds.UI_SETTING_OFF, Red);
        });
    }

    // "DESLIGAR" shrinks to fit the small toggle rather than break in two.
    private static void Toggle(UiNode row, string activeName, string unActiveName, float x, string textId, Color lit)
    {
        // The lit and the grey button share one spot and size, with the grey one on top if both
        // are active, so the view has to show one at a time. The lit one has no transition and so
        // does not react visibly to a press.
        LabelButton(row.Child(activeName).At(Right, x, 0, 190, 92, Right), "UI_ButtonRound_Green", lit, null, textId, 36, oneLine: true)
            .With<Button>(b => b.Transition = SelectionTransition.None);
        LabelButton(row.Child(unActiveName).At(Right, x, 0, 190, 92, Right), "UI_ButtonRound_Grey", Grey, null, textId, 36, oneLine: true);
    }

    /// <summary>
    /// The button must sit in a row with a layout group: its own offsets are 0, and the group
    /// places it by the preferred size set below.
    /// </summary>
    private static void PageButton(UiNode row, string name, string icon, string textId, Color colour)
    {
        row.Child(name, b =>
        {
            b.At(Left, 0, 0, 200, 130).Image("UI_ButtonRound_Yellow", colour, ImageType.Sliced).Button();
            b.With<LayoutElement>(e => { e.PreferredWidthOverride = 200; e.PreferredHeightOverride = 130; });
            // The icon ends 72 units below the top and the label begins at 74, so a larger icon
            // would run into the text.
            b.Child("Icon").At(Top, 0, -8, 64, 64, Top).Image(icon, Cream, raycast: false, preserveAspect: true);
            var label = b.Child("Label").At(Bottom, 0, 6, 190, 50, Bottom);
            Outlined(label, "", 26, Color.White);
            Localised(label, textId);
        });
    }

    #endregion

    #region Cloud save

    /// <summary>
    /// The login panel and the save and load panel fill the same rectangle under the id row. Which
    /// one shows is not decided here but left to whoever switches them by name.
    /// </summary>
    public static SceneObject CloudSaveLoadPopup()
    {
        var root = PopupRoot(nameof(UI_CloudSaveLoadPopup));
        root.Child("CloudArea", area =>
        {
            area.Centre(0, 0, 940, 1040).Image("UI_Panel", Cream, ImageType.Sliced);
            TitleBar(area, nameof(CT.TitleText));
            CloseButton(area, nameof(CB.CloseBtn));
            area.Child("IdRow", row =>
            {
                row.At(Top, 0, -200, 860, 120, Top).Image("UI_PanelInner", Inner, ImageType.Sliced, raycast: false);
                // The right margin of 270 leaves 16 units before the copy button, which takes up
                // 14 + 240 = 254. Long ids shrink to stay on one line.
                row.Child(nameof(CT.IdText)).Inset(24, 270, 8, 8).Text("", 32, Ink, TextAnchor.MiddleLeft, bold: true, overflow: TextOverflow.BestFit)
                    .With<Text>(t => t.Wrapping = false);
                LabelButton(row.Child(nameof(CB.IdCopyBtn)).At(Right, -14, 0, 240, 92, Right), "UI_ButtonRound_Blue", Blue,
                    nameof(CT.IdCopyBtnBtnText), size: 32);
            });

            area.Child(nameof(CG.CloudLoginPanel), panel =>
            {
                // The id row ends at 200 + 120 = 320 below the top, so a top margin of 350 leaves
                // a gap of 30. CloudSaveLoadPanel uses the same numbers; change both together.
                panel.Inset(40, 40, 350, 60);
                panel.Child("GuestIcon").At(Top, 0, -10, 180, 180, Top).Image("UI_Icon_Guest", Blue, raycast: false, preserveAspect: true);
                Localised(panel.Child("SignInDesc").At(Top, 0, -210, 820, 170, Top).Text("", 38, Ink), AccountTextIds.UI_CLOUD_SIGN_IN_DESC);
                LabelButton(panel.Child(nameof(CB.GoogleCloudLoginBtn)).At(Top, 0, -420, 700, 136, Top), "UI_Button_Green", Green,
                    null, TextTempateIds.UI_SETTING_GOOGLE_LOGIN, 40, "UI_Icon_Cloud", oneLine: true);
                // Placed exactly over the Google button, so the two are alternatives and just one
                // should be active at a time.
                LabelButton(panel.Child(nameof(CB.AppleCloudLoginBtn)).At(Top, 0, -420, 700, 136, Top), "UI_Button_Blue", Blue,
                    null, TextTempateIds.UI_SETTING_APPLE_LOGIN, 40);
                panel.Child(nameof(CG.LoginAlertObj), alert =>
                {
                    alert.At(Bottom, 0, 10, 800, 110, Bottom).Image("UI_ToastBg", new Color(0, 0, 0, 0.65f), ImageType.Sliced, raycast: false);
                    alert.Child(nameof(CT.LoginAlertText)).Inset(20, 20, 8, 8).Text("", 34, Color.White, bold: true);
                });
            });

            area.Child(nameof(CG.CloudSaveLoadPanel), panel =>
            {
                panel.Inset(40, 40, 350, 60);
                panel.Child("CloudIcon").At(Top, 0, -10, 200, 200, Top).Image("UI_Icon_Cloud", Blue, raycast: false, preserveAspect: true);
                // Save covers -415 to -15 and load 15 to 415 from the centre, which fits the
                // panel's width of 940 - 80 = 860.
                LabelButton(panel.Child(nameof(CB.CloudSaveBtn)).At(Top, -215, -300, 400, 150, Top), "UI_Button_Green", Green,
                    nameof(CT.SaveBtnText), size: 48, icon: "UI_Arrow_Up");
                LabelButton(panel.Child(nameof(CB.CloudLoadBtn)).At(Top, 215, -300, 400, 150, Top), "UI_Button_Blue", Blue,
                    nameof(CT.LoadBtnText), size: 48, icon: "UI_Arrow_Down");

                // The dialogs come after the buttons, so they are drawn over them. The two that
                // ask before saving or loading have a cancel button and a second date line; the
                // ones that report a result have a single button.
                Dialog(panel, nameof(CG.SaveInfoPanelObj), nameof(CT.SaveDateInfoText), nameof(CB.SaveConfirmBtn), nameof(CT.SaveConfirmBtnText),
                    nameof(CB.SaveInfoPanelCloseBtn), localDateName: nameof(CT.SaveLocalDateText));
                Dialog(panel, nameof(CG.SaveCompleteInfoPanelObj), nameof(CT.SaveCompleteInfoText), nameof(CB.SaveCompleteInfoBtn),
                    nameof(CT.SaveCompleteInfoBtnText), null);
                Dialog(panel, nameof(CG.LoadInfoPanelObj), nameof(CT.LoadDateInfoText), nameof(CB.LoadConfirmBtn), nameof(CT.LoadConfirmBtnText),
                    nameof(CB.LoadInfoPanelCloseBtn), localDateName: nameof(CT.LoadLocalDateText));
                Dialog(panel, nameof(CG.LoadCompleteInfoPanelObj), nameof(CT.LoadCompleteInfoText), nameof(CB.LoadCompleteInfoBtn),
                    nameof(CT.LoadCompleteInfoBtnText), null);
                Dialog(panel, nameof(CG.LoadFileNothingPanelObj), nameof(CT.LoadFileNothingText), nameof(CB.LoadFileNothingBtn),
                    nameof(CT.LoadFileNothingBtnText), null);
            });

            // A child of the whole area and not of either panel, so it can appear over both of
            // them. Being added last, it also covers the title and the id row.
            Dialog(area, nameof(CG.CloudErrorPanelObj), nameof(CT.CloudErrorText), nameof(CB.CloudErrorBtn), nameof(CT.CloudErrorBtnText), null,
                Red);
        });
        root.With<UI_CloudSaveLoadPopup>();
        return root.Object;
    }

    // A confirmation over the panel: a message, a confirm button and, when named, a cancel button.
    private static void Dialog(UiNode parent, string name, string textName, string confirmName, string confirmTextName, string? cancelName,
        Color? confirmColour = null, string? localDateName = null)
    {
        parent.Child(name, dialog =>
        {
            // Negative margins make the dialog 10 units larger than its parent on each side, so
            // nothing of the parent shows round it.
            dialog.Inset(-10, -10, -10, -10).Image("UI_PanelWhite", Hex("FFFBF3"), ImageType.Sliced);
            dialog.Child(textName).At(Top, 0, -50, 800, 260, Top).Text("", 42, Ink, bold: true);
            // The message ends 50 + 260 = 310 below the top, so the date line starts just under it
            // at 320.
            if (localDateName != null)
                dialog.Child(localDateName).At(Top, 0, -320, 800, 70, Top).Text("", 32, Ink.WithAlpha(0.75f));
            // With a cancel button the two sit at 190 and -190, each 340 wide, leaving 40 between
            // them. Alone, the confirm button is centred.
            float x = cancelName != null ? 190 : 0;
            // The colour parameter is nullable because Green is no compile-time constant and so
            // cannot be a default value; null stands for it.
            LabelButton(dialog.Child(confirmName).At(Bottom, x, 60, 340, 136, Bottom), "UI_Button_Green", confirmColour ?? Green,
                confirmTextName);
            if (cancelName != null)
                LabelButton(dialog.Child(cancelName).At(Bottom, -190, 60, 340, 136, Bottom), "UI_Button_Grey", Grey, null,
                    AccountTextIds.UI_CLOUD_CANCEL_BTN);
        });
    }

    #endregion

    #region Quit, review, developer

    public static SceneObject GameQuitPopup()
    {
        var root = PopupRoot(nameof(UI_GameQuitPopup));
        root.Child("QuitArea", area =>
        {
            area.Centre(0, 0, 880, 700).Image("UI_Panel", Cream, ImageType.Sliced);
            TitleBar(area, nameof(UI_GameQuitPopup.Texts.TitleText));
            area.Child("DoorIcon").At(Top, 0, -190, 140, 140, Top).Image("UI_Icon_Door", Blue, raycast: false, preserveAspect: true);
            // Ends 480 below the top. The buttons begin at 700 - 60 - 136 = 504, so a longer
            // message has hardly any room to grow.
            area.Child(nameof(UI_GameQuitPopup.Texts.DescText)).At(Top, 0, -340, 780, 140, Top).Text("", 44, Ink, bold: true);
            // Cancel has a fixed label, localised here. The title, message and confirm label are
            // bound by name, so the view fills them.
            LabelButton(area.Child(nameof(UI_GameQuitPopup.Buttons.CloseBtn)).At(Bottom, -190, 60, 340, 136, Bottom), "UI_Button_Grey", Grey,
                null, AccountTextIds.UI_GAME_QUIT_CANCEL);
            LabelButton(area.Child(nameof(UI_GameQuitPopup.Buttons.ConfirmBtn)).At(Bottom, 190, 60, 340, 136, Bottom), "UI_Button_Red", Red,
                nameof(UI_GameQuitPopup.Texts.ConfirmBtnText));
        });
        root.With<UI_GameQuitPopup>();
        return root.Object;
    }

    public static SceneObject ReviewPopup()
    {
        var root = PopupRoot(nameof(UI_ReviewPopup));
        root.Child("ReviewArea", area =>
        {
            area.Centre(0, 0, 900, 980).Image("UI_Panel", Cream, ImageType.Sliced);
            area.Child("Stars", stars =>
            {
                stars.At(Top, 0, -60, 600, 150, Top);
                stars.With<HorizontalLayoutGroup>(h => { h.Spacing = 10; h.ChildAlignment = TextAnchor.MiddleCenter; });
                // Five stars of 110 and four gaps of 10 take 590 of the row's 600. The stars are
                // decoration and take no taps.
                for (int i = 0; i < 5; i++)
                    stars.Child("Star" + i, s => s.At(Left, 0, 0, 110, 110).Image("UI_Icon_Star", Yellow, raycast: false, preserveAspect: true)
                        .With<LayoutElement>(e => { e.PreferredWidthOverride = 110; e.PreferredHeightOverride = 110; }));
            });
            area.Child(nameof(UI_ReviewPopup.Texts.ReviewTitleText)).At(Top, 0, -240, 800, 110, Top).Text("", 56, Ink, bold: true);
            area.Child(nameof(UI_ReviewPopup.Texts.ReviewDescText)).At(Top, 0, -370, 780, 200, Top).Text("", 40, Ink);
            LabelButton(area.Child(nameof(UI_ReviewPopup.Buttons.ReviewBtn)).At(Bottom, 0, 220, 620, 140, Bottom), "UI_Button_Green", Green,
                nameof(UI_ReviewPopup.Texts.ReviewBtnText), icon: "UI_Icon_Review");
            area.Child(nameof(UI_ReviewPopup.Buttons.NextBtn), next =>
            {
                // An image without a sprite and with zero alpha is invisible but still gives the
                // button a surface to press, so it looks like plain text.
                next.At(Bottom, 0, 70, 460, 110, Bottom).Image(null, new Color(1, 1, 1, 0)).Button();
                next.Child(nameof(UI_ReviewPopup.Texts.NextText)).Inset(10, 10, 6, 6).Text("", 38, Ink.WithAlpha(0.8f), bold: true);
            });
        });
        root.With<UI_ReviewPopup>();
        return root.Object;
    }

    public static SceneObject CheatPopup()
    {
        var root = PopupRoot(nameof(UI_CheatPopup));
        root.Child("CheatArea", area =>
        {
            area.Centre(0, 0, 800, 560).Image("UI_Panel", Cream, ImageType.Sliced);
            // The title is localised by id, so its name is a plain string and not one of the
            // view's enum names.
            TitleBar(area, "CheatTitleText", AccountTextIds.UI_CHEAT_TITLE);
            CloseButton(area, nameof(UI_CheatPopup.Buttons.CloseBtn));
            LabelButton(area.Child(nameof(UI_CheatPopup.Buttons.TutorialClearBtn)).At(Bottom, 0, 90, 620, 140, Bottom), "UI_Button_Red", Red,
                null, AccountTextIds.UI_CHEAT_TUTORIAL_CLEAR);
        });
        root.With<UI_CheatPopup>();
        return root.Object;
    }

    // An empty popup: a dim and a blank panel.
    public static SceneObject SubInfoPopup()
    {
        var root = PopupRoot(nameof(UI_SubInfoPopup));
        root.Child("SubInfoArea").Centre(0, 0, 800, 600).Image("UI_Panel", Cream, ImageType.Sliced);
        root.With<UI_SubInfoPopup>();
        return root.Object;
    }

    #endregion
}
