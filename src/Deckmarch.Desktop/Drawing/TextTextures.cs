using Deckmarch.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Deckmarch.Desktop.Drawing;

/// <summary>
/// Two textures per distinct string, its ink and its outline, made the first time the string is drawn.
/// Labels change text at moments, not every frame, so a small cache holds everything on screen.
/// </summary>
public sealed class TextTextures : IDisposable
{
    public const int Capacity = 512;

    public sealed class Entry
    {
        public required Texture2D ink;
        public required Texture2D outline;
        public required int inkWidth;
    }

    private readonly GraphicsDevice _device;
    private readonly PixelFont _font;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public TextTextures(GraphicsDevice device, PixelFont font)
    {
        _device = device;
        _font = font;
    }

    public PixelFont font => _font;
    public int count => _entries.Count;

    public Entry Get(string text)
    {
        if (_entries.TryGetValue(text, out var entry)) return entry;
        // A runaway of distinct strings (a counter ticking every frame) starts the cache afresh.
        if (_entries.Count >= Capacity) Clear();
        var bitmap = TextBitmap.Build(_font, text);
        entry = new Entry
        {
            ink = Make(bitmap, TextBitmap.Ink, text),
            outline = Make(bitmap, TextBitmap.Outline, text),
            inkWidth = bitmap.inkWidth,
        };
        _entries.Add(text, entry);
        return entry;
    }

    private Texture2D Make(TextBitmap bitmap, byte kind, string name)
    {
        var data = new uint[bitmap.pixels.Length];
        for (int i = 0; i < data.Length; i++) data[i] = bitmap.pixels[i] == kind ? 0xFFFFFFFFu : 0u;
        var texture = new Texture2D(_device, bitmap.width, bitmap.height, false, SurfaceFormat.Color) { Name = name };
        texture.SetData(data);
        return texture;
    }

    private void Clear()
    {
        foreach (var e in _entries.Values)
        {
            e.ink.Dispose();
            e.outline.Dispose();
        }
        _entries.Clear();
    }

    public void Dispose() => Clear();
}
