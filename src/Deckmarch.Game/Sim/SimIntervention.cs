using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Host;

namespace Deckmarch.Game.Sim;

/// <summary>
/// What the simulator does to a game besides playing it: cut a fight short and restart the level (a lock,
/// a cleared game), start a run's fresh game, or store the wave a run starts at. Replays of its recordings do
/// the same at the same frame.
/// </summary>
public static class SimIntervention
{
    /// <summary>The hook a host is given to replay the simulator's steps of a script.</summary>
    public static readonly Action<GameHost, InputScript.Step> StepHook = (host, step) => Apply(host, step.kind, step.wave);

    public static void Apply(GameHost host, InputScript.Kind kind, int number)
    {
        var scene = host.scene;
        switch (kind)
        {
            case InputScript.Kind.SimRestart:
                scene.StopAllRoutines();
                scene.tweens.KillAll();
                host.main.combatSystem.RestartLevel();
                break;
            case InputScript.Kind.SimWave:
                GamePrefs.WriteWaveIndex(scene.prefs, number);
                // The plaque too, so a run started at wave 17 shows "World 3 Wave 9/10" as one played there would.
                var (world, wave) = host.content.waves.worlds.PlaceAfter(number);
                GamePrefs.WriteDisplayProgress(scene.prefs, world, wave);
                break;
            case InputScript.Kind.SimRun:
                host.StartFresh(number);
                break;
        }
    }
}
