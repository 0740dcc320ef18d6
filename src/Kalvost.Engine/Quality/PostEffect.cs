namespace Kalvost.Engine.Quality;

/// <summary>Screen effects the player can switch on and off independently of the quality level.</summary>
[Flags]
public enum PostEffect
{
    None = 0,
    Bloom = 1 << 0,
    AntiAliasing = 1 << 1,
    Vignette = 1 << 2,
    AmbientOcclusion = 1 << 3,
    ScreenSpaceReflections = 1 << 4,
    MotionBlur = 1 << 5,
    All = Bloom | AntiAliasing | Vignette | AmbientOcclusion | ScreenSpaceReflections | MotionBlur,
}
