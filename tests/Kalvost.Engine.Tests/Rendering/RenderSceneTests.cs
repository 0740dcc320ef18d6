/*
 * Checks the render scene, the world system that lists enabled renderers, lights and characters,
 * together with the components it draws from. The first tests build objects in a headless world
 * and watch those lists, the chosen camera and sun, and the version number of the static geometry.
 * The others read world bounds, particle bursts and line points straight from the components.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;

namespace Kalvost.Engine.Tests.Rendering;

public class RenderSceneTests
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    private RenderScene Scene => World.GetOrAddSystem<RenderScene>();

    [Fact]
    public void Components_AreListedWhileEnabled_AndLeaveOnDisableAndDestroy()
    {
        var go = World.CreateObject("Thing");
        var r = go.AddComponent<MeshRenderer>();
        var l = go.AddComponent<Light>();
        var rig = go.AddComponent<CharacterRig>();
        Assert.Contains(r, Scene.Renderers);
        Assert.Contains(l, Scene.Lights);
        Assert.Contains(rig, Scene.Characters);
        // Deactivating the object empties the lists at once, with no step in between.
        go.SetActive(false);
        Assert.Empty(Scene.Renderers);
        Assert.Empty(Scene.Lights);
        go.SetActive(true);
        r.Enabled = false;
        Assert.DoesNotContain(r, Scene.Renderers);
        Assert.Contains(l, Scene.Lights);
        // Unlike SetActive and Enabled above, destruction is followed by a step before the lists
        // are read.
        World.Destroy(go);
        _host.Step();
        Assert.Empty(Scene.Lights);
        Assert.Empty(Scene.Characters);
    }

    [Fact]
    public void MainCamera_IsTheHighestDepth_AndSun_TheFirstDirectional()
    {
        var a = World.CreateObject("A").AddComponent<Camera>(c => c.Depth = 1);
        var b = World.CreateObject("B").AddComponent<Camera>(c => c.Depth = 5);
        Assert.Same(b, Scene.MainCamera);
        // Disabling the winner hands the role to the next highest depth, so a disabled camera does
        // not compete.
        b.Enabled = false;
        Assert.Same(a, Scene.MainCamera);
        // A point light must not be taken for the sun, even when it is the only light.
        World.CreateObject("Lamp").AddComponent<Light>(x => x.Kind = LightKind.Point);
        Assert.Null(Scene.Sun);
        var sun = World.CreateObject("Sun").AddComponent<Light>(x => x.Kind = LightKind.Directional);
        Assert.Same(sun, Scene.Sun);
    }

    [Fact]
    public void StaticVersion_ChangesOnlyForStaticGeometry()
    {
        // Read before any renderer exists; adding a non-static renderer and changing its material
        // must leave this number alone.
        int v0 = Scene.StaticVersion;
        var dyn = World.CreateObject("Dynamic").AddComponent<MeshRenderer>();
        dyn.Material = new Material("Red", Color.Red);
        Assert.Equal(v0, Scene.StaticVersion);
        var stat = World.CreateObject("Static").AddComponent<MeshRenderer>(x => x.IsStatic = true);
        int v1 = Scene.StaticVersion;
        Assert.NotEqual(v0, v1);
        // On a static renderer a material change counts as a geometry change, as does deactivating
        // its object below.
        stat.Material = new Material("Blue", Color.Blue);
        int v2 = Scene.StaticVersion;
        Assert.NotEqual(v1, v2);
        stat.GameObject.SetActive(false);
        Assert.NotEqual(v2, Scene.StaticVersion);
        // Read after the deactivation, so the next check sees only the effect of turning IsStatic
        // on for an existing renderer.
        int v3 = Scene.StaticVersion;
        dyn.IsStatic = true;
        Assert.NotEqual(v3, Scene.StaticVersion);
    }

    [Fact]
    public void WorldBounds_FollowTheTransform()
    {
        var go = World.CreateObject("Box");
        go.Transform.Position = new Vector3(10, 0, 0);
        // On a shape one unit across this scale gives half-sizes 1, 2 and 1, and the roll then
        // swaps X and Y.
        go.Transform.LocalScale = new Vector3(2, 4, 2);
        go.Transform.Rotation = MathUtil.Euler(0, 0, 90);
        var r = go.AddComponent<MeshRenderer>();
        var b = r.WorldBounds;
        Assert.Equal(10f, b.Center.X, 3);
        // Rolled 90 degrees: the 4 m height now lies along X.
        Assert.Equal(2f, b.Extents.X, 3);
        Assert.Equal(1f, b.Extents.Y, 3);
    }

    [Fact]
    public void Emitter_Burst_IsTakenOnce_AndCapped()
    {
        var e = World.CreateObject("Fx").AddComponent<ParticleEmitter>(x => x.MaxParticles = 10);
        // Requests add up only as far as MaxParticles, so 4 and 20 give 10, and the negative one
        // does not lower that. Taking the burst empties it, hence 0 on the second read.
        e.Emit(4);
        e.Emit(20);
        e.Emit(-3);
        Assert.Equal(10, e.TakeBurst());
        Assert.Equal(0, e.TakeBurst());
    }

    [Fact]
    public void Line_IgnoresNonFinitePoints_AndResizes()
    {
        var line = World.CreateObject("Line").AddComponent<LineRenderer>();
        // Index 2 needs three points, and the count afterwards is exactly 3.
        line.SetPosition(2, new Vector3(1, 2, 3));
        Assert.Equal(3, line.PositionCount);
        line.SetPosition(0, new Vector3(float.NaN, 0, 0));
        Assert.True(MathUtil.IsFinite(line.Points[0]));
        line.SetPositionCount(1);
        Assert.Equal(1, line.PositionCount);
    }
}
