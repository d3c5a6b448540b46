namespace Deckmarch.Workbench.Tests;

/// <summary>
/// Every output the workbench writes is checked before any work: a path it could not write is one error line
/// and exit 2 at once. The runs ask for far more waves than a test could wait for, so an output checked only
/// after the run would never be reached.
/// </summary>
public sealed class OutputPathTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-outputs").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly string[] EndlessSim = ["sim", "--waves", "100000000"];

    // Each output: the command before it, its flag and the file name it takes.
    public static TheoryData<string, string, string> Refused()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var (flag, name) in new[] { ("--record", "r.script"), ("--plot", "p.png"), ("--report", "r.html"), ("--csv", "r.csv"), ("--json", "r.json"), ("--result-json", "r.json") })
        {
            data.Add(flag, "{dir}/file/" + name, "error: " + flag + " {dir}/file/" + name + ": {dir}/file is a file, not a folder");
            data.Add(flag, "{dir}/" + name, "error: " + flag + " {dir}/" + name + ": is a folder, not a file");
            data.Add(flag, "/proc/deckmarch-" + name, "error: " + flag + " /proc/deckmarch-" + name + ": cannot be written in /proc");
        }
        foreach (var flag in new[] { "--stuck-dir", "--export" })
        {
            data.Add(flag, "{dir}/file", "error: " + flag + " {dir}/file: is a file, not a folder");
            data.Add(flag, "{dir}/file/below", "error: " + flag + " {dir}/file/below: {dir}/file is a file, not a folder");
            data.Add(flag, "/proc/deckmarch-out", "error: " + flag + " /proc/deckmarch-out: cannot be written in /proc");
        }
        // The saved progress is only checked for a place that could never hold the file: its saves warn and play on.
        data.Add("--prefs", "{dir}/file/p.json", "error: --prefs {dir}/file/p.json: {dir}/file is a file, not a folder");
        data.Add("--prefs", "{dir}/p.json", "error: --prefs {dir}/p.json: is a folder, not a file");
        return data;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void AnOutputThatCannotBeWrittenIsRefusedBeforeAnyWork(string flag, string path, string expected)
    {
        if (path.StartsWith("/proc/", StringComparison.Ordinal) && !OperatingSystem.IsLinux()) return;
        File.WriteAllText(Path.Combine(_dir, "file"), "untouched");
        path = path.Replace("{dir}", _dir);
        // The folder in the place of a file.
        if (expected.EndsWith(": is a folder, not a file", StringComparison.Ordinal)) Directory.CreateDirectory(path);
        string[] args = flag == "--export" ? ["sounds", "--export", path] : [.. EndlessSim, flag, path];

        var (code, stdout, stderr) = GameProcess.Run(GameProcess.WorkbenchStartInfo(args), 120_000, "deckmarch-workbench " + flag);

        Assert.Equal(2, code);
        Assert.Equal([expected.Replace("{dir}", _dir)], stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", stdout);
        Assert.Equal("untouched", File.ReadAllText(Path.Combine(_dir, "file")));
        // Nothing was written anywhere: the folder holds what the test put there.
        Assert.Empty(Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Except(["file", Path.GetFileName(path)]));
    }
}
