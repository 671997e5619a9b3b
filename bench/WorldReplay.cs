/*
 * Turns one rendered frame into tab-separated text and plays it back through SpriteBatch to time
 * it. Record writes the clear colour and then a line per draw item; Child reads such lines from a
 * file and opens a ReplayWindow on them. The window builds a PlainReplay once its graphics device
 * exists, and that parses the lines into a list of actions which Draw runs in order each frame.
 * Record and PlainReplay share only the column positions, so a field added or moved in one must be
 * changed in the other.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Desktop;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Bench;

/// <summary>
/// The baseline of "world-render": one frame of the street, recorded item by item, replayed every
/// frame by a plain MonoGame program (SpriteBatch, the same textures, fonts, clips and clear), with
/// nothing cached. Its whole frame is what drawing that picture the plain way costs on this machine.
/// </summary>
internal static class WorldReplay
{
    /// <summary>
    /// The round-trip format lets P read back exactly the same float, and the invariant culture
    /// keeps the decimal point whatever the machine's locale.
    /// </summary>
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static float P(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>The renderer's last frame: one line a draw item, after the clear colour.</summary>
    public static string[] Record(DesktopRenderer renderer)
    {
        var sb = new StringBuilder();
        var c = renderer.LastClearColor;
        sb.Append("clear\t").Append(F(c.R)).Append('\t').Append(F(c.G)).Append('\t').Append(F(c.B)).Append('\n');
        var list = renderer.LastList;
        // List order is kept, because later items are painted over earlier ones.
        for (int i = 0; i < list.Count; i++)
        {
            ref var it = ref list[i];
            // An item without a clip still fills four columns, so the fields after it keep their
            // index.
            var clip = it.HasClip ? $"{F(it.Clip.X)}\t{F(it.Clip.Y)}\t{F(it.Clip.Width)}\t{F(it.Clip.Height)}" : "-\t-\t-\t-";
            var col = $"{F(it.Color.R)}\t{F(it.Color.G)}\t{F(it.Color.B)}\t{F(it.Color.A)}";
            if (it.Kind == DrawKind.Quad)
                sb.Append($"Q\t{it.Texture?.Name ?? "-"}\t{F(it.Source.X)}\t{F(it.Source.Y)}\t{F(it.Source.Width)}\t{F(it.Source.Height)}\t" +
                          $"{F(it.TopLeft.X)}\t{F(it.TopLeft.Y)}\t{F(it.TopRight.X)}\t{F(it.TopRight.Y)}\t{F(it.BottomLeft.X)}\t{F(it.BottomLeft.Y)}\t{col}\t{clip}\n");
            else
                sb.Append($"T\t{it.FontStyle}\t{F(it.FontSize)}\t{F(it.Position.X)}\t{F(it.Position.Y)}\t{F(it.Rotation)}\t{col}\t" +
                          $"{F(it.OutlineColor.R)}\t{F(it.OutlineColor.G)}\t{F(it.OutlineColor.B)}\t{F(it.OutlineColor.A)}\t{F(it.OutlineWidth)}\t{clip}\t" +
                          $"{(it.Text ?? "").Replace("\\", "\\\\").Replace("\n", "\\n")}\n");
        }
        // Dropping the final line break first keeps Split from adding an empty last line: a clear
        // and two items give three strings.
        return sb.ToString().TrimEnd('\n').Split('\n');
    }

    /// <summary>The child: replays the recorded frame and prints "whole" (median ms) and "frames".</summary>
    public static int Child(string path)
    {
        using var game = new ReplayWindow(File.ReadAllLines(path));
        game.Run();
        var ms = game.Frames.Select(s => s * 1000).OrderBy(v => v).ToList();
        // With no measured frame there is nothing to take a median of, so the child prints no
        // figures and exits with 1.
        if (ms.Count == 0) return 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"whole {ms[ms.Count / 2]:0.000}"));
        // With 100 frames this reads index 95 of the sorted times; the Min keeps the index inside
        // the list.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"p95 {ms[Math.Min(ms.Count - 1, (int)(ms.Count * 0.95))]:0.000}"));
        Console.WriteLine($"frames {ms.Count}");
        return 0;
    }

    /// <summary>The recorded frame as plain SpriteBatch calls, ready to draw again and again.</summary>
    internal sealed class PlainReplay : IDisposable
    {
        private readonly GraphicsDevice _device;
        private readonly SpriteBatch _batch;
        private readonly Texture2D _white;
        private readonly FontLibrary _fonts;
        /// <summary>
        /// Keyed by the recorded texture name, so each image is loaded once however many quads use
        /// it. Dispose frees them.
        /// </summary>
        private readonly Dictionary<string, Texture2D> _textures = new();
        /// <summary>
        /// Parsing, loading and geometry are done while this list is built, so the timed frames pay
        /// only for the draw calls.
        /// </summary>
        private readonly List<Action> _draw = new();
        /// <summary>
        /// Without the scissor test enabled here, the device would ignore the ScissorRectangle set
        /// for each clip.
        /// </summary>
        private readonly RasterizerState _scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };
        private XnaColor _clear;

        public PlainReplay(GraphicsDevice device, string[] lines)
        {
            _device = device;
            _batch = new SpriteBatch(device);
            // Stands in for the texture of plain coloured quads. Being one pixel in size, its
            // scale equals the quad's size in pixels.
            _white = new Texture2D(device, 1, 1);
            _white.SetData(new[] { XnaColor.White });
            var assets = DesktopPaths.FindAssetsFolder();
            _fonts = new FontLibrary(FontSet.Default((assets == null ? null : Path.Combine(assets, "fonts"))!));
            var pp = device.PresentationParameters;
            var area = new XnaRectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
            // Null means that no batch is open yet, so the first item always differs from it and
            // opens one.
            XnaRectangle? current = null;
            foreach (var line in lines)
            {
                var f = line.Split('\t');
                if (f[0] == "clear")
                {
                    _clear = new XnaColor(P(f[1]), P(f[2]), P(f[3]));
                    continue;
                }
                bool quad = f[0] == "Q";
                // Column where the colour and the clip start: a quad has its texture, source and
                // three corners before them, a text its style, size, position and rotation, and
                // then an outline between the two.
                int c0 = quad ? 12 : 6, clip0 = quad ? 16 : 15;
                var color = DesktopRenderer.Premultiplied(new Engine.Core.Color(P(f[c0]), P(f[c0 + 1]), P(f[c0 + 2]), P(f[c0 + 3])));
                var scissor = f[clip0] == "-" ? area : DesktopRenderer.Clip(area, new Rect(P(f[clip0]), P(f[clip0 + 1]), P(f[clip0 + 2]), P(f[clip0 + 3])));
                if (scissor != current)
                {
                    // A new clip ends the batch, as a plain program does it.
                    if (current != null) _draw.Add(() => _batch.End());
                    var s = scissor;
                    // A deferred batch is sent to the device at End, under the scissor set at that
                    // moment. The previous End must therefore be queued before this action changes
                    // the rectangle.
                    _draw.Add(() =>
                    {
                        _device.ScissorRectangle = s;
                        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissor);
                    });
                    current = scissor;
                }
                if (quad) AddQuad(f, color);
                else AddText(f, color);
            }
            // Closes the last batch; a record holding only the clear colour never opened one.
            if (current != null) _draw.Add(() => _batch.End());
        }

        private void AddQuad(string[] f, XnaColor color)
        {
            Texture2D? tex = _white;
            XnaRectangle? src = null;
            if (f[1] != "-")
            {
                if (!_textures.TryGetValue(f[1], out tex))
                {
                    using var stream = File.OpenRead(f[1]);
                    // Alpha is multiplied in on loading because AlphaBlend expects premultiplied
                    // colour, as the tints already are. The recorded name is opened as a file
                    // path.
                    _textures[f[1]] = tex = Texture2D.FromStream(_device, stream, DefaultColorProcessors.PremultiplyAlpha);
                }
                // A source with zero width or height leaves src null, which makes SpriteBatch use
                // the whole texture.
                if (P(f[4]) != 0 && P(f[5]) != 0) src = new XnaRectangle((int)P(f[2]), (int)P(f[3]), (int)P(f[4]), (int)P(f[5]));
            }
            var tl = new XnaVector2(P(f[6]), P(f[7]));
            var tr = new XnaVector2(P(f[8]), P(f[9]));
            var bl = new XnaVector2(P(f[10]), P(f[11]));
            var ux = tr - tl;
            var uy = bl - tl;
            var effects = SpriteEffects.None;
            // Mirrored corners (x flipped) are drawn from the visual top-left with a flip.
            if (ux.X * uy.Y - ux.Y * uy.X < 0)
            {
                effects = SpriteEffects.FlipHorizontally;
                tl = tr;
                ux = -ux;
            }
            float sw = src?.Width ?? tex.Width, sh = src?.Height ?? tex.Height;
            float rotation = MathF.Atan2(ux.Y, ux.X);
            // SpriteBatch wants a scale, not a size: an edge 64 long from a source 32 wide gives
            // 2. The rotation comes from the top edge alone.
            var scale = new XnaVector2(ux.Length() / sw, uy.Length() / sh);
            _draw.Add(() => _batch.Draw(tex, tl, src, color, rotation, XnaVector2.Zero, scale, effects, 0));
        }

        private void AddText(string[] f, XnaColor color)
        {
            var font = _fonts.Get(int.Parse(f[1], CultureInfo.InvariantCulture), P(f[2]));
            var text = f[19].Replace("\\n", "\n").Replace("\\\\", "\\");
            if (font == null || text.Length == 0) return;
            var pos = new XnaVector2(P(f[3]), P(f[4]));
            float rotation = -P(f[5]);
            // Only unrotated text is moved to whole pixels: (10.4, 20.6) becomes (10, 21).
            if (rotation == 0) pos = new XnaVector2(MathF.Round(pos.X), MathF.Round(pos.Y));
            var outline = DesktopRenderer.Premultiplied(new Engine.Core.Color(P(f[10]), P(f[11]), P(f[12]), P(f[13])));
            float width = P(f[14]);
            if (width > 0 && outline.A > 0)
            {
                // The outline is the text drawn 8 or 16 times around a circle. At width 3 there
                // are 16 copies, and the one at i = 2 (45 degrees) is offset by 2.12 each way,
                // rounded to (2, 2).
                int n = width > 2 ? 16 : 8;
                float r = MathF.Max(1f, width);
                for (int i = 0; i < n; i++)
                {
                    var o = new XnaVector2(MathF.Round(MathF.Cos(i * MathF.Tau / n) * r), MathF.Round(MathF.Sin(i * MathF.Tau / n) * r));
                    _draw.Add(() => font.DrawText(_batch, text, pos + o, outline, rotation));
                }
            }
            // Queued after the outline copies so that the fill covers their middle. A fully
            // transparent fill is left out while its outline stays.
            if (color.A > 0) _draw.Add(() => font.DrawText(_batch, text, pos, color, rotation));
        }

        /// <summary>Draws the frame into the back buffer: the clear, then every item.</summary>
        public void Draw()
        {
            _device.SetRenderTarget(null);
            var pp = _device.PresentationParameters;
            _device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
            _device.Clear(_clear);
            // The actions include their own Begin and End calls, so they must run completely and
            // in this order.
            foreach (var d in _draw) d();
        }

        public void Dispose()
        {
            _fonts.Dispose();
            _scissor.Dispose();
            _batch.Dispose();
            _white.Dispose();
            foreach (var t in _textures.Values) t.Dispose();
        }
    }

    /// <summary>The replay in a window of its own: nothing but MonoGame and the recorded frame.</summary>
    private sealed class ReplayWindow : Microsoft.Xna.Framework.Game
    {
        private readonly string[] _lines;
        private readonly Stopwatch _wall = Stopwatch.StartNew();
        private PlainReplay _replay = null!;
        /// <summary>
        /// Negative until the first Draw, which has no earlier frame to measure from.
        /// </summary>
        private double _last = -1;
        private int _frame;
        public readonly List<double> Frames = new();

        public ReplayWindow(string[] lines)
        {
            _lines = lines;
            BenchProcesses.WindowDevice(this);
            // A fixed time step would pace the frames, and an inactive window would sleep between
            // them; either would put waiting into the measured times.
            IsFixedTimeStep = false;
            InactiveSleepTime = TimeSpan.Zero;
        }

        protected override void LoadContent() => _replay = new PlainReplay(GraphicsDevice, _lines);

        protected override void Draw(GameTime gameTime)
        {
            double now = _wall.Elapsed.TotalSeconds;
            // The time runs from the start of one Draw to the start of the next, so it takes in
            // the whole loop, presenting included, and not just the replay's calls.
            if (_last >= 0 && Program.Measured(_frame)) Frames.Add(now - _last);
            _last = now;
            _frame++;
            _replay.Draw();
            base.Draw(gameTime);
            if (_frame >= Program.Frames) Exit();
        }

        protected override void UnloadContent()
        {
            // The replay is still null if the window closes before LoadContent has finished
            // building it.
            _replay?.Dispose();
            base.UnloadContent();
        }
    }
}
