using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Rendering;

/// <summary>
/// Settings of a particle effect at its object's transform. The renderer simulates and draws
/// the particles as camera-facing quads; this component only says what to emit.
/// </summary>
public sealed class ParticleEmitter : RenderBehaviour
{
    private float _rate = 20f;
    private float _lifetime = 1f;
    private int _maxParticles = 100;
    private int _pendingBurst;

    public ParticlePreset Preset { get; set; } = ParticlePreset.Custom;

    /// <summary>Particles per second while playing.</summary>
    public float Rate
    {
        get => _rate;
        set => _rate = float.IsFinite(value) ? Math.Max(0f, value) : _rate;
    }

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime
    {
        get => _lifetime;
        set => _lifetime = float.IsFinite(value) && value > 0f ? value : _lifetime;
    }

    public float StartSpeed { get; set; } = 1f;
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Downward acceleration in m/s² (negative floats up, like smoke).</summary>
    public float Gravity { get; set; }

    /// <summary>Half-angle in degrees of the cone around the transform's up that particles leave along.</summary>
    public float SpreadAngle { get; set; } = 25f;

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Clamp(value, 1, 10_000);
    }

    public bool Looping { get; set; } = true;

    public bool IsPlaying { get; private set; } = true;

    /// <summary>Seconds the emitter plays before stopping when not looping.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Sets the preset and the look that goes with it (rate, life, speed, sizes, colours, gravity, spread).</summary>
    public void UsePreset(ParticlePreset preset)
    {
        Preset = preset;
        switch (preset)
        {
            case ParticlePreset.Fire: Set(60, 0.7f, 1.1f, 0.35f, 0.05f, new(1f, 0.7f, 0.25f, 0.9f), new(0.8f, 0.15f, 0.05f, 0f), -0.5f, 18, true); break;
            case ParticlePreset.Poison: Set(30, 1.4f, 0.5f, 0.3f, 0.6f, new(0.4f, 0.9f, 0.2f, 0.7f), new(0.2f, 0.5f, 0.1f, 0f), -0.2f, 40, true); break;
            case ParticlePreset.Sparks: Set(0, 0.45f, 4f, 0.06f, 0.02f, new(1f, 0.9f, 0.5f, 1f), new(1f, 0.4f, 0.1f, 0f), 9.8f, 60, false); break;
            case ParticlePreset.Blood: Set(0, 0.6f, 2.5f, 0.09f, 0.05f, new(0.6f, 0.02f, 0.02f, 1f), new(0.35f, 0f, 0f, 0.6f), 9.8f, 45, false); break;
            case ParticlePreset.MuzzleFlash: Set(0, 0.06f, 1.5f, 0.35f, 0.1f, new(1f, 0.95f, 0.6f, 1f), new(1f, 0.6f, 0.2f, 0f), 0f, 15, false); break;
            case ParticlePreset.Smoke: Set(12, 2.5f, 0.6f, 0.4f, 1.2f, new(0.5f, 0.5f, 0.5f, 0.5f), new(0.3f, 0.3f, 0.3f, 0f), -0.3f, 20, true); break;
            case ParticlePreset.Dust: Set(0, 0.7f, 1.2f, 0.12f, 0.35f, new(0.62f, 0.55f, 0.45f, 0.8f), new(0.5f, 0.45f, 0.38f, 0f), 1.5f, 55, false); break;
            case ParticlePreset.Splash: Set(0, 0.55f, 2.8f, 0.08f, 0.03f, new(0.75f, 0.85f, 0.95f, 0.9f), new(0.6f, 0.75f, 0.9f, 0f), 9.8f, 35, false); break;
        }
    }

    private void Set(float rate, float life, float speed, float size, float endSize, Color start, Color end, float gravity, float spread, bool looping)
    {
        Rate = rate;
        Lifetime = life;
        StartSpeed = speed;
        StartSize = size;
        EndSize = endSize;
        StartColor = start;
        EndColor = end;
        Gravity = gravity;
        SpreadAngle = spread;
        Looping = looping;
    }

    public void Play() => IsPlaying = true;

    public void Stop() => IsPlaying = false;

    /// <summary>Asks for <paramref name="count"/> particles at once (muzzle flashes, blood bursts).</summary>
    public void Emit(int count)
    {
        if (count > 0) _pendingBurst = Math.Min(_pendingBurst + count, _maxParticles);
    }

    /// <summary>The renderer takes the burst requested since its last look.</summary>
    public int TakeBurst()
    {
        int n = _pendingBurst;
        _pendingBurst = 0;
        return n;
    }

    private protected override void Register(RenderScene scene) => scene.Add(this);

    private protected override void Unregister(RenderScene scene) => scene.Remove(this);
}
