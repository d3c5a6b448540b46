namespace Deckmarch.Game.GameSystem;

/// <summary>Tuning values. All but <see cref="speedBetweenWaves"/> are durations in seconds.</summary>
public sealed class GameData
{
    // Card
    public float startingSpeed;
    public float cardSpeedHero;
    public float pauseCardSpeed;
    public float changeSpeed;
    public float returnSpeed;

    // Enemy
    public float pauseEnemySpeed;
    public float comingEnemySpeed;

    // Wave: world units per second.
    public float speedBetweenWaves;
}
