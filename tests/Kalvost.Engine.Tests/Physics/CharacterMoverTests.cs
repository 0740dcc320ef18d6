/*
 * Drives a CharacterMover through floors, walls, steps, ramps, ceilings and stairs, and checks
 * where it ends, whether it is grounded and which collision flags it reports. Most tests take a
 * mover already settled on the floor from Scene() and push it with Walk, which adds a small
 * downward motion to each move. Move takes a displacement, not a speed, so expected positions are
 * step times number of moves. Only the stairs test runs through the frame loop, with Walker
 * turning speed into displacement.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Physics;

namespace Kalvost.Engine.Tests.Physics;

public class CharacterMoverTests
{
    private const float Gravity = -0.1f; // per move, enough to keep contact

    /// <summary>
    /// The mover starts 0.01 above the floor, and this first move brings it into contact. Without
    /// it, IsGrounded would not yet reflect the floor when a test begins.
    /// </summary>
    private static (PhysicsScene s, CharacterMover m) Scene()
    {
        var s = new PhysicsScene();
        s.Floor();
        var m = s.Mover(new Vector3(0, 0.01f, 0));
        m.Move(new Vector3(0, Gravity, 0));
        return (s, m);
    }

    private static void Walk(CharacterMover m, Vector3 step, int moves)
    {
        for (int i = 0; i < moves; i++) m.Move(step + new Vector3(0, Gravity, 0));
    }

    [Fact]
    public void Stands_and_walks_on_flat_ground()
    {
        var (_, m) = Scene();
        Assert.True(m.IsGrounded);
        Assert.Equal(0f, m.Transform.Position.Y, 3);
        Assert.Equal(Vector3.UnitY, m.GroundNormal, new VectorNear(1e-3f));
        Walk(m, new Vector3(0.1f, 0, 0), 20);
        Assert.Equal(new Vector3(2, 0, 0), m.Transform.Position, new VectorNear(1e-3f));
        Assert.True(m.IsGrounded);
        Assert.Equal(CollisionFlags.Below, m.CollisionFlags);
        Assert.Equal("Floor", m.GroundCollider!.GameObject.Name);
        // No downward motion is given here, so the ground must be kept without a push into it.
        m.Move(Vector3.Zero);
        Assert.True(m.IsGrounded, "standing still keeps the ground");
    }

    [Fact]
    public void Falls_when_airborne_and_lands()
    {
        var s = new PhysicsScene();
        s.Floor();
        var m = s.Mover(new Vector3(0, 3, 0));
        var flags = m.Move(new Vector3(0, -1, 0));
        Assert.False(m.IsGrounded);
        Assert.Equal(CollisionFlags.None, flags);
        Assert.Equal(2f, m.Transform.Position.Y, 3);
        // From y = 2 this would end at -3, so the floor has to cut the move short.
        flags = m.Move(new Vector3(0, -5, 0));
        Assert.True(m.IsGrounded);
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.Equal(0f, m.Transform.Position.Y, 2);
    }

    /// <summary>
    /// Both rows ask for 10 m in total. The single move would end far beyond the thin wall, so
    /// checking only the end position for overlap would miss it.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 200)]   // many small moves
    [InlineData(10f, 1)]       // one huge move
    public void Wall_stops_the_capsule_whatever_the_speed(float step, int moves)
    {
        var (s, m) = Scene();
        s.Box("Wall", new Vector3(3, 1, 0), new Vector3(0.05f, 2, 10));  // thin: x in [2.975, 3.025]
        Walk(m, new Vector3(step, 0, 0), moves);
        // The mover may stop up to 0.01 short of the wall, but may sink in by no more than
        // rounding error.
        Assert.InRange(m.Transform.Position.X, 2.975f - m.Radius - 0.01f, 2.975f - m.Radius + 1e-4f);
        Assert.True((m.CollisionFlags & CollisionFlags.Sides) != 0 || step < 1f);
    }

    [Fact]
    public void Slides_along_a_wall_when_walking_into_it_at_an_angle()
    {
        var (s, m) = Scene();
        s.Box("Wall", new Vector3(3, 1, 0), new Vector3(1, 2, 40));  // face at x = 2.5
        // 50 moves of 0.1 give 5 m along z, which must survive in full while the wall holds x
        // back.
        Walk(m, new Vector3(0.1f, 0, 0.1f), 50);
        Assert.InRange(m.Transform.Position.X, 2.5f - m.Radius - 0.01f, 2.5f - m.Radius + 1e-4f);
        Assert.Equal(5f, m.Transform.Position.Z, 1);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.5f, false)]
    public void Climbs_steps_up_to_the_step_offset(float height, bool climbs)
    {
        var (s, m) = Scene();
        m.StepOffset = 0.3f;
        s.Box("Step", new Vector3(3, height / 2, 0), new Vector3(2, height, 4));  // x in [2,4]
        // 60 moves of 0.05 end at the middle of the step, so a successful climb leaves the mover
        // standing on its top.
        Walk(m, new Vector3(0.05f, 0, 0), 60);                                   // aims for x = 3
        if (climbs)
        {
            Assert.Equal(3f, m.Transform.Position.X, 2);
            Assert.Equal(height, m.Transform.Position.Y, 2);
            Assert.True(m.IsGrounded);
        }
        else
        {
            Assert.InRange(m.Transform.Position.X, 2f - m.Radius - 0.01f, 2f - m.Radius + 1e-4f);
            Assert.Equal(0f, m.Transform.Position.Y, 2);
        }
    }

    [Fact]
    public void Walking_off_a_step_snaps_down_instead_of_flying()
    {
        var (s, m) = Scene();
        s.Box("Step", new Vector3(0, 0.1f, 0), new Vector3(2, 0.2f, 2));
        // The step's top is at y = 0.2; starting at 0.3 and moving down 0.2 sets the mover on it.
        m.Transform.Position = new Vector3(0, 0.3f, 0);
        m.Move(new Vector3(0, -0.2f, 0));
        Assert.True(m.IsGrounded);
        for (int i = 0; i < 40; i++)
        {
            // The 40 moves cover 2 m and pass the edge at x = 1, but add only 0.04 m of descent,
            // far less than the 0.2 m drop.
            m.Move(new Vector3(0.05f, -0.001f, 0)); // almost no gravity: only snapping brings it down
            Assert.True(m.IsGrounded, $"grounded at move {i}, x = {m.Transform.Position.X}");
        }
        Assert.Equal(0f, m.Transform.Position.Y, 2);
    }

    /// <summary>
    /// The slab is 0.2 thick and turns about its centre at (6, 0, 0), so it rises toward +x and its
    /// lower half lies under the floor.
    /// </summary>
    private static BoxCollider Ramp(PhysicsScene s, float degrees)
        => s.Box("Ramp", new Vector3(6, 0, 0), new Vector3(10, 0.2f, 6), rotation: MathUtil.Euler(0, 0, degrees));

    [Fact]
    public void Walks_up_and_down_a_walkable_slope_staying_grounded()
    {
        var (s, m) = Scene();
        Ramp(s, 30f);
        Walk(m, new Vector3(0.05f, 0, 0), 180);                       // to x = 9
        // Height of the ramp's top face at x = 9: 3 * tan 30° = 1.73 for the rise, plus half the
        // thickness measured vertically, 0.1 / cos 30° = 0.12, about 1.85 in all.
        float surface = (9f - 6f) * MathF.Tan(30f * MathUtil.Deg2Rad) + 0.1f / MathF.Cos(30f * MathUtil.Deg2Rad);
        Assert.Equal(9f, m.Transform.Position.X, 1);
        // The capsule's round bottom touches a slope beside its lowest point, so the position sits
        // somewhat above the surface; hence the wider upper margin.
        Assert.InRange(m.Transform.Position.Y, surface - 0.05f, surface + 0.25f);
        Assert.True(m.IsGrounded);
        Assert.Equal(30f, m.GroundAngle, 0);
        for (int i = 0; i < 60; i++)
        {
            // The slope drops about 0.029 per move and the motion only 0.001, so the mover must be
            // drawn down to stay grounded.
            m.Move(new Vector3(-0.05f, -0.001f, 0));
            Assert.True(m.IsGrounded, $"grounded going down at move {i}");
        }
        // standing on the slope does not slide down it
        var p = m.Transform.Position;
        Walk(m, Vector3.Zero, 20);
        Assert.Equal(p.X, m.Transform.Position.X, 2);
    }

    [Fact]
    public void Slope_steeper_than_the_limit_acts_as_a_wall()
    {
        var (s, m) = Scene();
        m.SlopeLimit = 45f;
        Ramp(s, 60f);
        // The moves add up to 10 m, while the ramp's top face leaves the floor near x = 5.88. The
        // bounds below allow for only a slight rise at its foot.
        Walk(m, new Vector3(0.05f, 0, 0), 200);
        Assert.True(m.Transform.Position.Y < 0.35f, $"climbed to {m.Transform.Position.Y}");
        Assert.True(m.Transform.Position.X < 6.2f);
    }

    [Fact]
    public void Ceiling_stops_upward_motion()
    {
        var (s, m) = Scene();
        s.Box("Ceiling", new Vector3(0, 2.5f, 0), new Vector3(4, 0.2f, 4)); // underside at 2.4
        var flags = m.Move(new Vector3(0, 2, 0));
        // Tested as a bit, since other flags may be set in the same move.
        Assert.True((flags & CollisionFlags.Above) != 0);
        Assert.Equal(2.4f - m.Height, m.Transform.Position.Y, 2);
    }

    [Fact]
    public void Triggers_and_own_parts_do_not_block_but_layers_can_be_ignored()
    {
        var (s, m) = Scene();
        s.Box("Zone", new Vector3(2, 1, 0), new Vector3(1, 2, 4), trigger: true);
        var part = s.World.CreateObject("Sword", m.Transform);
        // The box is a child of the mover and sticks out ahead of it in the walking direction, so
        // it would block each move if own parts counted.
        part.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.2f, 0.2f, 2f); b.Center = new Vector3(0.6f, 1, 0); });
        s.Box("Glass", new Vector3(4, 1, 0), new Vector3(0.5f, 2, 4), layer: 8);
        s.Physics.IgnoreLayerCollision(0, 8);
        // The 6 m path crosses the trigger at x = 1.5 to 2.5 and the glass at 3.75 to 4.25;
        // reaching x = 6 shows that neither held the mover back.
        Walk(m, new Vector3(0.1f, 0, 0), 60);
        Assert.Equal(6f, m.Transform.Position.X, 2);
    }

    [Fact]
    public void Switched_off_collisions_pass_through_everything()
    {
        var (s, m) = Scene();
        s.Box("Wall", new Vector3(2, 1, 0), new Vector3(1, 2, 4));
        m.DetectCollisions = false;
        m.Move(new Vector3(4, 0, 0));
        Assert.Equal(4f, m.Transform.Position.X, 3);
    }

    [Fact]
    public void Queries_find_the_mover_where_it_moved()
    {
        var (s, m) = Scene();
        // No physics step follows the move, so the queries must see the new position at once.
        m.Move(new Vector3(5, 0, 0));
        Assert.True(s.Physics.Raycast(new Vector3(5, 1, -5), Vector3.UnitZ, out var hit));
        Assert.Same(m, hit.Collider);
        Assert.Contains(m, s.Physics.OverlapSphere(new Vector3(5, 1, 0), 0.1f));
    }

    [Fact]
    public void Non_finite_motion_is_ignored_with_a_log_line()
    {
        var (s, m) = Scene();
        var p = m.Transform.Position;
        Assert.Equal(CollisionFlags.None, m.Move(new Vector3(float.NaN, 0, 0)));
        Assert.Equal(CollisionFlags.None, m.Move(new Vector3(0, float.PositiveInfinity, 0)));
        Assert.Equal(p, m.Transform.Position);
        Assert.True(s.World.Log.Contains("ignored a non-finite motion"));
    }

    private sealed class Walker : Kalvost.Engine.Objects.Behaviour
    {
        /// <summary>
        /// Must be set before the first Update; the test does so in the AddComponent callback.
        /// </summary>
        public CharacterMover Mover = null!;
        public Vector3 Speed;
        private float _fall;

        protected internal override void Update()
        {
            float dt = Time.DeltaTime;
            // On the ground the fall speed is held at -1 to keep contact. In the air it builds up
            // from there: with a frame of 0.02 s the first value is -1 - 0.196 = -1.196.
            _fall = Mover.IsGrounded ? -1f : _fall - 9.81f * dt;
            Mover.Move((Speed + new Vector3(0, _fall, 0)) * dt);
        }
    }

    [Fact]
    public void Walks_up_a_flight_of_stairs_frame_by_frame()
    {
        var (s, m) = Scene();
        m.Radius = 0.35f;
        // Step i has its top at 0.2 * (i + 1), so the last one reaches 1.2, level with the landing
        // that begins where it ends, at x = 4.4.
        for (int i = 0; i < 6; i++)   // 0.2 m risers, 0.4 m treads, starting at x = 2
            s.Box("Step" + i, new Vector3(2.2f + i * 0.4f, 0.1f + i * 0.1f, 0), new Vector3(0.4f, 0.2f + i * 0.2f, 3));
        s.Box("Landing", new Vector3(6.4f, 0.6f, 0), new Vector3(4f, 1.2f, 3));
        s.World.CreateObject("Walker").AddComponent<Walker>(w => { w.Mover = m; w.Speed = new Vector3(3, 0, 0); });
        // At 3 m/s, 2.5 s gives at most about 7.5 m. The accepted range leaves room for distance
        // lost on the risers and ends before the landing does, at x = 8.4.
        s.Host.StepSeconds(2.5);
        Assert.InRange(m.Transform.Position.X, 6f, 8f);
        Assert.Equal(1.2f, m.Transform.Position.Y, 1);
        Assert.True(m.IsGrounded);
    }
}
