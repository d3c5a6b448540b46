namespace Deckmarch.Game.Sim;

/// <summary>
/// One run of a sim: the seed its game was built on and the wave it started at, which with the content and
/// the policy play it again move for move, and where it ended (<paramref name="lastWave"/> −1 if it never
/// reached a wave).
/// </summary>
public readonly record struct SimRun(int seed, int startWave, int lastWave, SimRunEnd end);
