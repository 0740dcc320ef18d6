/*
 * Builds a small world around one vSimpleDoor1 and drives it in fixed frames, so that door tests
 * can state times and angles as plain numbers. The constructor wires up the door's parts, counts
 * its events and runs one frame, so a test starts with a door that has already been stepped. Tests
 * then call the door directly, or move an Opener into the trigger and step. Key use goes to
 * FakeKeySlots, which the door sees through IDoorKeySlots.
 */
using System.Numerics;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Navigation;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Player;

namespace Kalvost.Game.Tests.Player;

/// <summary>A hinged door at the origin facing +Z, with a trigger, an obstacle on its leaf, a message line and key slots.</summary>
internal sealed class DoorFixture
{
    public const float Dt = 1f / 60f;

    public readonly HeadlessHost Host = new();
    public readonly vSimpleDoor1 Door;
    public readonly NavObstacle Obstacle;
    public readonly Text Message;
    public readonly GameObject Button;
    public readonly FakeKeySlots Slots = new();
    public int Opened, Closed, Refused;

    public DoorFixture(bool locked = false, bool withPivot = true, string language = "English")
    {
        var w = Host.World;
        GameTags.Register(w);
        var root = w.CreateObject("Door");
        // The trigger reaches 1.5 to either side and 3 to front and back, which decides the angles
        // at which an opener standing 2 away touches it.
        root.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(3, 3, 6); });
        root.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        var pivot = w.CreateObject("Pivot", root.Transform);
        var leaf = w.CreateObject("Leaf", pivot.Transform);
        Obstacle = leaf.AddComponent<NavObstacle>();
        Message = w.CreateObject("Message").AddComponent<Text>();
        Button = w.CreateObject("OpenButton");
        Button.SetActive(false);
        Door = root.AddComponent<vSimpleDoor1>(d =>
        {
            if (withPivot) d.pivot = pivot.Transform;
            d.IsDoorLocked = locked;
            d.doorlockedText = Message;
            d.OpenButton = Button;
            d.Inventoryslots = Slots;
            // Read through the property at call time, so a language set after construction, as in
            // an object initializer, still counts.
            d.CurrentLanguage = () => Language;
            // Each clip is 4410 samples at 44100 Hz, or 0.1 seconds, enough for a played sound to
            // show up among the source's voices.
            d.openDoorClip = AudioClip.FromPcm("open", new float[4410], 1, 44100);
            d.closeDoorClip = AudioClip.FromPcm("close", new float[4410], 1, 44100);
            d.LockedDoorClip = AudioClip.FromPcm("locked", new float[4410], 1, 44100);
            d.UnlockingDoorClip = AudioClip.FromPcm("unlocking", new float[4410], 1, 44100);
        });
        Door.onOpen.AddListener(() => Opened++);
        Door.onClose.AddListener(() => Closed++);
        Door.closedDoorMsg.AddListener(() => Refused++);
        Language = language;
        Step();
    }

    public string Language { get; set; } = "English";

    public float Angle => Door.currentAngle.Y;

    public void Step(int frames = 1) => Host.Step(frames, Dt);

    /// <summary>
    /// Rounds up to whole frames. The small subtraction keeps float error from adding one: 0.5
    /// seconds is 30 frames even if the division gives slightly more than 30.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt - 1e-3f));

    /// <summary>Something with a kinematic body and a small collider tagged <paramref name="tag"/>, placed far away.</summary>
    public GameObject Opener(string tag)
    {
        var go = Host.World.CreateObject("Opener " + tag);
        go.Tag = tag;
        // Starts well outside the trigger; a test makes it enter or leave by setting its position
        // and stepping.
        go.Transform.Position = new Vector3(50, 0, 50);
        go.AddComponent<SphereCollider>(s => s.Radius = 0.3f);
        go.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        return go;
    }

    /// <summary>A point 2 m from the door at this opener angle (measured from the door's forward, on the right side).</summary>
    public static Vector3 AtAngle(float degrees)
    {
        // 30 degrees gives about (1, 0, 1.73) and 150 gives (1, 0, -1.73). Near 90 the point is
        // too far out sideways for an opener of radius 0.3 to touch the trigger.
        float r = degrees * MathF.PI / 180f;
        return new Vector3(2f * MathF.Sin(r), 0, 2f * MathF.Cos(r));
    }
}

/// <summary>Inventory slots holding item names; a used key leaves its slot empty.</summary>
internal sealed class FakeKeySlots : IDoorKeySlots
{
    /// <summary>
    /// A null entry is a slot whose key was used.
    /// </summary>
    public readonly List<string?> Names = new();
    public int Calls;

    public bool UseFirstKey(string itemName)
    {
        // Counts failed lookups too, so tests can tell a missing key from a door that never asked.
        Calls++;
        int i = Names.IndexOf(itemName);
        if (i < 0) return false;
        // Clears the slot in place, so the other items keep their positions and a second copy of
        // the key survives.
        Names[i] = null;
        return true;
    }
}
