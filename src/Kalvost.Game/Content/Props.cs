using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Core;

namespace Kalvost.Game.Content;

/// <summary>Scenery builders shared by the scenes: light, ground, walls and props (drawn and solid).</summary>
public static class Props
{
    public static void Lighting(SceneBuildContext ctx)
    {
        var sun = ctx.CreateObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 1.1f;
        light.CastShadows = true;
        sun.Transform.Rotation = MathUtil.Euler(50, 30, 0);
    }

    /// <summary>The level's floor in its colour: grass where it is green, paving where it is grey, earth otherwise.</summary>
    /// <summary>A point light on an object of its own at <paramref name="at"/>.</summary>
    public static Light PointLight(SceneBuildContext ctx, string name, Vector3 at, Color color, float range, float intensity)
    {
        var go = ctx.CreateObject(name);
        go.Transform.Position = at;
        return AddPointLight(go, color, range, intensity);
    }

    /// <summary>A point light on an existing object (a torch's flame, a campfire).</summary>
    public static Light AddPointLight(GameObject go, Color color, float range, float intensity)
    {
        var light = go.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = color;
        light.Range = range;
        light.Intensity = intensity;
        return light;
    }

    public static GameObject Ground(SceneBuildContext ctx, float size, Color color)
    {
        var g = Block(ctx, "Ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1f, size), color);
        var surface = GroundSurface(color);
        g.GetComponent<MeshRenderer>()!.Material = new Material("Ground", color, textureName: surface.TextureName, smoothness: surface.Smoothness, textureScale: 3f);
        g.Layer = GameLayers.Ground;
        return g;
    }

    public static Material GroundSurface(Color color)
    {
        float max = MathF.Max(color.R, MathF.Max(color.G, color.B)), min = MathF.Min(color.R, MathF.Min(color.G, color.B));
        if (color.G >= max && color.G > color.R * 1.1f) return Surfaces.Grass;
        return max - min < 0.07f ? Surfaces.Stone : Surfaces.Dirt;
    }

    /// <summary>A solid, drawn box (static geometry).</summary>
    public static GameObject Block(SceneBuildContext ctx, string name, Vector3 center, Vector3 size, Color color, Transform? parent = null)
        => Block(ctx, name, center, size, new Material(name, color), parent);

    /// <summary>A solid, drawn box on a shared surface, so boxes of one surface merge.</summary>
    public static GameObject Block(SceneBuildContext ctx, string name, Vector3 center, Vector3 size, Material surface, Transform? parent = null)
    {
        var go = ctx.CreateObject(name, parent);
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cube;
        r.Material = surface;
        r.IsStatic = true;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A named surface in another tint (team colours, slate): the surface's texture and finish kept.</summary>
    public static Material Tinted(Material surface, string name, Color color)
        => new(name, color, surface.Emission, surface.TextureName, surface.Smoothness, surface.NormalTextureName, surface.TextureScale, surface.NormalStrength);

    public static GameObject Pillar(SceneBuildContext ctx, string name, Vector3 basePosition, float height, float radius, Color color)
        => Pillar(ctx, name, basePosition, height, radius, new Material(name, color));

    public static GameObject Pillar(SceneBuildContext ctx, string name, Vector3 basePosition, float height, float radius, Material surface)
    {
        var go = ctx.CreateObject(name);
        go.Transform.Position = basePosition + new Vector3(0, height / 2f, 0);
        go.Transform.LocalScale = new Vector3(radius * 2f, height, radius * 2f);
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cylinder;
        r.Material = surface;
        r.IsStatic = true;
        go.AddComponent<BoxCollider>();
        return go;
    }
}
