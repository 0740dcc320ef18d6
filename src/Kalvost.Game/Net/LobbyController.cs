using System.Collections;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scheduling;
using Kalvost.Engine.UI;
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;
using Kalvost.Networking;

namespace Kalvost.Game.Net;

/// <summary>
/// The team match: team slots registered by the master client and announced to every peer, the
/// match start on every peer, the match clock, a point per respawn for the other team, the winner
/// and loser screens and the way back to team selection. Sits on the connection manager's object;
/// its calls travel on that object's view. Teams are kept in memory here (the registry), never in
/// the preference store, whose bare number keys are the level unlocks.
/// </summary>
public class LobbyController : Behaviour, INetClientListener
{
    public const int ViewId = 1;
    public const int MatchLength = 500;

    public GameObject? UI;
    public GameObject? btnStart;
    public Component? thirdPersonCamera;
    public int myTeam;
    public int nextPlayerTeam = 1;
    public NetView? orvixView;
    public Text? txtTeam;
    public int matchTotalTime;
    public int seconds;
    public int minutes;
    public Text? txtTime;
    public Text? txtPlayerList;
    public string playerNickName = "";
    public InputField? inputNickName;
    public List<Text> txtTeamA = new();
    public List<Text> txtTeamB = new();
    public List<TeamPlayerDetail> TeamA = new();
    public List<TeamPlayerDetail> TeamB = new();
    public NET_NetworkManager? nm;
    public GameObject? winCanvas;
    public Text? txtCounter;
    public Text? txtTerrorist;
    public int maxWinScore = 5;

    /// <summary>Seconds a match lasts.</summary>
    public int matchLength = MatchLength;
    public Text? txtTeamAScore;
    public Text? txtTeamBScore;
    public int teamAScore;
    public int teamBScore;
    public GameObject? TeamPanel;
    public bool isMatchOver;
    public MyTeamID? myTeamID;
    public GameObject? GamePlayPanel;
    public GameObject? LoadingPenal;
    public int counter;
    public string str = "";

    /// <summary>Whether a match has been started (the master re-announces it after a master switch).</summary>
    public bool MatchStarted { get; private set; }

    private Coroutine? _clock;
    private NetClient? _client;
    private readonly Dictionary<int, int> _countedRespawns = new();

    private NetClient Client => _client ??= World.GetOrAddSystem<NetSession>().Client;

    protected override void Awake()
    {
        orvixView ??= GetComponent<NetView>();
        nm ??= GetComponent<NET_NetworkManager>();
    }

    protected override void Start() => Client.AddListener(this);

    protected override void OnDestroy() => _client?.RemoveListener(this);

    protected override void Update()
    {
        bool master = Client.InRoom && Client.IsMasterClient;
        if (btnStart is not null && btnStart.ActiveSelf != master) btnStart.SetActive(master);
    }

    // the manager may be added after this component on the same object
    private NET_NetworkManager? Manager => nm ??= GetComponent<NET_NetworkManager>() ?? NET_NetworkManager.nm;

    private bool IsMaster => Client.InRoom && Client.IsMasterClient;

    /// <summary>Calls about the match are believed only from the client that is master when they are delivered (the server orders them).</summary>
    private bool FromMaster(in NetCallInfo info, string method)
    {
        var master = Client.MasterClient;
        if (master is not null && info.SenderActor == master.ActorNumber) return true;
        World.Log.Write($"match: \"{method}\" from actor {info.SenderActor}, who is not the master client; ignored");
        return false;
    }

    private void Send(string method, CallTarget target, params object?[] args)
    {
        if (orvixView is null) { World.Log.Write($"match: no view to send \"{method}\" on"); return; }
        orvixView.Rpc(method, target, args);
    }

    // ---- team registry ----

    /// <summary>The registered team of an actor: 1, 2, or 0 without a slot.</summary>
    public int TeamOf(int actorNumber)
    {
        if (actorNumber <= 0) return 0;
        foreach (var s in TeamA) if (s.Reserved && s.ActorNumber == actorNumber) return 1;
        foreach (var s in TeamB) if (s.Reserved && s.ActorNumber == actorNumber) return 2;
        return 0;
    }

    public void SetNickName()
    {
        if (inputNickName is not null) Manager?.SetPlayerName(inputNickName.Content);
    }

    public void TeamSelectionA(int placeID) => SelectTeam(placeID);

    public void TeamSelectionB(int placeID) => SelectTeam(placeID);

    private void SelectTeam(int placeID)
    {
        myTeam = placeID;
        nextPlayerTeam = placeID == 1 ? 1 : 2;
        ShowNextTeam();
        Send("SetTeamId", CallTarget.MasterClient, placeID, Client.LocalActorNumber);
    }

    /// <summary>Toggles the team shown in the team text and asks the master for it (the spawn team comes from the registry).</summary>
    public void ChangeTeam()
    {
        nextPlayerTeam = nextPlayerTeam == 1 ? 2 : 1;
        ShowNextTeam();
        if (Client.InRoom) SelectTeam(nextPlayerTeam);
    }

    private void ShowNextTeam()
    {
        if (txtTeam is not null) txtTeam.Content = nextPlayerTeam.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public virtual void SetMasterClient()
    {
        if (IsMaster)
        {
            myTeam = 1;
            int me = Client.LocalActorNumber;
            SetOtherPlayersTeams(1, me);
            Send("SendMyTeam", CallTarget.AllBuffered, 1, me);
        }
        if (TeamPanel is not null) TeamPanel.SetActive(true);
    }

    [NetRpc]
    public void SetTeamId(int TeamID, int _actorNumber, NetCallInfo info)
    {
        if (!IsMaster) return;
        World.Log.Write("sent to master player other id ");
        // the sender is who the server says it is, whatever the arguments claim
        int actor = info.SenderActor;
        if (_actorNumber != actor) World.Log.Write($"match: actor {actor} asked for a team for actor {_actorNumber}; registered for the sender");
        int team = TeamID == 1 ? 1 : 2;
        SetOtherPlayersTeams(team, actor);
        Send("SendMyTeam", CallTarget.AllBufferedViaServer, team, actor);
        World.Log.Write("call setTeamId");
    }

    [NetRpc]
    public void SendMyTeam(int whichTeam, int _actorNumber, NetCallInfo info)
    {
        if (!FromMaster(info, "SendMyTeam")) return;
        SetOtherPlayersTeams(whichTeam, _actorNumber);
    }

    public void SetOtherPlayersTeams(int _TeamID, int _actorNumber)
    {
        var own = _TeamID == 1 ? TeamA : TeamB;
        var other = _TeamID == 1 ? TeamB : TeamA;
        foreach (var s in other)
            if (s.ActorNumber == _actorNumber) s.Free();
        World.Log.Write("Team A = " + _actorNumber);
        foreach (var s in own)
        {
            if (s.ActorNumber == _actorNumber && s.Reserved)
            {
                World.Log.Write("palyer already existes");
                return;
            }
        }
        TeamPlayerDetail? free = null;
        foreach (var s in own)
            if (!s.Reserved) { free = s; break; }
        if (free is null) return;
        NetPlayer? player = null;
        foreach (var p in Client.Players)
            if (p.ActorNumber == _actorNumber && !p.IsInactive) { player = p; break; }
        if (player is null) return;
        free.Reserved = true;
        free.PlayerTeamID = _TeamID == 1 ? 1 : 2;
        free.ActorNumber = _actorNumber;
        free.PlayerName = player.Nickname;
        if (free.txtName is not null) free.txtName.Content = player.Nickname;
        if (_actorNumber == Client.LocalActorNumber)
        {
            myTeam = free.PlayerTeamID;
            nextPlayerTeam = free.PlayerTeamID;
            ShowNextTeam();
            if (myTeamID is not null) myTeamID.TeamId = free.PlayerTeamID;
        }
    }

    /// <summary>Shows the registry again in slot texts a newly built scene handed over.</summary>
    public void RefreshSlots()
    {
        foreach (var s in TeamA) if (s.txtName is not null) s.txtName.Content = s.Reserved ? s.PlayerName : "Empty";
        foreach (var s in TeamB) if (s.txtName is not null) s.txtName.Content = s.Reserved ? s.PlayerName : "Empty";
        if (myTeamID is not null) myTeamID.TeamId = TeamOf(Client.LocalActorNumber);
        ShowNextTeam();
        ShowScores();
        ShowTime(matchTotalTime);
    }

    // ---- match ----

    /// <summary>Length of the next match in seconds (scripted runs and demos shorten it); values below 1 are ignored.</summary>
    public void SetMatchLength(int seconds)
    {
        if (seconds >= 1) matchLength = seconds;
    }

    public void LoadMap()
    {
        if (!IsMaster) return;
        isMatchOver = false;
        MatchStarted = true;
        _countedRespawns.Clear();
        // pickups come back for every match, for later joiners too
        World.GetSystem<NetPickups>()?.ClearRoomRecord(Client);
        Send("HideTeamPanel", CallTarget.OthersBuffered);
        matchTotalTime = matchLength;
        StartClock();
        Manager?.NetworkLoadLevel(Content.SceneIndex.OnlineArena);
    }

    private void StartClock()
    {
        // one clock, however often the match is started
        if (_clock is null || _clock.IsDone) _clock = StartCoroutine(MatchClock());
    }

    private IEnumerator MatchClock()
    {
        var second = new WaitForSecondsRealtime(1f);
        while (true)
        {
            yield return second;
            if (isMatchOver || !IsMaster) yield break;
            if (matchTotalTime > 0) matchTotalTime--;
            Send("MatchTimer", CallTarget.Others, matchTotalTime);
            ShowTime(matchTotalTime);
            if (matchTotalTime == 0)
            {
                TimeUp();
                yield break;
            }
        }
    }

    private void TimeUp()
    {
        int winner = teamAScore > teamBScore ? 1 : teamBScore > teamAScore ? 2 : 0;
        Send("wm", CallTarget.OthersBuffered, winner);
        MasterWinningMessage(winner);
    }

    private void ShowTime(int time)
    {
        if (time < 0) time = 0;
        seconds = time % 60;
        minutes = time / 60;
        if (txtTime is not null) txtTime.Content = minutes + ":" + seconds;
    }

    [NetRpc]
    public void MatchTimer(int time, NetCallInfo info)
    {
        if (IsMaster || !FromMaster(info, "MatchTimer")) return;
        matchTotalTime = Math.Max(0, time);
        ShowTime(matchTotalTime);
    }

    [NetRpc]
    public void HideTeamPanel(NetCallInfo info)
    {
        if (!FromMaster(info, "HideTeamPanel")) return;
        MatchStarted = true;
        HideTeamPanel();
    }

    public void HideTeamPanel()
    {
        if (TeamPanel is not null) TeamPanel.SetActive(false);
    }

    /// <summary>Called when the local character respawns: the master counts a point for the other team.</summary>
    public void SendDemageToOthers()
    {
        _localRespawns++;
        Send("SetScore", CallTarget.MasterClient, myTeam, _localRespawns);
    }

    private int _localRespawns;

    [NetRpc]
    public void SetScore(int _team, int respawn, NetCallInfo info)
    {
        if (!IsMaster || isMatchOver) return;
        int actor = info.SenderActor;
        // one team source: the registry, not the argument
        int team = TeamOf(actor);
        if (_team != team) World.Log.Write($"match: actor {actor} reported team {_team}, registered in {team}; the registry counts");
        if (team == 0) { World.Log.Write($"match: respawn report from actor {actor}, who has no team; ignored"); return; }
        if (!HasCharacter(actor)) { World.Log.Write($"match: respawn report from actor {actor}, who has no character; ignored"); return; }
        if (respawn <= _countedRespawns.GetValueOrDefault(actor)) { World.Log.Write($"match: respawn {respawn} of actor {actor} already counted; ignored"); return; }
        _countedRespawns[actor] = respawn;
        if (team == 1) teamBScore++;
        else teamAScore++;
        ShowScores();
        if (teamAScore >= maxWinScore) { MasterWinningMessage(1); World.Log.Write("win team A"); }
        else if (teamBScore >= maxWinScore) { MasterWinningMessage(2); World.Log.Write("win team B"); }
        // the room keeps the latest scores only: a late joiner's count never replays every point
        RestateMatch();
    }

    private bool HasCharacter(int actor) => NetCharacters.Has(World, actor);

    private void ShowScores()
    {
        if (txtTeamAScore is not null) txtTeamAScore.Content = teamAScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txtTeamBScore is not null) txtTeamBScore.Content = teamBScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [NetRpc]
    public void SOS(int _teamScore, int _team, NetCallInfo info)
    {
        if (!FromMaster(info, "SOS")) return;
        if (_team == 1) teamBScore = _teamScore;
        else if (_team == 2) teamAScore = _teamScore;
        else return;
        ShowScores();
    }

    [NetRpc]
    public void wm(int winTeam, NetCallInfo info)
    {
        if (!FromMaster(info, "wm")) return;
        if (winTeam == 1) ShowResult("winner", "loser");
        else if (winTeam == 2) ShowResult("lose", "winner");
        else if (winTeam == 0) ShowResult("draw", "draw");
        else return;
        isMatchOver = true;
    }

    private void ShowResult(string a, string b)
    {
        if (txtCounter is not null) txtCounter.Content = a;
        if (txtTerrorist is not null) txtTerrorist.Content = b;
        if (winCanvas is not null) winCanvas.SetActive(true);
    }

    public void MasterWinningMessage(int team)
    {
        if (team == 1) ShowResult("winner", "loser");
        else if (team == 2) ShowResult("loser", "winner");
        else if (team == 0) ShowResult("draw", "draw");
        isMatchOver = true;
        matchTotalTime = 0;
    }

    public void LoadLobbyMy() => BackToLobby(endMatch: true);

    public void LeaveRoom() => BackToLobby(endMatch: false);

    private void BackToLobby(bool endMatch)
    {
        World.Log.Write("loading lobby");
        if (IsMaster)
        {
            Send("bl", CallTarget.Others);
            if (endMatch) isMatchOver = true;
            // a new match starts clean for late joiners too
            if (orvixView is not null) Client.RemoveBufferedCalls(orvixView.ViewId);
            World.GetSystem<NetPickups>()?.ClearRoomRecord(Client);
            ReannounceTeams();
        }
        ResetMatch();
        World.Scenes.LoadScene(Content.SceneIndex.Lobby);
    }

    private void ResetMatch()
    {
        matchTotalTime = 0;
        teamAScore = 0;
        teamBScore = 0;
        MatchStarted = false;
        if (txtCounter is not null) txtCounter.Content = "0";
        if (txtTerrorist is not null) txtTerrorist.Content = "0";
        ShowScores();
    }

    [NetRpc]
    public void bl(NetCallInfo info)
    {
        if (!FromMaster(info, "bl")) return;
        ResetMatch();
        if (winCanvas is not null) winCanvas.SetActive(false);
        if (TeamPanel is not null) TeamPanel.SetActive(true);
    }

    public void OtherPlayersInfo()
    {
        foreach (var p in Client.Players)
        {
            p.Properties.TryGetValue("Name", out var name);
            str = p.ActorNumber + " " + name + ", " + p.Nickname;
            World.Log.Write(str);
        }
    }

    private void ReannounceTeams()
    {
        foreach (var s in TeamA) if (s.Reserved) Send("SendMyTeam", CallTarget.AllBuffered, 1, s.ActorNumber);
        foreach (var s in TeamB) if (s.Reserved) Send("SendMyTeam", CallTarget.AllBuffered, 2, s.ActorNumber);
    }

    // ---- room events ----

    // the registry belongs to the room: it starts empty in the next one
    void INetClientListener.OnLeftRoom() => ForgetRoom();

    void INetClientListener.OnDisconnected(DisconnectCause cause) => ForgetRoom();

    private void ForgetRoom()
    {
        foreach (var s in TeamA) s.Free();
        foreach (var s in TeamB) s.Free();
        _countedRespawns.Clear();
        _localRespawns = 0;
        isMatchOver = false;
        ResetMatch();
    }

    void INetClientListener.OnPlayerLeft(NetPlayer player)
    {
        // a departed player's slot is free again on every peer
        foreach (var s in TeamA) if (s.ActorNumber == player.ActorNumber) s.Free();
        foreach (var s in TeamB) if (s.ActorNumber == player.ActorNumber) s.Free();
    }

    void INetClientListener.OnMasterChanged(NetPlayer newMaster)
    {
        if (!newMaster.IsLocal) return;
        // the old master's kept calls may be gone with it: state the match again, from here
        RestateMatch();
        World.GetSystem<NetPickups>()?.KeepInRoom(Client);
        if (MatchStarted && !isMatchOver) StartClock();
    }

    /// <summary>
    /// Replaces the room's kept calls of this view with the match as it stands: teams, the started
    /// match, the latest scores and the result, so the buffer does not grow with the match.
    /// </summary>
    private void RestateMatch()
    {
        if (orvixView is not null) Client.RemoveBufferedCalls(orvixView.ViewId);
        ReannounceTeams();
        if (MatchStarted) Send("HideTeamPanel", CallTarget.OthersBuffered);
        if (teamBScore > 0) Send("SOS", CallTarget.OthersBuffered, teamBScore, 1);
        if (teamAScore > 0) Send("SOS", CallTarget.OthersBuffered, teamAScore, 2);
        // back in the lobby the last result is not stated again (the scores are zero there)
        if (isMatchOver && (MatchStarted || teamAScore + teamBScore > 0))
        {
            int winner = teamAScore >= maxWinScore ? 1 : teamBScore >= maxWinScore ? 2 : teamAScore > teamBScore ? 1 : teamBScore > teamAScore ? 2 : 0;
            Send("wm", CallTarget.OthersBuffered, winner);
        }
    }
}
