namespace Kalvost.Engine.Physics;

/// <summary>Receives the proxies a grid ray walk meets; may shorten the walk by lowering maxDistance.</summary>
internal interface IGridRayVisitor
{
    /// <summary>Returns false to stop the walk.</summary>
    bool Visit(int proxy, ref float maxDistance);
}
