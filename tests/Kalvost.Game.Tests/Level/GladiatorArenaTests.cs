/*
 * Checks the gladiator arena: which saved record is played, how many enemies start, how further
 * ones join and when the victory scene plays. The nested Arena builds a world with a controller, a
 * director and two cutscenes, then wakes them and runs one frame, so the starting enemies exist
 * when a test begins. Tests then drive the controller directly, calling GenerateEnemyAgain for the
 * next enemy and GetEnemyLength for each death. The last test checks a record's own validation.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Game.AI;
using Kalvost.Game.Content.Enemies;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Director;

namespace Kalvost.Game.Tests.Level;

public class GladiatorArenaTests
{
    private sealed class Arena
    {
        /// <summary>
        /// The fixed seed makes each run draw the same random numbers.
        /// </summary>
        public readonly World World = new(randomSeed: 3);
        public readonly HeadlessHost Host;
        public readonly LevelController_Gladiator Controller;
        public readonly DirectorController Director;
        public readonly Cutscene Intro;
        public readonly Cutscene Victory;
        public int Victories;
        public readonly ActorTrackGroup EnemyGroup;

        /// <summary>
        /// Slots is the number of enemies a record holds, maxEnemy how many start at once. A null
        /// savedIndex leaves the preference unwritten, as in a first run.
        /// </summary>
        public Arena(int slots, int maxEnemy, int? savedIndex = null, int records = 1)
        {
            GameTags.Register(World);
            Host = new HeadlessHost(World);
            if (savedIndex is { } i) World.Prefs.SetInt(PrefKeys.LevelIndex, i);
            var template = EnemyPrefabs.Create("Fighter", EnemyBuild.Fighter with { HealthBar = false });
            var go = World.CreateObject("Arena");
            // Director and controller refer to each other, so neither can be complete when it is
            // added. The object sleeps until both links are set and is then activated, which lets
            // the controller spawn with everything in place.
            go.SetActive(false);
            Intro = World.CreateObject("Intro").AddComponent<Cutscene>();
            EnemyGroup = Intro.AddGroup("Challenger");
            // The path runs from z 10 to z 4 in two seconds, while the gates stand at z 12, so a
            // position of 4 can only come from the intro.
            EnemyGroup.Add(new ActorPathTrack()).AddKey(0f, new Vector3(0, 0, 10), Quaternion.Identity).AddKey(2f, new Vector3(0, 0, 4), Quaternion.Identity);
            Victory = World.CreateObject("Victory").AddComponent<Cutscene>();
            // The count rises one second into the victory scene, which is why tests step two
            // seconds before reading it.
            Victory.AddTrack(new SignalTrack()).At(1f).AddListener(() => Victories++);
            Director = go.AddComponent<DirectorController>(d => d.actorTrackGroups = new[] { EnemyGroup });
            Controller = go.AddComponent<LevelController_Gladiator>(c =>
            {
                c.directorController = Director;
                c.victoryScene = Victory;
                c.levels = Enumerable.Range(0, records).Select(r => new LevelController_Gladiator.Levels
                {
                    title = "record " + r,
                    maxEnemy = maxEnemy,
                    cutscene = Intro,
                    enemies = Enumerable.Range(0, slots).Select(k => new LevelController_Gladiator.Levels.Enemies
                    {
                        enemyPrefeb = template,
                        GeneratePoint = Point(k),
                    }).ToArray(),
                }).ToArray();
            });
            Director.levelController = Controller;
            go.SetActive(true);
            Host.Step(1);
        }

        private Transform Point(int k)
        {
            var p = World.CreateObject("Gate" + k);
            // Gates stand 3 apart along x, from -6 for slot 0 to 6 for slot 4, so enemies do not
            // spawn on top of one another.
            p.Transform.Position = new Vector3(k * 3 - 6, 0, 12);
            return p.Transform;
        }

        public LevelController_Gladiator.Levels.Enemies[] Slots => Controller.currentLevel!.enemies;

        /// <summary>
        /// Counts the slots that have ever been filled: a destroyed enemy leaves its reference
        /// behind and still counts.
        /// </summary>
        public int Spawned => Slots.Count(s => s.tempEnemy is not null);
    }

    [Fact]
    public void Five_slots_two_at_once_spawn_in_order_enter_the_fight_and_stop_at_the_last()
    {
        var a = new Arena(slots: 5, maxEnemy: 2);
        Assert.Equal(2, a.Spawned);
        Assert.NotNull(a.Slots[0].tempEnemy);
        Assert.NotNull(a.Slots[1].tempEnemy);
        Assert.Equal(5, a.Controller.enemyLength);
        // Each call fills the next slot and raises the record's maxEnemy with it, from 2 to 5, so
        // that field serves as the running count of spawned enemies as well as the starting
        // number.
        for (int k = 2; k < 5; k++)
        {
            a.Controller.GenerateEnemyAgain();
            Assert.Equal(k + 1, a.Slots[0..].Count(s => s.tempEnemy is not null));
            Assert.NotNull(a.Slots[k].tempEnemy);
            Assert.Equal(EnemyAI.EnemyState.Walk, a.Slots[k].enemyAI!.enemyState);
            Assert.Equal(k + 1, a.Controller.currentLevel!.maxEnemy);
        }
        int before = a.World.FindObjectsOfType<EnemyAI>().Length;
        // With all five slots used, further calls must neither spawn nor push the count past the
        // slots.
        a.Controller.GenerateEnemyAgain();
        a.Controller.GenerateEnemyAgain();
        Assert.Equal(before, a.World.FindObjectsOfType<EnemyAI>().Length);
        Assert.Equal(5, a.Controller.currentLevel!.maxEnemy);
    }

    [Fact]
    public void The_last_counted_death_plays_the_victory_once()
    {
        var a = new Arena(slots: 5, maxEnemy: 2);
        // Deaths are reported by direct calls, without killing anyone. Four of five must not be
        // enough, the fifth plays the scene, and a sixth must not play it again.
        for (int k = 0; k < 4; k++) a.Controller.GetEnemyLength();
        a.Host.StepSeconds(2);
        Assert.Equal(0, a.Victories);
        a.Controller.GetEnemyLength();
        a.Host.StepSeconds(2);
        Assert.Equal(1, a.Victories);
        a.Controller.GetEnemyLength();
        a.Host.StepSeconds(2);
        Assert.Equal(1, a.Victories);
    }

    /// <summary>
    /// Three records make 0 to 2 the valid range, so 3 is the first index past the end and -1 the
    /// first below it; both fall back to 0, as does a missing value.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void The_saved_record_is_played_and_one_outside_the_list_falls_back_to_the_first(int? saved, int played)
    {
        var a = new Arena(slots: 2, maxEnemy: 1, savedIndex: saved, records: 3);
        Assert.Equal(played, a.Controller.levelIndex);
        Assert.Same(a.Controller.levels[played], a.Controller.currentLevel);
    }

    /// <summary>
    /// The count is held between 1 and the number of slots, here 3: 0 and -2 become 1, and 9
    /// becomes 3. The corrected number is written back to the record, where later spawns go on from
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-2, 1)]
    [InlineData(9, 3)]
    public void A_start_count_outside_the_slots_is_clamped(int maxEnemy, int spawned)
    {
        var a = new Arena(slots: 3, maxEnemy: maxEnemy);
        Assert.Equal(spawned, a.Spawned);
        Assert.Equal(spawned, a.Controller.currentLevel!.maxEnemy);
    }

    [Fact]
    public void Sending_all_into_the_fight_touches_only_spawned_living_enemies()
    {
        var a = new Arena(slots: 4, maxEnemy: 2);
        // Slot 1 now holds a reference to a destroyed enemy and slots 2 and 3 hold none. The call
        // must pass over both kinds and wake only slot 0.
        a.World.DestroyImmediate(a.Slots[1].tempEnemy!);
        a.Controller.ActiveEnemies();
        Assert.Equal(EnemyAI.EnemyState.Walk, a.Slots[0].enemyAI!.enemyState);
        Assert.Null(a.Slots[2].tempEnemy);
        Assert.Equal(2, a.Spawned);
    }

    [Fact]
    public void The_intro_moves_the_first_enemy_though_it_was_bound_after_the_intro_started()
    {
        var a = new Arena(slots: 2, maxEnemy: 1);
        // The enemy spawns only after the intro has begun, so the track group has to accept its
        // actor late.
        Assert.Same(a.Slots[0].tempEnemy!.Transform, a.EnemyGroup.Actor);
        // Slightly past the last key at 2 s, where the path holds its final position.
        a.Host.StepSeconds(2.1);
        Assert.Equal(4f, a.Slots[0].tempEnemy!.Transform.Position.Z, 2);
    }

    [Fact]
    public void Binding_with_no_enemy_spawned_logs_and_leaves_the_tracks_alone()
    {
        var w = new World();
        new HeadlessHost(w);
        // This director has no level controller, so there is no enemy to bind: the call must
        // return normally and leave the group's actor empty.
        var d = w.CreateObject("d").AddComponent<DirectorController>(x => x.actorTrackGroups = new[] { new ActorTrackGroup("g") });
        d.ints();
        Assert.Null(d.actorTrackGroups[0].Actor);
    }

    [Fact]
    public void Every_template_must_carry_an_enemy_brain_and_the_start_count_must_fit()
    {
        var w = new World();
        GameTags.Register(w);
        var plain = new Prefab("Crate", x => x.CreateObject("Crate"));
        var template = EnemyPrefabs.Create("Fighter", EnemyBuild.Fighter);
        // Builds a bare record with one slot for each template given. No gates are set, so the
        // checks below concern only templates and counts.
        LevelController_Gladiator.Levels Rec(int max, params Prefab[] t) => new()
        {
            maxEnemy = max,
            enemies = t.Select(x => new LevelController_Gladiator.Levels.Enemies { enemyPrefeb = x }).ToArray(),
        };
        // Null means the record is usable. With two templates, 1 or 2 may start, so 3 is refused
        // and so is 0.
        Assert.Null(Rec(1, template, template).Problem(w));
        Assert.Contains("has no EnemyAI", Rec(1, template, plain).Problem(w));
        Assert.Contains("lets 0", Rec(0, template).Problem(w));
        Assert.Contains("lets 3", Rec(3, template, template).Problem(w));
        // An empty record is reported as having no enemies, although its count of 1 would also be
        // too high.
        Assert.Contains("no enemies", Rec(1).Problem(w));
    }
}
