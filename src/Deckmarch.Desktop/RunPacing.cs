namespace Deckmarch.Desktop;

/// <summary>
/// How a run's frames follow the clock, from its command line. Every run ticks fixed 1/60 s steps, whatever
/// the wall clock says: every session is recorded (for --record, and for a crash report's replay), and a
/// replay must tick the same steps to come out the same. A player's session keeps the pace of play all the
/// same, as the window's fixed time step runs 60 frames a second and catches up after a slow one.
/// </summary>
public static class RunPacing
{
    /// <summary>
    /// Counted and scripted runs draw as fast as they can, as nobody watches them at the pace of play. A
    /// recorded game is played by a person, so it keeps the window's pace.
    /// </summary>
    public static bool Counted(DesktopOptions o) => o.frames.HasValue || o.inputScriptPath != null;
}
