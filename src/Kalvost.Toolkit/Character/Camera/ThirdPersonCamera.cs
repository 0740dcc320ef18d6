using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Input;
using Kalvost.Toolkit.Feedback;

namespace Kalvost.Toolkit.Character.Camera;

/// <summary>
/// Orbit camera behind a target: yaw and pitch from look input, a framing per state (default,
/// aiming) blended smoothly, a pivot that follows the target smoothly, a shoulder offset, and a
/// collision sphere swept from the pivot so walls and bodies never come between the camera and the
/// target nor close around the lens. With a
/// lock-on target the camera turns to frame both.
/// </summary>
public class ThirdPersonCamera : Behaviour
{
    public const string DefaultState = "Default";
    public const string AimingState = "Aiming";

    public Transform? Target;
    public Transform? LockOnTarget;
    public ICharacterInputSource? Source;
    public ICharacterRaycaster? Raycaster;
    /// <summary>The input names this component reads (its look axes).</summary>
    public CharacterInputNames Names = new();
    public float SensitivityX = 3f;
    public float SensitivityY = 2f;

    /// <summary>How fast the pivot catches up with the target (per second).</summary>
    public float SmoothFollow = 10f;

    /// <summary>How fast framing values move to a new state (per second).</summary>
    public float StateSmooth = 6f;

    /// <summary>Radius of the sphere the camera sweeps from the pivot: the gap it keeps from walls and bodies.</summary>
    public float CullingRadius = 0.2f;
    public int CollisionLayers = ~0;
    public float DefaultPitch = 10f;

    public List<CameraState> States = new()
    {
        new CameraState(DefaultState, 3f, 1.6f, 0.35f, 60f),
        new CameraState(AimingState, 1.6f, 1.55f, 0.6f, 45f),
    };

    /// <summary>Turn around the vertical axis, degrees (0 looks along +Z).</summary>
    public float Yaw;

    /// <summary>Tilt, degrees; positive looks down.</summary>
    public float Pitch = 10f;

    /// <summary>Shake added on top of the framing (hits scale it by damage); advances in game time.</summary>
    public CameraShake Shake = new();

    private CameraState _state = new();
    private float _distance = 3f, _height = 1.6f, _right = 0.35f, _fov = 60f;
    private Vector3 _pivot;
    private bool _placed;

    public string CurrentStateName => _state.Name;

    public float FieldOfView => _fov;

    /// <summary>Distance actually used after collision this frame.</summary>
    public float CurrentDistance { get; private set; }

    public bool IsCollisionClamped { get; private set; }

    protected override void Awake()
    {
        if (States.Count > 0) _state = States[0];
        _distance = _state.Distance; _height = _state.Height; _right = _state.RightOffset; _fov = _state.FieldOfView;
    }

    /// <summary>Switches framing by state name; an unknown name keeps the current one.</summary>
    public void ChangeState(string name)
    {
        for (int i = 0; i < States.Count; i++)
            if (string.Equals(States[i].Name, name, StringComparison.Ordinal)) { _state = States[i]; return; }
    }

    /// <summary>Turns the view: <paramref name="x"/> degrees of yaw, <paramref name="y"/> degrees upward (recoil kicks).</summary>
    public void RotateCamera(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return;
        Yaw = MathUtil.Wrap360(Yaw + x);
        Pitch = Math.Clamp(Pitch - y, _state.MinPitch, _state.MaxPitch);
    }

    /// <summary>Puts the camera straight behind the target at the default pitch, with no smoothing.</summary>
    public void ResetCamera()
    {
        if (Target.IsAlive()) Yaw = MathUtil.ToEuler(Target.Rotation).Y;
        Pitch = DefaultPitch;
        _distance = _state.Distance; _height = _state.Height; _right = _state.RightOffset; _fov = _state.FieldOfView;
        _placed = false;
        Place(0f);
    }

    protected override void LateUpdate() => Place(Time.DeltaTime);

    /// <summary>One camera update: look input, framing blend, follow, collision.</summary>
    public void Place(float dt)
    {
        if (!Target.IsAlive()) return;
        if (Source is { } s && LockOnTarget is null)
        {
            Yaw = MathUtil.Wrap360(Yaw + s.GetAxis(Names.LookX) * SensitivityX);
            Pitch = Math.Clamp(Pitch - s.GetAxis(Names.LookY) * SensitivityY, _state.MinPitch, _state.MaxPitch);
        }
        float k = dt > 0f ? MathUtil.Clamp01(StateSmooth * dt) : 1f;
        _distance += (_state.Distance - _distance) * k;
        _height += (_state.Height - _height) * k;
        _right += (_state.RightOffset - _right) * k;
        _fov += (_state.FieldOfView - _fov) * k;

        var targetPivot = Target.Position + new Vector3(0f, _height, 0f);
        if (LockOnTarget.IsAlive())
        {
            var to = LockOnTarget.Position - Target.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-4f)
            {
                float wanted = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
                float delta = MathUtil.Wrap360(wanted - Yaw + 180f) - 180f;
                Yaw = MathUtil.Wrap360(Yaw + delta * (dt > 0f ? MathUtil.Clamp01(SmoothFollow * dt) : 1f));
            }
        }
        if (!_placed || dt <= 0f) { _pivot = targetPivot; _placed = true; }
        else _pivot = Vector3.Lerp(_pivot, targetPivot, MathUtil.Clamp01(SmoothFollow * dt));

        var rotation = MathUtil.Euler(Pitch, Yaw, 0f);
        var back = Vector3.Transform(-Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var shoulder = _pivot + right * _right;
        Shake.Advance(dt);
        if (Shake.IsShaking)
        {
            // the shake moves the lens sideways and up in view space, inside the collision sweep below
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            shoulder += right * Shake.Offset.X + up * Shake.Offset.Y;
            rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Shake.Roll * MathUtil.Deg2Rad);
        }
        float distance = _distance;
        IsCollisionClamped = false;
        // the ray starts at the target's own pivot so a wall between shoulder and pivot also counts
        if (Raycaster is { } rc)
        {
            var start = targetPivot;
            var wantedPos = shoulder + back * distance;
            var dir = wantedPos - start;
            float len = dir.Length();
            // a sphere, not a ray: a thin ray grazing a big body would leave the lens inside its arm
            if (len > 1e-4f && rc.SphereCast(start, CullingRadius, dir / len, len, CollisionLayers, out var hit) && !IsTargetCollider(hit))
            {
                float scale = hit.Distance / len;
                var clamped = start + dir * MathF.Min(1f, scale);
                Transform.SetPositionAndRotation(clamped, rotation);
                CurrentDistance = Vector3.Distance(clamped, _pivot);
                IsCollisionClamped = true;
                return;
            }
        }
        CurrentDistance = distance;
        Transform.SetPositionAndRotation(shoulder + back * distance, rotation);
    }

    private bool IsTargetCollider(CharacterRayHit hit)
        => hit.Collider is { } c && Target is { } t && c.Transform.Root == t.Root;
}
