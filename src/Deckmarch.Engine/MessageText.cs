namespace Deckmarch.Engine;

/// <summary>Values quoted in log lines and error messages, cut to a length a person reads.</summary>
public static class MessageText
{
    /// <summary>The most characters of a value a message quotes.</summary>
    public const int MaxQuoted = 80;

    /// <summary>The value itself when short; else its start, an ellipsis and its full length, so a 10 MB
    /// string in a file costs one short line, not a log full of it.</summary>
    public static string Cut(string value) =>
        value.Length <= MaxQuoted ? value : string.Concat(value.AsSpan(0, MaxQuoted), $"… ({value.Length:N0} characters)");
}
