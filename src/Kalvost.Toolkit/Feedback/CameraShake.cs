using System.Numerics;

namespace Kalvost.Toolkit.Feedback;

/// <summary>
/// Trauma-driven shake of a camera: hits add trauma (0..1), which decays at a fixed rate; the offset
/// grows with trauma squared, so small hits barely move the view and big ones jolt it. The motion is
/// a smooth sum of sines (no random source), the same for the same sequence of steps.
/// </summary>
public sealed class CameraShake
{
    private float _trauma;
    private float _clock;

    /// <summary>Trauma lost per second.</summary>
    public float Decay = 1.6f;

    /// <summary>Largest offset in metres at full trauma.</summary>
    public float MaxOffset = 0.22f;

    /// <summary>Largest roll in degrees at full trauma.</summary>
    public float MaxRoll = 3f;

    public float Trauma => _trauma;

    /// <summary>Offset to add to the camera's position this frame.</summary>
    public Vector3 Offset { get; private set; }

    /// <summary>Roll to add to the camera this frame, in degrees.</summary>
    public float Roll { get; private set; }

    public bool IsShaking => _trauma > 0f;

    /// <summary>Adds trauma (clamped to 1 in total).</summary>
    public void Add(float trauma)
    {
        if (!float.IsFinite(trauma) || trauma <= 0f) return;
        _trauma = MathF.Min(1f, _trauma + trauma);
    }

    /// <summary>Trauma for a hit: the share of the receiver's health it took, stretched so a fifth of the bar shakes fully.</summary>
    public static float TraumaForDamage(float damage, float maxHealth)
    {
        if (!float.IsFinite(damage) || damage <= 0f || !float.IsFinite(maxHealth) || maxHealth <= 0f) return 0f;
        return MathF.Min(1f, 0.15f + damage / maxHealth * 4f);
    }

    /// <summary>Advances the shake by <paramref name="dt"/> seconds and computes this frame's offset.</summary>
    public void Advance(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        _trauma = MathF.Max(0f, _trauma - Decay * dt);
        if (_trauma <= 0f) { Offset = Vector3.Zero; Roll = 0f; return; }
        _clock += dt;
        float a = _trauma * _trauma;
        float t = _clock;
        Offset = new Vector3(
            MathF.Sin(t * 47f) * 0.6f + MathF.Sin(t * 83f + 1.3f) * 0.4f,
            MathF.Sin(t * 53f + 2.1f) * 0.6f + MathF.Sin(t * 71f + 0.4f) * 0.4f,
            0f) * (MaxOffset * a);
        Roll = (MathF.Sin(t * 37f + 0.7f) * 0.7f + MathF.Sin(t * 61f) * 0.3f) * MaxRoll * a;
    }

    /// <summary>Ends any shake at once (scene changes, cutscenes).</summary>
    public void Clear()
    {
        _trauma = 0f;
        Offset = Vector3.Zero;
        Roll = 0f;
    }
}
