using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Director;

namespace Kalvost.Game.Content;

/// <summary>Plays a level's opening cutscene a moment after the start, once the revert switch has put the scene on its cutscene side.</summary>
public sealed class CutsceneStarter : Behaviour
{
    public Cutscene? Scene;
    public float Delay = 1.2f;

    protected override void Start() => Invoke(nameof(Begin), Delay);

    public void Begin() => Scene?.Play();
}
