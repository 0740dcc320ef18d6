/*
 * Plays level ten headless through the ordinary input path, one frame at a time. xUnit builds the
 * class anew for each test, so the host, log and in-memory preferences are shared by the helpers
 * but not between tests. Start loads the court and has to run before anything needs the
 * controller, the player or the enemies. Fight then swings until the enemy counter falls to a
 * target. The long test calls it twice, moving the player to the gallery in between to wake the
 * second wave, and then follows the cutscene, the pay and the return to the menu.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Prefs;
using Kalvost.Engine.UI;
using Kalvost.Game.AI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.Content;

/// <summary>
/// Level 10 played to its end: fighters, the troll, gunmen, zombies and a pistol gunman fall, the
/// closing cutscene plays, its end clears the level without Next or an unlock, and the menu then says
/// the story is complete.
/// </summary>
public sealed class LevelTenRoadTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper output;
    private readonly Kalvost.Engine.Diagnostics.EngineLog _log = new();
    private readonly HeadlessHost _host;
    private World W => _host.World;
    private InputState Input => W.GetOrAddSystem<InputState>();

    public LevelTenRoadTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        _host = new HeadlessHost(new World(new MemoryPreferenceStore(_log), log: _log));
        KalvostGame.Configure(W);
    }

    /// <summary>
    /// Inactive objects are found too, which lets a test check that the exit is still closed. Two
    /// live objects of one name make this throw.
    /// </summary>
    private GameObject? Find(string name) => W.Objects.Snapshot().SingleOrDefault(o => o.Name == name && !o.IsDestroyed);

    private gamecontroller Start()
    {
        W.Scenes.LoadScene(SceneIndex.LevelBuildIndex(EmperorsCourt.Number));
        _host.Step(70);
        var c = W.FindObjectOfType<gamecontroller>()!;
        // With recovery at zero the player cannot win back lost health, so the check that he
        // survived covers the whole fight.
        c.playerController!.HealthRecovery = 0f;
        return c;
    }

    // every kind of the court that still stands, wherever it is
    private IEnumerable<Transform> Standing() =>
        W.FindObjectsOfType<EnemyAI>().Where(e => e.health > 0).Select(e => e.Transform)
            .Concat(W.FindObjectsOfType<ZombieAI>().Where(z => z.gotUp).Select(z => z.Transform))
            .Concat(W.FindObjectsOfType<Gunman>().Where(g => !g.IsDead).Select(g => g.Transform));

    /// <summary>
    /// The key is down for one stepped frame and up for the next, so a second tap counts as a new
    /// press.
    /// </summary>
    private static void Tap(InputState input, HeadlessHost host, KeyCode key)
    {
        input.SetKey(key, true);
        host.Step();
        input.SetKey(key, false);
        host.Step();
    }

    /// <summary>Swings at the nearest standing enemy; one out of reach (a gunman keeping his distance) is walked up to.</summary>
    private void Fight(gamecontroller c, EnemyCounter counter, int until, int maxFrames)
    {
        // Runs until the counter is down to the target or the frames run out, and the asserts
        // after the loop tell the two apart. A target above zero leaves that many enemies counted,
        // such as a wave still asleep.
        var me = c.Player!.Transform;
        for (int frame = 0; frame < maxFrames && counter.count > until; frame++)
        {
            if (frame % 40 == 0 && Standing().OrderBy(t => Vector3.DistanceSquared(t.Position, me.Position)).FirstOrDefault() is { } nearest)
            {
                var to = nearest.Position - me.Position;
                to.Y = 0;
                // The walk happens at most once in 400 frames and ends 1.8 m short of the enemy,
                // on the side the player came from. From z = 0 toward an enemy at z = 10 he lands
                // at z = 8.2. The 3 m test also keeps a zero vector out of Normalize.
                if (to.Length() > 3f && frame % 400 == 0) me.Position = nearest.Position - Vector3.Normalize(to) * 1.8f + new Vector3(0, 0.05f, 0);
                // Taken again because the player may just have moved. Atan2 gets X before Z, so an
                // enemy straight along +Z gives a yaw of 0 and one along +X gives 90 degrees.
                to = nearest.Position - me.Position;
                me.Rotation = MathUtil.Euler(0, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0);
            }
            // Attack is held for frames 0 to 2 of every 40 and released for the rest, so each
            // swing starts with a new press just after the turn.
            Input.SetKey(KeyCode.Mouse0, frame % 40 < 3);
            _host.Step();
            Assert.False(Find("DialogueBox")!.ActiveSelf && counter.count > 0, "the closing cutscene began with enemies standing");
        }
        // The loop can end while the button is down; without this the attack would stay held
        // through the steps that follow.
        Input.SetKey(KeyCode.Mouse0, false);
        Assert.True(counter.count <= until, $"{counter.count} still counted; " + string.Join(";", Standing().Select(t => t.GameObject.Name + t.Position)));
        Assert.False(c.playerController!.IsDead, "the court killed the player");
    }

    [Fact]
    public void Every_kind_falls_the_closing_cutscene_clears_the_court_without_next_or_unlock_and_the_menu_says_the_story_is_complete()
    {
        var c = Start();
        var counter = W.FindObjectOfType<EnemyCounter>()!;
        Assert.Equal(EmperorsCourt.Placements.Length, counter.count); // the gallery's sleeping wave counts from the start
        Assert.NotEmpty(W.FindObjectsOfType<ZombieAI>());
        Assert.NotEmpty(W.FindObjectsOfType<ShootingAI>());
        Assert.Contains(W.FindObjectsOfType<EnemyAI>(), e => e.Name.Contains("Gunman", StringComparison.Ordinal));
        Assert.False(Find("Exit")!.ActiveSelf);
        // Read before the fight, so the pay is checked as a difference and not as a total.
        int cash = W.Prefs.GetInt(PrefKeys.Cash);

        // The target is the size of wave 2, so this fight ends when only the sleeping gallery wave
        // is left in the count.
        Fight(c, counter, EmperorsCourt.Placements.Count(p => p.Wave == 2), 60 * 240);
        Assert.True(Find("Checkpoint")!.ActiveSelf, "two kills open the checkpoint");
        // Five seconds outlast the 4 s wait before the cutscene, so one started by the first wave
        // alone would be seen here.
        _host.StepSeconds(5);
        Assert.False(Find("DialogueBox")!.ActiveSelf); // the gallery still holds its wave

        // Standing in the gallery wakes its wave. The few steps after the move give it time to
        // appear before the troll is looked for.
        c.Player!.Transform.Position = EmperorsCourt.GalleryCenter with { Y = 0.05f };
        _host.Step(5);
        Assert.Contains(W.FindObjectsOfType<EnemyAI>(), e => e.enemyType == EnemyAI.EnemyType.Troll);
        Fight(c, counter, 0, 60 * 300);

        // the closing cutscene 4 s after the last fell, the level clear at its end
        Assert.True(_host.StepUntil(() => Find("DialogueBox")!.ActiveSelf, 60 * 5));
        Assert.False(c.LevelClearPanel!.ActiveSelf);
        Assert.True(_host.StepUntil(() => c.LevelClearPanel!.ActiveSelf, (int)(60 * (EmperorsCourt.ClosingSeconds + 1))));
        // Inactive buttons are included, so a Next button that is merely hidden fails the test as
        // well.
        var offered = c.LevelClearPanel!.GetComponentsInChildren<Button>(includeInactive: true).Select(b => b.GameObject.Name).ToArray();
        Assert.Contains("Replay", offered);
        Assert.DoesNotContain("Next", offered);
        output.WriteLine($"level 10 cleared after {W.Time.Time:0} s of game time");
        Assert.Equal(cash + 2500, W.Prefs.GetInt(PrefKeys.Cash));
        Assert.False(W.Prefs.HasKey(PrefKeys.Level(SceneIndex.GladiatorArena)), "the arena's index is no level to unlock");
        Assert.Equal(1, W.Prefs.GetInt(PrefKeys.StoryComplete));

        // a zombie falling again raises the all-dead event again: no second cutscene, no second pay
        counter.OnDeath();
        // Game time has to run at normal speed here, or the six seconds would not outlast the 4 s
        // wait and a second payment could go unseen.
        W.Time.TimeScale = 1f;
        _host.StepSeconds(6);
        Assert.Equal(cash + 2500, W.Prefs.GetInt(PrefKeys.Cash));

        c.LevelClearButton(2);
        Assert.True(_host.StepUntil(() => W.Scenes.ActiveScene.BuildIndex == SceneIndex.MainMenu, 600));
        _host.Step(2);
        Assert.Equal(MainMenuScene.StoryCompleteText, Find("StoryComplete")!.GetComponent<Text>()!.Content);
        // Checked last so that an exception logged at any earlier step fails the test, with the
        // log as its message.
        Assert.False(_log.Contains(Kalvost.Engine.Diagnostics.EngineLog.ExceptionPrefix), string.Join("\n", _log.Lines));
    }

    /// <summary>
    /// The preference store starts empty for this test, so the story-complete key is not set when
    /// the menu is built.
    /// </summary>
    [Fact]
    public void The_menu_says_nothing_of_the_story_before_the_court_is_cleared()
    {
        W.Scenes.LoadScene(SceneIndex.MainMenu);
        _host.Step(2);
        Assert.Null(Find("StoryComplete"));
    }

    [Fact]
    public void The_shock_key_stuns_the_enemies_near_the_player_and_the_stun_wears_off()
    {
        var c = Start();
        Assert.NotNull(Find("ShockButton"));
        Assert.Null(Find("DragonButton"));
        var me = c.Player!.Transform;
        var near = W.FindObjectsOfType<EnemyAI>().First();
        // Placed 2.5 m from the player to be in range of the shock, then checked unshocked first,
        // so the later state can only come from the key press.
        near.Transform.Position = me.Position + new Vector3(0, 0, 2.5f);
        _host.Step(3);
        Assert.NotEqual(EnemyAI.EnemyState.Shock, near.enemyState); // only the power shocks

        Tap(Input, _host, KeyCode.Alpha6);
        _host.Step(3);
        Assert.Equal(EnemyAI.EnemyState.Shock, near.enemyState);
        // The stun is sampled on both sides of its end: half a second before ShockSeconds it must
        // still hold, and about one second after it must be gone.
        _host.StepSeconds(ShokingState.ShockSeconds - 0.5);
        Assert.Equal(EnemyAI.EnemyState.Shock, near.enemyState);
        _host.StepSeconds(1.5);
        Assert.NotEqual(EnemyAI.EnemyState.Shock, near.enemyState);

        // pressed again after its sphere closed, the shock opens afresh
        near.Transform.Position = me.Position + new Vector3(0, 0, 2.5f);
        Tap(Input, _host, KeyCode.Alpha6);
        _host.Step(3);
        Assert.Equal(EnemyAI.EnemyState.Shock, near.enemyState);
    }
}
