using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Navigation;

/// <summary>
/// A box or upright cylinder that agents keep out of. With <see cref="Carve"/> on, it blocks the grid cells it
/// covers while enabled (agents whose path crosses them re-path); without, agents only push away from it.
/// Size and centre are in the object's local space, so the transform's scale and rotation apply.
/// </summary>
public sealed class NavObstacle : Behaviour
{
    private NavObstacleShape _shape = NavObstacleShape.Box;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private float _radius = 0.5f;
    private float _height = 2f;
    private bool _carve;

    internal NavigationWorld? Nav;
    internal int Slot = -1;
    internal List<int> CarvedCells = new();
    internal Vector3 CarvedPosition;
    internal Quaternion CarvedRotation = Quaternion.Identity;
    internal Vector3 CarvedScale;
    internal int CarvedVersion = -1;

    public NavObstacleShape Shape { get => _shape; set { _shape = value; Changed(); } }

    /// <summary>Centre of the shape relative to the object.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!MathUtil.IsFinite(value)) { Reject(nameof(Center)); return; }
            _center = value;
            Changed();
        }
    }

    /// <summary>Full size of the box shape.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!MathUtil.IsFinite(value)) { Reject(nameof(Size)); return; }
            _size = Vector3.Abs(value);
            Changed();
        }
    }

    /// <summary>Radius of the cylinder shape.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value)) { Reject(nameof(Radius)); return; }
            _radius = MathF.Abs(value);
            Changed();
        }
    }

    /// <summary>Full height of the cylinder shape.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (!float.IsFinite(value)) { Reject(nameof(Height)); return; }
            _height = MathF.Abs(value);
            Changed();
        }
    }

    /// <summary>Block the grid cells under the obstacle while it is enabled.</summary>
    public bool Carve { get => _carve; set { if (_carve == value) return; _carve = value; Changed(); } }

    /// <summary>A carving obstacle re-carves once it has moved this far (or turned a few degrees) since the last carve.</summary>
    public float CarveMoveThreshold { get; set; } = 0.1f;

    /// <summary>Number of grid cells this obstacle blocks right now.</summary>
    public int CarvedCellCount => CarvedCells.Count;

    internal NavBox WorldBox()
    {
        var t = Transform;
        return new NavBox(t.TransformPoint(_center), _size * Vector3.Abs(t.LossyScale), t.Rotation);
    }

    internal NavCylinder WorldCylinder()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        return new NavCylinder(t.TransformPoint(_center), _radius * MathF.Max(s.X, s.Z), _height * s.Y);
    }

    protected internal override void OnEnable() => World.GetOrAddSystem<NavigationWorld>().AddObstacle(this);

    protected internal override void OnDisable() => Nav?.RemoveObstacle(this);

    protected internal override void OnCloned(Component source)
    {
        Nav = null;
        Slot = -1;
        CarvedCells = new List<int>();
        CarvedVersion = -1;
    }

    private void Changed() => Nav?.ObstacleChanged(this);

    private void Reject(string what)
    {
        if (IsAttached) World.Log.WriteOnce("nav-obstacle:" + GetHashCode() + what, $"NavObstacle on '{Name}': ignored a non-finite {what}.");
    }
}
