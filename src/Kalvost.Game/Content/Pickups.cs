using System.Numerics;
using Kalvost.Engine.Mathematics;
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
        var w = ctx.World;
        var pick = w.FindObjectOfType<Pick_Item>(includeInactive: true);
        if (pick is null) return;
        var go = ctx.CreateObject("Medikit");
        go.Transform.Position = position + new Vector3(0, 0.3f, 0);
        go.Transform.LocalScale = new Vector3(0.6f, 0.4f, 0.6f);
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cube;
        r.Material = new Material("Medikit", new Color(0.9f, 0.9f, 0.9f), new Color(0.9f, 0.15f, 0.15f));
        go.AddComponent<Items>(i =>
        {
            i.itemName = MedikitName;
            i.itemInfo = MedikitInfo;
            i.itemType = ItemClass.Medikit;
            i.itemIcon = SpriteNames.Medikit;
            i.HealthValue = 100f;
        });
        var reach = go.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = 5f; // in the flat cube's scaled space (its smallest side counts): 2 m around the kit
        go.AddComponent<TouchButton>().OnButtonPress.AddListener(pick.Health);
        go.AddComponent<PickupZone>().Hint = pick.Transform.Find(InventoryPanel.HintName)?.GameObject;
        pick.FirstAidKit = go;
    }
}
