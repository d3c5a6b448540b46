using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Deckmarch.Desktop.Drawing;

/// <summary>
/// Batches textured quads placed by a full 2D affine map (rotation, scale, mirror and skew), which
/// SpriteBatch cannot express: an object turned about two axes projects to a parallelogram.
/// </summary>
public sealed class QuadBatch : IDisposable
{
    private const int MaxQuads = 4096;

    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    // The sprite batch's own effect (texture times vertex colour): the window's blit uses it too, so the
    // first frame compiles and links one shader program, not two.
    private readonly SpriteEffect _effect;
    private int _quads;
    private int _targetWidth, _targetHeight;
    private Texture2D? _texture;
    private SamplerState _sampler = SamplerState.PointClamp;

    public QuadBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            _indices[i] = (short)v;
            _indices[i + 1] = (short)(v + 1);
            _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)(v + 1);
            _indices[i + 4] = (short)(v + 3);
            _indices[i + 5] = (short)(v + 2);
        }
        _effect = new SpriteEffect(device);
        WhitePixel = new Texture2D(device, 1, 1);
        WhitePixel.SetData([XColor.White]);
    }

    public GraphicsDevice GraphicsDevice { get; }
    public Texture2D WhitePixel { get; }

    public void Begin(int targetWidth, int targetHeight)
    {
        _effect.TransformMatrix = null;
        _targetWidth = targetWidth;
        _targetHeight = targetHeight;
        _quads = 0;
        _texture = null;
    }

    public void End() => Flush();

    public void SetSampler(SamplerState sampler)
    {
        if (ReferenceEquals(sampler, _sampler)) return;
        Flush();
        _sampler = sampler;
    }

    /// <summary>A quad of the local rectangle [left, right] × [bottom, top] (y up) through the map.</summary>
    public void DrawRect(Texture2D texture, in Matrix3x2 map, float left, float bottom, float right, float top,
        float u0, float v0, float u1, float v1, uint packedColor)
    {
        Prepare(texture);
        var c = new XColor(packedColor);
        int v = _quads * 4;
        Put(v, map, left, top, c, u0, v0);
        Put(v + 1, map, right, top, c, u1, v0);
        Put(v + 2, map, left, bottom, c, u0, v1);
        Put(v + 3, map, right, bottom, c, u1, v1);
        _quads++;
    }

    private void Prepare(Texture2D texture)
    {
        if (!ReferenceEquals(texture, _texture) || _quads >= MaxQuads)
        {
            Flush();
            _texture = texture;
        }
    }

    private void Put(int index, in Matrix3x2 m, float x, float y, XColor color, float u, float v)
    {
        ref var vert = ref _vertices[index];
        vert.Position = new XVector3(x * m.M11 + y * m.M21 + m.M31, x * m.M12 + y * m.M22 + m.M32, 0);
        vert.Color = color;
        vert.TextureCoordinate = new XVector2(u, v);
    }

    private void Flush()
    {
        if (_quads == 0 || _texture == null)
        {
            _quads = 0;
            return;
        }
        var device = GraphicsDevice;
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        // The effect maps the viewport's pixels; a viewport of another size than the target is scaled to it.
        var vp = device.Viewport;
        _effect.TransformMatrix = vp.Width == _targetWidth && vp.Height == _targetHeight ? null
            : XMatrix.CreateScale((float)vp.Width / _targetWidth, (float)vp.Height / _targetHeight, 1);
        _effect.CurrentTechnique.Passes[0].Apply();
        // After the pass, which binds the effect's own (empty) texture parameter, as the sprite batch does.
        device.Textures[0] = _texture;
        device.SamplerStates[0] = _sampler;
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        _quads = 0;
    }

    public void Dispose()
    {
        _effect.Dispose();
        WhitePixel.Dispose();
    }
}
