/*
 * Builds a player and a dummy target in one headless world, without joining a room, then draws,
 * fires and reloads a pistol through ShooterManager. The weapon's effect counters, the dummy's
 * health and the world log show the outcome.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Physics;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Items;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Game.Tests.Net;

/// <summary>The networked firearm classes outside a room behave as the framework's own: everything plays here, nothing is sent.</summary>
public sealed class ShooterOfflineTests
{
    [Fact]
    public void Outside_a_room_shots_reloads_and_hits_play_locally_and_nothing_is_sent()
    {
        var host = new HeadlessHost();
        GameTags.Register(host.World);
        GamePrefabs.Register(host.World.Resources);
        var player = NetPlayerPrefab.Prefab.Build(host.World);
        var target = host.World.CreateObject("Dummy");
        target.Transform.Position = new Vector3(0, 0, 5);
        // The collider's centre offset puts its middle at (0, 1, 5) in the world, exactly the
        // point the shot aims at.
        target.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 4, 1); b.Center = new Vector3(0, 1, 0); });
        var health = target.AddComponent<HealthController>(h => h.MaxHealth = 100f);
        host.Step();
        var gun = EquipmentHandlers.FindByName(EquipmentHandlers.Find(player.Transform, HandSide.Right, ItemKind.ShooterWeapon)!, "Pistol")!.GameObject;
        gun.SetActive(true);
        var shooter = player.GetComponent<ShooterManager>()!;
        shooter.SetRightWeapon(gun);
        player.GetComponent<WeaponHolderManager>()!.Draw(1);
        // Two steps of 0.3 s put 0.6 s between the draw and the shot, which Shoot must then
        // accept.
        host.Step(2, 0.3);
        Assert.True(shooter.Shoot(new Vector3(0, 1, 5)));
        var weapon = gun.GetComponent<ShooterWeapon>()!;
        weapon.Ammo = 2;
        shooter.ReloadWeapon();
        host.Step(10, 1 / 60.0);
        // One shot and one reload must each count once: an effect played twice would show here as
        // 2.
        Assert.Equal(1, weapon.ShotEffects);
        Assert.Equal(1, weapon.ReloadEffects);
        Assert.True(health.CurrentHealth < 100f);
        Assert.DoesNotContain(host.World.Log.Lines, l => l.StartsWith("net:", StringComparison.Ordinal));
    }
}
