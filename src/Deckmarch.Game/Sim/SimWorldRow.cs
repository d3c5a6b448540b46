namespace Deckmarch.Game.Sim;

/// <summary>One world of one variant: the mean of its waves' win rates, its survival and its clear rate, each with its interval.</summary>
public sealed class SimWorldRow
{
    public required int world { get; init; }
    public required int first { get; init; }
    public required int last { get; init; }

    /// <summary>The mean of the win rates of the world's waves tried.</summary>
    public required SimInterval meanWin { get; init; }

    /// <summary>Of the runs that played in the world (and ended there or past it), the share that won its last wave.</summary>
    public required SimInterval survival { get; init; }
    public required int survivors { get; init; }
    public required int entered { get; init; }

    /// <summary>Of the runs decided this far, the share that won the world's last wave: the survivals up to it, together.</summary>
    public required SimInterval cleared { get; init; }
    public required int clearedOf { get; init; }

    public SimInterval? meanWinVsBase { get; init; }
    public SimInterval? survivalVsBase { get; init; }
    public SimInterval? clearedVsBase { get; init; }
}
