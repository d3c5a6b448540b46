namespace Deckmarch.Desktop.Tests;

/// <summary>
/// A test that listens to the window's sound through a virtual sound server of its own: skipped, with the
/// reason, where PulseAudio, its recorder or Xvfb is not there to start.
/// </summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        if (Missing() is { } reason) Skip = reason;
    }

    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return "listens through a PulseAudio null sink, which needs Linux";
        var missing = new List<string>();
        foreach (var tool in (ReadOnlySpan<string>)["pulseaudio", "parec", "Xvfb"])
            if (XServerFactAttribute.OnPath(tool) == null) missing.Add(tool);
        return missing.Count == 0 ? null
            : $"cannot start a sound server to listen to the window: {string.Join(" and ", missing)} not found on PATH (apt-get install pulseaudio pulseaudio-utils xvfb)";
    }
}
