/*
 * Keeps definitions in a plain list that both lookups scan from the front, so of entries sharing
 * an id or name the earliest wins.
 */
namespace Kalvost.Toolkit.Character.Items;

/// <summary>The item definitions of a game, looked up by id or name.</summary>
public sealed class ItemList
{
    public List<ItemDefinition> Items = new();

    public ItemDefinition? Find(int id)
    {
        for (int i = 0; i < Items.Count; i++)
            if (Items[i] is { } d && d.Id == id) return d;
        return null;
    }

    public ItemDefinition? Find(string name)
    {
        // Definitions default to an empty name, so an empty search would otherwise return the
        // first unnamed one.
        if (string.IsNullOrEmpty(name)) return null;
        for (int i = 0; i < Items.Count; i++)
            if (Items[i] is { } d && string.Equals(d.Name, name, StringComparison.Ordinal)) return d;
        return null;
    }

    public ItemList Add(ItemDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        Items.Add(definition);
        return this;
    }
}
