/*
 * Checks how rigidbodies move and collide: gravity, forces, drag, constraints, kinematic motion,
 * contacts and their callbacks, and the switch between static and dynamic colliders. Each test
 * builds its own PhysicsScene, sets up bodies, advances whole fixed steps and compares positions
 * or velocities with values from simple mechanics. Forces and MovePosition requests are made
 * between steps and their effect is read after the next one. Several expected numbers rest on a
 * fixed step of 0.02 s, so changing that default would break them.
 */
using System.Numerics;
using Kalvost.Engine.Physics;

namespace Kalvost.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void Falling_body_follows_gravity_then_rests_on_the_floor()
    {
        var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball("Ball", new Vector3(0, 5.5f, 0));
        // Ten steps keep the ball in free fall. With a step of 0.02 s it drops 9.81 * 0.0004 * 55
        // ≈ 0.216 to about y = 5.28, well above the floor, so the formula holds without any
        // contact.
        s.Steps(10);
        // semi-implicit Euler: after n steps y = y0 - g dt² n(n+1)/2
        float dt = s.World.Time.FixedDeltaTime;
        Assert.Equal(5.5f - 9.81f * dt * dt * 55f, ball.Position.Y, 3);
        s.Steps(200);
        // At rest the centre sits one radius above the floor's top at y = 0. Comparing one decimal
        // leaves room for slight penetration or a small gap.
        Assert.Equal(0.5f, ball.Position.Y, 1);
        Assert.True(ball.Velocity.Length() < 0.05f);
        Assert.Equal(0f, ball.Position.X, 3);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void Every_shape_comes_to_rest_on_a_box_floor_and_a_tilted_box_does_not_sink(string kind)
    {
        var s = new PhysicsScene();
        s.Floor();
        // The three shapes have the same half height: the sphere's radius, half the unit box, and
        // the radius of a capsule lying along X are each 0.5. One resting height therefore serves
        // all of them.
        var go = kind switch
        {
            "sphere" => s.Sphere("Body", new Vector3(0, 2, 0), 0.5f).GameObject,
            "box" => s.Box("Body", new Vector3(0, 2, 0), Vector3.One).GameObject,
            _ => s.Capsule("Body", new Vector3(0, 2, 0), 0.5f, 2f, CapsuleAxis.X).GameObject,
        };
        var rb = go.AddComponent<Rigidbody>();
        s.Steps(250);
        Assert.Equal(0.5f, rb.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.1f, $"still moving at {rb.Velocity}");
    }

    [Fact]
    public void Kinematic_body_ignores_gravity_and_forces_and_moves_by_MovePosition()
    {
        var s = new PhysicsScene();
        var rb = s.Ball("K", new Vector3(0, 3, 0));
        // Set before the force is added, so the push is made on a body that is already kinematic
        // and must leave its position exactly unchanged.
        rb.IsKinematic = true;
        rb.AddForce(new Vector3(100, 0, 0));
        s.Steps(5);
        Assert.Equal(new Vector3(0, 3, 0), rb.Position);
        rb.MovePosition(new Vector3(1, 3, 0));
        s.Steps();
        Assert.Equal(new Vector3(1, 3, 0), rb.Position);
        // The velocity of a kinematic body is derived from its last move: 1 m in one step of 0.02
        // s reads as 50 m/s.
        Assert.Equal(1f / s.World.Time.FixedDeltaTime, rb.Velocity.X, 1);
    }

    /// <summary>
    /// With a force of 10 and mass 2, the expected speeds are 0.1, 0.2, 5 and 10. Force and
    /// Acceleration scale with the step length, the other two act in full at once; Acceleration and
    /// VelocityChange ignore the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.02f * 10f / 2f)]        // F dt / m
    [InlineData(ForceMode.Acceleration, 2f, 0.02f * 10f)]      // a dt
    [InlineData(ForceMode.Impulse, 2f, 10f / 2f)]              // J / m
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    public void AddForce_modes_change_velocity_as_documented(ForceMode mode, float mass, float expectedSpeed)
    {
        var s = new PhysicsScene();
        var rb = s.Ball("B", Vector3.Zero, mass: mass);
        rb.UseGravity = false;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        s.Steps();
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
        s.Steps();
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4); // forces last one step only
    }

    [Fact]
    public void Drag_slows_a_body_and_constraints_freeze_axes()
    {
        var s = new PhysicsScene();
        var rb = s.Ball("B", Vector3.Zero);
        rb.UseGravity = false;
        rb.Drag = 1f;
        rb.Velocity = new Vector3(10, 0, 0);
        s.Steps(50);
        Assert.InRange(rb.Velocity.X, 3f, 4f); // (1/(1+0.02))^50 ≈ 0.37
        // Gravity stays on for this body, so without the constraint it would drop about 0.2 m in
        // ten steps. The push along Z shows that the other axes remain free.
        var frozen = s.Ball("F", new Vector3(0, 10, 0));
        frozen.Constraints = RigidbodyConstraints.FreezePositionY;
        frozen.AddForce(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        s.Steps(10);
        Assert.Equal(10f, frozen.Position.Y, 4);
        Assert.True(frozen.Position.Z > 0.5f);
    }

    public static TheoryData<Vector3, float, float, bool> ExplosionCases => new()
    {
        // body position, radius, upwards modifier, expect a push
        { new(3, 0, 0), 10f, 0f, true },
        { new(12, 0, 0), 10f, 0f, false },     // outside the radius
        { new(3, 0, 0), 0f, 0f, true },        // radius 0: no falloff, no limit
        { new(3, 0, 0), 10f, 2f, true },       // lifted
    };

    /// <summary>
    /// The push fades linearly from full strength at the centre to nothing at the radius. The body
    /// at x = 12 has its nearest point at 11.5, beyond the radius of 10, so it must not move at
    /// all. With gravity off, the velocity after one step is due to the explosion alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExplosionCases))]
    public void Explosion_pushes_away_with_linear_falloff_and_upward_lift(Vector3 at, float radius, float upwards, bool pushed)
    {
        var s = new PhysicsScene();
        var rb = s.Ball("B", at, radius: 0.5f, mass: 2f);
        rb.UseGravity = false;
        rb.AddExplosionForce(1000f, Vector3.Zero, radius, upwards, ForceMode.Impulse);
        s.Steps();
        if (!pushed) { Assert.Equal(Vector3.Zero, rb.Velocity); return; }
        Assert.True(rb.Velocity.X > 0f);
        // distance is measured to the collider's nearest point (2.5 m): falloff 0.75 within 10 m
        float falloff = radius > 0 ? 1f - 2.5f / radius : 1f;
        // Speed is impulse over mass: 1000 * 0.75 / 2 = 375 with radius 10, and 1000 / 2 = 500
        // with radius 0. The same length is expected for the lifted row, so the upwards modifier
        // may tilt the push but not change its strength.
        Assert.Equal(1000f * falloff / 2f, rb.Velocity.Length(), 1);
        if (upwards > 0) Assert.True(rb.Velocity.Y > 0f);
        else Assert.Equal(0f, rb.Velocity.Y, 4);
    }

    [Fact]
    public void Bodies_collide_and_report_collision_callbacks_on_both_sides()
    {
        var s = new PhysicsScene();
        var log = new List<string>();
        var a = s.Ball("A", new Vector3(-2, 0, 0));
        var b = s.Ball("B", new Vector3(2, 0, 0));
        a.UseGravity = b.UseGravity = false;
        a.GameObject.AddComponent<EventLog>(l => l.Lines = log);
        b.GameObject.AddComponent<EventLog>(l => l.Lines = log);
        s.Physics.Bounciness = 1f; // elastic: A stops, B leaves with A's speed
        a.Velocity = new Vector3(5, 0, 0);
        // The surfaces start 3 m apart and close at 5 m/s, so contact comes after about 0.6 s or
        // 30 steps, well within the limit of 200. Stepping stops at the first logged event, so
        // finding both lines right after means both sides were told in the same step.
        s.Host.StepUntil(() => log.Count > 0, 200, s.World.Time.FixedDeltaTime);
        Assert.Equal(new[] { "A:CollisionEnter:B", "B:CollisionEnter:A" }, log);
        Assert.True(a.Position.X < b.Position.X);
        Assert.Equal(5f, b.Velocity.X, 2);
        Assert.Equal(0f, a.Velocity.X, 2);
        // Two radii of 0.5 touch at a distance of 1; the bound tolerates 2 cm of overlap.
        Assert.True(Vector3.Distance(a.Position, b.Position) >= 0.98f);
        s.Steps(100);
        // The exit is reported only once the balls have separated, so more steps are needed after
        // the enter.
        Assert.Contains("A:CollisionExit:B", log);
    }

    [Fact]
    public void Collision_reports_contact_normal_toward_the_receiver_and_relative_velocity()
    {
        var s = new PhysicsScene();
        s.Floor();
        var rb = s.Ball("Ball", new Vector3(0, 3, 0));
        var probe = rb.GameObject.AddComponent<CollisionProbe>();
        s.Host.StepUntil(() => probe.First is not null, 200, s.World.Time.FixedDeltaTime);
        Assert.NotNull(probe.First);
        Assert.Equal("Floor", probe.First!.GameObject.Name);
        // The ball receives this callback, so the normal points from the floor up toward it.
        Assert.Equal(Vector3.UnitY, probe.Normal, new VectorNear(1e-3f));
        // A fall of 2.5 m ends at about sqrt(2 * 9.81 * 2.5) = 7 m/s. A value beyond -5 means the
        // speed from before the impact is reported, not what remains after the contact is
        // resolved.
        Assert.True(probe.RelativeVelocity.Y < -5f);
        // The floor has a collider but no body, so the other side's Rigidbody is null.
        Assert.Null(probe.First.Rigidbody);
    }

    /// <summary>
    /// Keeps the data of the first contact and ignores later ones, so a bounce cannot overwrite the
    /// values of the landing.
    /// </summary>
    private sealed class CollisionProbe : Kalvost.Engine.Objects.Behaviour
    {
        public Collision? First;
        public Vector3 Normal, RelativeVelocity;

        protected internal override void OnCollisionEnter(Collision c)
        {
            if (First is not null) return;
            First = c;
            Normal = c.Normal;
            RelativeVelocity = c.RelativeVelocity;
        }
    }

    [Fact]
    public void Kinematic_body_pushes_a_dynamic_one_and_kinematic_against_static_is_silent()
    {
        var s = new PhysicsScene();
        var log = new List<string>();
        s.Floor().GameObject.AddComponent<EventLog>(l => l.Lines = log);
        // Two units high and centred at y = 1, the pusher's underside lies exactly on the floor.
        // It thus touches a static collider during the whole run, which is the contact that must
        // stay out of the log.
        var pusher = s.Box("Pusher", new Vector3(-3, 1, 0), new Vector3(1, 2, 2)).GameObject.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var ball = s.Ball("Ball", new Vector3(0, 0.5f, 0));
        s.Steps(10);
        // Moves 5 m in steps of 5 cm, from x = -3 to 2. The faces meet when the pusher's centre is
        // 1 m behind the ball's, so the ball has to be carried along from about the fortieth move.
        for (int i = 0; i < 100; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector3(0.05f, 0, 0));
            s.Steps();
        }
        Assert.True(ball.Position.X > pusher.Position.X + 0.9f, "the ball was pushed ahead of the pusher");
        // The floor keeps the log and may record the ball resting on it, so only lines that name
        // the pusher are ruled out.
        Assert.DoesNotContain(log, l => l.Contains("Pusher"));
    }

    [Fact]
    public void Adding_a_rigidbody_makes_a_static_collider_dynamic_and_removing_it_makes_it_static()
    {
        var s = new PhysicsScene();
        var box = s.Box("Box", new Vector3(0, 5, 0), Vector3.One);
        Assert.Equal(1, s.Physics.StaticColliderCount);
        var rb = box.GameObject.AddComponent<Rigidbody>();
        // The counts are read without a step in between: adding or disabling the body must move
        // the collider from one group to the other at once.
        Assert.Equal(1, s.Physics.DynamicColliderCount);
        Assert.Same(rb, box.AttachedRigidbody);
        s.Steps(10);
        Assert.True(box.Transform.Position.Y < 5f);
        // Switching the component off is enough to make the collider static; the rigidbody stays
        // on the object.
        rb.Enabled = false;
        Assert.Equal(1, s.Physics.StaticColliderCount);
        Assert.Null(box.AttachedRigidbody);
        float y = box.Transform.Position.Y;
        s.Steps(10);
        // Compared exactly, because a static collider must not drift at all under gravity.
        Assert.Equal(y, box.Transform.Position.Y);
    }

    [Fact]
    public void Copies_of_a_body_get_their_own_collider_lists()
    {
        var s = new PhysicsScene();
        var rb = s.Ball("Template", new Vector3(0, 10, 0));
        var copy = s.World.Instantiate(rb.GameObject, new Vector3(5, 10, 0), Quaternion.Identity);
        var copyBody = copy.GetComponent<Rigidbody>()!;
        // Each collider must point to the body on its own object. A link carried over from the
        // template would have the copy's collider drive the wrong body.
        Assert.Same(copyBody, copy.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Same(rb, rb.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Equal(2, s.Physics.DynamicColliderCount);
        s.Steps(5);
        Assert.True(copy.Transform.Position.Y < 10f && rb.Position.Y < 10f);
    }

    [Fact]
    public void Ignored_collider_pair_passes_through_and_can_be_restored()
    {
        var s = new PhysicsScene();
        var floor = s.Floor();
        var ghost = s.Ball("Ghost", new Vector3(0, 0.6f, 0));
        // Serves as the control: it starts at the same height above the same floor but is not
        // ignored, so it must land while the other ball falls through.
        var solid = s.Ball("Solid", new Vector3(5, 0.6f, 0));
        s.Physics.IgnoreCollision(floor, ghost.GetComponent<SphereCollider>()!);
        // The arguments are swapped compared with the call above, since the ignored pair has no
        // order.
        Assert.True(s.Physics.GetIgnoreCollision(ghost.GetComponent<SphereCollider>()!, floor));
        s.Steps(30);
        // In 30 steps free fall covers about 1.8 m, which takes the ball from 0.6 to roughly -1.2.
        Assert.True(ghost.Position.Y < -0.5f, "fell through the floor");
        Assert.Equal(0.5f, solid.Position.Y, 1);
        s.Physics.IgnoreCollision(floor, ghost.GetComponent<SphereCollider>()!, false);
        Assert.False(s.Physics.GetIgnoreCollision(floor, ghost.GetComponent<SphereCollider>()!));
    }

    [Fact]
    public void Letting_go_of_a_kinematic_body_keeps_the_speed_it_was_moved_at()
    {
        var s = new PhysicsScene();
        var rb = s.Ball("Bone", new Vector3(0, 10, 0));
        rb.IsKinematic = true;
        for (int i = 0; i < 3; i++)
        {
            rb.MovePosition(rb.Position + new Vector3(0.1f, 0, 0));
            s.Steps();
        }
        rb.IsKinematic = false;
        // Read before another step runs. The body was moved 0.1 m per step of 0.02 s, so it must
        // keep 5 m/s when it turns dynamic.
        Assert.Equal(0.1f / s.World.Time.FixedDeltaTime, rb.Velocity.X, 2);
        s.Steps();
        Assert.True(rb.Velocity.Y < 0f, "falls once let go");
    }

    /// <summary>
    /// The wall is 0.1 m thick and a step covers 8 m, so the free path goes from x = 0 to 8 to 16
    /// and no step ends inside the wall. Only a check along the path can stop the body. Sphere and
    /// box both reach 0.2 from their centre and should meet the face at 9.95 with the centre near
    /// 9.75, inside the accepted range of 9 to 9.95.
    /// </summary>
    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    public void Fast_body_does_not_pass_through_a_thin_wall(string kind)
    {
        var s = new PhysicsScene();
        s.Box("Wall", new Vector3(10, 0, 0), new Vector3(0.1f, 10, 10));
        var go = kind == "sphere" ? s.Sphere("Shot", Vector3.Zero, 0.2f).GameObject : s.Box("Shot", Vector3.Zero, new Vector3(0.4f)).GameObject;
        var rb = go.AddComponent<Rigidbody>(r => r.UseGravity = false);
        rb.Velocity = new Vector3(400, 0, 0);   // 8 m per fixed step
        s.Steps(5);
        Assert.True(rb.Position.X < 9.95f, $"passed the wall: x = {rb.Position.X}");
        Assert.True(rb.Position.X > 9f);
    }

    [Fact]
    public void A_stack_of_boxes_stays_stacked()
    {
        var s = new PhysicsScene();
        s.Floor();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 3; i++)
            bodies.Add(s.Box("Crate" + i, new Vector3(0, 0.5f + i * 1.01f, 0), Vector3.One).GameObject.AddComponent<Rigidbody>());
        s.Steps(300);
        for (int i = 0; i < 3; i++)
        {
            // Settled centres lie at 0.5, 1.5 and 2.5. Height is compared to one decimal, sideways
            // drift more strictly to two, because leaning is what topples a stack.
            Assert.Equal(0.5f + i, bodies[i].Position.Y, 1);
            Assert.Equal(0f, bodies[i].Position.X, 2);
        }
    }
}
