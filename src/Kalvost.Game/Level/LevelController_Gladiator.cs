using Kalvost.Engine;
using Kalvost.Engine.Objects;
using Kalvost.Game.AI;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Director;

namespace Kalvost.Game.Level;

/// <summary>
/// The gladiator arena: plays one record of <see cref="levels"/> (chosen by "levelIndex"), spawns
/// its first enemies and plays its intro, lets one more enemy in per <see cref="GenerateEnemyAgain"/>,
/// and plays the victory cutscene when the last enemy's death is counted.
/// </summary>
public class LevelController_Gladiator : Behaviour
{
    public DirectorController? directorController;
    public Cutscene? victoryScene;
    public Levels[] levels = Array.Empty<Levels>();
    public Levels? currentLevel;
    public int enemyLength;
    public int enemyDead;
    public int levelIndex;

    /// <summary>One arena record: its enemies in spawn order, how many enter at once, its intro.</summary>
    public sealed class Levels
    {
        public string title = "";
        public Enemies[] enemies = Array.Empty<Enemies>();

        /// <summary>Before the start: how many enter at once; afterwards: how many have been spawned.</summary>
        public int maxEnemy = 1;
        public Cutscene? cutscene;

        /// <summary>One enemy slot.</summary>
        public sealed class Enemies
        {
            public Prefab? enemyPrefeb;
            public GameObject? tempEnemy;
            public EnemyAI? enemyAI;
            public Transform? GeneratePoint;

            public void Init(World world)
            {
                if (enemyPrefeb is null) return;
                var at = GeneratePoint;
                tempEnemy = at is null ? world.Instantiate(enemyPrefeb) : world.Instantiate(enemyPrefeb, at.Position, at.Rotation);
                if (!tempEnemy.ActiveSelf) tempEnemy.SetActive(true);
                enemyAI = tempEnemy.GetComponent<EnemyAI>();
            }
        }

        /// <summary>Spawns the first <see cref="maxEnemy"/> slots and plays the intro.</summary>
        public void Initialize(World world)
        {
            for (int i = 0; i < maxEnemy; i++) enemies[i].Init(world);
            cutscene?.Play();
        }

        /// <summary>Spawns the next slot straight into the fight; nothing once every slot is out.</summary>
        public void EnemyGenerate(World world)
        {
            if (maxEnemy >= enemies.Length) return;
            var slot = enemies[maxEnemy];
            slot.Init(world);
            if (slot.enemyAI is { } ai) ai.enemyState = EnemyAI.EnemyState.Walk;
            maxEnemy++;
        }

        /// <summary>Sends every spawned, living enemy into the fight.</summary>
        public void ActiveEnemies()
        {
            foreach (var slot in enemies)
                if (slot.enemyAI.IsAlive()) slot.enemyAI.enemyState = EnemyAI.EnemyState.Walk;
        }

        /// <summary>What is wrong with the record as content, or null; templates are built once in <paramref name="scratch"/> to be looked at.</summary>
        public string? Problem(World scratch)
        {
            if (enemies.Length == 0) return "has no enemies";
            if (maxEnemy < 1 || maxEnemy > enemies.Length) return $"lets {maxEnemy} enemies in at once but has {enemies.Length} slots";
            var looked = new Dictionary<Prefab, bool>();
            for (int i = 0; i < enemies.Length; i++)
            {
                var template = enemies[i].enemyPrefeb;
                if (template is null) return $"slot {i} has no enemy";
                if (!looked.TryGetValue(template, out bool brain))
                {
                    var probe = scratch.Instantiate(template);
                    brain = probe.GetComponent<EnemyAI>() is not null;
                    scratch.DestroyImmediate(probe);
                    looked[template] = brain;
                }
                if (!brain) return $"slot {i} ('{template.Name}') has no EnemyAI";
            }
            return null;
        }
    }

    protected override void Start()
    {
        if (levels.Length == 0)
        {
            World.Log.Write("LevelController_Gladiator: the arena has no records.");
            return;
        }
        levelIndex = World.Prefs.GetInt(PrefKeys.LevelIndex);
        if (levelIndex < 0 || levelIndex >= levels.Length)
        {
            World.Log.Write($"LevelController_Gladiator: \"levelIndex\" {levelIndex} names no arena record (0 to {levels.Length - 1}); playing record 0.");
            levelIndex = 0;
        }
        currentLevel = levels[levelIndex];
        int clamped = Math.Clamp(currentLevel.maxEnemy, Math.Min(1, currentLevel.enemies.Length), currentLevel.enemies.Length);
        if (clamped != currentLevel.maxEnemy)
        {
            World.Log.Write($"LevelController_Gladiator: record {levelIndex} lets {currentLevel.maxEnemy} in at once with {currentLevel.enemies.Length} slots; using {clamped}.");
            currentLevel.maxEnemy = clamped;
        }
        currentLevel.Initialize(World);
        directorController?.ints();
        enemyLength = currentLevel.enemies.Length;
    }

    /// <summary>Lets the next enemy of the record enter.</summary>
    public void GenerateEnemyAgain() => currentLevel?.EnemyGenerate(World);

    /// <summary>Sends every spawned enemy into the fight.</summary>
    public void ActiveEnemies() => currentLevel?.ActiveEnemies();

    /// <summary>Counts a death; the last one plays the victory (once: the test is for equality).</summary>
    public void GetEnemyLength()
    {
        enemyDead++;
        if (enemyDead == enemyLength) victoryScene?.Play();
    }
}
