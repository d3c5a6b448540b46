namespace Deckmarch.Engine;

/// <summary>The clock of the frame loop. Only <see cref="Scene.Tick"/> moves it.</summary>
public sealed class GameTime
{
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public double timeAsDouble { get; internal set; }
    public float time => (float)timeAsDouble;
    public double unscaledTimeAsDouble { get; internal set; }
    public long frameCount { get; internal set; }
    public float timeScale { get; set; } = 1f;

    /// <summary>Frames per second the host should aim for; 0 or less means as fast as it can.</summary>
    public int targetFrameRate { get; set; } = -1;
}
