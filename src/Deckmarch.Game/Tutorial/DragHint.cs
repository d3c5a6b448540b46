using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Cards;

namespace Deckmarch.Game.Tutorial;

/// <summary>
/// Puts the drag hint on a resting card, the one nearest the middle, so that its hand slides from a
/// real card up to the hero facing it; with no card at rest the sequence passes the hint over, and a
/// hint already showing hides its hand until a card rests again.
/// </summary>
public sealed class DragHint : Component, IHintCondition
{
    public CardFlyIn cardFlyIn = null!;
    public Transform anchor = null!;

    public Vector3 offset = HandCards.PictureOffset;

    public bool CanShow() => Pick() != null;

    protected override void Update()
    {
        var card = Pick();
        bool shown = card != null;
        if (anchor.gameObject.activeSelf != shown) anchor.gameObject.SetActive(shown);
        if (card != null) anchor.position = card.transform.position + offset;
    }

    private CardUI? Pick()
    {
        CardUI? best = null;
        float bestX = float.MaxValue;
        var cards = cardFlyIn.cards;
        for (int i = 0; i < cards.Count; i++)
        {
            var ui = HandCards.Resting(cards[i], cardFlyIn.targetPositions);
            if (ui == null) continue;
            float x = MathF.Abs(ui.transform.position.X);
            if (x < bestX)
            {
                bestX = x;
                best = ui;
            }
        }
        return best;
    }
}
