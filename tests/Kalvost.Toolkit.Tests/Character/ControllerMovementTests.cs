/*
 * Checks how the character controller walks, turns, climbs, falls, jumps and spends stamina. Tests
 * hold axes or buttons on the world's input, step a known number of frames and compare the
 * distance, height or flags that result. Slopes, steps and ledges are not built from colliders:
 * OnFlatGround gives the motor a function that returns ground height and normal for a position.
 * The other tests stand on the world's floor.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Toolkit.Character;

namespace Kalvost.Toolkit.Tests.Character;

public class ControllerMovementTests
{
    [Theory]
    [InlineData(0.5f, false, 2f)]   // walk
    [InlineData(1f, false, 4f)]     // run
    [InlineData(1f, true, 6f)]      // sprint
    [InlineData(0.25f, false, 1f)]  // half of walking
    public void Speed_on_flat_ground_follows_input_and_sprint(float input, bool sprint, float metresPerSecond)
    {
        var w = new CharacterTestWorld();
        var c = w.Character();
        w.Input.SetAxis("Vertical", input);
        if (sprint) w.Input.Press("Sprint");
        // The first five frames get the body up to speed and are not measured. The next 50 last
        // exactly one second, so metres travelled equal metres per second.
        w.Step(5);
        var start = c.Root.Transform.Position;
        w.Step(50);
        float travelled = Vector3.Distance(start, c.Root.Transform.Position);
        Assert.InRange(travelled, metresPerSecond * 0.95f, metresPerSecond * 1.05f);
        Assert.Equal(0f, c.Root.Transform.Position.Y, 3);
        Assert.True(c.Controller.IsGrounded);
    }

    [Fact]
    public void Input_is_relative_to_the_camera_yaw_and_the_body_turns_toward_it()
    {
        var w = new CharacterTestWorld();
        var c = w.Character();
        var cam = w.World.CreateObject("Cam");
        // The downward tilt must not matter: only the yaw may steer, otherwise part of the input
        // would point into the ground and slow the run.
        cam.Transform.Rotation = MathUtil.Euler(20f, 90f, 0f); // looking right and a little down
        c.Controller.RotationReference = cam.Transform;
        w.Input.SetAxis("Vertical", 1f);
        w.Step(50);
        var p = c.Root.Transform.Position;
        Assert.True(p.X > 3.5f, $"moved to {p}");
        Assert.InRange(p.Z, -0.2f, 0.2f);
        Assert.True(Vector3.Dot(c.Root.Transform.Forward, Vector3.UnitX) > 0.95f);
    }

    [Fact]
    public void Lock_movement_and_lock_rotation_hold_the_body()
    {
        var w = new CharacterTestWorld();
        var c = w.Character();
        c.Controller.LockMovement = true;
        w.Input.SetAxis("Horizontal", 1f);
        w.Step(30);
        Assert.Equal(0f, c.Root.Transform.Position.X, 3);
        // The axis is still held, so releasing the lock is enough to start moving. The body then
        // slides toward +X while it keeps facing +Z.
        c.Controller.LockMovement = false;
        c.Controller.LockRotation = true;
        w.Step(30);
        Assert.True(c.Root.Transform.Position.X > 1f);
        Assert.True(Vector3.Dot(c.Root.Transform.Forward, Vector3.UnitZ) > 0.999f);
    }

    /// <summary>
    /// The function takes a position and returns the ground height there with its surface normal.
    /// The cast needs flatGround to be true, because only then is the motor a FlatGroundMotor.
    /// </summary>
    private static CharacterParts OnFlatGround(CharacterTestWorld w, Func<Vector3, (float, Vector3)> ground)
    {
        var c = w.Character(flatGround: true);
        ((FlatGroundMotor)c.Motor).Ground = ground;
        return c;
    }

    /// <summary>
    /// The limit lies somewhere between 40 and 60 degrees; these cases do not pin it down further.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(60f, false)]
    public void Slopes_up_to_the_limit_are_climbed(float degrees, bool climbs)
    {
        var w = new CharacterTestWorld();
        float tan = MathF.Tan(degrees * MathUtil.Deg2Rad);
        // The slope rises tan metres per metre of Z, so its direction is (0, tan, 1). The normal
        // (0, 1, -tan) is at right angles to it: tan - tan = 0.
        var normal = Vector3.Normalize(new Vector3(0f, 1f, -tan));
        var c = OnFlatGround(w, p => p.Z > 1f ? ((p.Z - 1f) * tan, normal) : (0f, Vector3.UnitY));
        w.Input.SetAxis("Vertical", 1f);
        w.Step(75);
        var pos = c.Root.Transform.Position;
        if (climbs)
        {
            Assert.True(pos.Z > 3f, $"stuck at {pos}");
            // The body must stay on the surface, not only get past it. At 20 degrees and Z 3 the
            // height is 2 * 0.364 = 0.73.
            Assert.Equal((pos.Z - 1f) * tan, pos.Y, 1);
        }
        else Assert.True(pos.Z < 1.2f, $"climbed to {pos}");
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void Steps_below_the_step_offset_are_climbed(float height, bool climbs)
    {
        var w = new CharacterTestWorld();
        // The normal points straight up on both levels, so only the height difference can stop the
        // body.
        var c = OnFlatGround(w, p => (p.Z > 1f ? height : 0f, Vector3.UnitY));
        w.Input.SetAxis("Vertical", 1f);
        w.Step(50);
        var pos = c.Root.Transform.Position;
        Assert.Equal(climbs, pos.Z > 1.5f);
        Assert.Equal(climbs ? height : 0f, pos.Y, 3);
    }

    [Fact]
    public void Walking_off_a_ledge_falls_and_lands()
    {
        var w = new CharacterTestWorld();
        var c = OnFlatGround(w, p => (p.Z > 1f ? -3f : 0f, Vector3.UnitY));
        int landed = 0;
        c.Controller.OnLand.AddListener(() => landed++);
        w.Step(2);
        // Drops any landing reported while the character settled at the start, so that only the
        // fall is counted.
        landed = 0;
        w.Input.SetAxis("Vertical", 1f);
        // These 15 frames are 0.3 s, enough to run past the edge at Z 1 but not to reach the lower
        // ground at -3.
        w.Step(15);
        Assert.False(c.Controller.IsGrounded);
        w.Step(60);
        Assert.True(c.Controller.IsGrounded);
        Assert.Equal(-3f, c.Root.Transform.Position.Y, 3);
        Assert.Equal(1, landed);
    }

    [Theory]
    [InlineData(0f, "Jump")]
    [InlineData(1f, "JumpMove")]
    public void Jump_rises_lands_and_costs_stamina(float input, string state)
    {
        var w = new CharacterTestWorld();
        var c = w.Character();
        w.Step(3);
        w.Input.SetAxis("Vertical", input);
        float stamina = c.Controller.CurrentStamina;
        w.Input.Tap("Jump");
        w.Step(1);
        Assert.True(c.Controller.IsJumping);
        Assert.Equal(stamina - c.Controller.JumpStamina, c.Controller.CurrentStamina, 1);
        w.Step(1);
        // The animator is given one more frame than the controller, and may still be blending, so
        // the state counts as current or next.
        Assert.True(c.Animator!.GetCurrentAnimatorStateInfo(0).IsName(state) || c.Animator.GetNextAnimatorStateInfo(0).IsName(state));
        float peak = 0f;
        // The first three frames run whatever IsGrounded says, so contact at take-off cannot end
        // the loop early. The cap of 100 frames stops a character that never lands from hanging
        // the test.
        for (int i = 0; i < 100 && (i < 3 || !c.Controller.IsGrounded); i++)
        {
            w.Step();
            peak = MathF.Max(peak, c.Root.Transform.Position.Y);
        }
        Assert.True(peak > 1f, $"peak {peak}");
        Assert.True(c.Controller.IsGrounded);
        Assert.False(c.Controller.IsJumping);
    }

    [Fact]
    public void Jump_is_refused_while_crouching_or_without_stamina()
    {
        var w = new CharacterTestWorld();
        var c = w.Character();
        w.Step(3);
        c.Controller.CurrentStamina = c.Controller.JumpStamina - 5f; // recovery of one frame does not reach the cost
        w.Input.Tap("Jump");
        w.Step();
        Assert.False(c.Controller.IsJumping);
        // Full stamina rules out the first reason for refusal, leaving crouching as the cause.
        c.Controller.CurrentStamina = c.Controller.MaxStamina;
        c.Controller.Crouch();
        w.Input.Tap("Jump");
        w.Step();
        Assert.False(c.Controller.IsJumping);
    }

    [Fact]
    public void Sprinting_drains_stamina_and_stops_when_empty_then_stamina_recovers()
    {
        var w = new CharacterTestWorld();
        var c = w.Character();
        // A small pool keeps the test short. Emptying 30 within 1.2 s takes a drain of at least 25
        // per second.
        c.Controller.MaxStamina = 30f;
        c.Controller.CurrentStamina = 30f;
        w.Input.SetAxis("Vertical", 1f);
        w.Input.Press("Sprint");
        w.StepSeconds(1.2);
        // Both the axis and the button are still held, so running out of stamina is what ended the
        // sprint.
        Assert.False(c.Controller.IsSprinting);
        Assert.Equal(0f, c.Controller.CurrentStamina, 1);
        w.Input.Release("Sprint");
        w.StepSeconds(2);
        Assert.True(c.Controller.CurrentStamina > 20f);
    }
}
