using Deckmarch.Engine;
using Deckmarch.Game.Art;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Art;

/// <summary>The guidance's two small pictures, drawn here rather than in the content folder, which replays fingerprint.</summary>
public static class GuidanceArt
{
    private static readonly Dictionary<char, uint> Palette = new()
    {
        ['.'] = 0,
        ['k'] = SpriteLibrary.Pack(Look.Palette.Ink),
        ['y'] = SpriteLibrary.Pack(Look.Palette.Spark),
        ['G'] = SpriteLibrary.Pack(new Color(0x9c / 255f, 0xdc / 255f, 0x5e / 255f, 1f)),
    };

    // A gold ring on the ground, flatter and warmer than the cyan merge circle that shows while a card is held.
    private const string WaitRing = """
        ppu 20
        pivot 0.5 0.5
        ---
        .........kkkkkkkkkkkkkkkk.........
        ....kkkyyyyyyyyyyyyyyyyyyyykkk....
        .kkkyyyyykkk..........kkkyyyyykkk.
        kkyyyykk..................kkyyyykk
        kyyykk......................kkyyyk
        kyyyyk......................kyyyyk
        kyyykk......................kkyyyk
        kkyyyykk..................kkyyyykk
        .kkkyyyyykkk..........kkkyyyyykkk.
        ....kkkyyyyyyyyyyyyyyyyyyyykkk....
        .........kkkkkkkkkkkkkkkk.........
        """;

    private const string Check = """
        ppu 16
        pivot 0.5 0.5
        ---
        ........kk
        .......kGk
        ......kGGk
        kk...kGGk.
        kGk.kGGk..
        kGGkGGk...
        .kGGGGk...
        ..kGGk....
        ...kk.....
        """;

    public static Sprite WaitRingSprite() => SpriteLibrary.ParseSprite("wait_ring", WaitRing, Palette, "GuidanceArt");

    public static Sprite CheckSprite() => SpriteLibrary.ParseSprite("check", Check, Palette, "GuidanceArt");
}
