/*
 * Checks how UIManager stacks popups, numbers their canvases and closes them. Showing a popup
 * raises PopupOrder and gives the new value to its canvas, and closing takes one off again, but
 * only for the popup on top. The constructor preloads two probe popups and the touch block layer,
 * and most tests then call CacheAllPopups before showing anything, because an uncached popup moves
 * the counter differently. The probe classes are empty and serve only as distinct types and keys.
 */
using Engine.Core;
using Engine.SceneGraph;
using Game.Framework;
using Game.Framework.Ui;
using Game.Templates;

namespace Game.Tests;

public class UpgradeProbePopup : UI_Popup { }
public class ResultProbePopup : UI_Popup { }

/// <summary>The popup stack and its order counter.</summary>
public class PopupStackTests : GameTest
{
    private static SceneObject Popup(string key) => UiNode.Root(key).Fill(new Color(1, 1, 1, 1)).Object;

    public PopupStackTests()
    {
        // Templates are keyed by type name, the same key the tests hand to GetPopupUI and
        // Instantiate.
        PreloadTemplates(
            (nameof(UpgradeProbePopup), () => Popup(nameof(UpgradeProbePopup))),
            (nameof(ResultProbePopup), () => Popup(nameof(ResultProbePopup))),
            (nameof(UI_TouchBlockLayer), LayerTemplates.TouchBlockLayer));
    }

    private static UIManager UI => Managers.UI;

    [Fact]
    public void Cached_popups_are_hidden_under_the_root_and_keep_orders_from_101()
    {
        UI.CacheAllPopups();
        Assert.False(UI.IsPopupOn);
        // 100 is the counter's resting value. Caching must leave it there, so the first two popups
        // shown get 101 and 102.
        Assert.Equal(100, UI.PopupOrder);
        foreach (var key in new[] { nameof(UpgradeProbePopup), nameof(ResultProbePopup) })
        {
            var popup = UI.GetPopupUI(key);
            Assert.NotNull(popup);
            Assert.False(popup.SceneObject.ActiveSelf);
            Assert.Same(UI.Root.Transform, popup.Transform.Parent);
        }

        var upgrade = UI.ShowPopupUI<UpgradeProbePopup>();
        var result = UI.ShowPopupUI<ResultProbePopup>();
        Assert.Equal(101, upgrade.UICanvas.SortingOrder);
        Assert.Equal(102, result.UICanvas.SortingOrder);
        Assert.Same(result, UI.TopPopup);

        UI.ClosePopupUI(result);
        UI.ClosePopupUI(upgrade);
        Assert.Equal(100, UI.PopupOrder);
        Assert.False(UI.IsPopupOn);
        Assert.False(upgrade.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_uncached_popup_moves_the_counter_by_two_and_its_close_by_one()
    {
        var popup = UI.ShowPopupUI<UpgradeProbePopup>();
        // The counter goes 100, 102, then 101 after the close, so an uncached show does not bring
        // it back to its resting value.
        Assert.Equal(102, UI.PopupOrder);
        Assert.Equal(102, popup.UICanvas.SortingOrder);
        Assert.True(popup.SceneObject.ActiveSelf);
        popup.ClosePopupUI();
        Assert.Equal(101, UI.PopupOrder);
    }

    [Fact]
    public void A_popup_shown_twice_is_stacked_twice_and_needs_two_closes()
    {
        UI.CacheAllPopups();
        var popup = UI.ShowPopupUI<UpgradeProbePopup>();
        // The second show returns the same object but adds another stack entry and lifts its
        // canvas from 101 to 102. The popup is therefore still on after one close.
        Assert.Same(popup, UI.ShowPopupUI<UpgradeProbePopup>());
        Assert.Equal(2, UI.PopupCount);
        Assert.Equal(102, popup.UICanvas.SortingOrder);

        UI.ClosePopupUI(popup);
        Assert.True(UI.IsPopupOn);
        UI.ClosePopupUI(popup);
        Assert.False(UI.IsPopupOn);
        Assert.Equal(100, UI.PopupOrder);
    }

    [Fact]
    public void Closing_a_popup_that_is_not_on_top_only_logs()
    {
        UI.CacheAllPopups();
        var upgrade = UI.ShowPopupUI<UpgradeProbePopup>();
        UI.ShowPopupUI<ResultProbePopup>();

        // ResultProbePopup lies on top, so this close is refused: both entries stay and the
        // counter keeps 100 + 2.
        UI.ClosePopupUI(upgrade);

        Assert.True(LogLines.Contains("Close Popup Failed!"));
        Assert.True(upgrade.SceneObject.ActiveSelf);
        Assert.Equal(2, UI.PopupCount);
        Assert.Equal(102, UI.PopupOrder);

        UI.CloseAllPopupUI();
        UI.ClosePopupUI(upgrade); // empty stack: nothing, not even a line
        Assert.Single(LogLines.Entries, e => e.Message == "Close Popup Failed!");
    }

    [Fact]
    public void Closing_all_popups_switches_the_touch_block_off()
    {
        var block = Managers.Resource.Instantiate(nameof(UI_TouchBlockLayer)).GetComponent<UI_TouchBlockLayer>();
        Assert.False(block.SceneObject.ActiveSelf);
        // The layer has to be handed to the manager before IsBlockAllClick can switch it on.
        // Closing all popups must clear both the flag and the layer's active state.
        UI.TouchBlockLayer = block;
        UI.CacheAllPopups();
        UI.ShowPopupUI<UpgradeProbePopup>();
        UI.ShowPopupUI<ResultProbePopup>();
        UI.IsBlockAllClick = true;
        Assert.True(block.SceneObject.ActiveSelf);

        UI.CloseAllPopupUI();

        Assert.False(UI.IsPopupOn);
        Assert.False(UI.IsBlockAllClick);
        Assert.False(block.SceneObject.ActiveSelf);
        Assert.Equal(100, UI.PopupOrder);
    }
}
