using System.Diagnostics;
using Deckmarch.Engine;

namespace Deckmarch.Desktop.Tests;

/// <summary>The real window on a 1366×768 virtual display: its first size, the placement kept at the quit, and its return.</summary>
public sealed class LiveWindowPlacementTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "deckmarch-live-window-" + Guid.NewGuid().ToString("N"));

    public LiveWindowPlacementTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string Prefs => Path.Combine(_dir, "prefs.json");

    private static ProcessStartInfo Deckmarch(string display, string log, params string[] args)
    {
        var psi = new ProcessStartInfo(GameProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.Environment["DISPLAY"] = display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "deckmarch.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--log");
        psi.ArgumentList.Add(log);
        return psi;
    }

    // A play session: up until its first frame has ticked (the scenery's start-up line), then quit by SIGTERM.
    private void Play(string display)
    {
        var log = Path.Combine(_dir, "log-" + Guid.NewGuid().ToString("N") + ".txt");
        using var p = Process.Start(Deckmarch(display, log, "--prefs", Prefs, "--seed", "1"))!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("+++")))
        {
            if (p.HasExited) Assert.Fail($"deckmarch quit before its first frame (exit {p.ExitCode}): {stderr.Result}");
            if (DateTime.UtcNow > until)
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("deckmarch showed no frame within a minute");
            }
            Thread.Sleep(100);
        }
        Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
        Finish(p, stderr);
    }

    private static void Finish(Process p, Task<string> stderr)
    {
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("deckmarch did not quit");
        }
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
    }

    private WindowPlacement? Kept() => WindowPlacement.Read(PreferenceStore.Open(Prefs, new Log()));

    [LiveWindowFact]
    public void TheFirstWindowFitsTheLaptopScreenItsPlacementIsKeptAndComesBackAndCountedRunsLeaveItAlone()
    {
        using var display = new VirtualDisplay(1366, 768);

        Play(display.name);
        // No window manager: the free part is the whole screen. 43 steps of 9×16 for the field, as wide again
        // on each side for the turn log and the rules card, centred.
        Assert.Equal(new WindowPlacement(new PixelRect(102, 40, 1161, 688), false), Kept());

        var store = PreferenceStore.Open(Prefs, new Log());
        var moved = new WindowPlacement(new PixelRect(100, 50, 450, 700), false);
        moved.Write(store);
        store.Save();
        Play(display.name);
        Assert.Equal(moved, Kept());

        // A counted run opens at 540×960, taller than this screen, and leaves the kept placement as it was,
        // even one that a play session would replace as fitting no screen.
        var elsewhere = new WindowPlacement(new PixelRect(3000, 50, 450, 700), true);
        store = PreferenceStore.Open(Prefs, new Log());
        elsewhere.Write(store);
        store.Save();
        var log = Path.Combine(_dir, "counted.txt");
        using var counted = Process.Start(Deckmarch(display.name, log, "--prefs", Prefs, "--seed", "1", "--frames", "30"))!;
        var stderr = counted.StandardError.ReadToEndAsync();
        _ = counted.StandardOutput.ReadToEndAsync();
        Finish(counted, stderr);
        Assert.Equal(elsewhere, Kept());
    }

    // The pause panel's row writes only the setting's key (a first session may have no placement kept yet):
    // the window follows the key, and keeps it at the quit. A value that is no setting's is refused.
    [LiveWindowFact]
    public void TheWindowFollowsTheKeptFullScreenSettingAndRefusesABadOne()
    {
        using var display = new VirtualDisplay(1366, 768);
        foreach (var (stored, expected) in new[] { (1, true), (2, false), (0, false) })
        {
            var store = PreferenceStore.Open(Prefs, new Log());
            store.DeleteAll();
            store.SetInt(WindowPlacement.FullScreenKey, stored);
            store.Save();
            Play(display.name);
            Assert.Equal((stored, expected), (stored, Kept()?.fullScreen));
        }
    }

}
