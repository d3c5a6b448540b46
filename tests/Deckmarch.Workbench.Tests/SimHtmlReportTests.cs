/*
 * Runs the sim command with --report and checks the HTML it writes against the same run's printed
 * output, a fingerprint computed here and a browser screenshot. Report() does one fixed five-wave
 * run for the tests that need only an ordinary page; the vary and bad-name tests start runs of
 * their own, and the escaping test calls SimHtmlReport directly. Files go under _dir, a temporary
 * folder owned by one test instance, created in the constructor and removed by Dispose.
 * FixtureContent can run only once per instance, because its copies do not overwrite.
 */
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
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps cases from sharing a
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "deckmarch-report-" + Guid.NewGuid().ToString("N"));

    public SimHtmlReportTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so an IOException leaves
        // the folder behind; other exceptions still surface.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The built content copied into a folder whose name HTML would misread, with one file changed by a
    /// trailing line: its fingerprint is its own, not the default content's.
    /// </summary>
    private string FixtureContent()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        // The slash in the closing tag separates folders, so this is two nested levels, "cards &
        // <b>co<" and "b>". The file system has to accept angle brackets in names.
        var target = Path.Combine(_dir, "cards & <b>co</b>");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        // A trailing newline is only whitespace to JSON, so the parsed values stay the same while
        // the file's bytes differ.
        File.AppendAllText(Path.Combine(target, "enemies.json"), "\n");
        return target;
    }

    /// <summary>
    /// Runs the command on the fixture content and returns the page with the stdout of that same
    /// run, so callers can compare the two. The option values used here reappear literally in the
    /// callers' assertions; change them together.
    /// </summary>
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
        // The lookahead lets a quoted src or href through only when it starts with data:, so
        // src="data:image/png..." passes and href="style.css" fails.
        Assert.DoesNotMatch(new Regex(@"(src|href)\s*=\s*""(?!data:)|url\(|@import", RegexOptions.IgnoreCase), html);

        var fingerprint = ContentHash.Of(content);
        // Without this check, a page showing the default content's fingerprint could pass the next
        // assertion.
        Assert.NotEqual(ContentHash.Of(Path.Combine(AppContext.BaseDirectory, "content")), fingerprint);
        Assert.Contains($"<th>content fingerprint</th><td><code class=\"hash\">{fingerprint}</code>", html);
        foreach (var (name, value) in new[] { ("policy", "careless"), ("waves", "5"), ("jobs", "2"), ("start wave", "0 (a fresh start)"), ("content folder", WebUtility.HtmlEncode(content)) })
            Assert.Contains($"<th>{name}</th><td>{value}</td>", html);
        Assert.Matches(new Regex(@"<th>seed</th><td>9 \(run 1; "), html);
        // The folder's name is shown as text, never as markup.
        Assert.DoesNotContain("<b>co</b>", html);

        var png = Regex.Match(html, "<img [^>]*src=\"data:image/png;base64,([A-Za-z0-9+/=]+)\"");
        Assert.True(png.Success, "no plot embedded");
        // Decoding the embedded bytes proves they are a readable image, not merely well-formed
        // base64.
        var plot = ImageResult.FromMemory(Convert.FromBase64String(png.Groups[1].Value), ColorComponents.RedGreenBlue);
        Assert.Equal((SimPlot.Width, SimPlot.Height), (plot.Width, plot.Height));

        // The page's table is the printed table, row for row.
        var rows = new Dictionary<int, int[]>();
        // Cells 5*, 12, "3 40/50", 7, 8, 9 become rows[5] = [3, 7, 8, 9]: the star, the second
        // cell and the fraction are matched but dropped. A row of another shape is not matched and
        // then shows up as a missing key in the comparison.
        foreach (Match m in Regex.Matches(html, @"<tr(?: class=""boss"")?><td>(\d+)\*?</td><td>\d+</td><td class=""name"">(\d+) \d+/\d+</td><td>(\d+)</td><td>(\d+)</td><td>(\d+)</td>"))
            rows[int.Parse(m.Groups[1].Value)] = [int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value), int.Parse(m.Groups[5].Value)];
        var printed = SimCommandTests.Rows(stdout);
        // Two empty tables would compare equal, so the printed one must have rows.
        Assert.NotEmpty(printed);
        // Arrays inside tuples compare by reference, so each row is joined into a string first;
        // sorting by key removes any dependence on dictionary order.
        Assert.Equal(printed.OrderBy(r => r.Key).Select(r => (r.Key, string.Join(",", r.Value))),
            rows.OrderBy(r => r.Key).Select(r => (r.Key, string.Join(",", r.Value))));
        var won = Regex.Match(stdout, @"^waves won: (\d+)$", RegexOptions.Multiline).Groups[1].Value;
        Assert.Contains($"<th>waves won</th><td>{won}</td>", html);
    }

    [Fact]
    public void A_vary_report_shows_each_variant_with_its_own_fingerprint_summary_and_difference_from_the_base()
    {
        var content = FixtureContent();
        var page = Path.Combine(_dir, "vary.html");
        var (code, stdout, stderr) = SimCommandTests.Sim("--waves", "12", "--jobs", "2", "--seed", "9", "--content", content, "--report", page,
            "--vary", "enemies.json:kinds.Skeleton.baseDMGEnemy=40", "--vary", "heroes.json:heroes.Mage.baseHPHero=34");
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var html = File.ReadAllText(page);

        // A label is the last two parts of the varied path plus the value:
        // kinds.Skeleton.baseDMGEnemy=40 gives Skeleton.baseDMGEnemy=40. The order matters, since
        // the summary columns are compared with it below.
        string[] labels = ["base", "Skeleton.baseDMGEnemy=40", "Mage.baseHPHero=34"];
        foreach (var label in labels)
        {
            // Its fingerprint as the text prints it, and its own waves won, not the variants' sum.
            var fingerprint = Regex.Match(stdout, "^  " + Regex.Escape(label) + @"\s+([0-9a-f]{16})\s", RegexOptions.Multiline).Groups[1].Value;
            // The label is HTML-encoded first and regex-escaped second, so the pattern matches the
            // encoded text literally, dots included.
            Assert.Matches(new Regex($@"<tr><td class=""name label"">{Regex.Escape(WebUtility.HtmlEncode(label))}</td><td class=""name"">{fingerprint}</td>"), html);
            var won = Regex.Match(stdout, "^" + Regex.Escape($"[{label}] waves won: ") + @"(\d+)$", RegexOptions.Multiline).Groups[1].Value;
            // A failed match yields an empty group instead of throwing, so a missing line has to
            // be caught here.
            Assert.NotEmpty(won);
        }
        Assert.Equal(ContentHash.Of(content), Regex.Match(stdout, @"^  base\s+([0-9a-f]{16})\s", RegexOptions.Multiline).Groups[1].Value);
        // The summary table: a column per variant, each its own nine lines.
        var wonRow = Regex.Match(html, @"<tr><td class=""name"">waves won</td>((?:<td>\d+</td>)+)</tr>");
        Assert.True(wonRow.Success, "no per-variant summary");
        var perVariant = Regex.Matches(wonRow.Groups[1].Value, @"\d+").Select(m => m.Value).ToList();
        // Sequence equality checks count and order: three columns, base first, then the variants
        // as given on the command line.
        Assert.Equal(labels.Select(l => Regex.Match(stdout, "^" + Regex.Escape($"[{l}] waves won: ") + @"(\d+)$", RegexOptions.Multiline).Groups[1].Value), perVariant);
        // Each wave has a row per variant, its difference from the base beside it.
        Assert.Matches(new Regex(@"<td class=""name label"">Skeleton\.baseDMGEnemy=40</td><td>\d+</td><td>[\d.]+ \[[\d.]+, [\d.]+\]</td><td( class=""sure"")?>[+-]?[\d.]+ \[[+-]?[\d.]+, [+-]?[\d.]+\]( !)?</td>"), html);
        Assert.DoesNotContain("<td>base</td><td>", html);
    }

    [Fact]
    public void Every_header_key_and_cell_is_text_and_only_the_break_after_a_dot_is_markup()
    {
        // A line with a colon splits into a heading and a value; one without fills both columns.
        // Both kinds must be encoded.
        var summary = SimHtmlReport.Summary(["a<b>.c: 1 & 2", "no key <i>"]);
        Assert.Contains("<tr><th>a&lt;b&gt;.c</th><td>1 &amp; 2</td></tr>", summary);
        Assert.Contains("<tr><td colspan=\"2\">no key &lt;i&gt;</td></tr>", summary);

        // The second argument marks a name cell, which gets a break after its dot, as headings do;
        // the number cell and the cell with the label class get none.
        var table = SimHtmlReport.Table(["Skeleton.<b>DMG</b>", "plain"], [[new("x.y<z>", true), new("1.5 <2>"), new("A.b & C.d", true, css: "label")]], "t");
        Assert.Contains("<th>Skeleton.<wbr>&lt;b&gt;DMG&lt;/b&gt;</th>", table);
        Assert.Contains("<td class=\"name\">x.<wbr>y&lt;z&gt;</td>", table);
        // A number keeps its dot whole; a variant's label breaks at its spaces only.
        Assert.Contains("<td>1.5 &lt;2&gt;</td>", table);
        Assert.Contains("<td class=\"name label\">A.b &amp; C.d</td>", table);
        // Encoding has to come before the breaks are inserted; the other way round, the tag itself
        // would appear as text.
        Assert.DoesNotContain("&lt;wbr&gt;", table);
    }

    [Theory]
    [InlineData("out.htm", "error: --report needs a .html file name")]
    [InlineData("out.png", "error: --report needs a .html file name")]
    public void A_report_name_that_is_not_a_page_is_one_error_line_and_exit_code_2(string name, string expected)
    {
        var (code, _, stderr) = SimCommandTests.Sim("--waves", "2", "--report", Path.Combine(_dir, name));
        Assert.Equal(2, code);
        // Only the last line of stderr is compared, so output before it does not matter.
        Assert.Equal(expected, stderr.Trim().Split('\n')[^1]);
        Assert.Empty(Directory.GetFiles(_dir));
    }

    /// <summary>
    /// Effective user id, 0 for root. The library is bound at the first call, so only the browser
    /// test needs libc.
    /// </summary>
    [DllImport("libc")]
    private static extern uint geteuid();

    [ChromiumFact]
    public void A_report_renders_in_a_real_browser_with_its_plot()
    {
        var (html, _, _) = Report();
        var page = Path.Combine(_dir, "run.html");
        var shot = Path.Combine(_dir, "shot.png");
        // A profile under _dir keeps the run apart from the user's own browser data and is deleted
        // with the rest.
        var profile = Directory.CreateDirectory(Path.Combine(_dir, "profile")).FullName;

        var psi = new ProcessStartInfo(XServerFactAttribute.OnPath("chromium")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Chromium refuses to start as root with its sandbox on, which is common in containers;
        // other users keep the sandbox.
        if (geteuid() == 0) psi.ArgumentList.Add("--no-sandbox");
        // The window size sets the screenshot's size, asserted below as 1200 by 1600. Uri turns
        // the path into an escaped file address.
        foreach (var a in (string[])["--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
                     "--disable-component-update", "--disable-sync", "--disable-dev-shm-usage", $"--user-data-dir={profile}",
                     $"--screenshot={shot}", "--window-size=1200,1600", new Uri(page).AbsoluteUri])
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs; a full pipe would block chromium until
        // the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(90_000))
        {
            // Chromium starts child processes, which could outlive it and keep the profile in use
            // when Dispose deletes it.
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
        // Three bytes per pixel, because the image was decoded as RedGreenBlue.
        for (int i = 0; i < d.Length; i += 3)
        {
            // Packs a pixel into one int so the set counts distinct colours: (16, 32, 48) becomes
            // 0x102030.
            colours.Add(d[i] << 16 | d[i + 1] << 8 | d[i + 2]);
            // The gap between the largest and smallest channel measures strength of colour: a grey
            // gives 0, while (200, 60, 40) gives 160 and counts.
            if (Math.Max(d[i], Math.Max(d[i + 1], d[i + 2])) - Math.Min(d[i], Math.Min(d[i + 1], d[i + 2])) > 80) colourful++;
        }
        Assert.True(colours.Count > 200, $"the page rendered in {colours.Count} colours: {shot}");
        // A page without its plot has a few dozen (its tinted boss rows); the plot's lines and markers, hundreds.
        Assert.True(colourful > 150, $"the plot did not show: {colourful} strongly coloured pixels");
    }
}
