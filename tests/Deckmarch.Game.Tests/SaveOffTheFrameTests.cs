using Deckmarch.Engine;
using static Deckmarch.Engine.PreferenceStore;

namespace Deckmarch.Game.Tests;

/// <summary>
/// The disk never holds up a frame: the game's saves are written off its thread, so a won wave's frame ends
/// while its write hangs, and the quit is what waits for the file.
/// </summary>
public sealed class SaveOffTheFrameTests : IDisposable
{
    private readonly TempFolder _dir = new("deckmarch-offframe");
    // Shut, every write of the file waits once its temporary file is written: a disk that hangs.
    private readonly ManualResetEventSlim _gate = new(false);
    private readonly SemaphoreSlim _atGate = new(0);

    // Never reached by a game whose frames go on; a frame that waits on the disk fails the test instead of hanging it.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public void Dispose()
    {
        _gate.Set();
        _dir.Dispose();
    }

    private GameHost GameOnAHangingDisk(string path)
    {
        var host = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1 });
        host.scene.prefs.SetInt(GamePrefs.CauntWaveKey, 1);
        host.scene.prefs.Save();
        host.Tick();
        Assert.True(host.scene.prefs.Flush());
        host.scene.prefs.saveStepHook = step =>
        {
            if (step != SaveStep.TempWritten) return;
            _atGate.Release();
            _gate.Wait();
        };
        return host;
    }

    // Whether the task ended within the time; what it threw is thrown here.
    private static bool Ended(Task task, TimeSpan within)
    {
        if (!((IAsyncResult)task).AsyncWaitHandle.WaitOne(within)) return false;
        if (task.Exception is { } failed) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failed.InnerException ?? failed).Throw();
        return true;
    }

    [Fact]
    public void A_won_waves_frame_ends_while_its_write_hangs_and_play_goes_on()
    {
        var path = _dir.File("prefs.json");
        var host = GameOnAHangingDisk(path);
        PartyHarness.RunUntilHalted(host);

        // The frames run on a thread of their own, as the window's loop does; the test holds the disk.
        var playing = Task.Run(() =>
        {
            using var entered = host.Enter();
            host.WinWave();
            host.RunSeconds(2f);
        });
        Assert.True(Ended(playing, Patience), "a frame waited for the disk");

        Assert.True(_atGate.Wait(Patience), "the won wave asked for no save");
        Assert.True(host.scene.prefs.writing);
        Assert.Equal(2, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        // Until the write gets through, the file holds the save before it.
        Assert.Equal(1, Peek(path).GetInt(GamePrefs.CauntWaveKey));

        _gate.Set();
        Assert.True(host.Quit());
        var saved = Peek(path);
        Assert.Equal(2, saved.GetInt(GamePrefs.CauntWaveKey));
        Assert.Equal(1, saved.GetInt(Records.WavesWonKey));
    }

    [Fact]
    public void The_quit_waits_for_the_write_and_then_finds_everything_on_disk()
    {
        var path = _dir.File("prefs.json");
        var host = GameOnAHangingDisk(path);
        host.RunSeconds(1f);
        host.scene.prefs.SetInt(GamePrefs.CurrentWaveKey, 2);

        bool saved = false;
        var quitting = Task.Run(() => saved = host.Quit());
        Assert.True(_atGate.Wait(Patience), "the quit asked for no save");
        // Not done while its write hangs: a quit that went on would end the process under the write.
        Assert.False(Ended(quitting, TimeSpan.FromMilliseconds(300)));

        _gate.Set();
        Assert.True(Ended(quitting, Patience));
        Assert.True(saved);
        var onDisk = Peek(path);
        Assert.Equal(2, onDisk.GetInt(GamePrefs.CurrentWaveKey));
        Assert.True(onDisk.GetFloat(Records.TimePlayedKey) > 0.9f);
    }
}
