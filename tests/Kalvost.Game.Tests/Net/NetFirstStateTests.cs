/*
 * Follows one new character from its creation on b to its copy on a and checks that the copy takes
 * up the owner's position without a complaint in the log.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Game.Content;
using Kalvost.Game.Net;
using Kalvost.Networking;

namespace Kalvost.Game.Tests.Net;

/// <summary>The owner's state stream from the frame a character is made.</summary>
public sealed class NetFirstStateTests : IDisposable
{
    private readonly NetPeers _peers = new();

    public void Dispose() => _peers.Dispose();

    private HeadlessHost Peer(string name) => _peers.World(name, "State", w => GamePrefabs.Register(w.Resources));

    private static NetworkObjects Objects(HeadlessHost h) => h.World.GetOrAddSystem<NetworkObjects>();

    [Fact]
    public void A_new_characters_first_state_fits_its_copies()
    {
        var a = Peer("a");
        var b = Peer("b");
        var go = Objects(b).Instantiate(NetPlayerPrefab.Name, new Vector3(3, 0, 3), Quaternion.Identity)!;
        int id = go.GetComponent<NetView>()!.ViewId;
        _peers.StepUntil(() => Objects(a).Find(id) is not null, "the copy");
        // Moved away from where it was created, so the copy can reach 6 only through streamed
        // state and not through its creation data.
        go.Transform.Position = new Vector3(6, 0, 6);
        var copy = Objects(a).Find(id)!.GetComponent<NET_SyncPlayer>()!;
        _peers.StepUntil(() => MathF.Abs(copy.correctPlayerPos.X - 6) < 0.01f && MathF.Abs(copy.correctPlayerPos.Z - 6) < 0.01f, "the copy following");
        // No line about a view's state may have been logged on a, from the first state onward.
        Assert.Equal(0, a.World.Log.Count("state of view"));
    }
}
