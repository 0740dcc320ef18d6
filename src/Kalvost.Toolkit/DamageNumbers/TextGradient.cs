/*
 * Keeps named colour pairs in a case-insensitive table, which the damage number spawner reads
 * through the world session on each spawn. The constructor fills in the presets, Add stores
 * further gradients under their own names, and Get returns one or falls back to the Default entry.
 */
using Kalvost.Engine.Mathematics;

namespace Kalvost.Toolkit.DamageNumbers;

/// <summary>A two-colour vertical gradient for floating text (top at the glyphs' tops).</summary>
public sealed record TextGradient(string Name, Color Top, Color Bottom);

/// <summary>The named gradient presets damage numbers use; an unknown name gives the default one.</summary>
public sealed class TextGradientPresets
{
    public const string Default = "Default";
    public const string Fire = "Fire";
    public const string Poison = "Poison";
    public const string Critical = "Critical";
    public const string Heal = "Heal";

    private readonly Dictionary<string, TextGradient> _presets = new(StringComparer.OrdinalIgnoreCase);

    public TextGradientPresets()
    {
        Add(new TextGradient(Default, new Color(1f, 1f, 1f), new Color(0.75f, 0.75f, 0.75f)));
        Add(new TextGradient(Fire, new Color(1f, 0.92f, 0.25f), new Color(1f, 0.25f, 0.05f)));
        Add(new TextGradient(Poison, new Color(0.75f, 1f, 0.35f), new Color(0.15f, 0.6f, 0.1f)));
        Add(new TextGradient(Critical, new Color(1f, 0.4f, 0.4f), new Color(0.6f, 0f, 0f)));
        Add(new TextGradient(Heal, new Color(0.6f, 1f, 0.7f), new Color(0.1f, 0.7f, 0.3f)));
    }

    /// <summary>
    /// Setting through the indexer overwrites, so a gradient named "fire" replaces Fire, and one
    /// named "default" changes what Get falls back to.
    /// </summary>
    public void Add(TextGradient gradient) => _presets[gradient.Name] = gradient;

    /// <summary>
    /// The Default lookup cannot miss: the constructor adds that entry and nothing removes entries.
    /// </summary>
    public TextGradient Get(string? name)
        => name is not null && _presets.TryGetValue(name, out var g) ? g : _presets[Default];

    public bool Contains(string name) => _presets.ContainsKey(name);
}
