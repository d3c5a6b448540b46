using BenchmarkDotNet.Running;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Host;
using Deckmarch.Game.Sim;

namespace Deckmarch.Benchmarks;

public static class Program
{
    /// <summary>
    /// "alloc" prints the bytes a steady frame allocates, measured over many frames (no timing); "warm WAVES ROUNDS
    /// [JOBS]" plays <c>sim --waves WAVES --policy smart</c> ROUNDS times in this one process and prints each
    /// round's speeds, the first as a fresh process plays it and the later ones warmed up; anything else runs the
    /// BenchmarkDotNet suite.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "alloc") return AllocationReport();
        if (args.Length >= 3 && args[0] == "warm") return WarmRounds(int.Parse(args[1]), int.Parse(args[2]), args.Length > 3 ? int.Parse(args[3]) : 1);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static int WarmRounds(int waves, int rounds, int jobs)
    {
        for (int round = 1; round <= rounds; round++)
        {
            var r = SimRunner.Run(new SimOptions { waves = waves, policy = SimPolicy.Smart, seed = 1 }, jobs);
            Console.WriteLine($"round {round}: sim speed {r.gameSeconds / r.wallSeconds:0} x, throughput {r.gameSeconds / r.elapsedSeconds:0} x, {r.elapsedSeconds:0.00} s");
        }
        return 0;
    }

    private static int AllocationReport()
    {
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1 });
        // The wave is created and the scroll restarted within the first frames; after that the approach is steady.
        host.RunFrames(30);
        long approach = Measure(host, 60);
        host.RunUntil(() => GlobalEventManager.OnStopMoveHero.fireCount > 0, 20f);
        // The first deal ends 3.5 s after the stop, when the deck object has slid out.
        host.RunFrames(240);
        long halted = Measure(host, 600);
        Console.WriteLine($"steady approach frames: {approach} bytes over 60 frames");
        Console.WriteLine($"steady halted frames: {halted} bytes over 600 frames");
        return approach == 0 && halted == 0 ? 0 : 1;
    }

    private static long Measure(GameHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
