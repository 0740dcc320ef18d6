/*
 * Covers camera shake at three levels: the trauma a hit is worth, the shake on its own, and the
 * shake inside the third-person camera. A shake is fed with Add and moves only when Advance is
 * called; the camera does that itself while the world is stepped. The tests look at the size of
 * the offset and at its return to rest.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Toolkit.Character.Camera;
using Kalvost.Toolkit.Feedback;

namespace Kalvost.Toolkit.Tests.Feedback;

public class CameraShakeTests
{
    [Theory]
    [InlineData(0f, 100f, 0f)]
    [InlineData(-5f, 100f, 0f)]
    [InlineData(float.NaN, 100f, 0f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(5f, 100f, 0.35f)]
    [InlineData(10f, 100f, 0.55f)]
    [InlineData(50f, 100f, 1f)]
    public void Trauma_grows_with_the_share_of_health_a_hit_takes(float damage, float maxHealth, float expected)
        => Assert.Equal(expected, CameraShake.TraumaForDamage(damage, maxHealth), 3);

    /// <summary>
    /// Takes the largest offset over a third of a second, since a single frame says little about
    /// how strong a shake is.
    /// </summary>
    private static float PeakOffset(float trauma)
    {
        var shake = new CameraShake();
        shake.Add(trauma);
        float peak = 0f;
        for (int i = 0; i < 20; i++)
        {
            shake.Advance(1f / 60f);
            peak = MathF.Max(peak, shake.Offset.Length());
        }
        return peak;
    }

    [Fact]
    public void A_bigger_hit_shakes_harder_and_every_shake_ends()
    {
        float small = PeakOffset(0.2f), big = PeakOffset(0.9f);
        Assert.True(small > 0f);
        Assert.True(big > small * 4f, $"big {big} vs small {small}");
        var shake = new CameraShake();
        shake.Add(1f);
        // Even full trauma must be over after one second, with offset and roll at exactly zero.
        for (int i = 0; i < 60; i++) shake.Advance(1f / 60f);
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector3.Zero, shake.Offset);
        Assert.Equal(0f, shake.Roll);
    }

    [Fact]
    public void The_rig_camera_shakes_around_its_framing_and_settles_back_on_it()
    {
        var host = new HeadlessHost();
        var target = host.World.CreateObject("target");
        var cam = host.World.CreateObject("cam").AddComponent<ThirdPersonCamera>(c => c.Target = target.Transform);
        // Lets the camera settle behind its target first, so that the rest position is a steady
        // reference.
        host.Step(30);
        var rest = cam.Transform.Position;
        cam.Shake.Add(1f);
        host.Step(3);
        Assert.True(Vector3.Distance(rest, cam.Transform.Position) > 0.02f);
        host.Step(60);
        Assert.True(Vector3.Distance(rest, cam.Transform.Position) < 1e-4f);
    }
}
