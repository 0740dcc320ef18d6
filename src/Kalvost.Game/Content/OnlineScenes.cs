using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Net;

namespace Kalvost.Game.Content;

/// <summary>The online scenes: the lobby (host or join a room) and the arena the master client loads on every peer.</summary>
public static class OnlineScenes
{
    public static SceneDefinition Lobby { get; } = new(SceneIndex.LobbyName, BuildLobby);

    public static SceneDefinition Arena { get; } = new(SceneIndex.OnlineArenaName, BuildArena);

    private static void BuildLobby(SceneBuildContext ctx)
    {
        var w = ctx.World;
        ctx.CreateObject("Main Camera").AddComponent<Camera>().ClearColor = new Color(0.07f, 0.08f, 0.12f);
        var managerGo = ctx.CreateObject("NetworkManager");
        managerGo.AddComponent<LobbyController>();
        var manager = managerGo.AddComponent<NET_NetworkManager>();

        var canvas = Ui.Canvas(w, "Canvas");
        var root = canvas.Transform;
        Ui.Panel(w, root, "Backdrop", new Color(0.07f, 0.08f, 0.12f));
        Ui.Label(w, root, "Title", "ONLINE TEAM MATCH", new Vector2(0, 80), new Vector2(1280, 80), 60, Ui.Gold, TextAnchor.MiddleCenter);
        var status = Ui.Label(w, root, "Status", "", new Vector2(140, 200), new Vector2(1000, 50), 26, Color.White, TextAnchor.MiddleCenter);
        var rooms = Ui.Label(w, root, "Rooms", "", new Vector2(140, 250), new Vector2(1000, 120), 24, Color.Gray, TextAnchor.UpperCenter);
        var col = new Vector2(490, 400);
        var size = new Vector2(300, 60);
        Ui.Button(w, root, "Host", "Host a game", col, size, () => manager.CreateRoom(""));
        Ui.Button(w, root, "JoinRandom", "Join a game", col + new Vector2(0, 75), size, manager.JoinRandomRoom, Ui.ButtonAltColor);
        Ui.Button(w, root, "Back", "Back", col + new Vector2(0, 150), size, () =>
        {
            manager.Disconnect();
            w.Scenes.LoadScene(SceneIndex.MainMenu);
        }, Ui.ButtonAltColor);
        var start = Ui.Button(w, root, "StartMatch", "Start the match", col + new Vector2(0, -80), size, () => manager.NetworkLoadLevel(SceneIndex.OnlineArena), new Color(0.2f, 0.5f, 0.25f));
        start.GameObject.SetActive(false);
        ctx.CreateObject("LobbyScreen").AddComponent<LobbyStatusView>(v =>
        {
            v.Status = status;
            v.Rooms = rooms;
            v.StartMatch = start.GameObject;
        });
    }

    private static void BuildArena(SceneBuildContext ctx)
    {
        var w = ctx.World;
        Props.Lighting(ctx);
        Props.Ground(ctx, 60f, new Color(0.42f, 0.36f, 0.28f));
        var stone = new Color(0.6f, 0.56f, 0.5f);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI * 2f / 12f;
            Props.Pillar(ctx, "Pillar" + i, new Vector3(MathF.Sin(a) * 18f, 0, MathF.Cos(a) * 18f), 6f, 0.8f, stone);
        }
        Props.Block(ctx, "BannerA", new Vector3(-8, 1.5f, 0), new Vector3(1, 3, 6), new Color(0.7f, 0.15f, 0.12f));
        Props.Block(ctx, "BannerB", new Vector3(8, 1.5f, 0), new Vector3(1, 3, 6), new Color(0.15f, 0.3f, 0.7f));
        var cam = ctx.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
        cam.Transform.SetPositionAndRotation(new Vector3(0, 12, -18), MathUtil.Euler(30, 0, 0));
        var canvas = Ui.Canvas(w, "Canvas");
        Ui.Label(w, canvas.Transform, "Notice", "The arena is open. Team selection and the match clock are coming soon.", new Vector2(0, 40), new Vector2(1280, 50), 26, Color.White, TextAnchor.MiddleCenter);
        Ui.Button(w, canvas.Transform, "Leave", "Leave", new Vector2(1080, 640), new Vector2(160, 50), () =>
        {
            NET_NetworkManager.nm?.LeaveRoom();
            w.Scenes.LoadScene(SceneIndex.Lobby);
        }, Ui.ButtonAltColor);
        w.Log.Write("Arena: the team match is not available yet.");
    }
}

/// <summary>Shows the connection manager's status text and the cached room list on the lobby screen.</summary>
public sealed class LobbyStatusView : Behaviour
{
    public Text? Status;
    public Text? Rooms;

    /// <summary>Shown to the master client of a room: loads the arena on every peer.</summary>
    public GameObject? StartMatch;

    private string? _shown; // null until the first frame, so an empty status still shows "Not connected"
    private int _roomsShown = -1;
    private int _playersShown = -1;

    protected override void Update()
    {
        var nm = World.Session<NET_NetworkManager.Shared>().nm;
        if (nm is null) return;
        if (Status is not null && !ReferenceEquals(nm._connectStatus, _shown))
        {
            _shown = nm._connectStatus;
            Status.Content = _shown.Length == 0 ? "Not connected" : _shown;
        }
        int players = nm.GetPlayerCount();
        if (Rooms is not null && (nm.cachedRoomList.Count != _roomsShown || players != _playersShown))
        {
            _roomsShown = nm.cachedRoomList.Count;
            _playersShown = players;
            Rooms.Content = players > 0
                ? "Players in the room: " + players
                : _roomsShown == 0 ? "" : "Open rooms: " + string.Join(", ", nm.cachedRoomList.Keys);
        }
        bool master = players > 0 && nm.isIamMasterClient();
        if (StartMatch is not null && StartMatch.ActiveSelf != master) StartMatch.SetActive(master);
    }
}
