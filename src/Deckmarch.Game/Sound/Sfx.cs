/*
 * Shares the cue keys as constants, so callers such as SoundCueHooks pass Sfx.Drop to the sound
 * player and a misspelt name fails to compile; changing a string here means changing its entry in
 * the content too.
 */
namespace Deckmarch.Game.Sound;

/// <summary>The names of the sound cues; <c>content/sounds.json</c> gives each one its voice.</summary>
public static class Sfx
{
    public const string Deal = "deal";
    public const string Flip = "flip";
    public const string Drop = "drop";
    public const string Merge = "merge";
    public const string PaladinAttack = "paladin_attack";
    public const string RangerAttack = "ranger_attack";
    public const string MageAttack = "mage_attack";
    public const string PunchAttack = "punch_attack";
    public const string KnifeAttack = "knife_attack";
    public const string ArrowFireballAttack = "arrow_fireball_attack";
    public const string Hit = "hit";
    public const string Death = "death";
    public const string Victory = "victory";
    public const string Defeat = "defeat";
    public const string Click = "click";

    /// <summary>
    /// Filled by hand: a constant added above is missing here until it is listed as well. The
    /// readonly keyword fixes only the reference, so callers must not write to the elements.
    /// </summary>
    public static readonly string[] All =
    [
        Deal, Flip, Drop, Merge, PaladinAttack, RangerAttack, MageAttack, PunchAttack, KnifeAttack,
        ArrowFireballAttack, Hit, Death, Victory, Defeat, Click,
    ];
}
