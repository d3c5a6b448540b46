namespace Deckmarch.Release.Tests;

/// <summary>
/// A test of the player's downloads, which scripts/release.sh makes: skipped, with the reason, where it cannot
/// run (it is made on Linux, with python3 and a C compiler for the native build). xunit decides skips when it
/// finds the tests, not while they run.
/// </summary>
public class ReleaseFactAttribute : FactAttribute
{
    public ReleaseFactAttribute()
    {
        if (Missing() is { } reason) Skip = reason;
    }

    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return "the downloads are made on Linux (the native build cannot be made elsewhere)";
        if (Tools.OnPath("python3") == null) return "cannot make the downloads: python3 not found on PATH (apt-get install python3)";
        if (Tools.OnPath("cc") == null && Tools.OnPath("gcc") == null && Tools.OnPath("clang") == null)
            return "cannot make the Linux download: no C compiler (cc, gcc or clang) on PATH (apt-get install gcc zlib1g-dev)";
        return null;
    }
}

/// <summary>A test that runs a download's game in a window: also needs Xvfb.</summary>
public sealed class ReleaseWindowFactAttribute : ReleaseFactAttribute
{
    public ReleaseWindowFactAttribute()
    {
        if (Skip == null && Tools.OnPath("Xvfb") == null)
            Skip = "cannot open the game's window: Xvfb not found on PATH (apt-get install xvfb)";
    }
}

/// <summary>A test that runs the Windows download under Wine: also needs Xvfb and wine.</summary>
public sealed class WineFactAttribute : ReleaseFactAttribute
{
    public WineFactAttribute()
    {
        if (Skip != null) return;
        var missing = new[] { "Xvfb", "wine", "wineserver" }.Where(t => Tools.OnPath(t) == null).ToList();
        if (missing.Count > 0)
            Skip = $"cannot run the Windows download: {string.Join(" and ", missing)} not found on PATH (apt-get install xvfb wine)";
    }
}
