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
/// </summary>
public sealed class QuadBatcher : IFontStashRenderer2, IDisposable
{
    // 16-bit indices: at most 65,536 vertices per call.
    private const int MaxQuads = 16384;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _scissorState;
    private readonly short[] _indices;
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[1024];
    private int _quads;
    private Texture2D _texture;
    private XnaRectangle _scissor;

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
        _quads = 0;
        _texture = null;
        _effect.World = XnaMatrix.Identity;
        _effect.View = XnaMatrix.Identity;
        _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, Math.Max(1, width), Math.Max(1, height), 0, 0, 1);
        Scissor = new XnaRectangle(0, 0, width, height);
    }

    /// <summary>Adds a quad; corners run top-left, top-right, bottom-right, bottom-left.</summary>
    public void Add(Texture2D texture, XnaVector2 tl, XnaVector2 tr, XnaVector2 br, XnaVector2 bl,
        float u0, float v0, float u1, float v1, XnaColor color)
    {
        Prepare(texture);
        int v = _quads * 4;
        _vertices[v] = new VertexPositionColorTexture(new XnaVector3(tl, 0), color, new XnaVector2(u0, v0));
        _vertices[v + 1] = new VertexPositionColorTexture(new XnaVector3(tr, 0), color, new XnaVector2(u1, v0));
        _vertices[v + 2] = new VertexPositionColorTexture(new XnaVector3(br, 0), color, new XnaVector2(u1, v1));
        _vertices[v + 3] = new VertexPositionColorTexture(new XnaVector3(bl, 0), color, new XnaVector2(u0, v1));
        _quads++;
    }

    /// <summary>Glyph quads from the font renderer (corners: top-left, top-right, bottom-left, bottom-right).</summary>
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Prepare(texture);
        int v = _quads * 4;
        _vertices[v] = topLeft;
        _vertices[v + 1] = topRight;
        _vertices[v + 2] = bottomRight;
        _vertices[v + 3] = bottomLeft;
        for (int i = 0; i < 4; i++) _vertices[v + i].Position.Z = 0;
        _quads++;
    }

    private void Prepare(Texture2D texture)
    {
        texture ??= White;
        var scissor = Scissor;
        if (_quads > 0 && (texture != _texture || scissor != _scissor || _quads == MaxQuads)) Flush();
        _texture = texture;
        _scissor = scissor;
        int need = (_quads + 1) * 4;
        if (need > _vertices.Length) Array.Resize(ref _vertices, Math.Min(MaxQuads * 4, _vertices.Length * 2));
    }

    /// <summary>Draws what is pending.</summary>
    public void Flush()
    {
        if (_quads == 0) return;
        if (_scissor.Width > 0 && _scissor.Height > 0)
        {
            _device.BlendState = BlendState.AlphaBlend;
            _device.DepthStencilState = DepthStencilState.None;
            _device.RasterizerState = _scissorState;
            _device.SamplerStates[0] = SamplerState.LinearClamp;
            _device.ScissorRectangle = _scissor;
            _effect.Texture = _texture;
            _effect.CurrentTechnique.Passes[0].Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
            DrawCalls++;
            QuadsDrawn += _quads;
        }
        _quads = 0;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _scissorState.Dispose();
        White.Dispose();
    }
}
