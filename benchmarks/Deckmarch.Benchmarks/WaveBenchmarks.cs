using BenchmarkDotNet.Attributes;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Host;
using Deckmarch.Game.Sim;

namespace Deckmarch.Benchmarks;

/// <summary>
/// A whole wave played by the smart bot, from the party's first stop to its second: the fight, the won
/// wave and the next approach. The game is built and walked to its first stop outside the timing.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class WaveBenchmarks
{
    private SimRunner _run = null!;

    [IterationSetup]
    public void Setup()
    {
        _run = SimRunner.Start(new SimOptions { waves = 1_000_000, policy = SimPolicy.Smart, seed = 2 });
        var stop = GlobalEventManager.Of(_run.host.scene).onStopMoveHero;
        while (stop.fireCount < 1) _run.Frame();
        // The build's garbage is the set-up's, not the timed frames'.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Benchmark]
    public int FullWaveBySmartBot()
    {
        var run = _run;
        var stop = GlobalEventManager.Of(run.host.scene).onStopMoveHero;
        while (stop.fireCount < 2 && run.result.decided < 2) run.Frame();
        return run.result.won;
    }
}
