using Kalvost.Engine.Objects;
using Kalvost.Net.Protocol;
using Kalvost.Networking;

namespace Kalvost.Game.Net;

/// <summary>
/// The owner's buffered weapon announcements (hands, holders, destroyed weapons). A late joiner needs
/// only the latest call of each kind, so once the room holds more than that plus
/// <see cref="Slack"/>, this player's buffered calls are dropped and the latest ones sent again:
/// the room's buffer stays bounded however often a player switches weapons.
/// </summary>
public sealed class NetLoadoutBuffer : Behaviour
{
    private readonly record struct Entry(string Key, string Method, object?[] Args);

    /// <summary>Superseded calls allowed in the room's buffer before it is rewritten.</summary>
    public int Slack = 16;

    private readonly List<Entry> _live = new();

    /// <summary>This player's calls in the room's buffer, as far as this peer knows.</summary>
    public int Buffered { get; private set; }

    /// <summary>Times the buffer was rewritten (for tests and figures).</summary>
    public int Compactions { get; private set; }

    /// <summary>The latest call of each kind, in the order they were last changed.</summary>
    public int LiveCount => _live.Count;

    public static NetLoadoutBuffer For(NetView view) => view.GetComponent<NetLoadoutBuffer>() ?? view.GameObject.AddComponent<NetLoadoutBuffer>();

    /// <summary>Sends <paramref name="method"/> to the others, buffered, as the latest call under <paramref name="key"/>; a repeat of the latest is not sent.</summary>
    public void Send(NetView view, string key, string method, params object?[] args)
    {
        int i = _live.FindIndex(e => e.Key == key);
        if (i >= 0)
        {
            if (_live[i].Method == method && Same(_live[i].Args, args)) return;
            _live.RemoveAt(i);
        }
        _live.Add(new Entry(key, method, args));
        if (!view.Rpc(method, CallTarget.OthersBuffered, args)) return;
        Buffered++;
        if (Buffered > _live.Count + Slack) Compact(view);
    }

    private void Compact(NetView view)
    {
        var client = World.GetSystem<NetSession>()?.Client;
        if (client is null || !client.RemoveBufferedCalls(view.ViewId)) return;
        // the peers in the room see these again: every receiver takes a repeat as a no-op
        foreach (var e in _live) view.Rpc(e.Method, CallTarget.OthersBuffered, e.Args);
        Buffered = _live.Count;
        Compactions++;
    }

    private static bool Same(object?[] a, object?[] b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (!Equals(a[i], b[i])) return false;
        return true;
    }
}
