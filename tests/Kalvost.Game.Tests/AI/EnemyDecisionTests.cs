/*
 * Checks how the enemy AI picks its next state, one StepDecision call at a time, without letting a
 * fight play out. Each test builds an arena with navigation off, places a player and a bare enemy
 * at the origin, steps once and calls FindPlayerNow. Only then does it write the state and flags
 * by hand, so the decision under test reads exactly those values. A table covers the single
 * transitions, and separate facts cover effects that a state comparison can't show, such as timers
 * and readiness.
 */
using System.Numerics;
using static Kalvost.Game.AI.EnemyAI;

namespace Kalvost.Game.Tests.AI;

public class EnemyDecisionTests
{
    /// <summary>
    /// Packs the enemy's boolean inputs into one value, so a table row names only the flags that
    /// are set and every other one is written as false. The values must stay separate powers of
    /// two, because rows combine them with | and the test splits them with HasFlag.
    /// </summary>
    [Flags]
    public enum F
    {
        None = 0,
        Partner = 1,
        PartnerHold = 2,
        IdleSent = 4,
        Delay = 8,
        Ready = 16,
        /// <summary>
        /// Goes into AttackComplete, which is true while the attack is still playing: the attack
        /// rows stay in Attack with this flag and back off to Strife without it.
        /// </summary>
        Complete = 32,
        FromAttack = 64,
        RunSample = 128,
    }

    // attackDistance 2, walkDistance 4, runDistance 8
    public static TheoryData<string, EnemyType, EnemyState, float, F, EnemyState> Cases => new()
    {
        { "idle holds while a partner hold runs", EnemyType.Normal, EnemyState.Idle, 6f, F.PartnerHold | F.Partner, EnemyState.Idle },
        { "idle with a partner, player far: walk", EnemyType.Normal, EnemyState.Idle, 6f, F.Partner, EnemyState.Walk },
        { "idle with a partner, player near: circle", EnemyType.Normal, EnemyState.Idle, 3f, F.Partner, EnemyState.Strife },
        { "idle already sent, player far: walk", EnemyType.Normal, EnemyState.Idle, 6f, F.IdleSent, EnemyState.Walk },
        { "idle already sent, player near: stay", EnemyType.Normal, EnemyState.Idle, 3f, F.IdleSent, EnemyState.Idle },
        { "idle, armed: attack", EnemyType.Normal, EnemyState.Idle, 3f, F.None, EnemyState.Attack },
        { "idle, re-arming: stay", EnemyType.Normal, EnemyState.Idle, 3f, F.Delay, EnemyState.Idle },
        { "walk with a partner: idle", EnemyType.Normal, EnemyState.Walk, 6f, F.Partner, EnemyState.Idle },
        { "walk inside attack distance: attack", EnemyType.Normal, EnemyState.Walk, 1.5f, F.None, EnemyState.Attack },
        { "walk exactly at attack distance: no attack", EnemyType.Normal, EnemyState.Walk, 2f, F.None, EnemyState.Walk },
        { "walk inside attack distance while re-arming: circle", EnemyType.Normal, EnemyState.Walk, 1.5f, F.Delay, EnemyState.Strife },
        { "walk inside, not ready, attack playing: stay", EnemyType.Normal, EnemyState.Walk, 1.5f, F.Delay | F.Complete, EnemyState.Walk },
        { "walk far with the run sample: run", EnemyType.Normal, EnemyState.Walk, 9f, F.RunSample, EnemyState.Run },
        { "walk far without the run sample: walk", EnemyType.Normal, EnemyState.Walk, 9f, F.None, EnemyState.Walk },
        { "run exactly at run distance keeps running", EnemyType.Normal, EnemyState.Run, 8f, F.None, EnemyState.Run },
        { "run inside run distance: walk", EnemyType.Normal, EnemyState.Run, 7f, F.None, EnemyState.Walk },
        { "run between walk and run with a partner: run", EnemyType.Normal, EnemyState.Run, 6f, F.Partner, EnemyState.Run },
        { "run inside walk distance with a partner: walk", EnemyType.Normal, EnemyState.Run, 4f, F.Partner, EnemyState.Walk },
        { "attack while the animation plays: stay", EnemyType.Normal, EnemyState.Attack, 1f, F.Complete | F.Delay, EnemyState.Attack },
        { "attack done: back off", EnemyType.Normal, EnemyState.Attack, 1f, F.Delay, EnemyState.Strife },
        { "strife: idle and attack rules both apply, attack wins", EnemyType.Normal, EnemyState.Strife, 6f, F.None, EnemyState.Attack },
        { "strife far, re-arming: idle", EnemyType.Normal, EnemyState.Strife, 6f, F.Delay, EnemyState.Idle },
        { "strife backing off, re-arming: stay", EnemyType.Normal, EnemyState.Strife, 6f, F.Delay | F.FromAttack, EnemyState.Strife },
        { "strife with a partner does not attack", EnemyType.Normal, EnemyState.Strife, 3f, F.Partner, EnemyState.Strife },
        { "normal in the special attack takes no decision", EnemyType.Normal, EnemyState.SpacialAttack1, 1f, F.None, EnemyState.SpacialAttack1 },
        { "troll in the special attack keeps the state", EnemyType.Troll, EnemyState.SpacialAttack1, 1f, F.None, EnemyState.SpacialAttack1 },
        { "get-hit is left alone", EnemyType.Troll, EnemyState.GetHit, 1f, F.None, EnemyState.GetHit },
        { "shock is left alone", EnemyType.Normal, EnemyState.Shock, 1f, F.None, EnemyState.Shock },
        { "do-nothing is left alone", EnemyType.Shooter, EnemyState.DoNothing, 9f, F.RunSample, EnemyState.DoNothing },
    };

    /// <summary>
    /// Runs one decision for each row. The rows also pin the edges: walking at exactly 2 does not
    /// attack and running at exactly 8 keeps running, so those two limits are strict, while running
    /// with a partner at exactly 4 already drops to walking.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Decision_moves_the_state_by_distance_and_flags(string name, EnemyType kind, EnemyState from, float distance, F flags, EnemyState expected)
    {
        var arena = new EnemyArena(navigation: false);
        // The enemy stands at the origin, so the player's z is the distance the rules see.
        arena.AddPlayer(new Vector3(0, 0, distance));
        var e = arena.AddBareEnemy(Vector3.Zero, kind);
        arena.Step();
        e.FindPlayerNow();
        // State and flags are written after the step and the player lookup, which leaves
        // StepDecision as the only call between them and the assertion.
        e.enemyState = from;
        e.DetectPartnerVar = flags.HasFlag(F.Partner);
        // Held true for every row, so it can't account for a difference between two rows.
        e.isShooterNormal = true;
        e.DetectPertnerDelayVar = flags.HasFlag(F.PartnerHold);
        e.idleDelayAttackVar = flags.HasFlag(F.IdleSent);
        e.AttackDelay = flags.HasFlag(F.Delay);
        e.readyForAttack = flags.HasFlag(F.Ready);
        e.AttackComplete = flags.HasFlag(F.Complete);
        e.cameFromAttack = flags.HasFlag(F.FromAttack);
        e.RunDelayCheckBool = flags.HasFlag(F.RunSample);
        e.StepDecision();
        // The row's name goes into the message because many rows share the same states and would
        // be hard to tell apart when one fails.
        Assert.True(expected == e.enemyState, $"{name}: expected {expected}, got {e.enemyState}");
    }

    /// <summary>
    /// A strike from the charge leaves the state at SpacialAttack1, so it shows only in the other
    /// fields: AttackDelay goes up, AttackID is 0 and readyForAttack is down.
    /// </summary>
    [Fact]
    public void A_troll_strikes_from_its_charge_inside_attack_distance_only()
    {
        var arena = new EnemyArena(navigation: false);
        arena.AddPlayer(new Vector3(0, 0, 3f));
        var troll = arena.AddBareEnemy(Vector3.Zero, EnemyType.Troll);
        arena.Step();
        troll.FindPlayerNow();
        troll.enemyState = EnemyState.SpacialAttack1;
        troll.StepDecision();
        Assert.False(troll.AttackDelay);
        // Moves the player from 3 to 1.5, across the attack distance of 2. No arena step follows,
        // so the decision has to measure the distance afresh on each call.
        arena.Player!.Transform.Position = new Vector3(0, 0, 1.5f);
        troll.StepDecision();
        Assert.True(troll.AttackDelay);
        Assert.Equal(0, troll.AttackID);
        Assert.False(troll.readyForAttack);
        Assert.Equal(EnemyState.SpacialAttack1, troll.enemyState);
    }

    /// <summary>
    /// Sending a walker to Idle because of a partner also raises DetectPertnerDelayVar, the hold
    /// that keeps Idle from deciding anything in the first table row.
    /// </summary>
    [Fact]
    public void A_partner_stops_a_walk_and_holds_the_idle_rules_for_three_seconds_of_real_time()
    {
        var arena = new EnemyArena(navigation: false);
        arena.AddPlayer(new Vector3(0, 0, 6f));
        var e = arena.AddBareEnemy(Vector3.Zero);
        arena.Step();
        e.FindPlayerNow();
        e.enemyState = EnemyState.Walk;
        e.DetectPartnerVar = true;
        e.StepDecision();
        Assert.Equal(EnemyState.Idle, e.enemyState);
        Assert.True(e.DetectPertnerDelayVar);
        arena.World.Time.TimeScale = 0f; // real-time wait: a pause does not stop it
        // The two waits bracket the three seconds: the hold is still up at 2.9 s and gone at 3.1
        // s. With the time scale at 0, a timer on scaled time would never run out and the last
        // assertion would fail.
        arena.StepSeconds(2.9);
        Assert.True(e.DetectPertnerDelayVar);
        arena.StepSeconds(0.2);
        Assert.False(e.DetectPertnerDelayVar);
    }

    /// <summary>
    /// Uses one enemy for three decisions in a row, setting the state anew before each, so the
    /// state chosen by the previous decision doesn't matter.
    /// </summary>
    [Fact]
    public void Walking_and_running_gain_readiness_unless_re_arming_and_an_attack_holds_the_agent()
    {
        var arena = new EnemyArena(navigation: false);
        arena.AddPlayer(new Vector3(0, 0, 6f));
        var e = arena.AddBareEnemy(Vector3.Zero);
        arena.Step();
        e.FindPlayerNow();
        e.enemyState = EnemyState.Walk;
        // Re-arming blocks readiness, so this walking step must leave readyForAttack false. The
        // running step below, with the delay cleared, must raise it.
        e.AttackDelay = true;
        e.StepDecision();
        Assert.False(e.readyForAttack);
        e.AttackDelay = false;
        e.enemyState = EnemyState.Run;
        e.StepDecision();
        Assert.True(e.readyForAttack);
        e.enemyState = EnemyState.Attack;
        // Marks the attack as still playing. The decision then records cameFromAttack, the flag
        // that lets a re-arming enemy at distance 6 stay in Strife where it would otherwise go to
        // Idle.
        e.AttackComplete = true;
        e.StepDecision();
        Assert.True(e.cameFromAttack);
    }
}
