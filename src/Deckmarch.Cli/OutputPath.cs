namespace Deckmarch.Cli;

/// <summary>
/// An output a command line names, for <see cref="CommandLineChecks.OutputsProblem"/>: its flag, its path (null
/// when not given), whether it is a folder of files, and whether a file's place is tried for writing (off for a
/// file whose failed writes only warn, as the saved progress's do).
/// </summary>
public sealed record OutputPath(string flag, string? path, bool folder = false, bool probe = true);
