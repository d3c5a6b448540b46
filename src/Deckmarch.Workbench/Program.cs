/*
 * Builds the command tree, parses the arguments and runs the chosen command, whose return value
 * becomes the process's exit code. Failures, whether an exception while parsing, a parse error or
 * a missing command, go through CommandLineChecks.Fail.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using Deckmarch.Cli;
using Deckmarch.Workbench.Sim;
using Deckmarch.Workbench.Sounds;

namespace Deckmarch.Workbench;

/// <summary>"deckmarch-workbench": the designer's tools, kept out of the player's game.</summary>
public static class Program
{
    public const int ExitOk = CommandLineChecks.ExitOk;
    public const int ExitError = CommandLineChecks.ExitError;

    public static RootCommand CreateRoot()
    {
        var root = new RootCommand("Deckmarch's workbench: the designer's tools for the game's content.");
        root.Subcommands.Add(SimCommand.Create());
        root.Subcommands.Add(SoundsCommand.Create());
        root.SetAction(_ => Fail("name a command: sim or sounds (--help says what each does)"));
        return root;
    }

    public static int Main(string[] args)
    {
        ParseResult result;
        try
        {
            result = CreateRoot().Parse(args);
        }
        catch (Exception ex)
        {
            return CommandLineChecks.Fail(ex.Message);
        }
        // Caught before Invoke, so that a bad option gives one message, the first error's, instead
        // of the library's own error output. An error list left empty still gets a message.
        if (result.Action is ParseErrorAction) return CommandLineChecks.Fail(result.Errors.Count > 0 ? result.Errors[0].Message : "bad command line");
        return result.Invoke();
    }

    internal static int Fail(string message) => CommandLineChecks.Fail(message);

    internal static int? ParseInt(ArgumentResult r, string name, int min) => CommandLineChecks.ParseInt(r, name, min);
}
