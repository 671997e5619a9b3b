using System.Numerics;
using Engine.Core;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>
/// The window and the portrait game area inside it. Screen points use pixels with the origin at the
/// bottom-left of the window and y up; draw items use window pixels with y down.
/// </summary>
public static class Screen
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    public const float Aspect = ReferenceWidth / ReferenceHeight;

    public static int Width => (int)Device.Current.ScreenSize.X;
    public static int Height => (int)Device.Current.ScreenSize.Y;

    /// <summary>The 9:16 area letterboxed into the window, in screen points (y up).</summary>
    public static Rect GameArea
    {
        get
        {
            float w = Width, h = Height;
            if (w <= 0 || h <= 0) return new Rect(0, 0, 0, 0);
            float gw = w, gh = w / Aspect;
            if (gh > h) { gh = h; gw = h * Aspect; }
            return new Rect((w - gw) / 2f, (h - gh) / 2f, gw, gh);
        }
    }

    /// <summary>Screen point (y up) to window pixel (y down).</summary>
    public static Vector2 ToWindow(Vector2 screen) => new(screen.X, Height - screen.Y);

    public static Vector2 FromWindow(Vector2 window) => new(window.X, Height - window.Y);
}
