using Kalvost.Engine.Audio;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Music;

/// <summary>
/// A looping theme with a combat layer on top: the layer plays in step with the base and fades in
/// and out with <see cref="Intensity"/>. The base source stays the one the game plays, pauses and
/// mutes; the layer follows whatever it does, so the sound switch and the pause keep working.
/// </summary>
public sealed class LayeredMusic : Behaviour
{
    public AudioSource? Base;
    public AudioSource? Layer;

    /// <summary>0..1: how much fighting there is (enemies engaged with the player).</summary>
    public Func<float>? Intensity;

    /// <summary>The player's music volume, 0..1.</summary>
    public Func<float>? VolumeSetting;

    /// <summary>True while the player has switched sound off.</summary>
    public Func<bool>? Muted;

    /// <summary>Volume of the base at full music volume.</summary>
    public float BaseVolume = 0.35f;

    /// <summary>Share of full layer volume gained or lost per second.</summary>
    public float FadeRate = 0.6f;

    private float _layer;

    /// <summary>Current layer level, 0..1 (eased).</summary>
    public float LayerLevel => _layer;

    protected override void Update()
    {
        if (Base is null || Layer is null) return;
        float setting = MathUtil.Clamp01(VolumeSetting?.Invoke() ?? 1f);
        float target = MathUtil.Clamp01(Intensity?.Invoke() ?? 0f);
        // real time: the layer still settles while a pause panel holds game time
        float step = FadeRate * Time.UnscaledDeltaTime;
        _layer = _layer < target ? MathF.Min(target, _layer + step) : MathF.Max(target, _layer - step);
        bool muted = Muted?.Invoke() ?? false;
        Base.Mute = muted;
        Layer.Mute = muted;
        Base.Volume = BaseVolume * setting;
        Layer.Volume = BaseVolume * setting * _layer;
        Follow(Base, Layer);
    }

    private static void Follow(AudioSource main, AudioSource layer)
    {
        if (main.IsPaused)
        {
            if (layer.IsPlaying) layer.Pause();
            return;
        }
        if (!main.IsPlaying)
        {
            if (layer.IsPlaying || layer.IsPaused) layer.Stop();
            return;
        }
        if (layer.IsPaused) layer.UnPause();
        else if (!layer.IsPlaying) layer.Play();
        // both loops are one length: keep the layer on the base's beat
        float gap = MathF.Abs(layer.PlaybackTime - main.PlaybackTime);
        float length = main.Clip?.Length ?? 0f;
        if (length > 0f) gap = MathF.Min(gap, length - gap); // one may have wrapped a sample before the other
        if (gap > 0.02f) layer.PlaybackTime = main.PlaybackTime;
    }
}
