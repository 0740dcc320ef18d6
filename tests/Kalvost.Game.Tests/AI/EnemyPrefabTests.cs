/*
 * Checks that the enemy prefabs work as soon as they are instantiated: their weapon reaches as far
 * as their attack distance promises, their references are connected, and copies don't disturb each
 * other's animation. The tests spawn real prefabs into an arena and, where only one part matters,
 * disable the AI so that it can't move the enemy or drive its animator meanwhile.
 */
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Game.AI;
using Kalvost.Game.Content.Enemies;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.AI;

public class EnemyPrefabTests
{
    public static TheoryData<string> Prefabs => new() { "Fighter", "Troll", "Gunman" };

    /// <summary>
    /// Test data carries names instead of prefabs, and this turns them back. Any name other than
    /// Troll or Gunman gives the Fighter, so a misspelt row would quietly test the Fighter again.
    /// </summary>
    private static Prefab Get(string name) => name switch
    {
        "Troll" => EnemyPrefabs.Troll,
        "Gunman" => EnemyPrefabs.Gunman,
        _ => EnemyPrefabs.Fighter,
    };

    [Theory]
    [InlineData("Fighter")]
    [InlineData("Troll")]
    public void A_swing_from_just_inside_attack_distance_reaches_a_player_sized_mover(string name)
    {
        var arena = new EnemyArena(navigation: false);
        var w = arena.World;
        var go = w.Instantiate(Get(name), Vector3.Zero, Quaternion.Identity); // facing +z
        var e = go.GetComponent<EnemyAI>()!;
        var player = w.CreateObject("Player");
        player.Tag = GameTags.Player;
        player.Layer = GameLayers.Player;
        // Places the player's centre 0.05 inside the attack distance, the farthest point from
        // which a swing may start. With a distance of 2, the centre is at 1.95 and the near side
        // of the 0.35 radius body at 1.6, which the blade must reach.
        player.Transform.Position = new Vector3(0, 0, e.attackDistance - 0.05f);
        player.AddComponent<Kalvost.Engine.Physics.CharacterMover>(m => { m.Radius = 0.35f; m.Height = 1.8f; });
        var health = player.AddComponent<Kalvost.Toolkit.Character.ThirdPersonController>(c => c.MaxHealth = 1000f);
        arena.Step();
        e.FindPlayerNow();
        e.Enabled = false; // hold it still: only the reach is under test
        // Opens the hitbox by hand, since a prefab starts with it inactive and no attack animation
        // is played here.
        e.hitbox!.SetActive(true);
        arena.Step(3);
        Assert.True(health.CurrentHealth < 1000f, "the blade reached the player");
    }

    [Theory]
    [MemberData(nameof(Prefabs))]
    public void Every_enemy_prefab_comes_wired(string name)
    {
        var arena = new EnemyArena();
        arena.AddPlayer(new Vector3(0, 0, 12));
        var go = arena.World.Instantiate(Get(name), Vector3.Zero, Quaternion.Identity);
        // Activation and the other setup are given 2.1 seconds before anything is checked.
        arena.StepSeconds(2.1);
        var e = go.GetComponent<EnemyAI>()!;
        Assert.Equal(GameTags.Enemy, go.Tag);
        Assert.NotNull(go.GetComponent<Villan>());
        Assert.True(e.isActive);
        Assert.NotNull(e.navMeshAgent);
        Assert.True(e.navMeshAgent!.IsOnGrid);
        Assert.True(e.animator!.HasController);
        Assert.NotNull(e.fieldOfView);
        // The hitbox must point back to the AI of this very instance; a reference to another copy
        // would credit its hits to the wrong enemy.
        Assert.Same(e, e.hitbox!.GetComponent<PlayerDamage>()!.enemyAI);
        Assert.False(e.hitbox.ActiveSelf);
        Assert.NotNull(e.slider);
        Assert.Equal(e.health, e.slider!.Value);
        Assert.NotNull(e.tmp);
        // Two checks in one: an empty problistInt gives -1, which fails against 3 just as a wrong
        // probability length does.
        Assert.Equal(3, e.problistInt.Count > 0 ? e.probability.Length : -1);
        Assert.Equal(name == "Gunman", e.bulletPrefeb is not null && e.gunPoint is not null);
        Assert.Empty(e.fieldOfView!.visibleTargets); // its own body and weapon are not partners
    }

    /// <summary>
    /// Sharing a controller is fine only while parameters, current states and state behaviours
    /// belong to each animator. The test first compares the references, then drives one copy and
    /// looks for any effect on the other.
    /// </summary>
    [Fact]
    public void Copies_of_one_prefab_share_its_controller_but_play_it_apart()
    {
        var arena = new EnemyArena(navigation: false);
        var w = arena.World;
        var a = w.Instantiate(EnemyPrefabs.Fighter, Vector3.Zero, Quaternion.Identity).GetComponent<EnemyAI>()!;
        var b = w.Instantiate(EnemyPrefabs.Fighter, new Vector3(5, 0, 0), Quaternion.Identity).GetComponent<EnemyAI>()!;
        var troll = w.Instantiate(EnemyPrefabs.Troll, new Vector3(-5, 0, 0), Quaternion.Identity).GetComponent<EnemyAI>()!;
        arena.Step();
        a.Enabled = b.Enabled = troll.Enabled = false; // only the animators are under test
        Assert.Same(a.animator!.Controller, b.animator!.Controller);
        Assert.NotSame(a.animator.Controller, troll.animator!.Controller);
        var z1 = w.Instantiate(ZombiePrefabs.Zombie).GetComponent<Kalvost.Engine.Animation.Animator>()!;
        var z2 = w.Instantiate(ZombiePrefabs.Zombie).GetComponent<Kalvost.Engine.Animation.Animator>()!;
        Assert.Same(z1.Controller, z2.Controller);
        Assert.NotSame(a.animator.GetBehaviour<EnemyHitBoxStateMachine>(), b.animator.GetBehaviour<EnemyHitBoxStateMachine>());

        // Only a gets these inputs. After 30 steps b must still read 0, and the two must be in
        // different states on layer 0 and on the attack layer.
        a.animator.SetFloat(EnemyAnimator.InputMagnitudeName, 1f);
        a.animator.SetTrigger(EnemyAnimator.StrongAttackName);
        arena.Step(30);
        Assert.Equal(0f, b.animator.GetFloat(EnemyAnimator.InputMagnitudeName));
        Assert.NotEqual(a.animator.GetCurrentAnimatorStateInfo(0).ShortNameHash, b.animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        Assert.NotEqual(a.animator.GetCurrentAnimatorStateInfo(EnemyAnimator.AttackLayer).ShortNameHash,
            b.animator.GetCurrentAnimatorStateInfo(EnemyAnimator.AttackLayer).ShortNameHash);
    }
}
