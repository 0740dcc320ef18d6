using Kalvost.Engine.Objects;

namespace Kalvost.Game.Menu;

/// <summary>Reloads the active scene at once.</summary>
public class restart : Behaviour
{
    public void Restart() => World.Scenes.LoadScene(World.Scenes.ActiveScene.BuildIndex);
}
