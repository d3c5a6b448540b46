using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>
/// Until the game manager exists: initialises the saved progress when created, before any start-up
/// step, and spawns the stored wave at start-up.
/// </summary>
public sealed class StartupStandIn : Component
{
    public GamePrefs gamePrefs = null!;
    public WaveManager? waveManager;

    protected override void Awake() => gamePrefs.InitializeaGamePrefs();

    protected override void Start() => waveManager?.InitializeWaveManager();
}
