using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Rendering;

/// <summary>
/// Scene-wide lighting terms. With a <see cref="Lights"/> set the renderer draws its sky, takes fog
/// colour and ambient from it; without one (null) it uses the flat <see cref="AmbientColor"/>,
/// <see cref="FogColor"/> and the camera's clear colour.
/// </summary>
public sealed class RenderEnvironment
{
    private float _fogStart = 30f;
    private float _fogEnd = 120f;

    /// <summary>The sky, sun tint, ambient and fog of the level; null for flat ambient and no sky.</summary>
    public LightSet? Lights { get; set; } = LightSet.Default;

    public Color AmbientColor { get; set; } = new(0.32f, 0.34f, 0.40f);

    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = new(0.55f, 0.62f, 0.70f);

    /// <summary>Distance from the camera where fog begins (metres, at least 0).</summary>
    public float FogStart
    {
        get => _fogStart;
        set => _fogStart = float.IsFinite(value) ? Math.Max(0f, value) : _fogStart;
    }

    /// <summary>Distance where fog is complete; kept beyond <see cref="FogStart"/>.</summary>
    public float FogEnd
    {
        get => Math.Max(_fogEnd, _fogStart + 0.01f);
        set => _fogEnd = float.IsFinite(value) ? value : _fogEnd;
    }
}
