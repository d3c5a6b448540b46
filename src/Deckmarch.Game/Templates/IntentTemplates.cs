using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Art;
using Deckmarch.Game.Enemies;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Templates;

/// <summary>
/// The intent marker: a plate like the stats' with the portrait of the hero to be struck, or a question mark,
/// over the sword and the damage it will deal.
/// </summary>
public static class IntentTemplates
{

    // Three screen pixels to a sprite pixel, like the stats' icons.
    public const float FigureScale = 0.6f;
    public static readonly Vector2 PlateSize = new(0.8f, 1.02f);
    // The plate runs down from the portrait's top to hold the damage row under it.
    public static readonly Vector3 PlateCentre = new(0, -0.19f, 0);
    public static readonly Vector3 SwordAt = new(-0.2f, -0.5f, 0);
    public static readonly Vector3 DamageAt = new(-0.03f, -0.5f, 0);

    /// <summary>Beside the enemy's head, clear of its figure and inside the field on the right-hand place.</summary>
    public static readonly Vector3 OnEnemy = new(0.75f, 1.78f, 0);

    public static Sprite[] Portraits(SpriteLibrary sprites)
    {
        var portraits = new Sprite[3];
        foreach (var type in (ReadOnlySpan<HeroType>)[HeroType.Paladin, HeroType.Ranger, HeroType.Mage])
        {
            string look = type.ToString().ToLowerInvariant();
            portraits[(int)type] = PortraitArt.Cut($"portrait_{look}", sprites.Get($"hero_{look}_idle"));
        }
        return portraits;
    }

    public static Prefab Create(SpriteLibrary sprites)
    {
        var sword = sprites.Get("icon_damage");
        return new Prefab(EnemyIntent.MarkerName, scene => Build(scene, sword));
    }

    private static GameObject Build(Scene scene, Sprite sword)
    {
        var root = scene.CreateObject(EnemyIntent.MarkerName);
        var plateObject = scene.CreateObject("Plate", root.transform);
        plateObject.transform.localPosition = PlateCentre;
        var plate = plateObject.AddComponent<Slider>();
        plate.size = PlateSize;
        plate.value = 0;
        plate.fillColor = Color.Clear;
        plate.backColor = Palette.PlateColor;
        plate.sortingOrder = DrawOrders.IntentPlate;

        var marker = root.AddComponent<IntentMarker>();
        marker.figure = TemplateParts.AddSprite(root, "Figure", Vector3.Zero, null, DrawOrders.IntentFigure);
        marker.figure.transform.localScale = new Vector3(FigureScale, FigureScale, 1);
        marker.question = TemplateParts.AddLabel(root, "Question", new Vector3(0, 0.02f, 0), 0.45f, Palette.Spark, DrawOrders.IntentFigure);
        marker.question.text = "?";
        // "⚔8": this enemy strikes that hero for 8.
        TemplateParts.AddIcon(root, "Sword", SwordAt, sword, DrawOrders.IntentFigure);
        marker.damage = TemplateParts.AddLabel(root, "Damage", DamageAt, TemplateParts.StatsTextSize, Palette.DamageColor,
            DrawOrders.IntentFigure, TextAlign.Left);
        root.SetActive(false);
        return root;
    }
}
