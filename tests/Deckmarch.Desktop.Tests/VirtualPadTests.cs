/*
 * Checks VirtualPad.Parse, which turns one line of a pad script into a button number and a
 * direction, or null when the line does not fit.
 */
namespace Deckmarch.Desktop.Tests;

public class VirtualPadTests
{
    [Theory]
    [InlineData("down A", 0, true)]
    [InlineData("up A", 0, false)]
    [InlineData("down Start", 6, true)]
    [InlineData("up DPadRight", 14, false)]
    [InlineData("  down   DPadUp ", 11, true)]
    public void ALineNamesAButtonBySdlsNumberAndWhetherItGoesDown(string line, int button, bool down)
    {
        Assert.Equal((button, down), VirtualPad.Parse(line));
    }

    /// <summary>
    /// Button names are case-sensitive, and a third word spoils the line.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("down")]
    [InlineData("press A")]
    [InlineData("down a")]
    [InlineData("down A B")]
    public void AnythingElseIsNoChange(string line) => Assert.Null(VirtualPad.Parse(line));
}
