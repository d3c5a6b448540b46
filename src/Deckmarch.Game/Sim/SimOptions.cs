namespace Deckmarch.Game.Sim;

/// <summary>One simulated game: how many waves to decide, who plays, and from where.</summary>
public sealed record SimOptions
{
    public const double DefaultStuckSeconds = 120;
    public const double DefaultMonkeyPatience = 60;
    public const int DefaultMaxTurns = 50;
    public const double DefaultMaxWaveSeconds = 7200;

    public int waves { get; init; } = 100;
    public SimPolicy policy { get; init; } = SimPolicy.Smart;
    public int seed { get; init; } = 1;
    public string? contentDirectory { get; init; }

    /// <summary>Files' texts that stand in for the content folder's own (a variant); a stuck moment keeps them beside its replay.</summary>
    public IReadOnlyDictionary<string, string>? contentTexts { get; init; }

    /// <summary>A preference file to play on; null keeps the progress in memory.</summary>
    public string? prefsPath { get; init; }

    /// <summary>Every run starts at this wave index with fresh heroes; null for wave 0 after a fresh start.</summary>
    public int? startWave { get; init; }

    /// <summary>Every run ends once it has won this wave index, as if the game ended there; null for the last wave of the list.</summary>
    public int? lastWave { get; init; }

    /// <summary>Where a stuck moment's state dump and replay go; null for a folder in the temporary directory.</summary>
    public string? stuckDirectory { get; init; }

    /// <summary>Writes every input of the session as a replayable input script.</summary>
    public string? recordPath { get; init; }

    // The bounds below hold for content whose durations keep the game quiet for up to half a minute; slower content
    // stretches the times alike (StuckBounds).

    /// <summary>Game seconds without progress that make a smart or careless game stuck.</summary>
    public double stuckSeconds { get; init; } = DefaultStuckSeconds;

    /// <summary>Game seconds the monkey idles before it makes one legal move, and waits again after it.</summary>
    public double monkeyPatience { get; init; } = DefaultMonkeyPatience;

    /// <summary>
    /// Turns after which a wave still undecided is stuck: a fight that goes on for ever (nobody can hurt anybody)
    /// shows progress every turn. The designed waves take a few turns.
    /// </summary>
    public int maxTurns { get; init; } = DefaultMaxTurns;

    /// <summary>Game seconds after which a wave still undecided is stuck, turns or not; the monkey's waves take minutes.</summary>
    public double maxWaveSeconds { get; init; } = DefaultMaxWaveSeconds;

    /// <summary>The game's log (errors and warnings); null discards it.</summary>
    public TextWriter? log { get; init; }

    /// <summary>Asked before every frame; true ends the sim there, its waves not all decided (an answer already clear).</summary>
    public Func<bool>? stop { get; init; }

    /// <summary>Told of every wave decided, on the job's own thread: its index and whether it was won.</summary>
    public Action<int, bool>? waveDecided { get; init; }

    /// <summary>Called now and then with the number of waves decided so far.</summary>
    public Action<int>? progress { get; init; }
}
