/*
 * Gathers the settings of one state until AnimatorControllerBuilder.Build copies them into an
 * AnimatorState. Each method checks its own arguments at the call and returns the builder for
 * chaining. Single settings such as length, speed or pose are overwritten by a later call, while
 * tags, events, behaviours and transitions add up. Names of parameters and destination states are
 * only stored here and are looked up in Build.
 */
using System.Numerics;

namespace Kalvost.Engine.Animation;

/// <summary>Declares one state; part of <see cref="AnimatorControllerBuilder"/>.</summary>
public sealed class AnimatorStateBuilder
{
    internal readonly List<string> TagList = new();
    /// <summary>
    /// Kept in declaration order; Build sorts its own copy by time.
    /// </summary>
    internal readonly List<AnimationEvent> EventList = new();
    /// <summary>
    /// Holds factories rather than instances, since the controller is shared between animators
    /// while behaviours belong to one animator.
    /// </summary>
    internal readonly List<Func<StateBehaviour>> BehaviourList = new();
    internal readonly List<AnimatorTransitionBuilder> TransitionList = new();

    internal AnimatorStateBuilder(string name)
    {
        StateName = name;
        // The state name doubles as the pose until Pose replaces it, so a pose name is present
        // even if none is declared.
        PoseName = name;
    }

    internal string StateName { get; }
    internal float LengthValue { get; private set; } = 1f;
    internal float SpeedValue { get; private set; } = 1f;
    /// <summary>
    /// Null means the speed is not multiplied; Build turns that into index -1.
    /// </summary>
    internal string? SpeedParameterName { get; private set; }
    internal bool IsLoop { get; private set; }
    internal string PoseName { get; private set; }
    internal Vector3 RootVelocity { get; private set; }
    internal float RootYawSpeed { get; private set; }

    /// <summary>Seconds one loop lasts at speed 1 (default 1).</summary>
    public AnimatorStateBuilder Length(float seconds)
    {
        // NaN <= 0 is false, so the finiteness test is what keeps NaN out; it stops infinity too.
        if (!float.IsFinite(seconds) || seconds <= 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"State '{StateName}': length must be a positive finite number of seconds.");
        LengthValue = seconds;
        return this;
    }

    /// <summary>Playback rate (default 1).</summary>
    public AnimatorStateBuilder Speed(float speed)
    {
        // Zero and negative speeds pass; only NaN and the infinities are refused.
        if (!float.IsFinite(speed)) throw new ArgumentOutOfRangeException(nameof(speed), $"State '{StateName}': speed must be finite.");
        SpeedValue = speed;
        return this;
    }

    /// <summary>A float parameter that multiplies the speed.</summary>
    public AnimatorStateBuilder SpeedParameter(string parameter)
    {
        // Checks only that a name is given. Whether it exists and is a Float is decided in Build,
        // so the parameter may be declared after this state.
        if (string.IsNullOrEmpty(parameter)) throw new ArgumentException("Speed parameter name is empty.", nameof(parameter));
        SpeedParameterName = parameter;
        return this;
    }

    public AnimatorStateBuilder Loop(bool loop = true)
    {
        IsLoop = loop;
        return this;
    }

    /// <summary>The pose or clip name the renderer draws (default: the state name).</summary>
    public AnimatorStateBuilder Pose(string pose)
    {
        if (string.IsNullOrEmpty(pose)) throw new ArgumentException("Pose name is empty.", nameof(pose));
        PoseName = pose;
        return this;
    }

    public AnimatorStateBuilder Tag(string tag)
    {
        if (string.IsNullOrEmpty(tag)) throw new ArgumentException("Tag is empty.", nameof(tag));
        // A repeated tag is ignored without error, and the first occurrence keeps its place.
        if (!TagList.Contains(tag)) TagList.Add(tag);
        return this;
    }

    /// <summary>Calls <paramref name="function"/> on the object's behaviours when playback passes <paramref name="normalizedTime"/> (0..1).</summary>
    public AnimatorStateBuilder Event(float normalizedTime, string function, object? argument = null)
    {
        // Both ends are allowed, so events at exactly 0 and 1 are valid.
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f || normalizedTime > 1f)
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, $"State '{StateName}': event time must be within 0..1.");
        if (string.IsNullOrEmpty(function)) throw new ArgumentException("Event function name is empty.", nameof(function));
        EventList.Add(new AnimationEvent(normalizedTime, function, argument));
        return this;
    }

    /// <summary>A behaviour made fresh for every animator that uses the controller.</summary>
    public AnimatorStateBuilder Behaviour(Func<StateBehaviour> factory)
    {
        // A null factory fails here, at the declaration, rather than later when
        // AnimatorState.CreateBehaviour calls it.
        BehaviourList.Add(factory ?? throw new ArgumentNullException(nameof(factory)));
        return this;
    }

    public AnimatorStateBuilder Behaviour<T>(Action<T>? init = null) where T : StateBehaviour, new()
    {
        // The lambda runs on each CreateBehaviour call, so two calls give two T objects, each
        // passed through init. Creating T outside the lambda would make animators share one
        // instance and its fields. Objects that init captures are still shared between the
        // instances.
        BehaviourList.Add(() =>
        {
            var b = new T();
            init?.Invoke(b);
            return b;
        });
        return this;
    }

    /// <summary>Root movement per second at speed 1 (local space) and turn in degrees per second.</summary>
    public AnimatorStateBuilder RootMotion(Vector3 velocity, float yawDegreesPerSecond = 0f)
    {
        // All four numbers are tested before either property is set, so a failed call changes
        // nothing.
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(velocity.Z) || !float.IsFinite(yawDegreesPerSecond))
            throw new ArgumentOutOfRangeException(nameof(velocity), $"State '{StateName}': root motion must be finite.");
        RootVelocity = velocity;
        // Velocity and turn are replaced together: a later call that omits the yaw sets it back to
        // 0.
        RootYawSpeed = yawDegreesPerSecond;
        return this;
    }

    /// <summary>A transition from this state to <paramref name="destination"/>.</summary>
    public AnimatorStateBuilder Transition(string destination, Action<AnimatorTransitionBuilder> configure)
    {
        if (string.IsNullOrEmpty(destination)) throw new ArgumentException("Transition destination is empty.", nameof(destination));
        // The destination may be a state not yet declared, or this one, because Build resolves it
        // once the layer's states exist.
        var t = new AnimatorTransitionBuilder(destination, anyState: false);
        configure?.Invoke(t);
        // Added after configure returns, so a throwing configure adds nothing. Build keeps this
        // declaration order in the state's transition array.
        TransitionList.Add(t);
        return this;
    }
}
