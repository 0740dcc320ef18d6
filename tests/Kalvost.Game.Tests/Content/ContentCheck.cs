/*
 * Turns the run of one scene or prefab into a list of fault lines; an empty list means that
 * nothing was found. RunScene and RunPrefab each make a fresh world and hand Run a load action.
 * Run loads, steps the host, then passes one list through the log check, the object check and
 * SceneryCheck, which append to it. The object walk picks checks by component type, then reads
 * public members by the ending of their names. The table of members per type is shared by all runs
 * and is locked, since the tests run checks in parallel.
 */
using System.Numerics;
using System.Reflection;
using Kalvost.Engine;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Game.Player;

namespace Kalvost.Game.Tests.Content;

/// <summary>
/// Builds one scene of the build list (or one prefab on a small stage) in a world of its own, runs
/// it on the headless host and lists every fault: logged exceptions, unknown tags, layers, poses,
/// sprites, held-item models and input names, and a level-clear Next the roster does not allow.
/// Each fault names the scene, the object and the bad name. Worlds share nothing, so checks run
/// side by side.
/// </summary>
internal static class ContentCheck
{
    /// <summary>
    /// Run steps this many frames before it looks at the objects, so a fault that first shows after
    /// frame 120 goes unseen. The cost of a higher number is paid once per scene and once per
    /// prefab.
    /// </summary>
    public const int Frames = 120;

    /// <summary>
    /// The pose names a renderer can draw (every state of a character's animator must name one).
    /// </summary>
    public static Func<string, bool>? PoseCheck => PoseNames.IsKnown;

    /// <summary>A world set up as the game sets it up, with the real build list and prefabs.</summary>
    public static World NewGameWorld()
    {
        // Configure has to come before any lookup or load, since RunScene and RunPrefab go
        // straight to the scene list and the resources it fills.
        var world = new World();
        KalvostGame.Configure(world);
        return world;
    }

    /// <summary>
    /// The load is handed to Run as an action and not done here, so an exception while the scene
    /// builds lands in Run's catch and becomes a fault line.
    /// </summary>
    public static List<string> RunScene(int buildIndex)
    {
        var world = NewGameWorld();
        string label = $"scene {buildIndex} '{world.Scenes.GetDefinition(buildIndex)?.Name}'";
        return Run(world, label, w => w.Scenes.LoadScene(buildIndex));
    }

    /// <summary>
    /// Wraps the prefab in a scene of its own, so it goes through the same load, frames and checks
    /// as a scene of the build list. An unknown name throws ArgumentException to the caller,
    /// because the lookup stands outside Run's try; it is not listed as a fault.
    /// </summary>
    public static List<string> RunPrefab(string prefabName)
    {
        var world = NewGameWorld();
        var prefab = world.Resources.Find(prefabName) ?? throw new ArgumentException($"No prefab '{prefabName}'.");
        string stage = "Prefab stage " + prefabName;
        world.Scenes.Add(new SceneDefinition(stage, ctx =>
        {
            Props.Lighting(ctx);
            Props.Ground(ctx, 60f, Color.Gray);
            PlayerFactory.Build(ctx, new Vector3(0, 0.05f, -8), 0f);
            ctx.CreateObject("Navigation").AddComponent<LevelNavigation>();
            // Comes last, so the ground, player and navigation exist before the prefab does. It
            // stands 14 units from the player (z 6 against z -8), turned 180 degrees about the
            // vertical axis.
            ctx.World.Instantiate(prefab, new Vector3(0, 0, 6), MathUtil.Euler(0, 180, 0));
        }));
        return Run(world, $"prefab '{prefabName}'", w => w.Scenes.LoadScene(stage));
    }

    /// <summary>Loads through <paramref name="load"/>, runs <see cref="Frames"/> frames and checks what is there.</summary>
    public static List<string> Run(World world, string label, Action<World> load)
    {
        var faults = new List<string>();
        var host = new HeadlessHost(world);
        try
        {
            load(world);
            host.Step(Frames);
        }
        catch (Exception ex)
        {
            // An exception ends the load or the remaining frames but not the check: whatever was
            // built up to then is still examined below, and its faults join this one.
            faults.Add($"{label}: threw {ex.GetType().Name}: {ex.Message}");
        }
        CheckLog(world, label, faults);
        CheckObjects(world, label, faults);
        SceneryCheck.Check(world, label, faults);
        return faults;
    }

    /// <summary>
    /// Finds faults that show in the log and perhaps nowhere else. The tests form one else-if
    /// chain, so a line gives at most one fault, and a line containing "Exception" is reported as
    /// such whatever it starts with.
    /// </summary>
    private static void CheckLog(World world, string label, List<string> faults)
    {
        foreach (var line in world.Log.Lines)
        {
            // An entry can span several lines. The fault quotes the first, while the search for
            // "Exception" below covers the whole entry.
            string first = line.Split('\n')[0];
            if (line.Contains("Exception", StringComparison.Ordinal)) faults.Add($"{label}: logged {first}");
            // names read through the input that no binding or on-screen control knows
            else if (line.StartsWith("Unknown input", StringComparison.Ordinal)) faults.Add($"{label}: read through the input: {first}");
            // scene values the game refused at load and replaced (arena records, meter capacities)
            else if (line.StartsWith("LevelController_Gladiator:", StringComparison.Ordinal) || line.Contains("cannot fill a meter", StringComparison.Ordinal))
                faults.Add($"{label}: refused at load: {first}");
        }
    }

    private static void CheckObjects(World world, string label, List<string> faults)
    {
        var keys = world.GetOrAddSystem<InputState>().KeyMap;
        // Looked up once for the whole walk, since every key is compared with these doors.
        // Inactive doors count, so a key to a door that is switched off is no fault; destroyed
        // doors do not count.
        var doors = world.FindObjectsOfType<vSimpleDoor1>(includeInactive: true).Where(d => !d.IsDestroyed).ToArray();
        foreach (var go in world.Objects.Snapshot())
        {
            // An object destroyed during the run is skipped, so its tag, layer and components are
            // not judged.
            if (go.IsDestroyed) continue;
            string at = $"{label}: object '{UITesting.PathOf(go)}'";
            if (!world.Tags.IsRegistered(go.Tag)) faults.Add($"{at}: unknown tag '{go.Tag}'");
            if (world.Layers.NameOf(go.Layer) is null) faults.Add($"{at}: unknown layer {go.Layer}");
            for (int i = 0; i < go.ComponentCount; i++)
            {
                var c = go.GetComponentAt(i);
                string where = $"{at} ({c.GetType().Name})";
                // At most one case runs per component, the first that fits. A check that must run
                // in addition to a case therefore belongs after the switch.
                switch (c)
                {
                    // a tiled image may also repeat a scenery surface's texture
                    case Image { Sprite: { Length: > 0 } sprite } image when !SpriteNames.IsKnown(sprite)
                        && !(image.Type == ImageType.Tiled && Surfaces.All.Any(m => m.TextureName == sprite)):
                        faults.Add($"{where}: unknown sprite '{sprite}'");
                        break;
                    case CharacterRig rig:
                        CheckHeldItem(rig.RightHandItem, where, faults);
                        CheckHeldItem(rig.LeftHandItem, where, faults);
                        break;
                    case Animator { Controller: { } controller } when PoseCheck is { } knownPose && DrawsACharacter(go):
                        // Walks the whole state table and not just the states entered, so a bad
                        // pose in a state that the 120 frames never reach is still found.
                        foreach (var layer in controller.Layers)
                            foreach (var state in layer.States)
                                if (!knownPose(state.Pose)) faults.Add($"{where}: state '{state.FullPath}' has unknown pose '{state.Pose}'");
                        break;
                    case ILevelController level:
                        CheckNext(level, go, where, faults);
                        CheckPowerUps(level, where, faults);
                        break;
                    case Kalvost.Game.Shop.StoreBase store:
                        CheckStore(store, where, faults);
                        break;
                    case LevelController_Gladiator arena:
                        // Problem gives null for a good record and a text for a bad one. The index
                        // counts from 0, so "record 1" in a fault is the second entry of levels.
                        for (int r = 0; r < arena.levels.Length; r++)
                            if (arena.levels[r].Problem(world) is { } problem) faults.Add($"{where}: record {r} {problem}");
                        break;
                    case Items item:
                        CheckItem(item.itemType, item.itemName, item.TargetObject, doors, where, faults);
                        break;
                    // A filled slot is checked like an item lying in the scene, door and all. An
                    // empty one falls through to the next case, which looks at its kind alone.
                    case slots { Empty: false } slot:
                        CheckItem(slot.itemType, slot.itemName, slot.TargetObject, doors, where, faults);
                        break;
                    case slots slot when !Enum.IsDefined(slot.itemType):
                        faults.Add($"{where}: itemType holds unknown ItemClass {(int)slot.itemType}");
                        break;
                }
                // Stands outside the switch because a component that already matched a case there
                // would otherwise miss this check.
                if (c is gamecontroller1 companionLevel) CheckEnvironmentName(companionLevel, go, where, faults);
                CheckNamedMembers(world, keys, c, where, faults);
            }
        }
    }

    /// <summary>
    /// The item kinds that must fit a door. CheckItem lets any other defined kind pass without
    /// looking at doors, so a new key kind is checked only once it is added here.
    /// </summary>
    private static readonly ItemClass[] KeyClasses = { ItemClass.Key, ItemClass.MainDoorKey, ItemClass.UpperRoomKey, ItemClass.GarageKey, ItemClass.BackDoorKey };

    /// <summary>
    /// An item's kind is a known <see cref="ItemClass"/>; a key opens a door of the scene: some door's
    /// UnlockObjectName is the key's name, and the door object it names (if any) is such a door.
    /// </summary>
    private static void CheckItem(ItemClass type, string name, GameObject? doorObject, vSimpleDoor1[] doors, string where, List<string> faults)
    {
        // An undefined number ends the check here, since nothing tells whether it was meant as a
        // key.
        if (!Enum.IsDefined(type))
        {
            faults.Add($"{where}: itemType holds unknown ItemClass {(int)type}");
            return;
        }
        if (Array.IndexOf(KeyClasses, type) < 0) return;
        // The name is tried against all doors first, then the named object. A 'Gate Key' that
        // points at a crate passes the first test if some door takes 'Gate Key', and fails the
        // second: the crate has no vSimpleDoor1, so the ?. yields null, which differs from the
        // name. A null doorObject skips the second test, leaving the key matched by name alone.
        if (!doors.Any(d => d.UnlockObjectName == name))
            faults.Add($"{where}: key '{name}' opens no door: no door's UnlockObjectName is '{name}'");
        else if (doorObject is not null && (doorObject.IsDestroyed || doorObject.GetComponent<vSimpleDoor1>()?.UnlockObjectName != name))
            faults.Add($"{where}: key '{name}' names door object '{(doorObject.IsDestroyed ? "(destroyed)" : UITesting.PathOf(doorObject))}', which is no door taking key '{name}'");
    }

    private static void CheckHeldItem(string? item, string where, List<string> faults)
    {
        // A null or empty name stands for an empty hand and passes.
        if (!string.IsNullOrEmpty(item) && !HeldItemModels.IsKnown(item)) faults.Add($"{where}: no model for held item '{item}'");
    }

    /// <summary>Poses are drawn only for characters: an animator under the same root as a rig.</summary>
    private static bool DrawsACharacter(GameObject go)
    {
        // Climbs to the topmost parent and searches down from there, so the rig and the animator
        // may sit on different branches of one hierarchy.
        var root = go.Transform;
        while (root.Parent is not null) root = root.Parent;
        return root.GameObject.GetComponentInChildren<CharacterRig>(includeInactive: true) is not null;
    }

    /// <summary>Every story level offers both power-ups: buttons, charges, countdowns, icons and the refill panels.</summary>
    private static void CheckPowerUps(ILevelController level, string where, List<string> faults)
    {
        (string Name, object? Value)[] parts =
        {
            (nameof(level.BulletCheatButton), level.BulletCheatButton), (nameof(level.BulletCheatCounterText), level.BulletCheatCounterText),
            (nameof(level.HealthCheatCounterText), level.HealthCheatCounterText), (nameof(level.Cheattext), level.Cheattext),
            (nameof(level.HealthCheattext), level.HealthCheattext), (nameof(level.IconCheatBullet), level.IconCheatBullet),
            (nameof(level.IconCheatHealth), level.IconCheatHealth), (nameof(level.BulletCheatActvated), level.BulletCheatActvated),
            (nameof(level.HealthCheatActvated), level.HealthCheatActvated), (nameof(level.AdPanel), level.AdPanel),
            (nameof(level.AdPanelhealth), level.AdPanelhealth), (nameof(level.bulletAdsPanel), level.bulletAdsPanel),
            (nameof(level.healthAdsPanel), level.healthAdsPanel), (nameof(level.noAdsPanel), level.noAdsPanel),
        };
        // A destroyed engine object is still a non-null reference, so the null test alone would
        // count a button destroyed during the run as present. Values that are not engine objects
        // need only be non-null.
        foreach (var (name, value) in parts)
            if (value is null || (value is Kalvost.Engine.Objects.EngineObject o && o.IsDestroyed)) faults.Add($"{where}: the power-ups lack {name}");
    }

    /// <summary>Store records: no negative price, no weapon id twice.</summary>
    private static void CheckStore(Kalvost.Game.Shop.StoreBase store, string where, List<string> faults)
    {
        // Add returns false for an id already in the set, so the second and each later record with
        // that id gives a fault: ids 1, 2, 3, 3 give one. The set is new for each call, so two
        // stores may sell the same weapon.
        var seen = new HashSet<int>();
        foreach (var r in store.weaponsToBuy)
        {
            if (r.weaponCashPrice < 0 || r.weaponGoldPrice < 0) faults.Add($"{where}: weapon {r.weaponID} '{r.weaponName}' has a negative price");
            if (!seen.Add(r.weaponID)) faults.Add($"{where}: weapon id {r.weaponID} is listed twice");
        }
    }

    /// <summary>A companion level loads its own environment: "ENV " + its story level's number.</summary>
    private static void CheckEnvironmentName(gamecontroller1 level, GameObject go, string where, List<string> faults)
    {
        var row = SceneRoster.At(go.Scene.BuildIndex);
        // Outside a story level the expected name is null, so any LevelName is a fault there, even
        // one that names a real environment; only null passes.
        string? expected = row is { Kind: SceneKind.StoryLevel } ? SceneIndex.EnvironmentName(row.Number) : null;
        if (level.LevelName != expected)
            faults.Add($"{where}: LevelName '{level.LevelName}' is not {(expected is null ? "a story level's environment" : "'" + expected + "'")}");
    }

    /// <summary>
    /// Works in both directions: a Next that the roster does not allow is a fault, and so is a
    /// missing Next where the roster allows one.
    /// </summary>
    private static void CheckNext(ILevelController level, GameObject go, string where, List<string> faults)
    {
        // Next counts as offered only when a Text reading exactly "Next" belongs to a Button in
        // the level-clear panel. Inactive texts count, since the panel can be hidden while the
        // level runs. With no panel, nothing is offered.
        bool offered = false;
        if (level.LevelClearPanel is { } panel)
            foreach (var t in panel.GetComponentsInChildren<Text>(includeInactive: true))
                if (t.Content == "Next" && t.GetComponentInParent<Button>() is not null) offered = true;
        int index = go.Scene.BuildIndex;
        bool allowed = SceneRoster.OffersNext(index);
        if (offered != allowed)
            faults.Add($"{where}: level clear {(offered ? "offers" : "does not offer")} 'Next' but build index {index + 1} is {(allowed ? "a built story level" : "not a built story level")}");
    }

    /// <summary>
    /// Names held in component members: "...Tag" against the tag list, "...Mask"/"...Layers" against
    /// the layer names, "...Button"/"...Axis" against the key map.
    /// </summary>
    private static void CheckNamedMembers(World world, KeyMap keys, Component c, string where, List<string> faults)
    {
        // The ending of a member's name, matched with case, decides which list its value must be
        // in: a TargetTag of "Goblin" is looked up among the tags. A member with any other ending
        // is read but not judged.
        foreach (var (member, read) in MembersOf(c.GetType()))
        {
            object? value;
            // Reflection wraps an exception from a property getter in TargetInvocationException.
            // Such a member has no value to judge, so it is passed over and the remaining members
            // are still read.
            try { value = read(c); }
            catch (TargetInvocationException) { continue; }
            string name = member.Name;
            switch (value)
            {
                // An empty string passes here and in the button and axis cases, as a name left
                // unset. In a string array each entry is looked up, empty ones too.
                case string s when s.Length > 0 && name.EndsWith("Tag", StringComparison.Ordinal):
                    if (!world.Tags.IsRegistered(s)) faults.Add($"{where}: {name} names unknown tag '{s}'");
                    break;
                case string[] tags when name.EndsWith("Tags", StringComparison.Ordinal):
                    foreach (var s in tags)
                        if (!world.Tags.IsRegistered(s)) faults.Add($"{where}: {name} names unknown tag '{s}'");
                    break;
                case string s when s.Length > 0 && (name.EndsWith("Button", StringComparison.Ordinal) || name.EndsWith("ButtonName", StringComparison.Ordinal)):
                    if (!keys.TryGetButton(s, out _)) faults.Add($"{where}: {name} names input button '{s}', which the key map does not hold");
                    break;
                case string s when s.Length > 0 && (name.EndsWith("Axis", StringComparison.Ordinal) || name.EndsWith("AxisName", StringComparison.Ordinal)):
                    if (!keys.TryGetAxis(s, out _)) faults.Add($"{where}: {name} names input axis '{s}', which the key map does not hold");
                    break;
                case int mask when name.EndsWith("Mask", StringComparison.Ordinal) || name.EndsWith("Layers", StringComparison.Ordinal):
                    // "everything" and "everything but a few" masks name no layer in particular
                    if (BitCount(mask) > 16) break;
                    // Looks at each of the 32 bits, so a mask of 1 << 27 gives one fault if layer
                    // 27 has no name. Bit 31 makes the int negative, which is why the test is != 0
                    // and not > 0.
                    for (int layer = 0; layer < 32; layer++)
                        if ((mask & (1 << layer)) != 0 && world.Layers.NameOf(layer) is null)
                            faults.Add($"{where}: {name} holds unknown layer {layer}");
                    break;
            }
        }
    }

    /// <summary>
    /// The cast to uint keeps the bits of a negative mask: ~0 counts 32 and ~(1 &lt;&lt; 8) counts
    /// 31, both above the limit of 16 in CheckNamedMembers.
    /// </summary>
    private static int BitCount(int mask) => System.Numerics.BitOperations.PopCount((uint)mask);

    /// <summary>
    /// Readers by component type, filled on first use and kept from run to run. Touch it only under
    /// the lock in MembersOf.
    /// </summary>
    private static readonly Dictionary<Type, (MemberInfo Member, Func<object, object?> Read)[]> Members = new();

    private static (MemberInfo, Func<object, object?>)[] MembersOf(Type type)
    {
        // The lock covers lookup and fill together, because a Dictionary does not allow a write
        // alongside other access and checks run on several threads. A stored array is not changed
        // afterwards, so callers walk it outside the lock.
        lock (Members)
        {
            if (Members.TryGetValue(type, out var cached)) return cached;
            var list = new List<(MemberInfo, Func<object, object?>)>();
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            foreach (var f in type.GetFields(flags))
                if (Relevant(f.FieldType)) list.Add((f, f.GetValue));
            // Indexers are left out because Read passes the object alone and has no index to give;
            // properties without a public getter are left out too.
            foreach (var p in type.GetProperties(flags))
                if (Relevant(p.PropertyType) && p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0) list.Add((p, p.GetValue));
            var result = list.ToArray();
            Members[type] = result;
            return result;
        }
    }

    /// <summary>
    /// Matches exact types, so an enum member is not picked up although it is stored as a number. A
    /// new case in CheckNamedMembers for another type needs that type added here.
    /// </summary>
    private static bool Relevant(Type t) => t == typeof(string) || t == typeof(string[]) || t == typeof(int);
}
