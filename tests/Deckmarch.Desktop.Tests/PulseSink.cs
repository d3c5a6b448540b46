using System.Diagnostics;

namespace Deckmarch.Desktop.Tests;

/// <summary>
/// A PulseAudio server of the test's own, on a runtime folder of its own, whose one output is a null
/// sink; <see cref="Record"/> captures what is played into it. Everything it started is stopped on dispose.
/// </summary>
public sealed class PulseSink : IDisposable
{
    public const string SinkName = "deckmarch_test";
    public const int Rate = 22050;

    private readonly Process _server;
    private Process? _recorder;

    private PulseSink(string runtime, Process server)
    {
        runtimeDirectory = runtime;
        _server = server;
    }

    public string runtimeDirectory { get; }
    public string socket => Path.Combine(runtimeDirectory, "pulse", "native");
    public string recording => Path.Combine(runtimeDirectory, "recording.raw");
    public bool running => !_server.HasExited;

    public static PulseSink Start()
    {
        // Made for this user alone (0700), as the server wants its runtime folder.
        var runtime = Directory.CreateTempSubdirectory("deckmarch-pulse").FullName;
        var config = Path.Combine(runtime, "server.pa");
        File.WriteAllText(config, $"""
            load-module module-null-sink sink_name={SinkName} rate=44100 channels=2
            set-default-sink {SinkName}
            load-module module-native-protocol-unix auth-anonymous=1
            """);
        var psi = Tool("pulseaudio", runtime);
        // -n: none of the machine's own configuration; never exit for idleness; as root, a user's server all the same.
        foreach (var a in (ReadOnlySpan<string>)["--daemonize=no", "--exit-idle-time=-1", "-n", "-F", config, "--system=false", "--log-target=stderr"])
            psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var sink = new PulseSink(runtime, server);
        var until = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < until && !server.HasExited && !File.Exists(sink.socket)) Thread.Sleep(50);
        if (server.HasExited || !File.Exists(sink.socket))
        {
            sink.Dispose();
            throw new InvalidOperationException("the sound server did not start");
        }
        return sink;
    }

    private static ProcessStartInfo Tool(string name, string runtime)
    {
        var psi = new ProcessStartInfo(XServerFactAttribute.OnPath(name)!)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        psi.Environment["XDG_RUNTIME_DIR"] = runtime;
        psi.Environment["HOME"] = runtime;
        psi.Environment.Remove("PULSE_SERVER");
        return psi;
    }

    /// <summary>What a client of this server, and only of this server, needs in its environment.</summary>
    public void Direct(ProcessStartInfo psi)
    {
        psi.Environment["XDG_RUNTIME_DIR"] = runtimeDirectory;
        psi.Environment["PULSE_SERVER"] = "unix:" + socket;
        // The window's OpenAL tries other backends too; this one only, so a fault shows as no sound.
        psi.Environment["ALSOFT_DRIVERS"] = "pulse";
    }

    /// <summary>Starts recording the sink's monitor as 16-bit mono at <see cref="Rate"/>; returns once it records.</summary>
    public void Record()
    {
        var psi = Tool("parec", runtimeDirectory);
        Direct(psi);
        foreach (var a in (ReadOnlySpan<string>)["-d", SinkName + ".monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=10", recording])
            psi.ArgumentList.Add(a);
        _recorder = Process.Start(psi)!;
        _recorder.BeginErrorReadLine();
        _recorder.BeginOutputReadLine();
        // The null sink's monitor yields silence from the start: the file grows once the stream runs.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until && !_recorder.HasExited && (!File.Exists(recording) || new FileInfo(recording).Length == 0)) Thread.Sleep(20);
        if (_recorder.HasExited || new FileInfo(recording).Length == 0) throw new InvalidOperationException("the recorder did not start");
    }

    /// <summary>Stops the recorder and returns what it heard.</summary>
    public short[] StopRecording()
    {
        if (_recorder is { } r) Stop(r, kill: false);
        _recorder = null;
        var bytes = File.ReadAllBytes(recording);
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    /// <summary>The server gone at once, as a crashed one goes.</summary>
    public void Kill() => Stop(_server, kill: true);

    private static void Stop(Process p, bool kill)
    {
        try
        {
            if (!p.HasExited)
            {
                if (kill) p.Kill(true);
                else Process.Start("kill", ["-INT", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit(5000);
                if (!p.WaitForExit(5000))
                {
                    p.Kill(true);
                    p.WaitForExit(5000);
                }
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        if (_recorder is { } r) Stop(r, kill: true);
        Stop(_server, kill: true);
        _recorder?.Dispose();
        _server.Dispose();
        try
        {
            Directory.Delete(runtimeDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
