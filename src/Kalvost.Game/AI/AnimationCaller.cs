/*
 * Finds an animator on the object or else among its children, then queues PlayState by name; the
 * controller and state name are checked only when the delay has run out.
 */
using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

/// <summary>Plays <see cref="StateName"/> on its animator <see cref="Delay"/> seconds after start.</summary>
public sealed class AnimationCaller : Behaviour
{
    public float Delay;
    public string StateName = "";

    private Animator? _anim;

    protected override void Start()
    {
        _anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        Invoke(nameof(PlayState), Delay);
    }

    public void PlayState()
    {
        if (_anim is { HasController: true } && !string.IsNullOrEmpty(StateName)) _anim.Play(StateName);
    }
}
