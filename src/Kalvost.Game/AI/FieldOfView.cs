using Kalvost.Engine.Physics;

namespace Kalvost.Game.AI;

/// <summary>
/// The view cone of an enemy or companion. Consumers read how many targets it holds; each entry is
/// the seen collider's <see cref="EnemyAI"/>, or null when the collider has none. With a mesh
/// renderer set, the cone's fan is rebuilt whenever the cone moves or searches.
/// </summary>
public class FieldOfView : ViewCone
{
    public readonly List<EnemyAI?> visibleTargets = new();

    private int _meshVersion = -1;
    private int _meshSearch = -1;

    protected override void ClearTargets() => visibleTargets.Clear();

    protected override void AddTarget(Collider collider) => visibleTargets.Add(collider.GetComponent<EnemyAI>());

    protected override void LateUpdate()
    {
        if (viewMeshFilter is null) return;
        int version = Transform.Version;
        if (version == _meshVersion && SearchCount == _meshSearch) return;
        _meshVersion = version;
        _meshSearch = SearchCount;
        DrawFieldOfView();
    }
}
