using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Cards;

namespace Deckmarch.Game.Tutorial;

/// <summary>What the hints ask of the hand: which cards lie face up in their slots, untouched.</summary>
public static class HandCards
{
    /// <summary>Where a hint's hand rests on a card, from the card's centre: on its picture, clear of its name and value.</summary>
    public static readonly Vector3 PictureOffset = new(0.12f, 0.84f, 0);

    /// <summary>The card's view if it rests in one of the slots, face up and not held by the pointer; else null.</summary>
    public static CardUI? Resting(GameObject? card, Vector3[] slots)
    {
        if (card == null || card.isDestroyed || !card.activeInHierarchy) return null;
        if (card.scene.input.pressTarget == card) return null;
        var ui = card.GetComponent<CardUI>();
        if (ui == null || ui.card == null) return null;
        if (ui.backSprite != null && ui.backSprite.activeSelf) return null;
        var p = card.transform.position;
        foreach (var slot in slots)
            if (Vector3.Distance(p, slot) < CardFlyIn.SlotRadius) return ui;
        return null;
    }

    /// <summary>Two resting cards that a drop of one on the other would merge: same name, same current value.</summary>
    public static bool FindPair(List<GameObject> cards, Vector3[] slots, out CardUI first, out CardUI second)
    {
        for (int i = 0; i < cards.Count; i++)
        {
            var a = Resting(cards[i], slots);
            if (a == null) continue;
            for (int j = i + 1; j < cards.Count; j++)
            {
                var b = Resting(cards[j], slots);
                if (b == null || !a.MergesWith(b)) continue;
                first = a;
                second = b;
                return true;
            }
        }
        first = second = null!;
        return false;
    }
}
