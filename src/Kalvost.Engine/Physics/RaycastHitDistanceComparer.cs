/*
 * Compares hits by Distance alone, through one stateless shared instance.
 */
namespace Kalvost.Engine.Physics;

/// <summary>Orders hits nearest first.</summary>
internal sealed class RaycastHitDistanceComparer : IComparer<RaycastHit>
{
    public static readonly RaycastHitDistanceComparer Instance = new();

    /// <summary>
    /// Equal distances compare as 0, leaving their order to the sort; NaN would come first.
    /// </summary>
    public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
}
