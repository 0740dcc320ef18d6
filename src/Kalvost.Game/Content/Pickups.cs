using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Game.Player;

namespace Kalvost.Game.Content;

/// <summary>Pickable items of the story levels, wired to the level's pickup handler (built with the HUD).</summary>
public static class Pickups
{
    public const string MedikitName = "MEDIKIT";
    public const string MedikitInfo = "Restores 100 health.";

    /// <summary>A medikit lying at <paramref name="position"/>; Interact in reach picks it up as a first aid kit.</summary>
    public static void Medikit(SceneBuildContext ctx, Vector3 position)
    {
        var pick = ctx.World.FindObjectOfType<Pick_Item>(includeInactive: true);
        if (pick is null) return;
        pick.FirstAidKit = Consumable(ctx, pick, "Medikit", MedikitName, MedikitInfo, ItemClass.Medikit, SpriteNames.Medikit,
            position, new Vector3(0.6f, 0.4f, 0.6f), PrimitiveShape.Cube, new Color(0.9f, 0.9f, 0.9f), new Color(0.9f, 0.15f, 0.15f),
            health: 100f, ammo: 0, pick.Health);
    }

    /// <summary>
    /// An item lying at <paramref name="position"/> with a 2 m reach: Interact in reach runs
    /// <paramref name="pickup"/> (the pickup handler's operation for its kind).
    /// </summary>
    public static GameObject Consumable(SceneBuildContext ctx, Pick_Item pick, string name, string title, string info, ItemClass kind, string icon,
        Vector3 position, Vector3 size, PrimitiveShape shape, Color color, Color glow, float health, int ammo, Action pickup)
    {
        var go = ctx.CreateObject(name);
        go.Transform.Position = position + new Vector3(0, 0.3f, 0);
        var model = ctx.CreateObject("Model", go.Transform);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalScale = size;
        var r = model.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Material = new Material(name + "Model", color, glow);
        r.CastShadows = false;
        go.AddComponent<Items>(i =>
        {
            i.itemName = title;
            i.itemInfo = info;
            i.itemType = kind;
            i.itemIcon = icon;
            i.HealthValue = health;
            i.AmmosQuantity = ammo;
        });
        go.AddComponent<SphereCollider>(s =>
        {
            s.IsTrigger = true;
            s.Radius = 2f;
        });
        go.AddComponent<TouchButton>().OnButtonPress.AddListener(pickup);
        go.AddComponent<PickupZone>().Hint = pick.Transform.Find(InventoryPanel.HintName)?.GameObject;
        return go;
    }
}
