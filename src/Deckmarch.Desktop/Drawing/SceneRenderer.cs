using System.Numerics;
using Deckmarch.Desktop.Placement;
using Deckmarch.Engine;
using Microsoft.Xna.Framework.Graphics;
using EColor = Deckmarch.Engine.Color;

namespace Deckmarch.Desktop.Drawing;

/// <summary>
/// Draws a scene into the virtual screen: world objects, then overlay objects, then the top layer (a held
/// card), each by sorting order with ties in creation order. Keeps its lists between frames so that drawing allocates nothing.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private struct Item
    {
        public int order;
        public int objectIndex;
        public int sequence;
        public Renderer? renderer;
        public ParticleEffect? particles;
    }

    private static readonly Comparison<Item> DrawOrder = (a, b) =>
    {
        if (a.order != b.order) return a.order < b.order ? -1 : 1;
        if (a.objectIndex != b.objectIndex) return a.objectIndex < b.objectIndex ? -1 : 1;
        return a.sequence.CompareTo(b.sequence);
    };

    private readonly QuadBatch _batch;
    private readonly SpriteTextures _textures;
    private readonly TextTextures? _text;
    private readonly Sprite _defaultParticle;
    private readonly List<Item> _world = new(512);
    private readonly List<Item> _overlay = new(128);
    private readonly List<Item> _top = new(32);
    private readonly Dictionary<GameObject, int> _objectIndex = new(1024, ReferenceEqualityComparer.Instance);
    private Camera _camera = null!;
    private double _now;
    // The target's pixels per world unit, across and up, and how its sprites are sampled.
    private float _kx, _ky;
    private int _width, _height;
    private int _spriteFactor = 1;
    private SamplerState _spriteSampler = SamplerState.PointClamp;

    public SceneRenderer(GraphicsDevice device, PixelFont? font)
    {
        _batch = new QuadBatch(device);
        _textures = new SpriteTextures(device);
        if (font != null) _text = new TextTextures(device, font);
        _defaultParticle = new Sprite("particle", 2, 2, 16, new Vector2(0.5f, 0.5f), [0xFFFFFFFF, 0xFFFFFFFF, 0xFFFFFFFF, 0xFFFFFFFF]);
    }

    /// <summary>Draws into the current render target, whose size is the camera's pixel size.</summary>
    public void Draw(Scene scene) => Draw(scene, scene.camera.pixelWidth, scene.camera.pixelHeight);

    /// <summary>
    /// Draws the camera's view into the current render target of the given size, at that size's own
    /// resolution: sprites at a whole multiple of their pixels are point sampled, at any other size they are
    /// blown up by the next whole factor and shrunk smoothly; text keeps whole screen pixels (<see cref="TextPixels"/>).
    /// </summary>
    public void Draw(Scene scene, int width, int height)
    {
        _camera = scene.camera;
        _now = scene.time.timeAsDouble;
        _width = width;
        _height = height;
        _kx = width / _camera.worldWidth;
        _ky = height / _camera.worldHeight;
        var box = new PixelRect(0, 0, width, height);
        if (Letterbox.IsIntegerScale(box, _camera.pixelWidth, _camera.pixelHeight))
        {
            _spriteFactor = 1;
            _spriteSampler = SamplerState.PointClamp;
        }
        else
        {
            _spriteFactor = Letterbox.PrescaleFactor(box, _camera.pixelWidth, _camera.pixelHeight);
            _spriteSampler = SamplerState.LinearClamp;
        }
        Collect(scene);
        _batch.Begin(width, height);
        DrawItems(_world);
        DrawItems(_overlay);
        DrawItems(_top);
        _batch.End();
        _world.Clear();
        _overlay.Clear();
        _top.Clear();
    }

    private void Collect(Scene scene)
    {
        _objectIndex.Clear();
        var objects = scene.objects;
        int sequence = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            _objectIndex[obj] = i;
            var components = obj.components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is not ParticleEffect effect || !effect.isActiveAndEnabled) continue;
                double age = _now - effect.playTime;
                if (!(age >= 0 && age < effect.lifetime) || effect.count <= 0) continue;
                Add(new Item { order = effect.sortingOrder, objectIndex = i, sequence = sequence++, particles = effect }, obj);
            }
        }

        var renderers = scene.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.isDestroyed || !r.isActiveAndEnabled) continue;
            if (r is SpriteRenderer { sprite: null }) continue;
            if (r is TextLabel { text: null or "" }) continue;
            if (!_objectIndex.TryGetValue(r.gameObject, out int index)) index = int.MaxValue;
            Add(new Item { order = r.sortingOrder, objectIndex = index, sequence = sequence++, renderer = r }, r.gameObject);
        }

        _world.Sort(DrawOrder);
        _overlay.Sort(DrawOrder);
        _top.Sort(DrawOrder);
    }

    private void Add(in Item item, GameObject obj)
    {
        switch (obj.drawLayer)
        {
            case DrawLayer.Top: _top.Add(item); break;
            case DrawLayer.Overlay: _overlay.Add(item); break;
            default: _world.Add(item); break;
        }
    }

    private void DrawItems(List<Item> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.renderer)
            {
                case SpriteRenderer s: DrawSprite(s); break;
                case TextLabel t: DrawText(t); break;
                case Slider s: DrawSlider(s); break;
                case null when item.particles != null: DrawParticles(item.particles); break;
            }
        }
    }

    /// <summary>
    /// The object's local plane (x right, y up, in world units) onto the virtual screen (pixels, y down):
    /// the projected axes carry scale, rotation about z and the narrowing of a turn about y.
    /// </summary>
    private Matrix3x2 Project(in Matrix4x4 m)
    {
        var cam = _camera;
        float kx = _kx, ky = _ky;
        return new Matrix3x2(
            m.M11 * kx, -m.M12 * ky,
            m.M21 * kx, -m.M22 * ky,
            (m.M41 - cam.position.X) * kx + _width * 0.5f,
            _height * 0.5f - (m.M42 - cam.position.Y) * ky);
    }

    private static uint Tint(Renderer r, EColor extra, float opacity) =>
        PixelColor.ToPremultipliedPacked(r.color * r.materialColor * extra, opacity);

    private void DrawSprite(SpriteRenderer r)
    {
        var sprite = r.sprite!;
        float opacity = OpacityGroup.EffectiveAlpha(r.gameObject);
        uint color = Tint(r, EColor.White, opacity);
        if (color >> 24 == 0) return;
        var map = Project(r.transform.localToWorldMatrix);
        DrawSpriteQuad(sprite, map, r.flipX, color);
    }

    private void DrawSpriteQuad(Sprite sprite, in Matrix3x2 map, bool flipX, uint color)
    {
        float ppu = sprite.pixelsPerUnit;
        float w = sprite.width / ppu, h = sprite.height / ppu;
        float left = -sprite.pivot.X * w, bottom = -sprite.pivot.Y * h;
        float right = left + w, top = bottom + h;
        // Mirroring the corners flips about the pivot, as the object's own x axis would.
        if (flipX) { left = -left; right = -right; }
        _batch.SetSampler(_spriteSampler);
        _batch.DrawRect(_textures.Get(sprite, _spriteFactor), map, left, bottom, right, top, 0, 0, 1, 1, color);
    }

    /// <summary>
    /// Font pixels are whole screen pixels: the label's size picks the nearest whole multiple of the
    /// font's height, never under the readable floor, and an upright, unscaled label lands on the pixel grid.
    /// </summary>
    private void DrawText(TextLabel label)
    {
        if (_text == null) return;
        float opacity = OpacityGroup.EffectiveAlpha(label.gameObject);
        uint color = Tint(label, EColor.White, opacity);
        uint outline = label.outlineColor.a > 0
            ? PixelColor.ToPremultipliedPacked(label.outlineColor * label.materialColor, opacity * label.color.a)
            : 0;
        if (color >> 24 == 0 && outline >> 24 == 0) return;

        var font = _text.font;
        var entry = _text.Get(label.text);
        var map = Project(label.transform.localToWorldMatrix);
        float k0 = _ky;
        int scale = TextPixels.Scale(label, k0, font);
        float p = scale / k0;
        float inkWidth = entry.inkWidth * p;
        float left = label.alignment switch
        {
            TextAlign.Left => 0,
            TextAlign.Right => -inkWidth,
            _ => -inkWidth * 0.5f,
        };
        // Capitals and digits sit centred on the label's position; descenders hang below.
        float top = font.baseline * p * 0.5f;
        float qLeft = left - p, qRight = left + inkWidth + p;
        float qTop = top + p, qBottom = top - (font.height + 1) * p;

        if (MathF.Abs(map.M12) < 1e-3f && MathF.Abs(map.M21) < 1e-3f
            && MathF.Abs(MathF.Abs(map.M11) - k0) < 1e-2f && MathF.Abs(MathF.Abs(map.M22) - k0) < 1e-2f)
        {
            float sx = qLeft * map.M11 + map.M31, sy = qTop * map.M22 + map.M32;
            map.M31 += MathF.Round(sx) - sx;
            map.M32 += MathF.Round(sy) - sy;
        }
        _batch.SetSampler(SamplerState.PointClamp);
        if (outline >> 24 != 0) _batch.DrawRect(entry.outline, map, qLeft, qBottom, qRight, qTop, 0, 0, 1, 1, outline);
        if (color >> 24 != 0) _batch.DrawRect(entry.ink, map, qLeft, qBottom, qRight, qTop, 0, 0, 1, 1, color);
    }

    /// <summary>Screen pixels per font pixel for a line <paramref name="fontSize"/> world units tall.</summary>
    public static int PixelScale(float fontSize, float pixelsPerUnit, int fontHeight) =>
        TextPixels.Nearest(fontSize, pixelsPerUnit, fontHeight);

    private void DrawSlider(Slider slider)
    {
        float opacity = OpacityGroup.EffectiveAlpha(slider.gameObject);
        var map = Project(slider.transform.localToWorldMatrix);
        float hx = slider.size.X * 0.5f, hy = slider.size.Y * 0.5f;
        float sx = MathF.Sqrt(map.M11 * map.M11 + map.M12 * map.M12);
        float sy = MathF.Sqrt(map.M21 * map.M21 + map.M22 * map.M22);
        if (!(sx > 1e-4f) || !(sy > 1e-4f)) return;
        // One screen pixel in the bar's local units.
        float bx = 1f / sx, by = 1f / sy;
        var tex = _batch.WhitePixel;
        var back = slider.backColor;
        var edge = new EColor(back.r * 0.45f, back.g * 0.45f, back.b * 0.45f, MathF.Max(back.a, slider.fillColor.a));
        _batch.SetSampler(SamplerState.PointClamp);

        uint edgeColor = Tint(slider, edge, opacity);
        if (edgeColor >> 24 != 0)
        {
            _batch.DrawRect(tex, map, -hx - bx, hy, hx + bx, hy + by, 0, 0, 1, 1, edgeColor);
            _batch.DrawRect(tex, map, -hx - bx, -hy - by, hx + bx, -hy, 0, 0, 1, 1, edgeColor);
            _batch.DrawRect(tex, map, -hx - bx, -hy, -hx, hy, 0, 0, 1, 1, edgeColor);
            _batch.DrawRect(tex, map, hx, -hy, hx + bx, hy, 0, 0, 1, 1, edgeColor);
        }
        uint backColor = Tint(slider, back, opacity);
        if (backColor >> 24 != 0) _batch.DrawRect(tex, map, -hx, -hy, hx, hy, 0, 0, 1, 1, backColor);

        float fraction = Math.Clamp(slider.normalizedValue, 0f, 1f);
        uint fillColor = Tint(slider, slider.fillColor, opacity);
        if (fraction > 0 && fillColor >> 24 != 0)
            _batch.DrawRect(tex, map, -hx, -hy, -hx + slider.size.X * fraction, hy, 0, 0, 1, 1, fillColor);
    }

    private void DrawParticles(ParticleEffect effect)
    {
        float age = (float)(_now - effect.playTime);
        float life = effect.lifetime;
        float t = life > 0 ? age / life : 1;
        float opacity = OpacityGroup.EffectiveAlpha(effect.gameObject);
        uint color = PixelColor.ToPremultipliedPacked(EColor.Lerp(effect.startColor, effect.endColor, t), opacity);
        if (color >> 24 == 0) return;
        var sprite = effect.sprite ?? _defaultParticle;
        float size = effect.startSize + (effect.endSize - effect.startSize) * t;
        if (!(size > 0)) return;

        var cam = _camera;
        float kx = _kx, ky = _ky;
        var origin = effect.transform.position;
        int n = effect.count;
        for (int i = 0; i < n; i++)
        {
            // Even spread round the circle with a per-particle jitter, so a burst never clumps.
            float angle = (i + 0.8f * Random01(effect.seed, i, 1)) / n * MathF.Tau;
            float speed = effect.speed * (0.5f + 0.5f * Random01(effect.seed, i, 2));
            float x = origin.X + MathF.Cos(angle) * speed * age;
            float y = origin.Y + MathF.Sin(angle) * speed * age + 0.5f * effect.gravity * age * age;
            var map = new Matrix3x2(
                size * kx, 0,
                0, -size * ky,
                (x - cam.position.X) * kx + _width * 0.5f,
                _height * 0.5f - (y - cam.position.Y) * ky);
            DrawSpriteQuad(sprite, map, false, color);
        }
    }

    /// <summary>A repeatable number in [0, 1) for one particle of one effect.</summary>
    public static float Random01(int seed, int index, int stream)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)index * 0x85EBCA77u ^ (uint)stream * 0xC2B2AE3Du;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) * (1f / 16777216f);
    }

    public void Dispose()
    {
        _text?.Dispose();
        _textures.Dispose();
        _batch.Dispose();
    }
}
