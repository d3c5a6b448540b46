using Deckmarch.Desktop;

namespace Deckmarch.Desktop.Tests;

public class RunPacingTests
{
    public static TheoryData<string, DesktopOptions, bool, bool> Runs => new()
    {
        { "a plain game", new DesktopOptions(), false, false },
        { "a recorded game", new DesktopOptions { recordPath = "r.txt" }, false, true },
        { "a recorded game at --speed", new DesktopOptions { recordPath = "r.txt", speed = 4 }, false, true },
        { "--speed", new DesktopOptions { speed = 2 }, false, true },
        { "--frames", new DesktopOptions { frames = 60 }, true, true },
        { "a recorded --frames run", new DesktopOptions { frames = 60, recordPath = "r.txt" }, true, true },
        { "an input script", new DesktopOptions { inputScriptPath = "s.txt" }, true, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void ARecordedGameKeepsThePaceOfPlayInFixedSteps(string name, DesktopOptions options, bool counted, bool fixedStep)
    {
        Assert.True(counted == RunPacing.Counted(options), name + ": counted");
        Assert.True(fixedStep == RunPacing.FixedStep(options), name + ": fixed step");
        // Paced at the game's 60 frames a second unless counted.
        Assert.Equal(counted, DeckmarchGame.FramePeriod(RunPacing.Counted(options), 60) == null);
    }
}
