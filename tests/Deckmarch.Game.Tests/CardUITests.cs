/*
 * Checks the card view on its own: each test builds a card in a fresh scene through TestCards,
 * drives it with InitializeCard or SetCardSortingOrder, or writes its fields directly, and then
 * reads back renderers, texts and child objects. Orders gathers four sorting orders into one
 * tuple, so a whole layering is compared in a single assertion. No frames are run, so the asserted
 * state is what the calls leave behind at once.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class CardUITests
{
    private static (int picture, int name, int value, int glow) Orders(CardUI ui) =>
        (ui.cardSpriteRenderer.sortingOrder, ui.rendererTxtName.sortingOrder, ui.rendererTxtValue.sortingOrder, ui.glowSpriteRenderer.sortingOrder);

    /// <summary>
    /// Deal indices 0 to 2 put the picture at 2 + 2 * index and the labels and glow one above it,
    /// so index 1 gives 4 and 5. Indices 3 and -1 change nothing: a fresh card keeps CardFace and
    /// CardLabel, and a card already at index 2 keeps 6 and 7.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 2, 3)]
    [InlineData(null, 1, 4, 5)]
    [InlineData(null, 2, 6, 7)]
    [InlineData(null, 3, DrawOrders.CardFace, DrawOrders.CardLabel)]
    [InlineData(null, -1, DrawOrders.CardFace, DrawOrders.CardLabel)]
    [InlineData(2, 3, 6, 7)]
    [InlineData(1, -1, 4, 5)]
    [InlineData(2, 0, 2, 3)]
    public void SortingOrderStacksDealIndicesAndLeavesOthersAlone(int? before, int index, int picture, int labels)
    {
        var ui = TestCards.Instantiate(new Scene());
        if (before is { } b) ui.SetCardSortingOrder(b);

        ui.SetCardSortingOrder(index);

        Assert.Equal((picture, labels, labels, labels), Orders(ui));
    }

    /// <summary>
    /// The plus goes in front of whatever the number prints as, so 0 reads "+0" and -3 reads "+-3".
    /// </summary>
    [Theory]
    [InlineData(4, "+4")]
    [InlineData(12, "+12")]
    [InlineData(0, "+0")]
    [InlineData(-3, "+-3")]
    public void InitializeShowsTheDefinitionWithAPlusAndTakesItsValue(int value, string label)
    {
        var colour = new Color(0.9f, 0.3f, 0.1f, 1f);
        var card = TestCards.Make("Damage", value, CardRanking.Rare, colour);
        var ui = TestCards.Instantiate(new Scene());

        // Deal index 1 is what yields the orders 4 and 5 checked at the end.
        ui.InitializeCard(card, 1);

        Assert.Same(card, ui.card);
        Assert.Equal(value, ui.cardValueMerger);
        Assert.Equal("Damage", ui.cardNameText.text);
        Assert.Equal(label, ui.cardValueText.text);
        Assert.Same(card.cardImage, ui.cardSpriteRenderer.sprite);
        Assert.Equal(colour, ui.cardNameText.color);
        Assert.Equal(colour, ui.cardValueText.color);
        Assert.Equal((4, 5, 5, 5), Orders(ui));
    }

    /// <summary>
    /// Both cards share one template and one definition, so a write that leaked into either would
    /// show up in the second card or in card.cardValue. The merged value belongs to the card view,
    /// and the definition stays at 4.
    /// </summary>
    [Fact]
    public void TwoCardsOfOneDefinitionAreIndependent()
    {
        var scene = new Scene();
        var template = CardTemplates.Create(TestCards.sprites);
        var card = TestCards.Make("Health", 4);
        var first = TestCards.Instantiate(scene, template);
        var second = TestCards.Instantiate(scene, template);
        first.InitializeCard(card, 0);
        second.InitializeCard(card, 2);

        // What a merge into the first card writes.
        first.cardValueMerger = 8;
        first.cardValueText.text = "+8";
        first.glowEffectGold.SetActive(true);
        first.animationCard.enabled = true;

        Assert.Equal(4, second.cardValueMerger);
        Assert.Equal("+4", second.cardValueText.text);
        Assert.False(second.glowEffectGold.activeSelf);
        Assert.False(second.animationCard.enabled);
        Assert.Equal((2, 3, 3, 3), Orders(first));
        Assert.Equal((6, 7, 7, 7), Orders(second));
        Assert.Equal(4, card.cardValue);
    }

    [Fact]
    public void TemplateIsATaggedCardWhoseOwnRendererIsTheFrameRoundTheFace()
    {
        var ui = TestCards.Instantiate(new Scene());
        var root = ui.gameObject;

        Assert.Equal("Card", root.tag);
        // The selection tints the root's renderer: that is the frame, and the face lies on a child of its own.
        Assert.Same(ui.frameRenderer, root.GetComponent<Renderer>());
        Assert.Same(ui.lift, ui.cardSpriteRenderer.transform.parent);
        Assert.Same(root.transform, ui.lift.parent);
        Assert.Equal(CardTemplates.CardSize, ui.cardSpriteRenderer.sprite!.worldSize);
        var collider = root.GetComponent<BoxCollider>()!;
        Assert.Equal(CardTemplates.CardSize.X, collider.size.X);
        Assert.Equal(CardTemplates.CardSize.Y, collider.size.Y);
        Assert.NotNull(root.GetComponent<ParticleEffect>());
        Assert.False(ui.animationCard.enabled);
        Assert.Same(root, ui.animationCard.gameObject);
        Assert.True(ui.backSprite.activeSelf);
        Assert.False(ui.glowEffectGold.activeSelf);
        var shadow = root.transform.Find("Shadow");
        Assert.NotNull(shadow);
        Assert.False(shadow.gameObject.activeSelf);
        // Until InitializeCard runs, a card has no definition and its merge value is 0.
        Assert.Null(ui.card);
        Assert.Equal(0, ui.cardValueMerger);
    }

    /// <summary>
    /// Index 2 is the highest dealt place, with labels and glow at 7, so the back must lie above
    /// that. The shadow must stay below 2, the picture order of index 0, or it would cover the
    /// lowest card.
    /// </summary>
    [Fact]
    public void BackCoversEveryFaceOrderAndTheShadowLiesUnderThem()
    {
        var ui = TestCards.Instantiate(new Scene());
        ui.SetCardSortingOrder(2);
        var back = ui.backSprite.GetComponent<SpriteRenderer>()!;
        var shadow = ui.gameObject.transform.Find("Shadow")!.gameObject.GetComponentInChildren<SpriteRenderer>()!;

        Assert.True(back.sortingOrder > ui.rendererTxtValue.sortingOrder);
        Assert.True(back.sortingOrder > ui.glowSpriteRenderer.sortingOrder);
        Assert.True(shadow.sortingOrder < 2);
    }

    [Fact]
    public void SelectedShadowIsCardSized()
    {
        var ui = TestCards.Instantiate(new Scene());
        var shadowObject = ui.gameObject.transform.Find("Shadow")!;
        shadowObject.localScale = new Vector3(2.4f, 2.4f, 1); // what a selection sets
        shadowObject.gameObject.SetActive(true);
        var shadow = shadowObject.gameObject.GetComponentInChildren<SpriteRenderer>()!;

        // The renderer under the shadow object has to make up for the 2.4 scale, so that its world
        // bounds match CardSize to three decimals.
        var size = shadow.bounds.size;
        Assert.Equal(CardTemplates.CardSize.X, size.X, 3);
        Assert.Equal(CardTemplates.CardSize.Y, size.Y, 3);
    }
}
