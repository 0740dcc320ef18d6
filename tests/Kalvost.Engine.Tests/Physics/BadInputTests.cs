/*
 * Feeds NaN, infinite, zero, negative and overflowing values into physics queries, colliders,
 * rigidbodies, transforms and world settings, and checks that the simulation stays finite and
 * usable. The tests build a fresh scene through Scene(), whose box is the known good target: a
 * plain ray that still hits it shows that the bad value did no lasting harm. The theories get
 * their bad arguments from the TheoryData properties or from inline rows. Several tests also
 * search the world log for a fragment of a message, so rewording those messages breaks them.
 */
using System.Numerics;
using Kalvost.Engine.Physics;

namespace Kalvost.Engine.Tests.Physics;

public class BadInputTests
{
    private const float NaN = float.NaN;
    private const float Inf = float.PositiveInfinity;

    /// <summary>
    /// The unit box spans z = 4.5 to 5.5, so a ray from the origin along +Z hits it and a sphere
    /// around (0, 0, 5) starts inside it.
    /// </summary>
    private static PhysicsScene Scene()
    {
        var s = new PhysicsScene();
        s.Box("Box", new Vector3(0, 0, 5), Vector3.One);
        return s;
    }

    /// <summary>
    /// Rows are origin, direction and maximum distance, with one of the three spoiled. The zero
    /// direction is finite but points nowhere, so a finiteness check alone would let it through.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> BadRays => new()
    {
        { new(NaN, 0, 0), Vector3.UnitZ, 100f },
        { new(0, Inf, 0), Vector3.UnitZ, 100f },
        { Vector3.Zero, new(0, 0, NaN), 100f },
        { Vector3.Zero, new(0, 0, Inf), 100f },
        { Vector3.Zero, new(Inf, 0, -Inf), 100f },
        { Vector3.Zero, Vector3.Zero, 100f },
        { Vector3.Zero, Vector3.UnitZ, NaN },
    };

    [Theory]
    [MemberData(nameof(BadRays))]
    public void Bad_rays_are_refused_with_a_log_line_and_hit_nothing(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var s = Scene();
        Assert.False(s.Physics.Raycast(origin, direction, out var hit, maxDistance));
        // A refused query must also leave the out value without a collider, so that callers can't
        // read a stale hit.
        Assert.Null(hit.Collider);
        Assert.Empty(s.Physics.RaycastAll(origin, direction, maxDistance));
        // The buffer has free room, so a count of 0 can't come from a lack of space.
        Assert.Equal(0, s.Physics.RaycastNonAlloc(origin, direction, new RaycastHit[4], maxDistance));
        Assert.False(s.Physics.SphereCast(origin, 0.5f, direction, out _, maxDistance));
        Assert.True(s.World.Log.Contains("Physics Raycast ignored"));
        // the world is unharmed
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void Negative_max_distance_hits_nothing()
    {
        // The same ray without a limit hits the box, so the miss here comes from the negative
        // distance alone.
        var s = Scene();
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, -1f));
    }

    /// <summary>
    /// An infinite radius is refused too, rather than taken to mean that the sphere covers the
    /// whole world.
    /// </summary>
    public static TheoryData<Vector3, float> BadSpheres => new()
    {
        { new(NaN, 0, 5), 1f },
        { new(0, 0, Inf), 1f },
        { new(0, 0, 5), NaN },
        { new(0, 0, 5), Inf },
    };

    [Theory]
    [MemberData(nameof(BadSpheres))]
    public void Bad_overlap_spheres_are_refused(Vector3 center, float radius)
    {
        var s = Scene();
        Assert.Empty(s.Physics.OverlapSphere(center, radius));
        Assert.Equal(0, s.Physics.OverlapSphereNonAlloc(center, radius, new Collider[4]));
        Assert.False(s.Physics.CheckSphere(center, radius));
        Assert.True(s.World.Log.Contains("ignored: a position, direction or size is not finite"));
    }

    [Fact]
    public void Negative_radius_counts_as_zero_with_a_log_line()
    {
        var s = Scene();
        // The centre lies inside the box, so a sphere shrunk to radius 0 still finds it, while a
        // refused query would return nothing.
        Assert.Single(s.Physics.OverlapSphere(new Vector3(0, 0, 5), -3f));
        Assert.True(s.World.Log.Contains("negative radius"));
    }

    /// <summary>
    /// One value is spoiled per row: the centre, the half extents (one number used on all three
    /// axes) or the rotation.
    /// </summary>
    [Theory]
    [InlineData(NaN, 1f, 0f)]
    [InlineData(0f, Inf, 0f)]
    [InlineData(0f, 1f, NaN)]
    public void Bad_overlap_boxes_are_refused(float cx, float half, float qx)
    {
        var s = Scene();
        var q = new Quaternion(qx, 0, 0, 1);
        Assert.Empty(s.Physics.OverlapBox(new Vector3(cx, 0, 5), new Vector3(half), q));
        Assert.Equal(0, s.Physics.OverlapBoxNonAlloc(new Vector3(cx, 0, 5), new Vector3(half), new Collider[2], q));
    }

    [Fact]
    public void Zero_quaternion_orientation_counts_as_identity()
    {
        var s = Scene();
        // default(Quaternion) has four zero components, which is no valid rotation. Read as
        // identity, the small query box sits at the centre of the scene's box and finds it.
        Assert.Single(s.Physics.OverlapBox(new Vector3(0, 0, 5), new Vector3(0.1f), default(Quaternion)));
    }

    [Fact]
    public void Non_finite_collider_settings_are_ignored_and_logged()
    {
        var s = Scene();
        var sphere = s.Sphere("S", new Vector3(10, 0, 0), 1f);
        // The colliders start with valid settings, so the assertions below can tell that a refused
        // assignment keeps the previous value.
        sphere.Radius = NaN;
        sphere.Center = new Vector3(Inf, 0, 0);
        var capsule = s.Capsule("C", new Vector3(-10, 0, 0), 0.5f, 2f);
        capsule.Height = -Inf;
        var box = s.Box("B", new Vector3(0, 10, 0), Vector3.One);
        box.Size = new Vector3(1, NaN, 1);
        Assert.Equal(1f, sphere.Radius);
        Assert.Equal(Vector3.Zero, sphere.Center);
        Assert.Equal(2f, capsule.Height);
        Assert.Equal(Vector3.One, box.Size);
        Assert.True(s.World.Log.Contains("Ignored a non-finite Radius"));
        // The sphere must still be found at its old place, which shows that the refused Radius and
        // Center did not reach the shape used by queries.
        Assert.Single(s.Physics.OverlapSphere(new Vector3(10, 0, 0), 0.1f));
    }

    [Fact]
    public void Negative_sizes_count_as_their_size()
    {
        var s = Scene();
        var box = s.Box("B", new Vector3(0, 10, 0), new Vector3(-2, 2, 2));
        Assert.Equal(new Vector3(2, 2, 2), box.Size);
        Assert.Equal(2f, box.Bounds.Size.X, 4);
    }

    [Fact]
    public void Collider_with_overflowing_bounds_is_left_out_until_it_is_finite_again()
    {
        var s = Scene();
        var box = s.Box("Huge", new Vector3(0, 0, -5), Vector3.One);
        box.Center = new Vector3(1, 0, 0);
        // The offset 1 scales to 3e38 and the half extent 0.5 to 1.5e38. Their sum, 4.5e38, is
        // above the largest float of about 3.4e38, although both inputs are finite.
        box.Transform.LocalScale = new Vector3(3e38f, 1, 1);    // centre plus extent overflows to infinity
        s.Steps();
        Assert.True(s.World.Log.Contains("has non-finite bounds"));
        Assert.False(s.Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var h, 4f));
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h));          // the rest still works
        Assert.Equal("Box", h.Collider!.GameObject.Name);
        box.Transform.LocalScale = Vector3.One;
        // At scale 1 the offset puts the box at x = 0.5 to 1.5, so the ray runs at x = 1. Its
        // length of 10 ends at z = 0, short of the other box. No step runs in between: the query
        // itself must see the new scale.
        Assert.True(s.Physics.Raycast(new Vector3(1, 0, -10), Vector3.UnitZ, out h, 10f));
        Assert.Equal("Huge", h.Collider!.GameObject.Name);
    }

    [Fact]
    public void Rigidbody_refuses_bad_values_and_clamps_runaway_speed()
    {
        var s = Scene();
        var rb = s.Ball("Ball", new Vector3(0, 50, 0));
        // These assignments and calls must leave velocity, mass and drag as they were, and the
        // step below must then keep the position finite.
        rb.Velocity = new Vector3(NaN, 0, 0);
        rb.AngularVelocity = new Vector3(0, Inf, 0);
        rb.AddForce(new Vector3(Inf, 0, 0));
        rb.AddExplosionForce(NaN, Vector3.Zero, 5f);
        rb.AddExplosionForce(10f, new Vector3(NaN, 0, 0), 5f);
        rb.MovePosition(new Vector3(NaN, 0, 0));
        rb.Mass = 0f;
        rb.Mass = -1f;
        rb.Drag = NaN;
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(1f, rb.Mass);
        Assert.Equal(0f, rb.Drag);
        s.Steps();
        Assert.True(float.IsFinite(rb.Position.X) && float.IsFinite(rb.Position.Y));
        Assert.True(s.World.Log.Contains("Rigidbody 'Ball' ignored Velocity"));

        // Both changes are finite and pass a check on the argument. Only their sum of 6e38
        // overflows, so the step has to catch it, and it resets the velocity to zero.
        rb.AddForce(new Vector3(3e38f, 0, 0), ForceMode.VelocityChange);
        rb.AddForce(new Vector3(3e38f, 0, 0), ForceMode.VelocityChange); // sums to infinity
        s.Steps();
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.True(s.World.Log.Contains("reached a non-finite velocity"));
        // This speed is finite, but its square, 1e60, does not fit in a float. The clamp must
        // still bring the length down to MaxSpeed.
        rb.AddForce(new Vector3(1e30f, 0, 0), ForceMode.VelocityChange);
        s.Steps();
        Assert.Equal(s.Physics.MaxSpeed, rb.Velocity.Length(), 0);
        Assert.True(float.IsFinite(rb.Position.X));
    }

    [Fact]
    public void Non_finite_transform_never_reaches_the_collider()
    {
        var s = Scene();
        var box = s.World.Find("Box")!.GetComponent<BoxCollider>()!;
        box.Transform.Position = new Vector3(NaN, 0, 0);
        Assert.True(box.Bounds.IsFinite);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void Bad_world_settings_are_ignored_with_a_log_line()
    {
        var s = Scene();
        s.Physics.Gravity = new Vector3(0, NaN, 0);
        s.Physics.MaxSpeed = -1f;
        s.Physics.Friction = Inf;
        s.Physics.Bounciness = NaN;
        s.Physics.SolverIterations = -5;
        // Bad gravity, speed, friction and bounciness leave the earlier values in place, whereas
        // the iteration count of -5 is raised to 1.
        Assert.Equal(-9.81f, s.Physics.Gravity.Y);
        Assert.Equal(500f, s.Physics.MaxSpeed);
        Assert.Equal(0.4f, s.Physics.Friction);
        Assert.Equal(0f, s.Physics.Bounciness);
        Assert.Equal(1, s.Physics.SolverIterations);
        Assert.True(s.World.Log.Contains("Physics ignored a bad Gravity value"));
    }
}
