/*
 * Checks the box that ShadowFit places round the near part of the view for the shadow map, and the
 * map size it picks. The tests call Fit with one sun direction and compare the radius, centre and
 * texel size of the boxes it returns for different cameras, distances and map sizes. Together they
 * hold the shadows steady: the size may not depend on the camera's turning, and the centre moves
 * only in whole texels.
 */
using System.Numerics;
using Kalvost.Desktop.Rendering;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Desktop.Tests.Rendering;

public class ShadowFitTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f));

    /// <summary>
    /// Fixes the lens (60 degrees, 16:9, near plane 0.1 m), a 40 m shadow distance and a 1024 map,
    /// so that only the camera's place and rotation vary.
    /// </summary>
    private static ShadowFit.Box Fit(Vector3 eye, Quaternion rot) => ShadowFit.Fit(eye, rot, 60f, 16f / 9f, 0.1f, 40f, Sun, 1024);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 10f)]
    [InlineData(200f, -25f)]
    [InlineData(315f, 40f)]
    public void TheBox_HoldsTheNearViewFrustum_AndKeepsItsSizeAsTheCameraTurns(float yaw, float pitch)
    {
        var eye = new Vector3(3f, 1.7f, -8f);
        var rot = MathUtil.Euler(pitch, yaw, 0f);
        var box = Fit(eye, rot);
        // Compared exactly: if the radius changed even slightly with the rotation, so would the
        // texel size, and the shadow edges would shimmer.
        Assert.Equal(Fit(eye, Quaternion.Identity).Radius, box.Radius);
        // every corner of the frustum's fitted slice lies inside the sphere
        float tanY = MathF.Tan(30f * MathF.PI / 180f), tanX = tanY * 16f / 9f;
        foreach (float d in new[] { 0.1f, ShadowFit.SliceEnd(40f, 0.1f) })
            foreach (var (sx, sy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            {
                var corner = eye + Vector3.Transform(new Vector3(sx * tanX * d, sy * tanY * d, d), rot);
                // Two texels of slack allow for the centre being moved onto the texel grid.
                Assert.True(Vector3.Distance(corner, box.Center) <= box.Radius + box.Texel * 2, $"corner at {d} m is outside the box");
            }
    }

    // Edges crawl when the box slides by parts of a texel: its centre must move across the light in whole texels.
    [Fact]
    public void MovingTheCamera_MovesTheBoxInWholeTexels()
    {
        // The two axes of the map's plane, both at right angles to the sun. Movement along the sun
        // itself is not checked, as it does not shift texels sideways.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Sun));
        var across = Vector3.Cross(Sun, right);
        var a = Fit(Vector3.Zero, Quaternion.Identity);
        for (int i = 1; i <= 20; i++)
        {
            // Small uneven steps, so that a centre which simply followed the camera would land
            // between texels.
            var b = Fit(new Vector3(i * 0.037f, 0.01f * i, i * 0.053f), Quaternion.Identity);
            var delta = b.Center - a.Center;
            foreach (var axis in new[] { right, across })
            {
                float texels = Vector3.Dot(delta, axis) / a.Texel;
                Assert.True(MathF.Abs(texels - MathF.Round(texels)) < 0.01f, $"step {i} moves the box by {texels} texels");
            }
        }
    }

    // The texels must not get coarser than the fixed 50 m box of before: about 5 cm at 1024 for 40 m.
    [Theory]
    [InlineData(20f, 512, 0.06f)]
    [InlineData(40f, 1024, 0.055f)]
    [InlineData(80f, 2048, 0.03f)]
    public void Texels_StayFine(float distance, int size, float most)
    {
        var box = ShadowFit.Fit(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.1f, distance, Sun, size);
        Assert.True(box.Texel <= most, $"{box.Texel:F3} m per texel");
    }

    [Fact]
    public void AShortShadowDistance_GivesASmallerBox_ALongOneStopsAtTheReach()
    {
        var rot = Quaternion.Identity;
        float near = ShadowFit.Fit(Vector3.Zero, rot, 60f, 16f / 9f, 0.1f, 15f, Sun, 1024).Radius;
        float mid = ShadowFit.Fit(Vector3.Zero, rot, 60f, 16f / 9f, 0.1f, 40f, Sun, 1024).Radius;
        float far = ShadowFit.Fit(Vector3.Zero, rot, 60f, 16f / 9f, 0.1f, 500f, Sun, 1024).Radius;
        // The middle and far boxes may be equal, since 40 m may already lie at the reach; the next
        // check shows that distances beyond it change nothing.
        Assert.True(near < mid && mid <= far, $"{near} {mid} {far}");
        Assert.Equal(ShadowFit.Fit(Vector3.Zero, rot, 60f, 16f / 9f, 0.1f, 2 * ShadowFit.MaxReach, Sun, 1024).Radius, far);
    }
    // The map follows the window: a coarse one at a large window shows blocky edges, a fine one at a small
    // window costs the clear and the casters' pixels for texels no pixel shows.
    [Theory]
    [InlineData(2048, 720, true, 1024)]
    [InlineData(2048, 1080, true, 2048)]
    [InlineData(2048, 2160, true, 2048)]
    [InlineData(2048, 360, true, 512)]
    [InlineData(1024, 720, true, 1024)]
    [InlineData(512, 720, false, 512)]
    [InlineData(4096, 720, false, 2048)]
    public void TheMap_IsTheSmallestWhoseTexelsMatchThePixelsAtTheSlicesEnd_WithinThePresets(int most, int height, bool soft, int expected)
    {
        int size = ShadowFit.MapSize(most, 60f, 16f / 9f, 0.1f, 80f, height, soft);
        Assert.Equal(expected, size);
        // Height of one pixel in metres at the slice's end: the view there is 2 * d * tan(30°)
        // high. Soft shadows allow texels twice as large, which is why a 720 window gets 1024 when
        // soft but 2048 when hard.
        float pixel = 2f * ShadowFit.SliceEnd(80f, 0.1f) * MathF.Tan(MathF.PI / 6f) / height * (soft ? 2f : 1f);
        float Texel(int s) => ShadowFit.Fit(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.1f, 80f, Sun, s).Texel;
        // A map already at the preset's limit may be coarser than the pixels, so only smaller ones
        // are held to this.
        if (size < most) Assert.True(Texel(size) <= pixel, $"{Texel(size):F3} m per texel against {pixel:F3} m per pixel");
        // Shows that the size is the smallest that will do; 256 is exempt as the bottom of the
        // range.
        if (size > 256) Assert.True(Texel(size / 2) > pixel, $"half the map ({size / 2}) would do");
    }

    [Fact]
    public void TheMapSize_DoesNotChangeAsTheCameraZooms()
    {
        // The size found at 60 degrees must hold from 45 to 70, so a zoom never calls for a new
        // map.
        int at60 = ShadowFit.MapSize(2048, 60f, 16f / 9f, 0.1f, 80f, 720, soft: true);
        foreach (float fov in new[] { 45f, 50f, 55f, 65f, 70f })
            Assert.Equal(at60, ShadowFit.MapSize(2048, fov, 16f / 9f, 0.1f, 80f, 720, soft: true));
    }
}
