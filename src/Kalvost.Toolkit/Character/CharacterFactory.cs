/*
 * Builds characters and melee weapons in code, object by object, inside a deferred-activation
 * scope. Create works in dependency order: root and hands, animator, motor, controller, then the
 * input, combat, item and action components that hold references to the earlier ones. Replaceable
 * components go through Add, which makes the class named in CharacterComponentTypes and sets its
 * fields in the init callback. The finished references are returned together as CharacterParts.
 * CreateMeleeWeapon uses the same scope to tie a weapon to its hit box.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Toolkit.Character.Actions;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Input;
using Kalvost.Toolkit.Character.Items;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Toolkit.Character;

/// <summary>
/// Assembles a complete character: body, controller, input, animator, melee and (optionally)
/// firearms, items with hand handlers ("RightHandlers"/"LeftHandlers" with "meleeHandler" and
/// "defaultHandler") and weapon holders, ladder and generic actions. All fields are set before the
/// components wake.
/// </summary>
public static class CharacterFactory
{
    public static CharacterParts Create(World world, string name, Vector3 position, CharacterOptions? options = null)
    {
        options ??= new CharacterOptions();
        // The scope lasts until the method exits, so it covers every component added below; ending
        // it earlier would let some wake before their references are set.
        using var _ = world.DeferActivation();
        var root = world.CreateObject(name);
        root.Tag = options.Tag;
        root.Layer = options.Layer;
        root.Transform.Position = position;

        // Hands are children of the root, so their offsets are local and they follow the character
        // as it moves.
        var rightHand = world.CreateObject("RightHand", root.Transform).Transform;
        rightHand.LocalPosition = new Vector3(0.3f, 1.1f, 0.2f);
        var leftHand = world.CreateObject("LeftHand", root.Transform).Transform;
        leftHand.LocalPosition = new Vector3(-0.3f, 1.1f, 0.2f);
        EquipmentHandlers.Build(world, rightHand, HandSide.Right);
        EquipmentHandlers.Build(world, leftHand, HandSide.Left);

        var animator = root.AddComponent<Animator>();
        animator.Controller = options.Controller ?? CharacterAnimatorControllers.CreateDefault();

        ICharacterMotor motor;
        // A custom motor function receives the root and must supply the body itself; no
        // CharacterMover is added here in that case.
        if (options.Motor is not null) motor = options.Motor(root);
        else
        {
            var mover = root.AddComponent<CharacterMover>(m =>
            {
                m.Radius = 0.35f;
                m.Height = 1.8f; // the object's position is the capsule's bottom
            });
            // Handing over the mover just configured matters: with a null Mover, the motor's Awake
            // would look for one or add its own.
            motor = root.AddComponent<CharacterMoverMotor>(m => m.Mover = mover);
        }
        var types = options.Types ?? new CharacterComponentTypes();
        // Made before the input, combat and action components because their init callbacks capture
        // it. The configured type must derive from ThirdPersonController, or Make throws an
        // ArgumentException.
        var controller = Add<ThirdPersonController>(root, types.Controller, c =>
        {
            c.MaxHealth = options.MaxHealth;
            c.Motor = motor;
        });
        var input = root.AddComponent<ThirdPersonInput>(i => { i.Source = options.Input; i.Names = options.InputNames; i.Controller = controller; });
        var melee = Add<MeleeManager>(root, types.MeleeManager, static _ => { });
        // Both stay null without firearms, and ItemManager and the returned parts then receive
        // those nulls.
        ShooterManager? shooter = null;
        AmmoManager? ammo = null;
        MeleeCombatInput meleeInput;
        if (options.Shooter)
        {
            // Must exist before the shooter manager, whose init stores it.
            ammo = root.AddComponent<AmmoManager>();
            shooter = Add<ShooterManager>(root, types.ShooterManager, s =>
            {
                s.AmmoManager = ammo;
                s.Raycaster = new PhysicsRaycaster(world, root.Transform);
            });
            Add<ControlAimCanvas>(root, types.AimCanvas, a => a.Controller = controller);
            root.AddComponent<HeadTrack>();
            // A character gets one combat input. This branch builds types.ShooterMeleeInput and
            // ignores types.MeleeInput; the other branch does the reverse.
            meleeInput = Add<ShooterMeleeInput>(root, types.ShooterMeleeInput, m =>
            {
                m.Source = options.Input;
                m.Names = options.InputNames;
                m.Controller = controller;
                m.MeleeManager = melee;
                m.ShooterManager = shooter;
                m.ArmsLayer = CharacterAnimatorControllers.ArmsLayer;
            });
        }
        else
        {
            meleeInput = Add<MeleeCombatInput>(root, types.MeleeInput, m => { m.Source = options.Input; m.Names = options.InputNames; m.Controller = controller; m.MeleeManager = melee; });
        }
        var holders = root.AddComponent<WeaponHolderManager>();
        // Comes after the combat branch so that it receives the final shooter and ammo references,
        // whether set or null.
        var items = root.AddComponent<ItemManager>(i =>
        {
            i.MeleeManager = melee;
            i.ShooterManager = shooter;
            i.AmmoManager = ammo;
            i.HolderManager = holders;
        });
        // Besides the controller, the ladder action needs the ThirdPersonInput created above, so
        // it cannot move ahead of it.
        var ladder = Add<LadderAction>(root, types.LadderAction, l => { l.Source = options.Input; l.Names = options.InputNames; l.Controller = controller; l.CharacterInput = input; });
        var generic = Add<GenericAction>(root, types.GenericAction, g => { g.Source = options.Input; g.Names = options.InputNames; g.Controller = controller; });
        var lockOn = root.AddComponent<LockOn>(l => { l.Source = options.Input; l.Names = options.InputNames; l.Controller = controller; });

        return new CharacterParts
        {
            Root = root,
            Controller = controller,
            Input = input,
            Melee = melee,
            MeleeInput = meleeInput,
            Shooter = shooter,
            Ammo = ammo,
            Items = items,
            Holders = holders,
            Ladder = ladder,
            GenericAction = generic,
            LockOn = lockOn,
            Animator = animator,
            Motor = motor,
            RightHand = rightHand,
            LeftHand = leftHand,
        };
    }

    /// <summary>
    /// Make checks the type and creates the instance before anything is attached, so an abstract or
    /// unrelated class throws without reaching AddComponent. The callback gets a plain Component,
    /// hence the cast back to T before init sets its fields.
    /// </summary>
    private static T Add<T>(GameObject go, Type type, Action<T> init) where T : Component
        => (T)go.AddComponent(CharacterComponentTypes.Make<T>(type), c => init((T)c));

    /// <summary>
    /// A melee weapon object with one hit box child (a trigger sphere on a kinematic body, so it
    /// reports any collider it sweeps through), ready to equip.
    /// </summary>
    public static MeleeWeapon CreateMeleeWeapon(World world, string name, float damage, Transform? parent = null, float hitBoxRadius = 0.35f)
        => CreateMeleeWeapon<MeleeWeapon>(world, name, damage, parent, hitBoxRadius);

    /// <summary>The same, with a weapon subclass (a game's own damage rule).</summary>
    public static T CreateMeleeWeapon<T>(World world, string name, float damage, Transform? parent = null, float hitBoxRadius = 0.35f) where T : MeleeWeapon, new()
    {
        // Keeps the weapon and its hit box from waking until they are linked to each other at the
        // end.
        using var _ = world.DeferActivation();
        var go = world.CreateObject(name, parent);
        var weapon = go.AddComponent<T>(w => w.Damage = new Damage.DamageRecord(damage));
        var box = world.CreateObject(name + "HitBox", go.Transform);
        // Sits 0.6 ahead on the weapon's local Z; with the default radius of 0.35 the sphere spans
        // 0.25 to 0.95 along that axis.
        box.Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
        box.AddComponent<SphereCollider>(c => { c.Radius = hitBoxRadius; c.IsTrigger = true; });
        box.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        // The link runs both ways: the hit box knows its weapon and the weapon lists the hit box.
        // Any further hit box needs both halves too.
        weapon.HitBoxes.Add(box.AddComponent<MeleeHitBox>(h => h.Weapon = weapon));
        return weapon;
    }
}
