using Deckmarch.Engine;
using Deckmarch.Game.Sound;

namespace Deckmarch.Game.Panels;

/// <summary>
/// Escape stops the game's clock and shows a modal panel: resume, sound on or off, how to play, start again
/// from wave 1, quit, and the settings (volume, full screen, speed, reduced motion). Starting again asks first,
/// over the panel; how to play is a page over it. Escape steps back one level: from the question or the page
/// to the panel, from the panel to the game. Starting again, quitting and filling the screen are the host's
/// work; the panel only asks for them.
/// </summary>
public sealed class PausePanel : Component
{
    public const string ConfirmQuestion = "Start again from World 1? This run ends.";

    public GameObject panel = null!;
    public ModalPanel panelKeys = null!;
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

    /// <summary>The question "Start again" asks, over the panel.</summary>
    public GameObject confirm = null!;
    /// <summary>The page of the gestures, the keys and the controller, over the panel.</summary>
    public GameObject howToPlay = null!;
    // Where the keys come back to on the panel when the question or the page closes.
    public Button startAgainButton = null!;
    public Button howToPlayButton = null!;
    public Button resumeButton = null!;

    private float _timeScaleBefore = 1f;

    public bool isOpen => panel.activeSelf;
    /// <summary>The question over the panel is shown.</summary>
    public bool isAsking => isOpen && confirm.activeSelf;
    public bool isShowingHowToPlay => isOpen && howToPlay.activeSelf;
    public bool quitRequested { get; private set; }
    public bool startAgainRequested { get; private set; }

    protected override void Start() => soundSettings.changed += ShowSound;

    protected override void OnDestroy() => soundSettings.changed -= ShowSound;

    protected override void Update()
    {
        if (!scene.input.GetKeyDown(Key.Escape)) return;
        if (isOpen) Back();
        else Open();
    }

    public void Open()
    {
        if (isOpen) return;
        _timeScaleBefore = time.timeScale;
        time.timeScale = 0;
        confirm.SetActive(false);
        howToPlay.SetActive(false);
        panelKeys.firstChoice = resumeButton;
        ShowSound();
        ShowSettings();
        panel.SetActive(true);
        scene.sound.Play(Sfx.Click);
    }

    /// <summary>One step back: the question or the page goes, else the panel does.</summary>
    public void Back()
    {
        if (isAsking) CancelStartAgain();
        else if (isShowingHowToPlay) CloseHowToPlay();
        else Resume();
    }

    public void Resume()
    {
        if (!isOpen) return;
        confirm.SetActive(false);
        howToPlay.SetActive(false);
        panel.SetActive(false);
        time.timeScale = _timeScaleBefore;
        scene.sound.Play(Sfx.Click);
    }

    public void ToggleSound()
    {
        if (!isOpen) return;
        soundSettings.Toggle();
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

    /// <summary>The panel's "Start again": a whole run is at stake, so it only asks.</summary>
    public void StartAgain()
    {
        if (!isOpen || isAsking || isShowingHowToPlay) return;
        confirm.SetActive(true);
        scene.sound.Play(Sfx.Click);
    }

    /// <summary>The question's "Start again": the run ends, and the host builds the game afresh at wave 1.</summary>
    public void ConfirmStartAgain()
    {
        if (!isAsking) return;
        Resume();
        startAgainRequested = true;
    }

    /// <summary>The question's "Cancel": back to the panel, the keys on its "Start again".</summary>
    public void CancelStartAgain()
    {
        if (!isAsking) return;
        confirm.SetActive(false);
        panelKeys.firstChoice = startAgainButton;
        scene.sound.Play(Sfx.Click);
    }

    public void ShowHowToPlay()
    {
        if (!isOpen || isAsking || isShowingHowToPlay) return;
        howToPlay.SetActive(true);
        scene.sound.Play(Sfx.Click);
    }

    /// <summary>Back from the page to the panel, the keys on its "How to play".</summary>
    public void CloseHowToPlay()
    {
        if (!isShowingHowToPlay) return;
        howToPlay.SetActive(false);
        panelKeys.firstChoice = howToPlayButton;
        scene.sound.Play(Sfx.Click);
    }

    public void Quit()
    {
        if (!isOpen) return;
        quitRequested = true;
    }

    // The one volume decides the sound line too: at 0 it reads "off", however the volume got there.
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
