using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Rendering;

/// <summary>An orthographic camera: its size is half the visible height in world units.</summary>
public sealed class Camera : Behaviour
{
    public static Camera? Main { get; private set; }

    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.96f, 0.92f, 0.86f, 1f);
    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    public override void OnEnable() { if (Main == null || !Main.IsActiveAndEnabled) Main = this; }
    public override void OnDisable() { if (Main == this) Main = null; }

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth
    {
        get
        {
            var a = Screen.GameArea;
            return a.Height <= 0 ? OrthographicSize * Screen.Aspect : OrthographicSize * a.Width / a.Height;
        }
    }

    public Rect VisibleWorldRect
    {
        get
        {
            var p = Transform.Position;
            float hw = HalfWidth, hh = OrthographicSize;
            return new Rect(p.X - hw, p.Y - hh, hw * 2, hh * 2);
        }
    }

    /// <summary>Pixels per world unit at the current size.</summary>
    public float PixelsPerUnit => OrthographicSize <= 0 ? 1 : Screen.GameArea.Height / (OrthographicSize * 2);

    public Vector2 WorldToScreen(Vector3 world)
    {
        var a = Screen.GameArea;
        var p = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector2(a.Center.X + (world.X - p.X) * ppu, a.Center.Y + (world.Y - p.Y) * ppu);
    }

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var a = Screen.GameArea;
        var p = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3(p.X + (screen.X - a.Center.X) / ppu, p.Y + (screen.Y - a.Center.Y) / ppu, 0);
    }

    /// <summary>Maps world coordinates to window pixels (y down).</summary>
    public Matrix3x2 WorldToWindowMatrix
    {
        get
        {
            var a = Screen.GameArea;
            var p = Transform.Position;
            float ppu = PixelsPerUnit;
            // world -> screen (y up) -> window (y down)
            return Matrix3x2.CreateTranslation(-p.X, -p.Y) *
                   Matrix3x2.CreateScale(ppu, -ppu) *
                   Matrix3x2.CreateTranslation(a.Center.X, Screen.Height - a.Center.Y);
        }
    }

    internal static void ResetMain() => Main = null;
}
