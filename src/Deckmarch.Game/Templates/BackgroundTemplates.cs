using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Art;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Templates;

/// <summary>
/// The two background tile templates. A tile's root sprite is one tile height H tall; copies of it above
/// and below make each tile 3H of ground, so two tiles kept 2H apart always cover the screen.
/// </summary>
public static class BackgroundTemplates
{

    public static Prefab[] Create(SpriteLibrary sprites, int seed)
    {
        var meadow = Tile(sprites, BackgroundArt.Meadow, seed);
        var graveyard = Tile(sprites, BackgroundArt.Graveyard, seed + 1);
        return [Tile("BackgroundOdd", meadow), Tile("BackgroundEven", graveyard)];
    }

    // Drawn once per content: the picture follows from the theme, the seed and the library alone.
    private static Sprite Tile(SpriteLibrary sprites, BackgroundArt.Theme theme, int seed) =>
        sprites.Made($"background_{theme.name}_{seed}", library => BackgroundArt.Generate(theme, seed, library));

    private static Prefab Tile(string name, Sprite sprite) => new(name, scene =>
    {
        var root = scene.CreateObject(name);
        root.AddComponent<SpriteRenderer>().Init(sprite, DrawOrders.Background);
        float h = sprite.worldSize.Y;
        foreach (var dy in (ReadOnlySpan<float>)[-h, h])
        {
            var copy = scene.CreateObject(name + (dy < 0 ? " Below" : " Above"), root.transform);
            copy.transform.localPosition = new Vector3(0, dy, 0);
            copy.AddComponent<SpriteRenderer>().Init(sprite, DrawOrders.Background);
        }
        return root;
    });

    private static SpriteRenderer Init(this SpriteRenderer r, Sprite sprite, int order)
    {
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }
}
