/*
 * Selects the rotation axis; the animations' switches treat values other than X and Y as Z.
 */
namespace Deckmarch.Game.Animations;

public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}
