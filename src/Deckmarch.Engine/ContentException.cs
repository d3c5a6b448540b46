namespace Deckmarch.Engine;

/// <summary>A problem in an authored file, with the file (and line) it was found in.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
}
