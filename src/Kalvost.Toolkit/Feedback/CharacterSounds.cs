using System.Numerics;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Feedback;

/// <summary>
/// Footsteps and swings of a character: a step every <see cref="StrideLength"/> metres walked on the
/// ground (so a run steps faster than a walk, and standing still is silent), and a swing whenever
/// <see cref="IsSwinging"/> turns true. Both play as one-shots on <see cref="Source"/>.
/// </summary>
public sealed class CharacterSounds : Behaviour
{
    public AudioSource? Source;

    /// <summary>Whether the feet are on the ground; null counts as always.</summary>
    public Func<bool>? IsGrounded;

    /// <summary>Whether a blow is under way; its rising edge plays a swing.</summary>
    public Func<bool>? IsSwinging;

    /// <summary>Whether the blow under way is a heavy one (a deeper swing).</summary>
    public Func<bool>? IsHeavySwing;

    public float StrideLength = 1.5f;
    public float FootstepVolume = 0.45f;
    public float SwingVolume = 0.7f;

    /// <summary>Moves longer than this in one frame are teleports, not steps.</summary>
    public float TeleportDistance = 3f;

    private Vector3 _last;
    private bool _placed;
    private float _travel;
    private bool _wasSwinging;
    private FeedbackClips? _clips;

    public int Steps { get; private set; }

    public int Swings { get; private set; }

    protected override void Awake() => Source ??= GetComponent<AudioSource>();

    protected override void Update()
    {
        _clips ??= World.Session<FeedbackClips>();
        var pos = Transform.Position;
        if (!_placed) { _last = pos; _placed = true; }
        var d = pos - _last;
        _last = pos;
        float moved = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        bool grounded = IsGrounded?.Invoke() ?? true;
        if (!grounded || moved > TeleportDistance)
        {
            // the first step after a landing comes soon
            _travel = StrideLength * 0.7f;
        }
        else if (Time.DeltaTime > 0f)
        {
            _travel += moved;
            if (_travel >= StrideLength)
            {
                _travel -= StrideLength;
                Play(_clips.Footstep(Steps), FootstepVolume * (0.85f + 0.15f * (Steps & 1)));
                Steps++;
            }
        }

        bool swinging = IsSwinging?.Invoke() ?? false;
        if (swinging && !_wasSwinging)
        {
            Play(_clips.Swing(IsHeavySwing?.Invoke() ?? false), SwingVolume);
            Swings++;
        }
        _wasSwinging = swinging;
    }

    private void Play(AudioClip clip, float volume)
    {
        if (Source is { IsActiveAndEnabled: true } s) s.PlayOneShot(clip, volume);
    }
}
