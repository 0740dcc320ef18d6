using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Character.Items;

/// <summary>
/// Where equipped items go: under the character, an object named "RightHandlers" or "LeftHandlers"
/// holds handler points named "meleeHandler" (melee weapons), "defaultHandler" (firearms and the
/// rest) or a custom name an item definition asks for.
/// </summary>
public static class EquipmentHandlers
{
    public const string RightHandlers = "RightHandlers";
    public const string LeftHandlers = "LeftHandlers";
    public const string MeleeHandler = "meleeHandler";
    public const string DefaultHandler = "defaultHandler";

    public static string SideName(HandSide side) => side == HandSide.Right ? RightHandlers : LeftHandlers;

    /// <summary>The handler for an item kind on a side, or null when the character has none.</summary>
    public static Transform? Find(Transform character, HandSide side, ItemKind kind, string? customHandler = null)
    {
        var sideRoot = FindByName(character, SideName(side));
        if (sideRoot is null) return null;
        string name = !string.IsNullOrEmpty(customHandler) ? customHandler : kind == ItemKind.MeleeWeapon ? MeleeHandler : DefaultHandler;
        return FindByName(sideRoot, name);
    }

    /// <summary>Depth-first search of the subtree (root included) for an object with this name.</summary>
    public static Transform? FindByName(Transform root, string name)
    {
        if (string.Equals(root.Name, name, StringComparison.Ordinal)) return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var found = FindByName(root.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Creates the side object and its two default handlers under a hand bone.</summary>
    public static Transform Build(Kalvost.Engine.World world, Transform hand, HandSide side)
    {
        var sideRoot = world.CreateObject(SideName(side), hand).Transform;
        world.CreateObject(MeleeHandler, sideRoot);
        world.CreateObject(DefaultHandler, sideRoot);
        return sideRoot;
    }
}
