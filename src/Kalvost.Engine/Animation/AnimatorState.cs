using System.Numerics;

namespace Kalvost.Engine.Animation;

/// <summary>
/// A declared state of one layer: what the renderer shows (<see cref="Pose"/>), how long one
/// loop lasts, how fast it plays, its events, behaviours, root motion and outgoing transitions.
/// Immutable; the runtime lives in <see cref="Animator"/>.
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(int layerIndex, int index, string layerName, string name, string[] tags, float length, float speed,
        int speedParameter, bool loop, string pose, AnimationEvent[] events, Func<StateBehaviour>[] behaviours,
        Vector3 rootVelocity, float rootYawSpeed)
    {
        LayerIndex = layerIndex;
        Index = index;
        Name = name;
        ShortNameHash = AnimatorHash.Of(name);
        FullPathHash = AnimatorHash.OfPath(layerName, name);
        FullPath = layerName + "." + name;
        _tags = tags;
        _tagHashes = new int[tags.Length];
        for (int i = 0; i < tags.Length; i++) _tagHashes[i] = AnimatorHash.Of(tags[i]);
        Length = length;
        Speed = speed;
        SpeedParameter = speedParameter;
        Loop = loop;
        Pose = pose;
        _events = events;
        _behaviours = behaviours;
        RootVelocity = rootVelocity;
        RootYawSpeed = rootYawSpeed;
    }

    private readonly string[] _tags;
    private readonly int[] _tagHashes;
    private readonly AnimationEvent[] _events;
    private readonly Func<StateBehaviour>[] _behaviours;
    private AnimatorTransition[] _transitions = [];

    public int LayerIndex { get; }

    /// <summary>Position in the layer's state list.</summary>
    public int Index { get; }

    public string Name { get; }

    /// <summary>"Layer.State".</summary>
    public string FullPath { get; }

    public int ShortNameHash { get; }

    public int FullPathHash { get; }

    public IReadOnlyList<string> Tags => _tags;

    /// <summary>Seconds one loop lasts at speed 1.</summary>
    public float Length { get; }

    public float Speed { get; }

    /// <summary>Index of the float parameter that multiplies <see cref="Speed"/>, or -1.</summary>
    public int SpeedParameter { get; }

    public bool Loop { get; }

    /// <summary>The pose or clip the renderer draws for this state.</summary>
    public string Pose { get; }

    /// <summary>Events sorted by normalized time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public int BehaviourCount => _behaviours.Length;

    /// <summary>Root movement per second at speed 1, in the object's local space.</summary>
    public Vector3 RootVelocity { get; }

    /// <summary>Root turn per second at speed 1, in degrees about the up axis.</summary>
    public float RootYawSpeed { get; }

    public bool HasRootMotion => RootVelocity != Vector3.Zero || RootYawSpeed != 0f;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal AnimationEvent[] EventArray => _events;

    internal AnimatorTransition[] TransitionArray => _transitions;

    internal int[] TagHashes => _tagHashes;

    internal StateBehaviour CreateBehaviour(int i) => _behaviours[i]();

    internal void SetTransitions(AnimatorTransition[] transitions) => _transitions = transitions;

    public bool HasTag(int tagHash)
    {
        for (int i = 0; i < _tagHashes.Length; i++)
            if (_tagHashes[i] == tagHash) return true;
        return false;
    }

    public override string ToString() => FullPath;
}
