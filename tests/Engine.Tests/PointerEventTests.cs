/*
 * Drives the UI event system with scripted pointer input and checks what reaches buttons, sliders,
 * toggles, scroll views, dropdowns and world objects. A test builds a canvas and controls, queues
 * gestures on Pointer, then plays them through RunInput or single Host.Step calls, and asserts
 * only afterwards. Buttons and the small recording components write to one shared Journal, so
 * comparing that list checks both which handlers ran and in what order. Since gestures are queued,
 * any state a gesture should meet must be set before the input is run, and the Journal is cleared
 * between the phases of a longer test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Inputs;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Engine.UI.Events;

namespace Engine.Tests;

/// <summary>
/// Positions are measured from the lower-left corner with y upwards, and MakeRect and MakeButton
/// take x, y, width and height from the parent's lower-left corner. The default game area is
/// 1080x1920, where one pixel equals one reference point, so the numbers can be compared directly.
/// </summary>
public class PointerEventTests : UiTest
{
    /// <summary>Records every pointer event it receives.</summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Has no initial list, so a test must assign it before input runs or the first event
        /// throws. The tests pass Journal, which puts these lines in sequence with the button
        /// clicks.
        /// </summary>
        public List<string> Lines;
        public void OnPointerDown(PointerEventData d) => Lines.Add($"{Name} down");
        public void OnPointerUp(PointerEventData d) => Lines.Add($"{Name} up");
        public void OnPointerClick(PointerEventData d) => Lines.Add($"{Name} click");
        /// <summary>
        /// Writes where the press began, not where the pointer is when the drag is recognised, so a
        /// press at 150 that moves to 170 gives "begin 150".
        /// </summary>
        public void OnBeginDrag(PointerEventData d) => Lines.Add($"{Name} begin {d.PressPosition.X}");
        public void OnDrag(PointerEventData d) => Lines.Add($"{Name} drag {d.Delta.X}");
        public void OnEndDrag(PointerEventData d) => Lines.Add($"{Name} end");
    }

    /// <summary>
    /// Stands for scene objects behind the UI: one target fills the whole width of the screen up to
    /// a given height.
    /// </summary>
    private sealed class WorldHits : IWorldHitTester
    {
        public SceneObject Target;
        /// <summary>
        /// The limit is exclusive: a point at y 499 hits and one at 500 does not. The default
        /// leaves the upper part of the screen free for taps that land on nothing.
        /// </summary>
        public float Below = 500;
        public SceneObject HitTest(Vector2 p) => p.Y < Below ? Target : null;
    }

    /// <summary>
    /// The pointer is released over the button in all three cases (150, 159 and 180 lie within 100
    /// to 300), so only the distance moved decides whether it clicks.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(9f, true)]    // under the 10 point threshold
    [InlineData(30f, false)]  // a drag cancels the click
    public void A_button_clicks_unless_the_press_turns_into_a_drag(float move, bool clicks)
    {
        var canvas = MakeCanvas("Canvas");
        MakeButton("Ok", canvas.Transform, 100, 100, 200, 100);
        Pointer.Drag(new Vector2(150, 150), new Vector2(150 + move, 150));
        RunInput();
        Assert.Equal(clicks ? new[] { "click Ok" } : Array.Empty<string>(), Journal);
    }

    [Fact]
    public void A_pressed_button_tints_its_target_graphic_while_held()
    {
        var canvas = MakeCanvas("Canvas");
        var b = MakeButton("Ok", canvas.Transform, 0, 0, 200, 200);
        // The icon covers only 0 to 50, so the press at (100, 100) lands on the button's own
        // image. The icon must still take the tint, because the tint goes to TargetGraphic and not
        // to the graphic that was hit.
        var icon = MakeRect("Icon", b.Transform, 0, 0, 50, 50).SceneObject.AddComponent<Image>();
        b.TargetGraphic = icon;
        var own = b.GetComponent<Image>();
        Pointer.Press(new Vector2(100, 100));
        // Press and release are stepped separately so that the held state can be examined between
        // them.
        Host.Step();
        Assert.True(EventSystem.Current.IsPressOverUI);
        Assert.Equal(ColorBlock.Default.Pressed, icon.Tint);
        Assert.Equal(Color.White, own.Tint);
        Assert.Contains(Draw(), i => i.Color == ColorBlock.Default.Pressed);
        Pointer.Release();
        Host.Step();
        Assert.Equal(Color.White, icon.Tint);
    }

    [Fact]
    public void Drag_threshold_scales_with_the_game_area()
    {
        // Half the reference size, so the 10 point threshold becomes 10 * 540 / 1080 = 5 pixels.
        // The 6 pixel move below is then a drag, though in a 1080 wide window it would still be a
        // click.
        SetWindow(540, 960);
        var canvas = MakeCanvas("Canvas");
        MakeButton("Ok", canvas.Transform, 0, 0, 1080, 1920);
        Pointer.Drag(new Vector2(100, 100), new Vector2(106, 100)); // 6 px is 12 reference points here
        RunInput();
        Assert.Empty(Journal);
        Assert.Equal(5f, EventSystem.Current.DragThresholdPoints, 3);
    }

    [Fact]
    public void Events_bubble_to_the_first_handler_and_drags_go_to_the_drag_handler()
    {
        var canvas = MakeCanvas("Canvas");
        var panel = MakeRect("Panel", canvas.Transform, 0, 0, 500, 500);
        // The recorder sits on the panel while the hit lands on its child icon, so each line in
        // the Journal shows that the event climbed to the parent.
        var rec = panel.SceneObject.AddComponent<Recorder>();
        rec.Lines = Journal;
        var icon = MakeRect("Icon", panel, 100, 100, 100, 100);
        icon.SceneObject.AddComponent<Image>();
        // With its own image taking no hits, the panel can be reached only through the icon, which
        // covers 100 to 200 on both axes.
        panel.SceneObject.AddComponent<Image>().RaycastTarget = false;

        Pointer.Click(new Vector2(150, 150));
        RunInput();
        Assert.Equal(new[] { "Panel down", "Panel up", "Panel click" }, Journal);

        Journal.Clear();
        // Two steps of 20 pixels each. The first already passes the threshold, and its full 20 is
        // reported as a drag, so no movement is lost to the threshold. The release gives up before
        // end, and no click.
        Pointer.Drag(new Vector2(150, 150), new Vector2(190, 150), steps: 2);
        RunInput();
        Assert.Equal(new[] { "Panel down", "Panel begin 150", "Panel drag 20", "Panel drag 20", "Panel up", "Panel end" }, Journal);

        Journal.Clear();
        Pointer.Click(new Vector2(50, 50)); // only the panel's own image, which takes no hits
        RunInput();
        Assert.Empty(Journal);
    }

    [Fact]
    public void The_front_canvas_takes_the_hit_where_buttons_overlap()
    {
        var low = MakeCanvas("Low", 100);
        var high = MakeCanvas("High", 200);
        // Hud covers 0 to 300, Popup 100 to 400 and PopupTop 350 to 450. So (200, 200) is shared
        // by Hud and Popup, (360, 360) by Popup and PopupTop, and (420, 420) belongs to PopupTop
        // alone.
        MakeButton("Hud", high.Transform, 0, 0, 300, 300);
        MakeButton("Popup", low.Transform, 100, 100, 300, 300);
        var sibling = MakeButton("PopupTop", low.Transform, 350, 350, 100, 100);

        Pointer.Click(new Vector2(200, 200));
        Pointer.Click(new Vector2(360, 360));
        Pointer.Click(new Vector2(420, 420));
        RunInput();
        Assert.Equal(new[] { "click Hud", "click PopupTop", "click PopupTop" }, Journal);

        Journal.Clear();
        // Now above the other canvas at 200, so Popup wins at (200, 200), where Hud won before.
        // Canvas order settles hits between canvases, and sibling order settles them within one.
        low.SortingOrder = 300;
        sibling.Transform.SetAsFirstSibling(); // now drawn under the popup: the popup wins where they overlap
        Pointer.Click(new Vector2(200, 200));
        Pointer.Click(new Vector2(360, 360));
        RunInput();
        Assert.Equal(new[] { "click Popup", "click Popup" }, Journal);
        // Asks for the hit directly, without queued input. The pattern also fails on a null
        // result, so a miss cannot pass.
        Assert.True(EventSystem.RaycastUI(new Vector2(200, 200)) is { IsUI: true } r && r.Canvas == low);
    }

    [Fact]
    public void Canvas_groups_let_hits_through_or_make_controls_inert_and_masks_clip_hits()
    {
        var back = MakeCanvas("Back", 0);
        var front = MakeCanvas("Front", 10);
        MakeButton("Under", back.Transform, 0, 0, 500, 500);
        var over = MakeButton("Over", front.Transform, 0, 0, 500, 500);
        var group = front.SceneObject.AddComponent<CanvasGroup>();

        group.BlocksRaycasts = false;
        Pointer.Click(new Vector2(100, 100));
        // The queued click has to be played before the group's flags change, or it would meet the
        // new settings instead of the ones under test.
        RunInput();
        group.BlocksRaycasts = true;
        // The group blocks again but its controls are inert: the front button absorbs the click
        // without raising it, so nothing reaches Under and the Journal keeps its single entry.
        group.Interactable = false;
        Pointer.Click(new Vector2(100, 100));
        RunInput();
        Assert.Equal(new[] { "click Under" }, Journal); // the inert button still catches the tap
        Assert.Equal(ColorBlock.Default.Disabled, over.TargetGraphic.Tint);

        // A masked viewport: a child outside it neither draws unclipped nor takes hits.
        group.Interactable = true;
        Journal.Clear();
        var view = MakeRect("View", front.Transform, 600, 600, 200, 200);
        view.SceneObject.AddComponent<RectMask>();
        // Placed relative to the viewport, the button spans x 600 to 1000, while the mask ends at
        // 800. Both clicks lie on the button's rectangle, but only x 700 is inside the mask.
        MakeButton("Inside", view, 0, 0, 400, 100);
        Pointer.Click(new Vector2(700, 650));
        Pointer.Click(new Vector2(900, 650)); // on the button but outside the mask
        RunInput();
        Assert.Equal(new[] { "click Inside" }, Journal);
    }

    [Fact]
    public void The_global_tap_follows_the_ui_click_and_world_hits_come_after_ui()
    {
        var canvas = MakeCanvas("Canvas");
        MakeButton("Ok", canvas.Transform, 0, 1000, 200, 200);
        var floor = new SceneObject("Floor");
        var rec = floor.AddComponent<Recorder>();
        rec.Lines = Journal;
        // The tester answers only below y 500 and the button lies at 1000 to 1200, so the click at
        // (600, 1100) meets neither and gives a tap with an empty target name.
        EventSystem.AddWorldHitTester(new WorldHits { Target = floor });
        // Added to the same Journal as the click lines, which is what lets the test prove that the
        // tap comes after the click handlers.
        EventSystem.Tapped += t => Journal.Add($"tap ui={t.OverUI} on {t.Target?.Name}");

        Pointer.Click(new Vector2(100, 1100));
        Pointer.Click(new Vector2(100, 100));
        Pointer.Click(new Vector2(600, 1100));
        // One step of 300 pixels is a drag, so the expected list ends without a click or a tap
        // line.
        Pointer.Drag(new Vector2(100, 100), new Vector2(400, 100), steps: 1);
        RunInput();
        Assert.Equal(new[]
        {
            "click Ok", "tap ui=True on Ok",
            "Floor down", "Floor up", "Floor click", "tap ui=False on Floor",
            "tap ui=False on ",
            "Floor down", "Floor begin 100", "Floor drag 300", "Floor up", "Floor end",
        }, Journal);
    }

    [Fact]
    public void World_canvases_take_hits_through_the_camera_before_world_objects()
    {
        new SceneObject("Camera").AddComponent<Camera>(); // half height 5: 192 px per unit at 1080x1920
        var customer = new SceneObject("Customer");
        // At 192 pixels per unit from the screen centre (540, 960), the position (1, 2) appears at
        // (540 + 192, 960 + 384) = (732, 1344).
        customer.Transform.LocalPosition = new Vector3(1, 2, 0);
        var gauge = RectTransform.Create("Gauge");
        gauge.SizeDelta = new Vector2(100, 100);
        // Scales the 100 unit gauge to one world unit, which is 192 pixels on screen.
        gauge.LocalScale = new Vector3(0.01f, 0.01f, 1);
        var canvas = gauge.SceneObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace; // after the screen fit: its own values come back
        var button = MakeButton("Tap", gauge, 0, 0, 100, 100);
        // The limit is lifted so that the customer is hit everywhere. Any result other than the
        // customer must therefore come from the canvas being asked first.
        EventSystem.AddWorldHitTester(new WorldHits { Target = customer, Below = float.MaxValue });
        Assert.Same(customer, EventSystem.Current.Raycast(new Vector2(740, 1350))?.Object); // no hit tester: drawn only
        gauge.SceneObject.AddComponent<CanvasHitTester>();
        // Passing false keeps the local values, so the gauge takes the customer's position and its
        // centre moves to (732, 1344).
        gauge.SetParent(customer.Transform, false);

        // A quarter unit right of and above the customer: 25 gauge units, 75 from the button's lower-left corner.
        Assert.True(button.RectTransform().ScreenPointToLocal(new Vector2(732 + 48, 1344 + 48), out var local));
        Assert.Equal(75f, local.X, 2);
        Assert.Equal(75f, local.Y, 2);
        Assert.Equal(new Vector2(732, 1344), button.RectTransform().ScreenCenter); // it covers the whole gauge
        Pointer.Click(button.RectTransform().ScreenCenter);
        RunInput();
        Assert.Equal(new[] { "click Tap" }, Journal);
        // This point is far outside the gauge, so the query falls through to the world tester.
        Assert.Same(customer, EventSystem.Current.Raycast(new Vector2(100, 100))?.Object);
    }

    private sealed class OnlyGate : IPointerGate
    {
        public string Allowed;
        /// <summary>
        /// A press on nothing has a null name and is refused too, as long as Allowed is set.
        /// </summary>
        public bool Allows(Vector2 p, RaycastResult? hit) => hit?.Object?.Name == Allowed;
    }

    [Fact]
    public void A_gate_keeps_refused_presses_from_ui_and_world_alike()
    {
        var canvas = MakeCanvas("Canvas");
        MakeButton("Ok", canvas.Transform, 0, 1000, 200, 200);
        MakeButton("Other", canvas.Transform, 400, 1000, 200, 200);
        var floor = new SceneObject("Floor");
        floor.AddComponent<Recorder>().Lines = Journal;
        EventSystem.AddWorldHitTester(new WorldHits { Target = floor });
        EventSystem.Tapped += t => Journal.Add($"tap ui={t.OverUI} on {t.Target?.Name}");
        EventSystem.Gate = new OnlyGate { Allowed = "Ok" };

        // In order: the allowed button, a refused button, a refused world press and a refused
        // world drag. The two refused clicks still raise a tap, marked as over the UI and without
        // a target, while the refused drag leaves no line at all.
        Pointer.Click(new Vector2(100, 1100));
        Pointer.Click(new Vector2(500, 1100));
        Pointer.Click(new Vector2(100, 100));
        Pointer.Drag(new Vector2(100, 100), new Vector2(400, 100), steps: 1);
        RunInput();
        // The refused ones land on nothing, over the UI, so no world tap or drag follows either.
        Assert.Equal(new[] { "click Ok", "tap ui=True on Ok", "tap ui=True on ", "tap ui=True on " }, Journal);
        Assert.Null(EventSystem.Current.CurrentPointer);
    }

    [Fact]
    public void Pointer_over_ui_and_the_back_key()
    {
        var canvas = MakeCanvas("Canvas");
        MakeButton("Ok", canvas.Transform, 0, 0, 200, 200);
        int backs = 0;
        EventSystem.BackPressed += () => backs++;
        Pointer.MoveTo(new Vector2(100, 100));
        Host.Step();
        Assert.True(EventSystem.Current.IsPointerOverUI);
        Pointer.MoveTo(new Vector2(500, 500));
        Pointer.PressKey(Key.Escape);
        Host.Step();
        Assert.False(EventSystem.Current.IsPointerOverUI);
        // A further frame with no new key press, to show that one press of the key raises the
        // event once and not on every frame.
        Host.Step();
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        Allowed.Add("boom");
        var canvas = MakeCanvas("Canvas");
        var b = MakeButton("Ok", canvas.Transform, 0, 0, 200, 200);
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        // Added after the throwing listener, so its line can appear only if the exception does not
        // end the round of calls. The "click Ok" line comes from the listener that MakeButton
        // attaches.
        b.OnClick.AddListener(() => Journal.Add("after"));
        Pointer.Click(new Vector2(50, 50));
        RunInput();
        Assert.Equal(new[] { "click Ok", "after" }, Journal);
        Assert.True(LogLines.Contains("boom"));
    }

    /// <summary>
    /// Builds a slider spanning x 100 to 500, with a stretched fill and a 20 wide handle. The
    /// slider positions both through their anchors, which is why the test reads its normalized
    /// value back from AnchorMax and AnchorMin.
    /// </summary>
    private Slider MakeSlider(Transform parent)
    {
        var rt = MakeRect("Slider", parent, 100, 100, 400, 40);
        var s = rt.SceneObject.AddComponent<Slider>();
        rt.SceneObject.AddComponent<Image>();
        var fill = RectTransform.Create("Fill", rt);
        fill.Stretch();
        var handle = RectTransform.Create("Handle", rt);
        handle.SizeDelta = new Vector2(20, 0);
        s.FillRect = fill;
        s.HandleRect = handle;
        return s;
    }

    [Fact]
    public void Slider_values_clamp_notify_and_follow_the_pointer()
    {
        var canvas = MakeCanvas("Canvas");
        var s = MakeSlider(canvas.Transform);
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        s.MaxValue = 25;
        s.MinValue = 5;
        Assert.Equal(new[] { 5f }, seen); // raised by the minimum dragging the value up
        s.SetValueWithoutNotify(10);
        // (10 - 5) / (25 - 5) = 0.25.
        Assert.Equal(0.25f, s.NormalizedValue, 4);
        Assert.Equal(0.25f, s.FillRect.AnchorMax.X, 4);
        Assert.Equal(0.25f, s.HandleRect.AnchorMin.X, 4);
        s.Value = 10; // unchanged: no notice
        // Clamped to the maximum of 25, and the listener receives the clamped value, not 99.
        s.Value = 99;
        Assert.Equal(new[] { 5f, 25f }, seen);

        s.WholeNumbers = true;
        seen.Clear();
        // Halfway along the slider gives 5 + 0.5 * 20 = 15. The move to 0.76 gives 20.2, which
        // whole numbers round to 20.
        Pointer.Press(new Vector2(100 + 400 * 0.5f, 120));
        Pointer.MoveTo(new Vector2(100 + 400 * 0.76f, 120));
        Pointer.Release();
        RunInput();
        Assert.Equal(new[] { 15f, 20f }, seen);

        s.Interactable = false;
        // Would set a value near the minimum if the slider still took input.
        Pointer.Click(new Vector2(110, 120));
        RunInput();
        Assert.Equal(20f, s.Value);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        var canvas = MakeCanvas("Canvas");
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        for (int i = 0; i < 2; i++)
        {
            var rt = MakeRect("T" + i, canvas.Transform, i * 200, 0, 100, 100);
            rt.SceneObject.AddComponent<Image>();
            var t = rt.SceneObject.AddComponent<Toggle>();
            var check = MakeRect("Check", rt, 0, 0, 50, 50).SceneObject.AddComponent<Image>();
            t.Graphic = check;
            t.Group = group;
            toggles.Add(t);
        }
        toggles[0].IsOn = true;
        Pointer.Click(new Vector2(250, 50));
        // The first click turns the second toggle on and the group turns the first one off. The
        // second click would leave none on, so the group refuses it.
        Pointer.Click(new Vector2(250, 50)); // the last one on cannot be switched off
        RunInput();
        Assert.False(toggles[0].IsOn);
        Assert.True(toggles[1].IsOn);
        // The check mark is shown and hidden through Enabled, so it has to follow a change made by
        // the group as well as one made by a click.
        Assert.False(toggles[0].Graphic.Enabled);
    }

    /// <summary>
    /// Builds a viewport 300 high at y 100 to 400 over items 100 high. Callers run one Host.Step
    /// before they read or click the list.
    /// </summary>
    private (ScrollRect scroll, RectTransform view, List<Button> items) MakeList(Transform parent, int count)
    {
        var view = MakeRect("Viewport", parent, 100, 100, 400, 300);
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        // Turned off so that the content stays where a drag leaves it and positions can be
        // compared exactly. Tests about gliding turn it on again.
        scroll.Inertia = false;
        var content = RectTransform.Create("Content", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        // Anchored and pivoted at the top, so AnchoredPosition.Y is the distance scrolled: 0 at
        // the top, growing as the list moves down to later items.
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.SceneObject.AddComponent<VerticalLayoutGroup>();
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        var items = new List<Button>();
        // The layout group places the items, so the zero positions given here do not matter.
        for (int i = 0; i < count; i++) items.Add(MakeButton("Item" + i, content, 0, 0, 400, 100));
        return (scroll, view, items);
    }

    [Fact]
    public void Scroll_view_clips_its_content_and_sets_its_position()
    {
        var canvas = MakeCanvas("Canvas");
        var (scroll, view, items) = MakeList(canvas.Transform, 10);
        Host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Items 0..2 show; every item is drawn with the viewport as its clip.
        var quads = Draw().Where(i => i.Kind == DrawKind.Quad).ToList();
        var clip = quads.Last().Clip;
        Assert.True(quads.Last().HasClip);
        // Draw rectangles measure y from the top of the screen, so the viewport's upper edge at
        // 400 becomes 1920 - 400 = 1520.
        Assert.Equal(new Rect(100, 1920 - 400, 400, 300), clip);
        Assert.False(quads[0].HasClip); // the viewport's own image

        Pointer.Click(new Vector2(300, 250)); // the second item from the top
        RunInput();
        Assert.Equal(new[] { "click Item1" }, Journal);

        // The normalized position runs from 1 at the top to 0 at the bottom. Ten items make 1000,
        // less the 300 viewport leaves 700 to scroll. The click at y 150 is 250 below the
        // viewport's top, so it falls at 950 in the content, on Item9.
        scroll.VerticalNormalizedPosition = 0; // the bottom: items 7..9 show
        Assert.Equal(700f, scroll.Content.AnchoredPosition.Y, 2);
        Journal.Clear();
        Pointer.Click(new Vector2(300, 150));
        RunInput();
        Assert.Equal(new[] { "click Item9" }, Journal);

        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(350f, scroll.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_without_clicking_the_item_and_stops_at_the_ends()
    {
        var canvas = MakeCanvas("Canvas");
        var (scroll, _, _) = MakeList(canvas.Transform, 10);
        Host.Step();
        Pointer.Drag(new Vector2(300, 200), new Vector2(300, 350), steps: 3);
        RunInput();
        Assert.Empty(Journal);
        Assert.Equal(150f, scroll.Content.AnchoredPosition.Y, 2);

        Pointer.Drag(new Vector2(300, 350), new Vector2(300, 200)); // back past the top: held there
        // The list is already back at 0 after the previous drag of 150, so this one would carry it
        // 250 past the top if it were not held.
        Pointer.Drag(new Vector2(300, 350), new Vector2(300, 100));
        RunInput();
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 2);
        Assert.Empty(Journal);
    }

    [Theory]
    [InlineData(800f, false)] // still gliding: the tap stops it and presses nothing
    [InlineData(ScrollRect.MovingSpeed / 2, true)] // all but still: the tap presses the item
    public void A_tap_on_a_gliding_list_stops_it_and_presses_nothing(float speed, bool clicked)
    {
        var canvas = MakeCanvas("Canvas");
        var (scroll, _, _) = MakeList(canvas.Transform, 10);
        scroll.Inertia = true;
        Host.Step();
        // The click at y 250 is 150 below the viewport's top, and with 200 scrolled that is 350 in
        // the content, which is Item3.
        scroll.Content.AnchoredPosition = new Vector2(0, 200);
        scroll.Velocity = new Vector2(0, speed);
        Pointer.Click(new Vector2(300, 250));
        RunInput();
        Assert.Equal(clicked ? new[] { "click Item3" } : Array.Empty<string>(), Journal);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        float stoppedAt = scroll.Content.AnchoredPosition.Y;
        // The position must hold over further frames, which shows that the glide has ended and not
        // only that the speed read zero once.
        Host.Step(10);
        Assert.Equal(stoppedAt, scroll.Content.AnchoredPosition.Y, 2);

        // The next tap on the list, now still, presses the item under it.
        Journal.Clear();
        Pointer.Click(new Vector2(300, 250));
        RunInput();
        // Only the number of clicks is checked, since the item under the pointer depends on how
        // far the list glided before the tap.
        Assert.Single(Journal);
    }

    [Theory]
    [InlineData("drag on a gap")]
    [InlineData("wheel on a gap")]
    [InlineData("wheel on an item")]
    public void A_scroll_view_without_a_backing_image_takes_drags_and_the_wheel_over_its_whole_viewport(string gesture)
    {
        var canvas = MakeCanvas("Canvas");
        var (scroll, view, items) = MakeList(canvas.Transform, 10);
        view.SceneObject.GetComponent<Image>().RaycastTarget = false;
        // Gaps between the items: only the view itself is under the pointer there.
        scroll.Content.SceneObject.GetComponent<VerticalLayoutGroup>().Spacing = 40;
        Host.Step();
        // y 280 is 120 below the viewport's top, inside the gap from 100 to 140 that the spacing
        // opens under the first item.
        var gap = new Vector2(300, 100 + 300 - 120); // between the first and the second item
        Assert.Equal(view.SceneObject, EventSystem.RaycastUI(gap)?.Object);
        switch (gesture)
        {
            case "drag on a gap": Pointer.Drag(gap, gap + new Vector2(0, 150), steps: 3); break;
            case "wheel on a gap": Pointer.MoveTo(gap); Pointer.Wheel(-1); break;
            // 50 below the top, on the first item, so the wheel has to pass from the button up to
            // the scroll view.
            default: Pointer.MoveTo(new Vector2(300, 350)); Pointer.Wheel(-1); break;
        }
        RunInput();
        Assert.True(scroll.Content.AnchoredPosition.Y > 100, gesture + ": " + scroll.Content.AnchoredPosition.Y);
        Assert.Empty(Journal);
    }

    private sealed class CellHandler : Behaviour, IDragHandler, IOptionalDragHandler, IPointerClickHandler
    {
        public bool Wants;
        public List<string> Lines;
        /// <summary>
        /// Read by the event system to decide whether this component takes the drag. When it is
        /// false, the drag goes on to the scroll view above it.
        /// </summary>
        public bool AcceptsDrag => Wants;
        public void OnDrag(PointerEventData d) => Lines.Add("cell drag");
        public void OnPointerClick(PointerEventData d) => Lines.Add("cell click");
    }

    [Theory]
    [InlineData(false, 150f)]
    [InlineData(true, 0f)]
    public void A_cell_that_wants_no_drags_lets_its_list_scroll(bool wants, float scrolled)
    {
        var canvas = MakeCanvas("Canvas");
        var (scroll, _, items) = MakeList(canvas.Transform, 10);
        // The press at y 150 is 250 below the viewport's top, so it lands on the third item, at
        // index 2. The three steps of 50 go either to the cell or to the list, never to both.
        var h = items[2].SceneObject.AddComponent<CellHandler>();
        h.Wants = wants;
        h.Lines = Journal;
        Host.Step();
        Pointer.Drag(new Vector2(300, 150), new Vector2(300, 300), steps: 3);
        RunInput();
        Assert.Equal(scrolled, scroll.Content.AnchoredPosition.Y, 2);
        Assert.Equal(wants ? new[] { "cell drag", "cell drag", "cell drag" } : Array.Empty<string>(), Journal);
    }

    [Fact]
    public void Scroll_inertia_glides_and_slows_down()
    {
        var canvas = MakeCanvas("Canvas");
        // Thirty items leave 2700 to scroll, so the glide has room to slow down by itself instead
        // of being stopped by the end of the list.
        var (scroll, _, _) = MakeList(canvas.Transform, 30);
        scroll.Inertia = true;
        Host.Step();
        Pointer.Drag(new Vector2(300, 120), new Vector2(300, 370), steps: 5);
        Pointer.Release();
        while (Pointer.PendingSteps > 0) Host.Step();
        float atRelease = scroll.Content.AnchoredPosition.Y;
        Host.Step(30);
        float later = scroll.Content.AnchoredPosition.Y;
        Assert.True(later > atRelease + 50, $"{atRelease} -> {later}");
        Host.Step(600);
        // Exact equality: the speed must settle at zero and not merely become very small.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Dropdown_opens_a_list_and_picks_an_option()
    {
        var canvas = MakeCanvas("Canvas");
        var rt = MakeRect("Language", canvas.Transform, 100, 1000, 400, 80);
        rt.SceneObject.AddComponent<Image>();
        var dd = rt.SceneObject.AddComponent<Dropdown>();
        var caption = MakeRect("Caption", rt, 0, 0, 400, 80).SceneObject.AddComponent<Text>();
        dd.CaptionText = caption;
        dd.AddOptions(new[] { "한국어", "English", "日本語" });
        var picked = new List<int>();
        dd.OnValueChanged.AddListener(picked.Add);
        // Updates the caption but raises no event, which is why picked later holds only the
        // choices made by pointer.
        dd.SetValueWithoutNotify(1);
        Assert.Equal("English", caption.Value);

        Pointer.Click(new Vector2(300, 1040));
        RunInput();
        Assert.True(dd.IsExpanded);
        Assert.Equal(3, dd.Items.Count);
        // The list hangs from the control's lower edge at 1000 with rows 80 high, so the third row
        // spans 760 to 840 and the click at 800 hits its middle.
        Pointer.Click(new Vector2(300, 1000 - 80 * 2 - 40)); // the third item, below the control
        RunInput();
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { 2 }, picked);
        Assert.Equal("日本語", caption.Value);

        Pointer.Click(new Vector2(300, 1040));
        Pointer.Click(new Vector2(900, 200)); // elsewhere: closes without a change
        RunInput();
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { 2 }, picked);

        rt.AnchoredPosition = new Vector2(100, 100); // no room below: the list opens upwards
        Pointer.Click(new Vector2(300, 140));
        // The control now covers y 100 to 180, too low for the 240 of list beneath it. Opened
        // upwards, the list spans 180 to 420, and its first row, 340 to 420, is hit at 380.
        Pointer.Click(new Vector2(300, 180 + 240 - 40)); // the first item, at the top of the list
        RunInput();
        Assert.Equal(new[] { 2, 0 }, picked);
    }
}
