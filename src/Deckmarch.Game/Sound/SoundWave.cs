namespace Deckmarch.Game.Sound;

/// <summary>The oscillators of the game's one retro voice.</summary>
public enum SoundWave { Square, Triangle, Saw, Sine, Noise }
