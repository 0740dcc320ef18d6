/*
 * Checks the quality system of a headless world: choosing levels, switching post effects, setting
 * the frame-rate target and replacing the level list. xUnit builds a new instance of the class for
 * each test, so a test starts with its own host and the default levels. The tests act through the
 * Settings property, then read back its state, the Changed events or the world's log.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Quality;

namespace Kalvost.Engine.Tests.Quality;

public class QualitySettingsTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Repeated lookups must give the same system, because tests subscribe through one access and
    /// change state through another.
    /// </summary>
    private QualitySettings Settings => _host.World.GetOrAddSystem<QualitySettings>();

    [Fact]
    public void Default_list_has_four_levels_from_very_low_to_high()
    {
        Assert.Equal(new[] { "VeryLow", "Low", "Medium", "High" }, Settings.Names);
        Assert.Equal(ShadowMode.Off, Settings.Levels[0].Shadows);
        Assert.True(Settings.Levels[3].ShadowDistance > Settings.Levels[1].ShadowDistance);
        foreach (var level in Settings.Levels) Assert.Null(level.Validate());
    }

    [Fact]
    public void SetQualityLevel_changes_level_and_raises_one_event_with_the_expensive_flag()
    {
        var seen = new List<QualityChange>();
        Settings.Changed += seen.Add;

        Settings.SetQualityLevel(1, applyExpensiveChanges: false);
        // Asks for the level already set, so it raises nothing; the single event seen below comes
        // from the first call and carries its false flag.
        Settings.SetQualityLevel(1);

        Assert.Equal(1, Settings.GetQualityLevel());
        Assert.Equal("Low", Settings.CurrentLevel.Name);
        var change = Assert.Single(seen);
        Assert.Equal(QualityChangeKind.Level, change.Kind);
        Assert.False(change.ApplyExpensiveChanges);
    }

    /// <summary>
    /// The four default levels have indices 0 to 3, so -1 and 4 sit just outside the range.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MaxValue)]
    public void Out_of_range_level_is_logged_and_ignored(int index)
    {
        Settings.SetQualityLevel(2);
        int version = Settings.Version;

        Settings.SetQualityLevel(index);

        Assert.Equal(2, Settings.CurrentLevelIndex);
        Assert.Equal(version, Settings.Version);
        Assert.True(_host.World.Log.Contains($"Quality level {index} does not exist"));
    }

    [Fact]
    public void Effect_switches_are_independent_and_raise_only_on_change()
    {
        int events = 0;
        Settings.Changed += c => { if (c.Kind == QualityChangeKind.Effects) events++; };

        // Four assignments change something: Bloom on, MotionBlur on, AntiAliasing on and then
        // off. The repeated Bloom is silent.
        Settings.Bloom = true;
        Settings.Bloom = true;
        Settings.MotionBlur = true;
        Settings.AntiAliasing = true;
        Settings.AntiAliasing = false;

        Assert.Equal(PostEffect.Bloom | PostEffect.MotionBlur, Settings.Effects);
        Assert.True(Settings.IsEnabled(PostEffect.Bloom));
        // A combined mask is enabled only if all its flags are, and Vignette is off.
        Assert.False(Settings.IsEnabled(PostEffect.Bloom | PostEffect.Vignette));
        Assert.Equal(4, events);
    }

    /// <summary>
    /// Zero and negative requests are stored as -1, and 100000 is capped at MaxTargetFrameRate.
    /// </summary>
    [Theory]
    [InlineData(60, 60)]
    [InlineData(30, 30)]
    [InlineData(0, -1)]
    [InlineData(-5, -1)]
    [InlineData(100000, QualitySettings.MaxTargetFrameRate)]
    public void Target_frame_rate_passes_through_to_the_world_clock(int requested, int stored)
    {
        Settings.TargetFrameRate = requested;

        Assert.Equal(stored, _host.World.Time.TargetFrameRate);
        Assert.Equal(stored, Settings.TargetFrameRate);
    }

    [Fact]
    public void SetLevels_refuses_invalid_or_duplicate_levels_and_keeps_the_old_list()
    {
        var bad = new[] { new QualityLevel("A"), new QualityLevel("B") { ShadowResolution = 1000 } };
        var dup = new[] { new QualityLevel("A"), new QualityLevel("A") };

        Assert.Contains("power of two", Assert.Throws<ArgumentException>(() => Settings.SetLevels(bad, 0)).Message);
        Assert.Contains("used twice", Assert.Throws<ArgumentException>(() => Settings.SetLevels(dup, 0)).Message);
        // Index 1 is past the end of a one-level list. The count of 4 checked next covers all
        // three refused calls.
        Assert.Throws<ArgumentOutOfRangeException>(() => Settings.SetLevels(new[] { new QualityLevel("A") }, 1));
        Assert.Equal(4, Settings.LevelCount);

        Settings.SetLevels(new[] { new QualityLevel("Only") { FarClipHint = 35f } }, 0);
        Assert.Equal(0, Settings.IndexOf("Only"));
        // FarClipHint works as an upper limit: 400 comes down to 35, while 20 is already below it
        // and passes unchanged.
        Assert.Equal(35f, Settings.ClampFarClip(400f));
        Assert.Equal(20f, Settings.ClampFarClip(20f));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_change_still_applies()
    {
        Settings.Changed += _ => throw new InvalidOperationException("boom");

        // The handler's exception must not escape from this call, or the test would end here.
        Settings.SetQualityLevel(0);

        Assert.Equal(0, Settings.CurrentLevelIndex);
        Assert.True(_host.World.Log.Contains("quality-change handler"));
    }
}
