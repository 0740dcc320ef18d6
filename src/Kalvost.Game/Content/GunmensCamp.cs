/*
 * Builds the camp level in two independent halves: Gameplay places the companion, gunmen, pickups,
 * objectives and exit, and Scenery places the fences, palisade, tents and campfire. Gameplay
 * creates the companion first, because Gunman registers every gunman with it, and then ties the
 * steps together with callbacks: the gate volume alerts the captain, and the counter's OnAllDeath
 * opens the exit, which schedules LevelClear. The positions in both halves must agree, above all
 * the palisade's gap and the gate volume.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.AI;
using Kalvost.Game.Content.Enemies;
using Kalvost.Game.Content.Scenery;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Game.Player;
using Kalvost.Toolkit.Character.Shooter;
using Kalvost.Toolkit.Squad;

namespace Kalvost.Game.Content;

/// <summary>
/// Story level 7, "The Gunmen's Camp": the player is a gunner (pistol in hand, the rifle on a crate
/// inside the palisade), a rifle companion joins 0.1 s in. A training dummy stands in the yard at the
/// start; two gunmen patrol the outer camp, three more hold the inner camp as a squad that its captain
/// alerts when the player walks through the gate. Two kills open the checkpoint; when every gunman is
/// counted the exit opens at the camp's back, and walking in clears the level 5 s later.
/// </summary>
public static class GunmensCamp
{
    public const string StartText = "Shoot the dummy, then drive the gunmen from their camp";
    public const string SquadText = "The inner camp is alerted: take the squad down";
    public const string ClearedText = "The camp is taken: leave by the back gate";

    /// <summary>
    /// These ids key the ammo reserve, and RifleId is also compared with WeaponId when the rifle is
    /// picked up, so they must match the ids on the player's guns.
    /// </summary>
    public const int PistolId = 1;
    public const int RifleId = 2;
    public const int StartRounds = 36;
    public const int PickupRounds = 24;

    /// <summary>Where the dummy stands: straight ahead of the player's start.</summary>
    public static readonly Vector3 DummyPlace = new(0, 0, -14);

    /// <summary>The outer camp's patrol: each gunman walks between its two posts.</summary>
    public static readonly (Vector3 From, Vector3 To)[] Patrols =
    {
        (new(-4, 0, -3), new(4, 0, -3)),
        (new(3, 0, 1), new(-3, 0, 1)),
    };

    /// <summary>The inner camp's squad, behind the palisade's gate at z = 6.</summary>
    public static readonly Vector3[] SquadPlaces = { new(-2, 0, 14), new(2, 0, 15), new(0, 0, 19) };

    public static readonly Vector3 PistolAmmoPlace = new(3, 0, -18);
    public static readonly Vector3 RiflePlace = new(-3, 0, -6);
    public static readonly Vector3 RifleAmmoPlace = new(3, 0, -6);
    public static readonly Vector3 CheckpointPlace = new(2.5f, 0, -8);
    /// <summary>
    /// With the volume's size of (8, 3, 2) this covers x -4 to 4, y 0 to 3 and z 6 to 8, exactly
    /// the width of the gap Scenery leaves in the palisade.
    /// </summary>
    public static readonly Vector3 GatePlace = new(0, 1.5f, 7);
    public static readonly Vector3 ExitPlace = new(0, 0, 28);

    /// <summary>What one companion shot takes off a gunman.</summary>
    public const int CompanionShot = 4;

    /// <summary>
    /// Two patrols and three squad places give 5; the training dummy is not included.
    /// </summary>
    public static int GunmanCount => Patrols.Length + SquadPlaces.Length;

    public static void Gameplay(SceneBuildContext ctx, gamecontroller1 c, GameObject player)
    {
        var w = ctx.World;
        var controllerGo = c.GameObject;
        // May be null. The fighters, pickups and counter below are built either way; the
        // objectives need it.
        var hud = w.Find("HUD Canvas/HUD")?.Transform;

        // the gunner starts with rounds in reserve for the pistol
        if (player.GetComponent<AmmoManager>() is { } ammo) ammo.Ammos.Add(new AmmoEntry(PistolId, StartRounds));

        var ring = CompanionLevels.FollowRing(ctx, player.Transform, 4, 2.5f);
        var companion = CompanionLevels.Companion<FollowAI>(ctx, ZombiePrefabs.GunCompanion, new Vector3(-2, 0.05f, -21), player.Transform, ring, f =>
        {
            f.followAIMainState = FollowAIMainState.Follow;
            f.weaponType = WeaponType.RiAssaultRifle;
            f.targetZombieDistance = 14f;
            f.rifleFlashSpeed = 0.5f;
        });
        // Despite the field's name, the companion stored here is a FollowAI, not a Maila.
        c.maila = companion.GameObject;

        ctx.World.Instantiate(ZombiePrefabs.Dummy, DummyPlace, MathUtil.Euler(0, 180, 0)).Name = "Training dummy";

        // Runs on through both loops, so the patrols become Gunman 1 and 2 and the squad Gunman 3
        // to 5.
        int n = 0;
        foreach (var (from, to) in Patrols)
        {
            var g = Gunman(ctx, ++n, from, companion);
            g.threat = true;
            // The first post is also the spawn point, so a gunman begins its patrol already
            // standing on it.
            g.WalkPoints = new[] { Post(ctx, g.Name + " post A", from), Post(ctx, g.Name + " post B", to) };
        }
        // The captain is an object of its own, not one of the gunmen; the gate's callback below
        // keeps hold of it to raise the alert.
        var captainGo = ctx.CreateObject("Squad captain");
        var captain = captainGo.AddComponent<SquadLeader>();
        var squad = new List<GameObject>();
        foreach (var at in SquadPlaces) squad.Add(Gunman(ctx, ++n, at, companion).GameObject);
        // Runs after the loop, so the setter receives the captain together with the full list of
        // three members.
        captainGo.AddComponent<SquadMemberSetter>(s =>
        {
            s.captain = captain;
            s.squadMembers = squad;
        });

        // Kept in a local because its OnAllDeath is wired at the end of the method, once the exit
        // it opens has been built.
        var counter = controllerGo.AddComponent<EnemyCounter>();
        Pickables(ctx, player);
        // Without a HUD the method ends here, so the objective line, checkpoint, gate alert and
        // exit are not created.
        if (hud is null) return;

        var objective = LevelObjectives.ObjectiveLine(w, hud, controllerGo, StartText);
        LevelObjectives.Checkpoint(ctx, hud, controllerGo, CheckpointPlace);
        // The empty array means this volume wakes no objects; it is used for its callback alone,
        // which alerts the squad and changes the objective line.
        LevelObjectives.WakeVolume(ctx, "CampGate", GatePlace, new Vector3(8, 3, 2), Array.Empty<GameObject>(), () =>
        {
            captain.Alert();
            objective.Content = SquadText;
            objective.GameObject.SetActive(true);
        });

        var complete = Ui.Label(w, hud, "LevelComplete", LevelObjectives.CompleteText, new Vector2(240, 300), new Vector2(800, 70), 48, Ui.Gold, TextAnchor.MiddleCenter);
        // The hidden label doubles as a flag: once it is shown, the exit's listener knows the
        // ending has already been started.
        complete.GameObject.SetActive(false);
        var exit = ctx.CreateObject("Exit");
        // Raised by half its height of 2, so the glowing cube stands on the ground instead of
        // sinking halfway into it.
        exit.Transform.Position = ExitPlace + new Vector3(0, 1, 0);
        exit.Transform.LocalScale = new Vector3(4, 2, 2);
        exit.AddComponent<BoxCollider>().IsTrigger = true;
        var marker = exit.AddComponent<MeshRenderer>();
        marker.Shape = PrimitiveShape.Cube;
        marker.Material = new Material("ExitGlow", new Color(1f, 0.8f, 0.3f, 0.35f), new Color(1f, 0.7f, 0.2f));
        marker.CastShadows = false;
        var end = exit.AddComponent<Objectivetrigger>();
        end.DestroyOnTrigger = true;
        end.onTriggerEnter.AddListener(() =>
        {
            // A second entry stops here, so LevelClear is scheduled only once.
            if (complete.GameObject.ActiveSelf) return;
            complete.GameObject.SetActive(true);
            // LevelClear is invoked by name after the delay, which leaves time to read the
            // completion text; nameof keeps the name right if the method is renamed.
            c.Invoke(nameof(gamecontroller1.LevelClear), Objectivetrigger.EndingDelay);
        });
        // Stays closed until the counter's event below activates it, so reaching the back of the
        // camp early does not end the level.
        exit.SetActive(false);
        // raised again after every later death: showing what is shown already is harmless
        counter.OnAllDeath.AddListener(() =>
        {
            // DestroyOnTrigger can have removed the exit by the time the event is raised again;
            // leaving early avoids activating a destroyed object.
            if (exit.IsDestroyed) return;
            exit.SetActive(true);
            objective.Content = ClearedText;
            objective.GameObject.SetActive(true);
        });
    }

    /// <summary>
    /// Makes one gunman for either the patrols or the squad, and adds its mark to the companion's
    /// amZombie list. The companion must therefore exist before the first call.
    /// </summary>
    private static ShootingAI Gunman(SceneBuildContext ctx, int n, Vector3 at, FollowAI companion)
    {
        var go = ctx.World.Instantiate(ZombiePrefabs.PistolGunman, at, MathUtil.Euler(0, 180, 0));
        go.Name = "Gunman " + n;
        var g = go.GetComponent<ShootingAI>()!;
        g.shootingDistance = 10f;
        // the companion's shots wear the gunman down through the same damage the player's do
        var mark = go.AddComponent<IAmZombie>(z =>
        {
            // The mark takes the gunman's own Health and the damage of one companion shot, here 4.
            z.health = g.Health;
            z.hitDamage = CompanionShot;
        });
        companion.amZombie.Add(mark);
        return g;
    }

    private static Transform Post(SceneBuildContext ctx, string name, Vector3 at)
    {
        var p = ctx.CreateObject(name);
        p.Transform.Position = at;
        return p.Transform;
    }

    /// <summary>The pistol's and the rifle's rounds go to the reserve; the rifle goes to the hand.</summary>
    private static void Pickables(SceneBuildContext ctx, GameObject player)
    {
        // Both are looked up once and captured by the callbacks. If either is missing, the pickups
        // are still built, but taking one gives no rounds or no rifle.
        var ammo = player.GetComponent<AmmoManager>();
        var weapons = player.GetComponent<WeaponInventory>();
        Pickup(ctx, "PistolAmmo", PistolAmmoPlace, new Vector3(0.4f), PrimitiveShape.Cylinder, new Color(0.75f, 0.6f, 0.2f), Pick_Item.GlockAmmoNotice,
            () => ammo?.AddAmmo(PistolId, PickupRounds));
        Pickup(ctx, "RifleAmmo", RifleAmmoPlace, new Vector3(0.4f), PrimitiveShape.Cube, new Color(0.55f, 0.6f, 0.3f), Pick_Item.G36kAmmoNotice,
            () => ammo?.AddAmmo(RifleId, PickupRounds));
        Pickup(ctx, "Rifle", RiflePlace, new Vector3(0.18f, 0.16f, 0.9f), PrimitiveShape.Cube, new Color(0.15f, 0.15f, 0.17f), Pick_Item.RifleNotice, () =>
        {
            if (weapons is null) return;
            // Takes every live gun whose id matches; IsAlive passes over guns that have been
            // destroyed. If none match, nothing changes hands.
            foreach (var gun in weapons.allWeapons)
                if (gun.WeaponId == RifleId && gun.IsAlive()) weapons.TakeFirearm(gun);
        });
        // The block is 0.2 high and centred 0.1 up, so its top is at 0.2, while the rifle's model
        // hovers above it at 0.5.
        Props.Block(ctx, "RifleCrate", RiflePlace + new Vector3(0, 0.1f, 0), new Vector3(1.2f, 0.2f, 1.2f), new Color(0.45f, 0.32f, 0.18f));
    }

    /// <summary>
    /// Builds one walk-over item: the root object carries the trigger and the pickup, and a child
    /// carries the visible model. The taken callback decides what the player gains.
    /// </summary>
    private static void Pickup(SceneBuildContext ctx, string name, Vector3 at, Vector3 size, PrimitiveShape shape, Color color, string notice, Action taken)
    {
        var go = ctx.CreateObject(name);
        go.Transform.Position = at + new Vector3(0, 0.5f, 0);
        var model = ctx.CreateObject("Model", go.Transform);
        model.Transform.LocalPosition = Vector3.Zero;
        // Only the child is scaled, so a long, thin model such as the rifle does not stretch the
        // trigger sphere on the root.
        model.Transform.LocalScale = size;
        var r = model.AddComponent<MeshRenderer>();
        r.Shape = shape;
        // The second colour is the first at 35 percent: the pistol ammo's (0.75, 0.6, 0.2) becomes
        // about (0.26, 0.21, 0.07).
        r.Material = new Material(name + "Model", color, new Color(color.R * 0.35f, color.G * 0.35f, color.B * 0.35f));
        r.CastShadows = false;
        go.AddComponent<SphereCollider>(s =>
        {
            s.IsTrigger = true;
            // The centre sits 0.5 above the item's place, so at ground level the sphere reaches
            // about 1.09 to each side.
            s.Radius = 1.2f;
        });
        var p = go.AddComponent<WalkOverPickup>();
        p.Notice = notice;
        p.OnPickedUp.AddListener(taken);
    }

    /// <summary>
    /// Places the camp's surroundings without touching anything Gameplay creates. Moving the
    /// palisade or its gap means moving GatePlace and the squad's places with it.
    /// </summary>
    public static void Scenery(SceneBuildContext ctx)
    {
        var canvas = new Color(0.62f, 0.56f, 0.42f);
        // the training yard's fence at the start
        Fence.Build(ctx, "YardFenceWest", new Vector3(-6, 0, -21), new Vector3(-6, 0, -11), 1.2f);
        Fence.Build(ctx, "YardFenceEast", new Vector3(6, 0, -21), new Vector3(6, 0, -11), 1.2f);
        // the inner camp's palisade, open at its gate
        CrenellatedWall.Build(ctx, "PalisadeWest", new Vector3(-18, 0, 7), new Vector3(-4, 0, 7), 3f, 0.6f, Surfaces.Wood);
        // Starts at x = 4 where the western half ends at -4, which leaves an 8 wide gate.
        CrenellatedWall.Build(ctx, "PalisadeEast", new Vector3(4, 0, 7), new Vector3(18, 0, 7), 3f, 0.6f, Surfaces.Wood);
        for (int side = -1; side <= 1; side += 2)
        {
            Tower.Build(ctx, "GateTower" + side, new Vector3(side * 19.5f, 0, 7), 2.4f, 5f, Surfaces.Wood);
            // The palisade is 0.6 thick around z = 7, so 6.7 is its outer face; the half turn
            // points the torches at the arriving player.
            BracketTorch.Build(ctx, "GateTorch" + side, new Vector3(side * 5f, 0, 6.7f), 180f);
        }
        for (int k = 0; k < 4; k++)
        {
            // The two lines place tents at x -9 and 9, first at z -2 in the outer camp and then at
            // z 16 behind the palisade.
            float x = k % 2 == 0 ? -9 : 9;
            float z = k < 2 ? -2 : 16;
            Props.Block(ctx, "Tent" + k, new Vector3(x, 1.1f, z), new Vector3(4, 2.2f, 5), canvas);
        }
        for (int k = 0; k < 3; k++)
            Crate.Build(ctx, "Crate" + k, new Vector3(-6 + k * 6, 0, 10 + (k % 2) * 3), 1f, k * 25f).GameObject.AddComponent<Low>();
        for (int k = 0; k < 3; k++) Barrel.Build(ctx, "CampBarrel" + k, new Vector3(14 + k * 0.9f, 0, 12));
        Cart.Build(ctx, "SupplyCart", new Vector3(-14, 0, 22), new Vector3(1.8f, 0.8f, 2.8f), -20f);
        Terrace.Build(ctx, "Watch", new Vector3(-28, 0, -28), new Vector2(8, 8), 1.2f, Surfaces.Dirt, TerraceSides.North | TerraceSides.East, 4f);
        // The trees alternate between x 26 and 30 while z steps from -28 to -13, giving a
        // staggered row of firs and broadleaf trees.
        for (int k = 0; k < 4; k++) Tree.Build(ctx, "CampTree" + k, new Vector3(26 + (k % 2) * 4f, 0, -28 + k * 5f), 5.5f + k * 0.3f, fir: k % 2 == 0);
        var fire = ctx.CreateObject("Campfire");
        fire.Transform.Position = new Vector3(6, 0.2f, 20);
        // Light and flames go on the same object, so moving the campfire moves both.
        Props.AddPointLight(fire, new Color(1f, 0.65f, 0.35f), 14f, 1.6f);
        fire.AddComponent<ParticleEmitter>(e =>
        {
            e.Preset = ParticlePreset.Fire;
            e.Rate = 40f;
            e.Lifetime = 0.8f;
            e.StartSize = 0.45f;
            e.EndSize = 0.1f;
        });
    }
}
