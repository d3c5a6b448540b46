using System.Globalization;
using Deckmarch.Engine;

namespace Deckmarch.Game.GameSystem;

/// <summary>
/// The world and wave progress at the top of the screen: counts won levels against each world's
/// waves, keeps its place in "CurrentLocation" and "CurrentWave", and starts over after a loss.
/// It counts on its own and never reads the wave index that decides which wave spawns.
/// </summary>
public sealed class ControllerWave : Component
{
    public Slider waveSlider = null!;
    public TextLabel worldText = null!;
    public TextLabel waveText = null!;
    public int currentLocation;
    public int currentWave;
    private readonly int[] wavesPerLocation = WavesPerLocation.ToArray();

    /// <summary>Waves in each world, world 1 first.</summary>
    public static ReadOnlySpan<int> WavesPerLocation => [3, 6, 10, 10];

    /// <summary>
    /// A damaged or hand-edited save can hold a world outside the table or a wave past its world's end:
    /// such a key is rewritten to 1 (a bad world takes its wave with it), with a warning naming it.
    /// Text and missing keys read as world 1, wave 1 everywhere, so they are left alone. Run with the
    /// other key checks before any start-up step, so that the display and the scenery agree on the world.
    /// </summary>
    public static void RepairStoredProgress(PreferenceStore prefs, Log log)
    {
        var table = WavesPerLocation;
        int world = 1;
        if (prefs.GetRaw(GamePrefs.CurrentLocationKey) is int location)
        {
            if (location >= 1 && location <= table.Length) world = location;
            else
            {
                log.Warning($"saved \"{GamePrefs.CurrentLocationKey}\" is {location.ToString(CultureInfo.InvariantCulture)}, not a world from 1 to {table.Length.ToString(CultureInfo.InvariantCulture)}; starting again at world 1, wave 1");
                prefs.SetInt(GamePrefs.CurrentLocationKey, 1);
                prefs.SetInt(GamePrefs.CurrentWaveKey, 1);
                prefs.Save();
                return;
            }
        }
        if (prefs.GetRaw(GamePrefs.CurrentWaveKey) is int wave && (wave < 1 || wave > table[world - 1]))
        {
            log.Warning($"saved \"{GamePrefs.CurrentWaveKey}\" is {wave.ToString(CultureInfo.InvariantCulture)}, not a wave from 1 to {table[world - 1].ToString(CultureInfo.InvariantCulture)} of world {world.ToString(CultureInfo.InvariantCulture)}; starting that world again at wave 1");
            prefs.SetInt(GamePrefs.CurrentWaveKey, 1);
            prefs.Save();
        }
    }

    protected override void Start()
    {
        GlobalEventManager.OnNextLevel.AddListener(CompleteWave);
        GlobalEventManager.OnRestartLevel.AddListener(ResetProgress);
        currentLocation = scene.prefs.GetInt(GamePrefs.CurrentLocationKey, 1);
        currentWave = scene.prefs.GetInt(GamePrefs.CurrentWaveKey, 1);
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
            // The last world repeats from the one before it.
            if (currentLocation > wavesPerLocation.Length) currentLocation = 3;
            waveSlider.maxValue = wavesPerLocation[currentLocation - 1];
            waveSlider.value = 1;
        }
        scene.prefs.SetInt(GamePrefs.CurrentLocationKey, currentLocation);
        scene.prefs.SetInt(GamePrefs.CurrentWaveKey, currentWave);
        UpdateWaveText();
    }

    public void ResetProgress()
    {
        scene.prefs.DeleteKey(GamePrefs.CurrentLocationKey);
        scene.prefs.DeleteKey(GamePrefs.CurrentWaveKey);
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
