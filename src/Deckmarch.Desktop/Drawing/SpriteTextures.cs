using Deckmarch.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Deckmarch.Desktop.Drawing;

/// <summary>One GPU texture per sprite, made the first time the sprite is drawn.</summary>
public sealed class SpriteTextures : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Dictionary<Sprite, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private uint[] _scratch = [];

    public SpriteTextures(GraphicsDevice device) => _device = device;

    public int count => _textures.Count;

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
    }
}
