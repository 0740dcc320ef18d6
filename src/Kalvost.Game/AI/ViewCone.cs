using System.Collections;
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scheduling;

namespace Kalvost.Game.AI;

/// <summary>
/// A horizontal view cone: five times a second it collects the colliders of <see cref="targetMask"/>
/// inside <see cref="viewRadius"/> and <see cref="viewAngle"/> with a clear line of sight, and it can
/// build a fan mesh of what it sees, clipped against obstacles, for the renderer.
/// </summary>
public abstract class ViewCone : Behaviour
{
    /// <summary>Seconds of game time between two target searches.</summary>
    public const float SearchPeriod = 0.2f;

    public float viewRadius = 10f;
    public float viewAngle = 90f;
    public int targetMask;
    public int obstacleMask;
    public float meshResolution = 0.5f;
    public int edgeResolveIterations = 4;

    /// <summary>
    /// Stop each search at the first visible target, for cones whose users only ask whether anything
    /// is seen: the list then holds at most one entry, and is empty exactly when a full search's would be.
    /// </summary>
    public bool stopAtFirstTarget;
    public float edgeDstThreshold = 0.5f;
    public float maskCutawayDst = 0.1f;

    /// <summary>
    /// Extra delay before the first search. Cones made in one frame would otherwise all search in
    /// the same frames; a spread phase evens the cost out.
    /// </summary>
    public float searchPhase;

    /// <summary>The renderer that shows the cone's mesh; no mesh is built without one.</summary>
    public MeshRenderer? viewMeshFilter;

    /// <summary>The cone's mesh ("View Mesh"): one dynamic mesh rewritten in place by each build.</summary>
    public MeshData? viewMesh;

    private static readonly WaitForSeconds s_searchWait = new(SearchPeriod);
    private Collider[] _overlap = new Collider[32];
    private readonly List<Vector3> _viewPoints = new();
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();

    /// <summary>Number of searches run so far.</summary>
    public int SearchCount { get; private set; }

    private Coroutine? _search;

    // Deactivating the object stops its routines, so the search starts again with each activation.
    protected override void OnEnable()
    {
        if (_search is null || _search.IsDone) _search = StartCoroutine(FindTargetsWithDelay(SearchPeriod));
    }

    private IEnumerator FindTargetsWithDelay(float delay)
    {
        var wait = delay == SearchPeriod ? s_searchWait : new WaitForSeconds(delay);
        if (searchPhase > 0f && float.IsFinite(searchPhase)) yield return new WaitForSeconds(searchPhase);
        while (true)
        {
            yield return wait;
            FindVisibleTargets();
        }
    }

    /// <summary>Forgets the last result before a search.</summary>
    protected abstract void ClearTargets();

    /// <summary>Records one unobstructed collider of the target layers.</summary>
    protected abstract void AddTarget(Collider collider);

    /// <summary>Rebuilds the visible-target list in place.</summary>
    public void FindVisibleTargets()
    {
        SearchCount++;
        ClearTargets();
        var physics = World.Physics();
        var origin = Transform.Position;
        int count = physics.OverlapSphereNonAlloc(origin, viewRadius, _overlap, targetMask);
        while (count == _overlap.Length)
        {
            _overlap = new Collider[_overlap.Length * 2];
            count = physics.OverlapSphereNonAlloc(origin, viewRadius, _overlap, targetMask);
        }
        var forward = Transform.Forward;
        var edge = new AngleEdge(viewAngle / 2f - EdgeTolerance);
        int i = 0;
        for (; i < count; i++)
        {
            var c = _overlap[i];
            _overlap[i] = null!;
            if (!c.IsAlive()) continue;
            var to = c.Transform.Position - origin;
            float dstSq = to.LengthSquared();
            if (dstSq < 1e-12f)
            {
                // Standing on the cone's origin: straight ahead, nothing can be in between.
                AddTarget(c);
                if (stopAtFirstTarget) break;
                continue;
            }
            if (!edge.Inside(forward, to)) continue;
            float dst = MathF.Sqrt(dstSq);
            if (physics.Raycast(origin, to / dst, dst, obstacleMask)) continue;
            AddTarget(c);
            if (stopAtFirstTarget) break;
        }
        for (i++; i < count; i++) _overlap[i] = null!;
    }

    // Rounding puts a target on the very edge of the angle a hair inside or outside; the edge is outside.
    private const float EdgeTolerance = 1e-3f;

    /// <summary>The horizontal unit vector at a yaw in degrees; local angles are turned by the cone's own yaw.</summary>
    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal) angleInDegrees += Yaw;
        float a = angleInDegrees * MathUtil.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    /// <summary>The cone's yaw in degrees.</summary>
    public float Yaw => MathUtil.ToEuler(Transform.Rotation).Y;

    public ViewCastInfo ViewCast(float globalAngle)
    {
        var dir = DirFromAngle(globalAngle, true);
        var origin = Transform.Position;
        if (World.Physics().Raycast(origin, dir, out var hit, viewRadius, obstacleMask))
            return new ViewCastInfo(true, hit.Point, hit.Distance, globalAngle);
        return new ViewCastInfo(false, origin + dir * viewRadius, viewRadius, globalAngle);
    }

    public EdgeInfo FindEdge(ViewCastInfo minViewCast, ViewCastInfo maxViewCast)
    {
        float minAngle = minViewCast.angle;
        float maxAngle = maxViewCast.angle;
        var pointA = Vector3.Zero;
        var pointB = Vector3.Zero;
        for (int i = 0; i < edgeResolveIterations; i++)
        {
            float angle = (minAngle + maxAngle) / 2f;
            var c = ViewCast(angle);
            bool exceeded = MathF.Abs(minViewCast.dst - c.dst) > edgeDstThreshold;
            if (c.hit == minViewCast.hit && !exceeded)
            {
                minAngle = angle;
                pointA = c.point;
            }
            else
            {
                maxAngle = angle;
                pointB = c.point;
            }
        }
        return new EdgeInfo(pointA, pointB);
    }

    /// <summary>Casts the fan of rays and hands the cone's mesh to <see cref="viewMeshFilter"/>.</summary>
    public void DrawFieldOfView()
    {
        if (!float.IsFinite(viewAngle) || !float.IsFinite(meshResolution)) return;
        int steps = (int)MathF.Round(viewAngle * meshResolution, MidpointRounding.ToEven);
        if (steps <= 0) return;
        float stepAngle = viewAngle / steps;
        float yaw = Yaw;
        _viewPoints.Clear();
        var previous = default(ViewCastInfo);
        for (int i = 0; i <= steps; i++)
        {
            float angle = yaw - viewAngle / 2f + stepAngle * i;
            var c = ViewCast(angle);
            if (i > 0)
            {
                bool exceeded = MathF.Abs(previous.dst - c.dst) > edgeDstThreshold;
                if (previous.hit != c.hit || (previous.hit && c.hit && exceeded))
                {
                    var e = FindEdge(previous, c);
                    if (e.pointA != Vector3.Zero) _viewPoints.Add(e.pointA);
                    if (e.pointB != Vector3.Zero) _viewPoints.Add(e.pointB);
                }
            }
            _viewPoints.Add(c.point);
            previous = c;
        }
        BuildMesh(steps);
    }

    private void BuildMesh(int steps)
    {
        int n = _viewPoints.Count;
        if (n < 2) return;
        int vertexCount = n + 1;
        int triangleCount = (n - 1) * 3;
        // Sized for the most points a fan of this many steps can have (each step may add two edge points),
        // so the buffers and the mesh only change with the cone's angle or resolution.
        if (_vertices.Length < vertexCount)
        {
            int most = Math.Max(vertexCount, 3 * steps + 2);
            _vertices = new Vector3[most];
            _triangles = new int[(most - 2) * 3];
        }
        _vertices[0] = Vector3.Zero;
        var cut = new Vector3(0f, 0f, maskCutawayDst);
        for (int k = 0; k < n; k++)
        {
            _vertices[k + 1] = Transform.InverseTransformPoint(_viewPoints[k]) + cut;
            if (k < n - 1)
            {
                _triangles[k * 3] = 0;
                _triangles[k * 3 + 1] = k + 1;
                _triangles[k * 3 + 2] = k + 2;
            }
        }
        if (viewMesh is null || !viewMesh.IsDynamic || viewMesh.VertexCapacity < _vertices.Length || viewMesh.IndexCapacity < _triangles.Length)
            viewMesh = MeshData.CreateDynamic("View Mesh", _vertices.Length, _triangles.Length);
        viewMesh.SetData(_vertices.AsSpan(0, vertexCount), _triangles.AsSpan(0, triangleCount));
        if (viewMeshFilter.IsAlive() && !ReferenceEquals(viewMeshFilter.Mesh, viewMesh)) viewMeshFilter.Mesh = viewMesh;
    }

    /// <summary>The fan's outer points of the last mesh (for tests and debugging views).</summary>
    public int ViewPointCount => _viewPoints.Count;
}
