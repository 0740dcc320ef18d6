namespace Kalvost.Engine.Rendering;

/// <summary>Built-in unit shapes (1 m across, centred on the origin; the plane is 10 m, facing +Y).</summary>
public enum PrimitiveShape
{
    Cube = 0,
    Sphere = 1,
    Capsule = 2,
    Cylinder = 3,
    Plane = 4,
    Cone = 5,

    /// <summary>The renderer's <see cref="MeshRenderer.Mesh"/> is drawn.</summary>
    Custom = 6,
}
