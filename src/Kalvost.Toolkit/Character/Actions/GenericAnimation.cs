using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Input;

namespace Kalvost.Toolkit.Character.Actions;

/// <summary>A button that plays a named animation (a wave, a taunt) when the character is free.</summary>
public class GenericAnimation : Behaviour
{
    /// <summary>The input names this component reads (the game's, set where it builds the character).</summary>
    public CharacterInputNames Names = new();
    public string AnimationClip = string.Empty;
    public ICharacterInputSource? Source;
    public ThirdPersonController? Controller;

    public SceneEvent OnPlayAnimation { get; } = new();

    /// <summary>Set when the animation has been played once.</summary>
    public bool TriggeredOnce;

    private ICharacterAnimator? _animator;

    public ICharacterAnimator? Animator
    {
        get => _animator;
        set => _animator = value;
    }

    protected override void Awake()
    {
        Controller ??= GetComponent<ThirdPersonController>();
        _animator ??= CharacterAnimatorLookup.Find(GameObject);
    }

    public bool IsPlaying => _animator is not null && !string.IsNullOrEmpty(AnimationClip) && _animator.IsInState(0, AnimationClip);

    protected override void Update()
    {
        if (Source is not { } s || string.IsNullOrEmpty(AnimationClip) || !s.GetButtonDown(Names.Emote)) return;
        if (Controller is { } c && (c.IsDead || c.IsAnyAction || !c.IsGrounded)) return;
        if (IsPlaying) return;
        PlayAnimation();
    }

    /// <summary>Base: marks it triggered once, raises <see cref="OnPlayAnimation"/> and cross-fades to the clip in 0.1 s.</summary>
    public virtual void PlayAnimation()
    {
        TriggeredOnce = true;
        OnPlayAnimation.Invoke();
        _animator?.CrossFadeInFixedTime(AnimationClip, 0.1f);
    }
}
