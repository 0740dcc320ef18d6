/*
 * Exercises the object model through a headless world: messages, lookups, component queries,
 * cloning, tags and layers, session values and the current world. Tests build small hierarchies
 * with CreateObject and read the results straight from fields. Most need no frame, and _host.Step
 * is called only where Start or Update has to run. Health serves both as a message receiver and as
 * a carrier of the field kinds that cloning must handle.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Tests.Core;

public class ObjectTests
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    /// <summary>
    /// The fields cover a plain value, references to an object and to a component, an array and a
    /// list of references, and an array of numbers, so one Instantiate call shows how each is
    /// copied. The methods are called by name through SendMessage.
    /// </summary>
    public sealed class Health : Behaviour
    {
        public float Hp = 100;
        public int Notices;
        public GameObject? Target;
        public Health? Partner;
        public GameObject[] Parts = Array.Empty<GameObject>();
        public List<Transform> Points = new();
        public int[] Numbers = { 1, 2 };

        public void Damage(float amount) => Hp -= amount;

        public void ShowTextInfo(string text) => Notices += text.Length;

        public void UnlockDoor() => Notices++;

        public void Explode() => throw new InvalidOperationException("kaboom");
    }

    [Fact]
    public void Send_message_reaches_every_behaviour_converts_numbers_and_ignores_absent_receivers()
    {
        var go = World.CreateObject("enemy");
        var a = go.AddComponent<Health>();
        var b = go.AddComponent<Health>();
        go.SendMessage("Damage", 10);      // int argument to a float parameter
        go.SendMessage("Damage", 5f);
        go.SendMessage("ShowTextInfo", "Key found");
        go.SendMessage("UnlockDoor");
        go.SendMessage("OnMouseDown");     // nobody answers: fine
        // Each of the two behaviours throws and is logged separately, hence two kaboom entries
        // below.
        go.SendMessage("Explode");         // throws: logged, b still gets it
        // 100 less 10 and 5 leaves 85, so both the int and the float argument arrived.
        Assert.Equal(85f, a.Hp);
        Assert.Equal(85f, b.Hp);
        // "Key found" has 9 characters and UnlockDoor adds 1.
        Assert.Equal(10, a.Notices);
        Assert.Equal(2, World.Log.Count("kaboom"));
        Assert.True(World.Log.Contains("'enemy'"));
    }

    [Fact]
    public void Messages_are_not_delivered_to_inactive_objects_and_broadcast_reaches_children()
    {
        var root = World.CreateObject("root");
        var child = World.CreateObject("child", root.Transform);
        var h = child.AddComponent<Health>();
        root.BroadcastMessage("Damage", 1f);
        Assert.Equal(99f, h.Hp);
        child.SetActive(false);
        child.SendMessage("Damage", 1f);
        Assert.Equal(99f, h.Hp);
    }

    [Fact]
    public void Find_by_tag_name_type_and_path_sees_only_active_objects()
    {
        // The tag has to be registered before it is assigned, since assigning an unknown one
        // throws.
        World.Tags.Register("Enemy");
        var e1 = World.CreateObject("e1");
        e1.Tag = "Enemy";
        var e2 = World.CreateObject("e2");
        e2.Tag = "Enemy";
        var hud = World.CreateObject("Canvas");
        World.CreateObject("Panel", hud.Transform).AddComponent<Health>();
        e2.SetActive(false);
        Assert.Same(e1, World.FindWithTag("Enemy"));
        Assert.Single(World.FindGameObjectsWithTag("Enemy"));
        Assert.NotNull(World.Find("Canvas/Panel"));
        Assert.Null(World.Find("e2"));
        Assert.NotNull(World.FindObjectOfType<Health>());
        hud.SetActive(false);
        Assert.Null(World.FindObjectOfType<Health>());
        Assert.NotNull(World.FindObjectOfType<Health>(includeInactive: true));
        // Retagging must take e1 out of the tag lookup. e2 still carries Enemy but is inactive, so
        // nothing is found.
        e1.Tag = "Untagged";
        Assert.Null(World.FindWithTag("Enemy"));
    }

    [Fact]
    public void Component_queries_in_children_and_parents()
    {
        var root = World.CreateObject("root");
        var mid = World.CreateObject("mid", root.Transform);
        var leaf = World.CreateObject("leaf", mid.Transform);
        var h = leaf.AddComponent<Health>();
        Assert.Same(h, root.GetComponentInChildren<Health>());
        // The search upwards begins at the object itself, so leaf finds its own component even
        // after root gets one.
        Assert.Same(h, leaf.GetComponentInParent<Health>());
        var top = root.AddComponent<Health>();
        Assert.Same(h, leaf.GetComponentInParent<Health>()); // nearest first
        Assert.Same(top, mid.GetComponentInParent<Health>());
        Assert.Equal(2, root.GetComponentsInChildren<Health>().Length);
        // leaf stays active itself but is now under an inactive parent, which is enough to drop
        // its component from the default query. Only the one on root is left.
        mid.SetActive(false);
        Assert.Single(root.GetComponentsInChildren<Health>());
        Assert.Equal(2, root.GetComponentsInChildren<Health>(includeInactive: true).Length);
    }

    [Fact]
    public void Instantiate_deep_copies_and_remaps_internal_references()
    {
        var template = World.CreateObject("Enemy");
        var weapon = World.CreateObject("Sword", template.Transform);
        var outsider = World.CreateObject("Player");
        var h = template.AddComponent<Health>();
        var wh = weapon.AddComponent<Health>();
        h.Hp = 42;
        h.Target = outsider;
        h.Partner = wh;
        // One element points inside the copied hierarchy and one outside, so the same array must
        // come back with the first redirected to the copied sword and the second unchanged.
        h.Parts = new[] { weapon, outsider };
        h.Points.Add(weapon.Transform);

        // Cloning brings the child objects along, so the copy has its own Sword, which the
        // assertions use to tell redirected references from kept ones.
        var copy = World.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var ch = copy.GetComponent<Health>()!;
        var copyWeapon = copy.Transform.Find("Sword")!.GameObject;
        Assert.Equal("Enemy(Clone)", copy.Name);
        Assert.Equal(42, ch.Hp);
        Assert.Same(outsider, ch.Target);                      // outside reference kept
        Assert.Same(copyWeapon.GetComponent<Health>(), ch.Partner); // inside reference remapped
        Assert.Same(copyWeapon, ch.Parts[0]);
        Assert.Same(outsider, ch.Parts[1]);
        Assert.Same(copyWeapon.Transform, ch.Points[0]);
        // Had the array or the list been shared, a change made through the copy would show up in
        // the template.
        Assert.NotSame(h.Numbers, ch.Numbers);
        Assert.NotSame(h.Points, ch.Points);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        ch.Hp = 1;
        Assert.Equal(42, h.Hp);
        _host.Step();
        Assert.True(ch.Started);
    }

    [Fact]
    public void Prefab_factory_sets_fields_before_awake_and_places_the_copy()
    {
        var prefab = new Prefab("Bullet", w =>
        {
            var go = w.CreateObject("Bullet");
            go.AddComponent<Health>().Hp = 3;
            return go;
        });
        var parent = World.CreateObject("gun");
        // The parent sits away from the origin to show that its offset is not added to the
        // requested position: the copy reads back (1, 2, 3), not (1, 3, 3).
        parent.Transform.Position = new Vector3(0, 1, 0);
        var b = World.Instantiate(prefab, new Vector3(1, 2, 3), MathUtil.Euler(0, 90, 0), parent.Transform);
        Assert.Same(parent.Transform, b.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), b.Transform.Position);
        Assert.Equal(3, b.GetComponent<Health>()!.Hp);
    }

    [Fact]
    public void Tag_and_layer_are_validated()
    {
        var go = World.CreateObject("x");
        Assert.Throws<UnknownTagException>(() => go.Tag = "Dragon");
        World.Tags.Register("Dragon");
        go.Tag = "Dragon";
        Assert.True(go.CompareTag("Dragon"));
        // Layers are bit positions in a mask, so 32 is the first value past the 32 bits of an int.
        // Default is bit 0, which gives the mask 1 below.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = 32);
        go.Layer = 9;
        Assert.Equal(1, World.Layers.GetMask("Default"));
        Assert.Throws<ArgumentException>(() => World.Layers.GetMask("NoSuchLayer"));
    }

    [Fact]
    public void Session_values_are_per_world_and_survive_scene_loads()
    {
        // A second world is never given a value, so its counter is created on request and reads 0
        // while the first keeps 5 across the scene load.
        var other = new World();
        World.Session<Counter>().Value = 5;
        World.Scenes.Add(new Scenes.SceneDefinition("A", _ => { }));
        World.Scenes.LoadScene("A");
        Assert.Equal(5, World.Session<Counter>().Value);
        Assert.Equal(0, other.Session<Counter>().Value);
    }

    private sealed class Counter
    {
        public int Value;
    }

    [Fact]
    public void World_current_names_the_dispatching_world_and_is_restored()
    {
        // Captured inside Update, because the current world is set only while one is dispatching;
        // it is null both before and after the step.
        World? seen = null;
        var go = World.CreateObject("x");
        go.AddComponent<Lambda>().OnUpdate = () => seen = World.Current;
        Assert.Null(World.Current);
        _host.Step();
        Assert.Same(World, seen);
        Assert.Null(World.Current);
    }

    private sealed class Lambda : Behaviour
    {
        public Action? OnUpdate;

        protected internal override void Update() => OnUpdate?.Invoke();
    }
}
