/*
 * Holds timed poses in ascending order and writes the interpolated one to the group's actor.
 * AddKey keeps the order that End and Sample depend on, and Evaluate passes the time to Sample
 * once there is an actor and a key has been reached.
 */
using System.Numerics;

namespace Kalvost.Toolkit.Director;

/// <summary>Moves and turns the group's actor through keyed world poses (linear position, spherical rotation).</summary>
public sealed class ActorPathTrack : CutsceneTrack
{
    public readonly record struct Key(float Time, Vector3 Position, Quaternion Rotation);

    private readonly List<Key> _keys = new();

    public ActorPathTrack(string name = "Path") : base(name) { }

    public override float End => _keys.Count == 0 ? 0f : _keys[^1].Time;

    public ActorPathTrack AddKey(float time, Vector3 position, Quaternion rotation)
    {
        RequireNonNegative(time, "Key time");
        if (_keys.Count > 0 && time < _keys[^1].Time) throw new ArgumentException("Keys must be added in time order.");
        _keys.Add(new Key(time, position, rotation));
        return this;
    }

    protected internal override void Evaluate(Cutscene cutscene, float time, float previousTime, bool skipping)
    {
        var actor = Group?.Actor;
        if (actor is null || _keys.Count == 0 || time < _keys[0].Time) return;
        var (pos, rot) = Sample(time);
        actor.SetPositionAndRotation(pos, rot);
    }

    /// <summary>
    /// Needs at least one key, since it reads the first straight away; Evaluate checks that before
    /// calling.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) Sample(float time)
    {
        if (time <= _keys[0].Time) return (_keys[0].Position, _keys[0].Rotation);
        for (int i = 1; i < _keys.Count; i++)
        {
            var b = _keys[i];
            // Two keys at one time make a jump: at exactly that time the first added applies, just
            // after it the second.
            if (time > b.Time) continue;
            var a = _keys[i - 1];
            float span = b.Time - a.Time;
            float t = span <= 0f ? 1f : (time - a.Time) / span;
            return (Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
        }
        return (_keys[^1].Position, _keys[^1].Rotation);
    }
}
