/*
 * Tests movement, weapon triggers and the camera against boxes placed in a physics world. A
 * movement test adds geometry, creates the character, holds an input axis for a fixed number of
 * steps and then checks where the character ended up. The weapon and camera tests let the engine
 * find overlaps and obstructions by itself, without contacts being reported by hand.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Camera;

namespace Kalvost.Toolkit.Tests.Character;

/// <summary>The controller on the engine's physics capsule, against real level geometry.</summary>
public class PhysicsMovementTests
{
    [Fact]
    public void A_wall_stops_the_character_without_passing_through()
    {
        var w = new CharacterTestWorld();
        w.Box("Wall", new Vector3(0f, 1.5f, 3f), new Vector3(10f, 3f, 0.5f));
        var c = w.Character();
        w.Input.SetAxis("Vertical", 1f);
        w.Input.Press("Sprint");
        w.Step(150);
        float z = c.Root.Transform.Position.Z;
        // The wall's near face is at 3 - 0.25 = 2.75, and 0.34 is kept free for the body, so the
        // upper bound is 2.41. The lower bound shows that the character did reach the wall.
        Assert.InRange(z, 2f, 2.75f - 0.34f);
        Assert.True(c.Controller.IsGrounded);
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(60f, false)]
    public void Ramps_up_to_the_slope_limit_are_climbed(float degrees, bool climbs)
    {
        var w = new CharacterTestWorld();
        // a long thin box tilted about X, its top surface rising toward +Z from z = 2
        float rad = degrees * MathUtil.Deg2Rad;
        float length = 12f;
        // Shifts the centre so that the lower edge of the top surface lies at y = 0, z = 2 for any
        // angle. For 25 degrees this gives a centre near y = 2.31, z = 7.54.
        var centre = new Vector3(0f, MathF.Sin(rad) * length / 2f - MathF.Cos(rad) * 0.25f, 2f + MathF.Cos(rad) * length / 2f + MathF.Sin(rad) * 0.25f);
        w.Box("Ramp", centre, new Vector3(6f, 0.5f, length), MathUtil.Euler(-degrees, 0f, 0f));
        var c = w.Character();
        w.Input.SetAxis("Vertical", 1f);
        w.Step(150);
        var p = c.Root.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 5f, $"stuck at {p}");
            // Compares the height with the slope's at that z, with 0.5 of run and 0.3 of height as
            // slack, so passing through the ramp at ground level fails.
            Assert.True(p.Y > (p.Z - 2.5f) * MathF.Tan(rad) - 0.3f, $"not on the ramp at {p}");
        }
        else Assert.True(p.Z < 2.5f && p.Y < 0.5f, $"climbed to {p}");
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.7f, false)]
    public void Steps_up_to_the_step_offset_are_climbed(float height, bool climbs)
    {
        var w = new CharacterTestWorld();
        // The centre is half the height up, so the base rests at y = 0, and the front edge is at 6
        // - 4 = 2.
        w.Box("Step", new Vector3(0f, height / 2f, 6f), new Vector3(6f, height, 8f));
        var c = w.Character();
        w.Input.SetAxis("Vertical", 1f);
        w.Step(100);
        var p = c.Root.Transform.Position;
        Assert.Equal(climbs, p.Z > 2.5f);
        // Compared to one decimal place, which leaves room for small contact offsets.
        Assert.Equal(climbs ? height : 0f, p.Y, 1);
    }

    [Fact]
    public void Weapon_hit_box_trigger_hits_a_target_in_reach_once_per_swing()
    {
        var w = new CharacterTestWorld();
        var c = w.Character(shooter: false);
        w.EquipSword(c, 25f);
        var (target, _) = w.Dummy("Target", new Vector3(0f, 0f, 1f));
        w.Step(5);
        Assert.Equal(100f, target.CurrentHealth); // the box overlaps already, but no window is open
        w.Input.Tap("Attack");
        // Sixty steps let the first swing finish, so the second tap starts a new one: 100, 75, 50.
        w.Step(60);
        Assert.Equal(75f, target.CurrentHealth);
        w.Input.Tap("Attack");
        w.Step(60);
        Assert.Equal(50f, target.CurrentHealth);
    }

    [Fact]
    public void The_camera_stays_on_the_near_side_of_a_wall_behind_the_player()
    {
        var w = new CharacterTestWorld();
        var c = w.Character();
        // Spans z from -1.4 to -1.0, so a camera on the player's side must stay above -1.0.
        w.Box("Wall", new Vector3(0f, 1.5f, -1.2f), new Vector3(10f, 3f, 0.4f));
        var cam = w.World.CreateObject("Camera").AddComponent<ThirdPersonCamera>(k =>
        {
            k.Target = c.Root.Transform;
            k.Raycaster = new PhysicsRaycaster(w.World, c.Root.Transform);
        });
        w.Step(2);
        // Called after two steps, once the wall and the character are in the simulation.
        cam.ResetCamera();
        w.Step(2);
        Assert.True(cam.IsCollisionClamped);
        Assert.True(cam.Transform.Position.Z > -1.0f, $"camera at {cam.Transform.Position}");
        Assert.True(cam.CurrentDistance < 1.2f);

        // without the wall in the way it backs out to the full distance
        var open = new CharacterTestWorld();
        var c2 = open.Character();
        var cam2 = open.World.CreateObject("Camera").AddComponent<ThirdPersonCamera>(k =>
        {
            k.Target = c2.Root.Transform;
            k.Raycaster = new PhysicsRaycaster(open.World, c2.Root.Transform);
        });
        open.Step(2);
        cam2.ResetCamera();
        Assert.False(cam2.IsCollisionClamped);
        // Well behind where the wall stood in the first world, so the earlier short distance came
        // from the wall.
        Assert.True(cam2.Transform.Position.Z < -2.5f);
    }
}
