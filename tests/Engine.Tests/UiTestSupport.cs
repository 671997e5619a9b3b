/*
 * Gives UI tests a headless screen, a scripted pointer and builders for canvases, rectangles and
 * buttons. The constructor connects the pointer and the event system before a test builds
 * anything. A test then queues steps on Pointer and calls RunInput, which runs frames until the
 * queue is empty. Buttons made here write their clicks to Journal, so a test can check both which
 * fired and their order.
 */
using System.Numerics;
using Engine.Inputs;
using Engine.Platform;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Engine.UI.Events;

namespace Engine.Tests;

public static class UiTestExtensions
{
    public static RectTransform RectTransform(this Component c) => (RectTransform)c.Transform;
}

/// <summary>A headless engine with scripted pointer input, an event system and helpers to build UI.</summary>
public abstract class UiTest : EngineTest
{
    protected readonly ScriptedInput Pointer = new();
    protected readonly List<string> Journal = new();

    protected UiTest()
    {
        Input.Source = Pointer;
        new SceneObject("@EventSystem").AddComponent<EventSystem>();
        SetWindow(1080, 1920);
    }

    /// <summary>
    /// Refreshes the canvases at once, so a test can read positions for the new size without
    /// stepping a frame.
    /// </summary>
    protected static void SetWindow(float w, float h)
    {
        Device.Current.ScreenSize = new Vector2(w, h);
        Canvas.ForceUpdateCanvases();
    }

    protected static Canvas MakeCanvas(string name, int order = 0)
    {
        var rt = RectTransform.Create(name);
        var c = rt.SceneObject.AddComponent<Canvas>();
        c.SortingOrder = order;
        rt.SceneObject.AddComponent<CanvasHitTester>();
        return c;
    }

    /// <summary>A rectangle anchored and pivoted at its parent's lower-left corner (so positions are reference points).</summary>
    protected static RectTransform MakeRect(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = RectTransform.Create(name, parent);
        // With both anchors on one point, SizeDelta is the plain width and height.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>
    /// The name doubles as the journal entry: a button named "a" adds "click a".
    /// </summary>
    protected Button MakeButton(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = MakeRect(name, parent, x, y, w, h);
        rt.SceneObject.AddComponent<Image>();
        var b = rt.SceneObject.AddComponent<Button>();
        b.OnClick.AddListener(() => Journal.Add("click " + name));
        return b;
    }

    /// <summary>Runs the queued input, one frame per step, plus one more frame.</summary>
    protected void RunInput()
    {
        while (Pointer.PendingSteps > 0) Host.Step();
        // Runs even when nothing was queued, so a call advances at least one frame.
        Host.Step();
    }

    protected static List<DrawItem> Draw() => new RenderCollector().Collect().Items.ToList();
}
