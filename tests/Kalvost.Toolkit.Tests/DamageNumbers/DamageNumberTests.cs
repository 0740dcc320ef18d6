/*
 * Checks the floating damage numbers and the screen projection. The first test follows a single
 * number from spawn to deactivation by stepping a headless world, then spawns again to show that
 * the spawner hands back the same object with its state reset. The gradient test needs no world.
 * The two projection tests place a camera and compare world points with pixels on a 1280 × 720
 * screen, once forwards and once there and back.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;
using Kalvost.Toolkit.DamageNumbers;

namespace Kalvost.Toolkit.Tests.DamageNumbers;

public class DamageNumberTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so objects and time scale set
    /// on this world never leak into another test.
    /// </summary>
    private readonly HeadlessHost _host = new();

    [Fact]
    public void Number_floats_up_fades_through_its_gradient_and_is_gone_after_a_second()
    {
        var spawner = _host.World.CreateObject("fx").AddComponent<DamageNumberSpawner>();
        var n = spawner.Spawn(Vector3.Zero, 12.4f, TextGradientPresets.Fire);
        Assert.Equal("12", n.Label!.Content);
        _host.Step();
        float y0 = n.Transform.Position.Y;
        // One frame has already moved the number a little along its gradient, so the red channel
        // is compared to two decimals only.
        Assert.Equal(spawner.Presets.Get("Fire").Top.R, n.Label.Color.R, 2);
        _host.Step(45);
        Assert.True(n.Transform.Position.Y > y0);
        Assert.True(n.Label.Color.A < 1f);
        // At scale 0 the 200 frames, over three real seconds, must not use up the number's life.
        _host.World.Time.TimeScale = 0f;
        _host.Step(200);
        Assert.False(n.IsDestroyed);
        _host.World.Time.TimeScale = 1f;
        // Unfrozen frames now total 1 + 45 + 30 = 76, about 1.27 s, which is past the one-second
        // life. The finished number is switched off, not destroyed, and that is what lets the
        // spawner reuse it.
        _host.Step(30);
        Assert.False(n.GameObject.ActiveSelf);

        // the next hit reuses it, starting over
        var next = spawner.Spawn(Vector3.One, 7f);
        Assert.Same(n, next);
        Assert.True(next.GameObject.ActiveSelf);
        Assert.Equal(0f, next.Age);
        Assert.Equal(DamageNumberSpawner.DefaultLifetime, next.Lifetime);
        Assert.Equal("7", next.Label!.Content);
    }

    [Fact]
    public void Unknown_gradient_uses_the_default_preset()
    {
        var presets = new TextGradientPresets();
        Assert.Equal(TextGradientPresets.Default, presets.Get("NoSuch").Name);
        Assert.Equal(TextGradientPresets.Poison, presets.Get("poison").Name);
    }

    [Fact]
    public void Projection_puts_a_point_ahead_at_the_centre_and_rejects_points_behind()
    {
        var cam = _host.World.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var size = new Vector2(1280, 720);
        Assert.True(ScreenProjection.WorldToScreen(cam, size, Vector3.Zero, out var s, out var d));
        Assert.Equal(640f, s.X, 2);
        Assert.Equal(360f, s.Y, 2);
        // The depth is the distance ahead of the camera: from z = -10 to the origin is 10.
        Assert.Equal(10f, d, 3);
        Assert.True(ScreenProjection.WorldToScreen(cam, size, new Vector3(1, 1, 0), out var s2, out _));
        Assert.True(s2.X > 640f && s2.Y < 360f); // right and up on screen
        // This point lies 10 units behind the camera, so the result must be false and the out
        // values are ignored.
        Assert.False(ScreenProjection.WorldToScreen(cam, size, new Vector3(0, 0, -20), out _, out _));
        cam.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        // A yaw of 90 degrees turns the view from +Z to +X, so a point 10 units along X from the
        // camera is back in the middle column.
        Assert.True(ScreenProjection.WorldToScreen(cam, size, new Vector3(10, 0, -10), out var s3, out _));
        Assert.Equal(640f, s3.X, 1);
    }

    [Fact]
    public void Screen_point_ray_goes_back_through_the_projected_point()
    {
        var cam = _host.World.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.SetPositionAndRotation(new Vector3(1, 2, -8), MathUtil.Euler(10, 20, 0));
        var size = new Vector2(1280, 720);
        var target = new Vector3(3, 1, 4);
        Assert.True(ScreenProjection.WorldToScreen(cam, size, target, out var s, out _));
        var ray = ScreenProjection.ScreenPointToRay(cam, size, s);
        var toTarget = Vector3.Normalize(target - cam.Transform.Position);
        // A dot product of unit vectors above 0.9999 means the two directions differ by less than
        // about 0.8 degrees.
        Assert.True(Vector3.Dot(ray.Direction, toTarget) > 0.9999f);
    }
}
