using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Engine.Desktop;

/// <summary>
/// Collects textured quads with arbitrary corners in window pixels and draws runs that share a
/// texture and a scissor rectangle in one call. Colours and textures are premultiplied. It is also
/// the target of the font renderer, so glyphs batch with the quads around them in draw order.
/// A quad may join an earlier run of its texture and scissor when it covers none of the pixels
/// drawn since that run (bounds within the scissor, compared conservatively): blending order only
/// matters where quads overlap, so the picture stays the same while the calls drop.
/// </summary>
public sealed class QuadBatcher : IFontStashRenderer2, IDisposable
{
    // 16-bit indices: at most 65,536 vertices per call.
    private const int MaxQuads = 16384;
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _scissorState;
    private readonly short[] _indices;
    // Vertices in the order they were added, then gathered run by run for the draw calls.
    private VertexPositionColorTexture[] _added = new VertexPositionColorTexture[1024];
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[1024];
    private readonly RunPlanner<(Texture2D texture, XnaRectangle scissor)> _runs = new(MaxQuads);
    private int _quads;

    public Texture2D White { get; }
    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Draw calls, quads and glyphs since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }
    public int QuadsDrawn { get; private set; }

    /// <summary>The scissor rectangle every following quad is clipped to.</summary>
    public XnaRectangle Scissor { get; set; }

    public QuadBatcher(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            FogEnabled = false,
        };
        _scissorState = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
        _indices = new short[MaxQuads * 6];
        for (int q = 0, v = 0, i = 0; q < MaxQuads; q++, v += 4)
        {
            _indices[i++] = (short)v;
            _indices[i++] = (short)(v + 1);
            _indices[i++] = (short)(v + 2);
            _indices[i++] = (short)v;
            _indices[i++] = (short)(v + 2);
            _indices[i++] = (short)(v + 3);
        }
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { XnaColor.White });
    }

    /// <summary>Starts a frame for a target of the given size in pixels.</summary>
    public void Begin(int width, int height)
    {
        DrawCalls = 0;
        QuadsDrawn = 0;
        Clear();
        _effect.World = XnaMatrix.Identity;
        _effect.View = XnaMatrix.Identity;
        _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, Math.Max(1, width), Math.Max(1, height), 0, 0, 1);
        Scissor = new XnaRectangle(0, 0, width, height);
    }

    /// <summary>Adds a quad; corners run top-left, top-right, bottom-right, bottom-left.</summary>
    public void Add(Texture2D? texture, XnaVector2 tl, XnaVector2 tr, XnaVector2 br, XnaVector2 bl,
        float u0, float v0, float u1, float v1, XnaColor color)
    {
        int v = Reserve();
        _added[v] = new VertexPositionColorTexture(new XnaVector3(tl, 0), color, new XnaVector2(u0, v0));
        _added[v + 1] = new VertexPositionColorTexture(new XnaVector3(tr, 0), color, new XnaVector2(u1, v0));
        _added[v + 2] = new VertexPositionColorTexture(new XnaVector3(br, 0), color, new XnaVector2(u1, v1));
        _added[v + 3] = new VertexPositionColorTexture(new XnaVector3(bl, 0), color, new XnaVector2(u0, v1));
        Place(texture!);
    }

    /// <summary>Glyph quads from the font renderer (corners: top-left, top-right, bottom-left, bottom-right).</summary>
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        int v = Reserve();
        _added[v] = topLeft;
        _added[v + 1] = topRight;
        _added[v + 2] = bottomRight;
        _added[v + 3] = bottomLeft;
        for (int i = 0; i < 4; i++) _added[v + i].Position.Z = 0;
        Place(texture);
    }

    /// <summary>Room for one more quad; returns its first vertex.</summary>
    private int Reserve()
    {
        int need = (_quads + 1) * 4;
        if (need > _added.Length) Array.Resize(ref _added, _added.Length * 2);
        return _quads * 4;
    }

    /// <summary>Files the quad just written under the latest run it may join, or a new run.</summary>
    private void Place(Texture2D texture)
    {
        var scissor = Scissor;
        int v = _quads++ * 4;
        float x0 = _added[v].Position.X, x1 = _added[v + 1].Position.X, x2 = _added[v + 2].Position.X, x3 = _added[v + 3].Position.X;
        float y0 = _added[v].Position.Y, y1 = _added[v + 1].Position.Y, y2 = _added[v + 2].Position.Y, y3 = _added[v + 3].Position.Y;
        // Only pixels inside the scissor are touched.
        float minX = MathF.Max(MathF.Min(MathF.Min(x0, x1), MathF.Min(x2, x3)), scissor.Left);
        float maxX = MathF.Min(MathF.Max(MathF.Max(x0, x1), MathF.Max(x2, x3)), scissor.Right);
        float minY = MathF.Max(MathF.Min(MathF.Min(y0, y1), MathF.Min(y2, y3)), scissor.Top);
        float maxY = MathF.Min(MathF.Max(MathF.Max(y0, y1), MathF.Max(y2, y3)), scissor.Bottom);
        _runs.Add((texture ?? White, scissor), minX, minY, maxX, maxY);
    }

    /// <summary>Draws what is pending, run by run.</summary>
    public void Flush()
    {
        if (_quads == 0) return;
        if (_vertices.Length < _added.Length) Array.Resize(ref _vertices, _added.Length);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _scissorState;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        for (int r = 0; r < _runs.RunCount; r++)
        {
            var (texture, scissor) = _runs.RunKey(r);
            if (scissor.Width <= 0 || scissor.Height <= 0) continue;
            int n = 0;
            for (int q = _runs.FirstQuad(r); q >= 0; q = _runs.NextQuad(q), n++)
                Array.Copy(_added, q * 4, _vertices, n * 4, 4);
            if (n == 0) continue;
            _device.ScissorRectangle = scissor;
            _effect.Texture = texture;
            _effect.CurrentTechnique.Passes[0].Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, n * 4, _indices, 0, n * 2);
            DrawCalls++;
            QuadsDrawn += n;
        }
        Clear();
    }

    /// <summary>
    /// Copies a picture of the target's size over the whole target, pixel for pixel and without
    /// blending (what is pending is drawn first).
    /// </summary>
    public void Blit(Texture2D picture)
    {
        Flush();
        int w = picture.Width, h = picture.Height;
        var white = XnaColor.White;
        _vertices[0] = new VertexPositionColorTexture(new XnaVector3(0, 0, 0), white, new XnaVector2(0, 0));
        _vertices[1] = new VertexPositionColorTexture(new XnaVector3(w, 0, 0), white, new XnaVector2(1, 0));
        _vertices[2] = new VertexPositionColorTexture(new XnaVector3(w, h, 0), white, new XnaVector2(1, 1));
        _vertices[3] = new VertexPositionColorTexture(new XnaVector3(0, h, 0), white, new XnaVector2(0, 1));
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _scissorState;
        _device.SamplerStates[0] = SamplerState.PointClamp;
        _device.ScissorRectangle = new XnaRectangle(0, 0, w, h);
        _effect.Texture = picture;
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, 4, _indices, 0, 2);
        DrawCalls++;
        QuadsDrawn++;
    }

    private void Clear()
    {
        _quads = 0;
        _runs.Clear();
    }

    public void Dispose()
    {
        _effect.Dispose();
        _scissorState.Dispose();
        White.Dispose();
    }
}
