namespace Deckmarch.Desktop.Tests;

/// <summary>A table of window tests driven through an X server of their own: skipped as <see cref="XServerFactAttribute"/> is.</summary>
public sealed class XServerTheoryAttribute : TheoryAttribute
{
    public XServerTheoryAttribute()
    {
        if (XServerFactAttribute.Missing() is { } reason) Skip = reason;
    }
}
