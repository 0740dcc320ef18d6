using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Game.Net;
using Kalvost.Game.Player;
using Kalvost.Networking;
using Kalvost.Toolkit.Character.Items;

namespace Kalvost.Game.Content;

/// <summary>
/// The online arena's pickups: melee weapons and health lying on pedestals, each a scene object
/// with a stable view id, so one player taking it removes it on every peer and for later joiners.
/// </summary>
public static class ArenaPickups
{
    /// <summary>View ids of the arena's pickups start here (the match controller has 1).</summary>
    public const int FirstViewId = 500;

    public const float Reach = 1.1f;

    private static readonly Color Gold = new(0.95f, 0.78f, 0.25f);
    private static readonly Color Mend = new(0.9f, 0.2f, 0.2f);

    /// <summary>
    /// A weapon a player puts down for others, made on every peer through the room (creation data:
    /// the weapon id); whoever takes it first removes it everywhere.
    /// </summary>
    public static Prefab Dropped { get; } = new("NetDroppedWeapon", w => Pickup(w, "NetDroppedWeapon", Vector3.Zero, 0, 0, 0f));

    /// <summary>Weapons (by catalog id) and health packs with their places.</summary>
    public static IReadOnlyList<(string Name, Vector3 At, int WeaponId, float Health)> Layout { get; } =
    [
        ("Pickup Axe", new Vector3(0, 0, 9), 2, 0f),
        ("Pickup Mace", new Vector3(0, 0, -9), 3, 0f),
        ("Pickup Katana", new Vector3(-9, 0, 10), 4, 0f),
        ("Pickup Twin Daggers", new Vector3(9, 0, -10), 5, 0f),
        ("Pickup Health West", new Vector3(-10, 0, -9), 0, 250f),
        ("Pickup Health East", new Vector3(10, 0, 9), 0, 250f),
    ];

    /// <summary>Builds every pickup of the layout and the arena's item manager with the weapon definitions.</summary>
    public static void Build(World w)
    {
        for (int i = 0; i < Layout.Count; i++)
        {
            var (name, at, weaponId, health) = Layout[i];
            Pickup(w, name, at, FirstViewId + i, weaponId, health);
        }
        var manager = w.CreateObject("NET_ItemManager");
        var list = new ItemList();
        foreach (var e in PlayerWeaponCatalog.Melee)
        {
            var template = w.CreateObject(e.Name, manager.Transform);
            template.AddComponent<WeaponModel>(m => m.Model = e.Model);
            template.SetActive(false);
            list.Add(new ItemDefinition(e.Id, e.Name, ItemKind.MeleeWeapon, template));
        }
        manager.AddComponent<NET_ItemManager>(m => m.allItems = list);
    }

    /// <summary>One pickup: a trigger that the local character collects, a view with the given id, and a turning model.</summary>
    public static GameObject Pickup(World w, string name, Vector3 at, int viewId, int weaponId, float health)
    {
        var go = w.CreateObject(name);
        go.Transform.Position = at;
        var pedestal = w.CreateObject("Pedestal", go.Transform);
        pedestal.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        pedestal.Transform.LocalScale = new Vector3(0.9f, 0.3f, 0.9f);
        var stand = pedestal.AddComponent<MeshRenderer>();
        stand.Shape = PrimitiveShape.Cylinder;
        stand.Material = new Material(name + " Pedestal", new Color(0.35f, 0.33f, 0.3f));
        // what is not health is a weapon (a dropped one learns its id from its creation data)
        bool weapon = health <= 0f;
        var model = w.CreateObject("Model", go.Transform);
        model.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        model.Transform.LocalScale = weapon ? new Vector3(0.12f, 0.9f, 0.12f) : new Vector3(0.45f, 0.45f, 0.45f);
        var r = model.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cube;
        r.Material = weapon ? new Material(name + " Model", Gold, new Color(0.55f, 0.42f, 0.1f)) : new Material(name + " Model", Color.White, Mend);
        r.CastShadows = false;
        go.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = Reach; s.Center = new Vector3(0, 0.9f, 0); });
        go.AddComponent<NetView>(v => v.sceneViewId = viewId);
        go.AddComponent<NET_ItemCollect>();
        var grant = go.AddComponent<ArenaPickup>(p => { p.WeaponId = weaponId; p.Health = health; p.Model = model.Transform; });
        go.AddComponent<DestroyTest>().OnCollected.AddListener(grant.Grant);
        return go;
    }
}
