using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;

namespace Kalvost.Game.Content;

/// <summary>
/// The named surfaces scenery is built from. Builders name one of these instead of a colour;
/// the renderer resolves each texture name to a procedural texture. Instances are immutable and
/// shared, so static geometry of one surface merges into one mesh.
/// </summary>
public static class Surfaces
{
    public static readonly Material Stone = new("Stone", new Color(0.62f, 0.60f, 0.56f), textureName: "stone", smoothness: 0.15f);
    public static readonly Material Brick = new("Brick", new Color(0.66f, 0.40f, 0.32f), textureName: "brick", smoothness: 0.1f);
    public static readonly Material Plaster = new("Plaster", new Color(0.86f, 0.82f, 0.74f), textureName: "plaster", smoothness: 0.1f);
    public static readonly Material Wood = new("Wood", new Color(0.55f, 0.38f, 0.22f), textureName: "wood", smoothness: 0.2f);
    public static readonly Material Grass = new("Grass", new Color(0.38f, 0.56f, 0.26f), textureName: "grass", smoothness: 0.05f);
    public static readonly Material Dirt = new("Dirt", new Color(0.50f, 0.40f, 0.29f), textureName: "dirt", smoothness: 0.05f);
    public static readonly Material Sand = new("Sand", new Color(0.80f, 0.71f, 0.52f), textureName: "sand", smoothness: 0.05f);
    public static readonly Material Metal = new("Metal", new Color(0.58f, 0.60f, 0.63f), textureName: "metal", smoothness: 0.7f);
    public static readonly Material Cloth = new("Cloth", new Color(0.62f, 0.16f, 0.14f), textureName: "cloth", smoothness: 0.05f);
    public static readonly Material Water = new("Water", new Color(0.20f, 0.38f, 0.52f, 0.85f), textureName: "water", smoothness: 0.9f);

    /// <summary>Every surface, for the content check and the texture cache.</summary>
    public static IReadOnlyList<Material> All { get; } = [Stone, Brick, Plaster, Wood, Grass, Dirt, Sand, Metal, Cloth, Water];
}
