using Deckmarch.Engine;

namespace Deckmarch.Game.Look;

/// <summary>
/// Every colour the game names, in one place: the templates, the components and the pixel-art generators
/// take theirs from here, so a change of look is one edit.
/// </summary>
public static class Palette
{
    /// <summary>The dark outline of every sprite, label and generated picture.</summary>
    public const uint InkRgb = 0x1c1426;
    public static readonly Color Ink = Hex(InkRgb);
    public static readonly Color Spark = Hex(0xffe065);

    public static readonly Color HealthColor = Hex(0xe8453c);
    public static readonly Color ArmorColor = Hex(0x5ca2f0);
    public static readonly Color DamageColor = Hex(0xf09b30);
    /// <summary>The numbers of a blow taken, heroes' and enemies' alike: a light red, outlined in near-black.</summary>
    public static readonly Color DamageTakenColor = Hex(0xffc0b4);
    // The bonus numbers' light shades of the three stat colours: a light colour in a dark outline holds
    // on every sprite (light enough for the Ranger's deep teal), on the red hit tint and on the white flash.
    public static readonly Color HealthBonusColor = Hex(0xffc2bd);
    public static readonly Color ArmorBonusColor = Hex(0xb8dcff);
    public static readonly Color DamageBonusColor = Hex(0xffd38a);
    /// <summary>The rising numbers' outline: darker than the ink, so it still stands out on the red hit tint.</summary>
    public static readonly Color NumberOutline = Hex(0x050308);
    /// <summary>The merge count beside a hero's stats.</summary>
    public static readonly Color MergeGold = new(1f, 0.88f, 0.4f, 1f);

    /// <summary>The plate under the armour and damage numbers and the tutorial's captions, like the health bar's back.</summary>
    public static readonly Color PlateColor = Ink.WithAlpha(0.78f);
    public static readonly Color WaveFill = Spark;

    /// <summary>A tapped card's tint.</summary>
    public static readonly Color CardSelected = new(0f, 1f, 0f, 1f);
    /// <summary>The sparkle a card plays on reaching a hero.</summary>
    public static readonly Color CardSparkle = new(1f, 0xe0 / 255f, 0x65 / 255f, 1f);
    /// <summary>The keyboard's marks, in cyan apart from the tap selection's green and the tutorial's gold.</summary>
    public static readonly Color CursorColor = new(0x74 / 255f, 0xf0 / 255f, 0xee / 255f, 1f);

    public static readonly Color EnemyHitSpark = new(1f, 0.95f, 0.85f, 1f);
    public static readonly Color HeroHitSpark = new(1f, 0.9f, 0.8f, 1f);
    public static readonly Color DeathSmoke = new(0.85f, 0.82f, 0.9f, 0.9f);

    /// <summary>The dimmed field behind the pause panel, a popup and the focus wait.</summary>
    public static readonly Color Shade = new(0.07f, 0.05f, 0.1f, 0.62f);
    public static readonly Color FocusBand = new(0.07f, 0.05f, 0.1f, 0.85f);
    /// <summary>The brown ink of a popup's line.</summary>
    public static readonly Color Parchment = new(0.36f, 0.21f, 0.13f, 1f);
    /// <summary>The party's picture on the defeat popup.</summary>
    public static readonly Color Fallen = new(0.45f, 0.42f, 0.5f, 1f);
    /// <summary>The speed label at plain speed: only a quiet hint. A faster one is drawn in <see cref="Spark"/>.</summary>
    /// <summary>The pause panel's volume bar on the parchment: a dark groove and a warm fill.</summary>
    public static readonly Color SliderBack = Ink.WithAlpha(0.35f);
    public static readonly Color SliderFill = Hex(0xf09b30);
    public static readonly Color QuietColor = new(0.85f, 0.85f, 0.9f, 1f);

    private static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>The turn's prompt by the tray, and the line that says why a move was refused.</summary>
    public static readonly Color GuidancePrompt = new(0.96f, 0.91f, 0.76f, 1f);
    public static readonly Color RefusalLine = new(1f, 0.78f, 0.45f, 1f);
}
