using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Serialization;
using Kalvost.Net.Protocol;
using Kalvost.Networking;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Game.Net;

/// <summary>
/// An online firearm: its shot, reload, empty-clip and sound-stop effects play here and are announced
/// to the other peers by the weapon's object name and its handler's name. A hit on another player's
/// copy goes to that player's owner as "ApplyDamage", so each hit counts once, where the health lives.
/// </summary>
public class NET_ShooterWeapon : ShooterWeapon
{
    private bool _aimed;

    public override void ShootEffect(Transform? sender)
    {
        base.ShootEffect(sender);
        // the aimed form announces itself
        if (_aimed || ShooterView(sender) is not { } view) return;
        view.BeginRpc("SendShootEffect", CallTarget.Others).Add(HandlerName).Add(GameObject.Name).Send();
    }

    public override void ShootEffect(Vector3 aimPosition, Transform? sender)
    {
        _aimed = true;
        try { base.ShootEffect(aimPosition, sender); }
        finally { _aimed = false; }
        if (ShooterView(sender) is not { } view) return;
        view.BeginRpc("SendShootEffect", CallTarget.Others).Add(EngineJson.ToJson(aimPosition)).Add(HandlerName).Add(GameObject.Name).Send();
    }

    public override void ReloadEffect()
    {
        base.ReloadEffect();
        Announce("SendReloadEffect");
    }

    public override void EmptyClipEffect()
    {
        base.EmptyClipEffect();
        Announce("SendEmptyClipEffect");
    }

    public override void StopSound()
    {
        base.StopSound();
        Announce("SendStopSound");
    }

    protected override bool DeliverHit(Collider collider, DamageRecord record)
    {
        var victim = collider.Transform.Root.GameObject.GetComponent<NET_SyncPlayer>();
        var role = NetOwnership.Of(this, out _);
        if (victim?.View is not { IsBound: true } theirs || role == NetRole.Offline) return base.DeliverHit(collider, record);
        // a copy's health is not the player's: only the shooter's owner reports, and only to the victim's owner
        if (role != NetRole.Owner || theirs.IsMine) return false;
        var client = World.GetSystem<NetSession>()!.Client;
        return client.RpcTo(theirs.ViewId, "ApplyDamage", theirs.OwnerActor, EngineJson.ToJson(record));
    }

    private string HandlerName => Transform.Parent?.Name ?? "";

    private void Announce(string method)
    {
        if (NetOwnership.Of(this, out var view) != NetRole.Owner) return;
        view!.BeginRpc(method, CallTarget.Others).Add(HandlerName).Add(GameObject.Name).Send();
    }

    /// <summary>The shooter's view when the shooter is an online player this peer owns.</summary>
    private NetView? ShooterView(Transform? sender)
    {
        if (!sender.IsAlive() || sender.Root.GameObject.GetComponent<NET_SyncPlayer>() is null) return null;
        return NetOwnership.Of(sender, out var view) == NetRole.Owner ? view : null;
    }
}
