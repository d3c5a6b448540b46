using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Deckmarch.Game.Host;

namespace Deckmarch.Desktop.Lifecycle;

/// <summary>
/// Tests' ways to make the window fail on purpose, from the environment. DECKMARCH_FAULT_AT_FRAME=N: the host's
/// frame N (the N-th frame that ticks the game, as --frames counts them) throws a <see cref="DeliberateFault"/>
/// before it ticks. It is thrown by the window's own frame, not by a component (the scene logs and skips a
/// component's exception), so it takes the whole way of a crash. Its message names a fingerprint of the game's
/// state at that moment, so a replay that reached another state would not raise the same exception.
/// DECKMARCH_HANG_AT_CLOSE=1: the window's teardown never returns, as a graphics driver's sometimes does.
/// </summary>
public static class FaultSwitch
{
    public const string Variable = "DECKMARCH_FAULT_AT_FRAME";
    public const string HangVariable = "DECKMARCH_HANG_AT_CLOSE";

    /// <summary>Whether the window's teardown is to hang.</summary>
    public static bool hangAtClose => Environment.GetEnvironmentVariable(HangVariable) == "1";

    /// <summary>The frame asked for, null without the switch; a value that is no frame is refused as one line.</summary>
    public static int? Frame(out string? problem)
    {
        problem = null;
        var text = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(text)) return null;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int frame) && frame >= 1) return frame;
        problem = $"{Variable} must be a frame number of at least 1, not \"{text}\"";
        return null;
    }

    public static DeliberateFault Fault(GameHost host, int frame) =>
        new($"deliberate fault at frame {frame.ToString(CultureInfo.InvariantCulture)} ({Variable}); game state {StateFingerprint(host)}");

    // The parts of the state dump that the play decides. Left out: the preference file and the log, which differ
    // between a player's session and its replay (the window's keys, the records, a line about the sound device),
    // and anything measured in the window's pixels.
    private static readonly string[] PlayedParts =
        ["frame", "time", "events", "background", "wave", "combat", "popups", "display", "tutorial", "cardInput", "hand", "heroes", "enemies", "waiting", "turnLog"];

    /// <summary>A short hash of what the play decided so far: the same for the same game at the same moment.</summary>
    public static string StateFingerprint(GameHost host)
    {
        var dump = StateDump.Build(host);
        var text = new StringBuilder();
        foreach (var part in PlayedParts) text.Append(part).Append('=').Append(dump[part]?.ToJsonString()).Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..12];
    }
}
