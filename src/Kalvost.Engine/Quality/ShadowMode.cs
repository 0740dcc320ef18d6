namespace Kalvost.Engine.Quality;

/// <summary>Which lights cast shadows at a quality level.</summary>
public enum ShadowMode
{
    Off = 0,
    HardOnly = 1,
    All = 2,
}
