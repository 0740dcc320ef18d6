using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

/// <summary>The finishing combo's close-up: when switched on it leaves the player and frames the grab from the side.</summary>
public class ComboCloseUp : Behaviour
{
    public Transform? Player;
    public Vector3 Offset = new(2.1f, 1.5f, 0.7f);

    protected override void OnEnable()
    {
        if (!Player.IsAlive()) return;
        var right = Vector3.Transform(Vector3.UnitX, Player.Rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, Player.Rotation);
        var at = Player.Position + right * Offset.X + Vector3.UnitY * Offset.Y + forward * Offset.Z;
        var look = Player.Position + forward * 0.55f + Vector3.UnitY * 1.2f;
        Transform.SetParent(null, worldPositionStays: true);
        Transform.Position = at;
        Transform.Rotation = MathUtil.LookRotation(look - at);
    }
}
