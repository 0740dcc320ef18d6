/*
 * Builds a row of equal walls, one per entry of Surfaces.All and a plain one at the end, on a
 * grass slab under a shadow-casting sun. Build places camera and sun, then the walls, and then a
 * few props in front of them: steps, a path, a turning crate and a torch. Fixed pieces go through
 * Box, which marks them static; the crate is put together by hand because Spinner rotates it.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Content;

namespace Kalvost.Desktop.Demo;

/// <summary>
/// Every scenery surface as a wall under the sky, plus one plain-coloured wall to compare against and a
/// flickering torch: the scene the material and sky window tests photograph.
/// </summary>
internal static class SurfaceGalleryScene
{
    public const string Name = "SurfaceGallery";

    /// <summary>Wall centres along X, in the order of <see cref="Surfaces.All"/>; the plain wall stands last.</summary>
    public const float WallWidth = 2.2f, WallSpacing = 2.4f;

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static Material Plain { get; } = new("Plain", new Color(0.62f, 0.60f, 0.56f), smoothness: 0.15f);

    private static void Build(SceneBuildContext ctx)
    {
        var world = ctx.World;
        world.GetOrAddSystem<RenderScene>().Environment.Lights = LightSet.Default;

        var cam = world.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 2.2f, -13.5f);
        cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, 3.2f, 0f) - cam.Transform.Position);
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.FarClip = 200f; });

        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(40f, 20f, 0f);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1.1f; l.CastShadows = true; });

        // The slab is 1 thick and centred at -0.5, so its top is y = 0, the level the other
        // heights are worked out from.
        Box(world, "Ground", new Vector3(0, -0.5f, 0), new Vector3(120f, 1f, 120f), Surfaces.Grass);
        int count = Surfaces.All.Count + 1;
        for (int i = 0; i < count; i++)
        {
            var mat = i < Surfaces.All.Count ? Surfaces.All[i] : Plain;
            // Centres the row on x = 0 for any count: seven walls would run from -7.2 to 7.2.
            // Spacing less width leaves a gap of 0.2 between neighbours.
            float x = (i - (count - 1) / 2f) * WallSpacing;
            Box(world, "Wall" + mat.Name, new Vector3(x, 1.5f, 0f), new Vector3(WallWidth, 3f, 0.4f), mat);
        }
        Box(world, "Steps", new Vector3(-3f, 0.25f, -3f), new Vector3(3f, 0.5f, 2f), Surfaces.Stone);
        // Lies 0.02 high on the grass, so its top face does not share a plane with the ground's.
        Box(world, "Path", new Vector3(0f, 0.01f, -5f), new Vector3(2f, 0.02f, 10f), Surfaces.Dirt);

        // a turning crate: its planks must turn with it, not slide over it
        var crate = world.CreateObject("Crate");
        crate.Transform.Position = new Vector3(4.5f, 0.7f, -8f);
        crate.Transform.LocalScale = new Vector3(1f);
        crate.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cube; r.Material = Surfaces.Wood; });
        crate.AddComponent<Spinner>(sp => sp.DegreesPerSecond = 40f);

        var torch = world.CreateObject("Torch");
        // The flame and light sit 0.2 above the post, whose top is at 0.7 + 1.4 / 2 = 1.4.
        torch.Transform.Position = new Vector3(2.5f, 1.6f, -1.5f);
        Box(world, "TorchPost", new Vector3(2.5f, 0.7f, -1.5f), new Vector3(0.15f, 1.4f, 0.15f), Surfaces.Wood);
        var lamp = torch.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.62f, 0.3f); l.Intensity = 1.8f; l.Range = 7f; });
        torch.AddComponent<ParticleEmitter>(e => { e.UsePreset(ParticlePreset.Fire); e.MaxParticles = 60; });
        // Takes the light created above and repeats its intensity of 1.8, so change both numbers
        // together.
        torch.AddComponent<TorchFlicker>(f => { f.lamp = lamp; f.baseIntensity = 1.8f; });
    }

    /// <summary>
    /// Size goes straight into the scale and the position is the centre, so a box resting on the
    /// ground needs a centre y of half its height.
    /// </summary>
    private static void Box(World world, string name, Vector3 center, Vector3 size, Material mat)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cube; r.Material = mat; r.IsStatic = true; });
    }
}
