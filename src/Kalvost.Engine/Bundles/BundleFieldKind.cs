namespace Kalvost.Engine.Bundles;

/// <summary>The value types a bundle may set on a component, and how each is written in JSON.</summary>
public enum BundleFieldKind
{
    /// <summary>A JSON number that fits a 32-bit integer.</summary>
    Int,
    /// <summary>A finite JSON number.</summary>
    Float,
    Double,
    Bool,
    /// <summary>JSON text, up to the string length limit.</summary>
    String,
    /// <summary>[x, y].</summary>
    Vector2,
    /// <summary>[x, y, z].</summary>
    Vector3,
    /// <summary>[x, y, z, w].</summary>
    Vector4,
    /// <summary>Euler degrees [x, y, z], or a quaternion [x, y, z, w] (normalised).</summary>
    Quaternion,
    /// <summary>"#rrggbb", "#rrggbbaa", or [r, g, b] / [r, g, b, a] in 0..1.</summary>
    Color,
    /// <summary>The member name as text (exact case), or a defined whole number.</summary>
    Enum,
    /// <summary>
    /// The name of an entry in the scene's "materials" table (objects naming the same entry share
    /// one instance, so static geometry merges), or an inline material object.
    /// </summary>
    Material,
    /// <summary>
    /// The id of an object in the same scene (any order), or null: a <c>GameObject</c>, its
    /// <c>Transform</c>, or a component of the field's type that the object's description holds.
    /// </summary>
    Reference,
}
