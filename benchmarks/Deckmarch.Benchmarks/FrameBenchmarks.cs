using BenchmarkDotNet.Attributes;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Host;

namespace Deckmarch.Benchmarks;

/// <summary>One steady frame of the real scene: while the wave approaches, and once the party has halted.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private GameHost _approach = null!;
    private GameHost _halted = null!;

    [GlobalSetup]
    public void Setup()
    {
        _approach = Create();
        _approach.RunFrames(30);
        _halted = Create();
        _halted.RunUntil(() => GlobalEventManager.OnStopMoveHero.fireCount > 0, 20f);
        _halted.RunFrames(240);
    }

    private static GameHost Create() =>
        GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1, logOutput = null });

    [Benchmark]
    public void HaltedFrame() => _halted.Tick();

    [Benchmark]
    public void ApproachFrame()
    {
        // Keep the approach going: send the approach point back up before it reaches the stop height.
        var bg = _approach.main.backgroundController;
        if (bg.pointEnemyObject.transform.position.Y < 0) bg.ResetMovingObjectPosition();
        _approach.Tick();
    }
}
