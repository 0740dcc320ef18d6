using Kalvost.Engine;
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;

namespace Kalvost.Game.Net;

/// <summary>
/// This world's part in deciding pickups: the arena pickups removed in the current match (so a
/// second removal of one is silent, and the master can clear the room's record of them for the
/// next match) and the grants this peer's character waits for until the master names the taker.
/// </summary>
public sealed class NetPickups : WorldSystem
{
    public override int Order => SystemOrder.Network;

    private readonly HashSet<int> _removed = new();
    private readonly Dictionary<int, Action> _waiting = new();
    private readonly List<int> _ids = new();

    public bool WasRemoved(int viewId) => _removed.Contains(viewId);

    public void MarkRemoved(int viewId) => _removed.Add(viewId);

    /// <summary>A pickup with this id was built again (a new arena): it is fresh, and nothing waits for it.</summary>
    public void Fresh(int viewId)
    {
        _removed.Remove(viewId);
        _waiting.Remove(viewId);
    }

    /// <summary>Holds the taker's grant until the master's word that this peer took the pickup first.</summary>
    public void Wait(int viewId, Action grant) => _waiting[viewId] = grant;

    public void Cancel(int viewId) => _waiting.Remove(viewId);

    /// <summary>Runs the waiting grant, once; false when nothing waits (taken by someone else first, or granted already).</summary>
    public bool Grant(int viewId)
    {
        if (!_waiting.Remove(viewId, out var grant)) return false;
        grant();
        return true;
    }

    /// <summary>Whether a grant waits for this pickup.</summary>
    public bool IsWaiting(int viewId) => _waiting.ContainsKey(viewId);

    /// <summary>The master, at a new match: the room forgets every removal of the last one, so later joiners get every pickup.</summary>
    public void ClearRoomRecord(NetClient client)
    {
        if (!client.InRoom || !client.IsMasterClient) return;
        foreach (int id in _removed) client.RemoveBufferedCalls(id);
    }

    /// <summary>A new master keeps the removals in the room itself, since the old master's kept calls left with it.</summary>
    public void KeepInRoom(NetClient client)
    {
        if (!client.InRoom || !client.IsMasterClient) return;
        _ids.Clear();
        _ids.AddRange(_removed);
        foreach (int id in _ids) client.Rpc(id, "ItemDestroy", CallTarget.OthersBuffered, id);
    }
}
