namespace Deckmarch.Game;

/// <summary>Plays as a thoughtful player would.</summary>
public sealed class SmartBot : SimBot
{
    public SmartBot(GameHost host, InputRecorder input, int seed) : base(host, input, seed) { }

    protected override void Decide()
    {
        PressShownButton();
    }
}
