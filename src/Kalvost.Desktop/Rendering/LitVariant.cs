namespace Kalvost.Desktop.Rendering;

/// <summary>
/// Which features one compiled lit program has: the frame's (sun shadows, their filter, the number of point
/// lights) and the material's (world-mapped textures, relief, geometry already in world space).
/// </summary>
internal readonly record struct LitVariant(bool Shadows, bool SoftShadows, int PointLights, bool Mapped, bool Relief, bool WorldFrame, bool CompareShadows)
{
    /// <summary>Distinct variants <see cref="Index"/> can name.</summary>
    public const int Count = 2 * 2 * (ShaderSources.MaxPointLights + 1) * 2 * 2 * 2;

    /// <summary>The variant with only what can show: relief and the world frame need mapping, the filter needs shadows.</summary>
    public LitVariant Normalized() => this with
    {
        SoftShadows = Shadows && SoftShadows,
        PointLights = Math.Clamp(PointLights, 0, ShaderSources.MaxPointLights),
        Relief = Mapped && Relief,
        WorldFrame = Mapped && WorldFrame,
        CompareShadows = Shadows && CompareShadows,
    };

    /// <summary>A slot per distinct normalized variant (the compare flag is fixed per renderer and left out).</summary>
    public int Index
    {
        get
        {
            var v = Normalized();
            int i = v.PointLights;
            i = i * 2 + (v.Shadows ? 1 : 0);
            i = i * 2 + (v.SoftShadows ? 1 : 0);
            i = i * 2 + (v.Mapped ? 1 : 0);
            i = i * 2 + (v.Relief ? 1 : 0);
            return i * 2 + (v.WorldFrame ? 1 : 0);
        }
    }

    /// <summary>The version line and defines both stages start with.</summary>
    public string Header()
    {
        var v = Normalized();
        var s = "#version 330\n#define POINT_LIGHTS " + v.PointLights + "\n";
        if (v.Shadows) s += "#define SHADOWS\n";
        if (v.SoftShadows) s += "#define SOFT_SHADOWS\n";
        if (v.CompareShadows) s += "#define COMPARE_SHADOWS\n";
        if (v.Mapped) s += "#define MAPPED\n";
        if (v.Relief) s += "#define RELIEF\n";
        if (v.WorldFrame) s += "#define WORLD_FRAME\n";
        return s;
    }

    public override string ToString()
        => $"{(Shadows ? SoftShadows ? "soft shadows" : "hard shadows" : "no shadows")}, {PointLights} point lights{(Mapped ? ", mapped" : "")}{(Relief ? ", relief" : "")}{(WorldFrame ? ", world frame" : "")}";
}
