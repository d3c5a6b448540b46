using System.Diagnostics;
using Deckmarch.Engine;
using static Deckmarch.Engine.PreferenceStore;

namespace Deckmarch.Game.Tests;

/// <summary>
/// A child process saves progress as the game does and is killed with SIGKILL in the middle of a save;
/// the file must then load, untouched by the kill, with either the old or the new values.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("deckmarch-savekill");

    public void Dispose() => _dir.Delete(recursive: true);

    private string PrefsPath => Path.Combine(_dir.FullName, "prefs.json");

    public static TheoryData<string, SaveStep> MomentsAndSteps()
    {
        var data = new TheoryData<string, SaveStep>();
        foreach (var moment in (string[])["startup", "won", "loss", "quit"])
            foreach (var step in Enum.GetValues<SaveStep>())
                data.Add(moment, step);
        return data;
    }

    private void WriteOld()
    {
        var store = PreferenceStore.Open(PrefsPath, new Log());
        store.SetString(GamePrefs.StartGameKey, "0");
        store.SetInt(GamePrefs.CauntWaveKey, 6);
        store.SetInt(GamePrefs.CurrentLocationKey, 2);
        store.SetInt(GamePrefs.CurrentWaveKey, 4);
        store.Save();
    }

    private sealed record Values(int caunt, object? location, object? wave);

    private Values Load()
    {
        var log = new Log();
        var store = PreferenceStore.Open(PrefsPath, log);
        Assert.DoesNotContain(log.entries, e => e.level >= LogLevel.Warning);
        Assert.Equal("0", store.GetString(GamePrefs.StartGameKey));
        return new Values(store.GetInt(GamePrefs.CauntWaveKey, -1), store.GetRaw(GamePrefs.CurrentLocationKey), store.GetRaw(GamePrefs.CurrentWaveKey));
    }

    /// <summary>What the file holds before the moment's last save, and after it.</summary>
    private static (Values old, Values @new) Expected(string moment) => moment switch
    {
        // After a restart the display keys are missing; start-up writes location, saves, writes wave, saves.
        "startup" => (new Values(7, "1", null), new Values(7, "1", "1")),
        "won" => (new Values(6, 2, 4), new Values(7, 2, 4)),
        "loss" => (new Values(6, 2, 4), new Values(0, 2, 4)),
        "quit" => (new Values(6, 2, 4), new Values(7, 7, 7)),
        _ => throw new ArgumentException(moment),
    };

    [Theory]
    [MemberData(nameof(MomentsAndSteps))]
    public void Killed_at_a_step_of_a_save_the_file_holds_the_old_or_the_new_values(string moment, SaveStep step)
    {
        WriteOld();
        using var child = StartChild(moment, step.ToString());
        var line = ReadLine(child);
        Assert.Equal("at " + step, line);
        Kill(child);

        var (old, @new) = Expected(moment);
        Assert.Equal(step == SaveStep.AfterRename ? @new : old, Load());
    }

    [Fact]
    public void The_next_start_removes_the_temporary_file_a_killed_save_left_once_it_is_old()
    {
        WriteOld();
        using var child = StartChild("quit", SaveStep.Flushed.ToString());
        Assert.Equal("at " + SaveStep.Flushed, ReadLine(child));
        Kill(child);
        var left = Assert.Single(Directory.GetFiles(_dir.FullName, "*.tmp"));

        // Just written, it may be another running copy's save in progress: it stays.
        Load();
        Assert.True(File.Exists(left));
        File.SetLastWriteTimeUtc(left, DateTime.UtcNow - PreferenceStore.StaleTemporaryAge - TimeSpan.FromSeconds(1));
        Assert.Equal(new Values(6, 2, 4), Load());

        Assert.Equal([PrefsPath], Directory.GetFiles(_dir.FullName));
    }

    [Theory]
    [InlineData("startup", 1)]
    [InlineData("startup", 2)]
    [InlineData("won", 3)]
    [InlineData("won", 4)]
    [InlineData("loss", 5)]
    [InlineData("loss", 6)]
    [InlineData("quit", 7)]
    [InlineData("quit", 8)]
    public void Killed_at_a_random_moment_while_saving_the_file_holds_the_last_or_the_next_save(string moment, int seed)
    {
        WriteOld();
        using var child = StartChild(moment, "loop");
        int last = 0;
        var lines = new List<string>();
        // Let it save a few times so the kill falls among saves, at a moment the seed picks.
        int waitFor = 2 + new Random(seed).Next(6);
        while (last < waitFor)
        {
            var line = ReadLine(child);
            lines.Add(line);
            Assert.StartsWith("saved ", line);
            last = int.Parse(line["saved ".Length..]);
        }
        Thread.Sleep(new Random(seed).Next(0, 15));
        Kill(child);
        // Lines written before the kill but not read yet still count.
        while (child.StandardOutput.ReadLine() is { } more) last = int.Parse(more["saved ".Length..]);

        var v = Load();
        Assert.InRange(v.caunt, last, last + 1);
        if (moment == "quit") Assert.Equal(new Values(v.caunt, v.caunt, v.caunt), v); // never a torn mix of two saves
    }

    private Process StartChild(string moment, string how)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Deckmarch.SaveCrashChild.dll");
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in (string[])["exec", dll, moment, PrefsPath, how]) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    private static string ReadLine(Process child)
    {
        var read = child.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(60)))
        {
            Kill(child);
            Assert.Fail("the child process did not answer");
        }
        return read.Result ?? throw new InvalidOperationException("the child process ended early, exit code " + (child.WaitForExit(5000) ? child.ExitCode : -1));
    }

    // Process.Kill sends SIGKILL on Unix: no finally blocks, no flushing, as in a power cut of the process.
    private static void Kill(Process child)
    {
        if (!child.HasExited) child.Kill();
        child.WaitForExit();
    }
}
