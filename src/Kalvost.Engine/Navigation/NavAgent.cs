using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Navigation;

/// <summary>
/// Moves its object along grid paths toward a destination, steering around other agents. Paths are computed by
/// the <see cref="NavigationWorld"/> after Update (a budget of searches per frame), so right after
/// <see cref="SetDestination"/> the agent is <see cref="PathPending"/> and keeps following its old path.
/// Turn <see cref="UpdatePosition"/>/<see cref="UpdateRotation"/> off to drive the transform yourself from
/// <see cref="DesiredVelocity"/>; the agent follows the transform when something else moves it.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private float _speed = 3.5f;
    private float _angularSpeed = 120f;
    private float _acceleration = 8f;
    private float _stoppingDistance;
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _baseOffset;

    internal NavigationWorld? Nav;
    internal int Slot = -1;
    internal Vector3 GroundPosition;
    internal Vector3 CurrentVelocity;
    internal Vector3 Desired;
    internal NavPath Route = new();
    internal int Corner;
    internal bool Pending;
    internal bool Queued;
    internal bool HasDestination;
    internal Vector3 Target;
    internal Vector3 SearchedTarget;
    internal int RouteGoalCell = -1;
    internal int RouteGridVersion = -1;
    internal Vector3 FitTarget;       // the last destination fitted onto the route's end, from FitFrom, with FitCorners corners
    internal Vector3 FitFrom;
    internal int FitCorners = -1;
    internal int WrittenVersion = -1;
    internal bool OnGrid;
    internal int NeighbourStart;      // this frame's neighbours: NavigationWorld's list from here
    internal int NeighbourCount;
    internal Vector3 Push;            // separation gathered this frame, applied in one constrained move
    internal bool Arrived;            // within stopping distance of the path's end
    internal bool Settled;            // held up by arrived (or settled) agents in front, bound for the same place
    internal float HeldFor;           // seconds held up so far (sidestepping may still get it past)
    internal float EndDistance;       // straight distance to the path's end

    public float Speed { get => _speed; set => _speed = NonNegative(value, _speed, nameof(Speed)); }

    /// <summary>Turning speed in degrees per second when the agent rotates its object.</summary>
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = NonNegative(value, _angularSpeed, nameof(AngularSpeed)); }

    /// <summary>Speed change per second, for starting and braking.</summary>
    public float Acceleration { get => _acceleration; set => _acceleration = NonNegative(value, _acceleration, nameof(Acceleration)); }

    /// <summary>The agent stops once its remaining distance is at most this.</summary>
    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = NonNegative(value, _stoppingDistance, nameof(StoppingDistance)); }

    /// <summary>Body radius used to keep agents apart.</summary>
    public float Radius { get => _radius; set => _radius = NonNegative(value, _radius, nameof(Radius)); }

    public float Height { get => _height; set => _height = NonNegative(value, _height, nameof(Height)); }

    /// <summary>Height of the object's origin above the ground it walks on.</summary>
    public float BaseOffset
    {
        get => _baseOffset;
        set
        {
            if (!float.IsFinite(value)) { Reject(nameof(BaseOffset)); return; }
            _baseOffset = value;
        }
    }

    /// <summary>Slow down before the end of the path so the agent stops at the stopping distance.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>0 (most important) .. 99: when two agents push apart, the less important one gives way more.</summary>
    public int AvoidancePriority { get; set; } = 50;

    /// <summary>Halts the agent (braking) while keeping its path; clear it to walk on.</summary>
    public bool IsStopped { get; set; }

    /// <summary>When off, the agent simulates <see cref="NextPosition"/> but leaves the transform's position alone.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>When off, the agent does not turn its object toward its velocity.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>The last destination set (the requested point, not the path end).</summary>
    public Vector3 Destination
    {
        get => HasDestination ? Target : GroundPosition;
        set => SetDestination(value);
    }

    /// <summary>True from <see cref="SetDestination"/> until the path for it has been computed.</summary>
    public bool PathPending => Pending;

    public bool HasPath => Route.CornerCount > 0 && Route.Status != NavPathStatus.Invalid;

    public NavPathStatus PathStatus => Route.Status;

    /// <summary>Where the current path ends (the destination, or the nearest reachable point for a partial path).</summary>
    public Vector3 PathEndPosition => HasPath ? Route.EndPosition : GroundPosition;

    /// <summary>The corner the agent is heading for now.</summary>
    public Vector3 SteeringTarget => HasPath ? Route.GetCorner(Math.Min(Corner, Route.CornerCount - 1)) : GroundPosition;

    /// <summary>
    /// Distance left along the path to its end; 0 without a path. While a path is pending it is the straight-line
    /// distance to the new destination, so "arrived" checks do not fire on a stale path.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (Pending && HasDestination) return Vector3.Distance(GroundPosition, Target);
            if (!HasPath) return 0f;
            int c = Math.Min(Corner, Route.CornerCount - 1);
            return Vector3.Distance(GroundPosition, Route.GetCorner(c)) + Route.DistanceToEndFrom(c);
        }
    }

    /// <summary>Actual velocity of the agent (world units per second).</summary>
    public Vector3 Velocity
    {
        get => CurrentVelocity;
        set
        {
            if (!MathUtil.IsFinite(value)) { Reject(nameof(Velocity)); return; }
            CurrentVelocity = new Vector3(value.X, 0f, value.Z);
        }
    }

    /// <summary>The velocity the agent wants this frame (path direction and avoidance, before acceleration limits).</summary>
    public Vector3 DesiredVelocity => Desired;

    /// <summary>The agent's simulated position (its object's position when <see cref="UpdatePosition"/> is on).</summary>
    public Vector3 NextPosition
    {
        get => GroundPosition + new Vector3(0f, _baseOffset, 0f);
        set
        {
            if (!MathUtil.IsFinite(value)) { Reject(nameof(NextPosition)); return; }
            if (Nav is null) { GroundPosition = value - new Vector3(0f, _baseOffset, 0f); return; }
            Nav.Place(this, value - new Vector3(0f, _baseOffset, 0f), keepPath: true);
        }
    }

    /// <summary>True while the agent stands on a walkable part of a grid and can be given destinations.</summary>
    public bool IsOnGrid => Nav is not null && OnGrid;

    /// <summary>
    /// Asks for a path to <paramref name="target"/>, computed after this frame's Update. False (with a log line) for
    /// a non-finite point or when the agent is not enabled on a grid. A destination off the grid or unreachable gives
    /// a partial path.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!MathUtil.IsFinite(target))
        {
            if (IsAttached) World.Log.WriteOnce("nav-nan-dest:" + GetHashCode(), $"NavAgent on '{Name}': rejected non-finite destination {target}.");
            return false;
        }
        if (Nav is null || !OnGrid)
        {
            if (IsAttached) World.Log.WriteOnce("nav-off:" + GetHashCode(), $"NavAgent on '{Name}': SetDestination needs an enabled agent on a navigation grid.");
            return false;
        }
        Nav.RequestDestination(this, target);
        return true;
    }

    /// <summary>Moves the agent to a point (snapped to the nearest walkable cell) and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!MathUtil.IsFinite(position)) { Reject(nameof(Warp)); return false; }
        if (Nav is null) return false;
        ResetPath();
        CurrentVelocity = Vector3.Zero;
        return Nav.Place(this, position - new Vector3(0f, _baseOffset, 0f), keepPath: false);
    }

    /// <summary>Forgets the path and the destination; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        Route.Clear();
        Corner = 0;
        Pending = false;
        HasDestination = false;
        RouteGoalCell = -1;
    }

    /// <summary>Computes a path from the agent to <paramref name="target"/> right now without following it.</summary>
    public bool CalculatePath(Vector3 target, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Nav is null) { path.Clear(); return false; }
        return Nav.CalculatePath(GroundPosition, target, path);
    }

    /// <summary>Copies the current path into <paramref name="path"/>.</summary>
    public void CopyPathTo(NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.CopyFrom(Route);
    }

    protected internal override void OnEnable()
    {
        GroundPosition = Transform.Position - new Vector3(0f, _baseOffset, 0f);
        World.GetOrAddSystem<NavigationWorld>().AddAgent(this);
    }

    protected internal override void OnDisable()
    {
        Nav?.RemoveAgent(this);
        Route.Clear();
        Corner = 0;
        Pending = false;
        CurrentVelocity = Vector3.Zero;
        Desired = Vector3.Zero;
    }

    protected internal override void OnCloned(Component source)
    {
        Nav = null;
        Slot = -1;
        Route = new NavPath();
        Corner = 0;
        Pending = Queued = HasDestination = OnGrid = false;
        RouteGoalCell = RouteGridVersion = WrittenVersion = FitCorners = -1;
        CurrentVelocity = Desired = Vector3.Zero;
    }

    private float NonNegative(float value, float current, string what)
    {
        if (!float.IsFinite(value)) { Reject(what); return current; }
        return value < 0f ? 0f : value;
    }

    private void Reject(string what)
    {
        if (IsAttached) World.Log.WriteOnce("nav-nonfinite:" + GetHashCode() + what, $"NavAgent on '{Name}': ignored a non-finite {what}.");
    }
}
