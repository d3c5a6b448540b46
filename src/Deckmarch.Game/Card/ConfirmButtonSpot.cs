using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>
/// Keeps the "New hand" button where the field leaves room: above the front row on the left, or on the
/// right under the wave pennant while an enemy waits in the back row on the left.
/// </summary>
public sealed class ConfirmButtonSpot : Component
{
    public Transform button = null!;
    public WaveManager waveManager = null!;
    public Vector3 clearSpot;
    public Vector3 backRowSpot;

    // Lives beside the button, not on it, so the button is in place on the very frame it is shown.
    protected override void Update() =>
        button.position = waveManager.spawnedEnemies.Count > 0 ? backRowSpot : clearSpot;
}
