/*
 * Exercises the file-backed store on a real temporary directory: what a save writes, when Tick or
 * Flush triggers one, and what is left after a save fails. Tests usually write through one store
 * and then open a second on the same directory, so the values checked come from disk and not from
 * the first store's memory. Time is just the number passed to Tick, so no test has to wait. Stores
 * made by Open share the test's log, which lets an empty log show that neither saving nor loading
 * complained.
 */
using System.Text;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Prefs;

namespace Kalvost.Engine.Tests.Prefs;

/// <summary>Durability of the file store: round trip, debounce, flush, and failed saves.</summary>
public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the directory and the log start
    /// empty every time.
    /// </summary>
    private readonly TempDirectory _dir = new();
    private readonly EngineLog _log = new();

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File(FilePreferenceStore.DefaultFileName);

    private FilePreferenceStore Open() => new(_dir.Path, _log);

    [Fact]
    public void Values_survive_a_flush_and_reopen_with_their_kinds()
    {
        var store = Open();
        store.SetInt("cash", 1200);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("SliderValue", 0.05f);
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("negZero", -0f);
        // JSON has no number literal for NaN or the infinities, so these three only come back if
        // the store writes them in some other form.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.PositiveInfinity);
        store.SetFloat("ninf", float.NegativeInfinity);
        // Mixes characters that JSON must escape, a NUL, and an emoji that takes two UTF-16 units.
        store.SetString("Inter", "quote\" backslash\\ newline\n tab\t emoji 🎮 nul\0");
        store.SetString("empty", "");
        store.SetString("key \"with\" quotes\n", "v");
        store.Flush();

        var back = Open();
        // Three ints, six floats and three strings; a lost or merged key would change the total.
        Assert.Equal(12, back.Count);
        Assert.Equal(1200, back.GetInt("cash"));
        Assert.Equal(int.MinValue, back.GetInt("min"));
        Assert.Equal(int.MaxValue, back.GetInt("max"));
        Assert.Equal(0.05f, back.GetFloat("SliderValue"));
        Assert.Equal(float.Epsilon, back.GetFloat("tiny"));
        // -0f == 0f is true, so only the bit patterns can show that the sign survived. The default
        // of 1f keeps a missing key from passing.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(back.GetFloat("negZero", 1f)));
        Assert.True(float.IsNaN(back.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, back.GetFloat("inf"));
        Assert.Equal(float.NegativeInfinity, back.GetFloat("ninf"));
        Assert.Equal("quote\" backslash\\ newline\n tab\t emoji 🎮 nul\0", back.GetString("Inter"));
        // GetString also gives "" for an absent key, so the kind is what shows that the empty
        // string was really stored.
        Assert.True(back.TryGetKind("empty", out var kind) && kind == PrefKind.String);
        Assert.Equal("v", back.GetString("key \"with\" quotes\n"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_file_carries_a_format_version_and_one_object_per_kind()
    {
        var store = Open();
        // "b" is set before "a", so the order checked at the end cannot come from insertion order.
        store.SetInt("b", 2);
        store.SetInt("a", 1);
        store.SetFloat("f", 1.5f);
        store.Flush();

        string text = File.ReadAllText(PrefsPath);
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(2, doc.RootElement.GetProperty("int").GetProperty("b").GetInt32());
        Assert.Equal(1.5f, doc.RootElement.GetProperty("float").GetProperty("f").GetSingle());
        Assert.True(text.IndexOf("\"a\"", StringComparison.Ordinal) < text.IndexOf("\"b\"", StringComparison.Ordinal), "keys are sorted");
    }

    [Fact]
    public void A_change_is_saved_no_sooner_and_no_later_than_half_a_second_of_ticks()
    {
        var store = Open();
        // Gives the store a current time before the change. The change at 10.0 is then due at
        // 10.5; if the one at 10.2 restarted the delay, the save would slip to 10.7 and the check
        // at 10.5 would fail.
        store.Tick(10.0);
        store.SetInt("cash", 5);
        Assert.True(store.IsDirty);

        store.Tick(10.2);
        store.SetInt("cash", 6); // a later change must not push the save back
        store.Tick(10.49);
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(0, store.SaveCount);

        store.Tick(10.5);
        Assert.True(File.Exists(PrefsPath));
        Assert.Equal(1, store.SaveCount);
        Assert.False(store.IsDirty);
        Assert.Equal(6, Open().GetInt("cash"));

        // With nothing changed since the save, passing time alone must not write again.
        store.Tick(20.0);
        Assert.Equal(1, store.SaveCount);
    }

    [Fact]
    public void Changes_before_the_first_tick_are_saved_half_a_second_after_it()
    {
        var store = Open();
        // No time is known yet when this change is made, so the delay counts from the first tick:
        // 3.0 + 0.5 = 3.5.
        store.SetInt("first", 1);
        store.Tick(3.0);
        store.Tick(3.4);
        Assert.Equal(0, store.SaveCount);
        store.Tick(3.5);
        Assert.Equal(1, store.SaveCount);
    }

    [Fact]
    public void Flush_saves_at_once_when_dirty_and_does_nothing_when_clean()
    {
        var store = Open();
        store.Tick(0);
        // A clean store must not even create the file.
        store.Flush();
        Assert.Equal(0, store.SaveCount);
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("cash", 1);
        store.Flush();
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(1, Open().GetInt("cash"));

        store.Flush();
        store.Tick(5);
        Assert.Equal(1, store.SaveCount);
    }

    [Fact]
    public void Writing_the_same_value_again_is_not_a_change()
    {
        // NaN is not equal to itself under ==, so a plain float comparison would take the second
        // NaN for a change and mark the store dirty. Deleting a key that is not there must not do
        // so either.
        var store = Open();
        store.SetInt("adss_pause", 0);
        store.SetFloat("nan", float.NaN);
        store.Flush();
        store.SetInt("adss_pause", 0);
        store.SetFloat("nan", float.NaN);
        store.DeleteKey("absent");
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Delete_all_is_saved_as_an_empty_store()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Flush();
        store.DeleteAll();
        store.Flush();
        var back = Open();
        Assert.Equal(0, back.Count);
        // A saved store without entries is still a valid file; if loading took it for damage, it
        // would have been moved to this name.
        Assert.False(File.Exists(PrefsPath + ".corrupt-1"));
    }

    [Fact]
    public void A_temp_file_left_by_a_killed_save_is_removed_and_the_real_file_used()
    {
        var store = Open();
        store.SetInt("cash", 7);
        store.Flush();
        // Stands for a save cut off in the middle: the JSON stops before the value of "cash".
        // Opening has to delete it without reading it as damage, hence the empty log below.
        File.WriteAllText(PrefsPath + ".tmp", "{\"version\":1,\"int\":{\"cash\":");

        var back = Open();
        Assert.Equal(7, back.GetInt("cash"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_data_directory_is_created_when_missing()
    {
        string nested = Path.Combine(_dir.Path, "a", "b");
        var store = new FilePreferenceStore(nested, _log);
        store.SetInt("x", 1);
        store.Flush();
        Assert.True(File.Exists(Path.Combine(nested, FilePreferenceStore.DefaultFileName)));
    }

    /// <summary>
    /// The suffix picks which path is blocked: ".tmp" the temporary file, "" the preference file
    /// itself.
    /// </summary>
    public static TheoryData<string> BlockedPaths => new() { ".tmp", "" };

    [Theory]
    [MemberData(nameof(BlockedPaths))]
    public void A_failed_save_logs_once_keeps_the_data_dirty_and_succeeds_later(string suffix)
    {
        var store = Open();
        store.SetInt("cash", 1);
        store.Flush();
        store.SetInt("cash", 2);

        // A directory where the temp file or the target should go makes the save fail, even for root.
        string blocker = PrefsPath + suffix;
        // For the "" case the first Flush has already created the file, and a directory cannot be
        // made while a file holds its name.
        if (File.Exists(blocker)) File.Delete(blocker);
        Directory.CreateDirectory(blocker);

        // Two failures in a row must log one line only; the recovery message later reports both
        // attempts.
        store.Flush();
        store.Flush();
        Assert.True(store.IsDirty);
        Assert.NotNull(store.LastSaveError);
        Assert.Equal(2, store.GetInt("cash"));
        Assert.Equal(1, _log.Count("could not save"));

        // This overload deletes only an empty directory, so it would throw if a failed save had
        // left something inside.
        Directory.Delete(blocker);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Null(store.LastSaveError);
        Assert.Equal(1, _log.Count("after 2 failed attempt(s)"));
        Assert.Equal(2, Open().GetInt("cash"));
    }

    [Fact]
    public void After_a_failed_tick_save_the_next_attempt_waits_for_the_retry_delay()
    {
        var store = Open();
        Directory.CreateDirectory(PrefsPath + ".tmp");
        store.Tick(0);
        store.SetInt("cash", 3);
        store.Tick(0.5);
        Assert.True(store.IsDirty);
        // The obstacle goes away right after the failed save at 0.5, so from here only the retry
        // delay holds the next save back. It runs from the failed attempt: nothing may happen 0.01
        // s before it ends, and the save must happen exactly when it ends.
        Directory.Delete(PrefsPath + ".tmp");

        store.Tick(0.5 + FilePreferenceStore.RetryDelaySeconds - 0.01);
        Assert.True(store.IsDirty);
        store.Tick(0.5 + FilePreferenceStore.RetryDelaySeconds);
        Assert.False(store.IsDirty);
        Assert.Equal(3, Open().GetInt("cash"));
    }

    [Fact]
    public void Data_too_large_for_the_file_limit_stays_in_memory_with_a_log_line()
    {
        var store = Open();
        string big = new('x', PreferenceLimits.MaxStringLength);
        // Rounds down and adds one, so the values alone exceed the limit. With a limit of 10 bytes
        // and values of 3, that gives 4 keys and 12 bytes; each 'x' is one byte in UTF-8.
        int keys = PreferenceLimits.MaxFileBytes / big.Length + 1;
        for (int i = 0; i < keys; i++) store.SetString(PrefKey.Compose("big", i), big);

        store.Flush();
        Assert.True(store.IsDirty);
        Assert.Contains("limit", store.LastSaveError);
        // The oversized save must leave no file behind, while the values stay readable in memory.
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(big, store.GetString("big0"));
    }

    [Fact]
    public void A_target_path_that_is_a_directory_at_open_starts_empty_and_reports_the_failed_save()
    {
        // The directory is there before the store opens, so both the load and the later save meet
        // it. Loading counts as having no data, and the save fails because the name is taken.
        Directory.CreateDirectory(PrefsPath);
        var store = Open();
        Assert.Equal(0, store.Count);
        store.SetInt("x", 1);
        store.Flush();
        Assert.True(store.IsDirty);
        Assert.Equal(1, _log.Count("could not save"));
        Assert.Equal(1, store.GetInt("x"));
    }

    [Fact]
    public void The_file_is_utf8_without_a_byte_order_mark()
    {
        var store = Open();
        store.SetString("s", "é");
        store.Flush();
        byte[] bytes = File.ReadAllBytes(PrefsPath);
        // The UTF-8 mark starts with 0xEF, so the first byte is enough to rule it out.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal("é", new FilePreferenceStore(_dir.Path, new EngineLog()).GetString("s"));
        Assert.Contains("version", Encoding.UTF8.GetString(bytes));
    }
}
