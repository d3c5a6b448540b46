using System.Globalization;
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Cards;

/// <summary>
/// The view on every card object: shows one definition and carries the card's own current value,
/// which merges raise and heroes apply. Everything that differs between two cards of one definition lives here.
/// </summary>
public sealed class CardUI : Component
{
    public TextLabel cardNameText = null!;
    public TextLabel cardValueText = null!;
    public SpriteRenderer cardSpriteRenderer = null!;
    public SpriteRenderer glowSpriteRenderer = null!;
    public Renderer rendererTxtName = null!;
    public Renderer rendererTxtValue = null!;
    public Card? card;
    public GameObject backSprite = null!;
    public GameObject glowEffectGold = null!;
    public Animator animationCard = null!;
    public Color healthColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color armorColor = new(0f, 0f, 1f, 1f);
    public Color damageColor = new(1f, 0f, 0f, 1f);
    public int cardValueMerger;

    /// <summary>The frame round the face, on the card's own object: the selection tints it, not the face.</summary>
    public SpriteRenderer frameRenderer = null!;

    /// <summary>Carries the face, labels, back and glows: a rise moves it, never the card's own transform.</summary>
    public Transform lift = null!;

    /// <summary>Says what a tap on this card does while another card is selected.</summary>
    public GameObject swapHint = null!;

    /// <summary>The card's scale when it is neither selected nor pulsing: the template's.</summary>
    public Vector3 restingScale { get; private set; } = Vector3.One;

    protected override void Awake() => restingScale = transform.localScale;

    /// <param name="valueCard">The card's index within its deal; it stacks later cards above earlier ones.</param>
    public void InitializeCard(Card newCard, int valueCard)
    {
        card = newCard;
        cardValueMerger = newCard.cardValue;
        cardNameText.text = newCard.cardName;
        cardValueText.text = "+" + newCard.cardValue.ToString(CultureInfo.InvariantCulture);
        cardSpriteRenderer.sprite = newCard.cardImage;
        cardNameText.color = newCard.cardColor;
        cardValueText.color = newCard.cardColor;
        SetCardSortingOrder(valueCard);
    }

    /// <summary>Index 0, 1, 2 puts the picture at 2, 4, 6 and the labels and glow one above; any other index keeps the template's orders.</summary>
    public void SetCardSortingOrder(int value)
    {
        if (value is < 0 or > 2) return;
        int picture = 2 + 2 * value;
        cardSpriteRenderer.sortingOrder = picture;
        rendererTxtName.sortingOrder = picture + 1;
        rendererTxtValue.sortingOrder = picture + 1;
        glowSpriteRenderer.sortingOrder = picture + 1;
    }

    // Kept for scenes that want labels coloured by type; dealt cards keep their definition's own colour.
    private void SetCardTextColor()
    {
        if (card == null) return;
        var colour = card.cardType switch
        {
            CardType.Health => healthColor,
            CardType.Armor => armorColor,
            _ => damageColor,
        };
        cardNameText.color = colour;
        cardValueText.color = colour;
    }

    /// <summary>Whether a drop of one of the two on the other merges them: same name, same current value.</summary>
    public bool MergesWith(CardUI other) =>
        other != this && card != null && other.card != null
        && string.Equals(card.cardName, other.card.cardName, StringComparison.Ordinal)
        && cardValueMerger == other.cardValueMerger;
}
