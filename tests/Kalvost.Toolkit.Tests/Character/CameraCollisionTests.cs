/*
 * Checks that the third-person camera stays clear of a tall capsule body standing on or near its
 * view of the player. Each case supplies a floor position for the troll; the test steps the world,
 * resets the camera, steps again and measures where it ended up. Both a gap to the body and a
 * distance from the player are asserted.
 */
using System.Numerics;
using Kalvost.Engine.Physics;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Camera;

namespace Kalvost.Toolkit.Tests.Character;

/// <summary>The camera keeps its gap from big bodies around it, not only from what its centre line hits.</summary>
public class CameraCollisionTests
{
    private const float TrollRadius = 0.6f, TrollHeight = 3f;

    // The default framing puts the camera near (0.35, 2.1, -2.95) behind a character at the origin.
    public static TheoryData<string, float, float> Trolls => new()
    {
        { "straight behind", 0.2f, -1.8f },
        { "a hand's breadth beside the camera's spot", 1.05f, -2.95f },
        { "grazing the line of sight", 0.95f, -2.2f },
    };

    [Theory]
    [MemberData(nameof(Trolls))]
    public void A_troll_near_the_line_of_sight_keeps_the_camera_out_of_its_body(string where, float x, float z)
    {
        var w = new CharacterTestWorld();
        var c = w.Character();
        var troll = w.World.CreateObject("Troll");
        troll.Transform.Position = new Vector3(x, 0f, z);
        // Centring the capsule at half its height puts its foot on the floor.
        troll.AddComponent<CapsuleCollider>(k => { k.Radius = TrollRadius; k.Height = TrollHeight; k.Center = new Vector3(0f, TrollHeight / 2f, 0f); });
        troll.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        var cam = w.World.CreateObject("Camera").AddComponent<ThirdPersonCamera>(k =>
        {
            k.Target = c.Root.Transform;
            k.Raycaster = new PhysicsRaycaster(w.World, c.Root.Transform);
        });
        w.Step(2);
        cam.ResetCamera();
        w.Step(2);
        var p = cam.Transform.Position;
        // Height can be ignored: at about 2.1 m the camera is level with the capsule's straight
        // part (0.6 m to 2.4 m), so this distance less 0.6 is the gap.
        var axis = new Vector2(p.X - x, p.Z - z).Length();
        Assert.True(axis >= TrollRadius + cam.CullingRadius * 0.9f, $"{where}: camera at {p}, {axis - TrollRadius:0.00} m from the troll's surface");
        // Without this, a camera pulled right into the player's head would pass.
        Assert.True(Vector3.Distance(p, c.Root.Transform.Position + new Vector3(0f, 1.6f, 0f)) > 0.3f, $"{where}: the camera still frames the player");
    }
}
