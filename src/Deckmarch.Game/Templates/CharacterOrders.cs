namespace Deckmarch.Game.Templates;

/// <summary>
/// Drawing orders the hero and enemy templates share, above any character's own height-based order:
/// bars, then the labels and icons on them, then the rising numbers over everything on the field.
/// </summary>
public static class CharacterOrders
{
    public const int Bar = 300;
    public const int Label = 310;
    public const int FloatingText = 420;
}
