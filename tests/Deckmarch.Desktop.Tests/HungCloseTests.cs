using Deckmarch.Desktop;
using Deckmarch.Engine;

namespace Deckmarch.Desktop.Tests;

/// <summary>
/// A window whose teardown never returns (the test switch does what a graphics driver sometimes does): the
/// session still writes everything first, and the process ends a few seconds later with the code it would
/// have had.
/// </summary>
public sealed class HungCloseTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-hung-close-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [LiveWindowTheory]
    [InlineData("a counted run", Program.ExitOk)]
    [InlineData("a player's session quit by SIGTERM", Program.ExitOk)]
    [InlineData("a crash", Program.ExitCrash)]
    public void TheProcessEndsWithItsCodeOnceEverythingIsWritten(string run, int expected)
    {
        using var display = XvfbDisplay.Start(1366, 768);
        var prefs = Path.Combine(_dir, "prefs.json");
        var dump = Path.Combine(_dir, "dump.json");
        var environment = new Dictionary<string, string>
        {
            [FaultSwitch.HangVariable] = "1",
            ["XDG_STATE_HOME"] = Path.Combine(_dir, "state"),
        };
        if (run == "a crash") environment[FaultSwitch.Variable] = "5";
        string[] args = run == "a player's session quit by SIGTERM"
            ? ["--prefs", prefs, "--seed", "1", "--dump-state", dump]
            : ["--prefs", prefs, "--seed", "1", "--dump-state", dump, "--frames", "10"];
        using var game = LiveGame.Start(display, _dir, environment, args);
        if (run == "a player's session quit by SIGTERM")
        {
            game.WaitForText("+++");
            game.Signal("TERM");
        }

        Assert.Equal(expected, game.WaitForExit(TimeSpan.FromSeconds(90)));
        Assert.Contains("the window did not close within", game.LogText());
        // Written before the window was closed: the progress, the state dump, and the window's place.
        var store = PreferenceStore.Open(prefs, new Log());
        Assert.Equal(0, store.GetInt("CAUNT_WAVE", -1));
        Assert.True(File.Exists(dump), "no state dump");
        if (run == "a player's session quit by SIGTERM") Assert.NotNull(WindowPlacement.Read(store));
        if (run == "a crash") Assert.Single(Directory.GetFiles(Path.Combine(_dir, "state", "deckmarch"), "crash-*.txt"));
    }
}
