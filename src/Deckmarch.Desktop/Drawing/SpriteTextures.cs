using Deckmarch.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Deckmarch.Desktop.Drawing;

/// <summary>
/// One GPU texture per sprite, made the first time the sprite is drawn; and, for a picture drawn at no whole
/// multiple of the sprites' pixels, a copy blown up by a whole factor (each pixel a square of factor × factor),
/// which smooth sampling then shrinks to the screen: only the seams between two sprite pixels blend, so
/// the pixels stay sharp and even. The copies are kept for one factor, the window's.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Dictionary<Sprite, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Sprite, Texture2D> _scaled = new(ReferenceEqualityComparer.Instance);
    private int _scaledFactor;
    private uint[] _scratch = [];

    public SpriteTextures(GraphicsDevice device) => _device = device;

    public int count => _textures.Count;

    /// <summary>The sprite's texture with each pixel a square of <paramref name="factor"/> texels.</summary>
    public Texture2D Get(Sprite sprite, int factor)
    {
        if (factor <= 1) return Get(sprite);
        if (factor != _scaledFactor)
        {
            foreach (var t in _scaled.Values) t.Dispose();
            _scaled.Clear();
            _scaledFactor = factor;
        }
        if (_scaled.TryGetValue(sprite, out var texture)) return texture;
        int w = sprite.width * factor, h = sprite.height * factor;
        if (_scratch.Length < w * h) _scratch = new uint[w * h];
        var pixels = sprite.pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                _scratch[y * w + x] = PixelColor.RgbaToPremultipliedPacked(pixels[y / factor * sprite.width + x / factor]);
        texture = new Texture2D(_device, w, h, false, SurfaceFormat.Color) { Name = sprite.name };
        texture.SetData(_scratch, 0, w * h);
        _scaled.Add(sprite, texture);
        return texture;
    }

    public Texture2D Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var texture)) return texture;
        int n = sprite.width * sprite.height;
        if (_scratch.Length < n) _scratch = new uint[n];
        var pixels = sprite.pixels;
        for (int i = 0; i < n; i++) _scratch[i] = PixelColor.RgbaToPremultipliedPacked(pixels[i]);
        texture = new Texture2D(_device, sprite.width, sprite.height, false, SurfaceFormat.Color) { Name = sprite.name };
        texture.SetData(_scratch, 0, n);
        _textures.Add(sprite, texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) t.Dispose();
        _textures.Clear();
        foreach (var t in _scaled.Values) t.Dispose();
        _scaled.Clear();
    }
}
