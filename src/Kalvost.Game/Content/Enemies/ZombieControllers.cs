using Kalvost.Engine.Animation;
using Kalvost.Engine.Rendering;
using Kalvost.Game.AI;
using static Kalvost.Game.AI.ZombieParams;

namespace Kalvost.Game.Content.Enemies;

/// <summary>
/// Animator controllers of the zombie, the pistol gunmen and the companions. The zombie moves between
/// its five bool states (a slow shamble for walking) and gets up through "GetUp", whose end calls
/// <c>GotUpp</c>; the gunmen's states are played by name, "Pistol_Shoot" firing its bullet halfway and
/// "reaction_hard" giving the agent back at its end; the companions walk by "InputVertical" with an
/// upper-body layer for the carry, aim, shot and strike holds.
/// </summary>
public static class ZombieControllers
{
    public const string ZombieName = "Zombie";
    public const string PistolGunmanName = "PistolGunman";
    public const string CompanionName = "Companion";
    public const string GetUpState = "GetUp";
    public const int CompanionUpperLayer = 1;

    private static readonly (string Bool, string State)[] ZombieStates =
    {
        (IsIdle, "Idle"), (IsWalk, "Walk"), (IsRun, "Run"), (IsAttack, "Attack"), (IsGetHit, "GetHit"),
    };

    public static AnimatorController Zombie()
    {
        var b = new AnimatorControllerBuilder(ZombieName).Bool(IsIdle, true).Bool(IsWalk).Bool(IsRun).Bool(IsAttack).Bool(IsGetHit);
        b.Layer("Base", l =>
        {
            ZombieState(l, "Idle", s => s.Pose(PoseNames.Idle).Length(2f).Loop());
            // the shamble: a slowed walk
            ZombieState(l, "Walk", s => s.Pose(PoseNames.Walk).Length(1f).Speed(0.55f).Loop());
            ZombieState(l, "Run", s => s.Pose(PoseNames.Run).Length(0.8f).Speed(0.8f).Loop());
            ZombieState(l, "Attack", s => s.Pose(PoseNames.Attack1).Length(1.1f).Loop().Event(0.55f, nameof(ZombieBite.Bite)));
            ZombieState(l, "GetHit", s => s.Pose(PoseNames.HitLight).Length(0.5f).Loop());
            l.State(GetUpState, s => s.Pose(PoseNames.GetUp).Length(1.6f)
                .Event(0.95f, nameof(ZombieAI.GotUpp))
                .Transition("Idle", t => t.ExitTime(1f).Duration(0.2f)));
        });
        return b.Build();
    }

    // each bool state leaves for another as soon as that one's bool is set
    private static void ZombieState(AnimatorLayerBuilder l, string name, Action<AnimatorStateBuilder> look)
    {
        l.State(name, s =>
        {
            look(s);
            foreach (var (flag, state) in ZombieStates)
                if (state != name) s.Transition(state, t => t.If(flag).Duration(0.2f));
        });
    }

    public static AnimatorController PistolGunman()
    {
        var b = new AnimatorControllerBuilder(PistolGunmanName);
        b.Layer("Base", l =>
        {
            l.State(Idle, s => s.Pose(PoseNames.Idle).Length(2f).Loop());
            l.State(RelaxedWalk, s => s.Pose(PoseNames.Walk).Length(1.1f).Loop());
            l.State(RunAim, s => s.Pose(PoseNames.Run).Length(0.8f).Loop());
            l.State(PistolShoot, s => s.Pose(PoseNames.Shoot).Length(0.7f).Loop().Event(0.5f, nameof(Gunman.instBullet)));
            l.State(ReactionHard, s => s.Pose(PoseNames.HitHeavy).Length(0.8f)
                .Event(0.95f, nameof(Gunman.navmeshTrue))
                .Transition(Idle, t => t.ExitTime(1f).Duration(0.15f)));
        });
        return b.Build();
    }

    public static AnimatorController Companion()
    {
        var b = new AnimatorControllerBuilder(CompanionName)
            .Float(CompanionParams.InputVertical).Float(CompanionParams.UpperBodyId)
            .Bool(CompanionParams.IsAiming).Bool(CompanionParams.CanAim).Int(CompanionParams.Fire).Bool(CompanionParams.Attack);
        b.Layer("Base", l =>
        {
            l.State("Idle", s => s.Pose(PoseNames.Idle).Length(2f).Loop()
                .Transition("Walk", t => t.IfGreater(CompanionParams.InputVertical, 0.2f).Duration(0.2f)));
            l.State("Walk", s => s.Pose(PoseNames.Walk).Length(1f).Loop()
                .Transition("Run", t => t.IfGreater(CompanionParams.InputVertical, 0.75f).Duration(0.2f))
                .Transition("Idle", t => t.IfLess(CompanionParams.InputVertical, 0.2f).Duration(0.25f)));
            l.State("Run", s => s.Pose(PoseNames.Run).Length(0.7f).Loop()
                .Transition("Walk", t => t.IfLess(CompanionParams.InputVertical, 0.75f).Duration(0.2f)));
        });
        // the carry hold is the base pose; aiming, the shot and the strike replace it
        b.Layer("UpperBody", 1f, l =>
        {
            l.State(PoseNames.Empty, s => s.Pose(PoseNames.Empty)
                .Transition("Strike", t => t.If(CompanionParams.Attack).Duration(0.1f))
                .Transition("Aim", t => t.If(CompanionParams.CanAim).Duration(0.15f)));
            l.State("Aim", s => s.Pose(PoseNames.Aim).Length(1f).Loop()
                .Transition("Shoot", t => t.IfEquals(CompanionParams.Fire, 1).Duration(0.05f))
                .Transition("Strike", t => t.If(CompanionParams.Attack).Duration(0.1f))
                .Transition(PoseNames.Empty, t => t.IfNot(CompanionParams.CanAim).Duration(0.2f)));
            l.State("Shoot", s => s.Pose(PoseNames.Shoot).Length(0.15f).Loop()
                .Transition("Aim", t => t.IfEquals(CompanionParams.Fire, 0).Duration(0.05f))
                .Transition(PoseNames.Empty, t => t.IfNot(CompanionParams.CanAim).IfNot(CompanionParams.Attack).Duration(0.2f)));
            l.State("Strike", s => s.Pose(PoseNames.Attack2).Length(0.8f).Loop()
                .Transition(PoseNames.Empty, t => t.IfNot(CompanionParams.Attack).Duration(0.2f)));
        });
        return b.Build();
    }
}
