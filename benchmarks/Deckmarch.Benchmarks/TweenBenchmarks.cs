using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deckmarch.Engine;

namespace Deckmarch.Benchmarks;

/// <summary>A frame of a scene with a thousand tweens running at once (positions, colours and paths).</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    public const int TweenCount = 1000;
    private Scene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        var path = new[] { new Vector3(0, 0, 0), new Vector3(2, 3, 0), new Vector3(-1, 5, 0), new Vector3(0, 8, 0) };
        for (int i = 0; i < TweenCount; i++)
        {
            var go = _scene.CreateObject("tweened" + i);
            var r = go.AddComponent<SpriteRenderer>();
            // Long enough never to finish while measured, so every frame steps all of them.
            const float forever = 1e7f;
            switch (i % 4)
            {
                case 0: go.transform.TweenPosition(new Vector3(i, -i, 0), forever).SetEase(Ease.InOutSine); break;
                case 1: go.transform.TweenLocalScale(new Vector3(2, 2, 1), forever).SetEase(Ease.OutBack); break;
                case 2: r.TweenColor(new Color(1, 0, 0, 0.5f), forever); break;
                default: go.transform.TweenPath(path, forever); break;
            }
        }
        _scene.Tick(1 / 60f);
    }

    [Benchmark]
    public void FrameWithAThousandTweens() => _scene.Tick(1 / 60f);
}
