namespace Kalvost.Engine.Audio;

/// <summary>
/// A short looping piece described by a few numbers: tempo, key, mode, one chord per bar and a seed
/// for the tune. <see cref="ThemeSynth"/> renders it as a calm base layer and a combat layer
/// (drums and a driving bass) of exactly the same length, so both loop together without a seam.
/// </summary>
public sealed record MusicTheme
{
    public static int[] Minor => [0, 2, 3, 5, 7, 8, 10];
    public static int[] Major => [0, 2, 4, 5, 7, 9, 11];
    public static int[] Dorian => [0, 2, 3, 5, 7, 9, 10];
    public static int[] Phrygian => [0, 1, 3, 5, 7, 8, 10];

    public required string Name { get; init; }

    /// <summary>Beats per minute, 40..200.</summary>
    public float BeatsPerMinute { get; init; } = 90f;

    /// <summary>MIDI note of the key's tonic in the bass octave (45 is A2).</summary>
    public int Tonic { get; init; } = 45;

    /// <summary>Seven semitone steps of the mode.</summary>
    public int[] Mode { get; init; } = Minor;

    /// <summary>Scale degree (0-based) of each bar's chord; the loop is this many bars of four beats.</summary>
    public int[] Chords { get; init; } = [0, 5, 3, 4];

    /// <summary>Seeds the tune: two themes of one key and chords still sound different.</summary>
    public uint Seed { get; init; } = 1;

    /// <summary>0 soft (rounded lead) .. 1 bright (reedy lead).</summary>
    public float Brightness { get; init; } = 0.3f;

    /// <summary>Null when the theme can be rendered, else what is wrong with it.</summary>
    public string? Validate()
    {
        if (string.IsNullOrEmpty(Name)) return "a theme needs a name";
        if (!float.IsFinite(BeatsPerMinute) || BeatsPerMinute < 40f || BeatsPerMinute > 200f) return $"tempo {BeatsPerMinute} is outside 40..200";
        if (Tonic < 24 || Tonic > 72) return $"tonic {Tonic} is outside 24..72";
        if (Mode is not { Length: 7 }) return "the mode needs seven steps";
        if (Chords is not { Length: > 0 and <= 32 }) return "a theme has 1..32 bars";
        if (!float.IsFinite(Brightness)) return "brightness is not a number";
        return null;
    }

    /// <summary>Seconds of one loop.</summary>
    public float Length => Chords.Length * 4 * 60f / BeatsPerMinute;
}
