using System.Numerics;

namespace Kalvost.Engine.Navigation;

/// <summary>
/// What the grid is baked from, as plain shapes: ground (boxes to stand on and/or a height field) and obstacles
/// (boxes and upright cylinders that block), plus the agent's size and climbing limits.
/// </summary>
public sealed class NavBakeInput
{
    /// <summary>Largest grid the baker builds (cells).</summary>
    public const int MaxCellCount = 4_000_000;

    public float CellSize { get; set; } = 0.5f;

    /// <summary>Horizontal bake area (X and Z used). When min equals max the area is the ground's extent.</summary>
    public Vector3 BoundsMin { get; set; }

    public Vector3 BoundsMax { get; set; }

    public float AgentRadius { get; set; } = 0.5f;

    public float AgentHeight { get; set; } = 2f;

    /// <summary>Steepest walkable ground, in degrees.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Largest height difference between neighbouring cells an agent climbs.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Surfaces to stand on; where several lie over a cell the highest top wins.</summary>
    public List<NavBox> GroundBoxes { get; } = new();

    public NavHeightField? HeightField { get; set; }

    /// <summary>Solid boxes that block agents where they rise above step height within agent height of the ground.</summary>
    public List<NavBox> ObstacleBoxes { get; } = new();

    public List<NavCylinder> ObstacleCylinders { get; } = new();
}
