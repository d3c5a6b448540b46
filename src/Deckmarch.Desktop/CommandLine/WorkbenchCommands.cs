using System.CommandLine;

namespace Deckmarch.Desktop.CommandLine;

/// <summary>
/// The designer's commands, which the workbench runs: asked of the game, they say where they are, in one
/// error line, whatever follows them.
/// </summary>
public static class WorkbenchCommands
{
    public static readonly string[] Names = ["sim", "sounds"];

    public static IEnumerable<Command> Create()
    {
        foreach (var name in Names)
            yield return new Command(name) { Hidden = true, TreatUnmatchedTokensAsErrors = false };
    }

    /// <summary>What to say when the command line asked for one of them (help included), or null.</summary>
    public static string? Asked(ParseResult result) =>
        Array.IndexOf(Names, result.CommandResult.Command.Name) >= 0 && result.CommandResult.Command is not RootCommand
            ? Message(result.CommandResult.Command.Name) : null;

    public static string Message(string name) =>
        $"{name} is a command of the workbench, not of the game: run deckmarch-workbench {name} "
        + $"(from the source tree: dotnet run --project src/Deckmarch.Workbench -- {name} ...)";
}
