namespace Deckmarch.Game.Sound;

/// <summary>One sound effect as numbers: an oscillator, its pitch over time and a volume envelope.</summary>
public sealed class SoundParams
{
    public required string name { get; init; }
    public SoundWave wave { get; init; }

    /// <summary>Pitch at the start, in Hz; for noise, how often the noise changes.</summary>
    public float frequency { get; init; }

    /// <summary>Pitch at the end; the slide between is exponential, as the ear hears it.</summary>
    public float endFrequency { get; init; }

    /// <summary>Semitone steps played one after another, each <see cref="noteLength"/> long; empty for one note.</summary>
    public float[] notes { get; init; } = [];
    public float noteLength { get; init; }

    /// <summary>Share of a square wave's period spent high.</summary>
    public float duty { get; init; } = 0.5f;

    public float attack { get; init; }
    public float sustain { get; init; }
    public float decay { get; init; }

    /// <summary>Depth of the pitch wobble in semitones, and how often it wobbles.</summary>
    public float vibratoDepth { get; init; }
    public float vibratoRate { get; init; }

    public float volume { get; init; } = 0.6f;

    /// <summary>Seconds from the first sample to the last.</summary>
    public float duration => attack + (notes.Length > 0 ? MathF.Max(sustain, notes.Length * noteLength - attack) : sustain) + decay;
}
