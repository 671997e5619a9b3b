/*
 * Builds the node trees of the reward screens in code. The HUD methods add their nodes to one
 * passed in by the caller and return nothing, while the popup, card and quest row methods create
 * their own root and return its scene object. Both kinds lean on the private helpers for ribbons,
 * outlined text and day cells. Most nodes that belong to a view are named with nameof on that
 * view's enums, so renaming an enum member renames the node too. The view component is attached
 * only after its children have been built. Within a parent, creation order matters, as backdrops
 * come first and covering layers last.
 */
#nullable enable

using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework.Ui;
using Game.Ui.Hud;
using Game.Ui.Popups;
using static Game.Templates.UiNode;
using AB = Game.Ui.Popups.UI_AdBreakCard;
using DQ = Game.Ui.Popups.UI_DailyQuestPopup;
using DR = Game.Ui.Popups.UI_DailyRewardPopup;
using MI = Game.Ui.Popups.UI_DailyRewardMiddleItem;
using OR = Game.Ui.Popups.UI_OfflineRewardPopup;
using QR = Game.Ui.Popups.UI_DailyQuestProgressInfo;
using SI = Game.Ui.Popups.UI_DailyRewardSmallItem;

namespace Game.Templates;

// The rewards: the advert offers on the HUD, the sponsor card of the local advert, the offline
// earnings, the seven-day reward and the daily quests, laid out on the 1080×1920 reference.
public static class RewardTemplates
{
    /// <summary>
    /// Serves both as the fallback colour of gem pictures and as the text colour of gem amounts, so
    /// a change here shifts the two together.
    /// </summary>
    private static readonly Color Gem = Hex("7FD3FF");
    private static readonly Color Coin = Hex("FFC83D");
    /// <summary>
    /// Partly transparent at 0.62 alpha, so the scene behind a popup stays visible but darker.
    /// </summary>
    private static readonly Color DimColor = new(0.08f, 0.05f, 0.03f, 0.62f);

    /// <summary>
    /// Writes bold text on a node, then sets the outline on the Text component in a second step. It
    /// returns the same node, but callers place the node first and pass it in already positioned.
    /// The outline colour is fixed to Ink; only its width can vary.
    /// </summary>
    private static UiNode Outlined(UiNode node, string value, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, float outline = 3)
    {
        node.Text(value, size, color, align, bold: true).With<Text>(t => { t.OutlineColor = Ink; t.OutlineWidth = outline; });
        return node;
    }

    // The sprite drawn in the node's colour (white art tinted), not only its fallback.
    private static UiNode Tinted(UiNode node) => node.With<CatalogueImage>(c => c.SpriteColor = c.Fallback);

    /// <summary>
    /// Call this straight after creating the root: the dim has to precede the panel among the
    /// children, or it would lie over the panel instead of behind it.
    /// </summary>
    private static void Dim(UiNode root) => root.Child("Dim").Fill(DimColor);

    /// <summary>
    /// Hangs a title over the top edge of a panel. The ribbon starts 54 above the edge and is 150
    /// high, so it reaches 96 below it; content placed higher than -96 would run into it. The time
    /// bars of the daily popups start at -120, which leaves a gap of 24.
    /// </summary>
    private static void TitleRibbon(UiNode panel, string textName, float width = 760)
    {
        panel.Child("TitleRibbon", r =>
        {
            // Image has to run before Tinted, because Tinted copies the fallback colour that Image
            // was given. Without the tint, the colour would count only as a fallback and the white
            // ribbon art would stay white.
            Tinted(r.At(Top, 0, 54, width, 150, Top).Image("UI_Ribbon", Hex("F08A6A"), ImageType.Sliced, raycast: false));
            // The insets run left, right, top, bottom. In a ribbon 760 wide and 150 high this
            // leaves 600 by 88 for the title, with the larger margin at the bottom lifting the
            // text above the middle.
            Outlined(r.Child(textName).Inset(80, 80, 18, 44), "", 54, Color.White);
        });
    }

    /// <summary>
    /// The positive offsets push the button 26 beyond the panel's top and right edges, so it
    /// straddles the corner rather than taking room inside.
    /// </summary>
    private static void CloseButton(UiNode panel, string name)
    {
        panel.Child(name, b =>
        {
            b.At(TopRight, 26, 26, 120, 120, TopRight).Image("UI_CloseButton", Hex("F07070")).Button();
        });
    }

    // The offer panels of the HUD: a card with its icon, an advert badge and its reward line.
    public static void MarketingBoostAd(UiNode holder) =>
        OfferCard(holder, nameof(UI_MarketingBoostAd), nameof(UI_MarketingBoostAd.GameObjects.BoostObj),
            nameof(UI_MarketingBoostAd.Buttons.BgBtn), nameof(UI_MarketingBoostAd.Texts.BoostBtnText), "UI_Icon_Marketing", Hex("FF9F6B"),
            n => n.With<UI_MarketingBoostAd>());

    public static void GroupCustomerAd(UiNode holder) =>
        OfferCard(holder, nameof(UI_GroupCustomerAd), nameof(UI_GroupCustomerAd.GameObjects.GroupCustomerObj),
            nameof(UI_GroupCustomerAd.Buttons.BgBtn), nameof(UI_GroupCustomerAd.Texts.GroupCustomerBtnText), "UI_Icon_GroupCustomer", Hex("8FC9F5"),
            n => n.With<UI_GroupCustomerAd>());

    /// <summary>
    /// Shared body of the two HUD offers, which differ in names, icon, tint and view type. It
    /// creates a child of the holder named after the view, and the panel, button and label go below
    /// that child. The view type reaches it as a delegate, since With needs the type at compile
    /// time and this method knows it only by name.
    /// </summary>
    private static void OfferCard(UiNode holder, string viewName, string panelName, string buttonName, string textName,
        string icon, Color tint, Action<UiNode> addView)
    {
        var view = holder.Child(viewName);
        view.Child(panelName, panel =>
        {
            panel.Inset(0, 0, 0, 0);
            panel.Child(buttonName, b =>
            {
                b.Inset(0, 0, 0, 0).Image("UI_Card", Cream, ImageType.Sliced).Button();
                // The round back spans 14 to 146 below the top and the icon 22 to 138, so the icon
                // sits centred with a margin of 8. Resize one and the other's offset must follow.
                // Decorations pass raycast: false, which leaves the press to the image that
                // carries the button.
                b.Child("IconBack").At(Top, 0, -14, 132, 132, Top).Image("UI_ButtonRound_Yellow", tint, raycast: false, preserveAspect: true);
                b.Child("Icon").At(Top, 0, -22, 116, 116, Top).Image(icon, tint, raycast: false, preserveAspect: true);
                b.Child("AdBadge", badge =>
                {
                    badge.At(TopRight, 14, 14, 72, 72, TopRight).Image("UI_ButtonRound_Red", Hex("F05A5A"), raycast: false, preserveAspect: true);
                    badge.Child("Icon").Inset(12, 12, 12, 12).Image("UI_Icon_Ad", Color.White, raycast: false, preserveAspect: true);
                });
                Outlined(b.Child(textName).At(Bottom, 0, 8, 196, 56, Bottom), "", 28, Color.White, outline: 3);
            });
        });
        // Runs last so that the panel, button and label already exist when the view is attached.
        addView(view);
    }

    // The daily icons of the HUD: a round button with a notice dot.
    public static void DailyRewardIcon(UiNode node) =>
        DailyIcon(node, nameof(UI_DailyRewardIcon.Buttons.DailyRewardBtn), "UI_Icon_Calendar", Hex("F5A0A0"), n => n.With<UI_DailyRewardIcon>());

    public static void DailyQuestIcon(UiNode node) =>
        DailyIcon(node, nameof(UI_DailyQuestIcon.Buttons.DailyQuestBtn), "UI_Icon_DailyQuest", Hex("9FD48B"), n => n.With<UI_DailyQuestIcon>());

    /// <summary>
    /// Shared body of the two daily icons. Unlike OfferCard, it adds no node for the view: the
    /// button, the notice and the view component all go directly on the node passed in.
    /// </summary>
    private static void DailyIcon(UiNode node, string buttonName, string icon, Color tint, Action<UiNode> addView)
    {
        node.Child(buttonName, b =>
        {
            b.Inset(0, 0, 0, 0).Image("UI_ButtonRound_Yellow", Hex("FFE7B0")).Button();
            b.Child("Icon").Inset(18, 18, 16, 20).Image(icon, tint, raycast: false, preserveAspect: true);
        });
        node.Child("NoticeHolder", dot =>
        {
            dot.At(TopRight, 6, 6, 48, 48, TopRight);
            // The quest icon gets its dot through this line too, under the name taken from
            // UI_DailyRewardIcon. Renaming that enum member therefore changes the node name in
            // both icons.
            dot.Child(nameof(UI_DailyRewardIcon.GameObjects.UI_UpgradeNotice)).Inset(0, 0, 0, 0)
                .Image("UI_NoticeDot", Hex("FF4B4B"), raycast: false, preserveAspect: true);
        });
        addView(node);
    }

    // The local advert's sponsor card, above everything.
    public static SceneObject AdBreakCard()
    {
        var root = Root(nameof(UI_AdBreakCard));
        // Uses its own backdrop instead of Dim: at 0.94 alpha, against 0.62, it hides nearly all
        // of the game behind the card.
        root.Child("Dim").Fill(new Color(0.1f, 0.07f, 0.05f, 0.94f));
        root.Child(nameof(AB.GameObjects.CardArea), card =>
        {
            card.Centre(0, 0, 940, 1480).Image("UI_Panel", Cream, ImageType.Sliced);
            card.Child("Tag", tag =>
            {
                tag.At(TopLeft, 34, -34, 120, 64, TopLeft).Image("UI_ButtonRound_Grey", Hex("8A7A6A"), ImageType.Sliced, raycast: false);
                tag.Child(nameof(AB.Texts.AdTagText)).Inset(6, 6, 4, 4).Text("", 32, Color.White, bold: true);
            });
            card.Child(nameof(AB.GameObjects.CountdownObj), c =>
            {
                c.At(TopRight, -30, -26, 130, 130, TopRight).Image("UI_RadialBg", Hex("5A3E2B", 0.85f), raycast: false, preserveAspect: true);
                Outlined(c.Child(nameof(AB.Texts.CountdownText)).Inset(8, 8, 8, 8), "5", 64, Color.White, outline: 2);
            });
            Outlined(card.Child(nameof(AB.Texts.TitleText)).At(Top, 0, -150, 820, 90, Top), "", 60, Hex("FFB347"));
            card.Child("Rays").At(Top, 0, -230, 760, 560, Top).Image("UI_LightRays", Hex("FFE7A0", 0.8f), raycast: false, preserveAspect: true);
            card.Child(nameof(AB.GameObjects.SponsorImage)).At(Top, 0, -260, 640, 500, Top)
                .Image("UI_Shop_Bakery", Hex("F5C08A"), raycast: false, preserveAspect: true);
            card.Child(nameof(AB.Texts.SponsorText)).At(Top, 0, -800, 820, 240, Top).Text("", 50, Ink, bold: true);
            card.Child("Divider").At(Top, 0, -1070, 760, 12, Top).Image("UI_Divider", Hex("E2CDB0"), ImageType.Sliced, raycast: false);
            card.Child(nameof(AB.Texts.RewardInfoText)).At(Top, 0, -1100, 820, 90, Top).Text("", 40, Hex("8A6A50"), bold: true);
            card.Child(nameof(AB.Buttons.CloseBtn), b =>
            {
                b.At(Bottom, 0, 60, 520, 150, Bottom).Image("UI_Button_Yellow", Hex("F5C74E"), ImageType.Sliced).Button();
                Outlined(b.Child(nameof(AB.Texts.CloseBtnText)).Inset(20, 20, 14, 24), "", 54, Color.White);
            });
        });
        root.With<UI_AdBreakCard>();
        return root.Object;
    }

    public static SceneObject OfflineRewardPopup()
    {
        var root = Root(nameof(UI_OfflineRewardPopup));
        Dim(root);
        root.Child(nameof(OR.GameObjects.DescriptionArea), p =>
        {
            p.Centre(0, 40, 940, 1240).Image("UI_Panel", Cream, ImageType.Sliced);
            TitleRibbon(p, nameof(OR.Texts.TitleText));
            p.Child("Glow").At(Top, 0, -110, 420, 420, Top).Image("UI_Glow", Hex("FFE27A", 0.7f), raycast: false);
            p.Child("Icon").At(Top, 0, -150, 300, 300, Top).Image("UI_Icon_MoneyBag", Coin, raycast: false, preserveAspect: true);
            p.Child(nameof(OR.Texts.DessFirstText)).At(Top, 0, -460, 840, 110, Top).Text("", 40, Ink, bold: true);
            p.Child("RewardBox", box =>
            {
                box.At(Top, 0, -580, 620, 130, Top).Image("UI_PanelInner", Hex("F2E2C8"), ImageType.Sliced, raycast: false);
                // The icon covers 40 to 140 from the left, and the amount's left inset of 150
                // starts just past it. The amount is left aligned, so longer numbers grow away
                // from the coin.
                box.Child("CoinIcon").At(Left, 40, 0, 100, 100, Left).Image("UI_Icon_Coin", Coin, raycast: false, preserveAspect: true);
                Outlined(box.Child(nameof(OR.Texts.RewardCoinAmountText)).Inset(150, 30, 10, 10), "0", 72, Coin, TextAnchor.MiddleLeft);
            });
            // The clock is 64 high and the slider 48, so their tops differ by 8 to put both
            // centres at 780 below the panel's top.
            p.Child("TimeIcon").At(TopLeft, 90, -748, 64, 64, TopLeft).Image("UI_Icon_Clock", Hex("8A6A50"), raycast: false, preserveAspect: true);
            p.Child(nameof(OR.Sliders.ProgressSlider)).At(TopLeft, 170, -756, 680, 48, TopLeft)
                .Slider("UI_SliderBg", Hex("C9B29A"), "UI_SliderFill", Hex("7BD46B"), 6);
            // The two labels share the slider's width below it: this one covers 170 to 510 and the
            // total 510 to 850, where the slider also ends. They touch without overlapping, so
            // widening either needs the other narrowed.
            p.Child(nameof(OR.Texts.ProgressValueText)).At(TopLeft, 170, -812, 340, 56, TopLeft).Text("", 36, Ink, TextAnchor.MiddleLeft, bold: true);
            p.Child(nameof(OR.Texts.TotalProgressValueText)).At(TopRight, -90, -812, 340, 56, TopRight).Text("", 36, Hex("8A6A50"), TextAnchor.MiddleRight, bold: true);
            p.Child(nameof(OR.Texts.DescSecondText)).At(Top, 0, -880, 840, 70, Top).Text("", 32, Hex("8A6A50"));
            p.Child(nameof(OR.Buttons.ConfirmBtn), b =>
            {
                // The button pair is placed by centres 216 either side of the middle. With a width
                // of 390, one ends at -21 and the other starts at 21, a gap of 42; a width above
                // 432 would make them overlap.
                b.At(Bottom, -216, 56, 390, 160, Bottom).Image("UI_Button_Yellow", Hex("F5C74E"), ImageType.Sliced).Button();
                Outlined(b.Child(nameof(OR.Texts.ConfirmBtnText)).Inset(20, 20, 14, 26), "", 50, Color.White);
            });
            p.Child(nameof(OR.Buttons.AdBtn), b =>
            {
                b.At(Bottom, 216, 56, 390, 160, Bottom).Image("UI_Button_Green", Hex("6CC46A"), ImageType.Sliced).Button();
                b.Child("Icon").At(Left, 22, 6, 86, 86, Left).Image("UI_Icon_Ad", Color.White, raycast: false, preserveAspect: true);
                Outlined(b.Child(nameof(OR.Texts.AdBtnText)).Inset(110, 16, 14, 26), "", 40, Color.White);
            });
        });
        root.With<UI_OfflineRewardPopup>();
        return root.Object;
    }

    public static SceneObject DailyRewardPopup()
    {
        var root = Root(nameof(UI_DailyRewardPopup));
        Dim(root);
        root.Child(nameof(DR.GameObjects.RewardInfoArea), p =>
        {
            p.Centre(0, 20, 1000, 1420).Image("UI_Panel", Cream, ImageType.Sliced);
            TitleRibbon(p, nameof(DR.Texts.TitleText));
            CloseButton(p, nameof(DR.Buttons.CloseBtn));
            p.Child("TimeBar", t =>
            {
                t.At(Top, 0, -120, 640, 70, Top).Image("UI_PanelInner", Hex("F2E2C8"), ImageType.Sliced, raycast: false);
                t.Child("Icon").At(Left, 16, 0, 50, 50, Left).Image("UI_Icon_Clock", Hex("8A6A50"), raycast: false, preserveAspect: true);
                t.Child(nameof(DR.Texts.TimeText)).Inset(70, 16, 6, 6).Text("", 34, Ink, bold: true);
            });
            // Lays six days in two rows of three, leaving the seventh for the wide cell below. For
            // i = 4, col is 1 and row is 1, which puts Day5 at x = 38 + 312 = 350 and y = -220 -
            // 392 = -612. The steps exceed the 300 by 376 cells by 12 and 16, which are the gaps.
            for (int i = 0; i < 6; i++)
            {
                int col = i % 3, row = i / 3;
                SmallItem(p.Child("Day" + (i + 1)).At(TopLeft, 38 + col * 312, -220 - row * 392, 300, 376, TopLeft), i < 3);
            }
            // At 924 wide it matches the three columns above, which run from 38 to 962. Its top
            // lies 1420 - 40 - 360 = 1020 below the panel's top, 32 under the second row's end at
            // 988.
            MiddleItem(p.Child("Day7").At(Bottom, 0, 40, 924, 360, Bottom));
        });
        root.With<UI_DailyRewardPopup>();
        return root.Object;
    }

    // The state pictures of a day cell, shared by both sizes.
    private static void DayStates(UiNode cell, string none, string rewarded, string light, string received)
    {
        // These backgrounds must be made before the cell's content, since each card fills the
        // whole cell. The states are built together and none is hidden here.
        Tinted(cell.Child(none).Inset(0, 0, 0, 0).Image("UI_Card", Hex("E3D6C2"), ImageType.Sliced, raycast: false));
        Tinted(cell.Child(rewarded).Inset(0, 0, 0, 0).Image("UI_Card", Hex("FFF1C2"), ImageType.Sliced, raycast: false));
        // Negative insets enlarge the frame by 8 on each side, so it shows as a rim around the
        // cell.
        Tinted(cell.Child(light).Inset(-8, -8, -8, -8).Image("UI_SelectFrame", Hex("FFB020"), ImageType.Sliced, raycast: false));
    }

    /// <summary>
    /// Separate from DayStates because it has to come after the cell's title, pictures and price:
    /// its translucent card veils them, and the check mark is a child so that it appears and
    /// disappears with the veil.
    /// </summary>
    private static void Received(UiNode cell, string received)
    {
        cell.Child(received, r =>
        {
            Tinted(r.Inset(0, 0, 0, 0).Image("UI_Card", new Color(0.35f, 0.26f, 0.18f, 0.45f), ImageType.Sliced, raycast: false));
            r.Child("Check").Centre(0, 10, 150, 150).Image("UI_CheckMark", Hex("7BD46B"), raycast: false, preserveAspect: true);
        });
    }

    /// <summary>
    /// Fills one cell that the caller has already placed. Child names repeat from cell to cell, so
    /// a search by name has to start at the cell, not at the popup.
    /// </summary>
    private static void SmallItem(UiNode cell, bool low)
    {
        DayStates(cell, nameof(SI.GameObjects.NoneStateObj), nameof(SI.GameObjects.RewardedStateObj), nameof(SI.GameObjects.LightObj), nameof(SI.GameObjects.RecivedObj));
        Tinted(cell.Child("TitleBar").At(Top, 0, -12, 276, 70, Top).Image("UI_TitleBar", Hex("FFB347"), ImageType.Sliced, raycast: false));
        Outlined(cell.Child(nameof(SI.Texts.TitleText)).At(Top, 0, -14, 260, 64, Top), "", 38, Color.White);
        // The single gem and the pair built next occupy the same area, and neither is hidden here.
        // Only one is meant to fit the space at a time.
        cell.Child(nameof(SI.GameObjects.LowCurrencyObj)).At(Top, 0, -100, 150, 150, Top).Image("UI_Icon_Gem", Gem, raycast: false, preserveAspect: true);
        cell.Child(nameof(SI.GameObjects.MiddleCurrencyObj), m =>
        {
            m.At(Top, 0, -92, 210, 170, Top);
            // The gems overlap on purpose: in a holder 210 wide the back one spans 10 to 140 and
            // the front one 50 to 200. The front is added second so that it covers the back.
            m.Child("Back").At(Left, 10, 8, 130, 130, Left).Image("UI_Icon_Gem", Hex("5FB8F0"), raycast: false, preserveAspect: true);
            m.Child("Front").At(Right, -10, -8, 150, 150, Right).Image("UI_Icon_Gem", Gem, raycast: false, preserveAspect: true);
        });
        Outlined(cell.Child(nameof(SI.Texts.PriceText)).At(Bottom, 0, 22, 260, 80, Bottom), "", 52, Gem);
        Received(cell, nameof(SI.GameObjects.RecivedObj));
        // Makes the whole cell pressable: the fill has zero alpha, so it gives the button an area
        // without showing anything. It is added after the received veil to stay on top of it, and
        // the transition is turned off so that pressing causes no visual change of its own.
        cell.Child(nameof(SI.Buttons.RewardGetBtn)).Inset(0, 0, 0, 0).Fill(new Color(1, 1, 1, 0)).Button()
            .With<Button>(b => b.Transition = SelectionTransition.None);
        cell.With<UI_DailyRewardSmallItem>();
        _ = low;
    }

    private static void MiddleItem(UiNode cell)
    {
        DayStates(cell, nameof(MI.GameObjects.NoneStateObj), nameof(MI.GameObjects.RewardedStateObj), nameof(MI.GameObjects.LightObj), nameof(MI.GameObjects.RecivedObj));
        // Rays and chest share a centre 270 from the right edge (60 + 420 / 2 and 120 + 300 / 2).
        // Move them together, and keep the rays first so they stay behind.
        cell.Child("Rays").At(Right, -60, 0, 420, 340, Right).Image("UI_LightRays", Hex("FFE7A0", 0.7f), raycast: false, preserveAspect: true);
        cell.Child("Chest").At(Right, -120, 0, 300, 300, Right).Image("UI_Icon_Gift", Hex("F5A0A0"), raycast: false, preserveAspect: true);
        Tinted(cell.Child("TitleBar").At(TopLeft, 36, -34, 400, 86, TopLeft).Image("UI_TitleBar", Hex("F0785A"), ImageType.Sliced, raycast: false));
        Outlined(cell.Child(nameof(MI.Texts.TitleText)).At(TopLeft, 36, -36, 400, 80, TopLeft), "", 48, Color.White);
        cell.Child("GemIcon").At(Left, 50, -50, 150, 150, Left).Image("UI_Icon_Gem", Gem, raycast: false, preserveAspect: true);
        // Starts at 210, ten past the gem's right edge, and shares the gem's offset of 50 below
        // the middle so that the two line up. It ends at 470, before the chest begins at 504.
        Outlined(cell.Child(nameof(MI.Texts.PriceText)).At(Left, 210, -50, 260, 120, Left), "", 88, Gem, TextAnchor.MiddleLeft);
        Received(cell, nameof(MI.GameObjects.RecivedObj));
        cell.Child(nameof(MI.Buttons.RewardGetBtn)).Inset(0, 0, 0, 0).Fill(new Color(1, 1, 1, 0)).Button()
            .With<Button>(b => b.Transition = SelectionTransition.None);
        cell.With<UI_DailyRewardMiddleItem>();
    }

    public static SceneObject DailyQuestPopup()
    {
        var root = Root(nameof(UI_DailyQuestPopup));
        Dim(root);
        root.Child(nameof(DQ.GameObjects.QuestInfoArea), p =>
        {
            p.Centre(0, 20, 1000, 1420).Image("UI_Panel", Cream, ImageType.Sliced);
            TitleRibbon(p, nameof(DQ.Texts.TitleText));
            CloseButton(p, nameof(DQ.Buttons.CloseBtn));
            p.Child("TimeBar", t =>
            {
                t.At(Top, 0, -120, 640, 70, Top).Image("UI_PanelInner", Hex("F2E2C8"), ImageType.Sliced, raycast: false);
                t.Child("Icon").At(Left, 16, 0, 50, 50, Left).Image("UI_Icon_Clock", Hex("8A6A50"), raycast: false, preserveAspect: true);
                t.Child(nameof(DQ.Texts.TimeText)).Inset(70, 16, 6, 6).Text("", 34, Ink, bold: true);
            });
            // An empty list container. The side insets leave 1000 - 68 = 932, the width of a row
            // from DailyQuestProgressInfo, and the height is 1420 - 260 = 1160. Five rows of 212
            // with four gaps of 18 need 1132 and fit; a sixth would overflow.
            p.Child(nameof(DQ.GameObjects.QuestContentObj)).Inset(34, 34, 220, 40)
                .With<VerticalLayoutGroup>(v => { v.Spacing = 18; v.ChildAlignment = TextAnchor.UpperCenter; });
        });
        root.With<UI_DailyQuestPopup>();
        return root.Object;
    }

    /// <summary>
    /// Builds one quest row as a separate tree with its own root, without a dim or panel, for use
    /// as an item in a list.
    /// </summary>
    public static SceneObject DailyQuestProgressInfo()
    {
        var root = Root(nameof(UI_DailyQuestProgressInfo));
        root.At(Top, 0, 0, 932, 212, Top).Image("UI_Card", Hex("FFF8EA"), ImageType.Sliced, raycast: false);
        // Repeats the size set on the node above, this time as the preferred size that a layout
        // group reads. Change both together, or the row's own size and the space reserved for it
        // will disagree.
        root.With<LayoutElement>(l => { l.PreferredWidthOverride = 932; l.PreferredHeightOverride = 212; });
        root.Child("Icon").At(Left, 24, 0, 110, 110, Left).Image("UI_Icon_Quest", Hex("F5C08A"), raycast: false, preserveAspect: true);
        // Ends before the claimed stamp on the right.
        root.Child(nameof(QR.Texts.DailyQuestDescriptionText)).At(TopLeft, 150, -22, 470, 80, TopLeft).Text("", 38, Ink, TextAnchor.MiddleLeft, bold: true);
        // The progress display and the claim button below are built over the same part of the row,
        // and neither is hidden here. Slider and value fill the holder exactly: 340, a gap of 10,
        // then 170 make 520.
        root.Child(nameof(QR.GameObjects.ProcessingStateObj), s =>
        {
            s.At(TopLeft, 150, -110, 520, 80, TopLeft);
            s.Child(nameof(QR.Sliders.DailyQuestProgressSlider)).At(Left, 0, 0, 340, 44, Left)
                .Slider("UI_SliderBg", Hex("C9B29A"), "UI_SliderFill", Hex("FFB347"), 5);
            s.Child(nameof(QR.Texts.DailyQuestProgressValueText)).At(Left, 350, 0, 170, 60, Left).Text("", 34, Ink, TextAnchor.MiddleLeft, bold: true);
        });
        root.Child("RewardBox", r =>
        {
            r.At(Right, -24, 0, 210, 170, Right).Image("UI_PanelInner", Hex("F2E2C8"), ImageType.Sliced, raycast: false);
            r.Child("Gem").At(Top, 0, -10, 90, 90, Top).Image("UI_Icon_Gem", Gem, raycast: false, preserveAspect: true);
            Outlined(r.Child(nameof(QR.Texts.RewardAmountText)).At(Bottom, 0, 8, 200, 60, Bottom), "", 44, Gem);
        });
        root.Child(nameof(QR.Buttons.CompleteStateBtn), b =>
        {
            b.At(TopLeft, 150, -104, 420, 92, TopLeft).Image("UI_Button_Green", Hex("6CC46A"), ImageType.Sliced).Button();
            b.Child("Icon").At(Left, 16, 4, 60, 60, Left).Image("UI_Icon_Gift", Color.White, raycast: false, preserveAspect: true);
            // This label takes its name from a constant on the view, not from nameof on an enum
            // member, so a rename has to be made there. The left inset of 80 clears the icon,
            // which ends at 76.
            Outlined(b.Child(UI_DailyQuestProgressInfo.ClaimTextName).Inset(80, 16, 8, 16), "", 40, Color.White);
        });
        // Added last so that its translucent card covers the finished row, including the reward
        // box and the claim button.
        root.Child(nameof(QR.GameObjects.RewardedStateObj), s =>
        {
            Tinted(s.Inset(0, 0, 0, 0).Image("UI_Card", new Color(0.35f, 0.26f, 0.18f, 0.35f), ImageType.Sliced, raycast: false));
            s.Child("Stamp", st =>
            {
                // The stamp's left edge is at 932 - 14 - 290 = 628, and the description ends at
                // 150 + 470 = 620. Widening the stamp by more than 8 would cover the end of the
                // text.
                st.At(Right, -14, 0, 290, 110, Right).Image("UI_Button_Grey", Hex("8A7A6A"), ImageType.Sliced, raycast: false);
                st.Child("Check").At(Left, 14, 0, 70, 70, Left).Image("UI_CheckMark", Hex("7BD46B"), raycast: false, preserveAspect: true);
                Outlined(st.Child(nameof(QR.Texts.RewardText)).Inset(88, 14, 10, 14), "", 40, Color.White);
            });
        });
        return root.With<UI_DailyQuestProgressInfo>().Object;
    }
}
