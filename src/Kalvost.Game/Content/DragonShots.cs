using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;

namespace Kalvost.Game.Content;

/// <summary>Places the dragon cinematic's two camera points around the player as the power fires.</summary>
public sealed class DragonShots : Behaviour
{
    public Transform? Near;
    public Transform? Far;

    public void Place()
    {
        var player = World.FindWithTag(GameTags.Player)?.Transform;
        if (player is null || Near is null || Far is null) return;
        var forward = Vector3.Transform(Vector3.UnitZ, player.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, player.Rotation);
        var mouth = player.Position + Vector3.UnitY * 1.4f + forward * 3f;
        // in front and to the side, looking back at the commander as the fire comes out
        Set(Near, player.Position + forward * 5f + right * 3f + Vector3.UnitY * 1.8f, player.Position + Vector3.UnitY * 1.3f + forward * 1.5f);
        Set(Far, player.Position - forward * 6f + right * 4f + Vector3.UnitY * 5f, mouth + forward * 3f);
    }

    private static void Set(Transform t, Vector3 from, Vector3 at)
    {
        t.Position = from;
        t.Rotation = MathUtil.LookRotation(at - from);
    }
}
