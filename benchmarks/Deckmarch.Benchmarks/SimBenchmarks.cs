using BenchmarkDotNet.Attributes;
using Deckmarch.Game.Sim;

namespace Deckmarch.Benchmarks;

/// <summary>
/// What one <c>sim</c> job does for <c>sim --waves 300 --policy smart</c>: 300 waves decided by the smart bot,
/// a fresh game for each run, every invariant checked and the stuck detector watching.
/// Its speed against real time is the game time (<see cref="GameSeconds"/>) over the time measured.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class SimBenchmarks
{
    public const int Waves = 300;

    /// <summary>The game time that 300 waves of seed 1 take, printed at set-up for the speed's sum.</summary>
    public static double GameSeconds;

    [GlobalSetup]
    public void Setup()
    {
        var r = Run();
        GameSeconds = r.gameSeconds;
        Console.WriteLine($"// {Waves} smart waves of seed 1: {r.gameSeconds:0.0} game seconds, {r.won} won, {r.lost} lost, {r.stuck} stuck, {r.errors} errors");
    }

    private static SimResult Run() => SimRunner.Run(new SimOptions { waves = Waves, policy = SimPolicy.Smart, seed = 1 });

    [Benchmark]
    public SimResult SmartRunOf300Waves() => Run();
}
