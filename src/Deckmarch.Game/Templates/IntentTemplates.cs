using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Art;
using Deckmarch.Game.Enemies;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Templates;

/// <summary>The intent marker: a plate like the stats' with the portrait of the hero to be struck, or a question mark.</summary>
public static class IntentTemplates
{

    // Three screen pixels to a sprite pixel, like the stats' icons.
    public const float FigureScale = 0.6f;
    public static readonly Vector2 PlateSize = new(0.7f, 0.64f);

    /// <summary>Beside the enemy's head.</summary>
    public static readonly Vector3 OnEnemy = new(0.66f, 1.78f, 0);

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
        var plate = root.AddComponent<Slider>();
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
        // The sword says what the plate means: this enemy strikes that hero.
        TemplateParts.AddIcon(root, "Sword", new Vector3(-PlateSize.X * 0.5f, PlateSize.Y * 0.5f, 0), sword, DrawOrders.IntentFigure + 1);
        root.SetActive(false);
        return root;
    }
}
