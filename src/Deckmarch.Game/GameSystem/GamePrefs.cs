using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>Makes sure the saved-progress keys exist before anything reads them, and caps the frame rate.</summary>
public sealed class GamePrefs : Component
{
    public const string StartGameKey = "START_GAME";
    public const string CauntWaveKey = "CAUNT_WAVE";
    public const string CurrentLocationKey = "CurrentLocation";
    public const string CurrentWaveKey = "CurrentWave";

    public void InitializeaGamePrefs()
    {
        var prefs = scene.prefs;
        if (!prefs.HasKey(StartGameKey)) { prefs.SetString(StartGameKey, "0"); prefs.Save(); }
        if (!prefs.HasKey(CauntWaveKey)) { prefs.SetInt(CauntWaveKey, 0); prefs.Save(); }
        if (!prefs.HasKey(CurrentLocationKey)) { prefs.SetString(CurrentLocationKey, "1"); prefs.Save(); }
        if (!prefs.HasKey(CurrentWaveKey)) { prefs.SetString(CurrentWaveKey, "1"); prefs.Save(); }
    }

    protected override void Start() => time.targetFrameRate = 60;
}
