using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Feedback;

/// <summary>
/// The struck body's share of a hit stop: its animator holds still for a few hundredths of a second
/// of game time, then runs on at the speed it had. The rest of the world keeps its time, so physics,
/// triggers and everyone else's timing are untouched.
/// </summary>
public sealed class HitLag : Behaviour
{
    public Animator? Animator;

    /// <summary>Longest hold accepted, in seconds.</summary>
    public float MaxSeconds = 0.2f;

    private float _left;
    private float _speed = 1f;
    private bool _holding;

    public bool IsHolding => _holding;

    protected override void Awake() => Animator ??= GetComponent<Animator>();

    /// <summary>Holds the body for <paramref name="seconds"/>; a running hold is lengthened, never shortened.</summary>
    public void Hold(float seconds)
    {
        if (Animator is null || !IsActiveAndEnabled || !float.IsFinite(seconds) || seconds <= 0f) return;
        seconds = MathF.Min(seconds, MaxSeconds);
        if (!_holding)
        {
            _speed = Animator.Speed;
            Animator.Speed = 0f;
            _holding = true;
        }
        _left = MathF.Max(_left, seconds);
    }

    protected override void Update()
    {
        if (!_holding) return;
        _left -= Time.DeltaTime;
        if (_left <= 0f) Release();
    }

    protected override void OnDisable()
    {
        if (_holding) Release();
    }

    private void Release()
    {
        // a speed someone else set meanwhile (a cutscene, a slowed enemy) is left alone
        if (Animator is not null && Animator.Speed == 0f) Animator.Speed = _speed;
        _holding = false;
        _left = 0f;
    }
}
