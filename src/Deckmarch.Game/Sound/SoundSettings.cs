using Deckmarch.Engine;

namespace Deckmarch.Game.Sound;

/// <summary>The sound volume, kept with the saved progress under a key of its own.</summary>
public sealed class SoundSettings : Component
{
    public const string VolumeKey = "SoundVolume";
    public const int DefaultVolume = 80;

    /// <summary>0 to 100; the default until the player first changes it.</summary>
    public int volumePercent => Math.Clamp(scene.prefs.GetInt(VolumeKey, DefaultVolume), 0, 100);

    public bool isOn => volumePercent > 0;

    protected override void Awake() => Apply();

    public void Toggle() => Set(isOn ? 0 : DefaultVolume);

    public void Set(int percent)
    {
        scene.prefs.SetInt(VolumeKey, Math.Clamp(percent, 0, 100));
        scene.prefs.Save();
        Apply();
    }

    public void Apply() => scene.sound.volume = volumePercent / 100f;
}
