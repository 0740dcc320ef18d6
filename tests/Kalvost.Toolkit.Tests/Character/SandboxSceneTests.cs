/*
 * Plays the sandbox scene without a display by setting keys on the engine's InputState and
 * stepping the host. Load starts the scene and returns a Sandbox with the host, input, player and
 * dummy; each test then places the player or presses keys, steps, and checks the result. A key
 * stays down until it is cleared and game time passes just in steps, so the order of SetKey and
 * Step decides what the game sees. Several expected numbers come from the scene's setup and must
 * change with it.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.Character.Sandbox;
using Kalvost.Toolkit.Character.Shooter;
using Kalvost.Toolkit.DamageNumbers;

namespace Kalvost.Toolkit.Tests.Character;

/// <summary>The sandbox scene driven through the engine's keyboard and mouse input.</summary>
public class SandboxSceneTests
{
    private sealed class Sandbox
    {
        public required HeadlessHost Host;
        public required InputState Input;
        public required ThirdPersonController Player;
        public required HealthController Dummy;

        /// <summary>
        /// Steps are fixed at 1/50 s, so 150 frames are 3 s of game time however fast the test
        /// runs.
        /// </summary>
        public void Step(int frames = 1) => Host.Step(frames, 1.0 / 50.0);

        /// <summary>
        /// Gives the key one frame down and one frame up, so a later tap of the same key counts as
        /// a new press.
        /// </summary>
        public void Tap(KeyCode key)
        {
            Input.SetKey(key, true);
            Step();
            Input.SetKey(key, false);
            Step();
        }
    }

    private static Sandbox Load()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Add(CharacterSandbox.Create());
        host.World.Scenes.LoadScene(CharacterSandbox.SceneName);
        // Runs 0.1 s before the lookups; the first test relies on the player standing on the
        // ground by then.
        host.Step(5, 1.0 / 50.0);
        // The ! operators check nothing: a missing object throws here, while a missing component
        // goes on as null and fails later in a test.
        var player = host.World.Find("Player")!.GetComponent<ThirdPersonController>()!;
        var dummy = host.World.Find("TrainingDummy")!.GetComponent<HealthController>()!;
        return new Sandbox { Host = host, Input = host.World.GetOrAddSystem<InputState>(), Player = player, Dummy = dummy };
    }

    [Fact]
    public void The_player_starts_armed_on_the_ground_with_spare_rounds()
    {
        var s = Load();
        Assert.True(s.Player.IsGrounded);
        Assert.Equal(CharacterSandbox.SpawnPoint.Y, s.Player.Transform.Position.Y, 2);
        Assert.NotNull(s.Player.GetComponent<MeleeManager>()!.RightWeapon);
        // This is the reserve alone; rounds in the pistol's clip are not part of the 24.
        Assert.Equal(24, s.Player.GetComponent<AmmoManager>()!.GetAmmo(CharacterSandbox.PistolWeaponId));
        Assert.StartsWith("HP 100", s.Host.World.FindObjectOfType<SandboxHud>()!.Line);
        // Any logged line fails the test, so the scene has to load and settle silently.
        Assert.Empty(s.Host.World.Log.Lines);
    }

    [Fact]
    public void Swinging_at_the_dummy_shows_a_damage_number()
    {
        var s = Load();
        // stand in front of the dummy, facing it
        s.Player.Transform.SetPositionAndRotation(CharacterSandbox.DummyPosition + new Vector3(0f, 0f, -1.1f), Quaternion.Identity);
        s.Step(3);
        s.Input.SetKey(KeyCode.Mouse0, true);
        s.Step();
        s.Input.SetKey(KeyCode.Mouse0, false);
        s.Step(60);
        // One swing takes 25. If the same swing hit twice, the health would be 450 instead of 475.
        Assert.Equal(475f, s.Dummy.CurrentHealth, 0);
        var number = s.Host.World.FindObjectOfType<DamageNumber>();
        Assert.NotNull(number);
        Assert.Equal("25", number!.Label!.Content);
    }

    [Fact]
    public void The_pistol_shoots_its_clip_and_reloads_from_the_reserve()
    {
        var s = Load();
        s.Tap(KeyCode.Alpha2);
        var shooter = s.Player.GetComponent<ShooterManager>()!;
        Assert.NotNull(shooter.RightWeapon);
        var pistol = shooter.RightWeapon!;
        s.Input.SetKey(KeyCode.Mouse1, true); // aim
        s.Input.SetKey(KeyCode.Mouse0, true); // hold the trigger
        // Holds fire for 3 s, long enough to empty the clip. The trigger is released before the
        // reload so that new rounds are not fired off.
        s.Step(150);
        s.Input.SetKey(KeyCode.Mouse0, false);
        Assert.Equal(0, pistol.Ammo);
        s.Tap(KeyCode.R);
        s.Step(90);
        Assert.Equal(12, pistol.Ammo);
        // The reserve of 24 gave 12 rounds to the clip, which leaves 12.
        Assert.Equal(12, shooter.TotalAmmo);
        Assert.EndsWith("Ammo 12 / 12", s.Host.World.FindObjectOfType<SandboxHud>()!.Line);
    }

    [Fact]
    public void The_spike_pit_kills_and_the_player_comes_back_at_the_spawn()
    {
        var s = Load();
        s.Player.Transform.Position = CharacterSandbox.PitCentre;
        s.Step(150);
        Assert.True(s.Player.IsDead);
        // Another 3.2 s covers the wait for the respawn; the count below must be exactly one.
        s.Step(160);
        Assert.False(s.Player.IsDead);
        Assert.Equal(s.Player.MaxHealth, s.Player.CurrentHealth);
        Assert.Equal(1, s.Player.GetComponent<SandboxRespawn>()!.Respawns);
        // Walking off the spawn point shows that the controls work again, which restored health
        // alone would not.
        s.Input.SetKey(KeyCode.W, true);
        s.Step(30);
        Assert.True(s.Player.IsGrounded);
        Assert.NotEqual(CharacterSandbox.SpawnPoint.Z, s.Player.Transform.Position.Z);
    }

    [Fact]
    public void The_ladder_takes_the_player_up_to_the_platform()
    {
        var s = Load();
        s.Player.Transform.SetPositionAndRotation(CharacterSandbox.LadderFoot + new Vector3(0f, 0f, 0.1f), Quaternion.Identity);
        s.Step(3);
        s.Tap(KeyCode.E);
        s.Step(40);
        var ladder = s.Player.GetComponent<Kalvost.Toolkit.Character.Actions.LadderAction>()!;
        Assert.True(ladder.IsUsingLadder);
        s.Input.SetKey(KeyCode.W, true);
        // Gives up after 300 frames, 6 s, and returns false, so a stuck climb fails the test
        // instead of hanging it.
        Assert.True(s.Host.StepUntil(() => ladder.TriggerExitOnce, 300, 1.0 / 50.0));
        s.Input.SetKey(KeyCode.W, false);
        Assert.True(s.Host.StepUntil(() => !ladder.IsUsingLadder, 200, 1.0 / 50.0));
        s.Step(20);
        Assert.Equal(CharacterSandbox.PlatformHeight, s.Player.Transform.Position.Y, 1);
        // Reaching the height is not enough: the controller must also be switched on and grounded
        // once the ladder lets go.
        Assert.True(s.Player.Enabled);
        Assert.True(s.Player.IsGrounded);
    }
}
