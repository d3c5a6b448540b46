using BenchmarkDotNet.Attributes;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Host;
using Deckmarch.Game.Sim;

namespace Deckmarch.Benchmarks;

/// <summary>
/// The fight as the player sees it: a frame with the hand dealt and the bot about to play, and a whole
/// wave played by the smart bot, from the approach to the next wave's stop.
/// </summary>
[MemoryDiagnoser]
public class WaveBenchmarks
{
    private SimRunner _fight = null!;

    [GlobalSetup]
    public void Setup()
    {
        _fight = Start(1);
        // The hand has landed and lies still: the steady frame of a card phase.
        while (!(_fight.host.main.combatSystem.cardPhaseOpen && HandResting(_fight.host))) _fight.host.Tick();
    }

    private static SimRunner Start(int seed) =>
        SimRunner.Start(new SimOptions { waves = 1_000_000, policy = SimPolicy.Smart, seed = seed });

    private static bool HandResting(GameHost host)
    {
        var cards = host.main.cardFlyIn.cards;
        if (cards.Count < 3) return false;
        foreach (var c in cards)
            if (!host.main.cardController.CanTakeInput(c)) return false;
        return true;
    }

    [Benchmark]
    public void FightFrame() => _fight.host.Tick();

    [Benchmark]
    public int FullWaveBySmartBot()
    {
        var run = Start(2);
        var stop = GlobalEventManager.Of(run.host.scene).onStopMoveHero;
        int stops = stop.fireCount;
        // From the first stop to the second: one wave fought and the next one reached.
        while (stop.fireCount < 2 && run.result.decided < 2) run.Frame();
        return run.result.won + stops;
    }
}
