using Deckmarch.Engine;

namespace Deckmarch.Game.Sound;

/// <summary>
/// The sound volume, kept with the saved progress under a key of its own. At 0 the sound is off; turning it
/// on again brings back the last volume heard, which is kept too, so it outlives a restart.
/// </summary>
public sealed class SoundSettings : Component
{
    public const string VolumeKey = "SoundVolume";
    public const string HeardKey = "SoundVolumeHeard";
    public const int DefaultVolume = 80;

    /// <summary>0 to 100; the default until the player first changes it.</summary>
    public int volumePercent => Math.Clamp(scene.prefs.GetInt(VolumeKey, DefaultVolume), 0, 100);

    /// <summary>What turning the sound on brings back: the last volume heard above 0, else the default.</summary>
    public int heardPercent => Math.Clamp(scene.prefs.GetInt(HeardKey, DefaultVolume), 1, 100);

    public bool isOn => volumePercent > 0;

    /// <summary>Told after every change of the volume, whoever made it, so that every line showing it agrees.</summary>
    public event Action? changed;

    private bool _sliding;

    protected override void Awake() => Apply();

    public void Toggle() => Set(isOn ? 0 : heardPercent);

    /// <summary>A change the player hears at once: a step, a toggle.</summary>
    public void Set(int percent)
    {
        _sliding = false;
        Remember();
        Write(percent);
        Remember();
        Save();
    }

    /// <summary>
    /// A value a drag passes through: the bar follows it, and the sound plays at it, but turning the sound on
    /// later comes back to where the drag began or ended, never to a value it only passed.
    /// </summary>
    public void Slide(int percent)
    {
        bool remembered = false;
        if (!_sliding)
        {
            _sliding = true;
            remembered = Remember();
        }
        // Held still, a press on the bar is told every frame: only a new value is written.
        if (Math.Clamp(percent, 0, 100) != volumePercent) Write(percent);
        else if (!remembered) return;
        Save();
    }

    /// <summary>The drag let go: where it stopped is the volume heard, unless it stopped at 0.</summary>
    public void EndSlide()
    {
        if (!_sliding) return;
        _sliding = false;
        if (Remember()) scene.prefs.Save();
    }

    public void Apply() => scene.sound.volume = volumePercent / 100f;

    private void Write(int percent)
    {
        scene.prefs.SetInt(VolumeKey, Math.Clamp(percent, 0, 100));
        Apply();
        changed?.Invoke();
    }

    private void Save() => scene.prefs.Save();

    // The volume in effect is the one to come back to, when there is one to hear.
    private bool Remember()
    {
        int now = volumePercent;
        if (now == 0 || (scene.prefs.HasKey(HeardKey) && scene.prefs.GetInt(HeardKey) == now)) return false;
        scene.prefs.SetInt(HeardKey, now);
        return true;
    }
}
