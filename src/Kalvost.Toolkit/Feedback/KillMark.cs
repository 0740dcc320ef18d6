using Kalvost.Engine.Audio;
using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Feedback;

/// <summary>
/// Confirms a kill: a HUD mark shows for <see cref="Seconds"/> of game time (growing from a pop to
/// its size) and a short chime plays, once for every <see cref="Confirm"/>.
/// </summary>
public sealed class KillMark : Behaviour
{
    /// <summary>The HUD object shown for a kill (hidden otherwise).</summary>
    public GameObject? Mark;

    public AudioSource? Source;
    public float Seconds = 0.6f;
    public float Volume = 0.8f;

    private float _left;

    /// <summary>Kills confirmed since the scene began.</summary>
    public int Kills { get; private set; }

    public bool IsShowing => _left > 0f;

    protected override void Start()
    {
        if (_left <= 0f) Mark?.SetActive(false);
    }

    public void Confirm()
    {
        Kills++;
        _left = Seconds;
        if (Mark is { } m)
        {
            m.SetActive(true);
            m.Transform.LocalScale = new System.Numerics.Vector3(1.6f);
        }
        if (Source is { IsActiveAndEnabled: true } s) s.PlayOneShot(World.Session<FeedbackClips>().KillConfirm, Volume);
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        if (Mark is { } m)
        {
            float age = Seconds - _left;
            float scale = 1f + 0.6f * MathF.Max(0f, 1f - age / 0.12f);
            m.Transform.LocalScale = new System.Numerics.Vector3(scale);
            if (_left <= 0f) m.SetActive(false);
        }
    }
}
