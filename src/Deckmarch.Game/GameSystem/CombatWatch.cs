using Deckmarch.Engine;

namespace Deckmarch.Game.GameSystem;

/// <summary>A scene's <see cref="ICombatWatcher"/>, if anyone watches its fights.</summary>
public sealed class CombatWatch
{
    public ICombatWatcher? watcher;

    public static CombatWatch Of(Scene scene) => scene.Local(static _ => new CombatWatch());
}
