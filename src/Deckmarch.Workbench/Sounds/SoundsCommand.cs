/*
 * Defines the sounds command and runs its export: the parsed options go to Export, which checks
 * both folders, loads the content, vets the cue names, and only then renders and writes the cues.
 * The names are all vetted before the first cue is rendered, so a name that is refused leaves no
 * half-finished set of WAV files. Failures it expects end in Program.Fail, whose result becomes
 * the command's exit code.
 */
using System.CommandLine;
using System.Text.RegularExpressions;
using Deckmarch.Cli;
using Deckmarch.Engine;
using Deckmarch.Game.Content;
using Deckmarch.Game.Sound;

namespace Deckmarch.Workbench.Sounds;

/// <summary>"deckmarch-workbench sounds --export DIR": every cue synthesized as the game plays it, one WAV file each, to audition.</summary>
public static class SoundsCommand
{
    public static Command Create()
    {
        var export = new Option<string>("--export") { Description = "Write every cue as DIR/<cue>.wav (the folder is made if missing)", HelpName = "DIR", Required = true };
        var content = new Option<string>("--content") { Description = "The content folder (default: the one beside the executable)", HelpName = "DIR" };
        var command = new Command("sounds", "Write the sound cues of sounds.json as WAV files, to listen to")
        {
            export, content,
        };
        // The parser insists on --export, so its value is there by now; --content may be absent,
        // and its null makes Export take the default folder.
        command.SetAction(parse => Export(parse.GetValue(export)!, parse.GetValue(content)));
        return command;
    }

    // A cue's name becomes a file name: nothing in it may reach another folder or hide the file.
    private static readonly Regex FileSafe = new("^[A-Za-z0-9_-]+$", RegexOptions.CultureInvariant);

    public static int Export(string directory, string? contentDirectory)
    {
        // The problem text brings its own separator, as in ": no such folder", so it is joined
        // straight to the folder's name.
        if (contentDirectory != null && CommandLineChecks.FolderProblem(contentDirectory) is { } c) return Program.Fail($"--content {contentDirectory}{c}");
        if (CommandLineChecks.OutputsProblem(new OutputPath("--export", directory, folder: true)) is { } d) return Program.Fail(d);
        SoundContent sounds;
        try
        {
            sounds = SoundContent.Load(contentDirectory ?? GameContent.DefaultDirectory());
        }
        catch (Exception ex) when (ex is ContentException or IOException or UnauthorizedAccessException)
        {
            return Program.Fail(ex.Message);
        }
        // "Hit" and "hit" are two keys in the content but one file where the file system ignores
        // case, and the later would overwrite the earlier.
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in sounds.cues.Keys)
        {
            if (!FileSafe.IsMatch(name)) return Program.Fail($"{SoundContent.FileName}: cue \"{name}\" cannot be a file name (letters, digits, _ and - only)");
            if (!taken.Add(name)) return Program.Fail($"{SoundContent.FileName}: cues \"{name}\" and another differ only in case, and would share a file");
        }
        try
        {
            Directory.CreateDirectory(directory);
            foreach (var (name, cue) in sounds.cues)
            {
                var bytes = WavFile.Encode(SoundSynth.Render(cue, sounds.sampleRate, sounds.levels), sounds.sampleRate);
                var path = Path.Combine(directory, name + ".wav");
                // Written whole and then moved in, so a player that has the old file open never reads half a new one.
                var partial = path + ".partial";
                File.WriteAllBytes(partial, bytes);
                // The partial file lies in the same folder, so the move stays on one volume;
                // overwrite lets a repeated export replace its earlier files.
                File.Move(partial, path, overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Program.Fail($"--export {directory}: {ex.Message}");
        }
        Console.Out.WriteLine($"{sounds.cues.Count} cues written to {directory} ({sounds.sampleRate} Hz, 16-bit mono)");
        return Program.ExitOk;
    }
}
