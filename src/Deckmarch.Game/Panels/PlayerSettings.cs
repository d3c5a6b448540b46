using System.Globalization;
using Deckmarch.Engine;
using Deckmarch.Game.Animations;
using Deckmarch.Game.Sound;

namespace Deckmarch.Game.Panels;

/// <summary>
/// The player's settings beside the progress keys: the volume (the sound's own key), full screen (the
/// window's own key, which the desktop host reads and follows), the speed and reduced motion. A stored
/// value that is not one of the setting's own is put back to its default with a warning. Runs whose
/// pictures and replays must not change leave <see cref="useStored"/> off: they play at 1× with full
/// motion and never write the speed, the motion or the full screen key.
/// </summary>
public sealed class PlayerSettings : Component
{
    public const string FullScreenKey = "WindowFullScreen";
    public const string SpeedKey = "GameSpeed";
    public const string ReduceMotionKey = "ReduceMotion";
    public const int VolumeStep = 10;

    public SoundSettings soundSettings = null!;
    public GameSpeed gameSpeed = null!;

    /// <summary>Whether the stored speed and motion apply to this run (a player's session in the window).</summary>
    public bool useStored;

    public bool fullScreen => _fullScreenHere ?? scene.prefs.GetInt(FullScreenKey) == 1;

    // A compared run's window keeps its fixed size: the row only says what was asked, and the file is left alone.
    private bool? _fullScreenHere;
    public bool reduceMotion => MotionSettings.Of(scene).reduced;

    private bool _begun;

    /// <summary>
    /// Checks the stored settings and applies them, as soon as the game is built: before the first tick, so
    /// that a speed the command line sets after it wins.
    /// </summary>
    public void Begin(bool stored)
    {
        if (_begun) return;
        _begun = true;
        useStored = stored;
        Check(SoundSettings.VolumeKey, SoundSettings.DefaultVolume, 0, 100);
        Check(SoundSettings.HeardKey, SoundSettings.DefaultVolume, 1, 100);
        Check(FullScreenKey, 0, 0, 1);
        Check(SpeedKey, 1, 1, GameSpeed.Fast);
        Check(ReduceMotionKey, 0, 0, 1);
        soundSettings.Apply();
        gameSpeed.onToggled += SpeedToggled;
        if (!useStored) return;
        gameSpeed.Set(scene.prefs.GetInt(SpeedKey, 1));
        MotionSettings.Of(scene).reduced = scene.prefs.GetInt(ReduceMotionKey) == 1;
    }

    // A scene built without a host still checks its file.
    protected override void Start() => Begin(useStored);

    protected override void OnDestroy() => gameSpeed.onToggled -= SpeedToggled;

    /// <summary>The volume moved by whole steps, from 0 to 100; a value between steps goes to the next one.</summary>
    public void StepVolume(int direction)
    {
        int now = soundSettings.volumePercent;
        int next = direction > 0 ? (now / VolumeStep + 1) * VolumeStep : (now + VolumeStep - 1) / VolumeStep * VolumeStep - VolumeStep;
        SetVolume(next);
    }

    public void SetVolume(int percent) => soundSettings.Set(OnAStep(percent));

    /// <summary>The volume a drag along the bar passes through, at the nearest step.</summary>
    public void SlideVolume(int percent) => soundSettings.Slide(OnAStep(percent));

    private static int OnAStep(int percent) => Math.Clamp((int)MathF.Round(percent / (float)VolumeStep) * VolumeStep, 0, 100);

    /// <summary>Asks for full screen on or off: the window follows the key; kept at once.</summary>
    public void SetFullScreen(bool on)
    {
        if (!useStored)
        {
            _fullScreenHere = on;
            return;
        }
        scene.prefs.SetInt(FullScreenKey, on ? 1 : 0);
        scene.prefs.Save();
    }

    public void SetReduceMotion(bool on)
    {
        MotionSettings.Of(scene).reduced = on;
        if (!useStored) return;
        scene.prefs.SetInt(ReduceMotionKey, on ? 1 : 0);
        scene.prefs.Save();
    }

    private void SpeedToggled()
    {
        if (!useStored) return;
        scene.prefs.SetInt(SpeedKey, gameSpeed.ticksPerFrame);
        scene.prefs.Save();
    }

    // A missing key is the default already; text, a fraction or a number out of range is not.
    private void Check(string key, int defaultValue, int min, int max)
    {
        var raw = scene.prefs.GetRaw(key);
        if (raw == null || (raw is int v && v >= min && v <= max)) return;
        string shown = raw is string text ? "\"" + MessageText.Cut(text) + "\"" : Convert.ToString(raw, CultureInfo.InvariantCulture) ?? "";
        scene.log.Warning($"saved \"{key}\" is {shown}, not a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; using {defaultValue.ToString(CultureInfo.InvariantCulture)}");
        scene.prefs.SetInt(key, defaultValue);
        scene.prefs.Save();
    }
}
