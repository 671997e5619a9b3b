/*
 * Paints a small texture in code and shows a demo scene made from it, with no image files
 * involved. Start creates the shapes, registers Build under the scene name and then loads that
 * scene. Build places tinted, stretched copies of the three sprites, while Hopper moves the
 * customer and its shadow on every update. DemoText stands apart from the world objects: it emits
 * its lines in screen space, sized from the current game area.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Game.Desktop;

/// <summary>
/// A small scene shown until the game's own scenes exist: a warm street, a few shapes, one that
/// hops along, and the title in Korean, Japanese and English.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    private const int Cell = 128;

    public static void Start(DesktopHost host)
    {
        var shapes = MakeShapes(host.Assets);
        // The lambda captures the finished shapes, so building the scene again reuses the same
        // texture.
        Scenes.Register(Name, () => Build(shapes));
        Scenes.Load(Name);
    }

    private sealed record Shapes(Sprite Rounded, Sprite Circle, Sprite Solid);

    /// <summary>A white rounded square and a white circle, tinted by the renderers.</summary>
    private static Shapes MakeShapes(DesktopAssetDecoder assets)
    {
        // Two tiles side by side, 256 by 128 pixels: the rounded square on the left, the circle on
        // the right.
        int w = Cell * 2, h = Cell;
        var px = new XnaColor[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Measures from the pixel's centre to its tile's centre, so both axes run from
                // -63.5 to 63.5. The modulo restarts x for the second tile.
                float cx = (x % Cell) + 0.5f - Cell / 2f, cy = y + 0.5f - Cell / 2f;
                // Distance to the outline, negative inside. The shapes reach 60 of the 64 pixels
                // from the centre, which keeps their soft edges clear of the neighbouring tile.
                float d = x < Cell ? RoundedBoxDistance(cx, cy, Cell / 2f - 4f, 22f) : MathF.Sqrt(cx * cx + cy * cy) - (Cell / 2f - 4f);
                // Gives an edge one pixel wide: a distance of -0.5 is opaque, 0 is half covered
                // and 0.5 is clear.
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                px[y * w + x] = new XnaColor(255, 255, 255, (int)MathF.Round(a * 255));
            }
        }
        var tex = assets.CreateTexture("demo-shapes", w, h, px);
        var pivot = new Vector2(0.5f, 0.5f);
        // The solid sprite is a 16-pixel square cut from the middle of the rounded tile, where
        // every pixel is opaque, so it can be stretched without soft edges.
        return new Shapes(
            new Sprite("rounded", tex, new Rect(0, 0, Cell, Cell), pivot, default, Cell),
            new Sprite("circle", tex, new Rect(Cell, 0, Cell, Cell), pivot, default, Cell),
            new Sprite("solid", tex, new Rect(Cell / 2 - 8, Cell / 2 - 8, 16, 16), pivot, default, 16));
    }

    /// <summary>
    /// Shrinks the box by the radius, measures the distance to that inner box and subtracts the
    /// radius again. With half 60 and radius 22, the point (60, 0) gives 22 - 22 = 0, on the edge,
    /// and the centre gives -38 - 22 = -60.
    /// </summary>
    private static float RoundedBoxDistance(float x, float y, float half, float radius)
    {
        float qx = MathF.Abs(x) - (half - radius), qy = MathF.Abs(y) - (half - radius);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    /// <summary>
    /// A string that does not parse becomes white instead of stopping the scene.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    private static void Build(Shapes s)
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = Hex("#FBEBD6");

        // The street: a floor band, a shop front with an awning, and a few goods.
        Box(s.Solid, "Floor", new Vector2(0, -3.6f), new Vector2(6.2f, 3.0f), Hex("#E9C9A3"), 0);
        Box(s.Solid, "Shop", new Vector2(0, -0.9f), new Vector2(4.0f, 3.0f), Hex("#FFF7EC"), 1);
        // The tiles are 0.9 wide but 0.84 apart, because the sprite's clear margin leaves only
        // about 0.844 of that width visible; a wider step would open gaps.
        for (int i = 0; i < 5; i++)
            Box(s.Rounded, "Awning" + i, new Vector2(-1.68f + i * 0.84f, 0.75f), new Vector2(0.9f, 0.7f),
                i % 2 == 0 ? Hex("#F28B82") : Hex("#FFFFFF"), 2);
        Box(s.Solid, "Counter", new Vector2(0, -2.05f), new Vector2(3.6f, 0.8f), Hex("#C98F5F"), 3);
        Box(s.Solid, "CounterTop", new Vector2(0, -1.6f), new Vector2(3.8f, 0.16f), Hex("#A8703F"), 3);
        Box(s.Circle, "Bun", new Vector2(-1.1f, -1.18f), new Vector2(0.7f, 0.7f), Hex("#F6C26B"), 4);
        Box(s.Circle, "Melon", new Vector2(0f, -1.18f), new Vector2(0.7f, 0.7f), Hex("#9AD4A8"), 4);
        Box(s.Rounded, "Cake", new Vector2(1.1f, -1.18f), new Vector2(0.7f, 0.7f), Hex("#F5A9C8"), 4);

        // A round customer that hops along the street.
        var shadow = Box(s.Circle, "Shadow", new Vector2(0, -3.45f), new Vector2(0.9f, 0.3f), new Color(0.35f, 0.22f, 0.12f, 0.25f), 5);
        // The circle's lower edge, -3.0 - 0.45, meets the shadow at -3.45. Hopper repeats both
        // heights, so change them together.
        var walker = Box(s.Circle, "Customer", new Vector2(0, -3.0f), new Vector2(0.9f, 0.9f), Hex("#8EC5F2"), 6);
        var hop = walker.SceneObject.AddComponent<Hopper>();
        hop.Shadow = shadow.Transform;

        var title = new SceneObject("Title").AddComponent<DemoText>();
        title.Lines.Add(new DemoText.Line("꼬마 상점가", 0.12f, 0.066f, 1, Hex("#7A4A2A"), Hex("#FFFFFF"), 0.006f));
        title.Lines.Add(new DemoText.Line("小さな商店街", 0.225f, 0.038f, 0, Hex("#7A4A2A"), default, 0));
        title.Lines.Add(new DemoText.Line("Tiny Shop Street", 0.29f, 0.034f, 1, Hex("#B5653B"), default, 0));
    }

    /// <summary>
    /// Positions are centres, since the sprites' pivot is their middle. Everything sits at z 0, so
    /// overlap is decided by the sorting order.
    /// </summary>
    private static SpriteRenderer Box(Sprite sprite, string name, Vector2 at, Vector2 size, Color color, int order)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.Color = color;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>Walks left and right with little hops; its shadow follows on the ground.</summary>
    private sealed class Hopper : Behaviour
    {
        public Transform Shadow;

        public override void OnUpdate()
        {
            // The pose is computed from the clock rather than added up per frame, so the path does
            // not depend on the frame rate.
            float t = Time.GameTime;
            float x = MathF.Sin(t * 0.6f) * 2.2f;
            // The absolute value turns the sine into bounces, one about every 0.79 seconds,
            // peaking at 0.35.
            float hop = MathF.Abs(MathF.Sin(t * 4f)) * 0.35f;
            Transform.LocalPosition = new Vector3(x, -3.0f + hop, 0);
            // On the ground this is 0.92 and at the peak 1. Scaling x by the inverse keeps the
            // area constant; the divisor must match the hop height above.
            float squash = 1f - 0.08f * (1f - hop / 0.35f);
            Transform.LocalScale = new Vector3(1f / squash, squash, 1);
            if (Shadow != null) Shadow.LocalPosition = new Vector3(x, -3.45f, 0);
        }
    }
}

/// <summary>
/// Centred lines of text in screen space, placed and sized as fractions of the game area
/// (y from the top). A stand-in until the UI text component is there.
/// </summary>
public sealed class DemoText : Behaviour, IRenderUnit
{
    public sealed record Line(string Text, float Top, float Size, int Style, Color Color, Color Outline, float OutlineWidth);

    public List<Line> Lines { get; } = new();
    public RenderSpace Space => RenderSpace.Screen;
    public int SortingLayer => 0;
    public int SortingOrder { get; set; }
    public bool ConsumesChildren => false;

    public void Emit(RenderContext context)
    {
        var area = Screen.GameArea;
        // The area's y runs upwards while text is placed from the top: with a screen height of
        // 1000 and YMax 950, the area starts at 50.
        float areaTop = Screen.Height - area.YMax;
        foreach (var line in Lines)
        {
            float size = MathF.Max(6f, line.Size * area.Height);
            // Measured with the same style and clamped size as the drawn text; otherwise the
            // centring below would be off.
            var m = Fonts.Measurer.Measure(line.Text, line.Style, size);
            context.AddText(new DrawItem
            {
                Text = line.Text,
                FontStyle = line.Style,
                FontSize = size,
                Position = new Vector2(area.Center.X - m.X / 2f, areaTop + line.Top * area.Height),
                Color = line.Color,
                OutlineColor = line.Outline,
                OutlineWidth = line.OutlineWidth * area.Height,
            });
        }
    }
}
