/*
 * Runs the unpacked linux-x64 download on a virtual X display and holds it against the development
 * build: the same picture, the same log lines and the same answers to command lines. The first
 * test takes the native side from the run LinuxRun makes once and shares, and starts only the
 * development build itself. The other two start the download's executable on their own. The
 * session test makes no comparison; it watches a live process up to its exit. Each test has its
 * own display, and folders from Temp that Dispose removes.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Deckmarch.Desktop.Tests;

namespace Deckmarch.Release.Tests;

/// <summary>
/// The Linux download, compiled ahead to native code and trimmed, against the development build (JIT, nothing
/// trimmed): what trimming or the native compile could leave out shows as a difference.
/// </summary>
public sealed class LinuxBuildTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this list holds the folders of one
    /// test only.
    /// </summary>
    private readonly List<string> _temp = [];

    public void Dispose()
    {
        foreach (var t in _temp) Directory.Delete(t, recursive: true);
    }

    /// <summary>
    /// A folder is listed as soon as it is made, so it is removed even when the test fails later.
    /// </summary>
    private string Temp()
    {
        var t = Directory.CreateTempSubdirectory("deckmarch-linux-test-").FullName;
        _temp.Add(t);
        return t;
    }

    [ReleaseWindowFact]
    public async Task The_native_build_draws_and_logs_what_the_development_build_does_and_saves_in_the_players_folders()
    {
        // This run is shared by every test that asks for it, so its files are only read here.
        var run = await LinuxRun.Get();
        Assert.True(run.result.code == 0, $"exit {run.result.code}: {run.result.stderr}");
        // The per-user folders a Linux player's game uses; no JIT, so no JIT profile in the cache folder.
        Assert.True(File.Exists(Path.Combine(run.configHome, "deckmarch", "prefs.json")), "no prefs.json in $XDG_CONFIG_HOME/deckmarch");
        var log = Path.Combine(run.stateHome, "deckmarch", "deckmarch.log");
        Assert.True(File.Exists(log), "no deckmarch.log in $XDG_STATE_HOME/deckmarch");
        var cache = Path.Combine(run.cacheHome, "deckmarch");
        Assert.False(File.Exists(Path.Combine(cache, "startup.jitprofile")) || File.Exists(Path.Combine(cache, "startup.jitprofile.lock")),
            "the native build wrote a JIT profile");

        // The same frames on the development build: the content, sprites and font all loaded the same.
        var dir = Temp();
        using var display = XvfbDisplay.Start(1280, 1024);
        var shot = Path.Combine(dir, "shot.png");
        var devLog = Path.Combine(dir, "log.txt");
        // Frame count, seed and display size match those in LinuxRun.Make; if one side changes
        // alone, the pictures and logs no longer describe the same run.
        var psi = GameProcess.StartInfo("--frames", LinuxRun.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", shot, "--seed", "1", "--prefs", Path.Combine(dir, "p.json"), "--log", devLog);
        psi.Environment["DISPLAY"] = display.name;
        // LinuxRun.Game sets this for the native build too, so both pictures are drawn in
        // software.
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        var dev = Tools.Run(psi, TimeSpan.FromMinutes(2));
        Assert.True(dev.code == 0, $"the development build exited {dev.code}: {dev.stderr}");
        Pictures.AssertAlike(shot, run.screenshot);
        // Once the times are cut off, the lines have to match exactly and in order.
        Assert.Equal(LogLines(devLog), LogLines(log));
    }

    // The log's lines without their times.
    private static List<string> LogLines(string path) =>
        File.ReadAllLines(path).Where(l => !l.StartsWith("---", StringComparison.Ordinal))
            .Select(l => Regex.Replace(l, @"^\d\d:\d\d:\d\d ", "")).ToList();

    /// <summary>
    /// Every row must end by itself within a minute and print something. The output is compared
    /// whole, so a row that prints a time or a duration would not fit here.
    /// </summary>
    private static readonly string[][] CommandLines =
    [
        new[] { "--help" },
        new[] { "--version" },
        new[] { "--frames", "x" },
        new[] { "--frames", "0" },
        new[] { "--speed", "65" },
        new[] { "--seed", "99999999999" },
        new[] { "--bogus" },
        new[] { "--prefs" },
        new[] { "sim", "--waves", "10" },
        new[] { "sounds", "--export", "out" },
        new[] { "--autoplay", "--input-script", "x.txt" },
        new[] { "--input-script", "/nonexistent/script.txt" },
        new[] { "--content", "/nonexistent" },
    ];

    [ReleaseWindowFact]
    public async Task Every_command_line_answer_reads_as_in_the_development_build()
    {
        var folder = await ReleaseBuilds.Unpacked("linux-x64");
        using var display = XvfbDisplay.Start(1280, 1024);
        var dir = Temp();
        // Tools.Run blocks until its process ends, so each row gets a task of its own and the rows
        // run side by side.
        var runs = CommandLines.Select(args => Task.Run(() =>
        {
            var native = LinuxRun.Game(folder, display, args);
            var dev = GameProcess.StartInfo(args);
            foreach (var psi in new[] { native, dev })
            {
                // This replaces the download's folder that LinuxRun.Game set, so relative paths
                // such as "out" resolve alike for both builds and land in the temp folder.
                psi.WorkingDirectory = dir;
                psi.Environment["DISPLAY"] = display.name;
                // Settings and logs go under the temp folder and not into the folders of whoever
                // runs the tests.
                psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
                psi.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
            }
            // Within a row the native build runs first and the development build after it, in the
            // same folder; an answer that depends on files left by the first run would differ.
            return (args, native: Tools.Run(native, TimeSpan.FromMinutes(1)), dev: Tools.Run(dev, TimeSpan.FromMinutes(1)));
        })).ToList();
        foreach (var (args, native, dev) in await Task.WhenAll(runs))
        {
            var line = string.Join(' ', args);
            // Without this, two builds that both print nothing would pass as equal.
            Assert.True(dev.stdout.Length + dev.stderr.Length > 0, $"{line}: the development build said nothing");
            // The command line is put on both sides so that a failure shows which row it came
            // from.
            Assert.Equal((line, dev.code, dev.stdout, dev.stderr), (line, native.code, native.stdout, native.stderr));
        }
    }

    [ReleaseWindowFact]
    public async Task A_players_session_of_the_native_build_keeps_its_window_and_saves_on_SIGTERM()
    {
        var folder = await ReleaseBuilds.Unpacked("linux-x64");
        using var display = XvfbDisplay.Start(1280, 1024);
        var dir = Temp();
        var prefs = Path.Combine(dir, "prefs.json");
        var log = Path.Combine(dir, "log.txt");
        // No --frames is given, so the game keeps running until the signal below.
        var psi = LinuxRun.Game(folder, display, "--prefs", prefs, "--log", log, "--seed", "1");
        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        using var game = Process.Start(psi)!;
        // Both streams are read from the start, since a full pipe would block the game. The error
        // text is awaited only for failure messages.
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        // Up once the scene is built and logged its first line; a second more for the window's first frames.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("+++")) && DateTime.UtcNow < until && !game.HasExited) await Task.Delay(100);
        await Task.Delay(1000);
        if (game.HasExited) Assert.Fail($"the game ended by itself ({game.ExitCode}): {await stderr}");
        // Process.Kill sends SIGKILL on Unix, which a program cannot handle, so the kill command
        // is used to deliver SIGTERM.
        Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
        if (!game.WaitForExit(30_000))
        {
            game.Kill();
            Assert.Fail("the game did not quit on SIGTERM");
        }
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await stderr}");
        // The file is read only after a clean exit, so it holds what the game saved on its way
        // out.
        var saved = File.ReadAllText(prefs);
        // The window's place is read through SDL's own functions, called through delegates made at run time.
        foreach (var key in new[] { "WindowWidth", "WindowHeight", "WindowX", "WindowY" }) Assert.Contains($"\"{key}\"", saved);
    }
}
