/*
 * Builds the node trees for the costume screens in code. Each public method of CostumeTemplates
 * starts a Root named after its view class, adds the children, attaches the view component once
 * those children exist, and returns the root's SceneObject. Child names come mostly from nameof on
 * the view's own enums or from its constants, so view and template agree on names without repeated
 * strings. Nodes that are alternatives to each other are all built, often in one rectangle, and
 * the choice of which one shows is not made here. Private helpers supply the shared pieces, and
 * only cells and odds panels get click handlers here, through Wire.
 */
#nullable enable

using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.Skeletons;
using Engine.UI;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Ui.Costume;
using Game.Ui.Store;
using static Game.Templates.UiNode;
using CI = Game.Ui.Costume.UI_CostumeInventoryItem;
using SS = Game.Ui.Store.UI_StoreCostumeMenuSlot;
using GP = Game.Ui.Store.UI_GachaPopup;
using CM = Game.Ui.Costume.UI_CostumeMenuPopup;
using CS = Game.Ui.Costume.UI_CostumeCombineSub;
using DP = Game.Ui.Costume.UI_CostumeItemDetailPopup;
using RP = Game.Ui.Costume.UI_CostumeCombineResultPopup;

namespace Game.Templates;

// A sprite drawn in a colour: white art (frames, ribbons, glows) takes the colour once it is loaded.
internal static class TintedImage
{
    /// <summary>
    /// The colour is handed over twice: once to Image, and once to the node's CatalogueImage as
    /// SpriteColor, which is the part that makes loaded art take it. Use this for white art;
    /// sprites that carry their own colours go through plain Image, where the colour is just a
    /// fallback.
    /// </summary>
    public static UiNode Tinted(this UiNode node, string sprite, Color color, ImageType type = ImageType.Simple, bool raycast = true,
        bool preserveAspect = false) =>
        node.Image(sprite, color, type, raycast, preserveAspect).With<CatalogueImage>(c => c.SpriteColor = color);
}

// The store, the box opening and odds, the costume menu, the costume detail and the combine result.
// Panels sit above the HUD's bottom menu like the upgrade menu, so Home closes them.
public static class CostumeTemplates
{

    /// <summary>
    /// Returns the node it was given, so a caller can place a child with At or Inset and wrap the
    /// whole expression in one call. The text is bold with an Ink outline 2 wide, which keeps light
    /// text readable on coloured art. An empty value makes a label whose words are to be set later.
    /// </summary>
    private static UiNode Outlined(UiNode node, string value, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        node.Text(value, size, color, align, bold: true).With<Text>(t => { t.OutlineColor = Ink; t.OutlineWidth = 2; });
        return node;
    }

    /// <summary>
    /// Looks the node up by name beneath the view's own object, so the button must already be built
    /// when this runs. The search has to go deeper than direct children: a cell's BgButton, for
    /// example, sits under CostumeInventoryItemObj. Starting from the view also keeps equal names
    /// in sibling panels apart.
    /// </summary>
    private static void Wire(Component view, string name, Action action) =>
        UI_Base.BindEvent(Util.FindChild(view.SceneObject, name, true), action);

    /// <summary>
    /// Inset takes left, right, top, bottom, so the dim layer stops 230 above the bottom edge and
    /// leaves the HUD menu uncovered. The panel starts 6 higher, at 236, and with the default
    /// height reaches 1566. Raise both numbers together if the bottom menu grows.
    /// </summary>
    private static UiNode Panel(UiNode root, float height = 1330)
    {
        root.Child("Dim").Inset(0, 0, 0, 230).Tinted("UI_Dim", new Color(0, 0, 0, 0.35f));
        var panel = root.Child("Panel");
        panel.At(Bottom, 0, 236, 1048, height, Bottom).Image("UI_Panel", Cream, ImageType.Sliced);
        return panel;
    }

    /// <summary>
    /// The y is measured from the parent's top edge and negative values go down, so -18 puts the
    /// ribbon 18 below the top. The text is inset 70 at each side, which leaves 500 of the default
    /// 640 for the title. textName must be the name the owning view uses for its title.
    /// </summary>
    private static void Ribbon(UiNode parent, string textName, float y, float width = 640)
    {
        parent.Child("TitleRibbon", r =>
        {
            r.At(Top, 0, y, width, 120, Top).Tinted("UI_Ribbon", Hex("F2A65A"), ImageType.Sliced, raycast: false);
            Outlined(r.Child(textName).Inset(70, 70, 14, 26), "", 50, Color.White);
        });
    }

    /// <summary>
    /// Gives the node a picture and a button but no rectangle and no handler. The caller places the
    /// returned node and adds its label or icons as children.
    /// </summary>
    private static UiNode Btn(UiNode parent, string name, string sprite, Color fallback)
    {
        var b = parent.Child(name);
        b.Image(sprite, fallback, ImageType.Sliced).Button();
        return b;
    }

    #region The costume cell

    /// <summary>
    /// A cell that stands alone as its own root, for lists that create items one by one. The
    /// preferred size repeats the 190 by 190 rectangle, so a layout group that reads preferred
    /// sizes reserves the same room.
    /// </summary>
    public static SceneObject CostumeInventoryItem()
    {
        var root = Root(nameof(UI_CostumeInventoryItem));
        root.At(TopLeft, 0, 0, 190, 190, TopLeft);
        root.With<LayoutElement>(e => { e.PreferredWidthOverride = 190; e.PreferredHeightOverride = 190; });
        Cell(root, tappable: true);
        return root.Object;
    }

    // A cell's children inside the node (which gets the view): grade frame, part picture and badges.
    public static UI_CostumeInventoryItem? Cell(UiNode node, bool tappable)
    {
        // The visible children hang under this one object while the view goes on the outer node,
        // so the contents can be hidden without switching off the view itself. Offsets inside are
        // fixed units and do not scale: a 4 unit border stays 4 in a 170 cell and in a 380 one.
        var content = node.Child(nameof(CI.GameObjects.CostumeInventoryItemObj));
        // An invisible button over the cell. Both raycast and Interactable follow tappable, so a
        // display-only cell neither reacts nor stops a tap meant for what lies beneath it. The
        // transition is off because there is no visible art for it to change. The cell's other
        // images have raycast off, since they are drawn over this button and would otherwise take
        // its taps.
        content.Child(nameof(CI.Buttons.BgButton)).Image(null, new Color(1, 1, 1, 0), raycast: tappable).Button()
            .With<Button>(b => { b.Transition = SelectionTransition.None; b.Interactable = tappable; });
        content.Child(nameof(CI.Images.BgImage)).Inset(4, 4, 4, 4).Tinted("UI_ItemFrameBg", Hex("E6E6E6"), ImageType.Sliced, raycast: false);
        content.Child(nameof(CI.Images.LineImage)).Tinted("UI_ItemFrameLine", Hex("8A8A8A"), ImageType.Sliced, raycast: false);
        content.Child(nameof(CI.Images.IconImage)).Inset(30, 30, 30, 30).Image(null, new Color(1, 1, 1, 0), raycast: false);
        // The three part pictures share one rectangle and the three part icons share one corner,
        // so a cell can sensibly show one pair at a time. Keeping each picture, icon and sprite in
        // one tuple stops the parts from getting mixed up.
        foreach (var (image, icon, sprite) in new[]
        {
            (nameof(CI.Images.SlotHeadEquipImage), nameof(CI.GameObjects.SlotHeadIconObj), "UI_Icon_Head"),
            (nameof(CI.Images.SlotBodyEquipImage), nameof(CI.GameObjects.SlotBodyIconObj), "UI_Icon_Body"),
            (nameof(CI.Images.SlotHandEquipImage), nameof(CI.GameObjects.SlotHandIconObj), "UI_Icon_Hand"),
        })
        {
            // The larger bottom inset makes room for the level text. In a 190 cell the picture is
            // 146 by 138 and starts 34 above the bottom, while the text covers 6 to 46, so they
            // overlap by only 12.
            content.Child(image).Inset(22, 22, 18, 34).Image(null, Color.White, raycast: false, preserveAspect: true);
            content.Child(icon).At(TopLeft, 10, -10, 46, 46, TopLeft).Image(sprite, Hex("C9A27E"), raycast: false, preserveAspect: true);
        }
        Outlined(content.Child(nameof(CI.Texts.LevelText)).At(Bottom, 0, 6, 170, 40, Bottom), "1/10", 28, Color.White);
        content.Child(nameof(CI.GameObjects.EmptyObj)).Inset(40, 40, 40, 40).Tinted("UI_Icon_Costume", new Color(0.6f, 0.5f, 0.42f, 0.45f), raycast: false, preserveAspect: true);
        content.Child(nameof(CI.GameObjects.PlusObj)).Inset(55, 55, 55, 55).Image("UI_Plus", Hex("C9A27E"), raycast: false, preserveAspect: true);
        // Later children draw over earlier ones, so the order from here on matters: the grey
        // overlay dims the picture and level, and the check mark and equipped badge are added
        // after it so that they stay clear on top.
        content.Child(nameof(CI.GameObjects.DisableItemObj)).Inset(4, 4, 4, 4).Tinted("UI_LockOverlay", new Color(0.25f, 0.25f, 0.25f, 0.6f), ImageType.Sliced, raycast: false);
        content.Child(nameof(CI.GameObjects.EquipCheckObj), c =>
        {
            c.Inset(4, 4, 4, 4).Image(null, new Color(0.2f, 0.6f, 0.2f, 0.35f), raycast: false);
            c.Child("Check").Inset(45, 45, 45, 45).Image("UI_CheckMark", Hex("6CC46A"), raycast: false, preserveAspect: true);
        });
        content.Child(nameof(CI.GameObjects.EquipedItemObj), e =>
        {
            e.At(Top, 0, 10, 150, 46, Top).Image("UI_Button_Green", Hex("6CC46A"), ImageType.Sliced, raycast: false);
            Outlined(e.Child(nameof(CI.Texts.EquipedText)).Inset(8, 8, 2, 6), "", 26, Color.White);
        });
        // Empty 10 by 10 texts in one corner. They show nothing as built, but nodes with these
        // names exist for the view to find.
        foreach (var t in new[] { nameof(CI.Texts.TempIndexText), nameof(CI.Texts.TempOriginalStateText), nameof(CI.Texts.TempCurrentStateText) })
            content.Child(t).At(TopLeft, 0, 0, 10, 10, TopLeft).Text("", 10, Ink);
        // Filled in by the callback below, so the return value relies on With running that
        // callback before it returns. The type is nullable because the assignment happens inside
        // the lambda.
        UI_CostumeInventoryItem? cell = null;
        node.With<UI_CostumeInventoryItem>(c =>
        {
            cell = c;
            // Runs after the whole cell is built, because Wire has to find BgButton. A cell that
            // is not tappable gets no handler at all.
            if (tappable) Wire(c, nameof(CI.Buttons.BgButton), c.OnClickItemBtn);
        });
        return cell;
    }

    #endregion

    #region Store

    /// <summary>
    /// Two views are nested here: UI_StoreCostumeMenu on the inner node, attached after its title
    /// and slots, and UI_StoreMenuPopup on the root, attached last of all.
    /// </summary>
    public static SceneObject StoreMenuPopup()
    {
        var root = Root(nameof(UI_StoreMenuPopup));
        var panel = Panel(root);
        panel.Child(nameof(UI_StoreCostumeMenu), menu =>
        {
            menu.Inset(0, 0, 0, 0);
            Ribbon(menu, nameof(UI_StoreCostumeMenu.Texts.MenuTitleText), -18);
            for (int i = 0; i < 3; i++) StoreSlot(menu, i);
            menu.With<UI_StoreCostumeMenu>();
        });
        root.With<UI_StoreMenuPopup>();
        return root.Object;
    }

    /// <summary>
    /// Order matters: StoreSlot reads entries 0, 1 and 2 for the normal, rare and epic boxes. Each
    /// entry is a prefix; BoxPicture adds _01 for the body, _02 for the left lid and _03 for the
    /// right lid.
    /// </summary>
    private static readonly string[] BoxKeys = { "Gacha_Box01", "Gacha_Box02", "Gacha_Box03" };

    /// <summary>
    /// Stacks glow, body and lids in that order, so the lids cover the top of the body. Each lid is
    /// 163 wide and centred 80 from the middle, so the left one ends at 1.5 and the right one
    /// starts at -1.5: the 3 unit overlap hides the seam. Resize the lids and their offsets
    /// together.
    /// </summary>
    private static void BoxPicture(UiNode parent, string name, string box)
    {
        parent.Child(name, b =>
        {
            b.At(Left, 30, -10, 300, 270, Left);
            b.Child("Glow").Centre(0, 0, 320, 320).Tinted("UI_Glow", new Color(1f, 0.9f, 0.6f, 0.6f), raycast: false);
            b.Child("Body").Centre(0, -40, 260, 195).Image(box + "_01", Hex("F2C892"), raycast: false);
            b.Child("LidLeft").Centre(-80, 55, 163, 122).Image(box + "_02", Hex("F2C892"), raycast: false);
            b.Child("LidRight").Centre(80, 55, 163, 122).Image(box + "_03", Hex("F2C892"), raycast: false);
        });
    }

    /// <summary>
    /// The index affects only the slot's position and name. Each slot receives all three boxes and
    /// all three kinds of purchase button, so the slots are identical until their views are set up.
    /// </summary>
    private static void StoreSlot(UiNode menu, int index)
    {
        // Slots are 360 high with a step of 380, which leaves gaps of 20. The third one starts 920
        // below the top and ends at 1280, inside the 1330 panel; a fourth would not fit.
        float y = -160 - index * 380;
        menu.Child("CostumeMenuSlot" + index, s =>
        {
            s.At(Top, 0, y, 1000, 360, Top).Image("UI_Card", Hex("FFFBF3"), ImageType.Sliced, raycast: false);
            BoxPicture(s, nameof(SS.GameObjects.NormalBoxImageObj), BoxKeys[0]);
            BoxPicture(s, nameof(SS.GameObjects.RareBoxImageObj), BoxKeys[1]);
            BoxPicture(s, nameof(SS.GameObjects.EpicBoxImageObj), BoxKeys[2]);
            s.Child(nameof(SS.Images.LineImage)).At(Left, 350, 0, 4, 300, Left).Image(null, Hex("E8D5B8"), raycast: false);
            s.Child(nameof(SS.Texts.MenuTitleText)).At(TopLeft, 380, -24, 580, 70, TopLeft).Text("", 48, Ink, TextAnchor.MiddleLeft, bold: true);

            // Overlaps the lower left corner of the box picture, so it is added after the boxes to
            // be drawn over them.
            var odds = Btn(s, nameof(SS.Buttons.PercentBtn), "UI_ButtonRound_Blue", Hex("6AA7E0"));
            odds.At(BottomLeft, 24, 24, 84, 84, BottomLeft);
            Outlined(odds.Child("PercentMark").Inset(4, 4, 4, 8), "%", 44, Color.White);

            s.Child(nameof(SS.GameObjects.LevelSliderObj), l =>
            {
                l.At(TopLeft, 380, -104, 580, 90, TopLeft);
                l.Child("LevelBadge").At(Left, 0, 0, 120, 64, Left).Image("UI_Button_Yellow", Hex("FFC83D"), ImageType.Sliced, raycast: false);
                Outlined(l.Child(nameof(SS.Texts.LevelText)).At(Left, 0, 0, 120, 64, Left), "Lv.1", 34, Color.White);
                // Fits between its neighbours in a row 580 wide: the badge ends at 120, the slider
                // runs from 136 to 436, and the progress text starts at 440.
                l.Child(nameof(SS.Sliders.CostumeProgressSlider)).At(Left, 136, 0, 300, 40, Left)
                    .Slider("UI_PanelInner", Hex("E3CFAF"), "UI_Button_Green", Hex("6CC46A"), 5);
                l.Child(nameof(SS.Texts.ProgressValueText)).At(Right, 0, 0, 140, 60, Right).Text("(0/3)", 34, Ink, TextAnchor.MiddleRight, bold: true);
            });

            // Shared by the free, advert and gem holders below, which are also the same size. They
            // are alternatives for one spot, so moving this moves all three together.
            Vector2 btnAt = new(-30, 30);
            // The holder carries the rectangle and the button fills it, so switching off the one
            // holder removes button, icon and count together. The advert and gem holders work the
            // same way.
            s.Child(nameof(SS.GameObjects.FreeBtnObj), f =>
            {
                f.At(BottomRight, btnAt.X, btnAt.Y, 420, 130, BottomRight);
                var b = Btn(f, nameof(SS.Buttons.FreePurchaseBtn), "UI_Button_Green", Hex("6CC46A"));
                b.Inset(0, 0, 0, 0);
                b.Child("GiftIcon").At(Left, 30, 4, 80, 80, Left).Image("UI_Icon_Gift", Color.White, raycast: false, preserveAspect: true);
                Outlined(b.Child(nameof(SS.Texts.FreeCountText)).At(Left, 120, 4, 280, 90, Left), "", 50, Color.White);
            });
            // This holder has a second child besides the button. The countdown cover is a sibling
            // added after the button, so it lies on top of it, and hiding the holder hides both.
            s.Child(nameof(SS.GameObjects.AdBtnObj), a =>
            {
                a.At(BottomRight, btnAt.X, btnAt.Y, 420, 130, BottomRight);
                var b = Btn(a, nameof(SS.Buttons.AdPurchaseBtn), "UI_Button_Yellow", Hex("FFC83D"));
                b.Inset(0, 0, 0, 0);
                b.Child("AdIcon").At(Left, 30, 4, 80, 80, Left).Image("UI_Icon_Ad", Color.White, raycast: false, preserveAspect: true);
                Outlined(b.Child(nameof(SS.Texts.AdCountText)).At(Left, 120, 4, 280, 90, Left), "3/3", 50, Color.White);
                // Over the advert button while the cool-down runs; it takes the taps the button must not.
                a.Child(nameof(SS.GameObjects.TimeCountDownObj), c =>
                {
                    // Opaque: the advert count beneath it must not show through.
                    c.Inset(0, 0, 0, 0).Image("UI_Button_Grey", new Color(0.35f, 0.35f, 0.38f, 1f), ImageType.Sliced);
                    c.Child("Clock").At(Left, 30, 4, 76, 76, Left).Image("UI_Icon_Clock", Color.White, raycast: false, preserveAspect: true);
                    Outlined(c.Child(nameof(SS.Texts.CountDownText)).At(Left, 120, 4, 280, 90, Left), "00:00", 50, Color.White);
                });
            });
            s.Child(nameof(SS.GameObjects.PurchaseBtnObj), p =>
            {
                p.At(BottomRight, btnAt.X, btnAt.Y, 420, 130, BottomRight);
                var b = Btn(p, nameof(SS.Buttons.GemPurchaseBtn), "UI_Button_Blue", Hex("6AA7E0"));
                b.Inset(0, 0, 0, 0);
                b.Child("GemIcon").At(Left, 40, 4, 80, 80, Left).Image("UI_Icon_Gem", Hex("7FD3FF"), raycast: false, preserveAspect: true);
                Outlined(b.Child(nameof(SS.Texts.GemPriceText)).At(Left, 130, 4, 260, 90, Left), "0", 54, Color.White);
            });
            s.With<UI_StoreCostumeMenuSlot>();
        });
    }

    #endregion

    #region Box opening and odds

    /// <summary>
    /// Holds the closed box, the open box and the result in one tree, so the view can move from one
    /// stage to the next without building nodes. Glow, box, burst point and result are found by
    /// constants on the view instead of enum names. The order of creation is also the drawing
    /// order, from back to front.
    /// </summary>
    public static SceneObject GachaPopup()
    {
        var root = Root(nameof(UI_GachaPopup));
        root.Child("Dim").Fill(new Color(0.06f, 0.04f, 0.12f, 0.86f));
        Outlined(root.Child(nameof(GP.Texts.TitleText)).At(Top, 0, -150, 960, 130, Top), "", 76, Hex("FFE9A8"));
        // Centred behind the result cell: the result group is at 330 and its cell sits 10 higher,
        // which gives the same 340. Move them together. Being added first, the glow stays behind
        // both the box and the result.
        root.Child(GP.GlowObjName).Centre(0, 340, 1000, 1000).Tinted("UI_Glow", new Color(1f, 0.85f, 0.45f, 0.55f), raycast: false);

        root.Child(GP.BoxObjName, box =>
        {
            box.Centre(0, -300, 700, 520);
            // These five pictures get no sprite here, so the template does not fix which box is
            // shown. The closed lids meet in the middle, from -298 to 2 and from -2 to 298, while
            // the open ones sit higher and leave a gap of 200 between them.
            box.Child(nameof(GP.Images.BodyImage)).Centre(0, -50, 480, 360).Image(null, Hex("F2C892"), raycast: false);
            box.Child(nameof(GP.Images.LeftCloseImage)).Centre(-148, 110, 300, 225).Image(null, Hex("F2C892"), raycast: false);
            box.Child(nameof(GP.Images.RightCloseImage)).Centre(148, 110, 300, 225).Image(null, Hex("F2C892"), raycast: false);
            box.Child(nameof(GP.Images.LeftOpenImage)).Centre(-250, 200, 300, 225).Image(null, Hex("F2C892"), raycast: false);
            box.Child(nameof(GP.Images.RightOpenImage)).Centre(250, 200, 300, 225).Image(null, Hex("F2C892"), raycast: false);
        });
        // Has no picture of its own and only marks a position near the box. Coming after the box
        // and before the result, its contents draw over the first and under the second.
        root.Child(GP.BurstObjName).Centre(0, -270, 10, 10);

        root.Child(GP.ResultObjName, r =>
        {
            r.Centre(0, 330, 900, 660);
            r.Child(nameof(GP.Images.RareTypeBgImage), rb =>
            {
                rb.At(Top, 0, 0, 560, 120, Top).Tinted("UI_Ribbon", Hex("B5B5B5"), ImageType.Sliced, raycast: false);
                Outlined(rb.Child(nameof(GP.Texts.RareTypeTitleText)).Inset(70, 70, 14, 26), "", 50, Color.White);
            });
            var cell = r.Child("GachaResultItem");
            cell.Centre(0, 10, 380, 380);
            // Display only: the popup is left through the confirm button, so the won item takes no
            // taps.
            Cell(cell, tappable: false);
            Outlined(r.Child(nameof(GP.Texts.ItemNameText)).At(Bottom, 0, 40, 880, 110, Bottom), "", 64, Color.White);
        });

        var confirm = Btn(root, nameof(GP.Buttons.ConfirmBtn), "UI_Button_Green", Hex("6CC46A"));
        confirm.At(Bottom, 0, 130, 520, 150, Bottom);
        Outlined(confirm.Child(nameof(GP.Texts.ConfirmBtnText)).Inset(20, 20, 12, 20), "", 56, Color.White);
        root.With<UI_GachaPopup>();
        return root.Object;
    }

    /// <summary>
    /// Builds the odds panels for all three boxes in one popup, each around the centre of the
    /// screen, so they cover one another and are meant to be shown one at a time.
    /// </summary>
    public static SceneObject GachaPercentPopup()
    {
        var root = Root(nameof(UI_GachaPercentPopup));
        root.Child("Dim").Tinted("UI_Dim", new Color(0, 0, 0, 0.55f));

        root.Child(nameof(UI_GachaNormalPanel), p =>
        {
            p.Centre(0, 40, 1000, 1500).Image("UI_Panel", Cream, ImageType.Sliced);
            Ribbon(p, nameof(UI_GachaNormalPanel.Texts.NormalPanelTitleText), -20);
            p.Child(nameof(UI_GachaNormalPanel.Texts.NormalPanelFirstDescriptionText)).At(Top, 0, -150, 900, 60, Top).Text("", 36, Ink);
            p.Child(nameof(UI_GachaNormalPanel.Texts.NormalPanelSecondDescriptionText)).At(Top, 0, -210, 900, 60, Top).Text("", 32, Hex("8A6A52"));
            // One panel per normal level of the shipped table; extra panels hide themselves.
            p.Child("Levels", l =>
            {
                l.At(Top, 0, -290, 920, 1060, Top);
                // The group positions the level panels, which overrides the rectangle each one is
                // given, and takes their size from the LayoutElement. Six panels of 160 with five
                // gaps of 12 need 1020 of the 1060 available; a seventh would need 1192.
                l.With<VerticalLayoutGroup>(v => { v.Spacing = 12; v.ChildAlignment = TextAnchor.UpperCenter; });
                for (int i = 0; i < 6; i++)
                {
                    l.Child("LevelPanel" + i, lp =>
                    {
                        lp.At(Top, 0, 0, 920, 160, Top).Image("UI_PanelInner", Inner, ImageType.Sliced, raycast: false);
                        lp.With<LayoutElement>(e => { e.PreferredWidthOverride = 920; e.PreferredHeightOverride = 160; });
                        Outlined(lp.Child(nameof(UI_GachaPercentPanel.Texts.LevelText)).At(Left, 16, 0, 130, 70, Left), "Lv.1", 40, Hex("FFC83D"));
                        // The rows start at 150, just past the level text that ends at 146, and
                        // the last one ends at 908 inside the 920 panel.
                        OddsRows(lp, 150, 128);
                        lp.With<UI_GachaPercentPanel>();
                    });
                }
            });
            CloseBtn(p, () => p.Object.GetComponent<UI_GachaNormalPanel>());
            // The close button is built on the line before, because Wire looks it up as soon as
            // the view is attached. The search starts at this panel, so the buttons of the same
            // name in the other two panels are not picked up by mistake.
            p.With<UI_GachaNormalPanel>(v => Wire(v, nameof(UI_GachaNormalPanel.Buttons.CloseBtn), v.OnClickCloseBtn));
        });

        GemOddsPanel(root, nameof(UI_GachaRarePanel), nameof(UI_GachaRarePanel.Texts.RarePanelTitleText), "Gacha_Box02");
        GemOddsPanel(root, nameof(UI_GachaLegendPanel), nameof(UI_GachaLegendPanel.Texts.LegendPanelTitleText), "Gacha_Box03");
        root.With<UI_GachaPercentPopup>();
        return root.Object;
    }

    /// <summary>
    /// Builds the button but attaches no handler. The caller wires it when it adds the panel's
    /// view, which has to come afterwards. The literal name must stay equal to the CloseBtn member
    /// that each panel's Buttons enum passes to Wire.
    /// </summary>
    private static void CloseBtn(UiNode panel, Func<Component?>? _)
    {
        panel.Child("CloseBtn").At(TopRight, 10, 10, 110, 110, TopRight).Image("UI_CloseButton", Hex("FF6B5B"), preserveAspect: true).Button();
    }

    // Six odds rows side by side: a grade chip with its percentage.
    private static void OddsRows(UiNode parent, float x, float width)
    {
        for (int k = 0; k < 6; k++)
        {
            parent.Child("OddsRow" + k, row =>
            {
                // Rows step by the full width but are drawn 10 narrower, and that makes the gap.
                // With x 80 and width 128 they start at 80, 208 and so on up to 720, and the last
                // ends at 838, which leaves about the same margin on both sides of a 920 panel.
                row.At(Left, x + k * (width + 0), 0, width - 10, 110, Left);
                row.Child(nameof(UI_GachaPercentPanelItem.Images.BgImage)).Tinted("UI_ItemFrameBg", Hex("E6E6E6"), ImageType.Sliced, raycast: false);
                row.Child("Frame").Tinted("UI_ItemFrameLine", Hex("C9A27E"), ImageType.Sliced, raycast: false);
                // The grade's name above its percentage.
                row.Child(nameof(UI_GachaPercentPanelItem.Texts.GradeText)).Inset(6, 6, 8, 58).Text("", 24, Ink, bold: true);
                row.Child(nameof(UI_GachaPercentPanelItem.Texts.PercentText)).Inset(6, 6, 48, 8).Text("0%", 32, Ink, bold: true);
                row.With<UI_GachaPercentPanelItem>();
            });
        }
    }

    /// <summary>
    /// One layout for the two panels that have a single set of odds. The name does double duty: it
    /// names the node and decides which view class is attached at the end, while box selects the
    /// art, of which only the body picture is shown.
    /// </summary>
    private static void GemOddsPanel(UiNode root, string name, string titleText, string box)
    {
        root.Child(name, p =>
        {
            p.Centre(0, 60, 1000, 760).Image("UI_Panel", Cream, ImageType.Sliced);
            Ribbon(p, titleText, -20);
            p.Child("Box").At(Top, 0, -160, 300, 225, Top).Image(box + "_01", Hex("F2C892"), raycast: false, preserveAspect: true);
            p.Child(nameof(UI_RareGachePercentPanel), o =>
            {
                o.At(Top, 0, -420, 920, 180, Top).Image("UI_PanelInner", Inner, ImageType.Sliced, raycast: false);
                OddsRows(o, 80, 128);
                o.With<UI_RareGachePercentPanel>();
            });
            CloseBtn(p, null);
            // With needs its type at compile time, so the view is chosen by comparing the name.
            // Any name other than the rare panel's gets the legend view, so a further panel kind
            // needs its own branch here.
            if (name == nameof(UI_GachaRarePanel))
                p.With<UI_GachaRarePanel>(v => Wire(v, nameof(UI_GachaRarePanel.Buttons.CloseBtn), v.OnClickCloseBtn));
            else
                p.With<UI_GachaLegendPanel>(v => Wire(v, nameof(UI_GachaLegendPanel.Buttons.CloseBtn), v.OnClickCloseBtn));
        });
    }

    #endregion

    #region Costume menu

    /// <summary>
    /// Combines a top area, which is either the equip page or the combine page, with one inventory
    /// list that both pages share. The button that switches pages sits in the corner above them.
    /// </summary>
    public static SceneObject CostumeMenuPopup()
    {
        var root = Root(nameof(UI_CostumeMenuPopup));
        var panel = Panel(root);
        // Narrower than the default to clear the button at the top right. In the 1048 panel a 520
        // ribbon ends at 784 and the button starts at 796; at 640 the ribbon would end at 844 and
        // run under it.
        Ribbon(panel, nameof(CM.Texts.CostumeTopBarTitleText), -18, 520);

        var toCombine = Btn(panel, nameof(CM.Buttons.MoveCombineBtn), "UI_Button_Blue", Hex("6AA7E0"));
        toCombine.At(TopRight, -22, -26, 230, 100, TopRight);
        Outlined(toCombine.Child(nameof(CM.Texts.MoveCombineBtnText)).Inset(12, 12, 8, 14), "", 40, Color.White);
        // Takes the same rectangle as the combine button, since each one is only useful on the
        // other's page. If both were active, this one would cover the first.
        var toEquip = Btn(panel, nameof(CM.Buttons.MoveEquipBtn), "UI_Button_Yellow", Hex("FFC83D"));
        toEquip.At(TopRight, -22, -26, 230, 100, TopRight);
        Outlined(toEquip.Child(nameof(CM.Texts.MoveEquipBtnText)).Inset(12, 12, 8, 14), "", 40, Color.White);

        panel.Child(nameof(CM.GameObjects.UI_CostumeApplySub), a =>
        {
            a.At(Top, 0, -150, 1000, 600, Top);
            ApplySub(a);
        });
        // Same rectangle as the apply page. Both end 750 below the panel's top, and the list
        // starts at 768, so a taller page would run into the list.
        panel.Child(nameof(CM.GameObjects.UI_CostumeCombineSub), c =>
        {
            c.At(Top, 0, -150, 1000, 600, Top);
            CombineSub(c);
        });

        panel.Child(nameof(CM.GameObjects.ScrollViewObj), s =>
        {
            s.At(Bottom, 0, 22, 1000, 540, Bottom).Image("UI_PanelInner", Inner, ImageType.Sliced);
            s.With<RectMask>();
            var content = s.Child(nameof(CM.GameObjects.InventoryContentObj));
            // Anchored and pivoted at the top centre, so the content grows downwards and the first
            // row stays at the top. Because both anchors are one point, SizeDelta is the actual
            // size: 1000 wide, with a height of 0 that the size fitter below replaces.
            content.Rect.AnchorMin = content.Rect.AnchorMax = new Vector2(0.5f, 1);
            content.Rect.Pivot = new Vector2(0.5f, 1);
            content.Rect.SizeDelta = new Vector2(1000, 0);
            content.Rect.AnchoredPosition = Vector2.Zero;
            // The columns fill the width exactly: 22 + 5 * 180 + 4 * 14 + 22 = 1000. Changing the
            // cell size, spacing, padding or column count means working out the others again.
            content.With<GridLayoutGroup>(g =>
            {
                g.CellSize = new Vector2(180, 180);
                g.GridSpacing = new Vector2(14, 14);
                g.Constraint = GridConstraint.FixedColumnCount;
                g.ConstraintCount = 5;
                g.Padding = new Padding(22, 22, 18, 18);
                g.ChildAlignment = TextAnchor.UpperLeft;
            });
            // Sets the height from the number of rows. Eleven items make three rows and need 18 +
            // 3 * 180 + 2 * 14 + 18 = 604, more than the 540 window, so the list scrolls; two rows
            // need 410 and fit.
            content.With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
            s.With<ScrollRect>(r => { r.Content = content.Rect; r.Horizontal = false; r.Vertical = true; });
        });
        root.With<UI_CostumeMenuPopup>();
        return root.Object;
    }

    /// <summary>
    /// Left column: character, total and effect lines, 470 wide. Right column: one card for each
    /// part, 510 wide, which leaves 20 between them in the 1000 page. The page's own view is
    /// attached last, after the views nested inside it.
    /// </summary>
    private static void ApplySub(UiNode a)
    {
        a.Child(nameof(UI_CostumeApplyDetailInfo), d =>
        {
            d.At(Left, 0, 0, 470, 600, Left).Image("UI_PanelInner", Inner, ImageType.Sliced, raycast: false);
            // The left column is stacked by distance from the bottom: effects from 10 to 246, the
            // total from 252 to 352, then this shadow up to 402. The character's origin at 375
            // lies within the shadow, and the shadow is added first so that it stays behind the
            // figure.
            d.Child("Floor").At(Bottom, 0, 352, 260, 50, Bottom).Tinted("UI_Particle_Circle", new Color(0.35f, 0.25f, 0.15f, 0.3f), raycast: false);
            d.Child(nameof(UI_CostumeApplyDetailInfo.GameObjects.CharacterModelObj)).At(Bottom, 0, 375, 10, 10, Bottom)
                .With<SkeletonGraphic>(g => g.UnitsPerSkeletonUnit = 190f);
            d.Child("TotalBox", t =>
            {
                t.At(Bottom, 0, 252, 440, 100, Bottom);
                t.Child(nameof(UI_CostumeApplyDetailInfo.Texts.TotalIncomeEffectTitleText)).At(Top, 0, 0, 440, 40, Top).Text("", 30, Ink, bold: true);
                Outlined(t.Child(nameof(UI_CostumeApplyDetailInfo.Texts.TotalIncomeEffectValueText)).At(Bottom, 0, 0, 440, 60, Bottom), "+0%", 52, Hex("FFC83D"));
            });
            d.Child("Effects", e =>
            {
                e.At(Bottom, 0, 10, 440, 236, Bottom).Image("UI_Card", Hex("FFFBF3"), ImageType.Sliced, raycast: false);
                e.With<VerticalLayoutGroup>(v => { v.Spacing = 0; v.Padding = new Padding(14, 8, 6, 6); v.ChildAlignment = TextAnchor.UpperLeft; });
                // Eight lines of 28 plus 6 of padding above and below come to 236, exactly the
                // height of the box. More lines would need a taller box or smaller rows.
                for (int i = 0; i < 8; i++)
                {
                    e.Child("AdditionalEffectSlot" + i, line =>
                    {
                        line.At(TopLeft, 0, 0, 420, 28, TopLeft);
                        line.With<LayoutElement>(le => { le.PreferredWidthOverride = 420; le.PreferredHeightOverride = 28; });
                        line.Child(nameof(UI_CostumeAdditionalEffectSlot.Texts.AdditionalEffectText)).Text("", 25, Hex("3F7F3A"), TextAnchor.MiddleLeft, bold: true);
                        line.With<UI_CostumeAdditionalEffectSlot>();
                    });
                }
            });
            // Over the effects box while no costume adds an effect.
            d.Child(nameof(UI_CostumeApplyDetailInfo.Texts.EffectsEmptyText)).At(Bottom, 0, 24, 400, 208, Bottom)
                .Text("", 28, Hex("8A6A52"), bold: true);
            d.With<UI_CostumeApplyDetailInfo>();
        });

        // Each word is joined into the names of the card, its cell and its upgrade holder, and
        // into the icon sprite, so changing one changes all four. The order here is the order of
        // the cards from top to bottom.
        string[] parts = { "Head", "Body", "Hand" };
        for (int i = 0; i < 3; i++)
        {
            // Cards are 190 high with a step of 205, so the gaps are 15 and the third card ends at
            // 600, exactly the height of the page.
            float y = -i * 205;
            a.Child("EquipSlot" + parts[i], slot =>
            {
                slot.At(TopRight, 0, y, 510, 190, TopRight).Image("UI_Card", Hex("FFFBF3"), ImageType.Sliced, raycast: false);
                var cell = slot.Child("EquipSlotItem" + parts[i]);
                cell.At(Left, 10, 0, 170, 170, Left);
                // Tappable, unlike the cells on the combine page and in the popups, so an equipped
                // part can be pressed directly.
                Cell(cell, tappable: true);
                slot.Child("PartIcon").At(Left, 206, 40, 60, 60, Left).Image("UI_Icon_" + parts[i], Hex("C9A27E"), raycast: false, preserveAspect: true);
                slot.Child("UpgradeSlot" + parts[i], u =>
                {
                    u.At(BottomRight, -14, 16, 290, 100, BottomRight);
                    var b = Btn(u, nameof(UI_CostumeSlotUpgradeBtn.Buttons.UpgradeBtn), "UI_Button_Blue", Hex("6AA7E0"));
                    b.Inset(0, 0, 0, 0);
                    b.Child("Up").At(Left, 14, 4, 56, 56, Left).Image("UI_Icon_Upgrade", Color.White, raycast: false, preserveAspect: true);
                    b.Child("Gem").At(Left, 78, 4, 56, 56, Left).Image("UI_Icon_Gem", Hex("7FD3FF"), raycast: false, preserveAspect: true);
                    Outlined(b.Child(nameof(UI_CostumeSlotUpgradeBtn.Texts.UpgradePriceText)).At(Left, 140, 4, 140, 70, Left), "0", 42, Color.White, TextAnchor.MiddleLeft);
                    u.With<UI_CostumeSlotUpgradeBtn>();
                });
            });
        }
        a.With<UI_CostumeApplySub>();
    }

    /// <summary>
    /// From top to bottom: the three input cells with an arrow to the result, the preview of its
    /// grade, name and new effect, and the combine button.
    /// </summary>
    private static void CombineSub(UiNode c)
    {
        c.Child("Slots", s =>
        {
            s.At(Top, 0, -10, 1000, 250, Top).Image("UI_PanelInner", Inner, ImageType.Sliced, raycast: false);
            for (int i = 0; i < 3; i++)
            {
                var cell = s.Child(CS.SlotItemPrefix + i);
                // Cells are 190 wide with a step of 220. The plus sign, 26 wide, starts 3 after a
                // cell and so fits in the gap of 30. The third cell ends at 660, the arrow takes
                // 688 to 752, and the result cell starts at 770.
                cell.At(Left, 30 + i * 220, 0, 190, 190, Left);
                Cell(cell, tappable: false);
                // Three cells have only two gaps between them, so the last one gets no plus sign.
                if (i < 2) s.Child("Plus" + i).At(Left, 30 + i * 220 + 193, 0, 26, 26, Left).Image("UI_PlusFlat", Hex("C9A27E"), raycast: false, preserveAspect: true);
            }
            s.Child("Arrow").At(Left, 688, 0, 64, 64, Left).Image("UI_Arrow_Right", Hex("F2A65A"), raycast: false, preserveAspect: true);
            var preview = s.Child(CS.ResultItemName);
            preview.At(Right, -40, 0, 190, 190, Right);
            Cell(preview, tappable: false);
        });
        c.Child("Preview", p =>
        {
            p.At(Top, 0, -272, 1000, 220, Top);
            p.Child(nameof(CS.Images.RareImage), r =>
            {
                r.At(Top, -230, 0, 360, 90, Top).Tinted("UI_Ribbon", Hex("8BCB72"), ImageType.Sliced, raycast: false);
                r.Child(nameof(CS.Images.RareLineImage)).At(Bottom, 0, 14, 240, 4, Bottom).Image(null, Hex("3B7A2B"), raycast: false);
                Outlined(r.Child(nameof(CS.Texts.RareText)).Inset(50, 50, 10, 22), "", 40, Color.White);
            });
            // Starts clear of the grade ribbon on its left.
            p.Child(nameof(CS.Texts.CombineResultItemNameText)).At(Top, 250, 0, 520, 90, Top).Text("?", 46, Ink, TextAnchor.MiddleLeft, bold: true);
            // Ends 468 below the top of the page, 6 above the combine button, so there is no room
            // to move it down or make it taller.
            p.Child(nameof(CS.GameObjects.CombineNewEffectObj), e =>
            {
                e.At(Top, 0, -100, 940, 96, Top);
                e.Child(nameof(CS.Images.NewEffectBgImage)).Tinted("UI_PanelInner", Hex("DDF3D2"), ImageType.Sliced, raycast: false);
                e.Child(nameof(CS.Images.NewEffectLineImage)).At(Left, 0, 0, 12, 100, Left).Image(null, Hex("3B7A2B"), raycast: false);
                e.Child("Sparkle").At(Left, 26, 0, 64, 64, Left).Image("UI_Icon_Sparkles", Color.White, raycast: false, preserveAspect: true);
                Outlined(e.Child(nameof(CS.Texts.CombineResultNewEffectText)).At(Left, 100, 0, 820, 80, Left), "", 40, Color.White, TextAnchor.MiddleLeft);
            });
        });
        var combine = Btn(c, nameof(CS.Buttons.CombineBtn), "UI_Button_Green", Hex("6CC46A"));
        combine.At(Bottom, 0, 6, 480, 120, Bottom);
        Outlined(combine.Child(nameof(CS.Texts.CombineText)).Inset(16, 16, 10, 18), "", 50, Color.White);
        // Covers the combine button completely and is added after it. While it is active the grey
        // picture takes the taps, so the button beneath cannot be pressed.
        c.Child(nameof(CS.GameObjects.DeactiveCombineObj), d =>
        {
            d.At(Bottom, 0, 6, 480, 120, Bottom).Image("UI_Button_Grey", Hex("A8A8A8"), ImageType.Sliced);
            Outlined(d.Child(nameof(CS.Texts.DeactiveCombineText)).Inset(16, 16, 10, 18), "", 50, Hex("EEEEEE"));
        });
        c.With<UI_CostumeCombineSub>();
    }

    #endregion

    #region Detail and combine result

    /// <summary>
    /// Stacks count rows downwards from top, which is negative because it is measured from the
    /// parent's upper edge. The step of 92 leaves 8 between rows of 84. Both the detail popup and
    /// the combine result use it.
    /// </summary>
    private static void EffectPanels(UiNode parent, int count, float top)
    {
        for (int k = 0; k < count; k++)
        {
            parent.Child("EffectPanel" + k, p =>
            {
                p.At(Top, 0, top - k * 92, 900, 84, Top);
                p.Child(nameof(UI_CostumeEffectPanel.Images.BgColorImage)).Tinted("UI_PanelInner", Hex("E6E6E6"), ImageType.Sliced, raycast: false);
                p.Child(nameof(UI_CostumeEffectPanel.Images.LineImage)).At(Left, 0, 0, 12, 84, Left).Image(null, Hex("8A8A8A"), raycast: false);
                p.Child(nameof(UI_CostumeEffectPanel.Texts.ItemEffectText)).At(Left, 100, 0, 760, 70, Left).Text("", 34, Ink, TextAnchor.MiddleLeft, bold: true);
                // The overlay comes after the text, so a locked row is dimmed as a whole. Its lock
                // sits in the same spot as the active icon below, so a row is meant to show one or
                // the other.
                p.Child(nameof(UI_CostumeEffectPanel.GameObjects.LockObj), l =>
                {
                    l.Tinted("UI_LockOverlay", new Color(0.3f, 0.3f, 0.3f, 0.45f), ImageType.Sliced, raycast: false);
                    l.Child("Lock").At(Left, 26, 0, 56, 56, Left).Image("UI_Icon_Lock", Color.White, raycast: false, preserveAspect: true);
                });
                p.Child(nameof(UI_CostumeEffectPanel.GameObjects.ActiveIconObj)).At(Left, 26, 0, 56, 56, Left)
                    .Image("UI_Icon_Check", Hex("6CC46A"), raycast: false, preserveAspect: true);
                p.With<UI_CostumeEffectPanel>();
            });
        }
    }

    /// <summary>
    /// Stands at the same height above the bottom as the menu panels, but its dim layer has no
    /// bottom inset of its own. Item, name, level and main effect are at the top, the extra effects
    /// in the middle and the actions at the bottom.
    /// </summary>
    public static SceneObject CostumeItemDetailPopup()
    {
        var root = Root(nameof(UI_CostumeItemDetailPopup));
        root.Child("Dim").Tinted("UI_Dim", new Color(0, 0, 0, 0.55f));
        root.Child(nameof(DP.GameObjects.CostumeItemArea), p =>
        {
            p.At(Bottom, 0, 236, 1000, 1330, Bottom).Image("UI_Panel", Cream, ImageType.Sliced);
            p.Child(nameof(DP.Images.RibonBgImage), r =>
            {
                r.At(Top, 0, -20, 560, 110, Top).Tinted("UI_Ribbon", Hex("B5B5B5"), ImageType.Sliced, raycast: false);
                r.Child(nameof(DP.Images.RibonLineImage)).At(Bottom, 0, 18, 380, 5, Bottom).Image(null, Hex("6E6E6E"), raycast: false);
                Outlined(r.Child(nameof(DP.Texts.RibonRareText)).Inset(60, 60, 12, 26), "", 44, Color.White);
            });
            var close = Btn(p, nameof(DP.Buttons.CloseBtn), "UI_CloseButton", Hex("FF6B5B"));
            close.At(TopRight, 10, 10, 110, 110, TopRight);
            var cell = p.Child("DetailItem");
            cell.At(Top, -250, -160, 300, 300, Top);
            Cell(cell, tappable: false);
            p.Child(nameof(DP.Texts.ItemNameText)).At(Top, 170, -170, 540, 90, Top).Text("", 52, Ink, TextAnchor.MiddleLeft, bold: true);
            Outlined(p.Child(nameof(DP.Texts.IncomeLevelText)).At(Top, 170, -260, 540, 70, Top), "Lv1/10", 44, Hex("FFC83D"), TextAnchor.MiddleLeft);
            // Compares the present value on the left with the next one on the right, with the
            // arrow between them. The next value is in green to set it apart.
            p.Child("FirstEffect", e =>
            {
                e.At(Top, 190, -350, 560, 120, Top).Image("UI_PanelInner", Inner, ImageType.Sliced, raycast: false);
                e.Child(nameof(DP.Texts.FirstEffectTitleText)).At(Top, 0, -6, 620, 50, Top).Text("", 32, Ink, bold: true);
                Outlined(e.Child(nameof(DP.Texts.FirstEffectCurrentValueText)).At(Bottom, -170, 6, 240, 64, Bottom), "+0%", 46, Color.White);
                e.Child(nameof(DP.Images.ArrowImgae)).At(Bottom, 0, 12, 60, 50, Bottom).Image("UI_Arrow_Right", Hex("F2A65A"), raycast: false, preserveAspect: true);
                Outlined(e.Child(nameof(DP.Texts.FirstEffectNextValueText)).At(Bottom, 170, 6, 240, 64, Bottom), "+0%", 46, Hex("8BE07A"));
            });
            // The five rows run from 490 to 942 below the top. The equip and upgrade buttons start
            // at 1040, so one more row would still clear them, but two more would not.
            EffectPanels(p, 5, -490);
            var equip = Btn(p, nameof(DP.Buttons.EquipBtn), "UI_Button_Green", Hex("6CC46A"));
            equip.At(Bottom, -230, 160, 420, 130, Bottom);
            Outlined(equip.Child(nameof(DP.Texts.EquipBtnText)).Inset(12, 12, 10, 18), "", 48, Color.White);
            // Shares the equip button's rectangle, as the two are opposite actions on one item. It
            // is added second and would hide the equip button if both were active.
            var unequip = Btn(p, nameof(DP.Buttons.UnEquipBtn), "UI_Button_Red", Hex("E86A5A"));
            unequip.At(Bottom, -230, 160, 420, 130, Bottom);
            Outlined(unequip.Child(nameof(DP.Texts.UnEquipBtnText)).Inset(12, 12, 10, 18), "", 48, Color.White);
            // The holder wraps the button so that label, gem and price can be hidden in one step,
            // leaving the equip button beside it in place.
            p.Child(nameof(DP.GameObjects.UpgradeBtnObj), u =>
            {
                u.At(Bottom, 230, 160, 420, 130, Bottom);
                var b = Btn(u, nameof(DP.Buttons.UpgradeBtn), "UI_Button_Blue", Hex("6AA7E0"));
                b.Inset(0, 0, 0, 0);
                Outlined(b.Child(nameof(DP.Texts.UpgradeBtnText)).At(Top, 0, -8, 400, 60, Top), "", 38, Color.White);
                b.Child("Gem").At(Bottom, -50, 14, 50, 50, Bottom).Image("UI_Icon_Gem", Hex("7FD3FF"), raycast: false, preserveAspect: true);
                Outlined(b.Child(nameof(DP.Texts.UpgradePriceText)).At(Bottom, 40, 10, 140, 56, Bottom), "0", 40, Color.White, TextAnchor.MiddleLeft);
            });
            var refund = Btn(p, nameof(DP.Buttons.RefundBtn), "UI_Button_Yellow", Hex("FFC83D"));
            refund.At(Bottom, 0, 30, 520, 110, Bottom);
            Outlined(refund.Child(nameof(DP.Texts.RefundText)).Inset(12, 12, 8, 16), "", 40, Color.White);
        });
        root.With<UI_CostumeItemDetailPopup>();
        return root.Object;
    }

    /// <summary>
    /// A simpler relative of Cell for display only: frame, part picture and part icon, with no
    /// button, level or badges. The children sit directly under the node, and it gets
    /// UI_CostumeCombineItem as its view. As in Cell, the three parts overlap and one is meant to
    /// show.
    /// </summary>
    private static void Picture(UiNode node)
    {
        node.Child(nameof(UI_CostumeCombineItem.Images.BgImage)).Inset(4, 4, 4, 4).Tinted("UI_ItemFrameBg", Hex("E6E6E6"), ImageType.Sliced, raycast: false);
        node.Child(nameof(UI_CostumeCombineItem.Images.LineImage)).Tinted("UI_ItemFrameLine", Hex("8A8A8A"), ImageType.Sliced, raycast: false);
        foreach (var (image, icon, sprite) in new[]
        {
            (nameof(UI_CostumeCombineItem.Images.SlotHeadEquipImage), nameof(UI_CostumeCombineItem.GameObjects.SlotHeadIconObj), "UI_Icon_Head"),
            (nameof(UI_CostumeCombineItem.Images.SlotBodyEquipImage), nameof(UI_CostumeCombineItem.GameObjects.SlotBodyIconObj), "UI_Icon_Body"),
            (nameof(UI_CostumeCombineItem.Images.SlotHandEquipImage), nameof(UI_CostumeCombineItem.GameObjects.SlotHandIconObj), "UI_Icon_Hand"),
        })
        {
            node.Child(image).Inset(18, 18, 18, 18).Image(null, Color.White, raycast: false, preserveAspect: true);
            node.Child(icon).At(TopLeft, 8, -8, 40, 40, TopLeft).Image(sprite, Hex("C9A27E"), raycast: false, preserveAspect: true);
        }
        node.With<UI_CostumeCombineItem>();
    }

    /// <summary>
    /// Reads from top to bottom as the three consumed items, an arrow, the new item on a glow, then
    /// its grade, name and added effect. Pictures are used instead of cells because nothing but the
    /// confirm button is meant to be pressed.
    /// </summary>
    public static SceneObject CostumeCombineResultPopup()
    {
        var root = Root(nameof(UI_CostumeCombineResultPopup));
        root.Child("Dim").Tinted("UI_Dim", new Color(0, 0, 0, 0.7f));
        root.Child("Panel", p =>
        {
            p.Centre(0, 40, 1000, 1200).Image("UI_Panel", Cream, ImageType.Sliced);
            Ribbon(p, nameof(RP.Texts.CombineTitleText), -20, 720);
            for (int i = 0; i < 3; i++)
            {
                var pic = p.Child(RP.ConsumedItemPrefix + i);
                // Offsets of -300, 0 and 300 centre the row in the panel. The names are the view's
                // prefix plus 0 to 2, so the loop count has to match the number of items the view
                // looks up.
                pic.At(Top, -300 + i * 300, -170, 170, 170, Top);
                Picture(pic);
            }
            p.Child("Arrow").At(Top, 0, -370, 90, 90, Top).Image("UI_Arrow_Down", Hex("F2A65A"), raycast: false, preserveAspect: true);
            // Added before the result so that it shines from behind it. Its centre is 610 below
            // the top and the result's is 600, so the two need to be moved together.
            p.Child("Glow").At(Top, 0, -400, 420, 420, Top).Tinted("UI_Glow", new Color(1f, 0.85f, 0.45f, 0.6f), raycast: false);
            var result = p.Child(RP.ResultItemName);
            result.At(Top, 0, -470, 260, 260, Top);
            Picture(result);
            p.Child(nameof(RP.Images.RareImage), r =>
            {
                r.At(Top, 0, -740, 440, 90, Top).Tinted("UI_Ribbon", Hex("8BCB72"), ImageType.Sliced, raycast: false);
                r.Child(nameof(RP.Images.RareLine)).At(Bottom, 0, 14, 300, 4, Bottom).Image(null, Hex("3B7A2B"), raycast: false);
                Outlined(r.Child(nameof(RP.Texts.RareText)).Inset(50, 50, 10, 22), "", 40, Color.White);
            });
            p.Child(nameof(RP.Texts.NameText)).At(Top, 0, -840, 900, 80, Top).Text("", 52, Ink, bold: true);
            p.Child(nameof(RP.Texts.AdditionalEffectTitleText)).At(Top, 0, -920, 900, 50, Top).Text("", 34, Hex("8A6A52"), bold: true);
            // One row is enough here, as only the newly added effect is shown. It follows directly
            // below the effect title, which ends at 970.
            EffectPanels(p, 1, -976);
            var confirm = Btn(p, nameof(RP.Buttons.UI_ConfirmBtn), "UI_Button_Green", Hex("6CC46A"));
            confirm.At(Bottom, 0, 30, 480, 120, Bottom);
            Outlined(confirm.Child(nameof(RP.Texts.ConfirmText)).Inset(16, 16, 10, 18), "", 50, Color.White);
        });
        root.With<UI_CostumeCombineResultPopup>();
        return root.Object;
    }

    #endregion
}
