namespace Deckmarch.Game.Sim;

/// <summary>How a run ended.</summary>
public enum SimRunEnd
{
    /// <summary>The party was beaten at its last wave.</summary>
    Lost,

    /// <summary>It won the last wave of the game.</summary>
    Cleared,

    /// <summary>The game locked up and the simulator restarted it (a stuck wave counts as lost too).</summary>
    Stuck,

    /// <summary>Still under way when the sim had decided its waves.</summary>
    Unfinished,
}
