namespace Kalvost.Net.Protocol;

/// <summary>Custom properties of a room or a player: text keys to wire values; a null value deletes the key when merged.</summary>
public sealed class NetProperties : Dictionary<string, object?>
{
    public NetProperties() : base(StringComparer.Ordinal) { }

    public NetProperties(IReadOnlyDictionary<string, object?> source) : base(StringComparer.Ordinal)
    {
        foreach (var kv in source) this[kv.Key] = kv.Value;
    }

    /// <summary>How many keys there would be after <see cref="Merge"/> of the change set, without changing anything.</summary>
    public int CountAfterMerge(IReadOnlyDictionary<string, object?> changes)
    {
        int n = Count;
        foreach (var kv in changes)
        {
            bool has = ContainsKey(kv.Key);
            if (kv.Value is null && has) n--;
            else if (kv.Value is not null && !has) n++;
        }
        return n;
    }

    /// <summary>Applies a change set: null values remove their keys.</summary>
    public void Merge(IReadOnlyDictionary<string, object?> changes)
    {
        foreach (var kv in changes)
        {
            if (kv.Value is null) Remove(kv.Key);
            else this[kv.Key] = kv.Value;
        }
    }
}
