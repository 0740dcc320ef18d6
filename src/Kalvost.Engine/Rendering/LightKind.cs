namespace Kalvost.Engine.Rendering;

/// <summary>Directional lights shine along their forward everywhere; point lights fade out at their range.</summary>
public enum LightKind
{
    Directional = 0,
    Point = 1,
}
