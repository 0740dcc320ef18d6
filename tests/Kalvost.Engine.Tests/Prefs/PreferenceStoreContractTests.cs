/*
 * Runs the same rules against the memory store and the file store through IPreferenceStore, so
 * that game code can use either one. Create turns a name from the theory data into a store, and
 * tests that count messages keep the log they pass in. Nothing is ticked or flushed here, so the
 * file store is judged by its behaviour in memory and not by what it writes. Misuse, such as a
 * wrong type or a bad key, has to end in a default or a refusal plus a single log line, not in an
 * exception.
 */
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Prefs;

namespace Kalvost.Engine.Tests.Prefs;

/// <summary>Rules both stores share: defaults, one type per key, composed keys, limits.</summary>
public sealed class PreferenceStoreContractTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Names instead of instances, because a file store needs the temporary directory of the
    /// running test and each test wants its own log.
    /// </summary>
    public static TheoryData<string> Stores => new() { "memory", "file" };

    /// <summary>
    /// Every name except "memory" gives a file store, so a misspelt name would silently test that
    /// one.
    /// </summary>
    private IPreferenceStore Create(string kind, EngineLog log) => kind switch
    {
        "memory" => new MemoryPreferenceStore(log),
        _ => new FilePreferenceStore(_dir.Path, log),
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Absent_keys_read_the_type_default_or_the_named_one(string kind)
    {
        var store = Create(kind, new EngineLog());
        Assert.Equal(0, store.GetInt("cash"));
        Assert.Equal(0f, store.GetFloat("SliderValue"));
        Assert.Equal("", store.GetString("Inter"));
        Assert.Equal(5, store.GetInt("fireUpgrade", 5));
        Assert.Equal(10f, store.GetFloat("fireDamage", 10f));
        Assert.Equal("none", store.GetString("Banner", "none"));
        Assert.False(store.HasKey("cash"));
        Assert.False(store.TryGetKind("cash", out _));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Values_read_back_with_their_kind(string kind)
    {
        var store = Create(kind, new EngineLog());
        store.SetInt("cash", int.MinValue);
        store.SetFloat("SliderValue", 0.05f);
        store.SetString("Inter", "unit \"7\" ✓");
        // The defaults passed here differ from the stored values, so a read that missed the key
        // could not pass.
        Assert.Equal(int.MinValue, store.GetInt("cash", 9));
        Assert.Equal(0.05f, store.GetFloat("SliderValue", 9f));
        Assert.Equal("unit \"7\" ✓", store.GetString("Inter", "x"));
        Assert.True(store.TryGetKind("SliderValue", out var k) && k == PrefKind.Float);
    }

    /// <summary>
    /// No conversion is made between types: a stored "7" is not parsed as the int 7, nor is the int
    /// 7 returned as text.
    /// </summary>
    [Theory]
    [InlineData("memory", "int", "float")]
    [InlineData("memory", "float", "string")]
    [InlineData("file", "string", "int")]
    [InlineData("file", "int", "string")]
    public void Reading_with_the_wrong_type_gives_the_default_and_logs_once(string kind, string stored, string read)
    {
        var log = new EngineLog();
        var store = Create(kind, log);
        switch (stored)
        {
            case "int": store.SetInt("key", 7); break;
            case "float": store.SetFloat("key", 7f); break;
            default: store.SetString("key", "7"); break;
        }

        // Reads three times, because a game may repeat the same wrong read every frame and must
        // not flood the log.
        for (int i = 0; i < 3; i++)
        {
            switch (read)
            {
                case "int": Assert.Equal(-1, store.GetInt("key", -1)); break;
                case "float": Assert.Equal(-1f, store.GetFloat("key", -1f)); break;
                default: Assert.Equal("d", store.GetString("key", "d")); break;
            }
        }

        // Together these two checks say that exactly one line was logged and that it names the
        // key.
        Assert.Equal(1, log.Count("\"key\""));
        Assert.Single(log.Lines);
        Assert.True(store.HasKey("key"), "a misread must not remove the value");
    }

    /// <summary>
    /// A negative number keeps its minus sign, nothing is padded, and an empty prefix leaves just
    /// the number.
    /// </summary>
    [Theory]
    [InlineData("openMeleeWeapon", 12, "openMeleeWeapon12")]
    [InlineData("openMeleeWeapon", 3, "openMeleeWeapon3")]
    [InlineData("SelectedopenMeleeWeapon", 0, "SelectedopenMeleeWeapon0")]
    [InlineData("Lock", -2, "Lock-2")]
    [InlineData("isPlayed", 100, "isPlayed100")]
    [InlineData("", 2, "2")]
    public void Composed_keys_are_prefix_then_plain_decimal(string prefix, int number, string expected)
    {
        Assert.Equal(expected, PrefKey.Compose(prefix, number));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_composed_key_is_the_same_key_as_its_literal_text(string kind)
    {
        var store = Create(kind, new EngineLog());
        store.SetInt(PrefKey.Compose("openMeleeWeapon", 12), 1);
        Assert.Equal(1, store.GetInt("openMeleeWeapon12"));
        // Neither a padded number nor a shorter one may match: "openMeleeWeapon12" is a different
        // key from both of these.
        Assert.False(store.HasKey("openMeleeWeapon012"));
        Assert.False(store.HasKey("openMeleeWeapon1"));
        store.SetInt(PrefKey.Of(2), 1);
        Assert.Equal(1, store.GetInt("2"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Keys_are_case_sensitive(string kind)
    {
        var store = Create(kind, new EngineLog());
        store.SetInt("Bloom", 1);
        Assert.False(store.HasKey("bloom"));
        Assert.Equal(0, store.GetInt("BLOOM"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Delete_key_and_delete_all(string kind)
    {
        var store = Create(kind, new EngineLog());
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        store.DeleteKey("a");
        store.DeleteKey("missing");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        Assert.Equal("", store.GetString("c"));
    }

    /// <summary>
    /// The flag holds a value, not a count, so raising it twice still stores a single 1. Frame 0
    /// sees the 1, serves it and writes 0; frames 1 and 2 read 0, so served ends at 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public void A_request_flag_raised_twice_is_served_once(string kind)
    {
        var store = Create(kind, new EngineLog());
        store.SetInt("adss_pause", 1);
        store.SetInt("adss_pause", 1);

        int served = 0;
        for (int frame = 0; frame < 3; frame++)
        {
            if (store.GetInt("adss_pause") == 1)
            {
                served++;
                store.SetInt("adss_pause", 0);
            }
        }

        Assert.Equal(1, served);
        Assert.Equal(0, store.GetInt("adss_pause"));
    }

    /// <summary>
    /// The last write wins whatever its type. The key changes type twice here, from int to float
    /// and from float to string, but only one line may be logged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public void Writing_another_type_replaces_the_value_and_logs_once(string kind)
    {
        var log = new EngineLog();
        var store = Create(kind, log);
        store.SetInt("x", 1);
        store.SetFloat("x", 2f);
        store.SetString("x", "3");
        Assert.Equal("3", store.GetString("x"));
        Assert.Single(log.Lines);
    }

    [Theory]
    [InlineData("memory", "null")]
    [InlineData("file", "null")]
    [InlineData("memory", "too long")]
    [InlineData("file", "lone surrogate")]
    public void Unacceptable_keys_are_refused_with_one_line_and_no_exception(string kind, string problem)
    {
        // Built here: theory data does not carry lone surrogates intact.
        string? key = problem switch
        {
            "null" => null,
            "too long" => new string('k', PreferenceLimits.MaxKeyLength + 1),
            _ => "lone" + '\uD800' + "surrogate",
        };
        var log = new EngineLog();
        var store = Create(kind, log);
        // The null-forgiving operator only quiets the compiler; in the "null" case a real null
        // reaches the store.
        store.SetInt(key!, 1);
        store.SetInt(key!, 2);
        Assert.Equal(0, store.GetInt(key!));
        Assert.False(store.HasKey(key!));
        store.DeleteKey(key!);
        // Two writes, a read, a lookup and a delete all used the bad key, and they share one line.
        Assert.Single(log.Lines);
        Assert.Contains("refused", log.Lines[0]);
    }

    /// <summary>
    /// The limit itself is allowed. The theory above uses one character more, so the two tests pin
    /// the boundary from both sides.
    /// </summary>
    [Fact]
    public void A_key_at_the_length_limit_is_accepted()
    {
        var store = new MemoryPreferenceStore(new EngineLog());
        string key = new('k', PreferenceLimits.MaxKeyLength);
        store.SetInt(key, 4);
        Assert.Equal(4, store.GetInt(key));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Unacceptable_text_values_are_refused_and_the_old_value_kept(string kind)
    {
        var log = new EngineLog();
        var store = Create(kind, log);
        store.SetString("t", "old");
        // Two bad values follow each other, one a character too long and one holding an unpaired
        // surrogate. Both leave "old" in place, and they add one log line between them.
        store.SetString("t", new string('v', PreferenceLimits.MaxStringLength + 1));
        store.SetString("t", "bad\uDC00");
        Assert.Equal("old", store.GetString("t"));
        Assert.Single(log.Lines);
        // Null is not refused but stored as an empty string: the read below gives "" and not the
        // default "d", which it would give if the key had been removed.
        store.SetString("t", null!);
        Assert.Equal("", store.GetString("t", "d"));
    }
}
