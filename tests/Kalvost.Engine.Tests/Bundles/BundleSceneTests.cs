/*
 * Tests how scene descriptions in bundles become world objects, and what is refused on the way.
 * The lower half of that path is BundleSceneParser.Parse, which checks the JSON against the
 * registered types, tags and layers and throws before anything is created, followed by
 * Instantiate, which builds the objects. The upper half is BundleSystem, which mounts a bundle so
 * that its scenes load by name through the world's scene manager until it is unmounted. The tests
 * share one setup: a headless host whose bundle system knows Lamp with a chosen list of members.
 */
using System.Numerics;
using Kalvost.Engine.Bundles;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Scenes;

namespace Kalvost.Engine.Tests.Bundles;

public class BundleSceneTests
{
    private readonly HeadlessHost _host = new();

    public BundleSceneTests()
    {
        // Only the members listed here may be set from a scene. notAllowed, Secret and
        // IntensityAtAwake are left out on purpose, and the refused scenes below depend on that;
        // adding one here would break them.
        System.Types.Register<Lamp>("Lamp", "intensity", "range", "count", "castShadows", "label", "uv", "offset", "tint4", "tilt", "color", "mode", "Brightness");
        // Gives the layer a name, so a scene can say "Remote" and get 9.
        _host.World.Layers.Register(9, "Remote");
    }

    /// <summary>
    /// Inside this class the name System means this property and hides the System namespace. Every
    /// use gets the same instance from the world, so types registered in the constructor are still
    /// there in the tests.
    /// </summary>
    private BundleSystem System => _host.World.GetOrAddSystem<BundleSystem>();

    /// <summary>
    /// The path matters even though no file is read: error messages quote it, and a path without a
    /// scene name is refused.
    /// </summary>
    private BundleSceneDescription Parse(string json)
        => BundleSceneParser.Parse("scenes/Test.scene", TestBundles.Text(json), System.Types, _host.World.Tags, _host.World.Layers);

    /// <summary>
    /// Wraps text into the objects array unchanged, so a caller can pass several objects separated
    /// by commas.
    /// </summary>
    private static string One(string objectJson) => $"{{\"objects\":[{objectJson}]}}";

    /// <summary>
    /// Doubled braces are literal ones: the text "count":1.5 becomes an object L with a Lamp whose
    /// fields are {"count":1.5}.
    /// </summary>
    private static string WithLamp(string fields) => One($"{{\"name\":\"L\",\"components\":[{{\"type\":\"Lamp\",\"fields\":{{{fields}}}}}]}}");

    [Fact]
    public void Scene_builds_hierarchy_pose_tag_layer_and_declared_fields_before_awake()
    {
        var objects = Parse("""
            { "objects": [
              { "id": "root", "name": "Root", "position": [1, 2, 3], "scale": [2, 2, 2], "layer": "Remote" },
              { "name": "Lamp", "parent": "root", "tag": "Player", "layer": 4, "rotation": [0, 90, 0], "position": [1, 0, 0],
                "components": [ { "type": "Lamp", "fields": {
                  "intensity": 2.5, "range": 1e10, "count": -3, "castShadows": true, "label": "north",
                  "uv": [0.5, 1], "offset": [1, 2, 3], "tint4": [1, 2, 3, 4], "tilt": [0, 0, 0, 2],
                  "color": "#ff000080", "mode": "Flicker", "Brightness": 0.25 } } ] },
              { "name": "Off", "parent": "root", "active": false, "components": [ { "type": "Lamp", "fields": { "color": [0, 1, 0], "mode": 1 } } ] }
            ] }
            """).Instantiate(_host.World);

        // Instantiate returns the objects in document order, which lets the test pick them by
        // index.
        var (root, lampObject, off) = (objects[0], objects[1], objects[2]);
        var lamp = lampObject.GetComponent<Lamp>()!;
        Assert.Same(root.Transform, lampObject.Transform.Parent);
        Assert.Equal(9, root.Layer);
        Assert.Equal("Player", lampObject.Tag);
        Assert.Equal(4, lampObject.Layer);
        // World position: the parent sits at (1, 2, 3) with scale 2, so the local (1, 0, 0)
        // becomes (1 + 2·1, 2, 3) = (3, 2, 3). The lamp's own rotation does not move it.
        Assert.Equal(new Vector3(3, 2, 3), lampObject.Transform.Position);
        // Awake copies intensity, whose default is 1, so seeing 2.5 here proves the fields were
        // set before Awake ran.
        Assert.Equal(2.5f, lamp.IntensityAtAwake);
        Assert.Equal((1e10, -3, true, "north"), (lamp.range, lamp.count, lamp.castShadows, lamp.label));
        Assert.Equal((new Vector2(0.5f, 1), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (lamp.uv, lamp.offset, lamp.tint4));
        // The file gives (0, 0, 0, 2), which is scaled to unit length and so becomes the identity.
        Assert.Equal(Quaternion.Identity, lamp.tilt);
        // The last hex pair is alpha: 80 is 128, giving 128/255, about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), lamp.color);
        Assert.Equal(LampMode.Flicker, lamp.mode);
        Assert.Equal(0.25f, lamp.Brightness);
        var offLamp = off.GetComponent<Lamp>()!;
        Assert.False(off.ActiveSelf);
        // Still the initial -1, so Awake has not run on the inactive object, although its fields
        // below are already set.
        Assert.Equal(-1f, offLamp.IntensityAtAwake);
        // A colour may also be three numbers, and an enum may be given by value: 1 is Steady.
        Assert.Equal((Color.Green, LampMode.Steady), (offLamp.color, offLamp.mode));
    }

    /// <summary>
    /// Each row pairs a scene with a piece of the message it must cause. The number rows differ in
    /// where they fail: 1e999 is too large even for a double and counts as not finite, while 1e300
    /// fits a double but not a float and is out of range. Parents must come earlier in the list,
    /// and a name works as a parent reference only while it is unique. Enum values are checked too:
    /// 7 matches no LampMode.
    /// </summary>
    public static TheoryData<string, string> RefusedScenes => new()
    {
        { "[]", "top level must be an object" },
        { "{\"objects\":[],\"script\":\"x\"}", "unknown property \"script\"" },
        { "{\"objects\":{}}", "\"objects\" must be an array" },
        { "{\"objects\":[{\"name\":\"A\",", "not valid JSON" },
        { One("{\"position\":[0,0,0]}"), "\"name\" is missing" },
        { One("{\"name\":\"A\",\"run\":true}"), "unknown property \"run\"" },
        { One("{\"name\":\"A\",\"name\":\"B\"}"), "given twice" },
        { One("{\"name\":\"A\",\"tag\":\"Nope\"}"), "tag \"Nope\" is not registered" },
        { One("{\"name\":\"A\",\"layer\":32}"), "must be 0..31" },
        { One("{\"name\":\"A\",\"layer\":\"Nope\"}"), "layer \"Nope\" is not registered" },
        { One("{\"name\":\"A\",\"position\":[0,0]}"), "must have 3 numbers, not 2" },
        { One("{\"name\":\"A\",\"position\":[0,0,\"1\"]}"), "must be a finite number" },
        { One("{\"name\":\"A\",\"position\":[0,0,1e999]}"), "must be a finite number" },
        { One("{\"name\":\"A\",\"scale\":[0,0,1e300]}"), "out of range" },
        { One("{\"name\":\"A\",\"rotation\":[0,0,0,0]}"), "zero quaternion" },
        { One("{\"name\":\"A\",\"parent\":\"B\"},{\"name\":\"B\"}"), "parent \"B\" is not an earlier object's id" },
        { One("{\"name\":\"A\"},{\"name\":\"A\"},{\"name\":\"C\",\"parent\":\"A\"}"), "names more than one object" },
        { One("{\"name\":\"A\",\"id\":\"x\"},{\"name\":\"B\",\"id\":\"x\"}"), "id \"x\" is used twice" },
        { One("{\"name\":\"A\",\"components\":[{\"type\":\"Unregistered\"}]}"), "component type \"Unregistered\" is not registered for bundles" },
        { One("{\"name\":\"A\",\"components\":[{\"type\":\"System.IO.File\"}]}"), "is not registered for bundles" },
        { One("{\"name\":\"A\",\"components\":[{\"fields\":{}}]}"), "has no \"type\"" },
        { One("{\"name\":\"A\",\"components\":[{\"type\":\"Lamp\",\"code\":1}]}"), "unknown or given twice" },
        { WithLamp("\"notAllowed\":[1]"), "field \"notAllowed\" is not declared" },
        { WithLamp("\"Secret\":\"x\""), "field \"Secret\" is not declared" },
        { WithLamp("\"IntensityAtAwake\":1"), "is not declared" },
        { WithLamp("\"intensity\":\"bright\""), "\"Lamp.intensity\" must be a finite number" },
        { WithLamp("\"count\":1.5"), "must be a whole number" },
        { WithLamp("\"castShadows\":1"), "must be true or false" },
        { WithLamp("\"label\":3"), "must be text" },
        { WithLamp("\"color\":\"red\""), "must be \"#rrggbb\"" },
        { WithLamp("\"mode\":\"Explode\""), "must be one of Off, Steady, Flicker" },
        { WithLamp("\"mode\":7"), "must be one of" },
        { WithLamp("\"intensity\":1,\"intensity\":2"), "given twice" },
    };

    [Theory]
    [MemberData(nameof(RefusedScenes))]
    public void Anything_not_declared_or_malformed_is_refused_with_the_reason(string json, string fragment)
    {
        // Parse alone must throw; Instantiate is not called, so a refused scene leaves no objects
        // behind.
        var ex = Assert.Throws<BundleException>(() => Parse(json));

        Assert.Equal(BundleErrorKind.InvalidScene, ex.Kind);
        Assert.Contains(fragment, ex.Message);
        Assert.Contains("scenes/Test.scene", ex.Message);
    }

    [Fact]
    public void Scene_file_without_a_name_is_refused()
    {
        // Stripping the extension leaves an empty scene name. The JSON is valid and empty, so the
        // name is the only thing to refuse.
        var ex = Assert.Throws<BundleException>(() => BundleSceneParser.Parse("scenes/.scene", TestBundles.Text("{\"objects\":[]}"), System.Types, _host.World.Tags, _host.World.Layers));

        Assert.Contains("no name", ex.Message);
    }

    [Fact]
    public void Scene_limits_bound_objects_and_nesting()
    {
        // Three objects exceed the limit of 2. In the second scene C hangs under B and B under A,
        // two levels below the root against a limit of 1.
        var limits = new BundleLimits { MaxSceneObjects = 2, MaxHierarchyDepth = 1 };
        string three = One("{\"name\":\"A\"},{\"name\":\"B\"},{\"name\":\"C\"}");
        string deep = One("{\"name\":\"A\"},{\"name\":\"B\",\"parent\":\"A\"},{\"name\":\"C\",\"parent\":\"B\"}");

        Assert.Contains("more than the limit of 2", Assert.Throws<BundleException>(() => BundleSceneParser.Parse("s.scene", TestBundles.Text(three), System.Types, _host.World.Tags, _host.World.Layers, limits)).Message);
        // The object limit is raised to 10 here; otherwise the three objects would hit that limit
        // and the nesting check would not be what fails.
        Assert.Contains("nested deeper", Assert.Throws<BundleException>(() => BundleSceneParser.Parse("s.scene", TestBundles.Text(deep), System.Types, _host.World.Tags, _host.World.Layers, limits with { MaxSceneObjects = 10 })).Message);
    }

    [Fact]
    public void Registry_refuses_members_bundles_cannot_set()
    {
        var types = new BundleTypeRegistry();

        // Each call fails for its own reason: a List<int> is not a settable kind, fixedValue is
        // readonly, Secret has a private setter, and the last two names match no public member.
        Assert.Contains("cannot set", Assert.Throws<ArgumentException>(() => types.Register<Lamp>("A", "notAllowed")).Message);
        Assert.Contains("read-only", Assert.Throws<ArgumentException>(() => types.Register<Lamp>("A", "fixedValue")).Message);
        Assert.Contains("no public setter", Assert.Throws<ArgumentException>(() => types.Register<Lamp>("A", "Secret")).Message);
        Assert.Contains("no public field or property", Assert.Throws<ArgumentException>(() => types.Register<Lamp>("A", "missing")).Message);
        Assert.Contains("no public field or property", Assert.Throws<ArgumentException>(() => types.Register<Lamp>("A", "_enabled")).Message);
        // A refused Register leaves nothing behind, so the name "A" is still free for the next
        // call.
        Assert.Empty(types.Types);
        types.Register<Lamp>("A", "intensity");
        // Names and types pair one to one: Lamp already has the name "A", so it can't take "B",
        // and "A" can't be given to another type.
        Assert.Throws<ArgumentException>(() => types.Register<Lamp>("B"));
        Assert.Throws<ArgumentException>(() => types.Register<Unregistered>("A"));
    }

    [Fact]
    public void Mounted_bundle_scene_loads_additively_by_name_and_unmount_removes_it()
    {
        // A scene from the build list is loaded first, to show that mounting and unmounting a
        // bundle leaves other scenes' objects alone.
        int gameplay = _host.World.Scenes.Add(new SceneDefinition("Level3", ctx => ctx.CreateObject("Level objects")));
        _host.World.Scenes.LoadScene(gameplay);
        var bundle = new BundleReader().Read(TestBundles.Forest());

        System.Mount(bundle);
        var load = _host.World.Scenes.LoadSceneAsync(ContentBundle.SceneNameOf(bundle.ScenePaths[0]), LoadSceneMode.Additive);
        // An asynchronous load moves on only as the host steps, so the test has to drive it.
        Assert.True(_host.StepUntil(() => load.IsDone));

        Assert.True(load.Succeeded);
        // An additive load does not change which scene is active.
        Assert.Equal("Level3", _host.World.Scenes.ActiveScene.Name);
        var forest = _host.World.Scenes.GetSceneByName("Forest")!;
        // Scenes from bundles are not in the build list, hence -1 in place of an index.
        Assert.Equal(-1, forest.BuildIndex);
        // 2.5 must come from the bundle, since a Lamp starts with 1.
        Assert.Equal(2.5f, _host.World.FindObjectOfType<Lamp>()!.intensity);
        Assert.NotNull(_host.World.Find("Level objects"));

        Assert.True(System.Unmount(bundle, unloadLoadedObjects: true));
        Assert.Null(_host.World.FindObjectOfType<Lamp>());
        Assert.Null(_host.World.Scenes.GetSceneByName("Forest"));
        Assert.NotNull(_host.World.Find("Level objects"));
        // After the unmount the name is unknown again. Loading it logs a message instead of
        // throwing, so the log is what gets checked.
        _host.World.Scenes.LoadScene("Forest", LoadSceneMode.Additive);
        Assert.True(_host.World.Log.Contains("'Forest' couldn't be loaded"));
        // Unmounting a bundle that is no longer mounted returns false.
        Assert.False(System.Unmount(bundle, true));
    }

    [Fact]
    public void Unmount_without_unloading_keeps_the_loaded_objects()
    {
        var bundle = new BundleReader().Read(TestBundles.Forest());
        System.Mount(bundle);
        _host.World.Scenes.LoadScene("Forest", LoadSceneMode.Additive);

        // Takes away the bundle but not what was already instantiated from it; the lamp lives on
        // in the world.
        System.Unmount(bundle, unloadLoadedObjects: false);

        Assert.NotNull(_host.World.FindObjectOfType<Lamp>());
    }

    [Fact]
    public void A_bundle_with_one_bad_scene_is_refused_whole()
    {
        // Reading succeeds because the reader does not check components against the registry; the
        // unregistered type in Bad comes to light only in Mount.
        var bundle = new BundleReader().Read(new BundleWriter("mixed", 1)
            .AddScene("Good", "{\"objects\":[{\"name\":\"fine\"}]}")
            .AddScene("Bad", One("{\"name\":\"x\",\"components\":[{\"type\":\"Unregistered\"}]}"))
            .ToArray());

        var ex = Assert.Throws<BundleException>(() => System.Mount(bundle));

        Assert.Contains("scenes/Bad.scene", ex.Message);
        Assert.False(System.IsMounted(bundle));
        // Good is valid by itself, so finding no "fine" object shows that none of the bundle's
        // scenes became loadable.
        _host.World.Scenes.LoadScene("Good", LoadSceneMode.Additive);
        Assert.Null(_host.World.Find("fine"));
    }

    [Fact]
    public void Scene_names_may_not_clash_with_the_build_list_or_another_bundle()
    {
        // Takes the name "Forest" in the build list before the bundle that has a scene of that
        // name is mounted.
        _host.World.Scenes.Add(new SceneDefinition("Forest", _ => { }));
        var forest = new BundleReader().Read(TestBundles.Forest());
        Assert.Equal(BundleErrorKind.SceneConflict, Assert.Throws<BundleException>(() => System.Mount(forest)).Kind);

        var a = new BundleReader().Read(new BundleWriter("a", 1).AddScene("Cave", "{\"objects\":[]}").ToArray());
        var b = new BundleReader().Read(new BundleWriter("b", 1).AddScene("Cave", "{\"objects\":[]}").ToArray());
        // Has the same bundle name as a but no scenes, so the only thing that can clash is the
        // bundle name itself.
        var a2 = new BundleReader().Read(new BundleWriter("a", 2).ToArray());
        System.Mount(a);
        // Mounting the same bundle again is accepted and changes nothing; the Single check at the
        // end counts it once and also shows that the refused bundles were not added.
        System.Mount(a);
        Assert.Equal(BundleErrorKind.SceneConflict, Assert.Throws<BundleException>(() => System.Mount(b)).Kind);
        Assert.Contains("already mounted", Assert.Throws<BundleException>(() => System.Mount(a2)).Message);
        Assert.Single(System.MountedBundles);
    }
}
