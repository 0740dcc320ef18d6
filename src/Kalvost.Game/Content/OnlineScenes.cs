/*
 * Builds the two scenes of the online mode in code. BuildLobby gets or makes the manager object,
 * lays out the room list and then the team panel; BuildArena lays out the map, spawn points,
 * camera, player generator and HUD. The manager and its LobbyController are the shared state: they
 * are looked up through the world session, and both scenes write their own fresh labels and panels
 * into the same controller. That wiring has to be finished before RefreshSlots is called.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Input;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Net;
using Kalvost.Networking;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Camera;
using Kalvost.Toolkit.Character.Input;

namespace Kalvost.Game.Content;

/// <summary>
/// The online scenes: the lobby (name entry, room list, team panel) and the team arena the master
/// client loads on every peer. The connection manager, the match controller and its view live on
/// one object made by the first lobby and kept across loads; each scene hands it its panels.
/// </summary>
public static class OnlineScenes
{
    public static SceneDefinition Lobby { get; } = new(SceneIndex.LobbyName, BuildLobby);

    public static SceneDefinition Arena { get; } = new(SceneIndex.OnlineArenaName, BuildArena);

    /// <summary>
    /// Sets how many slot entries the manager gets, and so how many rows the team panel draws. The
    /// layout has room for four: the last row ends at 134 + 3 * 54 + 46 = 342 and the join button
    /// starts at 362, so a fifth row would run into it. Base has its own literal 4 for spawn sets,
    /// which does not follow this constant.
    /// </summary>
    public const int SlotsPerTeam = 4;

    // the name plates' team colours (team A green, team B red), darker for bases, buttons and scores
    private static readonly Color TeamAGreen = new(0.15f, 0.5f, 0.2f);
    private static readonly Color TeamBRed = new(0.7f, 0.15f, 0.12f);

    /// <summary>The persistent manager object: made once, found again on later loads.</summary>
    private static (NET_NetworkManager, LobbyController) Manager(SceneBuildContext ctx)
    {
        var live = ctx.World.Session<NET_NetworkManager.Shared>().nm;
        // Reuse needs both a live manager and its lobby controller; if either is missing, a whole
        // new object is built below.
        if (live.IsAlive() && live!.lobbyController is { } lc) return (live, lc);
        var go = ctx.CreateObject("NetworkManager");
        go.AddComponent<NetView>(v => v.sceneViewId = LobbyController.ViewId);
        var myTeam = go.AddComponent<MyTeamID>();
        var lobby = go.AddComponent<LobbyController>(l => l.myTeamID = myTeam);
        var manager = go.AddComponent<NET_NetworkManager>();
        go.AddComponent<NET_LobbyUI>();
        // The entries start without labels. BuildTeamPanel gives them their text objects, and does
        // so again whenever the lobby is rebuilt.
        for (int i = 0; i < SlotsPerTeam; i++)
        {
            lobby.TeamA.Add(new TeamPlayerDetail());
            lobby.TeamB.Add(new TeamPlayerDetail());
        }
        lobby.nm = manager;
        // The reuse test at the top reads this link, so without it a later load would build a
        // second manager object.
        manager.lobbyController = lobby;
        return (manager, lobby);
    }

    private static void BuildLobby(SceneBuildContext ctx)
    {
        var w = ctx.World;
        ctx.CreateObject("Main Camera").AddComponent<Camera>().ClearColor = new Color(0.07f, 0.08f, 0.12f);
        // Comes before the interface because the Back button and the team panel bind to these two
        // objects.
        var (manager, lobby) = Manager(ctx);

        var canvas = Ui.Canvas(w, "Canvas");
        var root = canvas.Transform;
        Ui.Panel(w, root, "Backdrop", new Color(0.07f, 0.08f, 0.12f));
        Ui.Label(w, root, "Title", "ONLINE TEAM MATCH", new Vector2(380, 30), new Vector2(860, 70), 52, Ui.Gold, TextAnchor.MiddleCenter);

        // room list
        var ui = ctx.CreateObject("RoomList").AddComponent<NET_ExampleUI>();
        var status = Ui.Label(w, root, "Status", "Not connected", new Vector2(400, 110), new Vector2(820, 40), 24, Color.White, TextAnchor.MiddleCenter);
        Ui.Label(w, root, "RoomNameLabel", "Room name", new Vector2(400, 165), new Vector2(160, 44), 24, Ui.LabelLight);
        var input = RoomNameField(w, root, new Vector2(560, 165), new Vector2(320, 44));
        // Origin of a grid of three columns and two rows. The steps are the button size plus a gap
        // of 10: 200 + 10 = 210 across and 48 + 10 = 58 down. The last column ends at 400 + 420 +
        // 200 = 1020, level with the right edge of the 620 wide room list.
        var buttons = new Vector2(400, 225);
        var small = new Vector2(200, 48);
        Ui.Button(w, root, "Create", "Create", buttons, small, ui.HostAGame, null, 24);
        Ui.Button(w, root, "JoinRandom", "Join random", buttons + new Vector2(210, 0), small, ui.JoinRandom, Ui.ButtonAltColor, 24);
        Ui.Button(w, root, "Refresh", "Refresh", buttons + new Vector2(420, 0), small, ui.RefreshRoomList, Ui.ButtonAltColor, 24);
        Ui.Button(w, root, "JoinLobbyButton", "Join lobby", buttons + new Vector2(0, 58), small, ui.JoinDefaultLobby, Ui.ButtonAltColor, 24);
        Ui.Button(w, root, "LeaveLobby", "Leave lobby", buttons + new Vector2(210, 58), small, ui.LeaveDefaultLobby, Ui.ButtonAltColor, 24);
        Ui.Button(w, root, "Back", "Main menu", buttons + new Vector2(420, 58), small, () =>
        {
            // The manager is not part of this scene's interface, so leaving for the menu has to
            // close the connection explicitly, and does so before the load is requested.
            manager.Disconnect();
            w.Scenes.LoadScene(SceneIndex.MainMenu);
        }, Ui.ButtonAltColor, 24);
        Ui.Label(w, root, "RoomsTitle", "Rooms (press Refresh)", new Vector2(400, 345), new Vector2(620, 30), 22, Color.Gray);
        var rows = ctx.CreateObject("AvailableRooms", root).AddComponent<Panel>(p => p.Color = new Color(0, 0, 0, 0));
        rows.SetTopLeft(new Vector2(400, 380), new Vector2(620, 300));
        var template = Ui.Button(w, root, "RoomRow", "", Vector2.Zero, new Vector2(620, 50), null, new Color(0.16f, 0.2f, 0.26f), 20);
        // The row is a pattern handed to the room list as roomButton, not a button to press, so it
        // has no click handler and stays hidden. Its width matches the list's 620.
        template.GameObject.SetActive(false);
        // The buttons above already point at methods of ui, but those run only on a click, so it
        // is enough to fill in its references here, once the objects exist.
        ui.RoomNameInput = input;
        ui.AvailableRooms = rows.GameObject;
        ui.roomButton = template.GameObject;
        ui.connectionStatus = [status];

        BuildTeamPanel(ctx, root, manager, lobby);
    }

    private static InputField RoomNameField(World w, Transform parent, Vector2 topLeft, Vector2 size)
    {
        var go = w.CreateObject("RoomNameInput", parent);
        var image = go.AddComponent<Image>();
        image.SetTopLeft(topLeft, size);
        image.Color = new Color(0.16f, 0.17f, 0.2f);
        // The text does not take raycasts, so a click on it lands on the image behind, which is
        // the field's target graphic.
        var text = w.CreateObject("Text", go.Transform).AddComponent<Text>(t => { t.FontSize = 24; t.Color = Color.White; t.RaycastTarget = false; });
        text.Stretch();
        var field = go.AddComponent<InputField>(f => { f.TextComponent = text; f.CharacterLimit = 24; f.TargetGraphic = image; });
        go.AddComponent<IgnoreUiRaycastWhenInactive>();
        return field;
    }

    /// <summary>
    /// Draws both team columns and connects them to the lobby controller, then decides whether the
    /// panel opens at once. The controller outlives the panel, so the references set here replace
    /// those of an earlier lobby scene.
    /// </summary>
    private static void BuildTeamPanel(SceneBuildContext ctx, Transform root, NET_NetworkManager manager, LobbyController lobby)
    {
        var w = ctx.World;
        var panel = Ui.Panel(w, root, "TeamPanel", new Color(0.08f, 0.07f, 0.1f), new Vector2(160, 90), new Vector2(960, 560));
        var p = panel.Transform;
        Ui.Label(w, p, "TeamTitle", "CHOOSE YOUR TEAM", new Vector2(0, 16), new Vector2(960, 50), 38, Ui.Gold, TextAnchor.MiddleCenter);
        for (int team = 1; team <= 2; team++)
        {
            // Two columns of 380 in a panel 960 wide: team A covers 60 to 440, team B 520 to 900,
            // which leaves 60 free at both sides.
            float x = team == 1 ? 60 : 520;
            var slots = team == 1 ? lobby.TeamA : lobby.TeamB;
            Ui.Label(w, p, team == 1 ? "TeamAName" : "TeamBName", team == 1 ? "TEAM A" : "TEAM B", new Vector2(x, 80), new Vector2(380, 44), 32, team == 1 ? weaponInventory.TeamAColor : weaponInventory.TeamBColor, TextAnchor.MiddleCenter);
            for (int i = 0; i < slots.Count; i++)
            {
                var slotBack = Ui.Panel(w, p, $"Slot{(team == 1 ? 'A' : 'B')}{i + 1}", new Color(0.12f, 0.13f, 0.17f), new Vector2(x, 134 + i * 54), new Vector2(380, 46));
                // Stored in the controller's own slot entry, so a later RefreshSlots can reach the
                // label made for this scene.
                slots[i].txtName = Ui.Label(w, slotBack.Transform, "Name", "Empty", new Vector2(14, 0), new Vector2(350, 46), 24, Ui.LabelLight);
            }
            // A for loop has one variable shared by its lambdas. Without this copy both buttons
            // would pass 3, the value team holds after the loop, instead of 1 and 2.
            int place = team;
            Ui.Button(w, p, team == 1 ? "JoinTeamA" : "JoinTeamB", team == 1 ? "Join team A" : "Join team B", new Vector2(x + 40, 362), new Vector2(300, 54),
                team == 1 ? () => lobby.TeamSelectionA(place) : () => lobby.TeamSelectionB(place), team == 1 ? TeamAGreen : TeamBRed, 26);
        }
        var ff = Ui.Button(w, p, "FriendlyFire", "Friendly fire:", new Vector2(60, 440), new Vector2(260, 48), null, Ui.ButtonAltColor, 22);
        // Read from the kept MyTeamID, so a choice made before a reload shows again; a missing
        // component counts as NO.
        var ffValue = Ui.Label(w, p, "FriendlyFireValue", lobby.myTeamID?.FriendlyFire == true ? "YES" : "NO", new Vector2(330, 440), new Vector2(100, 48), 24, Ui.LabelLight);
        if (lobby.myTeamID is { } mt)
        {
            mt.txtFriendlyFire = ffValue;
            ff.OnClick.AddListener(mt.SetFriendlyFire);
        }
        var start = Ui.Button(w, p, "StartMatch", "Start the match", new Vector2(520, 440), new Vector2(380, 54), lobby.LoadMap, new Color(0.2f, 0.5f, 0.25f), 28);
        // Starts hidden; the controller receives it as btnStart below.
        start.GameObject.SetActive(false);
        Ui.Button(w, p, "LeaveRoom", "Leave room", new Vector2(520, 500), new Vector2(380, 44), manager.LeaveRoom, Ui.ButtonAltColor, 22);
        lobby.TeamPanel = panel.GameObject;
        lobby.btnStart = start.GameObject;
        // Called only after the slot labels, the panel and the start button are assigned, so the
        // refresh works on this scene's objects and not on those of the last one.
        lobby.RefreshSlots();
        // back from a match the room is still joined: straight to the teams
        bool inRoom = ctx.World.GetOrAddSystem<NetSession>().HasClient && ctx.World.GetOrAddSystem<NetSession>().Client.InRoom;
        // HasClient is tested before Client is read, so a lobby opened without a connection simply
        // keeps the panel closed and shows the room list.
        panel.GameObject.SetActive(inRoom);
        // The event belongs to the manager, which can outlive this scene. The listener may
        // therefore fire after its panel has gone, and the IsDestroyed test makes it do nothing
        // then.
        manager._customNetworkEvents._roomEvents._onLeftRoom.AddListener(() => { if (!panel.GameObject.IsDestroyed) panel.GameObject.SetActive(false); });
    }

    /// <summary>
    /// Lays out the arena around the origin, with the bases on the x axis. Spawn points are filled
    /// before GeneratePlayers receives them, and the HUD comes last.
    /// </summary>
    private static void BuildArena(SceneBuildContext ctx)
    {
        var w = ctx.World;
        Props.Lighting(ctx);
        Props.Ground(ctx, 70f, new Color(0.42f, 0.36f, 0.28f));
        for (int i = 0; i < 12; i++)
        {
            // Twelve columns stand 30 degrees apart, starting on +Z because x uses the sine and z
            // the cosine: i = 0 gives (0, 24) and i = 3 gives (24, 0).
            float a = i * MathF.PI * 2f / 12f;
            Scenery.Column.Build(ctx, "Pillar" + i, new Vector3(MathF.Sin(a) * 24f, 0, MathF.Cos(a) * 24f), 6f, 0.8f, Surfaces.Stone);
            // every other column has fallen stones at its foot, outward of the ring
            if (i % 2 == 1) Scenery.Rubble.Build(ctx, "PillarRubble" + i, new Vector3(MathF.Sin(a) * 27f, 0, MathF.Cos(a) * 27f), 1.1f, 6, i, Surfaces.Stone);
        }
        Scenery.BoundaryWalls.Build(ctx, 34.5f, 3f, Surfaces.Stone);
        // two bases facing each other across the middle, cover between them
        var spawns = ctx.CreateObject("TeamSpawnPoints").AddComponent<TeamSpawnPoints>();
        spawns.spawnTeamA = Base(ctx, "BaseA", -16f, TeamAGreen);
        spawns.spawnTeamB = Base(ctx, "BaseB", 16f, TeamBRed);
        // The pieces are paired through the centre: north (-5, 8) with south (5, -8), west (-8,
        // -4) with east (8, 4). Both teams thus meet the same cover, and moving one piece calls
        // for the opposite move of its partner.
        var cover = Scenery.SceneryParts.Root(ctx, "Cover", "Cover", Vector3.Zero);
        Scenery.SceneryParts.Box(ctx, cover, "CoverMid", new Vector3(0, 0.75f, 0), new Vector3(1.2f, 1.5f, 5f), Surfaces.Stone);
        Scenery.SceneryParts.Box(ctx, cover, "CoverNorth", new Vector3(-5, 0.6f, 8), new Vector3(3f, 1.2f, 1f), Surfaces.Wood);
        Scenery.SceneryParts.Box(ctx, cover, "CoverSouth", new Vector3(5, 0.6f, -8), new Vector3(3f, 1.2f, 1f), Surfaces.Wood);
        Scenery.SceneryParts.Box(ctx, cover, "CoverWest", new Vector3(-8, 0.6f, -4), new Vector3(1f, 1.2f, 3f), Surfaces.Brick);
        Scenery.SceneryParts.Box(ctx, cover, "CoverEast", new Vector3(8, 0.6f, 4), new Vector3(1f, 1.2f, 3f), Surfaces.Brick);
        for (int k = 0; k < 2; k++)
        {
            // Keeps the same pairing: k = 0 gives (-6.6, 8.9) and k = 1 gives (6.6, -8.9). The
            // crates below go from (-8, -6.2) to (8, 6.2).
            Scenery.Barrel.Build(ctx, "CoverBarrel" + k, new Vector3(-6.6f + k * 13.2f, 0, 8.9f - k * 17.8f));
            Scenery.Crate.Build(ctx, "CoverCrate" + k, new Vector3(-8f + k * 16f, 0, -6.2f + k * 12.4f), 1f, 20f + k * 40f);
        }

        var source = new InputStateSource(w.GetOrAddSystem<InputState>());
        var cam = ctx.CreateObject("Main Camera");
        cam.Tag = GameTags.MainCamera;
        cam.AddComponent<Camera>(c => { c.FarClip = 120f; c.FieldOfView = 60f; });
        cam.Transform.SetPositionAndRotation(new Vector3(0, 14, -24), MathUtil.Euler(28, 0, 0));
        cam.AddComponent<ThirdPersonCamera>(c =>
        {
            c.Source = source;
            c.Names = GameKeyMap.CharacterNames;
            c.Raycaster = new PhysicsRaycaster(w, cam.Transform);
            // Only the default state is brought to 4.6; the camera's other states keep their own
            // distances.
            foreach (var state in c.States)
                if (state.Name == ThirdPersonCamera.DefaultState) state.Distance = 4.6f;
        });
        ArenaPickups.Build(w);
        ctx.CreateObject("GeneratePlayers").AddComponent<GeneratePlayers>(g => g.spawns = spawns);
        BuildHud(ctx);
    }

    /// <summary>A base: a coloured floor, banners, and one spawn set per actor slot (two points each).</summary>
    private static SpawnPoints[] Base(SceneBuildContext ctx, string name, float x, Color color)
    {
        // Points away from the middle: -1 for base A, +1 for base B. Wall, hanging and spawn
        // points are placed with it, so x must not be 0, where the sign is 0 and the two points of
        // a set would coincide.
        float side = MathF.Sign(x);
        // paving and cloth in the team's colour on the shared textures; the wall is the arena's stone
        var paving = Props.Tinted(Surfaces.Stone, name + "Paving", Color.Lerp(color, Color.White, 0.35f));
        var cloth = Props.Tinted(Surfaces.Cloth, name + "Cloth", color);
        Props.Block(ctx, name + "Floor", new Vector3(x, 0.02f, 0), new Vector3(8, 0.04f, 14), paving);
        // Five units further out than the floor's centre: x = -16 gives -21 and x = 16 gives 21,
        // so the wall stands behind the team.
        Props.Block(ctx, name + "Wall", new Vector3(x + side * 5f, 1.5f, 0), new Vector3(0.8f, 3f, 14f), Surfaces.Stone);
        Props.Block(ctx, name + "BannerN", new Vector3(x, 2f, 7.2f), new Vector3(3f, 4f, 0.3f), cloth);
        Props.Block(ctx, name + "BannerS", new Vector3(x, 2f, -7.2f), new Vector3(3f, 4f, 0.3f), cloth);
        // the team's cloth hung on the inner face of its wall
        var hanging = Props.Block(ctx, name + "Hanging", new Vector3(x + side * 4.55f, 1.9f, 0), new Vector3(0.08f, 2.2f, 2.4f), cloth);
        // The cloth hangs 0.01 clear of the wall (outer face at 4.55 + 0.04 = 4.59, wall face at 5
        // - 0.4 = 4.6). With its collider off it is decoration only, and the wall behind does the
        // blocking.
        hanging.GetComponent<Kalvost.Engine.Physics.BoxCollider>()!.Enabled = false;
        var sets = new SpawnPoints[4];
        // Turns players toward the middle: -90 degrees for the base at positive x, 90 for the
        // other.
        var face = MathUtil.Euler(0, side > 0 ? -90f : 90f, 0);
        for (int i = 0; i < sets.Length; i++)
        {
            var points = new Transform[2];
            for (int k = 0; k < 2; k++)
            {
                var p = ctx.CreateObject($"{name}Spawn{i}{k}");
                // The sets stand 3 apart along z, at -4.5, -1.5, 1.5 and 4.5. The second point of
                // a set lies 1.5 nearer the middle: for base A, k = 1 gives -16 + 1.5 = -14.5. The
                // height of 0.05 is just above the floor's top at 0.04.
                p.Transform.SetPositionAndRotation(new Vector3(x - side * k * 1.5f, 0.05f, -4.5f + i * 3f), face);
                points[k] = p.Transform;
            }
            sets[i] = new SpawnPoints { spawnPoints = points };
        }
        return sets;
    }

    /// <summary>
    /// Builds the match display, the loading cover and the result panel, then hands them to the
    /// lobby controller. Without a manager in the session the screens are still built, but nothing
    /// is wired to them.
    /// </summary>
    private static void BuildHud(SceneBuildContext ctx)
    {
        var w = ctx.World;
        var lobby = w.Session<NET_NetworkManager.Shared>().nm?.lobbyController;
        var canvas = Ui.Canvas(w, "Canvas");
        var root = canvas.Transform;
        var hud = ctx.CreateObject("GamePlayPanel", root);
        // The clock spans 520 to 760, centred in a width of 1280. The score boxes end at 510 and
        // begin at 770, 10 away on either side.
        var clockBack = Ui.Panel(w, hud.Transform, "ClockBack", new Color(0, 0, 0, 0.55f), new Vector2(520, 12), new Vector2(240, 64));
        var time = Ui.Label(w, clockBack.Transform, "Time", "", new Vector2(0, 0), new Vector2(240, 64), 40, Color.White, TextAnchor.MiddleCenter);
        var aBack = Ui.Panel(w, hud.Transform, "ScoreABack", TeamAGreen, new Vector2(400, 16), new Vector2(110, 56));
        var aScore = Ui.Label(w, aBack.Transform, "ScoreA", "0", Vector2.Zero, new Vector2(110, 56), 36, Color.White, TextAnchor.MiddleCenter);
        var bBack = Ui.Panel(w, hud.Transform, "ScoreBBack", TeamBRed, new Vector2(770, 16), new Vector2(110, 56));
        var bScore = Ui.Label(w, bBack.Transform, "ScoreB", "0", Vector2.Zero, new Vector2(110, 56), 36, Color.White, TextAnchor.MiddleCenter);
        Ui.Label(w, hud.Transform, "ScoreALabel", "TEAM A", new Vector2(400, 74), new Vector2(110, 24), 18, Ui.LabelLight, TextAnchor.MiddleCenter);
        Ui.Label(w, hud.Transform, "ScoreBLabel", "TEAM B", new Vector2(770, 74), new Vector2(110, 24), 18, Ui.LabelLight, TextAnchor.MiddleCenter);
        // Uses the controller found when the HUD was built; if there was none, the click does
        // nothing.
        Ui.Button(w, hud.Transform, "Teams", "Team selection", new Vector2(20, 650), new Vector2(220, 50), () => lobby?.LoadLobbyMy(), Ui.ButtonAltColor, 22);
        hud.SetActive(false);

        // Left active while the HUD and result panel are switched off, so the arena opens behind
        // the loading cover.
        var loading = Ui.Panel(w, root, "LoadingPenal", new Color(0.05f, 0.05f, 0.07f, 0.92f));
        Ui.Label(w, loading.Transform, "LoadingText", "Loading...", new Vector2(0, 320), new Vector2(1280, 80), 48, Ui.Gold, TextAnchor.MiddleCenter);

        var win = Ui.Panel(w, root, "winCanvas", new Color(0, 0, 0, 0.7f));
        Ui.Label(w, win.Transform, "ResultTitle", "MATCH OVER", new Vector2(0, 150), new Vector2(1280, 80), 60, Ui.Gold, TextAnchor.MiddleCenter);
        Ui.Label(w, win.Transform, "TeamAResultName", "TEAM A", new Vector2(240, 270), new Vector2(360, 50), 32, weaponInventory.TeamAColor, TextAnchor.MiddleCenter);
        Ui.Label(w, win.Transform, "TeamBResultName", "TEAM B", new Vector2(680, 270), new Vector2(360, 50), 32, weaponInventory.TeamBColor, TextAnchor.MiddleCenter);
        // Despite its name this is team A's result, under the TEAM A heading at x = 240;
        // txtTerrorist beside it is team B's.
        var counter = Ui.Label(w, win.Transform, "txtCounter", "0", new Vector2(240, 330), new Vector2(360, 70), 48, Color.White, TextAnchor.MiddleCenter);
        var terrorist = Ui.Label(w, win.Transform, "txtTerrorist", "0", new Vector2(680, 330), new Vector2(360, 70), 48, Color.White, TextAnchor.MiddleCenter);
        Ui.Button(w, win.Transform, "BackToTeams", "Back to team selection", new Vector2(440, 460), new Vector2(400, 60), () => lobby?.LoadLobbyMy(), null, 26);
        win.GameObject.SetActive(false);

        if (lobby is null) return;
        // From here on the controller writes to this scene's labels and panels, replacing those of
        // an earlier arena.
        lobby.txtTime = time;
        lobby.txtTeamAScore = aScore;
        lobby.txtTeamBScore = bScore;
        lobby.GamePlayPanel = hud;
        lobby.LoadingPenal = loading.GameObject;
        lobby.winCanvas = win.GameObject;
        lobby.txtCounter = counter;
        lobby.txtTerrorist = terrorist;
        lobby.RefreshSlots();
        // The result panel was hidden above, so a match that had both started and ended when the
        // scene is built needs it shown again.
        if (lobby.isMatchOver && lobby.MatchStarted) win.GameObject.SetActive(true);
    }
}
