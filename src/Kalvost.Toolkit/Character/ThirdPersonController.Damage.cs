using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Toolkit.Character;

public partial class ThirdPersonController
{
    /// <summary>True inside the roll's invulnerability window.</summary>
    public bool IsInvulnerable
    {
        get
        {
            if (_animator is null || !_animator.IsInState(0, CharacterAnimatorParameters.Roll)) return false;
            float t = _animator.GetNormalizedTime(0);
            return t >= RollInvulnerableFrom && t <= RollInvulnerableTo;
        }
    }

    /// <summary>
    /// Damage intake. Base: hits inside the roll window are ignored; otherwise the health rules of
    /// <see cref="HealthController.TakeDamage"/> apply and, for an accepted record on a living
    /// character, <see cref="TriggerDamageReaction"/> runs.
    /// </summary>
    public override void TakeDamage(DamageRecord damage)
    {
        if (damage is null || IsInvulnerable) return;
        if (damage.UsableDamage is null || IsDead)
        {
            base.TakeDamage(damage);
            return;
        }
        base.TakeDamage(damage);
        TriggerDamageReaction(damage);
    }

    /// <summary>
    /// Reaction to an accepted hit. Base: with an enabled animator, no ragdoll request and health
    /// above 0: "HitDirection" := the hit angle toward the attacker (when known); a hit reaction sets
    /// "ReactionID" and "TriggerReaction", otherwise "RecoilID" and "TriggerRecoil"; then "ResetState".
    /// A ragdoll request raises <see cref="OnActiveRagdoll"/>.
    /// </summary>
    public virtual void TriggerDamageReaction(DamageRecord damage)
    {
        if (damage is null) return;
        var a = _animator;
        if (a is not null && a.IsEnabled && !damage.ActiveRagdoll && CurrentHealth > 0f)
        {
            if (damage.Attacker.IsAlive() && a.HasParameter(CharacterAnimatorParameters.HitDirection))
                a.SetInteger(CharacterAnimatorParameters.HitDirection, (int)MathF.Round(HitAngle(damage.Attacker.Position)));
            string trigger;
            if (damage.HitReaction)
            {
                a.SetInteger(CharacterAnimatorParameters.ReactionId, damage.ReactionId);
                trigger = CharacterAnimatorParameters.TriggerReaction;
            }
            else
            {
                a.SetInteger(CharacterAnimatorParameters.RecoilId, damage.RecoilId);
                trigger = CharacterAnimatorParameters.TriggerRecoil;
            }
            if (a.HasParameter(trigger)) a.SetTrigger(trigger);
            if (a.HasParameter(CharacterAnimatorParameters.ResetState)) a.SetTrigger(CharacterAnimatorParameters.ResetState);
        }
        if (damage.ActiveRagdoll) OnActiveRagdoll.Invoke(damage);
    }

    /// <summary>Signed yaw in degrees from the character's forward to a point: 0 ahead, 90 right, -90 left, ±180 behind.</summary>
    public float HitAngle(Vector3 attackerPosition)
    {
        var to = attackerPosition - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-8f) return 0f;
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f) forward = Vector3.UnitZ;
        float angle = MathF.Atan2(to.X, to.Z) - MathF.Atan2(forward.X, forward.Z);
        angle *= MathUtil.Rad2Deg;
        while (angle > 180f) angle -= 360f;
        while (angle < -180f) angle += 360f;
        return angle;
    }
}
