using Kalvost.Engine.Audio;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Toolkit.Character;

namespace Kalvost.Toolkit.Feedback;

/// <summary>
/// Below <see cref="Threshold"/> of its health a character's screen edges redden and a heartbeat
/// plays, both stronger and faster as health falls; both end on recovery or death. Runs in game
/// time, so a pause holds the beat.
/// </summary>
public sealed class LowHealthWarning : Behaviour
{
    public HealthController? Health;

    /// <summary>A full-screen image (the vignette sprite) whose alpha shows the warning.</summary>
    public Image? Vignette;

    public AudioSource? Source;

    /// <summary>Share of maximum health under which the warning shows.</summary>
    public float Threshold = 0.3f;

    public float MaxAlpha = 0.8f;
    public Color Tint = new(0.7f, 0.02f, 0.02f);
    public float HeartbeatVolume = 0.8f;

    private float _shown;
    private float _untilBeat;
    private float _pulse;
    private float _jolt;

    /// <summary>Flashes the edges for an instant whatever the health (a heavy blow taken).</summary>
    public void Jolt() => _jolt = 1f;

    /// <summary>0..1: how strong the warning is now (eased, not stepped).</summary>
    public float Strength => _shown;

    public bool IsWarning { get; private set; }

    public int Beats { get; private set; }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float target = 0f;
        IsWarning = false;
        if (Health is { } h && !h.IsDead && h.MaxHealth > 0f)
        {
            float share = h.CurrentHealth / h.MaxHealth;
            if (share < Threshold)
            {
                IsWarning = true;
                target = 0.45f + 0.55f * (1f - share / Threshold);
            }
        }
        _shown += (target - _shown) * MathUtil.Clamp01(5f * dt);
        if (target == 0f && _shown < 0.01f) _shown = 0f;

        if (IsWarning)
        {
            _untilBeat -= dt;
            if (_untilBeat <= 0f)
            {
                // 55 beats a minute at the threshold, up to 110 near death
                _untilBeat = 1.1f - 0.55f * (target - 0.45f) / 0.55f;
                _pulse = 1f;
                Beats++;
                if (Source is { IsActiveAndEnabled: true } s) s.PlayOneShot(World.Session<FeedbackClips>().Heartbeat, HeartbeatVolume);
            }
        }
        else _untilBeat = 0f;
        _pulse = MathF.Max(0f, _pulse - 3f * dt);
        _jolt = MathF.Max(0f, _jolt - 4f * dt);

        if (Vignette is { } v)
        {
            float alpha = MathF.Max(MaxAlpha * _shown * (0.8f + 0.2f * _pulse), 0.5f * _jolt);
            v.Color = Tint.WithAlpha(alpha);
            if (v.GameObject.ActiveSelf != alpha > 0f) v.GameObject.SetActive(alpha > 0f);
        }
    }
}
