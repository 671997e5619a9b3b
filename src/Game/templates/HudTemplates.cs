/*
 * Assembles the whole HUD as one tree under a single root, with GameScene as the only entry point.
 * GameScene places the popup holders and side widgets itself, then passes the root or a fresh
 * child to TopBar, QuestCard, ZoomSlider and BottomMenu, which fill it in place. Nodes are named
 * after members of the view classes, while purely decorative ones have plain string names. A view
 * component is attached only after the children of its node exist, and UI_GameScene comes last of
 * all. The one piece of shared data is the Menus table, which drives the five bottom buttons.
 */
#nullable enable

using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework.Ui;
using Game.Ui.Hud;
using Game.Ui.Popups;
using static Game.Templates.UiNode;
using G = Game.Ui.Hud.UI_GameScene.GameObjects;
using T = Game.Ui.Hud.UI_GameScene.Texts;

namespace Game.Templates;

// The in-game HUD, laid out on the 1080×1920 reference: the top bar (level badge, experience bar
// with the next level's gems, coin and gem counters), the customer count, the quest card, the zoom
// slider and the bottom menu of five buttons.
public static class HudTemplates
{

    /// <summary>
    /// Sets bold text on the node and, unless outline is false, gives it an ink outline 3 wide. The
    /// outline step must follow the Text call, since it adjusts the text set up there. Returns the
    /// same node for chaining.
    /// </summary>
    private static UiNode Label(UiNode node, string value, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool outline = true)
    {
        node.Text(value, size, color, align, bold: true);
        if (outline) node.With<Text>(t => { t.OutlineColor = Ink; t.OutlineWidth = 3; });
        return node;
    }

    /// <summary>
    /// Offsets are measured from the named anchor with y growing upwards, so things hung from the
    /// top have negative y.
    /// </summary>
    public static SceneObject GameScene()
    {
        var root = Root(nameof(UI_GameScene));

        root.Child(nameof(G.BottomPopups));
        root.Child(nameof(G.MiddlePopups));
        // HeartText lives under TopPopups and not in the top bar; with empty text it shows
        // nothing.
        root.Child(nameof(G.TopPopups), top =>
            top.Child(nameof(T.HeartText)).At(TopLeft, 0, 0, 10, 10).Text("", 20, Color.White));

        // Home-state widgets of the world systems sit on these; their hidden places are off-screen.
        // The spawn timer sits in the top bar, beside the customer count it feeds.
        root.Child(nameof(G.UI_CustomerGaugeObj), o => o.At(TopLeft, 290, -200, 280, 76, TopLeft));
        // The left column, above the adverts: on the right it would sit on the convenience counter at the
        // default camera.
        root.Child(nameof(G.UI_CustomerBoostGaugeObj), o => o.At(Left, 40, 150, 200, 200, new Vector2(0, 0.5f)));
        // The pivot is at half height, so y is the widget's centre. The boost gauge above spans 50
        // to 250, this advert -220 to -20 and the next -440 to -240, which leaves 20 between the
        // adverts. Each node is placed first and then filled by RewardTemplates.
        root.Child(nameof(G.UI_MarketingBoostAdObj), o => RewardTemplates.MarketingBoostAd(o.At(Left, 40, -120, 200, 200, new Vector2(0, 0.5f))));
        root.Child(nameof(G.UI_GroupCustomerAdObj), o => RewardTemplates.GroupCustomerAd(o.At(Left, 40, -340, 200, 200, new Vector2(0, 0.5f))));
        // The quest card ends at -476 (-296 less its height of 180), so this row at -500 starts 24
        // below it. The first icon ends at x 170 and the second begins at 186.
        root.Child(nameof(UI_DailyRewardIcon), o => RewardTemplates.DailyRewardIcon(o.At(TopLeft, 30, -500, 140, 140, TopLeft)));
        root.Child(nameof(UI_DailyQuestIcon), o => RewardTemplates.DailyQuestIcon(o.At(TopLeft, 186, -500, 140, 140, TopLeft)));

        TopBar(root);
        QuestCard(root.Child(nameof(G.UI_QuestInfo)));

        root.Child(nameof(G.TopRightSideObj), side =>
        {
            // The column is 620 high: the settings button takes the first 120, and the zoom slider
            // runs from -150 to -590.
            side.At(TopRight, -24, -300, 150, 620, TopRight);
            side.Child(nameof(UI_GameScene.Buttons.SettingBtn), b =>
            {
                b.At(Top, 0, 0, 120, 120, Top).Image("UI_ButtonRound_Blue", Hex("6AA7E0")).Button();
                // Raycast is off on the icon so that a press reaches the button's own image
                // beneath it.
                b.Child("Icon").Inset(20, 20, 20, 20).Image("UI_Icon_Settings", Color.White, raycast: false, preserveAspect: true);
            });
            ZoomSlider(side.Child(nameof(UI_CameraZoomSlider)));
        });

        BottomMenu(root);

        // Built in place because EffectTemplates.CongraParticle creates a root of its own, while
        // this burst must be a named child of the HUD.
        root.Child(nameof(G.UI_CongraParticle), p =>
        {
            p.Centre(0, 0, 40, 40);
            p.With<UI_CongraParticle>();
        });

        root.With<UI_GameScene>();
        return root.Object;
    }

    /// <summary>
    /// Fills the strip at the top and the customer count just under it. The level block ends at x
    /// 490 and the coin bar starts at 492 on the 1080 reference, so widening either makes them
    /// overlap.
    /// </summary>
    private static void TopBar(UiNode root)
    {
        // The shade does not take raycasts, so touches on the strip are not stopped by it.
        root.Child("TopBarShade").At(Top, 0, 0, 1080, 210, Top).Fill(new Color(0.35f, 0.24f, 0.17f, 0.28f), raycast: false);

        root.Child(nameof(G.PlayerLevelObj), level =>
        {
            level.At(TopLeft, 20, -22, 470, 160, TopLeft);
            // The bar, its track and the next level's gems hide together with the slider's object.
            level.Child(nameof(UI_GameScene.Sliders.PlayerExpSlider), bar =>
            {
                // The bar starts at x 100 while the badge reaches to 150, so its first 50 units
                // lie in the badge's area. That is why the track inside begins at 50.
                bar.At(Left, 100, 0, 356, 96, Left).Image("UI_CurrencyBar", Hex("FFF4E0"), ImageType.Sliced, raycast: false);
                bar.Child("Track").At(Left, 50, 14, 286, 32, Left).Image("UI_SliderBg", Hex("5A3E2B", 0.8f), ImageType.Sliced, raycast: false);
                // The fill area sits 4 units inside the track on each side: 278 by 24 within 286
                // by 32, on the same centre line.
                var fill = bar.Child("Fill Area").At(Left, 54, 14, 278, 24, Left).Child("Fill")
                    .Image("UI_SliderFill", Hex("7BD46B"), ImageType.Sliced, raycast: false);
                bar.Child("RewardGemIcon").At(Left, 56, -24, 44, 44, Left).Image("UI_Icon_Gem", Hex("7FD3FF"), raycast: false, preserveAspect: true);
                bar.Child(nameof(T.GemRewardText)).At(Left, 104, -24, 200, 44, Left).Text("0", 32, Ink, TextAnchor.MiddleLeft, bold: true);
                // A display-only slider: it has no handle, takes no input and has no transition,
                // so being non-interactable does not change its look. The fill rect is assigned
                // before the value, and the value is set without notifying listeners.
                var slider = bar.Object.AddComponent<Slider>();
                slider.Interactable = false;
                slider.Transition = SelectionTransition.None;
                slider.FillRect = fill.Rect;
                slider.SetValueWithoutNotify(0f);
            });
            level.Child("Badge", badge =>
            {
                badge.At(Left, 0, 0, 150, 150, Left).Image("UI_LevelBadge", Hex("FFC83D"), raycast: false, preserveAspect: true);
                Label(badge.Child(nameof(T.LevelText)).Inset(22, 22, 30, 24), "1", 50, Color.White);
            });
        });

        // The last argument is the distance from the right edge. Bars are 272 wide, so the gem bar
        // spans -296 to -24 and the coin bar -588 to -316, with 20 between them.
        Currency(root, nameof(G.CoinIconObj), "UI_Icon_Coin", Hex("FFC83D"), nameof(T.CoinText),
            nameof(UI_GameScene.Buttons.CoinPurchaseBtn), -316);
        Currency(root, nameof(G.GemIconObj), "UI_Icon_Gem", Hex("7FD3FF"), nameof(T.GemText),
            nameof(UI_GameScene.Buttons.GemPurchaseBtn), -24);

        root.Child(nameof(G.UnitCount), unit =>
        {
            unit.At(TopLeft, 30, -200, 250, 76, TopLeft).Image("UI_CurrencyBar", Hex("FFF4E0"), ImageType.Sliced, raycast: false);
            unit.Child("Icon").At(Left, 8, 0, 64, 64, Left).Image("UI_Icon_Customer", Hex("F5A0A0"), raycast: false, preserveAspect: true);
            // The current count is right-aligned and the maximum left-aligned, so both stay tight
            // against the slash and grow away from it as digits are added.
            unit.Child(nameof(T.CurrentUnitText)).At(Left, 78, 0, 70, 60, Left).Text("0", 36, Ink, TextAnchor.MiddleRight, bold: true);
            unit.Child("Slash").At(Left, 150, 0, 24, 60, Left).Text("/", 36, Ink, bold: true);
            unit.Child(nameof(T.MaxUnitText)).At(Left, 176, 0, 70, 60, Left).Text("0", 36, Ink, TextAnchor.MiddleLeft, bold: true);
        });
    }

    /// <summary>
    /// Builds one counter: icon, amount and purchase button. The bar's own name is derived from the
    /// text's name, as in "CoinTextBar", while the icon, text and button names are passed in so
    /// that the coin and gem nodes stay distinct.
    /// </summary>
    private static void Currency(UiNode root, string iconName, string sprite, Color fallback, string textName, string buttonName, float right)
    {
        root.Child(textName + "Bar", bar =>
        {
            bar.At(TopRight, right, -52, 272, 96, TopRight).Image("UI_CurrencyBar", Hex("FFF4E0"), ImageType.Sliced, raycast: false);
            // The negative x lets the icon hang 14 units over the bar's left end; it ends at 78,
            // before the amount at 84.
            bar.Child(iconName).At(Left, -14, 0, 92, 92, Left).Image(sprite, fallback, raycast: false, preserveAspect: true);
            // An amount is one line: it shrinks to fit rather than wrap ("60.53" over "A").
            bar.Child(textName).At(Left, 84, 0, 116, 80, Left).Text("0", 42, Ink, TextAnchor.MiddleLeft, bold: true)
                .With<Text>(t => t.Wrapping = false);
            bar.Child(buttonName, b =>
            {
                b.At(Right, -10, 0, 68, 68, Right).Image("UI_ButtonRound_Green", Hex("6CC46A")).Button();
                b.Child("Plus").Inset(16, 16, 16, 16).Image("UI_Plus", Color.White, raycast: false, preserveAspect: true);
            });
        });
    }

    /// <summary>
    /// Expects an empty node, which it places, fills and turns into the quest view. The button
    /// holds the texts, progress and reward; the glow, frame and hand are its siblings, so each can
    /// be switched without touching the button.
    /// </summary>
    private static void QuestCard(UiNode card)
    {
        const string Q = nameof(UI_QuestInfo);
        card.At(TopLeft, 24, -296, 640, 180, TopLeft);
        // Negative insets grow the glow past the card by 24 on each side, to 688 by 228.
        card.Child(nameof(UI_QuestInfo.GameObjects.QuestLightFogObj)).Inset(-24, -24, -24, -24)
            .Image("UI_Glow", Hex("FFE27A", 0.7f), raycast: false);
        card.Child(nameof(UI_QuestInfo.Buttons.QuestProgressInfoBtn), btn =>
        {
            btn.Inset(0, 0, 0, 0).Image("UI_QuestCard", Cream, ImageType.Sliced).Button();
            // The description ends at x 478, clear of the reward column that starts at 504.
            btn.Child(nameof(UI_QuestInfo.Texts.QuestDescriptionText)).At(TopLeft, 28, -18, 450, 80, TopLeft)
                .Text("", 34, Ink, TextAnchor.MiddleLeft, bold: true);
            btn.Child(nameof(UI_QuestInfo.Sliders.QuestProgressSlider)).At(TopLeft, 28, -112, 330, 34, TopLeft)
                .Slider("UI_SliderBg", Hex("C9B29A"), "UI_SliderFill", Hex("FFB347"), 4);
            btn.Child(nameof(UI_QuestInfo.Texts.QuestProgressValueText)).At(TopLeft, 364, -108, 130, 44, TopLeft)
                .Text("", 28, Ink, TextAnchor.MiddleLeft);
            btn.Child("RewardBack").At(Right, -16, 0, 120, 140, Right).Image("UI_PanelInner", Hex("F2E2C8"), ImageType.Sliced, raycast: false);
            btn.Child(nameof(UI_QuestInfo.Images.QuestRewardImage)).At(Right, -36, 22, 80, 80, Right)
                .Image("UI_Icon_Gem", Hex("7FD3FF"), raycast: false, preserveAspect: true);
            Label(btn.Child(nameof(UI_QuestInfo.Texts.QuestRewardText)).At(Right, -16, -38, 120, 50, Right), "0", 34, Color.White);
        });
        // The frame and the hand do not take raycasts, so a tap on them still reaches the quest
        // button.
        card.Child(nameof(UI_QuestInfo.GameObjects.QuestLightObj)).Inset(-6, -6, -6, -6)
            .Image("UI_SelectFrame", Hex("FFE27A"), ImageType.Sliced, raycast: false);
        card.Child(nameof(UI_QuestInfo.GameObjects.HandNotiObj)).At(new Vector2(1, 0), -40, -20, 110, 110)
            .Image("UI_HandPointer", Hex("FFD2A0"), raycast: false, preserveAspect: true);
        card.With<UI_QuestInfo>();
        _ = Q;
    }

    /// <summary>
    /// Lays the parts out from the top down: plus to -56, track from -70 to -370, minus from -392.
    /// The slider is assembled by hand because it has a handle but no fill.
    /// </summary>
    private static void ZoomSlider(UiNode node)
    {
        node.At(Top, 0, -150, 90, 440, Top);
        // "+" (zoom in, the smallest size) at the top, "−" at the bottom: the value runs top to bottom.
        node.Child("Plus").At(Top, 0, 0, 56, 56, Top).Image("UI_PlusFlat", Hex("FFF4E0", 0.9f), raycast: false, preserveAspect: true);
        node.Child("Minus").At(Top, 0, -392, 40, 12, Top).Fill(Hex("FFF4E0", 0.9f), raycast: false);
        node.Child(nameof(UI_CameraZoomSlider.Sliders.ZoomSlider), s =>
        {
            // The track keeps raycast on while the handle turns it off, so the track's image
            // receives the press and also serves as the slider's target graphic.
            s.At(Top, 0, -70, 44, 300, Top).Image("UI_SliderBg", Hex("5A3E2B", 0.6f), ImageType.Sliced);
            // Insetting both ends by 22 leaves the handle 256 of the track's 300 units to travel.
            var area = s.Child("Handle Slide Area").Inset(0, 0, 22, 22);
            var handle = area.Child("Handle").At(Bottom, 0, 0, 70, 70).Image("UI_SliderHandle", Hex("FFC83D"), raycast: false);
            var slider = s.Object.AddComponent<Slider>();
            slider.Direction = SliderDirection.TopToBottom;
            slider.Transition = SelectionTransition.None;
            slider.HandleRect = handle.Rect;
            slider.TargetGraphic = s.Object.GetComponent<Graphic>();
            // Set after direction and handle so that both apply to the starting position, and
            // without notifying, so building the HUD does not trigger a zoom change. On a 0 to 1
            // range, 0.35 is about 90 units down from the top of the travel.
            slider.SetValueWithoutNotify(0.35f);
        });
        node.With<UI_CameraZoomSlider>();
    }

    /// <summary>
    /// One row per bottom button, in left-to-right order, since the row's index decides the
    /// position. The label doubles as the source of the text key, and extra names an additional
    /// child, or is null where the button has none.
    /// </summary>
    private static readonly (string root, string redDot, string icon, Color tint, string label, string? extra)[] Menus =
    {
        (nameof(G.StoreActive), nameof(G.StoreRedDot), "UI_Icon_Store", Hex("F5A0A0"), "Store", null),
        (nameof(G.CostumeActive), nameof(G.CostumeRedDot), "UI_Icon_Costume", Hex("C9A0F5"), "Costume", nameof(G.CostumeActiveObj)),
        (nameof(G.HomeActive), nameof(G.HomeRedDot), "UI_Icon_Home", Hex("FFC83D"), "Home", null),
        (nameof(G.UpgradeActive), nameof(G.UpgradeRedDot), "UI_Icon_Upgrade", Hex("7BD46B"), "Upgrade", nameof(G.UpgradeActiveObj)),
        (nameof(G.DevelopActive), nameof(G.DevelopRedDot), "UI_Icon_Develop", Hex("6AA7E0"), "Develop", nameof(G.DevelopActiveObj)),
    };

    /// <summary>
    /// Both backgrounds fill the same 230-high strip in different tints, and neither is hidden
    /// here. The button bar starts at 12 and is 210 high, so it ends at 222, inside the strip.
    /// </summary>
    private static void BottomMenu(UiNode root)
    {
        root.Child(nameof(G.HomeMenuBackgroundObj)).At(Bottom, 0, 0, 1080, 230, Bottom)
            .Image("UI_BottomBar", Hex("FFF4E0"), ImageType.Sliced);
        root.Child(nameof(G.EtcMenuBackgroundObj)).At(Bottom, 0, 0, 1080, 230, Bottom)
            .Image("UI_BottomBar", Hex("F2DFC2"), ImageType.Sliced);
        root.Child("BottomMenu", bar =>
        {
            bar.At(Bottom, 0, 12, 1080, 210, Bottom);
            // The count follows the table, but the spacing in MenuButton is fixed for five
            // entries.
            for (int i = 0; i < Menus.Length; i++) MenuButton(bar.Child(Menus[i].root), i, Menus[i]);
        });
    }

    // The English label stays until the texts are loaded; then it follows the language.
    // One line: a long word ("アップグレード") shrinks rather than wraps under the icon.
    private static void MenuLabel(UiNode label, string english) =>
        label.With<Text>(t => { t.Overflow = TextOverflow.BestFit; t.Wrapping = false; t.MinFontSize = 18; })
            .With<LocalisedLabel>(l => l.TextId = "UI_MENU_" + english.ToUpperInvariant());

    /// <summary>
    /// Builds one button from its row: three alternative looks, an optional extra node, a
    /// transparent press area and the notice dot. The child names inside are the same for all the
    /// buttons; only the root, the dot's holder and the extra node take names from the row.
    /// </summary>
    private static void MenuButton(UiNode btn, int i, (string root, string redDot, string icon, Color tint, string label, string? extra) m)
    {
        const string B = nameof(UI_GameSceneMenuBtn);
        // A slot is 216 wide, a fifth of 1080, and 108 is half a slot, so the centres fall at 108,
        // 324, 540, 756 and 972. At 204 wide, neighbours are 12 apart.
        btn.At(new Vector2(0, 0.5f), 108 + 216 * i, 0, 204, 204, new Vector2(0.5f, 0.5f));
        btn.Child(nameof(UI_GameSceneMenuBtn.GameObjects.NoneSelectObj), n =>
        {
            n.Inset(6, 6, 18, 6).Image("UI_MenuBtnBg", Hex("F7E7CF"), ImageType.Sliced, raycast: false);
            n.Child("Icon").At(Top, 0, -10, 110, 110, Top).Image(m.icon, m.tint, raycast: false, preserveAspect: true);
            // The label is passed twice, as the text shown and to form the key: "Home" gives
            // "UI_MENU_HOME". Rewording a label in Menus therefore also changes which translation
            // is looked up.
            MenuLabel(n.Child("Label").At(Bottom, 0, 8, 190, 48, Bottom).Text(m.label, 32, Ink, bold: true), m.label);
        });
        // The selected look fills the whole button and has a larger icon, 130 against 110. All
        // three looks are left as built, with none hidden here.
        btn.Child(nameof(UI_GameSceneMenuBtn.GameObjects.SelectObj), s =>
        {
            s.Inset(0, 0, 0, 0).Image("UI_MenuBtnBg_Selected", Hex("FFC83D"), ImageType.Sliced, raycast: false);
            s.Child("Icon").At(Top, 0, -4, 130, 130, Top).Image(m.icon, m.tint, raycast: false, preserveAspect: true);
            MenuLabel(s.Child("Label").At(Bottom, 0, 8, 190, 50, Bottom).Text(m.label, 36, Color.White, bold: true)
                .With<Text>(t => { t.OutlineColor = Ink; t.OutlineWidth = 3; }), m.label);
        });
        btn.Child(nameof(UI_GameSceneMenuBtn.GameObjects.LockObj), l =>
        {
            l.Inset(6, 6, 18, 6).Image("UI_MenuBtnBg", Hex("B8A996"), ImageType.Sliced, raycast: false);
            // The dimmed colour is written to both the image and its CatalogueImage, which hold
            // separate colour settings; changing just one could let the other bring back a
            // different tint.
            l.Child("Icon").At(Top, 0, -10, 110, 110, Top).Image(m.icon, m.tint, raycast: false, preserveAspect: true)
                .With<Image>(img => img.Color = new Color(0.25f, 0.2f, 0.16f, 0.55f))
                .With<CatalogueImage>(c => c.SpriteColor = new Color(0.25f, 0.2f, 0.16f, 0.55f));
            l.Child("Lock").At(Top, 0, -40, 70, 70, Top).Image("UI_Icon_Lock", Hex("8A8A8A"), raycast: false, preserveAspect: true);
            MenuLabel(l.Child("Label").At(Bottom, 0, 8, 190, 48, Bottom).Text(m.label, 32, Hex("6E6258"), bold: true), m.label);
        });
        // The extra node is an empty 10 by 10 marker, created only for rows that name one.
        if (m.extra != null) btn.Child(m.extra).At(Top, 0, 0, 10, 10);
        // Invisible but full-size, this is what receives the press, as the looks above have
        // raycast off. No transition is used, so button states do not tint the transparent fill.
        btn.Child(nameof(UI_GameSceneMenuBtn.Buttons.BgBtn)).Inset(0, 0, 0, 0).Fill(new Color(1, 1, 1, 0)).Button()
            .With<Button>(b => b.Transition = SelectionTransition.None);
        // The holder has a name of its own per menu, while the dot inside is named the same in
        // each button.
        btn.Child(m.redDot, dot =>
        {
            dot.At(TopRight, -10, -10, 60, 60, TopRight);
            dot.Child(nameof(UI_GameSceneMenuBtn.GameObjects.UI_UpgradeNotice)).Inset(0, 0, 0, 0)
                .Image("UI_NoticeDot", Hex("FF4B4B"), raycast: false, preserveAspect: true);
        });
        // Attached once the looks, press area and dot are in place, giving each of the five
        // buttons its own component.
        btn.With<UI_GameSceneMenuBtn>();
        _ = B;
    }
}
