/*
 * Builds the object trees for recipe development, its result, the recipe book and the equip popup,
 * along with the cells and rows that fill their lists. Each public method makes a root, adds named
 * children, attaches the view component and hands the root to Done, which colours the neutral
 * sprites. Private helpers supply the repeated parts: outlined text, buttons, notice dots, scroll
 * views and grids. Popups and their list items are separate trees, so a grid's cell size and the
 * root size of its item must be changed together. The only shared state is a few constant colours
 * and the set of tinted sprites.
 */
#nullable enable

using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Ui.Popups;
using static Game.Templates.UiNode;
using DB = Game.Ui.Popups.UI_CookDevelopMenuPopup.Buttons;
using DG = Game.Ui.Popups.UI_CookDevelopMenuPopup.GameObjects;
using DI = Game.Ui.Popups.UI_CookDevelopMenuPopup.Images;
using DT = Game.Ui.Popups.UI_CookDevelopMenuPopup.Texts;
using IG = Game.Ui.Popups.UI_CookInventoryItem.GameObjects;
using II = Game.Ui.Popups.UI_CookInventoryItem.Images;
using IT = Game.Ui.Popups.UI_CookInventoryItem.Texts;

namespace Game.Templates;

// Recipe development, its result, the recipe book and the equip popup, laid out on the 1080×1920
// reference. The develop popup stands above the bottom menu like the other menus; the book, the
// result and the equip popup are centred panels over a dimmed screen.
public static class RecipeTemplates
{
    private static readonly Color Soft = Hex("8A6A52");
    /// <summary>
    /// Backdrop of the three centred popups. The develop menu uses a lighter one of its own, which
    /// stops above the bottom menu.
    /// </summary>
    private static readonly Color Dim = new(0.08f, 0.05f, 0.03f, 0.55f);

    // Neutral sprites that take the colour they are given (the others keep their own colours).
    private static readonly HashSet<string> Tinted = new(StringComparer.Ordinal)
    {
        "UI_Card", "UI_Ribbon", "UI_ItemFrameBg", "UI_ItemFrameLine", "UI_PanelWhite", "UI_PlusFlat", "UI_Glow",
        "UI_LightRays", "UI_RadialBg", "UI_SelectFrame",
    };

    /// <summary>
    /// Last step of each public builder. It visits only the images that exist at this moment, so
    /// anything added to the tree after the call keeps the colour it was made with. A null root
    /// throws here.
    /// </summary>
    private static SceneObject Done(UiNode? root)
    {
        // An image in the set takes its fallback as its real colour: "UI_Card" with FFFBF3 is
        // drawn cream. "UI_Panel" is not in the set and is left alone, as are pictures with a null
        // key. The match is case-sensitive.
        foreach (var image in root!.Object.GetComponentsInChildren<CatalogueImage>(true))
            if (image.Key != null && Tinted.Contains(image.Key)) image.SpriteColor = image.Fallback;
        return root.Object;
    }

    /// <summary>
    /// Puts bold, outlined text on the node it is given and returns that same node; it makes no
    /// child. Coloured buttons and ribbons pass a dark shade of their own colour as outline in
    /// place of the default brown.
    /// </summary>
    private static UiNode Outlined(UiNode node, string value, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter,
        string outline = "5A3E2B")
    {
        node.Text(value, size, color, align, bold: true).With<Text>(t => { t.OutlineColor = Hex(outline); t.OutlineWidth = 3; });
        return node;
    }

    /// <summary>
    /// The text argument is the name of the label object, not the words on it. The label starts
    /// empty and is found and filled by that name, so passing a caption here would only misname the
    /// object.
    /// </summary>
    private static UiNode Button(UiNode parent, string name, string text, string sprite, Color fallback, float x, float y,
        float w, float h, Vector2 anchor, float fontSize = 46, float textLeft = 16)
    {
        var b = parent.Child(name);
        b.At(anchor, x, y, w, h).Image(sprite, fallback, ImageType.Sliced).Button();
        // A null name gives a button without a label. A larger textLeft keeps the words clear of
        // an icon at the left end.
        if (text != null) Outlined(b.Child(text).Inset(textLeft, 16, 8, 12), "", fontSize, Color.White);
        return b;
    }

    /// <summary>
    /// Measured from the parent's top-right corner: positive offsets push the dot out past the
    /// corner, as 14, 14 does on the book button, and negative ones pull it inside, as -8, -8 does
    /// on a recipe row.
    /// </summary>
    private static void Dot(UiNode parent, string name, float x, float y) =>
        parent.Child(name).At(TopRight, x, y, 56, 56, TopRight).Image("UI_NoticeDot", Hex("FF4B4B"), raycast: false, preserveAspect: true);

    // A vertical scroll view whose content grows with its children from the top.
    private static UiNode Scroll(UiNode view, string contentName, Action<UiNode> layout)
    {
        // Clips rows that have scrolled out of the view; without it they would be drawn over the
        // rest of the panel.
        view.With<RectMask>();
        var content = view.Child(contentName);
        // The anchors span the view's top edge and the pivot lies on it, so the content is as wide
        // as the view and gains height downward only.
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        // Zero here means no difference from the view's width and no height yet; the fitter below
        // supplies the height.
        content.Rect.SizeDelta = Vector2.Zero;
        content.Rect.AnchoredPosition = Vector2.Zero;
        // The callback adds the layout group, which works out the preferred height that the fitter
        // then applies. Content without a layout group would give the fitter nothing to measure
        // and the view nothing to scroll.
        layout(content);
        content.With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        view.With<ScrollRect>(s => { s.Content = content.Rect; s.Horizontal = false; s.Vertical = true; });
        return content;
    }

    /// <summary>
    /// Fixed columns, so the caller must make the row fit: the inventory's 4 × 222 + 3 × 18 + 2 ×
    /// 14 = 970 goes into a view 1000 wide. The grid does not drop a column when space runs short.
    /// </summary>
    private static void Grid(UiNode content, float cellW, float cellH, int columns, float spacing, float pad) =>
        content.With<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(cellW, cellH);
            g.GridSpacing = new Vector2(spacing, spacing);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = columns;
            g.ChildAlignment = TextAnchor.UpperCenter;
            // The casts cut off any fraction, so a pad of 14.5 would become 14.
            g.Padding = new Padding((int)pad, (int)pad, (int)pad, (int)pad);
        });

    #region Develop popup

    /// <summary>
    /// The panel stands from 236 to 1520 on the 1920-high reference, which leaves 400 at the top
    /// for the HUD. The dim area stops at 230, just under the panel's lower edge.
    /// </summary>
    public static SceneObject CookDevelopMenuPopup()
    {
        var root = Root(nameof(UI_CookDevelopMenuPopup));
        // Holds back taps on the world; the bottom menu stays free.
        root.Child("Dim").Inset(0, 0, 0, 230).Fill(new Color(0, 0, 0, 0.35f));
        root.Child("Panel", panel =>
        {
            // Between the HUD's top widgets and its bottom menu.
            panel.At(Bottom, 0, 236, 1048, 1284, Bottom).Image("UI_Panel", Cream, ImageType.Sliced);
            panel.Child("Icon").At(TopLeft, 28, -24, 92, 92, TopLeft).Image("UI_Icon_Develop", Hex("FFC83D"), raycast: false, preserveAspect: true);
            // The label starts at 86 because the book icon added next covers 14 to 84.
            var book = Button(panel, nameof(DB.RecipetBtn), nameof(DT.RecipetBtnText), "UI_Button_Yellow", Hex("F5C74E"), -28, -22, 320, 100,
                TopRight, 38, textLeft: 86);
            book.Child("BookIcon").At(Left, 14, 4, 70, 70, Left).Image("UI_Icon_Recipe", Color.White, raycast: false, preserveAspect: true);
            Dot(book, nameof(DG.UI_RecipeUpgradeNotice), 14, 14);

            // Both parts are placed by hand from the panel's top edge and must not run into each
            // other: the action buttons end at 618 + 116 = 734 and the inventory bar starts at
            // 752.
            CombineArea(panel);
            Inventory(panel);
        });
        root.With<UI_CookDevelopMenuPopup>();
        return Done(root);
    }

    /// <summary>
    /// Lays out the idle, developing and finished states at once, many of them in the same place,
    /// and hides none of them. Whatever switches the states must turn off those that do not apply,
    /// or they cover one another.
    /// </summary>
    private static void CombineArea(UiNode panel)
    {
        // The dish to be: "?" until the placed ingredients make a recipe.
        panel.Child("ResultBack", back =>
        {
            back.At(Top, 0, -14, 244, 244, Top).Image("UI_RadialBg", Hex("FFE3B0"), raycast: false, preserveAspect: true);
            // Negative insets let the rays reach 36 past the backing on each side: 244 + 72 = 316
            // square.
            back.Child("Rays").Inset(-36, -36, -36, -36).Image("UI_LightRays", Hex("FFD75E", 0.45f), raycast: false, preserveAspect: true);
            // The question mark and the finished dish share one centre, so they are meant to be
            // shown in turn, not together.
            back.Child(nameof(DI.CombineQuestionImage)).Inset(58, 58, 58, 58).Image("UI_Question", Hex("C9A27E"), raycast: false, preserveAspect: true);
            back.Child(nameof(DI.CombineResultImage)).Inset(22, 22, 22, 22).Image(null, Color.White, raycast: false, preserveAspect: true);
        });
        panel.Child(nameof(DT.CombineResultNameText)).At(Top, 0, -262, 900, 58, Top).Text("?", 46, Ink, bold: true);
        panel.Child("Price", p =>
        {
            p.At(Top, 0, -318, 400, 50, Top);
            p.Child("Coin").At(Left, 110, 0, 46, 46, Left).Image("UI_Icon_Coin", Hex("FFC83D"), raycast: false, preserveAspect: true);
            p.Child(nameof(DT.CombineResultPriceText)).At(Left, 164, 0, 200, 50, Left).Text("?", 40, Ink, TextAnchor.MiddleLeft, bold: true);
        });

        // Five combine slots and the clear button on one row.
        panel.Child("Slots", row =>
        {
            // Shifted 88 to the left to free the right end for the clear button. Five slots of 136
            // and four gaps of 14 take 736 of the 760.
            row.At(Top, -88, -378, 760, 136, Top);
            row.With<HorizontalLayoutGroup>(h => { h.Spacing = 14; h.ChildAlignment = TextAnchor.MiddleCenter; });
            // The index only goes into the object's name, CombineSlot0 to CombineSlot4; the layout
            // group places the slots from left to right in the order they are added.
            for (int i = 0; i < 5; i++) CombineSlot(row, i);
        });
        // The red and the grey clear button have the same rectangle, so swapping them does not
        // move anything on the row.
        Button(panel, nameof(DB.CombineSlotEmptyAcitveBtn), nameof(DT.CombineSlotEmptyActiveBtnText), "UI_Button_Red", Hex("E8756A"),
            -30, -382, 160, 128, TopRight, 36);
        Button(panel, nameof(DB.CombineSlotEmptyUnAcitveBtn), nameof(DT.CombineSlotEmptyUnActiveBtnText), "UI_Button_Grey", Hex("A8A8A8"),
            -30, -382, 160, 128, TopRight, 36);

        // The development's progress: title, bar, time left.
        panel.Child(nameof(DG.ProgressingGroupObj), g =>
        {
            g.At(Top, 0, -522, 900, 44, Top);
            g.Child(nameof(DT.ProgressingTitleText)).Inset(0, 0, 0, 0).Text("", 36, Soft, bold: true);
        });
        // Bar, clock and time left read as one line: their heights differ, but the offsets put the
        // centre of each at 592 below the panel's top.
        panel.Child(nameof(UI_CookDevelopMenuPopup.Sliders.CombineResultProgressSlider)).At(Top, -100, -572, 640, 40, Top)
            .Slider("UI_SliderBg", Hex("C9B29A"), "UI_GaugeFill_Green", Hex("7BD46B"), 5);
        panel.Child(nameof(DG.IconTimeObj)).At(Top, 256, -564, 56, 56, Top).Image("UI_Icon_Clock", Hex("9AD0F5"), raycast: false, preserveAspect: true);
        panel.Child(nameof(DT.ProgressRemainTimeText)).At(Top, 396, -566, 210, 52, Top).Text("", 38, Ink, TextAnchor.MiddleLeft, bold: true);

        // The action buttons: develop, or while developing an advert and finish now, then complete.
        Button(panel, nameof(DB.DevelopActiveBtn), nameof(DT.DevelopActiveBtnText), "UI_Button_Green", Hex("6CC46A"), 0, -618, 560, 116, Top);
        // Same rectangle as the green button above, for when development cannot start.
        Button(panel, nameof(DB.DevelopUnActiveBtn), nameof(DT.DevelopUnActiveBtnText), "UI_Button_Grey", Hex("A8A8A8"), 0, -618, 560, 116, Top);
        panel.Child(nameof(DB.ProcessingAdBtn), b =>
        {
            // Left half of the action row. With the gem button mirrored at 230, the pair covers
            // -440 to -20 and 20 to 440 about the centre, a gap of 40.
            b.At(Top, -230, -618, 420, 116, Top).Image("UI_Button_Blue", Hex("6AA7E0"), ImageType.Sliced).Button();
            b.Child("AdIcon").At(Left, 20, 0, 76, 76, Left).Image("UI_Icon_Ad", Color.White, raycast: false, preserveAspect: true);
            Outlined(b.Child(nameof(DT.ProcessingAdBtnText)).Inset(104, 14, 8, 12), "", 36, Color.White, outline: "2E4F73");
        });
        // Stands exactly where the advert button does, in grey with an hourglass, so the two are
        // alternatives.
        panel.Child(nameof(DB.CountDownAdBtn), b =>
        {
            b.At(Top, -230, -618, 420, 116, Top).Image("UI_Button_Grey", Hex("A8A8A8"), ImageType.Sliced).Button();
            b.Child("Clock").At(Left, 24, 0, 66, 66, Left).Image("UI_Icon_Hourglass", Color.White, raycast: false, preserveAspect: true);
            Outlined(b.Child(nameof(DT.CountDownAdBtnText)).Inset(104, 14, 8, 12), "", 40, Color.White);
        });
        panel.Child(nameof(DB.ProcessingGemBtn), b =>
        {
            b.At(Top, 230, -618, 420, 116, Top).Image("UI_Button_Green", Hex("6CC46A"), ImageType.Sliced).Button();
            Outlined(b.Child(nameof(DT.ProcessingGemBtnText)).At(Top, 0, -8, 400, 50, Top), "", 34, Color.White, outline: "2F6B2E");
            b.Child("Gem").At(Bottom, -46, 10, 52, 52, Bottom).Image("UI_Icon_Gem", Hex("7FD3FF"), raycast: false, preserveAspect: true);
            // Left-aligned so that the cost starts right where the gem ends, at 20 left of the
            // button's centre, however many digits it has.
            Outlined(b.Child(nameof(DT.ProcessingGemBtnCostText)).At(Bottom, 40, 8, 120, 56, Bottom), "0", 42, Color.White,
                TextAnchor.MiddleLeft, outline: "2F6B2E");
        });
        // Takes the place of the develop button, in the middle of the row, where it would lie over
        // the advert and gem pair if they were left on.
        Button(panel, nameof(DB.CompleteBtn), nameof(DT.CompleteBtnText), "UI_Button_Yellow", Hex("F5C74E"), 0, -618, 560, 116, Top);
    }

    /// <summary>
    /// Makes one slot inside the popup's own tree, unlike the inventory cells, which are built as
    /// trees of their own. Each slot carries its own view component.
    /// </summary>
    private static void CombineSlot(UiNode row, int index)
    {
        row.Child("CombineSlot" + index, s =>
        {
            // The row's layout group arranges the slot, so the size is also given as a preferred
            // size; keep the two in step.
            s.At(Mid, 0, 0, 136, 136).With<LayoutElement>(e => { e.PreferredWidthOverride = 136; e.PreferredHeightOverride = 136; });
            // The empty look and the filled look are stacked as two objects, so a slot changes
            // state by showing one and hiding the other.
            s.Child(nameof(UI_CookCombineSlot.GameObjects.NotEquipObj), n =>
            {
                n.Image("UI_ItemFrameBg", Hex("E9D8BF"), ImageType.Sliced, raycast: false);
                n.Child("Plus").Inset(44, 44, 44, 44).Image("UI_PlusFlat", Hex("C9A27E", 0.8f), raycast: false, preserveAspect: true);
            });
            s.Child(nameof(UI_CookCombineSlot.GameObjects.EquipObj), e =>
            {
                e.Image("UI_ItemFrameBg", Hex("FFFBF3"), ImageType.Sliced, raycast: false);
                e.Child("Line").Image("UI_ItemFrameLine", Hex("FFB648"), ImageType.Sliced, raycast: false);
                e.Child(nameof(UI_CookCombineSlot.Images.FoodImage)).Inset(14, 14, 14, 14).Image(null, Color.White, raycast: false, preserveAspect: true);
            });
            s.With<UI_CookCombineSlot>();
        });
    }

    private static void Inventory(UiNode panel)
    {
        panel.Child("InventoryBar", bar =>
        {
            bar.At(Top, 0, -752, 1000, 66, Top).Image("UI_TitleBar", Hex("C98B5A"), ImageType.Sliced, raycast: false);
            Outlined(bar.Child(nameof(DT.InventoryTopBarText)).Inset(20, 20, 4, 8), "", 38, Color.White);
        });
        panel.Child(nameof(DG.ScrollViewObj), view =>
        {
            // The top inset of 828 is the bar's lower edge, 752 + 66 = 818, plus a gap of 10.
            // Moving the bar means changing this number too.
            view.Inset(24, 24, 828, 20).Image("UI_PanelInner", Inner, ImageType.Sliced);
            var content = Scroll(view, nameof(DG.InventoryContentObj), c => Grid(c, 222, 270, 4, 18, 14));
        });
    }

    /// <summary>
    /// One cell of the develop popup's grid. Its 222 × 270 repeats the cell size given to Grid in
    /// Inventory.
    /// </summary>
    public static SceneObject CookInventoryItem()
    {
        var root = Root(nameof(UI_CookInventoryItem));
        root.At(Mid, 0, 0, 222, 270);
        root.Child(nameof(IG.CookInventoryItemObj), item =>
        {
            item.Child(nameof(UI_CookInventoryItem.Buttons.SelectBtn), b =>
            {
                b.Image("UI_ItemFrameBg", Color.White, ImageType.Sliced).Button();
                b.Child(nameof(II.BgImage)).Inset(6, 6, 6, 6).Image("UI_PanelWhite", Hex("FFE9C2"), ImageType.Sliced, raycast: false);
                b.Child(nameof(II.LineImage)).Image("UI_ItemFrameLine", Hex("E0A060"), ImageType.Sliced, raycast: false);
                b.Child(nameof(II.FoodImage)).At(Top, 0, -18, 150, 150, Top).Image(null, Color.White, raycast: false, preserveAspect: true);
                // Tall enough for a long name on two lines at the floor.
                b.Child(nameof(IT.ItemNameText)).At(Top, 0, -168, 212, 50, Top).Text("", 26, Ink, bold: true);
                // The strip's top is 8 + 42 = 50 above the cell's floor, or 220 from the top, only
                // 2 below the name's box. Neither can grow without moving the other.
                b.Child(nameof(II.BgSubBgImage), strip =>
                {
                    strip.At(Bottom, 0, 8, 206, 42, Bottom).Image("UI_PanelWhite", Hex("E0A060"), ImageType.Sliced, raycast: false);
                    strip.Child(nameof(IT.NpcNameText)).Inset(6, 6, 2, 4).Text("", 22, Color.White, bold: true)
                        .With<Text>(t => t.MinFontSize = 16);
                });
            });
            // Covers a placed or unusable cell and takes its taps.
            item.Child(nameof(IG.ClickBlockObj)).Image("UI_ItemFrameBg", new Color(0.2f, 0.14f, 0.1f, 0.55f), ImageType.Sliced);
            // Added after the click block so that the tick shows on top of the dark cover, and
            // kept out of raycasts so that it takes no taps.
            item.Child(nameof(II.CheckImage)).At(TopRight, -10, -10, 72, 72, TopRight).Image("UI_CheckMark", Hex("6CC46A"), raycast: false, preserveAspect: true);
        });
        // The tap is wired by name, so this must come after the children are built. The button is
        // a grandchild of the root, which a search of direct children alone would miss. Each cell
        // binds its own handler.
        root.With<UI_CookInventoryItem>(cell =>
            UI_Base.BindEvent(Util.FindChild(cell.SceneObject, nameof(UI_CookInventoryItem.Buttons.SelectBtn), true), cell.OnClickSelectBtn));
        return Done(root);
    }

    #endregion

    #region Result popup

    public static SceneObject CookDevelopResultPopup()
    {
        var root = Root(nameof(UI_CookDevelopResultPopup));
        root.Child("Dim").Fill(Dim);
        root.Child(nameof(UI_CookDevelopResultPopup.GameObjects.CookInfoArea), area =>
        {
            area.Centre(0, -90, 900, 1100).Image("UI_Panel", Cream, ImageType.Sliced);
            area.Child("Ribbon", r =>
            {
                // The ribbon starts 50 above the panel's top edge and is 170 tall, so 120 of it
                // lies inside.
                r.At(Top, 0, 50, 820, 170, Top).Image("UI_Ribbon", Hex("E8756A"), ImageType.Sliced, raycast: false);
                Outlined(r.Child(nameof(UI_CookDevelopResultPopup.Texts.RecipeResultTitleText)).Inset(60, 60, 30, 50), "", 56, Color.White, outline: "8A3A32");
            });
            // Rays, glow and dish are added from back to front around one centre, 440 below the
            // panel's top: 120 + 320, 220 + 220 and 240 + 200. Move or resize one and the others
            // must follow.
            area.Child("Rays").At(Top, 0, -120, 640, 640, Top).Image("UI_LightRays", Hex("FFD75E", 0.7f), raycast: false, preserveAspect: true);
            area.Child("Glow").At(Top, 0, -220, 440, 440, Top).Image("UI_Glow", Hex("FFF1B8", 0.9f), raycast: false, preserveAspect: true);
            area.Child(nameof(UI_CookDevelopResultPopup.Images.RecipeResultImage)).At(Top, 0, -240, 400, 400, Top)
                .Image(null, Color.White, raycast: false, preserveAspect: true);
            area.Child(nameof(UI_CookDevelopResultPopup.Texts.RecipeNameText)).At(Top, 0, -660, 820, 84, Top).Text("", 62, Ink, bold: true);
            area.Child("PriceRow", p =>
            {
                // Caption, coin and price have fixed places in the 760-wide row, with the caption
                // ending at 360 and the coin starting at 400, so a long caption has to fit its own
                // box.
                p.At(Top, 0, -760, 760, 80, Top).Image("UI_PanelInner", Inner, ImageType.Sliced, raycast: false);
                p.Child(nameof(UI_CookDevelopResultPopup.Texts.SellingText)).At(Left, 30, 0, 330, 70, Left).Text("", 38, Soft, TextAnchor.MiddleLeft, bold: true);
                p.Child("Coin").At(Left, 400, 0, 60, 60, Left).Image("UI_Icon_Coin", Hex("FFC83D"), raycast: false, preserveAspect: true);
                p.Child(nameof(UI_CookDevelopResultPopup.Texts.PriceText)).At(Left, 470, 0, 260, 70, Left).Text("", 48, Ink, TextAnchor.MiddleLeft, bold: true);
            });
            Button(area, nameof(UI_CookDevelopResultPopup.Buttons.OkBtn), nameof(UI_CookDevelopResultPopup.Texts.OkText), "UI_Button_Green",
                Hex("6CC46A"), 0, 60, 480, 140, Bottom, 54);
        });
        // Outside the panel, which opens from scale zero.
        root.Child("Burst").Centre(0, 0, 10, 10);
        root.With<UI_CookDevelopResultPopup>();
        return Done(root);
    }

    #endregion

    #region Recipe book

    /// <summary>
    /// Builds only the frame of the book: title, close button and an empty scrolling column. The
    /// rows are the separate trees made by RecipeItem.
    /// </summary>
    public static SceneObject RecipePopup()
    {
        var root = Root(nameof(UI_RecipePopup));
        root.Child("Dim").Fill(Dim);
        root.Child("Panel", panel =>
        {
            panel.Centre(0, -80, 1020, 1280).Image("UI_Panel", Cream, ImageType.Sliced);
            panel.Child("TitleBar", t =>
            {
                t.At(Top, 0, -24, 700, 110, Top).Image("UI_TitleBar", Hex("C98B5A"), ImageType.Sliced, raycast: false);
                t.Child("Icon").At(Left, 20, 0, 80, 80, Left).Image("UI_Icon_Recipe", Color.White, raycast: false, preserveAspect: true);
                Outlined(t.Child(nameof(UI_RecipePopup.Texts.TitleText)).Inset(100, 30, 10, 16), "", 50, Color.White);
            });
            panel.Child(nameof(UI_RecipePopup.Buttons.CloseBtn)).At(TopRight, -16, -16, 120, 120, TopRight)
                .Image("UI_CloseButton", Hex("E8756A"), preserveAspect: true).Button();
            panel.Child(nameof(UI_RecipePopup.GameObjects.ScrollViewObj), view =>
            {
                // The close button ends at 16 + 120 = 136, so a top inset of 156 starts the list
                // 20 below it.
                view.Inset(24, 24, 156, 28).Image("UI_PanelInner", Inner, ImageType.Sliced);
                // Four rows need 28 + 4 × 236 + 3 × 16 = 1020 and fit the 1096-high view; a fifth
                // makes 1272 and the list starts to scroll.
                Scroll(view, nameof(UI_RecipePopup.GameObjects.RecipeContents), c =>
                    c.With<VerticalLayoutGroup>(v => { v.Spacing = 16; v.Padding = new Padding(0, 0, 14, 14); v.ChildAlignment = TextAnchor.UpperCenter; }));
            });
        });
        root.With<UI_RecipePopup>();
        return Done(root);
    }

    public static SceneObject RecipeItem()
    {
        var root = Root(nameof(UI_RecipeItem));
        root.At(Top, 0, 0, 930, 236, Top);
        // The book's column reads the row's size from here, so these numbers must match the ones
        // given to At.
        root.With<LayoutElement>(e => { e.PreferredWidthOverride = 930; e.PreferredHeightOverride = 236; });
        root.Child(nameof(UI_RecipeItem.GameObjects.RecipeItemObj), item =>
        {
            item.Image("UI_Card", Hex("FFFBF3"), ImageType.Sliced, raycast: false);
            item.Child("PictureBack").At(Left, 18, 0, 200, 200, Left).Image("UI_RadialBg", Hex("FFE3B0"), raycast: false, preserveAspect: true);
            // The row starts out as an unknown recipe, with a question mark for the picture and
            // "?" for name and price, until real values are set.
            item.Child(nameof(UI_RecipeItem.Images.RecipeResultImage)).At(Left, 28, 0, 180, 180, Left)
                .Image("UI_Question", Hex("C9A27E"), raycast: false, preserveAspect: true);
            item.Child(nameof(UI_RecipeItem.Texts.RecipeResultNameText)).At(TopLeft, 240, -14, 420, 60, TopLeft)
                .Text("?", 42, Ink, TextAnchor.MiddleLeft, bold: true);
            item.Child("Coin").At(TopLeft, 666, -18, 50, 50, TopLeft).Image("UI_Icon_Coin", Hex("FFC83D"), raycast: false, preserveAspect: true);
            item.Child(nameof(UI_RecipeItem.Texts.RecipeResultPriceText)).At(TopLeft, 722, -14, 180, 60, TopLeft)
                .Text("?", 40, Ink, TextAnchor.MiddleLeft, bold: true);
            item.Child("Ingredients", row =>
            {
                // Five cells of 124 with four gaps of 10 take 660 of the 670. The left alignment
                // keeps a row with fewer visible cells starting under the name.
                row.At(new Vector2(0, 0), 240, 16, 670, 130, new Vector2(0, 0));
                row.With<HorizontalLayoutGroup>(h => { h.Spacing = 10; h.ChildAlignment = TextAnchor.MiddleLeft; });
                for (int i = 0; i < 5; i++) IngredientItem(row, i);
            });
            item.Child(nameof(UI_RecipeItem.GameObjects.SellingObj), s =>
            {
                // The small offsets hang the ribbon a little over the card's top-left corner, 6 to
                // the left and 10 above.
                s.At(TopLeft, -6, 10, 190, 60, TopLeft).Image("UI_Ribbon", Hex("6CC46A"), ImageType.Sliced, raycast: false);
                Outlined(s.Child(nameof(UI_RecipeItem.Texts.SellingTitleText)).Inset(14, 14, 6, 12), "", 28, Color.White, outline: "2F6B2E");
            });
            Dot(item, nameof(UI_RecipeItem.GameObjects.UI_UpgradeNotice), -8, -8);
        });
        root.With<UI_RecipeItem>();
        return Done(root);
    }

    /// <summary>
    /// Built in place, five to a row, each with its own view component. The preferred size keeps a
    /// cell at 124 square inside the layout group.
    /// </summary>
    private static void IngredientItem(UiNode row, int index)
    {
        row.Child("IngredientItem" + index, cell =>
        {
            cell.At(Mid, 0, 0, 124, 124).With<LayoutElement>(e => { e.PreferredWidthOverride = 124; e.PreferredHeightOverride = 124; });
            cell.Child(nameof(UI_IngredientItem.Images.BgImage)).Image("UI_ItemFrameBg", Hex("FFE9C2"), ImageType.Sliced, raycast: false);
            cell.Child(nameof(UI_IngredientItem.Images.LineImage)).Image("UI_ItemFrameLine", Hex("E0A060"), ImageType.Sliced, raycast: false);
            cell.Child(nameof(UI_IngredientItem.Images.IngredientImage)).Inset(14, 14, 14, 14).Image(null, Color.White, raycast: false, preserveAspect: true);
            // The two small labels come after the picture so that they are drawn over it, one
            // along the bottom and one along the top.
            cell.Child(nameof(UI_IngredientItem.Texts.NpcText)).At(Bottom, 0, 4, 120, 26, Bottom).Text("", 18, Ink, bold: true);
            cell.Child(nameof(UI_IngredientItem.Texts.LevelText)).At(Top, 0, -4, 120, 26, Top).Text("", 18, Ink, bold: true);
            cell.With<UI_IngredientItem>();
        });
    }

    #endregion

    #region Equip popup

    /// <summary>
    /// Title, grid and one equip button for the whole popup. The cards come from
    /// EquipRecipeResultItem and are not added here.
    /// </summary>
    public static SceneObject EquipRecipeResultPopup()
    {
        var root = Root(nameof(UI_EquipRecipeResultPopup));
        root.Child("Dim").Fill(Dim);
        root.Child(nameof(UI_EquipRecipeResultPopup.GameObjects.CookInfoArea), area =>
        {
            area.Centre(0, -80, 1020, 1280).Image("UI_Panel", Cream, ImageType.Sliced);
            area.Child("TitleBar", t =>
            {
                t.At(Top, 0, -24, 700, 110, Top).Image("UI_TitleBar", Hex("C98B5A"), ImageType.Sliced, raycast: false);
                Outlined(t.Child(nameof(UI_EquipRecipeResultPopup.Texts.TitleText)).Inset(30, 30, 10, 16), "", 50, Color.White);
            });
            area.Child(nameof(UI_EquipRecipeResultPopup.Buttons.CloseBtn)).At(TopRight, -16, -16, 120, 120, TopRight)
                .Image("UI_CloseButton", Hex("E8756A"), preserveAspect: true).Button();
            area.Child("List", view =>
            {
                // The bottom inset of 220 clears the equip button, which reaches 50 + 140 = 190.
                view.Inset(24, 24, 156, 220).Image("UI_PanelInner", Inner, ImageType.Sliced);
                // Three cards need 3 × 296 + 2 × 18 + 2 × 16 = 956 of the view's 972. The text
                // added next is a child of the view, not of the content, so the grid does not
                // treat it as a card.
                Scroll(view, nameof(UI_EquipRecipeResultPopup.GameObjects.EquipContent), c => Grid(c, 296, 366, 3, 18, 16));
                // Shown instead of the grid while no recipe is developed.
                view.Child(nameof(UI_EquipRecipeResultPopup.Texts.EmptyText)).Centre(0, 0, 800, 300)
                    .Text("", 40, Hex("8A6A52"), bold: true);
            });
            Button(area, nameof(UI_EquipRecipeResultPopup.Buttons.EquipBtn), nameof(UI_EquipRecipeResultPopup.Texts.EquipText), "UI_Button_Green",
                Hex("6CC46A"), 0, 50, 520, 140, Bottom, 54);
        });
        root.With<UI_EquipRecipeResultPopup>();
        return Done(root);
    }

    /// <summary>
    /// One card of the equip grid, with the same 296 × 366 as the grid's cell. The veil, ribbon and
    /// tick are siblings of the button, added after it so that they lie on top.
    /// </summary>
    public static SceneObject EquipRecipeResultItem()
    {
        var root = Root(nameof(UI_EquipRecipeResultItem));
        root.At(Mid, 0, 0, 296, 366);
        root.Child(nameof(UI_EquipRecipeResultItem.Buttons.CookerBtn), b =>
        {
            b.Image("UI_Card", Hex("FFFBF3"), ImageType.Sliced).Button();
            b.Child(nameof(UI_EquipRecipeResultItem.Images.LineImage)).Image("UI_ItemFrameLine", Hex("E0A060"), ImageType.Sliced, raycast: false);
            b.Child("PictureBack").At(Top, 0, -20, 220, 220, Top).Image("UI_RadialBg", Hex("FFE3B0"), raycast: false, preserveAspect: true);
            b.Child(nameof(UI_EquipRecipeResultItem.Images.RecipeResultmage)).At(Top, 0, -30, 200, 200, Top)
                .Image(null, Color.White, raycast: false, preserveAspect: true);
            b.Child(nameof(UI_EquipRecipeResultItem.Texts.TitleText)).At(Top, 0, -250, 276, 50, Top).Text("", 32, Ink, bold: true);
            b.Child("Coin").At(Bottom, -70, 18, 44, 44, Bottom).Image("UI_Icon_Coin", Hex("FFC83D"), raycast: false, preserveAspect: true);
            b.Child(nameof(UI_EquipRecipeResultItem.Texts.PriceText)).At(Bottom, 40, 14, 160, 52, Bottom).Text("", 34, Ink, TextAnchor.MiddleLeft, bold: true);
        });
        // Only darkens the card. Unlike the inventory cell's click block it ignores raycasts, so
        // the button beneath still gets the tap.
        root.Child(nameof(UI_EquipRecipeResultItem.GameObjects.UnActiveObj)).Image("UI_Card", new Color(0.2f, 0.14f, 0.1f, 0.45f), ImageType.Sliced, raycast: false);
        root.Child(nameof(UI_EquipRecipeResultItem.GameObjects.SellingObj), s =>
        {
            s.At(Top, 0, -120, 250, 70, Top).Image("UI_Ribbon", Hex("E8756A"), ImageType.Sliced, raycast: false);
            Outlined(s.Child(nameof(UI_EquipRecipeResultItem.Texts.SellingTitleText)).Inset(14, 14, 6, 14), "", 32, Color.White, outline: "8A3A32");
        });
        // The selection mark, frame and tick together, is one object to show or hide, and lets
        // taps through to the card.
        root.Child(nameof(UI_EquipRecipeResultItem.GameObjects.CheckObj), c =>
        {
            c.Image("UI_SelectFrame", Hex("6CC46A"), ImageType.Sliced, raycast: false);
            c.Child("Check").At(Mid, 0, 20, 140, 140).Image("UI_CheckMark", Hex("6CC46A"), raycast: false, preserveAspect: true);
        });
        // Binds the card's tap once the button exists, since it is looked up by name under the
        // root; building the button later would leave nothing to find.
        root.With<UI_EquipRecipeResultItem>(cell =>
            UI_Base.BindEvent(Util.FindChild(cell.SceneObject, nameof(UI_EquipRecipeResultItem.Buttons.CookerBtn), true), cell.OnClickRecipeResultBtn));
        return Done(root);
    }

    #endregion
}
