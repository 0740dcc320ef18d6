/*
 * Checks that play itself reaches the overridable operations, by building characters from
 * recording subclasses and reading their call lists. Make passes the Recording type table to
 * CharacterFactory; a test then presses inputs, steps frames, reports contacts or equips items,
 * and looks for the expected names. Most checks ask whether a name occurs, since frame updates add
 * entries of their own. Where order or count matters, the list is filtered, cleared or cut to its
 * first entries. Characters in one world share its input, so a press reaches all of them.
 */
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Actions;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Items;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.Tests.Character.Recording;

namespace Kalvost.Toolkit.Tests.Character;

/// <summary>
/// Every operation a subclass may replace is reached through the framework's own path (input,
/// frame updates, hits, items), not only when called directly: subclasses record the calls.
/// </summary>
public class VirtualOperationTests
{
    /// <summary>
    /// Holds types, not instances, so the tests can share it: the factory creates new components,
    /// with their own call lists, for each character.
    /// </summary>
    private static readonly CharacterComponentTypes Recording = new()
    {
        Controller = typeof(RecordingController),
        MeleeManager = typeof(RecordingMeleeManager),
        MeleeInput = typeof(RecordingMeleeCombatInput),
        ShooterMeleeInput = typeof(RecordingShooterMeleeInput),
        ShooterManager = typeof(RecordingShooterManager),
        AimCanvas = typeof(RecordingAimCanvas),
        LadderAction = typeof(RecordingLadderAction),
        GenericAction = typeof(RecordingGenericAction),
    };

    /// <summary>
    /// The shooter flag decides which input class the character gets, and therefore which recording
    /// type InputCalls finds.
    /// </summary>
    private static CharacterParts Make(CharacterTestWorld w, string name = "Player", Vector3 position = default, bool shooter = true)
        => CharacterFactory.Create(w.World, name, position, new CharacterOptions { Input = w.Input, Types = Recording, Shooter = shooter });

    /// <summary>
    /// The cast relies on the character coming from Make; one built without the Recording types
    /// would throw here.
    /// </summary>
    private static List<string> Calls(CharacterParts c) => ((RecordingController)c.Controller).Calls;

    /// <summary>
    /// Covers both input classes, so a test can run with or without a shooter and read the calls in
    /// the same way.
    /// </summary>
    private static List<string> InputCalls(CharacterParts c) => c.MeleeInput is RecordingShooterMeleeInput s ? s.Calls : ((RecordingMeleeCombatInput)c.MeleeInput).Calls;

    [Fact]
    public void Bad_replacement_types_are_refused_with_a_clear_message()
    {
        var w = new CharacterTestWorld();
        // MeleeManager is not a ThirdPersonController, so the factory must refuse it, and the
        // message must name the type it needed.
        var e = Assert.Throws<ArgumentException>(() => CharacterFactory.Create(w.World, "X", Vector3.Zero,
            new CharacterOptions { Types = new CharacterComponentTypes { Controller = typeof(MeleeManager) } }));
        Assert.Contains("ThirdPersonController", e.Message);
    }

    [Fact]
    public void Controller_operations_run_from_frames_and_input()
    {
        var w = new CharacterTestWorld();
        var c = Make(w);
        w.Step(3);
        Assert.Contains(nameof(RecordingController.RandomIdle), Calls(c));
        w.Input.Tap("Jump");
        w.Step();
        Assert.Contains(nameof(RecordingController.Jump), Calls(c));
        // Gives the jump 60 frames to finish before the roll is asked for.
        w.Step(60);
        w.Input.SetAxis("Vertical", 1f);
        w.Input.Tap("Roll");
        w.Step();
        Assert.Contains(nameof(RecordingController.Roll), Calls(c));
        // Health goes to zero and back because this path, not a direct call, has to lead to
        // PlayAnimationState.
        c.Controller.SetHealth(0f);
        c.Controller.ResetHealth();
        Assert.Contains(nameof(RecordingController.PlayAnimationState), Calls(c));
    }

    [Fact]
    public void A_weapon_hit_goes_through_receiver_melee_input_intake_and_reaction()
    {
        var w = new CharacterTestWorld();
        var attacker = Make(w, "Attacker", new Vector3(0f, 0f, 2f));
        var victim = Make(w, "Victim");
        var sword = w.EquipSword(attacker);
        // The arm is a child of the victim with its own collider and receiver, so the hit lands on
        // a body part and has to find its way to the character.
        var arm = w.World.CreateObject("Arm", victim.Root.Transform);
        var part = arm.AddComponent<RecordingDamageReceiver>();
        var armCollider = arm.AddComponent<SphereCollider>();
        w.Step();
        // The right weapon's attack is switched on first, and the contact is then reported by
        // hand, so the test depends on neither swing timing nor physics overlap.
        attacker.Melee.SetActiveAttack(MeleeBodyPart.RightWeapon, true);
        sword.HitBoxes[0].ReportContact(armCollider);
        // Compares the whole list: a weapon hit enters the part through OnReceiveAttack once, and
        // not through TakeDamage.
        Assert.Equal(new[] { nameof(RecordingDamageReceiver.OnReceiveAttack) }, part.Calls);
        Assert.Contains(nameof(RecordingShooterMeleeInput.OnReceiveAttack), InputCalls(victim));
        // Filtering drops the calls made by frame updates. What remains must be one intake
        // followed by one reaction.
        Assert.Equal(new[] { nameof(RecordingController.TakeDamage), nameof(RecordingController.TriggerDamageReaction) },
            Calls(victim).Where(x => x is "TakeDamage" or "TriggerDamageReaction"));
    }

    [Fact]
    public void Attack_input_and_attack_windows_reach_the_input_operations()
    {
        var w = new CharacterTestWorld();
        var c = Make(w);
        w.EquipSword(c);
        w.Step();
        Assert.Contains(nameof(RecordingShooterMeleeInput.UpdateMeleeAnimations), InputCalls(c));
        w.Input.Tap("Attack");
        // Lets the weak attack's window open and close before the strong attack is asked for.
        w.Step(60);
        w.Input.Tap("StrongAttack");
        w.Step(80);
        var calls = InputCalls(c);
        Assert.Contains(nameof(RecordingShooterMeleeInput.TriggerWeakAttack), calls);
        Assert.Contains(nameof(RecordingShooterMeleeInput.TriggerStrongAttack), calls);
        // Two attacks must give two enables and two disables. A different count would mean that a
        // window was skipped, repeated or left open.
        Assert.Equal(2, calls.Count(x => x == nameof(RecordingShooterMeleeInput.OnEnableAttack)));
        Assert.Equal(2, calls.Count(x => x == nameof(RecordingShooterMeleeInput.OnDisableAttack)));
        Assert.Contains(nameof(RecordingShooterMeleeInput.UpdateAimHud), calls);
    }

    /// <summary>
    /// Runs once with each input class, since both must answer a breaking block with the same three
    /// calls.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_breaking_block_makes_the_attacker_break_recoil_and_reset_its_triggers(bool shooter)
    {
        var w = new CharacterTestWorld();
        var attacker = Make(w, "Attacker", new Vector3(0f, 0f, 2f), shooter);
        var defender = Make(w, "Defender", Vector3.Zero, shooter);
        var body = TestCollider.Add(defender.Root);
        var sword = w.EquipSword(attacker);
        // The defender's weapon carries the BreakAttack flag; blocking with it is what turns the
        // hit back on the attacker.
        w.EquipSword(defender, 1f, "Shield").BreakAttack = true;
        w.Input.Press("Block"); // both share the input; only the defender is hit
        w.Step();
        // Drops what the setup frame recorded, so that the comparison covers the hit alone.
        InputCalls(attacker).Clear();
        attacker.Melee.SetActiveAttack(MeleeBodyPart.RightWeapon, true);
        sword.HitBoxes[0].ReportContact(body);
        // Order counts here: the break comes first, then the recoil, then the trigger reset, once
        // each.
        Assert.Equal(new[] { "BreakAttack", "OnRecoil", "ResetAttackTriggers" },
            InputCalls(attacker).Where(x => x is "BreakAttack" or "OnRecoil" or "ResetAttackTriggers"));
    }

    [Fact]
    public void Items_equip_and_destroy_through_the_manager_operations()
    {
        var w = new CharacterTestWorld();
        GameObject sword, pistol;
        // Both weapons are fully set up before they become active; the item list below then refers
        // to these objects.
        using (w.World.DeferActivation())
        {
            sword = CharacterFactory.CreateMeleeWeapon(w.World, "Sword", 10f).GameObject;
            pistol = w.World.CreateObject("Pistol");
            pistol.AddComponent<RecordingShooterWeapon>(p => p.WeaponId = 1);
        }
        var c = Make(w);
        var holderObj = w.World.CreateObject("Holder", c.Root.Transform);
        // The id 10 matches the sword's item definition, which is how adding that item finds this
        // holder.
        var holder = holderObj.AddComponent<RecordingWeaponHolder>(h => h.ItemId = 10);
        c.Holders.Holders.Add(holder);
        c.Items.ItemList = new ItemList()
            .Add(new ItemDefinition(10, "Sword", ItemKind.MeleeWeapon, sword))
            .Add(new ItemDefinition(11, "Pistol", ItemKind.ShooterWeapon, pistol));
        w.Step();
        c.Items.AddItem(10);
        c.Items.AddItem(11);
        // Adding the items is enough to reach the holder; nothing has been equipped at this point.
        Assert.Contains(nameof(RecordingWeaponHolder.SetActiveHolder), holder.Calls);
        Assert.Contains(nameof(RecordingWeaponHolder.SetActiveWeapon), holder.Calls);
        c.Items.EquipItemToSide(10, HandSide.Left);
        c.Items.EquipItemToSide(10, HandSide.Right);
        var melee = ((RecordingMeleeManager)c.Melee).Calls;
        // The left hand is equipped first, so its calls lead the list. The pair shows the object
        // overload handing over to the weapon overload.
        Assert.Equal(new[] { "SetLeftWeapon(object)", "SetLeftWeapon(weapon)" }, melee.Take(2));
        Assert.Contains("SetRightWeapon(object)", melee);
        Assert.Contains("SetRightWeapon(weapon)", melee);
        c.Items.EquipItemToSide(11, HandSide.Left);
        c.Items.EquipItemToSide(11, HandSide.Right);
        // The pistol was just put in the right hand, so there is a weapon here for the shooter
        // manager to be told about.
        c.Items.DestroyWeapon(HandSide.Right);
        var shooter = ((RecordingShooterManager)c.Shooter!).Calls;
        Assert.Contains(nameof(RecordingShooterManager.SetLeftWeapon), shooter);
        Assert.Contains(nameof(RecordingShooterManager.SetRightWeapon), shooter);
        Assert.Contains(nameof(RecordingShooterManager.OnDestroyWeapon), shooter);
    }

    [Fact]
    public void Shooting_input_reaches_reload_recoil_the_weapon_effects_and_the_aim_display()
    {
        var w = new CharacterTestWorld();
        var c = Make(w);
        RecordingShooterWeapon gun;
        using (w.World.DeferActivation())
        {
            // One loaded round in a clip of 2 lets a single held trigger fire once and then click
            // on empty, and leaves room for the reload.
            gun = w.World.CreateObject("Gun", c.RightHand).AddComponent<RecordingShooterWeapon>(g => { g.WeaponId = 3; g.ClipSize = 2; g.Ammo = 1; g.ShootFrequency = 0.1f; });
        }
        c.Ammo!.AddAmmo(3, 5);
        c.Shooter!.SetRightWeapon(gun.GameObject);
        w.Step();
        w.Input.Press("Block");
        w.Input.Press("Attack");
        // At 50 frames a second this is 0.4 s, several times the 0.1 s fire interval, so the
        // trigger is still held when the clip is empty.
        w.Step(20);
        w.Input.Release("Attack");
        w.Step();
        w.Input.Tap("Reload");
        w.StepSeconds(2);
        var shooter = ((RecordingShooterManager)c.Shooter).Calls;
        Assert.Contains("RecoilRoutine", shooter);
        Assert.Contains(nameof(RecordingShooterManager.ReloadWeapon), shooter);
        // The first shot logs the aimed overload and then the plain one, ahead of any click or
        // reload.
        Assert.Equal(new[] { "ShootEffect(aim)", "ShootEffect" }, gun.Calls.Take(2));
        Assert.Contains(nameof(RecordingShooterWeapon.EmptyClipEffect), gun.Calls);
        Assert.Contains(nameof(RecordingShooterWeapon.ReloadEffect), gun.Calls);
        Assert.Contains(nameof(RecordingShooterMeleeInput.UpdateShooterAnimations), InputCalls(c));
        Assert.Contains(nameof(RecordingAimCanvas.SetAimPoint), ((RecordingAimCanvas)c.Root.GetComponent<Kalvost.Toolkit.Character.Shooter.ControlAimCanvas>()!).Calls);
        // Emptying the hand is what must lead to StopSound, so this comes after the other effects
        // are checked.
        c.Shooter.SetRightWeapon((GameObject?)null);
        Assert.Contains(nameof(RecordingShooterWeapon.StopSound), gun.Calls);
    }

    [Fact]
    public void Ladder_generic_action_animation_and_target_matching_run_from_their_input()
    {
        var w = new CharacterTestWorld();
        var c = Make(w, shooter: false);
        var ladderGo = w.World.CreateObject("LadderBottom");
        var trigger = ladderGo.AddComponent<LadderTrigger>();
        var anim = c.Root.AddComponent<RecordingGenericAnimation>(g => { g.Source = w.Input; g.AnimationClip = CharacterAnimatorControllers.Recoil; });
        w.Step(2);
        // The zone is entered by a direct call, so no collider or movement is needed; the Action
        // press then has a ladder to act on.
        c.Ladder.EnterTriggerZone(trigger);
        w.Input.Tap("Action");
        w.Step(3);
        var ladder = ((RecordingLadderAction)c.Ladder).Calls;
        Assert.Contains(nameof(RecordingLadderAction.TriggerEnterLadder), ladder);
        Assert.Contains(nameof(RecordingLadderAction.ExitLadderInput), ladder);
        // Ends the ladder and leaves its zone before the next part; otherwise the second Action
        // press could go to the ladder instead of the lever.
        c.Ladder.ResetPlayerSettings();
        c.Ladder.ExitTriggerZone(trigger);
        w.Step(30);

        var leverGo = w.World.CreateObject("Lever");
        var target = w.World.CreateObject("Handle");
        // With MatchTarget set, playing the lever's animation must also call the controller's
        // MatchTarget.
        var lever = leverGo.AddComponent<GenericActionTrigger>(t => { t.PlayAnimation = CharacterAnimatorControllers.IdleRandomState; t.MatchTarget = target.Transform; t.EndMatchTarget = 0.9f; });
        c.GenericAction.EnterTriggerZone(lever);
        w.Input.Tap("Action");
        w.Step(10);
        Assert.Contains(nameof(RecordingGenericAction.TriggerAnimation), ((RecordingGenericAction)c.GenericAction).Calls);
        Assert.Contains(nameof(RecordingController.MatchTarget), Calls(c));
        // Waits for the action to end before the emote. After 300 frames StepUntil returns false
        // and the test fails instead of running on.
        Assert.True(w.Host.StepUntil(() => !c.GenericAction.IsPlayingAnimation, 300, CharacterTestWorld.Frame));

        w.Input.Tap("Emote");
        w.Step(2);
        Assert.Contains(nameof(RecordingGenericAnimation.PlayAnimation), anim.Calls);
    }

    [Fact]
    public void A_shot_reaches_a_body_part_through_its_ranged_intake()
    {
        var w = new CharacterTestWorld();
        var shooterChar = Make(w, "Shooter");
        var victim = Make(w, "Victim", new Vector3(0f, 0f, 5f));
        var chest = w.World.CreateObject("Chest", victim.Root.Transform);
        var part = chest.AddComponent<RecordingDamageReceiver>(p => p.DamageMultiplier = 2f);
        var chestCollider = chest.AddComponent<SphereCollider>();
        Kalvost.Toolkit.Character.Shooter.ShooterWeapon gun;
        using (w.World.DeferActivation())
        {
            gun = w.World.CreateObject("Gun", shooterChar.RightHand).AddComponent<Kalvost.Toolkit.Character.Shooter.ShooterWeapon>(g => g.Damage = new DamageRecord(7f));
        }
        shooterChar.Shooter!.SetRightWeapon(gun.GameObject);
        // The raycaster is given the chest collider, so the shot strikes that part whatever the
        // aim point.
        shooterChar.Shooter.Raycaster = new FakeRaycaster { Target = chestCollider };
        w.Step();
        Assert.True(shooterChar.Shooter.Shoot(new Vector3(0f, 1f, 5f)));
        // A shot enters the part through TakeDamage, whereas a melee contact uses OnReceiveAttack.
        Assert.Equal(new[] { nameof(RecordingDamageReceiver.TakeDamage) }, part.Calls);
        // The part's multiplier of 2 turns the gun's 7 into 14 before it reaches the victim.
        Assert.Equal(victim.Controller.MaxHealth - 14f, victim.Controller.CurrentHealth);
        Assert.Contains(nameof(RecordingController.TakeDamage), Calls(victim));
    }
}
