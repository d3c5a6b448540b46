using Deckmarch.Game.Cards;
using Deckmarch.Game.Content;
using Deckmarch.Game.Scenes;
namespace Deckmarch.Game.Showcases;

/// <summary>
/// The "fight" and "defeat" showcases: every living hero is handed a Damage card a moment after each card
/// phase opens, without a player, so whole turns play by themselves and can be watched or photographed.
/// "defeat" starts the party on its last health point, so the first answer ends the level.
/// </summary>
public static class FightShowcase
{
    public const string Name = "fight";
    public const string DefeatName = "defeat";

    public static void Add(MainScene main, bool defeat)
    {
        var scene = main.scene;
        using (scene.Building())
        {
            var giver = scene.CreateObject("ShowcaseCardGiver").AddComponent<ShowcaseCardGiver>();
            giver.main = main;
            giver.card = Pick(main.content.cards, "Damage");
            giver.weaken = defeat;
        }
    }

    private static Card Pick(CardContent cards, string name)
    {
        foreach (var card in cards.definitions.Values)
            if (card.cardName == name && card.cardRanking == CardRanking.Common) return card;
        return cards.deck[0];
    }
}
