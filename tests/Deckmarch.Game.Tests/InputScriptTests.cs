/*
 * Checks input scripts, the text files that play timed pointer and key events into a scene.
 * Parsing must give the right steps or an error that names the line, and loading must cope with a
 * folder or a byte order mark. One test feeds a parsed script to a live scene frame by frame and
 * records when the events arrive.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class InputScriptTests
{
    /// <summary>
    /// Stores the frame number with each event, so the test can require the exact frame and not
    /// just the order.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<(string what, long frame)> events = new();
        public void OnPointerDown() => events.Add(("down", time.frameCount));
        public void OnPointerUp() => events.Add(("up", time.frameCount));
    }

    [Fact]
    public void ScriptedPressAndReleaseArriveOnTheFrameTheirTimeIsReached()
    {
        var scene = new Scene();
        var target = scene.CreateObject("target");
        target.transform.position = new Vector3(1, -2, 0);
        target.AddComponent<BoxCollider>();
        var rec = target.AddComponent<Recorder>();
        // The press falls inside the box around (1, -2), but the pointer is at (3, 3) on release.
        // The up event must still reach the object that was pressed.
        var script = InputScript.Parse("# comment\n0.5 press 1.2 -2.1\n0.6 move 3 3\n1.0 release\n2 key Space\n", "t");
        bool space = false;
        for (int i = 0; i < 150; i++)
        {
            // Feed runs before the tick and is given the time that tick will reach, so the press
            // at 0.5 s arrives in frame 30 and the release at 1 s in frame 60.
            script.Feed(scene.input, scene.time.timeAsDouble + 1 / 60.0);
            scene.Tick(1 / 60f);
            space |= scene.input.GetKeyDown(Key.Space);
        }
        Assert.Equal([("down", 30L), ("up", 60L)], rec.events);
        Assert.True(space);
        Assert.True(script.finished);
    }

    [Theory]
    [InlineData("0.5 jump 1 2", "t:1: unknown event \"jump\"")]
    [InlineData("x press 1 2", "t:1: expected")]
    [InlineData("\n1 press 1", "t:2: \"press\" needs two world coordinates")]
    [InlineData("1 key Banana", "t:1: unknown key \"Banana\"; the keys are Space, Escape, Enter, Left, Right, Up, Down, R, D")]
    [InlineData("1 key 99", "t:1: unknown key \"99\"; the keys are Space,")]
    [InlineData("1 key 3", "t:1: unknown key \"3\"")]
    [InlineData("1 key -1", "t:1: unknown key \"-1\"")]
    [InlineData("1 key Count", "t:1: unknown key \"Count\"")]
    [InlineData("1 key space", "t:1: unknown key \"space\"")]
    [InlineData("1 key Space,Left", "t:1: unknown key \"Space,Left\"")]
    [InlineData("1 key", "t:1: unknown key \"\"")]
    [InlineData("1 release 2", "t:1: \"release\" takes no coordinates or two")]
    [InlineData("1 cancel 2 3", "t:1: \"cancel\" takes nothing after it")]
    [InlineData("0 press 1 2\n\n-0.5 press 1 2", "t:3: expected")]
    [InlineData("-0 key Space\n-1e-9 key Space", "t:2: expected")]
    [InlineData("NaN key Space", "t:1: expected")]
    [InlineData("Infinity key Space", "t:1: expected")]
    public void BadLinesAreReportedWithTheirLine(string text, string expected)
    {
        var ex = Assert.Throws<ContentException>(() => InputScript.Parse(text, "t"));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void EveryKeyNameIsTakenAndGivesItsKey()
    {
        // Walks the published list, so a name added there is checked without a new row.
        foreach (var name in InputScript.KeyNames)
        {
            var step = Assert.Single(InputScript.Parse("1 key " + name, "t").steps);
            Assert.Equal(name, step.key.ToString());
        }
    }

    [Fact]
    public void AFolderGivenAsTheScriptIsSaidToBeAFolder()
    {
        using var dir = new TempFolder("deckmarch-script");
        var ex = Assert.Throws<ContentException>(() => InputScript.Load(dir.path));
        Assert.Equal($"input script {dir.path}: is a folder, not a file", ex.Message);
    }

    [Theory]
    [InlineData("0.5 key Space\n1 key Tab\n")]
    [InlineData("#! seed 5\n#! content abc\n0.5 key Space\n1 key Tab\n")]
    [InlineData("# a note\n0.5 key Space\n1 key Tab\n")]
    public void AScriptThatStartsWithAByteOrderMarkReadsAsTheTextAfterIt(string text)
    {
        // Editors often write one when a player saves a script by hand.
        using var dir = new TempFolder("deckmarch-script");
        var path = dir.File("bom.txt");
        // Written as raw bytes so that the UTF-8 mark is certain to stand first.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(text)]);

        var script = InputScript.Load(path);

        Assert.Equal([Key.Space, Key.Tab], script.steps.Select(s => s.key));
        // Only the row with "#!" lines has a header. A mark left in front of the first one would
        // hide its seed.
        Assert.Equal(text.StartsWith("#!") ? "5" : null, script.header.GetValueOrDefault("seed"));
    }
}
