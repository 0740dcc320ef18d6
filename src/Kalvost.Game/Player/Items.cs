/*
 * Holds the record a pickup puts into the inventory and the poses used to examine it. Each Add
 * method looks up the level's Manager and passes the same fields to a different Manager method,
 * which decides the slot. Update keeps endPos in front of the camera, Examine moves the object
 * there, and RestorePos puts it back at the pose Start recorded.
 */
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;

namespace Kalvost.Game.Player;

/// <summary>What a pickable object becomes in the inventory, and where it is held while examined.</summary>
public class Items : Behaviour
{
    public string itemName = "";
    public string itemInfo = "";
    public ItemClass itemType;
    public string? itemIcon;
    public int AmmosQuantity;
    public float HealthValue;
    public GameObject? TargetObject;
    public GameObject? WeaponTarget;
    public float Distance = 1f;
    public Vector3 startPos;
    public Quaternion startRot = Quaternion.Identity;
    public Vector3 endPos;
    public GameObject? player;

    private Transform? _camera;

    protected override void Start()
    {
        player = World.Find("Player");
        _camera = World.FindWithTag(GameTags.MainCamera)?.Transform;
        // This pose is what RestorePos returns to, so an object moved before Start runs keeps the
        // moved place as its home.
        startPos = Transform.Position;
        startRot = Transform.Rotation;
    }

    protected override void Update()
    {
        if (!player.IsAlive() || _camera is null || _camera.GameObject.IsDestroyed) return;
        // Recomputed each frame so Examine uses the camera's current view; with Distance 1 the
        // point lies one Forward vector ahead of the camera. Without a player or camera the last
        // value stays.
        endPos = _camera.Position + Distance * _camera.Forward;
    }

    /// <summary>Stores the record in the first free general slot; false when it could not be stored.</summary>
    public bool AddItem() => Inventory()?.AddItem(itemName, itemInfo, itemIcon, itemType, AmmosQuantity, HealthValue, TargetObject, WeaponTarget) ?? false;

    /// <summary>
    /// The weapon variants target one dedicated slot, and return false if it is taken or no Manager
    /// exists.
    /// </summary>
    public bool AddMelee() => Inventory()?.AddItemMelee(itemName, itemInfo, itemIcon, itemType, AmmosQuantity, HealthValue, TargetObject, WeaponTarget) ?? false;

    public bool AddHandGun() => Inventory()?.AddItemHandGun(itemName, itemInfo, itemIcon, itemType, AmmosQuantity, HealthValue, TargetObject, WeaponTarget) ?? false;

    public bool AddRifle() => Inventory()?.AddItemRifle(itemName, itemInfo, itemIcon, itemType, AmmosQuantity, HealthValue, TargetObject, WeaponTarget) ?? false;

    public bool AddShotGun() => Inventory()?.AddItemShotGun(itemName, itemInfo, itemIcon, itemType, AmmosQuantity, HealthValue, TargetObject, WeaponTarget) ?? false;

    public bool AddRPG() => Inventory()?.AddItemRPG(itemName, itemInfo, itemIcon, itemType, AmmosQuantity, HealthValue, TargetObject, WeaponTarget) ?? false;

    public void Examine() => Transform.Position = endPos;

    public void RestorePos()
    {
        Transform.Position = startPos;
        Transform.Rotation = startRot;
    }

    private Manager? Inventory() => World.FindObjectOfType<Manager>(includeInactive: true);
}
