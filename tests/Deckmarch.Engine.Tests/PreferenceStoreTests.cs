/*
 * Exercises PreferenceStore, a typed key-value store kept in a JSON file, from in-memory reads and
 * writes through saving, reopening, damaged input, failing writes and read-only peeks. Most tests
 * put bytes at FilePath, open a store over them, then check three things together: the values
 * read, the entries gathered in _log, and what is left on disk. Saves are verified by opening a
 * second store on the same path, since the first would answer from memory. Where a store may write
 * in the background, Flush has to follow Save before the outcome is checked. Break and Mend form a
 * pair that blocks and restores the target path, and GoodEntries with AssertGoodEntries does the
 * same job for checking that healthy entries survive a bad neighbour.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Deckmarch.Engine;

namespace Deckmarch.Engine.Tests;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so the folder name
/// and the log below are fresh per case, and warning counts start from zero.
/// </summary>
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// This picks a unique name without creating the folder. Tests that write files themselves must
    /// create it first; the others depend on Save to do so.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "deckmarch-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();

    private string FilePath => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        // The check matters because in-memory tests leave no folder. It is also false when a plain
        // file sits at this path, so a test that puts one there has to delete it itself.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Each_key_holds_one_typed_value_and_other_types_read_as_the_default()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("gold", 42);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "Ada");

        Assert.Equal(42, store.GetInt("gold"));
        Assert.Equal(0.25f, store.GetFloat("volume"));
        Assert.Equal("Ada", store.GetString("name"));
        // A type mismatch gives the caller's default and no conversion is tried: "gold" holds 42,
        // yet GetFloat("gold", 9f) gives 9, not 42.
        Assert.Equal(-1, store.GetInt("name", -1));
        Assert.Equal(-1, store.GetInt("volume", -1));
        Assert.Equal(9f, store.GetFloat("gold", 9f));
        Assert.Equal("none", store.GetString("gold", "none"));
        Assert.Equal(7, store.GetInt("missing", 7));

        store.SetString("gold", "lots"); // a key changes type when set again
        // With no default passed, a mismatch reads as 0. The old 42 is gone because the string
        // replaced it under the same key.
        Assert.Equal(0, store.GetInt("gold"));
        Assert.Equal("lots", store.GetString("gold"));
    }

    [Fact]
    public void HasKey_and_DeleteKey_track_what_is_stored()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("a", 1);
        // An empty string is a stored value, distinct from an absent key, which the HasKey("b")
        // check below depends on.
        store.SetString("b", "");

        Assert.True(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        Assert.False(store.HasKey("A")); // keys are case-sensitive
        store.DeleteKey("a");
        // Deleting an absent key must pass silently; an exception here would fail the test.
        store.DeleteKey("never there");
        Assert.False(store.HasKey("a"));
        Assert.Equal(5, store.GetInt("a", 5));
        store.DeleteAll();
        Assert.Empty(store.keys);
    }

    [Fact]
    public void Saved_values_come_back_when_the_file_is_opened_again()
    {
        var store = PreferenceStore.Open(FilePath, _log);
        // The folder does not exist yet either, so opening has to cope with both missing, and the
        // Save below has to create the folder.
        Assert.Empty(store.keys); // a missing file opens empty
        store.SetInt("best", int.MaxValue);
        store.SetInt("debt", int.MinValue);
        // A third has no exact binary form, so the exact comparison after reopening proves that
        // the file keeps enough digits to restore the same float.
        store.SetFloat("third", 1f / 3);
        store.SetFloat("tiny", 1e-30f);
        // This text mixes a quote, a line break, non-ASCII letters and a backslash, which JSON
        // must escape or encode and then restore unchanged.
        store.SetString("quote", "he said \"hi\"\n\u00e9\u4e16 \\ end");
        store.SetString("empty", "");
        store.Save();

        var again = PreferenceStore.Open(FilePath, _log);

        Assert.Equal(int.MaxValue, again.GetInt("best"));
        Assert.Equal(int.MinValue, again.GetInt("debt"));
        Assert.Equal(1f / 3, again.GetFloat("third"));
        Assert.Equal(1e-30f, again.GetFloat("tiny"));
        Assert.Equal("he said \"hi\"\n\u00e9\u4e16 \\ end", again.GetString("quote"));
        Assert.True(again.HasKey("empty"));
        // The stored third is a float, so reading it as an int gives -1 rather than a rounded 0.
        Assert.Equal(-1, again.GetInt("third", -1)); // the type survives the trip
        // Both sides are sorted because the order in which keys are enumerated is not part of what
        // is checked.
        Assert.Equal(store.keys.Order(), again.keys.Order());
        Assert.DoesNotContain(_log.entries, e => e.level >= LogLevel.Warning);
    }

    [Fact]
    public void The_file_keeps_its_format_keys_in_order_and_text_escaped()
    {
        // Older builds read this file: the layout, the key order and the escaping stay as they were.
        Directory.CreateDirectory(_dir);
        var store = PreferenceStore.Open(FilePath, _log);
        store.SetString("b", "say \"hi\" <é>");
        store.SetInt("a", -5);
        store.SetFloat("c", 0.1f);
        // Added last but expected first: keys are ordered by character code, where "B" (66) comes
        // before "a" (97). A culture-aware sort would break the expected text.
        store.SetInt("B", int.MaxValue);
        store.Save();

        Assert.Equal("""
            {
              "version": 1,
              "values": {
                "B": {
                  "type": "int",
                  "value": 2147483647
                },
                "a": {
                  "type": "int",
                  "value": -5
                },
                "b": {
                  "type": "string",
                  "value": "say \u0022hi\u0022 \u003C\u00E9\u003E"
                },
                "c": {
                  "type": "float",
                  "value": 0.10000000149011612
                }
              }
            }
            """.ReplaceLineEndings("\n"), File.ReadAllText(FilePath));
    }

    [Fact]
    public void Saving_replaces_the_whole_file_and_leaves_no_temporary_files()
    {
        Directory.CreateDirectory(_dir);
        // The store is opened before the long file is written, so it knows nothing of that content
        // and the save has to overwrite it blindly.
        var store = PreferenceStore.Open(FilePath, _log);
        store.SetInt("kept", 1);
        // Whatever is there by the time of saving is replaced whole, even if longer than the new content.
        File.WriteAllText(FilePath, "{\"version\":1,\"values\":{" + new string(' ', 100_000) + "}}");

        // The second save finds a file already in place and nothing changed since, yet it still
        // counts towards saveCount.
        store.Save();
        store.Save();

        Assert.Equal(["prefs.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        // Parsing the whole text also catches leftovers: had the shorter content been written over
        // the long file without cutting it, the trailing bytes would make the JSON invalid.
        var root = JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();
        Assert.Equal(["kept"], root["values"]!.AsObject().Select(kv => kv.Key));
        Assert.Equal(1, PreferenceStore.Open(FilePath, _log).GetInt("kept"));
        Assert.Equal(2, store.saveCount);
    }

    [Fact]
    public void Saving_creates_the_folder_when_it_is_missing()
    {
        // Three levels are missing here, _dir, "a" and "b", so creating just the last one would
        // not be enough.
        var nested = Path.Combine(_dir, "a", "b", "prefs.json");
        var store = PreferenceStore.Open(nested, _log);
        store.SetString("k", "v");

        store.Save();

        Assert.Equal("v", PreferenceStore.Open(nested, _log).GetString("k"));
    }

    // Only the file's structure sets it aside: not JSON (in any encoding it names), not an object, no "values".
    public static TheoryData<string, byte[]> CorruptFiles() => new()
    {
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0xC3] },
        { "empty file", [] },
        { "cut short", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"int\",") },
        { "top level array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "top level null", Encoding.UTF8.GetBytes("null") },
        { "no values", Encoding.UTF8.GetBytes("{\"version\":1}") },
        { "values not an object", Encoding.UTF8.GetBytes("{\"values\":[]}") },
        { "values twice", Encoding.UTF8.GetBytes("{\"values\":{},\"values\":{}}") },
        { "invalid UTF-8 between values", [.. Encoding.UTF8.GetBytes("{\"values\":{}"), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("}")] },
        { "UTF-16 cut mid-character", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("{\"values\":{}}"), 0x20] },
    };

    /// <summary>
    /// The damage is structural, so the whole file is set aside instead of single entries being
    /// dropped. The case name in why is used as the assertion message, to tell the rows apart when
    /// one fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void An_unreadable_file_is_moved_aside_with_a_warning_and_the_store_starts_empty(string why, byte[] content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(FilePath, content);

        var store = PreferenceStore.Open(FilePath, _log);

        Assert.True(!store.keys.Any(), why);
        Assert.False(File.Exists(FilePath));
        var aside = FilePath + ".corrupt";
        // Comparing bytes rather than text shows that the damaged file was kept exactly, with no
        // re-encoding.
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The warning has to name both paths, so that a reader of the log can find the file that
        // was set aside.
        Assert.Contains(_log.entries, e => e.level == LogLevel.Warning && e.message.Contains(FilePath) && e.message.Contains(aside));

        // Setting the file aside leaves the store usable and its path free, so a later save writes
        // a normal file there.
        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1, PreferenceStore.Open(FilePath, _log).GetInt("fresh"));
    }

    /// <summary>
    /// A JSON fragment with one entry of each type and no outer braces or trailing comma; callers
    /// splice it into a "values" object and add their own commas.
    /// </summary>
    private const string GoodEntries = "\"CAUNT_WAVE\":{\"type\":\"int\",\"value\":5},\"volume\":{\"type\":\"float\",\"value\":0.5},"
        + "\"name\":{\"type\":\"string\",\"value\":\"Ada\"}";

    /// <summary>
    /// Checks the values in GoodEntries, so the two must be changed together.
    /// </summary>
    private static void AssertGoodEntries(PreferenceStore store)
    {
        Assert.Equal(5, store.GetInt("CAUNT_WAVE"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Equal("Ada", store.GetString("name"));
    }

    // An entry wrong on its own, and what its warning says of it.
    public static TheoryData<string, string, string> BadEntries() => new()
    {
        { "a nested object as a value", "{\"type\":\"int\",\"value\":{\"a\":1}}", "holds {\"a\":1}, not a whole number" },
        { "an int with a fraction", "{\"type\":\"int\",\"value\":30.5}", "holds 30.5, not a whole number that fits in 64 bits" },
        { "an int beyond any range", "{\"type\":\"int\",\"value\":1e400}", "holds 1e400, not a whole number that fits in 64 bits" },
        { "an int of 2 to the 63", "{\"type\":\"int\",\"value\":9223372036854775808}", "holds 9223372036854775808, not a whole number that fits in 64 bits" },
        { "an int holding text", "{\"type\":\"int\",\"value\":\"x\"}", "holds \"x\", not a whole number" },
        { "a float holding the text NaN", "{\"type\":\"float\",\"value\":\"NaN\"}", "holds \"NaN\", not a finite number" },
        { "a string holding a number", "{\"type\":\"string\",\"value\":7}", "holds 7, not text" },
        { "a type of its own", "{\"type\":\"bool\",\"value\":true}", "has the type \"bool\", not int, float or string" },
        { "a type that is not text", "{\"type\":3,\"value\":1}", "has the type 3, not int, float or string" },
        { "no type", "{\"value\":1}", "has no type" },
        { "no value", "{\"type\":\"string\"}", "has no value" },
        { "not an object", "5", "is 5, not an object with a type and a value" },
        { "null", "null", "is null, not an object with a type and a value" },
    };

    /// <summary>
    /// One bad entry must cost itself alone. The third column is the middle of the expected
    /// warning, compared word for word below, so rewording a message in the store means updating
    /// the rows too.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadEntries))]
    public void An_entry_wrong_on_its_own_is_left_out_with_a_warning_naming_it_and_the_rest_loads_and_is_saved_again(string why, string entry, string said)
    {
        Directory.CreateDirectory(_dir);
        // The bad entry comes after the good ones. For the "not an object" row the text ends in
        // ,"bad":5}}.
        File.WriteAllText(FilePath, "{\"version\":1,\"values\":{" + GoodEntries + ",\"bad\":" + entry + "}}");

        var store = PreferenceStore.Open(FilePath, _log);

        AssertGoodEntries(store);
        Assert.False(store.HasKey("bad"), why);
        Assert.False(File.Exists(FilePath + ".corrupt"), why);
        // Counting from Warning upwards means that an extra entry at a higher level would fail
        // this as well.
        var warning = Assert.Single(_log.entries, e => e.level >= LogLevel.Warning);
        Assert.Equal($"preferences file {FilePath}: entry \"bad\" {said}; left it out", warning.message);
        // Written again without it: the next start loads the rest without a word.
        var again = new Log();
        // No Save is called in this test, so the first Open must have rewritten the file itself.
        // The separate log proves it: had the bad entry still been there, this second opening
        // would have warned again.
        AssertGoodEntries(PreferenceStore.Open(FilePath, again));
        Assert.Empty(again.entries);
        Assert.DoesNotContain("\"bad\"", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Text_that_is_not_valid_UTF_8_costs_only_its_entry()
    {
        Directory.CreateDirectory(_dir);
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is an ordinary "(" and cannot continue
        // it, so the pair is invalid.
        byte[] bad = [0xC3, 0x28];
        // The invalid pair goes in twice, once inside the value of "v" and once inside a key,
        // because both places hold text that has to be decoded.
        File.WriteAllBytes(FilePath, [.. Encoding.UTF8.GetBytes("{\"values\":{" + GoodEntries + ",\"v\":{\"type\":\"string\",\"value\":\""), .. bad,
            .. Encoding.UTF8.GetBytes("\"},\"k"), .. bad, .. Encoding.UTF8.GetBytes("\":{\"type\":\"int\",\"value\":1}}}")]);

        var store = PreferenceStore.Open(FilePath, _log);

        AssertGoodEntries(store);
        // Five entries went in and two were bad, which leaves the three good ones and two
        // warnings.
        Assert.Equal(3, store.keys.Count());
        Assert.Equal(2, _log.entries.Count(e => e.level >= LogLevel.Warning && e.message.Contains("not valid Unicode")));
        Assert.False(File.Exists(FilePath + ".corrupt"));
    }

    [Fact]
    public void A_key_given_twice_keeps_its_last_readable_entry_with_one_warning()
    {
        Directory.CreateDirectory(_dir);
        // The two entries for "a" are kept apart by the good ones, so the repeat has to be noticed
        // across the whole object and not just between neighbours.
        File.WriteAllText(FilePath, "{\"values\":{\"a\":{\"type\":\"int\",\"value\":1}," + GoodEntries
            + ",\"a\":{\"type\":\"int\",\"value\":2}}}");

        var store = PreferenceStore.Open(FilePath, _log);

        Assert.Equal(2, store.GetInt("a"));
        AssertGoodEntries(store);
        var warning = Assert.Single(_log.entries, e => e.level >= LogLevel.Warning);
        Assert.Contains("entry \"a\" is given 2 times", warning.message);
        Assert.False(File.Exists(FilePath + ".corrupt"));
        // Reopening checks that the surviving value is still 2 in the file, not just in the first
        // store.
        Assert.Equal(2, PreferenceStore.Open(FilePath, new Log()).GetInt("a"));
    }

    /// <summary>
    /// Warnings quote what they found, so a huge value or key could swamp the log. The test covers
    /// both places: a value of the wrong type and a key whose type is unknown.
    /// </summary>
    [Fact]
    public void A_huge_value_or_key_is_quoted_cut_and_the_log_goes_on()
    {
        Directory.CreateDirectory(_dir);
        var huge = new string('x', 10_000_000);
        File.WriteAllText(FilePath, "{\"values\":{" + GoodEntries + ",\"bad\":{\"type\":\"int\",\"value\":\"" + huge + "\"},"
            + "\"" + huge + "\":{\"type\":\"bool\",\"value\":1}}}");

        var store = PreferenceStore.Open(FilePath, _log);
        _log.Info("still writing");

        AssertGoodEntries(store);
        var warnings = _log.entries.Where(e => e.level >= LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        // The allowance is the path plus 200 characters, far below the ten million that an uncut
        // quotation would take.
        Assert.All(warnings, w => Assert.True(w.message.Length < FilePath.Length + 200, w.message));
        // The value is quoted as JSON text, so its two quotation marks count: 10,000,000 + 2 =
        // 10,000,002. The key below is measured without them.
        Assert.Contains(warnings, w => w.message.Contains("entry \"bad\" holds \"xxx") && w.message.Contains("10,000,002 characters"));
        Assert.Contains(warnings, w => w.message.Contains("10,000,000 characters"));
        // A later message must still arrive as the last entry, which shows that the huge text did
        // not stop the log.
        Assert.Equal("still writing", _log.entries[^1].message);
    }

    /// <summary>
    /// These names go to Encoding.GetEncoding, and each encoding supplies its own byte order mark.
    /// The UTF-8 mark has a separate test.
    /// </summary>
    public static TheoryData<string> Encodings() => ["utf-16", "utf-16BE", "utf-32", "utf-32BE"];

    [Theory]
    [MemberData(nameof(Encodings))]
    public void A_file_in_the_encoding_its_byte_order_mark_names_is_read(string name)
    {
        Directory.CreateDirectory(_dir);
        var encoding = Encoding.GetEncoding(name);
        // The city holds characters outside ASCII, so a reader that merely skipped the zero bytes
        // would pass the good entries but fail on this one.
        var json = "{\"version\":1,\"values\":{" + GoodEntries + ",\"city\":{\"type\":\"string\",\"value\":\"K\u00f8benhavn \u4e16\"}}}";
        // GetBytes does not emit a byte order mark, so the preamble has to be put in front by
        // hand.
        File.WriteAllBytes(FilePath, [.. encoding.GetPreamble(), .. encoding.GetBytes(json)]);

        var store = PreferenceStore.Open(FilePath, _log);

        AssertGoodEntries(store);
        Assert.Equal("K\u00f8benhavn \u4e16", store.GetString("city"));
        Assert.False(File.Exists(FilePath + ".corrupt"));
        Assert.DoesNotContain(_log.entries, e => e.level >= LogLevel.Warning);
    }

    [Fact]
    public void Each_further_corrupt_file_gets_its_own_aside_name()
    {
        Directory.CreateDirectory(_dir);
        var contents = new[] { "first", "second", "third" };
        // Each opening moves the file away, so the next round writes a new one at the same path.
        // The second and third find earlier aside names taken and must add .1 and .2 instead of
        // overwriting them.
        foreach (var text in contents)
        {
            File.WriteAllText(FilePath, text);
            PreferenceStore.Open(FilePath, _log);
        }

        Assert.Equal("first", File.ReadAllText(FilePath + ".corrupt"));
        Assert.Equal("second", File.ReadAllText(FilePath + ".corrupt.1"));
        Assert.Equal("third", File.ReadAllText(FilePath + ".corrupt.2"));
        Assert.Equal(3, _log.entries.Count(e => e.level == LogLevel.Warning));
    }

    // Ways a save can fail once the store is open: the file's place became a folder, or its folder became a
    // file; for a store that writes as it saves and for one that writes in the background.
    public static TheoryData<string, bool> SaveFailures() => new()
    {
        { "target is a folder", false },
        { "folder is a file", false },
        { "target is a folder", true },
        { "folder is a file", true },
    };

    /// <summary>
    /// Makes the next save fail without touching the open store, whose values stay in memory. Calls
    /// must be undone by Mend with the same argument.
    /// </summary>
    private void Break(string how)
    {
        if (how == "target is a folder")
        {
            // A folder cannot be created where a file stands. The first call finds no file, as
            // nothing has been saved yet, but the second call comes after a successful save.
            if (File.Exists(FilePath)) File.Delete(FilePath);
            Directory.CreateDirectory(FilePath);
        }
        else
        {
            // The folder goes with everything in it, and a plain file takes its name, so nothing
            // can be created beneath it.
            Directory.Delete(_dir, recursive: true);
            File.WriteAllText(_dir, "in the way");
        }
    }

    private void Mend(string how)
    {
        // This delete is not recursive, so it would throw if a failed save had left anything
        // inside the blocking folder.
        if (how == "target is a folder") Directory.Delete(FilePath);
        else
        {
            File.Delete(_dir);
            Directory.CreateDirectory(_dir);
        }
    }

    /// <summary>
    /// Walks through fail, fail, succeed, fail, and expects a warning for the first failure of each
    /// run. Flush follows each save so that a background write is finished before the path is
    /// changed or the log is read.
    /// </summary>
    [Theory]
    [MemberData(nameof(SaveFailures))]
    public void A_failed_save_warns_once_until_a_save_succeeds_and_leaves_no_temporary_file(string how, bool background)
    {
        Directory.CreateDirectory(_dir);
        var store = PreferenceStore.Open(FilePath, _log, background);
        store.SetInt("kept", 3);
        Break(how);

        store.Save();
        Assert.False(store.Flush());
        store.Save();
        Assert.False(store.Flush());

        Assert.True(store.saveFailing);
        // Two saves have failed by now, but the second repeats a failure already reported and adds
        // no warning.
        Assert.Single(_log.entries, e => e.level == LogLevel.Warning && e.message.Contains(FilePath));
        // When the folder has become a file there is nothing to list. Otherwise GetFiles skips the
        // blocking folder itself, so any hit would be a leftover temporary file.
        if (Directory.Exists(_dir)) Assert.Empty(Directory.GetFiles(_dir));

        Mend(how);
        store.Save();
        Assert.True(store.Flush());
        Assert.False(store.saveFailing);
        // The 3 was set before the first failure and not again, so failed saves must keep the
        // values for a later one.
        Assert.Equal(3, PreferenceStore.Open(FilePath, _log).GetInt("kept"));
        Break(how);
        store.Save();
        store.Flush();
        // The success in between reset the warning, so this failure is reported anew: 1 + 1 = 2.
        Assert.Equal(2, _log.entries.Count(e => e.level == LogLevel.Warning));
        // In the "folder is a file" case a plain file now sits at _dir, and Dispose removes
        // folders alone.
        if (File.Exists(_dir)) File.Delete(_dir);
    }

    [Fact]
    public void A_save_replaces_the_file_by_rename_so_a_hard_link_to_the_old_file_keeps_the_old_content()
    {
        // The test relies on the ln command, so on Windows it returns early and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(_dir);
        var store = PreferenceStore.Open(FilePath, _log);
        store.SetInt("wave", 1);
        store.Save();
        var before = File.ReadAllBytes(FilePath);
        var link = Path.Combine(_dir, "old.json");
        // Without -s, ln makes a hard link: a second name for the same file data. Replacing
        // prefs.json by rename moves that name to new data and leaves the link on the old.
        using (var ln = Process.Start("ln", [FilePath, link])) ln.WaitForExit();
        // Confirms that the link was really made, since the later comparison would mean nothing
        // without it.
        Assert.Equal(before, File.ReadAllBytes(link));

        store.SetInt("wave", 2);
        store.Save();

        // Written in place, the new content would show through the link as well.
        Assert.Equal(before, File.ReadAllBytes(link));
        Assert.Equal(2, PreferenceStore.Open(FilePath, _log).GetInt("wave"));
    }

    /// <summary>
    /// The rows are static and cannot see the folder of the running test, so {dir} marks where the
    /// test puts it in.
    /// </summary>
    public static TheoryData<string, string> UnusablePaths() => new()
    {
        { "a folder", "{dir}" },
        { "under a file", "{dir}/file.txt/prefs.json" },
        { "deep under a file", "{dir}/file.txt/a/b/prefs.json" },
        { "empty", "" },
        { "blank", "  " },
    };

    [Theory]
    [MemberData(nameof(UnusablePaths))]
    public void A_path_that_can_never_hold_the_file_is_refused_when_opening(string why, string pattern)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "file.txt"), "not a folder");
        var path = pattern.Replace("{dir}", _dir);

        // Assert.Throws accepts the exact type and no subclass, so a DirectoryNotFoundException,
        // or an ArgumentException for the blank paths, would fail here.
        var ex = Assert.Throws<IOException>(() => PreferenceStore.Open(path, _log));

        Assert.True(ex.Message.StartsWith("preferences file"), why);
        // The refusal is reported by the exception alone, with nothing logged.
        Assert.Empty(_log.entries);
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(_dir, "file.txt")));
    }

    /// <summary>
    /// The first two are 2^32 + 1 and its negative, which a plain cast to int would turn into 1 and
    /// -1. The others lie one step outside the int range, at int.MaxValue + 1 and int.MinValue - 1.
    /// </summary>
    [Theory]
    [InlineData("4294967297")]
    [InlineData("-4294967297")]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    public void An_int_too_large_for_32_bits_reads_as_the_default_and_is_kept_as_it_was(string number)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{\"version\":1,\"values\":{\"big\":{\"type\":\"int\",\"value\":" + number + "},"
            + "\"edge\":{\"type\":\"int\",\"value\":2147483647}}}");

        var store = PreferenceStore.Open(FilePath, _log);

        Assert.Equal(-7, store.GetInt("big", -7));
        Assert.Equal(int.MaxValue, store.GetInt("edge"));
        // The full 64-bit number is still held although GetInt gives the default, which is what
        // lets the save below write it back unchanged.
        Assert.Equal(long.Parse(number), store.GetRaw("big"));
        store.Save();
        var value = JsonNode.Parse(File.ReadAllText(FilePath))!["values"]!["big"]!["value"]!;
        // Compared as JSON text, so a change of form such as an exponent or a fraction would show
        // too.
        Assert.Equal(number, value.ToJsonString());
    }

    /// <summary>
    /// 1e400 is beyond even a double, whose limit is about 1.8e308. 1e39 fits a double but not a
    /// float, whose limit is about 3.4e38, so checking the double alone would miss it.
    /// </summary>
    [Theory]
    [InlineData("1e400")]
    [InlineData("-1e400")]
    [InlineData("1e39")]
    public void A_float_beyond_range_is_left_out_with_a_warning_and_the_rest_loads_and_saves(string number)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{\"version\":1,\"values\":{\"CAUNT_WAVE\":{\"type\":\"int\",\"value\":5},"
            + "\"volume\":{\"type\":\"float\",\"value\":" + number + "},\"ok\":{\"type\":\"float\",\"value\":0.5}}}");

        var store = PreferenceStore.Open(FilePath, _log);

        Assert.False(store.HasKey("volume"));
        Assert.Equal(5, store.GetInt("CAUNT_WAVE"));
        Assert.Equal(0.5f, store.GetFloat("ok"));
        Assert.False(File.Exists(FilePath + ".corrupt"));
        var warning = Assert.Single(_log.entries, e => e.level == LogLevel.Warning);
        Assert.Contains("\"volume\"", warning.message);
        // JSON has no way to write infinity as a number, so an out-of-range value kept in memory
        // could make this save fail.
        store.Save();
        Assert.True(store.Flush());
        Assert.False(store.saveFailing);
        Assert.Equal(5, PreferenceStore.Open(FilePath, _log).GetInt("CAUNT_WAVE"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_float_is_refused_with_a_warning_and_the_stored_value_stays(float bad)
    {
        Directory.CreateDirectory(_dir);
        var store = PreferenceStore.Open(FilePath, _log);
        store.SetFloat("volume", 0.25f);

        store.SetFloat("volume", bad);
        // A refused value under a new key must not create that key, while under an existing one it
        // must leave the old value. Each refused call warns, hence the count of 2 below.
        store.SetFloat("never", bad);

        Assert.Equal(0.25f, store.GetFloat("volume"));
        Assert.False(store.HasKey("never"));
        Assert.Equal(2, _log.entries.Count(e => e.level == LogLevel.Warning && e.message.Contains("finite")));
        store.Save();
        Assert.True(store.Flush());
        Assert.Equal(0.25f, PreferenceStore.Open(FilePath, _log).GetFloat("volume"));
    }

    public static TheoryData<string, Exception, bool> Failures()
    {
        var data = new TheoryData<string, Exception, bool>();
        // The cast gives the collection expression a type to loop over. Four exceptions with two
        // modes make eight cases.
        foreach (bool background in (bool[])[false, true])
        {
            data.Add("input/output", new IOException("disk full (injected)"), background);
            data.Add("argument", new ArgumentException("not a number (injected)"), background);
            data.Add("invalid operation", new InvalidOperationException("writer state (injected)"), background);
            data.Add("out of memory", new OutOfMemoryException("no room (injected)"), background);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_save_failing_with_any_exception_reports_false_with_a_warning_and_keeps_the_old_file(string why, Exception failure, bool background)
    {
        Directory.CreateDirectory(_dir);
        var store = PreferenceStore.Open(FilePath, _log, background);
        store.SetInt("wave", 1);
        store.Save();
        // Waits for a background write to finish before the hook is set; otherwise the injected
        // failure could hit this first save and there would be no old file to compare with.
        store.Flush();
        store.SetInt("wave", 2);
        // The hook throws during the save, standing in for faults that are hard to cause on a real
        // disk. Save must not let the exception out, whatever its type; the result shows in Flush
        // and saveFailing.
        store.saveStepHook = _ => throw failure;

        store.Save();
        Assert.False(store.Flush(), why);

        Assert.True(store.saveFailing);
        Assert.Contains(_log.entries, e => e.level == LogLevel.Warning && e.message.Contains(failure.Message));
        // The failed save was to write 2, so reading 1 shows that the earlier file was left whole.
        Assert.Equal(1, PreferenceStore.Open(FilePath, _log).GetInt("wave"));
        Assert.Equal(["prefs.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_reads_as_the_json_after_it()
    {
        Directory.CreateDirectory(_dir);
        var json = Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"CAUNT_WAVE\":{\"type\":\"int\",\"value\":25}}}");
        // EF BB BF is the UTF-8 byte order mark. It is not part of the JSON, so it has to be
        // skipped before parsing.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. json]);

        var store = PreferenceStore.Open(FilePath, _log);

        Assert.Equal(25, store.GetInt("CAUNT_WAVE"));
        Assert.False(File.Exists(FilePath + ".corrupt"));
        Assert.DoesNotContain(_log.entries, e => e.level >= LogLevel.Warning);
    }

    /// <summary>
    /// Builds a name in the form that Open recognises as its own temporary file: a dot, the file
    /// name, 32 lower-case hex digits and .tmp. If the store changes that form, this must follow.
    /// </summary>
    private static string TempName(string file) => "." + file + "." + Guid.NewGuid().ToString("N") + ".tmp";

    [Fact]
    public void Opening_removes_this_files_stale_temporary_files_and_nothing_else()
    {
        Directory.CreateDirectory(_dir);
        // Five seconds beyond the age limit, so these files count as stale without the test having
        // to wait.
        var old = DateTime.UtcNow - PreferenceStore.StaleTemporaryAge - TimeSpan.FromSeconds(5);
        // Writes a half-finished JSON file and returns its bare name for the comparison below.
        // Without a date the file keeps the current time and so counts as fresh.
        string Make(string name, DateTime? written = null)
        {
            var f = Path.Combine(_dir, name);
            File.WriteAllText(f, "{ \"version\": 1, \"val");
            if (written is { } w) File.SetLastWriteTimeUtc(f, w);
            return name;
        }
        var stale = new[] { Make(TempName("prefs.json"), old), Make(TempName("prefs.json"), old.AddDays(-30)) };
        // Each name fails one condition for removal. In the unremarked rows, "notmine" is not 32
        // hex digits, and the run of capital A has the right length but not the lower case that a
        // Guid in "N" format has.
        var kept = new[]
        {
            Make(TempName("prefs.json")), // another running copy may be writing it right now
            Make(TempName("other.json"), old), // another file's
            Make(".prefs.json.notmine.tmp", old),
            Make(".prefs.json." + new string('A', 32) + ".tmp", old),
            Make("prefs.json.corrupt", old),
        };

        PreferenceStore.Open(FilePath, _log);

        var left = Directory.GetFiles(_dir).Select(Path.GetFileName).ToHashSet();
        foreach (var name in stale) Assert.DoesNotContain(name, left);
        foreach (var name in kept) Assert.Contains(name, left);
        Assert.DoesNotContain(_log.entries, e => e.level >= LogLevel.Warning);
    }

    [Fact]
    public void A_peek_reads_what_the_file_holds_and_its_copy_never_writes_back()
    {
        var store = PreferenceStore.Open(FilePath, _log);
        store.SetInt("x", -40);
        store.SetString("name", "Ada");
        store.Save();
        var before = File.ReadAllBytes(FilePath);

        // Unlike Open, Peek takes no log and gives a store without a path, so the Save below has
        // nowhere to write.
        var copy = PreferenceStore.Peek(FilePath);

        Assert.Equal(-40, copy.GetInt("x"));
        Assert.Equal("Ada", copy.GetString("name"));
        Assert.Null(copy.path);
        copy.SetInt("x", 5);
        copy.Save();
        Assert.Equal(before, File.ReadAllBytes(FilePath));
    }

    /// <summary>
    /// Uses the same damaged files as the test for Open, but here the file must stay in place. Peek
    /// runs first because Open moves the file away.
    /// </summary>
    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_peek_at_an_unreadable_file_gives_nothing_and_leaves_the_file_for_the_store_to_set_aside(string why, byte[] content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(FilePath, content);

        var copy = PreferenceStore.Peek(FilePath);

        Assert.True(!copy.keys.Any(), why);
        Assert.Equal(content, File.ReadAllBytes(FilePath));
        Assert.False(File.Exists(FilePath + ".corrupt"));
        // The store proper still finds the bad file and sets it aside, once.
        PreferenceStore.Open(FilePath, _log);
        Assert.Equal(content, File.ReadAllBytes(FilePath + ".corrupt"));
    }

    /// <summary>
    /// Open would rewrite such a file without the bad entry; Peek drops the entry from its copy and
    /// leaves the text on disk as it was.
    /// </summary>
    [Fact]
    public void A_peek_keeps_the_good_entries_of_a_file_with_a_bad_one_and_leaves_the_file_as_it_is()
    {
        Directory.CreateDirectory(_dir);
        var text = "{\"values\":{" + GoodEntries + ",\"bad\":{\"type\":\"?\",\"value\":1}}}";
        File.WriteAllText(FilePath, text);

        var copy = PreferenceStore.Peek(FilePath);

        AssertGoodEntries(copy);
        Assert.False(copy.HasKey("bad"));
        Assert.Equal(text, File.ReadAllText(FilePath));
    }

    /// <summary>
    /// Open refuses the last two of these places with an exception, whereas Peek treats all three
    /// as holding nothing.
    /// </summary>
    [Theory]
    [InlineData("missing file")]
    [InlineData("folder")]
    [InlineData("under a file")]
    public void A_peek_where_no_file_can_be_gives_an_empty_copy_without_throwing(string how)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "plain"), "x");
        string path = how switch
        {
            "missing file" => FilePath,
            "folder" => _dir,
            _ => Path.Combine(_dir, "plain", "prefs.json"),
        };

        Assert.Empty(PreferenceStore.Peek(path).keys);
        // Peeking at a missing file must not create it.
        Assert.False(File.Exists(FilePath));
    }
}
