using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Game.Core;
using Kalvost.Networking;

namespace Kalvost.Game.Net;

/// <summary>
/// The trigger of a networked pickup: this peer's own character walking in collects it. Copies of
/// other players pass through without effect here (their owner's peer collects), so one peer sends
/// the removal. In the arena the local character is tagged "Player 1" or "Player 2", so those count
/// as "Player" does.
/// </summary>
public sealed class DestroyTest : Behaviour
{
    /// <summary>Raised on the collecting peer only, with the character that took the pickup (online, once the master says it was first).</summary>
    public Kalvost.Engine.Events.SceneEvent<GameObject> OnCollected { get; } = new();

    private bool _taken;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_taken || !other.IsAlive()) return;
        var character = other.Transform.Root.GameObject;
        if (!IsPlayerTag(other.GameObject.Tag) && !IsPlayerTag(character.Tag)) return;
        if (character.GetComponent<NetView>() is { } view && !view.IsMine) return;
        var collect = GetComponent<NET_ItemCollect>();
        if (collect is null) return;
        _taken = true;
        collect.Collect(() => OnCollected.Invoke(character));
    }

    private static bool IsPlayerTag(string tag) => tag is GameTags.Player or GameTags.Player1 or GameTags.Player2;
}
