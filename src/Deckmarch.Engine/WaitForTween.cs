namespace Deckmarch.Engine;

/// <summary>Yield this from a routine to wait until the tween has completed or been killed.</summary>
public sealed class WaitForTween
{
    public WaitForTween(Tween tween) => this.tween = tween;
    public Tween tween { get; }
}
