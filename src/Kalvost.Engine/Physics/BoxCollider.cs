using System.Numerics;

namespace Kalvost.Engine.Physics;

/// <summary>A box oriented with its object; size is scaled by the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local units; negative values count as their size.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!Finite(value, nameof(Size))) return;
            _size = Vector3.Abs(value);
            MarkShapeDirty();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, _size * 0.5f * Vector3.Abs(t.LossyScale));
    }
}
