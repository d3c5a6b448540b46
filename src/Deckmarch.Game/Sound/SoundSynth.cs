namespace Deckmarch.Game.Sound;

/// <summary>
/// Renders a <see cref="SoundParams"/> to 16-bit mono samples. Every cue's wave and volume envelope move in
/// the same few steps, as an old sound chip's did, which is what makes them sound like one machine rather
/// than a mix of sources; the cue's own volume then scales the whole, so quiet cues keep their steps.
/// </summary>
public static class SoundSynth
{
    public static short[] Render(SoundParams p, int sampleRate, int levels)
    {
        int count = Math.Max(1, (int)MathF.Ceiling(p.duration * sampleRate));
        var samples = new short[count];
        double phase = 0;
        float noiseValue = 0;
        uint noiseState = 0xACE1u ^ (uint)p.name.GetHashCode(StringComparison.Ordinal);
        float waveStep = levels >= 2 ? 2f / (levels - 1) : 0;
        float envelopeSteps = Math.Max(1, levels - 1);
        float logStart = MathF.Log(MathF.Max(p.frequency, 1f)), logEnd = MathF.Log(MathF.Max(p.endFrequency, 1f));
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / sampleRate;
            float u = count > 1 ? (float)i / (count - 1) : 0;
            float f = MathF.Exp(logStart + (logEnd - logStart) * u);
            if (p.notes.Length > 0 && p.noteLength > 0)
            {
                int note = Math.Min(p.notes.Length - 1, (int)(t / p.noteLength));
                f *= MathF.Pow(2f, p.notes[note] / 12f);
            }
            if (p.vibratoDepth != 0 && p.vibratoRate > 0)
                f *= MathF.Pow(2f, p.vibratoDepth / 12f * MathF.Sin(MathF.Tau * p.vibratoRate * t));

            double before = phase;
            phase += f / sampleRate;
            float frac = (float)(phase - Math.Floor(phase));
            float s = p.wave switch
            {
                SoundWave.Square => frac < p.duty ? 1f : -1f,
                SoundWave.Triangle => frac < 0.5f ? 4f * frac - 1f : 3f - 4f * frac,
                SoundWave.Saw => 2f * frac - 1f,
                SoundWave.Sine => MathF.Sin(MathF.Tau * frac),
                _ => noiseValue,
            };
            if (p.wave == SoundWave.Noise && Math.Floor(phase) != Math.Floor(before))
            {
                // A 16-bit shift register, as the old sound chips made their noise.
                uint bit = (noiseState ^ (noiseState >> 2) ^ (noiseState >> 3) ^ (noiseState >> 5)) & 1u;
                noiseState = (noiseState >> 1) | (bit << 15);
                noiseValue = (noiseState & 1u) != 0 ? 1f : -1f;
                s = noiseValue;
            }

            if (waveStep > 0) s = MathF.Round(s / waveStep) * waveStep;
            float envelope = MathF.Round(Envelope(p, t, count / (float)sampleRate) * envelopeSteps) / envelopeSteps;
            float v = s * envelope * p.volume;
            samples[i] = (short)Math.Clamp((int)MathF.Round(v * 32767f), short.MinValue, short.MaxValue);
        }
        return samples;
    }

    private static float Envelope(SoundParams p, float t, float total)
    {
        if (p.attack > 0 && t < p.attack) return t / p.attack;
        float decayStart = total - p.decay;
        float level = 1f;
        // Each note of a tune starts with a small dip, so repeated pitches still read as separate notes.
        if (p.notes.Length > 1 && p.noteLength > 0)
        {
            float inNote = t % p.noteLength;
            if (inNote < 0.012f) level = 0.35f + 0.65f * inNote / 0.012f;
        }
        if (p.decay > 0 && t > decayStart) level *= MathF.Max(0, (total - t) / p.decay);
        return level;
    }

    /// <summary>Samples as little-endian bytes, the layout audio devices take.</summary>
    public static byte[] ToBytes(short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            bytes[2 * i] = (byte)(samples[i] & 0xFF);
            bytes[2 * i + 1] = (byte)((samples[i] >> 8) & 0xFF);
        }
        return bytes;
    }
}
