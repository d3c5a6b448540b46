namespace Deckmarch.Desktop.Tests;

/// <summary>
/// A run refused for what it was given (its content, its input script's header, its showcase, a test switch)
/// says so in one error line and ends with exit 2 before it opens a window: the X server never hears from it.
/// A window opened and torn down on an error was how such runs came to hang in the graphics driver.
/// </summary>
public sealed class RefusedRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-refused-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Content(string file, Func<string, string> change)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        var to = Path.Combine(_dir, "content");
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
        var path = Path.Combine(to, file);
        File.WriteAllText(path, change(File.ReadAllText(path)));
        return to;
    }

    public static TheoryData<string, string?> Runs => new()
    {
        { "empty heroes.json", "error: heroes.json: not valid JSON" },
        { "a wave's kind missing", "error: waves.json" },
        { "a header whose seed conflicts", "error: input script {dir}/recorded.txt was recorded with seed 1, not 2" },
        { "a bad script line", "error: input script {dir}/bad.txt:1: unknown event \"jump\"" },
        { "an unknown showcase", "error: unknown showcase \"parade\"" },
        { "a fault switch that names no frame", "error: DECKMARCH_FAULT_AT_FRAME must be a frame number of at least 1, not \"soon\"" },
        // The same harness sees a run that plays connect to the server.
        { "a run that plays", null },
    };

    [LiveWindowTheory]
    [MemberData(nameof(Runs))]
    public void IsOneErrorLineAndExitTwoBeforeAnyWindow(string run, string? expected)
    {
        File.WriteAllText(Path.Combine(_dir, "recorded.txt"), "#! seed 1\n#! prefs\n#! content 0123456789abcdef\n1 key Space\n");
        File.WriteAllText(Path.Combine(_dir, "bad.txt"), "1 jump\n");
        var args = new List<string> { "--frames", "1", "--prefs", Path.Combine(_dir, "p.json"), "--log", Path.Combine(_dir, "log.txt") };
        var environment = new Dictionary<string, string>();
        switch (run)
        {
            case "empty heroes.json": args.AddRange(["--content", Content("heroes.json", _ => "")]); break;
            case "a wave's kind missing": args.AddRange(["--content", Content("waves.json", t => t.Replace("\"kind\": \"Skeleton\", \"count\": 2", "\"kind\": \"Nobody\", \"count\": 2"))]); break;
            case "a header whose seed conflicts": args.AddRange(["--input-script", Path.Combine(_dir, "recorded.txt"), "--seed", "2"]); break;
            case "a bad script line": args.AddRange(["--input-script", Path.Combine(_dir, "bad.txt")]); break;
            case "an unknown showcase": args.AddRange(["--showcase", "parade"]); break;
            case "a fault switch that names no frame": environment["DECKMARCH_FAULT_AT_FRAME"] = "soon"; break;
        }
        using var display = XvfbDisplay.Start(640, 480, audit: true);
        var psi = GameProcess.StartInfo([.. args]);
        psi.Environment["DISPLAY"] = display.name;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (k, v) in environment) psi.Environment[k] = v;

        using var p = System.Diagnostics.Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            Assert.Fail("the game did not end");
        }
        // The server's word of a connection may come a moment after the client is gone.
        Thread.Sleep(300);

        if (expected == null)
        {
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
            Assert.Contains(p.Id, display.ConnectedProcesses());
            return;
        }
        Assert.Equal(2, p.ExitCode);
        var line = Assert.Single(stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(expected.Replace("{dir}", _dir), line);
        Assert.DoesNotContain(p.Id, display.ConnectedProcesses());
        Assert.False(File.Exists(Path.Combine(_dir, "p.json")), "the refused run wrote the saved progress");
    }

    // Content found good once may load beside the window from then on; broken since, it is checked first again.
    [LiveWindowFact]
    public void ContentFoundGoodAndBrokenSinceIsStillRefusedBeforeAnyWindow()
    {
        var content = Content("heroes.json", t => t);
        using var display = XvfbDisplay.Start(640, 480, audit: true);
        (int code, int pid, string stderr) Run()
        {
            var psi = GameProcess.StartInfo("--frames", "1", "--content", content, "--prefs", Path.Combine(_dir, "p.json"), "--log", Path.Combine(_dir, "log.txt"));
            psi.Environment["DISPLAY"] = display.name;
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            // A cache folder of the test's own, where the content found good is kept.
            psi.Environment["XDG_CACHE_HOME"] = Path.Combine(_dir, "cache");
            using var p = System.Diagnostics.Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(120_000))
            {
                p.Kill(true);
                Assert.Fail("the game did not end");
            }
            Thread.Sleep(300);
            return (p.ExitCode, p.Id, stderr.Result);
        }

        var good = Run();
        Assert.True(good.code == 0, $"exit {good.code}: {good.stderr}");
        Assert.True(File.Exists(Path.Combine(_dir, "cache", "deckmarch", CheckedContent.FileName)), "the content found good was not kept");
        File.WriteAllText(Path.Combine(content, "heroes.json"), "");

        var broken = Run();
        Assert.Equal(2, broken.code);
        Assert.StartsWith("error: heroes.json: not valid JSON", Assert.Single(broken.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.DoesNotContain(broken.pid, display.ConnectedProcesses());
    }
}
