using Deckmarch.Game;

namespace Deckmarch.Game.Tests;

/// <summary>
/// A short seeded sim over the shipped content, with loose bounds: it does not hold the balance to its
/// targets (that is the designers' 50,000-wave sim), it only catches content that drifted far off them.
/// </summary>
public class BalanceGuardTests
{
    [Fact]
    public void The_shipped_waves_are_neither_a_walkover_nor_a_wall_for_the_smart_bot()
    {
        var r = SimRunner.Run(new SimOptions { waves = 240, policy = SimPolicy.Smart, seed = 21 });

        Assert.Equal(0, r.stuck);
        int worldOneTries = 0, worldOneWins = 0;
        for (int i = 0; i < 3 && i < r.waves.Count; i++)
        {
            worldOneTries += r.waves[i].tries;
            worldOneWins += r.waves[i].wins;
        }
        Assert.True(worldOneWins >= 0.9 * worldOneTries, $"world 1 won {worldOneWins} of {worldOneTries} tries");
        // Runs end in losses now and then, and some get all the way.
        Assert.InRange(r.lost, 2, 40);
        Assert.True(r.Wave(r.waves.Count - 1).tries > 0 || r.waves.Count < 29, "no run reached the last wave");
        Assert.True(r.runsCleared >= 1 || r.runs < 5, $"no run of {r.runs} cleared the game");
    }
}
