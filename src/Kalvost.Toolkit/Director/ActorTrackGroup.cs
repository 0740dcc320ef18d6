using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Director;

/// <summary>Tracks that drive one actor, whose transform is bound at run time (a spawned enemy, the player).</summary>
public sealed class ActorTrackGroup
{
    private readonly List<CutsceneTrack> _tracks = new();

    public ActorTrackGroup(string name) => Name = name;

    public string Name { get; }

    /// <summary>The bound actor; tracks of a group without a live actor are skipped.</summary>
    public Transform? Actor { get; set; }

    public IReadOnlyList<CutsceneTrack> Tracks => _tracks;

    public bool HasLiveActor => Actor.IsAlive();

    public T Add<T>(T track) where T : CutsceneTrack
    {
        track.Group = this;
        _tracks.Add(track);
        return track;
    }
}
