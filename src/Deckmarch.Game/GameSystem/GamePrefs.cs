using System.Globalization;
using Deckmarch.Engine;

namespace Deckmarch.Game.GameSystem;

/// <summary>Makes sure the saved-progress keys exist before anything reads them, and caps the frame rate.</summary>
public sealed class GamePrefs : Component
{
    public const string StartGameKey = "START_GAME";
    public const string CauntWaveKey = "CAUNT_WAVE";
    public const string CurrentLocationKey = "CurrentLocation";
    public const string CurrentWaveKey = "CurrentWave";

    /// <summary>How many waves the wave list holds; a stored wave index must fall inside it.</summary>
    public int waveCount;

    public void InitializeaGamePrefs()
    {
        var prefs = scene.prefs;
        if (!prefs.HasKey(StartGameKey)) { prefs.SetString(StartGameKey, "0"); prefs.Save(); }
        if (!prefs.HasKey(CauntWaveKey)) { prefs.SetInt(CauntWaveKey, 0); prefs.Save(); }
        if (!prefs.HasKey(CurrentLocationKey)) { prefs.SetString(CurrentLocationKey, "1"); prefs.Save(); }
        if (!prefs.HasKey(CurrentWaveKey)) { prefs.SetString(CurrentWaveKey, "1"); prefs.Save(); }
        RepairWaveIndex();
        ControllerWave.RepairStoredProgress(prefs, scene.log);
    }

    // A hand-edited file or a shorter wave list can leave an index that no wave has; the spawner, the
    // tutorial check and the next-wave rule must all see the same start again.
    private void RepairWaveIndex()
    {
        var prefs = scene.prefs;
        int wave = prefs.GetInt(CauntWaveKey);
        if (waveCount <= 0 || (wave >= 0 && wave < waveCount)) return;
        scene.log.Warning($"saved \"{CauntWaveKey}\" is {wave.ToString(CultureInfo.InvariantCulture)}, outside the "
            + $"{waveCount.ToString(CultureInfo.InvariantCulture)} waves of the wave list; starting from wave index 0");
        prefs.SetInt(CauntWaveKey, 0);
        prefs.Save();
    }

    protected override void Start() => time.targetFrameRate = 60;
}
