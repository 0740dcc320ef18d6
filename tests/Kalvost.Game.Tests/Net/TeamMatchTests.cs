/*
 * Plays team matches between peers in one room and checks that their lobbies agree. The usual path
 * is Join, a team selection, a wait until the master has registered it, then LoadMap or a respawn
 * report, with the result read from the lobbies of the peers. Requests go to the master client,
 * which decides and announces, so a test waits on the world that should learn something rather
 * than on the one that asked. Where nothing is expected to change there is no condition to wait
 * for, and Settle or a log line takes its place. Spawn set selection is tested at the end on a
 * single host without a server.
 */
using P = Kalvost.Game.Tests.Net.TeamPeer;
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Game.Content;
using Kalvost.Game.Net;
using Kalvost.Net.Protocol;
using Kalvost.Networking;

namespace Kalvost.Game.Tests.Net;

/// <summary>The team match between two and three worlds on a real server: registry, trust in calls, clock, scoring.</summary>
public sealed class TeamMatchTests : IDisposable
{
    private readonly NetPeers _peers = new();

    public void Dispose() => _peers.Dispose();


    /// <summary>
    /// Registers the prefabs before entering the room, so that characters arriving from other peers
    /// can be built. It returns once the room reports a player, but teams may still be on their
    /// way, so callers wait for those separately.
    /// </summary>
    private P Join(string name, bool create = false)
    {
        var (host, nm, _) = _peers.Peer(name);
        GamePrefabs.Register(host.World.Resources);
        if (create) nm.CreateRoom("Match");
        else nm.JoinRoom("Match");
        _peers.StepUntil(() => nm.GetPlayerCount() > 0, name + " in the room");
        return new P(host, nm);
    }

    /// <summary>
    /// Gives late messages a chance to arrive when a test expects no change. The condition is true
    /// from the start, so the twenty rounds wait for nothing in particular; the worlds passed in
    /// then step twice more to handle what came.
    /// </summary>
    private void Settle(params P[] ps)
    {
        for (int i = 0; i < 20; i++) _peers.StepUntil(() => true, "step");
        foreach (var p in ps) p.Host.Step(2);
    }

    [Fact]
    public void Master_registers_itself_a_guest_picks_b_then_a_and_no_level_key_is_written()
    {
        var m = Join("master", create: true);
        var g = Join("guest");
        // TeamOf gives the team number, 1 for A and 2 for B, and 0 for an actor without a slot.
        // The master's place in A must be known to the guest before the guest chooses.
        _peers.StepUntil(() => g.Lobby.TeamOf(m.Actor) == 1, "the master's slot announced");
        Assert.Equal("master", m.Lobby.TeamA[0].PlayerName);
        Assert.Equal(1, m.Lobby.myTeamID!.TeamId);
        g.Lobby.TeamSelectionB(2);
        _peers.StepUntil(() => m.Lobby.TeamOf(g.Actor) == 2 && g.Lobby.TeamOf(g.Actor) == 2, "guest in B everywhere");
        Assert.Equal("guest", g.Lobby.TeamB[0].PlayerName);
        Assert.Equal(2, g.Lobby.myTeamID!.TeamId);
        g.Lobby.TeamSelectionA(1);
        // Moving must free the old slot as well as take a new one: the master holds A's slot 0, so
        // the guest lands in slot 1 and B's slot 0 is open again.
        _peers.StepUntil(() => m.Lobby.TeamOf(g.Actor) == 1 && g.Lobby.TeamOf(g.Actor) == 1, "guest moved to A");
        Assert.False(m.Lobby.TeamB[0].Reserved);
        Assert.Equal("guest", m.Lobby.TeamA[1].PlayerName);
        // the teams live in memory: the level keys "1" and "2" are never touched
        foreach (var p in new[] { m, g })
        {
            Assert.False(p.Host.World.Prefs.HasKey("1"));
            Assert.False(p.Host.World.Prefs.HasKey("2"));
        }
    }

    [Fact]
    public void Forged_arguments_and_calls_from_a_non_master_change_nothing()
    {
        var m = Join("master", create: true);
        var g = Join("guest");
        var c = Join("third");
        _peers.StepUntil(() => c.Lobby.TeamOf(m.Actor) == 1, "teams known");
        // the guest asks for team B in the master's name: the sender is registered, not actor 1
        g.Lobby.orvixView!.Rpc("SetTeamId", CallTarget.MasterClient, 2, m.Actor);
        // The request named the master's actor number, yet the guest is the one who ends up in
        // team B. The third peer is the observer, so this also shows that the master's
        // announcement went out.
        _peers.StepUntil(() => c.Lobby.TeamOf(g.Actor) == 2, "guest registered");
        Assert.Equal(1, c.Lobby.TeamOf(m.Actor));
        // announcements, clock, scores and results from a non-master are ignored
        g.Lobby.orvixView.Rpc("SendMyTeam", CallTarget.Others, 2, m.Actor);
        g.Lobby.orvixView.Rpc("SOS", CallTarget.Others, 9, 1);
        g.Lobby.orvixView.Rpc("wm", CallTarget.Others, 2);
        g.Lobby.orvixView.Rpc("MatchTimer", CallTarget.Others, 3);
        // Four forged calls were sent, so four refusals in the third peer's log prove that they
        // arrived before the state is checked.
        _peers.StepUntil(() => c.Host.World.Log.Count("who is not the master client") >= 4, "the refusals");
        Assert.Equal(1, c.Lobby.TeamOf(m.Actor));
        // The first argument of SOS is team B's score, so an accepted forgery would show 9 here.
        Assert.Equal(0, c.Lobby.teamBScore);
        Assert.False(c.Lobby.isMatchOver);
    }

    [Fact]
    public void A_late_joiner_sees_teams_and_scores_and_a_departed_players_slot_is_freed()
    {
        var m = Join("master", create: true);
        var g = Join("guest");
        g.Lobby.TeamSelectionB(2);
        _peers.StepUntil(() => m.Lobby.TeamOf(g.Actor) == 2, "guest in B");
        // OthersBuffered does not run the call on its sender, so the master's own lobby is set by
        // a direct call whose NetCallInfo names the master as sender. The buffered call that
        // follows is what the late joiner receives.
        m.Lobby.SOS(3, 1, new NetCallInfo(m.Actor, 0, 1, CallTarget.OthersBuffered)); // the master's own view of a count
        m.Lobby.orvixView!.Rpc("SOS", CallTarget.OthersBuffered, 3, 1);
        var late = Join("late");
        // The late joiner took part in none of this, so both teams and the score of 3 can reach it
        // only through what the room kept and what the master tells it.
        _peers.StepUntil(() => late.Lobby.TeamOf(g.Actor) == 2 && late.Lobby.TeamOf(m.Actor) == 1 && late.Lobby.teamBScore == 3, "the late joiner's view");
        g.Nm.Disconnect();
        int gone = g.Actor;
        // Both the master and an ordinary peer must drop the departed actor, so that the two
        // registries stay equal.
        _peers.StepUntil(() => late.Lobby.TeamOf(gone) == 0 && m.Lobby.TeamOf(gone) == 0, "slot freed");
        Assert.False(m.Lobby.TeamB[0].Reserved, $"slot B1 holds actor {m.Lobby.TeamB[0].ActorNumber}, guest was {gone}");
    }

    [Fact]
    public void The_master_leaving_mid_match_hands_the_clock_and_the_registry_to_the_new_master()
    {
        var m = Join("master", create: true);
        var g = Join("guest");
        g.Lobby.TeamSelectionB(2);
        _peers.StepUntil(() => m.Lobby.TeamOf(g.Actor) == 2, "guest in B");
        // The match has to be running and ticking on the guest before the master leaves; otherwise
        // there would be no clock to take over.
        m.Lobby.LoadMap();
        // the master's clock runs on while the tick is on its way: any tick will do, not just the first
        _peers.StepUntil(() => g.Lobby.MatchStarted && g.Lobby.matchTotalTime is > 0 and <= 499, "the first tick on the guest");
        m.Nm.Disconnect();
        _peers.StepUntil(() => g.Client.IsMasterClient, "guest is master");
        // The count continues from the value the guest already had. 130 steps are a little over
        // two seconds, so about two ticks are due; the range of one to three allows for where in a
        // second the handover falls.
        int before = g.Lobby.matchTotalTime;
        g.Host.Step(130);
        Assert.InRange(g.Lobby.matchTotalTime, before - 3, before - 1);
        var late = Join("late");
        _peers.StepUntil(() => late.Lobby.TeamOf(g.Actor) == 2 && late.Lobby.MatchStarted, "the late joiner sees the running match");
        // The new master must also have dropped the old one from the teams it passes on, not just
        // kept its own entry.
        Assert.Equal(0, late.Lobby.TeamOf(m.Actor));
    }

    [Fact]
    public void One_clock_however_often_the_match_starts_and_it_stops_at_zero_with_the_result()
    {
        var m = Join("master", create: true);
        m.Lobby.matchLength = 3;
        m.Lobby.LoadMap();
        // The second start must replace the first clock, not add to it. After 61 steps one tick
        // has passed, 3 to 2; two clocks running together would have given 1.
        m.Lobby.LoadMap();
        m.Host.Step(61);
        Assert.Equal(2, m.Lobby.matchTotalTime);
        // 300 steps are about five seconds, more than the two that remain, so a clock that ran on
        // past zero would show a negative number.
        m.Host.Step(300);
        Assert.Equal(0, m.Lobby.matchTotalTime);
        Assert.True(m.Lobby.isMatchOver);
    }

    /// <summary>
    /// Seconds are not padded: 65 is one minute and five seconds and shows as "1:5", while 499 is 8
    /// * 60 + 19 and shows as "8:19".
    /// </summary>
    [Theory]
    [InlineData(499, "8:19")]
    [InlineData(59, "0:59")]
    [InlineData(65, "1:5")]
    public void The_clock_shows_minutes_and_seconds_without_leading_zeros(int left, string shown)
    {
        var m = Join("master", create: true);
        m.Lobby.txtTime = m.Host.World.CreateObject("t").AddComponent<Kalvost.Engine.UI.Text>();
        // One tick passes within the 61 steps below, so the match starts one second longer than
        // the time to be shown: 500 for "8:19".
        m.Lobby.matchLength = left + 1;
        m.Lobby.LoadMap();
        m.Host.Step(61);
        Assert.Equal(shown, m.Lobby.txtTime.Content);
    }

    [Fact]
    public void Respawns_score_for_the_other_team_once_each_the_winner_is_declared_at_the_limit_and_later_points_are_ignored()
    {
        var m = Join("master", create: true);
        var g = Join("guest");
        g.Lobby.TeamSelectionB(2);
        _peers.StepUntil(() => m.Lobby.TeamOf(g.Actor) == 2, "guest in B");
        // A limit of two points lets the test walk through the first point, a refused duplicate,
        // the winning point and one report after the end.
        m.Lobby.maxWinScore = 2;
        // without a character the report counts nothing
        g.Lobby.SendDemageToOthers();
        _peers.StepUntil(() => m.Host.World.Log.Contains("who has no character"), "refused");
        var avatar = g.Host.World.GetOrAddSystem<NetworkObjects>().Instantiate(NetPlayerPrefab.Name, Vector3.Zero, Quaternion.Identity)!;
        int id = avatar.GetComponent<NetView>()!.ViewId;
        // The master counts a report only for a sender whose character it knows, so the character
        // must have reached it before the next report.
        _peers.StepUntil(() => m.Host.World.GetOrAddSystem<NetworkObjects>().Find(id) is not null, "the character on the master");
        m.Host.Step(2);
        g.Lobby.SendDemageToOthers();
        _peers.StepUntil(() => g.Lobby.teamAScore == 1, "first point for A on the guest");
        // the same respawn reported again counts once
        g.Lobby.orvixView!.Rpc("SetScore", CallTarget.MasterClient, 2, 2);
        _peers.StepUntil(() => m.Host.World.Log.Contains("already counted"), "duplicate refused");
        Assert.Equal(1, m.Lobby.teamAScore);
        g.Lobby.SendDemageToOthers();
        // The guest is in team B, so its second counted respawn brings A to 2, the limit, and ends
        // the match on both peers.
        _peers.StepUntil(() => g.Lobby.isMatchOver, "the result reached the guest right at the limit");
        Assert.Equal(2, g.Lobby.teamAScore);
        Assert.True(m.Lobby.isMatchOver);
        g.Lobby.SendDemageToOthers();
        // A report after the end should change nothing, so there is no state to wait for; the
        // messages just get time to arrive before the scores are read again.
        Settle(m, g);
        Assert.Equal(0, m.Lobby.teamBScore);
        Assert.Equal(2, g.Lobby.teamAScore);
    }

    [Fact]
    public void A_late_joiner_loads_the_arena_first_and_then_gets_the_existing_characters_in_it()
    {
        var m = Join("master", create: true);
        m.Lobby.LoadMap();
        _peers.StepUntil(() => m.Host.World.Find("arena-marker") is not null, "the arena on the master");
        var avatar = m.Host.World.GetOrAddSystem<NetworkObjects>().Instantiate(NetPlayerPrefab.Name, new Vector3(2, 0, 0), Quaternion.Identity)!;
        int id = avatar.GetComponent<NetView>()!.ViewId;
        var late = Join("late");
        // Both conditions must hold at once: a character created before the arena load finished
        // could be found briefly and then be removed by the load.
        _peers.StepUntil(() => late.Host.World.Find("arena-marker") is not null && late.Host.World.GetOrAddSystem<NetworkObjects>().Find(id) is not null, "arena and character");
        // A few more steps give a load still pending the chance to do its damage before the
        // character is looked up again.
        late.Host.Step(3);
        // created after the load, so the load did not take it away
        var copy = late.Host.World.GetOrAddSystem<NetworkObjects>().Find(id)!;
        Assert.False(copy.GameObject.IsDestroyed);
        Assert.True(late.Lobby.MatchStarted);
    }

    [Fact]
    public void A_respawn_reported_in_the_frame_the_character_was_made_still_scores()
    {
        var m = Join("master", create: true);
        var g = Join("guest");
        g.Lobby.TeamSelectionB(2);
        _peers.StepUntil(() => m.Lobby.TeamOf(g.Actor) == 2, "guest in B");
        // creation and report leave together, so the master meets both in one frame
        g.Host.World.GetOrAddSystem<NetworkObjects>().Instantiate(NetPlayerPrefab.Name, Vector3.Zero, Quaternion.Identity);
        g.Lobby.SendDemageToOthers();
        // Waiting for either outcome ends the loop as soon as the master has decided, so a refusal
        // fails at the assertion below with a score of 0 instead of running into the wait's limit.
        _peers.StepUntil(() => m.Lobby.teamAScore == 1 || m.Host.World.Log.Contains("who has no character"), "the report decided");
        Assert.Equal(1, m.Lobby.teamAScore);
    }

    [Fact]
    public void Points_do_not_grow_the_room_buffer_and_a_late_joiner_gets_the_latest_scores_and_teams()
    {
        var m = Join("master", create: true);
        var g = Join("guest");
        g.Lobby.TeamSelectionB(2);
        _peers.StepUntil(() => m.Lobby.TeamOf(g.Actor) == 2, "guest in B");
        // Six points are scored below, three for each team; the high limit keeps the match from
        // ending and later points from being ignored.
        m.Lobby.maxWinScore = 100;
        var avatar = g.Host.World.GetOrAddSystem<NetworkObjects>().Instantiate(NetPlayerPrefab.Name, Vector3.Zero, Quaternion.Identity)!;
        var mine = m.Host.World.GetOrAddSystem<NetworkObjects>().Instantiate(NetPlayerPrefab.Name, new Vector3(3, 0, 0), Quaternion.Identity)!;
        int id = avatar.GetComponent<NetView>()!.ViewId;
        _peers.StepUntil(() => m.Host.World.GetOrAddSystem<NetworkObjects>().Find(id) is not null, "the character on the master");
        // past the characters' start-up equip, which the room keeps for them
        var copyOfMine = () => m.Host.World.GetOrAddSystem<NetworkObjects>().Find(id)?.GetComponent<Kalvost.Toolkit.Character.Melee.MeleeManager>()?.RightWeapon;
        // The equip messages stay in the room's buffer, so they must be in it before the first
        // size is taken, or they would look like growth caused by a point.
        _peers.StepUntil(() => copyOfMine() is not null && mine.GetComponent<Kalvost.Toolkit.Character.Melee.MeleeManager>()!.RightWeapon is not null, "both characters armed");
        Settle(m, g);
        var sizes = new List<long>();
        for (int point = 1; point <= 6; point++)
        {
            // both teams score, so both counts are in play
            if (point % 2 == 1) g.Lobby.SendDemageToOthers(); else m.Lobby.SendDemageToOthers();
            // Odd points come from the guest in B and count for A, even ones from the master and
            // count for B. Point 3 gives a = 2 and b = 1, point 6 gives 3 and 3.
            int a = (point + 1) / 2, b = point / 2;
            _peers.StepUntil(() => g.Lobby.teamAScore == a && g.Lobby.teamBScore == b, "point " + point + " on the guest");
            Settle(m, g);
            sizes.Add(_peers.Server.BufferedBytes);
        }
        // from the second point on both counts are kept: the size stays put
        Assert.All(sizes.Skip(2), s => Assert.Equal(sizes[1], s));
        var late = Join("late");
        _peers.StepUntil(() => late.Lobby.TeamOf(g.Actor) == 2 && late.Lobby.TeamOf(m.Actor) == 1, "the late joiner's teams");
        Settle(m, g, late);
        // The late joiner gets the totals after six points, although the buffer did not grow with
        // each of them.
        Assert.Equal((3, 3), (late.Lobby.teamAScore, late.Lobby.teamBScore));
    }

    /// <summary>A master and a guest in the arena with its pickups; the guest's character walks onto pickup <paramref name="index"/> until it is gone on both.</summary>
    private (P M, P G, int Pickup) GuestTakesPickup(string room, int index)
    {
        // Set before the arena is loaded, so that the pickups are part of it in the worlds of this
        // test.
        _peers.ArenaExtras = ArenaPickups.Build;
        var m = _peers.JoinTeam(room, "master", 1);
        var g = _peers.JoinTeam(room, "guest", 2);
        // Pickups have consecutive view ids in the order of the layout, so index 4 is FirstViewId
        // + 4 and the same number finds it on each peer.
        int pickup = ArenaPickups.FirstViewId + index;
        m.Lobby.LoadMap();
        _peers.StepUntil(() => Present(m, pickup) && Present(g, pickup), "the arena with its pickups");
        var avatar = g.Objects.Instantiate(NetPlayerPrefab.Name, new Vector3(20, 0, 20), Quaternion.Identity)!;
        avatar.Tag = Kalvost.Game.Core.GameTags.Player2;
        int id = avatar.GetComponent<NetView>()!.ViewId;
        // The character is moved onto the pickup only once the master has it, so that the master
        // knows who is taking it.
        _peers.StepUntil(() => m.Objects.Find(id) is not null, "the character on the master");
        m.Host.Step();
        avatar.Transform.Position = ArenaPickups.Layout[index].At;
        _peers.StepUntil(() => !Present(m, pickup) && !Present(g, pickup), "the pickup gone");
        return (m, g, pickup);
    }

    /// <summary>
    /// False both when no object has the id and when the object found is already destroyed, so a
    /// wait for absence covers either case.
    /// </summary>
    private static bool Present(P p, int pickup) => p.Objects.Find(pickup) is { IsDestroyed: false };

    [Fact]
    public void Pickups_taken_in_one_match_are_back_in_the_next_for_everyone_and_for_a_later_joiner()
    {
        var (m, g, pickup) = GuestTakesPickup("Rematch", 0);
        // Binds the pickup id, so that the conditions below name just the peer.
        bool Present(P p) => TeamMatchTests.Present(p, pickup);
        // Loading the map again starts the next match, and the removal remembered from the first
        // must not carry over into it.
        m.Lobby.LoadMap();
        _peers.StepUntil(() => Present(m) && Present(g), "the pickup back in the second match");
        var late = _peers.JoinTeam("Rematch", "late", 1);
        _peers.StepUntil(() => late.Host.World.Find("arena-marker") is not null, "the arena on the later joiner");
        // The later joiner might still receive a kept removal after its arena appears, so it gets
        // time to do so before the pickup is checked.
        Settle(m, g, late);
        Assert.True(Present(late));
        Assert.True(Present(m) && Present(g));
        // and it can be taken again: nothing from the first match marks it gone
        foreach (var p in new[] { m, g, late }) Assert.False(p.Host.World.GetOrAddSystem<NetPickups>().WasRemoved(pickup));
    }

    [Fact]
    public void A_pickup_stays_gone_for_a_later_joiner_after_the_master_who_kept_its_removal_left()
    {
        var (m, g, pickup) = GuestTakesPickup("Kept", 4);
        bool Present(P p) => TeamMatchTests.Present(p, pickup);
        // The removal should be fully handled before the master goes, because from then on the
        // guest has to answer for it.
        Settle(m, g);
        m.Client.LeaveRoom();
        _peers.StepUntil(() => g.Client.IsMasterClient, "the guest is master");
        Settle(g);
        var late = _peers.JoinTeam("Kept", "late", 1);
        _peers.StepUntil(() => late.Host.World.Find("arena-marker") is not null, "the arena on the later joiner");
        Settle(g, late);
        Assert.False(Present(late));
        // The neighbouring pickup, which nobody took, must exist: otherwise the absence above
        // could simply mean that no pickups were built.
        Assert.True(late.Objects.Find(pickup + 1) is { IsDestroyed: false });
    }

    /// <summary>
    /// The starting set is the actor number modulo the number of sets. Actor 5 with four sets gives
    /// 5 % 4 = 1; actor 2 starts at set 2, finds it empty and moves on to set 3; with no filled set
    /// the result is null, written here as -1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, new[] { 1, 1, 1, 1 }, 1)]
    [InlineData(1, 5, new[] { 1, 1, 1, 1 }, 1)]  // wraps by the number of sets
    [InlineData(2, 2, new[] { 1, 0, 0, 1 }, 3)]  // empty sets are skipped
    [InlineData(2, 7, new[] { 0, 0 }, -1)]       // no point at all
    public void Spawn_sets_wrap_by_their_count_and_skip_empty_ones(int team, int actor, int[] sizes, int expectedSet)
    {
        var host = new HeadlessHost();
        var spawns = host.World.CreateObject("s").AddComponent<TeamSpawnPoints>();
        var sets = new SpawnPoints[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            sets[i] = new SpawnPoints { spawnPoints = new Kalvost.Engine.Objects.Transform[sizes[i]] };
            for (int k = 0; k < sizes[i]; k++) sets[i].spawnPoints[k] = host.World.CreateObject($"p{i}{k}").Transform;
        }
        // The sets go to the requested team alone, so reading the other team's list could not
        // return the expected array.
        if (team == 1) spawns.spawnTeamA = sets; else spawns.spawnTeamB = sets;
        var got = spawns.SetFor(team, actor);
        // The very array of the expected set must come back, so two sets with equally many points
        // cannot be confused.
        if (expectedSet < 0) Assert.Null(got);
        else Assert.Same(sets[expectedSet].spawnPoints, got);
    }
}
