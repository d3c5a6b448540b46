namespace Deckmarch.Game.Sim;

/// <summary>What a sim was asked to play, for the outputs that describe it and the commands that play its runs again.</summary>
public sealed record SimSetup
{
    public SimPolicy policy { get; init; } = SimPolicy.Smart;
    public int seed { get; init; } = 1;
    public int jobs { get; init; } = 1;

    /// <summary>Waves to decide per variant (the most, with <see cref="precision"/>).</summary>
    public int waves { get; init; }
    public int? startWave { get; init; }

    /// <summary>The wave index every run ends after, as if the game ended there; null for the last.</summary>
    public int? lastWave { get; init; }

    /// <summary>The survival interval's half-width, in points, at which a variant stops; null plays every wave.</summary>
    public double? precision { get; init; }

    /// <summary>The worlds whose survival --precision waits for; empty for every world a run can enter.</summary>
    public IReadOnlyList<int> precisionWorlds { get; init; } = [];

    /// <summary>The content folder played, as a full path.</summary>
    public string contentFolder { get; init; } = "";

    /// <summary>The saved-progress file played on, or null for progress in memory.</summary>
    public string? prefs { get; init; }
    public IReadOnlyList<string> varies { get; init; } = [];
    public bool grid { get; init; }

    /// <summary>The command line as given, to paste again.</summary>
    public string command { get; init; } = "";

    /// <summary>The player's executable, at the head of the commands that show a run in the window.</summary>
    public string executable { get; init; } = "deckmarch";

    public string policyName => policy.ToString().ToLowerInvariant();
}
