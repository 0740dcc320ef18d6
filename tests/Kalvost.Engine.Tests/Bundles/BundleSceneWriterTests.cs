/*
 * Checks the round trip from live objects to JSON and back: BundleSceneWriter writes a hierarchy
 * from one world, and BundleSceneParser with Instantiate rebuilds it in another. Both sides need
 * the same type registrations, which Register supplies, because names and fields in the text are
 * resolved through them. The second test covers what the writer refuses to write.
 */
using System.Numerics;
using Kalvost.Engine.Bundles;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;

namespace Kalvost.Engine.Tests.Bundles;

/// <summary>Built objects written as a scene description read back into the same objects.</summary>
public class BundleSceneWriterTests
{
    /// <summary>
    /// Separate worlds, so an object found in the target can only have come out of the JSON.
    /// </summary>
    private readonly HeadlessHost _source = new();
    private readonly HeadlessHost _target = new();

    /// <summary>
    /// Must run for the writer's and the reader's registry alike; a field listed on one side only
    /// would be refused or lost.
    /// </summary>
    private static void Register(BundleTypeRegistry types)
    {
        types.Register<Lamp>("Lamp", "intensity", "label", "color", "mode", "offset");
        types.Register<Wire>("Wire", "target", "anchor", "lamp", "look");
    }

    [Fact]
    public void Written_scene_reads_back_with_hierarchy_fields_shared_materials_and_references()
    {
        var types = _source.World.GetOrAddSystem<BundleSystem>().Types;
        Register(types);
        Register(_target.World.GetOrAddSystem<BundleSystem>().Types);
        // One instance used by two Wire components, to check that sharing survives and does not
        // turn into two equal copies.
        var stone = new Material("stone", new Color(0.5f, 0.5f, 0.5f), new Color(0.1f, 0, 0), "rock", 0.7f);
        var root = _source.World.CreateObject("Gate");
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
        var lampGo = _source.World.CreateObject("Torch", root.Transform);
        lampGo.Tag = "Player";
        lampGo.Layer = 4;
        var lamp = lampGo.AddComponent<Lamp>();
        lamp.intensity = 2.5f;
        lamp.label = "north";
        lamp.mode = LampMode.Flicker;
        var twin = _source.World.CreateObject("Torch", root.Transform); // same name: ids keep them apart
        twin.SetActive(false);
        // This component sits on the first object but refers to later ones, so references can be
        // bound only after the whole hierarchy exists.
        var wire = root.AddComponent<Wire>();
        (wire.target, wire.anchor, wire.lamp, wire.look) = (twin, lampGo.Transform, lamp, stone);
        twin.AddComponent<Wire>().look = stone;

        // Only the root is passed; its two children are reached through the hierarchy, which gives
        // the three objects counted below.
        string json = BundleSceneWriter.Write([root], types);
        var system = _target.World.GetOrAddSystem<BundleSystem>();
        var made = BundleSceneParser.Parse("scenes/Gate.scene", TestBundles.Text(json), system.Types, _target.World.Tags, _target.World.Layers).Instantiate(_target.World);

        Assert.Equal(3, made.Length);
        var (gate, torch, torch2) = (made[0], made[1], made[2]);
        Assert.Equal(new Vector3(1, 2, 3), gate.Transform.LocalPosition);
        // The dot product of two equal unit quaternions is 1, so this compares rotations while
        // allowing for rounding.
        Assert.True(Quaternion.Dot(root.Transform.LocalRotation, gate.Transform.LocalRotation) > 0.9999f);
        Assert.Same(gate.Transform, torch.Transform.Parent);
        Assert.Equal(("Player", 4, true, false), (torch.Tag, torch.Layer, torch.ActiveSelf, torch2.ActiveSelf));
        var lamp2 = torch.GetComponent<Lamp>()!;
        Assert.Equal((2.5f, "north", LampMode.Flicker, Color.White), (lamp2.intensity, lamp2.label, lamp2.mode, lamp2.color));
        var w2 = gate.GetComponent<Wire>()!;
        // Both children are called "Torch", so a reference resolved by name could land on the
        // wrong one.
        Assert.Same(torch2, w2.target);
        Assert.Same(torch.Transform, w2.anchor);
        Assert.Same(lamp2, w2.lamp);
        // Compares identity, not values: both wires must hold the very same material.
        Assert.Same(w2.look, torch2.GetComponent<Wire>()!.look);
        Assert.Equal(("stone", "rock", 0.7f, new Color(0.1f, 0, 0)), (w2.look!.Name, w2.look.TextureName, w2.look.Smoothness, w2.look.Emission));
        Assert.DoesNotContain("\"offset\"", json); // defaults are left out
    }

    [Fact]
    public void Unregistered_components_and_references_out_of_the_scene_are_errors()
    {
        var types = new BundleTypeRegistry();
        Register(types);
        var a = _source.World.CreateObject("A");
        a.AddComponent<Unregistered>();
        var b = _source.World.CreateObject("B");
        // "Elsewhere" is in the same world but not below B, so it gets no place in the written
        // scene for a reference to point to.
        b.AddComponent<Wire>().target = _source.World.CreateObject("Elsewhere");

        Assert.Contains("not registered for bundles", Assert.Throws<InvalidOperationException>(() => BundleSceneWriter.Write([a], types)).Message);
        Assert.Contains("outside the written scene", Assert.Throws<InvalidOperationException>(() => BundleSceneWriter.Write([b], types)).Message);
    }
}
