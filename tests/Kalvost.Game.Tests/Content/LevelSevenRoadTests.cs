using System.Globalization;
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Prefs;
using Kalvost.Game.AI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Player;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Camera;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Game.Tests.Content;

/// <summary>
/// Level 7 played headless as a gunner: the pistol is in hand, the dummy takes the first shots, the
/// player reloads, walks over rounds and the rifle, shoots the patrol and then the squad the gate
/// alerts (the view turned to the nearest gunman, as a player aims), and leaves by the exit, paid once.
/// </summary>
public sealed class LevelSevenRoadTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private readonly HeadlessHost _host = NewHost();
    private World W => _host.World;
    private InputState Input => W.GetOrAddSystem<InputState>();

    private static HeadlessHost NewHost()
    {
        var log = new Kalvost.Engine.Diagnostics.EngineLog();
        return new HeadlessHost(new World(new MemoryPreferenceStore(log), log: log));
    }

    /// <summary>Turns the view to the chest of <paramref name="target"/>, as a player aims.</summary>
    private void Aim(Vector3 target)
    {
        var cam = W.FindObjectOfType<ThirdPersonCamera>()!;
        var from = cam.Transform.Position;
        var to = target + new Vector3(0, 1.1f, 0) - from;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        cam.Yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        cam.Pitch = MathF.Atan2(-to.Y, flat) * 180f / MathF.PI;
    }

    private ShootingAI? NearestGunman(Vector3 me)
    {
        ShootingAI? best = null;
        float bestD = float.MaxValue;
        foreach (var g in W.FindObjectsOfType<ShootingAI>())
        {
            if (g.IsDead || g.Health <= 0) continue;
            float d = Vector3.DistanceSquared(g.Transform.Position, me);
            if (d < bestD) (bestD, best) = (d, g);
        }
        return best;
    }

    /// <summary>Shoots the nearest gunman until <paramref name="done"/>, reloading on an empty clip.</summary>
    private void Shoot(ShooterManager shooter, Func<bool> done, int maxFrames, ThirdPersonController player)
    {
        for (int frame = 0; frame < maxFrames && !done(); frame++)
        {
            if (NearestGunman(player.Transform.Position) is { } g) Aim(g.Transform.Position);
            var gun = shooter.CurrentWeapon!;
            bool reload = gun.Ammo == 0 && !shooter.IsReloading && frame % 2 == 0;
            Input.SetKey(KeyCode.R, reload);
            Input.SetKey(KeyCode.Mouse0, !reload);
            _host.Step();
            Assert.False(player.IsDead, "the gunmen shot the player down");
        }
        Input.SetKey(KeyCode.Mouse0, false);
        Input.SetKey(KeyCode.R, false);
    }

    [Fact]
    public void The_gunner_trains_reloads_takes_rounds_and_the_rifle_shoots_the_camp_clear_and_leaves_paid_once()
    {
        KalvostGame.Configure(W);
        W.Scenes.LoadScene(SceneIndex.LevelBuildIndex(7));
        _host.Step(3);
        var c = W.FindObjectOfType<gamecontroller1>()!;
        var companion = W.FindObjectOfType<FollowAI>(includeInactive: true)!;
        Assert.False(companion.Enabled);
        _host.StepSeconds(0.7);
        Assert.True(companion.Enabled);
        Assert.Equal("ENV 7", c.LevelName);
        Assert.Equal(SceneIndex.LevelBuildIndex(7), W.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(W.Scenes.GetSceneByName("ENV 7"));
        var counter = W.FindObjectOfType<EnemyCounter>()!;
        Assert.Equal(GunmensCamp.GunmanCount, counter.count);
        var player = W.FindObjectOfType<ThirdPersonController>()!;
        var shooter = player.GetComponent<ShooterManager>()!;
        var ammo = player.GetComponent<AmmoManager>()!;
        Assert.Equal(GunmensCamp.PistolId, shooter.CurrentWeapon?.WeaponId);
        Assert.True(shooter.HasActiveWeapon);
        // the unlimited-ammunition power-up is offered to a gunner
        Assert.True(c.BulletCheatButton!.ActiveSelf);
        int cashBefore = W.Prefs.GetInt(PrefKeys.Cash);
        int reloads = 0, hits = 0;
        shooter.OnReloadWeapon.AddListener(_ => reloads++);
        foreach (var gun in player.GetComponentsInChildren<ShooterWeapon>(includeInactive: true)) gun.OnHit.AddListener(_ => hits++);

        // the training yard: shots at the dummy land and it keeps standing
        var dummy = W.FindObjectOfType<zDummyAi>()!;
        int dummyHealth = dummy.health;
        for (int frame = 0; frame < 90; frame++)
        {
            Aim(dummy.Transform.Position);
            Input.SetKey(KeyCode.Mouse0, true);
            _host.Step();
        }
        Input.SetKey(KeyCode.Mouse0, false);
        Assert.True(dummy.health < dummyHealth, "no shot reached the dummy");
        var pistol = shooter.CurrentWeapon!;
        Assert.True(pistol.Ammo < pistol.ClipSize);

        // reload from the reserve
        int reserve = ammo.GetAmmo(GunmensCamp.PistolId);
        Input.SetKey(KeyCode.R, true);
        _host.Step();
        Input.SetKey(KeyCode.R, false);
        Assert.True(shooter.IsReloading);
        _host.StepSeconds(pistol.ReloadTime + 0.1);
        Assert.Equal(pistol.ClipSize, pistol.Ammo);
        Assert.True(ammo.GetAmmo(GunmensCamp.PistolId) < reserve);

        // walking over the rounds puts them in the reserve
        reserve = ammo.GetAmmo(GunmensCamp.PistolId);
        player.Transform.Position = GunmensCamp.PistolAmmoPlace + new Vector3(0, 0.05f, 0);
        _host.Step(5);
        Assert.Equal(reserve + GunmensCamp.PickupRounds, ammo.GetAmmo(GunmensCamp.PistolId));
        Assert.Null(W.Find("PistolAmmo"));

        // the patrol of the outer camp
        player.Transform.Position = new Vector3(0, 0.05f, -12);
        Shoot(shooter, () => counter.count <= GunmensCamp.SquadPlaces.Length, 60 * 90, player);
        Assert.True(counter.count <= GunmensCamp.SquadPlaces.Length, "the patrol still stands: " + counter.count);
        // two kills open the checkpoint (its marker shows at the next frame)
        _host.Step();
        Assert.NotNull(W.Find("Checkpoint"));

        // the rifle on its crate and its rounds
        player.Transform.Position = GunmensCamp.RiflePlace + new Vector3(0, 0.05f, 0);
        _host.StepSeconds(0.7);
        Assert.Equal(GunmensCamp.RifleId, shooter.CurrentWeapon?.WeaponId);
        player.Transform.Position = GunmensCamp.RifleAmmoPlace + new Vector3(0, 0.05f, 0);
        _host.Step(5);
        Assert.Equal(GunmensCamp.PickupRounds, ammo.GetAmmo(GunmensCamp.RifleId));
        var rifle = shooter.CurrentWeapon!;
        _host.Step();
        var readout = W.FindObjectOfType<AmmoCounter>()!;
        Assert.True(readout.group!.ActiveSelf);
        Assert.Equal(rifle.Ammo.ToString(CultureInfo.InvariantCulture), readout.clip!.Content);
        Assert.Equal(GunmensCamp.PickupRounds.ToString(CultureInfo.InvariantCulture), readout.reserve!.Content);

        // the weapon switch goes back to the pistol and on to the rifle, one gun in hand at a time
        foreach (var (expected, other) in new[] { (pistol, rifle), (rifle, pistol) })
        {
            Input.SetKey(KeyCode.V, true);
            _host.Step();
            Input.SetKey(KeyCode.V, false);
            _host.StepSeconds(0.6);
            Assert.Same(expected, shooter.CurrentWeapon);
            Assert.True(expected.GameObject.ActiveSelf);
            Assert.False(other.GameObject.ActiveSelf);
            Assert.Equal(expected.Ammo.ToString(CultureInfo.InvariantCulture), readout.clip.Content);
        }

        // the gate alerts the squad; the rifle takes it down
        player.Transform.Position = GunmensCamp.GatePlace with { Y = 0.05f };
        _host.Step(3);
        Assert.All(W.FindObjectsOfType<ShootingAI>(), g => Assert.True(g.detected || g.IsDead, g.Name + " was not alerted"));
        Assert.Null(W.Find("Exit"));
        Shoot(shooter, () => counter.count <= 0, 60 * 120, player);
        Assert.Equal(0, counter.count);
        Assert.True(reloads >= 2, "the gunner never reloaded in the fight: " + reloads);
        output.WriteLine($"reloads {reloads}, hits {hits}, player health {player.CurrentHealth}, companion hits {W.Log.Lines.Count(l => l == "hit zombie")}, game time {W.Time.Time:0.0} s");

        // the counted camp opens the exit; walking in clears the level 5 s later, paid once
        Assert.True(_host.StepUntil(() => W.Find("Exit") is { ActiveSelf: true }, 60 * 6));
        player.Transform.Position = GunmensCamp.ExitPlace + new Vector3(0, 0.05f, 0);
        Assert.True(_host.StepUntil(() => c.LevelClearPanel!.ActiveSelf, 60 * 8));
        Assert.Equal(cashBefore + 2000, W.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(1, W.Prefs.GetInt(PrefKeys.Level(SceneIndex.LevelBuildIndex(8))));
        c.LevelClear();
        Assert.Equal(cashBefore + 2000, W.Prefs.GetInt(PrefKeys.Cash));
        output.WriteLine($"cleared at {W.Time.Time:0.0} s of game time");
    }
}
