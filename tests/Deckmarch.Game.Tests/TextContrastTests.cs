using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game;

namespace Deckmarch.Game.Tests;

/// <summary>Every text of the game against what lies behind it, worked out from the colours: 4.5:1 at least.</summary>
public class TextContrastTests
{
    private const double Least = 4.5;

    // The parchment of the panels and its shade: what the texts drawn without an outline lie on.
    private static readonly Color Parchment = new(0xf6 / 255f, 0xe8 / 255f, 0xc3 / 255f, 1f);
    private static readonly Color ParchmentShade = new(0xd3 / 255f, 0xb0 / 255f, 0x7a / 255f, 1f);

    private static IEnumerable<TextLabel> Labels(Scene scene)
    {
        foreach (var go in scene.objects)
            if (go.GetComponent<TextLabel>() is { } label) yield return label;
    }

    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    [Fact]
    public void EveryTextStandsClearOfItsOutlineOrOfThePanelUnderIt()
    {
        var host = PartyHarness.Halted(("Necromancer", 1), ("SkeletonArcher", 2));
        host.main.pausePanel.Open();
        host.Tick();
        int outlined = 0, onPanels = 0;
        foreach (var label in Labels(host.scene))
        {
            var face = label.color.WithAlpha(1);
            string name = PathOf(label.gameObject);
            if (label.outlineColor.a > 0)
            {
                double c = TextLook.Contrast(face, label.outlineColor.WithAlpha(1));
                Assert.True(c >= Least, $"{name}: {c:0.00}:1 against its outline");
                outlined++;
                continue;
            }
            // Only the panels' quiet lines go without an outline, and they lie on the parchment.
            Assert.True(label.gameObject.name is "Line" or "Records", $"{name} has no outline and nothing known behind it");
            foreach (var under in (ReadOnlySpan<Color>)[Parchment, ParchmentShade])
            {
                double c = TextLook.Contrast(face, under);
                Assert.True(c >= Least, $"{name}: {c:0.00}:1 on the parchment");
            }
            onPanels++;
        }
        Assert.True(outlined > 20, $"only {outlined} outlined texts were found");
        // The popups' two lines, the pause panel's four settings, the three records lines, the question's two
        // lines and every line of the page of how to play.
        Assert.Equal(11 + host.main.pause.page.lines.Count, onPanels);
    }

    // The corner's speed label lies on the field, where grass, path and trees slide under it: a plate of
    // its own carries it, so even the lightest scenery under the plate leaves the label readable.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheSpeedLabelReadsOnItsPlateWhateverSlidesUnder(int speed)
    {
        var host = PartyHarness.Create();
        host.main.gameSpeed.Set(speed);
        host.Tick();
        var label = host.main.gameSpeed.label;
        Assert.Equal(speed + "×", label.text);
        var plates = new List<Slider>();
        label.transform.parent!.gameObject.GetComponentsInChildren(plates);
        var plate = Assert.Single(plates);
        Assert.True(plate.sortingOrder < label.sortingOrder);

        var text = TextLook.Bounds(label, host.content.font);
        var half = plate.size / 2;
        var at = plate.transform.position;
        Assert.True(at.X - half.X <= text.min.X && text.max.X <= at.X + half.X && at.Y - half.Y <= text.min.Y && text.max.Y <= at.Y + half.Y,
            $"the label {text} is not on its plate ({at} ± {half})");
        Assert.True(text.min.X >= -host.scene.camera.worldWidth / 2 && at.X - half.X >= -host.scene.camera.worldWidth / 2, "the plate leaves the screen");

        foreach (var scenery in (ReadOnlySpan<Color>)[Color.White, new Color(0xcf / 255f, 0x94 / 255f, 0x56 / 255f, 1f), new Color(0x9c / 255f, 0xdc / 255f, 0x5e / 255f, 1f)])
        {
            var under = TextLook.Over(plate.backColor, scenery);
            var face = TextLook.Over(label.color, under);
            double c = TextLook.Contrast(face, under);
            Assert.True(c >= Least, $"{label.text} on its plate over {scenery}: {c:0.00}:1");
        }
    }
}
