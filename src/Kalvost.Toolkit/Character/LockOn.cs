using System.Numerics;
using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Camera;
using Kalvost.Toolkit.Character.Input;

namespace Kalvost.Toolkit.Character;

/// <summary>
/// Lock-on: the button picks the nearest living target with <see cref="TargetTag"/> in range
/// (pressing again moves to the next one, then lets go); while locked the character strafes facing
/// it and the camera frames it. A target that dies, vanishes or gets too far is let go.
/// </summary>
public class LockOn : Behaviour
{
    /// <summary>The input names this component reads (the game's, set where it builds the character).</summary>
    public CharacterInputNames Names = new();
    public string TargetTag = "Enemy";
    public float Range = 15f;

    /// <summary>A locked target further than this is let go.</summary>
    public float BreakRange = 20f;

    public ICharacterInputSource? Source;
    public ThirdPersonController? Controller;
    public ThirdPersonCamera? CameraRig;

    public SceneEvent<Transform?> OnTargetChanged { get; } = new();

    public Transform? CurrentTarget { get; private set; }

    private readonly List<Transform> _candidates = new();
    private bool _strafeBefore;

    protected override void Awake() => Controller ??= GetComponent<ThirdPersonController>();

    protected override void Update()
    {
        if (Source is { } s && s.GetButtonDown(Names.LockOn)) Cycle();
        if (CurrentTarget is { } t && !IsValid(t, BreakRange)) SetTarget(null);
    }

    private bool IsValid(Transform t, float range)
    {
        if (!t.IsAlive() || !t.GameObject.ActiveInHierarchy) return false;
        if (t.GetComponentInParent<HealthController>() is { IsDead: true }) return false;
        return Vector3.DistanceSquared(t.Position, Transform.Position) <= range * range;
    }

    /// <summary>Locks the nearest target, or the next one further away, or none after the furthest.</summary>
    public void Cycle()
    {
        _candidates.Clear();
        if (World.Tags.IsRegistered(TargetTag))
            foreach (var go in World.FindGameObjectsWithTag(TargetTag))
                if (go.Transform.Root != Transform.Root && IsValid(go.Transform, Range)) _candidates.Add(go.Transform);
        var me = Transform.Position;
        _candidates.Sort((a, b) => Vector3.DistanceSquared(a.Position, me).CompareTo(Vector3.DistanceSquared(b.Position, me)));
        if (_candidates.Count == 0) { SetTarget(null); return; }
        int index = CurrentTarget is null ? 0 : _candidates.IndexOf(CurrentTarget) + 1;
        SetTarget(index < _candidates.Count ? _candidates[index] : null);
    }

    public void SetTarget(Transform? target)
    {
        if (target == CurrentTarget) return;
        bool wasLocked = CurrentTarget is not null;
        CurrentTarget = target;
        if (Controller is { } c)
        {
            if (target is not null && !wasLocked) _strafeBefore = c.IsStrafing;
            c.LockOnTarget = target;
            c.IsStrafing = target is not null || _strafeBefore;
        }
        if (CameraRig is { } cam) cam.LockOnTarget = target;
        OnTargetChanged.Invoke(target);
    }
}
