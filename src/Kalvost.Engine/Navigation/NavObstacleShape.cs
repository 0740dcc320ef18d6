namespace Kalvost.Engine.Navigation;

/// <summary>Shape of a <see cref="NavObstacle"/>.</summary>
public enum NavObstacleShape
{
    Box,
    Cylinder,
}
