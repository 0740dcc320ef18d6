using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Animation;

/// <summary>
/// Evaluates every enabled animator once per frame after Update, in the order they were enabled:
/// state machine (behaviours, events), root motion (OnAnimatorMove handlers, or the built-in move
/// when <see cref="Animator.ApplyRootMotion"/> is on and nobody handles it), target matching, then
/// OnAnimatorIK(layer) on the object's behaviours for every layer that asks for IK.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    public override int Order => SystemOrder.Animation;

    private readonly List<Animator?> _animators = new();
    private readonly Dictionary<Type, (bool Move, bool IK)> _overrides = new();
    private int _holes;

    /// <summary>Enabled animators (registered ones).</summary>
    public int Count => _animators.Count - _holes;

    /// <summary>Animators evaluated in the last frame.</summary>
    public int EvaluatedLastFrame { get; private set; }

    /// <summary>Appends every enabled animator, in evaluation order, to <paramref name="results"/> (for the renderer).</summary>
    public void GetAnimators(List<Animator> results)
    {
        for (int i = 0; i < _animators.Count; i++)
            if (_animators[i] is { } a) results.Add(a);
    }

    internal void Register(Animator animator)
    {
        if (animator.SystemSlot >= 0) return;
        animator.SystemSlot = _animators.Count;
        _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        int slot = animator.SystemSlot;
        if (slot < 0 || slot >= _animators.Count || !ReferenceEquals(_animators[slot], animator)) return;
        _animators[slot] = null;
        animator.SystemSlot = -1;
        _holes++;
    }

    protected internal override void AfterUpdate(float deltaTime)
    {
        if (_holes > 0) Compact();
        float unscaled = World.Time.UnscaledDeltaTime;
        int n = _animators.Count;   // animators enabled during this pass start next frame
        int evaluated = 0;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a is null || a.IsDestroyed) continue;
            evaluated++;
            Step(a, a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : deltaTime);
        }
        EvaluatedLastFrame = evaluated;
    }

    private void Step(Animator a, float dt)
    {
        try
        {
            a.Evaluate(dt);
        }
        catch (Exception ex)
        {
            World.LogException(a, $"Animator.Evaluate on '{a.Name}'", ex);
            return;
        }
        if (a.SystemSlot < 0 || !a.HasController) return;   // disabled by a callback
        a.ComputeDeltas();
        var go = a.GameObject;
        if (a.HandlersVersion != go.ComponentsVersion) FindHandlers(a, go);
        bool handled = false;
        var moves = a.MoveHandlers;
        for (int c = 0; c < moves.Length; c++)
        {
            var b = moves[c];
            if (!b.Live || b.IsDestroyed) continue;
            handled = true;
            Call(b, static x => x.OnAnimatorMove(), "OnAnimatorMove");
        }
        if (!handled && a.ApplyRootMotion) a.ApplyBuiltinRootMotion();
        a.UpdateMatchTarget();

        var layers = a.Controller!.LayerArray;
        for (int l = 0; l < layers.Length; l++)
        {
            if (!layers[l].IKPass) continue;
            a.BeginIKPass();
            try
            {
                var iks = a.IKHandlers;
                for (int c = 0; c < iks.Length; c++)
                {
                    var b = iks[c];
                    if (!b.Live || b.IsDestroyed) continue;
                    CallIK(b, l);
                }
            }
            finally
            {
                a.EndIKPass();
            }
        }
    }

    // Which components handle the callbacks only changes with the component list; walking (and type-testing) every
    // component of every animated object each frame is most of what a large crowd's animation pass touches.
    private void FindHandlers(Animator a, GameObject go)
    {
        int moves = 0, iks = 0;
        for (int c = 0; c < go.ComponentCount; c++)
        {
            if (go.GetComponentAt(c) is not Behaviour b) continue;
            var o = OverridesOf(b.GetType());
            if (o.Move) moves++;
            if (o.IK) iks++;
        }
        var move = moves == 0 ? Array.Empty<Behaviour>() : new Behaviour[moves];
        var ik = iks == 0 ? Array.Empty<Behaviour>() : new Behaviour[iks];
        moves = iks = 0;
        for (int c = 0; c < go.ComponentCount; c++)
        {
            if (go.GetComponentAt(c) is not Behaviour b) continue;
            var o = OverridesOf(b.GetType());
            if (o.Move) move[moves++] = b;
            if (o.IK) ik[iks++] = b;
        }
        a.MoveHandlers = move;
        a.IKHandlers = ik;
        a.HandlersVersion = go.ComponentsVersion;
    }

    private void Call(Behaviour b, Action<Behaviour> call, string what)
    {
        try { call(b); }
        catch (Exception ex) { World.LogException(b, $"{b.GetType().Name}.{what} on '{b.Name}'", ex); }
    }

    private void CallIK(Behaviour b, int layer)
    {
        try { b.OnAnimatorIK(layer); }
        catch (Exception ex) { World.LogException(b, $"{b.GetType().Name}.OnAnimatorIK on '{b.Name}'", ex); }
    }

    private (bool Move, bool IK) OverridesOf(Type type)
    {
        if (_overrides.TryGetValue(type, out var o)) return o;
        o = (Overrides(type, nameof(Behaviour.OnAnimatorMove), Type.EmptyTypes), Overrides(type, nameof(Behaviour.OnAnimatorIK), [typeof(int)]));
        _overrides[type] = o;
        return o;
    }

    private static bool Overrides(Type type, string method, Type[] args)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, args);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a is null) continue;
            a.SystemSlot = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = 0;
    }
}
