namespace Deckmarch.Workbench.Tests;

/// <summary>
/// A test that opens a page in a real browser, headless Chromium: skipped, with the reason, where it is not
/// installed (xunit decides skips when it finds the tests, not while they run).
/// </summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "opens the page in Debian's headless Chromium, which needs Linux";
        else if (XServerFactAttribute.OnPath("chromium") == null) Skip = "cannot open the page in a browser: chromium not found on PATH (apt-get install chromium)";
    }
}
