namespace Deckmarch.Desktop.Tests;

/// <summary>
/// Every output the game writes is checked before the game is built or a window opens: a path it could not
/// write is one error line and exit 2 at once. The runs ask for far more frames than a test could wait for, so
/// an output checked only at the quit would never be reached.
/// </summary>
public sealed class OutputPathTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-outputs").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string, string> Refused()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var (flag, name) in new[] { ("--screenshot", "shot.png"), ("--dump-state", "state.json"), ("--record", "r.script"), ("--log", "log.txt") })
        {
            data.Add(flag, "{dir}/file/" + name, "error: " + flag + " {dir}/file/" + name + ": {dir}/file is a file, not a folder");
            data.Add(flag, "{dir}/" + name, "error: " + flag + " {dir}/" + name + ": is a folder, not a file");
            data.Add(flag, "/proc/deckmarch-" + name, "error: " + flag + " /proc/deckmarch-" + name + ": cannot be written in /proc");
        }
        // The saved progress is only checked for a place that could never hold the file: its saves warn and play on.
        data.Add("--prefs", "{dir}/file/p.json", "error: --prefs {dir}/file/p.json: {dir}/file is a file, not a folder");
        data.Add("--prefs", "{dir}/p.json", "error: --prefs {dir}/p.json: is a folder, not a file");
        return data;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void AnOutputThatCannotBeWrittenIsRefusedBeforeTheGameStarts(string flag, string path, string expected)
    {
        if (path.StartsWith("/proc/", StringComparison.Ordinal) && !OperatingSystem.IsLinux()) return;
        File.WriteAllText(Path.Combine(_dir, "file"), "untouched");
        path = path.Replace("{dir}", _dir);
        // The folder in the place of a file.
        if (expected.EndsWith(": is a folder, not a file", StringComparison.Ordinal)) Directory.CreateDirectory(path);
        var args = new List<string> { "--frames", "100000000", "--seed", "1", flag, path };
        if (flag != "--prefs") args.AddRange(["--prefs", Path.Combine(_dir, "p.json")]);
        if (flag != "--log") args.AddRange(["--log", Path.Combine(_dir, "log.txt")]);

        var (code, stdout, stderr) = GameProcess.Run(GameProcess.StartInfo([.. args]), 120_000, "deckmarch " + flag);

        Assert.Equal(2, code);
        Assert.Equal([expected.Replace("{dir}", _dir)], stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", stdout);
        Assert.Equal("untouched", File.ReadAllText(Path.Combine(_dir, "file")));
        // Nothing was written anywhere: the folder holds what the test put there.
        Assert.Empty(Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Except(["file", Path.GetFileName(path)]));
        Assert.False(File.Exists(Path.Combine(_dir, "p.json")));
    }
}
