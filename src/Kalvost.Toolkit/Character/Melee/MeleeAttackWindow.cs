namespace Kalvost.Toolkit.Character.Melee;

/// <summary>
/// The damage window of one attack animation state: between <see cref="StartDamage"/> and
/// <see cref="EndDamage"/> (fractions of the state's loop) the chosen weapons deal damage with this
/// state's multiplier and reaction values. The animator calls <see cref="Enter"/>, <see cref="Update"/>
/// with the state's normalised time, and <see cref="Exit"/>; the window opens through the character's
/// melee input, so a character whose input refuses to attack (a remote copy) deals no damage.
/// </summary>
public sealed class MeleeAttackWindow
{
    public float StartDamage = 0.05f;
    public float EndDamage = 0.9f;
    public MeleeBodyPart BodyParts = MeleeBodyPart.RightWeapon;
    public float DamageMultiplier = 1f;
    public int ReactionId = -1;
    public int RecoilId = -1;
    public bool IgnoreDefense;
    public bool HitReaction = true;
    public bool ActiveRagdoll;

    private bool _open;
    private bool _doneThisLoop;
    private int _loop = -1;

    public bool IsOpen => _open;

    public void Enter()
    {
        _open = false;
        _doneThisLoop = false;
        _loop = -1;
    }

    public void Update(MeleeCombatInput input, float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f) return;
        int loop = (int)MathF.Floor(normalizedTime);
        if (loop != _loop)
        {
            _loop = loop;
            _doneThisLoop = false;
        }
        float f = normalizedTime - loop;
        if (!_open && !_doneThisLoop && f >= StartDamage && f <= EndDamage) Open(input);
        else if (_open && f > EndDamage) Close(input);
    }

    public void Exit(MeleeCombatInput input)
    {
        if (_open) Close(input);
    }

    private void Open(MeleeCombatInput input)
    {
        input.OnEnableAttack();
        if (!input.IsAttacking || input.MeleeManager is not { } m) return;
        _open = true;
        m.SetActiveAttack(BodyParts, true, DamageMultiplier, ReactionId, RecoilId, IgnoreDefense, HitReaction, ActiveRagdoll);
    }

    private void Close(MeleeCombatInput input)
    {
        _open = false;
        _doneThisLoop = true;
        input.MeleeManager?.SetActiveAttack(BodyParts, false);
        input.OnDisableAttack();
    }
}
