using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class BonusTextLayoutTests
{
    // A card's bonus rises from over the hero's head in the gap under the front row: it starts clear of
    // every enemy's stats plate, which the player reads while giving the other cards.
    [Fact]
    public void ABonusStartsUnderTheFrontRowsStats()
    {
        var host = PartyHarness.Halted(("Skeleton", 3));
        var main = host.main;
        float lowestPlate = float.MaxValue;
        foreach (var e in main.enemyManager.enemyList)
        {
            var sliders = new List<Slider>();
            e.gameObject.GetComponentsInChildren(sliders);
            var plate = sliders.Single(s => s.gameObject.name == "StatsPlate");
            lowestPlate = MathF.Min(lowestPlate, plate.transform.position.Y - plate.size.Y / 2);
        }
        foreach (var hero in main.party)
        {
            var text = hero.bonusText;
            float top = text.transform.position.Y + text.fontSize / 2;
            Assert.True(top <= lowestPlate + 0.05f, $"{hero.heroType}'s bonus starts at {top}, over the enemies' stats ({lowestPlate})");
        }
    }
}
