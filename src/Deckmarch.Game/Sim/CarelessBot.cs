using Deckmarch.Game.Host;
namespace Deckmarch.Game.Sim;

/// <summary>
/// Plays only legal moves, chosen at random: any resting card onto any hero that can take it, a merge
/// when one happens to be there, the fresh hand now and then. The player who does not think.
/// </summary>
public sealed class CarelessBot : SimBot
{
    public CarelessBot(GameHost host, InputRecorder input, int seed) : base(host, input, seed) { }

    protected override void Decide()
    {
        if (Unpause() || PressPopupButton()) return;
        if (TakeFreshHandWhenEmpty()) return;
        var cards = RestingCards();
        var heroes = TakingHeroes();
        if (cards.Count == 0 || heroes.Count == 0) return;
        if (random.Range(0, 20) == 0 && NewHandShown())
        {
            PressNewHand();
            return;
        }
        if (random.Range(0, 3) == 0)
        {
            for (int i = 0; i < cards.Count; i++)
                for (int j = 0; j < cards.Count; j++)
                    if (cards[i].MergesWith(cards[j]))
                    {
                        MergeInto(cards[i], cards[j]);
                        return;
                    }
        }
        DropOn(cards[random.Range(0, cards.Count)], heroes[random.Range(0, heroes.Count)]);
    }
}
