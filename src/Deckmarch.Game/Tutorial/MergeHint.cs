using Deckmarch.Engine;
using Deckmarch.Game.Cards;

namespace Deckmarch.Game.Tutorial;

/// <summary>
/// Keeps the merge hint's two images over two equal resting cards of the hand, the left image on the
/// left card; hides them while the hand holds no such pair, and tells the sequence to pass it over then.
/// </summary>
public sealed class MergeHint : Component, IHintCondition
{
    public CardFlyIn cardFlyIn = null!;
    public GameObject leftMark = null!;
    public GameObject rightMark = null!;

    public bool CanShow() => HandCards.FindPair(cardFlyIn.cards, cardFlyIn.targetPositions, out _, out _);

    protected override void Update()
    {
        bool found = HandCards.FindPair(cardFlyIn.cards, cardFlyIn.targetPositions, out var a, out var b);
        if (leftMark.activeSelf != found) leftMark.SetActive(found);
        if (rightMark.activeSelf != found) rightMark.SetActive(found);
        if (!found) return;
        var pa = a.transform.position;
        var pb = b.transform.position;
        bool aLeft = pa.X <= pb.X;
        leftMark.transform.position = aLeft ? pa : pb;
        rightMark.transform.position = aLeft ? pb : pa;
    }
}
