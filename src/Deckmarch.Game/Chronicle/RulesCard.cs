namespace Deckmarch.Game.Chronicle;

/// <summary>
/// The rules a player otherwise has to guess, in a few short paragraphs under headings, for the room
/// beside the field. Each sentence says what the fight's code does (the tests hold the numbers to it).
/// </summary>
public static class RulesCard
{
    public readonly record struct Entry(string text, bool heading);

    public static readonly Entry[] Entries =
    [
        new("Rules", true),
        new("Each living hero takes a card a turn; then Ranger, Paladin and Mage strike and each enemy strikes back.", false),
        new("Cards", true),
        new("Health: heals, up to full health.", false),
        new("Armor: hit first, until broken or the wave ends.", false),
        new("Damage: for this turn's blows.", false),
        new("Shares", true),
        new("Healer (Ranger with Health), Sentinel (Paladin with Armor), Buffer (Mage with Damage): the two others get half the card's own value; a merge doubles only the taker's.", false),
        new("Blows", true),
        new("The Ranger hits the first two enemies, the Paladin the middle one, the Mage three; an enemy, the hero facing it (else any).", false),
        new("Merge and swap", true),
        new("Equal cards (kind and value) merge into one of double value.", false),
        new("A swap, like New hand, spends the hand: one a turn.", false),
        new("Between waves", true),
        new("No healing between waves; armour and damage reset. The fallen stay down until the party is restored.", false),
    ];
}
