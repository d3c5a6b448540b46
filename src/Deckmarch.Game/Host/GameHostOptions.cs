namespace Deckmarch.Game.Host;

/// <summary>How to start the game: where the saved progress and content live, the seed and scripted input.</summary>
public sealed record GameHostOptions
{
    /// <summary>The preference file; null for the per-user default.</summary>
    public string? prefsPath { get; init; }

    /// <summary>Keep the preferences in memory only (tests).</summary>
    public bool inMemoryPrefs { get; init; }

    /// <summary>
    /// Whether the stored speed and reduced motion apply: only a player's own session. Scripted, counted and
    /// simulated runs leave it off, so that their pictures and replays do not depend on the player's settings.
    /// </summary>
    public bool storedSettings { get; init; }

    /// <summary>
    /// Leaves the pause panel's settings rows out: the simulator's monkey plays the game, not the settings,
    /// and without the rows its taps and keys in the panel go where they always went.
    /// </summary>
    public bool hideSettings { get; init; }

    public int? seed { get; init; }
    public string? contentDirectory { get; init; }

    /// <summary>Files' texts that stand in for the content folder's own, by file name: a variant of the content.</summary>
    public IReadOnlyDictionary<string, string>? contentTexts { get; init; }
    public string? inputScriptPath { get; init; }

    /// <summary>
    /// What the host does with a script's simulator steps (sim restart, sim wave, sim run): the simulator
    /// hands it in, so the host names nothing of the simulator. A script with such steps needs it.
    /// </summary>
    public Action<GameHost, InputScript.Step>? stepHook { get; init; }
    public TextWriter? logOutput { get; init; }

    /// <summary>Adds the named showcase over the scene, to look at one piece on its own.</summary>
    public string? showcase { get; init; }
}
