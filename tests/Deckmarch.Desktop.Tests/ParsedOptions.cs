using Deckmarch.Desktop;

namespace Deckmarch.Desktop.Tests;

/// <summary>The options the game's command line reads from these arguments, as the game would start with them.</summary>
public static class ParsedOptions
{
    /// <param name="value">The option's value; none for a flag.</param>
    public static DesktopOptions Of(string option, string? value)
    {
        DesktopOptions? parsed = null;
        string[] args = value == null ? [option] : [option, value];
        Program.CreateRoot(o =>
        {
            parsed = o;
            return 0;
        }).Parse(args).Invoke();
        return parsed!;
    }
}
