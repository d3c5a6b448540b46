using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class MissileOrderTests
{
    // A whole turn of the necromancer's boss wave (archer, mage, necromancer) played by the fight showcase:
    // every missile in flight, the heroes' and the enemies', draws over the characters and under every bar,
    // plate and number, so none ever covers the stats it passes.
    [Fact]
    public void EveryMissileInFlightDrawsUnderTheBarsAndOverTheCharacters()
    {
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1, showcase = "fight" });
        host.scene.prefs.SetInt(GamePrefs.CauntWaveKey, 8);
        var kinds = new HashSet<string>();
        int lowestBar = int.MaxValue, highestCharacter = int.MinValue;
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            host.Tick();
            foreach (var go in host.scene.objects)
            {
                if (!go.activeInHierarchy) continue;
                if (go.GetComponent<Slider>() is { } s && go.name is "HealthBar" or "StatsPlate") lowestBar = Math.Min(lowestBar, s.sortingOrder);
                if ((go.GetComponent<Hero>() != null || go.GetComponent<Enemy>() != null) && go.GetComponentInChildren<SpriteRenderer>() is { } body)
                    highestCharacter = Math.Max(highestCharacter, body.sortingOrder);
                bool missile = go.GetComponent<Arrow>() != null || go.GetComponent<Fireball>() != null || go.GetComponent<ThrowingKnife>() != null;
                if (!missile) continue;
                kinds.Add(go.name);
                var r = go.GetComponent<SpriteRenderer>()!;
                Assert.True(r.sortingOrder < DrawOrders.CharacterBar, $"{go.name} draws at {r.sortingOrder}, over the bars");
                Assert.True(r.sortingOrder < DrawOrders.CharacterLabel && r.sortingOrder < DrawOrders.FloatingText);
            }
        }
        Assert.True(kinds.Count >= 3, $"only these missiles flew: {string.Join(", ", kinds)}");
        Assert.True(lowestBar >= DrawOrders.CharacterBar - 1, $"a bar draws at {lowestBar}");
        Assert.True(DrawOrders.Missile > highestCharacter, $"a character draws at {highestCharacter}, over the missiles");
    }
}
