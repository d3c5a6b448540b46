using System.Diagnostics;
using System.Net;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Deckmarch.Game.Host;
using Deckmarch.Workbench.Sim;
using StbImageSharp;

namespace Deckmarch.Workbench.Tests;

/// <summary>"sim --report": the page a designer attaches to a change, read as text and opened in a browser.</summary>
public sealed class SimHtmlReportTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "deckmarch-report-" + Guid.NewGuid().ToString("N"));

    public SimHtmlReportTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The built content copied into a folder whose name HTML would misread, with one file changed by a
    /// trailing line: its fingerprint is its own, not the default content's.
    /// </summary>
    private string FixtureContent()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        var target = Path.Combine(_dir, "cards & <b>co</b>");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        File.AppendAllText(Path.Combine(target, "enemies.json"), "\n");
        return target;
    }

    private (string html, string stdout, string content) Report()
    {
        var content = FixtureContent();
        var page = Path.Combine(_dir, "run.html");
        var (code, stdout, stderr) = SimCommandTests.Sim("--waves", "5", "--jobs", "2", "--seed", "9", "--policy", "careless", "--content", content, "--report", page);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        return (File.ReadAllText(page), stdout, content);
    }

    [Fact]
    public void A_report_loads_nothing_and_holds_the_parameters_the_fingerprint_the_plot_and_the_table()
    {
        var (html, stdout, content) = Report();

        Assert.DoesNotMatch(new Regex("https?:", RegexOptions.IgnoreCase), html);
        Assert.DoesNotMatch(new Regex(@"(src|href)\s*=\s*""(?!data:)|url\(|@import", RegexOptions.IgnoreCase), html);

        var fingerprint = ContentHash.Of(content);
        Assert.NotEqual(ContentHash.Of(Path.Combine(AppContext.BaseDirectory, "content")), fingerprint);
        Assert.Contains($"<th>content fingerprint</th><td><code class=\"hash\">{fingerprint}</code>", html);
        foreach (var (name, value) in new[] { ("policy", "careless"), ("waves", "5"), ("jobs", "2"), ("start wave", "0 (a fresh start)"), ("content folder", WebUtility.HtmlEncode(content)) })
            Assert.Contains($"<th>{name}</th><td>{value}</td>", html);
        Assert.Matches(new Regex(@"<th>seed</th><td>9 to 10 "), html);
        // The folder's name is shown as text, never as markup.
        Assert.DoesNotContain("<b>co</b>", html);

        var png = Regex.Match(html, "<img [^>]*src=\"data:image/png;base64,([A-Za-z0-9+/=]+)\"");
        Assert.True(png.Success, "no plot embedded");
        var plot = ImageResult.FromMemory(Convert.FromBase64String(png.Groups[1].Value), ColorComponents.RedGreenBlue);
        Assert.Equal((SimPlot.Width, SimPlot.Height), (plot.Width, plot.Height));

        // The page's table is the printed table, row for row.
        var rows = new Dictionary<int, int[]>();
        foreach (Match m in Regex.Matches(html, @"<tr(?: class=""boss"")?><td>(\d+)\*?</td><td>(\d+)</td><td>(\d+)</td><td>(\d+)</td><td>(\d+)</td>"))
            rows[int.Parse(m.Groups[1].Value)] = [int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value), int.Parse(m.Groups[5].Value)];
        var printed = SimCommandTests.Rows(stdout);
        Assert.NotEmpty(printed);
        Assert.Equal(printed.OrderBy(r => r.Key).Select(r => (r.Key, string.Join(",", r.Value))),
            rows.OrderBy(r => r.Key).Select(r => (r.Key, string.Join(",", r.Value))));
        var won = Regex.Match(stdout, @"^waves won: (\d+)$", RegexOptions.Multiline).Groups[1].Value;
        Assert.Contains($"<th>waves won</th><td>{won}</td>", html);
    }

    [Theory]
    [InlineData("out.htm", "error: --report needs a .html file name")]
    [InlineData("out.png", "error: --report needs a .html file name")]
    public void A_report_name_that_is_not_a_page_is_one_error_line_and_exit_code_2(string name, string expected)
    {
        var (code, _, stderr) = SimCommandTests.Sim("--waves", "2", "--report", Path.Combine(_dir, name));
        Assert.Equal(2, code);
        Assert.Equal(expected, stderr.Trim().Split('\n')[^1]);
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [DllImport("libc")]
    private static extern uint geteuid();

    [ChromiumFact]
    public void A_report_renders_in_a_real_browser_with_its_plot()
    {
        var (html, _, _) = Report();
        var page = Path.Combine(_dir, "run.html");
        var shot = Path.Combine(_dir, "shot.png");
        var profile = Directory.CreateDirectory(Path.Combine(_dir, "profile")).FullName;

        var psi = new ProcessStartInfo(XServerFactAttribute.OnPath("chromium")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (geteuid() == 0) psi.ArgumentList.Add("--no-sandbox");
        foreach (var a in (string[])["--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
                     "--disable-component-update", "--disable-sync", "--disable-dev-shm-usage", $"--user-data-dir={profile}",
                     $"--screenshot={shot}", "--window-size=1200,1600", new Uri(page).AbsoluteUri])
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(90_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("chromium did not finish in 90 s");
        }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0 && File.Exists(shot), $"chromium exit {p.ExitCode}: {stderr.Result}");

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1200, 1600), (image.Width, image.Height));
        // The page itself is greys and one dark blue; only the plot's lines and markers are strong colours.
        int colourful = 0;
        var colours = new HashSet<int>();
        var d = image.Data;
        for (int i = 0; i < d.Length; i += 3)
        {
            colours.Add(d[i] << 16 | d[i + 1] << 8 | d[i + 2]);
            if (Math.Max(d[i], Math.Max(d[i + 1], d[i + 2])) - Math.Min(d[i], Math.Min(d[i + 1], d[i + 2])) > 80) colourful++;
        }
        Assert.True(colours.Count > 200, $"the page rendered in {colours.Count} colours: {shot}");
        // A page without its plot has a few dozen (its tinted boss rows); the plot's lines and markers, hundreds.
        Assert.True(colourful > 150, $"the plot did not show: {colourful} strongly coloured pixels");
    }
}
