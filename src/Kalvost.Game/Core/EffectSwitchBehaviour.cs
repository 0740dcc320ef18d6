using Kalvost.Engine.Objects;
using Kalvost.Engine.Quality;

namespace Kalvost.Game.Core;

/// <summary>
/// The effect switches and the frame-rate choice that the main menu and the level controller both
/// offer: the six switch states and their "on" marks, and the operations their buttons call.
/// </summary>
public abstract class EffectSwitchBehaviour : Behaviour
{
    public bool bloom, antialising, screenSpaceReflection, AmbientOclusion, motionBlur, vignette;
    public GameObject? bloombutton, antialisingbutton, screenSpaceReflectionbutton, AmbientOclusionbutton, motionBlurbutton, vignettebutton;
    public GameObject? highFps, LowFps;

    /// <summary>Flips one effect switch; the six named switches are this with their entry of the table.</summary>
    public void FlipEffect(EffectSwitch effect)
    {
        ref bool state = ref EffectState(effect.Effect);
        SetSwitch(ref state, !state, effect, EffectIndicator(effect.Effect));
    }

    /// <summary>Gives a switch its "on" indicator (the settings screen's builder calls this for each button).</summary>
    public void SetEffectIndicator(EffectSwitch effect, GameObject? indicator) => EffectIndicator(effect.Effect) = indicator;

    public void Bloom() => FlipEffect(GraphicsEffects.Bloom);

    public void AA() => FlipEffect(GraphicsEffects.AntiAliasing);

    public void Vignette() => FlipEffect(GraphicsEffects.Vignette);

    public void AO() => FlipEffect(GraphicsEffects.AmbientOcclusion);

    public void SSR() => FlipEffect(GraphicsEffects.ScreenSpaceReflections);

    public void MotionBlur() => FlipEffect(GraphicsEffects.MotionBlur);

    public void fpsHigh() => GraphicsEffects.SetFrameRate(World, 60, highFps, LowFps);

    public void fpsLow() => GraphicsEffects.SetFrameRate(World, 30, highFps, LowFps);

    /// <summary>A preset's bloom, anti-aliasing and vignette.</summary>
    protected void SetPresetEffects(bool bloomAndAA, bool vignetteOn)
    {
        SetSwitch(ref bloom, bloomAndAA, GraphicsEffects.Bloom, bloombutton);
        SetSwitch(ref antialising, bloomAndAA, GraphicsEffects.AntiAliasing, antialisingbutton);
        SetSwitch(ref vignette, vignetteOn, GraphicsEffects.Vignette, vignettebutton);
    }

    private void SetSwitch(ref bool state, bool on, EffectSwitch effect, GameObject? indicator)
        => GraphicsEffects.SetSwitch(World, ref state, on, effect, indicator);

    private ref bool EffectState(PostEffect effect)
    {
        switch (effect)
        {
            case PostEffect.Bloom: return ref bloom;
            case PostEffect.AntiAliasing: return ref antialising;
            case PostEffect.Vignette: return ref vignette;
            case PostEffect.AmbientOcclusion: return ref AmbientOclusion;
            case PostEffect.ScreenSpaceReflections: return ref screenSpaceReflection;
            case PostEffect.MotionBlur: return ref motionBlur;
            default: throw new ArgumentOutOfRangeException(nameof(effect), effect, "Not one of the six effect switches.");
        }
    }

    private ref GameObject? EffectIndicator(PostEffect effect)
    {
        switch (effect)
        {
            case PostEffect.Bloom: return ref bloombutton;
            case PostEffect.AntiAliasing: return ref antialisingbutton;
            case PostEffect.Vignette: return ref vignettebutton;
            case PostEffect.AmbientOcclusion: return ref AmbientOclusionbutton;
            case PostEffect.ScreenSpaceReflections: return ref screenSpaceReflectionbutton;
            case PostEffect.MotionBlur: return ref motionBlurbutton;
            default: throw new ArgumentOutOfRangeException(nameof(effect), effect, "Not one of the six effect switches.");
        }
    }
}
