using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Look;
using Deckmarch.Game.Panels;

namespace Deckmarch.Game.Templates;

/// <summary>The small pieces the character templates are made of: labels with an outline, sprites, bars, bursts.</summary>
public static class TemplateParts
{
    public static ParticleEffect AddBurst(GameObject parent, string name, Vector3 localPosition, Sprite sprite, Color color,
        int count, float lifetime, float speed, float startSize)
    {
        var go = parent.scene.CreateObject(name, parent.transform);
        go.transform.localPosition = localPosition;
        var fx = go.AddComponent<ParticleEffect>();
        fx.sprite = sprite;
        fx.startColor = color;
        fx.endColor = color.WithAlpha(0);
        fx.count = count;
        fx.lifetime = lifetime;
        fx.speed = speed;
        fx.startSize = startSize;
        fx.endSize = startSize * 0.4f;
        fx.gravity = -2f;
        fx.sortingOrder = DrawOrders.Effect;
        fx.seed = name.Length * 31 + count;
        return fx;
    }

    public static TextLabel AddLabel(GameObject parent, string name, Vector3 localPosition, float size, Color color, int order,
        TextAlign alignment = TextAlign.Center)
    {
        var go = parent.scene.CreateObject(name, parent.transform);
        go.transform.localPosition = localPosition;
        var label = go.AddComponent<TextLabel>();
        label.fontSize = size;
        label.color = color;
        label.outlineColor = Palette.Ink;
        label.sortingOrder = order;
        label.alignment = alignment;
        return label;
    }

    public static SpriteRenderer AddSprite(GameObject parent, string name, Vector3 localPosition, Sprite? sprite, int order)
    {
        var go = parent.scene.CreateObject(name, parent.transform);
        go.transform.localPosition = localPosition;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>A stat icon, drawn a little smaller than its pixels so it sits level with the number beside it.</summary>
    public static SpriteRenderer AddIcon(GameObject parent, string name, Vector3 localPosition, Sprite sprite, int order)
    {
        var r = AddSprite(parent, name, localPosition, sprite, order);
        r.transform.localScale = new Vector3(IconScale, IconScale, 1);
        return r;
    }

    // Three screen pixels to an icon pixel, like the stats' digits: a whole number keeps the pixels even.
    public const float IconScale = 0.6f;

    public const float StatsTextSize = 0.33f;
    public static readonly Vector2 StatsPlateSize = new(1.7f, 0.36f);

    /// <summary>
    /// The armour and damage numbers with their icons on a plate drawn like the health bar's back, so
    /// scenery sliding under them never takes their contrast away. Room for two digits each.
    /// </summary>
    public static (TextLabel armor, TextLabel damage) AddStatsRow(GameObject parent, float y, Sprite armorIcon, Sprite damageIcon,
        Color armorColor, Color damageColor, int order)
    {
        var plateObject = parent.scene.CreateObject("StatsPlate", parent.transform);
        plateObject.transform.localPosition = new Vector3(0, y, 0);
        var plate = plateObject.AddComponent<Slider>();
        plate.size = StatsPlateSize;
        plate.value = 0;
        plate.fillColor = Color.Clear;
        plate.backColor = Palette.PlateColor;
        plate.sortingOrder = order - 1;
        AddIcon(parent, "ArmorIcon", new Vector3(-0.67f, y, 0), armorIcon, order);
        var armor = AddLabel(parent, "ArmorText", new Vector3(-0.47f, y, 0), StatsTextSize, armorColor, order, TextAlign.Left);
        AddIcon(parent, "DamageIcon", new Vector3(0.2f, y, 0), damageIcon, order);
        var damage = AddLabel(parent, "DamageText", new Vector3(0.41f, y, 0), StatsTextSize, damageColor, order, TextAlign.Left);
        return (armor, damage);
    }

    public static Slider AddHealthBar(GameObject parent, Vector3 localPosition, Vector2 size, int order)
    {
        var go = parent.scene.CreateObject("HealthBar", parent.transform);
        go.transform.localPosition = localPosition;
        var bar = go.AddComponent<Slider>();
        bar.size = size;
        bar.fillColor = Palette.HealthColor;
        bar.backColor = Palette.Ink.WithAlpha(0.9f);
        bar.sortingOrder = order;
        var text = AddLabel(go, "HealthText", System.Numerics.Vector3.Zero, size.Y * 0.95f, Color.White, order + 1);
        var value = go.AddComponent<SliderValueText>();
        value.slider = bar;
        value.label = text;
        return bar;
    }
}
