using Kalvost.Engine.Objects;
using Kalvost.Net.Protocol;
using Kalvost.Networking;
using Kalvost.Toolkit.Character.Items;

namespace Kalvost.Game.Net;

/// <summary>
/// One per arena: creates weapon objects from the item list and attaches them to a character's hand
/// handler, and destroys a named weapon under a character's handlers when its owner announces it.
/// Handlers are found by object name: "RightHandlers"/"LeftHandlers", then "meleeHandler",
/// "defaultHandler" or a custom handler name an item definition asks for.
/// </summary>
public sealed class NET_ItemManager : Behaviour
{
    public enum EquipSide
    {
        Left = 0,
        Right = 1,
    }

    public enum WeaponType
    {
        shooter = 0,
        melee = 1,
        bow = 2,
        shield = 3,
    }

    public ItemList? allItems;
    public List<string> customHandlers = new();

    private readonly List<Transform> _handlers = new();
    private readonly List<Transform> _found = new();

    /// <summary>Creates the weapon of the definition named <paramref name="itemName"/> and attaches it to <paramref name="calledFrom"/>'s handler on that side; the last copy made, or null.</summary>
    public GameObject? createItem(string itemName, EquipSide side, GameObject calledFrom)
    {
        string wanted = NormalisedName(itemName);
        GameObject? last = null;
        if (allItems is null) return null;
        foreach (var def in allItems.Items)
        {
            if (def is null || DropLeadingV(def.Name) != wanted) continue;
            if (!def.Template.IsAlive())
            {
                World.Log.Write($"items: \"{def.Name}\" has nothing to create");
                continue;
            }
            var copy = World.Instantiate(def.Template!, Transform.Position, Transform.Rotation);
            copy.SetActive(true);
            if (def.CustomHandler.Length > 0 && !customHandlers.Contains(def.CustomHandler)) customHandlers.Add(def.CustomHandler);
            if (def.Kind == ItemKind.MeleeWeapon) SetWeapon(copy, calledFrom, side, WeaponType.melee, def.CustomHandler);
            else if (def.Kind == ItemKind.ShooterWeapon) SetWeapon(copy, calledFrom, side, WeaponType.shooter, def.CustomHandler);
            last = copy;
        }
        return last;
    }

    /// <summary>An item name as definitions are compared: no "(Clone)", no surrounding blanks, no leading lower-case v.</summary>
    public static string NormalisedName(string? itemName) => DropLeadingV((itemName ?? "").Replace("(Clone)", "", StringComparison.Ordinal).Trim());

    private static string DropLeadingV(string? name) => string.IsNullOrEmpty(name) ? "" : name[0] == 'v' ? name[1..] : name;

    /// <summary>Moves the weapon onto the owner's handler for this side and type, as its child; nothing when the owner has no such handler.</summary>
    public void SetWeapon(GameObject weapon, GameObject owner, EquipSide side, WeaponType type, string customHandler)
    {
        var handler = GetHandler(owner, side, type, customHandler);
        if (handler is null)
        {
            World.Log.Write($"items: '{owner.Name}' has no handler for {type} on the {side} side; '{weapon.Name}' stays where it is");
            return;
        }
        weapon.Transform.SetPositionAndRotation(handler.Position, handler.Rotation);
        weapon.Transform.SetParent(handler, worldPositionStays: true);
    }

    /// <summary>Destroys every object named <paramref name="weaponName"/> under the owner's handlers on that side; returns how many.</summary>
    public int DestroyWeapon(GameObject owner, string weaponName, EquipSide side)
    {
        _found.Clear();
        foreach (var h in GetHandlers(owner, side)) FindAllWithName(h, weaponName, _found);
        int n = 0;
        for (int i = 0; i < _found.Count; i++)
        {
            // a custom handler is listed once as melee and once as firearm: destroy each object once
            if (_found[i].GameObject.IsDestroyed || _found.IndexOf(_found[i]) != i) continue;
            World.Destroy(_found[i].GameObject);
            n++;
        }
        _found.Clear();
        return n;
    }

    /// <summary>Without a manager in the scene (no custom handlers known): the two default handlers of the side only.</summary>
    public static int DestroyUnderDefaultHandlers(GameObject owner, string weaponName, EquipSide side)
    {
        var found = new List<Transform>();
        foreach (var type in (ReadOnlySpan<WeaponType>)[WeaponType.melee, WeaponType.shooter])
            if (HandlerOf(owner, side, type, "") is { } h) FindAllWithName(h, weaponName, found);
        foreach (var t in found) owner.World.Destroy(t.GameObject);
        return found.Count;
    }

    /// <summary>The handlers found on a side: melee default, firearm default, then each custom handler as melee and as firearm.</summary>
    public List<Transform> GetHandlers(GameObject owner, EquipSide side)
    {
        _handlers.Clear();
        if (GetHandler(owner, side, WeaponType.melee, "") is { } melee) _handlers.Add(melee);
        if (GetHandler(owner, side, WeaponType.shooter, "") is { } shooter) _handlers.Add(shooter);
        foreach (var name in customHandlers)
        {
            if (GetHandler(owner, side, WeaponType.melee, name) is { } m)
            {
                World.Log.Write("meleeHandlerrrrrrr");
                _handlers.Add(m);
            }
            if (GetHandler(owner, side, WeaponType.shooter, name) is { } s)
            {
                World.Log.Write("shooterHandlerrrrrrrrrrrrr");
                _handlers.Add(s);
            }
        }
        return _handlers;
    }

    public Transform? GetHandler(GameObject owner, EquipSide side, WeaponType type, string customHandler) => HandlerOf(owner, side, type, customHandler);

    private static Transform? HandlerOf(GameObject owner, EquipSide side, WeaponType type, string customHandler)
    {
        string sideName = side switch
        {
            EquipSide.Right => EquipmentHandlers.RightHandlers,
            EquipSide.Left => EquipmentHandlers.LeftHandlers,
            _ => "",
        };
        if (sideName.Length == 0) return null;
        var sideObject = FindWithName(owner.Transform, sideName);
        if (sideObject is null) return null;
        string name = !string.IsNullOrEmpty(customHandler) ? customHandler
            : type == WeaponType.shooter ? EquipmentHandlers.DefaultHandler
            : type == WeaponType.melee ? EquipmentHandlers.MeleeHandler
            : "";
        return name.Length == 0 ? null : FindWithName(sideObject, name);
    }

    /// <summary>Depth-first search where a later direct child of the name replaces an earlier candidate, and subtrees are searched only while none is found.</summary>
    public static Transform? FindWithName(Transform root, string Name)
    {
        Transform? candidate = root.Name == Name ? root : null;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.Name == Name) candidate = child;
            if (candidate is null && FindWithName(child, Name) is { } deeper) return deeper;
        }
        return candidate;
    }

    public static List<Transform> FindAllWithName(Transform root, string Name, List<Transform> retVal)
    {
        if (root.Name == Name) retVal.Add(root);
        for (int i = 0; i < root.ChildCount; i++) FindAllWithName(root.GetChild(i), Name, retVal);
        return retVal;
    }

    /// <summary>The hand a weapon object is held in, from the handlers it sits under; right when it is under neither.</summary>
    public static EquipSide SideOf(GameObject weapon)
    {
        for (var t = weapon.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.Name == EquipmentHandlers.LeftHandlers) return EquipSide.Left;
            if (t.Name == EquipmentHandlers.RightHandlers) return EquipSide.Right;
        }
        return EquipSide.Right;
    }

    /// <summary>
    /// Announces on the owner's view that a weapon it held was destroyed, naming the hand it was
    /// really in (copies look for it under that hand only). Call before the object is destroyed.
    /// </summary>
    public static bool SendDestroyWeapon(NetView ownerView, GameObject weapon)
    {
        if (!ownerView.IsBound || !ownerView.IsMine || !weapon.IsAlive()) return false;
        return ownerView.Rpc("OnDestroyWeapon", CallTarget.OthersBuffered, weapon.Name, (int)SideOf(weapon));
    }
}
