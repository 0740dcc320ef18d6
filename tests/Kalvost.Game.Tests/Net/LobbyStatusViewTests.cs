/*
 * Assembles a minimal lobby, with a network manager, a status text and the view that fills it, and
 * checks the wording shown when no connection was ever asked for.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Net;

namespace Kalvost.Game.Tests.Net;

public sealed class LobbyStatusViewTests
{
    [Fact]
    public void Before_any_request_the_lobby_says_it_is_not_connected()
    {
        var host = new HeadlessHost();
        GameTags.Register(host.World);
        var go = host.World.CreateObject("NetworkManager");
        go.AddComponent<LobbyController>();
        go.AddComponent<NET_NetworkManager>();
        host.World.CreateObject("Canvas").AddComponent<Canvas>();
        var status = host.World.CreateObject("Status", host.World.Find("Canvas")!.Transform).AddComponent<Text>();
        host.World.CreateObject("LobbyScreen").AddComponent<LobbyStatusView>(v => v.Status = status);
        host.Step(2);
        Assert.Equal("Not connected", status.Content);
        // The session belongs to this world and no fixture disposes it, so the test does so
        // itself.
        host.World.GetSystem<NetSession>()?.Dispose();
    }
}
