using Deckmarch.Engine;
using Deckmarch.Game.Content;
using Deckmarch.Game.Sound;
using Microsoft.Xna.Framework.Audio;

namespace Deckmarch.Desktop.Sound;

/// <summary>
/// The window's sound: every cue of content/sounds.json synthesized once at start and played through
/// MonoGame. Where there is no audio device it stays silent, says so once in the log and nothing more.
/// </summary>
public sealed class SoundPlayer : ISoundOutput, IDisposable
{
    private readonly Dictionary<string, SoundEffect> _effects = new(StringComparer.Ordinal);
    private bool _failed;
    private readonly Log _log;
    private readonly StreamWriter? _trace;

    /// <summary>
    /// Names a file that gets a line for every cue handed to the device, with the wall-clock time, so a
    /// recording of the device's output can be laid beside the moments the game played its cues.
    /// </summary>
    public const string TraceVariable = "DECKMARCH_SOUND_TRACE";

    private SoundPlayer(Log log)
    {
        _log = log;
        if (Environment.GetEnvironmentVariable(TraceVariable) is { Length: > 0 } path)
        {
            try
            {
                _trace = new StreamWriter(path, append: false) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                log.Warning($"{TraceVariable} {path}: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Every cue's samples, synthesized where no window is needed (the game's building thread), or null
    /// when there is no device to play them on.
    /// </summary>
    public static Dictionary<string, byte[]>? RenderIfHeard(SoundContent sounds)
    {
        if (NoDeviceReason() != null) return null;
        var rendered = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, cue) in sounds.cues) rendered.Add(name, Render(sounds, cue));
        return rendered;
    }

    private static byte[] Render(SoundContent sounds, SoundParams cue) =>
        SoundSynth.ToBytes(SoundSynth.Render(cue, sounds.sampleRate, sounds.levels));

    /// <summary>
    /// A player with every cue ready, or null (after one log line) when sound cannot be had. Cues found
    /// in <paramref name="rendered"/> are not synthesized again.
    /// </summary>
    public static SoundPlayer? TryCreate(SoundContent sounds, Log log, IReadOnlyDictionary<string, byte[]>? rendered = null)
    {
        if (NoDeviceReason() is { } reason)
        {
            log.Info("no audio device (" + reason + "); playing without sound");
            return null;
        }
        var player = new SoundPlayer(log);
        try
        {
            foreach (var (name, cue) in sounds.cues)
            {
                var bytes = rendered != null && rendered.TryGetValue(name, out var ready) ? ready : Render(sounds, cue);
                player._effects.Add(name, new SoundEffect(bytes, sounds.sampleRate, AudioChannels.Mono));
            }
            return player;
        }
        catch (Exception ex) when (IsNoAudio(ex))
        {
            log.Info("no audio device; playing without sound (" + ex.GetType().Name + ")");
            player.Dispose();
            return null;
        }
    }

    /// <summary>
    /// On Linux, why no sound can be had, checked before the audio library is woken: asked to open a
    /// missing card, ALSA prints a screenful of errors of its own (CI, containers, the simulator's hosts).
    /// </summary>
    public static string? NoDeviceReason()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return null;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return null;
        return "no sound card and no sound server";
    }

    private static bool IsNoAudio(Exception ex) =>
        ex is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException
            or EntryPointNotFoundException or System.ComponentModel.Win32Exception;

    public void Play(string cue, float volume)
    {
        if (_failed || !_effects.TryGetValue(cue, out var effect)) return;
        try
        {
            effect.Play(volume, 0f, 0f);
            _trace?.WriteLine(FormattableString.Invariant($"{DateTime.UtcNow.Ticks / 10_000.0:F1} {cue} {volume:F2}"));
        }
        catch (Exception ex) when (IsNoAudio(ex) || ex is InstancePlayLimitException)
        {
            // A device lost mid-game: stay quiet from here on rather than fail every cue.
            if (ex is InstancePlayLimitException) return;
            _failed = true;
            _log.Info("sound stopped: " + ex.Message);
        }
    }

    public void Dispose()
    {
        foreach (var e in _effects.Values) e.Dispose();
        _effects.Clear();
        _trace?.Dispose();
    }
}
