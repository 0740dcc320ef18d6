/*
 * Checks the two-way link between the enemy animators and EnemyAI. Parameters and triggers set on
 * the animator start attack states, and those states switch the weapon hit box and flip
 * AttackComplete on the enemy. Several tests disable the enemy component first, so that its own
 * update does not interfere with the triggers set by hand. The last test checks that each kind's
 * controller has the parameters, states and layers that the enemy code relies on.
 */
using System.Numerics;
using Kalvost.Game.AI;
using Kalvost.Game.Content.Enemies;
using static Kalvost.Game.AI.EnemyAI;

namespace Kalvost.Game.Tests.AI;

public class EnemyAnimatorHookTests
{
    [Fact]
    public void The_weapon_hit_box_is_on_only_inside_its_window_of_the_attack()
    {
        var arena = new EnemyArena();
        arena.AddPlayer(new Vector3(0, 0, 20));
        var e = arena.AddEnemy(EnemyBuild.Fighter, Vector3.Zero);
        arena.Step();
        e.Enabled = false; // the animator alone
        var a = e.animator!;
        a.SetInteger(EnemyAnimator.AttackId, 1);
        a.SetTrigger(EnemyAnimator.StrongAttack);
        var on = new List<double>();
        double start = arena.World.Time.TimeAsDouble;
        // At 60 frames a second this covers 1.5 s, longer than the 1.1 s attack, so the end of the
        // window is seen as well as its start.
        for (int f = 0; f < 90; f++)
        {
            arena.Step();
            if (e.hitbox!.ActiveSelf) on.Add(arena.World.Time.TimeAsDouble - start);
        }
        Assert.NotEmpty(on);
        // window 0.3..0.6 of a 1.1 s attack
        Assert.InRange(on[0], 0.3 * 1.1, 0.3 * 1.1 + 0.05);
        // The first active frame must fall in 0.33 to 0.38 s and the last in 0.61 to 0.68 s, which
        // leaves a few frames of slack for the blend into the attack and for frame rounding.
        Assert.InRange(on[^1], 0.6 * 1.1 - 0.05, 0.6 * 1.1 + 0.02);
        Assert.False(e.hitbox!.ActiveSelf);
        Assert.True(e.AttackComplete is false);
    }

    [Fact]
    public void Attack_states_report_their_start_and_end_to_the_enemy()
    {
        var arena = new EnemyArena();
        arena.AddPlayer(new Vector3(0, 0, 20));
        var e = arena.AddEnemy(EnemyBuild.Fighter, Vector3.Zero);
        arena.Step();
        e.Enabled = false;
        e.animator!.SetInteger(EnemyAnimator.AttackId, 2);
        e.animator.SetTrigger(EnemyAnimator.StrongAttack);
        arena.Step();
        // The flag reads the other way round from its name: it is true while the attack state runs
        // and goes back to false when the state ends.
        Assert.True(e.AttackComplete);
        arena.StepSeconds(1.3);
        Assert.False(e.AttackComplete);
    }

    [Fact]
    public void While_the_strong_attack_transition_runs_a_walking_enemy_is_held_still()
    {
        var arena = new EnemyArena();
        arena.AddPlayer(new Vector3(0, 0, 6));
        var e = arena.AddEnemy(EnemyBuild.Troll, Vector3.Zero);
        // Passes the two-second wake-up, so the troll has found its player before its own update
        // is switched off.
        arena.StepSeconds(2.1);
        e.Enabled = false;
        e.animator!.SetInteger(EnemyAnimator.AttackId, 0);
        e.animator.SetTrigger(EnemyAnimator.StrongAttack);
        arena.Step();
        Assert.True(e.animator.IsInTransition(EnemyAnimator.AttackLayer));
        e.enemyState = EnemyState.Walk;
        // A non-zero speed is planted first, so the zero asserted below can only come from the
        // decision step.
        e.navMeshAgent!.Speed = 1f;
        e.StepDecision();
        Assert.Equal(0f, e.navMeshAgent.Speed);
    }

    [Fact]
    public void Only_a_troll_switches_its_extra_layer()
    {
        var arena = new EnemyArena();
        var troll = arena.AddEnemy(EnemyBuild.Troll, Vector3.Zero);
        var fighter = arena.AddEnemy(EnemyBuild.Fighter, new Vector3(3, 0, 0));
        arena.Step();
        troll.SetAnimLayerWeight(true);
        // The argument is inverted with respect to the weight: true gives the layer weight 0 and
        // false gives it weight 1.
        Assert.Equal(0f, troll.animator!.GetLayerWeight(EnemyAnimator.TrollLayer));
        troll.SetAnimLayerWeight(false);
        Assert.Equal(1f, troll.animator.GetLayerWeight(EnemyAnimator.TrollLayer));
        fighter.SetAnimLayerWeight(true);
        // A fighter has 8 layers, numbered 0 to 7, so the troll layer's index is one past its end.
        // The call above must therefore leave a fighter alone instead of addressing a layer it
        // lacks.
        Assert.Equal(EnemyAnimator.TrollLayer, fighter.animator!.LayerCount);
    }

    [Theory]
    [InlineData(EnemyType.Normal)]
    [InlineData(EnemyType.Troll)]
    [InlineData(EnemyType.Shooter)]
    public void Every_controller_declares_what_the_enemy_drives(EnemyType kind)
    {
        var controller = kind switch
        {
            EnemyType.Troll => EnemyControllers.Troll(),
            EnemyType.Shooter => EnemyControllers.Gunman(),
            _ => EnemyControllers.Fighter(),
        };
        // FindParameter gives a negative index for an unknown name, and the name is passed as the
        // assert message so that a failure says which one is missing.
        foreach (var name in new[]
        {
            "InputVertical", "InputHorizontal", "InputMagnitude", "MoveSet_ID", "AttackID", "HitDirection", "ReactionID",
            "AttackCount", "IsCrouching", "IsStrafing", "Exit", "StrongAttack", "TriggerReaction", "Apologize", "deathanimm",
            "Stagger", "StaggerExit",
        })
            Assert.True(controller.FindParameter(name) >= 0, name);
        Assert.True(controller.Layers[EnemyAnimator.AttackLayer].FindState("Big_From_Front") >= 0);
        Assert.True(controller.Layers[0].FindState("Roll") >= 0);
        Assert.Equal(kind == EnemyType.Troll ? 9 : 8, controller.Layers.Count);
    }
}
