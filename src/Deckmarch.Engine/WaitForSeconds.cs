namespace Deckmarch.Engine;

/// <summary>Yield this from a routine to pause for seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;
    public float seconds { get; }
}
