using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>Until the game manager exists: initialises the saved progress when created, before any start-up step.</summary>
public sealed class StartupStandIn : Component
{
    public GamePrefs gamePrefs = null!;

    protected override void Awake() => gamePrefs.InitializeaGamePrefs();
}
