/*
 * Checks the osx-arm64 download from its bytes alone, without starting it, so the test needs no
 * Mac. Info.plist is read first, because it names the executable and the icon that are looked up
 * next. Plist and LoadCommands parse only as much of their formats as these checks need.
 */
using System.Buffers.Binary;
using System.Xml.Linq;

namespace Deckmarch.Release.Tests;

/// <summary>The macOS download is an application bundle that Finder and the Dock take for one.</summary>
public class MacAppTests
{
    [ReleaseFact]
    public async Task The_mac_download_is_an_app_bundle_with_its_plist_icon_and_signed_executable()
    {
        var archive = await ReleaseBuilds.Archive("osx-arm64");
        var top = $"deckmarch-{ReleaseBuilds.version}-osx-arm64/Deckmarch.app/Contents/";
        // Keys are paths below Contents/, so a file missing from the bundle fails at its lookup.
        var files = ReleaseBuilds.Entries(archive).Where(e => e.path.StartsWith(top)).ToDictionary(e => e.path[top.Length..]);

        var plist = Plist(files["Info.plist"].data);
        Assert.Equal("Deckmarch", plist["CFBundleName"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Matches(@"^[a-z]+(\.[A-Za-z]+)+$", plist["CFBundleIdentifier"]);
        Assert.Equal(ReleaseBuilds.version, plist["CFBundleShortVersionString"]);
        Assert.Equal(ReleaseBuilds.version, plist["CFBundleVersion"]);

        // The executable the bundle names: executable, arm64, and signed (Apple silicon runs no unsigned code).
        var exe = files["MacOS/" + plist["CFBundleExecutable"]];
        var runs = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        Assert.True((exe.mode & runs) == runs, $"the executable's mode is {exe.mode}");
        // The 64-bit Mach-O magic, stored little-endian; the next field is the processor type,
        // where 0x0100000C is arm64.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(exe.data));
        Assert.Equal(0x0100000Cu, BinaryPrimitives.ReadUInt32LittleEndian(exe.data.AsSpan(4)));
        // 0x1D is the load command for a code signature. Its presence is checked, not whether the
        // signature verifies.
        Assert.Contains(0x1Du, LoadCommands(exe.data));
        Assert.True(files.ContainsKey("MacOS/content/heroes.json"), "the content is not beside the executable");
        Assert.True(files.ContainsKey("MacOS/libSDL2-2.0.0.dylib"), "SDL is not beside the executable");

        // The icon the bundle names, an .icns of PNG pictures from 16 to 1024 pixels.
        var icon = files["Resources/" + plist["CFBundleIconFile"] + ".icns"].data;
        Assert.Equal("icns"u8.ToArray(), icon[..4]);
        // An .icns file opens with its type and its total length, big-endian and counting these 8
        // bytes.
        Assert.Equal(icon.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icon.AsSpan(4)));
        var edges = new List<int>();
        for (int at = 8; at < icon.Length;)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icon.AsSpan(at + 4));
            // An entry's length includes its own 8-byte header. Demanding more than 8 also keeps
            // the loop moving, since a length of 0 would leave it at the same entry forever.
            Assert.True(length > 8 && at + length <= icon.Length, $"an icon entry at {at} runs past the file");
            var picture = StbImageSharp.ImageResult.FromMemory(icon[(at + 8)..(at + length)]);
            Assert.Equal(picture.Width, picture.Height);
            edges.Add(picture.Width);
            at += length;
        }
        Assert.Contains(16, edges);
        Assert.Contains(1024, edges);
    }

    /// <summary>The keys and strings of a plist's top dictionary.</summary>
    private static Dictionary<string, string> Plist(byte[] data)
    {
        // A plist dictionary lists its keys and values as alternating sibling elements, so they
        // are read in pairs.
        var dict = XDocument.Parse(System.Text.Encoding.UTF8.GetString(data)).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>();
        for (int i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            // Value joins all the text below an element, so a nested array or dictionary comes out
            // as one run of text.
            values[dict[i].Value] = dict[i + 1].Value;
        }
        return values;
    }

    /// <summary>
    /// Lists the types of a 64-bit Mach-O file's load commands. The header is 32 bytes long with
    /// the command count at offset 16, and each command starts with its type and its size.
    /// </summary>
    private static List<uint> LoadCommands(byte[] macho)
    {
        var commands = new List<uint>();
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(16));
        int at = 32;
        for (int i = 0; i < count; i++)
        {
            commands.Add(BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at)));
            // The size covers the whole command, these two fields included: one of 72 bytes at 32
            // puts the next at 104.
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at + 4));
        }
        return commands;
    }
}
