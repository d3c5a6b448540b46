using Deckmarch.Engine;
using Deckmarch.Game.Sound;

namespace Deckmarch.Game.Panels;

/// <summary>
/// Escape stops the game's clock and shows a modal panel: resume, sound on or off, start again from
/// wave 1, quit, and the settings (volume, full screen, speed, reduced motion). Starting again, quitting
/// and filling the screen are the host's work; the panel only asks for them.
/// </summary>
public sealed class PausePanel : Component
{
    public GameObject panel = null!;
    public TextLabel soundLabel = null!;
    public SoundSettings soundSettings = null!;
    /// <summary>The sound line's size when it says there is no device, a longer line on the same button.</summary>
    public float noDeviceTextSize = 0.25f;
    public float soundTextSize = 0.36f;

    public PlayerSettings settings = null!;
    public VolumeSlider volume = null!;
    public TextLabel fullScreenLabel = null!;
    public TextLabel speedLabel = null!;
    public TextLabel motionLabel = null!;

    private float _timeScaleBefore = 1f;

    public bool isOpen => panel.activeSelf;
    public bool quitRequested { get; private set; }
    public bool startAgainRequested { get; private set; }

    protected override void Update()
    {
        if (!scene.input.GetKeyDown(Key.Escape)) return;
        if (isOpen) Resume();
        else Open();
    }

    public void Open()
    {
        if (isOpen) return;
        _timeScaleBefore = time.timeScale;
        time.timeScale = 0;
        ShowSound();
        ShowSettings();
        panel.SetActive(true);
        scene.sound.Play(Sfx.Click);
    }

    public void Resume()
    {
        if (!isOpen) return;
        panel.SetActive(false);
        time.timeScale = _timeScaleBefore;
        scene.sound.Play(Sfx.Click);
    }

    public void ToggleSound()
    {
        if (!isOpen) return;
        soundSettings.Toggle();
        ShowSound();
        ShowSettings();
        scene.sound.Play(Sfx.Click);
    }

    public void ToggleFullScreen() => Change(() => settings.SetFullScreen(!settings.fullScreen));

    public void ToggleSpeed() => Change(() => settings.gameSpeed.Toggle());

    public void ToggleReduceMotion() => Change(() => settings.SetReduceMotion(!settings.reduceMotion));

    private void Change(Action change)
    {
        if (!isOpen) return;
        change();
        ShowSettings();
        scene.sound.Play(Sfx.Click);
    }

    /// <summary>The settings' rows as they stand (F11 may have changed full screen meanwhile).</summary>
    public void ShowSettings()
    {
        volume.Show();
        fullScreenLabel.text = settings.fullScreen ? "Full screen: on" : "Full screen: off";
        speedLabel.text = "Speed: " + settings.gameSpeed.ticksPerFrame.ToString(System.Globalization.CultureInfo.InvariantCulture) + "×";
        motionLabel.text = settings.reduceMotion ? "Reduce motion: on" : "Reduce motion: off";
    }

    public void StartAgain()
    {
        if (!isOpen) return;
        Resume();
        startAgainRequested = true;
    }

    public void Quit()
    {
        if (!isOpen) return;
        quitRequested = true;
    }

    private void ShowSound()
    {
        if (scene.sound.noDevice)
        {
            soundLabel.text = "Sound: no device";
            soundLabel.fontSize = noDeviceTextSize;
            return;
        }
        soundLabel.text = soundSettings.isOn ? "Sound: on" : "Sound: off";
        soundLabel.fontSize = soundTextSize;
    }
}
