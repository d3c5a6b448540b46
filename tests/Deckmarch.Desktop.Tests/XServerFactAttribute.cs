namespace Deckmarch.Desktop.Tests;

/// <summary>
/// A test that drives the real window on an X server of its own: skipped, with the reason, where Xvfb or
/// xdotool is not there to start (xunit decides skips when it finds the tests, not while they run).
/// </summary>
public sealed class XServerFactAttribute : FactAttribute
{
    public XServerFactAttribute()
    {
        if (Missing() is { } reason) Skip = reason;
    }

    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return "drives the window through an X server, which needs Linux";
        var missing = new List<string>();
        foreach (var tool in (ReadOnlySpan<string>)["Xvfb", "xdotool"])
            if (OnPath(tool) == null) missing.Add(tool);
        return missing.Count == 0 ? null
            : $"cannot start an X server to drive the window: {string.Join(" and ", missing)} not found on PATH (apt-get install xvfb xdotool)";
    }

    public static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
