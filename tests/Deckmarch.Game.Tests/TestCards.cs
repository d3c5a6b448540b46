using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>Card definitions and card objects for tests, built from the shipped sprites.</summary>
public static class TestCards
{
    // Tests run in parallel: one library, loaded once, for all of them.
    private static readonly Lazy<SpriteLibrary> Sprites =
        new(() => SpriteLibrary.LoadFolder(Path.Combine(GameContent.DefaultDirectory(), "sprites")));

    public static SpriteLibrary sprites => Sprites.Value;

    public static Card Make(string name, int value = 4, CardRanking rank = CardRanking.Common, Color? colour = null) => new()
    {
        cardName = name,
        cardType = Enum.Parse<CardType>(name),
        cardRanking = rank,
        cardValue = value,
        cardImage = new Sprite($"test_{name}_{value}", 1, 1, 16, new Vector2(0.5f, 0.5f)),
        cardColor = colour ?? new Color(0.2f, 0.4f, 0.6f, 1f),
    };

    public static CardUI Instantiate(Scene scene, Prefab? template = null)
    {
        var go = scene.Instantiate(template ?? CardTemplates.Create(sprites), Vector3.Zero, Quaternion.Identity);
        return go.GetComponent<CardUI>()!;
    }
}
