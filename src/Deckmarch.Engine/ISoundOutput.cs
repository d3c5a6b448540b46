namespace Deckmarch.Engine;

/// <summary>What a host plays sound cues through. The engine itself makes no sound.</summary>
public interface ISoundOutput
{
    /// <summary>Starts the named cue at a volume in 0..1; an unknown cue is ignored.</summary>
    void Play(string cue, float volume);
}
