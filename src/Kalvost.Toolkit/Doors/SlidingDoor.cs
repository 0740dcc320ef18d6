using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Tweening;

namespace Kalvost.Toolkit.Doors;

/// <summary>
/// A door leaf that slides by a local offset. <see cref="Open"/> slides it open, waits
/// <see cref="StayOpenSeconds"/> and slides it shut by itself. Runs on game time, lands exactly on
/// its end positions, and may be told to open or close while moving (it turns around from where it is).
/// </summary>
public sealed class SlidingDoor : Behaviour
{
    public Vector3 OpenOffset = new(1.5f, 0f, 0f);
    public float Duration = 1f;
    public Easing Easing = Easing.InOutSine;

    /// <summary>Seconds the door stays open before closing by itself; negative keeps it open.</summary>
    public float StayOpenSeconds = 2f;

    private Vector3 _closedPosition;
    private bool _initialised;
    private float _progress;      // 0 closed .. 1 open, position along the path before easing
    private int _direction;       // +1 opening, -1 closing, 0 still
    private float _openTimer;

    public bool IsOpen => _progress >= 1f && _direction == 0;

    public bool IsClosed => _progress <= 0f && _direction == 0;

    public bool IsMoving => _direction != 0;

    /// <summary>0 closed .. 1 open.</summary>
    public float Progress => _progress;

    protected override void Awake() => Init();

    private void Init()
    {
        if (_initialised) return;
        _initialised = true;
        _closedPosition = Transform.LocalPosition;
    }

    public void Open()
    {
        Init();
        if (_progress >= 1f && _direction == 0) { _openTimer = 0f; return; }
        _direction = 1;
    }

    public void Close()
    {
        Init();
        if (_progress <= 0f) { _direction = 0; return; }
        _direction = -1;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_direction == 0)
        {
            if (_progress >= 1f && StayOpenSeconds >= 0f)
            {
                _openTimer += dt;
                if (_openTimer >= StayOpenSeconds) Close();
            }
            return;
        }
        float step = Duration <= 0f ? 1f : dt / Duration;
        _progress = Math.Clamp(_progress + _direction * step, 0f, 1f);
        if (_progress >= 1f && _direction > 0) { _direction = 0; _openTimer = 0f; }
        else if (_progress <= 0f && _direction < 0) _direction = 0;
        Apply();
    }

    private void Apply()
    {
        float eased = EasingFunctions.Apply(Easing, _progress);
        Transform.LocalPosition = _closedPosition + OpenOffset * eased;
    }
}
