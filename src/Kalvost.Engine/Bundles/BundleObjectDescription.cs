using System.Numerics;

namespace Kalvost.Engine.Bundles;

/// <summary>A checked object of a bundle scene: name, tag, layer, local pose, parent and components.</summary>
public sealed class BundleObjectDescription
{
    internal BundleObjectDescription() { }

    public string Id { get; internal init; } = "";

    public string Name { get; internal init; } = "";

    public string Tag { get; internal init; } = Objects.TagRegistry.Untagged;

    public int Layer { get; internal init; }

    public bool Active { get; internal init; } = true;

    /// <summary>Index of the parent in <see cref="BundleSceneDescription.Objects"/> (always earlier), or -1 for a root.</summary>
    public int ParentIndex { get; internal init; } = -1;

    public Vector3 LocalPosition { get; internal init; }

    public Quaternion LocalRotation { get; internal init; } = Quaternion.Identity;

    public Vector3 LocalScale { get; internal init; } = Vector3.One;

    public IReadOnlyList<BundleComponentDescription> Components { get; internal init; } = Array.Empty<BundleComponentDescription>();
}
