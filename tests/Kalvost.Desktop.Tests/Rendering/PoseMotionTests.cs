/*
 * Checks how HumanoidPoser behaves over a run of frames, stepping a character at a fixed 60 frames
 * a second. The tests set a CharacterPose, call Pose with the body's world matrix and a rising
 * frame number, then measure a foot, a hand or the memory used. One poser and one RigMotion are
 * kept through a run, so what was drawn earlier can shape the next frame. The Pose overload
 * without a motion gives the reference: the pose as set, with no history.
 */
using System.Numerics;
using Kalvost.Desktop.Rendering.Characters;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Rendering;
using Kalvost.Game.Content;

namespace Kalvost.Desktop.Tests.Rendering;

/// <summary>Poses over time: planted feet, fades over snapped poses, one advance per frame however many passes draw.</summary>
public class PoseMotionTests
{
    private const float Dt = 1f / 60f;
    private readonly EngineLog _log = new();
    private readonly HumanoidSkeleton _sk = new(CharacterPresets.Player);

    [Theory]
    // pose, body speed m/s, gait cycles per second, heading in degrees
    [InlineData("walk", 1.4f, 0.9f, 0f)]
    [InlineData("walk", 0.9f, 1.1f, 90f)]   // clock faster than the nominal stride: steps shorten, feet still hold
    [InlineData("walk", 0f, 0.9f, 0f)]      // marching on the spot
    [InlineData("run", 3.5f, 1.43f, 225f)]  // a stride longer than the legs: less time on the ground, no slide
    public void Planted_feet_hold_still_on_the_ground_while_the_body_moves_on(string gait, float speed, float rate, float heading)
    {
        var poser = new HumanoidPoser(new PoseLibrary(_log));
        var motion = new RigMotion();
        var pose = new CharacterPose();
        var turn = Matrix4x4.CreateRotationY(heading * MathF.PI / 180f);
        var forward = Vector3.TransformNormal(Vector3.UnitZ, turn);
        // Last frame's world position of each foot, or null while it was in the air, so slide is
        // measured only between two planted frames in a row.
        var last = new Vector3?[2];
        int plantedFrames = 0;
        float ankle = _sk.AnkleHeight;
        for (int f = 0; f < 300; f++)
        {
            float time = f * Dt;
            pose.Set(gait, time * rate);
            // The body really travels here: at 1.4 m/s it moves 23 mm a frame, so a foot merely
            // carried along with it would break the 4 mm slide limit at once.
            var world = turn * Matrix4x4.CreateTranslation(forward * speed * time + new Vector3(3, 0, -2));
            poser.Pose(_sk, pose, world, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, motion, Dt, f);
            for (int side = 0; side < 2; side++)
            {
                // Model holds positions relative to the body; only after the world transform can a
                // foot be seen to stand still.
                var foot = Vector3.Transform(poser.Model[(int)(side == 0 ? HumanoidBone.FootL : HumanoidBone.FootR)].Translation, world);
                if (f < 90) continue; // the stride measurement settles first
                Assert.True(foot.Y > ankle - 0.003f, $"frame {f}: foot {side} sinks to {foot.Y:F3} m (ankle height {ankle:F3})");
                // A foot counts as planted when its bone is within 2 mm above ankle height; the
                // assert before has already ruled out more than 3 mm below.
                bool planted = foot.Y < ankle + 0.002f;
                if (planted && last[side] is { } before)
                {
                    float slide = Vector2.Distance(new Vector2(foot.X, foot.Z), new Vector2(before.X, before.Z));
                    Assert.True(slide < 0.004f, $"frame {f}: planted foot {side} slid {slide * 1000:F1} mm");
                    plantedFrames++;
                }
                // Lifting the foot clears its position, so the next landing, a step further on, is
                // not taken for a slide.
                last[side] = planted ? foot : null;
            }
        }
        // Without planted frames the slide check would never run and the test would pass on
        // nothing. Two feet over frames 90 to 299 give 420 foot-frames at most.
        Assert.True(plantedFrames > 100, $"only {plantedFrames} planted foot-frames");
    }

    [Fact]
    public void Fading_from_a_walk_into_a_run_out_of_step_moves_the_feet_without_a_jump()
    {
        var poser = new HumanoidPoser(new PoseLibrary(_log));
        var motion = new RigMotion();
        var pose = new CharacterPose();
        float z = 0f, walk = 0f, run = 0.55f; // the run starts half a cycle away from the walk
        Vector3? lastL = null, lastR = null;
        float worst = 0f;
        for (int f = 0; f < 150; f++)
        {
            // The weight is 0 up to frame 60, 1/18 at frame 61 and 1 from frame 78. The body's
            // speed follows the same weight, from 1.4 to 3.5 m/s.
            float w = Math.Clamp((f - 60) / 18f, 0f, 1f);
            z += (1.4f + (3.5f - 1.4f) * w) * Dt;
            walk += Dt;
            if (f >= 60) run += Dt / 0.7f;
            // At full weight the run becomes the main pose instead of the blended one. This
            // handover must not show as a jump either, so the loop runs on well past it.
            if (w >= 1f) pose.Set("run", run);
            else
            {
                pose.Set("walk", walk);
                if (w > 0f) pose.SetBlend("run", run, w);
            }
            var world = Matrix4x4.CreateTranslation(0, 0, z);
            poser.Pose(_sk, pose, world, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, motion, Dt, f);
            var l = Vector3.Transform(poser.Model[(int)HumanoidBone.FootL].Translation, world);
            var r = Vector3.Transform(poser.Model[(int)HumanoidBone.FootR].Translation, world);
            // The distance is in world space and so includes the body's own travel, up to 5.8 cm a
            // frame. The first 30 frames are left out while the motion settles.
            if (f > 30 && lastL is { } pl && lastR is { } pr) worst = MathF.Max(worst, MathF.Max(Vector3.Distance(l, pl), Vector3.Distance(r, pr)));
            lastL = l;
            lastR = r;
        }
        // a swinging foot moves at most about twice the body's 3.5 m/s; a phase jump moves it half a stride at once
        Assert.True(worst < 0.16f, $"a foot moved {worst * 100:F0} cm in one frame");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)] // the shadow pass and the lit pass both pose the character each frame
    public void A_pose_that_snaps_fades_in_over_the_fade_time_counted_once_per_frame(int passes)
    {
        var poser = new HumanoidPoser(new PoseLibrary(_log));
        var motion = new RigMotion();
        var pose = new CharacterPose();
        // Poses the character once per pass under the same frame number and returns the right
        // hand's height. With two passes, a fade that advanced on each call would run at double
        // speed.
        float Hand(long frame)
        {
            for (int p = 0; p < passes; p++) poser.Pose(_sk, pose, Matrix4x4.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, motion, Dt, frame);
            return poser.Model[(int)HumanoidBone.HandR].Translation.Y;
        }
        pose.Set("idle", 0.5f);
        float idle = 0;
        for (int f = 0; f < 10; f++) idle = Hand(f);
        pose.Set("climb", 0.5f);
        float first = Hand(10);
        float middle = 0;
        for (int f = 11; f < 15; f++) middle = Hand(f);
        // Rounded up so that the last frame drawn lies at or past the end of the fade. The fade
        // must last longer than four frames, or the loop below never runs and done stays 0.
        int fadeFrames = (int)MathF.Ceiling(RigMotion.SnapFade / Dt);
        float done = 0;
        for (int f = 15; f <= 10 + fadeFrames; f++) done = Hand(f);
        // A new poser without a motion gives the climb's final height, with no fade in it.
        var fresh = new HumanoidPoser(new PoseLibrary(_log));
        fresh.Pose(_sk, pose, Matrix4x4.Identity);
        float climb = fresh.Model[(int)HumanoidBone.HandR].Translation.Y;
        // The two poses must differ by over half a metre, or the ranges below could not tell a
        // fade from a snap.
        Assert.True(climb > idle + 0.5f);
        Assert.InRange(first, idle - 0.01f, idle + 0.05f);
        Assert.InRange(middle, idle + 0.1f, climb - 0.1f);
        Assert.Equal(climb, done, 3);
    }

    [Fact]
    public void A_fade_the_animator_runs_itself_is_drawn_as_given_with_no_second_fade()
    {
        var poser = new HumanoidPoser(new PoseLibrary(_log));
        // Draws the same poses without a motion. Both hands must agree on every frame, also at
        // frame 30, where climb turns from blended pose into main pose and could be mistaken for a
        // snap.
        var plain = new HumanoidPoser(new PoseLibrary(_log));
        var motion = new RigMotion();
        var pose = new CharacterPose();
        for (int f = 0; f < 40; f++)
        {
            // idle for 10 frames, a 20-frame cross-fade into climb, then climb
            float w = Math.Clamp((f - 10) / 20f, 0f, 1f);
            if (w >= 1f) pose.Set("climb", f * 0.02f);
            else
            {
                pose.Set("idle", f * 0.02f);
                if (w > 0f) pose.SetBlend("climb", f * 0.02f, w);
            }
            poser.Pose(_sk, pose, Matrix4x4.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, motion, Dt, f);
            plain.Pose(_sk, pose, Matrix4x4.Identity);
            Assert.Equal(plain.Model[(int)HumanoidBone.HandR].Translation.Y, poser.Model[(int)HumanoidBone.HandR].Translation.Y, 4);
        }
    }

    [Fact]
    public void Posing_with_motion_allocates_nothing_per_frame()
    {
        var poser = new HumanoidPoser(new PoseLibrary(_log));
        var motion = new RigMotion();
        var pose = new CharacterPose();
        string[] cycle = ["walk", "run", "attack1", "idle"];
        void Frame(int f)
        {
            pose.Set(cycle[f / 20 % cycle.Length], f * 0.02f);
            // The last seven frames of each 20 blend towards the next pose, with weights from 1/8
            // to 7/8, so the blending path is measured too.
            if (f % 20 > 12) pose.SetBlend(cycle[(f / 20 + 1) % cycle.Length], 0f, (f % 20 - 12) / 8f);
            poser.Pose(_sk, pose, Matrix4x4.CreateTranslation(0, 0, f * 0.03f), Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, motion, Dt, f);
        }
        // Five poses of 20 frames go through the whole cycle and back to its start, so first-use
        // work such as loading poses is done before the count begins.
        for (int f = 0; f < 100; f++) Frame(f);
        // Counts this thread only, so tests running in parallel do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 100; f < 300; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
