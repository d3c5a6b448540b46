using Deckmarch.Game.Content;
using Deckmarch.Game.GameSystem;

namespace Deckmarch.Game.Sim;

/// <summary>
/// The stuck rule's bounds for one content. The options' bounds cover the game's fixed pauses, the bots' pace and
/// content whose durations keep the game quiet for at most <see cref="CoveredQuietSeconds"/>; slower content
/// stretches every one of them alike (the turn count aside), so that no design the content check accepts is
/// called stuck while it plays on.
/// </summary>
public sealed record StuckBounds(double stuckSeconds, double monkeyPatience, int maxTurns, double maxWaveSeconds, double stretch)
{
    /// <summary>The longest quiet stretch of the content's durations that the options' own bounds allow for.</summary>
    public const double CoveredQuietSeconds = 30;

    public static StuckBounds For(SimOptions o, GameData d, int handCards)
    {
        double stretch = Math.Max(1, QuietSeconds(d, handCards) / CoveredQuietSeconds);
        return new StuckBounds(o.stuckSeconds * stretch, o.monkeyPatience * stretch, o.maxTurns, o.maxWaveSeconds * stretch, stretch);
    }

    /// <summary>
    /// At least the longest the designed durations can keep every sign of progress away (no card dealt or taken,
    /// no health changed, no button come up): all of them added up, as if one turn met each in a row. A deal flies
    /// in card by card; a swap's move and pause; the hand sent forward card by card; a card put back; the answer
    /// of a full wave whose every blow the armour takes; the enemies' march and the walk to the wave.
    /// </summary>
    public static double QuietSeconds(GameData d, int handCards) =>
        handCards * (double)d.startingSpeed
        + d.changeSpeed + d.pauseCardSpeed
        + handCards * ((double)d.cardSpeedHero + d.pauseCardSpeed)
        + d.returnSpeed
        + WaveContent.MaxEnemiesPerWave * (double)d.pauseEnemySpeed
        + d.comingEnemySpeed + GameContent.WalkDistance / (double)d.speedBetweenWaves;
}
