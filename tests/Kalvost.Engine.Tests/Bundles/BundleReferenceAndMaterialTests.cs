/*
 * Tests how scene JSON becomes objects whose fields point at other objects, their components and
 * shared materials. The constructor registers the component types with the fields a scene may set,
 * and Parse passes these types and the world's tags and layers to the parser. Faulty scenes must
 * be refused during parsing, and only the well-formed one is instantiated.
 */
using Kalvost.Engine.Bundles;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Tests.Bundles;

/// <summary>Materials shared by name and references between objects of one bundle scene.</summary>
public class BundleReferenceAndMaterialTests
{
    private readonly HeadlessHost _host = new();

    public BundleReferenceAndMaterialTests()
    {
        System.Types.Register<Lamp>("Lamp", "intensity");
        System.Types.Register<Wire>("Wire", "target", "anchor", "lamp", "look");
    }

    /// <summary>
    /// Later calls return the system added first, so Parse sees the constructor's registrations.
    /// Inside this class the property hides the System namespace, so qualified names such as
    /// System.Math do not resolve here.
    /// </summary>
    private BundleSystem System => _host.World.GetOrAddSystem<BundleSystem>();

    private BundleSceneDescription Parse(string json)
        => BundleSceneParser.Parse("scenes/Test.scene", TestBundles.Text(json), System.Types, _host.World.Tags, _host.World.Layers);

    [Fact]
    public void References_point_forward_and_back_and_are_set_before_awake_materials_are_shared()
    {
        // "A" refers to "b" before that object is declared, by its id; "B" refers back to "A" by
        // name, as that object has no id. The field's type decides what the same text "b" yields:
        // the object, its transform or its Lamp.
        var objects = Parse("""
            { "materials": { "stone": { "color": "#808080", "emission": [0.1, 0, 0], "texture": "rock", "smoothness": 7 } },
              "objects": [
              { "name": "A", "components": [ { "type": "Wire", "fields": { "target": "b", "anchor": "b", "lamp": "b", "look": "stone" } } ] },
              { "id": "b", "name": "B", "components": [ { "type": "Lamp" }, { "type": "Wire", "fields": { "target": "A", "lamp": null, "look": "stone" } } ] },
              { "name": "C", "components": [ { "type": "Wire", "fields": { "look": { "color": "#ff0000" } } } ] }
            ] }
            """).Instantiate(_host.World);

        var a = objects[0].GetComponent<Wire>()!;
        var b = objects[1].GetComponent<Wire>()!;
        Assert.Same(objects[1], a.target);
        Assert.Same(objects[1].Transform, a.anchor);
        Assert.Same(objects[1].GetComponent<Lamp>(), a.lamp);
        Assert.True(a.LampSetAtAwake);
        Assert.Same(objects[0], b.target);
        Assert.Null(b.lamp);
        Assert.Same(a.look, b.look); // one instance per named material, so static geometry merges
        // The smoothness of 7 in the scene comes out as 1, so values above the range are clamped
        // and not refused.
        Assert.Equal(("stone", "rock", 1f), (a.look!.Name, a.look.TextureName, a.look.Smoothness));
        Assert.Equal(new Color(1, 0, 0), objects[2].GetComponent<Wire>()!.look!.Color);
    }

    /// <summary>
    /// In the third row two objects are called "T", so the reference cannot tell which is meant. In
    /// the sixth, an inline material gives an emission but lacks the color it needs.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Wire", "fields": { "target": "nobody" } } ] } ] }""", "no object's id" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Wire", "fields": { "lamp": "A" } } ] } ] }""", "which has no Lamp" },
        { """{ "objects": [ { "name": "T" }, { "name": "T" }, { "name": "A", "components": [ { "type": "Wire", "fields": { "target": "T" } } ] } ] }""", "more than one object" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Wire", "fields": { "target": 3 } } ] } ] }""", "must be text" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Wire", "fields": { "look": "marble" } } ] } ] }""", "not in the scene's \"materials\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Wire", "fields": { "look": { "emission": "#ffffff" } } } ] } ] }""", "needs a \"color\"" },
        { """{ "materials": { "m": { "color": "#fff", "shader": "x" } }, "objects": [] }""", "unknown material property" },
        { """{ "materials": [], "objects": [] }""", "must be an object of named materials" },
        { """{ "objects": [], "objects": [] }""", "\"objects\" is given twice" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_references_and_materials_are_refused_with_the_reason(string json, string fragment)
    {
        // Parse alone must throw, so a scene with a dangling reference fails before any of its
        // objects enters the world.
        var ex = Assert.Throws<BundleException>(() => Parse(json));
        Assert.Equal(BundleErrorKind.InvalidScene, ex.Kind);
        Assert.Contains(fragment, ex.Message);
    }

    [Fact]
    public void Too_many_materials_are_refused_before_any_is_made()
    {
        // Yields three entries, m0 to m2, one over the limit of 2 set below. Doubled braces are
        // literal ones in an interpolated string.
        var table = string.Join(",", Enumerable.Range(0, 3).Select(i => $"\"m{i}\":{{\"color\":\"#ffffff\"}}"));
        var ex = Assert.Throws<BundleException>(() => BundleSceneParser.Parse("scenes/T.scene", TestBundles.Text($"{{\"materials\":{{{table}}},\"objects\":[]}}"),
            System.Types, _host.World.Tags, _host.World.Layers, new BundleLimits { MaxSceneMaterials = 2 }));
        Assert.Contains("more than 2 materials", ex.Message);
    }
}
