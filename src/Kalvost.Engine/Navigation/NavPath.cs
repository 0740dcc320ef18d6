using System.Numerics;

namespace Kalvost.Engine.Navigation;

/// <summary>
/// A smoothed path: corner points from start to end and its status. Reusable: computing into the same instance
/// again reuses its buffers.
/// </summary>
public sealed class NavPath
{
    private Vector3[] _corners = new Vector3[8];
    private float[] _toEnd = new float[8];   // distance from corner i to the end along the path

    public int CornerCount { get; private set; }

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, CornerCount);

    public Vector3 GetCorner(int index)
    {
        if ((uint)index >= (uint)CornerCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"Path has {CornerCount} corners.");
        return _corners[index];
    }

    /// <summary>Copies the corners into the caller's buffer; returns how many were written.</summary>
    public int GetCorners(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, CornerCount);
        Corners[..n].CopyTo(destination);
        return n;
    }

    /// <summary>Length along the path from its first corner.</summary>
    public float Length => CornerCount == 0 ? 0f : _toEnd[0];

    public Vector3 EndPosition => CornerCount == 0 ? default : _corners[CornerCount - 1];

    public void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
    }

    internal float DistanceToEndFrom(int corner) => corner >= CornerCount ? 0f : _toEnd[corner];

    internal void Add(Vector3 corner)
    {
        if (CornerCount == _corners.Length)
        {
            Array.Resize(ref _corners, CornerCount * 2);
            Array.Resize(ref _toEnd, CornerCount * 2);
        }
        _corners[CornerCount++] = corner;
    }

    internal void Append(Vector3 corner)
    {
        Add(corner);
        Finish();
    }

    internal void SetLastCorner(Vector3 corner)
    {
        _corners[CornerCount - 1] = corner;
        Finish();
    }

    internal void Finish()
    {
        float acc = 0f;
        if (CornerCount > 0) _toEnd[CornerCount - 1] = 0f;
        for (int i = CornerCount - 2; i >= 0; i--)
        {
            acc += Vector3.Distance(_corners[i], _corners[i + 1]);
            _toEnd[i] = acc;
        }
    }

    internal void CopyFrom(NavPath other)
    {
        CornerCount = 0;
        for (int i = 0; i < other.CornerCount; i++) Add(other._corners[i]);
        Status = other.Status;
        Finish();
    }
}
