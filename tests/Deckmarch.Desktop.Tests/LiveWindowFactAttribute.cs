namespace Deckmarch.Desktop.Tests;

/// <summary>
/// A test of the real window on a virtual display of its own; skipped, with the reason shown, where no Xvfb
/// can be found (xunit 2 decides skips when it discovers the tests).
/// </summary>
public sealed class LiveWindowFactAttribute : FactAttribute
{
    public LiveWindowFactAttribute()
    {
        if (VirtualDisplay.XvfbPath() == null) Skip = "no Xvfb on PATH: the live window needs a virtual display (apt-get install xvfb)";
    }
}
