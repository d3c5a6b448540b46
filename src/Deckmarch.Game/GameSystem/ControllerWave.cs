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

    // Past the last world the plaque goes on from this one.
    private const int RepeatFromLocation = 3;

    /// <summary>The plaque's world and wave after this many counted waves from world 1, wave 1.</summary>
    public static (int location, int wave) PlaceAfter(int counted)
    {
        var table = WavesPerLocation;
        int location = 1;
        int left = Math.Max(counted, 0);
        while (left >= table[location - 1])
        {
            left -= table[location - 1];
            location++;
            if (location > table.Length)
            {
                location = RepeatFromLocation;
                // The repeating worlds come round in a cycle: a huge count takes no long walk.
                int cycle = 0;
                for (int i = RepeatFromLocation - 1; i < table.Length; i++) cycle += table[i];
                left %= cycle;
            }
        }
        return (location, left + 1);
    }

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
            // The last world repeats from the one before it.
            if (currentLocation > wavesPerLocation.Length) currentLocation = RepeatFromLocation;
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
