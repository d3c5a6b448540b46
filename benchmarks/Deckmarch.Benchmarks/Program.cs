using BenchmarkDotNet.Running;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Host;

namespace Deckmarch.Benchmarks;

public static class Program
{
    /// <summary>
    /// "alloc" prints the bytes a steady frame allocates, measured over many frames (no timing);
    /// anything else runs the BenchmarkDotNet suite.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "alloc") return AllocationReport();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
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
