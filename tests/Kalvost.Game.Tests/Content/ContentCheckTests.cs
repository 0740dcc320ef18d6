/*
 * Runs ContentCheck over the real content and then tests the check itself. The first test makes
 * one job per scene and per prefab, runs them in parallel and expects no fault at all. The theory
 * takes each row of Faults, lets BuildFault set up a small scene named "Bad" with that one
 * mistake, and looks for a fault line holding the expected fragments. The clean scene covers the
 * opposite case, that good names raise nothing. Probe, Thrower and Reader are components that
 * exist to carry or cause such mistakes.
 */
using System.Collections.Concurrent;
using Kalvost.Engine;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Game.Player;

namespace Kalvost.Game.Tests.Content;

/// <summary>Every scene of the build list and every prefab, built and run; and proof that the check finds each kind of fault.</summary>
public class ContentCheckTests
{
    [Fact]
    public void Every_scene_of_the_build_list_and_every_prefab_runs_without_a_fault()
    {
        // This world only supplies the scene count and the prefab names. Each job builds another
        // for itself, so no two threads work on the same world.
        var world = ContentCheck.NewGameWorld();
        int scenes = world.Scenes.SceneCountInBuildList;
        var prefabs = world.Resources.Names.ToArray();
        // With no prefabs the test would otherwise pass without having checked one.
        Assert.NotEmpty(prefabs);
        // Each job is a delegate, so nothing is built until Parallel.ForEach calls it. The casts
        // give both sequences the same element type, which Concat needs.
        var jobs = Enumerable.Range(0, scenes).Select(i => (Func<List<string>>)(() => ContentCheck.RunScene(i)))
            .Concat(prefabs.Select(p => (Func<List<string>>)(() => ContentCheck.RunPrefab(p))));
        // Jobs add from several threads and finish in any order, hence a concurrent bag and the
        // ordinal sort in the message, which lists the same faults in the same order on each run.
        var faults = new ConcurrentBag<string>();
        Parallel.ForEach(jobs, job =>
        {
            foreach (var f in job()) faults.Add(f);
        });
        Assert.True(faults.IsEmpty, string.Join("\n", faults.Order(StringComparer.Ordinal)));
    }

    /// <summary>
    /// A row holds the fault name that picks a case in BuildFault and the fragments to look for. A
    /// new fault needs both a row here and a case there: a name without a case builds nothing, and
    /// the row then fails for want of a match.
    /// </summary>
    public static TheoryData<string, string[]> Faults => new()
    {
        { "exception", ["scene 'Bad'", "logged Exception in Thrower.Update on 'Thrower'"] },
        { "layer", ["object 'Crate'", "unknown layer 23"] },
        { "mask", ["object 'Sensor' (Probe)", "HitMask holds unknown layer 27"] },
        { "tag", ["object 'Sensor' (Probe)", "TargetTag names unknown tag 'Goblin'"] },
        { "sprite", ["object 'Canvas/Icon' (Image)", "unknown sprite 'skull'"] },
        { "model", ["object 'Rig' (CharacterRig)", "no model for held item 'halberd'"] },
        { "action", ["object 'Sensor' (Probe)", "FireButton names input button 'Grab'"] },
        { "axis", ["object 'Sensor' (Probe)", "TurnAxis names input axis 'Spin'"] },
        { "read", ["scene 'Bad'", "Unknown input button \"Kick\""] },
        { "next", ["object 'GameController' (gamecontroller)", "level clear offers 'Next'"] },
        { "key", ["scene 'Bad'", "object 'CellarKey' (Items)", "key 'Cellar Key' opens no door"] },
        { "key-door", ["scene 'Bad'", "object 'GateKey' (Items)", "names door object 'Crate', which is no door taking key 'Gate Key'"] },
        { "slot-key", ["scene 'Bad'", "object 'Slot' (slots)", "key 'Cellar Key' opens no door"] },
        { "item-class", ["scene 'Bad'", "object 'Bottle' (Items)", "unknown ItemClass 42"] },
        { "slot-class", ["scene 'Bad'", "object 'Slot' (slots)", "unknown ItemClass 99"] },
        { "power-ups", ["object 'GameController' (gamecontroller)", "the power-ups lack BulletCheatButton"] },
        { "companion-env", ["object 'GameController' (gamecontroller1)", "LevelName 'ENV 1' is not a story level's environment"] },
        { "price", ["object 'Store' (Store)", "weapon 2 'Axe' has a negative price"] },
        { "duplicate", ["object 'Store' (StoreMenu)", "weapon id 3 is listed twice"] },
        { "arena-count", ["scene 'Bad'", "refused at load", "lets 0 in at once"] },
        { "arena-brain", ["scene 'Bad'", "object 'Arena' (LevelController_Gladiator)", "record 1 slot 0 ('Crate') has no EnemyAI"] },
        { "rage", ["scene 'Bad'", "refused at load", "rage capacity 0 cannot fill a meter"] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_check_names_the_scene_the_object_and_the_bad_name(string fault, string[] expected)
    {
        var world = ContentCheck.NewGameWorld();
        world.Scenes.Add(new SceneDefinition("Bad", ctx => BuildFault(ctx, fault)));
        var faults = ContentCheck.Run(world, "scene 'Bad'", w => w.Scenes.LoadScene("Bad"));
        // All fragments must stand in one fault line, as pieces spread over several would not tie
        // the bad name to its object. Further faults are allowed, since one mistake can cause
        // many: a controller without a HUD lacks each power-up part.
        var match = faults.FirstOrDefault(f => expected.All(e => f.Contains(e, StringComparison.Ordinal)));
        Assert.True(match is not null, $"no fault with [{string.Join(", ", expected)}] among:\n{string.Join("\n", faults)}");
    }

    /// <summary>
    /// Guards against false alarms: a check that reported too much could still pass the theory but
    /// fails here.
    /// </summary>
    [Fact]
    public void A_clean_scene_has_no_fault()
    {
        var world = ContentCheck.NewGameWorld();
        world.Scenes.Add(new SceneDefinition("Clean", ctx => BuildFault(ctx, "none")));
        Assert.Empty(ContentCheck.Run(world, "scene 'Clean'", w => w.Scenes.LoadScene("Clean")));
    }

    /// <summary>
    /// Serves as the scene's builder when Run loads it. The cases with a Probe change at most one
    /// member and leave the rest at known defaults, so the expected fault can come only from that
    /// member.
    /// </summary>
    private static void BuildFault(SceneBuildContext ctx, string fault)
    {
        var w = ctx.World;
        switch (fault)
        {
            case "exception":
                ctx.CreateObject("Thrower").AddComponent<Thrower>();
                break;
            case "layer":
                ctx.CreateObject("Crate").Layer = 23;
                break;
            case "mask":
                // A single bit keeps the mask under the limit of 16 set bits, above which the
                // check looks up no layers.
                ctx.CreateObject("Sensor").AddComponent<Probe>().HitMask = 1 << 27;
                break;
            case "tag":
                ctx.CreateObject("Sensor").AddComponent<Probe>().TargetTag = "Goblin";
                break;
            case "action":
                ctx.CreateObject("Sensor").AddComponent<Probe>().FireButton = "Grab";
                break;
            case "axis":
                ctx.CreateObject("Sensor").AddComponent<Probe>().TurnAxis = "Spin";
                break;
            case "none":
                ctx.CreateObject("Sensor").AddComponent<Probe>();
                // The key carries the name the door takes and points at that same door, so both
                // tests in CheckItem pass.
                Key(ctx, "GateKey", "Gate Key", Door(ctx));
                break;
            case "key":
                // A door is present but takes 'Gate Key', so the key fails on its name and not
                // because the scene has no doors.
                Door(ctx);
                Key(ctx, "CellarKey", "Cellar Key", null);
                break;
            case "key-door":
                // Some door must take 'Gate Key' here: without it the key would fail the name test
                // first, and the wrong target object would not be reported.
                Door(ctx);
                Key(ctx, "GateKey", "Gate Key", ctx.CreateObject("Crate"));
                break;
            case "slot-key":
                Door(ctx);
                // GarageKey is among the key kinds, so the filled slot goes on to the door test,
                // just as an Items key does.
                ctx.CreateObject("Slot").AddComponent<slots>().UpdateSlots2("Cellar Key", "", null, ItemClass.GarageKey, 0, 0f, null, null);
                break;
            case "item-class":
                ctx.CreateObject("Bottle").AddComponent<Items>(i => i.itemType = (ItemClass)42);
                break;
            case "slot-class":
                // No item is put in, just a kind. Both slots cases of the check report an
                // undefined kind, so the result does not hang on whether the slot counts as empty.
                ctx.CreateObject("Slot").AddComponent<slots>().itemType = (ItemClass)99;
                break;
            case "sprite":
                var canvas = Ui.Canvas(w, "Canvas");
                // Made as a child of the canvas, which gives the path 'Canvas/Icon' that the row
                // expects.
                var image = w.CreateObject("Icon", canvas.Transform).AddComponent<Image>();
                image.Sprite = "skull";
                break;
            case "model":
                ctx.CreateObject("Rig").AddComponent<CharacterRig>().RightHandItem = "halberd";
                break;
            case "read":
                ctx.CreateObject("Reader").AddComponent<Reader>();
                break;
            case "power-ups":
                // a story level whose HUD left out the power-ups
                ctx.CreateObject("GameController").AddComponent<gamecontroller>();
                break;
            case "companion-env":
                // the controller's default environment in a scene that is not level 1
                var companion = ctx.CreateObject("GameController").AddComponent<gamecontroller1>();
                LevelHud.Build(ctx, companion, hasNextLevel: false);
                break;
            case "price":
                ctx.CreateObject("Store").AddComponent<Kalvost.Game.Shop.Store>(st =>
                {
                    st.weaponsToBuy = StoreWeapons.Records();
                    // Index 1 holds the weapon with id 2, and the fault names the id, so the row
                    // expects "weapon 2".
                    st.weaponsToBuy[1].weaponCashPrice = -400;
                });
                break;
            case "duplicate":
                ctx.CreateObject("Store").AddComponent<Kalvost.Game.Shop.StoreMenu>(st =>
                {
                    st.weaponsToBuy = StoreWeapons.Records();
                    // Gives the fourth record an id that another record already holds, so the
                    // later of the two is reported.
                    st.weaponsToBuy[3].weaponID = 3;
                });
                break;
            case "arena-count":
            case "arena-brain":
                // Two faults share this arena. For "arena-count" record 0 gets a maxEnemy of 0,
                // which is refused at load and logged. For "arena-brain" it gets 1, and the crate,
                // which has no EnemyAI, becomes slot 0 of record 1, as the row expects.
                var fighter = Kalvost.Game.Content.Enemies.EnemyPrefabs.Fighter;
                var crate = new Prefab("Crate", x => x.CreateObject("Crate"));
                ctx.CreateObject("Arena").AddComponent<LevelController_Gladiator>().levels = new[]
                {
                    new LevelController_Gladiator.Levels { maxEnemy = fault == "arena-count" ? 0 : 1, enemies = new[] { new LevelController_Gladiator.Levels.Enemies { enemyPrefeb = fighter } } },
                    new LevelController_Gladiator.Levels { enemies = new[] { new LevelController_Gladiator.Levels.Enemies { enemyPrefeb = fault == "arena-brain" ? crate : fighter } } },
                };
                break;
            case "rage":
                var holder = ctx.CreateObject("Player");
                // Switched off while the sensor is added and set, so the capacity of 0 is already
                // in place when the object becomes active.
                holder.SetActive(false);
                holder.AddComponent<Kalvost.Game.AI.CustomSensor>().RageUpgradeTimer = 0f;
                holder.SetActive(true);
                break;
            case "next":
                // a level-clear panel with Next in a scene the roster has no story level after
                var c = ctx.CreateObject("GameController").AddComponent<gamecontroller>();
                LevelHud.Build(ctx, c, hasNextLevel: true);
                break;
        }
    }

    /// <summary>
    /// The door takes 'Gate Key'. It is returned so that a key can point at it; cases that only
    /// need a door in the scene drop the result.
    /// </summary>
    private static GameObject Door(SceneBuildContext ctx)
    {
        var door = ctx.CreateObject("GateDoor");
        door.AddComponent<vSimpleDoor1>().UnlockObjectName = "Gate Key";
        return door;
    }

    /// <summary>
    /// MainDoorKey is one of the key kinds, so the item is compared with the doors. A null door
    /// leaves it to be matched by name alone.
    /// </summary>
    private static void Key(SceneBuildContext ctx, string objectName, string keyName, GameObject? door)
        => ctx.CreateObject(objectName).AddComponent<Items>(i =>
        {
            i.itemName = keyName;
            i.itemType = ItemClass.MainDoorKey;
            i.TargetObject = door;
        });

    /// <summary>Names of each kind the check reads from members, all known by default.</summary>
    private sealed class Probe : Kalvost.Engine.Objects.Behaviour
    {
        /// <summary>
        /// Layer 8 must have a name in the configured world, or the clean scene would show a fault.
        /// </summary>
        public int HitMask = 1 << 8;
        /// <summary>
        /// All 32 bits are set, so the check takes this as "everything" and looks up no single
        /// layer.
        /// </summary>
        public int ScanLayers = ~0;
        /// <summary>
        /// The check finds these by reflection and by ending, so a field made private or renamed
        /// without its Tag, Button or Axis would silently drop out of the check.
        /// </summary>
        public string TargetTag = "Enemy";
        public string FireButton = "Jump";
        public string TurnAxis = "Horizontal";
    }

    /// <summary>
    /// The exception is logged by the engine and does not reach Run's catch, as the expected text
    /// "logged Exception in Thrower.Update" shows, so this exercises CheckLog.
    /// </summary>
    private sealed class Thrower : Kalvost.Engine.Objects.Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken");
    }

    /// <summary>
    /// The bad name stands in a call and not in a member, so CheckNamedMembers cannot see it. It
    /// comes to light only through the "Unknown input" line logged while the frames run.
    /// </summary>
    private sealed class Reader : Kalvost.Engine.Objects.Behaviour
    {
        protected override void Update() => World.GetOrAddSystem<Kalvost.Engine.Input.InputState>().GetButtonDown("Kick");
    }
}
