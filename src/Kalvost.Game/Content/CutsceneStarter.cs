using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Director;

namespace Kalvost.Game.Content;

/// <summary>Plays a level's opening cutscene a moment after the start, once the revert switch has put the scene on its cutscene side.</summary>
public sealed class CutsceneStarter : Behaviour
{
    public Cutscene? Scene;
    public float Delay = 1.2f;

    /// <summary>Run just before the cutscene plays (actor bindings).</summary>
    public Kalvost.Engine.Events.SceneEvent BeforePlay { get; } = new();

    protected override void Start() => Invoke(nameof(Begin), Delay);

    public void Begin()
    {
        BeforePlay.Invoke();
        Scene?.Play();
    }
}
