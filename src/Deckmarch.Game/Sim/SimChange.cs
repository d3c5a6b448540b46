using System.Globalization;
using Deckmarch.Game.Content;

namespace Deckmarch.Game.Sim;

/// <summary>One number of a variant: where it is, the value it plays, and the value the content ships.</summary>
public sealed class SimChange
{
    public required ContentPatch patch { get; init; }
    public required double value { get; init; }
    public required double shipped { get; init; }

    /// <summary>Where the number is, by indices: two paths to one number have one place.</summary>
    public required string place { get; init; }

    /// <summary>The label's part for this number: its short name or, where two files share it, its whole path.</summary>
    public string name { get; set; } = "";

    public string valueText => Format(value);

    /// <summary>"Mage.baseHPHero=34", as a table's label shows it.</summary>
    public string label => name + "=" + valueText;

    /// <summary>"heroes.json:heroes.Mage.baseHPHero=34", as --vary takes it.</summary>
    public string argument => patch.path + "=" + valueText;

    public static string Format(double v) => v.ToString("G", CultureInfo.InvariantCulture);
}
