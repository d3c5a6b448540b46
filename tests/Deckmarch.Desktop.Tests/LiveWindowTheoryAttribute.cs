namespace Deckmarch.Desktop.Tests;

/// <summary>A table of tests of the real window on a virtual display of its own: skipped as <see cref="LiveWindowFactAttribute"/> is.</summary>
public sealed class LiveWindowTheoryAttribute : TheoryAttribute
{
    public LiveWindowTheoryAttribute()
    {
        if (VirtualDisplay.XvfbPath() == null) Skip = "no Xvfb on PATH: the live window needs a virtual display (apt-get install xvfb)";
    }
}
