using Kalvost.Engine.Animation;
using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;

namespace Kalvost.Toolkit.Character;

/// <summary>
/// Stands a limp body back up: <see cref="CallGetUp"/> waits, makes the body kinematic and solid
/// again, switches its animator on (<see cref="OnAnimationBack"/>), and 2 s later switches its own
/// behaviours back on (<see cref="OnBehavioursBack"/>). A call while a get-up is pending is ignored,
/// so two callers in the same moment stand the body up once.
/// </summary>
public class RagdollHelper : Behaviour
{
    /// <summary>Seconds between the animation coming back and the body's behaviours coming back.</summary>
    public const float BehavioursDelay = 2f;

    public Animator? animator;
    public Rigidbody? body;
    public Collider[] solidColliders = Array.Empty<Collider>();
    public Behaviour[] bodyBehaviours = Array.Empty<Behaviour>();

    /// <summary>A method called on the body's behaviours when its animation comes back (for example an alert).</summary>
    public string animationBackMessage = "";

    public SceneEvent OnAnimationBack { get; } = new();
    public SceneEvent OnBehavioursBack { get; } = new();

    /// <summary>A get-up is scheduled or under way.</summary>
    public bool GettingUp { get; private set; }

    /// <summary>How many times the body has been stood up.</summary>
    public int GetUps { get; private set; }

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        body ??= GetComponent<Rigidbody>();
        // by default the body's own solid colliders and its navigation agent come back
        if (solidColliders.Length == 0)
            solidColliders = Array.FindAll(GameObject.GetComponents<Collider>(), c => !c.IsTrigger);
        if (bodyBehaviours.Length == 0 && GetComponent<Kalvost.Engine.Navigation.NavAgent>() is { } agent)
            bodyBehaviours = new Behaviour[] { agent };
    }

    /// <summary>Blends the body back into its animation after <paramref name="delay"/> seconds of game time.</summary>
    public void CallGetUp(float delay)
    {
        if (GettingUp) return;
        GettingUp = true;
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        Invoke(nameof(AnimationBack), delay);
    }

    private void AnimationBack()
    {
        if (body.IsAlive())
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.IsKinematic = true;
        }
        foreach (var c in solidColliders)
            if (c.IsAlive()) c.IsTrigger = false;
        var up = Transform.Rotation;
        Transform.Rotation = Kalvost.Engine.Mathematics.MathUtil.Euler(0f, Kalvost.Engine.Mathematics.MathUtil.ToEuler(up).Y, 0f);
        if (animator.IsAlive()) animator.Enabled = true;
        GetUps++;
        if (animationBackMessage.Length > 0) GameObject.SendMessage(animationBackMessage);
        OnAnimationBack.Invoke();
        Invoke(nameof(BehavioursBack), BehavioursDelay);
    }

    private void BehavioursBack()
    {
        foreach (var b in bodyBehaviours)
            if (b.IsAlive()) b.Enabled = true;
        GettingUp = false;
        OnBehavioursBack.Invoke();
    }
}
