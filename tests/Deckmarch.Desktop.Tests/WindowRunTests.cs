/*
 * Runs the game as a child process for a set number of frames, then judges it by its exit code,
 * standard error, log and state dump. Files go to a temporary directory made for each test, since
 * xunit builds a new instance per test, and Dispose deletes it. Run adds preference and log paths
 * there; tests that build their own start info set XDG_CONFIG_HOME there instead. The autoplay
 * test also plays the sim inside the test process and compares the two dumps.
 */
using System.Diagnostics;

namespace Deckmarch.Desktop.Tests;

/// <summary>The game in its window, run as a real process under the virtual display the tests run in.</summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-window").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Checks for a display first, so that a missing one is reported as that and not as a failed
    /// game.
    /// </summary>
    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "run the tests under a display (xvfb-run)");
        var psi = GameProcess.StartInfo([.. args, "--prefs", Path.Combine(_dir, "p.json"), "--log", Path.Combine(_dir, "log.txt")]);
        return GameProcess.Run(psi, 120_000, "the game");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(30)]
    public void FramesNDrawsNFramesAndStandardErrorShowsNoDesignedDebugLine(int frames)
    {
        var (code, _, stderr) = Run("--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--stats", "--seed", "1");

        Assert.True(code == 0, $"exit {code}: {stderr}");
        // The line end is part of the match: without it, a count of 3 would also be found in
        // "frames drawn: 30".
        Assert.Contains($"frames drawn: {frames}\n", stderr.ReplaceLineEndings("\n"));
        // The location line is written at start: to the log file, not to standard error.
        var location = "1" + new string('+', 33);
        Assert.DoesNotContain(location, stderr);
        // Finding the line in the log proves it was written, so its absence from standard error
        // means something.
        Assert.Contains(location, File.ReadAllText(Path.Combine(_dir, "log.txt")));
    }

    [Fact]
    public void A_start_wave_and_the_autoplay_bot_play_a_sims_run_again_and_leave_the_saved_progress_alone()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "run the tests under a display (xvfb-run)");
        // The player's own progress, at wave 25: a run started elsewhere must not touch it.
        var config = Directory.CreateDirectory(Path.Combine(_dir, "config", "deckmarch")).FullName;
        var stored = Path.Combine(config, "prefs.json");
        File.WriteAllText(stored, """{"version":1,"values":{"CAUNT_WAVE":{"type":"int","value":25}}}""");
        var before = File.ReadAllBytes(stored);
        var dump = Path.Combine(_dir, "window.json");
        var psi = GameProcess.StartInfo("--seed", "5", "--start-wave", "9", "--autoplay", "careless", "--speed", "8", "--frames", "300",
            "--dump-state", dump, "--log", Path.Combine(_dir, "log.txt"));
        // No --prefs is given here, so the configuration directory is the one holding the progress
        // stored above.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config");
        var (code, _, stderr) = GameProcess.Run(psi, 180_000, "the game");
        Assert.True(code == 0, $"exit {code}: {stderr}");

        // The sim's run on that seed, from that wave, by that bot, ticked as often.
        var sim = SimRunner.Start(new SimOptions { waves = 1000, seed = 5, startWave = 9, policy = SimPolicy.Careless, contentDirectory = Path.Combine(AppContext.BaseDirectory, "content") });
        // 300 drawn frames at speed 8 are 300 × 8 = 2400 ticks, the count the window's dump must
        // show below. The states can agree only if seed, start wave and bot match the game's
        // arguments too.
        for (int i = 0; i < 300 * 8; i++) sim.Frame();
        var headless = Path.Combine(_dir, "sim.json");
        StateDump.Write(sim.host, headless);

        var window = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dump))!.AsObject();
        var played = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(headless))!.AsObject();
        Assert.Equal(2400, (int)window["frame"]!);
        // The plaque as at that wave: index 9 is World 3 Wave 1/10, and the run is still in world 3.
        Assert.Equal(3, (int)window["display"]!["world"]!);
        // Compared part by part, so that a failure names what diverged and prints both sides.
        foreach (var part in new[] { "heroes", "enemies", "wave", "combat", "hand", "display", "popups" })
            Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(played[part], window[part]), $"{part}: window {window[part]?.ToJsonString()} sim {played[part]?.ToJsonString()}");
        // Real seconds played are the window's own; everything else of the progress is the run's.
        window["prefs"]!.AsObject().Remove("TimePlayed");
        played["prefs"]!.AsObject().Remove("TimePlayed");
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(played["prefs"], window["prefs"]), $"window {window["prefs"]!.ToJsonString()} sim {played["prefs"]!.ToJsonString()}");
        // Compares bytes, not parsed values: even a rewrite of the same progress in another layout
        // fails.
        Assert.Equal(before, File.ReadAllBytes(stored));
    }

    [Fact]
    public void A_variant_plays_its_numbers_in_the_window_and_a_wave_past_the_list_is_refused()
    {
        var dump = Path.Combine(_dir, "vary.json");
        // One --vary argument carries both changes, joined by "&"; the dump must then show the
        // Mage with 44 and 7.
        var (code, _, stderr) = Run("--seed", "2", "--frames", "2", "--dump-state", dump, "--vary", "heroes.json:heroes.Mage.baseHPHero=44 & heroes.Mage.baseDMGHero=7");
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var mage = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dump))!["heroes"]!.AsArray().First(h => (string)h!["type"]! == "Mage")!;
        Assert.Equal((44, 7), ((int)mage["baseHP"]!, (int)mage["baseDMG"]!));

        var psi = GameProcess.StartInfo("--start-wave", "29", "--frames", "2", "--log", Path.Combine(_dir, "log.txt"));
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config");
        var refused = GameProcess.Run(psi, 120_000, "the game");
        // 29 is the first index past the last allowed one, 28, and the refusal has its own exit
        // code, 2.
        Assert.Equal(2, refused.code);
        // Only the last line is compared, after Trim drops the closing line break, so earlier
        // output does not matter.
        Assert.Equal("error: --start-wave must be a wave index from 0 to 28, not 29", refused.stderr.Trim().Split('\n')[^1]);
    }
}
