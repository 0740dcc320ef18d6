using System.Collections.Frozen;

namespace Kalvost.Engine.Rendering;

/// <summary>
/// The one list of pose names: what animator states name as their pose and what the renderer draws.
/// Two names are not drawn themselves: <see cref="Locomotion"/>, which the animator-to-rig bridge turns
/// into idle, walk, run, sprint or a strafe by the animator's speed, and <see cref="Empty"/>.
/// </summary>
public static class PoseNames
{
    public const string Idle = CharacterPose.Idle;
    public const string Walk = "walk";
    public const string Run = "run";
    public const string Sprint = "sprint";
    public const string StrafeLeft = "strafe_left";
    public const string StrafeRight = "strafe_right";
    public const string Jump = "jump";
    public const string Fall = "fall";
    public const string Roll = "roll";
    public const string Attack1 = "attack1";
    public const string Attack2 = "attack2";
    public const string Attack3 = "attack3";
    public const string Block = "block";
    public const string HitLight = "hit_light";
    public const string HitHeavy = "hit_heavy";
    public const string KnockDown = "knockdown";
    public const string GetUp = "getup";
    public const string Death = "death";
    public const string Aim = "aim";
    public const string Shoot = "shoot";
    public const string Reload = "reload";
    public const string Climb = "climb";
    public const string Action = "action";

    /// <summary>A moving state drawn by speed; never reaches the renderer.</summary>
    public const string Locomotion = "locomotion";

    /// <summary>
    /// The resting state of an upper or override layer, named for itself (a state without a pose takes its
    /// name as pose): a layer there plays nothing and is not drawn.
    /// </summary>
    public const string Empty = "Empty";

    /// <summary>Every pose the renderer draws, in a fixed order.</summary>
    public static IReadOnlyList<string> Drawn { get; } = new[]
    {
        Idle, Walk, Run, Sprint, StrafeLeft, StrafeRight, Jump, Fall, Roll,
        Attack1, Attack2, Attack3, Block, HitLight, HitHeavy, KnockDown, GetUp, Death,
        Aim, Shoot, Reload, Climb, Action,
    };

    private static readonly FrozenSet<string> s_known = Drawn.Append(Locomotion).Append(Empty).ToFrozenSet(StringComparer.Ordinal);

    /// <summary>True for a drawn pose, <see cref="Locomotion"/> or <see cref="Empty"/>; names are exact (no case folding, no aliases).</summary>
    public static bool IsKnown(string? name) => name is not null && s_known.Contains(name);

    /// <summary>True for a pose the renderer draws as it is.</summary>
    public static bool IsDrawn(string? name) => name is not Locomotion and not Empty && IsKnown(name);
}
