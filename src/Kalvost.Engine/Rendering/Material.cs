using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Rendering;

/// <summary>
/// How a surface looks. Shared between renderers: static geometry with the same material
/// instance is merged into one mesh, so reuse instances rather than making copies.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color, Color emission = default, string? textureName = null, float smoothness = 0.3f)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A material needs a name.", nameof(name));
        Name = name;
        Color = color;
        Emission = emission;
        TextureName = string.IsNullOrWhiteSpace(textureName) ? null : textureName;
        Smoothness = float.IsFinite(smoothness) ? Math.Clamp(smoothness, 0f, 1f) : 0.3f;
    }

    public string Name { get; }

    public Color Color { get; }

    /// <summary>Light the surface gives off by itself (added after lighting, unaffected by shadows).</summary>
    public Color Emission { get; }

    /// <summary>Optional texture the renderer resolves by name; null for a plain colour.</summary>
    public string? TextureName { get; }

    /// <summary>0 is matte, 1 is a tight bright highlight.</summary>
    public float Smoothness { get; }

    public bool IsTransparent => Color.A < 0.999f;

    public static Material Default { get; } = new("Default", new Color(0.8f, 0.8f, 0.8f));
}
