using BenchmarkDotNet.Attributes;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Sim;

namespace Deckmarch.Benchmarks;

/// <summary>
/// A frame of the fight as the player sees it: the smart bot plays its cards, the heroes and enemies strike.
/// Each iteration plays the first wave's fight of a fresh game from its first deal, for fewer frames than the
/// fight lasts, so every frame timed is a fight frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FightFrames)]
public class FightBenchmarks
{
    // Seed 2's first fight lasts 1,080 frames from the first deal.
    public const int Seed = 2;
    public const int FightFrames = 900;
    private SimRunner _run = null!;
    private int _cardsAtStart;
    private int _played;

    [IterationSetup]
    public void Setup()
    {
        _run = SimRunner.Start(new SimOptions { waves = 1_000_000, policy = SimPolicy.Smart, seed = Seed });
        while (!_run.host.main.combatSystem.cardPhaseOpen) _run.Frame();
        _cardsAtStart = GlobalEventManager.Of(_run.host.scene).onHeroCard.fireCount;
        _played = 0;
        // The build's garbage is the set-up's, not the timed frames'.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        if (_run.result.decided > 0)
            throw new InvalidOperationException($"the fight ended within {FightFrames} frames: the timed frames were not all the fight's");
        // The harness's first iterations play a single frame; a whole iteration must have given a card.
        if (_played >= FightFrames && GlobalEventManager.Of(_run.host.scene).onHeroCard.fireCount == _cardsAtStart)
            throw new InvalidOperationException("no card reached a hero in the timed frames");
    }

    [Benchmark]
    public void FightFrame()
    {
        _run.Frame();
        _played++;
    }
}
