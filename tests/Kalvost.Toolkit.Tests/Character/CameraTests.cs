/*
 * Checks how the third-person camera frames, follows and turns around a bare target with no
 * obstacles. Make builds a stepped world with hand-filled input, and each test then drives the
 * camera through its own calls, through input axes or by moving the target. Tests that compare
 * positions or distances call ResetCamera first, so that they start from settled framing.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Toolkit.Character.Camera;

namespace Kalvost.Toolkit.Tests.Character;

public class CameraTests
{
    private static (CharacterTestWorld W, ThirdPersonCamera Cam, Kalvost.Engine.Objects.Transform Target) Make()
    {
        var w = new CharacterTestWorld();
        var target = w.World.CreateObject("Target").Transform;
        var cam = w.World.CreateObject("Camera").AddComponent<ThirdPersonCamera>(c => { c.Target = target; c.Source = w.Input; });
        w.Step();
        return (w, cam, target);
    }

    [Fact]
    public void Reset_puts_the_camera_behind_the_target_at_the_default_distance()
    {
        var (_, cam, target) = Make();
        target.Rotation = MathUtil.Euler(0f, 90f, 0f);
        cam.ResetCamera();
        Assert.Equal(90f, cam.Yaw, 2);
        var offset = cam.Transform.Position - (target.Position + new Vector3(0f, 1.6f, 0f));
        // Yaw 90 faces +X, so behind means negative X: about -3 * cos(10°) = -2.95 at the default
        // framing.
        Assert.True(offset.X < -2f, $"camera at {cam.Transform.Position}");
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitX) > 0.9f);
    }

    [Fact]
    public void The_aiming_state_pulls_the_camera_in_smoothly_and_back_out()
    {
        var (w, cam, _) = Make();
        cam.ResetCamera();
        cam.ChangeState(ThirdPersonCamera.AimingState);
        w.Step();
        // One frame must leave the distance strictly between the two states, neither still at 3
        // nor already at 1.6.
        Assert.InRange(cam.CurrentDistance, 1.7f, 2.99f);
        w.StepSeconds(2);
        Assert.Equal(1.6f, cam.CurrentDistance, 2);
        Assert.Equal(45f, cam.FieldOfView, 1);
        // An unknown state name leaves the current state in place.
        cam.ChangeState("NoSuchState");
        Assert.Equal(ThirdPersonCamera.AimingState, cam.CurrentStateName);
        cam.ChangeState(ThirdPersonCamera.DefaultState);
        w.StepSeconds(2);
        Assert.Equal(3f, cam.CurrentDistance, 2);
    }

    [Fact]
    public void The_pivot_follows_smoothly_and_catches_up()
    {
        var (w, cam, target) = Make();
        cam.ResetCamera();
        var before = cam.Transform.Position;
        target.Position = new Vector3(0f, 0f, 4f);
        w.Step();
        float moved = cam.Transform.Position.Z - before.Z;
        Assert.InRange(moved, 0.1f, 3.9f);
        w.StepSeconds(2);
        // The camera trails the target at Z 4 by the level part of its 3 m arm, which is pitched
        // 10 degrees: 4 - 2.95 = 1.05.
        Assert.Equal(4f - 3f * MathF.Cos(10f * MathUtil.Deg2Rad), cam.Transform.Position.Z, 1);
    }

    [Fact]
    public void Look_input_turns_the_view_within_the_pitch_limits_and_recoil_kicks_it_up()
    {
        var (w, cam, _) = Make();
        w.Input.SetAxis("Mouse X", 1f);
        w.Input.SetAxis("Mouse Y", -1f);
        w.Step(100);
        Assert.Equal(70f, cam.Pitch, 2);
        Assert.NotEqual(0f, cam.Yaw);
        w.Input.SetAxis("Mouse X", 0f);
        w.Input.SetAxis("Mouse Y", 0f);
        // A positive vertical amount lowers the pitch, and the degrees apply directly: 70 - 5 =
        // 65.
        cam.RotateCamera(0f, 5f);
        Assert.Equal(65f, cam.Pitch, 2);
        // A NaN in one argument drops the whole call; otherwise the valid 1 would have moved the
        // pitch to 64.
        cam.RotateCamera(float.NaN, 1f);
        Assert.Equal(65f, cam.Pitch, 2);
    }

    [Fact]
    public void Lock_on_turns_the_camera_to_frame_the_target()
    {
        var (w, cam, _) = Make();
        var enemy = w.World.CreateObject("Enemy");
        enemy.Transform.Position = new Vector3(5f, 0f, 0f);
        cam.LockOnTarget = enemy.Transform;
        w.StepSeconds(2);
        // The enemy lies along +X from the target at the origin, which is yaw 90.
        Assert.Equal(90f, cam.Yaw, 1);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitX) > 0.9f);
    }
}
