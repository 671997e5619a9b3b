/*
 * Covers the view layer under the popups, together with the helpers it leans on. BindProbe is a
 * small UI_Base view, and ViewWith builds the tree of texts it binds to; adding the component runs
 * Init at once, so the tree has to be complete beforehand. The remaining tests click a real button
 * through the event system, step the clock for the click block, and check the safe area, the child
 * search and the validity of world objects.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.SceneGraph;
using Engine.UI;
using Engine.UI.Events;
using Game.Framework;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Templates;
using Game.Vocabulary;
using Game.World;

namespace Game.Tests;

/// <summary>
/// Opens UI_Base's binding and lookup to the tests. The enumeration's member names are matched to
/// child object names, and a member's value is the index passed to the lookups.
/// </summary>
public class BindProbe : UI_Base
{
    public enum Texts { A, B }
    public enum MoreTexts { C }

    public int InitCalls;

    public override bool Init()
    {
        // Counted before the base check, so calls that end early are included.
        InitCalls++;
        // The base returns false on a repeated call, which keeps BindText from running again;
        // binding the same kind twice throws.
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        return true;
    }

    public Text Text(int idx) => GetText(idx);
    public Image Image(int idx) => GetImage(idx);
    public void BindSecondTexts() => BindText(typeof(MoreTexts));
}

/// <summary>Binding by enumeration names, the pointer-event relay, the click block and the safe area.</summary>
public class ViewBindingTests : GameTest
{
    /// <summary>
    /// The texts sit two levels below the root, so binding finds them only by searching all
    /// descendants and not just direct children.
    /// </summary>
    private static UiNode ViewWith(params (string name, bool active)[] texts)
    {
        var root = UiNode.Root("Probe");
        var holder = root.Child("Holder");
        foreach (var (name, active) in texts)
        {
            var child = holder.Child(name).Text(name, 30, Color.Black);
            child.Object.SetActive(active);
        }
        return root;
    }

    /// <summary>
    /// In the first case A is left out of the tree altogether; in the second B exists but is
    /// inactive. Both must log the same kind of error and leave only their own slot empty.
    /// </summary>
    [Theory]
    [InlineData(false, true, "A")]
    [InlineData(true, false, "B")]
    public void A_missing_or_inactive_child_is_logged_and_its_slot_stays_empty(bool aActive, bool bActive, string missing)
    {
        Allowed.Add("Failed to bind(");
        var root = aActive ? ViewWith(("A", true), ("B", bActive)) : ViewWith(("B", bActive));

        var view = root.Object.AddComponent<BindProbe>();

        Assert.Single(LogLines.Errors, e => e.Message.StartsWith("Failed to bind(", StringComparison.Ordinal));
        Assert.True(LogLines.Contains("Failed to bind(" + missing + ")"));
        int missingIdx = missing == "A" ? 0 : 1;
        Assert.Null(view.Text(missingIdx));
        // 1 - missingIdx is the other slot: with A missing at 0, slot 1 must still hold B.
        Assert.Equal(missing == "A" ? "B" : "A", view.Text(1 - missingIdx).Name);
        Assert.Null(view.Image(0)); // a kind never bound
    }

    [Fact]
    public void Init_runs_once_and_a_second_enumeration_of_a_kind_fails()
    {
        var view = ViewWith(("A", true), ("B", true)).Object.AddComponent<BindProbe>();
        Assert.False(view.Init());
        view.SceneObject.SetActive(false);
        view.SceneObject.SetActive(true);
        Assert.False(view.Init());
        // One call comes from adding the component and two from the test itself; switching the
        // object off and on adds none.
        Assert.Equal(3, view.InitCalls);
        Assert.Throws<ArgumentException>(view.BindSecondTexts);
    }

    [Fact]
    public void A_callback_bound_twice_runs_once_per_click()
    {
        new SceneObject("@EventSystem").AddComponent<EventSystem>();
        var root = UiNode.Root("Canvas");
        Managers.UI.SetCanvas(root.Object, false);
        var button = root.Child("Btn").Centre(0, 0, 400, 400).Fill(Color.White).Button();
        int clicks = 0;
        void OnClick() => clicks++;
        // The two bindings go through different entry points, and each creates its own delegate.
        // The delegates are equal because they share target and method, so the second can be
        // recognised as a repeat.
        UI_Base.BindEvent(button.Object, OnClick);
        button.Object.BindEvent(OnClick);
        int downs = 0;
        UI_Base.BindEvent(button.Object, () => downs++, type: Define.EUIEvent.PointerDown);

        Click(270, 480);

        Assert.Equal(1, clicks);
        Assert.Equal(1, downs);
        Assert.False(button.Object.GetComponent<UI_EventHandler>().IsPressed);
    }

    [Fact]
    public void Two_view_clicks_clear_the_click_block_a_tenth_of_a_second_after_the_first()
    {
        Host.Step();
        double start = Engine.Timing.Time.ScaledSeconds;
        UI_Base.BlockContinuousInputKey();
        // Five frames of 0.01 seconds put the second call at 0.05. If it restarted the wait, the
        // block would last until 0.15 instead of 0.1.
        Host.Step(5, 0.01f);
        UI_Base.BlockContinuousInputKey();
        Assert.True(Managers.UI.IsUIClick);
        // The block must hold in every frame up to just under a tenth of a second. The small
        // margin absorbs rounding, and the next frame passes the limit.
        while (Engine.Timing.Time.ScaledSeconds < start + 0.099) { Assert.True(Managers.UI.IsUIClick); Host.Step(0.01f); }
        Host.Step(0.01f);
        Assert.False(Managers.UI.IsUIClick);
    }

    private sealed class NotchedDevice : DeviceServices
    {
        /// <summary>
        /// Leaves 100 pixels free at the bottom and 100 at the top of the 2400 pixel screen set in
        /// the test, giving anchors of 100 / 2400 = 0.0417 and 2300 / 2400 = 0.9583.
        /// </summary>
        public override Rect SafeArea => new(0, 100, 1080, 2200);
    }

    [Fact]
    public void The_safe_area_sets_the_anchors_from_the_screen()
    {
        Device.Current = new NotchedDevice { ScreenSize = new Vector2(1080, 2400) };
        var safe = UiNode.Root("Safe").With<SafeArea>();
        Host.Step();
        var rt = safe.Rect;
        Assert.Equal(0f, rt.AnchorMin.X);
        Assert.Equal(0.0417f, rt.AnchorMin.Y, 4);
        Assert.Equal(1f, rt.AnchorMax.X);
        Assert.Equal(0.9583f, rt.AnchorMax.Y, 4);
    }

    [Fact]
    public void FindChild_searches_active_descendants_or_direct_children()
    {
        var root = UiNode.Root("Root");
        var middle = root.Child("Middle");
        middle.Child("Deep").Text("", 10, Color.Black);
        var hidden = root.Child("Hidden");
        hidden.Child("Deep").Fill(Color.White);
        // This leaves two objects named Deep: an active one with a text and one with an image
        // under an inactive parent, which the search must pass over.
        hidden.Object.SetActive(false);
        root.Child("Direct").Fill(Color.White);

        Assert.Same(middle.Object.Transform.Children[0].SceneObject, Util.FindChild(root.Object, "Deep", true));
        Assert.Null(Util.FindChild<Image>(root.Object, "Deep", true));
        // Without the recursive flag only Middle, Hidden and Direct are looked at.
        Assert.Null(Util.FindChild(root.Object, "Deep", false));
        Assert.Equal("Direct", Util.FindChild<Image>(root.Object, "Direct").Name);
        // A null name matches on the component type alone.
        Assert.Equal("Deep", Util.FindChild<Text>(root.Object, null, true).Name);
        Assert.Same(root.Object, Util.FindChild(root.Object, "", true));
        var a = Util.GetOrAddComponent<CanvasGroup>(root.Object);
        Assert.Same(a, Util.GetOrAddComponent<CanvasGroup>(root.Object));
        Assert.Single(root.Object.GetComponents<CanvasGroup>());
    }

    [Theory]
    [InlineData("none", false)]
    [InlineData("live", true)]
    [InlineData("inactive", false)]
    [InlineData("parent inactive", false)]
    [InlineData("disabled", false)]
    [InlineData("destroyed", false)]
    public void A_world_object_is_valid_only_when_it_exists_is_active_in_the_hierarchy_and_enabled(string state, bool valid)
    {
        var parent = new SceneObject("Stage");
        var go = new SceneObject("Customer");
        go.Transform.SetParent(parent.Transform);
        // In the none case the reference stays null, so IsValid has to accept null as its
        // argument.
        var bo = state == "none" ? null : go.AddComponent<BaseObject>();
        switch (state)
        {
            case "inactive": go.SetActive(false); break;
            // The customer's own active flag stays set here, so only a check of the whole
            // hierarchy can reject it.
            case "parent inactive": parent.SetActive(false); break;
            case "disabled": bo.Enabled = false; break;
            // The step lets the destruction take effect. The C# reference is still not null
            // afterwards, so validity cannot rest on a plain null test.
            case "destroyed": SceneObject.Destroy(go); Host.Step(); break;
        }
        Assert.Equal(valid, bo.IsValid());
    }
}
