using Kalvost.Engine;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Music;

namespace Kalvost.Game.Content;

/// <summary>
/// The menu's and every level's own theme, rendered the first time its scene is built and kept for
/// the rest of the world's life (a level played again does not render again).
/// </summary>
public static class MusicThemes
{
    public static MusicTheme Menu { get; } = new() { Name = "theme.menu", BeatsPerMinute = 76f, Tonic = 50, Mode = MusicTheme.Dorian, Chords = [0, 5, 2, 6, 0, 3, 4, 4], Seed = 7, Brightness = 0.2f };

    public static MusicTheme Arena { get; } = new() { Name = "theme.arena", BeatsPerMinute = 124f, Tonic = 40, Mode = MusicTheme.Phrygian, Chords = [0, 1, 0, 6], Seed = 31, Brightness = 0.8f };

    private static readonly MusicTheme[] s_levels =
    [
        new() { Name = "theme.level1", BeatsPerMinute = 92f, Tonic = 45, Mode = MusicTheme.Minor, Chords = [0, 5, 3, 4], Seed = 11, Brightness = 0.3f },
        new() { Name = "theme.level2", BeatsPerMinute = 96f, Tonic = 40, Mode = MusicTheme.Dorian, Chords = [0, 3, 0, 6], Seed = 12, Brightness = 0.35f },
        new() { Name = "theme.level3", BeatsPerMinute = 84f, Tonic = 48, Mode = MusicTheme.Minor, Chords = [0, 5, 6, 4, 0, 3, 4, 4], Seed = 13, Brightness = 0.25f },
        new() { Name = "theme.level4", BeatsPerMinute = 100f, Tonic = 43, Mode = MusicTheme.Phrygian, Chords = [0, 1, 0, 6], Seed = 14, Brightness = 0.5f },
        new() { Name = "theme.level5", BeatsPerMinute = 80f, Tonic = 42, Mode = MusicTheme.Minor, Chords = [0, 3, 5, 4], Seed = 15, Brightness = 0.15f },
        new() { Name = "theme.level6", BeatsPerMinute = 104f, Tonic = 47, Mode = MusicTheme.Dorian, Chords = [0, 6, 3, 4], Seed = 16, Brightness = 0.45f },
        new() { Name = "theme.level7", BeatsPerMinute = 110f, Tonic = 40, Mode = MusicTheme.Minor, Chords = [0, 6, 5, 6], Seed = 17, Brightness = 0.6f },
        new() { Name = "theme.level8", BeatsPerMinute = 96f, Tonic = 50, Mode = MusicTheme.Phrygian, Chords = [0, 1, 6, 1], Seed = 18, Brightness = 0.5f },
        new() { Name = "theme.level9", BeatsPerMinute = 120f, Tonic = 45, Mode = MusicTheme.Minor, Chords = [0, 4, 5, 3], Seed = 19, Brightness = 0.7f },
        new() { Name = "theme.level10", BeatsPerMinute = 90f, Tonic = 48, Mode = MusicTheme.Minor, Chords = [0, 5, 3, 4, 0, 5, 6, 4], Seed = 20, Brightness = 0.6f },
    ];

    /// <summary>Themes of story levels 1..10 in order.</summary>
    public static IReadOnlyList<MusicTheme> Levels => s_levels;

    /// <summary>Story level <paramref name="number"/>'s theme (the first level's for a number out of range).</summary>
    public static MusicTheme ForLevel(int number) => number >= 1 && number <= s_levels.Length ? s_levels[number - 1] : s_levels[0];

    /// <summary>Rendered clips of the world, by theme name.</summary>
    public sealed class Library
    {
        private readonly Dictionary<string, (AudioClip Base, AudioClip Layer)> _clips = new(StringComparer.Ordinal);

        public int Rendered => _clips.Count;

        public (AudioClip Base, AudioClip Layer) Get(MusicTheme theme)
        {
            if (!_clips.TryGetValue(theme.Name, out var pair))
            {
                pair = (ThemeSynth.RenderBase(theme), ThemeSynth.RenderCombat(theme));
                _clips[theme.Name] = pair;
            }
            return pair;
        }
    }

    /// <summary>
    /// Gives <paramref name="baseSource"/> the theme's loop and adds the combat layer beside it,
    /// raised by the level's fighting, in the music group (the player's music volume), silent while sound is off.
    /// </summary>
    public static LayeredMusic Attach(World w, GameObject host, AudioSource baseSource, MusicTheme theme)
    {
        var (loop, layerClip) = w.Session<Library>().Get(theme);
        baseSource.Clip = loop;
        baseSource.Loop = true;
        // the player's music volume is the audio system's music group
        baseSource.Group = AudioGroup.Music;
        var layer = host.AddComponent<AudioSource>(a =>
        {
            a.Clip = layerClip;
            a.Loop = true;
            a.PlayOnAwake = false;
            a.Volume = 0f;
            a.Group = AudioGroup.Music;
        });
        float baseVolume = baseSource.Volume;
        return host.AddComponent<LayeredMusic>(m =>
        {
            m.Base = baseSource;
            m.Layer = layer;
            m.BaseVolume = baseVolume;
            m.Intensity = () => w.Session<CombatFeedback.Shared>().Active?.Intensity ?? 0f;
            m.Muted = () => w.Prefs.GetInt(PrefKeys.Sound) == 1;
        });
    }
}
