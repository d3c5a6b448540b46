using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Outcomes;

/// <summary>
/// The defeat popup's party picture: each hero who has fallen lies on his side, greyed; one still standing
/// would stand as on the field.
/// </summary>
public sealed class FallenPortraits : Component
{

    public Hero[] heroes = [];
    public SpriteRenderer[] portraits = [];
    /// <summary>A lying hero is longer than he is wide: drawn at three screen pixels to a sprite pixel instead of four, a little further apart.</summary>
    public const float LyingScale = 0.75f;
    public const float LyingSpread = 1.12f;

    private Vector3[] _standing = [];
    private Vector3[] _standingScale = [];

    protected override void Update()
    {
        if (_standing.Length != portraits.Length)
        {
            _standing = new Vector3[portraits.Length];
            _standingScale = new Vector3[portraits.Length];
            for (int i = 0; i < portraits.Length; i++)
            {
                _standing[i] = portraits[i].transform.localPosition;
                _standingScale[i] = portraits[i].transform.localScale;
            }
        }
        for (int i = 0; i < portraits.Length && i < heroes.Length; i++) Show(i, heroes[i].currentHP <= 0);
    }

    private void Show(int i, bool fallen)
    {
        var portrait = portraits[i];
        portrait.color = fallen ? Palette.Fallen : Color.White;
        portrait.transform.localRotation = fallen ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) : Quaternion.Identity;
        portrait.transform.localScale = fallen ? _standingScale[i] * new Vector3(LyingScale, LyingScale, 1) : _standingScale[i];
        portrait.transform.localPosition = fallen ? Lying(_standing[i]) + LyingOffset(portrait) : _standing[i];
    }

    // Spread from the picture's middle, the middle portrait's x.
    private Vector3 Lying(Vector3 standing)
    {
        float middle = _standing[_standing.Length / 2].X;
        return standing with { X = middle + (standing.X - middle) * LyingSpread };
    }

    // Turned a quarter about the pivot: the body lies centred where it stood, on the same ground.
    private static Vector3 LyingOffset(SpriteRenderer r)
    {
        if (r.sprite == null) return Vector3.Zero;
        var scale = r.transform.localScale;
        float w = r.sprite.worldSize.X * scale.X, h = r.sprite.worldSize.Y * scale.Y;
        var pivot = r.sprite.pivot;
        return new Vector3((1 - 2 * pivot.Y) * h / 2, -pivot.Y * h + pivot.X * w, 0);
    }
}
