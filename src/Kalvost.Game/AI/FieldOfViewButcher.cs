using Kalvost.Engine.Physics;
using Kalvost.Game.Core;

namespace Kalvost.Game.AI;

/// <summary>A view cone that collects player markers and rebuilds its visible mesh every frame.</summary>
public class FieldOfViewButcher : ViewCone
{
    public readonly List<IAmPlayer?> visibleTargets = new();

    protected override void ClearTargets() => visibleTargets.Clear();

    protected override void AddTarget(Collider collider) => visibleTargets.Add(collider.GetComponent<IAmPlayer>());

    protected override void LateUpdate() => DrawFieldOfView();
}
