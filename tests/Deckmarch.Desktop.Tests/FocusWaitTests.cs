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

    // The window stops ticking as the wait begins: the press its lost focus ended must end there and then, and
    // the card it held lie home under the dim, not hang where the pointer left it until the player is back.
    [Fact]
    public void ACardHeldWhenTheWaitBeginsIsDrawnHomeUnderTheDimAndPlaysOnAfter()
    {
        var host = Host();
        // As the window's frame does, for its calls into the game between ticks.
        using var entered = host.Enter();
        var main = host.main;
        Assert.True(host.RunUntil(() => main.combatSystem.cardPhaseOpen && main.cardFlyIn.cards.Count == 3, 15f), "no hand");
        host.RunSeconds(1.5f);
        var card = main.cardFlyIn.cards[0];
        var home = card.transform.position;
        var hero = main.ranger.transform.position + HeroTemplates.ColliderCenter;
        var input = host.scene.input;
        input.PressWorld(home.X, home.Y);
        host.Tick();
        input.MoveWorld(home.X, home.Y + 1.2f);
        host.Tick();
        Assert.True(card.drawOnTop);

        // What the window does when the focus goes: the queued cancel, the wait shown, no tick.
        input.Cancel();
        main.focusWait.Show(true);

        Assert.False(input.isPressed);
        Assert.Equal(home, card.transform.position);
        Assert.False(card.drawOnTop);
        Assert.Null(main.cardController.heldCard);
        Assert.False(main.ranger.circleMerge.activeSelf);
        Assert.Equal(1, GlobalEventManager.OnUpCard.fireCount);

        // Back in focus: nothing was dropped, and the card is given as ever.
        main.focusWait.Show(false);
        host.Tick();
        Assert.Equal(1, GlobalEventManager.OnUpCard.fireCount);
        input.PressWorld(home.X, home.Y);
        host.Tick();
        input.MoveWorld(hero.X, hero.Y);
        host.Tick();
        input.ReleaseWorld(hero.X, hero.Y);
        host.Tick();
        Assert.Equal(1, GlobalEventManager.OnHeroCard.fireCount);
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
