/*
 * Builds, in code, the small world-space panels shown over staff and cook zones, and the slot that
 * goes inside the cook-zone panel. PanelRoot makes the canvas for the two tappable panels; the
 * poster sets up its own smaller canvas, and the slot has none because it sits in a panel that has
 * one. Many child objects take their names from members of the view classes through nameof, so a
 * renamed member renames its object too. The view component goes on the root last, after the
 * children exist.
 */
#nullable enable

using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.Ui.Hud;
using Game.Vocabulary;
using static Game.Templates.UiNode;
using B = Game.Ui.Hud.UI_NpcUpgradeInteraction.Buttons;
using T = Game.Ui.Hud.UI_NpcUpgradeInteraction.Texts;

namespace Game.Templates;

// The panel that floats above a staff member in the world: a world-space canvas of 420 × 260 canvas
// units at 0.0125 (about 5.3 × 3.3 units) with the name, level, income, wait time and the level-up
// button, green when affordable and grey when not.
public static class NpcPanelTemplates
{

    // A world-space canvas standing on its bottom edge above the staff member, taking taps.
    private static UiNode PanelRoot(string name, float width, float height)
    {
        var root = Root(name);
        var canvas = root.Object.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortingOrder = SortingOrderLayers.UI_NPC_INTERACTION;
        root.Object.AddComponent<CanvasHitTester>();
        root.Rect.AnchorMin = root.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        root.Rect.SizeDelta = new Vector2(width, height);
        // The pivot is the middle of the bottom edge, so the panel's position marks its foot, and
        // any scaling spreads it upward and sideways, not down over the staff member.
        root.Rect.Pivot = new Vector2(0.5f, 0f);
        // Canvas units become world units here: the cook zone's 600 × 300 gives 7.5 × 3.75.
        root.Rect.LocalScale = new Vector3(0.0125f, 0.0125f, 1f);
        // Zoomed far out, the panel grows so that its texts stay readable.
        root.Object.AddComponent<ReadableScale>();
        return root;
    }

    /// <summary>
    /// Builds the panel with its states on top of one another. The active, inactive and max buttons
    /// fill the same 380 × 90 rectangle at the bottom and none is hidden here, so what the player
    /// sees depends on which objects are active at run time.
    /// </summary>
    public static SceneObject NpcUpgradeInteraction()
    {
        var root = PanelRoot(nameof(UI_NpcUpgradeInteraction), 420, 260);

        root.Child("Panel", panel =>
        {
            panel.Inset(0, 0, 0, 0).Image("UI_Panel", Cream, ImageType.Sliced);
            panel.Child(nameof(T.NameText)).At(Top, 0, -14, 380, 46, Top).Text("", 32, Ink, bold: true);
            panel.Child(nameof(T.LevelText)).At(TopLeft, 24, -64, 170, 34, TopLeft).Text("Level 1", 26, Hex("8A6A52"), TextAnchor.MiddleLeft, bold: true);
            panel.Child(nameof(UI_NpcUpgradeInteraction.Sliders.ProgressSlider)).At(TopLeft, 196, -72, 200, 20, TopLeft)
                .Slider("UI_SliderBg", Hex("C9B29A"), "UI_SliderFill", Hex("7BD46B"), 3);
            panel.Child("IncomeIcon").At(TopLeft, 22, -104, 40, 40, TopLeft).Image("UI_Icon_Coin", Hex("FFC83D"), raycast: false, preserveAspect: true);
            panel.Child(nameof(T.GoldText)).At(TopLeft, 66, -104, 130, 40, TopLeft).Text("0", 28, Ink, TextAnchor.MiddleLeft, bold: true)
                .With<Text>(t => t.Wrapping = false);
            panel.Child("TimeIcon").At(TopLeft, 214, -104, 40, 40, TopLeft).Image("UI_Icon_Clock", Hex("9AD0F5"), raycast: false, preserveAspect: true);
            // The unit follows the number at its width, whatever the number ("4s", "12.5s").
            panel.Child(nameof(T.TimeText), time =>
            {
                // The fitter replaces the width of 80 with the width of the text. The left pivot
                // holds the start at 258, so a longer number grows to the right only.
                time.At(TopLeft, 258, -104, 80, 40, TopLeft).Text("0", 28, Ink, TextAnchor.MiddleLeft, bold: true, overflow: TextOverflow.Overflow)
                    .With<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);
                // Anchored to the right edge of the number with its own left edge as pivot: a
                // number 30 wide puts the "s" at 33.
                time.Child("Sec").At(new Vector2(1, 0.5f), 3, 0, 30, 40, new Vector2(0, 0.5f)).Text("s", 26, Hex("8A6A52"), TextAnchor.MiddleLeft);
            });

            // The bottom row reaches 16 + 90 = 106 up the 260-high panel, so it starts 154 from
            // the top, 10 below the icon row that ends at 144.
            LevelButton(panel.Child(nameof(B.PurchaseActiveBtn)), ResourceName.UPGRADE_ACTIVE_BTN_BG, Hex("6CC46A"), "LEVEL UP", Color.White);
            LevelButton(panel.Child(nameof(B.PurchaseUnActiveBtn)), ResourceName.UPGRADE_DEACTIVE_BTN_BG, Hex("A8A8A8"), "LEVEL UP", Hex("EEEEEE"));
            panel.Child(nameof(B.MaxBtn), max =>
            {
                max.At(Bottom, 0, 16, 380, 90, Bottom).Image("UI_Button_Yellow", Hex("F5C74E"), ImageType.Sliced).Button();
                max.Child("Label").Inset(10, 10, 6, 6).Text("MAX", 40, Color.White, bold: true)
                    .With<Text>(t => { t.OutlineColor = Ink; t.OutlineWidth = 2; });
            });
            // The coin icon sits inside the price, so the max state hides both.
            panel.Child(nameof(T.PriceText), price =>
            {
                // A child of the panel, not of a button, so one price serves both purchase states.
                // It covers 245 to 395 across the panel, with the coin at 201 to 241 and the
                // button label ending at 186.
                price.At(Bottom, 110, 31, 150, 60, Bottom).Text("0", 34, Color.White, TextAnchor.MiddleLeft, bold: true)
                    .With<Text>(t => { t.OutlineColor = Ink; t.OutlineWidth = 2; t.Wrapping = false; });
                price.Child("PriceIcon").At(new Vector2(0, 0.5f), -4, 0, 40, 40, new Vector2(1, 0.5f))
                    .Image("UI_Icon_Coin", Hex("FFC83D"), raycast: false, preserveAspect: true);
            });
        });
        root.With<UI_NpcUpgradeInteraction>();
        return root.Object;
    }

    // The cook zone's panel: its name over three recipe slots in a row.
    public static SceneObject NpcCookZoneInteraction()
    {
        var root = PanelRoot(nameof(UI_NpcCookZoneInteraction), 600, 300);
        root.Child("Panel", panel =>
        {
            panel.Inset(0, 0, 0, 0).Image("UI_Panel", Cream, ImageType.Sliced);
            panel.Child(nameof(UI_NpcCookZoneInteraction.Texts.NameText)).At(Top, 0, -10, 560, 46, Top).Text("", 32, Ink, bold: true);
            // An empty row that holds the slots. Its inner size is 560 × 220, and three slots of
            // 174 with two gaps of 14 take 550, so wider slots or gaps would no longer fit.
            panel.Child(nameof(UI_NpcCookZoneInteraction.GameObjects.ContentsGroupObj)).Inset(20, 20, 62, 18)
                .With<HorizontalLayoutGroup>(h => { h.Spacing = 14; h.ChildAlignment = TextAnchor.MiddleCenter; });
        });
        root.With<UI_NpcCookZoneInteraction>();
        return root.Object;
    }

    // One slot: the recipe picture with its income and wait, an empty "+" or the gem lock.
    public static SceneObject NpcCookZoneSlotInteraction()
    {
        var root = Root(nameof(UI_NpcCookZoneSlotInteraction));
        root.Centre(0, 0, 174, 220);
        root.Child(nameof(UI_NpcCookZoneSlotInteraction.Buttons.BackgroundOpenBtn)).Image("UI_Card", Hex("FFFDF6"), ImageType.Sliced).Button();
        root.Child(nameof(UI_NpcCookZoneSlotInteraction.Buttons.BackgroundLockBtn)).Image("UI_Card", Hex("D9CBB8"), ImageType.Sliced).Button();
        root.Child(nameof(UI_NpcCookZoneSlotInteraction.Images.EquipResultImage)).At(Top, 0, -12, 120, 120, Top)
            .Image(null, Color.White, raycast: false, preserveAspect: true);
        root.Child(nameof(UI_NpcCookZoneSlotInteraction.GameObjects.NotEquipObj), empty =>
        {
            empty.At(Top, 0, -22, 100, 100, Top).Image("UI_PlusFlat", Hex("B9A58C"), raycast: false, preserveAspect: true);
        });
        // Anchored to the bottom-left corner with a left-middle pivot, so y is the centre line of
        // a row: 50 for income, 18 for the wait.
        root.Child("CoinIcon").At(new Vector2(0, 0), 14, 50, 32, 32, new Vector2(0, 0.5f)).Image("UI_Icon_Coin", Hex("FFC83D"), raycast: false, preserveAspect: true);
        root.Child(nameof(UI_NpcCookZoneSlotInteraction.Texts.CoinText)).At(new Vector2(0, 0), 50, 50, 110, 34, new Vector2(0, 0.5f))
            .Text("-", 26, Ink, TextAnchor.MiddleLeft, bold: true);
        root.Child("TimeIcon").At(new Vector2(0, 0), 14, 18, 28, 28, new Vector2(0, 0.5f)).Image("UI_Icon_Clock", Hex("9AD0F5"), raycast: false, preserveAspect: true);
        root.Child(nameof(UI_NpcCookZoneSlotInteraction.Texts.TimeText)).At(new Vector2(0, 0), 50, 18, 110, 30, new Vector2(0, 0.5f))
            .Text("-", 22, Hex("8A6A52"), TextAnchor.MiddleLeft, bold: true);
        root.Child(nameof(UI_NpcCookZoneSlotInteraction.GameObjects.LockObj), lockObj =>
        {
            // Covers the slot because it is built last. Its images ignore raycasts, so a tap on
            // the lock picture goes through to the button behind.
            lockObj.Inset(0, 0, 0, 0).Image("UI_Card", Hex("8C7A66"), ImageType.Sliced, raycast: false);
            lockObj.Child("Lock").At(Top, 0, -26, 84, 84, Top).Image("UI_Icon_Lock", Color.White, raycast: false, preserveAspect: true);
            lockObj.Child("GemIcon").At(Bottom, -34, 30, 40, 40, Bottom).Image("UI_Icon_Gem", Hex("6FC8FF"), raycast: false, preserveAspect: true);
            lockObj.Child(nameof(UI_NpcCookZoneSlotInteraction.Texts.LockCurrencyText)).At(Bottom, 22, 28, 80, 44, Bottom)
                .Text("", 32, Color.White, TextAnchor.MiddleLeft, bold: true)
                .With<Text>(t => { t.OutlineColor = Ink; t.OutlineWidth = 2; });
        });
        root.With<UI_NpcCookZoneSlotInteraction>();
        return root.Object;
    }

    // The poster over a cook-zone slot: a small board with the recipe's picture.
    public static SceneObject NpcCookerPoster()
    {
        var root = Root(ResourceName.UI_NPC_COOKER_POSTER);
        root.Centre(0, 0, 90, 75);
        // Not a PanelRoot: the poster gets no hit tester and no ReadableScale, so it is only a
        // picture at a fixed scale, 0.9 × 0.75 world units.
        var canvas = root.Object.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortingOrder = SortingOrderLayers.UI_RECIPE_POSTER;
        root.Rect.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        root.Child("Frame").Image("UI_PosterBoard", Hex("F2E2C8"), ImageType.Sliced, raycast: false);
        root.Child(nameof(UI_PosterRecipeResult.Images.RecipeImage)).Inset(12, 12, 10, 12).Image(null, Color.White, raycast: false, preserveAspect: true);
        root.With<UI_PosterRecipeResult>();
        return root.Object;
    }

    /// <summary>
    /// Shared look of the two purchase buttons. The label takes only the left part, 16 to 166 of
    /// 380, because the price is laid over the rest.
    /// </summary>
    private static void LevelButton(UiNode btn, string sprite, Color fallback, string label, Color labelColor)
    {
        btn.At(Bottom, 0, 16, 380, 90, Bottom).Image(sprite, fallback, ImageType.Sliced).Button();
        btn.Child("Label").At(new Vector2(0, 0.5f), 16, 0, 150, 70, new Vector2(0, 0.5f))
            .Text(label, 30, labelColor, TextAnchor.MiddleLeft, bold: true)
            .With<Text>(t => { t.OutlineColor = Ink; t.OutlineWidth = 2; });
    }
}
