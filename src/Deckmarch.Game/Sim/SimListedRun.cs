namespace Deckmarch.Game.Sim;

/// <summary>
/// A run picked out for a designer to look at: the run, the command that shows it in the window from its start
/// (its own bot plays it again, move for move; none for the monkey, whose play the window does not repeat), and
/// the command that puts a fresh party at the wave where it ended, to play that wave by hand.
/// </summary>
public sealed record SimListedRun(SimRun run, string? watch, string play);
