namespace Kalvost.Engine.Bundles;

/// <summary>A checked component of a bundle object: its registered type and the values for declared fields.</summary>
public sealed class BundleComponentDescription
{
    internal BundleComponentDescription(BundleComponentType type, KeyValuePair<BundleField, object>[] values)
    {
        Type = type;
        Values = values;
    }

    public BundleComponentType Type { get; }

    /// <summary>Field values in the order written; each value already has the field's type.</summary>
    public IReadOnlyList<KeyValuePair<BundleField, object>> Values { get; }
}
