using System.Numerics;
using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Director;

/// <summary>
/// Camera shots: from each shot's start the bound camera takes the shot's pose (a point transform),
/// blending from the previous shot's pose over the shot's blend time.
/// </summary>
public sealed class CameraShotTrack : CutsceneTrack
{
    public readonly record struct Shot(float Start, Transform Point, float Blend);

    private readonly List<Shot> _shots = new();

    public CameraShotTrack(string name = "Camera") : base(name) { }

    /// <summary>The camera transform the shots move (bound at run time).</summary>
    public Transform? Camera { get; set; }

    public override float End => _shots.Count == 0 ? 0f : _shots[^1].Start + _shots[^1].Blend;

    public CameraShotTrack Cut(float start, Transform point, float blend = 0f)
    {
        RequireNonNegative(start, "Shot start");
        RequireNonNegative(blend, "Blend");
        if (_shots.Count > 0 && start < _shots[^1].Start) throw new ArgumentException("Shots must be added in time order.");
        _shots.Add(new Shot(start, point, blend));
        return this;
    }

    protected internal override void Evaluate(Cutscene cutscene, float time, float previousTime, bool skipping)
    {
        if (!Camera.IsAlive()) return;
        int i = -1;
        for (int k = 0; k < _shots.Count; k++)
            if (_shots[k].Start <= time) i = k;
        if (i < 0 || !_shots[i].Point.IsAlive()) return;
        var shot = _shots[i];
        Vector3 pos = shot.Point.Position;
        Quaternion rot = shot.Point.Rotation;
        if (!skipping && i > 0 && shot.Blend > 0f && time < shot.Start + shot.Blend && _shots[i - 1].Point.IsAlive())
        {
            float t = (time - shot.Start) / shot.Blend;
            var prev = _shots[i - 1].Point;
            pos = Vector3.Lerp(prev.Position, pos, t);
            rot = Quaternion.Slerp(prev.Rotation, rot, t);
        }
        Camera.SetPositionAndRotation(pos, rot);
    }
}
