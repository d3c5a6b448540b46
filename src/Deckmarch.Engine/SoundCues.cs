namespace Deckmarch.Engine;

/// <summary>
/// The game raises named cues here and the host's output, if any, plays them. Without an output (tests,
/// simulations, a machine with no audio device) every cue is counted and nothing is heard.
/// </summary>
public sealed class SoundCues
{
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private float _volume = 1f;

    public ISoundOutput? output { get; set; }

    /// <summary>Set by a host that looked for an audio device and found none; a host without sound at all (tests) leaves it false.</summary>
    public bool noDevice { get; set; }

    /// <summary>0 (silent) to 1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public string? lastCue { get; private set; }
    public int playCount { get; private set; }

    public void Play(string cue)
    {
        playCount++;
        lastCue = cue;
        // Counting after the first time for a cue allocates nothing.
        _counts[cue] = _counts.TryGetValue(cue, out int n) ? n + 1 : 1;
        if (_volume > 0) output?.Play(cue, _volume);
    }

    /// <summary>How often the cue was raised.</summary>
    public int Count(string cue) => _counts.TryGetValue(cue, out int n) ? n : 0;
}
