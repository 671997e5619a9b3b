/*
 * Turns the device's safe area from pixels into anchor fractions of the screen, and offers
 * extension forms of helpers whose work is done in Util and UI_Base.
 */
#nullable enable

using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Engine.UI.Events;
using Game.Framework.Utils;
using Game.Vocabulary;

namespace Game.Framework.Ui;

// Fits its rectangle to the screen's safe area once, before the object's first frame.
public class SafeArea : Behaviour
{
    public Vector2 minAnchor;
    public Vector2 maxAnchor;

    public override void OnStart()
    {
        var rt = Transform as RectTransform;
        Rect safe = Device.Current.SafeArea;
        float w = Screen.Width, h = Screen.Height;
        // Without a RectTransform or with a zero-sized screen the anchors stay as they are, which
        // also keeps the divisions below from giving infinity or NaN.
        if (rt == null || w <= 0 || h <= 0) return;
        // On a 1000 by 2000 screen, a safe area at (0, 100) sized 1000 by 1800 gives the anchors
        // (0, 0.05) and (1, 0.95).
        minAnchor = new Vector2(safe.X / w, safe.Y / h);
        maxAnchor = new Vector2((safe.X + safe.Width) / w, (safe.Y + safe.Height) / h);
        rt.AnchorMin = minAnchor;
        rt.AnchorMax = maxAnchor;
    }
}

// Class-wide helpers over scene objects.
public static class Extension
{
    public static T GetOrAddComponent<T>(this SceneObject go) where T : Component, new() => Util.GetOrAddComponent<T>(go);

    public static void BindEvent(this SceneObject go, Action? action = null, Action<PointerEventData>? dragAction = null,
        Define.EUIEvent type = Define.EUIEvent.Click) => UI_Base.BindEvent(go, action, dragAction, type);

    // The object exists and is active itself.
    public static bool IsValid(this SceneObject go) => SceneObject.IsAlive(go) && go.ActiveSelf;
}
