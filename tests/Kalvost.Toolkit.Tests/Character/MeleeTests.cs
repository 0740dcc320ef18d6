/*
 * Tests melee combat from the attack window to the health lost. A window, an animation event or a
 * direct SetActiveAttack call opens the weapon, and ReportContact then feeds a collider to its hit
 * box by hand, so no physics overlap is needed. The weapon builds a damage record per hit, which
 * the receiving side may scale or block and which can make the attacker recoil. Duel sets up the
 * blocking cases with two facing characters. Contacts count only while the weapon is open, and
 * once per target in each window.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Toolkit.Tests.Character;

public class MeleeTests
{
    [Fact]
    public void An_open_window_hits_each_target_once_and_the_next_window_again()
    {
        var w = new CharacterTestWorld();
        var c = w.Character(shooter: false);
        var sword = w.EquipSword(c, 20f);
        var (a, colA) = w.Dummy("A", new Vector3(0f, 0f, 1f));
        var (b, colB) = w.Dummy("B", new Vector3(0.5f, 0f, 1f));
        w.Step();
        // Times are fractions of the state's length: damage runs from 0.2 to 0.6, so 0.1 is too
        // early, 0.3 is inside and 0.7 is past the end.
        var window = new MeleeAttackWindow { StartDamage = 0.2f, EndDamage = 0.6f };
        window.Enter();
        window.Update(c.MeleeInput, 0.1f);
        sword.HitBoxes[0].ReportContact(colA); // window not open yet
        Assert.Equal(100f, a.CurrentHealth);

        window.Update(c.MeleeInput, 0.3f);
        // Five contacts on each dummy cost one hit of 20, so both end at 80. The second dummy also
        // shows that hits are remembered per target and not per window.
        for (int i = 0; i < 5; i++)
        {
            sword.HitBoxes[0].ReportContact(colA);
            sword.HitBoxes[0].ReportContact(colB);
        }
        Assert.Equal(80f, a.CurrentHealth);
        Assert.Equal(80f, b.CurrentHealth);
        // Passing the end of the window closes the weapon, so the contact that follows leaves the
        // health at 80.
        window.Update(c.MeleeInput, 0.7f);
        sword.HitBoxes[0].ReportContact(colA);
        Assert.Equal(80f, a.CurrentHealth);
        Assert.False(c.MeleeInput.IsAttacking);

        // a looping state opens a fresh window on its next loop
        window.Update(c.MeleeInput, 1.3f);
        sword.HitBoxes[0].ReportContact(colA);
        // The contact before Exit lands, because 1.3 is 0.3 into the second loop; the one after it
        // does not. That gives 100 - 20 - 20 = 60.
        window.Exit(c.MeleeInput);
        sword.HitBoxes[0].ReportContact(colA);
        Assert.Equal(60f, a.CurrentHealth);
    }

    [Fact]
    public void The_hit_record_is_a_filled_copy_of_the_weapon_record()
    {
        var w = new CharacterTestWorld();
        var c = w.Character(shooter: false);
        var sword = w.EquipSword(c, 15f);
        sword.DamageModifier = 5f;
        // Differs from the full 100 percent so that the result shows both the modifier and the
        // percentage at work.
        sword.HitBoxes[0].DamagePercentage = 50f;
        var (a, col) = w.Dummy("A", new Vector3(0f, 0f, 1f));
        DamageRecord? got = null;
        // Keeps the record as the target receives it, so it can be compared with the weapon's own.
        a.OnReceiveDamage.AddListener(d => got = d);
        w.Step();
        c.Melee.SetActiveAttack(MeleeBodyPart.RightWeapon, true, reactionId: 4, recoilId: 7);
        sword.HitBoxes[0].ReportContact(col);
        Assert.NotNull(got);
        Assert.NotSame(sword.Damage, got);
        Assert.Equal(10f, got!.DamageValue); // round(50 / 100 * (5 + 15))
        // The weapon's record must keep its 15, or each hit would start from the result of the
        // last one.
        Assert.Equal(15f, sword.Damage.DamageValue);
        Assert.Same(c.Root.Transform, got.Attacker);
        // Receiver is the transform of the collider that was struck, and HitPosition is that of
        // the hit box, not of the target.
        Assert.Same(col.Transform, got.Receiver);
        Assert.Equal(sword.HitBoxes[0].Transform.Position, got.HitPosition);
        Assert.Equal((4, 7), (got.ReactionId, got.RecoilId));
    }

    [Fact]
    public void Own_body_is_never_hit_and_a_weapon_without_hit_boxes_hits_nothing()
    {
        var w = new CharacterTestWorld();
        var c = w.Character(shooter: false);
        // The collider sits on the attacker's own root, so a contact with it has to be filtered
        // out by ownership.
        var own = TestCollider.Add(c.Root);
        var sword = w.EquipSword(c);
        w.Step();
        c.Melee.SetActiveAttack(MeleeBodyPart.RightWeapon, true);
        sword.HitBoxes[0].ReportContact(own);
        // A null contact while the weapon is open must be ignored without throwing.
        sword.HitBoxes[0].ReportContact(null);
        Assert.Equal(c.Controller.MaxHealth, c.Controller.CurrentHealth);

        var stick = w.World.CreateObject("Stick").AddComponent<MeleeWeapon>();
        w.Step();
        Assert.Empty(stick.HitBoxes);
        c.Melee.SetRightWeapon(stick);
        // Opening and closing with no hit boxes must run through cleanly and leave the hit count
        // at zero.
        c.Melee.SetActiveAttack(MeleeBodyPart.Both, true);
        c.Melee.SetActiveAttack(MeleeBodyPart.Both, false);
        Assert.Equal(0, stick.HitCountThisWindow);
    }

    /// <summary>
    /// Puts the attacker at z = 2 and the defender at the origin, so yaw 0 has the defender facing
    /// the attacker and 180 has its back turned. The sword deals 40, and a block costs 10 stamina
    /// with a recovery delay of 2. The defender gets a collider for the tests to report as the
    /// contact.
    /// </summary>
    private static (CharacterTestWorld W, Kalvost.Toolkit.Character.CharacterParts Attacker, Kalvost.Toolkit.Character.CharacterParts Defender, MeleeWeapon Sword)
        Duel(float defenderYaw)
    {
        var w = new CharacterTestWorld();
        var attacker = w.Character("Attacker", new Vector3(0f, 0f, 2f), shooter: false);
        var defender = w.Character("Defender", Vector3.Zero, shooter: false);
        defender.Root.Transform.Rotation = MathUtil.Euler(0f, defenderYaw, 0f);
        TestCollider.Add(defender.Root);
        var sword = w.EquipSword(attacker, 40f);
        sword.Damage.StaminaBlockCost = 10f;
        sword.Damage.StaminaRecoveryDelay = 2f;
        w.Step();
        return (w, attacker, defender, sword);
    }

    [Theory]
    [InlineData(0f, true, 8f)]      // facing the attacker: 80 % of 40 blocked
    [InlineData(180f, false, 40f)]  // back turned: not blocked
    public void Blocking_cuts_damage_by_the_defence_rate_only_from_the_front(float yaw, bool blocked, float lost)
    {
        var (w, attacker, defender, sword) = Duel(yaw);
        // The shield is a sword with little damage of its own; its DefenseRate is what matters
        // here.
        var shield = w.EquipSword(defender, 1f, "Shield");
        shield.DefenseRate = 80f;
        w.Input.Press("Block");
        w.Step();
        Assert.True(defender.MeleeInput.IsBlocking);
        int defences = 0;
        defender.Melee.OnDefenseEvent.AddListener(() => defences++);
        // Read before the hit, because the block's stamina cost is checked as a difference.
        float stamina = defender.Controller.CurrentStamina;
        attacker.Melee.SetActiveAttack(MeleeBodyPart.RightWeapon, true);
        sword.HitBoxes[0].ReportContact(defender.Root.GetComponent<Kalvost.Engine.Physics.SphereCollider>());
        Assert.Equal(defender.Controller.MaxHealth - lost, defender.Controller.CurrentHealth, 3);
        // The defence event fires for a block alone, so with the back turned the count stays at
        // zero.
        Assert.Equal(blocked ? 1 : 0, defences);
        if (blocked)
        {
            Assert.Equal(stamina - 10f, defender.Controller.CurrentStamina, 3);
            Assert.Equal(2f, defender.Controller.StaminaRecoveryDelay, 3);
        }
    }

    [Fact]
    public void Ignore_defence_hits_through_a_block_and_a_breaking_defence_makes_the_attacker_recoil()
    {
        var (w, attacker, defender, sword) = Duel(0f);
        var shield = w.EquipSword(defender, 1f, "Shield");
        shield.BreakAttack = true;
        shield.DefenseRecoilId = 3;
        w.Input.Press("Block");
        w.Step();
        attacker.Melee.SetActiveAttack(MeleeBodyPart.RightWeapon, true);
        sword.HitBoxes[0].ReportContact(defender.Root.GetComponent<Kalvost.Engine.Physics.SphereCollider>());
        // The id reaching the attacker's animator is the defender's DefenseRecoilId, so the
        // defending weapon picks the recoil.
        Assert.Equal(3, attacker.Animator!.GetInteger(CharacterAnimatorParameters.RecoilId));
        Assert.True(attacker.Animator.IsTriggerSet(CharacterAnimatorParameters.TriggerRecoil));
        Assert.False(sword.IsAttackOpen); // broken off

        // Taken after the blocked hit, so that only the piercing hit shows in the difference.
        float before = defender.Controller.CurrentHealth;
        var piercing = new DamageRecord(10f) { IgnoreDefense = true, Attacker = attacker.Root.Transform };
        // Handed straight to the defender's input, without a hit box, because the record itself
        // carries IgnoreDefense.
        defender.MeleeInput.OnReceiveAttack(piercing, attacker.Melee);
        Assert.Equal(before - 10f, defender.Controller.CurrentHealth);
        Assert.False(piercing.HitReaction); // still blocking: no hit reaction
    }

    [Fact]
    public void Damage_receiver_scales_hits_for_its_owner()
    {
        var w = new CharacterTestWorld();
        var c = w.Character(shooter: false);
        var sword = w.EquipSword(c, 10f);
        var (target, _) = w.Dummy("Target", new Vector3(0f, 0f, 1f));
        // A child of the target with its own collider and receiver: a hit on it is passed to the
        // owner, scaled by 2.5.
        var head = w.World.CreateObject("Head", target.Transform);
        head.AddComponent<DamageReceiver>(r => r.DamageMultiplier = 2.5f);
        var headCol = TestCollider.Add(head);
        w.Step();
        c.Melee.SetActiveAttack(MeleeBodyPart.RightWeapon, true);
        sword.HitBoxes[0].ReportContact(headCol);
        // Health ends at 100 - 10 * 2.5 = 75. Head and body count as one target, so the body
        // contact adds nothing in the same window.
        sword.HitBoxes[0].ReportContact(target.GetComponent<Kalvost.Engine.Physics.SphereCollider>()); // same target: counted once
        Assert.Equal(75f, target.CurrentHealth);
    }

    [Fact]
    public void Weak_attack_input_plays_the_attack_state_whose_window_deals_damage_once()
    {
        var w = new CharacterTestWorld();
        var c = w.Character(shooter: false);
        var sword = w.EquipSword(c, 20f);
        var (target, col) = w.Dummy("Target", new Vector3(0f, 0f, 1f));
        w.Step();
        float stamina = c.Controller.CurrentStamina;
        w.Input.Tap("Attack");
        bool opened = false;
        // Reports a contact after each step, so the hit lands whenever the window happens to open.
        // Sixty steps are enough for the swing to end and the animator to return to locomotion.
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            if (sword.IsAttackOpen) opened = true;
            sword.HitBoxes[0].ReportContact(col);
        }
        Assert.True(opened);
        // One hit of 20 in spite of up to sixty reported contacts.
        Assert.Equal(80f, target.CurrentHealth);
        Assert.False(sword.IsAttackOpen);
        Assert.False(c.MeleeInput.IsAttacking);
        Assert.True(c.Controller.CurrentStamina <= stamina); // the swing cost stamina (recovery may have run since)
        Assert.True(c.Animator!.GetCurrentAnimatorStateInfo(0).IsName(CharacterAnimatorControllers.Locomotion));
    }

    [Fact]
    public void Locked_melee_input_ignores_attack_buttons_and_the_hit_flag()
    {
        var w = new CharacterTestWorld();
        var c = w.Character(shooter: false);
        w.EquipSword(c);
        w.Step();
        // While locked, neither the button nor the flag may start an attack; both are tried at
        // once.
        c.MeleeInput.SetLockMeleeInput(true);
        w.Input.Tap("Attack");
        c.Controller.HitFlag = true;
        w.Step(3);
        Assert.False(c.Animator!.GetCurrentAnimatorStateInfo(0).IsName(CharacterAnimatorControllers.WeakAttack));
        c.MeleeInput.SetLockMeleeInput(false);
        c.Controller.HitFlag = false;
        // The flag is lowered and a step is run before it is raised again, so the attack below
        // comes from a flag set after unlocking.
        w.Step();
        c.Controller.HitFlag = true; // the on-screen hit button
        w.Step(8);
        Assert.True(c.Animator.GetCurrentAnimatorStateInfo(0).IsName(CharacterAnimatorControllers.WeakAttack));
    }

    [Fact]
    public void Animation_events_named_for_the_window_open_and_close_damage_too()
    {
        var w = new CharacterTestWorld();
        // Built by hand without an attack window on Slash, so the two named events are what opens
        // and closes the damage. Triggers and states use the names that the melee input sets.
        var controller = new Kalvost.Engine.Animation.AnimatorControllerBuilder("Events")
            .Trigger(CharacterAnimatorParameters.WeakAttack)
            .Int(CharacterAnimatorParameters.AttackId)
            .Layer("Base", l => l
                .State("Idle", s => s.Length(1f).Loop())
                .State("Slash", s => s.Length(0.5f).Event(0.3f, "OnEnableAttack").Event(0.7f, "OnDisableAttack")
                    .Transition("Idle", t => t.ExitTime(1f)))
                .AnyState("Slash", t => t.If(CharacterAnimatorParameters.WeakAttack)))
            .Build();
        // Calls the factory directly in order to pass in the custom animator controller.
        var c = Kalvost.Toolkit.Character.CharacterFactory.Create(w.World, "P", Vector3.Zero,
            new Kalvost.Toolkit.Character.CharacterOptions { Input = w.Input, Controller = controller, Shooter = false });
        var sword = w.EquipSword(c, 30f);
        var (target, col) = w.Dummy("Target", new Vector3(0f, 0f, 1f));
        w.Step();
        w.Input.Tap("Attack");
        bool opened = false;
        for (int i = 0; i < 40; i++)
        {
            w.Step();
            // Latches true, because the weapon has closed again by the time the loop ends.
            opened |= sword.IsAttackOpen;
            sword.HitBoxes[0].ReportContact(col);
        }
        Assert.True(opened);
        Assert.False(sword.IsAttackOpen);
        Assert.Equal(70f, target.CurrentHealth);
    }
}
