using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Rendering;

/// <summary>
/// How a surface looks. Shared between renderers: static geometry with the same material
/// instance is merged into one mesh, so reuse instances rather than making copies.
/// A textured material is mapped in world space by the renderer, so geometry needs no UVs.
/// </summary>
public sealed class Material
{
    public const float DefaultTextureScale = 2f;

    public Material(string name, Color color, Color emission = default, string? textureName = null, float smoothness = 0.3f,
        string? normalTextureName = null, float textureScale = DefaultTextureScale, float normalStrength = 1f)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A material needs a name.", nameof(name));
        Name = name;
        Color = color;
        Emission = emission;
        TextureName = string.IsNullOrWhiteSpace(textureName) ? null : textureName;
        Smoothness = float.IsFinite(smoothness) ? Math.Clamp(smoothness, 0f, 1f) : 0.3f;
        // a named texture brings its own relief map unless another one is named
        NormalTextureName = !string.IsNullOrWhiteSpace(normalTextureName) ? normalTextureName
            : TextureName is null ? null : TextureName + NormalSuffix;
        TextureScale = float.IsFinite(textureScale) && textureScale > 0.01f ? textureScale : DefaultTextureScale;
        NormalStrength = float.IsFinite(normalStrength) ? Math.Clamp(normalStrength, 0f, 4f) : 1f;
    }

    /// <summary>What a texture's own relief map is called: "stone" has "stone_normal".</summary>
    public const string NormalSuffix = "_normal";

    public string Name { get; }

    /// <summary>Albedo; multiplies the texture, so one texture serves several tints.</summary>
    public Color Color { get; }

    /// <summary>Light the surface gives off by itself (added after lighting, unaffected by shadows).</summary>
    public Color Emission { get; }

    /// <summary>Optional albedo texture the renderer resolves by name; null for a plain colour.</summary>
    public string? TextureName { get; }

    /// <summary>Relief (normal) map by name; an unknown name draws the surface flat.</summary>
    public string? NormalTextureName { get; }

    /// <summary>Metres one repeat of the texture covers in the world.</summary>
    public float TextureScale { get; }

    /// <summary>How strongly the relief map bends the lighting (0 flat, 1 as authored).</summary>
    public float NormalStrength { get; }

    /// <summary>0 is matte, 1 is a tight bright highlight.</summary>
    public float Smoothness { get; }

    public float Roughness => 1f - Smoothness;

    public bool IsTransparent => Color.A < 0.999f;

    public static Material Default { get; } = new("Default", new Color(0.8f, 0.8f, 0.8f));
}
