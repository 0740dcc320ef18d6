using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;

namespace Kalvost.Desktop.Demo;

/// <summary>Cycles a character through a list of poses with cross-fades, standing in for an animator.</summary>
internal sealed class DemoPoser : Behaviour
{
    public string[] Poses { get; set; } = [CharacterPose.Idle];

    /// <summary>Seconds per pose cycle.</summary>
    public float Period { get; set; } = 1.2f;

    public int CyclesPerPose { get; set; } = 2;

    public float FadeSeconds { get; set; } = 0.25f;

    /// <summary>When set, holds the fade from the first pose to the second at this weight (for pictures of a blend).</summary>
    public float? FixedBlend { get; set; }

    /// <summary>Walks the character forward at this many metres per second (so strides have ground to cover).</summary>
    public float MoveSpeed { get; set; }

    protected override void Update()
    {
        var rig = GetComponent<CharacterRig>();
        if (rig is null || Poses.Length == 0) return;
        float t = Time.Time / Period;
        if (MoveSpeed != 0f) Transform.Position += Transform.Forward * (MoveSpeed * Time.DeltaTime);
        if (FixedBlend is { } held && Poses.Length > 1)
        {
            rig.Pose.Set(Poses[0], t);
            rig.Pose.SetBlend(Poses[1], t, held);
            return;
        }
        float perPose = CyclesPerPose;
        int index = (int)(t / perPose) % Poses.Length;
        float local = t - MathF.Floor(t / perPose) * perPose;
        rig.Pose.Set(Poses[index], local);
        float untilNext = (perPose - local) * Period;
        if (untilNext < FadeSeconds)
            rig.Pose.SetBlend(Poses[(index + 1) % Poses.Length], 0f, 1f - untilNext / FadeSeconds);
    }
}
