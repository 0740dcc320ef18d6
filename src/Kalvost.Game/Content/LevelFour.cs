using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Game.Player;
using Kalvost.Toolkit.Doors;

namespace Kalvost.Game.Content;

/// <summary>
/// Story level 4, the Old Quarter: a lower street closed by an iron gate whose key lies in the
/// cooper's house, a market square with a warehouse behind sliding doors holding the brass key, and
/// the chapel court behind the brass door, where the last guards sleep and the exit appears once
/// every counted enemy has fallen. Its environment ("ENV 4") holds the houses and the quarter's walls.
/// </summary>
public static class LevelFour
{
    public const string IronKey = "Iron Key";
    public const string BrassKey = "Brass Key";

    public const string StartText = "Find the iron key in the cooper's house, west of the street";
    public const string GateText = "Open the iron gate at the end of the street";
    public const string WarehouseText = "Search the warehouse west of the square for the brass key";
    public const string BrassText = "Unlock the brass door north of the square";
    public const string CourtText = "Clear the chapel court";
    public const string ClearedText = "The quarter is quiet: reach the chapel steps";

    public static readonly Vector3 Exit = new(0, 0, 32);

    // the warehouse's strongroom partition, south of the brass key
    private const float StrongroomZ = 14.6f;

    private static readonly Material Plaster = Surfaces.Plaster;
    // a second wash, so the rows do not read as one block
    private static readonly Material Limewash = Props.Tinted(Surfaces.Plaster, "Limewash", new Color(0.76f, 0.7f, 0.6f));
    private static readonly Material Timber = Surfaces.Wood;
    private static readonly Material Stone = Surfaces.Stone;
    private static readonly Material Tiles = Props.Tinted(Surfaces.Brick, "Tiles", new Color(0.62f, 0.3f, 0.22f));
    private static readonly Material Slate = Props.Tinted(Surfaces.Stone, "Slate", new Color(0.36f, 0.38f, 0.43f));
    private static readonly Material Cobbles = Props.Tinted(Surfaces.Stone, "Cobbles", new Color(0.5f, 0.48f, 0.45f));

    // enemies: wave 1 on the street, one in the weaver's house (it pushes the door open), wave 2 in the
    // square, wave 3 asleep in the chapel court
    private static readonly (int Wave, string Kind, Vector3 Position, float Yaw)[] Placements =
    {
        (1, "Fighter", new Vector3(-1.5f, 0, -4), 180f),
        (1, "Fighter", new Vector3(2, 0, -6), 180f),
        (1, "Fighter", new Vector3(12, 0, -9), 270f),
        (2, "Fighter", new Vector3(-6, 0, 12), 180f),
        (2, "Gunman", new Vector3(8, 0, 18), 220f),
        (3, "Fighter", new Vector3(-5, 0, 31), 90f),
        (3, "Fighter", new Vector3(6, 0, 30), 270f),
    };

    /// <summary>The gameplay scene's own parts: doors, keys, pickups, enemies and the objective road.</summary>
    public static void Build(SceneBuildContext ctx, gamecontroller c, GameObject controllerGo, GameObject exit)
    {
        var w = ctx.World;
        var hud = w.Find("HUD Canvas/HUD")!.Transform;
        var pick = w.FindObjectOfType<Pick_Item>(includeInactive: true)!;

        var objective = LevelObjectives.ObjectiveLine(w, hud, controllerGo, StartText);
        void Say(string text)
        {
            objective.Content = text;
            objective.GameObject.SetActive(true);
        }

        // doors: two open houses on the street, the iron gate, the brass door to the court
        DoorProps.Hinged(ctx, "CooperDoor", new Vector3(-5, 0, -11), 90f, 3.2f, locked: false);
        DoorProps.Hinged(ctx, "WeaverDoor", new Vector3(5, 0, -11), -90f, 3.2f, locked: false);
        var gate = DoorProps.Hinged(ctx, "IronGate", new Vector3(0, 0, 0), 0f, 3.2f, locked: true);
        DoorProps.NameKey(gate, IronKey, "铁钥匙", "鉄の鍵", "clé de fer", "Eisenschlüssel", "chiave di ferro", "chave de ferro");
        var brass = DoorProps.Hinged(ctx, "BrassDoor", new Vector3(0, 0, 24), 0f, 3.2f, locked: true);
        DoorProps.NameKey(brass, BrassKey, "黄铜钥匙", "真鍮の鍵", "clé de laiton", "Messingschlüssel", "chiave d'ottone", "chave de latão");
        bool gateOpened = false;
        gate.onOpen.AddListener(() =>
        {
            if (gateOpened) return;
            gateOpened = true;
            Say(WarehouseText);
        });
        SlidingPair(ctx);
        Portcullis(ctx);

        // keys and the weapon lie elsewhere: picked up through their reach volume's button
        Reachable(ctx, pick, Key(ctx, IronKey, ItemClass.MainDoorKey, new Vector3(-12.5f, 0, -14), gate, new Color(0.55f, 0.55f, 0.6f)),
            pick.Key, () => Say(GateText));
        Reachable(ctx, pick, Key(ctx, BrassKey, ItemClass.BackDoorKey, new Vector3(-31, 0, 17), brass, new Color(0.85f, 0.65f, 0.25f)),
            pick.Key, () => Say(BrassText));
        Reachable(ctx, pick, Handgun(ctx, new Vector3(-31, 0, 7)), () => pick.PickGuns(2), null);

        // a merchant at the start of the street sells the store's weapons
        LevelStorePanel.Build(ctx, c, new Vector3(-3.6f, 0, -17f));

        // every consumable, beside the road
        Pickups.Medikit(ctx, new Vector3(3, 0, -15));
        pick.CannedFood = Consumable(ctx, pick, "CannedFood", "CANNED FOOD", "Restores 40 health.", ItemClass.Eatable, SpriteNames.CanIcon, new Vector3(-12.5f, 0, -8), PrimitiveShape.Cylinder, 40f, 0, new Color(0.7f, 0.7f, 0.72f), pick.Food);
        pick.apple = Consumable(ctx, pick, "Apple", "APPLE", "Restores 20 health.", ItemClass.Eatable, SpriteNames.AppleIcon, new Vector3(12.5f, 0, -14), PrimitiveShape.Sphere, 20f, 0, new Color(0.85f, 0.12f, 0.1f), pick.AppleFood);
        pick.water = Consumable(ctx, pick, "Water", "WATER", "Restores 30 health.", ItemClass.WaterBottle, SpriteNames.BottleIcon, new Vector3(-14, 0, 4), PrimitiveShape.Cylinder, 30f, 0, new Color(0.3f, 0.55f, 0.95f), pick.Water);
        pick.Glockammo = Consumable(ctx, pick, "GlockAmmo", "GLOCK AMMO", "Twelve rounds for the handgun.", ItemClass.GlockAmmo, SpriteNames.AmmoIcon, new Vector3(-28, 0, 7), PrimitiveShape.Cylinder, 0f, 12, new Color(0.75f, 0.6f, 0.2f), pick.AmmoGlock);

        var sleeping = new List<GameObject>();
        foreach (var (wave, kind, position, yaw) in Placements)
        {
            var enemy = Enemies.EnemyPrefabs.Place(w, kind, position, yaw, wave < 3 ? null : "court");
            if (wave == 3) sleeping.Add(enemy);
        }

        // two kills open the checkpoint: a post before the iron gate and a short notice
        LevelObjectives.Checkpoint(ctx, hud, controllerGo, new Vector3(2.8f, 0, -2.5f));
        // the volume fires once (it is destroyed on entry)
        LevelObjectives.WakeVolume(ctx, "CourtArea", new Vector3(0, 1.5f, 27.5f), new Vector3(8, 3, 3), sleeping, () => Say(CourtText));
        LevelObjectives.LevelEnd(w, hud, exit, c);

        var counter = controllerGo.AddComponent<EnemyCounter>();
        // raised again after every later death: it opens what is open already
        counter.OnAllDeath.AddListener(() =>
        {
            if (exit.IsDestroyed || exit.ActiveSelf) return;
            exit.SetActive(true);
            Say(ClearedText);
        });
    }

    /// <summary>The warehouse's doorway: two leaves that slide apart for whoever comes near.</summary>
    private static void SlidingPair(SceneBuildContext ctx)
    {
        var root = SlidingDoorway(ctx, "WarehouseDoors", new Vector3(-22, 0, 11), new Vector3(7f, 2.5f, 4f));
        var manager = root.AddComponent<HoriDoorManager>();
        var scale = new Vector3(0.15f, 2.8f, 2f);
        manager.door1 = SlidingLeaf(ctx, root, "SlideLeft", new Vector3(0, 1.4f, -1f), scale, Timber, new Vector3(0, 0, -1.9f), 0.8f);
        manager.door2 = SlidingLeaf(ctx, root, "SlideRight", new Vector3(0, 1.4f, 1f), scale, Timber, new Vector3(0, 0, 1.9f), 0.8f);
    }

    /// <summary>The strongroom's portcullis: one grille that rises into its lintel for whoever comes near.</summary>
    private static void Portcullis(SceneBuildContext ctx)
    {
        var root = SlidingDoorway(ctx, "StrongroomGate", new Vector3(-28.5f, 0, StrongroomZ), new Vector3(3f, 2.4f, 5f));
        root.AddComponent<VertDoorManager>().door1 = SlidingLeaf(ctx, root, "Portcullis", new Vector3(0, 1.2f, 0),
            new Vector3(2.2f, 2.4f, 0.12f), Iron, new Vector3(0, 2.2f, 0), 1.2f);
    }

    /// <summary>A sliding doorway's root: the trigger volume on the ground that its manager listens to.</summary>
    private static GameObject SlidingDoorway(SceneBuildContext ctx, string name, Vector3 at, Vector3 reach)
    {
        var root = ctx.CreateObject(name);
        root.Transform.Position = at;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, reach.Y * 0.5f, 0);
        trigger.Size = reach;
        return root;
    }

    /// <summary>One sliding leaf: solid, kinematic (a moving part, left out of the baked mesh), open for 3 s.</summary>
    private static readonly Material Iron = Props.Tinted(Surfaces.Metal, "Iron", new Color(0.3f, 0.3f, 0.33f));

    private static SlidingDoor SlidingLeaf(SceneBuildContext ctx, GameObject root, string name, Vector3 localPosition, Vector3 scale, Material surface, Vector3 slide, float duration)
    {
        var leaf = ctx.CreateObject(name, root.Transform);
        leaf.Transform.LocalPosition = localPosition;
        leaf.Transform.LocalScale = scale;
        var r = leaf.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cube;
        r.Material = surface;
        leaf.AddComponent<BoxCollider>();
        leaf.AddComponent<Rigidbody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        return leaf.AddComponent<SlidingDoor>(d =>
        {
            d.OpenOffset = slide;
            d.Duration = duration;
            d.StayOpenSeconds = 3f;
        });
    }

    private static GameObject Key(SceneBuildContext ctx, string name, ItemClass kind, Vector3 at, vSimpleDoor1 door, Color color)
    {
        var key = ctx.CreateObject(name);
        key.Transform.Position = at + new Vector3(0, 0.35f, 0);
        Model(ctx, key, new Vector3(0.5f, 0.12f, 0.18f), color, PrimitiveShape.Cube);
        key.AddComponent<Items>(i =>
        {
            i.itemName = name;
            i.itemInfo = "Opens a door of the quarter.";
            i.itemType = kind;
            i.itemIcon = SpriteNames.KeyIcon;
            i.TargetObject = door.GameObject;
        });
        return key;
    }

    private static GameObject Handgun(SceneBuildContext ctx, Vector3 at)
    {
        var gun = ctx.CreateObject("Handgun");
        gun.Transform.Position = at + new Vector3(0, 0.35f, 0);
        Model(ctx, gun, new Vector3(0.18f, 0.16f, 0.5f), new Color(0.15f, 0.15f, 0.17f), PrimitiveShape.Cube);
        gun.AddComponent<Items>(i =>
        {
            i.itemName = "HANDGUN";
            i.itemInfo = "A pistol for the gunner's hand.";
            i.itemType = ItemClass.HandGun;
            i.itemIcon = SpriteNames.HandGunIcon;
            i.AmmosQuantity = 12;
        });
        return gun;
    }

    /// <summary>An item's reach: a volume under it whose button hands the item over, then runs the pickup.</summary>
    private static void Reachable(SceneBuildContext ctx, Pick_Item pick, GameObject item, Action pickup, Action? picked)
    {
        var reach = ctx.CreateObject("Reach", item.Transform);
        reach.Transform.LocalPosition = Vector3.Zero;
        reach.AddComponent<SphereCollider>(s =>
        {
            s.IsTrigger = true;
            s.Radius = 2f;
        });
        var volume = reach.AddComponent<Objectivetrigger>();
        volume.pickItem = pick;
        var button = reach.AddComponent<TouchButton>();
        button.OnButtonPress.AddListener(volume.ItemObjectOnButtonPress);
        button.OnButtonPress.AddListener(pickup);
        if (picked is not null)
            button.OnButtonPress.AddListener(() =>
            {
                if (item.IsMarkedForDestroy || item.IsDestroyed) picked();
            });
        reach.AddComponent<PickupZone>().Hint = pick.Transform.Find(InventoryPanel.HintName)?.GameObject;
    }

    private static GameObject Consumable(SceneBuildContext ctx, Pick_Item pick, string name, string title, string info, ItemClass kind, string icon,
        Vector3 at, PrimitiveShape shape, float health, int ammo, Color color, Action pickup) =>
        Pickups.Consumable(ctx, pick, name, title, info, kind, icon, at, new Vector3(0.4f), shape, color,
            new Color(color.R * 0.35f, color.G * 0.35f, color.B * 0.35f), health, ammo, pickup);

    private static void Model(SceneBuildContext ctx, GameObject parent, Vector3 size, Color color, PrimitiveShape shape)
    {
        var m = ctx.CreateObject("Model", parent.Transform);
        m.Transform.LocalPosition = Vector3.Zero;
        m.Transform.LocalScale = size;
        var r = m.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Material = new Material(parent.Name + "Model", color, new Color(color.R * 0.35f, color.G * 0.35f, color.B * 0.35f));
        r.CastShadows = false;
    }

    /// <summary>"ENV 4": the quarter's houses, walls, the warehouse and the chapel, on cobbles.</summary>
    public static void Environment(SceneBuildContext ctx)
    {
        Flat(ctx, "Street", new Vector3(0, 0.02f, -17), new Vector3(8, 0.04f, 34), Cobbles);
        Flat(ctx, "Square", new Vector3(0, 0.02f, 12), new Vector3(40, 0.04f, 23), Cobbles);

        // the lower street: the cooper's and the weaver's houses open onto it, the rest are shut
        OpenHouse(ctx, "Cooper", -15f, -5f, -16f, -6f, doorOnEast: true);
        OpenHouse(ctx, "Weaver", 5f, 15f, -16f, -6f, doorOnEast: false);
        for (int s = -1; s <= 1; s += 2)
        {
            ShutHouse(ctx, "Row" + s + "a", new Vector3(10 * s, 0, -27), new Vector3(10, 3.4f, 9), s < 0 ? Plaster : Limewash, Tiles);
            ShutHouse(ctx, "Row" + s + "b", new Vector3(10 * s, 0, -2.5f), new Vector3(10, 3f, 5), Limewash, Slate);
            ShutHouse(ctx, "Row" + s + "c", new Vector3(25 * s, 0, -18), new Vector3(18, 4f, 30), s < 0 ? Limewash : Plaster, Tiles);
        }

        // the quarter wall with the iron gate's opening at x 0
        Props.Block(ctx, "QuarterWallWest", new Vector3(-20.35f, 1.5f, 0), new Vector3(33.3f, 3f, 0.6f), Stone);
        Props.Block(ctx, "QuarterWallEast", new Vector3(20.35f, 1.5f, 0), new Vector3(33.3f, 3f, 0.6f), Stone);

        // the warehouse west of the square: its sliding doors at z 11 in the east wall
        Props.Block(ctx, "WarehouseSouth", new Vector3(-28.5f, 2f, 3), new Vector3(13, 4f, 0.4f), Timber);
        Props.Block(ctx, "WarehouseNorth", new Vector3(-28.5f, 2f, 19), new Vector3(13, 4f, 0.4f), Timber);
        Props.Block(ctx, "WarehouseEastA", new Vector3(-22, 2f, 5.5f), new Vector3(0.4f, 4f, 5f), Timber);
        Props.Block(ctx, "WarehouseEastB", new Vector3(-22, 2f, 16.5f), new Vector3(0.4f, 4f, 5f), Timber);
        Props.Block(ctx, "WarehouseLintel", new Vector3(-22, 3.4f, 11), new Vector3(0.4f, 1.2f, 6f), Timber);
        // the strongroom along its north wall, behind a partition whose portcullis opening is at x −28.5
        Props.Block(ctx, "StrongroomWallWest", new Vector3(-32.3f, 2f, StrongroomZ), new Vector3(5.4f, 4f, 0.4f), Timber);
        Props.Block(ctx, "StrongroomWallEast", new Vector3(-24.8f, 2f, StrongroomZ), new Vector3(5.2f, 4f, 0.4f), Timber);
        Props.Block(ctx, "StrongroomLintel", new Vector3(-28.5f, 3.2f, StrongroomZ), new Vector3(2.2f, 1.6f, 0.4f), Timber);
        Roof(ctx, "WarehouseRoof", new Vector3(-28.75f, 4f, 11), 13.5f, 16.4f, alongZ: true, Slate);
        for (int k = 0; k < 4; k++)
            Props.Block(ctx, "Crate" + k, new Vector3(-33 + (k % 2) * 2.5f, 0.6f, 11 + (k / 2) * 2.5f - 1.2f), new Vector3(1.2f, 1.2f, 1.2f), Timber).AddComponent<Low>();

        // the square: houses to the east, a well in the middle, the brass door's wall to the north
        ShutHouse(ctx, "SquareHouseA", new Vector3(28, 0, 7), new Vector3(12, 4f, 12), Plaster, Tiles);
        ShutHouse(ctx, "SquareHouseB", new Vector3(28, 0, 19), new Vector3(12, 3.4f, 10), Limewash, Slate);
        Props.Pillar(ctx, "Well", new Vector3(-4, 0, 16), 0.9f, 1.2f, Stone);
        Props.Block(ctx, "CourtWallWest", new Vector3(-20.35f, 1.5f, 24), new Vector3(33.3f, 3f, 0.6f), Stone);
        Props.Block(ctx, "CourtWallEast", new Vector3(20.35f, 1.5f, 24), new Vector3(33.3f, 3f, 0.6f), Stone);
        for (int k = 0; k < 4; k++)
            Props.Block(ctx, "Stall" + k, new Vector3(-14 + k * 7.5f, 0.5f, 21), new Vector3(2.4f, 1f, 1.2f), k % 2 == 0 ? Timber : Tiles).AddComponent<Potato>();

        // the chapel court: the chapel stands at its north end, the exit is on its steps
        ShutHouse(ctx, "Chapel", new Vector3(0, 0, 34.2f), new Vector3(12, 6f, 2.6f), Plaster, Slate);
        Props.Block(ctx, "ChapelSteps", new Vector3(0, 0.15f, 32.4f), new Vector3(6, 0.3f, 1f), Stone);

        // torches either side of the iron gate, banners on the court wall, barrels and trees in the square
        for (int side = -1; side <= 1; side += 2)
        {
            Scenery.BracketTorch.Build(ctx, "GateTorch" + side, new Vector3(side * 4.6f, 0, -0.3f), 180f);
            Scenery.Banner.Build(ctx, "CourtBanner" + side, new Vector3(side * 12f, 0, 23.7f), 180f, 2.9f, 1.2f, 2f);
        }
        for (int k = 0; k < 3; k++) Scenery.Barrel.Build(ctx, "SquareBarrel" + k, new Vector3(-19.3f + (k % 2) * 0.9f, 0, 21.6f - (k / 2) * 0.9f));
        Scenery.Tree.Build(ctx, "SquareTree0", new Vector3(16, 0, 3.5f), 5.5f);
        Scenery.Tree.Build(ctx, "SquareTree1", new Vector3(17, 0, 20.5f), 5f);

        Props.PointLight(ctx, "StreetLamp", new Vector3(0, 4, -10), new Color(1f, 0.78f, 0.5f), 14f, 1.3f);
    }

    /// <summary>A house with a room inside and a hinged door (built with the level) in its street wall at z −11.</summary>
    private static void OpenHouse(SceneBuildContext ctx, string name, float x0, float x1, float z0, float z1, bool doorOnEast)
    {
        const float h = 3f, t = 0.3f;
        float cx = (x0 + x1) / 2f, cz = (z0 + z1) / 2f, doorX = doorOnEast ? x1 : x0, backX = doorOnEast ? x0 : x1;
        var walls = doorOnEast ? Plaster : Limewash;
        Props.Block(ctx, name + "South", new Vector3(cx, h / 2f, z0), new Vector3(x1 - x0, h, t), walls);
        Props.Block(ctx, name + "North", new Vector3(cx, h / 2f, z1), new Vector3(x1 - x0, h, t), walls);
        Props.Block(ctx, name + "Back", new Vector3(backX, h / 2f, cz), new Vector3(t, h, z1 - z0), walls);
        // the street wall beside the door's own 7.4 m segment
        float gap0 = cz - 3.7f, gap1 = cz + 3.7f;
        Props.Block(ctx, name + "FrontS", new Vector3(doorX, h / 2f, (z0 + gap0) / 2f), new Vector3(t, h, gap0 - z0), walls);
        Props.Block(ctx, name + "FrontN", new Vector3(doorX, h / 2f, (gap1 + z1) / 2f), new Vector3(t, h, z1 - gap1), walls);
        Props.Block(ctx, name + "Table", new Vector3(cx + (doorOnEast ? -3f : 3f), 0.45f, cz), new Vector3(1.4f, 0.9f, 2.4f), Timber).AddComponent<Low>();
        Roof(ctx, name + "Roof", new Vector3(cx, h, cz), x1 - x0 + 0.6f, z1 - z0 + 0.6f, alongZ: true, Tiles);
    }

    private static void ShutHouse(SceneBuildContext ctx, string name, Vector3 foot, Vector3 size, Material walls, Material roof)
    {
        Props.Block(ctx, name, foot + new Vector3(0, size.Y / 2f, 0), size, walls);
        // timber beams across the front make the block read as a house
        var beam = Props.Block(ctx, name + "Beam", foot + new Vector3(0, size.Y * 0.55f, 0), new Vector3(size.X + 0.1f, 0.25f, size.Z + 0.1f), Timber);
        beam.GetComponent<Collider>()!.Enabled = false;
        Roof(ctx, name + "Roof", foot + new Vector3(0, size.Y, 0), size.X + 0.5f, size.Z + 0.5f, alongZ: size.Z > size.X, roof);
    }

    /// <summary>A pitched roof: a long box turned 45° about its ridge, drawn only (nothing stands on it).</summary>
    private static void Roof(SceneBuildContext ctx, string name, Vector3 eaves, float width, float depth, bool alongZ, Material surface)
    {
        float span = alongZ ? width : depth, length = alongZ ? depth : width;
        float side = span / MathF.Sqrt(2f);
        var go = ctx.CreateObject(name);
        go.Transform.Position = eaves;
        go.Transform.Rotation = alongZ ? MathUtil.Euler(0, 0, 45) : MathUtil.Euler(45, 0, 0);
        go.Transform.LocalScale = alongZ ? new Vector3(side, side, length) : new Vector3(length, side, side);
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cube;
        r.Material = surface;
        r.IsStatic = true;
    }

    private static void Flat(SceneBuildContext ctx, string name, Vector3 center, Vector3 size, Material surface)
    {
        var go = ctx.CreateObject(name);
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cube;
        r.Material = surface;
        r.IsStatic = true;
        r.CastShadows = false;
    }
}
