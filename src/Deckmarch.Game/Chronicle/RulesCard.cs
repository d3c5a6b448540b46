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
        new("Give each living hero one card a turn. Once all have theirs, they strike: Ranger, Paladin, Mage. Then each enemy strikes back.", false),
        new("Cards", true),
        new("Health heals the hero, never past his full health.", false),
        new("Armor is spent before health. It stays until it is broken or the wave ends.", false),
        new("Damage adds to the hero's blows this turn only: a bonus lasts the turn.", false),
        new("Healer, Sentinel, Buffer", true),
        new("Healer: the Ranger given Health shares half the card's own value with the Paladin and the Mage.", false),
        new("Sentinel: the Paladin given Armor shares half with the Ranger and the Mage.", false),
        new("Buffer: the Mage given Damage shares half with the Paladin and the Ranger.", false),
        new("A merge doubles the card for its taker, not the half shared.", false),
        new("Blows", true),
        new("The Ranger shoots the first two enemies, the Paladin leaps at the middle one (else the first standing), the Mage burns the first three.", false),
        new("Each enemy strikes the hero facing it; if he has fallen, or none faces it, a random living hero.", false),
        new("Merge and swap", true),
        new("Drop a card on an equal card (same kind and value) to merge them into one of double value; a new card comes in its place.", false),
        new("A swap of two cards spends the hand: it goes forward without effect and a new hand comes, without \"New hand\". One swap or new hand a turn.", false),
        new("Between waves", true),
        new("Heroes are not healed between waves. Armour and damage go back to each hero's own.", false),
        new("The fallen stay fallen until the party is restored: \"Try again\" after a lost wave, or \"Start again\".", false),
    ];
}
