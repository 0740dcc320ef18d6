using System.Diagnostics;
using System.Numerics;
using Kalvost.Game.Content;
using Kalvost.Game.Net;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Melee;
using Xunit.Abstractions;

namespace Kalvost.Game.Tests.Net;

/// <summary>Whole matches of scripted fighters against a real server: the room buffer stays bounded, and a 4-against-4 sword fight reaches the score limit on every peer.</summary>
public sealed class NetMatchTests(ITestOutputHelper output) : IDisposable
{
    // game time runs far faster than real time here: the per-second limits would cut the peers off
    private readonly NetPeers _peers = new(s => { s.MaxMessagesPerSecond = 1_000_000; s.MaxBytesPerSecond = 1 << 30; });

    public void Dispose() => _peers.Dispose();

    /// <summary>One scripted fighter: its own character and the copies of the others on its peer.</summary>
    private sealed class Bot(TeamPeer peer, int team)
    {
        public TeamPeer Peer { get; } = peer;
        public int Team { get; } = team;
        public NET_ThirdPersonController? Me;
        public float NextStrike;
        public bool WasDead;

        /// <summary>Strikes the nearest opponent copy within reach on its own peer, as its weapon would; low health after each respawn keeps kills quick.</summary>
        public void Tick(float now, float health, float period)
        {
            if (Me is null) return;
            if (WasDead && !Me.IsDead) Me.CurrentHealth = health;
            WasDead = Me.IsDead;
            if (Me.IsDead || now < NextStrike) return;
            NextStrike = now + period;
            NET_ThirdPersonController? target = null;
            foreach (var c in Peer.Host.World.FindObjectsOfType<NET_ThirdPersonController>())
                if (c != Me && c.orvixView is { IsMine: false } v && Peer.Lobby.TeamOf(v.OwnerActor) != Team) { target = c; break; }
            if (target is null) return;
            var record = new DamageRecord(20f) { Attacker = Me.Transform };
            target.GetComponent<MeleeCombatInput>()!.OnReceiveAttack(record, Me.GetComponent<MeleeManager>());
            if (now % 2f < period) Me.Jump();
        }

        /// <summary>Walks to the nearest opponent copy and swings its sword at it: the hit is found by the sword's hit box.</summary>
        public void Fight(float now, float health)
        {
            if (Me is null) return;
            if (WasDead && !Me.IsDead) Me.CurrentHealth = health;
            WasDead = Me.IsDead;
            Me.Input = Vector2.Zero;
            if (Me.IsDead) return;
            NET_ThirdPersonController? target = null;
            float best = float.MaxValue;
            foreach (var c in Peer.Host.World.FindObjectsOfType<NET_ThirdPersonController>())
            {
                if (c == Me || c.orvixView is not { IsMine: false } v || Peer.Lobby.TeamOf(v.OwnerActor) == Team) continue;
                float d = Vector3.DistanceSquared(c.Transform.Position, Me.Transform.Position);
                if (d < best) { best = d; target = c; }
            }
            if (target is null) return;
            var to = target.Transform.Position - Me.Transform.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1.1f * 1.1f)
            {
                var dir = Vector3.Normalize(to);
                Me.Input = new Vector2(dir.X, dir.Z);
                return;
            }
            if (to.LengthSquared() > 1e-4f) Me.Transform.Rotation = Kalvost.Engine.Mathematics.MathUtil.LookRotation(Vector3.Normalize(to));
            var input = Me.GetComponent<MeleeCombatInput>()!;
            if (now < NextStrike || input.IsAttacking) return;
            NextStrike = now + 0.9f;
            input.TriggerWeakAttack();
        }
    }

    private List<Bot> Match(int perTeam, int maxWinScore)
    {
        var bots = new List<Bot>();
        var helper = new NetCharacterTests.Joiner(_peers, "Arena");
        for (int i = 0; i < perTeam * 2; i++)
        {
            int team = i % 2 == 0 ? 1 : 2;
            bots.Add(new Bot(helper.Join("bot" + i, team), team));
        }
        bots[0].Peer.Lobby.maxWinScore = maxWinScore;
        for (int i = 0; i < bots.Count; i++)
        {
            var b = bots[i];
            var go = b.Peer.Objects.Instantiate(NetPlayerPrefab.Name, new Vector3(i * 0.5f, 0, b.Team == 1 ? -1 : 1), Quaternion.Identity)!;
            b.Me = go.GetComponent<NET_ThirdPersonController>()!;
        }
        int views = bots.Count;
        _peers.StepUntil(() => bots.All(b => b.Peer.Host.World.FindObjectsOfType<NET_ThirdPersonController>().Length == views), "every character everywhere", 15000);
        return bots;
    }

    private static void StepAll(List<Bot> bots, float dt, float health, float period)
    {
        foreach (var b in bots)
        {
            b.Peer.Host.Step(1, dt);
            b.Tick((float)b.Peer.Host.World.Time.TimeAsDouble, health, period);
        }
    }

    [Fact]
    public void Ten_minutes_of_fighting_keep_the_room_buffer_bounded()
    {
        var bots = Match(1, LobbyController.MatchLength);
        foreach (var b in bots) b.Me!.CurrentHealth = 3f;
        const float dt = 0.05f;
        var sizes = new List<long>();
        for (int minute = 1; minute <= 10; minute++)
        {
            for (int f = 0; f < (int)(60 / dt); f++) StepAll(bots, dt, 3f, 0.5f);
            sizes.Add(_peers.Server.BufferedBytes);
            Assert.True(bots.All(b => b.Peer.Client.InRoom), "every fighter still in the room");
            output.WriteLine($"minute {minute}: room buffer {_peers.Server.BufferedBytes} B, score A {bots[0].Peer.Lobby.teamAScore} B {bots[0].Peer.Lobby.teamBScore}");
        }
        int deaths = bots.Sum(b => b.Me!.DeathsReported);
        output.WriteLine($"deaths reported: {deaths}");
        Assert.True(deaths >= 40, "the fighters kept dying and respawning: " + deaths);
        // what stays is the creations, teams and one score line per point: a few hundred bytes a minute at most, never a call per frame
        long perMinute = (sizes[^1] - sizes[0]) / 9;
        Assert.True(perMinute < 2048, $"buffer grew {perMinute} B a minute");
    }

    [Fact]
    public void Four_against_four_sword_fighters_play_to_the_score_limit_and_every_peer_sees_the_result()
    {
        var sw = Stopwatch.StartNew();
        var bots = Match(4, 5);
        foreach (var b in bots)
        {
            var me = b.Me!;
            me.CurrentHealth = 3f;
            // the script drives the character instead of the keyboard
            me.GetComponent<Kalvost.Toolkit.Character.Input.ThirdPersonInput>()!.Enabled = false;
            var sword = Kalvost.Toolkit.Character.CharacterFactory.CreateMeleeWeapon(b.Peer.Host.World, "Katana", 20f, me.Transform.Find("RightHand"));
            me.GetComponent<MeleeManager>()!.SetRightWeapon(sword);
        }
        var master = bots[0].Peer.Lobby;
        int frames = 0;
        while (!master.isMatchOver && frames < 15000)
        {
            foreach (var b in bots)
            {
                b.Peer.Host.Step(1, 0.02f);
                b.Fight((float)b.Peer.Host.World.Time.TimeAsDouble, 3f);
            }
            frames++;
        }
        Assert.True(master.isMatchOver, "the match ended");
        _peers.StepUntil(() => bots.Skip(1).All(b => b.Peer.Lobby.isMatchOver), "the result on every peer");
        var final = bots.Skip(1).Select(b => (b.Peer.Lobby.teamAScore, b.Peer.Lobby.teamBScore)).Distinct().ToList();
        Assert.Single(final);
        Assert.Equal(5, Math.Max(final[0].teamAScore, final[0].teamBScore));
        // every point came from sword hits found by the hit boxes: three a death
        int swings = bots.Sum(b => b.Peer.Host.World.FindObjectsOfType<MeleeCombatInput>().OfType<INetMeleeInput>().Sum(i => i.HitsForwarded));
        Assert.True(swings >= 3 * (final[0].teamAScore + final[0].teamBScore), "hits forwarded: " + swings);
        output.WriteLine($"match over after {frames} frames ({frames * 0.02f:F1} s of game time), score {final[0]}, {swings} sword hits sent to their victims' owners, {sw.ElapsedMilliseconds} ms real time");
    }
}
