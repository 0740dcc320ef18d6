namespace Kalvost.Engine.Bundles;

/// <summary>A checked reference field value: the index of the object it names in its scene description.</summary>
public sealed class BundleReference
{
    internal BundleReference(string id) => Id = id;

    /// <summary>The id as written in the scene description.</summary>
    public string Id { get; }

    /// <summary>Index in <see cref="BundleSceneDescription.Objects"/>, set once the whole scene is read.</summary>
    public int Index { get; internal set; } = -1;
}
