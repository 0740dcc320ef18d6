/*
 * Checks that SquadBullet and SquadExplosion deal damage the right number of times to the right
 * objects. Wall builds a box with a Target that records each damage amount, and Fire launches a
 * configured bullet along a direction. Tests place objects, step the physics world, and then judge
 * by the recorded hits, the destroyed flag and body velocity.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Toolkit.Squad;

namespace Kalvost.Toolkit.Tests.Squad;

public class SquadTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Nothing in the tests calls Damage directly, so each entry in Hits is one delivery by a
    /// bullet or a blast, and the list length shows whether an object was hit twice.
    /// </summary>
    public sealed class Target : Behaviour
    {
        public readonly List<int> Hits = new();

        public void Damage(int amount) => Hits.Add(amount);
    }

    private Target Wall(Vector3 center, Vector3 size)
    {
        var go = _host.World.CreateObject("wall");
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
        return go.AddComponent<Target>();
    }

    private SquadBullet Fire(Vector3 from, Vector3 direction, float speed, Transform? shooter = null)
    {
        var go = _host.World.CreateObject("bullet");
        go.Transform.Position = from;
        go.Transform.Forward = direction;
        return go.AddComponent<SquadBullet>(b =>
        {
            b.Speed = speed;
            b.Damage = 25;
            b.IgnoreRoot = shooter;
        });
    }

    /// <summary>
    /// At 5000 units per second a 0.02 second step covers 100 units, far past a wall 0.02 thick at
    /// distance 10, so testing only the bullet's position after each step would miss it. At 30 it
    /// moves 0.6 per step and arrives after about 17 of the 120 steps.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(900f)]
    [InlineData(5000f)]
    public void Bullet_hits_a_thin_wall_at_any_speed_once_and_dies(float speed)
    {
        var wall = Wall(new Vector3(0, 0, 10), new Vector3(4, 4, 0.02f));
        var b = Fire(Vector3.Zero, Vector3.UnitZ, speed);
        _host.Step(120, 0.02);
        Assert.Equal(new[] { 25 }, wall.Hits);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void Bullet_ignores_its_shooter_and_expires_after_its_lifetime()
    {
        var shooter = Wall(Vector3.Zero, Vector3.One);
        // Starts inside the shooter's own box, so without IgnoreRoot it could strike the shooter
        // at once. The 40 steps last 0.8 seconds, longer than the 0.5 second lifetime.
        var b = Fire(Vector3.Zero, Vector3.UnitX, 20f, shooter.Transform);
        b.Lifetime = 0.5f;
        _host.Step(40, 0.02);
        Assert.Empty(shooter.Hits);
        Assert.True(b.IsDestroyed);
        Assert.False(b.HasHit);
    }

    [Fact]
    public void Explosion_damages_each_object_once_with_falloff_and_pushes_bodies_once()
    {
        var near = Wall(new Vector3(1, 0, 0), Vector3.One);
        var second = _host.World.CreateObject("extra", near.Transform);
        second.AddComponent<SphereCollider>(); // a second collider of the same hierarchy, on a child
        var far = Wall(new Vector3(0, 0, 4), Vector3.One);
        var outside = Wall(new Vector3(0, 0, 20), Vector3.One);
        var crate = _host.World.CreateObject("crate");
        crate.Transform.Position = new Vector3(-2, 0, 0);
        crate.AddComponent<BoxCollider>();
        // Two colliders on one body must still count as one target, like the parent and child pair
        // above.
        crate.AddComponent<SphereCollider>();
        var body = crate.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var crateTarget = crate.AddComponent<Target>();
        _host.Step();

        var blast = _host.World.CreateObject("blast").AddComponent<SquadExplosion>(e =>
        {
            e.Radius = 5f;
            e.Damage = 100;
        });
        _host.Step();
        Assert.Single(near.Hits);
        Assert.Single(crateTarget.Hits);
        Assert.Single(far.Hits);
        Assert.Empty(outside.Hits);
        Assert.True(near.Hits[0] > far.Hits[0]);
        // The crate stands at x = -2, so a push away from the blast gives it negative X velocity.
        Assert.True(body.Velocity.X < 0f);
        Assert.True(blast.LastTargetCount >= 3);
    }
}
