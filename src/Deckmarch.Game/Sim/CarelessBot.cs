namespace Deckmarch.Game;

/// <summary>Plays only legal moves, chosen at random.</summary>
public sealed class CarelessBot : SimBot
{
    public CarelessBot(GameHost host, InputRecorder input, int seed) : base(host, input, seed) { }

    protected override void Decide()
    {
        PressShownButton();
    }
}
