namespace Deckmarch.Desktop;

/// <summary>How a run's frames follow the clock, from its command line.</summary>
public static class RunPacing
{
    /// <summary>
    /// Counted and scripted runs draw as fast as they can, as nobody watches them at the pace of play. A
    /// recorded game is played by a person, so it keeps the window's pace.
    /// </summary>
    public static bool Counted(DesktopOptions o) => o.frames.HasValue || o.inputScriptPath != null;

    /// <summary>
    /// Ticks of exactly 1/60 s rather than the frame's measured time: counted runs, --speed, and a recorded
    /// game, whose replay must tick the same steps to come out the same.
    /// </summary>
    public static bool FixedStep(DesktopOptions o) => Counted(o) || o.speed.HasValue || o.recordPath != null;
}
