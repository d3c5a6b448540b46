namespace Deckmarch.Game.Sim;

/// <summary>A target judged: the range aimed at (percent), the rate measured, and whether the interval lies inside it.</summary>
public sealed class SimVerdict
{
    public const string Pass = "pass";
    public const string Fail = "fail";
    public const string Unclear = "unclear";

    /// <summary>"world 3" (its waves' mean, bosses aside when the bosses have a range) or "boss 18".</summary>
    public required string target { get; init; }
    /// <summary>The boss wave's index; −1 for a world.</summary>
    public int wave { get; init; } = -1;
    public int world { get; init; }
    public required double low { get; init; }
    public required double high { get; init; }
    public required SimInterval measured { get; init; }

    /// <summary>Pass when the whole interval lies in the range, fail when none of it does, unclear when it crosses an end.</summary>
    public string outcome =>
        !measured.known ? Unclear
        : measured.low * 100 >= low && measured.high * 100 <= high ? Pass
        : measured.high * 100 < low || measured.low * 100 > high ? Fail
        : Unclear;
}
