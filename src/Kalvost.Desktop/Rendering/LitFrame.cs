using System.Numerics;

namespace Kalvost.Desktop.Rendering;

/// <summary>The lit shader's values for one frame; the point-light arrays are the caller's and read when a program first draws in the frame.</summary>
internal struct LitFrame
{
    public Vector3 ViewPos, Ambient, AmbientGround, SunDir, SunColor, FogColor;
    public Vector2 FogRange;
    public float FogDensity;
    public bool Shadows, SoftShadows;
    public Matrix4x4 LightVP;
    /// <summary>The box the shadow map covers; outside it nothing is shadowed.</summary>
    public Frustum ShadowBox;
    public int ShadowMapSize, ShadowSlot;
    public Vector3[] PointPos, PointColor;
    public float[] PointRange;
    public int PointCount;
}
