namespace Kalvost.Engine.Scenes;

/// <summary>
/// A scene load in progress. Progress rises to exactly 0.9 and holds there while
/// <see cref="AllowSceneActivation"/> is false; once allowed, the scene is built at the end of
/// a frame and progress becomes 1 with <see cref="IsDone"/> set.
/// </summary>
public sealed class AsyncLoad
{
    /// <summary>The value progress holds at while activation is not allowed.</summary>
    public const float HeldProgress = 0.9f;

    internal AsyncLoad(SceneDefinition? definition, int buildIndex, LoadSceneMode mode)
    {
        Definition = definition;
        BuildIndex = buildIndex;
        Mode = mode;
    }

    internal SceneDefinition? Definition { get; }

    internal int BuildIndex { get; }

    internal LoadSceneMode Mode { get; }

    internal int FramesRun;

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>False when the scene was not found; the load is then done at once and nothing changes.</summary>
    public bool Succeeded { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public event Action<AsyncLoad>? Completed;

    internal void Complete(bool succeeded)
    {
        Succeeded = succeeded;
        if (succeeded) Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
