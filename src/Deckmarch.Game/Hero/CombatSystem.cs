using System.Collections;
using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>Runs the fighting half of each turn: the heroes' attacks, the enemies' answer and the level's end.</summary>
public sealed class CombatSystem : Component
{
    // Data
    public GameData gameData = null!;

    // Combat
    public HeroManager heroManager = null!;
    public EnemyManager enemyManager = null!;
    public WaveManager waveManager = null!;

    // Weapon
    public Prefab arrowPrefab = null!;
    public Transform arrowSpawnPoint = null!;
    public Prefab fireballPrefab = null!;
    public Transform fireballSpawnPoint = null!;

    // Popup
    public GameObject? victoryPopup;
    public int cauntAttackHero;
    public bool isGameOver;

    public IEnumerator HandleHeroAttacks(int value)
    {
        // The turn logic lands with the combat stage.
        yield break;
    }
}
