/*
 * Checks how cameras, lights, render switches, materials and fog settings treat unusable values.
 * Each test sets a property or constructor argument and reads it back. Depending on the value, bad
 * input is clamped, ignored in favour of the last good value or replaced by a default, while a
 * blank material name throws.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;

namespace Kalvost.Engine.Tests.Rendering;

public class RenderValueTests
{
    /// <summary>
    /// Finite angles are clamped to 1 through 179 degrees, whereas NaN leaves 60.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 60f)]
    [InlineData(0f, 1f)]
    [InlineData(500f, 179f)]
    [InlineData(75f, 75f)]
    public void CameraFov_IsClampedAndRejectsNaN(float value, float expected)
    {
        var cam = new HeadlessHost().World.CreateObject("C").AddComponent<Camera>();
        cam.FieldOfView = value;
        Assert.Equal(expected, cam.FieldOfView);
    }

    [Fact]
    public void CameraFar_StaysBeyondNear_AndBadClipsAreIgnored()
    {
        var cam = new HeadlessHost().World.CreateObject("C").AddComponent<Camera>();
        // Both assignments are ignored, so the starting values 0.1 and 200 remain.
        cam.NearClip = -1f;
        cam.FarClip = float.PositiveInfinity;
        Assert.Equal((0.1f, 200f), (cam.NearClip, cam.FarClip));
        cam.NearClip = 50f;
        // Asks for a far plane in front of the near one at 50; the test fixes only their order,
        // not the resulting distance.
        cam.FarClip = 10f;
        Assert.True(cam.FarClip > cam.NearClip);
    }

    [Theory]
    [InlineData(float.NaN, 10f)]
    [InlineData(-2f, 10f)]
    [InlineData(25f, 25f)]
    public void LightRange_KeepsLastGoodValue(float value, float expected)
    {
        var light = new HeadlessHost().World.CreateObject("L").AddComponent<Light>();
        light.Range = value;
        Assert.Equal(expected, light.Range);
    }

    [Fact]
    public void Switches_ClampTheirValues()
    {
        // Density and light count stop at their upper limits, the far-clip scale stops at its
        // lower limit, and NaN leaves the shadow distance at 40. A resolution of 1000 becomes
        // 2048, not the nearer 1024.
        var s = new RenderSwitches { ParticleDensity = 3f, FarClipScale = 0f, ShadowDistance = float.NaN, ShadowResolution = 1000, PixelLightCount = 99 };
        Assert.Equal(1f, s.ParticleDensity);
        Assert.Equal(0.05f, s.FarClipScale);
        Assert.Equal(40f, s.ShadowDistance);
        Assert.Equal(2048, s.ShadowResolution);
        Assert.Equal(8, s.PixelLightCount);
    }

    /// <summary>
    /// Without a usable normal name, a texture gets its own name plus _normal; a single space
    /// counts as no name, and an explicit name wins. NaN and negative scales become 2.
    /// </summary>
    [Theory]
    [InlineData("stone", null, 2f, "stone_normal", 2f)]
    [InlineData("stone", "bumps", 0.5f, "bumps", 0.5f)]
    [InlineData(null, null, float.NaN, null, 2f)]
    [InlineData("wood", " ", -3f, "wood_normal", 2f)]
    public void Material_TexturesBringTheirReliefMap_AndBadScalesFallBack(string? texture, string? normal, float scale, string? expectedNormal, float expectedScale)
    {
        var m = new Material("M", Color.White, textureName: texture, normalTextureName: normal, textureScale: scale);
        Assert.Equal((expectedNormal, expectedScale), (m.NormalTextureName, m.TextureScale));
    }

    [Fact]
    public void Material_NeedsAName_AndKnowsTransparency()
    {
        Assert.Throws<ArgumentException>(() => new Material(" ", Color.White));
        Assert.True(new Material("Glass", Color.White.WithAlpha(0.5f)).IsTransparent);
        Assert.False(new Material("Stone", Color.Gray).IsTransparent);
        // An empty texture name is stored as null, so null is the one sign of an untextured
        // material.
        Assert.Null(new Material("Plain", Color.Gray, textureName: "").TextureName);
    }

    [Fact]
    public void Fog_EndStaysBeyondStart()
    {
        // Initializers run in written order, so FogStart is already 50 when the smaller FogEnd
        // arrives.
        var env = new RenderEnvironment { FogStart = 50f, FogEnd = 10f };
        Assert.True(env.FogEnd > env.FogStart);
        env.FogStart = float.NaN;
        Assert.Equal(50f, env.FogStart);
    }
}
