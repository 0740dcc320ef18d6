using System.Numerics;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Navigation;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Player;

namespace Kalvost.Game.Content;

/// <summary>Hinged doors set in a wall, wired to the HUD's open button and door message line.</summary>
public static class DoorProps
{
    public const float Width = 1.4f;
    public const float Height = 2.4f;

    private static readonly Material Stone = Surfaces.Stone;
    private static readonly Material Wood = Surfaces.Wood;
    // a locked door is stained darker, so it reads as different from afar
    private static readonly Material LockedWood = Props.Tinted(Surfaces.Wood, "LockedWood", new Color(0.42f, 0.2f, 0.14f));

    /// <summary>
    /// A door in a wall segment, its forward facing along <paramref name="yaw"/>; the trigger reaches
    /// <paramref name="reach"/> metres to either side. The HUD's open button and a message line are
    /// wired when the level has them.
    /// </summary>
    public static vSimpleDoor1 Hinged(SceneBuildContext ctx, string name, Vector3 position, float yaw, float reach, bool locked)
    {
        var w = ctx.World;
        var root = ctx.CreateObject(name);
        root.Transform.Position = position;
        root.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 1.25f, 0);
        trigger.Size = new Vector3(Width + 1f, 2.5f, reach * 2f);
        root.AddComponent<AudioSource>(a => a.PlayOnAwake = false);

        // the wall around the doorway
        const float side = 3f;
        foreach (int s in new[] { -1, 1 })
            Props.Block(ctx, name + "Wall" + (s < 0 ? "L" : "R"), root.Transform.TransformPoint(new Vector3(s * (Width + side) / 2f, 1.5f, 0)), new Vector3(side, 3f, 0.3f), Stone, root.Transform);
        Props.Block(ctx, name + "Lintel", root.Transform.TransformPoint(new Vector3(0, (Height + 3f) / 2f, 0)), new Vector3(Width, 3f - Height, 0.3f), Stone, root.Transform);

        var pivot = ctx.CreateObject("Pivot", root.Transform);
        pivot.Transform.LocalPosition = new Vector3(-Width / 2f, 0, 0);
        var leaf = ctx.CreateObject("Leaf", pivot.Transform);
        leaf.Transform.LocalPosition = new Vector3(Width / 2f, Height / 2f, 0);
        leaf.Transform.LocalScale = new Vector3(Width, Height, 0.08f);
        var mesh = leaf.AddComponent<MeshRenderer>();
        mesh.Shape = PrimitiveShape.Cube;
        mesh.Material = locked ? LockedWood : Wood;
        leaf.AddComponent<BoxCollider>();
        // a moving part: left out of the baked mesh, which the obstacle cuts instead
        leaf.AddComponent<Rigidbody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
        });
        leaf.AddComponent<NavObstacle>(o => o.Size = Vector3.One);

        var door = root.AddComponent<vSimpleDoor1>();
        door.pivot = pivot.Transform;
        door.IsDoorLocked = locked;
        door.openDoorClip = SoundPresets.Swing("door open");
        door.closeDoorClip = SoundPresets.Hit("door close");
        door.LockedDoorClip = SoundPresets.Click("door locked");
        door.UnlockingDoorClip = SoundPresets.Click("door unlock");
        var hud = w.Find("HUD Canvas/HUD")?.Transform;
        door.OpenButton = hud?.Find("OpenDoorButton")?.GameObject;
        if (hud is not null) door.doorlockedText = hud.Find("DoorText")?.GetComponent<Text>() ?? MessageLine(w, hud);
        return door;
    }

    /// <summary>Level 1's gate by the road: a hinged door and a locked one whose key lies elsewhere.</summary>
    public static void LevelOne(SceneBuildContext ctx)
    {
        Hinged(ctx, "ShedDoor", new Vector3(-3.2f, 0, -8), 90f, 3.6f, locked: false);
        var gate = Hinged(ctx, "GateDoor", new Vector3(3.2f, 0, -15), -90f, 3.6f, locked: true);
        NameKey(gate, "Gate Key", "大门钥匙", "門の鍵", "clé du portail", "Torschlüssel", "chiave del cancello", "chave do portão");
    }

    /// <summary>The key a locked door takes: its item name (English) and its name in the other six languages.</summary>
    public static void NameKey(vSimpleDoor1 d, string en, string ch, string jp, string fr, string de, string it, string pt)
    {
        d.UnlockObjectName = en;
        d.UnlockObjectName_Ch = ch;
        d.UnlockObjectName_Jp = jp;
        d.UnlockObjectName_Fr = fr;
        d.UnlockObjectName_German = de;
        d.UnlockObjectName_It = it;
        d.UnlockObjectName_Portugese = pt;
    }

    private static Text MessageLine(Kalvost.Engine.World w, Kalvost.Engine.Objects.Transform hud)
        => Ui.Label(w, hud, "DoorText", "", new Vector2(240, 600), new Vector2(800, 44), 28, Color.White, TextAnchor.MiddleCenter);
}
