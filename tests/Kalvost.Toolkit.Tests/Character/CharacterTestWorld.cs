/*
 * Builds the headless world that the character tests share, with a floor, hand-filled input and a
 * fixed frame length. A test makes its characters or dummies here, sets axes or buttons on Input,
 * and advances time with Step or StepSeconds. Nothing moves between those calls, so a test can
 * read the state straight after an action.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Physics;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Input;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Toolkit.Tests.Character;

/// <summary>A headless world with hand-filled input and helpers to make characters and targets.</summary>
public sealed class CharacterTestWorld
{
    /// <summary>
    /// With 50 frames to the second, Step(25) is half a second.
    /// </summary>
    public const double Frame = 1.0 / 50.0; // one fixed step per frame

    public CharacterTestWorld()
    {
        // The host must come first: World reads through it, and both the input source and the
        // floor need World.
        Host = new HeadlessHost();
        Input = new ManualInputSource(World);
        // The box is 1 m thick and centred at -0.5, so its top face is at height 0.
        Floor = Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
    }

    public BoxCollider Floor { get; }

    /// <summary>A static solid box (ground, wall, step).</summary>
    public BoxCollider Box(string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var go = World.CreateObject(name);
        go.Transform.SetPositionAndRotation(center, rotation ?? Quaternion.Identity);
        return go.AddComponent<BoxCollider>(b => b.Size = size);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public ManualInputSource Input { get; }

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds, Frame);

    /// <summary>
    /// Characters made here read the same Input, so two in one world would act on the same keys.
    /// With flatGround the motor is a FlatGroundMotor, whose ground a test can replace; otherwise
    /// the factory gets no motor choice.
    /// </summary>
    public CharacterParts Character(string name = "Player", Vector3 position = default, bool shooter = true, bool flatGround = false)
        => CharacterFactory.Create(World, name, position, new CharacterOptions
        {
            Input = Input,
            Shooter = shooter,
            Motor = flatGround ? static go => go.AddComponent<FlatGroundMotor>() : null,
        });

    /// <summary>A plain object with health and a collider, for weapons to hit.</summary>
    public (HealthController Health, Collider Collider) Dummy(string name, Vector3 position, float health = 100f)
    {
        // Held until the method returns, so the object gets its health and collider before it
        // activates.
        using var _ = World.DeferActivation();
        var go = World.CreateObject(name);
        go.Transform.Position = position;
        var h = go.AddComponent<HealthController>(x => x.MaxHealth = health);
        var c = TestCollider.Add(go);
        return (h, c);
    }

    public MeleeWeapon EquipSword(CharacterParts c, float damage = 20f, string name = "Sword")
    {
        var w = CharacterFactory.CreateMeleeWeapon(World, name, damage, c.RightHand);
        c.Melee.SetRightWeapon(w);
        return w;
    }
}
