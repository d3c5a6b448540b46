using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>Shows the tutorial's hint objects one after the other.</summary>
public sealed class ToggleObjects : Component
{
    public readonly List<GameObject> objectsToToggle = new();

    /// <summary>Starts the hint sequence.</summary>
    public void InitializeaToggleObjects()
    {
    }
}
