using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game;

namespace Deckmarch.Game.Tests;

/// <summary>The selection's marks around the face: the tinted frame, the other cards' swap line, the first swap's note.</summary>
public class CardFrameTests
{
    private static bool Hint(GameObject card) => card.GetComponent<CardUI>()!.swapHint.activeSelf;

    [Fact]
    public void TheSelectionTintsTheFrameOnTheCardItselfAndEveryOtherPartKeepsItsColours()
    {
        var f = CardInputFixture.ThreeCards();
        var a = f.Card(0);
        var ui = a.GetComponent<CardUI>()!;

        f.Tap(a.transform.position);

        Assert.Same(ui.frameRenderer, a.GetComponent<Renderer>());
        Assert.Equal(Palette.CardSelected, ui.frameRenderer.materialColor);
        // The face is a child, drawn in its own colours, and the frame lies round it.
        Assert.NotSame(a, ui.cardSpriteRenderer.gameObject);
        var renderers = new List<Renderer>();
        a.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
            if (r != ui.frameRenderer) Assert.Equal(Color.White, r.materialColor);
        var frame = ui.frameRenderer.sprite!.worldSize;
        var face = ui.cardSpriteRenderer.sprite!.worldSize;
        Assert.True(frame.X > face.X && frame.Y > face.Y);

        f.Tap(a.transform.position);
        Assert.Equal(Color.White, ui.frameRenderer.materialColor);
    }

    [Fact]
    public void WhileACardIsSelectedTheOthersSayATapSwapsAndSpendsTheHand()
    {
        var f = CardInputFixture.ThreeCards();
        var (a, b, c) = (f.Card(0), f.Card(1), f.Card(2));
        Assert.False(Hint(a) || Hint(b) || Hint(c));

        f.Tap(a.transform.position);
        Assert.False(Hint(a));
        Assert.True(Hint(b) && Hint(c));
        Assert.Equal(CardTemplates.SwapHintText, string.Join(" ", CardTemplates.SwapHintLines));

        // Put back, nothing would swap.
        f.Tap(a.transform.position);
        Assert.False(Hint(a) || Hint(b) || Hint(c));

        f.Tap(a.transform.position);
        f.Tap(c.transform.position);
        // Swapping: no tap does anything, so no card promises one.
        Assert.False(Hint(a) || Hint(b) || Hint(c));
    }

    [Fact]
    public void TheFirstSwapOfAGameSaysTheHandIsSpentOnceForAWhile()
    {
        var f = CardInputFixture.ThreeCards();
        var line = f.controller.refusalLine!;
        Assert.False(line.isShowing);

        f.Tap(f.Card(0).transform.position);
        f.Tap(f.Card(1).transform.position);
        Assert.Equal(CardController.SwapNoteText, line.text);
        f.host.RunSeconds(CardController.SwapNoteSeconds - 0.2f);
        Assert.Equal(CardController.SwapNoteText, line.text);
        f.host.RunSeconds(0.4f);
        Assert.False(line.isShowing);

        // A second swap, on the fresh hand, is known by now.
        Assert.True(f.host.RunUntil(() => f.HandAtRest() && !f.controller.handLocked, 10f));
        f.controller.CardTapMovi();
        f.Tap(f.Card(0).transform.position);
        f.Tap(f.Card(1).transform.position);
        Assert.True(f.controller.isMoving);
        Assert.False(line.isShowing);
    }
}
