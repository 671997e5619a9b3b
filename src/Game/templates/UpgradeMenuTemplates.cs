/*
 * Builds three separate trees for the upgrade menu: the popup, one tab and one staff row.
 * UpgradeMenuPopup sets up the panel and calls Page for each shop, which adds a scrolling list
 * and, through OpenPanel, an opening panel where a shop name is given. The tab strip and the lists
 * are built empty, and the sizes of tabs and rows are chosen to fit them. UpgradeItemSlot gets its
 * priced buttons from CostButton and Promotion. Many children share a rectangle as alternative
 * states and all start active, so a view has to choose between them.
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
using G = Game.Ui.Popups.UI_UpgradeMenuPopup.GameObjects;
using MB = Game.Ui.Popups.UI_UpgradeMenuPopup.Buttons;
using SB = Game.Ui.Popups.UI_UpgradeItemSlot.Buttons;
using SG = Game.Ui.Popups.UI_UpgradeItemSlot.GameObjects;
using SI = Game.Ui.Popups.UI_UpgradeItemSlot.Images;
using ST = Game.Ui.Popups.UI_UpgradeItemSlot.Texts;

namespace Game.Templates;

// The upgrade menu: a panel above the bottom menu with four shop tabs, a scrolling list of staff
// rows per shop and, for the shops still for sale, the opening panel.
public static class UpgradeMenuTemplates
{

    /// <summary>
    /// Puts the text on the node and returns that same node, so calls can be chained.
    /// With&lt;Text&gt; must follow Text(), as it then changes the component just added.
    /// </summary>
    private static UiNode Outlined(UiNode node, string value, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        node.Text(value, size, color, align, bold: true).With<Text>(t => { t.OutlineColor = Ink; t.OutlineWidth = 2; });
        return node;
    }

    // An amount stays on one line: it shrinks to fit rather than wrap.
    private static UiNode Amount(UiNode node, string value, float size, Color color, TextAnchor align) =>
        Outlined(node, value, size, color, align).With<Text>(t => t.Wrapping = false);

    /// <summary>
    /// The dimmed background goes in first and the panel second, so taps on the panel do not reach
    /// the background button.
    /// </summary>
    public static SceneObject UpgradeMenuPopup()
    {
        var root = Root(nameof(UI_UpgradeMenuPopup));
        // The bottom inset of 230 leaves the strip of the bottom menu undimmed and open to taps.
        // The panel starts just above it, at 236.
        root.Child(nameof(MB.BackgroundImageBtn)).Inset(0, 0, 0, 230).Image("UI_Dim", new Color(0, 0, 0, 0.35f)).Button()
            .With<Button>(b => b.Transition = SelectionTransition.None);
        // Filled inside the panel's build action, which Child runs before it returns. It is
        // therefore set by the time the popup's setup below uses it, though the compiler can't see
        // that, hence the close! there.
        UiNode? close = null;
        root.Child("Panel", panel =>
        {
            panel.At(Bottom, 0, 236, 1048, 1330, Bottom).Image("UI_Panel", Cream, ImageType.Sliced);
            panel.Child(nameof(G.MenuContent), tabs =>
            {
                // Four tabs of 240 with three gaps of 8 take 984 of the 1000 units. The strip ends
                // 138 units below the panel's top, and the pages begin at 150.
                tabs.At(Top, 0, -22, 1000, 116, Top);
                tabs.With<HorizontalLayoutGroup>(h => { h.Spacing = 8; h.ChildAlignment = TextAnchor.MiddleCenter; });
            });
            // Without a viewport name the page itself is the scrolling list, and without a shop
            // name it gets no opening panel.
            Page(panel, nameof(G.ConvenienceContentScrollObj), nameof(G.ConvenienceItemContentObj), null, null);
            Page(panel, nameof(G.BakeryContentScrollObj), nameof(G.BakeryItemContentObj), nameof(G.BakeryViewportObj), "Bakery");
            Page(panel, nameof(G.WellbeingContentScrollObj), nameof(G.WellbeingItemContentObj), nameof(G.WellbeingViewportObj), "Wellbeing");
            Page(panel, nameof(G.CandyContentScrollObj), nameof(G.CandyItemContentObj), nameof(G.CandyViewportObj), "Candy");
            // A close button just above the panel's corner: the same way out as a tap on the dimmed background.
            close = panel.Child("CloseBtn").At(new Vector2(1, 1), -6, 4, 112, 112, new Vector2(1, 0))
                .Image("UI_CloseButton", Hex("E86A5C"), preserveAspect: true).Button();
        });
        // Binding waits until here because it needs both the close button's object and the popup
        // component that holds the handler.
        root.With<UI_UpgradeMenuPopup>(popup => UI_Base.BindEvent(close!.Object, popup.OnClickBackgroundImage));
        return root.Object;
    }

    /// <summary>
    /// The two nullable names are independent: viewport decides whether the list gets a node of its
    /// own inside the page, shop whether an opening panel is added. The names given must match the
    /// view's enumerations.
    /// </summary>
    private static void Page(UiNode panel, string page, string content, string? viewport, string? shop)
    {
        panel.Child(page, p =>
        {
            // Leaves 1000×1156 units of the 1048×1330 panel, and the rows below are made 1000 wide
            // to match.
            p.Inset(24, 24, 150, 24);
            var list = viewport == null ? p : p.Child(viewport);
            // Mask and ScrollRect sit on the same node, so rows scrolled out of the list are cut
            // off at its edge.
            list.With<RectMask>();
            var rows = list.Child(content);
            // Anchored at the list's right edge with its left pivot: the menu moves it by its own width.
            rows.Rect.AnchorMin = rows.Rect.AnchorMax = new Vector2(1, 1);
            rows.Rect.Pivot = new Vector2(0, 1);
            rows.Rect.SizeDelta = new Vector2(1000, 0);
            // At x = -1000 the rows' left edge meets the list's left edge and they are in view. At
            // x = 0 they would start at its right edge, wholly outside the mask.
            rows.Rect.AnchoredPosition = new Vector2(-1000, 0);
            rows.With<VerticalLayoutGroup>(v => { v.Spacing = 14; v.Padding = new Padding(0, 0, 6, 6); v.ChildAlignment = TextAnchor.UpperCenter; });
            // The height of 0 set above is replaced by what the rows need. Five rows of 250 with
            // four gaps of 14 come to 1306 before padding, more than the 1156 in view, so the list
            // scrolls.
            rows.With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
            list.With<ScrollRect>(s => { s.Content = rows.Rect; s.Horizontal = false; s.Vertical = true; });
            // Goes on the page and not on the list, so that it neither scrolls with the rows nor
            // is clipped with them. As the later child it lies over the list.
            if (shop != null) OpenPanel(p, shop);
        });
    }

    /// <summary>
    /// The shop name is used twice, as the prefix of the child names and as the end of the icon's
    /// sprite key, so one spelling has to suit both.
    /// </summary>
    private static void OpenPanel(UiNode page, string shop)
    {
        // "Bakery" and "OpenBtn" give "BakeryOpenBtn", which keeps names distinct between shops.
        // Unlike the nameof names elsewhere, these are not checked by the compiler if a binding is
        // renamed.
        string Name(string suffix) => shop + suffix;
        page.Child(Name("OpenPanelObj"), panel =>
        {
            panel.Inset(20, 20, 60, 60).Image("UI_PanelInner", Hex("F2E2C8"), ImageType.Sliced);
            panel.Child("ShopIcon").At(Top, 0, -60, 300, 300, Top).Image("UI_Shop_" + shop, Hex("FFD2A0"), raycast: false, preserveAspect: true);
            panel.Child(Name("OpenTitleText")).At(Top, 0, -380, 860, 90, Top).Text("", 56, Ink, bold: true);
            panel.Child(Name("OpenDescFirstText")).At(Top, 0, -490, 860, 70, Top).Text("", 38, Ink);
            panel.Child(Name("OpenDescSecondText")).At(Top, 0, -570, 860, 70, Top).Text("", 38, Ink);
            panel.Child("GemCost", cost =>
            {
                // The gem takes 40 to 120 of the 300 units and the count starts at 130.
                cost.At(Top, 0, -670, 300, 90, Top);
                cost.Child("Gem").At(Left, 40, 0, 80, 80, Left).Image("UI_Icon_Gem", Hex("7FD3FF"), raycast: false, preserveAspect: true);
                cost.Child(Name("OpenGemCountText")).At(Left, 130, 0, 160, 80, Left).Text("0", 48, Ink, TextAnchor.MiddleLeft, bold: true);
            });
            panel.Child(Name("OpenBtn"), b =>
            {
                b.At(Bottom, 0, 60, 560, 140, Bottom).Image("UI_Button_Green", Hex("6CC46A"), ImageType.Sliced).Button();
                Outlined(b.Child(Name("OpenBtnText")).Inset(16, 16, 10, 10), "", 46, Color.White);
            });
            // Lies exactly over the open button as its greyed alternative, so only one of the two
            // should be active.
            panel.Child(Name("NotOpenBtn"), b =>
            {
                b.At(Bottom, 0, 60, 560, 140, Bottom).Image("UI_Button_Grey", Hex("A8A8A8"), ImageType.Sliced).Button();
                Outlined(b.Child(Name("NotOpenBtnText")).Inset(16, 16, 10, 10), "", 46, Hex("EEEEEE"));
            });
        });
    }

    /// <summary>
    /// One tab for the strip at the top of the popup, built as a root of its own so that it can be
    /// made once per shop.
    /// </summary>
    public static SceneObject UpgradeSlotMenu()
    {
        var root = Root(nameof(UI_UpgradeSlotMenu));
        root.At(new Vector2(0.5f, 0.5f), 0, 0, 240, 110);
        // Repeats the size for a layout group to read. Change it together with the line above, and
        // check that the tabs still fit the strip.
        root.With<LayoutElement>(e => { e.PreferredWidthOverride = 240; e.PreferredHeightOverride = 110; });
        // The chosen and unchosen looks are two buttons that both fill the tab. The title and the
        // notice dot come after them, so they stay visible over either one.
        root.Child(nameof(UI_UpgradeSlotMenu.Buttons.SelectBtn)).Image("UI_Tab_On", Hex("FFC83D"), ImageType.Sliced).Button();
        // Dark enough behind the white title of a tab not chosen.
        root.Child(nameof(UI_UpgradeSlotMenu.Buttons.UnSelectBtn)).Image("UI_Tab_Off", Hex("9A6F4E"), ImageType.Sliced).Button()
            .With<CatalogueImage>(c => c.SpriteColor = c.Fallback);
        root.Child(nameof(UI_UpgradeSlotMenu.Texts.UpgradeSlotMenuText)).Inset(10, 10, 8, 8).Text("", 34, Color.White, bold: true);
        root.Child(nameof(UI_UpgradeSlotMenu.GameObjects.UI_UpgradeNotice)).At(new Vector2(1, 1), -6, -6, 48, 48, new Vector2(1, 1))
            .Image("UI_NoticeDot", Hex("FF4B4B"), raycast: false, preserveAspect: true);
        root.With<UI_UpgradeSlotMenu>();
        return root.Object;
    }

    /// <summary>
    /// One staff row: the picture and name on the left, and on the right either the purchase block
    /// or the two promotions.
    /// </summary>
    public static SceneObject UpgradeItemSlot()
    {
        var root = Root(nameof(UI_UpgradeItemSlot));
        root.At(Top, 0, 0, 1000, 250, Top);
        // The width matches the 1000 units of the rows' container, and the height is what its
        // fitter adds up.
        root.With<LayoutElement>(e => { e.PreferredWidthOverride = 1000; e.PreferredHeightOverride = 250; });
        root.Image("UI_Card", Hex("FFFBF3"), ImageType.Sliced, raycast: false);
        root.Child("PictureBack").At(Left, 20, 10, 200, 200, Left).Image("UI_PanelInner", Hex("F2E2C8"), ImageType.Sliced, raycast: false);
        // With a null key no CatalogueImage is added, so this stays a plain white square until a
        // sprite is set on it.
        root.Child(nameof(SI.ItemImage)).At(Left, 30, 10, 180, 180, Left).Image(null, Color.White, raycast: false, preserveAspect: true);
        root.Child(nameof(ST.ItemNameText)).At(new Vector2(0, 0), 20, 8, 200, 44, new Vector2(0, 0)).Text("?", 30, Ink, bold: true);

        // Takes the same 740×220 area as the promotion block below, and the two are meant to be
        // shown in turn.
        root.Child(nameof(SG.LockObject), lk =>
        {
            lk.At(Right, -20, 0, 740, 220, Right);
            lk.Child(nameof(ST.LockPromotionTitleText)).At(TopLeft, 10, -10, 400, 60, TopLeft).Text("", 40, Ink, TextAnchor.MiddleLeft, bold: true);
            CostButton(lk, nameof(SB.LockActivePurchaseBtn), nameof(ST.LockItemActiveCostText), "UI_Button_Green", Hex("6CC46A"), new Vector2(-10, 20), 360);
            CostButton(lk, nameof(SB.LockUnActivePurchaseBtn), nameof(ST.LockItemUnActiveCostText), "UI_Button_Grey", Hex("A8A8A8"), new Vector2(-10, 20), 360);
            // A child of the block and not of a button, so one icon serves both the green and the
            // grey button. Its centre is 52 units inside their left edge and at half their height
            // (20 + 110 / 2 = 75). It ends 90 units in, and the amount starts at 100.
            lk.Child(nameof(SI.LockCurrencyImage)).At(new Vector2(1, 0), -318, 75, 76, 76, new Vector2(0.5f, 0.5f))
                .Image("UI_Icon_Coin", Hex("FFC83D"), raycast: false, preserveAspect: true);
            Dot(lk, nameof(SG.UI_UnLockUpgradeNotice), new Vector2(-4, 118));
        });

        root.Child(nameof(SG.PromotionObject), pr =>
        {
            pr.At(Right, -20, 0, 740, 220, Right);
            pr.Child(nameof(ST.ItemPromotionTitleText)).At(TopLeft, 10, -4, 400, 50, TopLeft).Text("", 34, Ink, TextAnchor.MiddleLeft, bold: true);
            Promotion(pr, 0, nameof(ST.FirstPurchaseDescriptionText), nameof(SB.FirstPurchaseActiveBtn), nameof(ST.FirstPurchaseActiveCostText),
                nameof(SB.FirstPurchaseUnActiveBtn), nameof(ST.FirstPurchaseUnActiveCostText), nameof(SI.FirstCurrencyImage),
                nameof(SG.FirstPurchasedBackgroundObj), nameof(ST.FirstPromotionApplyTitleText), nameof(SG.UI_FirstUpgradeNotice));
            Promotion(pr, 1, nameof(ST.SecondPurchaseDescriptionText), nameof(SB.SecondPurchaseActiveBtn), nameof(ST.SecondPurchaseActiveCostText),
                nameof(SB.SecondPurchaseUnActiveBtn), nameof(ST.SecondPurchaseUnActiveCostText), nameof(SI.SecondCurrencyImage),
                nameof(SG.SecondPurchasedBackgroundObj), nameof(ST.SecondPromotionApplyTitleText), nameof(SG.UI_SecondUpgradeNotice));
        });

        // Runs after the whole tree is built, since the handlers are attached to buttons looked up
        // by name.
        root.With<UI_UpgradeItemSlot>(slot =>
        {
            // The buttons sit two or three levels below the slot, so the search has to go deeper
            // than its direct children.
            void Wire(string name, Action action) => UI_Base.BindEvent(Util.FindChild(slot.SceneObject, name, true), action);
            Wire(nameof(SB.LockActivePurchaseBtn), slot.OnClickPurchaseBtn);
            Wire(nameof(SB.FirstPurchaseActiveBtn), slot.OnClickFirstPurchaseBtn);
            Wire(nameof(SB.SecondPurchaseActiveBtn), slot.OnClickSecondPurcahseBtn);
            // The three grey buttons share one handler, which therefore isn't told which of them
            // was tapped.
            Wire(nameof(SB.LockUnActivePurchaseBtn), slot.OnClickNotPurchaseBtn);
            Wire(nameof(SB.FirstPurchaseUnActiveBtn), slot.OnClickNotPurchaseBtn);
            Wire(nameof(SB.SecondPurchaseUnActiveBtn), slot.OnClickNotPurchaseBtn);
        });
        return root.Object;
    }

    /// <summary>
    /// The position is measured from the parent's bottom right corner to the button's own, so a
    /// negative x moves it inwards. The amount starts 100 units in, to leave room for a currency
    /// icon, and keeps 20 free on the right: a width of 360 gives it 240.
    /// </summary>
    private static void CostButton(UiNode parent, string button, string text, string sprite, Color fallback, Vector2 pos, float width)
    {
        parent.Child(button, b =>
        {
            b.At(new Vector2(1, 0), pos.X, pos.Y, width, 110, new Vector2(1, 0)).Image(sprite, fallback, ImageType.Sliced).Button();
            Amount(b.Child(text).At(Left, 100, 0, width - 120, 80, Left), "0", 44, Color.White, TextAnchor.MiddleLeft);
        });
    }

    /// <summary>
    /// Anchored at the parent's bottom right but with the pivot at the dot's top right, so pos says
    /// where that corner of the dot goes. In a promotion, (6, 112) puts it 6 units past the block's
    /// right side and 12 above its 100-unit button.
    /// </summary>
    private static void Dot(UiNode parent, string name, Vector2 pos) =>
        parent.Child(name).At(new Vector2(1, 0), pos.X, pos.Y, 50, 50, new Vector2(1, 1))
            .Image("UI_NoticeDot", Hex("FF4B4B"), raycast: false, preserveAspect: true);

    /// <summary>
    /// Builds one of the two promotion blocks from the child names passed in. They are all plain
    /// strings, so two given in the wrong order still compile and would bind the wrong parts.
    /// </summary>
    private static void Promotion(UiNode parent, int index, string desc, string active, string activeCost, string unactive, string unactiveCost,
        string currency, string purchased, string applied, string notice)
    {
        // Index 0 starts at 10 and index 1 at 375. With blocks 350 wide this leaves a gap of 15
        // and ends at 725, inside the 740 of the parent.
        float x = 10 + index * 365;
        parent.Child("Promotion" + index, p =>
        {
            p.At(new Vector2(0, 0), x, 10, 350, 160, new Vector2(0, 0));
            p.Child(desc).At(Top, 0, 0, 350, 50, Top).Text("", 28, Hex("8A6A52"), bold: true);
            p.Child(active, b =>
            {
                b.At(Bottom, 0, 0, 330, 100, Bottom).Image("UI_Button_Blue", Hex("6AA7E0"), ImageType.Sliced).Button();
                Amount(b.Child(activeCost).At(Left, 96, 0, 220, 70, Left), "0", 40, Color.White, TextAnchor.MiddleLeft);
            });
            p.Child(unactive, b =>
            {
                b.At(Bottom, 0, 0, 330, 100, Bottom).Image("UI_Button_Grey", Hex("A8A8A8"), ImageType.Sliced).Button();
                Amount(b.Child(unactiveCost).At(Left, 96, 0, 220, 70, Left), "0", 40, Color.White, TextAnchor.MiddleLeft);
            });
            // The 330-wide button is centred in 350, so it starts at 10. The icon then covers 18
            // to 82, and the amount begins at 106.
            p.Child(currency).At(new Vector2(0, 0), 50, 50, 64, 64, new Vector2(0.5f, 0.5f))
                .Image("UI_Icon_Gem", Hex("7FD3FF"), raycast: false, preserveAspect: true);
            // The bought state has the buttons' size and place and comes after them and the icon,
            // so it is drawn over all three. It takes no taps itself.
            p.Child(purchased, bg =>
            {
                bg.At(Bottom, 0, 0, 330, 100, Bottom).Image("UI_PanelInner", Hex("DDEFD6"), ImageType.Sliced, raycast: false);
                bg.Child("Check").At(Left, 16, 0, 60, 60, Left).Image("UI_CheckMark", Hex("6CC46A"), raycast: false, preserveAspect: true);
                bg.Child(applied).At(Left, 84, 0, 230, 70, Left).Text("", 34, Hex("3F7F3A"), TextAnchor.MiddleLeft, bold: true);
            });
            Dot(p, notice, new Vector2(6, 112));
        });
    }
}
