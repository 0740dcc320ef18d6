/*
 * Puts damaged preference files on disk by hand and opens a store on them. A file that is unusable
 * as a whole is renamed to a numbered .corrupt name and the store starts empty. A file with only
 * some bad entries stays in place and keeps its good ones, and a copy is put under a numbered
 * .original name before a save can drop the rest. Log lines are counted throughout, because saying
 * what was lost, without repeating it, is part of the behaviour tested.
 */
using System.Text;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Prefs;

namespace Kalvost.Engine.Tests.Prefs;

/// <summary>Damaged files: moved aside whole, or single bad entries dropped, never a crash.</summary>
public sealed class PrefsFileCorruptionTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly EngineLog _log = new();

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File(FilePreferenceStore.DefaultFileName);

    /// <summary>
    /// Some of these are broken JSON, others are valid JSON of the wrong shape: a root that is not
    /// an object, a version that is missing, textual or unknown, or a group that is an array. The
    /// future version is refused although its "int" group looks readable. In "too deep" the 20
    /// arrays and the root object make 21 levels, and that spoils the whole file even though they
    /// sit under an unknown name.
    /// </summary>
    public static TheoryData<string, byte[]> UnusableFiles => new()
    {
        { "garbage", [0x00, 0xFF, 0x13, 0x37, 0x80, 0x81] },
        { "plain text", Encoding.UTF8.GetBytes("cash=100\n") },
        { "truncated", Encoding.UTF8.GetBytes("{\n  \"version\": 1,\n  \"int\": {\n    \"cash\": 12") },
        { "truncated string", Encoding.UTF8.GetBytes("{\"version\":1,\"string\":{\"a\":\"unfinish") },
        { "empty", [] },
        { "whitespace", Encoding.UTF8.GetBytes("  \n ") },
        { "array root", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "number root", Encoding.UTF8.GetBytes("42") },
        { "no version", Encoding.UTF8.GetBytes("{\"int\":{\"cash\":1}}") },
        { "text version", Encoding.UTF8.GetBytes("{\"version\":\"1\",\"int\":{}}") },
        { "future version", Encoding.UTF8.GetBytes("{\"version\":99,\"int\":{\"cash\":1}}") },
        { "group not an object", Encoding.UTF8.GetBytes("{\"version\":1,\"int\":[1,2]}") },
        { "too deep", Encoding.UTF8.GetBytes("{\"version\":1,\"x\":" + new string('[', 20) + new string(']', 20) + "}") },
        { "trailing garbage", Encoding.UTF8.GetBytes("{\"version\":1}{") },
        { "comment", Encoding.UTF8.GetBytes("{\"version\":1 /* hi */}") },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_moved_aside_with_one_line_and_the_store_starts_empty(string name, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        var store = new FilePreferenceStore(_dir.Path, _log);

        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(PrefsPath), name);
        // Compared byte by byte, since the user's data has to survive the move unchanged.
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".corrupt-1"));
        Assert.Single(_log.Lines);
        Assert.Contains("moved it to prefs.json.corrupt-1", _log.Lines[0]);

        // The store works normally afterwards and the new file loads cleanly.
        store.SetInt("cash", 3);
        store.Flush();
        Assert.Equal(3, new FilePreferenceStore(_dir.Path, new EngineLog()).GetInt("cash"));
    }

    /// <summary>
    /// Each open moves the damaged file away, which frees the name for the next one. The second
    /// open finds .corrupt-1 taken and must go on to .corrupt-2.
    /// </summary>
    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_moved_aside()
    {
        File.WriteAllText(PrefsPath, "first");
        _ = new FilePreferenceStore(_dir.Path, _log);
        File.WriteAllText(PrefsPath, "second");
        _ = new FilePreferenceStore(_dir.Path, _log);

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".corrupt-1"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".corrupt-2"));
    }

    [Fact]
    public void An_oversized_file_is_moved_aside_without_being_parsed()
    {
        using (var f = new FileStream(PrefsPath, FileMode.CreateNew))
        {
            f.Write("{\"version\":1,\"string\":{\"s\":\""u8);
            // Stretches the file to one byte over the limit without writing that much data.
            f.SetLength(PreferenceLimits.MaxFileBytes + 1L);
        }

        var store = new FilePreferenceStore(_dir.Path, _log);

        Assert.Equal(0, store.Count);
        Assert.True(File.Exists(PrefsPath + ".corrupt-1"));
        Assert.Single(_log.Lines);
        // The content is broken JSON too, so only the wording shows that the size was the reason.
        Assert.Contains("limit", _log.Lines[0]);
    }

    [Fact]
    public void Unreadable_entries_are_dropped_one_line_each_and_the_rest_is_kept()
    {
        // Four entries are good: "ok", "f", "nan" and "s". Ten are bad: four ints, four floats and
        // two strings. 3000000000 is above int.MaxValue (2147483647) and 1e300 is far above the
        // largest float, about 3.4e38. The text "NaN" is accepted for a float, but "infinity" in
        // lower case is not. The unknown "extra" does not make the file unusable.
        File.WriteAllText(PrefsPath, """
            {
              "version": 1,
              "int": { "ok": 5, "text": "x", "big": 3000000000, "frac": 1.5, "nul": null },
              "float": { "f": 1.25, "nan": "NaN", "bool": true, "huge": 1e300, "word": "fast", "lower": "infinity" },
              "string": { "s": "fine", "num": 3, "obj": {} },
              "extra": 1
            }
            """);

        var store = new FilePreferenceStore(_dir.Path, _log);

        Assert.Equal(4, store.Count);
        Assert.Equal(5, store.GetInt("ok"));
        Assert.Equal(1.25f, store.GetFloat("f"));
        Assert.True(float.IsNaN(store.GetFloat("nan")));
        Assert.Equal("fine", store.GetString("s"));
        Assert.False(store.HasKey("big"));
        Assert.False(store.HasKey("huge"));
        Assert.Equal(10, _log.Count("dropped an unreadable entry"));
        Assert.Equal(1, _log.Count("more unreadable entries"));
        Assert.True(File.Exists(PrefsPath), "a file with some good entries stays in place");
        Assert.False(File.Exists(PrefsPath + ".corrupt-1"));
    }

    /// <summary>
    /// A key has one type across the whole store, so the string "a" clashes with the int "a" just
    /// as the second int does. That makes two repeats and two log lines, and the value 1 read first
    /// stays.
    /// </summary>
    [Fact]
    public void A_key_repeated_within_or_across_kinds_keeps_its_first_value()
    {
        File.WriteAllText(PrefsPath, """{"version":1,"int":{"a":1,"a":2},"string":{"a":"three"}}""");

        var store = new FilePreferenceStore(_dir.Path, _log);

        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal(2, _log.Count("more than once"));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // The store writes no mark itself, but a text editor may add one when the file is edited
        // by hand.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. "{\"version\":1,\"int\":{\"cash\":4}}"u8]);
        Assert.Equal(4, new FilePreferenceStore(_dir.Path, _log).GetInt("cash"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Entries_with_unacceptable_keys_in_the_file_are_dropped()
    {
        // One character over the limit; the valid neighbour "ok" must still load.
        string longKey = new('k', PreferenceLimits.MaxKeyLength + 1);
        File.WriteAllText(PrefsPath, "{\"version\":1,\"int\":{\"" + longKey + "\":1,\"ok\":2}}");

        var store = new FilePreferenceStore(_dir.Path, _log);

        Assert.Equal(1, store.Count);
        Assert.Equal(1, _log.Count("characters long"));
    }

    [Fact]
    public void A_file_that_loses_entries_on_load_is_kept_aside_before_the_cleaned_one_replaces_it()
    {
        // Loses entries in several ways: text where an int belongs, a repeated "lives", a key of
        // 1,048,576 characters and a float that overflows. What remains is the first "lives", 3,
        // and "volume", 0.5.
        string original = "{\"version\":1,\"int\":{\"cash\":\"abc\",\"lives\":3,\"lives\":4,\"" + new string('k', 1024 * 1024) +
            "\":1},\"float\":{\"speed\":1e400,\"volume\":0.5}}";
        File.WriteAllText(PrefsPath, original);

        var store = new FilePreferenceStore(_dir.Path, _log);
        Assert.Equal(3, store.GetInt("lives"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        // The copy must exist right after loading, before any save, because a save writes only
        // what the store holds in memory.
        Assert.Equal(original, File.ReadAllText(PrefsPath + ".original-1"));
        Assert.Equal(1, _log.Count("kept a copy of the file as prefs.json.original-1"));

        // the cleaned file replaces the original; the copy stays as it was
        store.SetInt("cash", 10);
        store.Flush();
        Assert.DoesNotContain("abc", File.ReadAllText(PrefsPath));
        Assert.Equal(original, File.ReadAllText(PrefsPath + ".original-1"));
        // A separate log, so the messages from the first load cannot hide or fake one from this
        // load.
        var clean = new EngineLog();
        Assert.Equal(10, new FilePreferenceStore(_dir.Path, clean).GetInt("cash"));
        Assert.Empty(clean.Lines);
        Assert.False(File.Exists(PrefsPath + ".original-2"), "a clean file is not copied");

        // a later damaged file takes the next slot rather than overwriting the first copy
        File.WriteAllText(PrefsPath, "{\"version\":1,\"int\":{\"cash\":true}}");
        _ = new FilePreferenceStore(_dir.Path, _log);
        Assert.Equal(original, File.ReadAllText(PrefsPath + ".original-1"));
        Assert.Equal("{\"version\":1,\"int\":{\"cash\":true}}", File.ReadAllText(PrefsPath + ".original-2"));
    }
}
