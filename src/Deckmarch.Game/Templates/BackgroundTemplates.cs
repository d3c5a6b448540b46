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
        var meadow = BackgroundArt.Generate(BackgroundArt.Meadow, seed, sprites);
        var graveyard = BackgroundArt.Generate(BackgroundArt.Graveyard, seed + 1, sprites);
        return [Tile("BackgroundOdd", meadow), Tile("BackgroundEven", graveyard)];
    }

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
