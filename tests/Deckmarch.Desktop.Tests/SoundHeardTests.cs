using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Deckmarch.Desktop.Tests;

/// <summary>
/// The window's sound as a player hears it: the game plays into a virtual sound server's null sink, whose
/// monitor is recorded and laid beside the moments the game handed each cue to the device.
/// </summary>
public sealed class SoundHeardTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-heard").FullName;

    private readonly List<Process> _games = [];

    public void Dispose()
    {
        // A test that failed halfway leaves no game behind.
        foreach (var g in _games)
        {
            try
            {
                if (!g.HasExited) g.Kill(entireProcessTree: true);
                g.WaitForExit(10_000);
            }
            catch (InvalidOperationException)
            {
            }
            g.Dispose();
        }
        Directory.Delete(_dir, recursive: true);
    }

    private string trace => Path.Combine(_dir, "trace.txt");

    // The smart bot at the window's own pace, in fixed ticks: cues come as far apart as a player hears them.
    private Process StartGame(XvfbDisplay display, Action<ProcessStartInfo> environment)
    {
        var psi = new ProcessStartInfo(GameProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "deckmarch.dll"));
        foreach (var a in (ReadOnlySpan<string>)["--autoplay", "--speed", "1", "--seed", "1", "--stats",
                     "--prefs", Path.Combine(_dir, "p.json"), "--log", Path.Combine(_dir, "log.txt")])
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.name;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment[SoundPlayer.TraceVariable] = trace;
        environment(psi);
        var game = Process.Start(psi)!;
        _games.Add(game);
        return game;
    }

    /// <summary>Asks the game to quit as a polite kill does, and returns its exit code and standard error.</summary>
    private static (int code, string stderr) Quit(Process game, Task<string> stderr)
    {
        Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit(5000);
        if (!game.WaitForExit(30_000))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the game did not quit on SIGTERM: " + Tail(stderr));
        }
        game.WaitForExit();
        return (game.ExitCode, stderr.Result);
    }

    private static string Tail(Task<string> t) => t.IsCompleted ? t.Result : "(still running)";


    private List<(double ms, string cue)> Cues()
    {
        if (!File.Exists(trace)) return [];
        var list = new List<(double, string)>();
        using var stream = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            if (parts.Length >= 2 && double.TryParse(parts[0], CultureInfo.InvariantCulture, out var ms)) list.Add((ms, parts[1]));
        }
        return list;
    }

    private void WaitFor(Func<List<(double ms, string cue)>, bool> done, Process game, int seconds, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until && !game.HasExited && !done(Cues())) Thread.Sleep(100);
        Assert.False(game.HasExited, "the game ended early");
        Assert.True(done(Cues()), $"{what} within {seconds} s; cues: {string.Join(", ", Cues().Select(c => c.cue))}");
    }

    private static double NowMs() => DateTime.UtcNow.Ticks / 10_000.0;

    private static int FramesDrawn(string stderr)
    {
        var m = Regex.Match(stderr, @"frames drawn: (\d+)");
        Assert.True(m.Success, stderr);
        return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>Loudness (RMS) of each 10 ms stretch of the recording.</summary>
    private static double[] Loudness(short[] samples)
    {
        const int step = PulseSink.Rate / 100;
        var rms = new double[samples.Length / step];
        for (int f = 0; f < rms.Length; f++)
        {
            double sum = 0;
            for (int i = f * step; i < (f + 1) * step; i++) sum += (double)samples[i] * samples[i];
            rms[f] = Math.Sqrt(sum / step);
        }
        return rms;
    }

    // A stretch this loud is a cue heard; the null sink is exact zeros where nothing plays.
    private const double Heard = 300;
    private const double Quiet = 20;
    private const double Slack = 80;

    [SoundServerFact]
    public void Cues_are_heard_where_they_fire_and_nothing_clips()
    {
        var sounds = SoundContent.Load(GameContent.DefaultDirectory());
        using var sink = PulseSink.Start();
        using var display = XvfbDisplay.Start(1280, 1024);
        sink.Record();
        double recordingStart = NowMs();
        var game = StartGame(display, sink.Direct);
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            // The first wave: the deal, drops on the heroes, their attacks and the enemies', then victory.
            WaitFor(c => c.Any(x => x.cue == Sfx.Victory) && NowMs() - c.Last(x => x.cue == Sfx.Victory).ms > 1500, game, 60, "a won wave");
        }
        finally
        {
            if (!game.HasExited) Quit(game, stderr);
        }
        var samples = sink.StopRecording();
        Assert.Equal(0, game.ExitCode);
        var cues = Cues();
        Assert.DoesNotContain("no audio device", File.ReadAllText(Path.Combine(_dir, "log.txt")));
        foreach (var needed in (string[])[Sfx.Deal, Sfx.Drop, Sfx.Victory])
            Assert.Contains(cues, c => c.cue == needed);
        Assert.Contains(cues, c => c.cue.EndsWith("_attack", StringComparison.Ordinal));

        // Nothing clips: no two samples in a row at full scale.
        for (int i = 1; i < samples.Length; i++)
            Assert.False(Math.Abs((int)samples[i]) >= 32767 && Math.Abs((int)samples[i - 1]) >= 32767, $"clipped at {i / (double)PulseSink.Rate:F2} s");

        // The device's delay is laid on by the first cue: the first sound heard is the first cue played.
        var loud = Loudness(samples);
        int first = Array.FindIndex(loud, r => r > Heard);
        Assert.True(first >= 0, "nothing was heard");
        double delay = first * 10.0 - (cues[0].ms - recordingStart);
        Assert.InRange(delay, -100, 600);

        var heard = new bool[loud.Length];
        foreach (var (ms, cue) in cues)
        {
            double at = ms - recordingStart + delay;
            double length = sounds.cues[cue].duration * 1000;
            // The device's delay drifts by a few tens of milliseconds over a run: a window that allows it.
            int from = (int)((at - Slack) / 10), to = (int)((at + Math.Min(length, 100) + Slack) / 10);
            Assert.True(to < loud.Length, $"{cue} at {at:F0} ms is past the recording's end");
            Assert.True(Enumerable.Range(Math.Max(0, from), to - Math.Max(0, from) + 1).Any(f => loud[f] > Heard),
                $"{cue} played at {at:F0} ms was not heard (device delay {delay:F0} ms)");
            // Where a cue sounds, and a little after (the device's own buffering).
            for (int f = Math.Max(0, from); f <= Math.Min(loud.Length - 1, (int)((at + length + 2 * Slack) / 10)); f++) heard[f] = true;
        }
        // Silence where no cue plays: what is heard is the cues, not noise or a stuck voice.
        for (int f = 0; f < loud.Length; f++)
            Assert.False(!heard[f] && loud[f] > Quiet, $"sound at {f * 10} ms where no cue plays (loudness {loud[f]:F0})");
    }

    [SoundServerFact]
    public void A_sound_server_lost_mid_game_never_stops_the_game()
    {
        using var sink = PulseSink.Start();
        using var display = XvfbDisplay.Start(1280, 1024);
        var game = StartGame(display, sink.Direct);
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        int code;
        string err;
        double killed = double.MaxValue;
        try
        {
            WaitFor(c => c.Count > 0, game, 60, "a cue played");
            sink.Kill();
            killed = NowMs();
            sink.Dispose();
            // The game plays on without its device: the wave goes on and cues are raised into the void.
            Thread.Sleep(8000);
            Assert.False(game.HasExited, "the game ended when its sound server went: " + Tail(stderr));
        }
        finally
        {
            (code, err) = game.HasExited ? (game.ExitCode, stderr.Result) : Quit(game, stderr);
        }
        Assert.True(code == 0, $"exit {code}: {err}");
        // Eight seconds at the window's pace after the loss: far more frames than the second before it.
        Assert.True(FramesDrawn(err) >= 240, err);
        // The wave went on: cues were still raised after the loss, or the player said once that sound stopped.
        Assert.True(Cues().Any(c => c.ms > killed) || File.ReadAllText(Path.Combine(_dir, "log.txt")).Contains("sound stopped", StringComparison.Ordinal),
            "no cue after the server went");
    }

    [XServerFact]
    public void With_no_sound_server_the_game_plays_silently_and_says_so_once()
    {
        using var display = XvfbDisplay.Start(1280, 1024);
        var gone = Path.Combine(_dir, "no-server");
        Directory.CreateDirectory(gone);
        var game = StartGame(display, psi =>
        {
            psi.Environment["XDG_RUNTIME_DIR"] = gone;
            psi.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(gone, "native");
            psi.Environment["ALSOFT_DRIVERS"] = "pulse";
        });
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        Thread.Sleep(4000);
        var (code, err) = Quit(game, stderr);

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(FramesDrawn(err) > 0, err);
        var log = File.ReadAllLines(Path.Combine(_dir, "log.txt"));
        Assert.Single(log, l => l.Contains("no audio device", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("sound stopped", StringComparison.Ordinal));
        Assert.Empty(Cues());
    }
}
