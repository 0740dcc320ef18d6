/*
 * Turns a pose name and a time into bone angles for one frame. Resolve maps the name to a
 * PoseKind, and Sample clears the caller's PoseSample and writes that pose into it, with Gait,
 * Steps and Down as shared building blocks. Set replaces a bone's three angles while Add sums onto
 * them, so the order of calls inside a pose matters. For walk, run and sprint the sample also
 * carries step data, and Step turns a phase and such data into a foot position. Only the name
 * table changes between calls; Sample and Step keep no state.
 */
using System.Numerics;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Rendering;
using B = Kalvost.Desktop.Rendering.Characters.HumanoidBone;

namespace Kalvost.Desktop.Rendering.Characters;

/// <summary>
/// Procedural poses by name. Angle signs: X positive leans the torso or head forward and swings
/// a hanging limb backward; Z positive swings a hanging limb toward +X (the character's right).
/// </summary>
internal sealed class PoseLibrary
{
    /// <summary>
    /// Matching is ordinal, so names that differ in case are different poses. The table grows while
    /// running, because Resolve adds unknown names to it.
    /// </summary>
    private readonly Dictionary<string, PoseKind> _names = new(StringComparer.Ordinal)
    {
        [PoseNames.Idle] = PoseKind.Idle,
        [PoseNames.Walk] = PoseKind.Walk,
        [PoseNames.Run] = PoseKind.Run,
        [PoseNames.Sprint] = PoseKind.Sprint,
        [PoseNames.StrafeLeft] = PoseKind.StrafeLeft,
        [PoseNames.StrafeRight] = PoseKind.StrafeRight,
        [PoseNames.Jump] = PoseKind.Jump,
        [PoseNames.Fall] = PoseKind.Fall,
        [PoseNames.Roll] = PoseKind.Roll,
        [PoseNames.Attack1] = PoseKind.Attack1,
        [PoseNames.Attack2] = PoseKind.Attack2,
        [PoseNames.Attack3] = PoseKind.Attack3,
        [PoseNames.Block] = PoseKind.Block,
        [PoseNames.HitLight] = PoseKind.HitLight,
        [PoseNames.HitHeavy] = PoseKind.HitHeavy,
        [PoseNames.KnockDown] = PoseKind.KnockDown,
        [PoseNames.GetUp] = PoseKind.GetUp,
        [PoseNames.Death] = PoseKind.Death,
        [PoseNames.Aim] = PoseKind.Aim,
        [PoseNames.Shoot] = PoseKind.Shoot,
        [PoseNames.Reload] = PoseKind.Reload,
        [PoseNames.Climb] = PoseKind.Climb,
        [PoseNames.Action] = PoseKind.Action,
    };

    private readonly EngineLog _log;

    public PoseLibrary(EngineLog log) => _log = log;

    /// <summary>The pose a name stands for; unknown names are idle, logged once per name.</summary>
    public PoseKind Resolve(string name)
    {
        // A null name throws here, as a dictionary accepts no null key.
        if (_names.TryGetValue(name, out var kind)) return kind;
        _log.Warn($"Unknown pose '{name}'; drawing idle.");
        // Remembered as idle, so the next frames neither log nor allocate.
        _names[name] = PoseKind.Idle;
        return PoseKind.Idle;
    }

    /// <summary>
    /// Overwrites p completely, so one sample can be reused from frame to frame. Looping poses read
    /// t as cycles, one-shot poses read it as progress from 0 to 1 and hold their end beyond that.
    /// </summary>
    public static void Sample(PoseKind kind, float t, PoseSample p)
    {
        p.Clear();
        // For t = 2.25, loop is 0.25 and once is 1. Floor also keeps negative times in the cycle:
        // -0.25 gives 0.75.
        float loop = t - MathF.Floor(t);
        float once = Math.Clamp(t, 0f, 1f);
        float ph = loop * MathF.Tau;
        float sin = MathF.Sin(ph), cos = MathF.Cos(ph);
        // Relaxed arms.
        p.Set(B.UpperArmL, 0, 0, -6);
        // Poses that leave an arm alone keep these values. Set replaces X, Y and Z together, so a
        // pose that sets only X also drops this 6 degree spread.
        p.Set(B.UpperArmR, 0, 0, 6);
        p.Set(B.ForearmL, -10);
        p.Set(B.ForearmR, -10);
        switch (kind)
        {
            case PoseKind.Idle:
                p.Set(B.Spine, 1.5f + sin * 1.2f);
                p.Set(B.Head, -1f - sin);
                break;
            // Gait must come before Steps, which reads the arm angle Gait wrote. A stance of 0.62
            // exceeds half a cycle, so both feet are down for 0.12 of the cycle twice over.
            case PoseKind.Walk: Gait(p, sin, cos, 28, 35, 22, 3, 0.015f); Steps(p, loop, 0.62f, 0.09f, 1.4f); break;
            // A stance of 0.4 leaves both feet in the air for 0.1 of the cycle after each step.
            // The forearms are set last because Gait writes them too, and here they stay bent.
            case PoseKind.Run: Gait(p, sin, cos, 45, 70, 40, 10, 0.03f); Steps(p, loop, 0.4f, 0.2f, 2.4f); p.Set(B.ForearmL, -75); p.Set(B.ForearmR, -75); break;
            case PoseKind.Sprint: Gait(p, sin, cos, 58, 90, 55, 18, 0.04f); Steps(p, loop, 0.34f, 0.26f, 3.2f); p.Set(B.ForearmL, -85); p.Set(B.ForearmR, -85); break;
            case PoseKind.StrafeLeft:
            case PoseKind.StrafeRight:
            {
                // The sign mirrors the sideways leg swing and the lean. An upright bone tips
                // opposite to a hanging one, so the negative spine Z leans the torso towards the
                // side of travel.
                float side = kind == PoseKind.StrafeRight ? 1f : -1f;
                p.Set(B.ThighL, -5, 0, side * 18 * sin);
                p.Set(B.ThighR, -5, 0, -side * 18 * sin);
                p.Set(B.ShinL, 12 + 15 * MathF.Max(0, sin));
                p.Set(B.ShinR, 12 + 15 * MathF.Max(0, -sin));
                p.Set(B.Spine, 4, 0, -side * 4);
                // The absolute value lowers the hips twice a cycle, when the legs are farthest
                // from upright.
                p.RootOffset.Y = -0.03f * MathF.Abs(sin);
                break;
            }
            case PoseKind.Jump:
                p.Set(B.ThighL, -45); p.Set(B.ThighR, -20);
                p.Set(B.ShinL, 70); p.Set(B.ShinR, 40);
                p.Set(B.UpperArmL, -30, 0, -40); p.Set(B.UpperArmR, -30, 0, 40);
                p.Set(B.Spine, 8);
                break;
            case PoseKind.Fall:
                p.Set(B.ThighL, -15, 0, -8); p.Set(B.ThighR, 5, 0, 8);
                p.Set(B.ShinL, 25); p.Set(B.ShinR, 35);
                p.Set(B.UpperArmL, -20, 0, -75 + sin * 8); p.Set(B.UpperArmR, -20, 0, 75 - sin * 8);
                break;
            case PoseKind.Roll:
                // One full forward turn over the pose, so the body ends facing as it began.
                p.Set(B.Pelvis, once * 360f);
                p.Set(B.Spine, 35); p.Set(B.Head, 30);
                p.Set(B.ThighL, -110); p.Set(B.ThighR, -110);
                p.Set(B.ShinL, 130); p.Set(B.ShinR, 130);
                p.Set(B.UpperArmL, -60); p.Set(B.UpperArmR, -60);
                // The hips sink 0.45 at the halfway point and are back at rest height at both
                // ends.
                p.RootOffset.Y = -0.45f * MathF.Sin(once * MathF.PI);
                break;
            case PoseKind.Attack1:
            {
                // Overhead slash: raise, then cut down.
                float raise = once < 0.35f ? once / 0.35f : 1f - Math.Clamp((once - 0.35f) / 0.3f, 0f, 1f);
                // The raise climbs to 1 at 0.35, falls back to 0 by 0.65 and stays there. The
                // upper arm thus goes from -40 to -160 and back; at 0.5 it passes -100 on the way
                // down.
                p.Set(B.UpperArmR, -40 - 120 * raise, 0, 10);
                p.Set(B.ForearmR, -30 - 40 * raise);
                p.Set(B.Spine, 12 - 10 * raise, -10 * raise);
                p.Set(B.ThighL, -20); p.Set(B.ShinL, 15); p.Set(B.ThighR, 10);
                break;
            }
            case PoseKind.Attack2:
            {
                // Horizontal swing from right to left.
                float sweep = SmoothStep(0.2f, 0.6f, once);
                p.Set(B.UpperArmR, -85, 0, 40);
                p.Set(B.ForearmR, -20);
                // The arm keeps a fixed angle, and the twist of spine and chest carries it across:
                // the spine turns from 50 to -50 degrees between 0.2 and 0.6.
                p.Set(B.Spine, 6, 50 - 100 * sweep);
                p.Set(B.Chest, 0, 20 - 40 * sweep);
                p.Set(B.ThighL, -15); p.Set(B.ShinL, 15);
                break;
            }
            case PoseKind.Attack3:
            {
                // Product of a rise and a fall: out from 0.25 to 0.5, held at full until 0.7, back
                // to 0 at 1. At full thrust the forearm is nearly straight, -5 instead of -80.
                float thrust = SmoothStep(0.25f, 0.5f, once) * (1f - SmoothStep(0.7f, 1f, once));
                p.Set(B.UpperArmR, -60 - 30 * thrust, 0, 8);
                p.Set(B.ForearmR, -80 + 75 * thrust);
                p.Set(B.Spine, 5 + 15 * thrust, -15 * thrust);
                p.Set(B.ThighL, -35 * thrust); p.Set(B.ShinL, 30 * thrust); p.Set(B.ThighR, 15 * thrust);
                break;
            }
            case PoseKind.Block:
                p.Set(B.UpperArmL, -75, 0, 20); p.Set(B.ForearmL, -75);
                p.Set(B.UpperArmR, -65, 0, -15); p.Set(B.ForearmR, -90);
                p.Set(B.Spine, 8); p.Set(B.Head, 5);
                p.Set(B.ThighL, -15); p.Set(B.ShinL, 20); p.Set(B.ThighR, 10); p.Set(B.ShinR, 10);
                break;
            case PoseKind.HitLight:
            {
                // Half a sine wave: nothing at the start, full recoil midway, nothing at the end.
                float k = MathF.Sin(once * MathF.PI);
                p.Set(B.Spine, -10 * k, 8 * k); p.Set(B.Head, -15 * k);
                p.Set(B.UpperArmL, 10 * k, 0, -20 * k); p.Set(B.UpperArmR, 10 * k, 0, 20 * k);
                break;
            }
            case PoseKind.HitHeavy:
            {
                float k = MathF.Sin(once * MathF.PI);
                p.Set(B.Spine, -25 * k, 15 * k); p.Set(B.Head, -25 * k);
                p.Set(B.UpperArmL, 20 * k, 0, -55 * k); p.Set(B.UpperArmR, 20 * k, 0, 55 * k);
                p.Set(B.ThighR, 20 * k); p.Set(B.ShinL, 25 * k);
                p.RootOffset.Y = -0.08f * k;
                break;
            }
            // Lying flat from 0.6 on. GetUp starts from the same full Down pose and holds it until
            // 0.2, so the two join without a jump.
            case PoseKind.KnockDown: Down(p, SmoothStep(0f, 0.6f, once)); break;
            case PoseKind.GetUp: Down(p, 1f - SmoothStep(0.2f, 1f, once)); break;
            case PoseKind.Death:
                Down(p, SmoothStep(0f, 0.7f, once));
                // Add, and after Down, because Down sets these bones and would wipe earlier
                // values. The arms use plain progress and keep spreading after the body lands at
                // 0.7, the left one ending at -40 - 50 = -90.
                p.Add(B.UpperArmL, 0, 0, -50 * once); p.Add(B.UpperArmR, 0, 0, 50 * once);
                p.Add(B.Head, 0, 25 * once);
                break;
            case PoseKind.Aim:
            case PoseKind.Shoot:
            {
                // The recoil starts at 1 and is gone by a quarter of the pose, after which Shoot
                // equals Aim. Aim has no recoil.
                float kick = kind == PoseKind.Shoot ? MathF.Max(0, 1f - once * 4f) : 0f;
                p.Set(B.UpperArmR, -88 - 12 * kick, 0, -8); p.Set(B.ForearmR, -5 - 10 * kick);
                p.Set(B.UpperArmL, -80 - 10 * kick, 0, 30); p.Set(B.ForearmL, -35);
                // The head turns 10 degrees against the torso's -10, so the face stays on the
                // target line.
                p.Set(B.Spine, 3 - 4 * kick, -10); p.Set(B.Head, 0, 10);
                p.Set(B.ThighL, -10); p.Set(B.ShinL, 10); p.Set(B.ThighR, 8);
                break;
            }
            case PoseKind.Reload:
            {
                float k = MathF.Sin(once * MathF.PI);
                p.Set(B.UpperArmR, -50, 0, -10); p.Set(B.ForearmR, -70);
                p.Set(B.UpperArmL, -40 - 30 * k, 0, 25); p.Set(B.ForearmL, -60 - 40 * k);
                p.Set(B.Head, 20); p.Set(B.Spine, 6);
                break;
            }
            case PoseKind.Climb:
                // One sine drives opposite limbs: at sin = 1 the right arm reaches up to -175
                // while the left thigh lifts to -80, and half a cycle later the sides swap.
                p.Set(B.UpperArmL, -150 + 25 * sin, 0, -10); p.Set(B.ForearmL, -30 - 20 * sin);
                p.Set(B.UpperArmR, -150 - 25 * sin, 0, 10); p.Set(B.ForearmR, -30 + 20 * sin);
                p.Set(B.ThighL, -50 - 30 * sin); p.Set(B.ShinL, 70 + 20 * sin);
                p.Set(B.ThighR, -50 + 30 * sin); p.Set(B.ShinR, 70 - 20 * sin);
                p.Set(B.Head, -10);
                break;
            case PoseKind.Action:
            {
                float k = MathF.Sin(once * MathF.PI);
                p.Set(B.Spine, 30 * k); p.Set(B.Chest, 10 * k); p.Set(B.Head, 10 * k);
                p.Set(B.UpperArmL, -50 * k, 0, -6); p.Set(B.UpperArmR, -60 * k, 0, 6);
                p.Set(B.ForearmL, -20 - 20 * k); p.Set(B.ForearmR, -20 - 20 * k);
                p.Set(B.ThighL, -30 * k); p.Set(B.ThighR, -30 * k);
                p.Set(B.ShinL, 50 * k); p.Set(B.ShinR, 50 * k);
                // Lowers the hips along with the bending knees; without it the crouch would pull
                // the feet up off the floor.
                p.RootOffset.Y = -0.12f * k;
                break;
            }
        }
    }

    /// <summary>
    /// Writes the leg, arm and torso angles shared by walk, run and sprint. Swings are in degrees
    /// and bob is in the units of RootOffset.
    /// </summary>
    private static void Gait(PoseSample p, float sin, float cos, float legSwing, float knee, float armSwing, float lean, float bob)
    {
        p.Set(B.ThighL, -legSwing * sin);
        p.Set(B.ThighR, legSwing * sin);
        // The knee bends further for only half the cycle, and the base of 8 degrees keeps it from
        // locking straight or bending the wrong way.
        p.Set(B.ShinL, 8 + knee * MathF.Max(0, cos));
        p.Set(B.ShinR, 8 + knee * MathF.Max(0, -cos));
        p.Set(B.FootL, 8 * sin);
        p.Set(B.FootR, -8 * sin);
        p.Set(B.UpperArmL, armSwing * sin, 0, -6);
        p.Set(B.UpperArmR, -armSwing * sin, 0, 6);
        p.Set(B.ForearmL, -20 - armSwing * 0.5f * MathF.Max(0, -sin));
        p.Set(B.ForearmR, -20 - armSwing * 0.5f * MathF.Max(0, sin));
        p.Set(B.Spine, lean, 4 * sin);
        p.Set(B.Pelvis, 0, -4 * sin);
        // Lowest at phase 0 and 0.5, when Steps has a foot set down, and highest midway between.
        p.RootOffset.Y = -bob * MathF.Abs(cos);
    }

    /// <summary>
    /// The feet's steps for a gait: the left foot sets down in front at phase 0 and slides back at an even
    /// rate while on the ground (so the poser can pin it to the floor), then swings forward; the right foot half a cycle later.
    /// Arms swing against the legs.
    /// </summary>
    private static void Steps(PoseSample p, float phase, float stance, float lift, float cycle)
    {
        p.Gait = 1f;
        p.Stance = stance;
        p.CycleLength = cycle;
        p.Phase = phase - MathF.Floor(phase);
        p.Lift = lift;
        float arm = p.Angles[(int)B.UpperArmL].X;
        // Positive X is backward, so at phase 0 the left arm is back while the left foot is in
        // front. Gait leaves the arm at 0 there, and the 15 degree minimum is what still gives it
        // a swing.
        float swing = MathF.Cos(phase * MathF.Tau) * MathF.Max(MathF.Abs(arm), 15f);
        // Only X is replaced, which keeps the outward Z angle from Gait.
        p.Angles[(int)B.UpperArmL].X = swing;
        p.Angles[(int)B.UpperArmR].X = -swing;
    }

    /// <summary>
    /// X is the foot's place along the stride, 0.5 in front to -0.5 behind, and Y its height. The
    /// phase wraps, so the other foot can be asked for with phase + 0.5.
    /// </summary>
    public static Vector2 Step(float phase, float stance, float lift)
    {
        float ph = phase - MathF.Floor(phase);
        // With a stance of 0 this branch is never taken, so the division cannot meet zero.
        if (ph < stance) return new Vector2(0.5f - ph / stance, 0f);
        float u = (ph - stance) / (1f - stance);
        // Starts and ends where the ground part does, so the path has no jump. With stance 0.62
        // and lift 0.09, phase 0.81 gives u = 0.5: X is 0 and the foot is at its full 0.09.
        return new Vector2(-0.5f + SmoothStep(0f, 1f, u), lift * MathF.Sin(u * MathF.PI));
    }

    // Falls on the back: 0 standing, 1 lying.
    private static void Down(PoseSample p, float k)
    {
        p.Set(B.Pelvis, -90 * k);
        p.Set(B.ThighL, -20 * k, 0, -8 * k); p.Set(B.ThighR, -5 * k, 0, 10 * k);
        p.Set(B.ShinL, 30 * k); p.Set(B.ShinR, 10 * k);
        p.Set(B.UpperArmL, -40 * k, 0, -40 * k); p.Set(B.UpperArmR, -30 * k, 0, 45 * k);
        p.Set(B.Head, -10 * k);
        // The turned body would otherwise float at hip height, so the root drops as it tips and
        // also moves back.
        p.RootOffset.Y = -0.8f * k;
        p.RootOffset.Z = -0.3f * k;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        // Needs a and b to differ, since their distance is the divisor. The curve is flat at both
        // ends, which softens starts and stops: from 0.2 to 0.6, x = 0.3 gives t = 0.25 and a
        // result of about 0.16.
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
