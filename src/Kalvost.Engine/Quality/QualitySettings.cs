namespace Kalvost.Engine.Quality;

/// <summary>
/// The world's graphics choice: the list of named levels, the current level, the screen-effect
/// switches and the target frame rate (kept on <see cref="Timing.GameTime.TargetFrameRate"/>).
/// The renderer reads the values and listens to <see cref="Changed"/> (or compares
/// <see cref="Version"/> each frame). Get it with <c>world.GetOrAddSystem&lt;QualitySettings&gt;()</c>.
/// </summary>
public sealed class QualitySettings : WorldSystem
{
    public override int Order => SystemOrder.Services;

    /// <summary>Largest frame rate a caller may ask for; beyond it the request is clamped.</summary>
    public const int MaxTargetFrameRate = 1000;

    private QualityLevel[] _levels = DefaultQualityLevels.Create();
    private int _current = 3;
    private PostEffect _effects;
    private int _vSyncCount;

    /// <summary>Raised after every change that altered a value.</summary>
    public event Action<QualityChange>? Changed;

    /// <summary>Increments on every change; renderers that poll compare it.</summary>
    public int Version { get; private set; }

    /// <summary>The change that last bumped <see cref="Version"/>.</summary>
    public QualityChange LastChange { get; private set; }

    public IReadOnlyList<QualityLevel> Levels => _levels;

    public int LevelCount => _levels.Length;

    /// <summary>Index of the current level in <see cref="Levels"/>.</summary>
    public int CurrentLevelIndex => _current;

    public QualityLevel CurrentLevel => _levels[_current];

    /// <summary>Level names in index order (a copy).</summary>
    public string[] Names
    {
        get
        {
            var names = new string[_levels.Length];
            for (int i = 0; i < names.Length; i++) names[i] = _levels[i].Name;
            return names;
        }
    }

    public int GetQualityLevel() => _current;

    /// <summary>Index of the level with this name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _levels.Length; i++)
            if (string.Equals(_levels[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// Switches to the level at <paramref name="index"/>. An index outside the list is logged and
    /// ignored. <paramref name="applyExpensiveChanges"/> is passed on to the renderer.
    /// </summary>
    public void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        if ((uint)index >= (uint)_levels.Length)
        {
            World.Log.Write($"Quality level {index} does not exist; there are {_levels.Length} levels (0..{_levels.Length - 1}).");
            return;
        }
        if (index == _current) return;
        _current = index;
        Raise(QualityChangeKind.Level, applyExpensiveChanges);
    }

    /// <summary>Replaces the project's list of levels (at least one, each valid, names unique) and picks the current one.</summary>
    public void SetLevels(IReadOnlyList<QualityLevel> levels, int currentIndex)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (levels.Count == 0) throw new ArgumentException("At least one quality level is needed.", nameof(levels));
        var copy = new QualityLevel[levels.Count];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < copy.Length; i++)
        {
            var level = levels[i] ?? throw new ArgumentException($"Quality level {i} is null.", nameof(levels));
            var problem = level.Validate();
            if (problem is not null) throw new ArgumentException(problem, nameof(levels));
            if (!names.Add(level.Name)) throw new ArgumentException($"Quality level name '{level.Name}' is used twice.", nameof(levels));
            copy[i] = level;
        }
        if ((uint)currentIndex >= (uint)copy.Length) throw new ArgumentOutOfRangeException(nameof(currentIndex), currentIndex, $"Current level must be in 0..{copy.Length - 1}.");
        _levels = copy;
        _current = currentIndex;
        Raise(QualityChangeKind.Levels | QualityChangeKind.Level, true);
    }

    // ---- screen effects ----

    /// <summary>Every switched-on effect.</summary>
    public PostEffect Effects
    {
        get => _effects;
        set
        {
            value &= PostEffect.All;
            if (value == _effects) return;
            _effects = value;
            Raise(QualityChangeKind.Effects, true);
        }
    }

    public bool IsEnabled(PostEffect effect) => effect != PostEffect.None && (_effects & effect) == effect;

    public void SetEffect(PostEffect effect, bool on) => Effects = on ? _effects | effect : _effects & ~effect;

    public bool Bloom { get => IsEnabled(PostEffect.Bloom); set => SetEffect(PostEffect.Bloom, value); }

    public bool AntiAliasing { get => IsEnabled(PostEffect.AntiAliasing); set => SetEffect(PostEffect.AntiAliasing, value); }

    public bool Vignette { get => IsEnabled(PostEffect.Vignette); set => SetEffect(PostEffect.Vignette, value); }

    public bool AmbientOcclusion { get => IsEnabled(PostEffect.AmbientOcclusion); set => SetEffect(PostEffect.AmbientOcclusion, value); }

    public bool ScreenSpaceReflections { get => IsEnabled(PostEffect.ScreenSpaceReflections); set => SetEffect(PostEffect.ScreenSpaceReflections, value); }

    public bool MotionBlur { get => IsEnabled(PostEffect.MotionBlur); set => SetEffect(PostEffect.MotionBlur, value); }

    // ---- frame pacing ----

    /// <summary>
    /// Frames per second the host aims for; -1 (or 0) means as fast as the display allows. Stored on the
    /// world's clock, so hosts read it from there. Values above <see cref="MaxTargetFrameRate"/> are clamped.
    /// </summary>
    public int TargetFrameRate
    {
        get => World.Time.TargetFrameRate;
        set
        {
            int v = value <= 0 ? -1 : Math.Min(value, MaxTargetFrameRate);
            if (v == World.Time.TargetFrameRate) return;
            World.Time.TargetFrameRate = v;
            Raise(QualityChangeKind.FrameRate, true);
        }
    }

    /// <summary>Display refreshes to wait per frame (0 = no vsync, 1..4); when above 0 hosts ignore the target frame rate.</summary>
    public int VSyncCount
    {
        get => _vSyncCount;
        set
        {
            int v = Math.Clamp(value, 0, 4);
            if (v == _vSyncCount) return;
            _vSyncCount = v;
            Raise(QualityChangeKind.FrameRate, true);
        }
    }

    /// <summary>The far clip distance a camera asking for <paramref name="requested"/> should use at the current level.</summary>
    public float ClampFarClip(float requested)
    {
        float hint = CurrentLevel.FarClipHint;
        return hint > 0f && requested > hint ? hint : requested;
    }

    private void Raise(QualityChangeKind kind, bool expensive)
    {
        Version++;
        var change = new QualityChange(kind, expensive);
        LastChange = change;
        var handler = Changed;
        if (handler is null) return;
        try { handler(change); }
        catch (Exception ex) { World.Log.Write($"Exception in a quality-change handler: {ex}"); }
    }
}
