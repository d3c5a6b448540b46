/*
 * Carries the starting conditions of a recorded game into text and back. Capture reads them from a
 * PreferenceStore, Format writes them as three lines, and From rebuilds the record from a parsed
 * script's header. Format and From share one encoding, so a changed tag or separator must change
 * in both. Check only compares and throws, and Apply only writes, so a caller that wants a
 * mismatch to leave the store untouched must call Check first.
 */
using System.Globalization;
using Deckmarch.Engine;
using Deckmarch.Game.GameSystem;

namespace Deckmarch.Game.Host;

/// <summary>
/// The "#!" lines that open a recorded input script: the seed, the saved progress at the start and the
/// content's fingerprint, so the recording plays back exactly the game it was made on.
/// </summary>
public sealed record ReplayHeader(int seed, IReadOnlyList<(string key, object? value)> prefs, string contentHash)
{
    public static readonly string[] ProgressKeys = GamePrefs.Keys;

    public static ReplayHeader Capture(int seed, PreferenceStore store, string contentHash)
    {
        var prefs = new List<(string, object?)>();
        // A null from GetRaw is kept as an entry, so that Apply deletes the key instead of leaving
        // whatever the store holds by then.
        foreach (var key in ProgressKeys) prefs.Add((key, store.GetRaw(key)));
        return new ReplayHeader(seed, prefs, contentHash);
    }

    public string Format()
    {
        var inv = CultureInfo.InvariantCulture;
        var parts = new List<string>();
        // Each value carries a tag for its type, so an int 3 under key k becomes "k=i:3" and
        // returns as an int. Strings are escaped because a space separates entries: "a b" is
        // written "s:a%20b".
        foreach (var (key, value) in prefs)
            parts.Add(key + "=" + value switch
            {
                null => "-",
                int i => "i:" + i.ToString(inv),
                float f => "f:" + f.ToString("R", inv),
                string s => "s:" + Uri.EscapeDataString(s),
                _ => "-",
            });
        return "#! seed " + seed.ToString(inv) + "\n#! prefs " + string.Join(' ', parts) + "\n#! content " + contentHash + "\n";
    }

    /// <summary>The header of a script, or null when it has none; a malformed header throws <see cref="ContentException"/>.</summary>
    public static ReplayHeader? From(InputScript script, string name)
    {
        var h = script.header;
        if (h.Count == 0) return null;
        string where = "input script " + name;
        // TryParse also fails on overflow, so a seed of 3000000000 is refused just like a missing
        // one.
        if (!h.TryGetValue("seed", out var seedText) || !int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
            throw new ContentException($"{where}: the header has no valid \"#! seed N\" line");
        if (!h.TryGetValue("content", out var hash) || hash.Length == 0)
            throw new ContentException($"{where}: the header has no \"#! content HASH\" line");
        var prefs = new List<(string, object?)>();
        // Without a prefs line the list stays empty, and Apply then changes nothing.
        if (h.TryGetValue("prefs", out var prefsText))
        {
            foreach (var item in prefsText.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = item.IndexOf('=');
                // Refuses an entry with no "=" and, at index 0, one with an empty key such as
                // "=i:3".
                if (eq <= 0) throw new ContentException($"{where}: bad saved-progress entry \"{MessageText.Cut(item)}\"");
                string key = item[..eq], v = item[(eq + 1)..];
                object? value;
                // A value that fails its own tag's parse falls through to the final throw.
                // "f:1e39" parses to infinity, which IsFinite refuses; "s:" alone is an empty
                // string, distinct from the null of "-".
                if (v == "-") value = null;
                else if (v.StartsWith("i:") && int.TryParse(v[2..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) value = i;
                else if (v.StartsWith("f:") && float.TryParse(v[2..], NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
                         && float.IsFinite(f)) value = f;
                else if (v.StartsWith("s:")) value = Uri.UnescapeDataString(v[2..]);
                else throw new ContentException($"{where}: bad saved-progress entry \"{MessageText.Cut(item)}\"");
                prefs.Add((key, value));
            }
        }
        return new ReplayHeader(seed, prefs, hash);
    }

    /// <summary>Refuses a recording made on other content or asked to play with another seed.</summary>
    public void Check(int? seedAsked, string actualContentHash, string name)
    {
        // With no seed asked for, only the content is compared.
        if (seedAsked is { } s && s != seed)
            throw new ContentException($"input script {name} was recorded with seed {seed}, not {s}");
        if (actualContentHash != contentHash)
            throw new ContentException($"input script {name} was recorded on other content (content {MessageText.Cut(contentHash)}, this content {actualContentHash})");
    }

    /// <summary>Puts the saved progress back as it was when the recording began.</summary>
    public void Apply(PreferenceStore store)
    {
        // Keys missing from the list keep their present values in the store.
        foreach (var (key, value) in prefs)
        {
            switch (value)
            {
                case null: store.DeleteKey(key); break;
                case int i: store.SetInt(key, i); break;
                case float f: store.SetFloat(key, f); break;
                case string t: store.SetString(key, t); break;
            }
        }
    }
}
