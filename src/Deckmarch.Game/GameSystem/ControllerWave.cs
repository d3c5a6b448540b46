using System.Globalization;
using Deckmarch.Engine;

namespace Deckmarch.Game.GameSystem;

/// <summary>
/// The world and wave progress at the top of the screen: counts won levels against each world's
/// waves, keeps its place in "CurrentLocation" and "CurrentWave", and starts over after a loss.
/// It counts on its own and never reads the wave index that decides which wave spawns. The worlds are the
/// content's (waves.json), whose check makes them share out exactly the wave list.
/// </summary>
public sealed class ControllerWave : Component
{
    public Slider waveSlider = null!;
    public TextLabel worldText = null!;
    public TextLabel waveText = null!;
    public int currentLocation;
    public int currentWave;

    /// <summary>The worlds counted against: the content's, set by the scene; the design's own until then.</summary>
    public WorldTable worlds = WorldTable.Default;

    // Waves in each world, world 1 first.
    private IReadOnlyList<int> wavesPerLocation => worlds.wavesPerLocation;

    protected override void Start()
    {
        GlobalEventManager.OnNextLevel.AddListener(CompleteWave);
        GlobalEventManager.OnRestartLevel.AddListener(ResetProgress);
        currentLocation = GamePrefs.ReadLocation(scene.prefs);
        currentWave = GamePrefs.ReadWaveInWorld(scene.prefs);
        waveSlider.maxValue = wavesPerLocation[currentLocation - 1];
        waveSlider.value = currentWave;
        UpdateWaveText();
    }

    protected override void Update()
    {
        // A shortcut for trying the worlds out: it moves the display and its keys, not the game.
        if (scene.input.GetKeyDown(Key.Space) && !scene.input.modalActive) CompleteWave();
    }

    private void CompleteWave()
    {
        currentWave++;
        waveSlider.value = currentWave;
        if (currentWave > wavesPerLocation[currentLocation - 1])
        {
            currentLocation++;
            currentWave = 1;
            // Past the last world the plaque goes on from the table's repeating world.
            if (currentLocation > wavesPerLocation.Count) currentLocation = worlds.repeatFromLocation;
            waveSlider.maxValue = wavesPerLocation[currentLocation - 1];
            waveSlider.value = 1;
        }
        GamePrefs.WriteDisplayProgress(scene.prefs, currentLocation, currentWave);
        UpdateWaveText();
    }

    public void ResetProgress()
    {
        GamePrefs.ForgetDisplayProgress(scene.prefs);
        currentLocation = 1;
        currentWave = 1;
        waveSlider.maxValue = wavesPerLocation[0];
        waveSlider.value = 1;
        UpdateWaveText();
    }

    private void UpdateWaveText()
    {
        worldText.text = "World " + currentLocation.ToString(CultureInfo.InvariantCulture);
        waveText.text = "Wave " + currentWave.ToString(CultureInfo.InvariantCulture) + "/"
            + wavesPerLocation[currentLocation - 1].ToString(CultureInfo.InvariantCulture);
    }
}
