using Deckmarch.Desktop;

namespace Deckmarch.Desktop.Tests;

public class RunPacingTests
{
    public static TheoryData<string, DesktopOptions, bool> Runs => new()
    {
        { "a plain game", new DesktopOptions(), false },
        { "a recorded game", new DesktopOptions { recordPath = "r.txt" }, false },
        { "a recorded game at --speed", new DesktopOptions { recordPath = "r.txt", speed = 4 }, false },
        { "--speed", new DesktopOptions { speed = 2 }, false },
        { "--frames", new DesktopOptions { frames = 60 }, true },
        { "a recorded --frames run", new DesktopOptions { frames = 60, recordPath = "r.txt" }, true },
        { "an input script", new DesktopOptions { inputScriptPath = "s.txt" }, true },
    };

    // Every run ticks fixed 1/60 s steps; only counted runs leave the pace of play.
    [Theory]
    [MemberData(nameof(Runs))]
    public void ARecordedGameKeepsThePaceOfPlayInFixedSteps(string name, DesktopOptions options, bool counted)
    {
        Assert.True(counted == RunPacing.Counted(options), name + ": counted");
        // Paced at the game's 60 frames a second unless counted.
        Assert.Equal(counted, DeckmarchGame.FramePeriod(RunPacing.Counted(options), 60) == null);
    }
}
