using Deckmarch.Engine;
using Deckmarch.Game.Cards;
using Deckmarch.Game.Enemies;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Tutorial;

namespace Deckmarch.Game;

/// <summary>
/// The level's coordinator: sets up the saved progress before anything reads it, spawns the stored wave,
/// and ties the stop, the next level and the restart to the phases of a level. It keeps no state of its own.
/// </summary>
public sealed class GameManager : Component
{
    // Manager
    public GamePrefs gamePrefs = null!;
    public CardManager cardManager = null!;
    public WaveManager waveManager = null!;
    public HeroManager heroManager = null!;
    public CombatSystem combatSystem = null!;

    // UI
    public GameObject restartPopup = null!;

    // Tutorial
    public ToggleObjects toggleObjects = null!;

    protected override void Awake() => gamePrefs.InitializeaGamePrefs();

    protected override void Start()
    {
        GlobalEventManager.OnStopMoveHero.AddListener(StopMovement);
        GlobalEventManager.OnNextLevel.AddListener(Initializea);
        GlobalEventManager.OnRestartLevel.AddListener(OpenPopupRestartLevel);
        waveManager.InitializeWaveManager();
        restartPopup.SetActive(false);
    }

    private void StopMovement()
    {
        cardManager.InitializeCardManager();
        combatSystem.InitializeCombatSystem();
        if (GamePrefs.ReadWaveIndex(scene.prefs) == 0) toggleObjects.InitializeaToggleObjects();
    }

    // The combat has just stored the index it moved on to: it hands it over, rather than the store carrying it.
    private void Initializea() => waveManager.InitializeWaveManager(combatSystem.nextWaveIndex);

    private void OpenPopupRestartLevel() => restartPopup.SetActive(true);

    /// <summary>The restart popup's button: the stored wave (0 after a loss) spawns and the party is restored.</summary>
    public void RestartLevel()
    {
        waveManager.InitializeWaveManager();
        heroManager.ResetHeroStats();
    }
}
