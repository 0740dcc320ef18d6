using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Scenes;

/// <summary>A loaded scene: its name, build index and the root objects it owns.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the build list, or -1 for scenes that are not in it.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Live root objects of this scene (a snapshot).</summary>
    public GameObject[] GetRootGameObjects(World world)
    {
        var list = new List<GameObject>();
        foreach (var go in world.Objects.Snapshot())
            if (go.Scene == this && go.Transform.Parent is null) list.Add(go);
        return list.ToArray();
    }

    public override string ToString() => $"Scene {Name} ({BuildIndex})";
}
