using Deckmarch.Desktop;
using Deckmarch.Engine;

namespace Deckmarch.Desktop.Tests;

/// <summary>What the window shows while it waits for the player: the real scene, with the wait shown and hidden as the host does.</summary>
public class FocusWaitTests
{
    private static GameHost Host() => GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1 });

    private static bool Drawn(Renderer r) => r.gameObject.activeInHierarchy && r.enabled;

    [Fact]
    public void TheWaitCoversEverythingDrawnEvenAHeldCardAndThePausePanelAndGoesWhenFocusReturns()
    {
        var host = Host();
        host.RunSeconds(1);
        var wait = host.main.focusWait;
        Assert.False(wait.isShown);
        host.main.pausePanel.Open();

        wait.Show(true);

        var shade = wait.panel.transform.Find("Shade")!.gameObject.GetComponent<SpriteRenderer>()!;
        Assert.True(Drawn(shade));
        Assert.Equal(DrawLayer.Top, shade.gameObject.drawLayer);
        // A dragged card is lifted into the top layer too; the shade outranks every order in the scene.
        foreach (var r in host.scene.renderers)
            if (!Under(r.transform, wait.panel.transform))
                Assert.True(r.sortingOrder < shade.sortingOrder, $"{r.gameObject.name} at {r.sortingOrder}");
        var camera = host.scene.camera;
        Assert.True(shade.transform.lossyScale.X >= camera.worldWidth && shade.transform.lossyScale.Y >= camera.worldHeight);
        Assert.Equal((camera.position.X, camera.position.Y), (shade.transform.position.X, shade.transform.position.Y));

        wait.Show(false);
        Assert.False(Drawn(shade));
        Assert.False(wait.panel.activeInHierarchy);
    }

    [Fact]
    public void TheLineSaysWhatToDoAndFitsTheScreenWithAMarginAtTheRenderersPixelScale()
    {
        var host = Host();
        var wait = host.main.focusWait;
        wait.Show(true);
        var label = wait.panel.GetComponentInChildren<TextLabel>()!;

        Assert.Equal("Click the window to play", label.text);
        Assert.NotEqual(host.main.pause.root.GetComponentInChildren<TextLabel>()!.text, label.text);
        var camera = host.scene.camera;
        var font = host.content.font;
        int scale = SceneRenderer.PixelScale(label.fontSize, camera.pixelHeight / camera.worldHeight, font.height);
        // The outline adds a font pixel at each end.
        int width = (font.MeasureWidth(label.text) + 2) * scale;
        Assert.True(width <= camera.pixelWidth * 0.85f, $"{width} px of {camera.pixelWidth}");
        Assert.True(scale >= 3, $"{scale} screen pixels to a font pixel");
    }

    [Fact]
    public void AFreshStartBuildsItsOwnWaitHidden()
    {
        var host = Host();
        host.main.focusWait.Show(true);

        host.StartAgain();

        Assert.False(host.main.focusWait.isShown);
        host.main.focusWait.Show(true);
        Assert.True(host.main.focusWait.isShown);
    }

    private static bool Under(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent)
            if (p == root) return true;
        return false;
    }
}
