/*
 * Runs the sounds command in a child process and checks its exit code, its output and the files it
 * leaves. Sounds starts the process, CopiedContent prepares content with one edit, and ReadWav
 * turns an exported file back into samples. Expected names, lengths and volumes come from loading
 * the same content in this process through SoundContent, so the tests follow the content when it
 * changes. Each test instance works in its own temporary folder, which Dispose deletes.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Deckmarch.Workbench.Tests;

/// <summary>"deckmarch-workbench sounds --export DIR" run as a real process, as a designer runs it.</summary>
public sealed class SoundsCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-sounds").FullName;

    /// <summary>
    /// A failed delete throws and so fails the test.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int code, string stdout, string stderr) Sounds(params string[] args)
    {
        return GameProcess.Run(GameProcess.WorkbenchStartInfo(["sounds", .. args]), 60_000, "sounds");
    }


    /// <summary>
    /// Copies the default content under _dir, lets edit change the root object of the sounds file
    /// in place, and writes it back. Call it once per test: File.Copy throws when the target
    /// exists.
    /// </summary>
    private string CopiedContent(Action<JsonObject> edit)
    {
        var content = Path.Combine(_dir, "content");
        foreach (var file in Directory.EnumerateFiles(GameContent.DefaultDirectory(), "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(content, Path.GetRelativePath(GameContent.DefaultDirectory(), file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var path = Path.Combine(content, SoundContent.FileName);
        // JsonNode.Parse rejects comments by default, so they are skipped here and are absent from
        // the rewritten copy.
        var json = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        edit(json);
        File.WriteAllText(path, json.ToJsonString());
        return content;
    }

    /// <summary>The samples of a 16-bit PCM mono WAV file, after checking every field of its header.</summary>
    private static short[] ReadWav(string path, int sampleRate)
    {
        var b = File.ReadAllBytes(path);
        // The header takes 44 bytes: 12 for RIFF, 24 for the format chunk, 8 for the data chunk's
        // tag and size. Checking first keeps the reads below in range.
        Assert.True(b.Length >= 44, path);
        string Tag(int at) => System.Text.Encoding.ASCII.GetString(b, at, 4);
        int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));
        int I16(int at) => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at));
        Assert.Equal("RIFF", Tag(0));
        // The RIFF size leaves out its own tag and size field. With 1000 samples the file has 2044
        // bytes, this field holds 2036 and the data size 2000.
        Assert.Equal(b.Length - 8, I32(4));
        Assert.Equal("WAVE", Tag(8));
        Assert.Equal("fmt ", Tag(12));
        Assert.Equal(16, I32(16));
        Assert.Equal(1, I16(20));
        Assert.Equal(1, I16(22));
        Assert.Equal(sampleRate, I32(24));
        // Bytes per second: one channel of two bytes per sample, so a rate of 44100 gives 88200.
        Assert.Equal(sampleRate * 2, I32(28));
        Assert.Equal(2, I16(32));
        Assert.Equal(16, I16(34));
        Assert.Equal("data", Tag(36));
        Assert.Equal(b.Length - 44, I32(40));
        var samples = new short[(b.Length - 44) / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i));
        return samples;
    }

    [Fact]
    public void Every_cue_is_written_as_a_wav_of_its_length_within_its_volume()
    {
        var sounds = SoundContent.Load(GameContent.DefaultDirectory());
        // Neither level exists yet, so the command has to create both.
        var export = Path.Combine(_dir, "new", "wav");

        var (code, stdout, stderr) = Sounds("--export", export);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Contains($"{sounds.cues.Count} cues written", stdout);
        // Comparing whole name lists catches extra files as well as missing ones; both are sorted
        // because directory order is not guaranteed.
        Assert.Equal(sounds.cues.Keys.Select(k => k + ".wav").Order(), Directory.GetFiles(export).Select(Path.GetFileName).Order());
        foreach (var (name, cue) in sounds.cues)
        {
            var samples = ReadWav(Path.Combine(export, name + ".wav"), sounds.sampleRate);
            // A part sample rounds up: 0.10001 s at 44100 Hz is 4410.4, so 4411 samples.
            Assert.Equal((int)MathF.Ceiling(cue.duration * sounds.sampleRate), samples.Length);
            // Widened to int first, because Math.Abs on a short of -32768 throws.
            int peak = samples.Max(s => Math.Abs((int)s));
            // Heard, and never louder than the cue's own volume: a designer hears what the game plays.
            Assert.True(peak > 0, name + " is silent");
            Assert.True(peak <= MathF.Round(cue.volume * 32767f), $"{name} peaks at {peak}, above its volume {cue.volume}");
        }
    }

    [Fact]
    public void The_content_option_is_honoured_and_an_export_over_old_files_replaces_them()
    {
        var content = CopiedContent(j => j["cues"]!["victory"]!["sustain"] = 1.5);
        var export = Path.Combine(_dir, "wav");
        Directory.CreateDirectory(export);
        File.WriteAllText(Path.Combine(export, "victory.wav"), "old");

        var (code, _, stderr) = Sounds("--export", export, "--content", content);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        var sounds = SoundContent.Load(content);
        // Shows that the edit reached the loaded content; 1.5 is exact in binary, so no tolerance
        // is needed.
        Assert.Equal(1.5f, sounds.cues["victory"].sustain);
        var samples = ReadWav(Path.Combine(export, "victory.wav"), sounds.sampleRate);
        Assert.Equal((int)MathF.Ceiling(sounds.cues["victory"].duration * sounds.sampleRate), samples.Length);
        // No file with a .partial ending may remain beside the finished ones.
        Assert.DoesNotContain(Directory.GetFiles(export), f => f.EndsWith(".partial", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("file/below", "is a file, not a folder")]
    [InlineData("", "--export needs a folder name")]
    public void A_bad_folder_is_refused_in_one_line_with_exit_2(string dir, string message)
    {
        File.WriteAllText(Path.Combine(_dir, "file"), "x");
        // Path.Combine with an empty name would return _dir, an existing folder, so the empty case
        // is passed through as it is.
        var export = dir.Length == 0 ? "" : Path.Combine(_dir, dir);

        var (code, stdout, stderr) = Sounds("--export", export);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // Fails on no line as well as on several.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line);
        Assert.Contains(message, line);
        Assert.Equal("x", File.ReadAllText(Path.Combine(_dir, "file")));
    }

    [Fact]
    public void A_cue_name_that_would_leave_the_folder_is_refused_and_nothing_is_written()
    {
        // A JsonNode can have only one parent, so the click cue must be cloned before it is added
        // again.
        var content = CopiedContent(j => j["cues"]!["../escaped"] = j["cues"]!["click"]!.DeepClone());
        var export = Path.Combine(_dir, "wav");

        var (code, _, stderr) = Sounds("--export", export, "--content", content);

        Assert.Equal(2, code);
        Assert.Contains("error: sounds.json: cue \"../escaped\" cannot be a file name", stderr);
        // From the wav folder, "../escaped" would land here, directly in _dir.
        Assert.False(File.Exists(Path.Combine(_dir, "escaped.wav")));
        // The export folder must not exist either, so the refusal has to come before it is
        // created.
        Assert.False(Directory.Exists(export));
    }
}
