using BenchmarkDotNet.Attributes;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Host;

namespace Deckmarch.Benchmarks;

/// <summary>One steady frame of the real scene: while the wave approaches, and once the party has halted.</summary>
/// <remarks>Each benchmark builds its own game in its own set-up, and checks it is listened to.</remarks>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private GameHost _host = null!;

    [GlobalSetup(Target = nameof(HaltedFrame))]
    public void SetupHalted()
    {
        _host = Create();
        _host.RunUntil(() => GlobalEventManager.OnStopMoveHero.fireCount > 0, 20f);
        _host.RunFrames(240);
    }

    [GlobalSetup(Target = nameof(ApproachFrame))]
    public void SetupApproach()
    {
        _host = Create();
        _host.RunFrames(30);
        if (GlobalEventManager.Of(_host.scene).onStopMoveHero.listenerCount == 0)
            throw new InvalidOperationException("the approaching game has no listener on its channels");
    }

    private static GameHost Create() =>
        GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1, logOutput = null });

    [Benchmark]
    public void HaltedFrame() => _host.Tick();

    [Benchmark]
    public void ApproachFrame()
    {
        // Keep the approach going: send the approach point back up before it reaches the stop height.
        var bg = _host.main.backgroundController;
        if (bg.pointEnemyObject.transform.position.Y < 0) bg.ResetMovingObjectPosition();
        _host.Tick();
    }
}
