namespace Kalvost.Engine.Scenes;

/// <summary>A scene as code: a name and a builder that creates its objects.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<SceneBuildContext> build)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A scene needs a name.", nameof(name));
        Name = name;
        Build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    public Action<SceneBuildContext> Build { get; }

    /// <summary>False for a scene only ever loaded beside another (a level's environment): a front end must not start in it.</summary>
    public bool IsStartingPoint { get; init; } = true;
}

/// <summary>What a scene builder gets: the world and the scene being built.</summary>
public sealed class SceneBuildContext
{
    internal SceneBuildContext(World world, Scene scene)
    {
        World = world;
        Scene = scene;
    }

    public World World { get; }

    public Scene Scene { get; }

    public Objects.GameObject CreateObject(string name, Objects.Transform? parent = null) => World.CreateObject(name, parent);
}

/// <summary>Single replaces every loaded scene (except kept objects); Additive adds to them.</summary>
public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}
