using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;

namespace Kalvost.Toolkit.Feedback;

/// <summary>
/// Makes a struck body glow for a moment: <see cref="Flash"/> sets the rig's flash value, which fades
/// to 0 over <see cref="Duration"/> seconds of game time (a pause holds it where it is).
/// </summary>
public sealed class HitFlash : Behaviour
{
    public CharacterRig? Rig;

    /// <summary>Seconds a full flash takes to fade out.</summary>
    public float Duration = 0.18f;

    protected override void Awake() => Rig ??= GetComponentInChildren<CharacterRig>(true);

    /// <summary>Starts a flash of <paramref name="strength"/> (0..1); a weaker hit never dims a stronger flash.</summary>
    public void Flash(float strength = 1f)
    {
        if (Rig is null || !float.IsFinite(strength)) return;
        Rig.HitFlash = MathF.Max(Rig.HitFlash, strength);
    }

    protected override void Update()
    {
        if (Rig is null || Rig.HitFlash <= 0f) return;
        float step = Duration > 0f ? Time.DeltaTime / Duration : 1f;
        Rig.HitFlash -= step;
    }

    protected override void OnDisable()
    {
        if (Rig is not null) Rig.HitFlash = 0f;
    }
}
