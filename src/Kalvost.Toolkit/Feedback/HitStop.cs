using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Feedback;

/// <summary>
/// A short freeze on heavy blows: game time slows to <see cref="Scale"/> for a few hundredths of a
/// second of the world's real clock, then the time scale it found is put back. When anything else
/// changes the time scale meanwhile (a pause, a result panel) the stop lets go and restores nothing;
/// leaving the scene restores what it holds.
/// </summary>
public sealed class HitStop : Behaviour
{
    /// <summary>Time scale during a stop.</summary>
    public float Scale = 0.05f;

    /// <summary>Longest stop accepted, in seconds.</summary>
    public float MaxSeconds = 0.25f;

    private float _left;
    private float _restore = 1f;
    private bool _holding;
    private bool _letGo;

    /// <summary>True while this stop holds the time scale.</summary>
    public bool IsStopping => _holding;

    /// <summary>Stops time for <paramref name="seconds"/> (real seconds of the world's clock); a running stop is lengthened, never shortened.</summary>
    public void Request(float seconds)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(seconds) || seconds <= 0f) return;
        seconds = MathF.Min(seconds, MaxSeconds);
        if (_holding)
        {
            if (Time.TimeScale != Scale) Release(restore: false);
            else { _left = MathF.Max(_left, seconds); return; }
        }
        // time already stopped (paused) or slowed by someone else: do not fight it
        if (Time.TimeScale <= 0f || Time.TimeScale < Scale) return;
        _restore = Time.TimeScale;
        _left = seconds;
        _holding = true;
        Time.TimeScale = Scale;
    }

    protected override void Update()
    {
        if (_letGo)
        {
            // whoever took the time scale over (an ad saving and restoring it) handed back the stop's own scale
            if (Time.TimeScale == Scale) { Time.TimeScale = _restore; _letGo = false; }
            else if (Time.TimeScale > 0f) _letGo = false;
        }
        if (!_holding) return;
        if (Time.TimeScale != Scale) { Release(restore: false); return; }
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f) Release(restore: true);
    }

    protected override void OnDisable()
    {
        if (_holding) Release(restore: Time.TimeScale == Scale);
    }

    private void Release(bool restore)
    {
        if (restore) Time.TimeScale = _restore;
        _letGo = !restore;
        _holding = false;
        _left = 0f;
    }
}
