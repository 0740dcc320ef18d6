/*
 * Exercises the player's rage, lock-on, dash, combo grab, force push and shock from the press to
 * the end of the effect. Tests that need the animated player start from the Player helper, while
 * the force push, shock and capacity tests build their own arena. Much of the behaviour is driven
 * by animation events and timers, so a test calls an ability, steps the arena past or just short
 * of a known moment, and then checks state on both the player and the enemy. Several checks cover
 * endings that come early or twice, where the camera, sword, breath and death count must still
 * come out right.
 */
using System.Numerics;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Input;
using Kalvost.Engine.Navigation;
using Kalvost.Engine.Physics;
using Kalvost.Engine.UI;
using Kalvost.Game.AI;
using Kalvost.Game.Content;
using Kalvost.Game.Content.Enemies;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Character;

namespace Kalvost.Game.Tests.AI;

public class PlayerAbilityTests
{
    /// <summary>A player with the game's ability animator, a rage meter, a combo camera and a grab point.</summary>
    private static (EnemyArena Arena, CustomSensor Sensor, Animator Anim) Player(float rageCapacity = 10f)
    {
        // Navigation is off, so the tests built on this helper place enemies by hand and nothing
        // walks there by path.
        var arena = new EnemyArena(navigation: false);
        var p = arena.AddPlayer(Vector3.Zero);
        var anim = p.AddComponent<Animator>(a => a.Controller = PlayerAbilityRig.Controller());
        var sensor = arena.Sensor!;
        // The sensor reads these public references itself, so they are filled in before the first
        // step runs.
        sensor.anim = anim;
        sensor.RageUpgradeTimer = rageCapacity;
        sensor.RageMeter = arena.World.CreateObject("RageMeter").AddComponent<Image>();
        // The grab point is a child of the player, 1.1 in front, so it follows when the player
        // moves or turns.
        var hold = arena.World.CreateObject("EnemyPos", p.Transform);
        hold.Transform.LocalPosition = new Vector3(0, 0, 1.1f);
        sensor.EnemyPos = hold.Transform;
        var cam = arena.World.CreateObject("ComboOneCam", p.Transform);
        // The camera starts inactive, which lets the tests take an active camera as proof that a
        // combo began.
        cam.SetActive(false);
        sensor.ComboOneCam = cam;
        return (arena, sensor, anim);
    }

    [Fact]
    public void Rage_fills_in_thirty_seconds_starts_from_its_animation_and_lasts_its_capacity()
    {
        var (arena, sensor, anim) = Player(rageCapacity: 10f);
        arena.StepSeconds(29.5);
        // The meter fills linearly over 30 seconds: 29.5 / 30 is about 0.983, inside the range and
        // still short of full.
        Assert.InRange(sensor.RageMeter!.FillAmount, 0.97f, 0.99f);
        sensor.rageOn(); // not full: nothing
        // This brings the total to 31 seconds, past the full charge. It shows both that the early
        // press was not remembered and that the fill stops at exactly 1.
        arena.StepSeconds(1.5);
        Assert.False(sensor.rage);
        Assert.Equal(1f, sensor.RageMeter.FillAmount);

        sensor.rageOn();
        arena.StepSeconds(0.9); // the rage animation's events start rage half way
        Assert.True(sensor.rage);
        Assert.True(anim.GetBool("Rage"));
        Assert.Equal(CustomSensor.RageReach, sensor.closestDistance);
        // This is 10.4 seconds after the press, and the next check is at 10.9. With a capacity of
        // 10, rage must have begun between 0.4 and 0.9 seconds into the animation, so moving the
        // event that starts it can break these two checks.
        arena.StepSeconds(9.5);
        Assert.True(sensor.rage);
        arena.StepSeconds(0.5);
        Assert.False(sensor.rage);
        Assert.Equal(CustomSensor.NormalReach, sensor.closestDistance);
        // The meter starts again from empty when rage ends; 0.05 leaves room for up to 1.5 seconds
        // of refill at the 30-second rate.
        Assert.InRange(sensor.RageMeter.FillAmount, 0f, 0.05f);
    }

    [Fact]
    public void Rage_and_dragon_cut_short_still_give_the_sword_back_and_put_the_breath_out()
    {
        var (arena, sensor, anim) = Player(rageCapacity: 10f);
        var melee = sensor.meleeInput = arena.Player!.AddComponent<Kalvost.Toolkit.Character.Melee.MeleeCombatInput>();
        var powers = arena.Player.AddComponent<ParticleOnOff>();
        powers.anim = anim;
        var breath = arena.World.CreateObject("DragonParticle");
        powers.DragonParticle = breath;
        // rageOn does nothing on a partly filled meter, so the 30-second charge has to pass first.
        arena.StepSeconds(31);

        sensor.rageOn();
        arena.StepSeconds(0.2);
        Assert.True(melee.LockMeleeInput); // the rage animation holds the sword
        // Jumping straight to locomotion leaves the rage state before its closing event, so the
        // sword lock has to be released without that event.
        anim.Play(Kalvost.Toolkit.Character.Animation.CharacterAnimatorControllers.Locomotion, 0, 0f); // cut before its last event
        arena.StepSeconds(0.2);
        Assert.False(melee.LockMeleeInput);

        // Setting the timer to the full charge avoids waiting for it; Dragon refuses anything
        // lower.
        powers.dragonOnTimer = ParticleOnOff.DragonCharge;
        powers.Dragon();
        arena.StepSeconds(0.5);
        Assert.True(breath.ActiveSelf);
        anim.Play(Kalvost.Toolkit.Character.Animation.CharacterAnimatorControllers.Locomotion, 0, 0f);
        arena.StepSeconds(0.2);
        Assert.False(breath.ActiveSelf);
    }

    /// <summary>
    /// The limits apply to squared distance. In the normal state 4.4 gives 19.36 and 4.4722 gives
    /// about 20.0006, either side of 20. In rage 44.7 gives about 1998.1 and 44.73 about 2000.8, so
    /// the limit there lies between those two.
    /// </summary>
    [Theory]
    [InlineData(false, 4.4f, true)]
    [InlineData(false, 4.4722f, false)] // squared distance 20.0 is not below the limit
    [InlineData(true, 44.7f, true)]
    [InlineData(true, 44.73f, false)]
    public void Lock_on_reach_is_strict_and_grows_in_rage(bool inRage, float distance, bool locked)
    {
        var (arena, sensor, _) = Player();
        var e = arena.World.CreateObject("enemy");
        e.Transform.Position = new Vector3(distance, 0, 0);
        sensor.addEnemy(e);
        sensor.rage = inRage;
        sensor.time = sensor.RageUpgradeTimer;
        // The reach follows the rage flag during a frame, so without this step LookAtEnemy would
        // still use the old one.
        arena.Step();
        sensor.LookAtEnemy();
        Assert.Equal(locked, sensor.Enemy == e);
    }

    [Fact]
    public void The_rage_dash_closes_on_the_locked_enemy_and_stops_inside_two_metres()
    {
        // The enemy stands 20 away, a squared distance of 400. That is far outside the normal
        // limit of 20, so the lock works only after rage has widened the reach.
        var (arena, sensor, _) = Player();
        var e = arena.World.CreateObject("enemy");
        e.Transform.Position = new Vector3(0, 0, 20);
        sensor.addEnemy(e);
        sensor.RageOnAnim();
        sensor.time = sensor.RageUpgradeTimer;
        arena.Step(); // rage widens the reach
        // goTrue permits the dash and LookAtEnemy supplies its target; the movement itself happens
        // in the steps that follow.
        sensor.goTrue();
        sensor.LookAtEnemy();
        Assert.Same(e, sensor.Enemy);
        arena.StepSeconds(3);
        // The dash ends on the first frame found inside 2 metres, and the extra 0.05 is tolerance.
        // go must also be cleared, or the player would keep pushing towards the enemy.
        Assert.InRange(sensor.distance, 0f, 2.05f);
        Assert.False(sensor.go);
    }

    [Fact]
    public void A_combo_with_nobody_in_range_does_nothing()
    {
        var (arena, sensor, _) = Player();
        // At 8 metres the squared distance is 64, over the limit of 20, so the enemy is listed but
        // cannot be grabbed.
        var far = arena.AddBareEnemy(new Vector3(0, 0, 8));
        sensor.addEnemy(far.GameObject);
        sensor.ComboAttackFive();
        Assert.False(sensor.comboState);
        Assert.False(sensor.ComboOneCam!.ActiveSelf);
        Assert.Null(far.Transform.Parent);
    }

    [Fact]
    public void A_held_enemy_dies_only_when_the_combo_ends_and_a_second_press_grabs_nobody_else()
    {
        var (arena, sensor, _) = Player();
        var counter = arena.World.CreateObject("counter").AddComponent<CountingCounter>();
        var first = arena.AddBareEnemy(new Vector3(0, 0, 1.5f));
        var second = arena.AddBareEnemy(new Vector3(0, 0, -1.5f));
        // The counter is wired by hand so that the deaths of this one enemy can be counted at the
        // end.
        first.enemyCounter = counter;
        arena.Step();
        // The enemy needs the sensor to know that it is being held; this link is set after the
        // first step and before the grab.
        first.customSensor = sensor;
        sensor.addEnemy(first.GameObject);
        sensor.ComboAttackFive();
        Assert.True(sensor.comboState);
        Assert.Same(sensor.Transform, first.Transform.Parent);
        Assert.Equal(EnemyAI.EnemyState.Stagger, first.enemyState);
        Assert.True(sensor.ComboOneCam!.ActiveSelf);

        // the second enemy is now the nearer one: a press during the combo must leave it alone
        sensor.addEnemy(second.GameObject);
        // first moves to 3.5 while second stays at 1.5, so a fresh search for the nearest enemy
        // would now pick second.
        first.Transform.Position = new Vector3(0, 0, 3.5f);
        sensor.ComboAttackFive();
        Assert.Null(second.Transform.Parent);
        Assert.NotEqual(EnemyAI.EnemyState.Stagger, second.enemyState);

        // 500 damage would kill a free enemy, but a held one stays alive until
        // ComboAttackFiveExit, so it cannot die in the middle of the animation.
        first.Damage(500, null);
        Assert.False(first.IsDead);
        // The camera is detached and moved away, so the checks below pass only if the exit puts it
        // back under the player with its local position and rotation reset.
        sensor.ComboOneCam.Transform.SetParent(null);
        sensor.ComboOneCam.Transform.Position = new Vector3(5, 5, 5);
        sensor.ComboAttackFiveExit();
        Assert.True(first.IsDead);
        Assert.Null(first.Transform.Parent);
        Assert.False(sensor.comboState);
        Assert.Same(sensor.Transform, sensor.ComboOneCam.Transform.Parent);
        Assert.Equal(Vector3.Zero, sensor.ComboOneCam.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, sensor.ComboOneCam.Transform.LocalRotation);

        // a burn tick or a second exit on the dead enemy counts nothing more
        first.StartBurning(3f);
        arena.StepSeconds(2);
        sensor.ComboAttackFiveExit();
        first.Die();
        Assert.Equal(1, counter.Deaths);
    }

    [Fact]
    public void An_exit_whose_enemy_is_gone_still_restores_the_camera_and_the_state()
    {
        var (arena, sensor, anim) = Player();
        var e = arena.AddBareEnemy(new Vector3(0, 0, 1.5f));
        sensor.addEnemy(e.GameObject);
        sensor.ComboAttackFive();
        // The held enemy vanishes in mid-combo, so the exit has no one to release and must still
        // finish the rest of its cleanup.
        arena.World.DestroyImmediate(e.GameObject);
        sensor.ComboAttackFiveExit();
        Assert.False(sensor.comboState);
        Assert.False(anim.GetBool("Combo"));
        Assert.False(sensor.ComboOneCam!.ActiveSelf);
        Assert.Same(sensor.Transform, sensor.ComboOneCam.Transform.Parent);
    }

    [Fact]
    public void Q_starts_the_combo_and_the_end_of_its_animation_state_lets_the_enemy_go()
    {
        var (arena, sensor, _) = Player();
        var e = arena.AddBareEnemy(new Vector3(0, 0, 1.5f));
        sensor.addEnemy(e.GameObject);
        arena.Step();
        var input = arena.World.GetOrAddSystem<InputState>();
        // The key is held for one step and then let go, which gives a single press.
        input.SetKey(KeyCode.Q, true);
        arena.Step();
        input.SetKey(KeyCode.Q, false);
        Assert.True(sensor.comboState);
        // The two waits end 0.3 seconds before and 0.3 seconds after the length of the combo
        // state, so the release is tied to the state's end. No exit method is called here.
        arena.StepSeconds(PlayerAbilityRig.ComboSeconds - 0.3);
        Assert.True(sensor.comboState);
        arena.StepSeconds(0.6);
        Assert.False(sensor.comboState);
        Assert.Null(e.Transform.Parent);
        Assert.NotEqual(EnemyAI.EnemyState.Stagger, e.enemyState);
    }

    /// <summary>
    /// The push takes 10 health: 100 becomes 90 and 15 becomes 5. An apologising enemy already
    /// under 15 loses nothing but is still thrown, while a boss is hurt and stays on its feet.
    /// </summary>
    [Theory]
    [InlineData("boss", 90f, false)]
    [InlineData("apologising under 15", 5f, true)]
    [InlineData("apologising at 15", 5f, true)]
    [InlineData("plain", 90f, true)]
    public void The_force_push_hurts_throws_and_stands_enemies_up_once(string kind, float expectedHealthAfter, bool thrown)
    {
        var arena = new EnemyArena(navigation: true);
        var p = arena.AddPlayer(Vector3.Zero);
        var e = arena.AddEnemy(EnemyBuild.Fighter, new Vector3(0, 0, 2.5f), 180f, x =>
        {
            x.health = kind == "apologising under 15" ? 5f : kind == "apologising at 15" ? 15f : 100f;
            x.BossEnemy = kind == "boss";
            x.bossaplogise = kind.StartsWith("apologising", StringComparison.Ordinal);
        });
        if (kind == "apologising at 15") expectedHealthAfter = 5f;
        arena.Step(2);
        var forceGo = arena.World.CreateObject("Force", p.Transform);
        forceGo.Transform.LocalPosition = new Vector3(0, 1, 2.5f);
        forceGo.Transform.LocalScale = new Vector3(6, 3, 6);
        // The object is inactive while Force is added, so level3 is already set when activation
        // triggers the push. The health check follows with no step in between.
        forceGo.SetActive(false);
        forceGo.AddComponent<Force>().level3 = true;
        forceGo.SetActive(true);
        Assert.Equal(expectedHealthAfter, e.health);
        var body = e.GetComponent<Rigidbody>()!;
        // A thrown enemy is handed to physics: its body stops being kinematic and its animator is
        // switched off, since the animator would otherwise keep posing it.
        Assert.Equal(thrown, !body.IsKinematic);
        Assert.Equal(thrown, !e.animator!.Enabled);
        var helper = e.GetComponent<RagdollHelper>()!;
        arena.StepSeconds(0.3);
        if (thrown) Assert.NotEqual(Vector3.Zero, body.Velocity);
        // 0.7 seconds after activation the force object has switched itself off.
        arena.StepSeconds(0.4);
        Assert.False(forceGo.ActiveSelf);
        if (!thrown)
        {
            Assert.Equal(0, helper.GetUps);
            return;
        }
        arena.StepSeconds(2.5); // 3.2 s after the push
        Assert.Equal(1, helper.GetUps);
        Assert.True(e.animator.Enabled);
        Assert.True(body.IsKinematic);
        Assert.False(e.GetComponent<CapsuleCollider>()!.IsTrigger);
        // Getting up comes in two stages. At 3.2 seconds the animator and kinematic body are back,
        // but the agent stays off until the rise is over, which the check at 5.4 seconds confirms.
        Assert.False(e.GetComponent<NavAgent>()!.Enabled);
        arena.StepSeconds(2.2);
        Assert.True(e.GetComponent<NavAgent>()!.Enabled);
        Assert.Equal(1, helper.GetUps);
        Assert.False(helper.GettingUp);
    }

    [Fact]
    public void A_shock_wears_off_by_itself()
    {
        var arena = new EnemyArena(navigation: false);
        arena.AddPlayer(new Vector3(0, 0, -20));
        var e = arena.AddBareEnemy(new Vector3(0, 0, 0));
        e.GameObject.Tag = GameTags.Enemy;
        // A bare enemy is given the tag, collider and body here so that the shock's trigger sphere
        // can detect it. The body is kinematic and without gravity, so the enemy stays inside the
        // sphere.
        e.GameObject.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        e.GameObject.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        var shock = arena.World.CreateObject("Shock");
        shock.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 3f; });
        shock.AddComponent<ShokingState>();
        arena.Step(3);
        Assert.Equal(EnemyAI.EnemyState.Shock, e.enemyState);
        // The checks fall about half a second before and after ShockSeconds, and nothing but time
        // passes between them.
        arena.StepSeconds(ShokingState.ShockSeconds - 0.5);
        Assert.Equal(EnemyAI.EnemyState.Shock, e.enemyState);
        arena.StepSeconds(1);
        Assert.NotEqual(EnemyAI.EnemyState.Shock, e.enemyState);
    }

    [Fact]
    public void Capacities_that_cannot_fill_a_meter_fall_back_to_their_defaults()
    {
        var arena = new EnemyArena(navigation: false);
        arena.World.Prefs.SetInt(PrefKeys.FireUpgrade, 0);
        arena.World.Prefs.SetInt(PrefKeys.PoisonUpgrade, -3);
        var p = arena.World.CreateObject("p");
        // The object stays inactive while the bad values are put in place, so the components start
        // up with them already set.
        p.SetActive(false);
        var sensor = p.AddComponent<CustomSensor>();
        sensor.RageUpgradeTimer = 0f;
        sensor.RageMeter = arena.World.CreateObject("m").AddComponent<Image>();
        var powers = p.AddComponent<ParticleOnOff>();
        powers.FireMeter = arena.World.CreateObject("f").AddComponent<Image>();
        p.SetActive(true);
        arena.Step(10);
        Assert.Equal(CustomSensor.DefaultRageUpgradeTimer, sensor.RageUpgradeTimer);
        Assert.Equal(ParticleOnOff.DefaultUpgrade, powers.FireupgradeTimer);
        Assert.Equal(ParticleOnOff.DefaultUpgrade, powers.PoisonupgradeTimer);
        // Dividing by a capacity of 0 would give infinity or NaN, which is why the fallback has to
        // happen before the meter is filled.
        Assert.True(float.IsFinite(sensor.RageMeter.FillAmount));
        Assert.Equal(1f, powers.FireMeter.FillAmount);
    }
}
